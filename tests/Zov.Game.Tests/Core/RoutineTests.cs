/*
 * Runs the coroutine helpers, worker pool, group and awaiter against a host whose frames advance
 * only when a test calls Host.Step or Host.StepSeconds. The usual pattern is to start a routine,
 * step, and check a flag set by the callback, then change a condition and step again. Pools,
 * counters and breadcrumbs on CoroutineHelper are static, so tests compare with a count taken
 * beforehand or clear the state first. The constructor starts the clocks, and the waits on game or
 * menu time depend on them.
 */
using System.Collections;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class RoutineTests : CoreEngineTest
{
    private readonly GameDirector mDirector;

    public RoutineTests() => mDirector = StartClocks();

    [Fact]
    public void AClockWaitEndsOnlyAfterTheClockHasRunItsTime()
    {
        Host.Step(8);
        // A handler with dilation 0 holds the game clock still until it is unregistered, whatever
        // the host does.
        var pause = mDirector.TimeAgentGame.RegisterTimeDilationHandler();
        pause.ExpectTimeDilation = 0f;
        var done = false;
        Assert.NotNull(CoroutineHelper.DelayInvoke(() => done = true, 1f, EZovTimeType.P0Game));

        // Three host seconds exceed the one-second delay, yet none of them count because the clock
        // is stopped.
        Host.StepSeconds(3f);
        Assert.False(done);

        mDirector.TimeAgentGame.UnregisterTimeDilationHandler(pause);
        Host.StepSeconds(0.95f);
        Assert.False(done);
        // The clock has now run about 0.95 + 0.1 = 1.05 seconds since the pause ended, just past
        // the delay.
        Host.StepSeconds(0.1f);
        Assert.True(done);
    }

    [Fact]
    public void ARealTimeWaitIgnoresFrozenClocks()
    {
        mDirector.GameTimeDilationHandler.ExpectTimeDilation = 0f;
        mDirector.MenuTimeDilationHandler.ExpectTimeDilation = 0f;
        var done = false;
        // The true argument selects real time, so the half second passes although both clocks are
        // frozen; on game time this wait would not end.
        CoroutineHelper.StartCoroutine(CoroutineHelper.WaitForSecondsCoroutine(0.5f, EZovTimeType.P0Game, true, () => done = true));
        Host.StepSeconds(0.55f);
        Assert.True(done);
    }

    [Fact]
    public void AWaitOnAClocklessTypeIsAClearError()
    {
        // Creating the routine must not throw. The error appears at the first MoveNext, where the
        // body starts to run.
        var routine = CoroutineHelper.WaitForSecondsCoroutine(1f, EZovTimeType.Test, false);
        Assert.Throws<InvalidOperationException>(() => routine.MoveNext());
    }

    [Fact]
    public void WaitsGoBackToTheirPool()
    {
        var before = CoroutineHelper.PoolWaitUntil.QueueCount;
        var flag = false;
        CoroutineHelper.WaitUntil(() => flag, () => { });
        // The wait object is taken from the pool as soon as the wait starts, and it must stay out
        // while the condition is false.
        Assert.Equal(before - 1, CoroutineHelper.PoolWaitUntil.QueueCount);
        Host.Step();
        flag = true;
        Host.Step();
        // Once the condition holds, the finished wait has to return its object; otherwise the pool
        // would shrink with every wait.
        Assert.Equal(before, CoroutineHelper.PoolWaitUntil.QueueCount);
    }

    [Fact]
    public void DilationRoutineSlowsTheGameClockForARealTimeWhile()
    {
        Host.Step(8);
        // The half second is given on the menu clock. Counted on the game clock, which this
        // routine stops, it would never run out and the handler would stay registered.
        CoroutineHelper.StartCoroutine(TimeUtilities.TimeDilationCoroutine(0f, 0.5f, EZovTimeType.P1Menu));
        // The handler is added synchronously, before any frame is stepped: one was registered
        // already, and this makes two.
        Assert.Equal(2, mDirector.TimeAgentGame.HandlerCount);
        var game = ZovTime.GameTime;
        Host.StepSeconds(0.4f);
        Assert.Equal(game, ZovTime.GameTime);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, mDirector.TimeAgentGame.HandlerCount);
    }

    [Fact]
    public void SimplePoolGrowsOnDemandAndKeepsAtMostItsSize()
    {
        var pool = new CoroutineHelper_SimplePool<object>(128, () => new object());
        // One more than the size is taken, so at least one Spawn must fall back on the factory
        // instead of failing on an empty queue.
        var taken = Enumerable.Range(0, 129).Select(_ => pool.Spawn()).ToList();
        Assert.Equal(0, pool.QueueCount);
        foreach (var item in taken)
        {
            pool.Despawn(item);
        }

        // All 129 objects are handed back but the queue stops at 128; the surplus one is let go.
        Assert.Equal(128, pool.QueueCount);
    }

    [Fact]
    public void NothingRunsOnceTheRunnerIsDestroyed()
    {
        var runner = CoroutineHelper.GetCoroutineHost()!;
        Assert.Equal("[CoroutineRunner]", runner.gameObject.name);
        EngineObject.DestroyImmediate(runner.gameObject);

        var called = false;
        // With the runner gone, a start returns null and does not build a new runner. Even a zero
        // delay must not invoke the callback directly.
        Assert.Null(CoroutineHelper.DelayInvoke(() => called = true, 0f, EZovTimeType.P1Menu));
        Assert.False(CoroutineHelper.InstanceValid);
        Host.Step(3);
        Assert.False(called);
    }

    [Fact]
    public void RoutinesAreCounted()
    {
        var count = CoroutineHelper.CoroutineCount;
        var go = true;
        CoroutineHelper.StartCoroutine(CoroutineHelper.WaitWhileCoroutine(() => go));
        // The count rises inside StartCoroutine itself, before the first frame, and falls back
        // after the routine has finished.
        Assert.Equal(count + 1, CoroutineHelper.CoroutineCount);
        go = false;
        Host.Step(2);
        Assert.Equal(count, CoroutineHelper.CoroutineCount);
    }

    [Fact]
    public void YieldAndCallbackHelpers()
    {
        var order = new List<string>();
        CoroutineHelper.YieldInvoke(() => order.Add("yield"));
        CoroutineHelper.Callback(Inner(order), () => order.Add("after"));
        // Callback runs Inner up to its first yield at once, while YieldInvoke holds its action
        // back for a frame even though it was called first.
        Assert.Equal(new[] { "inner-start" }, order);
        Host.Step(3);
        // "after" comes last because Callback waits for Inner to run to its end.
        Assert.Equal(new[] { "inner-start", "yield", "inner-end", "after" }, order);
    }

    private static IEnumerator Inner(List<string> order)
    {
        order.Add("inner-start");
        yield return null;
        order.Add("inner-end");
    }

    [Fact]
    public void BreadcrumbsCutBackToARepeatedSite()
    {
        // The trail is static, so crumbs left by earlier callers must go before counting.
        CoroutineHelper.ClearStackTrace();
        IEnumerator Empty()
        {
            yield break;
        }

        // The loop makes the same call site run twice. Written out as two separate calls, they
        // would count as two sites and nothing would be cut back.
        for (var i = 0; i < 2; i++)
        {
            CoroutineHelper.StackTrace(Empty());
            if (i == 0)
            {
                CoroutineHelper.StackTrace(Empty());
                Assert.Equal(2, CoroutineHelper.BreadcrumbCount);
            }
        }

        // The first pass leaves two crumbs. On the second pass the outer site is met again, so the
        // trail is cut back to that crumb and the inner one drops off.
        Assert.Equal(1, CoroutineHelper.BreadcrumbCount);
        var text = CoroutineHelper.PrintStackTrace();
        Assert.StartsWith(" --- Coroutine Helper StackTrace --- \n- BreadcrumbsCutBackToARepeatedSite (at <a href=\"", text);
        Assert.EndsWith(" --- Coroutine Helper StackTrace --- ", text);
        Assert.Contains(Logs, l => l.Message == text);
    }

    [Fact]
    public void WorkerPoolQueuesAndHandsOverToAFreedSlot()
    {
        var pool = CoroutineHelper.Factory.CreateCoroutinePool(2);
        pool.Initialization();
        var gates = new bool[3];
        var ran = new bool[3];
        IEnumerator Work(int i)
        {
            ran[i] = true;
            while (!gates[i])
            {
                yield return null;
            }
        }

        var r0 = pool.StartCoroutine(Work(0));
        var r1 = pool.StartCoroutine(Work(1));
        var r2 = pool.StartCoroutine(Work(2));
        Assert.Equal(CoroutinePool.EExecuteResult.ImmediateExecute, r0.ExecuteResult);
        Assert.Equal(CoroutinePool.EExecuteResult.ImmediateExecute, r1.ExecuteResult);
        Assert.Equal(CoroutinePool.EExecuteResult.QueueWait, r2.ExecuteResult);
        // The third routine gets long.MinValue + 2, so a queued routine has its ID before it runs.
        Assert.Equal(long.MinValue + 2, r2.CoroutineID);

        Host.Step(2);
        Assert.True(ran[0] && ran[1]);
        Assert.False(ran[2]);

        // Ending Work(0) frees one of the two slots, and the waiting Work(2) must take it within
        // the next frames.
        gates[0] = true;
        Host.Step(3);
        Assert.True(ran[2]);
        Assert.Equal(0, pool.CoroutineWaitQueueCount);
        // The ID handed out while queued still finds the routine after it has moved into a slot;
        // an unknown ID gives false.
        Assert.True(pool.StopCoroutine(r2.CoroutineID));
        Assert.False(pool.StopCoroutine(12345));

        // Work(1) is still looping behind its closed gate, so only a forced stop can bring both
        // slots back to idle.
        pool.ImmediateStopAllCoroutines();
        Assert.Equal(2, pool.GetIdleCoroutineCount());
    }

    [Fact]
    public void AQueuedRoutineStoppedNeverRuns()
    {
        var pool = new CoroutinePool(1);
        pool.Initialization();
        var ran = false;
        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        IEnumerator Mark()
        {
            ran = true;
            yield break;
        }

        var first = pool.StartCoroutine(Forever());
        var queued = pool.StartCoroutine(Mark());
        // The queued routine is stopped first, while Forever still holds the single slot. Stopping
        // Forever first would free the slot and could let Mark run.
        Assert.True(pool.StopCoroutine(queued.CoroutineID));
        Assert.True(pool.StopCoroutine(first.CoroutineID));
        // These frames would give a leftover queue entry the chance to start in the freed slot.
        Host.Step(4);
        Assert.False(ran);
        Assert.False(pool.HasCoroutineRunning);
    }

    [Fact]
    public void GroupStopsItsRoutinesTogether()
    {
        var group = CoroutineHelper.Factory.CreateCoroutineGroup();
        // Stopping an empty group has to be harmless, so this call comes before any start.
        group.StopAllCoroutines();
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        group.StartCoroutine(Tick());
        group.StartCoroutine(Tick());
        Assert.Equal(2, group.CoroutineCount);
        Host.Step();
        group.StopAllCoroutines();
        // The tick count is taken after the stop; any routine still alive would raise it during
        // the next three frames.
        var at = ticks;
        Host.Step(3);
        Assert.Equal(at, ticks);
        Assert.Equal(0, group.CoroutineCount);
    }

    [Fact]
    public void AwaiterWaitsForTheLastItemItWasGiven()
    {
        var flag = false;
        var awaiter = CoroutineHelper.Await(CoroutineHelper.WaitUntilCoroutine(() => false));
        // The first item waits on a condition that is never true, so completion can only come from
        // the item passed to Reset.
        _ = awaiter.Reset(null, new WaitUntil(() => flag));
        var done = false;
        awaiter.OnCompleted(() => done = true);
        Host.Step(2);
        Assert.False(done);
        flag = true;
        Host.Step(2);
        Assert.True(done);
    }
}
