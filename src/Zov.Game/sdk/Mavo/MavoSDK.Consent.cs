/*
 * Starts the ad service once per run, after consent or a timer, then deals with notification
 * permission and the push flag. StartConsentFlow arms the timer and asks for consent; both routes
 * end in AdServiceHandler, whose flag lets only the first through. The consent answer also raises
 * OnConsentResult and goes on to CheckNotiPermission, which the timer does not. The state is
 * static and is cleared by ResetConsentState.
 */
namespace Mavo;

public sealed partial class MavoSDK
{
    /// <summary>
    /// Seconds to wait for an answer when the services document sets ads_compliance; otherwise the
    /// wait is 1 second.
    /// </summary>
    public const float CONSENT_FLOW_TIMEOUT = 10f;

    private static bool _hasConsentCalled;
    private static bool _adServiceHasStarted;
    private static object? _adInitSpec;
    private static string _notiStatue = NotificationStatus.NotDetermined;

    /// <summary>How many times the ad service was started (once per run).</summary>
    public static int AdServiceStartCount { get; private set; }

    /// <summary>Starts the ad service; set by the ad layer.</summary>
    public static Action<object?>? AdServiceStarter { get; set; }

    /// <summary>
    /// AdServiceStarter goes back to null too, so it must be set again before the next consent
    /// flow, or AdServiceHandler uses StartAdService.
    /// </summary>
    private static void ResetConsentState()
    {
        _hasConsentCalled = false;
        _adServiceHasStarted = false;
        _adInitSpec = null;
        _notiStatue = NotificationStatus.NotDetermined;
        AdServiceStartCount = 0;
        AdServiceStarter = null;
        _messageRetry = 0;
    }

    /// <summary>Asks for advertising consent; the ads start at the answer or at the time-out, whichever comes first.</summary>
    private static void StartConsentFlow()
    {
        LogI("#4.5 ---  StartConsentFlow ---");
        float timeout = 1f;
        var parameters = _appServicesConfig?.parameters;
        if (!_adServiceHasStarted && parameters != null)
            timeout = parameters.ads_compliance ? CONSENT_FLOW_TIMEOUT : 1f;
        // Armed before consent is asked, so the ads start even if no answer comes. If the answer
        // comes at 3 seconds with a 10 second limit, the later timer call finds the flag set and
        // does nothing.
        Delay(timeout, AdServiceHandler);
        // Consent is asked once per run; a later call only arms another timer.
        if (_hasConsentCalled)
            return;
        _hasConsentCalled = true;
        var dmaMapRule = parameters?.dma_map_rule ?? string.Empty;
        var enableCountryCheck = parameters?.dma_country_check ?? false;
        LogI("[Mavo]  --- Call:StartConsentFlow ---");
        MavoConsent.StartConsent(OnMavoConsentOver, string.Empty, -1, dmaMapRule, enableCountryCheck);
    }

    private static void AdServiceHandler()
    {
        if (_adServiceHasStarted)
            return;
        // Set before the start is tried, so a starter that throws is logged by Try and not started
        // again.
        _adServiceHasStarted = true;
        AdServiceStartCount++;
        LogI("#7 --- Start Ad Service ---");
        var starter = AdServiceStarter;
        if (starter != null)
            Try(() => starter(_adInitSpec));
        else
            Try(() => StartAdService(_adInitSpec as AdsInitSpec));
    }

    /// <summary>
    /// Ads start first, then listeners hear the status, and the permission check comes last under
    /// Try so that its failure is only logged.
    /// </summary>
    public static void OnMavoConsentOver(int status)
    {
        AdServiceHandler();
        Callbacks.ConsentFlow.InvokeOnConsentResult(status);
        Try(CheckNotiPermission);
    }

    // ---- notification permission ----

    private static int _messageRetry;

    public const int kMaxPushFlagAttempts = 6;

    public static void InitNotiPermission()
    {
        _notiStatue = "no_determined";
        NotificationService.Initialize();
        Analytics.SetNotiPerm(NotificationService.GetStatus());
    }

    public static void CheckNotiPermission()
    {
        var status = NotificationService.GetStatus();
        // Only an explicit false stops here; with no init config the comparison is false and the
        // check goes on.
        if (InitConfig?.AutoNotificationPermission == false)
        {
            LogW("[SDK] ---- AutoNotificationPermission is OFF, Project should request permission own.");
            return;
        }
        bool granted = status == NotificationStatus.Granted;
        LogI("[SDK] ---- Check Noti Permission: " + granted);
        if (granted)
        {
            LogI("[SDK] ---- Set Notification Permission: " + status);
            _notiStatue = status;
            Analytics.SetNotiPerm(status);
        }
        else
        {
            RequestNotificationPermission(null);
        }
    }

    public static void RequestNotificationPermission(Action<string>? callback)
    {
        StartFetchFcmToken();
        LogI("[SDK] ---- RequestNotificationPermission");
        NotificationService.RequestPermission(status =>
        {
            LogI("[SDK] ---- Set Notification Permission: " + status);
            // An empty status is not recorded or reported, but the callback below still receives
            // it.
            if (!string.IsNullOrEmpty(status))
            {
                _notiStatue = status;
                Analytics.SetNotiPerm(status);
            }
            callback?.Invoke(status);
        });
    }

    public static string GetNotificationStatus() => NotificationService.GetStatus();

    public static bool IsNotificationPermissionGranted() => NotificationService.IsPermissionGranted();

    /// <summary>Tells the backend whether push messages are on; retried with doubling waits, at most a few times.</summary>
    public static void SetPushNotificationEnabled(bool enabled)
    {
        FirebaseUtil.SendDeviceInfo(enabled, success =>
        {
            if (success)
            {
                _messageRetry = 0;
                LogI("[SDK] --- Set Push Enabled: " + enabled + " success");
                return;
            }
            // Counts the attempt that just failed. If all fail, the waits are 1, 2, 4, 8 and 16
            // seconds, and the sixth failure stops the retries and resets the counter.
            if (_messageRetry + 1 >= kMaxPushFlagAttempts)
            {
                LogE("[SDK] --- Set Push Enabled: " + enabled + " failed after " + kMaxPushFlagAttempts + " attempts");
                _messageRetry = 0;
                return;
            }
            float wait = (float)Math.Pow(2, _messageRetry);
            _messageRetry++;
            Delay(wait, () => SetPushNotificationEnabled(enabled));
        });
    }
}
