/*
 * Checks a loop guard and two allocators that hand out the lowest free bit or index. WhileLimit
 * and BitLock are created per test, whereas BitMarker is static, so its test must give back what
 * it takes.
 */
using Zov.Game;
using Zov.Game.RuntimeExtensions;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class SmallHelperTests : GameTest
{
    [Theory]
    [InlineData(32, 31, false)]
    [InlineData(32, 32, true)]
    public void WhileLimitCountsEveryCheck(int limit, int bodies, bool fails)
    {
        var guard = new WhileLimit(limit);
        var done = 0;
        void Loop()
        {
            // The final check, the one that ends the loop, counts as well. With limit 32, 31
            // bodies need 32 checks and pass; 32 bodies need a 33rd check, which throws although
            // its condition is false.
            while (guard.Check(done < bodies))
            {
                done++;
            }
        }

        if (fails)
        {
            var e = Assert.Throws<InvalidOperationException>(Loop);
            Assert.Equal("Infinite loop caught!", e.Message);
        }
        else
        {
            Loop();
            Assert.Equal(bodies, done);
        }
    }

    [Fact]
    public void WhileLimitZeroUsesTheDefaultLimit()
    {
        var guard = new WhileLimit(0);
        for (var i = 0; i < WhileLimit.kDefaultLimitNum; i++)
        {
            guard.Check(true);
        }

        Assert.Throws<InvalidOperationException>(() => guard.Check(true));
    }

    [Fact]
    public void BitLockHandsOutLowestBits()
    {
        var l = new BitLock();
        Assert.False(l.IsLocked);
        Assert.Equal(1u, l.AssignLock());
        Assert.Equal(2u, l.AssignLock());
        Assert.Equal(4u, l.AssignLock());
        // Locks are bit masks, not indexes: this frees bit 1, which is then the lowest free bit
        // and is handed out again.
        l.UnassignLock(2);
        Assert.True(l.IsUnassignLock(2));
        Assert.Equal(2u, l.AssignLock());
        for (var i = 3; i < 32; i++)
        {
            Assert.Equal(1u << i, l.AssignLock());
        }

        // All 32 bits are now taken, so the next request yields the invalid marker instead of
        // throwing.
        Assert.Equal(BitLock.kInvalidLock, l.AssignLock());
        l.ReleasedAllLock();
        Assert.False(l.IsLocked);
    }

    [Fact]
    public void BitMarkerReusesTheLowestIndex()
    {
        var a = BitMarker.Assign();
        var b = BitMarker.Assign();
        BitMarker.Unassign(a);
        Assert.Equal(a, BitMarker.Assign());
        // Indexes left assigned would stay taken for later users of the static marker.
        BitMarker.Unassign(a);
        BitMarker.Unassign(b);
    }
}
