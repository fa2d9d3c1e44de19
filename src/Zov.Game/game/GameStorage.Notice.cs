using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

public sealed partial class GameStorage
{
    public const string kStoreProblemTitle = "Save data";

    // The store opening whose problem has been shown, so a reload does not show it again.
    long mProblemShownForGeneration = -1;

    /// <summary>
    /// Tells the player, once per store opening, when the save could not be read as it was (a
    /// damaged file kept aside and a fresh save started) or cannot be written at all.
    /// </summary>
    void ShowStartupProblem()
    {
        if (PlayerPrefs.StartupProblem is not { } problem || mProblemShownForGeneration == PlayerPrefs.Generation)
            return;
        mProblemShownForGeneration = PlayerPrefs.Generation;
        ZovLog.VerboseLog("[Info]", "[System]", problem);
        if (!UiManager.Available)
            return;
        // Start-up reads the save before the language: the dialog's buttons need their texts.
        if (i18N.GetDictionary() == null)
        {
            try { i18N.LoadLanguage(language?.Value); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        }
        var dialog = UiManager.Instance!.InstantiatePanel<ModalPanel>();
        if (dialog == null)
            return;
        dialog.Initialize(kStoreProblemTitle, problem, "OK").SetMode(2);
        if (dialog.cancelBtn != null)
            dialog.cancelBtn.gameObject.SetActive(false);
        dialog.SetCallbacks(() => dialog.Exit(), null);
    }
}
