/*
 * Runs the kitchen scene without the start-up sequence and checks that it restarts, pauses, logs,
 * picks its level and keeps the save. Start builds a headless engine on a temporary data folder,
 * resets the globals and registers the game's entries, and the tests then load the scene or start
 * the services themselves. The engine's log goes into a shared list, from which the tests read
 * errors and warnings. Dispose takes the engine down before it deletes the folder.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Sdk;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Kitchen;

/// <summary>
/// The level opened on its own ("--scene kitchen"): it plays again when it ends or is left, and it
/// keeps what the save held.
/// </summary>
public sealed class DirectKitchenSceneTests : GameTest
{
    /// <summary>
    /// A new name for each test instance, so that one test's save and log files cannot reach
    /// another's.
    /// </summary>
    private readonly string mDataDir = Path.Combine(Path.GetTempPath(), "zov-direct-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType Type, string Message)> mLogs = new();
    private HeadlessHost? mHost;

    // The program's start: a fresh engine and every entry registered, no start-up sequence.
    private HeadlessHost Start()
    {
        mHost = new HeadlessHost(1f / 30f, new EngineOptions
        {
            MaximumDeltaTime = 1f,
            PersistentDataPath = mDataDir,
            TemporaryCachePath = Path.Combine(mDataDir, "cache"),
            LogSink = (t, m, _) => { lock (mLogs) { mLogs.Add((t, m)); } },
        });
        // The globals are reset before the entries are registered, so that registration lands on a
        // clean state.
        ResetGlobals();
        new ZovGameEntry().Register();
        RegisterGame();
        return mHost;
    }

    /// <summary>
    /// Evaluated anew at each read, so an assertion at a test's end sees all that was logged up to
    /// then.
    /// </summary>
    private IEnumerable<string> Errors => mLogs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>
    /// With null any running level will do; with a mechanism given, only a different one counts,
    /// which is how a restart is told from the old level still running. Stations must exist and
    /// game time must be moving, so a level that is half loaded or paused does not pass.
    /// </summary>
    private static bool Playing(GameMechanism? before) =>
        GameMechanism.Available && GameMechanism.Instance is { } m && m != before && m.GameIsStart
        && m.CookingLogic.zovItemList.Count > 0 && ZovTime.GameTimeDilation > 0;

    [Fact]
    public void TheLevelPlaysAgainWhenItEndsTwiceInARow()
    {
        var host = Start();
        SceneManager.LoadScene(KitchenScene.kDirectSceneName);
        Assert.True(host.RunUntil(() => Playing(null), 20f), "the level starts with its stations");
        for (var round = 1; round <= 2; round++)
        {
            // Taken anew in each round, because the level that started at the end of the last
            // round is now the one that has to end.
            var mechanism = GameMechanism.Instance!;
            var stations = mechanism.CookingLogic.zovItemList.Count;
            var finished = 0;
            // The counter belongs to this round, so the end of the previous level cannot satisfy
            // the wait below.
            MessageManager.Instance.Subscribe(MessageConstant.kGameFinished, _ => finished++);
            // Nobody serves anything here: the level has to come to its end by itself within 400
            // simulated seconds.
            Assert.True(host.RunUntil(() => finished > 0, 400f), $"level {round} ends");
            Assert.True(host.RunUntil(() => Playing(mechanism), 20f), $"the level after level {round} starts");
            Assert.Equal(stations, GameMechanism.Instance!.CookingLogic.zovItemList.Count);
            var clock = ZovTime.GameMechanismTime;
            host.StepSeconds(2f);
            Assert.True(ZovTime.GameMechanismTime > clock, "the level's clock runs");
            Assert.True(host.RunUntil(() => CustomersController.Instance!.slots.Any(s => s.customer.IsAlive()), 30f), "customers come");
        }
        Assert.Empty(Errors);
    }

    // "Continue" and the close button go back to the same level; "Main menu" leaves it, and a level
    // opened on its own starts again.
    [Theory]
    [InlineData("continue", false)]
    [InlineData("exit", false)]
    [InlineData("main menu", true)]
    public void ThePausePanelsButtonsEndWhereTheySay(string button, bool newLevel)
    {
        var host = Start();
        SceneManager.LoadScene(KitchenScene.kDirectSceneName);
        Assert.True(host.RunUntil(() => Playing(null), 20f), "the level starts");
        var mechanism = GameMechanism.Instance!;
        host.StepSeconds(3f);
        var panel = Assert.IsType<PausePanel>(mechanism.PausePanel);
        panel.Show(false);
        // The tap must wait until the panel really holds the pause; otherwise the checks below
        // could pass without the level ever having been paused.
        Assert.True(host.RunUntil(() => panel.HoldsGameplayPause, 3f), "the panel pauses the level");
        var target = button switch
        {
            "continue" => panel.continueBtn,
            "exit" => panel.exitBtn,
            _ => panel.backMainMenuBtn,
        };
        TapAt(host, target!.transform);
        if (newLevel)
        {
            // Passing the old mechanism demands another instance, so going on with the same level
            // would time out.
            Assert.True(host.RunUntil(() => Playing(mechanism), 20f), "a new level starts");
        }
        else
        {
            host.StepSeconds(1f);
            Assert.Same(mechanism, GameMechanism.Instance);
            // Playing also asks for a time dilation above zero, so this shows that the pause was
            // lifted, and not only that the level is still there.
            Assert.True(Playing(null), "the same level plays on");
        }
        // IsAlive comes first because the panel may have been destroyed together with its level,
        // and a destroyed panel counts as closed.
        Assert.False(panel.IsAlive() && panel.IsShown, "the pause panel is closed");
        var clock = ZovTime.GameMechanismTime;
        host.StepSeconds(2f);
        Assert.True(ZovTime.GameMechanismTime > clock, "the level's clock runs");
        Assert.Empty(Errors);
    }

    // A scene run keeps the log file and the crash log, before and after the engine's start resets
    // the service layer.
    [Fact]
    public void ASceneRunWritesItsLogFileAndCrashLog()
    {
        var host = Start();
        Assert.False(new SceneRunEntry().OpenScene(KitchenScene.kDirectSceneName));
        Debug.LogException(new InvalidOperationException("before the scene"));
        SceneManager.LoadScene(KitchenScene.kDirectSceneName);
        // A few frames let the requested scene open before the second exception is logged.
        host.Step(3);
        Debug.LogException(new InvalidOperationException("in the scene"));
        // The log is released before it is read, so that its text is on disk and the file is free.
        ZovLog.ReleaseVerboseLogDiskWrite();
        var log = File.ReadAllText(Path.Combine(mDataDir, GameDirector.kLogFileName));
        Assert.Contains("Scene \"kitchen\" opened on its own", log);
        var crash = File.ReadAllText(Path.Combine(mDataDir, Mavo.AnalyticsSink.kCrashFileName));
        Assert.Contains("before the scene", crash);
        Assert.Contains("in the scene", crash);
        mLogs.Clear();
    }

    [Theory]
    [InlineData("999", 101, true)]
    [InlineData("abc", 101, true)]
    [InlineData("201", 101, true)]
    [InlineData("107", 107, false)]
    [InlineData("", 101, false)]
    public void AWrongLevelInTheSettingIsSaidWithTheLevelsThereAre(string setting, int opened, bool warned)
    {
        Start();
        KitchenSession.EnsureServices();
        // The variable belongs to the whole process, so its value is kept and put back in the
        // finally block even when the assertion fails. A null kept here removes the variable
        // again.
        var before = Environment.GetEnvironmentVariable(KitchenScene.kLevelVariable);
        Environment.SetEnvironmentVariable(KitchenScene.kLevelVariable, setting);
        try
        {
            Assert.Equal(opened, KitchenScene.DirectLevelFromEnvironment());
        }
        finally
        {
            Environment.SetEnvironmentVariable(KitchenScene.kLevelVariable, before);
        }
        // Only warnings that name the variable count. An unknown number, a word and a level
        // outside the restaurant each give one warning and open 101, while 107 is opened without
        // any.
        var warnings = mLogs.Where(l => l.Type == LogType.Warning && l.Message.Contains(KitchenScene.kLevelVariable)).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned)
            Assert.Contains($"{KitchenScene.kLevelVariable}={setting} is not a level of restaurant 101 (its levels: 101-", warnings[0].Message);
    }

    private static void TapAt(HeadlessHost host, Transform target)
    {
        // Taps the point where the transform's position falls on the screen, so the target's pivot
        // must lie inside the area that takes the tap.
        var screen = Zov.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, target.position);
        host.Tap(new System.Numerics.Vector2(screen.X, screen.Y));
    }

    // Opening the level before the tables were read used to load the save against empty quest and
    // achievement lists; the level's end then wrote today's quest slots empty.
    [Fact]
    public void OpeningTheLevelKeepsTodaysQuestsInTheSave()
    {
        // The tables are read here only to get quest ids that exist; they are cleared again below,
        // so that starting the services has to read them itself.
        TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);
        var ids = DailyTaskTable.Source.Values.Select(r => r.ID).Take(3).ToArray();
        Directory.CreateDirectory(mDataDir);
        PlayerPrefs.Open(mDataDir);
        for (var i = 0; i < ids.Length; i++)
        {
            PlayerPrefs.SetInt($"zov_daily_quest_id_{i}", ids[i]);
            // The progress values 4, 5 and 6 differ from slot to slot and from the default 0, so a
            // lost or swapped slot shows.
            PlayerPrefs.SetInt($"zov_daily_quest_stat_num_{i}", 4 + i);
        }
        PlayerPrefs.Save();
        PlayerPrefs.Close();
        TableImporter.ClearAll();

        Start();
        KitchenSession.EnsureServices();
        GameStorage.Instance!.Save();
        // Closed and opened again, so that the comparison reads what was stored and not values
        // still held in memory.
        PlayerPrefs.Close();

        PlayerPrefs.Open(mDataDir);
        for (var i = 0; i < ids.Length; i++)
        {
            Assert.Equal(ids[i], PlayerPrefs.GetInt($"zov_daily_quest_id_{i}", 0));
            Assert.Equal(4 + i, PlayerPrefs.GetInt($"zov_daily_quest_stat_num_{i}", 0));
        }
    }

    public override void Dispose()
    {
        // The engine and the log file let go of the folder before it is deleted. An IOException is
        // swallowed, which also covers a folder that was never created, so cleaning up cannot fail
        // a test.
        mHost?.Dispose();
        ZovLog.ReleaseVerboseLogDiskWrite();
        try
        {
            Directory.Delete(mDataDir, true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }
}
