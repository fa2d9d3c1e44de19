/*
 * Checks how JSON table files become the static Source of each table class, and that a load which
 * fails on one file changes no table. Source outlives a test, so the constructor empties the
 * tables before each one. Load passes names and texts straight to the importer, while the folder
 * tests write real files and point ContentFiles.Root at them, resetting it before the folder is
 * deleted. Tests for "unchanged" hold the old Source and compare it with Assert.Same, so a rebuilt
 * table with equal rows would fail too.
 */
using Zov.Game.Core;

namespace Zov.Game.Tests;

public sealed class TableImporterTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so this runs before every
    /// case; without it, rows loaded by one test would show up in the next.
    /// </summary>
    public TableImporterTests() => TableImporter.ClearAll();

    /// <summary>
    /// Splits the pairs into two parallel arrays: the text at index i belongs to the name at index
    /// i.
    /// </summary>
    private static void Load(params (string Name, string Json)[] files) =>
        TableImporter.RefreshTableData(files.Select(f => f.Name).ToArray(), files.Select(f => f.Json).ToArray());

    [Fact]
    public void TheLaunchWarmUpParsesThePackagedTablesAndLeavesEveryTableAsItWas()
    {
        Load(("LevelData", """{"101":{"ID":101,"goal":10}}"""));
        var before = LevelDataTable.Source;

        TableImporter.WarmUp(TableImporter.kGlobalTablePath);

        Assert.Same(before, LevelDataTable.Source);
        Assert.Equal(["101"], LevelDataTable.Source.Keys);
        // Still empty from the constructor, so the warm-up published nothing. The real load of the
        // same folder below then fills this table, which proves that the folder does hold rows for
        // it.
        Assert.Empty(WorldMapTable.Source);
        TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);
        Assert.NotEmpty(WorldMapTable.Source);
    }

    [Fact]
    public void AHostOnAnotherContentFolderLeavesThePackagedTablesToTheNextTest()
    {
        var folder = Directory.CreateTempSubdirectory("zov-other-content-").FullName;
        // Only the host's disposal can put the content root back here, as the test makes no reset
        // of its own. If the root still named the deleted folder, the load below could not fill
        // WorldMap.
        using (new Zov.Engine.HeadlessHost(options: new Zov.Engine.EngineOptions { ContentPath = folder }))
            Assert.Equal(folder, ContentFiles.Root);
        Directory.Delete(folder, recursive: true);

        TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);

        Assert.NotEmpty(WorldMapTable.Source);
    }

    [Fact]
    public async Task TheWholeLaunchWarmUpEndsSoonAndLeavesTheTablesAndTheSaveAlone()
    {
        Load(("LevelData", """{"101":{"ID":101,"goal":10}}"""));
        var before = LevelDataTable.Source;
        Zov.Engine.PlayerPrefs.SetString("zov_warm_up_probe", "kept");

        // The time limit turns a warm-up that hangs into a TimeoutException instead of a stuck
        // test run.
        await StartupWarmUp.Begin().WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Same(before, LevelDataTable.Source);
        Assert.Equal("kept", Zov.Engine.PlayerPrefs.GetString("zov_warm_up_probe"));
    }

    [Fact]
    public void RowsKeepFileOrderAndKeys()
    {
        // The keys are out of numeric order on purpose: a sorted table would give 101, 102, 103
        // and goals 10, 20, 30.
        Load(("LevelData", """{"103":{"ID":103,"goal":30},"101":{"ID":101,"goal":10},"102":{"ID":102,"goal":20}}"""));

        Assert.Equal(["103", "101", "102"], LevelDataTable.Source.Keys);
        Assert.Equal([30, 10, 20], LevelDataTable.Source.Values.Select(r => r.goal));
        Assert.Equal(10, LevelDataTable.Get(101)!.goal);
    }

    [Fact]
    public void MembersAreCaseSensitiveAndMissingOnesKeepDefaults()
    {
        // "IsDiscard" and "Type" differ from the members isDiscard and type only in case, so their
        // values true and 3 must not arrive; "extra" must not raise an error.
        Load(("MakeData", """{"1":{"ID":1,"IsDiscard":true,"Type":3,"extra":5}}"""),
             ("WorldMap", """{"101":{"ID":101,"name":"_(\"r\")"}}"""));

        var make = MakeDataTable.Source["1"];
        Assert.False(make.isDiscard);
        Assert.Equal(0, make.type);
        Assert.Equal("", make.recipe);
        var map = WorldMapTable.Source["101"];
        Assert.False(map.isHotReload);
        Assert.Equal(0.0, map.patienceFallSpeed);
        Assert.Equal("", map.subTablePath);
    }

    [Fact]
    public void KeyWithLeadingZeroIsNotFoundById()
    {
        // The row's ID is 101 but its key is "0101". Get(101) finds nothing, so lookup goes by the
        // key's text and not by the ID inside the row.
        Load(("LevelData", """{"0101":{"ID":101}}"""));

        Assert.Null(LevelDataTable.Get(101));
        Assert.True(LevelDataTable.Source.ContainsKey("0101"));
    }

    [Fact]
    public void UnknownFilesAreSkippedAndOtherTablesKeepTheirRows()
    {
        Load(("Prop", """{"1":{"ID":1}}"""), ("LevelData", """{"101":{"ID":101}}"""));
        var props = PropTable.Source;

        // The text of "Foo" is not JSON, yet nothing is thrown, so an unknown name is skipped
        // unparsed. "leveldata" is unknown as well because names are case-sensitive; an array at
        // the root would otherwise be a bad file.
        Load(("LevelData", """{"201":{"ID":201}}"""), ("Foo", "not json at all"), ("leveldata", "[]"));

        Assert.Equal(["201"], LevelDataTable.Source.Keys);
        Assert.Same(props, PropTable.Source);
    }

    [Fact]
    public void GlobalFolderAfterRestaurantFolderRestoresTheTablesItNames()
    {
        var root = Directory.CreateTempSubdirectory("zov-tables-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Tables/Json"));
            Directory.CreateDirectory(Path.Combine(root, "Restaurants/101"));
            File.WriteAllText(Path.Combine(root, "Tables/Json/LevelData.json"), """{"1":{"ID":1}}""");
            File.WriteAllText(Path.Combine(root, "Tables/Json/Prop.json"), """{"1":{"ID":1,"maxNum":9}}""");
            File.WriteAllText(Path.Combine(root, "Restaurants/101/LevelData.json"), """{"101":{"ID":101},"102":{"ID":102}}""");
            File.WriteAllText(Path.Combine(root, "Restaurants/101/notes.txt"), "ignored");
            ContentFiles.Root = root;

            TableImporter.RefreshTableData("Tables/Json");
            TableImporter.RefreshTableData("Restaurants/101");
            // Loading the folder twice must replace rows, not add to them: the keys stay 101 and
            // 102. Prop has no file there, so its maxNum of 9 survives.
            TableImporter.RefreshTableData("Restaurants/101");
            Assert.Equal(["101", "102"], LevelDataTable.Source.Keys);
            Assert.Equal(9, PropTable.Get(1)!.maxNum);

            TableImporter.RefreshTableData("Tables/Json");
            Assert.Equal(["1"], LevelDataTable.Source.Keys);
        }
        finally
        {
            ContentFiles.ResetRoot();
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("over the cap")]
    [InlineData("pipe")]
    public async Task ATableFileOverItsCapOrAPipeIsABadFileAndLeavesEveryTableAsItWas(string damage)
    {
        var root = Directory.CreateTempSubdirectory("zov-tables-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Tables/Json"));
            // A good file beside the bad one: if tables were published one by one, its row "2"
            // could replace the loaded row "1".
            File.WriteAllText(Path.Combine(root, "Tables/Json/Prop.json"), """{"2":{"ID":2}}""");
            var bad = Path.Combine(root, "Tables/Json/LevelData.json");
            ContentCheckTests.Damage(bad, damage, Zov.Engine.BoundedFile.TextBytes);
            ContentFiles.Root = root;
            Load(("LevelData", """{"1":{"ID":1}}"""), ("Prop", """{"1":{"ID":1}}"""));
            var (levels, props) = (LevelDataTable.Source, PropTable.Source);

            // Opening a pipe that has no writer can block for good, so the synchronous load runs
            // on another thread under a time limit.
            var e = await Assert.ThrowsAsync<TableLoadException>(() => Task.Run(() => TableImporter.RefreshTableData("Tables/Json")).WaitAsync(TimeSpan.FromSeconds(20)));
            Assert.Equal("LevelData", e.FileName);
            Assert.Contains(damage == "pipe" ? "is not a plain file" : $"more than its cap of {Zov.Engine.BoundedFile.TextBytes}", e.Message);
            Assert.Same(levels, LevelDataTable.Source);
            Assert.Same(props, PropTable.Source);
        }
        finally
        {
            ContentFiles.ResetRoot();
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Each case gives the bad text, then the row and member the error must name. A wrong value
    /// type names both, a fault in the row itself (a repeated key, a trailing comma) only the row,
    /// and a fault outside the rows neither.
    /// </summary>
    [Theory]
    [InlineData("""{"101":{"ID":101,"goal":"ten"}}""", "101", "goal")]
    [InlineData("""{"101":{"ID":101,"comicPath":null}}""", "101", "comicPath")]
    [InlineData("""{"101":{"ID":101,"comicTuorial":1}}""", "101", "comicTuorial")]
    [InlineData("""{"101":[1,2]}""", "101", null)]
    [InlineData("""{"101":{"ID":101},"101":{"ID":101}}""", "101", null)]
    [InlineData("""[{"ID":101}]""", null, null)]
    [InlineData("""{"101":{"ID":101,}""", "101", null)]
    [InlineData("""{"101":{"ID":101}} x""", null, null)]
    [InlineData("", null, null)]
    public void BadFileIsReportedAndLeavesEveryTableAsItWas(string badJson, string? row, string? member)
    {
        Load(("LevelData", """{"1":{"ID":1}}"""), ("Prop", """{"1":{"ID":1}}"""));
        var levels = LevelDataTable.Source;
        var props = PropTable.Source;

        // The valid Prop comes first, so this fails if a table is published before the later files
        // have parsed.
        var e = Assert.Throws<TableLoadException>(() =>
            Load(("Prop", """{"2":{"ID":2}}"""), ("LevelData", badJson)));

        Assert.Equal("LevelData", e.FileName);
        Assert.Equal(row, e.RowKey);
        Assert.Equal(member, e.Member);
        Assert.StartsWith("Table file \"LevelData\"", e.Message);
        if (member != null)
            Assert.Contains($"member \"{member}\"", e.Message);
        Assert.Same(levels, LevelDataTable.Source);
        Assert.Same(props, PropTable.Source);
    }

    [Fact]
    public void InitDataOfOneTableLeavesRowsOnFailure()
    {
        // Rows belong to the table class, not the instance: one object loads them, another fails
        // to, and the static Get still reads 10.
        new LevelTable().InitData("""{"1":{"Level":1,"NeedExp":10}}""");
        Assert.Throws<TableLoadException>(() => new LevelTable().InitData("""{"1":{"Level":"x"}}"""));
        Assert.Equal(10, LevelTable.Get(1)!.NeedExp);
    }

    /// <summary>
    /// Covers a direct climb, an absolute path, and a climb hidden behind a valid folder:
    /// "Tables/../../outside" goes down one level and up two.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Tables/../../outside")]
    [InlineData("/etc")]
    public void FolderOutsideTheContentFolderIsRefused(string path) =>
        Assert.Throws<ArgumentException>(() => TableImporter.RefreshTableData(path));
}
