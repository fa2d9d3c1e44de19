using System.Collections;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>Runs one strategy's tasks behind the progress display and folds their reports into one weighted value.</summary>
public sealed class SceneSwitcher
{
    /// <summary>Real seconds a single task may take before the switch is given up.</summary>
    public const float kTaskTimeLimitSeconds = 30f;

    /// <summary>The sink a task reports to; forwards each report to the switch.</summary>
    public sealed class ProgressHandler : IProgress<SceneSwitchProgressInfo>
    {
        public SceneSwitchProgressInfo ProgressInfo { get; private set; }

        public Action<ProgressHandler>? OnUpdate { get; set; }

        public void Report(SceneSwitchProgressInfo value)
        {
            ProgressInfo = value;
            OnUpdate?.Invoke(this);
        }
    }

    /// <summary>Why a switch was given up.</summary>
    public sealed class SwitchFailure
    {
        public SwitchFailure(SceneSwitchContext context, AbstractSceneSwitchTask task, string reason, Exception? exception)
        {
            Context = context;
            Task = task;
            Reason = reason;
            Exception = exception;
        }

        public SceneSwitchContext Context { get; }

        public AbstractSceneSwitchTask Task { get; }

        public string Reason { get; }

        public Exception? Exception { get; }

        public override string ToString() =>
            $"scene switch \"{Context.SceneSwitchStrategyName}\" stopped in {Task.GetType().Name}: {Reason}";
    }

    /// <summary>Milliseconds of one frame the switch may spend before it lets the frame be drawn.</summary>
    public const double kFrameBudgetMilliseconds = 10d;

    /// <summary>Real seconds a task may run; tests shorten it.</summary>
    public float TaskTimeLimitSeconds { get; set; } = kTaskTimeLimitSeconds;

    /// <summary>
    /// A task's wait for the next frame goes on at once while the frame has spent less than this on
    /// the switch, so short tasks run several to a frame; 0 gives every such wait a frame of its own.
    /// </summary>
    public double FrameBudgetMilliseconds { get; set; } = kFrameBudgetMilliseconds;

    public IEnumerator StartSwitchCoroutine(ISceneSwitchProgressUi sceneSwitchProgressUi, SceneSwitchContext ctx,
        AbstractSceneSwitchTask[] tasks, Action? onFinished) =>
        StartSwitchCoroutine(sceneSwitchProgressUi, ctx, tasks, onFinished, null);

    /// <summary>
    /// The switch routine. A task that throws, or runs longer than the time limit, ends the switch:
    /// the display is closed and <paramref name="onFailed"/> is told; no later task or hook runs.
    /// </summary>
    public IEnumerator StartSwitchCoroutine(ISceneSwitchProgressUi sceneSwitchProgressUi, SceneSwitchContext ctx,
        AbstractSceneSwitchTask[] tasks, Action? onFinished, Action<SwitchFailure>? onFailed)
    {
        float sumLoadingWeight = 0f;
        foreach (var task in tasks)
            sumLoadingWeight += task.LoadingWeight;

        sceneSwitchProgressUi.OnBegin(ctx.SwitchType);
        long frameBegan = System.Diagnostics.Stopwatch.GetTimestamp();
        // A scene loaded since the last drawn frame gets one whole frame before the switch ends.
        bool sceneChanged = false;
        float progress = 0f;
        float shown = 0f;
        var handler = new ProgressHandler();
        foreach (var task in tasks)
        {
            float relativeProgress = sumLoadingWeight > 0f ? task.LoadingWeight / sumLoadingWeight : 0f;
            float start = progress;
            handler.OnUpdate = h =>
            {
                // The bar never moves back, whatever a task reports.
                float value = Mathf.Clamp01(start + relativeProgress * Mathf.Clamp01(h.ProgressInfo.progress01));
                if (value < shown)
                    value = shown;
                shown = value;
                sceneSwitchProgressUi.OnProgress(value, h.ProgressInfo.loadingContent);
            };

            SwitchFailure? failure = null;
            IEnumerator setup;
            try
            {
                setup = task.Setup(ctx, handler);
            }
            catch (Exception e)
            {
                setup = Empty();
                failure = new SwitchFailure(ctx, task, e.Message, e);
            }

            if (failure == null)
            {
                float began = Time.unscaledTime;
                var guarded = new GuardedRoutine(setup);
                while (true)
                {
                    if (!guarded.MoveNext())
                    {
                        if (guarded.Error != null)
                            failure = new SwitchFailure(ctx, task, guarded.Error.Message, guarded.Error);
                        break;
                    }
                    var wait = guarded.Current;
                    if (wait is CustomYieldInstruction or AsyncOperation or Coroutine)
                    {
                        // Polled here rather than by the engine, so the time limit also covers a wait that never ends.
                        while (true)
                        {
                            bool waiting;
                            try
                            {
                                waiting = IsWaiting(wait);
                            }
                            catch (Exception e)
                            {
                                failure = new SwitchFailure(ctx, task, e.Message, e);
                                break;
                            }
                            if (!waiting)
                                break;
                            if (Time.unscaledTime - began > TaskTimeLimitSeconds)
                            {
                                failure = TimedOut(ctx, task);
                                break;
                            }
                            yield return null;
                            frameBegan = System.Diagnostics.Stopwatch.GetTimestamp();
                            sceneChanged = false;
                        }
                        if (failure != null)
                            break;
                        if (wait is AsyncOperation)
                            sceneChanged = true;
                        continue;
                    }
                    if (Time.unscaledTime - began > TaskTimeLimitSeconds)
                    {
                        failure = TimedOut(ctx, task);
                        break;
                    }
                    if (wait == null
                        && System.Diagnostics.Stopwatch.GetElapsedTime(frameBegan).TotalMilliseconds < FrameBudgetMilliseconds)
                        continue;
                    yield return wait;
                    frameBegan = System.Diagnostics.Stopwatch.GetTimestamp();
                    sceneChanged = false;
                }
            }

            if (failure != null)
            {
                handler.OnUpdate = null;
                ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagPipeline, failure.ToString() +
                    (failure.Exception != null ? "\n" + failure.Exception : ""));
                TryRun(sceneSwitchProgressUi.OnFinished, "progress display");
                onFailed?.Invoke(failure);
                yield break;
            }

            progress += relativeProgress;
        }

        if (sceneChanged)
            yield return null;
        handler.OnUpdate = null;
        sceneSwitchProgressUi.OnFinished();
        foreach (var task in tasks)
            task.OnFinishBegin(ctx);
        onFinished?.Invoke();
        foreach (var task in tasks)
            task.OnFinished(ctx);
    }

    private static bool IsWaiting(object wait) => wait switch
    {
        CustomYieldInstruction c => c.keepWaiting,
        AsyncOperation a => !a.isDone,
        Coroutine c => !c.isDone,
        _ => false,
    };

    private SwitchFailure TimedOut(SceneSwitchContext ctx, AbstractSceneSwitchTask task) =>
        new(ctx, task, $"no end after {TaskTimeLimitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s", null);

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static void TryRun(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagPipeline, what + " failed: " + e);
        }
    }

    /// <summary>
    /// Runs a routine and the routines it nests itself, so that an exception anywhere inside is
    /// caught here; other waits (frames, custom waits, scene loads) are handed on to the engine.
    /// </summary>
    internal sealed class GuardedRoutine
    {
        private readonly Stack<IEnumerator> mStack = new();

        public GuardedRoutine(IEnumerator routine) => mStack.Push(routine);

        public object? Current { get; private set; }

        public Exception? Error { get; private set; }

        public bool MoveNext()
        {
            while (mStack.Count > 0)
            {
                var top = mStack.Peek();
                bool more;
                try
                {
                    more = top.MoveNext();
                }
                catch (Exception e)
                {
                    Error = e;
                    mStack.Clear();
                    return false;
                }
                if (!more)
                {
                    mStack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    mStack.Push(nested);
                    continue;
                }
                Current = top.Current;
                return true;
            }
            return false;
        }
    }
}
