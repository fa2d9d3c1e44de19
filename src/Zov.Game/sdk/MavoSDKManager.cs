using System.Globalization;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Mavo;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Sdk;

/// <summary>
/// The game's door to the publisher's services: starts them once at the end of start-up, turns
/// game messages into service calls and answers "show_ad" with "show_ad_callback".
/// </summary>
public sealed partial class MavoSDKManager : MonoSingleton<MavoSDKManager>
{
    public const string kCookingConfigKey = "cooking_conf";

    /// <summary>Error code of a rewarded request made while no rewarded ad is loaded.</summary>
    public const string kRewardNotLoadedError = "reward_not_loaded";

    /// <summary>Error code of a rewarded ad closed before its reward.</summary>
    public const string kRewardClosedError = "reward_closed";

    /// <summary>Error code of a request made while another ad is on screen.</summary>
    public const string kAdInProgressError = "ad_in_progress";

    /// <summary>Error code of an interstitial request made while no interstitial is loaded.</summary>
    public const string kInterstitialNotLoadedError = "interstitial_not_loaded";

    /// <summary>The typed remote configuration "cooking_conf".</summary>
    public sealed class CookingRemoteConfig : RemoteConfigBase<CookingRemoteConfig>, IJsonRecord
    {
        public static IJsonTypeInfoResolver JsonContext => SdkJsonContext.Default;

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
    public IMavoAdService AdService { get; set; } = new MavoFacadeAdService();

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
        MavoSDK.Callbacks.Ads.OnAdsInitComplete -= OnAdsReady;
        MavoSDK.Callbacks.Ads.OnAdsInitComplete += OnAdsReady;
        MavoSDK.Callbacks.Ads.OnRewardedADLoaded -= OnRewardedADLoaded;
        MavoSDK.Callbacks.Ads.OnRewardedADLoaded += OnRewardedADLoaded;
        MavoSDK.Callbacks.Remote.OnRemoteFetchComplete -= OnRemoteFetchComplete;
        MavoSDK.Callbacks.Remote.OnRemoteFetchComplete += OnRemoteFetchComplete;
        var config = MavoSDKInitConfig.Builder().SetDebugMode(false).SetIsBuyNoAds(false).Build();
        MavoSDK.Init(config, OnSDKInitComplete);
    }

    /// <summary>A game event to every analytics back-end, with the priority of its name.</summary>
    public void LogEvent(string eventName, Dictionary<string, object>? data) => MavoSDK.LogEvent(eventName, data, -1);

    /// <summary>True when an interstitial or a rewarded ad is loaded.</summary>
    public bool IsAdReady() => AdService.IsInterstitialAdReady || AdService.IsRewardAdReady || mIsRewardLoaded;

    /// <summary>The ad network reports a loaded rewarded ad.</summary>
    public void OnRewardedADLoaded() => mIsRewardLoaded = true;

    private bool mIsAdsReady;

    public bool IsAdsReady => mIsAdsReady;

    private void OnAdsReady() => mIsAdsReady = true;

    private bool mWatchingRemoteKeys;

    public void ShowMaxDebugPanel() => MavoSDK.ShowMaxDebugPanel();

    public void FetchAllRemote() => MavoSDK.FetchAllRemote(true);

    public bool IsRemoteEnableLottery() => MavoSDK.GetRemoteBool("enable_lottery", false);

    public void OpenAppStoreURL() => MavoSDK.OpenURL(MavoSDK.StoreUrl);

    public void ReportAdReward(string currencyName, int value, int balance, string levelName, string scene, string[]? props) =>
        MavoSDK.LogEarnVirtualCurrencyByAds(currencyName, value, balance, levelName, scene, props, null);

    /// <summary>The rating dialog: unless forced, only while the remote "enable_rating" is on.</summary>
    public bool ShowRatingPanel(bool isForce)
    {
        if (!isForce && !CookingRemoteConf.enable_rating)
            return false;
        var root = UiManager.Available ? UiManager.Instance!.GetUiGroupTransform(5) : null;
        new Mavo.UI.MavoRatingController().ShowWithData(root, null, true, RatingFeedbackEmail, "User Rating Report", "");
        return true;
    }

    /// <summary>Where low-star feedback goes: the support address of the settings.</summary>
    public static string RatingFeedbackEmail => MavoSDK.SupportEmail;

    private void OnBackToMainMessage(string message, object?[]? args)
    {
        var storage = GameStorage.Instance;
        if (storage == null)
            return;
        if (storage.playLevelTime.Value > 4 && !storage.isShowRating.Value && ShowRatingPanel(false))
        {
            storage.isShowRating.Value = true;
            storage.Save();
        }
    }

    /// <summary>
    /// A remote fetch ended: the first successful one reads "cooking_conf"; after every answer the
    /// watched keys get listeners 2 s later.
    /// </summary>
    public void OnRemoteFetchComplete(bool success)
    {
        Log("[App] --- OnRemoteFetchComplete -> success:" + success);
        if (success)
        {
            MavoSDK.Callbacks.Remote.OnRemoteFetchComplete -= OnRemoteFetchComplete;
            mCookingRemoteConf = MavoSDK.GetRemoteConfig<CookingRemoteConfig>(kCookingConfigKey);
            foreach (var (key, value) in MavoSDK.GetRemoteAllValues() ?? new Dictionary<string, string>())
                LogDebug("<color=#88ff00>------ Remote config:  [ " + key + " ]:" + value + " </color>");
        }
        Log("------------- cloud params info -------------");
        LogDebug("[Cloud Test] <color=#88ff00>------ remote:  [ mavo_services ]:" + MavoSDK.GetRemoteStaticValue(MavoSDK.ServicesConfigKey) + " </color>");
        MavoSDK.Delay(2f, AutoLoadNewConfig);
    }

    /// <summary>Watches the two keys once, however many fetches answered before.</summary>
    private void AutoLoadNewConfig()
    {
        if (mWatchingRemoteKeys)
            return;
        mWatchingRemoteKeys = true;
        MavoSDK.RegisterOnValueChanged(MavoSDK.ServicesConfigKey, OnServicesConfigValueChanged);
        MavoSDK.RegisterOnValueChanged(kCookingConfigKey, OnCookingConfigValueChanged);
    }

    private static void OnServicesConfigValueChanged(string key, string value) =>
        LogDebug("<color=#88ff00>------ Remote update:  [ " + key + " ]:" + value + " </color>");

    /// <summary>
    /// "cooking_conf" changed. The stored configuration only moves on a completed fetch, so a
    /// real-time change is read from the delivered text when that is a typed configuration;
    /// anything else keeps the configuration in force.
    /// </summary>
    private void OnCookingConfigValueChanged(string key, string value)
    {
        LogDebug("<color=#88ff00>------ Remote update:  [ " + key + " ]:" + value + " </color>");
        var delivered = RemoteConfigManager.LooksTyped(value) ? JsonParser.ToObject<CookingRemoteConfig>(value) : null;
        mCookingRemoteConf = delivered ?? mCookingRemoteConf ?? MavoSDK.GetRemoteConfig<CookingRemoteConfig>(kCookingConfigKey);
    }

    /// <summary>
    /// Largest customer arrival factor taken: at twice the table's gaps every level's guests
    /// still arrive with time left to serve them.
    /// </summary>
    public const float kMaxCustomerFreq = 2f;

    /// <summary>
    /// The customer arrival factor for the level about to start: the remote one, clamped to
    /// 0..<see cref="kMaxCustomerFreq"/>; a negative or non-finite one gives the packaged value.
    /// </summary>
    internal float LevelCustomerFreq()
    {
        var freq = CookingRemoteConf.customer_freq;
        var text = freq.ToString(CultureInfo.InvariantCulture);
        if (!float.IsFinite(freq) || freq < 0f)
        {
            var packaged = new CookingRemoteConfig().customer_freq;
            ZovLog.VerboseLog(ZovLog.kLogLevelWarn, ZovLog.kLogTagSdk,
                $"cooking_conf customer_freq {text} makes no sense; the packaged {packaged.ToString(CultureInfo.InvariantCulture)} is used");
            return packaged;
        }
        if (freq > kMaxCustomerFreq)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelWarn, ZovLog.kLogTagSdk,
                $"cooking_conf customer_freq {text} is clamped to {kMaxCustomerFreq.ToString(CultureInfo.InvariantCulture)}");
            return kMaxCustomerFreq;
        }
        Log("level customer_freq: " + text);
        return freq;
    }

    private static void Log(string text) => ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk, text);

    private static void LogDebug(string text) => ZovLog.VerboseLog(ZovLog.kLogLevelDebug, ZovLog.kLogTagSdk, text);

    /// <summary>The ad network reports a failed rewarded load or show: it answers only a request that still waits.</summary>
    public void OnRewardADFailedCallback() => mPendingAnswer?.Invoke(false, "");

    protected override void OnRelease()
    {
        base.OnRelease();
        MavoSDK.Callbacks.Remote.OnRemoteFetchComplete -= OnRemoteFetchComplete;
        var bus = MessageManager.Instance;
        if (bus != null)
        {
            foreach (var (message, handler) in mSubscriptions)
                bus.Unsubscribe(message, handler);
        }
        mSubscriptions.Clear();
        UnsubscribeStorage();
        MavoSDK.Callbacks.Ads.OnRewardADFailed -= OnRewardADFailedCallback;
        mInitialized = false;
    }

    private void InitializeEvents()
    {
        Subscribe(MessageConstant.kGameStart, OnGameStartMessage);
        Subscribe(MessageConstant.kGameFinished, OnGameFinishMessage);
        Subscribe(MessageConstant.kGameRestart, OnGameRestartMessage);
        Subscribe(MessageConstant.kGameRevive, OnGameReviveMessage);
        Subscribe(MessageConstant.kAchievementCompleted, OnAchievementCompletedMessage);
        Subscribe(MessageConstant.kShowAd, OnShowAdMessage);
        Subscribe(MessageConstant.kConsumDiamond, OnConsumDiamondMessage);
        Subscribe(MessageConstant.kBackToMain, OnBackToMainMessage);
        Subscribe(MessageConstant.kDay7CheckIn, Nothing);
        Subscribe(MessageConstant.kUseInventory, Nothing);
        Subscribe(MessageConstant.kBuyInventory, Nothing);
        Subscribe(MessageConstant.kGameGuideShow, OnGameGuideShowMessage);
        Subscribe(MessageConstant.kGameGuideClicked, OnGameGuideClickedMessage);
        Subscribe(MessageConstant.kGameGuideClose, (_, _) => MavoSDK.LogTutorialClose(null));
        Subscribe(MessageConstant.kGameGuideCompleted, (_, _) => MavoSDK.LogTutorialComplete(null));
        SubscribeStorage();
        MavoSDK.Callbacks.Ads.OnRewardADFailed -= OnRewardADFailedCallback;
        MavoSDK.Callbacks.Ads.OnRewardADFailed += OnRewardADFailedCallback;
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
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk, "----- SDK init Success -> Start call Ads.");
            ReportUserProperty();
        }
        else
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagSdk, "----- SDK init failed");
        }
    }

    private static void LogOnly(string message, object?[]? args) =>
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk, "event " + message);

    private static void Nothing(string message, object?[]? args)
    {
    }

    /// <summary>The level's analytics identifiers: level number, restaurant name, "name_level" and the number as text.</summary>
    internal static (int levelId, string levelType, string levelName, string itemId) LevelIdentifiers()
    {
        var director = GameDirector.Existing;
        int worldMapId = director?.CurrentWorldMapId ?? 0;
        int levelId = (director?.CurrentLevelDataId ?? 0) % 100;
        var row = WorldMapTable.Get(worldMapId);
        var levelType = row == null ? "" : Utilities.GetCleanStrWithoutLocalizationFormat(row.name);
        var itemId = levelId.ToString(CultureInfo.InvariantCulture);
        return (levelId, levelType, levelType + "_" + itemId, itemId);
    }

    private void OnGameStartMessage(string message, object?[]? args)
    {
        RunningLevel.CustomerFreq = LevelCustomerFreq();
        CountLevelPlay();
        var (levelId, levelType, levelName, itemId) = LevelIdentifiers();
        MavoSDK.LogLevelStart(levelId, "play", levelType, levelName, itemId, false, null);
    }

    private void OnGameRestartMessage(string message, object?[]? args)
    {
        var (levelId, levelType, levelName, itemId) = LevelIdentifiers();
        MavoSDK.LogLevelReplay(levelId, levelType, levelName, itemId, null);
        CountLevelPlay();
    }

    private void OnGameReviveMessage(string message, object?[]? args)
    {
        MavoSDK.LogLevelContinue(GameDirector.Existing?.CurrentLevelDataId ?? 0, "main", "", "", null);
        GameStorage.Instance?.Save();
    }

    /// <summary>The level's length in milliseconds, rounded half to even.</summary>
    internal static int DurationMilliseconds(float seconds) =>
        (int)Math.Round((double)(seconds * 1000f), MidpointRounding.ToEven);

    private void OnGameFinishMessage(string message, object?[]? args)
    {
        var finished = GameFinishedArgs.Read(args);
        int stars = finished.Stars;
        int duration = DurationMilliseconds(RunningLevel.ElapsedTime?.Invoke() ?? 0f);
        var storage = GameStorage.Instance;
        if (finished.Won && storage != null)
            RecordWin(storage);
        var (levelId, levelType, levelName, itemId) = LevelIdentifiers();
        switch (finished.Result)
        {
            case LevelLeaveResult.Fail:
                MavoSDK.LogLevelFail(levelId, levelType, levelName, itemId, duration, null, stars, null);
                break;
            case LevelLeaveResult.FailTimeout:
                MavoSDK.LogLevelFailTimeout(levelId, levelType, levelName, itemId, duration, null, stars, null);
                break;
            case LevelLeaveResult.Success:
                MavoSDK.LogLevelEnd(levelId, "success", levelType, levelName, itemId, duration, null, stars, null);
                MavoSDK.LogLevelEndSuccess(storage?.clearLevelTime.Value ?? 0, null);
                break;
            case LevelLeaveResult.Exit:
                MavoSDK.LogLevelFailExit(levelId, levelType, levelName, itemId, duration, null, stars, null);
                break;
        }
    }

    /// <summary>A won level: the highest level won and the win count, saved.</summary>
    private static void RecordWin(GameStorage storage)
    {
        var director = GameDirector.Existing;
        int unique = Utilities.PackWorldMapComboStorageId(director?.CurrentWorldMapId ?? 0, director?.CurrentLevelDataId ?? 0);
        storage.lastClearLevelUniqueId.Value = Math.Max(storage.lastClearLevelUniqueId.Value, unique);
        storage.clearLevelTime.Value += 1;
        MavoSDK.SetUserBLevel(storage.clearLevelTime.Value);
        MavoSDK.SetUserBPlay(storage.clearLevelTime.Value);
        storage.Save();
    }

    private void OnAchievementCompletedMessage(string message, object?[]? args)
    {
        if (args is not { Length: > 0 } || args[0] is not int id)
            return;
        var row = AchievementTable.Get(id) ?? throw new InvalidOperationException("no achievement row " + id);
        MavoSDK.LogAchievement(Utilities.GetCleanStrWithoutLocalizationFormat(row.title), null);
    }

    private void OnConsumDiamondMessage(string message, object?[]? args)
    {
        if (args is { Length: > 0 } && args[0] is int amount)
            LogEvent("user_diamond_cost", new Dictionary<string, object> { ["costNum"] = amount });
    }

    private static void OnGameGuideShowMessage(string message, object?[]? args)
    {
        if (args is { Length: > 0 } && args[0] is true)
            MavoSDK.LogTutorialBegin(null);
        else if (args is { Length: > 1 } && args[1] is int step)
            MavoSDK.LogTutorialImp(step, null);
    }

    private static void OnGameGuideClickedMessage(string message, object?[]? args)
    {
        if (args is { Length: > 0 } && args[0] is int step)
            MavoSDK.LogTutorialNextClick(step, null);
    }

    /// <summary>The answer of the ad request on screen; null when none waits.</summary>
    private Action<bool, string>? mPendingAnswer;

    public bool HasPendingAdAnswer => mPendingAnswer != null;

    /// <summary>One answer per request: the first outcome answers, later ones are ignored.</summary>
    private Action<bool, string> BeginAnswer()
    {
        bool answered = false;
        Action<bool, string>? answer = null;
        answer = (success, code) =>
        {
            if (answered)
                return;
            answered = true;
            if (mPendingAnswer == answer)
                mPendingAnswer = null;
            OnShowRewardAdCallback(success, code);
        };
        mPendingAnswer = answer;
        return answer;
    }

    private void OnShowAdMessage(string message, object?[]? args)
    {
        if (args is not { Length: > 0 } || args[0] is not int adType)
            return;
        var placement = args.Length > 1 ? args[1] as string ?? "" : "";
        if (adType is 2 or 3 && mPendingAnswer != null)
        {
            // An ad is already on screen: this request is turned down at once.
            OnShowRewardAdCallback(false, kAdInProgressError);
            return;
        }
        switch (adType)
        {
            case 3:
                LogEvent("click_rewardAd", null);
                if (AdService.IsRewardAdReady)
                {
                    mIsRewardLoaded = false;
                    var answer = BeginAnswer();
                    AdService.ShowRewardAd(placement, () => answer(true, ""), error => answer(false, error));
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
                {
                    var answer = BeginAnswer();
                    AdService.ShowInterstitialAd(placement, () => answer(true, ""), error => answer(false, error));
                }
                else
                {
                    if (AdService is MavoFacadeAdService)
                        MavoSDK.LoadInterstitialAd();
                    OnShowRewardAdCallback(false, kInterstitialNotLoadedError);
                }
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

// The reader of the game's typed remote configurations, generated at build time.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(MavoSDKManager.CookingRemoteConfig))]
internal sealed partial class SdkJsonContext : JsonSerializerContext;
