/*
 * Paints the kitchen's pictures and registers them under the resource paths the game loads. Paint
 * takes the food, station and icon paths from the MakeData and UpgradeData tables and lists the
 * rest itself; Piece turns a bare name and level into a canvas, and CustomerPart does the same for
 * customers. Coordinates are pixels with y growing upward; Box takes a centre and half sizes,
 * while Rect takes two corners. Later fills cover earlier ones, so the order of drawing calls is
 * the stacking order. Shapes given as functions are inside where the value is negative.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using static Zov.Art.Ink;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Kitchen;

/// <summary>
/// Restaurant 101's kitchen: the room, the stations and food at each level, the demand and
/// upgrade icons named in its tables, the customers' parts, the bubbles, bars and effects.
/// </summary>
public sealed class KitchenArt : IArtFamily
{
    public string Name => "Kitchen";

    /// <summary>
    /// Pictures that name the same sheet are packed into one atlas; table icons share this one with
    /// the food and stations, and customers have their own.
    /// </summary>
    private const string kSheet = "Sprites/Kitchen/kitchen";
    private const string kIconSheet = kSheet;
    private const string kCustomerSheet = "Sprites/Kitchen/customers";
    /// <summary>
    /// Matches the ten entries of the colour tables below. A higher count would reuse the colours
    /// from the first look on, since CustomerPart wraps the index.
    /// </summary>
    private const int kCustomerLooks = 10;

    private static readonly Vector4 kInk = Rgb(0x3a2418);
    private static readonly Vector4 kShadow = new(0.1f, 0.05f, 0.02f, 0.35f);
    private static readonly Vector4 kBunTop = Rgb(0xf2a93b);
    private static readonly Vector4 kBunLight = Rgb(0xffd27a);
    private static readonly Vector4 kPatty = Rgb(0x7a3f1f);
    private static readonly Vector4 kRawPatty = Rgb(0xd9706a);
    private static readonly Vector4 kCheese = Rgb(0xffcc33);
    private static readonly Vector4 kLettuce = Rgb(0x6cc24a);
    private static readonly Vector4 kSteel = Rgb(0xa9b4bd);
    private static readonly Vector4 kRed = Rgb(0xd8433b);
    private static readonly Vector4 kWhite = Rgb(0xfffaf0);

    /// <summary>
    /// Each resource path may be added only once, because ArtSet.Add throws on a repeat. That
    /// covers prefab names, which lose their folder here, and icon paths across both tables. The
    /// null-forgiving marks check nothing at run time, so a new name in a list or in MakeData also
    /// needs an arm in Piece or CustomerPart.
    /// </summary>
    public void Paint(ArtSet art)
    {
        // The large scene pictures name no sheet, so each is written as its own file.
        foreach (var name in new[] { "wall", "floor", "counter_back", "counter_front", "worktop", "hood" })
            art.Add("Art/Scene/" + name, Piece(name, 1)!);
        // Stations and food as the level places them ("Art/Kitchen/NAME" or "NAME_LEVEL"), and
        // the tables' icons (demand bubbles, upgrade cells).
        foreach (var (prefab, icon) in TableItems())
        {
            // Keeps what follows the last slash. With no slash LastIndexOf gives -1, the slice
            // starts at 0 and the whole string is kept.
            var name = prefab[(prefab.LastIndexOf('/') + 1)..];
            if (name.EndsWith("_{0}", StringComparison.Ordinal))
            {
                // Drops the four characters of "_{0}", the placeholder for a level, so "grill_{0}"
                // becomes "grill".
                name = name[..^4];
                // The else belongs to this test. A station gets three pictures, such as "grill_1"
                // to "grill_3"; other food whose path has the placeholder gets a single picture
                // without a level suffix.
                if (IsStation(name))
                    for (var level = 1; level <= 3; level++)
                        art.Add($"Art/Kitchen/{name}_{level}", Piece(name, level)!, sheet: kSheet);
                else
                    art.Add("Art/Kitchen/" + name, Piece(name, 1)!, sheet: kSheet);
            }
            else
                art.Add("Art/Kitchen/" + name, Piece(name, 1)!, sheet: kSheet);
            // Null means the table row names no icon.
            if (icon != null)
                AddIcon(art, icon);
        }
        // These paths are distinct among themselves, but one that MakeData also lists would be a
        // repeat for ArtSet.
        foreach (var icon in UpgradeIcons())
            AddIcon(art, icon);
        foreach (var name in new[] { "demand_bubble", "bar_back", "hud_bar", "hud_ring", "hud_star", "hud_star_off", "hud_coin", "hud_person", "progress_back" })
            art.Add("Art/Ui/" + name, Piece(name, 1)!, sheet: kSheet);
        // The pivot is the middle of the left edge, so a fill scaled in x keeps its left end in
        // place and grows to the right. The progress fill below works the same way.
        art.Add("Art/Ui/bar_fill", Piece("bar_fill", 1)!, 0f, 0.5f, sheet: kSheet);
        art.Add("Art/Ui/progress_fill", Piece("progress_fill", 1)!, 0f, 0.5f, sheet: kSheet);
        foreach (var name in new[] { "grill_flame", "fryer_bubbles", "soda_pour", "sparkle", "rage", "hearts", "coin", "coin_pile",
                     "heat_glow", "oil_glow", "steam", "lamp_on", "lamp_off" })
            art.Add("Art/Fx/" + name, Piece(name, 1)!, sheet: kSheet);
        // The pivot is the middle of the bottom edge, where the arrow points; its tip is drawn 8
        // pixels above that point.
        art.Add("Art/Hint/guide_marker", GuideMarker(), 0.5f, 0f, sheet: kSheet);
        art.Add("Art/Ui/ready_mark", ReadyMark(), sheet: kSheet);
        foreach (var name in new[] { "mouth_smile", "mouth_angry", "mouth_happy", "eyes", "eyes_happy", "eyes_angry" })
            art.Add("Art/Customers/" + name, CustomerPart(name)!, sheet: kCustomerSheet);
        for (var look = 1; look <= kCustomerLooks; look++)
            foreach (var part in new[] { "leg", "torso", "arm", "head", "hair" })
            {
                // Builds names from "01_leg" to "10_hair". CustomerPart parses the same form back
                // into a look and a part, so the two must change together.
                var name = look.ToString("00", CultureInfo.InvariantCulture) + "_" + part;
                art.Add("Art/Customers/" + name, CustomerPart(name)!, 0.5f, CustomerPivotY(name), sheet: kCustomerSheet);
            }
    }

    /// <summary>
    /// Draws a table icon from the last segment of its path and adds it under the full path. A
    /// plain name is drawn at level 1; "upgrade_grill_2" becomes the grill at level 2. A name that
    /// Piece does not know stops the bake with the path in the message.
    /// </summary>
    private static void AddIcon(ArtSet art, string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var level = 1;
        if (name.StartsWith("upgrade_", StringComparison.Ordinal))
        {
            name = name["upgrade_".Length..];
            var us = name.LastIndexOf('_');
            // Only a number after the last underscore counts as a level. "upgrade_soda_fountain_3"
            // gives "soda_fountain" and 3, while "upgrade_patty_box" keeps its whole name, since
            // "box" is not a number.
            if (us > 0 && int.TryParse(name[(us + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv))
            {
                // Stations have art for levels 1 to 3, so a table level of 5 is drawn as 3 and 0
                // as 1.
                level = Math.Clamp(lv, 1, 3);
                name = name[..us];
            }
        }
        var canvas = Piece(name, level) ?? throw new InvalidOperationException($"no kitchen art for the icon \"{path}\"");
        art.Add(path, canvas, sheet: kIconSheet);
    }

    /// <summary>
    /// Names that get one picture per level. Only the plate, grill, fryer and soda fountain look
    /// different from level to level; the crates and the patty box are painted alike three times,
    /// so that each level's path exists.
    /// </summary>
    private static bool IsStation(string name) => name is "plate" or "grill" or "fryer" or "soda_fountain" or "bun_basket" or "patty_box" or "cheese_tray" or "lettuce_crate" or "fries_box";

    /// <summary>Restaurant 101's items from its table: the prefab path and the icon path of each.</summary>
    private static IEnumerable<(string Prefab, string? Icon)> TableItems()
    {
        // The table is one JSON object with a property per item. A row without either property
        // makes GetProperty throw, so a malformed table stops the bake.
        using var doc = JsonDocument.Parse(File.ReadAllText(TablePath("MakeData.json")));
        var result = new List<(string, string?)>();
        foreach (var row in doc.RootElement.EnumerateObject())
        {
            var prefab = row.Value.GetProperty("prefabPath").GetString() ?? "";
            var icon = row.Value.GetProperty("imageIconPath").GetString();
            // An empty string and "0" both stand for no icon and become null, which Paint skips.
            result.Add((prefab, string.IsNullOrEmpty(icon) || icon == "0" ? null : icon));
        }
        // Ordinal order by prefab path makes the order of the pictures independent of the order of
        // rows in the file and of the machine's culture.
        return result.OrderBy(r => r.Item1, StringComparer.Ordinal).ToList();
    }

    private static IEnumerable<string> UpgradeIcons()
    {
        // Several upgrade rows may share an icon, so repeats are removed before the paths reach
        // ArtSet, which would throw on them.
        using var doc = JsonDocument.Parse(File.ReadAllText(TablePath("UpgradeData.json")));
        // The query reads from the document only when it is enumerated, so ToList has to run here,
        // before the using declaration disposes the document.
        return doc.RootElement.EnumerateObject().Select(r => r.Value.GetProperty("imageIconPath").GetString() ?? "")
            .Where(p => p.Length > 0 && p != "0").Distinct().Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Looks for the content folder from the program's own directory first and from the current
    /// directory second, and throws when neither search finds one.
    /// </summary>
    private static string TablePath(string file) =>
        Path.Combine(ArtBaker.FindContent(AppContext.BaseDirectory) ?? ArtBaker.FindContent(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("no content folder"), "Restaurants", "101", file);

    /// <summary>The plate's slot centres in units from its middle, as the level lays them out.</summary>
    private static float[] SlotLayout(int count) => Enumerable.Range(0, count).Select(i => (i - (count - 1) / 2f) * 1.45f).ToArray();

    /// <summary>A piece of the kitchen by name, or null when the name is not ours.</summary>
    private static Canvas? Piece(string name, int level) => name switch
    {
        "bun" => Bun(),
        "raw_patty" => PattyDisc(kRawPatty, 0, false),
        "cooked_patty" or "patty" => PattyDisc(kPatty, 1, false),
        "burnt_patty" => BurntPatty(),
        "cheese" => CheeseSlice(),
        "lettuce" => LettuceLeaf(),
        "paper_cup" => Cup(false),
        "cola" => Cup(true),
        "raw_fries" => Fries(Rgb(0xf3e3a2), false),
        "fries" => Fries(Rgb(0xffc93c), true),
        "burnt_fries" => Fries(Rgb(0x2a1a10), true, true),
        "burger" => Burger(false, false),
        "cheeseburger" => Burger(true, false),
        "deluxe_burger" => Burger(true, true),
        "plate" or "counter" or "decor" => Board(level),
        "grill" => Grill(level),
        "fryer" => Fryer(level),
        "soda_fountain" => SodaFountain(level),
        "bun_basket" => Crate(Rgb(0xc98b4a), "bun"),
        "patty_box" => Cooler(),
        "cheese_tray" => Crate(Rgb(0xb7c4cc), "cheese"),
        "lettuce_crate" => Crate(Rgb(0x9a6b3f), "lettuce"),
        "fries_box" => Crate(Rgb(0xc7a46b), "potato"),
        "demand_bubble" => Bubble(),
        "bar_back" => Bar(Rgb(0x3a2a22, 0.85f), 128, 22),
        "bar_fill" => Bar(kWhite, 120, 14),
        "grill_flame" => Flame(),
        "fryer_bubbles" => Bubbles(),
        "soda_pour" => Pour(),
        "heat_glow" => HeatGlow(Rgb(0xff5a1a, 0.85f), Rgb(0xffc04a, 0.9f)),
        "oil_glow" => HeatGlow(Rgb(0xffd23a, 0.6f), Rgb(0xfff1a0, 0.75f)),
        "steam" => Steam(),
        "lamp_on" => Lamp(true),
        "lamp_off" => Lamp(false),
        "sparkle" => Sparkle(),
        "rage" => Rage(),
        "hearts" => Hearts(),
        "coin" => Coin(44),
        "coin_pile" => CoinPile(),
        "wall" => Wall(),
        "floor" => Floor(),
        "counter_back" => CounterBack(),
        "counter_front" => CounterFront(),
        "worktop" => Worktop(),
        "hood" => Hood(),
        "hud_bar" => HudBar(),
        "hud_ring" => HudRing(),
        "hud_star" => Star(64, Rgb(0xffd54a)),
        "hud_star_off" => Star(64, Rgb(0x6d5a4e)),
        "hud_coin" => Coin(52),
        "hud_person" => Person(),
        "progress_back" => Bar(Rgb(0x2a1d17, 0.8f), 74, 16),
        "progress_fill" => Bar(kWhite, 68, 10),
        _ => null,
    };

    /// <summary>The mark over a slot whose food is done: a green disc with a white rim and tick.</summary>
    private static Canvas ReadyMark()
    {
        // The white disc is painted whole and the green one, inset by 3, on top, which leaves a
        // 3-pixel rim.
        var c = new Canvas(48, 48);
        var disc = Circle(24, 25, 19);
        c.Shadow(disc.Offset(0, -2), new Vector4(0, 0, 0, 0.35f), 3);
        c.Fill(disc, Rgb(0xffffff));
        c.Fill(disc.Inset(3), (_, y) => Mix(Rgb(0x2f9a3a), Rgb(0x6fd35a), (y - 8) / 34));
        // The tick is two strokes sharing the end point (21, 19); joining them into one shape
        // before filling leaves no seam.
        c.Fill(Capsule(15, 26, 21, 19, 3.2f) | Capsule(21, 19, 33, 32, 3.2f), Rgb(0xffffff));
        return c;
    }

    /// <summary>A white-rimmed orange arrow pointing down: the idle food hint.</summary>
    private static Canvas GuideMarker()
    {
        // The canvas is 80 high; the shaft covers y 38 to 74 and overlaps the head, whose top edge
        // is at 40, so the outline runs round both as one shape.
        const int w = 64, h = 80;
        var c = new Canvas(w, h);
        // Triangle pointing down: tip (32, 8), top edge from (10, 40) to (54, 40).
        var arrow = Box(32, 56, 10, 18, 6) | Polygon((32, 8), (54, 40), (10, 40));
        c.Shadow(arrow.Offset(2, -3), new Vector4(0, 0, 0, 0.35f), 4f);
        c.FillOutlined(arrow, (x, y) => Mix(Rgb(0xFF7A1A), Rgb(0xFFC23D), y / h), new Vector4(1, 1, 1, 1), 4f);
        c.Fill(Box(29, 60, 3, 10, 3), new Vector4(1, 1, 1, 0.45f));
        return c;
    }

    /// <summary>
    /// A burnt patty reads as burnt at a glance: charred black with ash cracks and glowing
    /// embers, and a plume of grey smoke rising from it.
    /// </summary>
    private static Canvas BurntPatty()
    {
        // The canvas is 32 pixels taller than PattyDisc's to make room for the smoke, while the
        // disc keeps the same coordinates. With the default centre pivot the disc therefore sits
        // 20 pixels below the pivot here, against 4 for the other patties.
        var c = new Canvas(92, 104);
        c.Shadow(Ellipse(46, 22, 38, 10), kShadow, 6);
        var disc = Box(46, 32, 38, 16, 15);
        c.FillOutlined(disc, (_, y) => Mix(Rgb(0x0d0806), Rgb(0x2a1a12), (y - 16) / 32), Rgb(0x050302), 2.5f);
        // Ash cracks and a few embers.
        foreach (var (ax, ay, bx, by) in new[] { (20f, 30f, 34f, 38f), (34f, 38f, 44f, 30f), (52f, 40f, 66f, 34f), (58f, 26f, 72f, 30f), (40f, 24f, 50f, 22f) })
            c.Fill(Capsule(ax, ay, bx, by, 1.3f), Rgb(0x6b625c));
        foreach (var (ex, ey, r) in new[] { (30f, 34f, 2.6f), (60f, 30f, 2.2f), (47f, 40f, 1.8f) })
        {
            c.Glow(Circle(ex, ey, r), new Vector4(1f, 0.4f, 0.05f, 0.6f), 4);
            c.Fill(Circle(ex, ey, r), Rgb(0xff8a1e));
        }
        // Smoke: three rising puffs, dark and thick near the patty, lighter above.
        foreach (var (sx, sy, r, a) in new[] { (36f, 56f, 9f, 0.75f), (54f, 60f, 10f, 0.7f), (44f, 72f, 11f, 0.62f), (58f, 82f, 9f, 0.5f), (40f, 92f, 8f, 0.4f) })
        {
            // Each puff is a circle with a smaller one at its upper right, and the lighter spot
            // below gives it volume. The alpha drops from 0.75 for the lowest puff to 0.4 for the
            // highest, so the plume thins as it rises.
            var puff = Circle(sx, sy, r) | Circle(sx + r * 0.6f, sy + r * 0.4f, r * 0.7f);
            c.Fill(puff, new Vector4(0.22f, 0.21f, 0.2f, a));
            c.Fill(Circle(sx - r * 0.3f, sy + r * 0.3f, r * 0.45f), new Vector4(0.55f, 0.53f, 0.5f, a * 0.6f));
        }
        return c;
    }

    // ---- food ----

    private static Canvas Bun()
    {
        var c = new Canvas(96, 80);
        c.Shadow(Ellipse(48, 16, 38, 8), kShadow, 6);
        var bottom = Box(48, 24, 36, 9, 9);
        // Gradients here are scaled as (y - bottom) / height, so Mix runs from 0 to 1 over the
        // shape. This half covers y 15 to 33, hence 15 and 18; moving or resizing the box means
        // changing both numbers.
        c.FillOutlined(bottom, (x, y) => Mix(Rgb(0xd98c2b), kBunTop, (y - 15) / 18), kInk, 2.5f);
        // Clipping the ellipse with a box that starts at y 36 leaves only the dome, with a flat
        // underside just above the lower half, which ends at 33.
        var top = Intersect(Ellipse(48, 38, 38, 30), Box(48, 52, 40, 16));
        c.FillOutlined(top, (x, y) => Mix(kBunTop, kBunLight, (y - 38) / 30), kInk, 2.5f);
        c.Fill(Ellipse(36, 56, 10, 5), new Vector4(1, 1, 1, 0.35f));
        foreach (var (sx, sy) in new[] { (30f, 50f), (44f, 58f), (58f, 52f), (66f, 45f), (50f, 46f), (38f, 43f) })
            c.Fill(Ellipse(sx, sy, 2.6f, 1.6f), Rgb(0xfff1c9));
        return c;
    }

    /// <summary>
    /// Draws a patty in the given colour. With marks at 0 it gets pale spots of fat; above 0 it
    /// gets three slanted grill strokes, darker when marks is 2.
    /// </summary>
    private static Canvas PattyDisc(Vector4 color, int marks, bool smoke)
    {
        var c = new Canvas(92, 72);
        c.Shadow(Ellipse(46, 22, 38, 10), kShadow, 6);
        var disc = Box(46, 32, 38, 16, 15);
        c.FillOutlined(disc, (x, y) => Mix(Shade(color, 0.8f), Shade(color, 1.15f), (y - 16) / 32), kInk, 2.5f);
        if (marks > 0)
        {
            var line = marks == 2 ? Rgb(0x120a06) : Rgb(0x4a2410);
            for (var i = -1; i <= 1; i++)
                c.Fill(Capsule(30 + i * 16, 24, 42 + i * 16, 42, 2.6f), line);
        }
        else
        {
            foreach (var (x, y) in new[] { (30f, 34f), (50f, 28f), (60f, 38f), (40f, 40f) })
                c.Fill(Circle(x, y, 3.5f), Rgb(0xf2b3ad));
        }
        if (smoke)
        {
            c.Fill(Circle(34, 58, 7), new Vector4(0.35f, 0.35f, 0.35f, 0.6f));
            c.Fill(Circle(46, 63, 8), new Vector4(0.4f, 0.4f, 0.4f, 0.55f));
            c.Fill(Circle(58, 58, 6), new Vector4(0.3f, 0.3f, 0.3f, 0.6f));
        }
        return c;
    }

    private static Canvas CheeseSlice()
    {
        var c = new Canvas(84, 72);
        c.Shadow(Ellipse(42, 16, 32, 8), kShadow, 5);
        var slice = Box(42, 38, 30, 26, 5);
        c.FillOutlined(slice, (x, y) => Mix(Shade(kCheese, 0.9f), Shade(kCheese, 1.08f), (y - 12) / 52), kInk, 2.5f);
        foreach (var (x, y, r) in new[] { (30f, 48f, 5f), (52f, 30f, 6f), (56f, 52f, 3.5f), (34f, 26f, 3f) })
            c.Fill(Circle(x, y, r), Rgb(0xe0a820));
        return c;
    }

    private static Canvas LettuceLeaf()
    {
        var c = new Canvas(90, 72);
        c.Shadow(Ellipse(45, 14, 34, 7), kShadow, 5);
        // The two waves push the ellipse's edge in and out to make it frilly. The last argument
        // equals their largest sum, 3.5 + 2.5 = 6, and the other Displace calls follow the same
        // rule, so change it along with the amplitudes.
        var leaf = Displace(Ellipse(45, 38, 36, 24), (x, y) => 3.5f * MathF.Sin(x * 0.45f) + 2.5f * MathF.Sin(y * 0.6f), 6);
        c.FillOutlined(leaf, (x, y) => Mix(Shade(kLettuce, 0.8f), Shade(kLettuce, 1.2f), (y - 14) / 48), Rgb(0x2f5d22), 2.5f);
        c.Fill(Capsule(20, 36, 72, 40, 1.6f), Rgb(0xc8f0a0));
        return c;
    }

    private static Canvas Cup(bool full)
    {
        var c = new Canvas(70, 104);
        c.Shadow(Ellipse(35, 10, 24, 6), kShadow, 5);
        // The trapezoid takes a centre, the bottom and top half widths and half the height, so the
        // cup is 36 pixels wide at the bottom, 50 at the top, and covers y 8 to 80.
        var body = Trapezoid(35, 44, 18, 25, 36, 4);
        if (full)
        {
            c.FillOutlined(body, (x, y) => Mix(Shade(kRed, 0.85f), Shade(kRed, 1.1f), (x - 10) / 50), kInk, 2.5f);
            c.Fill(Box(35, 46, 22, 7), kWhite);
            c.Fill(Circle(35, 46, 5), kRed);
            // The lid covers the cup's upper edge, and the straw is drawn after it so that it
            // seems to stand in front. The empty cup shows its open mouth as an ellipse instead.
            c.FillOutlined(Box(35, 82, 27, 5, 3), Rgb(0xeeeeee), kInk, 2);
            c.FillOutlined(Capsule(40, 84, 48, 100, 3), Rgb(0xffffff), kInk, 1.5f);
            c.Fill(Capsule(44, 92, 48, 100, 1.2f), kRed);
        }
        else
        {
            c.FillOutlined(body, (x, y) => Mix(Rgb(0xe9e4da), kWhite, (x - 10) / 50), kInk, 2.5f);
            c.Fill(Box(35, 46, 22, 5), Rgb(0x9ec9e8));
            c.Fill(Ellipse(35, 79, 24, 4), Rgb(0xcfc8bb));
        }
        return c;
    }

    /// <summary>
    /// Draws seven sticks in a holder: the red serving box when box is true, otherwise a steel
    /// basket. Burnt adds charred tips, a darker box with soot, and smoke over the top.
    /// </summary>
    private static Canvas Fries(Vector4 stick, bool box, bool burnt = false)
    {
        var c = new Canvas(84, 100);
        c.Shadow(Ellipse(42, 10, 28, 6), kShadow, 5);
        for (var i = 0; i < 7; i++)
        {
            var x = 20 + i * 7.5f;
            // Uneven heights keep the bunch from looking like a comb: the tops are 62, 71, 80, 70,
            // 71, 80 and 62, the middle stick getting 8 extra. The sideways lean of (i - 3) * 1.5
            // fans the sticks out from the middle one.
            var top = 62 + (i % 3) * 9 + (i == 3 ? 8 : 0);
            c.FillOutlined(Capsule(x, 30, x + (i - 3) * 1.5f, top, 4.2f), stick, burnt ? kInk : Shade(stick, 0.6f), 1.6f);
            if (burnt)
                c.Fill(Circle(x + (i - 3) * 1.4f, top - 2, 2.6f), Rgb(0x0d0907));
        }
        // The holder covers y 6 to 54 and must be drawn after the sticks, whose lower ends start
        // at y 30 and are hidden behind it.
        var holder = Trapezoid(42, 30, 22, 30, 24, 5);
        if (box)
        {
            var red = burnt ? Shade(kRed, 0.45f) : kRed;
            c.FillOutlined(holder, (x, y) => Mix(Shade(red, 0.85f), Shade(red, 1.1f), (y - 6) / 48), kInk, 2.5f);
            c.Fill(Ellipse(42, 30, 9, 9), burnt ? Rgb(0x6b5a2a) : Rgb(0xffd54a));
            if (burnt)
                foreach (var (sx, sy, r) in new[] { (26f, 44f, 4f), (56f, 20f, 5f), (50f, 46f, 3f) })
                    c.Fill(Circle(sx, sy, r), new Vector4(0.05f, 0.03f, 0.02f, 0.55f));
        }
        else
        {
            c.FillOutlined(holder, (x, y) => Mix(Rgb(0x8a8f96), Rgb(0xc9ced3), (x - 12) / 60), kInk, 2.5f);
            for (var i = -2; i <= 2; i++)
                c.Fill(Capsule(42 + i * 10, 12, 42 + i * 12, 50, 1.2f), Rgb(0x6a6f76));
        }
        if (burnt)
        {
            c.Fill(Circle(28, 84, 8), new Vector4(0.35f, 0.35f, 0.35f, 0.6f));
            c.Fill(Circle(43, 91, 8), new Vector4(0.4f, 0.4f, 0.4f, 0.55f));
            c.Fill(Circle(58, 85, 7), new Vector4(0.3f, 0.3f, 0.3f, 0.6f));
        }
        return c;
    }

    /// <summary>
    /// A burger; each kind has its own outline: the cheeseburger's slice hangs in points over both
    /// sides, the deluxe is taller with a frilly leaf, tomato and a flag pick on top.
    /// </summary>
    private static Canvas Burger(bool cheese, bool lettuce)
    {
        // The deluxe needs a taller canvas for its extra layers and the flag above the bun. Here h
        // sets the height the dome is measured from, not the canvas height.
        var c = new Canvas(104, lettuce ? 132 : 100);
        var h = lettuce ? 112 : 96;
        c.Shadow(Ellipse(52, 12, 40, 8), kShadow, 6);
        c.FillOutlined(Box(52, 21, 38, 8, 8), (x, y) => Mix(Rgb(0xd98c2b), kBunTop, (y - 13) / 16), kInk, 2.5f);
        // Height of the current layer, from which everything above the lower bun is placed. Cheese
        // raises it by 6 and lettuce by 14, so the upper bun starts at 45 for a plain burger, 51
        // with cheese and 65 for the deluxe.
        var y0 = 33f;
        c.FillOutlined(Box(52, y0, 42, 8, 8), (x, y) => Mix(Shade(kPatty, 0.8f), Shade(kPatty, 1.2f), (y - y0 + 8) / 16), kInk, 2.5f);
        if (cheese)
        {
            // A square slice laid corner-wise: its points hang down over the patty on both sides.
            var slice = Box(52, y0 + 10, 44, 3.5f, 2) | Polygon((6, y0 + 11), (24, y0 + 11), (10, y0 - 7)) | Polygon((98, y0 + 11), (80, y0 + 11), (94, y0 - 7))
                | Polygon((40, y0 + 8), (64, y0 + 8), (52, y0 - 3));
            c.FillOutlined(slice, (x, y) => Mix(Shade(kCheese, 0.92f), Shade(kCheese, 1.1f), (y - y0 + 7) / 20), Rgb(0xb8860b), 1.8f);
            y0 += 6;
        }
        if (lettuce)
        {
            // Two tomato slices lie side by side and are drawn first, so the frilly leaf above
            // overlaps their upper edges.
            c.FillOutlined(Box(30, y0 + 10, 16, 4, 4), Rgb(0xe2473f), Rgb(0x8a1f1a), 1.8f);
            c.FillOutlined(Box(72, y0 + 10, 16, 4, 4), Rgb(0xe2473f), Rgb(0x8a1f1a), 1.8f);
            var leaf = Displace(Box(52, y0 + 17, 48, 4.5f, 3), (x, _) => 3.5f * MathF.Sin(x * 0.55f), 3.5f);
            c.FillOutlined(leaf, kLettuce, Rgb(0x2f5d22), 2);
            c.Fill(Capsule(14, y0 + 18, 90, y0 + 18, 1f), Rgb(0xc8f0a0));
            y0 += 14;
        }
        var topY = y0 + 12;
        // The function topY - y is negative above topY, so only the dome of the ellipse stays. Its
        // peak is at h - 6 whatever the layers below: y 90 for the plain burger and the
        // cheeseburger, 106 for the deluxe.
        var top = Intersect(Ellipse(52, topY, 40, h - topY - 6), (x, y) => topY - y);
        c.FillOutlined(top, (x, y) => Mix(kBunTop, kBunLight, (y - topY) / (h - topY)), kInk, 2.5f);
        c.Fill(Ellipse(40, topY + (h - topY) * 0.55f, 10, 5), new Vector4(1, 1, 1, 0.35f));
        // Here sy is a fraction of the dome's height rather than a pixel position, so the seeds
        // stay on the bun when the layers make it flatter.
        foreach (var (sx, sy) in new[] { (36f, 0.35f), (50f, 0.6f), (64f, 0.4f), (72f, 0.2f), (56f, 0.25f) })
            c.Fill(Ellipse(sx, topY + (h - topY - 8) * sy + 3, 2.6f, 1.6f), Rgb(0xfff1c9));
        if (lettuce)
        {
            // The deluxe's pick with a little flag.
            c.FillOutlined(Capsule(52, h - 12, 52, h + 16, 2.2f), Rgb(0xe8d3a8), kInk, 1.2f);
            c.FillOutlined(Polygon((53, h + 16), (53, h + 4), (74, h + 10)), Rgb(0x3f7fd8), kInk, 1.6f);
            c.Fill(Circle(52, h + 17, 3.5f), Rgb(0xd8433b));
        }
        return c;
    }

    // ---- machines ----

    private static Canvas Board(int level)
    {
        // The number of plates grows with the level: 2 at level 1, 3 at level 2 and 4 at level 3,
        // and the clamp keeps other levels within that range.
        var slots = Math.Clamp(level + 1, 2, 4);
        var c = new Canvas(640, 120);
        c.Shadow(Box(320, 36, 300, 26, 18), kShadow, 10);
        c.FillOutlined(Box(320, 52, 300, 34, 16), (x, y) => Mix(Rgb(0x9a5b2e), Rgb(0xc98447), (y - 18) / 68), kInk, 3);
        for (var i = 0; i < 6; i++)
            c.Fill(Capsule(40, 30 + i * 9, 600, 30 + i * 9, 0.8f), new Vector4(0.35f, 0.18f, 0.08f, 0.25f));
        var layout = SlotLayout(slots);
        foreach (var s in layout)
        {
            // One layout unit is 100 pixels, the default pixelsPerUnit of ArtSet.Add, so plates
            // stand 145 pixels apart. At level 1 they are at x 247.5 and 392.5; at level 3 the
            // outer ones are at 102.5 and 537.5, and with their half width of 62 they still fit on
            // the board.
            var cx = 320 + s * 100;
            c.Shadow(Ellipse(cx, 50, 62, 20), new Vector4(0, 0, 0, 0.25f), 6);
            c.FillOutlined(Ellipse(cx, 56, 62, 22), (x, y) => Mix(Rgb(0xdedbd2), kWhite, (y - 34) / 44), Rgb(0x8a8378), 2.5f);
            c.Fill(Ring(Ellipse(cx, 57, 46, 15), 2), new Vector4(0.75f, 0.72f, 0.66f, 0.8f));
        }
        return c;
    }

    private static Canvas Grill(int level)
    {
        var slots = Math.Clamp(level + 1, 2, 4);
        var c = new Canvas(320, 150);
        c.Shadow(Box(160, 30, 150, 24, 14), kShadow, 10);
        c.FillOutlined(Box(160, 56, 150, 50, 14), (x, y) => Mix(Rgb(0x30343a), Rgb(0x5b626b), (y - 6) / 100), kInk, 3);
        c.FillOutlined(Box(160, 72, 138, 32, 10), (x, y) => Mix(Rgb(0x1b1d21), Rgb(0x2c3036), (y - 40) / 64), Rgb(0x0d0e10), 2);
        // The orange band is painted before the bars, so the heat glows from behind the grate.
        c.Fill(Box(160, 60, 130, 14, 8), new Vector4(1f, 0.35f, 0.05f, 0.35f));
        for (var i = 0; i < 9; i++)
            c.Fill(Capsule(34 + i * 31.5f, 44, 34 + i * 31.5f, 100, 2.2f), Rgb(0x7d858f));
        c.Fill(Capsule(28, 92, 292, 92, 2), Rgb(0x8c949e));
        c.Fill(Capsule(28, 52, 292, 52, 2), Rgb(0x8c949e));
        for (var i = 0; i < 3; i++)
            c.FillOutlined(Circle(70 + i * 90, 18, 7), Rgb(0xd9d9d9), kInk, 2);
        // One gold dot per level, laid from the right edge inward 14 pixels apart: level 3 puts
        // them at x 290, 276 and 262. The fryer and the soda fountain mark their level the same
        // way.
        var stars = level;
        for (var i = 0; i < stars; i++)
            c.Fill(Circle(290 - i * 14, 94, 4), Rgb(0xffd54a));
        _ = slots;
        return c;
    }

    private static Canvas Fryer(int level)
    {
        var c = new Canvas(240, 150);
        c.Shadow(Box(120, 30, 112, 24, 14), kShadow, 10);
        // This gradient runs along x, from 8 to 232, for a sheen across the steel; the oil drawn
        // over it shades vertically.
        c.FillOutlined(Box(120, 58, 112, 52, 14), (x, y) => Mix(Rgb(0x8d98a2), Rgb(0xd6dde3), (x - 8) / 224), kInk, 3);
        c.FillOutlined(Box(120, 80, 100, 26, 10), (x, y) => Mix(Rgb(0xc68a1e), Rgb(0xf0b43c), (y - 54) / 52), Rgb(0x6b4a10), 2);
        c.Fill(Box(120, 98, 96, 5, 4), new Vector4(1, 1, 0.8f, 0.35f));
        c.Fill(Box(120, 26, 90, 10, 5), Rgb(0x59626b));
        for (var i = 0; i < 4; i++)
            c.Fill(Capsule(48 + i * 48, 20, 48 + i * 48, 32, 2), Rgb(0x3a4047));
        for (var i = 0; i < level; i++)
            c.Fill(Circle(212 - i * 14, 100, 4), Rgb(0xffd54a));
        return c;
    }

    private static Canvas SodaFountain(int level)
    {
        var c = new Canvas(200, 200);
        c.Shadow(Box(100, 20, 92, 16, 12), kShadow, 10);
        c.FillOutlined(Box(100, 110, 88, 86, 16), (x, y) => Mix(Shade(kRed, 0.8f), Shade(kRed, 1.1f), (y - 24) / 172), kInk, 3);
        c.FillOutlined(Box(100, 150, 72, 34, 10), (x, y) => Mix(Rgb(0x5a0f10), Rgb(0x9b1d1c), (y - 116) / 68), kInk, 2);
        c.Fill(Box(100, 160, 54, 8, 4), Rgb(0xffe9c2));
        c.Fill(Box(100, 143, 40, 5, 3), Rgb(0xffe9c2));
        // The drip tray goes over the red body, and the three nozzles after it, evenly spaced 50
        // pixels apart round the middle.
        c.FillOutlined(Box(100, 44, 86, 30, 8), (x, y) => Mix(Rgb(0x6f7a84), Rgb(0xbfc7ce), (y - 14) / 60), kInk, 2.5f);
        for (var i = -1; i <= 1; i++)
            c.FillOutlined(Box(100 + i * 50, 100, 7, 12, 3), kSteel, kInk, 2);
        for (var i = 0; i < level; i++)
            c.Fill(Circle(170 - i * 14, 186, 4), Rgb(0xffd54a));
        return c;
    }

    /// <summary>
    /// Draws an open crate in three layers: the back, the goods, then the front wall. The wood
    /// colour is only a base that gets shaded, so the cheese tray passes a steel grey.
    /// </summary>
    private static Canvas Crate(Vector4 wood, string content)
    {
        var c = new Canvas(150, 120);
        c.Shadow(Box(75, 22, 66, 16, 12), kShadow, 9);
        var back = Box(75, 62, 64, 40, 10);
        c.FillOutlined(back, (x, y) => Mix(Shade(wood, 0.7f), Shade(wood, 0.9f), (y - 22) / 80), kInk, 3);
        // A content name without a case here leaves the crate empty rather than failing.
        switch (content)
        {
            case "bun":
                foreach (var (x, y) in new[] { (45f, 84f), (75f, 90f), (105f, 84f), (60f, 76f), (92f, 76f) })
                {
                    // The box keeps only the part of the ellipse from y - 2 upward, a bun's dome,
                    // and the gradient is measured from each bun's own y.
                    c.FillOutlined(Intersect(Ellipse(x, y, 22, 18), Box(x, y + 8, 24, 10)), (px, py) => Mix(kBunTop, kBunLight, (py - y) / 18), kInk, 2);
                    c.Fill(Ellipse(x - 3, y + 10, 2, 1.3f), Rgb(0xfff1c9));
                }
                break;
            case "cheese":
                for (var i = 0; i < 4; i++)
                    c.FillOutlined(Box(50 + i * 16, 80 + i * 3, 24, 16, 3), kCheese, Rgb(0xb8860b), 2);
                break;
            case "lettuce":
                foreach (var (x, y) in new[] { (48f, 82f), (76f, 90f), (102f, 82f) })
                    c.FillOutlined(Displace(Circle(x, y, 22), (px, py) => 2.5f * MathF.Sin(px * 0.5f + py * 0.3f), 2.5f), kLettuce, Rgb(0x2f5d22), 2);
                break;
            case "potato":
                foreach (var (x, y) in new[] { (48f, 82f), (76f, 88f), (104f, 80f), (62f, 74f), (92f, 72f) })
                    c.FillOutlined(Ellipse(x, y, 17, 12), Rgb(0xc9a05a), Rgb(0x6b4a20), 2);
                break;
        }
        // Drawn after the goods, the front wall covers y 18 to 70 and hides their lower edges. The
        // goods' centres lie at y 72 or higher, so they seem to stick out of the crate.
        var front = Box(75, 44, 66, 26, 8);
        c.FillOutlined(front, (x, y) => Mix(Shade(wood, 0.85f), Shade(wood, 1.1f), (y - 18) / 52), kInk, 3);
        for (var i = 0; i < 2; i++)
            c.Fill(Capsule(18, 36 + i * 16, 132, 36 + i * 16, 1.2f), Shade(wood, 0.6f));
        return c;
    }

    private static Canvas Cooler()
    {
        var c = new Canvas(150, 120);
        c.Shadow(Box(75, 22, 66, 16, 12), kShadow, 9);
        c.FillOutlined(Box(75, 52, 64, 36, 10), (x, y) => Mix(Rgb(0x2f6fb3), Rgb(0x4d95d8), (y - 16) / 72), kInk, 3);
        // The lid is 4 pixels wider than the body on each side and overlaps its top edge, so no
        // gap shows between the two outlines.
        c.FillOutlined(Box(75, 94, 68, 10, 8), (x, y) => Mix(Rgb(0xdfe7ee), kWhite, (y - 84) / 20), kInk, 3);
        c.FillOutlined(Box(75, 108, 18, 5, 4), Rgb(0xdfe7ee), kInk, 2);
        c.FillOutlined(Box(75, 52, 30, 14, 12), kRawPatty, Rgb(0x7a2f2a), 2);
        foreach (var (x, y) in new[] { (66f, 54f), (82f, 50f) })
            c.Fill(Circle(x, y, 3), Rgb(0xf2b3ad));
        return c;
    }

    // ---- board, bars and effects ----

    private static Canvas Bubble()
    {
        var c = new Canvas(200, 110);
        c.Shadow(Box(100, 58, 92, 40, 26), new Vector4(0, 0, 0, 0.25f), 8);
        // The tail reaches up to y 28 and the body starts at 24. Uniting them before outlining
        // makes one contour; outlined separately, a line would cross the base of the tail.
        var body = Union(Box(100, 62, 90, 38, 26), Trapezoid(100, 18, 2, 14, 10));
        c.FillOutlined(body, kWhite, Rgb(0x6b5648), 3);
        return c;
    }

    /// <summary>
    /// Draws a rounded bar that fills its canvas except for a one-pixel margin, which leaves room
    /// for the smooth edge. Backs and fills are sized in pairs: 128x22 with 120x14 leaves a 4-pixel
    /// frame, and 74x16 with 68x10 leaves 3.
    /// </summary>
    private static Canvas Bar(Vector4 color, int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(Box(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, h / 2f - 1), color);
        return c;
    }

    private static Canvas Flame()
    {
        var c = new Canvas(80, 40);
        for (var i = 0; i < 4; i++)
        {
            var x = 12 + i * 19f;
            // Each of the four tongues is an orange ellipse with a smaller yellow core, set lower
            // so that the tip stays orange.
            c.Fill(Ellipse(x, 16, 8, 14), new Vector4(1f, 0.45f, 0.05f, 0.8f));
            c.Fill(Ellipse(x, 13, 4, 8), new Vector4(1f, 0.85f, 0.3f, 0.9f));
        }
        return c;
    }

    /// <summary>Hot oil boiling round the basket: bubbles with a dark rim and a light cap.</summary>
    private static Canvas Bubbles()
    {
        var c = new Canvas(110, 48);
        foreach (var (x, y, r) in new[] { (12f, 16f, 7f), (30f, 30f, 5f), (46f, 12f, 8f), (64f, 28f, 6f), (80f, 14f, 7f), (97f, 26f, 5f), (22f, 38f, 4f), (88f, 39f, 3.5f) })
        {
            c.Fill(Circle(x, y, r), new Vector4(1f, 0.97f, 0.8f, 0.55f));
            c.Fill(Ring(Circle(x, y, r), 1.8f), Rgb(0x9a6a10, 0.9f));
            // The light spot is placed and sized by the bubble's radius, up and to the left, so
            // all bubbles seem lit from the same side.
            c.Fill(Circle(x - r * 0.35f, y + r * 0.35f, r * 0.28f), kWhite);
        }
        return c;
    }

    /// <summary>The cola running from the nozzle into the cup, with a light edge and a splash.</summary>
    private static Canvas Pour()
    {
        var c = new Canvas(28, 64);
        c.Fill(Capsule(14, 8, 14, 60, 4.5f), Rgb(0x5a1f12, 0.95f));
        c.Fill(Capsule(12.5f, 12, 12.5f, 58, 1.3f), Rgb(0xc0704a, 0.8f));
        foreach (var (x, y, r) in new[] { (6f, 6f, 2.6f), (22f, 7f, 2.2f), (10f, 3f, 1.8f), (19f, 3f, 1.6f) })
            c.Fill(Circle(x, y, r), Rgb(0x7a2f1c, 0.9f));
        return c;
    }

    /// <summary>Heat under the food: a soft glow brightening to the middle.</summary>
    private static Canvas HeatGlow(Vector4 outer, Vector4 inner)
    {
        var c = new Canvas(150, 60);
        // Three layers build up the brightness: a wide halo, the same ellipse filled, and a
        // smaller glow over the middle. The stations' heat and oil glows differ only in the two
        // colours passed.
        c.Glow(Ellipse(75, 30, 52, 12), outer, 16);
        c.Fill(Ellipse(75, 30, 52, 12), outer);
        c.Glow(Ellipse(75, 30, 30, 6), inner, 10);
        return c;
    }

    /// <summary>Three soft wisps of steam curling upward.</summary>
    private static Canvas Steam()
    {
        var c = new Canvas(90, 110);
        foreach (var (x0, phase, w) in new[] { (22f, 0f, 7f), (45f, 1.7f, 8.5f), (68f, 3.1f, 7f) })
        {
            var x = x0;
            var wisp = new Shape((px, py) =>
            {
                // Here t goes from 0 at the wisp's foot (y 8) to 1 at its top (y 102). The centre
                // line sways by up to 7 pixels, shifted by phase so the wisps differ, and the half
                // width shrinks from w to 0.45 w. The widest reach is 7 + 8.5 = 15.5, inside the
                // 20 pixels the bounds allow on either side.
                var t = Math.Clamp((py - 8) / 94f, 0f, 1f);
                var cx = x + 7f * MathF.Sin(t * 5.5f + phase);
                var half = w * (1f - 0.55f * t);
                var dx = MathF.Abs(px - cx) - half;
                var dy = MathF.Max(8 - py, py - 102);
                return MathF.Max(dx, dy);
            }, new Bounds(x - 20, 0, x + 20, 110));
            c.Glow(wisp, new Vector4(1f, 1f, 1f, 0.35f), 6);
            // Opacity is held at 0.55 up to about y 22 and then falls steadily to about 0.08 at
            // the top, so the steam fades out as it rises.
            c.Fill(wisp, (px, py) => new Vector4(1f, 1f, 1f, 0.55f * Math.Clamp(1.15f - (py - 8) / 94f, 0f, 1f)));
        }
        return c;
    }

    /// <summary>A machine's slot lamp: lit green with a halo while it works, dark when idle.</summary>
    private static Canvas Lamp(bool on)
    {
        var c = new Canvas(34, 34);
        // The halo comes first so that the dark rim and the lens cover its middle. Both states use
        // the same canvas size, so one can replace the other without a shift.
        if (on)
            c.Glow(Circle(17, 17, 7), Rgb(0x8dff6a, 0.8f), 10);
        c.Fill(Circle(17, 17, 8.5f), kInk);
        c.Fill(Circle(17, 17, 6.5f), on ? Ink.Radial(15, 19, 7, Rgb(0xeaffd8), Rgb(0x5ade3a)) : Ink.Radial(15, 19, 7, Rgb(0x8a6a62), Rgb(0x4a3430)));
        c.Fill(Circle(14.5f, 19.5f, 1.8f), new Vector4(1f, 1f, 1f, on ? 0.9f : 0.35f));
        return c;
    }

    private static Canvas Sparkle()
    {
        var c = new Canvas(64, 64);
        var star = new Shape((x, y) =>
        {
            var dx = x - 32;
            var dy = y - 32;
            var a = MathF.Atan2(dy, dx);
            var r = MathF.Sqrt(dx * dx + dy * dy);
            // The edge's distance from the centre depends on the angle: at 0, 90, 180 and 270
            // degrees the cosine term is 1 and the radius is 28; at 45 degrees it is 0 and the
            // radius is 12. The sixth power keeps the four rays thin.
            var k = 12 + 16 * MathF.Pow(MathF.Abs(MathF.Cos(2 * a)), 6);
            return r - k;
        }, new Bounds(0, 0, 64, 64));
        c.Fill(star, new Vector4(1f, 0.95f, 0.55f, 0.95f));
        c.Fill(Circle(32, 32, 8), kWhite);
        return c;
    }

    /// <summary>The cartoon anger mark: four short red arcs bulging toward a cross-shaped gap.</summary>
    private static Canvas Rage()
    {
        var c = new Canvas(60, 60);
        // The ring's centre lies 29 pixels from the middle in both x and y, so the near side of
        // the ring bends toward the middle. The four sign pairs mirror one arc into the four
        // quarters.
        const float mid = 30f, gap = 2.8f, reach = 29f, radius = 25.5f;
        foreach (var (sx, sy) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            // A quarter ring round a point beyond the corner: its ends run along the gap, its middle curves in.
            var arc = Intersect(Ring(Circle(mid + sx * reach, mid + sy * reach, radius), 8.5f), (x, y) => gap - sx * (x - mid));
            // Together with the cut in x above, this keeps only points more than 2.8 pixels from
            // both middle lines on the arc's own side, which leaves a cross 5.6 pixels wide
            // between the arcs.
            arc = Intersect(arc, (x, y) => gap - sy * (y - mid));
            // A final disc trims the outer ends and keeps the mark 1.5 pixels from the canvas edge
            // before its outline.
            arc = Intersect(arc, Circle(mid, mid, 28.5f));
            c.FillOutlined(arc, Rgb(0xe8321f), Rgb(0x8e1a12), 1.6f);
        }
        return c;
    }

    private static Canvas Hearts()
    {
        var c = new Canvas(90, 50);
        foreach (var (x, y, s) in new[] { (24f, 22f, 1f), (60f, 30f, 1.3f) })
        {
            // Two discs form the lobes and a trapezoid, almost a point at its bottom, forms the
            // tip. All offsets are multiplied by s, so the second heart is the same shape at 1.3
            // times the size, and the union gives both parts one outline.
            var heart = Union(Union(Circle(x - 6 * s, y + 4 * s, 7 * s), Circle(x + 6 * s, y + 4 * s, 7 * s)),
                Trapezoid(x, y - 4 * s, 0.5f, 12 * s, 8 * s));
            c.FillOutlined(heart, Rgb(0xff5d7a), Rgb(0x8a1f33), 2);
        }
        return c;
    }

    /// <summary>The gold coin of the menus' top bar, baked at the size the level draws it.</summary>
    internal static Canvas Coin(int size) => UiKit.CoinIcon(size);

    private static Canvas CoinPile()
    {
        var c = new Canvas(90, 60);
        // Coins are listed from the bottom row up, so higher ones overlap those beneath. The
        // lighter face sits 2 pixels above the dark ellipse, whose uncovered lower edge reads as
        // the coin's thickness.
        foreach (var (x, y) in new[] { (28f, 18f), (50f, 16f), (68f, 20f), (40f, 30f), (58f, 32f), (48f, 44f) })
        {
            c.Fill(Ellipse(x, y, 16, 9), Rgb(0xb8860b));
            c.Fill(Ellipse(x, y + 2, 14, 7), Rgb(0xffd54a));
        }
        return c;
    }

    /// <summary>
    /// Draws a five-pointed star that scales with its canvas, outlined in a darker shade of its own
    /// colour, so the lit and unlit stars have exactly the same shape.
    /// </summary>
    private static Canvas Star(int size, Vector4 color)
    {
        var c = new Canvas(size, size);
        var star = new Shape((x, y) =>
        {
            var dx = x - size / 2f;
            var dy = y - size / 2f;
            // Subtracting a quarter turn measures the angle from straight up, which puts one point
            // at the top.
            var a = MathF.Atan2(dy, dx) - MathF.PI / 2;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var seg = MathF.PI * 2 / 5;
            // The double remainder brings negative angles into one 72-degree sector. Then t is 1
            // on a point and 0 midway between two points, so for size 64 the edge swings between
            // 29.4 and 14.1 pixels from the centre.
            var t = MathF.Abs(((a % seg) + seg) % seg - seg / 2) / (seg / 2);
            var k = size * (0.22f + 0.24f * t);
            return r - k;
        }, new Bounds(0, 0, size, size));
        c.FillOutlined(star, color, Shade(color, 0.55f), 2.5f);
        return c;
    }

    private static Canvas Person()
    {
        var c = new Canvas(48, 48);
        c.Fill(Circle(24, 32, 9), kWhite);
        // The cut keeps the ellipse below y 19, which makes flat shoulders and leaves a 4-pixel
        // gap under the head, whose lowest point is y 23.
        c.Fill(Intersect(Ellipse(24, 8, 16, 16), (x, y) => y - 19), kWhite);
        return c;
    }

    private static Canvas HudBar()
    {
        var c = new Canvas(700, 120);
        c.Shadow(Box(350, 56, 340, 50, 30), new Vector4(0, 0, 0, 0.35f), 10);
        // The bar is drawn 6 pixels higher than its shadow, which therefore shows mainly along the
        // lower edge.
        c.FillOutlined(Box(350, 62, 338, 50, 28), (x, y) => Mix(Rgb(0x5a2f1c), Rgb(0x8a4a2a), (y - 12) / 100), Rgb(0x2e160b), 3);
        c.Fill(Box(350, 92, 320, 8, 6), new Vector4(1, 1, 1, 0.12f));
        return c;
    }

    private static Canvas HudRing()
    {
        var c = new Canvas(104, 104);
        c.Fill(Circle(52, 52, 50), Rgb(0x2e160b));
        // The light disc is 4 pixels smaller in radius than the dark one, which leaves the ring;
        // the middle is filled, not see-through.
        c.Fill(Circle(52, 52, 46), Rgb(0xfff3dc));
        return c;
    }

    // ---- customers ----

    private static readonly int[] kSkins = [0xf6cfa8, 0xe0ac7e, 0xc68a5a, 0x8d5a3b, 0xf2c299, 0xd79b6c, 0xa86c44, 0xf8d7b6, 0xe8b58a, 0x6f4530];
    /// <summary>
    /// The four colour tables are read with the same index, so entry i of each belongs to one
    /// customer. They must keep equal lengths, and ten is also the divisor CustomerPart wraps by.
    /// </summary>
    private static readonly int[] kShirts = [0x3f7fd8, 0xe0574a, 0x4caf6d, 0xf2b134, 0x8e5cc9, 0x2fb3b3, 0xe77fb0, 0x56667a, 0xff8a3d, 0x3a9f4f];
    private static readonly int[] kHairs = [0x3b2314, 0x121212, 0xb5651d, 0xe8c35a, 0x5a3620, 0x8c2b1c, 0x2a1a10, 0xd9d2c6, 0x6b3e1f, 0x1c1c1c];
    private static readonly int[] kPants = [0x2b3a55, 0x3d3d3d, 0x5a4632, 0x2b3a55, 0x45536b, 0x3b2f28, 0x2b3a55, 0x51443a, 0x36405a, 0x222831];

    /// <summary>
    /// Gives the height of the pivot as a fraction of the part's canvas. A leg hangs from its top
    /// edge and an arm from 55 pixels up its 60-pixel canvas, near the shoulder, so turning them
    /// swings the lower end. The torso, head and hair use their middle.
    /// </summary>
    private static float CustomerPivotY(string name) => name switch
    {
        var n when n.EndsWith("leg", StringComparison.Ordinal) => 1f,
        var n when n.EndsWith("arm", StringComparison.Ordinal) => 0.92f,
        var n when n.EndsWith("torso", StringComparison.Ordinal) => 0.5f,
        _ => 0.5f,
    };

    /// <summary>
    /// Draws a face piece by its fixed name, or a body part from a name such as "03_torso". It
    /// returns null when the name has no number before its first underscore or names an unknown
    /// part. Mouths share a 30x18 canvas and eyes a 50x20 one, so moods can be swapped in place.
    /// </summary>
    private static Canvas? CustomerPart(string name)
    {
        if (name == "mouth_smile")
        {
            var m = new Canvas(30, 18);
            // Keeping the ring only below y 12 leaves the bottom of a circle, which curves up at
            // the ends as a smile.
            m.Fill(Intersect(Ring(Circle(15, 16, 10), 3.5f), (x, y) => y - 12), Rgb(0x7a2a1e));
            return m;
        }
        if (name == "mouth_angry")
        {
            var m = new Canvas(30, 18);
            // The opposite cut: the circle's centre is on the lower edge and only the part above y
            // 4 stays, an arch that reads as a frown.
            m.Fill(Intersect(Ring(Circle(15, 0, 10), 3.5f), (x, y) => 4 - y), Rgb(0x7a2a1e));
            return m;
        }
        if (name == "mouth_happy")
        {
            // A wide open laugh: the lower half of a disc with the tongue in it.
            var m = new Canvas(30, 18);
            var open = Intersect(Circle(15, 15, 11), (x, y) => y - 15);
            m.Fill(open, Rgb(0x7a2a1e));
            // The tongue is a disc clipped by the mouth's own shape, so it cannot spill over the
            // lips.
            m.Fill(Intersect(open, Circle(15, 4, 6)), Rgb(0xe8707a));
            return m;
        }
        if (name == "eyes_happy")
        {
            // Eyes shut with joy: two arches.
            var e = new Canvas(50, 20);
            foreach (var cx in new[] { 14f, 36f })
                e.Fill(Intersect(Ring(Circle(cx, 7, 6), 2.4f), (x, y) => 7 - y), Rgb(0x1f1410));
            return e;
        }
        if (name == "eyes_angry")
        {
            // Smaller eyes under brows slanting down to the nose.
            var e = new Canvas(50, 20);
            e.Fill(Ellipse(14, 7, 3.6f, 4.2f), Rgb(0x1f1410));
            e.Fill(Ellipse(36, 7, 3.6f, 4.2f), Rgb(0x1f1410));
            // The brows' outer ends are at y 17 and their inner ends at 12.5, and that slope
            // toward the nose makes the look angry.
            e.Fill(Capsule(7, 17, 20, 12.5f, 2.2f), Rgb(0x1f1410));
            e.Fill(Capsule(43, 17, 30, 12.5f, 2.2f), Rgb(0x1f1410));
            return e;
        }
        if (name == "eyes")
        {
            var e = new Canvas(50, 20);
            e.Fill(Ellipse(14, 10, 4, 5.5f), Rgb(0x1f1410));
            e.Fill(Ellipse(36, 10, 4, 5.5f), Rgb(0x1f1410));
            // Both highlights are shifted one pixel right and two up from the eyes' centres, so
            // the eyes share one light direction instead of mirroring each other.
            e.Fill(Circle(15, 12, 1.4f), kWhite);
            e.Fill(Circle(37, 12, 1.4f), kWhite);
            return e;
        }
        var us = name.IndexOf('_');
        // Requires a number before the first underscore: "07_arm" gives look 7, while "_arm" and
        // "x_arm" give null.
        if (us <= 0 || !int.TryParse(name[..us], out var look))
            return null;
        // Looks count from 1 and the tables from 0, so look 1 reads entry 0 and look 10 entry 9.
        var i = (look - 1) % 10;
        var part = name[(us + 1)..];
        var skin = Rgb(kSkins[i]);
        var shirt = Rgb(kShirts[i]);
        var hair = Rgb(kHairs[i]);
        switch (part)
        {
            case "leg":
            {
                var c = new Canvas(26, 48);
                c.FillOutlined(Capsule(13, 40, 13, 12, 9), Rgb(kPants[i]), kInk, 2);
                // The shoe is drawn over the leg's lower end and set 2 pixels to the right, so the
                // feet point right unless the game mirrors the part.
                c.FillOutlined(Ellipse(15, 7, 10, 6), Rgb(0x2a1a12), kInk, 1.5f);
                return c;
            }
            case "torso":
            {
                var c = new Canvas(78, 84);
                c.FillOutlined(Trapezoid(39, 42, 34, 27, 38, 14), (x, y) => Mix(Shade(shirt, 0.82f), Shade(shirt, 1.12f), (y - 4) / 76), kInk, 2.5f);
                // A patch of skin at the collar continues the neck; it is painted over the shirt,
                // so it has to follow the shirt's fill.
                c.Fill(Box(39, 72, 9, 6, 4), skin);
                c.Fill(Capsule(39, 60, 39, 12, 1.5f), new Vector4(0, 0, 0, 0.15f));
                return c;
            }
            case "arm":
            {
                var c = new Canvas(24, 60);
                c.FillOutlined(Capsule(12, 50, 12, 16, 8), shirt, kInk, 2);
                c.FillOutlined(Circle(12, 10, 7), skin, kInk, 1.5f);
                return c;
            }
            case "head":
            {
                var c = new Canvas(80, 84);
                c.FillOutlined(Ellipse(40, 38, 32, 34), (x, y) => Mix(Shade(skin, 0.92f), Shade(skin, 1.05f), (y - 4) / 68), kInk, 2.5f);
                // The ears go on after the head so that their outlines stay complete. The face is
                // left without eyes or mouth, which are pictures of their own.
                c.FillOutlined(Ellipse(8, 38, 6, 9), skin, kInk, 2);
                c.FillOutlined(Ellipse(72, 38, 6, 9), skin, kInk, 2);
                c.Fill(Ellipse(22, 26, 6, 4), new Vector4(1f, 0.45f, 0.4f, 0.35f));
                c.Fill(Ellipse(58, 26, 6, 4), new Vector4(1f, 0.45f, 0.4f, 0.35f));
                return c;
            }
            case "hair":
            {
                var c = new Canvas(84, 60);
                // Four hair styles repeat over the looks: 0 is a plain cap (looks 1, 5, 9), 1 has
                // a wavy hairline (2, 6, 10), 2 a bun on top (3, 7) and 3 a lock down one side (4,
                // 8).
                var style = i % 4;
                // Keeps the part of the ellipse above y 16. For style 1 the sine moves that edge
                // up and down by as much as 6 pixels; for the others it is multiplied by 0 and the
                // edge stays straight.
                var cap = Intersect(Ellipse(42, 20, 36, 34), (x, y) => 16 - y + 6 * MathF.Sin(x * 0.3f) * (style == 1 ? 1 : 0));
                if (style == 2)
                    cap = Union(cap, Circle(42, 50, 10));
                if (style == 3)
                    cap = Union(cap, Capsule(10, 20, 8, -10, 7));
                c.FillOutlined(cap, (x, y) => Mix(Shade(hair, 0.85f), Shade(hair, 1.25f), y / 60f), kInk, 2.5f);
                return c;
            }
        }
        return null;
    }

    // ---- scene ----

    // The wall stands from the counter's back (y 0) to the top of the screen; the top bar covers
    // its upper 90 px, the customers its lower half between their seats (x 105, 275, 445, 615).
    private static Canvas Wall()
    {
        var c = new Canvas(720, 600);
        c.Fill(c.Whole, (x, y) => Mix(Rgb(0x2a8580), Rgb(0x3fb2a8), y / 600f));
        for (var i = 0; i < 12; i++)
            c.Fill(Box(30 + i * 60, 300, 3, 300), new Vector4(1, 1, 1, 0.05f));
        // wainscot of white tiles and the checker stripe above it
        c.Fill(Rect(0, 0, 720, 120), Rgb(0xf4efe4));
        // Every second row is shifted by half a tile, 20 pixels, as in brickwork. Nineteen tiles
        // with centres from 0 to 720 cover the width, the outermost cut by the canvas edge.
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 19; i++)
                c.Fill(Ring(Box(i * 40 + (j % 2) * 20, 15 + j * 30, 19, 14, 3), 1.5f), new Vector4(0.55f, 0.5f, 0.42f, 0.35f));
        // 24 squares of 30 pixels fill the 720-pixel width exactly, from y 120, where the tiles
        // end, to 144.
        for (var i = 0; i < 24; i++)
            c.Fill(Box(15 + i * 30, 132, 15, 12), (i % 2 == 0) ? Rgb(0x222222) : Rgb(0xfff3dc));
        c.Fill(Box(360, 146, 360, 3), Rgb(0xd8433b));
        // two windows with a street view and striped awnings
        foreach (var wx in new[] { 190f, 530f })
        {
            var glass = Box(wx, 268, 78, 80, 10);
            c.Shadow(glass.Offset(0, -6), new Vector4(0, 0, 0, 0.3f), 8);
            c.FillOutlined(glass, (x, y) => Mix(Rgb(0x8fd3ff), Rgb(0xe3f5ff), (y - 188) / 160), Rgb(0xfff3dc), 8);
            c.Fill(Ellipse(wx - 30, 318, 26, 9), new Vector4(1, 1, 1, 0.85f));
            c.Fill(Ellipse(wx + 28, 300, 18, 7), new Vector4(1, 1, 1, 0.7f));
            foreach (var (bx, bh) in new[] { (-52f, 70f), (-18f, 96f), (22f, 60f), (55f, 84f) })
                c.Fill(Rect(wx + bx - 16, 196, wx + bx + 16, 196 + bh * 0.8f), Rgb(0xb9c6d6, 0.9f));
            for (var k = -2; k <= 2; k++)
                c.Fill(Circle(wx + k * 30, 204, 20), Rgb(0x6cc24a));
            // The crossbars come after the sky, houses and bushes so that the view lies behind the
            // frame; the sill that follows hides the bushes' lower edges.
            c.Fill(Box(wx, 268, 3, 80), Rgb(0xfff3dc));
            c.Fill(Box(wx, 262, 78, 3), Rgb(0xfff3dc));
            c.FillOutlined(Box(wx, 190, 90, 7, 3), Rgb(0xe8dcc6), kInk, 2);
            // awning: scalloped red and white stripes
            for (var k = 0; k < 6; k++)
            {
                var sx = wx - 90 + 15 + k * 30;
                // A disc centred on the strip's lower edge rounds it into a scallop. Six strips of
                // 30 pixels span 180, from wx - 90 to wx + 90, the width of the trim drawn over
                // them.
                var stripe = Rect(sx - 15, 356, sx + 15, 382) | Circle(sx, 356, 15);
                c.Fill(stripe, k % 2 == 0 ? kRed : kWhite);
            }
            c.Fill(Ring(Rect(wx - 90, 370, wx + 90, 384, 4), 2), kInk);
        }
        // the menu board between the middle seats: the restaurant's dishes with their prices
        var board = Box(360, 290, 74, 104, 10);
        c.Shadow(board.Offset(0, -6), new Vector4(0, 0, 0, 0.35f), 8);
        c.FillOutlined(board, Rgb(0x2b2b2b), Rgb(0x8a4a2a), 8);
        c.Fill(Box(360, 372, 46, 9, 5), Rgb(0xffd27a));
        // The board reuses the food painters, so a change to the burger, fries or cup shows up on
        // the wall as well.
        var dishes = new[] { Burger(true, false), Fries(Rgb(0xf6c445), true), Cup(true) };
        for (var k = 0; k < 3; k++)
        {
            var y = 334 - k * 58;
            var dish = dishes[k];
            // Scales each dish to 46 pixels high whatever its canvas, so the 100-pixel burger is
            // drawn at 0.46. Rows are 58 pixels apart, which leaves 12 between dishes, and the
            // position passed to Draw centres the dish on x 322 and on its row.
            var scale = 46f / dish.Height;
            c.Draw(dish, 322 - dish.Width * scale / 2, y - 23, scale);
            for (var d = 0; d < 3; d++)
                c.Fill(Circle(366 + d * 9, y, 2.2f), new Vector4(1, 1, 1, 0.6f));
            c.Fill(Capsule(396, y, 414, y, 3), Rgb(0xffd27a));
        }
        // a shelf along the top with jars, cups and plants
        c.FillOutlined(Box(360, 414, 350, 6, 2), Rgb(0x9a6a42), kInk, 2);
        // The second value picks the thing on the shelf: 0 a jar with a red lid, 1 a cup with a
        // red band, and anything else a potted plant.
        foreach (var (x, kind) in new[] { (40f, 0), (80f, 1), (120f, 2), (190f, 0), (235f, 1), (300f, 2), (420f, 0), (485f, 1), (530f, 2), (600f, 0), (640f, 1), (680f, 0) })
        {
            if (kind == 0)
            {
                c.FillOutlined(Box(x, 436, 13, 16, 4), Rgb(0xf2a93b, 0.9f), kInk, 2);
                c.Fill(Box(x, 455, 11, 4, 2), kRed);
            }
            else if (kind == 1)
            {
                c.FillOutlined(Trapezoid(x, 432, 10, 13, 12, 2), kWhite, kInk, 2);
                c.Fill(Box(x, 432, 11, 3), kRed);
            }
            else
            {
                c.FillOutlined(Trapezoid(x, 430, 10, 13, 10, 2), Rgb(0xc0643a), kInk, 2);
                // Three leaves fan out round the pot's top: the angles place the outer two about 7
                // pixels to either side and slightly lower than the middle one.
                foreach (var a in new[] { -0.6f, 0f, 0.6f })
                    c.FillOutlined(Ellipse(x + 12 * MathF.Sin(a), 452 + 6 * MathF.Cos(a), 6, 11), kLettuce, kInk, 1.5f);
            }
        }
        return c;
    }

    private static Canvas Floor()
    {
        var c = new Canvas(720, 760);
        c.Fill(c.Whole, (x, y) => Mix(Rgb(0xd9cbb4), Rgb(0xeadfcb), y / 760f));
        // Twelve columns of 60 fill the width. Thirteen rows make 780 pixels on a 760-pixel
        // canvas, so the top row is cut; twelve would leave a strip without checks.
        for (var i = 0; i < 12; i++)
            for (var j = 0; j < 13; j++)
                if ((i + j) % 2 == 0)
                    c.Fill(Box(30 + i * 60, 30 + j * 60, 30, 30), new Vector4(0.55f, 0.45f, 0.35f, 0.18f));
        // A dark band over the top 40 pixels shades the floor's far edge.
        c.Fill(Box(360, 740, 360, 20), new Vector4(0, 0, 0, 0.2f));
        return c;
    }

    private static Canvas CounterBack()
    {
        var c = new Canvas(720, 80);
        c.Fill(Box(360, 40, 360, 40), (x, y) => Mix(Rgb(0xb7bfc6), Rgb(0xe8edf1), y / 80f));
        // A white strip along the top 8 pixels makes the counter's edge catch the light.
        c.Fill(Box(360, 76, 360, 4), Rgb(0xffffff));
        return c;
    }

    private static Canvas Worktop()
    {
        var c = new Canvas(720, 150);
        c.Shadow(Box(360, 40, 356, 40, 8), new Vector4(0, 0, 0, 0.25f), 10);
        // The steel covers y 2 to 118 of a 150-pixel canvas; the space above stays transparent,
        // which matters when the picture is placed by its centre.
        c.Fill(Box(360, 60, 356, 58, 10), (x, y) => Mix(Rgb(0x8b949c), Rgb(0xcfd6dc), y / 120f));
        c.Fill(Box(360, 114, 356, 6, 4), Rgb(0xeef2f5));
        c.Fill(Box(360, 6, 356, 4, 2), Rgb(0x5d656c));
        for (var i = 0; i < 9; i++)
            c.Fill(Capsule(20 + i * 85, 30, 60 + i * 85, 100, 1.2f), new Vector4(1, 1, 1, 0.1f));
        return c;
    }

    private static Canvas Hood()
    {
        var c = new Canvas(720, 170);
        c.Fill(Box(360, 85, 360, 85), (x, y) => Mix(Rgb(0xe9e2d4), Rgb(0xf7f1e6), y / 170f));
        // Twelve by three tiles with a 60 by 56 pitch cover the whole canvas; only the joints are
        // drawn, as faint rings over the gradient.
        for (var i = 0; i < 12; i++)
            for (var j = 0; j < 3; j++)
                c.Fill(Ring(Box(30 + i * 60, 28 + j * 56, 29, 27, 3), 2), new Vector4(0.6f, 0.55f, 0.48f, 0.35f));
        foreach (var (x, w) in new[] { (120f, 70f), (600f, 54f) })
        {
            c.Fill(Capsule(x - w, 120, x + w, 120, 4), Rgb(0x6d5a4e));
            // Three items hang from each rail at a spacing tied to its half width: 42 pixels on
            // the wider rail and 32.4 on the narrower.
            for (var k = -1; k <= 1; k++)
                c.FillOutlined(Box(x + k * w * 0.6f, 100, 12, 16, 4), Rgb(0xb7bfc6), kInk, 2);
        }
        c.FillOutlined(Box(360, 110, 80, 30, 10), Rgb(0x2f8f8a), kInk, 3);
        c.Fill(Box(360, 110, 56, 6, 3), Rgb(0xfff3dc));
        return c;
    }

    private static Canvas CounterFront()
    {
        var c = new Canvas(720, 120);
        c.Fill(Box(360, 52, 360, 52), (x, y) => Mix(Rgb(0xa8302a), Rgb(0xd8433b), y / 110f));
        // The steel edge starts at y 98, below the red front's top at 104, so it must be painted
        // second to cover the join.
        c.Fill(Box(360, 108, 360, 10), (x, y) => Mix(Rgb(0x9aa3ab), Rgb(0xf0f4f7), (y - 98) / 20));
        c.Fill(Box(360, 4, 360, 4), Rgb(0x6b1a16));
        for (var i = 0; i < 8; i++)
            c.Fill(Capsule(45 + i * 90, 30, 45 + i * 90, 80, 3), new Vector4(1, 1, 1, 0.12f));
        return c;
    }
}
