using System.Numerics;
using Zov.Engine;

namespace Zov.App;

/// <summary>White shapes with soft edges, made in code and tinted by the renderer's colour.</summary>
public static class ShapeSprites
{
    public static Sprite RoundedRectangle(int width, int height, float radius) =>
        Make($"RoundedRect {width}x{height}", width, height, (x, y) =>
        {
            // Distance outside a rectangle shrunk by the radius, minus the radius.
            float hx = width / 2f - radius, hy = height / 2f - radius;
            float dx = MathF.Max(MathF.Abs(x - width / 2f) - hx, 0), dy = MathF.Max(MathF.Abs(y - height / 2f) - hy, 0);
            return MathF.Sqrt(dx * dx + dy * dy) - radius;
        });

    public static Sprite Circle(int diameter) =>
        Make($"Circle {diameter}", diameter, diameter, (x, y) =>
            Vector2.Distance(new Vector2(x, y), new Vector2(diameter / 2f)) - diameter / 2f);

    /// <summary>A sprite whose alpha follows a signed distance (negative inside), one pixel of soft edge.</summary>
    static Sprite Make(string name, int w, int h, Func<float, float, float> distance)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                byte a = (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255f);
                px[y * w + x] = new Color32(255, 255, 255, a);
            }
        var tex = new Texture2D(w, h, px) { name = name };
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);
    }
}
