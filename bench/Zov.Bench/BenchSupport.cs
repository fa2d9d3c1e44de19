using System.Runtime.InteropServices;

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

    /// <summary>Processor time of the calling thread; wall time where the system has no such clock.</summary>
    public static double ThreadCpuMicroseconds()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(kClockThreadCpuTime, out var t) == 0)
            return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
        return System.Diagnostics.Stopwatch.GetTimestamp() * 1e6 / System.Diagnostics.Stopwatch.Frequency;
    }

    private const int kClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
