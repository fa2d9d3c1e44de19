using System.Globalization;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>
/// The one place where the player's currencies and holdings change: gold, diamonds, power and its
/// maximum, stars, inventory items and buffs, upgrades, rewards, restaurant records and the
/// once-a-day rules. Every value it changes is a saved value of <see cref="GameStorage"/>.
/// </summary>
public sealed class GameBusinessDirector : Singleton<GameBusinessDirector>
{
    public const int kWorldMapGiftRewardGoldCoin = 10000;
    public const int kWorldMapGiftRewardDiamond = 50;
    public const int kDestroyFoodLostGoldCoin = 3;
    public const int kBuyBuffDiamond = 20;
    public const int kBuyBuffDiamondMode2 = 50;
    public const int kPiggyBankMaxCount = 10;
    public const int kWheelGameBigRewardNum = 20;
    public const int kWheelGameDailyWheelAdNumMax = 4;
    public const float kMagicPanCookingTime = 0.5f;
    public const int kFreeDiamondDrawCount = 4;
    public const int kWaitRecoveryPowerMinute = 20;
    public const int kDailyQuestRewardGoldCoin = 2000;
    public const int kDailyQuestRewardDiamond = 20;
    public const int kDailyQuestTargetQuestNum = 100;
    public const int kPiggyRewardGoldCoin = 10000;
    public const int kPiggyRewardDiamond = 400;
    public const int kGainPowerPanelLookAdCount = 3;
    public const int kInfinityPowerDurationMinute = 30;
    public const int kClearLevelStatRewardCounter = 5;
    public const int kDiamondUnlockedModeCost = 5;

    /// <summary>The analytics context of a gain or cost, carried as the change argument.</summary>
    public sealed record SourceTriple(string category, string buyItemName, string buyScene);

    /// <summary>Buffs chosen for the current or next level, indexed 1004, 1001, 1002, 1003, 1005.</summary>
    public bool[] UseBuffStates { get; private set; } = new bool[5];

    GameBusinessDirector()
    {
    }

    static GameStorage Storage => GameStorage.Current;

    /// <summary>The local clock; tests replace it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    // ---- currencies (none of these saves) ----

    static int MaxNum(ETokenType type) =>
        Utilities.RequireRow<PropTableData>((int)type, nameof(PropTable)).maxNum;

    /// <summary>0 below 0, else at most <paramref name="max"/>; computed without overflow.</summary>
    public static int Clamp(long value, int max) => value < 0 ? 0 : (int)Math.Min(value, Math.Max(max, 0));

    public void GainGoldCoin(int amount, string category, string buyItemName, string buyScene, int? maxValue = null)
    {
        var s = Storage;
        int max = maxValue ?? MaxNum(ETokenType.GoldCoin);
        var arg = new SourceTriple(category, buyItemName, buyScene);
        s.goldCoin.SetValue(Clamp((long)s.goldCoin.Value + amount, max), arg);
        s.freeGoldCoin.SetValue(Clamp((long)s.freeGoldCoin.Value + amount, max), arg);
    }

    public void CostGoldCoin(int amount, string category, string buyItemName, string buyScene)
    {
        var s = Storage;
        s.goldCoin.SetValue(Clamp((long)s.goldCoin.Value - amount, MaxNum(ETokenType.GoldCoin)),
            new SourceTriple(category, buyItemName, buyScene));
    }

    public void GainDiamond(int amount, string category, string buyItemName, string buyScene, int? maxValue = null)
    {
        var s = Storage;
        s.diamond.SetValue(Clamp((long)s.diamond.Value + amount, maxValue ?? MaxNum(ETokenType.Diamond)),
            new SourceTriple(category, buyItemName, buyScene));
    }

    public void CostDiamond(int amount, string category, string buyItemName, string buyScene)
    {
        var s = Storage;
        s.diamond.SetValue(Clamp((long)s.diamond.Value - amount, MaxNum(ETokenType.Diamond)),
            new SourceTriple(category, buyItemName, buyScene));
    }

    public void GainPower(int amount, string category, string buyItemName, string buyScene, int? maxValue = null)
    {
        var s = Storage;
        s.power.SetValue(Clamp((long)s.power.Value + amount, maxValue ?? MaxNum(ETokenType.Power)),
            new SourceTriple(category, buyItemName, buyScene));
    }

    /// <summary>Nothing while an infinite-power item is held.</summary>
    public void CostPower(int amount, string category, string buyItemName, string buyScene)
    {
        if (HoldsInventory(InventoryConstant.kInfinitePowerInv))
            return;
        var s = Storage;
        s.power.SetValue(Clamp((long)s.power.Value - amount, MaxNum(ETokenType.Power)),
            new SourceTriple(category, buyItemName, buyScene));
    }

    public void GainPowerMax(int amount)
    {
        var s = Storage;
        s.powerMax.Value = Clamp((long)s.powerMax.Value + amount, MaxNum(ETokenType.PowerMax));
    }

    public void CostStar(int amount)
    {
        var s = Storage;
        s.star.Value = Clamp((long)s.star.Value - amount, MaxNum(ETokenType.Stars));
    }

    public bool PowerIsSufficient() => HoldsInventory(InventoryConstant.kInfinitePowerInv) || Storage.power.Value > 0;

    public bool IsUnlocked(int unlockedId) =>
        Storage.lv.Value >= Utilities.RequireRow<UnlockedTableData>(unlockedId, nameof(UnlockedTable)).unlockedLv;

    // ---- inventories and buffs ----

    static AbstractInventory? FindInventory(int id)
    {
        foreach (var inv in Storage.inventories.Value)
            if (inv.GetId() == id)
                return inv;
        return null;
    }

    static bool HoldsInventory(int id) => FindInventory(id) != null;

    public int GetInventoryCountContainAbsent(int id) => FindInventory(id)?.heapCount ?? 0;

    /// <summary>Adds to the held item, or creates it with <paramref name="count"/>; no save.</summary>
    public void DrawInventory(int id, int count = 1)
    {
        var inventories = Storage.inventories;
        var held = FindInventory(id);
        if (held != null)
        {
            held.heapCount += count;
        }
        else
        {
            var created = InventoryManager.Instance.Instantiate(id);
            created.heapCount = count;
            inventories.Value.Add(created);
        }
        inventories.ManualMarkDirty();
        inventories.ManualTriggerOnChange();
    }

    public bool UseInventory(AbstractInventory inv)
    {
        if (inv.heapCount <= 0)
            return false;
        inv.Execute();
        inv.heapCount--;
        MessageManager.Instance.Dispatch(MessageConstant.kUseInventory, new object?[] { inv.GetId() });
        return true;
    }

    /// <summary>0 not held or none left, 1 held but cannot be used now, 2 used (count not lowered).</summary>
    public int UseInventory(int id)
    {
        var inv = FindInventory(id);
        int result;
        if (inv == null || inv.heapCount == 0)
            result = 0;
        else if (!inv.CanUse())
            result = 1;
        else
        {
            inv.Execute();
            result = 2;
        }
        Storage.inventories.ManualMarkDirty();
        return result;
    }

    public bool BuyInventory(int id, int diamondCost, string category = "buy_buff", string buyScene = "game", int count = 1)
    {
        if (Storage.diamond.Value < diamondCost)
            return false;
        CostDiamond(diamondCost, category, Utilities.GetLooksGoodInventoryNameById(id), buyScene);
        DrawInventory(id, count);
        MessageManager.Instance.Dispatch(MessageConstant.kBuyInventory, new object?[] { id, diamondCost, "" });
        return true;
    }

    public void CostInventoryHeap(int id, int amount = 1)
    {
        var inv = FindInventory(id);
        if (inv != null)
            inv.heapCount = Math.Max(0, inv.heapCount - amount);
    }

    public bool ToggleBuff(AbstractInventory inv, out bool newState)
    {
        newState = false;
        int index = GetUseBuffIndexByInventoryId(inv.GetId());
        if (inv.heapCount <= 0 || index < 0)
            return false;
        UseBuffStates[index] = !UseBuffStates[index];
        newState = UseBuffStates[index];
        return true;
    }

    public int GetUseBuffIndexByInventoryId(int invId) => invId switch
    {
        InventoryConstant.kThermostatInv => 0,
        InventoryConstant.kAutoDeliverInv => 1,
        InventoryConstant.kExtraCustomerInv => 2,
        InventoryConstant.kMagicPanCustomerInv => 3,
        InventoryConstant.kPuddingInv => 4,
        _ => -1,
    };

    public int GetPropTableIdByInventoryId(int invId) => invId switch
    {
        InventoryConstant.kAutoDeliverInv => 8,
        InventoryConstant.kExtraCustomerInv => 7,
        InventoryConstant.kMagicPanCustomerInv => 5,
        InventoryConstant.kThermostatInv => 6,
        InventoryConstant.kPuddingInv => 9,
        _ => -1,
    };

    public void ResetUseBuffStates() => Array.Clear(UseBuffStates);

    // ---- rewards ----

    /// <summary>Grants one reward, saves, and with <paramref name="popupUi"/> shows it.</summary>
    public void DrawStatReward(ETokenType rewardType, int rewardNum, bool popupUi, Action? onPopupUiDestroy,
        string category, string buyItemName, string buyScene)
    {
        GrantReward(rewardType, rewardNum, category, buyItemName, buyScene);
        Storage.Save();
        if (popupUi)
            RewardPopup.ShowSingle(rewardType, rewardNum, onPopupUiDestroy);
    }

    /// <summary>
    /// Grants every pair of the "|"-separated kind and amount lists, then saves once, so the whole
    /// reward lands in the save together.
    /// </summary>
    public void DrawStatReward(string rewardTypeStr, string rewardNumStr, bool popupUi, Action? onPopupUiDestroy,
        string category, string buyItemName, string buyScene)
    {
        string[] types = rewardTypeStr.Split('|');
        string[] nums = rewardNumStr.Split('|');
        if (nums.Length < types.Length)
            throw new FormatException($"Reward amounts \"{rewardNumStr}\" are fewer than the kinds \"{rewardTypeStr}\".");
        // Parse everything first: a bad entry grants nothing at all.
        var pairs = new (ETokenType type, int num)[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            pairs[i] = ((ETokenType)int.Parse(types[i], NumberStyles.Integer, CultureInfo.InvariantCulture),
                int.Parse(nums[i], NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
        foreach (var (type, num) in pairs)
            GrantReward(type, num, category, buyItemName, buyScene);
        Storage.Save();
        if (!popupUi)
            return;
        if (pairs.Length == 1)
            RewardPopup.ShowSingle(pairs[0].type, pairs[0].num, onPopupUiDestroy);
        else
            RewardPopup.ShowList(rewardTypeStr, rewardNumStr);
    }

    void GrantReward(ETokenType rewardType, int rewardNum, string category, string buyItemName, string buyScene)
    {
        switch (rewardType)
        {
            case ETokenType.GoldCoin: GainGoldCoin(rewardNum, category, buyItemName, buyScene); break;
            case ETokenType.Diamond: GainDiamond(rewardNum, category, buyItemName, buyScene); break;
            case ETokenType.Power: GainPower(rewardNum, category, buyItemName, buyScene); break;
            case ETokenType.ActivePoint: Zov.Engine.Debug.LogError("Not support!"); break;
            case ETokenType.InvMagicPan: DrawInventory(InventoryConstant.kMagicPanCustomerInv, rewardNum); break;
            case ETokenType.Thermostat: DrawInventory(InventoryConstant.kThermostatInv, rewardNum); break;
            case ETokenType.ExtraCustomer: DrawInventory(InventoryConstant.kExtraCustomerInv, rewardNum); break;
            case ETokenType.AutomaticServing: DrawInventory(InventoryConstant.kAutoDeliverInv, rewardNum); break;
            case ETokenType.Pudding: DrawInventory(InventoryConstant.kPuddingInv, rewardNum); break;
            case ETokenType.PowerMax: GainPowerMax(rewardNum); break;
            case ETokenType.InfinitePower: DrawInventory(InventoryConstant.kInfinitePowerInv, rewardNum); break;
            default: break; // Stars and unknown kinds grant nothing.
        }
    }

    // ---- lucky wheel draws ----

    /// <summary>
    /// A wheel spin starts: its count, the big-reward counter, the first-draw mark and the reward it
    /// will pay are saved before the wheel turns, so a spin cut short is never drawn again.
    /// </summary>
    public void BeginWheelDraw(int rewardType, int rewardNum, bool isBigReward, bool isAdDraw)
    {
        var s = Storage;
        s.wheelNewUser100DiamondMark.Value = true;
        s.wheelNumBeforeBigReward.Value = isBigReward ? 0 : s.wheelNumBeforeBigReward.Value + 1;
        s.todayWheelNum.Value += 1;
        if (isAdDraw)
            s.todayWheelAdNum.Value += 1;
        s.wheelPendingRewardType.Value = rewardType;
        s.wheelPendingRewardNum.Value = rewardNum;
        s.Save();
    }

    /// <summary>Whether a started wheel spin has not paid its reward yet.</summary>
    public bool HasPendingWheelReward => Storage.wheelPendingRewardType.Value > 0;

    /// <summary>
    /// Ends the started wheel spin once: pays its reward and sends "wheel" to the progress counters,
    /// both in one save with the spin's clearing; false when none waits. At start-up this ends a spin
    /// that a crash or kill cut short, so the spin is paid and counted once either way.
    /// </summary>
    public bool SettleWheelDraw(bool popupUi)
    {
        var s = Storage;
        int type = s.wheelPendingRewardType.Value;
        int num = s.wheelPendingRewardNum.Value;
        if (type <= 0)
            return false;
        s.wheelPendingRewardType.Value = 0;
        s.wheelPendingRewardNum.Value = 0;
        GrantReward((ETokenType)type, num, "wheel_game", "wheel_game", "");
        // The counters save on the next frame by themselves: this save takes them with the paid spin.
        MessageManager.Instance.Dispatch(MessageConstant.kWheel);
        s.Save();
        if (popupUi)
            RewardPopup.ShowSingle((ETokenType)type, num, null);
        return true;
    }

    // ---- upgrades and records ----

    /// <summary>
    /// Raises one thing of a restaurant to its next level. Refused (false, nothing changed) at
    /// level 3, when the next level has no row, or when a paid upgrade cannot be afforded.
    /// </summary>
    public bool ItemUpgrade(int worldMapId, int upgradeId, bool isFreeUpgrade, out int newId,
        string operateScene, string lv1TipContent, string lv2TipContent)
    {
        newId = -1;
        // Level 3 has no next row: refuse before looking it up.
        if (upgradeId % 10 > 2)
            return false;
        var row = Utilities.RequireRow<UpgradeDataTableData>(upgradeId, nameof(UpgradeDataTable));
        if (UpgradeDataTable.Get(upgradeId + 1) == null)
        {
            ZovLog.VerboseLog("[Info]", "[System]", $"Upgrade {upgradeId} has no next level row {upgradeId + 1}; refused.");
            return false;
        }
        var s = Storage;
        bool affordable = s.goldCoin.Value >= row.goldCost && s.diamond.Value >= row.diamCost;
        if (!isFreeUpgrade && !affordable)
            return false;
        if (!isFreeUpgrade)
        {
            CostGoldCoin(row.goldCost, lv1TipContent, lv2TipContent, operateScene);
            CostDiamond(row.diamCost, lv1TipContent, lv2TipContent, operateScene);
        }
        int mainId = Utilities.GetMainIdByUpgradeId(row.ID);
        var upgrades = s.upgradeStates.Value;
        upgrades.RemoveAll(u => u.worldMapId == worldMapId && Utilities.GetMainIdByUpgradeId(u.upgradeId) == mainId);
        newId = row.ID + 1;
        upgrades.Add(new GameStorage.UpgradeSaveData { worldMapId = worldMapId, upgradeId = newId });
        s.upgradeStates.ManualTriggerOnChange();
        s.upgradeStates.ManualMarkDirty();
        s.Save();
        MessageManager.Instance.Dispatch(MessageConstant.kItemUpgrade, new object?[] { newId, 1, worldMapId });
        return true;
    }

    public float GetTotalGainWaitTimeByUpgradedFurniture()
    {
        float total = 0;
        Utilities.ForEachUpgradeTableEachCateMinLv((GameDirector.Instance?.CurrentWorldMapId ?? 0), true, (initial, savedId) =>
        {
            if (savedId is int id)
            {
                var saved = Utilities.RequireRow<UpgradeDataTableData>(id, nameof(UpgradeDataTable));
                total += saved.addWaitTime - initial.addWaitTime;
            }
            return false;
        });
        return total;
    }

    static GameStorage.WorldMapSaveData GetOrAddWorldMapData(int worldMap)
    {
        var maps = Storage.worldMapDataStates.Value;
        foreach (var m in maps)
            if (m.worldMapId == worldMap)
                return m;
        var added = new GameStorage.WorldMapSaveData { worldMapId = worldMap };
        maps.Add(added);
        return added;
    }

    static GameStorage.WorldMapSaveData? FindWorldMapData(int worldMap)
    {
        foreach (var m in Storage.worldMapDataStates.Value)
            if (m.worldMapId == worldMap)
                return m;
        return null;
    }

    static void SignalWorldMapData()
    {
        var cell = Storage.worldMapDataStates;
        cell.ManualMarkDirty();
        cell.ManualTriggerOnChange();
    }

    public void GainWorldMapDataServeStarCount(int worldMap, int gainAmount)
    {
        GetOrAddWorldMapData(worldMap).starCount += gainAmount;
        SignalWorldMapData();
    }

    public void ResetWorldMapDataServeStarCount(int worldMap)
    {
        if (FindWorldMapData(worldMap) is { } record)
            record.starCount = 0;
        SignalWorldMapData();
    }

    public void GainWorldMapDataServeCustomerCount(int worldMap, int gainAmount)
    {
        GetOrAddWorldMapData(worldMap).serveCustomerCount += gainAmount;
        SignalWorldMapData();
    }

    public void ResetWorldMapDataServeCustomerCount(int worldMap)
    {
        if (FindWorldMapData(worldMap) is { } record)
            record.serveCustomerCount = 0;
        SignalWorldMapData();
    }

    public void UnlockedRestaurant(int worldMapId)
    {
        var s = Storage;
        s.worldMapUnlockedStates.Value.Add(worldMapId);
        s.worldMapUnlockedStates.ManualMarkDirty();
        s.worldMapUnlockedStates.ManualTriggerOnChange();
        s.Save();
        MessageManager.Instance.Dispatch(MessageConstant.kUnlockedRestaurant, new object?[] { worldMapId });
    }

    // ---- level end ----

    /// <summary>
    /// Makes every progress write of a level's end, then saves once. A finish pays the whole revenue
    /// as gold, won or lost; a win also records the level's stars (only a better result adds stars, to
    /// the world map and the player) and counts towards the piggy bank and the five-wins reward. Each
    /// buff the level used loses one item ("game_use_inventory" is sent for it) and the buff choice is
    /// cleared, on an exit too.
    /// </summary>
    public void ApplyLevelOutcome(LevelOutcome outcome)
    {
        var s = Storage;
        if (outcome.Finished)
            GainGoldCoin(outcome.Total, "level_victory", "level_victory", "");
        if (outcome.Won)
        {
            RecordLevelStars(outcome.WorldMapId, outcome.LevelDataId, outcome.Stars);
            s.piggyBankCounter.Value += 1;
            s.clearLevelStatRewardCounter.Value = Math.Min(s.clearLevelStatRewardCounter.Value + 1, kClearLevelStatRewardCounter);
        }
        foreach (var id in outcome.BuffsUsed)
        {
            CostInventoryHeap(id, 1);
            MessageManager.Instance.Dispatch(MessageConstant.kUseInventory, [id]);
        }
        ResetUseBuffStates();
        s.Save();
    }

    private void RecordLevelStars(int worldMapId, int levelDataId, int stars)
    {
        var s = Storage;
        var key = Utilities.PackWorldMapComboStorageId(worldMapId, levelDataId);
        var records = s.levelDataStarStates;
        var record = records.Value.Find(r => r.levelDataStorageId == key);
        int gain;
        if (record == null)
        {
            records.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = key, starState = stars });
            records.ManualMarkDirty();
            records.ManualTriggerOnChange();
            gain = stars;
        }
        else
        {
            gain = stars - record.starState;
        }
        if (gain > 0)
        {
            GainWorldMapDataServeStarCount(worldMapId, gain);
            s.star.Value += gain;
        }
        if (record != null && record.starState < stars)
        {
            record.starState = stars;
            records.ManualMarkDirty();
            records.ManualTriggerOnChange();
        }
    }

    /// <summary>
    /// Gives levels of a restaurant the given stars (a developer's shortcut); with clear the
    /// restaurant's other level records go first. The player's stars and the restaurant's count
    /// follow what its records gain or lose; stars already spent stay spent (the player's stars
    /// go no lower than 0).
    /// </summary>
    public void SetLevelStars(int worldMapId, IEnumerable<int> levelDataIds, int stars, bool clear)
    {
        ArgumentNullException.ThrowIfNull(levelDataIds);
        var s = Storage;
        var records = s.levelDataStarStates;
        int Held() => records.Value.Where(r => Utilities.WorldMapOfComboStorageId(r.levelDataStorageId) == worldMapId).Sum(r => r.starState);
        var before = Held();
        if (clear)
            records.Value.RemoveAll(r => Utilities.WorldMapOfComboStorageId(r.levelDataStorageId) == worldMapId);
        foreach (var level in levelDataIds)
        {
            var key = Utilities.PackWorldMapComboStorageId(worldMapId, level);
            var record = records.Value.Find(r => r.levelDataStorageId == key);
            if (record != null)
                record.starState = stars;
            else
                records.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = key, starState = stars });
        }
        records.ManualMarkDirty();
        records.ManualTriggerOnChange();
        var after = Held();
        ResetWorldMapDataServeStarCount(worldMapId);
        GainWorldMapDataServeStarCount(worldMapId, after);
        if (after >= before)
            s.star.Value += after - before;
        else
            CostStar(before - after);
    }

    // ---- once a day ----

    public bool Can7DayCheckInToday() => CalendarDay.IsNewDay(Storage.last7DayCheckInDate.Value, Now());

    /// <summary>On a new day the wheel's free and ad counts start again; every reader of them calls it first.</summary>
    public void CheckWheelReset()
    {
        var s = Storage;
        DateTime now = Now();
        if (!CalendarDay.IsNewDay(s.wheelRefreshDate.Value, now))
            return;
        s.todayWheelNum.Value = 0;
        s.todayWheelAdNum.Value = 0;
        s.wheelRefreshDate.Value = now.Ticks;
        s.Save();
    }

    public bool CanPlayWheelInToday(bool checkAd = false)
    {
        CheckWheelReset();
        var s = Storage;
        if (s.todayWheelNum.Value > 0 && checkAd)
            return s.todayWheelAdNum.Value < kWheelGameDailyWheelAdNumMax;
        return s.todayWheelNum.Value <= 0;
    }

    public bool CanDrawFreeDiamondToday()
    {
        CheckFreeDiamondReset();
        return Storage.mallFreeDiamondTodayTimes.Value < kFreeDiamondDrawCount;
    }

    /// <summary>
    /// On a new day since the last free-diamond claim the shop's count starts again (the date stays
    /// the last claim's); every reader of the count calls it first.
    /// </summary>
    public void CheckFreeDiamondReset()
    {
        var s = Storage;
        if (s.mallFreeDiamondTodayTimes.Value == 0 || !CalendarDay.IsNewDay(s.mallFreeDiamondDate.Value, GameStorage.Now()))
            return;
        s.mallFreeDiamondTodayTimes.Value = 0;
        s.Save();
    }

    /// <summary>
    /// On a new calendar day (or with no quest yet) picks one quest of each of the five lowest task
    /// types, at random within a type, and starts the day's points afresh.
    /// </summary>
    public void CheckDailyQuestReset()
    {
        var s = Storage;
        var manager = DailyQuestManager.Instance;
        var slots = manager.todayDailyQuests;
        DateTime now = Now();
        if (!CalendarDay.IsNewDay(s.lastDailyQuestRefreshDate.Value, now) && slots[0] != null)
            return;

        var templates = manager.dailyQuests;
        Utilities.Shuffle(templates);
        templates.Sort((a, b) => a.GetTaskType().CompareTo(b.GetTaskType()));

        int slot = 0;
        int? lastType = null;
        foreach (var template in templates)
        {
            if (slot >= slots.Length)
                break;
            int type = template.GetTaskType();
            if (lastType == type)
                continue;
            lastType = type;
            slots[slot]?.Release();
            var quest = template.InstantiateTemplate();
            quest.Initialize();
            slots[slot] = quest;
            slot++;
        }
        // Slots the table cannot fill are emptied: yesterday's quests must not stay.
        for (; slot < slots.Length; slot++)
        {
            slots[slot]?.Release();
            slots[slot] = null;
        }

        s.hasGottenTodayQuestReward.Value = false;
        s.todayDailyQuestNum.Value = 0;
        s.lastDailyQuestRefreshDate.Value = now.Ticks;
        s.Save();
    }
}

/// <summary>Opens the reward popups of the economy's grants.</summary>
internal static class RewardPopup
{
    public static void ShowSingle(ETokenType type, int num, Action? onDestroy)
    {
        var panel = Open();
        if (panel == null)
            return;
        panel.Initialize(true, type, num);
        if (onDestroy != null)
            panel.OnPanelDestroy += (_, _) => onDestroy();
    }

    public static void ShowList(string types, string nums) => Open()?.Initialize(true, types, nums);

    // The grant is already saved; without an interface root the popup is only skipped.
    static RewardPanel2? Open()
    {
        var panel = UiManager.Instance?.InstantiatePanel<RewardPanel2>();
        if (panel == null)
            ZovLog.VerboseLog("[Info]", "[System]", "Reward popup could not be opened.");
        return panel;
    }
}
