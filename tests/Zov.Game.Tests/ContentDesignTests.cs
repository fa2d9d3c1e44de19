/*
 * Holds the shipped tables to the game's balance rules, so a change of numbers that breaks the
 * difficulty curve or the opening level's economy fails here. Each test builds its own TableSet
 * through Restaurant, which reads the repository's content, and then compares rows or recomputes a
 * level's income from customers and prices.
 */
using Zov.Game.Core;

namespace Zov.Game.Tests;

/// <summary>What the shipped restaurants promise: a gentle opening restaurant that grows harder.</summary>
public sealed class ContentDesignTests : GameTest
{
    /// <summary>
    /// Loads the common tables and then one restaurant's folder into the same set, so WorldMap can
    /// be read whichever restaurant is asked for.
    /// </summary>
    private static TableSet Restaurant(string folder)
    {
        var root = ContentCheckTests.RepoContent();
        var set = new TableSet();
        set.LoadFolder("Tables/Json", ContentFiles.ReadTextFolder(root, "Tables/Json"));
        set.LoadFolder(folder, ContentFiles.ReadTextFolder(root, folder));
        return set;
    }

    [Theory]
    [InlineData("Restaurants/101", 10)]
    [InlineData("StageSources/102/tables", 5)]
    public void LevelsGrowHarder(string folder, int minLevels)
    {
        var levels = Restaurant(folder).LevelData.Values.ToList();
        Assert.True(levels.Count >= minLevels);
        // Compares each level with the one listed before it, so the table's row order counts as
        // the playing order.
        for (var i = 1; i < levels.Count; i++)
        {
            // Customer numbers and goals must rise at each level, while the gaps below may stay
            // equal but not grow.
            Assert.True(levels[i].customerNum > levels[i - 1].customerNum, $"level {levels[i].ID}: more customers");
            Assert.True(levels[i].customerMaxGap <= levels[i - 1].customerMaxGap && levels[i].customerMinGap <= levels[i - 1].customerMinGap, $"level {levels[i].ID}: gaps shrink");
            Assert.True(levels[i].goal > levels[i - 1].goal && levels[i].star3Goal > levels[i - 1].star3Goal, $"level {levels[i].ID}: goals rise");
        }
    }

    [Fact]
    public void OpeningLevelGivesThreeStarsForServingEveryOrderAtStartingPrices()
    {
        var set = Restaurant("Restaurants/101");
        var level = set.LevelData["101"];
        var orders = set.CustomerData["101"];
        Assert.Equal("3001", orders.customerNeed1Menu);
        // With no second menu, each customer is worth one burger, which the sum below relies on.
        Assert.Equal("0", orders.customerNeed2Menu);
        // a burger is a bun and a cooked patty at their first-level sell prices
        var bun = set.UpgradeData["201111"].sellPrice;
        var patty = set.UpgradeData["201211"].sellPrice;
        Assert.Equal("2001|2003", set.MakeData["3001"].recipe);
        var allServed = level.customerNum * (bun + patty);
        // With 10 customers and a burger at 10, allServed is 100 and the third star must lie in 91
        // to 100. Nine burgers earn 90, so one lost order costs the star, while the plain goal may
        // be at most 50.
        Assert.InRange(level.star3Goal, allServed - (bun + patty) + 1, allServed);
        Assert.True(level.goal <= allServed / 2);
    }

    [Fact]
    public void OpeningRestaurantIsFreeAndTheSecondCostsGoldAndStars()
    {
        var map = Restaurant("Restaurants/101").WorldMap;
        Assert.False(map["101"].isHotReload);
        Assert.Equal((0, 0, 0), (map["101"].gold, map["101"].star, map["101"].diamond));
        Assert.True(map["102"].isHotReload);
        Assert.True(map["102"].gold > 0 && map["102"].star > 0);
    }

    [Fact]
    public void OpeningKitchenServesADrinkAndADishOfThreeIngredients()
    {
        var make = Restaurant("Restaurants/101").MakeData.Values.ToList();
        var dishes = make.Where(m => m.type == 3 && m.isSell).ToList();
        Assert.True(dishes.Count >= 4);
        // Ingredients may be separated by either sign; "2001|2003" would count as two.
        Assert.Contains(dishes, d => d.recipe.Split('|', '#').Length == 3);
        Assert.Contains(dishes, d => d.ID == 3003 && (d.recipe == "0" || d.recipe.Length == 0));
        Assert.Contains(make, m => m.type == 4);
    }
}
