/*
 * Checks that the game's saved state survives being written to PlayerPrefs and read back, and that
 * the rules tied to it hold: power refill, level-ups, save timing and recovery from bad data.
 * Tests change values on Storage, call Save, and then either read the stored text with Raw or call
 * Restart and compare the loaded values. Time-based rules run when Host.Step advances a frame, and
 * they measure time against Clock, which the tests move by hand. FillEverything supplies one full
 * state for both the key test and the restart test, so a newly saved value belongs there, in
 * StoredKeys and in the restart assertions.
 */
using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Tests.Save;

public sealed class GameStorageTests : SaveFixture
{
    /// <summary>
    /// A default that was merely loaded counts as clean and is not written, which is why zov_lv
    /// stays absent after Save. The unlocked list starts out dirty, so its default entry 101
    /// reaches the store with the first save. The version and the volume are written as well.
    /// </summary>
    [Fact]
    public void AFreshInstallLoadsTheDefaultsAndTheFirstSaveWritesTheUnlockedList()
    {
        Assert.Equal(1, Storage.lv.Value);
        Assert.Equal(10, Storage.power.Value);
        Assert.Equal(10, Storage.powerMax.Value);
        Assert.Equal(1, Storage.gameplayDiscardOperateMode.Value);
        Assert.Equal(0, Storage.lastPowerUpdateTime.Value);
        Assert.Equal(new[] { 101 }, Storage.worldMapUnlockedStates.Value);
        // The default language depends on the culture of the machine running the test, so only
        // membership in the supported set can be checked.
        Assert.Contains(Storage.language.Value, new[] { "en_US", "zh_CN", "ru" });
        Assert.False(Storage.lv.IsDirty(false));
        Assert.True(Storage.worldMapUnlockedStates.IsDirty(false));

        Storage.Save();
        Assert.Equal("1", Raw("zov_world_map_unlocked_count"));
        Assert.Equal("101", Raw("zov_world_map_unlocked_id_0"));
        Assert.Equal(Version.CurrentVersion, Raw("zov_version"));
        Assert.Equal("1", Raw("zov_bgm_volume"));
        Assert.Null(Raw("zov_lv"));
    }

    /// <summary>
    /// Russian, Belarusian and Ukrainian map to ru, and both simplified and traditional Chinese map
    /// to zh_CN. Other cultures, such as de-DE, fall back to en_US.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("be-BY", "ru")]
    [InlineData("uk-UA", "ru")]
    [InlineData("zh-CN", "zh_CN")]
    [InlineData("zh-TW", "zh_CN")]
    [InlineData("zh-Hant", "zh_CN")]
    [InlineData("de-DE", "en_US")]
    [InlineData("", "en_US")]
    public void TheDefaultLanguageFollowsTheSystemLanguage(string culture, string expected) =>
        Assert.Equal(expected, GameStorage.DefaultLanguageFor(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// Values differ wherever the type allows it, and the dates end in 001 to 010, so two keys
    /// swapped by mistake show up as a wrong value instead of passing unnoticed.
    /// </summary>
    void FillEverything()
    {
        var s = Storage;
        s.gameplayDiscardOperateMode.Value = 2;
        s.lastNetworkVersionCode.Value = "v7";
        s.lv.Value = 3;
        // Assigning exp can trigger level-ups. 17 is too little to leave level 3, so the level set
        // just before stays as it is.
        s.exp.Value = 17;
        s.power.Value = 4;
        s.powerMax.Value = 12;
        s.lastPowerUpdateTime.Value = 638_000_000_000_000_001;
        s.star.Value = 21;
        s.goldCoin.Value = 1234;
        s.freeGoldCoin.Value = 5678;
        s.diamond.Value = 56;
        s.worldMapUnlockedStates.Value = new List<int> { 101, 102 };
        s.levelDataStarStates.Value = new List<GameStorage.LevelDataStarStateSaveData>
        {
            new() { levelDataStorageId = 101101, starState = 3 },
            new() { levelDataStorageId = 101102, starState = 1 },
        };
        s.worldMapDataStates.Value = new List<GameStorage.WorldMapSaveData>
        {
            new() { worldMapId = 101, starCount = 4, serveCustomerCount = 40 },
            new() { worldMapId = 102, starCount = 1, serveCustomerCount = 9 },
        };
        Economy.DrawInventory(1001, 2);
        Economy.DrawInventory(1006, 1);
        // InfinityPowerInv is only there while item 1006 is held, so this has to come after the
        // draw above.
        Storage.InfinityPowerInv!.gotInvTick = Clock.Ticks;
        s.upgradeStates.Value = new List<GameStorage.UpgradeSaveData>
        {
            new() { worldMapId = 101, upgradeId = 100112 },
            new() { worldMapId = 101, upgradeId = 500111 },
        };
        s.mallPaidInfos.Value = new List<GameStorage.MallPaidInfo> { new() { mallId = 7, isDraw = true }, new() { mallId = 8 } };
        s.piggyBankCounter.Value = 6;
        s.piggyBankHasBuy.Value = true;
        s.progress7DayCheckIn.Value = 3;
        s.last7DayCheckInDate.Value = 638_000_000_000_000_002;
        s.last7DayCheckInTipDate.Value = 638_000_000_000_000_003;
        s.dailyQuestLastRefreshDate.Value = 638_000_000_000_000_004;
        s.lastDailyQuestRefreshDate.Value = 638_000_000_000_000_005;
        s.todayDailyQuestNum.Value = 60;
        s.hasGottenTodayQuestReward.Value = true;
        s.language.Value = "ru";
        s.comicTutorialSaveIds.Value = new List<int> { 101103, 101105 };
        s.guideSaveIds.Value = new List<int> { 11010, 11020 };
        s.playLevelTime.Value = 14;
        s.isShowRating.Value = true;
        s.worldMapGiftStateList.Value = new List<int> { 101 };
        s.firstLookAd = true;
        s.wheelNumBeforeBigReward.Value = 9;
        s.todayWheelNum.Value = 1;
        s.todayWheelAdNum.Value = 2;
        s.wheelRefreshDate.Value = 638_000_000_000_000_006;
        s.wheelTipDate.Value = 638_000_000_000_000_007;
        s.wheelNewUser100DiamondMark.Value = true;
        s.mallFreeDiamondDate.Value = 638_000_000_000_000_008;
        s.mallFreeDiamondTodayTimes.Value = 3;
        s.getPowerPanelLastUseDate.Value = 638_000_000_000_000_009;
        s.getPowerPanelAdCounter.Value = 2;
        s.getPowerPanelDiamondAddPowerBtnCounter.Value = 1;
        s.getPowerPanelDiamondAddPowerMaxBtnCounter.Value = 4;
        s.lastClearLevelUniqueId.Value = 101107;
        s.clearLevelTime.Value = 11;
        s.clearLevelStatRewardCounter.Value = 2;
        s.diamondUnlockedModeCounter.Value = 5;
        s.piggyBankTipDate.Value = 638_000_000_000_000_010;
        s.versionTooOldTipsMark.Value = "old";
        s.worldMapHoverIndex.Value = 2;
        s.firstInifinityPowerMark.Value = true;
        // The index is the slot and achiId the id stored in it, so slot 1 holds achievement 2.
        // Slot 0 is left alone and shows what an untouched achievement writes.
        AchievementManager.Instance.achievements[1].Deserialize(new GameStorage.AchiStateSaveData { achiId = 2, statNum = 120 });
        AchievementManager.Instance.achievements[2].Deserialize(new GameStorage.AchiStateSaveData { achiId = 3, statNum = 1, isCompleted = true, isAcqReward = true });
        // This call fills the daily quest slots and may overwrite the refresh date, the quest
        // number and the reward flag, so those three are assigned again afterwards.
        Economy.CheckDailyQuestReset();
        s.lastDailyQuestRefreshDate.Value = 638_000_000_000_000_005;
        s.todayDailyQuestNum.Value = 60;
        s.hasGottenTodayQuestReward.Value = true;
    }

    /// <summary>
    /// Pairs each key with the exact text expected after FillEverything and Save. Bools are stored
    /// as 1 or 0, and lists as a count plus one group of keys per index, while achievements and
    /// daily quests are checked by slot without a count. Prefixes and the position of the index
    /// vary between keys and must stay so: a renamed key would make a value saved under the old
    /// name load as its default.
    /// </summary>
    public static TheoryData<string, string> StoredKeys => new()
    {
        { "zov_lv", "3" }, { "zov_exp", "17" }, { "zov_power", "4" }, { "zov_power_max", "12" },
        { "last_power_update_time", "638000000000000001" }, { "zov_star", "21" }, { "zov_gold_coin", "1234" },
        { "zov_free_gold_coin", "5678" }, { "zov_diamond", "56" }, { "zov_progress_7_day_check_in", "3" },
        { "zov_last_7_day_check_in_date", "638000000000000002" }, { "last_7_day_check_in_tip_date", "638000000000000003" },
        { "piggy_bank_counter", "6" }, { "piggy_bank_has_buy", "1" }, { "zov_piggy_bank_tip_date", "638000000000000010" },
        { "zov_bgm_volume", "1" }, { "zov_sfx_volume", "1" },
        { "get_power_panel_last_use_date", "638000000000000009" }, { "get_power_panel_ad_counter", "2" },
        { "get_power_panel_diamond_add_power_btn_counter", "1" }, { "get_power_panel_diamond_add_power_max_btn_counter", "4" },
        { "zov_world_map_unlocked_count", "2" }, { "zov_world_map_unlocked_id_0", "101" }, { "zov_world_map_unlocked_id_1", "102" },
        { "zov_diamond_unlocked_mode_counter", "5" },
        { "zov_level_data_state_count", "2" }, { "zov_level_data_id_0", "101101" }, { "zov_level_data_star_0", "3" },
        { "zov_level_data_id_1", "101102" }, { "zov_level_data_star_1", "1" },
        { "zov_upgrade_item_count", "2" }, { "zov_upgrade_item_world_map_id_0", "101" }, { "zov_upgrade_item_id_0", "100112" },
        { "zov_upgrade_item_world_map_id_1", "101" }, { "zov_upgrade_item_id_1", "500111" },
        { "zov_inv_count", "2" }, { "zov_inv_id_0", "1001" }, { "zov_inv_heap_0", "2" }, { "zov_inv_id_1", "1006" }, { "zov_inv_heap_1", "1" },
        { "zov_achi_id_0", "1" }, { "zov_achi_stat_num_0", "0" }, { "zov_achi_is_completed_0", "0" }, { "zov_achi_is_acq_reward_0", "0" },
        { "zov_achi_id_1", "2" }, { "zov_achi_stat_num_1", "120" },
        { "zov_achi_id_2", "3" }, { "zov_achi_is_completed_2", "1" }, { "zov_achi_is_acq_reward_2", "1" },
        { "zov_mall_paid_infos_count", "2" }, { "zov_mall_paid_info_id_0", "7" }, { "zov_mall_paid_is_draw_num_0", "1" },
        { "zov_mall_paid_info_id_1", "8" }, { "zov_mall_paid_is_draw_num_1", "0" },
        { "zov_daily_quest_last_refresh_date", "638000000000000004" }, { "zov_last_daily_quest_refresh_date", "638000000000000005" },
        { "zov_today_daily_quest_num", "60" }, { "zov_has_gotten_today_quest_reward", "1" },
        { "zov_daily_quest_stat_num_0", "0" }, { "zov_daily_quest_is_completed_0", "0" }, { "zov_daily_quest_is_acq_reward_0", "0" },
        { "zov_wheel_num_before_big_reward", "9" }, { "zov_today_wheel_num", "1" }, { "zov_today_wheel_ad_num", "2" },
        { "zov_wheel_refresh_date", "638000000000000006" }, { "zov_wheel_tip_date", "638000000000000007" },
        { "zov_wheel_new_user_100_diamond_mark", "1" }, { "zov_mall_freed_diamond_refresh_date", "638000000000000008" },
        { "zov_mall_free_diamond_today_times", "3" },
        { "zov_comic_tutorial_save_id_count", "2" }, { "zov_comic_tutorial_save_id_0", "101103" }, { "zov_comic_tutorial_save_id_1", "101105" },
        { "zov_guide_id_count", "2" }, { "zov_guide_id_0", "11010" }, { "zov_guide_id_1", "11020" },
        { "zov_world_map_data_count", "2" }, { "zov_world_map_data_0_world_map_id", "101" }, { "zov_world_map_data_0_serve_customer", "40" },
        { "zov_world_map_data_0_star_count", "4" }, { "zov_world_map_data_1_world_map_id", "102" },
        { "zov_world_map_data_1_serve_customer", "9" }, { "zov_world_map_data_1_star_count", "1" },
        { "zov_world_map_gift_state_count", "1" }, { "zov_world_map_gift_state_id_0", "101" },
        { "zov_play_level_time", "14" }, { "zov_is_show_rating", "1" }, { "zov_first_look_ad", "1" },
        { "zov_last_clear_level_unique_id", "101107" }, { "zov_clear_level_time", "11" },
        { "zov_clear_level_stat_reward_counter", "2" }, { "zov_world_map_hover_index", "2" },
        { "zov_last_network_version_code", "v7" }, { "zov_gameplay_discard_operate_mode", "2" }, { "zov_language", "ru" },
        { "zov_version_too_old_tips_mark", "old" }, { "zov_first_infinity_power_mark", "1" },
        { "zov_infinity_power_tick", "" },
    };

    [Theory]
    [MemberData(nameof(StoredKeys))]
    public void EveryValueIsStoredUnderItsExactName(string key, string expected)
    {
        FillEverything();
        Storage.Save();
        // The expected tick follows the test's Clock, so it is worked out here and not in the
        // shared list.
        if (key == "zov_infinity_power_tick")
            expected = Clock.Ticks.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, Raw(key));
        // Writing a key is not enough; it must also be registered in CatalogDict. A newly saved
        // value therefore needs its catalog entry too.
        Assert.True(PlayerPrefsWrap.CatalogDict.ContainsKey(key), key + " is not in the catalog");
    }

    [Fact]
    public void EveryValueComesBackAfterARestart()
    {
        FillEverything();
        // ToArray reads the ids now. A deferred query would read the slots only during the
        // comparison, after the restart, and might then compare the new state with itself.
        var quests = DailyQuestManager.Instance.todayDailyQuests.Select(q => q!.GetId()).ToArray();
        Storage.Save();
        Restart();

        var s = Storage;
        Assert.Equal((2, "v7", 3, 17, 4, 12, 638_000_000_000_000_001L), (s.gameplayDiscardOperateMode.Value, s.lastNetworkVersionCode.Value,
            s.lv.Value, s.exp.Value, s.power.Value, s.powerMax.Value, s.lastPowerUpdateTime.Value));
        Assert.Equal((21, 1234, 5678, 56), (s.star.Value, s.goldCoin.Value, s.freeGoldCoin.Value, s.diamond.Value));
        Assert.Equal(new[] { 101, 102 }, s.worldMapUnlockedStates.Value);
        Assert.Equal(new[] { (101101, 3), (101102, 1) }, s.levelDataStarStates.Value.Select(r => (r.levelDataStorageId, r.starState)));
        Assert.Equal(new[] { (101, 4, 40), (102, 1, 9) }, s.worldMapDataStates.Value.Select(r => (r.worldMapId, r.starCount, r.serveCustomerCount)));
        // The comparison covers order as well as content: items must come back in the order in
        // which they were drawn, each with its own heap count.
        Assert.Equal(new[] { (1001, 2), (1006, 1) }, s.inventories.Value.Select(i => (i.GetId(), i.heapCount)));
        Assert.Equal(Clock.Ticks, s.InfinityPowerInv!.gotInvTick);
        Assert.Equal(new[] { (101, 100112), (101, 500111) }, s.upgradeStates.Value.Select(u => (u.worldMapId, u.upgradeId)));
        Assert.Equal(new[] { (7, true), (8, false) }, s.mallPaidInfos.Value.Select(m => (m.mallId, m.isDraw)));
        Assert.Equal((6, true, 3), (s.piggyBankCounter.Value, s.piggyBankHasBuy.Value, s.progress7DayCheckIn.Value));
        Assert.Equal(new[] { 638_000_000_000_000_002L, 638_000_000_000_000_003, 638_000_000_000_000_004, 638_000_000_000_000_005 },
            new[] { s.last7DayCheckInDate.Value, s.last7DayCheckInTipDate.Value, s.dailyQuestLastRefreshDate.Value, s.lastDailyQuestRefreshDate.Value });
        Assert.Equal((60, true, "ru"), (s.todayDailyQuestNum.Value, s.hasGottenTodayQuestReward.Value, s.language.Value));
        Assert.Equal(new[] { 101103, 101105 }, s.comicTutorialSaveIds.Value);
        Assert.Equal(new[] { 11010, 11020 }, s.guideSaveIds.Value);
        Assert.Equal((14, true, true), (s.playLevelTime.Value, s.isShowRating.Value, s.firstLookAd));
        Assert.Equal(new[] { 101 }, s.worldMapGiftStateList.Value);
        Assert.Equal((9, 1, 2, true, 3), (s.wheelNumBeforeBigReward.Value, s.todayWheelNum.Value, s.todayWheelAdNum.Value,
            s.wheelNewUser100DiamondMark.Value, s.mallFreeDiamondTodayTimes.Value));
        Assert.Equal(new[] { 638_000_000_000_000_006L, 638_000_000_000_000_007, 638_000_000_000_000_008, 638_000_000_000_000_009, 638_000_000_000_000_010 },
            new[] { s.wheelRefreshDate.Value, s.wheelTipDate.Value, s.mallFreeDiamondDate.Value, s.getPowerPanelLastUseDate.Value, s.piggyBankTipDate.Value });
        Assert.Equal((2, 1, 4), (s.getPowerPanelAdCounter.Value, s.getPowerPanelDiamondAddPowerBtnCounter.Value, s.getPowerPanelDiamondAddPowerMaxBtnCounter.Value));
        Assert.Equal((101107, 11, 2, 5, 2), (s.lastClearLevelUniqueId.Value, s.clearLevelTime.Value, s.clearLevelStatRewardCounter.Value,
            s.diamondUnlockedModeCounter.Value, s.worldMapHoverIndex.Value));
        Assert.Equal(("old", true), (s.versionTooOldTipsMark.Value, s.firstInifinityPowerMark.Value));
        var achievements = AchievementManager.Instance.achievements;
        Assert.Equal(120, achievements[1].GetProgressCurrent());
        Assert.True(achievements[2].isCompleted && achievements[2].isAcqReward);
        Assert.Equal(quests, DailyQuestManager.Instance.todayDailyQuests.Select(q => q!.GetId()));
        // Loading leaves every value clean.
        Assert.False(s.goldCoin.IsDirty(false));
        Assert.False(s.levelDataStarStates.IsDirty(false));
    }

    /// <summary>
    /// Only an exact 1 means true. Other numbers, including 2 and -1, load as false, so the usual
    /// reading of any nonzero number as true does not apply.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    public void ABoolIsTrueOnlyWhenStoredAsOne(int stored, bool expected)
    {
        // The value is put straight into PlayerPrefs, bypassing Storage, because Storage would
        // never write a bool as 2 or -1. Restart then makes the loading code read it.
        PlayerPrefs.SetInt("piggy_bank_has_buy", stored);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(expected, Storage.piggyBankHasBuy.Value);
    }

    /// <summary>
    /// Dates are stored as text holding ticks. Text that does not parse gives 0, the same value as
    /// a date that was never set, while the short but valid "12" still loads as 12.
    /// </summary>
    [Fact]
    public void AMalformedDateTextLoadsAsNever()
    {
        PlayerPrefs.SetString("zov_wheel_refresh_date", "yesterday");
        PlayerPrefs.SetString("last_power_update_time", "12");
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(0, Storage.wheelRefreshDate.Value);
        Assert.Equal(12, Storage.lastPowerUpdateTime.Value);
    }

    [Fact]
    public void VolumesGoToTheAudioManagerAndComeBack()
    {
        AudioManager.Instance!.BgmVolume = 0.25f;
        AudioManager.Instance!.SoundFxVolume = 0f;
        Storage.Save();
        Assert.Equal("0.25", Raw("zov_bgm_volume"));
        // This change is not saved, so finding 0.25 after the restart proves that the volume came
        // from the store. The effects volume of 0 must also come back as 0 and not be mistaken for
        // a missing value, whose default is 1.
        AudioManager.Instance!.BgmVolume = 1f;
        Restart();
        Assert.Equal(0.25f, AudioManager.Instance!.BgmVolume);
        Assert.Equal(0f, AudioManager.Instance!.SoundFxVolume);
    }

    // ---- power ----

    [Theory]
    // minutes since the stamp, power, max, expected power
    [InlineData(50, 7, 10, 9)]
    [InlineData(19, 7, 10, 7)]
    [InlineData(20, 7, 10, 8)]
    [InlineData(60 * 5 + 10, 2, 10, 10)]
    [InlineData(60 * 24 * 3, 0, 10, 10)]
    [InlineData(45, 10, 10, 10)]
    [InlineData(45, 12, 10, 12)]
    public void PowerRefillsOnePointPerFullTwentyMinutes(int minutes, int power, int max, int expected)
    {
        // One point is added per full 20 minutes, up to the maximum: 50 minutes turn 7 into 9, and
        // 310 minutes are worth 15 points but stop at 10. Power already above the maximum, such as
        // 12 of 10, is neither raised nor cut.
        Storage.power.Value = power;
        Storage.powerMax.Value = max;
        Storage.lastPowerUpdateTime.Value = Clock.AddMinutes(-minutes).Ticks;
        Storage.TogglePowerRecovery(true);
        Host.Step();

        Assert.Equal(expected, Storage.power.Value);
        // The stamp moves to the current time once a full period has passed, even if power was
        // already full and nothing was added. Below 20 minutes it must stay put; moving it on each
        // frame would keep the elapsed time from ever reaching a full period.
        long expectedStamp = minutes >= 20 ? Clock.Ticks : Clock.AddMinutes(-minutes).Ticks;
        Assert.Equal(expectedStamp, Storage.lastPowerUpdateTime.Value);
        // The test never calls Save, so the step itself must have written the new stamp to the
        // store.
        if (minutes >= 20)
            Assert.Equal(Clock.Ticks.ToString(CultureInfo.InvariantCulture), Raw("last_power_update_time"));
    }

    /// <summary>
    /// After 50 minutes two points are added and the stamp moves to now, losing the extra 10
    /// minutes. Had they been kept, 10 + 19 = 29 minutes would already give a third point at the
    /// second step; instead it takes the full 20.
    /// </summary>
    [Fact]
    public void TheRemainderBeyondTheLastFullPeriodIsDropped()
    {
        Storage.power.Value = 0;
        Storage.lastPowerUpdateTime.Value = Clock.AddMinutes(-50).Ticks;
        Storage.TogglePowerRecovery(true);
        Host.Step();
        Assert.Equal(2, Storage.power.Value);
        Clock = Clock.AddMinutes(19);
        Host.Step();
        Assert.Equal(2, Storage.power.Value);
        Clock = Clock.AddMinutes(1);
        Host.Step();
        Assert.Equal(3, Storage.power.Value);
    }

    /// <summary>
    /// With the stamp at 0 the elapsed time would span centuries and fill power to the maximum. The
    /// rule grants a single point instead, 3 to 4, and starts counting from now.
    /// </summary>
    [Fact]
    public void ANeverSetStampGrantsExactlyOnePoint()
    {
        Storage.power.Value = 3;
        Storage.TogglePowerRecovery(true);
        Host.Step();
        Assert.Equal(4, Storage.power.Value);
        Assert.Equal(Clock.Ticks, Storage.lastPowerUpdateTime.Value);
    }

    /// <summary>
    /// A stamp two days ahead gives a negative elapsed time. It is pulled back to now without
    /// granting a point; otherwise refills would stop until the clock caught up with it.
    /// </summary>
    [Fact]
    public void AClockSetBackwardsRestartsTheCountFromNow()
    {
        Storage.power.Value = 3;
        Storage.lastPowerUpdateTime.Value = Clock.AddDays(2).Ticks;
        Storage.TogglePowerRecovery(true);
        Host.Step();
        Assert.Equal(3, Storage.power.Value);
        Assert.Equal(Clock.Ticks, Storage.lastPowerUpdateTime.Value);

        Clock = Clock.AddMinutes(20);
        Host.Step();
        Assert.Equal(4, Storage.power.Value);
    }

    /// <summary>
    /// TogglePowerRecovery(true) is never called here. Three hours would be worth nine points, so
    /// an unchanged 3 shows that the switch is respected.
    /// </summary>
    [Fact]
    public void NoRefillWhileRecoveryIsOff()
    {
        Storage.power.Value = 3;
        Storage.lastPowerUpdateTime.Value = Clock.AddHours(-3).Ticks;
        Host.Step(3);
        Assert.Equal(3, Storage.power.Value);
    }

    /// <summary>
    /// Two held items last 2 x 30 = 60 minutes, counted from a single gotInvTick. The limit is
    /// inclusive: the entry is still there at exactly 60 minutes and is removed at 61.
    /// </summary>
    [Theory]
    [InlineData(61, false)]
    [InlineData(60, true)]
    [InlineData(59, true)]
    public void InfinitePowerLastsThirtyMinutesPerHeldItem(int minutes, bool stillHeld)
    {
        Economy.DrawInventory(1006, 2);
        Storage.InfinityPowerInv!.gotInvTick = Clock.AddMinutes(-minutes).Ticks;
        // The setup above changes the inventory, so the flag is cleared to make the last assertion
        // see only what the step did. Expiry must mark the list dirty, or the removed item would
        // return after a restart.
        Storage.inventories.ClearIsDirty();
        Host.Step();
        Assert.Equal(stillHeld, Storage.inventories.Value.Any(i => i.GetId() == 1006));
        Assert.Equal(stillHeld, Storage.InfinityPowerInv != null);
        Assert.Equal(!stillHeld, Storage.inventories.IsDirty(false));
    }

    // ---- level ----

    [Fact]
    public void ExperienceThatCrossesTwoThresholdsRaisesTwoLevels()
    {
        // The first two levels cost 300 together, so 350 leads to level 3 with 50 left over. The
        // immediate message goes out once per level gained, while the cached trigger list returns
        // the levels newest first, 3 and then 2.
        Storage.exp.Value = 350;
        Assert.Equal(3, Storage.lv.Value);
        Assert.Equal(50, Storage.exp.Value);
        Assert.Equal(2, Messages.Count(m => m == MessageConstant.kLevelUpImmediateTrigger));
        var cached = MessageManager.Instance.ExtractDispatchCacheList(MessageConstant.kLevelUpTrigger)!;
        Assert.Equal(new[] { 3, 2 }, cached.Select(a => (int)a![0]!));
    }

    /// <summary>
    /// Guards the level-up loop against tables that could keep it running. A need of 0 stops at
    /// level 1; in the second table 25 - 10 leaves 15 at level 2, where the need of -5 stops it; in
    /// the third, level 2 has no row, so the climb ends there.
    /// </summary>
    [Theory]
    [InlineData("""{"1":{"Level":1,"NeedExp":0}}""", 1)]
    [InlineData("""{"1":{"Level":1,"NeedExp":10},"2":{"Level":2,"NeedExp":-5}}""", 2)]
    [InlineData("""{"1":{"Level":1,"NeedExp":10}}""", 2)]
    public void ALevelWithoutARowOrThatNeedsNothingStopsTheLevelUps(string levelTable, int expectedLv)
    {
        // The table must be replaced before exp is assigned, because the assignment itself
        // performs the level-ups.
        LoadTables(new[] { ("Level", levelTable) });
        Storage.exp.Value = 25;
        Assert.Equal(expectedLv, Storage.lv.Value);
        Assert.InRange(Storage.exp.Value, 0, 25);
    }

    // ---- save timing ----

    [Fact]
    public void SavesAskedForWithinOneFrameGiveOneSaveInTheNextFrame()
    {
        Storage.goldCoin.Value = 77;
        var saves = Storage.SaveCount;
        // The three requests only set a pending mark, so nothing is stored until the next step.
        // That step does one save for all of them, and the three later steps add none, which
        // leaves SaveCount exactly one higher.
        Storage.SaveUntilNextFrame();
        Storage.SaveUntilNextFrame();
        Storage.SaveUntilNextFrame();
        Assert.True(Storage.IsSavePending);
        Assert.Null(Raw("zov_gold_coin"));
        Host.Step();
        Assert.False(Storage.IsSavePending);
        Assert.Equal("77", Raw("zov_gold_coin"));
        Host.Step(3);
        Assert.Equal(saves + 1, Storage.SaveCount);
        // The level was never changed, so the deferred save skips it: only dirty values are
        // written.
        Assert.False(PlayerPrefs.HasKey("zov_lv"));
    }

    // ---- faults ----

    [Fact]
    public void QuestSlotsLeftEmptyDoNotBringBackQuestsOfAnEarlierSave()
    {
        Economy.CheckDailyQuestReset();
        Storage.Save();
        Assert.Equal(5, Enumerable.Range(0, 5).Count(i => Raw($"zov_daily_quest_id_{i}") != "0"));

        var slots = DailyQuestManager.Instance.todayDailyQuests;
        slots[3]!.Release();
        slots[3] = null;
        slots[4]!.Release();
        slots[4] = null;
        // The first save stored quests in slots 3 and 4. This one has to overwrite those entries
        // for the emptied slots; if it merely skipped them, the restart would bring the old quests
        // back.
        Storage.Save();
        Restart();

        Assert.Equal(3, DailyQuestManager.Instance.todayDailyQuests.Count(q => q != null));
        Assert.Null(DailyQuestManager.Instance.todayDailyQuests[3]);
        Assert.Null(DailyQuestManager.Instance.todayDailyQuests[4]);
    }

    /// <summary>
    /// Load may be called in the middle of play and must not roll back to the last save. The guide
    /// id is added to the list in place, without assigning Value, so this kind of change has to
    /// survive as well.
    /// </summary>
    [Fact]
    public void ReloadingWhilePlayingKeepsTheChangesMadeSinceTheLastSave()
    {
        Storage.Save();
        Economy.GainGoldCoin(500, "test", "", "");
        Economy.DrawInventory(1005, 2);
        Storage.guideSaveIds.Value.Add(11010);
        Storage.Load();

        Assert.Equal(500, Storage.goldCoin.Value);
        Assert.Equal(2, Economy.GetInventoryCountContainAbsent(1005));
        Assert.Contains(11010, Storage.guideSaveIds.Value);
        // The test does not call Save after the gain, yet the coins must still be there after a
        // restart.
        Restart();
        Assert.Equal(500, Storage.goldCoin.Value);
    }

    /// <summary>
    /// The opposite case to a reload during play: once the store has been emptied, values in memory
    /// must not survive. Both the saved 500 and the unsaved 100 disappear, and Load does not write
    /// the coins back.
    /// </summary>
    [Fact]
    public void ReloadingAfterTheStoreWasEmptiedStartsFresh()
    {
        Economy.GainGoldCoin(500, "test", "", "");
        Storage.Save();
        Economy.GainGoldCoin(100, "test", "", "");
        PlayerPrefs.DeleteAll();
        Storage.Load();
        Assert.Equal(0, Storage.goldCoin.Value);
        Assert.Null(Raw("zov_gold_coin"));
    }

    [Fact]
    public void AnUnknownSavedInventoryOrQuestIsSkipped()
    {
        PlayerPrefs.SetInt("zov_inv_count", 2);
        PlayerPrefs.SetInt("zov_inv_id_0", 4242);
        PlayerPrefs.SetInt("zov_inv_id_1", 1002);
        PlayerPrefs.SetInt("zov_inv_heap_1", 3);
        // An unknown quest leaves its slot null, while an unknown inventory entry is dropped and
        // the valid one after it still loads. The unknown achievement is covered by Restart
        // finishing without an exception.
        PlayerPrefs.SetInt("zov_daily_quest_id_0", 999);
        PlayerPrefs.SetInt("zov_achi_id_0", 999);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(new[] { (1002, 3) }, Storage.inventories.Value.Select(i => (i.GetId(), i.heapCount)));
        Assert.Null(DailyQuestManager.Instance.todayDailyQuests[0]);
    }

    [Fact]
    public void ADamagedStoreStartsTheGameOnDefaultsAndSaysSo()
    {
        // The database is closed first so that the file can be overwritten. 500 letters x are not
        // a valid SQLite file, so opening it again has to fail over to the defaults.
        PlayerPrefs.Close();
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "prefs.sqlite"), new string('x', 500));
        Storage.Initialize();
        Storage.Load();
        Assert.NotNull(PlayerPrefs.StartupProblem);
        Assert.Equal(1, Storage.lv.Value);
        // The unreadable file is kept under a new name, not deleted, and one start must leave a
        // single such copy.
        Assert.Single(Directory.GetFiles(Application.persistentDataPath, "prefs.sqlite.damaged-*"));
    }
}
