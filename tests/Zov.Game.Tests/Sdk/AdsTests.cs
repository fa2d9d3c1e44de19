/*
 * Runs the ad service against a simulated mediation client and checks retries, revenue, rewards,
 * banners, the no-ads mode and throttled saving. Tests that need ads call StartAds, which installs
 * settings with short delays, starts the runtime and steps until ads are ready. They then show ads
 * through MavoSDK, end the one in Client.Active and step the host so that the next load can run.
 * Results are read from the sink, the service's model and PlayerPrefs.
 */
using Mavo;
using Zov.Engine;

namespace Zov.Game.Tests.Sdk;

public class AdsTests : SdkTest
{
    private SimulatedMediationClient Client => (SimulatedMediationClient)ADService.Instance.Client;

    /// <summary>
    /// The settings must be current before StartSdk runs. Both delays are overwritten even in
    /// settings the caller passes, so that the one second stepped here is enough.
    /// </summary>
    private void StartAds(MavoStandInSettings? settings = null, MavoSDKInitConfig? config = null)
    {
        var s = settings ?? new MavoStandInSettings();
        s.AdLoadDelaySeconds = 0.1f;
        s.ConsentDelaySeconds = 0f;
        MavoStandInSettings.Current = s;
        StartSdk(config, frames: 2);
        Host.StepSeconds(1f);
        Assert.True(MavoSDK.IsAdsReady);
    }

    [Fact]
    public void FailedLoadsRetryAfterDoublingWaitsUpToAMinuteAndALoadResetsThem()
    {
        // Wait n is 2 to the power n seconds until it reaches 64 at n = 6, and it stays there.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], Enumerable.Range(1, 7).Select(n => ADService.GetRetryDelaySeconds(n)));
        StartAds(new MavoStandInSettings { InterstitialOutcome = "error", RewardedOutcome = "no_fill" });
        // The seven waits add up to 190 seconds; the extra 2 cover the 0.1 second each load takes.
        Host.StepSeconds(2f + 4f + 8f + 16f + 32f + 64f + 64f + 2f);
        var retries = ADService.Instance.ScheduledRetries;
        // Interstitial and rewarded loads fail in step and share this list, so every second entry
        // belongs to one of them.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], retries.Where((_, i) => i % 2 == 0).Take(7));
        Assert.False(MavoSDK.IsInterstitialAdReady);

        MavoStandInSettings.Current.InterstitialOutcome = "fill";
        // The longest wait is 64 seconds, so a retry must fall within these 66 and find the fill.
        Host.StepSeconds(66f);
        Assert.True(MavoSDK.IsInterstitialAdReady);
        retries.Clear();
        // The loaded ad can still be shown. Closing it starts a load that now fails, and a wait of
        // 2 instead of 64 proves that the success reset the count.
        MavoStandInSettings.Current.InterstitialOutcome = "error";
        MavoSDK.ShowInterstitialAd("level_finish", null);
        Client.Active!.Close();
        Host.StepSeconds(2.5f);
        Assert.Contains(2f, retries);
        Assert.Contains(SinkEvents("mavo"), e => e.GetProperty("name").GetString() == "iads_failed");
    }

    [Fact]
    public void AdRevenueAccumulatesTowardTheSecondMilestone()
    {
        StartAds();
        Assert.True(Analytics.EnableTch02Event);
        var service = ADService.Instance;
        service.ReportAdsRevenue(new AdParams { value = 0.15 });
        Assert.Empty(SinkEvents("firebase", "tch_ad_rev_roas_02"));
        // 0.15 alone is not enough, but 0.25 is. The event carries the whole sum and the total
        // restarts at 0, while the 001 event goes out for each report.
        service.ReportAdsRevenue(new AdParams { value = 0.1 });
        var milestone = Assert.Single(SinkEvents("firebase", "tch_ad_rev_roas_02"));
        Assert.Equal(0.25, milestone.GetProperty("params").GetProperty("value").GetDouble(), 6);
        Assert.Equal(0, service.Model.tchAd02Value);
        Assert.Equal(2, SinkEvents("firebase", "tch_ad_rev_roas_001").Count);
        Assert.Equal(2, SinkLines().Count(l => l.GetProperty("kind").GetString() == "ad_revenue"));
    }

    [Fact]
    public void TheFirstRewardOfAnInstallIsReportedOnce()
    {
        StartAds();
        var rewards = 0;
        for (int i = 0; i < 2; i++)
        {
            Assert.True(MavoSDK.IsRewardAdReady);
            MavoSDK.ShowRewardAd("MallPanel", () => rewards++, _ => { });
            Client.Active!.Complete();
            Host.StepSeconds(2.5f);
        }
        Assert.Equal(2, rewards);
        Assert.Equal(2, SinkEvents("mavo", "rads_rewarded").Count);
        Assert.Single(SinkEvents("mavo", "first_rads_rewarded"));
        // The saved value stays 1 after two rewards, so it marks the first one rather than
        // counting them.
        Assert.Equal(1, PlayerPrefs.GetInt(AdsModel.kRewardCountKey));
        Assert.Equal("MallPanel", SinkEvents("mavo", "rads_imp")[0].GetProperty("params").GetProperty("item_category").GetString());
    }

    [Fact]
    public void OnlyTheLastBannerRequestBeforeReadinessIsReplayed()
    {
        MavoSDK.ShowBanner("menu");
        MavoSDK.HideBanner();
        // One slot holds the pending request: the hide replaced the show and left -1. Replaying it
        // at startup sets the slot back to 0.
        Assert.Equal(-1, MavoSDK.PendingBannerAction);
        StartAds();
        Assert.Equal(0, MavoSDK.PendingBannerAction);
        Assert.False(Client.BannerVisible);

        MavoSDK.ShowBanner("menu");
        Assert.True(Client.BannerVisible);
        // A single impression also shows that the early show request was not replayed.
        Assert.Single(SinkEvents("mavo", "bads_imp"));
        MavoSDK.HideBanner();
        Assert.Single(SinkEvents("mavo", "bads_hide"));
    }

    [Fact]
    public void NoAdsMeansRewardedAdsOnly()
    {
        var config = MavoSDKInitConfig.Builder().SetIsBuyNoAds(true).Build();
        MavoSDK.ShowBanner("menu");
        StartAds(config: config);
        Host.StepSeconds(1f);
        Assert.True(MavoSDK.Model.IsNoAds);
        var spec = ADService.Instance.Spec!;
        Assert.Equal((false, false, true), (spec.loadBanner, spec.loadInterstitial, spec.loadRewarded));
        Assert.False(Client.BannerVisible);
        Assert.Empty(SinkEvents("mavo", "iads_load"));
        Assert.Empty(SinkEvents("mavo", "bads_load"));
        Assert.Single(SinkEvents("mavo", "rads_load"));
        Assert.True(MavoSDK.IsRewardAdReady);
    }

    [Fact]
    public void ABannerColourReadsItsHexPairs()
    {
        var color = AdsInitSpec.ParseColor("#FF800040");
        // The pairs are red, green, blue and alpha: 80 is 128 and 40 is 64. Without an alpha pair
        // the colour is opaque.
        Assert.Equal((1f, 128 / 255f, 0f, 64 / 255f), (color.r, color.g, color.b, color.a));
        Assert.Equal(1f, AdsInitSpec.ParseColor("00FF00").a);
        Assert.Equal(0f, AdsInitSpec.ParseColor("#FFF").a);
        Assert.Equal(0f, AdsInitSpec.ParseColor("").a);
    }

    [Fact]
    public void AThrottledAdsModelChangeIsWrittenWhenTheWindowEnds()
    {
        // The clock moves by hand: the change at 50 is written at once, the one at 51 waits, and a
        // step at 52.5 writes it without a further change.
        float now = 50f;
        AdsModel.Clock = () => now;
        StartAds();
        var model = ADService.Instance.Model;
        model.radsRewardCount = 3;
        Host.Step();
        Assert.Contains("\"radsRewardCount\":3", PlayerPrefs.GetString(AdsModel.kSaveKey), StringComparison.Ordinal);
        now = 51f;
        model.radsRewardCount = 4;
        Host.Step();
        Assert.Contains("\"radsRewardCount\":3", PlayerPrefs.GetString(AdsModel.kSaveKey), StringComparison.Ordinal);
        now = 52.5f;
        Host.Step();
        Assert.Contains("\"radsRewardCount\":4", PlayerPrefs.GetString(AdsModel.kSaveKey), StringComparison.Ordinal);
        model.radsRewardCount = 5;
        // Disposing the host writes the pending 5 although the clock has not moved.
        Host.Dispose();
        Assert.Contains("\"radsRewardCount\":5", PlayerPrefs.GetString(AdsModel.kSaveKey), StringComparison.Ordinal);
    }
}
