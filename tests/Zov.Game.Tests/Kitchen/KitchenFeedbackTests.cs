/*
 * Checks that the kitchen's looks and sounds follow its state: machine slots, customers' faces,
 * flying coins and the pause panel. QuietLevel opens a level without customers of its own and
 * writes each requested sound into the caller's list, so a test can ask what was heard up to a
 * given moment. The tests then tap items or seat customers, step the clock, and compare the state
 * before and after. EngineObjects finds the components that are shown at the moment of the call.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>What the player sees and hears of the kitchen's work: machine looks and sounds, faces, coins.</summary>
public class KitchenFeedbackTests : GameTest
{
    /// <summary>
    /// The sound listener is attached before the load, so sounds requested while the level is being
    /// built are in the list too. The caller owns the level and must dispose it.
    /// </summary>
    private static KitchenLevel QuietLevel(int levelId, List<string> asked)
    {
        var level = new KitchenLevel(levelId, 1f / 60f, beforeLoad: _ =>
        {
            KitchenLevel.LevelRow(levelId).customerNum = 0;
            AudioManager.Instance!.SingletonInitialize();
            AudioManager.Instance.SoundRequested += asked.Add;
        });
        level.RunUntilStarted();
        return level;
    }

    private static void AssertLook(GameplayZovItem.ProcessingConfig config, bool running, string when)
    {
        // Both looks must exist, and exactly one may be active: the running look when running is
        // true, the stand-by look otherwise.
        Assert.True(config.runningGo != null && config.standByGo != null, "the slot has both looks");
        Assert.True(config.runningGo!.activeSelf == running, $"{when}: running look {(running ? "shown" : "hidden")}");
        Assert.True(config.standByGo!.activeSelf == !running, $"{when}: stand-by look {(running ? "hidden" : "shown")}");
    }

    [Theory]
    [InlineData(104, 4002, 1006, 5.2f, SoundNames.kGrillSizzle)]
    [InlineData(105, 4003, 1005, 6.2f, SoundNames.kFryerBubble)]
    public void AMachineSlotShowsItsRunningLookExactlyWhileItCooks(int levelId, int machineId, int ingredientId, float cookSeconds, string runningSfx)
    {
        var asked = new List<string>();
        using var level = QuietLevel(levelId, asked);
        var machine = level.Item(machineId);
        Assert.True(machine.needProcessConfig);
        for (var i = 0; i < machine.processingConfigs.Length; i++)
            AssertLook(machine.processingConfigs[i], false, "before any tap, slot " + i);

        // Emptied just before the tap, so the sounds checked below come from this cooking and not
        // from the level's start.
        asked.Clear();
        level.Item(ingredientId).ClickProcessLogic();
        level.Host.Step();
        AssertLook(machine.processingConfigs[0], true, "cooking");
        // One ingredient occupies one slot, so the others must keep their stand-by look; a look
        // switched for the whole machine would fail here.
        for (var i = 1; i < machine.processingConfigs.Length; i++)
            AssertLook(machine.processingConfigs[i], false, "idle slot " + i);
        Assert.Contains(runningSfx, asked);
        // The slot holds its audio source only while it cooks; the check for null after cooking
        // shows that the loop was let go.
        Assert.NotNull(machine.processingConfigs[0].runningSfxAudioSource);
        Assert.DoesNotContain(SoundNames.kCookDone, asked);

        level.Host.StepSeconds(cookSeconds);
        AssertLook(machine.processingConfigs[0], false, "done");
        Assert.Contains(SoundNames.kCookDone, asked);
        Assert.Null(machine.processingConfigs[0].runningSfxAudioSource);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void TheFountainShowsAndSoundsItsPourWhileItFillsACupByItself()
    {
        var asked = new List<string>();
        using var level = QuietLevel(102, asked);
        // Nothing is tapped: two frames after the start the fountain must already be pouring.
        level.Host.Step(2);
        var fountain = level.Item(1004);
        Assert.True(fountain.needProcessConfig);
        Assert.True(fountain.HasAllCargoRunning(), "the fountain fills its cups by itself");
        AssertLook(fountain.processingConfigs[0], true, "pouring");
        Assert.Contains(SoundNames.kPour, asked);
        Assert.NotNull(fountain.processingConfigs[0].runningSfxAudioSource);

        level.Host.StepSeconds(5.3f);
        // The finished drink lies in slot 0 as data 3003, which ties the change of look to a real
        // product.
        Assert.Equal(3003, fountain.slots[0]!.makeDataId);
        AssertLook(fountain.processingConfigs[0], false, "poured");
        Assert.Contains(SoundNames.kCookDone, asked);
        Assert.Null(fountain.processingConfigs[0].runningSfxAudioSource);
        Assert.Empty(level.Errors);
    }

    private static KitchenCustomerFigure Figure(Customer c) => c.GetComponentInChildren<KitchenCustomerFigure>(true)!;

    [Fact]
    public void ACustomerLeavingInRageKeepsTheAngryFaceAndTheNextVisitStartsCalm()
    {
        var asked = new List<string>();
        using var level = QuietLevel(104, asked);
        // With so little patience and nobody serving, the customer gives up within the 10 seconds
        // allowed below.
        var c = level.SeatCustomer(0, 0.05f, 3001);
        Assert.True(level.Host.RunUntil(() => !c.IsWaiting, 10f));
        // On the way out, after the turn: still angry.
        level.Host.StepSeconds(0.8f);
        Assert.True(Figure(c).ShowsAngryFace);
        Assert.False(Figure(c).ShowsHappyFace);
        Assert.Equal(KitchenCustomerFigure.LeaveMood.Rage, Figure(c).CurrentLeaveMood);
        Assert.Contains(c.rageSfx, asked);

        // The figure must be inactive before the next customer is seated, as only then can the
        // same object be used again.
        Assert.True(level.Host.RunUntil(() => !c.gameObject.activeSelf, 20f), "the customer walked out");
        var again = level.SeatCustomer(1, 0.9f, 3001);
        // Proves that the second visit reuses the same object; without that, the calm face below
        // would say nothing about clearing the old mood.
        Assert.Same(c, again);
        level.Host.Step(2);
        Assert.Equal(KitchenCustomerFigure.LeaveMood.None, Figure(again).CurrentLeaveMood);
        Assert.False(Figure(again).ShowsAngryFace);
    }

    [Fact]
    public void AServedCustomerLeavesLaughingAndItsPayFliesAsCoinsBeforeItCounts()
    {
        var asked = new List<string>();
        using var level = QuietLevel(104, asked);
        var c = level.SeatCustomer(0, 0.9f, 3001);
        KitchenItemTests.MakeBurger(level);
        level.Item(3001).ClickProcessLogic();
        Assert.True(level.Host.RunUntil(() => !c.IsWaiting, 5f));
        level.Host.Step(3);

        // The pay is in the air: coins fly and the level's gold has not moved yet.
        var coins = EngineObjects<KitchenCoinSpin>().ToList();
        Assert.True(coins.Count >= 5, $"a paid tip flies as a handful of coins ({coins.Count})");
        // The gold must still be zero while the coins fly; it is checked again for a rise only
        // after they are gone.
        Assert.Equal(0, level.Mechanism.currentLevelGold.Value);
        var start = coins[0].transform.position;
        level.Host.StepSeconds(0.6f);
        Assert.NotEqual(start, coins[0].transform.position);
        Assert.True(Figure(c).ShowsHappyFace);
        Assert.False(Figure(c).ShowsAngryFace);
        Assert.True(c.goodJobFx!.activeSelf);

        // With the 0.6 seconds above this makes 1.8 seconds of flight, by which time the coins
        // must have vanished and both gold and tips have been counted.
        level.Host.StepSeconds(1.2f);
        Assert.Empty(EngineObjects<KitchenCoinSpin>());
        Assert.True(level.Mechanism.currentLevelGold.Value > 0);
        Assert.True(level.Mechanism.currentLevelTips.Value > 0f);
        Assert.Contains(SoundNames.kCoins, asked);
    }

    [Fact]
    public void ThePausePanelSoundsWhenShownNotWhenTheLevelMakesItHidden()
    {
        var asked = new List<string>();
        using var level = QuietLevel(101, asked);
        var pause = Assert.IsType<PausePanel>(level.Mechanism.PausePanel);
        Assert.False(pause.IsShown);
        // The list reaches back to before the load, so this covers the panel's creation as well.
        Assert.DoesNotContain(SoundNames.kPanelOpen, asked);
        pause.Show(false);
        level.Host.Step();
        // Exactly one request is allowed, so a sound played twice for one showing fails.
        Assert.Single(asked, n => n == SoundNames.kPanelOpen);
    }

    /// <summary>The live, shown components of a kind in every loaded scene.</summary>
    internal static IEnumerable<T> EngineObjects<T>() where T : Component
    {
        // The search takes in inactive children and then drops those not shown. It runs while it
        // is enumerated, so a caller who steps the clock needs a ToList first to hold on to what
        // was found.
        foreach (var scene in Enumerable.Range(0, SceneManager.sceneCount).Select(SceneManager.GetSceneAt))
            foreach (var root in scene.GetRootGameObjects())
                foreach (var c in root.GetComponentsInChildren<T>(true))
                    if (c.IsAlive() && c.gameObject.activeInHierarchy)
                        yield return c;
    }
}
