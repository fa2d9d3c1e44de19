/*
 * Runs the main menu against a test HTTP server that hands out restaurant 102's package, and
 * follows it from download to play and back. The constructor points the static content settings at
 * that server and builds the package; a test then publishes it, or leaves it out, before pressing
 * the section's button. OpenMenu is one launch of the game, and since launches in a test share a
 * data folder, a second one finds what the first downloaded. Dispose puts the static settings
 * back.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Content;

namespace Zov.Game.Tests.Director;

/// <summary>The main menu's downloaded restaurant: download, retry, the content check, and the way into its levels.</summary>
public sealed class MainMenuStageTests : IDisposable
{
    private readonly TestHttpServer mServer = new();
    private readonly ContentServerSettings mPrevious = ContentServerSettings.Current;
    /// <summary>
    /// The random part gives every test its own folder, so a package cached by one test cannot
    /// satisfy another.
    /// </summary>
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "zov-menu102-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType Type, string Message)> mLogs = new();
    private readonly byte[] mZip;
    private HeadlessHost? mHost;

    public MainMenuStageTests()
    {
        ContentServerSettings.Current = new ContentServerSettings { BaseAddress = mServer.BaseAddress, TimeoutScale = 0.05, ServeLocally = false };
        mServer.SetServerFile("version.txt", "1.0.0");
        mZip = StageTestKit.AuthorAndBuild(Path.Combine(StageTestKit.RepoRoot, "content"), 102, Path.Combine(mFolder, "src"));
    }

    private HeadlessHost Host => mHost!;

    /// <summary>
    /// Puts the package and its checksum list on the server. Until this is called the server has
    /// nothing but the version file, which is how a failed download is produced. A given md5
    /// replaces the computed one to make the check fail.
    /// </summary>
    private void Publish(byte[] zip, string? md5 = null)
    {
        mServer.SetServerFile("102.zip", zip);
        mServer.SetServerFile("md5.txt", $"android_130_102.zip|{md5 ?? TestZip.Md5(zip)}\n");
    }

    /// <summary>Starts the game and goes to the main menu; returns restaurant 102's section.</summary>
    private StageRestaurantMenuSection OpenMenu()
    {
        // Ending the previous host first makes a second call a new launch over the same folder,
        // with the cache kept.
        mHost?.Dispose();
        mHost = DirectorTest.NewHost(mFolder, mLogs);
        DirectorScenes.Boot();
        // A first launch settles in the opening level and a later one in the main menu, so the
        // wait accepts any scene but the middle one. The menu is then asked for in both cases.
        RunUntil(() => GameDirector.Available && GameDirector.Instance!.IsWarmedUp && !SceneSwitchManager.Instance!.IsSwitching
            && SceneManager.GetActiveScene().name != GameDirector.kMiddleSceneName);
        GameDirector.Instance!.ToMainMenuState();
        RunUntil(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName);
        var section = EngineObject.FindObjectOfType<StageRestaurantMenuSection>();
        Assert.NotNull(section);
        Assert.Equal(102, section!.WorldMapId);
        return section;
    }

    private void RunUntil(Func<bool> condition, double seconds = 30)
    {
        // Real time is measured, not game time, because the download runs over a real connection.
        // The short sleep gives the server's threads room to answer between frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "the game did not settle in time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Failure ends the wait as well, so a broken download shows up at once in the caller's state
    /// check and not as a timeout.
    /// </summary>
    private void WaitForDownloadEnd(StageRestaurantMenuSection section) =>
        RunUntil(() => section.State is StageRestaurantMenuSection.EState.Ready or StageRestaurantMenuSection.EState.DownloadFailed);

    [Fact]
    public void DownloadingThenTappingALevelPlaysItInTheDynamicScene()
    {
        Publish(mZip);
        var section = OpenMenu();
        Assert.Equal(StageRestaurantMenuSection.EState.Idle, section.State);
        Assert.False(ResourceManager.Instance!.HasStageCache(102));

        var shown = new List<string>();
        section.DownloadButton!.onClick.Invoke();
        // The status text is sampled on every poll, because the progress captions exist just while
        // the download runs and are gone once it is ready.
        RunUntil(() =>
        {
            shown.Add(section.StatusText);
            return section.State == StageRestaurantMenuSection.EState.Ready;
        });
        Assert.Contains(shown, s => s.StartsWith("Download Progress: ", StringComparison.Ordinal));
        Assert.Contains("Download Progress: 100%", shown);
        Assert.Equal([201, 202, 203, 204, 205], section.Levels);

        var button = GameObject.Find("Level203")!.GetComponent<Button>()!;
        button.onClick.Invoke();
        RunUntil(() => SceneManager.GetActiveScene().name == KitchenScene.kDynamicSceneName && !SceneSwitchManager.Instance!.IsSwitching
            && GameMechanism.Available && GameMechanism.Instance!.GameIsStart);
        var director = GameDirector.Instance!;
        Assert.Equal((102, 203), (director.CurrentWorldMapId, director.CurrentLevelDataId));
        // A downloaded restaurant is played in HotReload mode with table 102 loaded, which is why
        // level 203 can be looked up.
        Assert.Equal(ResourceManager.ELoadMode.HotReload, ResourceManager.Instance!.LoadMode);
        Assert.Equal(102, ResourceManager.Instance.LoadedStageTableId);
        Assert.NotNull(LevelDataTable.Get(203));
        Host.StepSeconds(2f);
        Assert.True(GameMechanism.Instance!.GameElapsedTime > 0f);
        // Its customers' orders show the package's dish icons.
        RunUntil(() => CustomersController.Instance!.slots.Any(s => s.customer.IsAlive()));
        // Entries with a demand id of 0 hold no order and are skipped. A missing sprite becomes
        // "(no icon)", so it fails the prefix check with a readable message and not with a null
        // reference.
        var orders = CustomersController.Instance!.slots.Where(s => s.customer.IsAlive())
            .SelectMany(s => s.customer!.demandThumbnailInfos.Where(d => d.cacheDemandId != 0)).ToList();
        Assert.NotEmpty(orders);
        Assert.All(orders, d => Assert.StartsWith("icon_102_", d.demandImage!.sprite?.name ?? "(no icon)"));
        Assert.DoesNotContain(mLogs, l => l.Type is LogType.Error or LogType.Exception);

        // Back in the menu the loaded package still lists its levels, and restaurant 101's lead to its own tables.
        var back = 0;
        // The message is awaited along with the end of the switch, because right after the call
        // the switch may not have started and IsSwitching alone could pass too soon.
        MessageManager.Instance!.Subscribe(MessageConstant.kBackToMain, _ => back++);
        director.GameSceneBackMainMenu();
        RunUntil(() => back > 0 && !SceneSwitchManager.Instance!.IsSwitching);
        var returned = EngineObject.FindObjectOfType<StageRestaurantMenuSection>()!;
        RunUntil(() => returned.State == StageRestaurantMenuSection.EState.Ready);
        Assert.Equal([201, 202, 203, 204, 205], returned.Levels);
        GameObject.Find("Level102")!.GetComponent<Button>()!.onClick.Invoke();
        RunUntil(() => SceneManager.GetActiveScene().name == "GameScene101" && !SceneSwitchManager.Instance!.IsSwitching);
        // Here 102 is a level of restaurant 101, not the downloaded restaurant. Entering it
        // returns to Resources mode and replaces the tables, so 102 is found and 203 no longer is.
        Assert.Equal((101, 102), (director.CurrentWorldMapId, director.CurrentLevelDataId));
        Assert.Equal(ResourceManager.ELoadMode.Resources, ResourceManager.Instance.LoadMode);
        Assert.NotNull(LevelDataTable.Get(102));
        Assert.Null(LevelDataTable.Get(203));

        // A later launch finds the package cached and lists the levels without a download.
        var again = OpenMenu();
        RunUntil(() => again.State == StageRestaurantMenuSection.EState.Ready);
        Assert.Equal([201, 202, 203, 204, 205], again.Levels);
    }

    [Fact]
    public void AFailedDownloadSaysSoAndARetrySucceeds()
    {
        // Nothing has been published yet, so the package request fails. That ends in a caption and
        // a Retry button, with neither a dialog nor a quit request.
        var section = OpenMenu();
        section.DownloadButton!.onClick.Invoke();
        WaitForDownloadEnd(section);
        Assert.Equal(StageRestaurantMenuSection.EState.DownloadFailed, section.State);
        Assert.Equal("Download Fail!", section.StatusText);
        Assert.True(section.DownloadButton.gameObject.activeSelf);
        Assert.Equal("Retry", section.DownloadButton.GetComponentInChildren<Text>()!.text);
        Assert.False(Application.isQuitRequested);
        Assert.Null(EngineObject.FindObjectOfType<ModalPanel>());

        Publish(mZip);
        section.DownloadButton.onClick.Invoke();
        WaitForDownloadEnd(section);
        Assert.Equal(StageRestaurantMenuSection.EState.Ready, section.State);
        Assert.Equal(5, section.Levels.Count);
    }

    [Fact]
    public void APackageThatFailsItsCheckOpensTheContentDialog()
    {
        // The checksum has the right length but is not the package's, so the download itself
        // succeeds and the check after it fails. Unlike a failed download, this opens a dialog.
        Publish(mZip, md5: new string('0', 32));
        var section = OpenMenu();
        section.DownloadButton!.onClick.Invoke();
        WaitForDownloadEnd(section);
        Assert.Equal(StageRestaurantMenuSection.EState.DownloadFailed, section.State);
        Assert.NotNull(EngineObject.FindObjectOfType<ModalPanel>());
        Assert.False(Application.isQuitRequested);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 37.5 goes up to 38, the even neighbour in each case. Both inputs
    /// are exact in binary, so these are true halves.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(1f, 100)]
    public void ProgressRoundsHalvesToEven(float p, int shown) => Assert.Equal(shown, StageRestaurantMenuSection.Percent(p));

    public void Dispose()
    {
        // The game stops before the servers it may still be talking to, and the folder goes last.
        // An IOException there is swallowed, so a file still in use cannot fail the test.
        mHost?.Dispose();
        ResourceManager.StopLocalServer();
        mServer.Dispose();
        ContentServerSettings.Current = mPrevious;
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }
}
