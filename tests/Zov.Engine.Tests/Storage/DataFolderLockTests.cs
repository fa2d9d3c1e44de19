/*
 * Checks across real processes that one holder at a time owns a data folder. Holder starts a child
 * that takes the lock, saves a value and reports "held"; it keeps the lock until Dispose closes
 * its input. While it lives, the tests try the lock from their own process or launch the built
 * game on the same folder. Once it is gone they take the lock or open the store to see what was
 * left.
 */
using System.Diagnostics;
using Zov.Engine.Storage;
using Zov.Engine.Tests.Rendering;

namespace Zov.Engine.Tests.Storage;

/// <summary>Runs only where the program is built; skipped with the reason otherwise.</summary>
public sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute()
    {
        if (WindowRunTests.ProgramPath() == null) Skip = "the program is not built (src/Zov.App): launch skipped";
    }
}

/// <summary>One process at a time holds a data folder; a second launch of the game on it leaves the save alone.</summary>
public class DataFolderLockTests
{
    /// <summary>Starts the harness holding the folder's lock with a saved value; dispose ends it.</summary>
    sealed class Holder : IDisposable
    {
        /// <summary>
        /// Owned by the holder: Dispose ends the child and then releases this handle.
        /// </summary>
        public readonly Process process;

        public Holder(string directory, int value)
        {
            var psi = new ProcessStartInfo(ChildProcess.DotnetHost())
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Each argument is passed separately, so a folder path with spaces needs no quoting.
            foreach (var a in new[] { ChildProcess.ChildDll, "--hold", directory, value.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            // Blocks until the child speaks. Without this wait a test could try the lock before
            // the child has it. The result is null if the child exits without writing a line.
            string? line = process.StandardOutput.ReadLine();
            if (line != "held")
            {
                // The child is killed first because ReadToEnd returns only when its error stream
                // closes; with a live child it could wait forever.
                process.Kill();
                Assert.Fail("the holder did not take the lock: " + line + " " + process.StandardError.ReadToEnd());
            }
        }

        public void Dispose()
        {
            // Closing the input tells the child to finish. It gets 20 seconds to leave by itself,
            // then it is killed so no test leaves a holder behind.
            process.StandardInput.Close();
            if (!process.WaitForExit(20_000)) process.Kill();
            process.Dispose();
        }
    }

    [Fact]
    public void A_folder_held_by_another_process_is_busy_until_that_process_ends()
    {
        using var dir = new TempFolder();
        // The block's end disposes the holder and waits for it, so the second TryAcquire below
        // runs after the owner has gone.
        using (new Holder(dir.Path, 1))
        {
            Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryAcquire(dir.Path, out var none, out string? problem));
            Assert.Null(none);
            Assert.NotNull(problem);
        }
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(dir.Path, out var folderLock, out _));
        using (folderLock)
        {
            Assert.True(File.Exists(Path.Combine(dir.Path, DataFolderLock.FileName)));
            // The lock is the process's: the same process cannot take it twice either.
            Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryAcquire(dir.Path, out _, out _));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_unavailable_not_busy()
    {
        using var dir = new TempFolder();
        // A folder cannot be created beneath a plain file, which gives a failure that has nothing
        // to do with another owner. Callers can therefore tell "in use" from "cannot be used".
        string file = Path.Combine(dir.Path, "plain-file");
        File.WriteAllText(file, "x");
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(Path.Combine(file, "save"), out var none, out string? problem));
        Assert.Null(none);
        Assert.NotNull(problem);
    }

    [ProgramFact]
    public void A_second_game_on_a_held_folder_says_it_is_running_and_leaves_the_save_alone()
    {
        // ProgramFact has already skipped the test when this path is null.
        string program = WindowRunTests.ProgramPath()!;
        using var dir = new TempFolder();
        using (new Holder(dir.Path, 7))
        {
            // Taken after the holder reported "held", so its value is already in the folder and
            // any later difference comes from the second copy.
            string before = Snapshot(dir.Path);
            var psi = new ProcessStartInfo(ChildProcess.DotnetHost())
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(program);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir.Path);
            // No display: the terminal line alone, no window.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var second = Process.Start(psi)!;
            // Reading starts before the wait: a child that fills the error pipe would block on
            // writing and never exit.
            var stderrRead = second.StandardError.ReadToEndAsync();
            bool exited = second.WaitForExit(30_000);
            // Killing a stuck copy also closes its error stream; the assertion then reports the
            // real cause.
            if (!exited) second.Kill();
            Assert.True(exited, "the second copy did not exit");
            Assert.True(stderrRead.Wait(10_000), "stderr not closed");
            string stderr = stderrRead.Result;
            Assert.Equal(75, second.ExitCode);
            Assert.Contains("already running", stderr);
            Assert.Contains(dir.Path, stderr);
            Assert.Equal(before, Snapshot(dir.Path));
        }
        // Opened after the holder has ended. The default of -1 cannot be confused with the saved
        // 7, and a count of 1 shows that the second copy added no key.
        using var store = KeyValueStore.Open(dir.Path);
        Assert.Equal(7, store.GetInt("hold_value", -1));
        Assert.Equal(1, store.Count);
    }

    // The folder's files and their contents, so any write by the second copy shows (the lock file
    // cannot be read while it is held).
    static string Snapshot(string directory) =>
        string.Join("\n", Directory.GetFiles(directory).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileName(f) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));
}
