/*
 * Lets the AutoPlayer play level 101 from its start until the level reports its end, and expects a
 * win with three stars and no errors along the way.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

public class LevelPlayTests : GameTest
{
    [Fact]
    public void AutoPlayerWinsLevel101WithThreeStars()
    {
        using var level = new KitchenLevel(101, 1f / 30f);
        level.RunUntilStarted();
        var player = new AutoPlayer(level.Host, () => level.Finished);
        player.PlayToEnd(thinkEvery: 3);
        Assert.True(level.Finished, "the level did not finish");
        var args = level.FinishedArgs;
        Assert.Equal((int)LevelLeaveResult.Success, args[0]);
        Assert.Equal(3, args[1]);
        Assert.Empty(level.Errors);
    }
}
