/*
 * Runs cooperative routines for MonoBehaviour owners and defines the objects a routine can yield
 * to say what it waits for. Coroutines.Start runs a routine at once up to its first real wait;
 * Advance turns the yielded value into a wait state stored on the Coroutine. RunAfterUpdate and
 * RunEndOfFrame then walk the shared s_all list and advance routines whose wait is over, while a
 * routine waiting on another is resumed directly from Finish. Finished entries stay in s_all until
 * Pack removes them at the end of a pass. The static state has no locking.
 */
using System.Collections;

namespace Zov.Engine;

/// <summary>Base of the engine's wait objects.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes the routine in the end-of-frame phase (after the late updates).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits for seconds of scaled game time; lasts at least one frame.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>A wait whose <see cref="keepWaiting"/> is polled once per frame, after the updates and before the late updates.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits for real seconds (not scaled, not clamped).</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    /// <summary>
    /// Deadline in real time; a negative value means no poll has set one yet.
    /// </summary>
    private double m_until = -1;

    public WaitForSecondsRealtime(float seconds) { waitTime = seconds; }

    /// <summary>
    /// A change made after the first poll has no effect on the wait in progress, because the
    /// deadline is already fixed.
    /// </summary>
    public float waitTime { get; set; }

    public override bool keepWaiting
    {
        get
        {
            // Reading this property changes state: the first poll fixes the deadline. With
            // waitTime 2 and a first poll at 10.0, it returns true until 12.0, then clears the
            // deadline so the same object can be yielded again.
            if (m_until < 0) m_until = Time.RealtimeDouble + waitTime;
            if (Time.RealtimeDouble < m_until) return true;
            m_until = -1;
            return false;
        }
    }

    /// <summary>Makes the wait measure from the next poll again (for reuse).</summary>
    public void Reset() => m_until = -1;
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>An operation that finishes on a later frame (scene loads and unloads).</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? m_completed;

    public float progress { get; internal set; }
    public bool isDone { get; private set; }
    public int priority { get; set; }
    /// <summary>Why the operation failed, or null when it succeeded (or is still running).</summary>
    public string? error { get; private set; }

    /// <summary>Raised when the operation finishes; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) { SafeInvoke(value); return; }
            m_completed += value;
        }
        remove => m_completed -= value;
    }

    /// <summary>
    /// Later calls are ignored, so the first outcome stands. The state is set before the handlers
    /// run, so they see the final result, and one added by a handler runs at once through the
    /// event's add.
    /// </summary>
    internal void Complete(string? failure = null)
    {
        if (isDone) return;
        error = failure;
        if (failure is null) progress = 1f;
        isDone = true;
        Action<AsyncOperation>? handlers = m_completed;
        m_completed = null;
        if (handlers is null) return;
        foreach (Delegate d in handlers.GetInvocationList()) SafeInvoke((Action<AsyncOperation>)d);
    }

    /// <summary>
    /// Catches per handler, so one that throws does not keep the rest from running.
    /// </summary>
    private void SafeInvoke(Action<AsyncOperation> a)
    {
        try { a(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>A running routine; yield it to wait for its end, or pass it to StopCoroutine.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait : byte { None, NextFrame, Seconds, Custom, Routine, Async, EndOfFrame }

    internal readonly MonoBehaviour m_owner;
    internal readonly IEnumerator? m_routine;
    internal Wait m_wait;
    /// <summary>
    /// Frame of the last yield; RunAfterUpdate skips the routine until a later frame.
    /// </summary>
    internal int m_waitFrame;
    internal long m_eofStamp;
    internal double m_until;
    /// <summary>
    /// The custom wait, async operation or routine being waited on; null for the other kinds of
    /// wait.
    /// </summary>
    internal object? m_waitOn;
    internal Coroutine? m_child;
    /// <summary>
    /// The first waiter has its own field, so the list is allocated only when a second one arrives.
    /// </summary>
    internal Coroutine? m_waiter;
    internal List<Coroutine>? m_moreWaiters;
    internal bool m_done;

    internal Coroutine(MonoBehaviour owner, IEnumerator? routine)
    {
        m_owner = owner;
        m_routine = routine;
    }

    /// <summary>
    /// Has no enumerator, which is acceptable because a done routine is not advanced.
    /// </summary>
    internal static Coroutine Finished(MonoBehaviour owner) => new(owner, null) { m_done = true };

    /// <summary>True once the routine ended, failed or was stopped.</summary>
    public bool isDone => m_done;

    internal void AddWaiter(Coroutine c)
    {
        if (m_waiter is null) m_waiter = c;
        else (m_moreWaiters ??= new List<Coroutine>()).Add(c);
    }
}

/// <summary>The routine scheduler.</summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> s_all = new(256);
    private static long s_eofPass;
    private static int s_finishedSincePack;

    /// <summary>
    /// Counts by scanning, since s_all can still hold finished entries that Pack has not removed.
    /// </summary>
    internal static int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Coroutine c in s_all) if (!c.m_done) n++;
            return n;
        }
    }

    internal static void Reset()
    {
        s_all.Clear();
        s_eofPass = 0;
        s_finishedSincePack = 0;
    }

    /// <summary>
    /// Registration comes before Advance, because the first step runs at once and may stop routines
    /// or start more. The returned routine may therefore already be done.
    /// </summary>
    internal static Coroutine Start(MonoBehaviour owner, IEnumerator routine, Coroutine? parent)
    {
        var c = new Coroutine(owner, routine);
        (owner.m_routines ??= new List<Coroutine>(4)).Add(c);
        s_all.Add(c);
        if (parent is not null) parent.m_child = c;
        Advance(c);
        return c;
    }

    internal static void Stop(Coroutine c)
    {
        if (c.m_done) return;
        Coroutine? child = c.m_child;
        c.m_child = null;
        Finish(c);
        // The child is stopped too, but only if this routine is its sole waiter. Finish(c) has to
        // come first: with c marked done, the child's own Finish cannot resume it.
        if (child is not null && child.m_waiter == c && child.m_moreWaiters is null) Stop(child);
    }

    private static void Finish(Coroutine c)
    {
        if (c.m_done) return;
        // Marked done and detached from its waiters before any of them resume, because resuming
        // runs routine code that can call back into the scheduler.
        c.m_done = true;
        c.m_wait = Coroutine.Wait.None;
        c.m_waitOn = null;
        c.m_owner.m_routines?.Remove(c);
        s_finishedSincePack++;
        Coroutine? w = c.m_waiter;
        List<Coroutine>? more = c.m_moreWaiters;
        c.m_waiter = null;
        c.m_moreWaiters = null;
        if (w is not null) ResumeWaiter(w, c);
        if (more is not null) foreach (Coroutine m in more) ResumeWaiter(m, c);
    }

    private static void ResumeWaiter(Coroutine w, Coroutine ended)
    {
        // A waiter stays registered after it is stopped, so check that it is still waiting on this
        // very routine.
        if (w.m_done || w.m_wait != Coroutine.Wait.Routine || w.m_waitOn != ended) return;
        if (w.m_child == ended) w.m_child = null;
        Advance(w);
    }

    /// <summary>Runs the routine until its next wait, or its end.</summary>
    private static void Advance(Coroutine c)
    {
        IEnumerator routine = c.m_routine!;
        // A wait that is already over uses continue, so the routine moves on in the same call
        // without losing a frame.
        while (true)
        {
            object? y;
            try
            {
                if (!routine.MoveNext())
                {
                    Finish(c);
                    return;
                }
                y = routine.Current;
            }
            catch (Exception e)
            {
                Debug.LogException(e, c.m_owner);
                Finish(c);
                return;
            }
            if (c.m_done) return; // stopped from inside
            c.m_waitFrame = Time.frameCount;
            c.m_waitOn = null;
            switch (y)
            {
                case null:
                    c.m_wait = Coroutine.Wait.NextFrame;
                    return;
                case WaitForEndOfFrame:
                    c.m_wait = Coroutine.Wait.EndOfFrame;
                    // Waits for a pass numbered above this stamp. Yielding after pass 5 stores 5
                    // and resumes in pass 6; yielding again during pass 6 stores 6, so it waits
                    // for pass 7.
                    c.m_eofStamp = s_eofPass;
                    return;
                case WaitForSeconds ws:
                    c.m_wait = Coroutine.Wait.Seconds;
                    c.m_until = Time.TimeDouble + ws.seconds;
                    return;
                case CustomYieldInstruction cy:
                    // False means either that the wait is over or that the poll threw and ended
                    // the routine; m_done tells them apart.
                    if (!Poll(c, cy)) { if (c.m_done) return; continue; }
                    c.m_wait = Coroutine.Wait.Custom;
                    c.m_waitOn = cy;
                    return;
                case Coroutine other:
                    // Waiting on itself could not end, so it is passed over like a finished
                    // routine.
                    if (other.m_done || other == c) continue;
                    c.m_wait = Coroutine.Wait.Routine;
                    c.m_waitOn = other;
                    other.AddWaiter(c);
                    return;
                case IEnumerator nested:
                    {
                        // The wait state, m_waitOn and the waiter link must be in place before
                        // Advance(child): a child that ends at once resumes this routine from
                        // Finish, and ResumeWaiter checks those fields.
                        c.m_wait = Coroutine.Wait.Routine;
                        Coroutine child = new(c.m_owner, nested);
                        (c.m_owner.m_routines ??= new List<Coroutine>(4)).Add(child);
                        s_all.Add(child);
                        c.m_child = child;
                        c.m_waitOn = child;
                        child.AddWaiter(c);
                        Advance(child);
                        // A child that ended at once has already resumed this routine.
                        return;
                    }
                case AsyncOperation op:
                    if (op.isDone) continue;
                    c.m_wait = Coroutine.Wait.Async;
                    c.m_waitOn = op;
                    return;
                // Any other yielded value, such as a number, waits one frame.
                default:
                    c.m_wait = Coroutine.Wait.NextFrame;
                    return;
            }
        }
    }

    /// <summary>True while the custom wait keeps waiting; a throwing wait ends the routine.</summary>
    private static bool Poll(Coroutine c, CustomYieldInstruction cy)
    {
        try { return cy.keepWaiting; }
        catch (Exception e)
        {
            Debug.LogException(e, c.m_owner);
            Finish(c);
            return false;
        }
    }

    /// <summary>After the updates: next-frame, timed, custom and async waits.</summary>
    internal static void RunAfterUpdate()
    {
        int frame = Time.frameCount;
        double now = Time.TimeDouble;
        List<Coroutine> all = s_all;
        // Indexed with a live Count because Advance can append to the list. Routines started
        // during the pass are reached too, but their m_waitFrame equals this frame, so they are
        // skipped.
        for (int i = 0; i < all.Count; i++)
        {
            Coroutine c = all[i];
            if (c.m_done || c.m_waitFrame >= frame) continue;
            // Routine and EndOfFrame waits have no case here; Finish and RunEndOfFrame resume
            // them.
            switch (c.m_wait)
            {
                case Coroutine.Wait.NextFrame:
                    Advance(c);
                    break;
                case Coroutine.Wait.Seconds:
                    if (now >= c.m_until) Advance(c);
                    break;
                case Coroutine.Wait.Custom:
                    if (!Poll(c, (CustomYieldInstruction)c.m_waitOn!) && !c.m_done) Advance(c);
                    break;
                case Coroutine.Wait.Async:
                    if (((AsyncOperation)c.m_waitOn!).isDone) Advance(c);
                    break;
            }
        }
        Pack();
    }

    internal static void RunEndOfFrame()
    {
        long pass = ++s_eofPass;
        List<Coroutine> all = s_all;
        for (int i = 0; i < all.Count; i++)
        {
            Coroutine c = all[i];
            if (!c.m_done && c.m_wait == Coroutine.Wait.EndOfFrame && c.m_eofStamp < pass) Advance(c);
        }
        Pack();
    }

    /// <summary>
    /// Compacts in place and keeps the order: with A, finished B, C, the live entries move to slots
    /// 0 and 1 and RemoveRange(2, 1) drops the tail. It runs after the loops, so indexes do not
    /// shift during a pass.
    /// </summary>
    private static void Pack()
    {
        if (s_finishedSincePack == 0) return;
        s_finishedSincePack = 0;
        List<Coroutine> all = s_all;
        int w = 0;
        for (int r = 0; r < all.Count; r++)
        {
            Coroutine c = all[r];
            if (!c.m_done) all[w++] = c;
        }
        all.RemoveRange(w, all.Count - w);
    }
}
