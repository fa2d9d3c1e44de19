using System.Text;
using System.Text.RegularExpressions;

namespace Zov.Game.Core;

/// <summary>
/// The language file: one text-to-text dictionary as the root object of an MS-NRBF stream, read
/// record by record (no objects made from type names); any other shape is refused.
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
    public static Dictionary<string, string>? ReadOrNull(byte[] bytes)
    {
        var root = BinaryRecords.Read(bytes, kMaxRecords, kMaxDepth);
        var dictionary = root is BinaryRecords.ClassRecord c && DictionaryTypeRegex().IsMatch(c.TypeName) ? c : null;
        if (dictionary == null)
        {
            // A dictionary's own shape is shallow and checked below; any other graph is measured.
            CheckDepth(root);
            return null;
        }
        if (!dictionary.HasMember("KeyValuePairs"))
            return new Dictionary<string, string>(StringComparer.Ordinal);
        if (dictionary["KeyValuePairs"] is not BinaryRecords.ArrayRecord { IsRecordVector: true } pairs)
            throw new InvalidDataException("Language file: the dictionary's pairs are not an array.");
        var result = new Dictionary<string, string>(pairs.Items.Length, StringComparer.Ordinal);
        // Pairs share their class's layout: check each distinct one once.
        BinaryRecords.ClassLayout? checkedLayout = null;
        foreach (var item in pairs.Elements)
        {
            if (item == null)
                throw new InvalidDataException("Language file: an entry is null.");
            if (item is not BinaryRecords.ClassRecord pair)
                throw new InvalidDataException("Language file: an entry is not a pair of texts.");
            if (!ReferenceEquals(pair.Layout, checkedLayout))
            {
                if (!PairTypeRegex().IsMatch(pair.TypeName) || !pair.HasMember("key") || !pair.HasMember("value"))
                    throw new InvalidDataException("Language file: an entry is not a pair of texts.");
                checkedLayout = pair.Layout;
            }
            var key = Text(pair["key"]) ?? throw new InvalidDataException("Language file: an entry has no text key.");
            var value = Text(pair["value"]) ?? throw new InvalidDataException($"Language file: the key \"{key}\" has no text.");
            if (!result.TryAdd(key, value))
                throw new InvalidDataException($"Language file: the key \"{key}\" appears twice.");
        }
        return result;
    }

    // A text member: a string record (or a reference to one) or null.
    private static string? Text(object? value) => value switch
    {
        null => null,
        BinaryRecords.StringRecord s => s.Value,
        string s => s,
        _ => throw new InvalidDataException("Language file: an entry is not a pair of texts (a member is not a text)."),
    };

    /// <summary>
    /// Reads a small language file on a worker thread, once per process, so the reader's code is
    /// compiled before the first real read at start-up needs it. The pairs take both of the
    /// decoder's pair forms, and a text long and wide enough for its chunked string read.
    /// </summary>
    public static Task WarmUpAsync() => sWarmUp.Value;

    private static readonly Lazy<Task> sWarmUp = new(() => Task.Run(() =>
    {
        var file = Write([new("warm", "up"), new("long", new string('\u00e9', 200)), new("wide", new string('\u4e2d', 100))]);
        Read(file);
    }));

    private const int kMaxRecords = 4_000_000;
    private const int kMaxDepth = 64;

    /// <summary>Refuses a graph nested deeper than a language file ever is.</summary>
    private static void CheckDepth(BinaryRecords.Record root)
    {
        var seen = new HashSet<BinaryRecords.Record>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(BinaryRecords.Record record, int depth)>();
        stack.Push((root, 1));
        while (stack.Count > 0)
        {
            var (record, depth) = stack.Pop();
            if (depth > kMaxDepth)
                throw new InvalidDataException($"Language file is damaged: nested deeper than {kMaxDepth}.");
            if (!seen.Add(record))
                continue;
            var children = record switch
            {
                BinaryRecords.ClassRecord c => c.Values,
                BinaryRecords.ArrayRecord a => a.Items,
                _ => [],
            };
            foreach (var child in children)
                if (record.RecordOf(child) is { } r)
                    stack.Push((r, depth + 1));
        }
    }

    /// <summary>Reads a language file whose root must be a text-to-text dictionary. Throws <see cref="InvalidDataException"/>.</summary>
    public static Dictionary<string, string> Read(byte[] bytes) =>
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
