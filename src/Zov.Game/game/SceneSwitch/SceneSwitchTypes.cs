using System.Collections;

namespace Zov.Game;

/// <summary>A named list of tasks that one scene change runs.</summary>
public readonly record struct SceneSwitchStrategy(uint SwitchType, string Name, AbstractSceneSwitchTask[]? Tasks)
{
    public bool Valid => Tasks != null;
}

/// <summary>What every task of a switch is handed: the strategy's name and type and the caller's argument.</summary>
public readonly record struct SceneSwitchContext(string SceneSwitchStrategyName, uint SwitchType, object? Arg);

public enum ESceneSwitchProgressState
{
    Loading = 0,
    Finished = 1,
}

/// <summary>A task's own progress (0 to 1) with the caption of its step (localised, or null).</summary>
public readonly record struct SceneSwitchProgressInfo(float progress01, ESceneSwitchProgressState state, string? loadingContent);

/// <summary>The display of a running scene switch (the loading screen).</summary>
public interface ISceneSwitchProgressUi
{
    void OnBegin(uint switchType);

    void OnProgress(float progress01, string? content);

    void OnFinished();
}

/// <summary>The display used before the loading screen is bound: shows nothing.</summary>
public sealed class EmptySceneProgressUi : ISceneSwitchProgressUi
{
    public void OnBegin(uint switchType)
    {
    }

    public void OnProgress(float progress01, string? content)
    {
    }

    public void OnFinished()
    {
    }
}

/// <summary>
/// One step of a scene change. A task object is made once, when its strategy is registered, and
/// is reused by every switch of that strategy.
/// </summary>
public abstract class AbstractSceneSwitchTask
{
    /// <summary>Share of the loading bar, relative to the other tasks of the strategy.</summary>
    public virtual int LoadingWeight => 1;

    /// <summary>The step itself; reports its own progress to <paramref name="progress"/>.</summary>
    public abstract IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress);

    /// <summary>After the loading screen closed, before the switch's finish callback.</summary>
    public virtual void OnFinishBegin(SceneSwitchContext context)
    {
    }

    /// <summary>After the switch's finish callback.</summary>
    public virtual void OnFinished(SceneSwitchContext context)
    {
    }
}

/// <summary>Strategy names declared for scene kinds this game does not have.</summary>
public static class SceneSwitcherConstants
{
    public const string kSceneSwitchMainMenu = "main_menu";
    public const string kSceneSwitchGameScene = "game_scene";
    public const string kSceneSwitchChallengeAgainGameScene = "challenge_again_game_scene";
    public const string kSceneSwitchGameSceneKitchenUpgrade = "game_scene_kitchen_upgrade";
    public const string kSceneSwitchFurnitureEditScene = "furniture_edit_scene";
    public const string kSceneSwitchFurnitureEditSceneBack = "furniture_edit_scene_back";
}
