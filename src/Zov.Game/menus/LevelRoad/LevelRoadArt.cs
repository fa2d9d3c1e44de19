using Zov.Engine;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The pictures of the level screens, baked by tools/ArtBuild (family LevelRoad) and loaded by resource path.</summary>
public static class LevelRoadArt
{
    public const string kFolder = "UI/LevelRoad/";
    public const string kTile = kFolder + "level_tile";
    public const string kTileLocked = kFolder + "level_tile_locked";
    public const string kLock = kFolder + "lock";
    public const string kBubble = kFolder + "food_bubble";
    public const string kCheck = kFolder + "played_mark";
    public const string kCustomer = kFolder + "customer_icon";
    public const string kHappy = kFolder + "happy_face";
    public const string kSad = kFolder + "sad_face";
    public const string kGift = kFolder + "gift_box";
    public const string kFigureRow = kFolder + "figure_row";
    public const string kFigureRowTotal = kFolder + "figure_row_total";
    public const string kInset = kFolder + "card_inset";
    public const string kSlot = kFolder + "slot_back";
    public const string kRays = kFolder + "victory_rays";

    public static Sprite Get(string path) => UiArt.Get(path);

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
}
