/*
 * Measures, in world units, where a seated customer's parts land on the screen and against each
 * other. Each test opens a KitchenLevel whose row has its customer count set to zero before
 * loading, waits until it has started, seats its own customers and steps the clock before it
 * measures. DemandBoardTests compares only left and right edges, while CustomerLayoutTests turns
 * sprites and interface elements into boxes and asks whether they overlap. The last test opens no
 * level and compares a restaurant's scene data with the kitchen's constants.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>The demand bubble holds its icons and stays clear of the screen edges and its neighbours.</summary>
public class DemandBoardTests : GameTest
{
    /// <summary>
    /// Half the visible width in world units: with x = 0 at the middle, a bubble must stay within
    /// -3.6 and 3.6.
    /// </summary>
    private const float kHalfScreen = 3.6f;

    /// <summary>
    /// Takes the sprite's width in pixels over its pixels per unit, times the world scale. The
    /// result is centred on the transform, so it holds for a centred pivot and a positive scale.
    /// For example, 200 pixels at 100 per unit and scale 1, standing at x = 2, span 1 to 3.
    /// </summary>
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
        // The row is changed before the load, so that the only customers whose bubbles can count
        // are the two seated below.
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
            // Each side loses 5% of the width, which is 10 of 200 pixels and leaves the 180 that
            // are drawn. Icons and neighbours are then held to the visible body, not to the
            // transparent margin.
            var inset = (r - l) * 0.05f;
            var body = (Left: l + inset, Right: r - inset);
            bubbles.Add(body);
            // Entries that ignore the layout are not demand icons in the row, so they are left out
            // before the count is compared with the demands.
            var icons = customer.demandThumbnailInfos.Where(i => !i.ignoreLayout).ToArray();
            Assert.Equal(demands.Length, icons.Length);
            // Starts below any position so that the leftmost icon passes. As the icons are walked
            // from left to right, each needs comparing only with the right edge of the one before,
            // with 0.001 allowed for rounding.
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
        // Sorted by left edge, so checking adjacent pairs is enough to keep all the bubbles apart.
        // Bubbles that merely touch fail too, as the comparison is strict.
        var sorted = bubbles.OrderBy(b => b.Left).ToArray();
        for (var i = 1; i < sorted.Length; i++)
            Assert.True(sorted[i].Left > sorted[i - 1].Right, "neighbouring bubbles overlap");
    }
}

/// <summary>Where a seated customer's parts, bubble and patience bar land against each other.</summary>
public class CustomerLayoutTests : GameTest
{
    private readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that share only an edge do not overlap: 0..1 and
        /// 1..2 fail on 1 &lt; 1.
        /// </summary>
        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
    }

    /// <summary>
    /// Works from the pivot as a fraction of the sprite's size, so any pivot is handled; rotation
    /// is not taken into account. With pivot 0.5, position 1 and width 2 the box runs 0..2.
    /// Mirrored, the width is -2, left comes out as 2 and left + size as 0, and Min and Max put
    /// them back to 0..2.
    /// </summary>
    private static Box Bounds(Transform t)
    {
        var r = t.GetComponent<SpriteRenderer>()!;
        var s = r.sprite!;
        var size = s.worldSize * new System.Numerics.Vector2(t.lossyScale.X, t.lossyScale.Y);
        var left = t.position.X - s.pivot.X * size.X;
        var bottom = t.position.Y - s.pivot.Y * size.Y;
        // A mirrored figure has a negative scale: keep the box's sides in order.
        return new Box(MathF.Min(left, left + size.X), MathF.Min(bottom, bottom + size.Y), MathF.Max(left, left + size.X), MathF.Max(bottom, bottom + size.Y));
    }

    // An interface element's rectangle in the level's world units.
    private static Box ScreenBox(RectTransform rt)
    {
        var corners = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal, so two points give the whole rectangle. Each goes to
        // screen pixels without a camera and from there to the level's world, where it can be
        // compared with the boxes of sprites.
        var a = KitchenArt.ScreenToWorld(new System.Numerics.Vector3(RectTransformUtility.WorldToScreenPoint(null, corners[0]), 0));
        var b = KitchenArt.ScreenToWorld(new System.Numerics.Vector3(RectTransformUtility.WorldToScreenPoint(null, corners[2]), 0));
        return new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Searches inactive children as well and takes the first with that name. A missing part throws
    /// here instead of giving a null that fails later.
    /// </summary>
    private static Transform Part(Customer c, string name) =>
        c.GetComponentsInChildren<Transform>(true).First(t => t.name == name);

    [Fact]
    public void TheAngerMarkShowsBelowThePatienceLimitAtTheHeadsUpperCorner()
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(104).customerNum = 0);
        level.RunUntilStarted();
        var calm = level.SeatCustomer(1, 0.9f, 3001);
        // 0.6 of the threshold puts this customer clearly below the limit, while the calm one at
        // 0.9 is the counter-check that the mark is not simply shown on everybody.
        var angry = level.SeatCustomer(3, Customer.kRagePatienceThreshold * 0.6f, 3001);
        level.Host.StepSeconds(3f);
        Assert.False(calm.rageFx!.activeSelf);
        Assert.True(angry.rageFx!.activeSelf);

        var mark = Bounds(angry.rageFx.transform);
        var head = Bounds(Part(angry, "head"));
        var (mx, my) = ((mark.Left + mark.Right) / 2, (mark.Bottom + mark.Top) / 2);
        var (w, h) = (head.Right - head.Left, head.Top - head.Bottom);
        var headX = (head.Left + head.Right) / 2;
        // At an upper corner of the head (the figure may face either way), touching it: it reads with the face.
        Assert.True(mark.Overlaps(head), $"mark {mark} apart from the head {head}");
        // The distance is absolute, so either side of the head is accepted. For a head 1 wide and
        // 1 high, the mark's centre must be 0.3 to 0.85 from the middle, and between 0.35 below
        // the head's top and 0.2 above it.
        Assert.InRange(MathF.Abs(mx - headX), w * 0.3f, w * 0.85f);
        Assert.InRange(my, head.Top - h * 0.35f, head.Top + h * 0.2f);
        foreach (var part in new[] { "eyes", "mouth", "bubble", "back" })
            Assert.False(mark.Overlaps(Bounds(Part(angry, part))), $"the anger mark {mark} covers the {part} {Bounds(Part(angry, part))}");
    }

    [Fact]
    public void LegsMeetTheTorsoAndThePatienceBarKeepsClearOfFaceAndBubble()
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(104).customerNum = 0);
        level.RunUntilStarted();
        var customer = level.SeatCustomer(3, 0.2f, 3001);
        level.Host.StepSeconds(3f);
        var torso = Bounds(Part(customer, "torso"));
        // A leg's top edge must reach at least the torso's lower edge; lower than that, a gap
        // would show between them.
        foreach (var leg in new[] { "legL", "legR" })
            Assert.True(Bounds(Part(customer, leg)).Top >= torso.Bottom, leg + " hangs below the torso's hem");
        var bar = Bounds(Part(customer, "back"));
        Assert.False(bar.Overlaps(Bounds(Part(customer, "head"))), "the patience bar covers the face");
        Assert.False(bar.Overlaps(Bounds(Part(customer, "bubble"))), "the patience bar covers the order bubble");
    }

    [Fact]
    public void EverySeatsCustomerReadsAsOneFigureWithItsBubbleClearOfTheTopBarsControls()
    {
        for (var seat = 0; seat < KitchenScene.kSeatX.Length; seat++)
        {
            // Each seat gets a level of its own, disposed at the end of the loop's pass, so no
            // customer of an earlier seat is in the picture.
            using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(104).customerNum = 0);
            level.RunUntilStarted();
            var display = level.Mechanism.GameStateTopInfoPanel!;
            // ToList measures the two controls once, here, before the customer is seated.
            var controls = new[] { ("pause button", display.pauseBtn!.transform), ("pudding cell", display.puddingInvWidget!.transform) }
                .Select(c => (c.Item1, box: ScreenBox((RectTransform)c.Item2))).ToList();
            var customer = level.SeatCustomer(seat, 1f, 3001);
            level.Host.StepSeconds(1f);
            var head = Bounds(Part(customer, "head"));
            var torso = Bounds(Part(customer, "torso"));
            Assert.True(head.Right - head.Left >= 0.9f, "the head is too small to read");
            Assert.True(head.Bottom < torso.Top, "a gap between head and body");
            foreach (var arm in new[] { "armL", "armR" })
                Assert.True(Bounds(Part(customer, arm)).Overlaps(torso), arm + " floats beside the body");
            foreach (var part in new[] { "back", "bubble" })
            {
                var box = Bounds(Part(customer, part));
                foreach (var (name, control) in controls)
                    Assert.False(box.Overlaps(control), $"seat {seat}'s {part} runs under the {name}");
                Assert.True(box.Top <= KitchenArt.kCameraSize && box.Left >= -3.6f && box.Right <= 3.6f, $"seat {seat}'s {part} leaves the screen");
            }
        }
    }

    [Fact]
    public void ADownloadedRestaurantSeatsItsCustomersBehindTheCounterLikeTheFirstOne()
    {
        var path = Path.Combine(Content.StageTestKit.RepoRoot, "content", "StageSources", "102", "stage_scene_data.json");
        var scene = StageJson.Parse<StageSceneSeriData>(File.ReadAllText(path));
        // The scene file's heights are 100 times the kitchen's world units, so the tolerance of
        // 0.5 is 0.005 of a world unit.
        foreach (var seat in scene.customerDummyPoints)
            Assert.Equal(KitchenScene.kSeatY * 100, seat.Y, 0.5f);
        foreach (var tips in scene.customerTipsDummyPoints)
            Assert.Equal(KitchenScene.kTipsY * 100, tips.Y, 0.5f);
        Assert.Equal(KitchenScene.kSeatY * 100, scene.customerLeftOriginPoint.Y, 0.5f);
        Assert.Equal(KitchenScene.kSeatY * 100, scene.customerRightOriginPoint.Y, 0.5f);
    }
}
