/*
 * Pins down when the engine calls component callbacks: on adding, activating, stepping, destroying
 * and shutting down, and how messages reach methods by name. Most tests build a few objects with
 * probes, clear the journal to drop the set-up callbacks, step the host and compare the exact
 * sequence. Small helper components throw, add or destroy in the middle of an update, to cover
 * changes made while a frame is running.
 */
using Zov.Engine;

namespace Zov.Engine.Tests;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Lower numbers run first. A plain Probe has no attribute and is expected between Sooner (-10)
    /// and Later (5).
    /// </summary>
    [ExecutionOrder(-1000)] public class Early : Probe { }
    [ExecutionOrder(-10)] public class Sooner : Probe { }
    [ExecutionOrder(5)] public class Later : Probe { }

    public class Thrower : MonoBehaviour
    {
        protected override void Awake() => throw new InvalidOperationException("awake");
        protected override void Update() => throw new InvalidOperationException("update");
    }

    /// <summary>
    /// The tag is set in the constructor because Awake runs inside AddComponent, before the caller
    /// could assign it.
    /// </summary>
    public class Added : Probe { public Added() { Tag = "added"; } }

    public class AddsInUpdate : MonoBehaviour
    {
        public bool Done;
        protected override void Update()
        {
            // Without this guard a new Added component would join in every frame.
            if (Done) return;
            Done = true;
            gameObject.AddComponent<Added>();
        }
    }

    public class DestroysOther : MonoBehaviour
    {
        public EngineObject? Victim;
        protected override void Update()
        {
            if (Victim is not null) DestroyImmediate(Victim);
            // Cleared so that the victim is destroyed once and later frames do nothing.
            Victim = null;
        }
    }

    [Fact]
    public void Callbacks_run_in_order_awake_and_enable_inside_add()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(["p:Awake", "p:OnEnable"], Calls);
        Host.Step(2);
        // Two frames give one Start but two Update and LateUpdate pairs, as Start runs only before
        // the first update.
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate", "p:Update", "p:LateUpdate"], Calls);
        Calls.Clear();
        p.enabled = false;
        p.enabled = true;
        Host.Step();
        // Switching off and on again repeats neither Awake nor Start.
        Assert.Equal(["p:OnDisable", "p:OnEnable", "p:Update", "p:LateUpdate"], Calls);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        Host.Step();
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(["p:Awake", "p:OnEnable"], Calls);
        go.SetActive(false);
        Host.Step();
        // There is no Start in the list: the object was active only between two steps, and Start
        // waits for a frame.
        Assert.Equal(["p:Awake", "p:OnEnable", "p:OnDisable"], Calls);
    }

    [Fact]
    public void Execution_order_sorts_start_update_and_late_update_by_type_then_creation()
    {
        new GameObject("l").AddComponent<Later>().Tag = "later";
        new GameObject("d1").AddComponent<Probe>().Tag = "d1";
        new GameObject("s").AddComponent<Sooner>().Tag = "sooner";
        new GameObject("e").AddComponent<Early>().Tag = "early";
        new GameObject("d2").AddComponent<Probe>().Tag = "d2";
        // Drops Awake and OnEnable, which ran inside AddComponent before the tags were set.
        Calls.Clear();
        Host.Step();
        string[] order = ["early", "sooner", "d1", "d2", "later"];
        // Each phase finishes for all components before the next begins, which gives 5 x 3 = 15
        // entries. d1 and d2 share a type, so their creation order decides.
        Assert.Equal(order.Select(t => t + ":Start").Concat(order.Select(t => t + ":Update")).Concat(order.Select(t => t + ":LateUpdate")), Calls);
    }

    [Fact]
    public void Component_added_during_update_starts_before_its_first_update_next_frame()
    {
        new GameObject("a").AddComponent<AddsInUpdate>();
        Host.Step();
        // The new component wakes at once but gets neither Start nor LateUpdate in the frame that
        // added it.
        Assert.Equal(["added:Awake", "added:OnEnable"], Calls);
        Calls.Clear();
        Host.Step();
        Assert.Equal(["added:Start", "added:Update", "added:LateUpdate"], Calls);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_others_go_on()
    {
        var go = new GameObject("a");
        go.AddComponent<Thrower>();
        go.AddComponent<Probe>();
        Host.Step(2);
        Assert.Equal(2, Calls.Count(c => c == "p:Update"));
        Assert.Contains(Errors, e => e.Contains("awake"));
        // The failed Awake does not switch the component off: its Update still runs and throws
        // once in each of the two frames.
        Assert.Equal(2, Errors.Count(e => e.Contains("update")));
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_children_go_with_parent()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var pp = parent.AddComponent<Probe>(); pp.Tag = "parent";
        var cp = child.AddComponent<Probe>(); cp.Tag = "child";
        Host.Step();
        Calls.Clear();
        EngineObject.Destroy(parent);
        // Destroy only schedules the removal, so the object counts as alive until the frame ends.
        Assert.True(parent.IsAlive());
        Host.Step();
        // The doomed objects still get their full frame. After it, OnDisable goes through the
        // whole tree before the first OnDestroy, parent ahead of child both times.
        Assert.Equal(["parent:Update", "child:Update", "parent:LateUpdate", "child:LateUpdate",
            "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy"], Calls);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(cp.IsAlive());
        Assert.True(EngineObject.IsNullOrDestroyed(child));
        Assert.Null(GameObject.Find("parent"));
        Calls.Clear();
        Host.Step();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        Host.StepSeconds(0.45f);
        Assert.True(go.IsAlive());
        // 0.45 s is short of the 0.5 s delay; another 0.1 s brings the total to 0.55 s and passes
        // it.
        Host.StepSeconds(0.1f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object_and_skips_its_updates()
    {
        var go = new GameObject("a");
        var a = go.AddComponent<Probe>(); a.Tag = "a";
        var killer = go.AddComponent<DestroysOther>();
        // Added after the killer, so that b's Update is still due in the frame when the killer's
        // Update destroys it. Adding it earlier would let b update first and change the expected
        // list.
        var b = go.AddComponent<Probe>(); b.Tag = "b";
        Host.Step();
        killer.Victim = b;
        Calls.Clear();
        Host.Step();
        Assert.Equal(["a:Update", "b:OnDisable", "b:OnDestroy", "a:LateUpdate"], Calls);
        Assert.True(go.IsAlive());
        // GetComponent may still find the probe tagged "a"; the expression is non-null only if it
        // returns the destroyed "b".
        Assert.Null(go.GetComponent<Probe>() is Probe p && p.Tag == "b" ? p : null);
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void Destroy_immediate_runs_callbacks_now_and_stale_reference_tests_gone()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Calls.Clear();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(["p:OnDisable", "p:OnDestroy"], Calls);
        Assert.False(p.IsAlive());
        // IsAlive can be called on a null reference and answers false instead of throwing.
        Assert.False(((EngineObject?)null).IsAlive());
        // Destroying an object that is already gone must add no callbacks, so the count stays at
        // the two recorded above.
        EngineObject.Destroy(go);
        Host.Step();
        Assert.Equal(2, Calls.Count);
    }

    [Fact]
    public void Never_woken_component_gets_no_destroy_callback()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(go);
        // Awake never ran on the inactive object, so there is no OnDisable or OnDestroy to pair
        // with it.
        Assert.Empty(Calls);
    }

    [Fact]
    public void Focus_pause_and_quit_reach_active_behaviours_in_order()
    {
        new GameObject("l").AddComponent<Later>().Tag = "later";
        new GameObject("e").AddComponent<Early>().Tag = "early";
        var off = new GameObject("off");
        off.AddComponent<Probe>().Tag = "off";
        // Deactivated only after its probe woke: it misses focus, pause and quit, yet still gets
        // OnDestroy at shutdown.
        off.SetActive(false);
        bool quitting = false;
        Application.quitting += () => quitting = true;
        Calls.Clear();
        Host.SetFocus(false);
        Host.SetPause(true);
        Assert.False(Application.isFocused);
        EngineLoop.Shutdown();
        Assert.True(quitting);
        // Only the first six entries are compared, because the teardown callbacks follow them in
        // the same list.
        Assert.Equal(["early:Focus(False)", "later:Focus(False)", "early:Pause(True)", "later:Pause(True)",
            "early:Quit", "later:Quit"], Calls.Take(6));
        Assert.Contains("later:OnDestroy", Calls);
        Assert.Contains("off:OnDestroy", Calls);
    }

    public class Replier : MonoBehaviour
    {
        /// <summary>
        /// The starting value "none" tells a component that got no message from one that did.
        /// </summary>
        public object? Got = "none";
        private void OnGameLoaded() => Got = "loaded";
        private void Hit(int amount) => Got = amount;
    }

    public abstract class ReplierBase : MonoBehaviour
    {
        public object? Got = "none";
        /// <summary>
        /// Private and declared on the base class: .NET reflection on a derived type does not
        /// return such methods, so a lookup by name has to visit the base types too.
        /// </summary>
        private void Scored(int points) => Got = points;
        private void Named(string? who) => Got = who ?? "nobody";
    }

    public sealed class DerivedReplier : ReplierBase { }

    [Theory]
    [InlineData("Scored", 4, 4)]
    [InlineData("Scored", null, 0)] // a value parameter gets its default
    [InlineData("Named", "ann", "ann")]
    [InlineData("Named", null, "nobody")]
    public void Messages_reach_private_methods_of_a_base_class(string method, object? arg, object expected)
    {
        var go = new GameObject("go");
        var r = go.AddComponent<DerivedReplier>();
        go.SendMessage(method, arg);
        Assert.Equal(expected, r.Got);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Broadcast_reaches_active_children_by_name_with_argument()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var hidden = new GameObject("hidden");
        child.transform.SetParent(root.transform);
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);
        var r1 = root.AddComponent<Replier>();
        var r2 = child.AddComponent<Replier>();
        var r3 = hidden.AddComponent<Replier>();
        root.BroadcastMessage("OnGameLoaded");
        Assert.Equal("loaded", r1.Got);
        Assert.Equal("loaded", r2.Got);
        // The inactive child is passed over, although its component has a matching method.
        Assert.Equal("none", r3.Got);
        root.BroadcastMessage("Hit", 7);
        Assert.Equal(7, r2.Got);
        root.BroadcastMessage("Missing");
        root.BroadcastMessage("Hit", "wrong type");
        // Neither a name without a receiver nor a string for an int parameter may throw or change
        // the last value. At least one of the two calls must log an error; the test does not say
        // which.
        Assert.Equal(7, r2.Got);
        Assert.NotEmpty(Errors);
    }
}
