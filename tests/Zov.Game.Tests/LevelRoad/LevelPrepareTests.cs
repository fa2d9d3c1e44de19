/*
 * Checks the panel shown before a level starts: its customer line, its power check and its buff
 * cells. Each test prepares storage and inventory first, then opens the level list and, from it,
 * the prepare panel for index 0, which is level 101. Entering a level is checked in two stages:
 * power and game state shortly after the press, then closed screens and the start message once the
 * transition has run.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Menus;

namespace Zov.Game.Tests.LevelRoad;

/// <summary>The prepare panel: its customer line and the power check of play.</summary>
public sealed class LevelPrepareTests : LevelRoadTest
{
    /// <summary>
    /// Removes the map's other furniture upgrades first, so the saved id is the only renovation on
    /// record. It must run before the panel opens.
    /// </summary>
    private void SaveRenovation(int upgradeId)
    {
        Storage.upgradeStates.Value.RemoveAll(u => u.worldMapId == 101 && Utilities.IsUpgradeFurnitureId(u.upgradeId));
        Storage.upgradeStates.Value.Add(new GameStorage.UpgradeSaveData { worldMapId = 101, upgradeId = upgradeId });
    }

    [Theory]
    // renovation row (0: the table's first), extra-customer buff, expected line for level 101 (4 customers)
    [InlineData(0, false, "4")]
    [InlineData(0, true, "4 + 3")]
    [InlineData(501012, false, "4 + 1")]
    [InlineData(501013, true, "4 + 5")]
    public void TheCustomerLineAddsTheBuffsAndTheRenovationsExtraCustomers(int renovation, bool buff, string expected)
    {
        if (renovation != 0)
            SaveRenovation(renovation);
        Economy.DrawInventory(InventoryConstant.kExtraCustomerInv, 2);
        var prepare = OpenPrepare(OpenList(), 0);
        // Extra customers follow from the last digit of the renovation id, less one: 501012 gives
        // 1 and 501013 gives 2. The buff adds 3 more, so 501013 with the buff reads "4 + 5".
        Assert.Equal(LevelPreparePanel.CustomerLine(4, renovation == 0 ? 0 : renovation % 10 - 1), prepare.customerNumText!.text);
        if (buff)
            prepare.inv3Widget!.OnBuffBtnClicked();
        Assert.Equal(expected, prepare.customerNumText.text);
        Assert.Equal(string.Format(i18N._("Clear Level Goal: {0}"), 25), prepare.goalGoldCoinText!.text);
    }

    [Fact]
    public void ARestaurantWithoutARenovationRowAddsNoCustomers()
    {
        // The keys are copied to a list because the loop removes from the table it would otherwise
        // be enumerating.
        foreach (var key in UpgradeDataTable.Source.Keys.Where(k => k.StartsWith('5')).ToList())
            UpgradeDataTable.Source.Remove(key);
        // int.MaxValue is the answer for "no renovation" and must not be treated as an id: its
        // last digit, 7, would give 6 extra customers.
        Assert.Equal(int.MaxValue, Utilities.GetContainSaveDataCurrentWorldMapRenovationId(101));
        var prepare = OpenPrepare(OpenList(), 0);
        Assert.Equal("4", prepare.customerNumText!.text);
        Assert.Equal(0, LevelPreparePanel.ExtraCustomers(101));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(3, false, true)]
    public void PlayNeedsPowerOrInfinitePowerAndSpendsOneOnlyWithoutIt(int power, bool infinite, bool enters)
    {
        if (infinite)
            Economy.DrawInventory(InventoryConstant.kInfinitePowerInv, 1);
        SetPower(power);
        var list = OpenList();
        var prepare = OpenPrepare(list, 0);
        prepare.playGameBtn!.onClick.Invoke();
        Step(0.2f);
        Assert.Equal(enters ? 0 : 1, ModalCount);
        Assert.Equal(enters, prepare.PlayPressed);
        Assert.Equal(enters ? EGameState.Game : EGameState.MainMenu, Director.GameState);
        // Power drops only when the level is entered without infinite power: 3 becomes 2, and the
        // two cases starting at 0 stay at 0.
        Assert.Equal(power - (enters && !infinite ? 1 : 0), Storage.power.Value);
        if (!enters)
        {
            Assert.True(prepare.IsAlive());
            return;
        }

        Step(1.5f);
        Assert.Equal(101, Director.CurrentLevelDataId);
        Assert.False(prepare.IsAlive());
        Assert.False(list.IsAlive());
        Assert.Single(Dispatched, m => m == MessageConstant.kGameStart);
    }

    [Fact]
    public void ADoublePressEntersOnceAndTheScreensCloseEvenWithTimeStopped()
    {
        SetPower(5);
        var list = OpenList();
        var codes = new List<int>();
        var prepare = OpenPrepare(list, 0);
        list.OnPanelDestroy += (_, code) => codes.Add(code);
        // With scaled time stopped, the screens can close only if their closing does not depend on
        // it. The scale is shared by the whole engine, so the finally block restores it even when
        // a check fails.
        Time.timeScale = 0f;
        try
        {
            prepare.playGameBtn!.onClick.Invoke();
            prepare.playGameBtn.onClick.Invoke();
            // The third press calls the handler directly, so the protection against repeats has to
            // sit in the panel and not just in the button.
            prepare.OnPlayGameBtnClicked();
            Assert.Equal(4, Storage.power.Value);
            Step(1.1f);
            Assert.False(prepare.IsAlive());
            Assert.False(list.IsAlive());
            // One entry shows that the list closed once, with the code for entering a game.
            Assert.Equal([LevelSelectPanel.kPanelArgumentEnterGame], codes);
        }
        finally
        {
            Time.timeScale = 1f;
        }

        // With time running again the entry completes; neither a second charge nor a second start
        // message may follow.
        Step(1.5f);
        Assert.Equal(4, Storage.power.Value);
        Assert.Single(Dispatched, m => m == MessageConstant.kGameStart);
    }

    [Fact]
    public void TheFourCellsAreTheBuffsInPanelOrderAndTheReadMeFailsSoftlyUntilItsPanelExists()
    {
        var prepare = OpenPrepare(OpenList(), 0);
        // The order is that of the cells on the panel, not of the ids: 1004 comes first.
        Assert.Equal([1004, 1001, 1002, 1003], prepare.Cells.Select(c => c!.InventoryId).ToArray());
        prepare.readMeBtn!.onClick.Invoke();
        Step(0.1f);
        Assert.Empty(Errors);
        Assert.True(prepare.IsAlive());
    }
}
