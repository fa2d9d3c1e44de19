/*
 * Sends JSON POST requests to the publisher backend and keeps the ids and tokens it answers in
 * OztConfig. MavoBackend settles the address and holds the shared HttpClient, RequestBase runs an
 * exchange, and the sealed requests supply path, headers, body and the reading of the answer. Send
 * builds the message, a worker task does the network part, and OnAnswer, handed to
 * MavoSDK.RunOnMainThread, reports success, waits and sends again, or reports failure. The
 * renewals and the device upload send the uid and access token that a login stored, so the login
 * comes first.
 */
using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mavo;

/// <summary>
/// The publisher backend's address: the setting BackendBaseAddress of "Settings/mavo_standins" or
/// ZOV_SDK_BACKEND. Empty means no backend: the local identity provider stands in. Only https
/// addresses are taken, and plain http only for this machine (127.0.0.1, ::1, localhost).
/// </summary>
public static class MavoBackend
{
    public const string kEnvironmentVariable = "ZOV_SDK_BACKEND";

    /// <summary>Largest answer body read; a longer one fails the request.</summary>
    public const int kMaxAnswerBytes = 1 << 20;

    /// <summary>
    /// Shared by the requests so that connections are reused; Http creates it on first use.
    /// </summary>
    private static HttpClient? sClient;

    /// <summary>The base address ending in "/", or null when none is set or it is refused.</summary>
    public static Uri? BaseAddress
    {
        get
        {
            // The environment variable wins over the setting, and a blank value counts as unset in
            // both. The lookup runs on each access, so a changed variable takes effect with the
            // next attempt, retries included.
            var text = Environment.GetEnvironmentVariable(kEnvironmentVariable);
            if (string.IsNullOrWhiteSpace(text))
                text = MavoStandInSettings.Current.BackendBaseAddress;
            if (string.IsNullOrWhiteSpace(text))
                return null;
            text = text.Trim();
            // Uri joins a relative path by replacing whatever follows the base's last slash. With
            // the base path "/v", the request path "auth/x" would become "/auth/x"; with "/v/" it
            // becomes "/v/auth/x".
            if (!text.EndsWith('/'))
                text += "/";
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !IsAllowed(uri))
            {
                // The refused address stays out of the log line. Callers get null, the same as
                // when no address is set.
                MavoSDK.LogW("Ozt --- backend address refused (https only, or http on this machine)");
                return null;
            }
            return uri;
        }
    }

    /// <summary>
    /// Needs an absolute Uri, because Scheme throws on a relative one; BaseAddress parses with
    /// UriKind.Absolute before asking.
    /// </summary>
    public static bool IsAllowed(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || uri.Host == "localhost"));

    /// <summary>
    /// Goes through the whole BaseAddress lookup, so a refused address logs its warning here too.
    /// </summary>
    public static bool HasBackend => BaseAddress != null;

    /// <summary>
    /// Redirects are not followed: a 3xx answer comes back as it is and counts as a failed attempt,
    /// and the token headers are not carried on to another address.
    /// </summary>
    internal static HttpClient Http => sClient ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        // The client's own limit is off because Send gives each attempt a cancellation token with
        // the request's own timeout.
        Timeout = Timeout.InfiniteTimeSpan,
        // The buffered read stops at this size and throws, whether or not a length was announced.
        MaxResponseContentBufferSize = kMaxAnswerBytes,
    };
}

/// <summary>
/// One backend exchange, retried with doubling waits (capped) up to its number of attempts; the
/// answer is handled on the main thread. Token fields never reach a log line.
/// </summary>
public abstract class RequestBase
{
    public const string Tag = "Ozt";
    public const float kMaxWaitSeconds = 300f;

    /// <summary>
    /// With the defaults, failure 1 waits 5 s, failure 2 waits 10 s and failure 3 gives up.
    /// Subclasses change these values in their constructors, callers through the setters, which
    /// return the request for chaining.
    /// </summary>
    protected float _waitTime = 5f;
    protected int _retryTimes = 3;
    /// <summary>
    /// Seconds for one attempt, not for the whole run; Send raises anything below 1 to 1.
    /// </summary>
    protected int _timeOut = 90;
    /// <summary>
    /// Failures in a row during the current run. OnAnswer counts it up and sets it back to 0 on
    /// success and on giving up.
    /// </summary>
    protected int _currentRetryTimes;
    protected Action? _onSuccessCallBack;
    protected Action? _onFailCallBack;

    /// <summary>
    /// Must have no leading slash, or the join in CreateRequest would drop the base address's own
    /// path.
    /// </summary>
    public abstract string RequestURL { get; }

    /// <summary>Attempts made by the last run of this request.</summary>
    public int Attempts { get; private set; }

    /// <summary>The body and headers of the request.</summary>
    public virtual HttpRequestMessage CreateRequest()
    {
        // Relies on Send having checked that the base address is usable. Body is called in here,
        // so each attempt carries the values that are current when it is built.
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(MavoBackend.BaseAddress!, RequestURL));
        request.Headers.TryAddWithoutValidation("X-APP-ID", OztConfig.OZT_X_APP_ID);
        request.Content = new StringContent(Body(), Encoding.UTF8, "application/json");
        return request;
    }

    protected virtual string Body() => "{}";

    /// <summary>Takes the answer; false when it is not a usable answer (counted as a failure).</summary>
    public virtual bool RequestSuccessCallBack(string response) => true;

    /// <summary>
    /// Counts attempts, not extra tries, so 1 means no retry. Zero or less means no limit, because
    /// OnAnswer gives up only when the value is at least 1.
    /// </summary>
    public RequestBase SetRetryTimes(int times)
    {
        _retryTimes = times;
        return this;
    }

    public RequestBase SetRetryWaitSeconds(float seconds)
    {
        _waitTime = seconds;
        return this;
    }

    public RequestBase SetTimeOut(int seconds)
    {
        _timeOut = seconds;
        return this;
    }

    public RequestBase SetSuccessCallBack(Action action)
    {
        _onSuccessCallBack = action;
        return this;
    }

    public RequestBase SetFailCallBack(Action action)
    {
        _onFailCallBack = action;
        return this;
    }

    /// <summary>The wait after the n-th failure (1-based): the base wait doubled each time, capped.</summary>
    public static float WaitAfter(float baseWait, int failures) =>
        (float)Math.Min(kMaxWaitSeconds, baseWait * Math.Pow(2, Math.Max(0, failures - 1)));

    /// <summary>
    /// Returns without waiting for the answer; the outcome arrives through the two callbacks. A
    /// missing address or a request that cannot be built calls the fail callback inside this call
    /// and without a retry, so set the callbacks first.
    /// </summary>
    public virtual void Send()
    {
        if (MavoBackend.BaseAddress == null)
        {
            MavoSDK.LogW(Tag + " --- no backend is set; " + RequestURL + " not sent");
            Fail();
            return;
        }
        HttpRequestMessage request;
        try
        {
            // A new message for each attempt, because HttpClient refuses to send the same
            // HttpRequestMessage twice.
            request = CreateRequest();
        }
        catch (Exception e)
        {
            MavoSDK.LogE(Tag + " --- request could not be built: " + e.Message);
            Fail();
            return;
        }
        Attempts++;
        // The text kept for the log ends before any query string. It is taken now because the
        // worker disposes the request.
        var url = request.RequestUri!.GetLeftPart(UriPartial.Path);
        var timeout = TimeSpan.FromSeconds(Math.Max(1, _timeOut));
        _ = Task.Run(async () =>
        {
            // These start out as the failure case: an exception before an answer leaves status 0
            // and "ConnectionError" for OnAnswer to log.
            int status = 0;
            string result = "ConnectionError", error = string.Empty, text = string.Empty;
            try
            {
                // One limit covers the connection, the headers and the body. When it runs out, the
                // await ends in a cancellation exception, which is handled below like a lost
                // connection.
                using var cts = new CancellationTokenSource(timeout);
                using var response = await MavoBackend.Http.SendAsync(request, cts.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                result = response.IsSuccessStatusCode ? "Success" : "ProtocolError";
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
            {
                error = e.Message;
            }
            finally
            {
                request.Dispose();
            }
            // The retry count, OztConfig and the callers' callbacks are touched in OnAnswer, so
            // that step is handed to the main thread instead of running on the worker.
            MavoSDK.RunOnMainThread(() => OnAnswer(url, status, result, error, text));
        });
    }

    /// <summary>
    /// Settles one attempt. Only a 2xx answer whose body RequestSuccessCallBack accepts ends the
    /// run well; a 404, a timeout or a 200 without data all take the same retry path.
    /// </summary>
    private void OnAnswer(string url, int status, string result, string error, string text)
    {
        if (result == "Success")
        {
            bool usable;
            try
            {
                usable = RequestSuccessCallBack(text);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                // A body that cannot be read as expected becomes a failed attempt instead of an
                // exception on the main thread. Only the exception's type name is logged, not the
                // answer's text.
                usable = false;
                error = "unreadable answer: " + e.GetType().Name;
            }
            if (usable)
            {
                MavoSDK.LogI(Tag + " " + url);
                // Cleared before the callback, so the same object can be sent again with its full
                // number of attempts.
                _currentRetryTimes = 0;
                _onSuccessCallBack?.Invoke();
                return;
            }
            result = "DataError";
            if (error.Length == 0)
                error = "answer without data";
        }
        _currentRetryTimes++;
        MavoSDK.LogE(string.Format(CultureInfo.InvariantCulture, "{0} reqeust fail. /n [responseCode:{1}, result:{2}, error:{3}]",
            url, status, result, error));
        // The fail callback waits for the last failure; earlier ones are only logged and retried.
        if (_retryTimes >= 1 && _currentRetryTimes >= _retryTimes)
        {
            MavoSDK.LogE(Tag + " response : " + url + " request gave up after its retries, request failed");
            _currentRetryTimes = 0;
            Fail();
            return;
        }
        // The wait grows with the failure count: a base of 5 s gives 5, 10, 20 and so on, and the
        // seventh would be 320 s but is held at 300. Send then looks up the address and builds the
        // request anew.
        MavoSDK.Delay(WaitAfter(_waitTime, _currentRetryTimes), Send);
    }

    private void Fail() => _onFailCallBack?.Invoke();

    /// <summary>The token answer's record: {"data": {...}}; null without data.</summary>
    protected static JsonElement? Data(string response)
    {
        using var document = JsonDocument.Parse(response);
        // The kind is checked first because TryGetProperty throws on anything but an object.
        // Malformed JSON throws from Parse and is caught in OnAnswer.
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("data", out var data)
            || data.ValueKind != JsonValueKind.Object)
            return null;
        // The clone outlives the document, which is disposed on return; the bare element would be
        // unusable to the caller.
        return data.Clone();
    }

    /// <summary>
    /// Turns a scalar field into text, so a uid sent as 42 or as "42" reads the same. A missing
    /// field, null, an object or an array gives an empty string, which callers take as absent.
    /// </summary>
    protected static string Str(JsonElement data, string name) =>
        data.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? string.Empty,
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => string.Empty,
        } : string.Empty;

    protected static long NowSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    protected static string Json(Action<Utf8JsonWriter> body) => MavoSDKUtils.Json(body);
}

/// <summary>Logs the device in at the backend and stores the ids and tokens it answers.</summary>
public sealed class AuthUserRequest : RequestBase
{
    public override string RequestURL => "auth/api/v1/tokens/provider/secret";

    public override HttpRequestMessage CreateRequest()
    {
        var request = base.CreateRequest();
        request.Headers.TryAddWithoutValidation("X-DEVICE-INFO", MavoDeviceInfo.HeaderText());
        return request;
    }

    protected override string Body() => Json(w =>
    {
        w.WriteStartObject();
        w.WriteString("secret", OztConfig.OZT_DEVICE_ID);
        w.WriteStartObject("eventConfig");
        w.WriteString("firebaseAppInstanceId", OztConfig.FIREBASE_ID);
        w.WriteString("idfa", OztConfig.IDFA);
        w.WriteString("adid", OztConfig.ADJUST_DEVICE_ID);
        w.WriteString("gpsAdid", OztConfig.GOOGLE_ADID);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    public override bool RequestSuccessCallBack(string response)
    {
        var data = Data(response);
        // The uid is checked before anything is stored, so an unusable answer leaves OztConfig as
        // it was and counts as a failed attempt.
        var uid = data == null ? string.Empty : Str(data.Value, "uid");
        if (data == null || string.IsNullOrEmpty(uid))
            return false;
        var d = data.Value;
        OztConfig.OZT_UID = uid;
        // Only the uid is required. A missing uidInt becomes "0"; the other missing fields are
        // stored as empty strings.
        OztConfig.OZT_UID_INT = Str(d, "uidInt") is { Length: > 0 } uidInt ? uidInt : "0";
        OztConfig.OZT_AUTH_TOKEN = Str(d, "token");
        OztConfig.FIREBASE_AUTH_TOKEN = Str(d, "firebaseToken");
        OztConfig.USER_CREATED_TIMESTAMP = Str(d, "createdAtTimestamp");
        // True for the JSON value true as well as for the text "true", since Str gives the same
        // for both.
        OztConfig.OZT_NEW_USER = Str(d, "newUser") == "true";
        // Both tokens come from this one answer, so both ages are counted from now, in Unix
        // seconds.
        OztConfig.OZT_AUTH_TOKEN_TIME = NowSeconds;
        OztConfig.OZT_FIREBASE_TOKEN_TIME = NowSeconds;
        OztConfig.OZT_UUID = OztConfig.DeriveUuid(uid);
        return true;
    }
}

/// <summary>A token renewal: the user id and access token in the headers, the new token in the answer.</summary>
public abstract class TokenRenewalRequest : RequestBase
{
    /// <summary>The answer's field that holds the new token.</summary>
    protected abstract string TokenField { get; }

    /// <summary>Keeps the new token and its time.</summary>
    protected abstract void Store(string token, long now);

    public override HttpRequestMessage CreateRequest()
    {
        var request = base.CreateRequest();
        request.Headers.TryAddWithoutValidation("X-UID", OztConfig.OZT_UID);
        request.Headers.TryAddWithoutValidation("X-ACCESS-TOKEN", OztConfig.OZT_AUTH_TOKEN);
        // The renewal is a POST without a body: the "{}" that the base class attached is dropped,
        // and the headers carry all the input.
        request.Content = null;
        return request;
    }

    public override bool RequestSuccessCallBack(string response)
    {
        var data = Data(response);
        var token = data == null ? string.Empty : Str(data.Value, TokenField);
        // An empty token is turned away before Store, so the token in use stays until a
        // replacement has arrived.
        if (string.IsNullOrEmpty(token))
            return false;
        Store(token, NowSeconds);
        return true;
    }
}

/// <summary>Renews the access token.</summary>
public sealed class RefreshTokenRequest : TokenRenewalRequest
{
    /// <summary>
    /// Runs after the base class's field initialisers and so replaces the 5 s default; with three
    /// attempts the waits are 10 s and 20 s.
    /// </summary>
    public RefreshTokenRequest() => _waitTime = 10f;

    public override string RequestURL => "auth/api/v1/renewals/token";

    protected override string TokenField => "token";

    protected override void Store(string token, long now)
    {
        OztConfig.OZT_AUTH_TOKEN = token;
        OztConfig.OZT_AUTH_TOKEN_TIME = now;
    }
}

/// <summary>Renews the Firebase sign-in token.</summary>
public sealed class RefreshFirebaseTokenRequest : TokenRenewalRequest
{
    public override string RequestURL => "auth/api/v1/renewals/firebase";

    protected override string TokenField => "firebaseToken";

    protected override void Store(string token, long now)
    {
        OztConfig.FIREBASE_AUTH_TOKEN = token;
        OztConfig.OZT_FIREBASE_TOKEN_TIME = now;
    }
}

/// <summary>Uploads the device record (with the push flag).</summary>
public sealed class DeviceInfoUploadRequest : RequestBase
{
    private readonly bool _pushEnabled;

    public DeviceInfoUploadRequest(bool pushEnabled)
    {
        _pushEnabled = pushEnabled;
        // One attempt only: the first failure goes straight to the fail callback, unless a caller
        // raises the number with SetRetryTimes.
        _retryTimes = 1;
    }

    public override string RequestURL => "device/api/v1/devices";

    public override HttpRequestMessage CreateRequest()
    {
        var request = base.CreateRequest();
        request.Headers.TryAddWithoutValidation("X-ACCESS-TOKEN", OztConfig.OZT_AUTH_TOKEN);
        return request;
    }

    protected override string Body() => Json(w =>
    {
        var country = MavoDeviceInfo.CountryCode;
        var culture = CultureInfo.CurrentCulture;
        w.WriteStartObject();
        w.WriteBoolean("pushNotificationEnable", _pushEnabled);
        w.WriteString("deviceId", OztConfig.OZT_DEVICE_ID);
        w.WriteString("uid", OztConfig.OZT_UID);
        w.WriteString("androidId", OztConfig.OZT_DEVICE_ID);
        w.WriteString("appCountry", country);
        w.WriteString("deviceCountry", country);
        w.WriteString("language", culture.TwoLetterISOLanguageName);
        w.WriteString("locale", culture.Name);
        w.WriteString("deviceToken", OztConfig.FIREBASE_PUSH_TOKEN);
        w.WriteString("deviceType", "android");
        w.WriteString("pushType", "FCM");
        w.WriteString("appIdentifier", MavoSettings.Instance?.GameIdentifier ?? string.Empty);
        w.WriteString("appVersion", Zov.Game.Version.UserVersion);
        w.WriteString("brand", Environment.OSVersion.Platform.ToString());
        w.WriteString("model", System.Runtime.InteropServices.RuntimeInformation.OSDescription);
        w.WriteString("timezone", TimeZoneInfo.Local.Id);
        w.WriteString("firebaseAppInstanceId", OztConfig.FIREBASE_ID);
        w.WriteString("idfa", OztConfig.IDFA);
        w.WriteString("adid", OztConfig.ADJUST_DEVICE_ID);
        w.WriteString("gpsAdid", OztConfig.GOOGLE_ADID);
        w.WriteString("userUuid", OztConfig.OZT_UUID);
        w.WriteEndObject();
    });

    public override bool RequestSuccessCallBack(string response)
    {
        // The body is not read: OnAnswer calls this only after a 2xx status, and that alone counts
        // as a successful upload.
        MavoSDK.LogI("[SDK] --- Send DeviceData Success");
        OztConfig.IS_UPLOAD_DEVICE_SUCCESS = true;
        return true;
    }
}
