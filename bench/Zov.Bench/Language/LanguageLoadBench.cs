using System.Diagnostics;
using System.Formats.Nrbf;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Bench.Language;

/// <summary>
/// One language file read from memory: the game's reader (its own record reader and shape check),
/// the library's decoder alone, and the old hand-written reader, all in one run.
/// <see cref="Quick"/> alternates them round by round in one process, which holds up better than
/// separate jobs on a busy machine.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class LanguageLoadBench
{
    private byte[] mBytes = [];

    /// <summary>A file of one pair: what a read costs before its first text.</summary>
    public const string kOnePair = "one-pair";

    [Params("en_US", "zh_CN", "ru", kOnePair)]
    public string Language { get; set; } = "en_US";

    [GlobalSetup]
    public void Setup()
    {
        mBytes = Language == kOnePair
            ? I18nFile.Write([new("key", "text")])
            : File.ReadAllBytes(LanguageSources.FilePath(BenchSupport.FindContent(), Language));
        // Both readers must agree before either is timed.
        var game = I18nFile.Read(mBytes);
        var old = OldLanguageReader.ReadOrNull(mBytes)!;
        if (game.Count != old.Count || game.Any(p => !old.TryGetValue(p.Key, out var v) || v != p.Value))
            throw new InvalidOperationException("the two readers disagree on " + Language);
    }

    [Benchmark(Baseline = true)]
    public int OldReader() => OldLanguageReader.ReadOrNull(mBytes)!.Count;

    [Benchmark]
    public int GameReader() => I18nFile.Read(mBytes).Count;

    [Benchmark]
    public int DecoderOnly()
    {
        using var stream = new MemoryStream(mBytes, writable: false);
        return NrbfDecoder.Decode(stream, out var records).Id.GetHashCode() + records.Count;
    }

    /// <summary>
    /// Prints each reader's median and spread over alternating rounds, per language file, in this
    /// thread's processor time (a busy machine's waits left out) and in wall time. With another
    /// build's output folder, that build's game reader ("other") runs in the same rounds.
    /// </summary>
    public static void Quick(string? otherBuild = null, int rounds = 60, int perRound = 200)
    {
        var version = typeof(NrbfDecoder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        var other = otherBuild == null ? default : OtherBuild.LoadReader(otherBuild);
        Console.WriteLine($"System.Formats.Nrbf {version}" + (other.Read == null ? "" : $", other build's {other.LibraryVersion}")
            + "; microseconds per read, median [p10..p90]");
        foreach (var language in i18N.kLanguageCodes.Append(kOnePair))
        {
            var bench = new LanguageLoadBench { Language = language };
            bench.Setup();
            List<(string Name, Action Read)> readers =
                [("old", () => bench.OldReader()), ("game", () => bench.GameReader()), ("decoder", () => bench.DecoderOnly())];
            if (other.Read != null)
            {
                var read = other.Read;
                var bytes = bench.mBytes;
                if (read(bytes).Count != bench.GameReader())
                    throw new InvalidOperationException("the other build reads " + language + " differently");
                readers.Add(("other", () => read(bytes)));
            }
            var times = BenchSupport.Alternate(readers.Select(r => r.Read).ToList(), rounds, perRound, warmup: 2000);
            Console.WriteLine($"{language,-6} cpu {Summary(times.Select(t => t.Cpu).ToArray())}");
            Console.WriteLine($"{"",-6} wall{Summary(times.Select(t => t.Wall).ToArray())}");

            string Summary(List<double>[] t)
            {
                var line = "";
                for (var k = 0; k < readers.Count; k++)
                    line += $"  {readers[k].Name} {BenchSupport.Spread(t[k])}";
                line += $"  game/old {BenchSupport.Median(t[1]) / BenchSupport.Median(t[0]):F3}";
                if (readers.Count > 3)
                    line += $"  game/other {BenchSupport.Median(t[1]) / BenchSupport.Median(t[3]):F3}";
                return line;
            }
        }
    }

    /// <summary>
    /// The first read in a fresh process, as at the game's start (code not yet compiled):
    /// prints the microseconds one reader took. Run it several times per reader.
    /// </summary>
    public static void Cold(string reader)
    {
        var bytes = File.ReadAllBytes(LanguageSources.FilePath(BenchSupport.FindContent(), i18N.kDefaultLanguage));
        var watch = Stopwatch.StartNew();
        var count = reader switch
        {
            "old" => OldLanguageReader.ReadOrNull(bytes)!.Count,
            "game" => I18nFile.Read(bytes).Count,
            _ => throw new ArgumentException("reader is old or game: " + reader),
        };
        Console.WriteLine($"{reader} first read: {watch.Elapsed.TotalMicroseconds:F0} us ({count} texts)");
    }
}
