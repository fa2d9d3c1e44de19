/*
 * Drives the game clocks from real frame time. SmoothTime averages the recent unscaled deltas
 * early in the frame, and TimeManager ticks each TimeAgent in LateUpdate, where the clock folds
 * its dilation requests and advances. ZovTime reads the clocks through GameClocks.Existing and can
 * change their default dilation, and TimeUtilities slows or speeds the game clock for a while.
 * During Update, TimeSource therefore still holds the value of the last tick.
 */
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Owns the game clocks and ticks them once per frame, after every per-frame step.</summary>
[ExecutionOrder(30000)]
public class TimeManager : MonoSingleton<TimeManager>
{
    /// <summary>
    /// Built in Awake, so agents can be registered only once the manager object has woken.
    /// </summary>
    private List<TimeAgent> mTimeAgentList = null!;

    public IReadOnlyList<TimeAgent> TimeAgents => mTimeAgentList;

    public TimeAgent RegisterTimeAgent(int id)
    {
        var agent = new TimeAgent(id);
        mTimeAgentList.Add(agent);
        return agent;
    }

    /// <summary>
    /// Removes each agent with this id, while SearchTimeAgent returns just the first.
    /// </summary>
    public void UnregisterTimeAgent(int identifier) => mTimeAgentList.RemoveAll(a => a.Identifier == identifier);

    public TimeAgent? SearchTimeAgent(int identifier)
    {
        foreach (var agent in mTimeAgentList)
        {
            if (agent.Identifier == identifier)
            {
                return agent;
            }
        }

        return null;
    }

    public void ManualTick()
    {
        // Goes by index because an OnTickEnd handler may register an agent: a foreach would throw,
        // while here the new agent is ticked in the same pass.
        for (var i = 0; i < mTimeAgentList.Count; i++)
        {
            mTimeAgentList[i].Tick();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        mTimeAgentList = new List<TimeAgent>(8);
    }

    protected override void LateUpdate() => ManualTick();
}

/// <summary>The mean of the last eight real frame deltas, updated before every other component.</summary>
[ExecutionOrder(-1000)]
public class SmoothTime : MonoSingleton<SmoothTime>
{
    public const int kMarkFrame = 8;

    /// <summary>
    /// Ordered by age, with the oldest delta in slot 0 and the newest in the last.
    /// </summary>
    private readonly float[] mCacheFrames = new float[kMarkFrame];
    private float mSmoothUnscaleDeltaTime;

    public float SmoothUnscaleDeltaTime => mSmoothUnscaleDeltaTime;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Fills the window with the present delta so that zeros do not pull down the first means;
        // the mean itself stays 0 until the first Push.
        Array.Fill(mCacheFrames, Time.unscaledDeltaTime);
    }

    protected override void Update() => Push(Time.unscaledDeltaTime);

    internal void Push(float realDelta)
    {
        // Shifts the window by one, which drops the oldest delta and frees the last slot;
        // Array.Copy handles the overlapping ranges.
        Array.Copy(mCacheFrames, 1, mCacheFrames, 0, kMarkFrame - 1);
        mCacheFrames[kMarkFrame - 1] = realDelta;
        var sum = 0f;
        foreach (var d in mCacheFrames)
        {
            sum += d;
        }

        // Spreads a spike over eight frames: seven deltas of 0.016 and one of 0.096 give 0.026.
        mSmoothUnscaleDeltaTime = sum / kMarkFrame;
    }
}

/// <summary>Static read-outs of the four clocks; every read-out is 0 when the clocks are gone.</summary>
public static class ZovTime
{
    public static float GameTime => Read(d => d.TimeAgentGame, a => a.TimeSource);

    public static float GameDeltaTime => Read(d => d.TimeAgentGame, a => a.DeltaTime);

    public static float GameMechanismTime => Read(d => d.TimeAgentGameMechanism, a => a.TimeSource);

    public static float GameMechanismDeltaTime => Read(d => d.TimeAgentGameMechanism, a => a.DeltaTime);

    public static float MenuTime => Read(d => d.TimeAgentMenu, a => a.TimeSource);

    public static float MenuDeltaTime => Read(d => d.TimeAgentMenu, a => a.DeltaTime);

    public static float GameSettingMenuTime => Read(d => d.TimeAgentGameSettingMenu, a => a.TimeSource);

    public static float GameSettingMenuDeltaTime => Read(d => d.TimeAgentGameSettingMenu, a => a.DeltaTime);

    public static float GameTimeDilation => Read(d => d.TimeAgentGame, a => a.TimeDilation);

    public static float MenuTimeDilation => Read(d => d.TimeAgentMenu, a => a.TimeDilation);

    public static float GameSettingMenuTimeDilation => Read(d => d.TimeAgentGameSettingMenu, a => a.TimeDilation);

    /// <summary>
    /// Sets one request among others, not the clock's base: under the Min rule, with base 1, a
    /// value of 0.5 here and another handler at 0.2, the clock runs at 0.2.
    /// </summary>
    public static void ChangeGameTimeDefaultTimeScale(float timeDilation) =>
        ChangeDefault(d => d.GameTimeDilationHandler, timeDilation);

    public static void ChangeMenuTimeDefaultTimeScale(float timeDilation) =>
        ChangeDefault(d => d.MenuTimeDilationHandler, timeDilation);

    public static void ChangeMenuSettingTimeDefaultTimeScale(float timeDilation) =>
        ChangeDefault(d => d.MenuSettingTimeDilationHandler, timeDilation);

    /// <summary>
    /// A missing director and a missing clock both give 0, also for a dilation, so callers must not
    /// divide by a read-out unchecked.
    /// </summary>
    private static float Read(Func<IGameClocks, TimeAgent?> clock, Func<TimeAgent, float> value)
    {
        var director = GameClocks.Existing();
        if (director == null)
        {
            return 0f;
        }

        var agent = clock(director);
        return agent == null ? 0f : value(agent);
    }

    private static void ChangeDefault(Func<IGameClocks, TimeAgent.TimeDilationHandler?> handler, float timeDilation)
    {
        var director = GameClocks.Existing();
        var h = director == null ? null : handler(director);
        if (h == null)
        {
            return;
        }

        h.ExpectTimeDilation = timeDilation;
        // Folds the new dilation in at once, so that readers see it before the next LateUpdate.
        // This ticks all the registered clocks, and each also advances by its own step.
        TimeManager.Instance?.ManualTick();
    }
}

public static class TimeUtilities
{
    /// <summary>Applies a dilation to the game clock for a while of real time; the clock type is not used.</summary>
    public static System.Collections.IEnumerator TimeDilationCoroutine(float expectTimeDilation, float duration, EZovTimeType timeType)
    {
        // The clock is held for the whole wait, so the request is removed from the same clock that
        // received it.
        var clock = GameClocks.Existing()?.TimeAgentGame;
        if (clock == null)
        {
            yield break;
        }

        // Each run has its own handler, so overlapping runs do not overwrite each other: under the
        // Min rule 0.5 and 0.2 together give 0.2, and 0.5 again once the 0.2 run ends.
        var handler = clock.RegisterTimeDilationHandler();
        handler.ExpectTimeDilation = expectTimeDilation;
        yield return CoroutineHelper.WaitForSecondsCoroutine(duration, timeType, true);
        clock.UnregisterTimeDilationHandler(handler);
    }
}
