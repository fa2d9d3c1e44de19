using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>Keeps the scene-switch strategies by name and runs one on request.</summary>
public sealed class SceneSwitchManager : MonoSingleton<SceneSwitchManager>
{
    private List<SceneSwitchStrategy> mStrategyInfoList = null!;
    private ISceneSwitchProgressUi mSceneSwitchProgressUi = null!;
    private SceneSwitcher mSceneSwitcher = null!;
    private string? mRunningStrategyName;

    /// <summary>Raised when a running switch is given up (a task failed or ran out of time).</summary>
    public event Action<SceneSwitcher.SwitchFailure>? OnSwitchFailed;

    /// <summary>Raised with the strategy's name once a switch has run to its end (after its finish callback).</summary>
    public event Action<string>? OnSwitchFinished;

    public ISceneSwitchProgressUi SceneSwitchProgressUi => mSceneSwitchProgressUi;

    public SceneSwitcher Switcher => mSceneSwitcher;

    public IReadOnlyList<SceneSwitchStrategy> Strategies => mStrategyInfoList;

    /// <summary>Name of the switch that is running, or null.</summary>
    public string? RunningStrategyName => mRunningStrategyName;

    public bool IsSwitching => mRunningStrategyName != null;

    protected override void OnCreate()
    {
        base.OnCreate();
        mStrategyInfoList = new List<SceneSwitchStrategy>(8);
        mSceneSwitcher = new SceneSwitcher();
        mSceneSwitchProgressUi = new EmptySceneProgressUi();
        mRunningStrategyName = null;
    }

    /// <summary>Real seconds after a switch before memory is trimmed: the new scene's first use of its code is done by then.</summary>
    public const double kTrimDelaySeconds = 1.5;

    private static double sTrimAt;

    /// <summary>
    /// Once the new scene has been on show for <see cref="kTrimDelaySeconds"/>: what the old scene
    /// left behind, the loading's garbage and the compiler's scratch are collected, and both heaps
    /// (ours and the native libraries') give their free memory back.
    /// </summary>
    private static void TrimMemoryOnce()
    {
        if (Time.realtimeSinceStartupAsDouble < sTrimAt) return;
        EngineLoop.RemoveFrameHook(FramePhase.EarlyUpdate, TrimMemoryOnce);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    public void RegisterSceneSwitchStrategy(string strategyName, uint switchType, AbstractSceneSwitchTask[]? tasks) =>
        mStrategyInfoList.Add(new SceneSwitchStrategy(switchType, strategyName, tasks));

    public void UnregisterSceneSwitchStrategy(string strategyName)
    {
        for (int i = mStrategyInfoList.Count - 1; i >= 0; i--)
        {
            if (mStrategyInfoList[i].Name == strategyName)
            {
                mStrategyInfoList.RemoveAt(i);
                return;
            }
        }
    }

    public void BindSceneSwitchProgressUi(ISceneSwitchProgressUi? ui) =>
        mSceneSwitchProgressUi = ui ?? new EmptySceneProgressUi();

    /// <summary>
    /// Starts the strategy of that name (the last one registered under it) on this manager's own
    /// object, so the switch outlives the scenes it changes. Returns false, calling nothing back,
    /// for an unknown name, a strategy without tasks, or while another switch is still running.
    /// </summary>
    public bool Switch(string sceneSwitchStrategyName, object? arg, Action? onFinished)
    {
        SceneSwitchStrategy? found = null;
        for (int i = mStrategyInfoList.Count - 1; i >= 0; i--)
        {
            if (mStrategyInfoList[i].Name == sceneSwitchStrategyName)
            {
                found = mStrategyInfoList[i];
                break;
            }
        }
        if (found is not { Valid: true } strategy)
            return false;

        if (mRunningStrategyName != null)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelWarn, ZovLog.kLogTagPipeline,
                $"scene switch \"{sceneSwitchStrategyName}\" refused: \"{mRunningStrategyName}\" is still running");
            return false;
        }

        var ctx = new SceneSwitchContext(sceneSwitchStrategyName, strategy.SwitchType, arg);
        mRunningStrategyName = sceneSwitchStrategyName;
        var routine = mSceneSwitcher.StartSwitchCoroutine(mSceneSwitchProgressUi, ctx, strategy.Tasks!,
            () =>
            {
                mRunningStrategyName = null;
                ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagPipeline,
                    $"scene switch \"{sceneSwitchStrategyName}\" finished in {SceneManager.GetActiveScene().name}");
                onFinished?.Invoke();
                OnSwitchFinished?.Invoke(sceneSwitchStrategyName);
                sTrimAt = Time.realtimeSinceStartupAsDouble + kTrimDelaySeconds;
                EngineLoop.RemoveFrameHook(FramePhase.EarlyUpdate, TrimMemoryOnce);
                EngineLoop.AddFrameHook(FramePhase.EarlyUpdate, TrimMemoryOnce);
            },
            failure =>
            {
                mRunningStrategyName = null;
                OnSwitchFailed?.Invoke(failure);
            });
        StartCoroutine(routine);
        return true;
    }
}
