/*
 * Plays real kitchen levels with and without saved upgrades and compares the outcome. Upgrade
 * writes ids into the game's storage, and it has to run in the beforeLoad callback so that the
 * level finds them when it spawns its items. Look reads slots, time and price from a started
 * level, while Takings lets an automatic player finish a level and returns what it earned.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Kitchen;

namespace Zov.Game.Tests.Upgrade;

/// <summary>Upgrades change the level as the table says: more slots, faster machines, higher prices, more takings.</summary>
public class UpgradeEffectTests(Xunit.Abstractions.ITestOutputHelper output) : GameTest
{
    private const int kGrill = 4002;
    private const int kBurger = 3001;

    /// <summary>
    /// In these ids the last digit is the level: 101112 is the grill at level 2, where 101111 is
    /// level 1.
    /// </summary>
    private static void Upgrade(params int[] ids)
    {
        foreach (var id in ids)
            GameStorage.Instance!.upgradeStates.Value.Add(new GameStorage.UpgradeSaveData { worldMapId = 101, upgradeId = id });
    }

    private static (int slots, float time, int price) Look(KitchenLevel level)
    {
        var grill = level.Item(kGrill);
        return (grill.slots.Length, grill.CurrentProduceTime(0), Utilities.GetFoodPriceByIngredient(kBurger, true));
    }

    [Fact]
    public void TheKitchenSpawnsItsItemsAtTheirSavedLevels()
    {
        (int slots, float time, int price) before, after;
        // Each level has its own using block, so the first is disposed before the second loads.
        using (var level = new KitchenLevel(101))
        {
            level.RunUntilStarted();
            before = Look(level);
        }

        using (var level = new KitchenLevel(101, beforeLoad: _ => Upgrade(101112, 201112, 201212)))
        {
            level.RunUntilStarted();
            after = Look(level);
            Assert.Empty(level.Errors);
        }

        // Grill 2 -> 3 slots and 5 -> 4 s; bun 5 -> 7 and patty 10 -> 13 make the burger 15 -> 20.
        Assert.Equal((2, 5f, 15), before);
        Assert.Equal((3, 4f, 20), after);
    }

    /// <summary>
    /// Adds two integers from the finish event's arguments, which exist only once the level has
    /// finished; hence the assertion before they are read.
    /// </summary>
    private static int Takings(int levelId, Action? upgrades)
    {
        using var level = new KitchenLevel(levelId, 1f / 30f, beforeLoad: _ => upgrades?.Invoke());
        level.RunUntilStarted();
        new AutoPlayer(level.Host, () => level.Finished).PlayToEnd(thinkEvery: 3);
        Assert.True(level.Finished, "the level did not finish");
        var args = level.FinishedArgs;
        return (int)args[2]! + (int)args[3]!;
    }

    [Fact]
    public void TheAutoPlayerEarnsMoreInTheSameLevelAfterKitchenUpgrades()
    {
        var plain = Takings(103, null);
        var upgraded = Takings(103, () => Upgrade(101112, 101212, 201112, 201212, 201312));
        output.WriteLine($"level 103 takings: {plain} plain, {upgraded} upgraded");
        Assert.True(upgraded > plain, $"takings {plain} before and {upgraded} after the upgrades");
    }
}
