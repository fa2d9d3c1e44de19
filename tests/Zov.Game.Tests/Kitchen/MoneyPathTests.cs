/*
 * Checks what a level changes in the save: coins, stars and the pudding stock. The tests bring the
 * storage to a known state, run a level and compare the storage with the expected change.
 * ShortLevel supplies a level without guests that ends by itself after a second, and Finish sets
 * its revenue and waits for that end. Finish therefore has to be called soon after the start,
 * before that second is over.
 */
using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Kitchen;

/// <summary>What a level pays into the save: coins at its end, stars once per level at their best, the free pudding.</summary>
public class MoneyPathTests : GameTest
{
    /// <summary>
    /// The caller's action runs after the row changes made here, so it can add to them or override
    /// them.
    /// </summary>
    private static KitchenLevel ShortLevel(Action<KitchenLevel>? beforeLoad = null) =>
        new(101, 1f / 30f, beforeLoad: l =>
        {
            KitchenLevel.LevelRow(101).customerNum = 0;
            KitchenLevel.LevelRow(101).gameTime = 1;
            beforeLoad?.Invoke(l);
        });

    private static GameStorage Storage => GameStorage.Instance!;

    /// <summary>
    /// The star tests use this key both to plant an earlier record and to find it again, so it must
    /// match the key the level saves under.
    /// </summary>
    private static int LevelKey => Utilities.PackWorldMapComboStorageId(101, 101);

    private static void Finish(KitchenLevel level, int gold, float tips)
    {
        level.Mechanism.currentLevelGold.Value = gold;
        level.Mechanism.currentLevelTips.Value = tips;
        Assert.True(level.Host.RunUntil(() => level.Finished, 10f), "the level did not end");
        // Two more steps leave time for the payment to reach the storage after the finish is
        // announced.
        level.Host.Step(2);
    }

    [Theory]
    [InlineData(24, 0f)]   // a lost level pays too
    [InlineData(30, 2.9f)] // whole tips only
    [InlineData(50, 5f)]
    public void AnEndedLevelPaysItsWholeRevenueIntoTheCoins(int gold, float tips)
    {
        using var level = ShortLevel();
        level.RunUntilStarted();
        // Starting from 100 shows that the revenue is added and does not replace the balance: 30
        // gold and 2.9 tips must give 132.
        Storage.goldCoin.Value = 100;
        Finish(level, gold, tips);
        Assert.Equal(100 + gold + (int)tips, Storage.goldCoin.Value);
    }

    [Fact]
    public void LeavingALevelPaysNothing()
    {
        using var level = new KitchenLevel(104, 1f / 30f);
        level.RunUntilStarted();
        Storage.goldCoin.Value = 100;
        // The revenue is not zero, so a payment made by mistake would show in the balance.
        level.Mechanism.currentLevelGold.Value = 40;
        level.Mechanism.currentLevelTips.Value = 3f;
        level.Mechanism.ManualGameLeave();
        level.Host.StepSeconds(1f);
        Assert.True(level.Finished);
        Assert.Equal(100, Storage.goldCoin.Value);
        Assert.Equal(0, Storage.star.Value);
    }

    [Theory]
    [InlineData(0, 25, 1)] // a first win: all its stars
    [InlineData(2, 25, 2)] // fewer than before: nothing
    [InlineData(1, 55, 3)] // more than before: the difference
    [InlineData(3, 55, 3)] // the same again: nothing
    [InlineData(2, 10, 2)] // a loss: nothing
    public void StarsCountOncePerLevelAtTheirBest(int before, int gold, int best)
    {
        // Stars from other levels are part of the total, so overwriting it instead of adding the
        // difference would show. One star before and 55 gold must take it from 8 to 10.
        const int otherLevels = 7;
        using var level = ShortLevel(_ =>
        {
            // With no earlier stars no record is planted, as for a level that was never won.
            if (before > 0)
                Storage.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = LevelKey, starState = before });
            // The list is changed in place and not assigned, so it is marked as changed by hand
            // before saving.
            Storage.levelDataStarStates.ManualMarkDirty();
            Storage.star.Value = otherLevels + before;
            Storage.Save();
        });
        level.RunUntilStarted();
        Finish(level, gold, 0f);
        Assert.Equal(otherLevels + best, Storage.star.Value);
        var records = Storage.levelDataStarStates.Value.Where(r => r.levelDataStorageId == LevelKey).ToList();
        if (best == 0)
            Assert.Empty(records);
        else
            Assert.Equal(best, Assert.Single(records).starState);
        // The store holds the same: a restart cannot pay these stars again.
        Assert.Equal(otherLevels + best, Save.SavedState.Stars);
        Assert.Equal(best == 0 ? null : best, Save.SavedState.LevelStars(LevelKey));
    }

    [Theory]
    [InlineData(10, false, 1)] // ten levels played, the guide not yet seen: one free pudding
    [InlineData(9, false, 0)]  // too early
    [InlineData(10, true, 0)]  // already given once
    public void TheFirstFreePuddingComesOnceWhenACustomerRunsLow(int levelsPlayed, bool guideSeen, int granted)
    {
        using var level = new KitchenLevel(104, 1f / 30f, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(104).customerNum = 0;
            // Each record has its own id, so ten records stand for ten different levels.
            for (var i = 0; i < levelsPlayed; i++)
                Storage.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 101_000 + i, starState = 1 });
            if (guideSeen)
                GameDirector.Instance!.MarkGuide(15010);
        });
        level.RunUntilStarted();
        var economy = GameBusinessDirector.Instance;
        // The stock is read after the start, and the grant is measured against it.
        var puddings = economy.GetInventoryCountContainAbsent(1005);
        // A guest at 0.9 must not bring the pudding; only the second one, at 0.3, may. The check
        // in between tells the two apart.
        level.SeatCustomer(0, 0.9f, 3001);
        level.Host.StepSeconds(0.5f);
        Assert.Equal(puddings, economy.GetInventoryCountContainAbsent(1005));
        level.SeatCustomer(1, 0.3f, 3001);
        level.Host.StepSeconds(1f);
        Assert.Equal(puddings + granted, economy.GetInventoryCountContainAbsent(1005));
    }
}
