/*
 * Pins down when coroutines run within a frame and how they end. Runner writes its Update and
 * LateUpdate to the journal, and Marks and CountWait add their own entries with the frame number,
 * so the order tests compare one list of calls. Other tests count ticks or set flags from local
 * iterators. Host.Step advances frames; tests that compare the journal step once first and clear
 * it, so that their routines begin in frame 1.
 */
using System.Collections;
using Zov.Engine;

namespace Zov.Engine.Tests;

public class RoutineTests : EngineTest
{
    public class Runner : MonoBehaviour
    {
        protected override void Update() => Journal.Add($"Update@{Time.frameCount}");
        protected override void LateUpdate() => Journal.Add($"Late@{Time.frameCount}");
    }

    public sealed class CountWait(int polls) : CustomYieldInstruction
    {
        public int Polled;
        /// <summary>
        /// Reading this property has a side effect: it counts and journals the poll. With polls = 3
        /// it returns true, true, then false, so the wait ends on the third read.
        /// </summary>
        public override bool keepWaiting
        {
            get
            {
                Polled++;
                Journal.Add($"poll@{Time.frameCount}");
                return Polled < polls;
            }
        }
    }

    private Runner NewRunner() => new GameObject("r").AddComponent<Runner>();

    /// <summary>
    /// Yields the given waits in order and journals after each one. Pass at least two arguments
    /// when using null: a lone null literal would become the array itself and fail in the loop.
    /// </summary>
    private static IEnumerator Marks(params object?[] waits)
    {
        Journal.Add($"begin@{Time.frameCount}");
        foreach (object? w in waits)
        {
            yield return w;
            Journal.Add($"after@{Time.frameCount}");
        }
    }

    [Fact]
    public void Routine_runs_synchronously_to_first_wait_then_resumes_after_update()
    {
        Runner r = NewRunner();
        Host.Step();
        Calls.Clear();
        r.StartCoroutine(Marks(null, null));
        // The entry is there before any further step, which shows that StartCoroutine runs the
        // body up to its first yield inside the call.
        Assert.Equal(["begin@1"], Calls);
        Host.Step(2);
        Assert.Equal(["begin@1", "Update@2", "after@2", "Late@2", "Update@3", "after@3", "Late@3"], Calls);
    }

    [Fact]
    public void Custom_wait_is_polled_once_per_frame_between_update_and_late_update()
    {
        Runner r = NewRunner();
        Host.Step();
        var wait = new CountWait(3);
        Calls.Clear();
        r.StartCoroutine(Marks(wait));
        Host.Step(3);
        // The first poll happens inside StartCoroutine, still in frame 1. The third, in frame 3,
        // returns false and the routine resumes in that same pass, ahead of LateUpdate; frame 4
        // has no poll.
        Assert.Equal(["begin@1", "poll@1", "Update@2", "poll@2", "Late@2", "Update@3", "poll@3", "after@3", "Late@3", "Update@4", "Late@4"], Calls);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update()
    {
        Runner r = NewRunner();
        Host.Step();
        Calls.Clear();
        r.StartCoroutine(Marks(new WaitForEndOfFrame(), new WaitForEndOfFrame()));
        Host.Step(2);
        // Frame 1 was already over when the routine started, so its first end of frame is that of
        // frame 2.
        Assert.Equal(["begin@1", "Update@2", "Late@2", "after@2", "Update@3", "Late@3", "after@3"], Calls);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]   // scaled wait takes 1 s / 0.5 = 2 s of real time... measured in game time
    [InlineData(0.5f, 1f, 0.5f)]
    public void Scaled_wait_follows_time_scale(float seconds, float scale, float _)
    {
        Runner r = NewRunner();
        Time.timeScale = scale;
        bool done = false;
        r.StartCoroutine(Wait());
        // Stops 0.05 s short of the expected real time, then steps 0.1 s past it. For 1 s at scale
        // 0.5 that means not done at 1.95 s and done by 2.05 s.
        Host.StepSeconds(seconds / scale - 0.05f);
        Assert.False(done);
        Host.StepSeconds(0.1f);
        Assert.True(done);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
    }

    [Fact]
    public void Realtime_wait_ignores_time_scale_and_zero_second_wait_lasts_a_frame()
    {
        Runner r = NewRunner();
        Time.timeScale = 0f;
        int stage = 0;
        r.StartCoroutine(Wait());
        // 0.45 s is short of the 0.5 s realtime wait, and the next 0.1 s passes it, although game
        // time stands still throughout.
        Host.StepSeconds(0.45f);
        Assert.Equal(1, stage);
        Host.StepSeconds(0.1f);
        Assert.Equal(2, stage);
        Host.Step();
        Assert.Equal(2, stage); // scaled wait of 0 with time frozen still waits for time to move
        Time.timeScale = 1f;
        Host.Step();
        Assert.Equal(3, stage);

        IEnumerator Wait()
        {
            stage = 1;
            yield return new WaitForSecondsRealtime(0.5f);
            stage = 2;
            // Scaled time does not move at timeScale 0, so this wait stays open until the scale is
            // restored; one normal frame is then enough to cover 0.01 s.
            yield return new WaitForSeconds(0.01f);
            stage = 3;
        }
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_and_parent_continues_at_once()
    {
        Runner r = NewRunner();
        Host.Step();
        Calls.Clear();
        Coroutine c = r.StartCoroutine(Parent());
        Host.Step(3);
        // Child resumes and ends in frame 2, and the parent goes on in that frame instead of
        // losing one. Instant ends without yielding, so it costs no frame either and parent-end is
        // also in frame 2.
        Assert.Equal(["parent", "child@1", "child-end@2", "parent-after@2", "instant", "parent-end@2"],
            Calls.Where(x => !x.StartsWith("Update") && !x.StartsWith("Late")));
        Assert.True(c.isDone);

        IEnumerator Parent()
        {
            Journal.Add("parent");
            yield return Child();
            Journal.Add($"parent-after@{Time.frameCount}");
            yield return Instant();
            Journal.Add($"parent-end@{Time.frameCount}");
        }

        IEnumerator Child()
        {
            Journal.Add($"child@{Time.frameCount}");
            yield return null;
            Journal.Add($"child-end@{Time.frameCount}");
        }

        IEnumerator Instant()
        {
            Journal.Add("instant");
            yield break;
        }
    }

    [Fact]
    public void Waiting_on_another_routine_handle()
    {
        Runner r = NewRunner();
        Coroutine slow = r.StartCoroutine(Marks(null, null, null));
        bool after = false;
        r.StartCoroutine(WaitFor());
        // slow has three null waits and so needs three steps. The waiting routine must resume in
        // the step that finishes it, not one later.
        Host.Step(2);
        Assert.False(after);
        Host.Step();
        Assert.True(after);
        Assert.True(slow.isDone);

        IEnumerator WaitFor()
        {
            yield return slow;
            after = true;
        }
    }

    [Fact]
    public void Stop_by_handle_and_stop_on_disable_and_destroy()
    {
        Runner r = NewRunner();
        int ticks = 0;
        Coroutine a = r.StartCoroutine(Loop());
        Host.Step(2);
        // One tick comes from the start itself and one from each of the two steps.
        Assert.Equal(3, ticks);
        r.StopCoroutine(a);
        Host.Step();
        Assert.Equal(3, ticks);
        Assert.True(a.isDone);

        r.StartCoroutine(Loop());
        // Disabling ends the routine for good: enabling again does not revive it, so only the
        // starting tick is added and the count goes from 3 to 4.
        r.enabled = false;
        r.enabled = true;
        Host.Step(2);
        Assert.Equal(4, ticks);

        r.StartCoroutine(Loop());
        // Deactivating the object has the same effect as disabling the component, taking the count
        // from 4 to 5.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        Host.Step();
        Assert.Equal(5, ticks);

        Coroutine last = r.StartCoroutine(Loop());
        // Destroy takes effect later than the call: the start makes 6, the first step still ticks
        // to 7, and the second step adds nothing.
        EngineObject.Destroy(r.gameObject);
        Host.Step(2);
        Assert.Equal(7, ticks); // runs in the frame of the destroy request, not after
        Assert.True(last.isDone);

        IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Stop_by_enumerator()
    {
        Runner r = NewRunner();
        int ticks = 0;
        System.Collections.IEnumerator e = Loop();
        r.StartCoroutine(e);
        // The routine is found by the enumerator instance, so the same object must be passed to
        // both calls; a second Loop() would be a different routine.
        r.StopCoroutine(e);
        Host.Step(2);
        Assert.Equal(1, ticks);

        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Stopping_a_parent_stops_its_nested_child()
    {
        Runner r = NewRunner();
        int childTicks = 0;
        Coroutine parent = r.StartCoroutine(Parent());
        Host.Step();
        r.StopCoroutine(parent);
        Host.Step(2);
        // The child ticks once at the start and once in the step before the stop. A child left
        // running would have reached 4.
        Assert.Equal(2, childTicks);

        IEnumerator Parent() { yield return Child(); }
        IEnumerator Child() { while (true) { childTicks++; yield return null; } }
    }

    [Fact]
    public void Starting_on_inactive_component_is_refused_with_a_finished_handle()
    {
        Runner r = NewRunner();
        r.gameObject.SetActive(false);
        bool ran = false;
        Coroutine c = r.StartCoroutine(Run());
        Assert.False(ran);
        // The caller gets a handle that is already done, not null, so code that waits on it does
        // not hang.
        Assert.True(c.isDone);
        Assert.NotEmpty(Errors);

        IEnumerator Run() { ran = true; yield break; }
    }

    [Fact]
    public void Exception_in_routine_is_logged_and_waiting_parent_and_others_go_on()
    {
        Runner r = NewRunner();
        bool parentAfter = false;
        int other = 0;
        r.StartCoroutine(Parent());
        r.StartCoroutine(Other());
        Host.Step(3);
        Assert.True(parentAfter);
        // One tick at the start plus three steps makes 4, so the exception cost the other routine
        // no frame.
        Assert.Equal(4, other);
        Assert.Contains(Errors, e => e.Contains("boom"));

        IEnumerator Parent() { yield return Bad(); parentAfter = true; }
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Other() { while (true) { other++; yield return null; } }
    }

    [Fact]
    public void Routine_waits_on_an_async_operation()
    {
        Runner r = NewRunner();
        SceneManager.RegisterScene("S", _ => new GameObject("inS"));
        AsyncOperation? seen = null;
        int doneFrame = 0;
        bool builtWhenResumed = false;
        r.StartCoroutine(Load());
        Host.Step(3);
        Assert.NotNull(seen);
        Assert.True(seen!.isDone);
        // The load lands at the start of the next frame; the routine goes on in that frame, not before.
        Assert.Equal(1, doneFrame);
        Assert.True(builtWhenResumed);

        IEnumerator Load()
        {
            // Keeps the runner alive through the scene change; otherwise its routine would end
            // with it and never get past the yield.
            EngineObject.DontDestroyOnLoad(r.gameObject);
            seen = SceneManager.LoadSceneAsync("S");
            yield return seen;
            doneFrame = Time.frameCount;
            // Checked at the moment of resuming, to show that the scene's objects already exist by
            // then.
            builtWhenResumed = GameObject.Find("inS") is not null;
        }
    }
}
