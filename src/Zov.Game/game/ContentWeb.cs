using System.Net;
using System.Net.Http.Headers;

namespace Zov.Game;

/// <summary>
/// One transfer running off the main thread. The routine that started it polls
/// <see cref="IsDone"/> and <see cref="Progress"/> once per frame; the results are
/// written before <see cref="IsDone"/> turns true.
/// </summary>
public sealed class WebTransfer
{
    private volatile bool mIsDone;
    private readonly ManualResetEventSlim mDone = new();
    private long mReceived;
    private long mTotal = -1;
    private readonly CancellationTokenSource mCancel = new();

    public bool IsDone => mIsDone;

    /// <summary>Set by <see cref="Cancel"/>: the transfer stops at its next read.</summary>
    internal CancellationToken CancelToken => mCancel.Token;

    /// <summary>Ends the transfer early; it then fails with "cancelled" (a finished one stays as it was).</summary>
    public void Cancel()
    {
        if (!mIsDone) mCancel.Cancel();
    }

    /// <summary>Received bytes over total bytes, 0 while the total is unknown.</summary>
    public float Progress
    {
        get
        {
            if (mIsDone && Error == null) return 1f;
            var total = Interlocked.Read(ref mTotal);
            if (total <= 0) return 0f;
            return Math.Clamp((float)((double)Interlocked.Read(ref mReceived) / total), 0f, 1f);
        }
    }

    /// <summary>Body of a 2xx response or of a local read (absent when streamed to a file).</summary>
    public byte[]? Body { get; private set; }

    /// <summary>HTTP status of the response, 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>True when a response arrived, whatever its status.</summary>
    public bool HasResponse { get; private set; }

    /// <summary>Why the transfer failed; null on success.</summary>
    public string? Error { get; private set; }

    public bool IsError => Error != null;

    internal void SetTotal(long total) => Interlocked.Exchange(ref mTotal, total);
    internal void AddReceived(long count) => Interlocked.Add(ref mReceived, count);

    internal void Succeed(byte[]? body, int status)
    {
        Body = body;
        StatusCode = status;
        HasResponse = status != 0;
        mIsDone = true;
        mDone.Set();
    }

    internal void Fail(string error, int status = 0)
    {
        Error = error;
        StatusCode = status;
        HasResponse = status != 0;
        mIsDone = true;
        mDone.Set();
    }

    /// <summary>Blocks until done or until <paramref name="limit"/> has passed; true when done.</summary>
    public bool Wait(TimeSpan limit) => mIsDone || mDone.Wait(limit);
}

/// <summary>
/// The HTTP client and local file reader behind the web routines. Remote reads: no cache,
/// no retries, a whole-transfer time-out, a status outside 2xx is an error, certificates are
/// checked as the platform checks them.
/// </summary>
public static class ContentWeb
{
    private static readonly Lazy<HttpClient> sRemoteClient = new(() => CreateClient(useProxy: true));
    private static readonly Lazy<HttpClient> sLoopbackClient = new(() => CreateClient(useProxy: false));

    private static HttpClient CreateClient(bool useProxy)
    {
        var handler = new SocketsHttpHandler
        {
            UseProxy = useProxy,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// GET of <paramref name="url"/>. With <paramref name="destination"/> the body is streamed
    /// there and <see cref="WebTransfer.Body"/> stays empty; the transfer closes the destination
    /// when it ends, before <see cref="WebTransfer.IsDone"/> turns true.
    /// </summary>
    public static WebTransfer Get(string url, TimeSpan timeout, long maxBytes, Stream? destination = null)
    {
        try
        {
            return Start(url, timeout, maxBytes, destination);
        }
        catch
        {
            destination?.Dispose();
            throw;
        }
    }

    private static WebTransfer Start(string url, TimeSpan timeout, long maxBytes, Stream? destination)
    {
        var transfer = new WebTransfer();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            destination?.Dispose();
            transfer.Fail("not an http(s) url: " + url);
            return transfer;
        }
        var client = ContentServerSettings.IsLoopbackHost(uri) ? sLoopbackClient.Value : sRemoteClient.Value;
        _ = Task.Run(() => RunGet(client, uri, timeout, maxBytes, destination, transfer));
        return transfer;
    }

    private static async Task RunGet(HttpClient client, Uri uri, TimeSpan timeout, long maxBytes, Stream? destination, WebTransfer transfer)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, transfer.CancelToken);
        int status = 0;
        string? error = null;
        byte[]? body = null;
        try
        {
            (status, error, body) = await Transfer(client, uri, maxBytes, destination, transfer, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = transfer.CancelToken.IsCancellationRequested ? "cancelled" : $"timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (Exception e)
        {
            // Whatever went wrong, the waiting routine must see the transfer end.
            error = e.Message;
        }
        if (destination != null)
        {
            try
            {
                await destination.DisposeAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error ??= e.Message;
            }
        }
        if (error != null) transfer.Fail(error, status);
        else transfer.Succeed(body, status);
    }

    /// <summary>One GET: (status, error or null, body when not streamed to a destination).</summary>
    private static async Task<(int status, string? error, byte[]? body)> Transfer(HttpClient client, Uri uri, long maxBytes,
        Stream? destination, WebTransfer transfer, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode)
            return (status, $"HTTP {status} {response.ReasonPhrase}", null);
        var length = response.Content.Headers.ContentLength;
        if (length > maxBytes)
            return (status, $"response of {length} bytes is larger than {maxBytes}", null);
        if (length.HasValue) transfer.SetTotal(length.Value);
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var sink = destination ?? new MemoryStream(length.HasValue ? (int)length.Value : 4096);
        var buffer = new byte[81920];
        long received = 0;
        int read;
        while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            received += read;
            if (received > maxBytes)
                return (status, $"response is larger than {maxBytes} bytes", null);
            await sink.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            transfer.AddReceived(read);
        }
        if (length.HasValue && received != length.Value)
            return (status, $"response ended after {received} of {length.Value} bytes", null);
        await sink.FlushAsync(token).ConfigureAwait(false);
        return (status, null, destination == null ? ((MemoryStream)sink).ToArray() : null);
    }

    /// <summary>Reads a local file off the main thread, giving up after the time-out; a file over <paramref name="maxBytes"/> fails.</summary>
    public static WebTransfer ReadLocal(string path, TimeSpan timeout, long maxBytes)
    {
        var transfer = new WebTransfer();
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                var bytes = await Task.Run(() => Zov.Engine.BoundedFile.ReadAllBytes(path, maxBytes)).WaitAsync(cts.Token).ConfigureAwait(false);
                transfer.Succeed(bytes, 0);
            }
            catch (OperationCanceledException)
            {
                transfer.Fail($"timed out after {timeout.TotalSeconds:0.###} s");
            }
            catch (Exception e)
            {
                transfer.Fail(e.Message);
            }
        });
        return transfer;
    }
}
