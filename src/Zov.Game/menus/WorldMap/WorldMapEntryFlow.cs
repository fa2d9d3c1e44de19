namespace Zov.Game.Menus;

/// <summary>What a restaurant entry flow needs of the game: content, panels, blur and the director.</summary>
public interface IWorldMapEntryHost
{
    /// <summary>The one-flow-at-a-time flag of the main menu.</summary>
    bool EntryFlowOpen { get; set; }

    /// <summary>The director is in the main-menu state.</summary>
    bool InMainMenu { get; }

    WorldMapTableData? Row(int worldMapId);

    void ChangeLoadMode(bool hotReload);
    void RefreshPackagedTables(string folder);
    bool HasStageCache(int worldMapId);
    int LoadedStageTableId { get; }

    /// <summary>Loads the loaded stage's tables; false when the stage has no table record.</summary>
    bool LoadStageTables();

    void ReleaseStageAssets();
    void CleanupTemporaryData();
    void NextFrame(Action action);

    void ShowBlur();
    void ReleaseBlur();
    void FadeFuncButtons();
    void ShowFuncButtons();

    /// <summary>Opens the download (or load) panel; <paramref name="onClosed"/> gets its close code.</summary>
    void OpenProgressPanel(int worldMapId, bool download, Action<int> onClosed);

    /// <summary>Opens the unlock panel for the restaurant; false when it could not open.</summary>
    bool OpenUnlockPanel(int worldMapId, Action onStartClose, Action<int> onDestroyed);

    /// <summary>Opens the restaurant's upgrade screen (or, until it exists, its level list); false when nothing opened.</summary>
    bool OpenUpgradePanel(int worldMapId, Action onStartClose, Action<int> onDestroyed);

    bool FirstLaunchDone { get; }

    /// <summary>The very first run: the restaurant's first level starts at once.</summary>
    void StartFirstLevel(int worldMapId);
}

/// <summary>
/// The entry flows of one restaurant button: make the restaurant's content ready (packaged tables,
/// a cached stage package, or a download), then open its unlock panel (for sale) or its upgrade
/// screen (play). One flow runs at a time; every blur it shows it releases exactly once.
/// </summary>
public sealed class WorldMapEntryFlow
{
    public const int kCodeSuccess = WorldMapLocationProgressPanel.kPanelArgumentSuccess;
    public const int kCodeUnlocked = WorldMapLocationUnlockedPanel.kPanelArgumentOpenUpgrade;
    public const int kFirstLevelId = 101;

    private readonly IWorldMapEntryHost mHost;
    private readonly int mWorldMapId;
    private bool mBlurShown;

    public WorldMapEntryFlow(IWorldMapEntryHost host, int worldMapId)
    {
        mHost = host;
        mWorldMapId = worldMapId;
    }

    /// <summary>True while this flow holds a blur it has not released.</summary>
    public bool HoldsBlur => mBlurShown;

    private void ShowBlurOnce()
    {
        if (mBlurShown)
            return;
        mBlurShown = true;
        mHost.ShowBlur();
    }

    private void ReleaseBlurOnce()
    {
        if (!mBlurShown)
            return;
        mBlurShown = false;
        mHost.ReleaseBlur();
    }

    /// <summary>Takes the guard: false (and nothing happens) while another flow runs or outside the main menu.</summary>
    private bool Enter()
    {
        if (mHost.EntryFlowOpen || !mHost.InMainMenu)
            return false;
        mHost.EntryFlowOpen = true;
        return true;
    }

    private void End()
    {
        ReleaseBlurOnce();
        mHost.EntryFlowOpen = false;
    }

    private void SetLoadMode(WorldMapTableData row) => mHost.ChangeLoadMode(row.isHotReload);

    private void LoadPackagedTables(WorldMapTableData row)
    {
        if (!string.IsNullOrEmpty(row.subTablePath))
            mHost.RefreshPackagedTables(row.subTablePath);
    }

    // ---- for sale

    /// <summary>The for-sale button: content first, then the unlock panel. False when the tap was ignored.</summary>
    public bool StartForSale()
    {
        var row = mHost.Row(mWorldMapId);
        if (row == null || !Enter())
            return false;
        SetLoadMode(row);
        if (!row.isHotReload)
        {
            LoadPackagedTables(row);
            UnlockStep();
        }
        else if (mHost.HasStageCache(mWorldMapId))
        {
            ForSaleLoad();
        }
        else
        {
            ShowBlurOnce();
            mHost.OpenProgressPanel(mWorldMapId, true, code =>
            {
                if (code == kCodeSuccess)
                    ForSaleLoad();
                else
                    End();
            });
        }
        return true;
    }

    private void ForSaleLoad()
    {
        ShowBlurOnce();
        mHost.OpenProgressPanel(mWorldMapId, false, code =>
        {
            // The guard stays taken while the unlock panel is open: its backdrop blocks the map anyway.
            if (code == kCodeSuccess && mHost.LoadStageTables())
                UnlockStep();
            else
                End();
        });
    }

    private void UnlockStep()
    {
        mHost.FadeFuncButtons();
        ShowBlurOnce();
        var opened = mHost.OpenUnlockPanel(mWorldMapId,
            onStartClose: () =>
            {
                mHost.ShowFuncButtons();
                ReleaseBlurOnce();
            },
            onDestroyed: code =>
            {
                mHost.ShowFuncButtons();
                End();
                if (code != kCodeUnlocked)
                    mHost.ReleaseStageAssets();
            });
        if (!opened)
        {
            mHost.ShowFuncButtons();
            End();
        }
    }

    // ---- play

    /// <summary>The play button: the first level on the first run, else content and the upgrade screen. False when ignored.</summary>
    public bool StartPlay()
    {
        var row = mHost.Row(mWorldMapId);
        if (row == null || !Enter())
            return false;
        if (!mHost.FirstLaunchDone)
        {
            // The flag stays set: the scene is left.
            mHost.StartFirstLevel(mWorldMapId);
            return true;
        }
        SetLoadMode(row);
        if (!row.isHotReload)
        {
            LoadPackagedTables(row);
            mHost.NextFrame(() => mHost.EntryFlowOpen = false);
            UpgradeStep();
        }
        else if (mHost.HasStageCache(mWorldMapId))
        {
            PlayCached();
        }
        else
        {
            ShowBlurOnce();
            mHost.OpenProgressPanel(mWorldMapId, true, code =>
            {
                if (code == kCodeSuccess)
                    PlayCached();
                else
                    End();
            });
        }
        return true;
    }

    private void PlayCached()
    {
        if (mHost.LoadedStageTableId == mWorldMapId)
        {
            if (!mHost.LoadStageTables())
            {
                End();
                return;
            }
            mHost.EntryFlowOpen = false;
            UpgradeStep();
            return;
        }
        if (mHost.LoadedStageTableId != 0)
            mHost.ReleaseStageAssets();
        mHost.CleanupTemporaryData();
        ShowBlurOnce();
        mHost.OpenProgressPanel(mWorldMapId, false, code =>
        {
            mHost.EntryFlowOpen = false;
            if (code == kCodeSuccess && mHost.LoadStageTables())
                UpgradeStep();
            else
                ReleaseBlurOnce();
        });
    }

    private void UpgradeStep()
    {
        mHost.FadeFuncButtons();
        ShowBlurOnce();
        var opened = mHost.OpenUpgradePanel(mWorldMapId,
            onStartClose: () =>
            {
                mHost.ShowFuncButtons();
                ReleaseBlurOnce();
            },
            onDestroyed: _ =>
            {
                mHost.ShowFuncButtons();
                ReleaseBlurOnce();
            });
        if (!opened)
        {
            mHost.ShowFuncButtons();
            End();
        }
    }
}
