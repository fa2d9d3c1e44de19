using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>
/// The interface's art by resource path. The pictures are baked into content/ by tools/ArtBuild;
/// a file put at the same path replaces one.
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
    public const string kButtonGloss = "UI/Art/button_gloss";
    public const string kCurtain = "UI/Art/curtain_pattern";
    public const string kLogo = "UI/Art/logo_mark";
    public const string kLogoEmblem = "UI/Art/logo_emblem";
    public const string kLogoRays = "UI/Art/logo_rays";
    public const string kIconPrefix = "UI/Art/token_";
    /// <summary>The quiet pattern on the bars around the game when the window's shape differs from the game's.</summary>
    public const string kLetterbox = "UI/Art/letterbox_pattern";

    private static readonly Dictionary<string, Sprite> sCache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> sMissing = new(StringComparer.Ordinal);

    public static Sprite Panel => Get(kPanel);

    public static Sprite ButtonShape => Get(kButton);

    public static Sprite Shadow => Get(kShadow);

    public static Sprite Circle => Get(kCircle);

    public static Sprite Bar => Get(kBar);

    public static Sprite BarFill => Get(kBarFill);

    /// <summary>A bar fill for sliced images: its rounded ends keep their shape at any width.</summary>
    public static Sprite BarFillRound => Get(kBarFillRound);

    public static Sprite Glow => Get(kGlow);

    public static Sprite Gloss => Get(kGloss);

    /// <summary>The light over a button's upper half, in the rounded outline of <see cref="ButtonShape"/> (sliced alike).</summary>
    public static Sprite ButtonGloss => Get(kButtonGloss);

    public static Sprite Curtain => Get(kCurtain);

    public static Sprite Logo => Get(kLogo);

    /// <summary>
    /// The picture of a reward kind (1 gold, 2 diamonds, 3 power, ...): a currency is the top bar's
    /// icon, a booster its item picture, any other kind its badge.
    /// </summary>
    public static Sprite TokenIcon(int kind) => (ETokenType)kind switch
    {
        ETokenType.GoldCoin => Get(UiKit.kIconCoin),
        ETokenType.Diamond => Get(UiKit.kIconDiamond),
        ETokenType.Power => Get(UiKit.kIconPower),
        ETokenType.PowerMax => Get(UiKit.kIconPowerMax),
        ETokenType.Stars => Get(UiKit.kIconStar),
        _ => InventoryWidgetArt.KindIcon(kind) ?? Get(kIconPrefix + kind.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    };

    /// <summary>The icon at a table's resource path; the badge of the kind when no such image exists.</summary>
    public static Sprite Icon(string? path, int kind) =>
        !string.IsNullOrEmpty(path) && Find(path) is { } s ? s : TokenIcon(kind);

    /// <summary>Forgets the loaded sprites (their textures die with the engine).</summary>
    public static void ClearCache()
    {
        lock (sCache)
        {
            sCache.Clear();
        }
    }

    /// <summary>The sprite at a resource path, or null when there is no such picture.</summary>
    public static Sprite? Find(string path)
    {
        lock (sCache)
        {
            if (sCache.TryGetValue(path, out var cached) && cached.texture.IsAlive())
                return cached;
            var sprite = Resources.Load<Sprite>(path);
            if (sprite != null)
                sCache[path] = sprite;
            return sprite;
        }
    }

    /// <summary>The sprite at a resource path; a missing picture is logged once and drawn as a plain white square.</summary>
    public static Sprite Get(string path)
    {
        if (Find(path) is { } sprite)
            return sprite;
        lock (sCache)
        {
            if (sMissing.Add(path))
                Debug.LogError($"Art \"{path}\" is missing: bake it with tools/ArtBuild");
            var blank = new Texture2D(4, 4, Enumerable.Repeat(new Color32(255, 255, 255, 255), 16).ToArray()) { name = path };
            return sCache[path] = Sprite.Create(blank, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f);
        }
    }
}
