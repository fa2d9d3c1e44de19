using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>The main menu's side buttons as the director and the scene switch move them.</summary>
public interface IMenuSideButtons
{
    /// <summary>A popup over the menu has closed.</summary>
    void Show();

    /// <summary>A popup over the menu opens.</summary>
    void Fade();

    /// <summary>The main menu is left.</summary>
    void ChangeToBackground();
}

/// <summary>
/// The screens of the layers above that the director and the scene switch open or move. Each
/// family sets its own when it registers; while one is unset its call does nothing.
/// </summary>
public static class GameScreens
{
    /// <summary>Opens the version and watermark overlays for the whole run.</summary>
    public static Action? OpenOverlays { get; set; }

    /// <summary>The main menu's side buttons (made on first use), or null.</summary>
    public static Func<IMenuSideButtons?>? SideButtons { get; set; }

    /// <summary>Opens a restaurant's upgrade screen; null when it cannot open.</summary>
    public static Func<int, PanelBase?>? OpenUpgrade { get; set; }

    /// <summary>Creates the level intro panel, hidden.</summary>
    public static Action? CreateLevelIntro { get; set; }

    /// <summary>The tutorial scheduler (made on first use), or null.</summary>
    public static Func<PanelBase?>? TutorialScheduler { get; set; }

    /// <summary>Makes the tutorial's target registry, so targets made from now on register with it.</summary>
    public static Action? CreateTutorialTargets { get; set; }

    /// <summary>The side buttons when their family is there and they can be made.</summary>
    public static IMenuSideButtons? CurrentSideButtons => SideButtons?.Invoke();

    /// <summary>Unsets every screen (a fresh start before the families register).</summary>
    public static void Clear()
    {
        OpenOverlays = null;
        SideButtons = null;
        OpenUpgrade = null;
        CreateLevelIntro = null;
        TutorialScheduler = null;
        CreateTutorialTargets = null;
    }
}
