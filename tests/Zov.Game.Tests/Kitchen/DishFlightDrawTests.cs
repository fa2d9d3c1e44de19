/*
 * Checks the drawing order around a served dish by rendering one frame on the headless device and
 * reading its recorded draw calls. Check breaks the calls into triangles, finds those that show
 * the dish at its centre, and compares their call numbers with those of the kitchen items beneath
 * it and of the top bar. A later call is drawn on top, so the numbers stand for depth. The test
 * serves a burger, repeats the check on each frame of the flight, and demands that some frames and
 * items were really seen.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>Where a served dish's picture is drawn on its way to the customer, read from the recorded draw calls.</summary>
public static class DishFlightDraw
{
    /// <summary>
    /// One drawn triangle: the number of its draw call, its texture, and the bounding boxes of its
    /// positions and of its texture coordinates.
    /// </summary>
    private readonly record struct Tri(int Call, Texture? Texture, Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax);

    /// <summary>The flying picture of the dish in the air, or null when none is.</summary>
    public static Image? Flight() =>
        EngineObject.FindObjectsOfType<Canvas>().FirstOrDefault(c => c.name == "dyna_demandImage_fx")?.GetComponentInChildren<Image>();

    /// <summary>
    /// Draws one frame and returns what is wrong with it: every kitchen item's picture under the
    /// flying dish must be drawn before it, the level's top bar after it. <paramref name="itemsUnder"/>
    /// counts the item pictures found under the dish.
    /// </summary>
    public static List<string> Check(Image flight, out int itemsUnder)
    {
        var rt = (RectTransform)flight.transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // The middle of two opposite corners is the picture's centre wherever its pivot lies.
        return Check(flight.sprite!, (corners[0] + corners[2]) / 2, out itemsUnder);
    }

    private static List<string> Check(Sprite picture, Vector3 centre, out int itemsUnder)
    {
        var device = (HeadlessDevice)Graphics.device;
        // Old records are dropped first, so the call numbers below belong to this one frame.
        device.ClearRecords();
        RenderPipeline.Render();
        var tris = new List<Tri>();
        for (var c = 0; c < device.drawCalls.Count; c++)
        {
            var call = device.drawCalls[c];
            for (var i = 0; i + 2 < call.indices.Length; i += 3)
            {
                var a = call.vertices[call.indices[i]];
                var b = call.vertices[call.indices[i + 1]];
                var d = call.vertices[call.indices[i + 2]];
                tris.Add(new Tri(c, call.texture,
                    Vector2.Min(a.position, Vector2.Min(b.position, d.position)), Vector2.Max(a.position, Vector2.Max(b.position, d.position)),
                    Vector2.Min(a.uv, Vector2.Min(b.uv, d.uv)), Vector2.Max(a.uv, Vector2.Max(b.uv, d.uv))));
            }
        }

        var faults = new List<string>();
        // The centre is brought to screen pixels, the space in which the triangles' positions are
        // compared with it.
        var point = RectTransformUtility.WorldToScreenPoint(Camera.main, centre);

        // A triangle belongs to a sprite when it uses the same texture and its coordinates lie
        // inside the sprite's part of it, which tells pictures on a shared texture apart. The
        // position test uses the bounding box with half a pixel of slack, so both halves of an
        // upright rectangle cover its centre.
        bool Covers(Tri t, Sprite s) => ReferenceEquals(t.Texture, s.texture)
            && t.UvMin.X >= s.uvMin.X - 1e-4f && t.UvMin.Y >= s.uvMin.Y - 1e-4f && t.UvMax.X <= s.uvMax.X + 1e-4f && t.UvMax.Y <= s.uvMax.Y + 1e-4f
            && point.X >= t.Min.X - 0.5f && point.X <= t.Max.X + 0.5f && point.Y >= t.Min.Y - 0.5f && point.Y <= t.Max.Y + 0.5f;

        var dishCalls = tris.Where(t => Covers(t, picture)).Select(t => t.Call).ToList();
        if (dishCalls.Count == 0)
        {
            faults.Add("the flying dish was not drawn at " + point);
            itemsUnder = 0;
            return faults;
        }
        // The dish's earliest call is the strictest limit: an item drawn after any part of the
        // dish is a fault.
        var dish = dishCalls.Min();

        // Every picture of the kitchen's items: sprites and, in a downloaded restaurant, interface images.
        var itemSprites = new HashSet<Sprite>();
        foreach (var item in EngineObject.FindObjectsOfType<GameplayZovItem>())
        {
            foreach (var r in item.GetComponentsInChildren<SpriteRenderer>())
                if (r.sprite != null && r.isActiveAndEnabled)
                    itemSprites.Add(r.sprite);
            foreach (var g in item.GetComponentsInChildren<Image>())
                if (g.sprite != null && g.isActiveAndEnabled)
                    itemSprites.Add(g.sprite);
        }
        // An item may show the same sprite as the dish. Left in, the dish's own triangles would be
        // counted as an item beneath it.
        itemSprites.Remove(picture);
        itemsUnder = 0;
        foreach (var s in itemSprites)
        {
            foreach (var t in tris.Where(t => Covers(t, s)))
            {
                // Counts triangles and not items, so a plain rectangle under the dish adds 2. Only
                // its being above zero matters to the test.
                itemsUnder++;
                if (t.Call > dish)
                    faults.Add("item picture " + s.name + " is drawn over the flying dish");
            }
        }

        // The level's top bar stays over it.
        var top = GameMechanism.Instance?.GameStateTopInfoPanel;
        // Without a top bar the set is empty, no call matches, and the missing bar is reported as
        // a fault below.
        var hudSprites = top == null ? [] : top.GetComponentsInChildren<Image>().Where(g => g.sprite != null && g.isActiveAndEnabled).Select(g => g.sprite!).ToHashSet();
        // Matched by texture alone and anywhere on the screen, since the bar need not lie over the
        // dish to show its place in the order.
        var hudCalls = tris.Where(t => t.Texture != null && hudSprites.Any(s => ReferenceEquals(s.texture, t.Texture))).Select(t => t.Call).ToList();
        if (hudCalls.Count == 0)
            faults.Add("the top bar was not drawn");
        else if (hudCalls.Min() < dish)
            faults.Add("the top bar is drawn under the flying dish");
        return faults;
    }
}

public class DishFlightDrawTests : GameTest
{
    [Fact]
    public void TheServedDishFliesOverTheKitchenAndUnderTheTopBar()
    {
        using var level = new KitchenLevel(104, 1f / 60f, beforeLoad: _ => KitchenLevel.LevelRow(104).customerNum = 0);
        level.RunUntilStarted();
        level.SeatCustomer(0, 0.9f, 3001);
        KitchenItemTests.MakeBurger(level);
        level.Item(3001).ClickProcessLogic();
        var checkedFrames = 0;
        var under = 0;
        // 40 frames at 1/60 s cover about 0.67 seconds; frames before the dish takes off or after
        // it lands are skipped.
        for (var frame = 0; frame < 40; frame++)
        {
            level.Host.Step();
            var flight = DishFlightDraw.Flight();
            if (flight == null)
                continue;
            Assert.False(flight.raycastTarget, "the flying dish would catch taps");
            var faults = DishFlightDraw.Check(flight, out var n);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            under += n;
            checkedFrames++;
        }
        // These two counts keep the test from passing on nothing: the loop accepts frames without
        // a flight, and Check finds no fault when no item lies beneath the dish.
        Assert.True(checkedFrames > 5, "no flight was seen");
        Assert.True(under > 0, "the dish never passed over an item");
    }
}
