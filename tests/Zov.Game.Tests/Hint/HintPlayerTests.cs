/*
 * Plays level 101 by tapping nothing but the food hint's target, then asserts a successful finish,
 * more than four taps and no errors. A living guide controller is reused and otherwise one is
 * created, and the loop then pairs an optional tap with one fixed step.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Hint;

/// <summary>A player who only ever taps where the food hint points.</summary>
public class HintPlayerTests : GameTest
{
    [Fact]
    public void FollowingTheHintAloneWinsTheFirstLevel()
    {
        using var level = new KitchenLevel(101);
        level.RunUntilStarted();
        var guide = FoodGuideController.Instance.IsAlive()
            ? FoodGuideController.Instance!
            : new GameObject("FoodGuideController").AddComponent<FoodGuideController>();
        var taps = 0;
        // Turns 200 simulated seconds into frames, about 12000 at a 1/60 s step, so a stuck level
        // fails the assertion below instead of looping forever.
        var limit = (int)(200f / level.Host.FixedDelta);
        for (var frame = 0; frame < limit && !level.Finished; frame++)
        {
            if (guide.IsGuideShown && guide.LastTarget.IsAlive() && frame % 6 == 0)
            {
                level.Host.Tap(KitchenArt.WorldToScreen(guide.LastTarget!.transform.position));
                taps++;
            }
            level.Host.Step();
        }
        Assert.True(level.Finished, "the level did not end");
        var args = level.FinishedArgs;
        Assert.Equal(LevelLeaveResult.Success, (LevelLeaveResult)args[0]!);
        Assert.True(taps > 4);
        Assert.Empty(level.Errors);
    }
}
