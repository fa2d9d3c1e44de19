/*
 * Checks that one call of ApplyLevelOutcome leaves a level's full result in the save: gold, stars,
 * the best record, the two win counters, and the items spent on buffs. The tests build a
 * LevelOutcome, apply it through Economy, then call Restart, which drops unsaved changes, so the
 * asserts see only what the apply itself wrote. Record and WorldStars read the loaded lists for
 * one fixed world and level. The last test needs no save: it checks how the finished message's
 * arguments are read back.
 */
using Zov.Game.Core;

namespace Zov.Game.Tests.Save;

/// <summary>A level's outcome as the economy writes it: every change is in the save after one apply.</summary>
public sealed class LevelOutcomeTests : SaveFixture
{
    private const int World = 101;
    private const int Level = 105;

    /// <summary>
    /// Level records are stored under one packed id of world and level, so Record must search with
    /// the same packing.
    /// </summary>
    private static int Key => Utilities.PackWorldMapComboStorageId(World, Level);

    /// <summary>
    /// The defaults add up to the 120 gold expected in the table below: 100 gold plus 20 tips.
    /// </summary>
    private static LevelOutcome Outcome(LevelLeaveResult result, int stars, int gold = 100, int tips = 20, params int[] buffs) =>
        new(result, stars, gold, tips, buffs, World, Level);

    /// <summary>
    /// Null means no record at all, which the asserts keep apart from a record with some star
    /// count.
    /// </summary>
    private int? Record => Storage.levelDataStarStates.Value.FirstOrDefault(r => r.levelDataStorageId == Key)?.starState;

    private int WorldStars => Storage.worldMapDataStates.Value.FirstOrDefault(w => w.worldMapId == World)?.starCount ?? 0;

    [Theory]
    // result, stars, best before (0: no record), gold paid, stars added, best after, piggy and five-wins step
    [InlineData(LevelLeaveResult.Success, 2, 0, 120, 2, 2, 1)] // a first win: all its stars
    [InlineData(LevelLeaveResult.Success, 3, 1, 120, 2, 3, 1)] // a better win: the difference
    [InlineData(LevelLeaveResult.Success, 1, 3, 120, 0, 3, 1)] // a poorer win: the record stays
    [InlineData(LevelLeaveResult.Fail, 1, 0, 120, 0, 0, 0)]    // a loss pays its revenue, nothing else
    [InlineData(LevelLeaveResult.Exit, 0, 2, 0, 0, 2, 0)]      // leaving grants nothing
    public void AnOutcomeIsInTheSaveAfterOneApply(LevelLeaveResult result, int stars, int bestBefore, int paid, int added, int bestAfter, int step)
    {
        // An earlier win with no gold or tips sets the best record. It also moves the stars and
        // counters, so the baselines are read only after it.
        if (bestBefore > 0)
            Economy.ApplyLevelOutcome(Outcome(LevelLeaveResult.Success, bestBefore, 0, 0));
        var (gold, star, worldStars) = (Storage.goldCoin.Value, Storage.star.Value, WorldStars);
        var (piggy, wins) = (Storage.piggyBankCounter.Value, Storage.clearLevelStatRewardCounter.Value);

        Economy.ApplyLevelOutcome(Outcome(result, stars));
        Restart();

        Assert.Equal(gold + paid, Storage.goldCoin.Value);
        Assert.Equal(star + added, Storage.star.Value);
        Assert.Equal(worldStars + added, WorldStars);
        // Zero in the data row stands for no record, as after a first loss, so it is compared as
        // null.
        Assert.Equal(bestAfter == 0 ? null : bestAfter, Record);
        Assert.Equal((piggy + step, wins + step), (Storage.piggyBankCounter.Value, Storage.clearLevelStatRewardCounter.Value));
    }

    [Fact]
    public void TheFiveWinsCounterStopsAtFive()
    {
        // Seven wins go past the limit, so a counter without a cap would end at 7.
        for (var i = 0; i < 7; i++)
            Economy.ApplyLevelOutcome(Outcome(LevelLeaveResult.Success, 1));
        Restart();
        Assert.Equal(GameBusinessDirector.kClearLevelStatRewardCounter, Storage.clearLevelStatRewardCounter.Value);
    }

    [Theory]
    [InlineData(LevelLeaveResult.Success)]
    [InlineData(LevelLeaveResult.Exit)]
    public void EachUsedBuffLosesOneItemAndTheChoiceIsCleared(LevelLeaveResult result)
    {
        // Stocks of 2, 1 and 3 make the results distinct: the two used items end at 1 and 0, and
        // the third, not in the buff list, stays at 3.
        Economy.DrawInventory(InventoryConstant.kAutoDeliverInv, 2);
        Economy.DrawInventory(InventoryConstant.kThermostatInv, 1);
        Economy.DrawInventory(InventoryConstant.kMagicPanCustomerInv, 3);
        Economy.UseBuffStates[Economy.GetUseBuffIndexByInventoryId(InventoryConstant.kAutoDeliverInv)] = true;
        Messages.Clear();

        Economy.ApplyLevelOutcome(Outcome(result, 0, buffs: [InventoryConstant.kAutoDeliverInv, InventoryConstant.kThermostatInv]));

        // One message per used buff, in the order of the list passed in.
        Assert.Equal(new[] { "game_use_inventory 1001", "game_use_inventory 1004" }, Messages.Where(m => m.StartsWith("game_use_inventory", StringComparison.Ordinal)));
        Assert.All(Economy.UseBuffStates, on => Assert.False(on));
        Restart();
        Assert.Equal(1, Economy.GetInventoryCountContainAbsent(InventoryConstant.kAutoDeliverInv));
        Assert.Equal(0, Economy.GetInventoryCountContainAbsent(InventoryConstant.kThermostatInv));
        Assert.Equal(3, Economy.GetInventoryCountContainAbsent(InventoryConstant.kMagicPanCustomerInv));
    }

    [Fact]
    public void TheFinishedMessageReadsInOnePlace()
    {
        Assert.Equal(new GameFinishedArgs(LevelLeaveResult.Success, 3, 120, 15), GameFinishedArgs.Read(Outcome(LevelLeaveResult.Success, 3, 120, 15).MessageArgs()));
        Assert.Equal(new GameFinishedArgs((LevelLeaveResult)(-1), 0, 0, 0), GameFinishedArgs.Read(null));
        // A short array is accepted: 0 reads as Fail and 1 as the stars, while the absent gold and
        // tips become 0. A null array gives result -1, which keeps it apart from Fail.
        Assert.Equal(new GameFinishedArgs(LevelLeaveResult.Fail, 1, 0, 0), GameFinishedArgs.Read([0, 1]));
    }
}
