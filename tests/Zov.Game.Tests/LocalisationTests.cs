/*
 * Checks game texts from the editable language sources, through the binary files built from them,
 * to the dictionary that i18N looks keys up in. LanguageSources builds and compares the files,
 * I18nFile reads and writes their bytes, i18N holds the current dictionary and falls back to
 * English, and PoEditSyncer translates marked-up text. The dictionary, the error log and the file
 * source are static, so the constructor redirects the log into a list and Dispose puts both hooks
 * back. Some tests work on the repository's content, others on bytes made here or on a temporary
 * folder that they delete.
 */
using System.Text;
using Zov.Game.Core;

namespace Zov.Game.Tests;

public sealed class LocalisationTests : GameTest
{
    private readonly List<string> mErrors = [];
    /// <summary>
    /// Field initialisers run before any constructor body, so this and the next field hold the
    /// hooks as they were before the test replaced them.
    /// </summary>
    private readonly Action<string> mOldLog = i18N.ErrorLog;
    private readonly Func<string, byte[]?> mOldSource = i18N.FileSource;

    public LocalisationTests()
    {
        i18N.ErrorLog = mErrors.Add;
    }

    public override void Dispose()
    {
        // Without this, later tests would log into this instance's list or read from its stubbed
        // source.
        i18N.ErrorLog = mOldLog;
        i18N.FileSource = mOldSource;
        base.Dispose();
    }

    public static TheoryData<string[]> Dictionaries => new()
    {
        new string[0],
        new[] { "Tips", "提示" },
        new[] { "multi\nline key", "строка\nвторая", "@_and@n", "\\n", "", "empty key" },
        new[] { new string('k', 200), new string('ж', 70_000) },
    };

    [Theory]
    [InlineData("en_US")]
    [InlineData("ru")]
    [InlineData("zh_CN")]
    public void NoticeDialogsShowOneTitleWhicheverKeyTheyUse(string code)
    {
        // ToDictionary throws on a repeated key, so a source that lists a key twice would fail
        // here as well.
        var texts = LanguageSources.ReadSource(LanguageSources.SourcePath(ContentCheckTests.RepoContent(), code))
            .ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(texts["Tip"], texts["Tips"]);
    }

    // The no-power dialog stands before a level starts (retry, next, play): it names power and the
    // level, in the words the rest of the game uses, and no shop.
    [Theory]
    [InlineData("en_US", "power", "level", "shop")]
    [InlineData("ru", "энерги", "уровень", "магазин")]
    [InlineData("zh_CN", "体力", "关", "商店")]
    public void TheNoPowerDialogSpeaksOfPowerAndTheLevel(string code, string power, string level, string shop)
    {
        var texts = LanguageSources.ReadSource(LanguageSources.SourcePath(ContentCheckTests.RepoContent(), code))
            .ToDictionary(p => p.Key, p => p.Value);
        // The key is only an identifier and still mentions a shop; the rules apply to the text
        // shown for it. The Russian word for power is given as a stem, so any case ending matches.
        var text = texts["Insufficient physical strength, unable to enter the shop."];
        Assert.Contains(power, text, StringComparison.Ordinal);
        Assert.Contains(level, text, StringComparison.Ordinal);
        Assert.DoesNotContain(shop, text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(power, texts["Buy Power"], StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [MemberData(nameof(Dictionaries))]
    public void LanguageFileRoundTrips(string[] pairs)
    {
        var dict = new Dictionary<string, string>();
        for (var i = 0; i + 1 < pairs.Length; i += 2)
            dict[pairs[i]] = pairs[i + 1];
        i18N.Initialize(dict);

        var bytes = i18N.SerializeToBytes()!;
        // Clears the dictionary first, so the equality below can come only from the bytes.
        i18N.Initialize(null);
        i18N.DeSerializeFromBytes(bytes);

        Assert.Equal(dict, i18N.GetDictionary());
        // Writing what was read must give the same bytes, which holds only if reading keeps the
        // order of the pairs and writing is repeatable.
        Assert.Equal(bytes, I18nFile.Write(i18N.GetDictionary()!));
    }

    [Fact]
    public void NoDictionaryOrNoBytesMeansNone()
    {
        Assert.Null(i18N.SerializeToBytes());
        i18N.Initialize(new() { ["a"] = "b" });
        // Empty input clears the dictionary without an exception, unlike damaged input, which
        // throws and leaves the old one in place.
        i18N.DeSerializeFromBytes([]);
        Assert.Null(i18N.GetDictionary());
        Assert.Equal("ERROR", i18N._("a"));
        // Compares the whole list, so one missing key must log exactly one message.
        Assert.Equal(["Not found i18n key: a"], mErrors);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("no header")]
    [InlineData("garbage")]
    [InlineData("bad utf8")]
    [InlineData("no end")]
    [InlineData("dangling reference")]
    [InlineData("deep nesting")]
    [InlineData("null pair")]
    public void DamagedBytesFailAndKeepTheDictionary(string damage)
    {
        var good = I18nFile.Write(new Dictionary<string, string> { ["Tips"] = "Hint", ["Cancel"] = "Back" });
        // Each case breaks one thing. The bad UTF-8 is as long as "Hint", so the lengths stay
        // right and only the decoding can fail; the dangling reference points at object 99, which
        // does not exist. The 100,000 nested classes would exhaust the stack of a reader that
        // recurses, and .NET cannot catch that.
        var bytes = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "no header" => good[1..],
            "garbage" => Encoding.UTF8.GetBytes("{\"Tips\":\"Hint\"}"),
            "bad utf8" => Replace(good, "Hint"u8.ToArray(), [0xC3, 0x28, 0x41, 0x41]),
            "no end" => good[..^1],
            "dangling reference" => Replace(good, [9, 3, 0, 0, 0], [9, 99, 0, 0, 0]),
            "deep nesting" => DeeplyNested(100_000),
            "null pair" => NullSecondPair(good),
            _ => throw new ArgumentException(damage),
        };
        var before = new Dictionary<string, string> { ["Tips"] = "Old" };
        i18N.Initialize(before);

        Assert.Throws<InvalidDataException>(() => i18N.DeSerializeFromBytes(bytes));
        // The same object must still be held, so the new dictionary may replace the old one only
        // after the whole stream has been read.
        Assert.Same(before, i18N.GetDictionary());
    }

    // the second pair (ClassWithId, its key and value strings) replaced by a null record
    private static byte[] NullSecondPair(byte[] good)
    {
        // "Hint" ends the first pair, so four bytes further on the second pair's record begins.
        // The assertion on its type byte catches a change in the writer's layout before the bytes
        // are cut.
        var start = good.AsSpan().IndexOf("Hint"u8) + 4;
        Assert.Equal(1, good[start]);
        var end = good.AsSpan().LastIndexOf("Back"u8) + 4;
        // One null record replaces everything from the second pair's start to the end of "Back";
        // the rest of the stream stays as it was.
        return [.. good[..start], 10, .. good[end..]];
    }

    // a root class whose one member is a class whose one member is a class ...
    private static byte[] DeeplyNested(int depth)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        for (var i = 0; i < depth; i++)
        {
            // Each turn writes a class record with the next object id and a single member of class
            // type, so the following turn's record becomes that member's value. The null after the
            // loop ends the chain.
            w.Write((byte)4); w.Write(i + 1); w.Write("C"); w.Write(1); w.Write("m"); w.Write((byte)3); w.Write("C");
        }
        w.Write((byte)10);
        w.Write((byte)11);
        return ms.ToArray();
    }

    private static byte[] Replace(byte[] data, byte[] find, byte[] with)
    {
        var i = data.AsSpan().IndexOf(find);
        // A pattern that is not found gives -1 and fails here, so a test cannot go on with
        // undamaged bytes. Only the first match is replaced, and the replacement may differ in
        // length.
        Assert.True(i >= 0);
        return [.. data[..i], .. with, .. data[(i + find.Length)..]];
    }

    [Fact]
    public void StreamWhoseRootIsNotADictionaryLeavesNoDictionary()
    {
        // header (root 1), a lone string record as the root, end
        byte[] bytes = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, (byte)'h', (byte)'i', 11];
        i18N.Initialize(new() { ["a"] = "b" });

        // This stream is well formed but holds the wrong kind of root, so it does not throw: the
        // earlier dictionary is dropped and none takes its place.
        i18N.DeSerializeFromBytes(bytes);

        Assert.Null(i18N.GetDictionary());
    }

    [Fact]
    public async Task TheStartUpWarmUpReadsItsOwnFile()
    {
        // A fault here would only show as a slower first read: the worker's exception goes unseen.
        var warmUp = I18nFile.WarmUpAsync();
        // Awaiting the task brings the worker's exception into the test, and the limit turns a
        // hang into a failure. The second call must return the same task, so the work is started
        // only once.
        await warmUp.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Same(warmUp, I18nFile.WarmUpAsync());
    }

    [Fact]
    public void ValueSharedByReferenceIsRead()
    {
        // the writer's output with the second value replaced by a reference to the first key's string
        var bytes = I18nFile.Write(new Dictionary<string, string> { ["OK"] = "x", ["Fine"] = "y" });
        var y = bytes.AsSpan().LastIndexOf((byte)'y');
        // BinaryObjectString(6) id(4 bytes) len(1) 'y'  ->  MemberReference(9) to the string "OK" (object 5)
        var start = y - 6;
        Assert.Equal(6, bytes[start]);
        // The string record's seven bytes (type, four of id, length, letter) give way to a
        // reference of five. Nothing else needs adjusting, since objects are found by id and not
        // by position.
        byte[] patched = [.. bytes[..start], 9, 5, 0, 0, 0, .. bytes[(y + 1)..]];

        var dict = I18nFile.Read(patched);

        Assert.Equal("OK", dict["Fine"]);
    }

    [Fact]
    public void DamagedLanguageFallsBackToEnglish()
    {
        var english = I18nFile.Write(new Dictionary<string, string> { ["Tips"] = "Tips" });
        // Only English has readable bytes; every other code gets three bytes that cannot be
        // parsed.
        i18N.FileSource = code => code == "en_US" ? english : [0, 1, 2];

        // The return value names the language really loaded, so asking for Chinese gives "en_US"
        // here.
        Assert.Equal("en_US", i18N.LoadLanguage("zh_CN"));
        Assert.Equal("Tips", i18N._("Tips"));
        Assert.Contains(mErrors, e => e.Contains("zh_CN_i10n") && e.Contains("damaged"));

        Assert.Equal("en_US", i18N.LoadLanguage("../../etc/passwd"));
        Assert.Contains(mErrors, e => e.Contains("Unknown language"));

        i18N.FileSource = _ => null;
        // With no file even for English there is nothing to fall back to, and the result is null.
        Assert.Null(i18N.LoadLanguage("ru"));
        Assert.Equal("Tips", i18N._("Tips"));
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("huge")]
    [InlineData("too many records")]
    public void ADamagedEnglishFileIsRefusedAndTextsShowTheirKeys(string damage)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zov-lang-" + Guid.NewGuid().ToString("N"));
        var files = Path.Combine(folder, i18N.kFolder);
        Directory.CreateDirectory(files);
        try
        {
            var english = Path.Combine(files, "en_US" + i18N.kFileSuffix);
            switch (damage)
            {
                case "random bytes":
                    // The fixed seed gives the same 64 KiB on each run, so a failure can be
                    // repeated.
                    File.WriteAllBytes(english, RandomBytes(new Random(40), 64 * 1024));
                    break;
                case "huge":
                    // Sparse: the length is there, the disk blocks are not.
                    using (var stream = File.Create(english))
                        stream.SetLength(256L * 1024 * 1024);
                    break;
                case "too many records":
                    // Each record here is well formed, so the refusal has to come from how many
                    // there are.
                    File.WriteAllBytes(english, I18nFile.Write(Enumerable.Range(0, 80_000).Select(i => KeyValuePair.Create("k" + i, "v"))));
                    break;
            }
            ContentFiles.Root = folder;
            i18N.FileSource = i18N.ReadPackagedFile;
            // Taken after the file has been made, so only the loading counts. The counter covers
            // this thread alone, and the limit of 16 MiB is far below the 256 MiB of the huge
            // case.
            var allocated = GC.GetAllocatedBytesForCurrentThread();

            // The folder has no Russian file, so the load falls back to English, which is refused,
            // and null is returned.
            Assert.Null(i18N.LoadLanguage("ru"));

            Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 16L * 1024 * 1024, "the file was read before it was refused");
            Assert.True(i18N.ShowsKeys);
            Assert.Equal("Download Fail!", i18N._("Download Fail!"));
            Assert.Equal("Tips", PoEditSyncer.ToTrans("_(\"Tips\")"));
            Assert.Contains(mErrors, e => e.Contains("en_US_i10n", StringComparison.Ordinal));

            // A readable file ends the fall-back: a missing key is an error text again.
            File.WriteAllBytes(english, I18nFile.Write(new Dictionary<string, string> { ["Tips"] = "Hint" }));
            Assert.Equal("en_US", i18N.LoadLanguage("en_US"));
            Assert.False(i18N.ShowsKeys);
            Assert.Equal(("Hint", "ERROR"), (i18N._("Tips"), i18N._("Download Fail!")));
        }
        finally
        {
            // The content root is static: it is reset before the folder it points to is deleted.
            ContentFiles.ResetRoot();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void RandomAndMangledBytesAreReadOrRefusedButNeverThrowAnythingElse()
    {
        var random = new Random(4040);
        var good = I18nFile.Write(new Dictionary<string, string> { ["Tips"] = "Hint", ["Cancel"] = "Back", ["OK"] = "Fine" });
        for (var round = 0; round < 3000; round++)
        {
            byte[] bytes;
            // Even rounds use pure noise of 1 to 511 bytes. Odd rounds overwrite one to three
            // bytes of a good file, which gets deeper into the reader than noise that fails at the
            // header.
            if (round % 2 == 0)
            {
                bytes = RandomBytes(random, random.Next(1, 512));
            }
            else
            {
                bytes = (byte[])good.Clone();
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            try
            {
                // The result does not matter, as a changed byte may still leave a readable file.
                // Any exception other than InvalidDataException escapes the catch and fails the
                // test.
                I18nFile.ReadOrNull(bytes);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("plain text", "plain text")]
    [InlineData("_(\"Tips\")", "Hint")]
    [InlineData("_(\"two\\nlines\")", "two lines translated")]
    [InlineData("_(\"escapes\")", "first second\nthird")]
    [InlineData("_(\"backslash\")", "n and   kept as a space: a b")]
    [InlineData("_(\"missing\")", "ERROR")]
    [InlineData("_(\"Tips\"", "_(\"Tips\"")]
    public void ToTransTranslatesOnlyMarkup(string text, string expected)
    {
        i18N.Initialize(new()
        {
            ["Tips"] = "Hint",
            ["two\nlines"] = "two lines translated",
            ["escapes"] = "first@_second@nthird",
            ["backslash"] = "\\n and \\@_ kept as a space: a@_b",
        });

        Assert.Equal(expected, PoEditSyncer.ToTrans(text));
    }

    [Fact]
    public void CommittedLanguageFilesMatchTheirSources()
    {
        var root = ContentCheckTests.RepoContent();
        // After a change to a source, its built file has to be written again and committed with
        // it, or this list is not empty.
        Assert.Empty(LanguageSources.FindStale(root));
    }

    // A plural form the language has no count for would never be shown: the build refuses it. An
    // unchanged source writes nothing.
    [Theory]
    [InlineData("en_US", "OK#few", false)]
    [InlineData("en_US", "OK#one", true)]
    [InlineData("zh_CN", "OK#one", false)]
    [InlineData("ru", "OK#many", true)]
    public void TheBuildRefusesPluralFormsALanguageLacksAndWritesOnlyChangedFiles(string code, string key, bool accepted)
    {
        var root = Path.Combine(Path.GetTempPath(), "zov-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            var repo = ContentCheckTests.RepoContent();
            Directory.CreateDirectory(Path.Combine(root, LanguageSources.kSourceFolder));
            foreach (var c in i18N.kLanguageCodes)
                File.Copy(LanguageSources.SourcePath(repo, c), LanguageSources.SourcePath(root, c));
            // The temporary folder holds only sources at first, so the first build has to write
            // every language.
            Assert.Equal(i18N.kLanguageCodes.Count, LanguageSources.WriteAll(root).Count);
            // An old fixed time is set on the built files, so any later rewrite shows as a
            // different time even when the content is the same.
            var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            foreach (var c in i18N.kLanguageCodes)
                File.SetLastWriteTimeUtc(LanguageSources.FilePath(root, c), stamp);
            Assert.Empty(LanguageSources.WriteAll(root));
            Assert.All(i18N.kLanguageCodes, c => Assert.Equal(stamp, File.GetLastWriteTimeUtc(LanguageSources.FilePath(root, c))));

            var source = LanguageSources.SourcePath(root, code);
            var text = File.ReadAllText(source);
            // Puts the new plural form in as the first entry, straight after the opening brace;
            // the doubled braces leave a literal {0} in the text.
            File.WriteAllText(source, text.Insert(text.IndexOf('{') + 1, $"\n  \"{key}\": \"{{0}} OK\","));
            if (accepted)
            {
                Assert.Equal([LanguageSources.FilePath(root, code)], LanguageSources.WriteAll(root));
                return;
            }
            var e = Assert.Throws<InvalidDataException>(() => LanguageSources.WriteAll(root));
            Assert.Contains(key, e.Message, StringComparison.Ordinal);
            // All times are unchanged after the refusal, so one bad source stops the build before
            // any file is written.
            Assert.All(i18N.kLanguageCodes, c => Assert.Equal(stamp, File.GetLastWriteTimeUtc(LanguageSources.FilePath(root, c))));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("zh_CN")]
    [InlineData("ru")]
    public void TranslationsAreNotLeftInEnglish(string code)
    {
        var root = ContentCheckTests.RepoContent();
        var en = I18nFile.Read(File.ReadAllBytes(LanguageSources.FilePath(root, "en_US")));
        var other = I18nFile.Read(File.ReadAllBytes(LanguageSources.FilePath(root, code)));

        // Plural forms are each language's own; the keys they belong to are shared.
        static IEnumerable<string> Shared(Dictionary<string, string> d) => d.Keys.Where(k => CountedText.BaseOf(k) == null).Order(StringComparer.Ordinal);
        // Both key lists are sorted ordinally, so the order of entries in the files does not
        // matter, only a missing or extra key.
        Assert.Equal(Shared(en), Shared(other));
        // A single Latin letter in the translation is enough to fail. Keys whose English text has
        // no letters, such as a bare "{0}/{1}", are exempt.
        var untranslated = Shared(en).Where(k => en[k].Any(char.IsAsciiLetter) && other[k].Any(char.IsAsciiLetter));
        Assert.Empty(untranslated);
        foreach (var key in Shared(en))
            Assert.Equal(Placeholders(en[key]), Placeholders(other[key]));
        foreach (var dict in new[] { en, other })
            foreach (var (key, text) in dict)
                if (CountedText.BaseOf(key) is { } counted)
                {
                    Assert.True(dict.ContainsKey(counted), key);
                    // A plural form may leave the number out, as in "one level left", but
                    // otherwise must have the same placeholders as the text it belongs to.
                    Assert.Contains(Placeholders(text), new[] { "", Placeholders(dict[counted]) });
                    if (dict != en)
                        Assert.False(text.Any(char.IsAsciiLetter), key);
                }
    }

    /// <summary>
    /// Joins the placeholders in the order they appear: "{0} of {1}" gives "{0}{1}", so a
    /// translation that swaps them counts as different. Only a bare number in braces matches, not
    /// one with a format such as {0:0.0}.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Concat(System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value));
}
