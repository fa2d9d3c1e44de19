/*
 * Runs the sign-in exchange against a small HTTP server on the local machine and checks the ids
 * and tokens that OztConfig keeps. A backend test creates a LoopbackBackend, which also points the
 * settings at its address, then starts the SDK through StartWithBackend and steps frames with
 * RunUntil until a callback has reported. The server answers on its own thread in real time, while
 * the SDK advances by engine frames. Other tests need no server and cover the local provider,
 * moved keys, early saves and the retry waits.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Mavo;
using Zov.Engine;

namespace Zov.Game.Tests.Sdk;

/// <summary>A backend on 127.0.0.1 whose answers the test chooses; it records every request.</summary>
public sealed class LoopbackBackend : IDisposable
{
    private readonly HttpListener mListener = new();
    private readonly Thread mThread;

    public LoopbackBackend(Func<string, (int status, string body)> answer)
    {
        // HttpListener needs a definite port in its prefix, so binding to port 0 lets the system
        // pick a free one, which is released again for the listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // An HttpListener prefix has to end with a slash, and the same text serves as the base
        // address for the client.
        BaseAddress = "http://127.0.0.1:" + port + "/";
        mListener.Prefixes.Add(BaseAddress);
        mListener.Start();
        // One thread takes requests one after another, so the answer function is not entered twice
        // at once. It runs on this thread and not on the test's.
        mThread = new Thread(() =>
        {
            while (mListener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = mListener.GetContext();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // Stopping or closing the listener makes the waiting GetContext throw, which
                    // is how Dispose ends this thread.
                    return;
                }
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var body = reader.ReadToEnd();
                // The leading slash is removed so that recorded paths compare equal to the path
                // constants of the tests.
                var path = context.Request.Url!.AbsolutePath.TrimStart('/');
                // The request is recorded before it is answered, so a test that has seen the
                // effect of an answer also finds its request here.
                Requests.Enqueue((path, context.Request.Headers.AllKeys.ToDictionary(k => k!, k => context.Request.Headers[k] ?? ""), body));
                var (status, text) = answer(path);
                var bytes = Encoding.UTF8.GetBytes(text);
                try
                {
                    context.Response.StatusCode = status;
                    context.Response.OutputStream.Write(bytes);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The client hung up mid-answer (an answer it refused).
                    context.Response.Abort();
                }
            }
        }) { IsBackground = true };
        mThread.Start();
    }

    public string BaseAddress { get; }

    /// <summary>
    /// The listener thread adds to this while the test thread reads, hence the concurrent queue.
    /// </summary>
    public ConcurrentQueue<(string Path, Dictionary<string, string> Headers, string Body)> Requests { get; } = new();

    public List<string> Paths => Requests.Select(r => r.Path).ToList();

    public void Dispose()
    {
        mListener.Stop();
        mListener.Close();
    }
}

public class IdentityTests : SdkTest
{
    private const string kLogin = "auth/api/v1/tokens/provider/secret";
    private const string kRenewAccess = "auth/api/v1/renewals/token";
    private const string kRenewSignIn = "auth/api/v1/renewals/firebase";
    /// <summary>
    /// Both token values contain the word "secret", which lets a test look for leaked text with one
    /// search.
    /// </summary>
    private const string kAccessToken = "ACCESS-abc123-secret";
    private const string kSignInToken = "FIREBASE-xyz789-secret";

    private static string LoginAnswer(string uid) =>
        "{\"data\":{\"uid\":\"" + uid + "\",\"token\":\"" + kAccessToken + "\",\"newUser\":true,\"uidInt\":42,\"firebaseToken\":\""
        + kSignInToken + "\",\"createdAtTimestamp\":1700000000}}";

    /// <summary>
    /// This replaces the current settings, so it has to run before the SDK starts. The caller owns
    /// the server and disposes it.
    /// </summary>
    private LoopbackBackend Backend(Func<string, (int, string)> answer)
    {
        var backend = new LoopbackBackend(answer);
        MavoStandInSettings.Current = new MavoStandInSettings { BackendBaseAddress = backend.BaseAddress };
        return backend;
    }

    /// <summary>
    /// The HTTP exchange takes real time, so stepping simulated seconds would not wait for it.
    /// Frames are stepped with a short sleep between them, and a wall-clock limit turns a stuck
    /// exchange into a failed assertion.
    /// </summary>
    private void RunUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "the exchange did not end in time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The client is set before Init so that the SDK uses this one, with no start delay and a retry
    /// wait of 0.05 seconds to keep failing exchanges short.
    /// </summary>
    private FirebaseUtil StartWithBackend()
    {
        var firebase = new FirebaseUtil { DelaySeconds = 0, BackendRetryWait = 0.05f };
        MavoSDK.FirebaseClient = firebase;
        MavoSDK.Init(MavoSDKInitConfig.Builder().Build(), null);
        return firebase;
    }

    /// <summary>
    /// For "abc-12345" the part after the dash gives the character codes 31 32 33 34 35, placed at
    /// the end of the UUID after 1b6eb1 and zeros. Thirteen characters fill the space exactly, as
    /// the second case shows. The 16 characters of the third case do not fit and take the other
    /// path. A non-ASCII character or an empty id gives an empty result.
    /// </summary>
    [Theory]
    [InlineData("abc-12345", "1b6eb100-0000-0000-0000-003132333435")]
    [InlineData("1234567890123", "1b6eb131-3233-3435-3637-383930313233")]
    [InlineData("user-abcdefghijklmnop", "ff1a0514-f829-6453-ec58-59dcf242ed76")]
    [InlineData("x-\u4e2d", "")]
    [InlineData("", "")]
    public void TheUuidComesFromTheUserIdOnBothPaths(string uid, string expected) =>
        Assert.Equal(expected, OztConfig.DeriveUuid(uid));

    [Fact]
    public void ALoginStoresTheIdsAndKeepsTokensProtectedAndOutOfTheLog()
    {
        using var backend = Backend(path => path == kLogin ? (200, LoginAnswer("u-77-abc")) : (404, ""));
        var auth = new List<bool>();
        var signIn = new List<bool>();
        MavoSDK.Callbacks.SDK.OnUserAuthResult += auth.Add;
        MavoSDK.Callbacks.SDK.OnFirebaseUserAuthResult += (ok, _) => signIn.Add(ok);
        var firebase = StartWithBackend();
        // The Firebase sign-in follows the login, so once it has reported the auth result is there
        // as well.
        RunUntil(() => signIn.Count > 0);

        Assert.Equal([true], auth);
        Assert.Equal([true], signIn);
        Assert.Equal("u-77-abc", MavoSDK.UID);
        Assert.Equal("42", OztConfig.OZT_UID_INT);
        Assert.Equal(OztConfig.DeriveUuid("u-77-abc"), PlayerPrefs.GetString(OztConfig.kUuid));
        Assert.NotNull(firebase.CurrentUser);
        var request = backend.Requests.Single(r => r.Path == kLogin);
        Assert.Equal("placeholder-app-id", request.Headers["X-APP-ID"]);
        Assert.StartsWith("appIdentifier=", request.Headers["X-DEVICE-INFO"], StringComparison.Ordinal);
        // The device id serves as the login secret, which is why the log check below covers it
        // along with the tokens.
        Assert.Equal(MavoSDK.DeviceId, JsonDocument.Parse(request.Body).RootElement.GetProperty("secret").GetString());

        foreach (var key in new[] { OztConfig.kAuthToken, OztConfig.kFirebaseAuthToken })
        {
            var stored = PlayerPrefs.GetString(key);
            // PlayerPrefs holds the protected form, marked by its prefix, while the OztConfig
            // property gives back the clear token.
            Assert.StartsWith(TokenProtector.kPrefix, stored, StringComparison.Ordinal);
            Assert.DoesNotContain("secret", stored, StringComparison.Ordinal);
        }
        Assert.Equal(kAccessToken, OztConfig.OZT_AUTH_TOKEN);
        Assert.DoesNotContain(LogLines, l => l.Contains(kAccessToken, StringComparison.Ordinal) || l.Contains(kSignInToken, StringComparison.Ordinal)
            || l.Contains(MavoSDK.DeviceId, StringComparison.Ordinal));

        // A new run opens the stored tokens with the install's key.
        OztConfig.ResetForEngineStart();
        TokenProtector.ResetForEngineStart();
        Assert.Equal(kSignInToken, OztConfig.FIREBASE_AUTH_TOKEN);
    }

    [Fact]
    public void AnAnswerWithoutDataIsAFailureRetriedWithLongerWaitsUntilItGivesUp()
    {
        // Status 200 alone is not success: without a data object the login counts as failed and is
        // tried again.
        using var backend = Backend(_ => (200, "{\"code\":0}"));
        var auth = new List<bool>();
        MavoSDK.Callbacks.SDK.OnUserAuthResult += auth.Add;
        StartWithBackend();
        RunUntil(() => auth.Count > 0, 60);

        Assert.Equal([false], auth);
        Assert.Equal(FirebaseUtil.kBackendAttempts, backend.Paths.Count(p => p == kLogin));
        Assert.Equal("", OztConfig.OZT_UID);
        Assert.Contains(LogLines, l => l.Contains("request gave up after its retries", StringComparison.Ordinal));
        // The wait doubles with each failure and stops at 300: the sixth is 5 × 32 = 160, and the
        // seventh would be 320.
        Assert.Equal([5f, 10f, 20f, 40f, 80f, 160f, 300f, 300f], Enumerable.Range(1, 8).Select(n => RequestBase.WaitAfter(5f, n)));
    }

    /// <summary>
    /// Half the cap leaves room for the rest of the answer, while padding of one byte more than the
    /// cap is too large by itself.
    /// </summary>
    [Theory]
    [InlineData(MavoBackend.kMaxAnswerBytes / 2, true)]
    [InlineData(MavoBackend.kMaxAnswerBytes + 1, false)]
    public void ALoginAnswerLargerThanTheCapIsAFailedRequest(int padding, bool accepted)
    {
        // TrimEnd removes both closing braces. The first one added back closes data, so the
        // padding sits beside it and the answer stays valid JSON.
        var answer = LoginAnswer("u-big").TrimEnd('}') + "},\"pad\":\"" + new string('x', padding) + "\"}";
        using var backend = Backend(path => path == kLogin ? (200, answer) : (404, ""));
        var auth = new List<bool>();
        MavoSDK.Callbacks.SDK.OnUserAuthResult += auth.Add;
        StartWithBackend();
        RunUntil(() => auth.Count > 0, 60);

        Assert.Equal([accepted], auth);
        Assert.Equal(accepted ? "u-big" : "", OztConfig.OZT_UID);
        // An accepted answer needs one request, whereas a refused one is retried like any other
        // failure.
        Assert.Equal(accepted ? 1 : FirebaseUtil.kBackendAttempts, backend.Paths.Count(p => p == kLogin));
        if (!accepted)
            Assert.Contains(LogLines, l => l.Contains("maximum buffer size", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, false, new[] { kRenewAccess })]
    [InlineData(false, true, new[] { kRenewSignIn })]
    [InlineData(true, true, new[] { kRenewAccess, kRenewSignIn })]
    [InlineData(false, false, new string[0])]
    public void EachTokenIsRenewedByItsOwnAge(bool accessStale, bool signInStale, string[] expected)
    {
        // Any other path, the login included, gets a 500 and is still recorded, so an unwanted
        // login would show up in the path list.
        using var backend = Backend(path => path switch
        {
            kRenewAccess => (200, "{\"data\":{\"token\":\"ACCESS-new\"}}"),
            kRenewSignIn => (200, "{\"data\":{\"firebaseToken\":\"FIREBASE-new\"}}"),
            _ => (500, ""),
        });
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        OztConfig.OZT_UID = "u-1";
        OztConfig.OZT_AUTH_TOKEN = "ACCESS-old";
        OztConfig.FIREBASE_AUTH_TOKEN = "FIREBASE-old";
        // An access token aged 604800 seconds (seven days) is due for renewal and a sign-in token
        // at 3600 seconds (one hour), while 100 seconds is fresh for both.
        OztConfig.OZT_AUTH_TOKEN_TIME = accessStale ? now - 604800 : now - 100;
        OztConfig.OZT_FIREBASE_TOKEN_TIME = signInStale ? now - 3600 : now - 100;
        var signIn = new List<bool>();
        MavoSDK.Callbacks.SDK.OnFirebaseUserAuthResult += (ok, _) => signIn.Add(ok);
        StartWithBackend();
        RunUntil(() => signIn.Count > 0);

        Assert.Equal([true], signIn);
        // The whole list is compared, so the access token has to be renewed before the sign-in
        // token, and fresh tokens cause no request at all.
        Assert.Equal(expected, backend.Paths);
        Assert.Equal(accessStale ? "ACCESS-new" : "ACCESS-old", OztConfig.OZT_AUTH_TOKEN);
        Assert.Equal(signInStale ? "FIREBASE-new" : "FIREBASE-old", OztConfig.FIREBASE_AUTH_TOKEN);
        if (accessStale)
            Assert.Equal("u-1", backend.Requests.First().Headers["X-UID"]);
    }

    [Fact]
    public void WithoutABackendTheLocalProviderGivesAUserIdAndNoTokens()
    {
        var signIn = new List<bool>();
        MavoSDK.Callbacks.SDK.OnFirebaseUserAuthResult += (ok, _) => signIn.Add(ok);
        Assert.Equal("", PlayerPrefs.GetString(OztConfig.kUuid));
        StartSdk();
        Host.StepSeconds(6f);

        Assert.StartsWith("local-", MavoSDK.UID, StringComparison.Ordinal);
        // The local provider supplies no sign-in token, so the Firebase result is false although a
        // user id exists.
        Assert.Equal([false], signIn);
        Assert.Equal("", OztConfig.OZT_AUTH_TOKEN);
        Assert.Equal(OztConfig.kNotSet, OztConfig.FIREBASE_ID);
        Assert.Equal(OztConfig.kNotSet, PlayerPrefs.GetString(OztConfig.kAdjustDeviceId));
        var firstOpen = PlayerPrefs.GetString(OztConfig.kFirstOpenTime);
        Assert.False(string.IsNullOrEmpty(firstOpen));
        Assert.Equal(firstOpen, OztConfig.FIRST_OPEN_TIME);
        Assert.Equal(MavoSDK.DeviceId, PlayerPrefs.GetString(OztConfig.kDeviceId));
    }

    [Fact]
    public void OlderKeysMoveAndClearTokensArePutAway()
    {
        PlayerPrefs.SetString("OZT_FIREBASE_TOKEN", "FIREBASE-legacy");
        PlayerPrefs.SetString("OZT_CREATED_TIMESTAMP", "1600000000");
        PlayerPrefs.SetString(OztConfig.kPushToken, "PUSH-clear");
        // Reading the properties is what moves the values, so these reads must come before the key
        // checks below. The push token already has its current key and is rewritten there in
        // protected form.
        Assert.Equal("FIREBASE-legacy", OztConfig.FIREBASE_AUTH_TOKEN);
        Assert.Equal("1600000000", OztConfig.USER_CREATED_TIMESTAMP);
        Assert.Equal("PUSH-clear", OztConfig.FIREBASE_PUSH_TOKEN);

        Assert.False(PlayerPrefs.HasKey("OZT_FIREBASE_TOKEN"));
        Assert.False(PlayerPrefs.HasKey("OZT_CREATED_TIMESTAMP"));
        // The creation time is no token, so it moves to its new key as plain text.
        Assert.Equal("1600000000", PlayerPrefs.GetString(OztConfig.kUserCreated));
        foreach (var key in new[] { OztConfig.kFirebaseAuthToken, OztConfig.kPushToken })
        {
            Assert.StartsWith(TokenProtector.kPrefix, PlayerPrefs.GetString(key), StringComparison.Ordinal);
            Assert.DoesNotContain("legacy", PlayerPrefs.GetString(key), StringComparison.Ordinal);
            Assert.DoesNotContain("clear", PlayerPrefs.GetString(key), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ASaveHandedOverBeforeTheQueueExistsIsKept()
    {
        // The setter runs on a worker thread before the SDK has started, so the value cannot go to
        // PlayerPrefs yet. It has to be held until the first frame after the start, when it is
        // saved.
        var worker = new Thread(() => OztConfig.GOOGLE_ADID = "gaid-early");
        worker.Start();
        worker.Join();
        Assert.False(PlayerPrefs.HasKey(OztConfig.kGoogleAdId));
        StartSdk(frames: 1);
        Assert.Equal("gaid-early", PlayerPrefs.GetString(OztConfig.kGoogleAdId));
    }

    [Fact]
    public void SignInWhileOfflineWaitsLongerEachTimeThenReportsFailure()
    {
        MavoSDK.NetworkProbe = () => NetworkStatusMonitor.kNone;
        var firebase = new FirebaseUtil();
        OztConfig.FIREBASE_AUTH_TOKEN = "FIREBASE-t";
        var results = new List<bool>();
        firebase.LoginFirebaseWithToken(results.Add, "", true);
        // The six waits add up to 210 seconds, with one second to spare. The first attempt has no
        // wait before it, so six waits make seven attempts, and failure is reported once, after
        // the last.
        Host.StepSeconds(10f + 20f + 30f + 40f + 50f + 60f + 1f);

        Assert.Equal([10f, 20f, 30f, 40f, 50f, 60f], firebase.SignInWaits);
        Assert.Equal([false], results);
        Assert.Contains(LogLines, l => l.Contains("[Auth] sign-in gave up after 7 attempts", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSecondRemoteFetchBacksOffAndStops()
    {
        // The wait starts at 10 and doubles up to a cap of 300, so the sixth is 300 instead of
        // 320.
        Assert.Equal([10f, 20f, 40f, 80f, 160f, 300f, 300f], Enumerable.Range(1, 7).Select(FirebaseUtil.RemoteRetryWait));
        Remote.FetchAnswer = RemoteTaskStatus.Faulted;
        var firebase = new FirebaseUtil { DelaySeconds = 0 };
        MavoSDK.FirebaseClient = firebase;
        MavoSDK.Init(MavoSDKInitConfig.Builder().Build(), null);
        // The first five waits take 310 seconds, and four capped ones bring the total to 1510,
        // with 5 seconds to spare. The allowed attempts have to be used up within that time.
        Host.StepSeconds(10f + 20f + 40f + 80f + 160f + 300f * 4 + 5f);
        Assert.Equal(FirebaseUtil.kRemoteFetchAttempts, firebase.RemoteFetchFailures);
        int fetches = Remote.Fetches;
        // 400 seconds is longer than the largest wait, so a retry still scheduled would change the
        // fetch count.
        Host.StepSeconds(400f);
        Assert.Equal(fetches, Remote.Fetches);
        Assert.False(firebase.IsFetchSuccess);
    }
}
