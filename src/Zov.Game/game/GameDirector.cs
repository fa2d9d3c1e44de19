using Zov.Game.Core;

namespace Zov.Game;

/// <summary>The application director: application state, the current level and the game clocks.</summary>
public partial class GameDirector : MonoSingleton<GameDirector>, IGameClocks
{
    public const int kTimeAgentGame = 1;
    public const int kTimeAgentGameMechanism = 2;
    public const int kTimeAgentMenu = 3;
    public const int kTimeAgentGameSettingMenu = 4;

    static GameDirector()
    {
        GameClocks.Existing = () => Existing;
        GameClocks.Keeper = () => Instance;
    }

    /// <summary>Set while the application quits; components skip their clean-up then.</summary>
    public static bool sIsEngineEditorExit
    {
        get => GameClocks.sIsEngineEditorExit;
        set => GameClocks.sIsEngineEditorExit = value;
    }

    public TimeAgent TimeAgentGame { get; set; } = null!;

    public TimeAgent TimeAgentGameMechanism { get; set; } = null!;

    public TimeAgent TimeAgentMenu { get; set; } = null!;

    public TimeAgent TimeAgentGameSettingMenu { get; set; } = null!;

    public TimeAgent.TimeDilationHandler GameTimeDilationHandler { get; set; } = null!;

    public TimeAgent.TimeDilationHandler MenuTimeDilationHandler { get; set; } = null!;

    public TimeAgent.TimeDilationHandler MenuSettingTimeDilationHandler { get; set; } = null!;

    /// <summary>
    /// The engine start hook: resets every manager singleton type, lets the routine runner be
    /// made again and clears the quit flag. Tests call it after making a fresh engine.
    /// </summary>
    public static void EngineStartInitialize()
    {
        MonoSingletonTypes.ResetSingletonAll();
        CoroutineRunner.ResetForEngineStart();
        ServiceLayer.Current.ResetForEngineStart();
        sIsEngineEditorExit = false;
    }

    /// <summary>The director when it exists; never creates it (the clocks' read-outs use this).</summary>
    public static GameDirector? Existing => Available ? Instance : null;

    /// <summary>The clock of a clock type; null for any other value.</summary>
    public TimeAgent? GetTimeAgent(EZovTimeType timeType) => timeType switch
    {
        EZovTimeType.P0Game => TimeAgentGame,
        EZovTimeType.P0GameMechanism => TimeAgentGameMechanism,
        EZovTimeType.P1Menu => TimeAgentMenu,
        EZovTimeType.P2MenuSetting => TimeAgentGameSettingMenu,
        _ => null,
    };

    /// <summary>
    /// Registers the four clocks (game, menu, setting menu, then game mechanism, the order in
    /// which they tick) and the standing dilation handlers of the first three.
    /// </summary>
    public void RegisterTimeAgents()
    {
        var timeManager = TimeManager.Instance
            ?? throw new InvalidOperationException("TimeManager was released.");
        TimeAgentGame = timeManager.RegisterTimeAgent(kTimeAgentGame);
        TimeAgentMenu = timeManager.RegisterTimeAgent(kTimeAgentMenu);
        TimeAgentGameSettingMenu = timeManager.RegisterTimeAgent(kTimeAgentGameSettingMenu);
        TimeAgentGameMechanism = timeManager.RegisterTimeAgent(kTimeAgentGameMechanism);

        GameTimeDilationHandler = TimeAgentGame.RegisterTimeDilationHandler();
        MenuTimeDilationHandler = TimeAgentMenu.RegisterTimeDilationHandler();
        MenuSettingTimeDilationHandler = TimeAgentGameSettingMenu.RegisterTimeDilationHandler();
    }
}
