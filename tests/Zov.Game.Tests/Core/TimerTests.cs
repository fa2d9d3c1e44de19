/*
 * Drives a Timer with a hand-set clock, so its states and read-outs can be checked at exact times.
 * A timer goes from idle through Start to running, and Update compares the clock with the
 * interval, runs the action and moves the state on. Time passes for a timer only when a test
 * changes mNow, and nothing fires until Update is called.
 */
using Zov.Game;
using Zov.Game.Core;
using Timer = Zov.Game.Core.Timer;

namespace Zov.Game.Tests.Core;

public class TimerTests : GameTest
{
    private float mNow;

    /// <summary>
    /// The lambda reads the field at every query, so timers already made follow later changes of
    /// mNow.
    /// </summary>
    private Timer Make(float interval, Action? act = null) => new(interval, act, () => mNow);

    [Fact]
    public void ZeroIntervalFiresOnTheFirstUpdate()
    {
        var fired = 0;
        var t = Make(0f, () => fired++);
        t.Start();
        // A zero interval counts as complete at once; dividing elapsed time by it would give 0 /
        // 0.
        Assert.Equal(1f, t.ElapsedTime01);
        Assert.Equal(0f, t.RemainTime01);

        t.Update();

        Assert.Equal(1, fired);
        Assert.True(t.IsTriggered);
        // The triggered state lasts until the next Update, which takes the timer back to idle.
        t.Update();
        Assert.True(t.IsIdle);
    }

    [Fact]
    public void IdleReadOuts()
    {
        var t = Make(3f);
        // An idle timer answers -2 for absolute times, while the 0-to-1 forms read as not yet
        // begun.
        Assert.Equal(-2f, t.RemainTime);
        Assert.Equal(-2f, t.ElapsedTime);
        Assert.Equal(0f, t.ElapsedTime01);
        Assert.Equal(1f, t.RemainTime01);
        Assert.Equal(-2f, t.OriginTime);
        Assert.Equal(-2f, t.EndTime);
    }

    [Fact]
    public void PauseKeepsTheRemainingTime()
    {
        var fired = 0;
        var t = Make(2f, () => fired++);
        t.Start();
        mNow = 0.5f;
        Assert.True(t.Pause());
        Assert.False(t.Pause());
        for (var s = 0; s <= 10; s++)
        {
            mNow = 0.5f + s;
            // Paused at 0.5 of 2 seconds, the timer keeps 1.5 left while the clock runs on to
            // 10.5.
            Assert.Equal(1.5f, t.RemainTime, 4);
            t.Update();
        }

        Assert.True(t.Resume());
        Assert.False(t.Resume());
        // Resuming at 10.5 moves the end to 12, so 11.9 is too early and 12 fires.
        mNow = 10.5f + 1.4f;
        t.Update();
        Assert.Equal(0, fired);
        mNow = 10.5f + 1.5f;
        t.Update();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ReadOutsPastTheEnd()
    {
        var t = Make(1f);
        // With this on, the Update after the trigger leads to the trigger-out state instead of
        // idle, and the read-outs go on past the end.
        t.TriggeredOutStateEnable = true;
        t.Start();
        mNow = 1f;
        t.Update();
        Assert.True(t.IsTriggered);
        t.Update();
        Assert.True(t.IsTriggerOut);

        mNow = 1.4f;
        Assert.Equal(-0.4f, t.RemainTime, 4);
        mNow = 2.5f;
        // The raw remainder would be 1 - 2.5 = -1.5, but the read-out stops at -1, and elapsed
        // time stops at the interval.
        Assert.Equal(-1f, t.RemainTime);
        Assert.Equal(1f, t.ElapsedTime);
        Assert.Equal(1f, t.ElapsedTime01);
        Assert.Equal(0f, t.RemainTime01);

        var plain = Make(1f);
        plain.Start();
        plain.Update();
        mNow = 5f;
        plain.Update();
        plain.Update();
        Assert.True(plain.IsIdle);
        Assert.Equal(-2f, plain.RemainTime);
    }

    [Fact]
    public void AnActionThatRestartsMakesARepeatingTimer()
    {
        Timer? t = null;
        var fired = 0;
        // The action restarts the timer from inside Update, which must not overwrite the running
        // state afterwards, or the second firing at 2 would be lost.
        t = Make(1f, () => { fired++; t!.ResetAndStart(); });
        t.Start();
        mNow = 1f;
        t.Update();
        Assert.True(t.IsRun);
        mNow = 2f;
        t.Update();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void ResetKeepsActionAndSourceWhenNoneIsGiven()
    {
        var fired = 0;
        var t = Make(1f, () => fired++);
        // Null arguments mean "keep the current one": only the interval changes, and the old
        // action still fires at 5.
        t.Reset(5f, null, null);
        Assert.NotNull(t.BoundAction);
        Assert.Equal(5f, t.IntervalTime);
        t.Start();
        mNow = 5f;
        t.Update();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void MissingTimeSourceFailsWithItsText()
    {
        var t = new Timer();
        // The parameterless constructor sets no time source, and that surfaces at Start, not at
        // construction.
        var e = Assert.Throws<NullReferenceException>(() => t.Start());
        Assert.Equal("Time Source is Null!", e.Message);
    }
}
