/*
 * Drives the inventory cell in two settings: standing alone on a canvas of its own, and as the
 * pudding cell of a running level's top bar. Level starts restaurant 101 and Cell builds a widget
 * for one inventory id, so a test that needs stock draws it before calling Cell. The pudding test
 * replaces the static BuyPanelOpener with a fake panel and follows the pause from opening to
 * destruction.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Display;

/// <summary>The inventory cell: count, mark, toggling, and the purchase panel's pause of the level.</summary>
public class InventoryWidgetTests : GameTest
{
    private static KitchenLevel Level()
    {
        var level = new KitchenLevel(101, beforeLoad: _ => KitchenLevel.LevelRow(101).customerNum = 4);
        level.RunUntilStarted();
        var camera = Camera.main;
        // The pudding test reads FullscreenCounter through ZovCamera.Instance, so the component is
        // added when the level has a main camera but no instance yet.
        if (camera != null && ZovCamera.Instance == null)
            camera.gameObject.AddComponent<ZovCamera>().target = camera;
        return level;
    }

    private static InventoryWidget Cell(int id)
    {
        var canvas = new GameObject("Canvas", typeof(Zov.Engine.UI.RectTransform));
        canvas.AddComponent<Zov.Engine.UI.Canvas>();
        var cell = InventoryWidgetTemplate.Build(canvas.transform, id, System.Numerics.Vector2.Zero);
        cell.Initialize(101, id, true, null, null, null, null);
        return cell;
    }

    [Fact]
    public void ACellWithNoneShowsThePlusButtonAndIgnoresTaps()
    {
        using var level = Level();
        var cell = Cell(1004);
        Assert.True(cell.addBtn!.gameObject.activeSelf);
        Assert.False(cell.buffNumBg!.activeSelf);
        Assert.False(cell.pickGo!.activeSelf);
        level.Host.TapOn(cell.buffBtn!);
        Assert.False(GameBusinessDirector.Instance.UseBuffStates[0]);
    }

    [Fact]
    public void TappingABuffSwitchesItsMarkAndBackground()
    {
        using var level = Level();
        GameBusinessDirector.Instance.DrawInventory(1004, 3);
        var cell = Cell(1004);
        Assert.Equal("3", cell.numText!.text);
        Assert.True(cell.buffNumBg!.activeSelf);
        Assert.False(cell.pickGo!.activeSelf);
        Assert.False(cell.addBtn!.gameObject.activeSelf);
        level.Host.TapOn(cell.buffBtn!);
        Assert.True(cell.pickGo.activeSelf);
        Assert.False(cell.buffNumBg.activeSelf);
        // A second tap undoes the first: the mark and the count background swap places each time,
        // so just one of them is visible.
        level.Host.TapOn(cell.buffBtn!);
        Assert.False(cell.pickGo.activeSelf);
        Assert.True(cell.buffNumBg.activeSelf);
    }

    private sealed class FakeBuyPanel : PanelBase
    {
    }

    [Fact]
    public void ThePuddingBuyPanelPausesTheLevelAndKeepsFocusLossFromOpeningThePause()
    {
        using var level = Level();
        FakeBuyPanel? opened = null;
        // The opener must return the panel it made, because the cell follows that object's
        // closing; the test keeps it in opened to close it by hand.
        InventoryWidget.BuyPanelOpener = (_, _, _) =>
        {
            opened = new GameObject("BuyPanel", typeof(Zov.Engine.UI.RectTransform)).AddComponent<FakeBuyPanel>();
            return opened;
        };
        try
        {
            var bar = level.Mechanism.GameStateTopInfoPanel!;
            var cell = bar.puddingInvWidget!;
            cell.OnAddBtnClicked();
            Assert.NotNull(opened);
            Assert.True(GameDirector.Instance!.IsGameplayPaused);
            Assert.Equal(1, ZovCamera.Instance!.FullscreenCounter);
            Assert.True(bar.PuddingBuyPanelOpen);

            // Losing focus would normally open the pause panel in a running level. With the buy
            // panel open, GameIsPause has to stay false.
            level.Host.SetFocus(false);
            level.Host.Step();
            Assert.False(level.Mechanism.GameIsPause);
            level.Host.SetFocus(true);

            // Stock is added while the panel is open, as a purchase would do, so the text check
            // below proves that closing makes the cell read the count again.
            GameBusinessDirector.Instance.DrawInventory(1005, 2);
            opened!.TriggerPanelEarlyDestroy();
            Assert.Equal(0, ZovCamera.Instance.FullscreenCounter);
            Assert.Equal(GameBusinessDirector.Instance.GetInventoryCountContainAbsent(1005).ToString(), cell.numText!.text);
            // Closing has two stages: the early destroy has already given back the fullscreen
            // count and refreshed the number, and by the time the object is destroyed the gameplay
            // pause and the bar's open flag must be gone too.
            EngineObject.DestroyImmediate(opened.gameObject);
            Assert.False(GameDirector.Instance.IsGameplayPaused);
            Assert.False(bar.PuddingBuyPanelOpen);
        }
        finally
        {
            // The opener is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            InventoryWidget.BuyPanelOpener = null;
        }
    }
}
