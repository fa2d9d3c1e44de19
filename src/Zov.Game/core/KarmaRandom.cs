/*
 * Draws entries at random by a weight that Roll recomputes from each entry's history. Fill the
 * list with SetElement, optionally set corrections, then call Roll, which updates the corrections
 * and counters, lets WeightedDraw choose a list position and records the win. Entries are structs
 * in a list, so each change copies one out and must write it back. The counters live in the
 * entries, so clearing the list forgets the history, while the random sequence runs on.
 */
namespace Zov.Game.Core;

/// <summary>
/// Seeded weighted picker: entries that have missed many rolls gain weight, entries picked
/// more often than their share lose weight, and the caller can add a correction.
/// </summary>
public class KarmaRandom
{
    public const float kLessProbWeight = 0.1f;
    public const float kMoreProbWeight = 2f;
    public const float kExternalProbWeight = 2f;

    private const int kPeriodResetCount = 2147483646;
    private const float kDrawSlack = 0.00001f;

    private readonly List<Element> mElementList = new(32);
    private readonly LcgRandom mRandom;

    public KarmaRandom(uint seed) => mRandom = new LcgRandom(seed);

    public IReadOnlyList<Element> ElementList => mElementList;

    public struct Element
    {
        public int index;
        public int debugMenuId;
        /// <summary>
        /// Wanted share from 0 to 1. The draw scales with the sum of weights, but the share is also
        /// compared directly with the measured rate.
        /// </summary>
        public float expectProb01;
        public int actuallyProbA;
        public int actuallyProbB;
        public float actuallyProb;
        /// <summary>
        /// Rolls since this entry last won; the winner goes back to 0.
        /// </summary>
        public int statLessCounter;
        public int statMorePeekCounter;
        /// <summary>
        /// Rolls made since the entry was added; statMorePeekCounter counts how many of them it
        /// won.
        /// </summary>
        public int statMoreCounter;
        public float lessProbFix;
        public float debugLessProbFixAcce1;
        public float debugLessProbFixAcce2;
        public float moreProbFix;
        public float externalProbFix;

        /// <summary>
        /// For a share of 0.25 on the first roll: 0.25 + 4.75 x 0.1, about 0.72. A won surplus
        /// makes moreProbFix negative, and so lowers the weight.
        /// </summary>
        public readonly float finalWeight
        {
            get
            {
                var w = expectProb01;
                w += lessProbFix * kLessProbWeight;
                w += moreProbFix * kMoreProbWeight;
                w += externalProbFix * kExternalProbWeight;
                return w;
            }
        }
    }

    public void SetElement(int index, float expectProb01, int debugMenuId) =>
        mElementList.Add(new Element { index = index, expectProb01 = expectProb01, debugMenuId = debugMenuId });

    public void ResetAllElements() => mElementList.Clear();

    /// <summary>
    /// Changes only the first entry with this index and does nothing if there is none. The value
    /// stays in force over later rolls until it is replaced or reset.
    /// </summary>
    public void SetExternalProbFix(int index, float value)
    {
        for (var i = 0; i < mElementList.Count; i++)
        {
            if (mElementList[i].index == index)
            {
                var e = mElementList[i];
                e.externalProbFix = value;
                mElementList[i] = e;
                return;
            }
        }
    }

    public void ResetAllExternalProbFix()
    {
        for (var i = 0; i < mElementList.Count; i++)
        {
            var e = mElementList[i];
            e.externalProbFix = 0f;
            mElementList[i] = e;
        }
    }

    public int Roll()
    {
        if (mElementList.Count > 0 && mElementList[0].statMoreCounter == kPeriodResetCount)
        {
            PeriodReset();
        }

        float n = mElementList.Count;
        for (var i = 0; i < mElementList.Count; i++)
        {
            var e = mElementList[i];
            // Grows from 0 towards 5 with the misses. With 4 entries and 4 misses in a row it is 5
            // x (1 - 0.316), about 3.42; squared it is 11.7, which adds about 1.17 to the weight.
            var miss = 5f * (1f - MathF.Pow((n - 1f) / n, e.statLessCounter));
            e.debugLessProbFixAcce1 = miss * miss;
            e.debugLessProbFixAcce2 = MathF.Pow(10f * e.expectProb01, 1.7f);
            e.lessProbFix = MathF.Max(e.debugLessProbFixAcce2 + e.debugLessProbFixAcce1, 0f);
            mElementList[i] = e;
        }

        // Counts the present roll before the rate is taken, so the division below never has a zero
        // divisor. The miss term above has by then used the old counter.
        for (var i = 0; i < mElementList.Count; i++)
        {
            var e = mElementList[i];
            e.statLessCounter += 1;
            e.statMoreCounter += 1;
            mElementList[i] = e;
        }

        for (var i = 0; i < mElementList.Count; i++)
        {
            var e = mElementList[i];
            e.actuallyProbB = e.statMoreCounter;
            e.actuallyProb = (float)e.statMorePeekCounter / e.statMoreCounter;
            var over = e.actuallyProb - e.expectProb01;
            // Only a surplus is punished: a share of 0.25 with a rate of 0.5 gives -0.0625, which
            // takes 0.125 off the weight. Wins are counted up to the previous roll.
            e.moreProbFix = e.actuallyProb > e.expectProb01 ? -(over * over) : 0f;
            mElementList[i] = e;
        }

        var p = WeightedDraw();
        var winner = mElementList[p];
        winner.statLessCounter = 0;
        winner.statMorePeekCounter += 1;
        winner.actuallyProbA = winner.statMorePeekCounter;
        mElementList[p] = winner;
        // Returns the caller's index, not the list position that WeightedDraw gave.
        return winner.index;
    }

    /// <summary>
    /// Chance of at least one hit in n tries at 1 in m each: m = 4 and n = 4 give about 0.68. It
    /// uses no state of the picker.
    /// </summary>
    public float CalcProbability(float m, float n) => 1f - MathF.Pow((m - 1f) / m, n);

    // Counters cannot reach the period in a level of realistic length; nothing is cleared.
    private void PeriodReset()
    {
    }

    /// <summary>
    /// Lays the weights end to end and finds the stretch that holds the drawn point. Weights 1 and
    /// 3 split a sum of 4, so a draw of 2.5 falls to the second entry. An empty list ends in the
    /// exception.
    /// </summary>
    private int WeightedDraw()
    {
        var sum = 0f;
        for (var i = 0; i < mElementList.Count; i++)
        {
            sum += mElementList[i].finalWeight;
        }

        // The slack widens both the draw and each upper bound a little, so rounding in the running
        // sum does not leave a point near the top without an entry.
        var r = (sum + kDrawSlack) * mRandom.Range01();
        var b = 0f;
        for (var i = 0; i < mElementList.Count; i++)
        {
            var c = b + mElementList[i].finalWeight;
            if (r > b && r < c + kDrawSlack)
            {
                return i;
            }

            b = c;
        }

        // A draw of exactly 0 or at the very top of the sum lies just outside every range:
        // it goes to the first or the last entry that has any weight.
        if (sum > 0f)
        {
            var first = -1;
            var last = -1;
            for (var i = 0; i < mElementList.Count; i++)
            {
                if (mElementList[i].finalWeight > 0f)
                {
                    if (first < 0)
                    {
                        first = i;
                    }

                    last = i;
                }
            }

            if (first >= 0)
            {
                return r <= 0f ? first : last;
            }
        }

        throw new InvalidOperationException();
    }
}
