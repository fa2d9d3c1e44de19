/*
 * Checks that InventoryManager makes a separate item of the right class for each id from 1001 to
 * 1006, while its templates are shared, and that ids outside that range are refused.
 */
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Buffs;

public class InventoryManagerTests : GameTest
{
    [Theory]
    [InlineData(1001, typeof(AutoDeliverInv), true)]
    [InlineData(1002, typeof(ExtraCustomerInv), true)]
    [InlineData(1003, typeof(MagicPanCustomerInv), true)]
    [InlineData(1004, typeof(ThermostatInv), true)]
    [InlineData(1005, typeof(PuddingInv), false)]
    [InlineData(1006, typeof(InfinityPowerInv), true)]
    public void EveryIdMakesAFreshItemOfItsKind(int id, Type kind, bool isBuff)
    {
        var a = InventoryManager.Instance.Instantiate(id);
        // Changed before the second item is made: if both shared one object or the count leaked
        // into the template, b would show 7 and not 1.
        a.heapCount = 7;
        var b = InventoryManager.Instance.Instantiate(id);
        Assert.IsType(kind, b);
        Assert.Equal(id, b.GetId());
        Assert.Equal(1, b.heapCount);
        Assert.NotSame(a, b);
        Assert.Equal(isBuff, b.IsBuffTypeItem());
        Assert.True(b.CanUse());
        Assert.Same(InventoryManager.Instance.GetTemplate(id), InventoryManager.Instance.GetTemplate(id));
    }

    [Fact]
    public void InfinitePowerIsStampedWhenMade()
    {
        // The clock is read on both sides of the call and the range includes its ends, so an
        // unchanged tick count still passes.
        var before = DateTime.Now.Ticks;
        var item = (InfinityPowerInv)InventoryManager.Instance.Instantiate(InventoryConstant.kInfinitePowerInv);
        Assert.InRange(item.gotInvTick, before, DateTime.Now.Ticks);
    }

    /// <summary>
    /// 1000 and 1007 lie just outside the known range. GetTemplate answers null for them, while
    /// Instantiate throws.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(1007)]
    public void UnknownIdHasNoTemplateAndFailsClearly(int id)
    {
        Assert.Null(InventoryManager.Instance.GetTemplate(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => InventoryManager.Instance.Instantiate(id));
    }
}
