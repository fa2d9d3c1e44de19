/*
 * Runs one guest's visit as a chain of coroutines around a per-frame patience countdown.
 * Initialize sets the orders, FirstShowCoroutine brings the guest to its seat and raises
 * mIsWaiting, and that flag lets Update drain patience and lets the last served dish start a happy
 * leave. CompleteDemand reserves an icon at once, but the order counts as served when the flying
 * dish has landed. Both kinds of leave free the seat, run Checkout, walk out and end in
 * FinishLeave, which returns the object to its pool. mIsLeaving tells a dish still in flight that
 * payment has already begun.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// One guest: walks to its seat, orders up to three dishes, loses patience, receives dishes,
/// pays and leaves smiling or in rage, then goes back to its pool.
/// </summary>
public class Customer : MonoBehaviour
{
    /// <summary>
    /// Patience below this counts as used up and starts the angry leave.
    /// </summary>
    public const float kPatienceEps = 0.001f;
    /// <summary>
    /// Falling below this starts the annoyed animations and sets mRageFlag. The good job effect
    /// needs patience at or above it.
    /// </summary>
    public const float kUnhappyPatienceThreshold = 0.5f;
    public const float kPuddingTutorialPatienceThreshold = 0.2f;
    /// <summary>
    /// Below this the rage effect is switched on, while the guest still waits and can be served.
    /// </summary>
    public const float kRagePatienceThreshold = 0.15f;
    public const float kDemandBoardShowAnimTime = 0.6f;
    public const float kDemandBoardFadeAnimTime = 0.6f;
    /// <summary>
    /// Compared with &gt;=, so a guest at exactly 0.5 still tips.
    /// </summary>
    public const float kGiveTipsPatienceValue = 0.5f;
    public const float kServedPatienceBonus = 0.2f;
    /// <summary>
    /// Scale of the flying dish's canvas: one interface unit is 0.01 world units. The picture's
    /// size is divided by the same number to cancel it.
    /// </summary>
    private const float kFlyingDishPixelsToWorld = 0.01f;

    /// <summary>One demand icon on the board.</summary>
    public sealed class DemandThumbnailInfo
    {
        /// <summary>
        /// Make id of the dish this icon asks for, and the key CompleteDemand matches on. It goes
        /// back to 0 when the dish has landed.
        /// </summary>
        public int cacheDemandId;
        /// <summary>While set the icon is left out of the board's row (hidden).</summary>
        public bool ignoreLayout = true;
        public Transform? iconTransform;
        public SpriteRenderer? demandImage;
        public GameObject? demandCompleteFx;
        /// <summary>
        /// Set as soon as a dish is accepted, so that a second dish cannot claim the same icon
        /// while the first is flying. Initialize clears it for the next visit.
        /// </summary>
        public bool isAnim;
        /// <summary>The icon's scale in the board's row (icons shrink to fit the bubble).</summary>
        public float layoutScale = 1f;
    }

    public int id;
    public SkeletonAnimation? skeleton;
    public Transform? demandBoardTransform;
    public KitchenFillBar? patientBarImage;
    public Gradient? patientBarGradient;
    public DemandThumbnailInfo[] demandThumbnailInfos = [new(), new(), new()];
    /// <summary>
    /// Runs from 1 (content) down to 0. Recovery may push it slightly above 1 before clamping it.
    /// </summary>
    public float patience = 1f;
    public bool enterDirIsLeft;
    public string animWalkIn = "NPC_walk_m_02_01";
    public string animTurnToWait = "NPC_turn_back_straight_m_02_01";
    public string animSmile = "NPC_happy_m_02_01";
    public string animTurnToBack = "NPC_turn_back_opposite_m_02_02";
    public string animTurnToBackSmile = "NPC_turn_back_opposite_m_02_01";
    public string animWaitToRange = "NPC_excess_m_02_01";
    public string animRangeLoop = "NPC_take_offence_m_02_01";
    public string rageSfx = "man_rage";
    public string smileSfx = "man_rage";
    public bool jumpFrameFix;
    public int jumpFrameFixValue = 30;
    public GameObject? rageFx;
    public GameObject? goodJobFx;
    public GameObject? addiDemandBoomFx;

    /// <summary>
    /// Starts as a copy of the orders and is cut down by Checkout to the dishes that were served,
    /// which are the ones paid for.
    /// </summary>
    private List<int> mOriginDemandList = new(4);
    /// <summary>
    /// Orders still open. A dish in flight stays listed until it lands, so an id in this list may
    /// already be spoken for.
    /// </summary>
    private List<int> mDemandList = new(4);
    private float mExcessTimer;
    /// <summary>
    /// True while the guest sits and can be served. Clearing it stops the patience countdown and
    /// keeps TrySmileLeave from starting a second leave.
    /// </summary>
    private bool mIsWaiting;
    private Vector3 mDstTipsPoint;
    private float mPatienceFallSpeed = 0.1f;
    private float mMoveSpeed = 1f;
    /// <summary>
    /// Stays set for the rest of the visit once patience has dropped below 0.5, even if patience
    /// recovers, and so rules out the good job effect.
    /// </summary>
    private bool mRageFlag;
    private bool mPuddingTutorialFlag;
    /// <summary>
    /// Arrival number of the guest. CookingLogic uses it to break ties between guests of equal
    /// patience.
    /// </summary>
    private int mOrderIndex;
    /// <summary>
    /// While this is not null, Update leaves patience to the recovery coroutine.
    /// </summary>
    private Coroutine? mRecoveryPatienceCoroutine;
    private bool mIsLeaving;
    public int tutorialId;
    public bool getReadyImmediately;

    /// <summary>
    /// The argument is true after a happy leave and false after an angry one. OnLeave comes at the
    /// end of the walk out, OnLeaveBegin after payment.
    /// </summary>
    public Action<bool>? OnLeave;
    public Action<bool>? OnLeaveBegin;

    public bool IsWaiting => mIsWaiting;

    /// <summary>True from the start of a leave until the customer is back in its pool.</summary>
    public bool IsLeaving => mIsLeaving;

    public int OrderIndex => mOrderIndex;

    public IReadOnlyList<int> DemandList => mDemandList;

    /// <summary>The demands as rolled (at checkout: the served ones).</summary>
    public IReadOnlyList<int> OriginDemandList => mOriginDemandList;

    public bool RageFlag => mRageFlag;

    public float PatienceFallSpeed => mPatienceFallSpeed;

    /// <summary>The pool this customer's object came from, to give it back after the walk out.</summary>
    internal DefaultPool? HomePool { get; set; }

    protected override void Awake() => mDemandList = new List<int>(4);

    // Each copy of a customer template gets its own demand icons.
    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        var icons = new DemandThumbnailInfo[demandThumbnailInfos.Length];
        // DemandThumbnailInfo is a class, so copying the array alone would leave two guests
        // writing the same order id and flight flag. Plain values are copied, and object
        // references are resolved through the map.
        for (var i = 0; i < icons.Length; i++)
        {
            var src = demandThumbnailInfos[i];
            icons[i] = new DemandThumbnailInfo
            {
                cacheDemandId = src.cacheDemandId,
                ignoreLayout = src.ignoreLayout,
                iconTransform = map.Resolve(src.iconTransform),
                demandImage = map.Resolve(src.demandImage),
                demandCompleteFx = map.Resolve(src.demandCompleteFx),
                isAnim = src.isAnim,
                layoutScale = src.layoutScale,
            };
        }
        demandThumbnailInfos = icons;
    }

    /// <summary>
    /// Clears what the previous visit left behind when the pooled object is switched on again. The
    /// icons' order ids and flight flags are reset in Initialize, which must therefore follow
    /// before the guest is shown.
    /// </summary>
    protected override void OnEnable()
    {
        mDemandList.Clear();
        mExcessTimer = 0;
        mIsWaiting = false;
        mIsLeaving = false;
        patience = 1f;
        mRageFlag = false;
        mPuddingTutorialFlag = false;
        // A handle left over from a visit cut short would make Update return early for good.
        mRecoveryPatienceCoroutine = null;
        rageFx?.SetActive(false);
        goodJobFx?.SetActive(false);
        addiDemandBoomFx?.SetActive(false);
        foreach (var icon in demandThumbnailInfos)
        {
            if (icon.demandImage != null)
                icon.demandImage.sprite = null;
            // Undoes the shrinking to zero that a served icon went through.
            if (icon.iconTransform != null)
                icon.iconTransform.localScale = Vector3.One;
            icon.ignoreLayout = true;
        }
        RefreshBoardLayout();
    }

    public void Initialize(int index, float moveSpeed, float patienceFallSpeed, Action<bool>? onLeave)
    {
        gameObject.name = "customers_" + index;
        mMoveSpeed = moveSpeed;
        mOrderIndex = index;
        OnLeave = onLeave;
        mDemandList.Clear();
        rageFx?.SetActive(false);
        goodJobFx?.SetActive(false);
        mPatienceFallSpeed = patienceFallSpeed;
        SetBar(1f);
        foreach (var icon in demandThumbnailInfos)
        {
            icon.cacheDemandId = 0;
            icon.isAnim = false;
            icon.ignoreLayout = true;
        }

        // The hook may fill the order list itself. If it returns false the orders are rolled, but
        // its patience value, tutorial id and ready flag are used in both cases.
        var byTutorial = KitchenHooks.TryTriggerTutorialOnCustomerIn(this, index, mDemandList, demandThumbnailInfos,
            out tutorialId, out getReadyImmediately, out var tutorialPatience);
        patience = tutorialPatience;
        if (!byTutorial)
            RollDemands();
        // This needs to be a separate copy taken after the orders are complete, because serving
        // removes entries from mDemandList and Checkout compares the two.
        mOriginDemandList = new List<int>(mDemandList);
        RefreshBoardLayout();
        // The board pops in once the customer is seated.
        SetBoardScale(0);
    }

    private void RollDemands()
    {
        var mech = GameMechanism.Instance;
        var controller = CustomersController.Instance;
        if (mech?.OptimizedTableSet == null || controller == null)
            return;
        if (!mech.OptimizedTableSet.CustomerDataDict.TryGetValue(id, out var row))
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagGameplay, "CustomerData row not found: " + id);
            return;
        }
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, string.Format("---- cust id: {0}, tableData.DemandId: {1}", id, row.id));
        var first = RollDemand(row.customerNeed1Menu, controller.DemandRandom1);
        // The fix is set by rolled position, not by dish id. If the first roll gives position 2,
        // the second generator gets -0.5 at position 2, and the third gets it at both earlier
        // positions.
        controller.DemandRandom2.SetExternalProbFix(first, -0.5f);
        var second = RollDemand(row.customerNeed2Menu, controller.DemandRandom2);
        controller.DemandRandom3.SetExternalProbFix(first, -0.5f);
        controller.DemandRandom3.SetExternalProbFix(second, -0.5f);
        RollDemand(row.customerNeed3Menu, controller.DemandRandom3);
        // The generators belong to the controller and are shared by its guests, so fixes left in
        // place would affect the next guest's rolls.
        controller.DemandRandom2.ResetAllExternalProbFix();
        controller.DemandRandom3.ResetAllExternalProbFix();
    }

    /// <summary>
    /// Returns the rolled position, which the caller uses for the fixes, and adds the dish as a
    /// side effect. With the menu [31, 0, 33], position 0 orders dish 31, while position 1 orders
    /// nothing and returns 1.
    /// </summary>
    private int RollDemand(int[] menu, KarmaRandom generator)
    {
        // Nothing is rolled for an empty menu or generator, and the result is 0.
        if (menu.Length == 0 || generator.ElementList.Count == 0)
            return 0;
        var index = generator.Roll();
        if (index < 0 || index >= menu.Length)
            return index;
        var makeId = menu[index];
        if (makeId == 0)
            return index;
        AddDemand(makeId);
        return index;
    }

    /// <summary>Puts a demand on the next free icon (the tutorial hook supplies demands this way).</summary>
    public void AddDemand(int makeId)
    {
        // The number of orders doubles as the index of the next free icon, which holds as long as
        // orders are added before any is served.
        var slot = mDemandList.Count;
        if (slot < demandThumbnailInfos.Length)
        {
            var icon = demandThumbnailInfos[slot];
            icon.cacheDemandId = makeId;
            if (icon.demandImage != null)
                icon.demandImage.sprite = KitchenArt.DemandIcon(makeId);
            icon.ignoreLayout = false;
        }
        mDemandList.Add(makeId);
    }

    // ---- walk in ----

    public IEnumerator<object?> FirstShowCoroutine(Vector3 birthPoint, Vector3 dstPoint, Vector3 dstTipsPoint)
    {
        mDstTipsPoint = dstTipsPoint;
        gameObject.name += "_fs_";
        PlayAnim(animWalkIn, true);
        // True when the seat lies to the right of the start. From X -8 to X 2 the figure keeps
        // scale 1; in the other direction it is mirrored with -1.
        enterDirIsLeft = dstPoint.X > birthPoint.X;
        transform.localScale = new Vector3(enterDirIsLeft ? 1 : -1, 1, 1);
        // Skips the walk and the pop of the board: the guest is placed on the seat with the board
        // at full size.
        if (getReadyImmediately)
        {
            transform.position = dstPoint;
            PlayAnim(animSmile, true);
            SkeletalJumpFrameTryFix();
            SetBoardScale(0);
            SetBoardScale(1);
            yield return null;
        }
        else
        {
            transform.position = birthPoint;
            var duration = Utilities.CalcTimeBySpeed(mMoveSpeed, birthPoint, dstPoint);
            var walk = Interpolator.Create(duration, EZovTimeType.P0GameMechanism);
            while (walk.IsContinue)
            {
                transform.position = Vector3.Lerp(birthPoint, dstPoint, walk.T);
                yield return null;
            }
            yield return null;
            PlayAnim(animSmile, true);
            SkeletalJumpFrameTryFix();
            SetBoardScale(0);
            var pop = Interpolator.Create(kDemandBoardShowAnimTime, EZovTimeType.P0Game);
            while (pop.IsContinue)
            {
                SetBoardScale(pop.T);
                yield return null;
            }
        }
        // Removes the mirroring used for the walk. The demand board may be part of the same
        // hierarchy, so a seated guest should not stay flipped.
        transform.localScale = Vector3.One;
        // From here on patience falls and CookingLogic.TryDeliver considers this guest.
        mIsWaiting = true;
        // Started after the guest is seated, then cleared so that it plays once.
        if (tutorialId > 0)
        {
            KitchenHooks.TryPlayTutorial(tutorialId);
            tutorialId = 0;
        }
    }

    // ---- patience ----

    protected override void Update()
    {
        if (!mIsWaiting || mRecoveryPatienceCoroutine != null)
            return;
        // At a fall speed of 0.1 a full bar lasts 10 seconds of mechanism time and passes the 0.5
        // mark after 5.
        patience = Math.Max(0f, patience - ZovTime.GameMechanismDeltaTime * mPatienceFallSpeed);
        // The current animation serves as the state here: smile changes to the annoyed transition,
        // and after about a second to the offended loop. Any other animation is left to run.
        if (patience < kUnhappyPatienceThreshold)
        {
            var current = CurrentAnim();
            if (current == animWaitToRange)
            {
                if (mExcessTimer > 0)
                    mExcessTimer -= ZovTime.GameDeltaTime;
                if (mExcessTimer <= 0)
                    PlayAnim(animRangeLoop, true);
            }
            else if (current == animSmile)
            {
                PlayAnim(animWaitToRange, false);
                mExcessTimer = 1f;
            }
            mRageFlag = true;
        }
        // The flag limits the hook to one call per visit, even if patience recovers and falls
        // again.
        if (patience < kPuddingTutorialPatienceThreshold && !mPuddingTutorialFlag)
        {
            KitchenHooks.PlayTutorialOnFirstReachUnhappyPatienceThreshold(this);
            mPuddingTutorialFlag = true;
        }
        // While the begin-level hook holds, patience rests at 0 and the guest stays. Otherwise
        // mIsWaiting is cleared first, so the next Update cannot start another leave.
        if (patience < kPatienceEps && !KitchenHooks.IsBeginLevel)
        {
            mIsWaiting = false;
            StartCoroutine(RageLeaveCoroutine());
        }
        UpdatePatienceBar();
        if (patience < kRagePatienceThreshold && rageFx != null && !rageFx.activeSelf)
            rageFx.SetActive(true);
    }

    public void UpdatePatienceBar() => SetBar(patience);

    /// <summary>
    /// The colour is taken from the fill amount read back from the bar, so the two agree. Without a
    /// gradient the bar is white.
    /// </summary>
    private void SetBar(float fill)
    {
        if (patientBarImage == null)
            return;
        patientBarImage.fillAmount = fill;
        patientBarImage.color = patientBarGradient?.Evaluate(patientBarImage.fillAmount) ?? Color.white;
    }

    // ---- serving ----

    public bool CompleteDemand(GameplayZovItem dish, Action onSuccess)
    {
        // True means the dish was accepted, not yet served. onSuccess runs when flight and icon
        // animation are over, roughly 0.7 to 0.8 seconds later, and is not called if the guest has
        // begun to leave by then.
        ArgumentNullException.ThrowIfNull(dish);
        foreach (var icon in demandThumbnailInfos)
        {
            // With two orders for dish 31, the first dish takes the first icon and the second dish
            // the other; a third is refused because both are reserved.
            if (icon.isAnim || icon.cacheDemandId != dish.makeDataId)
                continue;
            icon.isAnim = true;
            StartCoroutine(DishFlightCoroutine(dish, icon, onSuccess));
            return true;
        }
        return false;
    }

    private IEnumerator<object?> DishFlightCoroutine(GameplayZovItem dish, DemandThumbnailInfo icon, Action onSuccess)
    {
        var start = dish.transform.position;
        // The real dish is hidden and a copy of its icon flies instead. The start position must be
        // read before the dish is parked far away, where it stays alive until it is delivered or
        // returned.
        KitchenArt.SetImagesEnabled(dish.gameObject, false);
        var root = icon.iconTransform != null ? Root(icon.iconTransform) : transform;
        var fx = NewFlyingDish(root, icon.demandImage?.sprite, out var picture);
        fx.transform.position = start;
        dish.transform.position = new Vector3(9999, 9999, 9999);

        var target = icon.iconTransform != null ? icon.iconTransform.position : transform.position;
        // Distance over 60, held between 0.3 and 0.4 seconds: 12 units would give 0.2 and become
        // 0.3, 21 units give 0.35, and 30 units would give 0.5 and become 0.4.
        var time = Math.Clamp(Vector3.Distance(start, target) / 60f, 0.3f, 0.4f);
        var flight = Interpolator.Create(time, EZovTimeType.P0Game);
        while (flight.IsContinue)
        {
            // Read again each frame, because the icon can move when another dish lands and the row
            // is laid out anew.
            target = icon.iconTransform != null ? icon.iconTransform.position : transform.position;
            fx.transform.position = Vector3.Lerp(start, target, flight.T);
            yield return null;
        }
        GameplayZovItem.PlaySfx("extraSound13");
        // Runs beside the icon's own animation, so the flying picture and the icon shrink
        // together.
        StartCoroutine(ShrinkAndDestroy(picture, fx, 0.4f));
        yield return IconCompleteCoroutine(dish, icon, onSuccess);
    }

    private static Transform Root(Transform t)
    {
        var r = t;
        while (r.parent != null)
            r = r.parent;
        return r;
    }

    /// <summary>
    /// The dish's picture on its way to the order: on a world canvas of its own, ordered over the
    /// kitchen's (a downloaded restaurant's machines are interface images on a world canvas, drawn
    /// after every sprite), and under the screen-space HUD, panels and tutorial.
    /// </summary>
    private static GameObject NewFlyingDish(Transform parent, Sprite? sprite, out Transform picture)
    {
        var fx = new GameObject("dyna_demandImage_fx") { layer = 6 };
        fx.transform.SetParent(parent, false);
        var canvas = fx.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.overrideSorting = true;
        canvas.sortingOrder = KitchenArt.kSortFlyingDish;
        fx.transform.localScale = new Vector3(kFlyingDishPixelsToWorld, kFlyingDishPixelsToWorld, 1);
        var go = new GameObject("image", typeof(RectTransform)) { layer = 6 };
        go.transform.SetParent(fx.transform, false);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        var rt = (RectTransform)go.transform;
        if (sprite != null)
        {
            rt.pivot = sprite.pivot;
            // A sprite 100 pixels wide at 100 pixels per unit gets a width of 100, which the
            // canvas scale of 0.01 turns into 1 unit, the width it would have as a sprite.
            rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height) / (sprite.pixelsPerUnit * kFlyingDishPixelsToWorld);
        }
        rt.anchoredPosition = Vector2.Zero;
        picture = go.transform;
        return fx;
    }

    private static IEnumerator<object?> ShrinkAndDestroy(Transform shrunk, GameObject go, float duration)
    {
        var ip = Interpolator.Create(duration, EZovTimeType.P0Game);
        // The picture hangs under the board's root and can be destroyed with it, hence the check
        // before each step and before the final destroy.
        while (ip.IsContinue && go.IsAlive())
        {
            shrunk.localScale = Vector3.One * (1 - ip.TeaseInOut);
            yield return null;
        }
        if (go.IsAlive())
            EngineObject.Destroy(go);
    }

    private IEnumerator<object?> IconCompleteCoroutine(GameplayZovItem dish, DemandThumbnailInfo icon, Action onSuccess)
    {
        icon.demandCompleteFx?.SetActive(true);
        var ip = Interpolator.Create(0.4f, EZovTimeType.P0Game);
        while (ip.IsContinue)
        {
            // Shrinks from the icon's scale in the row, so an icon shown at 0.8 does not jump to
            // full size first.
            if (icon.iconTransform != null)
                icon.iconTransform.localScale = Vector3.One * (icon.layoutScale * (1 - ip.TeaseInOut));
            yield return null;
        }
        // The icon must be marked hidden before the layout runs, so that the remaining icons close
        // the gap.
        icon.ignoreLayout = true;
        RefreshBoardLayout();
        // Takes out one matching entry, so a second order for the same dish stays open. The id is
        // cleared afterwards because it is needed here.
        mDemandList.Remove(icon.cacheDemandId);
        icon.cacheDemandId = 0;
        if (mIsLeaving)
        {
            // The customer began to leave while the dish was on its way: it has paid already, so the
            // dish is not a delivery. It goes back to the kitchen when its place is still free.
            ReturnDishToKitchen(dish);
            yield break;
        }
        // The bonus comes before the leave so that it counts for the tip: a guest at 0.35 rises to
        // 0.55 and passes the 0.5 limit. The sum is capped at 1.
        patience = Math.Min(1f, patience + kServedPatienceBonus);
        UpdatePatienceBar();
        TrySmileLeave();
        onSuccess();
    }

    private static void ReturnDishToKitchen(GameplayZovItem dish)
    {
        if (!dish.IsAlive())
            return;
        var parent = dish.Parent;
        var index = GameplayZovItem.SearchChildrenIndex(parent, dish);
        // The dish is no longer among its parent's children, so there is no place to return it to.
        if (index < 0)
        {
            EngineObject.Destroy(dish.gameObject);
            return;
        }
        // TryDeliver marked the dish for destruction when it was accepted. Returning it means
        // undoing that mark, the parking far away and the hidden images.
        dish.ClearDestroyMark();
        dish.SetToNewParent(parent!, index);
        KitchenArt.SetImagesEnabled(dish.gameObject, true);
    }

    public void TrySmileLeave()
    {
        // Called after each landed dish, but acts when the last order is gone and no leave has
        // begun.
        if (!mIsWaiting || mDemandList.Count > 0)
            return;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer, ZovLog.GetMethodNameStringFormat(nameof(TrySmileLeave)) + " customer id: " + id);
        StartCoroutine(SmileLeaveCoroutine());
    }

    // ---- leaving ----

    public IEnumerator<object?> SmileLeaveCoroutine()
    {
        var controller = CustomersController.Instance;
        var leavePoint = controller != null ? controller.GetLeavePoint(this) : transform.position;
        if (!string.IsNullOrEmpty(smileSfx))
            GameplayZovItem.PlaySfx(smileSfx);
        // Set before Checkout, which can last several frames, so that a dish landing meanwhile is
        // returned and not counted as served.
        mIsLeaving = true;
        // The seat is released before Checkout, which asks the controller whether any seat is
        // still taken. The pool it returns is kept for FinishLeave; without one the earlier
        // HomePool stays.
        HomePool = controller?.ReleaseInSlotCustomer(this) ?? HomePool;
        mIsWaiting = false;
        yield return Checkout();
        // Shown to a guest who was not annoyed at any time in the visit and whose patience is
        // still at least half.
        if (!mRageFlag && goodJobFx != null && !goodJobFx.activeSelf && patience >= kUnhappyPatienceThreshold)
            goodJobFx.SetActive(true);
        OnLeaveBegin?.Invoke(true);
        gameObject.name += "_smileLeave";
        Face(leavePoint);
        var shrink = Interpolator.Create(kDemandBoardFadeAnimTime, EZovTimeType.P0Game);
        while (shrink.IsContinue)
        {
            SetBoardScale(0.8f * (1 - shrink.T));
            yield return null;
        }
        PlayAnim(animTurnToBackSmile, false);
        yield return CoroutineHelper.WaitForSecondsCoroutine(0.4f, EZovTimeType.P0Game, false);
        yield return WalkOut(leavePoint);
        FinishLeave(true);
    }

    public IEnumerator<object?> RageLeaveCoroutine()
    {
        mIsWaiting = false;
        mIsLeaving = true;
        gameObject.name += "_RageLeave";
        if (!string.IsNullOrEmpty(rageSfx))
            GameplayZovItem.PlaySfx(rageSfx);
        var controller = CustomersController.Instance;
        HomePool = controller?.ReleaseInSlotCustomer(this) ?? HomePool;
        // An angry guest still pays for the dishes that landed. When patience has run out, the
        // amount carries no tip.
        yield return Checkout();
        var director = GameDirector.Instance!;
        if (director.CurrentWorldMapId == 101 && director.CurrentLevelDataId == 109 && !KitchenHooks.GuideIsMarked(19010) && mOrderIndex == 0)
            KitchenHooks.ProcessGuide(19010, false, true, 19010, false);
        OnLeaveBegin?.Invoke(false);
        if (KitchenHooks.GetIsCustomerRageLeaveTriggerWaitCallEnd(mOrderIndex))
            KitchenHooks.RaiseSpecifiedCustomerLeave();
        var leavePoint = controller != null ? controller.GetLeavePoint(this) : transform.position;
        Face(leavePoint);
        PlayAnim(animTurnToBack, false);
        var shrink = Interpolator.Create(kDemandBoardFadeAnimTime, EZovTimeType.P0Game);
        while (shrink.IsContinue)
        {
            SetBoardScale(1 - shrink.T);
            yield return null;
        }
        yield return WalkOut(leavePoint);
        FinishLeave(false);
    }

    /// <summary>
    /// Mirrors the figure when the point lies to its left: standing at X 3 and leaving to X -8
    /// gives -1.
    /// </summary>
    private void Face(Vector3 point) => transform.localScale = new Vector3(transform.position.X > point.X ? -1 : 1, 1, 1);

    private IEnumerator<object?> WalkOut(Vector3 leavePoint)
    {
        PlayAnim(animWalkIn, true);
        SkeletalJumpFrameTryFix();
        var from = transform.position;
        var walk = Interpolator.Create(Utilities.CalcTimeBySpeed(mMoveSpeed, from, leavePoint), EZovTimeType.P0Game);
        while (walk.IsContinue)
        {
            transform.position = Vector3.Lerp(from, leavePoint, walk.T);
            yield return null;
        }
    }

    private void FinishLeave(bool served)
    {
        // The message and the callback go out while the guest is still active, before the object
        // returns to the pool and may be reused.
        MessageManager.Instance.Dispatch(MessageConstant.kCustomerLeave, [id, served ? 1 : 0]);
        OnLeave?.Invoke(served);
        var pool = HomePool;
        HomePool = null;
        if (pool != null)
            pool.TakeBackItem(gameObject);
        else
            gameObject.SetActive(false);
    }

    public IEnumerator<object?> Checkout()
    {
        // Strikes the unserved orders, going backwards so that RemoveAt does not shift entries
        // still to be checked. With orders [31,32,31] and [31] still open, the last entry goes and
        // [31,32] is paid. The open list is used up on the way.
        for (var i = mOriginDemandList.Count - 1; i >= 0; i--)
        {
            var makeId = mOriginDemandList[i];
            if (mDemandList.Remove(makeId))
                mOriginDemandList.RemoveAt(i);
        }
        var mech = GameMechanism.Instance;
        var price = 0;
        foreach (var makeId in mOriginDemandList)
            price += Utilities.GetFoodPriceByIngredient(makeId, true);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer,
            string.Format("Checkout, price: {0}, served count: {1}", price, mOriginDemandList.Count));
        var extra = 0;
        // A guest who received nothing leaves no pile and sends no money message. The same holds
        // while guide 20010 is current.
        if (price > 0 && KitchenHooks.LegacyGuideCurrentId != 20010)
        {
            var tipsParent = CustomersController.Instance?.tipsParent;
            var pile = Utilities.ResourceInstantiate(Tips.kResourcePath, tipsParent, true);
            var tips = patience >= kGiveTipsPatienceValue ? Utilities.CalcTips(price) : 0f;
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer,
                string.Format("Checkout, patience: {0}, name: {1}", patience, gameObject.name));
            if (pile != null)
            {
                pile.transform.position = mDstTipsPoint;
                pile.transform.localScale = Vector3.One;
                pile.GetComponent<Tips>()?.Initialize(price, tips);
            }
            else if (mech != null)
            {
                // No pile to fly: the money still reaches the level.
                mech.currentLevelGold.Value += price;
                mech.currentLevelTips.Value += tips;
            }
            MessageManager.Instance.Dispatch(MessageConstant.kTakeCustomerMoney, [price, tips]);
            // Rounded up to whole money for the star check: a price of 20 with a tip of 1.5 gives
            // 22.
            extra = (int)MathF.Ceiling(tips + price);
        }
        var stars = mech != null ? mech.GetCurrentGameStar(null, extra) : 0;
        var controller = CustomersController.Instance;
        // A customer who walks out after the level has ended (while the next scene loads) is not the level's last.
        if (stars <= 2 && mech is { GameIsStart: true } && controller != null && !controller.AnySeatTaken() && controller.RemainCustomerCountInQueue == 0
            && KitchenHooks.PlayTutorialOnCustomerAllLeftAndNotReach3Stars())
        {
            // The guest's leave is held up for both waits, one after the other and each on its own
            // clock.
            yield return CoroutineHelper.WaitForSecondsCoroutine(1f, EZovTimeType.P0GameMechanism, false);
            yield return CoroutineHelper.WaitForSecondsCoroutine(1f, EZovTimeType.P2MenuSetting, false);
        }
        yield return null;
    }

    // ---- pudding ----

    public void RecoveryPatience()
    {
        // Returning to the smile also resets the annoyed sequence, which starts from that
        // animation when patience falls below half again.
        PlayAnim(animSmile, true);
        // A second recovery replaces the running one, so two coroutines do not raise patience
        // together.
        if (mRecoveryPatienceCoroutine != null)
            StopCoroutine(mRecoveryPatienceCoroutine);
        mRecoveryPatienceCoroutine = null;
        mRecoveryPatienceCoroutine = StartCoroutine(RecoveryPatienceCoroutine());
    }

    private IEnumerator<object?> RecoveryPatienceCoroutine()
    {
        yield return CoroutineHelper.WaitForSecondsCoroutine(1.6f, EZovTimeType.P2MenuSetting, false);
        var acc = 0f;
        // The rise speeds up, from 0.8 per second at the start. From empty it takes about 1.1
        // seconds to pass 1, and the overshoot is clamped afterwards.
        while (patience <= 1f)
        {
            var d = Time.deltaTime * 0.4f;
            patience += d * (acc + 2f);
            acc += d;
            UpdatePatienceBar();
            yield return null;
        }
        patience = Math.Clamp(patience, 0f, 1f);
        UpdatePatienceBar();
        // Patience rests at full for one more second; clearing the handle then lets Update drain
        // it again.
        yield return CoroutineHelper.WaitForSecondsCoroutine(1f, EZovTimeType.P0Game, false);
        mRecoveryPatienceCoroutine = null;
    }

    public void ForceComplete()
    {
        mIsWaiting = false;
        // With no open orders left, Checkout strikes nothing and the guest pays for all it
        // ordered.
        mDemandList.Clear();
        foreach (var icon in demandThumbnailInfos)
            MessageManager.Instance.Dispatch(MessageConstant.kFoodDeliver, [id, icon.cacheDemandId]);
        // Started directly, because TrySmileLeave does nothing once mIsWaiting is false.
        StartCoroutine(SmileLeaveCoroutine());
    }

    public void SkeletalJumpFrameTryFix()
    {
        if (!jumpFrameFix || skeleton == null)
            return;
        // Advances the animation just set by many small steps within one frame; the default of 30
        // steps skips its first 0.3 seconds.
        for (var i = 0; i < jumpFrameFixValue; i++)
            skeleton.Update(0.01f);
    }

    // ---- looks ----

    private void PlayAnim(string name, bool loop) => skeleton?.AnimationState.SetAnimation(0, name, loop);

    /// <summary>
    /// Null without a skeleton, so the annoyed sequence in Update does not advance, while patience
    /// and leaving work as usual.
    /// </summary>
    private string? CurrentAnim() => skeleton?.AnimationName(0);

    private void SetBoardScale(float s)
    {
        if (demandBoardTransform != null)
            demandBoardTransform.localScale = new Vector3(s, s, 1);
    }

    /// <summary>Lays the shown icons out in one centred row; hidden ones are switched off.</summary>
    internal void RefreshBoardLayout() => KitchenArt.LayoutDemandBoard(this);
}
