using System.Numerics;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Upgrade;

/// <summary>
/// The kitchen upgrade screen: item cells and their selection glow, the level stars, the plate
/// under the chosen item, value rows, the arrow, the shortage bubble, the happy-customer icon and
/// the burst played on an upgrade.
/// </summary>
public sealed class UpgradeArt : IArtFamily
{
    public string Name => "Upgrade";

    private const string kSheet = "Sprites/Upgrade/upgrade";

    private static readonly Vector4 kCream = Ink.Rgb(0xfff6e3);
    private static readonly Vector4 kTan = Ink.Rgb(0xd9a86a);
    private static readonly Vector4 kBrown = Ink.Rgb(0x8a5a34);
    private static readonly Vector4 kWhite = Ink.White;

    public void Paint(ArtSet art)
    {
        art.Add("UI/Upgrade/cell", Cell(), border: 30, sheet: kSheet);
        art.Add("UI/Upgrade/cell_selected", CellGlow(), border: 40, sheet: kSheet);
        art.Add("UI/Upgrade/plate", Plate(), sheet: kSheet);
        art.Add("UI/Upgrade/level_on", LevelStar(true), sheet: kSheet);
        art.Add("UI/Upgrade/level_off", LevelStar(false), sheet: kSheet);
        art.Add("UI/Upgrade/row", Row(), border: 20, sheet: kSheet);
        art.Add("UI/Upgrade/arrow", Arrow(), sheet: kSheet);
        art.Add("UI/Upgrade/lack_bubble", LackBubble(), border: 20, sheet: kSheet);
        art.Add("UI/Upgrade/icon_customer", Customer(), sheet: kSheet);
        art.Add("UI/Upgrade/frame", Frame(), border: 28, sheet: kSheet);
        art.Add("UI/Upgrade/room", Room(), sheet: kSheet);
        art.Add("UI/Upgrade/burst", Burst());
    }

    /// <summary>A raised cream card with a tan rim, for one item.</summary>
    private static Canvas Cell()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var body = Rect(3, 5, s - 3, s - 3, 22);
        c.Shadow(body.Offset(0, -3), new Vector4(0.2f, 0.1f, 0.02f, 0.3f), 3);
        c.Fill(body, Ink.Shade(kTan, 0.85f));
        c.FillV(body.Inset(3), 5, s - 3, Ink.Rgb(0xf6e4c4), kCream);
        c.Fill(body.Inset(6) & HalfPlaneY(s - 26, above: true), new Vector4(1, 1, 1, 0.35f));
        return c;
    }

    /// <summary>The glowing golden outline around the chosen cell (its middle is clear).</summary>
    private static Canvas CellGlow()
    {
        const int s = 112;
        var c = new Canvas(s, s);
        var ring = Rect(10, 10, s - 10, s - 10, 28);
        c.Glow(ring.Ring(3), Ink.Rgb(0xffd23a, 0.85f), 9);
        c.Fill(ring.Ring(5), Ink.Rgb(0xffb21e));
        c.Fill(ring.Ring(2).Offset(0, 1), Ink.Rgb(0xfff0a0));
        return c;
    }

    /// <summary>A round serving plate with a rim, under the chosen item.</summary>
    private static Canvas Plate()
    {
        const int s = 200;
        var c = new Canvas(s, s);
        var rim = Circle(100, 100, 92);
        c.Shadow(rim.Offset(0, -6), new Vector4(0.2f, 0.1f, 0.02f, 0.3f), 8);
        c.Fill(rim, Ink.Rgb(0xe7d6bd));
        c.Fill(rim.Inset(3), Ink.Radial(90, 120, 110, kWhite, Ink.Rgb(0xf1e5d2)));
        c.Fill(Circle(100, 100, 64), Ink.Rgb(0xeadcc6));
        c.Fill(Circle(100, 100, 61), Ink.Radial(92, 112, 70, kWhite, Ink.Rgb(0xf6eee2)));
        c.Fill(Ellipse(70, 150, 26, 10), new Vector4(1, 1, 1, 0.7f));
        return c;
    }

    /// <summary>A small star of the item's level: gold when reached, a dim slot when not.</summary>
    private static Canvas LevelStar(bool lit)
    {
        const int s = 32;
        var c = new Canvas(s, s);
        var star = Star(16, 15, 14, 6.5f, 5, 1.5f);
        c.Fill(star, lit ? Ink.Rgb(0xb8660c) : Ink.Rgb(0xb8a48c));
        c.Fill(star.Inset(2), lit ? Ink.Vertical(2, 28, Ink.Rgb(0xf5a623), Ink.Rgb(0xffe45c)) : Ink.Vertical(2, 28, Ink.Rgb(0xd9c8b2), Ink.Rgb(0xe9dccb)));
        if (lit)
            c.Fill(star.Inset(4) & HalfPlaneY(16, above: true), new Vector4(1, 1, 1, 0.4f));
        return c;
    }

    /// <summary>The light pill behind one value row.</summary>
    private static Canvas Row()
    {
        const int w = 64, h = 40;
        var c = new Canvas(w, h);
        var body = Rect(1, 1, w - 1, h - 1, 18);
        c.Fill(body, Ink.Rgb(0xecd6b4));
        c.FillV(body.Inset(2), 1, h - 1, Ink.Rgb(0xfff1da), Ink.Rgb(0xfffaf0));
        return c;
    }

    /// <summary>A fat green arrow pointing right: from the current value to the next.</summary>
    private static Canvas Arrow()
    {
        const int w = 56, h = 44;
        var c = new Canvas(w, h);
        var arrow = Polygon((4, 15), (30, 15), (30, 4), (52, 22), (30, 40), (30, 29), (4, 29));
        c.Fill(arrow.Offset(0, -2), Ink.Rgb(0x2a7a2e));
        c.Fill(arrow, Ink.Rgb(0x2f8f35));
        c.Fill(arrow.Inset(2.5f), Ink.Vertical(4, 40, Ink.Rgb(0x4cb54a), Ink.Rgb(0x9be86a)));
        return c;
    }

    /// <summary>The red pill that says a price is out of reach.</summary>
    private static Canvas LackBubble()
    {
        const int w = 64, h = 44;
        var c = new Canvas(w, h);
        var body = Rect(2, 3, w - 2, h - 2, 19);
        c.Shadow(body.Offset(0, -2), new Vector4(0, 0, 0, 0.3f), 2);
        c.Fill(body, Ink.Rgb(0xa8261e));
        c.FillV(body.Inset(2), 3, h - 2, Ink.Rgb(0xd83a30), Ink.Rgb(0xff7a66));
        c.Fill(body.Inset(5) & HalfPlaneY(h - 16, above: true), new Vector4(1, 1, 1, 0.3f));
        return c;
    }

    /// <summary>A smiling customer's face, for the happy-customer requirement.</summary>
    private static Canvas Customer()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var face = Circle(48, 46, 38);
        c.Shadow(face.Offset(0, -3), new Vector4(0, 0, 0, 0.3f), 4);
        c.Fill(face, Ink.Rgb(0xb86a2c));
        c.Fill(face.Inset(3), Ink.Radial(40, 58, 44, Ink.Rgb(0xffe2b8), Ink.Rgb(0xf2b27a)));
        var hair = (Circle(48, 60, 36) & HalfPlaneY(62, above: true)) - Circle(48, 46, 30).Offset(0, -4);
        c.Fill(hair & face, Ink.Rgb(0x6b3a1c));
        c.Fill(Ellipse(35, 50, 4, 5.5f) | Ellipse(61, 50, 4, 5.5f), Ink.Rgb(0x3a2418));
        var smile = Circle(48, 40, 16).Ring(2.6f) & HalfPlaneY(36);
        c.Fill(smile, Ink.Rgb(0x7a2a18));
        c.Fill(Ellipse(28, 38, 6, 3.5f) | Ellipse(68, 38, 6, 3.5f), Ink.Rgb(0xff8a7a, 0.55f));
        return c;
    }

    /// <summary>A wooden picture frame for the restaurant's look; its middle is clear.</summary>
    private static Canvas Frame()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var outer = Rect(2, 4, s - 2, s - 2, 14);
        var wood = outer - Rect(16, 18, s - 16, s - 16, 6);
        c.Shadow(wood.Offset(0, -3), new Vector4(0, 0, 0, 0.35f), 3);
        c.Fill(wood, Ink.Shade(kBrown, 0.7f));
        c.Fill(wood.Inset(2), Ink.Vertical(4, s - 2, kBrown, Ink.Rgb(0xc08a52)));
        c.Fill(Rect(16, 18, s - 16, s - 16, 6).Ring(2), Ink.Rgb(0x5a3a22));
        return c;
    }

    /// <summary>A bright little dining room: striped wall, a window and a checked floor, behind the restaurant's look.</summary>
    private static Canvas Room()
    {
        const int w = 224, h = 176;
        var c = new Canvas(w, h);
        c.Fill(c.Whole, (x, _) => ((int)x / 16) % 2 == 0 ? Ink.Rgb(0x9fd8cf) : Ink.Rgb(0x8fcfc5));
        var window = Rect(70, 92, 154, 160, 8);
        c.Fill(window, Ink.Rgb(0xfffaf0));
        c.Fill(window.Inset(5), Ink.Vertical(92, 160, Ink.Rgb(0xd8f2ff), Ink.Rgb(0x9fd6f5)));
        c.Fill(Rect(110, 97, 114, 155) | Rect(75, 124, 149, 128), Ink.Rgb(0xfffaf0));
        c.Fill(Rect(0, 0, w, 56), (x, y) => (((int)x / 28) + ((int)y / 14)) % 2 == 0 ? Ink.Rgb(0xfff3de) : Ink.Rgb(0x5a3a22));
        c.Fill(Rect(0, 54, w, 62), Ink.Rgb(0xd8433b));
        return c;
    }

    /// <summary>Golden rays with sparkles: the burst over an item that was just upgraded.</summary>
    private static Canvas Burst()
    {
        const int s = 256;
        const float half = s / 2f;
        var c = new Canvas(s, s);
        c.Fill(Circle(half, half, half), (x, y) =>
        {
            float dx = x - half, dy = y - half;
            var r = MathF.Sqrt(dx * dx + dy * dy) / half;
            var angle = MathF.Atan2(dy, dx);
            var ray = 0.5f + 0.5f * MathF.Cos(angle * 12f);
            var fade = Math.Clamp(1f - r, 0f, 1f);
            var a = fade * fade * (0.35f + 0.65f * ray * ray);
            return Ink.Alpha(Ink.Mix(Ink.Rgb(0xffb21e), Ink.Rgb(0xfff6c0), fade), Math.Clamp(a, 0f, 1f));
        });
        foreach (var (x, y, r) in new[] { (70f, 180f, 12f), (190f, 196f, 9f), (200f, 80f, 11f), (60f, 70f, 8f), (128f, 222f, 7f) })
            c.Fill(Star(x, y, r, r * 0.35f, 4, 0.5f), new Vector4(1, 1, 0.9f, 0.95f));
        return c;
    }
}
