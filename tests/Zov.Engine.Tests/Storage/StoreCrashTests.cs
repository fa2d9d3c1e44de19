using System.Diagnostics;
using System.Globalization;
using Zov.Engine.Storage;
using Child = Zov.StoreCrashChild.Program;

namespace Zov.Engine.Tests.Storage;

/// <summary>
/// A child process saves the store in a loop and is killed with SIGKILL at random moments;
/// every reopen must find exactly the state of one finished save.
/// </summary>
public class StoreCrashTests
{
    const int Rounds = 50;

    [Fact]
    public void KillAtAnyMomentLeavesTheLastFinishedSaveOrTheOneInFlight()
    {
        using var dir = new TempFolder();
        var random = new System.Random(20261227);
        int roundsWithSaves = 0;
        int lastGen = 0;
        var watch = Stopwatch.StartNew();

        for (int round = 0; round < Rounds; round++)
        {
            // One round in ten is killed while the child is still starting or opening the store.
            bool early = round % 10 == 3;
            int delayMs = early ? random.Next(0, 120) : random.Next(0, 60);
            int lastSaved = RunAndKill(dir.Path, early, delayMs);
            if (lastSaved > 0)
                roundsWithSaves++;

            using var store = KeyValueStore.Open(dir.Path);
            Assert.Null(store.StartupProblem);
            int gen = store.GetInt("gen", 0);
            // Every finished save is on disk; the save that was in flight may have landed too.
            Assert.InRange(gen, Math.Max(lastSaved, lastGen), Math.Max(lastSaved, lastGen) + 1);
            AssertWholeSave(store, gen);
            lastGen = gen;
        }

        Assert.True(roundsWithSaves >= Rounds / 2, $"only {roundsWithSaves} rounds got to a save");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(90), $"took {watch.Elapsed}");
    }

    /// <summary>Runs the child, kills it and returns the last save it reported as finished.</summary>
    static int RunAndKill(string directory, bool early, int delayMs)
    {
        var psi = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ChildProcess.ChildDll);
        psi.ArgumentList.Add(directory);

        int lastSaved = 0;
        using var firstSave = new ManualResetEventSlim();
        using var process = new Process { StartInfo = psi };
        var stderr = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastSaved, int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
                firstSave.Set();
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (!early)
            Assert.True(firstSave.Wait(TimeSpan.FromSeconds(20)), "child never saved: " + stderr);
        Thread.Sleep(delayMs);
        // Kill sends SIGKILL on Unix: no handler or finaliser of the child runs.
        process.Kill();
        process.WaitForExit();
        Assert.False(process.ExitCode == 3 || process.ExitCode == 4, "child failed: " + stderr);
        return Volatile.Read(ref lastSaved);
    }

    static void AssertWholeSave(KeyValueStore store, int gen)
    {
        if (gen == 0)
        {
            Assert.Equal(0, store.Count);
            return;
        }
        for (int j = 0; j < Child.KeyCount; j++)
        {
            Assert.Equal(gen * 3 + j, store.GetInt("int_" + j, -1));
            Assert.Equal(gen + j * 0.25f, store.GetFloat("float_" + j, -1));
            Assert.Equal("v" + gen.ToString(CultureInfo.InvariantCulture) + "_" + j, store.GetString("text_" + j));
        }
        int count = gen % Child.ListSpan;
        Assert.Equal(count, store.GetInt("list_count", -1));
        for (int j = 0; j < Child.ListSpan; j++)
        {
            if (j < count)
                Assert.Equal(gen, store.GetInt("list_" + j, -1));
            else
                Assert.False(store.HasKey("list_" + j), $"list_{j} of an older save is still there at gen {gen}");
        }
        Assert.Equal(1 + 3 * Child.KeyCount + 1 + count, store.Count);
    }
}
