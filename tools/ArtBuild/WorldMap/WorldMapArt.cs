/*
 * Builds the world map images in code and hands them to an ArtSet under their UI/WorldMap keys.
 * Paint calls one method per image; each makes its own Canvas, fills it back to front and returns
 * it, so the order of calls inside a method is the stacking order. Solid objects commonly take the
 * same steps: a shadow from the shape moved down a few pixels, the shape grown in an outline
 * colour, then the shape itself on top. Coordinates are pixels with y up from the bottom-left
 * corner. The images share only constants and small helpers, so one can change without disturbing
 * another.
 */
using System.Numerics;
using static Zov.Art.Ink;
using static Zov.Art.Shape;

namespace Zov.Art.Build.WorldMap;

/// <summary>
/// The world map: the sea, the islands, the restaurants (burger diner, noodle bar, one still being
/// built), the hover pin, the lock and name board, and the icons of the map's panels.
/// </summary>
public sealed class WorldMapArt : IArtFamily
{
    public string Name => "WorldMap";

    private const string kSheet = "Sprites/WorldMap/map";
    private const string kIcons = "Sprites/WorldMap/icons";

    private static readonly Vector4 kOutline = Rgb(0x5a3a22);
    /// <summary>
    /// Canvas.Shadow squares its coverage, so the full 0.3 shows only deep inside a shape; right at
    /// the edge it is 0.3 * 0.5 * 0.5 = 0.075.
    /// </summary>
    private static readonly Vector4 kSoftShadow = new(0, 0, 0, 0.3f);

    public void Paint(ArtSet art)
    {
        // The sea is the one image added without a sheet.
        art.Add("UI/WorldMap/sea", Sea());
        art.Add("UI/WorldMap/island", Island(), sheet: kSheet);
        // The three restaurant canvases agree on 420 x 400 pixels, a floor at y = 20 and a middle
        // at x = 210, so they stand alike on the same spot. Keep these in step when changing one.
        art.Add("UI/WorldMap/restaurant_101", BurgerDiner(), sheet: kSheet);
        art.Add("UI/WorldMap/restaurant_102", NoodleBar(), sheet: kSheet);
        art.Add("UI/WorldMap/restaurant_soon", Construction(), sheet: kSheet);
        art.Add("UI/WorldMap/hover_marker", Pin(), sheet: kIcons);
        art.Add("UI/WorldMap/lock", Lock(), sheet: kIcons);
        art.Add("UI/WorldMap/sign_board", Board(), border: 34, sheet: kIcons);
        art.Add("UI/WorldMap/go_next", MapIcon(), sheet: kIcons);
        art.Add("UI/WorldMap/download_icon", Download(), sheet: kIcons);
        art.Add("UI/WorldMap/load_icon", Pot(), sheet: kIcons);
    }

    /// <summary>A hash in 0..1 for scattering details the same way on every bake.</summary>
    private static float Hash(int i, int salt) => (MathF.Sin(i * 12.9898f + salt * 78.233f) * 43758.547f % 1f + 1f) % 1f;

    private static Canvas Sea()
    {
        const int w = 720, h = 1280;
        var c = new Canvas(w, h);
        // Whole reaches 2 pixels past the canvas, so the border pixels get full coverage and the
        // image is opaque before the translucent details go on.
        c.Fill(c.Whole, Vertical(0, h, Rgb(0x2b86b8), Rgb(0x8adcec)));
        // Soft light patches and wave crests.
        for (var i = 0; i < 9; i++)
            c.Fill(Ellipse(Hash(i, 1) * w, Hash(i, 2) * h, 120 + Hash(i, 3) * 120, 40 + Hash(i, 4) * 30), new Vector4(1, 1, 1, 0.05f));
        for (var i = 0; i < 70; i++)
        {
            // Only the middle of a wave is kept on the canvas; arms that run past the sides are
            // clipped by Fill.
            float x = Hash(i, 5) * w, y = Hash(i, 6) * h, len = 14 + Hash(i, 7) * 26;
            var wave = Capsule(x - len, y, x, y + 5, 2.6f) | Capsule(x, y + 5, x + len, y, 2.6f);
            // Crests grow stronger with height, from alpha 0.18 at the bottom to 0.38 at the top;
            // halfway up, at y = 640, it is 0.28.
            c.Fill(wave, new Vector4(1, 1, 1, 0.18f + 0.2f * (y / h)));
        }
        return c;
    }

    private static Canvas Island()
    {
        const int w = 720, h = 420;
        var c = new Canvas(w, h);
        var sand = Ellipse(360, 190, 330, 150);
        // The glow also covers the inside of the sand, which the opaque fill below hides again, so
        // it has to come first. With the sand's left edge at x = 30, a reach of 26 fades out at x
        // = 4, just inside the canvas.
        c.Glow(sand, new Vector4(1, 1, 1, 0.35f), 26);
        // Only the 10 pixels outside the sand stay visible, as a band of shallow water.
        c.Fill(sand.Grow(10), Rgb(0x9fe3ec, 0.8f));
        c.Fill(sand, Vertical(40, 340, Rgb(0xe3b868), Rgb(0xfbe3a3)));
        var grass = Ellipse(360, 215, 280, 118);
        c.Shadow(grass.Offset(0, -8), new Vector4(0.4f, 0.3f, 0.1f, 0.35f), 8);
        c.Fill(grass, Vertical(100, 330, Rgb(0x4f9a3a), Rgb(0x9bd664)));
        for (var i = 0; i < 14; i++)
        {
            // The bushes stand at equal angles on an ellipse of 250 x 96, inside the grass edge of
            // 280 x 118. The first is at (610, 215) and the eighth, half a turn on, at (110, 215);
            // where neighbours touch, the later one lies in front.
            var a = i / 14f * MathF.PI * 2;
            float x = 360 + MathF.Cos(a) * 250, y = 215 + MathF.Sin(a) * 96;
            var bush = Circle(x, y, 16 + Hash(i, 9) * 10);
            c.Fill(bush.Offset(0, -3), Rgb(0x3a7a2a));
            c.Fill(bush, Vertical(y - 24, y + 24, Rgb(0x4d9a36), Rgb(0x8fd25a)));
            c.Fill(Circle(x - 5, y + 6, 5), new Vector4(1, 1, 1, 0.25f));
        }
        Palm(c, 70, 200, false);
        Palm(c, 650, 190, true);
        // A little jetty at the front.
        var jetty = Rect(335, 10, 385, 95, 4);
        c.Shadow(jetty.Offset(0, -4), kSoftShadow, 4);
        c.Fill(jetty, Rgb(0x8a5a32));
        // Plank gaps start at y = 18, 32 and so on to 88; the last ends at 91, short of the
        // jetty's end at 95.
        for (var y = 18; y < 92; y += 14)
            c.Fill(Rect(335, y, 385, y + 3), Rgb(0x5e3a1e));
        return c;
    }

    /// <summary>
    /// Paints one palm with its foot at (x, y), leaning 16 pixels right, or left when flipped. The
    /// leaves reach about 86 pixels to each side of the crown, which for both palms is the side of
    /// the canvas, so moving one outwards cuts its leaves off.
    /// </summary>
    private static void Palm(Canvas c, float x, float y, bool flip)
    {
        var dir = flip ? -1 : 1;
        var trunk = Capsule(x, y, x + dir * 16, y + 130, 9);
        c.Shadow(trunk.Offset(0, -4), kSoftShadow, 4);
        c.Fill(trunk, Horizontal(x - 10, x + 26, Rgb(0x8a5a2a), Rgb(0xc08a4a)));
        float tx = x + dir * 16, ty = y + 132;
        for (var i = 0; i < 5; i++)
        {
            // Five leaves fan over the upper half circle at 18, 54, 90, 126 and 162 degrees. The
            // set is symmetrical, so it needs no flip.
            var a = MathF.PI * (0.1f + i * 0.2f);
            var leaf = Ellipse(tx + MathF.Cos(a) * 42, ty + MathF.Sin(a) * 22 - 6, 46, 13);
            c.Fill(leaf.Grow(2), Rgb(0x2f6a24));
            c.Fill(leaf, Vertical(ty - 30, ty + 30, Rgb(0x3f8a2e), Rgb(0x8fd25a)));
        }
        c.Fill(Circle(tx - 6, ty - 6, 7) | Circle(tx + 7, ty - 8, 7), Rgb(0x6a3a1a));
    }

    /// <summary>The building's ground shadow and outlined walls, shared by the restaurants.</summary>
    private static void Walls(Canvas c, Shape walls, Vector4 bottom, Vector4 top)
    {
        // The position is fixed rather than taken from the walls, so this helper suits only a 420
        // pixel wide canvas with its floor at y = 20.
        c.Fill(Ellipse(210, 22, 190, 20), new Vector4(0.2f, 0.3f, 0.1f, 0.35f));
        c.Shadow(walls.Offset(0, -5), kSoftShadow, 6);
        c.Fill(walls.Grow(4), kOutline);
        // The gradient always runs to y = 260, so lower walls stop short of the top colour: walls
        // ending at 235 reach (235 - 20) / 240, about 0.9 of the way.
        c.FillV(walls, 20, 260, bottom, top);
    }

    private static void Window(Canvas c, float x0, float y0, float x1, float y1)
    {
        var frame = Rect(x0, y0, x1, y1, 8);
        c.Fill(frame.Grow(3), kOutline);
        c.Fill(frame, Vertical(y0, y1, Rgb(0x5ab8e8), Rgb(0xc8f0ff)));
        // A slanted band of glare, 18 pixels wide, from the lower left to the upper right. The 8
        // pixel margins keep it inside the frame, and the middle bar is drawn afterwards to lie
        // over it.
        c.Fill(Polygon((x0 + 8, y0 + 8), (x0 + 26, y0 + 8), (x1 - 8, y1 - 8), (x1 - 26, y1 - 8)), new Vector4(1, 1, 1, 0.4f));
        c.Fill(Rect((x0 + x1) / 2 - 2, y0, (x0 + x1) / 2 + 2, y1), kOutline);
    }

    private static Canvas BurgerDiner()
    {
        const int w = 420, h = 400;
        var c = new Canvas(w, h);
        var walls = Rect(40, 20, 380, 235, 10);
        Walls(c, walls, Rgb(0xf2dcc0), Rgb(0xfff4e4));
        c.Fill(Rect(40, 20, 380, 60, 6), Rgb(0xd9483a));
        for (var x = 50; x < 380; x += 40)
            c.Fill(Rect(x, 24, x + 20, 56, 3), Rgb(0xf0f0f0, 0.85f));
        Window(c, 62, 90, 160, 180);
        Window(c, 260, 90, 358, 180);
        var door = Rect(180, 20, 240, 150, 8);
        c.Fill(door.Grow(3), kOutline);
        c.FillV(door, 20, 150, Rgb(0x8a4a22), Rgb(0xc07a3e));
        c.Fill(Circle(228, 84, 5), Rgb(0xffd04a));
        // Striped awning.
        var awning = Trapezoid(210, 216, 182, 168, 26, 8);
        c.Shadow(awning.Offset(0, -6), kSoftShadow, 5);
        c.Fill(awning.Grow(3), kOutline);
        // Stripes are 30 pixels wide, counted from the awning's left edge at 210 - 182 = 28: x
        // from 28 to 58 is red, 58 to 88 cream. The cast rounds towards zero, so edge pixels just
        // left of 28 still belong to the first red stripe.
        c.Fill(awning, (x, _) => ((int)((x - 28) / 30) % 2 == 0) ? Rgb(0xe0463a) : Rgb(0xfff4e4));
        // The scallops step by 31 pixels against 30 for the stripes, yet each stays under the
        // stripe of its own colour: the last, at x = 381, hangs below the red or cream stripe from
        // 358 to 388. Changing either step or start can break the match.
        for (var i = 0; i < 12; i++)
            c.Fill(Circle(40 + i * 31, 190, 15) & HalfPlaneY(190), i % 2 == 0 ? Rgb(0xe0463a) : Rgb(0xfff4e4));
        // The burger on the roof.
        const float bx = 210, by = 300;
        var bunTop = Ellipse(bx, by + 28, 96, 52) & HalfPlaneY(by + 20, above: true);
        var lettuce = Box(bx, by + 12, 100, 10, 8);
        var patty = Box(bx, by - 6, 96, 14, 12);
        var bunBottom = Box(bx, by - 32, 90, 14, 12);
        // The joined layers serve for the shadow and outline, so the dark line runs round the
        // whole burger and not between its layers.
        var burger = bunTop | lettuce | patty | bunBottom;
        // The post ends at y = 260, inside the lower bun that starts at 254, and is painted first
        // so the bun hides its end.
        c.Fill(Rect(bx - 8, 232, bx + 8, by - 40), kOutline);
        c.Shadow(burger.Offset(0, -5), kSoftShadow, 6);
        c.Fill(burger.Grow(4), kOutline);
        c.FillV(bunBottom, by - 46, by - 18, Rgb(0xd08a3a), Rgb(0xf2b65a));
        c.FillV(patty, by - 20, by + 8, Rgb(0x5a2e16), Rgb(0x8a4a26));
        c.Fill(lettuce, Rgb(0x6ac23a));
        // The cheese is not part of the joined shape because it lies wholly on the lettuce; it
        // must follow the lettuce to be seen.
        c.Fill(Rect(bx - 96, by + 2, bx + 96, by + 10, 3), Rgb(0xffc83a));
        c.FillV(bunTop, by + 20, by + 80, Rgb(0xd8903a), Rgb(0xffc46a));
        for (var i = 0; i < 9; i++)
            c.Fill(Ellipse(bx - 60 + Hash(i, 11) * 120, by + 36 + Hash(i, 12) * 32, 5, 3), Rgb(0xfff4d0));
        c.Fill(Ellipse(bx - 34, by + 62, 26, 9), new Vector4(1, 1, 1, 0.35f));
        return c;
    }

    private static Canvas NoodleBar()
    {
        const int w = 420, h = 400;
        var c = new Canvas(w, h);
        var walls = Rect(55, 20, 365, 215, 8);
        Walls(c, walls, Rgb(0xb83a2a), Rgb(0xe0604a));
        Window(c, 78, 85, 158, 165);
        Window(c, 262, 85, 342, 165);
        // The door with its short curtain.
        var door = Rect(178, 20, 242, 150, 6);
        c.Fill(door.Grow(3), kOutline);
        c.Fill(door, Rgb(0x3a2418));
        for (var i = 0; i < 3; i++)
        {
            // Three cloths of 18 pixels at a step of 20.7 leave gaps of 2.7 and span 180 to 239.4,
            // inside the door.
            var cloth = Rect(180 + i * 20.7f, 112, 198 + i * 20.7f, 148, 3);
            c.Fill(cloth, Rgb(0x2a4a8a));
        }
        c.Fill(Circle(210, 132, 8), Rgb(0xfff4e4));
        // Curved tiled roof with upturned eaves.
        var roof = Trapezoid(210, 252, 190, 130, 38, 10)
            | Ellipse(26, 236, 30, 14) | Ellipse(394, 236, 30, 14);
        c.Shadow(roof.Offset(0, -6), kSoftShadow, 6);
        c.Fill(roof.Grow(4), kOutline);
        c.Fill(roof, Vertical(214, 290, Rgb(0x2a3a4a), Rgb(0x5a7088)));
        for (var x = 36; x < 390; x += 22)
            c.Fill(Rect(x, 220, x + 3, 284), Rgb(0x1a2430, 0.6f));
        // Lanterns.
        foreach (var lx in new[] { 40f, 380f })
        {
            // The cord starts at y = 170, inside the lantern whose top is at 180, so the later
            // fills cover its lower end.
            c.Fill(Rect(lx - 1.5f, 170, lx + 1.5f, 222), kOutline);
            var lantern = Ellipse(lx, 154, 20, 26);
            c.Fill(lantern.Grow(3), kOutline);
            c.Fill(lantern, Radial(lx - 6, 160, 30, Rgb(0xffb04a), Rgb(0xe0302a)));
            c.Fill(Rect(lx - 10, 126, lx + 10, 132) | Rect(lx - 10, 176, lx + 10, 182), Rgb(0x3a2418));
            // Painted last on purpose: inside the shape the glow has its full alpha of 0.35 and
            // tints the lantern as if lit. Outside it fades to nothing at 14 pixels, with half
            // strength at 7.
            c.Glow(lantern, Rgb(0xffc060, 0.35f), 14);
        }
        // A steaming bowl on the roof.
        const float bx = 210, by = 318;
        // The lower half of an ellipse makes the bowl, with a small box as its foot. The flat cut
        // at by + 6 is the rim.
        var bowl = Intersect(Ellipse(bx, by + 6, 84, 56), HalfPlaneY(by + 6)) | Box(bx, by - 54, 34, 6, 3);
        c.Fill(Rect(bx - 8, 286, bx + 8, by - 50), kOutline);
        c.Shadow(bowl.Offset(0, -5), kSoftShadow, 6);
        c.Fill(bowl.Grow(4), kOutline);
        c.FillV(bowl, by - 60, by + 6, Rgb(0xd8dce8), Rgb(0xffffff));
        c.Fill(Rect(bx - 80, by - 12, bx + 80, by - 4, 3), Rgb(0xd13a32));
        // This flat ellipse has the bowl's centre and width, so it turns the straight cut into an
        // opening seen slightly from above. Noodles and chopsticks go on after it.
        c.Fill(Ellipse(bx, by + 6, 84, 12), Rgb(0xf0c060));
        for (var i = 0; i < 4; i++)
            c.Fill(Capsule(bx - 50 + i * 30, by + 4, bx - 36 + i * 30, by + 10, 3), Rgb(0xffe6a0));
        c.Fill(Capsule(bx + 20, by + 8, bx + 90, by + 70, 4) | Capsule(bx + 34, by + 6, bx + 100, by + 60, 4), Rgb(0xb07a3a));
        for (var i = 0; i < 3; i++)
        {
            var sx = bx - 40 + i * 40;
            // Both strokes are joined before filling so that the bend is blended once; filled one
            // by one, alpha 0.55 would build up to about 0.8 where they overlap.
            var steam = Capsule(sx, by + 24, sx + 10, by + 46, 5) | Capsule(sx + 10, by + 46, sx, by + 68, 5);
            c.Fill(steam, new Vector4(1, 1, 1, 0.55f));
        }
        return c;
    }

    private static Canvas Construction()
    {
        const int w = 420, h = 400;
        var c = new Canvas(w, h);
        // Repeats the ground shadow of Walls, which is not used here because the cover has a
        // gradient ending at its own top. Change both together.
        c.Fill(Ellipse(210, 22, 190, 20), new Vector4(0.2f, 0.3f, 0.1f, 0.35f));
        // A building under a canvas cover, with scaffold poles.
        var cover = Rect(70, 20, 350, 250, 30);
        c.Shadow(cover.Offset(0, -5), kSoftShadow, 6);
        c.Fill(cover.Grow(4), kOutline);
        c.FillV(cover, 20, 250, Rgb(0xc8b08a), Rgb(0xeadcc0));
        for (var x = 100; x < 350; x += 44)
            c.Fill(Capsule(x, 30, x + 16, 240, 2), Rgb(0xa08a68, 0.6f));
        foreach (var px in new[] { 52f, 368f })
        {
            c.Fill(Rect(px - 6, 20, px + 6, 300, 3).Grow(2), kOutline);
            c.Fill(Rect(px - 6, 20, px + 6, 300, 3), Rgb(0xb0b8c0));
        }
        // The plank spans exactly the outer sides of the two poles, 52 - 6 = 46 to 368 + 6 = 374,
        // and is drawn after them to pass in front.
        c.Fill(Rect(46, 140, 374, 150, 3).Grow(2), kOutline);
        c.Fill(Rect(46, 140, 374, 150, 3), Rgb(0xd0a040));
        // A crane arm with a hook.
        c.Fill(Rect(300, 250, 312, 372).Grow(2), kOutline);
        c.Fill(Rect(300, 250, 312, 372), Rgb(0xf0b020));
        c.Fill(Rect(150, 360, 340, 372).Grow(2), kOutline);
        c.Fill(Rect(150, 360, 340, 372), Rgb(0xf0b020));
        c.Fill(Rect(170, 300, 172, 360), kOutline);
        c.Fill(Ring(Circle(171, 292, 9), 3) - HalfPlaneY(296, above: true), kOutline);
        // The question mark sign.
        var sign = Circle(210, 140, 62);
        c.Shadow(sign.Offset(0, -4), kSoftShadow, 5);
        c.Fill(sign.Grow(4), kOutline);
        c.Fill(sign, Radial(196, 160, 80, Rgb(0xffe27a), Rgb(0xf0a020)));
        // Removing the lower left quarter of the ring leaves the arc of the question mark, which
        // ends at the bottom, (210, 138). The stem starts at that point, so the two must move
        // together.
        var hook = (Ring(Circle(210, 160, 22), 10) - (HalfPlaneY(160) & Rect(150, 100, 211, 160)))
            | Capsule(210, 138, 210, 122, 5);
        c.Fill(hook, Rgb(0x6a3a12));
        c.Fill(Circle(210, 100, 7), Rgb(0x6a3a12));
        return c;
    }

    private static Canvas Pin()
    {
        const int w = 96, h = 120;
        var c = new Canvas(w, h);
        // The triangle's top edge lies inside the circle (28 pixels to each side against about 31
        // at y = 56), so the join shows no corners. The tip, at (48, 8), is centred across the
        // canvas.
        var head = Circle(48, 74, 36) | Polygon((20, 56), (76, 56), (48, 8));
        c.Shadow(head.Offset(0, -4), kSoftShadow, 5);
        c.Fill(head.Grow(4), Rgb(0x7a1a12));
        c.Fill(head, Radial(36, 88, 60, Rgb(0xff7a5a), Rgb(0xd8301e)));
        c.Fill(Circle(48, 74, 15), White);
        c.Fill(Ellipse(34, 92, 12, 7), new Vector4(1, 1, 1, 0.45f));
        return c;
    }

    private static Canvas Lock()
    {
        const int s = 150;
        var c = new Canvas(s, s);
        // The shackle is cut at y = 80, below the body's top at 86. Filling the body later hides
        // the cut ends.
        var shackle = Ring(Ellipse(75, 92, 34, 38), 12) & HalfPlaneY(80, above: true);
        var body = Rect(28, 14, 122, 86, 16);
        c.Shadow((body | shackle).Offset(0, -5), kSoftShadow, 6);
        c.Fill((body | shackle).Grow(4), kOutline);
        c.Fill(shackle, Horizontal(30, 120, Rgb(0x8a949e), Rgb(0xe0e6ec)));
        c.FillV(body, 14, 86, Rgb(0xe0901a), Rgb(0xffd45a));
        c.Fill(Rect(34, 66, 116, 80, 6), new Vector4(1, 1, 1, 0.3f));
        var hole = Circle(75, 56, 11) | Trapezoid(75, 36, 7, 4, 12);
        c.Fill(hole, Rgb(0x5a3a12));
        return c;
    }

    private static Canvas Board()
    {
        const int w = 160, h = 90;
        var c = new Canvas(w, h);
        // Rounded corners end 24 pixels from the sides and the nails 27, both within the border of
        // 34 that Paint passes for this image. Between them the board looks the same all along x;
        // keep new details out of that stretch.
        var plank = Rect(6, 8, w - 6, h - 4, 18);
        c.Shadow(plank.Offset(0, -4), kSoftShadow, 4);
        c.Fill(plank.Grow(3), Rgb(0x3a2212));
        c.FillV(plank, 8, h - 4, Rgb(0x8a5226), Rgb(0xc88848));
        c.Fill(Rect(12, 44, w - 12, 46), Rgb(0x6a3a1a, 0.5f));
        // Insetting before the cut lets the highlight follow the rounded corners and leaves a 4
        // pixel rim unlit.
        c.Fill(plank.Inset(4) & HalfPlaneY(h - 20, above: true), new Vector4(1, 1, 1, 0.12f));
        foreach (var x in new[] { 22f, w - 22f })
        {
            c.Fill(Circle(x, 64, 5), Rgb(0x4a2a12));
            c.Fill(Circle(x - 1, 65, 2), Rgb(0xd0b090));
        }
        return c;
    }

    private static Canvas MapIcon()
    {
        const int s = 72;
        var c = new Canvas(s, s);
        var panels = new[]
        {
            Polygon((8, 14), (26, 8), (26, 58), (8, 64)),
            Polygon((26, 8), (46, 14), (46, 64), (26, 58)),
            Polygon((46, 14), (64, 8), (64, 58), (46, 64)),
        };
        // Neighbouring panels share an edge, so outlining them as one shape keeps dark lines out
        // of the folds, which show only through the change of colour.
        var all = panels[0] | panels[1] | panels[2];
        c.Shadow(all.Offset(0, -3), kSoftShadow, 3);
        c.Fill(all.Grow(3), kOutline);
        c.Fill(panels[0], Rgb(0xfff4e4));
        c.Fill(panels[1], Rgb(0xe8d8b8));
        c.Fill(panels[2], Rgb(0xfff4e4));
        c.Fill(Capsule(14, 44, 30, 30, 2) | Capsule(30, 30, 44, 42, 2), Rgb(0xd0402a));
        c.Fill(Circle(54, 44, 8) | Polygon((47, 40), (61, 40), (54, 26)), Rgb(0xd0402a));
        c.Fill(Circle(54, 44, 3), White);
        return c;
    }

    private static Canvas Download()
    {
        const int s = 160;
        var c = new Canvas(s, s);
        var cloud = Circle(56, 86, 30) | Circle(90, 100, 38) | Circle(122, 80, 26) | Box(88, 70, 56, 18, 18);
        c.Shadow(cloud.Offset(0, -5), kSoftShadow, 6);
        c.Fill(cloud.Grow(4), Rgb(0x2a6a9a));
        c.Fill(cloud, Vertical(50, 140, Rgb(0xbfe4fa), White));
        // The shaft runs down to y = 36, well into the head that starts at 48, so they join
        // without a gap.
        var arrow = Box(88, 62, 11, 26, 3) | Polygon((62, 48), (114, 48), (88, 16));
        // The white rim keeps the green arrow readable both on the cloud and below it, where the
        // tip sticks out.
        c.Fill(arrow.Grow(4), White);
        c.Fill(arrow, Vertical(16, 90, Rgb(0x2a9a3a), Rgb(0x6ad25a)));
        return c;
    }

    private static Canvas Pot()
    {
        const int s = 160;
        var c = new Canvas(s, s);
        // Body, lid and both handle rings form one shape, so one outline and one gradient cover
        // them all; the lid overlaps the body from y = 87 to 92.
        var pot = Rect(30, 24, 130, 92, 20) | Box(80, 94, 56, 7, 4) | Ellipse(24, 72, 12, 8).Ring(5) | Ellipse(136, 72, 12, 8).Ring(5);
        c.Shadow(pot.Offset(0, -5), kSoftShadow, 6);
        c.Fill(pot.Grow(4), kOutline);
        c.Fill(pot, Vertical(24, 100, Rgb(0xb83a2a), Rgb(0xf0705a)));
        c.Fill(Ellipse(60, 70, 18, 10), new Vector4(1, 1, 1, 0.3f));
        for (var i = 0; i < 3; i++)
        {
            // Wisps start at x = 52, 80 and 108, and each bends 10 pixels right and back.
            var sx = 52 + i * 28;
            var steam = Capsule(sx, 108, sx + 10, 124, 6) | Capsule(sx + 10, 124, sx, 142, 6);
            c.Fill(steam, Rgb(0xd8e8f0, 0.9f));
        }
        return c;
    }
}
