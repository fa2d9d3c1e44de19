/*
 * Paints the art families of this assembly into PNG files, text files and one JSON sprite index
 * per family, then writes them under the content folder or reports how the files there differ.
 * Families finds the classes by reflection and BakeAll runs Bake on them; Bake has a family paint
 * into an ArtSet, gives loose pictures their own file and hands the rest to PackSheet. The results
 * stay in memory as BakedFamily records until Write or Check compares them with the disk. Lists
 * are put in ordinal order on the way, because the index is compared as text and must come out the
 * same on each run.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Zov.Engine;
using Zov.Engine.Rendering;

namespace Zov.Art.Build;

/// <summary>A file the tool writes under content/: its resource path and pixels (bottom row first).</summary>
public sealed record BakedImage(string ResourcePath, int Width, int Height, Color32[] Pixels);

/// <summary>A family's files: its images, its text files and its sprite index.</summary>
public sealed record BakedFamily(string Name, IReadOnlyList<BakedImage> Images, IReadOnlyList<(string File, string Text)> Texts, string Index)
{
    /// <summary>
    /// A family named "Food" gets "Sprites/Food.sprites.json".
    /// </summary>
    public string IndexPath => ArtBaker.kIndexFolder + "/" + Name + ArtBaker.kIndexSuffix;
}

/// <summary>Finds the families, paints them, packs the sheets and writes or checks the files.</summary>
public static class ArtBaker
{
    public const string kIndexFolder = "Sprites";
    public const string kIndexSuffix = ".sprites.json";
    /// <summary>
    /// Empty pixels kept between neighbours on a sheet and along its edges.
    /// </summary>
    private const int kPad = 2;
    /// <summary>
    /// Limits the width of a page and how far down a picture may reach.
    /// </summary>
    private const int kMaxSheet = 2048;

    /// <summary>Every family of this assembly, by name.</summary>
    public static IReadOnlyList<IArtFamily> Families() =>
        typeof(ArtBaker).Assembly.GetTypes()
            .Where(t => typeof(IArtFamily).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IArtFamily)Activator.CreateInstance(t)!)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>Paints every family (in parallel; the result does not depend on the order).</summary>
    public static IReadOnlyList<BakedFamily> BakeAll(IEnumerable<IArtFamily>? families = null)
    {
        var list = (families ?? Families()).ToList();
        // Case is ignored because the name becomes a file name: "Food" and "food" would share one
        // index on a file system that ignores case.
        var names = list.GroupBy(f => f.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (names != null)
            throw new InvalidOperationException($"two families are named \"{names.Key}\"");
        var result = new BakedFamily[list.Count];
        // Each run fills its own slot, so the result keeps the order of the list. Paint is called
        // from several threads at once, so families must not change state they share.
        Parallel.For(0, list.Count, i => result[i] = Bake(list[i]));
        // Runs before anything reaches the disk. A file made twice inside one family also throws,
        // with that family named on both sides.
        var owner = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in result)
            foreach (var file in f.Images.Select(i => i.ResourcePath + ".png").Concat(f.Texts.Select(t => t.File)))
                if (!owner.TryAdd(file, f.Name))
                    throw new InvalidOperationException($"\"{file}\" is made by both {owner[file]} and {f.Name}");
        return result;
    }

    public static BakedFamily Bake(IArtFamily family)
    {
        var set = new ArtSet(family.Name);
        family.Paint(set);
        var images = new List<BakedImage>();
        var entries = new List<string>();
        // A picture without a sheet is its own texture, so its rectangle starts at 0, 0.
        foreach (var p in set.Pictures.Where(p => p.Sheet == null).OrderBy(p => p.Path, StringComparer.Ordinal))
        {
            images.Add(new BakedImage(p.Path, p.Canvas.Width, p.Canvas.Height, p.Canvas.ToPixels()));
            entries.Add(Entry(p, p.Path, 0, 0));
        }
        // These get a file but no sprite entry; the index names them under "files" alone.
        foreach (var (path, canvas) in set.Images.OrderBy(i => i.Path, StringComparer.Ordinal))
            images.Add(new BakedImage(path, canvas.Width, canvas.Height, canvas.ToPixels()));
        foreach (var sheet in set.Pictures.Where(p => p.Sheet != null).GroupBy(p => p.Sheet!, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal))
            PackSheet(sheet.Key, sheet.ToList(), images, entries);
        // PackSheet adds entries in packing order. An entry's text begins with its path, so
        // sorting the strings groups them by path.
        entries.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        sb.Append("{\n  \"family\": \"").Append(family.Name).Append("\",\n  \"files\": [");
        // ListedFiles reads this list back on the next Write to find files the family no longer
        // makes.
        var files = images.Select(i => i.ResourcePath + ".png").Concat(set.Texts.Select(t => t.File)).Order(StringComparer.Ordinal);
        sb.Append(string.Join(",", files.Select(f => "\n    \"" + f + "\""))).Append("\n  ],\n  \"sprites\": [");
        sb.Append(string.Join(",", entries.Select(e => "\n    " + e))).Append("\n  ]\n}\n");
        return new BakedFamily(family.Name, images, set.Texts.OrderBy(t => t.File, StringComparer.Ordinal).ToList(), sb.ToString());
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a comma from the system's culture would break
    /// the JSON arrays. Pivots are cut to four decimals, so a third is written as 0.3333.
    /// </summary>
    private static string Entry(Picture p, string texture, int x, int y) => string.Create(CultureInfo.InvariantCulture,
        $"{{ \"path\": \"{p.Path}\", \"texture\": \"{texture}\", \"rect\": [{x}, {y}, {p.Canvas.Width}, {p.Canvas.Height}], \"pivot\": [{p.Pivot.X:0.####}, {p.Pivot.Y:0.####}], \"border\": [{p.Border.X:0.##}, {p.Border.Y:0.##}, {p.Border.Z:0.##}, {p.Border.W:0.##}], \"ppu\": {p.PixelsPerUnit:0.####} }}");

    /// <summary>Shelf packing, tallest first; a sheet too full for one page goes on "SHEET_1", "SHEET_2"...</summary>
    private static void PackSheet(string sheet, List<Picture> pictures, List<BakedImage> images, List<string> entries)
    {
        // The path settles ties between pictures of equal size, so the layout does not depend on
        // the order they were painted in.
        var order = pictures.OrderByDescending(p => p.Canvas.Height).ThenByDescending(p => p.Canvas.Width).ThenBy(p => p.Path, StringComparer.Ordinal).ToList();
        var width = 256;
        // Doubles until the widest picture fits with its padding and a square of that width has
        // twice the padded area. Ten pictures of 60x60 take 10 * 64 * 64 = 40960, doubled 81920:
        // more than 256 * 256 = 65536, so the width becomes 512.
        while (width < kMaxSheet && (width < order.Max(p => p.Canvas.Width) + 2 * kPad || width * width < order.Sum(p => (p.Canvas.Width + 2 * kPad) * (p.Canvas.Height + 2 * kPad)) * 2))
            width *= 2;
        var page = 0;
        while (order.Count > 0)
        {
            var placed = new List<(Picture P, int X, int Y)>();
            int x = kPad, y = kPad, shelf = 0;
            foreach (var p in order)
            {
                var (w, h) = (p.Canvas.Width, p.Canvas.Height);
                // Also keeps the outer loop going forward: a picture that passes fits an empty
                // page, so each page takes at least one.
                if (w + 2 * kPad > width || h + 2 * kPad > kMaxSheet)
                    throw new InvalidOperationException($"\"{p.Path}\" ({w}x{h}) is too big for a sheet: give it no sheet");
                // Starts a new shelf below the tallest picture of the last one. At width 256, two
                // pictures of 100x50 go to x 2 and 104; a third of 60x40 would end at 206 + 60 + 2
                // = 268, so it goes to x 2, y 2 + 50 + 2 = 54.
                if (x + w + kPad > width)
                {
                    x = kPad;
                    y += shelf + kPad;
                    shelf = 0;
                }
                // Stops instead of trying smaller pictures, so the placed ones are the first of
                // the list and RemoveRange below can drop them by count.
                if (y + h + kPad > kMaxSheet)
                    break;
                placed.Add((p, x, y));
                x += w + kPad;
                shelf = Math.Max(shelf, h);
            }
            // Rounds up to a multiple of 4: 97 becomes 100, 96 stays.
            var height = (y + shelf + kPad + 3) / 4 * 4;
            var name = page == 0 ? sheet : sheet + "_" + page.ToString(CultureInfo.InvariantCulture);
            // Placed top-down as read; rows of the image count from the bottom.
            var canvas = new Canvas(width, height);
            foreach (var (p, px, py) in placed)
            {
                // On a page 96 high, a 40 high picture placed at 54 from the top starts at row 96
                // - 54 - 40 = 2 from the bottom.
                var bottom = height - py - p.Canvas.Height;
                canvas.Blit(p.Canvas, px, bottom);
                entries.Add(Entry(p, name, px, bottom));
            }
            images.Add(new BakedImage(name, width, height, canvas.ToPixels()));
            order.RemoveRange(0, placed.Count);
            page++;
        }
    }

    /// <summary>Writes the families' files under <paramref name="contentDir"/>; returns the number of files changed.</summary>
    public static int Write(string contentDir, IReadOnlyList<BakedFamily> families, TextWriter log)
    {
        var changed = 0;
        foreach (var f in families)
        {
            var indexFile = Path.Combine(contentDir, f.IndexPath);
            var keep = new HashSet<string>(f.Images.Select(i => i.ResourcePath + ".png").Concat(f.Texts.Select(t => t.File)), StringComparer.Ordinal);
            // Deletes what the index on disk lists and this bake no longer makes. Files no index
            // lists are left alone.
            foreach (var old in ListedFiles(indexFile).Where(o => !keep.Contains(o)))
            {
                var file = Path.Combine(contentDir, old);
                if (File.Exists(file))
                {
                    File.Delete(file);
                    log.WriteLine($"removed {old}");
                    changed++;
                }
            }
            foreach (var (name, text) in f.Texts)
            {
                var file = Path.Combine(contentDir, name);
                if (File.Exists(file) && File.ReadAllText(file) == text)
                    continue;
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
                changed++;
            }
            foreach (var img in f.Images)
            {
                var file = Path.Combine(contentDir, img.ResourcePath + ".png");
                // Compares decoded pixels, not bytes, so a PNG that was merely compressed
                // differently is not rewritten.
                if (Differs(file, img) == null)
                    continue;
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, PngCodec.Encode(img.Pixels, img.Width, img.Height));
                changed++;
            }
            // Written last: if a run stops earlier, the old index still lists the dropped files
            // and the next run can remove them.
            if (!File.Exists(indexFile) || File.ReadAllText(indexFile) != f.Index)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(indexFile)!);
                File.WriteAllText(indexFile, f.Index);
                changed++;
            }
        }
        return changed;
    }

    /// <summary>What differs between the committed files and what the families make (empty when they match).</summary>
    /// <param name="allFamilies">False when only some families were baked: an index of another family is then no fault.</param>
    public static List<string> Check(string contentDir, IReadOnlyList<BakedFamily> families, bool allFamilies = true)
    {
        var problems = new List<string>();
        foreach (var f in families)
        {
            var indexFile = Path.Combine(contentDir, f.IndexPath);
            // An exact text comparison, so changed line ends count as a difference too.
            if (!File.Exists(indexFile) || File.ReadAllText(indexFile) != f.Index)
                problems.Add($"{f.IndexPath} differs");
            foreach (var img in f.Images)
                if (Differs(Path.Combine(contentDir, img.ResourcePath + ".png"), img) is { } why)
                    problems.Add($"{img.ResourcePath}.png: {why}");
            foreach (var (name, text) in f.Texts)
            {
                var file = Path.Combine(contentDir, name);
                if (!File.Exists(file) || File.ReadAllText(file) != text)
                    problems.Add($"{name} differs");
            }
        }
        var known = new HashSet<string>(families.Select(f => f.Name + kIndexSuffix), StringComparer.Ordinal);
        var folder = Path.Combine(contentDir, kIndexFolder);
        if (allFamilies && Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "*" + kIndexSuffix))
                if (!known.Contains(Path.GetFileName(file)))
                    problems.Add($"{kIndexFolder}/{Path.GetFileName(file)} has no family");
        return problems;
    }

    /// <summary>Why the file does not hold the image's pixels, or null when it does.</summary>
    private static string? Differs(string file, BakedImage img)
    {
        if (!File.Exists(file))
            return "missing";
        Color32[] px;
        int w, h;
        // Turns invalid image data into a reason, which makes Check report it and Write replace
        // the file. Other read errors go up to the caller.
        try
        {
            px = PngCodec.Decode(File.ReadAllBytes(file), out w, out h);
        }
        catch (InvalidDataException e)
        {
            return "unreadable: " + e.Message;
        }
        // Must come before the loop, which uses one index for both pixel arrays.
        if (w != img.Width || h != img.Height)
            return $"{w}x{h}, the tool makes {img.Width}x{img.Height}";
        // Two fully transparent pixels match whatever their colour. The position comes from the
        // index: pixel 130 of an image 64 wide is (2, 2).
        for (var i = 0; i < px.Length; i++)
            if (!px[i].Equals(img.Pixels[i]) && !(px[i].a == 0 && img.Pixels[i].a == 0))
                return $"pixels differ (first at {i % w}, {i / w})";
        return null;
    }

    private static IEnumerable<string> ListedFiles(string indexFile)
    {
        if (!File.Exists(indexFile))
            return [];
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(indexFile));
            // ToList reads the names while the document is open; a lazy result would be read after
            // its disposal.
            return doc.RootElement.GetProperty("files").EnumerateArray().Select(e => e.GetString() ?? "").Where(s => s.Length > 0).ToList();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // A broken index counts as listing nothing, so Write deletes nothing for it and puts a
            // new one in its place.
            return [];
        }
    }

    /// <summary>The repository's content folder, found upwards from <paramref name="start"/>.</summary>
    public static string? FindContent(string start)
    {
        // Asks for the solution file and the folder together, so a "content" folder further down,
        // such as one in a build output, does not end the search. Returns null once the root has
        // been passed.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zov.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }
}
