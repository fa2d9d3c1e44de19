/*
 * Builds the ordered task lists behind the named scene switches and hands them to the manager,
 * which later looks a list up by name. Each list leaves the old scene through the transit scene
 * before loading the target, so the order of tasks matters. Task objects are reused by later
 * switches of the same strategy.
 */
namespace Zov.Game;

/// <summary>The task lists of the five strategies the director registers at start-up.</summary>
public static class SceneSwitchStrategies
{
    /// <summary>The strategies in registration order, each with a new list of new tasks.</summary>
    public static IEnumerable<(string name, AbstractSceneSwitchTask[] tasks)> Create()
    {
        yield return (GameDirector.kSceneSwitchGameRestart, GameRestart());
        yield return (GameDirector.kSceneSwitchMainMenu, MainMenu());
        yield return (GameDirector.kSceneSwitchGameScene, GameScene());
        yield return (GameDirector.kSceneSwitchChallengeAgainGameScene, GameScene());
        yield return (GameDirector.kSceneSwitchGameSceneBackMainMenu, GameSceneBackMainMenu());
    }

    public static void RegisterAll(SceneSwitchManager manager)
    {
        // The manager appends without checking names, so a second call adds duplicates, and Switch
        // then picks the later ones.
        foreach (var (name, tasks) in Create())
            manager.RegisterSceneSwitchStrategy(name, 0, tasks);
    }

    /// <summary>
    /// Unlike the other lists, this one has no SaveDataTask, so a restart does not write the save
    /// data.
    /// </summary>
    public static AbstractSceneSwitchTask[] GameRestart() =>
    [
        new PoolProcessTask(PoolProcessTask.EOperate.Release),
        new LastSceneUnloadTask(),
        new ResourceManagerAssetsReleaseTask(),
        new GameRestartProcessTask(),
        new LevelLoadTask(GameDirector.kMainMenuSceneName),
        new TableDataLoadTask(TableImporter.kGlobalTablePath),
        new GlobalHotReloadTask(),
        new InitMainMenuSceneTask(),
        new NotifyGameLoadTask(),
    ];

    public static AbstractSceneSwitchTask[] MainMenu() =>
    [
        new TableDataLoadTask(TableImporter.kGlobalTablePath),
        new GlobalHotReloadTask(),
        new PoolProcessTask(PoolProcessTask.EOperate.Release),
        new SaveDataTask(),
        new LastSceneUnloadTask(),
        new ResourceManagerAssetsReleaseTask(),
        new LevelLoadTask(GameDirector.kMainMenuSceneName),
        new InitMainMenuSceneTask(),
        new NotifyGameLoadTask(),
    ];

    /// <summary>
    /// The null table path means the current restaurant's folder, and the null level name means the
    /// scene passed as the switch's argument; without one LevelLoadTask throws. Pools are
    /// initialized after the tables load because BuildLevelPools reads its rows from them.
    /// </summary>
    public static AbstractSceneSwitchTask[] GameScene() =>
    [
        new PoolProcessTask(PoolProcessTask.EOperate.Release),
        new SaveDataTask(),
        new MainMenuContentUnloadTask(),
        new LastSceneUnloadTask(),
        new TableDataLoadTask(null),
        new PoolProcessTask(PoolProcessTask.EOperate.Initialize),
        new LevelLoadTask(null),
        new InitGameSceneSettingTask(),
        new NotifyGameLoadTask(),
    ];

    /// <summary>
    /// The stage overlay must follow the global table load, since it goes on top of those tables.
    /// The two reload tasks weigh 3 each and the other eight 1, so each reload takes 3/14 of the
    /// bar.
    /// </summary>
    public static AbstractSceneSwitchTask[] GameSceneBackMainMenu() =>
    [
        new PoolProcessTask(PoolProcessTask.EOperate.Release),
        new SaveDataTask(),
        new LastSceneUnloadTask(),
        new TableDataLoadTask(TableImporter.kGlobalTablePath),
        new GlobalHotReloadTask(),
        new StageTableDataHotReloadTask(),
        new LevelLoadTask(GameDirector.kMainMenuSceneName),
        new InitMainMenuSceneTask(),
        new NotifyGameLoadTask(),
        new NetworkConnectableCheckTask(),
    ];
}
