using Zov.Engine;
using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>The director's own scenes (the logo and transit scene, the second-copy notice) and the game's shared panels.</summary>
public sealed class GameFamily : IGameFamily
{
    public void Register()
    {
        SceneManager.RegisterScene(GameDirector.kMiddleSceneName, DirectorScenes.BuildMiddleScene);
        SceneManager.RegisterScene(AlreadyRunningScene.kSceneName, AlreadyRunningScene.Build);
        UiTemplates.AddPanel(nameof(LoadingPanel), LoadingPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(RewardPanel2), RewardPanel2.BuildTemplate);
        DirectorScenes.WatchSceneLoads();
    }
}
