/*
 * Runs the layer from start-up to quit as one component on a persistent object, behind a static
 * facade. Init sets up the updater lists, the main-thread queue, the services and the network
 * monitor, in that order. The Firebase client's callbacks then carry on with remote configuration,
 * the services document, consent, Adjust and analytics. Each frame, Update walks the updaters,
 * among them the ThreadHandler that receives actions queued from other threads. Much of the state
 * is static, so ResetForEngineStart has to run before a new engine run starts.
 */
using System.Collections;
using System.Globalization;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Mavo;

/// <summary>
/// The publisher service layer's facade, and the component on its persistent object that runs the
/// per-frame updaters and the main-thread queue and hears pause, focus and quit. Nothing here
/// throws to the game: failures are logged.
/// </summary>
public sealed partial class MavoSDK : MonoBehaviour
{
    public const string Version = "1.1.9";
    public const string Tag = "[Mavo]";
    public const string ServicesConfigKey = "mavo_services";

    /// <summary>Where the packaged services document lives.</summary>
    public const string kServicesAssetPath = "Settings/mavo_services";

    /// <summary>Every key-value store key of the layer; <see cref="ClearData"/> deletes these and nothing else.</summary>
    public static readonly string[] OwnedKeys =
    [
        MavoSDKModel.kSaveKey, "comr.mavo.remote.model.save", "DmaResult", "AdsModel", "RadsRewardCount",
        NetworkStatusMonitor.kSaveKey, MavoAnalyticsConfigManager.kLocalGroupKey, "SavedNotiPermStatus",
        "OZT_UID", "OZT_UID_INT", "OZT_UUID", "SavedDeviceId", "OZT_AUTH_TOKEN", "OZT_AUTH_TOKEN_TIME", "OZT_TOKEN",
        "FIREBASE_AUTH_TOKEN", "OZT_FIREBASE_TOKEN", "OZT_FIREBASE_TOKEN_TIME", "FIREBASE_PUSH_TOKEN", "OZT_PUSH_TOKEN",
        "USER_CREATED_TIMESTAMP", "OZT_CREATED_TIMESTAMP", "FIREBASE_ID", "ADJUST_DEVICE_ID", "GOOGLE_ADID",
        "FIRST_OPEN_TIME", "IS_UPLOAD_DEVICE_SUCCESS",
    ];

    /// <summary>
    /// Checked with IsAlive before use, because an engine object can be destroyed while this
    /// reference is still set.
    /// </summary>
    private static MavoSDK? _instance;
    /// <summary>
    /// Stays null until a services document has been read; StartConsentFlow then falls back to its
    /// defaults.
    /// </summary>
    private static MavoServicesConfig? _appServicesConfig;
    private static DateTime _initTime;
    private static bool _isDebugEnabled;
    private static string? _appBundleId;
    private static NetworkStatusMonitor? _networkMonitor;
    private static string _networkStatus = NetworkStatusMonitor.kNotSet;

    // Actions handed over before the queue exists wait here and move into it when it is made.
    private static readonly object sEarlyLock = new();
    /// <summary>
    /// Touched only while holding sEarlyLock.
    /// </summary>
    private static readonly Queue<Action> sEarlyActions = new();
    /// <summary>
    /// Volatile so that RunOnMainThread can read it without the lock; InitThreadHandler publishes
    /// it under sEarlyLock.
    /// </summary>
    private static volatile ThreadHandler? sThreadHandler;

    private MavoSDKInitConfig? _initConfig;
    private List<IUpdater>? _updaterRunningList;
    private List<IUpdater>? _updaterRemoveList;
    private ThreadHandler? _threadHandler;

    /// <summary>
    /// Tells only that the synchronous part of InitServices got through; Firebase and the services
    /// have their own flags below.
    /// </summary>
    public static bool IsInitialSuccess { get; private set; }

    public static bool IsFirebaseReady { get; private set; }

    public static bool IsServiceReady { get; private set; }

    public static bool IsDebugMode => _isDebugEnabled;

    /// <summary>The Firebase client; the local stand-in unless a test sets another.</summary>
    public static IFirebaseClient FirebaseClient { get; set; } = new FirebaseUtil();

    public static IFacebookService FacebookService { get; set; } = new LocalFacebookService();

    public static IAdjustService AdjustService { get; set; } = new LocalAdjustService();

    /// <summary>Reads the network status; the machine's unless a test sets another.</summary>
    public static Func<string> NetworkProbe { get; set; } = NetworkStatusMonitor.MachineStatus;

    /// <summary>
    /// Reading this creates the object when none is alive; InitConfig, DoCoroutine and
    /// KillCoroutine check _instance instead and create nothing.
    /// </summary>
    public static MavoSDK Instance => _instance.IsAlive() ? _instance! : CreateInstance();

    public static MavoSDKInitConfig? InitConfig => _instance.IsAlive() ? _instance!._initConfig : null;

    public static MavoSDKModel Model => MavoSDKModel.Instance;

    public static MavoSettings? MavoSettings => Mavo.MavoSettings.Instance;

    public static MavoServicesConfig? AppServicesConfig => _appServicesConfig;

    public static string? AppBundleId => _appBundleId;

    public static DateTime InitTime => _initTime;

    public static int BLevel
    {
        get => Model.BLevel;
        set => Model.BLevel = value;
    }

    public static int BPlay
    {
        get => Model.BPlay;
        set => Model.BPlay = value;
    }

    /// <summary>The backend user id: the model's when set, else the stored one.</summary>
    public static string UID => !string.IsNullOrEmpty(Model.UserId) ? Model.UserId : OztConfig.OZT_UID;

    public static string DeviceId => OztConfig.OZT_DEVICE_ID;

    /// <summary>Clears the layer's state of an earlier engine run (the program and tests start one per run).</summary>
    public static void ResetForEngineStart()
    {
        _instance = null;
        _appServicesConfig = null;
        _isDebugEnabled = false;
        _appBundleId = null;
        _networkMonitor = null;
        _networkStatus = NetworkStatusMonitor.kNotSet;
        IsInitialSuccess = false;
        IsFirebaseReady = false;
        IsServiceReady = false;
        // From here on, actions wait in the early queue again until the next InitThreadHandler.
        sThreadHandler = null;
        lock (sEarlyLock)
            sEarlyActions.Clear();
        FirebaseClient = new FirebaseUtil();
        // The calling thread becomes the main thread for RunOnMainThreadOrNow, so this method must
        // be called on the engine's main thread.
        s_mainThreadId = Environment.CurrentManagedThreadId;
        _firebaseUser = null;
        ResetConsentState();
        ResetAdsState();
        ResetSupportState();
        ResetDebugState();
        MavoConsent.ResetForEngineStart();
        MavoSDKCallback.ResetForEngineStart();
        GoogleDMAHelper.ResetForEngineStart();
        NotificationService.ResetForEngineStart();
        OztConfig.ResetForEngineStart();
        TokenProtector.ResetForEngineStart();
        FacebookService = new LocalFacebookService();
        AdjustService = new LocalAdjustService();
        NetworkProbe = NetworkStatusMonitor.MachineStatus;
        s_eventPriorities.Clear();
        Callbacks.ResetForEngineStart();
        Analytics.ResetForEngineStart();
        MavoAnalytics.ResetForEngineStart();
        CrashlyticsAgent.ResetForEngineStart();
        // The namespace is written out to name the type, since this class has a property called
        // MavoSettings as well.
        Mavo.MavoSettings.ResetForEngineStart();
        MavoSDKModel.ResetForEngineStart();
        RemoteConfigManager.ResetForEngineStart();
        ABTestManager.ResetForEngineStart();
        MavoStandInSettings.ResetForEngineStart();
        AnalyticsSink.ResetForEngineStart();
    }

    /// <summary>
    /// Makes a new object on each call and points _instance at it; use Instance to reach the
    /// existing one. DontDestroyOnLoad keeps the object through scene changes.
    /// </summary>
    public static MavoSDK CreateInstance()
    {
        var go = new GameObject("MavoSDK");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<MavoSDK>();
        return _instance;
    }

    // ---- start-up ----

    public static void Init(Action<bool>? onComplete) => Init(MavoSDKInitConfig.Builder().Build(), onComplete);

    /// <summary>
    /// Starts the layer: the synchronous part runs now and the completion gets its real result
    /// before this returns; the rest follows the dependency check's answer.
    /// </summary>
    public static void Init(MavoSDKInitConfig config, Action<bool>? onComplete)
    {
        config ??= MavoSDKInitConfig.Builder().Build();
        _initTime = DateTime.UtcNow;
        LogI(string.Format(CultureInfo.InvariantCulture, "---- Mavo SDK [{0}] ----\n{1}", Version, config));
        // Stays false when StartWithConfig throws, so the completion reports failure instead of
        // the exception reaching the game.
        bool success = false;
        Try(() =>
        {
            Instance.StartWithConfig(config);
            success = IsInitialSuccess;
        }, e => LogE("--- ERROR on Init: " + e.Message));
        // Has its own Try, so a throwing completion is logged and does not reach the caller of
        // Init.
        if (onComplete != null)
            Try(() => onComplete(success));
    }

    private void StartWithConfig(MavoSDKInitConfig config)
    {
        // Cleared first, so that a repeated start that fails does not leave the earlier success
        // showing.
        IsInitialSuccess = false;
        _initConfig = config;
        _isDebugEnabled = config.DebugMode;
        // Only switches debug analytics on; a config without the flag leaves the current setting
        // alone.
        if (config.EnableDebugLogEvent)
            Analytics.EnableDebugAnalytics = true;
        // The order matters: the thread handler registers itself as an updater, so the lists must
        // exist first, and the queue must stand before the services start, because their callbacks
        // hand work to it.
        InitUpdaters();
        InitThreadHandler();
        InitServices();
        InitNetworkMonitor();
    }

    /// <summary>
    /// Makes new lists on every call, so updaters from an earlier Init are no longer walked. The 20
    /// is a starting capacity, not a limit.
    /// </summary>
    private void InitUpdaters()
    {
        _updaterRunningList = new List<IUpdater>(20);
        _updaterRemoveList = new List<IUpdater>(20);
    }

    private void InitThreadHandler()
    {
        var handler = new ThreadHandler();
        _threadHandler = handler;
        RegisterUpdater(handler);
        // Moving the early actions and publishing the handler under one lock means that another
        // thread either queues before the move or sees the handler, so no action is stranded.
        // Publishing last keeps early actions ahead of later ones.
        lock (sEarlyLock)
        {
            while (sEarlyActions.Count > 0)
                handler.AddAction(sEarlyActions.Dequeue());
            sThreadHandler = handler;
        }
    }

    /// <summary>
    /// Analytics comes first because the user properties and the Firebase and Facebook callbacks
    /// report to it. An exception in any step leaves IsInitialSuccess false.
    /// </summary>
    private void InitServices()
    {
        LogI("#1.1 ---- Init Analytics ----");
        Analytics.Init();
        ReportBasicUserProperties();
        LogI("#1.2 --- InitFirebase ---");
        FirebaseClient.Init(OnFirebaseDepsCheckResult, OnGetFirebaseId, OnGetMavoUID, OnFirebaseLoginResult);
        LogI("#1.3 --- InitFacebook ---");
        FacebookService.Init(Analytics.OnFBInitComplete);
        IsInitialSuccess = true;
    }

    /// <summary>
    /// Sends the values as stored at this moment; the Adjust and Google ids are sent later by their
    /// own callbacks.
    /// </summary>
    private static void ReportBasicUserProperties()
    {
        Analytics.SetUid(UID);
        Analytics.SetDeviceId(DeviceId);
        Analytics.SetFirstOpenTime(OztConfig.FIRST_OPEN_TIME);
        Analytics.SetUserCreatedTime(OztConfig.USER_CREATED_TIMESTAMP);
        Analytics.SetIDFA(OztConfig.IDFA);
        Analytics.SetIDFV(OztConfig.IDFV);
        Analytics.SetAndroidId(OztConfig.ANDROID_ID);
    }

    private void InitNetworkMonitor()
    {
        _networkMonitor = new NetworkStatusMonitor(NetworkProbe, OnNetworkStatusChanged,
            from => Analytics.TrackEvent("mavo_offline", new Dictionary<string, object> { ["from"] = from },
                Analytics.EventSetting.GetDefaultSetting(), -1));
        // Takes the monitor's current status, so GetNetworkStatus has a value before the first
        // change is reported.
        _networkStatus = _networkMonitor.LastStatus;
        // The coroutine belongs to this component and ends when the component is destroyed.
        StartCoroutine(_networkMonitor.Run());
    }

    private static void OnNetworkStatusChanged(string status)
    {
        _networkStatus = status;
        Analytics.SetNetworkStatus(status);
    }

    /// <summary>The network status: "none", "wifi" or "mobile" ("not_set" before the first check).</summary>
    public static string GetNetworkStatus() => _networkMonitor != null ? _networkStatus : NetworkProbe();

    /// <summary>
    /// Goes on with remote configuration and the services even when the check failed, so the
    /// defaults and the packaged document can still be used.
    /// </summary>
    private void OnFirebaseDepsCheckResult(bool success)
    {
        LogI("#3 --- On FirebaseDeps: " + success + " ---");
        IsFirebaseReady = success;
        Callbacks.SDK.InvokeOnFirebaseReady(success);
        Analytics.OnFirebaseInitCompleted(success);

        LogI("#3.5 --- Call InitRemoteConfig ---");
        // Copied, so that adding the packaged document below does not change the caller's
        // dictionary.
        var defaults = new Dictionary<string, object>(_initConfig?.DefaultRemoteData ?? new Dictionary<string, object>());
        var packaged = Resources.Load<TextAsset>(kServicesAssetPath)?.text ?? string.Empty;
        // The packaged text replaces a default the game gave under the same key; an empty or
        // missing asset leaves that default in place.
        if (!string.IsNullOrEmpty(packaged))
            defaults[ServicesConfigKey] = packaged;
        // Removing before adding keeps a single subscription after a repeated start; removing an
        // absent handler does nothing. Subscribing before Init also catches a fetch that completes
        // inside it.
        RemoteConfigManager.OnFetchCompleted -= OnFetchRemoteCallback;
        RemoteConfigManager.OnFetchCompleted += OnFetchRemoteCallback;
        RemoteConfigManager.Init(defaults, 2, false);

        LogI("#4 --- Apply remote services config ---");
        // Called directly and not from the fetch callback, so the services use the values the
        // manager holds at this moment.
        InitAllMavoServices();
    }

    private void InitAllMavoServices()
    {
        SetSDKEventPriority();
        Try(InitNotiPermission);
        var services = GetRemoteServicesConfig();
        if (services != null)
        {
            // Stored before it is applied, because StartConsentFlow reads its parameters from
            // here, and a failure while applying does not lose the document.
            _appServicesConfig = services;
            Try(() => ApplyServicesConfig(services), e => LogE("--- ERROR on apply services: " + e.Message));
        }
        // A missing config also starts the built-in flow. With UseCustomConsent on, neither the
        // prompt nor the timer is started here, and the game can start the ads by calling
        // OnMavoConsentOver.
        if (_initConfig?.UseCustomConsent != true)
        {
            LogI("#4.6 --- Start Consent Flow ---");
            Try(StartConsentFlow, e => LogE("--- ERROR on StartConsentFlow: " + e.Message));
        }
        LogI("#5.1 --- Android StartAndroidDebug Cmd lines---");
        Try(StartAndroidDebugCmds);
        // Set before the event, so listeners that check the flag see true.
        IsServiceReady = true;
        Callbacks.SDK.InvokeOnMavoServiceReady();
    }

    private static void OnFetchRemoteCallback(bool success)
    {
        LogI("#6 --- Remote fetch complete: " + success + " ---");
        // Runs before the event, so A/B tests are set up by the time listeners react.
        ABTestManager.Init();
        Callbacks.Remote.InvokeOnRemoteFetchComplete(success);
    }

    /// <summary>
    /// Adjust and the layer's own analytics wait for this callback because both are given the
    /// Firebase id. The logged figure is the seconds from Init to the id's arrival.
    /// </summary>
    private void OnGetFirebaseId(string firebaseId)
    {
        InitAdjustService(firebaseId, _initConfig?.OnAdjustDeeplinkCallback);
        Analytics.InitMavoAnalyticService(firebaseId);
        LogI("#6.0 --- SDK is ready, report Info ---");
        LogSDKInfo((DateTime.UtcNow - _initTime).TotalSeconds);
    }

    /// <summary>
    /// Missing settings give an empty app token and Facebook id. For a deep link, the init config's
    /// callback runs first and the event hub second.
    /// </summary>
    private static void InitAdjustService(string firebaseId, Action<string>? onDeeplinkCallback)
    {
        var appToken = MavoSettings?.AdjustSetting.GetAppToken() ?? string.Empty;
        var fbAppId = MavoSettings?.OztSetting.fbAppId ?? string.Empty;
        AdjustService.Start(appToken, fbAppId, firebaseId, DeviceId, OnAdjustInitComplete,
            link => { onDeeplinkCallback?.Invoke(link); Callbacks.SDK.InvokeOnDeeplinkCallback(link); }, OnGetGoogleAdId);
    }

    private static void OnAdjustInitComplete(string adjustDeviceId)
    {
        LogI("[Mavo] --- OnAdjustInitComplete:  adjustId:" + MavoSDKUtils.ForLog("adjust_id", adjustDeviceId));
        // An empty id becomes kNotSet, so analytics and the store get a marker and not a blank.
        if (string.IsNullOrEmpty(adjustDeviceId))
            adjustDeviceId = OztConfig.kNotSet;
        Analytics.SetAdjustDeviceId(adjustDeviceId);
        Analytics.OnAdjustInitComplete();
        // Only the store write goes through the main-thread queue; the analytics calls above run
        // on the thread that delivered the callback.
        RunOnMainThread(() => OztConfig.ADJUST_DEVICE_ID = adjustDeviceId);
    }

    private static void OnGetGoogleAdId(string googleAdId)
    {
        LogI("[Mavo] --- OnGetGoogleAdId: " + MavoSDKUtils.ForLog("ad_id", googleAdId));
        Analytics.SetGoogleAdId(googleAdId);
        RunOnMainThread(() => OztConfig.GOOGLE_ADID = googleAdId);
    }

    /// <summary>
    /// On success the stored uid goes to the model and SetUID before the held events are flushed.
    /// Listeners are told of both success and failure.
    /// </summary>
    private static void OnGetMavoUID(bool success)
    {
        if (success)
        {
            var uid = OztConfig.OZT_UID;
            if (!string.IsNullOrEmpty(uid))
            {
                Model.UserId = uid;
                SetUID(uid);
            }
            Analytics.ShouldFlushMavoEvents();
        }
        Callbacks.SDK.InvokeOnUserAuthResult(success);
    }

    /// <summary>
    /// Passes the user held at this moment, so SetFirebaseUser must have run before the login
    /// result for listeners to get the new one.
    /// </summary>
    private static void OnFirebaseLoginResult(bool success) => Callbacks.SDK.InvokeOnFirebaseUserAuthResult(success, _firebaseUser);

    private static FirebaseUser? _firebaseUser;
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    internal static void SetFirebaseUser(FirebaseUser? user) => _firebaseUser = user;

    public static FirebaseUser? FirebaseUser => _firebaseUser;

    public static string UUID => OztConfig.OZT_UUID;

    public static string PushToken => OztConfig.FIREBASE_PUSH_TOKEN;

    public static string AuthToken => OztConfig.FIREBASE_AUTH_TOKEN;

    public static string FirebaseId => OztConfig.FIREBASE_ID;

    public static string AdjustId => OztConfig.ADJUST_DEVICE_ID;

    public static string IDFA => OztConfig.IDFA;

    public static string GSADID => OztConfig.GOOGLE_ADID;

    /// <summary>Starts the push-token fetch.</summary>
    public static void StartFetchFcmToken() => (FirebaseClient as FirebaseUtil)?.StartFetchFcmToken();

    /// <summary>Runs the action now on the main thread, else hands it to the main-thread queue.</summary>
    public static void RunOnMainThreadOrNow(Action action)
    {
        // On the main thread the action runs inside this call, so its exception reaches the
        // caller.
        if (Environment.CurrentManagedThreadId == s_mainThreadId)
            action();
        else
            RunOnMainThread(action);
    }

    // ---- per-frame pass and the main-thread queue ----

    public static void RegisterUpdater(IUpdater updater)
    {
        // The updater joins the list first and Start runs at once on the caller's thread; OnUpdate
        // follows in the per-frame pass while its State is Running.
        Instance.AddUpdater(updater);
        updater.Start();
    }

    /// <summary>
    /// Does not call Start and does not check for duplicates: an updater added twice is updated
    /// twice per frame.
    /// </summary>
    public void AddUpdater(IUpdater updater)
    {
        _updaterRunningList ??= new List<IUpdater>(20);
        _updaterRunningList.Add(updater);
    }

    public void RemoveUpdater(IUpdater? updater)
    {
        if (updater == null || _updaterRunningList == null)
            return;
        _updaterRunningList.Remove(updater);
    }

    /// <summary>How many updaters the pass walks (tests).</summary>
    public int UpdaterCount => _updaterRunningList?.Count ?? 0;

    protected override void Update() => UpdateAllUpdates();

    private void UpdateAllUpdates()
    {
        var running = _updaterRunningList;
        if (running == null)
            return;
        _updaterRemoveList ??= new List<IUpdater>(20);
        // An index loop, because OnUpdate may add updaters and a foreach would then throw. Count
        // is read again each time, so an added updater is reached in the same pass.
        for (int i = 0; i < running.Count;)
        {
            var updater = running[i];
            if (updater == null)
            {
                // The index stays put after a removal: in [A, null, B] the null at 1 goes, B moves
                // to 1 and is looked at next.
                running.RemoveAt(i);
                continue;
            }
            // An updater in any other state stays in the list without being called.
            switch (updater.State)
            {
                case UpdaterState.Running:
                    try
                    {
                        updater.OnUpdate();
                    }
                    catch (Exception e)
                    {
                        // A failing updater is logged and kept, so it runs again next frame and
                        // the others are not held up.
                        LogEx(e);
                    }
                    break;
                case UpdaterState.Kill:
                    _updaterRemoveList.Add(updater);
                    break;
            }
            i++;
        }
        // Killed updaters are removed after the walk, so the indexes do not shift while it runs.
        foreach (var dead in _updaterRemoveList)
            running.Remove(dead);
        _updaterRemoveList.Clear();
    }

    /// <summary>Runs an action on the main thread in the next drain; safe from any thread, and kept until the queue exists.</summary>
    public static void RunOnMainThread(Action? action)
    {
        if (action == null)
            return;
        var handler = sThreadHandler;
        if (handler != null)
        {
            handler.AddAction(action);
            return;
        }
        lock (sEarlyLock)
        {
            // Checked again under the lock, since InitThreadHandler may have published the queue
            // after the read above. Without this the action could land in the early queue after it
            // was emptied and not be run.
            if (sThreadHandler != null)
                sThreadHandler.AddAction(action);
            else
                sEarlyActions.Enqueue(action);
        }
    }

    /// <summary>
    /// Prefers this component's own queue; before InitThreadHandler has run it takes the static
    /// route, which stores the action until then.
    /// </summary>
    public void AddActionToMainThread(Action? action)
    {
        if (_threadHandler != null)
            _threadHandler.AddAction(action);
        else
            RunOnMainThread(action);
    }

    /// <summary>Calls the action after the given seconds of scaled time; 0 or less means the next frame.</summary>
    public static Coroutine? Delay(float seconds, Action? action) => Instance.StartCoroutine(OnDelayCall(seconds, action));

    /// <summary>
    /// The wait follows scaled time, so a time scale of 0 holds it. The action runs under Try, so
    /// its exception is logged; a null action just waits and ends.
    /// </summary>
    private static IEnumerator OnDelayCall(float seconds, Action? action)
    {
        if (seconds > 0)
            yield return new Zov.Engine.WaitForSeconds(seconds);
        else
            yield return null;
        if (action != null)
            Try(action);
    }

    /// <summary>
    /// Returns null without starting the routine when no instance is alive, whereas Delay would
    /// create one.
    /// </summary>
    public static Coroutine? DoCoroutine(IEnumerator routine) => _instance.IsAlive() ? _instance!.StartCoroutine(routine) : null;

    public static void KillCoroutine(Coroutine? routine)
    {
        if (routine != null && _instance.IsAlive())
            _instance!.StopCoroutine(routine);
    }

    /// <summary>Runs method; an exception is logged and handed to onException; onFinal runs last in every case.</summary>
    public static void Try(Action? method, Action<Exception>? onException = null, Action? onFinal = null)
    {
        // A null method leaves before the try block, so onFinal does not run either.
        if (method == null)
            return;
        try
        {
            method();
        }
        catch (Exception e)
        {
            LogEx(e);
            // An exception thrown by onException itself is not caught here; it goes to the caller
            // after onFinal has run.
            onException?.Invoke(e);
        }
        finally
        {
            onFinal?.Invoke();
        }
    }

    // ---- application notices ----

    protected override void OnApplicationPause(bool paused) => OnAppPauseHandler(paused);

    /// <summary>
    /// Losing focus is handled as a pause and regaining it as a resume, hence the inverted flag.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => OnAppPauseHandler(!hasFocus);

    private static void OnAppPauseHandler(bool paused)
    {
        // Saves before listeners are told, and only on the way into a pause, as the process may
        // not come back from it.
        if (paused)
            Try(() => Model.Save(true));
        Callbacks.App.InvokeOnAppPaused(paused);
    }

    /// <summary>
    /// Each step has its own Try, so one failed save does not stop the next. Listeners are told
    /// last, after all the writes were attempted.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        Try(() => RemoteConfigManager.Model.FlushPending());
        Try(() => ADService.Instance.LoadedModel?.Save(true));
        Try(() => Model.Save(true));
        Try(() => Analytics.WriteHeldToSink());
        Callbacks.App.InvokeOnAppQuit();
    }

    /// <summary>Deletes the layer's own saved keys (never the game's) and flushes the store.</summary>
    public static void ClearData()
    {
        // Clears the model before the keys are deleted, so anything it writes under an owned key
        // in doing so is removed as well.
        Model.ClearData();
        foreach (var key in OwnedKeys)
            PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    // ---- log helpers ----

    public static void LogI(string message) => ZovLog.VerboseLog(ZovLog.kLogLevelInfo, Tag, " " + message);

    /// <summary>A debug-level line, for whole payloads such as configuration texts.</summary>
    public static void LogD(string message) => ZovLog.VerboseLog(ZovLog.kLogLevelDebug, Tag, " " + message);

    public static void LogW(string message) => ZovLog.VerboseLog(ZovLog.kLogLevelWarn, Tag, " " + message);

    public static void LogE(string message) => ZovLog.VerboseLog(ZovLog.kLogLevelError, Tag, " " + message);

    /// <summary>
    /// Wraps the text in an exception so that it takes the same route as real ones; as it is never
    /// thrown, it carries no stack trace.
    /// </summary>
    public static void LogEx(string message) => LogEx(new Exception(Tag + " " + message));

    /// <summary>
    /// Logs twice: a tagged line with the type and message, then the whole exception through the
    /// engine's log.
    /// </summary>
    public static void LogEx(Exception exception)
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelError, Tag, " " + exception.GetType().Name + ": " + exception.Message);
        Debug.LogException(exception);
    }
}
