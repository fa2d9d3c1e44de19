/*
 * Provides the ground for the SDK tests: a scripted remote configuration client and a base class
 * that runs a headless engine on a temporary folder of its own. The constructor builds the host
 * and fills the static hooks; a test then sets values on Remote and calls StartSdk. Results are
 * read back from the captured log and from the analytics file. Dispose stops the host before it
 * deletes the folder.
 */
using System.Text.Json;
using Mavo;
using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Sdk;

/// <summary>A remote configuration client whose values the test sets; it answers on the next frame.</summary>
public sealed class FakeRemoteClient : IRemoteConfigClient
{
    public readonly Dictionary<string, string> Defaults = new();
    public readonly Dictionary<string, string> Remote = new();
    /// <summary>
    /// The values the client answers with. Activate fills it with a copy of Remote, so a test's
    /// edits stay unseen until the next activation; a test can also write here directly.
    /// </summary>
    public Dictionary<string, string> Active = new();
    public RemoteTaskStatus FetchAnswer = RemoteTaskStatus.Completed;
    public int Fetches;

    public event Action<IReadOnlyCollection<string>?, string?>? OnConfigUpdated;

    public bool LastFetchSucceeded { get; private set; }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        Defaults.Clear();
        foreach (var (k, v) in defaults)
            Defaults[k] = RemoteConfigManager.ToText(v);
    }

    /// <summary>
    /// The cache time is ignored, so each call counts as a fetch. FetchAnswer is read when the
    /// delay ends, and LastFetchSucceeded is set before the callback so that the callback can rely
    /// on it.
    /// </summary>
    public void Fetch(TimeSpan cacheExpiration, Action<RemoteTaskStatus> onDone)
    {
        Fetches++;
        MavoSDK.Delay(0, () =>
        {
            LastFetchSucceeded = FetchAnswer == RemoteTaskStatus.Completed;
            onDone(FetchAnswer);
        });
    }

    public void Activate(Action<RemoteTaskStatus> onDone) => MavoSDK.Delay(0, () =>
    {
        Active = new Dictionary<string, string>(Remote);
        onDone(RemoteTaskStatus.Completed);
    });

    public IReadOnlyDictionary<string, string> GetAll()
    {
        // Starts from the defaults and lays the active values over them, in a new dictionary on
        // each call.
        var all = new Dictionary<string, string>(Defaults);
        foreach (var (k, v) in Active)
            all[k] = v;
        return all;
    }

    /// <summary>
    /// An active text wins even when it is empty; null comes back only if neither dictionary has
    /// the key.
    /// </summary>
    public string? GetValue(string key) => Active.TryGetValue(key, out var v) ? v : Defaults.TryGetValue(key, out var d) ? d : null;

    /// <summary>
    /// An update carries keys and no error, RaiseError the reverse, so a listener can tell them
    /// apart by which one is null.
    /// </summary>
    public void RaiseUpdate(params string[] keys) => OnConfigUpdated?.Invoke(keys, null);

    public void RaiseError(string error) => OnConfigUpdated?.Invoke(null, error);
}

/// <summary>A headless engine with the service layer reset, a fixed network status and the log captured.</summary>
public class SdkTest : GameTest
{
    protected readonly HeadlessHost Host;
    protected readonly string DataFolder;
    /// <summary>
    /// Access is guarded by a lock on the list itself, as the log sink may be called from another
    /// thread.
    /// </summary>
    protected readonly List<(LogType Type, string Message)> Logs = new();

    protected SdkTest()
    {
        // A new name for each test keeps saved data from leaking between tests.
        DataFolder = Path.Combine(Path.GetTempPath(), "zov-sdk-" + Guid.NewGuid().ToString("N"));
        // Each frame lasts a sixtieth of a second, so sixty steps make one second of game time.
        Host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            PersistentDataPath = DataFolder,
            TemporaryCachePath = Path.Combine(DataFolder, "cache"),
            LogSink = (t, m, _) => { lock (Logs) { Logs.Add((t, m)); } },
        });
        // Fixes the network status, so results do not depend on the machine.
        MavoSDK.NetworkProbe = () => NetworkStatusMonitor.kWifi;
        // Remote is declared further down but already exists, since field initialisers run before
        // the constructor body.
        RemoteConfigManager.Client = Remote;
        // No interface here: a test plays the simulated ads itself.
        SimulatedMediationClient.Presenter = null;
        SimulatedMediationClient.BannerPresenter = null;
        MavoWebview.SystemOpener = url => true;
    }

    protected readonly FakeRemoteClient Remote = new();

    protected IEnumerable<string> LogLines
    {
        get
        {
            lock (Logs)
                return Logs.Select(l => l.Message).ToList();
        }
    }

    /// <summary>Starts the layer with the Firebase stand-in answering at once, and runs a few frames.</summary>
    protected bool StartSdk(MavoSDKInitConfig? config = null, bool dependenciesAvailable = true, int frames = 5)
    {
        MavoSDK.FirebaseClient = new FirebaseUtil { DependenciesAvailable = dependenciesAvailable, DelaySeconds = 0 };
        bool? result = null;
        MavoSDK.Init(config ?? MavoSDKInitConfig.Builder().Build(), ok => result = ok);
        // Checked before any frame is stepped, so Init has to call back before it returns. The
        // frames that follow are for the remote fetch.
        Assert.NotNull(result);
        Host.Step(frames);
        return result!.Value;
    }

    /// <summary>Every line of the analytics sink, parsed.</summary>
    protected List<JsonElement> SinkLines()
    {
        var path = AnalyticsSink.FilePath!;
        if (!File.Exists(path))
            return new List<JsonElement>();
        // Clone detaches each element from the JsonDocument it was parsed from.
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>Event lines of one back-end (all when null), optionally of one name.</summary>
    protected List<JsonElement> SinkEvents(string? backend, string? name = null) =>
        SinkLines().Where(l => l.GetProperty("kind").GetString() == "event"
            && (backend == null || l.GetProperty("backend").GetString() == backend)
            && (name == null || l.GetProperty("name").GetString() == name)).ToList();

    public override void Dispose()
    {
        Zov.Game.Core.ZovLog.EnableDebugLog = false;
        // The host goes first, so that it no longer uses the folder when it is deleted.
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }
}
