using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>
/// The tutorial scheduler that the kitchen and the menus call at game events. The tutorial
/// player is not part of this build: no tutorial plays, so every entry answers as when no
/// tutorial row matches.
/// </summary>
[UiGroup(4)]
public partial class TutorialPanel : SingletonPanel<TutorialPanel>
{
    public const string FoodBurnedKey = "food_burned";

    /// <summary>Registers the panel's template "UI/TutorialPanel" (start-up calls this before the first <c>Instance</c>).</summary>
    public static void RegisterTemplate() => UiTemplates.AddPanel(nameof(TutorialPanel), () =>
    {
        var go = new GameObject(nameof(TutorialPanel), typeof(RectTransform));
        go.AddComponent<TutorialPanel>();
        return go;
    });

    /// <summary>Whether a tutorial chain is playing.</summary>
    public bool IsRunning => false;

    /// <summary>Starts (or queues) a tutorial; false: none plays in this build.</summary>
    public bool TryPlayTutorial(int tutorialId, Action? onBeforeStart = null) => false;

    /// <summary>
    /// A scripted customer's demands, arrival and patience; false (the customer rolls its own
    /// demands) while no tutorial plays. The outputs start at 0, false and 1.
    /// </summary>
    public bool TryTriggerTutorialOnCustomerIn(int customerIndex, List<int> demandList, Customer.DemandThumbnailInfo[] demandThumbnailInfos,
        out int tutorialId, out bool getReadyImmediately, out float patience)
    {
        tutorialId = 0;
        getReadyImmediately = false;
        patience = 1f;
        return false;
    }

    /// <summary>A production slot yielded a burned dish.</summary>
    public void PlayTutorialOnFirstFoodBurned(GameplayZovItem item)
    {
    }

    public bool GetCustomerGetReadyImmediately(int customerIndex) => false;

    public bool GetIsCustomerRageLeaveTriggerWaitCallEnd(int customerIndex) => false;

    public void PlayTutorialOnFirstReachUnhappyPatienceThreshold()
    {
    }

    public bool PlayTutorialOnCustomerAllLeftAndNotReach3Stars() => false;
}
