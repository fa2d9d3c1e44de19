/*
 * Starts the built game under xvfb-run, waits for its log to report that warmup is done, sends
 * SIGTERM to the game itself and checks what it leaves behind. The evidence is the exit code, the
 * log line, the removed write-ahead log and a store that opens again with data in it. Data and pid
 * file have unique temporary names, deleted at the end.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;
using Zov.Engine.Storage;

namespace Zov.Engine.Tests.Rendering;

/// <summary>The real game in a virtual display gets SIGTERM: it saves, closes the store and exits 0.</summary>
public class WindowQuitSignalTests(ITestOutputHelper output)
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [XvfbFact]
    public void The_game_quits_cleanly_on_SIGTERM()
    {
        var data = Path.Combine(Path.GetTempPath(), $"zov-signal-data-{Guid.NewGuid():N}");
        var pidFile = Path.Combine(Path.GetTempPath(), $"zov-signal-{Guid.NewGuid():N}.pid");
        // In the sh command below, $0, $1 and $2 are the program, data folder and pid file that
        // follow it. Passing them as separate arguments avoids quoting trouble with their paths.
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The shell reports the game's own process id and hands its exit code back.
        foreach (var a in new[] { "-a", "-s", "-screen 0 800x1400x24", "sh", "-c", "dotnet \"$0\" --data-dir \"$1\" & echo $! > \"$2\"; wait $!",
                     WindowRunTests.ProgramPath()!, data, pidFile })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes are drained from the start, because a full one would block the game.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            string log = Path.Combine(data, "LDbgLogs.txt");
            var clock = Stopwatch.StartNew();
            // The loop also ends on timeout or early exit; the assertion after it then reports the
            // failure.
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Warmup done", StringComparison.Ordinal)) && clock.Elapsed.TotalSeconds < 90 && !p.HasExited)
                Thread.Sleep(200);
            Assert.True(File.Exists(Path.Combine(data, KeyValueStore.DefaultFileName + "-wal")), "the game did not get to an open save");
            Assert.Equal(0, kill(int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture), 15));
            bool exited = p.WaitForExit(60_000);
            // Without the kill, the Result reads below would wait on pipes that stay open.
            if (!exited) p.Kill(entireProcessTree: true);
            output.WriteLine(stdout.Result + stderr.Result);
            Assert.True(exited, "the game did not quit after SIGTERM");
            Assert.Equal(0, p.ExitCode);
            Assert.False(File.Exists(Path.Combine(data, KeyValueStore.DefaultFileName + "-wal")), "the write-ahead log was left behind");
            Assert.Contains("Quit on SIGTERM", File.ReadAllText(log), StringComparison.Ordinal);
            // Opened only after the game has exited, and disposed before the finally block deletes
            // the folder.
            using var store = KeyValueStore.Open(data);
            Assert.Null(store.StartupProblem);
            Assert.True(store.Count > 0);
        }
        finally
        {
            File.Delete(pidFile);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
