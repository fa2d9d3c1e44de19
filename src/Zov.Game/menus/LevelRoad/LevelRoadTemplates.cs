/*
 * Assembles UI in plain code: a panel builder creates a root named after its panel class, hangs
 * positioned nodes under it, then adds the panel component, wires its fields where it has any, and
 * returns the root. The row, figure, star and reward builders do the same for a smaller piece
 * under a parent they are given. Game data and click listeners are left to the components, so most
 * texts start empty or with a sample number. Positions are offsets within the parent, and siblings
 * created later draw over earlier ones, so creation order matters. Some node names are also a
 * contract, because the result screen's animation curves find their targets by path.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The object trees of the level screens: level list, prepare, result, reward widget and overlays.</summary>
public static class LevelRoadTemplates
{
    /// <summary>
    /// Shared by the level numbers, the customer count and the result figures, so a change here
    /// recolours three screens.
    /// </summary>
    public static readonly Color kRowInk = new(0.4f, 0.26f, 0.16f, 1f);

    // ---- shared pieces ----

    /// <summary>Three star slots (empty stars with the lit stars over them); the lit ones are returned.</summary>
    private static GameObject[] StarRow(Transform parent, string name, Vector2 position, float size, float gap, float lift)
    {
        // The row is sized to its contents: with size 48, gap -2 and lift 12 it is 140 wide and 60
        // high. A negative gap makes neighbouring stars overlap slightly.
        var row = UiBuilder.Node(name, parent, position, new Vector2(size * 3f + gap * 2f, size + lift));
        var lit = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres the three slots on the row and raises the middle one. With size 48, gap -2
            // and lift 12 the stars land at (-46, -6), (0, 6) and (46, -6).
            var x = (i - 1) * (size + gap);
            var y = i == 1 ? lift * 0.5f : -lift * 0.5f;
            var slot = UiBuilder.Node("Star" + (i + 1), row, new Vector2(x, y), new Vector2(size, size));
            UiBuilder.Image(slot, UiArt.Get(UiKit.kIconStarOff), Color.white);
            // The lit star is a child of the empty one and covers it exactly, so switching it off
            // uncovers the empty star. The names "Star1" to "Star3" and "On" are part of the curve
            // paths in FinishAnimations; renaming them here breaks the star animation.
            var on = UiBuilder.Node("On", slot, Vector2.Zero, new Vector2(size, size));
            UiBuilder.Image(on, UiArt.Get(UiKit.kIconStar), Color.white);
            lit[i] = on.gameObject;
        }

        // The lit stars are still active at this point, so whoever receives them has to switch off
        // those the player has not earned.
        return lit;
    }

    // ---- level list ----

    public static GameObject BuildLevelSelectPanel()
    {
        var root = UiBuilder.Root(nameof(LevelSelectPanel));
        var (backdrop, body, group) = KitBuilder.Frame(root);
        // Low enough that its banner leaves the top bar's power countdown in sight.
        var card = KitBuilder.Card(body, new Vector2(0f, -84f), new Vector2(680f, 1060f));
        var title = KitBuilder.Ribbon(card, new Vector2(0f, 520f), 600f, UiKit.kRibbon, "", out _);
        var exit = UiBuilder.CloseButton("ExitBtn", card, new Vector2(296f, 480f), 84f);

        var costRow = UiBuilder.Node("PowerCost", card, new Vector2(0f, 448f), new Vector2(560f, 50f));
        KitBuilder.Picture(costRow, "PowerIcon", UiKit.kIconPower, new Vector2(-200f, 0f), 46f);
        var cost = UiBuilder.Label("PowerCostText", costRow, new Vector2(46f, 0f), new Vector2(428f, 46f), "", 28, UiBuilder.kInk,
            TextAnchor.MiddleLeft);

        // The list: a clipped viewport over a three-column grid.
        var viewSize = new Vector2(612f, 700f);
        // The viewport and the ItemsFake node below share this position and size. Move or resize
        // both together, or the placeholder tiles no longer lie where the real ones appear.
        var view = UiBuilder.Node("Viewport", card, new Vector2(0f, 68f), viewSize);
        // Taking raycasts on the background lets a drag that starts in a gap between tiles still
        // reach the scroll view.
        KitBuilder.Sliced(view, LevelRoadArt.kInset, raycast: true);
        var content = KitBuilder.ScrollView(view, out var scroll);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // The cell matches the size BuildLevelRow gives its node. Three columns need 3 * 170 + 2 *
        // 24 + 24 of padding = 582, which fits the 612 wide viewport.
        grid.cellSize = new Vector2(170f, 196f);
        grid.spacing = new Vector2(24f, 26f);
        // The 56 at the top leaves room for the first row's food bubbles, which stick out 29 above
        // their cell.
        grid.padding = new RectOffset(12, 12, 56, 30);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        // Makes the content as tall as its rows, which gives the scroll view its range. Ten levels
        // make four rows: 56 + 30 + 4 * 196 + 3 * 26 = 948, so 248 more than the 700 high
        // viewport.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // Both points hang on the viewport, at its upper and lower edge (y 350 and -350), and not
        // on the content, so they stay put while the list scrolls.
        var top = UiBuilder.Node("FadeTop", view, new Vector2(0f, viewSize.Y / 2f), Vector2.One);
        var bottom = UiBuilder.Node("FadeBottom", view, new Vector2(0f, -viewSize.Y / 2f), Vector2.One);
        var itemMg = view.gameObject.AddComponent<UiVerticalScrollViewMgController>();
        itemMg.topDummyPoint = top;
        itemMg.bottomDummyPoint = bottom;
        itemMg.weightDistance = 70f;
        // A second controller for the bubbles, with a shorter distance than the tiles' 70. It sits
        // on the content, apart from the first, and the panel receives the two in separate fields.
        var bubbleMg = content.gameObject.AddComponent<UiVerticalScrollViewMgController>();
        bubbleMg.topDummyPoint = top;
        bubbleMg.bottomDummyPoint = bottom;
        bubbleMg.weightDistance = 40f;

        // The placeholder shown while the rows are built: blank tiles where the rows will be.
        var fake = UiBuilder.Node("ItemsFake", card, new Vector2(0f, 68f), viewSize);
        var fakeGroup = UiBuilder.Group(fake);
        // The placeholder lies over the viewport, so it must let touches through to the list
        // beneath.
        fakeGroup.blocksRaycasts = false;
        for (var i = 0; i < 9; i++)
        {
            // Repeats the grid's arithmetic by hand: 194 is cell width plus spacing (170 + 24),
            // 222 is cell height plus spacing (196 + 26), 56 the top padding and 98 half a cell.
            // The integer division i / 3 gives the row, so rows sit at y 196, -26 and -248. Change
            // these numbers along with the grid settings above.
            var x = (i % 3 - 1) * 194f;
            var y = viewSize.Y / 2f - 56f - 98f - i / 3 * 222f;
            // The extra 6 and the 164 by 176 size are those of the tile picture inside a real row.
            var tile = UiBuilder.Node("FakeTile" + i, fake, new Vector2(x, y + 6f), new Vector2(164f, 176f));
            var image = KitBuilder.Sliced(tile, LevelRoadArt.kTile);
            image.color = new Color(1f, 1f, 1f, 0.45f);
        }

        // The template hangs on the root and not on the grid content, so the layout never counts
        // it as a level. It is kept inactive so that it is not drawn itself.
        var rowTemplate = BuildLevelRow(root.transform);
        rowTemplate.gameObject.SetActive(false);

        var widgetRoot = UiBuilder.Node("StatLevelNumGetRewardWidget", card, new Vector2(0f, -418f), new Vector2(612f, 150f));
        BuildStatRewardWidget(widgetRoot);

        // The component is added once the tree is complete, but its fields are filled only
        // afterwards. Code that runs during AddComponent, such as an Awake, would still find them
        // null.
        var panel = root.AddComponent<LevelSelectPanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.itemTemplate = rowTemplate;
        panel.instantiateParent = content;
        panel.exitBtn = exit;
        panel.itemsFakeCanvasGroup = fakeGroup;
        panel.itemMgController = itemMg;
        panel.bubbleScrollMgController = bubbleMg;
        panel.mgApplyEffectScale = new Vector3(0.82f, 0.82f, 1f);
        panel.titleText = title;
        panel.powerCostText = cost;
        panel.scrollRect = scroll;
        return root;
    }

    /// <summary>
    /// Builds the tile that the level list uses as its template. "Locked" and "Unlocked" are two
    /// complete layers to switch between; what both states share, the number, the played mark and
    /// the button, sits on their common parent "Content".
    /// </summary>
    private static LevelSelectPanelItem BuildLevelRow(Transform parent)
    {
        var size = new Vector2(170f, 196f);
        var rt = UiBuilder.Node("LevelItem", parent, Vector2.Zero, size);
        var mg = rt.gameObject.AddComponent<UiVerticalScrollViewMgItem>();
        // This group fades the whole row, bubble included, while the one on "Content" leaves the
        // bubble out. Their alphas multiply, so neither has to know the other's value.
        mg.canvasGroup = UiBuilder.Group(rt);
        var content = UiBuilder.Stretch(UiBuilder.Node("Content", rt));
        var contentGroup = UiBuilder.Group(content);
        var tileSize = new Vector2(164f, 176f);

        var unlocked = UiBuilder.Stretch(UiBuilder.Node("Unlocked", content));
        KitBuilder.Sliced(UiBuilder.Node("Tile", unlocked, new Vector2(0f, 6f), tileSize), LevelRoadArt.kTile);
        var locked = UiBuilder.Stretch(UiBuilder.Node("Locked", content));
        KitBuilder.Sliced(UiBuilder.Node("Tile", locked, new Vector2(0f, 6f), tileSize), LevelRoadArt.kTileLocked);

        // The whole tile is the play button, so the tile itself shrinks while pressed.
        var hit = UiBuilder.Image(content, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        var play = content.gameObject.AddComponent<Button>();
        play.targetGraphic = hit;
        UiButtonScaleAnimation.AddTo(play, 0.93f);
        // The button's target graphic is invisible, so a colour transition would show nothing; the
        // scale animation gives the press feedback.
        play.transition = Selectable.Transition.None;

        var number = UiBuilder.Label("LevelNameText", content, new Vector2(0f, 34f), new Vector2(150f, 90f), "1", 64, kRowInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var lockIcon = UiBuilder.Node("LockIcon", locked, new Vector2(0f, -44f), new Vector2(68f, 68f));
        UiBuilder.Image(lockIcon, UiArt.Get(LevelRoadArt.kLock), Color.white);
        // The stars belong to the unlocked layer and the lock icon to the locked one, so switching
        // layers swaps them without further code.
        var stars = StarRow(unlocked, "Stars", new Vector2(0f, -44f), 48f, -2f, 12f);

        var check = UiBuilder.Node("ChallengedMark", content, new Vector2(60f, 76f), new Vector2(52f, 52f));
        UiBuilder.Image(check, UiArt.Get(LevelRoadArt.kCheck), Color.white);

        // A child of the row and not of "Content", so it does not shrink with the pressed tile and
        // can fade on its own. Created last, it draws over the tile's corner.
        var bubble = UiBuilder.Node("Bubble", rt, new Vector2(-56f, 84f), new Vector2(86f, 86f));
        var bubbleMg = bubble.gameObject.AddComponent<UiVerticalScrollViewMgItem>();
        bubbleMg.canvasGroup = UiBuilder.Group(bubble);
        // The bubble covers part of the tile, so without this it could swallow presses meant for
        // the play button.
        bubbleMg.canvasGroup.blocksRaycasts = false;
        UiBuilder.Image(bubble, UiArt.Get(LevelRoadArt.kBubble), Color.white);
        var food = UiBuilder.Node("FoodIcon", bubble, new Vector2(3f, 5f), new Vector2(56f, 56f));
        var foodImage = UiBuilder.Image(food, null, Color.white);
        // The dish picture is set later and may have any proportions; this keeps it undistorted
        // inside the 56 by 56 square.
        foodImage.preserveAspect = true;

        var item = rt.gameObject.AddComponent<LevelSelectPanelItem>();
        item.contentCanvasGroup = contentGroup;
        item.star1Go = stars[0];
        item.star2Go = stars[1];
        item.star3Go = stars[2];
        item.levelNameText = number;
        item.lockedGo = locked.gameObject;
        item.unlockedGo = unlocked.gameObject;
        item.challengedGo = check.gameObject;
        item.playBtn = play;
        item.bubbleGo = bubble.gameObject;
        item.bubbleImage = foodImage;
        item.bubbleMgItem = bubbleMg;
        item.mgItem = mg;
        return item;
    }

    // ---- five-wins reward ----

    public static StatLevelNumGetRewardWidget BuildStatRewardWidget(RectTransform rt)
    {
        // The background copies the size of the node passed in, so the caller must give that node
        // a fixed size; one stretched by its anchors would yield a wrong background.
        KitBuilder.Sliced(UiBuilder.Node("Bg", rt, Vector2.Zero, rt.sizeDelta), LevelRoadArt.kInset);
        var text = UiBuilder.Label("ContentText", rt, new Vector2(-58f, 30f), new Vector2(440f, 44f), "", 26, UiBuilder.kInk);
        text.resizeTextForBestFit = true;
        var barBg = UiBuilder.Node("ProgressBg", rt, new Vector2(-58f, -24f), new Vector2(420f, 42f));
        KitBuilder.Sliced(barBg, UiKit.kBarFrame);
        // The fill is 12 smaller than its frame both ways, which leaves a rim of 6 all round.
        var fill = UiBuilder.Node("ProgressFill", barBg, Vector2.Zero, new Vector2(408f, 30f));
        var fillImage = UiBuilder.Image(fill, UiArt.Get(UiKit.kBarFillGreen), Color.white);
        // fillAmount only has an effect on an image of type Filled. Starting at 0 shows an empty
        // bar until the widget sets the progress.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillAmount = 0f;

        var giftRt = UiBuilder.Node("GetRewardBtn", rt, new Vector2(220f, 10f), new Vector2(112f, 112f));
        var giftImage = UiBuilder.Image(giftRt, UiArt.Get(LevelRoadArt.kGift), Color.white, raycast: true);
        var gift = giftRt.gameObject.AddComponent<Button>();
        gift.targetGraphic = giftImage;
        UiButtonScaleAnimation.AddTo(gift, 0.9f);
        var animator = giftRt.gameObject.AddComponent<Animator>();
        // The gift swings 10 degrees one way, 10 the other, then 6, and is still again at 0.6
        // seconds; the rest of the 1.2 seconds is a pause. The state name comes from the widget's
        // constant, so the name built here and the one the widget knows cannot drift apart.
        var wobble = new AnimationClip(StatLevelNumGetRewardWidget.kReadyAnimState, 1.2f, true);
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 10f), new Keyframe(0.3f, -10f), new Keyframe(0.45f, 6f),
            new Keyframe(0.6f, 0f), new Keyframe(1.2f, 0f));
        // The empty path addresses the animator's own node, so the label below the gift, being its
        // child, swings along.
        wobble.SetCurve("", AnimatedProperty.LocalRotationZ, curve);
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState(StatLevelNumGetRewardWidget.kReadyAnimState, wobble);
        // "Idle" has no clip, so the gift rests until another state is played.
        controller.defaultState = "Idle";
        animator.runtimeAnimatorController = controller;
        // Unscaled time keeps the gift moving while the game's time scale is 0.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;

        var can = UiBuilder.Node("CanDraw", giftRt, new Vector2(0f, -56f), new Vector2(132f, 40f));
        KitBuilder.Sliced(can, UiKit.kButtonGreen);
        UiBuilder.Label("Text", can, new Vector2(0f, 2f), new Vector2(124f, 34f), "_(\"Reward ready!\")", 22, Color.white, TextAnchor.MiddleCenter,
            FontStyle.Bold);
        // Holds no picture, so it draws nothing when active; it only gives the widget a
        // counterpart to "CanDraw" to switch.
        var cant = UiBuilder.Node("CantDraw", giftRt, new Vector2(0f, -56f), new Vector2(1f, 1f));

        // Opens upward from the widget: it spans y 81 to 191, just above the 150 high background,
        // and in the level list it covers the viewport's lower edge. It starts hidden.
        var desc = UiBuilder.Node("DescContent", rt, new Vector2(0f, 136f), new Vector2(580f, 110f));
        KitBuilder.Sliced(desc, UiKit.kPanelDark);
        UiBuilder.Label("Text", desc, Vector2.Zero, new Vector2(520f, 90f),
            "_(\"Win 5 levels to open the gift box: it holds a random booster.\")", 24, Color.white);
        desc.gameObject.SetActive(false);

        var widget = rt.gameObject.AddComponent<StatLevelNumGetRewardWidget>();
        widget.contentText = text;
        widget.rewardProgressImage = fillImage;
        widget.descContentGo = desc.gameObject;
        widget.getRewardBtn = gift;
        widget.rewardAnimator = animator;
        widget.canDrawRewardGo = can.gameObject;
        widget.cantDrawRewardGo = cant.gameObject;
        return widget;
    }

    // ---- prepare ----

    public static GameObject BuildLevelPreparePanel()
    {
        var root = UiBuilder.Root(nameof(LevelPreparePanel));
        var (backdrop, body, group) = KitBuilder.Frame(root);
        var card = KitBuilder.Card(body, new Vector2(0f, -10f), new Vector2(660f, 920f));
        var title = KitBuilder.Ribbon(card, new Vector2(0f, 450f), 560f, UiKit.kRibbon, "", out _);
        var exit = UiBuilder.CloseButton("ExitBtn", card, new Vector2(286f, 408f), 84f);
        // Larger stars than in the list: the centres are 126 apart and the middle one stands 30
        // higher than its neighbours.
        var stars = StarRow(card, "Stars", new Vector2(0f, 296f), 118f, 8f, 30f);

        var info = UiBuilder.Node("Info", card, new Vector2(0f, 122f), new Vector2(572f, 176f));
        KitBuilder.Sliced(info, LevelRoadArt.kInset);
        KitBuilder.Picture(info, "GoalIcon", UiKit.kIconCoin, new Vector2(-226f, 40f), 58f);
        var goal = UiBuilder.Label("GoalText", info, new Vector2(36f, 40f), new Vector2(452f, 56f), "", 32, UiBuilder.kInk, TextAnchor.MiddleLeft,
            FontStyle.Bold);
        goal.resizeTextForBestFit = true;
        KitBuilder.Picture(info, "CustomerIcon", LevelRoadArt.kCustomer, new Vector2(-226f, -40f), 58f);
        UiBuilder.Label("CustomerLabel", info, new Vector2(-40f, -40f), new Vector2(300f, 56f), "_(\"level_prepare_customers\")", 30,
            UiBuilder.kInk, TextAnchor.MiddleLeft);
        var customers = UiBuilder.Label("CustomerNumText", info, new Vector2(170f, -40f), new Vector2(180f, 56f), "", 36, kRowInk,
            TextAnchor.MiddleRight, FontStyle.Bold);

        UiBuilder.Label("BoostersLabel", card, new Vector2(-50f, -24f), new Vector2(440f, 50f), "_(\"level_prepare_boosters\")", 32,
            UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        var readMe = KitBuilder.Button("ReadMeBtn", card, new Vector2(244f, -24f), new Vector2(70f, 70f), UiKit.kButtonBlue, "?", 38, out _);
        var cells = new InventoryWidget[4];
        for (var i = 0; i < 4; i++)
        {
            // Subtracting 1.5 centres four cells: x is -213, -71, 71 and 213. The slots are 134
            // wide, so 8 remains between them.
            var x = (i - 1.5f) * 142f;
            KitBuilder.Sliced(UiBuilder.Node("CellBack" + i, card, new Vector2(x, -134f), new Vector2(134f, 134f)), LevelRoadArt.kSlot);
            // The ids come from the same array LevelPreparePanel.Initialize walks, and cells[0] to
            // cells[3] become inv1Widget to inv4Widget below. Keep that order, or a cell is built
            // for one buff and initialized for another.
            cells[i] = InventoryWidgetTemplate.Build(card, LevelPreparePanel.kCellInventoryIds[i], new Vector2(x, -134f), 116f);
        }

        var play = KitBuilder.Button("PlayGameBtn", card, new Vector2(0f, -332f), new Vector2(360f, 118f), UiKit.kButtonGreen, "_(\"Play\")", 46,
            out var playCaption);
        // Shifts the caption left to free the button's right side for the power icon and cost.
        playCaption.rectTransform.anchoredPosition = new Vector2(-34f, 4f);
        var cost = UiBuilder.Node("Cost", play.transform, new Vector2(112f, 4f), new Vector2(96f, 60f));
        KitBuilder.Picture(cost, "PowerIcon", UiKit.kIconPower, new Vector2(-18f, 0f), 50f);
        UiBuilder.Label("CostText", cost, new Vector2(28f, 0f), new Vector2(50f, 50f), "1", 32, Color.white, TextAnchor.MiddleLeft,
            FontStyle.Bold);

        var panel = root.AddComponent<LevelPreparePanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.titleText = title;
        panel.exitBtn = exit;
        panel.playGameBtn = play;
        panel.readMeBtn = readMe;
        // Only the lit stars are handed over. ShowStars(true, true, false) therefore leaves the
        // third slot visible as an empty star.
        panel.star1Node = stars[0];
        panel.star2Node = stars[1];
        panel.star3Node = stars[2];
        panel.customerNumText = customers;
        panel.goalGoldCoinText = goal;
        panel.inv1Widget = cells[0];
        panel.inv2Widget = cells[1];
        panel.inv3Widget = cells[2];
        panel.inv4Widget = cells[3];
        return root;
    }

    // ---- result ----

    public static GameObject BuildLevelFinishPanel()
    {
        var root = UiBuilder.Root(nameof(LevelFinishPanel));
        UiBuilder.Backdrop(root.transform, new Color(0.05f, 0.04f, 0.08f, 0.62f));
        // The animator sits on this node, so curve paths such as "Card" and "Rays" start from
        // here. The backdrop is a sibling, so neither the animations nor the body's canvas group
        // touch it.
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);

        // Created before the card so that the rays shine from behind it.
        var rays = UiBuilder.Node("Rays", body, new Vector2(0f, 290f), new Vector2(820f, 820f));
        UiBuilder.Image(rays, UiArt.Get(LevelRoadArt.kRays), new Color(1f, 0.92f, 0.55f, 0.7f));
        rays.gameObject.AddComponent<LevelFinishRays>();
        var card = KitBuilder.Card(body, new Vector2(0f, -40f), new Vector2(660f, 880f));

        var victoryTitle = KitBuilder.Ribbon(card, new Vector2(0f, 440f), 600f, UiKit.kRibbon, "_(\"Level Complete!\")", out var victoryBg);
        // Gathers the failure ribbon and the sad face under one node, which the panel receives as
        // failureTitleBgGo, so one switch shows or hides both. It stretches over the card, so
        // positions inside it match the card's own.
        var failure = UiBuilder.Stretch(UiBuilder.Node("Failure", card));
        var failureTitle = KitBuilder.Ribbon(failure, new Vector2(0f, 440f), 600f, UiKit.kRibbonBlue, "_(\"Level Failed\")", out _);
        KitBuilder.Picture(failure, "SadFace", LevelRoadArt.kSad, new Vector2(0f, 272f), 150f);
        var stars = StarRow(card, "Stars", new Vector2(0f, 282f), 128f, 6f, 34f);
        // Climbs from the lit star to its slot and on to the row. An extra level in StarRow would
        // make this pick the wrong node.
        var starRow = stars[0].transform.parent!.parent!.gameObject;

        var figures = new LevelFinishPanelItem[4];
        string[] captions = ["_(\"level_finish_gold\")", "_(\"level_finish_tips\")", "_(\"level_finish_happy\")", "_(\"level_finish_total\")"];
        string[] icons = [UiKit.kIconCoin, UiKit.kIconCoin, LevelRoadArt.kHappy, UiKit.kIconCoin];
        for (var i = 0; i < figures.Length; i++)
        {
            // Rows are 92 apart and the total gets 18 more to set it off: y is 112, 20, -72 and
            // -182. The index also picks caption and icon, so the two arrays and the panel's
            // figure order must stay in step.
            var y = 112f - i * 92f - (i == 3 ? 18f : 0f);
            figures[i] = BuildFigure(card, i, new Vector2(0f, y), captions[i], icons[i], i == 3);
        }

        var size = new Vector2(190f, 100f);
        var restart = KitBuilder.Button("RestartBtn", card, new Vector2(-204f, -328f), size, UiKit.kButtonOrange, "_(\"Retry\")", 34, out _);
        var back = KitBuilder.Button("BackUpgradeBtn", card, new Vector2(0f, -328f), size, UiKit.kButtonGrey, "_(\"Back\")", 34, out _);
        var next = KitBuilder.Button("PlayNextBtn", card, new Vector2(204f, -328f), size, UiKit.kButtonGreen, "_(\"Next\")", 34, out _);
        back.gameObject.AddComponent<TutorialUIElementProvider>().SetData("level_finish_back", (RectTransform)back.transform, null);
        // Empty marker nodes for the button positions in each outcome. Victory has three places,
        // 204 apart; failure has only two, with back on the left and restart on the right, and
        // none for the next button.
        var vRestart = UiBuilder.Node("VictoryRestartPoint", card, new Vector2(-204f, -328f), Vector2.One);
        var vBack = UiBuilder.Node("VictoryBackPoint", card, new Vector2(0f, -328f), Vector2.One);
        var vNext = UiBuilder.Node("VictoryNextPoint", card, new Vector2(204f, -328f), Vector2.One);
        var fRestart = UiBuilder.Node("FailureRestartPoint", card, new Vector2(112f, -328f), Vector2.One);
        var fBack = UiBuilder.Node("FailureBackPoint", card, new Vector2(-112f, -328f), Vector2.One);

        var animator = body.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = FinishAnimations();
        // The entrance must also play when the game behind the screen is stopped with a time scale
        // of 0.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;

        var panel = root.AddComponent<LevelFinishPanel>();
        panel.rootCanvasGroup = group;
        panel.animator = animator;
        panel.victoryRestartDummyPoint = vRestart;
        panel.victoryBackUpgradeDummyPoint = vBack;
        panel.victoryPlayNextDummyPoint = vNext;
        panel.failureRestartDummyPoint = fRestart;
        panel.failureBackUpgradeDummyPoint = fBack;
        panel.victoryStateTitleText = victoryTitle;
        panel.victoryTitleBgGo = victoryBg;
        panel.victoryStarsGo = starRow;
        panel.failureStateTitleText = failureTitle;
        panel.failureTitleBgGo = failure.gameObject;
        panel.restartBtn = restart;
        panel.backUpgradeBtn = back;
        panel.playNextBtn = next;
        panel.levelFinishPanelItems = figures;
        panel.starGos = stars;
        return root;
    }

    /// <summary>
    /// The item component goes on the outer node, which stays active, while the visible parts live
    /// under "Root". The row can thus start hidden and be revealed by its own component.
    /// </summary>
    private static LevelFinishPanelItem BuildFigure(Transform parent, int index, Vector2 position, string caption, string icon, bool total)
    {
        var rt = UiBuilder.Node("Figure" + index, parent, position, new Vector2(560f, 76f));
        var rootGo = UiBuilder.Stretch(UiBuilder.Node("Root", rt));
        KitBuilder.Sliced(rootGo, total ? LevelRoadArt.kFigureRowTotal : LevelRoadArt.kFigureRow);
        KitBuilder.Picture(rootGo, "Icon", icon, new Vector2(-232f, 0f), 54f);
        UiBuilder.Label("Caption", rootGo, new Vector2(-56f, 0f), new Vector2(280f, 60f), caption, total ? 32 : 28, UiBuilder.kInk,
            TextAnchor.MiddleLeft, total ? FontStyle.Bold : FontStyle.Normal);
        var number = UiBuilder.Label("NumberText", rootGo, new Vector2(172f, 0f), new Vector2(180f, 60f), "0", total ? 40 : 34, kRowInk,
            TextAnchor.MiddleRight, FontStyle.Bold);
        // Lies over the icon and texts because it is created last, and starts with alpha 0, so it
        // is unseen until its colour is changed.
        var flash = UiBuilder.Stretch(UiBuilder.Node("Flash", rootGo));
        var flashImage = KitBuilder.Sliced(flash, LevelRoadArt.kFigureRow);
        flashImage.color = new Color(1f, 1f, 1f, 0f);
        rootGo.gameObject.SetActive(false);
        var item = rt.gameObject.AddComponent<LevelFinishPanelItem>();
        item.root = rootGo.gameObject;
        item.numberText = number;
        item.flashlightImage = flashImage;
        return item;
    }

    /// <summary>
    /// The result screen's states: the card pops in (victory) or drops in (failure); "StarN" lights
    /// stars 1 to N one after another, so the last state asked for shows them all.
    /// </summary>
    private static AnimatorController FinishAnimations()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        var victory = new AnimationClip(LevelFinishPanel.kVictoryShowState, 0.45f);
        // Grows from 0.6 past full size to 1.06 and settles at 1. The same curve drives X and Y so
        // the card keeps its proportions.
        var pop = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.28f, 1.06f), new Keyframe(0.45f, 1f));
        victory.SetCurve("Card", AnimatedProperty.LocalScaleX, pop);
        victory.SetCurve("Card", AnimatedProperty.LocalScaleY, pop);
        var raysPop = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.45f, 1f));
        victory.SetCurve("Rays", AnimatedProperty.LocalScaleX, raysPop);
        victory.SetCurve("Rays", AnimatedProperty.LocalScaleY, raysPop);
        // Victory holds the rays active and failure holds them inactive, so the outcome's state
        // alone decides whether they show.
        victory.SetCurve("Rays", AnimatedProperty.Active, AnimationCurve.Constant(0f, 0.45f, 1f));
        controller.AddState(LevelFinishPanel.kVictoryShowState, victory);

        var failure = new AnimationClip(LevelFinishPanel.kFailureShowState, 0.4f);
        // Falls from 260, overshoots to -52 and ends at -40, the height at which
        // BuildLevelFinishPanel places the card. Moving the card there means changing the last key
        // here too.
        failure.SetCurve("Card", AnimatedProperty.LocalPositionY,
            new AnimationCurve(new Keyframe(0f, 260f), new Keyframe(0.3f, -52f), new Keyframe(0.4f, -40f)));
        failure.SetCurve("Rays", AnimatedProperty.Active, AnimationCurve.Constant(0f, 0.4f, 0f));
        controller.AddState(LevelFinishPanel.kFailureShowState, failure);

        for (var n = 1; n <= 3; n++)
        {
            const float step = 0.28f;
            // Leaves 0.2 seconds after the last star has settled. "Star3" lasts 3 * 0.28 + 0.2 =
            // 1.04 seconds, with its stars starting at 0, 0.28 and 0.56.
            var clip = new AnimationClip("Star" + n, step * n + 0.2f);
            for (var i = 0; i < n; i++)
            {
                var path = "Card/Stars/Star" + (i + 1) + "/On";
                var t0 = i * step;
                // A star is active for the whole clip, even before its turn; scale 0 is what hides
                // it until then. Stars above n have no curve in this clip and keep the state they
                // had.
                clip.SetCurve(path, AnimatedProperty.Active, AnimationCurve.Constant(0f, clip.length, 1f));
                // Later stars need an extra key holding scale 0 until t0. For the first star t0 is
                // 0, so that key would fall on the same time as the opening one.
                var scale = i == 0
                    ? new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.16f, 1.35f), new Keyframe(0.28f, 1f))
                    : new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(t0, 0f), new Keyframe(t0 + 0.16f, 1.35f), new Keyframe(t0 + 0.28f, 1f));
                clip.SetCurve(path, AnimatedProperty.LocalScaleX, scale);
                clip.SetCurve(path, AnimatedProperty.LocalScaleY, scale);
            }

            controller.AddState("Star" + n, clip);
        }

        controller.defaultState = "Idle";
        return controller;
    }

    // ---- overlays ----

    public static GameObject BuildVersionPanel()
    {
        var root = UiBuilder.Root(nameof(VersionPanel));
        var label = UiBuilder.Node("VersionText", root.transform);
        // Anchors and pivot all sit in the lower right corner, so the label stays 12 from the
        // right and 8 from the bottom at any screen size.
        label.anchorMin = label.anchorMax = new Vector2(1f, 0f);
        label.pivot = new Vector2(1f, 0f);
        label.sizeDelta = new Vector2(300f, 30f);
        label.anchoredPosition = new Vector2(-12f, 8f);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 18;
        text.alignment = TextAnchor.LowerRight;
        text.color = new Color(1f, 1f, 1f, 0.7f);
        // The overlay must not catch touches meant for the screen below it.
        text.raycastTarget = false;
        var fx = label.gameObject.AddComponent<VersionCodeFx>();
        fx.text = text;
        fx.gradient.SetKeys(
            [new GradientColorKey(new Color(1f, 0.95f, 0.85f), 0f), new GradientColorKey(new Color(1f, 0.78f, 0.4f), 1f)],
            [new GradientAlphaKey(0.65f, 0f), new GradientAlphaKey(0.85f, 1f)]);
        var panel = root.AddComponent<VersionPanel>();
        panel.versionText = text;
        return root;
    }

    /// <summary>
    /// Creates just the root and its component, with no children and no fields to wire.
    /// </summary>
    public static GameObject BuildWatermarkPanel()
    {
        var root = UiBuilder.Root(nameof(WatermarkPanel));
        root.AddComponent<WatermarkPanel>();
        return root;
    }

    public static GameObject BuildMobileAreaDebugPanel()
    {
        var root = UiBuilder.Root(nameof(MobileAreaDebugPanel));
        // Starts out tinting the whole root a faint red. The frame is not passed to the component
        // through a field.
        var frame = UiBuilder.Stretch(UiBuilder.Node("SafeArea", root.transform));
        UiBuilder.Image(frame, null, new Color(1f, 0f, 0f, 0.15f));
        root.AddComponent<MobileAreaDebugPanel>();
        return root;
    }

    /// <summary>A reward icon widget for reward kinds 1-12 with its amount.</summary>
    public static TokenRewardWidget BuildTokenRewardWidget(Transform parent, Vector2 position, float size = 96f)
    {
        var rt = UiBuilder.Node(nameof(TokenRewardWidget), parent, position, new Vector2(size, size));
        // Kinds count from 1 but the array from 0, so kind 1 is at index 0 and kind 12 at index
        // 11. The icons are stacked on one spot and all start hidden, so showing a reward means
        // activating exactly one.
        var modes = new GameObject?[12];
        for (var kind = 1; kind <= 12; kind++)
        {
            var icon = UiBuilder.Node("Token" + kind, rt, Vector2.Zero, new Vector2(size, size));
            // A kind without a row in PropTable passes a null path, and the kind number goes along
            // as the second argument.
            UiBuilder.Image(icon, UiArt.Icon(PropTable.Get(kind)?.imageIconPath, kind), Color.white);
            icon.gameObject.SetActive(false);
            modes[kind - 1] = icon.gameObject;
        }

        // The amount scales with the icon: at the default 96 it sits 43.2 below the centre with
        // font size 28, as the cast drops the fraction of 28.8.
        var num = UiBuilder.Label("NumText", rt, new Vector2(0f, -size * 0.45f), new Vector2(size * 1.4f, size * 0.4f), "0",
            (int)(size * 0.3f), Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        var widget = rt.gameObject.AddComponent<TokenRewardWidget>();
        widget.numText = num;
        widget.tokenModes = modes;
        return widget;
    }
}
