/*
 * Gives content tests their plumbing: a loopback HTTP server, a driver that runs nested
 * IEnumerator routines on the calling thread, and a base class that joins the server to temporary
 * folders and swapped settings. Requests are accepted by one loop and answered on thread-pool
 * tasks while the test thread keeps setting routes, so the route table is a concurrent dictionary
 * and the request count is changed atomically. ContentServerSettings.Current is static, so Dispose
 * must run to put the earlier settings back for later tests.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Content;

/// <summary>
/// An HTTP server on 127.0.0.1 for the content tests: a free port, routes set by the test,
/// a route can answer with any status or never answer. Stopped on dispose.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    public sealed class Route
    {
        public int Status = 200;
        public byte[] Body = Array.Empty<byte>();
        /// <summary>Never answers (until the server is disposed).</summary>
        public bool Hang;
    }

    private readonly HttpListener mListener = new();
    private readonly CancellationTokenSource mStop = new();
    private readonly ConcurrentDictionary<string, Route> mRoutes = new();
    private readonly Task mLoop;
    private int mRequestCount;

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// Includes requests for unknown paths and hanging routes, because Serve counts before it looks
    /// up the route.
    /// </summary>
    public int RequestCount => Volatile.Read(ref mRequestCount);

    public TestHttpServer()
    {
        Exception? last = null;
        // FreePort only picks a number; another process may bind it before Start, which then
        // throws HttpListenerException. After five failures the last one is kept as the inner
        // exception.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var port = LocalContentServer.FreePort();
            try
            {
                mListener.Prefixes.Clear();
                mListener.Prefixes.Add($"http://127.0.0.1:{port}/");
                mListener.Start();
                Port = port;
                // Started only after Start has succeeded: GetContextAsync throws on a listener
                // that is not running, and Loop ends at its first exception.
                mLoop = Task.Run(Loop);
                return;
            }
            catch (HttpListenerException e)
            {
                last = e;
            }
        }
        throw new InvalidOperationException("no free port for the test server", last);
    }

    /// <summary>
    /// The key gets exactly one leading slash to match Url.AbsolutePath in Serve, so "a.json" and
    /// "/a.json" both become "/a.json". AbsolutePath carries no query and stays percent-encoded, so
    /// a name with a space must be set as "%20". Setting a path again replaces its route.
    /// </summary>
    public void Set(string path, int status, byte[] body) => mRoutes["/" + path.TrimStart('/')] = new Route { Status = status, Body = body };
    public void Set(string path, int status, string body) => Set(path, status, Encoding.UTF8.GetBytes(body));
    public void Hang(string path) => mRoutes["/" + path.TrimStart('/')] = new Route { Hang = true };

    /// <summary>Serves a file of the platform prefix: "android_130_" + name.</summary>
    public void SetServerFile(string name, string body, int status = 200) => Set(ContentServerClient.kPlatform + "_" + name, status, body);
    public void SetServerFile(string name, byte[] body, int status = 200) => Set(ContentServerClient.kPlatform + "_" + name, status, body);

    private async Task Loop()
    {
        while (!mStop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // The pending call does not watch mStop; it ends by throwing when Dispose stops
                // the listener, and that is how the loop exits.
                context = await mListener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            // Not awaited, so a hanging route does not keep the next request from being accepted.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        Interlocked.Increment(ref mRequestCount);
        var response = context.Response;
        try
        {
            if (!mRoutes.TryGetValue(context.Request.Url!.AbsolutePath, out var route))
                route = new Route { Status = 404, Body = Encoding.UTF8.GetBytes("Not Found") };
            if (route.Hang)
            {
                // Only the cancel in Dispose ends this wait; the connection is then dropped
                // without a response.
                try { await Task.Delay(Timeout.Infinite, mStop.Token); } catch (OperationCanceledException) { }
                response.Abort();
                return;
            }
            response.StatusCode = route.Status;
            // Must be set before the first body write, because the headers go out with it.
            response.ContentLength64 = route.Body.Length;
            await response.OutputStream.WriteAsync(route.Body);
            response.Close();
        }
        catch (Exception)
        {
            // A client that has timed out may have closed the connection, which makes the write
            // throw. Nobody awaits this task, so the failure ends here.
            try { response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelling first releases the hanging routes; stopping the listener then ends the loop.
        // The wait is limited to two seconds and covers the accept loop, not the Serve tasks.
        mStop.Cancel();
        try { mListener.Stop(); } catch (Exception) { }
        mListener.Close();
        try { mLoop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}

/// <summary>Runs a routine of plain waits (null and nested routines) to its end on this thread.</summary>
public static class RoutineDriver
{
    /// <summary>
    /// Works depth first: a yielded IEnumerator goes on the stack and runs to its end before its
    /// parent moves again. If the outer routine yields an inner one that yields null twice, the
    /// inner costs two 1 ms sleeps, is popped, and the outer resumes. Other yielded values count as
    /// one plain wait.
    /// </summary>
    public static void Run(IEnumerator routine, double maxSeconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(maxSeconds);
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            // Checked between steps only, so a MoveNext that blocks is not interrupted.
            if (DateTime.UtcNow > end) throw new TimeoutException("routine did not end within " + maxSeconds + " s");
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else Thread.Sleep(1);
        }
    }
}

/// <summary>Short time-outs, a temporary persistent and cache folder, settings restored on dispose.</summary>
public class ContentTestBase : GameTest
{
    protected readonly string Root;
    protected readonly string Persistent;
    protected readonly string Temporary;
    protected readonly TestHttpServer Server = new();
    protected readonly ContentServerSettings Settings;
    private readonly ContentServerSettings mPrevious;

    protected ContentTestBase()
    {
        Root = Path.Combine(Path.GetTempPath(), "zov-content-test-" + Guid.NewGuid().ToString("N"));
        Persistent = Path.Combine(Root, "persistent");
        Temporary = Path.Combine(Root, "temp");
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Temporary);
        // Saved before the replacement below, so that Dispose can restore it.
        mPrevious = ContentServerSettings.Current;
        Settings = new ContentServerSettings { BaseAddress = Server.BaseAddress, TimeoutScale = 0.05, ServeLocally = false };
        ContentServerSettings.Current = Settings;
    }

    protected ContentServerClient NewClient() => new(Persistent, Temporary);

    public override void Dispose()
    {
        // The server goes first, which releases hanging requests before their settings and folders
        // disappear.
        Server.Dispose();
        ContentServerSettings.Current = mPrevious;
        // A file still held open can make the delete fail; the folder then stays in the temp
        // directory and the test result is unaffected.
        try { Directory.Delete(Root, true); } catch (IOException) { }
        base.Dispose();
    }
}
