/*
 * Connects the restaurant level to the scene manager, the UI and the boot sequence. Register calls
 * RegisterLevel, then adds the menu and intro handlers and two boot entries; RegisterLevel fills
 * the static tables and delegates through which a level is built and queried. The lambdas look up
 * their singletons when invoked, so registering needs no running level. Each boot entry is a
 * coroutine that prepares table data before it asks the director for the game state.
 */
using System.Collections;
using Zov.Engine;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>The level's scenes, the kitchen's object templates, the level's panels and the hooks that open them.</summary>
public sealed class KitchenFamily : IGameFamily
{
    public void Register()
    {
        RegisterLevel();
        KitchenHooks.BackToMainMenuHandler = () => GameDirector.Instance?.GameSceneBackMainMenu();
        GameScreens.CreateLevelIntro = () => GameStateFirstShowPanel.Instance?.Initialize();
        DirectorScenes.AddBootEntry(KitchenScene.kSceneName, EnterRestaurant101);
        DirectorScenes.AddBootEntry(KitchenScene.kDynamicSceneName, EnterDownloadedRestaurant);
    }

    /// <summary>The level's scenes, templates and panels; safe to call again (after an engine reset it registers anew).</summary>
    internal static void RegisterLevel()
    {
        StageKitchenItemBuilder.Binder = KitchenStageLayout.Bind;
        SceneManager.RegisterScene(KitchenScene.kSceneName, KitchenScene.BuildLevelScene);
        SceneManager.RegisterScene(KitchenScene.kDynamicSceneName, KitchenScene.BuildDynamicScene);
        SceneManager.RegisterScene(KitchenScene.kDirectSceneName, KitchenScene.BuildDirect);
        KitchenTemplates.RegisterAll();
        UiTemplates.AddPanel(nameof(PausePanel), PausePanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(GameStateFirstShowPanel), GameStateFirstShowPanel.BuildTemplate);
        // A repeated call skips the shared UI templates while the manager's template is still
        // registered.
        if (!Resources.HasTemplate(UiManager.kTemplatePath))
            UiTemplates.Register();
        KitchenHooks.PausePanelOpener = PausePanel.Open;
        KitchenHooks.FirstShowRoutine = FirstShow;
        RunningLevel.ElapsedTime = () => GameMechanism.Available ? GameMechanism.Instance!.GameElapsedTime : 0f;
        RunningLevel.RestoreSeatedPatience = CustomersController.RestoreSeatedPatience;
        RunningLevel.RenovationExtraTips = () => GameMechanism.Available ? GameMechanism.Instance!.RenovationExtraTips : 0;
        // Null covers three cases: no level is running, its table set is not there, or the id has
        // no row.
        RunningLevel.MakeRecipe = id =>
            GameMechanism.Available && GameMechanism.Instance!.OptimizedTableSet is { } set && set.MakeDataDict.TryGetValue(id, out var row)
                ? row.recipeCollapse
                : null;
    }

    private static IEnumerator<object?>? FirstShow(int levelNum, int goal)
    {
        var panel = GameStateFirstShowPanel.Instance;
        return panel == null ? null : panel.DoFirstShow(levelNum, goal);
    }

    /// <summary>
    /// Being an iterator, the body runs when the coroutine is first advanced, not when the method
    /// is called.
    /// </summary>
    private static IEnumerator EnterRestaurant101()
    {
        ResourceManager.Instance!.ChangeLoadMode(ResourceManager.ELoadMode.Resources);
        // The restaurant's own tables name its levels (the switch reads them again).
        if (WorldMapTable.Get(GameDirector.BeginerStage) is { } row)
            TableImporter.RefreshTableData(row.subTablePath);
        GameDirector.Instance!.ToGameState(GameDirector.BeginerStage, KitchenScene.DirectLevelFromEnvironment(), false);
        yield break;
    }

    // The first downloaded restaurant: its package from the content server (or the cache), its
    // tables, then its first level. Without a package the main menu opens instead.
    private static IEnumerator EnterDownloadedRestaurant()
    {
        var director = GameDirector.Instance!;
        var resources = ResourceManager.Instance!;
        // The lowest id wins whatever the table order: hot-reload rows 7 and 4 give 4. Without
        // such a row this is null.
        var row = WorldMapTable.Source.Values.Where(r => r.isHotReload).OrderBy(r => r.ID).FirstOrDefault();
        // Ends up false without a row, true for a cached package, and otherwise holds the
        // download's outcome.
        var result = new ResourceManager.AsyncResult();
        if (row != null && !resources.HasStageCache(row.ID))
            yield return resources.DownloadStage(row.ID, null, result);
        else
            result.result = row != null;
        if (result.result)
        {
            // A fresh result keeps the earlier success from passing for a successful load.
            result = new ResourceManager.AsyncResult();
            yield return resources.LoadStageZip(row!.ID, true, null, result);
        }
        // The order matters: tables load only after the package did, and the row count is read
        // only after that. The Min below needs at least one level row.
        if (!result.result || !resources.LoadStageTables() || LevelDataTable.Source.Count == 0)
        {
            Debug.LogWarning("DynamicScene needs a downloaded restaurant, and none could be downloaded or loaded; the main menu opens instead.");
            director.ToMainMenuState();
            yield break;
        }
        // Switched only past the fallback, so this method leaves the load mode alone when the main
        // menu opens.
        resources.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        director.ToGameState(row!.ID, LevelDataTable.Source.Values.Min(r => r.ID), false);
    }
}
