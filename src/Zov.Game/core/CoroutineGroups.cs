/*
 * Runs routines in three ways: as a group that is stopped together, as something an async method
 * can await, and on a fixed number of reusable workers. Awaiting goes through one shared awaiter,
 * which the CoroutineHelper methods load with a routine or engine wait just before it is awaited.
 * A pool must be initialized first, which starts one endless loop per worker. New work then goes
 * to an idle worker or into a queue, and a worker that finishes its work triggers the hand-out of
 * the next queued item.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Makers of routine groups and worker pools.</summary>
public sealed class CoroutineHelper_Factory
{
    public CoroutineGroup CreateCoroutineGroup(int capacity = 10) => new(capacity);

    public CoroutinePool CreateCoroutinePool(int poolSize, int waitQueueCapacity = 3) => new(poolSize, waitQueueCapacity);
}

/// <summary>Routines started and stopped together.</summary>
public sealed class CoroutineGroup
{
    private readonly List<Coroutine?> mCoroutineList;

    public CoroutineGroup(int capacity = 10) => mCoroutineList = new List<Coroutine?>(capacity);

    /// <summary>
    /// Counts the handles held, including those of routines that have ended by themselves, since
    /// only the stop methods remove them.
    /// </summary>
    public int CoroutineCount => mCoroutineList.Count;

    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        var handle = CoroutineHelper.StartCoroutine(routine);
        mCoroutineList.Add(handle);
        return handle;
    }

    public void StopCoroutine(Coroutine? handle)
    {
        mCoroutineList.Remove(handle);
        CoroutineHelper.StopCoroutine(handle);
    }

    public void StopAllCoroutines()
    {
        // Calls the helper directly, because this class's own StopCoroutine would change the list
        // while it is being walked.
        foreach (var handle in mCoroutineList)
        {
            CoroutineHelper.StopCoroutine(handle);
        }

        mCoroutineList.Clear();
    }
}

/// <summary>The one shared awaiter over a routine or an engine wait; one await at a time.</summary>
public sealed class CoroutineAwaiter : INotifyCompletion
{
    /// <summary>
    /// Its fields hold only the latest Reset, so await the returned object at once; keeping it
    /// across another Reset would await the other target.
    /// </summary>
    public static readonly CoroutineAwaiter CachedInstance = new();

    private IEnumerator? mEnumerator;
    private object? mPlimoEnumerator;
    private Action? mOnCompleted;
    private MonoBehaviour? mCoroutineContainer;

    private CoroutineAwaiter()
    {
    }

    /// <summary>
    /// Being false makes each await go through OnCompleted, where the waiting routine is started.
    /// </summary>
    public bool IsCompleted => false;

    /// <summary>
    /// Each Reset clears the other overload's target, because WaitThenContinue prefers the routine
    /// and would otherwise run a stale one.
    /// </summary>
    public CoroutineAwaiter Reset(MonoBehaviour? container, IEnumerator routine)
    {
        mCoroutineContainer = container;
        mEnumerator = routine;
        mPlimoEnumerator = null;
        return this;
    }

    public CoroutineAwaiter Reset(MonoBehaviour? container, YieldInstruction wait)
    {
        mCoroutineContainer = container;
        mPlimoEnumerator = wait;
        mEnumerator = null;
        return this;
    }

    public CoroutineAwaiter GetAwaiter() => this;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation)
    {
        mOnCompleted = continuation;
        // Without a container the wait runs on the shared host, and it throws when there is no
        // host either.
        var container = mCoroutineContainer ?? CoroutineHelper.GetCoroutineHost()
            ?? throw new InvalidOperationException("No routine runner to await on.");
        // The targets are passed as arguments, so the running wait keeps its own copies and a
        // later Reset does not disturb it.
        container.StartCoroutine(WaitThenContinue(mEnumerator, mPlimoEnumerator, continuation));
    }

    private static IEnumerator WaitThenContinue(IEnumerator? routine, object? wait, Action continuation)
    {
        // The continuation runs only when this yield resumes; if the container stops the routine
        // first, the code after the await does not run.
        yield return routine ?? wait;
        continuation();
    }
}

public static partial class CoroutineHelper
{
    public static CoroutineAwaiter Await(MonoBehaviour container, AsyncOperation operation) =>
        CoroutineAwaiter.CachedInstance.Reset(container, operation);

    public static CoroutineAwaiter Await(AsyncOperation operation) => CoroutineAwaiter.CachedInstance.Reset(null, operation);

    public static CoroutineAwaiter Await(MonoBehaviour container, IEnumerator routine) =>
        CoroutineAwaiter.CachedInstance.Reset(container, routine);

    public static CoroutineAwaiter Await(IEnumerator routine) => CoroutineAwaiter.CachedInstance.Reset(null, routine);

    public static CoroutineAwaiter YieldAwait(MonoBehaviour? container = null) =>
        CoroutineAwaiter.CachedInstance.Reset(container, YieldCoroutine());

    /// <summary>
    /// Takes no callback: the code after the await is what gets delayed.
    /// </summary>
    public static CoroutineAwaiter DelayInvoke(MonoBehaviour container, float seconds, EZovTimeType timeType) =>
        CoroutineAwaiter.CachedInstance.Reset(container, WaitForSecondsCoroutine(seconds, timeType, false));

    public static CoroutineAwaiter DelayInvoke(float seconds, EZovTimeType timeType) =>
        CoroutineAwaiter.CachedInstance.Reset(null, WaitForSecondsCoroutine(seconds, timeType, false));

    public static CoroutineAwaiter WaitUntilAwait(MonoBehaviour container, Func<bool> waitUntilFunc) =>
        CoroutineAwaiter.CachedInstance.Reset(container, WaitUntilCoroutine(waitUntilFunc));

    public static CoroutineAwaiter WaitUntilAwait(Func<bool> waitUntilFunc) =>
        CoroutineAwaiter.CachedInstance.Reset(null, WaitUntilCoroutine(waitUntilFunc));

    public static CoroutineAwaiter WaitWhileAwait(MonoBehaviour container, Func<bool> waitWhileFunc) =>
        CoroutineAwaiter.CachedInstance.Reset(container, WaitWhileCoroutine(waitWhileFunc));

    public static CoroutineAwaiter WaitWhileAwait(Func<bool> waitWhileFunc) =>
        CoroutineAwaiter.CachedInstance.Reset(null, WaitWhileCoroutine(waitWhileFunc));
}

/// <summary>A fixed set of worker routines with a queue of routines waiting for a free worker.</summary>
public sealed class CoroutinePool
{
    /// <summary>
    /// One below the largest long. Once this id has been handed out, NextId goes on from
    /// long.MinValue + 1.
    /// </summary>
    private const long kLastIdBeforeWrap = 0x7FFFFFFFFFFFFFFE;

    private CoroutineTeminator mCoroutineTeminator = CoroutineHelper.StopCoroutine;
    private CoroutineCreator mCoroutineCreator = CoroutineHelper.StartCoroutine;
    private readonly CoroutineInfo[] mCoroutinesArray;
    private readonly List<CoroutineQueueItem> mWaitQueue;
    private long mCoroutineIDAccumulator = long.MinValue;
    private bool mIsInitialized;

    public CoroutinePool(int poolSize, int waitQueueCapacity = 3)
    {
        mCoroutinesArray = new CoroutineInfo[poolSize];
        mWaitQueue = new List<CoroutineQueueItem>(waitQueueCapacity);
    }

    public delegate void CoroutineTeminator(Coroutine? handle);

    public delegate Coroutine? CoroutineCreator(IEnumerator routine);

    public enum EExecuteResult
    {
        ImmediateExecute = 0,
        QueueWait = 1,
    }

    public int PoolSize => mCoroutinesArray.Length;

    public int CoroutineWaitQueueCount => mWaitQueue.Count;

    public bool IsInitialized => mIsInitialized;

    public bool HasCoroutineRunning => GetRuningCoroutineCount() > 0;

    public bool HasCoroutineIdle => GetIdleCoroutineCount() > 0;

    /// <summary>
    /// Call once before starting work, as the worker slots hold no Task until then. Custom
    /// delegates belong together: the terminator receives the handles that the creator returned.
    /// </summary>
    public void Initialization(CoroutineCreator? customCoroutineCreator = null, CoroutineTeminator? customCoroutineTeminator = null)
    {
        mCoroutineCreator = customCoroutineCreator ?? CoroutineHelper.StartCoroutine;
        mCoroutineTeminator = customCoroutineTeminator ?? CoroutineHelper.StopCoroutine;
        for (var i = 0; i < mCoroutinesArray.Length; i++)
        {
            var task = new Task();
            task.OnTaskFinished = DetectTaskWaitCoroutine;
            mCoroutinesArray[i] = new CoroutineInfo { Task = task, Coroutine = mCoroutineCreator(task.Tick()) };
        }

        mIsInitialized = true;
    }

    /// <summary>
    /// The id is valid for stopping the work whether it was assigned or queued. Even with
    /// ImmediateExecute, the first step runs only when the worker's loop next resumes.
    /// </summary>
    public CoroutineExecuteResult StartCoroutine(IEnumerator enumerator)
    {
        var id = NextId();
        foreach (var info in mCoroutinesArray)
        {
            if (info.Task.IsIdle)
            {
                info.Task.SetTask(enumerator, id);
                return new CoroutineExecuteResult { CoroutineID = id, ExecuteResult = EExecuteResult.ImmediateExecute };
            }
        }

        mWaitQueue.Add(new CoroutineQueueItem { CoroutineID = id, Enumerator = enumerator });
        return new CoroutineExecuteResult { CoroutineID = id, ExecuteResult = EExecuteResult.QueueWait };
    }

    /// <summary>
    /// Never queues: with all workers busy the routine starts outside the pool, beyond the reach of
    /// its stop methods and counts. No id comes back in either case.
    /// </summary>
    public void TryStartCoroutineInPool(IEnumerator enumerator)
    {
        if (HasCoroutineIdle)
        {
            StartCoroutine(enumerator);
        }
        else
        {
            mCoroutineCreator(enumerator);
        }
    }

    /// <summary>
    /// Drops queued work before it starts, but only flags running work, which ends when its worker
    /// next resumes. Returns false for an id that is neither queued nor running.
    /// </summary>
    public bool StopCoroutine(long coroutineID)
    {
        if (RemoveQueued(coroutineID))
        {
            return true;
        }

        foreach (var info in mCoroutinesArray)
        {
            if (info.Task.CurrentCoroutineID == coroutineID)
            {
                info.Task.Abort();
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Unlike StopCoroutine, this ends the worker's engine routine at once, so the work takes no
    /// further step.
    /// </summary>
    public void ImmediateStopCoroutine(long coroutineID)
    {
        if (RemoveQueued(coroutineID))
        {
            return;
        }

        for (var i = 0; i < mCoroutinesArray.Length; i++)
        {
            if (mCoroutinesArray[i].Task.CurrentCoroutineID == coroutineID)
            {
                ResetSlot(i);
                return;
            }
        }
    }

    public void ImmediateStopAllCoroutines()
    {
        // ResetSlot does not raise OnTaskFinished, so no queued item is handed out before the
        // queue is cleared.
        for (var i = 0; i < mCoroutinesArray.Length; i++)
        {
            ResetSlot(i);
        }

        mWaitQueue.Clear();
    }

    public int GetRuningCoroutineCount()
    {
        var running = 0;
        foreach (var info in mCoroutinesArray)
        {
            // Before Initialization the slots have no Task and count as idle.
            if (info.Task != null && !info.Task.IsIdle)
            {
                running++;
            }
        }

        return running;
    }

    public int GetIdleCoroutineCount() => PoolSize - GetRuningCoroutineCount();

    /// <summary>
    /// Called by a worker that has just finished; gives the oldest waiting item to the first idle
    /// worker, one item per call.
    /// </summary>
    public void DetectTaskWaitCoroutine()
    {
        if (mWaitQueue.Count == 0)
        {
            return;
        }

        foreach (var info in mCoroutinesArray)
        {
            if (info.Task.IsIdle)
            {
                var item = mWaitQueue[0];
                mWaitQueue.RemoveAt(0);
                info.Task.SetTask(item.Enumerator, item.CoroutineID);
                return;
            }
        }
    }

    private long NextId()
    {
        var id = mCoroutineIDAccumulator;
        mCoroutineIDAccumulator = id == kLastIdBeforeWrap ? long.MinValue + 1 : id + 1;
        return id;
    }

    private bool RemoveQueued(long coroutineID)
    {
        for (var i = 0; i < mWaitQueue.Count; i++)
        {
            if (mWaitQueue[i].CoroutineID == coroutineID)
            {
                mWaitQueue.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    private void ResetSlot(int i)
    {
        var info = mCoroutinesArray[i];
        // The old loop must be stopped before a new one starts, or two loops would drive the same
        // Task.
        mCoroutineTeminator(info.Coroutine);
        info.Task.Init();
        info.Task.OnTaskFinished = DetectTaskWaitCoroutine;
        info.Coroutine = mCoroutineCreator(info.Task.Tick());
        // CoroutineInfo is a struct, so the new handle must be written back; the Task is a shared
        // object and needs no copying back.
        mCoroutinesArray[i] = info;
    }

    public struct CoroutineInfo
    {
        public Coroutine? Coroutine;
        public Task Task;
    }

    public struct CoroutineQueueItem
    {
        public long CoroutineID;
        public IEnumerator Enumerator;
    }

    public struct CoroutineExecuteResult
    {
        public long CoroutineID;
        public EExecuteResult ExecuteResult;
    }

    /// <summary>One worker: runs the work it is given, one step per resume.</summary>
    public sealed class Task
    {
        private long mCurrentTaskID;
        private IEnumerator? mCurrentTask;
        private bool mHasAbortRequire;

        public Action? OnTaskFinished;

        public bool IsIdle => mCurrentTask == null;

        /// <summary>
        /// Null while idle, so the id of finished work, which stays in mCurrentTaskID, no longer
        /// matches in the stop methods.
        /// </summary>
        public long? CurrentCoroutineID => mCurrentTask == null ? null : mCurrentTaskID;

        public void Init()
        {
            mCurrentTask = null;
            mHasAbortRequire = false;
        }

        public void SetTask(IEnumerator task, long taskID)
        {
            mCurrentTask = task;
            mCurrentTaskID = taskID;
        }

        public void Abort() => mHasAbortRequire = true;

        public IEnumerator Tick()
        {
            while (true)
            {
                while (mCurrentTask == null)
                {
                    yield return null;
                }

                var work = mCurrentTask;
                // The flag is read after MoveNext, so aborted work still runs to its next yield,
                // whose value is then not waited for.
                while (work.MoveNext() && !mHasAbortRequire)
                {
                    yield return work.Current;
                }

                // Both fields are cleared before the callback: the worker must look idle to
                // receive queued work, and that work must not inherit the abort flag, which
                // SetTask leaves alone.
                mCurrentTask = null;
                mHasAbortRequire = false;
                OnTaskFinished?.Invoke();
                yield return null;
            }
        }
    }
}

/// <summary>The counters of CoroutineHelper for an on-screen debug view.</summary>
public sealed class CoroutineHelper_Debuger : MonoBehaviour
{
    /// <summary>The texts of the two boxes the view shows.</summary>
    public static string[] BoxTexts() => new[]
    {
        "Coroutine Count: " + CoroutineHelper.CoroutineCount,
        "Total Pool Size: " + CoroutineHelper.TotalPoolSize,
    };
}
