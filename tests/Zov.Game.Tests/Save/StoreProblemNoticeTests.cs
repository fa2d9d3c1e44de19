/*
 * Checks how a damaged save file is reported to the player and the log when the game storage
 * loads. The constructor overwrites the store's file before the interface and storage are set up,
 * and each test then calls Load itself and inspects the modal panels. The static managers are
 * released on both sides of a test, and tests that change the language put the former dictionary
 * back.
 */
using Zov.Game.Core;
using Zov.Engine;
using Zov.Game.Tests.Ui;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Save;

/// <summary>A damaged save file is told to the player on screen, once.</summary>
public sealed class StoreProblemNoticeTests : UiTestBase
{
    public StoreProblemNoticeTests()
    {
        AchievementManager.Release();
        DailyQuestManager.Release();
        // The store has to let go of its file before the garbage is written; the damage is found
        // when the file is opened again.
        PlayerPrefs.Close();
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "prefs.sqlite"), new string('?', 400));
        _ = Ui;
        GameStorage.Instance!.Initialize();
        AchievementManager.Instance.Initialize();
    }

    public override void Dispose()
    {
        AchievementManager.Release();
        DailyQuestManager.Release();
        base.Dispose();
    }

    ModalPanel[] Dialogs() => Ui.GetComponentsInChildren<ModalPanel>(true);

    [Fact]
    public void TheDialogNamesTheKeptFileAndShowsOnce()
    {
        GameStorage.Instance!.Load();
        var dialog = Assert.Single(Dialogs());
        Assert.Equal(GameStorage.kStoreProblemTitle, dialog.titleText!.text);
        Assert.Contains("prefs.sqlite.damaged-", dialog.contentText!.text);
        Assert.False(dialog.cancelBtn!.gameObject.activeSelf);

        // A second load must not add another dialog. The level reads 1, so the storage still works
        // after the damage.
        GameStorage.Instance!.Load();
        Assert.Single(Dialogs());
        Assert.Equal(1, GameStorage.Instance!.lv.Value);
    }

    // Start-up reads the save before the language file: the dialog's button still finds its text.
    [Fact]
    public void TheDialogShownBeforeTheLanguageHasItsButtonText()
    {
        var missing = new List<string>();
        var log = i18N.ErrorLog;
        var dictionary = i18N.GetDictionary();
        // Collects what i18N reports while it has no dictionary. An empty list shows that OK was
        // found without a complaint, not merely echoed as a missing key.
        i18N.ErrorLog = missing.Add;
        i18N.Initialize(null);
        try
        {
            GameStorage.Instance!.Load();
            var dialog = Assert.Single(Dialogs());
            Assert.Equal("OK", dialog.confirmBtnNameText!.text);
            Assert.Empty(missing);
        }
        finally
        {
            i18N.ErrorLog = log;
            i18N.Initialize(dictionary);
        }
    }

    [Fact]
    public void TheDialogSpeaksThePlayersLanguageAndTheLogStaysEnglish()
    {
        var dictionary = i18N.GetDictionary();
        i18N.LoadLanguage("ru");
        try
        {
            var ru = i18N.GetDictionary()!;
            GameStorage.Instance!.Load();
            var dialog = Assert.Single(Dialogs());
            Assert.Equal(ru[GameStorage.kStoreProblemTitle], dialog.titleText!.text);
            // The kept file's name has a varying end after the marker, so the expected text is
            // built from the reported argument.
            var kept = PlayerPrefs.StartupProblemParts!.Value.Arguments[0];
            Assert.Contains("prefs.sqlite.damaged-", kept);
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ru[Zov.Engine.Storage.KeyValueStore.kDamagedKept], kept),
                dialog.contentText!.text);
            Assert.Contains(Logs, l => l.Message.Contains(PlayerPrefs.StartupProblem!, StringComparison.Ordinal));
        }
        finally
        {
            i18N.Initialize(dictionary);
        }
    }
}
