using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;

namespace Zov.Art;

/// <summary>A colour at a canvas point (straight alpha, 0..1 per channel).</summary>
public delegate Vector4 Paint(float x, float y);

/// <summary>Colours and paints: hex colours, mixing, shading and gradients.</summary>
public static class Ink
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = default;

    public static Vector4 Rgb(int hex, float a = 1f) =>
        new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);

    /// <summary>Each channel times k (k &lt; 1 darker, k &gt; 1 lighter), alpha kept.</summary>
    public static Vector4 Shade(Vector4 c, float k) => new(Math.Clamp(c.X * k, 0, 1), Math.Clamp(c.Y * k, 0, 1), Math.Clamp(c.Z * k, 0, 1), c.W);

    /// <summary>Towards white by t (0..1), alpha kept.</summary>
    public static Vector4 Lighten(Vector4 c, float t) => new(c.X + (1 - c.X) * t, c.Y + (1 - c.Y) * t, c.Z + (1 - c.Z) * t, c.W);

    public static Vector4 Alpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0, 1));

    /// <summary>From <paramref name="bottom"/> at y0 to <paramref name="top"/> at y1.</summary>
    public static Paint Vertical(float y0, float y1, Vector4 bottom, Vector4 top) => (_, y) => Mix(bottom, top, (y - y0) / (y1 - y0));

    /// <summary>From <paramref name="left"/> at x0 to <paramref name="right"/> at x1.</summary>
    public static Paint Horizontal(float x0, float x1, Vector4 left, Vector4 right) => (x, _) => Mix(left, right, (x - x0) / (x1 - x0));

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at radius r.</summary>
    public static Paint Radial(float cx, float cy, float r, Vector4 inner, Vector4 outer) =>
        (x, y) => Mix(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);
}

/// <summary>
/// The one painter: an RGBA canvas (pixel centres at +0.5) on which shapes are filled
/// anti-aliased with flat colours or paints and composed "over". Every fill visits only its
/// shape's box. Coordinates run y up from the bottom-left corner, or y down from the top-left
/// corner on a canvas made with yDown; the image is the same either way.
/// </summary>
public sealed class Canvas
{
    public readonly int Width;
    public readonly int Height;
    public readonly bool YDown;
    private readonly Vector4[] mPx; // image rows, bottom row first

    public Canvas(int width, int height, bool yDown = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width;
        Height = height;
        YDown = yDown;
        mPx = new Vector4[width * height];
    }

    /// <summary>The index of the pixel at canvas coordinates (x, y).</summary>
    private int Index(int x, int y) => (YDown ? Height - 1 - y : y) * Width + x;

    /// <summary>The whole canvas as a shape.</summary>
    public Shape Whole => Shape.Rect(-2, -2, Width + 2, Height + 2);

    public Vector4 this[int x, int y]
    {
        get => mPx[Index(x, y)];
        set => mPx[Index(x, y)] = value;
    }

    /// <summary>Runs <paramref name="visit"/>(x, y, index) over the pixels of a box grown by margin.</summary>
    private void Visit(Bounds b, float margin, Action<int, int, int> visit)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(Math.Max(b.X0 - margin, -1)));
        var y0 = Math.Max(0, (int)MathF.Floor(Math.Max(b.Y0 - margin, -1)));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(Math.Min(b.X1 + margin, Width + 1)));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(Math.Min(b.Y1 + margin, Height + 1)));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                visit(x, y, Index(x, y));
    }

    public void Fill(Shape shape, Vector4 color) => Fill(shape, (_, _) => color);

    public void Fill(Shape shape, Paint paint) => Visit(shape.Bounds, 1f, (x, y, i) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        var d = shape.Distance(px, py);
        if (d >= 0.75f)
            return;
        var cover = Math.Clamp(0.5f - d / 1.5f, 0, 1);
        var c = paint(px, py);
        Blend(i, c, c.W * cover);
    });

    /// <summary>A soft shadow: the shape blurred by <paramref name="softness"/> pixels.</summary>
    public void Shadow(Shape shape, Vector4 color, float softness) => Visit(shape.Bounds, softness + 1, (x, y, i) =>
    {
        var d = shape.Distance(x + 0.5f, y + 0.5f);
        if (d >= softness)
            return;
        var cover = Math.Clamp(0.5f - d / (2 * softness), 0, 1);
        Blend(i, color, color.W * cover * cover);
    });

    /// <summary>A glow around the shape fading out over <paramref name="reach"/> pixels (smooth falloff).</summary>
    public void Glow(Shape shape, Vector4 color, float reach) => Visit(shape.Bounds, reach + 1, (x, y, i) =>
    {
        var d = shape.Distance(x + 0.5f, y + 0.5f);
        if (d >= reach)
            return;
        var t = Math.Clamp(1 - d / reach, 0, 1);
        Blend(i, color, color.W * t * t * (3 - 2 * t));
    });

    /// <summary>Fills with a vertical gradient from <paramref name="bottom"/> at y0 to <paramref name="top"/> at y1.</summary>
    public void FillV(Shape shape, float y0, float y1, Vector4 bottom, Vector4 top) => Fill(shape, Ink.Vertical(y0, y1, bottom, top));

    /// <summary>The shape with an outline of <paramref name="width"/> pixels inside its edge.</summary>
    public void FillOutlined(Shape shape, Vector4 color, Vector4 outline, float width = 3f)
    {
        Fill(shape, outline);
        Fill(shape.Inset(width), color);
    }

    public void FillOutlined(Shape shape, Paint paint, Vector4 outline, float width = 3f)
    {
        Fill(shape, outline);
        Fill(shape.Inset(width), paint);
    }

    /// <summary>
    /// Puts the image of <paramref name="src"/> at (x, y) (its corner at this canvas's origin
    /// corner: bottom-left, or top-left on a y-down canvas), replacing what is there.
    /// </summary>
    public void Blit(Canvas src, int x, int y)
    {
        for (var row = 0; row < src.Height; row++)
        {
            // Image rows count from the bottom on both canvases.
            var ty = YDown ? Height - y - src.Height + row : y + row;
            if (ty < 0 || ty >= Height)
                continue;
            for (var sx = 0; sx < src.Width; sx++)
            {
                var tx = x + sx;
                if (tx >= 0 && tx < Width)
                    mPx[ty * Width + tx] = src.mPx[row * src.Width + sx];
            }
        }
    }

    /// <summary>Composes the image of <paramref name="src"/> over this canvas at (x, y) as <see cref="Blit"/> places it, scaled by <paramref name="scale"/>.</summary>
    public void Draw(Canvas src, float x, float y, float scale = 1f, float alpha = 1f)
    {
        var b = new Bounds(x, y, x + src.Width * scale, y + src.Height * scale);
        Visit(b, 0, (px, py, i) =>
        {
            // Source image coordinates, y up from its bottom row.
            var sy = (py + 0.5f - y) / scale - 0.5f;
            if (YDown)
                sy = src.Height - 1 - sy;
            var c = src.SampleImage((px + 0.5f - x) / scale - 0.5f, sy);
            Blend(i, c, c.W * alpha);
        });
    }

    /// <summary>Copies the edge pixels of the block at (x, y, w, h) one pixel outwards, so that filtering never samples the clear around it.</summary>
    public void Extrude(int x, int y, int w, int h)
    {
        void Copy(int sx, int sy, int dx, int dy)
        {
            if (sx < 0 || sy < 0 || dx < 0 || dy < 0 || sx >= Width || dx >= Width || sy >= Height || dy >= Height)
                return;
            mPx[Index(dx, dy)] = mPx[Index(sx, sy)];
        }
        for (var yy = y; yy < y + h; yy++)
        {
            Copy(x, yy, x - 1, yy);
            Copy(x + w - 1, yy, x + w, yy);
        }
        for (var xx = x - 1; xx <= x + w; xx++)
        {
            Copy(xx, y, xx, y - 1);
            Copy(xx, y + h - 1, xx, y + h);
        }
    }

    /// <summary>Turns what is drawn toward <paramref name="charcoal"/> by <paramref name="amount"/> (0..1), keeping its shape.</summary>
    public void Char(float amount, Vector4 charcoal)
    {
        for (var i = 0; i < mPx.Length; i++)
        {
            var p = mPx[i];
            mPx[i] = new Vector4(Vector3.Lerp(new Vector3(p.X, p.Y, p.Z), new Vector3(charcoal.X, charcoal.Y, charcoal.Z), amount), p.W);
        }
    }

    /// <summary>A bilinear sample at canvas coordinates (clear outside).</summary>
    public Vector4 Sample(float x, float y) => SampleImage(x, YDown ? Height - 1 - y : y);

    /// <summary>A bilinear sample at image coordinates (y up from the bottom row).</summary>
    private Vector4 SampleImage(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Vector4 P(int ix, int iy) => ix < 0 || iy < 0 || ix >= Width || iy >= Height ? default : Premul(mPx[iy * Width + ix]);
        var p = Vector4.Lerp(Vector4.Lerp(P(x0, y0), P(x0 + 1, y0), fx), Vector4.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), fx), fy);
        return p.W <= 1e-6f ? default : new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    /// <summary>A copy of this canvas resized by box filtering to w x h.</summary>
    public Canvas Resized(int w, int h)
    {
        var r = new Canvas(w, h);
        float kx = (float)Width / w, ky = (float)Height / h;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var sum = Vector4.Zero;
                var n = 0;
                for (var sy = (int)(y * ky); sy < Math.Max((int)(y * ky) + 1, (int)((y + 1) * ky)); sy++)
                    for (var sx = (int)(x * kx); sx < Math.Max((int)(x * kx) + 1, (int)((x + 1) * kx)); sx++)
                    {
                        sum += Premul(mPx[Math.Min(sy, Height - 1) * Width + Math.Min(sx, Width - 1)]);
                        n++;
                    }
                sum /= n;
                r.mPx[y * w + x] = sum.W <= 1e-6f ? default : new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W);
            }
        return r;
    }

    /// <summary>Multiplies every pixel's colour by <paramref name="tint"/> (alpha too).</summary>
    public void Tint(Vector4 tint)
    {
        for (var i = 0; i < mPx.Length; i++)
            mPx[i] *= tint;
    }

    private static Vector4 Premul(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    private void Blend(int i, Vector4 c, float a)
    {
        if (a <= 0)
            return;
        var dst = mPx[i];
        var outA = a + dst.W * (1 - a);
        if (outA <= 0)
            return;
        var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        mPx[i] = new Vector4(rgb, outA);
    }

    /// <summary>The pixels as 8-bit RGBA, bottom row first.</summary>
    public Color32[] ToPixels()
    {
        var pixels = new Color32[mPx.Length];
        for (var i = 0; i < mPx.Length; i++)
        {
            var p = mPx[i];
            var a = ToByte(p.W);
            pixels[i] = a == 0 ? default : new Color32(ToByte(p.X), ToByte(p.Y), ToByte(p.Z), a);
        }
        return pixels;
    }

    public byte[] ToPng() => PngCodec.Encode(ToPixels(), Width, Height);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
