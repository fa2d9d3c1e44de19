using Zov.Engine;

namespace Zov.Game;

/// <summary>The world map's pictures by resource path; a path without a file falls back to the interface's round shapes.</summary>
public static class WorldMapArt
{
    public const string kFolder = "WorldMap/";
    public const string kSea = kFolder + "sea";
    public const string kIsland = kFolder + "island";
    public const string kRestaurantPrefix = kFolder + "restaurant_";
    public const string kComingSoon = kFolder + "restaurant_soon";
    public const string kMarker = kFolder + "hover_marker";
    public const string kStar = kFolder + "star";
    public const string kLock = kFolder + "lock";
    public const string kSignBoard = kFolder + "sign_board";
    public const string kGoNext = kFolder + "go_next";
    public const string kDownloadIcon = kFolder + "download_icon";
    public const string kLoadIcon = kFolder + "load_icon";
    public const string kGoldIcon = kFolder + "gold_icon";
    public const string kDiamondIcon = kFolder + "diamond_icon";
    public const string kPreviewPrefix = kFolder + "preview_";
    public const string kCloud = kFolder + "cloud";

    private static readonly Dictionary<string, Sprite?> sCache = new(StringComparer.Ordinal);

    /// <summary>The picture at a path, or a round shape while no such file exists.</summary>
    public static Sprite Load(string path)
    {
        lock (sCache)
        {
            if (!sCache.TryGetValue(path, out var sprite) || sprite == null || !sprite.texture.IsAlive())
            {
                sprite = Resources.Load<Sprite>(path);
                sCache[path] = sprite;
            }

            return sprite ?? Fallback(path);
        }
    }

    /// <summary>True when a file exists at the path.</summary>
    public static bool Has(string path)
    {
        Load(path);
        lock (sCache)
        {
            return sCache.TryGetValue(path, out var s) && s != null;
        }
    }

    private static Sprite Fallback(string path) =>
        path.StartsWith(kRestaurantPrefix, StringComparison.Ordinal) || path == kComingSoon || path == kSignBoard
            || path.StartsWith(kPreviewPrefix, StringComparison.Ordinal) || path == kSea
            ? UiArt.Panel
            : path == kCloud || path == kIsland ? UiArt.Glow : UiArt.Circle;

    public static void ClearCache()
    {
        lock (sCache)
        {
            sCache.Clear();
        }
    }
}
