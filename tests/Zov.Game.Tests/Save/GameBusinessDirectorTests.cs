/*
 * Checks the economy rules behind the player's save: gains and costs of currency and power, items
 * and buffs, upgrades, rewards, restaurant records and the once-a-day limits. A test sets its
 * starting values in Storage, calls the matching method on Economy, then reads the values back.
 * Messages shows which events were reported, and Raw reads the stored text, which proves that a
 * change was saved and not just held in memory. The daily tests move Clock by hand and expect the
 * reset checks to compare it with the dates in the save.
 */
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Tests.Save;

public sealed class GameBusinessDirectorTests : SaveFixture
{
    /// <summary>
    /// The result is held between 0 and the smaller of the table maximum and the given cap: 100 +
    /// 50 with a cap of 120 gives 120, and a gain of -500 stops at 0. In the last case an int sum
    /// would wrap to -7 and end at 0, so reaching GoldMax proves that the addition does not
    /// overflow.
    /// </summary>
    [Theory]
    // start, gain, cap given, expected
    [InlineData(100, 50, null, 150)]
    [InlineData(GoldMax - 10, 50, null, GoldMax)]
    [InlineData(100, 50, 120, 120)]
    [InlineData(100, -500, null, 0)]
    [InlineData(int.MaxValue - 5, int.MaxValue, null, GoldMax)]
    public void GoldGainsClampToTheMaximumInBothCounters(int start, int gain, int? cap, int expected)
    {
        // The free counter starts level with the main one, so both must take the same clamped
        // step.
        Storage.goldCoin.SlientSetValue(start);
        Storage.freeGoldCoin.SlientSetValue(start);
        Economy.GainGoldCoin(gain, "level_victory", "", "game", cap);
        Assert.Equal(expected, Storage.goldCoin.Value);
        Assert.Equal(expected, Storage.freeGoldCoin.Value);
    }

    /// <summary>
    /// The last column is the amount really taken, not the amount asked: a cost of 400 from 150
    /// reports 150. A negative cost acts as a gain without a cost report, and int.MinValue, which
    /// has no positive int counterpart, must still end at the maximum.
    /// </summary>
    [Theory]
    [InlineData(500, 200, 300, 200)]
    [InlineData(150, 400, 0, 150)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(100, int.MinValue, GoldMax, 0)]
    public void CostsNeverGoNegativeAndReportWhatWasTaken(int start, int cost, int expected, int reported)
    {
        Storage.goldCoin.SlientSetValue(start);
        Storage.diamond.SlientSetValue(start);
        Economy.CostGoldCoin(cost, "buy", "item", "shop");
        Economy.CostDiamond(cost, "buy", "item", "shop");
        Assert.Equal(expected, Storage.goldCoin.Value);
        // Diamonds have their own maximum, which matters only in the case that ends at GoldMax.
        Assert.Equal(Math.Min(expected, DiamondMax), Storage.diamond.Value);
        if (reported > 0)
            Assert.Contains($"consum_gold_coin {reported}", Messages);
        else
            Assert.DoesNotContain(Messages, m => m.StartsWith("consum_gold_coin", StringComparison.Ordinal));
    }

    [Fact]
    public void GainsCarryTheirSourceToTheChangeEvent()
    {
        object? seen = null;
        // The source texts of a gain arrive as the third argument of the change event, compared
        // here by value, so listeners can tell where an amount came from.
        Storage.diamond.OnChanged += (_, _, arg) => seen = arg;
        Economy.GainDiamond(5, "achievement", "achievement_reward", "");
        Assert.Equal(new GameBusinessDirector.SourceTriple("achievement", "achievement_reward", ""), seen);
    }

    /// <summary>
    /// A given cap replaces the table limit when it is lower: 8 + 5 stops at 10. Without one, the
    /// gain stops at PowerTableMax.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 8, null, 8)]
    [InlineData(PowerTableMax - 1, 5, PowerTableMax, null, PowerTableMax)]
    [InlineData(8, 5, 10, 10, 10)]
    public void PowerGainsClampToTheTableOrTheGivenMaximum(int start, int gain, int unused, int? cap, int expected)
    {
        _ = unused;
        Storage.power.SlientSetValue(start);
        Economy.GainPower(gain, "gain_by_time", "", "", cap);
        Assert.Equal(expected, Storage.power.Value);
    }

    [Fact]
    public void PowerMaxAndStarsClampToTheirTableRows()
    {
        // 95 + 20 passes the highest allowed value and stops there, while 3 - 5 stars stops at 0.
        Storage.powerMax.SlientSetValue(95);
        Economy.GainPowerMax(20);
        Assert.Equal(PowerMaxMax, Storage.powerMax.Value);
        Storage.star.SlientSetValue(3);
        Economy.CostStar(5);
        Assert.Equal(0, Storage.star.Value);
    }

    [Fact]
    public void InfinitePowerSuspendsThePowerCostEvenAtHeapZero()
    {
        Storage.power.SlientSetValue(2);
        Economy.DrawInventory(1006, 1);
        // Asking for 5 of the 1 held empties the heap without going below 0. The effect does not
        // hang on the heap count, so the following power cost leaves the 2 points alone.
        Economy.CostInventoryHeap(1006, 5);
        Assert.Equal(0, Economy.GetInventoryCountContainAbsent(1006));
        Economy.CostPower(1, "enter_level", "", "");
        Assert.Equal(2, Storage.power.Value);
        Assert.True(Economy.PowerIsSufficient());
    }

    [Fact]
    public void PowerIsSufficientAboveZero()
    {
        // The limit is a single point: 1 is enough to enter, 0 is not.
        Storage.power.SlientSetValue(1);
        Assert.True(Economy.PowerIsSufficient());
        Economy.CostPower(1, "enter_level", "", "");
        Assert.Equal(0, Storage.power.Value);
        Assert.False(Economy.PowerIsSufficient());
    }

    [Fact]
    public void DrawingAnItemNotHeldCreatesItWithTheCount()
    {
        // The flag is cleared first so that the dirty check below can only see the draws. The
        // second draw adds to the existing record, 4 + 2 = 6, instead of making another, and an id
        // outside the item table throws.
        Storage.inventories.ClearIsDirty();
        Economy.DrawInventory(1003, 4);
        Assert.Equal(4, Economy.GetInventoryCountContainAbsent(1003));
        Economy.DrawInventory(1003, 2);
        Assert.Equal(6, Economy.GetInventoryCountContainAbsent(1003));
        Assert.Single(Storage.inventories.Value);
        Assert.True(Storage.inventories.IsDirty(false));
        Assert.Contains(MessageConstant.kGameAttrChanged, Messages);
        Assert.Throws<ArgumentOutOfRangeException>(() => Economy.DrawInventory(4242));
    }

    [Fact]
    public void BuffsToggleOnlyWithAHeldItem()
    {
        Economy.DrawInventory(1002, 1);
        var inv = Storage.inventories.Value[0];
        // The return value tells whether the toggle was accepted, the out value whether the buff
        // is now on. Item 1002 switches slot 2.
        Assert.True(Economy.ToggleBuff(inv, out bool on));
        Assert.True(on);
        Assert.True(Economy.UseBuffStates[2]);
        Economy.CostInventoryHeap(1002);
        // With the heap at 0 the toggle is refused and reports false, yet the slot keeps its
        // earlier state. Only ResetUseBuffStates clears it, so a caller must not read the out
        // value of a refused toggle as the state.
        Assert.False(Economy.ToggleBuff(inv, out on));
        Assert.False(on);
        Assert.True(Economy.UseBuffStates[2]);
        Economy.ResetUseBuffStates();
        Assert.All(Economy.UseBuffStates, Assert.False);
        Economy.DrawInventory(1006, 1);
        // The emptied 1002 record still holds index 0, which puts the new item at 1. Item 1006 has
        // no buff slot, so it is refused although it is held.
        Assert.False(Economy.ToggleBuff(Storage.inventories.Value[1], out _));
    }

    [Fact]
    public void UsingAnItemRunsItAndCountsItDown()
    {
        Economy.DrawInventory(1005, 1);
        var pudding = Storage.inventories.Value[0];
        // A use runs the item and takes one from its heap. At 0 the record remains but cannot be
        // used again, and the overload taking an id returns 0 both for the emptied item and for
        // one never held.
        Assert.True(Economy.UseInventory(pudding));
        Assert.Equal(0, pudding.heapCount);
        Assert.Contains("game_use_inventory 1005", Messages);
        Assert.False(Economy.UseInventory(pudding));
        Assert.Equal(0, Economy.UseInventory(1005));
        Assert.Equal(0, Economy.UseInventory(1001));
    }

    [Fact]
    public void BuyingAnItemNeedsTheDiamonds()
    {
        // 30 diamonds pay for one item at 20. The second purchase finds 10 left and is refused
        // without taking anything.
        Storage.diamond.SlientSetValue(30);
        Assert.True(Economy.BuyInventory(1004, 20));
        Assert.Equal(10, Storage.diamond.Value);
        Assert.Equal(1, Economy.GetInventoryCountContainAbsent(1004));
        Assert.False(Economy.BuyInventory(1004, 20));
        Assert.Equal(10, Storage.diamond.Value);
    }

    /// <summary>
    /// Two separate lookups from one item id: the buff slot and the prop table row. The slot order
    /// does not follow the ids (1004 is slot 0), and -1 means no entry, both for 1006, which has
    /// neither, and for the unknown id 7.
    /// </summary>
    [Theory]
    [InlineData(1001, 1, 8)]
    [InlineData(1002, 2, 7)]
    [InlineData(1003, 3, 5)]
    [InlineData(1004, 0, 6)]
    [InlineData(1005, 4, 9)]
    [InlineData(1006, -1, -1)]
    [InlineData(7, -1, -1)]
    public void InventoryIdMaps(int id, int buffIndex, int propId)
    {
        Assert.Equal(buffIndex, Economy.GetUseBuffIndexByInventoryId(id));
        Assert.Equal(propId, Economy.GetPropTableIdByInventoryId(id));
    }

    // ---- upgrades ----

    [Fact]
    public void AnUpgradeAtLevelThreeIsRefusedWithoutALookupError()
    {
        // Gold is plentiful, so only the level can cause the refusal. It holds for paid and free
        // upgrades alike, sets the new id to -1 and leaves gold and records untouched.
        Storage.goldCoin.SlientSetValue(10_000);
        Assert.False(Economy.ItemUpgrade(101, 100113, false, out int newId, "upgrade", "a", "b"));
        Assert.Equal(-1, newId);
        Assert.False(Economy.ItemUpgrade(101, 100113, true, out _, "upgrade", "a", "b"));
        Assert.Equal(10_000, Storage.goldCoin.Value);
        Assert.Empty(Storage.upgradeStates.Value);
    }

    [Fact]
    public void APaidUpgradeCostsReplacesTheRecordSavesAndReports()
    {
        // Two steps in a row, 100111 to 100112 to 100113. Gold falls by 100 and 300 to 600,
        // diamonds by 2 in total, and the second step replaces the first one's record, so one
        // entry remains.
        Storage.goldCoin.SlientSetValue(1000);
        Storage.diamond.SlientSetValue(5);
        Assert.True(Economy.ItemUpgrade(101, 100111, false, out int first, "upgrade", "cat", "item"));
        Assert.Equal(100112, first);
        Assert.True(Economy.ItemUpgrade(101, 100112, false, out int second, "upgrade", "cat", "item"));
        Assert.Equal(100113, second);
        Assert.Equal(1000 - 100 - 300, Storage.goldCoin.Value);
        Assert.Equal(3, Storage.diamond.Value);
        Assert.Equal(new[] { (101, 100113) }, Storage.upgradeStates.Value.Select(u => (u.worldMapId, u.upgradeId)));
        Assert.Contains("item_upgrade 100113,1,101", Messages);
        // Nothing here asks for a save, so these stored values show that ItemUpgrade writes them
        // itself.
        Assert.Equal("1", Raw("zov_upgrade_item_count"));
        Assert.Equal("100113", Raw("zov_upgrade_item_id_0"));
        Assert.Equal("600", Raw("zov_gold_coin"));
    }

    [Fact]
    public void AnUnaffordableUpgradeIsRefusedAndAFreeOneCostsNothing()
    {
        // 50 gold does not cover the first upgrade, so no record is made. The true argument skips
        // the price and the same upgrade goes through with the gold unchanged.
        Storage.goldCoin.SlientSetValue(50);
        Assert.False(Economy.ItemUpgrade(101, 100111, false, out _, "upgrade", "", ""));
        Assert.Empty(Storage.upgradeStates.Value);
        Assert.True(Economy.ItemUpgrade(101, 100111, true, out int id, "upgrade", "", ""));
        Assert.Equal(100112, id);
        Assert.Equal(50, Storage.goldCoin.Value);
    }

    [Fact]
    public void AnUpgradeOfAnotherRestaurantKeepsThisOnesRecord()
    {
        // Both restaurants use the same upgrade id, so a record must be matched by restaurant as
        // well; otherwise the second call would overwrite the first.
        Economy.ItemUpgrade(101, 100111, true, out _, "", "", "");
        Economy.ItemUpgrade(102, 100111, true, out _, "", "", "");
        Assert.Equal(new[] { (101, 100112), (102, 100112) }, Storage.upgradeStates.Value.Select(u => (u.worldMapId, u.upgradeId)));
    }

    // ---- rewards ----

    [Fact]
    public void AListRewardGrantsEveryPairInOneSave()
    {
        // The two lists are read in parallel: type 1 with 2000 gold, 2 with 20 diamonds, 12 with
        // one item 1006, and 10 with 3 more maximum power, from 10 to 13.
        Economy.DrawStatReward("1|2|12|10", "2000|20|1|3", false, null, "daily_quest", "daily_quest_final_reward", "");
        Assert.Equal(2000, Storage.goldCoin.Value);
        Assert.Equal(20, Storage.diamond.Value);
        Assert.Equal(1, Economy.GetInventoryCountContainAbsent(1006));
        Assert.Equal(13, Storage.powerMax.Value);
        // Closing the store first makes the next reads come from what was written, not from values
        // still in memory.
        PlayerPrefs.Close();
        Assert.Equal(2000, PlayerPrefs.GetInt("zov_gold_coin"));
        Assert.Equal(1006, PlayerPrefs.GetInt("zov_inv_id_0"));
    }

    [Fact]
    public void ABadRewardListGrantsNothing()
    {
        // One list holds a type that is not a number, the other has fewer amounts than types. Both
        // start with a valid gold pair, so gold at 0 shows that the lists are checked in full
        // before anything is granted.
        Assert.Throws<FormatException>(() => Economy.DrawStatReward("1|x", "10|10", false, null, "", "", ""));
        Assert.Throws<FormatException>(() => Economy.DrawStatReward("1|2", "10", false, null, "", "", ""));
        Assert.Equal(0, Storage.goldCoin.Value);
    }

    /// <summary>
    /// Pairs each item reward type with the inventory id it draws. The stored heap of 2 shows that
    /// the reward is saved as well.
    /// </summary>
    [Theory]
    [InlineData(ETokenType.InvMagicPan, 1003)]
    [InlineData(ETokenType.Thermostat, 1004)]
    [InlineData(ETokenType.ExtraCustomer, 1002)]
    [InlineData(ETokenType.AutomaticServing, 1001)]
    [InlineData(ETokenType.Pudding, 1005)]
    [InlineData(ETokenType.InfinitePower, 1006)]
    public void ItemRewardsDrawTheirInventory(ETokenType type, int inventoryId)
    {
        Economy.DrawStatReward(type, 2, false, null, "", "", "");
        Assert.Equal(2, Economy.GetInventoryCountContainAbsent(inventoryId));
        Assert.Equal("2", Raw("zov_inv_heap_0"));
    }

    [Fact]
    public void ActivePointsAreNotSupportedAndStarsGrantNothing()
    {
        // The two types fail differently: active points log an error, stars pass without a grant.
        // Neither throws, and the stored version shows that the save still runs.
        Economy.DrawStatReward(ETokenType.ActivePoint, 5, false, null, "", "", "");
        Economy.DrawStatReward(ETokenType.Stars, 5, false, null, "", "", "");
        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("Not support!"));
        Assert.Equal(0, Storage.star.Value);
        Assert.Equal(Version.CurrentVersion, Raw("zov_version"));
    }

    [Fact]
    public void RestaurantRecordsGrowAndReset()
    {
        // Stars and customers share one record per restaurant but reset separately: 101 loses its
        // 3 stars and keeps its 10 customers. Resetting the unknown 999 must not add a record.
        Economy.GainWorldMapDataServeStarCount(101, 3);
        Economy.GainWorldMapDataServeCustomerCount(101, 10);
        Economy.GainWorldMapDataServeCustomerCount(102, 1);
        Economy.ResetWorldMapDataServeStarCount(101);
        Economy.ResetWorldMapDataServeCustomerCount(999);
        Assert.Equal(new[] { (101, 0, 10), (102, 0, 1) }, Storage.worldMapDataStates.Value.Select(r => (r.worldMapId, r.starCount, r.serveCustomerCount)));
        Assert.True(Storage.worldMapDataStates.IsDirty(false));
    }

    [Fact]
    public void UnlockingARestaurantSavesAndReports()
    {
        // Restaurant 101 is unlocked from the start, so the list grows to two entries.
        Economy.UnlockedRestaurant(102);
        Assert.Equal(new[] { 101, 102 }, Storage.worldMapUnlockedStates.Value);
        Assert.Equal("2", Raw("zov_world_map_unlocked_count"));
        Assert.Contains("unlocked_restaurant 102", Messages);
    }

    // ---- once a day ----

    [Theory]
    // stored date, now, both reset
    [InlineData("2026-03-05 08:00", "2026-03-05 23:59", false)]
    [InlineData("2026-03-05 23:59", "2026-03-06 00:01", true)]
    [InlineData("2026-03-05 08:00", "2026-04-05 09:00", true)]  // the same day of the next month
    [InlineData("2025-03-05 08:00", "2026-03-05 09:00", true)]  // and of the next year
    [InlineData("2026-03-06 09:00", "2026-03-05 09:00", false)] // the clock set back a day
    public void DailyResetsHappenOnANewDayOnly(string stored, string now, bool reset)
    {
        Clock = DateTime.Parse(stored, System.Globalization.CultureInfo.InvariantCulture);
        // The first check stamps the quest date and picks the quests on the stored day; the
        // wheel's date is set by hand below. The counters are then given non-zero values so that a
        // reset can be seen.
        Economy.CheckDailyQuestReset();
        Storage.todayWheelNum.Value = 1;
        Storage.todayWheelAdNum.Value = 3;
        Storage.wheelRefreshDate.Value = Clock.Ticks;
        Storage.todayDailyQuestNum.Value = 40;
        // Copied into an array so that the comparison below keeps the old picks even if the slots
        // are refilled in place.
        var before = DailyQuestManager.Instance.todayDailyQuests.ToArray();

        Clock = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Economy.CheckWheelReset();
        Economy.CheckDailyQuestReset();

        Assert.Equal(reset ? 0 : 1, Storage.todayWheelNum.Value);
        Assert.Equal(reset ? 0 : 3, Storage.todayWheelAdNum.Value);
        Assert.Equal(reset ? 0 : 40, Storage.todayDailyQuestNum.Value);
        bool sameQuests = before.SequenceEqual(DailyQuestManager.Instance.todayDailyQuests);
        Assert.Equal(!reset, sameQuests);
        // The stamp has to move to the new day, or the next check would reset again.
        if (reset)
            Assert.Equal(Clock.Ticks, Storage.lastDailyQuestRefreshDate.Value);
    }

    [Fact]
    public void TheDailyResetTakesOneQuestOfEachOfTheFiveLowestTaskTypes()
    {
        // Ten days in a row, since one lucky pick would prove little. The types must come out in
        // ascending order, and a freshly picked quest must start from zero progress.
        for (int round = 0; round < 10; round++)
        {
            Clock = Clock.AddDays(1);
            Economy.CheckDailyQuestReset();
            var quests = DailyQuestManager.Instance.todayDailyQuests;
            Assert.Equal(new[] { 1, 3, 6, 11, 12 }, quests.Select(q => q!.GetTaskType()));
            Assert.All(quests, q => Assert.Equal(0, q!.GetProgressCurrent()));
        }
        Assert.False(Storage.hasGottenTodayQuestReward.Value);
    }

    [Fact]
    public void ADayWithFewerTaskTypesEmptiesTheSlotsItCannotFill()
    {
        Economy.CheckDailyQuestReset();
        Assert.All(DailyQuestManager.Instance.todayDailyQuests, Assert.NotNull);
        // Kept from the last slot, which the smaller table can no longer fill, to see later
        // whether it still listens.
        var old = (ExcelDailyQuest)DailyQuestManager.Instance.todayDailyQuests[4]!;

        // The day's table offers only three task types.
        DailyQuestManager.Instance.dailyQuests.RemoveAll(q => q.GetTaskType() > 6);
        Clock = Clock.AddDays(1);
        Economy.CheckDailyQuestReset();

        var slots = DailyQuestManager.Instance.todayDailyQuests;
        Assert.Equal(new[] { 1, 3, 6 }, slots.Take(3).Select(q => q!.GetTaskType()));
        // Unfilled slots become null instead of keeping yesterday's quest, so code reading the
        // list must expect null.
        Assert.Null(slots[3]);
        Assert.Null(slots[4]);
        // The quest dropped from the last slot must no longer count messages, even though no new
        // quest took its place.
        MessageManager.Instance.Dispatch(MessageConstant.kOvercook);
        Assert.Equal(0, old.StatSet!.StatCurrentValue);
    }

    [Fact]
    public void ADailyResetReleasesTheQuestsItReplaces()
    {
        Economy.CheckDailyQuestReset();
        var old = (ExcelDailyQuest)DailyQuestManager.Instance.todayDailyQuests[1]!;
        Clock = Clock.AddDays(1);
        Economy.CheckDailyQuestReset();
        // The same message reaches both days: today's quest in slot 1 counts 50, the last
        // argument, while yesterday's must stay at 0. Without the release it would go on counting
        // unseen.
        MessageManager.Instance.Dispatch(MessageConstant.kGameFinished, new object?[] { 2, 3, 10, 50 });
        Assert.Equal(0, old.StatSet!.StatCurrentValue);
        Assert.Equal(50, DailyQuestManager.Instance.todayDailyQuests[1]!.GetProgressCurrent());
    }

    [Fact]
    public void CheckInAndWheelAndFreeDiamondRules()
    {
        Assert.True(Economy.Can7DayCheckInToday());
        Storage.last7DayCheckInDate.Value = Clock.Ticks;
        Assert.False(Economy.Can7DayCheckInToday());
        // The same day number a month earlier must not pass for today.
        Storage.last7DayCheckInDate.Value = Clock.AddMonths(-1).Ticks;
        Assert.True(Economy.Can7DayCheckInToday());
        Storage.last7DayCheckInDate.Value = Clock.AddDays(-1).Ticks;
        Assert.True(Economy.Can7DayCheckInToday());

        // Both dates are today's, so the counts set below are taken as today's use.
        Storage.wheelRefreshDate.Value = Clock.Ticks;
        Storage.mallFreeDiamondDate.Value = Clock.Ticks;
        Assert.True(Economy.CanPlayWheelInToday());
        Storage.todayWheelNum.Value = 1;
        Assert.False(Economy.CanPlayWheelInToday());
        // Plays earned by watching an ad have their own count. They stay open after the free play
        // is spent, for counts 0 to 3, and close at 4.
        for (int ad = 0; ad < 4; ad++)
        {
            Assert.True(Economy.CanPlayWheelInToday(true));
            Storage.todayWheelAdNum.Value = ad + 1;
        }
        Assert.False(Economy.CanPlayWheelInToday(true));

        // The free diamonds can be drawn 4 times a day: after 3 there is one left, after 4 none.
        Storage.mallFreeDiamondTodayTimes.Value = 3;
        Assert.True(Economy.CanDrawFreeDiamondToday());
        Storage.mallFreeDiamondTodayTimes.Value = 4;
        Assert.False(Economy.CanDrawFreeDiamondToday());
    }
}
