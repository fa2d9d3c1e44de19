/*
 * Counts the passes of a loop and throws when they exceed a limit; keep one instance per loop,
 * since a copy of the struct counts on its own.
 */
namespace Zov.Game.Core;

/// <summary>Loop guard: fails once its count of checks passes the limit.</summary>
public struct WhileLimit
{
    public const int kDefaultLimitNum = 9999999;

    private static readonly bool sReleaseMode = false;

    private int mCounter;
    private readonly int mLimitNum;

    public WhileLimit(int limitNum)
    {
        mCounter = 0;
        mLimitNum = limitNum;
    }

    public bool Check(bool condition)
    {
        if (sReleaseMode)
        {
            return condition;
        }

        mCounter++;
        // A default instance has limit 0 and takes the default. With limit 3, the fourth check
        // throws.
        var limit = mLimitNum == 0 ? kDefaultLimitNum : mLimitNum;
        if (mCounter > limit)
        {
            throw new InvalidOperationException("Infinite loop caught!");
        }

        return condition;
    }
}
