/*
 * Checks what the upgrade screen shows for a given save: which cells exist and are unlocked, which
 * value rows and prices appear, and when the button can buy. Tests first prepare money, won
 * levels, saved upgrades or replacement table rows, and only then open the panel, because it reads
 * them while it builds its list. Some rules are also checked directly on the static methods
 * CollectUpgradePairs and ChooseValueRows. UpgradePanelTests covers the list, and
 * UpgradeSelectionTests the selected item and its purchase.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Menus;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Upgrade;

/// <summary>The upgrade screen's lists, selection, prices and buttons over restaurant 101's tables.</summary>
public class UpgradePanelTests : UpgradeTestBase
{
    /// <summary>
    /// Stores a three-star result for each level under the restaurant's number times 1000 plus the
    /// level, so level 104 of restaurant 101 becomes 101104.
    /// </summary>
    private static void Won(params int[] levelIds)
    {
        foreach (var level in levelIds)
            Storage.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = kWorldMap * 1000 + level, starState = 3 });
    }

    /// <summary>
    /// An item is open when its unlock level is at most one above the highest level won. After 103
    /// the limit is 104 and the fryer, due at 105, stays locked; after 104 it opens. The second
    /// case skips 102 on purpose: only the highest win counts, not an unbroken row. With nothing
    /// won, the soda fountain is already open.
    /// </summary>
    [Theory]
    // levels won; unlocked state of grill, counter, soda fountain (unlocks at 102), fryer (at 105)
    [InlineData(new int[0], true, true, true, false)]
    [InlineData(new[] { 101, 103 }, true, true, true, false)]
    [InlineData(new[] { 104 }, true, true, true, true)]
    public void KitchenwareCellsAreUnlockedUpToTheLevelAfterTheHighestWon(int[] won, bool grill, bool counter, bool soda, bool fryer)
    {
        Won(won);
        var pairs = UpgradePanel.CollectUpgradePairs(kWorldMap, UpgradePanel.kKindKitchenware, Utilities.GetLevelDataClearedMaxId(kWorldMap));
        Assert.Equal(new[] { (101111, grill), (101211, counter), (101311, soda), (101411, fryer) }, pairs);

        // The cells must agree with the pairs just computed, in the same order.
        var panel = Open();
        Assert.Equal(new[] { grill, counter, soda, fryer }, panel.UpgradeItems.Select(c => c.IsUnlocked));
        Assert.Empty(RealErrors);
    }

    /// <summary>
    /// Two restaurants have saved food upgrades, but only the one for the open restaurant may
    /// count. The patty therefore shows 201212 with two dots, while the bun stays at 201111
    /// although restaurant 102 has it at level 2.
    /// </summary>
    [Fact]
    public void ACellShowsTheSavedLevelOfItsOwnRestaurant()
    {
        SaveUpgrade(kWorldMap, 201212);
        SaveUpgrade(102, 201112);
        var pairs = UpgradePanel.CollectUpgradePairs(kWorldMap, UpgradePanel.kKindFood, 101);
        Assert.Equal(new[] { 201111, 201212, 201311, 201411, 201511, 201611 }, pairs.Select(p => p.id));

        var panel = Open();
        SelectTab(panel, UpgradePanel.kTabFood);
        // Looked up by the level 1 id, yet the cell found carries 201212: Cell matches the item
        // and not the exact level.
        var patty = Cell(panel, 201211);
        Assert.Equal(201212, patty.Id);
        Assert.Equal("2", patty.gameObject.name);
        Assert.True(patty.lvPoint1Go!.activeSelf);
        Assert.True(patty.lvPoint2Go!.activeSelf);
        Assert.False(patty.lvPoint3Go!.activeSelf);
        Assert.Equal(201111, Cell(panel, 201111).Id);
    }

    /// <summary>
    /// Initialize creates and selects the first cell before any frame has run; the others follow
    /// over time. After 0.25 seconds two or three cells are accepted, because the exact count
    /// depends on how frames fall on the 0.1 second steps. The placeholder group covers the list
    /// until it is complete.
    /// </summary>
    [Fact]
    public void CellsAreBuiltOnePerTenthOfASecondAndTheFirstIsSelectedAtOnce()
    {
        var panel = Ui.InstantiatePanel<UpgradePanel>()!;
        panel.Initialize(kWorldMap);
        Assert.Single(panel.UpgradeItems);
        Assert.Same(panel.UpgradeItems[0], panel.CurrentUpgradePanelItem);
        Assert.True(panel.UpgradeItems[0].selectionStateGo!.activeSelf);
        Assert.True(Shown(panel.kitchenFoodSettings.itemsFakeCanvasGroup));
        StepSettingMenu(0.25f);
        Assert.InRange(panel.UpgradeItems.Count, 2, 3);
        Settle(panel);
        Assert.Equal(4, panel.UpgradeItems.Count);
        Assert.False(Shown(panel.kitchenFoodSettings.itemsFakeCanvasGroup));
        Assert.Equal(1f, panel.UpgradeItems[3].contentCanvasGroup!.alpha);
        // Tutorials find a cell by its id plus "_upgrade", so these keys have to be registered by
        // the time the list is done.
        Assert.True(TargetManager.Instance!.TryGetTarget<TutorialUIElementProvider>("101111_upgrade", out var first));
        Assert.Same(panel.UpgradeItems[0].gameObject, first!.TargetObject);
        Assert.True(TargetManager.Instance.TryGetTarget("101411_upgrade", out _));
    }
}

/// <summary>The value rows, price rows and buttons of the selected item and of the renovation.</summary>
public class UpgradeSelectionTests : UpgradeTestBase
{
    /// <summary>
    /// Fills only the columns ChooseValueRows compares; a column left out has the same value in
    /// both rows and so yields no value row.
    /// </summary>
    private static UpgradeDataTableData Row(int slot = 0, int sellPrice = 0, string produceTime = "0") =>
        new() { ID = 101111, slot = slot, sellPrice = sellPrice, produceTime = produceTime };

    /// <summary>
    /// Mode 0 is slots, 1 is price and 2 is produce time. Slots and price get a row only when they
    /// grow: 3 to 2 slots and 9 to 8 gold give none. Time gets one whenever its first number
    /// differs, even if it grows: "4#9" to "6" counts as 4 to 6, while "3" to "3|1" is unchanged.
    /// </summary>
    [Theory]
    // before (slot, price, time), after (slot, price, time), expected modes
    [InlineData(2, 0, "5|7", 3, 0, "4|8", new[] { 0, 2 })]
    [InlineData(0, 5, "0", 0, 7, "0", new[] { 1 })]
    [InlineData(1, 5, "5", 1, 5, "5", new int[0])]
    [InlineData(3, 9, "4", 2, 8, "4", new int[0])]
    [InlineData(2, 0, "4#9", 2, 0, "6", new[] { 2 })]
    [InlineData(2, 6, "3", 3, 8, "3|1", new[] { 0, 1 })]
    public void ValueRowsAppearOnlyForWhatChanges(int bs, int bp, string bt, int @as, int ap, string at, int[] modes)
    {
        var rows = UpgradePanel.ChooseValueRows(Row(bs, bp, bt), Row(@as, ap, at));
        Assert.Equal(modes, rows.Select(r => r.mode));
        foreach (var (mode, before, after) in rows)
        {
            // Expected values come from the inputs again, with the time reduced to its first
            // number, so "5|7" to "4|8" must give 5 and 4.
            var expected = mode switch { 0 => (bs, @as), 1 => (bp, ap), _ => (UpgradePanel.FirstProduceTime(Row(produceTime: bt)), UpgradePanel.FirstProduceTime(Row(produceTime: at))) };
            Assert.Equal(expected, ((int)before, (int)after));
        }
    }

    /// <summary>
    /// From level 1 to 2 the grill goes from 2 to 3 slots and from 5 to 4 seconds, which makes two
    /// rows and no price row. The cost of 300 belongs to the current level's table row, not to the
    /// next one's.
    /// </summary>
    [Fact]
    public void TheSelectedItemShowsItsNextLevelsChangesAndPrice()
    {
        SetMoney(1000, 0);
        var panel = Open();
        var s = panel.kitchenFoodSettings;
        Assert.Equal(101111, panel.CurrentUpgradePanelItem!.Id);
        Assert.Equal("Grill", s.newKitchenFoodSelectData.itemNameText!.text);
        Assert.Equal(new[] { 0, 2 }, panel.CurrentNumericItems.Select(r => r.Mode));
        var slots = panel.CurrentNumericItems[0];
        Assert.True(slots.noMaxGo!.activeSelf);
        Assert.False(slots.maxGo!.activeSelf);
        Assert.Equal(("2", "3"), (slots.amount1Text!.text, slots.amount2Text!.text));
        Assert.True(slots.nameEachQuantityTextGo!.activeSelf);
        Assert.False(slots.prepareTimeTextGo!.activeSelf);
        Assert.Equal(("5", "4"), (panel.CurrentNumericItems[1].amount1Text!.text, panel.CurrentNumericItems[1].amount2Text!.text));
        Assert.Equal("300", s.currentItemPriceGoldCoinText!.text);
        Assert.True(Shown(s.currentRewardGo));
        Assert.True(s.currentItemUpgradeBtn!.interactable);
        Assert.False(Shown(s.lackTokenWidget));
        // Nothing was selected before, so the side for the previous item holds no rows.
        Assert.Equal(0, s.oldKitchenFoodSelectData.numericItemParent!.childCount);
    }

    /// <summary>
    /// Having exactly the price is enough: 300 gold pays 300, and 299 does not. Each currency is
    /// judged alone, so with 4 of 5 diamonds only the diamond price turns red, yet the button is
    /// disabled. A free upgrade can be bought with an empty purse.
    /// </summary>
    [Theory]
    // gold, diamonds, gold cost, diamond cost; can buy, diamond price shown, gold short, diamonds short
    [InlineData(300, 0, 300, 0, true, false, false, false)]
    [InlineData(299, 50, 300, 0, false, false, true, false)]
    [InlineData(500, 5, 300, 5, true, true, false, false)]
    [InlineData(500, 4, 300, 5, false, true, false, true)]
    [InlineData(0, 0, 0, 0, true, false, false, false)]
    public void TheUpgradeButtonNeedsBothPricesAndAZeroDiamondPriceIsHidden(int gold, int diamonds, int goldCost, int diamCost,
        bool canBuy, bool diamondShown, bool goldShort, bool diamondShort)
    {
        // Three dollar signs make only triple braces insert a value, so the single braces of the
        // JSON stay as text. The last row has no cost because no level follows it.
        UseUpgradeRows($$$"""
            {"101111":{"ID":101111,"name":"Grill","goldCost":{{{goldCost}}},"diamCost":{{{diamCost}}},"slot":1,"produceTime":"5","connectPropID":"4002"},
             "101112":{"ID":101112,"name":"Grill","goldCost":900,"diamCost":0,"slot":2,"produceTime":"4","connectPropID":"4002"},
             "101113":{"ID":101113,"name":"Grill","slot":3,"produceTime":"3","connectPropID":"4002"}}
            """);
        SetMoney(gold, diamonds);
        var panel = Open();
        var s = panel.kitchenFoodSettings;
        var button = s.currentItemUpgradeBtn!;
        Assert.Equal(canBuy, button.interactable);
        // The look has to follow the state: the button carries the default material only while it
        // can be used.
        Assert.Equal(canBuy, ReferenceEquals(button.targetGraphic!.material, Graphic.defaultGraphicMaterial));
        Assert.Equal(diamondShown, Shown(s.currentItemPriceDiamondImage));
        Assert.Equal(diamondShown, Shown(s.currentItemPriceDiamondText));
        Assert.Equal(goldShort, s.currentItemPriceGoldCoinText!.text.StartsWith("<color=#ff3333>", StringComparison.Ordinal));
        Assert.Equal(diamondShort, s.currentItemPriceDiamondText!.text.StartsWith("<color=#ff3333>", StringComparison.Ordinal));
        Assert.Equal(goldShort || diamondShort, Shown(s.lackTokenWidget));
        Assert.Equal(goldShort || diamondShort, Shown(s.lackTokenWidget!.confirmBtn));

        // The tap is made in every case. A disabled button must leave money and save untouched,
        // while a usable one takes both prices together, for example 500 - 300 gold and 5 - 5
        // diamonds.
        Host.TapOn(panel.kitchenFoodSettings.currentItemUpgradeBtn!);
        Assert.Equal(canBuy ? gold - goldCost : gold, Storage.goldCoin.Value);
        Assert.Equal(canBuy ? diamonds - diamCost : diamonds, Storage.diamond.Value);
        Assert.Equal(canBuy, Storage.upgradeStates.Value.Any(u => u.worldMapId == kWorldMap && u.upgradeId == 101112));
    }

    /// <summary>
    /// At level 3 no next level exists, so the rows switch to their single-value form with 4 slots
    /// and 3 seconds, and price, button and tip are hidden. Both rows still appear although nothing
    /// is left to compare.
    /// </summary>
    [Fact]
    public void AMaxedItemShowsOnlyItsFinalValuesWithoutAPrice()
    {
        SetMoney(100, 0);
        SaveUpgrade(kWorldMap, 101113);
        var panel = Open();
        var s = panel.kitchenFoodSettings;
        Assert.Equal(101113, panel.CurrentUpgradePanelItem!.Id);
        Assert.True(panel.CurrentUpgradePanelItem.lvPoint3Go!.activeSelf);
        Assert.False(Shown(s.currentRewardGo));
        Assert.False(Shown(s.currentItemUpgradeBtn));
        Assert.False(Shown(s.lackTokenWidget));
        Assert.Equal(new[] { 0, 2 }, panel.CurrentNumericItems.Select(r => r.Mode));
        foreach (var row in panel.CurrentNumericItems)
        {
            Assert.True(row.maxGo!.activeSelf);
            Assert.False(row.noMaxGo!.activeSelf);
        }

        Assert.Equal(new[] { "4", "3" }, panel.CurrentNumericItems.Select(r => r.amountMaxText!.text));
        // The button is hidden, so no tap reaches it: its handler itself must do nothing.
        panel.OnUpgradeBtnClicked();
        Assert.Equal(100, Storage.goldCoin.Value);
    }

    /// <summary>
    /// Lettuce is locked with no level won. Its icon uses the silhouette shader while the images in
    /// allImages are grey, so the icon must stay out of that list. Tapping it leaves the bun
    /// selected; the same tap on the unlocked patty moves the selection, which shows that the lock
    /// makes the difference.
    /// </summary>
    [Fact]
    public void ALockedCellIsGreyWithASilhouetteAndIgnoresTaps()
    {
        var panel = Open();
        SelectTab(panel, UpgradePanel.kTabFood);
        var lettuce = Cell(panel, 201611);
        Assert.False(lettuce.IsUnlocked);
        Assert.All(lettuce.allImages, i => Assert.Equal("UI/Grey", i.material!.shader.name));
        Assert.Equal("UI/Silhouette", lettuce.iconImage!.material!.shader.name);
        var bun = panel.CurrentUpgradePanelItem;
        Assert.Equal(201111, bun!.Id);

        Host.TapOn(lettuce.btn!);
        Settle(panel);
        Assert.Same(bun, panel.CurrentUpgradePanelItem);
        Assert.False(lettuce.selectionStateGo!.activeSelf);

        var patty = Cell(panel, 201211);
        Assert.Same(Graphic.defaultGraphicMaterial, patty.iconImage!.material);
        Assert.All(patty.allImages, i => Assert.Same(Graphic.defaultGraphicMaterial, i.material));
        Host.TapOn(patty.btn!);
        Settle(panel);
        Assert.Same(patty, panel.CurrentUpgradePanelItem);
        Assert.False(bun.selectionStateGo!.activeSelf);
        // The patty's next level raises only its selling price, hence the single row of mode 1.
        Assert.Equal(new[] { 1 }, panel.CurrentNumericItems.Select(r => r.Mode));
    }

    /// <summary>
    /// The only item needs level 109 and nothing has been won, so it is locked. The initial
    /// selection does not go through a tap and takes the first cell regardless, which keeps the
    /// detail area from being left without an item.
    /// </summary>
    [Fact]
    public void TheFirstCellIsSelectedEvenWhenLocked()
    {
        UseUpgradeRows("""
            {"101111":{"ID":101111,"name":"Grill","goldCost":10,"slot":1,"unlockLevelID":109,"connectPropID":"4002"},
             "101112":{"ID":101112,"name":"Grill","slot":2,"connectPropID":"4002"}}
            """);
        var panel = Open();
        Assert.False(panel.UpgradeItems[0].IsUnlocked);
        Assert.Same(panel.UpgradeItems[0], panel.CurrentUpgradePanelItem);
    }
}
