/*
 * Runs a store out of room and checks what the player is told and what reaches the disk. The
 * constructor saves 100 gold as the known good state; the test then limits the file's size,
 * changes values and lets time pass, and finally lifts the limit. Dialogs are read from Ui, while
 * the file is checked through a second KeyValueStore, because PlayerPrefs would show the values
 * held in memory.
 */
using Zov.Engine;
using Zov.Engine.Storage;
using Zov.Game.Tests.Ui;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Save;

/// <summary>Saves that fail while the game runs (a full disk) are told once, retried, and told again when they go through.</summary>
public sealed class SaveFailureNoticeTests : UiTestBase
{
    readonly KeyValueStore mStore;

    public SaveFailureNoticeTests()
    {
        AchievementManager.Release();
        DailyQuestManager.Release();
        mStore = PlayerPrefs.Open(Application.persistentDataPath);
        _ = Ui;
        GameStorage.Instance!.Initialize();
        AchievementManager.Instance.Initialize();
        GameStorage.Instance!.Load();
        GameStorage.Instance!.goldCoin.Value = 100;
        GameStorage.Instance!.Save();
    }

    public override void Dispose()
    {
        AchievementManager.Release();
        DailyQuestManager.Release();
        base.Dispose();
    }

    /// <summary>
    /// One text per open ModalPanel, so the array's length is also the number of dialogs.
    /// </summary>
    string[] DialogTexts() => Ui.GetComponentsInChildren<ModalPanel>(true).Select(d => d.contentText!.text).ToArray();

    [Fact]
    public void AFullDiskIsToldOnceTheHeldProgressIsRetriedAndTheReturnIsTold()
    {
        var storage = GameStorage.Instance!;
        mStore.LimitToCurrentSize(true);
        storage.goldCoin.Value = 4321;
        // Enough new data that the file must grow.
        for (int i = 0; i < 40; i++)
            PlayerPrefs.SetString("zov_bulk_" + i, new string('b', 2000));
        storage.Save();
        // A second failing save with another change: it must not open a second dialog, and its
        // value must be kept along with the first.
        storage.diamond.Value = 77;
        storage.Save();
        Host.StepSeconds(10f);

        var told = Assert.Single(DialogTexts());
        Assert.StartsWith(GameStorage.kSaveFailingText[..40], told, StringComparison.Ordinal);
        // The file still holds the last good save of 100, not the 4321 in memory.
        using (var onDisk = KeyValueStore.Open(Application.persistentDataPath))
            Assert.Equal(100, onDisk.GetInt(GameStorage.Keys.GoldCoin));

        mStore.LimitToCurrentSize(false);
        // The test does not call Save again. Waiting just over one retry interval leaves the write
        // to the game's own retry.
        Host.StepSeconds(GameStorage.kSaveRetrySeconds + 0.5f);

        // The notice of the return takes the place of the failure's.
        Assert.Equal([GameStorage.kSaveWorksAgainText], DialogTexts());
        Assert.Null(PlayerPrefs.SaveProblem);
        using (var onDisk = KeyValueStore.Open(Application.persistentDataPath))
        {
            Assert.Equal(4321, onDisk.GetInt(GameStorage.Keys.GoldCoin));
            Assert.Equal(77, onDisk.GetInt(GameStorage.Keys.Diamond));
            // The last bulk entry arrives at full length, so everything held back was written.
            Assert.Equal(2000, onDisk.GetString("zov_bulk_39").Length);
        }
        // More time passes to show that later frames add no further notice.
        Host.StepSeconds(10f);
        Assert.Single(DialogTexts());
    }
}
