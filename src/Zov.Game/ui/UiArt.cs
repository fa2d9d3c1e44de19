using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;

namespace Zov.Game;

/// <summary>
/// The interface's own art, made in code. Every piece has a resource path: a PNG at that path in
/// the content folder takes its place, so the art can be replaced file by file.
/// </summary>
public static class UiArt
{
    public const string kPanel = "UI/Art/panel_round";
    public const string kButton = "UI/Art/button_round";
    public const string kShadow = "UI/Art/shadow_soft";
    public const string kCircle = "UI/Art/circle";
    public const string kBar = "UI/Art/bar_round";
    public const string kBarFill = "UI/Art/bar_fill";
    public const string kBarFillRound = "UI/Art/bar_fill_round";
    public const string kGlow = "UI/Art/glow_round";
    public const string kGloss = "UI/Art/gloss_band";
    public const string kCurtain = "UI/Art/curtain_pattern";
    public const string kLogo = "UI/Art/logo_mark";
    public const string kIconPrefix = "UI/Art/token_";

    private static readonly Dictionary<string, Sprite> sCache = new(StringComparer.Ordinal);

    public static Sprite Panel => Get(kPanel, () => RoundedRect(128, 128, 40, 0f, true), 44);

    public static Sprite ButtonShape => Get(kButton, () => RoundedRect(96, 96, 30, 0.16f, true), 34);

    public static Sprite Shadow => Get(kShadow, () => SoftShadow(160, 56), 72);

    public static Sprite Circle => Get(kCircle, () => RoundedRect(128, 128, 64, 0f, true), 0);

    public static Sprite Bar => Get(kBar, () => RoundedRect(48, 48, 22, 0f, true), 23);

    public static Sprite BarFill => Get(kBarFill, () => RoundedRect(512, 36, 18, 0.18f, true), 0);

    /// <summary>A bar fill for sliced images: its rounded ends keep their shape at any width.</summary>
    public static Sprite BarFillRound => Get(kBarFillRound, () => RoundedRect(64, 36, 18, 0.18f, true), 18);

    public static Sprite Glow => Get(kGlow, () => RadialGlow(128), 0);

    public static Sprite Gloss => Get(kGloss, () => Gradient(8, 64), 0);

    public static Sprite Curtain => Get(kCurtain, CurtainPattern, 0);

    public static Sprite Logo => Get(kLogo, LogoMark, 0);

    /// <summary>The icon of a reward kind (1 gold, 2 diamonds, 3 power, ...).</summary>
    public static Sprite TokenIcon(int kind) => Get(kIconPrefix + kind, () => Token(kind), 0);

    /// <summary>The icon at a table's resource path; the generated badge of the kind when no such image exists.</summary>
    public static Sprite Icon(string? path, int kind) =>
        string.IsNullOrEmpty(path) ? TokenIcon(kind) : Get(path, () => Token(kind), 0);

    /// <summary>Forgets the generated pieces (their textures die with the engine).</summary>
    public static void ClearCache()
    {
        lock (sCache)
        {
            sCache.Clear();
        }
    }

    private static Sprite Get(string path, Func<Texture2D> make, int border)
    {
        lock (sCache)
        {
            if (sCache.TryGetValue(path, out var cached) && cached.texture.IsAlive())
            {
                return cached;
            }

            var texture = Resources.Load<Texture2D>(path) ?? make();
            texture.name = path;
            texture.filterMode = FilterMode.Bilinear;
            var b = Math.Min(border, Math.Min(texture.width, texture.height) / 2 - 1);
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f,
                b > 0 ? new Vector4(b, b, b, b) : default);
            sCache[path] = sprite;
            return sprite;
        }
    }

    private static Color32 White(float alpha) => new(255, 255, 255, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));

    /// <summary>A w x h texture with each pixel from <paramref name="pixel"/>(x, y), rows from the bottom.</summary>
    private static Texture2D Paint(int w, int h, Func<int, int, Color32> pixel)
    {
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                pixels[y * w + x] = pixel(x, y);
            }
        }

        return new Texture2D(w, h, pixels);
    }

    /// <summary>Signed distance from a rounded rectangle of half size (hw, hh) and corner radius r.</summary>
    private static float RoundedDistance(float px, float py, float hw, float hh, float r)
    {
        var qx = MathF.Abs(px) - (hw - r);
        var qy = MathF.Abs(py) - (hh - r);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>White rounded rectangle, anti-aliased; shade darkens the lower part for a raised look.</summary>
    private static Texture2D RoundedRect(int w, int h, float radius, float shade, bool antialias) => Paint(w, h, (x, y) =>
    {
        var d = RoundedDistance(x + 0.5f - w / 2f, y + 0.5f - h / 2f, w / 2f, h / 2f, radius);
        var alpha = antialias ? Math.Clamp(0.5f - d, 0f, 1f) : (d <= 0 ? 1f : 0f);
        var v = 1f - shade * (1f - (float)y / (h - 1));
        var c = (byte)MathF.Round(255f * v);
        return new Color32(c, c, c, (byte)MathF.Round(alpha * 255f));
    });

    /// <summary>A soft blurred rounded shape for drop shadows.</summary>
    private static Texture2D SoftShadow(int size, float spread)
    {
        var half = size / 2f;
        var inner = half - spread;
        return Paint(size, size, (x, y) =>
        {
            var d = RoundedDistance(x + 0.5f - half, y + 0.5f - half, inner, inner, Math.Min(24f, inner));
            var t = Math.Clamp(1f - d / spread, 0f, 1f);
            return White(t * t * (3f - 2f * t));
        });
    }

    /// <summary>A round glow, brightest in the middle.</summary>
    private static Texture2D RadialGlow(int size)
    {
        var half = size / 2f;
        return Paint(size, size, (x, y) =>
        {
            var t = Math.Clamp(1f - Len(x + 0.5f - half, y + 0.5f - half) / half, 0f, 1f);
            return White(t * t);
        });
    }

    /// <summary>A vertical band from clear at the bottom to white at the top.</summary>
    private static Texture2D Gradient(int w, int h) => Paint(w, h, (_, y) => White((float)y / (h - 1)));

    /// <summary>Diagonal stripes with scattered dots, tinted by the image colour.</summary>
    private static Texture2D CurtainPattern() => Paint(256, 256, static (x, y) =>
    {
        var stripe = ((x + y) / 32) % 2 == 0 ? 1f : 0.9f;
        var cx = (x % 64) - 32f;
        var cy = (y % 64) - 32f;
        var dot = cx * cx + cy * cy < 36f ? 0.82f : 1f;
        var c = (byte)MathF.Round(255f * stripe * dot);
        return new Color32(c, c, c, 255);
    });

    /// <summary>A chef's hat over a plate: the game's mark on the logo and loading screens.</summary>
    private static Texture2D LogoMark() => Paint(256, 256, static (x, y) =>
    {
        float px = x + 0.5f - 128f, py = y + 0.5f - 128f;
        var plate = Math.Clamp(0.5f - (MathF.Sqrt(px * px + (py + 40f) * (py + 40f) * 9f) - 120f), 0f, 1f);
        var hatPuffs = MathF.Min(MathF.Min(
            Len(px + 44f, py - 48f) - 40f,
            Len(px - 44f, py - 48f) - 40f),
            Len(px, py - 70f) - 48f);
        var hatBand = RoundedDistance(px, py - 4f, 64f, 26f, 10f);
        var hat = Math.Clamp(0.5f - MathF.Min(hatPuffs, hatBand), 0f, 1f);
        var a = MathF.Max(plate * 0.55f, hat);
        return White(a);
    });

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>A round badge with a simple symbol per reward kind, coloured in the texture.</summary>
    private static Texture2D Token(int kind)
    {
        const int size = 128;
        var (fill, rim) = kind switch
        {
            1 => (new Color(1f, 0.78f, 0.2f), new Color(0.85f, 0.52f, 0.08f)),
            2 => (new Color(0.45f, 0.85f, 1f), new Color(0.16f, 0.5f, 0.86f)),
            3 or 10 or 12 => (new Color(0.55f, 0.95f, 0.45f), new Color(0.2f, 0.62f, 0.22f)),
            4 or 11 => (new Color(1f, 0.9f, 0.35f), new Color(0.9f, 0.55f, 0.1f)),
            _ => (new Color(0.95f, 0.6f, 0.85f), new Color(0.65f, 0.3f, 0.6f)),
        };
        return Paint(size, size, (x, y) =>
        {
            float px = x + 0.5f - 64f, py = y + 0.5f - 64f;
            var r = Len(px, py);
            var outer = Math.Clamp(0.5f - (r - 60f), 0f, 1f);
            var inner = Math.Clamp(0.5f - (r - 50f), 0f, 1f);
            var symbol = Math.Clamp(0.5f - Symbol(kind, px, py), 0f, 1f);
            var baseColor = Color.Lerp(rim, fill, inner);
            var light = 1f + 0.25f * Math.Clamp(py / 60f, -1f, 1f);
            var c = new Color(baseColor.r * light, baseColor.g * light, baseColor.b * light, 1f);
            c = Color.Lerp(c, Color.white, symbol * 0.92f);
            return (Color32)new Color(c.r, c.g, c.b, outer);
        });
    }

    /// <summary>Signed distance of the badge's symbol.</summary>
    private static float Symbol(int kind, float x, float y) => kind switch
    {
        // Coin: a ring.
        1 => MathF.Abs(Len(x, y) - 26f) - 6f,
        // Diamond: a rhombus.
        2 => (MathF.Abs(x) / 30f + MathF.Abs(y) / 38f - 1f) * 26f,
        // Power: a bolt made of two slanted bars.
        3 or 10 or 12 => MathF.Min(
            RoundedDistance(x - 6f + (y - 14f) * 0.35f, y - 14f, 8f, 22f, 4f),
            RoundedDistance(x + 6f + (y + 14f) * 0.35f, y + 14f, 8f, 22f, 4f)),
        // Star.
        4 or 11 => Star(x, y),
        // Items: a rounded box.
        _ => RoundedDistance(x, y, 26f, 26f, 8f),
    };

    private static float Star(float x, float y)
    {
        var angle = MathF.Atan2(y, x);
        var r = Len(x, y);
        var k = MathF.Cos(5f * (angle - MathF.PI / 2f));
        var edge = 22f + 12f * k;
        return r - edge;
    }
}
