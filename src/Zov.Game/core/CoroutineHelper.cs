/*
 * Runs routines on one hidden runner object and supplies pooled waits on a game clock, on unscaled
 * time or on a condition. StartCoroutine wraps a routine in CoroutineStatistics, which keeps the
 * live count, and hands it to the runner. The delayed and conditional calls build a small iterator
 * that spawns a wait from its pool, resets it, yields it, runs the action and gives the wait back.
 * Overloads with a container start the iterator on that object and so bypass both runner and
 * count. StackTrace separately records call sites in a fixed array that PrintStackTrace writes
 * out.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Hidden persistent host of the routines that CoroutineHelper starts.</summary>
public sealed class CoroutineRunner : MonoBehaviour
{
    /// <summary>
    /// Set once the current runner is destroyed; from then on Instance gives null rather than
    /// building a new object during shutdown, until ResetForEngineStart clears it.
    /// </summary>
    private static bool mIsDestroying;
    private static CoroutineRunner? mInstance;

    /// <summary>
    /// Makes the runner on first use while the application is playing, and again if the old one is
    /// no longer alive. Outside play nothing is made, so the result may be null and callers must
    /// check it.
    /// </summary>
    public static CoroutineRunner? Instance
    {
        get
        {
            if (mIsDestroying)
            {
                return null;
            }

            if (Application.isPlaying && !mInstance.IsAlive())
            {
                var go = new GameObject("[CoroutineRunner]");
                mInstance = go.AddComponent<CoroutineRunner>();
                // Keeps the runner through scene loads, so routines started on it are not cut off
                // by a scene change.
                DontDestroyOnLoad(go);
            }

            return mInstance;
        }
    }

    /// <summary>Lets a new run of the engine make its runner again.</summary>
    internal static void ResetForEngineStart()
    {
        mIsDestroying = false;
        mInstance = null;
    }

    protected override void OnDestroy()
    {
        // Only the runner in use may raise the flag; destroying a stray second one must not shut
        // off the live one.
        if (ReferenceEquals(mInstance, this))
        {
            mIsDestroying = true;
        }
    }
}

/// <summary>Waits on a game clock; ends at the first check after strictly more than the seconds passed.</summary>
public sealed class CoroutineHelper_WaitForSeconds : CustomYieldInstruction
{
    private float mBeginTime;
    private float mWaitSecondsTime;
    private TimeAgent? mTimeAgent;

    /// <summary>
    /// The comparison includes equality, so a wait of 0 seconds still holds until the clock has
    /// moved on. A clock that stands still keeps the wait going. Reset must have run first, as it
    /// sets the clock read here.
    /// </summary>
    public override bool keepWaiting => mWaitSecondsTime >= mTimeAgent!.TimeSource - mBeginTime;

    /// <summary>
    /// Looks the clock up through Existing, which does not make a missing keeper, and throws before
    /// any field changes if there is none. Returns itself so that it can follow Spawn in one
    /// expression.
    /// </summary>
    public CoroutineHelper_WaitForSeconds Reset(float waitSecondTime, EZovTimeType timeType)
    {
        var clock = GameClocks.Existing()?.GetTimeAgent(timeType)
            ?? throw new InvalidOperationException("No game clock for " + timeType + ": the director or its clocks are missing.");
        mTimeAgent = clock;
        mWaitSecondsTime = waitSecondTime;
        mBeginTime = clock.TimeSource;
        return this;
    }
}

/// <summary>Waits in real (unscaled) time.</summary>
public sealed class CoroutineHelper_WaitForSecondsRealtime : CustomYieldInstruction
{
    private float mBeginTime;
    private float mWaitSecondsTime;

    /// <summary>
    /// Reads unscaled time, so time scaling and the game clocks have no effect on it. As with the
    /// clock wait, elapsed time equal to the limit still waits.
    /// </summary>
    public override bool keepWaiting => mWaitSecondsTime >= Time.unscaledTime - mBeginTime;

    public CoroutineHelper_WaitForSecondsRealtime Reset(float waitSecondTime)
    {
        mWaitSecondsTime = waitSecondTime;
        mBeginTime = Time.unscaledTime;
        return this;
    }
}

/// <summary>
/// Waits until the condition turns true. The function is called at each check, so it should be
/// cheap and free of side effects.
/// </summary>
public sealed class CoroutineHelper_WaitUntil : CustomYieldInstruction
{
    private Func<bool>? mWaitUntilFunc;

    public override bool keepWaiting => !mWaitUntilFunc!();

    public CoroutineHelper_WaitUntil Reset(Func<bool> waitUntilFunc)
    {
        mWaitUntilFunc = waitUntilFunc;
        return this;
    }
}

/// <summary>
/// The mirror of the until wait: goes on for as long as the condition stays true, and ends at the
/// first check that finds it false.
/// </summary>
public sealed class CoroutineHelper_WaitWhile : CustomYieldInstruction
{
    private Func<bool>? mWaitWhileFunc;

    public override bool keepWaiting => mWaitWhileFunc!();

    public CoroutineHelper_WaitWhile Reset(Func<bool> waitWhileFunc)
    {
        mWaitWhileFunc = waitWhileFunc;
        return this;
    }
}

/// <summary>First-in first-out pool that never holds more than its default size.</summary>
public sealed class CoroutineHelper_SimplePool<T>
{
    private readonly int mDefaultSize;
    private readonly Func<T> mCreateInstanceFunc;
    private readonly Queue<T> mSource;

    /// <summary>
    /// Fills the pool at once, so the factory runs defaultSize times here. That size is also the
    /// limit Despawn keeps to.
    /// </summary>
    public CoroutineHelper_SimplePool(int defaultSize, Func<T> createInstanceFunc)
    {
        mDefaultSize = defaultSize;
        mCreateInstanceFunc = createInstanceFunc;
        mSource = new Queue<T>(defaultSize);
        for (var i = 0; i < defaultSize; i++)
        {
            mSource.Enqueue(createInstanceFunc());
        }
    }

    public int QueueCount => mSource.Count;

    /// <summary>
    /// An empty pool makes a new item instead of failing, so more than the default size can be out
    /// at one time. A reused item still holds its old values; the caller must reset it.
    /// </summary>
    public T Spawn()
    {
        if (mSource.Count == 0)
        {
            mSource.Enqueue(mCreateInstanceFunc());
        }

        return mSource.Dequeue();
    }

    /// <summary>
    /// Takes an item back, or drops it when the pool is full: with a size of 128 and 130 items out,
    /// the last two returned are left to the garbage collector. Return an item only once and stop
    /// using it, since there is no check for duplicates and two callers could then share it.
    /// </summary>
    public void Despawn(T item)
    {
        if (mSource.Count == mDefaultSize)
        {
            return;
        }

        mSource.Enqueue(item);
    }
}

/// <summary>Routines on a chosen clock, pooled waits, delayed and conditional calls.</summary>
public static partial class CoroutineHelper
{
    private const int kPoolSize = 128;
    private const int kStackTraceSize = 64;

    private static readonly WaitForEndOfFrame sWaitForEndOfFrame = new();
    private static readonly CoroutineHelper_SimplePool<CoroutineHelper_WaitForSecondsRealtime> sPoolWaitForSecondsRealtime = new(kPoolSize, () => new());
    private static readonly CoroutineHelper_SimplePool<CoroutineHelper_WaitForSeconds> sPoolWaitForSeconds = new(kPoolSize, () => new());
    private static readonly CoroutineHelper_SimplePool<CoroutineHelper_WaitUntil> sPoolWaitUntil = new(kPoolSize, () => new());
    private static readonly CoroutineHelper_SimplePool<CoroutineHelper_WaitWhile> sPoolWaitWhile = new(kPoolSize, () => new());
    private static readonly Breadcrumb[] sStackTraceStack = new Breadcrumb[kStackTraceSize];
    private static int sStackTraceStackNum;
    private static readonly CoroutineHelper_Factory mFactory = new();
    /// <summary>
    /// Routines begun through CoroutineStatistics and not yet ended or stopped; those started on a
    /// container are not counted.
    /// </summary>
    private static int mCoroutineCount;

    public static bool EnableStackTracePrickDot { get; set; } = true;

    public static WaitForEndOfFrame WaitForEndOfFrame => sWaitForEndOfFrame;

    public static CoroutineHelper_SimplePool<CoroutineHelper_WaitForSecondsRealtime> PoolWaitForSecondsRealtime => sPoolWaitForSecondsRealtime;

    public static CoroutineHelper_SimplePool<CoroutineHelper_WaitForSeconds> PoolWaitForSeconds => sPoolWaitForSeconds;

    public static CoroutineHelper_SimplePool<CoroutineHelper_WaitUntil> PoolWaitUntil => sPoolWaitUntil;

    public static CoroutineHelper_SimplePool<CoroutineHelper_WaitWhile> PoolWaitWhile => sPoolWaitWhile;

    public static CoroutineHelper_Factory Factory => mFactory;

    public static int CoroutineCount => mCoroutineCount;

    /// <summary>
    /// Idle waits in the four pools together: 4 x 128 = 512 before the first spawn, fewer while
    /// waits are out.
    /// </summary>
    public static int TotalPoolSize =>
        sPoolWaitForSecondsRealtime.QueueCount + sPoolWaitForSeconds.QueueCount + sPoolWaitUntil.QueueCount + sPoolWaitWhile.QueueCount;

    /// <summary>
    /// Goes through Instance, so asking during play also makes a missing runner.
    /// </summary>
    public static bool InstanceValid => CoroutineRunner.Instance.IsAlive();

    internal static int BreadcrumbCount => sStackTraceStackNum;

    public static MonoBehaviour? GetCoroutineHost() => CoroutineRunner.Instance;

    /// <summary>
    /// Returns null without running any of the routine when there is no runner, as during shutdown.
    /// </summary>
    public static Coroutine? StartCoroutine(IEnumerator routine)
    {
        var runner = CoroutineRunner.Instance;
        return runner == null ? null : runner.StartCoroutine(CoroutineStatistics(routine));
    }

    public static void StopCoroutine(Coroutine? routine)
    {
        mCoroutineCount--;
        var runner = CoroutineRunner.Instance;
        if (runner != null)
        {
            runner.StopCoroutine(routine);
        }
    }

    /// <summary>
    /// An iterator body runs only when advanced, so the count rises at the first step and not at
    /// the call. It falls after the inner routine has ended. A routine stopped midway never gets to
    /// the last line, which is why StopCoroutine lowers the count itself.
    /// </summary>
    public static IEnumerator CoroutineStatistics(IEnumerator enumerator)
    {
        mCoroutineCount++;
        yield return enumerator;
        mCoroutineCount--;
    }

    /// <summary>
    /// Picks the unscaled wait when useRealTime is set, and timeType is then ignored. The wait is
    /// spawned and timed from the first step of the routine, not from the moment this method is
    /// called.
    /// </summary>
    public static IEnumerator WaitForSecondsCoroutine(float seconds, EZovTimeType timeType, bool useRealTime, Action? action = null)
    {
        if (useRealTime)
        {
            var wait = sPoolWaitForSecondsRealtime.Spawn().Reset(seconds);
            yield return wait;
            action?.Invoke();
            sPoolWaitForSecondsRealtime.Despawn(wait);
        }
        else
        {
            var wait = sPoolWaitForSeconds.Spawn().Reset(seconds, timeType);
            yield return wait;
            // The action runs before the wait goes back, so a new wait spawned inside the action
            // cannot be this same object. If the routine is stopped or the action throws, the wait
            // is not returned and the pool makes another when it runs empty.
            action?.Invoke();
            sPoolWaitForSeconds.Despawn(wait);
        }
    }

    public static IEnumerator WaitUntilCoroutine(Func<bool> waitUntilFunc, Action? action = null)
    {
        var wait = sPoolWaitUntil.Spawn().Reset(waitUntilFunc);
        yield return wait;
        action?.Invoke();
        sPoolWaitUntil.Despawn(wait);
    }

    public static IEnumerator WaitWhileCoroutine(Func<bool> waitWhileFunc, Action? action = null)
    {
        var wait = sPoolWaitWhile.Spawn().Reset(waitWhileFunc);
        yield return wait;
        action?.Invoke();
        sPoolWaitWhile.Despawn(wait);
    }

    /// <summary>
    /// Puts the action off by a single yield, so it runs when the routine is next resumed.
    /// </summary>
    public static IEnumerator YieldCoroutine(Action? action = null)
    {
        yield return null;
        action?.Invoke();
    }

    public static IEnumerator CallbackCoroutine(AsyncOperation x, Action? y = null)
    {
        yield return x;
        y?.Invoke();
    }

    public static IEnumerator CallbackCoroutine(IEnumerator x, Action? y = null)
    {
        yield return x;
        y?.Invoke();
    }

    /// <summary>
    /// Runs on the container rather than the shared runner, so the container must not be null and
    /// CoroutineCount does not change.
    /// </summary>
    public static Coroutine DelayInvoke(MonoBehaviour container, Action action, float seconds, EZovTimeType timeType) =>
        container.StartCoroutine(WaitForSecondsCoroutine(seconds, timeType, false, action));

    /// <summary>
    /// Runs on the shared runner; a null result means that there was none and the action will not
    /// be called.
    /// </summary>
    public static Coroutine? DelayInvoke(Action action, float seconds, EZovTimeType timeType) =>
        StartCoroutine(WaitForSecondsCoroutine(seconds, timeType, false, action));

    public static Coroutine WaitUntil(MonoBehaviour container, Func<bool> condition, Action action) =>
        container.StartCoroutine(WaitUntilCoroutine(condition, action));

    public static Coroutine? WaitUntil(Func<bool> condition, Action action) => StartCoroutine(WaitUntilCoroutine(condition, action));

    public static Coroutine WaitWhile(MonoBehaviour container, Func<bool> condition, Action action) =>
        container.StartCoroutine(WaitWhileCoroutine(condition, action));

    public static Coroutine? WaitWhile(Func<bool> condition, Action action) => StartCoroutine(WaitWhileCoroutine(condition, action));

    public static Coroutine YieldInvoke(MonoBehaviour container, Action action) => container.StartCoroutine(YieldCoroutine(action));

    public static Coroutine? YieldInvoke(Action action) => StartCoroutine(YieldCoroutine(action));

    public static Coroutine? Callback(AsyncOperation operation, Action action) => StartCoroutine(CallbackCoroutine(operation, action));

    public static Coroutine? Callback(IEnumerator routine, Action action) => StartCoroutine(CallbackCoroutine(routine, action));

    /// <summary>Records a breadcrumb for the call site (a repeated site cuts the stack back to it).</summary>
    public static IEnumerator StackTrace(
        IEnumerator enumerator,
        [CallerMemberName] string member = "",
        [CallerFilePath] string file = "",
        [CallerLineNumber] int line = 0)
    {
        // Switching this off stops new records only; breadcrumbs already held stay until
        // ClearStackTrace.
        if (!EnableStackTracePrickDot)
        {
            return enumerator;
        }

        var crumb = new Breadcrumb(member, file, line);
        // Searches from the newest entry down. With sites A, B, C held, a new call from B clears
        // slots 1 and 2 and sets the count to 1; B is then written to slot 1, leaving A, B. This
        // keeps a looping routine from filling the array with repeats.
        for (var i = sStackTraceStackNum - 1; i >= 0; i--)
        {
            if (sStackTraceStack[i].SameSite(crumb))
            {
                Array.Clear(sStackTraceStack, i, sStackTraceStackNum - i);
                sStackTraceStackNum = i;
                break;
            }
        }

        // A full stack keeps its oldest entries and the newest site in the last slot.
        var at = Math.Min(sStackTraceStackNum, kStackTraceSize - 1);
        sStackTraceStack[at] = crumb;
        sStackTraceStackNum = at + 1;
        return enumerator;
    }

    /// <summary>
    /// Lists the breadcrumbs from oldest to newest, logs the text and returns it too. File and line
    /// are used twice, as link target and as visible text.
    /// </summary>
    public static string PrintStackTrace()
    {
        const string kTitle = " --- Coroutine Helper StackTrace --- ";
        var sb = new StringBuilder();
        sb.Append(kTitle).Append('\n');
        for (var i = 0; i < sStackTraceStackNum; i++)
        {
            var c = sStackTraceStack[i];
            sb.AppendFormat("- {0} (at <a href=\"{1}\" line=\"{2}\">{1}:{2}</a>)\n", c.Member, c.File, c.Line);
        }

        sb.Append(kTitle);
        var text = sb.ToString();
        Debug.Log(text);
        return text;
    }

    internal static void ClearStackTrace()
    {
        Array.Clear(sStackTraceStack);
        sStackTraceStackNum = 0;
    }

    private readonly record struct Breadcrumb(string Member, string File, int Line)
    {
        /// <summary>
        /// Compares the line number first, so most differing sites are told apart without comparing
        /// strings.
        /// </summary>
        public bool SameSite(Breadcrumb other) => Line == other.Line && File == other.File && Member == other.Member;
    }
}
