using System.Numerics;

namespace Zov.Engine.Tweening;

public enum LoopType { Restart = 0, Yoyo = 1, Incremental = 2 }

/// <summary>Which clock a tween advances on: the engine's scaled or unscaled frame time (or a delta function, see <see cref="Tween.SetTimeSource(Func{float})"/>).</summary>
public enum TweenTimeSource { Scaled = 0, Unscaled = 1 }

public enum RotateMode
{
    /// <summary>The shortest way to the end angles.</summary>
    Fast = 0,
    /// <summary>Angles move numerically from start to end: 720 turns twice.</summary>
    FastBeyond360 = 1,
}

/// <summary>
/// A timed change of a value: delay, duration, easing, loops and callbacks, advanced once per frame
/// on the chosen clock. A tween whose target object is destroyed stops by itself.
/// </summary>
public abstract class Tween
{
    float mElapsed;       // time within the current loop, 0..duration
    float mDelayLeft;
    int mCompletedLoops;
    bool mStarted;
    Func<float>? mDeltaSource;

    public object? target { get; internal set; }
    public string? id { get; set; }
    public float duration { get; protected set; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public AnimationCurve? easeCurve { get; private set; }
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    public TweenTimeSource timeSource { get; private set; } = TweenTimeSource.Scaled;
    public bool isPlaying { get; private set; } = true;
    public bool isComplete { get; private set; }
    public bool isActive { get; internal set; } = true;
    public float timeScale { get; set; } = 1f;

    public int completedLoops => mCompletedLoops;
    public float elapsed => mElapsed;

    public Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    public Tween SetDelay(float seconds) { delay = MathF.Max(0, float.IsNaN(seconds) ? 0 : seconds); mDelayLeft = delay; return this; }
    public Tween SetEase(Ease e) { ease = e; easeCurve = null; return this; }
    /// <summary>Eases by a curve over 0..1.</summary>
    public Tween SetEase(AnimationCurve curve) { easeCurve = curve; return this; }
    /// <summary>Loop count; -1 repeats for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween SetUpdate(bool unscaled) { timeSource = unscaled ? TweenTimeSource.Unscaled : TweenTimeSource.Scaled; mDeltaSource = null; return this; }
    public Tween SetUpdate(TweenTimeSource source) { timeSource = source; mDeltaSource = null; return this; }
    /// <summary>Advances by what the function returns each frame (a game clock's delta, say).</summary>
    public Tween SetTimeSource(Func<float> deltaSource) { mDeltaSource = deltaSource; return this; }
    public Tween SetId(string tweenId) { id = tweenId; return this; }
    public Tween SetTarget(object? t) { target = t; return this; }
    public Tween OnStart(Action a) { onStart = a; return this; }
    public Tween OnUpdate(Action a) { onUpdate = a; return this; }
    public Tween OnStepComplete(Action a) { onStepComplete = a; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public Tween OnKill(Action a) { onKill = a; return this; }

    public void Pause() => isPlaying = false;
    public void Play() => isPlaying = true;
    public bool IsActive() => isActive;
    public bool IsPlaying() => isActive && isPlaying;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (and calls its completion).</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete) Complete();
        if (!isActive) return;
        isActive = false;
        Safe(onKill);
    }

    /// <summary>Jumps to the end of the last loop (an endless tween jumps to the end of the current one) and completes.</summary>
    public void Complete()
    {
        if (!isActive || isComplete) return;
        EnsureStarted();
        int remaining = loops < 0 ? 0 : loops - mCompletedLoops - 1;
        mCompletedLoops += Math.Max(0, remaining);
        mElapsed = duration;
        Apply(Progress(duration));
        Finish();
    }

    /// <summary>Moves to a time of the first loop (0..duration) and applies it.</summary>
    public void Goto(float time)
    {
        EnsureStarted();
        mElapsed = Math.Clamp(float.IsNaN(time) ? 0 : time, 0, duration);
        Apply(Progress(mElapsed));
    }

    internal float FrameDelta()
    {
        if (mDeltaSource != null)
        {
            float d;
            try { d = mDeltaSource(); }
            catch (Exception e) { Debug.LogException(e); d = 0; }
            return float.IsNaN(d) || d < 0 ? 0 : d;
        }
        return timeSource == TweenTimeSource.Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
    }

    internal bool TargetGone => target is EngineObject eo && !eo.IsAlive();

    void EnsureStarted()
    {
        if (mStarted) return;
        mStarted = true;
        Capture();
        Safe(onStart);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; false once the tween has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!isActive) return false;
        if (!isPlaying || isComplete) return !isComplete;
        dt *= timeScale;
        if (mDelayLeft > 0)
        {
            mDelayLeft -= dt;
            if (mDelayLeft > 0) return true;
            dt = -mDelayLeft;
            mDelayLeft = 0;
        }
        EnsureStarted();
        if (duration <= 0)
        {
            mCompletedLoops = loops < 0 ? mCompletedLoops : loops - 1;
            mElapsed = 0;
            Apply(Progress(0));
            Safe(onUpdate);
            Finish();
            return false;
        }
        mElapsed += dt;
        while (mElapsed >= duration && isActive)
        {
            bool last = loops >= 0 && mCompletedLoops + 1 >= loops;
            if (last)
            {
                mElapsed = duration;
                Apply(Progress(duration));
                Safe(onUpdate);
                Finish();
                return false;
            }
            Apply(Progress(duration));
            mCompletedLoops++;
            mElapsed -= duration;
            if (loopType == LoopType.Incremental) OnIncrement();
            Safe(onStepComplete);
        }
        if (!isActive) return false;
        Apply(Progress(mElapsed));
        Safe(onUpdate);
        return isActive;
    }

    void Finish()
    {
        isComplete = true;
        Safe(onStepComplete);
        Safe(onComplete);
        if (isActive)
        {
            isActive = false;
            Safe(onKill);
        }
    }

    /// <summary>Eased progress 0..1 of a time within a loop; a yoyo loop of odd index runs back.</summary>
    float Progress(float t)
    {
        float u = duration > 0 ? Math.Clamp(t / duration, 0, 1) : 1;
        if (loopType == LoopType.Yoyo && (mCompletedLoops & 1) == 1) u = 1 - u;
        return easeCurve != null ? easeCurve.Evaluate(u) : EaseFunctions.Evaluate(ease, u);
    }

    static void Safe(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Reads the start value when the tween starts (after its delay).</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="k"/> (may leave 0..1 for overshooting eases).</summary>
    protected abstract void Apply(float k);

    /// <summary>An incremental loop moves its start and end on by one span.</summary>
    protected virtual void OnIncrement() { }
}

/// <summary>A tween of one value between a start (read when it starts) and an end.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> mGetter;
    readonly Action<T> mSetter;
    readonly Func<T, T, float, T> mLerp;
    readonly Func<T, T, T>? mAdd;
    T mStart = default!;
    T mEnd;
    bool mFrom;
    bool mRelative;
    T mFromValue = default!;
    bool mHasFromValue;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
    {
        mGetter = getter;
        mSetter = setter;
        mEnd = end;
        mLerp = lerp;
        mAdd = add;
        this.duration = MathF.Max(0, float.IsNaN(duration) ? 0 : duration);
    }

    public T startValue => mStart;
    public T endValue => mEnd;

    /// <summary>Runs from the given end value back to the current value.</summary>
    public Tweener<T> From()
    {
        mFrom = true;
        return this;
    }

    /// <summary>Runs from <paramref name="value"/> to the end value.</summary>
    public Tweener<T> From(T value)
    {
        mFromValue = value;
        mHasFromValue = true;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        mRelative = relative;
        return this;
    }

    protected override void Capture()
    {
        T current = mGetter();
        if (mFrom)
        {
            mStart = mEnd;
            mEnd = current;
        }
        else
        {
            mStart = mHasFromValue ? mFromValue : current;
            if (mRelative && mAdd != null) mEnd = mAdd(mStart, mEnd);
        }
    }

    protected override void Apply(float k) => mSetter(mLerp(mStart, mEnd, k));

    protected override void OnIncrement()
    {
        if (mAdd == null) return;
        var span = Subtract(mEnd, mStart);
        mStart = mEnd;
        mEnd = mAdd(mEnd, span);
    }

    T Subtract(T a, T b)
    {
        object oa = a!, ob = b!;
        return oa switch
        {
            float fa => (T)(object)(fa - (float)ob),
            Vector2 va => (T)(object)(va - (Vector2)ob),
            Vector3 va => (T)(object)(va - (Vector3)ob),
            _ => b,
        };
    }
}
