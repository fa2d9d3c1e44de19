using Zov.Engine;

namespace Zov.Game;

public static partial class Utilities
{
    /// <summary>Opens the power top-up screen (<c>GetPowerPanel</c>) and moves it into UI group 2; set by that screen.</summary>
    public static Action? PowerPanelOpener { get; set; }

    /// <summary>The content-check-failed dialog: its confirm deletes the downloaded content and quits; cancel does nothing.</summary>
    public static ModalPanel? PopupMd5CheckFailUiPanel()
    {
        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        if (dialog == null)
        {
            ContentLog.Error("no confirm dialog for the content check failure");
            return null;
        }
        dialog.Initialize(i18N._("Tips"), i18N._("Fatal Error, Application Need Immediate Closed! Please Check Your Network!"))
            .SetMode(2)
            .SetCallbacks(() =>
            {
                ResourceManager.Instance?.CleanupLocalData();
                Application.Quit();
            }, null);
        return dialog;
    }

    /// <summary>The not-enough-power dialog: confirm opens the power top-up screen and closes; cancel closes.</summary>
    public static ModalPanel? PopupLackPhysicalStrengthTip()
    {
        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        if (dialog == null)
        {
            ContentLog.Error("no confirm dialog for the power tip");
            return null;
        }
        dialog.Initialize(i18N._("Tip"), i18N._("Insufficient physical strength, unable to enter the shop."), i18N._("Buy Power"), i18N._("Cancel"))
            .SetMode(1)
            .SetCallbacks(() =>
            {
                PowerPanelOpener?.Invoke();
                dialog.Exit();
            }, () => dialog.Exit());
        return dialog;
    }
}
