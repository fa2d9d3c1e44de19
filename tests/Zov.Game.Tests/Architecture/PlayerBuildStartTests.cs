using System.Reflection;
using Zov.App;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Tests.Architecture;

/// <summary>
/// A player's build has no developer tools: each way it can start (its boot, or a scene named on
/// the command line) writes the log file from the first frame, with the entries that build has.
/// </summary>
public sealed class PlayerBuildStartTests : GameTest
{
    private readonly string mDataDir = Path.Combine(Path.GetTempPath(), "zov-start-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType Type, string Message)> mLogs = new();

    private string LogFile => Path.Combine(mDataDir, GameDirector.kLogFileName);

    /// <summary>The entries of the assemblies a player's build ships, in the program's order.</summary>
    private static List<IGameEntry> PlayerBuildEntries()
    {
        Assembly[] shipped = [typeof(IGameEntry).Assembly, typeof(Program).Assembly, typeof(GameDirector).Assembly, typeof(Zov.Game.Sdk.MavoServiceLayer).Assembly];
        return shipped.SelectMany(a => a.GetCustomAttributes<GameEntryAttribute>())
            .Select(a => (IGameEntry)Activator.CreateInstance(a.EntryType)!)
            .ToList();
    }

    private HeadlessHost Start(string? scene)
    {
        var host = new HeadlessHost(1f / 30f, new EngineOptions
        {
            MaximumDeltaTime = 1f,
            PersistentDataPath = mDataDir,
            TemporaryCachePath = Path.Combine(mDataDir, "cache"),
            LogSink = (t, m, _) => { lock (mLogs) { mLogs.Add((t, m)); } },
        });
        ResetGlobals();
        ZovLog.ReleaseVerboseLogDiskWrite();
        ZoDbg.WriteVerboseDiskPath = null;
        var entries = PlayerBuildEntries();
        Assert.DoesNotContain(entries, e => e.GetType().Assembly.GetName().Name == "Zov.Game.DevTools");
        foreach (var e in entries.OrderBy(e => e.order)) e.Register();
        StartUpList.Register();
        var byOrder = entries.OrderByDescending(e => e.order).ToList();
        if (scene == null)
        {
            if (!byOrder.Any(e => e.Boot())) SceneManager.LoadScene(DemoScene.Name);
        }
        else if (!byOrder.Any(e => e.OpenScene(scene)))
        {
            SceneManager.LoadScene(scene);
        }
        return host;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("kitchen")]
    [InlineData("Demo")]
    [InlineData("gallery")]
    [InlineData("MiddleScene")]
    [InlineData("GameScene101")]
    public void EveryStartWritesTheLogFileFromItsFirstFrame(string? scene)
    {
        using var host = Start(scene);
        try
        {
            host.Step(1);
            Assert.True(File.Exists(LogFile), $"no log file after the first frame of the start {scene ?? "(boot)"}");
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSystem, "after the first frame");
            ZovLog.ReleaseVerboseLogDiskWrite();
            var log = File.ReadAllText(LogFile);
            Assert.Contains("after the first frame", log);
            if (scene is "kitchen" or "Demo" or "gallery")
                Assert.Contains($"Scene \"{scene}\" opened on its own", log);
        }
        finally
        {
            ZovLog.ReleaseVerboseLogDiskWrite();
            ZoDbg.WriteVerboseDiskPath = null;
        }
    }

    // The dialog of a second copy on a busy folder writes nothing into that folder: its log is the other copy's.
    [Fact]
    public void TheAlreadyRunningDialogLeavesTheOtherCopysLogAlone()
    {
        using var host = Start(AlreadyRunningScene.kSceneName);
        try
        {
            host.Step(1);
            Assert.False(File.Exists(LogFile));
        }
        finally
        {
            ZovLog.ReleaseVerboseLogDiskWrite();
            ZoDbg.WriteVerboseDiskPath = null;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(mDataDir)) Directory.Delete(mDataDir, true);
    }
}
