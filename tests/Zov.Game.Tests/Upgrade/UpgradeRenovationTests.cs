/*
 * Checks the renovation tab of the upgrade screen, then how the screen copes with an upgrade table
 * that lacks rows. A test puts its table rows, money, progress or saved level in place before the
 * panel opens, because the assertions read widgets that were filled from that state. They then
 * compare the widgets with the save data and, for faulty tables, with the log. Upgrade ids run in
 * levels by their last digit, so 501011 is followed by 501012, and the fault tests remove one
 * neighbour of such a chain. Where a button is hidden, its handler is called directly to prove
 * that no money is spent.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Menus;

namespace Zov.Game.Tests.Upgrade;

/// <summary>The renovation page: bonuses now and next, the two requirements and the price.</summary>
public class UpgradeRenovationTests : UpgradeTestBase
{
    /// <summary>
    /// Adds to the restaurant's served totals. On a fresh save the amounts added are also the
    /// totals, which lets the tests compare them directly with what the page shows.
    /// </summary>
    private static void Progress(int stars, int customers)
    {
        GameBusinessDirector.Instance.GainWorldMapDataServeStarCount(kWorldMap, stars);
        GameBusinessDirector.Instance.GainWorldMapDataServeCustomerCount(kWorldMap, customers);
    }

    /// <summary>
    /// Opens on the default tab first and then switches. Both steps wait for the list to settle, so
    /// the returned panel can be read at once.
    /// </summary>
    private UpgradePanel OpenRenovation()
    {
        var panel = Open();
        SelectTab(panel, UpgradePanel.kTabRenovation);
        return panel;
    }

    // Relative luminance and contrast ratio as the web's accessibility guide defines them.
    private static double Luminance(double r, double g, double b)
    {
        // Takes a channel from 0 to 1 and undoes its gamma curve, since luminance is a weighted
        // sum of linear light. A channel of 0.5 becomes ((0.5 + 0.055) / 1.055)^2.4, about 0.21.
        static double Channel(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);
    }

    /// <summary>
    /// The lighter value goes on top whichever way round the arguments come, so the ratio runs from
    /// 1 for equal luminances to 21 for white on black (1.05 / 0.05).
    /// </summary>
    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    [Fact]
    public void AMetRequirementsCountReadsClearlyOnItsFullBar()
    {
        // The second row keeps 501011 from being the last level, where the page would show no
        // requirements. The progress set below, 30 stars and 40 customers, exceeds the 9 and 30
        // asked.
        UseUpgradeRows("""
            {"501011":{"ID":501011,"name":"Decor","goldCost":1500,"requestStars":9,"requestCustomers":30,"connectPropID":"0"},
             "501012":{"ID":501012,"name":"Decor","goldCost":4000,"connectPropID":"0"}}
            """);
        Progress(30, 40);
        var r = OpenRenovation().renovationSettings;
        foreach (var (text, fill) in new[] { (r.essentialConditionStarText!, r.essentialConditionStarSliderImage!), (r.essentialConditionCustomerText!, r.essentialConditionCustomerSliderImage!) })
        {
            Assert.Equal(1f, fill.fillAmount);
            // A colour tag would override the text's own colour, and the ink measured below would
            // not be the one drawn.
            Assert.DoesNotContain("<color", text.text, StringComparison.Ordinal);
            // The bar's mean drawn colour, tinted by the image.
            var sprite = fill.sprite!;
            // Pixels come row by row for the whole texture, hence the index y * w + x, while the
            // sprite may cover just a part of it.
            var px = sprite.texture.GetPixels32();
            var w = sprite.texture.width;
            double sr = 0, sg = 0, sb = 0, n = 0;
            // Stays inside the sprite's rectangle and skips pixels with alpha under 200, so
            // transparent corners and soft edges don't distort the mean.
            for (var y = (int)sprite.rect.y; y < (int)(sprite.rect.y + sprite.rect.height); y++)
                for (var x = (int)sprite.rect.x; x < (int)(sprite.rect.x + sprite.rect.width); x++)
                    if (px[y * w + x].a >= 200)
                    {
                        sr += px[y * w + x].r;
                        sg += px[y * w + x].g;
                        sb += px[y * w + x].b;
                        n++;
                    }
            // With no opaque pixel the means would be 0 / 0, which is NaN, and the test would fail
            // further down as if the contrast were too low.
            Assert.True(n > 0);
            // Turns the byte mean into 0 to 1 and applies the tint by multiplying: a mean of 204
            // under a tint of 0.5 gives 0.4.
            var bar = Luminance(sr / n / 255 * fill.color.r, sg / n / 255 * fill.color.g, sb / n / 255 * fill.color.b);
            var ink = Luminance(text.color.r, text.color.g, text.color.b);
            Assert.True(Contrast(bar, ink) >= 4.5, $"{text.text}: contrast {Contrast(bar, ink):0.00}");
        }
    }

    /// <summary>
    /// The first case meets the four limits exactly, which shows that they are inclusive. Each
    /// other case is one short in a single value, so a failure points at the check that broke.
    /// </summary>
    [Theory]
    // gold, diamonds, stars, customers (row 501011 asks 1500 gold, 5 diamonds, 9 stars, 30 customers)
    [InlineData(1500, 5, 9, 30, true)]
    [InlineData(1499, 5, 9, 30, false)]
    [InlineData(1500, 4, 9, 30, false)]
    [InlineData(1500, 5, 8, 30, false)]
    [InlineData(1500, 5, 9, 29, false)]
    public void RenovatingNeedsGoldDiamondsStarsAndCustomers(int gold, int diamonds, int stars, int customers, bool canBuy)
    {
        // Three levels are needed: buying moves from 501011 to 501012, and the page must then
        // still have 501013 to compare with.
        UseUpgradeRows("""
            {"501011":{"ID":501011,"name":"Decor","goldCost":1500,"diamCost":5,"requestStars":9,"requestCustomers":30,"connectPropID":"0"},
             "501012":{"ID":501012,"name":"Decor","goldCost":4000,"addWaitTime":3,"extraCustomers":1,"extraTip":5,"requestStars":24,"requestCustomers":120,"connectPropID":"0"},
             "501013":{"ID":501013,"name":"Decor","addWaitTime":5,"extraCustomers":2,"extraTip":10,"connectPropID":"0"}}
            """);
        SetMoney(gold, diamonds);
        Progress(stars, customers);
        var panel = OpenRenovation();
        var r = panel.renovationSettings;
        Assert.Equal(canBuy, r.upgradeBtn!.interactable);
        // The lack-of-money mark answers to gold and diamonds alone; missing stars or customers
        // turn their own counts red instead.
        Assert.Equal(gold < 1500 || diamonds < 5, Shown(r.lackTokenWidget));
        Assert.Equal(stars < 9, r.essentialConditionStarText!.text.Contains("<color=#ff3333>", StringComparison.Ordinal));
        Assert.Equal(customers < 30, r.essentialConditionCustomerText!.text.Contains("<color=#ff3333>", StringComparison.Ordinal));
        Assert.Contains($"{stars}/9", r.essentialConditionStarText.text, StringComparison.Ordinal);
        // The fill is the share reached, capped at 1: 8 of 9 stars gives 0.889.
        Assert.Equal(Math.Min(1f, stars / 9f), r.essentialConditionStarSliderImage!.fillAmount, 3);
        Assert.Equal(Math.Min(1f, customers / 30f), r.essentialConditionCustomerSliderImage!.fillAmount, 3);
        // The left values are the current row's bonuses, 0 where 501011 has no such field, and the
        // right ones come from 501012.
        Assert.Equal(("0", "1"), (r.extraCustomersFromValueText!.text, r.extraCustomersToValueText!.text));
        Assert.Equal(("0s", "3s"), (r.waitingTimeFromValueText!.text, r.waitingTimeToValueText!.text));
        Assert.Equal(("0%", "5%"), (r.extraTipsFromValueText!.text, r.extraTipsToValueText!.text));

        // The tap is sent in the failing cases too, where the disabled button must leave the saved
        // level and both balances as they were.
        Host.TapOn(panel.renovationSettings.upgradeBtn!);
        var saved = Utilities.GetContainSaveDataCurrentWorldMapRenovationId(kWorldMap);
        Assert.Equal(canBuy ? 501012 : 501011, saved);
        Assert.Equal(canBuy ? gold - 1500 : gold, Storage.goldCoin.Value);
        Assert.Equal(canBuy ? diamonds - 5 : diamonds, Storage.diamond.Value);
        // Stars and customers are requirements only.
        UpgradePanel.GetWorldMapProgress(kWorldMap, out var starsAfter, out var customersAfter);
        Assert.Equal((stars, customers), (starsAfter, customersAfter));
        if (canBuy)
        {
            // The same widgets are read again without reopening the panel, so the purchase itself
            // must have refreshed them from 501012 and 501013.
            Assert.Equal(("1", "2"), (r.extraCustomersFromValueText.text, r.extraCustomersToValueText.text));
            Assert.Contains("/24", r.essentialConditionStarText.text, StringComparison.Ordinal);
            Assert.True(Shown(r.upgradeFxGo));
        }
    }

    [Fact]
    public void ARestaurantWithoutARecordShowsBothRequirementsUnmetInRed()
    {
        // Money is plentiful and no progress is recorded, so the button can be disabled only by
        // the requirements. The limits 9 and 30 come from the restaurant's loaded table.
        SetMoney(100000, 1000);
        var panel = OpenRenovation();
        var r = panel.renovationSettings;
        Assert.Equal(Utilities.WrapNotEnoughText("0/9"), r.essentialConditionStarText!.text);
        Assert.Equal(Utilities.WrapNotEnoughText("0/30"), r.essentialConditionCustomerText!.text);
        Assert.Equal(0f, r.essentialConditionStarSliderImage!.fillAmount);
        Assert.False(r.upgradeBtn!.interactable);
        Assert.Equal("UI/Grey", r.upgradeBtn.targetGraphic!.material!.shader.name);
        Assert.True(Shown(r.leftPanelNoMaxGo));
        Assert.False(Shown(r.leftPanelMaxGo));
    }

    [Fact]
    public void TheLastRenovationLevelShowsItsBonusesOnly()
    {
        // 501013 is the highest renovation level in the loaded table. It must be saved before the
        // panel opens.
        SaveUpgrade(kWorldMap, 501013);
        var panel = OpenRenovation();
        var r = panel.renovationSettings;
        Assert.True(Shown(r.leftPanelMaxGo));
        Assert.True(Shown(r.rightPanelMaxGo));
        Assert.False(Shown(r.rightPanelNoMaxGo));
        Assert.Equal(("2", "5s", "10%"), (r.maxExtraCustomersValueText!.text, r.maxWaitingTimeValueText!.text, r.maxExtraTipsValueText!.text));
        var gold = Storage.goldCoin.Value;
        // The button is hidden, so no tap reaches it: its handler itself must do nothing.
        panel.OnRenovationUpgradeBtnClicked();
        Assert.Equal(501013, Utilities.GetContainSaveDataCurrentWorldMapRenovationId(kWorldMap));
        Assert.Equal(gold, Storage.goldCoin.Value);
    }

    [Fact]
    public void ZeroRequirementsShowFullBars()
    {
        // Both requirements are 0, so a plain division for the bars would be 0 / 0. The costs are
        // met exactly by 10 gold and no diamonds.
        UseUpgradeRows("""
            {"501011":{"ID":501011,"name":"Decor","goldCost":10,"requestStars":0,"requestCustomers":0,"connectPropID":"0"},
             "501012":{"ID":501012,"name":"Decor","extraTip":5,"connectPropID":"0"}}
            """);
        SetMoney(10, 0);
        var panel = OpenRenovation();
        var r = panel.renovationSettings;
        Assert.Equal(1f, r.essentialConditionStarSliderImage!.fillAmount);
        Assert.Equal(1f, r.essentialConditionCustomerSliderImage!.fillAmount);
        Assert.Equal("0/0", r.essentialConditionStarText!.text);
        Assert.True(r.upgradeBtn!.interactable);
        // A requirement of 0 counts as met whatever the count, and a surplus is capped: 45 of 30
        // gives 1, not 1.5.
        Assert.Equal(1f, UpgradePanel.RequirementFill(5, 0));
        Assert.Equal(0.5f, UpgradePanel.RequirementFill(15, 30));
        Assert.Equal(1f, UpgradePanel.RequirementFill(45, 30));
    }
}

/// <summary>Faults of the upgrade table are shown as maxed or absent items and logged, never thrown.</summary>
public class UpgradeTableFaultTests : UpgradeTestBase
{
    /// <summary>
    /// Both fragments must stand in the same log entry, so an unrelated message that happens to
    /// contain the id doesn't count.
    /// </summary>
    private bool FaultLogged(string part) =>
        Logs.Any(l => l.Message.Contains("UpgradeDataTable", StringComparison.Ordinal) && l.Message.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void AnItemWithoutItsNextRowIsShownAsMaxed()
    {
        // The grill at 101111 has no 101112 after it, while the counter has both 101211 and
        // 101212. The fault must stay with the grill.
        UseUpgradeRows("""
            {"101111":{"ID":101111,"name":"Grill","goldCost":10,"slot":2,"connectPropID":"4002"},
             "101211":{"ID":101211,"name":"Counter","goldCost":10,"slot":2,"connectPropID":"4001"},
             "101212":{"ID":101212,"name":"Counter","goldCost":10,"slot":3,"connectPropID":"4001"}}
            """);
        SetMoney(1000, 0);
        var panel = Open();
        var s = panel.kitchenFoodSettings;
        Assert.Equal(101111, panel.CurrentUpgradePanelItem!.Id);
        Assert.False(Shown(s.currentItemUpgradeBtn));
        Assert.False(Shown(s.currentRewardGo));
        Assert.Empty(panel.CurrentNumericItems);
        Assert.True(FaultLogged("101112"));
        // The button is hidden, so no tap reaches it: its handler itself must do nothing.
        panel.OnUpgradeBtnClicked();
        Assert.Equal(1000, Storage.goldCoin.Value);

        // The counter's next row exists, so the upgrade button returns. Its two rows differ only
        // in id and slot (2 to 3), which leaves a single value to list.
        Host.TapOn(Cell(panel, 101211).btn!);
        Settle(panel);
        Assert.True(Shown(s.currentItemUpgradeBtn));
        Assert.Single(panel.CurrentNumericItems);
    }

    [Fact]
    public void ALastLevelWithoutItsPreviousRowShowsNoValueRows()
    {
        // The only row is a later level whose predecessor 101132 is absent, so there is nothing to
        // compare its values with.
        UseUpgradeRows("""{"101133":{"ID":101133,"name":"Grill","slot":4,"connectPropID":"4002"}}""");
        var panel = Open();
        Assert.Equal(101133, panel.CurrentUpgradePanelItem!.Id);
        Assert.Empty(panel.CurrentNumericItems);
        Assert.False(Shown(panel.kitchenFoodSettings.currentItemUpgradeBtn));
        Assert.True(FaultLogged("101132"));
    }

    [Fact]
    public void ASavedRowMissingFromTheTableFallsBackToTheFirstLevel()
    {
        SaveUpgrade(kWorldMap, 101119);
        var panel = Open();
        // Cell matches on the id without its last digit, so it would find 101119 as well.
        // Comparing the full id is what proves the fallback.
        Assert.Equal(101111, Cell(panel, 101111).Id);
        Assert.True(FaultLogged("101119"));
    }

    [Fact]
    public void ARestaurantWithoutRenovationRowsShowsNeither()
    {
        // Holds a kitchen row only, so neither a current nor a next renovation level can be found.
        UseUpgradeRows("""{"101111":{"ID":101111,"name":"Grill","goldCost":10,"slot":2,"connectPropID":"4002"}}""");
        var panel = Open();
        SelectTab(panel, UpgradePanel.kTabRenovation);
        var r = panel.renovationSettings;
        Assert.False(Shown(r.leftPanelMaxGo) || Shown(r.leftPanelNoMaxGo) || Shown(r.rightPanelMaxGo) || Shown(r.rightPanelNoMaxGo));
        Assert.False(r.upgradeBtn!.interactable);
        Assert.True(FaultLogged("renovation"));
        // The button is hidden, so no tap reaches it: its handler itself must do nothing.
        panel.OnRenovationUpgradeBtnClicked();
        // An exception that was caught and logged along the way would not surface as a throw, so
        // the log is searched for one.
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void ARenovationWithoutItsNextRowIsShownAsMaxed()
    {
        // The single row is taken as the last level, so its own bonus of 2% is shown as the final
        // value.
        UseUpgradeRows("""{"501011":{"ID":501011,"name":"Decor","goldCost":10,"extraTip":2,"connectPropID":"0"}}""");
        // 100 gold would cover the price of 10, so the unchanged balance shows that the handler
        // refused, not that money was short.
        SetMoney(100, 0);
        var panel = Open();
        SelectTab(panel, UpgradePanel.kTabRenovation);
        Assert.True(Shown(panel.renovationSettings.rightPanelMaxGo));
        Assert.Equal("2%", panel.renovationSettings.maxExtraTipsValueText!.text);
        Assert.True(FaultLogged("501012"));
        // The button is hidden, so no tap reaches it: its handler itself must do nothing.
        panel.OnRenovationUpgradeBtnClicked();
        Assert.Equal(100, Storage.goldCoin.Value);
    }
}
