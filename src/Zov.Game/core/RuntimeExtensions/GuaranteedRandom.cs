/*
 * Counts its calls and swaps in a fixed value on the call whose number equals the target; Reset
 * starts the count again.
 */
namespace Zov.Game.RuntimeExtensions;

/// <summary>Passes values through, except that the gnum-th call returns the guaranteed value.</summary>
public struct GuaranteedRandom<T>
{
    private int mNum;
    private int mGNum;
    private T mGValue;

    public static GuaranteedRandom<T> Create(int gnum, T gvalue)
    {
        var g = default(GuaranteedRandom<T>);
        g.Reset(gnum, gvalue);
        return g;
    }

    public void Reset(int gnum, T gvalue)
    {
        mNum = 0;
        mGNum = gnum;
        mGValue = gvalue;
    }

    /// <summary>
    /// Reading the indexer counts as a roll.
    /// </summary>
    public T this[T inValue] => Roll(inValue, out _);

    public T Roll(T inValue, out bool isGNum)
    {
        // Counting starts at 1: with gnum 3 the third roll is replaced and the fourth passes
        // through.
        mNum++;
        isGNum = mNum == mGNum;
        return isGNum ? mGValue : inValue;
    }
}
