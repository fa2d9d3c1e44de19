namespace Zov.Bench;

internal static class BenchSupport
{
    /// <summary>Measures our own work, not the console behind the engine log.</summary>
    public static void SilenceEngineLog() => Zov.Engine.Debug.Sink = null;

    /// <summary>The repository's content folder, found upwards from the benchmark's own folder.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "Tables", "Json")))
                return content;
        }
        throw new DirectoryNotFoundException("content folder not found");
    }
}
