using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The helpers the progress screens' openers share.
/// </summary>
public static class ProgressScreens
{
    /// <summary>Lets a label shrink (never grow) to fit its box.</summary>
    public static Text Fit(Text label, int minSize = 14) => KitBuilder.Fit(label, minSize);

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
