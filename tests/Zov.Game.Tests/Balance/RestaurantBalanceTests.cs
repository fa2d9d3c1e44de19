/*
 * Measures the balance of restaurant 101 by playing each level listed in LevelData.json three
 * times, with the automatic player at two speeds and with no player. Play runs one level and
 * returns its outcome; the single test compares those outcomes with the rules, gathers the
 * breaches and builds a table. The table goes to the test output and to a file before the final
 * assertion, so it is there to read even when the balance is off.
 */
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Balance;

/// <summary>
/// Restaurant 101's levels measured with the test player: at full skill (a decision every 0.1 s),
/// slowly (one tap a second) and idle. Writes the table to artifacts/balance-101.txt.
/// </summary>
public class RestaurantBalanceTests(ITestOutputHelper output) : GameTest
{
    /// <summary>
    /// thinkEvery counts steps of 1/30 s: 3 means a decision every 0.1 s, 30 one every second, and
    /// 0 leaves the level to run without a player.
    /// </summary>
    private static (int Result, int Stars, int Total) Play(int levelId, int thinkEvery)
    {
        using var level = new KitchenLevel(levelId, 1f / 30f);
        level.RunUntilStarted();
        if (thinkEvery > 0)
            new AutoPlayer(level.Host, () => level.Finished).PlayToEnd(thinkEvery: thinkEvery);
        else
            level.Host.RunUntil(() => level.Finished, 400f);
        // An unfinished level has no result to read, so this check must precede the use of
        // FinishedArgs.
        Assert.True(level.Finished, "level " + levelId + " did not finish");
        var args = level.FinishedArgs;
        // The arguments are read by position: result, stars, then two amounts whose sum is the
        // total. Convert accepts any boxed number, while the casts on the first two need a boxed
        // int.
        return ((int)args[0]!, (int)args[1]!, Convert.ToInt32(args[2], CultureInfo.InvariantCulture) + Convert.ToInt32(args[3], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void FullSkillThreeStarsEveryLevelASlowPlayerWinsTheEarlyOnesAndIdleLoses()
    {
        var ids = LevelIds();
        var table = new StringBuilder("level  goal  3-star | full: total stars | slow: total stars | idle: total stars\n");
        // Breaches are collected and not asserted at once, so the table covers every level.
        var failures = new List<string>();
        foreach (var id in ids)
        {
            var row = LevelRow(id);
            var full = Play(id, 3);
            var slow = Play(id, 30);
            var idle = Play(id, 0);
            table.AppendLine(CultureInfo.InvariantCulture, $"{id}    {row.goal,4}  {row.star3Goal,5}  | {full.Total,5} {full.Stars}      | {slow.Total,5} {slow.Stars}      | {idle.Total,5} {idle.Stars}");
            if (full.Stars < 3)
                failures.Add($"{id}: full skill {full.Stars} stars");
            // The slow player must win only up to level 103; later levels may be lost at that
            // speed.
            if (id <= 103 && slow.Result != (int)LevelLeaveResult.Success)
                failures.Add($"{id}: the slow player loses");
            // A level that can be won without a tap would ask nothing of the player.
            if (idle.Result == (int)LevelLeaveResult.Success)
                failures.Add($"{id}: an idle player wins");
        }
        output.WriteLine(table.ToString());
        Directory.CreateDirectory(Path.Combine(StageTestKitRoot(), "artifacts"));
        File.WriteAllText(Path.Combine(StageTestKitRoot(), "artifacts", "balance-101.txt"), table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + table);
    }

    private static string StageTestKitRoot() => Content.StageTestKit.RepoRoot;

    private static List<int> LevelIds()
    {
        var json = File.ReadAllText(Path.Combine(StageTestKitRoot(), "content", "Restaurants", "101", "LevelData.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // The property names of the JSON object are the level ids, so a level added to the file is
        // measured without a change here.
        return doc.RootElement.EnumerateObject().Select(p => int.Parse(p.Name, CultureInfo.InvariantCulture)).ToList();
    }

    private static (int goal, int star3Goal) LevelRow(int id)
    {
        var json = File.ReadAllText(Path.Combine(StageTestKitRoot(), "content", "Restaurants", "101", "LevelData.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // GetProperty throws when the id or a goal is missing, so a malformed row stops the test
        // instead of counting as zero.
        var row = doc.RootElement.GetProperty(id.ToString(CultureInfo.InvariantCulture));
        return (row.GetProperty("goal").GetInt32(), row.GetProperty("star3Goal").GetInt32());
    }
}
