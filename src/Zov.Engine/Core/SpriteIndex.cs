/*
 * Looks up where a sprite path's pixels lie, from an in-memory dictionary built out of the baked
 * JSON index files. The first Find calls Read to fill the dictionary, and later calls reuse it
 * until Reset drops it. Find and Reset share one lock, so one thread reads the files while others
 * wait for the result.
 */
using System.Numerics;
using System.Text.Json;

namespace Zov.Engine;

/// <summary>
/// The baked art's index: "Sprites/*.sprites.json" in the content folder says, for each sprite
/// path, which texture holds it (its own file or a packed sheet), where in it, and its pivot,
/// nine-slice border and pixels per unit. Read once, at the first sprite load.
/// </summary>
internal static class SpriteIndex
{
    internal sealed record Entry(string Texture, Rect Rect, Vector2 Pivot, Vector4 Border, float PixelsPerUnit);

    /// <summary>
    /// Null means not read yet. An empty dictionary counts as read, so a missing folder is not
    /// looked for again until Reset.
    /// </summary>
    private static Dictionary<string, Entry>? s_entries;
    private static readonly object s_lock = new();

    public static Entry? Find(string path)
    {
        lock (s_lock)
        {
            s_entries ??= Read();
            return s_entries.GetValueOrDefault(path);
        }
    }

    public static void Reset()
    {
        lock (s_lock) s_entries = null;
    }

    private static Dictionary<string, Entry> Read()
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string root = Application.contentPath;
        if (string.IsNullOrEmpty(root)) return result;
        string dir = Path.Combine(root, "Sprites");
        if (!Directory.Exists(dir)) return result;
        // Files go in ordinal name order because a later entry for the same path replaces an
        // earlier one; sorting makes the winner the same on every machine.
        foreach (string file in Directory.EnumerateFiles(dir, "*.sprites.json").Order(StringComparer.Ordinal))
        {
            try
            {
                using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(file, BoundedFile.TextBytes));
                foreach (JsonElement s in doc.RootElement.GetProperty("sprites").EnumerateArray())
                {
                    // A missing property, short array or wrong JSON kind throws here and ends this
                    // file with a warning; entries already stored from it stay.
                    float F(string name, int i) => s.GetProperty(name)[i].GetSingle();
                    string path = s.GetProperty("path").GetString() ?? "";
                    string texture = s.GetProperty("texture").GetString() ?? "";
                    // Keys are matched exactly, case included, so an entry not already in
                    // normalized form is skipped without a warning.
                    if (Resources.Normalize(path) != path || Resources.Normalize(texture) != texture) continue;
                    result[path] = new Entry(texture, new Rect(F("rect", 0), F("rect", 1), F("rect", 2), F("rect", 3)),
                        new Vector2(F("pivot", 0), F("pivot", 1)), new Vector4(F("border", 0), F("border", 1), F("border", 2), F("border", 3)),
                        s.GetProperty("ppu").GetSingle());
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or IOException or FormatException)
            {
                Debug.LogWarning($"Sprite index {Path.GetFileName(file)} could not be read: {e.Message}");
            }
        }
        return result;
    }
}
