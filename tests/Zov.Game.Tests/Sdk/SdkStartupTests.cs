/*
 * Follows the SDK layer from start-up to data clearing: the main-thread queue, guarded calls,
 * updaters, delays, the start order with its dependency check, focus changes and the removal of
 * stored keys. The tests drive time by stepping Host, so a result asserted before a step came
 * synchronously and one asserted after it needed a frame. Start order is read from the log, and
 * fake Firebase clients decide whether and when the dependency check answers.
 */
using Mavo;
using Zov.Engine;

namespace Zov.Game.Tests.Sdk;

public class SdkStartupTests : SdkTest
{
    /// <summary>
    /// Counts its updates and can run a callback in the middle of one, which lets a test change
    /// another updater while the frame's pass is still going on.
    /// </summary>
    private sealed class CountingUpdater : IUpdater
    {
        public UpdaterState State { get; set; } = UpdaterState.Prepare;
        public int Updates;
        public Action? OnTick;

        public void Start() => State = UpdaterState.Running;

        public void OnUpdate()
        {
            Updates++;
            OnTick?.Invoke();
        }
    }

    [Fact]
    public void ActionsFromOtherThreadsRunOnTheNextFrameInOrderAndNoneIsLost()
    {
        var ran = new List<string>();
        // Handed over before the queue exists: kept, not dropped.
        MavoSDK.RunOnMainThread(() => ran.Add("early"));
        // No frame is run here, so the test itself decides when the queue is drained.
        StartSdk(frames: 0);
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var worker = new Thread(() =>
        {
            MavoSDK.RunOnMainThread(() => { ran.Add("a"); threads.Add(Environment.CurrentManagedThreadId); });
            // Placed between the two good actions: if the exception stopped the drain, "b" would
            // be missing from the list.
            MavoSDK.RunOnMainThread(() => throw new InvalidOperationException("boom"));
            MavoSDK.RunOnMainThread(() => { ran.Add("b"); threads.Add(Environment.CurrentManagedThreadId); });
        });
        worker.Start();
        // Joining ensures that all three actions are queued before the check and the step. The
        // list is still without "a", so handing over does not run an action on the worker thread.
        worker.Join();
        Assert.DoesNotContain("a", ran);

        Host.Step();

        // A throwing action neither stops the drain nor escapes it.
        Assert.Equal(["early", "a", "b"], ran);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        Assert.Contains(LogLines, l => l.Contains("main-thread action failed: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void TryLogsThenRunsOnExceptionThenOnFinal()
    {
        var order = new List<string>();
        MavoSDK.Try(() => throw new InvalidOperationException("bad"),
            e => order.Add("exception:" + e.Message), () => order.Add("final"));
        Assert.Equal(["exception:bad", "final"], order);
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Message.Contains("bad", StringComparison.Ordinal));

        order.Clear();
        MavoSDK.Try(() => order.Add("ran"), _ => order.Add("exception"), () => order.Add("final"));
        Assert.Equal(["ran", "final"], order);

        order.Clear();
        // Without an action there is nothing to guard, so neither handler runs, not even onFinal.
        MavoSDK.Try(null, _ => order.Add("exception"), () => order.Add("final"));
        Assert.Empty(order);

        // A failing exception handler is passed on, but only after onFinal ran.
        order.Clear();
        Assert.Throws<ArgumentException>(() => MavoSDK.Try(() => throw new InvalidOperationException(),
            _ => throw new ArgumentException("handler"), () => order.Add("final")));
        Assert.Equal(["final"], order);
    }

    [Fact]
    public void AKilledUpdaterGetsNoUpdateThatFrameAndLeavesTheList()
    {
        StartSdk(frames: 0);
        var sdk = MavoSDK.Instance;
        var first = new CountingUpdater();
        var second = new CountingUpdater();
        MavoSDK.RegisterUpdater(first);
        MavoSDK.RegisterUpdater(second);
        // Taken after both registrations, so it includes them along with any updater the layer
        // registered itself; the later check then only needs a difference of one.
        int before = sdk.UpdaterCount;
        Host.Step();
        Assert.Equal(1, second.Updates);

        // The first updater was registered earlier and gets its turn earlier, so the kill lands
        // before the second one's turn in the same frame. Its count stays at 1 although it was
        // still in the list when the frame began.
        first.OnTick = () => second.State = UpdaterState.Kill;
        Host.Step();
        Assert.Equal(1, second.Updates);
        Assert.Equal(before - 1, sdk.UpdaterCount);
        Host.Step();
        Assert.Equal(1, second.Updates);
        Assert.Equal(3, first.Updates);
    }

    [Fact]
    public void DelayZeroRunsOnTheNextFrameAndAPositiveDelayWaitsScaledTime()
    {
        int zero = 0, half = 0;
        MavoSDK.Delay(0, () => zero++);
        MavoSDK.Delay(0.5f, () => half++);
        Assert.Equal(0, zero);
        Host.Step();
        Assert.Equal(1, zero);
        // One frame plus 0.4 s is still short of the 0.5 s delay; the further 0.2 s goes past it.
        Host.StepSeconds(0.4f);
        Assert.Equal(0, half);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, half);
        Assert.Equal(1, zero);
    }

    [Fact]
    public void TheDependencyCheckAnswersOnlyOnceARunningSceneSwitchHasEnded()
    {
        var switcher = SceneSwitchManager.Instance!;
        // With no time budget per frame the three tasks do not finish in one step, which keeps the
        // switch running long enough to observe the waiting start.
        switcher.Switcher.FrameBudgetMilliseconds = 0;
        switcher.RegisterSceneSwitchStrategy("long", 0, [new GlobalHotReloadTask(), new GlobalHotReloadTask(), new GlobalHotReloadTask()]);
        Assert.True(switcher.Switch("long", null, null));
        // The check has no delay of its own, so the running scene switch is what holds back the
        // answer.
        MavoSDK.FirebaseClient = new FirebaseUtil { DelaySeconds = 0 };
        MavoSDK.Init(MavoSDKInitConfig.Builder().Build(), null);

        Host.Step();
        Assert.True(switcher.IsSwitching);
        Assert.False(MavoSDK.IsServiceReady);
        Assert.DoesNotContain(LogLines, l => l.Contains("#3 --- On FirebaseDeps", StringComparison.Ordinal));
        Host.RunUntil(() => !switcher.IsSwitching, 5f);
        // A few extra frames let the held answer arrive and the remaining start steps follow.
        Host.Step(3);
        Assert.True(MavoSDK.IsFirebaseReady);
        Assert.True(MavoSDK.IsServiceReady);
    }

    [Fact]
    public void StartOrderGoesOnAfterAFailedDependencyCheck()
    {
        var config = MavoSDKInitConfig.Builder().SetDebugMode(true).Build();
        // The negative answer comes after 0.2 s, so the asserts right after Init see the state
        // before it and those after the 0.5 s step see the state behind it.
        MavoSDK.FirebaseClient = new FirebaseUtil { DependenciesAvailable = false, DelaySeconds = 0.2f };
        bool? result = null;
        bool debugAtCompletion = false;
        MavoSDK.Init(config, ok => { result = ok; debugAtCompletion = MavoSDK.IsDebugMode; });
        // No frame has run since Init, so the completion callback was called inside it. It reports
        // that Init itself succeeded, while the services become ready later.
        Assert.True(result);
        Assert.True(debugAtCompletion);
        Assert.True(MavoSDK.IsInitialSuccess);
        Assert.False(MavoSDK.IsServiceReady);

        Host.StepSeconds(0.5f);

        Assert.False(MavoSDK.IsFirebaseReady);
        Assert.True(MavoSDK.IsServiceReady);
        Assert.Equal(EventPriority.Emergence, MavoSDK.GetEventPriority("level_start"));
        Assert.NotNull(MavoSDK.AppServicesConfig);
        var marks = new[]
        {
            "#1.1 ---- Init Analytics", "#1.2 --- InitFirebase", "#1.3 --- InitFacebook", "#3 --- On FirebaseDeps: False",
            "#3.5 --- Call InitRemoteConfig", "#4 --- Apply remote services config", "#4.1 --- Start apply services",
            "#4.6 --- Start Consent Flow", "#5.1 --- Android StartAndroidDebug", "#6 --- Remote fetch complete: True",
        };
        var lines = LogLines.ToList();
        // FindIndex gives the first matching line, or -1 when a step left no mark. The -1 check
        // comes first because a missing mark at the front would still pass the order comparison.
        var positions = marks.Select(m => lines.FindIndex(l => l.Contains(m, StringComparison.Ordinal))).ToList();
        Assert.All(positions, p => Assert.True(p >= 0, "a start-up step did not run"));
        Assert.Equal(positions.OrderBy(p => p), positions);
    }

    [Fact]
    public void TheCompletionReportsAFailedStart()
    {
        MavoSDK.FirebaseClient = new ThrowingFirebase();
        bool? result = null;
        MavoSDK.Init(MavoSDKInitConfig.Builder().Build(), ok => result = ok);
        // The exception from the client does not leave Init; it is turned into a false completion.
        Assert.False(result);
        Assert.False(MavoSDK.IsInitialSuccess);
    }

    private sealed class ThrowingFirebase : IFirebaseClient
    {
        public void Init(Action<bool> a, Action<string> b, Action<bool> c, Action<bool> d) => throw new InvalidOperationException("no firebase");
    }

    [Fact]
    public void FocusLossFlushesTheModelAndReportsPauseFocusBackOnlyReports()
    {
        StartSdk();
        int flushes = 0;
        // Replaced after the start, so flushes made during start-up are not counted.
        MavoSDKModel.FlushStore = () => flushes++;
        var paused = new List<bool>();
        MavoSDK.Callbacks.App.OnAppPaused += paused.Add;

        Host.SetFocus(false);
        Host.Step();
        Assert.Equal([true], paused);
        Assert.Equal(1, flushes);

        Host.SetFocus(true);
        Host.Step();
        Assert.Equal([true, false], paused);
        // The count is still 1: regaining focus reports to the callback but has nothing to flush.
        Assert.Equal(1, flushes);
    }

    [Fact]
    public void ClearDataDeletesOnlyTheLayersOwnKeys()
    {
        StartSdk();
        MavoSDK.Model.UserId = "u-1";
        // Two keys of the game sit beside the layer's own in the same store, and a clearing that
        // wiped the whole store would take them too.
        PlayerPrefs.SetInt("zov_gold_coin", 345);
        PlayerPrefs.SetString("zov_language", "ru");
        PlayerPrefs.Save();
        Assert.True(PlayerPrefs.HasKey(MavoSDKModel.kSaveKey));
        Assert.True(PlayerPrefs.HasKey(NetworkStatusMonitor.kSaveKey));

        MavoSDK.ClearData();

        Assert.False(PlayerPrefs.HasKey(MavoSDKModel.kSaveKey));
        Assert.False(PlayerPrefs.HasKey(NetworkStatusMonitor.kSaveKey));
        Assert.False(PlayerPrefs.HasKey(OztConfig.kUid));
        Assert.Equal(345, PlayerPrefs.GetInt("zov_gold_coin"));
        Assert.Equal("ru", PlayerPrefs.GetString("zov_language"));
    }

    [Fact]
    public void MergeDictionaryLetsTheSecondMapWin()
    {
        var merged = MavoSDKUtils.MergeDictionary(new() { ["a"] = 1, ["b"] = 2 }, new() { ["b"] = 3, ["c"] = 4 });
        Assert.Equal(new Dictionary<string, object> { ["a"] = 1, ["b"] = 3, ["c"] = 4 }, merged);
        Assert.Empty(MavoSDKUtils.MergeDictionary(null, null));
    }
}
