using System.Globalization;

namespace Zov.Game;

public static partial class Utilities
{
    static GameStorage Storage => GameStorage.Current;

    /// <summary>Tip of a price: (10 + the renovation bonus) percent, in single precision.</summary>
    public static float CalcTips(float price) => CalcTips(price, CurrentRenovationExtraTips());

    public static float CalcTips(float price, int renovationExtraTips) => price / 100f * (renovationExtraTips + 10);

    public static bool CanEnoughBuyThisUpgradeItem(int upgradeId)
    {
        var row = RequireRow<UpgradeDataTableData>(upgradeId, nameof(UpgradeDataTable));
        return Storage.diamond.Value >= row.diamCost && Storage.goldCoin.Value >= row.goldCost;
    }

    public static void GetAreaMapStarProgress(int worldMapId, out float currentStar, out float totalStar)
    {
        totalStar = RequireRow<WorldMapTableData>(worldMapId, nameof(WorldMapTable)).totalStars;
        currentStar = 0;
        foreach (var record in Storage.levelDataStarStates.Value)
        {
            if (UnpackWorldmapComboStorageId(record.levelDataStorageId).worldMapId == worldMapId)
                currentStar += record.starState;
        }
    }

    /// <summary>Collected stars over the restaurant's total; 0 for a restaurant with no stars to collect.</summary>
    public static float GetAreaMapStarProgress01(int worldMapId)
    {
        GetAreaMapStarProgress(worldMapId, out float current, out float total);
        return total <= 0 ? 0f : current / total;
    }

    static bool HasStarRecord(int comboId)
    {
        foreach (var record in Storage.levelDataStarStates.Value)
            if (record.levelDataStorageId == comboId)
                return true;
        return false;
    }

    /// <summary>0-based table position of the last level with a star record (-1 when none), and its id.</summary>
    public static int GetLevelDataTableClearedMaxLvIndex(int worldMapId, out int levelId)
    {
        int index = -1, position = 0;
        levelId = 0;
        foreach (var row in LevelDataTable.Source.Values)
        {
            if (HasStarRecord(worldMapId * 1000 + row.ID))
            {
                index = position;
                levelId = row.ID;
            }
            position++;
        }
        return index;
    }

    /// <summary>The highest level part of the restaurant's star records; the first level's id when none.</summary>
    public static int GetLevelDataClearedMaxId(int worldMapId)
    {
        int? best = null;
        int? first = null;
        foreach (var row in LevelDataTable.Source.Values)
        {
            first ??= row.ID;
            int combo = worldMapId * 1000 + row.ID;
            if (HasStarRecord(combo))
                best = Math.Max(best ?? int.MinValue, combo % 1000);
        }
        return best ?? first ?? 0;
    }

    /// <summary>
    /// Visits every upgrade row at its starting level, with the restaurant's saved upgrade id of
    /// that thing when asked and present; stops when <paramref name="onFunc"/> returns true.
    /// </summary>
    public static void ForEachUpgradeTableEachCateMinLv(int worldMapId, bool enableSaveDataSearch,
        Func<UpgradeDataTableData, int?, bool> onFunc)
    {
        foreach (var row in UpgradeDataTable.Source.Values)
        {
            if (!IsAtStartingLevel(row.ID))
                continue;
            int? saved = null;
            if (enableSaveDataSearch)
            {
                int mainId = row.ID / 10;
                foreach (var record in Storage.upgradeStates.Value)
                {
                    if (record.worldMapId == worldMapId && record.upgradeId / 10 == mainId)
                    {
                        saved = record.upgradeId;
                        break;
                    }
                }
            }
            if (onFunc(row, saved))
                return;
        }
    }

    /// <summary>The upgrade (at the player's level) that a kitchen thing belongs to; -1 when none.</summary>
    public static int GetContainSaveUpgradeIdByMakeDataId(int makeId)
    {
        int worldMapId = (GameDirector.Instance?.CurrentWorldMapId ?? 0);
        foreach (var record in Storage.upgradeStates.Value)
        {
            if (record.worldMapId != worldMapId)
                continue;
            var row = RequireRow<UpgradeDataTableData>(record.upgradeId, nameof(UpgradeDataTable));
            if (ConnectsMakeId(row, makeId))
                return row.ID;
        }
        foreach (var row in UpgradeDataTable.Source.Values)
        {
            // Every row's cell is parsed, as the rule reads them all.
            bool holds = ConnectsMakeId(row, makeId);
            if (holds && IsAtStartingLevel(row.ID))
                return row.ID;
        }
        return -1;
    }

    static bool ConnectsMakeId(UpgradeDataTableData row, int makeId)
    {
        // Split in place: this runs for every upgrade row on each price lookup.
        var cell = row.connectPropID.AsSpan();
        foreach (var item in cell.Split('|'))
        {
            if (int.Parse(cell[item], NumberStyles.Integer, CultureInfo.InvariantCulture) == makeId)
                return true;
        }
        return false;
    }

    /// <summary>The price of a dish: the sale prices of its ingredients' upgrades, or of its own.</summary>
    public static int GetFoodPriceByIngredient(int foodId, bool useOptimizeData)
    {
        int[] ingredients;
        if (useOptimizeData)
        {
            ingredients = CurrentOptimizedMakeRecipe(foodId);
        }
        else
        {
            string recipe = RequireRow<MakeDataTableData>(foodId, nameof(MakeDataTable)).recipe;
            ingredients = recipe is "0" or "" ? Array.Empty<int>() : ParseIntList(recipe.Replace('#', '|'));
        }
        if (ingredients.Length == 0)
        {
            int own = GetContainSaveUpgradeIdByMakeDataId(foodId);
            return own == -1 ? 0 : RequireRow<UpgradeDataTableData>(own, nameof(UpgradeDataTable)).sellPrice;
        }
        int total = 0;
        foreach (int ingredient in ingredients)
        {
            int upgrade = GetContainSaveUpgradeIdByMakeDataId(ingredient);
            if (upgrade != -1)
                total += RequireRow<UpgradeDataTableData>(upgrade, nameof(UpgradeDataTable)).sellPrice;
        }
        return total;
    }

    /// <summary>The restaurant's saved renovation id; else the first renovation row; else int.MaxValue.</summary>
    public static int GetContainSaveDataCurrentWorldMapRenovationId(int worldMap)
    {
        foreach (var record in Storage.upgradeStates.Value)
            if (record.worldMapId == worldMap && IsRenovationId(record.upgradeId))
                return record.upgradeId;
        foreach (var row in UpgradeDataTable.Source.Values)
            if (IsRenovationId(row.ID))
                return row.ID;
        return int.MaxValue;
    }

    /// <summary>Scene label for analytics: restaurant name, with "_" and the level number when a level is given.</summary>
    public static string GetLooksGoodSceneName(int? worldMapId, int? levelDataId, string mainSceneDisplayName)
    {
        int map = worldMapId ?? (GameDirector.Instance?.CurrentWorldMapId ?? 0);
        int level = levelDataId ?? (GameDirector.Instance?.CurrentLevelDataId ?? 0);
        if (map == 0)
            return string.IsNullOrEmpty(mainSceneDisplayName) ? "no_start" : mainSceneDisplayName;
        string name = GetCleanStrWithoutLocalizationFormat(RequireRow<WorldMapTableData>(map, nameof(WorldMapTable)).name);
        return level != 0 ? string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, level % 100) : name;
    }

    // The level controller's renovation bonus; 0 outside a level.
    static int CurrentRenovationExtraTips() => RunningLevel.RenovationExtraTips?.Invoke() ?? 0;

    // The dish's flat recipe in the level's parsed make rows; none outside a level or for an unknown dish.
    static int[] CurrentOptimizedMakeRecipe(int foodId) => RunningLevel.MakeRecipe?.Invoke(foodId) ?? Array.Empty<int>();
}
