using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>Builds the object tree of the upgrade screen "UI/UpgradePanel" with its cell and value-row templates.</summary>
public static class UpgradePanelTemplate
{
    public const float kCardWidth = 690f;
    public const float kCardHeight = 1180f;
    public const float kCellWidth = 146f;
    public const float kCellHeight = 178f;

    public static readonly Color kBoxColor = new(0.99f, 0.9f, 0.74f, 1f);
    public static readonly Color kRibbonColor = new(0.42f, 0.24f, 0.15f, 1f);
    public static readonly Color kCellColor = new(1f, 0.95f, 0.84f, 1f);
    public static readonly Color kDotOffColor = new(0.8f, 0.72f, 0.62f, 1f);
    public static readonly Color kDotOnColor = new(1f, 0.74f, 0.16f, 1f);
    public static readonly Color kTabOffColor = new(0.93f, 0.84f, 0.7f, 1f);
    public static readonly Color kRowColor = new(1f, 0.96f, 0.88f, 1f);
    public static readonly Color kUpColor = new(0.2f, 0.6f, 0.24f, 1f);
    public static readonly Color kLackColor = new(0.9f, 0.3f, 0.25f, 1f);
    public static readonly Color kFrameColor = new(1f, 0.98f, 0.93f, 1f);

    public static GameObject Build()
    {
        var root = UiBuilder.Root(nameof(UpgradePanel));
        var backdrop = UiBuilder.Backdrop(root.transform, UiBuilder.kBackdrop);
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);
        var card = UiBuilder.Card("Card", body, new Vector2(0f, -10f), new Vector2(kCardWidth, kCardHeight), UiBuilder.kPaper);
        var panel = root.AddComponent<UpgradePanel>();
        panel.rootCanvasGroup = group;
        panel.commonAnimSettings = new ZovPanelBase.CommonAnimSettings { colliderBgImage = backdrop, mode = 1, fadeInOutSettings = ZovPanelBaseCurveSettings.Default };

        var header = UiBuilder.Node("Header", card, new Vector2(0f, kCardHeight / 2f - 62f), new Vector2(kCardWidth, 124f));
        UiBuilder.Image(header, UiArt.Panel, UiBuilder.kAccent);
        panel.title2Text = Fit(UiBuilder.Label("Title2Text", header, new Vector2(-20f, 0f), new Vector2(520f, 100f), "", 46, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        panel.exitBtn = UiBuilder.Button("ExitBtn", card, new Vector2(kCardWidth / 2f - 56f, kCardHeight / 2f - 62f), new Vector2(78f, 78f),
            new Color(0.86f, 0.3f, 0.25f, 1f), "X", out _, 38);

        var tabBar = UiBuilder.Node("Tabs", card, new Vector2(0f, 424f), new Vector2(660f, 80f));
        var tabGroup = tabBar.gameObject.AddComponent<UiTab>();
        tabGroup.autoActiveFirstTab = false;
        panel.tab = tabGroup;

        var kitchenFood = UiBuilder.Stretch(UiBuilder.Node("KitchenFood", card));
        var renovation = UiBuilder.Stretch(UiBuilder.Node("Renovation", card));
        var templates = UiBuilder.Node("Templates", card);
        templates.gameObject.SetActive(false);

        tabGroup.tabs =
        [
            BuildTab(tabBar, "Kitchenware", -220f, "_(\"upgrade_tab_kitchenware\")", kitchenFood.gameObject),
            BuildTab(tabBar, "Food", 0f, "_(\"upgrade_tab_food\")", kitchenFood.gameObject),
            BuildTab(tabBar, "Renovation", 220f, "_(\"upgrade_tab_renovation\")", renovation.gameObject),
        ];

        panel.kitchenFoodSettings = BuildKitchenFood(kitchenFood, templates);
        panel.renovationSettings = BuildRenovation(renovation);

        panel.playBtn = UiBuilder.Button("PlayBtn", card, new Vector2(0f, -kCardHeight / 2f + 78f), new Vector2(330f, 104f), UiBuilder.kGreen,
            "_(\"upgrade_play\")", out var playCaption, 44);
        Fit(playCaption);
        return root;
    }

    private static UiTab.Tab BuildTab(Transform parent, string name, float x, string caption, GameObject content)
    {
        var rt = UiBuilder.Node(name + "Tab", parent, new Vector2(x, 0f), new Vector2(210f, 76f));
        var hit = UiBuilder.Image(rt, UiArt.ButtonShape, new Color(1f, 1f, 1f, 0f), raycast: true);
        var off = UiBuilder.Node("Deactive", rt, Vector2.Zero, new Vector2(210f, 76f));
        UiBuilder.Image(off, UiArt.ButtonShape, kTabOffColor);
        Fit(UiBuilder.Label("Caption", off, Vector2.Zero, new Vector2(190f, 60f), caption, 30, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold));
        var on = UiBuilder.Node("Active", rt, Vector2.Zero, new Vector2(210f, 76f));
        UiBuilder.Image(on, UiArt.ButtonShape, UiBuilder.kAccent);
        var gloss = UiBuilder.Node("Gloss", on);
        gloss.anchorMin = new Vector2(0f, 0.5f);
        gloss.anchorMax = Vector2.One;
        gloss.sizeDelta = new Vector2(-24f, -10f);
        gloss.anchoredPosition = new Vector2(0f, -4f);
        UiBuilder.Image(gloss, UiArt.Gloss, new Color(1f, 1f, 1f, 0.28f));
        Fit(UiBuilder.Label("Caption", on, Vector2.Zero, new Vector2(190f, 60f), caption, 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.pressedScale = 0.95f;
        return new UiTab.Tab { btn = button, btnActiveStateGo = on.gameObject, btnDeactiveStateGo = off.gameObject, contentGo = content };
    }

    // ---- kitchenware and food ----

    private static UpgradePanel.KitchenFoodSettings BuildKitchenFood(RectTransform content, RectTransform templates)
    {
        var s = new UpgradePanel.KitchenFoodSettings();
        var box = UiBuilder.Node("SelectBox", content, new Vector2(0f, 205f), new Vector2(640f, 330f));
        UiBuilder.Image(box, UiArt.Panel, kBoxColor);

        var plate = UiBuilder.Node("ThumbnailPlate", box, new Vector2(-200f, 40f), new Vector2(200f, 200f));
        UiBuilder.Image(plate, UiArt.Circle, kFrameColor);
        var ribbon = UiBuilder.Node("NameRibbon", box, new Vector2(110f, 120f), new Vector2(400f, 58f));
        UiBuilder.Image(ribbon, UiArt.Bar, kRibbonColor);
        s.oldKitchenFoodSelectData = BuildSelectData(box, "Old");
        s.newKitchenFoodSelectData = BuildSelectData(box, "New");

        var reward = UiBuilder.Node("CurrentReward", box, new Vector2(-110f, -122f), new Vector2(390f, 62f));
        UiBuilder.Image(reward, UiArt.Bar, kRowColor);
        s.currentRewardGo = reward.gameObject;
        var coin = UiBuilder.Node("GoldCoinImage", reward, new Vector2(-160f, 0f), new Vector2(44f, 44f));
        s.currentItemPriceGoldCoinImage = UiBuilder.Image(coin, UiArt.TokenIcon((int)ETokenType.GoldCoin), Color.white);
        s.currentItemPriceGoldCoinText = UiBuilder.Label("GoldCoinText", reward, new Vector2(-70f, 0f), new Vector2(130f, 50f), "0", 32,
            UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        var gem = UiBuilder.Node("DiamondImage", reward, new Vector2(40f, 0f), new Vector2(44f, 44f));
        s.currentItemPriceDiamondImage = UiBuilder.Image(gem, UiArt.TokenIcon((int)ETokenType.Diamond), Color.white);
        s.currentItemPriceDiamondText = UiBuilder.Label("DiamondText", reward, new Vector2(125f, 0f), new Vector2(120f, 50f), "0", 32,
            UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold);

        s.currentItemUpgradeBtn = UiBuilder.Button("UpgradeBtn", box, new Vector2(200f, -122f), new Vector2(200f, 82f), UiBuilder.kGreen,
            "_(\"upgrade_btn\")", out var upgradeCaption, 34);
        Fit(upgradeCaption);
        s.lackTokenWidget = BuildLackTip(box, new Vector2(-110f, -72f));
        s.upgradeFxGo = BuildFx(box, new Vector2(-200f, 40f), 260f);

        var list = UiBuilder.Node("UpgradeItems", content, new Vector2(0f, -215f), new Vector2(4 * kCellWidth + 3 * 12f, 380f));
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(kCellWidth, kCellHeight);
        grid.spacing = new Vector2(12f, 14f);
        grid.startCorner = GridLayoutGroup.Corner.UpperLeft;
        grid.startAxis = GridLayoutGroup.Axis.Horizontal;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        s.upgradeItemParent = list;

        var fake = UiBuilder.Node("ItemsFake", content, new Vector2(0f, -215f), new Vector2(660f, 400f));
        UiBuilder.Image(fake, UiArt.Panel, UiBuilder.kPaper);
        s.itemsFakeCanvasGroup = UiBuilder.Group(fake);
        s.itemsFakeCanvasGroup.blocksRaycasts = false;

        s.upgradeTemplate = BuildCell(templates);
        s.numericItemTemplate = BuildNumericRow(templates);
        s.showCurrentItemThumbnailsCurve = new AnimationCurve(new Keyframe(0.15f, 0f, 0f, 3f), new Keyframe(0.6f, 1f, 0f, 0f));
        s.showCurrentItemNameCurve = new AnimationCurve(new Keyframe(0.25f, 0f, 0f, 3f), new Keyframe(0.7f, 1f, 0f, 0f));
        s.showCurrentItemAttriCurve = new AnimationCurve(new Keyframe(0.35f, 0f, 0f, 3f), new Keyframe(0.85f, 1f, 0f, 0f));
        return s;
    }

    private static UpgradePanel.KitchenFoodSelectData BuildSelectData(RectTransform box, string prefix)
    {
        var thumb = UiBuilder.Node(prefix + "Thumbnail", box, new Vector2(-200f, 40f), new Vector2(176f, 176f));
        var image = UiBuilder.Image(thumb, null, Color.white);
        image.preserveAspect = true;
        image.enabled = false;
        var name = Fit(UiBuilder.Label(prefix + "Name", box, new Vector2(110f, 120f), new Vector2(380f, 52f), "", 32, UpgradePanel.kSelectNameColor,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        var values = UiBuilder.Node(prefix + "Values", box, new Vector2(110f, 28f), new Vector2(400f, 132f));
        var canvasGroup = UiBuilder.Group(values);
        canvasGroup.blocksRaycasts = false;
        var layout = values.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4f;
        layout.childAlignment = TextAnchor.UpperCenter;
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

    private static UpgradePanelItem BuildCell(Transform parent)
    {
        var rt = UiBuilder.Node("UpgradeItem", parent, Vector2.Zero, new Vector2(kCellWidth, kCellHeight));
        var hit = UiBuilder.Image(rt, UiArt.ButtonShape, new Color(1f, 1f, 1f, 0f), raycast: true);
        var cell = rt.gameObject.AddComponent<UpgradePanelItem>();
        var selection = UiBuilder.Node("Selection", rt, Vector2.Zero, new Vector2(kCellWidth + 10f, kCellHeight + 10f));
        UiBuilder.Image(selection, UiArt.ButtonShape, UiBuilder.kAccent);
        selection.gameObject.SetActive(false);
        cell.selectionStateGo = selection.gameObject;

        var content = UiBuilder.Node("Content", rt, Vector2.Zero, new Vector2(kCellWidth, kCellHeight));
        cell.contentCanvasGroup = UiBuilder.Group(content);
        var bg = UiBuilder.Image(UiBuilder.Node("Bg", content, Vector2.Zero, new Vector2(kCellWidth - 6f, kCellHeight - 6f)), UiArt.ButtonShape, kCellColor);
        var plate = UiBuilder.Image(UiBuilder.Node("Plate", content, new Vector2(0f, 26f), new Vector2(112f, 112f)), UiArt.Circle, kFrameColor);
        var icon = UiBuilder.Image(UiBuilder.Node("Icon", content, new Vector2(0f, 26f), new Vector2(104f, 104f)), null, Color.white);
        icon.preserveAspect = true;
        cell.iconImage = icon;
        cell.nameText = Fit(UiBuilder.Label("Name", content, new Vector2(0f, -46f), new Vector2(kCellWidth - 14f, 32f), "", 22, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        var images = new List<Image> { bg, plate };
        var dots = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2(-24f + 24f * i, -72f);
            images.Add(UiBuilder.Image(UiBuilder.Node("LvSlot" + (i + 1), content, at, new Vector2(18f, 18f)), UiArt.Circle, kDotOffColor));
            var dot = UiBuilder.Image(UiBuilder.Node("LvPoint" + (i + 1), content, at, new Vector2(14f, 14f)), UiArt.Circle, kDotOnColor);
            images.Add(dot);
            dots[i] = dot.gameObject;
        }

        (cell.lvPoint1Go, cell.lvPoint2Go, cell.lvPoint3Go) = (dots[0], dots[1], dots[2]);
        cell.allImages = images.ToArray();
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.pressedScale = 0.94f;
        cell.btn = button;
        return cell;
    }

    private static UpgradePanelNumericItem BuildNumericRow(Transform parent)
    {
        var rt = UiBuilder.Node("NumericItem", parent, Vector2.Zero, new Vector2(400f, 40f));
        UiBuilder.Image(rt, UiArt.Bar, kRowColor);
        var row = rt.gameObject.AddComponent<UpgradePanelNumericItem>();
        var labelAt = new Vector2(-92f, 0f);
        var labelSize = new Vector2(196f, 36f);
        row.nameEachQuantityTextGo = Fit(UiBuilder.Label("QuantityLabel", rt, labelAt, labelSize, "_(\"upgrade_slots\")", 24, UiBuilder.kInk,
            TextAnchor.MiddleLeft)).gameObject;
        row.eachPriceTextGo = Fit(UiBuilder.Label("PriceLabel", rt, labelAt, labelSize, "_(\"upgrade_price\")", 24, UiBuilder.kInk,
            TextAnchor.MiddleLeft)).gameObject;
        row.prepareTimeTextGo = Fit(UiBuilder.Label("PrepareTimeLabel", rt, labelAt, labelSize, "_(\"upgrade_prepare_time\")", 24, UiBuilder.kInk,
            TextAnchor.MiddleLeft)).gameObject;

        var noMax = UiBuilder.Node("NoMax", rt, new Vector2(100f, 0f), new Vector2(190f, 40f));
        row.noMaxGo = noMax.gameObject;
        row.amount1Text = UiBuilder.Label("Amount1", noMax, new Vector2(-55f, 0f), new Vector2(70f, 36f), "0", 26, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("Arrow", noMax, new Vector2(0f, 0f), new Vector2(40f, 36f), "→", 26, UiBuilder.kAccent, TextAnchor.MiddleCenter, FontStyle.Bold);
        row.amount2Text = UiBuilder.Label("Amount2", noMax, new Vector2(55f, 0f), new Vector2(70f, 36f), "0", 26, kUpColor,
            TextAnchor.MiddleCenter, FontStyle.Bold);

        var max = UiBuilder.Node("Max", rt, new Vector2(100f, 0f), new Vector2(190f, 40f));
        row.maxGo = max.gameObject;
        row.amountMaxText = UiBuilder.Label("AmountMax", max, new Vector2(-30f, 0f), new Vector2(90f, 36f), "0", 26, kUpColor,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var tag = UiBuilder.Node("MaxTag", max, new Vector2(50f, 0f), new Vector2(76f, 30f));
        UiBuilder.Image(tag, UiArt.Bar, UiBuilder.kAccent);
        Fit(UiBuilder.Label("MaxText", tag, Vector2.Zero, new Vector2(70f, 28f), "_(\"upgrade_max\")", 20, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold));
        return row;
    }

    // ---- renovation ----

    private static UpgradePanel.RenovationSettings BuildRenovation(RectTransform content)
    {
        var r = new UpgradePanel.RenovationSettings();
        var box = UiBuilder.Node("RenovationBox", content, new Vector2(0f, -40f), new Vector2(640f, 780f));
        UiBuilder.Image(box, UiArt.Panel, kBoxColor);

        var leftNoMax = UiBuilder.Node("LeftPanelNoMax", box, new Vector2(0f, 250f), new Vector2(620f, 240f));
        r.leftPanelNoMaxGo = leftNoMax.gameObject;
        r.oldRestaurantImage = BuildPicture(leftNoMax, "OldRestaurant", new Vector2(-160f, 0f), 210f);
        UiBuilder.Label("Arrow", leftNoMax, Vector2.Zero, new Vector2(80f, 80f), "→", 64, UiBuilder.kAccent, TextAnchor.MiddleCenter, FontStyle.Bold);
        r.newRestaurantImage = BuildPicture(leftNoMax, "NewRestaurant", new Vector2(160f, 0f), 210f);

        var leftMax = UiBuilder.Node("LeftPanelMax", box, new Vector2(0f, 250f), new Vector2(620f, 240f));
        r.leftPanelMaxGo = leftMax.gameObject;
        r.maxRestaurantImage = BuildPicture(leftMax, "MaxRestaurant", Vector2.Zero, 230f);

        var rightNoMax = UiBuilder.Node("RightPanelNoMax", box, new Vector2(0f, -110f), new Vector2(620f, 460f));
        r.rightPanelNoMaxGo = rightNoMax.gameObject;
        (r.extraCustomersFromValueText, r.extraCustomersToValueText) = BuildStatRow(rightNoMax, "ExtraCustomers", 190f, "_(\"upgrade_extra_customers\")");
        (r.waitingTimeFromValueText, r.waitingTimeToValueText) = BuildStatRow(rightNoMax, "WaitingTime", 130f, "_(\"upgrade_waiting_time\")");
        (r.extraTipsFromValueText, r.extraTipsToValueText) = BuildStatRow(rightNoMax, "ExtraTips", 70f, "_(\"upgrade_extra_tips\")");
        Fit(UiBuilder.Label("RequirementsTitle", rightNoMax, new Vector2(0f, 10f), new Vector2(560f, 44f), "_(\"upgrade_requirements\")", 28,
            UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold));
        (r.essentialConditionStarText, r.essentialConditionStarSliderImage) = BuildRequirement(rightNoMax, "Star", -45f, "_(\"upgrade_stars\")");
        (r.essentialConditionCustomerText, r.essentialConditionCustomerSliderImage) = BuildRequirement(rightNoMax, "Customer", -100f, "_(\"upgrade_customers\")");

        r.lackTokenWidget = BuildLackTip(rightNoMax, new Vector2(-120f, -150f));
        var price = UiBuilder.Node("Price", rightNoMax, new Vector2(-120f, -200f), new Vector2(360f, 62f));
        UiBuilder.Image(price, UiArt.Bar, kRowColor);
        UiBuilder.Image(UiBuilder.Node("GoldCoinImage", price, new Vector2(-150f, 0f), new Vector2(44f, 44f)), UiArt.TokenIcon((int)ETokenType.GoldCoin), Color.white);
        r.priceGoldCoinText = UiBuilder.Label("GoldCoinText", price, new Vector2(-65f, 0f), new Vector2(120f, 50f), "0", 32, UiBuilder.kInk,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        UiBuilder.Image(UiBuilder.Node("DiamondImage", price, new Vector2(40f, 0f), new Vector2(44f, 44f)), UiArt.TokenIcon((int)ETokenType.Diamond), Color.white);
        r.priceDiamondText = UiBuilder.Label("DiamondText", price, new Vector2(120f, 0f), new Vector2(110f, 50f), "0", 32, UiBuilder.kInk,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        r.upgradeBtn = UiBuilder.Button("UpgradeBtn", rightNoMax, new Vector2(190f, -200f), new Vector2(210f, 84f), UiBuilder.kGreen,
            "_(\"upgrade_btn\")", out var caption, 34);
        Fit(caption);

        var rightMax = UiBuilder.Node("RightPanelMax", box, new Vector2(0f, -110f), new Vector2(620f, 460f));
        r.rightPanelMaxGo = rightMax.gameObject;
        r.maxExtraCustomersValueText = BuildMaxRow(rightMax, "MaxExtraCustomers", 190f, "_(\"upgrade_extra_customers\")");
        r.maxWaitingTimeValueText = BuildMaxRow(rightMax, "MaxWaitingTime", 130f, "_(\"upgrade_waiting_time\")");
        r.maxExtraTipsValueText = BuildMaxRow(rightMax, "MaxExtraTips", 70f, "_(\"upgrade_extra_tips\")");
        var done = UiBuilder.Node("FullyRenovated", rightMax, new Vector2(0f, -60f), new Vector2(420f, 70f));
        UiBuilder.Image(done, UiArt.Bar, UiBuilder.kAccent);
        Fit(UiBuilder.Label("Text", done, Vector2.Zero, new Vector2(400f, 60f), "_(\"upgrade_fully_renovated\")", 32, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));

        r.upgradeFxGo = BuildFx(box, new Vector2(0f, 250f), 420f);
        return r;
    }

    private static Image BuildPicture(Transform parent, string name, Vector2 position, float size)
    {
        var frame = UiBuilder.Node(name + "Frame", parent, position, new Vector2(size + 16f, size + 16f));
        UiBuilder.Image(frame, UiArt.Panel, kFrameColor);
        var image = UiBuilder.Image(UiBuilder.Node(name + "Image", frame, Vector2.Zero, new Vector2(size, size)), null, Color.white);
        image.preserveAspect = true;
        image.enabled = false;
        return image;
    }

    private static (Text from, Text to) BuildStatRow(Transform parent, string name, float y, string caption)
    {
        var rt = UiBuilder.Node(name, parent, new Vector2(0f, y), new Vector2(600f, 52f));
        UiBuilder.Image(rt, UiArt.Bar, kRowColor);
        Fit(UiBuilder.Label("Label", rt, new Vector2(-140f, 0f), new Vector2(290f, 44f), caption, 26, UiBuilder.kInk, TextAnchor.MiddleLeft));
        var from = UiBuilder.Label("From", rt, new Vector2(100f, 0f), new Vector2(100f, 44f), "0", 28, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("Arrow", rt, new Vector2(170f, 0f), new Vector2(40f, 44f), "→", 28, UiBuilder.kAccent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var to = UiBuilder.Label("To", rt, new Vector2(240f, 0f), new Vector2(100f, 44f), "0", 28, kUpColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        return (from, to);
    }

    private static Text BuildMaxRow(Transform parent, string name, float y, string caption)
    {
        var rt = UiBuilder.Node(name, parent, new Vector2(0f, y), new Vector2(600f, 52f));
        UiBuilder.Image(rt, UiArt.Bar, kRowColor);
        Fit(UiBuilder.Label("Label", rt, new Vector2(-140f, 0f), new Vector2(290f, 44f), caption, 26, UiBuilder.kInk, TextAnchor.MiddleLeft));
        return UiBuilder.Label("Value", rt, new Vector2(200f, 0f), new Vector2(160f, 44f), "0", 28, kUpColor, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    private static (Text text, Image fill) BuildRequirement(Transform parent, string name, float y, string caption)
    {
        var rt = UiBuilder.Node(name + "Requirement", parent, new Vector2(0f, y), new Vector2(600f, 48f));
        if (name == "Star")
            UiBuilder.Image(UiBuilder.Node("Icon", rt, new Vector2(-275f, 0f), new Vector2(42f, 42f)), UiArt.TokenIcon((int)ETokenType.Stars), Color.white);
        Fit(UiBuilder.Label("Label", rt, new Vector2(-150f, 0f), new Vector2(200f, 44f), caption, 24, UiBuilder.kInk, TextAnchor.MiddleLeft));
        var track = UiBuilder.Node("Track", rt, new Vector2(135f, 0f), new Vector2(320f, 36f));
        UiBuilder.Image(track, UiArt.Bar, new Color(0.82f, 0.76f, 0.68f, 1f));
        var fill = UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("Fill", track)), UiArt.BarFill, UiBuilder.kGreen);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var text = UiBuilder.Label("Text", track, Vector2.Zero, new Vector2(300f, 34f), "0/0", 24, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        return (text, fill);
    }

    // ---- shared pieces ----

    private static LackTokenWidget BuildLackTip(Transform parent, Vector2 position)
    {
        var rt = UiBuilder.Node("LackTokenWidget", parent, position, new Vector2(360f, 40f));
        var bubble = UiBuilder.Node("Bubble", rt, new Vector2(-70f, 0f), new Vector2(210f, 36f));
        UiBuilder.Image(bubble, UiArt.Bar, kLackColor);
        Fit(UiBuilder.Label("Text", bubble, Vector2.Zero, new Vector2(196f, 32f), "_(\"upgrade_lack\")", 22, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold));
        var widget = rt.gameObject.AddComponent<LackTokenWidget>();
        widget.confirmBtn = UiBuilder.Button("ConfirmBtn", rt, new Vector2(110f, 0f), new Vector2(140f, 40f), UiBuilder.kGreen, "_(\"upgrade_get_more\")", out var caption, 22);
        Fit(caption);
        return widget;
    }

    private static GameObject BuildFx(Transform parent, Vector2 position, float size)
    {
        var rt = UiBuilder.Node("UpgradeFx", parent, position, new Vector2(size, size));
        UiBuilder.Image(rt, UiArt.Glow, new Color(1f, 0.86f, 0.35f, 0.9f));
        rt.gameObject.AddComponent<UpgradeFx>();
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    // Translations may run longer than the English caption: they shrink to fit its box.
    private static Text Fit(Text label)
    {
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = Math.Min(label.fontSize, 14);
        label.resizeTextForBestFit = true;
        return label;
    }
}
