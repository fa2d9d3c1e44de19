using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Kitchen;
using Zov.Game.Tests.Director;
using Zov.Game.Tests.Tutorial;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Save;

/// <summary>A damaged save on the first launch: its notice comes first and the opening level waits until it is closed.</summary>
public sealed class DamagedSaveFirstLaunchTests : DirectorTest
{
    public DamagedSaveFirstLaunchTests()
    {
        new KitchenFamily().Register();
        PlayerPrefs.Close();
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, "prefs.sqlite"), new string('?', 400));
    }

    [Fact]
    public void TheNoticeComesBeforeTheOpeningLevelAndItsTutorial()
    {
        DirectorScenes.Boot();
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp);
        Host.StepSeconds(5f);

        var notice = Assert.Single(EngineObject.FindObjectsOfType<ModalPanel>());
        Assert.Contains("prefs.sqlite.damaged-", notice.contentText!.text);
        Assert.NotEqual(KitchenScene.kSceneName, SceneManager.GetActiveScene().name);
        Assert.False(TutorialPanel.Available && TutorialPanel.Instance!.IsRunning);
        Assert.True(GameStorage.Instance!.IsStoreNoticeOpen);

        // A real tap on OK closes it; then the opening level and its tutorial start.
        var ok = notice.confirmBtn!;
        Host.Tap(TutorialPlacement.ScreenCentre(ok.transform));
        Host.Step(5);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == KitchenScene.kSceneName);
        RunUntilReal(() => TutorialPanel.Instance!.IsRunning);
        Assert.Empty(EngineObject.FindObjectsOfType<ModalPanel>());
    }
}
