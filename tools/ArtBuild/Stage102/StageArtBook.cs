/*
 * Picks a kind of picture from an item's words, gives it a colour and paints it on a new canvas.
 * Choose, Tint and Palette turn words, a table type and a seed into an ArtKind and an Rgba; Draw
 * then dispatches on the kind to a helper, while the running, stand-by and large scene images have
 * their own entry points. Shapes are painted back to front, so the order of fills decides what
 * covers what. The only shared state is read-only tables and colours, so the public methods can be
 * called in any order.
 */
using System.Numerics;

namespace Zov.Art.Build.Stage102;

/// <summary>A colour with straight alpha, 0..1 per channel; Shade lightens (f &gt; 0) or darkens (f &lt; 0).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Reads the value as 0xRRGGBB and ignores bits above the low 24, so opacity must come through
    /// the second argument. Hex(0xB8C4CC) gives R = 184 / 255, about 0.72, with alpha 1.
    /// </summary>
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, a);

    /// <summary>
    /// A positive f moves each channel that share of the way to 1, a negative f scales it toward 0,
    /// and alpha stays as it was. A channel of 0.5 becomes 0.6 at f = 0.2 and 0.4 at f = -0.2.
    /// Nothing is clamped, so f has to stay within -1..1 to keep the channels in range.
    /// </summary>
    public Rgba Shade(float f) => f >= 0
        ? new(R + (1 - R) * f, G + (1 - G) * f, B + (1 - B) * f, A)
        : new(R * (1 + f), G * (1 + f), B * (1 + f), A);

    /// <summary>
    /// Replaces the alpha instead of multiplying it, so the colour's former opacity is lost.
    /// </summary>
    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Blends alpha along with the colour channels and does not clamp t; Vertical clamps before
    /// calling, and another caller would have to do the same.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Keeps the alpha straight, with no premultiplying. Steam's paint function depends on this
    /// conversion for its explicit cast.
    /// </summary>
    public static implicit operator Vector4(Rgba c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>What a picture shows; chosen from the words in an item's key.</summary>
public enum ArtKind
{
    /// <summary>
    /// The first six are the machine kinds that IsMachine accepts and DrawMachine paints. Crate
    /// belongs to none of the three groups tested by IsMachine, IsContainer and IsDish.
    /// </summary>
    Machine, Grill, Fryer, Dispenser, Oven, Board, Crate,
    Bun, Patty, Lettuce, Tomato, Cheese, Egg, Fish, Rice, Noodle, Potato, Fruit, Dough, Sausage, Ingredient,
    /// <summary>
    /// Belongs to no group either, which lets Choose give it to an ingredient, while a dish with
    /// the same word gets DumplingPlate.
    /// </summary>
    Dumpling,
    Burger, Fries, Drink, HotDog, NoodleBowl, Sushi, Cake, Pizza, DumplingPlate, Dish,
    Plate, Tray, Cup, Bowl, Pot, Steamer, Counter,
}

/// <summary>The pictures of a stage package, drawn by code: flat shapes with a soft outline and light.</summary>
public static class ArtBook
{
    /// <summary>
    /// Order matters, because Choose takes the first entry whose word occurs anywhere in the key
    /// and whose kind suits the type. "rice" has to stand before "ice", which it contains, or rice
    /// would be drawn as fruit. A word may appear twice with different kinds: "steamer" gives a
    /// container its Steamer, and a machine goes on to the later entry and gets Grill. Words must
    /// be lower case, since the key is lowered before the comparison.
    /// </summary>
    private static readonly (string word, ArtKind kind)[] sWords =
    {
        ("burger", ArtKind.Burger), ("hamburger", ArtKind.Burger), ("sandwich", ArtKind.Burger),
        ("fries", ArtKind.Fries), ("chips", ArtKind.Fries),
        ("hotdog", ArtKind.HotDog), ("hot_dog", ArtKind.HotDog),
        ("dumpling", ArtKind.DumplingPlate), ("dumpling", ArtKind.Dumpling),
        ("pot", ArtKind.Pot), ("steamer", ArtKind.Steamer), ("counter", ArtKind.Counter),
        ("sushi", ArtKind.Sushi), ("roll", ArtKind.Sushi), ("cake", ArtKind.Cake), ("pizza", ArtKind.Pizza),
        ("ramen", ArtKind.NoodleBowl), ("soup", ArtKind.NoodleBowl),
        ("juice", ArtKind.Drink), ("soda", ArtKind.Drink), ("cola", ArtKind.Drink), ("coffee", ArtKind.Drink),
        ("tea", ArtKind.Drink), ("milk", ArtKind.Drink), ("drink", ArtKind.Drink), ("shake", ArtKind.Drink), ("lemonade", ArtKind.Drink),
        ("grill", ArtKind.Grill), ("stove", ArtKind.Grill), ("pan", ArtKind.Grill), ("griddle", ArtKind.Grill), ("steamer", ArtKind.Grill),
        ("fryer", ArtKind.Fryer), ("oven", ArtKind.Oven), ("toaster", ArtKind.Oven),
        ("dispenser", ArtKind.Dispenser), ("machine", ArtKind.Dispenser), ("maker", ArtKind.Dispenser), ("tap", ArtKind.Dispenser),
        ("board", ArtKind.Board), ("cutting", ArtKind.Board), ("box", ArtKind.Board), ("basket", ArtKind.Board), ("fridge", ArtKind.Machine),
        ("plate", ArtKind.Plate), ("dish_plate", ArtKind.Plate), ("tray", ArtKind.Tray), ("cup", ArtKind.Cup), ("glass", ArtKind.Cup), ("bowl", ArtKind.Bowl),
        ("bun", ArtKind.Bun), ("bread", ArtKind.Bun), ("toast", ArtKind.Bun),
        ("patty", ArtKind.Patty), ("beef", ArtKind.Patty), ("meat", ArtKind.Patty), ("steak", ArtKind.Patty), ("chicken", ArtKind.Patty),
        ("sausage", ArtKind.Sausage), ("lettuce", ArtKind.Lettuce), ("salad", ArtKind.Lettuce), ("veg", ArtKind.Lettuce), ("cabbage", ArtKind.Lettuce),
        ("tomato", ArtKind.Tomato), ("cheese", ArtKind.Cheese), ("egg", ArtKind.Egg),
        ("fish", ArtKind.Fish), ("salmon", ArtKind.Fish), ("tuna", ArtKind.Fish), ("shrimp", ArtKind.Fish),
        ("rice", ArtKind.Rice), ("noodle", ArtKind.Noodle), ("pasta", ArtKind.Noodle),
        ("potato", ArtKind.Potato), ("dough", ArtKind.Dough), ("flour", ArtKind.Dough),
        ("apple", ArtKind.Fruit), ("orange", ArtKind.Fruit), ("lemon", ArtKind.Fruit), ("berry", ArtKind.Fruit), ("fruit", ArtKind.Fruit), ("ice", ArtKind.Fruit),
    };

    /// <summary>The kind for a key: its words first, then the table type (1 machine, 2 ingredient, 3 dish, 4 container).</summary>
    public static ArtKind Choose(string words, int makeType)
    {
        // Lowering with the invariant culture keeps the match the same on machines with different
        // language settings.
        var lower = words.ToLowerInvariant();
        foreach (var (word, kind) in sWords)
        {
            // This is a substring test, not a whole-word test, so short words also hit inside
            // longer ones; the type checks below reject many of those hits and the search goes on.
            if (!lower.Contains(word)) continue;
            if (makeType == 1 && !IsMachine(kind)) continue;
            if (makeType == 4 && !IsContainer(kind)) continue;
            // Pot, Steamer and Counter are refused by name because "pot" also matches "potato":
            // for an ingredient that hit is skipped and the later "potato" entry yields Potato.
            // The other containers, such as Cup or Bowl, remain possible for an ingredient.
            if (makeType == 2 && (IsMachine(kind) || IsDish(kind) || kind is ArtKind.Pot or ArtKind.Steamer or ArtKind.Counter)) continue;
            // && binds tighter than ||, so the last part reads as "neither a dish nor Dumpling".
            // In effect a dish key can only get a kind from IsDish, or Dumpling.
            if (makeType == 3 && (IsMachine(kind) || IsContainer(kind) || !IsDish(kind) && kind != ArtKind.Dumpling)) continue;
            return kind;
        }
        // Reached when no word matched or every match was refused for the type. Type 4 and unknown
        // types share the Plate result; for unknown types none of the checks above apply, so their
        // first matching word wins.
        return makeType switch
        {
            1 => ArtKind.Machine,
            2 => ArtKind.Ingredient,
            3 => ArtKind.Dish,
            _ => ArtKind.Plate,
        };
    }

    /// <summary>
    /// Must agree with the cases that Draw sends to DrawMachine; a new machine kind has to be added
    /// in both places, or Choose will refuse it for machine keys.
    /// </summary>
    public static bool IsMachine(ArtKind k) => k is ArtKind.Machine or ArtKind.Grill or ArtKind.Fryer or ArtKind.Dispenser or ArtKind.Oven or ArtKind.Board;
    /// <summary>
    /// Besides tableware this takes in Pot, Steamer and Counter, so those kinds are open to type 4
    /// keys and refused for type 1.
    /// </summary>
    public static bool IsContainer(ArtKind k) => k is ArtKind.Plate or ArtKind.Tray or ArtKind.Cup or ArtKind.Bowl or ArtKind.Pot or ArtKind.Steamer or ArtKind.Counter;
    /// <summary>
    /// Lists finished food only. Choose uses it both to admit kinds for dishes and to keep them
    /// away from ingredients, so a new dish kind left out here would never be chosen for a dish.
    /// </summary>
    public static bool IsDish(ArtKind k) => k is ArtKind.Burger or ArtKind.Fries or ArtKind.Drink or ArtKind.HotDog or ArtKind.NoodleBowl
        or ArtKind.Sushi or ArtKind.Cake or ArtKind.Pizza or ArtKind.DumplingPlate or ArtKind.Dish;

    /// <summary>A colour that suits the words (tea is amber, matcha green), else one by seed.</summary>
    public static Rgba Tint(string words, int seed)
    {
        // The tests run in order and the first hit decides, so "milk_tea" is amber, not cream.
        // Keys with none of these words take their colour from Palette, where the seed alone
        // counts.
        var lower = words.ToLowerInvariant();
        if (lower.Contains("tea")) return Rgba.Hex(0xC8792A);
        if (lower.Contains("cola")) return Rgba.Hex(0x5A2E1A);
        if (lower.Contains("juice") || lower.Contains("orange")) return Rgba.Hex(0xF39C12);
        if (lower.Contains("milk")) return Rgba.Hex(0xF5F1E6);
        if (lower.Contains("noodle") || lower.Contains("soup")) return Rgba.Hex(0xD9533C);
        return Palette(seed);
    }

    /// <summary>A pleasant colour picked by a seed (the same seed, the same colour).</summary>
    public static Rgba Palette(int seed)
    {
        // Adding or removing a colour changes the modulus below and so can recolour existing
        // seeds. The four-bit hash can reach at most sixteen entries.
        uint[] colours = { 0xE4572E, 0x4E9F3D, 0x2E86AB, 0xF2A541, 0x9B5DE5, 0xF15BB5, 0x00A6A6, 0xC05746, 0x6A994E, 0x3D5A80 };
        // Multiplies the seed by a large odd constant, lets the product wrap at 32 bits and keeps
        // the top four bits, so neighbouring seeds land far apart. Seed 0 gives 0, seed 1 gives 9
        // and seed 2 gives 3. Values 10 to 15 fold back onto the first six colours, which
        // therefore come up more often. The cast to uint lets negative seeds work as well.
        return Rgba.Hex(colours[(int)((uint)seed * 2654435761u >> 28) % colours.Length]);
    }

    /// <summary>
    /// Slightly transparent, so an outline takes on a little of what was painted beneath it.
    /// </summary>
    private static readonly Rgba sOutline = Rgba.Hex(0x3B2A20, 0.85f);
    private static readonly Rgba sSteel = Rgba.Hex(0xB8C4CC);
    private static readonly Rgba sDark = Rgba.Hex(0x2F3437);
    private static readonly Rgba sWhite = Rgba.Hex(0xFAF7F0);

    /// <summary>From <paramref name="top"/> at y0 down to <paramref name="bottom"/> at y1 (y down).</summary>
    private static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        (_, y) => Rgba.Lerp(top, bottom, Math.Clamp((y - y0) / MathF.Max(y1 - y0, 1), 0, 1));

    /// <summary>A ring of half width <paramref name="halfWidth"/> around a circle.</summary>
    private static Shape RingAt(float cx, float cy, float r, float halfWidth) => Shape.Circle(cx, cy, r).Ring(2 * halfWidth);

    /// <summary>
    /// The outline is a full shape painted first, and the smaller inner shape then covers all but
    /// its rim. Swapping the fills would hide the colour. With a translucent colour the outline
    /// shows through the middle too. The gradient runs from 20% lighter at top to 20% darker at
    /// bottom, which reads as light from above.
    /// </summary>
    private static void Layered(Canvas r, Shape outer, Shape inner, Rgba colour, float top, float bottom)
    {
        r.Fill(outer, sOutline);
        r.Fill(inner, Vertical(colour.Shade(0.2f), colour.Shade(-0.2f), top, bottom));
    }

    /// <summary>
    /// The line width is added to both radii in pixels, so the rim stays equally thick whatever the
    /// size, and the painted area reaches that much beyond rx and ry.
    /// </summary>
    private static void Ell(Canvas r, float cx, float cy, float rx, float ry, Rgba c, float line = 3f) =>
        Layered(r, Shape.Ellipse(cx, cy, rx + line, ry + line), Shape.Ellipse(cx, cy, rx, ry), c, cy - ry, cy + ry);

    /// <summary>
    /// hw and hh are half sizes measured from the centre. The corner radius grows with the outline
    /// so that the rim keeps its width around the corners.
    /// </summary>
    private static void Box(Canvas r, float cx, float cy, float hw, float hh, float rad, Rgba c, float line = 3f) =>
        Layered(r, Shape.Box(cx, cy, hw + line, hh + line, rad + line), Shape.Box(cx, cy, hw, hh, rad), c, cy - hh, cy + hh);

    /// <summary>
    /// A highlight of 35% white; it has to be painted after the body it lies on.
    /// </summary>
    private static void Gloss(Canvas r, float cx, float cy, float rx, float ry) =>
        r.Fill(Shape.Ellipse(cx, cy, rx, ry), Rgba.Hex(0xFFFFFF, 0.35f));

    /// <summary>Draws one picture of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static Canvas Draw(ArtKind kind, int w, int h, int seed, int level = 1, bool burnt = false, bool running = false,
        ArtKind content = ArtKind.Ingredient, Rgba? tint = null)
    {
        // With y pointing down, a larger y is lower in the picture; every offset in the helpers
        // counts on that.
        var r = new Canvas(w, h, yDown: true);
        // s is half the shorter side. Foods and tableware are sized by it and keep their
        // proportions, while machines, crates, pots and counters stretch with w and h. For 128 ×
        // 96 the centre is (64, 48) and s is 48.
        float cx = w / 2f, cy = h / 2f, s = MathF.Min(w, h) / 2f;
        // A given tint wins over the seed's colour. Kinds with fixed colours, such as Tomato or
        // Pot, ignore the accent altogether.
        var accent = tint ?? Palette(seed);
        // Levels outside 1..3 are pulled into range, since the helpers place dials, goods, flames
        // and tiers by counts that fit those three levels.
        var lv = Math.Clamp(level, 1, 3);
        switch (kind)
        {
            case ArtKind.Grill:
            case ArtKind.Fryer:
            case ArtKind.Oven:
            case ArtKind.Dispenser:
            case ArtKind.Machine:
            case ArtKind.Board:
                DrawMachine(r, kind, cx, cy, w, h, accent, lv, running);
                break;
            case ArtKind.Crate:
                // The goods are drawn by calling Draw again for the content kind, so this case
                // nests.
                DrawCrate(r, cx, cy, w, h, content, seed, lv);
                break;
            case ArtKind.Pot:
                DrawPot(r, cx, cy, w, h, lv);
                break;
            case ArtKind.Steamer:
                DrawSteamer(r, cx, cy, w, h, lv);
                break;
            case ArtKind.Counter:
                Box(r, cx, cy + h * 0.12f, w * 0.47f, h * 0.3f, 14, Rgba.Hex(0xB98A5E));
                Box(r, cx, cy - h * 0.02f, w * 0.45f, h * 0.12f, 10, Rgba.Hex(0xE9E4DA), 2f);
                // i runs from 1 to 3, which puts the seams at -0.225, 0 and +0.225 of the width
                // from the centre.
                for (var i = 1; i < 4; i++)
                    r.Fill(Shape.Capsule(cx - w * 0.45f + i * w * 0.225f, cy + h * 0.18f, cx - w * 0.45f + i * w * 0.225f, cy + h * 0.38f, 1.5f), Rgba.Hex(0x6E4A2E, 0.5f));
                break;
            case ArtKind.Plate: Plate(r, cx, cy + s * 0.25f, s * 0.92f, s * 0.42f); break;
            case ArtKind.Tray:
                Box(r, cx, cy + s * 0.2f, s * 0.9f, s * 0.42f, s * 0.12f, Rgba.Hex(0xC98B52));
                Box(r, cx, cy + s * 0.2f, s * 0.72f, s * 0.28f, s * 0.08f, Rgba.Hex(0xE0A96D), 1.5f);
                break;
            case ArtKind.Cup: Cup(r, cx, cy, s, sWhite, 0f); break;
            case ArtKind.Bowl: Bowl(r, cx, cy, s, accent, null); break;
            // Takes every food kind, and Ingredient too, which DrawFood paints in its own default
            // branch.
            default:
                DrawFood(r, kind, cx, cy, s, accent, seed, content);
                break;
        }
        // Must come last, because it chars what is already on the canvas and lays smoke over it.
        if (burnt) Burn(r, cx, cy, s);
        return r;
    }

    /// <summary>
    /// Places parts as fractions of hw and hh, the half size of the machine, while feet, lamp and
    /// line widths are fixed in pixels. The common cabinet is painted first and the detail of the
    /// kind goes on top of it.
    /// </summary>
    private static void DrawMachine(Canvas r, ArtKind kind, float cx, float cy, int w, int h, Rgba accent, int lv, bool running)
    {
        var hw = w * 0.44f;
        var hh = h * 0.40f;
        // The accent is 8% darker at level 1, unchanged at level 2 and 10% lighter at level 3. A
        // board is plain wood whatever its accent or level.
        var body = kind == ArtKind.Board ? Rgba.Hex(0xB7804C) : accent.Shade(lv == 3 ? 0.1f : lv == 2 ? 0f : -0.08f);
        if (kind == ArtKind.Board)
        {
            Box(r, cx, cy + hh * 0.2f, hw, hh * 0.7f, 14, body);
            for (var i = -2; i <= 2; i++)
                r.Fill(Shape.Capsule(cx - hw * 0.85f, cy + hh * 0.2f + i * hh * 0.22f, cx + hw * 0.85f, cy + hh * 0.2f + i * hh * 0.22f, 1.2f), body.Shade(-0.2f).WithAlpha(0.6f));
            // Leaves before the cabinet, the dials and the running light, so lv and running have
            // no effect on a board.
            return;
        }
        // Cabinet with feet and a steel top.
        r.Fill(Shape.Box(cx - hw * 0.7f, cy + hh + 4, 8, 8, 3), sDark);
        r.Fill(Shape.Box(cx + hw * 0.7f, cy + hh + 4, 8, 8, 3), sDark);
        Box(r, cx, cy + hh * 0.12f, hw, hh * 0.88f, 16, body);
        Box(r, cx, cy - hh * 0.72f, hw * 1.02f, hh * 0.16f, 8, sSteel, 2.5f);
        // Front panel with dials (one more per level).
        Box(r, cx, cy + hh * 0.45f, hw * 0.8f, hh * 0.32f, 10, body.Shade(-0.25f), 2f);
        // Dials fill from the left at -0.5, 0 and +0.5 of hw. The panel ends at 0.8, so a fourth
        // dial, at 1.0, would fall off it; that is one reason the level is capped at 3.
        for (var i = 0; i < lv; i++)
        {
            var dx = cx - hw * 0.5f + i * hw * 0.5f;
            r.Fill(Shape.Circle(dx, cy + hh * 0.45f, hh * 0.12f + 2), sOutline);
            r.Fill(Shape.Circle(dx, cy + hh * 0.45f, hh * 0.12f), sSteel);
            r.Fill(Shape.Capsule(dx, cy + hh * 0.45f, dx + hh * 0.07f, cy + hh * 0.38f, 2f), sDark);
        }
        switch (kind)
        {
            case ArtKind.Grill:
                Box(r, cx, cy - hh * 0.4f, hw * 0.92f, hh * 0.2f, 8, sDark, 2f);
                // Seven bars reach ±0.72 of hw, inside the dark plate's 0.92, and end a little
                // short of its upper and lower edges.
                for (var i = -3; i <= 3; i++)
                    r.Fill(Shape.Capsule(cx + i * hw * 0.24f, cy - hh * 0.55f, cx + i * hw * 0.24f, cy - hh * 0.25f, 2f), Rgba.Hex(0x666E73));
                break;
            case ArtKind.Fryer:
                Box(r, cx, cy - hh * 0.42f, hw * 0.86f, hh * 0.2f, 10, Rgba.Hex(0xE8B645), 2f);
                r.Fill(Shape.Capsule(cx - hw * 0.6f, cy - hh * 0.9f, cx - hw * 0.6f, cy - hh * 0.5f, 3f), sDark);
                r.Fill(Shape.Capsule(cx + hw * 0.6f, cy - hh * 0.9f, cx + hw * 0.6f, cy - hh * 0.5f, 3f), sDark);
                break;
            case ArtKind.Oven:
                Box(r, cx, cy - hh * 0.15f, hw * 0.8f, hh * 0.42f, 12, sDark, 2f);
                // The pane is partly transparent, so the dark door below it deepens the glow.
                Box(r, cx, cy - hh * 0.15f, hw * 0.65f, hh * 0.3f, 10, Rgba.Hex(0xF3A64B, 0.8f), 1.5f);
                break;
            case ArtKind.Dispenser:
                Box(r, cx, cy - hh * 0.2f, hw * 0.7f, hh * 0.5f, 14, Rgba.Hex(0xDDEFF7, 0.9f), 2f);
                // The liquid is a lighter accent with some transparency, so a tint passed to Draw
                // shows up as the drink in the tank.
                r.Fill(Shape.Box(cx, cy - hh * 0.12f, hw * 0.55f, hh * 0.32f, 10), accent.Shade(0.3f).WithAlpha(0.8f));
                Gloss(r, cx - hw * 0.35f, cy - hh * 0.45f, hw * 0.1f, hh * 0.15f);
                break;
            default:
                Box(r, cx, cy - hh * 0.2f, hw * 0.8f, hh * 0.35f, 12, body.Shade(0.35f), 2f);
                break;
        }
        // Running light (machines whose slots work carry a lamp per slot instead).
        if (running)
        {
            // Sits at 0.88 of hh, between the front panel's lower edge at 0.77 and the cabinet's
            // bottom at 1.0.
            r.Fill(Shape.Circle(cx + hw * 0.78f, cy + hh * 0.88f, 6), sOutline);
            r.Fill(Shape.Circle(cx + hw * 0.78f, cy + hh * 0.88f, 4.5f), Rgba.Hex(0x7CFC6A));
        }
    }

    /// <summary>
    /// Paints the goods first and the crate over them. The content is drawn once at a little over
    /// half the crate's height and stamped several times. That inner Draw leaves its own content at
    /// the default, so even a crate of crates stops after one more step.
    /// </summary>
    private static void DrawCrate(Canvas r, float cx, float cy, int w, int h, ArtKind content, int seed, int lv)
    {
        var wood = Rgba.Hex(0xC98B52);
        // Goods peeking out of the crate.
        var item = Draw(content, (int)(h * 0.55f), (int)(h * 0.55f), seed);
        // Gives 3, 4 or 5 goods for levels 1 to 3.
        var n = 2 + lv;
        for (var i = 0; i < n; i++)
        {
            // Spreads the goods evenly from -0.32 to +0.32 of the width, then shifts by half an
            // item because the stamp is placed by its left edge. With three goods the centres are
            // at -0.32w, 0 and +0.32w. Max keeps the divisor at 1 or more.
            var x = (int)(cx - w * 0.32f + i * (w * 0.64f / Math.Max(n - 1, 1)) - item.Width / 2f);
            r.Draw(item, x, (int)(cy - h * 0.42f + (i % 2) * h * 0.06f));
        }
        // Covers the lower part of the goods: they reach down to about 0.13h below the centre and
        // the crate begins 0.07h above it, so just their tops peek out.
        Box(r, cx, cy + h * 0.2f, w * 0.45f, h * 0.27f, 10, wood);
        r.Fill(Shape.Capsule(cx - w * 0.42f, cy + h * 0.2f, cx + w * 0.42f, cy + h * 0.2f, 2f), wood.Shade(-0.35f));
        r.Fill(Shape.Capsule(cx - w * 0.3f, cy, cx - w * 0.3f, cy + h * 0.44f, 2f), wood.Shade(-0.3f));
        r.Fill(Shape.Capsule(cx + w * 0.3f, cy, cx + w * 0.3f, cy + h * 0.44f, 2f), wood.Shade(-0.3f));
    }

    private static void DrawPot(Canvas r, float cx, float cy, int w, int h, int lv)
    {
        // Burner, then a steel pot with handles and water.
        Box(r, cx, cy + h * 0.4f, w * 0.46f, h * 0.08f, 6, sDark, 2f);
        // There is one flame more than there are gaps: level 1 puts three across 0.6 of the width,
        // level 3 puts five across the same span.
        for (var i = 0; i < 2 + lv; i++)
            r.Fill(Shape.Circle(cx - w * 0.3f + i * (w * 0.6f / (1 + lv)), cy + h * 0.4f, 3), Rgba.Hex(0xFF8C1A));
        // The handles start at 0.38w and the body, painted after them, reaches 0.4w, so their
        // inner ends disappear behind it.
        r.Fill(Shape.Capsule(cx - w * 0.47f, cy - h * 0.05f, cx - w * 0.38f, cy - h * 0.05f, 7), sOutline);
        r.Fill(Shape.Capsule(cx + w * 0.38f, cy - h * 0.05f, cx + w * 0.47f, cy - h * 0.05f, 7), sOutline);
        Box(r, cx, cy + h * 0.05f, w * 0.4f, h * 0.3f, 14, sSteel);
        // Centred exactly on the body's top edge (0.05h - 0.3h = -0.25h), so that the flat box
        // reads as a round pot seen from slightly above.
        Ell(r, cx, cy - h * 0.25f, w * 0.4f, h * 0.09f, Rgba.Hex(0x8FA3AD), 2f);
        r.Fill(Shape.Ellipse(cx, cy - h * 0.25f, w * 0.34f, h * 0.06f), Rgba.Hex(0x7EC8E3));
        Gloss(r, cx - w * 0.25f, cy + h * 0.02f, w * 0.04f, h * 0.18f);
    }

    private static void DrawSteamer(Canvas r, float cx, float cy, int w, int h, int lv)
    {
        var bamboo = Rgba.Hex(0xD9B26F);
        Box(r, cx, cy + h * 0.4f, w * 0.46f, h * 0.08f, 6, sDark, 2f);
        // One basket per level, each 0.16h above the last. Baskets are 0.2h tall, so each new one
        // overlaps the one below and must be painted after it.
        for (var i = 0; i < lv; i++)
            Box(r, cx, cy + h * (0.22f - i * 0.16f), w * 0.42f, h * 0.1f, 10, bamboo.Shade(-0.05f * i), 2.5f);
        // The lid climbs by the same 0.16h per level as the stack: its centre is 0.05h above the
        // middle at level 1 and 0.37h at level 3. A fourth level would put it at 0.53h, outside
        // the picture.
        Ell(r, cx, cy - h * (0.05f + (lv - 1) * 0.16f), w * 0.42f, h * 0.1f, bamboo.Shade(0.15f), 2.5f);
        for (var i = -2; i <= 2; i++)
            r.Fill(Shape.Capsule(cx + i * w * 0.15f, cy + h * 0.14f, cx + i * w * 0.15f, cy + h * 0.3f, 1.5f), bamboo.Shade(-0.35f));
    }

    /// <summary>
    /// A slot at work, <paramref name="slotRow"/> and <paramref name="lampRow"/> pixels from the top:
    /// heat and flames under a grill, boiling bubbles in a pot or fryer, a pour from a dispenser,
    /// steam rising over cooking food, and the slot's lamp lit.
    /// </summary>
    public static Canvas DrawRunning(ArtKind kind, int w, int h, float slotRow, float lampRow)
    {
        // Paints just the effects, not the machine, on a canvas of its own. Most offsets are
        // pixels from slotRow or lampRow, so the two rows must match the machine picture this is
        // shown with.
        var r = new Canvas(w, h, yDown: true);
        var cx = w / 2f;
        // Stays true for everything that heats food and decides whether steam is added at the end.
        var cooks = true;
        switch (kind)
        {
            case ArtKind.Pot:
            case ArtKind.Steamer:
                // The burner lit under the pot; a pot's water boils at the slot, a steamer only steams.
                r.Glow(Shape.Ellipse(cx, lampRow - 14, w * 0.36f, 6), Rgba.Hex(0xFF7A1A, 0.8f), 10);
                // Flames hang from lampRow, as the burner sits by the lamp, while bubbles and
                // steam follow slotRow.
                for (var i = -2; i <= 2; i++)
                    r.Fill(Shape.Ellipse(cx + i * 11, lampRow - 16, 4, 7), Rgba.Hex(0xFFB03A, 0.9f));
                if (kind == ArtKind.Pot)
                    Bubbles(r, cx, slotRow + 4, w * 0.34f, Rgba.Hex(0xE8F6FF, 0.85f), Rgba.Hex(0x4A8CA8, 0.9f));
                break;
            case ArtKind.Fryer:
                r.Glow(Shape.Ellipse(cx, slotRow + 10, w * 0.38f, 8), Rgba.Hex(0xFFD23A, 0.6f), 12);
                Bubbles(r, cx, slotRow + 8, w * 0.36f, Rgba.Hex(0xFFF6D8, 0.7f), Rgba.Hex(0x9A6A10, 0.9f));
                break;
            case ArtKind.Dispenser:
            case ArtKind.Cup:
                // A pour is not cooking, so steam is left out.
                cooks = false;
                // The stream begins 58 pixels above the slot, plus its 4.5 pixel radius, so a
                // slotRow under about 63 would cut off its top.
                r.Fill(Shape.Capsule(cx, slotRow - 58, cx, slotRow - 6, 4.5f), Rgba.Hex(0x8A4A1E, 0.95f));
                r.Fill(Shape.Capsule(cx - 1.5f, slotRow - 54, cx - 1.5f, slotRow - 10, 1.3f), Rgba.Hex(0xF0B070, 0.8f));
                // Offsets and radii in pixels for small drops splashing where the stream ends.
                foreach (var (dx, dy, rr) in new[] { (-7f, -4f, 2.4f), (7f, -5f, 2f), (-3f, -1f, 1.6f), (4f, -1f, 1.5f) })
                    r.Fill(Shape.Circle(cx + dx, slotRow + dy, rr), Rgba.Hex(0xA65A26, 0.9f));
                break;
            // Every kind not named above gets open flames, which includes Oven, Board and Machine
            // as well as Grill.
            default:
                // Heat glowing under the food and flames licking up.
                r.Glow(Shape.Ellipse(cx, slotRow + 16, w * 0.36f, 9), Rgba.Hex(0xFF5A1A, 0.85f), 14);
                r.Fill(Shape.Ellipse(cx, slotRow + 16, w * 0.3f, 6), Rgba.Hex(0xFFC04A, 0.8f));
                for (var i = -2; i <= 2; i++)
                {
                    // Each flame is a wide orange body with a small pale core painted over it;
                    // five of them stand 13 pixels apart, whatever the canvas width.
                    r.Fill(Shape.Ellipse(cx + i * 13, slotRow + 12, 5.5f, 10), Rgba.Hex(0xFF7A1A, 0.85f));
                    r.Fill(Shape.Ellipse(cx + i * 13, slotRow + 14, 2.6f, 5.5f), Rgba.Hex(0xFFE08A, 0.95f));
                }
                break;
        }
        if (cooks)
            Steam(r, cx, slotRow - 22, 4f);
        // Painted last so that steam or flames cannot cover it.
        Lamp(r, cx, lampRow, true);
        return r;
    }

    /// <summary>A slot standing by: only its lamp, dark.</summary>
    public static Canvas DrawStandBy(int w, int h, float lampRow)
    {
        // Centres the lamp just as DrawRunning does, so with the same size and lampRow the two
        // pictures can be exchanged without the lamp moving.
        var r = new Canvas(w, h, yDown: true);
        Lamp(r, w / 2f, lampRow, false);
        return r;
    }

    /// <summary>
    /// The lamp has the same size in both states; being on adds a glow underneath, a green face and
    /// a stronger highlight.
    /// </summary>
    private static void Lamp(Canvas r, float cx, float cy, bool on)
    {
        if (on)
            r.Glow(Shape.Circle(cx, cy, 7), Rgba.Hex(0x8DFF6A, 0.8f), 10);
        r.Fill(Shape.Circle(cx, cy, 8.5f), sOutline);
        r.Fill(Shape.Circle(cx, cy, 6.5f), on ? Rgba.Hex(0x6CEB48) : Rgba.Hex(0x5A403A));
        r.Fill(Shape.Circle(cx - 2.5f, cy - 2.5f, 1.8f), Rgba.Hex(0xFFFFFF, on ? 0.9f : 0.35f));
    }

    private static void Bubbles(Canvas r, float cx, float cy, float halfWidth, Rgba fill, Rgba rim)
    {
        // In each entry fx is a fraction of halfWidth, while fy and the radius are pixels. With a
        // halfWidth of 40 the first bubble sits 34 pixels left of the centre. A wider pot
        // therefore spreads the bubbles without enlarging them.
        foreach (var (fx, fy, rr) in new[] { (-0.85f, 0f, 6f), (-0.45f, -7f, 4.5f), (-0.05f, 2f, 7f), (0.4f, -6f, 5f), (0.8f, 1f, 5.5f), (0.2f, -12f, 3f) })
        {
            var x = cx + fx * halfWidth;
            var y = cy + fy;
            r.Fill(Shape.Circle(x, y, rr), fill);
            r.Fill(RingAt(x, y, rr, 0.9f), rim);
            r.Fill(Shape.Circle(x - rr * 0.35f, y - rr * 0.35f, rr * 0.28f), sWhite);
        }
    }

    // Three wisps rising from bottomRow to near the top, thinning and fading as they go.
    private static void Steam(Canvas r, float cx, float bottomRow, float topRow)
    {
        // The minimum of 10 avoids dividing by zero, or by a negative number, when the slot lies
        // close to the top of the picture.
        var span = MathF.Max(bottomRow - topRow, 10);
        foreach (var (dx, phase, w) in new[] { (-20f, 0f, 6f), (0f, 1.7f, 7.5f), (20f, 3.1f, 6f) })
        {
            var x0 = cx + dx;
            // A signed distance function, negative inside the wisp. t goes from 0 at the bottom to
            // 1 at the top; the centre sways by up to 6 pixels and the half width shrinks to 45%,
            // for example from 7.5 to about 3.4. The bounds allow 18 pixels to each side against a
            // reach of 6 + 7.5 = 13.5, so a larger sway or width needs wider bounds.
            var wisp = new Shape((px, py) =>
            {
                var t = Math.Clamp((bottomRow - py) / span, 0f, 1f);
                var wx = x0 + 6f * MathF.Sin(t * 5.5f + phase);
                var half = w * (1f - 0.55f * t);
                return MathF.Max(MathF.Abs(px - wx) - half, MathF.Max(topRow - py, py - bottomRow));
            }, new Bounds(x0 - 18, topRow, x0 + 18, bottomRow));
            r.Glow(wisp, Rgba.Hex(0xFFFFFF, 0.3f), 5);
            // Opacity is 0.6 × 0.15 = 0.09 at the top and rises downward until it reaches 0.6 at
            // 85% of the span.
            r.Fill(wisp, (px, py) => (Vector4)Rgba.Hex(0xFFFFFF, 0.6f * Math.Clamp(0.15f + (py - topRow) / span, 0f, 1f)));
        }
    }

    private static void Plate(Canvas r, float cx, float cy, float rx, float ry)
    {
        // A shadow set lower than the plate, painted first so that only its lower edge shows.
        r.Fill(Shape.Ellipse(cx, cy + ry * 0.25f, rx * 0.98f, ry * 0.9f), Rgba.Hex(0x000000, 0.15f));
        Ell(r, cx, cy, rx, ry, sWhite);
        r.Fill(Shape.Ellipse(cx, cy, rx * 0.68f, ry * 0.6f), Rgba.Hex(0xE9E3D6));
    }

    /// <summary>
    /// fill is the share of the cup's height that holds liquid, from 0 to 1. The cup tapers, which
    /// neither an ellipse nor a box can give, so its outline is a distance function of its own.
    /// </summary>
    private static void Cup(Canvas r, float cx, float cy, float s, Rgba liquid, float fill)
    {
        var top = cy - s * 0.75f;
        var bottom = cy + s * 0.8f;
        // Builds the same cup with each side moved outward by grow pixels; a negative value
        // shrinks it. The half width goes from 0.52s at the top to 0.38s at the bottom, so for s =
        // 40 from 20.8 to 15.2. Taking the larger of the distances keeps the points that are
        // inside all sides.
        Shape CupShape(float grow) => new((x, y) =>
        {
            var t = Math.Clamp((y - top) / (bottom - top), 0, 1);
            var half = s * (0.52f - 0.14f * t) + grow;
            return MathF.Max(MathF.Abs(x - cx) - half, MathF.Max(top - grow - y, y - bottom - grow));
        }, new Bounds(cx - s * 0.52f - grow, top - grow, cx + s * 0.52f + grow, bottom + grow));
        r.Fill(CupShape(3), sOutline);
        r.Fill(CupShape(0), Rgba.Hex(0xE4F3FA, 0.9f));
        // With fill at 0, as Draw passes for an empty cup, there is no liquid to paint.
        if (fill > 0)
        {
            // y points down, so the surface is measured up from the bottom: a fill of 0.8 puts it
            // at cy - 0.44s.
            var level = bottom - (bottom - top) * fill;
            // level - y is negative below the surface, so the intersection keeps that part.
            // Shrinking the cup by 3 pixels leaves a wall of glass around the drink.
            r.Fill(Shape.Intersect(CupShape(-3), (x, y) => level - y), Vertical(liquid.Shade(0.15f), liquid.Shade(-0.2f), level, bottom));
        }
        Gloss(r, cx - s * 0.25f, cy - s * 0.1f, s * 0.07f, s * 0.45f);
    }

    /// <summary>
    /// The contents are painted by the callback before the bowl, so the bowl's front hides whatever
    /// hangs below its mouth at cy. The callback captures its own canvas and coordinates, which
    /// have to match those passed here.
    /// </summary>
    private static void Bowl(Canvas r, float cx, float cy, float s, Rgba colour, Action? contents)
    {
        contents?.Invoke();
        // cy - y is negative below cy, so just the lower half of the ellipse remains, with a flat
        // mouth on top.
        var bowl = Shape.Intersect(Shape.Ellipse(cx, cy, s * 0.92f, s * 0.62f), (_, y) => cy - y);
        // Three pixels larger on every side, the flat top included, so an outline also runs along
        // the mouth.
        var bowlRim = Shape.Intersect(Shape.Ellipse(cx, cy, s * 0.92f + 3, s * 0.62f + 3), (_, y) => cy - 3 - y);
        r.Fill(bowlRim, sOutline);
        r.Fill(bowl, Vertical(colour.Shade(0.25f), colour.Shade(-0.15f), cy, cy + s * 0.6f));
        r.Fill(Shape.Capsule(cx - s * 0.6f, cy + s * 0.25f, cx + s * 0.6f, cy + s * 0.25f, 3f), sWhite.WithAlpha(0.7f));
    }

    /// <summary>
    /// Sizes and offsets are fractions of s around the centre, with outlines in fixed pixels. The
    /// accent colours Fruit, Drink, NoodleBowl, Dish and the default; all other foods have their
    /// own colours. content matters to NoodleBowl alone.
    /// </summary>
    private static void DrawFood(Canvas r, ArtKind kind, float cx, float cy, float s, Rgba accent, int seed, ArtKind content)
    {
        switch (kind)
        {
            case ArtKind.Bun:
                Ell(r, cx, cy, s * 0.85f, s * 0.55f, Rgba.Hex(0xE3A857));
                for (var i = 0; i < 6; i++)
                    r.Fill(Shape.Ellipse(cx + (i - 2.5f) * s * 0.22f, cy - s * 0.2f + (i % 2) * s * 0.15f, s * 0.05f, s * 0.03f), Rgba.Hex(0xFFF4D6));
                Gloss(r, cx - s * 0.3f, cy - s * 0.25f, s * 0.22f, s * 0.1f);
                break;
            case ArtKind.Patty:
                Ell(r, cx, cy, s * 0.85f, s * 0.45f, Rgba.Hex(0x7A4A2A));
                for (var i = -2; i <= 2; i++)
                    r.Fill(Shape.Capsule(cx + i * s * 0.25f - s * 0.1f, cy - s * 0.2f, cx + i * s * 0.25f + s * 0.1f, cy + s * 0.2f, 2.5f), Rgba.Hex(0x4B2B17, 0.8f));
                break;
            case ArtKind.Sausage:
                // Neither Ell nor Box makes a capsule, so the outline and body are layered by
                // hand, with the outline 3 pixels wider.
                r.Fill(Shape.Capsule(cx - s * 0.7f, cy, cx + s * 0.7f, cy, s * 0.3f + 3), sOutline);
                r.Fill(Shape.Capsule(cx - s * 0.7f, cy, cx + s * 0.7f, cy, s * 0.3f), Vertical(Rgba.Hex(0xD36A4A), Rgba.Hex(0x9E3E2B), cy - s * 0.3f, cy + s * 0.3f));
                Gloss(r, cx - s * 0.2f, cy - s * 0.12f, s * 0.35f, s * 0.06f);
                break;
            case ArtKind.Lettuce:
                for (var i = 0; i < 5; i++)
                    Ell(r, cx + (i - 2) * s * 0.3f, cy + MathF.Sin(i * 1.7f) * s * 0.1f, s * 0.3f, s * 0.42f, Rgba.Hex(0x6CBF3C).Shade(i % 2 == 0 ? 0.1f : -0.05f), 2f);
                break;
            case ArtKind.Tomato:
                Ell(r, cx, cy, s * 0.8f, s * 0.8f, Rgba.Hex(0xE03B2E));
                r.Fill(Shape.Ellipse(cx, cy, s * 0.62f, s * 0.62f), Rgba.Hex(0xF26B52));
                for (var i = 0; i < 5; i++)
                {
                    // Five seeds a fifth of a turn apart, that is every 72 degrees.
                    var a = i * MathF.Tau / 5;
                    r.Fill(Shape.Ellipse(cx + MathF.Cos(a) * s * 0.35f, cy + MathF.Sin(a) * s * 0.35f, s * 0.12f, s * 0.08f), Rgba.Hex(0xFFD37A));
                }
                break;
            case ArtKind.Cheese:
                Box(r, cx, cy, s * 0.75f, s * 0.55f, s * 0.1f, Rgba.Hex(0xF6C945));
                r.Fill(Shape.Circle(cx - s * 0.3f, cy - s * 0.1f, s * 0.12f), Rgba.Hex(0xD9A521));
                r.Fill(Shape.Circle(cx + s * 0.25f, cy + s * 0.2f, s * 0.09f), Rgba.Hex(0xD9A521));
                r.Fill(Shape.Circle(cx + s * 0.35f, cy - s * 0.25f, s * 0.06f), Rgba.Hex(0xD9A521));
                break;
            case ArtKind.Egg:
                Ell(r, cx, cy, s * 0.85f, s * 0.7f, sWhite);
                Ell(r, cx + s * 0.05f, cy - s * 0.05f, s * 0.35f, s * 0.33f, Rgba.Hex(0xF7B322), 1.5f);
                Gloss(r, cx - s * 0.05f, cy - s * 0.15f, s * 0.1f, s * 0.06f);
                break;
            case ArtKind.Fish:
                Box(r, cx, cy, s * 0.82f, s * 0.42f, s * 0.2f, Rgba.Hex(0xF28C5B));
                for (var i = -2; i <= 2; i++)
                    r.Fill(Shape.Capsule(cx + i * s * 0.28f - s * 0.12f, cy - s * 0.35f, cx + i * s * 0.28f + s * 0.12f, cy + s * 0.35f, 2.5f), Rgba.Hex(0xFFE3CF, 0.9f));
                break;
            case ArtKind.Rice:
                Ell(r, cx, cy + s * 0.1f, s * 0.8f, s * 0.55f, sWhite);
                // The remainders scatter the grains in a fixed pattern. 37 leaves 1 when divided
                // by 9, so i walks through the columns -4 to 4 once each, while 53 leaves 3 when
                // divided by 5, so the rows jump -2, 1, -1, 2, 0 and start over. The picture is
                // the same on every run.
                for (var i = 0; i < 9; i++)
                    r.Fill(Shape.Ellipse(cx + ((i * 37) % 9 - 4) * s * 0.15f, cy + ((i * 53) % 5 - 2) * s * 0.15f, s * 0.07f, s * 0.035f), Rgba.Hex(0xE6E0D0));
                break;
            case ArtKind.Noodle:
                // Each ring moves right and gets smaller, from 0.55s to 0.35s, so the loops cross
                // like a tangle.
                for (var i = 0; i < 6; i++)
                    r.Fill(RingAt(cx + (i - 2.5f) * s * 0.12f, cy, s * 0.55f - i * s * 0.04f, 2.5f), Rgba.Hex(0xF0CF6A));
                break;
            case ArtKind.Potato:
                Ell(r, cx, cy, s * 0.8f, s * 0.6f, Rgba.Hex(0xC9974F));
                for (var i = 0; i < 4; i++) r.Fill(Shape.Circle(cx + (i - 1.5f) * s * 0.35f, cy + ((i % 2) - 0.5f) * s * 0.3f, s * 0.05f), Rgba.Hex(0x8F6A33));
                break;
            case ArtKind.Dough:
                Ell(r, cx, cy + s * 0.1f, s * 0.85f, s * 0.5f, Rgba.Hex(0xF3E1BC));
                Gloss(r, cx - s * 0.3f, cy - s * 0.1f, s * 0.25f, s * 0.1f);
                break;
            case ArtKind.Fruit:
                Ell(r, cx, cy + s * 0.08f, s * 0.75f, s * 0.72f, accent);
                r.Fill(Shape.Capsule(cx, cy - s * 0.6f, cx + s * 0.1f, cy - s * 0.85f, 3f), Rgba.Hex(0x6B4B2A));
                Ell(r, cx + s * 0.28f, cy - s * 0.72f, s * 0.22f, s * 0.1f, Rgba.Hex(0x5FAE3A), 1.5f);
                Gloss(r, cx - s * 0.3f, cy - s * 0.2f, s * 0.14f, s * 0.22f);
                break;
            case ArtKind.Burger:
                // Stacked from the bottom up: plate, lower bun, patty, lettuce, top bun. Each
                // layer covers the upper edge of the one before, so the order of these calls is
                // the order of the burger.
                Plate(r, cx, cy + s * 0.55f, s * 0.95f, s * 0.32f);
                Ell(r, cx, cy + s * 0.35f, s * 0.75f, s * 0.18f, Rgba.Hex(0xD99A4E));
                Ell(r, cx, cy + s * 0.15f, s * 0.8f, s * 0.17f, Rgba.Hex(0x6E3F22));
                Ell(r, cx, cy - s * 0.02f, s * 0.82f, s * 0.1f, Rgba.Hex(0x6CBF3C), 2f);
                Ell(r, cx, cy - s * 0.25f, s * 0.75f, s * 0.35f, Rgba.Hex(0xE3A857));
                for (var i = 0; i < 5; i++) r.Fill(Shape.Ellipse(cx + (i - 2) * s * 0.25f, cy - s * 0.38f + (i % 2) * s * 0.1f, s * 0.045f, s * 0.025f), Rgba.Hex(0xFFF4D6));
                break;
            case ArtKind.Fries:
                for (var i = 0; i < 7; i++)
                {
                    var x = cx + (i - 3) * s * 0.14f;
                    // i % 3 staggers the tops at three heights. Each fry gets its outline and body
                    // before the next, so neighbours stay separated by a dark edge.
                    r.Fill(Shape.Capsule(x, cy - s * 0.75f + (i % 3) * s * 0.08f, x + (i - 3) * s * 0.03f, cy, s * 0.07f + 2), sOutline);
                    r.Fill(Shape.Capsule(x, cy - s * 0.75f + (i % 3) * s * 0.08f, x + (i - 3) * s * 0.03f, cy, s * 0.07f), Rgba.Hex(0xF7C948));
                }
                // Painted after the fries to hide their lower ends, which stop at cy while the box
                // begins 0.1s above it.
                Box(r, cx, cy + s * 0.35f, s * 0.6f, s * 0.45f, 6, Rgba.Hex(0xD7263D));
                r.Fill(Shape.Circle(cx, cy + s * 0.35f, s * 0.18f), Rgba.Hex(0xF7C948));
                break;
            case ArtKind.Drink:
                Cup(r, cx, cy + s * 0.05f, s * 0.95f, accent.Shade(0.1f), 0.8f);
                r.Fill(Shape.Capsule(cx + s * 0.15f, cy - s * 0.95f, cx + s * 0.05f, cy - s * 0.3f, 3f), Rgba.Hex(0xF15BB5));
                break;
            case ArtKind.HotDog:
                Plate(r, cx, cy + s * 0.45f, s * 0.95f, s * 0.32f);
                Ell(r, cx, cy + s * 0.15f, s * 0.85f, s * 0.3f, Rgba.Hex(0xE3A857));
                r.Fill(Shape.Capsule(cx - s * 0.8f, cy, cx + s * 0.8f, cy, s * 0.16f + 3), sOutline);
                r.Fill(Shape.Capsule(cx - s * 0.8f, cy, cx + s * 0.8f, cy, s * 0.16f), Rgba.Hex(0xC2553A));
                for (var i = -3; i <= 3; i++) r.Fill(Shape.Capsule(cx + i * s * 0.2f, cy - s * 0.06f, cx + i * s * 0.2f + s * 0.1f, cy + s * 0.04f, 2f), Rgba.Hex(0xF7C948));
                break;
            case ArtKind.NoodleBowl:
                // The one place where food reads content: Egg adds a halved egg on top, and any
                // other value, including the default, leaves it off.
                var withEgg = content == ArtKind.Egg;
                // This runs inside Bowl before its front is painted. The broth is centred on cy +
                // 0.05s, the same height as the bowl's mouth, so its lower half vanishes behind
                // the front.
                Bowl(r, cx, cy + s * 0.05f, s, accent, () =>
                {
                    r.Fill(Shape.Ellipse(cx, cy + s * 0.05f, s * 0.85f, s * 0.25f), Rgba.Hex(0xE9B45A));
                    for (var i = 0; i < 5; i++) r.Fill(RingAt(cx + (i - 2) * s * 0.2f, cy - s * 0.05f, s * 0.18f, 2f), Rgba.Hex(0xF7DE8A));
                    r.Fill(Shape.Ellipse(cx - s * 0.45f, cy - s * 0.02f, s * 0.14f, s * 0.06f), Rgba.Hex(0x6CBF3C));
                    if (withEgg)
                    {
                        Ell(r, cx + s * 0.38f, cy - s * 0.08f, s * 0.2f, s * 0.14f, sWhite, 1.5f);
                        r.Fill(Shape.Ellipse(cx + s * 0.38f, cy - s * 0.08f, s * 0.09f, s * 0.07f), Rgba.Hex(0xF7B322));
                    }
                });
                break;
            case ArtKind.Dumpling:
                // i % 2 is 1 just for the middle dumpling, which sits a little lower than its
                // neighbours.
                for (var i = 0; i < 3; i++) Dumpling(r, cx + (i - 1) * s * 0.55f, cy + (i % 2) * s * 0.1f, s * 0.36f, Rgba.Hex(0xF6EEDC));
                break;
            case ArtKind.DumplingPlate:
                Plate(r, cx, cy + s * 0.4f, s * 0.95f, s * 0.35f);
                for (var i = 0; i < 3; i++) Dumpling(r, cx + (i - 1) * s * 0.5f, cy + s * 0.12f - (i % 2) * s * 0.12f, s * 0.34f, Rgba.Hex(0xF3E3C3));
                break;
            case ArtKind.Sushi:
                Plate(r, cx, cy + s * 0.45f, s * 0.95f, s * 0.32f);
                for (var i = -1; i <= 1; i++)
                {
                    Ell(r, cx + i * s * 0.55f, cy + s * 0.1f, s * 0.26f, s * 0.26f, Rgba.Hex(0x22313F));
                    r.Fill(Shape.Circle(cx + i * s * 0.55f, cy + s * 0.1f, s * 0.19f), sWhite);
                    r.Fill(Shape.Circle(cx + i * s * 0.55f, cy + s * 0.1f, s * 0.08f), Rgba.Hex(0xF28C5B));
                }
                break;
            case ArtKind.Cake:
                Plate(r, cx, cy + s * 0.5f, s * 0.95f, s * 0.3f);
                Box(r, cx, cy + s * 0.05f, s * 0.65f, s * 0.4f, s * 0.1f, Rgba.Hex(0xF6D6E0));
                r.Fill(Shape.Box(cx, cy - s * 0.28f, s * 0.66f, s * 0.1f, s * 0.08f), Rgba.Hex(0xFFFFFF));
                Ell(r, cx, cy - s * 0.48f, s * 0.14f, s * 0.14f, Rgba.Hex(0xD7263D), 2f);
                break;
            case ArtKind.Pizza:
                Ell(r, cx, cy, s * 0.88f, s * 0.72f, Rgba.Hex(0xE3A857));
                r.Fill(Shape.Ellipse(cx, cy, s * 0.74f, s * 0.6f), Rgba.Hex(0xD9482B));
                r.Fill(Shape.Ellipse(cx, cy, s * 0.66f, s * 0.52f), Rgba.Hex(0xF6C945));
                for (var i = 0; i < 6; i++)
                {
                    // Six toppings 60 degrees apart, turned by 0.4 radians; the smaller vertical
                    // radius follows the flattened shape of the pizza.
                    var a = i * MathF.Tau / 6 + 0.4f;
                    r.Fill(Shape.Circle(cx + MathF.Cos(a) * s * 0.38f, cy + MathF.Sin(a) * s * 0.3f, s * 0.09f), Rgba.Hex(0xB8352A));
                }
                break;
            case ArtKind.Dish:
                Plate(r, cx, cy + s * 0.4f, s * 0.95f, s * 0.35f);
                Ell(r, cx, cy + s * 0.1f, s * 0.6f, s * 0.42f, accent);
                Ell(r, cx - s * 0.15f, cy - s * 0.05f, s * 0.22f, s * 0.15f, accent.Shade(0.35f), 1.5f);
                r.Fill(Shape.Ellipse(cx + s * 0.25f, cy - s * 0.12f, s * 0.12f, s * 0.06f), Rgba.Hex(0x6CBF3C));
                break;
            // Of the kinds Draw sends here, Ingredient alone has no case above, so this is the
            // plain lump for goods with no matching word.
            default:
                Ell(r, cx, cy, s * 0.75f, s * 0.6f, accent);
                Gloss(r, cx - s * 0.25f, cy - s * 0.2f, s * 0.2f, s * 0.12f);
                r.Fill(Shape.Circle(cx + s * 0.2f, cy + s * 0.15f, s * 0.1f), accent.Shade(-0.25f));
                break;
        }
    }

    private static void Dumpling(Canvas r, float cx, float cy, float s, Rgba dough)
    {
        // The intersection keeps what lies above cy + 0.45s, which gives the dumpling a flat base
        // to sit on.
        var shape = Shape.Intersect(Shape.Ellipse(cx, cy + s * 0.2f, s, s * 0.75f), (_, y) => y - (cy + s * 0.45f));
        // The base is lowered by the same 3 pixels as the radii grow, so the outline runs along
        // the bottom as well.
        var rim = Shape.Intersect(Shape.Ellipse(cx, cy + s * 0.2f, s + 3, s * 0.75f + 3), (_, y) => y - (cy + s * 0.45f + 3));
        r.Fill(rim, sOutline);
        r.Fill(shape, Vertical(dough.Shade(0.15f), dough.Shade(-0.12f), cy - s * 0.5f, cy + s * 0.45f));
        // The pleats are closer together at their lower ends (0.2s) than at their upper ends
        // (0.28s), and Abs starts the outer ones lower to follow the curve of the top.
        for (var i = -2; i <= 2; i++)
            r.Fill(Shape.Capsule(cx + i * s * 0.28f, cy - s * 0.45f + MathF.Abs(i) * s * 0.1f, cx + i * s * 0.2f, cy - s * 0.1f, 1.5f), dough.Shade(-0.3f));
    }

    private static void Burn(Canvas r, float cx, float cy, float s)
    {
        // Chars the finished picture before the smoke is added; in the other order the grey puffs
        // would be charred as well.
        r.Char(0.7f, Ink.Rgb(0x2A1E18));
        r.Fill(Shape.Circle(cx - s * 0.25f, cy - s * 0.55f, s * 0.2f), Rgba.Hex(0x8A8A8A, 0.55f));
        r.Fill(Shape.Circle(cx + s * 0.05f, cy - s * 0.75f, s * 0.16f), Rgba.Hex(0x9A9A9A, 0.45f));
        r.Fill(Shape.Circle(cx + s * 0.28f, cy - s * 0.6f, s * 0.13f), Rgba.Hex(0xAAAAAA, 0.4f));
    }

    // ---- large images

    /// <summary>
    /// The noodle bar's room (y down): a wooden wall under a red curtain band with paper lanterns,
    /// a menu board and a shelf of bowls above the counter; below it the kitchen's slate floor (the
    /// level lays a worktop under each row it uses). More lanterns with each renovation.
    /// </summary>
    public static Canvas DrawBackground(int w, int h, int renovation)
    {
        var r = new Canvas(w, h, yDown: true);
        var lv = Math.Clamp(renovation, 1, 3);
        var wood = Rgba.Hex(0x7A4A2C);
        var red = Rgba.Hex(0xC8322A);
        var gold = Rgba.Hex(0xF2B84B);
        // The wall: vertical planks of warm wood.
        r.Fill(r.Whole & Shape.HalfPlaneY(h * 0.52f), Vertical(wood.Shade(0.12f), wood.Shade(-0.2f), 0, h * 0.52f));
        // One seam every 60 pixels, with <= so that the right edge gets its seam too: a width of
        // 720 makes 13, from 0 to 720.
        for (var i = 0; i <= w / 60; i++)
        {
            r.Fill(Shape.Box(i * 60f, h * 0.26f, 2.5f, h * 0.26f), wood.Shade(-0.45f).WithAlpha(0.6f));
            r.Fill(Shape.Box(i * 60f + 30, h * 0.26f, 1f, h * 0.26f), wood.Shade(0.2f).WithAlpha(0.25f));
        }
        // The curtain band across the top, hanging in panels with a white mark on each.
        r.Fill(Shape.Box(w / 2f, h * 0.012f, w / 2f + 4, h * 0.016f), Rgba.Hex(0x3B2418));
        for (var i = 0; i < 6; i++)
        {
            var x = w / 12f + i * w / 6f;
            // Panels are spaced w / 6 apart and lose 4 pixels on each side, which leaves gaps of 8
            // pixels between them.
            var panel = Shape.Box(x, h * 0.06f, w / 12f - 4, h * 0.05f, 6);
            r.Fill(panel.Offset(0, 4), Rgba.Hex(0x000000, 0.25f));
            r.Fill(panel, Vertical(red.Shade(0.1f), red.Shade(-0.25f), h * 0.01f, h * 0.11f));
            r.Fill(Shape.Circle(x, h * 0.065f, w * 0.028f).Ring(5), Rgba.Hex(0xFFF4E0));
            r.Fill(Shape.Capsule(x - w * 0.012f, h * 0.065f, x + w * 0.012f, h * 0.065f, 2.5f), Rgba.Hex(0xFFF4E0));
        }
        // Paper lanterns on cords.
        var lanterns = 2 + lv;
        for (var i = 0; i < lanterns; i++)
        {
            // Centres each lantern in an equal share of the width; at 720 pixels three of them
            // hang at 120, 360 and 600.
            var x = w * (i + 0.5f) / lanterns;
            var y = h * (0.17f + (i % 2) * 0.02f);
            // The cord starts at 0.11h, the lower edge of the curtain, and ends behind the lantern
            // painted after it. Lanterns have a fixed pixel size, so just their positions scale
            // with the canvas.
            r.Fill(Shape.Capsule(x, h * 0.11f, x, y - 30, 1.5f), Rgba.Hex(0x2A1A10));
            r.Glow(Shape.Ellipse(x, y, 30, 36), Rgba.Hex(0xFFB347, 0.45f), 26);
            Ell(r, x, y, 28, 34, red);
            for (var k = -1; k <= 1; k++)
                r.Fill(Shape.Ellipse(x + k * 10, y, 2, 32), red.Shade(-0.35f).WithAlpha(0.6f));
            r.Fill(Shape.Ellipse(x - 8, y - 12, 7, 10), Rgba.Hex(0xFFFFFF, 0.25f));
            Box(r, x, y - 35, 13, 4, 2, gold, 2f);
            Box(r, x, y + 35, 13, 4, 2, gold, 2f);
            r.Fill(Shape.Capsule(x, y + 40, x, y + 54, 2), gold);
        }
        // Menu board with bowls of noodles, and a shelf of bowls and jars.
        Box(r, w / 2f, h * 0.3f, w * 0.2f, h * 0.055f, 10, Rgba.Hex(0x2E2622), 5);
        for (var i = 0; i < 3; i++)
        {
            var x = w / 2f + (i - 1) * w * 0.12f;
            r.Fill(Shape.Intersect(Shape.Ellipse(x, h * 0.3f, 24, 18), (_, y) => h * 0.3f - y), Rgba.Hex(0xFFF4E0));
            r.Fill(Shape.Ellipse(x, h * 0.3f, 24, 6), Rgba.Hex(0xE8A040));
            r.Fill(Shape.Capsule(x - 6, h * 0.3f - 22, x + 10, h * 0.3f - 4, 1.5f), Rgba.Hex(0xD9B07A));
            r.Fill(Shape.Capsule(x - 20, h * 0.3f + 30, x + 20, h * 0.3f + 30, 2f), Rgba.Hex(0xFFF4E0, 0.7f));
        }
        // The same shelf left and right, mirrored around the middle at 0.14 and 0.86 of the width.
        foreach (var side in new[] { 0.14f, 0.86f })
        {
            var x = w * side;
            Box(r, x, h * 0.39f, w * 0.12f, 5, 2, Rgba.Hex(0x4A2A18), 2f);
            for (var k = -1; k <= 1; k++)
            {
                var bx = x + k * w * 0.075f;
                if (k == 0)
                    Box(r, bx, h * 0.39f - 26, 14, 20, 6, Rgba.Hex(0xE9DCC3), 2f);
                else
                {
                    // y minus the base line is negative above it, so the upper half remains and
                    // the bowl stands upside down on the shelf, unlike those on the menu board.
                    r.Fill(Shape.Intersect(Shape.Ellipse(bx, h * 0.39f - 18, 20, 14), (_, y) => y - (h * 0.39f - 18)), Rgba.Hex(0xFFF4E0));
                    r.Fill(Shape.Box(bx, h * 0.39f - 14, 20, 1.5f), red);
                }
            }
        }
        // A red lacquer rail over the counter.
        r.Fill(Shape.Box(w / 2f, h * 0.47f, w / 2f + 4, h * 0.008f), red.Shade(-0.2f));
        // The kitchen: slate floor and a worktop under each row of stations.
        r.Fill(r.Whole & Shape.HalfPlaneY(h * 0.52f, above: true), Vertical(Rgba.Hex(0x5B5F66), Rgba.Hex(0x3E4248), h * 0.52f, h));
        // A faint chequer of 96 × 56 pixel tiles in which every second one is lightened. The
        // counts are fixed, so the pattern covers 768 pixels across and 672 below the floor line;
        // a larger canvas needs more of them.
        for (var ty = 0; ty < 12; ty++)
            for (var tx = 0; tx < 8; tx++)
                if ((tx + ty) % 2 == 0)
                    r.Fill(Shape.Box(tx * 96 + 48, h * 0.52f + ty * 56 + 28, 47, 27), Rgba.Hex(0xFFFFFF, 0.05f));
        return r;
    }

    /// <summary>A wooden worktop strip; the level puts one under each row of stations it uses.</summary>
    public static Canvas DrawWorktop(int w, int h)
    {
        var r = new Canvas(w, h, yDown: true);
        // Set 4 pixels above the middle to leave room for the shadow below. The strip is 68 pixels
        // tall whatever h is, so h should be at least 80 to hold both the strip and its offset
        // shadow.
        var y = h / 2f - 4;
        r.Shadow(Shape.Box(w / 2f, y + 10, w / 2f - 6, 34, 8), Rgba.Hex(0x000000, 0.35f), 10);
        r.Fill(Shape.Box(w / 2f, y, w / 2f - 6, 34, 8), Vertical(Rgba.Hex(0xE2B77E), Rgba.Hex(0xB8875A), y - 34, y + 34));
        r.Fill(Shape.Box(w / 2f, y - 30, w / 2f - 10, 3, 2), Rgba.Hex(0xFFFFFF, 0.35f));
        // Slanted grain lines at a fixed step of 95 pixels; the last one ends at x = 735, so the
        // count and step assume a strip at least that wide.
        for (var i = 0; i < 8; i++)
            r.Fill(Shape.Capsule(30 + i * 95, y - 20, 70 + i * 95, y + 20, 1f), Rgba.Hex(0x8A5A34, 0.25f));
        return r;
    }

    /// <summary>The noodle bar's counter in front of the customers: a light wooden top over a red lacquer front with gold trim.</summary>
    public static Canvas DrawCounter(int w, int h, Rgba accent)
    {
        var r = new Canvas(w, h, yDown: true);
        var red = Rgba.Hex(0xB42A24);
        // Runs 2 pixels past both sides so that the top looks continuous at the picture's edges.
        // It ends at 0.26h, exactly where the red front begins.
        r.Fill(Shape.Box(w / 2f, h * 0.16f, w / 2f + 2, h * 0.1f, 6), Vertical(Rgba.Hex(0xF0CF9A), Rgba.Hex(0xC9955E), h * 0.06f, h * 0.26f));
        r.Fill(Shape.Box(w / 2f, h * 0.08f, w / 2f, h * 0.015f), Rgba.Hex(0xFFFFFF, 0.35f));
        r.Fill(r.Whole & Shape.HalfPlaneY(h * 0.26f, above: true), Vertical(red.Shade(0.08f), red.Shade(-0.35f), h * 0.26f, h));
        r.Fill(Shape.Box(w / 2f, h * 0.29f, w / 2f, h * 0.018f), Rgba.Hex(0xF2B84B));
        for (var i = 0; i < 6; i++)
        {
            var x = w * (i + 0.5f) / 6f;
            // Panels are w / 7 wide at a spacing of w / 6, so a narrow strip of the front stays
            // visible between them.
            Box(r, x, h * 0.62f, w / 14f, h * 0.22f, 10, red.Shade(-0.15f), 2.5f);
            r.Fill(Shape.Circle(x, h * 0.62f, 14).Ring(4), Rgba.Hex(0xF2B84B, 0.8f));
        }
        _ = accent;
        return r;
    }

    /// <summary>The noodle bar's shop front for the world map's preview: a red house under a dark tiled roof, lanterns and a curtained door.</summary>
    public static Canvas DrawStoreFront(int w, int h, Rgba accent)
    {
        var r = new Canvas(w, h, yDown: true);
        var red = Rgba.Hex(0xC8322A);
        var roof = Rgba.Hex(0x3A4A5C);
        r.Shadow(Shape.Ellipse(w / 2f, h * 0.93f, w * 0.42f, h * 0.05f), Rgba.Hex(0x000000, 0.3f), 8);
        Box(r, w / 2f, h * 0.64f, w * 0.36f, h * 0.28f, 8, red, 4);
        // Roof with upturned eaves and tiles.
        var eaves = Shape.Polygon((w * 0.06f, h * 0.4f), (w * 0.18f, h * 0.3f), (w * 0.82f, h * 0.3f), (w * 0.94f, h * 0.4f), (w * 0.8f, h * 0.36f), (w * 0.2f, h * 0.36f));
        // Grow widens the polygon by 3 pixels for the outline, since the Layered helpers cover
        // ellipses and boxes only. The eaves come after the house to cover its top edge.
        r.Fill(eaves.Grow(3), sOutline);
        r.Fill(eaves, Vertical(roof.Shade(0.2f), roof.Shade(-0.2f), h * 0.3f, h * 0.4f));
        r.Fill(Shape.Box(w / 2f, h * 0.22f, w * 0.3f, h * 0.09f, 6).Grow(3), sOutline);
        r.Fill(Shape.Box(w / 2f, h * 0.22f, w * 0.3f, h * 0.09f, 6), Vertical(roof.Shade(0.25f), roof.Shade(-0.1f), h * 0.13f, h * 0.31f));
        for (var i = 0; i < 9; i++)
            r.Fill(Shape.Capsule(w * 0.22f + i * w * 0.07f, h * 0.15f, w * 0.22f + i * w * 0.07f, h * 0.3f, 1.5f), roof.Shade(-0.4f).WithAlpha(0.6f));
        // A bowl of noodles on the roof.
        r.Fill(Shape.Intersect(Shape.Ellipse(w / 2f, h * 0.1f, w * 0.1f, h * 0.07f), (_, y) => h * 0.1f - y), sWhite);
        r.Fill(Shape.Ellipse(w / 2f, h * 0.1f, w * 0.1f, h * 0.02f), Rgba.Hex(0xE8A040));
        r.Fill(Shape.Capsule(w * 0.52f, h * 0.1f, w * 0.6f, h * 0.0f, 2f), Rgba.Hex(0x8C6240));
        // Windows, the curtained door and lanterns.
        foreach (var x in new[] { 0.27f, 0.73f })
        {
            // x is a fraction of the width here, not a pixel position. The bars that follow are
            // painted over the pane and span exactly its height and width.
            Box(r, w * x, h * 0.6f, w * 0.08f, h * 0.08f, 6, Rgba.Hex(0xFFE9B0), 3);
            r.Fill(Shape.Capsule(w * x, h * 0.52f, w * x, h * 0.68f, 1.5f), Rgba.Hex(0x8C3A20));
            r.Fill(Shape.Capsule(w * (x - 0.08f), h * 0.6f, w * (x + 0.08f), h * 0.6f, 1.5f), Rgba.Hex(0x8C3A20));
        }
        Box(r, w / 2f, h * 0.74f, w * 0.1f, h * 0.17f, 4, Rgba.Hex(0x3B2418), 3);
        // The curtains lie over the upper part of the door, so they must be painted after it.
        for (var i = 0; i < 3; i++)
            r.Fill(Shape.Box(w / 2f + (i - 1) * w * 0.066f, h * 0.62f, w * 0.03f, h * 0.05f, 2), Rgba.Hex(0x23407A));
        r.Fill(Shape.Circle(w / 2f, h * 0.62f, 4), sWhite);
        foreach (var x in new[] { 0.12f, 0.88f })
        {
            r.Glow(Shape.Ellipse(w * x, h * 0.5f, 12, 15), Rgba.Hex(0xFFB347, 0.5f), 12);
            Ell(r, w * x, h * 0.5f, 11, 14, Rgba.Hex(0xF06A3A), 2f);
        }
        _ = accent;
        return r;
    }

    /// <summary>A comic panel: a chef and a speech bubble.</summary>
    public static Canvas DrawComic(int w, int h, Rgba accent)
    {
        var r = new Canvas(w, h, yDown: true);
        Box(r, w / 2f, h / 2f, w / 2f - 8, h / 2f - 8, 20, Rgba.Hex(0xFFF8E7), 5);
        // Both radii come from the width, so the face stays round whatever the panel's
        // proportions; the hat is painted afterwards to sit over it.
        Ell(r, w * 0.3f, h * 0.62f, w * 0.16f, w * 0.16f, Rgba.Hex(0xF6CDA8));
        Box(r, w * 0.3f, h * 0.42f, w * 0.14f, h * 0.06f, 10, sWhite);
        Ell(r, w * 0.3f, h * 0.34f, w * 0.12f, h * 0.06f, sWhite);
        r.Fill(Shape.Circle(w * 0.25f, h * 0.6f, 5), sDark);
        r.Fill(Shape.Circle(w * 0.35f, h * 0.6f, 5), sDark);
        // h * 0.66 - y is negative below that line, so just the lower arc of the ring is left as a
        // smile.
        r.Fill(Shape.Intersect(RingAt(w * 0.3f, h * 0.64f, w * 0.06f, 2.5f), (x, y) => h * 0.66f - y), sDark);
        Box(r, w * 0.68f, h * 0.35f, w * 0.24f, h * 0.14f, 24, Rgba.Hex(0xFFFFFF), 4);
        // The dots fall at 0.60, 0.68 and 0.76 of the width, centred on the bubble at 0.68. They
        // are the only part of the panel that takes the accent.
        for (var i = 0; i < 3; i++) r.Fill(Shape.Circle(w * (0.6f + i * 0.08f), h * 0.35f, 8), accent);
        return r;
    }
}
