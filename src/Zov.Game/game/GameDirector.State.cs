namespace Zov.Game;

public partial class GameDirector
{
    public EGameState GameState { get; set; } = EGameState.Warmup;

    /// <summary>The restaurant of the level being entered or played; 0 outside a level.</summary>
    public int CurrentWorldMapId { get; set; }

    /// <summary>The level (its LevelData key) being entered or played; 0 outside a level.</summary>
    public int CurrentLevelDataId { get; set; }

    /// <summary>The level is one of the beginner levels.</summary>
    public bool IsBeginLevel { get; set; }

    /// <summary>The level is the last beginner level.</summary>
    public bool IsLastBeginLevel { get; set; }

    /// <summary>Levels finished since the last level-end interstitial.</summary>
    public int LevelFinishAdCounter { get; set; }
}
