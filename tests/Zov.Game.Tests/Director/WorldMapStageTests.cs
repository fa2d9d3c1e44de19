/*
 * Plays the world map in a headless game against a local HTTP server, from the tap on a locked
 * restaurant to cooking in it. A typical test publishes the package and its digest list, calls
 * OpenMap, then taps or invokes buttons and steps frames with RunUntil until a panel or scene
 * appears. OpenMap replaces the running host but keeps the same folder, so a second call in a test
 * acts as a relaunch on the saved data and cached package. The content server settings are static:
 * the constructor swaps them and Dispose puts the old ones back.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Content;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Director;

/// <summary>The world map with restaurant 102 downloaded from a test server: unlock, download, check, load and play.</summary>
public sealed class WorldMapStageTests : GameTest
{
    private readonly TestHttpServer mServer = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still captures the settings that
    /// were current before the test replaced them.
    /// </summary>
    private readonly ContentServerSettings mPrevious = ContentServerSettings.Current;
    /// <summary>
    /// The Guid gives each test its own folder. It is handed to every host the test starts, which
    /// is what lets saves and cached packages survive a relaunch.
    /// </summary>
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "zov-map102-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the hosts of one test and not cleared between them, so a check at the end also
    /// covers what was logged before a relaunch.
    /// </summary>
    private readonly List<(LogType Type, string Message)> mLogs = new();
    private readonly byte[] mZip;
    /// <summary>
    /// Null until OpenMap has run; helpers that go through Host need that call first.
    /// </summary>
    private HeadlessHost? mHost;

    public WorldMapStageTests()
    {
        // Must be in place before a host starts. With a scale of 0.05 a transfer limit of 120 s
        // shrinks to 6 s, so failing downloads end within RunUntil's limit.
        ContentServerSettings.Current = new ContentServerSettings { BaseAddress = mServer.BaseAddress, TimeoutScale = 0.05, ServeLocally = false };
        mServer.SetServerFile("version.txt", "1.0.0");
        // The package is built but not put on the server. A test that never calls Publish
        // therefore gets a failing download.
        mZip = StageTestKit.AuthorAndBuild(Path.Combine(StageTestKit.RepoRoot, "content"), 102, Path.Combine(mFolder, "src"));
    }

    private HeadlessHost Host => mHost!;

    /// <summary>
    /// Puts the package and the list that vouches for it on the server together. Without md5 the
    /// list carries the zip's real digest; passing another one makes the download arrive whole but
    /// fail its check.
    /// </summary>
    private void Publish(byte[] zip, string? md5 = null)
    {
        mServer.SetServerFile("102.zip", zip);
        mServer.SetServerFile("md5.txt", $"android_130_102.zip|{md5 ?? TestZip.Md5(zip)}\n");
    }

    /// <summary>Starts the game, goes to the world map and returns restaurant 102's button.</summary>
    private MainMenuEntryBtn OpenMap(int gold = 0, int stars = 0, int diamonds = 0)
    {
        // The earlier game is shut down before the next one starts. Buttons, panels and storage
        // obtained from it belong to the old run and must be fetched again.
        mHost?.Dispose();
        mHost = DirectorTest.NewHost(mFolder, mLogs);
        DirectorScenes.Boot();
        // Start-up has settled only when the director is warmed up, no switch is running and the
        // middle scene has been left; the scene name alone would not show that a switch is still
        // going on.
        RunUntil(() => GameDirector.Available && GameDirector.Instance!.IsWarmedUp && !SceneSwitchManager.Instance!.IsSwitching
            && SceneManager.GetActiveScene().name != GameDirector.kMiddleSceneName);
        var storage = GameStorage.Instance!;
        // The amounts are overwritten on each call, so OpenMap() without arguments sets all three
        // to zero. Unlocks, upgrades and tutorial marks from an earlier run are left as they were
        // saved.
        storage.goldCoin.Value = gold;
        storage.star.Value = stars;
        storage.diamond.Value = diamonds;
        storage.Save();
        // The map is entered after the amounts are stored, so its buttons are built from them.
        GameDirector.Instance!.ToMainMenuState();
        RunUntil(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName
            && MainMenuMechanism.Available);
        // The start-up dialogs and news would take the taps.
        foreach (var modal in EngineObject.FindObjectsOfType<ModalPanel>())
            EngineObject.Destroy(modal.gameObject);
        foreach (var news in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.Destroy(news.gameObject);
        Host.Step();
        // Single throws when there is no button for 102 or more than one.
        var entry = EngineObject.FindObjectsOfType<MainMenuEntryBtn>().Single(e => e.worldMapId == 102);
        return entry;
    }

    /// <summary>
    /// Steps frames until the condition holds. It is tested before the first step, so a condition
    /// that is already true runs no frame, and then once per frame, which lets callers collect what
    /// they see inside it. The limit is wall-clock time, because transfers from the test server
    /// take real time however fast the frames run.
    /// </summary>
    private void RunUntil(Func<bool> condition, double seconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "the game did not settle in time");
            Host.Step();
            // Gives the server and transfer threads a chance to run between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Null means no such object exists, which the tests read as the panel being closed.
    /// </summary>
    private static T? Find<T>() where T : EngineObject => EngineObject.FindObjectOfType<T>();


    /// <summary>From the upgrade screen the map opened: its play, the level's row, then play on the prepare panel.</summary>
    private void PlayLevel(int levelId)
    {
        // The upgrade screen has to be open or about to open; this method does not open it. It
        // also returns right after the last click, so the caller must wait for the level to start.
        RunUntil(() => Find<UpgradePanel>() != null);
        Host.StepSeconds(0.8f);
        Find<UpgradePanel>()!.OnPlayBtnClicked();
        // The list can exist before its rows do, so the wait is for the wanted level's row and not
        // just for the panel.
        RunUntil(() => Find<LevelSelectPanel>() is { } s && s.Items.Any(i => i.LevelDataId == levelId));
        Host.StepSeconds(0.8f);
        var select = Find<LevelSelectPanel>()!;
        // Handlers are called directly here, so the row need not be scrolled into view or be free
        // of anything above it.
        select.OnLevelItemClicked(select.Items.First(i => i.LevelDataId == levelId), levelId);
        RunUntil(() => Find<LevelPreparePanel>() != null);
        Host.StepSeconds(0.8f);
        Find<LevelPreparePanel>()!.OnPlayGameBtnClicked();
    }

    /// <summary>
    /// The guard the map holds from the tap on a restaurant until the download and unlock flow has
    /// closed. Read it on the map only, since it needs a live MainMenuMechanism.
    /// </summary>
    private static bool FlowOpen => MainMenuMechanism.Instance!.IsMainMenuEntryBtnOpened;

    /// <summary>
    /// The full path in one go: buy, download, load, play a level in the package's own room, then
    /// relaunch and find the restaurant still owned.
    /// </summary>
    [Fact]
    public void BuyingWithGoldAndStarsDownloadsTheRestaurantAndPlaysIt()
    {
        Publish(mZip);
        var entry = OpenMap(gold: 3500, stars: 15);
        Assert.False(entry.playBtn!.interactable);
        Assert.True(entry.hudWaitSellStateGo!.activeSelf);
        // The map shows 0/15 although 15 stars were just stored, so this text does not count the
        // stars in hand.
        Assert.Equal("0/15", entry.starProgressText!.text);

        // The progress panel closes by itself, so its text is sampled on every frame while waiting
        // for the unlock panel; looking afterwards would find nothing.
        var shown = new List<string>();
        Host.TapOn(entry.waitSellBtn!);
        Assert.True(FlowOpen);
        RunUntil(() =>
        {
            if (Find<WorldMapLocationProgressPanel>() is { } p)
                shown.Add(p.ProgressText);
            return Find<WorldMapLocationUnlockedPanel>() != null;
        });
        Assert.Contains("Download Progress: 100%", shown);
        Assert.Contains(shown, s => s.StartsWith("Loading Progress: ", StringComparison.Ordinal));
        // The progress panel has handed over to the unlock panel, and there must be one fullscreen
        // claim, not two.
        Assert.Equal(1, ZovCamera.Instance!.FullscreenCounter);

        var unlock = Find<WorldMapLocationUnlockedPanel>()!;
        Assert.True(unlock.unlockedBtn!.interactable);
        Host.StepSeconds(0.5f);
        // A quick second tap at the same place buys nothing more.
        var at = ScreenTap.Centre(unlock.unlockedBtn);
        Host.TapOn(unlock.unlockedBtn);
        // The position was taken before the first tap, so this lands on the same spot whatever the
        // button has become since.
        Host.Tap(at);
        var storage = GameStorage.Instance!;
        // The price is 3000 gold and 15 stars: 3500 - 3000 leaves 500 and 15 - 15 leaves 0. A
        // second purchase would show up here as a different balance.
        Assert.Equal((500, 0), (storage.goldCoin.Value, storage.star.Value));
        Assert.Contains(102, storage.worldMapUnlockedStates.Value);
        Assert.True(entry.playBtn.interactable);
        Assert.False(entry.hudWaitSellStateGo.activeSelf);

        // The panel's closing and the flow's end are separate events, so both are awaited before
        // the loaded package is checked.
        RunUntil(() => Find<WorldMapLocationUnlockedPanel>() == null && !FlowOpen);
        Assert.Equal(102, ResourceManager.Instance!.LoadedStageTableId);
        // Closing the flow does not bring the counter to 0: unlocking opens the upgrade screen by
        // itself, and PlayLevel starts from it below.
        Assert.Equal(1, ZovCamera.Instance!.FullscreenCounter);
        Assert.NotNull(LevelDataTable.Get(205));
        // A saved upgrade of one of its items is the one that spawns: the pot at its second look.
        storage.upgradeStates.Value.RemoveAll(r => r.worldMapId == 102 && r.upgradeId / 10 == 10211);
        // Integer division drops the last digit, so 102112 / 10 = 10211 and the removal above
        // clears the item's saved levels from 102110 to 102119. That leaves this entry as the
        // item's one record; its last digit, 2, matches the pot_2 name checked further down.
        storage.upgradeStates.Value.Add(new GameStorage.UpgradeSaveData { worldMapId = 102, upgradeId = 102112 });
        PlayLevel(201);
        // The scene name changes before play begins, so the wait also requires the switch to be
        // over and the game mechanism to report its start.
        RunUntil(() => SceneManager.GetActiveScene().name == KitchenScene.kDynamicSceneName && !SceneSwitchManager.Instance!.IsSwitching
            && GameMechanism.Available && GameMechanism.Instance!.GameIsStart);
        var director = GameDirector.Instance!;
        Assert.Equal((102, 201), (director.CurrentWorldMapId, director.CurrentLevelDataId));
        Assert.Equal(ResourceManager.ELoadMode.HotReload, ResourceManager.Instance!.LoadMode);
        // It is played in its own room: the package's back and counter pictures, not the diner's.
        var room = WorldMapTable.Get(102)!;
        // Same compares references: the sprite must use the very texture the resource manager
        // hands out for this restaurant.
        Assert.Same(ResourceManager.Instance.GetTexture(WorldMapImageLoader.TexturePath(room, WorldMapImageLoader.EImageType.BackImg)!),
            GameObject.Find("Backdrop/back")?.GetComponent<SpriteRenderer>()?.sprite?.texture);
        Assert.NotNull(GameObject.Find("Backdrop/counterFront"));
        Assert.Null(GameObject.Find("Backdrop/wall"));
        // Its customers' orders show the package's dish icons.
        RunUntil(() => CustomersController.Instance!.slots.Any(s => s.customer.IsAlive()));
        // A demand slot whose cacheDemandId is 0 holds no order and has no icon to check, so it is
        // filtered out.
        var orders = CustomersController.Instance!.slots.Where(s => s.customer.IsAlive())
            .SelectMany(s => s.customer!.demandThumbnailInfos.Where(d => d.cacheDemandId != 0)).ToList();
        // Assert.All passes on an empty list, so the list is first shown to have entries.
        Assert.NotEmpty(orders);
        Assert.All(orders, d => Assert.StartsWith("icon_102_", d.demandImage!.sprite?.name ?? "(no icon)"));
        var pot = GameMechanism.Instance!.CookingLogic.Find(4102)!;
        Assert.Contains("kitchen_102_pot_2", pot.name);
        // Its pot's slots show the stand-by look until noodles go in, then the working look.
        Assert.NotEmpty(pot.processingConfigs);
        Assert.All(pot.processingConfigs, c => Assert.True(c.standByGo!.activeSelf && !c.runningGo!.activeSelf));
        // 1101 is the noodle basket; clicking it puts noodles in the pot's first slot. The frame
        // stepped after it lets the slot switch its look.
        GameMechanism.Instance.CookingLogic.Find(1101)!.ManualTriggerClick();
        Host.Step();
        Assert.True(pot.processingConfigs[0].runningGo!.activeSelf && !pot.processingConfigs[0].standByGo!.activeSelf);
        Assert.DoesNotContain(mLogs, l => l.Type is LogType.Error or LogType.Exception);

        // A later launch finds it unlocked and cached: play goes through the load panel only.
        entry = OpenMap();
        // This OpenMap set gold, stars and diamonds to zero, so the enabled button can only come
        // from the saved unlock.
        Assert.True(entry.playBtn!.interactable);
        Host.TapOn(entry.playBtn!);
        RunUntil(() => Find<UpgradePanel>() != null);
        Assert.Equal(102, ResourceManager.Instance!.LoadedStageTableId);
    }

    /// <summary>Runs until the level has started; the picture of a comic seen on the way, if any.</summary>
    /// <summary>The comic's arrows under the kitchen items.</summary>
    private static List<Transform> ComicArrows()
    {
        // Outside the kitchen, or before its canvas exists, there is no parent to look under and
        // the answer is an empty list.
        var core = GameObject.Find("Canvas/CoreItems")?.transform;
        return core == null
            ? new List<Transform>()
            : Enumerable.Range(0, core.childCount).Select(core.GetChild)
                .Where(t => t.name.StartsWith(ComicTutorialPanel.kArrowTemplate, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Where the comic's arrows stood while it showed (the last frame seen).</summary>
    private List<System.Numerics.Vector3> mArrowsWithTheComic = new();

    /// <summary>
    /// Waits for the level to start and returns the sprite name of the comic seen meanwhile, or
    /// null if none appeared. The comic is gone once the level runs, so it has to be caught during
    /// the wait.
    /// </summary>
    private string? RunUntilStartedWatchingForAComic()
    {
        string? comic = null;
        // Cleared so that a run without a comic does not report the arrows of the previous one.
        mArrowsWithTheComic = new();
        RunUntil(() =>
        {
            if (Find<ComicTutorialPanel>() is { } panel)
            {
                // The first picture seen is kept. A comic without a sprite gives "(no picture)",
                // so it is not mistaken for no comic at all.
                comic ??= panel.comicImage?.sprite?.name ?? "(no picture)";
                // Positions are copied out on each frame, because the arrow objects no longer
                // exist when the test checks them.
                mArrowsWithTheComic = ComicArrows().Select(t => t.position).ToList();
            }
            return SceneManager.GetActiveScene().name == KitchenScene.kDynamicSceneName && !SceneSwitchManager.Instance!.IsSwitching
                && GameMechanism.Available && GameMechanism.Instance!.GameIsStart;
        });
        return comic;
    }

    /// <summary>Buys restaurant 102 with gold and stars on the map and waits until its package is in.</summary>
    private MainMenuEntryBtn BuyAndDownload()
    {
        // The stored gold and stars cover the price, so the unlock button works without diamonds.
        Publish(mZip);
        var entry = OpenMap(gold: 3500, stars: 15);
        Host.TapOn(entry.waitSellBtn!);
        RunUntil(() => Find<WorldMapLocationUnlockedPanel>() != null);
        Host.StepSeconds(0.5f);
        // Invoking the click event needs no hit test, so nothing lying over the button can take
        // it.
        Find<WorldMapLocationUnlockedPanel>()!.unlockedBtn!.onClick.Invoke();
        // When this returns the package is loaded and the guard released. The upgrade screen may
        // still be on its way, so callers give it time before looking for it.
        RunUntil(() => Find<WorldMapLocationUnlockedPanel>() == null && !FlowOpen);
        return entry;
    }

    /// <summary>
    /// Three plays of level 201 are compared: the first, a repeat in the same run and one after a
    /// relaunch. The first must show the comic, the other two must not.
    /// </summary>
    [Fact]
    public void TheFirstLevelsComicShowsOnItsFirstPlayOnlyAlsoAfterARelaunch()
    {
        var entry = BuyAndDownload();
        var storage = GameStorage.Instance!;
        Assert.Empty(storage.comicTutorialSaveIds.Value);

        // First play: the package's comic, then the level; the mark is saved when it opens.
        Host.TapOn(entry.playBtn!);
        PlayLevel(201);
        Assert.Equal("comic_102_opening", RunUntilStartedWatchingForAComic());
        // The saved mark reads as the restaurant and level ids put together: 102 and 201 give
        // 102201.
        Assert.Equal(new[] { 102201 }, storage.comicTutorialSaveIds.Value);
        // While it shows, its arrow points at the noodle basket from 70 above it; the level starts without it.
        var basket = GameMechanism.Instance!.CookingLogic.Find(1101)!.transform;
        // The offset of 70 is in the basket's own space and TransformPoint turns it into a world
        // position, so the check holds whatever the canvas scale is. Single also demands exactly
        // one arrow.
        Assert.Equal(basket.TransformPoint(new System.Numerics.Vector3(0, 70, 0)), Assert.Single(mArrowsWithTheComic));
        Host.Step();
        Assert.Empty(ComicArrows());
        Assert.DoesNotContain(mLogs, l => l.Type is LogType.Error or LogType.Exception);

        // Played again in the same run: no comic.
        GameDirector.Instance!.ToGameState(102, 201, false);
        // The old level still counts as started right after the call. Without waiting for it to
        // end, the next line would return at once and report no comic without having watched the
        // new start.
        RunUntil(() => !GameMechanism.Available || !GameMechanism.Instance!.GameIsStart);
        Assert.Null(RunUntilStartedWatchingForAComic());

        // And not after a relaunch either.
        entry = OpenMap();
        Host.TapOn(entry.playBtn!);
        PlayLevel(201);
        Assert.Null(RunUntilStartedWatchingForAComic());
        // Still one entry: replaying the level adds no second mark.
        Assert.Equal(new[] { 102201 }, GameStorage.Instance!.comicTutorialSaveIds.Value);
    }

    /// <summary>Plays the running tutorial where it points until its id is marked; what it served is collected.</summary>
    private void PlayTheTutorial(int id, ISet<string> faults, Action? everyFrame = null)
    {
        // Has its own loop instead of RunUntil so that a stuck tutorial, after 60 s of real time,
        // fails with the last 12 tutorial lines of the game's log.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!GameDirector.Instance!.GuideIsMarked(id))
        {
            if (clock.Elapsed.TotalSeconds > 60)
            {
                // If no log file is found the message simply has no lines; the failure is raised
                // all the same.
                var file = Directory.GetFiles(mFolder, "LDbgLogs.txt", SearchOption.AllDirectories).FirstOrDefault();
                var log = file != null ? File.ReadAllLines(file) : [];
                Assert.Fail("tutorial " + id + " did not end:\n" + string.Join("\n", log.Where(l => l.Contains("Tutorial", StringComparison.Ordinal)).TakeLast(12)));
            }
            // Placement problems are added to faults and not asserted here, so the tutorial runs
            // to its end and the caller can report them together.
            Zov.Game.Tests.Tutorial.TutorialPlacement.TapWhereItPoints(Host, faults);
            // Five frames pass between taps. The callback runs after each of them, so an observer
            // misses no frame.
            for (var i = 0; i < 5; i++)
            {
                Host.Step();
                everyFrame?.Invoke();
            }
        }
    }

    /// <summary>Buys the restaurant, closes the map's news and plays its first level from the upgrade screen unlocking opened.</summary>
    private void EnterTheFirstLevel()
    {
        // Returns before the level has started; the caller waits for that, which also lets it
        // watch the comic.
        var entry = BuyAndDownload();
        foreach (var news in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.Destroy(news.gameObject);
        // Gives the upgrade screen a second to open by itself. The map's play button is the
        // fallback, since pressing it as well would open a second screen.
        Host.StepSeconds(1f);
        if (Find<UpgradePanel>() == null)
            Host.TapOn(entry.playBtn!);
        PlayLevel(201);
    }

    /// <summary>
    /// Follows the dish on every frame of the first tutorial and collects the frames where it is
    /// drawn in the wrong order.
    /// </summary>
    [Fact]
    public void TheServedDishFliesOverTheNoodleBarsMachinesAndUnderItsTopBar()
    {
        EnterTheFirstLevel();
        RunUntilStartedWatchingForAComic();
        // The machines here are interface images on the stage's world canvas, drawn after every sprite.
        Assert.NotNull(GameMechanism.Instance!.CookingLogic.Find(4102)!.GetComponentInChildren<Image>());
        var faults = new HashSet<string>();
        var frames = 0;
        var under = 0;
        PlayTheTutorial(10210, faults, () =>
        {
            // Most of the tutorial has no dish in the air; those frames are not counted.
            if (Kitchen.DishFlightDraw.Flight() is not { } flight)
                return;
            frames++;
            var found = Kitchen.DishFlightDraw.Check(flight, out var n);
            faults.UnionWith(found);
            // Check gives back the faults of this frame and, through n, how often the dish was
            // over a machine.
            under += n;
        });
        // With no flight seen, or none passing over a machine, the fault set would be empty and
        // prove nothing. These two counts rule that out.
        Assert.True(frames > 5, "no flight was seen");
        Assert.True(under > 0, "the dish never passed over a machine");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Plays the four tutorials in the order the levels bring them and checks after each that its
    /// dish was really delivered, not just that the tutorial was marked.
    /// </summary>
    [Fact]
    public void TheNoodleBarTeachesItsDishesAndMachinesOnTheLevelsThatBringThem()
    {
        var entry = BuyAndDownload();
        // The news the map opened with is read and closed.
        foreach (var news in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.Destroy(news.gameObject);
        var served = new List<int>();
        // The second argument of the delivery message is the dish id, which the checks below look
        // up. The subscription has to come before the first level so that no delivery is missed.
        MessageManager.Instance.Subscribe(MessageConstant.kFoodDeliver, args => served.Add(Convert.ToInt32(args![1])));
        var faults = new HashSet<string>();

        // Level 201: the comic, then the noodle soup made and served step by step, then the iced tea.
        // (Unlocking opens the restaurant's upgrade screen by itself; the map's play would open a second.)
        Host.StepSeconds(1f);
        if (Find<UpgradePanel>() == null)
            Host.TapOn(entry.playBtn!);
        PlayLevel(201);
        Assert.Equal("comic_102_opening", RunUntilStartedWatchingForAComic());
        PlayTheTutorial(10210, faults);
        // A second of play between the mark and the check lets a delivery message that arrives
        // after the mark still count.
        Host.StepSeconds(1f);
        Assert.Contains(3101, served);
        PlayTheTutorial(10220, faults);
        Host.StepSeconds(1f);
        Assert.Contains(3103, served);

        // Level 202 brings the boiled egg, level 203 the dumplings and their steamer.
        foreach (var (level, tutorial, dish) in new[] { (202, 10230, 3102), (203, 10240, 3104) })
        {
            // Goes straight into the level, without the map or the level list.
            GameDirector.Instance!.ToGameState(102, level, false);
            RunUntilStartedWatchingForAComic();
            PlayTheTutorial(tutorial, faults);
            Host.StepSeconds(1f);
            Assert.Contains(dish, served);
        }

        // Joined by line breaks, so one failure lists every misplaced aim from all four tutorials.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.DoesNotContain(mLogs, l => l.Type is LogType.Error or LogType.Exception);
    }

    // Its first level entered behind the curtain, its comic, and its two tutorials on the package's
    // items: each aim takes a tap on the frame it is logged.
    [Fact]
    public void EveryAimOfTheNoodleBarsFirstLevelTakesATapOnItsFirstFrame()
    {
        EnterTheFirstLevel();
        // The host is passed as a function, so the follower asks for the current one when it needs
        // it.
        var player = new AimFollower(() => Host, mLogs);
        // 10220 is the second tutorial of the level and follows 10210, so waiting for its mark
        // covers both.
        player.FollowUntil(() => GameDirector.Instance!.GuideIsMarked(10220), 120, () => "level 201");
        Assert.True(player.Misses.Count == 0, string.Join("\n", player.Misses) + "\n" + player.Tail());
        // An empty list of misses means something only if enough taps were made.
        Assert.True(player.Taps > 5, player.Taps + " taps");
        Assert.DoesNotContain(mLogs, l => l.Type is LogType.Error or LogType.Exception);
    }

    // The noodle bar's machines: the pot cooks noodles for the soup, the steamer dumplings, the
    // dispenser pours tea by itself. The hint names the tap that moves an order on, or nothing while
    // the order's batch cooks; each named tap changes the kitchen (a ready dish is served only to a
    // customer who ordered it, which the restaurant 101 tests play).
    [Fact]
    public void TheIdleHintInTheNoodleBarAimsAtTapsThatDoSomething()
    {
        BuyAndDownload();
        // Marked as done beforehand so that no tutorial takes over the kitchen while the hints are
        // checked.
        foreach (var id in new[] { 10210, 10220, 10230, 10240 })
            GameDirector.Instance!.MarkGuide(id);
        // Level 203 is the one that brings the dumplings and their steamer, which the first checks
        // need.
        GameDirector.Instance!.ToGameState(102, 203, false);
        RunUntilStartedWatchingForAComic();
        var logic = GameMechanism.Instance!.CookingLogic;
        var guide = FoodGuideController.Instance!;
        // Writes the kitchen as text so two moments can be compared. Each live item gives its id,
        // its parent's id or 0, its place in the parent and its contents: 2103 first inside 4102
        // and empty would read 2103@4102/0[]. Any move, addition or removal changes the string.
        string KitchenNow() => string.Join(" ", logic.zovItemList.Where(i => i.IsAlive()).Select(i =>
            $"{i.makeDataId}@{(i.Parent.IsAlive() ? i.Parent!.makeDataId : 0)}/{i.GetInParentIndex()}[{string.Join(",", i.Cargos.Select(c => c.completedId))}]"));
        // Asks the hint for a dish, compares its target with expected, where 0 stands for no hint,
        // and then taps the target. That tap changes the kitchen for the next call, so the order
        // of the calls below is part of the test.
        void Expect(int dish, int expected, string when)
        {
            var (found, target) = guide.SearchFoodIngredient(dish);
            Assert.True(expected == (found ? target!.makeDataId : 0), $"{dish} {when}: the hint names {(found ? target!.makeDataId : 0)}, not {expected}");
            // A dish ready to sell is not tapped: without a customer who ordered it the tap would
            // change nothing, and the check below would fail for no good reason.
            if (!found || target!.MakeData is { isSell: true })
                return;
            var before = KitchenNow();
            target!.ManualTriggerClick();
            // Two frames let the click take effect before the kitchen is written down again.
            Host.Step(2);
            Assert.True(before != KitchenNow(), $"{dish} {when}: a tap on {expected} changed nothing");
        }

        Expect(3104, 1105, "with the steamer empty");       // the dumpling tray fills it
        // The tap made by the call above started the steaming, which is why the hint now has
        // nothing to name.
        Expect(3104, 0, "while they steam");
        // Long enough for the batch to finish; a shorter wait would still find the hint silent.
        Host.StepSeconds(7.2f);
        Expect(3104, 3104, "steamed");                      // served
        Expect(3101, 1102, "with no bowl");                 // the bowl stack
        // The previous call's tap brought the bowl, so the hint moves on to the missing noodles,
        // and the tap here starts them cooking.
        Expect(3101, 1101, "with a bowl");                  // the noodle basket fills the pot
        Expect(3101, 0, "while the noodles cook");
        Host.StepSeconds(6.2f);
        Expect(3101, 2103, "cooked");                       // the noodles go into the bowl
        Host.StepSeconds(5.2f);
        // No tap was made for the tea, so finding it shows that the dispenser filled itself during
        // the steps above.
        Assert.NotNull(logic.Find(3103));
        Expect(3103, 3103, "poured");
        Assert.DoesNotContain(mLogs, l => l.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Nothing is published, so the transfer itself fails. That must cost nothing, open no content
    /// dialog and leave the map ready for another try.
    /// </summary>
    [Fact]
    public void AFailedDownloadIsARetryableFailureThatReleasesTheBlurAndTheGuard()
    {
        var entry = OpenMap(gold: 3500, stars: 15);
        Host.TapOn(entry.waitSellBtn!);
        RunUntil(() => Find<WorldMapLocationProgressPanel>() is { IsDone: true });
        var panel = Find<WorldMapLocationProgressPanel>()!;
        Assert.Equal("Download Fail!", panel.ProgressText);
        // A failed transfer is reported on the progress panel alone; the dialog is for content
        // that arrives but does not pass its check.
        Assert.Null(Find<ModalPanel>());
        Assert.False(Application.isQuitRequested);
        // The flow stays open until the player confirms the failure, which keeps other restaurants
        // from opening behind the panel.
        Assert.True(FlowOpen);
        // A second restaurant tap meanwhile does nothing.
        EngineObject.FindObjectsOfType<MainMenuEntryBtn>().Single(e => e.worldMapId == 101).playBtn!.onClick.Invoke();
        Assert.Null(Find<UpgradePanel>());

        Host.StepSeconds(0.3f);
        Host.TapOn(panel.confirmBtn!);
        RunUntil(() => Find<WorldMapLocationProgressPanel>() == null);
        Host.StepSeconds(0.3f);
        Assert.False(FlowOpen);
        Assert.Equal(0, ZovCamera.Instance!.FullscreenCounter);
        Assert.Equal(3500, GameStorage.Instance!.goldCoin.Value);

        // The same button is used again without a relaunch, which shows that the failed attempt
        // left nothing blocking.
        Publish(mZip);
        Host.TapOn(entry.waitSellBtn!);
        RunUntil(() => Find<WorldMapLocationUnlockedPanel>() != null);
    }

    /// <summary>
    /// The counterpart of the failed transfer: the zip arrives whole but the list names another
    /// digest, so the dialog opens and the package is not kept in the cache.
    /// </summary>
    [Fact]
    public void ADownloadThatFailsItsCheckOpensTheContentDialog()
    {
        Publish(mZip, md5: new string('0', 32));
        var entry = OpenMap();
        Host.TapOn(entry.waitSellBtn!);
        RunUntil(() => Find<WorldMapLocationProgressPanel>() is { IsDone: true });
        Assert.NotNull(Find<ModalPanel>());
        Assert.False(ResourceManager.Instance!.HasStageCache(102));
        Assert.False(Application.isQuitRequested);
    }

    /// <summary>
    /// Once cached, a package is still checked against the server's current list. Both ways of
    /// failing must end the flow with a dialog and nothing loaded.
    /// </summary>
    [Theory]
    [InlineData(false)] // the list names another digest
    [InlineData(true)]  // the list does not name the package at all
    public void ACachedPackageThatFailsItsCheckIsNotLoaded(bool unlisted)
    {
        Publish(mZip);
        var entry = OpenMap(gold: 3500, stars: 15);
        Host.TapOn(entry.waitSellBtn!);
        RunUntil(() => Find<WorldMapLocationUnlockedPanel>() != null);
        // Leaving without buying gives the state the test needs: the zip is in the cache but no
        // stage is loaded, which LoadedStageTableId shows as 0.
        Find<WorldMapLocationUnlockedPanel>()!.OnExitBtnClicked();
        RunUntil(() => !FlowOpen);
        Assert.Equal(0, ResourceManager.Instance!.LoadedStageTableId);
        Assert.True(ResourceManager.Instance.HasStageCache(102));

        // Only the list changes; the zip on the server and the one in the cache stay as they were.
        mServer.SetServerFile("md5.txt", unlisted ? "android_130_999.zip|00\n" : $"android_130_102.zip|{new string('0', 32)}\n");
        Host.TapOn(entry.waitSellBtn!);
        // Here the flow ends by itself, without a tap on a progress panel.
        RunUntil(() => !FlowOpen);
        Assert.NotNull(Find<ModalPanel>());
        Assert.Null(Find<WorldMapLocationUnlockedPanel>());
        Assert.Equal(0, ResourceManager.Instance.LoadedStageTableId);
        Host.StepSeconds(0.3f);
        Assert.Equal(0, ZovCamera.Instance!.FullscreenCounter);
    }

    /// <summary>
    /// A changed list makes the cached package outdated, not broken: the game fetches the new one,
    /// and until that succeeds the old file stays.
    /// </summary>
    [Fact]
    public void ACachedPackageTheServerHasSinceChangedIsDownloadedAgainAndLoaded()
    {
        Publish(mZip);
        var entry = OpenMap(gold: 3500, stars: 15);
        Host.TapOn(entry.waitSellBtn!);
        RunUntil(() => Find<WorldMapLocationUnlockedPanel>() != null);
        Find<WorldMapLocationUnlockedPanel>()!.OnExitBtnClicked();
        RunUntil(() => !FlowOpen);

        // The list names the new package, which does not come: a retryable failure, the cache kept.
        var changed = WithExtraEntry(mZip);
        Publish(changed);
        // Has to come after Publish, which would otherwise overwrite it. The list then names the
        // new digest while the zip request answers 503.
        mServer.SetServerFile("102.zip", "busy", 503);
        Host.TapOn(entry.waitSellBtn!);
        RunUntil(() => Find<WorldMapLocationProgressPanel>() is { IsDone: true });
        Assert.Equal("Download Fail!", Find<WorldMapLocationProgressPanel>()!.ProgressText);
        Assert.Null(Find<ModalPanel>());
        // The cached file is still the old package byte for byte, so a failed update does not
        // destroy it.
        Assert.Equal(mZip, File.ReadAllBytes(ResourceManager.Instance!.GetLocalPath(102)));
        Host.StepSeconds(0.3f);
        Find<WorldMapLocationProgressPanel>()!.confirmBtn!.onClick.Invoke();
        RunUntil(() => Find<WorldMapLocationProgressPanel>() == null && !FlowOpen);

        Publish(changed);
        Host.TapOn(entry.waitSellBtn!);
        // The wait also ends on a dialog, so a rejected package fails at the next check with a
        // clear cause instead of running into the time limit.
        RunUntil(() => Find<WorldMapLocationUnlockedPanel>() != null || Find<ModalPanel>() != null);

        Assert.Null(Find<ModalPanel>());
        Assert.False(Application.isQuitRequested);
        Assert.Equal(changed, File.ReadAllBytes(ResourceManager.Instance!.GetLocalPath(102)));
        Assert.Equal(102, ResourceManager.Instance.LoadedStageTableId);
    }

    /// <summary>
    /// Returns a copy of the zip with one more entry, so it is a valid package with a different
    /// digest.
    /// </summary>
    private static byte[] WithExtraEntry(byte[] zip)
    {
        using var stream = new MemoryStream();
        // Written into an empty stream because a MemoryStream built over an array cannot grow.
        stream.Write(zip);
        // The archive writes its directory when disposed, so this block must end before the bytes
        // are taken. The writer inside it is disposed first, which finishes the entry.
        using (var archive = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Update, leaveOpen: true))
        {
            using var writer = new StreamWriter(archive.CreateEntry("notes.txt").Open());
            writer.Write("a newer build of the package");
        }
        return stream.ToArray();
    }

    [Fact]
    public void ExitDuringTheDownloadClosesWithFailure()
    {
        Publish(mZip);
        var entry = OpenMap();
        Host.TapOn(entry.waitSellBtn!);
        // Fetched without stepping a frame: the tap itself has already opened the panel.
        var panel = Find<WorldMapLocationProgressPanel>()!;
        var code = 0;
        // Subscribed before the exit tap, because the result code is handed over only when the
        // panel is destroyed.
        panel.OnPanelDestroy += (_, c) => code = c;
        Host.TapOn(panel.exitBtn!);
        RunUntil(() => Find<WorldMapLocationProgressPanel>() == null);
        Assert.Equal(WorldMapLocationProgressPanel.kPanelArgumentFailure, code);
        // A further second would reveal an unlock panel opened late by the abandoned download.
        Host.StepSeconds(1f);
        Assert.False(FlowOpen);
        Assert.Null(Find<WorldMapLocationUnlockedPanel>());
        Assert.Equal(0, ZovCamera.Instance!.FullscreenCounter);
    }

    /// <summary>
    /// The server holds the transfer open, so exit has to cancel it. The retry must neither wait
    /// for the hung request nor trip over its partial file.
    /// </summary>
    [Fact]
    public void ExitDuringASlowDownloadEndsItAndARetryRightAfterWorks()
    {
        mServer.Hang(ContentServerClient.kPlatform + "_102.zip");
        // Only the list is published, so the check data is there while the package itself hangs.
        mServer.SetServerFile("md5.txt", $"android_130_102.zip|{TestZip.Md5(mZip)}\n");
        ContentServerSettings.Current.TimeoutScale = 1; // the hung transfer would hold on for 120 s
        var entry = OpenMap(gold: 3500, stars: 15);
        Host.TapOn(entry.waitSellBtn!);
        var part = ResourceManager.Instance!.GetLocalPath(102) + ".part";
        // The partial file shows that the transfer has begun; leaving earlier would not test
        // cancelling it.
        RunUntil(() => File.Exists(part));
        Find<WorldMapLocationProgressPanel>()!.exitBtn!.onClick.Invoke();
        // No frame has run since the click, so the partial file must be gone by the time the exit
        // handler returns.
        Assert.False(File.Exists(part));
        RunUntil(() => Find<WorldMapLocationProgressPanel>() == null && !FlowOpen);

        Publish(mZip);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Host.TapOn(entry.waitSellBtn!);
        // A failed retry ends the wait too, and the next check then reports it. The 20 s limit is
        // well below the 120 s the hung request could last, so waiting it out cannot pass.
        RunUntil(() => Find<WorldMapLocationUnlockedPanel>() != null || Find<WorldMapLocationProgressPanel>() is { IsDone: true, IsSuccess: false }, 20);
        Assert.NotNull(Find<WorldMapLocationUnlockedPanel>());
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20));
        Assert.True(ResourceManager.Instance.HasStageCache(102));
    }

    /// <summary>
    /// Opens the unlock panel directly, without the map's flow, so it can be tested with no package
    /// downloaded. It needs a map opened by OpenMap.
    /// </summary>
    private WorldMapLocationUnlockedPanel OpenUnlockPanel()
    {
        var panel = UiManager.Instance!.InstantiatePanel<WorldMapLocationUnlockedPanel>()!;
        panel.Refresh(102);
        Host.StepSeconds(0.5f);
        return panel;
    }

    private ModalPanel ConfirmDialog()
    {
        Host.StepSeconds(0.3f);
        // The exclamation mark only quiets the compiler: with no dialog open the caller gets null.
        return Find<ModalPanel>()!;
    }

    /// <summary>
    /// Payment and download are separate steps here: the unlock is paid for and saved first, and a
    /// download that then fails may be repeated without paying again.
    /// </summary>
    [Fact]
    public void DiamondsChargeOnceAndAFailedDownloadOffersARetryNotASecondCharge()
    {
        var entry = OpenMap(diamonds: 300);
        var panel = OpenUnlockPanel();
        Assert.False(panel.unlockedBtn!.interactable);
        // An amount that falls short is wrapped in red markup, while one that covers the price is
        // plain, as with the 300 diamonds below.
        Assert.Equal("<color=#ff3333>0/15</color>", panel.starNumText!.text);
        Assert.Equal("300", panel.newDiamondNumText!.text);

        Host.TapOn(panel.diamUnlockedBtn!);
        var dialog = ConfirmDialog();
        Assert.Equal("Spend 300 diamonds to unlock this restaurant?", dialog.contentText!.text);
        Host.TapOn(dialog.confirmBtn!);
        // The second tap must not pay again: 300 - 300 leaves 0 and the restaurant stays unlocked.
        Host.TapOn(dialog.confirmBtn!);
        var storage = GameStorage.Instance!;
        Assert.Equal(0, storage.diamond.Value);
        Assert.Contains(102, storage.worldMapUnlockedStates.Value);
        Assert.True(entry.playBtn!.interactable);

        // Nothing is published: the download fails and the panel stays, bought, offering a retry.
        RunUntil(() => Find<WorldMapLocationProgressPanel>() is { IsDone: true });
        Host.StepSeconds(0.3f);
        Find<WorldMapLocationProgressPanel>()!.OnConfirmBtnClicked();
        RunUntil(() => Find<WorldMapLocationProgressPanel>() == null);
        Assert.True(panel.IsAlive());
        Assert.True(panel.IsRetryMode);
        Assert.False(panel.buyGo!.activeSelf);
        Assert.True(panel.retryBtn!.gameObject.activeSelf);

        // With 500 in hand a second charge of 300 would be possible and would leave 200, so the
        // unchanged 500 at the end proves that the retry is free.
        storage.diamond.Value = 500;
        panel.ProcessUnlocked(true);
        Assert.Null(Find<ModalPanel>());
        Publish(mZip);
        RunUntil(() => !panel.IsAlive());
        Assert.Equal(500, storage.diamond.Value);
        // The id is in the list once, so the retry did not record the unlock again.
        Assert.Equal(1, storage.worldMapUnlockedStates.Value.Count(id => id == 102));
        Assert.Equal(102, ResourceManager.Instance!.LoadedStageTableId);
    }

    /// <summary>
    /// Gold is enough, 5000 against 3000, but stars (3 of 15) and diamonds (120 of 300) are not, so
    /// neither way of paying may go through.
    /// </summary>
    [Fact]
    public void ShortDiamondsOfferTheShopAndChargeNothing()
    {
        OpenMap(gold: 5000, stars: 3, diamonds: 120);
        var panel = OpenUnlockPanel();
        Assert.Equal("<color=#ff3333>300</color>", panel.newDiamondNumText!.text);
        Assert.Equal("3000", panel.goldCoinNumText!.text);
        Assert.False(panel.unlockedBtn!.interactable);
        // Called directly because the button is disabled; the method has to refuse the purchase by
        // itself.
        panel.ProcessUnlocked(false);
        Host.TapOn(panel.diamUnlockedBtn!);
        var dialog = ConfirmDialog();
        Assert.Equal("Not enough diamonds to unlock. Go to the shop to buy some?", dialog.contentText!.text);
        Host.TapOn(dialog.confirmBtn!);
        Host.StepSeconds(0.3f);
        var storage = GameStorage.Instance!;
        Assert.Equal((5000, 3, 120), (storage.goldCoin.Value, storage.star.Value, storage.diamond.Value));
        Assert.DoesNotContain(102, storage.worldMapUnlockedStates.Value);
        Assert.True(panel.IsAlive());
    }

    /// <summary>
    /// Follows the saved map position through a choice, a choice made too early, a relaunch and a
    /// saved value that is out of range.
    /// </summary>
    [Fact]
    public void ThePickerMovesTheMapAndSavesOnlyAMoveTheMapMade()
    {
        OpenMap();
        var menu = MainMenuMechanism.Instance!;
        Host.TapOn(menu.goNextBtn!);
        var picker = Find<WorldMapHoverPanel>()!;
        Assert.True(picker.items[0]!.hightlightImage!.gameObject.activeSelf);
        Assert.False(picker.items[1]!.hightlightImage!.gameObject.activeSelf);
        Host.StepSeconds(0.3f);
        Host.TapOn(picker.items[1]!.triggerBtn!);
        Host.Step();
        Assert.Null(Find<WorldMapHoverPanel>());
        var storage = GameStorage.Instance!;
        // The new index is saved as soon as the move starts, not when it ends.
        Assert.Equal(1, storage.worldMapHoverIndex.Value);
        // The map is still moving: a second choice is ignored and not saved.
        Assert.False(menu.ChooseRestaurant(2));
        Assert.Equal(1, storage.worldMapHoverIndex.Value);
        // Outlasts the move, so the controller's own index can be read at rest.
        Host.StepSeconds(1.2f);
        Assert.Equal(1, menu.mainMenuHoverController!.Index);

        // The next visit starts there, without a move; a saved index beyond the map lands on its last place.
        OpenMap();
        Assert.Equal(1, MainMenuMechanism.Instance!.mainMenuHoverController!.Index);
        Assert.False(MainMenuMechanism.Instance.mainMenuHoverController.IsMoving);
        GameStorage.Instance!.worldMapHoverIndex.Value = 42;
        GameStorage.Instance.Save();
        OpenMap();
        // 42 is beyond the last place and is pulled back to Count - 1 instead of failing.
        Assert.Equal(WorldMapScene.Places.Count - 1, MainMenuMechanism.Instance!.mainMenuHoverController!.Index);
        Assert.DoesNotContain(mLogs, l => l.Type is LogType.Exception);
    }

    [Fact]
    public void TapsBehindTheUnlockPanelDoNotReachTheMap()
    {
        OpenMap(gold: 3500, stars: 15);
        OpenUnlockPanel();
        // The go-next button lies outside the panel's card, under its backdrop.
        Host.Tap(new System.Numerics.Vector2(360, 80));
        // A second spot is tried as well; with 3500 gold and 15 stars a tap that got through could
        // start a purchase.
        Host.Tap(new System.Numerics.Vector2(60, 640));
        Host.StepSeconds(0.3f);
        Assert.Null(Find<WorldMapHoverPanel>());
        Assert.Equal(3500, GameStorage.Instance!.goldCoin.Value);
    }

    [Fact]
    public void ALanguageChangeTranslatesTheMapAtOnce()
    {
        OpenMap();
        var entry = EngineObject.FindObjectsOfType<MainMenuEntryBtn>().Single(e => e.worldMapId == 101);
        // Passing true includes inactive children, so a label is found even while its part of the
        // button is hidden.
        Text Label(string name) => entry.GetComponentsInChildren<Text>(true).Single(t => t.name == name);
        Assert.Equal("Burger Diner", Label("Name").text);
        GameDirector.Instance!.SwitchLanguage("zh_CN");
        // The map is not reopened: the label that already exists has to change its text.
        RunUntil(() => Label("Name").text == "汉堡小馆");
        Assert.Equal("餐厅", MainMenuMechanism.Instance!.goNextBtn!.GetComponentInChildren<Text>()!.text);
    }

    /// <summary>
    /// The picture path is worked out from the saved upgrades on each call, so a new record counts
    /// without reopening the map.
    /// </summary>
    [Fact]
    public void TheBackImageFollowsTheRenovationLevel()
    {
        OpenMap();
        var storage = GameStorage.Instance!;
        var row = WorldMapTable.Get(101)!;
        Assert.Equal("Scenes/101/back_1", WorldMapImageLoader.TexturePath(row, WorldMapImageLoader.EImageType.BackImg));
        // The last digit of 501012 is the level, as with the pot's id: 2 selects back_2, while
        // with no record the path is back_1. The foreground does not depend on it.
        storage.upgradeStates.Value.Add(new GameStorage.UpgradeSaveData { worldMapId = 101, upgradeId = 501012 });
        Assert.Equal("Scenes/101/back_2", WorldMapImageLoader.TexturePath(row, WorldMapImageLoader.EImageType.BackImg));
        Assert.Equal("Scenes/101/fore", WorldMapImageLoader.TexturePath(row, WorldMapImageLoader.EImageType.ForeImg));
        // A value outside the enum gives null instead of throwing.
        Assert.Null(WorldMapImageLoader.TexturePath(row, (WorldMapImageLoader.EImageType)7));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so 12.5 and 37.5 are true halves. They go to the even
    /// neighbours 12 and 38; rounding halves up would show 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(1f, 100)]
    public void ProgressRoundsHalvesToEven(float p, int shown) => Assert.Equal(shown, WorldMapLocationProgressPanel.Percent(p));

    public override void Dispose()
    {
        // The game goes first, so nothing is still using the servers or the folder when they are
        // taken down.
        mHost?.Dispose();
        ResourceManager.StopLocalServer();
        mServer.Dispose();
        // The settings are static and would otherwise leak a dead server address into the next
        // test.
        ContentServerSettings.Current = mPrevious;
        // A file still held open leaves the temporary folder behind but does not fail a test that
        // has passed.
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
        base.Dispose();
    }
}
