using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>The finger view of the idle food hint.</summary>
public interface IFoodGuideUi
{
    void Show(GameplayZovItem item);

    void Fade();

    void DestroyPanel();
}

/// <summary>
/// The idle hint: after the player has been idle for a while, points at the kitchen item to tap
/// next for the waiting customer with the least patience, or at a burned dish to throw away.
/// </summary>
[MonoSingletonAssignWhenAwake]
public sealed partial class FoodGuideController : MonoSingleton<FoodGuideController>
{
    public const float kIntervalTriggerTime1 = 5f;
    public const float kIntervalTriggerTime2 = 1f;
    public const float kIntervalTriggerTime2ExitTime = 8f;
    public const int kIntervalTriggerTimes = 5;
    private const int kSearchLoopLimit = 1000;
    private const float kPressCheckDelay = 0.2f;
    private const float kPressForgetTime = 0.25f;

    /// <summary>Makes the finger view; the tutorial's finger panel replaces the default marker.</summary>
    public static Func<IFoodGuideUi>? FoodGuideUiFactory { get; set; }

    private GameplayZovItem? mCacheTargetFood;
    private float mTimer1;
    private bool mTimer1TriggerToggle;
    private float mTimer2;
    private int mTimer2Counter;
    private float mTimer2ExitTimer;
    private bool mFinalOpLogged;
    private int mHeldBackReason;
    private IFoodGuideUi? mFoodGuideUi;
    private bool mFoodGuideUiIsFade;
    private GameplayZovItem? mLastTargetZovItem;
    private int mLastTargetZovItemHash;
    private float mUguiEventCheckDelay;
    private bool mInputLastPressState;
    private float mInputLastPressStateTime;
    private SearchTable mCacheIngredientArray = new(64, 64);
    // Batches in the machines counted for an order in the current pass over the customers.
    private readonly Dictionary<int, int> mOnTheWay = new();

    /// <summary>Declared with the hint's data; not used by the search.</summary>
    public sealed class FoodGuideInfo
    {
        public int reqId;
        public List<FoodPhase> foodPhases = new();
    }

    /// <summary>Declared with the hint's data; not used by the search.</summary>
    public sealed class FoodPhase
    {
        public int phaseId;
        public int phaseIdParent;
        public int phaseIdQuery;
        public int phaseIdIgnore;
    }

    public bool IsGuideShown => !mFoodGuideUiIsFade;

    public GameplayZovItem? LastTarget => mLastTargetZovItem;

    public bool SeriesArmed => mTimer1TriggerToggle;

    protected override void OnCreate()
    {
        base.OnCreate();
        mTimer1 = 0f;
        mTimer2 = 0f;
        mLastTargetZovItemHash = -1;
        mFoodGuideUi = (FoodGuideUiFactory ?? FoodGuideMarker.Create)();
        mFoodGuideUiIsFade = false;
        mCacheIngredientArray = new SearchTable(64, 64);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!GameDirector.sIsEngineEditorExit)
            mFoodGuideUi?.DestroyPanel();
    }

    private static void Log(string text) => ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagFoodGuide, text);

    // The hint is held back on every frame of a tutorial or an intro: say so once, when the reason changes.
    private void NoteHeldBack(int reason)
    {
        if (reason == mHeldBackReason)
            return;
        mHeldBackReason = reason;
        Log("tryShowFlag=false, " + reason.ToString(CultureInfo.InvariantCulture));
    }

    private static CookingLogic? Logic => GameMechanism.Available ? GameMechanism.Instance!.CookingLogic : null;

    private static CookingOptimizedTableSet? Tables => GameMechanism.Available ? GameMechanism.Instance!.OptimizedTableSet : null;

    // The first live item of the id that is not about to burn and does not sit in the given machine's slots.
    private static GameplayZovItem? LiveItem(int id, GameplayZovItem? outside = null)
    {
        var logic = Logic;
        if (id <= 0 || logic == null)
            return null;
        foreach (var item in logic.zovItemList)
            if (item.IsAlive() && item.gameObject.activeSelf && item.makeDataId == id
                && (outside == null || !ReferenceEquals(item.Parent, outside)) && !BurnsSoon(item))
                return item;
        return null;
    }

    /// <summary>How long before it burns a dish is no longer pointed at: a player following the finger would reach it burnt.</summary>
    public const float kBurnMargin = 1f;

    // A dish in a machine's slot whose burning phase ends within the margin.
    internal static bool BurnsSoon(GameplayZovItem item)
    {
        var machine = item.Parent;
        if (!machine.IsAlive())
            return false;
        var slot = item.GetInParentIndex();
        if (slot < 0 || slot >= machine!.Cargos.Count)
            return false;
        var cargo = machine.Cargos[slot];
        return cargo.Valid && cargo.isOvercook && cargo.remainProduTime < kBurnMargin;
    }

    // A slot that is empty or whose item's object is gone.
    private static bool HasFreeSlot(GameplayZovItem? item)
    {
        if (!item.IsAlive())
            return false;
        foreach (var s in item!.slots)
            if (!s.IsAlive())
                return true;
        return false;
    }

    private static bool HasVacantSlot(GameplayZovItem? item) => item.IsAlive() && item!.GetVacantSlotIndex() >= 0;

    protected override void Update()
    {
        UpdateShowing();
        UpdateHiding();
        UpdateInput();
    }

    private void UpdateShowing()
    {
        if (mTimer1 > 0f)
        {
            mTimer1 -= ZovTime.GameDeltaTime;
            return;
        }
        if (!mFoodGuideUiIsFade)
            return;
        if (mTimer2 > 0f)
        {
            mTimer2 -= ZovTime.GameDeltaTime;
            return;
        }
        if (KitchenHooks.TutorialRunning)
        {
            NoteHeldBack(1);
            return;
        }
        if (!GameMechanism.Available || !GameMechanism.Instance!.GameIsStart)
        {
            NoteHeldBack(2);
            return;
        }
        mHeldBackReason = 0;
        var (found, target) = TriggerGuide();
        if (!found || target == null)
        {
            // Nothing to point at: look again after the gap rather than on every frame.
            mTimer2 = kIntervalTriggerTime2;
            return;
        }
        if (!mTimer1TriggerToggle)
        {
            mTimer1TriggerToggle = true;
            mTimer1 = kIntervalTriggerTime1;
            mTimer2ExitTimer = kIntervalTriggerTime2ExitTime;
            mFinalOpLogged = false;
            Log("mTimer2ExitTimer: " + mTimer2ExitTimer.ToString(CultureInfo.InvariantCulture));
            return;
        }
        mFoodGuideUi?.Show(target);
        AimAt(target);
        mLastTargetZovItem = target;
        mFoodGuideUiIsFade = false;
        mLastTargetZovItemHash = target.ClickHash;
        mTimer2Counter++;
        if (mTimer2Counter >= kIntervalTriggerTimes)
        {
            mTimer1 = kIntervalTriggerTime1;
            mTimer2Counter = 0;
        }
        mTimer2 = kIntervalTriggerTime2;
    }

    // The log says where the finger points once a tap there reaches the item, while the finger stays on it.
    private void AimAt(GameplayZovItem target)
    {
        if (target.GetComponent<KitchenHitArea>() is not { } area)
            return;
        var hash = target.ClickHash;
        TapAims.WhenReachable(target.makeDataId.ToString(CultureInfo.InvariantCulture),
            () => target.IsAlive() ? area.ScreenCentre : null,
            p => KitchenInput.Current is { } input && input.TapReaches(target, p),
            () => this.IsAlive() && !mFoodGuideUiIsFade && ReferenceEquals(mLastTargetZovItem, target) && target.IsAlive() && target.ClickHash == hash);
    }

    private void UpdateHiding()
    {
        if (mFoodGuideUiIsFade)
            return;
        var reason = 0;
        if (mUguiEventCheckDelay < 0.0001f && mInputLastPressState)
        {
            mInputLastPressState = false;
            mUguiEventCheckDelay = kPressCheckDelay;
            reason = 1;
        }
        else if (!GameMechanism.Available || GameMechanism.Instance!.GameIsFinished)
            reason = 3;
        else if (GameMechanism.Instance!.GameIsPause)
            reason = 4;
        // The item the finger points at: a burned dish found by the fallback is not the cached search target.
        else if (!mLastTargetZovItem.IsAlive() || mLastTargetZovItem!.HasDestroyMark)
            reason = 5;
        else if (KitchenHooks.TutorialRunning)
            reason = 6;
        else if (mTimer1TriggerToggle && mTimer1 < 0f && mTimer2ExitTimer < 0f)
            reason = 7;
        if (reason == 0)
            return;
        Log("fadeFlag=true, " + reason.ToString(CultureInfo.InvariantCulture));
        FadeGuide();
        mTimer2 = kIntervalTriggerTime2;
        var item = mLastTargetZovItem;
        if (item.IsAlive() && item!.ClickHash == mLastTargetZovItemHash)
        {
            Log("No required with guide operating. hash: " + item.ClickHash.ToString(CultureInfo.InvariantCulture)
                + " lastHash: " + mLastTargetZovItemHash.ToString(CultureInfo.InvariantCulture));
            mTimer1TriggerToggle = false;
            mTimer1 = kIntervalTriggerTime1;
            mTimer2Counter = 0;
            mTimer2ExitTimer = 0f;
        }
        else
        {
            var hash = item.IsAlive() ? item!.ClickHash : 0;
            Log("Tracking guide, all normally. hash: " + hash.ToString(CultureInfo.InvariantCulture)
                + " lastHash: " + mLastTargetZovItemHash.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void UpdateInput()
    {
        var pressed = Input.touchCount > 0 || Input.GetMouseButton(0);
        var now = ZovTime.GameSettingMenuTime;
        if (mInputLastPressState && now - mInputLastPressStateTime > kPressForgetTime)
            mInputLastPressState = false;
        if (mUguiEventCheckDelay > -0.0001f)
            mUguiEventCheckDelay -= ZovTime.GameSettingMenuDeltaTime;
        if (pressed && !mInputLastPressState)
        {
            mInputLastPressState = true;
            mInputLastPressStateTime = now;
            mUguiEventCheckDelay = kPressCheckDelay;
        }
        if (pressed && mTimer1 > 0.0001f)
            mTimer1 = kIntervalTriggerTime1;
        if (mTimer1TriggerToggle && mTimer1 < 0f && mTimer2Counter <= 3)
        {
            mTimer2ExitTimer -= ZovTime.GameSettingMenuDeltaTime;
            // The countdown runs every frame: say once that it started.
            if (!mFinalOpLogged)
            {
                mFinalOpLogged = true;
                Log(" final op mTimer2ExitTimer: " + mTimer2ExitTimer.ToString(CultureInfo.InvariantCulture)
                    + " mTimer1: " + mTimer1.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    public void FadeGuide()
    {
        Log(string.Format(CultureInfo.InvariantCulture, "FadeGuide Method Enter, mFoodGuideUiIsFade:{0}", mFoodGuideUiIsFade));
        if (mFoodGuideUiIsFade)
            return;
        mFoodGuideUi?.Fade();
        mFoodGuideUiIsFade = true;
    }

    /// <summary>The item to point at for the least patient waiting customer, else a burned dish.</summary>
    public (bool found, GameplayZovItem? item) TriggerGuide()
    {
        Log(string.Format(CultureInfo.InvariantCulture, "TriggerGuide Method Enter, mFoodGuideUiIsFade:{0}", mFoodGuideUiIsFade));
        if (!mFoodGuideUiIsFade)
            return (false, null);
        var controller = CustomersController.Available ? CustomersController.Instance : null;
        mOnTheWay.Clear();
        if (controller != null)
        {
            var waiting = new List<Customer>(controller.slots.Length);
            foreach (var slot in controller.slots)
                if (slot.customer.IsAlive() && slot.customer!.IsWaiting)
                    waiting.Add(slot.customer);
            foreach (var customer in waiting.OrderBy(c => c.patience))
            {
                if (customer.DemandList.Count == 0)
                    continue;
                var result = SearchFoodIngredientFor(customer.DemandList[0]);
                if (result.found)
                    return result;
            }
        }
        Log("Check overcook");
        var logic = Logic;
        if (logic != null)
        {
            foreach (var item in logic.zovItemList)
            {
                if (item.IsAlive() && item.MakeData is { subType: 2 })
                {
                    Log("overcookItem:" + item);
                    return (true, item);
                }
            }
        }
        return (false, null);
    }

    /// <summary>The dish id made by the recipe edge whose path is exactly <paramref name="text"/>; -1 when none.</summary>
    public int GetAliasId(string text)
    {
        var tables = Tables;
        if (tables == null || string.IsNullOrEmpty(text))
            return -1;
        foreach (var edge in tables.Ingredients)
        {
            if (edge.Path != text)
                continue;
            Log("...selected ingredientItems detail...");
            Log("item.Path: " + edge.Path);
            Log("item.SceneMappingId: " + edge.SceneMappingId.ToString(CultureInfo.InvariantCulture));
            Log("item.Id: " + edge.Id.ToString(CultureInfo.InvariantCulture));
            return edge.Id;
        }
        return -1;
    }

    public int GetAliasId(int searchId) => GetAliasId(searchId.ToString(CultureInfo.InvariantCulture));
}
