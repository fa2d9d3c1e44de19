/*
 * Computes two overlapping index ranges around the middle of a list sorted by ascending id, so
 * that a search can go on in one of them. BuildBinaryData makes the ranges and GetRange picks one
 * by comparing the wanted id with the middle id.
 */
namespace Zov.Game.Core;

/// <summary>Splits an id-sorted list in two around its middle id, keeping equal ids on both halves.</summary>
public static class BinarySearchTool
{
    public struct Data
    {
        /// <summary>
        /// The lower range is min1 to max1 and the upper is min2 to max2, with the max index itself
        /// excluded.
        /// </summary>
        public int min1;
        public int max1;
        public int min2;
        public int max2;
        public int midValue;

        public override readonly string ToString() => $"({min1}, {max1}, {min2}, {max2}, {midValue})";
    }

    public static Data BuildBinaryData<T>(IReadOnlyList<T> list, int min, int max, Func<T, int> getIdSelection)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(getIdSelection);
        // Three entries or more guarantee that both mid - 1 and mid + 1 lie inside min to max.
        if (list.Count < 3 || max - min < 3)
            throw new NotSupportedException("List Count < 3!");
        var mid = min + (max - min) / 2;
        var v = getIdSelection(list[mid]);
        var b = mid + 1;
        if (getIdSelection(list[mid + 1]) == v)
        {
            for (var i = mid + 1; i < max; i++)
            {
                if (getIdSelection(list[i]) != v)
                {
                    b = i;
                    break;
                }
            }
        }

        // Steps back over equal ids to the nearest different one. For ids 1, 2, 5, 5, 5, 8, 9 with
        // min 0 and max 7, mid is 3, b is 5 and a is 1, giving ranges (0, 5) and (1, 7).
        var a = mid;
        if (getIdSelection(list[mid - 1]) == v)
        {
            for (var i = mid - 1; i >= min; i--)
            {
                if (getIdSelection(list[i]) != v)
                {
                    a = i;
                    break;
                }
            }
        }

        return new Data { min1 = 0, max1 = b, min2 = a, max2 = max, midValue = v };
    }

    /// <summary>The half to search for <paramref name="compareValue"/>.</summary>
    public static (int min, int max) GetRange(Data data, int compareValue) =>
        compareValue < data.midValue ? (data.min1, data.max1) : (data.min2, data.max2);
}
