/*
 * Gives save tests a running game without a screen: engine, tables, a settable clock and a record
 * of messages. The constructor loads the tables, redirects the clocks and subscribes to the
 * messages before StartRun, so the managers start on the test's data and nothing sent during the
 * load is missed. A test then acts through Storage and Economy and calls Restart to see what was
 * really saved. xUnit creates a new instance for each test case, so the constructor and Dispose
 * surround every one.
 */
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Tests.Save;

/// <summary>
/// A headless engine with a fresh store in a temporary folder, small tables, and the save data,
/// economy and progress managers created as start-up creates them.
/// </summary>
public abstract class SaveFixture : GameTest
{
    protected readonly HeadlessHost Host;
    /// <summary>
    /// Each entry is the message's name, followed by a space and its arguments joined by commas,
    /// such as "achievement_completed 1".
    /// </summary>
    protected readonly List<string> Messages = new();
    protected readonly List<(LogType type, string text)> Logs = new();
    /// <summary>
    /// The game's clocks read this field at each call, so assigning it moves time for a running
    /// test. Restart leaves it alone, so the day stays the same and today's quests are kept.
    /// </summary>
    protected DateTime Clock = new(2026, 3, 5, 10, 0, 0);

    /// <summary>
    /// These limits are written into the Prop rows 1, 2, 3 and 10 below, so tests can compare
    /// against the same numbers the game loads.
    /// </summary>
    public const int GoldMax = 1_000_000;
    public const int DiamondMax = 10_000;
    public const int PowerTableMax = 999;
    public const int PowerMaxMax = 100;

    protected SaveFixture()
    {
        Host = new HeadlessHost(options: new EngineOptions { LogSink = (t, s, _) => Logs.Add((t, s)) });
        LoadTables(DefaultTables());
        GameStorage.Now = () => Clock;
        GameBusinessDirector.Now = () => Clock;
        foreach (var name in WatchedMessages)
        {
            string n = name;
            MessageManager.Instance.Subscribe(n, args => Messages.Add(args is { Length: > 0 } ? n + " " + string.Join(",", args) : n));
        }
        StartRun();
    }

    /// <summary>
    /// Only these names are recorded; an assert on a message outside this list would find nothing.
    /// </summary>
    static readonly string[] WatchedMessages =
    {
        MessageConstant.kGameAttrChanged, MessageConstant.kConsumGoldCoin, MessageConstant.kConsumDiamond,
        MessageConstant.kLevelUpImmediateTrigger, MessageConstant.kItemUpgrade, MessageConstant.kAchievementCompleted,
        MessageConstant.kDailyQuestCompleted, MessageConstant.kUnlockedRestaurant, MessageConstant.kUseInventory,
        MessageConstant.kMainMenuEntryBtnRefresh,
    };

    protected GameStorage Storage => GameStorage.Instance!;
    protected GameBusinessDirector Economy => GameBusinessDirector.Instance;

    /// <summary>Start-up's order: the save values, the achievements, then the load.</summary>
    protected void StartRun()
    {
        Storage.Initialize();
        AchievementManager.Instance.Initialize();
        Storage.Load();
    }

    /// <summary>
    /// A new run on the same file: unsaved changes are dropped, the managers are built afresh
    /// and the save is loaded again.
    /// </summary>
    protected void Restart()
    {
        // The store is closed without a save, and the managers and the catalog are dropped before
        // StartRun fills them again. Achievements, quests and the economy object obtained earlier
        // belong to the old run, so fetch them again. Messages, Logs and the subscriptions carry
        // on.
        PlayerPrefs.Close();
        AchievementManager.Release();
        DailyQuestManager.Release();
        GameBusinessDirector.Release();
        PlayerPrefsWrap.ClearCatalog();
        StartRun();
    }

    protected static void LoadTables(IEnumerable<(string Name, string Json)> files)
    {
        // The sequence is read once into a list, so that the names and the texts, passed as two
        // arrays, keep matching positions.
        var list = files.ToList();
        TableImporter.RefreshTableData(list.Select(f => f.Name).ToArray(), list.Select(f => f.Json).ToArray());
    }

    protected static IEnumerable<(string, string)> DefaultTables()
    {
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay as they are.
        yield return ("Prop", $$$"""
            {"1":{"ID":1,"maxNum":{{{GoldMax}}}},"2":{"ID":2,"maxNum":{{{DiamondMax}}}},"3":{"ID":3,"maxNum":{{{PowerTableMax}}}},
             "4":{"ID":4,"maxNum":1},"5":{"ID":5,"maxNum":99},"6":{"ID":6,"maxNum":99},"7":{"ID":7,"maxNum":99},
             "8":{"ID":8,"maxNum":99},"9":{"ID":9,"maxNum":99},"10":{"ID":10,"maxNum":{{{PowerMaxMax}}}},
             "11":{"ID":11,"maxNum":9999},"12":{"ID":12,"maxNum":99}}
            """);
        yield return ("Level", """{"1":{"Level":1,"NeedExp":100},"2":{"Level":2,"NeedExp":200},"3":{"Level":3,"NeedExp":300}}""");
        yield return ("UpgradeData", """
            {"100111":{"ID":100111,"goldCost":100,"diamCost":0,"sellPrice":5,"connectPropID":"1001"},
             "100112":{"ID":100112,"goldCost":300,"diamCost":2,"sellPrice":8,"connectPropID":"1001"},
             "100113":{"ID":100113,"goldCost":0,"diamCost":0,"sellPrice":12,"connectPropID":"1001"},
             "500111":{"ID":500111,"goldCost":1000,"diamCost":0,"extraTip":1,"connectPropID":"0"},
             "500112":{"ID":500112,"goldCost":2000,"diamCost":0,"extraTip":3,"connectPropID":"0"},
             "500113":{"ID":500113,"goldCost":0,"diamCost":0,"extraTip":5,"connectPropID":"0"}}
            """);
        // Reward lists pair up by position: "1|2" with "100|5" pays 100 gold and 5 diamonds. Tests
        // rely on these ids, targets and amounts, so a change here changes their expected numbers.
        yield return ("Achievement", """
            {"1":{"ID":1,"title":"Server","taskType":13,"taskTarget":3,"rewardType":"1|2","rewardNum":"100|5"},
             "2":{"ID":2,"title":"Spender","taskType":6,"taskTarget":500,"rewardType":"2","rewardNum":"10"},
             "3":{"ID":3,"title":"Renovator","taskType":14,"taskTarget":1,"rewardType":"1","rewardNum":"50"}}
            """);
        // Type 1 has two rows with different targets, so tests look quests up by task type or slot
        // rather than by a fixed id.
        yield return ("DailyTask", """
            {"11":{"ID":11,"taskType":1,"taskTarget":5,"rewardType":"4","rewardNum":"20"},
             "12":{"ID":12,"taskType":1,"taskTarget":8,"rewardType":"4","rewardNum":"20"},
             "21":{"ID":21,"taskType":3,"taskTarget":100,"rewardType":"4","rewardNum":"30"},
             "31":{"ID":31,"taskType":6,"taskTarget":50,"rewardType":"4","rewardNum":"20"},
             "41":{"ID":41,"taskType":11,"taskTarget":1,"rewardType":"4","rewardNum":"10"},
             "51":{"ID":51,"taskType":12,"taskTarget":2,"rewardType":"4","rewardNum":"20"},
             "61":{"ID":61,"taskType":13,"taskTarget":10,"rewardType":"4","rewardNum":"40"}}
            """);
        yield return ("TaskType", """{"1":{"ID":1,"desc":"Serve {0}"},"13":{"ID":13,"desc":"Deliver {0}"}}""");
    }

    /// <summary>
    /// Returns a stored value as text whatever its kind, or null when the key is absent. It asks
    /// for a string, then a float, each with a default that marks a value of another kind, and
    /// falls back to an int: a stored int 3 passes both and comes out as "3". The invariant culture
    /// keeps the text the same on every machine.
    /// </summary>
    protected static string? Raw(string key) =>
        !PlayerPrefs.HasKey(key) ? null
        : PlayerPrefs.GetString(key, "\u0001") is var s && s != "\u0001" ? s
        : PlayerPrefs.GetFloat(key, float.NaN) is var f && !float.IsNaN(f) ? f.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : PlayerPrefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
