using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Tutorial;

public class FoodGuidePanelTests : TutorialTest
{
    private FoodGuidePanel Open()
    {
        FoodGuidePanel.RegisterTemplate();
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
}
