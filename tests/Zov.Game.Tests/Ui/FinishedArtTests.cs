/*
 * Guards the finished look of the interface by loading the real pictures and building real widgets
 * and panels, then reading their sprites, borders, positions and active flags. Picture paths are
 * gathered from constants by reflection, while the other tests build one HUD, dialog, widget or
 * panel and look at its nodes. Where a state changes over time, as with the grill's ready tick,
 * the test steps the host a frame before it reads the result.
 */
using System.Numerics;
using System.Reflection;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.DevTools;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Ui;
using Zov.Game.Core;

namespace Zov.Game.Tests.Ui;

/// <summary>The interface shows finished art: every named picture exists, nothing stray is left on screen.</summary>
public class FinishedArtTests : UiTestBase
{
    [Fact]
    public void EveryNamedInterfacePictureIsBakedAndCarriesItsSlices()
    {
        // Reflection picks up each public string constant of UiArt and UiKit, so a newly added one
        // is checked without editing this test. Values ending in an underscore are left out and
        // need not load by themselves. The last two paths live in other classes and are appended
        // by hand.
        var paths = typeof(UiArt).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Concat(typeof(UiKit).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(p => !p.EndsWith('_'))
            .Append(InventoryWidgetArt.kTickPath).Append(FoodGuideMarker.kSpritePath).ToList();
        // An empty list would let the missing check below pass without testing anything, so the
        // count is checked first.
        Assert.True(paths.Count > 30);
        var missing = paths.Where(p => Resources.Load<Sprite>(p) == null).ToList();
        Assert.Empty(missing);
        Assert.Equal(new Vector4(36, 36, 36, 36), Resources.Load<Sprite>(UiKit.kButtonGreen)!.border);
        Assert.Equal(new Vector2(0.5f, 0f), Resources.Load<Sprite>(FoodGuideMarker.kSpritePath)!.pivot);
    }

    [Fact]
    public void TheBarsAroundTheGameShowItsPatternNotPlainBlack()
    {
        // The pattern is static state. Clearing it first proves that RegisterGame set it, and not
        // an earlier test.
        Zov.Engine.Graphics.letterboxPattern = null;
        RegisterGame();
        var pattern = Zov.Engine.Graphics.letterboxPattern;
        Assert.NotNull(pattern);
        Assert.Equal((96, 96), (pattern!.width, pattern.height));
    }

    [Fact]
    public void DoneFoodShowsItsReadyTickUntilItIsTakenOrCooksAgain()
    {
        var parent = new GameObject("grill");
        var hud = KitchenArt.CreateProgressHud(parent.transform, Vector2.Zero);
        Host.Step();
        var tick = hud.transform.Find("ready")!.GetComponent<SpriteRenderer>()!;
        Assert.False(tick.enabled);
        Assert.NotNull(tick.sprite);
        hud.Tick(0.6f, false);
        Host.Step();
        Assert.False(tick.enabled);
        // The flag, not the progress number, turns the tick on: 0.6 with false keeps it off, 0
        // with true shows it.
        hud.Tick(0f, true);
        Host.Step();
        Assert.True(tick.enabled);
        hud.ResetHud();
        Host.Step();
        Assert.False(tick.enabled);
    }

    [Fact]
    public void AOneButtonNoticeLeavesNoShadowWhereTheSecondButtonWas()
    {
        var dialog = Ui.InstantiatePanel<ModalPanel>()!;
        dialog.Initialize("T", "C", "OK").SetMode(2);
        var okAt = dialog.confirmBtn!.transform.position;
        var card = dialog.confirmBtn.transform.parent!;
        // Every shadow on the card sits under the OK button or the card itself, none at the old button places.
        foreach (var image in card.GetComponentsInChildren<Image>(false))
        {
            if (image.name != "Shadow" || !image.gameObject.activeInHierarchy)
                continue;
            var p = image.transform.position;
            // Shadows 400 or more units above or below the OK button are not compared. One 50
            // units lower must share its X to within 1.
            var onScreen = MathF.Abs(p.Y - okAt.Y) < 400f;
            Assert.True(!onScreen || MathF.Abs(p.X - okAt.X) < 1f, $"a shadow at {p} beside the OK button at {okAt}");
        }
    }

    [Fact]
    public void ACountHidesWithItsBadgeSoASwitchedOnBuffShowsOnlyItsTick()
    {
        var parent = UiBuilder.Root("Parent");
        var widget = InventoryWidgetTemplate.Build(parent.transform, InventoryConstant.kThermostatInv, Vector2.Zero);
        // The badge alone is switched off here, so the number has to vanish through the hierarchy.
        widget.buffNumBg!.SetActive(false);
        Assert.False(widget.numText!.gameObject.activeInHierarchy);
    }

    public static TheoryData<string> PanelsWithCloseButtons => new() { nameof(PausePanel), nameof(WorldMapHoverPanel), nameof(WheelPanel) };

    [Theory]
    [MemberData(nameof(PanelsWithCloseButtons))]
    public void CloseButtonsAreTheDrawnCrossWithoutTypedText(string panel)
    {
        var exit = panel switch
        {
            nameof(PausePanel) => PausePanel.BuildTemplate().GetComponent<PausePanel>()!.exitBtn!,
            nameof(WorldMapHoverPanel) => WorldMapHoverPanel.BuildTemplate().GetComponent<WorldMapHoverPanel>()!.exitBtn!,
            _ => WheelPanel.BuildTemplate().GetComponent<WheelPanel>()!.backBtn!,
        };
        // Passing true searches inactive children too, so even a hidden label fails the test.
        Assert.Empty(exit.GetComponentsInChildren<Text>(true));
        Assert.Same(UiArt.Get(UiKit.kClose), exit.GetComponent<Image>()!.sprite);
    }
}
