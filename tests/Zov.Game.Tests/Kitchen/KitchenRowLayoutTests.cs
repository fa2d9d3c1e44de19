/*
 * Checks where kitchen stations are placed, from the bare arithmetic up to whole restaurants. The
 * first tests call KitchenRowLayout.Arrange with plain widths and need no engine. The later ones
 * create a KitchenLevel without notifying its objects, then plan one level after another and
 * compare the resulting places. Compare is shared by both restaurants and takes the levels in
 * ascending order, since it sets each against the one before.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

public class KitchenRowLayoutTests : GameTest
{
    /// <summary>
    /// The room is 7 wide and 6 high with its centre at x = 0; the expected numbers below follow
    /// from that.
    /// </summary>
    private static readonly KitchenRowLayout.Room kRoom = new(Top: 0f, Bottom: -6f, Left: -3.5f, Right: 3.5f, MaxRows: 3, MaxGap: 1f);

    // Widths in order, and the rows they fall into.
    [Theory]
    [InlineData(new[] { 3.2f }, new[] { 0 })]
    [InlineData(new[] { 3.2f, 1.5f, 1.5f }, new[] { 0, 1, 1 })]
    [InlineData(new[] { 3.2f, 2.0f, 1.5f, 1.5f, 2.4f, 1.5f, 1.5f, 1.5f }, new[] { 0, 0, 1, 1, 1, 2, 2, 2 })]
    [InlineData(new[] { 1.5f, 1.5f, 1.5f, 1.5f }, new[] { 0, 0, 1, 1 })]
    // Too wide for one row: the room's next row takes the rest even when two fit the count.
    [InlineData(new[] { 4.0f, 4.0f }, new[] { 0, 1 })]
    public void ItemsFillAsManyRowsAsTheyNeedInTheirOrder(float[] widths, int[] rows)
    {
        var plan = KitchenRowLayout.Arrange(widths, kRoom);
        // Summed width alone does not decide the rows: four items of 1.5 add up to 6, less than
        // the 7 available, and are still expected in two rows of two.
        Assert.Equal(rows, plan.RowOf);
        Assert.Equal(rows.Max() + 1, plan.RowY.Length);
        // Rows share the room's height evenly, top first, and every row holds an item.
        var band = 6f / plan.RowY.Length;
        // A row's centre lies half a band below the band's top. With two rows the band is 3, which
        // gives -1.5 and -4.5.
        for (var r = 0; r < plan.RowY.Length; r++)
        {
            Assert.Equal(-band * (r + 0.5f), plan.RowY[r], 3);
            Assert.Contains(r, plan.RowOf);
        }
        for (var i = 0; i < widths.Length; i++)
        {
            Assert.Equal(plan.RowY[rows[i]], plan.Places[i].Y, 3);
            // Each item's edges, not just its centre, must lie inside the room; the 0.001 allows
            // for rounding where an item touches the wall.
            Assert.InRange(plan.Places[i].X - widths[i] / 2, kRoom.Left - 0.001f, kRoom.Right);
            Assert.InRange(plan.Places[i].X + widths[i] / 2, kRoom.Left, kRoom.Right + 0.001f);
            // Left to right in their order, without touching.
            if (i > 0 && rows[i - 1] == rows[i])
                Assert.True(plan.Places[i - 1].X + widths[i - 1] / 2 < plan.Places[i].X - widths[i] / 2);
        }
    }

    [Fact]
    public void ALoneItemStandsInTheMiddleAndNothingNeedsNoRow()
    {
        var one = KitchenRowLayout.Arrange([2f], kRoom);
        // x = 0 is midway between -3.5 and 3.5, and -3 is half of the height of 6.
        Assert.Equal(new Vector2(0, -3f), one.Places[0]);
        Assert.Empty(KitchenRowLayout.Arrange([], kRoom).RowY);
    }

    [Fact]
    public void EveryLevelOfTheFirstRestaurantUsesEachWorktopItShows()
    {
        using var level = new KitchenLevel(101, notify: false);
        // Integer division by 100 picks the ids 100 to 199, so 106 belongs here and 206 would not.
        foreach (var id in LevelDataTable.Source.Values.Select(r => r.ID).Where(id => id / 100 == 1).Order())
        {
            // PlanStations takes no argument and plans for the director's current level, so one
            // loaded scene serves each id in turn.
            GameDirector.Instance!.CurrentLevelDataId = id;
            var (places, worktops) = KitchenScene.PlanStations();
            var shown = KitchenScene.kStations.Where(Utilities.IsSpawnUnlocked).ToList();
            Assert.Equal(shown.Order(), places.Keys.Order());
            // The first station has a fixed place of its own and is left out of the worktop rows
            // below.
            Assert.Equal(KitchenScene.kPassPosition, places[KitchenScene.kStations[0]]);
            // Items stand kItemOverWorktop above their worktop, so subtracting it gives the
            // worktop height to compare with.
            var rows = places.Where(p => p.Key != KitchenScene.kStations[0]).Select(p => p.Value.Y - KitchenScene.kItemOverWorktop).ToList();
            Assert.InRange(worktops.Length, 1, KitchenScene.kWorktopRoom.MaxRows);
            foreach (var y in worktops)
                Assert.Contains(rows, r => MathF.Abs(r - y) < 0.001f);
            // On screen, clear of each other.
            var boxes = places.Select(p => (p.Key, p.Value, w: KitchenArt.StationWidth(p.Key))).ToList();
            foreach (var (key, at, w) in boxes)
            {
                Assert.InRange(at.X - w / 2, -3.6f, 3.6f);
                Assert.InRange(at.X + w / 2, -3.6f, 3.6f);
                // Two stations collide when they are in the same row, within 0.01, and their
                // centres are closer than half of their widths added together.
                Assert.DoesNotContain(boxes, o => o.Key != key && MathF.Abs(o.Value.Y - at.Y) < 0.01f && MathF.Abs(o.Value.X - at.X) < (o.w + w) / 2);
            }
        }
    }

    // From one level to the next a station stands where it stood, so the player's hand learns the
    // kitchen; new stations take free places. Both restaurants, every pair of consecutive levels.
    [Fact]
    public void AStationKeepsItsPlaceAsTheKitchenGrowsLevelByLevel()
    {
        // Moves are collected instead of asserted one by one, so a failure lists them all at once.
        var moves = new List<string>();
        using (var level = new KitchenLevel(101, notify: false))
        {
            var levels = LevelDataTable.Source.Values.Select(r => r.ID).Where(id => id / 100 == 1).Order().ToList();
            Assert.True(levels.Count > 10);
            // The level id is set and planned inside the same lambda, and ToList runs it once per
            // level in order, so each result belongs to its own id.
            Compare(levels.Select(id =>
            {
                GameDirector.Instance!.CurrentLevelDataId = id;
                var (places, _) = KitchenScene.PlanStations();
                // Restaurant 101's kitchen grows from three stations to nine.
                return (id, places);
            }).ToList(), moves);
        }
        Compare(SecondRestaurantLevels(), moves);
        Assert.True(moves.Count == 0, string.Join("\n", moves));
    }

    private static void Compare(List<(int level, Dictionary<int, Vector2> places)> levels, List<string> moves)
    {
        // Guards against an empty success: if no station were ever added, unchanged places would
        // prove nothing.
        Assert.True(levels[^1].places.Count > levels[0].places.Count, "the kitchen never grows: nothing is checked");
        for (var k = 1; k < levels.Count; k++)
            foreach (var (station, was) in levels[k - 1].places)
                if (levels[k].places.TryGetValue(station, out var now) && Vector2.Distance(was, now) > 0.001f)
                    moves.Add($"level {levels[k].level}: {station} from {was} to {now}");
    }

    // The second restaurant's kitchen as its record lays out each level's unlocked items (first upgrade).
    private static List<(int level, Dictionary<int, Vector2> places)> SecondRestaurantLevels()
    {
        var source = Path.Combine(Zov.Game.Tests.Content.StageTestKit.RepoRoot, "content", "StageSources", "102");
        var scene = StageJson.Parse<StageSceneSeriData>(File.ReadAllText(Path.Combine(source, "stage_scene_data.json")));
        var prefabs = StageJson.Parse<PrefabSeriObj>(File.ReadAllText(Path.Combine(source, "prefab_data.json"))).seriDataList;
        using var upgrades = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(source, "tables", "UpgradeData.json")));
        // Maps each item to its unlock level. A row can name several items separated by "|", and
        // TryAdd keeps the first row that names an item.
        var unlock = new Dictionary<int, int>();
        foreach (var row in upgrades.RootElement.EnumerateObject().Select(p => p.Value))
            foreach (var id in row.GetProperty("connectPropID").GetString()!.Split('|'))
                unlock.TryAdd(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture), row.GetProperty("unlockLevelID").GetInt32());
        using var levelTable = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(source, "tables", "LevelData.json")));
        var result = new List<(int, Dictionary<int, Vector2>)>();
        // The game objects created below need a running engine, which this level provides.
        using var host = new KitchenLevel(101, notify: false);
        foreach (var level in levelTable.RootElement.EnumerateObject().Select(p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)).Order())
        {
            // An unlock level of 0 means present from the start. The index is taken before
            // filtering, because spawnPoss is read by the position in the full list. An id without
            // an upgrade row would throw here.
            var spawned = scene.spawnIds.Select((id, i) => (id, i)).Where(s => unlock[s.id] == 0 || level >= unlock[s.id]).Select(s =>
            {
                var go = new GameObject("item" + s.id);
                go.transform.localPosition = scene.spawnPoss[s.i];
                // When an id has several prefabs, the one with the lowest key in ordinal order is
                // taken, so the choice does not depend on the file's order.
                go.AddComponent<KitchenHitArea>().size = prefabs.Where(r => r.id == s.id).OrderBy(r => r.key, StringComparer.Ordinal).First().colliderAreaSize[0];
                return (go, index: s.i);
            }).ToList();
            KitchenStageLayout.Respread(scene, spawned);
            // Positions are divided by 100, so the 0.001 tolerance in Compare equals 0.1 in the
            // record's own units.
            result.Add((level, spawned.ToDictionary(s => scene.spawnIds[s.index], s => new Vector2(s.go.transform.localPosition.X, s.go.transform.localPosition.Y) / 100f)));
        }
        return result;
    }
}
