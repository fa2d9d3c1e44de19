/*
 * Checks Utilities rules that work without saved progress: id arithmetic, star goals, weighted
 * picks, table cell parsing, text clean-up and small calculations. Tests that look up rows load
 * their own tables through Load; the rest pass their input directly. The weighted picks get their
 * roll from a delegate, so a case can place it exactly on the edge of a band.
 */
namespace Zov.Game.Tests.Save;

public sealed class UtilitiesRulesTests : GameTest
{
    /// <summary>
    /// Tables are static, so rows loaded by another test are cleared before each case.
    /// </summary>
    public UtilitiesRulesTests() => TableImporter.ClearAll();

    static void Load(params (string Name, string Json)[] files) =>
        TableImporter.RefreshTableData(files.Select(f => f.Name).ToArray(), files.Select(f => f.Json).ToArray());

    [Fact]
    public void ComboIdsPackAndUnpack()
    {
        // 101 * 1000 + 5 = 101005: the last three digits are the level and the rest is the
        // restaurant.
        Assert.Equal(101005, Utilities.PackWorldMapComboStorageId(101, 5));
        Assert.Equal((101, 5), Utilities.UnpackWorldmapComboStorageId(101005));
    }

    [Theory]
    // id, category, main id, starting level, id at starting level, id at level 3
    [InlineData(200113, 2, 20011, 1, 200111, 200113)]
    [InlineData(100122, 1, 10012, 2, 100122, 100123)]
    [InlineData(500131, 5, 50013, 3, 500133, 500133)]
    public void UpgradeIdDigits(int id, int category, int mainId, int startLv, int minId, int maxId)
    {
        // The id is read by its digits. In 100122 the first digit, 1, is the category, dropping
        // the last digit gives main id 10012, and the fifth digit, 2, is the starting level. The
        // lowest id is therefore 100122 and the highest 100123.
        Assert.Equal(category, Utilities.GetInvBaseTypeId(id));
        Assert.Equal(category == 5, Utilities.IsUpgradeFurnitureId(id));
        Assert.Equal(mainId, Utilities.GetMainIdByUpgradeId(id));
        Assert.Equal(startLv, Utilities.GetLvByInitUpgradeId(id));
        Assert.Equal(startLv, Utilities.GetLvByInitInvBaseId(id));
        Assert.Equal(minId, Utilities.GetMinLvIdByUpgradeId(id));
        Assert.Equal(minId, Utilities.GetMinLvIdInvBaseId(id));
        Assert.Equal(maxId, Utilities.GetMaxLvIdByUpgradeId(id));
    }

    /// <summary>
    /// A goal is reached when revenue equals it. Progress is revenue over the third goal, held
    /// between 0 and 1: 299 / 300 gives 0.99667 with two stars.
    /// </summary>
    [Theory]
    [InlineData(299, 100, 200, 300, 2, 0.99667f)]
    [InlineData(300, 100, 200, 300, 3, 1f)]
    [InlineData(450, 100, 200, 300, 3, 1f)]
    [InlineData(0, 100, 200, 300, 0, 0f)]
    [InlineData(-20, 100, 200, 300, 0, 0f)]
    [InlineData(100, 100, 200, 300, 1, 0.33333f)]
    [InlineData(199, 100, 200, 300, 1, 0.66333f)]
    [InlineData(0, 0, 0, 0, 3, 1f)]
    public void StarsFollowTheThreeGoals(int revenue, int g1, int g2, int g3, int stars, float progress)
    {
        var row = new LevelDataTableData { ID = 101, star1Goal = g1, star2Goal = g2, star3Goal = g3 };
        Assert.Equal(stars, Utilities.CalcStar(revenue, row, out float p));
        Assert.Equal(progress, p, 0.0001f);
        // Goals of zero would make the division 0 / 0; that case must give full progress instead.
        Assert.False(float.IsNaN(p));
    }

    [Fact]
    public void StarsByIdLookUpTheLevelAndAMissingLevelIsAnError()
    {
        Load(("LevelData", """{"101":{"ID":101,"star1Goal":10,"star2Goal":20,"star3Goal":30}}"""));
        Assert.Equal(2, Utilities.CalcStar(25, 101, out _));
        // The message has to name the missing id, so a bad level reference can be traced.
        var e = Assert.Throws<KeyNotFoundException>(() => Utilities.CalcStar(25, 999, out _));
        Assert.Contains("999", e.Message);
    }

    /// <summary>
    /// Positions count from 1, so 103 in the third row is 3. An id not in the table gives 4, the
    /// number of rows.
    /// </summary>
    [Theory]
    [InlineData(103, 3)]
    [InlineData(101, 1)]
    [InlineData(777, 4)]
    public void CurrentLevelIsThePositionInTableOrder(int levelId, int expected)
    {
        Load(("LevelData", """{"101":{"ID":101},"102":{"ID":102},"103":{"ID":103},"105":{"ID":105}}"""));
        Assert.Equal(expected, Utilities.CalcCurrentLevel(levelId));
    }

    /// <summary>
    /// A band includes its lower edge but not its upper one: weights 3 and 2 cover rolls 0 to 2 and
    /// 3 to 4. A zero weight has an empty band and is passed over.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5 }, 0, 1)]
    [InlineData(new[] { 0, 5 }, 4, 1)]
    [InlineData(new[] { 3, 2 }, 2, 0)]
    [InlineData(new[] { 3, 2 }, 3, 1)]
    [InlineData(new[] { 3, 0, 2 }, 3, 2)]
    public void IntegerWeightedPickTakesTheBandOfTheRoll(int[] weights, int roll, int expected) =>
        Assert.Equal(expected, Utilities.WeightRandomInt(weights, (_, _) => roll));

    /// <summary>
    /// Here the upper edge belongs to the band, so roll 1 still picks index 0 and roll 2, the full
    /// total, picks index 1. A zero weight is skipped even at roll 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, 1f, 0)]
    [InlineData(new[] { 1f, 1f }, 1.5f, 1)]
    [InlineData(new[] { 1f, 1f }, 0f, 0)]
    [InlineData(new[] { 0f, 2f }, 0f, 1)]
    [InlineData(new[] { 1f, 1f }, 2f, 1)]
    public void FloatWeightedPickTakesTheBandOfTheRoll(float[] weights, float roll, int expected) =>
        Assert.Equal(expected, Utilities.WeightRandom(weights, (_, _) => roll));

    [Fact]
    public void WeightedPickOutsideEveryBandIsAnError()
    {
        // The roll equals the total of 2, just past the last integer band; the float pick accepts
        // its total, so it gets 5 against a total of 1.
        Assert.Throws<InvalidOperationException>(() => Utilities.WeightRandomInt(new[] { 1, 1 }, (_, t) => t));
        Assert.Throws<InvalidOperationException>(() => Utilities.WeightRandom(new[] { 1f }, (_, _) => 5f));
    }

    /// <summary>
    /// "#" separates groups and "|" the numbers within one, so "1|2#3" gives 1,2 and 3. A lone "0"
    /// means no groups. The flat version returns the same numbers in the same order.
    /// </summary>
    [Theory]
    [InlineData("0", "")]
    [InlineData("7", "7")]
    [InlineData("1|2#3", "1,2;3")]
    [InlineData("4#5|6|7", "4;5,6,7")]
    public void CellsSplitIntoGroupsOfIntegers(string cell, string expected)
    {
        var groups = Utilities.SplitTableStringArray(cell);
        Assert.Equal(expected, string.Join(";", groups.Select(g => string.Join(",", g))));
        Assert.Equal(expected.Replace(';', ','), string.Join(",", Utilities.SplitTableStringArrayToDim1(cell)));
    }

    /// <summary>
    /// An empty cell is not the same as "0": it is a format error, as is one bad number among good
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1|x")]
    public void CellsWithoutIntegersFailToParse(string cell)
    {
        Assert.Throws<FormatException>(() => Utilities.SplitTableStringArray(cell));
        Assert.Throws<FormatException>(() => Utilities.SplitTableStringArrayToDim1(cell));
    }

    /// <summary>
    /// The backslash and n inside the wrapper are two characters in the input and become a real
    /// line break. Text without the complete wrapper comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("_(\"Burger Bar\")", "Burger Bar")]
    [InlineData("_(\"Line one\\nLine two\")", "Line one\nLine two")]
    [InlineData("_(\"\")", "")]
    [InlineData("Plain", "Plain")]
    [InlineData("_(\"unclosed", "_(\"unclosed")]
    [InlineData("", "")]
    public void LocalizationWrapperIsStripped(string text, string expected) =>
        Assert.Equal(expected, Utilities.GetCleanStrWithoutLocalizationFormat(text));

    /// <summary>
    /// Ids without a label give an empty string and no exception.
    /// </summary>
    [Theory]
    [InlineData(1001, "AutoDeliver")]
    [InlineData(1003, "MagicPanCustomer")]
    [InlineData(1005, "Pudding")]
    [InlineData(1006, "")]
    [InlineData(0, "")]
    public void InventoryLabels(int id, string label) => Assert.Equal(label, Utilities.GetLooksGoodInventoryNameById(id));

    /// <summary>
    /// 190 - 360 = -170 and 540 - 360 = 180, while 180 itself is left alone.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(540f, 180f)]
    public void AngleCorrectionTakesOneStep(float value, float expected) => Assert.Equal(expected, Utilities.AngleCorrection(value));

    [Fact]
    public void SmallHelpers()
    {
        Assert.Equal("<color=#ff3333>120</color>", Utilities.WrapNotEnoughText(120));
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 3f), Utilities.StringToVector3("(1.5, -2, 3)"));
        // The points are 5 apart (sides 3 and 4), and 5 / 2 = 2.5.
        Assert.Equal(2.5f, Utilities.CalcTimeBySpeed(2f, new(0, 0, 0), new(3, 4, 0)));
    }

    [Fact]
    public void SceneNameOfAHotReloadRestaurantIsTheDynamicScene()
    {
        Load(("WorldMap", """{"101":{"ID":101,"sceneName":"Restaurant101"},"102":{"ID":102,"isHotReload":true,"sceneName":"X"}}"""));
        Assert.Equal("Restaurant101", Utilities.GetLoadSceneName(101));
        // The hot reload flag wins over the row's own scene name.
        Assert.Equal("DynamicScene", Utilities.GetLoadSceneName(102));
    }
}
