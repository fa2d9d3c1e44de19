using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

public static partial class Utilities
{
    /// <summary>Opens the power top-up screen (<c>GetPowerPanel</c>) and moves it into UI group 2; set by that screen.</summary>
    public static Action? PowerPanelOpener { get; set; }

    /// <summary>The power top-up screen through its opener, else by its template; when neither is there,
    /// the player is told the shop is not open and the log says why.</summary>
    public static void OpenPowerPanel()
    {
        if (PowerPanelOpener != null)
        {
            PowerPanelOpener();
            return;
        }
        if (MenuPanels.Open(kGetPowerPanel, 2) != null)
            return;
        Debug.LogWarning("Buy Power: the power top-up screen (" + kGetPowerPanel + ") has no template; nothing opens");
        TipsPanel.Instance?.PushText(i18N._("power_shop_unavailable"));
    }

    public const string kGetPowerPanel = "GetPowerPanel";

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
                OpenPowerPanel();
                dialog.Exit();
            }, () => dialog.Exit());
        return dialog;
    }
}
