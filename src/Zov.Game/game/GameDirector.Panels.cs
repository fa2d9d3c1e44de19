using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

// Where the director meets the screens it opens.
public partial class GameDirector
{
    /// <summary>The version and watermark overlays, for the whole run.</summary>
    private void OpenOverlayPanels()
    {
        GameScreens.OpenOverlays?.Invoke();
    }

    /// <summary>The loading screen becomes the display of every scene switch.</summary>
    private static void BindLoadingScreen(SceneSwitchManager switcher) => switcher.BindSceneSwitchProgressUi(LoadingPanel.Instance);

    /// <summary>Reading the tutorial panel creates the tutorial scheduler.</summary>
    private static PanelBase? CreateTutorialScheduler() => GameScreens.TutorialScheduler?.Invoke();

    /// <summary>Creates the level intro panel hidden; it follows language changes.</summary>
    private static void CreateLevelIntroPanel() => GameScreens.CreateLevelIntro?.Invoke();

    private static void CreateColorCurtain() => ColorFieldPanel.Instance?.SingletonInitialize();

    /// <summary>Plays the scene-change curtain in, then runs <paramref name="then"/>.</summary>
    private static void FerryIn(Action then)
    {
        var ferry = Ferry2Panel.Instance;
        if (ferry != null)
            ferry.FerryIn(kFerryInDelay, then);
        else
            CoroutineHelper.DelayInvoke(then, kFerryInDelay, EZovTimeType.P2MenuSetting);
    }

    /// <summary>
    /// Back from a level: the restaurant's upgrade screen over the blurred menu (only the side
    /// buttons while the legacy guide 21020 runs). The blur and the side buttons come back when
    /// the screen starts to close.
    /// </summary>
    private static void ReopenUpgradeScreen(int worldMapId, bool guideOnly)
    {
        if (guideOnly)
        {
            // The blur's show and its release would cancel out: leave it off.
            GameScreens.CurrentSideButtons?.Show();
            return;
        }

        var panel = GameScreens.OpenUpgrade?.Invoke(worldMapId);
        if (panel == null)
        {
            GameScreens.CurrentSideButtons?.Show();
            return;
        }

        panel.OnPanelEarlyDestroy += _ =>
        {
            GameScreens.CurrentSideButtons?.Show();
            ZovCamera.Instance?.FadeFullscreenBlur();
        };
        GameScreens.CurrentSideButtons?.Fade();
        ZovCamera.Instance?.ShowFullscreenBlur();
    }

    private static void OpenAnnouncement() => UiManager.Instance?.InstantiatePanel<AnnouncementPanel>();

    /// <summary>The "Tip" dialog of a refused ad request; both buttons close it.</summary>
    private static void PopupNoAdAvailable() => PopupNotice(i18N._("Tip"), i18N._("No ads available now, please try again later."));

    private static void ShowSwitchError(SceneSwitcher.SwitchFailure failure)
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagSystem, "Loading failed, back to the main menu: " + failure);
        PopupNotice(i18N._("Tip"), i18N._("Loading failed. Back to the main menu."));
    }

    private static ModalPanel? PopupNotice(string title, string content)
    {
        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        if (dialog == null)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagUi, "no confirm dialog for: " + content);
            return null;
        }
        dialog.Initialize(title, content).SetMode(2).SetCallbacks(() => dialog.Exit(), () => dialog.Exit());
        return dialog;
    }
}
