/*
 * Two allocation-free index orders for loops, both mutable structs that must be kept in one
 * variable, since a copy advances separately.
 */
namespace Zov.Game.Core;

/// <summary>Visits 0 .. length-1 once each, alternating between the front and the back half.</summary>
public struct OutOfOrderDecorator
{
    private int mLength;
    private int mR;
    private int mMid;
    private bool isOdd;

    public static OutOfOrderDecorator Create(int length, int originSeed) => new()
    {
        mLength = length,
        mR = originSeed,
        mMid = length / 2,
        isOdd = length % 2 != 0,
    };

    /// <summary>
    /// Call with i rising from 0, once each, and a seed of 0 or 1. Length 5 with seed 0 gives 0, 3,
    /// 2, 1, 4.
    /// </summary>
    public int Get(int i)
    {
        // For even lengths the swap must flip at the middle: length 4 gives 0, 2, 1, 3, but would
        // give 0, 2, 2, 0 without it.
        if (!isOdd && i == mMid)
        {
            mR ^= 1;
        }

        var r = mR;
        mR ^= 1;
        return r == 1 ? mLength - 1 - i : i;
    }
}

/// <summary>Visits center + 1, center - 1, center + 2, center - 2, ... while Condition holds.</summary>
public struct SpiralOutDecorator
{
    private int mCenter;
    private int mSize;
    private int mI;
    private int mJ;
    private int mK;

    public static SpiralOutDecorator Create(int center, int size) => new()
    {
        mCenter = center,
        mSize = size,
        mI = center + 1,
        mJ = 1,
        mK = 1,
    };

    public readonly bool Condition() => mSize >= mK;

    /// <summary>
    /// The distance mK grows only on the step back to the plus side, so size 2 yields four indexes,
    /// which may lie outside the caller's array.
    /// </summary>
    public void Next()
    {
        mJ ^= 1;
        mK += mJ;
        mI = mCenter + mK * (2 * mJ - 1);
    }

    public readonly int Get() => mI;
}
