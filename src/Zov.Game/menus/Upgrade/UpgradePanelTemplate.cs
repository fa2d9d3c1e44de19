/*
 * Assembles the upgrade screen in code and hands its root object to the caller. Build lays out the
 * card, title, close button and tabs, then fills two pages: one shared by kitchenware and food,
 * one for renovation. The page builders return settings objects with the references the
 * UpgradePanel component works with, so a new control that the panel must reach has to be stored
 * there too. Positions are offsets from the middle of the parent. Build order matters throughout,
 * because later siblings are drawn over earlier ones.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>Builds the object tree of the upgrade screen "UI/UpgradePanel" with its cell and value-row templates.</summary>
public static class UpgradePanelTemplate
{
    /// <summary>
    /// Sizes before kCardScale is applied: 700 by 1200 times 0.94 comes out at 658 by 1128. Layout
    /// numbers inside the card are in the unscaled size.
    /// </summary>
    public const float kCardWidth = 700f;
    public const float kCardHeight = 1200f;
    public const float kCardScale = 0.94f;
    /// <summary>
    /// Shared by BuildCell and the grid in BuildKitchenFood, so a cell and its slot keep the same
    /// size. The list width follows from it: 4 x 146 + 3 x 12 = 620, which has to stay inside the
    /// 670 wide content plate.
    /// </summary>
    public const float kCellWidth = 146f;
    public const float kCellHeight = 178f;

    /// <summary>
    /// The names for cell, cell_selected, row, lack_bubble and frame go straight to
    /// KitBuilder.Sliced; the others are turned into sprites with UiArt.Get first. Moving a picture
    /// from one kind to the other means changing the call as well.
    /// </summary>
    public const string kCell = "UI/Upgrade/cell";
    public const string kCellSelected = "UI/Upgrade/cell_selected";
    public const string kPlate = "UI/Upgrade/plate";
    public const string kLevelOn = "UI/Upgrade/level_on";
    public const string kLevelOff = "UI/Upgrade/level_off";
    public const string kRow = "UI/Upgrade/row";
    public const string kArrow = "UI/Upgrade/arrow";
    public const string kLackBubble = "UI/Upgrade/lack_bubble";
    public const string kCustomerIcon = "UI/Upgrade/icon_customer";
    public const string kFrame = "UI/Upgrade/frame";
    public const string kRoom = "UI/Upgrade/room";
    public const string kBurst = "UI/Upgrade/burst";

    public static readonly Color kInk = new(0.35f, 0.23f, 0.13f, 1f);
    /// <summary>
    /// Marks the value an upgrade leads to, or the one reached at the top level, against kInk for
    /// the present value.
    /// </summary>
    public static readonly Color kUpColor = new(0.18f, 0.55f, 0.2f, 1f);
    /// <summary>
    /// Opaque, since it fills the cover laid over the item list in BuildKitchenFood.
    /// </summary>
    public static readonly Color kPanelFill = new(1f, 0.965f, 0.89f, 1f);

    public static GameObject Build()
    {
        var root = UiBuilder.Root(nameof(UpgradePanel));
        var (backdrop, body, group) = KitBuilder.Frame(root);
        // Scaled a little below the menu's top bar, so the balances stay in sight.
        var card = UiBuilder.Node("Card", body, new Vector2(0f, -50f), new Vector2(kCardWidth, kCardHeight));
        card.localScale = new Vector3(kCardScale, kCardScale, 1f);
        KitBuilder.Sliced(card, UiKit.kPanel, raycast: true);
        // Pop takes this component along with the backdrop and group from Frame, so the component
        // has to be added first.
        var panel = root.AddComponent<UpgradePanel>();
        KitBuilder.Pop(panel, backdrop, group);

        var ribbon = UiBuilder.Node("TitleRibbon", card, new Vector2(0f, kCardHeight / 2f - 40f), new Vector2(580f, 112f));
        KitBuilder.Sliced(ribbon, UiKit.kRibbon);
        panel.title2Text = KitBuilder.Fit(UiBuilder.Label("Title2Text", ribbon, new Vector2(0f, 12f), new Vector2(420f, 66f), "", 42, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        // The centre lands at (304, 554), so the 88 wide picture ends 2 units inside the card's
        // top and right edges.
        panel.exitBtn = IconButton("ExitBtn", card, new Vector2(kCardWidth / 2f - 46f, kCardHeight / 2f - 46f), new Vector2(88f, 88f), UiKit.kClose);

        var tabBar = UiBuilder.Node("Tabs", card, new Vector2(0f, 436f), new Vector2(660f, 80f));
        var tabGroup = tabBar.gameObject.AddComponent<UiTab>();
        tabGroup.autoActiveFirstTab = false;
        panel.tab = tabGroup;

        // The plate comes before the two pages so that they draw over it. It reaches from -438 up
        // to 402, while the tabs start at 396, so its top edge covers their lowest 6 units and
        // they look attached.
        var content = UiBuilder.Node("ContentPanel", card, new Vector2(0f, -18f), new Vector2(670f, 840f));
        KitBuilder.Sliced(content, UiKit.kPanel);
        // Both pages are stretched over the whole card, so their children count positions from the
        // card's middle, as the tabs and buttons do.
        var kitchenFood = UiBuilder.Stretch(UiBuilder.Node("KitchenFood", card));
        var renovation = UiBuilder.Stretch(UiBuilder.Node("Renovation", card));
        var templates = UiBuilder.Node("Templates", card);
        // Switched off before anything is built into it, so the cell and value row templates stay
        // hidden. A copy has to be given another parent to be seen.
        templates.gameObject.SetActive(false);

        // Kitchenware and Food point at the same page object, so moving between them does not by
        // itself change what the page shows. The array order gives each tab its index. Centres 216
        // apart with tabs 208 wide leave gaps of 8.
        tabGroup.tabs =
        [
            BuildTab(tabBar, "Kitchenware", -216f, "_(\"upgrade_tab_kitchenware\")", kitchenFood.gameObject),
            BuildTab(tabBar, "Food", 0f, "_(\"upgrade_tab_food\")", kitchenFood.gameObject),
            BuildTab(tabBar, "Renovation", 216f, "_(\"upgrade_tab_renovation\")", renovation.gameObject),
        ];

        panel.kitchenFoodSettings = BuildKitchenFood(kitchenFood, templates);
        panel.renovationSettings = BuildRenovation(renovation);

        // The centre lies at -600 + 76 = -524, so the button spans -578 to -470, between the
        // content plate's lower edge and the card's.
        panel.playBtn = KitButton("PlayBtn", card, new Vector2(0f, -kCardHeight / 2f + 76f), new Vector2(340f, 108f), UiKit.kButtonGreen,
            "_(\"upgrade_play\")", 46);
        return root;
    }

    /// <summary>
    /// Stacks both looks of a tab on the same spot and leaves both active; UiTab receives the two
    /// objects and the page so that it can switch them.
    /// </summary>
    private static UiTab.Tab BuildTab(Transform parent, string name, float x, string caption, GameObject content)
    {
        var size = new Vector2(208f, 80f);
        var rt = UiBuilder.Node(name + "Tab", parent, new Vector2(x, 0f), size);
        // Fully transparent but open to raycasts, so the whole 208 by 80 area takes the tap
        // whichever look is showing.
        var hit = UiBuilder.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        // The idle look is 200 by 72 and sits 4 lower, so its bottom edge lines up with the active
        // look's at -40 while its top ends 8 lower.
        var off = UiBuilder.Node("Deactive", rt, new Vector2(0f, -4f), size - new Vector2(8f, 8f));
        KitBuilder.Sliced(off, UiKit.kTabOff);
        KitBuilder.Fit(UiBuilder.Label("Caption", off, new Vector2(0f, 2f), new Vector2(180f, 56f), caption, 28, kInk, TextAnchor.MiddleCenter, FontStyle.Bold));
        var on = UiBuilder.Node("Active", rt, Vector2.Zero, size);
        KitBuilder.Sliced(on, UiKit.kTabOn);
        KitBuilder.Fit(UiBuilder.Label("Caption", on, new Vector2(0f, 2f), new Vector2(186f, 60f), caption, 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold));
        var button = rt.gameObject.AddComponent<Button>();
        // A tint on this transparent image cannot be seen, so the scale animation is what shows
        // the press.
        button.targetGraphic = hit;
        UiButtonScaleAnimation.AddTo(button, 0.96f);
        return new UiTab.Tab { btn = button, btnActiveStateGo = on.gameObject, btnDeactiveStateGo = off.gameObject, contentGo = content };
    }

    // ---- kitchenware and food ----

    private static UpgradePanel.KitchenFoodSettings BuildKitchenFood(RectTransform content, RectTransform templates)
    {
        var s = new UpgradePanel.KitchenFoodSettings();
        UiBuilder.Image(UiBuilder.Node("ThumbnailPlate", content, new Vector2(-186f, 254f), new Vector2(184f, 184f)), UiArt.Get(kPlate), Color.white);
        var namePlate = UiBuilder.Node("NamePlate", content, new Vector2(112f, 330f), new Vector2(400f, 76f));
        KitBuilder.Sliced(namePlate, UiKit.kPanelDark);
        // Old and New are two full sets on the same coordinates, which lets one item's picture,
        // name and values give way to another's in place. New is built second and lies on top.
        s.oldKitchenFoodSelectData = BuildSelectData(content, "Old");
        s.newKitchenFoodSelectData = BuildSelectData(content, "New");

        var reward = UiBuilder.Node("CurrentReward", content, new Vector2(-100f, 84f), new Vector2(380f, 66f));
        KitBuilder.Sliced(reward, kRow);
        s.currentRewardGo = reward.gameObject;
        s.currentItemPriceGoldCoinImage = UiBuilder.Image(UiBuilder.Node("GoldCoinImage", reward, new Vector2(-156f, 0f), new Vector2(52f, 52f)),
            UiArt.Get(UiKit.kIconCoin), Color.white);
        s.currentItemPriceGoldCoinText = UiBuilder.Label("GoldCoinText", reward, new Vector2(-62f, 0f), new Vector2(124f, 52f), "0", 34,
            kInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        var gem = UiBuilder.Image(UiBuilder.Node("DiamondImage", reward, new Vector2(38f, 0f), new Vector2(50f, 50f)), UiArt.Get(UiKit.kIconDiamond), Color.white);
        s.currentItemPriceDiamondImage = gem;
        s.currentItemPriceDiamondText = UiBuilder.Label("DiamondText", reward, new Vector2(124f, 0f), new Vector2(112f, 52f), "0", 34,
            kInk, TextAnchor.MiddleLeft, FontStyle.Bold);

        s.currentItemUpgradeBtn = KitButton("UpgradeBtn", content, new Vector2(206f, 84f), new Vector2(210f, 88f), UiKit.kButtonGreen, "_(\"upgrade_btn\")", 34);
        // Sits 53 above the price strip with the same x and width, so the tip reads as part of the
        // price.
        s.lackTokenWidget = BuildLackTip(content, new Vector2(-100f, 137f));
        // Shares the thumbnail plate's centre but is 320 wide against 184, so the burst spreads
        // past the plate. It is added after the pictures and therefore drawn over them.
        s.upgradeFxGo = BuildFx(content, new Vector2(-186f, 254f), 320f);

        UiBuilder.Image(UiBuilder.Node("Divider", content, new Vector2(0f, 32f), new Vector2(600f, 4f)), null, new Color(0.85f, 0.7f, 0.5f, 0.6f));
        // Two rows need 2 x 178 + 16 = 372 of the 384 height, so eight cells fit. A ninth would
        // open a third row that runs past the lower edge.
        var list = UiBuilder.Node("UpgradeItems", content, new Vector2(0f, -185f), new Vector2(4 * kCellWidth + 3 * 12f, 384f));
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(kCellWidth, kCellHeight);
        grid.spacing = new Vector2(12f, 16f);
        grid.startCorner = GridLayoutGroup.Corner.UpperLeft;
        grid.startAxis = GridLayoutGroup.Axis.Horizontal;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Goes with the factor 4 in the list width above; change both together.
        grid.constraintCount = 4;
        s.upgradeItemParent = list;

        // A cover in the panel's colour, a little larger than the list and added after it, so it
        // hides the cells for as long as its group is opaque.
        var fake = UiBuilder.Node("ItemsFake", content, new Vector2(0f, -185f), new Vector2(640f, 400f));
        UiBuilder.Image(fake, null, kPanelFill);
        s.itemsFakeCanvasGroup = UiBuilder.Group(fake);
        // Keeps the cover from taking taps meant for the cells beneath it.
        s.itemsFakeCanvasGroup.blocksRaycasts = false;

        s.upgradeTemplate = BuildCell(templates);
        s.numericItemTemplate = BuildNumericRow(templates);
        // The parts appear in turn: picture from 0.15 to 0.6, name from 0.25 to 0.7, values from
        // 0.35 to 0.85. Each curve leaves 0 at a slope of 3 and reaches 1 at a slope of 0, so it
        // starts fast and settles softly. An animation that stops before 0.85 would leave the
        // values short of 1.
        s.showCurrentItemThumbnailsCurve = new AnimationCurve(new Keyframe(0.15f, 0f, 0f, 3f), new Keyframe(0.6f, 1f, 0f, 0f));
        s.showCurrentItemNameCurve = new AnimationCurve(new Keyframe(0.25f, 0f, 0f, 3f), new Keyframe(0.7f, 1f, 0f, 0f));
        s.showCurrentItemAttriCurve = new AnimationCurve(new Keyframe(0.35f, 0f, 0f, 3f), new Keyframe(0.85f, 1f, 0f, 0f));
        return s;
    }

    /// <summary>
    /// The prefix changes only the object names; both calls produce the same layout.
    /// </summary>
    private static UpgradePanel.KitchenFoodSelectData BuildSelectData(RectTransform parent, string prefix)
    {
        var image = UiBuilder.Image(UiBuilder.Node(prefix + "Thumbnail", parent, new Vector2(-186f, 258f), new Vector2(136f, 136f)), null, Color.white);
        image.preserveAspect = true;
        // Hidden until it has a sprite, since an image without one is drawn as a plain block of
        // its colour, as the divider is.
        image.enabled = false;
        var name = KitBuilder.Fit(UiBuilder.Label(prefix + "Name", parent, new Vector2(112f, 333f), new Vector2(360f, 54f), "", 32, UpgradePanel.kSelectNameColor,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        // Has room for three value rows, one for each mode: 3 x 40 + 2 x 4 = 128 of the 132
        // height.
        var values = UiBuilder.Node(prefix + "Values", parent, new Vector2(112f, 226f), new Vector2(396f, 132f));
        var canvasGroup = UiBuilder.Group(values);
        canvasGroup.blocksRaycasts = false;
        var layout = values.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4f;
        layout.childAlignment = TextAnchor.UpperCenter;
        // With size control and expansion off, the layout only stacks the rows, and they keep the
        // 396 by 40 set in BuildNumericRow.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        return new UpgradePanel.KitchenFoodSelectData
        {
            thumbnailsImage = image,
            itemNameText = name,
            numericItemParent = values,
            numericItemCanvasGroup = canvasGroup,
        };
    }

    /// <summary>
    /// Sets the references that UpgradePanelItem works on in Initialize, RefreshAndApplyNewData and
    /// SetSelected, so a part renamed or removed here has to be followed up there.
    /// </summary>
    private static UpgradePanelItem BuildCell(Transform parent)
    {
        var rt = UiBuilder.Node("UpgradeItem", parent, Vector2.Zero, new Vector2(kCellWidth, kCellHeight));
        var hit = UiBuilder.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        var cell = rt.gameObject.AddComponent<UpgradePanelItem>();
        // Kept outside Content, so the fade-in, which changes the alpha of Content's group, leaves
        // it alone. It is also added before Content, whose background covers all but a rim 11 wide
        // on each side.
        var selection = UiBuilder.Node("Selection", rt, Vector2.Zero, new Vector2(kCellWidth + 22f, kCellHeight + 22f));
        KitBuilder.Sliced(selection, kCellSelected);
        selection.gameObject.SetActive(false);
        cell.selectionStateGo = selection.gameObject;

        var content = UiBuilder.Node("Content", rt, Vector2.Zero, new Vector2(kCellWidth, kCellHeight));
        cell.contentCanvasGroup = UiBuilder.Group(content);
        var bg = KitBuilder.Sliced(UiBuilder.Node("Bg", content, Vector2.Zero, new Vector2(kCellWidth, kCellHeight)), kCell);
        var icon = UiBuilder.Image(UiBuilder.Node("Icon", content, new Vector2(0f, 28f), new Vector2(108f, 108f)), null, Color.white);
        icon.preserveAspect = true;
        cell.iconImage = icon;
        // The level list's padlock: a locked item looks locked the same way everywhere.
        var padlock = UiBuilder.Node("Lock", content, new Vector2(40f, 4f), new Vector2(52f, 52f));
        UiBuilder.Image(padlock, UiArt.Get(LevelRoadArt.kLock), Color.white);
        padlock.gameObject.SetActive(false);
        cell.lockedGo = padlock.gameObject;
        cell.nameText = KitBuilder.Fit(UiBuilder.Label("Name", content, new Vector2(0f, -44f), new Vector2(kCellWidth - 16f, 32f), "", 22, kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        // Collects the pictures that turn grey while the item is locked. The icon is left out
        // because UpgradePanelItem gives it a silhouette material instead, and the padlock because
        // it keeps its own colours.
        var images = new List<Image> { bg };
        var dots = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            // The centres fall at -30, 0 and 30. Each lit dot lies exactly over its empty slot, so
            // hiding the dot uncovers the slot: an id ending in 2 shows two lit dots and one empty
            // slot.
            var at = new Vector2(-30f + 30f * i, -70f);
            images.Add(UiBuilder.Image(UiBuilder.Node("LvSlot" + (i + 1), content, at, new Vector2(28f, 28f)), UiArt.Get(kLevelOff), Color.white));
            var dot = UiBuilder.Image(UiBuilder.Node("LvPoint" + (i + 1), content, at, new Vector2(28f, 28f)), UiArt.Get(kLevelOn), Color.white);
            images.Add(dot);
            dots[i] = dot.gameObject;
        }

        (cell.lvPoint1Go, cell.lvPoint2Go, cell.lvPoint3Go) = (dots[0], dots[1], dots[2]);
        cell.allImages = images.ToArray();
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        UiButtonScaleAnimation.AddTo(button, 0.94f);
        // UpgradePanelItem.Awake hooks up the tap only if this reference is set by then, so Awake
        // has to run on a finished cell, such as a copy of this template.
        cell.btn = button;
        return cell;
    }

    private static UpgradePanelNumericItem BuildNumericRow(Transform parent)
    {
        var rt = UiBuilder.Node("NumericItem", parent, Vector2.Zero, new Vector2(396f, 40f));
        KitBuilder.Sliced(rt, kRow);
        var row = rt.gameObject.AddComponent<UpgradePanelNumericItem>();
        // The three captions share one place, and UpgradePanelNumericItem.Initialize shows the one
        // for its mode. They end at x 0, just left of the amounts, whose area begins at 5.
        var labelAt = new Vector2(-94f, 0f);
        var labelSize = new Vector2(188f, 36f);
        row.nameEachQuantityTextGo = KitBuilder.Fit(UiBuilder.Label("QuantityLabel", rt, labelAt, labelSize, "_(\"upgrade_slots\")", 24, kInk,
            TextAnchor.MiddleLeft)).gameObject;
        row.eachPriceTextGo = KitBuilder.Fit(UiBuilder.Label("PriceLabel", rt, labelAt, labelSize, "_(\"upgrade_price\")", 24, kInk,
            TextAnchor.MiddleLeft)).gameObject;
        row.prepareTimeTextGo = KitBuilder.Fit(UiBuilder.Label("PrepareTimeLabel", rt, labelAt, labelSize, "_(\"upgrade_prepare_time\")", 24, kInk,
            TextAnchor.MiddleLeft)).gameObject;

        // Takes the same spot and size as Max below; Initialize shows one and hides the other.
        var noMax = UiBuilder.Node("NoMax", rt, new Vector2(100f, 0f), new Vector2(190f, 40f));
        row.noMaxGo = noMax.gameObject;
        row.amount1Text = UiBuilder.Label("Amount1", noMax, new Vector2(-56f, 0f), new Vector2(70f, 36f), "0", 26, kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Image(UiBuilder.Node("Arrow", noMax, Vector2.Zero, new Vector2(36f, 28f)), UiArt.Get(kArrow), Color.white);
        row.amount2Text = UiBuilder.Label("Amount2", noMax, new Vector2(56f, 0f), new Vector2(70f, 36f), "0", 26, kUpColor,
            TextAnchor.MiddleCenter, FontStyle.Bold);

        var max = UiBuilder.Node("Max", rt, new Vector2(100f, 0f), new Vector2(190f, 40f));
        row.maxGo = max.gameObject;
        row.amountMaxText = UiBuilder.Label("AmountMax", max, new Vector2(-36f, 0f), new Vector2(90f, 36f), "0", 26, kUpColor,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var tag = UiBuilder.Node("MaxTag", max, new Vector2(48f, 0f), new Vector2(84f, 34f));
        KitBuilder.Sliced(tag, UiKit.kButtonOrange);
        KitBuilder.Fit(UiBuilder.Label("MaxText", tag, new Vector2(0f, 2f), new Vector2(76f, 28f), "_(\"upgrade_max\")", 20, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold));
        return row;
    }

    // ---- renovation ----

    private static UpgradePanel.RenovationSettings BuildRenovation(RectTransform content)
    {
        // The page holds two pairs of panels on the same positions, one for a restaurant that can
        // still be improved and one for the finished state. None is switched off here, so one of
        // each pair has to be hidden before the page is shown.
        var r = new UpgradePanel.RenovationSettings();
        var leftNoMax = UiBuilder.Node("LeftPanelNoMax", content, new Vector2(0f, 270f), new Vector2(640f, 230f));
        r.leftPanelNoMaxGo = leftNoMax.gameObject;
        r.oldRestaurantImage = BuildPicture(leftNoMax, "OldRestaurant", new Vector2(-168f, 0f), new Vector2(250f, 200f));
        UiBuilder.Image(UiBuilder.Node("Arrow", leftNoMax, Vector2.Zero, new Vector2(70f, 56f)), UiArt.Get(kArrow), Color.white);
        r.newRestaurantImage = BuildPicture(leftNoMax, "NewRestaurant", new Vector2(168f, 0f), new Vector2(250f, 200f));

        var leftMax = UiBuilder.Node("LeftPanelMax", content, new Vector2(0f, 270f), new Vector2(640f, 230f));
        r.leftPanelMaxGo = leftMax.gameObject;
        r.maxRestaurantImage = BuildPicture(leftMax, "MaxRestaurant", Vector2.Zero, new Vector2(290f, 224f));

        var rightNoMax = UiBuilder.Node("RightPanelNoMax", content, new Vector2(0f, -130f), new Vector2(640f, 540f));
        r.rightPanelNoMaxGo = rightNoMax.gameObject;
        (r.extraCustomersFromValueText, r.extraCustomersToValueText) = BuildStatRow(rightNoMax, "ExtraCustomers", 230f, "_(\"upgrade_extra_customers\")");
        (r.waitingTimeFromValueText, r.waitingTimeToValueText) = BuildStatRow(rightNoMax, "WaitingTime", 170f, "_(\"upgrade_waiting_time\")");
        (r.extraTipsFromValueText, r.extraTipsToValueText) = BuildStatRow(rightNoMax, "ExtraTips", 110f, "_(\"upgrade_extra_tips\")");
        KitBuilder.Fit(UiBuilder.Label("RequirementsTitle", rightNoMax, new Vector2(0f, 48f), new Vector2(560f, 44f), "_(\"upgrade_requirements\")", 28,
            kInk, TextAnchor.MiddleCenter, FontStyle.Bold));
        (r.essentialConditionStarText, r.essentialConditionStarSliderImage) = BuildRequirement(rightNoMax, "Star", -4f, UiKit.kIconStar, "_(\"upgrade_stars\")");
        (r.essentialConditionCustomerText, r.essentialConditionCustomerSliderImage) = BuildRequirement(rightNoMax, "Customer", -62f, kCustomerIcon, "_(\"upgrade_customers\")");

        // The tip's lower edge at -146 just clears the top of the price strip at -147.
        r.lackTokenWidget = BuildLackTip(rightNoMax, new Vector2(-110f, -124f));
        var price = UiBuilder.Node("Price", rightNoMax, new Vector2(-110f, -180f), new Vector2(380f, 66f));
        KitBuilder.Sliced(price, kRow);
        // Unlike on the kitchenware and food page, the coin and gem pictures are not stored in the
        // settings; only the two amounts are.
        UiBuilder.Image(UiBuilder.Node("GoldCoinImage", price, new Vector2(-156f, 0f), new Vector2(52f, 52f)), UiArt.Get(UiKit.kIconCoin), Color.white);
        r.priceGoldCoinText = UiBuilder.Label("GoldCoinText", price, new Vector2(-62f, 0f), new Vector2(124f, 52f), "0", 34, kInk,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        UiBuilder.Image(UiBuilder.Node("DiamondImage", price, new Vector2(38f, 0f), new Vector2(50f, 50f)), UiArt.Get(UiKit.kIconDiamond), Color.white);
        r.priceDiamondText = UiBuilder.Label("DiamondText", price, new Vector2(124f, 0f), new Vector2(112f, 52f), "0", 34, kInk,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        r.upgradeBtn = KitButton("UpgradeBtn", rightNoMax, new Vector2(200f, -180f), new Vector2(220f, 88f), UiKit.kButtonGreen, "_(\"upgrade_btn\")", 34);

        // The value rows repeat the heights 230, 170 and 110 of RightPanelNoMax, so the figures
        // stay in line when one panel replaces the other.
        var rightMax = UiBuilder.Node("RightPanelMax", content, new Vector2(0f, -130f), new Vector2(640f, 540f));
        r.rightPanelMaxGo = rightMax.gameObject;
        r.maxExtraCustomersValueText = BuildMaxRow(rightMax, "MaxExtraCustomers", 230f, "_(\"upgrade_extra_customers\")");
        r.maxWaitingTimeValueText = BuildMaxRow(rightMax, "MaxWaitingTime", 170f, "_(\"upgrade_waiting_time\")");
        r.maxExtraTipsValueText = BuildMaxRow(rightMax, "MaxExtraTips", 110f, "_(\"upgrade_extra_tips\")");
        var done = UiBuilder.Node("FullyRenovated", rightMax, new Vector2(0f, -40f), new Vector2(480f, 112f));
        KitBuilder.Sliced(done, UiKit.kRibbonBlue);
        KitBuilder.Fit(UiBuilder.Label("Text", done, new Vector2(0f, 12f), new Vector2(340f, 60f), "_(\"upgrade_fully_renovated\")", 32, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));

        // Centred on the left panels and added last, so the burst is drawn over whichever of them
        // is showing.
        r.upgradeFxGo = BuildFx(content, new Vector2(0f, 270f), 460f);
        return r;
    }

    /// <summary>
    /// Layers the room, the restaurant picture and the wooden rim in that order, so the rim hides
    /// the edges of the other two. For 250 by 200 the room is 222 by 172 and the picture 220 by
    /// 170. Only the picture is returned, as the rest does not change.
    /// </summary>
    private static Image BuildPicture(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var frame = UiBuilder.Node(name + "Frame", parent, position, size);
        UiBuilder.Image(UiBuilder.Node("Room", frame, new Vector2(0f, 1f), size - new Vector2(28f, 28f)), UiArt.Get(kRoom), Color.white);
        var image = UiBuilder.Image(UiBuilder.Node(name + "Image", frame, new Vector2(0f, 1f), size - new Vector2(30f, 30f)), null, Color.white);
        image.preserveAspect = true;
        // Until a sprite is set, the room behind shows instead of a white block.
        image.enabled = false;
        KitBuilder.Sliced(UiBuilder.Node("Wood", frame, Vector2.Zero, size), kFrame);
        return image;
    }

    /// <summary>
    /// Makes a row 52 high; the callers place rows 60 apart, which leaves gaps of 8. It returns the
    /// two amounts to be filled in, while the caption and arrow stay fixed.
    /// </summary>
    private static (Text from, Text to) BuildStatRow(Transform parent, string name, float y, string caption)
    {
        var rt = UiBuilder.Node(name, parent, new Vector2(0f, y), new Vector2(600f, 52f));
        KitBuilder.Sliced(rt, kRow);
        KitBuilder.Fit(UiBuilder.Label("Label", rt, new Vector2(-136f, 0f), new Vector2(300f, 44f), caption, 26, kInk, TextAnchor.MiddleLeft));
        var from = UiBuilder.Label("From", rt, new Vector2(120f, 0f), new Vector2(100f, 44f), "0", 28, kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Image(UiBuilder.Node("Arrow", rt, new Vector2(186f, 0f), new Vector2(40f, 32f)), UiArt.Get(kArrow), Color.white);
        var to = UiBuilder.Label("To", rt, new Vector2(250f, 0f), new Vector2(90f, 44f), "0", 28, kUpColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        return (from, to);
    }

    /// <summary>
    /// The one-value form of BuildStatRow: the plate and caption match, and a single amount centred
    /// at 200 takes the place of both values and the arrow.
    /// </summary>
    private static Text BuildMaxRow(Transform parent, string name, float y, string caption)
    {
        var rt = UiBuilder.Node(name, parent, new Vector2(0f, y), new Vector2(600f, 52f));
        KitBuilder.Sliced(rt, kRow);
        KitBuilder.Fit(UiBuilder.Label("Label", rt, new Vector2(-136f, 0f), new Vector2(300f, 44f), caption, 26, kInk, TextAnchor.MiddleLeft));
        return UiBuilder.Label("Value", rt, new Vector2(200f, 0f), new Vector2(160f, 44f), "0", 28, kUpColor, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    /// <summary>
    /// Returns the text and the fill separately, since the caller has to update both to show
    /// progress.
    /// </summary>
    private static (Text text, Image fill) BuildRequirement(Transform parent, string name, float y, string icon, string caption)
    {
        var rt = UiBuilder.Node(name + "Requirement", parent, new Vector2(0f, y), new Vector2(600f, 50f));
        UiBuilder.Image(UiBuilder.Node("Icon", rt, new Vector2(-274f, 0f), new Vector2(48f, 48f)), UiArt.Get(icon), Color.white);
        KitBuilder.Fit(UiBuilder.Label("Label", rt, new Vector2(-150f, 0f), new Vector2(190f, 44f), caption, 24, kInk, TextAnchor.MiddleLeft));
        var track = UiBuilder.Node("Track", rt, new Vector2(136f, 0f), new Vector2(320f, 44f));
        KitBuilder.Sliced(track, UiKit.kBarFrame);
        var fillRt = UiBuilder.Stretch(UiBuilder.Node("Fill", track));
        // On a stretched node this is added to the parent's size, so -12 insets the fill by 6 on
        // each side: 308 by 32 inside the 320 by 44 track.
        fillRt.sizeDelta = new Vector2(-12f, -12f);
        var fill = UiBuilder.Image(fillRt, UiArt.Get(UiKit.kBarFillYellow), Color.white);
        // A filled image is cut off at fillAmount rather than squeezed, so 0.5 shows half of the
        // bar's width at its normal proportions. The range is 0 to 1.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        // Dark on the yellow of a met requirement; a short one is red by its own markup.
        var text = UiBuilder.Label("Text", track, new Vector2(0f, 1f), new Vector2(300f, 38f), "0/0", 24, kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        return (text, fill);
    }

    // ---- shared pieces ----

    private static LackTokenWidget BuildLackTip(Transform parent, Vector2 position)
    {
        // The bubble spans -187 to 35 and the button 40 to 188, so they sit side by side within
        // the 380 width.
        var rt = UiBuilder.Node("LackTokenWidget", parent, position, new Vector2(380f, 44f));
        var bubble = UiBuilder.Node("Bubble", rt, new Vector2(-76f, 0f), new Vector2(222f, 42f));
        KitBuilder.Sliced(bubble, kLackBubble);
        KitBuilder.Fit(UiBuilder.Label("Text", bubble, new Vector2(0f, 1f), new Vector2(204f, 34f), "_(\"upgrade_lack\")", 22, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold));
        var widget = rt.gameObject.AddComponent<LackTokenWidget>();
        // The panel reaches this button through the widget, not through its settings. With a
        // height of 50 it is the one button that takes the small branch in KitButton.
        widget.confirmBtn = KitButton("ConfirmBtn", rt, new Vector2(114f, 0f), new Vector2(148f, 50f), UiKit.kButtonOrange, "_(\"upgrade_get_more\")", 22);
        return widget;
    }

    private static GameObject BuildFx(Transform parent, Vector2 position, float size)
    {
        var rt = UiBuilder.Node("UpgradeFx", parent, position, new Vector2(size, size));
        UiBuilder.Image(rt, UiArt.Get(kBurst), Color.white);
        rt.gameObject.AddComponent<UpgradeFx>();
        // Handed back inactive, so the burst stays out of sight until the object is switched on.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>A button of the shared kit with a centred caption that shrinks to fit translations.</summary>
    private static Button KitButton(string name, Transform parent, Vector2 position, Vector2 size, string sprite, string caption, int fontSize)
    {
        // The caption moves up by 3% of the height, 3.24 for a height of 108, but down by 2 when
        // the button is lower than 60. Its box is 28 narrower and 10 lower than the button, so 340
        // by 108 leaves 312 by 98 for the text.
        var rt = UiBuilder.Node(name, parent, position, size);
        var image = KitBuilder.Sliced(rt, sprite, raycast: true);
        // The kit's button body sits a little above the picture's middle (its base shows below).
        KitBuilder.Fit(UiBuilder.Label("Caption", rt, new Vector2(0f, size.Y < 60f ? -2f : size.Y * 0.03f), new Vector2(size.X - 28f, size.Y - 10f), caption, fontSize, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        return Press(rt, image);
    }

    /// <summary>
    /// Differs from KitButton in having no caption and in drawing its picture whole instead of
    /// sliced, so a size with other proportions than the picture would distort it.
    /// </summary>
    private static Button IconButton(string name, Transform parent, Vector2 position, Vector2 size, string sprite)
    {
        var rt = UiBuilder.Node(name, parent, position, size);
        return Press(rt, UiBuilder.Image(rt, UiArt.Get(sprite), Color.white, raycast: true));
    }

    /// <summary>
    /// Gives KitButton and IconButton the same press feedback. Tabs and cells are set up without
    /// it, because their target image is transparent and would not show the tint.
    /// </summary>
    private static Button Press(RectTransform rt, Image image)
    {
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiButtonScaleAnimation.AddTo(button, 0.93f);
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        // White leaves the picture untinted, so a disabled button looks like an enabled one, and a
        // state the player should notice has to be shown in another way.
        colors.disabledColor = Color.white;
        colors.fadeDuration = 0.06f;
        // Assigned after the edits, so the button receives the finished set of colours.
        button.colors = colors;
        return button;
    }
}
