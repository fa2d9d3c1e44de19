/*
 * Carries a restaurant entry flow's queries and requests to the game's managers, tables and
 * panels, looking singletons up at call time instead of keeping them. Where a manager is missing,
 * queries mostly fall back to a neutral answer and requests do nothing, so a flow can run in a
 * partly built scene. The one thing remembered between calls is the blurred camera, which pairs
 * ShowBlur with a later ReleaseBlur.
 */
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The entry flows' access to the running game.</summary>
public sealed class GameWorldMapEntryHost : IWorldMapEntryHost
{
    public bool EntryFlowOpen
    {
        get => MainMenuMechanism.Instance?.IsMainMenuEntryBtnOpened ?? false;
        set
        {
            // The flag lives on the menu controller, so without one a write is dropped and the
            // getter reads false.
            if (MainMenuMechanism.Instance is { } menu)
                menu.IsMainMenuEntryBtnOpened = value;
        }
    }

    /// <summary>
    /// The state alone is not enough: during a scene switch this is false even while the state
    /// still reads MainMenu. No switch manager counts as not switching.
    /// </summary>
    public bool InMainMenu => GameDirector.Instance is { } d && d.GameState == EGameState.MainMenu
        && !(SceneSwitchManager.Instance?.IsSwitching ?? false);

    public WorldMapTableData? Row(int worldMapId) => WorldMapTable.Get(worldMapId);

    public void ChangeLoadMode(bool hotReload) =>
        ResourceManager.Instance?.ChangeLoadMode(hotReload ? ResourceManager.ELoadMode.HotReload : ResourceManager.ELoadMode.Resources);

    public void RefreshPackagedTables(string folder) => TableImporter.RefreshTableData(folder);

    public bool HasStageCache(int worldMapId) => ResourceManager.Instance?.HasStageCache(worldMapId) ?? false;

    public int LoadedStageTableId => ResourceManager.Instance?.LoadedStageTableId ?? 0;

    public bool LoadStageTables()
    {
        var resources = ResourceManager.Instance;
        // With no table names in the stage content there is nothing to load, so the answer is
        // false and the loader is not called.
        if (resources == null || resources.StageDeserializeObj.localTableDataSeriData.dataTableNames.Length == 0)
            return false;
        return resources.LoadStageTables();
    }

    public void ReleaseStageAssets() => ResourceManager.Instance?.ReleaseStageAssets();

    public void CleanupTemporaryData() => ResourceManager.Instance?.CleanupTemporaryData();

    public void NextFrame(Action action) => CoroutineHelper.YieldInvoke(action);

    // The blur belongs to the camera it was shown on: a release after the scene changed is dropped.
    private ZovCamera? mBlurCamera;

    public void ShowBlur()
    {
        mBlurCamera = ZovCamera.Instance;
        mBlurCamera?.ShowFullscreenBlur();
    }

    public void ReleaseBlur()
    {
        if (mBlurCamera.IsAlive())
            mBlurCamera!.FadeFullscreenBlur();
        // Forgetting the camera makes a second release do nothing.
        mBlurCamera = null;
    }

    public void FadeFuncButtons() => MenuStateFuncButtonsPanel.Current?.Fade();

    public void ShowFuncButtons() => MenuStateFuncButtonsPanel.Current?.Show();

    public void OpenProgressPanel(int worldMapId, bool download, Action<int> onClosed)
    {
        var panel = UiManager.Instance?.InstantiatePanel<WorldMapLocationProgressPanel>();
        if (panel == null)
        {
            // Without a panel the callback runs at once, before this method returns, so the flow
            // still gets its closing code.
            onClosed(WorldMapLocationProgressPanel.kPanelArgumentFailure);
            return;
        }

        panel.Initialize(worldMapId, download, true);
        panel.OnPanelDestroy += (_, code) => onClosed(code);
    }

    public bool OpenUnlockPanel(int worldMapId, Action onStartClose, Action<int> onDestroyed)
    {
        var panel = UiManager.Instance?.InstantiatePanel<WorldMapLocationUnlockedPanel>();
        // On false neither callback has been called here; the caller has to carry on by itself.
        if (panel == null)
            return false;
        panel.Refresh(worldMapId);
        WorldMapScreens.Follow(panel, onStartClose, onDestroyed);
        return true;
    }

    public bool OpenUpgradePanel(int worldMapId, Action onStartClose, Action<int> onDestroyed) =>
        WorldMapScreens.OpenUpgrade(worldMapId, onStartClose, onDestroyed) != null;

    /// <summary>
    /// Without a director the first launch counts as done, which keeps callers away from
    /// StartFirstLevel, where a live director is required.
    /// </summary>
    public bool FirstLaunchDone => GameDirector.Instance?.GuideIsMarked(GameDirector.kFirstLaunchGuideId) ?? true;

    public void StartFirstLevel(int worldMapId)
    {
        var director = GameDirector.Instance!;
        director.ProcessGuide(GameDirector.kFirstLaunchGuideId, false, true, 11020, true);
        var row = WorldMapTable.Get(worldMapId);
        GameBusinessDirector.Instance.CostPower(1, Utilities.GetCleanStrWithoutLocalizationFormat(row?.name ?? ""), "", "");
        // The load mode is set before the state change, so the level is entered in Resources mode.
        ResourceManager.Instance?.ChangeLoadMode(ResourceManager.ELoadMode.Resources);
        director.ToGameState(worldMapId, WorldMapEntryFlow.kFirstLevelId, true);
    }
}
