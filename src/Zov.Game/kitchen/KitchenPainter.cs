/*
 * Draws pictures on the CPU by sampling a shape function at pixel centres and blending the
 * resulting colour into a float buffer. The static factories return closures that give a signed
 * distance, negative inside and positive outside, and the combinators wrap these into new shapes
 * without touching a canvas. The fill and shadow methods turn distance into coverage and pass it
 * to Blend, which changes the buffer in place, so later calls paint over earlier ones. ToTexture
 * and ToSprite come last, since they convert the buffer as it stands at that moment.
 */
using System.Numerics;
using Zov.Engine;

namespace Zov.Game;

/// <summary>
/// A small anti-aliased painter on an RGBA canvas (y up, bottom row first): shapes are signed
/// distance functions in pixels, filled with flat colours or gradients and composed "over".
/// </summary>
public sealed class PaintCanvas
{
    public readonly int Width;
    public readonly int Height;
    /// <summary>
    /// Row-major, indexed y * Width + x, with colour not premultiplied by alpha. A new canvas is
    /// all zeros, hence fully transparent.
    /// </summary>
    private readonly Vector4[] mPx;

    public PaintCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        mPx = new Vector4[width * height];
    }

    public delegate float Sdf(float x, float y);

    public delegate Vector4 Paint(float x, float y);

    /// <summary>
    /// Takes red from the highest of the three bytes: 0xFF8000 gives (1, 0.502, 0, a).
    /// </summary>
    public static Vector4 Rgb(int hex, float a = 1f) =>
        new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);

    public static Vector4 Shade(Vector4 c, float k) => new(Math.Clamp(c.X * k, 0, 1), Math.Clamp(c.Y * k, 0, 1), Math.Clamp(c.Z * k, 0, 1), c.W);

    /// <summary>
    /// Clamping t makes gradients hold their end colours outside the range instead of
    /// extrapolating.
    /// </summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0, 1));

    // ---- distance functions (pixels) ----

    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        var k = MathF.Sqrt(dx * dx + dy * dy);
        // Scales the normalised radius by the smaller half-axis, so this is exact only for a
        // circle. With rx 20 and ry 10, a point 2 px beyond the end of the long axis has k = 1.1
        // and yields 1, which makes the soft edge wider there.
        return (k - 1) * MathF.Min(rx, ry);
    };

    public static Sdf Box(float cx, float cy, float hw, float hh, float r = 0) => (x, y) =>
    {
        // The radius is taken off the half size here and given back at the end, so rounding stays
        // within hw and hh. With hw 10 and r 2, the side at x - cx = 10 gives qx = 2 and a
        // distance of 0.
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        // The small term keeps the division defined when both ends coincide; h is then 0 and the
        // capsule becomes a circle.
        var h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay + 1e-6f), 0, 1);
        var dx = pax - bax * h;
        var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>A box whose half width narrows from <paramref name="hwBottom"/> to <paramref name="hwTop"/>.</summary>
    public static Sdf Trapezoid(float cx, float cy, float hwBottom, float hwTop, float hh, float r = 0) => (x, y) =>
    {
        var t = Math.Clamp((y - (cy - hh)) / (2 * hh), 0, 1);
        // The half width is interpolated at the sample's own height, so distance to a slanted side
        // is measured horizontally, not at right angles to it.
        var hw = hwBottom + (hwTop - hwBottom) * t;
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    public static Sdf Union(Sdf a, Sdf b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>
    /// The band straddles the edge of the shape, half the width on each side.
    /// </summary>
    public static Sdf Ring(Sdf a, float width) => (x, y) => MathF.Abs(a(x, y)) - width / 2;

    // ---- filling ----

    public void Fill(Sdf shape, Vector4 color) => Fill(shape, (_, _) => color);

    public void Fill(Sdf shape, Paint paint)
    {
        for (var y = 0; y < Height; y++)
        {
            var py = y + 0.5f;
            var row = y * Width;
            for (var x = 0; x < Width; x++)
            {
                var px = x + 0.5f;
                var d = shape(px, py);
                if (d >= 0.75f)
                    continue;
                // Coverage ramps over 1.5 px centred on the edge: d = -0.75 gives 1, 0 gives 0.5
                // and 0.75 gives 0, which is why the test above can skip from 0.75 on.
                var cover = Math.Clamp(0.5f - d / 1.5f, 0, 1);
                var c = paint(px, py);
                Blend(row + x, c, c.W * cover);
            }
        }
    }

    /// <summary>A soft shadow: the shape blurred by <paramref name="softness"/> pixels.</summary>
    public void Shadow(Sdf shape, Vector4 color, float softness)
    {
        for (var y = 0; y < Height; y++)
        {
            var row = y * Width;
            for (var x = 0; x < Width; x++)
            {
                var d = shape(x + 0.5f, y + 0.5f);
                if (d >= softness)
                    continue;
                var cover = Math.Clamp(0.5f - d / (2 * softness), 0, 1);
                // Squaring the coverage thins the outer part of the blur: on the shape's edge it
                // is 0.5, so a quarter of the colour's alpha is applied.
                Blend(row + x, color, color.W * cover * cover);
            }
        }
    }

    /// <summary>Fills with a vertical gradient from <paramref name="bottom"/> to <paramref name="top"/> over the shape's rows.</summary>
    public void FillV(Sdf shape, float y0, float y1, Vector4 bottom, Vector4 top) =>
        Fill(shape, (_, y) => Mix(bottom, top, (y - y0) / (y1 - y0)));

    /// <summary>The shape with an outline of <paramref name="width"/> pixels.</summary>
    public void FillOutlined(Sdf shape, Vector4 color, Vector4 outline, float width = 3f)
    {
        Fill(shape, outline);
        // Adding the width to the distance moves the edge inward, so the outline lies inside the
        // shape and its outer size is unchanged. The outline must be filled first, because this
        // fill covers its middle.
        Fill((x, y) => shape(x, y) + width, color);
    }

    public void FillOutlined(Sdf shape, Paint paint, Vector4 outline, float width = 3f)
    {
        Fill(shape, outline);
        Fill((x, y) => shape(x, y) + width, paint);
    }

    /// <summary>
    /// Here a is the whole source alpha, coverage included, and c.W is not read.
    /// </summary>
    private void Blend(int i, Vector4 c, float a)
    {
        if (a <= 0)
            return;
        var dst = mPx[i];
        var outA = a + dst.W * (1 - a);
        if (outA <= 0)
            return;
        // Colours are weighted by alpha, then divided by the result's alpha to store them
        // unmultiplied. The check above keeps that divisor positive.
        var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        mPx[i] = new Vector4(rgb, outA);
    }

    public Texture2D ToTexture(string name)
    {
        var pixels = new Color32[mPx.Length];
        for (var i = 0; i < mPx.Length; i++)
        {
            var p = mPx[i];
            pixels[i] = new Color32(ToByte(p.X), ToByte(p.Y), ToByte(p.Z), ToByte(p.W));
        }
        var tex = new Texture2D(Width, Height, pixels) { name = name };
        return tex;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Sprite ToSprite(string name, float pivotX = 0.5f, float pivotY = 0.5f) =>
        Sprite.Create(ToTexture(name), new Rect(0, 0, Width, Height), new Vector2(pivotX, pivotY), 100f);
}
