using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>
/// The kitchen's own art and object looks. Sprites are baked into content/ by tools/ArtBuild
/// (family Kitchen) and loaded by resource path: a file put at that path replaces one.
/// </summary>
public static partial class KitchenArt
{
    public const int kSortBackdrop = -100;
    public const int kSortCounterBack = -20;
    public const int kSortCustomer = 0;
    public const int kSortCounterFront = 10;
    public const int kSortBoard = 20;
    public const int kSortMachine = 30;
    public const int kSortItem = 34;
    public const int kSortHud = 50;
    public const int kSortFlyingDish = 60;
    public const int kSortCoins = 70;

    public const float kCameraSize = 6.4f;

    private static readonly Dictionary<string, Sprite?> sSprites = new(StringComparer.Ordinal);

    /// <summary>Forgets generated sprites (an engine reset frees their textures).</summary>
    public static void ClearCache() => sSprites.Clear();

    /// <summary>A sprite by resource path, or null when there is no such picture.</summary>
    public static Sprite? GetSprite(string path)
    {
        if (sSprites.TryGetValue(path, out var cached) && (cached == null || cached.IsAlive()))
            return cached;
        var sprite = UiArt.Find(path);
        sSprites[path] = sprite;
        return sprite;
    }

    public static string ItemName(int makeId)
    {
        var row = MakeDataTable.Get(makeId);
        var path = row?.prefabPath ?? "";
        var name = path[(path.LastIndexOf('/') + 1)..];
        return name.Replace("_{0}", "", StringComparison.Ordinal);
    }

    /// <summary>The demand icon of a dish.</summary>
    public static Sprite? DemandIcon(int makeId)
    {
        var row = MakeDataTable.Get(makeId);
        if (row == null || string.IsNullOrEmpty(row.imageIconPath) || row.imageIconPath == "0")
            return null;
        var level = Math.Max(1, Utilities.GetContainSaveUpgradeIdByMakeDataId(makeId) % 10);
        var path = row.imageIconPath.Replace("{0}", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // A downloaded restaurant's icons come with its stage package.
        var stage = ResourceManager.Available && ResourceManager.Instance!.LoadMode == ResourceManager.ELoadMode.HotReload
            ? ResourceManager.Instance.GetSprite(0, path)
            : null;
        return stage ?? GetSprite(path);
    }

    /// <summary>Shows or hides every sprite under an object.</summary>
    public static void SetImagesEnabled(GameObject go, bool enabled)
    {
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(true))
            r.enabled = enabled;
    }

    // The bubble art is 1.8 units wide at scale 1; a board may be at most kBoardMaxWidth wide so
    // that neighbours (seats 1.7 apart) never touch and the outer seats stay on screen.
    private const float kBubbleArtWidth = 1.8f;
    public const float kBoardMaxWidth = 1.5f;
    public const float kBoardMinWidth = 0.95f;
    private const float kBoardPadding = 0.14f;
    private const float kIconCell = 0.62f;
    private const float kIconMaxHeight = 0.56f;
    private const float kIconFill = 0.94f;

    /// <summary>
    /// Lays the shown demand icons out in one centred row, each shrunk to fit its cell, and sizes
    /// the bubble to them.
    /// </summary>
    public static void LayoutDemandBoard(Customer customer)
    {
        var shown = 0;
        foreach (var icon in customer.demandThumbnailInfos)
            if (!icon.ignoreLayout)
                shown++;
        var cell = IconCell(shown);
        var x = -(shown - 1) * cell / 2;
        foreach (var icon in customer.demandThumbnailInfos)
        {
            if (icon.iconTransform == null)
                continue;
            icon.iconTransform.gameObject.SetActive(!icon.ignoreLayout);
            if (icon.ignoreLayout)
                continue;
            var sprite = icon.demandImage?.sprite;
            var size = sprite != null ? sprite.rect.size / Math.Max(1f, sprite.pixelsPerUnit) : new Vector2(0.9f, 0.9f);
            icon.layoutScale = Math.Min(1f, Math.Min(cell * kIconFill / Math.Max(0.01f, size.X), kIconMaxHeight / Math.Max(0.01f, size.Y)));
            icon.iconTransform.localPosition = new Vector3(x, 0.1f, 0);
            icon.iconTransform.localScale = new Vector3(icon.layoutScale, icon.layoutScale, 1);
            x += cell;
        }
        var bubble = customer.demandBoardTransform?.Find("bubble");
        if (bubble != null)
            bubble.localScale = new Vector3(DemandBoardWidth(shown) / kBubbleArtWidth, 1, 1);
    }

    /// <summary>The bubble's width in units for a number of shown icons.</summary>
    public static float DemandBoardWidth(int shown)
        => Math.Clamp(Math.Max(1, shown) * IconCell(shown) + 2 * kBoardPadding, kBoardMinWidth, kBoardMaxWidth);

    private static float IconCell(int shown) => Math.Min(kIconCell, (kBoardMaxWidth - 2 * kBoardPadding) / Math.Max(1, shown));

    internal static bool InputBlocked() => false;

    internal static Vector3 ScreenToWorld(Vector3 screen)
    {
        // Design space: 720 x 1280 pixels, 100 pixels per unit, camera centred at the origin.
        var w = Screen.width > 0 ? Screen.width : 720;
        var h = Screen.height > 0 ? Screen.height : 1280;
        var unitsPerPixel = kCameraSize * 2 / h;
        return new Vector3((screen.X - w / 2f) * unitsPerPixel, (screen.Y - h / 2f) * unitsPerPixel, 0);
    }

    /// <summary>The screen point (pixels, origin bottom-left) of a world point.</summary>
    public static Vector2 WorldToScreen(Vector3 world)
    {
        var w = Screen.width > 0 ? Screen.width : 720;
        var h = Screen.height > 0 ? Screen.height : 1280;
        var pixelsPerUnit = h / (kCameraSize * 2);
        return new Vector2(world.X * pixelsPerUnit + w / 2f, world.Y * pixelsPerUnit + h / 2f);
    }

    internal static SpriteRenderer AddSprite(Transform parent, string name, string spritePath, Vector2 position, int order, float scale = 1f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position, 0);
        if (scale != 1f)
            go.transform.localScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = GetSprite(spritePath);
        r.sortingOrder = order;
        return r;
    }

    // ---- items ----

    /// <summary>Adds the item's look and returns its tappable size.</summary>
    internal static Vector2 DecorateItem(GameObject go, int makeId, int level)
    {
        var row = MakeDataTable.Get(makeId);
        var type = row?.type ?? 0;
        var order = type is 1 or 4 ? kSortMachine : kSortItem;
        var name = ItemName(makeId);
        var path = "Art/Kitchen/" + name + (type is 1 or 4 ? "_" + Math.Max(1, level).ToString(CultureInfo.InvariantCulture) : "");
        var body = AddSprite(go.transform, "body", path, Vector2.Zero, order);
        var size = body.sprite != null ? body.sprite.rect.size / 100f : new Vector2(0.9f, 0.9f);
        if (type is 2 or 3)
            return size * 0.95f;
        // Machines: the area under their slots is the items' own; the machine keeps the rest.
        return size;
    }

    /// <summary>Local positions of an item's slots.</summary>
    internal static Vector2[] SlotLayout(int makeId, int count)
    {
        var result = new Vector2[count];
        var (spacing, y) = makeId switch
        {
            4001 => (1.45f, 0.1f),
            4002 => (0.72f, 0.18f),
            4003 => (0.78f, 0.2f),
            1004 => (0.5f, -0.32f),
            _ => (0.8f, 0f),
        };
        if (makeId == 4002 && count >= 4)
            spacing = 0.68f;
        if (makeId == 4003 && count >= 3)
            spacing = 0.74f;
        for (var i = 0; i < count; i++)
            result[i] = new Vector2((i - (count - 1) / 2f) * spacing, y);
        return result;
    }

    /// <summary>The sounds of a machine slot: while it runs, when its food is done, when it burns.</summary>
    internal static (string Running, string Complete, string Overcook) SlotSounds(int makeId) => makeId switch
    {
        4002 => (SoundNames.kGrillSizzle, SoundNames.kCookDone, SoundNames.kOvercook),
        4003 => (SoundNames.kFryerBubble, SoundNames.kCookDone, SoundNames.kOvercook),
        1004 => (SoundNames.kPour, SoundNames.kCookDone, ""),
        _ => ("", "", ""),
    };

    /// <summary>
    /// Where a slot's progress bar sits, from the slot's point: on the machine's own front (the grill's
    /// and the fryer's panel under their lamps, the soda fountain's screen), so it never reaches the row above.
    /// </summary>
    internal static Vector2 ProgressHudOffset(int makeId) => makeId switch
    {
        4002 => new Vector2(0, -0.75f),
        4003 => new Vector2(0, -0.75f),
        1004 => new Vector2(0, 0.62f),
        _ => new Vector2(0, 0.62f),
    };

    /// <summary>The size of a slot's progress bar: as drawn, or smaller where the slots stand closer than a bar is wide.</summary>
    internal static float ProgressHudScale(int makeId, int count)
    {
        var layout = SlotLayout(makeId, count);
        var width = GetSprite("Art/Ui/progress_back")?.worldSize.X ?? 0.74f;
        if (layout.Length < 2 || width <= 0)
            return 1f;
        const float kGap = 0.04f;
        return Math.Min(1f, (layout[1].X - layout[0].X - kGap) / width);
    }

    internal static GameplayZovItemProgress CreateProgressHud(Transform parent, Vector2 position, float scale = 1f)
    {
        // The display's burn pulse scales its own object; the holder keeps the bar's size.
        var holder = new GameObject("progressSlot");
        holder.transform.SetParent(parent, false);
        holder.transform.localPosition = new Vector3(position, 0);
        holder.transform.localScale = new Vector3(scale, scale, 1);
        var go = new GameObject("progress");
        go.transform.SetParent(holder.transform, false);
        var hud = go.AddComponent<GameplayZovItemProgress>();
        go.AddComponent<KitchenProgressView>();
        return hud;
    }

    /// <summary>
    /// The running look of a machine slot: what cooks there (the item in the slot is hidden while
    /// the machine runs) over the machine's flames or bubbles.
    /// </summary>
    internal static GameObject? CreateRunningFx(Transform parent, int makeId, Vector2 position, Vector2 lamp)
    {
        var (fx, fxOffset, food) = makeId switch
        {
            4002 => ("Art/Fx/grill_flame", new Vector2(0, -0.22f), "Art/Kitchen/raw_patty"),
            4003 => ("Art/Fx/fryer_bubbles", new Vector2(0, -0.05f), "Art/Kitchen/raw_fries"),
            1004 => ("Art/Fx/soda_pour", new Vector2(0, 0.35f), (string?)null),
            _ => (null, Vector2.Zero, null),
        };
        if (fx == null)
            return null;
        var root = new GameObject("running");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(position, 0);
        // Heat under the food: the coals or the oil glow while the slot works.
        var glow = makeId switch { 4002 => "Art/Fx/heat_glow", 4003 => "Art/Fx/oil_glow", _ => null };
        if (glow != null)
            AddSprite(root.transform, "glow", glow, new Vector2(0, -0.1f), kSortMachine + 1).gameObject.AddComponent<KitchenFlicker>().amount = 0.04f;
        var flame = AddSprite(root.transform, "fx", fx, fxOffset, makeId == 4002 ? kSortMachine + 2 : kSortItem + 1);
        flame.gameObject.AddComponent<KitchenFlicker>();
        if (food != null)
            AddSprite(root.transform, "food", food, Vector2.Zero, kSortItem);
        if (makeId is 4002 or 4003)
            AddSprite(root.transform, "steam", "Art/Fx/steam", new Vector2(0, 0.48f), kSortItem + 2, 0.7f).gameObject.AddComponent<KitchenSteam>();
        AddSprite(root.transform, "lamp", "Art/Fx/lamp_on", lamp, kSortMachine + 1).gameObject.AddComponent<KitchenFlicker>().amount = 0.05f;
        return root;
    }

    /// <summary>The stand-by look of a machine slot: its lamp, dark.</summary>
    internal static GameObject? CreateStandByFx(Transform parent, int makeId, Vector2 position, Vector2 lamp)
    {
        if (makeId is not (4002 or 4003 or 1004))
            return null;
        var root = new GameObject("standBy");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(position, 0);
        AddSprite(root.transform, "lamp", "Art/Fx/lamp_off", lamp, kSortMachine + 1);
        return root;
    }

    /// <summary>
    /// Where a slot's lamp sits on the machine's front, from the slot's point. The soda fountain's
    /// lamps stand in a row at its screen's top right, one per slot.
    /// </summary>
    internal static Vector2 SlotLampOffset(int makeId, Vector2[] layout, int slot) => makeId switch
    {
        4002 => new Vector2(0, -0.58f),
        4003 => new Vector2(0, -0.55f),
        1004 => new Vector2(0.69f - (layout.Length - 1 - slot) * 0.2f - layout[slot].X, 1.16f),
        _ => Vector2.Zero,
    };

    // ---- customers ----

    /// <summary>The patience bar's height over the demand board's centre.</summary>
    public const float kPatienceBarY = 0.72f;

    /// <summary>The demand board's height over the customer's feet.</summary>
    public const float kDemandBoardY = 2.74f;

    internal static void DecorateCustomer(GameObject go, Customer customer, int look)
    {
        var body = new GameObject("body");
        body.transform.SetParent(go.transform, false);
        customer.skeleton = KitchenCustomerFigure.Build(body, look);

        var board = new GameObject("demandBoard");
        board.transform.SetParent(go.transform, false);
        // Over the head, its tail at the hair; the bar above it stays under the top bar's buttons.
        board.transform.localPosition = new Vector3(0, kDemandBoardY, 0);
        customer.demandBoardTransform = board.transform;
        AddSprite(board.transform, "bubble", "Art/Ui/demand_bubble", new Vector2(0, 0.05f), kSortBoard);
        var icons = new Customer.DemandThumbnailInfo[3];
        for (var i = 0; i < 3; i++)
        {
            var iconGo = new GameObject("icon" + i.ToString(CultureInfo.InvariantCulture));
            iconGo.transform.SetParent(board.transform, false);
            var image = iconGo.AddComponent<SpriteRenderer>();
            image.sortingOrder = kSortBoard + 2;
            var done = AddSprite(iconGo.transform, "done", "Art/Fx/sparkle", Vector2.Zero, kSortBoard + 3, 0.8f);
            done.gameObject.SetActive(false);
            icons[i] = new Customer.DemandThumbnailInfo { iconTransform = iconGo.transform, demandImage = image, demandCompleteFx = done.gameObject };
        }
        customer.demandThumbnailInfos = icons;

        var barGo = new GameObject("patienceBar");
        barGo.transform.SetParent(board.transform, false);
        // Above the bubble: clear of the face and of the bubble's tail.
        barGo.transform.localPosition = new Vector3(0, kPatienceBarY, 0);
        AddSprite(barGo.transform, "back", "Art/Ui/bar_back", Vector2.Zero, kSortBoard + 1);
        var fillRoot = new GameObject("fillRoot");
        fillRoot.transform.SetParent(barGo.transform, false);
        fillRoot.transform.localPosition = new Vector3(-0.6f, 0, 0);
        var fill = AddSprite(fillRoot.transform, "fill", "Art/Ui/bar_fill", Vector2.Zero, kSortBoard + 2);
        var bar = barGo.AddComponent<KitchenFillBar>();
        bar.fill = fillRoot.transform;
        bar.fillRenderer = fill;
        customer.patientBarImage = bar;
        customer.patientBarGradient = PatienceGradient();

        customer.rageFx = AddSprite(go.transform, "rageFx", "Art/Fx/rage", new Vector2(0.64f, 2.2f), kSortCustomer + 5).gameObject;
        customer.rageFx.AddComponent<KitchenFlicker>();
        customer.goodJobFx = AddSprite(go.transform, "goodJobFx", "Art/Fx/hearts", new Vector2(0, 2.35f), kSortBoard + 4).gameObject;
        customer.addiDemandBoomFx = new GameObject("addiDemandBoomFx");
        customer.addiDemandBoomFx.transform.SetParent(go.transform, false);
    }

    internal static Gradient PatienceGradient()
    {
        var g = new Gradient();
        g.SetKeys(
            [new GradientColorKey(new Color(0.92f, 0.2f, 0.16f, 1f), 0f), new GradientColorKey(new Color(0.98f, 0.72f, 0.12f, 1f), 0.45f), new GradientColorKey(new Color(0.36f, 0.8f, 0.3f, 1f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        return g;
    }

    internal static void DecorateTips(GameObject go) => AddSprite(go.transform, "coins", "Art/Fx/coin_pile", Vector2.Zero, kSortCoins);

    private static readonly Vector2[] sCoinSpots = [new(-0.16f, 0.02f), new(0.14f, -0.06f), new(0f, 0.16f), new(0.22f, 0.18f), new(-0.2f, 0.24f)];

    /// <summary>The coins that fly to the counter: a spinning handful, two more when a tip comes with the pay.</summary>
    public static GameObject CreateCoinFx(bool withTip = false)
    {
        var go = new GameObject("coin_fx");
        var count = withTip ? sCoinSpots.Length : 3;
        for (var i = 0; i < count; i++)
            AddSprite(go.transform, "coin" + i.ToString(CultureInfo.InvariantCulture), "Art/Fx/coin", sCoinSpots[i], kSortCoins + 2 + i)
                .gameObject.AddComponent<KitchenCoinSpin>();
        return go;
    }

    public static GameObject CreateCoinLandFx()
    {
        var go = new GameObject("coin_land_fx");
        AddSprite(go.transform, "flash", "Art/Fx/sparkle", Vector2.Zero, kSortCoins + 1);
        return go;
    }

    public static GameObject CreateDropGoldTip()
    {
        var go = new GameObject("DropGoldTip");
        go.AddComponent<DropGoldTip>();
        go.AddComponent<KitchenDropGoldTipView>();
        return go;
    }

    // ---- scene ----

    /// <summary>A station's width in units as its picture stands on the worktop.</summary>
    public static float StationWidth(int makeId)
    {
        var row = MakeDataTable.Get(makeId);
        var path = "Art/Kitchen/" + ItemName(makeId) + (row?.type is 1 or 4 ? "_1" : "");
        var sprite = GetSprite(path);
        return sprite != null ? sprite.rect.width / 100f : 1.5f;
    }

    /// <summary>The diner: wall, counter, the kitchen's back wall and floor, and one worktop at each given height.</summary>
    internal static void BuildBackdrop(IReadOnlyList<float> worktopY)
    {
        var root = new GameObject("Backdrop");
        AddSprite(root.transform, "wall", "Art/Scene/wall", new Vector2(0, 3.4f), kSortBackdrop);
        AddSprite(root.transform, "floor", "Art/Scene/floor", new Vector2(0, -3.25f), kSortBackdrop);
        AddSprite(root.transform, "counterBack", "Art/Scene/counter_back", new Vector2(0, 0.6f), kSortCounterBack);
        AddSprite(root.transform, "counterFront", "Art/Scene/counter_front", new Vector2(0, 0.72f), kSortCounterFront);
        AddSprite(root.transform, "hood", "Art/Scene/hood", new Vector2(0, -1.25f), kSortBackdrop + 2);
        for (var i = 0; i < worktopY.Count; i++)
            AddSprite(root.transform, "worktop" + (i + 1).ToString(CultureInfo.InvariantCulture), "Art/Scene/worktop", new Vector2(0, worktopY[i]), kSortBackdrop + 3);
    }

    /// <summary>
    /// The room of the downloaded restaurant being played: its package's back picture (at the
    /// renovation level) behind everything and its counter picture in front of the customers,
    /// placed where its scene record puts them. False, building nothing, when either is missing.
    /// </summary>
    internal static bool BuildStageBackdrop()
    {
        var resources = ResourceManager.Instance;
        var data = resources?.StageDeserializeObj.stageSceneSeriData;
        var row = GameDirector.Instance != null ? WorldMapTable.Get(GameDirector.Instance.CurrentWorldMapId) : null;
        if (resources == null || data == null || row == null)
            return false;
        var back = WorldMapImageLoader.TexturePath(row, WorldMapImageLoader.EImageType.BackImg) is { } bp ? resources.GetTexture(bp) : null;
        var fore = WorldMapImageLoader.TexturePath(row, WorldMapImageLoader.EImageType.ForeImg) is { } fp ? resources.GetTexture(fp) : null;
        if (back == null || fore == null)
            return false;
        var root = new GameObject("Backdrop");
        Place(root.transform, "back", back, data.bgSprite0ImagePosition, data.bgSprite0ImageSize, kSortBackdrop);
        Place(root.transform, "counterFront", fore, data.bgSprite1ImagePosition, data.bgSprite1ImageSize, kSortCounterFront);
        return true;
    }

    /// <summary>The name suffix of a downloaded restaurant's worktop picture: its fore image's key and this.</summary>
    public const string kStageWorktopSuffix = "_worktop";

    /// <summary>
    /// A downloaded restaurant's worktop under each used row of stations (heights in canvas pixels),
    /// when its package has the picture; the worktop keeps its picture's size.
    /// </summary>
    internal static void BuildStageWorktops(IReadOnlyList<float> rowY)
    {
        var resources = ResourceManager.Instance;
        var row = GameDirector.Instance != null ? WorldMapTable.Get(GameDirector.Instance.CurrentWorldMapId) : null;
        var root = GameObject.Find("Backdrop");
        var path = row != null ? WorldMapImageLoader.TexturePath(row, WorldMapImageLoader.EImageType.ForeImg) : null;
        var texture = path != null ? resources?.GetTexture(path + kStageWorktopSuffix) : null;
        if (root == null || texture == null)
            return;
        for (var i = 0; i < rowY.Count; i++)
            Place(root.transform, "worktop" + (i + 1).ToString(CultureInfo.InvariantCulture), texture, new Vector2(0, rowY[i]),
                new Vector2(texture.width, texture.height), kSortBackdrop + 3);
    }

    // A package picture as a sprite of the given size in canvas pixels (1 pixel = 0.01 units).
    private static void Place(Transform parent, string name, Texture2D texture, Vector2 position, Vector2 size, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position * KitchenScene.kStagePixelsToWorld, 0);
        var scale = new Vector2(size.X / Math.Max(1, texture.width), size.Y / Math.Max(1, texture.height));
        go.transform.localScale = new Vector3(scale.X, scale.Y, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 1f / KitchenScene.kStagePixelsToWorld);
        r.sortingOrder = order;
    }

    internal static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.localPosition = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = kCameraSize;
        camera.backgroundColor = new Color(0.16f, 0.12f, 0.1f, 1f);
    }
}

/// <summary>
/// The clocks the kitchen's looks run on. The level's own looks (idle bob, steam, flicker) follow the
/// game clock, so a paused or frozen level stands still and goes on where it stopped. A scene without
/// the director (a demo, a test) has no game clock: there they run on frame time.
/// </summary>
internal static class KitchenClock
{
    public static float DeltaTime(EZovTimeType clock = EZovTimeType.P0Game)
    {
        var agent = GameDirector.Existing?.GetTimeAgent(clock);
        return agent != null ? agent.DeltaTime : Time.deltaTime;
    }

    /// <summary>How fast the game clock runs (0 while the level is paused or frozen); 1 without a director.</summary>
    public static float GameDilation => GameDirector.Existing?.GetTimeAgent(EZovTimeType.P0Game)?.TimeDilation ?? 1f;
}

/// <summary>A gentle pulse of an effect object (flames, bubbles, glow), on the game clock.</summary>
public sealed class KitchenFlicker : MonoBehaviour
{
    private float mPhase;
    public float amount = 0.08f;

    protected override void OnEnable() => mPhase = Zov.Engine.Random.Range(0f, 6.28f);

    protected override void Update()
    {
        mPhase += KitchenClock.DeltaTime() * 9f;
        var s = 1f + amount * MathF.Sin(mPhase);
        transform.localScale = new Vector3(s, 2f - s, 1);
    }
}

/// <summary>A coin turning over, on the clock of the flight it belongs to (the game clock until it takes off).</summary>
public sealed class KitchenCoinSpin : MonoBehaviour
{
    private float mPhase;
    public EZovTimeType clock = EZovTimeType.P0Game;

    protected override void OnEnable() => mPhase = Zov.Engine.Random.Range(0f, 6.28f);

    protected override void Update()
    {
        mPhase += KitchenClock.DeltaTime(clock) * 9f;
        transform.localScale = new Vector3(0.3f + 0.7f * MathF.Abs(MathF.Cos(mPhase)), 1f, 1f);
    }
}

/// <summary>Steam over a working machine: rises a little and fades, over and over, on the game clock.</summary>
public sealed class KitchenSteam : MonoBehaviour
{
    public const float kCycle = 1.6f;
    private SpriteRenderer? mRenderer;
    private Vector3 mBase;
    private float mBaseScale;
    private float mTime;

    protected override void Awake()
    {
        mRenderer = GetComponent<SpriteRenderer>();
        mBase = transform.localPosition;
        mBaseScale = transform.localScale.X;
    }

    protected override void OnEnable() => mTime = Zov.Engine.Random.Range(0f, kCycle);

    protected override void Update()
    {
        mTime = (mTime + KitchenClock.DeltaTime()) % kCycle;
        var t = mTime / kCycle;
        transform.localPosition = mBase + new Vector3(0, 0.3f * t, 0);
        var s = mBaseScale * (0.85f + 0.3f * t);
        transform.localScale = new Vector3(s, s, 1);
        if (mRenderer != null)
            mRenderer.color = new Color(1f, 1f, 1f, MathF.Sin(t * MathF.PI));
    }
}
