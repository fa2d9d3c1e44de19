/*
 * Checks how a GameStatSet turns game messages into progress. The tests build sets through
 * Counter, send messages through the shared MessageManager, then read the value and the callbacks
 * logged in mEvents. A set listens from Initialize until Release, so sets alive in the same test
 * all receive a message and must ignore the ones that do not belong to their task type.
 */
using Zov.Game.Core;

namespace Zov.Game.Tests.Save;

public sealed class GameStatSetTests : GameTest
{
    readonly List<string> mEvents = new();

    /// <summary>
    /// The callbacks are attached after Initialize, so the starting state is not logged. Each entry
    /// captures IsCompleted at the moment of the call, which lets a test check when the flag flips.
    /// </summary>
    GameStatSet Counter(int taskType, int current, int target, bool completed = false)
    {
        var set = new GameStatSet();
        set.Initialize(7, taskType, current, target, completed);
        set.OnChange = s => mEvents.Add($"change {s.StatCurrentValue} {s.IsCompleted}");
        set.OnCompleted = s => mEvents.Add($"completed {s.StatCurrentValue} {s.IsCompleted}");
        return set;
    }

    static void Send(string message, params object?[]? args) => MessageManager.Instance.Dispatch(message, args);

    [Fact]
    public void ReachingTheTargetClampsAndRaisesCompletedThenChangeOnce()
    {
        var set = Counter(3, 450, 500);
        // Adding either 100 or 80 to 450 passes 500, so the value must be clamped. OnCompleted
        // runs with the value at 500 but IsCompleted still false; OnChange follows once the flag
        // is set.
        Send(MessageConstant.kGameFinished, 2, 3, 100, 80);
        Assert.Equal(500, set.StatCurrentValue);
        Assert.True(set.IsCompleted);
        Assert.Equal(new[] { "completed 500 False", "change 500 True" }, mEvents);

        mEvents.Clear();
        Send(MessageConstant.kGameFinished, 2, 3, 100, 80);
        Assert.Equal(500, set.StatCurrentValue);
        Assert.Empty(mEvents);
    }

    [Fact]
    public void AStreakDropsOnABurnedProductUnlessCompleted()
    {
        var set = Counter(8, 7, 10);
        Send(MessageConstant.kOvercook);
        Assert.Equal(0, set.StatCurrentValue);
        Assert.Equal(new[] { "change 0 False" }, mEvents);

        mEvents.Clear();
        // The streak is already 0, so a second reset changes nothing and must stay silent.
        Send(MessageConstant.kOvercook);
        Assert.Empty(mEvents);

        var done = Counter(8, 10, 10, completed: true);
        Send(MessageConstant.kOvercook);
        Assert.Equal(10, done.StatCurrentValue);
        Assert.True(done.IsCompleted);
    }

    [Fact]
    public void BurnedProductsCountForTypeTwelveOnly()
    {
        var burns = Counter(12, 0, 10);
        var streak = Counter(8, 0, 10);
        Send(MessageConstant.kOvercook);
        Send(MessageConstant.kOvercook);
        Assert.Equal(2, burns.StatCurrentValue);
        Assert.Equal(0, streak.StatCurrentValue);
    }

    /// <summary>
    /// Among these ids, one counts only if it starts with 5 and ends in 3: 500112 fails on the last
    /// digit, 600003 on the first.
    /// </summary>
    [Theory]
    [InlineData(500113, 1)]
    [InlineData(599993, 1)]
    [InlineData(500112, 0)]
    [InlineData(200113, 0)]
    [InlineData(100123, 0)]
    [InlineData(600003, 0)]
    public void OnlyTheLastLevelOfARenovationCounts(int upgradeId, int expected)
    {
        var set = Counter(14, 0, 5);
        Send(MessageConstant.kItemUpgrade, upgradeId, 1, 101);
        Assert.Equal(expected, set.StatCurrentValue);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(8, 1, 1)]
    public void CustomerLeavesCountBySmileOrRage(int taskType, int smile, int expected)
    {
        var set = Counter(taskType, 0, 5);
        Send(MessageConstant.kCustomerLeave, 33, smile);
        Assert.Equal(expected, set.StatCurrentValue);
    }

    [Fact]
    public void MessagesWithAmountsAndPlainCounts()
    {
        var ads = Counter(5, 0, 5);
        var gold = Counter(6, 0, 1000);
        var diamonds = Counter(7, 0, 1000);
        var plain = new[] { (4, MessageConstant.kDailyQuestCompleted), (9, MessageConstant.kDay7CheckIn), (10, MessageConstant.kWheel),
            (11, MessageConstant.kUseInventory), (13, MessageConstant.kFoodDeliver) };
        // ToList creates the counters once, before anything is sent. A deferred query would build
        // fresh ones at 0 for the final check.
        var counters = plain.Select(p => (Counter(p.Item1, 0, 5), p.Item2)).ToList();

        Send(MessageConstant.kShowAdCallback, false, "no fill");
        Send(MessageConstant.kShowAdCallback, true, "");
        Send(MessageConstant.kConsumGoldCoin, 120);
        Send(MessageConstant.kConsumDiamond, 15);
        // The argument 1005 must not be added as an amount: each of these types goes up by one per
        // message.
        foreach (var (_, message) in counters)
            Send(message, 1005);

        Assert.Equal(1, ads.StatCurrentValue);
        Assert.Equal(120, gold.StatCurrentValue);
        Assert.Equal(15, diamonds.StatCurrentValue);
        Assert.All(counters, c => Assert.Equal(1, c.Item1.StatCurrentValue));
    }

    [Fact]
    public void ReleaseStopsCountingAndAnUnknownTypeCountsNothing()
    {
        var set = Counter(13, 0, 5);
        var unknown = Counter(15, 0, 5);
        set.Release();
        Send(MessageConstant.kFoodDeliver, 1, 2);
        Send(MessageConstant.kOvercook);
        Assert.Equal(0, set.StatCurrentValue);
        Assert.Equal(0, unknown.StatCurrentValue);
        Assert.Empty(mEvents);
    }

    [Fact]
    public void SetClampsBelowZeroAndResetIsSilentAtZero()
    {
        var set = Counter(13, 3, 5);
        set.SetAchiStat(-4);
        Assert.Equal(0, set.StatCurrentValue);
        Assert.Equal(new[] { "change 0 False" }, mEvents);
        mEvents.Clear();
        set.ResetAchiStat();
        Assert.Empty(mEvents);
        // Deserialize restores 5 without a callback. The reset that follows reports False, so it
        // clears the completed flag along with the value.
        set.Deserialize(5, true);
        Assert.Empty(mEvents);
        set.ResetAchiStat();
        Assert.Equal(new[] { "change 0 False" }, mEvents);
    }
}
