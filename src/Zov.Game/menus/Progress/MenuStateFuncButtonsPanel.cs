/*
 * Runs the two columns of popup buttons beside the main menu and decides when each one shows its
 * red dot. BuildTemplate lays out the buttons from one table and hangs a slide-in animation on the
 * root; Awake then ties each button to its check, its refresh messages and its opener. Welcome and
 * the day change in Update re-evaluate the dots across the whole list. A click reaches an opener
 * with a "closed" callback, which Follow passes on to the popup or runs at once if none opened.
 * Checks and button visibility read the shared GameStorage, which may be null.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The main menu's eight function buttons (achievements, check-in, settings, daily quests, wheel,
/// shop, news, piggy bank), each opening its popup over the blur and showing a red dot while
/// something waits there. Made on first use, kept for the run, hidden while a level runs.
/// </summary>
public sealed class MenuStateFuncButtonsPanel : SingletonPanel<MenuStateFuncButtonsPanel>, IMenuSideButtons
{
    /// <summary>
    /// One name serves as clip name, controller state, default state and the key Welcome plays, so
    /// they cannot drift apart.
    /// </summary>
    public const string kWelcomeState = "Welcome";

    public MainMenuEntryWidget? achieveEntryBtn;
    public MainMenuEntryWidget? day7CheckInEntryBtn;
    public MainMenuEntryWidget? settingEntryBtn;
    public MainMenuEntryWidget? dailyQuestCheckInEntryBtn;
    public MainMenuEntryWidget? wheelEntryBtn;
    public MainMenuEntryWidget? mallEntryBtn;
    public MainMenuEntryWidget? annoEntryBtn;
    public MainMenuEntryWidget? piggyBankEntryBtn;
    public Animator? animator;

    /// <summary>
    /// Holds the buttons that were non-null in Awake, in binding order; Welcome and Update walk it
    /// to refresh dots.
    /// </summary>
    private readonly List<MainMenuEntryWidget> mEntryWidgetBtnList = new(8);
    /// <summary>
    /// Keeps each button with the very delegate added to its click event, so OnDestroy can remove
    /// exactly that one.
    /// </summary>
    private readonly List<(MainMenuEntryWidget Button, Action<Action> Opener)> mBindings = new(8);

    /// <summary>The panel (made on first use), or null when there is no interface.</summary>
    public static MenuStateFuncButtonsPanel? Current => Instance;

    /// <summary>
    /// Hands out the live list rather than a copy, read-only by type.
    /// </summary>
    public IReadOnlyList<MainMenuEntryWidget> EntryButtons => mEntryWidgetBtnList;

    protected override void Awake()
    {
        base.Awake();
        mEntryWidgetBtnList.Clear();
        // Four messages can re-evaluate this dot, while the check itself looks only at completed
        // achievements whose reward is still untaken.
        Bind(achieveEntryBtn, AchieveEntryBtnRedPointCheckFunc,
            [MessageConstant.kAchievementCompleted, MessageConstant.kDailyQuestCompleted, MessageConstant.kGameAttrChanged, MessageConstant.kDay7CheckIn],
            OnAchievementEntryBtnClicked);
        Bind(day7CheckInEntryBtn, Day7CheckInEntryBtnRedPointCheckFunc, [MessageConstant.kDay7CheckIn], OnDay7CheckInEntryBtnClicked);
        // Settings has nothing to wait for, so it passes no check and no messages.
        Bind(settingEntryBtn, null, [], OnSettingEntryBtnClicked);
        Bind(dailyQuestCheckInEntryBtn, DailyQuestCheckInEntryBtnRedPointCheckFunc,
            [MessageConstant.kGameAttrChanged, MessageConstant.kDailyQuestCompleted], OnDailyQuestBtnClicked);
        // With no messages listed, this class re-evaluates the wheel dot only in Welcome and on a
        // day change; the shop button below works the same way.
        Bind(wheelEntryBtn, WheelEntryBtnRedPointCheckFunc, [], OnWheelEntryBtnClicked);
        Bind(mallEntryBtn, MallEntryBtnRedPointCheckFunc, [], OnMallEntryBtnClicked);
        Bind(annoEntryBtn, () => false, [], OnAnnoEntryBtnClicked);
        Bind(piggyBankEntryBtn, PiggyBankEntryBtnRedPointCheckFunc, [], OnPiggyBankEntryBtnClicked);
        // Separate from the dots: this subscription governs whether the piggy-bank button is
        // visible at all.
        MessageManager.Instance.Subscribe(MessageConstant.kGameAttrChanged, OnGameAttrChangedMessage);
        // Sets the starting visibility from storage, since no change message needs to have arrived
        // yet.
        RefreshPiggyBankEntryBtnState();
    }

    private void Bind(MainMenuEntryWidget? button, Func<bool>? check, string[] messages, Action<Action> opener)
    {
        // A button missing from the template is skipped completely: no opener, no entry in either
        // list, and so no later refresh or unhooking.
        if (button == null)
            return;
        button.Initialize(check, messages);
        button.OnEntryBtnClick += opener;
        mBindings.Add((button, opener));
        mEntryWidgetBtnList.Add(button);
    }

    protected override void OnDestroy()
    {
        // Undoes Bind's event hookup pair by pair, then the message subscription, so neither the
        // buttons nor the message manager go on calling a destroyed panel.
        foreach (var (button, opener) in mBindings)
            button.OnEntryBtnClick -= opener;
        mBindings.Clear();
        MessageManager.Instance.Unsubscribe(MessageConstant.kGameAttrChanged, OnGameAttrChangedMessage);
        base.OnDestroy();
    }

    /// <summary>The main menu has loaded: every dot re-evaluated, the panel shown and greeted.</summary>
    public void Welcome()
    {
        foreach (var button in mEntryWidgetBtnList)
            button.RefreshRedPoint();
        // Undoes the HidePanel of ChangeToBackground, so the panel is showing again when the
        // animation starts.
        RecoveryHiddenPanel();
        RefreshPiggyBankEntryBtnState();
        // The start time of 0 replays the slide-in from its beginning on each visit, even if the
        // state has played before. Without an animator or the state, the panel simply appears.
        if (animator != null && animator.HasState(kWelcomeState))
            animator.Play(kWelcomeState, 0, 0f);
    }

    /// <summary>
    /// Keeps the day tracking between frames; Update hands it the current time on every call.
    /// </summary>
    private CalendarDayWatch mDay;

    /// <summary>Past midnight every dot is evaluated again: the daily counts start over.</summary>
    protected override void Update()
    {
        // Nearly every frame ends here. The dots are evaluated only on a call that reports a new
        // day while storage is available.
        if (!mDay.Turned(GameStorage.Now()) || !GameStorage.Available)
            return;
        foreach (var button in mEntryWidgetBtnList)
            button.RefreshRedPoint();
    }

    /// <summary>Hides the panel while the main menu is left.</summary>
    public void ChangeToBackground() => HidePanel();

    /// <summary>Called when a popup closes; the buttons stay as they are.</summary>
    public void Show()
    {
    }

    /// <summary>Called when a popup opens; the buttons stay as they are.</summary>
    public void Fade()
    {
    }

    // ---- red dots ----

    public static bool AchieveEntryBtnRedPointCheckFunc()
    {
        // One completed achievement with an untaken reward is enough, so the scan stops at the
        // first.
        foreach (var achievement in AchievementManager.Instance.achievements)
            if (achievement.isCompleted && !achievement.isAcqReward)
                return true;
        return false;
    }

    /// <summary>
    /// The storage test comes first and short-circuits, so the director is not asked before storage
    /// exists. The wheel and shop checks follow the same order.
    /// </summary>
    public static bool Day7CheckInEntryBtnRedPointCheckFunc() =>
        GameStorage.Instance != null && GameBusinessDirector.Instance.Can7DayCheckInToday();

    public static bool DailyQuestCheckInEntryBtnRedPointCheckFunc()
    {
        var storage = GameStorage.Instance;
        if (storage == null)
            return false;
        // Two separate rewards can light this dot. The first is the day's final reward: points at
        // or above kFinalRewardPoints and not collected yet. Reaching the threshold exactly
        // counts.
        if (storage.todayDailyQuestNum.Value >= DailyQuestManager.kFinalRewardPoints && !storage.hasGottenTodayQuestReward.Value)
            return true;
        // The second is any single quest that is completed but unrewarded. Null entries in the
        // list are skipped.
        foreach (var quest in DailyQuestManager.Instance.todayDailyQuests)
            if (quest != null && quest.isCompleted && !quest.isAcqReward)
                return true;
        return false;
    }

    public static bool WheelEntryBtnRedPointCheckFunc() =>
        GameStorage.Instance != null && GameBusinessDirector.Instance.CanPlayWheelInToday(false);

    public static bool MallEntryBtnRedPointCheckFunc() =>
        GameStorage.Instance != null && GameBusinessDirector.Instance.CanDrawFreeDiamondToday();

    /// <summary>
    /// Reads no state and answers false, so this check gives the piggy bank no dot; the button's
    /// visibility is handled by RefreshPiggyBankEntryBtnState.
    /// </summary>
    public static bool PiggyBankEntryBtnRedPointCheckFunc() => false;

    /// <summary>The piggy-bank button shows only while the piggy bank has not been emptied.</summary>
    public void RefreshPiggyBankEntryBtnState()
    {
        var storage = GameStorage.Instance;
        // Without storage the button stays visible; with storage, piggyBankHasBuy set to true
        // hides it.
        piggyBankEntryBtn?.gameObject.SetActive(storage == null || !storage.piggyBankHasBuy.Value);
    }

    /// <summary>
    /// Ignores the message arguments and rereads storage, so it does not matter which attribute
    /// changed. It is a named method so that Subscribe and Unsubscribe get the same target.
    /// </summary>
    public void OnGameAttrChangedMessage(object?[]? args) => RefreshPiggyBankEntryBtnState();

    // ---- openers ----

    public void OnAchievementEntryBtnClicked(Action closed)
    {
        var panel = UiManager.Instance?.InstantiatePanel<AchievementPanel>();
        // Follow returns true only for a non-null panel, which is what makes panel! valid. The
        // close callback is registered before Initialize runs.
        if (Follow(panel, closed))
            panel!.Initialize();
    }

    /// <summary>
    /// Follow's result is dropped because nothing further has to be done to this popup after it
    /// opens.
    /// </summary>
    public void OnDay7CheckInEntryBtnClicked(Action closed) => Follow(UiManager.Instance?.InstantiatePanel<Day7CheckInPanel>(), closed);

    public void OnSettingEntryBtnClicked(Action closed)
    {
        var panel = UiManager.Instance?.InstantiatePanel<SettingPanel>();
        if (Follow(panel, closed))
            panel!.Initialize();
    }

    public void OnDailyQuestBtnClicked(Action closed) => Follow(UiManager.Instance?.InstantiatePanel<DailyQuestPanel>(), closed);

    public void OnWheelEntryBtnClicked(Action closed) => Follow(UiManager.Instance?.InstantiatePanel<WheelPanel>(), closed);

    /// <summary>
    /// The shop is opened through Shop with no argument, whereas the top bar's plus buttons pass it
    /// a number.
    /// </summary>
    public void OnMallEntryBtnClicked(Action closed) => Follow(Shop.OpenMall(), closed);

    public void OnAnnoEntryBtnClicked(Action closed) => Follow(UiManager.Instance?.InstantiatePanel<AnnouncementPanel>(), closed);

    public void OnPiggyBankEntryBtnClicked(Action closed) => Follow(UiManager.Instance?.InstantiatePanel<PiggyBankPanel>(), closed);

    /// <summary>
    /// Runs "closed" once when the popup starts closing or is destroyed outright; at once when
    /// nothing opened, so the blur is never left on.
    /// </summary>
    private static bool Follow(PanelBase? panel, Action closed)
    {
        // The caller waits for "closed" in either case, so a popup that failed to open must count
        // as one already closed.
        if (panel == null)
        {
            closed();
            return false;
        }

        // From here OnceClosed decides when the callback runs; calling it here as well would
        // report the close while the popup is still open.
        ProgressScreens.OnceClosed(panel, closed);
        return true;
    }

    // ---- template ----

    private static readonly (string Name, string Icon, string Caption, bool Left)[] kButtons =
    [
        (nameof(achieveEntryBtn), ProgressArtPaths.kIconAchieve, "func_achievements", true),
        (nameof(day7CheckInEntryBtn), ProgressArtPaths.kIconCheckIn, "func_check_in", true),
        (nameof(settingEntryBtn), ProgressArtPaths.kIconSetting, "func_settings", false),
        (nameof(dailyQuestCheckInEntryBtn), ProgressArtPaths.kIconQuest, "func_daily_quests", true),
        (nameof(wheelEntryBtn), ProgressArtPaths.kIconWheel, "func_wheel", true),
        (nameof(mallEntryBtn), ProgressArtPaths.kIconMall, "func_shop", false),
        (nameof(annoEntryBtn), ProgressArtPaths.kIconAnno, "func_news", false),
        (nameof(piggyBankEntryBtn), ProgressArtPaths.kIconPiggy, "func_piggy_bank", false),
    ];

    /// <summary>
    /// Builds the hierarchy, fills the panel's fields and adds the animator. Bind ignores null
    /// buttons, so the fields have to be set before Awake runs for the buttons to work.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(MenuStateFuncButtonsPanel));
        var columns = UiBuilder.Stretch(UiBuilder.Node("Columns", root.transform));
        var group = UiBuilder.Group(columns);
        var left = UiBuilder.Node("LeftColumn", columns, new Vector2(-282f, 0f), new Vector2(150f, 1280f));
        var right = UiBuilder.Node("RightColumn", columns, new Vector2(282f, 0f), new Vector2(150f, 1280f));
        var buttons = new MainMenuEntryWidget[kButtons.Length];
        // Each column counts its own rows, so table entries for left and right may be interleaved.
        int leftCount = 0, rightCount = 0;
        for (var i = 0; i < kButtons.Length; i++)
        {
            var (name, icon, caption, isLeft) = kButtons[i];
            // The counter is read before it is incremented, so each column starts at row 0. Rows
            // sit 138 apart from 420 down: 420, 282, 144, 6. The piggy bank is the last right-hand
            // entry, so hiding it leaves no gap between other buttons.
            var row = isLeft ? leftCount++ : rightCount++;
            buttons[i] = EntryButton(name, isLeft ? left : right, new Vector2(0f, 420f - row * 138f), icon, caption);
        }

        var panel = root.AddComponent<MenuStateFuncButtonsPanel>();
        // The group on Columns is also the one whose alpha the welcome clip animates, so it covers
        // both columns together.
        panel.rootCanvasGroup = group;
        // These indexes follow the order of kButtons. Moving, inserting or removing a table row
        // without changing them here would give a field the wrong button, and with it the wrong
        // opener and dot.
        panel.achieveEntryBtn = buttons[0];
        panel.day7CheckInEntryBtn = buttons[1];
        panel.settingEntryBtn = buttons[2];
        panel.dailyQuestCheckInEntryBtn = buttons[3];
        panel.wheelEntryBtn = buttons[4];
        panel.mallEntryBtn = buttons[5];
        panel.annoEntryBtn = buttons[6];
        panel.piggyBankEntryBtn = buttons[7];
        panel.animator = WelcomeAnimator(root, left, right);
        return root;
    }

    /// <summary>
    /// Builds one button: background, icon, caption pill and red dot, all children of the node that
    /// carries the widget.
    /// </summary>
    private static MainMenuEntryWidget EntryButton(string name, RectTransform parent, Vector2 position, string icon, string caption)
    {
        var rt = UiBuilder.Node(name, parent, position, new Vector2(112f, 112f));
        var bg = UiBuilder.Image(rt, UiArt.Get(ProgressArtPaths.kFuncBackground), Color.white, raycast: true);
        UiBuilder.Image(UiBuilder.Node("Icon", rt, new Vector2(0f, 4f), new Vector2(76f, 76f)), UiArt.Get(icon), Color.white);
        var pill = UiBuilder.Node("CaptionBg", rt, new Vector2(0f, -58f), new Vector2(148f, 34f));
        UiBuilder.Image(pill, UiArt.Get(ProgressArtPaths.kSlot), Color.white);
        // The table holds keys, not display text: for func_shop the label receives _("func_shop").
        KitBuilder.Fit(UiBuilder.Label("Caption", pill, Vector2.Zero, new Vector2(136f, 30f), "_(\"" + caption + "\")", 20, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        var dot = UiBuilder.Node("RedPoint", rt, new Vector2(40f, 40f), new Vector2(36f, 36f));
        var dotImage = UiBuilder.Image(dot, UiArt.Get(UiKit.kRedDot), Color.white);
        // The dot starts hidden, so nothing shows until a check has been evaluated.
        dot.gameObject.SetActive(false);
        var button = rt.gameObject.AddComponent<MainMenuEntryWidget>();
        button.targetGraphic = bg;
        UiButtonScaleAnimation.AddTo(button, 0.9f);
        button.redPointImage = dotImage;
        return button;
    }

    /// <summary>"Welcome": both columns slide in from their screen edges and fade in.</summary>
    private static Animator WelcomeAnimator(GameObject root, RectTransform left, RectTransform right)
    {
        var clip = new AnimationClip(kWelcomeState, 0.45f, false);
        // A shared 0-to-1 curve over 0.45 seconds, leaving at slope 2.4 and arriving at slope 0,
        // so the motion starts fast and settles gently.
        var ease = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.4f), new Keyframe(0.45f, 1f, 0f, 0f));
        // The paths are node names from BuildTemplate, so renaming Columns, LeftColumn or
        // RightColumn there breaks the clip. Each column ends at its laid-out position: left from
        // -460 to -282, right from 460 to 282.
        clip.SetCurve("Columns/LeftColumn", AnimatedProperty.AnchoredPositionX, Scaled(ease, -460f, left.anchoredPosition.X));
        clip.SetCurve("Columns/RightColumn", AnimatedProperty.AnchoredPositionX, Scaled(ease, 460f, right.anchoredPosition.X));
        clip.SetCurve("Columns", AnimatedProperty.Alpha, ease);
        var controller = new AnimatorController();
        controller.AddState(kWelcomeState, clip);
        controller.defaultState = kWelcomeState;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Maps a 0-to-1 curve onto the range from "from" to "to", leaving the key times alone.
    /// </summary>
    private static AnimationCurve Scaled(AnimationCurve curve, float from, float to)
    {
        var keys = curve.keys;
        var scaled = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            // Slopes must grow by the same factor as the values or the easing would change shape.
            // From -460 to -282 the factor is 178, so value 1 becomes -282 and slope 2.4 becomes
            // 427.2; the right column's factor is -178, which mirrors it.
            scaled[i] = new Keyframe(k.time, from + (to - from) * k.value, k.inTangent * (to - from), k.outTangent * (to - from));
        }

        return new AnimationCurve(scaled);
    }
}
