/*
 * Carries events, ids and user properties from the game to an analytics library behind
 * IAnalyticsAgent, and turns the library's error messages into audit events. Init asks
 * MavoAnalyticsConfigManager for an experiment (remote config first, built-in data otherwise),
 * applies its settings, marks the client ready and then starts the agent. Error messages come back
 * through OnSDKCallback, which parses them for ReportWithCodeAndInfo; that method applies limits
 * and passes what remains to ReportDevAuditEvent, which sends it through Analytics.TrackEvent. The
 * singleton and its ready flag are static and are cleared together by ResetForEngineStart.
 * LocalAnalyticsAgent stands behind the client until another agent is assigned.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zov.Engine;
using Zov.Game.Core;

namespace Mavo;

/// <summary>Codes of the own analytics library's error messages.</summary>
public enum AnalyticsCode
{
    /// <summary>
    /// Also the fallback code OnSDKCallback reports when a message breaks before its own code could
    /// be read.
    /// </summary>
    PLIMO_INTERNAL_ERROR = -1,
    DELETE_EXPIRED = 12,
    UPLOAD_FAIL = 14,
    NETWORK_LOST = 22,
    CRONET_INIT_FAIL = 26,
    CRONET_INIT_EXCEPTION = 27,
    ERROR_API = 101,
    ERROR_RESPONSE = 102,
    ERROR_CACHE_CONTROL = 103,
    ERROR_DELETE_EXPIRED = 104,
    ERROR_LOAD_MARK = 105,
    ERROR_DNS = 106,
    ERROR_ZIP = 107,
    ERROR_DNS_CACHE = 108,
    CRONET_INTERCEPTOR = 109,
    ERROR_SESSION_START_ERROR = 110,
    EVENT_LOOKUP = 1003,
    EVENT_SESSION_ACTIVE = 1004,
}

/// <summary>The own analytics library as the client sees it.</summary>
public interface IAnalyticsAgent
{
    void Init(string appId, string deviceInfo, string baseUrl, string[] uploadIpAddress, Action onInitComplete, bool isDebug);

    void SetScreen(string screenName);

    void SetAdId(string id);

    void SetUserProperty(string key, string value);

    void SetFirebaseId(string id);

    void SetAdjustId(string id);

    void SetDeviceId(string id);

    void SetUid(string id);

    bool IsDebug { get; }

    bool EnableErrorLog { get; set; }

    void LogEvent(string eventName, string parameters, int priority);

    void ReportEventSuccessRate();

    void SetTch02Value(double value);

    void InitCallback(string objName, string method);

    int GetEventCountTotal();

    int GetEventCountUploaded();

    /// <summary>
    /// CheckAudit expects the text of one JSON object; an empty text, another JSON kind or
    /// malformed JSON makes it skip the audit.
    /// </summary>
    string GetAuditSnapshot();
}

/// <summary>Experiment data of the own service ("mavo_analytics_exp").</summary>
public sealed class MavoAnalyticsExperimentData : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => MavoJsonContext.Default;

    public bool enable = true;
    public List<MavoAnalyticsExperimentConfig> experiments = new();

    /// <summary>The built-in data: one experiment, group "B", collecting locally (no server named).</summary>
    public static MavoAnalyticsExperimentData BuiltIn() => new()
    {
        enable = true,
        experiments = [new MavoAnalyticsExperimentConfig { groupId = "B", baseUrl = string.Empty, uploadIpAddress = new List<string>(), enableErrorLog = false }],
    };
}

public sealed class MavoAnalyticsExperimentConfig
{
    public string groupId = string.Empty;
    public string baseUrl = string.Empty;
    public List<string> uploadIpAddress = new();
    public bool enableErrorLog;
}

/// <summary>Chooses the own service's experiment.</summary>
public static class MavoAnalyticsConfigManager
{
    public const string Tag = "[SDK][ANU][EXP]";
    public const string kRemoteKey = "mavo_analytics_exp";
    public const string kLocalGroupKey = "LocalExperimentGroupId";

    /// <summary>
    /// Picks the experiment in order: the first remote entry, then the built-in data when the
    /// remote text is missing, parses to null, is disabled or lists nothing. For example, an
    /// enabled remote value with an empty list yields the built-in group "B". The chosen group is
    /// saved before returning, whichever way it was found.
    /// </summary>
    public static MavoAnalyticsExperimentConfig? GetInitParams()
    {
        string? text = null;
        if (MavoSDK.IsFirebaseReady && RemoteConfigManager.IsInitialized)
            text = RemoteConfigManager.GetString(kRemoteKey, string.Empty);
        MavoAnalyticsExperimentConfig? chosen;
        var data = string.IsNullOrEmpty(text) ? null : JsonParser.ToObject<MavoAnalyticsExperimentData>(text);
        if (data == null)
        {
            chosen = FromBuiltIn();
        }
        else if (!data.enable)
        {
            MavoSDK.LogW(Tag + " --- #2.2 Analytics EXP Disabled -> using DefaultData");
            chosen = FromBuiltIn();
        }
        else
        {
            chosen = data.experiments is { Count: > 0 } ? data.experiments[0] : MavoAnalyticsExperimentData.BuiltIn().experiments[0];
        }
        if (chosen != null)
        {
            // Saving lets a later start keep the group in FromBuiltIn. A remote group such as "C"
            // is saved too, but matches no built-in entry, so a later fallback draws afresh.
            PlayerPrefs.SetString(kLocalGroupKey, chosen.groupId ?? string.Empty);
            PlayerPrefs.Save();
        }
        return chosen;
    }

    /// <summary>
    /// Prefers the stored group over a new draw, so a device keeps its group across runs as long as
    /// that group is still built in.
    /// </summary>
    private static MavoAnalyticsExperimentConfig? FromBuiltIn()
    {
        var builtIn = MavoAnalyticsExperimentData.BuiltIn().experiments;
        var stored = PlayerPrefs.GetString(kLocalGroupKey, string.Empty);
        if (!string.IsNullOrEmpty(stored))
        {
            var match = builtIn.FirstOrDefault(e => e.groupId == stored);
            if (match != null)
                return match;
        }
        if (builtIn.Count > 0)
            return builtIn[Zov.Engine.Random.Range(0, builtIn.Count)];
        return null;
    }
}

/// <summary>The client of the publisher's own analytics service.</summary>
public sealed class MavoAnalytics
{
    public const string Version = "1.12.1";
    public const string Tag = "[ANU]";
    public const string kNativeErrorAction = "logger_error";
    public static readonly TimeSpan kAuditInterval = TimeSpan.FromMinutes(5);

    private static MavoAnalytics? sInstance;
    private static bool sIsReady;

    /// <summary>
    /// Stays null until the Agent property is read or assigned; ReportWithCodeAndInfo tests the
    /// field itself so that an error report does not create an agent.
    /// </summary>
    private IAnalyticsAgent? _agent;
    private readonly Dictionary<string, string> _userProperties = new();
    private bool _enableErrorLog;
    private string _experimentGroupId = "not_set";
    /// <summary>
    /// A start far in the past makes the first audit due at once.
    /// </summary>
    private DateTime _lastReportTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private int _reportUploadFailCount;
    private int _reportRuntimeExceptionTimes;
    /// <summary>
    /// Stays true once the handler is registered, even after error logging is turned off, so
    /// turning it on again does not register a second time.
    /// </summary>
    private bool _nativeHandlerRegistered;

    /// <summary>UTC clock of the audit interval (tests replace it).</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public static MavoAnalytics Instance => sInstance ??= new MavoAnalytics();

    public static bool IsReady => sIsReady;

    public string ExperimentGroupId => _experimentGroupId;

    /// <summary>
    /// The first switch to true hooks OnSDKCallback into the SDK callback and tells the agent where
    /// to send messages; later changes just store the value and pass it on. Turning it off leaves
    /// the handler registered.
    /// </summary>
    public bool EnableErrorLog
    {
        get => _enableErrorLog;
        set
        {
            if (value && !_nativeHandlerRegistered)
            {
                MavoSDKCallback.RemoveCallback(OnSDKCallback);
                MavoSDKCallback.AddCallback(OnSDKCallback);
                _nativeHandlerRegistered = true;
                Agent.InitCallback("MavoCallback", "OnCallback");
            }
            _enableErrorLog = value;
            Agent.EnableErrorLog = value;
        }
    }

    /// <summary>The library behind the client; the local agent writes to the analytics sink.</summary>
    public IAnalyticsAgent Agent
    {
        get => _agent ??= new LocalAnalyticsAgent();
        set => _agent = value;
    }

    internal static void ResetForEngineStart()
    {
        // The registered delegate is bound to the old instance, so it has to be removed while that
        // instance is still at hand; otherwise the old client would go on receiving messages
        // beside the new one.
        if (sInstance?._nativeHandlerRegistered == true)
            MavoSDKCallback.RemoveCallback(sInstance.OnSDKCallback);
        sInstance = null;
        sIsReady = false;
        UtcNow = () => DateTime.UtcNow;
    }

    /// <summary>
    /// Runs once: when the client is ready, a further call returns without starting the agent or
    /// invoking its onInitComplete. The Firebase id, the group and the error-log switch are applied
    /// before Agent.Init, so they are in place when the library starts.
    /// </summary>
    public void Init(string appId, string deviceInfo, Action onInitComplete, bool isDebug, string firebaseId)
    {
        if (sIsReady)
            return;
        MavoSDK.LogI(Tag + " --- Mavo Analytics [" + Version + "] initialing...");
        if (_agent == null && Agent == null)
        {
            MavoSDK.LogE(" Agent is null, please check your implementation of IAnalyticsAgent.");
            return;
        }
        var experiment = MavoAnalyticsConfigManager.GetInitParams();
        var group = experiment?.groupId ?? "not_set";
        var baseUrl = experiment?.baseUrl ?? string.Empty;
        var upload = experiment?.uploadIpAddress?.ToArray() ?? [];
        if (!string.IsNullOrEmpty(firebaseId))
            Agent.SetFirebaseId(firebaseId);
        _experimentGroupId = string.IsNullOrEmpty(group) ? "not_set" : group;
        // Goes through the property, not the field, so true also registers the native handler.
        // Without an experiment error logging is on; the built-in experiment turns it off.
        EnableErrorLog = experiment?.enableErrorLog ?? true;
        _lastReportTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Set before Agent.Init because the completion callback can run inside that call, and a
        // SetScreen or SetUserProperty made there would be dropped if the flag were still false.
        sIsReady = true;
        Agent.Init(appId, deviceInfo, baseUrl, upload, onInitComplete, isDebug);
        MavoSDK.LogI(" --- Mavo Analytics [" + Version + "] initialized.");
        MavoSDK.LogI(" --- GroupId: " + _experimentGroupId);
    }

    /// <summary>
    /// A screen set before Init is logged and dropped, not queued, so the caller has to set it
    /// again.
    /// </summary>
    public void SetScreen(string screenName)
    {
        if (!sIsReady)
        {
            MavoSDK.LogI("[GA] --- is Not Ready SetScreen: " + screenName);
            return;
        }
        Agent.SetScreen(screenName);
    }

    /// <summary>
    /// Needs a ready client and a non-empty key and value; other calls have no effect, so a
    /// property cannot be cleared by passing an empty value.
    /// </summary>
    public void SetUserProperty(string key, string value)
    {
        if (!sIsReady)
        {
            MavoSDK.LogI("[GA] --- is Not Ready SetUserProperty: [" + key + ", " + MavoSDKUtils.ForLog(key, value) + "] failed");
            return;
        }
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value))
            return;
        MavoSDK.LogI("[GA]  --- SetUserProperty: [" + key + ", " + MavoSDKUtils.ForLog(key, value) + "]");
        _userProperties[key] = value;
        Agent.SetUserProperty(key, value);
    }

    /// <summary>
    /// The id setters skip the ready check: they reach the agent even before Init, creating the
    /// local one if none was assigned.
    /// </summary>
    public void SetUid(string id) => Agent.SetUid(id);

    public void SetDeviceId(string id) => Agent.SetDeviceId(id);

    public void SetAdjustId(string id) => Agent.SetAdjustId(id);

    public void SetAdId(string id) => Agent.SetAdId(id);

    public void SetAndroidId(string id) => Agent.SetUserProperty("android_id", id);

    public void SetIDFV(string id) => Agent.SetUserProperty("idfv", id);

    public void SetIDFA(string id) => Agent.SetUserProperty("idfa", id);

    /// <summary>Hands an event to the library as JSON; a negative priority becomes 10 (Default).</summary>
    public void LogEvent(string name, Dictionary<string, object>? data, int priority)
    {
        if (priority < 0)
            priority = (int)EventPriority.Default;
        var raw = MavoSDKUtils.ToJson(data, false);
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "{0} --- LogEvent MavoAnalytics:{1} | raw: {2} | priority: {3}",
            Tag, name, MavoSDKUtils.ToJson(data, true), priority));
        Agent.LogEvent(name, raw, priority);
    }

    public void ReportEventSuccessRate() => Agent.ReportEventSuccessRate();

    public void SetTch02Value(double value)
    {
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "{0} set tch_02_value:{1}", Tag, value));
        Agent.SetTch02Value(value);
    }

    /// <summary>A native message of the library; error reports ("logger_error") are dispatched by code.</summary>
    public void OnSDKCallback(string message)
    {
        // A plain text search sorts out messages that do not carry the quoted action before paying
        // for a JSON parse.
        if (string.IsNullOrEmpty(message) || !message.Contains("\"" + kNativeErrorAction + "\"", StringComparison.Ordinal))
            return;
        // Declared outside the try so the catch knows how far parsing came. With
        // "data":{"code":14} and no "msg", code is already 14 when the lookup throws, so the
        // report keeps 14; a message that is not JSON falls back to -1.
        int? code = null;
        try
        {
            using var document = JsonDocument.Parse(message);
            var data = document.RootElement.GetProperty("data");
            code = data.GetProperty("code").GetInt32();
            var msg = data.GetProperty("msg").GetString() ?? string.Empty;
            ReportWithCodeAndInfo(code.Value, msg);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            var text = "JsonEX:" + TextAfterMsg(message);
            MavoSDK.CrashLog(message);
            MavoSDK.CrashLogException(text);
            ReportWithCodeAndInfo(code ?? -1, text);
        }
    }

    /// <summary>
    /// Cuts by text because the JSON could not be read: everything after the marker is kept,
    /// closing characters included. For example, "msg":"timeout"}} gives timeout"}}. Without the
    /// marker the whole message returns.
    /// </summary>
    private static string TextAfterMsg(string message)
    {
        const string marker = "\"msg\":\"";
        int at = message.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? message : message[(at + marker.Length)..];
    }

    /// <summary>Reports a library error by its code, within the per-run limits.</summary>
    public void ReportWithCodeAndInfo(int code, string? info)
    {
        if (_agent == null || MavoSDK.GetNetworkStatus() == NetworkStatusMonitor.kNone)
            return;
        // The audit has no timer of its own; it rides on incoming error reports, so no errors
        // means no audit.
        CheckAudit();
        var codeName = Enum.IsDefined(typeof(AnalyticsCode), code) ? ((AnalyticsCode)code).ToString() : MavoSDKUtils.Text(code);
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "{0} ------ Get Code And Info: code:{1}[{2}]  \tinfo:{3}", Tag, code, codeName, info));
        switch (code)
        {
            case (int)AnalyticsCode.UPLOAD_FAIL:
                // Needs at least 50 events, which also rules out a division by zero, and an upload
                // share of 0.6 or less: 30 of 50 reports, 31 of 50 (0.62) does not. At most five
                // such reports go out per instance.
                int total = _agent.GetEventCountTotal();
                if (total >= 50 && (double)_agent.GetEventCountUploaded() / total <= 0.6 && _reportUploadFailCount < 5)
                {
                    _reportUploadFailCount++;
                    ReportDevAuditEvent(code, info, null, null);
                }
                break;
            case (int)AnalyticsCode.ERROR_LOAD_MARK:
                if (_reportRuntimeExceptionTimes < 5)
                {
                    _reportRuntimeExceptionTimes++;
                    ReportDevAuditEvent(code, info, null, null);
                }
                break;
            // This code and the two below are reported without a limit; codes with no case here
            // end at the log line above.
            case (int)AnalyticsCode.EVENT_LOOKUP:
                ReportDevAuditEvent(code, info, "ga_dns", null);
                break;
            case (int)AnalyticsCode.EVENT_SESSION_ACTIVE:
                ReportDevAuditEvent(code, info, "session_active", null);
                break;
            case (int)AnalyticsCode.PLIMO_INTERNAL_ERROR:
                ReportDevAuditEvent(code, info, "plimo", null);
                break;
        }
    }

    /// <summary>
    /// Sends the library's counters as one audit event, at most one per kAuditInterval. An attempt
    /// that stops early leaves _lastReportTime alone, so the next error report tries again.
    /// </summary>
    private void CheckAudit()
    {
        var now = UtcNow();
        if (now - _lastReportTime < kAuditInterval)
            return;
        var snapshot = _agent!.GetAuditSnapshot();
        if (string.IsNullOrEmpty(snapshot))
            return;
        Dictionary<string, object>? extra = null;
        try
        {
            using var document = JsonDocument.Parse(snapshot);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return;
            extra = new Dictionary<string, object>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Copies values into plain types, since the document is disposed at the end of the
                // try. 3 becomes a long, 1.5 a double, and null, arrays and nested objects keep
                // their JSON text.
                extra[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.Number when property.Value.TryGetInt64(out var whole) => whole,
                    JsonValueKind.Number => property.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.String => property.Value.GetString() ?? string.Empty,
                    _ => property.Value.GetRawText(),
                };
            }
        }
        catch (JsonException)
        {
            return;
        }
        ReportDevAuditEvent(0, null, "analytics_audit", extra);
        _lastReportTime = now;
    }

    /// <summary>The "dev_audit" event to the own service and Firebase.</summary>
    public void ReportDevAuditEvent(int code, string? info, string? category, Dictionary<string, object>? extra)
    {
        var data = new Dictionary<string, object>
        {
            ["item_name"] = Enum.IsDefined(typeof(AnalyticsCode), code) ? ((AnalyticsCode)code).ToString() : MavoSDKUtils.Text(code),
            ["country"] = MavoDeviceInfo.CountryCode,
            ["network"] = NetworkStatusMonitor.ReachabilityName(MavoSDK.GetNetworkStatus()),
            ["exp"] = _experimentGroupId,
        };
        if (!string.IsNullOrEmpty(category))
            data["item_category"] = category;
        if (!string.IsNullOrEmpty(info))
        {
            var err = info;
            // Leading blanks are trimmed just for long texts, and the limit is tested again: 100
            // characters with 5 leading blanks end as 95, without blanks as the first 96.
            if (err.Length > 96)
            {
                err = err.TrimStart();
                if (err.Length > 96)
                    err = err[..96];
            }
            data["err"] = err;
        }
        if (extra != null)
        {
            foreach (var (key, value) in extra)
                data[key] = value;
        }
        Analytics.TrackEvent("dev_audit", data, Analytics.EventSetting.OwnAndFirebase(), -1);
    }
}

/// <summary>
/// The local stand-in of the own analytics library: it keeps the ids and properties it is told and
/// delivers each event to the analytics sink as the "mavo" back-end. It reaches no network.
/// </summary>
public sealed class LocalAnalyticsAgent : IAnalyticsAgent
{
    // The default options: a parameters text that is not plain JSON is kept raw.
    private static readonly JsonOptionsByContext sParameterOptions = new(new JsonSerializerOptions());

    private readonly Dictionary<string, string> _properties = new();
    /// <summary>
    /// Raised before the sink is called and _uploaded after it, so an event whose write throws
    /// counts as logged but not uploaded.
    /// </summary>
    private int _total;
    private int _uploaded;

    public bool IsDebug { get; private set; }

    public bool EnableErrorLog { get; set; }

    public string? Uid { get; private set; }

    public string? DeviceId { get; private set; }

    public string? FirebaseId { get; private set; }

    public string? AdjustId { get; private set; }

    public string? AdId { get; private set; }

    public string? Screen { get; private set; }

    public double Tch02Value { get; private set; }

    public IReadOnlyDictionary<string, string> Properties => _properties;

    public void Init(string appId, string deviceInfo, string baseUrl, string[] uploadIpAddress, Action onInitComplete, bool isDebug)
    {
        IsDebug = isDebug;
        onInitComplete();
    }

    public void SetScreen(string screenName) => Screen = screenName;

    public void SetAdId(string id) => AdId = id;

    public void SetUserProperty(string key, string value)
    {
        _properties[key] = value;
        AnalyticsSink.WriteProperty("mavo", key, value);
    }

    public void SetFirebaseId(string id) => FirebaseId = id;

    public void SetAdjustId(string id) => AdjustId = id;

    public void SetDeviceId(string id) => DeviceId = id;

    public void SetUid(string id) => Uid = id;

    /// <summary>
    /// Empty parameters give an event without data. A JSON object becomes a dictionary whose values
    /// are JsonElement, not plain numbers or strings; text that fails to read as an object, such as
    /// [1], is passed on under "raw".
    /// </summary>
    public void LogEvent(string eventName, string parameters, int priority)
    {
        _total++;
        Dictionary<string, object>? data = null;
        if (!string.IsNullOrEmpty(parameters))
        {
            try
            {
                data = JsonSerializer.Deserialize(parameters, sParameterOptions.InfoOf<Dictionary<string, JsonElement>>(MavoJsonContext.Default))?
                    .ToDictionary(p => p.Key, p => (object)p.Value);
            }
            catch (JsonException)
            {
                data = new Dictionary<string, object> { ["raw"] = parameters };
            }
        }
        AnalyticsSink.WriteEvent("mavo", eventName, data, priority);
        _uploaded++;
    }

    public void ReportEventSuccessRate()
    {
    }

    public void SetTch02Value(double value) => Tch02Value = value;

    public void InitCallback(string objName, string method)
    {
    }

    public int GetEventCountTotal() => _total;

    public int GetEventCountUploaded() => _uploaded;

    /// <summary>
    /// Doubled braces are literal ones in a format string. After three events the text is
    /// {"events_total":3,"events_uploaded":3}, the object form CheckAudit reads.
    /// </summary>
    public string GetAuditSnapshot() =>
        string.Format(CultureInfo.InvariantCulture, "{{\"events_total\":{0},\"events_uploaded\":{1}}}", _total, _uploaded);
}
