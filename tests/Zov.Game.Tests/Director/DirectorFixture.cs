using System.Globalization;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Director;

/// <summary>Counts the game-loaded notices of the scene it sits in.</summary>
public sealed class LoadedProbe : GameSceneBase
{
    public static int sLoadedCount;

    public override void OnGameLoaded() => sLoadedCount++;

    public override void OnGameStart()
    {
    }
}

/// <summary>
/// A headless engine with the director's scenes and a plain level scene under restaurant 101's
/// scene name, booted the way the program boots the game.
/// </summary>
public class DirectorTest : GameTest
{
    protected HeadlessHost Host;
    protected readonly string DataFolder;
    protected readonly List<(LogType Type, string Message)> Logs = new();

    protected DirectorTest(string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "zov-director-" + Guid.NewGuid().ToString("N"));
        Host = NewHost(DataFolder, Logs);
        LoadedProbe.sLoadedCount = 0;
    }

    internal static HeadlessHost NewHost(string dataFolder, List<(LogType, string)> logs)
    {
        var host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            PersistentDataPath = dataFolder,
            TemporaryCachePath = Path.Combine(dataFolder, "cache"),
            LogSink = (t, m, _) => { lock (logs) { logs.Add((t, m)); } },
        });
        GameDirector.EngineStartInitialize();
        RegisterGame();
        RegisterLevelStandIn();
        return host;
    }

    /// <summary>A level scene with a camera manager, a scene registry and one notified object.</summary>
    internal static void RegisterLevelStandIn()
    {
        SceneManager.RegisterScene("GameScene101", _ =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>();
            camera.AddComponent<ZovCamera>();
            var probe = new GameObject("Probe").AddComponent<LoadedProbe>();
            var registry = new GameObject("GameSceneObjectsRegistry").AddComponent<GameSceneObjectsRegistry>();
            registry.gameSceneObjects = [probe];
        });
        for (int i = 1; i <= 10; i++)
        {
            var path = "Customers/customer_" + i.ToString("00", CultureInfo.InvariantCulture);
            if (!Resources.HasTemplate(path))
                Resources.RegisterTemplate(path, () => new GameObject("customer"));
        }
    }

    protected GameDirector Director => GameDirector.Instance!;

    /// <summary>Ends this run (as the window's close does) and starts a new one on the same data folder.</summary>
    protected void Relaunch()
    {
        Host.Dispose();
        LoadedProbe.sLoadedCount = 0;
        Host = NewHost(DataFolder, Logs);
    }

    protected IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>Boots and runs until the first switch has ended.</summary>
    protected void BootAndSettle()
    {
        DirectorScenes.Boot();
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp && !SceneSwitchManager.Instance!.IsSwitching
            && SceneManager.GetActiveScene().name != GameDirector.kMiddleSceneName);
    }

    /// <summary>Steps frames until the condition holds, giving the content-server check real time to answer.</summary>
    protected void RunUntilReal(Func<bool> condition, double seconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "the game did not settle in time");
            Host.Step();
            if (!GameDirector.Available || !Director.IsWarmedUp)
                Thread.Sleep(1);
        }
    }

    public override void Dispose()
    {
        Zov.Game.Core.ZovLog.EnableDebugLog = false;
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
