/*
 * Keeps the player's progress in observable values and reacts when they change. Initialize has to
 * run first: it builds the values, registers them with one shared visitor for later disposal and
 * hooks the change handlers. After that Update drives Tick, whose writes to power, its time stamp
 * and the inventories raise those handlers, and the handlers level the player up, remember the
 * held infinite-power item and dispatch messages to the rest of the game. Saving happens either at
 * once through Save or batched through a single coroutine on the next frame.
 */
using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>
/// The player's whole progress, one saved value per piece of state, mapped to and from the
/// key-value store. Each frame it refills power over real time and expires infinite power.
/// </summary>
public sealed partial class GameStorage : MonoSingleton<GameStorage>
{
    /// <summary>20 minutes in 100-ns ticks: one power point.</summary>
    public const long kPowerRecoveryPeriodTicks = 12_000_000_000L;

    /// <summary>30 minutes in 100-ns ticks: the life of one held infinite-power item.</summary>
    public const long kInfinityPowerPeriodTicks = 30 * 600_000_000L;

    public const int kTodayDailyQuestSlots = 5;
    public const int kDefaultWorldMapId = 101;

    /// <summary>The live save data; an error once it has been released.</summary>
    internal static GameStorage Current => Instance ?? throw new InvalidOperationException("The save data has been released.");

    /// <summary>The local clock; tests replace it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>
    /// The values declared from here on are null until Initialize runs, and a second Initialize
    /// replaces the objects. Code that subscribed to an old object has to subscribe again, because
    /// the old one has been disposed.
    /// </summary>
    public StorageValue<int> gameplayDiscardOperateMode = null!;
    public StorageValue<string> lastNetworkVersionCode = null!;
    public StorageValue<int> lv = null!;
    public StorageValue<int> exp = null!;
    public StorageValue<int> power = null!;
    public StorageValue<int> powerMax = null!;
    /// <summary>
    /// Local clock ticks of the last power refill check; 0 means no check has stamped it yet, which
    /// RecoverPower treats as a special case.
    /// </summary>
    public StorageValue<long> lastPowerUpdateTime = null!;
    public StorageValue<int> star = null!;
    public StorageValue<int> goldCoin = null!;
    public StorageValue<int> freeGoldCoin = null!;
    public StorageValue<int> diamond = null!;
    public StorageValue<List<int>> worldMapUnlockedStates = null!;
    public StorageValue<List<LevelDataStarStateSaveData>> levelDataStarStates = null!;
    public StorageValue<List<WorldMapSaveData>> worldMapDataStates = null!;
    public StorageValue<List<AbstractInventory>> inventories = null!;
    public StorageValue<List<UpgradeSaveData>> upgradeStates = null!;
    public StorageValue<List<MallPaidInfo>> mallPaidInfos = null!;
    public StorageValue<int> piggyBankCounter = null!;
    public StorageValue<bool> piggyBankHasBuy = null!;
    public StorageValue<int> progress7DayCheckIn = null!;
    public StorageValue<long> last7DayCheckInDate = null!;
    public StorageValue<long> last7DayCheckInTipDate = null!;
    /// <summary>
    /// A separate value from lastDailyQuestRefreshDate on the next line, despite the near-identical
    /// name; setting one does not set the other.
    /// </summary>
    public StorageValue<long> dailyQuestLastRefreshDate = null!;
    public StorageValue<long> lastDailyQuestRefreshDate = null!;
    public StorageValue<int> todayDailyQuestNum = null!;
    public StorageValue<bool> hasGottenTodayQuestReward = null!;
    public StorageValue<string> language = null!;
    public StorageValue<List<int>> comicTutorialSaveIds = null!;
    public StorageValue<List<int>> guideSaveIds = null!;
    public StorageValue<int> playLevelTime = null!;
    public StorageValue<bool> isShowRating = null!;
    public StorageValue<List<int>> worldMapGiftStateList = null!;
    /// <summary>
    /// A plain field, unlike its neighbours: it raises no change event and is not disposed, and
    /// Initialize resets it by hand.
    /// </summary>
    public bool firstLookAd;
    public StorageValue<int> wheelNumBeforeBigReward = null!;
    public StorageValue<int> todayWheelNum = null!;
    public StorageValue<int> todayWheelAdNum = null!;
    public StorageValue<long> wheelRefreshDate = null!;
    public StorageValue<long> wheelTipDate = null!;
    public StorageValue<bool> wheelNewUser100DiamondMark = null!;
    /// <summary>The reward of a wheel spin that has started and not yet paid (kind 0: none).</summary>
    public StorageValue<int> wheelPendingRewardType = null!;
    public StorageValue<int> wheelPendingRewardNum = null!;
    public StorageValue<long> mallFreeDiamondDate = null!;
    public StorageValue<int> mallFreeDiamondTodayTimes = null!;
    public StorageValue<long> getPowerPanelLastUseDate = null!;
    public StorageValue<int> getPowerPanelAdCounter = null!;
    public StorageValue<int> getPowerPanelDiamondAddPowerBtnCounter = null!;
    public StorageValue<int> getPowerPanelDiamondAddPowerMaxBtnCounter = null!;
    public StorageValue<int> lastClearLevelUniqueId = null!;
    public StorageValue<int> clearLevelTime = null!;
    public StorageValue<int> clearLevelStatRewardCounter = null!;
    public StorageValue<int> diamondUnlockedModeCounter = null!;
    public StorageValue<long> piggyBankTipDate = null!;
    public StorageValue<string> versionTooOldTipsMark = null!;
    public StorageValue<int> worldMapHoverIndex = null!;
    public StorageValue<bool> firstInifinityPowerMark = null!;

    /// <summary>
    /// Cached reference into inventories, so the per-frame expiry check need not search the list.
    /// RememberInfinityPower sets it; ExpireInfinityPower and Initialize clear it.
    /// </summary>
    InfinityPowerInv? mInfinityPowerInv;
    StorageValueVisitor mStorageValueDisposeVisitor = new();
    /// <summary>
    /// Non-null exactly while a batched save is waiting, so it doubles as the guard against
    /// scheduling a second one.
    /// </summary>
    Coroutine? mNextFrameSaveCoroutine;
    /// <summary>
    /// Gates Update only. Tick does not test it, so a direct call to Tick needs Initialize to have
    /// run.
    /// </summary>
    bool mIsInitialized;
    // The store state the in-memory values were loaded from; see Load.
    long mLoadedStoreGeneration = -1;

    /// <summary>
    /// While this is off, RecoverPower does not run and the stamp stays put, so the first tick
    /// after switching it on counts the whole gap since the stamp.
    /// </summary>
    public bool IsPowerRecoveryEnable { get; private set; }

    /// <summary>The held infinite-power item, or null.</summary>
    public InfinityPowerInv? InfinityPowerInv => mInfinityPowerInv;

    public void TogglePowerRecovery(bool on) => IsPowerRecoveryEnable = on;

    /// <summary>Creates every saved value with its first value and subscribes the change handlers.</summary>
    public void Initialize()
    {
        // Recovery stays off until TogglePowerRecovery turns it on. With the first values a stamp
        // of 0 would count as a period long past, and the next tick would stamp the time and call
        // Save on them.
        IsPowerRecoveryEnable = false;
        // Releases the values of an earlier Initialize before the fields are overwritten, while
        // the visitor still lists them.
        DisposeValues();
        var v = mStorageValueDisposeVisitor;
        gameplayDiscardOperateMode = new StorageValue<int>(1, v);
        // Starts as null although the type says otherwise, as do language and
        // versionTooOldTipsMark, so readers must allow for null until something sets them.
        lastNetworkVersionCode = new StorageValue<string>(null!, v);
        lv = new StorageValue<int>(1, v);
        exp = new StorageValue<int>(0, v);
        power = new StorageValue<int>(0, v);
        powerMax = new StorageValue<int>(0, v);
        lastPowerUpdateTime = new StorageValue<long>(0, v);
        star = new StorageValue<int>(0, v);
        goldCoin = new StorageValue<int>(0, v);
        freeGoldCoin = new StorageValue<int>(0, v);
        diamond = new StorageValue<int>(0, v);
        // The 32 here, like the sizes given to other lists below, is only reserved capacity, not a
        // limit; the list starts empty.
        worldMapUnlockedStates = new StorageValue<List<int>>(new List<int>(32), v);
        levelDataStarStates = new StorageValue<List<LevelDataStarStateSaveData>>(new List<LevelDataStarStateSaveData>(), v);
        worldMapDataStates = new StorageValue<List<WorldMapSaveData>>(new List<WorldMapSaveData>(64), v);
        inventories = new StorageValue<List<AbstractInventory>>(new List<AbstractInventory>(), v);
        upgradeStates = new StorageValue<List<UpgradeSaveData>>(new List<UpgradeSaveData>(32), v);
        mallPaidInfos = new StorageValue<List<MallPaidInfo>>(new List<MallPaidInfo>(8), v);
        piggyBankCounter = new StorageValue<int>(0, v);
        piggyBankHasBuy = new StorageValue<bool>(false, v);
        progress7DayCheckIn = new StorageValue<int>(0, v);
        last7DayCheckInDate = new StorageValue<long>(0, v);
        last7DayCheckInTipDate = new StorageValue<long>(0, v);
        dailyQuestLastRefreshDate = new StorageValue<long>(0, v);
        lastDailyQuestRefreshDate = new StorageValue<long>(0, v);
        todayDailyQuestNum = new StorageValue<int>(0, v);
        hasGottenTodayQuestReward = new StorageValue<bool>(false, v);
        language = new StorageValue<string>(null!, v);
        comicTutorialSaveIds = new StorageValue<List<int>>(new List<int>(128), v);
        guideSaveIds = new StorageValue<List<int>>(new List<int>(16), v);
        playLevelTime = new StorageValue<int>(0, v);
        isShowRating = new StorageValue<bool>(false, v);
        worldMapGiftStateList = new StorageValue<List<int>>(new List<int>(32), v);
        firstLookAd = false;
        wheelNumBeforeBigReward = new StorageValue<int>(0, v);
        todayWheelNum = new StorageValue<int>(0, v);
        todayWheelAdNum = new StorageValue<int>(0, v);
        wheelRefreshDate = new StorageValue<long>(0, v);
        wheelTipDate = new StorageValue<long>(0, v);
        wheelNewUser100DiamondMark = new StorageValue<bool>(false, v);
        wheelPendingRewardType = new StorageValue<int>(0, v);
        wheelPendingRewardNum = new StorageValue<int>(0, v);
        mallFreeDiamondDate = new StorageValue<long>(0, v);
        mallFreeDiamondTodayTimes = new StorageValue<int>(0, v);
        getPowerPanelLastUseDate = new StorageValue<long>(0, v);
        getPowerPanelAdCounter = new StorageValue<int>(0, v);
        getPowerPanelDiamondAddPowerBtnCounter = new StorageValue<int>(0, v);
        getPowerPanelDiamondAddPowerMaxBtnCounter = new StorageValue<int>(0, v);
        lastClearLevelUniqueId = new StorageValue<int>(0, v);
        clearLevelTime = new StorageValue<int>(0, v);
        clearLevelStatRewardCounter = new StorageValue<int>(0, v);
        diamondUnlockedModeCounter = new StorageValue<int>(0, v);
        piggyBankTipDate = new StorageValue<long>(0, v);
        versionTooOldTipsMark = new StorageValue<string>(null!, v);
        worldMapHoverIndex = new StorageValue<int>(0, v);
        firstInifinityPowerMark = new StorageValue<bool>(false, v);
        mInfinityPowerInv = null;

        // Hooked once the values exist, since a handler may read another value: OnExpValueChanged
        // needs lv. The objects are new on each Initialize, so handlers do not pile up when it
        // runs again.
        lv.OnChanged += OnLvValueChanged;
        exp.OnChanged += OnExpValueChanged;
        diamond.OnChanged += OnDiamondValueChanged;
        goldCoin.OnChanged += OnGoldCoinValueChanged;
        freeGoldCoin.OnChanged += OnFreeChargeGoldCoinValueChanged;
        star.OnChanged += OnStarValueChange;
        power.OnChanged += OnPowerChange;
        powerMax.OnChanged += OnPowerChange;
        inventories.OnChanged += OnInventoriesChange;
        mIsInitialized = true;
        mLoadedStoreGeneration = -1;
    }

    /// <summary>
    /// Asks for one save on the next frame; several calls within a frame give one save.
    /// </summary>
    public void SaveUntilNextFrame()
    {
        if (mNextFrameSaveCoroutine != null)
            return;
        mNextFrameSaveCoroutine = StartCoroutine(SaveNextFrame());
    }

    System.Collections.IEnumerator SaveNextFrame()
    {
        // Even if StartCoroutine runs the body at once, it stops here, so the caller has stored
        // the coroutine before the next line clears it.
        yield return null;
        // Cleared before Save, so a request made during the save schedules a new one, and an
        // exception in Save cannot leave the guard set and block later requests.
        mNextFrameSaveCoroutine = null;
        Save();
    }

    /// <summary>True while a next-frame save is waiting.</summary>
    public bool IsSavePending => mNextFrameSaveCoroutine != null;

    protected override void Update()
    {
        if (!mIsInitialized)
            return;
        Tick(Now());
        // Gets time since startup rather than the wall clock used for Tick, so changing the system
        // clock does not shift it.
        WatchSaves(Time.realtimeSinceStartupAsDouble);
    }

    /// <summary>One frame's power regeneration and infinite-power expiry at <paramref name="now"/>.</summary>
    public void Tick(DateTime now)
    {
        if (IsPowerRecoveryEnable)
            RecoverPower(now);
        // Not tied to IsPowerRecoveryEnable: a held item runs out even while recovery is off.
        ExpireInfinityPower(now);
    }

    /// <summary>
    /// Turns the real time since the stamp, including time the game was closed, into power points,
    /// then stamps now. Below one full period it leaves everything as it is, so the stamp keeps its
    /// age; at exactly 20 minutes the period counts.
    /// </summary>
    void RecoverPower(DateTime now)
    {
        long stamp = lastPowerUpdateTime.Value;
        long elapsed = now.Ticks - stamp;
        if (elapsed < 0)
        {
            // The clock was set back past the stamp: count again from now instead of waiting
            // until the clock catches up with the old stamp.
            lastPowerUpdateTime.Value = now.Ticks;
            Save();
            return;
        }
        if (elapsed < kPowerRecoveryPeriodTicks)
            return;
        if (power.Value < powerMax.Value)
        {
            // Whole periods only: 50 minutes give 50 / 20 = 2 points. A stamp of 0 would make the
            // elapsed time span some two thousand years and yield millions of points, so that
            // first check grants just 1.
            int amount = stamp == 0 ? 1 : (int)Math.Min(elapsed / kPowerRecoveryPeriodTicks, int.MaxValue);
            GameBusinessDirector.Instance.GainPower(amount, "gain_by_time", "", "", powerMax.Value);
        }
        // Moves on even when power is already full, so hours spent at full power do not build up
        // and pay out in one go after the next spend.
        lastPowerUpdateTime.Value = now.Ticks;
        Save();
    }

    void ExpireInfinityPower(DateTime now)
    {
        var item = mInfinityPowerInv;
        if (item == null)
            return;
        // Held items stack their time: a heapCount of 2 lasts 60 minutes from gotInvTick. At
        // exactly 60 minutes the item is still held; one tick later it goes.
        if (now.Ticks - item.gotInvTick <= item.heapCount * kInfinityPowerPeriodTicks)
            return;
        // Removing from the list in place bypasses the value's setter, so the change event and the
        // dirty mark have to be raised by hand on the next lines.
        inventories.Value.Remove(item);
        inventories.ManualTriggerOnChange();
        inventories.ManualMarkDirty();
        // Needed because RememberInfinityPower leaves the field untouched when the list holds no
        // such item.
        mInfinityPowerInv = null;
    }

    // ---- change handlers ----

    void OnLvValueChanged(int oldValue, int newValue, object? arg)
    {
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);
        MessageManager.Instance.Dispatch(MessageConstant.kMainMenuEntryBtnRefresh);
    }

    /// <summary>
    /// Raises one level per call and relies on its own write to exp to run it again for the next.
    /// If levels 1 and 2 each need 100 and exp becomes 250, the first pass leaves level 2 with 150,
    /// the nested pass level 3 with 50. Reaching the need exactly is enough and leaves 0.
    /// </summary>
    void OnExpValueChanged(int oldValue, int newValue, object? arg)
    {
        var row = LevelTable.Get(lv.Value);
        if (row != null && row.NeedExp <= 0)
        {
            // A level that needs no experience would raise levels without end.
            ZovLog.VerboseLog("[Info]", "[System]", $"Level {lv.Value} needs no experience; no level-up.");
        }
        else if (row != null && exp.Value >= row.NeedExp)
        {
            int need = row.NeedExp;
            int newLv = lv.Value + 1;
            // The level must rise before exp is written, because that write re-enters this
            // handler, which picks its row by lv.
            lv.Value = newLv;
            exp.Value = exp.Value - need;
            MessageManager.Instance.Dispatch(MessageConstant.kLevelUpImmediateTrigger);
            // Sends the local newLv, not lv.Value, which nested passes may have raised further by
            // now. Those passes finish first, so with several level-ups the highest level is
            // announced first.
            MessageManager.Instance.Dispatch(MessageConstant.kLevelUpTrigger, new object?[] { newLv }, true);
        }
        // No row: the top level; experience keeps adding up.
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);
    }

    void OnDiamondValueChanged(int oldValue, int newValue, object? arg)
    {
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);
        // Any drop counts as spending and carries the positive difference: 50 to 30 sends 20. A
        // gain sends only the general message above.
        if (newValue < oldValue)
            MessageManager.Instance.Dispatch(MessageConstant.kConsumDiamond, new object?[] { oldValue - newValue });
    }

    void OnGoldCoinValueChanged(int oldValue, int newValue, object? arg)
    {
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);
        if (newValue < oldValue)
            MessageManager.Instance.Dispatch(MessageConstant.kConsumGoldCoin, new object?[] { oldValue - newValue });
    }

    /// <summary>
    /// Unlike the gold coin handler, this reports no spending when the amount falls.
    /// </summary>
    void OnFreeChargeGoldCoinValueChanged(int oldValue, int newValue, object? arg) =>
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);

    void OnStarValueChange(int oldValue, int newValue, object? arg) =>
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);

    void OnPowerChange(int oldValue, int newValue, object? arg) =>
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);

    void OnInventoriesChange(List<AbstractInventory> oldValue, List<AbstractInventory> newValue, object? arg)
    {
        // Refreshed before the message goes out, so a listener that reads InfinityPowerInv finds a
        // newly added item.
        RememberInfinityPower();
        MessageManager.Instance.Dispatch(MessageConstant.kGameAttrChanged);
    }

    /// <summary>
    /// Takes the first match in list order. Finding none does not clear the cached item, so code
    /// that removes it has to do that itself.
    /// </summary>
    void RememberInfinityPower()
    {
        foreach (var inv in inventories.Value)
        {
            if (inv is InfinityPowerInv infinity)
            {
                mInfinityPowerInv = infinity;
                return;
            }
        }
    }

    // ---- lifetime ----

    protected override void OnRelease()
    {
        DisposeValues();
        base.OnRelease();
    }

    /// <summary>
    /// Clearing the list makes a repeated call harmless. The fields still point at the disposed
    /// values until Initialize replaces them.
    /// </summary>
    void DisposeValues()
    {
        foreach (var value in mStorageValueDisposeVisitor.disposableList)
            value.Dispose();
        mStorageValueDisposeVisitor.disposableList.Clear();
    }

    // The volumes last loaded, kept for a save made while the audio manager is gone.
    float mBgmVolume = 1f;
    float mSfxVolume = 1f;

    (float bgm, float sfx) CurrentVolumes()
    {
        // The live volumes win, as the player may have changed them since loading; without them
        // the result is what ApplyVolumes last stored, or 1 if it never ran.
        if (AudioManager.Available && AudioManager.Instance is { } audio)
            return (audio.BgmVolume, audio.SoundFxVolume);
        return (mBgmVolume, mSfxVolume);
    }

    void ApplyVolumes(float bgm, float sfx)
    {
        // Stored before the audio manager is looked up, so the loaded volumes survive for the next
        // save even when there is no manager to apply them to.
        mBgmVolume = bgm;
        mSfxVolume = sfx;
        if (AudioManager.Instance is { } audio)
        {
            audio.BgmVolume = bgm;
            audio.SoundFxVolume = sfx;
        }
    }

    /// <summary>The system language's code: "ru", "zh_CN" or "en_US".</summary>
    public static string DefaultLanguageFor(CultureInfo culture)
    {
        // Climbs from the specific culture to its parents, for example de-DE, then de, then the
        // invariant culture. The empty-name test is what ends the loop there, because the
        // invariant culture is its own parent. A null culture skips the loop and gives en_US.
        for (var c = culture; c != null && !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.TwoLetterISOLanguageName)
            {
                // Belarusian and Ukrainian systems get the Russian texts too.
                case "be":
                case "ru":
                case "uk":
                    return "ru";
                // Matches on language alone, so zh-TW gets zh_CN just as zh-CN does.
                case "zh":
                    return "zh_CN";
            }
        }
        return "en_US";
    }
}
