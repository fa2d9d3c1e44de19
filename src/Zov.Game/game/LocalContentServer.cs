using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zov.Game;

/// <summary>
/// A read-only static file server on 127.0.0.1 for development and play: it serves the files
/// directly inside one folder (no subfolders, no listing) by GET and HEAD, one request per
/// connection. It holds at most <see cref="MaxConnections"/> connections at a time (later ones
/// wait in the system's queue) and closes a connection that stays silent or stops reading for
/// <see cref="IdleTimeout"/>. No failure of a connection or of accepting stops the server.
/// Used by the content server tool and, when the game's base address is on this machine, by the game.
/// </summary>
public sealed class LocalContentServer : IDisposable
{
    public const int kDefaultMaxConnections = 32;
    public static readonly TimeSpan kDefaultIdleTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Longest request head read (request line and headers).</summary>
    public const int kMaxRequestBytes = 8 * 1024;

    /// <summary>Largest file served: four times the game's default download cap, so no file a client takes is refused.</summary>
    public const long kMaxFileBytes = 256L * 1024 * 1024;

    private static readonly TimeSpan kAcceptRetryDelay = TimeSpan.FromMilliseconds(200);

    private readonly TcpListener mListener;
    private readonly string mRoot;
    private readonly CancellationTokenSource mStop = new();
    private readonly SemaphoreSlim mSlots;
    private Task? mLoop;
    private int mOpen;

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    public int MaxConnections { get; }
    public TimeSpan IdleTimeout { get; }

    /// <summary>Connections held right now.</summary>
    public int OpenConnections => Volatile.Read(ref mOpen);

    /// <summary>The last error met while accepting (the server goes on); null when none.</summary>
    public string? LastAcceptError { get; private set; }

    private LocalContentServer(string root, int port, int maxConnections, TimeSpan idleTimeout)
    {
        mRoot = Path.GetFullPath(root);
        MaxConnections = maxConnections;
        IdleTimeout = idleTimeout;
        mSlots = new SemaphoreSlim(maxConnections, maxConnections);
        mListener = new TcpListener(IPAddress.Loopback, port);
        mListener.Start();
        Port = ((IPEndPoint)mListener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Starts serving <paramref name="root"/> on the port (0: a free one). Throws a
    /// <see cref="SocketException"/> when the port is taken.
    /// </summary>
    public static LocalContentServer Start(string root, int port = 0, int maxConnections = kDefaultMaxConnections, TimeSpan? idleTimeout = null)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException("content server folder not found: " + root);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxConnections, 1);
        var server = new LocalContentServer(root, port, maxConnections, idleTimeout ?? kDefaultIdleTimeout);
        server.mLoop = Task.Run(server.Loop);
        return server;
    }

    /// <summary>A port that is free on 127.0.0.1 right now.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Loop()
    {
        var stop = mStop.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // A free slot first: while every slot is held, new connections wait in the backlog.
                await mSlots.WaitAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            Socket socket;
            try
            {
                socket = await mListener.AcceptSocketAsync(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException || stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // Out of file handles or memory, a connection reset before it was taken: wait and go on.
                mSlots.Release();
                LastAcceptError = e.Message;
                try { await Task.Delay(kAcceptRetryDelay, stop).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
                continue;
            }
            Interlocked.Increment(ref mOpen);
            _ = ServeAndRelease(socket, stop);
        }
    }

    private async Task ServeAndRelease(Socket socket, CancellationToken stop)
    {
        try
        {
            await Serve(socket, stop).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A dropped, idle or broken connection ends here; the server goes on.
        }
        finally
        {
            try { socket.Dispose(); } catch (Exception) { }
            Interlocked.Decrement(ref mOpen);
            mSlots.Release();
        }
    }

    private async Task Serve(Socket socket, CancellationToken stop)
    {
        socket.NoDelay = true;
        await using var stream = new NetworkStream(socket, ownsSocket: false);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
        idle.CancelAfter(IdleTimeout);
        var head = await ReadHead(stream, idle.Token).ConfigureAwait(false);
        if (head == null) return;
        var (method, target) = ParseRequestLine(head);
        int status;
        string? path = null;
        if (method == null)
            status = 400;
        else if (method != "GET" && method != "HEAD")
            status = 405;
        else if ((path = ResolveFile(TargetPath(target))) == null)
            status = 404;
        else
            status = 200;

        Stream? file = null;
        try
        {
            if (status == 200)
            {
                try
                {
                    file = Zov.Engine.BoundedFile.OpenRead(path!, kMaxFileBytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    status = 500;
                }
            }
            var length = file?.Length ?? 0;
            var type = path != null && path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase) ? "application/zip" : "text/plain; charset=utf-8";
            var header = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Length: {length}\r\nContent-Type: {type}\r\n"
                + "Cache-Control: no-cache\r\nConnection: close\r\n\r\n";
            await Write(stream, Encoding.ASCII.GetBytes(header), stop).ConfigureAwait(false);
            if (file != null && method == "GET")
            {
                var buffer = new byte[64 * 1024];
                int read;
                while ((read = await file.ReadAsync(buffer, stop).ConfigureAwait(false)) > 0)
                    await Write(stream, buffer.AsMemory(0, read), stop).ConfigureAwait(false);
            }
            socket.Shutdown(SocketShutdown.Send);
        }
        finally
        {
            if (file != null) await file.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>One write that must end within the idle time-out (a client that stops reading is dropped).</summary>
    private async Task Write(NetworkStream stream, ReadOnlyMemory<byte> bytes, CancellationToken stop)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
        idle.CancelAfter(IdleTimeout);
        await stream.WriteAsync(bytes, idle.Token).ConfigureAwait(false);
    }

    /// <summary>The request head up to its blank line; null when the client closed, sent too much or took too long.</summary>
    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[kMaxRequestBytes];
        var used = 0;
        while (used < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(used), token).ConfigureAwait(false);
            if (read == 0) return null;
            var from = Math.Max(0, used - 3);
            used += read;
            var end = buffer.AsSpan(from, used - from).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return Encoding.ASCII.GetString(buffer, 0, from + end);
        }
        return null;
    }

    /// <summary>Method and target of a request line "METHOD TARGET HTTP/1.x"; (null, "") when it is not one.</summary>
    internal static (string? method, string target) ParseRequestLine(string head)
    {
        var lineEnd = head.IndexOf("\r\n", StringComparison.Ordinal);
        var line = lineEnd < 0 ? head : head[..lineEnd];
        var parts = line.Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return (null, "");
        return (parts[0], parts[1]);
    }

    /// <summary>The path of a request target (origin form, or absolute form), without its query.</summary>
    private static string? TargetPath(string target)
    {
        if (target.StartsWith('/'))
        {
            var cut = target.IndexOfAny(['?', '#']);
            return cut < 0 ? target : target[..cut];
        }
        return Uri.TryCreate(target, UriKind.Absolute, out var uri) ? uri.AbsolutePath : null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        _ => "Internal Server Error",
    };

    /// <summary>The served file for a request path: one plain file name inside the root, or null.</summary>
    internal string? ResolveFile(string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath)) return null;
        var name = Uri.UnescapeDataString(requestPath.TrimStart('/'));
        if (name.Length == 0 || name.Length > 128) return null;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.')) return null;
        }
        if (name.StartsWith('.')) return null;
        var full = Path.Combine(mRoot, name);
        return File.Exists(full) ? full : null;
    }

    public void Dispose()
    {
        mStop.Cancel();
        try { mListener.Stop(); } catch (SocketException) { }
        try { mLoop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        // The connections still open end on the stop signal; their slots are not needed any more.
    }
}
