/*
 * Shows the day's quests, their points bar and the final gift, and passes claims and ad swaps on
 * to DailyQuestManager. Awake starts two coroutines: one builds the rows, the other rewrites the
 * countdown every second. The rows' buttons call back into the panel, which asks the manager and
 * then calls Refresh to redraw rows and points. RefreshTodayQuestProgress sets the bar's target,
 * while Update eases the shown value towards it and starts the milestone animations as it passes
 * them. BuildTemplate creates the tree, whose node names the gift's animation clips rely on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// Today's five quests with their claims and ad swaps, the day's points bar with its milestones,
/// the final gift at 100 points and the time to the next daily refresh.
/// </summary>
public class DailyQuestPanel : ZovPanelBase
{
    /// <summary>
    /// Shorter than the row's kEntryTime of 0.5 s, so up to four rows are sliding in at once.
    /// </summary>
    public const float kRowInterval = 0.15f;
    public const float kMileStoneAnimTime = 0.8f;
    /// <summary>
    /// The size at which a marker's animation ends; the template builds the markers at 12.
    /// </summary>
    public const float kMileStoneSize = 18f;
    public const string kAnim1 = "Anim1";
    public const string kAnimReset = "AnimReset";
    public const string kAdPlacement = "daily_quest";

    public Button? backBtn;
    public Button? getRewardBtn;
    public Text? timeText;
    public Image? totalProgressImage;
    public Text? totalProgressText;
    public GameObject? giftColorizeGo;
    public GameObject? giftGrayGo;
    public GameObject? giftDrawedGo;
    public Image? mileStonePoint20;
    public Image? mileStonePoint40;
    public Image? mileStonePoint60;
    public Image? mileStonePoint80;
    public AnimationCurve mileStoneAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>
    /// The tips and the question mark take turns: a click on the gift shows one and hides the
    /// other.
    /// </summary>
    public GameObject? dailyQuestTipsGo;
    public GameObject? questionMark;
    public Transform? itemParent;
    public DailyQuestPanelItem? itemTemplate;
    public GameObject? rewardRedPoint;
    public Animator? animator;

    /// <summary>
    /// One-shot flags, one per marker. They are not cleared while the panel lives, so a marker does
    /// not animate a second time.
    /// </summary>
    private bool mMileStonePoint20AnimFlag;
    private bool mMileStonePoint40AnimFlag;
    private bool mMileStonePoint60AnimFlag;
    private bool mMileStonePoint80AnimFlag;
    /// <summary>
    /// The frame of the last accepted click on the gift, which Update compares with the current
    /// frame. The starting value of -1 matches no real frame.
    /// </summary>
    private int mClickFinalRewardBtnFrame = -1;
    private List<DailyQuestPanelItem> mItemsList = new(32);
    /// <summary>
    /// The fill the bar is heading for, from 0 to 1 for a count of zero or more. mTotalProcessValue
    /// below is the fill shown now, and Update closes the gap between them.
    /// </summary>
    private float mDstTotalProcessValue;
    private float mTotalProcessValue;

    public IReadOnlyList<DailyQuestPanelItem> Items => mItemsList;

    /// <summary>The bar's shown fill (it eases towards its target each frame).</summary>
    public float ShownProgress => mTotalProcessValue;

    public float TargetProgress => mDstTotalProcessValue;

    protected override void Awake()
    {
        base.Awake();
        mItemsList = new List<DailyQuestPanelItem>(32);
        backBtn?.onClick.AddListener(FadeAndDestroy);
        getRewardBtn?.onClick.AddListener(OnGetFinalRewardBtnClicked);
        // An ad's result may change what the rows show, so each such message triggers a Refresh;
        // its arguments are ignored.
        MessageManager.Instance.Subscribe(MessageConstant.kShowAdCallback, OnShowAdCallback);
        StartCoroutine(CountdownRoutine());
        // Unlike the achievement panel, this one fills itself from Awake and needs no call from
        // outside.
        StartCoroutine(Initialize());
    }

    /// <summary>
    /// Undoes what Awake registered. A subscription left behind would go on calling a destroyed
    /// panel.
    /// </summary>
    protected override void OnDestroy()
    {
        MessageManager.Instance.Unsubscribe(MessageConstant.kShowAdCallback, OnShowAdCallback);
        backBtn?.onClick.RemoveListener(FadeAndDestroy);
        getRewardBtn?.onClick.RemoveListener(OnGetFinalRewardBtnClicked);
        base.OnDestroy();
    }

    private void OnShowAdCallback(object?[]? args) => Refresh();

    private IEnumerator Initialize()
    {
        var storage = GameStorage.Instance;
        // Without storage there are no points to show, so the panel stays without rows.
        if (storage == null)
            yield break;
        // Passing true puts the bar straight at the stored total, so opening the panel does not
        // make it climb from empty.
        RefreshTodayQuestProgress(true);
        // Clears the rows of an earlier run; one that is already destroyed is skipped.
        foreach (var old in mItemsList)
            if (old.IsAlive())
                Destroy(old.gameObject);
        mItemsList.Clear();
        var taken = storage.hasGottenTodayQuestReward.Value;
        questionMark?.SetActive(!taken);
        // This is the manager's own array, and OrderToday rearranges it in place.
        var today = DailyQuestManager.Instance.todayDailyQuests;
        OrderToday(today);
        // For whole points this means below the final total. At or above the total, the refresh
        // above has already played the still state, so the gift sways just while points are
        // missing.
        if (!taken && storage.todayDailyQuestNum.Value <= DailyQuestManager.kFinalRewardPoints - 1)
            Play(kAnim1);
        // A copy, because the waits below spread the loop over many frames and the manager's array
        // may change in between; the rows follow the order fixed here.
        foreach (var quest in today.ToArray())
        {
            // An empty slot is passed over without a wait, so it leaves no pause in the rhythm of
            // the rows.
            if (quest == null || itemTemplate == null || itemParent == null)
                continue;
            var item = Instantiate(itemTemplate, itemParent);
            item.gameObject.SetActive(true);
            // The row gets the panel's handlers for its buttons, so the decision to claim or swap
            // is made in one place.
            item.Initialize(quest, this, OnDailyQuestItemGoBtnClicked, OnDailyQuestItemAdRefreshBtnClicked, OnDailyQuestItemDrawRewardClicked);
            mItemsList.Add(item);
            yield return CoroutineHelper.WaitForSecondsCoroutine(kRowInterval, EZovTimeType.P2MenuSetting, false);
        }
    }

    /// <summary>Completed and not claimed first, then still counting, then claimed; empty slots last. In place.</summary>
    public static void OrderToday(AbstractDailyQuest?[] today)
    {
        // The order of the tests matters. Null comes first so that no flag is read from an empty
        // slot, and claimed comes before completed because a claimed quest would otherwise count
        // as claimable.
        static int Group(AbstractDailyQuest? q) => q == null ? 3 : q.isAcqReward ? 2 : q.isCompleted ? 0 : 1;
        // The index as second key keeps equals in their earlier order. Counting, empty, claimed,
        // completed have groups 1, 3, 2, 0 and come out as completed, counting, claimed, empty.
        var ordered = today.Select((q, i) => (q, i)).OrderBy(x => Group(x.q)).ThenBy(x => x.i).Select(x => x.q).ToArray();
        // Written back into the same array, so the manager works with the new order too.
        Array.Copy(ordered, today, today.Length);
    }

    /// <summary>
    /// Redraws the rows where they stand; a claimed row does not move to the end until the rows are
    /// built again. The test for being alive matters because an ad's callback can arrive after the
    /// panel has closed.
    /// </summary>
    public void Refresh()
    {
        if (!this.IsAlive())
            return;
        foreach (var item in mItemsList)
            if (item.IsAlive())
                item.Refresh();
        // Passing false leaves the shown fill alone, so newly earned points make the bar glide up
        // in Update.
        RefreshTodayQuestProgress(false);
    }

    /// <summary>
    /// Turns the stored points into the bar's target, the text and the gift's state. With a total
    /// of 100, 65 points give 0.65 and "65/100", while 120 points are capped to a full bar and
    /// "100/100".
    /// </summary>
    public void RefreshTodayQuestProgress(bool immediateTotalProgressImage)
    {
        var storage = GameStorage.Instance;
        if (storage == null)
            return;
        var points = storage.todayDailyQuestNum.Value;
        var p = Math.Min(points, DailyQuestManager.kFinalRewardPoints);
        mDstTotalProcessValue = p / (float)DailyQuestManager.kFinalRewardPoints;
        if (immediateTotalProgressImage)
        {
            mTotalProcessValue = mDstTotalProcessValue;
            ProgressTemplates.SetFill(totalProgressImage, mTotalProcessValue);
        }

        if (totalProgressText != null)
            totalProgressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", p, DailyQuestManager.kFinalRewardPoints);
        dailyQuestTipsGo?.SetActive(false);
        var taken = storage.hasGottenTodayQuestReward.Value;
        // One of the three gift pictures is shown: grey below the total, coloured with the red dot
        // once it can be claimed, opened once taken.
        if (points >= DailyQuestManager.kFinalRewardPoints)
        {
            giftColorizeGo?.SetActive(!taken);
            giftDrawedGo?.SetActive(taken);
            giftGrayGo?.SetActive(false);
            rewardRedPoint?.SetActive(!taken);
            // Stops a sway that Initialize may have started while points were still missing.
            Play(kAnimReset);
        }
        else
        {
            giftColorizeGo?.SetActive(false);
            giftDrawedGo?.SetActive(false);
            giftGrayGo?.SetActive(true);
            rewardRedPoint?.SetActive(false);
        }
    }

    /// <summary>
    /// Starts the state from its beginning; a missing animator or an unknown state name is ignored.
    /// </summary>
    private void Play(string state)
    {
        if (animator != null && animator.HasState(state))
            animator.Play(state, 0, 0f);
    }

    /// <summary>The gift: below 100 points it opens or closes the tips; at 100 it grants the final reward once.</summary>
    public void OnGetFinalRewardBtnClicked()
    {
        var storage = GameStorage.Instance;
        // Once the gift is taken, a click does nothing, and the tips no longer open either.
        if (storage == null || storage.hasGottenTodayQuestReward.Value)
            return;
        // Recorded before the tips are switched, so that Update can tell this click from one made
        // elsewhere.
        mClickFinalRewardBtnFrame = Time.frameCount;
        if (storage.todayDailyQuestNum.Value < DailyQuestManager.kFinalRewardPoints)
        {
            if (dailyQuestTipsGo != null)
            {
                var show = !dailyQuestTipsGo.activeSelf;
                dailyQuestTipsGo.SetActive(show);
                questionMark?.SetActive(!show);
            }

            return;
        }

        // No Refresh follows on this path, so the gift is switched to its taken look by hand, with
        // the same end state that RefreshTodayQuestProgress gives for a full bar and a taken gift.
        rewardRedPoint?.SetActive(false);
        giftDrawedGo?.SetActive(true);
        giftColorizeGo?.SetActive(false);
        questionMark?.SetActive(false);
        DailyQuestManager.Instance.TryClaimFinalReward(popupUi: true);
    }

    public void OnDailyQuestItemGoBtnClicked(DailyQuestPanelItem item)
    {
    }

    /// <summary>A claim: the quest's points, once, then the panel shows them.</summary>
    public void OnDailyQuestItemDrawRewardClicked(DailyQuestPanelItem item)
    {
        // The manager decides whether the claim counts. If it refuses, there is no sound and no
        // redraw.
        if (item.dailyQuestObject == null || !DailyQuestManager.Instance.ClaimQuest(item.dailyQuestObject))
            return;
        AudioManager.Instance?.PlaySfx("extraSound6");
        Refresh();
    }

    /// <summary>A rewarded ad swaps the row's quest for one of another task type; a failed or missing ad changes nothing.</summary>
    public void OnDailyQuestItemAdRefreshBtnClicked(DailyQuestPanelItem item)
    {
        // Kept in a local because the ad's callback runs later, when the row may show another
        // quest or be gone.
        var quest = item.dailyQuestObject;
        if (quest == null)
            return;
        GameDirector.Instance?.ShowAd(3, kAdPlacement, success =>
        {
            if (!success)
                return;
            // The manager replaces the quest through the ref argument. A separate variable keeps
            // the old quest for the comparison below.
            var swapped = quest;
            DailyQuestManager.Instance.RefreshOneQuest(ref swapped);
            // The new quest goes to the row just if the row is alive and still shows the quest the
            // ad was watched for. The Refresh below then draws it.
            if (item.IsAlive() && ReferenceEquals(item.dailyQuestObject, quest))
                item.dailyQuestObject = swapped;
            Refresh();
        }, true);
    }

    protected override void Update()
    {
        // Moves by a share of the remaining gap: at 60 frames a second 6 * deltaTime is 0.1, so a
        // gap of 0.5 shrinks by 0.05 in the first frame. The clamp stops a frame longer than a
        // sixth of a second from overshooting the target.
        mTotalProcessValue += (mDstTotalProcessValue - mTotalProcessValue) * Math.Clamp(6f * Time.deltaTime, 0f, 1f);
        ProgressTemplates.SetFill(totalProgressImage, mTotalProcessValue);

        // The limits sit just below 0.2, 0.4 and 0.6 because the easing creeps up on its target
        // and may not reach it exactly: with 20 points the fill approaches 0.2. The else-if chain
        // starts one of these markers per frame, so a bar that opens at 0.65 sets off 20, 40 and
        // 60 in three successive frames.
        if (mTotalProcessValue > 0.1999f && !mMileStonePoint20AnimFlag)
        {
            mMileStonePoint20AnimFlag = true;
            StartCoroutine(MileStoneAnim(mileStonePoint20));
        }
        else if (mTotalProcessValue > 0.3999f && !mMileStonePoint40AnimFlag)
        {
            mMileStonePoint40AnimFlag = true;
            StartCoroutine(MileStoneAnim(mileStonePoint40));
        }
        else if (mTotalProcessValue > 0.5999f && !mMileStonePoint60AnimFlag)
        {
            mMileStonePoint60AnimFlag = true;
            StartCoroutine(MileStoneAnim(mileStonePoint60));
        }

        // Stands outside the chain, so this marker can start in the same frame as another: at 0.85
        // the first frame starts both 20 and 80.
        if (mTotalProcessValue > 0.7999f && !mMileStonePoint80AnimFlag)
        {
            mMileStonePoint80AnimFlag = true;
            StartCoroutine(MileStoneAnim(mileStonePoint80));
        }

        // Releasing the mouse anywhere closes the tips, except in the frame in which the gift's
        // click was handled; otherwise the click that opened them would close them at once.
        if (Input.GetMouseButtonUp(0) && dailyQuestTipsGo != null && dailyQuestTipsGo.activeSelf && Time.frameCount != mClickFinalRewardBtnFrame)
        {
            dailyQuestTipsGo.SetActive(false);
            questionMark?.SetActive(true);
        }
    }

    /// <summary>Which milestone markers have started their animation (20, 40, 60, 80).</summary>
    public bool[] MileStonesStarted => [mMileStonePoint20AnimFlag, mMileStonePoint40AnimFlag, mMileStonePoint60AnimFlag, mMileStonePoint80AnimFlag];

    /// <summary>
    /// Grows one marker and makes it more opaque, one step per frame, then leaves it that way. A
    /// missing marker ends the coroutine at once.
    /// </summary>
    private IEnumerator MileStoneAnim(Image? marker)
    {
        if (marker == null)
            yield break;
        var rt = marker.rectTransform;
        // Starting from the marker's present values avoids a jump: a marker from the template goes
        // from size 12 to 18 and from alpha 0.45 to 0.8.
        var startSize = rt.sizeDelta;
        var startAlpha = marker.color.a;
        var ip = Interpolator.Create(kMileStoneAnimTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            var a = Math.Clamp(mileStoneAnimCurve.Evaluate(ip.TeaseInOut), 0f, 1f);
            rt.sizeDelta = Vector2.Lerp(startSize, new Vector2(kMileStoneSize, kMileStoneSize), a);
            marker.color = new Color(1f, 1f, 1f, Mathf.Lerp(startAlpha, 0.8f, a));
            yield return null;
        }
    }

    /// <summary>
    /// The time to the next refresh, the midnight after the day of the last reset, as "hh:mm:ss"
    /// (whole days dropped, no sign when that midnight has passed).
    /// </summary>
    public static string CountdownTime(long lastRefreshTicks, DateTime now)
    {
        // The clamp keeps bad stored values from throwing: DateTime rejects negative ticks, and
        // the upper limit leaves one day of room for AddDays below.
        var last = new DateTime(Math.Clamp(lastRefreshTicks, 0, DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay));
        // The time of day of the last reset does not matter, just its date. Reset at 08:00 and now
        // 22:30 on the same day gives 01:30:00; ten minutes after that midnight the text reads
        // 00:10:00 and counts up.
        var remaining = last.Date.AddDays(1) - now;
        return remaining.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs as long as the panel is alive, checking again after each wait.
    /// </summary>
    private IEnumerator CountdownRoutine()
    {
        while (this.IsAlive())
        {
            var storage = GameStorage.Instance;
            if (storage != null)
            {
                // Read once per pass, so the text and the log line describe the same moment.
                var now = GameStorage.Now();
                var lastTicks = storage.lastDailyQuestRefreshDate.Value;
                if (timeText != null)
                    timeText.text = string.Format(CultureInfo.InvariantCulture, i18N._("Refresh Count Down:{0}"), CountdownTime(lastTicks, now));
                // Repeats the clamp and the midnight rule of CountdownTime so that the logged
                // refresh time agrees with the text shown. Change both together.
                var last = new DateTime(Math.Clamp(lastTicks, 0, DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay));
                var next = last.Date.AddDays(1);
                ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagDailyQuest, string.Format(CultureInfo.InvariantCulture,
                    "nowDateTime: {0}, saveLastDate:{1}, saveLastDate.Day:{2}, nextRefreshDate:{3}, timeSpan:{4}", now, last, last.Day, next, next - now));
            }

            // Outside the storage test on purpose: with no storage the loop must still wait, or it
            // would spin without giving the frame back.
            yield return CoroutineHelper.WaitForSecondsCoroutine(1f, EZovTimeType.P2MenuSetting, false);
        }
    }

    // ---- template ----

    private const float kBarWidth = 430f;

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(DailyQuestPanel));
        var (backdrop, body, group) = KitBuilder.Frame(root);
        ProgressTemplates.Card(body, new Vector2(0f, -36f), new Vector2(670f, 1090f));
        ProgressTemplates.Ribbon(body, new Vector2(0f, 496f), "_(\"quest_title\")");
        var back = ProgressTemplates.CloseButton(body, new Vector2(298f, 480f));
        var time = KitBuilder.Fit(UiBuilder.Label("TimeText", body, new Vector2(0f, 416f), new Vector2(560f, 40f), "", 26,
            new Color(0.45f, 0.32f, 0.22f, 1f), TextAnchor.MiddleCenter, FontStyle.Bold));

        // The bar, the activity icon and the markers all take their places from kBarWidth, so
        // changing that constant moves them together.
        var points = UiBuilder.Node("Points", body, new Vector2(-60f, 320f), new Vector2(kBarWidth, 44f));
        var fill = ProgressTemplates.Bar(points, Vector2.Zero, new Vector2(kBarWidth, 44f), UiKit.kBarFillYellow);
        var total = UiBuilder.Label("TotalProgressText", points, new Vector2(0f, 40f), new Vector2(200f, 36f), "0/100", 26, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var activity = UiBuilder.Node("ActivityIcon", points, new Vector2(-kBarWidth / 2f - 6f, 2f), new Vector2(64f, 64f));
        UiBuilder.Image(activity, UiArt.TokenIcon((int)ETokenType.ActivePoint), Color.white);
        // Built at half size and scaled by 2, so anything placed under this node uses half units:
        // a marker of size 12 appears as 24, and as 36 after its animation.
        var milestones = UiBuilder.Node("MileStones", points, Vector2.Zero, new Vector2(kBarWidth / 2f, 22f));
        milestones.localScale = new Vector3(2f, 2f, 1f);
        var markers = new Image[4];
        for (var i = 0; i < 4; i++)
        {
            // Places the markers at 20, 40, 60 and 80 percent of the bar, measured from its centre
            // and halved for the doubled parent. For the first, (-215 + 86) / 2 = -64.5, which
            // shows at -129. The label below hangs on the unscaled bar node and so uses x * 2.
            var x = (-kBarWidth / 2f + kBarWidth * (i + 1) * 0.2f) / 2f;
            var marker = UiBuilder.Node("MileStonePoint" + ((i + 1) * 20).ToString(CultureInfo.InvariantCulture), milestones, new Vector2(x, 0f), new Vector2(12f, 12f));
            // The faint starting alpha, which MileStoneAnim reads and raises.
            markers[i] = UiBuilder.Image(marker, UiArt.Get(ProgressArtPaths.kMilestone), new Color(1f, 1f, 1f, 0.45f));
            UiBuilder.Label("MileStoneText", points, new Vector2(x * 2f, -40f), new Vector2(60f, 30f), ((i + 1) * 20).ToString(CultureInfo.InvariantCulture), 20,
                new Color(0.45f, 0.32f, 0.22f, 1f), TextAnchor.MiddleCenter, FontStyle.Bold);
        }

        var gift = UiBuilder.Node("Gift", body, new Vector2(240f, 330f), new Vector2(130f, 130f));
        // An almost invisible image takes the clicks for the whole gift, so the button works
        // whichever of the pictures below is switched on.
        var hit = UiBuilder.Image(gift, null, new Color(1f, 1f, 1f, 0.004f), raycast: true);
        var giftButton = gift.gameObject.AddComponent<Button>();
        giftButton.targetGraphic = hit;
        UiButtonScaleAnimation.AddTo(giftButton, 0.92f);
        // The three gift pictures lie on the same spot, so exactly one of them should be active at
        // a time.
        var colour = ProgressTemplates.Picture("GiftColorize", gift, Vector2.Zero, new Vector2(124f, 124f), ProgressArtPaths.kGift);
        var grey = ProgressTemplates.Picture("GiftGray", gift, Vector2.Zero, new Vector2(124f, 124f), ProgressArtPaths.kGiftGrey);
        var drawn = ProgressTemplates.Picture("GiftDrawed", gift, Vector2.Zero, new Vector2(124f, 124f), ProgressArtPaths.kGiftOpen);
        var question = ProgressTemplates.Picture("QuestionMark", gift, new Vector2(48f, -42f), new Vector2(46f, 46f), ProgressArtPaths.kQuestion);
        var redPoint = ProgressTemplates.Picture("RewardRedPoint", gift, new Vector2(50f, 48f), new Vector2(38f, 38f), UiKit.kRedDot);

        var tips = UiBuilder.Node("DailyQuestTips", body, new Vector2(90f, 176f), new Vector2(470f, 170f));
        UiBuilder.Image(tips, UiArt.Get(UiKit.kPanelDark), Color.white);
        KitBuilder.Fit(UiBuilder.Label("TipsText", tips, new Vector2(0f, 42f), new Vector2(420f, 60f), "_(\"quest_tips\")", 22, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        TipsReward(tips, new Vector2(-120f, -26f), ETokenType.GoldCoin, GameBusinessDirector.kDailyQuestRewardGoldCoin);
        TipsReward(tips, new Vector2(0f, -26f), ETokenType.Diamond, GameBusinessDirector.kDailyQuestRewardDiamond);
        TipsReward(tips, new Vector2(120f, -26f), ETokenType.InfinitePower, 1);
        // Hidden at the start, so the first click on the gift opens the tips.
        tips.gameObject.SetActive(false);

        var list = UiBuilder.Node("Items", body, new Vector2(0f, -150f), new Vector2(620f, 720f));
        // With the pivot on the top edge, the position has to be given for that edge: the old
        // centre at -150 plus half the height of 720 is 210, so the list stays where it was.
        list.pivot = new Vector2(0.5f, 1f);
        list.anchoredPosition = new Vector2(0f, 210f);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 12f;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = true;

        // Later siblings are drawn on top. This lifts the total above the bar and its markers, and
        // the line below lifts the tips above the gift and the quest list, which were added around
        // it.
        total.transform.SetAsLastSibling();
        tips.SetAsLastSibling();

        // Switched off so that it does not show as a quest itself; Initialize activates each
        // clone.
        var template = DailyQuestPanelItem.BuildTemplate(root.transform);
        template.gameObject.SetActive(false);

        var panel = root.AddComponent<DailyQuestPanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.backBtn = back;
        panel.getRewardBtn = giftButton;
        panel.timeText = time;
        panel.totalProgressImage = fill;
        panel.totalProgressText = total;
        panel.giftColorizeGo = colour;
        panel.giftGrayGo = grey;
        panel.giftDrawedGo = drawn;
        panel.mileStonePoint20 = markers[0];
        panel.mileStonePoint40 = markers[1];
        panel.mileStonePoint60 = markers[2];
        panel.mileStonePoint80 = markers[3];
        panel.dailyQuestTipsGo = tips.gameObject;
        panel.questionMark = question;
        panel.rewardRedPoint = redPoint;
        panel.itemParent = list;
        panel.itemTemplate = template;
        panel.animator = GiftAnimator(root);
        return root;
    }

    /// <summary>
    /// Builds one sample reward for the tips box. It shows what the gift holds and grants nothing.
    /// </summary>
    private static void TipsReward(RectTransform tips, Vector2 position, ETokenType kind, int amount)
    {
        const float size = 56f;
        var widget = LevelRoadTemplates.BuildTokenRewardWidget(tips, position, size);
        ProgressTemplates.UseItemIcons(widget);
        // The amount under its icon, not over the icon's rim.
        if (widget.numText != null)
        {
            widget.numText.fontSize = 18;
            widget.numText.rectTransform.sizeDelta = new Vector2(size * 1.6f, 20f);
            // The text's centre lies 11 units below the icon's lower edge: for a size of 56 that
            // is -28 - 11 = -39.
            widget.numText.rectTransform.anchoredPosition = new Vector2(0f, -size / 2f - 11f);
        }
        widget.Initialize((int)kind, amount);
    }

    /// <summary>"Anim1": the gift sways while the day's points are short; "AnimReset": it stands still.</summary>
    private static Animator GiftAnimator(GameObject root)
    {
        // The state names must match those passed to Play, and the path "Body/Gift" must match the
        // node names in the tree, or the curve has nothing to turn. The swing dies out by 0.8 s,
        // and the gift rests for the second half of the clip.
        var sway = new AnimationClip(kAnim1, 1.6f, true);
        sway.SetCurve("Body/Gift", AnimatedProperty.LocalRotationZ, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.2f, -9f), new Keyframe(0.4f, 8f), new Keyframe(0.6f, -5f), new Keyframe(0.8f, 0f), new Keyframe(1.6f, 0f)));
        var reset = new AnimationClip(kAnimReset, 0.1f, false);
        // The constant zero curve is needed: it turns the gift upright again if the sway was cut
        // off at an angle.
        reset.SetCurve("Body/Gift", AnimatedProperty.LocalRotationZ, AnimationCurve.Constant(0f, 0.1f, 0f));
        var controller = new AnimatorController();
        controller.AddState(kAnimReset, reset);
        controller.AddState(kAnim1, sway);
        // The gift stands still until Initialize asks for the sway.
        controller.defaultState = kAnimReset;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }
}

/// <summary>One quest's row: task, progress, points, and its claim and ad-swap buttons.</summary>
public class DailyQuestPanelItem : ProgressListRow
{
    public const float kEntryTime = 0.5f;

    public Text? descText;
    public Text? rewardNumText;
    public Button? drawBtn;
    public Button? adRefreshBtn;
    public Text? pbText;
    public Image? pbBarImage;
    public GameObject? completedObject;
    /// <summary>
    /// The panel replaces this after an ad swap; the row shows the new quest after its next
    /// Refresh.
    /// </summary>
    public AbstractDailyQuest? dailyQuestObject;

    /// <summary>
    /// The callbacks are null until Initialize, so a click before that does nothing.
    /// </summary>
    private Action<DailyQuestPanelItem>? mOnGo;
    private Action<DailyQuestPanelItem>? mOnAdRefresh;
    private Action<DailyQuestPanelItem>? mOnDraw;

    /// <summary>
    /// The listeners are added here and not in Initialize, so binding the row again just replaces
    /// the callbacks and does not double the clicks.
    /// </summary>
    protected override void Awake()
    {
        drawBtn?.onClick.AddListener(OnDrawBtnClicked);
        adRefreshBtn?.onClick.AddListener(OnAdRefreshBtnClicked);
    }

    protected override void OnDestroy()
    {
        drawBtn?.onClick.RemoveListener(OnDrawBtnClicked);
        adRefreshBtn?.onClick.RemoveListener(OnAdRefreshBtnClicked);
    }

    private void OnDrawBtnClicked() => mOnDraw?.Invoke(this);

    private void OnAdRefreshBtnClicked() => mOnAdRefresh?.Invoke(this);

    public void OnGoBtnClicked() => mOnGo?.Invoke(this);

    /// <summary>
    /// Binds the row to a quest and to the panel's handlers, draws it, hides its content and lets
    /// the host run the entry that fades it in.
    /// </summary>
    public void Initialize(AbstractDailyQuest quest, MonoBehaviour host, Action<DailyQuestPanelItem> onGo,
        Action<DailyQuestPanelItem> onAdRefresh, Action<DailyQuestPanelItem> onDraw)
    {
        dailyQuestObject = quest;
        mOnGo = onGo;
        mOnAdRefresh = onAdRefresh;
        mOnDraw = onDraw;
        Refresh();
        if (contentCanvasGroup != null)
            contentCanvasGroup.alpha = 0f;
        host.StartCoroutine(EntryAnimation(kEntryTime));
    }

    /// <summary>
    /// Draws the row from the quest's present state; with no quest bound the row is left as it is.
    /// </summary>
    public void Refresh()
    {
        var quest = dailyQuestObject;
        if (quest == null)
            return;
        if (descText != null)
            descText.text = quest.GetDesc();
        var max = quest.GetProgressMax();
        var current = quest.GetProgressCurrent();
        if (pbText != null)
            pbText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max);
        // 3 of 5 fills 0.6 of the bar. A quest without a positive target shows a full bar, which
        // avoids dividing by zero.
        ProgressTemplates.SetFill(pbBarImage, max > 0 ? current / (float)max : 1f);
        if (rewardNumText != null)
            rewardNumText.text = quest.GetRewardNum();

        // Starts from the look of a quest still counting, with just the ad button, and then
        // adjusts it. The reset matters because an ad swap can turn a completed row back into a
        // counting one.
        completedObject?.SetActive(false);
        drawBtn?.gameObject.SetActive(false);
        adRefreshBtn?.gameObject.SetActive(true);
        // A completed, unclaimed quest shows both buttons, so it can still be swapped instead of
        // claimed.
        if (quest.isCompleted && !quest.isAcqReward)
            drawBtn?.gameObject.SetActive(true);
        // The taken flag decides alone and comes last, so it overrides whatever the lines above
        // switched on.
        if (quest.isAcqReward)
        {
            drawBtn?.gameObject.SetActive(false);
            adRefreshBtn?.gameObject.SetActive(false);
            completedObject?.SetActive(true);
        }
    }


    internal static DailyQuestPanelItem BuildTemplate(Transform parent)
    {
        // The scroll item is discarded: this list has no scroll controller, so its rows have no
        // edge effect.
        var row = ProgressTemplates.Row("DailyQuestPanelItem", parent, 132f, out var pivot, out var content, out var p0, out var p1, out _);
        ProgressTemplates.Stretched("Bg", pivot, ProgressArtPaths.kRow);
        var desc = KitBuilder.Fit(UiBuilder.Label("DescText", pivot, new Vector2(-70f, 30f), new Vector2(420f, 40f), "", 26, UiBuilder.kInk,
            TextAnchor.MiddleLeft, FontStyle.Bold));
        var bar = UiBuilder.Node("Progress", pivot, new Vector2(-100f, -28f), new Vector2(360f, 32f));
        var fill = ProgressTemplates.Bar(bar, Vector2.Zero, new Vector2(360f, 32f), UiKit.kBarFillGreen);
        var pb = UiBuilder.Label("PbText", bar, Vector2.Zero, new Vector2(300f, 30f), "0/0", 20, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        var reward = UiBuilder.Node("Reward", pivot, new Vector2(214f, 32f), new Vector2(140f, 44f));
        UiBuilder.Image(UiBuilder.Node("Icon", reward, new Vector2(-34f, 0f), new Vector2(46f, 46f)), UiArt.TokenIcon((int)ETokenType.ActivePoint), Color.white);
        var num = UiBuilder.Label("RewardNumText", reward, new Vector2(28f, 0f), new Vector2(70f, 40f), "0", 28, UiBuilder.kInk,
            TextAnchor.MiddleLeft, FontStyle.Bold);

        // The ad button ends at 138 + 44 = 182 and the claim button begins at 236 - 50 = 186, so
        // the two fit side by side. The completed mark is built over the same area, which is why
        // Refresh hides both buttons before showing it.
        var ad = ProgressTemplates.KitButton("AdRefreshBtn", pivot, new Vector2(138f, -28f), new Vector2(88f, 58f), UiKit.kButtonBlue, "", 20);
        ProgressTemplates.Picture("AdIcon", ad.transform, new Vector2(0f, 3f), new Vector2(46f, 46f), ProgressArtPaths.kAd);
        var draw = ProgressTemplates.KitButton("DrawBtn", pivot, new Vector2(236f, -28f), new Vector2(100f, 58f), UiKit.kButtonGreen, "_(\"achi_claim\")", 24);
        var done = UiBuilder.Node("Completed", pivot, new Vector2(196f, -28f), new Vector2(200f, 60f));
        ProgressTemplates.Picture("Check", done, new Vector2(-44f, 0f), new Vector2(56f, 56f), ProgressArtPaths.kCheck);
        KitBuilder.Fit(UiBuilder.Label("DoneText", done, new Vector2(30f, 0f), new Vector2(100f, 40f), "_(\"quest_done\")", 26,
            new Color(0.23f, 0.55f, 0.23f, 1f), TextAnchor.MiddleLeft, FontStyle.Bold));
        done.gameObject.SetActive(false);

        var item = row.gameObject.AddComponent<DailyQuestPanelItem>();
        item.contentCanvasGroup = content;
        item.pivotTransform = pivot;
        item.animSettingP0 = p0;
        item.animSettingP1 = p1;
        item.descText = desc;
        item.pbText = pb;
        item.pbBarImage = fill;
        item.rewardNumText = num;
        item.drawBtn = draw;
        item.adRefreshBtn = ad;
        item.completedObject = done.gameObject;
        return item;
    }
}
