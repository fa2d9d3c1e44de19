/*
 * Checks the Utilities helpers that combine config tables with saved progress, such as owned
 * upgrades, prices, stars and cleared levels, along with tips and scene labels. The constructor
 * loads one small set of tables and makes restaurant 101 current; tests then add records or
 * balances to the save and compare results. Expected values depend on row order and on the digits
 * of the ids, so changing one row can affect several tests. Two tests reload a table midway to
 * reach the case where no row fits.
 */
namespace Zov.Game.Tests.Save;

public sealed class UtilitiesProgressTests : SaveFixture
{
    public UtilitiesProgressTests()
    {
        // In upgrade ids the last digit is the level and the one before it the starting level. So
        // 100111 and 200122 are starting rows, while 100112 and 200123 are later levels of the
        // same things. A recipe of "0" means no ingredients.
        LoadTables(new[]
        {
            ("LevelData", """{"101":{"ID":101},"102":{"ID":102},"103":{"ID":103},"104":{"ID":104}}"""),
            ("WorldMap", """{"101":{"ID":101,"name":"_(\"Burger Bar\")","totalStars":12},"102":{"ID":102,"name":"Noodles","totalStars":0}}"""),
            ("MakeData", """
                {"1001":{"ID":1001,"recipe":"0"},"1002":{"ID":1002,"recipe":"0"},"1003":{"ID":1003,"recipe":"0"},
                 "2001":{"ID":2001,"recipe":"1001|1002#1003"},"2002":{"ID":2002,"recipe":"0"},"2003":{"ID":2003,"recipe":"1003|4444"}}
                """),
            ("UpgradeData", """
                {"100111":{"ID":100111,"sellPrice":5,"goldCost":100,"connectPropID":"1001|1002"},
                 "100112":{"ID":100112,"sellPrice":8,"goldCost":300,"diamCost":4,"connectPropID":"1001|1002"},
                 "100113":{"ID":100113,"sellPrice":12,"connectPropID":"1001|1002"},
                 "200122":{"ID":200122,"sellPrice":70,"connectPropID":"1003|2002"},
                 "200123":{"ID":200123,"sellPrice":90,"connectPropID":"1003|2002"},
                 "200222":{"ID":200222,"sellPrice":30,"connectPropID":"1003|2002"},
                 "500111":{"ID":500111,"extraTip":1,"connectPropID":"0"},
                 "500112":{"ID":500112,"extraTip":3,"connectPropID":"0"}}
                """),
        });
        GameDirector.Instance!.CurrentWorldMapId = 101;
    }

    /// <summary>
    /// Puts the record straight into the save, without a purchase or a price check.
    /// </summary>
    void Upgrade(int world, int id) => Storage.upgradeStates.Value.Add(new GameStorage.UpgradeSaveData { worldMapId = world, upgradeId = id });

    /// <summary>
    /// The combo is restaurant id times 1000 plus level id: 101103 is level 103 of restaurant 101.
    /// </summary>
    void Stars(int combo, int stars) =>
        Storage.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = combo, starState = stars });

    [Fact]
    public void AThingBelongsToTheSavedUpgradeOfThisRestaurantElseToItsStartingRow()
    {
        Assert.Equal(100111, Utilities.GetContainSaveUpgradeIdByMakeDataId(1002));
        // Two starting rows hold 1003: the earlier one wins.
        Assert.Equal(200122, Utilities.GetContainSaveUpgradeIdByMakeDataId(1003));
        // A record of restaurant 102 changes nothing while 101 is current.
        Upgrade(102, 100113);
        Assert.Equal(100111, Utilities.GetContainSaveUpgradeIdByMakeDataId(1002));
        Upgrade(101, 100112);
        Assert.Equal(100112, Utilities.GetContainSaveUpgradeIdByMakeDataId(1002));
        // No row's connectPropID lists 4444, which gives -1.
        Assert.Equal(-1, Utilities.GetContainSaveUpgradeIdByMakeDataId(4444));
    }

    [Fact]
    public void APriceAddsTheIngredientsUpgradesOrIsTheDishsOwn()
    {
        // 1001 and 1002 sell at 5 (row 100111), 1003 at 70 (row 200122, the earliest starting row holding it).
        Assert.Equal(5 + 5 + 70, Utilities.GetFoodPriceByIngredient(2001, false));
        // 2002 has no ingredients, so its own row 200122 sets the price, ahead of the later
        // starting row 200222 at 30.
        Assert.Equal(70, Utilities.GetFoodPriceByIngredient(2002, false));
        // Of this recipe's two ingredients, 4444 belongs to no upgrade and adds nothing: 70 + 0.
        Assert.Equal(70, Utilities.GetFoodPriceByIngredient(2003, false));
        Assert.Equal(5, Utilities.GetFoodPriceByIngredient(1001, false));
        // The saved row 100113 sells at 12 and holds both 1001 and 1002, so both ingredients rise
        // from 5 to 12.
        Upgrade(101, 100113);
        Assert.Equal(12 + 12 + 70, Utilities.GetFoodPriceByIngredient(2001, false));
    }

    [Fact]
    public void TheWalkVisitsEachThingAtItsStartingLevelWithItsSavedId()
    {
        Upgrade(101, 100113);
        Upgrade(102, 200123);
        var seen = new List<(int, int?)>();
        // Returning false lets the walk go on. 200122 comes with null because the saved 200123
        // belongs to restaurant 102.
        Utilities.ForEachUpgradeTableEachCateMinLv(101, true, (row, saved) => { seen.Add((row.ID, saved)); return false; });
        Assert.Equal(new (int, int?)[] { (100111, 100113), (200122, null), (200222, null), (500111, null) }, seen);

        seen.Clear();
        // Returning true ends the walk at the first row, whose saved id is null since 100113 was
        // saved for 101.
        Utilities.ForEachUpgradeTableEachCateMinLv(102, false, (row, saved) => { seen.Add((row.ID, saved)); return true; });
        Assert.Equal(new (int, int?)[] { (100111, null) }, seen);
    }

    [Fact]
    public void TheRenovationIdIsTheSavedOneElseTheFirstRowElseTheLargestInt()
    {
        Assert.Equal(500111, Utilities.GetContainSaveDataCurrentWorldMapRenovationId(101));
        Upgrade(101, 500112);
        Assert.Equal(500112, Utilities.GetContainSaveDataCurrentWorldMapRenovationId(101));
        // The new table has no renovation row and 102 has no saved one, so nothing is left to
        // return but int.MaxValue.
        LoadTables(new[] { ("UpgradeData", """{"100111":{"ID":100111,"connectPropID":"0"}}""") });
        Assert.Equal(int.MaxValue, Utilities.GetContainSaveDataCurrentWorldMapRenovationId(102));
    }

    [Fact]
    public void StarProgressSumsTheRestaurantsLevelRecords()
    {
        Stars(101101, 3);
        Stars(101103, 2);
        // This star belongs to restaurant 102 and must stay out of 101's sum of 3 + 2.
        Stars(102101, 1);
        Utilities.GetAreaMapStarProgress(101, out float current, out float total);
        Assert.Equal((5f, 12f), (current, total));
        Assert.Equal(5f / 12f, Utilities.GetAreaMapStarProgress01(101));
        // Restaurant 102 has a star but a total of 0; the share must be 0, not the result of a
        // division by zero.
        Assert.Equal(0f, Utilities.GetAreaMapStarProgress01(102));
    }

    [Fact]
    public void ClearedLevelsAreFoundInTableOrder()
    {
        // With nothing cleared the index is -1 and the id 0, whereas GetLevelDataClearedMaxId
        // falls back to the first level.
        Assert.Equal(-1, Utilities.GetLevelDataTableClearedMaxLvIndex(101, out int none));
        Assert.Equal(0, none);
        Assert.Equal(101, Utilities.GetLevelDataClearedMaxId(101));

        Stars(101101, 3);
        // Level 102 is skipped on purpose: the index is the zero-based place of the last cleared
        // row, 2, not the number of cleared levels.
        Stars(101103, 1);
        Stars(102104, 1);
        Assert.Equal(2, Utilities.GetLevelDataTableClearedMaxLvIndex(101, out int levelId));
        Assert.Equal(103, levelId);
        Assert.Equal(103, Utilities.GetLevelDataClearedMaxId(101));
        Assert.Equal(104, Utilities.GetLevelDataClearedMaxId(102));

        // With no levels in the table there is no first level to fall back to, so the id is 0.
        LoadTables(new[] { ("LevelData", "{}") });
        Assert.Equal(0, Utilities.GetLevelDataClearedMaxId(101));
    }

    /// <summary>
    /// A price met exactly is enough. Row 100111 has no diamond cost, so 0 diamonds will do; 100112
    /// needs 4, and 5000 gold does not make up for having 3.
    /// </summary>
    [Theory]
    [InlineData(100111, 100, 0, true)]
    [InlineData(100111, 99, 0, false)]
    [InlineData(100112, 300, 4, true)]
    [InlineData(100112, 5000, 3, false)]
    public void AnUpgradeIsAffordableWithBothPrices(int id, int gold, int diamonds, bool expected)
    {
        Storage.goldCoin.SlientSetValue(gold);
        Storage.diamond.SlientSetValue(diamonds);
        Assert.Equal(expected, Utilities.CanEnoughBuyThisUpgradeItem(id));
    }

    /// <summary>
    /// The bonus is added to the rate, not to the tip: 250 at 10 + 5 percent is 37.5, and 33 at 13
    /// percent is 4.29.
    /// </summary>
    [Theory]
    [InlineData(250f, 5, 37.5f)]
    [InlineData(250f, 0, 25f)]
    [InlineData(33f, 3, 4.29f)]
    [InlineData(0f, 5, 0f)]
    public void TipsAreTenPercentPlusTheRenovationBonus(float price, int bonus, float expected) =>
        Assert.Equal(expected, Utilities.CalcTips(price, bonus), 0.0001f);

    /// <summary>
    /// Level id 0 leaves out the suffix. With restaurant id 0 the display text is used, or no_start
    /// when that is empty.
    /// </summary>
    [Theory]
    [InlineData(101, 103, "", "Burger Bar_3")]
    [InlineData(101, 0, "", "Burger Bar")]
    [InlineData(0, 0, "", "no_start")]
    [InlineData(0, 0, "main_menu", "main_menu")]
    public void SceneLabels(int world, int level, string display, string expected) =>
        Assert.Equal(expected, Utilities.GetLooksGoodSceneName(world, level, display));

    [Fact]
    public void SceneLabelsTakeTheDirectorsIdsWhenNoneAreGiven()
    {
        // Level 112 is not in the table, so the 12 comes from the id itself and not from a row's
        // position.
        GameDirector.Instance!.CurrentLevelDataId = 112;
        Assert.Equal("Burger Bar_12", Utilities.GetLooksGoodSceneName(null, null, ""));
    }
}
