/*
 * Checks the catalog that PlayerPrefsWrap keeps beside the stored values: which keys were written,
 * in what order and as which kind. The setters update the catalog in memory, Save writes it into
 * the store as numbered entries, and LoadCatalog rebuilds it from those entries. Each test runs on
 * its own TempStore, which one test reopens to prove that the catalog comes from the store.
 */
using Zov.Engine;

namespace Zov.Game.Tests.Save;

public sealed class PlayerPrefsWrapTests : GameTest
{
    readonly TempStore mStore = new();

    public override void Dispose()
    {
        mStore.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AKeyWrittenAsIntThenStringIsOneEntryOfKindString()
    {
        PlayerPrefsWrap.SetInt("zov_x", 1);
        PlayerPrefsWrap.SetFloat("zov_y", 1f);
        // Writing a known key again changes its kind but keeps its place, so zov_x still comes
        // before zov_y.
        PlayerPrefsWrap.SetString("zov_x", "one");

        Assert.Equal(new[] { "zov_x", "zov_y" }, PlayerPrefsWrap.CatalogDict.Keys);
        Assert.Equal(PlayerPrefsWrap.kString, PlayerPrefsWrap.CatalogDict["zov_x"]);
        Assert.Equal(PlayerPrefsWrap.kFloat, PlayerPrefsWrap.CatalogDict["zov_y"]);
    }

    [Fact]
    public void SavedCatalogComesBackInOrderAfterReopen()
    {
        PlayerPrefsWrap.SetString("zov_language", "ru");
        PlayerPrefsWrap.SetInt("zov_lv", 3);
        PlayerPrefsWrap.SetFloat("zov_bgm_volume", 0.5f);
        PlayerPrefsWrap.Save();
        var before = PlayerPrefsWrap.CatalogDict.ToList();

        mStore.Reopen();
        PlayerPrefsWrap.LoadCatalog();

        Assert.Equal(before, PlayerPrefsWrap.CatalogDict.ToList());
        // Entries are numbered from zero in order of first writing: zov_lv is the second key,
        // hence index 1, and the float volume is the third, hence index 2.
        Assert.Equal(3, PlayerPrefs.GetInt("catalog_count"));
        Assert.Equal("zov_lv", PlayerPrefs.GetString("catalog_key_1"));
        Assert.Equal(PlayerPrefsWrap.kFloat, PlayerPrefs.GetInt("catalog_type_2"));
        // The catalog's own keys are not listed in it.
        Assert.DoesNotContain(PlayerPrefsWrap.CatalogDict.Keys, k => k.StartsWith("catalog_", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoreWithoutACatalogLoadsAnEmptyOne()
    {
        PlayerPrefsWrap.SetInt("zov_lv", 3);
        // Save was not called, so the store holds no catalog entries, and loading replaces the one
        // key listed in memory with nothing.
        PlayerPrefsWrap.LoadCatalog();
        Assert.Empty(PlayerPrefsWrap.CatalogDict);
    }

    [Fact]
    public void ReadsPassThroughWithDefaults()
    {
        PlayerPrefsWrap.SetInt("a", 4);
        // The stored 4 wins over the default; the keys below were never written, so their defaults
        // come back.
        Assert.Equal(4, PlayerPrefsWrap.GetInt("a", 9));
        Assert.Equal(9, PlayerPrefsWrap.GetInt("b", 9));
        Assert.Equal(0.25f, PlayerPrefsWrap.GetFloat("c", 0.25f));
        Assert.Equal("d", PlayerPrefsWrap.GetString("c", "d"));
    }
}
