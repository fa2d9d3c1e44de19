/*
 * Checks how recipe strings become path-to-dish pairs and how ingredient items and customer rows
 * read such data. The path tests call AddRecipePaths with a caller-owned list, while the edge test
 * builds its pairs by hand, so Initialize is checked apart from the unfolding.
 */
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

public class RecipeTableSetTests : GameTest
{
    /// <summary>
    /// The bool result is dropped here, so a refused recipe would show only as an empty list.
    /// </summary>
    private static List<KeyValuePair<string, int>> Paths(string recipe, int dish = 3005)
    {
        var pairs = new List<KeyValuePair<string, int>>();
        CookingOptimizedTableSet.AddRecipePaths(recipe, dish, pairs);
        return pairs;
    }

    [Fact]
    public void LastElementAlternativesUnfoldIntoEveryOrderingInLexicographicOrder()
    {
        var paths = Paths("2001|2002#2003#2004").Select(p => p.Key).ToArray();
        Assert.Equal(
            ["2001|2002|2003|2004", "2001|2002|2004|2003", "2001|2003|2002|2004", "2001|2003|2004|2002", "2001|2004|2002|2003", "2001|2004|2003|2002"],
            paths);
    }

    /// <summary>
    /// The count is the factorial of the alternatives: five give 5 x 4 x 3 x 2 x 1 = 120 orderings.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 120)]
    [InlineData(6, 720)]
    [InlineData(7, 5040)]
    public void RecipesWithManyAlternativesStayMakeable(int alternatives, int edges)
    {
        var recipe = "2001|" + string.Join("#", Enumerable.Range(0, alternatives).Select(i => (2100 + i).ToString()));
        Assert.Equal(edges, Paths(recipe).Count);
    }

    [Fact]
    public void ARecipeBeyondTheLimitIsReportedAndGetsNoEdge()
    {
        var recipe = "2001|" + string.Join("#", Enumerable.Range(0, 8).Select(i => (2100 + i).ToString()));
        var pairs = new List<KeyValuePair<string, int>>();
        Assert.False(CookingOptimizedTableSet.AddRecipePaths(recipe, 3009, pairs));
        Assert.Empty(pairs);
    }

    [Fact]
    public void EdgesMapToTheDishOfTheirPrefixOrToTheFirstItem()
    {
        // The last id of a path is the needed food. The rest is looked up as a key: "2001|2003"
        // gives 3001, while the single id "2001" has no pair and stands for itself.
        var pairs = new List<KeyValuePair<string, int>> { new("2001|2003", 3001), new("2001|2003|2005", 3002), new("2007|2008", 3010) };
        var burger = new GameplayZovIngredientItem();
        burger.Initialize(3001, "2001|2003", pairs);
        Assert.Equal(2003, burger.NeedFoodId);
        Assert.Equal(2001, burger.SceneMappingId);
        var cheese = new GameplayZovIngredientItem();
        cheese.Initialize(3002, "2001|2003|2005", pairs);
        Assert.Equal(2005, cheese.NeedFoodId);
        Assert.Equal(3001, cheese.SceneMappingId);
        var orphan = new GameplayZovIngredientItem();
        // The prefix "2009|2010" has no pair and is more than one item, so the mapping stays 0.
        orphan.Initialize(3011, "2009|2010|2011", pairs);
        Assert.Equal(0, orphan.SceneMappingId);
    }

    [Fact]
    public void ZeroCellsGiveEmptyLists()
    {
        var row = new OptimizeCustomerData(new CustomerDataTableData { ID = 7, customerAvatar = "0", customerNeed1Menu = "", customerNeed2Menu = "3001|3003" });
        Assert.Empty(row.customerAvatar);
        Assert.Empty(row.customerNeed1Menu);
        Assert.Equal([3001, 3003], row.customerNeed2Menu);
    }
}
