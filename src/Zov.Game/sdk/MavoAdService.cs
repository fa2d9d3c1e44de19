namespace Zov.Game;

/// <summary>The ad network behind the SDK adapter: which ads are loaded, and showing them.</summary>
public interface IMavoAdService
{
    bool IsInterstitialAdReady { get; }

    bool IsRewardAdReady { get; }

    /// <summary>Shows a rewarded ad; exactly one of the two callbacks follows.</summary>
    void ShowRewardAd(string placement, Action onRewarded, Action<string> onFailed);

    /// <summary>Shows an interstitial; the callback follows when it is dismissed.</summary>
    void ShowInterstitialAd(string placement, Action onDismissed);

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
