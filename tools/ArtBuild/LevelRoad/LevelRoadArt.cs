/*
 * Draws the level-road UI sprites in code and registers them under asset paths. Paint is the entry
 * point: it calls one private painter for each sprite, and each painter builds a fresh Canvas, so
 * no state is shared and the order of calls does not affect the pictures. Painters layer from back
 * to front, usually shadow, rim or outlined fill, then gloss and details, so later fills cover
 * earlier ones. Coordinates are in pixels with y growing upwards, which is why shadows are offset
 * by a negative y.
 */
using System.Numerics;
using static Zov.Art.Shape;

namespace Zov.Art.Build.LevelRoad;

/// <summary>The level list, prepare and result screens: level tiles, lock, food bubble, marks, rays and icons.</summary>
public sealed class LevelRoadArt : IArtFamily
{
    public string Name => "LevelRoad";

    private const string kSheet = "Sprites/LevelRoad/levelroad";

    public void Paint(ArtSet art)
    {
        // Both tile states use the same geometry and differ only in colours. The border of 40
        // clears the rounded corners: the body starts 8 in from the side and its radius is 24, so
        // a corner ends at 32.
        art.Add("UI/LevelRoad/level_tile", Tile(0xffe6b0, 0xffc66a, 0xc07a3e), border: 40, sheet: kSheet);
        art.Add("UI/LevelRoad/level_tile_locked", Tile(0xd9d2cb, 0xb9afa6, 0x8a7d72), border: 40, sheet: kSheet);
        art.Add("UI/LevelRoad/lock", Lock(), sheet: kSheet);
        art.Add("UI/LevelRoad/food_bubble", Bubble(), sheet: kSheet);
        art.Add("UI/LevelRoad/played_mark", Check(), sheet: kSheet);
        art.Add("UI/LevelRoad/customer_icon", Customer(), sheet: kSheet);
        art.Add("UI/LevelRoad/happy_face", Happy(), sheet: kSheet);
        art.Add("UI/LevelRoad/gift_box", Gift(), sheet: kSheet);
        // These borders of 30 are exactly the 4 pixel margin plus the corner radius of 26 in Row
        // and Slot; changing either number there means changing the border here.
        art.Add("UI/LevelRoad/figure_row", Row(0xfbecd2, 0xe2c59a), border: 30, sheet: kSheet);
        art.Add("UI/LevelRoad/figure_row_total", Row(0xffd98a, 0xd9a441), border: 30, sheet: kSheet);
        art.Add("UI/LevelRoad/card_inset", Row(0xf6e3c4, 0xdcbf93), border: 30, sheet: kSheet);
        art.Add("UI/LevelRoad/slot_back", Slot(), border: 30, sheet: kSheet);
        // The sad face and the 512 pixel rays are added without a sheet, unlike the entries above.
        art.Add("UI/LevelRoad/sad_face", Sad());
        art.Add("UI/LevelRoad/victory_rays", Rays());
    }

    /// <summary>A raised square tile: a darker rim, a warm face lit from the top and a soft drop shadow.</summary>
    private static Canvas Tile(int light, int dark, int rim)
    {
        const int s = 120;
        var c = new Canvas(s, s);
        var body = Rect(8, 10, s - 8, s - 6, 24);
        c.Shadow(body.Offset(0, -4), UiKit.ShadowColor, 5);
        c.Fill(body, Ink.Rgb(rim));
        c.FillV(body.Inset(4), 10, s - 6, Ink.Rgb(dark), Ink.Rgb(light));
        // The gloss covers only the upper part of the face, from y = 120 * 0.62 = 74.4 upwards.
        c.Fill(body.Inset(10) & HalfPlaneY(s * 0.62f, above: true), new Vector4(1, 1, 1, 0.22f));
        return c;
    }

    private static Canvas Row(int fill, int rim)
    {
        const int w = 96, h = 80;
        var c = new Canvas(w, h);
        var body = Rect(4, 4, w - 4, h - 4, 26);
        c.Fill(body, Ink.Rgb(rim));
        // Both gradient ends come from the one fill colour, slightly darker at the bottom and
        // lighter at the top, so a caller picks only fill and rim.
        c.FillV(body.Inset(3), 4, h - 4, Ink.Shade(Ink.Rgb(fill), 0.96f), Ink.Lighten(Ink.Rgb(fill), 0.2f));
        return c;
    }

    private static Canvas Slot()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var body = Rect(4, 4, s - 4, s - 4, 26);
        c.Fill(body, Ink.Rgb(0xd8b98c));
        // The gradient runs the opposite way to Tile and Row, with the darker colour at the top,
        // so the slot reads as sunken.
        c.FillV(body.Inset(4), 4, s - 4, Ink.Rgb(0xf2dcb8), Ink.Rgb(0xe6c89a));
        return c;
    }

    private static Canvas Lock()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        // The legs continue the half ring: they are centred at 48 - 14 = 34 and 48 + 14 = 62, and
        // their half width 4.25 is half the ring's thickness of 8.5. They reach down to y = 48,
        // below the body's top at 56, so the body painted later hides their ends.
        var arch = (Ring(Circle(48, 70, 14), 8.5f) & HalfPlaneY(70, above: true)) | Box(34, 60, 4.25f, 12) | Box(62, 60, 4.25f, 12);
        var body = Rect(18, 8, 78, 56, 10);
        c.Shadow((arch | body).Offset(0, -3), new Vector4(0, 0, 0, 0.35f), 4);
        c.FillOutlined(arch, Ink.Vertical(48, 88, Ink.Rgb(0x8f9aa6), Ink.Rgb(0xd6dde4)), Ink.Rgb(0x4a525c), 3);
        c.FillOutlined(body, Ink.Vertical(8, 56, Ink.Rgb(0xd98a1c), Ink.Rgb(0xffcf4a)), Ink.Rgb(0x7a4a12), 4);
        c.Fill(body.Inset(8) & HalfPlaneY(40, above: true), new Vector4(1, 1, 1, 0.25f));
        c.Fill(Circle(48, 36, 7) | Box(48, 24, 3, 8, 2), Ink.Rgb(0x5a3410));
        return c;
    }

    /// <summary>A round white speech bubble with a small tail at its lower left.</summary>
    private static Canvas Bubble()
    {
        const int s = 112;
        var c = new Canvas(s, s);
        // Two tail corners lie inside the circle, so the union leaves only the tip showing and the
        // outline runs round both as one shape.
        var shape = Circle(58, 60, 46) | Polygon((20, 6), (40, 30), (26, 38));
        c.Shadow(shape.Offset(0, -3), new Vector4(0, 0, 0, 0.3f), 5);
        c.FillOutlined(shape, Ink.Vertical(10, 106, Ink.Rgb(0xf1eee8), Ink.White), Ink.Rgb(0xb59a7c), 3);
        return c;
    }

    private static Canvas Check()
    {
        const int s = 64;
        var c = new Canvas(s, s);
        var disc = Circle(32, 32, 27);
        c.Shadow(disc.Offset(0, -2), new Vector4(0, 0, 0, 0.3f), 3);
        c.Fill(disc, Ink.White);
        c.Fill(disc.Inset(3), Ink.Vertical(5, 59, Ink.Rgb(0x2f9a3e), Ink.Rgb(0x6fd65a)));
        var tick = Capsule(18, 33, 28, 22, 4.5f) | Capsule(28, 22, 47, 43, 4.5f);
        // A dark copy 1.5 lower goes first, leaving a thin shaded edge under the white tick.
        c.Fill(tick.Offset(0, -1.5f), Ink.Rgb(0x1d6b2e));
        c.Fill(tick, Ink.White);
        return c;
    }

    private static Canvas Customer()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var head = Circle(48, 64, 19);
        var body = Rect(16, 6, 80, 44, 22) & HalfPlaneY(46);
        c.Shadow((head | body).Offset(0, -3), new Vector4(0, 0, 0, 0.3f), 4);
        c.FillOutlined(body, Ink.Vertical(6, 44, Ink.Rgb(0x2f7fc0), Ink.Rgb(0x5aaef0)), Ink.Rgb(0x1f4f7a), 3);
        c.FillOutlined(head, Ink.Vertical(45, 83, Ink.Rgb(0xe9a77a), Ink.Rgb(0xffd2ae)), Ink.Rgb(0x8a5a3a), 3);
        return c;
    }

    private static Canvas Face(bool happy)
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var face = Circle(48, 48, 42);
        c.Shadow(face.Offset(0, -3), new Vector4(0, 0, 0, 0.3f), 4);
        c.FillOutlined(face, happy ? Ink.Radial(40, 60, 50, Ink.Rgb(0xfff08a), Ink.Rgb(0xf5b023)) : Ink.Radial(40, 60, 50, Ink.Rgb(0xd8e4f0), Ink.Rgb(0x8fa6c0)),
            happy ? Ink.Rgb(0xb8660c) : Ink.Rgb(0x4a5a70), 4);
        var ink = happy ? Ink.Rgb(0x6a3a10) : Ink.Rgb(0x2a3446);
        c.Fill(Ellipse(34, 56, 5, 7) | Ellipse(62, 56, 5, 7), ink);
        // Each mouth is a slice of a ring. The smile keeps the part below y = 38 of a ring centred
        // at 44, so its ends turn up; the frown keeps the part above y = 26 of a ring centred at
        // 14, so its ends turn down.
        var mouth = happy
            ? Ring(Circle(48, 44, 20), 5) & HalfPlaneY(38)
            : Ring(Circle(48, 14, 20), 5) & HalfPlaneY(26, above: true);
        c.Fill(mouth, ink);
        if (happy)
            c.Fill(Ellipse(24, 40, 7, 4) | Ellipse(72, 40, 7, 4), Ink.Rgb(0xff7a5a, 0.55f));
        return c;
    }

    private static Canvas Happy() => Face(true);

    private static Canvas Sad() => Face(false);

    private static Canvas Gift()
    {
        const int s = 128;
        var c = new Canvas(s, s);
        var box = Rect(18, 8, 110, 76, 8);
        var lid = Rect(10, 72, 118, 96, 8);
        c.Shadow((box | lid).Offset(0, -4), new Vector4(0, 0, 0, 0.35f), 5);
        c.FillOutlined(box, Ink.Vertical(8, 76, Ink.Rgb(0xc0392b), Ink.Rgb(0xf0604a)), Ink.Rgb(0x6a1a12), 4);
        c.FillOutlined(lid, Ink.Vertical(72, 96, Ink.Rgb(0xd8483a), Ink.Rgb(0xff7a62)), Ink.Rgb(0x6a1a12), 4);
        var band = Rect(56, 10, 72, 94, 2);
        c.Fill(band, Ink.Vertical(10, 94, Ink.Rgb(0xe0a020), Ink.Rgb(0xffe06a)));
        var bow = Ellipse(44, 106, 18, 11) | Ellipse(84, 106, 18, 11);
        c.FillOutlined(bow, Ink.Vertical(95, 117, Ink.Rgb(0xe0a020), Ink.Rgb(0xffe06a)), Ink.Rgb(0x8a5a0a), 3);
        // The knot is painted after the loops because it covers the gap between them, from x = 62
        // to 66.
        c.FillOutlined(Circle(64, 100, 9), Ink.Rgb(0xffd24a), Ink.Rgb(0x8a5a0a), 3);
        c.Fill(lid.Inset(6) & HalfPlaneY(86, above: true), new Vector4(1, 1, 1, 0.25f));
        return c;
    }

    /// <summary>Soft sun rays fading from the centre, drawn behind a won level's card.</summary>
    private static Canvas Rays()
    {
        const int s = 512;
        var c = new Canvas(s, s);
        const int n = 14;
        for (var i = 0; i < n; i++)
        {
            // Rays are spaced 2π / 14, about 0.449 radians, and each is 0.18 wide, so neighbours
            // touch only at the centre.
            var a = i * MathF.PI * 2f / n;
            var a0 = a - 0.09f;
            var a1 = a + 0.09f;
            var ray = Polygon((256, 256), (256 + MathF.Cos(a0) * 300, 256 + MathF.Sin(a0) * 300), (256 + MathF.Cos(a1) * 300, 256 + MathF.Sin(a1) * 300));
            // The triangles reach past the canvas edge, so the circle trims them to round ends at
            // 254, where the radial fade is almost fully transparent.
            c.Fill(ray & Circle(256, 256, 254), Ink.Radial(256, 256, 256, new Vector4(1, 1, 1, 0.75f), new Vector4(1, 1, 1, 0f)));
        }

        // Painted last so the glow softens the point where the rays meet.
        c.Glow(Circle(256, 256, 70), new Vector4(1, 1, 1, 0.6f), 120);
        return c;
    }
}
