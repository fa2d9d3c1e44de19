/*
 * Sends ad requests from the director through the SDK adapter to a simulated ad panel and checks
 * the answers. The constructor boots the game with short delays, waits for loaded ads and records
 * the callback messages in mAnswers, while Request collects the results handed to the caller.
 * Tests then press the panel's buttons and step time past the countdown or the next load. Type 3
 * asks for a rewarded ad and type 2 for an interstitial.
 */
using Mavo;
using Zov.Engine;
using Zov.Game.Tests.Director;
using Zov.Game.Core;
using Zov.Game.Sdk;

namespace Zov.Game.Tests.Sdk;

/// <summary>The game's ad requests through the adapter and the simulated mediation with its panel.</summary>
public class AdapterAdTests : DirectorTest
{
    private readonly List<(bool success, string code)> mAnswers = new();

    public AdapterAdTests()
    {
        // Set before booting, so the first loads already use these delays. The one-second
        // countdown is why tests wait 1.2 seconds before pressing a button.
        MavoStandInSettings.Current = new MavoStandInSettings { AdLoadDelaySeconds = 0.1f, ConsentDelaySeconds = 0f, AdCountdownSeconds = 1f };
        BootAndSettle();
        // Without this wait a request could come before its ad is loaded and get a not-loaded
        // answer.
        RunUntilReal(() => MavoSDK.IsAdsReady && MavoSDK.IsRewardAdReady && MavoSDK.IsInterstitialAdReady);
        MessageManager.Instance!.Subscribe(MessageConstant.kShowAdCallback, a => mAnswers.Add(((bool)a![0]!, (string)a[1]!)));
    }

    private static SimulatedAdPanel Panel() => EngineObject.FindObjectOfType<SimulatedAdPanel>() ?? throw new InvalidOperationException("no ad panel");

    private List<bool> Request(int type, string placement)
    {
        var results = new List<bool>();
        Assert.True(Director.ShowAd(type, placement, results.Add, false));
        Host.Step(2);
        return results;
    }

    [Theory]
    [InlineData("complete", true, "")]
    [InlineData("close", false, MavoSDKManager.kRewardClosedError)]
    [InlineData("fail", false, "OnRewardedAdFailedToDisplayEvent")]
    public void ARewardedAdIsAnsweredOnceWhateverTheOutcome(string outcome, bool success, string code)
    {
        var results = Request(3, "get_power_panel");
        var panel = Panel();
        Assert.False(panel.completeBtn!.interactable);
        // The handler is invoked although the button is disabled: a press during the countdown
        // must bring no answer.
        panel.completeBtn.onClick.Invoke();
        Assert.Empty(mAnswers);
        Host.StepSeconds(1.2f);
        Assert.True(panel.completeBtn.interactable);
        (outcome switch { "complete" => panel.completeBtn, "close" => panel.closeBtn!, _ => panel.failBtn! }).onClick.Invoke();
        Host.StepSeconds(3f);

        // Comparing whole lists also catches a second answer arriving during the three seconds.
        Assert.Equal([(success, code)], mAnswers);
        Assert.Equal([success], results);
        Assert.Null(EngineObject.FindObjectOfType<SimulatedAdPanel>());
        Assert.Single(SinkEvents("click_rewardAd"));
    }

    /// <summary>
    /// Closing an interstitial counts as success, unlike closing a rewarded ad.
    /// </summary>
    [Theory]
    [InlineData("complete", true)]
    [InlineData("close", true)]
    [InlineData("fail", false)]
    public void AnInterstitialIsAnsweredOnce(string outcome, bool success)
    {
        var results = Request(2, "level_finish");
        var panel = Panel();
        Host.StepSeconds(1.2f);
        (outcome switch { "complete" => panel.completeBtn!, "close" => panel.closeBtn!, _ => panel.failBtn! }).onClick.Invoke();
        Host.StepSeconds(1f);
        Assert.Single(mAnswers);
        Assert.Equal(success, mAnswers[0].success);
        Assert.Equal([success], results);
    }

    [Fact]
    public void RequestsWithNothingLoadedAreAnsweredAtOnce()
    {
        // The ads loaded at boot can still be shown; no_fill affects later loads, so each ad has
        // to be used up before its kind runs out.
        MavoStandInSettings.Current.RewardedOutcome = "no_fill";
        MavoStandInSettings.Current.InterstitialOutcome = "no_fill";
        var first = Request(3, "WheelPanel");
        // This press falls within the countdown and finishes nothing; the one after 1.2 seconds
        // completes the ad.
        Panel().completeBtn!.onClick.Invoke();
        Host.StepSeconds(1.2f);
        Panel().completeBtn!.onClick.Invoke();
        Host.StepSeconds(3f);
        Assert.False(MavoSDK.IsRewardAdReady);
        Assert.True(MavoSDK.IsInterstitialAdReady);
        mAnswers.Clear();

        // Only an interstitial is loaded: the rewarded request still gets its answer.
        var rewarded = new List<bool>();
        // ShowAd returns true even with no rewarded ad loaded. The refusal comes through the
        // callback, before the host takes another step.
        Assert.True(Director.ShowAd(3, "MallPanel", rewarded.Add, false));
        Assert.Equal([(false, MavoSDKManager.kRewardNotLoadedError)], mAnswers);

        Request(2, "level_finish");
        Panel().closeBtn!.onClick.Invoke();
        Host.StepSeconds(3f);
        mAnswers.Clear();
        Assert.False(MavoSDK.IsInterstitialAdReady);
        // Reports a rewarded ad as loaded by hand, so the interstitial request meets the reverse
        // case: the other kind is reported ready and its own is not.
        MavoSDKManager.Instance!.OnRewardedADLoaded();
        var interstitial = new List<bool>();
        Assert.True(Director.ShowAd(2, "level_finish", interstitial.Add, false));
        Assert.Equal([(false, MavoSDKManager.kInterstitialNotLoadedError)], mAnswers);
        // The caller's result is checked after a further second, whereas the callback message has
        // already arrived.
        Host.StepSeconds(1f);
        Assert.Equal([false], interstitial);
        Assert.Equal([false], rewarded);
    }

    [Fact]
    public void ASecondRequestWhileAnAdIsOnScreenIsTurnedDownAndTheFirstStillAnswers()
    {
        Request(3, "daily_quest");
        // Dispatches the message directly instead of calling Director.ShowAd, so the refusal comes
        // from behind the director.
        MessageManager.Instance!.Dispatch(MessageConstant.kShowAd, [2, "level_finish"]);
        Assert.Equal([(false, MavoSDKManager.kAdInProgressError)], mAnswers);
        Host.StepSeconds(1.2f);
        Panel().completeBtn!.onClick.Invoke();
        // The refusal leaves the first ad running, and its own answer follows as the second entry.
        Assert.Equal([(false, MavoSDKManager.kAdInProgressError), (true, "")], mAnswers);
    }

    /// <summary>
    /// The sink holds one JSON object per line. Filtering by backend keeps the same event written
    /// for another backend out of the count, and Clone makes the elements independent of their
    /// documents.
    /// </summary>
    private List<System.Text.Json.JsonElement> SinkEvents(string name) =>
        File.ReadAllLines(AnalyticsSink.FilePath!).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone())
            .Where(l => l.GetProperty("backend").GetString() == "mavo" && l.GetProperty("name").GetString() == name).ToList();
}
