namespace Zov.Bench;

internal static class BenchSupport
{
    /// <summary>Measures our own work, not the console behind the engine log.</summary>
    public static void SilenceEngineLog() => Zov.Engine.Debug.Sink = null;
}
