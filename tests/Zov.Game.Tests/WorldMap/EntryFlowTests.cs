/*
 * Drives WorldMapEntryFlow with no real panels or loader behind it. FakeEntryHost logs what the
 * flow asks for as short strings in Calls, in order, and keeps the callbacks it is handed. A test
 * starts a flow, then plays the part of the user or the loader through CloseProgress, RunFrame or
 * a stored panel callback, and checks the log, the blur count and EntryFlowOpen. Flow builds a new
 * flow object per call over the same host, so whatever turns a second tap away has to be held in
 * the host and not in the flow object.
 */
using Zov.Game;
using Zov.Game.Menus;

namespace Zov.Game.Tests.WorldMap;

/// <summary>A content layer and panel stand-in that records what the entry flows ask of it.</summary>
internal sealed class FakeEntryHost : IWorldMapEntryHost
{
    /// <summary>
    /// Row lookups, cache queries, blur calls and queued frames are not logged, so the exact
    /// sequences in the tests neither show nor forbid them.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// 101 is packaged and brings a table folder, 102 is the hot-reload kind that goes through the
    /// progress panels. An id without a row gives null from Row.
    /// </summary>
    public readonly Dictionary<int, WorldMapTableData> Rows = new()
    {
        [101] = new WorldMapTableData { ID = 101, isHotReload = false, subTablePath = "Restaurants/101" },
        [102] = new WorldMapTableData { ID = 102, isHotReload = true, subTablePath = "" },
    };

    /// <summary>
    /// The fake reads and writes this nowhere itself, so a change seen by a test came from the
    /// flow.
    /// </summary>
    public bool EntryFlowOpen { get; set; }
    public bool InMainMenu { get; set; } = true;
    public bool FirstLaunchDone { get; set; } = true;
    /// <summary>
    /// 0 means no stage is loaded; LoadStageTables then fails even when HasTableRecord is true.
    /// </summary>
    public int LoadedStageTableId { get; set; }
    public bool Cached { get; set; }
    public bool HasTableRecord { get; set; } = true;
    /// <summary>
    /// Blur is shows minus releases and BlurShows never goes down. Together they tell one blur held
    /// throughout (1 show) from one dropped and shown again (2 shows), which would leave the same
    /// Blur.
    /// </summary>
    public int Blur { get; private set; }
    public int BlurShows { get; private set; }
    public Action<int>? PendingProgress;
    public bool PendingProgressIsDownload;
    public Action? UnlockStartClose;
    public Action<int>? UnlockDestroyed;
    public Action? UpgradeStartClose;
    public Action<int>? UpgradeDestroyed;
    public Action? PendingFrame;

    public WorldMapTableData? Row(int worldMapId) => Rows.GetValueOrDefault(worldMapId);
    public void ChangeLoadMode(bool hotReload) => Calls.Add(hotReload ? "mode:hot" : "mode:res");
    public void RefreshPackagedTables(string folder) => Calls.Add("tables:" + folder);
    public bool HasStageCache(int worldMapId) => Cached;

    public bool LoadStageTables()
    {
        Calls.Add("stage-tables");
        return HasTableRecord && LoadedStageTableId != 0;
    }

    public void ReleaseStageAssets()
    {
        Calls.Add("release");
        LoadedStageTableId = 0;
    }

    public void CleanupTemporaryData() => Calls.Add("cleanup");
    /// <summary>
    /// Actions add up until RunFrame, which runs them together.
    /// </summary>
    public void NextFrame(Action action) => PendingFrame += action;

    public void ShowBlur()
    {
        Blur++;
        BlurShows++;
    }

    public void ReleaseBlur()
    {
        // Fails at the extra release itself; a plain counter could go to -1 and be brought back to
        // 0 by a later show.
        Assert.True(Blur > 0, "a blur was released that was not shown");
        Blur--;
    }

    public void FadeFuncButtons() => Calls.Add("fade");
    public void ShowFuncButtons() => Calls.Add("show");

    public void OpenProgressPanel(int worldMapId, bool download, Action<int> onClosed)
    {
        Assert.Null(PendingProgress);
        Calls.Add(download ? "download" : "load");
        PendingProgressIsDownload = download;
        PendingProgress = onClosed;
    }

    /// <summary>Closes the open progress panel with a code, as the real one does when its work ends.</summary>
    public void CloseProgress(int code)
    {
        // Taken and cleared before the callback runs, because the callback may open the next panel
        // at once, as a download does with its load. Clearing afterwards would trip the
        // Assert.Null in OpenProgressPanel.
        var close = PendingProgress!;
        PendingProgress = null;
        // Code 3 is the one that counts as finished work: a download fills the cache, a load makes
        // 102 the loaded stage. The id is fixed, so a test that completes a load has to run
        // restaurant 102.
        if (code == 3)
        {
            if (PendingProgressIsDownload)
                Cached = true;
            else
                LoadedStageTableId = 102;
        }
        close(code);
    }

    public bool OpenUnlockPanel(int worldMapId, Action onStartClose, Action<int> onDestroyed)
    {
        Calls.Add("unlock-panel");
        UnlockStartClose = onStartClose;
        UnlockDestroyed = onDestroyed;
        return true;
    }

    public bool OpenUpgradePanel(int worldMapId, Action onStartClose, Action<int> onDestroyed)
    {
        Calls.Add("upgrade-panel");
        UpgradeStartClose = onStartClose;
        UpgradeDestroyed = onDestroyed;
        return true;
    }

    public void StartFirstLevel(int worldMapId) => Calls.Add("first-level:" + worldMapId);

    public void RunFrame()
    {
        // Emptied before the call, so an action queued from inside one waits for the next
        // RunFrame.
        var a = PendingFrame;
        PendingFrame = null;
        a?.Invoke();
    }
}

/// <summary>The entry flows of the restaurant buttons, over a fake content layer.</summary>
public sealed class EntryFlowTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so the log and the flags start fresh.
    /// </summary>
    private readonly FakeEntryHost mHost = new();

    private WorldMapEntryFlow Flow(int id) => new(mHost, id);

    [Fact]
    public void ASecondTapDuringADownloadIsIgnored()
    {
        Assert.True(Flow(102).StartPlay());
        Assert.Equal(["mode:hot", "download"], mHost.Calls);
        Assert.True(mHost.EntryFlowOpen);

        Assert.False(Flow(101).StartPlay());
        Assert.False(Flow(102).StartForSale());
        Assert.Equal(["mode:hot", "download"], mHost.Calls);
        Assert.Equal(1, mHost.Blur);
    }

    [Fact]
    public void TapsOutsideTheMainMenuAreIgnored()
    {
        mHost.InMainMenu = false;
        Assert.False(Flow(101).StartPlay());
        Assert.False(Flow(102).StartForSale());
        Assert.Empty(mHost.Calls);
        Assert.False(mHost.EntryFlowOpen);
    }

    [Fact]
    public void DownloadThenLoadOpensTheUpgradeScreenWithOneBlur()
    {
        Flow(102).StartPlay();
        // The first 3 sets Cached and leads to the load panel; the second sets LoadedStageTableId
        // to 102, so the stage tables can load and the upgrade screen opens.
        mHost.CloseProgress(3);
        Assert.Equal(["mode:hot", "download", "cleanup", "load"], mHost.Calls);
        mHost.CloseProgress(3);
        Assert.False(mHost.EntryFlowOpen);
        Assert.Equal(["mode:hot", "download", "cleanup", "load", "stage-tables", "fade", "upgrade-panel"], mHost.Calls);
        Assert.Equal(1, mHost.BlurShows);

        mHost.UpgradeStartClose!();
        // Both closing callbacks run, yet the blur may be released just once: a second release
        // would fail inside ReleaseBlur.
        mHost.UpgradeDestroyed!(3);
        Assert.Equal(0, mHost.Blur);
    }

    [Fact]
    public void AnAlreadyLoadedStageGoesStraightOn()
    {
        mHost.Cached = true;
        mHost.LoadedStageTableId = 102;
        Flow(102).StartPlay();
        Assert.Equal(["mode:hot", "stage-tables", "fade", "upgrade-panel"], mHost.Calls);
        Assert.False(mHost.EntryFlowOpen);
        Assert.Equal(1, mHost.Blur);
    }

    [Fact]
    public void AnotherLoadedStageIsReleasedBeforeTheLoad()
    {
        mHost.Cached = true;
        // 103 needs no row here; what matters is that the loaded id is neither 0 nor 102.
        mHost.LoadedStageTableId = 103;
        Flow(102).StartPlay();
        Assert.Equal(["mode:hot", "release", "cleanup", "load"], mHost.Calls);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(true, 1)]
    [InlineData(false, 4)]
    [InlineData(false, 2)]
    public void ACloseCodeOtherThan3ReleasesTheBlurOnceAndClearsTheGuard(bool forSale, int code)
    {
        var flow = Flow(102);
        Assert.True(forSale ? flow.StartForSale() : flow.StartPlay());
        Assert.Equal(1, mHost.Blur);
        // Cached is still false, so this closes the download panel and the load is never reached.
        mHost.CloseProgress(code);
        Assert.Equal(0, mHost.Blur);
        Assert.Equal(1, mHost.BlurShows);
        Assert.False(mHost.EntryFlowOpen);
        Assert.DoesNotContain("unlock-panel", mHost.Calls);
        Assert.DoesNotContain("upgrade-panel", mHost.Calls);
        Assert.True(Flow(101).StartPlay());
    }

    [Fact]
    public void AStageWithoutTablesEndsTheFlow()
    {
        // Both panels finish with 3, but LoadStageTables then returns false, so the flow has to
        // clean up with no further panel to do it.
        mHost.HasTableRecord = false;
        Flow(102).StartForSale();
        mHost.CloseProgress(3);
        mHost.CloseProgress(3);
        Assert.Equal(0, mHost.Blur);
        Assert.False(mHost.EntryFlowOpen);
        Assert.DoesNotContain("unlock-panel", mHost.Calls);
    }

    [Fact]
    public void ThePackagedRestaurantLoadsItsTablesAndFreesTheGuardNextFrame()
    {
        Flow(101).StartPlay();
        Assert.Equal(["mode:res", "tables:Restaurants/101", "fade", "upgrade-panel"], mHost.Calls);
        // On this path the guard goes in a NextFrame action, while the hot-reload path has already
        // cleared it when the upgrade panel opens.
        Assert.True(mHost.EntryFlowOpen);
        mHost.RunFrame();
        Assert.False(mHost.EntryFlowOpen);
        // Destroyed without its closing animation: the blur still goes, once.
        mHost.UpgradeDestroyed!(1);
        mHost.UpgradeDestroyed!(1);
        Assert.Equal(0, mHost.Blur);
    }

    [Fact]
    public void TheFirstRunStartsTheFirstLevelAndKeepsTheGuard()
    {
        mHost.FirstLaunchDone = false;
        Flow(101).StartPlay();
        Assert.Equal(["first-level:101"], mHost.Calls);
        Assert.True(mHost.EntryFlowOpen);
        Assert.Equal(0, mHost.BlurShows);
    }

    [Fact]
    public void TheForSaleFlowHoldsTheGuardUntilTheUnlockPanelIsGone()
    {
        Flow(102).StartForSale();
        mHost.CloseProgress(3);
        mHost.CloseProgress(3);
        Assert.Contains("unlock-panel", mHost.Calls);
        Assert.True(mHost.EntryFlowOpen);
        Assert.False(Flow(101).StartPlay());
        Assert.Equal(1, mHost.Blur);

        mHost.UnlockStartClose!();
        Assert.Equal(0, mHost.Blur);
        // Code 1 means the restaurant was not unlocked, so the stage loaded for the offer is
        // released again.
        mHost.UnlockDestroyed!(1);
        Assert.Equal(0, mHost.Blur);
        Assert.Equal(1, mHost.BlurShows);
        Assert.False(mHost.EntryFlowOpen);
        Assert.Equal("release", mHost.Calls[^1]);
    }

    [Fact]
    public void AnUnlockedRestaurantKeepsItsStageContent()
    {
        mHost.Cached = true;
        Flow(102).StartForSale();
        mHost.CloseProgress(3);
        // With the cache filled, a single progress close was enough. UnlockStartClose is skipped
        // on purpose of the check: the destroyed callback alone must release the blur.
        mHost.UnlockDestroyed!(3);
        Assert.DoesNotContain("release", mHost.Calls);
        Assert.Equal(0, mHost.Blur);
        Assert.False(mHost.EntryFlowOpen);
    }

    [Fact]
    public void APackagedRestaurantForSaleGoesStraightToTheUnlockPanel()
    {
        // A packaged row needs no progress panel, so the unlock panel opens within StartForSale
        // itself.
        mHost.Rows[103] = new WorldMapTableData { ID = 103, isHotReload = false, subTablePath = "Restaurants/103" };
        Flow(103).StartForSale();
        Assert.Equal(["mode:res", "tables:Restaurants/103", "fade", "unlock-panel"], mHost.Calls);
        Assert.Equal(1, mHost.Blur);
    }
}
