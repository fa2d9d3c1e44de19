namespace Zov.Engine.Tests;

/// <summary>Measures managed allocation of a piece of steady-state work on this thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// Runs the work up to <paramref name="attempts"/> times and returns the fewest bytes one run
    /// allocated. A one-off cost (a lazy runtime path met for the first time) shows in one run only;
    /// a per-frame allocation shows in every run.
    /// </summary>
    public static long LeastOf(int attempts, Action work)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
