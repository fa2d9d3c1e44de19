namespace Zov.Game;

/// <summary>The application state. The two upgrade states are never entered.</summary>
public enum EGameState
{
    Warmup = 0,
    MainMenu = 1,
    Game = 2,
    GameUpgradeKitchen = 3,
    GameUpgradeFurniture = 4,
}
