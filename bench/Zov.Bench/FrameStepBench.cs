/*
 * Times single steps of the engine loop over a large set of live components. Setup resets the
 * static engine loop, fills it with game objects and runs a few frames before anything is timed.
 * Both benchmarks then advance that same world, so state carries over from one invocation to the
 * next.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zov.Engine;

namespace Zov.Bench;

/// <summary>One frame of the engine loop with 5,000 active components that have an Update.</summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class FrameStepBench
{
    public sealed class Ticker : MonoBehaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    public sealed class LateTicker : MonoBehaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        /// <summary>
        /// Undoes the increment from Update, so Ticks returns to its old value after a frame that
        /// runs both.
        /// </summary>
        protected override void LateUpdate() => Ticks--;
    }

    [Params(5000)]
    public int Components;

    private Ticker? m_toggled;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.Initialize(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "zov-bench"),
            TemporaryCachePath = Path.Combine(Path.GetTempPath(), "zov-bench", "cache"),
            LogSink = static (_, _, _) => { },
        });
        for (int i = 0; i < Components; i++)
        {
            var go = new GameObject("t" + i);
            // One object in ten also has a LateUpdate: with 5,000 components, 500 are LateTickers
            // and 4,500 plain Tickers.
            if (i % 10 == 0) go.AddComponent<LateTicker>();
            else go.AddComponent<Ticker>();
        }
        m_toggled = new GameObject("toggled").AddComponent<Ticker>();
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void Step() => EngineLoop.Step(1f / 60f);

    /// <summary>A frame in which one component is disabled and re-enabled (list holes and re-insertion).</summary>
    [Benchmark]
    public void StepWithToggle()
    {
        // Flips once per invocation, so disabling and re-enabling take two successive frames.
        m_toggled!.enabled = !m_toggled.enabled;
        EngineLoop.Step(1f / 60f);
    }
}
