using System.Net;
using System.Net.Sockets;

namespace Zov.Game;

/// <summary>
/// A read-only static file server on 127.0.0.1 for development and play: it serves the files
/// directly inside one folder (no subfolders, no listing) by GET and HEAD. Used by the
/// content server tool and, when the game's base address is on this machine, by the game.
/// </summary>
public sealed class LocalContentServer : IDisposable
{
    private readonly HttpListener mListener = new();
    private readonly string mRoot;
    private readonly CancellationTokenSource mStop = new();
    private Task? mLoop;

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    private LocalContentServer(string root, int port)
    {
        mRoot = Path.GetFullPath(root);
        Port = port;
        mListener.Prefixes.Add($"http://127.0.0.1:{port}/");
    }

    /// <summary>Starts serving <paramref name="root"/> on the port (0: a free one). Throws when the port is taken.</summary>
    public static LocalContentServer Start(string root, int port = 0)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException("content server folder not found: " + root);
        var server = new LocalContentServer(root, port == 0 ? FreePort() : port);
        server.mListener.Start();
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
        while (!mStop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await mListener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private void Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var method = context.Request.HttpMethod;
            if (method != "GET" && method != "HEAD")
            {
                response.StatusCode = 405;
                return;
            }
            var path = ResolveFile(context.Request.Url?.AbsolutePath);
            if (path == null)
            {
                response.StatusCode = 404;
                return;
            }
            var bytes = File.ReadAllBytes(path);
            response.StatusCode = 200;
            response.ContentType = path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase) ? "application/zip" : "text/plain; charset=utf-8";
            response.ContentLength64 = bytes.Length;
            response.Headers["Cache-Control"] = "no-cache";
            if (method == "GET") response.OutputStream.Write(bytes, 0, bytes.Length);
        }
        catch (Exception e) when (e is IOException or HttpListenerException or UnauthorizedAccessException)
        {
            try { response.StatusCode = 500; } catch (InvalidOperationException) { }
        }
        finally
        {
            try { response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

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
        // Close alone: after a Stop, the listener's Close would bind its port again to release it,
        // leaving a socket open (or failing when another program has taken the port meanwhile).
        try { mListener.Close(); } catch (Exception e) when (e is ObjectDisposedException or System.Net.HttpListenerException) { }
        try { mLoop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        mStop.Dispose();
    }
}
