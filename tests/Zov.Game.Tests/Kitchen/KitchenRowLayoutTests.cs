using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

public class KitchenRowLayoutTests : GameTest
{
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
        Assert.Equal(rows, plan.RowOf);
        Assert.Equal(rows.Max() + 1, plan.RowY.Length);
        // Rows share the room's height evenly, top first, and every row holds an item.
        var band = 6f / plan.RowY.Length;
        for (var r = 0; r < plan.RowY.Length; r++)
        {
            Assert.Equal(-band * (r + 0.5f), plan.RowY[r], 3);
            Assert.Contains(r, plan.RowOf);
        }
        for (var i = 0; i < widths.Length; i++)
        {
            Assert.Equal(plan.RowY[rows[i]], plan.Places[i].Y, 3);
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
        Assert.Equal(new Vector2(0, -3f), one.Places[0]);
        Assert.Empty(KitchenRowLayout.Arrange([], kRoom).RowY);
    }

    [Fact]
    public void EveryLevelOfTheFirstRestaurantUsesEachWorktopItShows()
    {
        using var level = new KitchenLevel(101, notify: false);
        foreach (var id in LevelDataTable.Source.Values.Select(r => r.ID).Where(id => id / 100 == 1).Order())
        {
            GameDirector.Instance!.CurrentLevelDataId = id;
            var (places, worktops) = KitchenScene.PlanStations();
            var shown = KitchenScene.kStations.Where(Utilities.IsSpawnUnlocked).ToList();
            Assert.Equal(shown.Order(), places.Keys.Order());
            Assert.Equal(KitchenScene.kPassPosition, places[KitchenScene.kStations[0]]);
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
                Assert.DoesNotContain(boxes, o => o.Key != key && MathF.Abs(o.Value.Y - at.Y) < 0.01f && MathF.Abs(o.Value.X - at.X) < (o.w + w) / 2);
            }
        }
    }

    // From one level to the next a station stays on the worktop row it stood on, so the player's hand
    // learns the kitchen; new stations go where there is room.
    [Fact]
    public void AStationKeepsItsRowAsTheKitchenGrowsLevelByLevel()
    {
        using var level = new KitchenLevel(101, notify: false);
        Dictionary<int, int>? before = null;
        var moves = new List<string>();
        foreach (var id in LevelDataTable.Source.Values.Select(r => r.ID).Where(id => id / 100 == 1).Order())
        {
            GameDirector.Instance!.CurrentLevelDataId = id;
            var (places, worktops) = KitchenScene.PlanStations();
            var rowOf = places.Where(p => p.Key != KitchenScene.kStations[0])
                .ToDictionary(p => p.Key, p => Array.FindIndex(worktops, y => MathF.Abs(p.Value.Y - KitchenScene.kItemOverWorktop - y) < 0.001f));
            if (before != null)
                foreach (var (station, row) in before)
                    if (rowOf.TryGetValue(station, out var now) && now != row)
                        moves.Add($"level {id}: {station} from row {row} to {now}");
            before = rowOf;
        }
        Assert.True(moves.Count == 0, string.Join("\n", moves));
    }
}
