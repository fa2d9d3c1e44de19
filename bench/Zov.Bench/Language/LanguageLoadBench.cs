using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Zov.Game;

namespace Zov.Bench.Language;

/// <summary>
/// One language file read from memory: the game's reader (the NRBF library and our shape check),
/// the library's decoder alone, and the old hand-written reader, all in one run.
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
}
