using System.Text;
using System.Text.RegularExpressions;

namespace Zov.Game;

/// <summary>
/// The language file: one text-to-text dictionary as the root object of an MS-NRBF stream.
/// The reader understands only the records such a stream is made of and builds no objects
/// other than strings; anything else is refused.
/// </summary>
public static partial class I18nFile
{
    private const string kStringType = "System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string kDictionaryType = "System.Collections.Generic.Dictionary`2[[" + kStringType + "],[" + kStringType + "]]";
    private const string kComparerType = "System.Collections.Generic.GenericEqualityComparer`1[[" + kStringType + "]]";
    private const string kPairType = "System.Collections.Generic.KeyValuePair`2[[" + kStringType + "],[" + kStringType + "]]";

    [GeneratedRegex(@"^System\.Collections\.Generic\.Dictionary`2\[\[System\.String(, [^\[\]]*)?\],\[System\.String(, [^\[\]]*)?\]\]$")]
    private static partial Regex DictionaryTypeRegex();

    [GeneratedRegex(@"^System\.Collections\.Generic\.KeyValuePair`2\[\[System\.String(, [^\[\]]*)?\],\[System\.String(, [^\[\]]*)?\]\]$")]
    private static partial Regex PairTypeRegex();

    /// <summary>
    /// Reads a language file. Null when the stream is sound but its root is not a text-to-text
    /// dictionary. Throws <see cref="InvalidDataException"/> when the bytes are not such a stream.
    /// </summary>
    public static Dictionary<string, string>? ReadOrNull(ReadOnlySpan<byte> bytes)
    {
        var graph = new NrbfReader(bytes).ReadAll();
        if (graph.Root is not NrbfReader.ClassValue root || !DictionaryTypeRegex().IsMatch(root.Name))
            return null;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!root.Members.TryGetValue("KeyValuePairs", out var pairsValue))
            return result;
        if (graph.Resolve(pairsValue) is not NrbfReader.ArrayValue pairs)
            throw new InvalidDataException("Language file: the dictionary's pairs are not an array.");
        foreach (var item in pairs.Items)
        {
            if (graph.Resolve(item) is not NrbfReader.ClassValue pair || !PairTypeRegex().IsMatch(pair.Name))
                throw new InvalidDataException("Language file: an entry is not a pair of texts.");
            if (graph.Resolve(pair.Members.GetValueOrDefault("key")) is not string key)
                throw new InvalidDataException("Language file: an entry has no text key.");
            if (graph.Resolve(pair.Members.GetValueOrDefault("value")) is not string value)
                throw new InvalidDataException($"Language file: the key \"{key}\" has no text.");
            if (!result.TryAdd(key, value))
                throw new InvalidDataException($"Language file: the key \"{key}\" appears twice.");
        }
        return result;
    }

    /// <summary>Reads a language file whose root must be a text-to-text dictionary. Throws <see cref="InvalidDataException"/>.</summary>
    public static Dictionary<string, string> Read(ReadOnlySpan<byte> bytes) =>
        ReadOrNull(bytes) ?? throw new InvalidDataException("Language file: the root object is not a text-to-text dictionary.");

    /// <summary>Writes a dictionary as a language file, entries in the dictionary's order.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var list = entries.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        // header: root id 1, header id -1, version 1.0
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        // the dictionary
        var members = list.Count > 0 ? 4 : 3;
        w.Write((byte)4); w.Write(1); Str(w, kDictionaryType); w.Write(members);
        Str(w, "Version"); Str(w, "Comparer"); Str(w, "HashSize");
        if (members == 4)
            Str(w, "KeyValuePairs");
        w.Write((byte)0); w.Write((byte)3); w.Write((byte)0);
        if (members == 4)
            w.Write((byte)3);
        w.Write((byte)8); Str(w, kComparerType); w.Write((byte)8);
        if (members == 4)
            Str(w, kPairType + "[]");
        w.Write(list.Count);          // Version
        w.Write((byte)9); w.Write(2); // Comparer -> object 2
        w.Write(HashSize(list.Count));
        if (members == 4)
        {
            w.Write((byte)9); w.Write(3); // KeyValuePairs -> object 3
        }
        // the comparer: no members
        w.Write((byte)4); w.Write(2); Str(w, kComparerType); w.Write(0);
        if (members == 4)
        {
            // the pairs: a single-dimension array of KeyValuePair structs written inline
            w.Write((byte)7); w.Write(3); w.Write((byte)0); w.Write(1); w.Write(list.Count);
            w.Write((byte)3); Str(w, kPairType);
            var nextId = 4;
            var pairId = 0;
            foreach (var (key, value) in list)
            {
                ArgumentNullException.ThrowIfNull(key);
                ArgumentNullException.ThrowIfNull(value);
                if (pairId == 0)
                {
                    pairId = nextId++;
                    w.Write((byte)4); w.Write(pairId); Str(w, kPairType); w.Write(2);
                    Str(w, "key"); Str(w, "value");
                    w.Write((byte)1); w.Write((byte)1);
                }
                else
                {
                    w.Write((byte)1); w.Write(nextId++); w.Write(pairId);
                }
                w.Write((byte)6); w.Write(nextId++); Str(w, key);
                w.Write((byte)6); w.Write(nextId++); Str(w, value);
            }
        }
        w.Write((byte)11);
        w.Flush();
        return ms.ToArray();
    }

    private static void Str(BinaryWriter w, string s) => w.Write(s); // 7-bit length prefix, UTF-8

    private static int HashSize(int count)
    {
        var n = Math.Max(count, 3);
        while (!IsPrime(n))
            n++;
        return n;

        static bool IsPrime(int v)
        {
            for (var d = 2; d * d <= v; d++)
                if (v % d == 0)
                    return false;
            return true;
        }
    }
}
