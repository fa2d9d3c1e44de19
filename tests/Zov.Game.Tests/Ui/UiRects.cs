using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Tests;

/// <summary>Screen boxes of interface nodes, for layout checks.</summary>
internal static class UiRects
{
    /// <summary>The axis-aligned box a node covers in world space.</summary>
    public static Rect World(Transform t)
    {
        var c = new System.Numerics.Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.MinMaxRect(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }
}
