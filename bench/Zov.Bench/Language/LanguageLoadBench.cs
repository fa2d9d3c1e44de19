using System.Diagnostics;
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Zov.Game;

namespace Zov.Bench.Language;

/// <summary>
/// One language file read from memory: the game's reader (the NRBF library and our shape check),
/// the library's decoder alone, and the old hand-written reader, all in one run.
/// <see cref="Quick"/> alternates them round by round in one process, which holds up better than
/// separate jobs on a busy machine.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class LanguageLoadBench
{
    private byte[] mBytes = [];

    [Params("en_US", "zh_CN", "ru")]
    public string Language { get; set; } = "en_US";

    [GlobalSetup]
    public void Setup()
    {
        mBytes = File.ReadAllBytes(LanguageSources.FilePath(BenchSupport.FindContent(), Language));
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

    /// <summary>Prints each reader's median and spread over alternating rounds, per language file.</summary>
    public static void Quick(int rounds = 60, int perRound = 200)
    {
        var content = BenchSupport.FindContent();
        Console.WriteLine($"System.Formats.Nrbf {typeof(NrbfDecoder).Assembly.GetName().Version}; microseconds per read: median [p10..p90]");
        foreach (var language in i18N.kLanguageCodes)
        {
            var bench = new LanguageLoadBench { Language = language };
            bench.Setup();
            (string Name, Func<int> Read)[] readers = [("old", bench.OldReader), ("game", bench.GameReader), ("decoder", bench.DecoderOnly)];
            var times = readers.Select(_ => new List<double>()).ToArray();
            for (var i = 0; i < 2000; i++)
                foreach (var r in readers)
                    r.Read();
            for (var round = 0; round < rounds; round++)
            {
                for (var k = 0; k < readers.Length; k++)
                {
                    var watch = Stopwatch.StartNew();
                    for (var i = 0; i < perRound; i++)
                        readers[k].Read();
                    times[k].Add(watch.Elapsed.TotalMicroseconds / perRound);
                }
            }
            var line = language.PadRight(6);
            for (var k = 0; k < readers.Length; k++)
            {
                times[k].Sort();
                var t = times[k];
                line += $"  {readers[k].Name} {t[t.Count / 2],6:F1} [{t[t.Count / 10]:F1}..{t[t.Count * 9 / 10]:F1}]";
            }
            var ratio = times[1][times[1].Count / 2] / times[0][times[0].Count / 2];
            Console.WriteLine(line + $"  game/old {ratio:F3}");
        }
    }
}
