/*
 * Checks the main menu's row of entry buttons: their order, when red dots appear and clear, and
 * what a click opens and leaves behind. A test changes the save through Storage or a manager, then
 * calls Welcome or raises a message and reads RedPointShown. The change must come before that call
 * or message, because a dot does not follow a bare write. Popups are followed through BlurCount,
 * which has to return to 0 once they close.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Menus;

namespace Zov.Game.Tests.Progress;

public sealed class FuncButtonsTests : ProgressFixture
{
    MenuStateFuncButtonsPanel Panel => MenuStateFuncButtonsPanel.Current!;

    /// <summary>
    /// Sends the delivery message that achievements count, so one can be finished without playing a
    /// level. Three deliveries leave one claimable below.
    /// </summary>
    static void Deliver(int times)
    {
        for (int i = 0; i < times; i++)
            MessageManager.Instance.Dispatch(MessageConstant.kFoodDeliver, new object?[] { 1, 1001 });
    }

    [Fact]
    public void ThePanelIsMadeOnceWithItsEightButtonsInOrder()
    {
        var panel = Panel;
        Assert.Same(panel, MenuStateFuncButtonsPanel.Current);
        Assert.Equal(new[] { panel.achieveEntryBtn, panel.day7CheckInEntryBtn, panel.settingEntryBtn, panel.dailyQuestCheckInEntryBtn,
            panel.wheelEntryBtn, panel.mallEntryBtn, panel.annoEntryBtn, panel.piggyBankEntryBtn }, panel.EntryButtons.Cast<MainMenuEntryWidget?>());
    }

    [Fact]
    public void WelcomeReadsEveryDotFromTheSave()
    {
        // Uses up what the dots announce: checked in today, the free wheel play spent, 4 free
        // diamond draws taken. The stamps carry the test clock's date, so the counts belong to
        // today.
        Storage.last7DayCheckInDate.Value = Clock.Ticks;
        (Storage.todayWheelNum.Value, Storage.wheelRefreshDate.Value) = (1, Clock.Ticks);
        (Storage.mallFreeDiamondTodayTimes.Value, Storage.mallFreeDiamondDate.Value) = (4, Clock.Ticks);
        var panel = Panel;
        panel.Welcome();
        Assert.All(panel.EntryButtons, b => Assert.False(b.RedPointShown, b.name));

        // Reopens the offers by the smallest step: last check-in yesterday, wheel unplayed, 3 of 4
        // diamond draws used. The piggy bank counter rises too, yet its button must stay without a
        // dot.
        Storage.last7DayCheckInDate.Value = (Clock - TimeSpan.FromDays(1)).Ticks;
        Storage.todayWheelNum.Value = 0;
        Storage.mallFreeDiamondTodayTimes.Value = 3;
        Storage.piggyBankCounter.Value = 9;
        Deliver(3);
        panel.Welcome();
        Assert.True(panel.achieveEntryBtn!.RedPointShown);
        Assert.True(panel.day7CheckInEntryBtn!.RedPointShown);
        Assert.True(panel.wheelEntryBtn!.RedPointShown);
        Assert.True(panel.mallEntryBtn!.RedPointShown);
        // These three never show a dot.
        Assert.False(panel.settingEntryBtn!.RedPointShown);
        Assert.False(panel.annoEntryBtn!.RedPointShown);
        Assert.False(panel.piggyBankEntryBtn!.RedPointShown);

        // A claimed achievement takes its dot away at the grant's "game_attr_changed".
        var achievement = AchievementManager.Instance.achievements.First(a => a.CanClaimReward);
        Assert.True(achievement.TryClaimReward(popupUi: false));
        Assert.False(panel.achieveEntryBtn.RedPointShown);
    }

    [Fact]
    public void CheckingInClearsItsDotAndReevaluatesTheAchievementDot()
    {
        var panel = Panel;
        panel.Welcome();
        Assert.True(panel.day7CheckInEntryBtn!.RedPointShown);
        Assert.False(panel.achieveEntryBtn!.RedPointShown);

        // An achievement completes without its message reaching the button (a dot only follows its messages).
        var achievement = AchievementManager.Instance.achievements[0];
        achievement.isCompleted = true;
        Assert.False(panel.achieveEntryBtn.RedPointShown);

        // The date is written before the message because the check-in button evaluates the save
        // when the message arrives. The same message makes the achievement button notice the
        // completion set above.
        Storage.last7DayCheckInDate.Value = Clock.Ticks;
        MessageManager.Instance.Dispatch(MessageConstant.kDay7CheckIn);
        Assert.False(panel.day7CheckInEntryBtn.RedPointShown);
        Assert.True(panel.achieveEntryBtn.RedPointShown);
    }

    [Fact]
    public void TheDailyQuestDotShowsForTheFinalRewardOrAnUnclaimedQuest()
    {
        // Today's quests must exist before the panel is read; the reset fills the list searched
        // below.
        Economy.CheckDailyQuestReset();
        var panel = Panel;
        panel.Welcome();
        var button = panel.dailyQuestCheckInEntryBtn!;
        Assert.False(button.RedPointShown);

        var quest = DailyQuestManager.Instance.todayDailyQuests.First(q => q!.GetTaskType() == 11)!;
        // With the held items cleared, the drawn 1005 sits at index 0. Using it completes the
        // quest of task type 11.
        Storage.inventories.Value.Clear();
        Economy.DrawInventory(1005, 1);
        Economy.UseInventory(Storage.inventories.Value[0]);
        Assert.True(quest.isCompleted);
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);
        Assert.True(button.RedPointShown);
        Assert.True(DailyQuestManager.Instance.ClaimQuest(quest));
        Assert.False(button.RedPointShown);

        // No completed quest is left to claim, so these 100 points alone bring the dot back
        // through the final reward.
        Storage.todayDailyQuestNum.Value = 100;
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);
        Assert.True(button.RedPointShown);
        Assert.True(DailyQuestManager.Instance.TryClaimFinalReward(popupUi: false));
        Assert.False(button.RedPointShown);
    }

    [Fact]
    public void ThePiggyButtonGoesOnceThePiggyBankIsEmptied()
    {
        var panel = Panel;
        Assert.True(panel.piggyBankEntryBtn!.gameObject.activeSelf);
        // The flag is written first, then the gold gain supplies a change that makes the button
        // look again.
        Storage.piggyBankHasBuy.Value = true;
        Economy.GainGoldCoin(100, "", "", "", null);
        Assert.False(panel.piggyBankEntryBtn.gameObject.activeSelf);
    }

    [Fact]
    public void EveryOpeningReleasesItsBlurOnceHoweverThePopupEnds()
    {
        var panel = Panel;
        panel.Welcome();
        var wheel = panel.wheelEntryBtn!;
        Assert.True(wheel.RedPointShown);

        wheel.Click();
        var first = Find<WheelPanel>()!;
        Assert.Equal(1, BlurCount);
        // The free draw is used while the wheel is open: the dot follows when the wheel closes.
        Storage.todayWheelNum.Value = 1;
        Assert.True(wheel.RedPointShown);
        // The blur is released as soon as closing starts. The 30 frames let the closing finish and
        // show that the blur is not released a second time.
        first.FadeAndDestroy();
        Assert.Equal(0, BlurCount);
        Assert.False(wheel.RedPointShown);
        Host.Step(30);
        Assert.Equal(0, BlurCount);

        // Destroyed outright (no closing animation): its blur request is released all the same.
        wheel.Click();
        var second = Find<WheelPanel>()!;
        Assert.Equal(1, BlurCount);
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Equal(0, BlurCount);
        Assert.DoesNotContain(Logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void TheSettingsScreenIsInitialisedWhenOpened()
    {
        // Saved before the click, so the toggles can only be right if opening the screen loads
        // them.
        Storage.gameplayDiscardOperateMode.Value = 2;
        Panel.settingEntryBtn!.Click();
        var settings = Find<SettingPanel>()!;
        Assert.True(settings.controlSettings.threeClickDropFoodToggle!.isOn);
        Assert.False(settings.controlSettings.doubleClickDropFoodToggle!.isOn);
    }

    [Fact]
    public void AButtonWithClickHandlersBoundIsASetupError()
    {
        // Entry buttons report through their own event, so a listener on onClick makes Click
        // throw. The zero count shows that the refused click left no blur request.
        var button = Panel.mallEntryBtn!;
        button.onClick.AddListener(() => { });
        var error = Assert.Throws<NotSupportedException>(button.Click);
        Assert.Equal("Use the OnEntryBtnClick event", error.Message);
        Assert.Equal(0, BlurCount);
    }

    [Fact]
    public void LeavingTheMenuHidesThePanelAndWelcomeBringsItBack()
    {
        var panel = Panel;
        panel.ChangeToBackground();
        Assert.False(panel.gameObject.activeSelf);
        panel.Welcome();
        Assert.True(panel.gameObject.activeSelf);
    }
}
