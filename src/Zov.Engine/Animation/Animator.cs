/*
 * Plays keyed clips on objects below an Animator and picks the clip through a small state machine.
 * An AnimationClip binds curves to a child path and a property; an AnimatorController holds the
 * named states, their transitions and the declared parameters, while the Animator keeps the
 * current state, its time and the parameter values. Enabling an Animator adds it to a
 * FrameStepList, whose step calls Update: time moves on, events fire, the pose is written, then at
 * most one transition is taken. Enter is the one place that switches to a state, and it writes the
 * new pose at once.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The object is active while the curve is above 0.5.</summary>
    Active,
    LocalPositionX, LocalPositionY, LocalPositionZ,
    /// <summary>Anchored position of a rect transform.</summary>
    AnchoredPositionX, AnchoredPositionY,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>Local Euler angles in degrees.</summary>
    LocalRotationX, LocalRotationY, LocalRotationZ,
    /// <summary>A canvas group's alpha when the object has one, else its graphic's colour alpha.</summary>
    Alpha,
    ColorR, ColorG, ColorB,
}

/// <summary>Keyed curves over time for objects found by path below the animator ("" is the animator's own object).</summary>
public sealed class AnimationClip
{
    internal readonly struct Binding
    {
        public readonly string path;
        public readonly AnimatedProperty property;
        public readonly AnimationCurve curve;
        public Binding(string path, AnimatedProperty property, AnimationCurve curve) { this.path = path; this.property = property; this.curve = curve; }
    }

    /// <summary>
    /// Holds at most one binding per pair of path and property, which SetCurve ensures. Bindings
    /// are applied in list order.
    /// </summary>
    internal readonly List<Binding> bindings = new();
    internal readonly List<(float time, Action<Animator> action)> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        // A NaN or negative length becomes 0, which the sampling code treats as a clip fixed at
        // time 0.
        this.length = MathF.Max(0, float.IsNaN(length) ? 0 : length);
        isLooping = loop;
    }

    public string name { get; }
    public float length { get; private set; }
    public bool isLooping { get; set; }

    /// <summary>Adds (or replaces) the curve of one property of the object at <paramref name="relativePath"/>.</summary>
    public AnimationClip SetCurve(string relativePath, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        relativePath ??= "";
        bindings.RemoveAll(b => b.path == relativePath && b.property == property);
        bindings.Add(new Binding(relativePath, property, curve));
        // The clip grows to reach the curve's last key but does not shrink: a length of 1 with a
        // last key at 2.5 becomes 2.5, and replacing that curve with a shorter one leaves 2.5.
        if (curve.length > 0) length = MathF.Max(length, curve[curve.length - 1].time);
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when playback passes <paramref name="time"/>.</summary>
    /// <summary>Writes the clip at <paramref name="time"/> (held at its ends) onto <paramref name="go"/> and its children; no events run.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        float t = length <= 0 ? 0 : Math.Clamp(time, 0f, length);
        foreach (var b in bindings)
        {
            // The path is looked up on each call because go can be any object; the cache of an
            // Animator serves only its own children.
            var target = string.IsNullOrEmpty(b.path) ? go.transform : go.transform.Find(b.path);
            if (target != null) Animator.Apply(target, b.property, b.curve.Evaluate(t));
        }
    }

    public AnimationClip AddEvent(float time, Action<Animator> action)
    {
        events.Add((time, action));
        // Sorting lets FireEvents call handlers in time order within one pass. The sort is not
        // stable, so events with equal times have no promised order.
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;
}

public sealed class AnimatorStateTransition
{
    /// <summary>
    /// A state name, looked up in the controller only when the transition is taken, so the state
    /// may be added after the transition.
    /// </summary>
    public string destinationState = "";
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state after which the transition may run.</summary>
    public float exitTime = 1f;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0)
    {
        // Conditions add up: all of them must hold for the transition to run. Returning the
        // transition lets calls be chained.
        conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return this;
    }
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip) { this.name = name; motion = clip; }
    public string name { get; }
    public AnimationClip? motion { get; set; }
    public string tag { get; set; } = "";
    public float speed { get; set; } = 1f;
    public readonly List<AnimatorStateTransition> transitions = new();

    public AnimatorStateTransition AddTransition(string destination, bool hasExitTime = false, float exitTime = 1f)
    {
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = hasExitTime, exitTime = exitTime };
        transitions.Add(t);
        return t;
    }
}

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>States with clips, the transitions between them and the parameters they test; one per animator kind, shared.</summary>
public sealed class AnimatorController
{
    internal readonly Dictionary<string, AnimatorState> states = new();
    internal readonly Dictionary<string, AnimatorControllerParameterType> parameters = new();
    /// <summary>
    /// Tested before the current state's own transitions, so these win when both could run.
    /// </summary>
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();

    public string? defaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, string tag = "")
    {
        var s = new AnimatorState(name, clip) { tag = tag };
        // A state added under an existing name replaces the earlier one. The first name added
        // becomes the default unless one was set before.
        states[name] = s;
        defaultState ??= name;
        return s;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    public void AddParameter(string name, AnimatorControllerParameterType type) => parameters[name] = type;

    public AnimatorStateTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>What an animator's layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string mName, mTag;

    internal AnimatorStateInfo(string name, string tag, float normalizedTime, float length, float speed, bool loop)
    {
        mName = name;
        mTag = tag;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>
    /// A default value, returned while no state is playing, has a null name, so it is read as empty
    /// here.
    /// </summary>
    public string name => mName ?? "";
    public bool IsName(string name) => mName == name;
    public bool IsTag(string tag) => mTag == tag;
    /// <summary>Played time over clip length; goes past 1 (a looping state counts its loops in the whole part).</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }
    public int shortNameHash => Animator.StringToHash(name);
    public int tagHash => Animator.StringToHash(mTag ?? "");
}

public enum AnimatorUpdateMode { Normal = 0, UnscaledTime = 2 }

/// <summary>
/// Plays the states of a controller on objects below it: states by name, triggers, bools, floats
/// and ints, tags, normalised time and a playback speed. Advanced once per frame after the updates
/// (scaled time unless <see cref="updateMode"/> is unscaled), or by hand with <see cref="Update(float)"/>.
/// </summary>
public class Animator : MonoBehaviour
{
    static readonly FrameStepList<Animator> sAll = new(static a =>
        a.Update(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime));

    AnimatorController? mController;
    AnimatorState? mState;
    /// <summary>
    /// Seconds played in the current state. It is neither wrapped nor held at the clip's end, so
    /// loops can be counted from it; Sample maps it into the clip.
    /// </summary>
    float mTime;
    /// <summary>
    /// Holds integer parameters too, so a float and an integer of the same name share one value.
    /// </summary>
    readonly Dictionary<string, float> mFloats = new();
    readonly Dictionary<string, bool> mBools = new();
    /// <summary>
    /// A trigger stays set until a transition uses it or ResetTrigger removes it.
    /// </summary>
    readonly HashSet<string> mTriggers = new();
    /// <summary>
    /// Targets by path below this object. A failed lookup is stored as null and reused until the
    /// cache is cleared.
    /// </summary>
    readonly Dictionary<string, Transform?> mPathCache = new();

    public AnimatorController? runtimeAnimatorController
    {
        get => mController;
        set
        {
            mController = value;
            mState = null;
            mTime = 0;
            mPathCache.Clear();
            // An inactive animator only stores the controller here; OnEnable then enters the
            // default state.
            if (value?.defaultState is { } d && isActiveAndEnabled) Enter(d, 0);
        }
    }

    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    public static int StringToHash(string name)
    {
        // The hash relies on wrapping integer arithmetic, and the seed is larger than
        // int.MaxValue, so both need the unchecked context.
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    internal static void ResetAll() => sAll.Reset();

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        // Cached transforms must not be carried over when references are remapped; paths are
        // looked up again below this object.
        mPathCache.Clear();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        sAll.Add(this);
        // A state kept from before a disable goes on from its old time; the default is entered
        // only when there is none.
        if (mState == null && mController?.defaultState is { } d) Enter(d, 0);
    }

    protected override void OnDisable()
    {
        sAll.Remove(this);
        base.OnDisable();
    }

    public bool HasState(int layerIndex, int stateHash)
    {
        if (mController == null) return false;
        // Hashes cannot be turned back into names, so each state name is hashed and compared.
        foreach (var s in mController.states.Keys) if (StringToHash(s) == stateHash) return true;
        return false;
    }

    public bool HasState(string name) => mController?.GetState(name) != null;

    /// <summary>Plays a state. With the default time the state starts over unless it is already playing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (mController == null) { Debug.LogWarning($"Animator on {name} has no controller to play \"{stateName}\".", this); return; }
        var s = mController.GetState(stateName);
        if (s == null) { Debug.LogWarning($"Animator on {name} has no state \"{stateName}\".", this); return; }
        // Negative infinity means no time was given: the playing state keeps its place and another
        // state starts at 0. Any other value is a fraction of the clip, with NaN read as 0, so 0.5
        // on a clip of 2 seconds starts at 1 second.
        float nt = float.IsNegativeInfinity(normalizedTime) ? (ReferenceEquals(s, mState) ? CurrentNormalized() : 0f) : (float.IsNaN(normalizedTime) ? 0 : normalizedTime);
        float len = s.motion?.length ?? 0;
        Enter(stateName, nt * len);
    }

    public void CrossFade(string stateName, float transitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateName, layer, normalizedTime);

    public void SetTrigger(string name) => mTriggers.Add(name);
    public void ResetTrigger(string name) => mTriggers.Remove(name);
    public void SetBool(string name, bool value) => mBools[name] = value;
    public bool GetBool(string name) => mBools.TryGetValue(name, out var b) && b;
    public void SetFloat(string name, float value) => mFloats[name] = value;
    public float GetFloat(string name) => mFloats.TryGetValue(name, out var f) ? f : 0;
    /// <summary>
    /// Stored as a float, which is exact for whole numbers up to 16,777,216 in size.
    /// </summary>
    public void SetInteger(string name, int value) => mFloats[name] = value;
    /// <summary>
    /// The cast drops the fraction, so a parameter set to 2.7 reads 2.
    /// </summary>
    public int GetInteger(string name) => (int)GetFloat(name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (mState == null) return default;
        var clip = mState.motion;
        return new AnimatorStateInfo(mState.name, mState.tag, CurrentNormalized(), clip?.length ?? 0, mState.speed, clip?.isLooping ?? false);
    }

    float CurrentNormalized()
    {
        float len = mState?.motion?.length ?? 0;
        // Passes 1 once a clip has played through: 3 seconds of a clip of 2 seconds gives 1.5. A
        // state without a clip or length counts as finished, so an exit time of 1 is met at once.
        return len > 0 ? mTime / len : 1f;
    }

    void Enter(string stateName, float time)
    {
        var s = mController?.GetState(stateName);
        // An unknown name leaves the current state and its time as they were.
        if (s == null) { Debug.LogWarning($"Animator on {name} has no state \"{stateName}\".", this); return; }
        mState = s;
        mTime = MathF.Max(0, time);
        // Posing here means the new state shows without waiting for the next Update. No events are
        // fired by entering.
        Sample();
    }

    /// <summary>Advances playback by <paramref name="deltaTime"/> seconds (times the speeds) and applies it.</summary>
    public void Update(float deltaTime)
    {
        if (mController == null) return;
        if (mState == null)
        {
            // Covers an animator that has a controller but no state yet, for example when the
            // default state was named after it was enabled.
            if (mController.defaultState is { } d) Enter(d, 0);
            if (mState == null) return;
        }
        float before = mTime;
        float step = deltaTime * speed * mState.speed;
        // Playback does not run backwards: a negative or NaN step holds the current time, while
        // events, pose and transitions are still processed.
        if (float.IsNaN(step) || step < 0) step = 0;
        mTime += step;
        // Handlers run before the pose and may call Play, so Sample and Transition read mState and
        // mTime afresh.
        FireEvents(before, mTime);
        // The state shows its pose of this frame even when it hands over to the next state now.
        Sample();
        Transition();
    }

    void FireEvents(float from, float to)
    {
        var clip = mState?.motion;
        // The length check also guards the divisions by the length further down.
        if (clip == null || clip.events.Count == 0 || clip.length <= 0) return;
        var evs = clip.events;
        if (!clip.isLooping)
        {
            for (int i = 0; i < evs.Count; i++)
                if (evs[i].time > from && evs[i].time <= to) Call(evs[i].action);
            return;
        }
        float len = clip.length;
        // Each loop crossed repeats the events, shifted by whole clip lengths. With a length of 2,
        // a step from 1.5 to 4.5 covers loops 0 to 2, and an event at 0.5 fires for 2.5 and 4.5.
        int loopFrom = (int)MathF.Floor(from / len), loopTo = (int)MathF.Floor(to / len);
        // One step handles at most 100 loops, which bounds the work when a step is huge next to
        // the clip's length.
        for (int loop = loopFrom; loop <= loopTo && loop - loopFrom < 100; loop++)
            for (int i = 0; i < evs.Count; i++)
            {
                float t = loop * len + evs[i].time;
                if (t > from && t <= to) Call(evs[i].action);
            }
    }

    void Call(Action<Animator> a)
    {
        // A handler that throws is logged, so the remaining events, the pose and the transitions
        // still run.
        try { a(this); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    bool Transition()
    {
        var st = mState!;
        float nt = CurrentNormalized();
        if (TryTransitions(mController!.anyStateTransitions, nt, true)) return true;
        return TryTransitions(st.transitions, nt, false);
    }

    bool TryTransitions(List<AnimatorStateTransition> list, float nt, bool any)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // Without this, an any-state transition whose conditions stay true would restart its
            // own destination on every update.
            if (any && mState != null && mState.name == t.destinationState) continue;
            // The exit time is compared with the unwrapped time, so 1.5 on a looping clip means
            // halfway through the second loop.
            if (t.hasExitTime && nt < t.exitTime) continue;
            // With neither a condition nor an exit time there is nothing to wait for, and such a
            // transition is never taken.
            if (t.conditions.Count == 0 && !t.hasExitTime) continue;
            bool ok = true;
            for (int c = 0; c < t.conditions.Count && ok; c++) ok = Holds(t.conditions[c]);
            if (!ok) continue;
            // Triggers are used up only once every condition holds, so a transition that fails on
            // another condition leaves them set for a later try.
            for (int c = 0; c < t.conditions.Count; c++)
            {
                var p = t.conditions[c].parameter;
                // The declared type decides whether a parameter is a trigger; an undeclared name
                // counts as one if it is set in mTriggers.
                if (mController!.parameters.TryGetValue(p, out var type) ? type == AnimatorControllerParameterType.Trigger : mTriggers.Contains(p))
                    mTriggers.Remove(p);
            }
            Enter(t.destinationState, 0);
            return true;
        }
        return false;
    }

    bool Holds(AnimatorCondition c)
    {
        switch (c.mode)
        {
            // Accepts a set trigger or a true bool, so conditions need not say which kind they
            // test.
            case AnimatorConditionMode.If: return mTriggers.Contains(c.parameter) || GetBool(c.parameter);
            case AnimatorConditionMode.IfNot: return !GetBool(c.parameter);
            // A number that was never set reads 0 in this and the following comparisons.
            case AnimatorConditionMode.Greater: return GetFloat(c.parameter) > c.threshold;
            case AnimatorConditionMode.Less: return GetFloat(c.parameter) < c.threshold;
            case AnimatorConditionMode.Equals: return GetFloat(c.parameter) == c.threshold;
            case AnimatorConditionMode.NotEqual: return GetFloat(c.parameter) != c.threshold;
            default: return false;
        }
    }

    Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return transform;
        // A cached target that is no longer alive is looked up again, while a cached null is
        // returned as it is.
        if (mPathCache.TryGetValue(path, out var t) && (t == null || t.IsAlive())) return t;
        t = transform.Find(path);
        mPathCache[path] = t;
        return t;
    }

    /// <summary>Writes the current state's clip at the current time onto the targets.</summary>
    void Sample()
    {
        var clip = mState?.motion;
        if (clip == null) return;
        float len = clip.length;
        // After 5 seconds of a clip of 2 seconds, a looping clip samples at 1 and one that does
        // not loop stays at 2. A loop at exactly 2 wraps to 0.
        float t = len <= 0 ? 0 : clip.isLooping ? mTime % len : MathF.Min(mTime, len);
        var bs = clip.bindings;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            var target = Find(b.path);
            if (target == null) continue;
            float v = b.curve.Evaluate(t);
            Apply(target, b.property, v);
        }
    }

    /// <summary>
    /// Shared by Sample and by AnimationClip.SampleAnimation. Vectors and colours are read, changed
    /// in one component and written back, so the other components keep their values. A property
    /// whose component is absent is skipped.
    /// </summary>
    internal static void Apply(Transform t, AnimatedProperty p, float v)
    {
        switch (p)
        {
            case AnimatedProperty.Active:
                bool on = v > 0.5f;
                // SetActive is called only on a real change, not on every frame the curve stays on
                // one side of 0.5.
                if (t.gameObject.activeSelf != on) t.gameObject.SetActive(on);
                break;
            case AnimatedProperty.LocalPositionX: { var q = t.localPosition; q.X = v; t.localPosition = q; break; }
            case AnimatedProperty.LocalPositionY: { var q = t.localPosition; q.Y = v; t.localPosition = q; break; }
            case AnimatedProperty.LocalPositionZ: { var q = t.localPosition; q.Z = v; t.localPosition = q; break; }
            case AnimatedProperty.AnchoredPositionX: if (t is RectTransform rx) { var a = rx.anchoredPosition; a.X = v; rx.anchoredPosition = a; } break;
            case AnimatedProperty.AnchoredPositionY: if (t is RectTransform ry) { var a = ry.anchoredPosition; a.Y = v; ry.anchoredPosition = a; } break;
            case AnimatedProperty.LocalScaleX: { var s = t.localScale; s.X = v; t.localScale = s; break; }
            case AnimatedProperty.LocalScaleY: { var s = t.localScale; s.Y = v; t.localScale = s; break; }
            case AnimatedProperty.LocalScaleZ: { var s = t.localScale; s.Z = v; t.localScale = s; break; }
            case AnimatedProperty.LocalRotationX: { var e = t.localEulerAngles; e.X = v; t.localEulerAngles = e; break; }
            case AnimatedProperty.LocalRotationY: { var e = t.localEulerAngles; e.Y = v; t.localEulerAngles = e; break; }
            case AnimatedProperty.LocalRotationZ: { var e = t.localEulerAngles; e.Z = v; t.localEulerAngles = e; break; }
            case AnimatedProperty.Alpha:
                {
                    // The first match wins: canvas group, then graphic, then sprite renderer. A
                    // group's alpha is set directly, the other two through their colour.
                    var g = t.GetComponent<CanvasGroup>();
                    if (g != null) { g.alpha = v; break; }
                    var gr = t.GetComponent<Graphic>();
                    if (gr != null) { var c = gr.color; c.a = v; gr.color = c; break; }
                    var sr = t.GetComponent<SpriteRenderer>();
                    if (sr != null) { var c = sr.color; c.a = v; sr.color = c; }
                    break;
                }
            case AnimatedProperty.ColorR: { var gr = t.GetComponent<Graphic>(); if (gr != null) { var c = gr.color; c.r = v; gr.color = c; } break; }
            case AnimatedProperty.ColorG: { var gr = t.GetComponent<Graphic>(); if (gr != null) { var c = gr.color; c.g = v; gr.color = c; } break; }
            case AnimatedProperty.ColorB: { var gr = t.GetComponent<Graphic>(); if (gr != null) { var c = gr.color; c.b = v; gr.color = c; } break; }
        }
    }
}
