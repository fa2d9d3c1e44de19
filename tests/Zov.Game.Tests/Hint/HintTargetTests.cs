using System.Globalization;
using Zov.Engine;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Hint;

/// <summary>Whatever the food hint points at is a tap that does something in the kitchen.</summary>
public class HintTargetTests : GameTest
{
    private static KitchenLevel QuietLevel(int levelId)
    {
        var level = new KitchenLevel(levelId, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(levelId).customerNum = 0);
        level.RunUntilStarted();
        return level;
    }

    private static FoodGuideController Guide() => FoodGuideController.Instance.IsAlive()
        ? FoodGuideController.Instance!
        : new GameObject("FoodGuideController").AddComponent<FoodGuideController>();

    /// <summary>What a tap can change: the items and their places, the slots' productions, the orders.</summary>
    internal static string Kitchen(KitchenLevel level)
    {
        var items = level.Logic.zovItemList.Where(i => i.IsAlive()).Select(i => string.Format(CultureInfo.InvariantCulture,
            "{0}@{1}/{2}[{3}]", i.makeDataId, i.Parent.IsAlive() ? i.Parent!.makeDataId : 0, i.GetInParentIndex(),
            string.Join(",", i.Cargos.Select(c => c.completedId))));
        var orders = level.Seated.Select(c => string.Join("+", c.DemandList));
        return string.Join(" ", items) + " | " + string.Join(" ", orders);
    }

    /// <summary>Taps an item where it is drawn, as a player does.</summary>
    internal static void TapItem(KitchenLevel level, GameplayZovItem item) =>
        level.Host.Tap(KitchenArt.WorldToScreen(item.transform.position));

    /// <summary>Does what the finger asks: a tap, or the discard gesture on a burned dish.</summary>
    internal static void Follow(KitchenLevel level, GameplayZovItem target)
    {
        // Three quick taps discard in either gesture mode.
        var taps = target.MakeData is { subType: 2 } ? 3 : 1;
        for (var i = 0; i < taps && target.IsAlive(); i++)
            TapItem(level, target);
        level.Host.Step();
    }

    // Brings the kitchen into a state by tapping its boxes and letting time pass.
    private static void Prepare(KitchenLevel level, string state)
    {
        foreach (var step in state.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith('+'))
                level.Host.StepSeconds(float.Parse(step[1..], CultureInfo.InvariantCulture));
            else
                TapItem(level, level.Item(int.Parse(step, CultureInfo.InvariantCulture)));
            level.Host.Step(2);
        }
    }

    // Boxes: 1001 buns, 1005 potatoes, 1006 patties. Dishes: 3001 burger, 3003 cola, 3004 fries.
    [Theory]
    [InlineData(105, "3004", "", 1005)]                // empty fryer: the potato box starts a batch
    [InlineData(105, "3004", "1005", 0)]               // the customer's fries are cooking: wait
    [InlineData(105, "3004 3004", "1005", 1005)]       // a second order of fries: a second batch
    [InlineData(105, "3004 3004", "1005 1005", 0)]     // both cooking: wait
    [InlineData(105, "3004", "1005 +6.2", 3004)]       // done: serve them
    [InlineData(105, "3004", "1005 +15", 1005)]        // burned: a new batch in the free slot
    [InlineData(105, "3004", "1005 1005 +15", 3005)]   // both burned: throw one away first
    [InlineData(104, "3001", "1001 1006", 0)]          // the patty is on the grill: wait
    [InlineData(104, "3001 3001", "1001 1006", 1006)]  // a second burger: a second patty
    [InlineData(104, "3001", "1001 1006 +5.2", 2003)]  // cooked: onto the bun
    [InlineData(102, "3003", "", 0)]                   // the fountain fills by itself: wait
    [InlineData(102, "3003", "+5.2", 3003)]            // poured: serve it
    public void TheHintAimsAtATapThatMovesTheOrderOn(int levelId, string orders, string state, int expected)
    {
        using var level = QuietLevel(levelId);
        Prepare(level, state);
        var seat = 0;
        foreach (var dish in orders.Split(' '))
            level.SeatCustomer(seat++, 0.5f + 0.1f * seat, int.Parse(dish, CultureInfo.InvariantCulture));
        var guide = Guide();
        guide.FadeGuide();
        var (found, target) = guide.TriggerGuide();
        Assert.Equal(expected, found ? target!.makeDataId : 0);
        if (found)
        {
            var before = Kitchen(level);
            Follow(level, target!);
            Assert.NotEqual(before, Kitchen(level));
        }
        Assert.Empty(level.Errors);
    }

    // A player who taps only where the finger points, at once, every time it shows. Restaurant 101's
    // levels from the first to the tenth: no tap the finger asks for leaves the kitchen as it was.
    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    [InlineData(103)]
    [InlineData(104)]
    [InlineData(105)]
    [InlineData(106)]
    [InlineData(107)]
    [InlineData(108)]
    [InlineData(109)]
    [InlineData(110)]
    public void EveryTapTheFingerAsksForDoesSomething(int levelId)
    {
        using var level = new KitchenLevel(levelId, 1f / 30f);
        level.RunUntilStarted();
        var guide = Guide();
        var dead = new List<string>();
        var taps = 0;
        var shown = false;
        var limit = (int)(400f / level.Host.FixedDelta);
        for (var frame = 0; frame < limit && !level.Finished; frame++)
        {
            var now = guide.IsGuideShown && guide.LastTarget.IsAlive();
            if (now && !shown)
            {
                var target = guide.LastTarget!;
                var before = Kitchen(level);
                Follow(level, target);
                taps++;
                if (before == Kitchen(level))
                    dead.Add(target.makeDataId + " in " + before);
            }
            shown = now;
            level.Host.Step();
        }
        Assert.True(level.Finished, "the level did not end");
        Assert.Empty(dead);
        Assert.True(taps > 4);
        Assert.Empty(level.Errors);
    }
}
