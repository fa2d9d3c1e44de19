using System.Collections;
using System.Globalization;
using Zov.Game;

namespace Mavo;

/// <summary>A signed-in Firebase user.</summary>
public sealed class FirebaseUser
{
    public FirebaseUser(string userId) => UserId = userId;

    public string UserId { get; }
}

/// <summary>
/// The identity chain: the dependency check, the second remote fetch, the Firebase id, the backend
/// login (a local user id when no backend is set), the Firebase sign-in, the push token and the
/// device upload. Every retry waits longer each time, up to a cap, and gives up with a report.
/// </summary>
public sealed class FirebaseUtil : IFirebaseClient
{
    public const string Tag = "[Firebase]";
    public const float LOGIN_RETRY_INTERVAL = 10f;
    public const float LOGIN_RETRY_MAX_TIME = 60f;
    public const long FIREBASE_TOKEN_VALID_TIME = 3600;
    public const int kBackendAttempts = 8;
    public const int kSignInAttempts = 7;
    public const int kPushTokenAttempts = 6;
    public const int kRemoteFetchAttempts = 10;
    public const float kRemoteRetrySeconds = 10f;

    private Action<bool>? _onDepsCheckResult;
    private Action<string>? _onGetFirebaseId;
    private Action<bool>? _onGetMavoUIDResult;
    private Action<bool>? _onFirebaseLoginResult;
    private float _retryDelayTime = LOGIN_RETRY_INTERVAL;
    private int _signInAttempts;
    private int _remoteFetchFailures;
    private int _pushTokenFailures;
    private int _uploadFailures;

    /// <summary>The dependency check's answer; "available" unless a test says otherwise.</summary>
    public bool DependenciesAvailable { get; set; } = true;

    /// <summary>Seconds the check takes; null takes the stand-in settings.</summary>
    public float? DelaySeconds { get; set; }

    public bool IsFetchSuccess { get; private set; }

    public FirebaseUser? CurrentUser { get; private set; }

    public event Action? OnFetchRemoteSuccess;

    /// <summary>Where the requests go; the requests' own defaults unless a test shortens the waits.</summary>
    public float BackendRetryWait { get; set; } = 5f;

    /// <summary>The login chain's decision for a known user: which token renewals are due.</summary>
    public static (bool renewAccess, bool renewSignIn) TokenRenewals(long now, long authTokenTime, long signInTokenTime, long tokenValidTime) =>
        (now - authTokenTime >= tokenValidTime, now - signInTokenTime >= FIREBASE_TOKEN_VALID_TIME);

    /// <summary>The wait after the n-th failed remote fetch: 10 s doubled each time, at most 5 minutes.</summary>
    public static float RemoteRetryWait(int failures) => RequestBase.WaitAfter(kRemoteRetrySeconds, failures);

    /// <summary>The wait before the next sign-in attempt while offline or without a token: 10, 20 ... 60 s.</summary>
    public static float SignInWait(int attempt) => Math.Min(LOGIN_RETRY_INTERVAL * attempt, LOGIN_RETRY_MAX_TIME);

    public void Init(Action<bool> onDepsCheckResult, Action<string> onGetFirebaseId, Action<bool> onGetMavoUIDResult, Action<bool> onFirebaseLoginResult)
    {
        _onDepsCheckResult = onDepsCheckResult;
        _onGetFirebaseId = onGetFirebaseId;
        _onGetMavoUIDResult = onGetMavoUIDResult;
        _onFirebaseLoginResult = onFirebaseLoginResult;
        var delay = DelaySeconds ?? MavoStandInSettings.Current.DependencyCheckDelaySeconds;
        MavoSDK.Instance.StartCoroutine(AnswerDependencyCheck(delay));
    }

    /// <summary>
    /// The check answers after its delay, and never while a scene switch runs: like a device's
    /// background check, it leaves the loading frames to the game and answers once the screen is up.
    /// </summary>
    private IEnumerator AnswerDependencyCheck(float delay)
    {
        if (delay > 0)
            yield return new Zov.Engine.WaitForSeconds(delay);
        else
            yield return null;
        while (SceneSwitchManager.Available && SceneSwitchManager.Instance!.IsSwitching)
            yield return null;
        MavoSDK.Try(() =>
        {
            if (!DependenciesAvailable)
            {
                MavoSDK.LogE("Could not resolve all Firebase dependencies: UnavailableOther");
                _onDepsCheckResult?.Invoke(false);
                return;
            }
            OnFirebaseDepsCheckSuccess();
        });
    }

    private void OnFirebaseDepsCheckSuccess()
    {
        if (!string.IsNullOrEmpty(OztConfig.OZT_UID))
            CrashlyticsAgent.SetUserId(OztConfig.OZT_UID);
        SecondRemoteFetch();
        if (MavoSDK.InitConfig?.AutoNotificationPermission != false)
            StartFetchFcmToken();
        _onDepsCheckResult?.Invoke(true);
        // The id and the login answer after the start-up has heard the result.
        MavoSDK.Delay(0, () =>
        {
            FetchFirebaseId();
            StartVerifyTokenAndAuthAsync();
        });
    }

    // ---- second remote fetch ----

    private void SecondRemoteFetch()
    {
        var client = RemoteConfigManager.Client;
        if (client == null)
            return;
        client.SetDefaults(new Dictionary<string, object>());
        client.Fetch(TimeSpan.FromHours(12), status =>
        {
            if (status != RemoteTaskStatus.Completed || !client.LastFetchSucceeded)
            {
                _remoteFetchFailures++;
                if (_remoteFetchFailures >= kRemoteFetchAttempts)
                {
                    MavoSDK.LogE("Firebase RemoteConfig Fetch Failure; giving up after " + _remoteFetchFailures + " attempts");
                    return;
                }
                MavoSDK.LogE("Firebase RemoteConfig Fetch Failure");
                MavoSDK.Delay(RemoteRetryWait(_remoteFetchFailures), SecondRemoteFetch);
                return;
            }
            IsFetchSuccess = true;
            client.Activate(_ => { });
            OnFetchRemoteSuccess?.Invoke();
        });
    }

    /// <summary>Remote fetch attempts that failed so far.</summary>
    public int RemoteFetchFailures => _remoteFetchFailures;

    // ---- ids and login ----

    private void FetchFirebaseId()
    {
        // The local stand-in has no installation id service: the id is "not_set".
        var id = OztConfig.kNotSet;
        OztConfig.FIREBASE_ID = id;
        MavoSDK.LogI("[SDK] --- Get FirebaseID: " + MavoSDKUtils.ForLog("firebase_id", id));
        _onGetFirebaseId?.Invoke(id);
    }

    private RequestBase Configure(RequestBase request) =>
        request.SetRetryTimes(kBackendAttempts).SetRetryWaitSeconds(request is RefreshTokenRequest ? BackendRetryWait * 2 : BackendRetryWait);

    public void StartVerifyTokenAndAuthAsync()
    {
        bool backend = MavoBackend.HasBackend;
        if (string.IsNullOrEmpty(OztConfig.OZT_UID))
        {
            if (!backend)
            {
                // The local identity provider: a user id of this install, no tokens.
                OztConfig.OZT_UID = "local-" + Guid.NewGuid().ToString("N");
                _onGetMavoUIDResult?.Invoke(true);
                LoginFirebaseWithToken(_onFirebaseLoginResult, string.Empty, false);
                return;
            }
            MavoSDK.LogI("no uid exists. Fetch uid form server");
            Configure(new AuthUserRequest())
                .SetSuccessCallBack(() =>
                {
                    _onGetMavoUIDResult?.Invoke(true);
                    LoginFirebaseWithToken(_onFirebaseLoginResult, string.Empty, true);
                })
                .SetFailCallBack(() => _onGetMavoUIDResult?.Invoke(false))
                .Send();
            return;
        }
        _onGetMavoUIDResult?.Invoke(true);
        if (!backend)
        {
            LoginFirebaseWithToken(_onFirebaseLoginResult, string.Empty, false);
            return;
        }
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var validTime = MavoSettings.Instance?.OztSetting.tokenValidTime ?? 604800;
        var (renewAccess, renewSignIn) = TokenRenewals(now, OztConfig.OZT_AUTH_TOKEN_TIME, OztConfig.OZT_FIREBASE_TOKEN_TIME, validTime);
        void SignInStep()
        {
            if (renewSignIn)
                Configure(new RefreshFirebaseTokenRequest())
                    .SetSuccessCallBack(() => LoginFirebaseWithToken(_onFirebaseLoginResult, string.Empty, true))
                    .SetFailCallBack(() => _onFirebaseLoginResult?.Invoke(false))
                    .Send();
            else
                LoginFirebaseWithToken(_onFirebaseLoginResult, string.Empty, true);
        }
        if (renewAccess)
            Configure(new RefreshTokenRequest())
                .SetSuccessCallBack(SignInStep)
                .SetFailCallBack(() =>
                {
                    MavoSDK.LogE("Ozt --- access token renewal failed");
                    _onFirebaseLoginResult?.Invoke(false);
                })
                .Send();
        else
            SignInStep();
    }

    // ---- Firebase sign-in ----

    public void LoginFirebaseWithToken(Action<bool>? onLoginResult, string authToken, bool autoRetry)
    {
        if (CurrentUser != null)
        {
            MavoSDK.LogI("[Auth] user exists, UserId:" + MavoSDKUtils.ForLog("user_id", CurrentUser.UserId));
            Report(onLoginResult, true);
            return;
        }
        var token = string.IsNullOrEmpty(authToken) ? OztConfig.FIREBASE_AUTH_TOKEN : authToken;
        bool online = MavoSDK.GetNetworkStatus() != NetworkStatusMonitor.kNone;
        MavoSDK.LogI("[Auth] sign-in, token present: " + (token.Length > 0));
        _signInAttempts++;
        if (token.Length > 0 && online)
        {
            // The local sign-in service takes the backend's custom token as it stands.
            CurrentUser = new FirebaseUser("fb-" + OztConfig.OZT_UID);
            _retryDelayTime = LOGIN_RETRY_INTERVAL;
            _signInAttempts = 0;
            Analytics.SetSignUpMethod("google");
            Report(onLoginResult, true);
            return;
        }
        if (!autoRetry || _signInAttempts >= kSignInAttempts)
        {
            if (autoRetry)
                MavoSDK.LogE("[Auth] sign-in gave up after " + _signInAttempts + " attempts");
            _signInAttempts = 0;
            Report(onLoginResult, false);
            return;
        }
        var wait = Math.Min(_retryDelayTime, LOGIN_RETRY_MAX_TIME);
        _retryDelayTime += LOGIN_RETRY_INTERVAL;
        SignInWaits.Add(wait);
        MavoSDK.Delay(wait, () => LoginFirebaseWithToken(onLoginResult, authToken, true));
    }

    /// <summary>The waits the sign-in retries used (tests).</summary>
    public List<float> SignInWaits { get; } = new();

    private void Report(Action<bool>? onLoginResult, bool success)
    {
        MavoSDK.SetFirebaseUser(success ? CurrentUser : null);
        onLoginResult?.Invoke(success);
    }

    // ---- push token and device upload ----

    public void StartFetchFcmToken()
    {
        _pushTokenFailures = 0;
        FetchPushToken();
    }

    private void FetchPushToken()
    {
        if (MavoSDK.GetNetworkStatus() == NetworkStatusMonitor.kNone)
        {
            RetryPushToken();
            return;
        }
        MavoSDK.LogI("[SDK]--- Start GetTokenAsync ---");
        // The local stand-in has no messaging service: the answer is empty.
        var answer = string.Empty;
        if (answer.Length == 0)
        {
            if (OztConfig.FIREBASE_PUSH_TOKEN.Length > 0)
                UploadDeviceInfo();
            RetryPushToken();
            return;
        }
        OztConfig.FIREBASE_PUSH_TOKEN = answer;
        UploadDeviceInfo();
    }

    private void RetryPushToken()
    {
        _pushTokenFailures++;
        if (_pushTokenFailures >= kPushTokenAttempts)
        {
            MavoSDK.LogW(Tag + " --- no push token after " + _pushTokenFailures + " attempts; push messages stay off");
            return;
        }
        MavoSDK.Delay(RequestBase.WaitAfter(10f, _pushTokenFailures), FetchPushToken);
    }

    public void UploadDeviceInfo()
    {
        if (!MavoBackend.HasBackend || OztConfig.OZT_AUTH_TOKEN.Length == 0)
            return;
        if (MavoSDK.GetNetworkStatus() == NetworkStatusMonitor.kNone)
        {
            RetryUpload();
            return;
        }
        MavoSDK.LogI(Tag + " --- UploadDeviceInfo ---");
        SendDeviceInfo(true, success =>
        {
            if (success)
            {
                _uploadFailures = 0;
                MavoSDK.LogI(Tag + " --- UploadDeviceInfo:Success");
                return;
            }
            MavoSDK.LogI(Tag + " --- UploadDeviceInfo:failed");
            RetryUpload();
        });
    }

    private void RetryUpload()
    {
        _uploadFailures++;
        if (_uploadFailures >= kPushTokenAttempts)
        {
            MavoSDK.LogE(Tag + " --- UploadDeviceInfo gave up after " + _uploadFailures + " attempts");
            _uploadFailures = 0;
            return;
        }
        MavoSDK.Delay((float)Math.Pow(2, _uploadFailures), UploadDeviceInfo);
    }

    /// <summary>One device-record upload with the push flag; the callback gets whether it went through.</summary>
    public static void SendDeviceInfo(bool pushEnabled, Action<bool> onDone)
    {
        if (!MavoBackend.HasBackend)
        {
            onDone(false);
            return;
        }
        new DeviceInfoUploadRequest(pushEnabled).SetSuccessCallBack(() => onDone(true)).SetFailCallBack(() => onDone(false)).Send();
    }

    internal string RetryState() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _retryDelayTime, _signInAttempts);
}

/// <summary>The attribution service's start.</summary>
public interface IAdjustService
{
    void Start(string appToken, string fbAppId, string firebaseId, string deviceId, Action<string> onAdjustInitComplete,
        Action<string>? onDeeplinkCallback, Action<string> onGetGoogleAdId);
}

/// <summary>
/// The local attribution stand-in: it starts after 5 s, reports "not_set" for the ids it would
/// get from the outside and keeps the session parameters it was given.
/// </summary>
public sealed class LocalAdjustService : IAdjustService
{
    public const float kStartDelay = 5f;

    public Dictionary<string, string> SessionParameters { get; } = new();

    public bool Started { get; private set; }

    public void Start(string appToken, string fbAppId, string firebaseId, string deviceId, Action<string> onAdjustInitComplete,
        Action<string>? onDeeplinkCallback, Action<string> onGetGoogleAdId)
    {
        if (string.IsNullOrEmpty(appToken))
        {
            MavoSDK.LogE("[ADJUST] Adjust has no token set, cannot initialise");
            return;
        }
        if (!string.IsNullOrEmpty(firebaseId))
            SessionParameters["user_pseudo_id"] = firebaseId;
        if (!string.IsNullOrEmpty(deviceId))
            SessionParameters["device_id"] = deviceId;
        Started = true;
        MavoSDK.Delay(0, () => onGetGoogleAdId(OztConfig.kNotSet));
        MavoSDK.LogI("[ADJUST] ----- Start AdjustService[1.6.1]  AdjustVer:4.38.0 -----");
        MavoSDK.Delay(kStartDelay + 0.1f, () => onAdjustInitComplete(OztConfig.kNotSet));
    }
}

/// <summary>The Facebook client's start.</summary>
public interface IFacebookService
{
    bool IsAvailable { get; }

    void Init(Action onComplete);
}

/// <summary>
/// The local Facebook stand-in: available from the frame after its start, with the app activated
/// and automatic app events on.
/// </summary>
public sealed class LocalFacebookService : IFacebookService
{
    public bool IsAvailable { get; private set; }

    public bool AutoLogAppEvents { get; private set; }

    public void Init(Action onComplete) => MavoSDK.Delay(0, () =>
    {
        IsAvailable = true;
        AutoLogAppEvents = true;
        onComplete();
    });
}
