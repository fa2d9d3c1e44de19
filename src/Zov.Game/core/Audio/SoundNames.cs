
namespace Zov.Game.Core;

/// <summary>
/// Every sound the game plays by name: music in content/Audio/BGM, effects in content/Audio/SFX,
/// made by tools/SoundBuild (a recorded file at the same path replaces one). The content check
/// fails on a name here without a sound; add a name here when code plays a new one.
/// </summary>
public static class SoundNames
{
    // Music: the two level tracks and each restaurant's world-map music.
    public const string kLevelLeisure = "07 Leisure time";
    public const string kLevelSunny = "06 Sunny Days";
    public const string kMenuBurgerDiner = "menu_burger_diner";
    public const string kMenuNoodleBar = "menu_noodle_bar";

    // Level flow.
    public const string kLevelStart = "music_level_start_01";
    public const string kLevelFail = "music_level_fail_01";
    public const string kLevelClear = "music_level_clearance_01";

    // Kitchen: taps and serving, coins, customers.
    public const string kItemTap = "extraSound7";
    public const string kServed = "extraSound13";
    public const string kCoins = "Game_species_E_02";
    /// <summary>A customer leaving, angry or pleased (both leave sounds use it).</summary>
    public const string kCustomerRage = "man_rage";

    // Machines: running loops, done and burnt.
    public const string kGrillSizzle = "sfx_grill";
    public const string kFryerBubble = "sfx_fryer";
    public const string kPotBoil = "sfx_boil";
    public const string kPour = "sfx_pour";
    public const string kCookDone = "sfx_cook_done";
    public const string kOvercook = "sfx_overcook";

    // Interface.
    public const string kButtonClick = "button_click";
    public const string kPanelOpen = "panel_open";
    public const string kRewardShow = "extraSound5";
    public const string kGuide = "extraSound5_2";
    public const string kWheelTick = "extraSound6";
    public const string kBuffOn = "extraSound8";
    public const string kBuffUse = "extraSound9";
    public const string kUpgrade = "upgrade";

    public static readonly string[] Music = [kLevelLeisure, kLevelSunny, kMenuBurgerDiner, kMenuNoodleBar];

    public static readonly string[] Effects =
    [
        kLevelStart, kLevelFail, kLevelClear, kItemTap, kServed, kCoins, kCustomerRage,
        kGrillSizzle, kFryerBubble, kPotBoil, kPour, kCookDone, kOvercook,
        kButtonClick, kPanelOpen, kRewardShow, kGuide, kWheelTick, kBuffOn, kBuffUse, kUpgrade,
    ];
}
