/*
 * Exercises the actions a tutorial step runs: once-only ids, clock freezing, waiting for a target,
 * unmasking and log texts. TutorialActionTests runs most actions directly as coroutines and
 * advances the host until they finish, or plays a small template through the panel.
 * GiveResourceTests boots the game with its real storage, plays a reward, relaunches and plays it
 * again. Once-only behaviour rests on two kinds of mark, one for the chain and one for the
 * action's place, and the tests remove the first to replay the chain while the second stays.
 */
using System.Collections;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Director;
using Zov.Game.Core;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Tutorial;

public class TutorialActionTests : TutorialTest
{
    private Coroutine Run(IEnumerator routine) => CoroutineHelper.StartCoroutine(routine)!;

    /// <summary>
    /// The id is chain * 100000 + category * 10000 + step * 100 + action. For 10010, 2, 3, 1 that
    /// gives 1001000000 + 20000 + 300 + 1 = 1001020301. Step and action thus have two digits each,
    /// and step -1 is written as 99.
    /// </summary>
    [Theory]
    [InlineData(10010, 2, 3, 1, 1001020301)]
    [InlineData(10010, 1, 0, 0, 1001010000)]
    [InlineData(20010, 4, 12, 10, 2001041210)]
    [InlineData(101, 3, 5, 2, 10130502)]
    [InlineData(10010, 4, -1, 0, 1001049900)] // no current step: step written 99
    public void OnceIdsJoinChainListStepAndPosition(int chain, int category, int step, int action, int expected) =>
        Assert.Equal(expected, ExecuteOnceAction.OnceId(chain, category, step, action));

    /// <summary>
    /// Chain 30010 would give 3001020301, above the int limit of 2147483647. Such an id must come
    /// out negative, yet equal for the same place and different for the next action, or two actions
    /// would share one mark.
    /// </summary>
    [Fact]
    public void OnceIdsThatDoNotFitStayNegativeAndDistinct()
    {
        var a = ExecuteOnceAction.OnceId(30010, 2, 3, 1);
        var b = ExecuteOnceAction.OnceId(30010, 2, 3, 2);
        Assert.True(a < 0 && b < 0);
        Assert.NotEqual(a, b);
        Assert.Equal(a, ExecuteOnceAction.OnceId(30010, 2, 3, 1));
    }

    [Fact]
    public void AOnceActionTakesTheIdOfItsPlaceAndRunsOnce()
    {
        Rows(Row(10010, 0));
        var trigger = new HandTrigger();
        var runs = 0;
        // Expected id 1001020301 comes from the position: the disabled steps still count, so this
        // step has index 3, while the null in the start list does not, so the action has index 1.
        // The start list is category 2.
        var once = new CountingOnce(() => runs++);
        Template(10010, () => new List<TutorialStep>
        {
            Step("0", new HandTrigger(), disabled: true), Step("1", new HandTrigger(), disabled: true), Step("2", new HandTrigger(), disabled: true),
            Step("3", trigger, start: [new Rec("first", Trace), null, once]),
        });
        Panel.TryPlayTutorial(10010);
        Host.Step(2);
        Assert.Equal(1001020301, once._saveId);
        Assert.Contains(1001020301, Marks.Marked);
        Assert.Equal(1, runs);

        // The same place again (the chain played once more) is skipped.
        Marks.Marked.Remove(10010);
        // Takes away the chain's mark alone, so that the chain can play again while the action's
        // own mark 1001020301 stays and makes it skip.
        Panel.SkipTutorial();
        Host.Step(2);
        Panel.TryPlayTutorial(10010);
        Host.Step(2);
        Assert.Equal(1, runs);
    }

    private sealed class CountingOnce(Action onRun) : ExecuteOnceAction
    {
        public override string LogInfo() => "count";

        protected override IEnumerator ExecuteOnce()
        {
            onRun();
            yield break;
        }
    }

    /// <summary>
    /// Two freezes must add one handler to the clock, not two; otherwise the single unfreeze would
    /// leave a handler behind and the clock would stay stopped. The panel holds that handler, and
    /// its property is null again after the release.
    /// </summary>
    [Fact]
    public void FreezingAClockTwiceStillNeedsOneUnfreeze()
    {
        var director = StartClocks();
        var clock = director.TimeAgentGameMechanism;
        var handlers = clock.HandlerCount;
        Run(new FrezeeTime { _freezeType = EZovTimeType.P0GameMechanism, _isFreeze = true }.Execute());
        Run(new FrezeeTime { _freezeType = EZovTimeType.P0GameMechanism, _isFreeze = true }.Execute());
        Assert.Equal(handlers + 1, clock.HandlerCount);
        var before = clock.TimeSource;
        Host.StepSeconds(0.5f);
        Assert.Equal(before, clock.TimeSource);

        Run(new FrezeeTime { _freezeType = EZovTimeType.P0GameMechanism, _isFreeze = false }.Execute());
        Assert.Equal(handlers, clock.HandlerCount);
        Assert.Null(Panel.TimeGameMechanismDilationHandler);
        Host.StepSeconds(0.5f);
        Assert.True(clock.TimeSource > before);

        // An unfreeze without a freeze and the test clock change nothing.
        Run(new FrezeeTime { _freezeType = EZovTimeType.P0GameMechanism, _isFreeze = false }.Execute());
        Run(new FrezeeTime { _freezeType = EZovTimeType.Test, _isFreeze = true }.Execute());
        Assert.Equal(handlers, clock.HandlerCount);
    }

    /// <summary>
    /// Without a limit of its own the wait is still running after 29.5 seconds and over after 30.5.
    /// The limit counts scaled time: with timeScale 0, even a limit of 1 second does not run out in
    /// 5 seconds.
    /// </summary>
    [Fact]
    public void WaitingForTargetGivesUpAfterItsLimitOfScaledTime()
    {
        var wait = Run(new WaitingForTarget { _key = "never" }.Execute());
        Host.StepSeconds(29.5f);
        Assert.False(wait.isDone);
        Host.StepSeconds(1f);
        Assert.True(wait.isDone);

        Time.timeScale = 0f;
        var frozen = Run(new WaitingForTarget { _key = "never", _maxWaitTimeSeconds = 1f }.Execute());
        Host.StepSeconds(5f);
        Assert.False(frozen.isDone);
        Time.timeScale = 1f;

        // This wait starts before its target exists and ends within two frames once a provider
        // with the key appears, far below the limit.
        var found = Run(new WaitingForTarget { _key = "soon" }.Execute());
        var go = new GameObject("soon", typeof(RectTransform));
        go.AddComponent<TutorialUIElementProvider>().SetData("soon", (RectTransform)go.transform, null);
        Host.Step(2);
        Assert.True(found.isDone);
    }

    /// <summary>
    /// Both actions start before any provider exists, so a lookup done once at the start would miss
    /// "late" too. After two frames the overlay has one hole, and the key that never appeared
    /// leaves a log line instead of an exception.
    /// </summary>
    [Fact]
    public void SetUnmaskAreaFindsATargetMadeInTheSameFrame()
    {
        var root = UiBuilder.Root("overlay");
        root.transform.SetParent(Panel.transform, false);
        var ui = TutorialUI.AddTo(root);
        Run(new SetUnmaskArea { _key = "late" }.Execute());
        Run(new SetUnmaskArea { _key = "missing" }.Execute());
        var go = new GameObject("late", typeof(RectTransform));
        go.transform.SetParent(UiManager.Instance!.GetUiGroupTransform(0), false);
        go.AddComponent<TutorialUIElementProvider>().SetData("late", (RectTransform)go.transform, null);
        Host.Step(2);
        Assert.Equal(1, ui._uiHollowOut!.HoleCount);
        Assert.Contains(Logs, l => l.Message.Contains("SetUnmaskArea failed, key = missing", StringComparison.Ordinal));
    }

    [Fact]
    public void ActionsDescribeThemselvesForTheLog()
    {
        Assert.Equal("_visible = True", new SetMaskVisible { _visible = true }.LogInfo());
        Assert.Equal("_keys = a,b, _active = False", new SetActiveByKey { _keys = ["a", "b"] }.LogInfo());
        Assert.Equal("_freezeType = P1Menu, _isFreeze = True", new FrezeeTime { _freezeType = EZovTimeType.P1Menu, _isFreeze = true }.LogInfo());
        Assert.Equal("_type=Diamond, _count=5", new GiveResource { _type = ETokenType.Diamond, _count = 5 }.LogInfo());
        // A guard on the number of action record types found through IAction: adding or removing
        // one changes 19 and has to be matched here.
        Assert.Equal(19, TutorialTemplates.RecordTypes(typeof(IAction)).Count());
    }
}

/// <summary>The once-only reward against the real save.</summary>
public class GiveResourceTests : DirectorTest
{
    [Fact]
    public void ATutorialRewardIsGrantedOnceAndSavedWithItsMark()
    {
        BootAndSettle();
        var trigger = new HandTrigger();
        // The factory builds a new object per play. Three disabled steps come first so that the
        // reward sits at step 3, action 1 of the start list, which gives the id 1001020301 looked
        // for below.
        TutorialTemplates.Register("Test/Reward", () =>
        {
            var go = new GameObject("reward", typeof(RectTransform));
            var steps = new List<TutorialStep>();
            for (var i = 0; i < 3; i++)
                steps.Add(new TutorialStep { _isDisabled = true });
            steps.Add(new TutorialStep
            {
                _endStepTrigger = trigger,
                _onStepStart = [new SetAllowOverCook { _allowOverCook = true }, new GiveResource { _type = ETokenType.Diamond, _count = 5 }],
            });
            go.AddComponent<TutorialFlowControl>()._tutorialSteps = steps;
            return go;
        });
        try
        {
            TutorialTable.Source = new OrderedDictionary<string, TutorialTableData>(StringComparer.Ordinal)
            {
                ["10010"] = new() { ID = 10010, tutorialPrefabPath = "Test/Reward" },
            };
            // Storage and panel here belong to the first launch. After the relaunch the test reads
            // both through Instance again, since these references would still point at the old
            // objects.
            var storage = GameStorage.Instance!;
            var diamonds = storage.diamond.Value;
            var panel = TutorialPanel.Instance!;
            panel.TryPlayTutorial(10010);
            Host.Step(3);
            Assert.Equal(diamonds + 5, storage.diamond.Value);
            Assert.True(Director.GuideIsMarked(1001020301));
            // The logged result tells whether the mark was already there: False on the first play,
            // so the reward runs, and True on the replay, so it is skipped.
            Assert.Contains(Logs, l => l.Message.Contains("ExecuteOnceAction Load id=1001020301, result=False", StringComparison.Ordinal));

            // Both reached the save: a relaunch sees the reward and the mark.
            Relaunch();
            BootAndSettle();
            Assert.Equal(diamonds + 5, GameStorage.Instance!.diamond.Value);
            Assert.True(Director.GuideIsMarked(1001020301));

            // The same place in a second play grants nothing.
            TutorialTable.Source = new OrderedDictionary<string, TutorialTableData>(StringComparer.Ordinal)
            {
                ["10010"] = new() { ID = 10010, tutorialPrefabPath = "Test/Reward" },
            };
            // With the chain's mark gone the chain may start again; the reward's mark 1001020301
            // is kept, and that mark alone must stop a second grant of 5.
            GameStorage.Instance!.guideSaveIds.Value.Remove(10010);
            TutorialPanel.Instance!.TryPlayTutorial(10010);
            Host.Step(3);
            Assert.Equal(diamonds + 5, GameStorage.Instance.diamond.Value);
            Assert.Contains(Logs, l => l.Message.Contains("ExecuteOnceAction Load id=1001020301, result=True", StringComparison.Ordinal));
        }
        finally
        {
            // Templates and table are static and would carry over into later tests, so both are
            // emptied even when an assertion fails.
            TutorialTemplates.Unregister("Test/Reward");
            TutorialTable.Source = new OrderedDictionary<string, TutorialTableData>(StringComparer.Ordinal);
        }
    }
}
