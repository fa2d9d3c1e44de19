using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Kitchen;

/// <summary>The demand bubble holds its icons and stays clear of the screen edges and its neighbours.</summary>
public class DemandBoardTests
{
    private const float kHalfScreen = 3.6f;

    private static (float Left, float Right) Extent(Transform t, Sprite sprite)
    {
        var half = sprite.rect.width / sprite.pixelsPerUnit * t.lossyScale.X / 2;
        return (t.position.X - half, t.position.X + half);
    }

    [Theory]
    [InlineData(0, 1, new[] { 3001 })]
    [InlineData(0, 1, new[] { 3001, 3003 })]
    [InlineData(0, 1, new[] { 3006, 3003, 3004 })]
    [InlineData(1, 2, new[] { 3006, 3003, 3004 })]
    [InlineData(2, 3, new[] { 3002, 3004, 3003 })]
    public void IconsFitTheirBubbleAndBubblesFitTheScreen(int seatA, int seatB, int[] demands)
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(104).customerNum = 0);
        level.RunUntilStarted();
        var customers = new[] { seatA, seatB }.Select(seat => level.SeatCustomer(seat, 0.9f, demands)).ToArray();
        level.Host.StepSeconds(3f);
        var bubbles = new List<(float Left, float Right)>();
        foreach (var customer in customers)
        {
            var bubble = customer.demandBoardTransform!.Find("bubble")!;
            var bubbleArt = bubble.GetComponent<SpriteRenderer>()!.sprite!;
            // The drawn body is 180 of the art's 200 pixels.
            var (l, r) = Extent(bubble, bubbleArt);
            var inset = (r - l) * 0.05f;
            var body = (Left: l + inset, Right: r - inset);
            bubbles.Add(body);
            var icons = customer.demandThumbnailInfos.Where(i => !i.ignoreLayout).ToArray();
            Assert.Equal(demands.Length, icons.Length);
            var last = float.NegativeInfinity;
            foreach (var icon in icons.OrderBy(i => i.iconTransform!.position.X))
            {
                var (il, ir) = Extent(icon.iconTransform!, icon.demandImage!.sprite!);
                Assert.True(il >= body.Left - 0.001f && ir <= body.Right + 0.001f, $"icon {il:F2}..{ir:F2} outside bubble {body.Left:F2}..{body.Right:F2}");
                Assert.True(il >= last - 0.001f, $"icons overlap at {il:F2} < {last:F2}");
                last = ir;
            }
        }
        foreach (var (l, r) in bubbles)
            Assert.True(l >= -kHalfScreen && r <= kHalfScreen, $"bubble {l:F2}..{r:F2} leaves the screen");
        var sorted = bubbles.OrderBy(b => b.Left).ToArray();
        for (var i = 1; i < sorted.Length; i++)
            Assert.True(sorted[i].Left > sorted[i - 1].Right, "neighbouring bubbles overlap");
    }
}
