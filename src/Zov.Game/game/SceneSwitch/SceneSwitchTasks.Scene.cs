using System.Collections;
using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>Writes the save data; reports nothing.</summary>
public sealed class SaveDataTask : AbstractSceneSwitchTask
{
    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        GameStorage.Instance?.Save();
        yield return null;
    }
}

/// <summary>Puts the main menu's side buttons in the background before the menu is left.</summary>
public sealed class MainMenuContentUnloadTask : AbstractSceneSwitchTask
{
    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, null);
        GameScreens.CurrentSideButtons?.ChangeToBackground();
        yield return null;
        SceneSwitchTaskUtil.Finished(progress, null);
    }
}

/// <summary>Waits for the level scene's camera, then lets the game clock run.</summary>
public sealed class InitGameSceneSettingTask : AbstractSceneSwitchTask
{
    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, null);
        yield return SceneSwitchTaskUtil.WaitFor(() => ZovCamera.Instance != null, "the level's camera (ZovCamera)");
        SceneSwitchTaskUtil.Report(progress, 0.5f, null);
        GameScreens.CurrentSideButtons?.ChangeToBackground();
        GameDirector.Instance!.GameTimeDilationHandler.ExpectTimeDilation = 1f;
        SceneSwitchTaskUtil.Finished(progress, null);
    }
}

/// <summary>Waits for the scene's object registry; once the loading screen is gone it tells the scene objects.</summary>
public sealed class NotifyGameLoadTask : AbstractSceneSwitchTask
{
    private const string kCaption = "loading_step_global_notify_game_loaded_task";

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, kCaption);
        yield return SceneSwitchTaskUtil.WaitFor(() => GameSceneObjectsRegistry.Instance != null, "the scene's object registry");
        SceneSwitchTaskUtil.Report(progress, 1f, kCaption);
        yield return null;
        SceneSwitchTaskUtil.Finished(progress, kCaption);
    }

    public override void OnFinishBegin(SceneSwitchContext context) =>
        GameSceneObjectsRegistry.Instance?.TriggerGameLoaded();
}

/// <summary>Waits for the camera and the scene registry of a kitchen-upgrade scene.</summary>
public sealed class InitGameSceneKitchenUpgradeTask : AbstractSceneSwitchTask
{
    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, null);
        yield return SceneSwitchTaskUtil.WaitFor(() => ZovCamera.Instance != null, "the scene's camera (ZovCamera)");
        yield return SceneSwitchTaskUtil.WaitFor(() => GameSceneObjectsRegistry.Instance != null, "the scene's object registry");
        SceneSwitchTaskUtil.Report(progress, 0.5f, null);
        SceneSwitchTaskUtil.Finished(progress, null);
    }
}
