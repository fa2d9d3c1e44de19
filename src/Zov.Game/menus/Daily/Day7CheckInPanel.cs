/*
 * Shows the seven-day check-in popup and pays one reward for each accepted check-in. Progress is a
 * stored number, written here as 0 to 7, that holds the last day claimed in the running cycle; the
 * director tells whether today is still open. RefreshItems turns these two into the state of the
 * cells and the button: on Awake, when the calendar day turns and after a check-in. A check-in
 * stores progress and dates first, then draws the reward and refreshes. BuildTemplate creates the
 * popup, whose cells show a day only after Initialize.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The seven-day check-in: one reward per calendar day over a cycle of seven days; missed days
/// cost nothing, and after the seventh the cycle starts again at day 1.
/// </summary>
[UiGroup(1)]
public sealed class Day7CheckInPanel : ZovPanelBase
{
    public const int kDays = 7;
    /// <summary>
    /// Dispatched last in an accepted check-in, when storage and cells already hold the new day.
    /// </summary>
    public const string kMessage = "day7_check_in";

    public Button? exitBtn;
    public Button? checkInBtn;
    /// <summary>
    /// Cells in day order, so index 0 is day 1. Entries may be null and the array may be short;
    /// RefreshItems allows for both.
    /// </summary>
    public Day7CheckInPanelItem?[] items = [];

    private static GameStorage Storage => GameStorage.Current;

    protected override void Awake()
    {
        base.Awake();
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        checkInBtn?.onClick.AddListener(OnCheckInBtnClicked);
        if (GameStorage.Available)
            RefreshItems();
    }

    /// <summary>
    /// Removes the same two listeners that Awake added, before the base class cleans up.
    /// </summary>
    protected override void OnDestroy()
    {
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        checkInBtn?.onClick.RemoveListener(OnCheckInBtnClicked);
        base.OnDestroy();
    }

    /// <summary>
    /// Reports the button's state, not the storage's, so it is false without a button; the click
    /// handler asks the director again.
    /// </summary>
    public bool CheckInEnabled => checkInBtn != null && checkInBtn.interactable;

    private CalendarDayWatch mDay;

    /// <summary>Left open past midnight, the panel offers the new day's check-in.</summary>
    protected override void Update()
    {
        if (mDay.Turned(GameBusinessDirector.Now()) && GameStorage.Available)
            RefreshItems();
    }

    /// <summary>Repairs the progress at the cycle's edges and lays the seven cells out.</summary>
    public void RefreshItems()
    {
        var s = Storage;
        var a = s.progress7DayCheckIn.Value;
        var can = GameBusinessDirector.Instance.Can7DayCheckInToday();
        // The remainder wraps the cycle: progress 3 gives day 4, and progress 7 gives day 1.
        var next = a % kDays + 1;
        if (a == kDays && can)
        {
            // A finished cycle with today open starts over, so the done marks clear and day 1
            // becomes current.
            s.progress7DayCheckIn.Value = 0;
            a = 0;
            next = 1;
        }
        else if (a == 0 && !can)
        {
            // Zero progress on a day that is already used is stored as a finished cycle: a becomes
            // 7, so the cells show as done and day 7 is current.
            s.progress7DayCheckIn.Value = kDays;
            a = kDays;
            next = 1;
        }

        // With progress 3, an open day makes cell 4 current, cells 1 to 3 done and 5 to 7 still
        // ahead. On a used day cell 3 stays current and is done as well, since one cell may carry
        // both marks.
        var current = can ? next : a;
        var anyCurrent = false;
        for (var d = 1; d <= kDays && d <= items.Length; d++)
        {
            var isCurrent = d == current;
            anyCurrent |= isCurrent;
            items[d - 1]?.Initialize(a >= d, !isCurrent && a < d, false, isCurrent, d);
        }

        // If items is too short to hold the current day, the button stays off even on an open day.
        var enabled = can && anyCurrent;
        if (checkInBtn != null)
        {
            checkInBtn.interactable = enabled;
            if (checkInBtn.targetGraphic != null)
                checkInBtn.targetGraphic.material = enabled ? null : Utilities.GetUiGrayMaterial();
        }
    }

    /// <summary>The check-in; refused on a day that already has one, whatever the button shows.</summary>
    public void OnCheckInBtnClicked()
    {
        if (!GameBusinessDirector.Instance.Can7DayCheckInToday())
            return;
        var s = Storage;
        // Same wrap as in RefreshItems: after 6 comes 7, and after 7 comes 1.
        var day = s.progress7DayCheckIn.Value % kDays + 1;
        s.progress7DayCheckIn.Value = day;
        var now = GameBusinessDirector.Now().Ticks;
        s.last7DayCheckInDate.Value = now;
        s.last7DayCheckInTipDate.Value = now;
        // Progress and both dates are saved before the reward is drawn; the refresh must follow
        // them because it reads the new progress.
        s.Save();
        DrawCheckInReward(day);
        RefreshItems();
        MessageManager.Instance?.Dispatch(kMessage);
    }

    /// <summary>
    /// Passes the row's whole reward type to the director, even when it lists several, with a label
    /// per day such as draw_day7_checkin_3. A day without a table row pays nothing.
    /// </summary>
    public void DrawCheckInReward(int day)
    {
        var row = Day7CheckInTable.Get(day);
        if (row == null)
            return;
        GameBusinessDirector.Instance.DrawStatReward(row.rewardType, row.rewardNum, true, null, "draw_day7_checkin",
            string.Format(CultureInfo.InvariantCulture, "draw_day7_checkin_{0}", day), "");
    }

    public void OnExitBtnClicked()
    {
        if (PanelIsLocked)
            return;
        FadeAndDestroy();
    }

    internal static GameObject BuildTemplate()
    {
        var popup = new WorldMapPopup(nameof(Day7CheckInPanel), new Vector2(660f, 900f), Vector2.Zero);
        popup.Header("_(\"7-Day Check-in\")", 42);
        var card = popup.Card;
        // One time source serves all seven cells, so their light bands share a clock.
        var sweepClock = popup.Root.AddComponent<UiLightSweepTimeSource>();
        var items = new Day7CheckInPanelItem[kDays];
        for (var i = 0; i < kDays; i++)
        {
            var wide = i == kDays - 1;
            // Days 1 to 6 fill two rows of three. For i = 4, x = -200 + 1 * 200 = 0 and y = 230 -
            // 1 * 215 = 15, the row coming from integer division. Day 7 takes the row below: its
            // width of 580 equals three cells of 180 plus two gaps of 20.
            var position = wide ? new Vector2(0f, -205f) : new Vector2(-200f + i % 3 * 200f, 230f - i / 3 * 215f);
            items[i] = Day7CheckInPanelItem.Build(card, position, wide ? new Vector2(580f, 200f) : new Vector2(180f, 200f), sweepClock);
        }

        var checkIn = UiBuilder.Button("CheckInBtn", card, new Vector2(0f, -375f), new Vector2(320f, 100f), UiBuilder.kGreen, "_(\"Check in\")", out _, 40);
        var panel = popup.Panel<Day7CheckInPanel>();
        panel.exitBtn = popup.CloseButton();
        panel.checkInBtn = checkIn;
        panel.items = items;
        return popup.Root;
    }
}

/// <summary>One day of the check-in: done, today's, or still ahead.</summary>
public sealed class Day7CheckInPanelItem : MonoBehaviour
{
    public CanvasGroup? canvasGroup;
    public GameObject? alreadyCheckInGo;
    public GameObject? missingCheckInGo;
    public GameObject? currentCheckInGo;
    public GameObject? noReachCheckInGo;
    public Image? image;
    public Text? dayText;
    public Text? countText;

    /// <summary>The light band over a done or current day.</summary>
    public UiLightSweep? lightSweep;

    private Day7CheckInTableData? mTableData;

    public int Day { get; private set; }

    /// <summary>
    /// RefreshItems passes false here, so the panel's own cells do not show the missing mark.
    /// </summary>
    public bool MissingCheckIn { get; private set; }

    /// <summary>
    /// Read from the mark object's own active flag, like the next two, so a mark that is not wired
    /// counts as false.
    /// </summary>
    public bool IsAlreadyCheckIn => alreadyCheckInGo != null && alreadyCheckInGo.activeSelf;

    public bool IsCurrent => currentCheckInGo != null && currentCheckInGo.activeSelf;

    public bool IsNoReach => noReachCheckInGo != null && noReachCheckInGo.activeSelf;

    public bool IsLit => lightSweep != null && lightSweep.enabled;

    /// <summary>
    /// Sets the marks independently and does not check the flags against each other; it can run
    /// again on the same cell at each refresh.
    /// </summary>
    public void Initialize(bool isAlreadyCheckIn, bool isNoReachCheckIn, bool isMissingCheckIn, bool isCurrentCheckIn, int day)
    {
        Day = day;
        MissingCheckIn = isMissingCheckIn;
        alreadyCheckInGo?.SetActive(isAlreadyCheckIn);
        noReachCheckInGo?.SetActive(isNoReachCheckIn);
        missingCheckInGo?.SetActive(isMissingCheckIn);
        currentCheckInGo?.SetActive(isCurrentCheckIn);
        if (lightSweep != null)
        {
            var lit = isAlreadyCheckIn || isCurrentCheckIn;
            lightSweep.enabled = lit;
            // An unlit day draws with the plain material: the sweep's shader leaves nothing behind on it.
            if (lightSweep.image != null)
                lightSweep.image.material = lit ? lightSweep.Material : null;
        }
        if (dayText != null)
            dayText.text = string.Format(CultureInfo.InvariantCulture, i18N._("Day {0}"), day);
        mTableData = Day7CheckInTable.Get(day);
        // Without a table row the marks and the day text are already set, but icon and count keep
        // what they had.
        if (mTableData == null)
            return;
        var several = mTableData.rewardType.Contains('|', StringComparison.Ordinal);
        if (image != null)
        {
            // Only the first type picks the icon kind: "2|5" gives 2, and text that is not a whole
            // number falls back to 1.
            var first = mTableData.rewardType.Split('|')[0];
            var kind = int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : 1;
            // The gift icon is used only when there are several rewards and the row's own icon is
            // not found.
            image.sprite = several && UiArt.Find(mTableData.imageIconPath) == null ? UiArt.Get(kGiftIcon) : UiArt.Icon(mTableData.imageIconPath, kind);
        }

        // A reward of several types shows no count; a single one with amount 200 shows x200.
        if (countText != null)
            countText.text = several ? "" : "x" + mTableData.rewardNum;
    }

    private const string kGiftIcon = "UI/Progress/gift";
    private const string kCheckIcon = "UI/Progress/check";

    internal static Day7CheckInPanelItem Build(RectTransform parent, Vector2 position, Vector2 size, UiLightSweepTimeSource sweepClock)
    {
        var root = UiBuilder.Node("Day", parent, position, size);
        // Creation order is drawing order here. The highlight is 14 units larger than the cell,
        // which leaves a rim of 7 on each side of the face.
        var current = UiBuilder.Image(UiBuilder.Node("Current", root, Vector2.Zero, size + new Vector2(14f, 14f)), UiArt.Panel, UiBuilder.kAccent);
        // The face lies over today's highlight, which shows as a rim around it.
        var face = UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("Face", root)), UiArt.Panel, new Color(1f, 0.93f, 0.8f, 1f));
        var group = UiBuilder.Group(root);
        var day = UiBuilder.Label("DayText", root, new Vector2(0f, size.Y / 2f - 28f), new Vector2(size.X - 16f, 40f), "", 28, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var icon = UiBuilder.Image(UiBuilder.Node("Icon", root, new Vector2(0f, -2f), new Vector2(96f, 96f)), null, Color.white);
        icon.preserveAspect = true;
        var count = UiBuilder.Label("Count", root, new Vector2(0f, -size.Y / 2f + 28f), new Vector2(size.X - 16f, 40f), "", 28, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        // The state overlays are created after the texts and the icon, and are translucent, so
        // they tint the cell and leave its content readable.
        var ahead = UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("NoReach", root)), UiArt.Panel, new Color(0.25f, 0.2f, 0.15f, 0.25f));
        var missing = UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("Missing", root)), UiArt.Panel, new Color(0.5f, 0.5f, 0.5f, 0.4f));
        var done = UiBuilder.Node("Done", root, Vector2.Zero, size);
        UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("Shade", done)), UiArt.Panel, new Color(0.2f, 0.5f, 0.2f, 0.35f));
        UiBuilder.Image(UiBuilder.Node("Check", done, new Vector2(0f, -4f), new Vector2(90f, 90f)), UiArt.Get(kCheckIcon), Color.white);
        var item = root.gameObject.AddComponent<Day7CheckInPanelItem>();
        item.canvasGroup = group;
        var sweep = root.gameObject.AddComponent<UiLightSweep>();
        sweep.image = face;
        sweep.timeSource = sweepClock;
        item.lightSweep = sweep;
        item.currentCheckInGo = current.gameObject;
        item.noReachCheckInGo = ahead.gameObject;
        item.missingCheckInGo = missing.gameObject;
        item.alreadyCheckInGo = done.gameObject;
        item.dayText = day;
        item.image = icon;
        item.countText = count;
        return item;
    }
}
