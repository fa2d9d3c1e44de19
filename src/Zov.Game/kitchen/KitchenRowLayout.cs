using System.Numerics;

namespace Zov.Game.Kitchen;

/// <summary>
/// Spreads a level's kitchen items over the worktop rows: as many rows as the items need (about
/// two items a row, more when the room has no further row), items kept in their given order, the
/// rows' widths balanced and each row's items spaced evenly along it. Rows share the vertical
/// space between the room's top and bottom edge, so a kitchen with few items shows no empty row.
/// </summary>
public static class KitchenRowLayout
{
    /// <summary>Where the room has room for rows.</summary>
    public readonly record struct Room(float Top, float Bottom, float Left, float Right, int MaxRows, float MaxGap);

    /// <summary>The rows' centre heights and each item's place (in the order the items were given).</summary>
    public sealed record Plan(float[] RowY, Vector2[] Places, int[] RowOf);

    public const int kItemsPerRow = 2;

    public static Plan Arrange(IReadOnlyList<float> widths, Room room)
    {
        ArgumentNullException.ThrowIfNull(widths);
        var n = widths.Count;
        if (n == 0 || room.MaxRows <= 0)
            return new Plan([], new Vector2[n], new int[n]);
        var rowWidth = room.Right - room.Left;
        var rows = Math.Clamp((n + kItemsPerRow - 1) / kItemsPerRow, 1, Math.Min(room.MaxRows, n));
        var cuts = Partition(widths, rows);
        // A row too full for the room takes a further row while the room has one.
        while (rows < Math.Min(room.MaxRows, n) && Widest(widths, cuts) > rowWidth)
            cuts = Partition(widths, ++rows);
        var runs = new List<int>[rows];
        for (var r = 0; r < rows; r++)
            runs[r] = Enumerable.Range(cuts[r], cuts[r + 1] - cuts[r]).ToList();
        return Place(widths, runs, room);
    }

    /// <summary>
    /// Lays the items out in the rows given (each row's item indices, left to right): the rows share
    /// the room's height, each row's items are spaced evenly as <see cref="Arrange"/> spaces them.
    /// </summary>
    public static Plan Place(IReadOnlyList<float> widths, IReadOnlyList<IReadOnlyList<int>> runs, Room room)
    {
        ArgumentNullException.ThrowIfNull(widths);
        ArgumentNullException.ThrowIfNull(runs);
        var n = widths.Count;
        var rows = runs.Count;
        var rowWidth = room.Right - room.Left;
        var rowY = new float[rows];
        var band = (room.Top - room.Bottom) / rows;
        for (var r = 0; r < rows; r++)
            rowY[r] = room.Top - (r + 0.5f) * band;

        var places = new Vector2[n];
        var rowOf = new int[n];
        for (var r = 0; r < rows; r++)
        {
            var used = 0f;
            foreach (var i in runs[r])
                used += widths[i];
            var count = runs[r].Count;
            // Even gaps between the items and at both ends, no wider than the room allows: the
            // row is then centred. A row wider than the room shares out the overlap.
            var gap = Math.Min(room.MaxGap, (rowWidth - used) / (count + 1));
            var x = (room.Left + room.Right) / 2 - (used + gap * (count - 1)) / 2;
            foreach (var i in runs[r])
            {
                places[i] = new Vector2(x + widths[i] / 2, rowY[r]);
                rowOf[i] = r;
                x += widths[i] + gap;
            }
        }
        return new Plan(rowY, places, rowOf);
    }

    // Splits the items, in order, into exactly `rows` non-empty runs with the narrowest widest run
    // (ties keep later runs fuller). Returns the run boundaries: rows + 1 indices.
    private static int[] Partition(IReadOnlyList<float> widths, int rows)
    {
        var n = widths.Count;
        var best = new float[rows + 1, n + 1];
        var cut = new int[rows + 1, n + 1];
        for (var r = 0; r <= rows; r++)
            for (var i = 0; i <= n; i++)
                best[r, i] = float.PositiveInfinity;
        best[0, 0] = 0;
        for (var r = 1; r <= rows; r++)
            for (var i = r; i <= n; i++)
            {
                var run = 0f;
                for (var j = i - 1; j >= r - 1; j--)
                {
                    run += widths[j];
                    var worst = Math.Max(best[r - 1, j], run);
                    if (worst <= best[r, i] + 1e-4f)
                    {
                        best[r, i] = worst;
                        cut[r, i] = j;
                    }
                }
            }
        var cuts = new int[rows + 1];
        cuts[rows] = n;
        for (var r = rows; r > 0; r--)
            cuts[r - 1] = cut[r, cuts[r]];
        return cuts;
    }

    private static float Widest(IReadOnlyList<float> widths, int[] cuts)
    {
        var widest = 0f;
        for (var r = 0; r + 1 < cuts.Length; r++)
        {
            var run = 0f;
            for (var i = cuts[r]; i < cuts[r + 1]; i++)
                run += widths[i];
            widest = Math.Max(widest, run);
        }
        return widest;
    }
}
