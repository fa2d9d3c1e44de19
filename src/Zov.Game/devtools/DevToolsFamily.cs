using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.DevTools;

/// <summary>
/// The demo scenes and, in a developer run ("--dev") only, the console, the unit-test scene and the
/// tools demo; a player's run never registers or creates those.
/// </summary>
public sealed class DevToolsFamily : IGameFamily
{
    public void Register()
    {
        SceneManager.RegisterScene(PanelsDemo.kSceneName, _ => PanelsDemo.Build(null));
        foreach (var stage in PanelsDemo.kStages)
        {
            var s = stage;
            SceneManager.RegisterScene(PanelsDemo.kSceneName + "-" + s, _ => PanelsDemo.Build(s));
        }
        SceneManager.RegisterScene(KitchenDisplayDemo.kDisplaySceneName, scene => KitchenDisplayDemo.Build(scene, false));
        SceneManager.RegisterScene(KitchenDisplayDemo.kPauseSceneName, scene => KitchenDisplayDemo.Build(scene, true));
        SceneManager.RegisterScene(TutorialDemo.kSceneName, TutorialDemo.Build);
        SceneManager.RegisterScene(EffectsDemo.kSceneName, EffectsDemo.Build);

        if (!DeveloperRun.Enabled)
            return;
        ZovLog.EnableDebugLog = true;
        RegisterDeveloperScreens();
        Application.RegisterAfterFirstSceneLoad(() => ConsoleUtility.ConsoleUtility.CreateConsole());
    }

    /// <summary>The console's template and the developer-run scenes (<see cref="DeveloperRun.kSceneNames"/>).</summary>
    public static void RegisterDeveloperScreens()
    {
        Resources.RegisterTemplate(ConsoleUtility.ConsoleUtility.kPrefabName, ConsoleUtility.ConsoleTemplate.Build);
        SceneManager.RegisterScene(UnitTestScene.kSceneName, UnitTestScene.Build);
        SceneManager.RegisterScene(Vask.DevToolsDemoScene.kSceneName, Vask.DevToolsDemoScene.Build);
    }
}
