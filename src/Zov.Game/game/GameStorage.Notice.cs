using System.Collections;
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

public sealed partial class GameStorage
{
    public const string kStoreProblemTitle = "Save data";

    // The store opening whose problem has been shown, so a reload does not show it again.
    long mProblemShownForGeneration = -1;

    /// <summary>What the player is told when saves start failing; {0} is the reason.</summary>
    public const string kSaveFailingText =
        "Your progress cannot be saved right now ({0}). The game keeps it and saves it as soon as it can: free some disk space or make the save folder writable.";

    public const string kSaveWorksAgainText = "Saving works again: all your progress is saved.";

    /// <summary>Seconds between tries of the held changes while saves fail.</summary>
    public const float kSaveRetrySeconds = 3f;

    bool mSaveFailureShown;
    double mNextSaveRetry;

    /// <summary>
    /// Tells the player, once per store opening, when the save could not be read as it was (a
    /// damaged file kept aside and a fresh save started) or cannot be written at all.
    /// </summary>
    public void ShowStartupProblem()
    {
        // During start-up the notice waits for the language its buttons need; start-up shows it after.
        if (Bootstrap.IsStarting)
            return;
        if (PlayerPrefs.StartupProblemParts is not { } problem || mProblemShownForGeneration == PlayerPrefs.Generation)
            return;
        mProblemShownForGeneration = PlayerPrefs.Generation;
        ShowStoreNotice(problem.Format, problem.Arguments);
    }

    /// <summary>
    /// While saves fail (a full disk, a folder made read-only) the player is told once, the held
    /// changes are tried again every few seconds, and the player is told when they are written.
    /// </summary>
    void WatchSaves(double now)
    {
        string? problem = PlayerPrefs.SaveProblem;
        if (problem == null)
        {
            if (mSaveFailureShown)
            {
                mSaveFailureShown = false;
                ShowStoreNotice(kSaveWorksAgainText);
            }
            return;
        }
        if (!mSaveFailureShown)
        {
            mSaveFailureShown = true;
            mNextSaveRetry = now + kSaveRetrySeconds;
            ShowStoreNotice(kSaveFailingText, problem);
            return;
        }
        if (now >= mNextSaveRetry)
        {
            mNextSaveRetry = now + kSaveRetrySeconds;
            PlayerPrefs.Save();
        }
    }

    /// <summary>The top interface group: a store notice shows over news, the loading screen and tutorials.</summary>
    const uint kStoreNoticeGroup = 5;

    ModalPanel? mStoreNotice;

    /// <summary>True while a notice about the save is on screen.</summary>
    public bool IsStoreNoticeOpen => !EngineObject.IsNullOrDestroyed(mStoreNotice);

    /// <summary>Waits until the player has closed the notice about the save, when one is open.</summary>
    public IEnumerator WaitForStoreNotice()
    {
        while (IsStoreNoticeOpen)
            yield return null;
    }

    /// <summary>
    /// Shows a text in the player's language: a key with arguments (a cause may be a key too, a path
    /// stays as it is); logs it in English.
    /// </summary>
    void ShowStoreNotice(string key, params string[] arguments)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        ZovLog.VerboseLog("[Info]", "[System]", string.Format(culture, key, arguments));
        // A newer notice takes the place of one still open (saving works again after a failure).
        if (IsStoreNoticeOpen && !mStoreNotice!.Exit())
            Destroy(mStoreNotice.gameObject);
        mStoreNotice = null;
        if (!UiManager.Available)
            return;
        // Start-up reads the save before the language: the dialog's buttons need their texts.
        if (i18N.GetDictionary() == null)
        {
            try { i18N.LoadLanguage(language?.Value); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        }
        var dialog = UiManager.Instance!.InstantiatePanel<ModalPanel>(kStoreNoticeGroup);
        mStoreNotice = dialog;
        if (dialog == null)
            return;
        var text = string.Format(culture, i18N.Or(key), Array.ConvertAll(arguments, i18N.Or));
        dialog.Initialize(i18N.Or(kStoreProblemTitle), text, i18N.Or("OK")).SetMode(2);
        if (dialog.cancelBtn != null)
            dialog.cancelBtn.gameObject.SetActive(false);
        dialog.SetCallbacks(() => dialog.Exit(), null);
    }
}
