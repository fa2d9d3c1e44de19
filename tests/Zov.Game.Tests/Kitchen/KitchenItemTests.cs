/*
 * Plays short kitchen scenes on a level without customers and checks what each slot holds
 * afterwards. Tests get a started level from QuietLevel, act on items through ClickProcessLogic,
 * DestroyFoodProcessLogic or pointer input, then step the host, because results are read only
 * after frames have run. Items are addressed by make id, and an item's slots, Cargos and
 * slotProgressHuds share one index, so slots[0] and Cargos[0] describe the same place. Table rows
 * and upgrades that shape the kitchen are changed in the beforeLoad callback; mechanism flags,
 * gold and tips are set once the level is running.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>Taps, combination, production and the discard gesture on restaurant 101's kitchen.</summary>
public class KitchenItemTests : GameTest
{
    // A level with no arriving customers, started, so the kitchen is laid out and the clocks run.
    private static KitchenLevel QuietLevel(int levelId = 101, Action<KitchenLevel>? beforeLoad = null, bool beginner = false)
    {
        // The callback runs after the constructor has loaded the tables and before it loads the
        // scene. Earlier there would be no row to change, and later the level would already have
        // been built from the old one.
        var level = new KitchenLevel(levelId, 1f / 60f, beforeLoad: l =>
        {
            KitchenLevel.LevelRow(levelId).customerNum = 0;
            // Runs after customerNum is zeroed, so a caller can still override that value.
            beforeLoad?.Invoke(l);
        }, beginnerLevel: beginner);
        level.RunUntilStarted();
        return level;
    }

    [Fact]
    public void GeneratorPutsItsProductIntoTheFirstFreeSlotOfItsStorage()
    {
        using var level = QuietLevel();
        var plate = level.Item(4001);
        var basket = level.Item(1001);
        // Taps once more than the plate has slots, so the last tap meets a full plate.
        for (var i = 0; i < plate.slots.Length + 1; i++)
        {
            basket.ClickProcessLogic();
            level.Host.Step(2);
        }
        Assert.All(plate.slots, s => Assert.Equal(2001, s!.makeDataId));
        // The total equals the slot count, so the surplus tap left no bun lying outside the plate.
        Assert.Equal(plate.slots.Length, level.Items(2001).Count());
    }

    [Fact]
    public void PattyCooksThenBurnsAndTheBurnSendsOverCook()
    {
        using var level = QuietLevel(104);
        var grill = level.Item(4002);
        level.Item(1006).ClickProcessLogic();
        level.Host.Step();
        Assert.Equal(2002, grill.slots[0]!.makeDataId);
        // A valid cargo is a running timer for the slot of the same index. isOvercook tells the
        // burn phase from the cooking phase that comes before it.
        Assert.True(grill.Cargos[0].Valid);
        Assert.False(grill.Cargos[0].isOvercook);

        // The patty is done within these 5.2 seconds, and the burn timer takes over the same slot
        // without another tap.
        level.Host.StepSeconds(5.2f);
        Assert.Equal(2003, grill.slots[0]!.makeDataId);
        Assert.True(grill.Cargos[0].isOvercook, "the cooked patty starts its burn phase");
        Assert.True(grill.slotProgressHuds[0]!.OvercookVisible);

        // The burn takes 7 seconds, the produTime that the magic pan test reads for 2003, so 7.2
        // seconds passes it with 12 frames to spare.
        level.Host.StepSeconds(7.2f);
        Assert.Equal(2004, grill.slots[0]!.makeDataId);
        // The burnt patty has no further stage, so the slot's timer ends while the item stays in
        // it.
        Assert.False(grill.Cargos[0].Valid);
        Assert.Contains(level.Messages, m => m.Name == MessageConstant.kOvercook);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void ThermostatTutorialOrBeginnerLevelKeepsCookedFoodCooked(bool thermostat, bool tutorialForbids, bool beginner)
    {
        using var level = QuietLevel(104, beginner: beginner);
        // Each data row turns on just one of the three conditions, so each must stop the burning
        // by itself. The beginner flag goes through the constructor because it is set before the
        // scene loads, while these two are set on the running level before the patty starts.
        level.Mechanism.IsThermostatInvUse = thermostat;
        level.Mechanism.IsTutorialRunningAndNotAllowOverCook = tutorialForbids;
        var grill = level.Item(4002);
        level.Item(1006).ClickProcessLogic();
        level.Host.StepSeconds(5.2f);
        Assert.Equal(2003, grill.slots[0]!.makeDataId);
        // No timer runs once the patty is cooked, so the burn phase is never started, rather than
        // started and held back.
        Assert.False(grill.Cargos[0].Valid);
        // Ten seconds is longer than the 7 second burn, so a burn that had begun unnoticed would
        // show here as 2004.
        level.Host.StepSeconds(10f);
        Assert.Equal(2003, grill.slots[0]!.makeDataId);
        Assert.False(grill.slotProgressHuds[0]!.OvercookVisible);
        Assert.DoesNotContain(level.Messages, m => m.Name == MessageConstant.kOvercook);
    }

    [Fact]
    public void MagicPanShortensCookingButNotBurning()
    {
        using var level = QuietLevel(104);
        level.Mechanism.IsMagicPanInvUse = true;
        var grill = level.Item(4002);
        level.Item(1006).ClickProcessLogic();
        level.Host.Step();
        // The shortened time is already in the cargo one frame after the tap, so the flag has to
        // be set before cooking starts.
        Assert.Equal(GameBusinessDirector.kMagicPanCookingTime, grill.Cargos[0].produTime);
        level.Host.StepSeconds(0.6f);
        Assert.Equal(2003, grill.slots[0]!.makeDataId);
        // The same cargo now times the burn, and its 7 seconds are unchanged by the pan.
        Assert.Equal(7f, grill.Cargos[0].produTime);
    }

    [Fact]
    public void CookedPattyOnABunMakesABurgerInTheBunsSlot()
    {
        using var level = QuietLevel();
        // The bun goes first, so that it is waiting on the plate when the cooked patty is tapped.
        level.Item(1001).ClickProcessLogic();
        level.Item(1006).ClickProcessLogic();
        level.Host.StepSeconds(5.2f);
        var grill = level.Item(4002);
        var patty = grill.slots[0]!;
        Assert.Equal(2003, patty.makeDataId);
        patty.ClickProcessLogic();
        level.Host.Step(2);
        var plate = level.Item(4001);
        // The burger takes the slot the bun had. Both ingredients are used up, which the empty
        // lookups of 2001 and 2003 confirm below.
        Assert.Equal(3001, plate.slots[0]!.makeDataId);
        Assert.Null(grill.slots[0]);
        Assert.False(grill.Cargos[0].Valid, "taking the patty off the grill ends its burn phase");
        Assert.Empty(level.Items(2001));
        Assert.Empty(level.Items(2003));
    }

    [Fact]
    public void TheIngredientGoesToTheCandidateInTheLowestSlot()
    {
        using var level = QuietLevel();
        var plate = level.Item(4001);
        level.Item(1001).ClickProcessLogic();
        level.Item(1001).ClickProcessLogic();
        level.Host.Step(2);
        // Empty slot 0: the remaining bun sits in slot 1; put a new one in slot 0.
        var first = plate.slots[0]!;
        // Detaching the bun first gives its slot back before the object is destroyed, so the next
        // bun can land in slot 0.
        first.RemoveFromOldParent();
        EngineObject.Destroy(first.gameObject);
        level.Host.Step();
        level.Item(1001).ClickProcessLogic();
        level.Host.Step(2);
        // The bun in slot 0 is now the younger of the two. Picking by age would choose slot 1, so
        // a burger in slot 0 shows that slot order decides.
        var inSlot0 = plate.slots[0]!;
        var inSlot1 = plate.slots[1]!;
        level.Item(1006).ClickProcessLogic();
        level.Host.StepSeconds(5.2f);
        level.Item(4002).slots[0]!.ClickProcessLogic();
        level.Host.Step(2);
        Assert.Equal(3001, plate.slots[0]!.makeDataId);
        Assert.Same(inSlot1, plate.slots[1]);
        // The burger is a new item, not the old bun under another id, so the reference taken
        // earlier is dead.
        Assert.False(inSlot0.IsAlive());
    }

    [Fact]
    public void TappingAGeneratorWhileItProducesOnlyCountsTheTap()
    {
        using var level = QuietLevel(102);
        level.Host.Step(2);
        var fountain = level.Item(1004);
        Assert.True(fountain.HasAllCargoRunning(), "the fountain fills its cups by itself");
        // Takes a copy, because comparing the live slots array with itself would pass whatever the
        // tap did.
        var cups = fountain.slots.Select(s => s).ToArray();
        var hash = fountain.ClickHash;
        fountain.ClickProcessLogic();
        level.Host.Step();
        // The hash rises by one although the tap produces nothing, so a tap on a busy generator is
        // still registered.
        Assert.Equal(hash + 1, fountain.ClickHash);
        Assert.Equal(cups, fountain.slots);
    }

    [Fact]
    public void ABusyGeneratorIgnoresATapEvenWithAFreeSlot()
    {
        // Without its own start the fountain fills one cup per tap.
        using var level = QuietLevel(102, _ =>
        {
            MakeDataTable.Get(1004)!.isAutoProduce = false;
            // The fountain's second look has two cup places.
            var upgrades = GameStorage.Instance!.upgradeStates.Value;
            // Integer division drops the last digit, so this removes the ids 101310 to 101319. The
            // row added next, 101312, is then the only one of that group and decides how the
            // fountain looks.
            upgrades.RemoveAll(r => r.upgradeId / 10 == 10131);
            upgrades.Add(new GameStorage.UpgradeSaveData { worldMapId = 101, upgradeId = 101312 });
        });
        level.Host.Step(2);
        var fountain = level.Item(1004);
        Assert.True(fountain.slots.Length > 1, "the test needs a fountain with two cups");
        // Confirms that the changed row took effect: with automatic production on, a cargo would
        // already be running here.
        Assert.False(fountain.HasAnyCargoRunning());
        fountain.ClickProcessLogic();
        level.Host.Step();
        Assert.True(fountain.HasAnyCargoRunning());
        var filled = fountain.slots.Count(s => s.IsAlive());
        // A free cup place is what gives the test its meaning. With the fountain full, the second
        // tap would be ignored for lack of room rather than because a cargo is running.
        Assert.True(filled < fountain.slots.Length, "a cup place is still free");
        fountain.ClickProcessLogic();
        level.Host.Step();
        Assert.Equal(filled, fountain.slots.Count(s => s.IsAlive()));
        Assert.Equal(1, fountain.Cargos.Count(c => c.Valid));
    }

    [Fact]
    public void AnItemThatMovesToItsClickPlaceStopsThere()
    {
        // A burnt patty that a tap sends onto the plate; the fryer named as its storage must not take it on.
        using var level = QuietLevel(106, _ =>
        {
            var row = MakeDataTable.Get(2004)!;
            row.clickPlaceID = 4001;
            row.storageLocationID = "4003";
        });
        level.Item(1006).ClickProcessLogic();
        // Covers both phases in one go: cooked within 5.2 seconds, then 7 more to burn, which
        // makes 12.2 at the latest.
        level.Host.StepSeconds(12.5f);
        var burnt = level.Item(2004);
        var plate = level.Item(4001);
        burnt.ClickProcessLogic();
        level.Host.Step(2);
        // The row names 4001 as click place and 4003 as storage, so the two checks after this one
        // tell a single move from a move that goes on to the storage.
        Assert.Same(plate, burnt.Parent);
        Assert.Contains(burnt, plate.slots);
        Assert.DoesNotContain(burnt, level.Item(4003).slots);
    }

    [Fact]
    public void FountainPoursColaThatStaysUntilServed()
    {
        using var level = QuietLevel(102);
        // No tap is made: on this level the fountain starts pouring by itself.
        level.Host.StepSeconds(5.3f);
        var fountain = level.Item(1004);
        Assert.Equal(3003, fountain.slots[0]!.makeDataId);
        // With no timer left on the slot, the cola has no burn phase; the 3 further seconds
        // confirm that it stays as it is.
        Assert.False(fountain.Cargos[0].Valid);
        level.Host.StepSeconds(3f);
        Assert.Equal(3003, fountain.slots[0]!.makeDataId);
    }

    [Fact]
    public void CheeseTrayTurnsABurgerIntoACheeseburger()
    {
        using var level = QuietLevel(103);
        // Leaves a 3001 in the plate's first slot, which the cheese needs as its partner.
        MakeBurger(level);
        level.Item(1003).ClickProcessLogic();
        level.Host.Step(2);
        Assert.Equal(3002, level.Item(4001).slots[0]!.makeDataId);
        // With no burger the cheese has nowhere to go.
        level.Item(1003).ClickProcessLogic();
        level.Host.Step(2);
        // The plate now holds a cheeseburger but no plain burger, so the tap finds no partner and
        // must not leave a loose slice behind.
        Assert.Empty(level.Items(2005));
    }

    [Fact]
    public void FriesCookInTheFryerAndBurnIfLeft()
    {
        using var level = QuietLevel(105);
        var fryer = level.Item(4003);
        level.Item(1005).ClickProcessLogic();
        level.Host.StepSeconds(6.2f);
        Assert.Equal(3004, fryer.slots[0]!.makeDataId);
        // The fries are still in the basket slot, so the burn timer that began after cooking runs
        // out and swaps them for 3005.
        level.Host.StepSeconds(8.2f);
        Assert.Equal(3005, fryer.slots[0]!.makeDataId);
    }

    // However done fries leave the fryer, the slot stops cooking: nothing burns there later, nothing
    // is charged, and the fryer takes the next batch.
    [Theory]
    [InlineData("served")]
    [InlineData("discarded")]
    [InlineData("destroyed")]
    public void FriesThatLeaveTheFryerLeaveItsSlotIdle(string how)
    {
        using var level = QuietLevel(105);
        var fryer = level.Item(4003);
        // Starts above zero, so that a charge for burnt food would show as a drop.
        level.Mechanism.currentLevelGold.Value = 20;
        if (how == "served")
        {
            level.SeatCustomer(0, 0.9f, 3004);
            level.SeatCustomer(1, 1f, 3001); // keeps the level going
        }
        level.Item(1005).ClickProcessLogic();
        level.Host.StepSeconds(6.2f);
        var fries = fryer.slots[0]!;
        Assert.Equal(3004, fries.makeDataId);
        Assert.True(fryer.Cargos[0].isOvercook);
        // The three ways out are delivery to the seated customer, the discard gesture (two presses
        // in the same frame) and destroying the object directly, which bypasses the item's own
        // logic.
        switch (how)
        {
            case "served":
                fries.ClickProcessLogic();
                break;
            case "discarded":
                fries.DestroyFoodProcessLogic();
                fries.DestroyFoodProcessLogic();
                break;
            default:
                EngineObject.Destroy(fries.gameObject);
                break;
        }
        level.Host.Step(2);
        // Read after the fries are gone, so the price of the discard itself is already included
        // and the later comparison sees only what happens afterwards.
        var gold = level.Mechanism.currentLevelGold.Value;
        Assert.False(fryer.HasAnyCargoRunning(), "the slot's burn timer stopped with the fries gone");
        Assert.False(fryer.slotProgressHuds[0]!.OvercookVisible);

        level.Host.StepSeconds(10f);
        Assert.Empty(level.Items(3005));
        // An item marked for destruction may still count as alive, so it is not treated as
        // occupying the slot.
        Assert.DoesNotContain(fryer.slots, s => s.IsAlive() && !s!.HasDestroyMark);
        // The served customer's payment may still arrive during the ten seconds, so here gold may
        // rise but not fall; in the other two cases it must stay exactly the same.
        if (how == "served")
            Assert.True(level.Mechanism.currentLevelGold.Value >= gold, "no coin is charged for fries nobody made");
        else
            Assert.Equal(gold, level.Mechanism.currentLevelGold.Value);
        Assert.DoesNotContain(level.Messages, m => m.Name == MessageConstant.kOvercook);
        if (how == "served")
            Assert.Contains(level.Messages, m => m.Name == MessageConstant.kFoodDeliver);

        // An idle timer alone does not prove that the slot is free, so a second batch is started
        // in it.
        level.Item(1005).ClickProcessLogic();
        level.Host.Step();
        Assert.Equal(2007, fryer.slots[0]!.makeDataId);
        Assert.True(fryer.Cargos[0].Valid, "the fryer takes a new batch");
    }

    [Fact]
    public void AContainerTapDoesNothing()
    {
        using var level = QuietLevel();
        var plate = level.Item(4001);
        level.Item(1001).ClickProcessLogic();
        level.Host.Step();
        // Copies the array, so that the comparison below is against the state before the tap.
        var before = plate.slots.ToArray();
        plate.ClickProcessLogic();
        level.Host.Step();
        Assert.Equal(before, plate.slots);
    }

    /// <summary>
    /// The gaps are the seconds stepped before each press, so a leading 0 presses at once. Mode 1
    /// needs two presses in a row and mode 2 needs three, each within 0.3 seconds of the one
    /// before. With 0, 0.35, 0.1 in mode 2 the long gap breaks the run, which leaves only two
    /// presses close together, and the bun stays.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f, 0.25f }, true)]
    [InlineData(1, new[] { 0f, 0.35f }, false)]
    [InlineData(1, new[] { 0f, 0.3f }, true)]     // exactly the interval apart still counts
    [InlineData(1, new[] { 0f, 0.3167f }, false)] // one frame later does not
    [InlineData(2, new[] { 0f, 0.2f, 0.2f }, true)]
    [InlineData(2, new[] { 0f, 0.2f }, false)]
    [InlineData(2, new[] { 0f, 0.35f, 0.1f }, false)]
    public void DiscardGestureByMode(int mode, float[] pressGaps, bool discarded)
    {
        using var level = QuietLevel();
        GameStorage.Instance!.gameplayDiscardOperateMode.Value = mode;
        level.Item(1001).ClickProcessLogic();
        level.Host.Step(2);
        var bun = level.Item(2001);
        foreach (var gap in pressGaps)
        {
            level.Host.StepSeconds(gap);
            // A press may already have thrown the bun away, and a dead item must not be pressed
            // again.
            if (bun.IsAlive())
                bun.DestroyFoodProcessLogic();
        }
        level.Host.Step(2);
        Assert.Equal(discarded, !bun.IsAlive());
    }

    /// <summary>
    /// A discard takes 2 from gold and 1 from tips, and neither goes below zero: 5 and 1.5 become 3
    /// and 0.5, while 1 and 0.5 both end at 0. The label reads -3 in each case, also when less than
    /// that was there to take.
    /// </summary>
    [Theory]
    [InlineData(5, 1.5f, 3, 0.5f)]
    [InlineData(1, 0.5f, 0, 0f)]
    [InlineData(10, 10f, 8, 9f)]
    public void DiscardCostsWhatItShows(int gold, float tips, int goldAfter, float tipsAfter)
    {
        using var level = QuietLevel();
        level.Mechanism.currentLevelGold.Value = gold;
        level.Mechanism.currentLevelTips.Value = tips;
        level.Item(1001).ClickProcessLogic();
        level.Host.Step(2);
        var bun = level.Item(2001);
        bun.DestroyFoodProcessLogic();
        bun.DestroyFoodProcessLogic();
        level.Host.Step();
        Assert.Equal(goldAfter, level.Mechanism.currentLevelGold.Value);
        Assert.Equal(tipsAfter, level.Mechanism.currentLevelTips.Value, 3);
        // Single also fails on a second label, so the two presses together must be charged once.
        var tip = Assert.Single(EngineObjectsOf<DropGoldTip>());
        Assert.Equal("-3", tip.text);
    }

    [Fact]
    public void ANonDiscardableItemIgnoresTheGesture()
    {
        using var level = QuietLevel(103);
        MakeBurger(level);
        level.Item(1003).ClickProcessLogic();
        level.Host.Step(2);
        var basket = level.Item(1001);
        // The same two presses discard a bun in other tests, so the basket's survival comes from
        // the item and not from an incomplete gesture.
        basket.DestroyFoodProcessLogic();
        basket.DestroyFoodProcessLogic();
        level.Host.Step();
        Assert.True(basket.IsAlive());
    }

    /// <summary>
    /// Covers an empty product, the product "0", and a real product with no storage to go to. In
    /// each case the tap must end quietly.
    /// </summary>
    [Theory]
    [InlineData("", "4001")]
    [InlineData("0", "")]
    [InlineData("2001", "")]
    public void AGeneratorWithAnEmptyCellDoesNothingOnATap(string product, string storage)
    {
        using var level = QuietLevel(beforeLoad: _ =>
        {
            var row = MakeDataTable.Get(1001)!;
            row.productID = product;
            row.storageLocationID = storage;
        });
        var basket = level.Item(1001);
        basket.ClickProcessLogic();
        level.Host.Step(2);
        Assert.Empty(level.Items(2001));
        // Errors holds logged exceptions as well, so a parse failure that was caught and logged
        // would also fail the test.
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void ItemsOfOneMakeIdKeepTheirRegistrationOrder()
    {
        using var level = QuietLevel();
        var logic = level.Logic;
        var made = new List<GameplayZovItem>();
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject("probe" + i);
            // The object stays inactive until makeDataId is set, so the item already has its id
            // when it becomes active.
            go.SetActive(false);
            var item = go.AddComponent<GameplayZovItem>();
            item.makeDataId = 2999;
            go.SetActive(true);
            made.Add(item);
        }
        var found = new List<GameplayZovItem>();
        logic.FindAll(2999, found);
        // Compares element by element, so a lookup that returns the right six items in another
        // order fails.
        Assert.Equal(made, found);
    }

    [Fact]
    public void APointerTapOnTheScreenTapsTheItemUnderIt()
    {
        using var level = QuietLevel();
        var basket = level.Item(1001);
        level.Host.Tap(KitchenArt.WorldToScreen(basket.transform.position));
        level.Host.Step(2);
        var bun = Assert.Single(level.Items(2001));
        // A bun on the plate is hit before the plate under it: a quick double tap throws it away.
        var at = KitchenArt.WorldToScreen(bun.transform.position);
        // Both taps use the position read once before them, and they are one frame apart, well
        // inside the 0.3 second limit of the gesture.
        level.Host.Tap(at);
        level.Host.Step();
        level.Host.Tap(at);
        level.Host.Step(2);
        Assert.False(bun.IsAlive());
        Assert.True(level.Item(4001).IsAlive());
    }

    // A patty that burns while the button is down on it: the release reaches the burnt patty that took
    // its slot (a quick hand at a low frame rate). Frames from the press to the swap, frames held.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    public void ATapOnAPattyAsItBurnsReachesTheSlot(int framesToSwap, int framesHeld)
    {
        using var level = QuietLevel(104);
        var grill = level.Item(4002);
        level.Item(1006).ClickProcessLogic();
        level.Host.StepSeconds(5.2f);
        Assert.True(grill.Cargos[0].isOvercook);
        // From a little before the swap to the frame it happens in (pressed while the burnt patty is still popping in).
        var dt = 1f / 60f;
        // Stops when the given number of frames is left on the burn timer. The extra half frame
        // absorbs rounding in the summed frame times: for 2 frames the limit is 2.5/60, about
        // 0.042 seconds.
        Assert.True(level.Host.RunUntil(() => grill.Cargos[0].remainProduTime <= framesToSwap * dt + dt / 2, 10f));
        var at = KitchenArt.WorldToScreen(grill.slots[0]!.transform.position);
        level.Host.PointerDown(at);
        level.Host.Step(framesHeld);
        level.Host.PointerUp(at);
        level.Host.Step(2);
        // Either id is accepted, since the swap may fall before or after the tap is handled; what
        // must not happen is that the tap is lost.
        Assert.Contains(level.Logs, l => l.Message.Contains("Tap on 2004", StringComparison.Ordinal) || l.Message.Contains("Tap on 2003", StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs a level with the bun basket, the patty tray and the grill, with room on plate and
    /// grill. The lookup of 2003 throws if the patty is not cooked after 5.2 seconds, so a failed
    /// setup stops here. Afterwards the burger lies in the slot of the bun it used.
    /// </summary>
    internal static void MakeBurger(KitchenLevel level)
    {
        level.Item(1001).ClickProcessLogic();
        level.Item(1006).ClickProcessLogic();
        level.Host.StepSeconds(5.2f);
        level.Item(2003).ClickProcessLogic();
        level.Host.Step(2);
    }

    /// <summary>
    /// Walks the active scene from its roots and includes inactive objects, so a label that is
    /// already hidden is found too.
    /// </summary>
    private static IEnumerable<T> EngineObjectsOf<T>() where T : Component
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            foreach (var c in root.GetComponentsInChildren<T>(true))
                yield return c;
    }
}
