/*
 * Feeds the same bytes to the general decoder (Reference) and to I18nFile (Ours) and compares what
 * comes back. Both wrappers reduce their outcome to a dictionary, null or the string "damaged",
 * which lets Same compare them whatever exceptions lie behind. The bytes come from the packaged
 * language files, from hand-made streams, and from a small valid file with random bytes
 * overwritten.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using System.Text.RegularExpressions;
using Zov.Game.Core;

namespace Zov.Game.Tests;

/// <summary>
/// The language file reader against the general NRBF decoder: the same texts from every packaged
/// file, and the same answer (texts, no dictionary, or damaged) for altered and foreign streams.
/// </summary>
public sealed partial class LanguageFileReaderTests : GameTest
{
    /// <summary>
    /// The assembly part after each System.String is optional, so both bare and assembly-qualified
    /// names match. Brackets are excluded from that part and the ends are anchored, which keeps
    /// nested or longer generic types out.
    /// </summary>
    [GeneratedRegex(@"^System\.Collections\.Generic\.Dictionary`2\[\[System\.String(, [^\[\]]*)?\],\[System\.String(, [^\[\]]*)?\]\]$")]
    private static partial Regex DictionaryType();

    [GeneratedRegex(@"^System\.Collections\.Generic\.KeyValuePair`2\[\[System\.String(, [^\[\]]*)?\],\[System\.String(, [^\[\]]*)?\]\]$")]
    private static partial Regex PairType();

    // The answer of the general decoder: the texts, null (a sound stream of another shape) or "damaged".
    private static object? Reference(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream, out _, new PayloadOptions(), leaveOpen: true);
            // A root of another type is a sound stream that holds no dictionary, so the answer is
            // null and not "damaged".
            if (root is not ClassRecord dictionary || !DictionaryType().IsMatch(dictionary.TypeName.FullName))
                return null;
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            // A dictionary without this member counts as empty. The hand-made stream that has only
            // a "Version" member takes this path.
            if (!dictionary.HasMember("KeyValuePairs"))
                return result;
            if (dictionary.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
                return "damaged";
            // With allowNulls false a null element throws, and the catch below turns that into
            // "damaged".
            foreach (var item in pairs.GetArray(allowNulls: false))
            {
                if (item is not ClassRecord pair || !PairType().IsMatch(pair.TypeName.FullName))
                    return "damaged";
                var key = pair.GetString("key");
                var value = pair.GetString("value");
                // TryAdd returns false for a repeated key, so a duplicate makes the whole file
                // damaged instead of letting one entry win.
                if (key == null || value == null || !result.TryAdd(key, value))
                    return "damaged";
            }
            return result;
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or DecoderFallbackException or IOException
            or ArgumentException or OverflowException or InvalidCastException or InvalidOperationException or KeyNotFoundException)
        {
            // Only the listed exception types count as a refusal; another type escapes and fails
            // the test.
            return "damaged";
        }
    }

    private static object? Ours(byte[] bytes)
    {
        try
        {
            // InvalidDataException is the reader's one accepted way to refuse bytes. An index or
            // overflow error from it would escape and fail the test, even where the decoder also
            // says "damaged".
            return I18nFile.ReadOrNull(bytes);
        }
        catch (InvalidDataException)
        {
            return "damaged";
        }
    }

    [Theory]
    [InlineData("en_US")]
    [InlineData("ru")]
    [InlineData("zh_CN")]
    public void EveryPackagedLanguageFileReadsAsTheGeneralDecoderReadsIt(string code)
    {
        var bytes = File.ReadAllBytes(LanguageSources.FilePath(ContentCheckTests.RepoContent(), code));

        // IsType demands a dictionary, so two readers agreeing on null or "damaged" cannot pass.
        var texts = Assert.IsType<Dictionary<string, string>>(Ours(bytes));

        Assert.Equal(Assert.IsType<Dictionary<string, string>>(Reference(bytes)), texts);
        // Guards against both readers agreeing on a nearly empty result. The comparison with the
        // source texts then catches a mistake the two readers might share.
        Assert.True(texts.Count > 100);
        var source = LanguageSources.ReadSource(LanguageSources.SourcePath(ContentCheckTests.RepoContent(), code)).ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(source, texts);
    }

    // Hand-made streams of other record kinds: the general decoder's answer is ours.
    public static TheoryData<string, byte[]> ForeignStreams()
    {
        var data = new TheoryData<string, byte[]>();
        // Wraps a body in the stream header and the end record. The header names object 1 as the
        // root, so a body must define id 1 unless its absence is the case under test.
        static byte[] Stream(Action<BinaryWriter> body)
        {
            var ms = new MemoryStream();
            var w = new BinaryWriter(ms, Encoding.UTF8);
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            body(w);
            w.Write((byte)11);
            return ms.ToArray();
        }
        data.Add("a library class with a primitive and a string member", Stream(w =>
        {
            w.Write((byte)12); w.Write(2); w.Write("Lib, Version=1.0.0.0");
            w.Write((byte)5); w.Write(1); w.Write("Lib.Thing"); w.Write(2); w.Write("n"); w.Write("s");
            w.Write((byte)0); w.Write((byte)1); w.Write((byte)8); w.Write(2);
            w.Write(42);
            w.Write((byte)6); w.Write(3); w.Write("text");
        }));
        data.Add("an array of strings", Stream(w =>
        {
            w.Write((byte)17); w.Write(1); w.Write(3);
            w.Write((byte)6); w.Write(2); w.Write("a");
            w.Write((byte)10);
            // Refers back to the string with id 2, so the three elements are "a", null and "a".
            w.Write((byte)9); w.Write(2);
        }));
        data.Add("an array of objects with a run of nulls", Stream(w =>
        {
            // Three nulls and one double fill the length of four exactly.
            w.Write((byte)16); w.Write(1); w.Write(4);
            w.Write((byte)13); w.Write((byte)3);
            w.Write((byte)8); w.Write((byte)6); w.Write(1.5);
        }));
        data.Add("an array of doubles", Stream(w =>
        {
            w.Write((byte)15); w.Write(1); w.Write(2); w.Write((byte)6); w.Write(1.0); w.Write(2.0);
        }));
        data.Add("a run of nulls past its array", Stream(w =>
        {
            // The run of three nulls overshoots the length of two by one.
            w.Write((byte)16); w.Write(1); w.Write(2);
            w.Write((byte)13); w.Write((byte)3);
        }));
        data.Add("an untyped system class", Stream(w =>
        {
            w.Write((byte)2); w.Write(1); w.Write("System.Thing"); w.Write(1); w.Write("m");
            w.Write((byte)6); w.Write(2); w.Write("v");
        }));
        data.Add("an object named after missing metadata", Stream(w =>
        {
            // Metadata id 7 is never defined in this stream.
            w.Write((byte)1); w.Write(1); w.Write(7);
        }));
        data.Add("two objects with one id", Stream(w =>
        {
            // The array and the string inside it both claim id 1.
            w.Write((byte)16); w.Write(1); w.Write(1);
            w.Write((byte)6); w.Write(1); w.Write("a");
        }));
        data.Add("no root", Stream(w =>
        {
            // The only object has id 5, while the header points to 1.
            w.Write((byte)6); w.Write(5); w.Write("a");
        }));
        data.Add("a dictionary with no pairs member", Stream(w =>
        {
            w.Write((byte)4); w.Write(1);
            w.Write("System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[System.String, mscorlib]]");
            w.Write(1); w.Write("Version"); w.Write((byte)0); w.Write((byte)8); w.Write(0);
        }));
        data.Add("a method call", Stream(w => w.Write((byte)21)));
        return data;
    }

    [Theory]
    [MemberData(nameof(ForeignStreams))]
    public void OtherStreamsGetTheGeneralDecodersAnswer(string stream, byte[] bytes)
    {
        var reference = Reference(bytes);
        var ours = Ours(bytes);
        Assert.True(Same(reference, ours), stream + ": the decoder says " + Describe(reference) + ", the reader " + Describe(ours));
    }

    /// <summary>
    /// Equals settles null against null and "damaged" against "damaged". Dictionaries need the
    /// second half: with equal counts and unique keys, nothing left over on one side means both
    /// hold the same pairs.
    /// </summary>
    private static bool Same(object? reference, object? ours) =>
        Equals(reference, ours) || (reference is Dictionary<string, string> r && ours is Dictionary<string, string> o && r.Count == o.Count && !r.Except(o).Any());

    [Fact]
    public void AlteredFilesGetTheGeneralDecodersAnswer()
    {
        // The fixed seed repeats the same alterations on each run, so a failure can be reproduced.
        var random = new Random(4041);
        // The non-ASCII pair puts multi-byte characters in the file, so alterations can also break
        // the text encoding.
        var good = I18nFile.Write(new Dictionary<string, string> { ["Tips"] = "Hint", ["Cancel"] = "Back", ["OK"] = "Fine", ["中"] = "文" });
        var differences = new List<string>();
        for (var round = 0; round < 4000; round++)
        {
            var bytes = (byte[])good.Clone();
            // The upper bound is exclusive, so one or two bytes are overwritten. A byte may
            // receive the value it already had, leaving the file intact; both sides must then
            // still agree.
            for (var flips = random.Next(1, 3); flips > 0; flips--)
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            var reference = Reference(bytes);
            var ours = Ours(bytes);
            // The one known difference: a negative member count, which the decoder reads as none, is refused.
            if (!Same(reference, ours) && !(reference is Dictionary<string, string> && NegativeCount(bytes)))
                differences.Add(Convert.ToHexString(bytes) + ": " + Describe(reference) + " / " + Describe(ours));
        }
        Assert.True(differences.Count == 0, differences.Count + " differ (decoder / reader):\n" + string.Join("\n", differences.Take(5)));
    }

    /// <summary>
    /// Recognizes the cause by the reader's message text, so rewording "negative length" there
    /// would make the altered-file test report these cases as differences.
    /// </summary>
    private static bool NegativeCount(byte[] bytes)
    {
        try
        {
            I18nFile.ReadOrNull(bytes);
            return false;
        }
        catch (InvalidDataException e)
        {
            return e.Message.Contains("negative length", StringComparison.Ordinal);
        }
    }

    private static string Describe(object? answer) => answer is Dictionary<string, string> d ? d.Count + " texts" : answer as string ?? "no dictionary";
}
