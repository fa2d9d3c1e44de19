/*
 * Runs a local content server over one folder and keeps the process alive until it is told to
 * stop. Bad usage exits with 2, a failed start with 1 and a normal stop with 0.
 */
using Zov.Game;

// Serves a content server folder on 127.0.0.1 until stopped (Ctrl+C).
//   Zov.ContentServer <server folder> [--port N]   (default port 18130, the game's default address)
var rest = args.ToList();
var port = 18130;
// The option and its value are cut out of the list, so the folder is rest[0] whether the option
// comes before or after it.
var pi = rest.IndexOf("--port");
if (pi >= 0 && pi + 1 < rest.Count && int.TryParse(rest[pi + 1], out var p))
{
    port = p;
    rest.RemoveRange(pi, 2);
}
if (rest.Count < 1)
{
    Console.Error.WriteLine("usage: Zov.ContentServer <server folder> [--port N]");
    return 2;
}
LocalContentServer server;
try
{
    server = LocalContentServer.Start(rest[0], port);
}
catch (Exception e) when (e is System.Net.Sockets.SocketException or DirectoryNotFoundException)
{
    Console.Error.WriteLine(e is DirectoryNotFoundException
        ? "cannot serve: " + e.Message
        : $"cannot serve on 127.0.0.1:{port} (is another program using that port?): {e.Message}");
    return 1;
}
using (server)
{
    Console.WriteLine($"serving {Path.GetFullPath(rest[0])} at {server.BaseAddress}");
    var stop = new ManualResetEventSlim();
    // Cancelling the default Ctrl+C kill lets Wait return, so the using block disposes the server
    // and the exit code is 0.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
    stop.Wait();
}
return 0;
