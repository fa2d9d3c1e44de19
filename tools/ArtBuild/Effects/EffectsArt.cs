/*
 * Paints the "effects" scene's pictures and registers them with AddImage, so they are written as
 * plain PNG files and stay out of the sprite index, with no pivot, border or sheet. Paint runs one
 * hover panel per row of kHoverColours, and Hover uses the same index for its colours and its
 * motif. Coordinates are pixels with y growing upward.
 */
using System.Numerics;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Effects;

/// <summary>Pictures of the developer "effects" scene: a picture to warp, five hover panels and two bar fills, each a file of its own.</summary>
public sealed class EffectsArt : IArtFamily
{
    public string Name => "Effects";

    /// <summary>
    /// One row per hover panel: the darker colour for the bottom of the gradient, then the lighter
    /// one for the top. A new row adds another "hover_N" picture, numbered from 1.
    /// </summary>
    private static readonly int[][] kHoverColours =
    [
        [0xff8a5c, 0xffd166], [0x6cc4ff, 0xb8f0ff], [0x7fd35a, 0xd8f5a2], [0xc79bff, 0xf0d8ff], [0xff6f91, 0xffc2d1],
    ];

    public void Paint(ArtSet art)
    {
        art.AddImage("UI/Effects/picture", Picture());
        for (var i = 0; i < kHoverColours.Length; i++)
            art.AddImage($"UI/Effects/hover_{i + 1}", Hover(i));
        art.AddImage("UI/Effects/bar_fill", BarFill(0xffe066, 0xf07a1a));
        art.AddImage("UI/Effects/bar_fill_blue", BarFill(0x8ad8ff, 0x2f7fd8));
    }

    /// <summary>A sunny diner front: sky, sun, awning, windows and a checked pavement.</summary>
    private static Canvas Picture()
    {
        const int w = 256, h = 256;
        var c = new Canvas(w, h);
        c.Fill(c.Whole, Ink.Vertical(0, h, Ink.Rgb(0xbfe8ff), Ink.Rgb(0x5fb8f0)));
        c.Fill(Circle(200, 210, 28), Ink.Radial(196, 214, 30, Ink.Rgb(0xfff6b0), Ink.Rgb(0xffc233)));
        c.Fill(Rect(28, 40, 228, 168, 6), Ink.Rgb(0xfff3de));
        // Integer division cuts x into 20-pixel bands, and even bands are red. The awning runs
        // from 28 to 228, so it starts with 12 pixels of band 1 and ends with 8 pixels of band 11,
        // both cream.
        c.Fill(Rect(28, 150, 228, 180, 4), (x, _) => ((int)x / 20) % 2 == 0 ? Ink.Rgb(0xd8433b) : Ink.Rgb(0xfffaf0));
        foreach (var x0 in new[] { 44f, 140f })
        {
            var window = Rect(x0, 80, x0 + 72, 136, 6);
            c.Fill(window, Ink.Rgb(0x6b4a34));
            c.Fill(window.Inset(4), Ink.Vertical(80, 136, Ink.Rgb(0x9fd6f5), Ink.Rgb(0xe0f6ff)));
        }
        c.Fill(Rect(108, 40, 148, 110, 4), Ink.Rgb(0x8a5a34));
        c.Fill(Rect(0, 0, w, 40), (x, y) => (((int)x / 16) + ((int)y / 10)) % 2 == 0 ? Ink.Rgb(0xfff3de) : Ink.Rgb(0x5a3a22));
        return c;
    }

    /// <summary>One of five tall panels with a motif of its own (circles, stripes, stars...).</summary>
    private static Canvas Hover(int index)
    {
        const int w = 128, h = 256;
        var c = new Canvas(w, h);
        var (dark, light) = (Ink.Rgb(kHoverColours[index][0]), Ink.Rgb(kHoverColours[index][1]));
        c.Fill(c.Whole, Ink.Vertical(0, h, dark, light));
        // Index 4 and beyond take the last arm, a heart of two circles and a triangle, so a sixth
        // colour row would repeat the heart until it gets an arm here.
        var motif = index switch
        {
            0 => Circle(64, 128, 40),
            1 => Star(64, 128, 44, 20, 5, 3),
            2 => Box(64, 128, 36, 36, 10),
            3 => Polygon((64, 176), (104, 96), (24, 96)),
            _ => Circle(48, 140, 22) | Circle(80, 140, 22) | Polygon((30, 130), (98, 130), (64, 84)),
        };
        c.Fill(motif.Offset(0, -4), new Vector4(0, 0, 0, 0.2f));
        c.Fill(motif, Ink.White);
        c.Fill(Rect(0, 0, w, 24), Ink.Shade(dark, 0.8f));
        return c;
    }

    /// <summary>A horizontal gradient fill, lighter at the top edge.</summary>
    private static Canvas BarFill(int lightHex, int darkHex)
    {
        const int w = 256, h = 32;
        var c = new Canvas(w, h);
        // The dark colour is at the left end and the light one at the right.
        c.Fill(c.Whole, Ink.Horizontal(0, w, Ink.Rgb(darkHex), Ink.Rgb(lightHex)));
        c.Fill(Rect(0, h - 10, w, h), new Vector4(1, 1, 1, 0.35f));
        return c;
    }
}
