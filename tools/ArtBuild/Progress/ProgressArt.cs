/*
 * Bakes the progress screens' pictures by drawing flat shapes on small canvases. Paint is the
 * entry point: it runs one painter per picture and adds the canvas it returns to the ArtSet under
 * a UI/Progress key. The painters share only constants, so their pictures do not depend on the
 * order of the Add lines. Inside a painter the order does matter, because a later fill covers an
 * earlier one: the usual sequence is shadow, enlarged outline, body, then details. The y axis
 * points up here, so a shadow offset of (0, -3) falls below its shape.
 */
using System.Numerics;
using static Zov.Art.Ink;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Progress;

/// <summary>
/// The progress screens: the menu's top bar, the function buttons and their icons, the
/// achievement and daily-quest rows, the quest gift and the milestone dots.
/// </summary>
public sealed class ProgressArt : IArtFamily
{
    /// <summary>
    /// The --only option is matched against this name without regard to case, so renaming it
    /// changes what has to be typed on the command line.
    /// </summary>
    public string Name => "Progress";

    private const string kSheet = "Sprites/Progress/progress";

    /// <summary>
    /// An outline is made by filling the shape grown by 2 or 3 px in this colour and then the shape
    /// itself on top, which leaves just the rim visible. Swapping the two fills would hide the
    /// picture.
    /// </summary>
    private static readonly Vector4 kOutline = Rgb(0x5a3a22);
    private static readonly Vector4 kSoftShadow = new(0, 0, 0, 0.3f);

    public void Paint(ArtSet art)
    {
        // The border is the part kept unstretched on each side. At 34 px it leaves 96 - 68 = 28 px
        // across and 72 - 68 = 4 px up and down as the stretchable middle.
        art.Add("UI/Progress/slot", Slot(), border: 34, sheet: kSheet);
        art.Add("UI/Progress/plus", Plus(), sheet: kSheet);
        art.Add("UI/Progress/infinity", Infinity(), sheet: kSheet);
        art.Add("UI/Progress/func_bg", FuncBackground(), sheet: kSheet);
        art.Add("UI/Progress/icon_achieve", Trophy(true), sheet: kSheet);
        art.Add("UI/Progress/icon_checkin", Calendar(), sheet: kSheet);
        art.Add("UI/Progress/icon_setting", Gear(), sheet: kSheet);
        art.Add("UI/Progress/icon_quest", Clipboard(), sheet: kSheet);
        art.Add("UI/Progress/icon_wheel", Wheel(), sheet: kSheet);
        art.Add("UI/Progress/icon_mall", Shop(), sheet: kSheet);
        art.Add("UI/Progress/icon_anno", Megaphone(), sheet: kSheet);
        art.Add("UI/Progress/icon_piggy", Piggy(), sheet: kSheet);
        art.Add("UI/Progress/trophy_off", Trophy(false), sheet: kSheet);
        // Both row cards come from the same geometry with different fill and border colours, so a
        // row can change state without its content moving.
        art.Add("UI/Progress/row", Row(0xfffaf0, 0xe2c9a4), border: 30, sheet: kSheet);
        art.Add("UI/Progress/row_done", Row(0xfff1b8, 0xf0b040), border: 30, sheet: kSheet);
        art.Add("UI/Progress/check", Check(), sheet: kSheet);
        art.Add("UI/Progress/gift", Gift(true), sheet: kSheet);
        art.Add("UI/Progress/gift_grey", Gift(false), sheet: kSheet);
        art.Add("UI/Progress/gift_open", OpenGift(), sheet: kSheet);
        art.Add("UI/Progress/question", Question(), sheet: kSheet);
        art.Add("UI/Progress/milestone", Milestone(), sheet: kSheet);
        art.Add("UI/Progress/ad", AdIcon(), sheet: kSheet);
    }

    /// <summary>The dark rounded slot behind a balance in the top bar.</summary>
    private static Canvas Slot()
    {
        const int w = 96, h = 72;
        var c = new Canvas(w, h);
        // The height is 70 - 4 = 66 px and the radius 33 is half of it, so the ends are full half
        // circles. A new height needs a new radius and a new look at the slice border in Paint.
        var body = Rect(2, 4, w - 2, h - 2, 33);
        c.Shadow(body.Offset(0, -2), new Vector4(0, 0, 0, 0.3f), 3);
        c.Fill(body, Rgb(0x3b2415, 0.92f));
        c.FillV(body.Inset(3), 0, h, Rgb(0x5a3a22, 0.9f), Rgb(0x7a5238, 0.9f));
        // The gloss is the inset body masked to y above 72 - 22 = 50. Masking with the body keeps
        // the highlight inside the rounded ends.
        c.Fill(body.Inset(3) & HalfPlaneY(h - 22, above: true), new Vector4(1, 1, 1, 0.12f));
        return c;
    }

    /// <summary>The small green plus button at the end of a slot.</summary>
    private static Canvas Plus()
    {
        const int s = 64;
        var c = new Canvas(s, s);
        var disc = Circle(32, 33, 27);
        c.Shadow(disc.Offset(0, -2), new Vector4(0, 0, 0, 0.35f), 3);
        c.Fill(disc, White);
        // Stacked insets make the rims: white stays visible for the outer 3 px, this dark green
        // for the next 2 px, and the gradient fills the rest.
        c.Fill(disc.Inset(3), Rgb(0x2a7a2a));
        c.Fill(disc.Inset(5), Vertical(8, 58, Rgb(0x3a9a3a), Rgb(0x8fe06a)));
        c.Fill(Ellipse(32, 46, 14, 6), new Vector4(1, 1, 1, 0.35f));
        // Box takes a centre and half sizes, so the bars are 28 by 9 px and 9 by 28 px. Their
        // union is then filled twice, first 2 px lower in dark green as a small shadow.
        var plus = Box(32, 32, 14, 4.5f, 2) | Box(32, 32, 4.5f, 14, 2);
        c.Fill(plus.Offset(0, -2), Rgb(0x1d5a1d, 0.6f));
        c.Fill(plus, White);
        return c;
    }

    /// <summary>The golden infinity mark shown while infinite power is held.</summary>
    private static Canvas Infinity()
    {
        const int w = 112, h = 64;
        var c = new Canvas(w, h);
        // The ellipses reach x = 58 from the left and x = 54 from the right, so the loops overlap
        // around the middle at 56. Joining them before Grow gives one outline round the whole mark
        // instead of one line across the crossing.
        var loops = Ellipse(34, 32, 24, 18).Ring(8) | Ellipse(78, 32, 24, 18).Ring(8);
        c.Shadow(loops.Offset(0, -2), kSoftShadow, 3);
        c.Fill(loops.Grow(2.5f), Rgb(0x8a4a0a));
        c.Fill(loops, Vertical(10, 54, Rgb(0xf0a820), Rgb(0xfff08a)));
        return c;
    }

    /// <summary>The round badge behind every function button's icon.</summary>
    private static Canvas FuncBackground()
    {
        const int s = 128;
        var c = new Canvas(s, s);
        // The disc's lowest point is y = 66 - 56 = 10, which leaves room below for the shadow that
        // is moved down by 5 px.
        var disc = Circle(64, 66, 56);
        c.Shadow(disc.Offset(0, -5), new Vector4(0, 0, 0, 0.4f), 6);
        c.Fill(disc, Rgb(0x8a4a1a));
        c.Fill(disc.Inset(4), White);
        c.Fill(disc.Inset(8), Radial(56, 86, 70, Rgb(0xfff6e3), Rgb(0xf3c98a)));
        c.Fill(Ellipse(64, 98, 36, 14), new Vector4(1, 1, 1, 0.45f));
        return c;
    }

    /// <summary>
    /// Draws the cup in gold when lit and in grey otherwise. Only colours depend on the flag, so
    /// the two pictures line up exactly when one replaces the other.
    /// </summary>
    private static Canvas Trophy(bool lit)
    {
        const int s = 96;
        var c = new Canvas(s, s);
        Vector4 light = lit ? Rgb(0xffe45c) : Rgb(0xd0c8c0), dark = lit ? Rgb(0xe8920e) : Rgb(0x9a8e84);
        // The function given to Intersect is negative inside, so y - 84 keeps what lies below 84.
        // Together with the half plane it trims the ellipse, which spans 32 to 92, to a flat rim
        // at 84 and a flat base at 34.
        var cup = Intersect(Ellipse(48, 62, 28, 30), (x, y) => y - 84) & HalfPlaneY(34, above: true);
        var handles = Ellipse(20, 66, 12, 13).Ring(4) | Ellipse(76, 66, 12, 13).Ring(4);
        var stem = Box(48, 28, 6, 8, 2);
        var foot = Box(48, 15, 22, 6, 3);
        // The parts are joined first so that shadow, outline and gradient treat them as one
        // silhouette. Filled one by one, their outlines would cut through the joints.
        var all = cup | handles | stem | foot;
        c.Shadow(all.Offset(0, -3), kSoftShadow, 4);
        c.Fill(all.Grow(3), kOutline);
        c.Fill(all, Vertical(10, 90, dark, light));
        c.Fill(Star(48, 64, 12, 5.5f, 5, 1), lit ? Rgb(0xfff6c0) : Rgb(0xeeeae6));
        c.Fill(Ellipse(36, 76, 6, 4), new Vector4(1, 1, 1, 0.5f));
        return c;
    }

    /// <summary>
    /// A page with a red header, two binder rings and a grid of days, the last of which is ticked.
    /// </summary>
    private static Canvas Calendar()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var page = Rect(14, 12, 82, 80, 10);
        c.Shadow(page.Offset(0, -3), kSoftShadow, 4);
        c.Fill(page.Grow(3), kOutline);
        c.Fill(page, White);
        // The header is the page itself masked above y = 62, so its top corners keep the page's
        // rounding.
        c.Fill(page & HalfPlaneY(62, above: true), Vertical(62, 80, Rgb(0xd13a32), Rgb(0xff7a6a)));
        c.Fill(Capsule(32, 70, 32, 88, 4) | Capsule(64, 70, 64, 88, 4), kOutline);
        // Cell centres are x = 30, 48, 66 and y = 46, 28; a higher row number means lower on the
        // page. The last cell, row 1 and column 2 at (66, 28), is the green one.
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
                c.Fill(Box(30 + col * 18, 46 - row * 18, 6, 6, 2), row == 1 && col == 2 ? Rgb(0x3a9a3a) : Rgb(0xe2c9a4));
        // The tick has fixed coordinates over the green cell at (66, 28), so it must be moved by
        // hand if the grid spacing changes.
        var tick = Capsule(62, 28, 66, 24, 2.5f) | Capsule(66, 24, 74, 34, 2.5f);
        c.Fill(tick, White);
        return c;
    }

    private static Canvas Gear()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        Shape teeth = Circle(48, 48, 28);
        // Eight circles of radius 9 sit 45 degrees apart on a circle of radius 30, so the teeth
        // reach 39 px from the centre and still merge with the 28 px hub.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            teeth |= Circle(48 + MathF.Cos(a) * 30, 48 + MathF.Sin(a) * 30, 9);
        }
        // The hole is cut before Grow is used. Growing the gear by 3 px therefore also narrows the
        // hole from radius 12 to 9, which gives the hole its own dark edge.
        var gear = teeth - Circle(48, 48, 12);
        c.Shadow(gear.Offset(0, -3), kSoftShadow, 4);
        c.Fill(gear.Grow(3), kOutline);
        c.Fill(gear, Vertical(8, 88, Rgb(0x6a7a88), Rgb(0xc8d4de)));
        c.Fill(Circle(48, 48, 16).Ring(3), Rgb(0x4a5560));
        return c;
    }

    private static Canvas Clipboard()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var board = Rect(16, 8, 80, 84, 8);
        c.Shadow(board.Offset(0, -3), kSoftShadow, 4);
        c.Fill(board.Grow(3), kOutline);
        c.Fill(board, Vertical(8, 84, Rgb(0xb0703a), Rgb(0xe0a060)));
        c.Fill(Rect(22, 14, 74, 74, 4), White);
        // The clip lies on top of the finished board and sticks out 4 px above it, so it needs its
        // own outline, painted after the paper.
        c.Fill(Rect(34, 72, 62, 88, 5).Grow(2), kOutline);
        c.Fill(Rect(34, 72, 62, 88, 5), Rgb(0x9aa5b0));
        // The lines sit at y = 58, 42 and 26. Each tick goes down 4 px from its left end and then
        // up to 4 px above the line.
        for (var i = 0; i < 3; i++)
        {
            var y = 58 - i * 16;
            c.Fill(Capsule(28, y, 32, y - 4, 2.2f) | Capsule(32, y - 4, 38, y + 4, 2.2f), Rgb(0x3a9a3a));
            c.Fill(Capsule(44, y, 68, y, 2.5f), Rgb(0xc4b8ae));
        }
        return c;
    }

    private static Canvas Wheel()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var rim = Circle(48, 50, 38);
        c.Shadow(rim.Offset(0, -3), kSoftShadow, 4);
        c.Fill(rim.Grow(3), kOutline);
        c.Fill(rim, Rgb(0xffd54a));
        // The loop reads one colour per wedge, so there must be at least six. The repeated blue is
        // at places 1 and 5, which are not neighbours on the wheel.
        var colours = new[] { 0xff7a6a, 0x6cc4ff, 0x7fd35a, 0xc79bff, 0xffb347, 0x6cc4ff };
        for (var i = 0; i < 6; i++)
        {
            float a0 = i * MathF.PI / 3f, a1 = a0 + MathF.PI / 3f;
            // The outer corners lie at radius 40, 46 and 40, so the straight edges stay outside
            // radius 32. The intersection below then trims every wedge to a true arc and leaves
            // the golden rim showing from 32 to 38.
            var wedge = Polygon((48, 50), (48 + MathF.Cos(a0) * 40, 50 + MathF.Sin(a0) * 40),
                (48 + MathF.Cos((a0 + a1) / 2) * 46, 50 + MathF.Sin((a0 + a1) / 2) * 46), (48 + MathF.Cos(a1) * 40, 50 + MathF.Sin(a1) * 40));
            c.Fill(wedge & Circle(48, 50, 32), Rgb(colours[i]));
        }
        c.Fill(Circle(48, 50, 8).Grow(2), kOutline);
        c.Fill(Circle(48, 50, 8), Rgb(0xfff3b0));
        // The tip at y = 78 reaches into the wheel, whose rim ends at y = 88, so the pointer has
        // to be painted after the wedges.
        var pointer = Polygon((40, 94), (56, 94), (48, 78));
        c.Fill(pointer.Grow(2), kOutline);
        c.Fill(pointer, Rgb(0xd13a32));
        return c;
    }

    private static Canvas Shop()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var bag = Trapezoid(48, 36, 30, 26, 26, 6);
        // Only the handle above y = 58 is kept. It is painted before the bag, which then covers
        // the cut ends.
        var handle = Ellipse(48, 64, 14, 16).Ring(4) & HalfPlaneY(58, above: true);
        c.Shadow((bag | handle).Offset(0, -3), kSoftShadow, 4);
        c.Fill(handle.Grow(2), kOutline);
        c.Fill(handle, Rgb(0xc07a3e));
        c.Fill(bag.Grow(3), kOutline);
        c.Fill(bag, Vertical(10, 62, Rgb(0xe8731f), Rgb(0xffb347)));
        c.Fill(Star(48, 36, 13, 6, 5, 1), Rgb(0xfff3b0));
        c.Fill(Ellipse(32, 52, 5, 3), new Vector4(1, 1, 1, 0.5f));
        return c;
    }

    private static Canvas Megaphone()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        // The wide end runs from y = 18 to 80 at x = 70. The mouth ellipse, centred at 49 with
        // half height 31, covers the same span, so the two must change together.
        var horn = Polygon((22, 40), (22, 58), (70, 80), (70, 18));
        var mouth = Ellipse(70, 49, 8, 31);
        var grip = Box(28, 30, 6, 12, 3);
        var all = horn | mouth | grip;
        c.Shadow(all.Offset(0, -3), kSoftShadow, 4);
        c.Fill(all.Grow(3), kOutline);
        c.Fill(horn | grip, Vertical(18, 80, Rgb(0x2f7fd8), Rgb(0x6cc4ff)));
        c.Fill(mouth, Rgb(0xd8ecff));
        // These sound marks are left out of the joined silhouette, so they get neither shadow nor
        // outline.
        c.Fill(Capsule(80, 64, 88, 72, 2.5f) | Capsule(82, 49, 92, 49, 2.5f) | Capsule(80, 34, 88, 26, 2.5f), Rgb(0xffc21a));
        return c;
    }

    /// <summary>Where the piggy's coin lies in its 96 px picture: lower left corner and size.</summary>
    public static readonly (int X, int Y, int Size) kPiggyCoin = (34, 68, 26);

    /// <summary>
    /// Body, legs, ear and snout share one outline and gradient; the snout is then repainted in a
    /// flat pink to set it apart without a dark line.
    /// </summary>
    private static Canvas Piggy()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        var body = Ellipse(46, 44, 34, 27);
        var legs = Box(28, 16, 6, 8, 3) | Box(62, 16, 6, 8, 3);
        var ear = Polygon((54, 66), (66, 80), (68, 62));
        var snout = Ellipse(82, 44, 9, 11);
        var all = body | legs | ear | snout;
        c.Shadow(all.Offset(0, -3), kSoftShadow, 4);
        c.Fill(all.Grow(3), kOutline);
        c.Fill(all, Vertical(12, 74, Rgb(0xf07a9a), Rgb(0xffc4d4)));
        c.Fill(snout, Rgb(0xf59ab0));
        c.Fill(Circle(80, 48, 2.2f) | Circle(85, 40, 2.2f), kOutline);
        c.Fill(Circle(66, 52, 3.2f), kOutline);
        // The slot spans x = 35 to 57 around y = 66. The coin covers x = 34 to 60 and y = 68 to
        // 94, so it seems to stand in the slot; moving one means moving the other.
        c.Fill(Capsule(38, 66, 54, 66, 3), kOutline);
        // The coin going in is the top bar's.
        c.Draw(UiKit.CoinIcon(kPiggyCoin.Size), kPiggyCoin.X, kPiggyCoin.Y);
        return c;
    }

    /// <summary>A list row's card; the completed variant is golden. Slice by 30.</summary>
    private static Canvas Row(int fillHex, int borderHex)
    {
        const int s = 96;
        var c = new Canvas(s, s);
        // With radius 24 the side curves end 4 + 24 = 28 px in, and the bottom ones 6 + 24 = 30 px
        // up, so the corners fit in the 30 px slice border and do not stretch.
        var body = Rect(4, 6, s - 4, s - 3, 24);
        c.Shadow(body.Offset(0, -3), new Vector4(0.16f, 0.08f, 0.02f, 0.3f), 4);
        c.Fill(body, Rgb(borderHex));
        c.FillV(body.Inset(4), 0, s, Shade(Rgb(fillHex), 0.96f), Rgb(fillHex));
        return c;
    }

    /// <summary>The green tick badge of a claimed row.</summary>
    private static Canvas Check()
    {
        const int s = 80;
        var c = new Canvas(s, s);
        var disc = Circle(40, 41, 34);
        c.Shadow(disc.Offset(0, -3), kSoftShadow, 4);
        c.Fill(disc, White);
        c.Fill(disc.Inset(4), Vertical(8, 74, Rgb(0x3a9a3a), Rgb(0x8fe06a)));
        // Both strokes share the point (35, 30), where their round ends merge into a smooth
        // corner.
        var tick = Capsule(24, 42, 35, 30, 5.5f) | Capsule(35, 30, 57, 54, 5.5f);
        c.Fill(tick.Offset(0, -2), Rgb(0x1d5a1d, 0.5f));
        c.Fill(tick, White);
        return c;
    }

    /// <summary>
    /// Draws the closed box, red with a golden ribbon when lit and in greys otherwise; the unlit
    /// box also goes without the highlight on its lid.
    /// </summary>
    private static Canvas Gift(bool lit)
    {
        const int s = 128;
        var c = new Canvas(s, s);
        Vector4 box = lit ? Rgb(0xe0483c) : Rgb(0xa09890), ribbon = lit ? Rgb(0xffd54a) : Rgb(0xd8d2cc);
        var body = Rect(22, 12, 106, 74, 6);
        var lid = Rect(14, 70, 114, 92, 6);
        var bow = Ellipse(46, 104, 18, 11) | Ellipse(82, 104, 18, 11);
        c.Shadow((body | lid).Offset(0, -4), kSoftShadow, 5);
        c.Fill((body | lid | bow).Grow(3), kOutline);
        c.Fill(body, Vertical(12, 74, Shade(box, 0.8f), box));
        c.Fill(lid, Vertical(70, 92, box, Lighten(box, 0.25f)));
        // The ribbon strip runs from y = 8 to 96, longer than the box, and the mask cuts it to the
        // body and lid, which end at 12 and 92.
        c.Fill(Box(64, 52, 9, 44, 0) & (body | lid), ribbon);
        c.Fill(bow, ribbon);
        c.Fill(Circle(64, 98, 8), Shade(ribbon, 0.85f));
        if (lit)
            c.Fill(Ellipse(36, 84, 8, 4), new Vector4(1, 1, 1, 0.5f));
        return c;
    }

    /// <summary>
    /// The lid floats 12 px above the body and is shifted to the left, and a tick marks the box as
    /// taken.
    /// </summary>
    private static Canvas OpenGift()
    {
        const int s = 128;
        var c = new Canvas(s, s);
        var body = Rect(22, 12, 106, 72, 6);
        var lid = Rect(8, 84, 92, 104, 6);
        // The glow comes first so that it shines out of the gap between body and lid instead of
        // washing over them.
        c.Glow(Circle(64, 78, 30), Rgb(0xfff08a, 0.8f), 24);
        c.Shadow(body.Offset(0, -4), kSoftShadow, 5);
        c.Fill((body | lid).Grow(3), kOutline);
        c.Fill(body, Vertical(12, 72, Rgb(0xb8362c), Rgb(0xe0483c)));
        c.Fill(lid, Vertical(84, 104, Rgb(0xe0483c), Rgb(0xf07a6a)));
        c.Fill(Box(64, 42, 9, 30, 0) & body, Rgb(0xffd54a));
        var tick = Capsule(46, 44, 58, 32, 6) | Capsule(58, 32, 84, 60, 6);
        c.Fill(tick.Grow(3), kOutline);
        c.Fill(tick, Rgb(0x8fe06a));
        return c;
    }

    /// <summary>A blue bubble with a question mark.</summary>
    private static Canvas Question()
    {
        const int s = 64;
        var c = new Canvas(s, s);
        var disc = Circle(32, 33, 27);
        c.Shadow(disc.Offset(0, -2), new Vector4(0, 0, 0, 0.35f), 3);
        c.Fill(disc, White);
        c.Fill(disc.Inset(3), Vertical(8, 58, Rgb(0x2f7fd8), Rgb(0x6cc4ff)));
        // Centre line of the hook, from its left end over the top and down to the stem. Eight
        // points give seven round-ended strokes of equal width; the circle at the first point only
        // gives the union something to start from.
        var points = new (float X, float Y)[] { (22, 42), (25, 50), (32, 53), (39, 50), (42, 43), (38, 37), (32, 33), (32, 26) };
        Shape hook = Circle(points[0].X, points[0].Y, 3.4f);
        for (var i = 1; i < points.Length; i++)
            hook |= Capsule(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, 3.4f);
        c.Fill(hook | Circle(32, 17, 3.6f), White);
        return c;
    }

    /// <summary>A white milestone dot with a soft rim; the panel tints it.</summary>
    private static Canvas Milestone()
    {
        const int s = 40;
        var c = new Canvas(s, s);
        var dot = Circle(20, 20, 16);
        // The translucent disc goes under an opaque one 3 px smaller, so just the outer 3 px stay
        // soft.
        c.Fill(dot, Rgb(0xffffff, 0.55f));
        c.Fill(dot.Inset(3), White);
        c.Fill(Star(20, 20, 10, 4.5f, 5, 1), Rgb(0xf0a820));
        return c;
    }

    /// <summary>A screen with a play mark: "watch an ad".</summary>
    private static Canvas AdIcon()
    {
        const int s = 64;
        var c = new Canvas(s, s);
        var screen = Rect(6, 12, 58, 52, 8);
        c.Fill(screen.Grow(2), Rgb(0x1f3f70));
        c.Fill(screen, White);
        // The triangle points right and is centred on y = 32, the middle of the screen's span from
        // 12 to 52.
        var play = Polygon((26, 22), (26, 42), (42, 32));
        c.Fill(play, Rgb(0x2f7fd8));
        return c;
    }
}
