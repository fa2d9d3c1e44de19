namespace Zov.Game.Sdk;

/// <summary>The ad network behind the SDK adapter: which ads are loaded, and showing them.</summary>
public interface IMavoAdService
{
    bool IsInterstitialAdReady { get; }

    bool IsRewardAdReady { get; }

    /// <summary>Shows a rewarded ad; exactly one of the two callbacks follows.</summary>
    void ShowRewardAd(string placement, Action onRewarded, Action<string> onFailed);

    /// <summary>Shows an interstitial; the callback follows when it is dismissed.</summary>
    void ShowInterstitialAd(string placement, Action onDismissed);

    /// <summary>Shows an interstitial; exactly one of the two callbacks follows.</summary>
    void ShowInterstitialAd(string placement, Action onDismissed, Action<string> onFailed) => ShowInterstitialAd(placement, onDismissed);

    void ShowBanner(string placement);
}

/// <summary>The desktop build has no ad network: nothing is ever loaded.</summary>
public sealed class NoAdService : IMavoAdService
{
    public bool IsInterstitialAdReady => false;

    public bool IsRewardAdReady => false;

    public void ShowRewardAd(string placement, Action onRewarded, Action<string> onFailed) => onFailed("no_ad_network");

    public void ShowInterstitialAd(string placement, Action onDismissed)
    {
    }

    public void ShowBanner(string placement)
    {
    }
}

/// <summary>The ads of the publisher's service layer (the simulated mediation on the desktop).</summary>
public sealed class MavoFacadeAdService : IMavoAdService
{
    public bool IsInterstitialAdReady => Mavo.MavoSDK.IsInterstitialAdReady;

    public bool IsRewardAdReady => Mavo.MavoSDK.IsRewardAdReady;

    /// <summary>A rewarded ad closed before its reward counts as failed: one callback in every case.</summary>
    public void ShowRewardAd(string placement, Action onRewarded, Action<string> onFailed)
    {
        if (!Mavo.MavoSDK.IsAdsReady || !Mavo.MavoSDK.IsRewardAdReady)
        {
            onFailed(MavoSDKManager.kRewardNotLoadedError);
            return;
        }
        bool done = false;
        Mavo.MavoSDK.ShowRewardAd(placement,
            () => { if (!done) { done = true; onRewarded(); } },
            error => { if (!done) { done = true; onFailed(error); } },
            () => { if (!done) { done = true; onFailed(MavoSDKManager.kRewardClosedError); } });
    }

    public void ShowInterstitialAd(string placement, Action onDismissed) =>
        ShowInterstitialAd(placement, onDismissed, _ => onDismissed());

    public void ShowInterstitialAd(string placement, Action onDismissed, Action<string> onFailed)
    {
        if (!Mavo.MavoSDK.IsAdsReady || !Mavo.MavoSDK.IsInterstitialAdReady)
        {
            Mavo.MavoSDK.LoadInterstitialAd();
            onFailed(MavoSDKManager.kInterstitialNotLoadedError);
            return;
        }
        bool done = false;
        Mavo.MavoSDK.ShowInterstitialAd(placement,
            () => { if (!done) { done = true; onDismissed(); } },
            error => { if (!done) { done = true; onFailed(error); } });
    }

    public void ShowBanner(string placement) => Mavo.MavoSDK.ShowBanner(placement);
}
