using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zov.Engine;

namespace Mavo;

public enum RemoteTaskStatus
{
    Completed,
    Faulted,
    Canceled,
}

/// <summary>The remote configuration client as the manager uses it; answers come on the main thread.</summary>
public interface IRemoteConfigClient
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    void Fetch(TimeSpan cacheExpiration, Action<RemoteTaskStatus> onDone);

    void Activate(Action<RemoteTaskStatus> onDone);

    /// <summary>Whether the last fetch succeeded.</summary>
    bool LastFetchSucceeded { get; }

    /// <summary>The active text of every key (defaults included).</summary>
    IReadOnlyDictionary<string, string> GetAll();

    /// <summary>The active text of a key; null when neither fetched nor a default.</summary>
    string? GetValue(string key);

    /// <summary>Real-time updates: the keys that changed, or an error text.</summary>
    event Action<IReadOnlyCollection<string>?, string?>? OnConfigUpdated;
}

/// <summary>
/// The local stand-in of the remote configuration service: the remote values are the JSON file
/// "remote_values.json" in the data folder (key to text; made from the packaged
/// "Settings/remote_values" when missing). A fetch re-reads the file, an edit of the file while the
/// game runs is a real-time update, and the setting RemoteFetchFails makes every fetch fail.
/// </summary>
public sealed class LocalRemoteConfigClient : IRemoteConfigClient
{
    public const string kFileName = "remote_values.json";
    public const string kPackagedPath = "Settings/remote_values";

    /// <summary>Largest values file read; a longer one is a failed fetch.</summary>
    public const int kMaxFileBytes = 1 << 20;

    private readonly Dictionary<string, string> _defaults = new();
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new();
    private DateTime _lastFetchTime = DateTime.MinValue;
    private DateTime _lastSeenWrite = DateTime.MinValue;
    private Coroutine? _watch;

    public event Action<IReadOnlyCollection<string>?, string?>? OnConfigUpdated;

    public bool LastFetchSucceeded { get; private set; }

    /// <summary>The file's folder; the data folder unless a test sets another.</summary>
    public string? Folder { get; set; }

    public string FilePath => Path.Combine(string.IsNullOrEmpty(Folder) ? Application.persistentDataPath : Folder, kFileName);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        _defaults.Clear();
        foreach (var (key, value) in defaults)
            _defaults[key] = RemoteConfigManager.ToText(value);
    }

    public void Fetch(TimeSpan cacheExpiration, Action<RemoteTaskStatus> onDone)
    {
        MavoSDK.Delay(0, () =>
        {
            if (MavoStandInSettings.Current.RemoteFetchFails)
            {
                LastFetchSucceeded = false;
                onDone(RemoteTaskStatus.Faulted);
                return;
            }
            if (_fetched != null && cacheExpiration > TimeSpan.Zero && DateTime.UtcNow - _lastFetchTime < cacheExpiration)
            {
                LastFetchSucceeded = true;
                onDone(RemoteTaskStatus.Completed);
                return;
            }
            var values = ReadFile();
            if (values == null)
            {
                LastFetchSucceeded = false;
                onDone(RemoteTaskStatus.Faulted);
                return;
            }
            _fetched = values;
            _lastFetchTime = DateTime.UtcNow;
            LastFetchSucceeded = true;
            StartWatching();
            onDone(RemoteTaskStatus.Completed);
        });
    }

    public void Activate(Action<RemoteTaskStatus> onDone)
    {
        MavoSDK.Delay(0, () =>
        {
            if (_fetched != null)
                _active = new Dictionary<string, string>(_fetched);
            onDone(RemoteTaskStatus.Completed);
        });
    }

    public IReadOnlyDictionary<string, string> GetAll()
    {
        var all = new Dictionary<string, string>(_defaults);
        foreach (var (key, value) in _active)
            all[key] = value;
        return all;
    }

    public string? GetValue(string key) =>
        _active.TryGetValue(key, out var value) ? value : _defaults.TryGetValue(key, out var fallback) ? fallback : null;

    /// <summary>Reads the values file, making it from the packaged one first; null when unreadable.</summary>
    private Dictionary<string, string>? ReadFile()
    {
        var path = FilePath;
        try
        {
            if (!File.Exists(path))
            {
                var packaged = Resources.Load<TextAsset>(kPackagedPath)?.text ?? "{}";
                File.WriteAllText(path, packaged);
            }
            _lastSeenWrite = File.GetLastWriteTimeUtc(path);
            return Parse(ReadCapped(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            MavoSDK.LogE(RemoteConfigManager.Tag + " --- remote values file cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The file's text; an <see cref="IOException"/> when it is longer than the cap.</summary>
    private static string ReadCapped(string path) => BoundedFile.ReadAllText(path, kMaxFileBytes);

    /// <summary>Key to text: text values as they stand, any other JSON value as its JSON text.</summary>
    public static Dictionary<string, string> Parse(string json)
    {
        var values = new Dictionary<string, string>();
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the remote values file must hold one JSON object");
        foreach (var member in document.RootElement.EnumerateObject())
        {
            values[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString() ?? string.Empty,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => member.Value.GetRawText(),
            };
        }
        return values;
    }

    private void StartWatching()
    {
        if (_watch == null)
            _watch = MavoSDK.Instance.StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(Math.Max(0.1f, MavoStandInSettings.Current.RemoteValuesPollSeconds));
            CheckForEdit();
        }
    }

    /// <summary>Raises a real-time update with the keys whose text changed since the last read.</summary>
    public void CheckForEdit()
    {
        var path = FilePath;
        DateTime written;
        try
        {
            if (!File.Exists(path))
                return;
            written = File.GetLastWriteTimeUtc(path);
        }
        catch (IOException)
        {
            return;
        }
        if (written == _lastSeenWrite)
            return;
        _lastSeenWrite = written;
        Dictionary<string, string> values;
        try
        {
            values = Parse(ReadCapped(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            OnConfigUpdated?.Invoke(null, "remote values file cannot be read: " + e.Message);
            return;
        }
        var old = _fetched ?? new Dictionary<string, string>();
        var changed = values.Where(v => !old.TryGetValue(v.Key, out var before) || before != v.Value).Select(v => v.Key)
            .Concat(old.Keys.Where(k => !values.ContainsKey(k))).ToList();
        _fetched = values;
        if (changed.Count > 0)
            OnConfigUpdated?.Invoke(changed, null);
    }

    internal static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}
