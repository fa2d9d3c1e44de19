/*
 * Exercises the game clocks on a headless engine whose frames last 1/60 s unless a test passes its
 * own delta. StartClocks first initialises SmoothTime, then registers the director's clocks, and
 * Host.Step lets them advance. A clock folds the values of its registered handlers into one
 * dilation and multiplies the smoothed frame time by it. Tests that check exact amounts first run
 * eight frames, because the smoothed delta is a mean over eight.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class ClockTests : CoreEngineTest
{
    [Fact]
    public void DirectorRegistersFourClocksInTickOrder()
    {
        var d = StartClocks();
        // The tick order is not numeric: identifier 2 comes last.
        Assert.Equal(new[] { 1, 3, 4, 2 }, TimeManager.Instance!.TimeAgents.Select(a => a.Identifier));
        Assert.Equal(1, d.TimeAgentGame.HandlerCount);
        Assert.Equal(1, d.TimeAgentMenu.HandlerCount);
        Assert.Equal(1, d.TimeAgentGameSettingMenu.HandlerCount);
        Assert.Equal(0, d.TimeAgentGameMechanism.HandlerCount);
        Assert.Same(d.TimeAgentGameMechanism, d.GetTimeAgent(EZovTimeType.P0GameMechanism));
        // An enum value without a clock, or one outside the named values, yields null rather than
        // an exception.
        Assert.Null(d.GetTimeAgent(EZovTimeType.Test));
        Assert.Null(d.GetTimeAgent((EZovTimeType)99));
        Assert.Equal("[TimeManager]", TimeManager.Instance.gameObject.name);
    }

    [Fact]
    public void ClocksAdvanceBySmoothedTimeTimesFoldedDilation()
    {
        var d = StartClocks();
        Host.Step(8);
        var before = (game: ZovTime.GameTime, mech: ZovTime.GameMechanismTime, menu: ZovTime.MenuTime);

        // The default handler stays registered beside the pause, and the smaller value wins, so
        // one zero stops the clock. The mechanism clock starts with no handlers and needs its own
        // pause.
        var pauseGame = d.TimeAgentGame.RegisterTimeDilationHandler();
        var pauseMech = d.TimeAgentGameMechanism.RegisterTimeDilationHandler();
        pauseGame.ExpectTimeDilation = 0f;
        pauseMech.ExpectTimeDilation = 0f;
        Host.Step(10);

        Assert.Equal(before.game, ZovTime.GameTime);
        Assert.Equal(before.mech, ZovTime.GameMechanismTime);
        // The menu clock has separate handlers, so it still gains ten full frames, 10 / 60 s.
        Assert.Equal(before.menu + 10f / 60f, ZovTime.MenuTime, 4);
        Assert.Equal(0f, ZovTime.GameTimeDilation);
        Assert.Equal(0f, ZovTime.GameDeltaTime);

        // Removing the pause leaves only the default handler, now 0.5: six frames add 0.5 * 6 / 60
        // = 0.05 s. The mechanism pause is still registered, so that clock stays put.
        d.TimeAgentGame.UnregisterTimeDilationHandler(pauseGame);
        d.GameTimeDilationHandler.ExpectTimeDilation = 0.5f;
        Host.Step(6);
        Assert.Equal(before.game + 0.5f * 6f / 60f, ZovTime.GameTime, 4);
        Assert.Equal(0.5f / 60f, ZovTime.GameDeltaTime, 5);
        Assert.Equal(before.mech, ZovTime.GameMechanismTime);
    }

    [Fact]
    public void HandlersFoldByMinOrMax()
    {
        StartClocks();
        // This clock is ticked by hand; a changed handler value shows in TimeDilation only after
        // the next Tick.
        var clock = new TimeAgent(9);
        Host.Step(8);

        var a = clock.RegisterTimeDilationHandler();
        Assert.Equal(1f, a.ExpectTimeDilation);
        var b = clock.RegisterTimeDilationHandler();
        b.ExpectTimeDilation = 0.5f;
        clock.Tick();
        Assert.Equal(0.5f, clock.TimeDilation);

        var stop = clock.RegisterTimeDilationHandler();
        stop.ExpectTimeDilation = 0f;
        clock.Tick();
        Assert.Equal(0f, clock.TimeDilation);
        Assert.True(clock.UnregisterTimeDilationHandler(stop));
        // A second removal of the same handler returns false and does not throw.
        Assert.False(clock.UnregisterTimeDilationHandler(stop));
        clock.Tick();
        Assert.Equal(0.5f, clock.TimeDilation);

        clock.TimeDilationHandlerRuler = TimeAgent.ETimeDilationHandlerRuler.Max;
        // Under Max the handlers 2 and 0.5 fold to 2, so the result may exceed 1.
        a.ExpectTimeDilation = 2f;
        clock.Tick();
        Assert.Equal(2f, clock.TimeDilation);

        // With no handlers the fold falls back to BaseTimeDilation, under Max too.
        var empty = new TimeAgent(10) { BaseTimeDilation = 0.25f, TimeDilationHandlerRuler = TimeAgent.ETimeDilationHandlerRuler.Max };
        empty.Tick();
        Assert.Equal(0.25f, empty.TimeDilation);
    }

    /// <summary>
    /// Between them the rows put the smallest and the largest value in first, middle and last
    /// place, so a fold that favours one position fails.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0.75f)]
    [InlineData(0.75f, 0.25f, 0.5f)]
    [InlineData(0.5f, 0.75f, 0.25f)]
    [InlineData(0.75f, 0.5f, 0.25f)]
    public void TheFoldDoesNotDependOnTheOrderHandlersCameIn(float first, float second, float third)
    {
        StartClocks();
        var min = new TimeAgent(11);
        // The base of 0.1 lies below all the handler values, so the expected 0.75 can only come
        // from a handler.
        var max = new TimeAgent(12) { BaseTimeDilation = 0.1f, TimeDilationHandlerRuler = TimeAgent.ETimeDilationHandlerRuler.Max };
        foreach (var d in new[] { first, second, third })
        {
            min.RegisterTimeDilationHandler().ExpectTimeDilation = d;
            max.RegisterTimeDilationHandler().ExpectTimeDilation = d;
        }
        min.Tick();
        max.Tick();
        Assert.Equal(0.25f, min.TimeDilation);
        Assert.Equal(0.75f, max.TimeDilation);
    }

    [Fact]
    public void SmoothedDeltaIsTheMeanOfEightFrames()
    {
        StartClocks();
        Host.Step(8);
        Host.StepDelta(0.5f);
        // The long frame pushes out the oldest of the eight: seven frames of 1/60 plus 0.5,
        // divided by 8, is about 0.077.
        Assert.Equal((7f / 60f + 0.5f) / 8f, SmoothTime.Instance!.SmoothUnscaleDeltaTime, 5);
    }

    [Fact]
    public void EveryReadOutIsZeroOnceTheDirectorIsGone()
    {
        StartClocks();
        Host.Step(5);
        Assert.True(ZovTime.MenuTime > 0f);
        GameDirector.Release();
        Host.Step();
        Assert.Equal(0f, ZovTime.GameTime);
        Assert.Equal(0f, ZovTime.MenuDeltaTime);
        Assert.Equal(0f, ZovTime.GameSettingMenuTimeDilation);
        Assert.Equal(0f, ZovTime.GameMechanismDeltaTime);
    }

    [Fact]
    public void ReadingAClockBeforeStartUpMakesNoDirector()
    {
        // StartClocks is left out on purpose: the reads come first so that the checks below would
        // catch a getter that creates the director.
        Assert.Equal(0f, ZovTime.GameTime);
        Assert.Equal(0f, Interpolator.Create(1f).T);
        Assert.False(GameDirector.Available);
        Assert.Null(GameObject.Find("[GameDirector]"));
    }

    [Fact]
    public void ChangingADefaultScaleTicksAllClocksAtOnce()
    {
        var d = StartClocks();
        Host.Step(8);
        var menu = ZovTime.MenuTime;
        ZovTime.ChangeMenuTimeDefaultTimeScale(0.5f);
        Assert.Equal(0.5f, d.MenuTimeDilationHandler.ExpectTimeDilation);
        // No frame is stepped in between, so the gain of 0.5 / 60 comes from the tick made by the
        // call itself, already at the new scale.
        Assert.Equal(menu + 0.5f / 60f, ZovTime.MenuTime, 5);
    }
}

public class TimeScaleSyncTests : CoreEngineTest
{
    [Fact]
    public void AnimationsFollowTheGameClock()
    {
        var d = StartClocks();
        var go = new GameObject("anim");
        var animator = go.AddComponent<Animator>();
        go.AddComponent<AnimatorTimeScaleSync>().animator = animator;
        var skeleton = new GameObject("skel").AddComponent<SkeletonGraphic>();
        new GameObject("sync").AddComponent<SkeletalTimeScaleSync>().skeletonGraphic = skeleton;

        d.GameTimeDilationHandler.ExpectTimeDilation = 0f;
        // Two frames are enough whether the clock or the sync component runs first within a frame.
        Host.Step(2);
        Assert.Equal(0f, animator.speed);
        Assert.Equal(0f, skeleton.timeScale);

        d.GameTimeDilationHandler.ExpectTimeDilation = 1f;
        Host.Step(2);
        Assert.Equal(1f, animator.speed);
    }
}
