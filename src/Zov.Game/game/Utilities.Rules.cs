using System.Globalization;

namespace Zov.Game;

/// <summary>
/// Rules shared by several parts of the game: id encodings, star, tip and price rules, walks over
/// the tables and the save, list cells, weighted picks and labels. None of them changes state.
/// </summary>
public static partial class Utilities
{
    public const float kDefaultFloatEps = 0.0001f;

    const int kRenovationMinId = 500000;
    const int kRenovationMaxId = 599999;

    static readonly string[] sInventoryLabels = { "AutoDeliver", "ExtraCustomer", "MagicPanCustomer", "Thermostat", "Pudding" };

    // ---- id encodings ----

    public static int PackWorldMapComboStorageId(int worldMapId, int id) => id + worldMapId * 1000;

    /// <summary>The restaurant a packed level key belongs to.</summary>
    public static int WorldMapOfComboStorageId(int key) => key / 1000;

    public static (int worldMapId, int id) UnpackWorldmapComboStorageId(int id) => (id / 1000, id % 1000);

    public static int GetInvBaseTypeId(int id) => id / 100000 % 10;

    public static bool IsUpgradeFurnitureId(int id) => id / 100000 % 10 == 5;

    public static int GetMainIdByUpgradeId(int id) => id / 10;

    public static int GetLvByInitUpgradeId(int id) => id % 100 / 10;

    public static int GetLvByInitInvBaseId(int id) => id % 100 / 10;

    public static int GetMinLvIdByUpgradeId(int id) => id / 10 * 10 + id % 100 / 10;

    public static int GetMinLvIdInvBaseId(int id) => id / 10 * 10 + id % 100 / 10;

    public static int GetMaxLvIdByUpgradeId(int id) => id / 10 * 10 + 3;

    static bool IsRenovationId(int id) => id is >= kRenovationMinId and <= kRenovationMaxId;

    static bool IsAtStartingLevel(int id) => id % 10 == id % 100 / 10;

    // ---- table lookups ----

    /// <summary>The row of <paramref name="id"/>; a missing row is a data error.</summary>
    internal static TRow RequireRow<TRow>(int id, string tableName) where TRow : class =>
        TableBase<TRow>.Get(id) ?? throw new KeyNotFoundException($"{tableName} has no row {id.ToString(CultureInfo.InvariantCulture)}");

    // ---- stars ----

    public static int CalcStar(int revenue, int levelDataId, out float progress01) =>
        CalcStar(revenue, RequireRow<LevelDataTableData>(levelDataId, nameof(LevelDataTable)), out progress01);

    public static int CalcStar(int revenue, LevelDataTableData levelDataTableData, out float progress01)
    {
        int star3 = levelDataTableData.star3Goal;
        // A level without a third goal counts as reached at once.
        progress01 = star3 <= 0 ? 1f : Math.Clamp((float)revenue / star3, 0f, 1f);
        if (revenue >= star3) return 3;
        if (revenue >= levelDataTableData.star2Goal) return 2;
        if (revenue >= levelDataTableData.star1Goal) return 1;
        return 0;
    }

    /// <summary>1-based position of the level in table order; the row count when absent.</summary>
    public static int CalcCurrentLevel(int levelDataId)
    {
        int position = 0;
        foreach (var row in LevelDataTable.Source.Values)
        {
            position++;
            if (row.ID == levelDataId)
                return position;
        }
        return LevelDataTable.Source.Count;
    }

    // ---- table cells ----

    /// <summary>"1|2#3" gives [[1, 2], [3]]; "0" gives none.</summary>
    public static int[][] SplitTableStringArray(string content)
    {
        if (content == "0")
            return Array.Empty<int[]>();
        string[] groups = content.Split('#');
        var result = new int[groups.Length][];
        for (int g = 0; g < groups.Length; g++)
            result[g] = ParseIntList(groups[g]);
        return result;
    }

    /// <summary>"1|2#3" gives [1, 2, 3]; "0" gives none.</summary>
    public static int[] SplitTableStringArrayToDim1(string content)
    {
        if (content == "0")
            return Array.Empty<int>();
        return ParseIntList(content.Replace('#', '|'));
    }

    static int[] ParseIntList(string text)
    {
        string[] items = text.Split('|');
        var result = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
            result[i] = int.Parse(items[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return result;
    }

    /// <summary>The text inside a _("...") wrapper with \n turned into line breaks; other text unchanged.</summary>
    public static string GetCleanStrWithoutLocalizationFormat(string str)
    {
        if (!string.IsNullOrEmpty(str) && str.Length >= 5 && str.StartsWith("_(\"", StringComparison.Ordinal)
            && str.EndsWith("\")", StringComparison.Ordinal))
            return str.Substring(3, str.Length - 5).Replace("\\n", "\n");
        return str;
    }

    // ---- weighted picks ----

    /// <summary>Index of the band of integer weights that holds rollFunc(0, total).</summary>
    public static int WeightRandomInt(IList<int> weightItems, Func<int, int, int> rollFunc)
    {
        int total = 0;
        foreach (int w in weightItems)
            total += w;
        int r = rollFunc(0, total);
        int acc = 0;
        for (int i = 0; i < weightItems.Count; i++)
        {
            int w = weightItems[i];
            if (acc <= r && r < acc + w)
                return i;
            acc += w;
        }
        throw new InvalidOperationException($"Weighted roll {r} of total {total} hit no entry.");
    }

    /// <summary>Index of the band of float weights that holds rollFunc(0, total).</summary>
    public static int WeightRandom(IList<float> weightItems, Func<float, float, float> rollFunc)
    {
        float total = 0;
        foreach (float w in weightItems)
            total += w;
        float r = rollFunc(0, total);
        float acc = 0;
        for (int i = 0; i < weightItems.Count; i++)
        {
            float w = weightItems[i];
            // A roll of exactly 0 lies on no open band; it takes the first entry that has weight.
            if ((acc < r || (r <= 0 && w > 0)) && r < acc + w + 0.00001f)
                return i;
            acc += w;
        }
        throw new InvalidOperationException($"Weighted roll {r} of total {total} hit no entry.");
    }

    // ---- labels ----

    public static string GetLooksGoodInventoryNameById(int id) =>
        id is >= 1001 and <= 1005 ? sInventoryLabels[id - 1001] : "";

    public static string WrapNotEnoughText(object rawText) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#ff3333>{0}</color>", rawText);

    public static string GetLoadSceneName(int worldMapId)
    {
        var row = RequireRow<WorldMapTableData>(worldMapId, nameof(WorldMapTable));
        return row.isHotReload ? "DynamicScene" : row.sceneName;
    }

    // ---- small math ----

    public static float CalcTimeBySpeed(float speed, System.Numerics.Vector3 p0, System.Numerics.Vector3 p1) =>
        System.Numerics.Vector3.Distance(p0, p1) / speed;

    public static float AngleCorrection(float value)
    {
        if (value > 180) return value - 360;
        if (value < -180) return value + 360;
        return value;
    }

    public static System.Numerics.Vector3 StringToVector3(string vecStr)
    {
        string[] parts = vecStr.Trim('(', ')').Split(',');
        return new System.Numerics.Vector3(
            float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture));
    }
}
