/*
 * Packs pictures onto 1024-pixel pages and reports where each one landed. Callers Add their
 * pictures first; Build then sorts them, fills shelves from left to right, and returns the pages
 * with one record per picture. Build does not change the collected list, so a repeated call lays
 * the same pictures out again.
 */
using Zov.Engine;

namespace Zov.Art.Build.Stage102;

/// <summary>Packs pictures into atlas pages, shelf by shelf, with a 1-pixel extruded border.</summary>
public sealed class AtlasBuilder
{
    public const int kPageSize = 1024;
    private const int kPad = 2;

    public sealed record Placed(string Key, int Page, Rect Rect);

    private readonly List<(string key, Canvas art)> mItems = new();

    public void Add(string key, Canvas art)
    {
        if (art.Width + 2 * kPad > kPageSize || art.Height + 2 * kPad > kPageSize)
            throw new ArgumentException($"picture {key} is larger than an atlas page");
        mItems.Add((key, art));
    }

    /// <summary>Lays the pictures out; rectangles are in pixels from the page's bottom-left corner.</summary>
    public (List<Canvas> pages, List<Placed> placed) Build()
    {
        // Tallest first keeps shelves tightly filled; the index breaks ties, so equal input gives
        // equal pages.
        var order = mItems.Select((item, index) => (item, index))
            .OrderByDescending(x => x.item.art.Height).ThenBy(x => x.index).Select(x => x.item).ToList();
        var pages = new List<Canvas>();
        var placed = new List<Placed>();
        Canvas? page = null;
        int x = 0, y = 0, shelf = 0;
        foreach (var (key, art) in order)
        {
            var w = art.Width + 2 * kPad;
            var h = art.Height + 2 * kPad;
            if (page != null && x + w > kPageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            // Checked after the shelf wrap, because the wrap may push y past the page's end.
            if (page == null || y + h > kPageSize)
            {
                page = new Canvas(kPageSize, kPageSize, yDown: true);
                pages.Add(page);
                x = 0; y = 0; shelf = 0;
            }
            page.Blit(art, x + kPad, y + kPad);
            page.Extrude(x + kPad, y + kPad, art.Width, art.Height);
            // Pages are drawn with y down, but records count from the bottom: a 100 px picture at
            // y = 0 gets 1024 - 102 = 922.
            var bottom = kPageSize - (y + kPad + art.Height);
            placed.Add(new Placed(key, pages.Count - 1, new Rect(x + kPad, bottom, art.Width, art.Height)));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        // Keep the records in the order the pictures were added.
        var byKey = mItems.Select(i => i.key).ToList();
        placed.Sort((a, b) => byKey.IndexOf(a.Key).CompareTo(byKey.IndexOf(b.Key)));
        return (pages, placed);
    }
}
