/*
 * Boots the game with a fake ad service, swaps one daily quest through its row's ad button, and
 * checks the row, the manager's slot and the state after a relaunch. The steps build on each
 * other: the failing ad is tried on the quest the first swap brought in, and that quest's id must
 * be loaded again.
 */
using Zov.Engine;
using Zov.Game.Tests.Director;
using Zov.Game.Menus;
using Zov.Game.Ui;
using Zov.Game.Sdk;

namespace Zov.Game.Tests.Progress;

/// <summary>The quest swap through a rewarded ad, in a booted game.</summary>
public sealed class DailyQuestAdSwapTests : DirectorTest
{
    [Fact]
    public void ARewardedAdSwapsTheRowsQuestForAnotherTaskTypeThatSurvivesARestart()
    {
        BootAndSettle();
        var ads = new FakeAdService { IsRewardAdReady = true };
        MavoSDKManager.Instance!.AdService = ads;
        foreach (var news in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.DestroyImmediate(news.gameObject);
        var buttons = MenuStateFuncButtonsPanel.Current!;
        buttons.Welcome();
        Host.TapOn(buttons.dailyQuestCheckInEntryBtn!);
        var panel = EngineObject.FindObjectOfType<DailyQuestPanel>()!;
        RunUntilReal(() => panel.Items.Count == 5);

        var row = panel.Items[2];
        var old = row.dailyQuestObject!;
        // The slot is looked up before the swap, because afterwards the array no longer holds the
        // old quest and the search would give -1.
        var slot = Array.IndexOf(DailyQuestManager.Instance.todayDailyQuests, old);
        Host.TapOn(row.adRefreshBtn!);
        RunUntilReal(() => !ReferenceEquals(row.dailyQuestObject, old));
        var swapped = row.dailyQuestObject!;
        Assert.Equal(new[] { "reward:daily_quest" }, ads.Shown);
        Assert.NotEqual(old.GetTaskType(), swapped.GetTaskType());
        Assert.Same(swapped, DailyQuestManager.Instance.todayDailyQuests[slot]);
        Assert.Equal(0, swapped.GetProgressCurrent());
        Assert.Equal(swapped.GetDesc(), row.descText!.text);

        // A failed ad changes nothing.
        ads.RewardSucceeds = false;
        Host.TapOn(row.adRefreshBtn!);
        // The wait gives a late swap time to show; checked at once, the row could pass too early.
        Host.StepSeconds(1.5f);
        Assert.Same(swapped, row.dailyQuestObject);

        var id = swapped.GetId();
        Relaunch();
        BootAndSettle();
        var loaded = DailyQuestManager.Instance.todayDailyQuests;
        // Found by id, in whatever slot, since the relaunch builds new quest objects.
        Assert.Contains(loaded, q => q != null && q.GetId() == id);
        Assert.Equal(5, loaded.Count(q => q != null));
        Assert.Empty(Errors);
    }
}
