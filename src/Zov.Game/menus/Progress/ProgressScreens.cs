using System.Reflection;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The progress screens' templates (top bar, function buttons, achievements, daily quests) and the
/// way they open the screens of other menu families: by class name, so a screen that is not built
/// yet logs one line and nothing opens.
/// </summary>
public static class ProgressScreens
{
    public const string kMallPanel = "MallPanel";
    public const string kGetPowerPanel = "GetPowerPanel";
    public const string kDay7CheckInPanel = "Day7CheckInPanel";
    public const string kWheelPanel = "WheelPanel";
    public const string kPiggyBankPanel = "PiggyBankPanel";
    public const string kSettingPanel = "SettingPanel";

    public static void Register()
    {
        UiTemplates.AddPanel(nameof(MenuStateTopInfoPanel), MenuStateTopInfoPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(MenuStateFuncButtonsPanel), MenuStateFuncButtonsPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(AchievementPanel), AchievementPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(DailyQuestPanel), DailyQuestPanel.BuildTemplate);
    }

    /// <summary>
    /// The panel "UI/" + <paramref name="className"/>, placed in the group its class names; null
    /// (with a log line) when that screen is not built or there is no interface.
    /// </summary>
    public static PanelBase? OpenByName(string className)
    {
        var panel = MenuPanels.Open(className, 0);
        if (panel == null)
            return null;
        var group = UiManager.GetPanelGroup(panel.GetType());
        if (group != 0)
            UiManager.Instance!.ResetUiGroup(panel, group);
        return panel;
    }

    /// <summary>Lets a label shrink (never grow) to fit its box.</summary>
    public static Text Fit(Text label, int minSize = 14) => KitBuilder.Fit(label, minSize);

    /// <summary>Calls a public parameterless method of the panel by name, when it has one.</summary>
    public static void CallIfPresent(object? target, string method)
    {
        var info = target?.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        info?.Invoke(target, null);
    }

    /// <summary>Selects tab <paramref name="index"/> of a panel's tab group "tab", when it has one.</summary>
    public static void SelectTab(PanelBase? panel, int index)
    {
        if (panel == null)
            return;
        var field = panel.GetType().GetField("tab", BindingFlags.Public | BindingFlags.Instance);
        if (field?.GetValue(panel) is UiTab tab)
            tab.TriggerOnChange(index);
    }

    /// <summary>
    /// Runs <paramref name="onClosed"/> exactly once when the popup ends: when its closing animation
    /// starts, or when it is destroyed outright without one.
    /// </summary>
    public static void OnceClosed(PanelBase panel, Action onClosed)
    {
        var done = false;
        void Run()
        {
            if (done)
                return;
            done = true;
            onClosed();
        }

        panel.OnPanelEarlyDestroy += _ => Run();
        panel.OnPanelDestroy += (_, _) => Run();
    }

    /// <summary>
    /// Shows the fullscreen blur and returns its one release: a second call does nothing, and a
    /// camera gone with its scene is not touched.
    /// </summary>
    public static Action HoldBlur()
    {
        var camera = ZovCamera.Instance;
        camera?.ShowFullscreenBlur();
        var released = false;
        return () =>
        {
            if (released)
                return;
            released = true;
            if (camera.IsAlive())
                camera!.FadeFullscreenBlur();
        };
    }
}

/// <summary>The progress screens' pictures, baked by tools/ArtBuild (family Progress).</summary>
public static class ProgressArtPaths
{
    public const string kSlot = "UI/Progress/slot";
    public const string kPlus = "UI/Progress/plus";
    public const string kInfinity = "UI/Progress/infinity";
    public const string kFuncBackground = "UI/Progress/func_bg";
    public const string kIconAchieve = "UI/Progress/icon_achieve";
    public const string kIconCheckIn = "UI/Progress/icon_checkin";
    public const string kIconSetting = "UI/Progress/icon_setting";
    public const string kIconQuest = "UI/Progress/icon_quest";
    public const string kIconWheel = "UI/Progress/icon_wheel";
    public const string kIconMall = "UI/Progress/icon_mall";
    public const string kIconAnno = "UI/Progress/icon_anno";
    public const string kIconPiggy = "UI/Progress/icon_piggy";
    public const string kTrophyOff = "UI/Progress/trophy_off";
    public const string kRow = "UI/Progress/row";
    public const string kRowDone = "UI/Progress/row_done";
    public const string kCheck = "UI/Progress/check";
    public const string kGift = "UI/Progress/gift";
    public const string kGiftGrey = "UI/Progress/gift_grey";
    public const string kGiftOpen = "UI/Progress/gift_open";
    public const string kQuestion = "UI/Progress/question";
    public const string kMilestone = "UI/Progress/milestone";
    public const string kAd = "UI/Progress/ad";
}
