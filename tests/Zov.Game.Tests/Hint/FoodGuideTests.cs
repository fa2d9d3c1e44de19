/*
 * Runs a real kitchen without customers of its own, taps it into a chosen state, seats customers
 * with a given dish and patience, and checks which item the hint picks. Tests of the choice call
 * TriggerGuide directly and so skip the idle wait. Tests of the timing let the host run and watch
 * SeriesArmed, IsGuideShown and the marker. The level must have started before the kitchen is
 * tapped, and each test disposes of its level.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Hint;

/// <summary>The idle food hint on restaurant 101's kitchen: its choice of target and its timing.</summary>
public class FoodGuideTests : GameTest
{
    /// <summary>
    /// Sets the customer count to zero before the level loads, so that only customers seated by the
    /// test place orders. The caller owns the level and has to dispose of it.
    /// </summary>
    private static KitchenLevel QuietLevel(int levelId = 101)
    {
        var level = new KitchenLevel(levelId, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(levelId).customerNum = 0);
        level.RunUntilStarted();
        return level;
    }

    /// <summary>
    /// Reuses the controller if one is alive and creates it otherwise, so that two of them do not
    /// compete over the same kitchen.
    /// </summary>
    private static FoodGuideController Guide()
    {
        var guide = FoodGuideController.Instance;
        if (guide.IsAlive())
            return guide!;
        return new GameObject("FoodGuideController").AddComponent<FoodGuideController>();
    }

    // Brings the kitchen into a named state by tapping it as a player would.
    private static void Prepare(KitchenLevel level, string state)
    {
        // The words are carried out from left to right, and an empty state leaves the kitchen
        // untouched.
        foreach (var step in state.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "bun":
                    level.Item(1001).ClickProcessLogic();
                    break;
                case "patty":
                    level.Item(1006).ClickProcessLogic();
                    break;
                case "cook":
                    // Long enough for the patty to be cooked, but short of the time at which it
                    // burns.
                    level.Host.StepSeconds(5.2f);
                    break;
                case "burn":
                    // Counted from the moment the patty is put on, so "patty burn" needs no "cook"
                    // in between.
                    level.Host.StepSeconds(12.5f);
                    break;
                case "serve":
                    level.Item(2003).ClickProcessLogic();
                    break;
                case "cheese":
                    level.Item(1003).ClickProcessLogic();
                    break;
                default:
                    // A misspelt word in a test row fails at once instead of being skipped.
                    throw new ArgumentException(step);
            }
            // Gives each action two frames to take effect before the next one builds on it.
            level.Host.Step(2);
        }
    }

    // A cooked patty that burns before a player could follow the finger there is not pointed at.
    [Theory]
    [InlineData(3f, 2003)]
    [InlineData(1.2f, 2003)]
    [InlineData(0.9f, 0)]
    [InlineData(0.2f, 0)]
    public void TheHintLeavesAPattyThatBurnsBeforeAPlayerReachesIt(float burnsIn, int expected)
    {
        // The rows place the limit between 0.9 and 1.2 seconds: with 1.2 left the patty is still
        // pointed at, with 0.9 it no longer is.
        using var level = QuietLevel(101);
        Prepare(level, "bun patty cook");
        var grill = level.Item(4002);
        // Runs until the time left before burning has dropped to the row's value. isOvercook is
        // already set during this countdown, so remainProduTime no longer means time until cooked.
        Assert.True(level.Host.RunUntil(() => grill.Cargos[0].remainProduTime <= burnsIn, 10f));
        Assert.True(grill.Cargos[0].isOvercook);
        var guide = Guide();
        guide.FadeGuide();
        // No frame runs between seating the customer and the call below, so the answer comes from
        // that call and not from an earlier search.
        level.SeatCustomer(0, 0.8f, 3001);
        var (_, item) = guide.TriggerGuide();
        // For an expected 0 the hint may be absent or name another item, as long as that item is
        // neither the patty nor about to burn.
        if (expected != 0)
            Assert.Equal(expected, item?.makeDataId);
        else
            Assert.True(item == null || !FoodGuideController.BurnsSoon(item) && item.makeDataId != 2003, "the hint aims at " + item?.name);
    }

    [Theory]
    [InlineData(101, 3001, "", 1001)]                     // nothing yet: the bun basket
    [InlineData(101, 3001, "bun", 1006)]                  // a bun waits: the patty box
    [InlineData(101, 3001, "bun patty cook", 2003)]       // the patty is cooked: put it on the bun
    [InlineData(101, 3001, "bun patty cook serve", 3001)] // the burger stands ready: serve it
    [InlineData(103, 3002, "bun patty cook serve", 1003)] // a cheeseburger: the cheese tray for the burger
    [InlineData(101, 3001, "patty burn", 1001)]           // a burned patty does not stop the burger: the basket first
    [InlineData(101, 3003, "patty burn", 2004)]           // no fountain in this kitchen: throw the burned patty away
    [InlineData(101, 3003, "", 0)]                        // nothing to make and nothing burned: no hint
    public void HintPointsAtTheNextStepForTheOrder(int levelId, int dish, string state, int expected)
    {
        // An expected value of 0 stands for no hint, and the comparison below turns a missing item
        // into 0 to match it.
        using var level = QuietLevel(levelId);
        Prepare(level, state);
        var guide = Guide();
        guide.FadeGuide();
        level.SeatCustomer(0, 0.8f, dish);
        var (found, item) = guide.TriggerGuide();
        Assert.Equal(expected != 0, found);
        Assert.Equal(expected, item?.makeDataId ?? 0);
        // Catches errors that were only logged and did not stop the search.
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// The standing burger suits both orders, so patience alone decides. If the cheeseburger's
    /// customer has less left, the cheese tray comes first; if the other one has less, the burger
    /// is served.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.3f, 1003)]
    [InlineData(0.3f, 0.9f, 3001)]
    public void TheLeastPatientCustomerIsServedFirst(float burgerPatience, float cheesePatience, int expected)
    {
        using var level = QuietLevel(103);
        Prepare(level, "bun patty cook serve");
        var guide = Guide();
        guide.FadeGuide();
        level.SeatCustomer(0, burgerPatience, 3001);
        level.SeatCustomer(1, cheesePatience, 3002);
        Assert.Equal(expected, guide.TriggerGuide().item!.makeDataId);
    }

    [Fact]
    public void ADishWithFiveAlternativesUnfoldsIntoMoreEdgesThanTheTableFirstHolds()
    {
        // The recipe has to be replaced before loading, because the kitchen's ingredient table is
        // built from it.
        using var level = new KitchenLevel(101, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(101).customerNum = 0;
            MakeDataTable.Get(3006)!.recipe = "2001|2003#2005#2008#2006#2007";
        });
        level.RunUntilStarted();
        // The five alternatives are unfolded into every order in which they can be added: 5 × 4 ×
        // 3 × 2 × 1 = 120 rows.
        Assert.Equal(120, level.Mechanism.OptimizedTableSet!.Ingredients.Count(e => e.Id == 3006));
        var guide = Guide();
        guide.FadeGuide();
        level.SeatCustomer(0, 0.5f, 3006);
        var (found, item) = guide.TriggerGuide();
        Assert.True(found);
        Assert.Equal(1001, item!.makeDataId);
        // The search's own table must have grown to hold all those rows, not cut them off.
        Assert.True(guide.CacheIngredientArray.RowCapacity >= 120);
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// Looks the marker up anew on each call. It must already exist, since the null check is
    /// suppressed.
    /// </summary>
    private static FoodGuideMarker Marker() => EngineObject.FindObjectOfType<FoodGuideMarker>()!;

    [Fact]
    public void AnIdlePlayerSeesTheFingerAfterTheWaitAndFollowingItLeadsOn()
    {
        using var level = QuietLevel();
        var guide = Guide();
        level.SeatCustomer(0, 1f, 3001);
        // One gap to arm the series, then the idle wait before the finger shows.
        var t0 = ZovTime.GameSettingMenuTime;
        // The result is not checked here; if the series is never armed, the time range below
        // fails.
        level.Host.RunUntil(() => guide.SeriesArmed, 10f);
        var t1 = ZovTime.GameSettingMenuTime;
        level.Host.RunUntil(() => guide.IsGuideShown, 10f);
        // Arming takes about one second and the idle wait about five more, so the finger is due
        // some six seconds after the customer sits down.
        Assert.InRange(t1 - t0, 0.9f, 1.2f);
        Assert.InRange(ZovTime.GameSettingMenuTime - t0, 5.9f, 6.3f);
        Assert.Equal(1001, guide.LastTarget!.makeDataId);
        Assert.True(Marker().Visible);
        Assert.Same(guide.LastTarget, Marker().Target);

        // Tapping the pointed item: the finger hides once the press has been seen and moves on after the gap.
        var basket = level.Item(1001);
        // Taps work in screen coordinates, so the basket's world position is converted first.
        level.Host.Tap(KitchenArt.WorldToScreen(basket.transform.position));
        level.Host.StepSeconds(0.3f);
        Assert.False(guide.IsGuideShown);
        // Following the hint keeps the series armed, so the next one needs only the short gap and
        // not the full idle wait.
        Assert.True(guide.SeriesArmed);
        level.Host.StepSeconds(FoodGuideController.kIntervalTriggerTime2 + 0.2f);
        Assert.True(guide.IsGuideShown);
        // With the bun laid out, the next step is the patty box.
        Assert.Equal(1006, guide.LastTarget!.makeDataId);

        // A press elsewhere hides it and stops the series until the player is idle again.
        level.Host.Tap(new System.Numerics.Vector2(20, 20));
        level.Host.StepSeconds(0.3f);
        Assert.False(guide.IsGuideShown);
        Assert.False(guide.SeriesArmed);
        Assert.False(Marker().Visible);
        // Three seconds are well short of the roughly six that a disarmed series needs.
        level.Host.StepSeconds(3f);
        Assert.False(guide.IsGuideShown);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void APlayerWhoKeepsTappingNeverSeesAHint()
    {
        using var level = QuietLevel();
        var guide = Guide();
        level.SeatCustomer(0, 1f, 3001);
        // Forty rounds of half a second make at least 20 seconds, over three times the normal
        // wait, so each tap has to restart it.
        for (var i = 0; i < 40; i++)
        {
            level.Host.Tap(new System.Numerics.Vector2(20, 20));
            level.Host.StepSeconds(0.5f);
            Assert.False(guide.IsGuideShown);
        }
    }

    [Fact]
    public void TheBurnedDishHintStaysShown()
    {
        using var level = QuietLevel();
        // The burned patty is the only thing to act on, as dish 3003 cannot be made in this
        // kitchen.
        Prepare(level, "patty burn");
        var guide = Guide();
        level.SeatCustomer(0, 1f, 3003);
        Assert.True(level.Host.RunUntil(() => guide.IsGuideShown, 10f), "the hint never showed");
        Assert.Equal(2004, guide.LastTarget!.makeDataId);
        // Half a second later the hint must still be there, which catches one that is hidden again
        // right after it appears.
        level.Host.StepSeconds(0.5f);
        Assert.True(guide.IsGuideShown);
        Assert.True(Marker().Visible);
    }

    [Fact]
    public void AnIdleSearchThatFindsNothingDoesNotLogEveryFrame()
    {
        using var level = QuietLevel();
        var guide = Guide();
        // Lets the messages from starting up pass before the baseline is counted.
        level.Host.StepSeconds(1f);
        var before = level.Logs.Count(l => l.Message.Contains("[FoodGuide]"));
        level.Host.StepSeconds(3f);
        var lines = level.Logs.Count(l => l.Message.Contains("[FoodGuide]")) - before;
        Assert.False(guide.IsGuideShown);
        // A handful of lines per search, a search per second.
        Assert.InRange(lines, 1, 30);
    }

    [Fact]
    public void TheShownHintsCountdownIsLoggedOnceNotEveryFrame()
    {
        using var level = QuietLevel();
        var guide = Guide();
        level.SeatCustomer(0, 1f, 3001);
        Assert.True(level.Host.RunUntil(() => guide.IsGuideShown, 10f), "the hint never showed");
        // About 240 frames pass while the hint is shown, yet the message may appear three times at
        // most.
        level.Host.StepSeconds(4f);
        Assert.InRange(level.Logs.Count(l => l.Message.Contains("final op mTimer2ExitTimer", StringComparison.Ordinal)), 1, 3);
    }

    [Fact]
    public void TheArrowPointsAtTheTopOfItsTargetAndDrawsOverTheKitchen()
    {
        using var level = QuietLevel();
        var guide = Guide();
        level.SeatCustomer(0, 1f, 3001);
        Assert.True(level.Host.RunUntil(() => guide.IsGuideShown, 10f), "the hint never showed");
        var target = guide.LastTarget!;
        var area = target.GetComponent<KitchenHitArea>()!;
        // The middle of the hit area's upper edge: the area's offset plus half its height,
        // converted from the item's local space to the world.
        var top = target.transform.TransformPoint(new System.Numerics.Vector3(area.offset.X, area.offset.Y + area.size.Y / 2, 0));
        var marker = Marker();
        // The tip may float up to 0.1 above that edge but must not dip below it.
        Assert.InRange(marker.TipPosition.Y - top.Y, 0f, 0.1f);
        Assert.Equal(top.X, marker.TipPosition.X, 0.01f);
        // A world canvas of its own, ordered over the kitchen's (a downloaded restaurant's items are drawn on one).
        var canvas = marker.GetComponent<Zov.Engine.UI.Canvas>()!;
        Assert.Equal(Zov.Engine.UI.RenderMode.WorldSpace, canvas.renderMode);
        Assert.True(canvas.sortingOrder > 0);
        // The finger lies over the item it points at, so it must not catch the tap meant for that
        // item.
        Assert.False(marker.GetComponentInChildren<Zov.Engine.UI.Image>()!.raycastTarget);
    }

    [Fact]
    public void WaitingForTheLevelToStartIsLoggedOnceNotEveryFrame()
    {
        // Loaded but never told to start: the hint waits on every frame.
        using var level = new KitchenLevel(101, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(101).customerNum = 0, notify: false);
        Guide();
        level.Host.StepSeconds(2f);
        Assert.False(level.Mechanism.GameIsStart);
        string[] heldBack;
        // The messages are copied under the lock, so that one logged meanwhile cannot change the
        // list while it is being read.
        lock (level.Logs)
            heldBack = level.Logs.Select(l => l.Message).Where(m => m.Contains("tryShowFlag=false", StringComparison.Ordinal)).ToArray();
        // Some 120 frames of waiting must leave exactly one such line.
        Assert.Single(heldBack);
        Assert.Contains("tryShowFlag=false, 2", heldBack[0], StringComparison.Ordinal);
    }
}
