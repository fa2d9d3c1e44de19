/*
 * Runs levels in simulated time and checks how they end, what they report and what must stop with
 * them. Most tests change the level's data row in beforeLoad, wait for the start, set up money or
 * guests, and then step the host until a condition holds or a time limit passes. The end is read
 * from FinishedArgs, which holds the result, the stars, the gold and the whole tips in that order.
 * The recorded messages show whether something was announced exactly once. Row changes belong in
 * beforeLoad, while gold, tips and seated guests are set on the loaded level.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>Start, countdown, revenue, stars and the level end.</summary>
public class LevelControllerTests : GameTest
{
    [Fact]
    public void TheLevelEndsOnTimeOutAndTheIdlePlayerLosesANonBeginnerLevel()
    {
        using var level = new KitchenLevel(104, 1f / 20f);
        level.RunUntilStarted();
        // RunUntil returns false when the limit passes first, so the assertion also catches a
        // level that never ends.
        Assert.True(level.Host.RunUntil(() => level.Finished, 200f));
        Assert.Equal((int)LevelLeaveResult.Fail, level.FinishedArgs[0]);
        Assert.Equal(0, level.FinishedArgs[1]);
        // Nobody serves anything here, so guests can only be counted as angry.
        Assert.True(level.Controller.rageCustomerCount > 0);
        Assert.Equal(0, level.Controller.smileCustomerCount);
    }

    [Fact]
    public void TimeOutFreezesTheMechanismClockAndEndsOnce()
    {
        using var level = new KitchenLevel(104, 1f / 30f, beforeLoad: _ => KitchenLevel.LevelRow(104).gameTime = 3);
        level.RunUntilStarted();
        Assert.True(level.Host.RunUntil(() => level.Mechanism.CurrentTime <= 0, 5f));
        // A few more steps let the time-out take effect before the clock is read; the following
        // second must then leave that value unchanged.
        level.Host.Step(3);
        var frozenAt = ZovTime.GameMechanismTime;
        level.Host.StepSeconds(1f);
        Assert.Equal(frozenAt, ZovTime.GameMechanismTime);
        Assert.True(level.Host.RunUntil(() => level.Finished, 10f));
        // Asks for the end again after the level has finished. Five more seconds leave room for a
        // second message, which must not come.
        level.Mechanism.OnCustomerAllLeft();
        level.Host.StepSeconds(5f);
        Assert.Single(level.Messages, m => m.Name == MessageConstant.kGameFinished);
    }

    /// <summary>
    /// The rows sit on the star limits: 24 gold fails and 25 earns one star. Gold and whole tips
    /// count together, so 38 + 2 = 40 gives two stars and 50 + 5 = 55 gives three.
    /// </summary>
    [Theory]
    [InlineData(24, 0, (int)LevelLeaveResult.Fail, 0)]
    [InlineData(25, 0, (int)LevelLeaveResult.Success, 1)]
    [InlineData(38, 2.9f, (int)LevelLeaveResult.Success, 2)]
    [InlineData(50, 5f, (int)LevelLeaveResult.Success, 3)]
    public void StarsAndResultFollowTheGoals(int gold, float tips, int result, int stars)
    {
        using var level = new KitchenLevel(101, 1f / 30f, beforeLoad: _ =>
        {
            // With no guests, the gold and tips set below are the whole revenue, and the one
            // second of play ends the level soon after.
            KitchenLevel.LevelRow(101).customerNum = 0;
            KitchenLevel.LevelRow(101).gameTime = 1;
        });
        level.RunUntilStarted();
        level.Mechanism.currentLevelGold.Value = gold;
        level.Mechanism.currentLevelTips.Value = tips;
        Assert.True(level.Host.RunUntil(() => level.Finished, 10f));
        Assert.Equal(result, level.FinishedArgs[0]);
        Assert.Equal(stars, level.FinishedArgs[1]);
        Assert.Equal(gold, level.FinishedArgs[2]);
        // The cast cuts the fraction, so 2.9 is reported as 2.
        Assert.Equal((int)tips, level.FinishedArgs[3]);
    }

    [Fact]
    public void TheLevelEndsWhenEveryCustomerHasGone()
    {
        using var level = new KitchenLevel(104, 1f / 30f, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(104).customerNum = 1;
            // The time is far longer than the 120 seconds waited below, so only the guest's
            // leaving can end the level in time.
            KitchenLevel.LevelRow(104).gameTime = 500;
        });
        level.RunUntilStarted();
        Assert.True(level.Host.RunUntil(() => level.Finished, 120f));
        // The clock counts down from 500, so more than 400 left proves that the time did not run
        // out.
        Assert.True(level.Mechanism.CurrentTime > 400, "the level ended before its time ran out");
        Assert.Equal(1, level.Controller.rageCustomerCount);
    }

    [Fact]
    public void EveryCustomerComesWhenTheirAvatarIsAllInUse()
    {
        // One avatar with two copies and four seats: the third guest has to wait for a copy to walk out.
        using var level = new KitchenLevel(104, 1f / 30f, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(104).customerNum = 5;
            KitchenLevel.LevelRow(104).gameTime = 900;
            // Without gaps the guests are due faster than the avatar copies come free.
            KitchenLevel.LevelRow(104).customerMinGap = 0;
            KitchenLevel.LevelRow(104).customerMaxGap = 0;
            CustomerDataTable.Get(104)!.customerAvatar = "1003";
        });
        level.RunUntilStarted();
        // The scenario rests on this pool size: with more copies nobody might have to wait.
        Assert.Equal(2, PoolManager.Instance!.GetPool(1003)!.PoolSize);
        Assert.True(level.Host.RunUntil(() => level.Finished, 600f), "the level did not end");
        // How each guest left does not matter, only that all five came and were counted.
        Assert.Equal(5, level.Controller.rageCustomerCount + level.Controller.smileCustomerCount);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void AGuestWaitingForAnAvatarKeepsTheLevelOpen()
    {
        using var level = new KitchenLevel(104, 1f / 30f, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(104).customerNum = 1;
            KitchenLevel.LevelRow(104).gameTime = 900;
            CustomerDataTable.Get(104)!.customerAvatar = "1003";
        });
        var pool = PoolManager.Instance!.GetPool(1003)!;
        // Taking both copies before the start leaves the queued guest without an avatar.
        var held = new[] { pool.TakeItem()!, pool.TakeItem()! };
        level.RunUntilStarted();
        // The only other customer leaves while the queued guest still has no avatar to come in.
        level.SeatCustomer(0, 0.05f);
        level.Host.StepSeconds(8f);
        // The one counted guest is the seated one; the queued guest is not counted yet.
        Assert.Equal(1, level.Controller.rageCustomerCount);
        Assert.False(level.Finished, "the level ended with a guest still to come");
        // One returned copy is enough to let the queued guest in, and the level can end after that
        // guest leaves.
        held[0].SetActive(false);
        pool.TakeBackItem(held[0]);
        Assert.True(level.Host.RunUntil(() => level.Finished, 300f), "the level did not end");
        Assert.Equal(2, level.Controller.rageCustomerCount + level.Controller.smileCustomerCount);
    }

    [Fact]
    public void LeavingFromThePauseSendsExitWithTheRevenueSoFarAndUsesTheChosenBuffs()
    {
        using var level = new KitchenLevel(104, 1f / 30f);
        // The buff is chosen before the start, and the check after the start shows that the level
        // took the choice over.
        GameBusinessDirector.Instance.UseBuffStates[GameBusinessDirector.Instance.GetUseBuffIndexByInventoryId(1004)] = true;
        level.RunUntilStarted();
        Assert.True(level.Mechanism.IsThermostatInvUse);
        level.Mechanism.currentLevelGold.Value = 12;
        level.Mechanism.ManualGameLeave();
        // The second call must change nothing: the checks below allow one finish message and one
        // use of the buff.
        level.Mechanism.ManualGameLeave();
        level.Host.Step(2);
        var args = level.FinishedArgs;
        Assert.Equal([(int)LevelLeaveResult.Exit, 0, 12, 0], args.Select(a => (int)a!).ToArray());
        Assert.Single(level.Messages, m => m.Name == MessageConstant.kGameFinished);
        var used = Assert.Single(level.Messages, m => m.Name == MessageConstant.kUseInventory);
        Assert.Equal(1004, used.Args![0]);
    }

    [Fact]
    public void DemandWeightsComeFromTheRowCustomersOrderFrom()
    {
        // Level 101 orders from row 102 (burgers and colas), not from the row of its own id (burgers only).
        using var level = new KitchenLevel(101, 1f / 30f, beforeLoad: _ => KitchenLevel.LevelRow(101).customerConfig = 102);
        // The weights are read without waiting for the start, so they must be ready once the level
        // is loaded.
        var first = level.Controller.DemandRandom1.ElementList;
        // Two entries prove the source, since row 101 would give burgers only.
        Assert.Equal(2, first.Count);
        Assert.Equal(0.7f, first[0].expectProb01, 3);
        Assert.Equal(3003, first[1].debugMenuId);
        Assert.Equal(2, level.Controller.DemandRandom2.ElementList.Count);
    }

    [Fact]
    public void CoinsInTheAirWhenTheTimeRunsOutAreCounted()
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(104).customerNum = 0;
            KitchenLevel.LevelRow(104).gameTime = 30;
        });
        level.RunUntilStarted();
        level.Mechanism.IsThermostatInvUse = true;
        // The burger must be ready and the guest seated before the click, which then delivers it.
        KitchenItemTests.MakeBurger(level);
        level.SeatCustomer(0, 1f, 3001);
        level.Item(3001).ClickProcessLogic();
        // Let the customer pay: its coins take 1.2 s to land; the time runs out meanwhile.
        Assert.True(level.Host.RunUntil(() => level.Messages.Any(m => m.Name == MessageConstant.kTakeCustomerMoney), 5f));
        // Asks for the end directly instead of waiting out the 30 seconds, while the coins are
        // still flying.
        level.Mechanism.OnCustomerAllLeft();
        Assert.True(level.Host.RunUntil(() => level.Finished, 15f));
        // No gold or tips are set by hand here, so 15 and 1 can only come from this guest's
        // payment.
        Assert.Equal(15, level.FinishedArgs[2]);
        Assert.Equal(1, level.FinishedArgs[3]);
    }

    [Fact]
    public void NothingIsServedOnceTheLevelHasEnded()
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(104).customerNum = 0);
        level.RunUntilStarted();
        level.Mechanism.IsThermostatInvUse = true;
        KitchenItemTests.MakeBurger(level);
        level.SeatCustomer(0, 1f, 3001);
        level.Mechanism.OnCustomerAllLeft();
        level.Host.Step();
        // The burger is ready and a guest who ordered it is seated, so the refusal comes from the
        // ended level.
        Assert.False(level.Logic.TryDeliver(level.Item(3001)));
    }

    [Fact]
    public void CoinFlightsEndWithTheirLevel()
    {
        var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(104).customerNum = 0);
        try
        {
            level.RunUntilStarted();
            level.Mechanism.IsThermostatInvUse = true;
            KitchenItemTests.MakeBurger(level);
            level.SeatCustomer(0, 1f, 3001);
            level.Item(3001).ClickProcessLogic();
            Assert.True(level.Host.RunUntil(() => level.Mechanism.CoinFlightsInAir > 0, 5f));
            // Kept so that the old level's state and flight count can still be read after the
            // scene has changed.
            var old = level.Mechanism;
            SceneManager.RegisterScene("after", _ => { });
            SceneManager.LoadScene("after");
            // Three seconds are longer than the 1.2 that coins need to land, so a flight that
            // outlived its scene would show up as a count or an error.
            level.Host.StepSeconds(3f);
            Assert.False(old.IsAlive());
            Assert.Equal(0, old.CoinFlightsInAir);
            Assert.True(!level.Errors.Any(), string.Join("\n", level.Errors));
        }
        finally
        {
            level.Dispose();
        }
    }

    [Fact]
    public void TheRevenueCountsWholeTips()
    {
        using var level = new KitchenLevel(101, 1f / 30f, beforeLoad: _ => KitchenLevel.LevelRow(101).customerNum = 0);
        level.Mechanism.currentLevelGold.Value = 10;
        level.Mechanism.currentLevelTips.Value = 1.5f;
        level.Mechanism.currentLevelTips.Value += 1.5f;
        // The fractions add up before they are cut: 1.5 + 1.5 + 0.9 = 3.9 gives 3, while cutting
        // each tip first would give 2.
        level.Mechanism.currentLevelTips.Value += 0.9f;
        level.Mechanism.GetCurrentGameRevenue(out var gold, out var tips, out var total);
        Assert.Equal((10, 3, 13), (gold, tips, total));
    }
}
