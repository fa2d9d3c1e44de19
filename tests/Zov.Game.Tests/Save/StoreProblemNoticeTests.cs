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

        GameStorage.Instance!.Load();
        Assert.Single(Dialogs());
        Assert.Equal(1, GameStorage.Instance!.lv.Value);
    }
}
