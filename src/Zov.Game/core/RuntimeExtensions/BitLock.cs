/*
 * Hands out slots from fixed-size bit tables and takes them back. BitLock is a value type, so a
 * copy of it has its own separate mask, while BitMarker keeps one shared table and returns
 * indexes. Both give the lowest free slot first and report a full table with a reserved value, 0
 * or -1.
 */
namespace Zov.Game.RuntimeExtensions;

/// <summary>Up to 32 lock handles, each a one-bit mask.</summary>
public struct BitLock
{
    public const uint kInvalidLock = 0;
    public const int kLockedMaxValue = 32;

    public static readonly int[] kDeBruijnSequence =
    {
        0, 1, 28, 2, 29, 14, 24, 3, 30, 22, 20, 15, 25, 17, 4, 8,
        31, 27, 13, 23, 21, 19, 16, 7, 26, 12, 18, 6, 11, 5, 10, 9,
    };

    private uint mBitMask;

    public readonly bool IsLocked => mBitMask != 0;

    /// <summary>Position of the single set bit of <paramref name="oneBit"/>.</summary>
    public static int BitPosition(uint oneBit) => kDeBruijnSequence[unchecked(oneBit * 0x077CB531u) >> 27];

    public uint AssignLock()
    {
        if (mBitMask == uint.MaxValue)
        {
            return kInvalidLock;
        }

        // Adding 1 carries past the low set bits, and the AND keeps only the lowest clear one:
        // mask 0111 gives 1000, so bit 3 is taken as handle 8.
        var lowestClear = unchecked(mBitMask + 1) & ~mBitMask;
        mBitMask |= 1u << BitPosition(lowestClear);
        return lowestClear;
    }

    public void UnassignLock(uint handle) => mBitMask &= ~handle;

    /// <summary>
    /// True when at least one bit of the handle is free; handle 0 gives false.
    /// </summary>
    public readonly bool IsUnassignLock(uint handle) => (handle & ~mBitMask) != 0;

    public void ReleasedAllLock() => mBitMask = 0;
}

/// <summary>Process-wide table of 128 marks.</summary>
public static class BitMarker
{
    public const int BIT_MARKER_SIZE = 128;

    private static readonly System.Collections.BitArray sBitArray = new(BIT_MARKER_SIZE);

    public static int Assign()
    {
        for (var i = 0; i < BIT_MARKER_SIZE; i++)
        {
            if (!sBitArray[i])
            {
                sBitArray[i] = true;
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The index must be 0 to 127; passing on the -1 of a full table makes BitArray throw.
    /// </summary>
    public static void Unassign(int index) => sBitArray[index] = false;
}
