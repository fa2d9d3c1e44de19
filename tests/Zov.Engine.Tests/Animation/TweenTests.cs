/*
 * Checks tweens on transforms, interface components and plain variables: delay, easing, loops,
 * time sources, rotation modes, killing and completion. Each test opens a HeadlessHost, starts its
 * tweens and then moves them on with host.Step, so progress is steps times the host's step over
 * the duration. Most use linear easing, which lets the expected value be worked out by hand.
 * Tweens.activeCount is shared by the running tweens and shows whether finished or orphaned ones
 * were dropped.
 */
using System.Numerics;
using Zov.Engine.Tweening;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.Animation;

public class TweenTests
{
    [Fact]
    public void MoveWithDelayEaseAndCompletion()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("a");
        int completed = 0;
        go.transform.DOLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed++);
        // The first five steps use up only the 0.5 s delay. Five more are half of the 1 s move,
        // and the last five finish it, since the delay is not part of the duration.
        host.Step(5);
        Assert.Equal(0, go.transform.localPosition.X, 3);
        host.Step(5);
        Assert.Equal(5, go.transform.localPosition.X, 3);
        host.Step(5);
        Assert.Equal(10, go.transform.localPosition.X, 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void YoyoLoopsComeBackAndCountSteps()
    {
        using var host = new HeadlessHost(0.25f);
        float v = 0;
        int steps = 0;
        // The duration is that of one pass: 1 s up, then 1 s back. OnStepComplete runs at the end
        // of each pass, hence 2.
        Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        host.Step(4);
        Assert.Equal(1f, v, 3);
        host.Step(2);
        Assert.Equal(0.5f, v, 3);
        host.Step(2);
        Assert.Equal(0f, v, 3);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void TimeSourcesScaledUnscaledAndOwnClock()
    {
        using var host = new HeadlessHost(0.1f);
        Time.timeScale = 0f;
        float scaled = 0, unscaled = 0, own = 0;
        // The custom source is read as the time passed in each step, not as a running clock: four
        // steps of 0.05 give 0.2.
        float clock = 0.05f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(TweenTimeSource.Unscaled);
        Tweens.To(() => own, x => own = x, 1f, 1f).SetEase(Ease.Linear).SetTimeSource(() => clock);
        host.Step(4);
        Assert.Equal(0f, scaled, 3);
        Assert.Equal(0.4f, unscaled, 3);
        Assert.Equal(0.2f, own, 3);
        Time.timeScale = 1f;
    }

    [Fact]
    public void WheelSpinTurnsTheWholeWayAndFastTurnsTheShortWay()
    {
        using var host = new HeadlessHost(0.25f);
        var wheel = new GameObject("wheel");
        wheel.transform.localEulerAngles = new Vector3(0, 0, 90);
        // From 90 to 2925 degrees is a sweep of 2835 over 4 s, or 16 steps. FastBeyond360 keeps
        // the full turns.
        var spin = (Tweener<Vector3>)wheel.transform.DOLocalRotate(new Vector3(0, 0, 45 + 2880), 4f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Step(1);
        Assert.Equal(90f, spin.startValue.Z, 1);
        // One step turns 2835 / 16, about 177.19 degrees, to 267.19. The added 360 only matters
        // for a reading below 200.
        Assert.Equal(90 + 2835f / 16f, wheel.transform.localEulerAngles.Z + (wheel.transform.localEulerAngles.Z < 200 ? 360 : 0), 1);
        host.Step(15);
        // 2925 is eight full turns plus 45.
        Assert.Equal(45f, NormalizeAngle(wheel.transform.localEulerAngles.Z), 1);

        var dial = new GameObject("dial");
        dial.transform.localEulerAngles = new Vector3(0, 0, 350);
        // The default mode takes the short way: 350 is restated as -10, so the dial turns 20
        // degrees forward through 0, not 340 back.
        var t = (Tweener<Vector3>)dial.transform.DOLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(-10f, t.startValue.Z, 2);
        Assert.Equal(0f, NormalizeAngle(dial.transform.localEulerAngles.Z) % 360, 1);
    }

    /// <summary>
    /// Brings an angle into 0 to 360. The remainder of a negative number is negative in C#, so 360
    /// is added first: -10 gives 350.
    /// </summary>
    static float NormalizeAngle(float a) => ((a % 360) + 360) % 360;

    [Fact]
    public void TweenStopsWhenItsTargetIsDestroyedAndKillByTarget()
    {
        using var host = new HeadlessHost(0.1f);
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.transform.DOScale(2f, 1f);
        b.transform.DOScale(2f, 1f);
        EngineObject.DestroyImmediate(a);
        // DOKill returns how many tweens it ended. No step has run yet, so b keeps its scale of 1.
        Assert.Equal(1, b.transform.DOKill());
        host.Step(3);
        Assert.Equal(0, Tweens.activeCount);
        // The step also ran with a's tween pointing at a destroyed object: it was dropped without
        // an error.
        Assert.Equal(Vector3.One, b.transform.localScale);
    }

    [Fact]
    public void FadeAndFillOnInterface()
    {
        using var host = new HeadlessHost(0.25f);
        var go = new GameObject("g", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        var img = go.AddComponent<Image>();
        img.type = Image.Type.Filled;
        group.DOFade(0f, 1f).SetEase(Ease.Linear);
        img.DOFillAmount(0.5f, 1f).SetEase(Ease.Linear);
        // Half way: alpha goes from 1 to 0 and stands at 0.5, the fill goes from 1 to 0.5 and
        // stands at 0.75.
        host.Step(2);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.Equal(0.75f, img.fillAmount, 3);
        // The exception must not leave the tween update: the steps below still run and the fade
        // beside it still reaches 0.
        var kill = Tweens.Value(0, 10, 1, _ => throw new InvalidOperationException("bad callback"));
        host.Step(4);
        Assert.Equal(0f, group.alpha, 3);
        Assert.False(kill.isActive);
    }

    [Fact]
    public void CompleteJumpsToTheEnd()
    {
        using var host = new HeadlessHost(0.1f);
        float v = 0;
        bool done = false;
        var t = Tweens.To(() => v, x => v = x, 5f, 10f).OnComplete(() => done = true);
        host.Step(1);
        // Only 0.1 s of 10 s has passed, so the end value comes from this call, which also runs
        // OnComplete before it returns.
        t.Kill(complete: true);
        Assert.Equal(5f, v);
        Assert.True(done);
    }
}
