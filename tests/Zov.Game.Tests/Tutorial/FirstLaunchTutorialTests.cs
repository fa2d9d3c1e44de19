using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Director;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Tutorial;

/// <summary>
/// A new player's first launch, played by a player who taps only where the tutorial points:
/// the opening level's tutorial, the rest of the level, the result screen, then the world map.
/// </summary>
public class FirstLaunchTutorialTests : DirectorTest
{
    public FirstLaunchTutorialTests() => new KitchenFamily().Register();

    private bool TapWhereTheTutorialPoints() => TutorialPlacement.TapWhereItPoints(Host, Faults);

    private void PlayTheTutorial(int id, double seconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Director.GuideIsMarked(id))
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                var log = File.Exists(Path.Combine(DataFolder, "LDbgLogs.txt")) ? File.ReadAllLines(Path.Combine(DataFolder, "LDbgLogs.txt")) : [];
                Assert.Fail("tutorial " + id + " did not end:\n" + string.Join("\n", log.Where(l => l.Contains("Tutorial", StringComparison.Ordinal)).TakeLast(15)));
            }
            TapWhereTheTutorialPoints();
            Host.Step(5);
        }
    }

    /// <summary>The test player plays the level to its result screen; a tutorial on the way is played where it points.</summary>
    private LevelFinishPanel PlayToTheResult()
    {
        RunUntilReal(() =>
        {
            if (EngineObject.FindObjectOfType<LevelFinishPanel>() != null)
                return true;
            if (TutorialPanel.Instance!.IsRunning)
            {
                TapWhereTheTutorialPoints();
                Host.Step(5);
                return false;
            }
            new AutoPlayer(Host, () => EngineObject.FindObjectOfType<LevelFinishPanel>() != null || TutorialPanel.Instance!.IsRunning).PlayToEnd();
            return false;
        }, 120);
        return EngineObject.FindObjectOfType<LevelFinishPanel>()!;
    }

    private void WaitForScene(string name) =>
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == name && GameMechanism.Instance is not { GameIsStart: false });

    /// <summary>A real tap on a shown button of a screen, once the screen takes input.</summary>
    private void TapButton(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.gameObject.activeInHierarchy, button.name + " is not shown");
        Host.StepSeconds(1.6f);
        Host.Tap(TutorialPlacement.ScreenCentre(button.transform));
        Host.Step(5);
    }

    [Fact]
    public void TheFirstLaunchTeachesTheBeginnerLevelsAndEndsOnTheWorldMap()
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

        // Level 101's result: its tutorial, then the only button, Next, opens level 102.
        var result = PlayToTheResult();
        Assert.Equal((true, false, false), result.VisibleButtons);
        PlayTheTutorial(10070);
        TapButton(result.playNextBtn);
        RunUntilReal(() => Director.CurrentLevelDataId == 102);
        WaitForScene(KitchenScene.kSceneName);

        // Level 102 teaches the cola; its result again offers only Next.
        PlayTheTutorial(10110);
        result = PlayToTheResult();
        Assert.Equal((true, false, false), result.VisibleButtons);
        TapButton(result.playNextBtn);
        RunUntilReal(() => Director.CurrentLevelDataId == 103);
        WaitForScene(KitchenScene.kSceneName);

        // Level 103, the last beginner level: the cheeseburger, then the result's tutorial points at Back.
        Assert.True(Director.IsLastBeginLevel);
        PlayTheTutorial(10120);
        result = PlayToTheResult();
        Assert.True(result.IsVictory);
        PlayTheTutorial(10080);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName);

        // The restaurant's upgrade screen opens over the map with its tutorial; its exit shows the map.
        RunUntilReal(() => EngineObject.FindObjectOfType<UpgradePanel>() != null && panel.IsRunning);
        PlayTheTutorial(10060);
        var upgrade = EngineObject.FindObjectOfType<UpgradePanel>()!;
        TapButton(upgrade.exitBtn);
        RunUntilReal(() => EngineObject.FindObjectOfType<UpgradePanel>() == null, 10);
        Assert.Equal(GameDirector.kMainMenuSceneName, SceneManager.GetActiveScene().name);
        Assert.True(MainMenuMechanism.Available);

        foreach (var id in new[] { 10010, 10070, 10110, 10120, 10080, 10060 })
            Assert.True(Director.GuideIsMarked(id), id + " not marked");
        Assert.Empty(Errors);
        Assert.True(Faults.Count == 0, string.Join("\n", Faults));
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
        Assert.NotEmpty(TutorialPlacement.ShownHints());
        Host.Tap(RectTransformUtility.WorldToScreenPoint(null, ui._skipButton!.transform.position));
        Host.Step(5);
        Assert.False(TutorialPanel.Instance!.IsRunning);
        Assert.Empty(TutorialPlacement.ShownHints());
        Assert.True(Director.GuideIsMarked(10010));
        // The level's clock runs again.
        var time = Director.TimeAgentGameMechanism.TimeSource;
        Host.StepSeconds(1f);
        Assert.True(Director.TimeAgentGameMechanism.TimeSource > time + 0.5f);

        Relaunch();
        new KitchenFamily().Register();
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
    [InlineData(107, 10125, 3006)]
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
        Assert.True(Faults.Count == 0, string.Join("\n", Faults));
    }

    [Theory]
    [InlineData(106, 10140)]
    [InlineData(110, 10150)]
    [InlineData(115, 10160)]
    [InlineData(120, 10170)]
    [InlineData(125, 10180)]
    public void ALevelsTipPlaysOnceWithItsFirstCustomer(int levelId, int tutorialId)
    {
        BootAndSettle();
        Director.MarkGuide(10010);
        Director.ToGameState(101, levelId, false);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && TutorialPanel.Instance!.IsRunning);
        Assert.Equal(tutorialId, TutorialPanel.Instance!.TutorialId);
        PlayTheTutorial(tutorialId);
        Assert.True(Faults.Count == 0, string.Join("\n", Faults));
        if (levelId == 106)
        {
            // The gift: one Thermostat, switched on for this level.
            Assert.Equal(1, GameStorage.Instance!.inventories.Value.First(i => i.GetId() == (int)BuffType.Thermostat).heapCount);
            Assert.True(GameBusinessDirector.Instance.UseBuffStates[GameBusinessDirector.Instance.GetUseBuffIndexByInventoryId((int)BuffType.Thermostat)]);
        }
    }

    [Fact]
    public void TheImpatientCustomersTutorialPointsAtThatCustomer()
    {
        BootAndSettle();
        Director.MarkGuide(10010);
        Director.MarkGuide(10110);
        Director.ToGameState(101, 102, false);
        // Nobody serves: the first customer to fall below the threshold starts the tutorial.
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && TutorialPanel.Instance!.IsRunning, 120);
        Assert.Equal(10030, TutorialPanel.Instance!.TutorialId);
        Host.Step(5);
        var customer = CustomersController.Instance!.slots.Select(s => s.customer)
            .Single(c => c.IsAlive() && c!.patience < Customer.kPuddingTutorialPatienceThreshold)!;
        var ui = TutorialUI.CurrentTutorialUI!;
        var hole = Assert.Single(TutorialPlacement.Holes(ui));
        Assert.True(Vector2.Distance(hole.Centre, TutorialPlacement.ScreenCentre(customer.demandBoardTransform!)) < 1f);
        var finger = Assert.Single(TutorialPlacement.ShownHints());
        Assert.True(Vector2.Distance(TutorialPlacement.ScreenCentre(finger.transform), hole.Centre) < hole.Radius);
        PlayTheTutorial(10030);
        Assert.True(Faults.Count == 0, string.Join("\n", Faults));
    }

    [Fact]
    public void TheFirstBurnedDishIsShownClearOfItsBubble()
    {
        BootAndSettle();
        foreach (var id in new[] { 10010, 10110, 10120, 10130 })
            Director.MarkGuide(id);
        Director.ToGameState(101, 104, false);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && GameMechanism.Instance is { GameIsStart: true });
        Host.Tap(TutorialPlacement.ScreenCentre(CookingLogicFind(1006).transform));
        RunUntilReal(() => TutorialPanel.Instance!.IsRunning, 60);
        Assert.Equal(10020, TutorialPanel.Instance!.TutorialId);
        PlayTheTutorial(10020);
        Assert.True(Faults.Count == 0, string.Join("\n", Faults));
    }

    [Fact]
    public void ALevelNobodyServesTeachesWhyItWasLost()
    {
        BootAndSettle();
        foreach (var id in new[] { 10010, 10110, 10030 })
            Director.MarkGuide(id);
        Director.ToGameState(101, 104, false);
        // Every customer leaves unserved: the level stands below its stars, then its result is a loss.
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && TutorialPanel.Instance!.IsRunning, 300);
        Assert.Equal(10050, TutorialPanel.Instance!.TutorialId);
        PlayTheTutorial(10050);
        RunUntilReal(() => TutorialPanel.Instance!.IsRunning || Director.GuideIsMarked(10040), 120);
        PlayTheTutorial(10040);
        Assert.True(Faults.Count == 0, string.Join("\n", Faults));
        Assert.Empty(TutorialPlacement.ShownHints());
    }

    [Fact]
    public void CustomersWhoLeaveAfterTheLevelEndedBringNoAllGoneTipIntoTheNextLevel()
    {
        BootAndSettle();
        foreach (var id in new[] { 10010, 10110 })
            Director.MarkGuide(id);
        Director.ToGameState(101, 101, false);
        WaitForScene(KitchenScene.kSceneName);
        // Nobody serves: a beginner level's customers wait on, so the time runs out with them seated.
        RunUntilReal(() => EngineObject.FindObjectOfType<LevelFinishPanel>() != null, 300);
        var result = EngineObject.FindObjectOfType<LevelFinishPanel>()!;
        Assert.False(result.IsVictory);
        Assert.True(CustomersController.Instance!.AnySeatTaken());
        // The result's own tutorials: the first day, then the first loss.
        PlayTheTutorial(10070);
        PlayTheTutorial(10040);
        // The save holds the beginner levels as cleared (as the developer's level command writes them), so the
        // next level is no beginner's: the waiting customers lose their patience while it loads and walk out.
        foreach (var level in new[] { 101, 102, 103 })
            GameStorage.Instance!.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 101_000 + level, starState = 1 });
        TapButton(result.playNextBtn);
        RunUntilReal(() => Director.CurrentLevelDataId == 102);
        WaitForScene(KitchenScene.kSceneName);
        Host.StepSeconds(2f);
        Assert.False(TutorialPanel.Instance!.IsRunning, "tutorial " + TutorialPanel.Instance.TutorialId + " plays at the next level's start");
        Assert.Empty(TutorialPanel.Instance.Queue);

        // Not seen, so not done: the tip still waits for a level that every customer leaves.
        Relaunch();
        BootAndSettle();
        Assert.False(Director.GuideIsMarked(10050));
        Assert.True(Director.GuideIsMarked(10040));
    }

    private static GameplayZovItem CookingLogicFind(int makeId) => GameMechanism.Instance!.CookingLogic.Find(makeId)!;

    private readonly List<string> Messages = new();
    private readonly HashSet<string> Faults = new();
}
