using System.Numerics;
using System.Text.Json;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Art.Build.Stage102;

/// <summary>
/// Writes a restaurant's package records and pictures into its source folder, from its
/// tables (tables/) and its world-map row: every kitchen-item template the tables name, the
/// kitchen layout, the icons, the level comics and the scene's back and fore images. The
/// tables are read here, not loaded into the game's tables.
/// </summary>
public static class StageAuthor
{
    public const string kFlameKeySuffix = ".flame";
    public const string kStandByKeySuffix = ".standby";
    public const string kBodyKeySuffix = ".body";
    public const int kDesignWidth = 720;
    public const int kDesignHeight = 1280;
    public const int kCounterHeight = 240;

    private sealed class Item
    {
        public required MakeDataTableData Row;
        public required ArtKind Kind;
        public ArtKind Content = ArtKind.Ingredient;
        public Rgba Tint;
        public List<UpgradeDataTableData> Upgrades = new();
        public string Words => Row.prefabPath + " " + Row.imageIconPath;

        /// <summary>Starts timed work in its slots (a producing machine or a cooking container).</summary>
        public bool Cooks => (Row.type == 1 && Row.generatorType == 2) || (Row.type == 4 && !IsNone(Row.materialID));

        public Canvas Draw(int w, int h, int level) =>
            ArtBook.Draw(Kind, w, h, Row.ID, level, Row.subType == 2, false, Content, Tint);
    }

    public sealed record Result(int Prefabs, int Sprites, int Textures, int Placed);

    /// <summary>What authoring makes: pictures and records by path inside the source folder ("atlas/NAME.png", "image_data.json").</summary>
    public sealed record Authored(Result Counts, IReadOnlyList<(string File, Canvas Picture)> Pictures, IReadOnlyList<(string File, string Text)> Records);

    /// <summary>Authors restaurant <paramref name="stageId"/> and writes its records and pictures into the source folder.</summary>
    public static Result Author(string sourceFolder, string contentFolder, int stageId)
    {
        var made = Make(sourceFolder, contentFolder, stageId);
        ResetPngFolder(Path.Combine(sourceFolder, "atlas"));
        ResetPngFolder(Path.Combine(sourceFolder, "raw_image"));
        foreach (var (file, picture) in made.Pictures)
            File.WriteAllBytes(Path.Combine(sourceFolder, file), picture.ToPng());
        foreach (var (file, text) in made.Records)
            File.WriteAllText(Path.Combine(sourceFolder, file), text);
        return made.Counts;
    }

    /// <summary>The records and pictures of restaurant <paramref name="stageId"/>; <paramref name="contentFolder"/> holds the global tables.</summary>
    public static Authored Make(string sourceFolder, string contentFolder, int stageId)
    {
        var tables = Path.Combine(sourceFolder, "tables");
        if (ReadTableFolder(tables).names.Length == 0) throw new InvalidDataException("no tables in " + tables);
        var makeRows = Rows<MakeDataTableData>(tables, "MakeData");
        var upgradeRows = Rows<UpgradeDataTableData>(tables, "UpgradeData");
        var levelRows = Rows<LevelDataTableData>(tables, "LevelData");
        var worldMap = Rows<WorldMapTableData>(Path.Combine(contentFolder, "Tables", "Json"), "WorldMap")
            .Concat(Rows<WorldMapTableData>(tables, "WorldMap")).LastOrDefault(r => r.ID == stageId);
        var items = new List<Item>();
        var byId = new Dictionary<int, Item>();
        foreach (var row in makeRows)
        {
            var words = row.prefabPath + " " + row.imageIconPath;
            var item = new Item { Row = row, Kind = ArtBook.Choose(words, row.type), Tint = ArtBook.Tint(words, row.ID) };
            if (words.Contains("egg", StringComparison.OrdinalIgnoreCase)) item.Content = ArtKind.Egg;
            items.Add(item);
            byId[row.ID] = item;
        }
        // A machine that hands out a product shows that product in a crate.
        foreach (var item in items)
        {
            if (item.Row.type != 1 || item.Row.generatorType == 2 || item.Kind == ArtKind.Dispenser) continue;
            var product = SplitIds(item.Row.productID).Select(id => byId.GetValueOrDefault(id)).FirstOrDefault(i => i != null);
            if (product == null) continue;
            item.Kind = ArtKind.Crate;
            item.Content = product.Kind;
        }
        foreach (var up in upgradeRows)
            foreach (var id in SplitIds(up.connectPropID))
                if (byId.TryGetValue(id, out var item)) item.Upgrades.Add(up);

        var atlas = new AtlasBuilder();
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        var raws = new List<(string key, Canvas art)>();
        var prefabs = new PrefabSeriObj();
        var prefabKeys = new HashSet<string>(StringComparer.Ordinal);

        void Sprite(string key, Func<Canvas> draw)
        {
            if (IsNone(key) || !sprites.Add(key)) return;
            atlas.Add(key, draw());
        }

        // Kitchen-item templates: make rows (one per level when the path has "{0}"), then upgrade rows.
        foreach (var item in items)
        {
            if (IsNone(item.Row.prefabPath)) continue;
            var levels = item.Row.prefabPath.Contains("{0}") ? new[] { 1, 2, 3 } : new[] { LevelOf(item, 1) };
            foreach (var level in levels)
            {
                var key = item.Row.prefabPath.Replace("{0}", level.ToString());
                if (prefabKeys.Add(key)) prefabs.seriDataList.Add(BuildPrefab(key, item, level, Sprite));
            }
        }
        foreach (var up in upgradeRows)
        {
            if (IsNone(up.prefabPath)) continue;
            var key = up.prefabPath.Replace("{0}", (up.ID % 10).ToString());
            var first = SplitIds(up.connectPropID).Select(id => byId.GetValueOrDefault(id)).FirstOrDefault(i => i != null);
            if (first == null || !prefabKeys.Add(key)) continue;
            prefabs.seriDataList.Add(BuildPrefab(key, first, up.ID % 10, Sprite));
        }

        // Icons of things and upgrades.
        foreach (var item in items)
            Sprite(item.Row.imageIconPath, () => item.Draw(128, 128, 1));
        foreach (var up in upgradeRows)
        {
            var first = SplitIds(up.connectPropID).Select(id => byId.GetValueOrDefault(id)).FirstOrDefault(i => i != null);
            Sprite(up.imageIconPath, () => first != null
                ? first.Draw(128, 128, up.ID % 10)
                : ArtBook.DrawStoreFront(128, 128, ArtBook.Palette(up.ID / 10)));
        }
        foreach (var level in levelRows)
            Sprite(level.comicPath, () => ComicArt.Draw(ArtBook.Palette(level.ID)));

        // The restaurant's own images from the world map.
        var accent = ArtBook.Palette(stageId);
        var map = worldMap;
        if (map != null)
        {
            Sprite(map.prevImageResPath, () => ArtBook.DrawStoreFront(400, 300, accent));
            if (!IsNone(map.foreImgPath))
            {
                raws.Add((map.foreImgPath, ArtBook.DrawCounter(kDesignWidth, kCounterHeight, accent)));
                raws.Add((map.foreImgPath + KitchenArt.kStageWorktopSuffix, ArtBook.DrawWorktop(kDesignWidth, 100)));
            }
            if (!IsNone(map.backImgPath))
            {
                if (map.backImgPath.Contains("{0}"))
                    for (var lv = 1; lv <= 3; lv++) raws.Add((map.backImgPath.Replace("{0}", lv.ToString()), ArtBook.DrawBackground(kDesignWidth, kDesignHeight, lv)));
                else
                    raws.Add((map.backImgPath, ArtBook.DrawBackground(kDesignWidth, kDesignHeight, 1)));
            }
        }

        var scene = BuildScene(items);
        var images = new ImageSeriObj();
        var (pages, placed) = atlas.Build();
        var pictures = new List<(string, Canvas)>();
        for (var i = 0; i < pages.Count; i++)
            pictures.Add(("atlas/" + AtlasName(stageId, i) + ".png", pages[i]));
        foreach (var p in placed)
            images.seriDataList.Add(new ImageSeriData { key = p.Key, isSprite = true, textureName = AtlasName(stageId, p.Page), rect = p.Rect, pixelsPerUnit = 100 });
        foreach (var (key, art) in raws)
        {
            var file = FileNameOf(key) + ".png";
            pictures.Add(("raw_image/" + file, art));
            images.seriDataList.Add(new ImageSeriData { key = key, isSprite = false, textureName = file, rect = new Rect(0, 0, art.Width, art.Height), pixelsPerUnit = 100 });
        }

        var records = new List<(string, string)>
        {
            ("stage_scene_data.json", StageJson.Write(scene)),
            ("prefab_data.json", StageJson.Write(prefabs)),
            ("image_data.json", StageJson.Write(images)),
        };
        return new Authored(new Result(prefabs.seriDataList.Count, placed.Count, raws.Count, scene.spawnIds.Length), pictures, records);
    }

    public static string AtlasName(int stageId, int page) => $"stage{stageId}_atlas_{page}";

    /// <summary>A file name for an image key: letters, digits, "_" and "-" kept, the rest "_".</summary>
    public static string FileNameOf(string key) =>
        new(key.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_').ToArray());

    private static readonly JsonSerializerOptions sRowOptions = new() { IncludeFields = true };

    /// <summary>The rows of a table file ("NAME.json": an object of row objects) in file order; none when there is no such file.</summary>
    private static List<T> Rows<T>(string folder, string name)
    {
        var file = Path.Combine(folder, name + ".json");
        if (!File.Exists(file)) return new List<T>();
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.EnumerateObject().Select(p => p.Value.Deserialize<T>(sRowOptions)
            ?? throw new InvalidDataException($"{name}.json row {p.Name} is empty")).ToList();
    }

    /// <summary>The ".json" files of a folder in ordinal name order: names without extension and texts.</summary>
    public static (string[] names, string[] jsons) ReadTableFolder(string folder)
    {
        if (!Directory.Exists(folder)) return (Array.Empty<string>(), Array.Empty<string>());
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return (files.Select(Path.GetFileNameWithoutExtension).Select(n => n!).ToArray(), files.Select(File.ReadAllText).ToArray());
    }

    private static bool IsNone(string? text) => string.IsNullOrWhiteSpace(text) || text == "0";

    private static IEnumerable<int> SplitIds(string? cell)
    {
        if (IsNone(cell)) yield break;
        foreach (var part in cell!.Split('|', '#'))
            if (int.TryParse(part, out var id) && id > 0) yield return id;
    }

    private static int LevelOf(Item item, int fallback) => item.Upgrades.Count > 0 ? item.Upgrades[0].ID % 10 : fallback;

    /// <summary>Slots of a producing machine or a container at a level: its upgrade row's count; others have none.</summary>
    private static int SlotsOf(Item item, int level)
    {
        var holds = (item.Row.type == 1 && item.Row.generatorType == 2) || item.Row.type == 4;
        if (!holds) return 0;
        var row = item.Upgrades.FirstOrDefault(u => u.ID % 10 == level) ?? item.Upgrades.FirstOrDefault();
        return Math.Clamp(row?.slot ?? 1, 1, 6);
    }

    // The pot's body spans this share of its width either side of its middle (see the pot's picture).
    internal const float kPotHalfWidth = 0.4f;
    // Half the width of a food that lies in a slot.
    internal const float kHeldHalfWidth = 44f;
    // The progress bar's centre below the top of the machine's drawn body, where the bar stands.
    internal const float kHudBelowTop = 12f;
    // Half the progress bar's width.
    internal const float kHudHalfWidth = 37f;

    private static Vector2 SizeOf(Item item, int slots) => item.Kind switch
    {
        ArtKind.Crate => new Vector2(180, 130),
        ArtKind.Dispenser => new Vector2(Math.Max(170, slots * 80 + 40), 170),
        ArtKind.Pot or ArtKind.Steamer => new Vector2(Math.Max(180, slots * 80 + 30), 150),
        ArtKind.Counter or ArtKind.Tray => new Vector2(Math.Max(200, slots * 100 + 20), 110),
        ArtKind.Cup => new Vector2(70, 96),
        _ when item.Row.type == 1 => new Vector2(200, 170),
        _ when item.Row.type == 3 => new Vector2(110, 110),
        _ => new Vector2(88, 88),
    };

    private static PrefabSeriData BuildPrefab(string key, Item item, int level, Action<string, Func<Canvas>> sprite)
    {
        var slots = SlotsOf(item, level);
        var size = SizeOf(item, slots);
        var bodyKey = key + kBodyKeySuffix;
        sprite(bodyKey, () => item.Draw((int)size.X, (int)size.Y, level));

        var data = new PrefabSeriData { key = key, id = item.Row.ID };
        var images = new List<(Vector2 pos, Vector2 size, string path, bool active)> { (Vector2.Zero, size, bodyKey, true) };
        var points = new List<Vector3>();
        for (var i = 0; i < slots; i++)
        {
            var x = slots == 1 ? 0 : -SlotSpread(item, size) + i * (SlotSpread(item, size) * 2 / (slots - 1));
            var y = item.Row.type == 1 ? -size.Y * 0.05f : size.Y * 0.12f;
            points.Add(new Vector3(x, y, 0));
        }
        var isMachine = item.Cooks;
        if (isMachine)
        {
            // Per slot: the working look (heat, bubbles or pour, steam, a lit lamp) and the idle look
            // (the lamp dark), one picture each spanning from the lamp on the front to the steam above.
            var lampY = LampY(item, size);
            var slotY = points.Count > 0 ? points[0].Y : 0f;
            var top = slotY + 80f;
            var bottom = lampY - 18f;
            var lookSize = new Vector2(120, MathF.Ceiling(top - bottom));
            var slotRow = top - slotY;
            var lampRow = top - lampY;
            var runningKey = key + kFlameKeySuffix;
            var standByKey = key + kStandByKeySuffix;
            var kind = item.Kind;
            sprite(runningKey, () => ArtBook.DrawRunning(kind, (int)lookSize.X, (int)lookSize.Y, slotRow, lampRow));
            sprite(standByKey, () => ArtBook.DrawStandBy((int)lookSize.X, (int)lookSize.Y, lampRow));
            var centreY = (top + bottom) / 2f;
            foreach (var p in points) images.Add((new Vector2(p.X, centreY), lookSize, runningKey, false));
            foreach (var p in points) images.Add((new Vector2(p.X, centreY), lookSize, standByKey, true));
        }

        data.imagePoss = images.Select(i => i.pos).ToArray();
        data.imageEulers = images.Select(_ => Vector3.Zero).ToArray();
        data.imageSizes = images.Select(i => i.size).ToArray();
        data.imageScale = images.Select(_ => Vector2.One).ToArray();
        data.imagePaths = images.Select(i => i.path).ToArray();
        data.hierDepths = images.Select((_, i) => i).ToArray();
        data.imageActiveStates = images.Select(i => i.active).ToArray();
        data.dummyPoints = points.ToArray();
        data.dummyPointEulers = points.Select(_ => Vector3.Zero).ToArray();
        data.dummyPointScales = points.Select(_ => Vector3.One).ToArray();
        // The bars sit on the machine's drawn top (a steamer's lid lies lower than its picture's
        // top), all at the height the lowest of them needs, clear of the row above. They keep the
        // machine's own spread (a pot packs its food closer than its bars fit) within its drawn sides.
        if (isMachine && points.Count > 0)
        {
            var drawn = item.Draw((int)size.X, (int)size.Y, level);
            var barEdge = DrawnHalfWidth(drawn) - kHudHalfWidth - 2;
            var barXs = points.Select((_, i) => Math.Clamp(slots == 1 ? 0 : -size.X * 0.32f + i * (size.X * 0.64f / (slots - 1)), -barEdge, barEdge)).ToArray();
            var barY = size.Y * 0.5f - barXs.Max(x => DrawnTop(drawn, size.X * 0.5f + x)) - kHudBelowTop;
            data.progressHudDummyPoints = barXs.Select(x => new Vector3(x, barY, 0)).ToArray();
        }
        else
            data.progressHudDummyPoints = Array.Empty<Vector3>();
        data.colliderAreaCenter = new[] { Vector2.Zero };
        data.colliderAreaSize = new[] { size };
        data.colliderScales = new[] { Vector3.One };
        if (isMachine)
        {
            data.pscStandByGoIndices = points.Select((_, i) => 1 + points.Count + i).ToArray();
            data.pscRunningGoIndices = points.Select((_, i) => 1 + i).ToArray();
            var (running, complete, overcook) = SoundsOf(item.Kind);
            data.pscOnRunningSfxKeys = points.Select(_ => running).ToArray();
            data.pscOnCompleteSfxKeys = points.Select(_ => complete).ToArray();
            data.pscOnOvercookSfxKeys = points.Select(_ => overcook).ToArray();
            data.pscDeactiveStates = points.Select(_ => false).ToArray();
        }
        return data;
    }

    /// <summary>How far a picture is drawn either side of its middle (the nearer side).</summary>
    private static float DrawnHalfWidth(Canvas picture)
    {
        int left = picture.Width, right = -1;
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
                if (picture[x, y].W >= 0.5f)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        return right < left ? picture.Width * 0.5f : MathF.Min(picture.Width * 0.5f - left, right + 1 - picture.Width * 0.5f);
    }

    /// <summary>The first row from the top of a picture (drawn from the top down) that is drawn at a column.</summary>
    private static float DrawnTop(Canvas picture, float x)
    {
        var column = Math.Clamp((int)MathF.Round(x), 0, picture.Width - 1);
        for (var y = 0; y < picture.Height; y++)
            if (picture[column, y].W >= 0.5f)
                return y;
        return 0;
    }

    /// <summary>How far the outer slots stand from the middle. A pot keeps what it holds inside its rim.</summary>
    private static float SlotSpread(Item item, Vector2 size) => item.Kind switch
    {
        ArtKind.Pot => MathF.Max(0, size.X * kPotHalfWidth - kHeldHalfWidth - 2),
        _ => size.X * 0.32f,
    };

    /// <summary>Where a working slot's lamp sits, from the item's middle: on the burner of a pot, on a cabinet's front.</summary>
    private static float LampY(Item item, Vector2 size) => item.Kind switch
    {
        ArtKind.Pot or ArtKind.Steamer => -size.Y * 0.4f,
        _ => -size.Y * 0.3f,
    };

    /// <summary>The sounds of a cooking slot by what the item is: while it runs, when done, when burnt.</summary>
    private static (string Running, string Complete, string Overcook) SoundsOf(ArtKind kind) => kind switch
    {
        ArtKind.Pot or ArtKind.Steamer => (SoundNames.kPotBoil, SoundNames.kCookDone, SoundNames.kOvercook),
        ArtKind.Fryer => (SoundNames.kFryerBubble, SoundNames.kCookDone, SoundNames.kOvercook),
        ArtKind.Grill or ArtKind.Oven => (SoundNames.kGrillSizzle, SoundNames.kCookDone, SoundNames.kOvercook),
        ArtKind.Dispenser or ArtKind.Cup => (SoundNames.kPour, SoundNames.kCookDone, ""),
        _ => ("", SoundNames.kCookDone, ""),
    };

    /// <summary>Work stations (containers) nearest the counter, the machines behind them, four seats beyond the counter.</summary>
    private static StageSceneSeriData BuildScene(List<Item> items)
    {
        var made = new HashSet<int>();
        foreach (var item in items)
        {
            foreach (var id in SplitIds(item.Row.materialID)) made.Add(id);
            foreach (var id in SplitIds(item.Row.productID)) made.Add(id);
        }
        var machines = items.Where(i => i.Row.type == 1 && !made.Contains(i.Row.ID)).ToList();
        var containers = items.Where(i => i.Row.type == 4 && !made.Contains(i.Row.ID)).ToList();

        var ids = new List<int>();
        var poss = new List<Vector3>();
        void Row(List<Item> row, float y, float spacing)
        {
            for (var i = 0; i < row.Count; i++)
            {
                var x = (i - (row.Count - 1) / 2f) * spacing;
                ids.Add(row[i].Row.ID);
                poss.Add(new Vector3(x, y, 0));
            }
        }
        Row(containers, -200, Math.Min(235, 700f / Math.Max(containers.Count, 1)));
        Row(machines.Take(3).ToList(), -385, 230);
        Row(machines.Skip(3).ToList(), -540, Math.Min(230, 700f / Math.Max(machines.Count - 3, 1)));

        float[] seatX = { -255, -85, 85, 255 };
        const float kSeatY = 68, kTipsY = 25;
        return new StageSceneSeriData
        {
            bgSprite0ImagePosition = Vector2.Zero,
            bgSprite0ImageSize = new Vector2(kDesignWidth, kDesignHeight),
            bgSprite0ImageScale = Vector2.One,
            bgSprite1ImagePosition = new Vector2(0, 26),
            bgSprite1ImageSize = new Vector2(kDesignWidth, kCounterHeight),
            bgSprite1ImageScale = Vector2.One,
            coreItemsNodePos = Vector3.Zero,
            coreItemsNodeScale = Vector3.One,
            spawnSources = ids.Select(_ => 0).ToArray(),
            spawnIds = ids.ToArray(),
            spawnPoss = poss.ToArray(),
            spawnEulers = ids.Select(_ => Vector3.Zero).ToArray(),
            spawnScales = ids.Select(_ => Vector3.One).ToArray(),
            // Customers stand behind the counter as in the first restaurant: legs hidden, order
            // bubbles clear of the top bar and the pause button.
            customerLeftOriginPoint = new Vector3(-470, kSeatY, 0),
            customerRightOriginPoint = new Vector3(470, kSeatY, 0),
            customerDummyPoints = seatX.Select(x => new Vector3(x, kSeatY, 0)).ToArray(),
            customerTipsDummyPoints = seatX.Select(x => new Vector3(x, kTipsY, 0)).ToArray(),
        };
    }

    private static void ResetPngFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(folder, "*.png")) File.Delete(f);
    }
}
