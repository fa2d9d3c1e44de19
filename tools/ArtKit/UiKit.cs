using System.Numerics;
using static Zov.Art.Shape;

namespace Zov.Art;

/// <summary>
/// The interface's shared building blocks, one look for every screen: panels, glossy buttons,
/// the close button, tabs, bar frames and fills, currency icons, the title ribbon and the red
/// dot. Each returns a finished canvas; the Ui family bakes them under "UI/Kit/".
/// </summary>
public static class UiKit
{
    public static readonly Vector4 Ink = Zov.Art.Ink.Rgb(0x5a3a22);
    public static readonly Vector4 Cream = Zov.Art.Ink.Rgb(0xfff6e3);
    public static readonly Vector4 ShadowColor = new(0.16f, 0.08f, 0.02f, 0.45f);

    /// <summary>Button colours: the body's light (top) and dark (bottom) tones.</summary>
    public static readonly IReadOnlyDictionary<string, (int Light, int Dark)> ButtonColors = new Dictionary<string, (int, int)>
    {
        ["green"] = (0x7fd35a, 0x3a9a3a),
        ["orange"] = (0xffb347, 0xe8731f),
        ["blue"] = (0x6cc4ff, 0x2f7fd8),
        ["red"] = (0xff7a6a, 0xd13a32),
        ["yellow"] = (0xffe066, 0xf0a820),
        ["grey"] = (0xd8d8d8, 0x9a9a9a),
        ["purple"] = (0xc79bff, 0x8250d8),
    };

    /// <summary>
    /// A rounded cream panel with a brown border and a soft shadow below it. The picture has a
    /// transparent margin of <see cref="kPanelMargin"/> pixels for the shadow; slice it by
    /// <see cref="kPanelBorder"/>.
    /// </summary>
    public static Canvas Panel(int fillHex = 0xfff6e3, int borderHex = 0xc07a3e)
    {
        const int s = 160;
        var c = new Canvas(s, s);
        var m = kPanelMargin;
        var body = Rect(m, m + 4, s - m, s - m + 2, 34);
        c.Shadow(body.Offset(0, -5), ShadowColor, 8);
        var fill = Zov.Art.Ink.Rgb(fillHex);
        var border = Zov.Art.Ink.Rgb(borderHex);
        c.Fill(body, Zov.Art.Ink.Shade(border, 0.82f));
        c.Fill(body.Inset(2), border);
        c.FillV(body.Inset(7), m, s - m, Zov.Art.Ink.Shade(fill, 0.95f), fill);
        // A soft light along the inner top edge.
        c.Fill(body.Inset(7) - body.Inset(10).Offset(0, -3), new Vector4(1, 1, 1, 0.5f));
        return c;
    }

    public const int kPanelMargin = 12;
    public const int kPanelBorder = 52;

    /// <summary>
    /// A raised glossy button: a darker base under a gradient body, a gloss band kept inside the
    /// rounded corners, and a thin light rim. Slice by <see cref="kButtonBorder"/>.
    /// </summary>
    public static Canvas Button(string color)
    {
        var (lightHex, darkHex) = ButtonColors[color];
        Vector4 light = Zov.Art.Ink.Rgb(lightHex), dark = Zov.Art.Ink.Rgb(darkHex);
        const int w = 128, h = 104;
        var c = new Canvas(w, h);
        var outer = Rect(4, 6, w - 4, h - 4, 30);
        c.Shadow(outer.Offset(0, -3), new Vector4(0, 0, 0, 0.35f), 5);
        c.Fill(outer, Zov.Art.Ink.Shade(dark, 0.62f));
        var baseShape = Rect(7, 9, w - 7, h - 7, 27);
        c.Fill(baseShape, Zov.Art.Ink.Shade(dark, 0.85f));
        var body = Rect(7, 17, w - 7, h - 7, 27);
        c.FillV(body, 17, h - 7, dark, light);
        // Gloss: the body's upper part, inset so it never leaves the rounded corners.
        var gloss = body.Inset(5) & HalfPlaneY(h - 7 - 38, above: true);
        c.Fill(gloss, Zov.Art.Ink.Vertical(h - 45, h - 12, new Vector4(1, 1, 1, 0.12f), new Vector4(1, 1, 1, 0.5f)));
        c.Fill(body.Ring(2).Inset(0) & HalfPlaneY(h / 2f, above: true), new Vector4(1, 1, 1, 0.28f));
        return c;
    }

    public const int kButtonBorder = 36;

    /// <summary>The round red close button with a drawn white cross.</summary>
    public static Canvas CloseButton()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var disc = Circle(48, 50, 40);
        c.Shadow(disc.Offset(0, -4), new Vector4(0, 0, 0, 0.4f), 5);
        c.Fill(disc, Zov.Art.Ink.White);
        c.Fill(disc.Inset(4), Zov.Art.Ink.Rgb(0x9e2a22));
        c.Fill(Circle(48, 52, 33), Zov.Art.Ink.Radial(44, 64, 40, Zov.Art.Ink.Rgb(0xff7a66), Zov.Art.Ink.Rgb(0xd8382e)));
        c.Fill(Ellipse(48, 70, 22, 10), new Vector4(1, 1, 1, 0.3f));
        var cross = Capsule(34, 38, 62, 66, 6.5f) | Capsule(34, 66, 62, 38, 6.5f);
        c.Fill(cross.Offset(0, -2), new Vector4(0.45f, 0.08f, 0.05f, 0.5f));
        c.Fill(cross, Zov.Art.Ink.White);
        return c;
    }

    /// <summary>A tab with rounded top corners; the chosen one is bright, the others muted. Slice by <see cref="kTabBorder"/>.</summary>
    public static Canvas Tab(bool selected)
    {
        const int w = 128, h = 88;
        var c = new Canvas(w, h);
        var shape = Rect(4, -30, w - 4, h - 4, 26) & HalfPlaneY(0, above: true);
        var top = selected ? Zov.Art.Ink.Rgb(0xffd166) : Zov.Art.Ink.Rgb(0xd9c3a5);
        var bottom = selected ? Zov.Art.Ink.Rgb(0xf59a23) : Zov.Art.Ink.Rgb(0xb39a7c);
        c.Fill(shape, Zov.Art.Ink.Shade(bottom, 0.7f));
        c.FillV(shape.Inset(3), 0, h, bottom, top);
        c.Fill(shape.Inset(7) & HalfPlaneY(h - 30, above: true), new Vector4(1, 1, 1, selected ? 0.35f : 0.2f));
        return c;
    }

    public const int kTabBorder = 30;

    /// <summary>The dark rounded trough of a progress bar. Slice by <see cref="kBarBorder"/>.</summary>
    public static Canvas BarFrame()
    {
        const int w = 64, h = 44;
        var c = new Canvas(w, h);
        var outer = Rect(1, 1, w - 1, h - 1, 21);
        c.Fill(outer, Zov.Art.Ink.Rgb(0xfff3dc));
        c.Fill(outer.Inset(3), Zov.Art.Ink.Rgb(0x5a3a22));
        c.FillV(outer.Inset(5), 0, h, Zov.Art.Ink.Rgb(0x6e4a30), Zov.Art.Ink.Rgb(0x3b2415));
        return c;
    }

    public const int kBarBorder = 21;

    /// <summary>A bar fill (fits inside <see cref="BarFrame"/> with 6 pixels to spare). Slice by <see cref="kBarFillBorder"/>.</summary>
    public static Canvas BarFill(int lightHex, int darkHex)
    {
        const int w = 56, h = 32;
        var c = new Canvas(w, h);
        var body = Rect(0, 0, w, h, 16);
        c.FillV(body, 0, h, Zov.Art.Ink.Rgb(darkHex), Zov.Art.Ink.Rgb(lightHex));
        c.Fill(body.Inset(4) & HalfPlaneY(h - 13, above: true), new Vector4(1, 1, 1, 0.45f));
        return c;
    }

    public const int kBarFillBorder = 15;

    /// <summary>A gold coin with a rim and a raised star.</summary>
    public static Canvas CoinIcon(int size = 96)
    {
        var c = new Canvas(size, size);
        var k = size / 96f;
        var disc = Circle(48 * k, 47 * k, 42 * k);
        c.Shadow(disc.Offset(0, -3 * k), new Vector4(0, 0, 0, 0.3f), 4 * k);
        c.Fill(disc, Zov.Art.Ink.Rgb(0xb86a0c));
        c.Fill(disc.Inset(3 * k), Zov.Art.Ink.Vertical(6 * k, 90 * k, Zov.Art.Ink.Rgb(0xe8920e), Zov.Art.Ink.Rgb(0xffd54a)));
        c.Fill(Circle(48 * k, 48 * k, 30 * k), Zov.Art.Ink.Vertical(18 * k, 78 * k, Zov.Art.Ink.Rgb(0xffe680), Zov.Art.Ink.Rgb(0xf0a820)));
        var star = Star(48 * k, 47 * k, 20 * k, 9 * k, 5, 2 * k);
        c.Fill(star.Offset(0, -2 * k), Zov.Art.Ink.Rgb(0xc77a10));
        c.Fill(star, Zov.Art.Ink.Rgb(0xfff3b0));
        c.Fill(Ellipse(34 * k, 70 * k, 10 * k, 6 * k), new Vector4(1, 1, 1, 0.55f));
        return c;
    }

    /// <summary>A faceted blue diamond.</summary>
    public static Canvas DiamondIcon(int size = 96)
    {
        var c = new Canvas(size, size);
        var k = size / 96f;
        (float, float) P(float x, float y) => (x * k, y * k);
        var gem = Polygon(P(48, 8), P(88, 58), P(74, 80), P(22, 80), P(8, 58));
        c.Shadow(gem.Offset(0, -3 * k), new Vector4(0, 0, 0, 0.3f), 4 * k);
        c.Fill(gem, Zov.Art.Ink.Rgb(0x1f5fb0));
        var inner = gem.Inset(3 * k);
        c.Fill(inner, Zov.Art.Ink.Vertical(8 * k, 80 * k, Zov.Art.Ink.Rgb(0x2f8ff0), Zov.Art.Ink.Rgb(0x8ee0ff)));
        c.Fill(inner & Polygon(P(8, 58), P(88, 58), P(74, 80), P(22, 80)), Zov.Art.Ink.Rgb(0xb8f0ff));
        c.Fill(inner & Polygon(P(30, 58), P(66, 58), P(48, 8)), new Vector4(1, 1, 1, 0.35f));
        c.Fill(Polygon(P(26, 76), P(38, 76), P(32, 62), P(20, 62)), new Vector4(1, 1, 1, 0.7f));
        return c;
    }

    /// <summary>A lightning bolt on a green disc: the power (energy) icon.</summary>
    public static Canvas PowerIcon(int size = 96)
    {
        var c = new Canvas(size, size);
        var k = size / 96f;
        (float, float) P(float x, float y) => (x * k, y * k);
        var disc = Circle(48 * k, 47 * k, 42 * k);
        c.Shadow(disc.Offset(0, -3 * k), new Vector4(0, 0, 0, 0.3f), 4 * k);
        c.Fill(disc, Zov.Art.Ink.Rgb(0x25803a));
        c.Fill(disc.Inset(3 * k), Zov.Art.Ink.Vertical(6 * k, 90 * k, Zov.Art.Ink.Rgb(0x3fae4a), Zov.Art.Ink.Rgb(0x8ee36a)));
        var bolt = Polygon(P(56, 86), P(26, 44), P(46, 44), P(38, 10), P(70, 54), P(50, 54));
        c.Fill(bolt.Offset(0, -3 * k), Zov.Art.Ink.Rgb(0x1d6b2e));
        c.Fill(bolt, Zov.Art.Ink.Vertical(10 * k, 86 * k, Zov.Art.Ink.Rgb(0xffc21a), Zov.Art.Ink.Rgb(0xfff08a)));
        c.Fill(Ellipse(32 * k, 72 * k, 10 * k, 5 * k), new Vector4(1, 1, 1, 0.45f));
        return c;
    }

    /// <summary>The plus badge of <see cref="PowerMaxIcon"/>: centre and reach (shadow included) as fractions of the icon's size, y up.</summary>
    public static readonly (float X, float Y, float Radius) kPowerMaxBadge = (74f / 96f, 22f / 96f, 21f / 96f);

    /// <summary>The power icon with a gold plus badge at its lower right: more power for good.</summary>
    public static Canvas PowerMaxIcon(int size = 96)
    {
        var c = new Canvas(size, size);
        var k = size / 96f;
        c.Draw(PowerIcon(size), 0, 0);
        var badge = Circle(74 * k, 22 * k, 18 * k);
        c.Shadow(badge.Offset(0, -2 * k), new Vector4(0, 0, 0, 0.35f), 3 * k);
        c.Fill(badge, Zov.Art.Ink.White);
        c.Fill(badge.Inset(3 * k), Zov.Art.Ink.Vertical(6 * k, 38 * k, Zov.Art.Ink.Rgb(0xd98a1c), Zov.Art.Ink.Rgb(0xffcf4a)));
        c.Fill(Box(74 * k, 22 * k, 9 * k, 3 * k, 1.5f * k) | Box(74 * k, 22 * k, 3 * k, 9 * k, 1.5f * k), Zov.Art.Ink.White);
        return c;
    }

    /// <summary>A gold star with a dark outline (<paramref name="lit"/> false: the grey empty star).</summary>
    public static Canvas StarIcon(bool lit = true, int size = 96)
    {
        var c = new Canvas(size, size);
        var k = size / 96f;
        var star = Star(48 * k, 46 * k, 44 * k, 20 * k, 5, 5 * k);
        c.Shadow(star.Offset(0, -3 * k), new Vector4(0, 0, 0, 0.3f), 4 * k);
        c.Fill(star, lit ? Zov.Art.Ink.Rgb(0xb8660c) : Zov.Art.Ink.Rgb(0x6a5a50));
        c.Fill(star.Inset(4 * k), lit ? Zov.Art.Ink.Vertical(8 * k, 88 * k, Zov.Art.Ink.Rgb(0xf5a623), Zov.Art.Ink.Rgb(0xffe45c))
            : Zov.Art.Ink.Vertical(8 * k, 88 * k, Zov.Art.Ink.Rgb(0x9a8a80), Zov.Art.Ink.Rgb(0xc4b8ae)));
        c.Fill(star.Inset(10 * k) & HalfPlaneY(50 * k, above: true), new Vector4(1, 1, 1, lit ? 0.35f : 0.2f));
        return c;
    }

    /// <summary>
    /// A red title ribbon with folded tails. Slice horizontally by <see cref="kRibbonBorder"/>
    /// (left and right); its height is fixed.
    /// </summary>
    public static Canvas Ribbon(int hex = 0xe0483c)
    {
        const int w = 256, h = 112;
        var c = new Canvas(w, h);
        var main = Zov.Art.Ink.Rgb(hex);
        var tailL = Polygon((4, 20), (52, 20), (52, 76), (4, 76), (20, 48));
        var tailR = Polygon((w - 4, 20), (w - 52, 20), (w - 52, 76), (w - 4, 76), (w - 20, 48));
        c.Shadow((tailL | tailR).Offset(0, -3), new Vector4(0, 0, 0, 0.3f), 4);
        c.Fill(tailL | tailR, Zov.Art.Ink.Shade(main, 0.7f));
        c.Fill(Polygon((36, 20), (52, 20), (52, 34)) | Polygon((w - 36, 20), (w - 52, 20), (w - 52, 34)), Zov.Art.Ink.Shade(main, 0.45f));
        var band = Rect(32, 32, w - 32, h - 8, 10);
        c.Shadow(band.Offset(0, -4), new Vector4(0, 0, 0, 0.35f), 5);
        c.Fill(band, Zov.Art.Ink.Shade(main, 0.6f));
        c.FillV(band.Inset(3), 32, h - 8, Zov.Art.Ink.Shade(main, 0.85f), Zov.Art.Ink.Lighten(main, 0.25f));
        c.Fill(band.Inset(8) & HalfPlaneY(h - 36, above: true), new Vector4(1, 1, 1, 0.22f));
        return c;
    }

    public const int kRibbonBorder = 70;

    /// <summary>The small red notice dot with a white rim.</summary>
    public static Canvas RedDot()
    {
        const int s = 44;
        var c = new Canvas(s, s);
        var dot = Circle(22, 22, 19);
        c.Shadow(dot.Offset(0, -2), new Vector4(0, 0, 0, 0.35f), 3);
        c.Fill(dot, Zov.Art.Ink.White);
        c.Fill(dot.Inset(3), Zov.Art.Ink.Radial(19, 27, 18, Zov.Art.Ink.Rgb(0xff6a5a), Zov.Art.Ink.Rgb(0xd92a22)));
        c.Fill(Ellipse(18, 29, 7, 4), new Vector4(1, 1, 1, 0.5f));
        return c;
    }
}
