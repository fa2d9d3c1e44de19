/*
 * Drives the upgrade screen through whole user actions and checks storage, messages and the panels
 * that open or close. Most tests call Open, act by tapping, and then let time pass with Settle or
 * StepSettingMenu, because cells, fades and closing run over several frames. Play hides the screen
 * behind a level list, and the way that list ends decides whether the screen returns or closes
 * too. PlayIntoLevelList performs the shared first half of that path.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Ui;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Upgrade;

/// <summary>Buying, rebuilding on currency changes, play, exit and the shortage tip.</summary>
public class UpgradeFlowTests : UpgradeTestBase
{
    /// <summary>
    /// The grill's first upgrade costs 300, so 1000 gold becomes 700. The next costs 900, which 700
    /// cannot pay, so the price is wrapped as not affordable and the button is disabled. The cell
    /// objects must stay the same: only the grill's id moves from 101111 to 101112.
    /// </summary>
    [Fact]
    public void BuyingAnUpgradeChargesSavesAndShowsTheNextLevelWithoutRebuildingTheList()
    {
        SetMoney(1000, 0);
        var messages = new List<object?[]?>();
        MessageManager.Instance.Subscribe(MessageConstant.kItemUpgrade, a => messages.Add(a));
        var panel = Open();
        var cells = panel.UpgradeItems.ToList();
        var grill = panel.CurrentUpgradePanelItem!;

        Host.TapOn(panel.kitchenFoodSettings.currentItemUpgradeBtn!);
        Assert.Equal(700, Storage.goldCoin.Value);
        Assert.Contains(Storage.upgradeStates.Value, u => u.worldMapId == kWorldMap && u.upgradeId == 101112);
        Assert.Equal(new object?[] { 101112, 1, kWorldMap }, Assert.Single(messages));
        Assert.False(panel.IsListBuilding);
        Assert.Equal(cells, panel.UpgradeItems);
        Assert.Equal(101112, grill.Id);
        Assert.True(grill.lvPoint2Go!.activeSelf);
        Assert.True(Shown(panel.kitchenFoodSettings.upgradeFxGo));
        // The value rows are read only after the panel has settled, since the switch to the next
        // level's numbers takes time.
        Settle(panel);
        Assert.Equal(("3", "4"), (panel.CurrentNumericItems[0].amount1Text!.text, panel.CurrentNumericItems[0].amount2Text!.text));
        Assert.Equal(Utilities.WrapNotEnoughText("900"), panel.kitchenFoodSettings.currentItemPriceGoldCoinText!.text);
        Assert.False(panel.kitchenFoodSettings.currentItemUpgradeBtn!.interactable);

        // The save holds: a new run reads the upgraded level.
        Storage.Load();
        // Loading again replaces what is in memory, so these two checks pass only if the purchase
        // was written out and not just applied.
        Assert.Contains(Storage.upgradeStates.Value, u => u.worldMapId == kWorldMap && u.upgradeId == 101112);
        Assert.Equal(700, Storage.goldCoin.Value);
    }

    /// <summary>
    /// The counter is selected first so that the jump back to the grill, 101111, is visible. With
    /// 100 + 500 = 600 gold the price of 300 is affordable and appears as plain text. A caller that
    /// keeps a cell across a currency change is left with a destroyed object.
    /// </summary>
    [Fact]
    public void GoldFromElsewhereRebuildsTheListAndSelectsItsFirstCellAgain()
    {
        SetMoney(100, 0);
        var panel = Open();
        Host.TapOn(Cell(panel, 101211).btn!);
        Settle(panel);
        var before = panel.UpgradeItems.ToList();
        Assert.Equal(101211, panel.CurrentUpgradePanelItem!.Id);

        GameBusinessDirector.Instance.GainGoldCoin(500, "shop", "", "", null);
        Assert.True(panel.IsListBuilding);
        Settle(panel);
        Assert.Equal(4, panel.UpgradeItems.Count);
        Assert.DoesNotContain(panel.UpgradeItems, before.Contains);
        Assert.Equal(101111, panel.CurrentUpgradePanelItem!.Id);
        Assert.Equal("300", panel.kitchenFoodSettings.currentItemPriceGoldCoinText!.text);
        // The old cells get one more frame before they are checked for destruction.
        Host.Step();
        Assert.All(before, c => Assert.False(c.IsAlive()));
    }

    /// <summary>
    /// Counterpart of the rebuild test: the same kind of gain arrives while the renovation tab is
    /// open, and neither a list build nor a new price text may follow.
    /// </summary>
    [Fact]
    public void OnTheRenovationTabGoldChangesRebuildNothing()
    {
        SetMoney(100, 0);
        var panel = Open();
        SelectTab(panel, UpgradePanel.kTabRenovation);
        var price = panel.renovationSettings.priceGoldCoinText!.text;
        GameBusinessDirector.Instance.GainGoldCoin(5000, "shop", "", "", null);
        Assert.False(panel.IsListBuilding);
        Assert.Equal(price, panel.renovationSettings.priceGoldCoinText.text);
    }

    [Fact]
    public void PlayOpensTheRestaurantsLevelList()
    {
        var panel = Open();
        StepSettingMenu(0.3f);
        Host.TapOn(panel.playBtn!);
        var list = Assert.IsType<LevelSelectPanel>(panel.OpenedLevelSelect);
        Assert.Equal(kWorldMap, list.WorldMapId);
        Assert.Same(Ui.GetUiGroupTransform(1), list.transform.parent);
        Assert.Empty(RealErrors);
    }

    /// <summary>
    /// Taps play and returns the opened level list. On return the upgrade screen is inactive and
    /// locked but still alive, which is the state the tests of the list's two endings start from.
    /// It needs an open, active panel; the second wait gives the screen time to hide.
    /// </summary>
    private LevelSelectPanel PlayIntoLevelList(UpgradePanel panel)
    {
        StepSettingMenu(0.3f);
        Host.TapOn(panel.playBtn!);
        var list = Assert.IsType<LevelSelectPanel>(panel.OpenedLevelSelect);
        Assert.Equal(kWorldMap, list.WorldMapId);
        Assert.Same(Ui.GetUiGroupTransform(1), list.transform.parent);
        StepSettingMenu(0.3f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(panel.PanelIsLocked);
        return list;
    }

    /// <summary>
    /// The list's panelArgument is the signal: it must be set before the list is destroyed, because
    /// the upgrade screen reacts to that destruction. The screen then ends with the hierarchy exit
    /// code, so whatever opened it can close as well, and its early event is raised exactly once.
    /// </summary>
    [Fact]
    public void EnteringALevelFromTheListClosesTheScreenForTheWholeChain()
    {
        var panel = Open();
        int? result = null;
        var early = 0;
        panel.OnPanelDestroy += (_, r) => result = r;
        panel.OnPanelEarlyDestroy += _ => early++;
        var list = PlayIntoLevelList(panel);
        list.panelArgument = LevelSelectPanel.kPanelArgumentEnterGame;
        EngineObject.Destroy(list.gameObject);
        // Two frames leave room for the list's end to reach the screen and for the screen to be
        // destroyed in turn.
        Host.Step(2);
        Assert.Equal(PanelBase.kPanelArgumentHierarchyExit, result);
        Assert.Equal(1, early);
        Assert.False(panel.IsAlive());
    }

    /// <summary>
    /// Here the list ends without the enter-game argument. The screen is active again after one
    /// frame but is unlocked only after its return animation, so the lock, scale and button are
    /// checked 0.4 seconds later.
    /// </summary>
    [Fact]
    public void LeavingTheListBringsTheScreenBackUnlocked()
    {
        var panel = Open();
        var list = PlayIntoLevelList(panel);
        EngineObject.Destroy(list.gameObject);
        Host.Step();
        Assert.True(panel.gameObject.activeSelf);
        StepSettingMenu(0.4f);
        Assert.False(panel.PanelIsLocked);
        Assert.Equal(1f, panel.rootCanvasGroup!.transform.localScale.X, 3);
        Assert.Equal(4, panel.UpgradeItems.Count);
        Assert.True(panel.playBtn!.IsInteractable());
    }

    /// <summary>
    /// Creates the panel directly, since Open would hand it over with its list complete. Cells come
    /// about 0.1 seconds apart, so after 0.12 seconds some of the four are still missing when play
    /// hides the screen. On return the build must resume, and no cell may be left half faded.
    /// </summary>
    [Fact]
    public void PlayRightAfterOpeningFinishesTheListWhenTheScreenReturns()
    {
        var panel = Ui.InstantiatePanel<UpgradePanel>()!;
        panel.Initialize(kWorldMap);
        StepSettingMenu(0.12f);
        Host.TapOn(panel.playBtn!);
        StepSettingMenu(0.3f);
        Assert.False(panel.gameObject.activeSelf);
        EngineObject.Destroy(panel.OpenedLevelSelect!.gameObject);
        Host.Step();
        Settle(panel);
        Assert.Equal(4, panel.UpgradeItems.Count);
        Assert.All(panel.UpgradeItems, c => Assert.Equal(1f, c.contentCanvasGroup!.alpha));
        Assert.NotNull(panel.CurrentUpgradePanelItem);
    }

    [Fact]
    public void ExitClosesWithItsOwnCode()
    {
        var panel = Open();
        StepSettingMenu(0.3f);
        // Starts as null so that a close event that is never raised cannot pass for an exit code.
        int? result = null;
        panel.OnPanelDestroy += (_, r) => result = r;
        Host.TapOn(panel.exitBtn!);
        StepSettingMenu(0.4f);
        Host.Step();
        Assert.Equal(UpgradePanel.kPanelArgumentCancelExit, result);
        Assert.False(panel.IsAlive());
    }

    /// <summary>
    /// With no gold the grill's price of 300 is out of reach, so the tip is showing from the start.
    /// Opening the shop buys nothing, so the tip must still be there afterwards.
    /// </summary>
    [Fact]
    public void TheShortageTipOpensTheShopOnItsFirstTab()
    {
        SetMoney(0, 0);
        var panel = Open();
        var tip = panel.kitchenFoodSettings.lackTokenWidget!;
        Assert.True(Shown(tip));
        Host.TapOn(tip.confirmBtn!);
        var mall = Assert.IsType<MallPanel>(tip.OpenedMall);
        Assert.Same(Ui.GetUiGroupTransform(2), mall.transform.parent);
        Assert.Equal(0, mall.tab!.CurrentIndex);
        Assert.True(Shown(tip));
        Assert.Empty(RealErrors);
    }

    [Fact]
    public void TheAnalyticsLabelFollowsTheTab()
    {
        var panel = Open();
        Assert.Equal("kitchen_upgrade_kitchenware", panel.GetUpgradeCategory());
        SelectTab(panel, UpgradePanel.kTabFood);
        Assert.Equal("kitchen_upgrade_food", panel.GetUpgradeCategory());
        SelectTab(panel, UpgradePanel.kTabRenovation);
        Assert.Equal("kitchen_upgrade_renovation", panel.GetUpgradeCategory());
    }

    /// <summary>
    /// The fade writes to whatever contentCanvasGroup the cell holds, so a group that outlives the
    /// cell can record it. After 0.05 seconds its alpha must lie strictly between start and end,
    /// which proves the fade was running. After the cell is destroyed the value must not move at
    /// all, and no exception may be logged.
    /// </summary>
    [Fact]
    public void ACellDestroyedDuringItsFadeInStopsTheFade()
    {
        var panel = Ui.InstantiatePanel<UpgradePanel>()!;
        panel.Initialize(kWorldMap);
        var cell = panel.UpgradeItems[0];
        Assert.True(cell.IsFadingIn);
        // A group outside the cell shows whether the fade still writes after the cell is gone.
        var outside = new GameObject("Outside", typeof(RectTransform)).AddComponent<CanvasGroup>();
        outside.alpha = 0f;
        cell.contentCanvasGroup = outside;
        StepSettingMenu(0.05f);
        var reached = outside.alpha;
        Assert.InRange(reached, 0.01f, 0.9f);
        // Destroyed at once, so no further fade step can run between reading the value and the
        // cell's end.
        EngineObject.DestroyImmediate(cell.gameObject);
        StepSettingMenu(0.5f);
        Assert.Equal(reached, outside.alpha);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    /// <summary>
    /// A maxed row shows only the second value: 7 and 9.5 give "9.5". The second call reuses the
    /// row with mode 7, which is none of the modes 0 to 2: the amounts are still filled in and the
    /// price label is on.
    /// </summary>
    [Fact]
    public void AValueRowOfAMaxedItemShowsOneValue()
    {
        var panel = Open();
        var row = EngineObject.Instantiate(panel.kitchenFoodSettings.numericItemTemplate!.gameObject, panel.transform, false).GetComponent<UpgradePanelNumericItem>()!;
        row.gameObject.SetActive(true);
        row.Initialize(true, UpgradePanelNumericItem.kModePrice, 7f, 9.5f);
        Assert.True(row.maxGo!.activeSelf);
        Assert.False(row.noMaxGo!.activeSelf);
        Assert.Equal("9.5", row.amountMaxText!.text);
        Assert.True(row.eachPriceTextGo!.activeSelf);
        Assert.False(row.nameEachQuantityTextGo!.activeSelf);
        row.Initialize(false, 7, 3f, 4f);
        Assert.True(row.eachPriceTextGo.activeSelf);
        Assert.Equal(("3", "4"), (row.amount1Text!.text, row.amount2Text!.text));
    }

    /// <summary>
    /// One cell is given four ids in turn, and the number of lit dots equals the id's last digit,
    /// so 101112 lights two.
    /// </summary>
    [Fact]
    public void TheDotsFollowTheLevel()
    {
        var panel = Open();
        var cell = panel.UpgradeItems[0];
        foreach (var (id, dots) in new[] { (101110, 0), (101111, 1), (101112, 2), (101113, 3) })
        {
            cell.RefreshAndApplyNewData(id);
            Assert.Equal(dots, new[] { cell.lvPoint1Go, cell.lvPoint2Go, cell.lvPoint3Go }.Count(g => g!.activeSelf));
        }
    }
}
