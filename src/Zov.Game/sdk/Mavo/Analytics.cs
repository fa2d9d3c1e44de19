/*
 * Routes events, user properties and ids from static calls to the drivers chosen for them. Init
 * must run first, since it builds the four drivers and the properties manager that the other
 * methods share. The drivers then open one at a time: OnFirebaseInitCompleted,
 * OnAdjustInitComplete, OnFBInitComplete and ShouldFlushMavoEvents each flush their own driver,
 * and later calls pass straight through it. Events fan out by their EventSetting, while properties
 * reach the own and Firebase drivers at most. The ad revenue methods build on TrackEvent, and
 * WriteHeldToSink drains at quit what the drivers still hold.
 */
using System.Globalization;

namespace Mavo;

/// <summary>
/// The analytics runtime: every event and user property of the layer fans out to up to four
/// back-end drivers (own service, Firebase, Adjust, Facebook), each holding what it gets until
/// its back-end is ready. Calls made before <see cref="Init"/> are logged and dropped.
/// </summary>
public static class Analytics
{
    public const string Tag = "[GA]";
    public const string kNotInitializedError = "[[GA]][SDK] Analytics did not initialized, Call <Analytics.Init()> first!";
    /// <summary>
    /// Starting target that SetTch02TargetValue may replace and ResetForEngineStart restores.
    /// </summary>
    public const double TCH_02_VALUE = 0.2;
    /// <summary>
    /// Upper bound of a normal value in Tch001ADRev; exactly 5.0 still counts as normal.
    /// </summary>
    public const double _tch001MaxValue = 5.0;
    public const double _tch001TargetValue = 0.01;
    /// <summary>
    /// Shortest gap between two delivery-rate reports. It is checked only inside SetUserProperty,
    /// so without property calls no report goes out, however much time passes.
    /// </summary>
    public static readonly TimeSpan _reportSuccessInterval = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Guards every use of the drivers: the null-forgiving accesses below are valid only because
    /// Init sets this flag after it has created them all.
    /// </summary>
    private static bool _isInitOnce;
    private static bool _isMavoAnalyticInitOnce;
    private static MavoEventDriver? _mavoEventDriver;
    private static FirebaseEventDriver? _firebaseEventDriver;
    private static AdjustEventDriver? _adjustEventDriver;
    private static FBEventDriver? _fbEventDriver;
    private static MidWarePropertiesManager? _propertiesManager;
    /// <summary>
    /// Time of the last delivery-rate report, or of the start-up step that last restarted the wait
    /// (Init or InitMavoAnalyticService).
    /// </summary>
    private static DateTime _lastReportRateDate;
    private static double _tch02TargetValue = TCH_02_VALUE;

    /// <summary>The local clock of the delivery-rate report (tests replace it).</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    public static bool EnableDebugAnalytics { get; set; }

    public static bool EnableTch02Event { get; set; }

    public static double Tch02TargetValue => _tch02TargetValue;

    public static bool IsInitialized => _isInitOnce;

    internal static MavoEventDriver? MavoDriver => _mavoEventDriver;

    internal static FirebaseEventDriver? FirebaseDriver => _firebaseEventDriver;

    internal static AdjustEventDriver? AdjustDriver => _adjustEventDriver;

    internal static FBEventDriver? FacebookDriver => _fbEventDriver;

    /// <summary>
    /// Puts the static state back to its starting values, because statics outlive an engine start
    /// within one process. Items still held go away with their drivers, so WriteHeldToSink has to
    /// run before this if they matter. The report time is left alone, since Init stamps it before
    /// SetUserProperty can read it.
    /// </summary>
    internal static void ResetForEngineStart()
    {
        _isInitOnce = false;
        _isMavoAnalyticInitOnce = false;
        _mavoEventDriver = null;
        _firebaseEventDriver = null;
        _adjustEventDriver = null;
        _fbEventDriver = null;
        _propertiesManager = null;
        _tch02TargetValue = TCH_02_VALUE;
        EnableTch02Event = false;
        EnableDebugAnalytics = false;
        Now = () => DateTime.Now;
    }

    public static void Init()
    {
        // A second call must not build new drivers: that would lose the held items and the ready
        // state of the first ones.
        if (_isInitOnce)
            return;
        _mavoEventDriver = new MavoEventDriver();
        _firebaseEventDriver = new FirebaseEventDriver();
        _adjustEventDriver = new AdjustEventDriver();
        _fbEventDriver = new FBEventDriver();
        _propertiesManager = new MidWarePropertiesManager(_mavoEventDriver, _firebaseEventDriver);
        _lastReportRateDate = Now();
        _isInitOnce = true;
    }

    /// <summary>
    /// With ready false the Firebase driver stays closed and goes on holding its events, up to its
    /// cap; a later call with true can still open it.
    /// </summary>
    public static void OnFirebaseInitCompleted(bool ready)
    {
        MavoSDK.LogI("[SDK] --- Analytics Init After FirebaseReady:" + ready);
        if (!_isInitOnce || !ready)
            return;
        CrashlyticsAgent.Init();
        _firebaseEventDriver!.TriggerFlush();
    }

    public static void OnAdjustInitComplete() => _adjustEventDriver?.TriggerFlush();

    public static void OnFBInitComplete() => _fbEventDriver?.TriggerFlush();

    /// <summary>Starts the own service once; its events are held until it is ready and a backend user id exists.</summary>
    public static void InitMavoAnalyticService(string firebaseId)
    {
        // Both checks come before the flag is set, so a call made ahead of Init does not use up
        // the single start and can be repeated after it.
        if (_isMavoAnalyticInitOnce || !_isInitOnce)
            return;
        // Set before the service starts, so neither a repeated call nor a failed start leads to a
        // second one.
        _isMavoAnalyticInitOnce = true;
        var appId = MavoSettings.Instance?.OztSetting.appID ?? string.Empty;
        // Restarts the wait, so the first delivery-rate report counts from the service start and
        // not from Init.
        _lastReportRateDate = Now();
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "{0} --- InitMavoAnalyticService: IsDebug:{1}  firebaseId:{2}",
            Tag, EnableDebugAnalytics, string.IsNullOrEmpty(firebaseId) ? "" : MavoSDKUtils.kHidden));
        // The callback asks for a flush after 0.1 seconds and then sets the experiment group.
        // ShouldFlushMavoEvents checks its conditions again at that time, so the callback alone
        // does not open the driver.
        MavoAnalytics.Instance.Init(appId, MavoDeviceInfo.HeaderText(), () =>
        {
            MavoSDK.Delay(0.1f, ShouldFlushMavoEvents);
            var group = MavoAnalytics.Instance.ExperimentGroupId;
            MavoSDK.LogI("[GA] --- Mavo EXP: GroupId: " + group);
            SetAnalyticsExperimentGroup(group);
        }, false, firebaseId);
    }

    public static void ShouldFlushMavoEvents()
    {
        // Opens the own driver only when it is still closed, the service is ready and a user id
        // exists. These can come true in any order, so the method may be called after each change;
        // a call that comes too early, or after the flush, does nothing.
        if (_mavoEventDriver == null || _mavoEventDriver.IsReady || !MavoAnalytics.IsReady || string.IsNullOrEmpty(MavoSDK.UID))
            return;
        MavoSDK.LogI("[ANU][GA] --- ShouldFlushMavoEvents -> _mavoEventDriver.TriggerFlush");
        _mavoEventDriver.TriggerFlush();
    }

    public static void Track(string key, Dictionary<string, object>? data, EventSetting? setting, int priority) =>
        TrackEvent(key, data, setting, priority);

    public static void TrackEvent(string name, Dictionary<string, object>? data, EventSetting? setting, int priority)
    {
        if (!_isInitOnce)
        {
            MavoSDK.LogE(kNotInitializedError + " (event " + name + " dropped)");
            return;
        }
        // A null setting means all four back-ends, which differs from a plain new EventSetting,
        // where only the own service is on.
        setting ??= EventSetting.GetDefaultSetting();
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "{0} --- [SDK] TrackEvent: {1} | priority: {2} | data:{3} | eventSetting: {4}",
            Tag, name, priority, MavoSDKUtils.ToJson(data, true), setting));
        // The selected drivers share this one object, and it keeps the caller's dictionary without
        // copying it. A caller that changes the dictionary afterwards also changes what a closed
        // driver sends later.
        var trackingEvent = new TrackingEvent(name, data, setting, priority);
        if (setting.EnableMavoAnalytics)
            _mavoEventDriver!.AddEvent(trackingEvent);
        if (setting.EnableFirebaseAnalytics)
            _firebaseEventDriver!.AddEvent(trackingEvent);
        if (setting.EnableAdjustAnalytics)
            _adjustEventDriver!.AddEvent(trackingEvent);
        if (setting.EnableFacebookAnalytics)
            _fbEventDriver!.AddEvent(trackingEvent);
    }

    /// <summary>A Facebook app event with a value to sum.</summary>
    public static void LogFacebookEvent(string name, double? valueToSum, Dictionary<string, object>? data)
    {
        if (!_isInitOnce)
        {
            MavoSDK.LogE(kNotInitializedError + " (event " + name + " dropped)");
            return;
        }
        // Goes to the Facebook driver directly, because TrackEvent has no parameter for the value
        // to sum.
        _fbEventDriver!.AddEvent(new TrackingEvent(name, data, EventSetting.FacebookOnly(), -1) { ValueToSum = valueToSum });
    }

    public static void SetUserProperty(string key, string value)
    {
        if (!_isInitOnce)
        {
            MavoSDK.LogE(kNotInitializedError + " (property " + key + " dropped)");
            return;
        }
        try
        {
            _mavoEventDriver!.AddProperty(key, value);
            _firebaseEventDriver!.AddProperty(key, value);
            var now = Now();
            // The comparison is strict: after a report at 12:00:00, a property set at 12:02:00
            // sends none, and one set at 12:02:01 does.
            if (now - _lastReportRateDate > _reportSuccessInterval)
            {
                // Stamped before the report is made, so a report that throws is not tried again on
                // the next property but waits out a full interval.
                _lastReportRateDate = now;
                MavoAnalytics.Instance.ReportEventSuccessRate();
            }
            MavoSDK.LogI("[GA] --- SetUserProperty -> propertyName:" + key + ", propertyValue:" + MavoSDKUtils.ForLog(key, value));
        }
        catch (Exception e)
        {
            // Failures end here, so setting a property cannot break the game code that called it.
            // The exception goes on to the crash reports only once Firebase is ready.
            MavoSDK.LogE("[GA] --- SetUserProperty failed: " + e.Message);
            if (MavoSDK.IsFirebaseReady)
                CrashlyticsAgent.LogException(e);
        }
    }

    /// <summary>A user property of the own service only (the A/B parameters).</summary>
    public static void SetOwnUserProperty(string key, string value)
    {
        if (!_isInitOnce)
        {
            MavoSDK.LogE(kNotInitializedError + " (property " + key + " dropped)");
            return;
        }
        // Empty keys and values are skipped silently, so a property set earlier keeps its value
        // and cannot be cleared this way.
        if (!string.IsNullOrEmpty(key) && !string.IsNullOrEmpty(value))
            _mavoEventDriver!.AddProperty(key, value);
    }

    public static void SetCurrentScreen(string screenName, string className)
    {
        if (!_isInitOnce)
        {
            MavoSDK.LogE(kNotInitializedError + " (screen " + screenName + " dropped)");
            return;
        }
        MavoSDK.LogI("SetCurrentScreen -> screenName:" + screenName + ", className:" + className);
        // The direct screen call is skipped while the service is not ready, but the event below is
        // tracked regardless and held by each driver that is still closed.
        if (MavoAnalytics.IsReady)
            MavoAnalytics.Instance.SetScreen(screenName);
        TrackEvent("screen_view", new Dictionary<string, object> { ["screen_name"] = screenName, ["screen_class"] = className ?? string.Empty },
            EventSetting.GetDefaultSetting(), -1);
    }

    // ---- predefined properties ----

    public static void SetUid(string? uid) => Predefined("user_id", uid, true, (d, v) => d.SetUid(v));

    public static void SetDeviceId(string? id) => Predefined("device_id", id, true, (d, v) => d.SetDeviceId(v));

    public static void SetAdjustDeviceId(string? id) => Predefined("adjust_id", id, true, (d, v) => d.SetAdjustId(v));

    public static void SetGoogleAdId(string? id) => Predefined("ad_id", id, true, (d, v) => d.SetGoogleAdId(v));

    public static void SetAndroidId(string? id) => Predefined("android_id", id, true, (d, v) => d.SetAndroidId(v));

    public static void SetIDFV(string? id) => Predefined("idfv", id, true, (d, v) => d.SetIDFV(v));

    public static void SetIDFA(string? id) => Predefined("idfa", id, true, (d, v) => d.SetIDFA(v));

    public static void SetUserCreatedTime(string? value) => Predefined("user_created_timestamp", value, true);

    public static void SetAttStatus(string? value) => Predefined("att_status", value, true);

    public static void SetNotiPerm(string? value) => Predefined("noti_perm", value, true);

    public static void SetFirstOpenTime(string? value) => Predefined("first_open_time", value, false);

    /// <summary>
    /// From here on some setters pass false for skipWhenEmpty: a null or empty value is then sent
    /// as empty text and overwrites the earlier one, where the id setters above would ignore it.
    /// </summary>
    public static void SetNetworkStatus(string? value) => Predefined("network", value, false);

    public static void SetBLevel(int value) => Predefined("b_level", MavoSDKUtils.Text(value), false);

    public static void SetBPlay(int value) => Predefined("b_play", MavoSDKUtils.Text(value), false);

    public static void SetAnalyticsExperimentGroup(string? value) => Predefined("mavo_analytics_exp", value, false);

    public static void SetSignUpMethod(string? value) => Predefined("sign_up_method", value, false);

    /// <summary>
    /// Shared path of the setters above. An idSetter is given only for ids, which the drivers take
    /// through a call of their own as well as under the property name.
    /// </summary>
    private static void Predefined(string property, string? value, bool skipWhenEmpty, Action<AbstractEventDriver, string>? idSetter = null)
    {
        if (!_isInitOnce)
        {
            MavoSDK.LogE(kNotInitializedError + " (property " + property + " dropped)");
            return;
        }
        _propertiesManager!.Set(property, value, skipWhenEmpty, idSetter);
    }

    // ---- crash reports ----

    public static void LogCrashlytics(string msg, bool isException)
    {
        // Unlike events and properties, crash lines from before Init are dropped without an error
        // log.
        if (!_isInitOnce)
            return;
        if (isException)
            CrashlyticsAgent.LogException(msg);
        else
            CrashlyticsAgent.Log(msg);
    }

    public static void LogCrashlytics(Exception exception)
    {
        if (_isInitOnce)
            CrashlyticsAgent.LogException(exception);
    }

    // ---- ad revenue milestones ----

    public static void SetTch02TargetValue(double value)
    {
        // Zero or a negative value is ignored altogether, so it neither turns the event on nor
        // off.
        if (value <= 0)
            return;
        EnableTch02Event = true;
        // The event is enabled even if the target stays as it is. From 0.2, a call with 0.2005
        // differs by only 0.0005 and keeps 0.2, while 0.25 is stored and passed to the service.
        if (Math.Abs(value - _tch02TargetValue) > 0.001)
        {
            _tch02TargetValue = value;
            MavoAnalytics.Instance.SetTch02Value(value);
        }
    }

    public static void ADImpression(Dictionary<string, object>? data) =>
        TrackEvent("ad_impression", data, EventSetting.GetDefaultSetting(), -1);

    public static void Tch001ADRev(double value)
    {
        // A value above the bound, such as 5.01, is reported under a separate name to the own
        // service and Firebase only, so it reaches neither the Adjust milestone nor the Facebook
        // revenue sum.
        if (value > _tch001MaxValue)
        {
            TrackEvent("tch_ad_rev_value_abnormal", RevenueData(value), EventSetting.OwnAndFirebase(), -1);
            return;
        }
        TrackEvent("tch_ad_rev_roas_001", RevenueData(value), MilestoneSetting(), MavoSDK.GetEventPriorityInt("tch_ad_rev_roas_001"));
        LogFacebookRevenue(value);
    }

    /// <summary>
    /// Neither EnableTch02Event nor the target is checked here: each call sends the milestone, so
    /// the caller has to decide when it is reached.
    /// </summary>
    public static void Tch02ADRev(double value)
    {
        TrackEvent("tch_ad_rev_roas_02", RevenueData(value), MilestoneSetting(), MavoSDK.GetEventPriorityInt("tch_ad_rev_roas_02"));
        LogFacebookRevenue(value);
    }

    /// <summary>
    /// Facebook stays off because the milestone methods send it a separate ad_revenue event through
    /// LogFacebookRevenue; switching it on would give Facebook two events for one milestone.
    /// </summary>
    private static EventSetting MilestoneSetting() => new()
    {
        EnableMavoAnalytics = true,
        EnableFirebaseAnalytics = true,
        EnableAdjustAnalytics = true,
    };

    private static Dictionary<string, object> RevenueData(double value) => new()
    {
        ["ad_platform"] = "MAX",
        ["value"] = value,
        ["currency"] = "USD",
    };

    private static void LogFacebookRevenue(double value) =>
        LogFacebookEvent("ad_revenue", value, new Dictionary<string, object>
        {
            ["currency"] = "USD",
            ["type"] = "ads",
            ["platform"] = "MAX",
        });

    /// <summary>The Android token of an event in the Adjust event table; null when it has none.</summary>
    public static string? CreateAdjustEvent(string eventName)
    {
        var list = MavoSettings.Instance?.AnalyticsSetting.adjustEventList;
        if (list == null)
            return null;
        // The first entry with exactly this name, case included, and a non-empty token wins. An
        // entry without a token is passed over, so a later one of the same name can still match.
        foreach (var entry in list)
        {
            if (entry != null && entry.EventName == eventName && !string.IsNullOrEmpty(entry.AndroidToken))
                return entry.AndroidToken;
        }
        return null;
    }

    /// <summary>At quit: every driver's held events and properties go to the sink.</summary>
    public static int WriteHeldToSink()
    {
        if (!_isInitOnce)
            return 0;
        int count = 0;
        // Draining empties the buffers, so a second call writes and counts only what was added in
        // between.
        foreach (var driver in new AbstractEventDriver[] { _mavoEventDriver!, _firebaseEventDriver!, _adjustEventDriver!, _fbEventDriver! })
            count += driver.WriteHeldToSink();
        if (count > 0)
            MavoSDK.LogI(Tag + " --- " + count + " held events and properties written to the sink at quit");
        return count;
    }

    /// <summary>Which back-ends receive one event.</summary>
    public sealed class EventSetting
    {
        public bool EnableFirebaseAnalytics;
        public bool EnableAdjustAnalytics;
        public bool EnableFacebookAnalytics;
        /// <summary>
        /// On unless switched off, so a setting made with new always includes the own service.
        /// </summary>
        public bool EnableMavoAnalytics = true;

        /// <summary>
        /// Each call returns a new object; the fields are writable, so a shared one would let one
        /// caller change the routing of others.
        /// </summary>
        public static EventSetting GetDefaultSetting() => new()
        {
            EnableFirebaseAnalytics = true,
            EnableAdjustAnalytics = true,
            EnableFacebookAnalytics = true,
            EnableMavoAnalytics = true,
        };

        public static EventSetting OwnAndFirebase() => new() { EnableFirebaseAnalytics = true, EnableMavoAnalytics = true };

        public static EventSetting FacebookOnly() => new() { EnableFacebookAnalytics = true, EnableMavoAnalytics = false };

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "EvenSetting: firebase:{0}, adjust:{1}, facebook:{2}, mavo:{3}",
                EnableFirebaseAnalytics, EnableAdjustAnalytics, EnableFacebookAnalytics, EnableMavoAnalytics);
    }
}
