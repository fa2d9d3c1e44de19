using BenchmarkDotNet.Attributes;
using Zov.Game;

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
}
