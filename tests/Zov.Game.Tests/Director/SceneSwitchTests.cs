/*
 * Tests the scene switch manager with scripted tasks and a recording display in place of the
 * game's own. The constructor binds the display, a test registers a strategy as a name with a list
 * of tasks, calls Switch and steps the host until the manager is idle. Display and tasks write to
 * one shared event list, so their relative order can be checked, while progress values and frame
 * numbers are kept by the display. The frame budget decides how much of a switch fits in one
 * frame, so tests that count frames set it first.
 */
using System.Collections;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Core;

namespace Zov.Game.Tests.Director;

/// <summary>A display that records what it is shown, and an event list the tasks write to.</summary>
internal sealed class RecordingProgressUi : ISceneSwitchProgressUi
{
    private readonly List<string> mEvents;

    public RecordingProgressUi(List<string> events) => mEvents = events;

    public List<float> Values { get; } = new();

    public List<string?> Captions { get; } = new();

    public List<int> Frames { get; } = new();

    public void OnBegin(uint switchType) => mEvents.Add("ui.begin");

    /// <summary>
    /// The frame number is stored with each value, so a test can tell reports made in one frame
    /// from reports spread over several.
    /// </summary>
    public void OnProgress(float progress01, string? content)
    {
        Values.Add(progress01);
        Captions.Add(content);
        Frames.Add(Time.frameCount);
    }

    public void OnFinished() => mEvents.Add("ui.finished");
}

/// <summary>A task that reports the given values, one frame apart, and records its hooks.</summary>
internal sealed class ScriptedTask : AbstractSceneSwitchTask
{
    private readonly int mWeight;
    private readonly float[] mReports;
    private readonly List<string> mEvents;
    private readonly string mName;

    /// <summary>
    /// Without given values the task reports 0 and then 1, so new ScriptedTask("b", events) makes
    /// two reports with weight 1.
    /// </summary>
    public ScriptedTask(string name, List<string> events, int weight = 1, params float[] reports)
    {
        mName = name;
        mEvents = events;
        mWeight = weight;
        mReports = reports.Length == 0 ? [0f, 1f] : reports;
    }

    /// <summary>
    /// Optional extra work, run after the setup event is recorded and before the first report. It
    /// lets a test make the task throw, hang or use up time.
    /// </summary>
    public Func<IEnumerator>? Body { get; init; }

    public override int LoadingWeight => mWeight;

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        mEvents.Add(mName + ".setup");
        if (Body != null)
            yield return Body();
        foreach (var r in mReports)
        {
            progress.Report(new SceneSwitchProgressInfo(r, ESceneSwitchProgressState.Loading, mName));
            yield return null;
        }
    }

    public override void OnFinishBegin(SceneSwitchContext context) => mEvents.Add(mName + ".finishBegin");

    public override void OnFinished(SceneSwitchContext context) => mEvents.Add(mName + ".finished");
}

public class SceneSwitchTests : CoreEngineTest
{
    private readonly List<string> mEvents = new();
    private readonly RecordingProgressUi mUi;
    private readonly SceneSwitchManager mManager;

    public SceneSwitchTests()
    {
        StartClocks();
        mUi = new RecordingProgressUi(mEvents);
        mManager = SceneSwitchManager.Instance!;
        mManager.BindSceneSwitchProgressUi(mUi);
    }

    /// <summary>
    /// Returns at once when no switch is running, so after a refused Switch it does not wait.
    /// </summary>
    private void RunUntilIdle(float seconds = 5f) => Host.RunUntil(() => !mManager.IsSwitching, seconds);

    [Fact]
    public void ProgressRisesInStepsProportionalToTheWeights()
    {
        mManager.RegisterSceneSwitchStrategy("s", 0,
        [
            new ScriptedTask("a", mEvents, 1, 0f, 0.5f, 1f),
            new ScriptedTask("b", mEvents, 3, 0f, 1f),
            new ScriptedTask("c", mEvents, 1, 0f, 1f),
        ]);
        Assert.True(mManager.Switch("s", null, null));
        RunUntilIdle();

        // The weights add up to 5, so a covers 0 to 0.2, b 0.2 to 0.8 and c 0.8 to 1. Task a's 0.5
        // gives 0.1, and the repeated 0.2 and 0.8 are one task's end and the next one's start.
        Assert.Equal([0f, 0.1f, 0.2f, 0.2f, 0.8f, 0.8f, 1f], mUi.Values.Select(v => MathF.Round(v, 4)).ToArray());
    }

    [Fact]
    public void ProgressNeverMovesBackWhateverATaskReports()
    {
        // Taken as they are, a's 0.2 after 1 would drop the total from 0.5 to 0.1, and b's -1
        // would bring it to 0. The reports outside 0 to 1 must not show either.
        mManager.RegisterSceneSwitchStrategy("s", 0,
        [
            new ScriptedTask("a", mEvents, 1, 0f, 1f, 0.2f, 1.5f),
            new ScriptedTask("b", mEvents, 1, -1f, 0.5f, 0.3f, 1f),
        ]);
        mManager.Switch("s", null, null);
        RunUntilIdle();

        for (int i = 1; i < mUi.Values.Count; i++)
            Assert.True(mUi.Values[i] >= mUi.Values[i - 1], $"step {i}: {mUi.Values[i - 1]} -> {mUi.Values[i]}");
        Assert.Equal(1f, mUi.Values[^1]);
        Assert.All(mUi.Values, v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void HooksRunInOrderAfterTheLastTask()
    {
        mManager.RegisterSceneSwitchStrategy("s", 0, [new ScriptedTask("a", mEvents), new ScriptedTask("b", mEvents)]);
        mManager.Switch("s", null, () => mEvents.Add("onFinished"));
        RunUntilIdle();

        // The display closes before any finish hook. Every task's OnFinishBegin then runs, next
        // the caller's callback, and last every task's OnFinished.
        Assert.Equal(
            ["ui.begin", "a.setup", "b.setup", "ui.finished", "a.finishBegin", "b.finishBegin", "onFinished", "a.finished", "b.finished"],
            mEvents);
    }

    [Theory]
    [InlineData("never_registered")]
    [InlineData("no_tasks")]
    public void AnUnknownNameOrAStrategyWithoutTasksDoesNothing(string name)
    {
        // A null task list can be registered, but switching to it is refused like an unknown name.
        // The ten frames show that nothing starts late either.
        mManager.RegisterSceneSwitchStrategy("no_tasks", 0, null);
        var called = false;
        Assert.False(mManager.Switch(name, null, () => called = true));
        Host.Step(10);
        Assert.False(called);
        Assert.Empty(mEvents);
    }

    [Fact]
    public void TheLastRegistrationOfANameIsUsedAndUnregisterRemovesIt()
    {
        // Registrations under one name pile up: the newest is used, and unregistering takes that
        // one away and uncovers the one before it.
        mManager.RegisterSceneSwitchStrategy("s", 0, [new ScriptedTask("first", mEvents)]);
        mManager.RegisterSceneSwitchStrategy("s", 7, [new ScriptedTask("second", mEvents)]);
        mManager.Switch("s", null, null);
        RunUntilIdle();
        Assert.Contains("second.setup", mEvents);
        Assert.DoesNotContain("first.setup", mEvents);

        mEvents.Clear();
        mManager.UnregisterSceneSwitchStrategy("s");
        mManager.Switch("s", null, null);
        RunUntilIdle();
        Assert.Contains("first.setup", mEvents);
    }

    [Fact]
    public void ASecondSwitchWhileOneRunsIsRefused()
    {
        // With no budget, every frame wait costs a real frame, so the slow switch is still running
        // after one step.
        mManager.Switcher.FrameBudgetMilliseconds = 0;
        mManager.RegisterSceneSwitchStrategy("slow", 0, [new ScriptedTask("a", mEvents, 1, 0f, 0.2f, 0.4f, 0.6f, 1f)]);
        mManager.RegisterSceneSwitchStrategy("other", 0, [new ScriptedTask("b", mEvents)]);
        // The callbacks add 1 and 10, so a result of 1 shows that the accepted switch finished
        // once and the refused one did not call back.
        var finished = 0;
        Assert.True(mManager.Switch("slow", null, () => finished++));
        Host.Step();
        Assert.False(mManager.Switch("other", null, () => finished += 10));
        RunUntilIdle();

        Assert.Equal(1, finished);
        Assert.DoesNotContain("b.setup", mEvents);
        Assert.True(mManager.Switch("other", null, null));
        RunUntilIdle();
        Assert.Contains("b.setup", mEvents);
    }

    /// <summary>
    /// Throw(0) fails on its first step, since an iterator's body does not run when it is called.
    /// Forever comes back each frame and WaitForever sits in one unending wait, so both can be
    /// ended just by the time limit.
    /// </summary>
    public static IEnumerable<object[]> FailingBodies() =>
    [
        ["throws at once", (Func<IEnumerator>)(() => Throw(0))],
        ["throws after frames", (Func<IEnumerator>)(() => Throw(3))],
        ["never ends", (Func<IEnumerator>)Forever],
        ["waits forever", (Func<IEnumerator>)(() => WaitForever())],
    ];

    [Theory]
    [MemberData(nameof(FailingBodies))]
    public void AFailingOrEndlessTaskEndsTheSwitchAndClosesTheDisplay(string kind, Func<IEnumerator> body)
    {
        // The limit is one second and the host runs for two, which leaves time for the endless
        // bodies to be cut off.
        mManager.Switcher.TaskTimeLimitSeconds = 1f;
        SceneSwitcher.SwitchFailure? failure = null;
        mManager.OnSwitchFailed += f => failure = f;
        mManager.RegisterSceneSwitchStrategy("s", 0,
            [new ScriptedTask("a", mEvents), new ScriptedTask("bad", mEvents) { Body = body }, new ScriptedTask("c", mEvents)]);
        var finished = false;
        mManager.Switch("s", null, () => finished = true);
        Host.StepSeconds(2f);

        Assert.NotNull(failure);
        Assert.Equal("s", failure!.Context.SceneSwitchStrategyName);
        Assert.IsType<ScriptedTask>(failure.Task);
        Assert.False(finished, kind);
        Assert.Contains("ui.finished", mEvents);
        Assert.DoesNotContain("c.setup", mEvents);
        // Task a had completed before the failure, yet it gets no finish hook either: a failed
        // switch closes the display and reports the failure, but skips the hooks and the callback.
        Assert.DoesNotContain(mEvents, e => e.EndsWith(".finishBegin", StringComparison.Ordinal));
        Assert.False(mManager.IsSwitching);
    }

    private static IEnumerator Throw(int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
        throw new InvalidOperationException("broken task");
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    private static IEnumerator WaitForever()
    {
        yield return new WaitUntil(() => false);
    }

    [Fact]
    public void BeforeADisplayIsBoundSwitchesRunSilently()
    {
        mManager.BindSceneSwitchProgressUi(null);
        mManager.RegisterSceneSwitchStrategy("s", 0, [new ScriptedTask("a", mEvents)]);
        var finished = false;
        mManager.Switch("s", null, () => finished = true);
        RunUntilIdle();
        Assert.True(finished);
        Assert.Empty(mUi.Values);
    }

    [Fact]
    public void LevelLoadReportsTenFramesAfterTheSceneLoadThenOne()
    {
        mManager.Switcher.FrameBudgetMilliseconds = 0;
        SceneManager.RegisterScene("Target", _ => new GameObject("inside"));
        // The task is given no scene of its own, so it loads the one named in the Switch call.
        mManager.RegisterSceneSwitchStrategy("s", 0, [new LevelLoadTask(null)]);
        mManager.Switch("s", "Target", null);
        RunUntilIdle();

        Assert.Equal("Target", SceneManager.GetActiveScene().name);
        // One 0 comes before the scene load, then ten frames report 0 to 0.9, and a last report
        // gives 1. Skipping the first value leaves the ten whose frame numbers must follow one
        // another without a gap.
        Assert.Equal([0f, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f],
            mUi.Values.Select(v => MathF.Round(v, 4)).ToArray());
        var frames = mUi.Frames.Skip(1).Take(10).ToArray();
        for (int i = 1; i < frames.Length; i++)
            Assert.Equal(frames[i - 1] + 1, frames[i]);
    }

    [Fact]
    public void FrameWaitsGoOnInTheSameFrameUntilTheBudgetIsSpent()
    {
        // Within a generous budget every frame wait of every task goes on at once: one frame in all.
        mManager.Switcher.FrameBudgetMilliseconds = 5000;
        mManager.RegisterSceneSwitchStrategy("quick", 0,
            [new ScriptedTask("a", mEvents, 1, 0f, 0.5f, 1f), new ScriptedTask("b", mEvents), new ScriptedTask("c", mEvents)]);
        var finished = false;
        mManager.Switch("quick", null, () => finished = true);
        Host.Step();
        Assert.True(finished);
        Assert.Equal(["ui.begin", "a.setup", "b.setup", "c.setup", "ui.finished"], mEvents.Take(5));
        // Three equal weights give each task a third: a reports 0, 0.1667 and 0.3333, b ends at
        // 0.6667 and c at 1.
        Assert.Equal([0f, 0.1667f, 0.3333f, 0.3333f, 0.6667f, 0.6667f, 1f], mUi.Values.Select(v => MathF.Round(v, 4)).ToArray());

        // A task step that spends the budget hands the rest of the switch to the next frame.
        mManager.Switcher.FrameBudgetMilliseconds = 10;
        mUi.Frames.Clear();
        // The body sleeps 15 ms against a budget of 10, so the budget is gone by the first report
        // and the wait after it goes to the next frame. The other two reports then share that
        // frame.
        mManager.RegisterSceneSwitchStrategy("slow", 0, [new ScriptedTask("d", mEvents, 1, 0f, 0.5f, 1f) { Body = () => Busy(15) }]);
        mManager.Switch("slow", null, null);
        RunUntilIdle();
        Assert.Equal(3, mUi.Frames.Count);
        Assert.NotEqual(mUi.Frames[0], mUi.Frames[1]);
        Assert.Equal(mUi.Frames[1], mUi.Frames[2]);
    }

    private static IEnumerator Busy(int milliseconds)
    {
        Thread.Sleep(milliseconds);
        yield break;
    }

    [Fact]
    public void ANewSceneRunsAWholeFrameBeforeTheSwitchEnds()
    {
        mManager.Switcher.FrameBudgetMilliseconds = 5000;
        SceneManager.RegisterScene("Target", _ => { new GameObject("inside").AddComponent<StartProbe>(); });
        mManager.RegisterSceneSwitchStrategy("s", 0, [new LevelLoadTask("Target"), new FinishProbeTask(mEvents)]);
        // The counter is static because the scene builds the probe and the test holds no reference
        // to it, so it is cleared before the switch.
        StartProbe.LateUpdates = 0;
        mManager.Switch("s", null, null);
        RunUntilIdle();

        Assert.Equal("Target", SceneManager.GetActiveScene().name);
        // The generous budget would let the whole switch end in one frame. A count of 1 shows that
        // the new scene still got its full frame before the finish hooks ran.
        Assert.Contains("late updates 1", mEvents);
    }

    private sealed class FinishProbeTask(List<string> events) : AbstractSceneSwitchTask
    {
        public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
        {
            yield break;
        }

        /// <summary>
        /// Writes the count down at the moment the hooks begin, since later frames would raise it
        /// further.
        /// </summary>
        public override void OnFinishBegin(SceneSwitchContext context) => events.Add("late updates " + StartProbe.LateUpdates);
    }

    private sealed class StartProbe : MonoBehaviour
    {
        public static int LateUpdates;

        protected override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void ASceneThatCannotLoadFailsTheSwitch()
    {
        SceneSwitcher.SwitchFailure? failure = null;
        mManager.OnSwitchFailed += f => failure = f;
        // No scene is registered under this name, so the load task itself must be the one named in
        // the failure.
        mManager.RegisterSceneSwitchStrategy("s", 0, [new LevelLoadTask("NoSuchScene")]);
        mManager.Switch("s", null, null);
        Host.StepSeconds(1f);
        Assert.NotNull(failure);
        Assert.IsType<LevelLoadTask>(failure!.Task);
    }

    [Theory]
    [InlineData(ResourceManager.ELoadMode.Resources)]
    [InlineData(ResourceManager.ELoadMode.HotReload)]
    public void AssetReleaseLeavesNoModeChosen(ResourceManager.ELoadMode mode)
    {
        ResourceManager.Instance!.ChangeLoadMode(mode);
        mManager.RegisterSceneSwitchStrategy("s", 0, [new ResourceManagerAssetsReleaseTask()]);
        mManager.Switch("s", null, null);
        RunUntilIdle();
        // After the release the mode is Max whichever mode was set before, so the next load has to
        // choose its mode again.
        Assert.Equal(ResourceManager.ELoadMode.Max, ResourceManager.Instance!.LoadMode);
    }
}
