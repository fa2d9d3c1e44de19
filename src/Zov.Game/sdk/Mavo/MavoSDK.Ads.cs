/*
 * Starts the ad service for the game and passes its banner, interstitial and rewarded calls on to
 * ADService. StartAds keeps the spec and runs the consent flow, unless the game handles consent
 * itself and reports the answer through StartAdsWithCustomConsent. StartAdService settles the
 * spec, wires the service's events to Callbacks.Ads and starts it; OnAdsInitComplete then marks
 * ads ready. Show and hide requests for the banner made before that are remembered and replayed,
 * while load and show calls for the other formats are refused with a warning.
 */
namespace Mavo;

public sealed partial class MavoSDK
{
    private static bool _initAdsCompleted;
    private static int _preBannerAction;

    public static bool IsAdsReady => _initAdsCompleted;

    private static ADService Ads => ADService.Instance;

    private static void ResetAdsState()
    {
        _initAdsCompleted = false;
        _preBannerAction = 0;
        ADService.ResetInstance();
        Callbacks.Ads.Reset();
    }

    public static AdsInitSpec GetDefaultAdsSpec() => AdsInitSpec.BuildDefault(InitConfig?.AutoLoadWhenAdsReady ?? true, _isDebugEnabled);

    /// <summary>
    /// With custom consent this call just stores the spec and stops; the game has to pass its spec
    /// again to StartAdsWithCustomConsent, because StartAdService replaces the stored one.
    /// </summary>
    public static void StartAds(AdsInitSpec? spec)
    {
        _adInitSpec = spec;
        if (InitConfig?.UseCustomConsent == true)
        {
            LogI("[Mavo] --- Call <color=orange>StartAdsWithCustomConsent</color> when you use custom consent, and pass the result (boolean) to the method.");
            return;
        }
        Try(StartConsentFlow);
    }

    public static void StartAds(bool buyNoAds) => StartAds(AdsInitSpec.BuildWithNoAds(true, false));

    public static void StartAdsWithCustomConsent(bool userAllow, string consentName, AdsInitSpec? spec)
    {
        if (!userAllow)
        {
            LogI("[Mavo] --- User refuse to provide ads Id, Ads Service will be cancelled");
            return;
        }
        StartAdService(spec);
    }

    public static void StartAdsWithCustomConsent(bool userAllow, string consentName, bool buyNoAds) =>
        StartAdsWithCustomConsent(userAllow, consentName, AdsInitSpec.BuildWithNoAds(true, false));

    public static void StartAdService(AdsInitSpec? spec)
    {
        // Has to precede the choice of a default spec below, which reads Ads.IsBuyNoAds.
        if (InitConfig?.IsBuyNoAds == true)
            SetBuyNoAds(true);
        LogI("StartAdService");
        spec ??= Ads.IsBuyNoAds ? AdsInitSpec.BuildWithNoAds(InitConfig?.AutoLoadWhenAdsReady ?? true, _isDebugEnabled) : GetDefaultAdsSpec();
        // A colour from the init config wins over the one in the spec and is written into the
        // caller's spec object.
        var color = InitConfig?.BannerBackgroundColor;
        if (!string.IsNullOrEmpty(color))
            spec.bannerColorHex = color;
        // Stored before StartService because OnAdsInitComplete reads loadBanner from it.
        _adInitSpec = spec;
        var service = Ads;
        // Plain assignment replaces earlier handlers, so a second start does not double the
        // events; the hooks are in place before the service can raise anything from this start.
        service.OnBannerStartLoad = Callbacks.Ads.RaiseBannerStartLoad;
        service.OnBannerLoaded = Callbacks.Ads.RaiseBannerLoaded;
        service.OnInterstitialStartLoad = Callbacks.Ads.RaiseInterstitialStartLoad;
        service.OnInterstitialLoaded = Callbacks.Ads.RaiseInterstitialLoaded;
        service.OnInterstitialFailed = Callbacks.Ads.RaiseInterstitialFailed;
        service.OnInterstitialClosed = Callbacks.Ads.RaiseInterstitialClosed;
        service.OnRewardedStartLoad = Callbacks.Ads.RaiseRewardedStartLoad;
        service.OnRewardLoaded = Callbacks.Ads.RaiseRewardedLoaded;
        service.OnRewardClosed = Callbacks.Ads.RaiseRewardClosed;
        service.OnRewardFailed = Callbacks.Ads.RaiseRewardFailed;
        service.StartService(OnAdsInitComplete, spec);
        // Removing before adding leaves one subscription after repeated starts.
        Callbacks.App.OnAppPaused -= OnAppPaused;
        Callbacks.App.OnAppPaused += OnAppPaused;
    }

    private static void OnAdsInitComplete()
    {
        // Must be set first: ShowBanner and HideBanner test it, and with false they would store
        // the request again instead of passing it on.
        _initAdsCompleted = true;
        if (_adInitSpec is AdsInitSpec spec && spec.loadBanner)
        {
            if (_preBannerAction == 1)
                ShowBanner(string.Empty);
            else if (_preBannerAction == -1)
                HideBanner();
        }
        // A request left over because the spec loads no banner is discarded here.
        _preBannerAction = 0;
        Callbacks.Ads.RaiseAdsInitComplete();
    }

    private static bool CheckAdsReady()
    {
        if (_initAdsCompleted)
            return true;
        LogW("[SDK] Ads is not ready. Call <MavoSDk.StartAdService> first.");
        return false;
    }

    /// <summary>
    /// Sets the model and the service together, as StartAdService reads the service's copy when it
    /// builds a default spec.
    /// </summary>
    public static void SetBuyNoAds(bool noAds)
    {
        Model.IsNoAds = noAds;
        Ads.IsBuyNoAds = noAds;
    }

    /// <summary>
    /// Before ads are ready just the latest wish is kept, without its placement: show followed by
    /// hide leaves -1, so the banner is hidden once ready.
    /// </summary>
    public static void ShowBanner(string placement)
    {
        if (_initAdsCompleted)
            Ads.ShowBanner(placement);
        else
            _preBannerAction = 1;
    }

    public static void HideBanner()
    {
        if (_initAdsCompleted)
            Ads.HideBanner();
        else
            _preBannerAction = -1;
    }

    /// <summary>The banner request waiting for readiness: 1 show, -1 hide, 0 none.</summary>
    public static int PendingBannerAction => _preBannerAction;

    public static void SetBannerBackgroundColor(Zov.Engine.Color color) => Ads.SetBannerBackgroundColor(color);

    public static void SetBannerAutoRefresh(bool value)
    {
        if (_initAdsCompleted)
            Ads.SetBannerAutoRefresh(value, string.Empty);
    }

    public static void LoadInterstitialAd()
    {
        if (CheckAdsReady())
            Ads.RequestInterstitialAD();
    }

    public static void LoadRewardAd()
    {
        if (CheckAdsReady())
            Ads.RequestRewardedAD();
    }

    public static bool IsInterstitialAdReady => Ads.IsInterstitialADReady();

    public static bool IsRewardAdReady => Ads.IsRewardedADReady();

    public static void ShowInterstitialAd(string placement, Action? onDismissed) => ShowInterstitialAd(placement, onDismissed, null);

    /// <summary>Shows the interstitial; onFailed follows a failed display.</summary>
    public static void ShowInterstitialAd(string placement, Action? onDismissed, Action<string>? onFailed)
    {
        // Neither callback runs when ads are not ready; the caller has to ask again.
        if (!CheckAdsReady())
            return;
        if (Ads.IsInterstitialADReady())
        {
            Ads.ShowInterstitialAD(placement, onDismissed, onFailed);
            return;
        }
        LogE("Interstitial is not ready. Call <MavoSDk.ShowInterstitialAd> again.");
        // Starts a load for a later attempt; the callbacks of this request are not kept, so the
        // caller has to show the ad again.
        LoadInterstitialAd();
    }

    public static void ShowRewardAd(string placement, Action? onRewarded, Action<string>? onFailed) => ShowRewardAd(placement, onRewarded, onFailed, null);

    /// <summary>Shows the rewarded ad; onDismissed follows its close.</summary>
    public static void ShowRewardAd(string placement, Action? onRewarded, Action<string>? onFailed, Action? onDismissed)
    {
        if (!CheckAdsReady())
            return;
        // Same order as for interstitials: show what is loaded, otherwise request a load and leave
        // the caller to retry.
        if (Ads.IsRewardedADReady())
        {
            Ads.ShowRewardedAD(placement, onRewarded, onFailed, onDismissed);
            return;
        }
        LogE("RewardAd is not ready. Call <MavoSDk.LoadRewardAd> again.");
        LoadRewardAd();
    }

    public static void ShowMaxDebugPanel()
    {
        if (Ads.IsInitialized)
            Ads.ShowMaxDebugPanel();
        else
            LogI("ADService is not initialized, call <MavoSDK.StartAds> first.");
    }

    private static void OnAppPaused(bool paused)
    {
        if (Ads.IsInitialized)
            Ads.OnAppPaused(paused);
    }

    public static partial class Callbacks
    {
    }
}
