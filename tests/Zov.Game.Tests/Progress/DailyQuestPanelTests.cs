/*
 * Drives the daily quest panel and its manager through claims, the final reward, the daily reset,
 * the tips and the countdown. The constructor loads the task types and runs the reset, so each
 * test begins with the day's quests drawn. A test first prepares state through Complete or
 * Storage, then calls Open and acts by tapping. Restart followed by the reset shows what the save
 * kept, and moving Clock forward brings on the next day.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Menus;

namespace Zov.Game.Tests.Progress;

public sealed class DailyQuestPanelTests : ProgressFixture
{
    public DailyQuestPanelTests()
    {
        LoadTables([("TaskType", """
            {"1":{"ID":1,"desc":"Serve {0}"},"3":{"ID":3,"desc":"Tips {0}"},"6":{"ID":6,"desc":"Spend {0}"},
             "11":{"ID":11,"desc":"Use {0}"},"12":{"ID":12,"desc":"Burn {0}"},"13":{"ID":13,"desc":"Deliver {0}"}}
            """)]);
        // The reset draws the quests, so the task type table is put in place before it.
        Economy.CheckDailyQuestReset();
    }

    /// <summary>
    /// Read from the manager at each use, so it follows a restart or a reset that changes the
    /// array.
    /// </summary>
    static AbstractDailyQuest?[] Today => DailyQuestManager.Instance.todayDailyQuests;

    /// <summary>Completes the quest of a task type by marking its counter done, as its messages would.</summary>
    static AbstractDailyQuest Complete(int taskType)
    {
        // Throws when no quest of this type is in the day's draw, so callers must name a type that
        // was drawn.
        var quest = Today.First(q => q!.GetTaskType() == taskType)!;
        var set = ((ExcelDailyQuest)quest).StatSet!;
        // Reaching the maximum only makes the quest claimable; its points are added when the row's
        // draw button is tapped.
        set.SetAchiStat(quest.GetProgressMax());
        return quest;
    }

    DailyQuestPanel Open()
    {
        // The menu's buttons slide in as the main menu shows them.
        var buttons = MenuStateFuncButtonsPanel.Current!;
        buttons.Welcome();
        Host.TapOn(buttons.dailyQuestCheckInEntryBtn!);
        var panel = Find<DailyQuestPanel>()!;
        // Callers read rows and tap right after this, so the panel gets a second of menu time to
        // settle.
        StepSeconds(1f);
        return panel;
    }

    [Fact]
    public void TheGiftTipShowsEachAmountUnderItsIconInsideTheTip()
    {
        var panel = Open();
        var tip = panel.dailyQuestTipsGo!;
        var box = UiRects.World(tip.transform);
        // Passing true includes inactive children, so the widgets are found although this test
        // never opens the tip.
        var widgets = tip.GetComponentsInChildren<TokenRewardWidget>(true);
        // The count is checked first, because an empty array would let the loop below pass without
        // testing anything.
        Assert.Equal(3, widgets.Length);
        foreach (var widget in widgets)
        {
            var amount = UiRects.World(widget.numText!.transform);
            var icon = UiRects.World(widget.tokenModes.First(m => m != null && m.activeSelf)!.transform);
            Assert.False(amount.Overlaps(icon), "the amount covers its icon");
            Assert.True(amount.yMin >= box.yMin && amount.yMax <= box.yMax, "the amount leaves the tip");
        }
    }

    [Fact]
    public void ClaimsFillTheBarAndStartTheirMilestones()
    {
        // The later slot is completed first on purpose: the 20 point quest must still lead the
        // panel, so slot order decides and not the order of completion.
        var q30 = Complete(3);                     // 30 points
        var q20 = Complete(1);                     // 20 points
        var panel = Open();
        Assert.Equal(5, panel.Items.Count);
        // Completed and unclaimed quests come first, in slot order.
        Assert.Same(q20, panel.Items[0].dailyQuestObject);
        Assert.Same(q30, panel.Items[1].dailyQuestObject);
        Assert.True(panel.Items[0].drawBtn!.gameObject.activeSelf);
        Assert.True(panel.Items[0].adRefreshBtn!.gameObject.activeSelf);
        Assert.False(panel.Items[2].drawBtn!.gameObject.activeSelf);

        Host.TapOn(panel.Items[0].drawBtn!);
        // A second tap at the claimed row's button claims nothing more.
        Host.TapOn(panel.Items[1].drawBtn!);
        Host.Tap(ScreenTap.Centre(panel.Items[1].drawBtn!));
        // 20 and 30 points make 50; paying the second row again would give 80.
        Assert.Equal(50, Storage.todayDailyQuestNum.Value);
        Assert.Equal("50/100", panel.totalProgressText!.text);
        Assert.True(panel.Items[1].completedObject!.activeSelf);
        Assert.False(panel.Items[1].adRefreshBtn!.gameObject.activeSelf);
        Host.Step(120);
        // 50 of 100 points is a target of 0.5, which the bar approaches over frames, so a value
        // just short of it passes.
        Assert.InRange(panel.ShownProgress, 0.49f, 0.5f);
        // At 50 points the first two of the four milestones have started. After another second the
        // 20 point mark has grown to 18 by 18, while the 60 point mark is still 12 by 12.
        Assert.Equal(new[] { true, true, false, false }, panel.MileStonesStarted);
        StepSeconds(1f);
        Assert.Equal(new Vector2(18f, 18f), panel.mileStonePoint20!.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(12f, 12f), panel.mileStonePoint60!.rectTransform.sizeDelta);
        Assert.True(panel.giftGrayGo!.activeSelf);
        Assert.False(panel.giftColorizeGo!.activeSelf);

        // Claimed quests sit last when the panel opens again.
        panel.FadeAndDestroy();
        // The frames let the fade end, and a blur count of zero shows that the closed panel left
        // no blur behind before it is opened again.
        Host.Step(30);
        Assert.Equal(0, BlurCount);
        var again = Open();
        Assert.True(again.Items[3].dailyQuestObject!.isAcqReward && again.Items[4].dailyQuestObject!.isAcqReward);
    }

    [Fact]
    public void TheFinalRewardIsTakenOnceAndStaysTakenAfterARestart()
    {
        // The stored total may pass 100, but the panel caps what it shows: 130 reads as 100/100.
        Storage.todayDailyQuestNum.Value = 130;
        var panel = Open();
        Assert.Equal("100/100", panel.totalProgressText!.text);
        Assert.True(panel.giftColorizeGo!.activeSelf);
        Assert.True(panel.rewardRedPoint!.activeSelf);
        Host.TapOn(panel.getRewardBtn!);
        Assert.Equal(2000, Storage.goldCoin.Value);
        Assert.Equal(20, Storage.diamond.Value);
        Assert.True(panel.giftDrawedGo!.activeSelf);
        Assert.False(panel.rewardRedPoint.activeSelf);
        // A second tap at the gift, now under the reward popup, takes nothing more.
        Host.Tap(ScreenTap.Centre(panel.getRewardBtn!));
        Assert.Equal(2000, Storage.goldCoin.Value);

        Restart();
        // Still the same day, so this reset must keep the taken flag; clearing it would let the
        // claim below pay out again.
        Economy.CheckDailyQuestReset();
        Assert.True(Storage.hasGottenTodayQuestReward.Value);
        Assert.False(DailyQuestManager.Instance.TryClaimFinalReward(popupUi: false));
        Assert.Equal(2000, Storage.goldCoin.Value);
    }

    [Fact]
    public void TheDaysQuestsReachTheSaveAndARestartKeepsThemAndTheTakenReward()
    {
        // The ids are copied out now, because Today gives the reloaded quests after the restart.
        var ids = Today.Select(q => q!.GetId()).ToArray();
        // Each slot has its own save key ending in its index, so slot 0 is stored under
        // zov_daily_quest_id_0, as culture-independent text.
        for (var i = 0; i < ids.Length; i++)
            Assert.Equal(ids[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Raw("zov_daily_quest_id_" + i));
        Storage.todayDailyQuestNum.Value = 100;
        Assert.True(DailyQuestManager.Instance.TryClaimFinalReward(popupUi: false));

        // Same day: no new draw, so the final reward cannot come back.
        Restart();
        Economy.CheckDailyQuestReset();
        Assert.Equal(ids, Today.Select(q => q!.GetId()).ToArray());
        Assert.True(Storage.hasGottenTodayQuestReward.Value);
        Assert.False(DailyQuestManager.Instance.TryClaimFinalReward(popupUi: false));

        // The next day draws afresh and the reward is open again.
        Clock = Clock.AddDays(1);
        // Only the clock has moved, with no restart: the reset itself clears both the taken flag
        // and the points.
        Economy.CheckDailyQuestReset();
        Assert.False(Storage.hasGottenTodayQuestReward.Value);
        Assert.Equal(0, Storage.todayDailyQuestNum.Value);
    }

    [Fact]
    public void BelowOneHundredTheGiftOpensTheTipsAndALaterReleaseClosesThem()
    {
        Storage.todayDailyQuestNum.Value = 40;
        var panel = Open();
        Host.TapOn(panel.getRewardBtn!);
        // The opening tap ends in a release of its own, which must not close the tips again.
        Assert.True(panel.dailyQuestTipsGo!.activeSelf);
        Assert.False(panel.questionMark!.activeSelf);
        Assert.Equal(0, Storage.goldCoin.Value);
        // Press and release are stepped apart to show that the tips outlive the press and close on
        // the release.
        Host.PointerDown(new Vector2(100f, 100f));
        Host.Step();
        Assert.True(panel.dailyQuestTipsGo.activeSelf);
        Host.PointerUp(new Vector2(100f, 100f));
        Host.Step();
        Assert.False(panel.dailyQuestTipsGo.activeSelf);
        Assert.True(panel.questionMark.activeSelf);
    }

    [Fact]
    public void WithoutAnAdTheSwapChangesNothing()
    {
        var panel = Open();
        var row = panel.Items[0];
        var quest = row.dailyQuestObject;
        Host.TapOn(row.adRefreshBtn!);
        Host.Step(60);
        // With no quest completed, row 0 shows slot 0, so the row and the manager must both still
        // hold the same object.
        Assert.Same(quest, row.dailyQuestObject);
        Assert.Same(quest, Today[0]);
    }

    /// <summary>
    /// The last reset is at 08:00 on 5 March, so the target is 00:00 on 6 March: 14 hours away at
    /// 10:00, and 30 seconds away at 23:59:30.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, "14:00:00")]
    [InlineData(23, 59, 30, "00:00:30")]
    public void TheCountdownRunsToTheMidnightAfterTheLastReset(int hour, int minute, int second, string expected)
    {
        var last = new DateTime(2026, 3, 5, 8, 0, 0);
        var now = new DateTime(2026, 3, 5, hour, minute, second);
        Assert.Equal(expected, DailyQuestPanel.CountdownTime(last.Ticks, now));
    }

    /// <summary>
    /// The target is 00:00 on 6 March and now is 30 days, 9 hours, 30 minutes and 15 seconds past
    /// it; the text drops both the days and the sign, leaving 09:30:15.
    /// </summary>
    [Fact]
    public void OnTheSameDayOfTheNextMonthTheCountdownShowsThePastDifferenceWithoutDays()
    {
        var last = new DateTime(2026, 3, 5, 8, 0, 0);
        var now = new DateTime(2026, 4, 5, 9, 30, 15);
        Assert.Equal("09:30:15", DailyQuestPanel.CountdownTime(last.Ticks, now));
    }

    /// <summary>
    /// Steps frames until the menu time has advanced by the given seconds. The guard ends the loop
    /// after 10000 frames, so a clock that stands still cannot hang the test.
    /// </summary>
    void StepSeconds(float seconds)
    {
        var end = ZovTime.GameSettingMenuTime + seconds;
        for (int guard = 0; ZovTime.GameSettingMenuTime < end && guard < 10000; guard++)
            Host.Step();
    }
}
