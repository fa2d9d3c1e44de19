/*
 * Checks two buffs, 1001 for automatic serving and 1002 for extra customers, by setting their use
 * state and watching messages and customer counts. Choose runs in the beforeLoad hook when the
 * level should start with the buff, or during play followed by RefreshBuffApplyState. The serving
 * tests set customerNum to 0, so that the customers they seat themselves decide the outcome.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Kitchen;

/// <summary>The buffs as the level reads them: automatic serving and extra customers.</summary>
public class BuffTests : GameTest
{
    /// <summary>
    /// The states are stored by buff index, not by inventory id, so the id is translated first.
    /// </summary>
    private static void Choose(int invId, bool on) =>
        GameBusinessDirector.Instance.UseBuffStates[GameBusinessDirector.Instance.GetUseBuffIndexByInventoryId(invId)] = on;

    [Fact]
    public void AutomaticServingSendsAFinishedDishByItself()
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(104).customerNum = 0;
            Choose(1001, true);
        });
        // The buff was chosen before loading, so its flag must already be set once the level has
        // started.
        level.RunUntilStarted();
        Assert.True(level.Mechanism.IsAutoDeliverInvUse);
        level.Mechanism.IsThermostatInvUse = true;
        var c = level.SeatCustomer(0, 1f, 3001);
        // Made by combining: offered at once, without a tap on the dish.
        KitchenItemTests.MakeBurger(level);
        level.Host.StepSeconds(1.5f);
        Assert.Contains(level.Messages, m => m.Name == MessageConstant.kFoodDeliver);
        Assert.False(c.IsWaiting);
    }

    [Fact]
    public void ADishNobodyWantsWaitsWithAutomaticServingOn()
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(104).customerNum = 0;
            Choose(1001, true);
        });
        level.RunUntilStarted();
        level.Mechanism.IsThermostatInvUse = true;
        KitchenItemTests.MakeBurger(level);
        var burger = level.Item(3001);
        level.Host.StepSeconds(1f);
        // A full second covers several serving attempts, and none of them may take or mark a dish
        // without a taker.
        Assert.True(burger.IsAlive() && !burger.HasDestroyMark);
        // A customer who wants it arrives: the dish serves itself on its next 0.2 s attempt.
        level.SeatCustomer(1, 1f, 3001);
        // Leaves time for the next attempt and for the dish to reach the customer.
        level.Host.StepSeconds(1.5f);
        Assert.Contains(level.Messages, m => m.Name == MessageConstant.kFoodDeliver);
    }

    [Fact]
    public void ExtraCustomersChosenBeforeTheLevelAddThree()
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ => Choose(1002, true));
        level.RunUntilStarted();
        level.Host.Step();
        // Renovation can add customers of its own, so its share is part of the expected sum.
        Assert.Equal(KitchenLevel.LevelRow(104).customerNum + 3 + level.Mechanism.RenovationExtraCustomers, level.Controller.customerCount);
    }

    [Fact]
    public void ExtraCustomersSwitchedOnDuringTheLevelQueueThreeMore()
    {
        using var level = new KitchenLevel(104, 1f / 60f);
        level.RunUntilStarted();
        level.Host.Step();
        // Both counts are compared with their values before the switch, so the test does not
        // depend on how many customers have already left the queue.
        var before = level.Controller.customerCount;
        var queued = level.Controller.RemainCustomerCountInQueue;
        Choose(1002, true);
        // No step runs before the assertions, so the three customers must be counted and queued by
        // the time this call returns.
        level.Mechanism.RefreshBuffApplyState(1002);
        Assert.Equal(before + 3, level.Controller.customerCount);
        Assert.Equal(queued + 3, level.Controller.RemainCustomerCountInQueue);
        // Refreshing again while it is on adds nobody.
        level.Mechanism.RefreshBuffApplyState(1002);
        Assert.Equal(before + 3, level.Controller.customerCount);
    }
}
