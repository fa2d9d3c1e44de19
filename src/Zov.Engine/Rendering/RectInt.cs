/*
 * Describes a block of pixels as a value type whose equality and hash both come from the same four
 * numbers.
 */
namespace Zov.Engine;

/// <summary>An integer rectangle (pixels), origin bottom-left.</summary>
public struct RectInt : IEquatable<RectInt>
{
    public int x, y, width, height;

    public RectInt(int x, int y, int width, int height)
    {
        // Sizes are kept as given; a negative width puts xMax left of x.
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// Exclusive edge: x 2 with width 3 covers columns 2 to 4, and xMax is 5.
    /// </summary>
    public readonly int xMax => x + width;
    public readonly int yMax => y + height;

    public readonly bool Equals(RectInt o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is RectInt o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    public override readonly string ToString() => $"({x}, {y}, {width}, {height})";
}
