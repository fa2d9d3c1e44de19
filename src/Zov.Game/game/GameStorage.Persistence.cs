/*
 * Moves the player's progress between GameStorage's in-memory cells and the flat key-value store
 * behind PlayerPrefsWrap. Load first writes back pending changes if the store is still the one it
 * last read, then refills the cells, inventory, achievements and daily quests. Save sends the same
 * state the other way through WriteAll and then flushes. Lists are flattened into numbered keys
 * built by At, with a count key bounding the read, except for achievements and daily quests, whose
 * managers set the bound. mLoadedStoreGeneration ties the memory state to one store opening.
 * AchievementManager must be initialised before Load, because saved records are matched against
 * its list.
 */
using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

public sealed partial class GameStorage
{
    /// <summary>The save keys, in the order Load reads them.</summary>
    public static class Keys
    {
        /// <summary>
        /// These texts are the save format. Renaming one makes the read miss the stored value and
        /// fall back to the caller's default: with this key changed, a level 20 player would load
        /// as level 1.
        /// </summary>
        public const string Lv = "zov_lv";
        public const string Exp = "zov_exp";
        public const string Power = "zov_power";
        public const string PowerMax = "zov_power_max";
        /// <summary>
        /// Some keys, this one among them, have no zov_ prefix. The text must match what existing
        /// saves hold, so the prefix cannot be added for uniformity.
        /// </summary>
        public const string LastPowerUpdateTime = "last_power_update_time";
        public const string Star = "zov_star";
        public const string GoldCoin = "zov_gold_coin";
        public const string FreeGoldCoin = "zov_free_gold_coin";
        public const string Diamond = "zov_diamond";
        public const string Progress7DayCheckIn = "zov_progress_7_day_check_in";
        public const string Last7DayCheckInDate = "zov_last_7_day_check_in_date";
        public const string Last7DayCheckInTipDate = "last_7_day_check_in_tip_date";
        public const string PiggyBankCounter = "piggy_bank_counter";
        public const string PiggyBankHasBuy = "piggy_bank_has_buy";
        public const string PiggyBankTipDate = "zov_piggy_bank_tip_date";
        public const string BgmVolume = "zov_bgm_volume";
        public const string SfxVolume = "zov_sfx_volume";
        public const string GetPowerPanelLastUseDate = "get_power_panel_last_use_date";
        public const string GetPowerPanelAdCounter = "get_power_panel_ad_counter";
        public const string GetPowerPanelDiamondAddPowerBtnCounter = "get_power_panel_diamond_add_power_btn_counter";
        public const string GetPowerPanelDiamondAddPowerMaxBtnCounter = "get_power_panel_diamond_add_power_max_btn_counter";
        public const string WorldMapUnlockedCount = "zov_world_map_unlocked_count";
        /// <summary>
        /// The {0} is filled by At with the position in the list, not with the map's id: the first
        /// entry is zov_world_map_unlocked_id_0 whatever map it holds.
        /// </summary>
        public const string WorldMapUnlockedId = "zov_world_map_unlocked_id_{0}";
        public const string DiamondUnlockedModeCounter = "zov_diamond_unlocked_mode_counter";
        public const string LevelDataStateCount = "zov_level_data_state_count";
        public const string LevelDataId = "zov_level_data_id_{0}";
        public const string LevelDataStar = "zov_level_data_star_{0}";
        public const string UpgradeItemCount = "zov_upgrade_item_count";
        public const string UpgradeItemWorldMapId = "zov_upgrade_item_world_map_id_{0}";
        public const string UpgradeItemId = "zov_upgrade_item_id_{0}";
        public const string InvCount = "zov_inv_count";
        public const string InvId = "zov_inv_id_{0}";
        public const string InvHeap = "zov_inv_heap_{0}";
        /// <summary>
        /// One stamp serves the whole save rather than one per inventory slot, hence no {0}.
        /// </summary>
        public const string InfinityPowerTick = "zov_infinity_power_tick";
        public const string AchiId = "zov_achi_id_{0}";
        public const string AchiStatNum = "zov_achi_stat_num_{0}";
        public const string AchiIsCompleted = "zov_achi_is_completed_{0}";
        public const string AchiIsAcqReward = "zov_achi_is_acq_reward_{0}";
        public const string MallPaidInfosCount = "zov_mall_paid_infos_count";
        public const string MallPaidInfoId = "zov_mall_paid_info_id_{0}";
        /// <summary>
        /// Holds 1 or 0 for isDraw, although the name speaks of a number.
        /// </summary>
        public const string MallPaidIsDrawNum = "zov_mall_paid_is_draw_num_{0}";
        public const string DailyQuestLastRefreshDate = "zov_daily_quest_last_refresh_date";
        /// <summary>
        /// Not a duplicate of DailyQuestLastRefreshDate: the two similar names back two separate
        /// cells, and both are loaded and saved.
        /// </summary>
        public const string LastDailyQuestRefreshDate = "zov_last_daily_quest_refresh_date";
        public const string TodayDailyQuestNum = "zov_today_daily_quest_num";
        public const string HasGottenTodayQuestReward = "zov_has_gotten_today_quest_reward";
        public const string DailyQuestId = "zov_daily_quest_id_{0}";
        public const string DailyQuestStatNum = "zov_daily_quest_stat_num_{0}";
        public const string DailyQuestIsCompleted = "zov_daily_quest_is_completed_{0}";
        public const string DailyQuestIsAcqReward = "zov_daily_quest_is_acq_reward_{0}";
        public const string WheelNumBeforeBigReward = "zov_wheel_num_before_big_reward";
        public const string TodayWheelNum = "zov_today_wheel_num";
        public const string TodayWheelAdNum = "zov_today_wheel_ad_num";
        public const string WheelRefreshDate = "zov_wheel_refresh_date";
        public const string WheelTipDate = "zov_wheel_tip_date";
        public const string WheelNewUser100DiamondMark = "zov_wheel_new_user_100_diamond_mark";
        public const string WheelPendingRewardType = "zov_wheel_pending_reward_type";
        public const string WheelPendingRewardNum = "zov_wheel_pending_reward_num";
        /// <summary>
        /// The spelling "freed" is part of the stored key. Correcting it would make existing saves
        /// read this date as 0.
        /// </summary>
        public const string MallFreeDiamondDate = "zov_mall_freed_diamond_refresh_date";
        public const string MallFreeDiamondTodayTimes = "zov_mall_free_diamond_today_times";
        public const string ComicTutorialSaveIdCount = "zov_comic_tutorial_save_id_count";
        public const string ComicTutorialSaveId = "zov_comic_tutorial_save_id_{0}";
        public const string GuideIdCount = "zov_guide_id_count";
        public const string GuideId = "zov_guide_id_{0}";
        public const string WorldMapDataCount = "zov_world_map_data_count";
        /// <summary>
        /// The index stands in the middle of this pattern, which works because At replaces {0}
        /// wherever it occurs.
        /// </summary>
        public const string WorldMapDataWorldMapId = "zov_world_map_data_{0}_world_map_id";
        public const string WorldMapDataServeCustomer = "zov_world_map_data_{0}_serve_customer";
        public const string WorldMapDataStarCount = "zov_world_map_data_{0}_star_count";
        public const string WorldMapGiftStateCount = "zov_world_map_gift_state_count";
        public const string WorldMapGiftStateId = "zov_world_map_gift_state_id_{0}";
        public const string PlayLevelTime = "zov_play_level_time";
        public const string IsShowRating = "zov_is_show_rating";
        public const string FirstLookAd = "zov_first_look_ad";
        public const string LastClearLevelUniqueId = "zov_last_clear_level_unique_id";
        public const string ClearLevelTime = "zov_clear_level_time";
        public const string ClearLevelStatRewardCounter = "zov_clear_level_stat_reward_counter";
        public const string WorldMapHoverIndex = "zov_world_map_hover_index";
        public const string LastNetworkVersionCode = "zov_last_network_version_code";
        public const string GameplayDiscardOperateMode = "zov_gameplay_discard_operate_mode";
        public const string Language = "zov_language";
        public const string VersionTooOldTipsMark = "zov_version_too_old_tips_mark";
        public const string FirstInfinityPowerMark = "zov_first_infinity_power_mark";
        /// <summary>
        /// WriteAll stores this on each save, but Load does not read it back.
        /// </summary>
        public const string Version = "zov_version";
    }

    // Indexed keys are built once: a save of a full progress names thousands of them.
    static readonly Dictionary<string, List<string>> sIndexedKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the key of one list entry, for example At("zov_inv_id_{0}", 2) gives "zov_inv_id_2".
    /// The cached list for a pattern keeps its key number i at position i, so a lookup is a plain
    /// index. The index must not be negative. The cache has no lock, so calls belong on one thread.
    /// </summary>
    static string At(string pattern, int index)
    {
        if (!sIndexedKeys.TryGetValue(pattern, out var keys))
            sIndexedKeys[pattern] = keys = new List<string>(64);
        // Fills the gap up to the index asked for: on an empty list, index 2 appends keys 0, 1 and
        // 2. Using keys.Count as the next number is what keeps position and number equal.
        while (keys.Count <= index)
            keys.Add(pattern.Replace("{0}", keys.Count.ToString(CultureInfo.InvariantCulture)));
        return keys[index];
    }

    // ---- load ----

    /// <summary>
    /// Replaces the in-memory state with the stored one. Called again while playing (a soft
    /// restart, a level-select refresh), it first saves what changed since the last save, so
    /// nothing is lost; unless the store was emptied or replaced since the last load.
    /// </summary>
    public void Load()
    {
        // Must run before any cell is refilled, or the unsaved changes would be overwritten by
        // older stored values. A negative generation means nothing has been loaded yet, so there
        // is nothing to write back. A differing one means the store was emptied or replaced, and
        // writing would put the old progress into the new store.
        if (mLoadedStoreGeneration >= 0 && mLoadedStoreGeneration == PlayerPrefs.Generation)
            SaveOwnValues();

        PlayerPrefsWrap.LoadCatalog();

        // The third argument is what a fresh save starts with: level 1, no experience, 10 power
        // out of 10, and no stars or coins.
        LoadInt(lv, Keys.Lv, 1);
        LoadInt(exp, Keys.Exp, 0);
        LoadInt(power, Keys.Power, 10);
        LoadInt(powerMax, Keys.PowerMax, 10);
        LoadTicks(lastPowerUpdateTime, Keys.LastPowerUpdateTime);
        LoadInt(star, Keys.Star, 0);
        LoadInt(goldCoin, Keys.GoldCoin, 0);
        LoadInt(freeGoldCoin, Keys.FreeGoldCoin, 0);
        LoadInt(diamond, Keys.Diamond, 0);
        LoadInt(progress7DayCheckIn, Keys.Progress7DayCheckIn, 0);
        LoadTicks(last7DayCheckInDate, Keys.Last7DayCheckInDate);
        LoadTicks(last7DayCheckInTipDate, Keys.Last7DayCheckInTipDate);
        LoadInt(piggyBankCounter, Keys.PiggyBankCounter, 0);
        LoadBool(piggyBankHasBuy, Keys.PiggyBankHasBuy);
        LoadTicks(piggyBankTipDate, Keys.PiggyBankTipDate);
        // The volumes have no cell here; they go through ApplyVolumes, and WriteAll fetches them
        // back with CurrentVolumes. Both default to 1 when nothing is stored.
        ApplyVolumes(PlayerPrefsWrap.GetFloat(Keys.BgmVolume, 1f), PlayerPrefsWrap.GetFloat(Keys.SfxVolume, 1f));
        LoadTicks(getPowerPanelLastUseDate, Keys.GetPowerPanelLastUseDate);
        LoadInt(getPowerPanelAdCounter, Keys.GetPowerPanelAdCounter, 0);
        LoadInt(getPowerPanelDiamondAddPowerBtnCounter, Keys.GetPowerPanelDiamondAddPowerBtnCounter, 0);
        LoadInt(getPowerPanelDiamondAddPowerMaxBtnCounter, Keys.GetPowerPanelDiamondAddPowerMaxBtnCounter, 0);

        // A count of 0, stored or missing, is taken as a new player, who gets the default map
        // unlocked. Without this seed a fresh save would have no unlocked map at all.
        int unlockedCount = PlayerPrefsWrap.GetInt(Keys.WorldMapUnlockedCount, 0);
        if (unlockedCount == 0)
            worldMapUnlockedStates.Value = new List<int>(32) { kDefaultWorldMapId };
        else
            LoadIntList(worldMapUnlockedStates, Keys.WorldMapUnlockedId, unlockedCount);

        LoadInt(diamondUnlockedModeCounter, Keys.DiamondUnlockedModeCounter, 0);

        // The list already in the cell is emptied and refilled rather than replaced, so clearing
        // first is what keeps a second Load from doubling the entries. The same pattern is used
        // for the other lists below.
        var levels = levelDataStarStates.Value;
        levels.Clear();
        for (int i = 0, n = PlayerPrefsWrap.GetInt(Keys.LevelDataStateCount, 0); i < n; i++)
        {
            levels.Add(new LevelDataStarStateSaveData
            {
                levelDataStorageId = PlayerPrefsWrap.GetInt(At(Keys.LevelDataId, i), 0),
                starState = PlayerPrefsWrap.GetInt(At(Keys.LevelDataStar, i), 0),
            });
        }
        levelDataStarStates.SlientSetValue(levels);

        var upgrades = upgradeStates.Value;
        upgrades.Clear();
        for (int i = 0, n = PlayerPrefsWrap.GetInt(Keys.UpgradeItemCount, 0); i < n; i++)
        {
            upgrades.Add(new UpgradeSaveData
            {
                worldMapId = PlayerPrefsWrap.GetInt(At(Keys.UpgradeItemWorldMapId, i), 0),
                upgradeId = PlayerPrefsWrap.GetInt(At(Keys.UpgradeItemId, i), 0),
            });
        }
        upgradeStates.SlientSetValue(upgrades);

        LoadInventories();
        // Takes no cell: the records go straight into the objects held by AchievementManager.
        // Start-up calls AchievementManager.Initialize before Load for this reason, since an empty
        // list there would restore nothing.
        LoadAchievements();

        var mall = mallPaidInfos.Value;
        mall.Clear();
        for (int i = 0, n = PlayerPrefsWrap.GetInt(Keys.MallPaidInfosCount, 0); i < n; i++)
        {
            mall.Add(new MallPaidInfo
            {
                mallId = PlayerPrefsWrap.GetInt(At(Keys.MallPaidInfoId, i), 0),
                isDraw = PlayerPrefsWrap.GetInt(At(Keys.MallPaidIsDrawNum, i), 0) == 1,
            });
        }
        mallPaidInfos.SlientSetValue(mall);

        LoadTicks(dailyQuestLastRefreshDate, Keys.DailyQuestLastRefreshDate);
        LoadTicks(lastDailyQuestRefreshDate, Keys.LastDailyQuestRefreshDate);
        LoadInt(todayDailyQuestNum, Keys.TodayDailyQuestNum, 0);
        LoadBool(hasGottenTodayQuestReward, Keys.HasGottenTodayQuestReward);
        LoadDailyQuests();

        LoadInt(wheelNumBeforeBigReward, Keys.WheelNumBeforeBigReward, 0);
        LoadInt(todayWheelNum, Keys.TodayWheelNum, 0);
        LoadInt(todayWheelAdNum, Keys.TodayWheelAdNum, 0);
        LoadTicks(wheelRefreshDate, Keys.WheelRefreshDate);
        LoadTicks(wheelTipDate, Keys.WheelTipDate);
        LoadBool(wheelNewUser100DiamondMark, Keys.WheelNewUser100DiamondMark);
        // Warmup reads these two right after Load to pay a wheel reward that was drawn but not
        // handed out before the last run ended, so they have to survive a restart like any other
        // progress.
        LoadInt(wheelPendingRewardType, Keys.WheelPendingRewardType, 0);
        LoadInt(wheelPendingRewardNum, Keys.WheelPendingRewardNum, 0);
        LoadTicks(mallFreeDiamondDate, Keys.MallFreeDiamondDate);
        LoadInt(mallFreeDiamondTodayTimes, Keys.MallFreeDiamondTodayTimes, 0);

        LoadIntList(comicTutorialSaveIds, Keys.ComicTutorialSaveId, PlayerPrefsWrap.GetInt(Keys.ComicTutorialSaveIdCount, 0));
        // GuideIsMarked looks ids up in this list, so an id missing from it means its tutorial can
        // be started again.
        LoadIntList(guideSaveIds, Keys.GuideId, PlayerPrefsWrap.GetInt(Keys.GuideIdCount, 0));

        var maps = worldMapDataStates.Value;
        maps.Clear();
        for (int i = 0, n = PlayerPrefsWrap.GetInt(Keys.WorldMapDataCount, 0); i < n; i++)
        {
            maps.Add(new WorldMapSaveData
            {
                worldMapId = PlayerPrefsWrap.GetInt(At(Keys.WorldMapDataWorldMapId, i), 0),
                serveCustomerCount = PlayerPrefsWrap.GetInt(At(Keys.WorldMapDataServeCustomer, i), 0),
                starCount = PlayerPrefsWrap.GetInt(At(Keys.WorldMapDataStarCount, i), 0),
            });
        }
        worldMapDataStates.SlientSetValue(maps);

        LoadIntList(worldMapGiftStateList, Keys.WorldMapGiftStateId, PlayerPrefsWrap.GetInt(Keys.WorldMapGiftStateCount, 0));
        LoadInt(playLevelTime, Keys.PlayLevelTime, 0);
        LoadBool(isShowRating, Keys.IsShowRating);
        // A plain bool rather than a cell, so it has no dirty flag and WriteAll stores it on every
        // save.
        firstLookAd = PlayerPrefsWrap.GetInt(Keys.FirstLookAd, 0) == 1;
        LoadInt(lastClearLevelUniqueId, Keys.LastClearLevelUniqueId, 0);
        LoadInt(clearLevelTime, Keys.ClearLevelTime, 0);
        LoadInt(clearLevelStatRewardCounter, Keys.ClearLevelStatRewardCounter, 0);
        LoadInt(worldMapHoverIndex, Keys.WorldMapHoverIndex, 0);
        lastNetworkVersionCode.SlientSetValue(PlayerPrefsWrap.GetString(Keys.LastNetworkVersionCode, ""));
        LoadInt(gameplayDiscardOperateMode, Keys.GameplayDiscardOperateMode, 1);
        // The system's interface culture decides only when no language is stored; a choice made
        // through SwitchLanguage is saved and wins from then on.
        language.SlientSetValue(PlayerPrefsWrap.GetString(Keys.Language, DefaultLanguageFor(CultureInfo.CurrentUICulture)));
        versionTooOldTipsMark.SlientSetValue(PlayerPrefsWrap.GetString(Keys.VersionTooOldTipsMark, ""));
        LoadBool(firstInifinityPowerMark, Keys.FirstInfinityPowerMark);

        // Set only after the cells are filled: from here the memory state belongs to this store,
        // and the next Load may write it back.
        mLoadedStoreGeneration = PlayerPrefs.Generation;
        // Comes last because the notice may need the language cell to load its texts. It does
        // nothing while start-up is running and shows a given problem once per store opening.
        ShowStartupProblem();
    }

    /// <summary>
    /// Sets the cell to the stored number, or to the given default when the key is absent. No range
    /// check is made here.
    /// </summary>
    static void LoadInt(StorageValue<int> cell, string key, int defaultValue) =>
        cell.SlientSetValue(PlayerPrefsWrap.GetInt(key, defaultValue));

    /// <summary>
    /// Only a stored 1 reads as true; 0, a missing key or any other number gives false.
    /// </summary>
    static void LoadBool(StorageValue<bool> cell, string key) =>
        cell.SlientSetValue(PlayerPrefsWrap.GetInt(key, 0) == 1);

    /// <summary>
    /// Ticks travel as decimal text because the store's integers are 32-bit. At 100 ns a tick, an
    /// int would run out after about 215 seconds.
    /// </summary>
    static void LoadTicks(StorageValue<long> cell, string key) => cell.SlientSetValue(ReadTicks(key));

    // A tick text that does not parse reads as never (0) instead of stopping the load.
    static long ReadTicks(string key) =>
        long.TryParse(PlayerPrefsWrap.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) ? ticks : 0;

    /// <summary>
    /// Refills the cell's own list from keys 0 to count - 1; a missing entry reads as 0. The caller
    /// reads the count, since each list keeps it under a different key. A count of 0 or less leaves
    /// the list empty.
    /// </summary>
    static void LoadIntList(StorageValue<List<int>> cell, string pattern, int count)
    {
        var list = cell.Value;
        list.Clear();
        for (int i = 0; i < count; i++)
            list.Add(PlayerPrefsWrap.GetInt(At(pattern, i), 0));
        cell.SlientSetValue(list);
    }

    /// <summary>
    /// Rebuilds the inventory by instantiating a template for each saved id and then setting its
    /// heap count. Also finds the infinity power item again, so mInfinityPowerInv points into the
    /// new list and not at an object from the previous load.
    /// </summary>
    void LoadInventories()
    {
        var list = inventories.Value;
        list.Clear();
        // Cleared first, because a save without such an item would otherwise keep the old
        // reference, and WriteAll would go on storing its stamp.
        mInfinityPowerInv = null;
        for (int i = 0, n = PlayerPrefsWrap.GetInt(Keys.InvCount, 0); i < n; i++)
        {
            int id = PlayerPrefsWrap.GetInt(At(Keys.InvId, i), 0);
            if (InventoryManager.Instance.GetTemplate(id) == null)
            {
                ZovLog.VerboseLog("[Info]", "[System]", $"Saved inventory id {id} is unknown; skipped.");
                // The list then has fewer entries than the stored count. With ids A, unknown, B it
                // holds A and B, and the next save writes them to slots 0 and 1 with a count of 2.
                continue;
            }
            var inv = InventoryManager.Instance.Instantiate(id);
            inv.heapCount = PlayerPrefsWrap.GetInt(At(Keys.InvHeap, i), 0);
            list.Add(inv);
            if (inv is InfinityPowerInv infinity)
            {
                // Should the save hold several such items, the last one read is kept here.
                mInfinityPowerInv = infinity;
                // Without a stored stamp the item counts from now.
                infinity.gotInvTick = PlayerPrefs.HasKey(Keys.InfinityPowerTick)
                    ? ReadTicks(Keys.InfinityPowerTick)
                    : Now().Ticks;
            }
        }
        inventories.SlientSetValue(list);
    }

    /// <summary>
    /// Reads as many records as the manager has achievements, as no count is stored. Each record
    /// finds its achievement by id and not by position, so a reordered table still gives each
    /// achievement its own progress.
    /// </summary>
    static void LoadAchievements()
    {
        var achievements = AchievementManager.Instance.achievements;
        for (int i = 0; i < achievements.Count; i++)
        {
            // On a fresh save the fields read as 0 and false, and id 0 finds no achievement unless
            // the table has one with that id.
            var record = new AchiStateSaveData
            {
                achiId = PlayerPrefsWrap.GetInt(At(Keys.AchiId, i), 0),
                statNum = PlayerPrefsWrap.GetInt(At(Keys.AchiStatNum, i), 0),
                isCompleted = PlayerPrefsWrap.GetInt(At(Keys.AchiIsCompleted, i), 0) == 1,
                isAcqReward = PlayerPrefsWrap.GetInt(At(Keys.AchiIsAcqReward, i), 0) == 1,
            };
            foreach (var achievement in achievements)
            {
                if (achievement.GetId() == record.achiId)
                {
                    achievement.Deserialize(record);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Rebuilds today's quests slot by slot. A slot whose saved id is 0 or no longer in the table
    /// is passed over and keeps whatever quest it already held.
    /// </summary>
    static void LoadDailyQuests()
    {
        var manager = DailyQuestManager.Instance;
        var slots = manager.todayDailyQuests;
        for (int i = 0; i < slots.Length; i++)
        {
            int id = PlayerPrefsWrap.GetInt(At(Keys.DailyQuestId, i), 0);
            // 0 marks an empty slot; WriteDailyQuests writes it past the last filled one.
            if (id == 0)
                continue;
            var template = manager.FindTemplate(id);
            if (template == null)
            {
                ZovLog.VerboseLog("[Info]", "[DailyQuest]", $"Saved daily quest id {id} is not in the table; slot {i} skipped.");
                continue;
            }
            var record = new DailyQuestSaveData
            {
                dailyQuestId = id,
                statNum = PlayerPrefsWrap.GetInt(At(Keys.DailyQuestStatNum, i), 0),
                isCompleted = PlayerPrefsWrap.GetInt(At(Keys.DailyQuestIsCompleted, i), 0) == 1,
                isAcqReward = PlayerPrefsWrap.GetInt(At(Keys.DailyQuestIsAcqReward, i), 0) == 1,
            };
            // A new instance is made from the template, so the table's own entry stays free of the
            // player's progress. Deserialize follows Initialize so that the stored progress is
            // laid over a quest already set up.
            var quest = template.InstantiateTemplate();
            quest.Initialize();
            quest.Deserialize(record);
            // The quest it replaces stops counting.
            slots[i]?.Release();
            // The slot is assigned only after the old quest is released; assigning first would
            // lose the reference needed to release it.
            slots[i] = quest;
        }
    }

    // ---- save ----

    /// <summary>Saves run since start (tests count them).</summary>
    public long SaveCount { get; private set; }

    /// <summary>Writes the changed values (and those written every time) and flushes the store.</summary>
    public void Save()
    {
        // Counts calls, not successful writes. The write-back inside Load goes through
        // SaveOwnValues and is not counted.
        SaveCount++;
        // Copies memory into the store before the flush. WatchSaves later retries only
        // PlayerPrefs.Save, so a change made after this point reaches the store with the next
        // Save, not with a retry.
        WriteAll(includeProgressRecords: true);
        PlayerPrefsWrap.Save();
        // Needed after the store was emptied or replaced: the memory state has just been written
        // into it, so a later Load may again save pending changes first.
        mLoadedStoreGeneration = PlayerPrefs.Generation;
    }

    // Before a reload: everything but the achievement and quest records, whose managers may
    // already have been rebuilt empty by a restart.
    void SaveOwnValues()
    {
        // The generation is not updated here, because Load has just checked that it matches and
        // sets it again when it is done.
        WriteAll(includeProgressRecords: false);
        PlayerPrefsWrap.Save();
    }

    /// <summary>
    /// Copies the state into the store without flushing; both callers flush afterwards. Some values
    /// are written only when their cell reports a change, others on every call. A new field needs a
    /// line here and one in Load with the same key and encoding, or it will not survive a restart.
    /// </summary>
    void WriteAll(bool includeProgressRecords)
    {
        PlayerPrefsWrap.SetString(Keys.Version, Version.CurrentVersion);

        WriteInt(lv, Keys.Lv);
        WriteInt(exp, Keys.Exp);
        WriteInt(power, Keys.Power);
        WriteInt(powerMax, Keys.PowerMax);
        WriteTicks(lastPowerUpdateTime, Keys.LastPowerUpdateTime);
        WriteInt(star, Keys.Star);
        WriteInt(goldCoin, Keys.GoldCoin);
        WriteInt(freeGoldCoin, Keys.FreeGoldCoin);
        WriteInt(diamond, Keys.Diamond);
        WriteInt(progress7DayCheckIn, Keys.Progress7DayCheckIn);
        WriteTicks(last7DayCheckInDate, Keys.Last7DayCheckInDate);
        WriteTicks(last7DayCheckInTipDate, Keys.Last7DayCheckInTipDate);
        WriteInt(piggyBankCounter, Keys.PiggyBankCounter);
        WriteBool(piggyBankHasBuy, Keys.PiggyBankHasBuy);
        WriteTicks(piggyBankTipDate, Keys.PiggyBankTipDate);
        // Written on every save, since the volumes have no cell that could report a change.
        var (bgm, sfx) = CurrentVolumes();
        PlayerPrefsWrap.SetFloat(Keys.BgmVolume, bgm);
        PlayerPrefsWrap.SetFloat(Keys.SfxVolume, sfx);
        WriteTicks(getPowerPanelLastUseDate, Keys.GetPowerPanelLastUseDate);
        WriteInt(getPowerPanelAdCounter, Keys.GetPowerPanelAdCounter);
        WriteInt(getPowerPanelDiamondAddPowerBtnCounter, Keys.GetPowerPanelDiamondAddPowerBtnCounter);
        WriteInt(getPowerPanelDiamondAddPowerMaxBtnCounter, Keys.GetPowerPanelDiamondAddPowerMaxBtnCounter);

        // The check spares rewriting the whole list when nothing changed. Code that edits a list
        // in place has to mark its cell, as AppendMark does for guideSaveIds with ManualMarkDirty.
        if (worldMapUnlockedStates.IsDirty(true))
            WriteIntList(worldMapUnlockedStates.Value, Keys.WorldMapUnlockedId, Keys.WorldMapUnlockedCount);
        // Written without asking the cell whether it changed, unlike the counters around it.
        PlayerPrefsWrap.SetInt(Keys.DiamondUnlockedModeCounter, diamondUnlockedModeCounter.Value);

        // Grows with the levels played, two keys for each entry, so skipping an unchanged list
        // saves the most work here.
        if (levelDataStarStates.IsDirty(true))
        {
            var levels = levelDataStarStates.Value;
            for (int i = 0; i < levels.Count; i++)
            {
                PlayerPrefsWrap.SetInt(At(Keys.LevelDataId, i), levels[i].levelDataStorageId);
                PlayerPrefsWrap.SetInt(At(Keys.LevelDataStar, i), levels[i].starState);
            }
            // The count limits what Load reads, so keys left over from a longer list do no harm
            // and are not removed.
            PlayerPrefsWrap.SetInt(Keys.LevelDataStateCount, levels.Count);
        }

        if (upgradeStates.IsDirty(true))
        {
            var upgrades = upgradeStates.Value;
            for (int i = 0; i < upgrades.Count; i++)
            {
                PlayerPrefsWrap.SetInt(At(Keys.UpgradeItemWorldMapId, i), upgrades[i].worldMapId);
                PlayerPrefsWrap.SetInt(At(Keys.UpgradeItemId, i), upgrades[i].upgradeId);
            }
            PlayerPrefsWrap.SetInt(Keys.UpgradeItemCount, upgrades.Count);
        }

        // The flag is cleared but not consulted: the items are written each time, so a heapCount
        // changed on an item itself is stored even if nobody marked the cell.
        inventories.ClearIsDirty();
        var invs = inventories.Value;
        for (int i = 0; i < invs.Count; i++)
        {
            PlayerPrefsWrap.SetInt(At(Keys.InvId, i), invs[i].GetId());
            PlayerPrefsWrap.SetInt(At(Keys.InvHeap, i), invs[i].heapCount);
        }
        PlayerPrefsWrap.SetInt(Keys.InvCount, invs.Count);
        // Without the item the stored stamp is left as it is; LoadInventories reads it only when
        // the saved list contains such an item.
        if (mInfinityPowerInv != null)
            PlayerPrefsWrap.SetString(Keys.InfinityPowerTick, mInfinityPowerInv.gotInvTick.ToString(CultureInfo.InvariantCulture));

        if (includeProgressRecords)
            WriteAchievements();

        // Written each time as well, so an isDraw flipped on an entry is stored without marking
        // the cell.
        mallPaidInfos.ClearIsDirty();
        var mall = mallPaidInfos.Value;
        for (int i = 0; i < mall.Count; i++)
        {
            PlayerPrefsWrap.SetInt(At(Keys.MallPaidInfoId, i), mall[i].mallId);
            PlayerPrefsWrap.SetInt(At(Keys.MallPaidIsDrawNum, i), mall[i].isDraw ? 1 : 0);
        }
        PlayerPrefsWrap.SetInt(Keys.MallPaidInfosCount, mall.Count);

        WriteTicks(dailyQuestLastRefreshDate, Keys.DailyQuestLastRefreshDate);
        WriteTicks(lastDailyQuestRefreshDate, Keys.LastDailyQuestRefreshDate);
        WriteInt(todayDailyQuestNum, Keys.TodayDailyQuestNum);
        WriteBool(hasGottenTodayQuestReward, Keys.HasGottenTodayQuestReward);
        if (includeProgressRecords)
            WriteDailyQuests();

        WriteInt(wheelNumBeforeBigReward, Keys.WheelNumBeforeBigReward);
        WriteInt(todayWheelNum, Keys.TodayWheelNum);
        WriteInt(todayWheelAdNum, Keys.TodayWheelAdNum);
        WriteTicks(wheelRefreshDate, Keys.WheelRefreshDate);
        WriteTicks(wheelTipDate, Keys.WheelTipDate);
        WriteBool(wheelNewUser100DiamondMark, Keys.WheelNewUser100DiamondMark);
        WriteInt(wheelPendingRewardType, Keys.WheelPendingRewardType);
        WriteInt(wheelPendingRewardNum, Keys.WheelPendingRewardNum);
        WriteTicks(mallFreeDiamondDate, Keys.MallFreeDiamondDate);
        WriteInt(mallFreeDiamondTodayTimes, Keys.MallFreeDiamondTodayTimes);

        // Both tutorial lists are written whether or not they changed; clearing the flag keeps it
        // in step with what the store now holds.
        comicTutorialSaveIds.ClearIsDirty();
        WriteIntList(comicTutorialSaveIds.Value, Keys.ComicTutorialSaveId, Keys.ComicTutorialSaveIdCount);
        guideSaveIds.ClearIsDirty();
        WriteIntList(guideSaveIds.Value, Keys.GuideId, Keys.GuideIdCount);

        if (worldMapDataStates.IsDirty(true))
        {
            var maps = worldMapDataStates.Value;
            for (int i = 0; i < maps.Count; i++)
            {
                PlayerPrefsWrap.SetInt(At(Keys.WorldMapDataWorldMapId, i), maps[i].worldMapId);
                PlayerPrefsWrap.SetInt(At(Keys.WorldMapDataServeCustomer, i), maps[i].serveCustomerCount);
                PlayerPrefsWrap.SetInt(At(Keys.WorldMapDataStarCount, i), maps[i].starCount);
            }
            PlayerPrefsWrap.SetInt(Keys.WorldMapDataCount, maps.Count);
        }

        if (worldMapGiftStateList.IsDirty(true))
            WriteIntList(worldMapGiftStateList.Value, Keys.WorldMapGiftStateId, Keys.WorldMapGiftStateCount);
        WriteInt(playLevelTime, Keys.PlayLevelTime);
        WriteBool(isShowRating, Keys.IsShowRating);
        // Stored as 1 or 0, the form Load compares with 1.
        PlayerPrefsWrap.SetInt(Keys.FirstLookAd, firstLookAd ? 1 : 0);
        WriteInt(lastClearLevelUniqueId, Keys.LastClearLevelUniqueId);
        WriteInt(clearLevelTime, Keys.ClearLevelTime);
        WriteInt(clearLevelStatRewardCounter, Keys.ClearLevelStatRewardCounter);
        WriteInt(worldMapHoverIndex, Keys.WorldMapHoverIndex);
        WriteString(lastNetworkVersionCode, Keys.LastNetworkVersionCode);
        WriteInt(gameplayDiscardOperateMode, Keys.GameplayDiscardOperateMode);
        WriteString(language, Keys.Language);
        WriteString(versionTooOldTipsMark, Keys.VersionTooOldTipsMark);
        WriteBool(firstInifinityPowerMark, Keys.FirstInfinityPowerMark);
    }

    /// <summary>
    /// Touches the store only when the cell reports a change. The other single-value writers below
    /// follow the same rule and differ only in how they encode the value.
    /// </summary>
    static void WriteInt(StorageValue<int> cell, string key)
    {
        if (cell.IsDirty(true))
            PlayerPrefsWrap.SetInt(key, cell.Value);
    }

    static void WriteBool(StorageValue<bool> cell, string key)
    {
        if (cell.IsDirty(true))
            PlayerPrefsWrap.SetInt(key, cell.Value ? 1 : 0);
    }

    /// <summary>
    /// Invariant culture matches the parsing in ReadTicks, so the text reads back the same under
    /// any system language.
    /// </summary>
    static void WriteTicks(StorageValue<long> cell, string key)
    {
        if (cell.IsDirty(true))
            PlayerPrefsWrap.SetString(key, cell.Value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A null text is stored as an empty one.
    /// </summary>
    static void WriteString(StorageValue<string> cell, string key)
    {
        if (cell.IsDirty(true))
            PlayerPrefsWrap.SetString(key, cell.Value ?? "");
    }

    /// <summary>
    /// Writes the entries and then their count, without looking at a dirty flag, which is left to
    /// the caller. If 4, 7, 9 shrinks to 4, 7, key 2 still holds 9, but the count of 2 keeps
    /// LoadIntList from reading it.
    /// </summary>
    static void WriteIntList(List<int> list, string pattern, string countKey)
    {
        for (int i = 0; i < list.Count; i++)
            PlayerPrefsWrap.SetInt(At(pattern, i), list[i]);
        PlayerPrefsWrap.SetInt(countKey, list.Count);
    }

    /// <summary>
    /// Slot i is simply the position in the manager's list. The id is stored with each record
    /// because LoadAchievements matches on it.
    /// </summary>
    static void WriteAchievements()
    {
        var achievements = AchievementManager.Instance.achievements;
        for (int i = 0; i < achievements.Count; i++)
        {
            var record = achievements[i].Serialize();
            PlayerPrefsWrap.SetInt(At(Keys.AchiId, i), record.achiId);
            PlayerPrefsWrap.SetInt(At(Keys.AchiStatNum, i), record.statNum);
            PlayerPrefsWrap.SetInt(At(Keys.AchiIsCompleted, i), record.isCompleted ? 1 : 0);
            PlayerPrefsWrap.SetInt(At(Keys.AchiIsAcqReward, i), record.isAcqReward ? 1 : 0);
        }
    }

    /// <summary>
    /// Packs the filled slots together: with quests A, none, B it writes A to key 0 and B to key 1,
    /// then sets the id at key 2 to 0. After a load B therefore sits in slot 1.
    /// </summary>
    static void WriteDailyQuests()
    {
        int index = 0;
        foreach (var quest in DailyQuestManager.Instance.todayDailyQuests)
        {
            if (quest == null)
                continue;
            var record = quest.Serialize();
            PlayerPrefsWrap.SetInt(At(Keys.DailyQuestId, index), record.dailyQuestId);
            PlayerPrefsWrap.SetInt(At(Keys.DailyQuestStatNum, index), record.statNum);
            PlayerPrefsWrap.SetInt(At(Keys.DailyQuestIsCompleted, index), record.isCompleted ? 1 : 0);
            PlayerPrefsWrap.SetInt(At(Keys.DailyQuestIsAcqReward, index), record.isAcqReward ? 1 : 0);
            // Advances only for a quest that was written, so the stored slots have no gaps.
            index++;
        }
        // Slots past the filled ones are written empty, so quests of an earlier save do not come back.
        for (; index < kTodayDailyQuestSlots; index++)
        {
            // Reads first so that a slot already empty is not written again. Clearing the id is
            // enough, because LoadDailyQuests skips a slot with id 0 before it reads the other
            // three values.
            if (PlayerPrefs.GetInt(At(Keys.DailyQuestId, index), 0) != 0)
                PlayerPrefsWrap.SetInt(At(Keys.DailyQuestId, index), 0);
        }
    }
}
