using Zov.Game.Core;

namespace Zov.Game;

/// <summary>
/// Loads table files into the table classes. A file named "X" fills the table class "XTable";
/// files that name no table are skipped. A load parses every file first and swaps the rows in
/// only when all of them parsed, so a bad file leaves every table as it was.
/// </summary>
public static class TableImporter
{
    /// <summary>Resource folder of the global tables.</summary>
    public const string kGlobalTablePath = "Tables/Json";

    private static readonly Dictionary<string, Func<IStagedTable>> sTables = new(StringComparer.Ordinal)
    {
        [nameof(AchievementGoalTable)] = () => new AchievementGoalTable(),
        [nameof(AchievementTable)] = () => new AchievementTable(),
        [nameof(CustomerDataTable)] = () => new CustomerDataTable(),
        [nameof(DailyTaskTable)] = () => new DailyTaskTable(),
        [nameof(Day7CheckInTable)] = () => new Day7CheckInTable(),
        [nameof(GuideTable)] = () => new GuideTable(),
        [nameof(LevelDataTable)] = () => new LevelDataTable(),
        [nameof(LevelTable)] = () => new LevelTable(),
        [nameof(LoadingTipTable)] = () => new LoadingTipTable(),
        [nameof(LotteryTable)] = () => new LotteryTable(),
        [nameof(MakeDataTable)] = () => new MakeDataTable(),
        [nameof(MallTable)] = () => new MallTable(),
        [nameof(OnlineRewardsTable)] = () => new OnlineRewardsTable(),
        [nameof(PoolConfigPrototypeTable)] = () => new PoolConfigPrototypeTable(),
        [nameof(PoolConfigTable)] = () => new PoolConfigTable(),
        [nameof(PoolTemplateTable)] = () => new PoolTemplateTable(),
        [nameof(PropTable)] = () => new PropTable(),
        [nameof(TaskTypeTable)] = () => new TaskTypeTable(),
        [nameof(TutorialTable)] = () => new TutorialTable(),
        [nameof(UnlockedTable)] = () => new UnlockedTable(),
        [nameof(UpgradeDataTable)] = () => new UpgradeDataTable(),
        [nameof(WorldMapTable)] = () => new WorldMapTable(),
    };

    /// <summary>The names of the 22 table classes.</summary>
    public static IReadOnlyCollection<string> TableNames => sTables.Keys;

    /// <summary>
    /// Where table texts come from: the text assets of a resource folder as (asset name, text),
    /// in the loader's order. Reads the content folder by default.
    /// </summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>> TextFolderSource { get; set; } = ContentFiles.ReadTextFolder;

    /// <summary>Loads every text asset of a resource folder. Throws <see cref="TableLoadException"/> on a bad file.</summary>
    public static void RefreshTableData(string resourcePath)
    {
        var files = ReadFolder(resourcePath);
        var names = new string[files.Count];
        var jsons = new string[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            names[i] = files[i].Key;
            jsons[i] = files[i].Value;
        }
        RefreshTableData(names, jsons);
    }

    // The folder's texts; a file refused as too large is a bad table file.
    private static IReadOnlyList<KeyValuePair<string, string>> ReadFolder(string resourcePath)
    {
        try
        {
            return TextFolderSource(resourcePath);
        }
        catch (Zov.Engine.FileRefusedException e)
        {
            throw new TableLoadException(Path.GetFileNameWithoutExtension(e.FilePath), null, null, e.Message, e);
        }
    }

    /// <summary>Loads parallel arrays of table names (without "Table") and JSON texts, walked over <paramref name="names"/>.</summary>
    public static void RefreshTableData(IReadOnlyList<string> names, IReadOnlyList<string> jsons)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(jsons);
        var swaps = new List<Action>(names.Count);
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            if (name == null || !sTables.TryGetValue(name + "Table", out var make))
                continue;
            if (i >= jsons.Count || jsons[i] == null)
                throw new TableLoadException(name, null, null, "the file has no text");
            swaps.Add(make().Prepare(jsons[i]));
        }
        foreach (var swap in swaps)
            swap();
    }

    /// <summary>
    /// A restaurant's level rows, read without replacing the loaded tables: from its packaged folder,
    /// or from its stage package while that package is the loaded one. Null when neither is at hand
    /// (no such restaurant, or a downloaded restaurant whose package is not loaded).
    /// </summary>
    public static IReadOnlyList<LevelDataTableData>? ReadLevelRows(int worldMapId)
    {
        const string file = "LevelData";
        var row = WorldMapTable.Get(worldMapId);
        if (row == null)
            return null;
        string? json = null;
        if (!row.isHotReload)
        {
            foreach (var (name, text) in ReadFolder(row.subTablePath))
                if (name == file)
                    json = text;
        }
        else if (ResourceManager.Available && ResourceManager.Instance!.LoadedStageTableId == worldMapId)
        {
            var tables = ResourceManager.Instance.StageDeserializeObj.localTableDataSeriData;
            var at = Array.IndexOf(tables.dataTableNames, file);
            json = at >= 0 && at < tables.dataTableContents.Length ? tables.dataTableContents[at] : null;
        }
        return json == null ? null : TableJson.ParseRows(file, json, TableJsonContext.Default.LevelDataTableData).Values.ToList();
    }

    /// <summary>
    /// Parses the tables of a content folder and keeps none of them: run on a worker while the window
    /// opens, it readies the parsing code for the real load. A bad file is left for that load to report.
    /// </summary>
    internal static void WarmUp(string resourcePath)
    {
        foreach (var (name, json) in ContentFiles.ReadTextFolder(resourcePath))
        {
            if (!sTables.TryGetValue(name + "Table", out var make))
                continue;
            try
            {
                make().Prepare(json);
            }
            catch (TableLoadException)
            {
            }
        }
    }

    /// <summary>Empties every table (tests start from a clean set).</summary>
    internal static void ClearAll()
    {
        foreach (var make in sTables.Values)
            make().Prepare("{}")();
    }
}
