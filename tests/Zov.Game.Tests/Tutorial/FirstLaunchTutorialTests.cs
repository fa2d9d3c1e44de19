using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Director;
using Zov.Game.Tests.Kitchen;

namespace Zov.Game.Tests.Tutorial;

/// <summary>
/// A new player's first launch, played by a player who taps only where the tutorial points:
/// the opening level's tutorial, the rest of the level, the result screen, then the world map.
/// </summary>
public class FirstLaunchTutorialTests : DirectorTest
{
    public FirstLaunchTutorialTests() => KitchenScene.Register();

    /// <summary>Taps what the running tutorial asks for: its shown button, else its input target.</summary>
    private bool TapWhereTheTutorialPoints()
    {
        var ui = TutorialUI.CurrentTutorialUI;
        if (ui == null)
            return false;
        foreach (var button in ui.GetComponentsInChildren<Button>())
        {
            if (button == ui._skipButton || !button.gameObject.activeInHierarchy)
                continue;
            Host.Tap(RectTransformUtility.WorldToScreenPoint(null, button.transform.position));
            return true;
        }
        var mask = ui._inputMask;
        if (mask == null || !mask.InputEnable || mask.CurrentInputModule is not TutorialTargetInputModule { TargetObject: { } target })
            return false;
        var point = target.transform is RectTransform
            ? RectTransformUtility.WorldToScreenPoint(null, target.transform.position)
            : KitchenArt.WorldToScreen(target.transform.position);
        // The text bubble must leave what the tutorial points at in sight.
        foreach (var bubble in ui.GetComponentsInChildren<GenericGuideItem>())
            if (bubble.gameObject.activeInHierarchy && bubble.transform is RectTransform rect
                && RectTransformUtility.RectangleContainsScreenPoint(rect, point, null))
                HiddenTargets.Add(target.name);
        Host.Tap(point);
        return true;
    }

    private void PlayTheTutorial(int id, double seconds = 60)
    {
        RunUntilReal(() =>
        {
            if (Director.GuideIsMarked(id))
                return true;
            TapWhereTheTutorialPoints();
            Host.Step(5);
            return false;
        }, seconds);
    }

    [Fact]
    public void TheFirstLaunchTeachesTheOpeningLevelAndEndsOnTheWorldMap()
    {
        DirectorScenes.Boot();
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp);
        MessageManager.Instance.Subscribe(MessageConstant.kFoodDeliver, _ => Messages.Add(MessageConstant.kFoodDeliver));
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == KitchenScene.kSceneName);
        Assert.Equal(KitchenScene.kSceneName, SceneManager.GetActiveScene().name);
        var panel = TutorialPanel.Instance!;
        RunUntilReal(() => panel.IsRunning);
        Assert.Equal(10010, panel.TutorialId);

        // A tap off the target does nothing while the tutorial waits.
        Host.Step(30);
        Host.Tap(KitchenArt.WorldToScreen(Vector3.Zero));
        PlayTheTutorial(10010);
        Assert.False(panel.IsRunning);
        Host.StepSeconds(1f);
        // The burger went to the first customer.
        Assert.Contains(MessageConstant.kFoodDeliver, Messages);

        // The rest of the level by the test player, then the result screen and its tutorial.
        new AutoPlayer(Host, () => EngineObject.FindObjectOfType<LevelFinishPanel>() != null).PlayToEnd();
        var result = EngineObject.FindObjectOfType<LevelFinishPanel>();
        Assert.NotNull(result);
        PlayTheTutorial(10070);
        Host.StepSeconds(1f);
        result!.OnBackUpgradeBtnClicked();
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName);
        Assert.True(Director.GuideIsMarked(10010));
        Assert.True(Director.GuideIsMarked(10070));
        Assert.Empty(Errors);
        Assert.Empty(HiddenTargets);
    }

    [Fact]
    public void ASkippedOpeningTutorialIsDoneForGoodAndTheLevelRunsOn()
    {
        DirectorScenes.Boot();
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp && TutorialPanel.Available && TutorialPanel.Instance!.IsRunning);
        Host.Step(30);
        TapWhereTheTutorialPoints();
        Host.Step(30);
        var ui = TutorialUI.CurrentTutorialUI!;
        Host.Tap(RectTransformUtility.WorldToScreenPoint(null, ui._skipButton!.transform.position));
        Host.Step(5);
        Assert.False(TutorialPanel.Instance!.IsRunning);
        Assert.True(Director.GuideIsMarked(10010));
        // The level's clock runs again.
        var time = Director.TimeAgentGameMechanism.TimeSource;
        Host.StepSeconds(1f);
        Assert.True(Director.TimeAgentGameMechanism.TimeSource > time + 0.5f);

        Relaunch();
        KitchenScene.Register();
        BootAndSettle();
        Director.ToGameState(101, 101, false);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && GameMechanism.Instance is { GameIsStart: true });
        Host.StepSeconds(3f);
        Assert.False(TutorialPanel.Instance!.IsRunning);
    }

    [Theory]
    [InlineData(102, 10110, 3003)]
    [InlineData(103, 10120, 3002)]
    [InlineData(105, 10130, 3004)]
    public void ALevelsNewDishIsTaughtByMakingAndServingIt(int levelId, int tutorialId, int dish)
    {
        BootAndSettle();
        Director.MarkGuide(10010);
        var served = new List<int>();
        MessageManager.Instance.Subscribe(MessageConstant.kFoodDeliver, args => served.Add(Convert.ToInt32(args![1])));
        Director.ToGameState(101, levelId, false);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && TutorialPanel.Instance!.IsRunning);
        Assert.Equal(tutorialId, TutorialPanel.Instance!.TutorialId);
        PlayTheTutorial(tutorialId);
        Host.StepSeconds(1f);
        Assert.Contains(dish, served);
        Assert.Empty(HiddenTargets);
    }

    [Theory]
    [InlineData(106, 10140)]
    [InlineData(110, 10150)]
    [InlineData(125, 10180)]
    public void ALevelsTipPlaysOnceWithItsFirstCustomer(int levelId, int tutorialId)
    {
        BootAndSettle();
        Director.MarkGuide(10010);
        Director.ToGameState(101, levelId, false);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && TutorialPanel.Instance!.IsRunning);
        Assert.Equal(tutorialId, TutorialPanel.Instance!.TutorialId);
        PlayTheTutorial(tutorialId);
        if (levelId == 106)
        {
            // The gift: one Thermostat, switched on for this level.
            Assert.Equal(1, GameStorage.Instance!.inventories.Value.First(i => i.GetId() == (int)BuffType.Thermostat).heapCount);
            Assert.True(GameBusinessDirector.Instance.UseBuffStates[GameBusinessDirector.Instance.GetUseBuffIndexByInventoryId((int)BuffType.Thermostat)]);
        }
    }

    private readonly List<string> Messages = new();
    private readonly List<string> HiddenTargets = new();
}
