/*
 * Names and ids shared by the director's scene flow, chiefly the keys that pick a strategy in
 * SceneSwitchManager.Switch.
 */
namespace Zov.Game;

public partial class GameDirector
{
    public const string kInvalidString = "0";
    /// <summary>
    /// Loaded directly by ToLogoState, not through a switch; the main menu follows once the logo
    /// panel is destroyed.
    /// </summary>
    public const string kMiddleSceneName = "MiddleScene";
    /// <summary>
    /// Loaded directly when the main menu switch itself fails, since calling ToMainMenuState again
    /// could fail endlessly.
    /// </summary>
    public const string kMainMenuSceneName = "MainMenuScene";

    public const string kSceneSwitchGameRestart = "game_restart";
    /// <summary>
    /// OnSceneSwitchFailed compares the failed strategy's name with this key to choose between
    /// retrying through the menu and loading its scene directly.
    /// </summary>
    public const string kSceneSwitchMainMenu = "main_menu";
    public const string kSceneSwitchGameScene = "game_scene";
    /// <summary>
    /// Its callback reads CurrentWorldMapId to reopen the upgrade screen, so the id is cleared only
    /// afterwards.
    /// </summary>
    public const string kSceneSwitchGameSceneBackMainMenu = "game_scene_back_main_menu";
    public const string kSceneSwitchChallengeAgainGameScene = "challenge_again_game_scene";

    // Declared for scene kinds this game does not have; nothing switches to them.
    public const string kSceneSwitchUpgradeSceneBackMainMenu = "upgrade_scene_back_main_menu";
    public const string kSceneSwitchGameSceneKitchenUpgrade = "game_scene_kitchen_upgrade";
    public const string kSceneSwitchKitchenToFurnitureEditScene = "kitchen_to_furniture_edit_scene";
    public const string kSceneSwitchFurnitureEditSceneBackKitchen = "furniture_edit_scene_back_kitchen";
    public const string kMainMenuToKitchenUpgrade = "main_menu_to_kitchen_upgrade";
    public const string kMainMenuToFurnitureUpgrade = "main_menu_to_furniture_upgrade";

    public const string kLanguageCodeZhCn = "zh_CN";
    public const string kLanguageCodeEnUs = "en_US";
    public const string kLanguageCodeRu = "ru";

    /// <summary>The restaurant of the beginner levels.</summary>
    public const int BeginerStage = 101;

    /// <summary>The last beginner level.</summary>
    public const int BeginerLevel = 103;

    /// <summary>Tutorial mark of the finished first launch.</summary>
    public const int kFirstLaunchGuideId = 11010;
}
