/*
 * Follows remote values from a client into the SDK: a fetch is activated, compared with the values
 * held before, passed to the listeners of changed keys and, for JSON with an enable member, kept
 * as typed configurations saved in PlayerPrefs. Tests on the fake client fill its Remote
 * dictionary, start the SDK and then change the dictionary or raise an update. The fake answers
 * through delays, so frames must be stepped before results can be read. The last two tests use the
 * local client and a real file, including one that is too large.
 */
using Mavo;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Sdk;

namespace Zov.Game.Tests.Sdk;

public class RemoteConfigTests : SdkTest
{
    /// <summary>
    /// The enable member is what makes this text a typed configuration.
    /// </summary>
    private const string kTyped = "{\"enable\":true,\"customer_freq\":2.5,\"enable_rating\":true}";

    private void Fetch()
    {
        // FetchAll returns before the values are in: the fake answers the fetch and the activation
        // through one delay each, and three frames cover both.
        RemoteConfigManager.FetchAll(true);
        Host.Step(3);
    }

    [Fact]
    public void OnlyTextsWithAnEnableMemberBecomeTypedConfigurations()
    {
        // Valid JSON without an enable member is not registered as a typed configuration, so the
        // typed getter gives null and logs the key. The padded text on the next line has the
        // member and is accepted despite its spaces.
        Remote.Remote["cooking_conf"] = "{\"customer_freq\":3}";
        Remote.Remote["typed"] = "  " + kTyped + " ";
        StartSdk();

        Assert.Null(MavoSDK.GetRemoteConfig<MavoSDKManager.CookingRemoteConfig>("cooking_conf"));
        Assert.Contains(LogLines, l => l.Contains("--- Remote Key cooking_conf has never been registered.", StringComparison.Ordinal));
        var typed = MavoSDK.GetRemoteConfig<MavoSDKManager.CookingRemoteConfig>("typed")!;
        Assert.Equal((2.5f, true), (typed.customer_freq, typed.enable_rating));
        Assert.Contains("\"typed\"", PlayerPrefs.GetString(RemoteConfigModel.kSaveKey), StringComparison.Ordinal);

        // A registered default stands in until a fetch brings a typed text.
        MavoSDK.RegisterRemoteConfig("other", "{\"enable\":false,\"customer_freq\":0.5}");
        // The flag is off and the configuration is still returned, so a caller has to check enable
        // itself.
        Assert.False(MavoSDK.GetRemoteConfig<MavoSDKManager.CookingRemoteConfig>("other")!.enable);
    }

    [Fact]
    public void ASecondFetchCallsOnlyTheListenersOfChangedKeys()
    {
        Remote.Remote["a"] = "1";
        Remote.Remote["b"] = "1";
        Remote.Remote["gone"] = "x";
        StartSdk();
        var calls = new List<string>();
        // Registered after the start, so these listeners do not hear of the first fetch.
        MavoSDK.RegisterOnValueChanged("a", (k, v) => calls.Add(k + "=" + v));
        MavoSDK.RegisterOnValueChanged("b", (k, v) => calls.Add(k + "=" + v));

        Remote.Remote["a"] = "2";
        Remote.Remote["c"] = "new";
        // Between the fetches "a" changes, "b" stays, "c" is new and "gone" disappears. Only the
        // listener of "a" runs, and the removed key reads as null instead of keeping its old text.
        Remote.Remote.Remove("gone");
        Fetch();

        Assert.Equal(["a=2"], calls);
        Assert.Equal("new", MavoSDK.GetRemoteStaticValue("c"));
        Assert.Null(MavoSDK.GetRemoteStaticValue("gone"));
        Assert.Equal("1", MavoSDK.GetRemoteStaticValue("b"));
    }

    [Fact]
    public void ARealTimeUpdateReachesListenersButNotTheStoredValues()
    {
        Remote.Remote["cooking_conf"] = kTyped;
        StartSdk();
        var seen = new List<string>();
        MavoSDK.RegisterOnValueChanged("cooking_conf", (_, v) => seen.Add(v));

        Remote.Remote["cooking_conf"] = "{\"enable\":true,\"customer_freq\":4}";
        Remote.RaiseUpdate("cooking_conf");
        Host.Step(3);

        Assert.Equal(["{\"enable\":true,\"customer_freq\":4}"], seen);
        // After a real-time update the listener has the new text with 4, but both getters still
        // give the text from the start with 2.5. Code that reacts to an update must use the value
        // passed to it.
        Assert.Equal(2.5f, MavoSDK.GetRemoteConfig<MavoSDKManager.CookingRemoteConfig>("cooking_conf")!.customer_freq);
        Assert.Equal(kTyped, MavoSDK.GetRemoteStaticValue("cooking_conf"));

        Remote.RaiseError("stream closed");
        Assert.Contains(LogLines, l => l.Contains("[Remote] --- RemoteConfigError: stream closed", StringComparison.Ordinal));
    }

    [Fact]
    public void AListenerRegisteredBeforeStartUpIsKept()
    {
        var seen = new List<string>();
        // Registration must work before Init. The first fetch counts as a change for a key that
        // had no value yet, so the listener runs during start-up.
        MavoSDK.RegisterOnValueChanged("early", (k, v) => seen.Add(v));
        Remote.Remote["early"] = "yes";
        StartSdk();
        Assert.Equal(["yes"], seen);
    }

    /// <summary>
    /// The leading "mavo_" is dropped and the rest is cut to 23 characters. The long member gives
    /// "ab_abcdefghijklmnopqrst", one character less than the text listed here, which is why the
    /// test cuts that text by PARAM_NAME_LENGTH first. The short member has nothing to cut and
    /// gives "ab_xy".
    /// </summary>
    [Theory]
    [InlineData("mavo_ab_abcdefghijklmnopqrstuvwxyz0123456", "ab_abcdefghijklmnopqrstu")]
    [InlineData("mavo_ab_xy", "ab_xy")]
    public void AbParametersBecomeOwnServicePropertiesWithCutNames(string member, string expected)
    {
        // Only the prefixed member becomes a parameter; "other" is passed over.
        Remote.Remote["exp"] = "{\"" + member + "\":\"group_b\",\"other\":1}";
        // Contains the marker but cannot be parsed. It must cost one log line and not stop the
        // parameter in "exp" from being read.
        Remote.Remote["plain"] = "mavo_ab_ but not JSON";
        StartSdk();
        Host.Step(10);

        var param = Assert.Single(ABTestManager.Params);
        Assert.Equal(expected[..Math.Min(expected.Length, ABParamData.PARAM_NAME_LENGTH)], param.id);
        Assert.Equal(member.Length > 28 ? member.Substring(5, 23) : member[5..], param.id);
        Assert.Equal("group_b", param.group);
        Assert.Contains(SinkLines(), l => l.GetProperty("backend").GetString() == "mavo" && l.GetProperty("kind").GetString() == "user_property"
            && l.GetProperty("name").GetString() == param.id && l.GetProperty("value").GetString() == "group_b");
        // The group goes to the service's own back-end as a user property and must not be sent to
        // Firebase.
        Assert.DoesNotContain(SinkLines(), l => l.GetProperty("backend").GetString() == "firebase" && l.GetProperty("name").GetString() == param.id);
        Assert.Contains(LogLines, l => l.Contains("[AB] --- Parse AB Param Error -> Value: mavo_ab_ but not JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void AThrottledModelSaveIsWrittenWhenTheWindowEndsAndAtQuit()
    {
        float now = 100f;
        // The model reads the time from this hook, while the deferred write needs stepped frames,
        // so the test moves both.
        RemoteConfigModel.Clock = () => now;
        var model = RemoteConfigManager.Model;
        model.SetConfigValue("k", "{\"enable\":true,\"v\":1}");
        // The configuration is JSON text stored inside JSON, so its quotes appear escaped in the
        // saved string.
        Assert.Contains("\\\"v\\\":1", PlayerPrefs.GetString(RemoteConfigModel.kSaveKey), StringComparison.Ordinal);
        now = 101f;
        model.SetConfigValue("k", "{\"enable\":true,\"v\":2}");
        // One second after the first save the new value is held in memory only: the stored text
        // still has 1 and the write is marked as pending.
        Assert.Contains("\\\"v\\\":1", PlayerPrefs.GetString(RemoteConfigModel.kSaveKey), StringComparison.Ordinal);
        Assert.True(model.HasPendingWrite);

        now = 103f;
        Host.StepSeconds(1.2f);
        Assert.Contains("\\\"v\\\":2", PlayerPrefs.GetString(RemoteConfigModel.kSaveKey), StringComparison.Ordinal);

        now = 103.5f;
        model.SetConfigValue("k", "{\"enable\":true,\"v\":3}");
        // Only half a second has passed on the clock since 103, so value 3 would have to wait;
        // FlushPending writes it without waiting.
        model.FlushPending();
        Assert.Contains("\\\"v\\\":3", PlayerPrefs.GetString(RemoteConfigModel.kSaveKey), StringComparison.Ordinal);

        // The stored model is read back by a new run.
        RemoteConfigManager.ResetForEngineStart();
        Assert.Equal("{\"enable\":true,\"v\":3}", RemoteConfigManager.Model.configs["k"]);
    }

    [Fact]
    public void TypedGettersConvertAndFallBackToTheRegisteredDefault()
    {
        var config = MavoSDKInitConfig.Builder().Build();
        config.DefaultRemoteData["n"] = 7;
        config.DefaultRemoteData["flag"] = true;
        Remote.Remote["n"] = "not a number";
        Remote.Remote["big"] = "5000000000";
        Remote.Remote["ratio"] = "0.25";
        Remote.Remote["flag"] = "maybe";
        Remote.Remote["on"] = "1";
        StartSdk(config);

        // The text cannot be read as a number, so the registered default 7 is used, ahead of the 3
        // given by the caller.
        Assert.Equal(7, MavoSDK.GetRemoteInt("n", 3));
        Assert.Equal(5000000000L, MavoSDK.GetRemoteLong("big"));
        // 5000000000 is above the largest int, 2147483647. It reads as a long, but the int getter
        // falls back to the caller's -1, since no default is registered for the key.
        Assert.Equal(-1, MavoSDK.GetRemoteInt("big", -1));
        Assert.Equal(0.25, MavoSDK.GetRemoteDouble("ratio"));
        Assert.Equal(0.25f, MavoSDK.GetRemoteFloat("ratio"));
        // "maybe" is no truth value, so the registered true is returned; "1" does count as true.
        Assert.True(MavoSDK.GetRemoteBool("flag"));
        Assert.True(MavoSDK.GetRemoteBool("on"));
        Assert.Equal(9, MavoSDK.GetRemoteInt("absent", 9));
        Assert.Equal("fallback", MavoSDK.GetRemoteString("absent", "fallback"));
    }

    [Fact]
    public void AFailedFetchReportsFalseAndChangesNothing()
    {
        Remote.FetchAnswer = RemoteTaskStatus.Faulted;
        var results = new List<bool>();
        // Attached before the start because the first fetch happens within it. A failed fetch is
        // reported once as false, and its values are not activated.
        MavoSDK.Callbacks.Remote.OnRemoteFetchComplete += results.Add;
        Remote.Remote["a"] = "1";
        StartSdk();
        Assert.Equal([false], results);
        Assert.Null(MavoSDK.GetRemoteStaticValue("a"));
        Assert.Contains(LogLines, l => l.Contains("--- Fetch AllConfigs fails: Faulted", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLocalClientReadsTheValuesFileAndSeesEdits()
    {
        var client = new LocalRemoteConfigClient { Folder = DataFolder };
        RemoteConfigManager.Client = client;
        StartSdk();
        // The test wrote no values file, yet one exists after the start, ready for editing.
        Assert.True(File.Exists(client.FilePath));
        var cooking = MavoSDK.GetRemoteConfig<MavoSDKManager.CookingRemoteConfig>("cooking_conf")!;
        Assert.Equal(1f, cooking.customer_freq);
        Assert.True(MavoSDK.GetRemoteBool("enable_lottery"));

        var seen = new List<string>();
        MavoSDK.RegisterOnValueChanged("cooking_conf", (_, v) => seen.Add(v));
        File.WriteAllText(client.FilePath, "{\"cooking_conf\":{\"enable\":true,\"customer_freq\":3},\"enable_lottery\":\"true\"}");
        // Moves the file time five seconds ahead, so that the edit counts as newer even if both
        // writes fall within the clock's resolution.
        File.SetLastWriteTimeUtc(client.FilePath, DateTime.UtcNow.AddSeconds(5));
        client.CheckForEdit();
        Host.Step(4);
        Assert.Single(seen);
        Assert.Contains("\"customer_freq\":3", seen[0], StringComparison.Ordinal);

        // From here on the local client fails its fetches. The listener is added afterwards and
        // therefore records only the fetch that follows.
        MavoStandInSettings.Current = new MavoStandInSettings { RemoteFetchFails = true };
        var results = new List<bool>();
        RemoteConfigManager.OnFetchCompleted += results.Add;
        RemoteConfigManager.FetchAll(true);
        Host.Step(3);
        Assert.Equal([false], results);
    }

    [Fact]
    public void AValuesFileLargerThanTheCapIsAFailedFetchAndNoUpdate()
    {
        var client = new LocalRemoteConfigClient { Folder = DataFolder };
        RemoteConfigManager.Client = client;
        // The padding alone can be as long as the cap, so with the JSON around it the file is
        // certain to exceed it. The invariant culture keeps a point as the decimal sign on every
        // machine.
        string Values(float freq, int padding) =>
            "{\"cooking_conf\":{\"enable\":true,\"customer_freq\":" + freq.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "},\"pad\":\"" + new string('x', padding) + "\"}";
        File.WriteAllText(client.FilePath, Values(2f, LocalRemoteConfigClient.kMaxFileBytes));
        var results = new List<bool>();
        MavoSDK.Callbacks.Remote.OnRemoteFetchComplete += results.Add;
        StartSdk();
        Assert.Equal([false], results);
        Assert.Contains(LogLines, l => l.Contains("remote values file cannot be read", StringComparison.Ordinal));

        // A file under the cap is read; a later edit past it changes nothing.
        File.WriteAllText(client.FilePath, Values(2f, 100));
        RemoteConfigManager.FetchAll(true);
        Host.Step(3);
        Assert.Contains("\"customer_freq\":2", MavoSDK.GetRemoteStaticValue("cooking_conf"), StringComparison.Ordinal);
        var seen = new List<string>();
        MavoSDK.RegisterOnValueChanged("cooking_conf", (_, v) => seen.Add(v));
        File.WriteAllText(client.FilePath, Values(3f, LocalRemoteConfigClient.kMaxFileBytes));
        File.SetLastWriteTimeUtc(client.FilePath, DateTime.UtcNow.AddSeconds(5));
        client.CheckForEdit();
        Host.Step(4);
        // An edit past the cap is reported as an error and not as an update, so listeners stay
        // silent.
        Assert.Empty(seen);
        Assert.Contains(LogLines, l => l.Contains("RemoteConfigError", StringComparison.Ordinal) && l.Contains("more than", StringComparison.Ordinal));
    }
}
