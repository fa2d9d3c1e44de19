/*
 * Checks how the finger hint of the food guide fades, which animation state it picks and where it
 * lands on the screen. Open registers the game and instantiates the panel, and Item builds a bare
 * product for it to point at. The tests then call Show and advance the host frame by frame before
 * reading alpha, animator state or placement. Registration has to come before the panel is
 * instantiated.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Tutorial;

public class FoodGuidePanelTests : TutorialTest
{
    private FoodGuidePanel Open()
    {
        RegisterGame();
        var panel = UiManager.Instance!.InstantiatePanel<FoodGuidePanel>()!;
        Assert.NotNull(panel);
        return panel;
    }

    private static GameplayZovItem Item(int makeId)
    {
        var item = new GameObject("item").AddComponent<GameplayZovItem>();
        item.makeDataId = makeId;
        return item;
    }

    /// <summary>
    /// Six frames leave the alpha between 0.5 and 0.9 and the seventh takes it past 0.9. Fade
    /// reaches 0 without a frame, and the next Show must start from there: one frame later 0.2 to
    /// 0.4 is expected, which a value left near 1 would fail.
    /// </summary>
    [Fact]
    public void TheFingerEasesInFastFadesAtOnceAndEasesInAgainFromZero()
    {
        var panel = Open();
        Assert.Equal(0f, panel.fingerCanvasGroup!.alpha);
        panel.Show(Item(1001));
        Host.Step(6);
        Assert.InRange(panel.fingerCanvasGroup.alpha, 0.5f, 0.9f);
        Host.Step();
        Assert.True(panel.fingerCanvasGroup.alpha > 0.9f);

        panel.Fade();
        Assert.Equal(0f, panel.fingerCanvasGroup.alpha);
        panel.Show(Item(1001));
        Host.Step();
        Assert.InRange(panel.fingerCanvasGroup.alpha, 0.2f, 0.4f);

        // At a time scale of 0 the alpha stays where it is.
        Time.timeScale = 0f;
        var held = panel.fingerCanvasGroup.alpha;
        Host.Step(10);
        Assert.Equal(held, panel.fingerCanvasGroup.alpha);
        Time.timeScale = 1f;
    }

    [Fact]
    public void ABurnedProductGetsTheSecondAnimation()
    {
        var panel = Open();
        panel.Show(Item(1001));
        Host.Step();
        Assert.True(panel.fingerAnimator!.GetCurrentAnimatorStateInfo(0).IsName(FoodGuidePanel.kTapState));
        Assert.Equal(FoodGuidePanel.kTapState, FoodGuidePanel.StateFor(0));
        Assert.Equal(FoodGuidePanel.kBurnedState, FoodGuidePanel.StateFor(2));
        Assert.Equal(FoodGuidePanel.kTapState, FoodGuidePanel.StateFor(1));
    }

    [Theory]
    [InlineData(360f, 640f)] // the middle of the kitchen: the hand hangs below
    [InlineData(260f, 40f)]  // a crate on the bottom row, at the screen's foot
    [InlineData(640f, 30f)]  // the bottom right corner
    public void TheFingerTouchesTheItemAndStaysOnTheScreen(float x, float y)
    {
        var panel = Open();
        var item = Item(1001);
        item.transform.position = KitchenArt.ScreenToWorld(new Vector3(x, y, 0f));
        Host.Step(); // the panel stands laid out, as it does long before a hint in play

        panel.Show(item);
        Host.Step(3);

        // The point that touches the item is dummyPoint, within 1 pixel, while the box of the
        // whole finger must fit the screen. At y = 30 both hold only if the hand does not hang
        // below the item.
        var tip = RectTransformUtility.WorldToScreenPoint(null, panel.dummyPoint!.position);
        Assert.True(Vector2.Distance(tip, new Vector2(x, y)) < 1f, $"the fingertip stands at {tip}");
        var (min, max) = TutorialPlacement.ScreenBox(panel.finger!);
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= Screen.width && max.Y <= Screen.height,
            $"finger box {min}..{max} leaves the {Screen.width}x{Screen.height} screen");
    }
}
