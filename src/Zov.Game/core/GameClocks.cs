namespace Zov.Game.Core;

/// <summary>The four game clocks and the standing dilation handlers of the first three.</summary>
public interface IGameClocks
{
    TimeAgent TimeAgentGame { get; }

    TimeAgent TimeAgentGameMechanism { get; }

    TimeAgent TimeAgentMenu { get; }

    TimeAgent TimeAgentGameSettingMenu { get; }

    TimeAgent.TimeDilationHandler GameTimeDilationHandler { get; }

    TimeAgent.TimeDilationHandler MenuTimeDilationHandler { get; }

    TimeAgent.TimeDilationHandler MenuSettingTimeDilationHandler { get; }

    /// <summary>The clock of a clock type; null for any other value.</summary>
    TimeAgent? GetTimeAgent(EZovTimeType timeType);
}

/// <summary>Where the core finds the game clocks and the quit flag without knowing who keeps them.</summary>
public static class GameClocks
{
    /// <summary>The clocks' keeper when it exists, never making it; the keeper sets this.</summary>
    public static Func<IGameClocks?> Existing { get; set; } = () => null;

    /// <summary>The clocks' keeper, made when it is missing; the keeper sets this.</summary>
    public static Func<IGameClocks?> Keeper { get; set; } = () => null;

    /// <summary>Set while the application quits; components skip their clean-up then.</summary>
    public static bool sIsEngineEditorExit;
}
