/*
 * Validates a content folder and collects the faults as a list instead of stopping at the first.
 * Check loads the global tables, checks them, then lays the tables of each restaurant in WorldMap
 * over them and passes the result to RestaurantCheck. While tables are checked, Markup only
 * records the text keys it meets; CheckTexts compares them with the language dictionaries
 * afterwards, so it has to run after the tables. Faults go through Add into one list that Check
 * clears at its start and returns at its end.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>One fault found in the content: the table file, the row key and the field at fault.</summary>
public sealed record ContentIssue(string Table, string? Row, string? Field, string Message)
{
    /// <summary>
    /// Leaves out the parts that are null, so an issue on row 3 of Level reads: Level row "3" field
    /// "NeedExp": message.
    /// </summary>
    public override string ToString() =>
        Table + (Row != null ? $" row \"{Row}\"" : "") + (Field != null ? $" field \"{Field}\"" : "") + ": " + Message;
}

/// <summary>
/// Checks a content folder: the global tables, each restaurant's tables over them, and the
/// language files. Every id that a table cites must exist where it points, every text key must
/// exist in every language, star goals must rise and every dish a level orders must be cookable
/// from that level's kitchen.
/// </summary>
public sealed partial class ContentChecker
{
    /// <summary>Where a restaurant's tables live when they come from a stage package.</summary>
    public const string kStageSourceFormat = "StageSources/{0}/tables";

    /// <summary>Avatar pools that the opening levels of restaurant 101 take for their first customers.</summary>
    private static readonly Dictionary<int, int[]> sTutorialAvatarPools = new()
    {
        [101] = [1010, 1005], [102] = [1005], [105] = [1005], [110] = [1005], [115] = [1005], [120] = [1005], [125] = [1005],
    };

    /// <summary>
    /// Tables a restaurant brings itself. CheckGlobal does not report them when they are absent
    /// from the global folder.
    /// </summary>
    private static readonly string[] sRestaurantTables = ["LevelData", "MakeData", "CustomerData", "UpgradeData"];

    private readonly string mRoot;
    /// <summary>
    /// Check returns this very list, so a second Check on the same instance also changes the result
    /// handed out by the first.
    /// </summary>
    private readonly List<ContentIssue> mIssues = [];
    /// <summary>
    /// Text key to the places that use it. Markup fills it with packed strings and CheckTexts
    /// unpacks them, so both must agree on the packing.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> mTextKeys = new(StringComparer.Ordinal);

    public ContentChecker(string contentRoot) => mRoot = contentRoot;

    /// <summary>
    /// Language dictionaries to check the text keys against (language code to dictionary).
    /// When empty, <see cref="Check"/> reads the language files of the content folder.
    /// </summary>
    public Dictionary<string, IReadOnlyDictionary<string, string>> Languages { get; } = new(StringComparer.Ordinal);

    /// <summary>Runs every check; an empty list means the content is sound.</summary>
    public IReadOnlyList<ContentIssue> Check()
    {
        mIssues.Clear();
        mTextKeys.Clear();
        var global = LoadSet(new TableSet(), TableImporter.kGlobalTablePath);
        // LoadSet has already added the reason. Without global tables there is no WorldMap to walk
        // and nothing to overlay, so the run ends with that issue alone.
        if (global == null)
            return mIssues;
        CheckGlobal(global);
        foreach (var (key, map) in global.WorldMap)
        {
            // A hot-reload restaurant gets its folder from its ID, for example 205 gives
            // StageSources/205/tables; others name it in subTablePath. The issue below blames
            // whichever field the folder came from.
            var folder = map.isHotReload ? string.Format(CultureInfo.InvariantCulture, kStageSourceFormat, map.ID) : map.subTablePath;
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(ContentFiles.Resolve(mRoot, folder)))
            {
                Add("WorldMap", key, map.isHotReload ? "ID" : "subTablePath", $"the restaurant's table folder \"{folder}\" does not exist");
                continue;
            }
            // The restaurant's files are laid over the global set, so its checks can look up
            // global rows too. A failed load skips this restaurant only; the loop goes on to the
            // next.
            var set = LoadSet(global, folder);
            if (set != null)
                new RestaurantCheck(this, set, map, folder).Run();
        }
        // Must follow the table checks, because only keys that Markup has recorded by now are
        // compared.
        CheckTexts();
        CheckSounds();
        return mIssues;
    }

    /// <summary>
    /// Turns a refused file or a table that does not load into one issue and a null result, which
    /// callers must test for. Other exceptions pass through to the caller of Check.
    /// </summary>
    private TableSet? LoadSet(TableSet over, string folder)
    {
        try
        {
            var files = ContentFiles.ReadTextFolder(mRoot, folder);
            return over.Overlay(folder, files);
        }
        catch (Zov.Engine.FileRefusedException e)
        {
            Add(folder + "/" + System.IO.Path.GetFileNameWithoutExtension(e.FilePath), null, null, e.Message);
            return null;
        }
        catch (TableLoadException e)
        {
            Add(folder + "/" + e.FileName, e.RowKey, e.Member, e.Message);
            return null;
        }
    }

    private void Add(string table, string? row, string? field, string message) => mIssues.Add(new ContentIssue(table, row, field, message));

    /// <summary>
    /// Names the place a table was loaded from, so that an issue points at the right file; a table
    /// without a recorded origin falls back to its bare name.
    /// </summary>
    private static string Where(TableSet set, string table) => set.Origins.TryGetValue(table, out var o) ? o : table;

    // ---------------- global tables ----------------

    private void CheckGlobal(TableSet g)
    {
        var global = TableImporter.kGlobalTablePath + "/";
        foreach (var name in TableImporter.TableNames)
        {
            // Cuts a five-character ending, because Origins and sRestaurantTables use the name
            // without it.
            var file = name[..^5];
            if (Array.IndexOf(sRestaurantTables, file) < 0 && !g.Origins.ContainsKey(file))
                Add(global + file, null, null, "the global table file is missing");
        }
        // Later lookups search by Text(id), so they find a row only if its key is the text of its
        // id. These calls verify that for the global tables.
        CheckKeys(g, "AchievementGoal", g.AchievementGoal, r => r.Id);
        CheckKeys(g, "Achievement", g.Achievement, r => r.ID);
        CheckKeys(g, "DailyTask", g.DailyTask, r => r.ID);
        CheckKeys(g, "Day7CheckIn", g.Day7CheckIn, r => r.ID);
        CheckKeys(g, "Guide", g.Guide, r => r.Id);
        CheckKeys(g, "Level", g.Level, r => r.Level);
        CheckKeys(g, "LoadingTip", g.LoadingTip, r => r.Id);
        CheckKeys(g, "Lottery", g.Lottery, r => r.ID);
        CheckKeys(g, "Mall", g.Mall, r => r.ID);
        CheckKeys(g, "OnlineRewards", g.OnlineRewards, r => r.ID);
        CheckKeys(g, "PoolConfigPrototype", g.PoolConfigPrototype, r => r.ID);
        CheckKeys(g, "PoolConfig", g.PoolConfig, r => r.ID);
        CheckKeys(g, "PoolTemplate", g.PoolTemplate, r => r.ID);
        CheckKeys(g, "Prop", g.Prop, r => r.ID);
        CheckKeys(g, "TaskType", g.TaskType, r => r.ID);
        CheckKeys(g, "Tutorial", g.Tutorial, r => r.ID);
        CheckKeys(g, "Unlocked", g.Unlocked, r => r.ID);
        CheckKeys(g, "WorldMap", g.WorldMap, r => r.ID);

        var prop = Where(g, "Prop");
        // Kinds 1 to 12 must be present; further rows are allowed.
        for (var id = 1; id <= 12; id++)
            if (!g.Prop.ContainsKey(Text(id)))
                Add(prop, Text(id), "ID", $"reward kind {id} has no row");
        foreach (var (k, r) in g.Prop)
        {
            Markup(prop, k, "name", r.name);
            Markup(prop, k, "desc", r.desc);
            if (r.maxNum <= 0)
                Add(prop, k, "maxNum", "the upper bound must be above 0");
        }

        var level = Where(g, "Level");
        var expected = 1;
        foreach (var (k, r) in g.Level)
        {
            if (r.Level != expected)
                Add(level, k, "Level", $"player levels must run 1, 2, 3, ... (expected {expected})");
            if (r.NeedExp <= 0)
                Add(level, k, "NeedExp", "the experience to the next level must be above 0");
            // Continues from the level just read, not from the count, so one gap gives one issue:
            // levels 1, 2, 4, 5 are reported only at 4 (expected 3), and 5 then matches. Row order
            // matters here.
            expected = r.Level + 1;
        }
        if (g.Level.Count == 0)
            Add(level, null, null, "the table has no player levels");

        var taskType = Where(g, "TaskType");
        for (var id = 1; id <= 14; id++)
            if (!g.TaskType.ContainsKey(Text(id)))
                Add(taskType, Text(id), "ID", $"task type {id} has no row");
        // These texts take a count, so CheckTexts also demands a {0} in their translations.
        foreach (var (k, r) in g.TaskType)
            Markup(taskType, k, "desc", r.desc, needsArgument: true);

        var achievement = Where(g, "Achievement");
        foreach (var (k, r) in g.Achievement)
        {
            Markup(achievement, k, "title", r.title);
            TaskRef(g, achievement, k, r.taskType, r.taskTarget);
            Rewards(g, achievement, k, r.rewardType, r.rewardNum);
        }

        var daily = Where(g, "DailyTask");
        foreach (var (k, r) in g.DailyTask)
        {
            TaskRef(g, daily, k, r.taskType, r.taskTarget);
            Rewards(g, daily, k, r.rewardType, r.rewardNum);
        }
        // Counts types, not rows: ten rows that share four types are still reported.
        var dailyTypes = g.DailyTask.Values.Select(r => r.taskType).Distinct().Count();
        if (dailyTypes < 5)
            Add(daily, null, "taskType", $"today's five quests need five distinct task types, the table has {dailyTypes}");

        var day7 = Where(g, "Day7CheckIn");
        for (var day = 1; day <= 7; day++)
            if (!g.Day7CheckIn.ContainsKey(Text(day)))
                Add(day7, Text(day), "ID", $"day {day} has no row");
        foreach (var (k, r) in g.Day7CheckIn)
        {
            if (r.ID < 1 || r.ID > 7)
                Add(day7, k, "ID", "days run from 1 to 7");
            Rewards(g, day7, k, r.rewardType, r.rewardNum);
            Path(day7, k, "imageIconPath", r.imageIconPath);
        }

        var lottery = Where(g, "Lottery");
        if (g.Lottery.Count != 8)
            Add(lottery, null, null, $"the wheel has eight segments, the table has {g.Lottery.Count} rows");
        foreach (var (k, r) in g.Lottery)
        {
            PropRef(g, lottery, k, "rewardType", r.rewardType);
            if (r.rewardNum <= 0)
                Add(lottery, k, "rewardNum", "the amount must be above 0");
            // The negated form also reports a floating-point NaN, for which a plain "<= 0" test
            // would be false.
            if (!(r.chance > 0))
                Add(lottery, k, "chance", "the weight must be above 0");
        }

        var mall = Where(g, "Mall");
        foreach (var (k, r) in g.Mall)
        {
            if (r.type is < 0 or > 2)
                Add(mall, k, "type", "the shop tab type is 0, 1 or 2");
            PropRef(g, mall, k, "gainType", r.gainType);
            // Type 0 offers are exempt from the amount rule, but their gainType must still be in
            // Prop.
            if (r.type != 0 && r.gainNum <= 0)
                Add(mall, k, "gainNum", "the amount must be above 0");
            if (r.type == 1 && (r.costType != 2 || r.costNum <= 0))
                Add(mall, k, "costNum", "a coin offer is paid in diamonds (costType 2) at a price above 0");
        }

        var unlocked = Where(g, "Unlocked");
        foreach (var (k, r) in g.Unlocked)
            if (!g.Level.ContainsKey(Text(r.unlockedLv)))
                Add(unlocked, k, "unlockedLv", $"player level {r.unlockedLv} is not in the Level table");

        var tutorial = Where(g, "Tutorial");
        foreach (var (k, r) in g.Tutorial)
        {
            // Zero or a negative number means no linked tutorial, so only positive ids are looked
            // up.
            if (r.nextTutorial > 0 && !g.Tutorial.ContainsKey(Text(r.nextTutorial)))
                Add(tutorial, k, "nextTutorial", $"tutorial {r.nextTutorial} does not exist");
            if (r.preTutorial > 0 && !g.Tutorial.ContainsKey(Text(r.preTutorial)))
                Add(tutorial, k, "preTutorial", $"tutorial {r.preTutorial} does not exist");
            // Customer rows: world|level|index:make ids:getReady:patience:rageLeave|...
            if (r.tiggerType == 2)
                foreach (var segment in (r.tiggerParameters ?? "").Split('|').Skip(2))
                {
                    // Skip(2) has dropped world and level. From "101|1|0:11,12:5:7.5:1" the
                    // segment "0:11,12:5:7.5:1" remains, where 0, then 11 and 12, then 7.5 must
                    // parse. Parts after the index may be left out and the id list may be empty,
                    // but an empty segment, as after a trailing "|", is reported.
                    var parts = segment.Split(':');
                    if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                        || (parts.Length > 1 && parts[1].Length > 0 && parts[1].Split(',').Any(m => !int.TryParse(m, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
                        || (parts.Length > 3 && !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                        Add(tutorial, k, "tiggerParameters", $"customer segment \"{segment}\" is not index:make ids:getReady:patience:rageLeave");
                }
        }

        var pools = Where(g, "PoolConfig");
        foreach (var (k, r) in g.PoolConfig)
        {
            if (r.beginId > r.endId)
                Add(pools, k, "endId", "the range ends before it begins");
            // Both ends are included: 5 to 7 looks up 5, 6 and 7. At most 10000 ids are visited
            // per row, so a mistyped endId cannot make the loop run on and flood the report. A
            // reversed range is reported above and does not enter the loop.
            for (var id = r.beginId; id <= r.endId && id - r.beginId < 10000; id++)
            {
                // A missing prototype is blamed on the pool row that cites it, a missing template
                // on the prototype row, since that is where the wrong id stands.
                if (!g.PoolConfigPrototype.TryGetValue(Text(id), out var proto))
                    Add(pools, k, "beginId", $"pool prototype {id} in the range {r.beginId}-{r.endId} does not exist");
                else if (!g.PoolTemplate.ContainsKey(Text(proto.poolTemplateId)))
                    Add(Where(g, "PoolConfigPrototype"), Text(id), "poolTemplateId", $"pool template {proto.poolTemplateId} does not exist");
            }
        }
        foreach (var (k, r) in g.PoolTemplate)
            Path(Where(g, "PoolTemplate"), k, "resPath", r.resPath, required: true);

        foreach (var (k, r) in g.LoadingTip)
            Markup(Where(g, "LoadingTip"), k, "Content", r.Content);
        foreach (var (k, r) in g.AchievementGoal)
        {
            Markup(Where(g, "AchievementGoal"), k, "Desc", r.Desc);
            if (!g.WorldMap.ContainsKey(Text(r.WorldMapId)))
                Add(Where(g, "AchievementGoal"), k, "WorldMapId", $"restaurant {r.WorldMapId} does not exist");
        }
        // A guide row may have no text. Markup would report an empty cell, so such rows are left
        // out first.
        foreach (var (k, r) in g.Guide)
            if (!string.IsNullOrEmpty(r.GuideContent))
                Markup(Where(g, "Guide"), k, "GuideContent", r.GuideContent);

        var world = Where(g, "WorldMap");
        if (!g.WorldMap.ContainsKey("101"))
            Add(world, "101", "ID", "the opening restaurant 101 has no row");
        foreach (var (k, r) in g.WorldMap)
        {
            Markup(world, k, "name", r.name);
            Markup(world, k, "desc", r.desc);
            if (!r.isHotReload && string.IsNullOrEmpty(r.sceneName))
                Add(world, k, "sceneName", "a packaged restaurant names its level scene");
            if (!(r.patienceFallSpeed > 0))
                Add(world, k, "patienceFallSpeed", "patience must fall at a speed above 0");
            if (!(r.customerSpeed > 0))
                Add(world, k, "customerSpeed", "customers must walk at a speed above 0");
            if (r.ID == 101 && (r.gold != 0 || r.star != 0 || r.diamond != 0))
                Add(world, k, "gold", "the opening restaurant is free");
            // Gold or diamonds count as a price; a star requirement alone does not.
            if (r.ID != 101 && r.gold <= 0 && r.diamond <= 0)
                Add(world, k, "gold", "a restaurant other than the first has an unlock price");
        }
    }

    private void TaskRef(TableSet g, string table, string row, int taskType, int target)
    {
        if (!g.TaskType.ContainsKey(Text(taskType)))
            Add(table, row, "taskType", $"task type {taskType} is not in the TaskType table");
        if (target <= 0)
            Add(table, row, "taskTarget", "the target must be above 0");
    }

    /// <summary>
    /// Types and amounts are parallel lists: "1|2" with "100|5" pairs kind 1 with 100 and kind 2
    /// with 5. "0" in both cells means no reward and passes, while "0" with "5" is reported as 1
    /// amounts for 0 reward kinds.
    /// </summary>
    private void Rewards(TableSet g, string table, string row, string types, string nums)
    {
        var t = IntList(table, row, "rewardType", types, allowEmpty: false);
        var n = IntList(table, row, "rewardNum", nums, allowEmpty: false);
        // IntList has already reported the bad cell, and comparing lengths would only add a
        // misleading second issue.
        if (t == null || n == null)
            return;
        if (t.Length != n.Length)
            Add(table, row, "rewardNum", $"{n.Length} amounts for {t.Length} reward kinds");
        foreach (var kind in t)
            PropRef(g, table, row, "rewardType", kind);
        if (n.Any(x => x <= 0))
            Add(table, row, "rewardNum", "every amount must be above 0");
    }

    private void PropRef(TableSet g, string table, string row, string field, int kind)
    {
        if (!g.Prop.ContainsKey(Text(kind)))
            Add(table, row, field, $"reward kind {kind} is not in the Prop table");
    }

    private void CheckKeys<T>(TableSet set, string name, OrderedDictionary<string, T> rows, Func<T, int> id)
    {
        // Compares text, so key "07" for id 7 is reported even though it denotes the same number;
        // a lookup by Text(7) would miss it.
        foreach (var (k, r) in rows)
            if (k != Text(id(r)))
                Add(Where(set, name), k, null, $"the key must be the decimal text of the row's id {id(r)}");
    }

    // ---------------- cells ----------------

    /// <summary>Parses a "|"/"#" cell; "0" is none. Null (and an issue) when an item is not an integer.</summary>
    private int[]? IntList(string table, string row, string field, string cell, bool allowEmpty)
    {
        // Only a cell that is exactly "0" means none; "0|3" gives 0 and 3. An empty cell is none
        // only with allowEmpty, otherwise it splits into one empty item and fails below.
        if (cell == "0" || (allowEmpty && cell.Length == 0))
            return [];
        var parts = cell.Split('|', '#');
        var result = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // Only a leading sign is allowed, so "1| 2" fails on the space. The first bad item
            // ends the parse, giving one issue per cell.
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result[i]))
            {
                Add(table, row, field, $"\"{cell}\" is not a \"|\"/\"#\" list of integers or \"0\"");
                return null;
            }
        }
        return result;
    }

    /// <summary>
    /// An empty cell or "0" passes unless the path is required. Backslashes, ".." and a leading "/"
    /// are reported in both cases. This judges the text only and does not look for the resource.
    /// </summary>
    private void Path(string table, string row, string field, string value, bool required = false)
    {
        if (required && (value.Length == 0 || value == "0"))
            Add(table, row, field, "the resource path is empty");
        else if (value.Contains('\\') || value.Contains("..", StringComparison.Ordinal) || value.StartsWith('/'))
            Add(table, row, field, $"\"{value}\" is not a plain resource path");
    }

    /// <summary>
    /// Singleline lets a key span line breaks, and the greedy group runs to the last quote, so
    /// quotes inside the key are kept.
    /// </summary>
    [GeneratedRegex("^_\\(\"(.*)\"\\)$", RegexOptions.Singleline)]
    private static partial Regex MarkupRegex();

    /// <summary>Records the key of a display cell; a cell that is not markup is an issue.</summary>
    private void Markup(string table, string row, string field, string value, bool needsArgument = false)
    {
        var m = MarkupRegex().Match(value);
        if (!m.Success)
        {
            Add(table, row, field, $"the display text \"{value}\" is not _(\"key\") markup");
            return;
        }
        // Cells write a line break as a backslash and an n; the dictionaries are searched with the
        // real character.
        var key = m.Groups[1].Value.Replace("\\n", "\n", StringComparison.Ordinal);
        // The order is table, row, field, argument flag. CheckTexts splits on the same separator
        // and reads by position, so change both together.
        var where = $"{table}\u0001{row}\u0001{field}\u0001{(needsArgument ? "1" : "0")}";
        if (!mTextKeys.TryGetValue(key, out var uses))
            mTextKeys[key] = uses = [];
        uses.Add(where);
    }

    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---------------- texts ----------------

    private static string LanguageFile(string code) => "i18N/" + code + i18N.kFileSuffix;

    private void CheckTexts()
    {
        // Dictionaries supplied by the caller are used as they are, and no language file is read.
        // Otherwise a missing or unreadable file gives one issue and stays out of Languages, which
        // spares the report an issue for each key in that language.
        if (Languages.Count == 0)
        {
            foreach (var code in i18N.kLanguageCodes)
            {
                var file = ContentFiles.Resolve(mRoot, LanguageFile(code));
                if (!File.Exists(file))
                {
                    Add(LanguageFile(code), null, null, "the language file is missing");
                    continue;
                }
                try
                {
                    Languages[code] = I18nFile.Read(Zov.Engine.BoundedFile.ReadAllBytes(file, i18N.kMaxFileBytes));
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    Add(LanguageFile(code), null, null, e.Message);
                }
            }
        }
        foreach (var (key, uses) in mTextKeys)
        {
            foreach (var (code, dict) in Languages)
            {
                var found = dict.TryGetValue(key, out var text);
                // Each use is reported on its own: a key cited by three cells and missing in two
                // languages gives six issues.
                foreach (var use in uses)
                {
                    var p = use.Split('\u0001');
                    if (!found)
                        Add(p[0], p[1], p[2], $"text key \"{key}\" is missing in language {code}");
                    else if (p[3] == "1" && !text!.Contains("{0}", StringComparison.Ordinal))
                        Add(p[0], p[1], p[2], $"the {code} text of \"{key}\" lacks the \"{{0}}\" of the count");
                }
            }
        }
        // Keys used by code have no table cell to blame, so the issue names the language file.
        foreach (var key in TextKeys.kCodeKeys)
            foreach (var (code, dict) in Languages)
                if (!dict.ContainsKey(key))
                    Add(LanguageFile(code), null, null, $"text key \"{key}\" is missing");
        // en_US is the reference, compared in both directions to find missing and surplus keys. If
        // it is not loaded, this comparison is skipped.
        if (Languages.TryGetValue("en_US", out var en))
        {
            foreach (var (code, dict) in Languages)
            {
                if (code == "en_US")
                    continue;
                // A plural form is a language's own: only its key needs to be there.
                foreach (var key in en.Keys)
                    if (!dict.ContainsKey(key) && CountedText.BaseOf(key) == null)
                        Add(LanguageFile(code), null, null, $"text key \"{key}\" of en_US is missing");
                foreach (var key in dict.Keys)
                    if (!en.ContainsKey(key) && CountedText.BaseOf(key) == null)
                        Add(LanguageFile(code), null, null, $"text key \"{key}\" is not in en_US");
            }
        }
        // Plural forms were exempt above because languages differ in them. Here a form must have
        // its base key in the same dictionary, en_US included.
        foreach (var (code, dict) in Languages)
            foreach (var key in dict.Keys)
                if (CountedText.BaseOf(key) is { } counted && !dict.ContainsKey(counted))
                    Add(LanguageFile(code), null, null, $"plural form \"{key}\" has no text key \"{counted}\"");
    }
}
