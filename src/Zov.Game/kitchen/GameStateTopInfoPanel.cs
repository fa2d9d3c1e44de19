/*
 * Turns level revenue and customer counts into smoothed values that KitchenHud draws. Open creates
 * the panel and sets the bar's maximum; BindCallbacks subscribes to gold, tips and customer-count
 * changes, and OnDestroy undoes those subscriptions. A change handler does not move the bar
 * itself: RefreshStars stores new targets, and Update eases the shown values towards them frame by
 * frame. Show and Fade drive the opacity through one coroutine slot, so a new fade replaces a
 * running one.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// The in-level top bar: countdown ring, revenue bar with three star marks and a counting score,
/// customers still to come. Keeps the values the bar shows; <see cref="KitchenHud"/> draws them.
/// </summary>
public sealed partial class GameStateTopInfoPanel : MonoBehaviour
{
    public GameObject? countdownPsGo;
    public Transform? gotTipsFxDummyPoint;

    private float mCurrentLevelRevenue;
    /// <summary>
    /// Trails the target revenue; its distance from the target sets HighlightAlpha in Update.
    /// </summary>
    private float mCurrentLevelRevenueToHighlightLerp;
    private float mDstCurrentLevelRevenue;
    private int mScoreProgressBarMaxValue;
    private float mScoreProgressBarDstValue;
    private float mScoreFill;
    /// <summary>
    /// True while a fade runs. A fade stopped midway leaves it set, and the replacement fade clears
    /// it when it ends.
    /// </summary>
    private bool mLockOperate;
    private float mAlpha;
    private int mStars;
    private GameMechanism? mMechanism;
    /// <summary>
    /// The controller subscribed to in BindCallbacks, kept so that OnDestroy detaches from that
    /// same object even if CustomersController.Instance has changed since.
    /// </summary>
    private CustomersController? mBoundController;
    private readonly List<int> mBuffIndicators = new(4);
    private Coroutine? mFadeRoutine;

    public float Alpha => mAlpha;

    public float ShownRevenue => mCurrentLevelRevenue;

    public float ScoreFill => mScoreFill;

    public float HighlightAlpha { get; private set; }

    public int ScoreMax => mScoreProgressBarMaxValue;

    public int Stars => mStars;

    public string CustomerCountText { get; private set; } = "0";

    /// <summary>
    /// Rounds down, so a whole number appears only once the counter has reached it: 59.7 of 200
    /// reads "59/200".
    /// </summary>
    public string ScoreText => string.Format("{0}/{1}", (int)MathF.Floor(mCurrentLevelRevenue), mScoreProgressBarMaxValue);

    public float Timer01 => mMechanism.IsAlive() ? mMechanism!.GetGameTimer01() : 0f;

    /// <summary>
    /// Rounds up, so 0.2 seconds left still reads 1 and 0 appears only when the time has run out.
    /// </summary>
    public int SecondsLeft => mMechanism.IsAlive() ? (int)MathF.Ceiling(mMechanism!.CurrentTime) : 0;

    public IReadOnlyList<int> BuffIndicators => mBuffIndicators;

    public bool LockOperate => mLockOperate;

    internal static GameStateTopInfoPanel Open(GameMechanism mechanism)
    {
        var go = new GameObject("GameStateTopInfoPanel");
        var panel = go.AddComponent<GameStateTopInfoPanel>();
        panel.mMechanism = mechanism;
        var point = new GameObject("gotTipsFxDummyPoint");
        point.transform.SetParent(go.transform, false);
        panel.gotTipsFxDummyPoint = point.transform;
        var level = LevelDataTable.Get(GameDirector.Instance!.CurrentLevelDataId);
        // The three-star goal is the full length of the bar; without a level row the maximum is 0.
        panel.mScoreProgressBarMaxValue = level?.star3Goal ?? 0;
        KitchenHud.Attach(panel);
        panel.BuildControls();
        return panel;
    }

    public void Refresh()
    {
        RefreshControls();
        RefreshStars();
        if (CustomersController.Available)
            RefreshCustomerCount();
    }

    /// <summary>
    /// Call once per panel: a second call would add each handler again, while OnDestroy removes it
    /// only once.
    /// </summary>
    public void BindCallbacks()
    {
        var mech = mMechanism;
        if (mech == null)
            return;
        mech.currentLevelGold.OnChanged += OnGoldChanged;
        mech.currentLevelTips.OnChanged += OnTipsChanged;
        mBoundController = CustomersController.Instance;
        if (mBoundController != null)
            mBoundController.displayCustomerCount.OnChanged += OnCustomerCountChanged;
        BindPausePanel();
    }

    /// <summary>
    /// The arguments are ignored because RefreshStars asks the mechanism for the combined revenue
    /// again.
    /// </summary>
    private void OnGoldChanged(int oldValue, int newValue) => RefreshStars();

    private void OnTipsChanged(float oldValue, float newValue) => RefreshStars();

    private void OnCustomerCountChanged(int oldValue, int newValue) => RefreshCustomerCount();

    protected override void OnDestroy()
    {
        if (mMechanism != null)
        {
            mMechanism.currentLevelGold.OnChanged -= OnGoldChanged;
            mMechanism.currentLevelTips.OnChanged -= OnTipsChanged;
        }
        if (mBoundController != null)
            mBoundController.displayCustomerCount.OnChanged -= OnCustomerCountChanged;
        ReleaseControls();
    }

    public void RefreshBuffIndicatorItems()
    {
        mBuffIndicators.Clear();
        var mech = mMechanism;
        if (mech == null)
            return;
        if (mech.IsThermostatInvUse)
            mBuffIndicators.Add(InventoryConstant.kThermostatInv);
        if (mech.IsAutoDeliverInvUse)
            mBuffIndicators.Add(InventoryConstant.kAutoDeliverInv);
        if (mech.IsExtraCustomerInvUse)
            mBuffIndicators.Add(InventoryConstant.kExtraCustomerInv);
        if (mech.IsMagicPanInvUse)
            mBuffIndicators.Add(InventoryConstant.kMagicPanCustomerInv);
        RebuildBuffIcons();
    }

    /// <summary>
    /// Recomputes stars and targets from the current revenue. The star count changes at once, while
    /// fill and score only get new targets for Update. With no valid level id, mechanism or level
    /// row, the previous values stay.
    /// </summary>
    public void RefreshStars()
    {
        var levelId = GameDirector.Instance!.CurrentLevelDataId;
        if (levelId <= 0 || mMechanism == null)
            return;
        mMechanism.GetCurrentGameRevenue(out _, out _, out var revenue);
        var row = LevelDataTable.Get(levelId);
        if (row == null)
            return;
        mStars = Utilities.CalcStar(revenue, row, out var progress);
        mScoreProgressBarDstValue = progress;
        mDstCurrentLevelRevenue = revenue;
    }

    public void RefreshCustomerCount()
    {
        var controller = CustomersController.Instance;
        if (controller != null)
            CustomerCountText = controller.displayCustomerCount.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RefreshPuddingCell() => RefreshControls();

    public void SetCountdownFxActive(bool active) => countdownPsGo?.SetActive(active);

    public void Show()
    {
        // Stops the running fade first, or two coroutines would write mAlpha in the same frames.
        if (mFadeRoutine != null)
            StopCoroutine(mFadeRoutine);
        mFadeRoutine = StartCoroutine(FadeTo(true));
    }

    public void Fade()
    {
        // The countdown effect goes off before the fade-out begins, whereas FadeTo turns it on
        // only after a fade-in has finished.
        SetCountdownFxActive(false);
        puddingInvWidget?.ToggleDisable(true, false);
        if (mFadeRoutine != null)
            StopCoroutine(mFadeRoutine);
        mFadeRoutine = StartCoroutine(FadeTo(false));
    }

    private IEnumerator<object?> FadeTo(bool show)
    {
        mLockOperate = true;
        var ip = Interpolator.Create(1f, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            mAlpha = show ? ip.TeaseInOut : ip.InvTeaseInOut;
            yield return null;
        }
        mLockOperate = false;
        if (show)
            SetCountdownFxActive(true);
        mFadeRoutine = null;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        // Closes a share of the gap each frame. At dt 0.02 the share is 0.28; the clamp to 1 keeps
        // a long frame from overshooting.
        mScoreFill += (mScoreProgressBarDstValue - mScoreFill) * Math.Clamp(14 * dt, 0f, 1f);
        var target = mDstCurrentLevelRevenue;
        // A rising score counts up by 20 per second, with the target as upper bound: from 99.9
        // towards 100 at dt 0.02, the step of 0.4 stops at 100.
        if (MathF.Abs(target - mCurrentLevelRevenue) < 0.0001f)
            mCurrentLevelRevenue = target;
        else
            mCurrentLevelRevenue = Math.Clamp(mCurrentLevelRevenue + (target >= mCurrentLevelRevenue ? 20 : -20) * dt, 0f, Math.Max(0f, target));
        mCurrentLevelRevenueToHighlightLerp += (target - mCurrentLevelRevenueToHighlightLerp) * Math.Clamp(17 * dt, 0f, 1f);
        // Stays at full strength while the trailing value is 0.15 or more from the target, then
        // fades in proportion: a gap of 0.06 gives 0.4.
        HighlightAlpha = Math.Min(MathF.Abs(mCurrentLevelRevenueToHighlightLerp - target) / 0.15f, 1f);
    }

    /// <summary>Where the star mark k (1-3) sits along the bar, 0..1.</summary>
    public float StarMark01(int k)
    {
        // Without a row or a positive three-star goal the marks are spaced evenly in thirds, which
        // also avoids dividing by zero.
        var row = LevelDataTable.Get(GameDirector.Instance!.CurrentLevelDataId);
        if (row == null || row.star3Goal <= 0)
            return k / 3f;
        // Marks are fractions of the three-star goal: goals of 100 and 400 put the first mark at
        // 0.25. The float cast keeps that fraction from being cut to 0.
        return k switch
        {
            1 => (float)row.star1Goal / row.star3Goal,
            2 => (float)row.star2Goal / row.star3Goal,
            _ => 1f,
        };
    }
}
