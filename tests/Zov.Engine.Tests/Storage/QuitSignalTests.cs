using System.Diagnostics;
using System.Runtime.InteropServices;
using Zov.Engine.Storage;

namespace Zov.Engine.Tests.Storage;

/// <summary>A child process running engine frames gets a real quit signal: it saves, closes the store and exits 0.</summary>
public class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Theory]
    [InlineData(15, "SIGTERM", 41)]
    [InlineData(2, "SIGINT", 42)]
    [InlineData(1, "SIGHUP", 43)]
    public async Task QuitSignalSavesTheUnsavedValueAndClosesTheStore(int signal, string name, int value)
    {
        using var dir = new TempFolder();
        // A job started in the background inherits SIGINT ignored, and an ignored signal stays
        // ignored; the child gets the default actions back, as a program started from a terminal has.
        var psi = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("--default-signal=INT,HUP,TERM");
        psi.ArgumentList.Add(ChildProcess.DotnetHost());
        psi.ArgumentList.Add(ChildProcess.ChildDll);
        psi.ArgumentList.Add("--signal");
        psi.ArgumentList.Add(dir.Path);
        psi.ArgumentList.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(psi)!;
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            Assert.True(File.Exists(Path.Combine(dir.Path, KeyValueStore.DefaultFileName + "-wal")), "the store was not open in the child");
            Assert.Equal(0, kill(process.Id, signal));
            string rest = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(20_000), "the child did not quit after " + name);
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("quit on " + name, rest);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
        Assert.Equal("", (await stderr).Trim());
        Assert.False(File.Exists(Path.Combine(dir.Path, KeyValueStore.DefaultFileName + "-wal")), "the write-ahead log was left behind");
        using var store = KeyValueStore.Open(dir.Path);
        Assert.Null(store.StartupProblem);
        Assert.Equal(value, store.GetInt("signal_value", -1));
    }
}
