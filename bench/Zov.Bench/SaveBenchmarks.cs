/*
 * Times saving and loading a player's progress through GameStorage. Setup starts a headless host
 * on its own temporary folder, feeds it small tables made in memory, fills every kind of record
 * and saves once, so the benchmarks work on a store that already holds a full progress. Each save
 * benchmark is paired with an iteration setup that changes or dirties values outside the timed
 * part; the load benchmark has none and rebuilds the state it needs itself. The round counter is
 * shared by these setups and makes the written values move on from one iteration to the next.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Zov.Engine;
using Zov.Game;

namespace Zov.Bench;

/// <summary>
/// The save of a full progress (every key, 30 restaurants with their levels and upgrades) and
/// its load, against the real SQLite store in a temporary folder.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class SaveBenchmarks
{
    /// <summary>
    /// Together with the two constants below this gives 30 * 20 = 600 level records and 30 * 15 =
    /// 450 upgrade records.
    /// </summary>
    const int Restaurants = 30;
    const int LevelsPerRestaurant = 20;
    const int UpgradesPerRestaurant = 15;
    const int Achievements = 40;

    HeadlessHost mHost = null!;
    string mDir = "";
    /// <summary>
    /// Raised before each use, so the first iteration writes round 1 and differs from the round 0
    /// that Setup saved.
    /// </summary>
    int mRound;

    GameStorage Storage => GameStorage.Instance!;

    [GlobalSetup]
    public void Setup()
    {
        BenchSupport.SilenceEngineLog();
        // The process id keeps benchmark processes that run at the same time out of each other's
        // store.
        mDir = Path.Combine(Path.GetTempPath(), "zov_bench_save_" + Environment.ProcessId);
        mHost = new HeadlessHost(options: new EngineOptions { PersistentDataPath = mDir, TemporaryCachePath = mDir + "_tmp" });
        BenchSupport.SilenceEngineLog();
        LoadTables();
        Storage.Initialize();
        AchievementManager.Instance.Initialize();
        Storage.Load();
        // Comes before the fill, because FillFullProgress only updates quests that are already in
        // today's list.
        GameBusinessDirector.Instance.CheckDailyQuestReset();
        FillFullProgress(0);
        Storage.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first: on Windows a file still held open in these folders would make the
        // delete throw.
        mHost.Dispose();
        Directory.Delete(mDir, true);
        Directory.Delete(mDir + "_tmp", true);
    }

    /// <summary>
    /// Writes each table as one JSON object keyed by ID, with a comma before every entry but the
    /// first. The targets of 1,000,000 and the needed experience of 1,000,000,000 lie far above
    /// what the rounds set.
    /// </summary>
    static void LoadTables()
    {
        var prop = new StringBuilder("{");
        for (int id = 1; id <= 12; id++)
            prop.Append(CultureInfo.InvariantCulture, $"{(id > 1 ? "," : "")}\"{id}\":{{\"ID\":{id},\"maxNum\":99999999}}");
        prop.Append('}');
        var achievements = new StringBuilder("{");
        // The task type cycles through 1 to 14: ID 1 gets 2, ID 13 gets 14 and ID 14 gets 1, so 40
        // achievements cover all 14 types.
        for (int id = 1; id <= Achievements; id++)
            achievements.Append(CultureInfo.InvariantCulture, $"{(id > 1 ? "," : "")}\"{id}\":{{\"ID\":{id},\"taskType\":{id % 14 + 1},\"taskTarget\":1000000,\"rewardType\":\"1\",\"rewardNum\":\"10\"}}");
        achievements.Append('}');
        var quests = new StringBuilder("{");
        for (int id = 1; id <= 14; id++)
            quests.Append(CultureInfo.InvariantCulture, $"{(id > 1 ? "," : "")}\"{id}\":{{\"ID\":{id},\"taskType\":{id},\"taskTarget\":1000000,\"rewardNum\":\"20\"}}");
        quests.Append('}');
        // Names and texts are matched by position, so both arrays must keep the same order and
        // length.
        TableImporter.RefreshTableData(
            new[] { "Prop", "Achievement", "DailyTask", "Level" },
            new[] { prop.ToString(), achievements.ToString(), quests.ToString(), """{"1":{"Level":1,"NeedExp":1000000000}}""" });
    }

    /// <summary>Every value set (and so dirty) to something that differs from the last round.</summary>
    void FillFullProgress(int round)
    {
        var s = Storage;
        s.lv.Value = 1;
        s.exp.Value = round;
        // Runs from 0 to 9 and so stays below the maximum set next, which runs from 10 to 12.
        s.power.Value = round % 10;
        s.powerMax.Value = 10 + round % 3;
        s.lastPowerUpdateTime.Value = 638_000_000_000_000_000 + round;
        s.star.Value = round;
        s.goldCoin.Value = 1000 + round;
        s.freeGoldCoin.Value = 2000 + round;
        s.diamond.Value = 300 + round;
        var unlocked = new List<int>();
        var levels = new List<GameStorage.LevelDataStarStateSaveData>();
        var upgrades = new List<GameStorage.UpgradeSaveData>();
        var maps = new List<GameStorage.WorldMapSaveData>();
        for (int r = 0; r < Restaurants; r++)
        {
            int world = 101 + r;
            unlocked.Add(world);
            maps.Add(new GameStorage.WorldMapSaveData { worldMapId = world, starCount = round + r, serveCustomerCount = round * 2 + r });
            // The level id contains its restaurant: world 101 with level 1 gives 101101, world 130
            // with level 20 gives 130120.
            for (int l = 1; l <= LevelsPerRestaurant; l++)
                levels.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = world * 1000 + 100 + l, starState = (round + l) % 3 + 1 });
            // Upgrade ids repeat in every restaurant and only worldMapId tells them apart. The
            // last digit follows the round: the first upgrade is 100011 in round 0, 100012 in
            // round 1 and 100011 again in round 3.
            for (int u = 0; u < UpgradesPerRestaurant; u++)
                upgrades.Add(new GameStorage.UpgradeSaveData { worldMapId = world, upgradeId = 100011 + u * 100 + (round % 3) });
        }
        s.worldMapUnlockedStates.Value = unlocked;
        s.levelDataStarStates.Value = levels;
        s.upgradeStates.Value = upgrades;
        s.worldMapDataStates.Value = maps;
        // A new list, so that the two values are not handed the same one.
        s.worldMapGiftStateList.Value = new List<int>(unlocked);
        // The window of 120 ids slides by one per round: 101101 to 101220 in round 0, 101102 to
        // 101221 in round 1.
        s.comicTutorialSaveIds.Value = Enumerable.Range(0, 120).Select(i => 101101 + i + round).ToList();
        s.guideSaveIds.Value = Enumerable.Range(0, 16).Select(i => 11010 + i * 10 + round).ToList();
        s.mallPaidInfos.Value = Enumerable.Range(0, 8).Select(i => new GameStorage.MallPaidInfo { mallId = i, isDraw = (i + round) % 2 == 0 }).ToList();
        // Items are drawn only while the inventory is empty; later rounds reuse those records and
        // change their counts, so the number of records does not grow with the rounds.
        if (s.inventories.Value.Count == 0)
            for (int id = 1001; id <= 1005; id++)
                GameBusinessDirector.Instance.DrawInventory(id, 1);
        foreach (var inv in s.inventories.Value)
            inv.heapCount = round + 1;
        // One is added so that round 0 also gives every achievement a stat above zero; the quests
        // below do the same.
        foreach (var a in AchievementManager.Instance.achievements)
            ((ExcelAchievement)a).StatSet!.SetAchiStat(round + 1);
        foreach (var q in DailyQuestManager.Instance.todayDailyQuests)
            ((ExcelDailyQuest)q!).StatSet!.SetAchiStat(round + 1);
        s.todayDailyQuestNum.Value = round;
        // Alternates between two languages, so consecutive rounds always differ.
        s.language.Value = round % 2 == 0 ? "en_US" : "ru";
        s.wheelRefreshDate.Value = round;
        s.todayWheelNum.Value = round;
        s.playLevelTime.Value = round;
        s.clearLevelTime.Value = round;
    }

    /// <summary>
    /// Finds the values by reflection: public fields whose type name starts with "StorageValue". A
    /// renamed type would silently drop out of the loop, while a renamed ManualMarkDirty would make
    /// the call fail on null. The reflection runs in the iteration setup, so its cost is not timed.
    /// </summary>
    [IterationSetup(Target = nameof(SaveFullProgress))]
    public void MarkEverythingDirty()
    {
        // A level end: gold, stars and one level record change, and every value is written.
        foreach (var field in typeof(GameStorage).GetFields())
            if (field.GetValue(Storage) is { } cell && cell.GetType().Name.StartsWith("StorageValue", StringComparison.Ordinal))
                cell.GetType().GetMethod("ManualMarkDirty")!.Invoke(cell, null);
        mRound++;
        Storage.goldCoin.Value = 5000 + mRound;
        Storage.star.Value = mRound;
        // 600 is the restaurants times the levels per restaurant, so the index wraps inside the
        // list: round 601 changes record 1. Change it along with those constants. The record is
        // edited in place, after the loop above has marked its list dirty.
        Storage.levelDataStarStates.Value[mRound % 600].starState = mRound % 3 + 1;
    }

    /// <summary>Every key of a full progress written (all values dirty), a few of them changed, and flushed.</summary>
    [Benchmark]
    public void SaveFullProgress() => Storage.Save();

    [IterationSetup(Target = nameof(SaveEveryValueChanged))]
    public void ChangeEverything() => FillFullProgress(++mRound);

    /// <summary>The extreme: every key of a full progress changed since the last save.</summary>
    [Benchmark]
    public void SaveEveryValueChanged() => Storage.Save();

    /// <summary>
    /// The counter gives a new amount each time, so there is one real change to save in every
    /// iteration.
    /// </summary>
    [IterationSetup(Target = nameof(SaveOneChange))]
    public void ChangeGold() => Storage.goldCoin.Value = ++mRound;

    /// <summary>The usual save after a grant: one value changed, the rest written unchanged.</summary>
    [Benchmark]
    public void SaveOneChange() => Storage.Save();

    /// <summary>A new run's load: the file opened and read, every value and record rebuilt.</summary>
    [Benchmark]
    public void LoadAfterRestart()
    {
        // Drops the state a new process would not have: the open store, both managers and the key
        // catalog. Closing comes first, so that Initialize has to open the file again. The steps
        // after it keep Setup's order: storage, achievements, then the load. Host and tables stay
        // up and are not part of the time.
        PlayerPrefs.Close();
        AchievementManager.Release();
        DailyQuestManager.Release();
        PlayerPrefsWrap.ClearCatalog();
        Storage.Initialize();
        AchievementManager.Instance.Initialize();
        Storage.Load();
    }
}
