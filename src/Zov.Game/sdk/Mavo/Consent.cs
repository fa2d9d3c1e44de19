/*
 * Asks the player for privacy consent and turns the answer into Google's four consent signals.
 * StartConsent keeps the caller's handler and the mapping rule, registers OnSDKCallback and calls
 * the agent; the agent's JSON message comes back through MavoSDKCallback. OnSDKCallback then
 * unregisters itself, passes the agent's purposes text to GoogleDMAHelper, and only after that
 * gives the status to the handler. The request state is static, so one request is pending at a
 * time, and the ResetForEngineStart methods clear it. The last reported result lives in
 * PlayerPrefs and so outlasts a run.
 */
using System.Globalization;
using System.Text.Json;
using Zov.Engine;

namespace Mavo;

/// <summary>
/// The receiver of the native libraries' messages ("MavoCallback"/"OnCallback"): each JSON message
/// goes to every registered handler, on the main thread.
/// </summary>
public static class MavoSDKCallback
{
    public const string kObjectName = "MavoCallback";
    public const string kMethodName = "OnCallback";

    /// <summary>
    /// A plain list, not a set: a handler added twice is called twice, and one removal takes away
    /// one entry.
    /// </summary>
    private static readonly List<Action<string>> sHandlers = new();

    public static void AddCallback(Action<string> handler) => sHandlers.Add(handler);

    public static void RemoveCallback(Action<string> handler) => sHandlers.Remove(handler);

    public static int Count => sHandlers.Count;

    public static void OnCallback(string message)
    {
        // Loops over a copy because a handler may remove itself while it runs, as
        // MavoConsent.OnSDKCallback does; changing the list during the loop would throw.
        foreach (var handler in sHandlers.ToArray())
            MavoSDK.Try(() => handler(message));
    }

    internal static void ResetForEngineStart() => sHandlers.Clear();
}

/// <summary>The native consent form as the layer uses it.</summary>
public interface IConsentAgent
{
    void Init(string objectName, string callbackName);

    void RequestGDPR(string deviceId, int debugGeography);

    string GetPurposesValue();
}

/// <summary>
/// The local consent form: it answers with the configured status and purposes text after the
/// configured delay, or never when so configured.
/// </summary>
public sealed class LocalConsentAgent : IConsentAgent
{
    private bool _initSuccess;

    public int? LastDebugGeography { get; private set; }

    public int Requests { get; private set; }

    public void Init(string objectName, string callbackName) => _initSuccess = true;

    public void RequestGDPR(string deviceId, int debugGeography)
    {
        // Before Init a request is dropped: it is not counted and no answer follows.
        if (!_initSuccess)
            return;
        // Recorded before the setting is looked at, so a request that is left without an answer
        // still shows up in both properties.
        Requests++;
        LastDebugGeography = debugGeography;
        var settings = MavoStandInSettings.Current;
        if (!settings.ConsentAnswers)
            return;
        // The status travels as a quoted number, for instance "3" for OBTAINED, a form that
        // OnSDKCallback accepts alongside a bare number.
        var message = "{\"action\":\"gdpr\",\"data\":{\"status\":\"" + settings.ConsentStatus.ToString(CultureInfo.InvariantCulture)
            + "\",\"msg\":\"local consent form\"}}";
        // The answer goes straight to OnCallback; the object and callback names given to Init play
        // no part in this agent.
        MavoSDK.Delay(settings.ConsentDelaySeconds, () => MavoSDKCallback.OnCallback(message));
    }

    public string GetPurposesValue() => _initSuccess ? MavoStandInSettings.Current.ConsentPurposes ?? string.Empty : string.Empty;
}

/// <summary>The consent request and its answer.</summary>
public static class MavoConsent
{
    public const string Version = "1.0.9";
    public const string Tag = "[MavoConsent]";

    public static class StatusCode
    {
        /// <summary>
        /// Also what the completion handler receives when the answer cannot be read or its status
        /// is not a number.
        /// </summary>
        public const int UNKNOWN = 0;
        public const int NOT_REQUIRED = 1;
        public const int REQUIRED = 2;
        public const int OBTAINED = 3;
        public const int NOT_AVAILABLE = -100;
    }

    public static class DebugGeography
    {
        public const int DEBUG_GEOGRAPHY_DISABLED = 0;
        public const int DEBUG_GEOGRAPHY_EEA = 1;
        public const int DEBUG_GEOGRAPHY_NOT_EEA = 2;
    }

    /// <summary>
    /// Belongs to the pending request and is null when there is none. It is cleared before it is
    /// invoked, so one request completes at most once.
    /// </summary>
    private static Action<int>? onCompleteHandler;
    private static IConsentAgent? _agent;
    /// <summary>
    /// Kept from StartConsent until the answer arrives, because the agent's message does not carry
    /// the mapping rule.
    /// </summary>
    private static string _dmaMapRule = string.Empty;
    private static bool _enableCountryCheck;

    /// <summary>The consent form; the local one unless a test sets another.</summary>
    public static IConsentAgent? Agent
    {
        get => _agent;
        set => _agent = value;
    }

    internal static void ResetForEngineStart()
    {
        onCompleteHandler = null;
        _agent = null;
        _dmaMapRule = string.Empty;
        _enableCountryCheck = false;
    }

    public static void StartConsent(Action<int> onComplete, string deviceId, int debugGeography, string dmaMapRule, bool enableCountryCheck)
    {
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture,
            "{0} --- MavoConsent::StartConsent [{1}] - deviceId:[{2}]  debugGeography:[{3}]  dmaMapRule:[{4}]  enableCountryCheck:[{5}]",
            Tag, Version, MavoSDKUtils.ForLog("device_id", deviceId), debugGeography, dmaMapRule, enableCountryCheck));
        _dmaMapRule = dmaMapRule ?? string.Empty;
        // A second StartConsent before the answer replaces the first handler, which is then not
        // called.
        onCompleteHandler = onComplete;
        _enableCountryCheck = enableCountryCheck;
        // Removing first keeps a single registration when an earlier request is still unanswered;
        // otherwise one message would be handled twice.
        MavoSDKCallback.RemoveCallback(OnSDKCallback);
        MavoSDKCallback.AddCallback(OnSDKCallback);
        // -1 asks for no debug geography: the form's own code for that is "disabled".
        if (debugGeography < 0)
            debugGeography = DebugGeography.DEBUG_GEOGRAPHY_DISABLED;
        // Only the local agent made here gets its Init call. An agent set through Agent is used as
        // it stands, so it has to be initialised beforehand.
        if (_agent == null)
        {
            _agent = new LocalConsentAgent();
            _agent.Init(MavoSDKCallback.kObjectName, MavoSDKCallback.kMethodName);
        }
        _agent.RequestGDPR(deviceId ?? string.Empty, debugGeography);
    }

    public static void OnSDKCallback(string message)
    {
        // One message is enough for a request, so the registration ends here whatever the message
        // holds; the next StartConsent adds it again.
        MavoSDKCallback.RemoveCallback(OnSDKCallback);
        var purposes = _agent?.GetPurposesValue() ?? string.Empty;
        // The consent signals are set before the completion handler runs, so code started by the
        // handler already finds them in place.
        GoogleDMAHelper.SetDMAStatus(purposes, _dmaMapRule, _enableCountryCheck);
        MavoSDK.LogI(Tag + " get callback msg:\n" + message);
        try
        {
            using var document = JsonDocument.Parse(message);
            var root = document.RootElement;
            // Each kind is checked before it is read, because the JsonElement accessors throw on a
            // wrong kind. A message that does not fit drops to the error path below.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("action", out var action) && action.ValueKind == JsonValueKind.String
                && action.GetString() == "gdpr" && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
            {
                int status = 0;
                if (data.TryGetProperty("status", out var statusValue))
                {
                    if (statusValue.ValueKind == JsonValueKind.Number && statusValue.TryGetInt32(out var number))
                        status = number;
                    else if (statusValue.ValueKind == JsonValueKind.String)
                        _ = int.TryParse(statusValue.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out status);
                }
                var msg = data.TryGetProperty("msg", out var msgValue) && msgValue.ValueKind == JsonValueKind.String ? msgValue.GetString() : "";
                MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "{0} ---  status: {1}    msg: {2}", Tag, status, msg));
                var handler = onCompleteHandler;
                // Cleared before the call, so a handler that starts a new consent request does not
                // have its new handler wiped afterwards.
                onCompleteHandler = null;
                handler?.Invoke(status);
                return;
            }
        }
        catch (JsonException e)
        {
            // Execution goes on to the error path after this, so broken JSON still completes the
            // request.
            MavoSDK.CrashException(e);
        }
        MavoSDK.LogE(Tag + " Parse callback Error");
        // The caller is told 0 rather than left waiting for an answer that could not be used.
        var pending = onCompleteHandler;
        onCompleteHandler = null;
        pending?.Invoke(0);
    }
}

public enum ConsentType
{
    AdStorage,
    AnalyticsStorage,
    AdPersonalization,
    AdUserData,
}

public enum ConsentStatus
{
    Denied,
    Granted,
}

/// <summary>Turns the consent purposes into Google's four consent signals and reports them.</summary>
public static class GoogleDMAHelper
{
    /// <summary>
    /// One rule per signal, in the order of ConsentType. A number is a 1-based purpose, "&amp;"
    /// requires both sides, and "0" needs no purpose: here ad storage needs purpose 1, and ad user
    /// data needs 1 and 7.
    /// </summary>
    public const string DefaultMapRules = "1,0,3&4,1&7";
    public const string kResultKey = "DmaResult";
    public const string kNotEea = "not_eea";
    public const int kPurposeCount = 11;

    /// <summary>The consent last handed to Firebase Analytics.</summary>
    public static IReadOnlyDictionary<ConsentType, ConsentStatus>? FirebaseConsent { get; private set; }

    /// <summary>
    /// Stored on the device and saved on each write, so the comparison in ReportResult also works
    /// across launches.
    /// </summary>
    public static string DmaResult
    {
        get => PlayerPrefs.GetString(kResultKey, string.Empty);
        set
        {
            PlayerPrefs.SetString(kResultKey, value);
            PlayerPrefs.Save();
        }
    }

    internal static void ResetForEngineStart() => FirebaseConsent = null;

    /// <summary>
    /// Tells the two cases apart by form alone: a non-empty text of only 0 and 1 counts as EEA
    /// purposes, anything else as a user outside the EEA.
    /// </summary>
    public static bool IsEeaPurposes(string? value) => !string.IsNullOrEmpty(value) && value.All(c => c is '0' or '1');

    public static void SetDMAStatus(string? value, string? mapRule, bool enableCountryCheck)
    {
        if (!IsEeaPurposes(value))
        {
            MavoSDK.LogI(MavoConsent.Tag + " --- GoogleDMAHelper:: User is not at EEA countries, purposes: " + value);
            // Written and reported only when the stored result changes to "not_eea", not on each
            // later start.
            if (DmaResult != kNotEea)
            {
                DmaResult = kNotEea;
                ReportAdjustDMAValue(false, "1", "1");
            }
            return;
        }
        var purposes = new bool[kPurposeCount];
        // Only the first 11 characters are used. A shorter text leaves the remaining purposes
        // false, which matches the zeros padded on below.
        for (int i = 0; i < kPurposeCount && i < value!.Length; i++)
            purposes[i] = value[i] == '1';
        var purposeText = value!.Length >= kPurposeCount ? value[..kPurposeCount] : value.PadRight(kPurposeCount, '0');
        // Example with the default rule: "1111" is padded to "11110000000". Purpose 1 grants ad
        // storage, "0" grants analytics, 3 and 4 grant personalization, and the missing 7 denies
        // user data, so the result is "1110".
        var consent = ApplyPurposesRules(purposes, mapRule);
        var result = ApplyGoogleMapRule(consent);
        MavoSDK.LogI(MavoConsent.Tag + " --- GoogleDMAHelper::SetDMAStatus - status:" + purposeText + "  result: " + result + "  rule:" + mapRule);
        FirebaseConsent = consent;
        AnalyticsSink.WriteRecord("firebase", "consent", "set_consent", consent.ToDictionary(c => c.Key.ToString(), c => (object)c.Value.ToString()));
        // Positions 2 and 3 of the result are personalization and user data, so the order in
        // ApplyGoogleMapRule must stay as it is.
        ReportAdjustDMAValue(true, result[2].ToString(), result[3].ToString());
        ReportResult(purposeText, result);
    }

    public static Dictionary<ConsentType, ConsentStatus> ApplyPurposesRules(bool[] purposes, string? mapRules)
    {
        if (string.IsNullOrEmpty(mapRules))
            mapRules = DefaultMapRules;
        var consent = new Dictionary<ConsentType, ConsentStatus>
        {
            [ConsentType.AdStorage] = ConsentStatus.Denied,
            [ConsentType.AnalyticsStorage] = ConsentStatus.Denied,
            [ConsentType.AdPersonalization] = ConsentStatus.Denied,
            [ConsentType.AdUserData] = ConsentStatus.Denied,
        };
        var rules = new string(mapRules.Where(c => !char.IsWhiteSpace(c)).ToArray()).Split(',');
        // A rule text without exactly four parts is not applied at all: all four signals stay
        // denied.
        if (rules.Length != 4)
            return consent;
        // Must follow the order of the rule text, as rule i decides signal i.
        var types = new[] { ConsentType.AdStorage, ConsentType.AnalyticsStorage, ConsentType.AdPersonalization, ConsentType.AdUserData };
        for (int i = 0; i < 4; i++)
        {
            var rule = rules[i];
            // An empty part or "0" grants without looking at the purposes. Otherwise each number
            // joined by "&" must name a granted purpose.
            bool granted = rule.Length == 0 || rule == "0" || rule.Split('&').All(part =>
            {
                // Text that is no number becomes 0, which fails the range check, so "3&x" is
                // denied even with purpose 3 granted. A number beyond the array is denied the same
                // way.
                int n = int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
                return n >= 1 && n <= purposes.Length && purposes[n - 1];
            });
            consent[types[i]] = granted ? ConsentStatus.Granted : ConsentStatus.Denied;
        }
        return consent;
    }

    public static string ApplyGoogleMapRule(IReadOnlyDictionary<ConsentType, ConsentStatus> consent)
    {
        // A signal missing from the dictionary counts as denied, so the text has four characters
        // in any case.
        char C(ConsentType t) => consent.TryGetValue(t, out var s) && s == ConsentStatus.Granted ? '1' : '0';
        return new string([C(ConsentType.AdStorage), C(ConsentType.AnalyticsStorage), C(ConsentType.AdPersonalization), C(ConsentType.AdUserData)]);
    }

    /// <summary>The attribution service's partner-sharing record for "google_dma".</summary>
    public static void ReportAdjustDMAValue(bool isEEAUser, string personalization, string userData) =>
        AnalyticsSink.WriteRecord("adjust", "partner_sharing", "google_dma", new Dictionary<string, object>
        {
            ["eea"] = isEEAUser ? "1" : "0",
            ["ad_personalization"] = isEEAUser ? personalization : "1",
            ["ad_user_data"] = isEEAUser ? userData : "1",
        });

    /// <summary>"dma_gg" once per change of the result.</summary>
    public static void ReportResult(string purposeStr, string result)
    {
        // A stored "not_eea" differs from each four-digit result, so a user who moves into the EEA
        // case is reported again.
        var stored = DmaResult;
        if (!string.IsNullOrEmpty(stored) && stored == result)
            return;
        DmaResult = result;
        var setting = new Analytics.EventSetting { EnableFirebaseAnalytics = true, EnableFacebookAnalytics = true, EnableMavoAnalytics = true };
        Analytics.TrackEvent("dma_gg", new Dictionary<string, object> { ["purpose"] = purposeStr, ["result"] = result }, setting,
            MavoSDK.GetEventPriorityInt("dma_gg"));
    }
}
