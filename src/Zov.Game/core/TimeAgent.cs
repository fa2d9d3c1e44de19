namespace Zov.Game.Core;

/// <summary>The four game clocks (and Test: the engine's own time where a service supports it).</summary>
public enum EZovTimeType
{
    P0Game = 0,
    P0GameMechanism = 1,
    P1Menu = 2,
    P2MenuSetting = 3,
    Test = 4,
}

/// <summary>One game clock: advances each tick by the smoothed frame time times its folded dilation.</summary>
public class TimeAgent
{
    private readonly List<TimeDilationHandler> mTimeDilationHandlerList = new(8);

    public TimeAgent(int identifier) => Identifier = identifier;

    public enum ETimeDilationHandlerRuler
    {
        Min = 0,
        Max = 1,
    }

    public event Action<TimeAgent>? OnTickEnd;

    public int Identifier { get; set; }

    public float TimeDilation { get; set; } = 1f;

    public float TimeSource { get; set; }

    public float BaseTimeDilation { get; set; } = 1f;

    public ETimeDilationHandlerRuler TimeDilationHandlerRuler = ETimeDilationHandlerRuler.Min;

    /// <summary>This frame's smoothed delta times the dilation of the last tick.</summary>
    public float DeltaTime => SmoothDelta() * TimeDilation;

    public int HandlerCount => mTimeDilationHandlerList.Count;

    public TimeDilationHandler RegisterTimeDilationHandler()
    {
        var handler = new TimeDilationHandler { ExpectTimeDilation = BaseTimeDilation };
        mTimeDilationHandlerList.Add(handler);
        return handler;
    }

    public bool UnregisterTimeDilationHandler(TimeDilationHandler? handler) =>
        handler != null && mTimeDilationHandlerList.Remove(handler);

    public void Tick()
    {
        var d = BaseTimeDilation;
        var max = TimeDilationHandlerRuler == ETimeDilationHandlerRuler.Max;
        foreach (var handler in mTimeDilationHandlerList)
        {
            d = max ? MathF.Max(d, handler.ExpectTimeDilation) : MathF.Min(d, handler.ExpectTimeDilation);
        }

        TimeDilation = d;
        TimeSource += SmoothDelta() * d;
        OnTickEnd?.Invoke(this);
    }

    private static float SmoothDelta() => SmoothTime.Instance?.SmoothUnscaleDeltaTime ?? 0f;

    /// <summary>One dilation request; its owner changes it at will and unregisters it when done.</summary>
    public class TimeDilationHandler
    {
        public float ExpectTimeDilation { get; set; }
    }
}
