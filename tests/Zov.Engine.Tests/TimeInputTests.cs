/*
 * Drives the engine frame by frame through Host and checks what scripts see of time, input, frame
 * hooks and steady running. Input is injected between steps and a PointerReader notes what it sees
 * in each Update, so the order of its list shows on which frame each state appeared. The time
 * tests step with chosen deltas and compare scaled, unscaled and real time. SteadyStateTests at
 * the end measures that frames allocate nothing once the engine has warmed up.
 */
using System.Numerics;
using Zov.Engine;

namespace Zov.Engine.Tests;

public class TimeInputTests : EngineTest
{
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(600f, 1f / 3f)]   // resumed after ten minutes
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Real_delta_is_clamped_before_it_moves_game_time(float real, float expected)
    {
        // A scale other than 1 keeps scaled and unscaled values apart and shows the order: 600 is
        // first clamped to 1/3 and then doubled to 2/3.
        Time.timeScale = 2f;
        Host.StepDelta(real);
        Assert.Equal(expected, Time.unscaledDeltaTime, 5);
        Assert.Equal(expected * 2f, Time.deltaTime, 5);
        Assert.Equal(expected * 2f, Time.time, 5);
        Assert.Equal(expected, Time.unscaledTime, 5);
        // The frame is counted even when the delta was clamped to zero.
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void Realtime_is_unclamped_and_time_scale_refuses_bad_values()
    {
        Host.StepDelta(10f);
        Assert.Equal(10f, Time.realtimeSinceStartup, 3);
        // Both bad values are ignored and the scale stays at 1; zero is accepted, and stops scaled
        // time while unscaled time goes on.
        Time.timeScale = -1f;
        Time.timeScale = float.NaN;
        Assert.Equal(1f, Time.timeScale);
        Time.timeScale = 0f;
        Host.Step();
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0f);
    }

    /// <summary>
    /// The order of the checks in Update fixes the order of entries within one frame, which the
    /// expected lists depend on.
    /// </summary>
    public class PointerReader : MonoBehaviour
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Seen.Add($"down@{Input.mousePosition.X},{Input.mousePosition.Y}");
            if (Input.GetMouseButton(0)) Seen.Add("held");
            if (Input.GetMouseButtonUp(0)) Seen.Add("up");
            if (Input.GetKeyDown(KeyCode.Escape)) Seen.Add("esc-down");
            if (Input.GetKey(KeyCode.Escape)) Seen.Add("esc");
            if (Input.GetKeyUp(KeyCode.Escape)) Seen.Add("esc-up");
            if (Input.anyKeyDown) Seen.Add("any");
            if (Input.inputString.Length > 0) Seen.Add("text:" + Input.inputString);
            if (Input.mouseScrollDelta != Vector2.Zero) Seen.Add($"scroll:{Input.mouseScrollDelta.Y}");
        }
    }

    [Fact]
    public void Injected_pointer_and_keys_show_down_held_and_up_on_the_right_frames()
    {
        var r = new GameObject("r").AddComponent<PointerReader>();
        Host.Step();
        Host.Tap(new Vector2(10, 20));
        // The first three entries belong to the frame of the press and "up" to a later one, where
        // neither "held" nor "any" is set.
        Assert.Equal(["down@10,20", "held", "any", "up"], r.Seen);
        r.Seen.Clear();
        Host.KeyDown(KeyCode.Escape);
        Host.Step(2);
        Host.KeyUp(KeyCode.Escape);
        Host.Step(2);
        // The press frame gives three entries, the second frame only "esc", the release frame
        // "esc-up", and the last frame nothing.
        Assert.Equal(["esc-down", "esc", "any", "esc", "esc-up"], r.Seen);
        r.Seen.Clear();
        Host.TypeText("hé");
        Host.Scroll(new Vector2(0, 2));
        Host.Step(2);
        // Two frames were run but each entry appears once, so typed text and scroll last for a
        // single frame.
        Assert.Equal(["text:hé", "scroll:2"], r.Seen);
    }

    [Fact]
    public void Press_and_release_between_two_frames_are_both_seen()
    {
        var r = new GameObject("r").AddComponent<PointerReader>();
        Host.Step();
        Host.PointerDown(new Vector2(1, 1));
        Host.PointerUp(new Vector2(1, 1));
        Host.Step();
        // There is no "held", since the button is already up when the frame runs, yet both edges
        // are still reported.
        Assert.Equal(["down@1,1", "up", "any"], r.Seen);
    }

    [Fact]
    public void Frame_hooks_run_at_their_phases()
    {
        var order = new List<string>();
        var p = new GameObject("p").AddComponent<Probe>();
        EngineLoop.AddFrameHook(FramePhase.EndOfFrame, () => order.Add("eof"));
        EngineLoop.AddFrameHook(FramePhase.PostLateUpdate, () => order.Add("post"));
        EngineLoop.AddFrameHook(FramePhase.PreLateUpdate, () => order.Add("pre"));
        // Kept in a variable because removal needs the same delegate that was added.
        Action early = () => order.Add("early");
        EngineLoop.AddFrameHook(FramePhase.EarlyUpdate, early);
        // Throws on every frame. The hook added after it must still run, and each of the two steps
        // must log one error.
        EngineLoop.AddFrameHook(FramePhase.EarlyUpdate, () => throw new InvalidOperationException("hook"));
        Journal.Calls.Clear();
        var merged = new List<string>();
        EngineLoop.AddFrameHook(FramePhase.EarlyUpdate, () => merged.Add("early"));
        Host.Step();
        Assert.Equal(["early", "pre", "post", "eof"], order);
        Assert.Equal(["p:Start", "p:Update", "p:LateUpdate"], Calls);
        EngineLoop.RemoveFrameHook(FramePhase.EarlyUpdate, early);
        order.Clear();
        Host.Step();
        Assert.Equal(["pre", "post", "eof"], order);
        Assert.Equal(2, merged.Count);
        Assert.Equal(2, Errors.Count(e => e.Contains("hook")));
    }

    [Fact]
    public void Run_until_stops_when_condition_holds_or_time_runs_out()
    {
        Assert.True(Host.RunUntil(() => Time.frameCount >= 5, 1f));
        Assert.Equal(5, Time.frameCount);
        Assert.False(Host.RunUntil(() => false, 0.5f));
        // Half a second adds 30 frames to the 5 already run, so each frame lasts 1/60 of a second.
        Assert.Equal(35, Time.frameCount);
    }
}

public class SteadyStateTests : EngineTest
{
    public sealed class Ticker : MonoBehaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        protected override void LateUpdate() => Ticks++;
    }

    [Fact]
    public void Steady_frames_allocate_nothing_even_with_routines_waiting()
    {
        for (int i = 0; i < 1000; i++) new GameObject("t").AddComponent<Ticker>();
        var waiter = new GameObject("w").AddComponent<Ticker>();
        waiter.StartCoroutine(Forever());
        // Lets Start calls and other one-time work finish before allocations are measured.
        Host.Step(5);
        long used = Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 100; i++) EngineLoop.Step(1f / 60f);
        });
        Assert.Equal(0, used);

        static System.Collections.IEnumerator Forever()
        {
            // Made once and yielded again on each pass, so the routine itself allocates nothing
            // while it loops.
            var wait = new WaitForSecondsRealtime(1000f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }
}
