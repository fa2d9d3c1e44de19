using Zov.Engine.Storage;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>
/// First-use work of start-up's heaviest steps, run once on a worker while the window opens: the
/// save's database engine, the table parser and a content read over HTTP. It reads content and keeps
/// nothing, so the steps themselves still run in their order on the main thread and find their code
/// ready.
/// </summary>
public static class StartupWarmUp
{
    public static Task Begin() => Task.Run(() =>
    {
        KeyValueStore.WarmUp();
        try
        {
            TableImporter.WarmUp(TableImporter.kGlobalTablePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        WarmUpContentRead();
    });

    /// <summary>Folder of the packaged content the in-game server serves by default.</summary>
    private const string kServedFolder = "ContentServer";

    /// <summary>
    /// The content-server check's first read pays for the HTTP client's and the in-game server's first
    /// use (about 0.1 s): one read from a server of its own on a free loopback port, stopped at once,
    /// readies that code. It asks for a file that is not there and keeps no answer.
    /// </summary>
    private static void WarmUpContentRead()
    {
        var folder = Path.Combine(ContentFiles.Root, kServedFolder);
        if (!Directory.Exists(folder))
            return;
        try
        {
            using var server = LocalContentServer.Start(folder);
            var read = ContentWeb.Get(server.BaseAddress + "/warm-up.txt", TimeSpan.FromSeconds(2), 1024);
            read.Wait(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException)
        {
        }
    }
}
