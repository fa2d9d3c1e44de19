/*
 * Fills a scrolling list with the game's achievements and lets the player claim their rewards.
 * Initialize hooks the edge effect into the scroll controller and starts RefreshContents, which
 * reorders the manager's list and clones one row from an inactive template per achievement. A row
 * draws itself from its achievement and, after a successful claim, redraws itself without
 * reordering the list. ProgressListRow holds the slide-in that these rows share with the daily
 * quest rows. The two BuildTemplate methods create the object trees in code and fill the fields
 * that the other methods read.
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
/// The achievement list: claimable first, then those in progress by how far along they are, then
/// those not started, then those claimed; rows slide in one by one and shrink and fade near the
/// list's edges.
/// </summary>
[UiGroup(1)]
public class AchievementPanel : ZovPanelBase
{
    /// <summary>
    /// Seconds between two rows being added. It is shorter than the row's kEntryTime, so entries
    /// overlap: the second row starts at 0.15 s while the first is still moving until 0.4 s.
    /// </summary>
    public const float kRowInterval = 0.15f;

    public Button? exitBtn;
    public AchievementPanelItem? itemTemplate;
    public Transform? instantiateParent;
    public UiVerticalScrollViewMgController? itemsScrollMgController;
    public AnimationCurve mgApplyEffectAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve mgApplyEffectAnimationAlphaCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>
    /// The scale of a row where the effect curve gives 0. Z stays 1, so the effect leaves depth
    /// alone.
    /// </summary>
    public Vector3 mgApplyEffectScale = new(0.85f, 0.85f, 1f);

    /// <summary>
    /// Grows by one row per kRowInterval while RefreshContents runs, so a reader of Items may see a
    /// partly filled list.
    /// </summary>
    private List<AchievementPanelItem> mItems = new(32);

    public IReadOnlyList<AchievementPanelItem> Items => mItems;

    protected override void Awake()
    {
        base.Awake();
        exitBtn?.onClick.AddListener(FadeAndDestroy);
    }

    protected override void OnDestroy()
    {
        exitBtn?.onClick.RemoveListener(FadeAndDestroy);
        base.OnDestroy();
    }

    /// <summary>
    /// Awake wires the exit button and nothing more; the list starts to fill with this call.
    /// </summary>
    public void Initialize()
    {
        mItems = new List<AchievementPanelItem>(32);
        if (itemsScrollMgController != null)
        {
            // Set before the controller is switched on, so that the panel's own curves are in
            // place once the effect runs.
            itemsScrollMgController.onOverrideApplyEffect = ApplyScrollEffect;
            itemsScrollMgController.ToggleEnableState(true, 1f);
        }

        StartCoroutine(RefreshContents());
    }

    /// <summary>Rebuilds the manager's list in place in the panel's order, then adds the rows one by one.</summary>
    public IEnumerator RefreshContents()
    {
        // This is the manager's own list, not a copy, so the new order is visible to whoever else
        // reads it.
        var achievements = AchievementManager.Instance.achievements;
        OrderForPanel(achievements);
        // The loop below is spread over many frames by its waits. Changing a List while it is
        // being enumerated throws, so the loop walks an array copy, and the row order stays as it
        // was fixed here.
        var order = achievements.ToArray();
        foreach (var achievement in order)
        {
            // Tested on each pass because the loop resumes after a wait. Without a template or a
            // parent no row can be made, so the coroutine ends instead of skipping on.
            if (itemTemplate == null || instantiateParent == null)
                yield break;
            var item = Instantiate(itemTemplate, instantiateParent);
            // The template is kept inactive, so its clone has to be switched on before it can be
            // seen.
            item.gameObject.SetActive(true);
            item.Initialize(achievement, this);
            mItems.Add(item);
            // A row without a scroll item is still listed; it is just not registered for the edge
            // effect.
            if (item.scrollViewMgItem != null)
                itemsScrollMgController?.RegisterMgItem(item.scrollViewMgItem);
            yield return CoroutineHelper.WaitForSecondsCoroutine(kRowInterval, EZovTimeType.P2MenuSetting, false);
        }
    }

    /// <summary>
    /// Completed and not claimed; in progress by progress over target, ascending; not started;
    /// claimed. The list is rewritten in place.
    /// </summary>
    public static void OrderForPanel(List<AbstractAchievement> achievements)
    {
        // The groups are filled in list order, so claimable, not started and claimed entries keep
        // their earlier order among themselves; the running group alone is sorted.
        var claimable = new List<AbstractAchievement>();
        var running = new List<AbstractAchievement>();
        var notStarted = new List<AbstractAchievement>();
        var claimed = new List<AbstractAchievement>();
        foreach (var a in achievements)
        {
            // Claimed needs both flags and is tested first, since the next test, completion alone,
            // would take claimed entries as claimable.
            if (a.isCompleted && a.isAcqReward)
                claimed.Add(a);
            else if (a.isCompleted)
                claimable.Add(a);
            else if (a.GetProgressCurrent() > 0)
                running.Add(a);
            else
                notStarted.Add(a);
        }

        // The least advanced come first: 2/10 (0.2) is placed before 45/90 (0.5). List.Sort is not
        // stable, so entries with equal ratios may change places.
        running.Sort((x, y) => Ratio(x).CompareTo(Ratio(y)));
        // The entries are held by the four groups by now, so the list can be emptied and refilled.
        // Keeping the same list object means holders of it need no new reference.
        achievements.Clear();
        achievements.AddRange(claimable);
        achievements.AddRange(running);
        achievements.AddRange(notStarted);
        achievements.AddRange(claimed);
    }

    /// <summary>
    /// The cast keeps the division fractional: 3 of 4 gives 0.75, not 0. A target of zero or less
    /// counts as 1, which avoids dividing by zero and matches the full bar that such a row shows.
    /// </summary>
    private static float Ratio(AbstractAchievement a) => a.GetProgressMax() > 0 ? a.GetProgressCurrent() / (float)a.GetProgressMax() : 1f;

    /// <summary>Rows near the list's edges shrink towards <see cref="mgApplyEffectScale"/> and fade.</summary>
    private void ApplyScrollEffect(UiVerticalScrollViewMgItem item, float weight)
    {
        var group = item.canvasGroup;
        if (group == null)
            return;
        // A row that already rests at either end is left alone, which saves writing scale and
        // alpha again. Alpha stands in for both values here: a weight of 1 with alpha at 1 is
        // taken to mean that the scale is done too.
        if ((weight < 0.0001f && group.alpha < 0.0001f) || (weight > 0.9999f && group.alpha > 0.9999f))
            return;
        var a = Math.Clamp(mgApplyEffectAnimationCurve.Evaluate(weight), 0f, 1f);
        // Blends from the edge scale to full size: a = 0 gives 0.85, a = 0.5 gives 0.925 and a = 1
        // gives 1. The clamp above keeps a curve that overshoots from making the row larger than
        // full size or smaller than the edge scale.
        item.transform.localScale = mgApplyEffectScale + a * (Vector3.One - mgApplyEffectScale);
        group.alpha = mgApplyEffectAnimationAlphaCurve.Evaluate(weight);
    }

    // ---- template ----

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(AchievementPanel));
        var (backdrop, body, group) = KitBuilder.Frame(root);
        var card = ProgressTemplates.Card(body, new Vector2(0f, -40f), new Vector2(670f, 1060f));
        ProgressTemplates.Ribbon(body, new Vector2(0f, 486f), "_(\"achi_title\")");
        var exit = ProgressTemplates.CloseButton(body, new Vector2(298f, 470f));

        var viewport = UiBuilder.Node("Viewport", card, new Vector2(0f, -26f), new Vector2(620f, 940f));
        // Practically invisible, but it takes raycasts, so the gaps between rows also respond to
        // the pointer.
        UiBuilder.Image(viewport, null, new Color(1f, 1f, 1f, 0.004f), raycast: true);
        var content = ProgressTemplates.ListContent(viewport, 14f);

        // The two points mark the viewport's edges: its height is 940, so they sit at 470 above
        // and below its centre. Change them together with that height.
        var top = UiBuilder.Node("TopDummyPoint", viewport, new Vector2(0f, 470f), Vector2.One);
        var bottom = UiBuilder.Node("BottomDummyPoint", viewport, new Vector2(0f, -470f), Vector2.One);
        var controller = viewport.gameObject.AddComponent<UiVerticalScrollViewMgController>();
        controller.topDummyPoint = top;
        controller.bottomDummyPoint = bottom;
        controller.weightDistance = 90f;

        // Parented to the root rather than to the list content, and switched off, so the template
        // itself does not appear as a row.
        var template = AchievementPanelItem.BuildTemplate(root.transform);
        template.gameObject.SetActive(false);

        var panel = root.AddComponent<AchievementPanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.exitBtn = exit;
        panel.itemTemplate = template;
        panel.instantiateParent = content;
        panel.itemsScrollMgController = controller;
        return root;
    }
}

/// <summary>One achievement's row: title, task, progress or claim, and up to two rewards.</summary>
public class AchievementPanelItem : ProgressListRow
{
    public const float kEntryTime = 0.4f;

    public GameObject? bgNoCompleteGo;
    public GameObject? bgCompleteGo;
    public GameObject? archiCompleteIconGo;
    public GameObject? archiNoCompleteIconGo;
    public Text? titleText;
    public Text? descText;
    /// <summary>
    /// Refresh shows one of three groups: the completed group once claimed, the acquire group while
    /// a claim is open, the no-acquire group before completion.
    /// </summary>
    public GameObject? achiCompletedGroup;
    public GameObject? achiAcqRewardGroup;
    public GameObject? achiNoAcqRewardGroup;
    /// <summary>
    /// Points 1 and 2 place a pair of rewards side by side; point 3, midway between them, places a
    /// single one.
    /// </summary>
    public Transform? tokenRewardDummyPoint1;
    public Transform? tokenRewardDummyPoint2;
    public Transform? tokenRewardDummyPoint3;
    public TokenRewardWidget? tokenRewardWidget1;
    public TokenRewardWidget? tokenRewardWidget2;
    public Button? achiRewardDrawBtn;
    public GameObject? achiNoCompleteGroup;
    public Text? noCompProgressText;
    public Image? noCompProgress;
    public UiVerticalScrollViewMgItem? scrollViewMgItem;

    private AbstractAchievement? mCacheAchi;
    /// <summary>
    /// Keeps a second Initialize from adding the click listener again, which would run the claim
    /// twice for one click.
    /// </summary>
    private bool mBound;

    public AbstractAchievement? Achievement => mCacheAchi;

    /// <summary>
    /// Binds the row to its achievement, draws it and starts the entry. The animation runs as a
    /// coroutine of the host, here the panel, not of the row.
    /// </summary>
    public void Initialize(AbstractAchievement achi, MonoBehaviour host)
    {
        mCacheAchi = achi;
        if (!mBound && achiRewardDrawBtn != null)
        {
            achiRewardDrawBtn.onClick.AddListener(OnAchiRewardDrawBtnClicked);
            mBound = true;
        }

        Refresh();
        // Hidden at once, so the row does not flash at full strength before the entry fades it in.
        if (contentCanvasGroup != null)
            contentCanvasGroup.alpha = 0f;
        host.StartCoroutine(EntryAnimation(kEntryTime));
    }

    protected override void OnDestroy()
    {
        achiRewardDrawBtn?.onClick.RemoveListener(OnAchiRewardDrawBtnClicked);
    }

    /// <summary>The claim: every reward of the row, with its popup, then the row shows it claimed.</summary>
    public void OnAchiRewardDrawBtnClicked()
    {
        // The sound and the redraw depend on the claim succeeding. The redraw also hides the claim
        // button, because the achievement now reports its reward as taken.
        if (mCacheAchi == null || !mCacheAchi.TryClaimReward(popupUi: true))
            return;
        AudioManager.Instance?.PlaySfx("extraSound6");
        Refresh();
    }

    /// <summary>
    /// Draws the whole row from the achievement's present state, so it can be called at any time
    /// and repeatedly; an unbound row is left as it is.
    /// </summary>
    public void Refresh()
    {
        var achi = mCacheAchi;
        if (achi == null)
            return;
        if (titleText != null)
            titleText.text = achi.GetTitle();
        if (descText != null)
            descText.text = achi.GetDesc();

        // The claimed state returns early: the progress group is hidden, so its text and bar need
        // no update.
        if (achi.isCompleted && achi.isAcqReward)
        {
            ShowBackground(true);
            SetActive(achiCompletedGroup, true);
            SetActive(achiAcqRewardGroup, false);
            SetActive(achiNoAcqRewardGroup, false);
            SetActive(achiNoCompleteGroup, false);
            // The check replaces the rewards once they are taken.
            SetActive(tokenRewardWidget1?.gameObject, false);
            SetActive(tokenRewardWidget2?.gameObject, false);
            return;
        }

        // From here on the reward is not taken. Despite its name, the no-complete group also stays
        // visible for a completed achievement, so a full bar such as 10/10 stands beside the claim
        // button.
        ShowBackground(achi.isCompleted);
        SetActive(achiNoCompleteGroup, true);
        SetActive(achiCompletedGroup, false);
        SetActive(achiAcqRewardGroup, achi.isCompleted);
        SetActive(achiNoAcqRewardGroup, !achi.isCompleted);
        ShowRewards(achi.GetRewardType(), achi.GetRewardNum());

        var max = achi.GetProgressMax();
        var current = achi.GetProgressCurrent();
        if (noCompProgressText != null)
            noCompProgressText.text = current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        ProgressTemplates.SetFill(noCompProgress, max > 0 ? current / (float)max : 1f);
    }

    private void ShowBackground(bool completed)
    {
        SetActive(bgCompleteGo, completed);
        SetActive(bgNoCompleteGo, !completed);
        SetActive(archiCompleteIconGo, completed);
        SetActive(archiNoCompleteIconGo, !completed);
    }

    /// <summary>
    /// Kinds and amounts are parallel lists split at '|': "1|2" with "50|10" places 50 of kind 1
    /// and 10 of kind 2. Split returns at least one part, even for an empty string, so k[0] and
    /// n[0] exist. A third part or later is ignored.
    /// </summary>
    private void ShowRewards(string kinds, string amounts)
    {
        var k = kinds.Split('|');
        var n = amounts.Split('|');
        if (k.Length >= 2)
        {
            Place(tokenRewardWidget1, tokenRewardDummyPoint1, k[0], n[0]);
            // A missing second amount shows as 0 instead of reading past the end of the array.
            Place(tokenRewardWidget2, tokenRewardDummyPoint2, k[1], n.Length > 1 ? n[1] : "0");
        }
        else
        {
            Place(tokenRewardWidget1, tokenRewardDummyPoint3, k[0], n[0]);
            SetActive(tokenRewardWidget2?.gameObject, false);
        }
    }

    /// <summary>
    /// Copying the local position works because the points and the widgets are built under the same
    /// pivot.
    /// </summary>
    private static void Place(TokenRewardWidget? widget, Transform? point, string kind, string amount)
    {
        if (widget == null)
            return;
        widget.gameObject.SetActive(true);
        if (point != null)
            widget.transform.localPosition = point.localPosition;
        widget.Initialize(ParseInt(kind), ParseInt(amount));
    }

    /// <summary>
    /// Text that is not a whole number, or is too large for an int, becomes 0: " 20 " gives 20 and
    /// "x" gives 0.
    /// </summary>
    private static int ParseInt(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;


    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && go.activeSelf != active)
            go.SetActive(active);
    }

    // ---- template ----

    internal static AchievementPanelItem BuildTemplate(Transform parent)
    {
        var row = ProgressTemplates.Row("AchievementPanelItem", parent, 150f, out var pivot, out var content, out var p0, out var p1, out var scrollItem);
        var bgNo = ProgressTemplates.Stretched("BgNoComplete", pivot, ProgressArtPaths.kRow);
        var bgDone = ProgressTemplates.Stretched("BgComplete", pivot, ProgressArtPaths.kRowDone);
        var iconNo = ProgressTemplates.Picture("IconNoComplete", pivot, new Vector2(-238f, 4f), new Vector2(92f, 92f), ProgressArtPaths.kTrophyOff);
        var iconDone = ProgressTemplates.Picture("IconComplete", pivot, new Vector2(-238f, 4f), new Vector2(92f, 92f), ProgressArtPaths.kIconAchieve);
        var title = KitBuilder.Fit(UiBuilder.Label("TitleText", pivot, new Vector2(-28f, 40f), new Vector2(300f, 40f), "", 30, UiBuilder.kInk,
            TextAnchor.MiddleLeft, FontStyle.Bold));
        var desc = KitBuilder.Fit(UiBuilder.Label("DescText", pivot, new Vector2(-28f, 4f), new Vector2(300f, 32f), "", 21,
            new Color(0.45f, 0.32f, 0.22f, 1f), TextAnchor.MiddleLeft));

        var noComplete = UiBuilder.Node("NoCompleteGroup", pivot, new Vector2(-28f, -40f), new Vector2(300f, 34f));
        var fill = ProgressTemplates.Bar(noComplete, Vector2.Zero, new Vector2(300f, 34f), UiKit.kBarFillGreen);
        var progressText = UiBuilder.Label("ProgressText", noComplete, Vector2.Zero, new Vector2(300f, 30f), "0/0", 20, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold);

        // The claim group and the wait group share one position, and Refresh shows one of them, so
        // the green button appears to replace the grey one.
        var claimGroup = UiBuilder.Node("AcqRewardGroup", pivot, new Vector2(214f, -36f), new Vector2(150f, 62f));
        var claim = ProgressTemplates.KitButton("DrawBtn", claimGroup, Vector2.Zero, new Vector2(150f, 62f), UiKit.kButtonGreen, "_(\"achi_claim\")", 26);
        var waitGroup = UiBuilder.Node("NoAcqRewardGroup", pivot, new Vector2(214f, -36f), new Vector2(150f, 62f));
        ProgressTemplates.KitButton("WaitBtn", waitGroup, Vector2.Zero, new Vector2(150f, 62f), UiKit.kButtonGrey, "_(\"achi_claim\")", 26).interactable = false;

        var doneGroup = UiBuilder.Node("CompletedGroup", pivot, new Vector2(214f, 0f), new Vector2(150f, 130f));
        ProgressTemplates.Picture("Check", doneGroup, new Vector2(0f, 14f), new Vector2(72f, 72f), ProgressArtPaths.kCheck);
        KitBuilder.Fit(UiBuilder.Label("ClaimedText", doneGroup, new Vector2(0f, -42f), new Vector2(150f, 34f), "_(\"achi_claimed\")", 24,
            new Color(0.23f, 0.55f, 0.23f, 1f), TextAnchor.MiddleCenter, FontStyle.Bold));

        // 214 is the midpoint of 172 and 256, so a single reward sits centred above the button.
        // The widgets' positions below are starting values; Place moves them when the row is
        // drawn.
        var point1 = UiBuilder.Node("TokenRewardDummyPoint1", pivot, new Vector2(172f, 42f), Vector2.One);
        var point2 = UiBuilder.Node("TokenRewardDummyPoint2", pivot, new Vector2(256f, 42f), Vector2.One);
        var point3 = UiBuilder.Node("TokenRewardDummyPoint3", pivot, new Vector2(214f, 42f), Vector2.One);
        var widget1 = ProgressTemplates.Reward(pivot, point3.anchoredPosition);
        var widget2 = ProgressTemplates.Reward(pivot, point2.anchoredPosition);

        var item = row.gameObject.AddComponent<AchievementPanelItem>();
        item.contentCanvasGroup = content;
        item.pivotTransform = pivot;
        item.animSettingP0 = p0;
        item.animSettingP1 = p1;
        item.bgNoCompleteGo = bgNo;
        item.bgCompleteGo = bgDone;
        item.archiNoCompleteIconGo = iconNo;
        item.archiCompleteIconGo = iconDone;
        item.titleText = title;
        item.descText = desc;
        item.achiNoCompleteGroup = noComplete.gameObject;
        item.noCompProgress = fill;
        item.noCompProgressText = progressText;
        item.achiAcqRewardGroup = claimGroup.gameObject;
        item.achiRewardDrawBtn = claim;
        item.achiNoAcqRewardGroup = waitGroup.gameObject;
        item.achiCompletedGroup = doneGroup.gameObject;
        item.tokenRewardDummyPoint1 = point1;
        item.tokenRewardDummyPoint2 = point2;
        item.tokenRewardDummyPoint3 = point3;
        item.tokenRewardWidget1 = widget1;
        item.tokenRewardWidget2 = widget2;
        // The panel registers this with its scroll controller; left null, the row would get no
        // edge effect.
        item.scrollViewMgItem = scrollItem;
        return item;
    }
}

/// <summary>A list row that slides in: its content fades in while its pivot moves from one point to another.</summary>
public abstract class ProgressListRow : MonoBehaviour
{
    /// <summary>
    /// The rows set its alpha to 0 in Initialize and rely on EntryAnimation to bring it back, so a
    /// row whose entry does not run stays invisible.
    /// </summary>
    public CanvasGroup? contentCanvasGroup;
    public Transform? pivotTransform;
    /// <summary>
    /// P0 and P1 are handed to the slide-in in this order as the two ends of the pivot's move.
    /// </summary>
    public Transform? animSettingP0;
    public Transform? animSettingP1;

    /// <summary>The entry: over <paramref name="duration"/> of the setting-menu clock, eased out.</summary>
    protected IEnumerator EntryAnimation(float duration) =>
        RowSlideIn.Play(this, pivotTransform, animSettingP0, animSettingP1, contentCanvasGroup, duration);
}
