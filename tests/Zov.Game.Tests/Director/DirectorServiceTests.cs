/*
 * Runs the booted director through ad requests, pause clocks, guide marks, beginner flags, the
 * level-finish ad counter and scene switches. The constructor lets the first scene switch end,
 * then puts a fake ad network into the SDK manager and listens for the answer messages. An ad test
 * can thus compare three records: what reached the network (mAds.Shown), the answer sent as a
 * message (mAnswers) and what the caller's own callback got (results). Game time moves on as a
 * test steps the host, so an assert placed before a step sees what happened inside the call
 * itself.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Director;

/// <summary>An ad network whose loaded ads the test chooses; shows answer at once.</summary>
internal sealed class FakeAdService : IMavoAdService
{
    public bool IsInterstitialAdReady { get; set; }

    /// <summary>
    /// False until a test sets it, as is the interstitial flag, so a test that touches neither runs
    /// with no ad loaded.
    /// </summary>
    public bool IsRewardAdReady { get; set; }

    public bool RewardSucceeds { get; set; } = true;

    public List<string> Shown { get; } = new();

    /// <summary>
    /// Calls one of the two callbacks before returning, so the answer is known without stepping a
    /// frame; RewardSucceeds picks which.
    /// </summary>
    public void ShowRewardAd(string placement, Action onRewarded, Action<string> onFailed)
    {
        Shown.Add("reward:" + placement);
        if (RewardSucceeds)
            onRewarded();
        else
            onFailed("show_failed");
    }

    public void ShowInterstitialAd(string placement, Action onDismissed)
    {
        Shown.Add("interstitial:" + placement);
        onDismissed();
    }

    public void ShowBanner(string placement) => Shown.Add("banner:" + placement);
}

public class DirectorServiceTests : DirectorTest
{
    private readonly FakeAdService mAds = new();
    private readonly List<(bool success, string code)> mAnswers = new();

    public DirectorServiceTests()
    {
        // Has to come first: the managers used below are reached through their Instance.
        BootAndSettle();
        MavoSDKManager.Instance!.AdService = mAds;
        // The payload goes by position, the success flag and then the code, and the casts fail on
        // any other order. Answers a test dispatches by hand are recorded here too.
        MessageManager.Instance!.Subscribe(MessageConstant.kShowAdCallback, a => mAnswers.Add(((bool)a![0]!, (string)a[1]!)));
    }

    [Fact]
    public void WithNoAdLoadedShowAdRefusesAndNeverCallsBack()
    {
        var results = new List<bool>();
        Assert.False(Director.ShowAd(3, "WheelPanel", results.Add, false));
        Assert.False(Director.HasPendingAdCallback);
        // A success sent by hand with no request pending. The second stepped afterwards outlasts
        // the half-second delay of a failure, so a late callback would show up in results.
        MessageManager.Instance!.Dispatch(MessageConstant.kShowAdCallback, [true, ""]);
        Host.StepSeconds(1f);
        Assert.Empty(results);
    }

    /// <summary>
    /// The fake has nothing loaded here either; the last argument, true, is what makes the refusal
    /// open a dialog.
    /// </summary>
    [Fact]
    public void ARefusedRequestWithThePopupFlagOpensTheTipDialog()
    {
        Assert.False(Director.ShowAd(3, "MallPanel", _ => { }, true));
        var dialog = EngineObject.FindObjectOfType<ModalPanel>();
        Assert.NotNull(dialog);
        Assert.Equal("Tip", dialog!.titleText!.text);
        Assert.Equal("No ads available now, please try again later.", dialog.contentText!.text);
    }

    [Fact]
    public void WithNoNetworkShowAdRefuses()
    {
        // A loaded ad leaves the missing network as the reason for the refusal.
        mAds.IsRewardAdReady = true;
        var original = GameDirector.NetworkReachable;
        // NetworkReachable is static and outlives this test, so it is put back even when an assert
        // fails; otherwise later tests would run without a network.
        try
        {
            GameDirector.NetworkReachable = () => false;
            Assert.False(Director.ShowAd(3, "MallPanel", _ => { }, false));
            Assert.Empty(mAds.Shown);
        }
        finally
        {
            GameDirector.NetworkReachable = original;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASuccessCallsBackWithTheAnswerAFailureHalfASecondLaterBothOnce(bool succeeds)
    {
        mAds.IsRewardAdReady = true;
        mAds.RewardSucceeds = succeeds;
        var results = new List<bool>();
        Assert.True(Director.ShowAd(3, "daily_quest", results.Add, true));
        Assert.Equal(["reward:daily_quest"], mAds.Shown);
        // No frame has been stepped yet: the answer message was sent during ShowAd. What differs
        // between the two cases is when the caller's callback runs.
        Assert.Single(mAnswers);

        // A second answer finds nothing pending.
        MessageManager.Instance!.Dispatch(MessageConstant.kShowAdCallback, [!succeeds, "late"]);
        // The late answer carried the opposite flag, so had it been taken, results would hold the
        // wrong value or one entry too many. After a success the callback has already run; after a
        // failure it is still waiting.
        Assert.Equal(succeeds ? [true] : [], results);
        Host.StepSeconds(0.4f);
        Assert.Equal(succeeds ? [true] : [], results);
        // 0.4 s was still too early for a failure; 0.2 s more makes 0.6 s, past the half second.
        Host.StepSeconds(0.2f);
        Assert.Equal([succeeds], results);
        Host.StepSeconds(1f);
        Assert.Single(results);
    }

    [Fact]
    public void TheHalfSecondIsRealTimeWhateverTheClocksAndTimeScale()
    {
        mAds.IsRewardAdReady = true;
        mAds.RewardSucceeds = false;
        // The pause stays in force over the 0.6 s below, so a delay counted on a stopped clock
        // would leave results empty.
        Director.GameplayPause(true, true);
        var results = new List<bool>();
        Director.ShowAd(3, "daily_quest", results.Add, false);
        Host.StepSeconds(0.6f);
        Assert.Equal([false], results);
        Director.GameplayPause(false, true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ARewardedRequestWhileOnlyAnInterstitialIsLoadedIsAnsweredWithAFailure()
    {
        mAds.IsInterstitialAdReady = true;
        var results = new List<bool>();
        // The request is accepted, yet kind 3 wants a rewarded ad: nothing is shown, the failure
        // message goes out at once and the callback follows after the usual delay.
        Assert.True(Director.ShowAd(3, "get_power_panel", results.Add, false));
        Assert.Empty(mAds.Shown);
        Assert.Equal([(false, MavoSDKManager.kRewardNotLoadedError)], mAnswers);
        Host.StepSeconds(0.6f);
        Assert.Equal([false], results);
    }

    [Fact]
    public void ABannerRequestGetsNoAnswer()
    {
        mAds.IsRewardAdReady = true;
        // Kind 1 ends in ShowBanner, which has no callback to answer through.
        Director.ShowAd(1, "menu", _ => { }, false);
        Assert.Equal(["banner:menu"], mAds.Shown);
        Assert.Empty(mAnswers);
    }

    [Fact]
    public void AfterReleaseTheAdapterNoLongerAnswers()
    {
        mAds.IsRewardAdReady = true;
        MavoSDKManager.Release();
        // Sent straight to the message manager, past Director.ShowAd, so this checks that the SDK
        // manager itself has stopped listening. The loaded ad would otherwise be shown.
        MessageManager.Instance!.Dispatch(MessageConstant.kShowAd, [3, "WheelPanel"]);
        Assert.Empty(mAds.Shown);
        Assert.Empty(mAnswers);
    }

    [Fact]
    public void ASecondPauseBeforeTheResumeDoesNotFreezeTheClocksForGood()
    {
        var game = Director.TimeAgentGame;
        var mechanism = Director.TimeAgentGameMechanism;
        Director.GameplayPause(true, false);
        Director.GameplayPause(true, false);
        // Read after both pauses: the mechanism clock must stand at this value while the menu
        // clock runs on.
        float frozen = mechanism.TimeSource;
        float menu = Director.TimeAgentMenu.TimeSource;
        Host.StepSeconds(0.5f);
        Assert.Equal(frozen, mechanism.TimeSource);
        Assert.True(Director.TimeAgentMenu.TimeSource > menu);

        // One resume ends two pauses, so pauses are not counted.
        Director.GameplayPause(false, false);
        float g = game.TimeSource, m = mechanism.TimeSource;
        Host.StepSeconds(0.5f);
        Assert.True(game.TimeSource > g);
        Assert.True(mechanism.TimeSource > m);

        // A resume without a pause changes nothing.
        Director.GameplayPause(false, false);
        Host.StepSeconds(0.2f);
        // m was read before 0.5 s and 0.2 s of stepping. A clock stopped by the extra resume would
        // have gained about 0.5 s, not 0.7 s.
        Assert.True(mechanism.TimeSource > m + 0.5f);
    }

    [Theory]
    [InlineData(101, 101, 0, true, false)]
    [InlineData(101, 103, 0, true, true)]
    [InlineData(101, 102, 102, true, false)]
    [InlineData(101, 103, 103, false, false)]
    [InlineData(101, 101, 103, false, false)]
    [InlineData(101, 104, 0, false, false)]
    [InlineData(102, 101, 0, false, false)]
    public void BeginnerFlags(int worldMapId, int levelId, int clearedUpTo, bool isBegin, bool isLast)
    {
        var stars = GameStorage.Instance!.levelDataStarStates.Value;
        stars.Clear();
        // The bound is inclusive: 102 stores stars for 101 and 102, while 0 skips the loop and
        // leaves no level cleared. With 103 cleared, both flags are false even for level 101.
        for (int id = 101; id <= clearedUpTo; id++)
        {
            stars.Add(new GameStorage.LevelDataStarStateSaveData
            {
                levelDataStorageId = Utilities.PackWorldMapComboStorageId(101, id),
                starState = 1,
            });
        }
        Director.CurrentWorldMapId = worldMapId;
        Director.CurrentLevelDataId = levelId;
        // Works the flags out from the map, level and stars set above, so it must be called after
        // them.
        Director.GetIsBeginerLevel();
        Assert.Equal((isBegin, isLast), (Director.IsBeginLevel, Director.IsLastBeginLevel));
    }

    [Fact]
    public void MarkGuideSavesOnceAndTryPopupGuideRefusesAMarkedId()
    {
        int saves = 0;
        // Counts changes to the saved list, so the second mark of the same id must add none.
        GameStorage.Instance!.guideSaveIds.OnChanged += (_, _, _) => saves++;
        Director.MarkGuide(12010);
        Director.MarkGuide(12010);
        Assert.Equal(1, saves);
        Assert.True(Director.GuideIsMarked(12010));
        Assert.False(Director.TryPopupGuide(12010, null, true));
        // A fresh id is accepted and marked by the same call.
        Assert.True(Director.TryPopupGuide(12020, null, true));
        Assert.True(Director.GuideIsMarked(12020));
    }

    [Theory]
    [InlineData(true, false, 0, true, true)]
    [InlineData(false, true, 11020, false, false)]
    [InlineData(false, true, 0, true, false)]
    public void ProcessGuideGatesOnTheOldGuidesCurrentId(bool isFirst, bool checkCurrentId, int currentId, bool expected, bool marks)
    {
        // With the check on, a current id of 11020 holds guide 13010 back and 0 lets it through.
        // The third case passes but stays unmarked, because markGuide follows isFirst.
        Assert.Equal(expected, Director.ProcessGuide(13010, isFirst, checkCurrentId, currentId, markGuide: isFirst));
        Assert.Equal(marks, Director.GuideIsMarked(13010));
    }

    [Fact]
    public void LevelFinishAdComesEverySecondLevelAndTheMenuResetsTheCount()
    {
        TableImporter.RefreshTableData(["LevelData"],
            ["{\"201\":{\"ID\":201,\"poolID\":1,\"adCount\":2},\"202\":{\"ID\":202,\"poolID\":1,\"adCount\":0}}"]);
        Director.CurrentLevelDataId = 201;
        // With an adCount of 2 the counter goes to 1 (no ad), to 2 (ad, and it starts over), then
        // to 1 again.
        Assert.False(Director.CheckAndUpdateLevelFinishAd());
        Assert.True(Director.CheckAndUpdateLevelFinishAd());
        Assert.False(Director.CheckAndUpdateLevelFinishAd());
        Director.CurrentLevelDataId = 202;
        // An adCount of 0 gives no ad and leaves the counter at 1.
        Assert.False(Director.CheckAndUpdateLevelFinishAd());
        Assert.Equal(1, Director.LevelFinishAdCounter);
        Director.ResetLevelFinishAd();
        Assert.Equal(0, Director.LevelFinishAdCounter);
    }

    [Fact]
    public void AFailedLevelSwitchReturnsToTheMainMenu()
    {
        // Replaces the level scene with one that lacks the camera and registry, so its setup task
        // cannot succeed; the log must name that task.
        SceneManager.RegisterScene("GameScene101", _ => new GameObject("no camera, no registry"));
        SceneSwitchManager.Instance!.Switcher.TaskTimeLimitSeconds = 30f;
        Director.ToGameState(101, 102, false);
        Host.RunUntil(() => SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName
            && !SceneSwitchManager.Instance!.IsSwitching, 30f);
        Assert.Equal(GameDirector.kMainMenuSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(EGameState.MainMenu, Director.GameState);
        Assert.Contains(Logs, l => l.Message.Contains("InitGameSceneSettingTask", StringComparison.Ordinal));
        Assert.Equal("Loading failed. Back to the main menu.", EngineObject.FindObjectOfType<ModalPanel>()?.contentText?.text);
    }

    [Fact]
    public void TapsOnTheMapsPlayButtonAndALevelEnterThatLevel()
    {
        Director.ToMainMenuState();
        Host.RunUntil(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName, 10f);
        // An announcement left over the map could take the tap meant for the play button.
        foreach (var panel in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.DestroyImmediate(panel.gameObject);
        Host.Step();
        // A tap on the play button of the restaurant the map shows, the upgrade screen's play, then the level.
        Host.Tap(new System.Numerics.Vector2(360, 640 - 360));
        Host.RunUntil(() => EngineObject.FindObjectOfType<UpgradePanel>() != null, 5f);
        Host.StepSeconds(0.8f);
        TapAt(EngineObject.FindObjectOfType<UpgradePanel>()!.playBtn!.transform);
        // Waits for the item of level 101 as well as the panel, since First below throws on a list
        // without it.
        Host.RunUntil(() => EngineObject.FindObjectOfType<LevelSelectPanel>() is { } s && s.Items.Any(i => i.LevelDataId == 101), 5f);
        Host.StepSeconds(0.8f);
        var select = EngineObject.FindObjectOfType<LevelSelectPanel>()!;
        // From here the handlers are called directly; the steps before went through screen taps.
        select.OnLevelItemClicked(select.Items.First(i => i.LevelDataId == 101), 101);
        Host.RunUntil(() => EngineObject.FindObjectOfType<LevelPreparePanel>() != null, 5f);
        Host.StepSeconds(0.8f);
        EngineObject.FindObjectOfType<LevelPreparePanel>()!.OnPlayGameBtnClicked();
        Host.RunUntil(() => SceneManager.GetActiveScene().name == "GameScene101" && !SceneSwitchManager.Instance!.IsSwitching, 10f);
        Assert.Equal((101, 101), (Director.CurrentWorldMapId, Director.CurrentLevelDataId));
        Assert.Equal(EGameState.Game, Director.GameState);
    }

    /// <summary>
    /// Presses the target's place on the screen rather than calling its handler, so the tap has to
    /// find the button as a player's would.
    /// </summary>
    private void TapAt(Transform target)
    {
        var screen = Zov.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, target.position);
        Host.Tap(new System.Numerics.Vector2(screen.X, screen.Y));
    }

    [Fact]
    public void TheMainMenuWaysIntoALevelAndBack()
    {
        Director.ToMainMenuState();
        Host.RunUntil(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName, 10f);
        var starts = new List<object?>();
        MessageManager.Instance!.Subscribe(MessageConstant.kGameStart, a => starts.Add(a![0]));
        Director.ToGameState(101, 102, true);
        Host.StepSeconds(1.1f);
        // 1.1 s into the switch the start has not been announced. Once the switch is over it has
        // been, a single time, with the level id as its first argument.
        Assert.Empty(starts);
        Host.RunUntil(() => SceneManager.GetActiveScene().name == "GameScene101" && !SceneSwitchManager.Instance!.IsSwitching, 10f);
        Assert.Equal([102], starts);

        var back = 0;
        MessageManager.Instance!.Subscribe(MessageConstant.kBackToMain, _ => back++);
        Director.GameSceneBackMainMenu();
        // Waits for the message, not the scene, so the asserts below show that the menu is active
        // and both ids are back to 0 by the time it is seen.
        Host.RunUntil(() => back > 0, 10f);
        Assert.Equal(GameDirector.kMainMenuSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal((0, 0), (Director.CurrentWorldMapId, Director.CurrentLevelDataId));
    }
}
