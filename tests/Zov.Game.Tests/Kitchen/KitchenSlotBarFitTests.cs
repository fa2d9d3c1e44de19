/*
 * Builds the machines that each level with an id from 100 to 199 places, at their upgrade levels,
 * and checks where their slot bars and lamps end up. SpriteBox measures a sprite's opaque pixels
 * as a world box, Box compares such boxes, and Levels looks up a machine's upgrade levels. A
 * level's machines must all stand before the comparisons start, because a bar is also held against
 * the machines of other rows, and they are destroyed before the next level is planned. Findings
 * gather as text in one set that is asserted last, so a single run reports them together.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>The first restaurant's slot bars and lamps: on their own machine; the bars clear of the other rows and of the level's top bar.</summary>
public class KitchenSlotBarFitTests : GameTest
{
    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The 0.001 slack absorbs float rounding: a right edge at 1.0005 still counts as inside a
        /// box that ends at 1.
        /// </summary>
        public bool Inside(Box o) => Min.X >= o.Min.X - 0.001f && Min.Y >= o.Min.Y - 0.001f && Max.X <= o.Max.X + 0.001f && Max.Y <= o.Max.Y + 0.001f;

        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge, such as 0 to 1 and 1 to 2,
        /// do not meet.
        /// </summary>
        public bool Meets(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({Min.X:0.00},{Min.Y:0.00})-({Max.X:0.00},{Max.Y:0.00})");
    }

    // The box of a sprite's drawn pixels (alpha at least half), so a picture's clear margin does not count.
    private static Box SpriteBox(SpriteRenderer r)
    {
        var sprite = r.sprite!;
        var px = sprite.texture.GetPixels32();
        var w = sprite.texture.width;
        // The sprite may fill only part of its texture, so the scan keeps to its rectangle while
        // rows are still indexed by the full texture width.
        int x0 = (int)sprite.rect.x, y0 = (int)sprite.rect.y, x1 = x0 + (int)sprite.rect.width, y1 = y0 + (int)sprite.rect.height;
        // The bounds start inside out, so the first opaque pixel sets both ends. With a rectangle
        // from 0 to 10, minX starts at 10 and maxX at -1.
        int minX = x1, minY = y1, maxX = x0 - 1, maxY = y0 - 1;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (px[y * w + x].a >= 128)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
        // World units per pixel: at 100 pixels per unit and a scale of 2, one pixel is 0.02 wide.
        var scale = new Vector2(r.transform.lossyScale.X, r.transform.lossyScale.Y) / sprite.pixelsPerUnit;
        // The pivot is used as a fraction of the size, which gives the sprite's lower left corner.
        // A pivot of 0.5 on a size of 2 at scale 1 puts it one unit left of and below the
        // position. Rotation is not taken into account.
        var origin = new Vector2(r.transform.position.X, r.transform.position.Y) - sprite.pivot * r.size * new Vector2(r.transform.lossyScale.X, r.transform.lossyScale.Y);
        // The 1 is added because maxX is the index of the last drawn pixel and the box must reach
        // its far edge.
        return new Box(origin + new Vector2(minX - x0, minY - y0) * scale, origin + new Vector2(maxX + 1 - x0, maxY + 1 - y0) * scale);
    }

    // The upgrade levels an item has in the first restaurant.
    private static int[] Levels(int makeId) => UpgradeDataTable.Source.Values
        .Where(u => u.ID / 100000 % 10 == 1 && u.connectPropID.Split('|').Contains(makeId.ToString(CultureInfo.InvariantCulture)))
        .Select(u => u.ID % 10).Distinct().Order().DefaultIfEmpty(1).ToArray();

    [Fact]
    public void EverySlotBarStaysOnItsMachineClearOfOtherRowsAndTheTopBar()
    {
        using var level = new KitchenLevel(101);
        // The lowest screen point of the level's top bar, its buff icons and its pause button.
        var top = level.Mechanism.GameStateTopInfoPanel;
        Assert.NotNull(top);
        // Min throws on an empty sequence, so a top bar without a visible graphic fails here.
        var hudBottom = top!.GetComponentsInChildren<RectTransform>()
            .Where(rt => rt.gameObject.activeInHierarchy && rt.rect.width > 0 && rt.rect.height > 0 && rt.GetComponent<Graphic>() != null)
            .Min(rt => RectTransformUtility.ScreenRect(rt, null).min.Y);

        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var bars = 0;
        foreach (var id in LevelDataTable.Source.Values.Select(r => r.ID).Where(id => id / 100 == 1).Order())
        {
            // PlanStations takes no argument, so the level id is set on the director before the
            // call.
            GameDirector.Instance!.CurrentLevelDataId = id;
            var (places, _) = KitchenScene.PlanStations();
            // Every upgrade level of every station the level shows, where the level puts it.
            var built = new List<(int Id, int Lv, float Row, Box Body, GameObject Go)>();
            foreach (var (station, at) in places)
                foreach (var lv in Levels(station))
                {
                    var go = KitchenTemplates.BuildItem(station, lv);
                    // The machine must be moved before it is measured, since SpriteBox works from
                    // the world position.
                    go.transform.position = new Vector3(at, 0);
                    var body = go.GetComponentsInChildren<SpriteRenderer>().First(r => r.name == "body");
                    built.Add((station, lv, at.Y, SpriteBox(body), go));
                }
            foreach (var (station, lv, row, body, go) in built)
            {
                var item = go.GetComponent<GameplayZovItem>()!;
                foreach (var hud in item.slotProgressHuds)
                {
                    if (hud == null)
                        continue;
                    // Inactive children are searched too, so a bar that is hidden at the moment is
                    // still measured.
                    var back = hud.GetComponentsInChildren<SpriteRenderer>(true).First(r => r.name == "back");
                    var bar = SpriteBox(back);
                    var where = $"level {id}: {go.name} bar {bar}";
                    bars++;
                    if (!bar.Inside(body))
                        faults.Add(where + " leaves its machine " + body);
                    // Only machines more than 0.01 away in height count. This leaves out the same
                    // station's other upgrade levels, which stand on the same spot.
                    foreach (var other in built.Where(o => MathF.Abs(o.Row - row) > 0.01f && o.Body.Meets(bar)))
                        faults.Add(where + " on " + other.Go.name + " " + other.Body);
                    if (KitchenArt.WorldToScreen(new Vector3(bar.Min.X, bar.Max.Y, 0)).Y >= hudBottom)
                        faults.Add(where + " under the top bar");
                }
                // So do its slots' lamps, lit or dark.
                foreach (var lamp in go.GetComponentsInChildren<SpriteRenderer>(true).Where(r => r.name == "lamp"))
                    if (!SpriteBox(lamp).Inside(body))
                        faults.Add($"level {id}: {go.name} lamp {SpriteBox(lamp)} leaves its machine {body}");
                // A machine's bars stand side by side.
                var boxes = item.slotProgressHuds.Where(h => h != null)
                    .Select(h => SpriteBox(h!.GetComponentsInChildren<SpriteRenderer>(true).First(r => r.name == "back"))).ToList();
                // Starting b after a compares each pair once and no bar with itself.
                for (var a = 0; a < boxes.Count; a++)
                    for (var b = a + 1; b < boxes.Count; b++)
                        if (boxes[a].Meets(boxes[b]))
                            faults.Add($"level {id}: {go.name} bars {a} and {b} overlap");
            }
            foreach (var b in built)
                EngineObject.DestroyImmediate(b.Go);
        }
        // Without a single measured bar the fault list would be empty and the test would pass
        // having checked nothing.
        Assert.True(bars > 0);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
