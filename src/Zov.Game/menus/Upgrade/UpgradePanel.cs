/*
 * Runs a restaurant's upgrade screen: it lists kitchenware and food, shows what the selected item
 * gains and costs, shows the renovation page and sends purchases to GameBusinessDirector. OpenFor
 * creates the panel and calls Initialize, which stores the restaurant id and triggers the first
 * tab; a tab change then starts the list routine or refreshes the renovation page. The list
 * routine selects its first cell, which starts the selection routine. Two coroutine handles tell
 * what is still running. Upgrade ids carry meaning here: the first digit is the kind, the last
 * digit the level, with 3 as the top.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The upgrade screen of one restaurant: kitchenware, food and renovation tabs over the
/// restaurant's upgrade rows, the selected item's price and level change, and the way on to the
/// level list.
/// </summary>
public partial class UpgradePanel : ZovPanelBase
{
    /// <summary>
    /// Stored in panelArgument by the exit button before the panel fades out.
    /// </summary>
    public const int kPanelArgumentCancelExit = 3;
    public const int kTabKitchenware = 0;
    public const int kTabFood = 1;
    public const int kTabRenovation = 2;
    /// <summary>
    /// Kinds match the first digit of an upgrade id and are one higher than the tab indexes, so a
    /// tab index must be mapped to a kind before CollectUpgradePairs can use it.
    /// </summary>
    public const int kKindKitchenware = 1;
    public const int kKindFood = 2;
    /// <summary>
    /// Wait after each created cell, so a list of 8 cells takes about 0.8 seconds to build before
    /// the placeholder starts to fade.
    /// </summary>
    public const float kCellInterval = 0.1f;
    public const float kFakeFadeTime = 0.3f;
    public const float kSelectTransitionTime = 1f;
    /// <summary>
    /// How far below its resting place the new name and the new value rows start, in local units;
    /// they climb to zero offset as their curves reach 1.
    /// </summary>
    public const float kSelectRise = 20f;
    public const string kUpgradeSfx = SoundNames.kUpgrade;
    /// <summary>
    /// Appended to the upgrade id to form a cell's tutorial target name, for example "1011_upgrade"
    /// for id 1011.
    /// </summary>
    public const string kTargetSuffix = "_upgrade";

    public static readonly Color kSelectNameColor = new(0.99f, 0.94f, 0.63f, 1f);

    public UiTab? tab;
    public Button? playBtn;
    public Button? exitBtn;
    public Text? title2Text;
    public KitchenFoodSettings kitchenFoodSettings = new();
    public RenovationSettings renovationSettings = new();

    /// <summary>
    /// May point to a destroyed cell, so readers go through CurrentUpgradePanelItem or test IsAlive
    /// first.
    /// </summary>
    private UpgradePanelItem? mCurrentUpgradePanelItem;
    private List<UpgradePanelItem> mUpgradeItems = new();
    /// <summary>
    /// The value rows now under the new content's parent. The next selection moves them to the old
    /// content's parent and empties this list.
    /// </summary>
    private List<UpgradePanelNumericItem> mCurrentNumericItems = new();
    /// <summary>
    /// Non-null from the start of a list build to its last statement. A build that is cut short
    /// leaves it set, which is how RecoveryHiddenPanel knows to start over.
    /// </summary>
    private Coroutine? mListRoutine;
    private Coroutine? mSelectedRoutine;
    /// <summary>
    /// False while a cross-fade runs, and still false if one is stopped midway, because only the
    /// routine's last line sets it back. The next fade reads it to decide whether the old content
    /// starts visible.
    /// </summary>
    private bool mSelectFinished = true;
    private int mCacheWorldMapId;
    /// <summary>
    /// True while this panel makes a purchase. The purchase changes the currency, and without this
    /// mark OnTokenChanged would rebuild the list and throw away the cell being upgraded.
    /// </summary>
    private bool mPanelOperateMark;
    /// <summary>
    /// True from the play click until the level list is destroyed. It blocks a second click and
    /// tells the exit fade whether hiding is still wanted.
    /// </summary>
    private bool mWaitingLevelSelect;
    /// <summary>
    /// Kept from Awake so that OnDestroy unsubscribes from the very objects it subscribed to,
    /// without asking GameStorage again.
    /// </summary>
    private StorageValue<int>? mGoldValue;
    private StorageValue<int>? mDiamondValue;

    public int WorldMapId => mCacheWorldMapId;

    public IReadOnlyList<UpgradePanelItem> UpgradeItems => mUpgradeItems;

    public IReadOnlyList<UpgradePanelNumericItem> CurrentNumericItems => mCurrentNumericItems;

    public UpgradePanelItem? CurrentUpgradePanelItem => mCurrentUpgradePanelItem.IsAlive() ? mCurrentUpgradePanelItem : null;

    /// <summary>Whether the list of the current tab is still being built.</summary>
    public bool IsListBuilding => mListRoutine != null;

    /// <summary>Whether the selected item's cross-fade is still running.</summary>
    public bool IsSelectTransitionRunning => mSelectedRoutine != null;

    /// <summary>The level list the play button opened (null when none is open).</summary>
    public PanelBase? OpenedLevelSelect { get; private set; }

    /// <summary>
    /// Both settings groups hold references to scene objects, so each is replaced by the result of
    /// its own Remap with the same map as the base class.
    /// </summary>
    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        kitchenFoodSettings = kitchenFoodSettings.Remap(map);
        renovationSettings = renovationSettings.Remap(map);
    }

    /// <summary>
    /// Must run before Initialize: the first list is built only because the tab handler subscribed
    /// here receives the change that Initialize triggers. Without a GameStorage no currency
    /// handlers are attached, and Gold and Diamond read 0.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (tab != null)
            tab.OnChange += OnTabChange;
        playBtn?.onClick.AddListener(OnPlayBtnClicked);
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        var storage = GameStorage.Instance;
        if (storage != null)
        {
            mGoldValue = storage.goldCoin;
            mDiamondValue = storage.diamond;
            mGoldValue.OnChanged += OnTokenChanged;
            mDiamondValue.OnChanged += OnTokenChanged;
        }
    }

    /// <summary>
    /// Detaches from the objects that can outlive the panel: the currency values, the tab and an
    /// open level list. When the engine editor is exiting, it stops after the base call.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GameDirector.sIsEngineEditorExit)
            return;
        if (mGoldValue != null)
            mGoldValue.OnChanged -= OnTokenChanged;
        if (mDiamondValue != null)
            mDiamondValue.OnChanged -= OnTokenChanged;
        if (tab.IsAlive())
            tab!.OnChange -= OnTabChange;
        if (OpenedLevelSelect.IsAlive())
            OpenedLevelSelect!.OnPanelDestroy -= OnLevelSelectDestroyed;
    }

    /// <summary>Opens the screen for a restaurant whose tables are loaded; null (logged) when it cannot open.</summary>
    public static UpgradePanel? OpenFor(int worldMapId)
    {
        var panel = UiManager.Instance?.InstantiatePanel<UpgradePanel>();
        if (panel == null)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagUi, "The upgrade screen could not open");
            return null;
        }

        panel.Initialize(worldMapId);
        return panel;
    }

    /// <summary>
    /// Binds the panel to one restaurant. The id is stored first because the tab change triggered
    /// below starts a list that reads it. A restaurant without a table row gets an empty title.
    /// </summary>
    public void Initialize(int worldMapId)
    {
        mCacheWorldMapId = worldMapId;
        if (title2Text != null)
            title2Text.text = WorldMapTable.Get(worldMapId) is { } row ? PoEditSyncer.ToTrans(row.name) : "";
        mUpgradeItems = new List<UpgradePanelItem>();
        mCurrentNumericItems = new List<UpgradePanelNumericItem>();
        mSelectFinished = true;
        // Reaches OnTabChange through the tab's event and so starts the kitchenware list; without
        // a tab no list is started.
        tab?.TriggerOnChange(kTabKitchenware);
        var upgrade = kitchenFoodSettings.currentItemUpgradeBtn;
        if (upgrade != null)
        {
            // Removing before adding keeps one registration when Initialize runs again; two would
            // make a single tap attempt two purchases.
            upgrade.onClick.RemoveListener(OnUpgradeBtnClicked);
            upgrade.onClick.AddListener(OnUpgradeBtnClicked);
        }

        var renovation = renovationSettings.upgradeBtn;
        if (renovation != null)
        {
            renovation.onClick.RemoveListener(OnRenovationUpgradeBtnClicked);
            renovation.onClick.AddListener(OnRenovationUpgradeBtnClicked);
        }
    }

    /// <summary>The analytics label of the current tab.</summary>
    public string GetUpgradeCategory() => (tab != null ? tab.CurrentIndex : -1) switch
    {
        kTabKitchenware => "kitchen_upgrade_kitchenware",
        kTabFood => "kitchen_upgrade_food",
        kTabRenovation => "kitchen_upgrade_renovation",
        _ => "",
    };

    /// <summary>
    /// Kitchenware and food share one list area and rebuild it, while renovation only refreshes its
    /// own page. Both upgrade effects are switched off first so that one started on the previous
    /// tab does not stay on. Other indexes change nothing more.
    /// </summary>
    public void OnTabChange(int lastIndex, int currentIndex)
    {
        SetActive(kitchenFoodSettings.upgradeFxGo, false);
        SetActive(renovationSettings.upgradeFxGo, false);
        if (currentIndex == kTabRenovation)
        {
            RefreshRenovationContent();
            return;
        }

        if (currentIndex is kTabKitchenware or kTabFood)
            StartList(currentIndex == kTabKitchenware);
    }

    /// <summary>
    /// Replaces a running build with a new one for the given kind. Stopping the old routine first
    /// matters because both would otherwise fill mUpgradeItems and the same parent.
    /// </summary>
    private void StartList(bool kitchenware)
    {
        // Lets the first cell's selection fade the previous content out from full opacity, even if
        // an earlier cross-fade was cut short.
        mSelectFinished = true;
        if (mListRoutine != null)
            StopCoroutine(mListRoutine);
        mListRoutine = null;
        // An inactive panel starts no routine, and the handle stays null, so IsListBuilding reads
        // false.
        if (!gameObject.activeInHierarchy)
            return;
        mListRoutine = StartCoroutine(ListCoroutine(kitchenware));
    }

    // ---- the list of cells ----

    /// <summary>
    /// The cells of one kind (1 kitchenware, 2 food) in table order: each item's saved current row,
    /// else its initial row, and whether it is unlocked at the given cleared level.
    /// </summary>
    public static List<(int id, bool unlocked)> CollectUpgradePairs(int worldMapId, int kind, int clearedLevelId)
    {
        var pairs = new List<(int, bool)>();
        Utilities.ForEachUpgradeTableEachCateMinLv(worldMapId, true, (initial, saved) =>
        {
            // The first digit of the id is the kind: 1011 belongs to kitchenware, 2011 to food.
            if (FirstDigit(initial.ID) != kind)
                return false;
            var id = initial.ID;
            if (saved is int savedId)
            {
                if (UpgradeDataTable.Get(savedId) != null)
                    id = savedId;
                else
                    LogTableFault($"saved upgrade {savedId} of restaurant {worldMapId} has no row; showing its first level");
            }

            // Compares with the cleared level plus one, so an item is unlocked for the next level
            // to play: with level 4 cleared, unlock levels up to 5 are open. An unlock level of 0
            // means open from the start.
            var unlocked = initial.unlockLevelID == 0 || initial.unlockLevelID <= clearedLevelId + 1;
            pairs.Add((id, unlocked));
            return false;
        });
        return pairs;
    }

    /// <summary>
    /// Rebuilds the cells in four steps: remove the old ones, cover the area with the placeholder
    /// group, create the cells one by one, then fade the placeholder out. The handle is cleared
    /// only at the very end.
    /// </summary>
    private IEnumerator ListCoroutine(bool kitchenware)
    {
        var s = kitchenFoodSettings;
        var cleared = Utilities.GetLevelDataClearedMaxId(mCacheWorldMapId);
        // Each cell is added to the list as soon as it is created, so this also removes what an
        // interrupted build left behind.
        foreach (var cell in mUpgradeItems)
            if (cell.IsAlive())
                Destroy(cell.gameObject);
        mUpgradeItems.Clear();
        mCurrentUpgradePanelItem = null;
        // An earlier build leaves the group hidden and transparent, or half faded if it was
        // stopped, so both its active state and its alpha are set again.
        if (s.itemsFakeCanvasGroup != null)
        {
            s.itemsFakeCanvasGroup.gameObject.SetActive(true);
            s.itemsFakeCanvasGroup.alpha = 1f;
        }

        var pairs = CollectUpgradePairs(mCacheWorldMapId, kitchenware ? kKindKitchenware : kKindFood, cleared);
        if (pairs.Count == 0)
            ShowNoSelection();
        for (var i = 0; i < pairs.Count; i++)
        {
            var (id, unlocked) = pairs[i];
            var cell = CreateCell(id, unlocked);
            // Null means the template or its parent is missing, which would be the same for the
            // remaining ids, so the loop ends.
            if (cell == null)
                break;
            mUpgradeItems.Add(cell);
            // The first cell is selected at once instead of after the whole list, so the detail
            // area fills while the other cells still appear.
            if (i == 0)
                OnUpgradeItemClicked(cell, cell.Id);
            yield return CoroutineHelper.WaitForSecondsCoroutine(kCellInterval, EZovTimeType.P2MenuSetting, false);
        }

        // The group is kept in a local and tested on each frame, because it can be destroyed while
        // the fade waits between frames.
        if (s.itemsFakeCanvasGroup != null)
        {
            var fake = s.itemsFakeCanvasGroup;
            var ip = Interpolator.Create(kFakeFadeTime, EZovTimeType.P2MenuSetting);
            while (ip.IsContinue)
            {
                if (fake.IsAlive())
                    fake.alpha = 1f - ip.T;
                yield return null;
            }

            if (fake.IsAlive())
                fake.gameObject.SetActive(false);
        }

        mListRoutine = null;
    }

    /// <summary>
    /// Clones the template under the list parent with a neutral transform and activates the clone.
    /// It returns null without cloning when either reference is missing.
    /// </summary>
    private UpgradePanelItem? CreateCell(int id, bool unlocked)
    {
        var s = kitchenFoodSettings;
        if (s.upgradeTemplate == null || s.upgradeItemParent == null)
            return null;
        var go = Instantiate(s.upgradeTemplate.gameObject, s.upgradeItemParent, false);
        var t = go.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        go.SetActive(true);
        var cell = go.GetComponent<UpgradePanelItem>()!;
        // Uses the template's own provider if it has one and adds one otherwise, so every created
        // cell can be found as a tutorial target.
        var provider = go.GetComponent<TutorialUIElementProvider>() ?? go.AddComponent<TutorialUIElementProvider>();
        var canvas = UiManager.Instance?.rootCanvas;
        // The target name uses the id shown at creation, which is the saved level's id, not the
        // first level's: an item saved at level 2 is "1012_upgrade". The invariant culture keeps
        // the digits the same in every locale.
        provider.SetData(id.ToString(CultureInfo.InvariantCulture) + kTargetSuffix, t as RectTransform, canvas != null ? canvas.transform as RectTransform : null);
        cell.Initialize(mCacheWorldMapId, id, unlocked, this, OnUpgradeItemClicked);
        return cell;
    }

    // ---- the selected item ----

    public void OnUpgradeItemClicked(UpgradePanelItem sender, int id)
    {
        // A stopped routine does not reach its last lines, so mSelectFinished stays false and the
        // next cross-fade keeps the old content invisible instead of flashing it back to full
        // opacity.
        if (mSelectedRoutine != null)
            StopCoroutine(mSelectedRoutine);
        mSelectedRoutine = null;
        if (!gameObject.activeInHierarchy)
            return;
        mSelectedRoutine = StartCoroutine(SelectedItemCoroutine(sender, id));
    }

    /// <summary>What the selected area shows for an upgrade id, after checking the rows it needs.</summary>
    public readonly struct SelectionView
    {
        public SelectionView(bool maxed, UpgradeDataTableData? current, UpgradeDataTableData? before, UpgradeDataTableData? after, UpgradeDataTableData? icon)
        {
            Maxed = maxed;
            Current = current;
            Before = before;
            After = after;
            Icon = icon;
        }

        /// <summary>No further level: no price, no button.</summary>
        public bool Maxed { get; }

        /// <summary>The row whose price applies (the shown row).</summary>
        public UpgradeDataTableData? Current { get; }

        /// <summary>
        /// The level on the left side of the value rows; null when there is no change to show.
        /// </summary>
        public UpgradeDataTableData? Before { get; }

        /// <summary>
        /// The level on the right side of the value rows. It is set only together with Before, and
        /// the caller builds rows only when both are present.
        /// </summary>
        public UpgradeDataTableData? After { get; }

        /// <summary>The row whose icon the thumbnail shows.</summary>
        public UpgradeDataTableData? Icon { get; }
    }

    /// <summary>
    /// Level 3 shows the change from its previous row; a lower level the change to its next row. A
    /// missing next row shows the item as maxed, a missing previous row shows no value rows; both
    /// are table faults and logged.
    /// </summary>
    public static SelectionView ResolveSelection(int id)
    {
        // An unknown id is reported as maxed with all rows null, which hides the price and the
        // button and leaves the name empty.
        var current = UpgradeDataTable.Get(id);
        if (current == null)
        {
            LogTableFault($"upgrade {id} has no row");
            return new SelectionView(true, null, null, null, null);
        }

        if (id % 10 < 3)
        {
            // Below level 3 the thumbnail already shows the next level: id 1011 gives Before 1011,
            // After 1012 and the icon of 1012, while name and price stay with 1011.
            var next = UpgradeDataTable.Get(id + 1);
            if (next != null)
                return new SelectionView(false, current, current, next, next);
            LogTableFault($"upgrade {id} has no next level row {id + 1}; shown as maxed");
        }

        // Reached at level 3, and also when the next row is missing. Only level 3 logs a missing
        // previous row, because level 1 has none to expect.
        var previous = UpgradeDataTable.Get(id - 1);
        if (previous == null && id % 10 == 3)
            LogTableFault($"upgrade {id} has no previous level row {id - 1}");
        // Id 1013 gives Before 1012, After 1013 and its own icon. Without a previous row After is
        // null too, so the value rows are left out.
        return new SelectionView(true, current, previous, previous != null ? current : null, current);
    }

    /// <summary>
    /// The value rows between two levels, in order: quantity when the slots grow, price when the
    /// sale price grows, preparation time when the first production time differs either way.
    /// </summary>
    public static List<(int mode, float before, float after)> ChooseValueRows(UpgradeDataTableData before, UpgradeDataTableData after)
    {
        // Example: slots 2 to 3, sale price 10 to 10 and time 8 to 6 give a quantity row (2, 3)
        // and a time row (8, 6). An equal or falling sale price adds no row.
        var rows = new List<(int, float, float)>(3);
        if (after.slot - before.slot > 0)
            rows.Add((UpgradePanelNumericItem.kModeQuantity, before.slot, after.slot));
        if (after.sellPrice - before.sellPrice > 0)
            rows.Add((UpgradePanelNumericItem.kModePrice, before.sellPrice, after.sellPrice));
        int b = FirstProduceTime(before), a = FirstProduceTime(after);
        if (a != b)
            rows.Add((UpgradePanelNumericItem.kModePrepareTime, b, a));
        return rows;
    }

    /// <summary>The first entry of a row's production times ("#" read as "|"), as an integer; 0 when it has none.</summary>
    public static int FirstProduceTime(UpgradeDataTableData row)
    {
        // "8#6#5" becomes "8|6|5" and yields 8. A null or empty text yields 0 without a log entry.
        var text = (row.produceTime ?? "").Replace('#', '|');
        var first = text.Split('|')[0].Trim();
        if (first.Length == 0)
            return 0;
        if (int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
            return whole;
        // Handles a fractional entry by dropping the fraction, so "7.5" gives 7.
        if (float.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            return (int)f;
        LogTableFault($"upgrade {row.ID} has an unreadable production time \"{row.produceTime}\"");
        return 0;
    }

    /// <summary>
    /// Shows one item in the detail area. The visible content is first copied to the old set, the
    /// new set is filled for the id, and then both are cross-faded. Everything before the loop
    /// needs no waiting, so the texts, price and button are already final when the animation
    /// starts.
    /// </summary>
    private IEnumerator SelectedItemCoroutine(UpgradePanelItem sender, int id)
    {
        var s = kitchenFoodSettings;
        var oldData = s.oldKitchenFoodSelectData;
        var newData = s.newKitchenFoodSelectData;

        // After a purchase the same cell is selected again; it is then left selected instead of
        // being switched off and on.
        if (mCurrentUpgradePanelItem.IsAlive() && !ReferenceEquals(mCurrentUpgradePanelItem, sender))
            mCurrentUpgradePanelItem!.SetSelected(false);
        mCurrentUpgradePanelItem = sender;
        if (sender.IsAlive())
        {
            sender.SetSelected(true);
            // After a purchase the id is that of the next level while the cell is the same, so the
            // cell has to be given its new row.
            sender.RefreshAndApplyNewData(id);
        }

        // The shown content becomes the old one, which fades out over the new one.
        if (oldData.itemNameText != null && newData.itemNameText != null)
            oldData.itemNameText.text = newData.itemNameText.text;
        if (oldData.thumbnailsImage != null && newData.thumbnailsImage != null)
            SetSprite(oldData.thumbnailsImage, newData.thumbnailsImage.sprite);
        // The old set is never moved here, so its positions serve as the resting places of the new
        // set. Taking them from the new set would pick up the offset of an interrupted rise.
        var thumbPlace = LocalPosition(oldData.thumbnailsImage);
        var namePlace = LocalPosition(oldData.itemNameText);
        var valuesPlace = LocalPosition(oldData.numericItemCanvasGroup);
        SetLocalPosition(newData.thumbnailsImage, thumbPlace);
        SetLocalPosition(newData.itemNameText, namePlace);
        SetLocalPosition(newData.numericItemCanvasGroup, valuesPlace);

        // Clears rows left from a fade that was stopped before its own cleanup, so only the rows
        // moved in next fade out.
        DestroyChildren(oldData.numericItemParent);
        // The shown rows are moved rather than copied, which empties the new parent for the rows
        // of this selection.
        foreach (var row in mCurrentNumericItems)
            if (row.IsAlive() && oldData.numericItemParent != null)
                row.transform.SetParent(oldData.numericItemParent, false);
        mCurrentNumericItems.Clear();

        var view = ResolveSelection(id);
        if (newData.itemNameText != null)
            newData.itemNameText.text = view.Current != null ? PoEditSyncer.ToTrans(view.Current.name) : "";
        if (newData.thumbnailsImage != null)
            SetSprite(newData.thumbnailsImage, view.Icon != null ? GetIcon(mCacheWorldMapId, view.Icon.imageIconPath) : null);

        if (view.Maxed || view.Current == null)
        {
            SetActive(s.currentRewardGo, false);
            SetActive(s.currentItemUpgradeBtn != null ? s.currentItemUpgradeBtn.gameObject : null, false);
            s.lackTokenWidget?.PopupTip(false);
        }
        else
        {
            SetActive(s.currentRewardGo, true);
            SetActive(s.currentItemUpgradeBtn != null ? s.currentItemUpgradeBtn.gameObject : null, true);
            // The cost of reaching the next level is stored on the current row, not on the next
            // one.
            var price = view.Current;
            var hasDiamond = price.diamCost > 0;
            SetActive(s.currentItemPriceDiamondImage != null ? s.currentItemPriceDiamondImage.gameObject : null, hasDiamond);
            SetActive(s.currentItemPriceDiamondText != null ? s.currentItemPriceDiamondText.gameObject : null, hasDiamond);
            foreach (var element in s.currentItemPriceDiamondLayoutElements)
                SetActive(element, hasDiamond);
            // Having exactly the price is enough: 100 coins for a cost of 100 is not short. Either
            // shortage colours its own price, opens the tip and disables the button.
            var goldShort = Gold < price.goldCost;
            var diamondShort = Diamond < price.diamCost;
            SetPriceText(s.currentItemPriceGoldCoinText, price.goldCost, goldShort);
            SetPriceText(s.currentItemPriceDiamondText, price.diamCost, diamondShort);
            s.lackTokenWidget?.PopupTip(goldShort || diamondShort);
            SetButtonState(s.currentItemUpgradeBtn, !goldShort && !diamondShort);
        }

        if (view.Before != null && view.After != null)
            RefreshSlotLabels(view.Before, view.After, view.Maxed);

        // The cross-fade: the old parts fade out fast, the new ones rise in along their curves.
        var start = mSelectFinished ? 1f : 0f;
        // Set to false only after the start opacity has been read from it; the other order would
        // make the old content invisible in every transition.
        mSelectFinished = false;
        var ip = Interpolator.Create(kSelectTransitionTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            var t = ip.T;
            // The factor 2.6 ends the old content's fade at about 0.38 of the transition. At t =
            // 0.2, f is 0.52, so the opacity is 0.48 and the thumbnail scale 0.74.
            var f = Math.Clamp(2.6f * t, 0f, 1f);
            if (oldData.thumbnailsImage.IsAlive())
            {
                oldData.thumbnailsImage!.color = new Color(1f, 1f, 1f, start * (1f - f));
                var scale = Mathf.Lerp(1f, 0.5f, f);
                oldData.thumbnailsImage.transform.localScale = new Vector3(scale, scale, 1f);
            }

            if (oldData.itemNameText.IsAlive())
                oldData.itemNameText!.color = WithAlpha(kSelectNameColor, start * (1f - f));
            if (oldData.numericItemCanvasGroup.IsAlive())
                oldData.numericItemCanvasGroup!.alpha = start * (1f - f);

            // Curve values are clamped to 0..1 because they serve as opacity too. The thumbnail
            // shrinks from double size: a value of 0.25 gives scale 1.75.
            var thumb = Mathf.Clamp01(s.showCurrentItemThumbnailsCurve.Evaluate(t));
            if (newData.thumbnailsImage.IsAlive())
            {
                newData.thumbnailsImage!.color = new Color(1f, 1f, 1f, thumb);
                var scale = Mathf.Lerp(2f, 1f, thumb);
                newData.thumbnailsImage.transform.localScale = new Vector3(scale, scale, 1f);
            }

            var name = Mathf.Clamp01(s.showCurrentItemNameCurve.Evaluate(t));
            if (newData.itemNameText.IsAlive())
            {
                // The offset is added to the fixed resting place, not to the current position, so
                // it does not build up from frame to frame. At a curve value of 0.25 the name sits
                // 15 units below its place.
                newData.itemNameText!.transform.localPosition = namePlace + new Vector3(0f, -kSelectRise * (1f - name), 0f);
                newData.itemNameText.color = WithAlpha(kSelectNameColor, name);
            }

            var values = Mathf.Clamp01(s.showCurrentItemAttriCurve.Evaluate(t));
            if (newData.numericItemCanvasGroup.IsAlive())
            {
                newData.numericItemCanvasGroup!.transform.localPosition = valuesPlace + new Vector3(0f, -kSelectRise * (1f - values), 0f);
                newData.numericItemCanvasGroup.alpha = values;
            }

            yield return null;
        }

        // The moved rows are transparent by now but still exist, so they are removed before the
        // routine reports itself finished.
        DestroyChildren(oldData.numericItemParent);
        mSelectedRoutine = null;
        mSelectFinished = true;
    }

    /// <summary>
    /// Creates one row object for each changed value and records it in mCurrentNumericItems, from
    /// where the next selection moves it to the old set. Without a template or parent it creates
    /// nothing.
    /// </summary>
    private void RefreshSlotLabels(UpgradeDataTableData before, UpgradeDataTableData after, bool maxed)
    {
        var s = kitchenFoodSettings;
        var parent = s.newKitchenFoodSelectData.numericItemParent;
        if (s.numericItemTemplate == null || parent == null)
            return;
        var rows = ChooseValueRows(before, after);
        for (var i = 0; i < rows.Count; i++)
        {
            var (mode, b, a) = rows[i];
            var go = Instantiate(s.numericItemTemplate.gameObject, parent, false);
            // Combines the row index with the frame count, for example "0_f:512", so rows from
            // selections in different frames can be told apart by name.
            go.name = string.Format(CultureInfo.InvariantCulture, "{0}_f:{1}", i, Time.frameCount);
            go.SetActive(true);
            var item = go.GetComponent<UpgradePanelNumericItem>()!;
            item.Initialize(maxed, mode, b, a);
            mCurrentNumericItems.Add(item);
        }
    }

    /// <summary>An empty list: nothing is selected, nothing can be bought.</summary>
    private void ShowNoSelection()
    {
        var s = kitchenFoodSettings;
        SetActive(s.currentRewardGo, false);
        SetActive(s.currentItemUpgradeBtn != null ? s.currentItemUpgradeBtn.gameObject : null, false);
        s.lackTokenWidget?.PopupTip(false);
        if (s.newKitchenFoodSelectData.itemNameText != null)
            s.newKitchenFoodSelectData.itemNameText.text = "";
        if (s.newKitchenFoodSelectData.thumbnailsImage != null)
            SetSprite(s.newKitchenFoodSelectData.thumbnailsImage, null);
        // These children are the objects recorded in mCurrentNumericItems, so the list is emptied
        // along with them.
        DestroyChildren(s.newKitchenFoodSelectData.numericItemParent);
        mCurrentNumericItems.Clear();
    }

    // ---- buying ----

    public void OnUpgradeBtnClicked()
    {
        // The property gives null for a destroyed cell, so a tap between clearing the list and
        // creating its first cell buys nothing.
        var cell = CurrentUpgradePanelItem;
        if (cell == null)
            return;
        mPanelOperateMark = true;
        try
        {
            // ItemUpgrade returns whether the purchase went through and hands back the new id. On
            // success the same cell is selected again with that id, which refreshes its price and
            // values; on failure the screen stays as it is.
            if (GameBusinessDirector.Instance.ItemUpgrade(mCacheWorldMapId, cell.Id, false, out var newId, "",
                    Utilities.GetLooksGoodSceneName(mCacheWorldMapId, null, ""), GetUpgradeCategory()))
            {
                PlayUpgradeSound();
                OnUpgradeItemClicked(cell, newId);
                RestartFx(kitchenFoodSettings.upgradeFxGo);
            }
        }
        finally
        {
            // In a finally block because a mark left set by an exception would make the panel
            // ignore later currency changes.
            mPanelOperateMark = false;
        }
    }

    /// <summary>
    /// Buys the next renovation level. The id comes from the saved data at the time of the tap, not
    /// from what the page last displayed.
    /// </summary>
    public void OnRenovationUpgradeBtnClicked()
    {
        var id = Utilities.GetContainSaveDataCurrentWorldMapRenovationId(mCacheWorldMapId);
        var row = UpgradeDataTable.Get(id);
        if (row == null)
            return;
        GetWorldMapProgress(mCacheWorldMapId, out var stars, out var customers);
        mPanelOperateMark = true;
        try
        {
            // Stars and customers are tested before the purchase call, and the short-circuit means
            // ItemUpgrade is not called when either is too low.
            if (stars >= row.requestStars && customers >= row.requestCustomers
                && GameBusinessDirector.Instance.ItemUpgrade(mCacheWorldMapId, id, false, out _, "",
                    Utilities.GetLooksGoodSceneName(mCacheWorldMapId, null, ""), GetUpgradeCategory()))
            {
                RefreshRenovationContent();
                RestartFx(renovationSettings.upgradeFxGo);
            }
        }
        finally
        {
            mPanelOperateMark = false;
        }
    }

    /// <summary>The restaurant's gathered stars and happily served customers (0 and 0 without a record).</summary>
    public static void GetWorldMapProgress(int worldMapId, out int stars, out int customers)
    {
        stars = 0;
        customers = 0;
        var storage = GameStorage.Instance;
        if (storage == null)
            return;
        // The first record with this restaurant's id decides, and the search stops there.
        foreach (var record in storage.worldMapDataStates.Value)
        {
            if (record.worldMapId != worldMapId)
                continue;
            stars = record.starCount;
            customers = record.serveCustomerCount;
            return;
        }
    }

    /// <summary>A requirement bar's fill: the share reached, full when nothing is required.</summary>
    public static float RequirementFill(int have, int need) => need <= 0 ? 1f : Math.Clamp((float)have / need, 0f, 1f);

    /// <summary>
    /// Fills the renovation page from the saved renovation id. It has three outcomes: no row hides
    /// all four panels and disables the button, a top level shows the max panels, and otherwise the
    /// page compares the row with the next one and checks requirements and price.
    /// </summary>
    public void RefreshRenovationContent()
    {
        var r = renovationSettings;
        var id = Utilities.GetContainSaveDataCurrentWorldMapRenovationId(mCacheWorldMapId);
        var row = UpgradeDataTable.Get(id);
        if (row == null)
        {
            LogTableFault($"restaurant {mCacheWorldMapId} has no renovation row");
            SetActive(r.leftPanelMaxGo, false);
            SetActive(r.rightPanelMaxGo, false);
            SetActive(r.leftPanelNoMaxGo, false);
            SetActive(r.rightPanelNoMaxGo, false);
            r.lackTokenWidget?.PopupTip(false);
            SetButtonState(r.upgradeBtn, false);
            return;
        }

        // Level 3 has no next row by design, so null is normal there. Below level 3 null is a
        // table fault: it is logged and the page shows the max panels.
        var next = id % 10 < 3 ? UpgradeDataTable.Get(id + 1) : null;
        if (next == null && id % 10 < 3)
            LogTableFault($"renovation {id} has no next level row {id + 1}; shown as maxed");
        var maxed = next == null;
        SetActive(r.leftPanelMaxGo, maxed);
        SetActive(r.rightPanelMaxGo, maxed);
        SetActive(r.leftPanelNoMaxGo, !maxed);
        SetActive(r.rightPanelNoMaxGo, !maxed);
        if (maxed)
        {
            SetText(r.maxExtraCustomersValueText, FormatCustomers(row.extraCustomers));
            SetText(r.maxWaitingTimeValueText, FormatSeconds(row.addWaitTime));
            SetText(r.maxExtraTipsValueText, FormatPercent(row.extraTip));
            if (r.maxRestaurantImage != null)
                SetSprite(r.maxRestaurantImage, GetIcon(mCacheWorldMapId, row.imageIconPath));
            r.lackTokenWidget?.PopupTip(false);
            return;
        }

        if (r.oldRestaurantImage != null)
            SetSprite(r.oldRestaurantImage, GetIcon(mCacheWorldMapId, row.imageIconPath));
        if (r.newRestaurantImage != null)
            SetSprite(r.newRestaurantImage, GetIcon(mCacheWorldMapId, next!.imageIconPath));
        SetText(r.extraCustomersFromValueText, FormatCustomers(row.extraCustomers));
        SetText(r.extraCustomersToValueText, FormatCustomers(next!.extraCustomers));
        SetText(r.waitingTimeFromValueText, FormatSeconds(row.addWaitTime));
        SetText(r.waitingTimeToValueText, FormatSeconds(next.addWaitTime));
        SetText(r.extraTipsFromValueText, FormatPercent(row.extraTip));
        SetText(r.extraTipsToValueText, FormatPercent(next.extraTip));

        // The requirements and the price, like those of kitchen items, are read from the current
        // row. With 3 of 5 stars the text "3/5" is wrapped as not enough, the bar fills to 0.6 and
        // the button is disabled.
        GetWorldMapProgress(mCacheWorldMapId, out var stars, out var customers);
        var starsShort = stars < row.requestStars;
        var customersShort = customers < row.requestCustomers;
        SetText(r.essentialConditionStarText, Ratio(stars, row.requestStars, starsShort));
        SetText(r.essentialConditionCustomerText, Ratio(customers, row.requestCustomers, customersShort));
        if (r.essentialConditionStarSliderImage != null)
            r.essentialConditionStarSliderImage.fillAmount = RequirementFill(stars, row.requestStars);
        if (r.essentialConditionCustomerSliderImage != null)
            r.essentialConditionCustomerSliderImage.fillAmount = RequirementFill(customers, row.requestCustomers);

        var goldShort = Gold < row.goldCost;
        var diamondShort = Diamond < row.diamCost;
        SetPriceText(r.priceGoldCoinText, row.goldCost, goldShort);
        SetPriceText(r.priceDiamondText, row.diamCost, diamondShort);
        // The tip concerns currency alone. Missing stars or customers disable the button below but
        // do not open it.
        r.lackTokenWidget?.PopupTip(goldShort || diamondShort);
        SetButtonState(r.upgradeBtn, !goldShort && !diamondShort && !starsShort && !customersShort);
    }

    private static string Ratio(int have, int need, bool isShort)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, need);
        return isShort ? Utilities.WrapNotEnoughText(text) : text;
    }

    private static string FormatCustomers(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string FormatSeconds(int value) => string.Format(CultureInfo.InvariantCulture, "{0}s", value);

    private static string FormatPercent(int value) => string.Format(CultureInfo.InvariantCulture, "{0}%", value);

    // ---- currency changes, play and exit ----

    public void OnTokenChanged(int lastValue, int newValue, object? arg)
    {
        // Ignores changes caused by this panel's own purchase, which refreshes the screen itself,
        // and changes that arrive while the panel is hidden or destroyed. Otherwise a new list is
        // built, so the selection returns to the first cell.
        if (mPanelOperateMark || !this.IsAlive() || !gameObject.activeInHierarchy)
            return;
        if (mListRoutine != null)
            StopCoroutine(mListRoutine);
        mListRoutine = null;
        var current = tab != null ? tab.CurrentIndex : -1;
        if (current is kTabKitchenware or kTabFood)
            StartList(current == kTabKitchenware);
    }

    /// <summary>
    /// Opens the level list on top and hides this panel once its exit animation ends. The panel is
    /// kept, not destroyed, so that OnLevelSelectDestroyed can bring it back.
    /// </summary>
    public void OnPlayBtnClicked()
    {
        if (mWaitingLevelSelect)
            return;
        var select = UiManager.Instance?.InstantiatePanel<LevelSelectPanel>();
        if (select == null)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagUi, "The level list could not open");
            return;
        }

        select.Initialize(mCacheWorldMapId);
        OpenedLevelSelect = select;
        mWaitingLevelSelect = true;
        // The lock pushed next is released in this handler, so the subscription and
        // PushLockCounter belong together.
        select.OnPanelDestroy += OnLevelSelectDestroyed;
        PushLockCounter();
        StartCoroutine(FadeMode2ExitUiAnimationCoroutine(() =>
        {
            // The level list may be closed before the fade ends. The flag is then false, and
            // hiding now would undo the recovery that has already taken place.
            if (mWaitingLevelSelect)
                HidePanel();
        }));
    }

    /// <summary>
    /// Runs when the level list goes away. The waiting state is cleared first, even if this panel
    /// is already destroyed, and the result then decides between closing this panel too and showing
    /// it again.
    /// </summary>
    private void OnLevelSelectDestroyed(PanelBase sender, int result)
    {
        OpenedLevelSelect = null;
        mWaitingLevelSelect = false;
        if (!this.IsAlive())
            return;
        PopLockCounter();
        if (result == LevelSelectPanel.kPanelArgumentEnterGame)
        {
            // Set before the early destroy is triggered, so the argument is in place while the
            // panel closes.
            panelArgument = kPanelArgumentHierarchyExit;
            TriggerPanelEarlyDestroy();
            Destroy(gameObject);
            return;
        }

        RecoveryHiddenPanel();
        if (gameObject.activeInHierarchy)
            StartCoroutine(ShowMode2EnterUiAnimationCoroutine(null, false));
    }

    public void OnExitBtnClicked()
    {
        // Set before the fade starts, so the panel closes with the cancel result.
        panelArgument = kPanelArgumentCancelExit;
        FadeAndDestroy();
    }

    /// <summary>
    /// Also switches off the upgrade effects, whose active state would otherwise bring them back
    /// when the panel is shown again.
    /// </summary>
    public override void HidePanel()
    {
        base.HidePanel();
        SetActive(kitchenFoodSettings.upgradeFxGo, false);
        SetActive(renovationSettings.upgradeFxGo, false);
    }

    /// <summary>Shows the panel again; routines cut short while it was hidden start over.</summary>
    public override void RecoveryHiddenPanel()
    {
        // Both handles are read before the base call. A handle still set means that its routine
        // did not reach its end.
        var listCut = mListRoutine != null;
        var selectCut = mSelectedRoutine != null;
        base.RecoveryHiddenPanel();
        if (!gameObject.activeInHierarchy)
            return;
        if (rootCanvasGroup != null)
            rootCanvasGroup.alpha = 1f;
        var current = tab != null ? tab.CurrentIndex : -1;
        // The pattern covers both tabs, so this reads as listCut and (kitchenware or food). It
        // returns early because the new build selects its own first cell, making a restart of the
        // old selection pointless.
        if (listCut && current is kTabKitchenware or kTabFood)
        {
            StartList(current == kTabKitchenware);
            return;
        }

        // The list was complete, so its cells are kept and only brought to the end of their
        // fade-in.
        foreach (var cell in mUpgradeItems)
            if (cell.IsAlive())
                cell.FinishFadeIn();
        if (selectCut && CurrentUpgradePanelItem is { } selected)
        {
            // The interrupted fade left this false; setting it lets the restarted selection fade
            // its old content from full opacity.
            mSelectFinished = true;
            OnUpgradeItemClicked(selected, selected.Id);
        }
    }

    /// <summary>
    /// The tutorial starts only after the opening animation has finished; without a TutorialPanel
    /// nothing is started.
    /// </summary>
    public override void OnShowUiAnimationFinished()
    {
        base.OnShowUiAnimationFinished();
        TutorialPanel.Instance?.PlayTutorialOnUpgradePanelOpened();
    }

    // ---- helpers ----

    private static int Gold => GameStorage.Instance?.goldCoin.Value ?? 0;

    private static int Diamond => GameStorage.Instance?.diamond.Value ?? 0;

    /// <summary>An upgrade icon of the restaurant by its table path; null when the content has none.</summary>
    public static Sprite? GetIcon(int worldMapId, string? path)
    {
        // The tables write "0" for no icon, so it is treated like an empty path.
        if (string.IsNullOrEmpty(path) || path == "0")
            return null;
        // Without a resource manager the path is loaded directly, and the restaurant id then plays
        // no part in the lookup.
        return ResourceManager.Available ? ResourceManager.Instance!.GetSprite(worldMapId, path) : Resources.Load<Sprite>(path);
    }

    /// <summary>
    /// Drops the last digit until one is left: 2013, 201, 20, 2. The sign is ignored, and 0 gives
    /// 0.
    /// </summary>
    internal static int FirstDigit(int id)
    {
        id = Math.Abs(id);
        while (id >= 10)
            id /= 10;
        return id;
    }

    private static void LogTableFault(string text) =>
        ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagUi, "UpgradeDataTable: " + text);

    /// <summary>
    /// Looks the sound up first, so content without it upgrades silently.
    /// </summary>
    private static void PlayUpgradeSound()
    {
        if (AudioManager.Available && KitchenSounds.Has(AudioManager.kSfxTemplateResPath, kUpgradeSfx))
            AudioManager.Instance?.PlaySfx(kUpgradeSfx);
    }

    /// <summary>
    /// An effect that is already active would not react to being activated again, so it is switched
    /// off first; this lets quick purchases in a row each restart it.
    /// </summary>
    private static void RestartFx(GameObject? fx)
    {
        if (!fx.IsAlive())
            return;
        fx!.SetActive(false);
        fx.SetActive(true);
    }

    private static void SetPriceText(Text? text, int value, bool isShort)
    {
        if (text == null)
            return;
        var plain = value.ToString(CultureInfo.InvariantCulture);
        text.text = isShort ? Utilities.WrapNotEnoughText(plain) : plain;
    }

    /// <summary>An enabled button draws plain; a disabled one ignores taps and draws grey.</summary>
    internal static void SetButtonState(Button? button, bool enabled)
    {
        if (button == null)
            return;
        button.interactable = enabled;
        // A null material removes the grey one again. It is set on the images of the button's
        // children too, so icons on the button change along with it.
        var grey = enabled ? null : Utilities.GetUiGrayMaterial();
        foreach (var image in button.GetComponentsInChildren<Image>(true))
            image.material = grey;
    }

    /// <summary>
    /// Without a sprite the image component is switched off; the next valid sprite switches it on
    /// again, so callers need not handle either case.
    /// </summary>
    private static void SetSprite(Image image, Sprite? sprite)
    {
        image.sprite = sprite;
        image.enabled = sprite != null;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    /// <summary>
    /// A missing component counts as the zero position, so the cross-fade can compute its places
    /// without further checks.
    /// </summary>
    private static Vector3 LocalPosition(Component? c) => c != null ? c.transform.localPosition : Vector3.Zero;

    private static void SetLocalPosition(Component? c, Vector3 position)
    {
        if (c != null)
            c.transform.localPosition = position;
    }

    private static void DestroyChildren(Transform? parent)
    {
        if (parent == null)
            return;
        // Counts down so that the remaining indexes stay valid even if a child leaves the parent
        // during the loop. Deactivating each child first takes it off the screen right away.
        for (var i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    /// <summary>
    /// Accepts null and destroyed objects and does nothing for them, which lets callers pass
    /// optional references from the settings directly.
    /// </summary>
    internal static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive())
            go!.SetActive(active);
    }
}
