using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// Restaurant 101's level scene ("GameScene101") and the object templates of its kitchen items,
/// customers and tips piles, all built by our own code.
/// </summary>
public static class KitchenScene
{
    public const string kSceneName = "GameScene101";

    /// <summary>Opens a level of restaurant 101 without the director's switch (demo and tests).</summary>
    public const string kDirectSceneName = "kitchen";

    /// <summary>The level scene of a downloaded restaurant, laid out from its stage package.</summary>
    public const string kDynamicSceneName = "DynamicScene";

    /// <summary>Stage packages place things in canvas pixels; the scene's world has 100 pixels per unit.</summary>
    public const float kStagePixelsToWorld = 0.01f;

    public const float kSeatY = 0.68f;
    public const float kTipsY = 0.25f;
    public static readonly float[] kSeatX = [-2.55f, -0.85f, 0.85f, 2.55f];

    /// <summary>
    /// The restaurant's kitchen items: the first, the serving plate, stands on the pass under the
    /// counter; the others share the worktop rows in this order, as many as the level shows.
    /// </summary>
    public static readonly int[] kStations = [4001, 4002, 1004, 1001, 1006, 4003, 1003, 1002, 1005];

    public static readonly Vector2 kPassPosition = new(0f, -0.25f);

    /// <summary>The worktop rows' room below the pass; items stand this far above their worktop's centre.</summary>
    public static readonly KitchenRowLayout.Room kWorktopRoom = new(Top: -1.25f, Bottom: -6.4f, Left: -3.55f, Right: 3.55f, MaxRows: 3, MaxGap: 1.1f);
    public const float kItemOverWorktop = 0.2f;

    /// <summary>
    /// Where the stations of the current level stand: the pass for the first, the worktop rows for
    /// the others that the level shows (an item before its unlock level has no place).
    /// </summary>
    public static (Dictionary<int, Vector2> places, float[] worktopY) PlanStations()
    {
        var places = new Dictionary<int, Vector2>();
        // The whole restaurant's stations, so each level's kitchen grows out of the one before.
        var all = kStations.Where(id => UpgradeDataTable.Get(Utilities.GetContainSaveUpgradeIdByMakeDataId(id)) != null).ToList();
        if (all.Count > 0 && all[0] == kStations[0])
        {
            if (Utilities.IsSpawnUnlocked(all[0]))
                places[all[0]] = kPassPosition;
            all.RemoveAt(0);
        }
        var shown = all.Select(Utilities.IsSpawnUnlocked).ToArray();
        var plan = GrowRows(all.Select(KitchenArt.StationWidth).ToArray(), all.Select(UnlockLevel).ToArray(), shown, kWorktopRoom);
        for (var i = 0; i < all.Count; i++)
            if (shown[i])
                places[all[i]] = plan.Places[i];
        return (places, plan.RowY.Select(y => y - kItemOverWorktop).ToArray());
    }

    private static int UnlockLevel(int id) => UpgradeDataTable.Get(Utilities.GetContainSaveUpgradeIdByMakeDataId(id))?.unlockLevelID ?? 0;

    /// <summary>Least room between two stations of a row, and between a station and the room's side.</summary>
    public const float kLeastGap = 0.15f;

    /// <summary>
    /// The worktop rows as the kitchen grows level by level: the first level's stations laid out as
    /// <see cref="KitchenRowLayout.Arrange"/> does; each later unlock takes a free place in a row (the
    /// row with the fewest stations, then the narrowest gap it fits, against the room's side where
    /// the gap reaches it) and nothing already standing moves. Only when no row has a place for it
    /// are the stations laid out afresh. The rows keep the heights of the restaurant's fullest
    /// kitchen from the first level on. <paramref name="shown"/> marks the stations of the level
    /// being planned; the plan's rows are the ones they use, and the other stations get no place.
    /// </summary>
    internal static KitchenRowLayout.Plan GrowRows(IReadOnlyList<float> widths, IReadOnlyList<int> unlockLevels, IReadOnlyList<bool> shown,
        KitchenRowLayout.Room room)
    {
        var n = widths.Count;
        var x = new float[n];
        var row = Enumerable.Repeat(-1, n).ToArray();
        var placed = new List<int>();
        var now = (x: new float[n], row: Enumerable.Repeat(-1, n).ToArray());
        var bands = 0;
        void Afresh()
        {
            var fresh = KitchenRowLayout.Arrange(placed.Select(i => widths[i]).ToArray(), room);
            for (var k = 0; k < placed.Count; k++)
                (x[placed[k]], row[placed[k]]) = (fresh.Places[k].X, fresh.RowOf[k]);
        }
        // Unlock order; a level's stations keep their given order.
        var order = Enumerable.Range(0, n).OrderBy(i => unlockLevels[i]).ToList();
        for (var k = 0; k < order.Count;)
        {
            var unlock = unlockLevels[order[k]];
            var group = order.Skip(k).TakeWhile(i => unlockLevels[i] == unlock).ToList();
            k += group.Count;
            if (placed.Count == 0)
            {
                placed.AddRange(group);
                placed.Sort();
                Afresh();
            }
            else
            {
                foreach (var i in group)
                {
                    var at = FreePlace(widths, x, row, placed, widths[i], room);
                    placed.Add(i);
                    placed.Sort();
                    if (at is { } free)
                        (x[i], row[i]) = free;
                    else
                        Afresh();
                }
            }
            bands = Math.Max(bands, placed.Max(i => row[i]) + 1);
            if (group.Exists(i => shown[i]))
                now = (x.ToArray(), row.ToArray());
        }
        // Rows at the heights of the fullest kitchen; the plan keeps those this level uses.
        var used = Enumerable.Range(0, n).Where(i => shown[i] && now.row[i] >= 0).Select(i => now.row[i]).Distinct().Order().ToList();
        var band = bands == 0 ? 0 : (room.Top - room.Bottom) / bands;
        var places = new Vector2[n];
        var rowOf = Enumerable.Repeat(-1, n).ToArray();
        for (var i = 0; i < n; i++)
            if (shown[i] && now.row[i] >= 0)
            {
                places[i] = new Vector2(now.x[i], room.Top - (now.row[i] + 0.5f) * band);
                rowOf[i] = used.IndexOf(now.row[i]);
            }
        return new KitchenRowLayout.Plan(used.Select(r => room.Top - (r + 0.5f) * band).ToArray(), places, rowOf);
    }

    // A place for a station of the given width among those standing, without moving any: null when no row has one.
    private static (float x, int row)? FreePlace(IReadOnlyList<float> widths, float[] x, int[] row, List<int> placed, float width, KitchenRowLayout.Room room)
    {
        var rows = placed.Count == 0 ? 0 : placed.Max(i => row[i]) + 1;
        (float x, int row, int count, float gap)? best = null;
        // The rows standing, and one more below them while the room has one.
        for (var r = 0; r < Math.Min(rows + 1, room.MaxRows); r++)
        {
            var members = placed.Where(i => row[i] == r).OrderBy(i => x[i]).ToList();
            var edges = new List<(float a, float b)>();
            var left = room.Left;
            foreach (var i in members)
            {
                edges.Add((left, x[i] - widths[i] / 2));
                left = x[i] + widths[i] / 2;
            }
            edges.Add((left, room.Right));
            foreach (var (a, b) in edges)
            {
                if (b - a < width + 2 * kLeastGap)
                    continue;
                // Against the room's side where the gap reaches it, so the rest of the gap stays whole.
                var at = a <= room.Left ? a + kLeastGap + width / 2 : b >= room.Right ? b - kLeastGap - width / 2 : (a + b) / 2;
                if (best is not { } q || members.Count < q.count || members.Count == q.count && b - a < q.gap - 1e-4f)
                    best = (at, r, members.Count, b - a);
            }
        }
        return best is { } p ? (p.x, p.row) : null;
    }

    /// <summary>
    /// The level to open with "--scene kitchen": restaurant 101's level given by the environment
    /// variable ZOV_KITCHEN_LEVEL (101 by default).
    /// </summary>
    internal static int DirectLevelFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(kLevelVariable);
        if (string.IsNullOrEmpty(text))
            return 101;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && LevelDataTable.Get(id) != null)
            return id;
        // A wrong level is said, with the ones there are, rather than opening another without a word.
        var ids = LevelDataTable.Source.Values.Select(r => r.ID).Order().ToList();
        var range = ids.Count == 0 ? "none are loaded" : ids[^1] - ids[0] == ids.Count - 1 ? $"{ids[0]}-{ids[^1]}" : string.Join(", ", ids);
        Debug.LogWarning($"{kLevelVariable}={text} is not a level of restaurant 101 (its levels: {range}); level 101 opens.");
        return 101;
    }

    public const string kLevelVariable = "ZOV_KITCHEN_LEVEL";

    /// <summary>The level scene as the director's switch loads it; the switch notifies it when loaded.</summary>
    public static void BuildLevelScene(Scene scene)
    {
        KitchenTemplates.RegisterItems();
        BuildLevel();
    }

    internal static void BuildDirect(Scene scene)
    {
        KitchenSession.EnsureServices();
        KitchenDirectBoot.sLevelId = DirectLevelFromEnvironment();
        KitchenSession.EnterLevel(KitchenDirectBoot.sWorldMapId, KitchenDirectBoot.sLevelId);
        KitchenTemplates.RegisterItems();
        BuildLevel();
        new GameObject("[KitchenDirectBoot]").AddComponent<KitchenDirectBoot>();
    }

    /// <summary>A downloaded restaurant's level scene: no stations of its own, the stage data places them.</summary>
    public static void BuildDynamicScene(Scene scene)
    {
        KitchenTemplates.RegisterItems();
        BuildLevel(fromStage: true);
    }

    /// <summary>Builds every object of the level scene and returns the level controller.</summary>
    public static GameMechanism BuildLevel(bool fromStage = false)
    {
        var (places, worktops) = fromStage ? (new Dictionary<int, Vector2>(), []) : PlanStations();
        // A downloaded restaurant brings its own room; without its pictures the level keeps the diner's.
        if (!fromStage || !KitchenArt.BuildStageBackdrop())
            KitchenArt.BuildBackdrop(worktops);
        var canvas = new GameObject("Canvas");
        if (fromStage)
        {
            // Package-built items are interface images in canvas pixels.
            canvas.AddComponent<Zov.Engine.UI.Canvas>().renderMode = Zov.Engine.UI.RenderMode.WorldSpace;
            canvas.transform.localScale = new Vector3(kStagePixelsToWorld, kStagePixelsToWorld, 1);
        }
        var coreItems = new GameObject("CoreItems");
        coreItems.transform.SetParent(canvas.transform, false);

        var mechanismGo = new GameObject("GameMechanism");
        var mechanism = mechanismGo.AddComponent<GameMechanism>();
        mechanism.gameCanvasRoot = canvas.transform;
        mechanism.spawnerRoot = coreItems.transform;

        var controllerGo = new GameObject("CustomersController");
        var controller = controllerGo.AddComponent<CustomersController>();
        var points = controllerGo.transform;
        if (fromStage)
        {
            points = Point("StagePoints", controllerGo.transform, Vector3.Zero);
            points.localScale = new Vector3(kStagePixelsToWorld, kStagePixelsToWorld, 1);
        }
        controller.leftOriginPoint = Point("LeftOrigin", points, new Vector3(-5.2f, kSeatY, 0));
        controller.rightOriginPoint = Point("RightOrigin", points, new Vector3(5.2f, kSeatY, 0));
        controller.customerParent = Point("Customers", controllerGo.transform, Vector3.Zero);
        controller.tipsParent = Point("TipsRoot", controllerGo.transform, Vector3.Zero);
        controller.slots = new CustomersController.SlotInfo[kSeatX.Length];
        for (var i = 0; i < kSeatX.Length; i++)
        {
            controller.slots[i] = new CustomersController.SlotInfo
            {
                customerDummyPoint = Point("Seat" + i, points, new Vector3(kSeatX[i], kSeatY, 0)),
                tipsDummyPoint = Point("Tips" + i, points, new Vector3(kSeatX[i], kTipsY, 0)),
            };
        }

        var objects = new List<GameSceneBase> { mechanism };
        foreach (var makeId in fromStage ? [] : kStations)
        {
            var spawnerGo = new GameObject("Spawner_" + makeId.ToString(CultureInfo.InvariantCulture));
            spawnerGo.transform.SetParent(coreItems.transform, false);
            // A station the level does not show spawns nothing; its spawner waits at the origin.
            spawnerGo.transform.localPosition = new Vector3(places.GetValueOrDefault(makeId), 0);
            var spawner = spawnerGo.AddComponent<Spawner>();
            spawner.spawnSource = Spawner.ESpawnSource.MakeTable;
            spawner.id = makeId;
            objects.Add(spawner);
        }
        objects.Add(controller);

        var registryGo = new GameObject("GameSceneObjectsRegistry");
        var registry = registryGo.AddComponent<GameSceneObjectsRegistry>();
        registry.gameSceneObjects = objects.ToArray();

        new GameObject("KitchenInput").AddComponent<KitchenInput>();
        new GameObject("FoodGuideController").AddComponent<FoodGuideController>();
        KitchenArt.BuildCamera();
        return mechanism;
    }

    private static Transform Point(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>
    /// Prepares the customer pools of a level from the pool tables, as the director's switch does
    /// for a level it loads (used when the level scene is opened directly).
    /// </summary>
    public static void PrepareCustomerPools(int levelId)
    {
        var pools = PoolManager.Instance;
        var level = LevelDataTable.Get(levelId);
        var config = level != null ? PoolConfigTable.Get(level.poolID) : null;
        if (pools == null || config == null)
            return;
        for (var id = config.beginId; id <= config.endId; id++)
        {
            var proto = PoolConfigPrototypeTable.Get(id);
            var template = proto != null ? PoolTemplateTable.Get(proto.poolTemplateId) : null;
            if (proto == null || template == null || pools.GetPool((uint)proto.poolTemplateId) != null)
                continue;
            var source = Resources.Load<GameObject>(template.resPath);
            if (source == null)
                continue;
            // The pool's own template copy stays out of sight; its copies are shown when taken.
            var copy = EngineObject.Instantiate(source);
            copy.SetActive(false);
            var pool = new DefaultPool((uint)proto.poolTemplateId, copy, template.sendPoolMessage);
            pools.RegisterPool(pool);
            pool.Prepare(proto.prepareCount);
        }
    }
}

/// <summary>
/// Starts a level scene that was opened directly (not through the director's switch): readies the
/// clocks, the tables and the pools, and notifies the scene objects.
/// </summary>
public sealed class KitchenDirectBoot : MonoBehaviour
{
    public static int sWorldMapId = 101;
    public static int sLevelId = 101;

    protected override void Start()
    {
        KitchenScene.PrepareCustomerPools(sLevelId);
        GameSceneObjectsRegistry.Instance?.TriggerGameLoaded();
    }
}

/// <summary>The services a level needs, made ready when no start-up sequence has run (demo, tests).</summary>
public static class KitchenSession
{
    public static void EnsureServices()
    {
        _ = SmoothTime.Instance;
        _ = TimeManager.Instance;
        var director = GameDirector.Instance!;
        if (director.TimeAgentGame == null)
            director.RegisterTimeAgents();
        _ = PoolManager.Instance;
        _ = CoroutineHelper.GetCoroutineHost();
        // The tables before the save: the quest and achievement lists are made from them, and a
        // saved quest that finds no row is dropped (the next save would write its slot empty).
        if (MakeDataTable.Source.Count == 0 || LevelDataTable.Source.Count == 0 || DailyTaskTable.Source.Count == 0)
        {
            TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);
            TableImporter.RefreshTableData(WorldMapTable.Get(101)?.subTablePath ?? "Restaurants/101");
        }
        var storage = GameStorage.Instance!;
        if (storage.star == null)
        {
            // No start-up ran: the save values as start-up makes them, then the player's save.
            storage.Initialize();
            AchievementManager.Instance.Initialize();
            storage.Load();
        }
        // Panels translate their texts on creation: the player's language, as start-up loads it.
        if (i18N.GetDictionary() == null)
            i18N.LoadLanguage(storage.language.Value);
        KitchenFamily.RegisterLevel();
    }

    public static void EnterLevel(int worldMapId, int levelId)
    {
        var director = GameDirector.Instance!;
        director.CurrentWorldMapId = worldMapId;
        director.CurrentLevelDataId = levelId;
        director.GameState = EGameState.Game;
    }
}
