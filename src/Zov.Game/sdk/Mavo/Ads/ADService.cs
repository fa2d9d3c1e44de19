/*
 * Runs banner, interstitial and rewarded ads on top of a mediation client. ADServiceBase keeps the
 * state of the formats and reacts to the client's events, while ADService supplies the ad unit ids
 * and the load requests. StartService has to come first: it attaches the handlers and initialises
 * the client, whose callback starts the first loads. For the two full-screen formats a load leads
 * to a show, and a close or failure schedules the next load. Paid impressions also feed two
 * running revenue totals, which are held in the ads model.
 */
using System.Globalization;

namespace Mavo;

/// <summary>
/// Callers should ask the ready checks before showing an interstitial or rewarded ad: a show that
/// cannot start only logs a warning and runs none of the passed actions.
/// </summary>
public interface IADService
{
    void StartService(Action onSdkReady, AdsInitSpec? spec);

    void RequestBannerAD();

    void ShowBanner(string category);

    void HideBanner();

    void RequestInterstitialAD();

    bool IsInterstitialADReady();

    void ShowInterstitialAD(string category, Action? dismissAction);

    void RequestRewardedAD();

    bool IsRewardedADReady();

    /// <summary>
    /// The reward action follows the reward event, the dismiss action the ad's close and the fail
    /// action a failed display. After a failed display the dismiss action does not run.
    /// </summary>
    void ShowRewardedAD(string category, Action? rewardAction, Action<string>? failAction, Action? dismissAction);
}

/// <summary>An ad source that bids for each format.</summary>
public interface IAdChannel
{
    void Initialize(bool isDebug);

    string Name { get; }

    bool IsEnabled { get; }

    void LoadBannerAD();

    void LoadInterstitialAD();

    void LoadRewardAD();
}

/// <summary>
/// The ad service: the three formats' state, the mediation callbacks, reload timers, the ad
/// events and the revenue milestones.
/// </summary>
public abstract class ADServiceBase<T> : IADService where T : ADServiceBase<T>, new()
{
    public const string Tag = "[SDK][ADS]";
    /// <summary>
    /// Caps the exponent of the retry delay, not the delay itself.
    /// </summary>
    public const int MAX_ADS_RELOAD_INTERVAL = 6;

    /// <summary>
    /// A static field of a generic class exists once per type argument, so each concrete service
    /// has its own instance.
    /// </summary>
    private static T? sInstance;

    protected bool _isServiceStarted;
    protected Action? _onSdkInitReady;
    /// <summary>
    /// These receive the ad unit id of the load that was started.
    /// </summary>
    public Action<string>? OnBannerStartLoad, OnInterstitialStartLoad, OnRewardedStartLoad;
    public Action? OnBannerLoaded, OnInterstitialLoaded, OnRewardLoaded;
    public Action? OnInterstitialFailed, OnRewardFailed;
    public Action? OnInterstitialClosed, OnRewardClosed;
    protected AdsModel? _model;
    protected AdsInitSpec? _initSpec;
    protected bool _isDebug;
    protected Zov.Engine.Color _backColor;
    protected string _badsCategory = string.Empty;
    protected DateTime _badsLoadStartTime;
    /// <summary>
    /// Set by ShowBanner and cleared by HideBanner. It decides whether banner revenue counts and
    /// whether a pause touches the auto refresh.
    /// </summary>
    protected bool _bannerVisible;
    /// <summary>
    /// Loads and failures since the banner last became visible; HideBanner reports them.
    /// </summary>
    protected int _badsLoadedNum, _badsLoadFailNum;
    protected string _iadsCategory = "main";
    /// <summary>
    /// Failed loads in a row, which set the next delay; a successful load returns it to 0.
    /// </summary>
    protected int _interstitialRetryAttempt;
    protected Action? _interCloseAction;
    protected Action<string>? _interFailAction;
    /// <summary>
    /// True from a request until its loaded or failed event, so that a second request in between is
    /// dropped.
    /// </summary>
    protected bool _isIadsLoading;
    protected DateTime _iadsLoadStartTime, _iadsDisplayStartTime;
    protected string _radsCategory = "main";
    protected int _rewardRetryAttempt;
    protected DateTime _radsLoadStartTime, _radsDisplayStartTime;
    /// <summary>
    /// The three actions belong to the ad being shown. They are cleared before the fail or dismiss
    /// action is called.
    /// </summary>
    protected Action? _rvRewardAction;
    protected Action<string>? _rvFailAction;
    protected Action? _rvDismissAction;
    protected bool _isRadsLoading;

    /// <summary>
    /// Made on first use. After ResetInstance the next access builds a new service with empty state
    /// and a new client.
    /// </summary>
    public static T Instance => sInstance ??= new T();

    internal static void ResetInstance() => sInstance = null;

    /// <summary>The mediation client; the simulated one unless a test sets another.</summary>
    public IMediationClient Client { get; set; } = new SimulatedMediationClient();

    /// <summary>Waits of the reloads scheduled after failures (tests).</summary>
    public List<float> ScheduledRetries { get; } = new();

    /// <summary>
    /// Loaded on first access and then kept, so the model is registered as an updater once per
    /// service.
    /// </summary>
    public AdsModel Model => _model ??= CreateModel();

    /// <summary>The model when it was ever needed (quit writes it without making one).</summary>
    public AdsModel? LoadedModel => _model;

    private static AdsModel CreateModel()
    {
        var model = AdsModel.Load();
        MavoSDK.RegisterUpdater(model);
        return model;
    }

    /// <summary>
    /// True as soon as StartService has run, even if the client has not reported back yet. Code
    /// that needs the finished client should wait for the ready callback instead.
    /// </summary>
    public bool IsInitialized => Client.IsInitialized || _isServiceStarted;

    public static bool IsNetworkEnabled => MavoSDK.GetNetworkStatus() != NetworkStatusMonitor.kNone;

    public bool CanLoadAds => IsInitialized && IsNetworkEnabled;

    public bool IsBuyNoAds
    {
        get => Model.buyNoAds;
        set => Model.buyNoAds = value;
    }

    public AdsInitSpec? Spec => _initSpec;

    public bool BannerVisible => _bannerVisible;

    /// <summary>
    /// Doubles with each failure up to a limit: n = 1 gives 2 seconds, n = 3 gives 8, and from n =
    /// 6 on it stays at 64.
    /// </summary>
    public static float GetRetryDelaySeconds(int n) => (float)Math.Pow(2, Math.Min(MAX_ADS_RELOAD_INTERVAL, n));

    /// <summary>
    /// Takes effect once; a repeat call returns early, as attaching the handlers twice would count
    /// every event and payment double. A null spec is replaced by a default one.
    /// </summary>
    public virtual void StartService(Action onSdkReady, AdsInitSpec? spec)
    {
        if (IsInitialized)
            return;
        _initSpec = spec ?? AdsInitSpec.BuildDefault(true, false);
        _isServiceStarted = true;
        _isDebug = _initSpec.isDebug;
        _onSdkInitReady = onSdkReady;
        // Reading the property loads and registers the model now rather than at the first reward
        // or payment.
        _ = Model;
        MavoSDK.LogI(Tag + " AD SDK Start Init");
        Client.Loaded += OnLoaded;
        Client.LoadFailed += OnLoadFailed;
        Client.DisplayFailed += OnDisplayFailed;
        Client.Displayed += OnDisplayed;
        Client.Clicked += OnClicked;
        Client.Hidden += OnHidden;
        Client.RevenuePaid += OnRevenuePaid;
        // The lambda drops the format, which the handler does not take, and calls the virtual
        // method, so an override is used.
        Client.RewardReceived += (_, info) => OnRewardedAdReceivedRewardEvent(info);
        // Last, so that the spec is set and the handlers are attached before the client can raise
        // anything.
        InitService();
    }

    /// <summary>
    /// Empty hook for the concrete service, which initialises the client here and passes it
    /// OnMaxSdkInitializedCallBack.
    /// </summary>
    protected virtual void InitService()
    {
    }

    /// <summary>
    /// Requests the automatic loads first and then tells the caller of StartService that the client
    /// is ready.
    /// </summary>
    protected void OnMaxSdkInitializedCallBack()
    {
        MavoSDK.LogI(Tag + " AD SDK Init Success");
        if (_initSpec?.autoLoad == true)
            OnMaxSdkReady();
        _onSdkInitReady?.Invoke();
    }

    /// <summary>
    /// Needs the spec from StartService. It can be called later by hand when autoLoad is off, and
    /// requests only the formats the spec names.
    /// </summary>
    public virtual void OnMaxSdkReady()
    {
        var spec = _initSpec!;
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "[ADService] --- Start Max with spec: bads:{0}  iads:{1}  rads:{2}",
            spec.loadBanner, spec.loadInterstitial, spec.loadRewarded));
        if (spec.loadBanner)
            RequestBannerAD();
        if (spec.loadInterstitial)
            RequestInterstitialAD();
        if (spec.loadRewarded)
            RequestRewardedAD();
    }

    public abstract string GetRewardedID();

    public abstract string GetInterstitialID();

    public abstract string GetBannerID();

    /// <summary>
    /// Milliseconds since a UTC time. The absolute value keeps a duration positive if the device
    /// clock was set back in between.
    /// </summary>
    protected static int Since(DateTime start) => (int)Math.Abs((DateTime.UtcNow - start).TotalMilliseconds);

    protected static void Event(string name, Dictionary<string, object> data) => MavoSDK.LogEvent(name, data);

    private static Dictionary<string, object> Unit(string unit, string category = "not_set") =>
        new() { ["item_category"] = category, ["item_name"] = unit };

    // ---- loading ----

    /// <summary>Starts a MAX load of a format (after the other channels were asked).</summary>
    protected void LoadMax(AdFormat format)
    {
        // Here and in the switches below the last arm stands for rewarded ads.
        string unit = format switch { AdFormat.Banner => GetBannerID(), AdFormat.Interstitial => GetInterstitialID(), _ => GetRewardedID() };
        // The start time is stored before Client.Load, since the loaded and failed handlers
        // compute their durations from it.
        var now = DateTime.UtcNow;
        switch (format)
        {
            case AdFormat.Banner: _badsLoadStartTime = now; Event("bads_load", Unit(unit)); break;
            case AdFormat.Interstitial: _iadsLoadStartTime = now; Event("iads_load", Unit(unit)); break;
            default: _radsLoadStartTime = now; Event("rads_load", Unit(unit)); break;
        }
        Client.Load(format, unit);
        (format switch { AdFormat.Banner => OnBannerStartLoad, AdFormat.Interstitial => OnInterstitialStartLoad, _ => OnRewardedStartLoad })?.Invoke(unit);
    }

    public virtual void RequestBannerAD()
    {
    }

    public virtual void RequestInterstitialAD()
    {
    }

    public virtual void RequestRewardedAD()
    {
    }

    /// <summary>
    /// Notes the wait for tests and then queues the request. The request checks the loading flag
    /// itself when it runs, so a late retry does no harm to a load already under way.
    /// </summary>
    private void ScheduleRetry(float wait, Action request)
    {
        ScheduledRetries.Add(wait);
        DelayCall(wait, request);
    }

    public static void DelayCall(float seconds, Action action) => MavoSDK.Delay(seconds, action);

    private void OnLoaded(AdFormat format, AdInfo info)
    {
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "[SDK][Ads][Loaded] --- adUnitId:{0}    Revenue:{1}    Type:{2}    CreativeId:{3}",
            info.AdUnitIdentifier, info.Revenue, info.AdFormat, info.CreativeIdentifier));
        switch (format)
        {
            case AdFormat.Banner:
                _badsLoadedNum++;
                // Restarts the clock, so the duration of a later banner failure counts from the
                // last successful load.
                _badsLoadStartTime = DateTime.UtcNow;
                OnBannerLoaded?.Invoke();
                break;
            case AdFormat.Interstitial:
                // Cleared before the listeners run, so a listener may request the next ad straight
                // away.
                _isIadsLoading = false;
                _interstitialRetryAttempt = 0;
                Event("iads_loaded", WithDuration(Unit(info.AdUnitIdentifier), Since(_iadsLoadStartTime)));
                OnInterstitialLoaded?.Invoke();
                break;
            default:
                _isRadsLoading = false;
                _rewardRetryAttempt = 0;
                Event("rads_loaded", WithDuration(Unit(info.AdUnitIdentifier), Since(_radsLoadStartTime)));
                OnRewardLoaded?.Invoke();
                break;
        }
    }

    private static Dictionary<string, object> WithDuration(Dictionary<string, object> data, int duration)
    {
        data["duration"] = duration;
        return data;
    }

    private static Dictionary<string, object> Failure(string unit, int code, int duration) =>
        new() { ["item_category"] = "not_set", ["item_name"] = unit, ["error_code"] = code, ["duration"] = duration };

    /// <summary>
    /// Interstitial and rewarded ads are retried with a growing delay. A failed banner is only
    /// counted and logged; no retry is scheduled for it here.
    /// </summary>
    private void OnLoadFailed(AdFormat format, string unit, int code, string message)
    {
        switch (format)
        {
            case AdFormat.Banner:
                _badsLoadFailNum++;
                Event("bads_failed", Failure(unit, code, Since(_badsLoadStartTime)));
                break;
            case AdFormat.Interstitial:
                // Without this the scheduled request would find the flag still set and return
                // without loading.
                _isIadsLoading = false;
                MavoSDK.LogE("OnInterstitialFailedEvent AdLoadFailureInfo:" + code + ", Message: " + message);
                // Raised before the delay is computed, so the first failure waits 2 seconds and
                // the second 4.
                _interstitialRetryAttempt++;
                ScheduleRetry(GetRetryDelaySeconds(_interstitialRetryAttempt), RequestInterstitialAD);
                Event("iads_failed", Failure(unit, code, Since(_iadsLoadStartTime)));
                OnInterstitialFailed?.Invoke();
                break;
            default:
                _isRadsLoading = false;
                MavoSDK.LogE("OnRewardedAdFailedEvent AdLoadFailureInfo:" + code + ", Message: " + message);
                _rewardRetryAttempt++;
                ScheduleRetry(GetRetryDelaySeconds(_rewardRetryAttempt), RequestRewardedAD);
                Event("rads_failed", Failure(unit, code, Since(_radsLoadStartTime)));
                OnRewardFailed?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Covers an ad that was loaded but could not be shown. Banners are ignored.
    /// </summary>
    private void OnDisplayFailed(AdFormat format, AdInfo info, int code, string message)
    {
        if (format == AdFormat.Interstitial)
        {
            MavoSDK.LogE("InterstitialFailedToDisplayEvent AdLoadFailureInfo:" + code + ", Message: " + message);
            Event("iads_failed", Failure(info.AdUnitIdentifier, code, Since(_iadsDisplayStartTime)));
            // The action is copied and the fields are cleared before the call, so the callback can
            // start another show without its new actions being wiped afterwards.
            var fail = _interFailAction;
            _interFailAction = null;
            _interCloseAction = null;
            fail?.Invoke("InterstitialFailedToDisplayEvent");
            // A fixed wait, as this was not a failed load; the retry counter stays untouched.
            DelayCall(2f, RequestInterstitialAD);
        }
        else if (format == AdFormat.Rewarded)
        {
            MavoSDK.LogE("OnRewardedAdFailedToDisplayEvent AdLoadFailureInfo:" + code + ", Message: " + message);
            Event("rads_failed", Failure(info.AdUnitIdentifier, code, Since(_radsDisplayStartTime)));
            var fail = _rvFailAction;
            ClearRewardedActions();
            fail?.Invoke("OnRewardedAdFailedToDisplayEvent");
            DelayCall(2f, RequestRewardedAD);
            OnRewardFailed?.Invoke();
        }
    }

    /// <summary>
    /// Banner displays are skipped, because ShowBanner logs their impression itself.
    /// </summary>
    private void OnDisplayed(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Interstitial)
            Event("iads_imp", AdParams.Build(info, null, _iadsCategory).ImpressionData());
        else if (format == AdFormat.Rewarded)
        {
            MavoSDK.LogI("OnRewardedAdDisplayedEvent");
            Event("rads_imp", AdParams.Build(info, null, _radsCategory).ImpressionData());
        }
    }

    private void OnClicked(AdFormat format, AdInfo info)
    {
        var (name, category) = format switch
        {
            AdFormat.Banner => ("bads_clk", _badsCategory),
            AdFormat.Interstitial => ("iads_clk", _iadsCategory),
            _ => ("rads_clk", _radsCategory),
        };
        Event(name, AdParams.Build(info, null, category).RevenueData());
    }

    /// <summary>
    /// The end of a full-screen ad: runs the caller's dismiss action, then the general listeners,
    /// logs the close and asks for the next ad two seconds later.
    /// </summary>
    private void OnHidden(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Interstitial)
        {
            var dismiss = _interCloseAction;
            _interCloseAction = null;
            _interFailAction = null;
            dismiss?.Invoke();
            OnInterstitialClosed?.Invoke();
            Event("iads_close", new Dictionary<string, object> { ["item_category"] = _iadsCategory, ["duration"] = Since(_iadsDisplayStartTime) });
            DelayCall(2f, RequestInterstitialAD);
        }
        else if (format == AdFormat.Rewarded)
        {
            MavoSDK.LogI("OnRewardedAdDismissedEvent");
            var dismiss = _rvDismissAction;
            // Also drops a reward action that has not run by the time the ad closes.
            ClearRewardedActions();
            dismiss?.Invoke();
            OnRewardClosed?.Invoke();
            Event("rads_close", new Dictionary<string, object> { ["item_category"] = _radsCategory, ["duration"] = Since(_radsDisplayStartTime) });
            DelayCall(2f, RequestRewardedAD);
        }
    }

    private void ClearRewardedActions()
    {
        _rvRewardAction = null;
        _rvFailAction = null;
        _rvDismissAction = null;
    }

    /// <summary>
    /// Logs the reward, counts it in the model and runs the caller's reward action. The fail and
    /// dismiss actions stay stored, as the close event is handled separately.
    /// </summary>
    protected virtual void OnRewardedAdReceivedRewardEvent(AdInfo info)
    {
        MavoSDK.LogI("OnRewardedAdReceivedRewardEvent");
        var data = AdParams.Build(info, null, _radsCategory).RevenueData();
        Event("rads_rewarded", data);
        // The stored flag limits the first-reward event to one time, also across restarts; it is
        // saved at once so that a crash later on does not lose it.
        if (Zov.Engine.PlayerPrefs.GetInt(AdsModel.kRewardCountKey, 0) == 0)
        {
            Zov.Engine.PlayerPrefs.SetInt(AdsModel.kRewardCountKey, 1);
            Zov.Engine.PlayerPrefs.Save();
            Event("first_rads_rewarded", data);
        }
        Model.radsRewardCount++;
        // Taken out before the call, so a second reward event for the same show grants nothing.
        var reward = _rvRewardAction;
        _rvRewardAction = null;
        reward?.Invoke();
    }

    private void OnRevenuePaid(AdFormat format, AdInfo info)
    {
        switch (format)
        {
            case AdFormat.Banner:
                // Banner revenue counts only while the banner is shown, and unlike the other two
                // formats it has no paid event of its own.
                if (_bannerVisible)
                    ReportAdsRevenue(AdParams.Build(info, null, _badsCategory));
                break;
            case AdFormat.Interstitial:
                Event("iads_paid", AdParams.Build(info, null, _iadsCategory).RevenueData());
                ReportAdsRevenue(AdParams.Build(info, null, _iadsCategory));
                break;
            default:
                Event("rads_paid", AdParams.Build(info, null, _radsCategory).RevenueData());
                ReportAdsRevenue(AdParams.Build(info, null, _radsCategory));
                break;
        }
    }

    /// <summary>Impression revenue: "ad_impression", the attribution record and the two milestones.</summary>
    public void ReportAdsRevenue(AdParams p)
    {
        // Each of the four steps has its own Try, so an exception in one is reported and the
        // others still run.
        MavoSDK.Try(() => Analytics.ADImpression(new Dictionary<string, object>
        {
            ["value"] = p.value, ["currency"] = p.currency, ["ad_platform"] = p.adPlatform, ["ad_source"] = p.adSource,
            ["ad_format"] = p.adFormat, ["ad_unit_name"] = p.adUnitId, ["ad_placement"] = p.networkPlacement,
            ["ad_creative_id"] = p.creativeId, ["review_creative_id"] = p.reviewCreativeId,
        }), e => MavoSDK.CrashException(e));
        // A missing currency is recorded as USD here, while the analytics event above passes it on
        // unchanged.
        MavoSDK.Try(() => AnalyticsSink.WriteRecord("adjust", "ad_revenue", "applovin_max_sdk", new Dictionary<string, object>
        {
            ["revenue"] = p.value, ["currency"] = string.IsNullOrEmpty(p.currency) ? "USD" : p.currency,
            ["network"] = p.adSource, ["unit"] = p.adUnitId, ["placement"] = p.networkPlacement,
        }), e => MavoSDK.CrashException(e));
        MavoSDK.Try(() => AddAdsTch001Revenue(p.value), e => MavoSDK.CrashException(e));
        MavoSDK.Try(() => AddAdsTch02Revenue(p.value), e => MavoSDK.CrashException(e));
    }

    /// <summary>
    /// Adds up revenue until the target is reached, then reports the whole sum and starts again
    /// from 0. With a target of 0.01, three payments of 0.004 report 0.012, and the extra 0.002 is
    /// not carried over.
    /// </summary>
    public void AddAdsTch001Revenue(double value)
    {
        Model.tchAd001Value += value;
        if (Model.tchAd001Value >= Analytics._tch001TargetValue)
        {
            var total = Model.tchAd001Value;
            MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "{0} --- [Tch] call <tch_ad_rev_roas_001> with value: {1}", Tag, total));
            Analytics.Tch001ADRev(total);
            Model.tchAd001Value = 0;
        }
    }

    public void AddAdsTch02Revenue(double value)
    {
        // While the event is off nothing is added, so the total does not grow in the background.
        if (!Analytics.EnableTch02Event)
            return;
        Model.tchAd02Value += value;
        // The small tolerance absorbs rounding in sums of doubles: ten times 0.1 adds up to
        // slightly less than 1 and would otherwise miss a target of 1.
        if (Model.tchAd02Value >= Analytics.TCH_02_VALUE - 1e-9)
        {
            var total = Model.tchAd02Value;
            MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "{0} --- [Tch] call <tch_ad_rev_roas_02> with value: {1}", Tag, total));
            Analytics.Tch02ADRev(total);
            Model.tchAd02Value = 0;
        }
    }

    // ---- showing ----

    public virtual void ShowBanner(string category)
    {
        // A repeat call while the banner is visible updates the category and shows it again, but
        // logs no second impression and keeps the counters.
        _badsCategory = category ?? string.Empty;
        Client.Show(AdFormat.Banner, GetBannerID(), _badsCategory);
        Client.SetBannerAutoRefresh(GetBannerID(), true);
        if (_bannerVisible)
            return;
        _bannerVisible = true;
        Event("bads_imp", Unit(GetBannerID(), _badsCategory));
        _badsLoadedNum = 0;
        _badsLoadFailNum = 0;
    }

    public void HideBanner()
    {
        // The client is told in every case; only the event depends on the banner having been
        // visible, so a second call logs nothing.
        Client.HideBanner(GetBannerID());
        Client.SetBannerAutoRefresh(GetBannerID(), false);
        if (!_bannerVisible)
            return;
        _bannerVisible = false;
        Event("bads_hide", new Dictionary<string, object> { ["loaded_times"] = _badsLoadedNum, ["fail_times"] = _badsLoadFailNum });
    }

    /// <summary>
    /// Asks the client about the current unit id, so an ad loaded under a different id does not
    /// count.
    /// </summary>
    public bool IsInterstitialADReady() => IsInitialized && Client.IsReady(AdFormat.Interstitial, GetInterstitialID());

    public virtual bool IsRewardedADReady() => IsInitialized && Client.IsReady(AdFormat.Rewarded, GetRewardedID());

    /// <summary>
    /// The interface's shorter form: a failed display is logged and reloaded, but the caller hears
    /// nothing of it.
    /// </summary>
    public void ShowInterstitialAD(string category, Action? dismissAction) => ShowInterstitialAD(category, dismissAction, null);

    /// <summary>Shows the interstitial; the dismiss action follows its close, the fail action a failed display.</summary>
    public virtual void ShowInterstitialAD(string category, Action? dismissAction, Action<string>? failAction)
    {
        if (!IsInitialized)
        {
            MavoSDK.LogW("Ads not initialised yet, cannot show the interstitial ad");
            return;
        }
        if (!IsInterstitialADReady())
        {
            MavoSDK.LogW("Interstitial not loaded yet, cannot show the interstitial ad");
            return;
        }
        // The category, actions and start time are set before Client.Show, because the client's
        // events read them. An empty category becomes "main".
        _iadsCategory = string.IsNullOrEmpty(category) ? "main" : category;
        _interCloseAction = dismissAction;
        _interFailAction = failAction;
        _iadsDisplayStartTime = DateTime.UtcNow;
        Client.Show(AdFormat.Interstitial, GetInterstitialID(), _iadsCategory);
    }

    /// <summary>
    /// Works like the interstitial, with a reward action added. The actions are stored only once
    /// both checks have passed, so a refused call leaves those of an earlier show in place.
    /// </summary>
    public virtual void ShowRewardedAD(string category, Action? rewardAction, Action<string>? failAction, Action? dismissAction)
    {
        if (!IsInitialized)
        {
            MavoSDK.LogW("Ads not initialised yet, cannot show the rewarded ad");
            return;
        }
        if (!IsRewardedADReady())
        {
            MavoSDK.LogW("Rewarded ad not ready, cannot show the rewarded ad");
            return;
        }
        _radsCategory = string.IsNullOrEmpty(category) ? "main" : category;
        _rvRewardAction = rewardAction;
        _rvFailAction = failAction;
        _rvDismissAction = dismissAction;
        _radsDisplayStartTime = DateTime.UtcNow;
        Client.Show(AdFormat.Rewarded, GetRewardedID(), _radsCategory);
    }

    public void OnAppPaused(bool paused)
    {
        // Stops the refresh on pause and resumes it afterwards. The check keeps a hidden banner
        // from being started again.
        if (_bannerVisible)
            Client.SetBannerAutoRefresh(GetBannerID(), !paused);
        // Uses the field, not the property, so that a pause never loads a model just to save it.
        if (paused)
            _model?.Save(true);
    }

    /// <summary>
    /// An empty unit id means the configured banner.
    /// </summary>
    public void SetBannerAutoRefresh(bool value, string adUnitId) => Client.SetBannerAutoRefresh(string.IsNullOrEmpty(adUnitId) ? GetBannerID() : adUnitId, value);

    public void SetBannerBackgroundColor(Zov.Engine.Color color) => _backColor = color;

    public void ShowMaxDebugPanel() => Client.ShowDebugger();
}

/// <summary>The ad service over the mediation channel (Amazon and PubMatic bidders are local no-ops).</summary>
public sealed class ADService : ADServiceBase<ADService>
{
    public const string Version = "1.6.0";

    /// <summary>
    /// Asked for a bid before each load, ahead of the mediation client.
    /// </summary>
    private readonly List<IAdChannel> _adChannels = new();

    private sealed class BidderChannel : IAdChannel
    {
        public BidderChannel(string name) => Name = name;

        public string Name { get; }

        public bool IsEnabled => true;

        public void Initialize(bool isDebug)
        {
        }

        public void LoadBannerAD()
        {
        }

        public void LoadInterstitialAD()
        {
        }

        public void LoadRewardAD()
        {
        }
    }

    protected override void InitService()
    {
        var settings = MavoSettings.Instance;
        // Reads the spec that StartService has stored by this point.
        _backColor = AdsInitSpec.ParseColor(_initSpec?.bannerColorHex);
        // Hands over the callback that starts the automatic loads and then notifies the caller.
        Client.Initialize(settings?.ADSetting.SDK_KEY ?? string.Empty, OztConfig.OZT_UID, _isDebug, OnMaxSdkInitializedCallBack);
        foreach (var name in new[] { "Amazon", "PubMatic" })
        {
            var channel = new BidderChannel(name);
            channel.Initialize(name == "Amazon" && _isDebug);
            _adChannels.Add(channel);
        }
    }

    /// <summary>
    /// The fixed name is used when there are no settings or they return null; an empty id from the
    /// settings is passed on as it is.
    /// </summary>
    public override string GetBannerID() => MavoSettings.Instance?.ADSetting.GetBannerID() ?? "banner";

    public override string GetInterstitialID() => MavoSettings.Instance?.ADSetting.GetInterstitialID() ?? "interstitial";

    public override string GetRewardedID() => MavoSettings.Instance?.ADSetting.GetRewardedVideoID() ?? "rewarded";

    /// <summary>
    /// Has no loading flag, so each call starts another load.
    /// </summary>
    public override void RequestBannerAD()
    {
        if (!IsInitialized)
            return;
        foreach (var channel in _adChannels)
            channel.LoadBannerAD();
        LoadMax(AdFormat.Banner);
    }

    /// <summary>
    /// The flag check merges requests that overlap, such as a retry after a failed load and the
    /// reload after a close. The flag is set before the channels and the client are asked, so a
    /// request made from within one of them is dropped too.
    /// </summary>
    public override void RequestInterstitialAD()
    {
        if (!IsInitialized || _isIadsLoading)
            return;
        _isIadsLoading = true;
        foreach (var channel in _adChannels)
            channel.LoadInterstitialAD();
        LoadMax(AdFormat.Interstitial);
    }

    /// <summary>
    /// Follows the interstitial's pattern with its own flag, so the two formats can load at the
    /// same time.
    /// </summary>
    public override void RequestRewardedAD()
    {
        if (!IsInitialized || _isRadsLoading)
            return;
        _isRadsLoading = true;
        foreach (var channel in _adChannels)
            channel.LoadRewardAD();
        LoadMax(AdFormat.Rewarded);
    }
}
