using System.Text.Json;

namespace Zov.Game.Core;

/// <summary>
/// The editable sources of the language files: one JSON object of key to text per language in
/// "i18N-src/{code}.src.json" under the content folder. Builds the language files from them.
/// </summary>
public static class LanguageSources
{
    public const string kSourceFolder = "i18N-src";

    public static string SourcePath(string contentRoot, string code) => Path.Combine(contentRoot, kSourceFolder, code + ".src.json");

    public static string FilePath(string contentRoot, string code) => Path.Combine(contentRoot, i18N.kFolder, code + i18N.kFileSuffix);

    /// <summary>Reads one source in file order. Throws <see cref="InvalidDataException"/> naming the file on a bad one.</summary>
    public static List<KeyValuePair<string, string>> ReadSource(string path)
    {
        var name = Path.GetFileName(path);
        var entries = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(Zov.Engine.BoundedFile.ReadAllBytes(path, Zov.Engine.BoundedFile.TextBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{name}: the source is not a JSON object of key to text.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"{name}: the text of \"{p.Name}\" is not a string.");
                if (!seen.Add(p.Name))
                    throw new InvalidDataException($"{name}: the key \"{p.Name}\" appears twice.");
                entries.Add(new(p.Name, p.Value.GetString()!));
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }
        return entries;
    }

    /// <summary>
    /// The language file that the source of a code builds. A plural form the language does not have
    /// (an English "#few") throws <see cref="InvalidDataException"/>: it would never be shown.
    /// </summary>
    public static byte[] Build(string contentRoot, string code)
    {
        var entries = ReadSource(SourcePath(contentRoot, code));
        var categories = CountedText.CategoriesOf(code);
        foreach (var (key, _) in entries)
        {
            if (CountedText.BaseOf(key) == null)
                continue;
            var form = key[(key.LastIndexOf(CountedText.kFormMark) + 1)..];
            if (!categories.Contains(form))
                throw new InvalidDataException($"{code}.src.json: \"{key}\" is a plural form that {code} does not have "
                    + (categories.Count == 0 ? "(it has none)." : $"(it has {string.Join(", ", categories.Select(c => "#" + c))})."));
        }
        return I18nFile.Write(entries);
    }

    /// <summary>Writes the language files whose source builds something new; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string contentRoot)
    {
        var built = i18N.kLanguageCodes.Select(code => (path: FilePath(contentRoot, code), bytes: Build(contentRoot, code))).ToList();
        var written = new List<string>();
        foreach (var (path, bytes) in built)
        {
            if (Holds(path, bytes))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        return written;
    }

    // True when the language file holds these bytes; a file refused as too large holds something else.
    private static bool Holds(string path, byte[] bytes)
    {
        if (!File.Exists(path))
            return false;
        try
        {
            return Zov.Engine.BoundedFile.ReadAllBytes(path, i18N.kMaxFileBytes).AsSpan().SequenceEqual(bytes);
        }
        catch (Zov.Engine.FileRefusedException)
        {
            return false;
        }
    }

    /// <summary>The codes whose committed language file differs from what its source builds.</summary>
    public static IReadOnlyList<string> FindStale(string contentRoot)
    {
        var stale = new List<string>();
        foreach (var code in i18N.kLanguageCodes)
        {
            var path = FilePath(contentRoot, code);
            if (!Holds(path, Build(contentRoot, code)))
                stale.Add(code);
        }
        return stale;
    }
}
