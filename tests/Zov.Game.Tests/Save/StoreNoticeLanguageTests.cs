/*
 * Checks that the save store's notices and the already-running dialog have texts in three language
 * sources and that the panels display them. One test compares keys and placeholders in the source
 * files; the others drive real panels through the host and compare what they show with the same
 * sources, read by Source. The failing-save test uses shared static managers, so it releases them
 * before and after its work.
 */
using System.Globalization;
using Zov.Engine;
using Zov.Engine.Storage;
using Zov.Game.Core;
using Zov.Game.Tests.Ui;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Save;

/// <summary>The save's notices and a second copy's dialog speak the player's language.</summary>
public sealed class StoreNoticeLanguageTests : UiTestBase
{
    static readonly string[] kTexts =
    [
        GameStorage.kStoreProblemTitle, GameStorage.kSaveFailingText, GameStorage.kSaveWorksAgainText,
        KeyValueStore.kDiskFull, KeyValueStore.kFileReadOnly, KeyValueStore.kFileNotWritable,
        KeyValueStore.kDamagedKept, KeyValueStore.kDamagedNotMoved, KeyValueStore.kCannotOpen, KeyValueStore.kCannotCreate,
        AlreadyRunningScene.kMessage,
    ];

    /// <summary>
    /// Expected texts come from the repository's language file, so a reworded translation needs no
    /// change here. A key listed twice makes ToDictionary throw.
    /// </summary>
    static Dictionary<string, string> Source(string code) =>
        LanguageSources.ReadSource(LanguageSources.SourcePath(ContentCheckTests.RepoContent(), code)).ToDictionary(p => p.Key, p => p.Value);

    [Theory]
    [InlineData("en_US")]
    [InlineData("ru")]
    [InlineData("zh_CN")]
    public void EveryTextHasItsKeyInTheLanguage(string code)
    {
        var texts = Source(code);
        foreach (var key in kTexts)
        {
            Assert.True(texts.TryGetValue(key, out var text), $"{code}: no text for \"{key}\"");
            // The text goes through string.Format later, so a placeholder must appear in it
            // exactly when the key has it: a lost {0} would drop the reason, and an extra one
            // would throw.
            foreach (var mark in new[] { "{0}", "{1}", "{2}" })
                Assert.Equal(key.Contains(mark, StringComparison.Ordinal), text!.Contains(mark, StringComparison.Ordinal));
            // English maps a key to itself; in the other languages a text equal to its key counts
            // as untranslated.
            Assert.True(code == "en_US" ? text! == key : text != key, $"{code}: \"{key}\" is not translated");
        }
    }

    [Fact]
    public void AFailingSaveIsToldInThePlayersLanguageAndLoggedInEnglish()
    {
        AchievementManager.Release();
        DailyQuestManager.Release();
        var store = PlayerPrefs.Open(Application.persistentDataPath);
        _ = Ui;
        var storage = GameStorage.Instance!;
        storage.Initialize();
        AchievementManager.Instance.Initialize();
        storage.Load();
        storage.language.Value = "ru";
        i18N.LoadLanguage("ru");
        storage.Save();
        var ru = Source("ru");

        // Caps the store at its present size. The 40 strings of 2000 characters, 80,000 in all,
        // then need more room than it has, and the save that follows reports a full disk.
        store.LimitToCurrentSize(true);
        for (int i = 0; i < 40; i++)
            PlayerPrefs.SetString("zov_bulk_" + i, new string('b', 2000));
        storage.goldCoin.Value = 5;
        storage.Save();
        Host.StepSeconds(5f);

        var dialog = Assert.Single(Ui.GetComponentsInChildren<ModalPanel>(true));
        Assert.Equal(ru[GameStorage.kStoreProblemTitle], dialog.titleText!.text);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, ru[GameStorage.kSaveFailingText], ru[KeyValueStore.kDiskFull]), dialog.contentText!.text);
        Assert.Equal(ru["OK"], dialog.confirmBtnNameText!.text);
        // The log must hold the English format filled with the English reason, although the dialog
        // above is Russian.
        Assert.Contains(Logs, l => l.Message.Contains(string.Format(CultureInfo.InvariantCulture, GameStorage.kSaveFailingText, KeyValueStore.kDiskFull), StringComparison.Ordinal));

        store.LimitToCurrentSize(false);
        // Waits half a second past the retry interval, so the storage saves again without a Save
        // call from here.
        Host.StepSeconds(GameStorage.kSaveRetrySeconds + 0.5f);
        Assert.Equal(ru[GameStorage.kSaveWorksAgainText], Assert.Single(Ui.GetComponentsInChildren<ModalPanel>(true)).contentText!.text);
        AchievementManager.Release();
        DailyQuestManager.Release();
    }

    // The save stays closed, so the dialog follows the system's language.
    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("zh-CN", "zh_CN")]
    public void ASecondCopysDialogSpeaksTheSystemsLanguage(string culture, string code)
    {
        var before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try
        {
            // With no dictionary set, the language has to come from the culture set above: zh-CN
            // leads to zh_CN.
            i18N.Initialize(null);
            AlreadyRunningScene.SetFolder("/home/a/.local/share/ZovKitchen");
            SceneManager.LoadScene(AlreadyRunningScene.kSceneName);
            Host.Step(5);
            var dialog = Assert.Single(Ui.GetComponentsInChildren<ModalPanel>(true));
            var texts = Source(code);
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, texts[AlreadyRunningScene.kMessage], "/home/a/.local/share/ZovKitchen"), dialog.contentText!.text);
            Assert.Equal(texts["OK"], dialog.confirmBtnNameText!.text);
        }
        finally
        {
            // Put back even when an assertion fails, or later tests on this thread would run under
            // the changed culture.
            CultureInfo.CurrentUICulture = before;
        }
    }
}
