using Zov.Engine;

namespace Zov.Game;

public static partial class Utilities
{
    /// <summary>What the two common popups ask of the confirm dialog.</summary>
    public sealed class ConfirmDialogRequest
    {
        public required string title;
        public required string content;
        /// <summary>Button captions; null keeps the dialog's own.</summary>
        public string? confirmBtnName;
        public string? cancelBtnName;
        /// <summary>Layout mode: 1 a choice between two answers, 2 a notice.</summary>
        public int mode;
        /// <summary>Run on confirm; receives the action that closes the dialog.</summary>
        public required Action<Action> onConfirm;
        /// <summary>Run on cancel; receives the action that closes the dialog.</summary>
        public required Action<Action> onCancel;
    }

    /// <summary>
    /// Seam to the confirm dialog (<c>ModalPanel</c>, built by the panel framework): opens a
    /// dialog for a request. Until it is set, the popups log their text and do nothing else.
    /// </summary>
    public static Action<ConfirmDialogRequest>? ConfirmDialogOpener { get; set; }

    /// <summary>Seam to the power top-up screen (<c>GetPowerPanel</c> in UI group 2).</summary>
    public static Action? PowerPanelOpener { get; set; }

    /// <summary>The content-check-failed dialog: its confirm deletes the downloaded content and quits.</summary>
    public static void PopupMd5CheckFailUiPanel()
    {
        OpenConfirmDialog(new ConfirmDialogRequest
        {
            title = i18N._("Tips"),
            content = i18N._("Fatal Error, Application Need Immediate Closed! Please Check Your Network!"),
            mode = 2,
            onConfirm = close =>
            {
                ResourceManager.Instance?.CleanupLocalData();
                Application.Quit();
            },
            onCancel = _ => { },
        });
    }

    /// <summary>The not-enough-power dialog: its confirm opens the power top-up screen.</summary>
    public static void PopupLackPhysicalStrengthTip()
    {
        OpenConfirmDialog(new ConfirmDialogRequest
        {
            title = i18N._("Tip"),
            content = i18N._("Insufficient physical strength, unable to enter the shop."),
            confirmBtnName = i18N._("Buy Power"),
            cancelBtnName = i18N._("Cancel"),
            mode = 1,
            onConfirm = close =>
            {
                PowerPanelOpener?.Invoke();
                close();
            },
            onCancel = close => close(),
        });
    }

    private static void OpenConfirmDialog(ConfirmDialogRequest request)
    {
        if (ConfirmDialogOpener == null)
        {
            ContentLog.Error("no confirm dialog to show: " + request.title + " / " + request.content);
            return;
        }
        ConfirmDialogOpener(request);
    }
}
