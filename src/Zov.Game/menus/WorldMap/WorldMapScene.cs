/*
 * Builds the main menu's node tree in code: a strip of places laid out side by side, the button
 * below them and the menu controller that ties them together. Build creates a map point, a place
 * node and a hover volume per entry of Places and hands the points, the volumes and an empty
 * "View" node to the hover controller. WorldMapViewFollow turns that node's position into the
 * opposite scroll of the content, so the controller needs no knowledge of the artwork. Each
 * controller gets its references before Bind or Refresh is called on it, and that order has to
 * stay.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The main-menu scene "MainMenuScene": a world map of restaurants side by side, one shown at a
/// time, with the go-next picker. The top of the screen stays free for the menu's top bar and the
/// left edge for its function buttons.
/// </summary>
public static class WorldMapScene
{
    /// <summary>
    /// Serves as the distance between neighbours, the width of a place's node and the unit of the
    /// content's width, so neighbouring places touch without a gap or overlap.
    /// </summary>
    public const float kPlaceSpacing = 720f;
    public const string kMenuCanvasName = "MainMenuCanvas";

    /// <summary>One place on the map: a restaurant of the world map table, or (id 0) one still to come.</summary>
    public sealed record Place(int WorldMapId, string Picture, string NameMarkup, string Music);

    /// <summary>The map's places in order; the saved hover index counts in this list.</summary>
    public static IReadOnlyList<Place> Places { get; } =
    [
        new(101, WorldMapArt.kRestaurantPrefix + "101", "_(\"Burger Diner\")", "menu_burger_diner"),
        new(102, WorldMapArt.kRestaurantPrefix + "102", "_(\"Noodle Bar\")", "menu_noodle_bar"),
        new(0, WorldMapArt.kComingSoon, "_(\"Coming soon\")", ""),
    ];


    /// <summary>
    /// Points, volumes and places are made in one loop and share the index of Places, so a change
    /// to that list's order changes what a stored hover index refers to.
    /// </summary>
    public static void Build(Scene scene)
    {
        SceneKit.Camera(new Color(0.17f, 0.53f, 0.72f, 1f));
        var canvas = SceneKit.Canvas(kMenuCanvasName);
        var root = canvas.transform;

        UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("Sea", root)), UiArt.Get(WorldMapArt.kSea), Color.white);
        var mapView = UiBuilder.Stretch(UiBuilder.Node("MapView", root));
        // An empty marker, not a camera: moving it scrolls the map through WorldMapViewFollow.
        var view = UiBuilder.Node("View", mapView, Vector2.Zero, Vector2.One);
        // One slot more than there are places: with three, 720 * 4 = 2880 wide, which leaves 360
        // spare beyond the outer places on each side.
        var content = UiBuilder.Node("MapContent", mapView, Vector2.Zero, new Vector2(kPlaceSpacing * (Places.Count + 1), 1280f));
        var follow = mapView.gameObject.AddComponent<WorldMapViewFollow>();
        follow.content = content;
        follow.view = view;

        // Both arrays must stay parallel to Places, since the hover controller receives them
        // without any other key.
        var points = new Transform[Places.Count];
        var volumes = new MainMenuHoverVolume[Places.Count];
        var hideOnDynamic = new List<GameObject>();
        for (var i = 0; i < Places.Count; i++)
        {
            // Centres the row on zero: three places give -720, 0 and 720, and four would give
            // -1080, -360, 360 and 1080.
            var x = (i - (Places.Count - 1) / 2f) * kPlaceSpacing;
            // The points hang on the map view beside the view node, not on the content. They
            // therefore stay put while the content scrolls and share one coordinate space with the
            // node that moves between them.
            points[i] = UiBuilder.Node("Point" + i, mapView, new Vector2(x, 0f), Vector2.One);
            var place = BuildPlace(content, Places[i], new Vector2(x, 0f), i, out var volume);
            volumes[i] = volume;
            hideOnDynamic.Add(place.gameObject);
        }

        var hover = mapView.gameObject.AddComponent<MainMenuHoverController>();
        hover.dummyPoints = points;
        hover.volumes = volumes;
        hover.hoverTransform = view;

        var goNext = UiBuilder.Button("GoNextBtn", root, new Vector2(0f, -560f), new Vector2(330f, 96f), UiBuilder.kAccent,
            "_(\"Restaurants\")", out _, 34);
        UiBuilder.Image(UiBuilder.Node("Arrow", goNext.transform, new Vector2(-128f, 2f), new Vector2(64f, 64f)), UiArt.Get(WorldMapArt.kGoNext), Color.white);
        var relocate = goNext.gameObject.AddComponent<GoNextRelocate>();
        relocate.rootCanvas = canvas;
        relocate.heightScale = 0.0625f;
        // Runs once the button's label exists, because the label's _("...") markup lies in the
        // subtree passed here.
        PoEditSyncer.Replace(goNext.transform, 0);

        // A child of the content, so whatever is placed in it scrolls along with the places.
        var entries = UiBuilder.Stretch(UiBuilder.Node("EntryButtonSubCanvas", content));
        var menuGo = new GameObject("MainMenuMechanism");
        var menu = menuGo.AddComponent<MainMenuMechanism>();
        menu.mainMenuHoverController = hover;
        menu.goNextBtn = goNext;
        menu.entryButtonSubCanvas = entries;
        menu.dynamicLoadHideGos = hideOnDynamic.ToArray();
        menu.canvasRoot = root;
        // Comes after all the assignments above, so that Bind finds the hover controller, the
        // button and the canvases in place.
        menu.Bind();

        var registry = new GameObject("GameSceneObjectsRegistry").AddComponent<GameSceneObjectsRegistry>();
        registry.gameSceneObjects = [menu];
    }

    /// <summary>
    /// Builds one place and returns its node, with the hover volume as a second result. The
    /// picture, island and sign sit under "Focus", while the pin and the HUD hang directly on the
    /// node, so a change to the focus node leaves those two alone.
    /// </summary>
    private static RectTransform BuildPlace(RectTransform content, Place place, Vector2 position, int index, out MainMenuHoverVolume volume)
    {
        var id = place.WorldMapId;
        // Id 101 yields "MainMenuEntry101" and id 0 yields "FakeEntry". The invariant culture
        // keeps the name the same under every system language.
        var node = UiBuilder.Node(id != 0 ? "MainMenuEntry" + id.ToString(CultureInfo.InvariantCulture) : "FakeEntry", content, position, new Vector2(kPlaceSpacing, 1280f));
        var focus = UiBuilder.Node("Focus", node, new Vector2(0f, 60f), new Vector2(640f, 900f));
        var focusGroup = UiBuilder.Group(focus);
        UiBuilder.Image(UiBuilder.Node("Island", focus, new Vector2(0f, -60f), new Vector2(640f, 373f)), UiArt.Get(WorldMapArt.kIsland), Color.white);
        var building = UiBuilder.Node("Building", focus, new Vector2(0f, 150f), new Vector2(380f, 362f));
        UiBuilder.Image(building, UiArt.Get(place.Picture), Color.white).preserveAspect = true;
        var board = UiBuilder.Node("NameBoard", focus, new Vector2(0f, -150f), new Vector2(400f, 86f));
        UiBuilder.Image(board, UiArt.Get(WorldMapArt.kSignBoard), Color.white);
        ProgressScreens.Fit(UiBuilder.Label("Name", board, new Vector2(0f, 2f), new Vector2(360f, 70f), place.NameMarkup, 38, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));

        var pin = UiBuilder.Node("Pin", node, new Vector2(0f, 430f), new Vector2(77f, 96f));
        UiBuilder.Image(pin, UiArt.Get(WorldMapArt.kMarker), Color.white);
        var pinGroup = UiBuilder.Group(pin);
        pin.gameObject.AddComponent<WorldMapPinBob>();

        var hud = UiBuilder.Node("Hud", node, new Vector2(0f, -300f), new Vector2(600f, 260f));
        // Id 0 marks a place still to come: it has no entry in the world map table, so it gets a
        // button without play and unlock states.
        if (id != 0)
            BuildEntryButton(node, hud, building, id);
        else
            BuildFakeButton(node, hud, building);

        var volumeGo = new GameObject("Volume" + index);
        volumeGo.transform.SetParent(node, false);
        volume = volumeGo.AddComponent<MainMenuHoverVolume>();
        // Collects the effects of this volume; the music effect is optional, so the array is only
        // made once the list is complete.
        var items = new List<AbstractMainMenuHoverVolumeItem>();
        var grow = volumeGo.AddComponent<VolumeItemFocus>();
        grow.target = focus;
        grow.group = focusGroup;
        items.Add(grow);
        // A second item of the same type drives the pin. It is given a group but no target, and
        // its leftAlpha of 0 hides the pin where the place is not the current one.
        var showPin = volumeGo.AddComponent<VolumeItemFocus>();
        showPin.group = pinGroup;
        showPin.leftAlpha = 0f;
        items.Add(showPin);
        // A place with an empty music name gets no music item, so reaching it asks for no track by
        // an empty name.
        if (!string.IsNullOrEmpty(place.Music))
        {
            var music = volumeGo.AddComponent<VolumeItemMusicChange>();
            music.bgmName = place.Music;
            items.Add(music);
        }

        volume.hoverItems = items.ToArray();
        // Until the map has moved here the place rests in its "left" look.
        grow.Evaluate(-1, -1, index, 0f);
        showPin.Evaluate(-1, -1, index, 0f);
        // Covers the name board only; the HUD's texts are handled by the two button builders.
        PoEditSyncer.Replace(board, 0);
        return node;
    }

    /// <summary>
    /// Builds both looks of a restaurant's HUD, the normal one and the one for sale, and gives
    /// their root objects to the entry component. Both trees exist at the same time, so the
    /// component can switch between them without building anything.
    /// </summary>
    private static void BuildEntryButton(RectTransform node, RectTransform hud, RectTransform building, int id)
    {
        var normal = UiBuilder.Node("NormalState", hud, Vector2.Zero, new Vector2(600f, 260f));
        var star = UiBuilder.Node("StarState", hud, new Vector2(0f, 80f), new Vector2(260f, 70f));
        UiBuilder.Image(star, UiArt.Panel, new Color(0.2f, 0.12f, 0.06f, 0.55f));
        UiBuilder.Image(UiBuilder.Node("Star", star, new Vector2(-86f, 2f), new Vector2(64f, 64f)), UiArt.Get(UiKit.kIconStar), Color.white);
        // Starts empty, as the entry component holds this label and supplies the progress.
        var stars = UiBuilder.Label("StarProgress", star, new Vector2(30f, 0f), new Vector2(160f, 60f), "", 34, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        var play = UiBuilder.Button("PlayBtn", normal, new Vector2(0f, -30f), new Vector2(300f, 110f), UiBuilder.kGreen, "_(\"Play\")", out _, 44);

        var sell = UiBuilder.Node("WaitSellState", hud, Vector2.Zero, new Vector2(600f, 260f));
        // The lock is first placed relative to the building and then moved under the sale state
        // with its world position kept. It thus appears over the building but is shown and hidden
        // with the sale state. This happens before the focus item is evaluated, so the position is
        // taken from the focus node as built.
        UiBuilder.Image(UiBuilder.Node("Lock", building, new Vector2(0f, -40f), new Vector2(130f, 130f)), UiArt.Get(WorldMapArt.kLock), Color.white)
            .transform.SetParent(sell, true);
        var sellBtn = UiBuilder.Button("WaitSellBtn", sell, new Vector2(0f, -30f), new Vector2(300f, 110f), UiBuilder.kAccent, "_(\"Unlock\")", out _, 44);
        var forSale = UiBuilder.Node("ForSale", sell, new Vector2(0f, 80f), new Vector2(260f, 70f));
        UiBuilder.Image(forSale, UiArt.Panel, new Color(0.2f, 0.12f, 0.06f, 0.55f));
        UiBuilder.Label("Caption", forSale, Vector2.Zero, new Vector2(240f, 60f), "_(\"For sale\")", 34, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        var entry = node.gameObject.AddComponent<MainMenuEntryBtn>();
        entry.worldMapId = id;
        entry.hudNormalStateGo = normal.gameObject;
        entry.hudStarGo = star.gameObject;
        entry.hudWaitSellStateGo = sell.gameObject;
        entry.playBtn = play;
        entry.waitSellBtn = sellBtn;
        entry.starProgressText = stars;
        play.onClick.AddListener(entry.OnPlayBtnClicked);
        sellBtn.onClick.AddListener(entry.OnWaitSellBtnClicked);
        PoEditSyncer.Replace(hud, 0);
        // Last, because the entry's id, state objects, buttons and label must be set before it
        // refreshes.
        entry.Refresh();
    }

    /// <summary>
    /// The button for a place still to come: one state and one click handler, with no world map id
    /// to set.
    /// </summary>
    private static void BuildFakeButton(RectTransform node, RectTransform hud, RectTransform building)
    {
        var holder = UiBuilder.Node("Holder", hud, Vector2.Zero, new Vector2(600f, 260f));
        var button = UiBuilder.Button("SoonBtn", holder, new Vector2(0f, -30f), new Vector2(300f, 110f), UiBuilder.kGrey, "_(\"Coming soon\")", out _, 36);
        var fake = node.gameObject.AddComponent<FakeEntryBtn>();
        fake.btn = button;
        button.onClick.AddListener(fake.OnClicked);
        PoEditSyncer.Replace(hud, 0);
    }
}

/// <summary>Keeps the map's content under the view: the content moves opposite to the view node.</summary>
public sealed class WorldMapViewFollow : MonoBehaviour
{
    public RectTransform? content;
    public Transform? view;

    protected override void LateUpdate() => Apply();

    /// <summary>
    /// Does nothing until both references are set, which matters because the component exists
    /// before Build fills them in. With the view at x = 720 the content moves to -720, which brings
    /// the place at 720 to the middle.
    /// </summary>
    public void Apply()
    {
        if (content != null && view != null)
            content.anchoredPosition = new Vector2(-view.localPosition.X, 0f);
    }
}

/// <summary>The hover pin's gentle bob over the restaurant the map shows.</summary>
public sealed class WorldMapPinBob : MonoBehaviour
{
    public float amplitude = 12f;
    public float speed = 3f;
    /// <summary>
    /// NaN means the resting height has not been read yet; zero could not serve as the mark, since
    /// it is a valid height.
    /// </summary>
    private float mBaseY = float.NaN;

    protected override void Update()
    {
        var t = (RectTransform)transform;
        if (float.IsNaN(mBaseY))
            mBaseY = t.anchoredPosition.Y;
        // Computed from the stored base each frame, so the offsets never add up. A base of 430
        // swings between 418 and 442, and at speed 3 one cycle takes 2π / 3, about 2.1 seconds.
        t.anchoredPosition = new Vector2(t.anchoredPosition.X, mBaseY + MathF.Sin(Time.time * speed) * amplitude);
    }
}
