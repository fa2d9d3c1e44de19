/*
 * Turns the bytes of a serialized string dictionary into a Dictionary. OldNrbfReader first decodes
 * the whole stream into a graph of plain values, then ReadOrNull checks type names and entries
 * while it copies the pairs out. A root of another type gives null, whereas a malformed dictionary
 * throws.
 */
using System.Text.RegularExpressions;

namespace Zov.Bench.Language;

/// <summary>The old language-file reader's shape check over <see cref="OldNrbfReader"/>, for comparison only.</summary>
internal static partial class OldLanguageReader
{
    /// <summary>
    /// The optional group accepts System.String with or without assembly details after a comma, so
    /// the assembly version does not matter.
    /// </summary>
    [GeneratedRegex(@"^System\.Collections\.Generic\.Dictionary`2\[\[System\.String(, [^\[\]]*)?\],\[System\.String(, [^\[\]]*)?\]\]$")]
    private static partial Regex DictionaryTypeRegex();

    [GeneratedRegex(@"^System\.Collections\.Generic\.KeyValuePair`2\[\[System\.String(, [^\[\]]*)?\],\[System\.String(, [^\[\]]*)?\]\]$")]
    private static partial Regex PairTypeRegex();

    public static Dictionary<string, string>? ReadOrNull(ReadOnlySpan<byte> bytes)
    {
        var graph = new OldNrbfReader(bytes).ReadAll();
        if (graph.Root is not OldNrbfReader.ClassValue root || !DictionaryTypeRegex().IsMatch(root.Name))
            return null;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // A dictionary without this member is treated as empty, not as damaged.
        if (!root.Members.TryGetValue("KeyValuePairs", out var pairsValue))
            return result;
        if (graph.Resolve(pairsValue) is not OldNrbfReader.ArrayValue pairs)
            throw new InvalidDataException("Language file: the dictionary's pairs are not an array.");
        foreach (var item in pairs.Items)
        {
            // Array items may be inline values or references, so each is resolved before its type
            // is tested.
            if (graph.Resolve(item) is not OldNrbfReader.ClassValue pair || !PairTypeRegex().IsMatch(pair.Name))
                throw new InvalidDataException("Language file: an entry is not a pair of texts.");
            // A missing member comes back as null, which fails the string test just as a wrong
            // type does.
            if (graph.Resolve(pair.Members.GetValueOrDefault("key")) is not string key)
                throw new InvalidDataException("Language file: an entry has no text key.");
            if (graph.Resolve(pair.Members.GetValueOrDefault("value")) is not string value)
                throw new InvalidDataException($"Language file: the key \"{key}\" has no text.");
            if (!result.TryAdd(key, value))
                throw new InvalidDataException($"Language file: the key \"{key}\" appears twice.");
        }
        return result;
    }
}
