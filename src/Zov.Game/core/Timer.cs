/*
 * Measures an interval against a clock passed in as a function and reports when it has run out.
 * Start records the clock's value as the sign point, and nothing more happens until the owner
 * polls Update, which fires the bound action once the clock reaches sign point plus interval.
 * Pause and Resume shift the sign point forward by the time spent paused. The time properties are
 * computed on demand from the same fields, with negative sentinels for idle and timed out.
 */
namespace Zov.Game.Core;

/// <summary>One-shot interval timer over a time-source function.</summary>
public class Timer
{
    /// <summary>
    /// Floor of RemainTime, reached once the clock is a full unit past the end. It lies above
    /// kNotRuning, so a clamped remainder cannot be mistaken for an idle timer.
    /// </summary>
    public const float kTimeOut = -1f;
    public const float kNotRuning = -2f;

    public enum EState
    {
        None = 0,
        Run = 1,
        Pause = 2,
        Triggered = 3,
        TriggerOut = 4,
    }

    private EState mState = EState.None;
    private Func<float>? mTimeSourceFunc;
    private Action? mAct;
    private float mSignPoint;
    private float mIntervalTime;
    private float mPauseCacheSignPoint;
    private bool mTriggeredOutStateEnable;

    public Timer()
    {
    }

    public Timer(Func<float> timeSource)
        : this(0f, null, timeSource)
    {
    }

    public Timer(float intervalTime, Func<float> timeSource)
        : this(intervalTime, null, timeSource)
    {
    }

    public Timer(float intervalTime, Action? act, Func<float> timeSource)
    {
        mIntervalTime = intervalTime;
        mAct = act;
        mTimeSourceFunc = timeSource;
    }

    public float TimeSource
    {
        get
        {
            if (mTimeSourceFunc == null)
            {
                throw new NullReferenceException("Time Source is Null!");
            }

            return mTimeSourceFunc();
        }
    }

    public EState CurrentState => mState;

    public bool IsIdle => mState == EState.None;

    public bool IsRun => mState == EState.Run;

    public bool IsPause => mState == EState.Pause;

    public bool IsTriggered => mState == EState.Triggered;

    public bool IsTriggerOut => mState == EState.TriggerOut;

    /// <summary>
    /// The end is not cached, so a new value moves the end of a run already under way.
    /// </summary>
    public float IntervalTime
    {
        get => mIntervalTime;
        set => mIntervalTime = value;
    }

    public Action? BoundAction => mAct;

    public bool TriggeredOutStateEnable
    {
        get => mTriggeredOutStateEnable;
        set => mTriggeredOutStateEnable = value;
    }

    /// <summary>
    /// While paused, the sign point slides along with the clock, which keeps the remainder
    /// constant. Started at 10 with interval 5 and paused at 12, at clock 20 it reads 18, so 3
    /// units remain, as at the pause.
    /// </summary>
    public float ConceptSignPoint =>
        mState == EState.Pause ? TimeSource - mPauseCacheSignPoint + mSignPoint : mSignPoint;

    public float OriginTime => IsIdle ? kNotRuning : ConceptSignPoint;

    public float EndTime => IsIdle ? kNotRuning : ConceptSignPoint + mIntervalTime;

    public float RemainTime => IsIdle ? kNotRuning : MathF.Max(ConceptSignPoint + mIntervalTime - TimeSource, kTimeOut);

    public float ElapsedTime
    {
        get
        {
            var remain = RemainTime;
            if (remain == kTimeOut)
            {
                return mIntervalTime;
            }

            if (remain == kNotRuning)
            {
                return kNotRuning;
            }

            if (mIntervalTime == 0f)
            {
                return 0f;
            }

            return mIntervalTime - remain;
        }
    }

    public float ElapsedTime01
    {
        get
        {
            var elapsed = ElapsedTime;
            if (elapsed == kTimeOut)
            {
                return 1f;
            }

            if (elapsed == kNotRuning)
            {
                return 0f;
            }

            // Avoids dividing by zero; a started timer with no length counts as complete.
            if (mIntervalTime == 0f)
            {
                return 1f;
            }

            return MathF.Min(1f, elapsed / mIntervalTime);
        }
    }

    public float RemainTime01
    {
        get
        {
            var remain = RemainTime;
            if (remain == kTimeOut)
            {
                return 0f;
            }

            if (remain == kNotRuning)
            {
                return 1f;
            }

            if (mIntervalTime == 0f)
            {
                return 0f;
            }

            return MathF.Min(1f, remain / mIntervalTime);
        }
    }

    public void Start()
    {
        // Read before the state changes, so a missing time source throws and leaves the state as
        // it was.
        mSignPoint = TimeSource;
        mState = EState.Run;
    }

    public void Reset(float newIntervalTime, Func<float>? newTimeSource, Action? newAction)
    {
        mIntervalTime = newIntervalTime;
        // A null source or action keeps the current one, so a reset cannot clear either of them.
        if (newTimeSource != null)
        {
            mTimeSourceFunc = newTimeSource;
        }

        if (newAction != null)
        {
            mAct = newAction;
        }

        mState = EState.None;
    }

    public void Reset() => Reset(mIntervalTime, null, null);

    public void Reset(float newIntervalTime, Action? newAction) => Reset(newIntervalTime, null, newAction);

    public void ResetAndStart()
    {
        Reset();
        Start();
    }

    public void ResetAndStart(Action? newAction)
    {
        Reset(mIntervalTime, null, newAction);
        Start();
    }

    public void ResetAndStart(float newIntervalTime, Action? newAction)
    {
        Reset(newIntervalTime, null, newAction);
        Start();
    }

    public bool Pause()
    {
        if (mState != EState.Run)
        {
            return false;
        }

        mState = EState.Pause;
        // The source cannot be null here: Run is reached only through Start or Resume, and Start
        // has already read it.
        mPauseCacheSignPoint = mTimeSourceFunc!();
        return true;
    }

    public bool Resume()
    {
        if (mState != EState.Pause)
        {
            return false;
        }

        mState = EState.Run;
        // Makes the slide seen during the pause permanent: paused from 12 to 20, a sign point of
        // 10 becomes 18.
        mSignPoint += mTimeSourceFunc!() - mPauseCacheSignPoint;
        return true;
    }

    public void Update()
    {
        switch (mState)
        {
            case EState.Run:
                if (TimeSource >= mSignPoint + mIntervalTime)
                {
                    // Set before the call, so an action that restarts this timer keeps its new Run
                    // state.
                    mState = EState.Triggered;
                    mAct?.Invoke();
                }

                break;
            case EState.Triggered:
                // Triggered lasts for one polling step. TriggerOut then holds until a Start or
                // Reset, while None makes the timer idle again.
                mState = mTriggeredOutStateEnable ? EState.TriggerOut : EState.None;
                break;
        }
    }
}
