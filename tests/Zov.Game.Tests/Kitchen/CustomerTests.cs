/*
 * Tests who receives a dish, how patience changes and what a leaving customer pays. Each test
 * seats its own customers in a level from QuietLevel, makes burgers with
 * KitchenItemTests.MakeBurger, and serves by a click or by TryDeliver. A dish needs simulated time
 * to land, so the host is stepped before demands, messages or money are checked. Payment is read
 * from the kTakeCustomerMoney message, with gold in its first argument and the tip in its second.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>Serving, patience, leaves and payment.</summary>
public class CustomerTests : GameTest
{
    /// <summary>
    /// Sets customerNum to 0 before loading, so the level brings no customers of its own to compete
    /// for dishes. The caller's hook runs afterwards and can override that.
    /// </summary>
    private static KitchenLevel QuietLevel(int levelId = 104, bool beginner = false, Action<KitchenLevel>? beforeLoad = null)
    {
        var level = new KitchenLevel(levelId, 1f / 60f, beforeLoad: l =>
        {
            KitchenLevel.LevelRow(levelId).customerNum = 0;
            beforeLoad?.Invoke(l);
        }, beginnerLevel: beginner);
        level.RunUntilStarted();
        return level;
    }

    [Fact]
    public void TheDishGoesToTheWaitingCustomerWithTheLeastPatience()
    {
        using var level = QuietLevel();
        var calm = level.SeatCustomer(0, 0.9f, 3001);
        var hurried = level.SeatCustomer(2, 0.6f, 3001);
        KitchenItemTests.MakeBurger(level);
        level.Item(3001).ClickProcessLogic();
        level.Host.StepSeconds(1.2f);
        Assert.Contains(level.Messages, m => m.Name == MessageConstant.kFoodDeliver);
        // There is only one burger, so the customer at 0.9 must still have the demand that the one
        // at 0.6 had met.
        Assert.Single(calm.DemandList);
        Assert.False(hurried.IsWaiting, "the served customer leaves smiling");
        var seats = level.Controller.slots;
        // Holds when either end seat is empty; with both taken, the first may not have more
        // patience than the last.
        Assert.False(seats[0].customer.IsAlive() && seats[^1].customer.IsAlive() && seats[0].customer!.patience > seats[^1].customer!.patience);
    }

    [Fact]
    public void EqualPatienceGoesToWhoCameFirstWhateverTheSeatOrder()
    {
        using var level = QuietLevel();
        // The earlier arrival sits in the higher seat, so ordering ties by seat number would give
        // the wrong result.
        var first = level.SeatCustomer(3, 0.7f, 3001);
        var second = level.SeatCustomer(0, 0.7f, 3001);
        level.Mechanism.IsThermostatInvUse = true;
        CookingLogic.SortSlots(level.Controller.slots);
        var waiting = level.Controller.slots.Where(s => s.customer.IsAlive()).Select(s => s.customer).ToArray();
        Assert.Same(first, waiting[0]);
        Assert.Same(second, waiting[1]);
        var seats = level.Controller.slots;
        Assert.False(seats[0].customer.IsAlive(), "empty seats come first");
    }

    [Fact]
    public void ADishNobodyWantsStaysInTheKitchen()
    {
        using var level = QuietLevel();
        level.SeatCustomer(0, 0.9f, 3003);
        KitchenItemTests.MakeBurger(level);
        var burger = level.Item(3001);
        // The only demand is for 3003, so the offer of a 3001 must be refused and leave the dish
        // untouched.
        Assert.False(level.Logic.TryDeliver(burger));
        level.Host.Step(3);
        Assert.True(burger.IsAlive());
        Assert.False(burger.HasDestroyMark);
    }

    [Fact]
    public void ASecondDishForOneDemandGoesToTheNextCustomer()
    {
        using var level = QuietLevel();
        var a = level.SeatCustomer(0, 0.5f, 3001);
        var b = level.SeatCustomer(1, 0.8f, 3001);
        KitchenItemTests.MakeBurger(level);
        KitchenItemTests.MakeBurger(level);
        var burgers = level.Items(3001).ToArray();
        Assert.Equal(2, burgers.Length);
        Assert.True(level.Logic.TryDeliver(burgers[0]));
        // No step runs between the two calls, so the first burger is still on its way. Its demand
        // must already be taken, or both burgers would go to the less patient customer.
        Assert.True(level.Logic.TryDeliver(burgers[1]));
        level.Host.StepSeconds(1.2f);
        Assert.Empty(a.DemandList);
        Assert.Empty(b.DemandList);
    }

    [Theory]
    [InlineData(0.52f, 0.5f, false)]
    [InlineData(0.52f, 0.49f, true)]
    public void TurningAngryIsBelowHalfPatience(float start, float reach, bool angry)
    {
        using var level = QuietLevel();
        var c = level.SeatCustomer(0, start, 3001);
        var speed = c.PatienceFallSpeed;
        // Stops 0.02 s, just over one frame, before the target is reached. Aiming at 0.5 thus ends
        // slightly above half, while aiming at 0.49 ends below it as long as patience falls slower
        // than 0.5 a second.
        level.Host.StepSeconds((start - reach) / speed - 0.02f);
        Assert.Equal(angry, c.RageFlag);
    }

    [Fact]
    public void PatienceRunningOutStartsARageLeaveThatPaysServedDishesWithoutTips()
    {
        using var level = QuietLevel();
        // Two burgers are ordered and one is served, so the customer is still waiting with a
        // demand open when patience runs out.
        var c = level.SeatCustomer(0, 0.3f, 3001, 3001);
        KitchenItemTests.MakeBurger(level);
        level.Item(3001).ClickProcessLogic();
        level.Host.StepSeconds(1.2f);
        Assert.Single(c.DemandList);
        Assert.True(level.Host.RunUntil(() => !c.IsWaiting, 30f));
        // The payment and leave messages come after the customer stops waiting, so the leave gets
        // time to play out.
        level.Host.StepSeconds(4f);
        Assert.Equal(1, level.Controller.rageCustomerCount);
        var money = Assert.Single(level.Messages, m => m.Name == MessageConstant.kTakeCustomerMoney);
        Assert.Equal(15, money.Args![0]);
        Assert.Equal(0f, money.Args[1]);
        // A second argument of 0 marks the rage leave.
        Assert.Contains(level.Messages, m => m.Name == MessageConstant.kCustomerLeave && (int)m.Args![1]! == 0);
        Assert.Equal(15, level.Mechanism.currentLevelGold.Value);
        Assert.Equal(0f, level.Mechanism.currentLevelTips.Value);
    }

    [Fact]
    public void ACustomerWithoutDemandsLeavesInRageAndPaysNothing()
    {
        using var level = QuietLevel();
        // No dish is passed, so the demand list starts empty; that alone must not count as a
        // satisfied customer.
        var c = level.SeatCustomer(0, 0.05f);
        Assert.True(level.Host.RunUntil(() => !c.IsWaiting, 10f));
        level.Host.StepSeconds(4f);
        Assert.DoesNotContain(level.Messages, m => m.Name == MessageConstant.kTakeCustomerMoney);
        Assert.Contains(level.Messages, m => m.Name == MessageConstant.kCustomerLeave && (int)m.Args![1]! == 0);
    }

    [Fact]
    public void OnABeginnerLevelACustomerAtZeroPatienceKeepsWaiting()
    {
        using var level = QuietLevel(101, beginner: true);
        var c = level.SeatCustomer(0, 0.02f, 3001);
        level.Host.StepSeconds(5f);
        // Patience does reach exactly zero, which shows that the customer stays in spite of it and
        // not because it stopped falling.
        Assert.Equal(0f, c.patience);
        Assert.True(c.IsWaiting);
    }

    /// <summary>
    /// Serving adds patience before the tip is decided: 0.36 is lifted to half or more and pays,
    /// while 0.25 stays below. The tip of 1.5 is 10 percent of the 15 gold.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1.5f)]
    [InlineData(0.36f, 1.5f)]
    [InlineData(0.25f, 0f)]
    public void TipsArePaidAtHalfPatienceOrMoreAfterTheLastDish(float patienceWhenServed, float tips)
    {
        using var level = QuietLevel();
        level.Mechanism.IsThermostatInvUse = true;
        KitchenItemTests.MakeBurger(level);
        var c = level.SeatCustomer(0, patienceWhenServed, 3001);
        level.Item(3001).ClickProcessLogic();
        level.Host.StepSeconds(4f);
        var money = Assert.Single(level.Messages, m => m.Name == MessageConstant.kTakeCustomerMoney);
        Assert.Equal(15, money.Args![0]);
        Assert.Equal(tips, (float)money.Args[1]!, 3);
        Assert.Equal(1, level.Controller.smileCustomerCount);
        // The effect looks at patience before serving, so the 0.36 case pays a tip without showing
        // it.
        Assert.Equal(tips > 0 && patienceWhenServed >= 0.5f, c.goodJobFx!.activeSelf);
    }

    [Fact]
    public void RenovationBonusRaisesTheTip()
    {
        using var level = QuietLevel();
        level.Mechanism.RenovationExtraTips = 5;
        KitchenItemTests.MakeBurger(level);
        level.SeatCustomer(0, 0.9f, 3001);
        level.Item(3001).ClickProcessLogic();
        level.Host.StepSeconds(4f);
        var money = Assert.Single(level.Messages, m => m.Name == MessageConstant.kTakeCustomerMoney);
        // The bonus of 5 raises the rate from 10 to 15 percent, and 15 percent of 15 gold is 2.25.
        Assert.Equal(15 / 100f * 15, (float)money.Args![1]!, 3);
        // The cast drops the fraction of the tip: 15 + 2 = 17.
        Assert.Equal(17, level.Mechanism.currentLevelGold.Value + (int)level.Mechanism.currentLevelTips.Value);
    }

    [Fact]
    public void ServingAddsPatienceCappedAtOne()
    {
        using var level = QuietLevel();
        level.Mechanism.IsThermostatInvUse = true;
        KitchenItemTests.MakeBurger(level);
        // The second demand keeps the customer seated after the burger, so patience can still be
        // watched.
        var c = level.SeatCustomer(0, 0.9f, 3001, 3003);
        level.Item(3001).ClickProcessLogic();
        var max = 0f;
        // Tracks the peak over 60 frames, one second, because the rise comes only when the dish
        // lands. An exact 1 shows that the bonus was added and did not overshoot.
        for (var i = 0; i < 60; i++)
        {
            level.Host.Step();
            max = Math.Max(max, c.patience);
        }
        Assert.Single(c.DemandList);
        Assert.Equal(1f, max);
    }

    [Fact]
    public void ADishLandingAfterARageLeaveBeganIsNoDelivery()
    {
        using var level = QuietLevel();
        KitchenItemTests.MakeBurger(level);
        var c = level.SeatCustomer(0, 0.004f, 3001);
        var burger = level.Item(3001);
        // The customer is still waiting here, so the delivery is accepted; the tiny patience then
        // runs out while the dish is on its way.
        Assert.True(level.Logic.TryDeliver(burger));
        level.Host.StepSeconds(2f);
        Assert.False(c.IsWaiting);
        Assert.DoesNotContain(level.Messages, m => m.Name == MessageConstant.kFoodDeliver);
        Assert.DoesNotContain(level.Messages, m => m.Name == MessageConstant.kTakeCustomerMoney);
        Assert.True(burger.IsAlive() && !burger.HasDestroyMark, "the dish is back in the kitchen");
        // The same object must be findable again, so that it can be served to someone else.
        Assert.Same(burger, level.Logic.Find(3001));
    }

    [Fact]
    public void PuddingRefillsPatienceAfterItsDelay()
    {
        using var level = QuietLevel();
        var c = level.SeatCustomer(0, 0.2f, 3001);
        c.RecoveryPatience();
        level.Host.StepSeconds(1.5f);
        // Two checks bracket the delay: nothing has been refilled after 1.5 s, and patience is
        // almost full after 3 s.
        Assert.True(c.patience < 0.25f);
        level.Host.StepSeconds(1.5f);
        Assert.True(c.patience > 0.99f);
    }
}
