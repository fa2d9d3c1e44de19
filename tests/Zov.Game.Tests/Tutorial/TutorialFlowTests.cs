/*
 * Follows a tutorial flow from its first step to its finish actions, and checks the triggers that
 * end a step. TutorialFlowTests registers a row and a template, starts it through the panel, fires
 * a HandTrigger or skips, and compares the Trace that the Rec actions write. StepTriggerTests arms
 * triggers directly with a callback that counts ends, without a flow around them. GuideLayerTests
 * covers the guide director and the text of a guide item. Actions and step changes need frames, so
 * the host is stepped between a trigger and the checks.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Tutorial;
using WaitForSeconds = Zov.Game.Tutorial.WaitForSeconds;

namespace Zov.Game.Tests.Tutorial;

public class TutorialFlowTests : TutorialTest
{
    /// <summary>
    /// Read from the player at each use, because a chain replaces the flow control when its next
    /// row begins. It is valid only after a tutorial has started.
    /// </summary>
    private TutorialFlowControl Flow => Panel.Player.FlowControl!;

    [Fact]
    public void ADisabledStepIsPassedOverWithOneStepChange()
    {
        Rows(Row(6001, 0));
        HandTrigger first = new(), last = new();
        Template(6001, () => new List<TutorialStep>
        {
            Step("a", first, awake: [new Rec("a.awake", Trace)], start: [new Rec("a.start", Trace)], exit: [new Rec("a.exit", Trace)]),
            Step("b", new HandTrigger(), awake: [new Rec("b.awake", Trace)], exit: [new Rec("b.exit", Trace)], disabled: true),
            Step("c", last, awake: [new Rec("c.awake", Trace)], start: [new Rec("c.start", Trace)], exit: [new Rec("c.exit", Trace)]),
        }, () => [new Rec("finish", Trace)]);
        Panel.TryPlayTutorial(6001);
        Host.Step(2);
        // Missing steps are noted as -1. Passing over the disabled step 1 must raise a single
        // change (0, 2), not (0, 1) followed by (1, 2), so listeners never see a disabled step as
        // current.
        var changes = new List<(int, int)>();
        Flow.CurrentStepChanged += (o, n) => changes.Add((o?.StepIndex ?? -1, n?.StepIndex ?? -1));

        first.Fire!();
        Host.Step(2);
        Assert.Equal([(0, 2)], changes);
        Assert.Equal(2, Flow.CurrentStepIndex);
        Assert.Equal(1, last.Armed);

        last.Fire!();
        Host.Step(2);
        // An ended Rec adds a second entry with ":done"; those are filtered out to leave the order
        // in which the actions began. The disabled step contributes neither its awake nor its exit
        // actions.
        Assert.Equal(["a.awake", "a.start", "a.exit", "c.awake", "c.start", "c.exit", "finish"], Trace.Where(t => !t.EndsWith(":done")));
        Assert.False(Panel.IsRunning);
        Assert.Equal([6001], Marks.MarkCalls);
    }

    /// <summary>
    /// The "slow" action needs 30 frames and is cut off after about 3. The skip is followed by 42
    /// frames, so a coroutine left running would have written "slow:done" and then "after". One end
    /// event, one mark and an unarmed trigger show that the flow closed once.
    /// </summary>
    [Fact]
    public void ASkipDuringTheStartListEndsTheTutorialOnceWithoutArmingTheTrigger()
    {
        Rows(Row(6101, 0));
        var trigger = new HandTrigger();
        Template(6101, () => new List<TutorialStep>
        {
            Step("a", trigger, start: [new Rec("slow", Trace, frames: 30), new Rec("after", Trace)]),
        }, () => [new Rec("finish", Trace, frames: 10)]);
        var ends = 0;
        Panel.OnTutorialEnd += () => ends++;
        Panel.TryPlayTutorial(6101);
        Host.Step(3);
        Assert.Equal(["slow"], Trace);

        Panel.SkipTutorial();
        // The finish action takes 10 frames and is still running after these 2, so the second skip
        // falls in the middle of it.
        Host.Step(2);
        // A second skip while the finish actions run changes nothing.
        Panel.SkipTutorial();
        Host.Step(40);
        Assert.Equal(["slow", "finish", "finish:done"], Trace);
        Assert.Equal(0, trigger.Armed);
        Assert.Equal(1, ends);
        Assert.Equal([6101], Marks.MarkCalls);
    }

    /// <summary>
    /// Null entries take no index: in the start list x, null, y the actions get 0 and 1, and in an
    /// exit list that begins with null the first real action still gets 0. Once-only ids are built
    /// from this index, so counting nulls would move them.
    /// </summary>
    [Fact]
    public void TheActionIndexCountsOnlyNonEmptyEntries()
    {
        Rows(Row(6201, 0));
        var seen = new List<(WorkFlowCatagory, int, int)>();
        // Called from inside a running action, so it records the flow's category, step and action
        // index as that action sees them.
        void Note() => seen.Add((Flow.CurrentActionCatagory, Flow.CurrentStepIndex, Flow.CurrentActionIndex));
        var trigger = new HandTrigger();
        Template(6201, () => new List<TutorialStep>
        {
            Step("a", trigger, start: [new Rec("x", Trace, onRun: Note), null, new Rec("y", Trace, onRun: Note)],
                exit: [null, new Rec("z", Trace, onRun: Note)]),
            Step("b", null, awake: [new Rec("w", Trace, onRun: Note)]),
        }, () => [null, new Rec("f", Trace, onRun: Note)]);
        Panel.TryPlayTutorial(6201);
        Host.Step(2);
        trigger.Fire!();
        Host.Step(2);
        // Step "b" has no trigger and would stay current for good; the skip is what leads to the
        // finish list, which runs with step 1 still current.
        Panel.SkipTutorial();
        Host.Step(2);
        // The exit list of step 0 runs while step 1 is already the current step.
        Assert.Equal([
            (WorkFlowCatagory.Start, 0, 0), (WorkFlowCatagory.Start, 0, 1),
            (WorkFlowCatagory.Exit, 1, 0), (WorkFlowCatagory.Awake, 1, 0),
            (WorkFlowCatagory.Finish, 1, 0),
        ], seen);
    }

    [Fact]
    public void AFlowWithoutEnabledStepsGoesStraightToItsFinishActions()
    {
        Rows(Row(6301, 0));
        Template(6301, () => new List<TutorialStep> { Step("off", new HandTrigger(), awake: [new Rec("off", Trace)], disabled: true) },
            () => [new Rec("finish", Trace)]);
        Panel.TryPlayTutorial(6301);
        Host.Step(3);
        Assert.Equal(["finish", "finish:done"], Trace);
        Assert.False(Panel.IsRunning);
    }

    /// <summary>
    /// The first trigger keeps its callback after its step has ended. Firing it again must not end
    /// step 1, which is current by then; the flow logs "No current step" and stays where it is.
    /// </summary>
    [Fact]
    public void AStaleStepEndChangesNothing()
    {
        Rows(Row(6401, 0));
        HandTrigger first = new(), second = new();
        Template(6401, () => new List<TutorialStep> { Step("a", first), Step("b", second) });
        Panel.TryPlayTutorial(6401);
        Host.Step(2);
        first.Fire!();
        Host.Step(2);
        first.Fire!();
        Host.Step(2);
        Assert.Equal(1, Flow.CurrentStepIndex);
        Assert.Contains("No current step", Errors);
    }

    /// <summary>
    /// A trigger armed on a static event would outlive its tutorial if the skip did not remove it,
    /// and could then end a step in a later one. The listener count has to go from 1 back to 0.
    /// </summary>
    [Fact]
    public void TheTriggerOfASkippedTutorialLeavesTheGlobalEvents()
    {
        Rows(Row(6501, 0));
        Template(6501, () => new List<TutorialStep>
        {
            Step("wait", new WaitCallEnd { _callEndType = CallEndType.FoodDropped }),
        });
        Panel.TryPlayTutorial(6501);
        Host.Step(3);
        Assert.Equal(1, WaitCallEnd.Call.ListenerCount);
        Panel.SkipTutorial();
        Host.Step(2);
        Assert.False(Panel.IsRunning);
        Assert.Equal(0, WaitCallEnd.Call.ListenerCount);
    }

    /// <summary>
    /// Row 6601 names 6602 as next, so the panel keeps running when the first flow ends. The single
    /// child under the panel shows that the old flow object is gone before the new one is checked,
    /// and the chain is marked once, under the id of its first row.
    /// </summary>
    [Fact]
    public void AChainPlaysItsRowsOneAfterTheOther()
    {
        Rows(Row(6601, 0, next: 6602), Row(6602, 0));
        WaitingTemplate(6601);
        WaitingTemplate(6602);
        Panel.TryPlayTutorial(6601);
        Finish(6601);
        Assert.True(Panel.IsRunning);
        Assert.Equal("tutorialFlowControl:6602", Flow.Name);
        Assert.Single(Panel.transform.Cast<Transform>());
        Finish(6602);
        Assert.False(Panel.IsRunning);
        Assert.Equal(["finish6601", "finish6601:done", "finish6602", "finish6602:done"], Trace);
        Assert.Equal([6601], Marks.MarkCalls);
    }
}

public class StepTriggerTests : TutorialTest
{
    /// <summary>
    /// Kinds outside the mask leave the trigger armed. The first matching kind ends the step and
    /// drops the subscription, so the second raise of the same kind finds no listener and the count
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(TutorialInputTypeFlag.PointerDown)]
    [InlineData(TutorialInputTypeFlag.PointerUp)]
    public void AMaskOfDownAndUpEndsOnEitherOnce(TutorialInputTypeFlag kind)
    {
        var ends = 0;
        var trigger = new WaitInputCallEnd { _inputTypeFlag = TutorialInputTypeFlag.PointerDown | TutorialInputTypeFlag.PointerUp };
        trigger.Execute(() => ends++);
        WaitInputCallEnd.OnReceiveInput.Raise(TutorialInputTypeFlag.Click);
        WaitInputCallEnd.OnReceiveInput.Raise(TutorialInputTypeFlag.Drag);
        Assert.Equal(0, ends);
        WaitInputCallEnd.OnReceiveInput.Raise(kind);
        WaitInputCallEnd.OnReceiveInput.Raise(kind);
        Assert.Equal(1, ends);
        Assert.False(WaitInputCallEnd.OnReceiveInput.HasListeners);
    }

    /// <summary>
    /// While the first raise runs, "first" removes "second" and adds "late". The raise still calls
    /// "second" and not "late", so a handler can change the subscriptions without disturbing the
    /// round in progress; the change shows in the next raise.
    /// </summary>
    [Fact]
    public void ARaiseGoesOverTheHandlersSubscribedWhenItBegan()
    {
        var calls = new List<string>();
        var signal = new TutorialSignal<int>();
        Action<int> late = _ => calls.Add("late");
        Action<int> second = _ => calls.Add("second");
        Action<int> first = _ =>
        {
            calls.Add("first");
            signal.Remove(second);
            signal.Add(late);
        };
        signal.Add(first);
        signal.Add(second);
        signal.Raise(0);
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        signal.Raise(0);
        Assert.Equal(["first", "late"], calls);
    }

    /// <summary>
    /// Each trigger compares the raised type with its own. Two of the three listeners match, end
    /// once and leave, so the second raise does nothing and one listener remains.
    /// </summary>
    [Fact]
    public void OneDiscardEndsBothArmedFoodDroppedTriggers()
    {
        int a = 0, b = 0, other = 0;
        new WaitCallEnd { _callEndType = CallEndType.FoodDropped }.Execute(() => a++);
        new WaitCallEnd { _callEndType = CallEndType.FoodDropped }.Execute(() => b++);
        new WaitCallEnd { _callEndType = CallEndType.SpecifiedCustomerLeave }.Execute(() => other++);
        WaitCallEnd.Raise(CallEndType.FoodDropped);
        WaitCallEnd.Raise(CallEndType.FoodDropped);
        Assert.Equal((1, 1, 0), (a, b, other));
        Assert.Equal(1, WaitCallEnd.Call.ListenerCount);
    }

    /// <summary>
    /// Arming the trigger shows the hidden button. The callback must still find it active, so the
    /// step ends first and the button is hidden after; the second click then adds no further end.
    /// </summary>
    [Fact]
    public void WaitButtonEndsTheStepBeforeItHidesTheButton()
    {
        var go = new GameObject("next", typeof(RectTransform));
        var button = go.AddComponent<Button>();
        go.SetActive(false);
        var shownAtEnd = new List<bool>();
        new WaitButton { _button = button }.Execute(() => shownAtEnd.Add(go.activeSelf));
        Assert.True(go.activeSelf);
        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.Equal([true], shownAtEnd);
        Assert.False(go.activeSelf);

        // Without a button nothing happens (the step waits for a skip).
        new WaitButton().Execute(() => shownAtEnd.Add(false));
        Assert.Single(shownAtEnd);
    }

    /// <summary>
    /// The game clock is held at 0 by a handler, yet the 2 second wait is open after 1.5 seconds
    /// and over after 2.5. Engine timeScale 0 does stop it: 5 more seconds leave the count at 1.
    /// </summary>
    [Fact]
    public void WaitForSecondsFollowsTheEngineTimeScaleOnly()
    {
        var director = StartClocks();
        var ends = 0;
        var handler = director.TimeAgentGame.RegisterTimeDilationHandler();
        handler.ExpectTimeDilation = 0f;
        new WaitForSeconds { _seconds = 2f }.Execute(() => ends++);
        Host.StepSeconds(1.5f);
        Assert.Equal(0, ends);
        Host.StepSeconds(1f);
        Assert.Equal(1, ends);

        Time.timeScale = 0f;
        new WaitForSeconds { _seconds = 2f }.Execute(() => ends++);
        Host.StepSeconds(5f);
        Assert.Equal(1, ends);
        Time.timeScale = 1f;
    }
}

public class GuideLayerTests : TutorialTest
{
    /// <summary>
    /// StartGuide is accepted but starts nothing: no guide runs and the current id stays 0.
    /// </summary>
    [Fact]
    public void TheGuideDirectorNeverRunsAGuide()
    {
        var guide = GuideDirector.Instance;
        guide.StartGuide(GuideConstant.k11010, null);
        Assert.False(guide.GuideIsRuning);
        Assert.Equal(0, guide.CurrentId);
    }

    [Fact]
    public void GenericGuideItemTranslatesMarkupAndKeepsPlainText()
    {
        var go = new GameObject("item", typeof(RectTransform));
        var item = go.AddComponent<GenericGuideItem>();
        item.text = new GameObject("t", typeof(RectTransform)).AddComponent<Text>();
        // The table is static, so it is set to null again at the end to keep this translation out
        // of other tests. Text in the form _("key") is looked up in it; other text is shown
        // unchanged.
        i18N.Initialize(new Dictionary<string, string> { ["Skip"] = "Passer" });
        item.SetText("plain words");
        Assert.Equal("plain words", item.text.text);
        item.SetText("_(\"Skip\")");
        Assert.Equal("Passer", item.text.text);
        i18N.Initialize(null);
    }
}
