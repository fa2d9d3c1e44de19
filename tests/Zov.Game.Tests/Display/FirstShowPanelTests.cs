/*
 * Checks the intro panel of a kitchen level: how long it stays up, how a press ends it early, and
 * where its goal number sits. Both tests load level 101 with no customers and only then read the
 * panel from its static Instance. The timing test runs the panel's coroutine inside Wrap, which
 * sets a flag when it ends, and measures the time on ZovTime.MenuTime.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Display;

/// <summary>The level intro with the level number and its goal.</summary>
public class FirstShowPanelTests : GameTest
{
    [Theory]
    [InlineData(false, 2.9f, 3.2f)]
    [InlineData(true, 0f, 0.1f)]
    public void TheIntroTakesThreeSecondsUnlessAPressSkipsIt(bool press, float min, float max)
    {
        using var level = new KitchenLevel(101, beforeLoad: _ => KitchenLevel.LevelRow(101).customerNum = 0);
        var panel = GameStateFirstShowPanel.Instance!;
        panel.Initialize();
        Assert.True(panel.PanelIsHidden);
        var routine = panel.DoFirstShow(3, 25);
        var start = ZovTime.MenuTime;
        var done = false;
        CoroutineHelper.StartCoroutine(Wrap(routine, () => done = true));
        Assert.False(panel.PanelIsHidden);
        Assert.Equal("25", panel.goalValueText!.text);
        // The pointer goes down here and up only after the routine has ended, so the 0 to 0.1
        // second range proves that the press alone skips the intro, without a release.
        if (press)
            level.Host.PointerDown(new System.Numerics.Vector2(300, 300));
        // The 5 second limit lies above the longest accepted 3.2, so a routine that never ends
        // fails here instead of hanging the test.
        Assert.True(level.Host.RunUntil(() => done, 5f));
        if (press)
            level.Host.PointerUp(new System.Numerics.Vector2(300, 300));
        Assert.InRange(ZovTime.MenuTime - start, min, max);
        Assert.True(panel.PanelIsHidden);
    }

    [Fact]
    public void TheGoalNumberStartsRightOfItsCoin()
    {
        using var level = new KitchenLevel(101, beforeLoad: _ => KitchenLevel.LevelRow(101).customerNum = 0);
        var panel = GameStateFirstShowPanel.Instance!;
        var coin = (RectTransform)panel.transform.Find("Body/Card/Coin")!;
        var goal = panel.goalValueText!.rectTransform;
        var c = new System.Numerics.Vector3[4];
        var g = new System.Numerics.Vector3[4];
        coin.GetWorldCorners(c);
        goal.GetWorldCorners(g);
        Assert.True(g[0].X >= c[2].X, $"the number's box starts at {g[0].X}, inside the coin ending at {c[2].X}");
    }

    private static System.Collections.IEnumerator Wrap(IEnumerator<object?> routine, Action onDone)
    {
        yield return routine;
        onDone();
    }
}
