namespace Zov.Game.Ui;

/// <summary>
/// The shared interface kit baked by tools/ArtBuild (family Ui): one look for every screen. Use
/// these paths with <see cref="UiArt.Get"/> (or as an Image's sprite path); sliced pieces carry
/// their nine-slice borders, so give them Image type Sliced.
/// </summary>
public static class UiKit
{
    /// <summary>Cream panel with a brown border and its shadow (a 12 px clear margin), sliced.</summary>
    public const string kPanel = "UI/Kit/panel";
    /// <summary>The dark brown variant of the panel, sliced.</summary>
    public const string kPanelDark = "UI/Kit/panel_dark";
    /// <summary>Glossy buttons, sliced: "UI/Kit/button_" + green, orange, blue, red, yellow, grey, purple.</summary>
    public const string kButtonPrefix = "UI/Kit/button_";
    public const string kButtonGreen = kButtonPrefix + "green";
    public const string kButtonOrange = kButtonPrefix + "orange";
    public const string kButtonBlue = kButtonPrefix + "blue";
    public const string kButtonRed = kButtonPrefix + "red";
    public const string kButtonYellow = kButtonPrefix + "yellow";
    public const string kButtonGrey = kButtonPrefix + "grey";
    public const string kButtonPurple = kButtonPrefix + "purple";
    /// <summary>The round red close button with a drawn cross (96 x 96).</summary>
    public const string kClose = "UI/Kit/close";
    /// <summary>Tabs with rounded top corners, sliced: chosen and not chosen.</summary>
    public const string kTabOn = "UI/Kit/tab_on";
    public const string kTabOff = "UI/Kit/tab_off";
    /// <summary>A progress bar's trough (sliced) and its fills (sliced; inset them 6 px in the frame).</summary>
    public const string kBarFrame = "UI/Kit/bar_frame";
    public const string kBarFillGreen = "UI/Kit/bar_fill_green";
    public const string kBarFillYellow = "UI/Kit/bar_fill_yellow";
    public const string kBarFillBlue = "UI/Kit/bar_fill_blue";
    /// <summary>
    /// Currency and reward icons: coin, diamond, power and more power 128 x 128 (every screen shows
    /// these same pictures for its currencies), the stars 96 x 96.
    /// </summary>
    public const string kIconCoin = "UI/Kit/icon_coin";
    public const string kIconDiamond = "UI/Kit/icon_diamond";
    public const string kIconPower = "UI/Kit/icon_power";
    /// <summary>More power for good: the power icon with a plus badge.</summary>
    public const string kIconPowerMax = "UI/Kit/icon_power_max";
    public const string kIconStar = "UI/Kit/icon_star";
    public const string kIconStarOff = "UI/Kit/icon_star_off";
    /// <summary>Title ribbons with folded tails, sliced left and right only (256 x 112).</summary>
    public const string kRibbon = "UI/Kit/ribbon";
    public const string kRibbonBlue = "UI/Kit/ribbon_blue";
    /// <summary>The red notice dot (44 x 44).</summary>
    public const string kRedDot = "UI/Kit/red_dot";
}
