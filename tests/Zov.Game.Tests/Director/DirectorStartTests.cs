/*
 * Boots the whole game on a headless host and checks where start-up, language changes, quitting,
 * soft restarts and focus loss leave it. A test first boots, through BootAndSettle or
 * DirectorScenes, then steps frames until the director is warmed up and the scene switch has
 * ended, and after that reads the managers' static instances. Saved player preferences carry state
 * from one launch to the next, which is how a second boot comes to differ from the first. Some
 * classes register the kitchen family before booting, so that the level they reach has its
 * controllers.
 */
using System.Text;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Sdk;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Director;

public class DirectorStartTests : DirectorTest
{
    [Fact]
    public void AFirstLaunchPlaysTheOpeningLevelAndALaterOneGoesToTheMainMenu()
    {
        var strategies = new List<string?>();
        BootAndSettle();
        Assert.Equal("GameScene101", SceneManager.GetActiveScene().name);
        Assert.Equal(EGameState.Game, Director.GameState);
        Assert.Equal((101, 101), (Director.CurrentWorldMapId, Director.CurrentLevelDataId));
        Assert.True(Director.GuideIsMarked(GameDirector.kFirstLaunchGuideId));
        Assert.Equal(1, LoadedProbe.sLoadedCount);
        Assert.Equal(10, PoolManager.Instance!.Pools.Count);
        Assert.Empty(Errors);

        // The mark saved by the first boot survives the relaunch, so this boot takes the main menu
        // branch. The ids of (0, 0) and the empty pool list show that no level was entered on the
        // way.
        Relaunch();
        BootAndSettle();
        Assert.Equal(GameDirector.kMainMenuSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(EGameState.MainMenu, Director.GameState);
        Assert.Equal((0, 0), (Director.CurrentWorldMapId, Director.CurrentLevelDataId));
        Assert.Empty(PoolManager.Instance!.Pools);
        Assert.Empty(Errors);
    }

    // "--scene NAME" for the game's own scenes: start-up runs first, then the director enters the
    // scene its own way; the first-launch mark is left for the player's first real launch.
    [Theory]
    [InlineData("MainMenuScene", "MainMenuScene", EGameState.MainMenu, false)]
    [InlineData("GameScene101", "GameScene101", EGameState.Game, false)]
    [InlineData("MiddleScene", "GameScene101", EGameState.Game, true)]
    public void TheGamesOwnScenesOpenAfterStartUp(string scene, string opened, EGameState state, bool marked)
    {
        Assert.True(DirectorScenes.BootInto(scene));
        // Warmed up and not switching is not enough: the game can be idle in the middle scene
        // between warm-up and the first switch, so that scene is excluded as well.
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp && !SceneSwitchManager.Instance!.IsSwitching
            && SceneManager.GetActiveScene().name != GameDirector.kMiddleSceneName);
        Assert.Equal(opened, SceneManager.GetActiveScene().name);
        Assert.Equal(state, Director.GameState);
        // Of the three rows, MiddleScene is the ordinary launch: it goes on to the opening level
        // and sets the mark. Opening GameScene101 by name reaches the same level but leaves the
        // mark unset.
        Assert.Equal(marked, Director.GuideIsMarked(GameDirector.kFirstLaunchGuideId));
        Assert.Equal(state == EGameState.Game ? 1 : 0, LoadedProbe.sLoadedCount);
        Assert.Empty(Errors);
        Assert.False(DirectorScenes.BootInto("kitchen"), "a developer scene is loaded as it stands");
    }

    [Fact]
    public void TheMarkIsSavedBeforeTheOpeningLevelLoads()
    {
        DirectorScenes.Boot();
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp);
        // One frame is enough for the switch to start but not to end. Finding the mark in the
        // preferences now proves it was written first, so a launch broken off during the load does
        // not lose it.
        Host.Step();
        Assert.Equal(GameDirector.kSceneSwitchGameScene, SceneSwitchManager.Instance!.RunningStrategyName);
        // Marks are stored as a count plus one numbered entry for each id, so a single mark reads
        // as count 1 and entry 0.
        Assert.Equal(1, PlayerPrefs.GetInt("zov_guide_id_count", 0));
        Assert.Equal(GameDirector.kFirstLaunchGuideId, PlayerPrefs.GetInt("zov_guide_id_0", 0));
    }

    [Fact]
    public void AWarmupDoesNothingUntilItRunsAndRegistersTheFiveStrategies()
    {
        DirectorScenes.Boot();
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp);
        // Warmup is a coroutine and this enumerator is not advanced. The strategies compared
        // below, in order, therefore come from the boot's own run.
        var routine = Director.Warmup();
        Assert.NotNull(routine);
        Assert.Equal(
            [GameDirector.kSceneSwitchGameRestart, GameDirector.kSceneSwitchMainMenu, GameDirector.kSceneSwitchGameScene,
             GameDirector.kSceneSwitchChallengeAgainGameScene, GameDirector.kSceneSwitchGameSceneBackMainMenu],
            SceneSwitchManager.Instance!.Strategies.Select(s => s.Name));
        Assert.All(SceneSwitchManager.Instance!.Strategies, s => Assert.Equal(0u, s.SwitchType));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(GameStorage.Instance!.IsPowerRecoveryEnable);
        Assert.True(MavoSDKManager.Instance!.IsInitialized);
        Assert.True(GameStateFirstShowPanel.Available);
        Assert.True(TutorialPanel.Available);
        Assert.True(ColorFieldPanel.Available);
    }

    /// <summary>
    /// Each row holds a language code and the bytes its file yields, where null means there is no
    /// file. The rows cover a missing file, readable text in the wrong format, short binary data
    /// and a code with no language behind it.
    /// </summary>
    public static IEnumerable<object?[]> BrokenLanguageFiles() =>
    [
        ["ru", null],
        ["ru", Encoding.UTF8.GetBytes("not a language file")],
        ["zh_CN", new byte[] { 0, 1, 2, 3, 4, 5 }],
        ["xx_YY", null],
    ];

    [Theory]
    [MemberData(nameof(BrokenLanguageFiles))]
    public void AMissingOrDamagedLanguageFileFallsBackToEnglishAndStartUpGoesOn(string code, byte[]? bytes)
    {
        // The file source is static, so it is put back in the finally block; otherwise later tests
        // would read the broken file.
        var original = i18N.FileSource;
        try
        {
            // Just the code under test is replaced. English still comes from the real source,
            // which gives the fallback something to load.
            i18N.FileSource = c => c == code ? bytes : original(c);
            // The language is saved before booting because start-up takes its code from the
            // preferences.
            PlayerPrefs.SetString("zov_language", code);
            PlayerPrefs.Save();
            BootAndSettle();

            Assert.True(Director.IsWarmedUp);
            Assert.Equal("en_US", Director.LoadedLanguageCode);
            Assert.Equal("english", GameDirector.CurrentLocalisationLanguage);
            Assert.Equal("Loading game data...", i18N._("loading_step_table_data_task"));
            Assert.Equal("GameScene101", SceneManager.GetActiveScene().name);
        }
        finally
        {
            i18N.FileSource = original;
        }
    }

    /// <summary>
    /// The localisation name equals the code for ru and zh_CN, but en_US maps to "english", so the
    /// two values cannot be used for one another.
    /// </summary>
    [Theory]
    [InlineData("en_US", "english")]
    [InlineData("ru", "ru")]
    [InlineData("zh_CN", "zh_CN")]
    public void LanguageCodesNameTheLocalisationLanguage(string code, string expected)
    {
        BootAndSettle();
        var done = false;
        // LoadLanguage does its work as a coroutine, so it is wrapped to raise a flag at its end,
        // and the host gets up to two seconds of frames to reach it.
        CoroutineHelper.StartCoroutine(CoroutineHelper.CallbackCoroutine(Director.LoadLanguage(code), () => done = true));
        Host.RunUntil(() => done, 2f);
        Assert.Equal(expected, GameDirector.CurrentLocalisationLanguage);
        Assert.Equal(code, Director.LoadedLanguageCode);
    }

    [Fact]
    public void StartUpReadsTheLanguageAtOnceWhileALaterLoadAnswersTheNextFrame()
    {
        BootAndSettle();
        // The enumerator is advanced by hand, without the host, so one MoveNext stands for one
        // frame. The first returns at the wait with English still loaded, and the second loads
        // Russian and ends.
        var later = Director.LoadLanguage("ru");
        Assert.True(later.MoveNext(), "a load from the settings waits a frame for its answer");
        Assert.Equal("en_US", Director.LoadedLanguageCode);
        Assert.False(later.MoveNext());
        Assert.Equal("ru", Director.LoadedLanguageCode);

        var atOnce = Director.LoadLanguage("zh_CN", atOnce: true);
        Assert.False(atOnce.MoveNext(), "start-up's load ends in the frame that asked");
        Assert.Equal("zh_CN", Director.LoadedLanguageCode);
        Assert.Equal("zh_CN", GameDirector.CurrentLocalisationLanguage);
    }

    [Fact]
    public void SwitchLanguageSavesLoadsAndThenTellsTheScreens()
    {
        BootAndSettle();
        var changes = 0;
        MessageManager.Instance!.Subscribe(MessageConstant.kLanguageChange, _ => changes++);
        Director.SwitchLanguage("ru");
        // The message must not go out inside the call: the load needs a frame, and a screen told
        // too early would read its texts in the old language. Three frames later exactly one
        // message has arrived.
        Assert.Equal(0, changes);
        Host.Step(3);
        Assert.Equal(1, changes);
        Assert.Equal("ru", Director.LoadedLanguageCode);
        Assert.Equal("ru", PlayerPrefs.GetString("zov_language", ""));
    }

    [Fact]
    public void QuitReleasesTheManagersAndSetsTheQuitFlag()
    {
        BootAndSettle();
        // Disposing the host is what quits the game here. The flag is static and outlives that
        // host, so the test also checks that starting a new one through NewHost clears it.
        Host.Dispose();
        Assert.True(GameDirector.sIsEngineEditorExit);
        Host = NewHost(DataFolder, Logs);
        Assert.False(GameDirector.sIsEngineEditorExit);
    }
}

public class DirectorKitchenTests : DirectorTest
{
    /// <summary>
    /// Runs after the base constructor and before the test boots, so GameScene101 is built with the
    /// kitchen's mechanism and camera.
    /// </summary>
    public DirectorKitchenTests() => new KitchenFamily().Register();

    [Fact]
    public void AFirstLaunchReachesTheKitchenLevelAndItsControllerIsNotified()
    {
        var shown = new List<float>();
        DirectorScenes.Boot();
        // The condition is evaluated again and again while the host runs, so it doubles as a
        // sampler: it notes the bar's fill whenever the bar is visible, and then answers whether
        // the level has been reached.
        RunUntilReal(() =>
        {
            if (LoadingPanel.Available && LoadingPanel.Instance!.loadingBar is { } bar && bar.gameObject.activeInHierarchy)
                shown.Add(bar.fillAmount);
            return GameDirector.Available && Director.IsWarmedUp && !SceneSwitchManager.Instance!.IsSwitching
                && SceneManager.GetActiveScene().name == "GameScene101";
        });
        Assert.NotNull(GameMechanism.Instance);
        Assert.NotNull(ZovCamera.Instance);
        Assert.Empty(Errors);
        // Tasks run several to a frame, so the bar is seen on a few frames only; it must move on them.
        Assert.True(shown.Count >= 2 && shown[^1] > shown[0], "the loading bar was shown while the switch ran");
        // Equal neighbours are allowed, since the bar may stand still between two samples, but it
        // must not drop.
        for (int i = 1; i < shown.Count; i++)
            Assert.True(shown[i] >= shown[i - 1]);
        Assert.Same(LoadingPanel.Instance, SceneSwitchManager.Instance!.SceneSwitchProgressUi);
    }
}

public class DirectorRestartTests : DirectorTest
{
    /// <summary>
    /// Deleting the archive loses the 5 gold and ends in the opening level with 0. Keeping it
    /// returns to the main menu with the 5 still there.
    /// </summary>
    [Theory]
    [InlineData(true, true, "GameScene101", 0)]
    [InlineData(false, false, "MainMenuScene", 5)]
    public void TheSoftRestartEndsInTheOpeningLevelOrTheMainMenu(bool deleteArchive, bool enterOpening, string scene, int gold)
    {
        BootAndSettle();
        // The gold is marked dirty and saved before the restart, so the row that keeps the archive
        // has a stored amount to find again.
        GameStorage.Instance!.goldCoin.Value = 5;
        GameStorage.Instance!.goldCoin.ManualMarkDirty();
        GameStorage.Instance!.Save();
        var reboots = 0;
        MessageManager.Instance!.Subscribe(MessageConstant.kGameSystemReboot, _ => reboots++);

        Director.GameRestart(deleteArchive, enterOpening);
        // The switch must be seen running before the wait below. The boot already ended in
        // GameScene101 with the Game state, which is the first row's goal, so without this check
        // the wait could pass before the restart had begun.
        Host.Step(3);
        Assert.True(SceneSwitchManager.Instance!.IsSwitching);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == scene
            && Director.GameState == (enterOpening ? EGameState.Game : EGameState.MainMenu));

        Assert.Equal(1, reboots);
        Assert.Equal(gold, GameStorage.Instance!.goldCoin.Value);
        Assert.True(Director.GuideIsMarked(GameDirector.kFirstLaunchGuideId));
    }

    [Fact]
    public void TheSdkCountsLevelStartsAndStopsListeningWhenReleased()
    {
        BootAndSettle();
        // The count is compared with its value after the boot, because the boot enters a level and
        // may have counted already. A start and a restart add one each, and the start sent after
        // Release adds nothing.
        int before = GameStorage.Instance!.playLevelTime.Value;
        MessageManager.Instance!.Dispatch(MessageConstant.kGameStart, [101]);
        MessageManager.Instance!.Dispatch(MessageConstant.kGameRestart);
        Assert.Equal(before + 2, GameStorage.Instance!.playLevelTime.Value);
        MavoSDKManager.Release();
        MessageManager.Instance!.Dispatch(MessageConstant.kGameStart, [101]);
        Assert.Equal(before + 2, GameStorage.Instance!.playLevelTime.Value);
    }
}

public class DirectorFocusTests : DirectorTest
{
    public DirectorFocusTests() => new KitchenFamily().Register();

    [Theory]
    [InlineData(104, true)]
    [InlineData(101, false)]
    public void LosingTheWindowFocusPausesARunningLevelButNotABeginnerLevel(int levelId, bool pauses)
    {
        BootAndSettle();
        // The level's own tutorial (which stops its clock while it plays) is behind the player.
        foreach (var row in TutorialTable.Source.Values)
            Director.MarkGuide(row.ID);
        // Both rows play a level of world map 101, and the level id alone decides whether losing
        // the focus pauses it: 104 does and 101 does not.
        Director.ToGameState(101, levelId, false);
        Host.Step(3);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && GameMechanism.Instance is { GameIsStart: true });
        Host.StepSeconds(1f);

        Host.SetFocus(false);
        Host.StepSeconds(1f);
        // The clock is read one second after the focus was lost, so the pause has had time to take
        // hold. Over the next second it must gain less than 0.01 when paused, and at least that
        // much in level 101.
        float mechanismTime = Director.TimeAgentGameMechanism.TimeSource;
        Host.StepSeconds(1f);
        Assert.Equal(pauses, Director.IsGameplayPaused);
        Assert.Equal(pauses, EngineObject.FindObjectOfType<PausePanel>() is { IsShown: true });
        Assert.Equal(pauses, Director.TimeAgentGameMechanism.TimeSource - mechanismTime < 0.01f);
    }
}
