using System.Collections;
using Zov.Engine;

namespace Zov.Game;

/// <summary>Placed in the first scene: runs the start-up sequence, then picks the first scene switch.</summary>
public sealed class Bootstrap : MonoBehaviour
{
    /// <summary>
    /// A scene of the game's own to enter once start-up is done instead of the usual first switch
    /// (a developer run of that scene); null for the usual boot.
    /// </summary>
    public static string? sSceneAfterWarmup;

    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Run()
    {
        var director = GameDirector.Instance!;
        yield return director.Warmup();
        var target = sSceneAfterWarmup;
        sSceneAfterWarmup = null;
        if (target != null)
        {
            yield return EnterScene(director, target);
        }
        else if (director.GuideIsMarked(GameDirector.kFirstLaunchGuideId))
        {
            director.ToMainMenuState();
        }
        else
        {
            director.MarkGuide(GameDirector.kFirstLaunchGuideId);
            director.ToOpeningAnimationState();
        }
    }

    // The director's own way into each scene, as the menus would take it.
    private static IEnumerator EnterScene(GameDirector director, string scene)
    {
        switch (scene)
        {
            case KitchenScene.kSceneName:
                ResourceManager.Instance!.ChangeLoadMode(ResourceManager.ELoadMode.Resources);
                director.ToGameState(GameDirector.BeginerStage, KitchenScene.DirectLevelFromEnvironment(), false);
                break;
            case KitchenScene.kDynamicSceneName:
                yield return EnterDownloadedRestaurant(director);
                break;
            default:
                director.ToMainMenuState();
                break;
        }
    }

    // The first downloaded restaurant: its package from the content server (or the cache), its
    // tables, then its first level. Without a package the main menu opens instead.
    private static IEnumerator EnterDownloadedRestaurant(GameDirector director)
    {
        var resources = ResourceManager.Instance!;
        var row = WorldMapTable.Source.Values.Where(r => r.isHotReload).OrderBy(r => r.ID).FirstOrDefault();
        var result = new ResourceManager.AsyncResult();
        if (row != null && !resources.HasStageCache(row.ID))
            yield return resources.DownloadStage(row.ID, null, result);
        else
            result.result = row != null;
        if (result.result)
        {
            result = new ResourceManager.AsyncResult();
            yield return resources.LoadStageZip(row!.ID, true, null, result);
        }
        if (!result.result || !resources.LoadStageTables() || LevelDataTable.Source.Count == 0)
        {
            Debug.LogWarning("DynamicScene needs a downloaded restaurant, and none could be downloaded or loaded; the main menu opens instead.");
            director.ToMainMenuState();
            yield break;
        }
        resources.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        director.ToGameState(row!.ID, LevelDataTable.Source.Values.Min(r => r.ID), false);
    }
}
