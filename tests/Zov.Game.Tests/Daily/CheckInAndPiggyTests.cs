/*
 * Runs the seven-day check-in panel and the piggy bank panel against the booted game's storage,
 * with both game clocks fixed at one moment. A test writes progress and dates into Storage, opens
 * the panel, taps its button through Host, and compares balances and item states. Storage is
 * filled before the panel opens because opening it repairs the cycle and sets the item states.
 * After that, a change made directly in Storage needs a Refresh to show.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Daily;

/// <summary>The seven-day check-in and the piggy bank over the booted game's save.</summary>
public sealed class CheckInAndPiggyTests : LevelRoadTest
{
    /// <summary>
    /// Noon keeps whole-day offsets well away from midnight, so AddDays(-1) is plainly yesterday.
    /// </summary>
    private static readonly DateTime kToday = new(2026, 5, 20, 12, 0, 0);
    public CheckInAndPiggyTests()
    {
        // The economy and the storage each read their own clock, and both must give the same day.
        GameBusinessDirector.Now = () => kToday;
        GameStorage.Now = () => kToday;
        ClearStartUpPopups(0.1f);
    }

    private Day7CheckInPanel OpenCheckIn()
    {
        var panel = UiManager.Instance!.InstantiatePanel<Day7CheckInPanel>()!;
        Step(0.5f);
        return panel;
    }

    /// <summary>
    /// One letter per day: D is today's item already taken, d an earlier one taken, C today's still
    /// to take, - not reached yet, and ? an item in none of these states. Three days done with the
    /// fourth open reads dddC---.
    /// </summary>
    private static string States(Day7CheckInPanel panel) =>
        string.Concat(panel.items.Select(i => i!.IsAlreadyCheckIn ? (i.IsCurrent ? 'D' : 'd') : i.IsCurrent ? 'C' : i.IsNoReach ? '-' : '?'));

    [Fact]
    public void ANewSaveChecksInDayOneOnceAndTheHandlerRefusesASecondTime()
    {
        // Taken before the tap, since the assertions check the gain of 200 and not a fixed
        // balance.
        var gold = Storage.goldCoin.Value;
        var panel = OpenCheckIn();
        Assert.Equal("C------", States(panel));
        Assert.True(panel.CheckInEnabled);
        Assert.True(panel.items[0]!.IsLit);
        Assert.False(panel.items[1]!.IsLit);
        Assert.Equal("Day 1", panel.items[0]!.dayText!.text);

        var messages = 0;
        MessageManager.Instance!.Subscribe(Day7CheckInPanel.kMessage, _ => messages++);
        Host.TapOn(panel.checkInBtn!);
        Assert.Equal(1, Storage.progress7DayCheckIn.Value);
        Assert.Equal(kToday.Ticks, Storage.last7DayCheckInDate.Value);
        Assert.Equal(kToday.Ticks, Storage.last7DayCheckInTipDate.Value);
        Assert.Equal(gold + 200, Storage.goldCoin.Value);
        Assert.Equal("D------", States(panel));
        Assert.False(panel.CheckInEnabled);
        Assert.Equal(1, messages);

        // The button is grey, and the handler itself refuses the same day again.
        panel.OnCheckInBtnClicked();
        Assert.Equal(1, Storage.progress7DayCheckIn.Value);
        Assert.Equal(gold + 200, Storage.goldCoin.Value);
        Assert.Equal(1, messages);
    }

    // Days without the sweep draw plain: a sweep material left on them shows a pale stroke that moves with today's.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, -1)]
    [InlineData(5, -1)]
    public void OnlyDoneDaysAndTodayCarryTheLightSweepAndTodaysFaceShowsOverItsRim(int progress, int lastDaysAgo)
    {
        Storage.progress7DayCheckIn.Value = progress;
        // Progress 0 goes with date 0, a save that never checked in; otherwise the last check-in
        // was yesterday, so the next day is open. With progress 3, days 1 to 4 are lit and 5 to 7
        // stay plain.
        Storage.last7DayCheckInDate.Value = progress == 0 ? 0 : kToday.AddDays(lastDaysAgo).Ticks;
        var panel = OpenCheckIn();
        Step(0.5f);
        foreach (var item in panel.items)
        {
            var face = item!.lightSweep!.image!;
            // Reads the material the face is really drawn with, so a sweep left behind on a plain
            // day is caught whatever the item's own flags say.
            var swept = face.materialForRendering?.shader?.name == UiLightSweep.kShader;
            Assert.True(item.IsLit == swept, $"day {item.Day}: lit {item.IsLit}, drawn with the sweep {swept}");
            // Drawn in order: today's rim first, the face over it.
            var drawn = item.GetComponentsInChildren<Image>(true).ToList();
            // The component list follows the hierarchy, and later elements are drawn over earlier
            // ones, so a higher index means on top.
            Assert.True(drawn.IndexOf(face) > drawn.FindIndex(i => i.gameObject == item.currentCheckInGo), $"day {item.Day}: the face lies under today's rim");
        }
        // Both kinds must be present, or the loop above would have proved only half of the rule.
        Assert.Contains(panel.items, i => i!.IsLit);
        Assert.Contains(panel.items, i => !i!.IsLit);
    }

    [Theory]
    [InlineData(7, -1, 0, "C------", true)]    // a finished cycle on a new day starts again
    [InlineData(7, 0, 7, "ddddddD", false)]    // finished today: nothing more to take
    [InlineData(3, -3, 3, "dddC---", true)]    // skipped days do not reset the cycle
    [InlineData(0, -31, 0, "C------", true)]   // the same day of the month a month later is a new day
    public void RefreshItemsRepairsTheCycleAtItsEdges(int progress, int lastDaysAgo, int stored, string states, bool enabled)
    {
        Storage.progress7DayCheckIn.Value = progress;
        // -31 is a marker, not an offset: it selects 20 April, the same day number as today one
        // month earlier, which a comparison of day numbers alone would take for today.
        Storage.last7DayCheckInDate.Value = lastDaysAgo == -31 ? new DateTime(2026, 4, 20, 9, 0, 0).Ticks : kToday.AddDays(lastDaysAgo).Ticks;
        var panel = OpenCheckIn();
        // Opening the panel writes the repaired progress back: 7 finished yesterday becomes 0,
        // while 7 finished today stays.
        Assert.Equal(stored, Storage.progress7DayCheckIn.Value);
        Assert.Equal(states, States(panel));
        Assert.Equal(enabled, panel.CheckInEnabled);
    }

    [Fact]
    public void SkippedDaysGoOnWithTheNextDaysReward()
    {
        Storage.progress7DayCheckIn.Value = 3;
        Storage.last7DayCheckInDate.Value = kToday.AddDays(-3).Ticks;
        // Three days are done, so the fourth row is due although two days were missed.
        var row = Day7CheckInTable.Get(4)!;
        Assert.Equal("6", row.rewardType); // one thermostat
        var held = Economy.GetInventoryCountContainAbsent(InventoryConstant.kThermostatInv);
        Host.TapOn(OpenCheckIn().checkInBtn!);
        Assert.Equal(4, Storage.progress7DayCheckIn.Value);
        Assert.Equal(held + int.Parse(row.rewardNum, System.Globalization.CultureInfo.InvariantCulture),
            Economy.GetInventoryCountContainAbsent(InventoryConstant.kThermostatInv));
    }

    [Fact]
    public void ThePiggyBankPaysOnceAtTenWins()
    {
        // One win short of the ten needed.
        Storage.piggyBankCounter.Value = 9;
        var panel = UiManager.Instance!.InstantiatePanel<PiggyBankPanel>()!;
        Step(0.5f);
        Assert.Equal("9/10", panel.progressText!.text);
        Assert.False(panel.confirmBtn!.interactable);
        var (gold, diamonds) = (Storage.goldCoin.Value, Storage.diamond.Value);
        // A tap on the disabled button must change neither balance.
        Host.TapOn(panel.confirmBtn!);
        Assert.Equal((gold, diamonds), (Storage.goldCoin.Value, Storage.diamond.Value));
        Assert.False(Storage.piggyBankHasBuy.Value);

        // Written behind the panel's back, hence the Refresh. The count is not capped at ten, so
        // the text reads 14/10.
        Storage.piggyBankCounter.Value = 14;
        panel.Refresh();
        Assert.Equal("14/10", panel.progressText.text);
        Assert.True(panel.confirmBtn.interactable);
        Host.TapOn(panel.confirmBtn!);
        // The reward popup covers the button now: the handler itself refuses to pay twice.
        panel.OnConfirmBtnClicked();
        Assert.Equal((gold + 10000, diamonds + 400), (Storage.goldCoin.Value, Storage.diamond.Value));
        Assert.True(Storage.piggyBankHasBuy.Value);
        // Paying leaves the counter alone; the piggyBankHasBuy flag records that the bank was
        // paid.
        Assert.Equal(14, Storage.piggyBankCounter.Value);

        // The reward popup closes; then the bank closes by itself.
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<RewardPanel2>() != null, 2f));
        Step(0.5f);
        Host.Tap(new System.Numerics.Vector2(360, 640));
        Assert.True(Host.RunUntil(() => !panel.IsAlive(), 5f));
    }
}
