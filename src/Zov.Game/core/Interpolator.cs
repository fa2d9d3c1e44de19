/*
 * Measures progress from the clock value stored by Create, so nothing needs updating per frame:
 * each property reads the clock anew and shapes the result. Only IsContinue changes state, so a
 * loop must call it on the variable itself and not on a copy.
 */
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>0-to-1 progress of an animation over one game clock, plain or eased.</summary>
public struct Interpolator
{
    private const float kPi = 3.1415927f;

    private float mBeginTime;
    private float mDuration;
    private EZovTimeType mTimeType;
    private bool mEndLock;

    public static Interpolator Create(float duration, EZovTimeType timeType = EZovTimeType.P0Game)
    {
        var ip = new Interpolator { mDuration = duration, mTimeType = timeType };
        ip.mBeginTime = ip.GetTime();
        return ip;
    }

    public readonly float Duration => mDuration;

    public readonly EZovTimeType TimeType => mTimeType;

    /// <summary>Raw progress, not clamped. A duration of 0 or less is over as soon as it begins.</summary>
    public readonly float Tinternal
    {
        get
        {
            var elapsed = GetTime() - mBeginTime;
            // Avoids dividing by zero, which would give NaN at the very start; infinity clamps
            // cleanly to 0 or 1 in T.
            if (mDuration <= 0f)
            {
                return elapsed < 0f ? float.NegativeInfinity : float.PositiveInfinity;
            }

            return elapsed / mDuration;
        }
    }

    public readonly float T => Math.Clamp(Tinternal, 0f, 1f);

    public readonly float InvT => 1f - T;

    /// <summary>
    /// Cubic curve that starts fast and slows towards the end: T of 0.5 gives 0.875.
    /// </summary>
    public readonly float TeaseInOut
    {
        get
        {
            var x = T - 1f;
            return x * x * x + 1f;
        }
    }

    public readonly float InvTeaseInOut => 1f - TeaseInOut;

    /// <summary>
    /// Simplifies to 4t(1 - t): 0 at both ends and 1 at the halfway point.
    /// </summary>
    public readonly float Tarc
    {
        get
        {
            var t = T;
            return 2f * (t + ((1f - t) - t) * t);
        }
    }

    /// <summary>True while the progress is at most 1, and once more after it passes 1.</summary>
    public bool IsContinue
    {
        get
        {
            if (Tinternal <= 1f)
            {
                return true;
            }

            // The one extra true lets a loop body run a last time with T at exactly 1, so the
            // animation lands on its end value.
            if (!mEndLock)
            {
                mEndLock = true;
                return true;
            }

            return false;
        }
    }

    /// <summary>
    /// A sine swing that fades out under the defaults; T of 0.25 gives about 0.59. Both ends return
    /// exactly 0, so the target comes to rest.
    /// </summary>
    public readonly float TPunch(float a = -10f, float b = 0.3f, float c = 1f)
    {
        var t = T;
        if (t == 0f || MathF.Abs(t - 1f) < 0.00001f)
        {
            return 0f;
        }

        return MathF.Pow(2f, t * a) * MathF.Sin(t * c * 2f * kPi) / b;
    }

    /// <summary>
    /// An unlisted clock type reads as 0, so its progress does not advance.
    /// </summary>
    public readonly float GetTime() => mTimeType switch
    {
        EZovTimeType.P0Game => ZovTime.GameTime,
        EZovTimeType.P0GameMechanism => ZovTime.GameMechanismTime,
        EZovTimeType.P1Menu => ZovTime.MenuTime,
        EZovTimeType.P2MenuSetting => ZovTime.GameSettingMenuTime,
        EZovTimeType.Test => Time.time,
        _ => 0f,
    };
}
