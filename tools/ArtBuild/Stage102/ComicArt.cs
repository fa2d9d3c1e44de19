/*
 * Draws a comic page of three panels with y pointing down, so larger y values are lower on the
 * picture. Draw paints the page and passes its canvas to Opening, Order and Served together with
 * each panel's corners. These paint their frame first and then place counters, bowls and people
 * relative to those corners. The canvas is the only thing that changes, and later fills cover
 * earlier ones, so the order of calls decides what stands in front.
 */
using Zov.Art;

namespace Zov.Art.Build.Stage102;

/// <summary>
/// The level comics of restaurant 102: one picture of three panels. The noodle bar's opening:
/// the chef opens the doors, the first customer asks for a bowl, the chef serves it steaming.
/// </summary>
public static class ComicArt
{
    public const int kWidth = 640;
    public const int kHeight = 480;

    private static readonly Rgba sInk = Rgba.Hex(0x2B2220);
    private static readonly Rgba sPaper = Rgba.Hex(0xFFF8E7);
    private static readonly Rgba sSkin = Rgba.Hex(0xF6CDA8);
    private static readonly Rgba sWhite = Rgba.Hex(0xFFFFFF);
    private static readonly Rgba sWall = Rgba.Hex(0xF3D9A4);
    private static readonly Rgba sWood = Rgba.Hex(0xA0643A);

    /// <summary>The comic of a level; <paramref name="accent"/> colours the customer's coat.</summary>
    public static Canvas Draw(Rgba accent)
    {
        var c = new Canvas(kWidth, kHeight, yDown: true);
        // Page and the three panel frames: one wide on top, two below.
        c.Fill(Shape.Box(kWidth / 2f, kHeight / 2f, kWidth / 2f - 2, kHeight / 2f - 2, 18), sInk);
        // The ink box is inset by 2 px and the paper by 7 px, which leaves a 5 px ink line round
        // the page.
        c.Fill(Shape.Box(kWidth / 2f, kHeight / 2f, kWidth / 2f - 7, kHeight / 2f - 7, 14), sPaper);
        // The top panel spans x = 16 to 624. The lower two meet the middle at 314 and 326, a 12 px
        // gutter.
        Opening(c, 16, 16, kWidth - 16, 226);
        Order(c, 16, 240, kWidth / 2f - 6, kHeight - 16, accent);
        Served(c, kWidth / 2f + 6, 240, kWidth - 16, kHeight - 16, accent);
        return c;
    }

    /// <summary>
    /// Fills the whole panel, not just its edge, so it has to be called before anything else is
    /// drawn there. The visible ink border is 4 px wide, a width the counter and the shop front
    /// rely on.
    /// </summary>
    private static void Frame(Canvas c, float x0, float y0, float x1, float y1, Rgba back)
    {
        c.Fill(Shape.Rect(x0, y0, x1, y1, 8), sInk);
        c.Fill(Shape.Rect(x0 + 4, y0 + 4, x1 - 4, y1 - 4, 5), back);
    }

    /// <summary>Panel 1: the doors open under the lanterns, the chef waves, rays of morning light.</summary>
    private static void Opening(Canvas c, float x0, float y0, float x1, float y1)
    {
        Frame(c, x0, y0, x1, y1, Rgba.Hex(0xBFE3F2));
        var cx = (x0 + x1) / 2f;
        // Morning sun and its rays behind the shop.
        for (var i = 0; i < 8; i++)
        {
            // The eight rays are 45 degrees apart and run from 36 to 52 px from the sun's centre,
            // clear of its 26 px disc.
            var a = MathF.PI * 2 * i / 8;
            c.Fill(Shape.Capsule(x1 - 60 + MathF.Cos(a) * 36, y0 + 50 + MathF.Sin(a) * 36, x1 - 60 + MathF.Cos(a) * 52, y0 + 50 + MathF.Sin(a) * 52, 3),
                Rgba.Hex(0xFFC83D));
        }
        c.Glow(Shape.Circle(x1 - 60, y0 + 50, 26), Rgba.Hex(0xFFE27A, 0.6f), 24);
        c.Fill(Shape.Circle(x1 - 60, y0 + 50, 26), Rgba.Hex(0xFFD84A));
        // Shop front: wall, roof band, curtains pulled apart, lanterns.
        c.Fill(Shape.Rect(x0 + 60, y0 + 60, x1 - 130, y1 - 4), sWall);
        c.Fill(Shape.Rect(x0 + 50, y0 + 48, x1 - 120, y0 + 74, 4), Rgba.Hex(0xC0392B));
        for (var i = 0; i < 8; i++)
            c.Fill(Shape.Circle(x0 + 70 + i * 52, y0 + 74, 10), Rgba.Hex(i % 2 == 0 ? 0xC0392Bu : 0xFAF7F0u));
        // This is the middle of the shop wall, which runs from x0 + 60 to x1 - 130: (16 + 624 -
        // 70) / 2 = 285. The 70 must follow if either wall margin changes.
        var door = (x0 + x1 - 70) / 2f;
        c.Fill(Shape.Rect(door - 70, y0 + 96, door + 70, y1 - 4), Rgba.Hex(0x5A3A26));
        c.Fill(Shape.Rect(door - 64, y0 + 102, door + 64, y1 - 4), Rgba.Hex(0xFFE9B0));
        // The sign mirrors the horizontal offsets, so one body draws the curtain and lantern on
        // both sides of the door.
        foreach (var side in new[] { -1f, 1f })
        {
            // Noren curtain halves swept to the sides.
            c.Fill(Shape.Polygon((door + side * 64, y0 + 100), (door + side * 18, y0 + 100), (door + side * 52, y0 + 170), (door + side * 64, y0 + 170)),
                Rgba.Hex(0x23407A));
            c.Glow(Shape.Ellipse(door + side * 110, y0 + 120, 14, 18), Rgba.Hex(0xFFB347, 0.55f), 14);
            c.Fill(Shape.Ellipse(door + side * 110, y0 + 120, 16, 20), sInk);
            c.Fill(Shape.Ellipse(door + side * 110, y0 + 120, 13, 17), Rgba.Hex(0xF06A3A));
            c.Fill(Shape.Capsule(door + side * 110, y0 + 96, door + side * 110, y0 + 102, 2), sInk);
        }
        // A steaming bowl on the sign board over the door.
        c.Fill(Shape.Rect(door - 44, y0 + 8, door + 44, y0 + 44, 6), sInk);
        c.Fill(Shape.Rect(door - 40, y0 + 12, door + 40, y0 + 40, 4), Rgba.Hex(0xFFD27A));
        Bowl(c, door, y0 + 32, 0.55f);
        // The chef in the doorway, one arm up.
        Person(c, door, y1 - 4 - 110 * 0.8f, 0.8f, chef: true, Rgba.Hex(0xFAF7F0), wave: true);
        // Sparkles: the bar is open.
        foreach (var (sx, sy) in new[] { (x0 + 36f, y0 + 40f), (x0 + 30f, y1 - 50f), (x1 - 100f, y1 - 40f), (x1 - 40f, y0 + 130f) })
            c.Fill(Shape.Star(sx, sy, 12, 5, 4, 1), Rgba.Hex(0xFFC83D));
    }

    /// <summary>Panel 2: the first customer at the counter, a bowl in the speech bubble.</summary>
    private static void Order(Canvas c, float x0, float y0, float x1, float y1, Rgba accent)
    {
        Frame(c, x0, y0, x1, y1, Rgba.Hex(0xFBE3C8));
        Counter(c, x0, x1, y1);
        Person(c, x0 + 90, y1 - 92, 0.85f, chef: false, accent, wave: false);
        // Speech bubble with its tail towards the customer.
        var bx = x1 - 82;
        var by = y0 + 66;
        // The tail is joined to the ellipse before the outline is grown, so no ink line separates
        // them. Its tip ends just above and to the right of the customer's head.
        var bubble = Shape.Ellipse(bx, by, 64, 44) | Shape.Polygon((bx - 48, by + 22), (bx - 28, by + 34), (x0 + 124, y1 - 140));
        c.Fill(bubble.Grow(4), sInk);
        c.Fill(bubble, sWhite);
        Bowl(c, bx, by + 8, 0.6f);
        c.Fill(Shape.Circle(bx + 42, by - 22, 9), Rgba.Hex(0xE4572E));
        c.Fill(Shape.Capsule(bx + 42, by - 27, bx + 42, by - 21, 2), sWhite);
        c.Fill(Shape.Circle(bx + 42, by - 17, 2), sWhite);
    }

    /// <summary>Panel 3: the chef hands over the steaming bowl; the customer beams, coins and hearts.</summary>
    private static void Served(Canvas c, float x0, float y0, float x1, float y1, Rgba accent)
    {
        Frame(c, x0, y0, x1, y1, Rgba.Hex(0xE4F2D8));
        Counter(c, x0, x1, y1);
        // The 92 is the 4 px frame border plus 110 * 0.8 = 88, the distance from a face's centre
        // to the coat's lower edge at this scale. A different scale needs a different offset.
        Person(c, x0 + 70, y1 - 92, 0.8f, chef: true, Rgba.Hex(0xFAF7F0), wave: false);
        Person(c, x1 - 70, y1 - 92, 0.8f, chef: false, accent, wave: false, happy: true);
        var bx = (x0 + x1) / 2f;
        Bowl(c, bx, y1 - 58, 0.75f);
        // Three wisps of steam, 14 px apart. Each is two strokes that meet 6 px to the right at y1
        // - 112, which makes the bend.
        for (var i = -1; i <= 1; i++)
        {
            var sx = bx + i * 14;
            c.Fill(Shape.Capsule(sx, y1 - 92, sx + 6, y1 - 112, 3), Rgba.Hex(0xFFFFFF, 0.8f));
            c.Fill(Shape.Capsule(sx + 6, y1 - 112, sx, y1 - 130, 3), Rgba.Hex(0xFFFFFF, 0.8f));
        }
        Heart(c, x1 - 44, y0 + 40, 12);
        Heart(c, x1 - 78, y0 + 26, 8);
        foreach (var (cx, cy) in new[] { (bx - 20f, y0 + 40f), (bx + 8f, y0 + 28f) })
        {
            c.Fill(Shape.Circle(cx, cy, 13), Rgba.Hex(0xB8860B));
            c.Fill(Shape.Circle(cx, cy, 10), Rgba.Hex(0xFFD23F));
            c.Fill(Shape.Box(cx, cy, 2, 6, 1), Rgba.Hex(0xE0A800));
        }
    }

    private static void Counter(Canvas c, float x0, float x1, float y1)
    {
        c.Fill(Shape.Rect(x0 + 4, y1 - 44, x1 - 4, y1 - 4, 4), sWood);
        // The ledge starts 4 px above the counter's top and overlaps it by 6 px, so no gap shows
        // between them.
        c.Fill(Shape.Rect(x0 + 4, y1 - 48, x1 - 4, y1 - 38), sWood.Shade(0.25f));
    }

    /// <summary>A noodle bowl centred at (cx, cy) (the rim), <paramref name="s"/> = 1 is 100 px wide.</summary>
    private static void Bowl(Canvas c, float cx, float cy, float s)
    {
        // The function is negative where y is greater than cy, so only the lower half of the
        // ellipse remains. The rim ellipses drawn next hide the flat cut. The outline's 3 px are
        // not scaled, so small bowls look bolder.
        var body = Shape.Intersect(Shape.Ellipse(cx, cy, 50 * s, 40 * s), (x, y) => cy - y);
        c.Fill(body.Grow(3), sInk);
        c.Fill(body, Rgba.Hex(0xE04A3A));
        c.Fill(Shape.Ellipse(cx, cy, 52 * s, 12 * s), sInk);
        c.Fill(Shape.Ellipse(cx, cy, 48 * s, 9 * s), Rgba.Hex(0xF2C46B));
        // Five strands, each 12 * s wide and 12 * s apart, cover the broth from -30 * s to 30 * s,
        // inside its half width of 48 * s.
        for (var i = -2; i <= 2; i++)
            c.Fill(Shape.Capsule(cx + i * 12 * s - 6 * s, cy - 2 * s, cx + i * 12 * s + 6 * s, cy + 2 * s, 2.2f * s), Rgba.Hex(0xFFF1B8));
        c.Fill(Shape.Ellipse(cx + 18 * s, cy - 2 * s, 9 * s, 6 * s), sWhite);
        c.Fill(Shape.Circle(cx + 18 * s, cy - 2 * s, 4 * s), Rgba.Hex(0xF5B400));
        c.Fill(Shape.Capsule(cx - 10 * s, cy - 4 * s, cx - 30 * s, cy - 6 * s, 3 * s), Rgba.Hex(0x4E9F3D));
        c.Fill(Shape.Capsule(cx + 20 * s, cy - 46 * s, cx - 6 * s, cy + 2 * s, 2.5f * s), Rgba.Hex(0x7A4A2A));
        c.Fill(Shape.Capsule(cx + 30 * s, cy - 44 * s, cx + 2 * s, cy + 2 * s, 2.5f * s), Rgba.Hex(0x7A4A2A));
    }

    /// <summary>A person from the chest up, the face's centre at (cx, cy).</summary>
    private static void Person(Canvas c, float cx, float cy, float s, bool chef, Rgba coat, bool wave, bool happy = false)
    {
        // The coat reaches from cy + 30 * s to cy + 110 * s. Its top lies behind the head, which
        // is drawn later and has radius 36 * s, so no neck is needed.
        var body = Shape.Box(cx, cy + 70 * s, 48 * s, 40 * s, 22 * s);
        c.Fill(body.Grow(3), sInk);
        c.Fill(body, coat);
        if (chef)
            for (var i = -1; i <= 1; i += 2)
                c.Fill(Shape.Circle(cx + i * 10 * s, cy + 60 * s, 4 * s), sInk);
        // The raised arm is on the right side only and is painted before the head, so the head
        // would cover any overlap.
        if (wave)
        {
            var arm = Shape.Capsule(cx + 40 * s, cy + 50 * s, cx + 70 * s, cy - 10 * s, 12 * s);
            c.Fill(arm.Grow(3), sInk);
            c.Fill(arm, coat);
            c.Fill(Shape.Circle(cx + 72 * s, cy - 18 * s, 13 * s).Grow(3), sInk);
            c.Fill(Shape.Circle(cx + 72 * s, cy - 18 * s, 13 * s), sSkin);
        }
        var head = Shape.Circle(cx, cy, 36 * s);
        c.Fill(head.Grow(3), sInk);
        c.Fill(head, sSkin);
        if (chef)
        {
            // The tall white toque.
            var hat = Shape.Rect(cx - 28 * s, cy - 62 * s, cx + 28 * s, cy - 30 * s, 4 * s)
                | Shape.Circle(cx - 20 * s, cy - 66 * s, 18 * s) | Shape.Circle(cx + 20 * s, cy - 66 * s, 18 * s) | Shape.Circle(cx, cy - 78 * s, 20 * s);
            c.Fill(hat.Grow(3), sInk);
            c.Fill(hat, sWhite);
            c.Fill(Shape.Capsule(cx - 16 * s, cy + 14 * s, cx - 2 * s, cy + 10 * s, 4 * s), Rgba.Hex(0x5A3A26));
            c.Fill(Shape.Capsule(cx + 16 * s, cy + 14 * s, cx + 2 * s, cy + 10 * s, 4 * s), Rgba.Hex(0x5A3A26));
        }
        else
        {
            // Keeps the part of a slightly larger circle that lies above cy - 14 * s, which forms
            // a cap of hair and leaves the face free.
            var hair = Shape.Intersect(Shape.Circle(cx, cy - 4 * s, 38 * s), (x, y) => y - (cy - 14 * s));
            c.Fill(hair, Rgba.Hex(0x4A2E1E));
        }
        c.Fill(Shape.Circle(cx - 13 * s, cy - 2 * s, 4.5f * s), sInk);
        c.Fill(Shape.Circle(cx + 13 * s, cy - 2 * s, 4.5f * s), sInk);
        c.Fill(Shape.Circle(cx - 22 * s, cy + 10 * s, 6 * s), Rgba.Hex(0xF29A8A, 0.7f));
        c.Fill(Shape.Circle(cx + 22 * s, cy + 10 * s, 6 * s), Rgba.Hex(0xF29A8A, 0.7f));
        // Only the ring below cy + 12 * s is kept, which leaves a curve with its ends up. At s =
        // 0.8 its radius is 8 px, or 11.2 px for a happy face.
        var smile = Shape.Intersect(Shape.Circle(cx, cy + 10 * s, (happy ? 14 : 10) * s).Ring(5 * s), (x, y) => cy + 12 * s - y);
        c.Fill(smile, sInk);
    }

    private static void Heart(Canvas c, float cx, float cy, float r)
    {
        // Two overlapping circles make the lobes and a triangle the point. For r = 12 the lobes
        // have radius 7.2 and the tip lies 15.6 px below cy.
        var heart = Shape.Circle(cx - r * 0.55f, cy, r * 0.6f) | Shape.Circle(cx + r * 0.55f, cy, r * 0.6f)
            | Shape.Polygon((cx - r * 1.1f, cy + r * 0.2f), (cx + r * 1.1f, cy + r * 0.2f), (cx, cy + r * 1.3f));
        c.Fill(heart, Rgba.Hex(0xF15B7A));
    }
}
