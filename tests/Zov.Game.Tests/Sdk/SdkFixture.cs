using System.Text.Json;
using Mavo;
using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Sdk;

/// <summary>A headless engine with the service layer reset, a fixed network status and the log captured.</summary>
public class SdkTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string DataFolder;
    protected readonly List<(LogType Type, string Message)> Logs = new();

    protected SdkTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "zov-sdk-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            PersistentDataPath = DataFolder,
            TemporaryCachePath = Path.Combine(DataFolder, "cache"),
            LogSink = (t, m, _) => { lock (Logs) { Logs.Add((t, m)); } },
        });
        GameDirector.EngineStartInitialize();
        MavoSDK.NetworkProbe = () => NetworkStatusMonitor.kWifi;
    }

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
        MavoSDK.FirebaseClient = new LocalFirebaseClient { DependenciesAvailable = dependenciesAvailable, DelaySeconds = 0 };
        bool? result = null;
        MavoSDK.Init(config ?? MavoSDKInitConfig.Builder().Build(), ok => result = ok);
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
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>Event lines of one back-end (all when null), optionally of one name.</summary>
    protected List<JsonElement> SinkEvents(string? backend, string? name = null) =>
        SinkLines().Where(l => l.GetProperty("kind").GetString() == "event"
            && (backend == null || l.GetProperty("backend").GetString() == backend)
            && (name == null || l.GetProperty("name").GetString() == name)).ToList();

    public virtual void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
