using System.Collections;
using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>Shared pieces of the scene-switch tasks.</summary>
internal static class SceneSwitchTaskUtil
{
    /// <summary>Real seconds a task waits for an object of the new scene (its camera, its registry).</summary>
    public const float kSceneObjectWaitSeconds = 10f;

    public static void Report(IProgress<SceneSwitchProgressInfo> progress, float value, string? captionKey,
        ESceneSwitchProgressState state = ESceneSwitchProgressState.Loading) =>
        progress.Report(new SceneSwitchProgressInfo(value, state, captionKey == null ? null : i18N._(captionKey)));

    public static void Finished(IProgress<SceneSwitchProgressInfo> progress, string? captionKey) =>
        Report(progress, 1f, captionKey, ESceneSwitchProgressState.Finished);

    /// <summary>Loads a scene in place of every loaded one; fails when the scene cannot be loaded.</summary>
    public static IEnumerator LoadSingle(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        yield return op;
        if (op.error != null)
            throw new InvalidOperationException($"scene \"{sceneName}\" did not load: {op.error}");
    }

    /// <summary>Waits until <paramref name="exists"/> holds; fails after the time limit.</summary>
    public static IEnumerator WaitFor(Func<bool> exists, string what, float limitSeconds = kSceneObjectWaitSeconds)
    {
        float began = Time.unscaledTime;
        while (!exists())
        {
            if (Time.unscaledTime - began > limitSeconds)
                throw new TimeoutException($"{what} did not appear within {limitSeconds.ToString(CultureInfo.InvariantCulture)} s");
            yield return null;
        }
    }
}

/// <summary>Releases every object pool, or builds the pools of the current level from the tables.</summary>
public sealed class PoolProcessTask : AbstractSceneSwitchTask
{
    public enum EOperate
    {
        Initialize = 0,
        Release = 1,
        Max = 2,
    }

    private const string kCaption = "loading_step_pool_process_task";
    private readonly EOperate mOperate;

    public PoolProcessTask(EOperate operate) => mOperate = operate;

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, kCaption);
        var pools = PoolManager.Instance ?? throw new InvalidOperationException("PoolManager was released.");
        if (mOperate == EOperate.Release)
        {
            pools.ClearAllPool();
            pools.UnregisterAllRegisteredPool();
        }
        else if (mOperate == EOperate.Initialize)
        {
            BuildLevelPools(pools, GameDirector.Instance!.CurrentLevelDataId);
        }
        yield return null;
        SceneSwitchTaskUtil.Report(progress, 1f, kCaption);
        yield return null;
    }

    /// <summary>Registers and prepares one pool per prototype of the level's pool range.</summary>
    public static void BuildLevelPools(PoolManager pools, int levelDataId)
    {
        var level = LevelDataTable.Get(levelDataId)
            ?? throw new InvalidOperationException($"no LevelData row {levelDataId}");
        var config = PoolConfigTable.Get(level.poolID)
            ?? throw new InvalidOperationException($"no PoolConfig row {level.poolID}");
        for (int id = config.beginId; id <= config.endId; id++)
        {
            var prototype = PoolConfigPrototypeTable.Get(id)
                ?? throw new InvalidOperationException($"no PoolConfigPrototype row {id}");
            var template = PoolTemplateTable.Get(prototype.poolTemplateId)
                ?? throw new InvalidOperationException($"no PoolTemplate row {prototype.poolTemplateId}");
            var source = Resources.Load<GameObject>(template.resPath)
                ?? throw new InvalidOperationException($"no object template \"{template.resPath}\"");
            var pool = new DefaultPool((uint)prototype.poolTemplateId, EngineObject.Instantiate(source), template.sendPoolMessage);
            pools.RegisterPool(pool);
            pool.Prepare(prototype.prepareCount);
        }
    }
}

/// <summary>Leaves the current scene for the transit scene.</summary>
public sealed class LastSceneUnloadTask : AbstractSceneSwitchTask
{
    private const string kCaption = "loading_step_last_scene_unload";

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, kCaption);
        yield return SceneSwitchTaskUtil.LoadSingle(GameDirector.kMiddleSceneName);
        SceneSwitchTaskUtil.Finished(progress, kCaption);
    }
}

/// <summary>Loads every table of a folder (the current restaurant's when none is given).</summary>
public sealed class TableDataLoadTask : AbstractSceneSwitchTask
{
    private const string kCaption = "loading_step_table_data_task";
    private readonly string? mJsonPath;

    public TableDataLoadTask(string? jsonPath) => mJsonPath = jsonPath;

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, kCaption);
        var folder = mJsonPath;
        if (string.IsNullOrEmpty(folder))
        {
            int worldMapId = GameDirector.Instance!.CurrentWorldMapId;
            folder = (WorldMapTable.Get(worldMapId)
                ?? throw new InvalidOperationException($"no WorldMap row {worldMapId}")).subTablePath;
        }
        TableImporter.RefreshTableData(folder);
        yield return null;
        SceneSwitchTaskUtil.Finished(progress, kCaption);
    }
}

/// <summary>A step of the bar that loads nothing.</summary>
public sealed class GlobalHotReloadTask : AbstractSceneSwitchTask
{
    private const string kCaption = "loading_step_global_hot_reload_task";

    public override int LoadingWeight => 3;

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, kCaption);
        SceneSwitchTaskUtil.Finished(progress, kCaption);
        yield return null;
    }

    /// <summary>Checks the downloaded global package against the server's list; a mismatch shows the failure popup.</summary>
    public static IEnumerator CheckGlobalZipMd5() => Md5Check.Run();
}

/// <summary>Overlays the tables with those of the loaded stage package, when there is one.</summary>
public sealed class StageTableDataHotReloadTask : AbstractSceneSwitchTask
{
    private const string kCaption = "loading_step_global_hot_reload_task";

    public override int LoadingWeight => 3;

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, kCaption);
        var resources = ResourceManager.Instance;
        if (resources != null && resources.LoadedStageTableId != 0
            && resources.StageDeserializeObj.localTableDataSeriData.dataTableNames.Length > 0)
        {
            resources.LoadStageTables();
        }
        SceneSwitchTaskUtil.Finished(progress, kCaption);
        yield return null;
    }

    public static IEnumerator CheckGlobalZipMd5() => Md5Check.Run();
}

/// <summary>Releases what was loaded from a stage package and leaves no content mode chosen.</summary>
public sealed class ResourceManagerAssetsReleaseTask : AbstractSceneSwitchTask
{
    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, null);
        var resources = ResourceManager.Instance ?? throw new InvalidOperationException("ResourceManager was released.");
        if (resources.LoadMode == ResourceManager.ELoadMode.HotReload)
            resources.ReleaseAllLoadedAssets();
        resources.ChangeLoadMode(ResourceManager.ELoadMode.Max);
        SceneSwitchTaskUtil.Finished(progress, null);
        yield return null;
    }
}

/// <summary>Loads the named scene (or the one the switch was given) and drops the transit scene.</summary>
public sealed class LevelLoadTask : AbstractSceneSwitchTask
{
    private const string kCaption = "loading_step_level_load_task";
    private readonly string? mSpecifiedLevelName;

    public LevelLoadTask(string? specifiedLevelName) => mSpecifiedLevelName = specifiedLevelName;

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        var sceneName = mSpecifiedLevelName ?? context.Arg?.ToString();
        if (string.IsNullOrEmpty(sceneName))
            throw new InvalidOperationException("no scene name to load");
        yield return SceneSwitchTaskUtil.LoadSingle(sceneName);
        SceneSwitchTaskUtil.Report(progress, 0f, kCaption);
        if (SceneManager.GetSceneByName(GameDirector.kMiddleSceneName) is { isLoaded: true })
            yield return SceneManager.UnloadSceneAsync(GameDirector.kMiddleSceneName);
        for (int i = 0; i < 10; i++)
        {
            yield return null;
            SceneSwitchTaskUtil.Report(progress, i / 10f, kCaption);
        }
        SceneSwitchTaskUtil.Finished(progress, kCaption);
    }
}

/// <summary>A step that reports 0, waits one frame and reports 1.</summary>
public abstract class OneFrameSceneSwitchTask : AbstractSceneSwitchTask
{
    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, null);
        yield return null;
        SceneSwitchTaskUtil.Finished(progress, null);
    }
}

/// <summary>One frame for the main menu to settle.</summary>
public sealed class InitMainMenuSceneTask : OneFrameSceneSwitchTask
{
}

/// <summary>One frame; the connectivity check itself happens elsewhere.</summary>
public sealed class NetworkConnectableCheckTask : AbstractSceneSwitchTask
{
    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        yield return null;
    }
}

/// <summary>The step of the restart strategy; one frame.</summary>
public sealed class GameRestartProcessTask : OneFrameSceneSwitchTask
{
}

/// <summary>Loads scenes additively, one after another.</summary>
public sealed class AudioLoadTask : AbstractSceneSwitchTask
{
    private readonly string[] mLevelNames;

    public AudioLoadTask(string[] levelNames) => mLevelNames = levelNames;

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        for (int i = 0; i < mLevelNames.Length; i++)
        {
            var op = SceneManager.LoadSceneAsync(mLevelNames[i], LoadSceneMode.Additive);
            yield return op;
            if (op.error != null)
                throw new InvalidOperationException($"scene \"{mLevelNames[i]}\" did not load: {op.error}");
            SceneSwitchTaskUtil.Report(progress, (float)i / mLevelNames.Length, null);
        }
        SceneSwitchTaskUtil.Finished(progress, null);
    }
}

/// <summary>Reports one step per entry; prepares nothing.</summary>
public sealed class PreparePoolCacheTask : AbstractSceneSwitchTask
{
    public struct PrepareInfo
    {
        public uint identifier;
        public int poolSize;
    }

    private readonly PrepareInfo[] mPrepareInfos;

    public PreparePoolCacheTask(PrepareInfo[] prepareInfos) => mPrepareInfos = prepareInfos;

    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        for (int i = 0; i < mPrepareInfos.Length; i++)
        {
            SceneSwitchTaskUtil.Report(progress, (float)i / mPrepareInfos.Length, null);
            yield return null;
        }
        SceneSwitchTaskUtil.Finished(progress, null);
    }
}

/// <summary>Report 0, one frame, report 1.</summary>
public sealed class GameSceneInitTask : OneFrameSceneSwitchTask
{
}

/// <summary>Report 0, one frame, report 1.</summary>
public sealed class LeaveGameSceneTask : OneFrameSceneSwitchTask
{
}

/// <summary>Lets the game clock run again for a furniture scene.</summary>
public sealed class InitFurnitureSceneSettingTask : AbstractSceneSwitchTask
{
    public override IEnumerator Setup(SceneSwitchContext context, IProgress<SceneSwitchProgressInfo> progress)
    {
        SceneSwitchTaskUtil.Report(progress, 0f, null);
        GameDirector.Instance!.GameTimeDilationHandler.ExpectTimeDilation = 1f;
        yield return null;
        SceneSwitchTaskUtil.Finished(progress, null);
    }
}

/// <summary>The content check shared by the two reload tasks.</summary>
internal static class Md5Check
{
    public static IEnumerator Run()
    {
        var result = new ResourceManager.AsyncResult();
        var resources = ResourceManager.Instance;
        if (resources == null)
            yield break;
        yield return resources.CheckGlobalDataZipMd5(result);
        if (!result.result)
            Utilities.PopupMd5CheckFailUiPanel();
    }
}
