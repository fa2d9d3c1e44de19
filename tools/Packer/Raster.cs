/*
 * Draws anti-aliased shapes into a float pixel buffer and turns the result into engine pixels or a
 * PNG. Shapes are plain functions giving a signed distance, built and combined by Sdf, and Fill
 * samples them at pixel centres to get coverage. Paint colours have straight alpha, but the buffer
 * holds premultiplied values, so every step that writes or reads it must respect that. Drawing has
 * y down, and the rows are flipped only on the way out.
 */
using Zov.Engine;

namespace Zov.Tools.Packer;

/// <summary>A colour with straight alpha, 0..1 per channel.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, a);

    /// <summary>
    /// Positive f moves each channel toward white, negative toward black: 0.4 becomes 0.7 at f =
    /// 0.5 and 0.2 at f = -0.5. Alpha is kept.
    /// </summary>
    public Rgba Shade(float f) => f >= 0
        ? new(R + (1 - R) * f, G + (1 - G) * f, B + (1 - B) * f, A)
        : new(R * (1 + f), G * (1 + f), B * (1 + f), A);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped here; Vertical clamps it before calling.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>Signed distances of simple shapes (negative inside), in pixels.</summary>
public static class Sdf
{
    public static Func<float, float, float> Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// The band reaches halfWidth to both sides of radius r, so it is twice halfWidth thick.
    /// </summary>
    public static Func<float, float, float> Ring(float cx, float cy, float r, float halfWidth) =>
        (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - halfWidth;

    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) =>
        (x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            // Zero on the edge, but only an estimate elsewhere: with radii 20 and 10, a point 40
            // along x gives 10, not the true 20. Scaling by the smaller radius keeps it from
            // overstating the distance outside, which Fill's tile skipping relies on.
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
        };

    public static Func<float, float, float> RoundRect(float cx, float cy, float halfW, float halfH, float radius) =>
        (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - halfW + radius;
            var qy = MathF.Abs(y - cy) - halfH + radius;
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            // The root measures distance past the inner corner point, the Min term gives depth
            // inside, and subtracting radius rounds the corner. With half sizes 10 and radius 4,
            // the point 10 right of centre has qx = 4 and qy = -6, so the result is 4 + 0 - 4 = 0,
            // on the edge.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        };

    public static Func<float, float, float> Segment(float ax, float ay, float bx, float by, float r) =>
        (x, y) =>
        {
            var px = x - ax; var py = y - ay; var dx = bx - ax; var dy = by - ay;
            // h is the nearest point's position along the segment, clamped to its ends. The floor
            // on the divisor avoids 0/0 when both ends coincide, which leaves a circle of radius
            // r.
            var h = Math.Clamp((px * dx + py * dy) / MathF.Max(dx * dx + dy * dy, 1e-6f), 0, 1);
            var ex = px - dx * h; var ey = py - dy * h;
            return MathF.Sqrt(ex * ex + ey * ey) - r;
        };

    /// <summary>Keeps the part of <paramref name="a"/> where <paramref name="clip"/> is inside.</summary>
    public static Func<float, float, float> Intersect(Func<float, float, float> a, Func<float, float, float> clip) =>
        (x, y) => MathF.Max(a(x, y), clip(x, y));

    public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> cut) =>
        (x, y) => MathF.Max(a(x, y), -cut(x, y));
}

/// <summary>An RGBA canvas, y down while drawing, with anti-aliased shape fills.</summary>
public sealed class Raster
{
    public readonly int Width, Height;
    private readonly float[] mPremul; // premultiplied rgba, row 0 at the top

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        mPremul = new float[width * height * 4];
    }

    public void Fill(Func<float, float, float> sdf, Rgba color) => Fill(sdf, (_, _) => color);

    /// <summary>Fills a shape with a paint that may vary across it (gradients).</summary>
    public void Fill(Func<float, float, float> sdf, Func<float, float, Rgba> paint)
    {
        // Tiles whose centre lies farther from the shape than the tile's half diagonal hold no coverage.
        const int tile = 8;
        // 0.7072 is half the square root of 2, rounded up, and 0.5 covers the soft edge, giving
        // about 6.16. The skip holds only if the distance changes by at most one per pixel; a
        // steeper function could lose covered tiles.
        const float reach = tile * 0.7072f + 0.5f;
        for (var ty = 0; ty < Height; ty += tile)
        {
            for (var tx = 0; tx < Width; tx += tile)
            {
                if (sdf(tx + tile / 2f, ty + tile / 2f) > reach) continue;
                var yEnd = Math.Min(ty + tile, Height);
                var xEnd = Math.Min(tx + tile, Width);
                for (var y = ty; y < yEnd; y++)
                {
                    var fy = y + 0.5f;
                    for (var x = tx; x < xEnd; x++)
                    {
                        var fx = x + 0.5f;
                        // A pixel centre on the edge gets 0.5, one half a pixel inside gets 1 and
                        // one half a pixel outside gets 0.
                        var coverage = Math.Clamp(0.5f - sdf(fx, fy), 0f, 1f);
                        if (coverage <= 0f) continue;
                        Blend(x, y, paint(fx, fy), coverage);
                    }
                }
            }
        }
    }

    /// <summary>Vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Func<float, float, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        (_, y) => Rgba.Lerp(top, bottom, Math.Clamp((y - y0) / MathF.Max(y1 - y0, 1), 0, 1));

    /// <summary>
    /// Source-over blending: the straight colour is multiplied by its alpha here, and what lies
    /// below keeps the remainder. White at alpha 0.5 over opaque black gives 0.5 grey with alpha 1.
    /// </summary>
    private void Blend(int x, int y, Rgba c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * coverage;
        var keep = 1 - a;
        mPremul[i] = c.R * a + mPremul[i] * keep;
        mPremul[i + 1] = c.G * a + mPremul[i + 1] * keep;
        mPremul[i + 2] = c.B * a + mPremul[i + 2] * keep;
        mPremul[i + 3] = a + mPremul[i + 3] * keep;
    }

    /// <summary>Turns what is drawn toward charcoal by <paramref name="amount"/>, keeping its shape.</summary>
    public void Char(float amount)
    {
        var charcoal = Rgba.Hex(0x2A1E18);
        for (var i = 0; i < mPremul.Length; i += 4)
        {
            var a = mPremul[i + 3];
            // The target is scaled by the pixel's own alpha because the buffer is premultiplied.
            // Empty pixels therefore stay empty and soft edges keep their alpha.
            mPremul[i] += (charcoal.R * a - mPremul[i]) * amount;
            mPremul[i + 1] += (charcoal.G * a - mPremul[i + 1]) * amount;
            mPremul[i + 2] += (charcoal.B * a - mPremul[i + 2]) * amount;
        }
    }

    /// <summary>Copies another raster in at (left, top).</summary>
    public void Blit(Raster source, int left, int top)
    {
        for (var y = 0; y < source.Height; y++)
        {
            var ty = top + y;
            if (ty < 0 || ty >= Height) continue;
            // Replaces the pixels, alpha included, instead of blending. Rows are clipped only
            // vertically and copied whole, so the caller must keep left and left + source.Width
            // within the canvas.
            Array.Copy(source.mPremul, y * source.Width * 4, mPremul, (ty * Width + left) * 4, source.Width * 4);
        }
    }

    /// <summary>Draws another raster over this one at (left, top), clipped to the canvas.</summary>
    public void BlitOver(Raster source, int left, int top)
    {
        for (var y = 0; y < source.Height; y++)
        {
            var ty = top + y;
            if (ty < 0 || ty >= Height) continue;
            for (var x = 0; x < source.Width; x++)
            {
                var tx = left + x;
                if (tx < 0 || tx >= Width) continue;
                var si = (y * source.Width + x) * 4;
                var di = (ty * Width + tx) * 4;
                // The source is already premultiplied, so its channels are added as they are and
                // only the pixels below are scaled.
                var keep = 1 - source.mPremul[si + 3];
                for (var c = 0; c < 4; c++) mPremul[di + c] = source.mPremul[si + c] + mPremul[di + c] * keep;
            }
        }
    }

    /// <summary>Copies the raster's edge pixels outward by one pixel around (left, top, w, h) so sampling never bleeds.</summary>
    public void Extrude(int left, int top, int w, int h)
    {
        for (var y = top; y < top + h; y++)
        {
            CopyPixel(left, y, left - 1, y);
            CopyPixel(left + w - 1, y, left + w, y);
        }
        // Runs after the side columns and one pixel wider on both sides, so the four corners are
        // filled from the columns just written.
        for (var x = left - 1; x <= left + w; x++)
        {
            CopyPixel(x, top, x, top - 1);
            CopyPixel(x, top + h - 1, x, top + h);
        }
    }

    private void CopyPixel(int sx, int sy, int dx, int dy)
    {
        // Copies that touch a pixel off the canvas are skipped, so a rectangle may lie against the
        // border.
        if (sx < 0 || sy < 0 || dx < 0 || dy < 0 || sx >= Width || dx >= Width || sy >= Height || dy >= Height) return;
        Array.Copy(mPremul, (sy * Width + sx) * 4, mPremul, (dy * Width + dx) * 4, 4);
    }

    /// <summary>The pixels as the engine keeps them: straight alpha, rows from the bottom up.</summary>
    public Color32[] ToColor32BottomUp()
    {
        var result = new Color32[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            var row = Height - 1 - y;
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var a = mPremul[i + 3];
                // Dividing by alpha undoes the premultiplying: 0.25 at alpha 0.5 becomes 128.
                // Fully transparent pixels get 0 instead of a division by zero.
                byte Channel(float v) => (byte)Math.Clamp(MathF.Round(a > 0 ? v / a * 255f : 0f), 0, 255);
                result[row * Width + x] = new Color32(Channel(mPremul[i]), Channel(mPremul[i + 1]), Channel(mPremul[i + 2]),
                    (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));
            }
        }
        return result;
    }

    public byte[] EncodePng() => Zov.Engine.Rendering.PngCodec.Encode(ToColor32BottomUp(), Width, Height);
}
