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

    /// <summary>
    /// Runs the cases round by round, each <paramref name="perRound"/> times a round, after a warm-up,
    /// and gives each case's microseconds per run in every round, sorted: this thread's processor
    /// time and wall time. Alternating holds up better than separate jobs on a busy machine.
    /// </summary>
    public static (List<double> Cpu, List<double> Wall)[] Alternate(IReadOnlyList<Action> cases, int rounds, int perRound, int warmup)
    {
        var times = cases.Select(_ => (Cpu: new List<double>(), Wall: new List<double>())).ToArray();
        for (var i = 0; i < warmup; i++)
            foreach (var run in cases)
                run();
        for (var round = 0; round < rounds; round++)
        {
            for (var k = 0; k < cases.Count; k++)
            {
                var cpuStart = ThreadCpuMicroseconds();
                var watch = System.Diagnostics.Stopwatch.StartNew();
                for (var i = 0; i < perRound; i++)
                    cases[k]();
                times[k].Wall.Add(watch.Elapsed.TotalMicroseconds / perRound);
                times[k].Cpu.Add((ThreadCpuMicroseconds() - cpuStart) / perRound);
            }
        }
        foreach (var (cpu, wall) in times)
        {
            cpu.Sort();
            wall.Sort();
        }
        return times;
    }

    /// <summary>"median [p10..p90]" of sorted times.</summary>
    public static string Spread(List<double> sorted) =>
        $"{sorted[sorted.Count / 2],6:F1} [{sorted[sorted.Count / 10]:F1}..{sorted[sorted.Count * 9 / 10]:F1}]";

    public static double Median(List<double> sorted) => sorted[sorted.Count / 2];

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
