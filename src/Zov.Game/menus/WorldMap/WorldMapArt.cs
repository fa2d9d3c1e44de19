/*
 * Derives the resource path of each world map picture from one shared folder constant, so code
 * that draws the map or its dialogs can pass these names to the art lookup without repeating the
 * folder.
 */
namespace Zov.Game.Menus;

/// <summary>The world map's pictures by resource path (baked by the art tool's WorldMap family).</summary>
public static class WorldMapArt
{
    public const string kFolder = "UI/WorldMap/";
    public const string kSea = kFolder + "sea";
    public const string kIsland = kFolder + "island";
    /// <summary>
    /// Incomplete on its own: the restaurant's ID is appended in invariant digits, so ID 2 gives
    /// "UI/WorldMap/restaurant_2".
    /// </summary>
    public const string kRestaurantPrefix = kFolder + "restaurant_";
    public const string kComingSoon = kFolder + "restaurant_soon";
    public const string kMarker = kFolder + "hover_marker";
    public const string kLock = kFolder + "lock";
    public const string kSignBoard = kFolder + "sign_board";
    public const string kGoNext = kFolder + "go_next";
    public const string kDownloadIcon = kFolder + "download_icon";
    public const string kLoadIcon = kFolder + "load_icon";
}
