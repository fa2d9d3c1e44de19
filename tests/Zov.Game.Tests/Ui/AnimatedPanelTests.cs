/*
 * Checks how panels with enter and exit animations move, lock input and close. Each test opens a
 * TestAnimPanel by mode number, advances the setting-menu clock or the host's frames, and reads
 * position, alpha, scale, lock state and events. Modes 0 and 1 play a slide and a pop, while -1
 * and 2 have no standard animation but close through the same call. The lock is a counter, so an
 * enter and an exit can hold it together.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Ui;

public class AnimatedPanelTests : UiTestBase
{
    /// <summary>
    /// The mode is part of the panel's name: Open(0) asks for "TestAnimPanel0" and Open(-1) for
    /// "TestAnimPanel-1".
    /// </summary>
    private TestAnimPanel Open(int mode) =>
        Ui.InstantiatePanel<TestAnimPanel>(Ui.GetUiGroupTransform(1), "TestAnimPanel" + mode)!;

    private static Vector3 Body(TestAnimPanel p) => p.rootCanvasGroup!.transform.position;

    [Fact]
    public void SlideEnterRunsFromStartToRestOnTheSettingMenuClockWhileTheGameClocksAreFrozen()
    {
        // With the game clocks frozen and GameTime compared at the end, only the setting-menu
        // clock can have driven the animation.
        FreezeGameClocks();
        var gameTime = ZovTime.GameTime;
        var panel = Open(0);
        var s = panel.commonAnimSettings;
        // No frame has run since opening, so the start pose has to be set during the opening
        // itself.
        Assert.Equal(s.showP0!.position, Body(panel));
        Assert.Equal(0f, panel.rootCanvasGroup!.alpha);
        Assert.Equal(0f, s.colliderBgImage!.color.a);
        Assert.Equal(300f, s.bgSkewImage!.OffsetLeftBottom.X);
        Assert.True(panel.PanelIsLocked);

        var start = SettingMenuTime;
        // The slide takes about 0.4 seconds, so 0.2 is near its middle and alpha near 0.5. The
        // 0.25 that follows makes 0.45 in all, just past the end.
        StepSettingMenu(0.2f);
        Assert.InRange(panel.rootCanvasGroup.alpha, 0.4f, 0.6f);
        Assert.True(panel.PanelIsLocked);

        StepSettingMenu(0.25f);
        Assert.Equal(s.showP1!.position, Body(panel));
        Assert.Equal(1f, panel.rootCanvasGroup.alpha);
        Assert.Equal(0.5f, s.colliderBgImage.color.a, 3);
        Assert.Equal(0f, s.bgSkewImage.OffsetRightBottom.X);
        // The panel is at rest already; these frames let the finished hook run and the lock go.
        Host.Step(2);
        Assert.Equal(1, panel.finishedCalls);
        Assert.InRange(panel.finishedAt - start, 0.4f, 0.5f);
        Assert.False(panel.PanelIsLocked);
        Assert.Equal(gameTime, ZovTime.GameTime);
    }

    [Fact]
    public void PopEnterScalesFromSixTenthsAndUnlocksAfterItsFinishedHook()
    {
        var panel = Open(1);
        Assert.Equal(0.6f, panel.rootCanvasGroup!.transform.localScale.X, 3);
        StepSettingMenu(0.25f);
        Assert.Equal(1f, panel.rootCanvasGroup.transform.localScale.X, 3);
        Host.Step(2);
        Assert.Equal(1, panel.finishedCalls);
        Assert.False(panel.PanelIsLocked);
    }

    [Fact]
    public void ButtonsAreDeadWhileTheEnterAnimationRuns()
    {
        var panel = Open(1);
        // The same point is tapped twice. The second tap counts, which proves that a button lies
        // there and that the first was held back by the lock, not a miss.
        var centre = new Vector2(360, 640);
        Host.Step();
        Host.Tap(centre);
        Assert.Equal(0, panel.clicks);
        StepSettingMenu(0.3f);
        Host.Step(2);
        Host.Tap(centre);
        Assert.Equal(1, panel.clicks);
    }

    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 0.2f)]
    public void FadeAndDestroyFiresEarlyAtOnceAndDestroyAfterTheExit(int mode, float exitTime)
    {
        var panel = Open(mode);
        // Lets the enter animation end first, so the lock and the time measured below belong to
        // the exit alone.
        StepSettingMenu(0.5f);
        Host.Step(2);
        // A negative start value means "not fired yet", which the RunUntil condition below relies
        // on.
        var early = -1f;
        var destroyed = -1f;
        panel.OnPanelEarlyDestroy += _ => early = SettingMenuTime;
        panel.OnPanelDestroy += (_, _) => destroyed = SettingMenuTime;
        var start = SettingMenuTime;
        panel.FadeAndDestroy();
        // The times are exactly equal because the early event fires inside the FadeAndDestroy
        // call, before another frame. The destroy event has to follow 0.2 to 0.3 seconds later.
        Assert.Equal(start, early);
        Assert.True(panel.PanelIsLocked);
        Host.RunUntil(() => destroyed >= 0, 2f);
        Assert.InRange(destroyed - start, exitTime, exitTime + 0.1f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void APanelWithoutAStandardAnimationStillClosesWhenAskedTo(int mode)
    {
        var panel = Open(mode);
        Assert.False(panel.PanelIsLocked);
        var events = new List<string>();
        panel.OnPanelEarlyDestroy += _ => events.Add("early");
        panel.OnPanelDestroy += (_, _) => events.Add("destroy");
        panel.FadeAndDestroy();
        Host.Step();
        // The order matters as well as the events: without an exit to wait for, both arrive within
        // one frame, early first.
        Assert.Equal(["early", "destroy"], events);
        Assert.False(panel.IsAlive());
    }

    [Fact]
    public void AnAnimationStoppedMidwayGivesItsLockBack()
    {
        var panel = Open(0);
        Host.Step(3);
        Assert.True(panel.PanelIsLocked);
        // Hiding and recovering the panel ends the running enter animation, and its lock has to be
        // released although the animation never finished.
        panel.HidePanel();
        panel.RecoveryHiddenPanel();
        Assert.False(panel.PanelIsLocked);

        panel.ShowEnterUiAnimation();
        Host.Step(2);
        // An explicit stop has to release the lock too, and leave the canvas group taking
        // raycasts, or the panel would stay dead to input.
        panel.StopUiAnimations();
        Assert.False(panel.PanelIsLocked);
        Assert.True(panel.rootCanvasGroup!.blocksRaycasts);
    }

    [Fact]
    public void AnExitDuringTheEnterCountsBothLocksAndEndsThePanel()
    {
        var panel = Open(0);
        Host.Step(2);
        panel.FadeAndDestroy();
        // One lock comes from the enter that is still running and one from the exit just started.
        Assert.Equal(2, panel.PanelLockCounter);
        Host.RunUntil(() => !panel.IsAlive(), 2f);
        Assert.False(panel.IsAlive());
    }
}
