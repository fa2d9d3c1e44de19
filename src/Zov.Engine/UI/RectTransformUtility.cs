using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>Conversions between screen points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point of a world position: through the camera, or as is without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Converts a screen point to a point in the rectangle's local plane (origin at its pivot).
    /// <paramref name="cam"/> is the canvas's camera (null for an overlay canvas).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var lp = rect.InverseTransformPoint(world);
        localPoint = new Vector2(lp.X, lp.Y);
        return true;
    }

    /// <summary>Converts a screen point to a world point on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (cam == null)
        {
            // Overlay: world units are screen pixels; project along z onto the rectangle's plane.
            var m = rect.localToWorldMatrix;
            var origin = new Vector3(m.M41, m.M42, m.M43);
            var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m) is var n && n.LengthSquared() > 0 ? n : Vector3.UnitZ);
            if (MathF.Abs(normal.Z) < 1e-6f) return false;
            float z = origin.Z - ((screenPoint.X - origin.X) * normal.X + (screenPoint.Y - origin.Y) * normal.Y) / normal.Z;
            worldPoint = new Vector3(screenPoint.X, screenPoint.Y, z);
            return true;
        }
        var w = cam.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0));
        worldPoint = new Vector3(w.X, w.Y, rect.position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        var r = rect.rect;
        return local.X >= r.x && local.X <= r.x + r.width && local.Y >= r.y && local.Y <= r.y + r.height;
    }

    /// <summary>Screen-space bounds of a rectangle as seen through a camera (null: overlay).</summary>
    public static Rect ScreenRect(RectTransform rect, Camera? cam)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var s = WorldToScreenPoint(cam, c[i]);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
