namespace Zov.Art;

/// <summary>A signed distance in pixels at a point: negative inside, zero on the edge.</summary>
public delegate float Sdf(float x, float y);

/// <summary>An axis-aligned box in canvas pixels. <see cref="All"/> is unbounded.</summary>
public readonly record struct Bounds(float X0, float Y0, float X1, float Y1)
{
    public static readonly Bounds All = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public static Bounds Around(float cx, float cy, float hw, float hh) => new(cx - hw, cy - hh, cx + hw, cy + hh);

    public bool IsEmpty => !(X1 > X0 && Y1 > Y0);

    public Bounds Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);

    public Bounds Union(Bounds o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public Bounds Intersect(Bounds o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public Bounds Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
}

/// <summary>
/// A shape: its signed distance function and the box outside which the distance is known to be
/// positive. Fills visit only the pixels of that box (grown by the anti-aliasing or blur width).
/// Build shapes with the constructors below and combine them with |, &amp; and -; a plain
/// <see cref="Sdf"/> converts to an unbounded shape (bound it with <see cref="Within"/>).
/// </summary>
public sealed class Shape
{
    private readonly Sdf mDistance;

    public Shape(Sdf distance, Bounds bounds)
    {
        mDistance = distance;
        Bounds = bounds;
    }

    public Bounds Bounds { get; }

    public float Distance(float x, float y) => mDistance(x, y);

    public static implicit operator Shape(Sdf distance) => new(distance, Bounds.All);

    /// <summary>The same shape, declared to lie inside <paramref name="box"/>.</summary>
    public Shape Within(Bounds box) => new(mDistance, Bounds.Intersect(box));

    /// <summary>The shape grown outwards by <paramref name="by"/> pixels (rounder corners).</summary>
    public Shape Grow(float by)
    {
        var d = mDistance;
        return new Shape((x, y) => d(x, y) - by, Bounds.Grow(by));
    }

    /// <summary>The shape shrunk inwards by <paramref name="by"/> pixels.</summary>
    public Shape Inset(float by)
    {
        var d = mDistance;
        return new Shape((x, y) => d(x, y) + by, Bounds);
    }

    /// <summary>A band of <paramref name="width"/> pixels centred on the edge.</summary>
    public Shape Ring(float width)
    {
        var d = mDistance;
        return new Shape((x, y) => MathF.Abs(d(x, y)) - width / 2, Bounds.Grow(width / 2));
    }

    public Shape Offset(float dx, float dy)
    {
        var d = mDistance;
        return new Shape((x, y) => d(x - dx, y - dy), Bounds.Offset(dx, dy));
    }

    public static Shape operator |(Shape a, Shape b) => new((x, y) => MathF.Min(a.mDistance(x, y), b.mDistance(x, y)), a.Bounds.Union(b.Bounds));

    public static Shape operator &(Shape a, Shape b) => new((x, y) => MathF.Max(a.mDistance(x, y), b.mDistance(x, y)), a.Bounds.Intersect(b.Bounds));

    public static Shape operator -(Shape a, Shape b) => new((x, y) => MathF.Max(a.mDistance(x, y), -b.mDistance(x, y)), a.Bounds);

    // ---- constructors (pixels, y up on a canvas) ----

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, Bounds.Around(cx, cy, r, r));

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new((x, y) =>
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1) * MathF.Min(rx, ry);
    }, Bounds.Around(cx, cy, rx, ry));

    /// <summary>A box of half size (hw, hh) centred at (cx, cy) with corner radius r.</summary>
    public static Shape Box(float cx, float cy, float hw, float hh, float r = 0) => new((x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }, Bounds.Around(cx, cy, hw, hh));

    /// <summary>A box by its corners (x0, y0)-(x1, y1) with corner radius r.</summary>
    public static Shape Rect(float x0, float y0, float x1, float y1, float r = 0) =>
        Box((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, r);

    /// <summary>A segment from a to b with round ends of radius r.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => new((x, y) =>
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay + 1e-6f), 0, 1);
        var dx = pax - bax * h;
        var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }, new Bounds(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r));

    /// <summary>A box whose half width narrows from hwBottom to hwTop.</summary>
    public static Shape Trapezoid(float cx, float cy, float hwBottom, float hwTop, float hh, float r = 0) => new((x, y) =>
    {
        var t = Math.Clamp((y - (cy - hh)) / (2 * hh), 0, 1);
        var hw = hwBottom + (hwTop - hwBottom) * t;
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }, Bounds.Around(cx, cy, MathF.Max(hwBottom, hwTop), hh));

    /// <summary>A simple polygon (points in either winding order; concave is fine).</summary>
    public static Shape Polygon(params (float X, float Y)[] points)
    {
        var pts = points.ToArray();
        var b = new Bounds(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y));
        return new Shape((x, y) =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var (ax, ay) = pts[j];
                var (bx, by) = pts[i];
                float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
                var h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey + 1e-6f), 0, 1);
                float qx = wx - ex * h, qy = wy - ey * h;
                d = MathF.Min(d, qx * qx + qy * qy);
                if ((ay > y) != (by > y) && x < ax + (y - ay) * ex / (ey + 1e-9f))
                    inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }, b);
    }

    /// <summary>A star of n points between radii inner and outer, one point straight up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int n = 5, float roundness = 0)
    {
        var pts = new (float, float)[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / n;
            var r = i % 2 == 0 ? outer - roundness : inner;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        var poly = Polygon(pts);
        return roundness > 0 ? poly.Grow(roundness) : poly;
    }

    /// <summary>The half plane below y = y0 (above when <paramref name="above"/>).</summary>
    public static Shape HalfPlaneY(float y0, bool above = false) =>
        above ? new Shape((_, y) => y0 - y, new Bounds(float.NegativeInfinity, y0, float.PositiveInfinity, float.PositiveInfinity))
              : new Shape((_, y) => y - y0, new Bounds(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, y0));

    // ---- combinations as functions (a lambda argument is an unbounded Sdf) ----

    public static Shape Union(Shape a, Shape b) => a | b;

    public static Shape Union(Shape a, Sdf b) => a | b;

    public static Shape Intersect(Shape a, Shape b) => a & b;

    /// <summary>Keeps the part of <paramref name="a"/> where <paramref name="clip"/> is negative; bounded by a.</summary>
    public static Shape Intersect(Shape a, Sdf clip) => a & clip;

    public static Shape Subtract(Shape a, Shape b) => a - b;

    public static Shape Ring(Shape a, float width) => a.Ring(width);

    /// <summary>The shape's distance plus <paramref name="offset"/>(x, y), which stays within ±<paramref name="reach"/> pixels (wavy edges).</summary>
    public static Shape Displace(Shape a, Sdf offset, float reach) => new((x, y) => a.Distance(x, y) + offset(x, y), a.Bounds.Grow(reach));
}
