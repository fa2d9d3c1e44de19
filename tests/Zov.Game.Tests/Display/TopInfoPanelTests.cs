/*
 * Compares the top bar of a running level with the state it displays: buff icons, pause button,
 * pudding cell, customer count, score and timer. Level loads restaurant 101 with four customers
 * and normally runs it until started; StarRecords fakes earlier progress in the storage. Tests
 * that change the storage or the inventory after loading call Refresh on the bar before reading
 * it, while the score and timer follow the level as it steps.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Kitchen;

namespace Zov.Game.Tests.Display;

/// <summary>The in-level top bar's read-outs and controls against the level's state.</summary>
public class TopInfoPanelTests : GameTest
{
    private static KitchenLevel Level(bool beginner = false, Action<KitchenLevel>? beforeLoad = null, bool started = true)
    {
        var level = new KitchenLevel(101, beginnerLevel: beginner, beforeLoad: l =>
        {
            KitchenLevel.LevelRow(101).customerNum = 4;
            beforeLoad?.Invoke(l);
        });
        if (started)
            level.RunUntilStarted();
        return level;
    }

    /// <summary>
    /// Replaces the saved star records with count entries for consecutive levels from 101, one star
    /// each. Clearing first makes the number exact, which matters because the tests sit on both
    /// sides of the limit: 9 hides the pudding cell and 10 shows it.
    /// </summary>
    private static void StarRecords(int count)
    {
        var list = GameStorage.Instance!.levelDataStarStates.Value;
        list.Clear();
        for (var i = 0; i < count; i++)
            list.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 101 + i, starState = 1 });
    }

    [Fact]
    public void ActiveBuffsShowTheirIconsInTheBarsOrder()
    {
        using var level = Level(beforeLoad: _ =>
        {
            // Each buff is both put in stock and switched on before loading, so the level starts
            // with them active.
            var economy = GameBusinessDirector.Instance;
            foreach (var id in new[] { 1001, 1003, 1004 })
            {
                economy.DrawInventory(id, 1);
                economy.UseBuffStates[economy.GetUseBuffIndexByInventoryId(id)] = true;
            }
        });
        var bar = level.Mechanism.GameStateTopInfoPanel!;
        var icons = bar.BuffIndicatorItems;
        // The ids were activated as 1001, 1003, 1004, yet 1004 comes first: the bar has its own
        // order, independent of the order of use.
        Assert.Equal(new[] { 1004, 1001, 1003 }, icons.Select(i => i.InventoryId));
        Assert.True(icons[0].modeThermostat!.activeSelf);
        Assert.False(icons[0].modeAutoDeliver!.activeSelf);
        Assert.True(icons[1].modeAutoDeliver!.activeSelf);
        Assert.True(icons[2].modeMagicPanCustomer!.activeSelf);
        Assert.All(icons, i => Assert.Same(bar.buffIndicatorParent, i.transform.parent));
    }

    [Fact]
    public void ThePauseButtonIsIgnoredWhileTheBarFadesIn()
    {
        using var level = Level(started: false);
        // Level was told not to wait for the start, so the test can stop at the moment GameIsStart
        // turns true, while the bar is still locked. The same click is ignored now and works 1.1
        // seconds later.
        Assert.True(level.Host.RunUntil(() => level.Mechanism.GameIsStart, 10f));
        var bar = level.Mechanism.GameStateTopInfoPanel!;
        Assert.True(bar.LockOperate);
        bar.pauseBtn!.onClick.Invoke();
        Assert.False(level.Mechanism.GameIsPause);
        level.Host.StepSeconds(1.1f);
        Assert.False(bar.LockOperate);
        bar.pauseBtn.onClick.Invoke();
        Assert.True(level.Mechanism.GameIsPause);
    }

    [Theory]
    [InlineData(false, 9, true, false)]
    [InlineData(false, 10, true, true)]
    [InlineData(true, 10, false, false)]
    public void PauseButtonAndPuddingCellVisibility(bool beginner, int starRecords, bool pauseShown, bool puddingShown)
    {
        using var level = Level(beginner);
        StarRecords(starRecords);
        var bar = level.Mechanism.GameStateTopInfoPanel!;
        // The records were written after the level had loaded, so the bar has to read them again.
        // In a beginner level both controls stay hidden, even with 10 records.
        bar.Refresh();
        Assert.Equal(pauseShown, bar.pauseBtn!.gameObject.activeInHierarchy);
        // Nothing of the pause slot (the button's shadow too) is drawn when the button is hidden.
        var slot = bar.pauseBtn.transform.parent!;
        Assert.Equal(pauseShown, slot.GetComponentsInChildren<Zov.Engine.UI.Graphic>(true).Any(g => g.gameObject.activeInHierarchy && g.enabled));
        Assert.Equal(puddingShown, bar.puddingInvWidget!.gameObject.activeSelf);
    }

    [Fact]
    public void ThePuddingCellUsesAPuddingOnlyOncePerTwoSeconds()
    {
        using var level = Level();
        StarRecords(10);
        GameBusinessDirector.Instance.DrawInventory(1005, 3);
        var bar = level.Mechanism.GameStateTopInfoPanel!;
        bar.Refresh();
        var cell = bar.puddingInvWidget!;
        Assert.Equal("3", cell.numText!.text);
        cell.OnBuffBtnClicked();
        level.Host.StepSeconds(1f);
        // Only one second after the first use, so this click must cost nothing and the stock stays
        // at 2. The next one comes 2.2 seconds after the first and brings it to 1.
        cell.OnBuffBtnClicked();
        Assert.Equal(2, GameBusinessDirector.Instance.GetInventoryCountContainAbsent(1005));
        level.Host.StepSeconds(1.2f);
        cell.OnBuffBtnClicked();
        Assert.Equal(1, GameBusinessDirector.Instance.GetInventoryCountContainAbsent(1005));
        Assert.Equal("1", cell.numText.text);
        // A pudding is spent at the click and is not switched on, so the cell never keeps a mark.
        Assert.False(cell.pickGo!.activeSelf);
    }

    [Fact]
    public void TheReadOutsFollowTheLevel()
    {
        using var level = Level();
        var bar = level.Mechanism.GameStateTopInfoPanel!;
        var m = level.Mechanism;
        m.currentLevelGold.Value = 20;
        m.currentLevelTips.Value = 12.9f;
        level.Host.Step();
        // The star count jumps to its new value within a frame, while the revenue number still
        // climbs: around 20 after a second and the full sum after two.
        Assert.Equal(1, bar.Stars);
        level.Host.StepSeconds(1f);
        Assert.InRange(bar.ShownRevenue, 18f, 22f);
        level.Host.StepSeconds(1f);
        // 20 gold and 12.9 tips make 32.9, and the text drops the fraction.
        Assert.Equal("32/55", bar.ScoreText);
        Assert.Equal(32f / 55f, bar.ScoreFill, 2);

        m.currentLevelGold.Value = 10;
        // A falling sum is not animated: one frame after gold drops to 10, the text already shows
        // 22, from 22.9.
        level.Host.Step();
        Assert.Equal("22/55", bar.ScoreText);
        Assert.Equal(level.Controller.displayCustomerCount.Value.ToString(), bar.CustomerCountText);
        Assert.Equal(m.GetGameTimer01(), bar.Timer01, 3);
    }
}
