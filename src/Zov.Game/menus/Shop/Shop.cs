/*
 * Builds the currency screens in code and opens them. The Build methods each assemble one object
 * tree under a fresh root, add the panel component last and hand it references to the parts it
 * drives; they return the root and open nothing themselves. The openers go the other way: they ask
 * UiManager for a panel by type and return null when there is no manager. Three of the screens
 * share one frame, while the booster purchase lays out its own layers. Repeating rows are built
 * once as inactive templates under the root and passed to the panel with the list they belong in.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>Installs the currency screens (shop, power top-up, booster purchase and read-me) and the openers that wait for them.</summary>
public static class Shop
{
    public const string kDiamondPileArt = "UI/Shop/diamond_pile";
    public const string kCoinPileArt = "UI/Shop/coin_pile";

    /// <summary>
    /// Callers pass nameof of the panel class, so the class name is part of the lookup key:
    /// renaming a panel changes the path under which its template is looked up.
    /// </summary>
    internal static string Path(string className) => UiManager.kPanelTemplateFolder + className;

    /// <summary>The shop, on its diamond tab when <paramref name="tabIndex"/> is 1.</summary>
    public static MallPanel? OpenMall(int tabIndex = 0)
    {
        // Tab 0 needs no trigger here, because the shop picks its own first tab. A higher index is
        // applied after the panel exists, so it overrides that choice; an index of zero or below
        // is ignored.
        var mall = UiManager.Instance?.InstantiatePanel<MallPanel>();
        if (mall != null && tabIndex > 0)
        {
            mall.tab?.TriggerOnChange(tabIndex);
        }

        return mall;
    }

    /// <summary>The power top-up in UI group 2, above the screen that asked for it.</summary>
    public static GetPowerPanel? OpenPowerPanel() => UiManager.Instance?.InstantiatePanel<GetPowerPanel>(2u);

    internal static PanelBase? OpenBuffPurchase(int worldMapId, int inventoryId, bool isInGameSetup)
    {
        // The template is checked before anything is instantiated, so a missing one gives the
        // caller a plain null and leaves no half-made panel behind.
        if (!Resources.HasTemplate(Path(nameof(BuffConfirmBuyPanel))))
        {
            return null;
        }

        var panel = UiManager.Instance?.InstantiatePanel<BuffConfirmBuyPanel>();
        // The map, the item and the setup flag reach the panel only through this call, which must
        // come before the caller uses the panel. Without a panel it is skipped and null is
        // returned.
        panel?.Initialize(worldMapId, inventoryId, isInGameSetup);
        return panel;
    }
}

/// <summary>The object trees of the currency screens.</summary>
public static class ShopTemplates
{
    private static readonly Color kInk = UiBuilder.kInk;

    /// <summary>The backdrop, the animated body, a kit card with its ribbon title and a close button.</summary>
    private static (GameObject root, RectTransform card, Image backdrop, CanvasGroup group, Button exit) Frame(string name, Vector2 size,
        string title)
    {
        // Positions here are offsets from the card's centre, so half the size reaches an edge. For
        // the 660 by 1080 shop card the ribbon sits at y 530, just under the top edge, and the
        // close button at (286, 488), in the top right corner.
        var root = UiBuilder.Root(name);
        var (backdrop, body, group) = KitBuilder.Frame(root);
        var card = KitBuilder.Card(body, new Vector2(0f, -20f), size);
        // The ribbon leaves 20 units free on each side of the card but stops growing at 600: a 660
        // wide card would allow 620 and gets 600, and a 640 wide card gets exactly 600.
        KitBuilder.Ribbon(card, new Vector2(0f, size.Y / 2f - 10f), Math.Min(600f, size.X - 40f), UiKit.kRibbon, title, out _);
        var exit = UiBuilder.CloseButton("ExitBtn", card, new Vector2(size.X / 2f - 44f, size.Y / 2f - 52f), 84f);
        return (root, card, backdrop, group, exit);
    }

    /// <summary>
    /// Makes a list that stacks its children from the top centre. With child control and expansion
    /// both off, the layout only places the rows and each keeps the size it was built with. Nothing
    /// here scrolls or clips, so the height must fit the rows: four shop rows need 4 x 170 + 3 x 16
    /// = 728 of the 820 units, while five would need 914.
    /// </summary>
    private static RectTransform Column(string name, Transform parent, Vector2 position, Vector2 size, float spacing)
    {
        var rt = UiBuilder.Node(name, parent, position, size);
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        return rt;
    }

    // ---- shop ----

    public static GameObject BuildMallPanel()
    {
        var (root, card, backdrop, group, exit) = Frame(nameof(MallPanel), new Vector2(660f, 1080f), "_(\"Shop\")");
        // Two tabs 280 wide at -146 and 146 span -286 to 286, which fits the 580 wide row and
        // leaves a gap of 12 between them.
        var tabRow = UiBuilder.Node("Tabs", card, new Vector2(0f, 398f), new Vector2(580f, 84f));
        // Both lists occupy the same rectangle, so only one may be visible at a time. The tab
        // group gets each as the content of its tab and does the switching.
        var coinList = Column("CoinList", card, new Vector2(0f, -80f), new Vector2(600f, 820f), 16f);
        var diamondList = Column("DiamondList", card, new Vector2(0f, -80f), new Vector2(600f, 820f), 16f);
        // On the root before the shop itself, so the tab group is ready when the shop picks its first tab.
        var tab = root.AddComponent<UiTab>();
        // Leaves the first choice to the shop; otherwise the tab group would select a tab by
        // itself as well.
        tab.autoActiveFirstTab = false;
        // The order is the tab index that OpenMall passes on: 0 is coins, 1 is diamonds.
        // Reordering the entries would send callers to the wrong tab.
        tab.tabs =
        [
            TabButton(tabRow, "CoinTab", new Vector2(-146f, 0f), "_(\"Coins\")", coinList.gameObject, false, out _),
            TabButton(tabRow, "DiamondTab", new Vector2(146f, 0f), "_(\"Diamonds\")", diamondList.gameObject, true, out var diamondTab),
        ];

        // The templates hang under the root and not inside the lists, so the list layouts never
        // reserve space for them. They are switched off below so that the patterns themselves are
        // not drawn.
        var coinRow = BuildMallRow(root.transform, coinRow: true);
        var diamondRow = BuildMallRow(root.transform, coinRow: false);
        coinRow.gameObject.SetActive(false);
        diamondRow.gameObject.SetActive(false);

        var panel = root.AddComponent<MallPanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.tab = tab;
        panel.exitBtn = exit;
        panel.goldCoinItemParent = coinList;
        panel.goldCoinItemTemplate = coinRow;
        panel.diamondItemParent = diamondList;
        panel.diamondItemTemplate = diamondRow;
        // Only the diamond tab is built with a red dot, so it is the one tab button the panel
        // needs to reach directly.
        panel.diamondTabButton = diamondTab;
        return root;
    }

    private static UiTab.Tab TabButton(Transform parent, string name, Vector2 position, string caption, GameObject content, bool redPoint,
        out RedPointButton? redPointButton)
    {
        // The Off and On plates fill the same area, and the caption is added after both, so it is
        // drawn over whichever is showing. The red dot button comes back through the out
        // parameter, which is null for a tab built without one.
        var size = new Vector2(280f, 80f);
        var rt = UiBuilder.Node(name, parent, position, size);
        var off = UiBuilder.Stretch(UiBuilder.Node("Off", rt));
        var offImage = KitBuilder.Sliced(off, UiKit.kTabOff, raycast: true);
        var on = UiBuilder.Stretch(UiBuilder.Node("On", rt));
        KitBuilder.Sliced(on, UiKit.kTabOn, raycast: true);
        UiBuilder.Label("Caption", rt, new Vector2(0f, 2f), size - new Vector2(20f, 10f), caption, 32, kInk, TextAnchor.MiddleCenter,
            FontStyle.Bold);
        Button button;
        if (redPoint)
        {
            // RedPointButton stands in for the plain Button, so a single component handles both
            // the click and the dot.
            var rb = rt.gameObject.AddComponent<RedPointButton>();
            // The dot is centred at (124, 28) and is 40 wide, so it sticks out 4 units past the
            // right edge of the tab and 8 above the top.
            var dot = UiBuilder.Node("RedPoint", rt, new Vector2(size.X / 2f - 16f, size.Y / 2f - 12f), new Vector2(40f, 40f));
            rb.redPointImage = UiBuilder.Image(dot, UiArt.Get(UiKit.kRedDot), Color.white);
            button = rb;
            redPointButton = rb;
        }
        else
        {
            button = rt.gameObject.AddComponent<Button>();
            redPointButton = null;
        }

        button.targetGraphic = offImage;
        // No tint transition: the look of a tab comes from swapping the On and Off objects, and a
        // colour change on the Off plate would not show while On covers it.
        button.transition = Selectable.Transition.None;
        UiButtonScaleAnimation.AddTo(button, 0.94f);
        return new UiTab.Tab { btn = button, btnActiveStateGo = on.gameObject, btnDeactiveStateGo = off.gameObject, contentGo = content };
    }

    private static MallPanelItem BuildMallRow(Transform parent, bool coinRow)
    {
        // Coin and diamond rows have the same structure; the flag changes only the object name and
        // the pile picture. A part added here therefore appears in both lists.
        var size = new Vector2(580f, 170f);
        var rt = UiBuilder.Node(coinRow ? "CoinRow" : "DiamondRow", parent, Vector2.Zero, size);
        var bg = KitBuilder.Sliced(rt, LevelRoadArt.kInset, raycast: true);
        // The whole row is a button and the buy button lies inside it. The inner one is drawn on
        // top and takes the taps in its own area, the rest of the row goes to btn1.
        var btn1 = rt.gameObject.AddComponent<Button>();
        btn1.targetGraphic = bg;
        btn1.transition = Selectable.Transition.None;
        UiButtonScaleAnimation.AddTo(btn1, 0.96f);
        var icon = KitBuilder.Picture(rt, "Icon", coinRow ? Shop.kCoinPileArt : Shop.kDiamondPileArt, new Vector2(-200f, 4f), 130f);
        var gain = UiBuilder.Label("GainText", rt, new Vector2(-30f, 4f), new Vector2(200f, 70f), "", 46, new Color(0.42f, 0.25f, 0.12f, 1f),
            TextAnchor.MiddleLeft, FontStyle.Bold);
        // Same position, size and style as the gain label, so text in both at once would
        // overprint. Both start empty.
        var mode1 = UiBuilder.Label("Mode1Text", rt, new Vector2(-30f, 4f), new Vector2(200f, 70f), "", 46, new Color(0.42f, 0.25f, 0.12f, 1f),
            TextAnchor.MiddleLeft, FontStyle.Bold);

        var btn2 = KitBuilder.Button("BuyBtn", rt, new Vector2(176f, 0f), new Vector2(190f, 96f), UiKit.kButtonGreen, "", 34, out var cost);
        // Moves the price right of centre to clear the diamond icon, which covers -80 to -28 on
        // the button.
        cost.rectTransform.anchoredPosition = new Vector2(20f, 4f);
        var diamondIcon = KitBuilder.Picture(btn2.transform, "DiamondIcon", UiKit.kIconDiamond, new Vector2(-54f, 4f), 52f);
        // A holder without a picture of its own, so that the ad icon and the "Free" caption switch
        // together. It takes the same place as the diamond icon and the price, so the two looks
        // exclude each other.
        var ad = UiBuilder.Node("Ad", btn2.transform, Vector2.Zero, new Vector2(180f, 90f));
        KitBuilder.Picture(ad, "AdIcon", ProgressArtPaths.kAd, new Vector2(-52f, 4f), 52f);
        FreeCaption(ad);
        var red = UiBuilder.Node("RedPoint", btn2.transform, new Vector2(84f, 38f), new Vector2(40f, 40f));
        var redImage = UiBuilder.Image(red, UiArt.Get(UiKit.kRedDot), Color.white);

        var item = rt.gameObject.AddComponent<MallPanelItem>();
        item.backgroundImage = bg;
        item.iconImage = icon;
        item.redPointImage = redImage;
        item.mode1Text = mode1;
        item.costText = cost;
        item.gainText = gain;
        item.btn1 = btn1;
        item.btn2 = btn2;
        item.adGo = ad.gameObject;
        item.diamondIconGo = diamondIcon.gameObject;
        item.priceImgModes = [icon.gameObject];
        // Only the red dot is hidden here. The ad holder and the diamond icon both leave this
        // method active, and the item holds references to each so that it can choose between them.
        red.gameObject.SetActive(false);
        return item;
    }

    // "Free" beside the ad icon, on one line and clear of the button's rounded end: a long translation shrinks.
    private static void FreeCaption(Transform button) =>
        KitBuilder.Fit(UiBuilder.Label("Free", button, new Vector2(28f, 4f), new Vector2(92f, 50f), "_(\"Free\")", 32, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold)).horizontalOverflow = HorizontalWrapMode.Overflow;

    // ---- power top-up ----

    public static GameObject BuildGetPowerPanel()
    {
        var (root, card, backdrop, group, exit) = Frame(nameof(GetPowerPanel), new Vector2(660f, 800f), "_(\"More Power\")");
        // Three power rows take 3 x 180 + 2 x 18 = 576 of the 600 units; a fourth would run out of
        // the column.
        var list = Column("Rows", card, new Vector2(0f, -30f), new Vector2(600f, 600f), 18f);
        var row = BuildPowerRow(root.transform);
        row.gameObject.SetActive(false);
        var panel = root.AddComponent<GetPowerPanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.exitBtn = exit;
        panel.itemTemplate = row;
        panel.templateParent = list;
        return root;
    }

    private static GetPowerPanelItem BuildPowerRow(Transform parent)
    {
        var size = new Vector2(590f, 180f);
        var rt = UiBuilder.Node("PowerRow", parent, Vector2.Zero, size);
        // SlideFrom and SlideTo are empty markers that only carry positions: the start lies 260
        // units to the right, the end at the row's centre.
        var from = UiBuilder.Node("SlideFrom", rt, new Vector2(260f, 0f), Vector2.One);
        var to = UiBuilder.Node("SlideTo", rt, Vector2.Zero, Vector2.One);
        // Everything visible hangs under the pivot. The column's layout sets the position of the
        // row itself, so a slide has to move this child or the two would fight over the same
        // position. The group on it fades the whole content with one alpha.
        var pivot = UiBuilder.Node("Pivot", rt, Vector2.Zero, size);
        var group = UiBuilder.Group(pivot);
        KitBuilder.Sliced(pivot, LevelRoadArt.kInset);
        var icon = KitBuilder.Picture(pivot, "Icon", UiKit.kIconPower, new Vector2(-226f, 8f), 100f);
        var add = UiBuilder.Label("AddValueText", pivot, new Vector2(-226f, -58f), new Vector2(110f, 40f), "", 30, new Color(0.2f, 0.55f, 0.2f, 1f),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var content = UiBuilder.Label("ContentText", pivot, new Vector2(-40f, 0f), new Vector2(250f, 140f), "", 28, kInk, TextAnchor.MiddleLeft);

        // The ad button and the buy button share one rectangle, and both are built active. The buy
        // button comes later and would cover the ad button, so one of them has to be hidden for
        // the other to be usable.
        var ad = KitBuilder.Button("LookAdBtn", pivot, new Vector2(180f, 0f), new Vector2(190f, 96f), UiKit.kButtonBlue, "", 32, out _);
        KitBuilder.Picture(ad.transform, "AdIcon", ProgressArtPaths.kAd, new Vector2(-52f, 4f), 52f);
        FreeCaption(ad.transform);
        var buy = KitBuilder.Button("GainPowerBtn", pivot, new Vector2(180f, 0f), new Vector2(190f, 96f), UiKit.kButtonGreen, "", 32, out var cost);
        cost.rectTransform.anchoredPosition = new Vector2(22f, 4f);
        var diamond = KitBuilder.Picture(buy.transform, "DiamondIcon", UiKit.kIconDiamond, new Vector2(-52f, 4f), 50f);
        // The "Sold out" caption lies across the middle of the buy button, over the diamond and
        // the price, so it reads properly only when those are hidden or empty.
        var limit = UiBuilder.Node("Limit", buy.transform, Vector2.Zero, new Vector2(180f, 90f));
        UiBuilder.Label("Text", limit, new Vector2(0f, 4f), new Vector2(170f, 50f), "_(\"Sold out\")", 28, Color.white, TextAnchor.MiddleCenter,
            FontStyle.Bold);

        var item = rt.gameObject.AddComponent<GetPowerPanelItem>();
        item.contentCanvasGroup = group;
        item.pivotTransform = pivot;
        item.animSettingP0 = from;
        item.animSettingP1 = to;
        item.lightingSprite = UiArt.Get(UiKit.kIconPower);
        item.lightingMaxSprite = UiArt.Get(UiKit.kIconPowerMax);
        item.lightingIconImage = icon;
        item.contentText = content;
        item.addValueText = add;
        item.costText = cost;
        item.lookAdBtn = ad;
        item.gainPowerBtn = buy;
        // Despite the similar names these are not two icons: the first is the diamond on the buy
        // button, the second is the holder of the "Sold out" caption.
        item.iconImageGo = diamond.gameObject;
        item.iconImage2Go = limit.gameObject;
        return item;
    }

    // ---- booster purchase ----

    public static GameObject BuildBuffConfirmBuyPanel()
    {
        // Does not use the shared frame, because this screen shows loose cards instead of one
        // titled card. The glow, the body and the balance each get their own canvas group, so the
        // panel can fade them separately.
        var root = UiBuilder.Root(nameof(BuffConfirmBuyPanel));
        var backdrop = UiBuilder.Backdrop(root.transform, UiBuilder.kBackdrop);
        var bg = UiBuilder.Stretch(UiBuilder.Node("Bg", root.transform));
        var bgGroup = UiBuilder.Group(bg);
        // The glow layer stretches over the backdrop, so it must let taps through or it would keep
        // them from reaching what lies behind.
        bgGroup.blocksRaycasts = false;
        UiBuilder.Image(UiBuilder.Node("Glow", bg, new Vector2(0f, 0f), new Vector2(760f, 760f)), UiArt.Get(LevelRoadArt.kRays),
            new Color(1f, 0.95f, 0.7f, 0.35f));
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);

        var balance = UiBuilder.Node("Diamonds", body, new Vector2(0f, 470f), new Vector2(300f, 80f));
        // This group is nested in the body's group and their alphas multiply: the balance can fade
        // out alone, but it cannot stay visible once the body is transparent.
        var balanceGroup = UiBuilder.Group(balance);
        KitBuilder.Sliced(balance, UiKit.kPanelDark);
        KitBuilder.Picture(balance, "Icon", UiKit.kIconDiamond, new Vector2(-110f, 2f), 60f);
        var diamonds = UiBuilder.Label("CurrentDiamondText", balance, new Vector2(0f, 2f), new Vector2(160f, 56f), "0", 34, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var plus = KitBuilder.Button("DiamondPlusBtn", balance, new Vector2(112f, 2f), new Vector2(62f, 62f), UiKit.kButtonGreen, "+", 40, out _);

        var cards = UiBuilder.Node("Cards", body, new Vector2(0f, -20f), new Vector2(720f, 700f));
        // The copy card stays lowest: it stands in at the back, behind both real cards.
        var fake = BuildCard(cards, "PageFake", new Vector2(70f, 40f), 0);
        // Later siblings are drawn on top, so Page2 has to be built before Page1. It peeks out 70
        // to the right and 40 above the front card, at the same spot as the copy card.
        var page2 = BuildCard(cards, "Page2", new Vector2(70f, 40f), 3);
        var page1 = BuildCard(cards, "Page1", new Vector2(0f, 0f), 1);
        // The copy card is only for show: its button is disabled and its group ignores taps,
        // although its back plate is built as a tap target.
        fake.confirmBtn!.enabled = false;
        fake.canvasGroup!.blocksRaycasts = false;
        // Two more empty markers, one to the right of the stack and one past its left side. The
        // panel receives them as the points for the copy card and for the page change.
        var fakeFrom = UiBuilder.Node("PageFakeFrom", cards, new Vector2(400f, 60f), Vector2.One);
        var next = UiBuilder.Node("PageNext", cards, new Vector2(-560f, 0f), Vector2.One);
        // The arrows are added after the cards so that they lie on top. The left one ends at -260,
        // clear of the front card's edge at -230; the right one starts at 260 and overlaps the
        // back card, which reaches 300.
        var prevBtn = KitBuilder.Button("PrevBtn", body, new Vector2(-300f, -20f), new Vector2(80f, 110f), UiKit.kButtonOrange, "<", 46, out _);
        var nextBtn = KitBuilder.Button("NextBtn", body, new Vector2(300f, -20f), new Vector2(80f, 110f), UiKit.kButtonOrange, ">", 46, out _);
        var exit = UiBuilder.CloseButton("ExitBtn", body, new Vector2(250f, 330f), 84f);

        var panel = root.AddComponent<BuffConfirmBuyPanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.bgCanvasGroup = bgGroup;
        panel.diamondCanvasGroup = balanceGroup;
        panel.exitBtn = exit;
        panel.diamondPlusBtn = plus;
        panel.prevBtn = prevBtn;
        panel.nextBtn = nextBtn;
        panel.currentDiamondText = diamonds;
        panel.page1 = page1;
        panel.page2 = page2;
        panel.pageFake = fake;
        panel.pageFakeFromDummyPoint = fakeFrom;
        panel.pageNextDummyPoint = next;
        return root;
    }

    private static BuffConfirmBuyPanel.PageContent BuildCard(Transform parent, string name, Vector2 position, int count)
    {
        // Returns a plain data object and not a component, so the panel's page fields are the way
        // to reach the card's parts afterwards.
        var size = new Vector2(460f, 600f);
        var rt = UiBuilder.Node(name, parent, position, size);
        var group = UiBuilder.Group(rt);
        var back = KitBuilder.Sliced(rt, UiKit.kPanel, raycast: true);
        var plate = UiBuilder.Node("Plate", rt, new Vector2(0f, 110f), new Vector2(230f, 230f));
        var plateImage = KitBuilder.Sliced(plate, LevelRoadArt.kSlot);
        var icon = KitBuilder.Picture(plate, "Icon", InventoryWidgetArt.kIconPathPrefix + "1004", Vector2.Zero, 180f);
        // A count of 0 leaves the label out, as on the copy card; 3 gives "x3". The label is not
        // part of the returned content, so the panel cannot change the amount through it.
        if (count > 0)
        {
            UiBuilder.Label("Amount", rt, new Vector2(80f, 20f), new Vector2(120f, 60f), "x" + count, 44, new Color(0.42f, 0.25f, 0.12f, 1f),
                TextAnchor.MiddleRight, FontStyle.Bold);
        }

        var title = UiBuilder.Label("NameText", rt, new Vector2(0f, -40f), new Vector2(400f, 56f), "", 38, kInk, TextAnchor.MiddleCenter,
            FontStyle.Bold);
        var desc = UiBuilder.Label("DescText", rt, new Vector2(0f, -116f), new Vector2(400f, 96f), "", 26, kInk);
        var buy = KitBuilder.Button("ConfirmBtn", rt, new Vector2(0f, -226f), new Vector2(240f, 100f), UiKit.kButtonGreen, "", 38, out var price);
        price.rectTransform.anchoredPosition = new Vector2(24f, 4f);
        var diamond = KitBuilder.Picture(buy.transform, "DiamondIcon", UiKit.kIconDiamond, new Vector2(-62f, 4f), 54f);
        // The images list holds all five pictures of the card, while iconImages has just the item
        // icon. The cast relies on the kit button using an Image as its target graphic; another
        // graphic type would throw here.
        return new BuffConfirmBuyPanel.PageContent
        {
            canvasGroup = group,
            images = [back, plateImage, icon, (Image)buy.targetGraphic!, diamond],
            nameText = title,
            descText = desc,
            iconImages = [icon],
            confirmBtn = buy,
            buffDiamondText = price,
        };
    }

    // ---- read-me ----

    public static GameObject BuildBuffReadMePanel()
    {
        var (root, card, backdrop, group, exit) = Frame(nameof(BuffReadMePanel), new Vector2(640f, 900f), "_(\"level_prepare_boosters\")");
        // Titles and descriptions alternate: row i writes its title to 2i and its description to
        // 2i + 1, so the third row fills 4 and 5. The assignments at the end of the method depend
        // on this order.
        var texts = new Text[8];
        // The order decides which icon stands beside which text. It has to match the boosters the
        // panel describes in its buff1 to buff4 fields, since nothing else links the two.
        int[] ids = [InventoryConstant.kThermostatInv, InventoryConstant.kAutoDeliverInv, InventoryConstant.kExtraCustomerInv,
            InventoryConstant.kMagicPanCustomerInv];
        for (var i = 0; i < 4; i++)
        {
            // Row centres end up at 250, 74, -102 and -278 after the shift of 40. The step of 176
            // leaves 16 units between rows 160 high, and the last row ends at -358, inside the
            // card's lower edge at -450.
            var y = 290f - i * 176f;
            var row = UiBuilder.Node("Buff" + (i + 1), card, new Vector2(0f, y - 40f), new Vector2(570f, 160f));
            KitBuilder.Sliced(row, LevelRoadArt.kInset);
            KitBuilder.Sliced(UiBuilder.Node("IconBack", row, new Vector2(-205f, 0f), new Vector2(124f, 124f)), LevelRoadArt.kSlot);
            KitBuilder.Picture(row, "Icon", InventoryWidgetArt.kIconPathPrefix + ids[i], new Vector2(-205f, 0f), 104f);
            texts[i * 2] = UiBuilder.Label("Title", row, new Vector2(70f, 40f), new Vector2(390f, 50f), "", 32, kInk, TextAnchor.MiddleLeft,
                FontStyle.Bold);
            texts[i * 2 + 1] = UiBuilder.Label("Desc", row, new Vector2(70f, -20f), new Vector2(390f, 80f), "", 25, kInk, TextAnchor.UpperLeft);
        }

        var panel = root.AddComponent<BuffReadMePanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.exitBtn = exit;
        panel.buff1TitleText = texts[0];
        panel.buff1DescText = texts[1];
        panel.buff2TitleText = texts[2];
        panel.buff2DescText = texts[3];
        panel.buff3TitleText = texts[4];
        panel.buff3DescText = texts[5];
        panel.buff4TitleText = texts[6];
        panel.buff4DescText = texts[7];
        return root;
    }
}
