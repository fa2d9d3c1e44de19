/*
 * Runs the local content server on real loopback sockets and provokes failures that should end in
 * a log line instead of an exception. The constructor lays out a small served folder below the
 * inherited Root. The port test occupies a port, lets the server move, reads through the client,
 * stops the server and finally downloads once the port is free. The delete test depends on
 * ImmutableFilesFactAttribute, which probes the machine when constructed and skips the test where
 * files cannot be locked.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Content;

/// <summary>The in-game content server when its port is taken, and the content code's failures that must leave a log line.</summary>
public class LocalServerPortTests : StageEngineTest
{
    private readonly string mServed;

    public LocalServerPortTests()
    {
        // The base constructor has already run, so Root is set. xUnit constructs the class anew
        // for each test, which gives each one its own version file to serve.
        mServed = Path.Combine(Root, "served");
        Directory.CreateDirectory(mServed);
        File.WriteAllText(Path.Combine(mServed, "android_130_version.txt"), "1.0.0");
    }

    private static string Read(string url)
    {
        // The short timeout turns a server that accepts but does not answer into a failed test
        // instead of a hang.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        return http.GetStringAsync(url).GetAwaiter().GetResult();
    }

    [Fact]
    public void ATakenPortMovesTheServerToAFreeOneAndTheClientFollows()
    {
        // Port 0 lets the system pick a free port, which is known only after Start. The listener
        // stays open, so the server cannot bind the configured address.
        var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = ((IPEndPoint)holder.LocalEndpoint).Port;
        Settings.BaseAddress = "http://127.0.0.1:" + taken;
        Settings.ServeLocally = true;
        Settings.LocalServerFolder = mServed;
        try
        {
            Assert.True(ResourceManager.StartLocalServerIfWanted());
            // Starting the server rewrote the base address, so the port it moved to is read back
            // from the settings.
            var moved = new Uri(Settings.BaseAddress);
            Assert.NotEqual(taken, moved.Port);
            // The client must build its URL from the changed address to reach the served file.
            Assert.Equal("1.0.0", Read(Manager.Client.GetRemotePath("version", ".txt")));
            // A second call while the server runs starts nothing and returns false.
            Assert.False(ResourceManager.StartLocalServerIfWanted());
            // Stopping it while the other program still holds the port is quiet and frees the port it had.
            ResourceManager.StopLocalServer();
            // Start throws if the port is still bound, so a successful bind proves that the server
            // let go of it.
            var reuse = new TcpListener(IPAddress.Loopback, moved.Port);
            reuse.Start();
            reuse.Stop();
        }
        finally
        {
            holder.Stop();
        }
        // Stopping the server has put the configured address back; nothing in this test does so.
        Assert.Equal("http://127.0.0.1:" + taken, Settings.BaseAddress);

        // Once the other program has gone, the next download finds the configured port free again.
        var download = new ResourceManager.AsyncResult();
        // The checksum list is empty because only the connection and the address matter here.
        File.WriteAllText(Path.Combine(mServed, "android_130_md5.txt"), "");
        Run(Manager.DownloadStage(102, null, download));
        Assert.True(Manager.IsCdnServerConnectable);
        Assert.Equal("http://127.0.0.1:" + taken, Settings.BaseAddress);
    }

    [Fact]
    public void ABrokenSettingsFileIsReportedAndLeavesTheDefaults()
    {
        var folder = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(folder, "Settings"));
        // The text breaks off before the value, so parsing must fail. Load is expected to return
        // defaults and log a warning without throwing.
        File.WriteAllText(Path.Combine(folder, ContentServerSettings.kSettingsFile), "{ \"BaseAddress\": ");
        var read = ContentServerSettings.Load(folder);
        Assert.Equal(ContentServerSettings.kDefaultBaseAddress, read.BaseAddress);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("content server settings", StringComparison.Ordinal));
    }

    [ImmutableFilesFact]
    public void DeletesThatFailSayWhich()
    {
        var folder = Path.Combine(Root, "stuck");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "102.zip.part");
        File.WriteAllText(file, "x");
        // An immutable file cannot be unlinked, and its folder cannot be removed while it is
        // there, so one flag makes both deletes fail.
        ImmutableFilesFactAttribute.Chattr("+i", file);
        try
        {
            ContentServerClient.TryDeleteFile(file);
            StageZipExtractor.TryDeleteFolder(folder);
        }
        finally
        {
            // Cleared even when a call throws, or the test's folder could not be cleaned up
            // afterwards.
            ImmutableFilesFactAttribute.Chattr("-i", file);
        }
        Assert.Contains(Errors, e => e.StartsWith("deleting " + file + " failed", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.StartsWith("deleting " + folder + " failed", StringComparison.Ordinal));
    }
}

/// <summary>Runs where files can be made undeletable (chattr +i, as root on most Linux file systems).</summary>
public sealed class ImmutableFilesFactAttribute : FactAttribute
{
    public ImmutableFilesFactAttribute()
    {
        // The random name keeps test runs on the same machine from probing the same file.
        var probe = Path.Combine(Path.GetTempPath(), "zov-immutable-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            // A Skip text makes xUnit report the test as skipped. It stays null when the flag
            // could be set, and the test then runs.
            if (!Chattr("+i", probe)) Skip = "files cannot be made undeletable here (chattr +i): delete failures not tried";
            Chattr("-i", probe);
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            // Process.Start throws Win32Exception when the program cannot be found, as on systems
            // without chattr.
            Skip = "chattr is not available: delete failures not tried";
        }
        finally
        {
            try { File.Delete(probe); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static bool Chattr(string flag, string path)
    {
        // Arguments go in as a list, so a path with spaces needs no quoting. Redirecting the error
        // stream keeps chattr's complaints out of the test output; the exit code alone decides the
        // result.
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
