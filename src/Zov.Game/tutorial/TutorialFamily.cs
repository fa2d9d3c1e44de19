/*
 * Connects the tutorial's panels, arrow template and target registry to the UI and screen code by
 * handing over builder methods and delegates in one Register call.
 */
using Zov.Engine;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>The tutorial's panels: the scheduler, the food guide's finger and the comics with their arrow.</summary>
public sealed class TutorialFamily : IGameFamily
{
    public void Register()
    {
        UiTemplates.AddPanel(nameof(TutorialPanel), TutorialPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(FoodGuidePanel), FoodGuidePanel.Build);
        FoodGuideController.FoodGuideUiFactory = FoodGuidePanel.CreateView;
        UiTemplates.AddPanel(nameof(ComicTutorialPanel), ComicTutorialPanel.BuildTemplate);
        Resources.RegisterTemplate(ComicTutorialPanel.kArrowTemplate, ComicTutorialPanel.BuildArrow);
        // The lambda looks Instance up on each call, so registration neither touches the panel nor
        // pins one instance.
        GameScreens.TutorialScheduler = () => TutorialPanel.Instance;
        // The value is discarded; the delegate is called only for the effect of reading Instance.
        GameScreens.CreateTutorialTargets = () => _ = TargetManager.Instance;
    }
}
