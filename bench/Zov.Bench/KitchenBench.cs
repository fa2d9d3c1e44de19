using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Bench;

/// <summary>
/// Kitchen levels simulated headless: a whole level played by the test autoplayer, and one frame of a
/// busy level (target: under 1 ms). The whole level's speed is the game time it played over the time it
/// took: each iteration's ratio is printed, and <see cref="Quick"/> prints it without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class KitchenBench
{
    private HeadlessHost? mHost;
    private bool mFinished;

    /// <summary>Opens a level of restaurant 101 headless, the way the director's switch leaves it.</summary>
    internal static HeadlessHost OpenLevel(int levelId, float fixedDelta, Action? onFinished = null)
    {
        var host = new HeadlessHost(fixedDelta, new EngineOptions
        {
            MaximumDeltaTime = 1f,
            LogSink = static (_, _, _) => { },
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "zov-kitchen-bench"),
        });
        GameDirector.EngineStartInitialize();
        GameBusinessDirector.Release();
        InventoryManager.Release();
        AchievementManager.Release();
        DailyQuestManager.Release();
        Zov.Engine.Random.InitState(42);
        SmoothTime.Instance!.SingletonInitialize();
        KitchenHooks.ReturnToMenuWithoutResultScreen = false;
        KitchenSession.EnsureServices();
        KitchenSession.EnterLevel(101, levelId);
        if (onFinished != null)
            MessageManager.Instance.Subscribe(MessageConstant.kGameFinished, _ => onFinished());
        SceneManager.LoadScene(KitchenScene.kSceneName);
        host.Step();
        KitchenScene.PrepareCustomerPools(levelId);
        GameSceneObjectsRegistry.Instance!.TriggerGameLoaded();
        host.RunUntil(() => GameMechanism.Instance!.GameIsStart, 10f);
        return host;
    }

    [IterationSetup(Target = nameof(WholeLevel112))]
    public void SetupLevel112()
    {
        mFinished = false;
        mHost = OpenLevel(112, 1f / 30f, () => mFinished = true);
    }

    private float mPlayed;
    private readonly Stopwatch mClock = new();

    /// <summary>
    /// Level 112 (15 customers; about 112 s of play with the autoplayer) played to its end at 30 frames
    /// per game second. The code keeps getting faster for some twenty plays while the runtime recompiles
    /// it, so the warm-up covers them and the iterations measure the steady speed.
    /// </summary>
    [Benchmark]
    [IterationCount(15)]
    [InvocationCount(1)]
    [WarmupCount(24)]
    public bool WholeLevel112()
    {
        var start = Time.time;
        mClock.Restart();
        new AutoPlayer(mHost!, () => mFinished).PlayToEnd(thinkEvery: 4, maxSeconds: 400f);
        mClock.Stop();
        mPlayed = Time.time - start;
        return mFinished;
    }

    [IterationCleanup(Target = nameof(WholeLevel112))]
    public void CleanupLevel()
    {
        Console.WriteLine($"// level 112: {mPlayed:F1} s of play in {mClock.Elapsed.TotalMilliseconds:F1} ms = {mPlayed / mClock.Elapsed.TotalSeconds:F0}x real time");
        mHost?.Dispose();
    }

    [IterationSetup(Target = nameof(BusyFrames))]
    public void SetupBusy()
    {
        mHost = OpenLevel(112, 1f / 60f);
        // Play into the busy middle of the level: seats taken, machines running.
        new AutoPlayer(mHost, Busy).PlayToEnd(thinkEvery: 40, maxSeconds: 150f);
    }

    // Every seat taken and the kitchen full of items.
    private static bool Busy() =>
        CustomersController.Instance!.slots.Count(s => s.customer.IsAlive()) >= 3
        && GameMechanism.Instance!.CookingLogic.zovItemList.Count >= 11;

    /// <summary>
    /// 100 frames at 60 Hz (update, routines, layout) of a busy level, from the same busy moment
    /// each time: divide by 100 for one frame.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 100)]
    [IterationCount(8)]
    [InvocationCount(1)]
    [WarmupCount(2)]
    public void BusyFrames() => mHost!.Step(100);

    [IterationCleanup(Target = nameof(BusyFrames))]
    public void CleanupBusy() => mHost?.Dispose();

    /// <summary>Plays level 112 once and prints the figures (for a quick run without BenchmarkDotNet's jobs).</summary>
    public static void Quick()
    {
        if (Environment.GetEnvironmentVariable("ZOV_BENCH_NOLOG") == "1")
            ZovLog.EnableVerboseLog = false;
        for (var run = 0; run < 4; run++)
        {
            var finished = false;
            using var host = OpenLevel(112, 1f / 30f, () => finished = true);
            var start = Time.time;
            var sw = Stopwatch.StartNew();
            new AutoPlayer(host, () => finished).PlayToEnd(thinkEvery: 4, maxSeconds: 400f);
            sw.Stop();
            var gameSeconds = Time.time - start;
            Console.WriteLine($"level 112: {gameSeconds:F1} s of play in {sw.Elapsed.TotalMilliseconds:F1} ms = {gameSeconds / sw.Elapsed.TotalSeconds:F0}x real time; finished {finished}");
        }
        using var busy = OpenLevel(112, 1f / 60f);
        new AutoPlayer(busy, Busy).PlayToEnd(thinkEvery: 40, maxSeconds: 150f);
        var seated = CustomersController.Instance!.slots.Count(s => s.customer.IsAlive());
        var frame = Stopwatch.StartNew();
        busy.Step(600);
        frame.Stop();
        Console.WriteLine($"busy frame ({seated} seated, {GameMechanism.Instance!.CookingLogic.zovItemList.Count} items): {frame.Elapsed.TotalMilliseconds * 1000 / 600:F1} us");
    }
}
