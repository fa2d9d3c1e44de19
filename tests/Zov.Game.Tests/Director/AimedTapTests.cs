using Zov.Engine;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Director;

/// <summary>
/// The game says in its log where it asks for a tap ("Tap aim"). A player as quick as can be taps
/// there on the very frame it is asked: that tap reaches what was aimed at ("Tap on" it).
/// </summary>
public class AimedTapTests : DirectorTest
{
    public AimedTapTests() => new KitchenFamily().Register();

    [Fact]
    public void EveryAimOfTheBeginnerRoadTakesATapOnItsFirstFrame()
    {
        DirectorScenes.Boot();
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp);
        var player = new AimFollower(() => Host, Logs);
        // Levels 101-103 with their tutorials, result cards and hints (each level entered behind the
        // curtain), then the upgrade screen's tutorial over the map.
        player.FollowUntil(() => Director.GuideIsMarked(10060), 150, () => "level " + Director.CurrentLevelDataId);
        Assert.Equal(GameDirector.kMainMenuSceneName, SceneManager.GetActiveScene().name);
        foreach (var id in new[] { 10010, 10070, 10110, 10120, 10080 })
            Assert.True(Director.GuideIsMarked(id), id + " was not played");
        Assert.True(player.Misses.Count == 0, string.Join("\n", player.Misses) + "\n" + player.Tail());
        Assert.True(player.Taps > 30, player.Taps + " taps");
        Assert.Empty(Errors);
    }

    // The curtain closes over the screen, and a tutorial asks for its button under the closed doors
    // (a level's first tutorial can start before they have opened): it is aimed at once a tap there
    // clicks it, and that first tap does.
    [Fact]
    public void AButtonAskedForUnderTheCurtainIsAimedOnceTheDoorsLetATapThrough()
    {
        BootAndSettle();
        Director.ToMainMenuState();
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName);
        foreach (var modal in EngineObject.FindObjectsOfType<ModalPanel>())
            EngineObject.Destroy(modal.gameObject);
        foreach (var news in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.Destroy(news.gameObject);
        Host.Step();
        Ferry2Panel.Instance!.FerryIn(GameDirector.kFerryInDelay, null);
        Host.StepSeconds(0.6f);
        var button = UiBuilder.Button("Next", TutorialPanel.Instance!.transform, new System.Numerics.Vector2(-95f, -405f),
            new System.Numerics.Vector2(200f, 76f), UiBuilder.kGrey, "", out _, 28);
        var player = new AimFollower(() => Host, Logs);
        var clicked = 0;
        new WaitButton { _button = button }.Execute(() => clicked++);
        player.FollowUntil(() => clicked > 0, 20, () => "the curtain");
        Assert.True(player.Misses.Count == 0, string.Join("\n", player.Misses));
        Assert.Equal(1, player.Taps);
    }
}
