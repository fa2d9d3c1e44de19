/*
 * Plays achievements through game messages, then checks their order in the panel, the rows'
 * layout, claiming and saving. The constructor loads six achievements and restarts so the manager
 * reads them; dispatched messages then move their progress. Rows arrive over time, so a test opens
 * the panel and steps the host until the rows it needs are there. A second Restart shows what was
 * really saved.
 */
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Menus;

namespace Zov.Game.Tests.Progress;

public sealed class AchievementPanelTests : ProgressFixture
{
    public AchievementPanelTests()
    {
        // 1-3 serve dishes (targets 3, 6, 10), 4 spend gold, 5 three rewards, 6 renovate.
        LoadTables([("Achievement", """
            {"1":{"ID":1,"title":"A","taskType":13,"taskTarget":3,"rewardType":"1","rewardNum":"100"},
             "2":{"ID":2,"title":"B","taskType":13,"taskTarget":6,"rewardType":"2","rewardNum":"5"},
             "3":{"ID":3,"title":"C","taskType":13,"taskTarget":10,"rewardType":"1","rewardNum":"10"},
             "4":{"ID":4,"title":"D","taskType":6,"taskTarget":500,"rewardType":"1","rewardNum":"10"},
             "5":{"ID":5,"title":"E","taskType":12,"taskTarget":1,"rewardType":"1|2|3","rewardNum":"10|20|3"},
             "6":{"ID":6,"title":"F","taskType":14,"taskTarget":1,"rewardType":"1","rewardNum":"50"}}
            """), ("TaskType", """
            {"6":{"ID":6,"desc":"Spend {0}"},"12":{"ID":12,"desc":"Burn {0}"},"13":{"ID":13,"desc":"Deliver {0}"},"14":{"ID":14,"desc":"Renovate {0}"}}
            """)]);
        Restart();
    }

    /// <summary>
    /// Each message counts for achievements 1, 2 and 3 together, so one call moves all three
    /// towards 3, 6 and 10.
    /// </summary>
    static void Deliver(int times)
    {
        for (int i = 0; i < times; i++)
            MessageManager.Instance.Dispatch(MessageConstant.kFoodDeliver, new object?[] { 1, 1001 });
    }

    /// <summary>
    /// Reads the manager's own list, so it shows the order OrderForPanel leaves there.
    /// </summary>
    static int[] Ids => AchievementManager.Instance.achievements.Select(a => a.GetId()).ToArray();

    AbstractAchievement Achievement(int id) => AchievementManager.Instance.achievements.First(a => a.GetId() == id);

    AchievementPanel Open()
    {
        MenuStateFuncButtonsPanel.Current!.achieveEntryBtn!.Click();
        return Find<AchievementPanel>()!;
    }

    [Fact]
    public void ThePanelOrdersClaimableThenByProgressThenNotStartedThenClaimed()
    {
        Deliver(4);                                                   // 1 done (3/3), 2 at 4/6, 3 at 4/10
        // The coins must be there before the spend that takes achievement 4 to 100 of 500.
        Storage.goldCoin.SlientSetValue(1000);
        Economy.CostGoldCoin(100, "", "", "");                        // 4 at 100/500
        MessageManager.Instance.Dispatch(MessageConstant.kOvercook);  // 5 done
        Assert.True(Achievement(5).TryClaimReward(popupUi: false));   // 5 claimed
        // Among the started ones the least progress comes first: 4 at 0.2, 3 at 0.4, 2 at 0.67.
        // Achievement 1 waits to be claimed and leads, 6 has not begun, and 5 is claimed and goes
        // last.
        AchievementPanel.OrderForPanel(AchievementManager.Instance.achievements);
        Assert.Equal(new[] { 1, 4, 3, 2, 6, 5 }, Ids);
    }

    [Fact]
    public void ARewardsAmountSitsClearOfItsIconAndTheClaimButton()
    {
        Deliver(3);
        var panel = Open();
        // Two seconds are enough for all six rows, so the loop below measures each of them.
        StepSeconds(2f);
        foreach (var item in panel.Items)
            foreach (var widget in new[] { item.tokenRewardWidget1, item.tokenRewardWidget2 }.Where(w => w != null && w.gameObject.activeInHierarchy))
            {
                var amount = UiRects.World(widget!.numText!.rectTransform);
                // The icon is whichever token mode is active; a hidden one would give a rectangle
                // nobody sees.
                var icon = UiRects.World(widget.tokenModes.First(m => m != null && m.activeSelf)!.GetComponent<Zov.Engine.UI.RectTransform>()!);
                Assert.False(amount.Overlaps(icon), "the amount covers its icon");
                foreach (var button in new[] { item.achiAcqRewardGroup, item.achiNoAcqRewardGroup })
                    Assert.False(amount.Overlaps(UiRects.World(button!.GetComponent<Zov.Engine.UI.RectTransform>()!)), "the amount runs into the button");
            }
    }

    [Fact]
    public void RowsComeOneByOneAndAClaimStaysClaimedAcrossARestart()
    {
        Deliver(3);
        var panel = Open();
        Assert.Equal(1, BlurCount);
        // The first row is there at once, the second after 0.16 seconds and all six by 1.16
        // seconds.
        Assert.Single(panel.Items);
        StepSeconds(0.16f);
        Assert.Equal(2, panel.Items.Count);
        StepSeconds(1f);
        Assert.Equal(6, panel.Items.Count);

        // Achievement 1 is the only one complete and unclaimed, so it takes the first row.
        var row = panel.Items[0];
        Assert.Same(Achievement(1), row.Achievement);
        Assert.True(row.achiAcqRewardGroup!.activeSelf);
        Assert.False(row.achiNoAcqRewardGroup!.activeSelf);
        Assert.Equal("3/3", row.noCompProgressText!.text);
        row.achiRewardDrawBtn!.onClick.Invoke();
        Assert.Equal(100, Storage.goldCoin.Value);
        Assert.True(row.achiCompletedGroup!.activeSelf);
        Assert.False(row.achiAcqRewardGroup.activeSelf);
        Assert.False(row.achiNoCompleteGroup!.activeSelf);
        // A second press (the popup over it, a quick double tap) grants nothing more.
        row.OnAchiRewardDrawBtnClicked();
        Assert.Equal(100, Storage.goldCoin.Value);

        panel.FadeAndDestroy();
        // The blur goes as soon as the fade begins, before any frame is stepped.
        Assert.Equal(0, BlurCount);
        Host.Step(30);

        Restart();
        Assert.True(Achievement(1).isAcqReward);
        // The claim was saved, so trying again after the restart is refused and the coins stay at
        // 100.
        Assert.False(Achievement(1).TryClaimReward(popupUi: false));
        Assert.Equal(100, Storage.goldCoin.Value);
        var again = Open();
        StepSeconds(1.2f);
        // A claimed achievement sorts behind the rest, so it has moved from the first row to the
        // last.
        Assert.Same(Achievement(1), again.Items[^1].Achievement);
        Assert.True(again.Items[^1].achiCompletedGroup!.activeSelf);
    }

    [Fact]
    public void ARowShowsTwoRewardsOfThreeAndTheClaimGrantsAllThree()
    {
        MessageManager.Instance.Dispatch(MessageConstant.kOvercook);
        var panel = Open();
        StepSeconds(1.2f);
        var row = panel.Items.First(i => i.Achievement!.GetId() == 5);
        Assert.True(row.tokenRewardWidget1!.gameObject.activeSelf);
        Assert.True(row.tokenRewardWidget2!.gameObject.activeSelf);
        Assert.True(row.tokenRewardWidget1.tokenModes[0]!.activeSelf);
        Assert.True(row.tokenRewardWidget2.tokenModes[1]!.activeSelf);
        Assert.Equal("20", row.tokenRewardWidget2.numText!.text);

        var single = panel.Items.First(i => i.Achievement!.GetId() == 6);
        Assert.False(single.tokenRewardWidget2!.gameObject.activeSelf);
        // A row with one reward moves its only widget to the third dummy point instead of leaving
        // it in the first of two places.
        Assert.Equal(single.tokenRewardDummyPoint3!.localPosition, single.tokenRewardWidget1!.transform.localPosition);

        // Power may not start at zero, so the gain is measured from the value before the claim.
        var power = Storage.power.Value;
        // The row shows only 10 coins and 20 diamonds; the 3 power has no widget and must still be
        // granted.
        row.achiRewardDrawBtn!.onClick.Invoke();
        Assert.Equal(10, Storage.goldCoin.Value);
        Assert.Equal(20, Storage.diamond.Value);
        Assert.Equal(power + 3, Storage.power.Value);
    }

    [Fact]
    public void CompletionReportsOnceAndSavesOneFrameLater()
    {
        Deliver(3);
        Assert.Single(Messages, "achievement_completed 1");
        // Completion is reported at once, but the save is written by the next host step, so the
        // key is still absent here.
        Assert.Null(Raw("zov_achi_is_completed_0"));
        Host.Step();
        Assert.Equal("1", Raw("zov_achi_is_completed_0"));
        // Six deliveries in all also reach achievement 2's target; the line for achievement 1 must
        // still appear only once.
        Deliver(3);
        Assert.Single(Messages, "achievement_completed 1");
    }

    /// <summary>
    /// Steps whole frames until the menu clock passes the end time, so it may overshoot by part of
    /// a frame. The guard ends the loop after 10000 frames if that clock stands still.
    /// </summary>
    void StepSeconds(float seconds)
    {
        var end = ZovTime.GameSettingMenuTime + seconds;
        for (int guard = 0; ZovTime.GameSettingMenuTime < end && guard < 10000; guard++)
            Host.Step();
    }
}
