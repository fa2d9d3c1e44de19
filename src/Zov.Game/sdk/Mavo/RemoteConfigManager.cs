/*
 * Keeps remote settings in two forms: plain texts read live from the client, and typed JSON texts
 * that are also stored in PlayerPrefs. Init must come first for fetching and for adding defaults;
 * it hands the defaults to the client, then starts a fetch. A fetch runs Fetch, then Activate,
 * then copies typed-looking texts into RemoteConfigModel, calls the key listeners whose text
 * changed, and last raises OnFetchCompleted. Getters ask the client first, then the registered
 * defaults, then the caller's default. Typed configurations go through the model alone, so they
 * can be registered and read before Init.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zov.Engine;
using Zov.Game.Core;

namespace Mavo;

/// <summary>A typed remote configuration, read from a key's JSON text that has an "enable": member.</summary>
public interface IRemoteConfig<T>
{
    bool enable { get; set; }

    Action<T>? OnValueChanged { get; set; }

    string ToJson();
}

/// <summary>
/// A configuration class passes itself as T, which is what makes the cast in ToJson hold; the JSON
/// then covers the members of T and not just those of this base. IncludeFields lets public fields
/// be written as well as properties.
/// </summary>
public abstract class RemoteConfigBase<T> : IRemoteConfig<T> where T : RemoteConfigBase<T>, IJsonRecord
{
    private static readonly JsonOptionsByContext sOptions = new(new JsonSerializerOptions { IncludeFields = true });

    public virtual bool enable { get; set; } = true;

    /// <summary>
    /// A delegate cannot be written as JSON, so ToJson would fail on a set listener without this
    /// attribute.
    /// </summary>
    [JsonIgnore]
    public virtual Action<T>? OnValueChanged { get; set; }

    public virtual string ToJson() => JsonSerializer.Serialize((T)this, sOptions.InfoOf<T>());
}

/// <summary>The stored typed configurations ("comr.mavo.remote.model.save").</summary>
public sealed class RemoteConfigModel : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => MavoJsonContext.Default;

    public const string kSaveKey = "comr.mavo.remote.model.save";
    public const float SaveInterval = 2f;

    public Dictionary<string, string> configs = new(20);
    public long last_modified;

    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first Save always falls outside
    /// the window and writes at once.
    /// </summary>
    private float _lastSavedTime = float.NegativeInfinity;
    /// <summary>
    /// Defaults registered in this run. ToJson leaves them out, so they must be registered again
    /// after each Load.
    /// </summary>
    private readonly Dictionary<string, string> _defConfigs = new(20);
    private bool _pendingWrite;
    /// <summary>
    /// Non-null while a delayed write is waiting, which keeps Save from starting a second coroutine
    /// for the same window.
    /// </summary>
    private Coroutine? _pendingRoutine;

    /// <summary>Seconds since the application started (tests replace it).</summary>
    internal static Func<float> Clock = () => Time.realtimeSinceStartup;

    public bool HasPendingWrite => _pendingWrite;

    public static RemoteConfigModel Load()
    {
        var text = PlayerPrefs.GetString(kSaveKey, string.Empty);
        var model = string.IsNullOrEmpty(text) ? null : JsonParser.ToObject<RemoteConfigModel>(text);
        if (model == null)
            return new RemoteConfigModel();
        // Stored JSON may carry a null for configs, and the rest of the class uses the dictionary
        // without a null check.
        model.configs ??= new Dictionary<string, string>(20);
        return model;
    }

    /// <summary>
    /// Written by hand with the field names that Load reads back; a new stored field has to be
    /// added here too, or it is lost at the next save.
    /// </summary>
    public string ToJson() => MavoSDKUtils.Json(writer =>
    {
        writer.WriteStartObject();
        writer.WriteStartObject("configs");
        foreach (var (key, value) in configs)
            writer.WriteString(key, value);
        writer.WriteEndObject();
        writer.WriteNumber("last_modified", last_modified);
        writer.WriteEndObject();
    });

    /// <summary>
    /// Writes the model to the store at most every 2 seconds unless forced; a change inside the
    /// window is written when the window ends (or at quit), never dropped.
    /// </summary>
    public void Save(bool forced)
    {
        var now = Clock();
        // With the last write at 10.0 and a call at 10.5, the elapsed 0.5 is inside the 2 second
        // window, so the wait is 2 - 0.5 + 0.05 = 1.55 seconds and the write falls at about 12.05.
        // Further calls before then only set the flag, and one write carries all their changes
        // because ToJson runs at that time.
        if (!forced && now - _lastSavedTime <= SaveInterval)
        {
            _pendingWrite = true;
            if (_pendingRoutine == null)
            {
                var wait = SaveInterval - (now - _lastSavedTime) + 0.05f;
                _pendingRoutine = MavoSDK.Instance.StartCoroutine(WriteLater(wait));
            }
            return;
        }
        Write(now);
    }

    private System.Collections.IEnumerator WriteLater(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // Cleared before the write so that the next change inside a window can start its own
        // coroutine.
        _pendingRoutine = null;
        // A forced save or FlushPending may have written the change during the wait; the flag is
        // then false and nothing is written twice.
        if (_pendingWrite)
            Write(Clock());
    }

    /// <summary>Writes a change still waiting for its window (at quit).</summary>
    public void FlushPending()
    {
        if (_pendingWrite)
            Write(Clock());
    }

    private void Write(float now)
    {
        _pendingWrite = false;
        _lastSavedTime = now;
        last_modified = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        PlayerPrefs.SetString(kSaveKey, ToJson());
    }

    /// <summary>
    /// A text already in configs wins over the new default, whether it was fetched or stored by an
    /// earlier run. Otherwise the default itself becomes the stored text and is saved.
    /// </summary>
    public void RegisterDefault(string key, string defaultJson)
    {
        _defConfigs[key] = defaultJson;
        if (!configs.ContainsKey(key))
            SetConfigValue(key, defaultJson);
    }

    public string? DefaultOf(string key) => _defConfigs.TryGetValue(key, out var text) ? text : null;

    public void SetConfigValue(string key, string text)
    {
        configs[key] = text;
        Save(false);
    }

    /// <summary>
    /// Merges rather than replaces: keys missing from updates keep their stored text. The forced
    /// save puts fetched values in PlayerPrefs without waiting for the window.
    /// </summary>
    public void UpdateConfigs(IReadOnlyDictionary<string, string> updates)
    {
        foreach (var (key, value) in updates)
        {
            if (!configs.TryGetValue(key, out var old) || old != value)
                configs[key] = value;
        }
        Save(true);
    }
}

/// <summary>
/// Remote settings: registered defaults, fetched values, the stored typed configurations, per-key
/// change listeners and typed getters. Answers of the client are handled on the main thread.
/// </summary>
public static class RemoteConfigManager
{
    public const string Tag = "[Remote]";
    public const double DefaultUpdateHours = 2.0;
    public const double DefaultFetchTimeout = 15.0;
    public const string kNotReady = "Mgr not ready, call Init first.";

    private static bool _initOnce;
    private static bool _isDebug;
    private static double _fetchIntervalHours = DefaultUpdateHours;
    /// <summary>
    /// The union of the defaults given so far. It is passed whole to the client and also serves Get
    /// when the client has no readable text.
    /// </summary>
    private static Dictionary<string, object>? _defaultValues;
    private static IRemoteConfigClient? _firebaseRemote;
    private static RemoteConfigModel? _model;
    /// <summary>
    /// Listeners per key. A value can be null after its last listener was removed, so callers check
    /// for null even when the key is found.
    /// </summary>
    private static Dictionary<string, Action<string, string>?>? _changeEvents;
    /// <summary>
    /// Snapshot of the client's texts from the last fetch that returned any, used to tell which
    /// keys changed.
    /// </summary>
    private static Dictionary<string, string>? _staticValues;

    public static event Action<bool>? OnFetchCompleted;

    /// <summary>The remote configuration client; the local stand-in unless a test sets another (null: none).</summary>
    public static IRemoteConfigClient? Client { get; set; } = new LocalRemoteConfigClient();

    public static bool IsInitialized => _initOnce;

    /// <summary>
    /// Loaded from PlayerPrefs on first use, and again on the first use after a reset.
    /// </summary>
    public static RemoteConfigModel Model => _model ??= RemoteConfigModel.Load();

    internal static void ResetForEngineStart()
    {
        // Must run while the old client is still referenced; afterwards its updates could no
        // longer be detached from this static class.
        if (_firebaseRemote != null)
            _firebaseRemote.OnConfigUpdated -= OnConfigUpdated;
        _initOnce = false;
        _isDebug = false;
        _fetchIntervalHours = DefaultUpdateHours;
        _defaultValues = null;
        _firebaseRemote = null;
        _model = null;
        _changeEvents = null;
        _staticValues = null;
        OnFetchCompleted = null;
        Client = new LocalRemoteConfigClient();
        RemoteConfigModel.Clock = () => Time.realtimeSinceStartup;
    }

    public static void Init(Dictionary<string, object>? defaults, double updateHours, bool isDebug)
    {
        if (_initOnce)
            return;
        _isDebug = isDebug;
        _fetchIntervalHours = updateHours;
        _firebaseRemote = Client;
        // Leaves _initOnce false, so Init can be called again once a client is set.
        if (_firebaseRemote == null)
        {
            MavoSDK.LogE(Tag + " Can't find FirebaseRemoteConfig.DefaultInstance, init failed.");
            return;
        }
        // Removing before adding keeps a single subscription when the same client was already
        // attached; a double one would call each listener twice per update.
        _firebaseRemote.OnConfigUpdated -= OnConfigUpdated;
        _firebaseRemote.OnConfigUpdated += OnConfigUpdated;
        AppendDefaultValues(defaults);
        // FetchAll refuses to run until this is set, and the defaults are already with the client
        // by the time the fetch starts.
        _initOnce = true;
        // Listeners registered before this point are kept.
        _changeEvents ??= new Dictionary<string, Action<string, string>?>(30);
        FetchAll(true);
    }

    public static void AddDefaultValues(Dictionary<string, object>? defaults)
    {
        if (!_initOnce)
        {
            MavoSDK.LogE(Tag + " " + kNotReady);
            return;
        }
        AppendDefaultValues(defaults);
    }

    /// <summary>
    /// Later values replace earlier ones under the same key. The client receives the merged
    /// dictionary, so defaults from previous calls are passed again along with the new ones.
    /// </summary>
    private static void AppendDefaultValues(Dictionary<string, object>? defaults)
    {
        if (defaults == null)
            return;
        _defaultValues ??= new Dictionary<string, object>(20);
        foreach (var (key, value) in defaults)
            _defaultValues[key] = value;
        _firebaseRemote?.SetDefaults(_defaultValues);
    }

    public static void FetchAll(bool immediately)
    {
        if (!_initOnce || _firebaseRemote == null)
        {
            MavoSDK.LogE(Tag + " " + kNotReady);
            return;
        }
        // Zero asks for fresh values regardless of age. Otherwise the interval given to Init
        // applies: 2.0 gives an expiry of two hours.
        var expiry = immediately || _isDebug ? TimeSpan.Zero : TimeSpan.FromHours(_fetchIntervalHours);
        // Held in a local so that the activation goes to the client that did the fetch, even if
        // the field is cleared in between.
        var client = _firebaseRemote;
        client.Fetch(expiry, fetched =>
        {
            if (fetched != RemoteTaskStatus.Completed)
            {
                MavoSDK.LogE(Tag + " --- Fetch AllConfigs fails: " + (fetched == RemoteTaskStatus.Canceled ? "Canceled" : "Faulted"));
                RaiseFetchCompleted(false);
                return;
            }
            client.Activate(activated =>
            {
                if (activated != RemoteTaskStatus.Completed)
                {
                    MavoSDK.LogE(Tag + " --- Active AllConfigs fails: " + (activated == RemoteTaskStatus.Canceled ? "Canceled" : "Faulted"));
                    RaiseFetchCompleted(false);
                    return;
                }
                MavoSDK.LogI("[REMOTE] --- ActiveAsync success!");
                MavoSDK.Try(OnFetchDataCompleted);
                // Raised after the values are stored and dispatched, so handlers of
                // OnFetchCompleted already see the new model and static values.
                RaiseFetchCompleted(true);
            });
        });
    }

    private static void RaiseFetchCompleted(bool success)
    {
        var handlers = OnFetchCompleted;
        if (handlers == null)
            return;
        // Walks the invocation list so that each handler gets its own MavoSDK.Try call instead of
        // one call covering the whole chain.
        foreach (var handler in handlers.GetInvocationList())
            MavoSDK.Try(() => ((Action<bool>)handler)(success));
    }

    /// <summary>True for a text that looks like a typed configuration: a JSON object with an "enable": member.</summary>
    public static bool LooksTyped(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        var trimmed = text.Trim();
        return trimmed.StartsWith('{') && trimmed.EndsWith('}') && trimmed.Contains("\"enable\":", StringComparison.Ordinal);
    }

    private static void OnFetchDataCompleted()
    {
        var all = _firebaseRemote?.GetAll();
        // An empty answer keeps the previous snapshot and the stored configurations as they are.
        if (all == null || all.Count == 0)
            return;
        var updates = new Dictionary<string, string>(all);
        var configs = updates.Where(u => LooksTyped(u.Value)).ToDictionary(u => u.Key, u => u.Value);
        if (configs.Count > 0)
            Model.UpdateConfigs(configs);
        DispatchUpdateValues(updates);
    }

    private static void DispatchUpdateValues(Dictionary<string, string> updates)
    {
        var events = _changeEvents ??= new Dictionary<string, Action<string, string>?>(30);
        // A key counts as changed when it is new to the snapshot, or when its text differs and it
        // has a listener entry. After a=1, b=2, an answer of a=1, b=3 calls just the listeners of
        // b; the first fetch reports every key. ToList finishes the filtering first, so listeners
        // may register others while the loop runs.
        var changed = updates.Where(u => _staticValues == null || !_staticValues.TryGetValue(u.Key, out var old)
            || (old != u.Value && events.ContainsKey(u.Key))).ToList();
        foreach (var (key, value) in changed)
        {
            if (events.TryGetValue(key, out var listener) && listener != null)
                Call(listener, key, value);
        }
        // Replaced after the calls, so inside a listener GetStaticValue still returns the previous
        // text.
        _staticValues = updates;
    }

    private static void Call(Action<string, string> listener, string key, string value)
    {
        foreach (var handler in listener.GetInvocationList())
            MavoSDK.Try(() => ((Action<string, string>)handler)(key, value));
    }

    /// <summary>
    /// Handles updates pushed by the client. They must be activated before GetValue is read, and
    /// listeners of the named keys are called without comparing texts. The model and the snapshot
    /// are left alone; those change on a fetch.
    /// </summary>
    private static void OnConfigUpdated(IReadOnlyCollection<string>? keys, string? error)
    {
        if (error != null)
        {
            MavoSDK.LogE(string.Format(CultureInfo.InvariantCulture, "{0} --- RemoteConfigError: {1}", Tag, error));
            return;
        }
        var client = _firebaseRemote;
        if (client == null || keys == null)
            return;
        client.Activate(_ => MavoSDK.RunOnMainThread(() =>
        {
            var events = _changeEvents;
            if (events == null)
                return;
            foreach (var key in keys)
            {
                if (events.TryGetValue(key, out var listener) && listener != null)
                    Call(listener, key, client.GetValue(key) ?? string.Empty);
            }
        }));
    }

    // ---- listeners ----

    public static void RegisterOnValueChanged(string key, Action<string, string> action)
    {
        var events = _changeEvents ??= new Dictionary<string, Action<string, string>?>(30);
        events.TryGetValue(key, out var existing);
        events[key] = existing + action;
    }

    public static void UnRegisterOnValueChanged(string key, Action<string, string> action)
    {
        if (_changeEvents != null && _changeEvents.TryGetValue(key, out var existing))
            _changeEvents[key] = existing - action;
    }

    // ---- values ----

    /// <summary>The text of a default value.</summary>
    public static string ToText(object? value) => value switch
    {
        null => string.Empty,
        bool b => b ? "true" : "false",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    public static IReadOnlyDictionary<string, string>? GetAllValues()
    {
        try
        {
            return _firebaseRemote?.GetAll();
        }
        catch (Exception e)
        {
            MavoSDK.LogE(Tag + " --- GetAllValues failed: " + e.Message);
            return null;
        }
    }

    /// <summary>The key's text at the last completed fetch; null before one or for an unknown key.</summary>
    public static string? GetStaticValue(string key) => _staticValues != null && _staticValues.TryGetValue(key, out var text) ? text : null;

    /// <summary>
    /// Only a default registered as a string is used here; one registered as the number 5 gives the
    /// caller's defaultValue.
    /// </summary>
    public static string GetString(string key, string defaultValue = "") =>
        Get(key, defaultValue, text => text, v => v as string);

    public static long GetLong(string key, long defaultValue = 0) =>
        Get(key, defaultValue, text => long.Parse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture),
            v => v is long or int or short ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : null);

    /// <summary>
    /// Parses as long, then narrows with a check: 3000000000 overflows int, Get catches the
    /// exception and falls back to the defaults. A default registered as a long is not accepted,
    /// unlike an int default in GetLong.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Get(key, defaultValue, text => checked((int)long.Parse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture)),
            v => v is int or short ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : null);

    /// <summary>
    /// The invariant culture expects a point: "1.5" reads as 1.5 on any machine, while "1,5" fails
    /// to parse and falls back.
    /// </summary>
    public static double GetDouble(string key, double defaultValue = 0) =>
        Get(key, defaultValue, text => double.Parse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture),
            v => v is double or float or int or long ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : null);

    public static float GetFloat(string key, float defaultValue = 0) => (float)GetDouble(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue = false) =>
        Get(key, defaultValue, ParseBool, v => v as bool?);

    private static bool ParseBool(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" or "y" or "t" => true,
        "false" or "0" or "no" or "off" or "n" or "f" or "" => false,
        _ => throw new FormatException("not a boolean: " + text),
    };

    /// <summary>
    /// A null text or a failed conversion moves on to the registered default, and fromDefault
    /// returns null when that has an unsuitable type, which leads to defaultValue. The converters
    /// must therefore signal bad text with one of the caught exception types; any other reaches the
    /// caller.
    /// </summary>
    private static T Get<T>(string key, T defaultValue, Func<string, T> convert, Func<object?, object?> fromDefault)
    {
        try
        {
            var text = _firebaseRemote?.GetValue(key);
            if (text != null)
                return convert(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            MavoSDK.LogW(Tag + " --- value of " + key + " cannot be read: " + e.Message);
        }
        if (_defaultValues != null && _defaultValues.TryGetValue(key, out var registered) && fromDefault(registered) is T typed)
            return typed;
        return defaultValue;
    }

    // ---- typed configurations ----

    public static void RegisterConfig(string key, string defaultJson) => Model.RegisterDefault(key, defaultJson);

    /// <summary>The stored typed configuration of a key (last completed fetch, else its registered default); null when none reads.</summary>
    public static T? GetConfig<T>(string key) where T : class, IJsonRecord
    {
        // RegisterDefault normally copies the default into configs, so DefaultOf matters only when
        // the key is absent there.
        var text = Model.configs.TryGetValue(key, out var stored) ? stored : Model.DefaultOf(key) ?? string.Empty;
        if (string.IsNullOrEmpty(text))
        {
            MavoSDK.LogE(Tag + " --- Remote Key " + key + " has never been registered.");
            return null;
        }
        return JsonParser.ToObject<T>(text);
    }
}
