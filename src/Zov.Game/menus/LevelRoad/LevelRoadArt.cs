using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;

namespace Zov.Game;

/// <summary>
/// The pictures of the level screens, loaded by resource path from the content folder. A picture
/// that is not there yet falls back to the interface's shared shapes.
/// </summary>
public static class LevelRoadArt
{
    public const string kFolder = "UI/LevelRoad/";
    public const string kStarOn = kFolder + "star_on";
    public const string kStarOff = kFolder + "star_off";
    public const string kLock = kFolder + "lock";
    public const string kTile = kFolder + "level_tile";
    public const string kTileLocked = kFolder + "level_tile_locked";
    public const string kBubble = kFolder + "food_bubble";
    public const string kCheck = kFolder + "played_mark";
    public const string kRibbon = kFolder + "title_ribbon";
    public const string kRays = kFolder + "victory_rays";
    public const string kClose = kFolder + "close_cross";
    public const string kReadMe = kFolder + "read_me";
    public const string kCustomer = kFolder + "customer_icon";
    public const string kGift = kFolder + "gift_box";
    public const string kHappy = kFolder + "happy_face";

    private static readonly Dictionary<string, Sprite> sCache = new(StringComparer.Ordinal);

    public static Sprite StarOn => Get(kStarOn, () => UiArt.TokenIcon((int)ETokenType.Stars));

    public static Sprite StarOff => Get(kStarOff, () => UiArt.Circle);

    public static Sprite Lock => Get(kLock, () => UiArt.Circle);

    public static Sprite Tile => Get(kTile, () => UiArt.Panel, 40);

    public static Sprite TileLocked => Get(kTileLocked, () => UiArt.Panel, 40);

    public static Sprite Bubble => Get(kBubble, () => UiArt.Circle);

    public static Sprite Check => Get(kCheck, () => UiArt.Circle);

    public static Sprite Ribbon => Get(kRibbon, () => UiArt.Panel, 40);

    public static Sprite Rays => Get(kRays, () => UiArt.Glow);

    public static Sprite Close => Get(kClose, () => UiArt.Circle);

    public static Sprite ReadMe => Get(kReadMe, () => UiArt.Circle);

    public static Sprite Customer => Get(kCustomer, () => UiArt.Circle);

    public static Sprite Gift => Get(kGift, () => UiArt.TokenIcon(5));

    public static Sprite Happy => Get(kHappy, () => UiArt.Circle);

    /// <summary>The icon of the dish a level brings: from the stage package, else the packaged kitchen art.</summary>
    public static Sprite? FoodIcon(int worldMapId, UpgradeDataTableData food)
    {
        if (string.IsNullOrEmpty(food.imageIconPath))
        {
            return null;
        }

        if (ResourceManager.Available && ResourceManager.Instance!.LoadMode == ResourceManager.ELoadMode.HotReload)
        {
            return ResourceManager.Instance.GetSprite(worldMapId, food.imageIconPath);
        }

        return KitchenArt.GetSprite(food.imageIconPath);
    }

    /// <summary>Whether the content folder has the picture (not only its stand-in).</summary>
    public static bool IsBaked(string path) => Resources.Load<Texture2D>(path) != null;

    public static void ClearCache()
    {
        lock (sCache)
        {
            sCache.Clear();
        }
    }

    private static Sprite Get(string path, Func<Sprite> fallback, int border = 0)
    {
        lock (sCache)
        {
            if (sCache.TryGetValue(path, out var cached) && cached.IsAlive() && cached.texture.IsAlive())
            {
                return cached;
            }

            var texture = Resources.Load<Texture2D>(path);
            Sprite sprite;
            if (texture == null)
            {
                sprite = fallback();
            }
            else
            {
                texture.filterMode = FilterMode.Bilinear;
                var b = Math.Min(border, Math.Min(texture.width, texture.height) / 2 - 1);
                sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f,
                    b > 0 ? new Vector4(b, b, b, b) : default);
            }

            sCache[path] = sprite;
            return sprite;
        }
    }
}
