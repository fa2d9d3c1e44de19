using System.Numerics;

namespace Zov.Engine;

/// <summary>Drawing side of a sprite: pixels per unit, nine-slice border, texture coordinates.</summary>
public partial class Sprite
{
    /// <summary>Texture pixels per world unit (100 unless given).</summary>
    public float pixelsPerUnit { get; private set; } = 100f;

    /// <summary>Nine-slice border in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; private set; }

    /// <summary>A sprite with its pixels per unit and nine-slice border; pivot is normalised within rect.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        return new Sprite(texture, rect, pivot) { pixelsPerUnit = pixelsPerUnit, border = border };
    }

    /// <summary>Texture coordinates of the rect's bottom-left corner.</summary>
    public Vector2 uvMin => new(rect.x / Math.Max(1, texture.width), rect.y / Math.Max(1, texture.height));

    /// <summary>Texture coordinates of the rect's top-right corner.</summary>
    public Vector2 uvMax => new((rect.x + rect.width) / Math.Max(1, texture.width), (rect.y + rect.height) / Math.Max(1, texture.height));

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
