using BenchmarkDotNet.Attributes;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Bench;

/// <summary>Start-up loads: every global table plus restaurant 101's, and one language file.</summary>
[MemoryDiagnoser]
public class TableLoadBench
{
    private string mLanguageFile = "";

    [GlobalSetup]
    public void Setup()
    {
        ContentFiles.Root = BenchSupport.FindContent();
        mLanguageFile = Path.Combine(ContentFiles.Root, "i18N", "zh_CN_i10n");
    }

    [Benchmark]
    public int GlobalAndRestaurant101Tables()
    {
        TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);
        TableImporter.RefreshTableData("Restaurants/101");
        return MakeDataTable.Source.Count + PropTable.Source.Count;
    }

    [Benchmark]
    public int OneLanguageFile()
    {
        i18N.DeSerializeFromBytes(File.ReadAllBytes(mLanguageFile));
        return i18N.GetDictionary()!.Count;
    }

    /// <summary>
    /// The table load alternated round by round with another build's, from its output folder,
    /// over this build's content: both builds' microseconds per load.
    /// </summary>
    public static void Quick(string otherBuild, int rounds = 40, int perRound = 20)
    {
        var bench = new TableLoadBench();
        bench.Setup();
        var other = OtherBuild.LoadTableLoad(otherBuild, ContentFiles.Root);
        var times = BenchSupport.Alternate([() => bench.GlobalAndRestaurant101Tables(), other], rounds, perRound, warmup: 50);
        Console.WriteLine("Tables (global and restaurant 101), microseconds per load, median [p10..p90]");
        Console.WriteLine($"cpu   this {BenchSupport.Spread(times[0].Cpu)}  other {BenchSupport.Spread(times[1].Cpu)}  this/other {BenchSupport.Median(times[0].Cpu) / BenchSupport.Median(times[1].Cpu):F3}");
        Console.WriteLine($"wall  this {BenchSupport.Spread(times[0].Wall)}  other {BenchSupport.Spread(times[1].Wall)}  this/other {BenchSupport.Median(times[0].Wall) / BenchSupport.Median(times[1].Wall):F3}");
    }
}
