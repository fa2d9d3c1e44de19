/*
 * Drives a level through its phases. Awake claims the singleton and opens the top bar and pause
 * panel; OnGameLoaded lays the level out with the game clock frozen and leads, by way of an
 * optional comic and intro card, to BeginPlay and OnGameStart. Update then counts the time down
 * until StartLeave runs the end coroutine once, whichever of time-out, last customer or manual
 * leave comes first. That coroutine settles the revenue, passes the outcome to the economy and
 * opens the result screen or returns to the menu. Gold, tips and the list of coin flights are the
 * shared state the end depends on.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Tutorial;

namespace Zov.Game.Kitchen;

/// <summary>
/// Runs one level: lays it out, freezes the game clock until the intro is over, applies the buffs,
/// counts down on the game-mechanism clock, keeps the level's gold and tips, and ends the level on
/// time-out, when every customer has gone or when the player leaves.
/// </summary>
[ExecutionOrder(-10)]
[ExternalSingletonIgnoreCreate]
public sealed class GameMechanism : GameSceneBase
{
    /// <summary>Longest the level end waits for coins still flying before it counts the revenue.</summary>
    public const float kCoinFlightWaitLimit = 5f;

    private float mGameDuration;
    private float mCurrentTime;
    /// <summary>
    /// True between the end of OnGameStart and the level's end; Update does nothing without it.
    /// </summary>
    private bool mGameIsStart;
    /// <summary>
    /// Holds two things in turn: the real time at which play started and, once the level has ended,
    /// the seconds it lasted.
    /// </summary>
    private float mGameElapsedTime;
    private Coroutine? mDoFirstShowPanelCoroutine;
    private Coroutine? mGameLeaveProcessCoroutine;
    /// <summary>
    /// Despite its name, this means the pudding check is finished for this level, whether or not
    /// the guide was run.
    /// </summary>
    private bool mPuddingGuideIShow;
    private CustomersController? mCustomersController;
    /// <summary>
    /// Holds the game-mechanism clock at 0 during a finished level's end. It must be unregistered,
    /// either when the result screen closes or in OnDestroy.
    /// </summary>
    private TimeAgent.TimeDilationHandler? mEndMechanismHandler;
    /// <summary>
    /// Coins on their way, each with the coroutine that moves it, so that the end can wait for
    /// them, stop them or land them.
    /// </summary>
    private readonly List<KeyValuePair<CoinFlight, Coroutine?>> mCoinFlights = new(16);
    /// <summary>
    /// Set when an end begins and not cleared, so a level cannot be ended a second time after the
    /// coroutine field has gone back to null.
    /// </summary>
    private bool mEnding;

    public Transform? gameCanvasRoot;
    public Transform? spawnerRoot;
    public ObservableValue<int> currentLevelGold = new(0);
    public ObservableValue<float> currentLevelTips = new(0f);

    public static GameMechanism? Instance => ExternalSingleton<GameMechanism>.Instance;

    public static bool Available => ExternalSingleton<GameMechanism>.Available && Instance.IsAlive();

    public CookingLogic CookingLogic { get; private set; } = new();

    public CookingOptimizedTableSet? OptimizedTableSet { get; set; }

    public GameStateTopInfoPanel? GameStateTopInfoPanel { get; set; }

    public IGamePausePanel? PausePanel { get; set; }

    public CustomersController? CustomersController
    {
        get
        {
            // The cached controller is looked up again once it has been destroyed, so callers do
            // not get a dead one from here.
            if (!mCustomersController.IsAlive())
                mCustomersController = CustomersController.Instance;
            return mCustomersController;
        }
    }

    public bool GameIsStart => mGameIsStart;

    /// <summary>
    /// Also true before play has started, not just after the end; IsEnding tells the two apart.
    /// </summary>
    public bool GameIsFinished => !mGameIsStart;

    public bool GameIsPause => PausePanel is { IsShown: true };

    public float GameElapsedTime => mGameElapsedTime;

    public float GameDuration => mGameDuration;

    public float CurrentTime => mCurrentTime;

    /// <summary>An end sequence is running (or has run) for this level.</summary>
    public bool IsEnding => mGameLeaveProcessCoroutine != null || mEnding;

    /// <summary>How the last end went, as handed to the economy; null before the level ended.</summary>
    public LevelOutcome? LastOutcome { get; private set; }

    public bool IsAutoDeliverInvUse { get; set; }
    public bool IsThermostatInvUse { get; set; }
    public bool IsTutorialRunningAndNotAllowOverCook { get; set; }
    public bool IsExtraCustomerInvUse { get; set; }
    public bool IsMagicPanInvUse { get; set; }
    public int RenovationCustomerAddWaitTime { get; set; }
    public int RenovationExtraCustomers { get; set; }
    public int RenovationExtraTips { get; set; }

    private static GameDirector Director => GameDirector.Instance!;

    protected override void Awake()
    {
        // Registered first, so that the panels opened at the end of Awake can already reach this
        // level through Instance.
        ExternalSingleton<GameMechanism>.Initialize(this);
        CookingLogic = new CookingLogic();
        currentLevelGold = new ObservableValue<int>(0);
        currentLevelTips = new ObservableValue<float>(0f);
        var levelId = Director.CurrentLevelDataId;
        // Without a valid level row the duration stays 0, and GetGameTimer01 then returns 0
        // instead of dividing by it.
        if (levelId > 0 && LevelDataTable.Get(levelId) is { } row)
        {
            mGameDuration = (float)row.gameTime;
            mCurrentTime = mGameDuration;
        }
        MessageManager.Instance.Subscribe(MessageConstant.kCustomerLeave, OnCustomerLeaveMessage);
        // A panel assigned beforehand is kept; otherwise the hook opens one.
        GameStateTopInfoPanel ??= KitchenHooks.OpenTopInfoPanel(this);
        PausePanel ??= KitchenHooks.OpenPausePanel(this);
    }

    protected override void OnDestroy()
    {
        StopCoinFlights();
        // On editor exit just the singleton and the message subscription are released; the panels
        // and the clocks are left alone.
        if (GameDirector.sIsEngineEditorExit)
        {
            ReleaseSingleton();
            return;
        }
        // The level went away during the intro, so the card is hidden here; its coroutine will not
        // reach its own hiding step.
        if (mDoFirstShowPanelCoroutine != null)
        {
            KitchenHooks.FadeFirstShowPanel();
            StopCoroutine(mDoFirstShowPanelCoroutine);
            mDoFirstShowPanelCoroutine = null;
        }
        KitchenHooks.DestroyPausePanel(PausePanel);
        ReleaseSingleton();
        // The handler belongs to the director's clock, which outlives this level; left registered,
        // it would keep holding that clock at 0.
        if (mEndMechanismHandler != null)
        {
            Director.TimeAgentGameMechanism?.UnregisterTimeDilationHandler(mEndMechanismHandler);
            mEndMechanismHandler = null;
        }
        if (GameStateTopInfoPanel.IsAlive())
            EngineObject.Destroy(GameStateTopInfoPanel!.gameObject);
        if (AudioManager.Available)
            AudioManager.Instance?.CloseAllSfx();
    }

    private void ReleaseSingleton()
    {
        // Released just while it still points here, so a newer level that has taken the slot is
        // not unregistered by the old one.
        if (ReferenceEquals(ExternalSingleton<GameMechanism>.Instance, this))
            ExternalSingleton<GameMechanism>.Release();
        MessageManager.Instance.Unsubscribe(MessageConstant.kCustomerLeave, OnCustomerLeaveMessage);
    }

    // ---- revenue ----

    public float GetGameTimer01() => mGameDuration > 0 ? mCurrentTime / mGameDuration : 0f;

    public void GetCurrentGameRevenue(out int gold, out int tips, out int total)
    {
        gold = currentLevelGold.Value;
        // Tips build up as a fraction and are rounded down as a whole: 120 gold with 7.9 tips
        // gives 7 tips and a total of 127.
        tips = (int)MathF.Floor(currentLevelTips.Value);
        total = gold + tips;
    }

    /// <summary>
    /// Stars for a given total, or for the current revenue when none is given. The extra amount is
    /// added in both cases: a total of 200 with 30 extra is rated as 230.
    /// </summary>
    public int GetCurrentGameStar(int? total = null, int? extra = null)
    {
        int value;
        if (total.HasValue)
        {
            value = total.Value;
        }
        else
        {
            GetCurrentGameRevenue(out _, out _, out var current);
            value = current;
        }
        if (extra.HasValue)
            value += extra.Value;
        return Utilities.CalcStar(value, Director.CurrentLevelDataId, out _);
    }

    /// <summary>
    /// The discard penalty. The level loses exactly <paramref name="amount"/>, the number the
    /// floating text shows: the larger half from the gold, the rest from the tips, neither below 0.
    /// </summary>
    public void CostCurrentGoldCoin(int amount)
    {
        // An odd coin falls on the gold: 5 splits into 3 and 2. Each part stops at 0 for itself
        // and the shortfall is not moved across, so 1 gold and 10 tips become 0 and 8.
        var fromGold = (amount + 1) / 2;
        var fromTips = amount - fromGold;
        currentLevelGold.Value = Math.Max(0, currentLevelGold.Value - fromGold);
        var tips = currentLevelTips.Value - fromTips;
        currentLevelTips.Value = tips <= 0 ? 0 : tips;
    }

    // ---- buffs ----

    public void RefreshBuffApplyState(int dirtyInvId)
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, " RefreshBuffApplyState, dirtyInvId: " + dirtyInvId);
        IsAutoDeliverInvUse = BuffChoice(InventoryConstant.kAutoDeliverInv);
        IsThermostatInvUse = BuffChoice(InventoryConstant.kThermostatInv);
        var extra = BuffChoice(InventoryConstant.kExtraCustomerInv);
        // The three extra customers come when the buff is switched on during play. The old flag
        // stops a repeat, and the id check keeps the call with -1 at level start from adding them
        // here.
        if (extra && !IsExtraCustomerInvUse && dirtyInvId == InventoryConstant.kExtraCustomerInv && CustomersController != null)
        {
            for (var i = 0; i < 3; i++)
                CustomersController.GainCustomer();
        }
        // Updated after the test above, which needs the previous value.
        IsExtraCustomerInvUse = extra;
        IsMagicPanInvUse = BuffChoice(InventoryConstant.kMagicPanCustomerInv);
        GameStateTopInfoPanel?.RefreshBuffIndicatorItems();
    }

    // The buffs a level end uses up, in this order, when chosen for the level.
    private static readonly int[] sLevelEndBuffs =
    [
        InventoryConstant.kAutoDeliverInv, InventoryConstant.kExtraCustomerInv,
        InventoryConstant.kMagicPanCustomerInv, InventoryConstant.kThermostatInv,
    ];

    /// <summary>
    /// Keeps the order of sLevelEndBuffs and drops the buffs that were not chosen.
    /// </summary>
    private static List<int> ChosenBuffs() => sLevelEndBuffs.Where(BuffChoice).ToList();

    private static bool BuffChoice(int invId)
    {
        var index = GameBusinessDirector.Instance.GetUseBuffIndexByInventoryId(invId);
        var states = GameBusinessDirector.Instance.UseBuffStates;
        // An index that is negative or past the end of the states counts as not chosen.
        return index >= 0 && index < states.Length && states[index];
    }

    // ---- level set-up ----

    public override void OnGameLoaded()
    {
        var music = Zov.Engine.Random.Range(0, 2) == 1 ? "07 Leisure time" : "06 Sunny Days";
        // The track is played just when its sound exists, so a missing one leaves the music as it
        // was.
        if (AudioManager.Available && KitchenSounds.Has(AudioManager.kBGMTemplateResPath, music))
            AudioManager.Instance?.PlayBgm(music, 0, 1f);
        var worldMapId = Director.CurrentWorldMapId;
        var levelId = Director.CurrentLevelDataId;
        // Must be ready before FillDemandRandoms, which returns without doing anything when there
        // is no table set.
        OptimizedTableSet = new CookingOptimizedTableSet();
        OptimizedTableSet.Initialize();

        FillDemandRandoms(levelId);

        var renovationId = Utilities.GetContainSaveDataCurrentWorldMapRenovationId(worldMapId);
        // Without a renovation row the three bonuses keep their values, 0 unless set from
        // elsewhere.
        if (UpgradeDataTable.Get(renovationId) is { } renovation)
        {
            RenovationCustomerAddWaitTime = renovation.addWaitTime;
            RenovationExtraCustomers = renovation.extraCustomers;
            RenovationExtraTips = renovation.extraTip;
        }

        // Freezes the game clock while the comic and the intro are up; BeginPlay sets it back to
        // 1.
        if (Director.GameTimeDilationHandler != null)
            Director.GameTimeDilationHandler.ExpectTimeDilation = 0;
        var levelRow = LevelDataTable.Get(levelId);
        mGameIsStart = false;
        if (levelRow != null)
        {
            // The time is loaded again with the level id as it stands now, so the countdown starts
            // full.
            mGameDuration = (float)levelRow.gameTime;
            mCurrentTime = mGameDuration;
        }
        var worldRow = WorldMapTable.Get(worldMapId);
        if (worldRow is { isHotReload: true })
            KitchenHooks.LayoutFromStageData(this);

        // The delay runs on the setting-menu clock because the game clock has just been frozen.
        CoroutineHelper.DelayInvoke(this, () => ShowComic(levelRow), 0.1f, EZovTimeType.P2MenuSetting);
    }

    /// <summary>
    /// Fills the spawner's three demand generators from the CustomerData row the customers roll their
    /// menus from (the level's <c>customerConfig</c>), so weights and menus always match. A level
    /// without that link falls back to the row of the level id.
    /// </summary>
    internal void FillDemandRandoms(int levelId)
    {
        var controller = CustomersController;
        var set = OptimizedTableSet;
        if (controller == null || set == null)
            return;
        // A level without a row gives 0 here, and the lookup below then tries 0 before the level
        // id.
        var configId = LevelDataTable.Get(levelId)?.customerConfig ?? 0;
        if (!set.CustomerDataDict.TryGetValue(configId, out var row) && !set.CustomerDataDict.TryGetValue(levelId, out row))
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagGameplay,
                string.Format("No CustomerData row {0} for level {1}", configId, levelId));
            // The generators keep their former contents when neither row exists; the error in the
            // log is the sign of it.
            return;
        }
        FillRandom(controller.DemandRandom1, row.customerNeed1Menu, row.customerNeed1Weight);
        FillRandom(controller.DemandRandom2, row.customerNeed2Menu, row.customerNeed2Weight);
        FillRandom(controller.DemandRandom3, row.customerNeed3Menu, row.customerNeed3Weight);
    }

    private static void FillRandom(KarmaRandom random, int[] menu, int[] weight)
    {
        // Old entries go first, so a shorter menu does not keep dishes from the previous fill.
        random.ResetAllElements();
        var sum = 0f;
        foreach (var w in weight)
            sum += w;
        for (var i = 0; i < menu.Length; i++)
        {
            var w = i < weight.Length ? weight[i] : 0;
            // Weights are turned into shares of their sum: 2, 1, 1 become 0.5, 0.25 and 0.25. A
            // dish without a weight gets 0, and a sum of 0 gives every dish 0 rather than dividing
            // by it.
            random.SetElement(i, sum > 0 ? w / sum : 0f, menu[i]);
        }
    }

    private void ShowComic(LevelDataTableData? levelRow)
    {
        var world = Director.CurrentWorldMapId;
        var level = Director.CurrentLevelDataId;
        var key = Utilities.PackWorldMapComboStorageId(world, level);
        var storage = GameStorage.Instance!;
        // OpenComic stands last because it has an effect: it is reached just when the level has a
        // comic, it has not been seen and the world is not 101. If it fails to open, the intro
        // follows directly.
        if (levelRow == null || !levelRow.comicTuorial || storage.comicTutorialSaveIds.Value.Contains(key) || world == 101
            || !KitchenHooks.OpenComic(levelRow, OnComicClosed))
        {
            ShowIntroPanel();
            return;
        }
        PlaceComicArrows(levelRow.comicArrowArg);
        // Marked as seen on opening, not on closing, so quitting during the comic does not bring
        // it back next time.
        storage.comicTutorialSaveIds.Value.Add(key);
        // The list was changed in place, which assigns no new value, so the change has to be
        // reported by hand before saving.
        storage.comicTutorialSaveIds.ManualMarkDirty();
        storage.comicTutorialSaveIds.ManualTriggerOnChange();
        storage.Save();
    }

    /// <summary>
    /// Arrows placed for the open comic, kept so that OnComicClosed can remove them.
    /// </summary>
    private readonly List<GameObject> mComicArrows = new();

    // The comic's arrows go with it: the level and its tutorial start without them.
    private void OnComicClosed()
    {
        foreach (var arrow in mComicArrows)
        {
            if (arrow.IsAlive())
                Destroy(arrow);
        }
        mComicArrows.Clear();
        ShowIntroPanel();
    }

    /// <summary>
    /// One arrow per entry of "makeId,offset|makeId,offset" ("0" for none) under the kitchen items,
    /// at the item of that make id raised by the offset in the item's space, while the comic shows.
    /// </summary>
    private void PlaceComicArrows(string arg)
    {
        if (string.IsNullOrEmpty(arg) || arg == "0")
            return;
        // No arrows are placed when the scene has no such node; the comic itself still shows.
        var root = GameObject.Find("Canvas/CoreItems");
        if (root == null)
            return;
        foreach (var entry in arg.Split('|'))
        {
            var parts = entry.Split(',');
            // The entry "1006,1.5" gives make id 1006 and offset 1.5. Numbers are read with the
            // invariant culture, so the decimal point works in any locale, and a malformed entry
            // is logged and skipped without losing the others.
            if (parts.Length != 2
                || !int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var makeId)
                || !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var offset))
            {
                ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagGameplay, "Comic arrow \"" + entry + "\" is not a make id and an offset");
                continue;
            }
            var arrow = Utilities.ResourceInstantiate(ComicTutorialPanel.kArrowTemplate, root.transform, true);
            if (arrow == null)
                continue;
            // Listed before the item is looked up, so an arrow without a matching item is removed
            // as well.
            mComicArrows.Add(arrow);
            var item = CookingLogic.Find(makeId);
            // TransformPoint applies the item's own rotation and scale, so the offset follows the
            // item rather than the world's up axis.
            if (item.IsAlive())
                arrow.transform.position = item!.transform.TransformPoint(new Vector3(0, offset, 0));
        }
    }

    private void ShowIntroPanel()
    {
        // This is reached from a delayed call or a closing comic, by which time the level may have
        // been destroyed.
        if (!this.IsAlive())
            return;
        // Until this guide is marked, play starts without the intro card.
        if (!KitchenHooks.GuideIsMarked(GuideConstant.k12010))
        {
            BeginPlay();
            return;
        }
        var routine = KitchenHooks.DoFirstShow(Utilities.CalcCurrentLevel(Director.CurrentLevelDataId),
            LevelDataTable.Get(Director.CurrentLevelDataId)?.goal ?? 0);
        // No routine means there is no panel to show, so play starts straight away.
        if (routine == null)
        {
            BeginPlay();
            return;
        }
        mDoFirstShowPanelCoroutine = StartCoroutine(IntroCoroutine(routine));
    }

    private IEnumerator<object?> IntroCoroutine(IEnumerator<object?> routine)
    {
        yield return routine;
        // Cleared before play begins, so OnDestroy no longer takes the intro for running.
        mDoFirstShowPanelCoroutine = null;
        BeginPlay();
    }

    private void BeginPlay()
    {
        // The counterpart of the freeze in OnGameLoaded; each way through comic and intro ends
        // here.
        if (Director.GameTimeDilationHandler != null)
            Director.GameTimeDilationHandler.ExpectTimeDilation = 1;
        // With a live registry the start signal goes through it; otherwise this level starts
        // itself.
        if (GameSceneObjectsRegistry.Instance is { } registry && registry.IsAlive())
            registry.TriggerGameStart();
        else
            OnGameStart();
    }

    public override void OnGameStart()
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, " OnGameStart Begin");
        // No inventory id is -1 in the comparison there, so this reads the chosen buffs without
        // adding extra customers on the spot.
        RefreshBuffApplyState(-1);
        GameStateTopInfoPanel?.Refresh();
        GameStateTopInfoPanel?.BindCallbacks();
        var controller = CustomersController;
        if (controller != null)
        {
            // Attached before the customers enter, so their leaving cannot go unnoticed.
            controller.OnCustomerAllLeft = OnCustomerAllLeft;
            controller.CustomersEnter();
        }
        // Start time for now; the end coroutine subtracts it to get the duration.
        mGameElapsedTime = Time.realtimeSinceStartup;
        RunBeginnerGuide();
        GameStateTopInfoPanel?.Show();
        // Set last, so the countdown in Update does not run on a half-prepared level.
        mGameIsStart = true;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, " OnGameStart Begin GameStart! ");
    }

    private void RunBeginnerGuide()
    {
        var director = Director;
        if (director.CurrentWorldMapId != 101)
            return;
        // In world 101 these levels each open a guide of their own; the others give 0.
        var guide = director.CurrentLevelDataId switch
        {
            101 => GuideConstant.k12010,
            105 => 23009,
            110 => 24010,
            115 => 25010,
            120 => 26010,
            125 => 27010,
            _ => 0,
        };
        // A follow-up guide for levels without their own: it runs when 17010 is done and 18010 is
        // not, and clicks item 1006 first if that item exists.
        if (guide == 0 && KitchenHooks.GuideIsMarked(17010) && !KitchenHooks.GuideIsMarked(18010))
        {
            CookingLogic.Find(1006)?.ManualTriggerClick();
            guide = 18010;
        }
        if (guide != 0)
            KitchenHooks.ProcessGuide(guide, true, false, 0, false);
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (!mGameIsStart)
            return;
        // Reached in the frame after the time hits 0. Once the end coroutine runs, the test fails
        // and StartLeave is not called again.
        if (mCurrentTime <= 0 && mGameLeaveProcessCoroutine == null)
        {
            StartLeave(true);
            return;
        }
        // Held at 0, so a long frame cannot give a negative time: 0.01 left and a step of 0.03
        // leaves 0.
        mCurrentTime = Math.Max(0f, mCurrentTime - ZovTime.GameMechanismDeltaTime);
        PuddingCheck();
    }

    private void PuddingCheck()
    {
        if (mPuddingGuideIShow)
            return;
        var storage = GameStorage.Instance!;
        // The same count of 10 star records that makes the pudding cell appear in the top bar.
        if (storage.levelDataStarStates.Value.Count < 10)
            return;
        var controller = CustomersController;
        if (controller == null)
            return;
        foreach (var slot in controller.slots)
        {
            var c = slot.customer;
            // Looks for a living customer whose patience has fallen to 0.5 or lower; the first one
            // found decides.
            if (!c.IsAlive() || c!.patience > 0.5f)
                continue;
            var director = Director;
            if (director.CurrentWorldMapId == 101 && !KitchenHooks.GuideIsMarked(GuideConstant.k15010) && !KitchenHooks.LegacyGuideRunning)
            {
                // The pudding is given, saved and shown in the cell before the guide starts, so
                // the guide finds one to point at.
                GameBusinessDirector.Instance.DrawInventory(InventoryConstant.kPuddingInv, 1);
                storage.Save();
                GameStateTopInfoPanel?.RefreshPuddingCell();
                KitchenHooks.ProcessGuide(GuideConstant.k15010, true, false, 0, true);
            }
            // Set even when the guide's conditions fail, so the check is made for one impatient
            // customer per level and then stops.
            mPuddingGuideIShow = true;
            return;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
            return;
        var director = Director;
        // Losing focus opens the pause panel just during free play: not before the start, in a
        // guide or tutorial, in a beginner level, or over a pause or purchase panel that is
        // already open.
        if (!KitchenHooks.InLevelState || !mGameIsStart || KitchenHooks.LegacyGuideRunning || KitchenHooks.TutorialRunning
            || KitchenHooks.IsBeginLevel || PausePanel == null || PausePanel.IsShown || KitchenHooks.PuddingBuyPanelOpen(GameStateTopInfoPanel))
            return;
        GameStateTopInfoPanel?.SetCountdownFxActive(false);
        PausePanel.Show(true);
    }

    // ---- customers ----

    private void OnCustomerLeaveMessage(object?[]? args)
    {
        // The second argument is the served flag; customers who left unserved carry another value
        // and are not counted.
        if (args is { Length: > 1 } && args[1] is int served && served == 1)
            GameBusinessDirector.Instance.GainWorldMapDataServeCustomerCount(Director.CurrentWorldMapId, 1);
    }

    public void OnCustomerAllLeft()
    {
        // Stops the countdown at once, so Update cannot start an end of its own beside the one
        // below.
        mGameIsStart = false;
        if (mGameLeaveProcessCoroutine == null && !mEnding)
            StartLeave(true);
    }

    public void ManualGameLeave()
    {
        // Leaving by hand gives no win or loss; a request during a running end is dropped.
        if (mGameLeaveProcessCoroutine == null && !mEnding)
            StartLeave(false);
    }

    private void StartLeave(bool finish)
    {
        // Raised before the coroutine starts, so a leave request that comes from within its first
        // steps is already refused.
        mEnding = true;
        var routine = GameLeaveProcessCoroutine(finish);
        mGameLeaveProcessCoroutine = StartCoroutine(routine);
    }

    // ---- coin flights ----

    internal Coroutine? StartCoinFlight(CoinFlight flight)
    {
        var entry = new KeyValuePair<CoinFlight, Coroutine?>(flight, null);
        // Listed before it runs, because a flight that finishes at once removes itself through
        // OnCoinFlightEnded while StartCoroutine is still working.
        mCoinFlights.Add(entry);
        var handle = CoroutineHelper.StartCoroutine(flight.Run());
        var index = mCoinFlights.FindIndex(e => ReferenceEquals(e.Key, flight));
        // An index of -1 means the flight has already ended, and there is no handle left to store.
        if (index >= 0)
            mCoinFlights[index] = new(flight, handle);
        return handle;
    }

    internal void OnCoinFlightEnded(CoinFlight flight)
    {
        var index = mCoinFlights.FindIndex(e => ReferenceEquals(e.Key, flight));
        if (index >= 0)
            mCoinFlights.RemoveAt(index);
    }

    /// <summary>Coins on their way to the display.</summary>
    public int CoinFlightsInAir => mCoinFlights.Count;

    private void StopCoinFlights()
    {
        // Works on a copy with the list already emptied. The coins are stopped without landing, as
        // the level is going away and its revenue no longer counts.
        var flights = mCoinFlights.ToArray();
        mCoinFlights.Clear();
        foreach (var f in flights)
            if (f.Value != null)
                CoroutineHelper.StopCoroutine(f.Value);
    }

    /// <summary>Where the coins of a tips pile fly to.</summary>
    internal Vector3 GetTipsFlyTarget() =>
        GameStateTopInfoPanel.IsAlive() && GameStateTopInfoPanel!.gotTipsFxDummyPoint != null
            ? GameStateTopInfoPanel.gotTipsFxDummyPoint.position
            : transform.position;

    // ---- level end ----

    private IEnumerator<object?> GameLeaveProcessCoroutine(bool finish)
    {
        // A manual leave keeps this result, with 0 stars; the finish branch below replaces it with
        // success or failure.
        var result = LevelLeaveResult.Exit;
        var director = Director;
        if (finish)
        {
            mEndMechanismHandler = director.TimeAgentGameMechanism?.RegisterTimeDilationHandler();
            // Stops the game-mechanism clock for the end sequence, while the waits below run on a
            // different time type.
            if (mEndMechanismHandler != null)
                mEndMechanismHandler.ExpectTimeDilation = 0;
            yield return CoroutineHelper.WaitForSecondsCoroutine(2f, EZovTimeType.P0Game, false);
            // Waits without a limit until the list of tip piles is empty; the top bar stays up
            // until then.
            while (CookingLogic.remainTipsList.Count > 0)
                yield return null;
            GameStateTopInfoPanel?.Fade();
            yield return CoroutineHelper.WaitForSecondsCoroutine(1f, EZovTimeType.P0Game, false);
            // Piles that turned up during the last second are sent off too. The loop runs over a
            // copy, so the list may change meanwhile.
            foreach (var pile in CookingLogic.remainTipsList.ToArray())
            {
                if (!pile.IsAlive())
                    continue;
                pile.StartFlight();
                EngineObject.Destroy(pile.gameObject);
            }
            CookingLogic.ClearTips();
            // Coins still in the air belong to this level's revenue: wait for them to land.
            var waited = 0f;
            // Measured in unscaled time, so a frozen clock cannot stretch the wait beyond
            // kCoinFlightWaitLimit.
            while (mCoinFlights.Count > 0 && waited < kCoinFlightWaitLimit)
            {
                waited += Time.unscaledDeltaTime;
                yield return null;
            }
            LandCoinFlightsNow();
        }

        // Read after the last coins have landed; earlier, their value would be missing from the
        // result and the stars.
        GetCurrentGameRevenue(out var gold, out var tips, out var total);
        mGameIsStart = false;
        // Turns the stored start time into the duration of the level.
        mGameElapsedTime = Time.realtimeSinceStartup - mGameElapsedTime;
        var stars = 0;
        var goal = 0;
        if (finish)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, " Game Finish Leave!");
            if (director.GameTimeDilationHandler != null)
                director.GameTimeDilationHandler.ExpectTimeDilation = 0;
            stars = GetCurrentGameStar(total);
            goal = LevelDataTable.Get(director.CurrentLevelDataId)?.goal ?? 0;
            // Reaching the goal exactly is a success: with a goal of 300, 300 wins and 299 fails.
            result = total < goal ? LevelLeaveResult.Fail : LevelLeaveResult.Success;
        }
        // A manual leave also reports the gold, the tips and the chosen buffs, marked as an exit.
        var outcome = new LevelOutcome(result, stars, gold, tips, ChosenBuffs(), director.CurrentWorldMapId, director.CurrentLevelDataId);
        // The economy is updated before the result screen opens and before the finished message
        // goes out, so both come after the new balances.
        GameBusinessDirector.Instance.ApplyLevelOutcome(outcome);
        LastOutcome = outcome;
        if (finish)
        {
            if (AudioManager.Available)
            {
                AudioManager.Instance?.CloseAllBgm(1f);
                AudioManager.Instance?.CloseAllSfx();
            }
            // Played after the other sounds have been closed, which would otherwise cut it off.
            GameplayZovItem.PlaySfx(outcome.Won ? SoundNames.kLevelClear : SoundNames.kLevelFail);
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Level {0} ended: {1}, {2} stars, {3} of {4}", director.CurrentLevelDataId, result, stars, total, goal));
            KitchenHooks.OpenResultScreen(this, outcome.Won, stars, gold, tips, OnResultScreenClosed);
        }

        MessageManager.Instance.Dispatch(MessageConstant.kGameFinished, outcome.MessageArgs());
        if (!finish)
            KitchenHooks.BackToMainMenu();
        // Cleared once the outcome is settled; mEnding still blocks a further end.
        mGameLeaveProcessCoroutine = null;
        // The kitchen items and any remaining piles are destroyed last, over copies of the lists,
        // so entries may be removed during the loop.
        foreach (var item in CookingLogic.zovItemList.ToArray())
            if (item.IsAlive())
                EngineObject.Destroy(item.gameObject);
        foreach (var pile in CookingLogic.remainTipsList.ToArray())
            if (pile.IsAlive())
                EngineObject.Destroy(pile.gameObject);
    }

    // A flight still in the air after the wait limit lands at once, so no coin is lost.
    private void LandCoinFlightsNow()
    {
        var flights = mCoinFlights.ToArray();
        // Emptied before landing, so a flight that reports its end finds no entry and the loop's
        // copy stays intact.
        mCoinFlights.Clear();
        foreach (var f in flights)
        {
            if (f.Value != null)
                CoroutineHelper.StopCoroutine(f.Value);
            // Stopped first and landed after, so the coroutine cannot carry the same coin on.
            f.Key.Land();
        }
    }

    private void OnResultScreenClosed()
    {
        // Gives back both clocks the end sequence held: the mechanism handler is unregistered, and
        // the game clock returns to 1.
        if (mEndMechanismHandler != null)
        {
            Director.TimeAgentGameMechanism?.UnregisterTimeDilationHandler(mEndMechanismHandler);
            mEndMechanismHandler = null;
        }
        if (Director.GameTimeDilationHandler != null)
            Director.GameTimeDilationHandler.ExpectTimeDilation = 1;
    }
}
