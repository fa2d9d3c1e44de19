/*
 * Checks LcgRandom against hand-computed states, then the pickers and index sequences that sit
 * beside it. Exact results are possible because a generator is fully determined by its seed: a
 * test either computes the next state itself or calls FindPredecessor to get the seed that leads
 * to a wanted state. The KarmaRandom tests fill the entries with SetElement before rolling, since
 * a roll without entries throws. The decorator and GuaranteedRandom tests compare whole sequences,
 * so a change of order fails them as well as a change of content.
 */
using Zov.Game;
using Zov.Game.RuntimeExtensions;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class RandomTests : GameTest
{
    [Fact]
    public void FirstStepFromZero()
    {
        var r = new LcgRandom(0);
        var u = r.Range01();
        // One step is (0 + 1) * 48271 mod (2^31 - 1) - 1 = 48270, and the unit value is that new
        // state divided by 2^31.
        Assert.Equal(48270u, r.Seed);
        Assert.Equal(48270f * MathF.Pow(2, -31), u);
    }

    [Fact]
    public void FrozenSeedRepeats()
    {
        // With AutoUpdateSeed off, a draw computes its value but leaves the seed alone, so the
        // second call repeats the first.
        var r = new LcgRandom(12345) { AutoUpdateSeed = false };
        var first = r.Range01();
        Assert.Equal(first, r.Range01());
        Assert.Equal(12345u, r.Seed);
    }

    [Theory]
    [InlineData(2147483584u)]
    [InlineData(2147483645u)]
    public void IntegerRangeNeverReturnsItsUpperEnd(uint topState)
    {
        // Seed chosen so that the next state is the given top state.
        var seed = FindPredecessor(topState);
        var r = new LcgRandom(seed);
        // Both states become 2^31 when converted to float, so the unit value is exactly 1 and
        // plain truncation would give 10. 2147483584 is the lowest such state: it lies halfway
        // between two floats 128 apart and rounds up.
        Assert.Equal(9, r.Range(0, 10));
        Assert.Equal(topState, r.Seed);

        var reversed = new LcgRandom(seed);
        // With reversed bounds the excluded end is 0, so the extreme draw stops at 1.
        Assert.Equal(1, reversed.Range(10, 0));
    }

    [Fact]
    public void IntegerRangeMatchesTheUnitValueOtherwise()
    {
        var a = new LcgRandom(99);
        var b = new LcgRandom(99);
        for (var i = 0; i < 1000; i++)
        {
            // Twin generators share a seed and must consume one step per draw, or they drift apart
            // after the first pass.
            var u = b.Range01();
            Assert.Equal(3 + (int)(u * 7), a.Range(3, 10));
        }
    }

    [Fact]
    public void KarmaFirstRollWeights()
    {
        var k = new KarmaRandom(1);
        k.SetElement(0, 0.5f, 11);
        k.SetElement(1, 0.3f, 12);
        k.SetElement(2, 0.2f, 13);
        k.Roll();

        // The bases 5, 3 and 2 are the probabilities times ten; the first entry comes to about 0.5
        // + 0.1 * 15.43 = 2.04.
        float[] expected = { 0.5f + 0.1f * MathF.Pow(5, 1.7f), 0.3f + 0.1f * MathF.Pow(3, 1.7f), 0.2f + 0.1f * MathF.Pow(2, 1.7f) };
        for (var i = 0; i < 3; i++)
        {
            var e = k.ElementList[i];
            Assert.Equal(0f, e.debugLessProbFixAcce1);
            Assert.Equal(expected[i], e.expectProb01 + e.lessProbFix * 0.1f, 4);
            Assert.Equal(0f, e.moreProbFix);
        }
    }

    [Fact]
    public void KarmaFollowsTheTargetMix()
    {
        var k = new KarmaRandom(42);
        k.SetElement(10, 0.5f, 0);
        k.SetElement(20, 0.3f, 0);
        k.SetElement(30, 0.2f, 0);
        var counts = new Dictionary<int, int> { [10] = 0, [20] = 0, [30] = 0 };
        for (var i = 0; i < 3000; i++)
        {
            counts[k.Roll()]++;
        }

        // Exact shares would be 1500, 900 and 600; the wide band only catches an entry that
        // starves or dominates.
        Assert.All(counts.Values, c => Assert.InRange(c, 300, 2000));
        Assert.True(counts[10] > counts[30]);
    }

    [Fact]
    public void ExternalFixLowersTheWeightForTheNextRoll()
    {
        var k = new KarmaRandom(3);
        k.SetElement(0, 0.5f, 0);
        k.SetElement(1, 0.5f, 0);
        var before = k.ElementList[1].finalWeight;
        k.SetExternalProbFix(1, -0.5f);
        // A fix of -0.5 takes a full 1 off the weight, so the fix counts double.
        Assert.Equal(before - 1f, k.ElementList[1].finalWeight, 5);
        k.ResetAllExternalProbFix();
        Assert.Equal(before, k.ElementList[1].finalWeight, 5);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(2147483645u)]
    public void KarmaExtremeDrawsStillPickAnEntry(uint drawState)
    {
        // The weighted draw is the roll's only use of the generator.
        var k = new KarmaRandom(FindPredecessor(drawState));
        k.SetElement(5, 0.5f, 0);
        k.SetElement(6, 0.5f, 0);
        var picked = k.Roll();
        // State 0 draws 0 and must land on the first entry; the top state draws a float of 1 and
        // must still land on the last entry instead of running past it.
        Assert.Equal(drawState == 0 ? 5 : 6, picked);
    }

    [Fact]
    public void KarmaWithoutEntriesFails()
    {
        Assert.Throws<InvalidOperationException>(() => new KarmaRandom(1).Roll());
    }

    [Theory]
    [InlineData(5, 0, new[] { 0, 3, 2, 1, 4 })]
    [InlineData(4, 0, new[] { 0, 2, 1, 3 })]
    [InlineData(1, 0, new[] { 0 })]
    [InlineData(1, 1, new[] { 0 })]
    [InlineData(4, 7, new[] { 0, 1, 2, 3 })]
    public void OutOfOrderVisits(int length, int seed, int[] expected)
    {
        var d = OutOfOrderDecorator.Create(length, seed);
        // Positions are queried one by one, and the expected arrays hold each index from 0 to
        // length - 1 once, so a repeated or skipped index fails.
        Assert.Equal(expected, Enumerable.Range(0, length).Select(i => d.Get(i)).ToArray());
    }

    [Fact]
    public void SpiralOutVisitsBothSides()
    {
        var s = SpiralOutDecorator.Create(10, 2);
        var seen = new List<int>();
        for (; s.Condition(); s.Next())
        {
            seen.Add(s.Get());
        }

        // Offsets run +1, -1, +2, -2 around 10; the centre itself is not visited.
        Assert.Equal(new[] { 11, 9, 12, 8 }, seen);
    }

    [Fact]
    public void GuaranteedValueComesOnItsCall()
    {
        var g = GuaranteedRandom<int>.Create(3, 99);
        // Calls other than the third give back the call number they were passed, through the
        // indexer and Roll alike.
        Assert.Equal(1, g[1]);
        Assert.Equal(2, g.Roll(2, out var first));
        Assert.False(first);
        Assert.Equal(99, g.Roll(3, out var third));
        Assert.True(third);
        Assert.Equal(4, g[4]);
    }

    // Walks back one step of the generator: s' = (s + 1) * 48271 mod M - 1.
    private static uint FindPredecessor(uint next)
    {
        const long m = 2147483647;
        const long inverse = 1899818559; // 48271^-1 mod M
        // The product stays below about 4.1e18 and so fits a long. The argument must be at most M
        // - 2: M - 1 would make this 0, and the subtraction below would wrap.
        var prevPlusOne = (next + 1L) * inverse % m;
        return (uint)(prevPlusOne - 1);
    }
}
