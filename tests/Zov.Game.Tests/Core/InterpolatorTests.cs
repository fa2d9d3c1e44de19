/*
 * Checks the progress values an Interpolator derives from a clock, its begin time and its
 * duration. Most tests write the game clock's TimeSource directly instead of stepping frames,
 * which makes the progress exact. IsContinue is meant as a loop condition, and reading it can
 * change its state.
 */
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class InterpolatorTests : CoreEngineTest
{
    private readonly GameDirector mDirector;

    public InterpolatorTests() => mDirector = StartClocks();

    private void SetGameTime(float t) => mDirector.TimeAgentGame.TimeSource = t;

    [Fact]
    public void EasedReadOuts()
    {
        SetGameTime(10f);
        var ip = Interpolator.Create(2f);
        SetGameTime(11f);
        Assert.Equal(0.5f, ip.T);
        // Halfway through, the curve is already at 0.875, which equals 1 - 0.5^3, and the inverse
        // is the remainder.
        Assert.Equal(0.875f, ip.TeaseInOut, 5);
        Assert.Equal(0.125f, ip.InvTeaseInOut, 5);
        SetGameTime(10.5f);
        // At a progress of 0.25 the arc gives 4 * 0.25 * 0.75 = 0.75.
        Assert.Equal(0.75f, ip.Tarc, 5);
        Assert.Equal(0.75f, ip.InvT, 5);
    }

    [Fact]
    public void BeforeItsBeginTheProgressIsZero()
    {
        SetGameTime(5f);
        var ip = Interpolator.Create(1f);
        SetGameTime(4f);
        Assert.Equal(0f, ip.T);
        Assert.Equal(1f, ip.InvT);
        // Tinternal is the unclamped ratio, (4 - 5) / 1 = -1, while T is held at 0.
        Assert.Equal(-1f, ip.Tinternal);
    }

    [Fact]
    public void PunchIsZeroAtBothEnds()
    {
        SetGameTime(0f);
        var ip = Interpolator.Create(1f);
        Assert.Equal(0f, ip.TPunch());
        SetGameTime(1f);
        Assert.Equal(0f, ip.TPunch(-7f, 0.5f, 1.5f));
        SetGameTime(0.3f);
        Assert.NotEqual(0f, ip.TPunch());
    }

    [Fact]
    public void TheLoopEndsWithOnePassAtOne()
    {
        SetGameTime(0f);
        var ip = Interpolator.Create(1f);
        var seen = new List<float>();
        var t = 0f;
        // The passes see 0, 0.4, 0.8 and, at 1.2 s, a clamped 1. That last pass is granted once,
        // so the body can apply the end value.
        while (ip.IsContinue)
        {
            seen.Add(ip.T);
            t += 0.4f;
            SetGameTime(t);
        }

        Assert.Equal(1f, seen[^1]);
        Assert.Equal(4, seen.Count);
        Assert.False(ip.IsContinue);

        // A copy taken after the end carries the finished state and does not grant another final
        // pass.
        var copy = ip;
        Assert.False(copy.IsContinue);
    }

    [Fact]
    public void AFrozenClockHoldsTheProgress()
    {
        Host.Step(8);
        mDirector.GameTimeDilationHandler.ExpectTimeDilation = 0f;
        var ip = Interpolator.Create(0.5f);
        Host.Step(60);
        Assert.Equal(0f, ip.T);
        Assert.True(ip.IsContinue);

        var menu = Interpolator.Create(0.5f, EZovTimeType.P2MenuSetting);
        Host.Step(15);
        // The menu clock ignores the game handler: 15 frames are 0.25 s, half of 0.5 s.
        Assert.Equal(0.5f, menu.T, 3);
    }

    [Fact]
    public void AZeroDurationIsDoneAtOnceWithoutNaN()
    {
        SetGameTime(3f);
        // A zero duration counts as complete instead of dividing by zero, and a loop still gets
        // exactly one pass.
        var ip = Interpolator.Create(0f);
        Assert.Equal(1f, ip.T);
        Assert.False(float.IsNaN(ip.TeaseInOut));
        Assert.False(float.IsNaN(ip.TPunch()));
        Assert.True(ip.IsContinue);
        Assert.False(ip.IsContinue);
    }
}
