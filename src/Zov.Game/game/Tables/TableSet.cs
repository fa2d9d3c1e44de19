/*
 * Holds one parsed dictionary per table in an ordinary object, so several sets can exist side by
 * side. LoadFolder passes each file to Load, which picks the table by file name, parses it through
 * TableJson and records its origin. A load puts a new dictionary in place of the old one and never
 * merges rows. Overlay relies on this: it copies the set cheaply, shares the dictionaries and lets
 * the load replace only those the folder names.
 */
using System.Text.Json.Serialization.Metadata;

namespace Zov.Game;

/// <summary>
/// A set of parsed tables held apart from the process-wide <c>Source</c> dictionaries, so tools
/// and checks can read a folder without touching the game's tables. Tables a folder lacks are empty.
/// </summary>
public sealed class TableSet
{
    /// <summary>
    /// Starts empty, like the tables below, so readers need no null check for a table that was not
    /// loaded.
    /// </summary>
    public OrderedDictionary<string, AchievementGoalTableData> AchievementGoal { get; private set; } = new();
    public OrderedDictionary<string, AchievementTableData> Achievement { get; private set; } = new();
    public OrderedDictionary<string, CustomerDataTableData> CustomerData { get; private set; } = new();
    public OrderedDictionary<string, DailyTaskTableData> DailyTask { get; private set; } = new();
    public OrderedDictionary<string, Day7CheckInTableData> Day7CheckIn { get; private set; } = new();
    public OrderedDictionary<string, GuideTableData> Guide { get; private set; } = new();
    public OrderedDictionary<string, LevelDataTableData> LevelData { get; private set; } = new();
    public OrderedDictionary<string, LevelTableData> Level { get; private set; } = new();
    public OrderedDictionary<string, LoadingTipTableData> LoadingTip { get; private set; } = new();
    public OrderedDictionary<string, LotteryTableData> Lottery { get; private set; } = new();
    public OrderedDictionary<string, MakeDataTableData> MakeData { get; private set; } = new();
    public OrderedDictionary<string, MallTableData> Mall { get; private set; } = new();
    public OrderedDictionary<string, OnlineRewardsTableData> OnlineRewards { get; private set; } = new();
    public OrderedDictionary<string, PoolConfigPrototypeTableData> PoolConfigPrototype { get; private set; } = new();
    public OrderedDictionary<string, PoolConfigTableData> PoolConfig { get; private set; } = new();
    public OrderedDictionary<string, PoolTemplateTableData> PoolTemplate { get; private set; } = new();
    public OrderedDictionary<string, PropTableData> Prop { get; private set; } = new();
    public OrderedDictionary<string, TaskTypeTableData> TaskType { get; private set; } = new();
    public OrderedDictionary<string, TutorialTableData> Tutorial { get; private set; } = new();
    public OrderedDictionary<string, UnlockedTableData> Unlocked { get; private set; } = new();
    public OrderedDictionary<string, UpgradeDataTableData> UpgradeData { get; private set; } = new();
    /// <summary>
    /// A further table needs both a property here and a case in Load; without the case its file is
    /// skipped as unknown.
    /// </summary>
    public OrderedDictionary<string, WorldMapTableData> WorldMap { get; private set; } = new();

    /// <summary>Where each loaded table came from (table file name to "folder/name").</summary>
    public Dictionary<string, string> Origins { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>A copy whose tables are then replaced by those a folder names, as a load would do.</summary>
    public TableSet Overlay(string folderLabel, IReadOnlyList<KeyValuePair<string, string>> files)
    {
        // A shallow copy: both sets point to the same table dictionaries until a load assigns a
        // new one to the copy. If the folder holds only LevelData, the copy gets its own LevelData
        // and still shares Prop and the rest, so rows edited in a shared table would show in both.
        var copy = (TableSet)MemberwiseClone();
        // Origins is changed in place by Load, so it needs a real copy; otherwise the overlay's
        // entries would also appear in this set.
        copy.Origins = new Dictionary<string, string>(Origins, StringComparer.Ordinal);
        // A bad file throws from here before the copy is returned, and this set stays as it was.
        copy.LoadFolder(folderLabel, files);
        return copy;
    }

    /// <summary>Parses the table files of one folder into this set; other files are skipped.</summary>
    public void LoadFolder(string folderLabel, IReadOnlyList<KeyValuePair<string, string>> files)
    {
        // Files load one by one, unlike the all-or-nothing load of TableImporter: if the third
        // file is bad, the first two stay replaced. When a name occurs twice the later file wins.
        // With label "Stage" and file "LevelData" the origin becomes "Stage/LevelData",
        // overwriting the bare name that Load wrote.
        foreach (var (name, json) in files)
            if (Load(name, json))
                Origins[name] = folderLabel + "/" + name;
    }

    /// <summary>Parses one table file into this set. False when the name is no table. Throws <see cref="TableLoadException"/>.</summary>
    public bool Load(string name, string json)
    {
        var c = TableJsonContext.Default;
        // Names are the file names without "Table" and must match in case. Parse finishes before
        // the assignment, so a file that throws leaves the old table and its origin in place.
        switch (name)
        {
            // The property and the metadata must be of the same row type, or the case does not
            // compile.
            case "AchievementGoal": AchievementGoal = Parse(name, json, c.AchievementGoalTableData); break;
            case "Achievement": Achievement = Parse(name, json, c.AchievementTableData); break;
            case "CustomerData": CustomerData = Parse(name, json, c.CustomerDataTableData); break;
            case "DailyTask": DailyTask = Parse(name, json, c.DailyTaskTableData); break;
            case "Day7CheckIn": Day7CheckIn = Parse(name, json, c.Day7CheckInTableData); break;
            case "Guide": Guide = Parse(name, json, c.GuideTableData); break;
            case "LevelData": LevelData = Parse(name, json, c.LevelDataTableData); break;
            case "Level": Level = Parse(name, json, c.LevelTableData); break;
            case "LoadingTip": LoadingTip = Parse(name, json, c.LoadingTipTableData); break;
            case "Lottery": Lottery = Parse(name, json, c.LotteryTableData); break;
            case "MakeData": MakeData = Parse(name, json, c.MakeDataTableData); break;
            case "Mall": Mall = Parse(name, json, c.MallTableData); break;
            case "OnlineRewards": OnlineRewards = Parse(name, json, c.OnlineRewardsTableData); break;
            case "PoolConfigPrototype": PoolConfigPrototype = Parse(name, json, c.PoolConfigPrototypeTableData); break;
            case "PoolConfig": PoolConfig = Parse(name, json, c.PoolConfigTableData); break;
            case "PoolTemplate": PoolTemplate = Parse(name, json, c.PoolTemplateTableData); break;
            case "Prop": Prop = Parse(name, json, c.PropTableData); break;
            case "TaskType": TaskType = Parse(name, json, c.TaskTypeTableData); break;
            case "Tutorial": Tutorial = Parse(name, json, c.TutorialTableData); break;
            case "Unlocked": Unlocked = Parse(name, json, c.UnlockedTableData); break;
            case "UpgradeData": UpgradeData = Parse(name, json, c.UpgradeDataTableData); break;
            case "WorldMap": WorldMap = Parse(name, json, c.WorldMapTableData); break;
            // Returns before any parsing, so the text of an unknown file is not checked and
            // Origins gets no entry.
            default: return false;
        }
        // Reached only after a successful parse. The bare name is the origin for a direct call,
        // where no folder is known.
        Origins[name] = name;
        return true;
    }

    /// <summary>
    /// Takes the row type from the metadata, so the cases need not spell it out. Null text gives an
    /// ArgumentNullException, not a TableLoadException.
    /// </summary>
    private static OrderedDictionary<string, T> Parse<T>(string name, string json, JsonTypeInfo<T> info) where T : class =>
        TableJson.ParseRows(name, json, info);
}
