/*
 * Checks that the daily features share one idea of a new day: check-in, wheel, free shop diamonds,
 * the power panel, the greeting and the menu dots. The clocks of the economy and the storage both
 * read mNow, so assigning that field moves time for the whole game, even with panels open. Tests
 * set Storage and mNow, open screens or refresh the dots, then compare what is shown with
 * SavedState, which reads the saved values. Dispose puts the real clocks back.
 */
using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Ui;
using Zov.Game.Sdk;
using Zov.Game.Menus;
using Zov.Game.Core;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Tests.Save;

namespace Zov.Game.Tests.Daily;

/// <summary>Every once-a-day feature over the booted game's save: one calendar, past midnight, month ends and a clock set back.</summary>
public sealed class DailyCalendarTests : LevelRoadTest
{
    /// <summary>
    /// Captured by field initialisers, before the constructor installs the test clocks.
    /// </summary>
    private readonly Func<DateTime> mEconomyClock = GameBusinessDirector.Now;
    private readonly Func<DateTime> mStorageClock = GameStorage.Now;
    private DateTime mNow = new(2026, 5, 20, 12, 0, 0);

    public DailyCalendarTests()
    {
        // The lambda reads the field at each call, so a test can move time by assigning mNow
        // without installing the clock again.
        GameBusinessDirector.Now = () => mNow;
        GameStorage.Now = () => mNow;
        // The start-up news would take the taps.
        foreach (var news in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.DestroyImmediate(news.gameObject);
    }

    public override void Dispose()
    {
        GameBusinessDirector.Now = mEconomyClock;
        GameStorage.Now = mStorageClock;
        base.Dispose();
    }

    /// <summary>
    /// The invariant culture makes the dates in the test data parse the same on any machine.
    /// </summary>
    private static DateTime At(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>A tap at the button's face, which must reach that button.</summary>
    private void TapOn(Button button)
    {
        Host.TapOn(button);
        Step(0.2f);
    }

    private Day7CheckInPanel OpenCheckIn()
    {
        var panel = UiManager.Instance!.InstantiatePanel<Day7CheckInPanel>()!;
        Step(1f);
        return panel;
    }

    private static MenuStateFuncButtonsPanel Buttons => MenuStateFuncButtonsPanel.Current!;

    /// <summary>
    /// Recomputes the dots at once after a test has changed Storage or the clock, without waiting
    /// for a frame.
    /// </summary>
    private void RefreshDots()
    {
        foreach (var button in Buttons.EntryButtons)
            button.RefreshRedPoint();
    }

    [Theory]
    // last use, now, whether it is a new day
    [InlineData("2026-05-20 08:00", "2026-05-20 23:59", false)]
    [InlineData("2026-05-19 23:59", "2026-05-20 00:01", true)]   // across midnight
    [InlineData("2026-04-20 12:00", "2026-05-20 12:00", true)]   // the same day of the next month
    [InlineData("2026-01-31 20:00", "2026-02-01 08:00", true)]   // a month's end to the 1st
    [InlineData("2026-02-28 22:00", "2026-03-01 00:10", true)]
    [InlineData("2026-12-31 23:30", "2027-01-01 00:30", true)]   // the year's end
    [InlineData("2026-05-21 12:00", "2026-05-20 12:00", false)]  // the clock set back a day
    [InlineData("never", "2026-06-01 09:00", true)]              // a stored 0 on the 1st
    public void EveryDailyCounterStartsAgainOnANewCalendarDayOnly(string lastUse, string now, bool newDay)
    {
        // "never" becomes 0 ticks, which as a DateTime is 1 January of year 1. Its day number is
        // 1, so on the 1st of a month a comparison of day numbers alone would see no new day.
        var stored = lastUse == "never" ? 0L : At(lastUse).Ticks;
        // The clock must be in place before a screen or dot is asked, since those checks are what
        // start a new day.
        mNow = At(now);
        var s = Storage;
        s.progress7DayCheckIn.Value = 2;
        s.last7DayCheckInDate.Value = stored;
        (s.todayWheelNum.Value, s.todayWheelAdNum.Value, s.wheelRefreshDate.Value) = (1, GameBusinessDirector.kWheelGameDailyWheelAdNumMax, stored);
        (s.mallFreeDiamondTodayTimes.Value, s.mallFreeDiamondDate.Value) = (GameBusinessDirector.kFreeDiamondDrawCount, stored);
        (s.getPowerPanelAdCounter.Value, s.getPowerPanelDiamondAddPowerBtnCounter.Value, s.getPowerPanelDiamondAddPowerMaxBtnCounter.Value) = (3, 5, 4);
        s.getPowerPanelLastUseDate.Value = stored;
        // Puts the used-up counters into the store, so the final assertions can tell a written
        // reset from values that were never saved.
        s.Save();

        // The main menu: its greeting and the dots of check-in, wheel and shop.
        Assert.Equal(newDay ? EDailyPopup.CheckIn : EDailyPopup.None, DailyPopupChooser.Choose(mNow, stored, stored, stored, false));
        RefreshDots();
        Assert.Equal(newDay, Buttons.day7CheckInEntryBtn!.RedPointShown);
        Assert.Equal(newDay, Buttons.wheelEntryBtn!.RedPointShown);
        Assert.Equal(newDay, Buttons.mallEntryBtn!.RedPointShown);

        // The screens themselves.
        Assert.Equal(newDay, OpenCheckIn().CheckInEnabled);
        var power = Zov.Game.Menus.Shop.OpenPowerPanel()!;
        Step(0.8f);
        // The price follows the day's purchases: five of them make the next cost 25, and a new day
        // brings it back to 5.
        Assert.Equal(newDay ? 5 : 25, power.Items[1].Cost);
        // The four stored uses of this item exhaust it for the day, so it is active only after a
        // reset.
        Assert.Equal(newDay, power.Items[2].IsActive);

        // And what the store holds.
        Assert.Equal(newDay ? (0, 0) : (1, 4), (SavedState.Int(GameStorage.Keys.TodayWheelNum), SavedState.Int(GameStorage.Keys.TodayWheelAdNum)));
        // Reads the store, not the screen: on a new day the zero must have been written, and on
        // the same day, or with the clock set back, the 4 must stand.
        Assert.Equal(newDay ? 0 : 4, SavedState.Int(GameStorage.Keys.MallFreeDiamondTodayTimes));
        Assert.Equal(newDay ? (0, 0, 0) : (3, 5, 4), (SavedState.Int(GameStorage.Keys.GetPowerPanelAdCounter),
            SavedState.Int(GameStorage.Keys.GetPowerPanelDiamondAddPowerBtnCounter), SavedState.Int(GameStorage.Keys.GetPowerPanelDiamondAddPowerMaxBtnCounter)));
    }

    [Fact]
    public void ASaveThatNeverCheckedInChecksInOnTheFirstOfAMonthAndIsPaidDayOne()
    {
        // The 1st is the critical day for a save whose check-in date is still 0.
        mNow = new DateTime(2026, 6, 1, 9, 0, 0);
        Assert.Equal(0, Storage.last7DayCheckInDate.Value);
        var gold = SavedState.Gold;
        var panel = OpenCheckIn();
        Assert.True(panel.CheckInEnabled);
        TapOn(panel.checkInBtn!);
        Assert.Equal(1, SavedState.Int(GameStorage.Keys.Progress7DayCheckIn));
        Assert.Equal(gold + 200, SavedState.Gold);
    }

    [Fact]
    public void AClockSetBackADayDoesNotPayASecondCheckIn()
    {
        var panel = OpenCheckIn();
        TapOn(panel.checkInBtn!);
        Assert.Equal(1, SavedState.Int(GameStorage.Keys.Progress7DayCheckIn));
        // Removes the panel and its reward popup at once, so the next tap lands on the second
        // panel.
        EngineObject.DestroyImmediate(panel.gameObject);
        foreach (var popup in EngineObject.FindObjectsOfType<RewardPanel2>())
            EngineObject.DestroyImmediate(popup.gameObject);
        // Balances after the first payment; the second tap must leave them as they are.
        var (gold, power) = (SavedState.Gold, SavedState.Int(GameStorage.Keys.Power));

        // The stored check-in now lies one day in the future, which must not count as a new day.
        mNow = mNow.AddDays(-1);
        panel = OpenCheckIn();
        Assert.False(panel.CheckInEnabled);
        TapOn(panel.checkInBtn!);
        Assert.Equal((1, gold, power), (SavedState.Int(GameStorage.Keys.Progress7DayCheckIn), SavedState.Gold, SavedState.Int(GameStorage.Keys.Power)));
        // The other two dates are set to now, so only the check-in date could bring up a greeting.
        Assert.Equal(EDailyPopup.None, DailyPopupChooser.Choose(mNow, Storage.last7DayCheckInTipDate.Value, mNow.Ticks, mNow.Ticks, false));
    }

    [Fact]
    public void TheSeventhCheckInPaysDaySevensWholeGift()
    {
        // Six days done and the last one yesterday make day 7 the open one.
        Storage.progress7DayCheckIn.Value = 6;
        Storage.last7DayCheckInDate.Value = mNow.AddDays(-1).Ticks;
        Storage.Save();
        var (gold, diamonds, puddings) = (SavedState.Gold, SavedState.Diamonds, SavedState.Heap(InventoryConstant.kPuddingInv));
        var panel = OpenCheckIn();
        // Single also fails when no item, or more than one, is marked as today's.
        Assert.Equal(7, panel.items.Single(i => i!.IsCurrent)!.Day);
        TapOn(panel.checkInBtn!);

        // Day 7: 50 diamonds, a pudding and 1000 gold.
        Assert.Equal(7, SavedState.Int(GameStorage.Keys.Progress7DayCheckIn));
        Assert.Equal((gold + 1000, diamonds + 50, puddings + 1), (SavedState.Gold, SavedState.Diamonds, SavedState.Heap(InventoryConstant.kPuddingInv)));
        Assert.False(panel.CheckInEnabled);
    }

    [Fact]
    public void AGameLeftRunningPastMidnightShowsTheNewDaysCounts()
    {
        // One minute before midnight at a month's end, so the two minutes added later lead to 1
        // June, 00:01.
        mNow = new DateTime(2026, 5, 31, 23, 59, 0);
        var s = Storage;
        (s.todayWheelNum.Value, s.wheelRefreshDate.Value) = (1, mNow.Ticks);
        (s.mallFreeDiamondTodayTimes.Value, s.mallFreeDiamondDate.Value) = (GameBusinessDirector.kFreeDiamondDrawCount, mNow.Ticks);
        (s.progress7DayCheckIn.Value, s.last7DayCheckInDate.Value) = (3, mNow.Ticks);
        // With the allowances stored as used today, the dots must be off first, or their coming on
        // later would prove nothing.
        RefreshDots();
        Step(0.2f);
        Assert.False(Buttons.wheelEntryBtn!.RedPointShown);
        Assert.False(Buttons.mallEntryBtn!.RedPointShown);
        Assert.False(Buttons.day7CheckInEntryBtn!.RedPointShown);
        var checkIn = OpenCheckIn();
        Assert.False(checkIn.CheckInEnabled);
        var wheel = UiManager.Instance!.InstantiatePanel<WheelPanel>(2u)!;
        Step(0.5f);
        Assert.Equal("1/5", wheel.leftNumText!.text);

        // Midnight passes with nothing touched: the menu and the open screens follow.
        mNow = mNow.AddMinutes(2);
        // RefreshDots is deliberately not called here: the menu and the open panels must notice
        // the new date by themselves within these frames.
        Step(0.2f);
        Assert.True(Buttons.wheelEntryBtn.RedPointShown);
        Assert.True(Buttons.mallEntryBtn.RedPointShown);
        Assert.True(Buttons.day7CheckInEntryBtn.RedPointShown);
        Assert.True(checkIn.CheckInEnabled);
        Assert.Equal("0/5", wheel.leftNumText.text);
        // The reset has reached the store as well, although nobody drew or claimed anything.
        Assert.Equal((0, 0), (SavedState.Int(GameStorage.Keys.TodayWheelNum), SavedState.Int(GameStorage.Keys.MallFreeDiamondTodayTimes)));
    }
}
