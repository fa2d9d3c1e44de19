/*
 * Paints the lucky wheel's pictures in canvas pixels, with y growing upward. Paint hands four
 * canvases to the ArtSet: the wheel becomes a file of its own, while the pointer, hub and bulb
 * name the same sheet and are packed together. Each painter works from back to front, shadow or
 * glow first and highlights last, because later fills cover earlier ones.
 */
using System.Numerics;
using static Zov.Art.Ink;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Daily;

/// <summary>The daily screens: the lucky wheel (disc of eight segments, rim, hub, pointer and bulbs).</summary>
public sealed class DailyArt : IArtFamily
{
    public string Name => "Daily";

    private const string kSheet = "Sprites/Daily/daily";

    private static readonly Vector4 kOutline = Rgb(0x5a3a22);

    public void Paint(ArtSet art)
    {
        art.Add("UI/Daily/wheel", Wheel());
        art.Add("UI/Daily/wheel_pointer", Pointer(), sheet: kSheet);
        art.Add("UI/Daily/wheel_hub", Hub(), sheet: kSheet);
        art.Add("UI/Daily/bulb", Bulb(), sheet: kSheet);
    }

    /// <summary>
    /// The disc: eight 45-degree segments centred at 0, 45, ... 315 degrees counter-clockwise from
    /// straight up, alternating warm colours, inside a golden rim.
    /// </summary>
    private static Canvas Wheel()
    {
        const int s = 600;
        const float c0 = 300, r = 270;
        var c = new Canvas(s, s);
        var disc = Circle(c0, c0, r + 22);
        c.Shadow(disc.Offset(0, -8), new Vector4(0, 0, 0, 0.4f), 10);
        c.Fill(disc.Grow(4), kOutline);
        c.Fill(disc, Radial(c0 - 80, c0 + 80, 360, Rgb(0xffe27a), Rgb(0xe0901a)));
        // Cream holds the odd indices, so no two neighbouring segments share a colour, the pair 7
        // and 0 included.
        var colours = new[] { Rgb(0xff6a5a), Rgb(0xfff2d6), Rgb(0x5ac8fa), Rgb(0xfff2d6), Rgb(0x8ad65a), Rgb(0xfff2d6), Rgb(0xc08af0), Rgb(0xfff2d6) };
        var inner = Circle(c0, c0, r);
        c.Fill(inner.Grow(3), kOutline);
        c.Fill(inner, (x, y) =>
        {
            // Angle counter-clockwise from straight up, in degrees.
            var a = MathF.Atan2(-(x - c0), y - c0) * 180f / MathF.PI;
            // Adding 360 makes the angle positive before the remainder, which keeps its sign in
            // C#, and 22.5 centres segment 0 on straight up. For example, -10 degrees becomes 12.5
            // and falls in segment 0, while 90 degrees (left) becomes 112.5 and falls in segment
            // 2.
            a = (a + 360f + 22.5f) % 360f;
            var seg = (int)(a / 45f) % 8;
            var shade = 1f - 0.18f * MathF.Sqrt(((x - c0) * (x - c0) + (y - c0) * (y - c0)) / (r * r));
            return Shade(colours[seg], shade);
        });
        for (var i = 0; i < 8; i++)
        {
            // Dividers lie on the segment boundaries, half a segment past each centre: 22.5, 67.5
            // and so on. Negating the sine makes the angle run counter-clockwise from up, as in
            // the fill above.
            var a = (i * 45f + 22.5f) * MathF.PI / 180f;
            float dx = -MathF.Sin(a), dy = MathF.Cos(a);
            c.Fill(Capsule(c0 + dx * 40, c0 + dy * 40, c0 + dx * r, c0 + dy * r, 3), kOutline);
        }
        c.Fill(Ellipse(c0 - 90, c0 + 150, 120, 50), new Vector4(1, 1, 1, 0.18f));
        return c;
    }

    private static Canvas Pointer()
    {
        const int w = 90, h = 120;
        var c = new Canvas(w, h);
        // The triangle's top edge spans x 12 to 78 at y 84, exactly the circle's diameter, so the
        // two join without a step.
        var tip = Polygon((45, 8), (12, 84), (78, 84)) | Circle(45, 84, 33);
        c.Shadow(tip.Offset(0, -4), new Vector4(0, 0, 0, 0.35f), 5);
        c.Fill(tip.Grow(4), kOutline);
        c.Fill(tip, Vertical(8, 118, Rgb(0xc8201a), Rgb(0xff6a4a)));
        c.Fill(Circle(45, 86, 13), Rgb(0xffe27a));
        return c;
    }

    private static Canvas Hub()
    {
        const int s = 140;
        var c = new Canvas(s, s);
        var hub = Circle(70, 70, 58);
        c.Shadow(hub.Offset(0, -5), new Vector4(0, 0, 0, 0.4f), 6);
        c.Fill(hub.Grow(4), kOutline);
        c.Fill(hub, Radial(54, 90, 80, Rgb(0xfff6c0), Rgb(0xe8920e)));
        c.Fill(Star(70, 68, 34, 15, 5, 2), Rgb(0xfff6e3));
        return c;
    }

    private static Canvas Bulb()
    {
        const int s = 40;
        var c = new Canvas(s, s);
        var b = Circle(20, 20, 11);
        c.Glow(b, Rgb(0xfff2a0, 0.8f), 8);
        c.Fill(b, Radial(16, 24, 14, White, Rgb(0xffd040)));
        return c;
    }
}
