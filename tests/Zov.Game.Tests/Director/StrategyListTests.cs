/*
 * Checks the table of scene-switch strategies without running any scene: Create is called directly
 * and its name and task pairs are compared with literal expectations. One test pins the order and
 * total weight of the tasks, the other the strategy names and that two look-alike strategies share
 * no task object.
 */
using Zov.Game;

namespace Zov.Game.Tests.Director;

public class StrategyListTests : GameTest
{
    /// <summary>
    /// Each row holds a strategy name, the sum of its tasks' weights and the task type names in
    /// running order, joined by single spaces. A task may appear twice, as PoolProcessTask does in
    /// game_scene.
    /// </summary>
    [Theory]
    [InlineData("game_restart", 11, "PoolProcessTask LastSceneUnloadTask ResourceManagerAssetsReleaseTask GameRestartProcessTask LevelLoadTask TableDataLoadTask GlobalHotReloadTask InitMainMenuSceneTask NotifyGameLoadTask")]
    [InlineData("main_menu", 11, "TableDataLoadTask GlobalHotReloadTask PoolProcessTask SaveDataTask LastSceneUnloadTask ResourceManagerAssetsReleaseTask LevelLoadTask InitMainMenuSceneTask NotifyGameLoadTask")]
    [InlineData("game_scene", 9, "PoolProcessTask SaveDataTask MainMenuContentUnloadTask LastSceneUnloadTask TableDataLoadTask PoolProcessTask LevelLoadTask InitGameSceneSettingTask NotifyGameLoadTask")]
    [InlineData("challenge_again_game_scene", 9, "PoolProcessTask SaveDataTask MainMenuContentUnloadTask LastSceneUnloadTask TableDataLoadTask PoolProcessTask LevelLoadTask InitGameSceneSettingTask NotifyGameLoadTask")]
    [InlineData("game_scene_back_main_menu", 14, "PoolProcessTask SaveDataTask LastSceneUnloadTask TableDataLoadTask GlobalHotReloadTask StageTableDataHotReloadTask LevelLoadTask InitMainMenuSceneTask NotifyGameLoadTask NetworkConnectableCheckTask")]
    public void EachStrategyHasItsTasksInOrderAndItsWeight(string name, int sumOfWeights, string taskTypes)
    {
        var all = SceneSwitchStrategies.Create().ToList();
        // Assert.Single also fails when a name is registered twice.
        var (_, tasks) = Assert.Single(all, s => s.name == name);
        Assert.Equal(taskTypes, string.Join(' ', tasks.Select(t => t.GetType().Name)));
        Assert.Equal(sumOfWeights, tasks.Sum(t => t.LoadingWeight));
    }

    [Fact]
    public void TheTwoLevelStrategiesHaveTheirOwnTaskObjects()
    {
        var all = SceneSwitchStrategies.Create().ToDictionary(s => s.name, s => s.tasks);
        Assert.Equal(["game_restart", "main_menu", "game_scene", "challenge_again_game_scene", "game_scene_back_main_menu"], all.Keys);
        // Intersect compares by reference unless a task type overrides equality, so equal type
        // lists pass but a shared instance fails.
        Assert.Empty(all["game_scene"].Intersect(all["challenge_again_game_scene"]));
    }
}
