/*
 * Plays kitchen levels of restaurant 101 with chosen held items and checks the level's flags,
 * customer count, served dishes and remaining stock. Level fills the stock through Hold inside the
 * beforeLoad callback, then runs the level until it has started, so a test begins with its choice
 * already applied. Stock and switch states sit in the shared GameStorage and GameBusinessDirector
 * instances, not in the level, so the charge at the end is read back through Held.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Core;

namespace Zov.Game.Tests.Buffs;

/// <summary>The held items in a level of restaurant 101: what each does and what the level end charges.</summary>
public class BuffEffectTests : GameTest
{
    private static GameBusinessDirector Economy => GameBusinessDirector.Instance;

    /// <summary>
    /// Looks the item up afresh at each call and throws when none of that id is held, so stock has
    /// to be drawn first.
    /// </summary>
    private static AbstractInventory Held(int id) => GameStorage.Instance!.inventories.Value.First(i => i.GetId() == id);

    /// <summary>
    /// Draws before toggling, because Held needs the item to exist. The assert makes a refused
    /// toggle fail here and not later as a puzzling flag.
    /// </summary>
    private static void Hold(int id, int count, bool switchedOn)
    {
        Economy.DrawInventory(id, count);
        if (switchedOn)
            Assert.True(Economy.ToggleBuff(Held(id), out _));
    }

    /// <summary>
    /// Holds two of each buff whether it is chosen or not, so one charge leaves 1 and no charge
    /// leaves 2.
    /// </summary>
    private static KitchenLevel Level(int customers, params int[] buffsOn)
    {
        var level = new KitchenLevel(101, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(101).customerNum = customers;
            foreach (var id in new[] { 1001, 1002, 1003, 1004 })
                Hold(id, 2, buffsOn.Contains(id));
        });
        level.RunUntilStarted();
        return level;
    }

    /// <summary>
    /// With only 1004 chosen, its stock goes from 2 to 1, the other three stay at 2, and one use
    /// message carrying 1004 is expected.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1004 })]
    [InlineData(new[] { 1001, 1002, 1003, 1004 })]
    public void TheLevelFlagsFollowTheChoiceAndTheEndUsesOneOfEachChosenBuff(int[] chosen)
    {
        using var level = Level(0, chosen);
        var m = level.Mechanism;
        Assert.Equal(chosen.Contains(1001), m.IsAutoDeliverInvUse);
        Assert.Equal(chosen.Contains(1002), m.IsExtraCustomerInvUse);
        Assert.Equal(chosen.Contains(1003), m.IsMagicPanInvUse);
        Assert.Equal(chosen.Contains(1004), m.IsThermostatInvUse);

        m.ManualGameLeave();
        Assert.True(level.Host.RunUntil(() => level.Finished, 10f));
        foreach (var id in new[] { 1001, 1002, 1003, 1004 })
            Assert.Equal(chosen.Contains(id) ? 1 : 2, Held(id).heapCount);
        // Both sides are sorted, so the order of the messages does not matter, but a buff charged
        // twice would still make the lists differ.
        Assert.Equal(chosen.OrderBy(x => x), level.Messages.Where(x => x.Name == MessageConstant.kUseInventory).Select(x => (int)x.Args![0]!).OrderBy(x => x));
        Assert.All(Economy.UseBuffStates, Assert.False);
    }

    [Fact]
    public void ExtraCustomersSwitchedOnDuringTheLevelQueueThreeAndCostOne()
    {
        using var level = Level(4);
        // Taken before the toggle, so the test checks a gain of 3 whatever count the level starts
        // with.
        var before = level.Controller.displayCustomerCount.Value;
        Assert.True(Economy.ToggleBuff(Held(1002), out var on) && on);
        level.Mechanism.RefreshBuffApplyState(1002);
        Assert.Equal(before + 3, level.Controller.displayCustomerCount.Value);
        Assert.True(level.Mechanism.IsExtraCustomerInvUse);
        // Refreshing again for another item does not queue more.
        level.Mechanism.RefreshBuffApplyState(1001);
        Assert.Equal(before + 3, level.Controller.displayCustomerCount.Value);

        level.Mechanism.ManualGameLeave();
        Assert.True(level.Host.RunUntil(() => level.Finished, 10f));
        // Two were held and one is left: the second refresh added no second charge.
        Assert.Equal(1, Held(1002).heapCount);
    }

    [Fact]
    public void ExtraCustomersChosenBeforeTheLevelAddThreeToItsCount()
    {
        using var plain = Level(4);
        var count = plain.Controller.displayCustomerCount.Value;
        // Ends the first level before the second is built, since both work on the same shared
        // instances. The using declaration disposes it again at the end of the method, so Dispose
        // has to bear a second call.
        plain.Dispose();
        using var level = Level(4, 1002);
        Assert.Equal(count + 3, level.Controller.displayCustomerCount.Value);
    }

    [Fact]
    public void AutomaticServingHandsAFinishedBurgerToTheCustomerWithoutATap()
    {
        using var level = Level(0, 1001);
        var customer = level.SeatCustomer(0, 0.9f, 3001);
        // These ids name kitchen items; the 1001 given to Level above is a held item's id. Nothing
        // here taps dish 3001, so its delivery has to come from the automatic serving.
        level.Item(1001).ClickProcessLogic();
        level.Item(1006).ClickProcessLogic();
        level.Host.StepSeconds(5.2f);
        level.Item(2003).ClickProcessLogic();
        Assert.True(level.Host.RunUntil(() => level.Messages.Any(x => x.Name == MessageConstant.kFoodDeliver), 3f), "the burger was not served");
        Assert.Empty(level.Items(3001));
        Assert.Empty(customer.DemandList);
    }

    [Fact]
    public void AutomaticServingLeavesADishNobodyWantsAndKeepsTrying()
    {
        using var level = Level(0, 1001);
        level.Item(1001).ClickProcessLogic();
        level.Item(1006).ClickProcessLogic();
        level.Host.StepSeconds(5.2f);
        level.Item(2003).ClickProcessLogic();
        level.Host.StepSeconds(1f);
        // The dish is still there after a second with no customer. Seating one afterwards shows
        // that serving is tried again and not just once when the dish is finished.
        Assert.Single(level.Items(3001));
        level.SeatCustomer(0, 0.9f, 3001);
        Assert.True(level.Host.RunUntil(() => !level.Items(3001).Any(), 3f), "the waiting burger was not served once wanted");
    }

    /// <summary>
    /// Level does not stock 1005, so the two drawn here are the whole stock and one use leaves 1 in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PuddingRestoresTheSeatedCustomersAndIsUsedUpEvenWithNobodySeated(bool seated)
    {
        using var level = Level(0);
        Economy.DrawInventory(1005, 2);
        var customer = seated ? level.SeatCustomer(0, 0.3f, 3001) : null;
        if (customer != null)
            customer.patience = 0.3f;
        Assert.True(Economy.UseInventory(Held(1005)));
        Assert.Equal(1, Held(1005).heapCount);
        Assert.Contains(level.Messages, x => x.Name == MessageConstant.kUseInventory && (int)x.Args![0]! == 1005);
        if (customer != null)
        {
            level.Host.StepSeconds(4f);
            Assert.True(customer.patience > 0.9f, "patience was not restored: " + customer.patience);
        }
    }

    [Fact]
    public void ThePuddingIsNoBuffAndNeverSetsALevelFlag()
    {
        using var level = Level(0);
        Economy.DrawInventory(1005, 1);
        Assert.False(Held(1005).IsBuffTypeItem());
        // Sets the switch directly, without ToggleBuff, to show that even a switched-on state for
        // 1005 turns on none of the four flags.
        Economy.UseBuffStates[Economy.GetUseBuffIndexByInventoryId(1005)] = true;
        level.Mechanism.RefreshBuffApplyState(1005);
        var m = level.Mechanism;
        Assert.False(m.IsAutoDeliverInvUse || m.IsExtraCustomerInvUse || m.IsMagicPanInvUse || m.IsThermostatInvUse);
    }
}
