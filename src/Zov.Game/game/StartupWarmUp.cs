using Zov.Engine.Storage;

namespace Zov.Game;

/// <summary>
/// First-use work of start-up's heaviest steps, run once on a worker while the window opens: the
/// save's database engine and the table parser. It reads content and keeps nothing, so the steps
/// themselves still run in their order on the main thread and find their code ready.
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
    });
}
