namespace Zov.Game;

/// <summary>
/// The game's door to the publisher's services: starts them once at the end of start-up, turns
/// game messages into service calls and answers "show_ad" with "show_ad_callback".
/// </summary>
public sealed partial class MavoSDKManager : MonoSingleton<MavoSDKManager>
{
    public const string kCookingConfigKey = "cooking_conf";

    /// <summary>Error code of a rewarded request made while no rewarded ad is loaded.</summary>
    public const string kRewardNotLoadedError = "reward_not_loaded";

    /// <summary>Error code of an interstitial request made while no interstitial is loaded.</summary>
    public const string kInterstitialNotLoadedError = "interstitial_not_loaded";

    /// <summary>The typed remote configuration "cooking_conf".</summary>
    public sealed class CookingRemoteConfig
    {
        public bool enable = true;
        public float[] lottery_rate = [0.56f, 0.21f, 0.21f, 0.019f, 0.001f, 0f, 0f];
        public float customer_freq = 1f;
        public bool enable_rating;
    }

    private CookingRemoteConfig? mCookingRemoteConf;
    private bool mIsSDKReady;
    private bool mIsRewardLoaded;
    private bool mInitialized;
    private readonly List<(string message, Action<object?[]?> handler)> mSubscriptions = new();

    /// <summary>The ad network; the desktop build has none.</summary>
    public IMavoAdService AdService { get; set; } = new NoAdService();

    /// <summary>The last configuration read, or a new default one on every read while none was.</summary>
    public CookingRemoteConfig CookingRemoteConf => mCookingRemoteConf ?? new CookingRemoteConfig();

    public bool IsSDKReady => mIsSDKReady;

    public bool IsInitialized => mInitialized;

    /// <summary>Starts the services once and subscribes to the game's messages.</summary>
    public void Initialize()
    {
        if (mInitialized)
            return;
        mInitialized = true;
        InitializeEvents();
        OnSDKInitComplete(true);
    }

    /// <summary>True when an interstitial or a rewarded ad is loaded.</summary>
    public bool IsAdReady() => AdService.IsInterstitialAdReady || AdService.IsRewardAdReady || mIsRewardLoaded;

    /// <summary>The ad network reports a loaded rewarded ad.</summary>
    public void OnRewardedADLoaded() => mIsRewardLoaded = true;

    /// <summary>The remote configuration was fetched; the first successful fetch sets the configuration.</summary>
    public void OnRemoteFetchComplete(bool success, CookingRemoteConfig? cookingConf)
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk, "[App] --- OnRemoteFetchComplete -> success:" + success);
        if (success && cookingConf != null)
            mCookingRemoteConf = cookingConf;
    }

    /// <summary>The ad network reports a failed rewarded load or show.</summary>
    public void OnRewardADFailedCallback() => OnShowRewardAdCallback(false, "");

    protected override void OnRelease()
    {
        base.OnRelease();
        var bus = MessageManager.Instance;
        if (bus != null)
        {
            foreach (var (message, handler) in mSubscriptions)
                bus.Unsubscribe(message, handler);
        }
        mSubscriptions.Clear();
        UnsubscribeStorage();
        mInitialized = false;
    }

    private void InitializeEvents()
    {
        Subscribe(MessageConstant.kGameStart, OnGameStartMessage);
        Subscribe(MessageConstant.kGameFinished, OnGameFinishMessage);
        Subscribe(MessageConstant.kGameRestart, OnGameRestartMessage);
        Subscribe(MessageConstant.kGameRevive, LogOnly);
        Subscribe(MessageConstant.kAchievementCompleted, LogOnly);
        Subscribe(MessageConstant.kShowAd, OnShowAdMessage);
        Subscribe(MessageConstant.kConsumDiamond, LogOnly);
        Subscribe(MessageConstant.kBackToMain, LogOnly);
        Subscribe(MessageConstant.kDay7CheckIn, Nothing);
        Subscribe(MessageConstant.kUseInventory, Nothing);
        Subscribe(MessageConstant.kBuyInventory, Nothing);
        Subscribe(MessageConstant.kGameGuideShow, LogOnly);
        Subscribe(MessageConstant.kGameGuideClicked, LogOnly);
        Subscribe(MessageConstant.kGameGuideClose, LogOnly);
        Subscribe(MessageConstant.kGameGuideCompleted, LogOnly);
        SubscribeStorage();
    }

    /// <summary>Hooks the saved currencies' change events.</summary>
    partial void SubscribeStorage();

    partial void UnsubscribeStorage();

    private void Subscribe(string message, Action<string, object?[]?> handler)
    {
        void Handler(object?[]? args) => handler(message, args);
        MessageManager.Instance!.Subscribe(message, Handler);
        mSubscriptions.Add((message, Handler));
    }

    private void OnSDKInitComplete(bool success)
    {
        mIsSDKReady = success;
        if (success)
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk, "----- SDK init Success -> Start call Ads.");
        else
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagSdk, "----- SDK init failed");
    }

    private static void LogOnly(string message, object?[]? args) =>
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk, "event " + message);

    private static void Nothing(string message, object?[]? args)
    {
    }

    private void OnGameStartMessage(string message, object?[]? args)
    {
        CountLevelPlay();
        LogLevel("level_start", "play");
    }

    private void OnGameRestartMessage(string message, object?[]? args)
    {
        LogLevel("level_start", "replay");
        CountLevelPlay();
    }

    private void OnGameFinishMessage(string message, object?[]? args) =>
        LogLevel("level_end", args is { Length: > 0 } ? Convert.ToString(args[0], System.Globalization.CultureInfo.InvariantCulture) ?? "" : "");

    private static void LogLevel(string eventName, string detail)
    {
        var director = GameDirector.Existing;
        int worldMapId = director?.CurrentWorldMapId ?? 0;
        int levelDataId = director?.CurrentLevelDataId ?? 0;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk,
            $"event {eventName} {detail} world map {worldMapId} level {levelDataId % 100}");
    }

    private void OnShowAdMessage(string message, object?[]? args)
    {
        if (args is not { Length: > 0 } || args[0] is not int adType)
            return;
        var placement = args.Length > 1 ? args[1] as string ?? "" : "";
        switch (adType)
        {
            case 3:
                ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk, "event click_rewardAd");
                if (mIsRewardLoaded || AdService.IsRewardAdReady)
                {
                    mIsRewardLoaded = false;
                    AdService.ShowRewardAd(placement, () => OnShowRewardAdCallback(true, ""), error => OnShowRewardAdCallback(false, error));
                }
                else
                {
                    // The gate lets a request through when any kind of ad is loaded; a rewarded request with
                    // none loaded is answered at once, or the screen that asked would wait for good.
                    OnShowRewardAdCallback(false, kRewardNotLoadedError);
                }
                break;
            case 2:
                if (AdService.IsInterstitialAdReady)
                    AdService.ShowInterstitialAd(placement, () => OnShowRewardAdCallback(true, ""));
                else
                    OnShowRewardAdCallback(false, kInterstitialNotLoadedError);
                break;
            case 1:
                AdService.ShowBanner(placement);
                break;
        }
    }

    private static void OnShowRewardAdCallback(bool success, string errorCode)
    {
        if (!string.IsNullOrEmpty(errorCode))
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk, " ----- Show RV ErrorCode: " + errorCode);
        MessageManager.Instance?.Dispatch(MessageConstant.kShowAdCallback, [success, errorCode]);
    }
}
