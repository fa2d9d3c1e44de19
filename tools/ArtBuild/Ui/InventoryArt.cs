/*
 * Draws an icon for each buff id, plus a tick, and adds them to the inventory sheet. UiArt.Paint
 * calls Paint, which names each icon after its id and gets its canvas from Icon, where a switch
 * picks the drawing. Each call returns a new Canvas, and the outline colour is the one field the
 * drawings share. A new buff needs a constant, a place in Paint's list and a case in Icon.
 */
using System.Numerics;
using static Zov.Art.Ink;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Ui;

/// <summary>The buff items' icons (by inventory id) and the tick of a switched-on buff.</summary>
public static class InventoryArt
{
    public const int kAutoDeliver = 1001;
    public const int kExtraCustomer = 1002;
    public const int kMagicPan = 1003;
    public const int kThermostat = 1004;
    public const int kPudding = 1005;
    public const int kInfinitePower = 1006;

    public static void Paint(ArtSet art)
    {
        // The id becomes part of the art name, such as inventory_icon_1001, so changing a constant
        // renames its picture.
        foreach (var id in new[] { kAutoDeliver, kExtraCustomer, kMagicPan, kThermostat, kPudding, kInfinitePower })
            art.Add("Art/Ui/inventory_icon_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), Icon(id), sheet: "Sprites/Ui/inventory");
        art.Add("Art/Ui/inventory_tick", Tick(), sheet: "Sprites/Ui/inventory");
    }

    private static readonly Vector4 kOutline = new(0.25f, 0.16f, 0.1f, 1f);

    public static Canvas Icon(int id)
    {
        const int s = 128;
        var c = new Canvas(s, s);
        var white = new Vector4(1, 1, 1, 1);
        switch (id)
        {
            case kThermostat:
            {
                var tube = Capsule(64, 40, 64, 104, 16);
                var bulb = Circle(64, 34, 24);
                c.Shadow(Union(tube, bulb), new Vector4(0, 0, 0, 0.3f), 5f);
                c.FillOutlined(Union(tube, bulb), white, kOutline, 5f);
                // The blue column ends at y = 81 (74 + 7), well below the tube's top at 120, so
                // the tube looks partly filled.
                c.Fill(Union(Capsule(64, 40, 64, 74, 7), Circle(64, 34, 16)), Rgb(0x3C9BE8));
                // Marks at y = 62, 76 and 90, each starting at x = 80, the tube's right edge.
                for (var i = 0; i < 3; i++)
                    c.Fill(Box(88, 62 + i * 14, 8, 2.5f, 2), kOutline);
                break;
            }
            case kAutoDeliver:
            {
                // A shape function is negative inside, so 46 - y keeps what lies above y = 46 and
                // leaves a flat-bottomed dome.
                var dome = Intersect(Ellipse(64, 46, 48, 50), (x, y) => 46 - y);
                c.Shadow(dome, new Vector4(0, 0, 0, 0.3f), 5f);
                // The mix goes from 0 at the cut to 1 at the ellipse's top, y = 46 + 50 = 96.
                c.FillOutlined(dome, (x, y) => Mix(Rgb(0xB8C2CC), Rgb(0xF2F5F8), (y - 46) / 50f), kOutline, 5f);
                c.FillOutlined(Box(64, 40, 58, 7, 4), Rgb(0x9AA5B0), kOutline, 4f);
                c.FillOutlined(Circle(64, 100, 8), Rgb(0xD0D7DE), kOutline, 4f);
                // Min joins two slanted bars; the Max calls bound each bar by its four edges. The
                // upper spans y 62 to 86 and the lower 52 to 68. Both lean right by half a unit
                // per unit of height: the upper covers x 58 to 74 at y = 84, but 47 to 63 at y =
                // 62. Keep the Bounds around both bars when moving them.
                var bolt = new Shape((x, y) => MathF.Min(
                    MathF.Max(MathF.Max(-(x - 58) * 0.9f + (y - 84) * 0.45f, (x - 74) * 0.9f - (y - 84) * 0.45f), MathF.Max(62 - y, y - 86)),
                    MathF.Max(MathF.Max(-(x - 52) * 0.9f + (y - 64) * 0.45f, (x - 68) * 0.9f - (y - 64) * 0.45f), MathF.Max(52 - y, y - 68))), new Bounds(40, 48, 88, 90));
                c.FillOutlined(bolt, Rgb(0xFFC83D), kOutline, 3f);
                break;
            }
            case kExtraCustomer:
            {
                var head = Circle(50, 84, 20);
                var person = Union(head, Intersect(Ellipse(50, 26, 36, 36), (x, y) => 16 - y));
                c.Shadow(person, new Vector4(0, 0, 0, 0.3f), 5f);
                c.FillOutlined(person, Rgb(0x2E9C9E), kOutline, 5f);
                var plus = Union(Box(98, 66, 20, 7, 3), Box(98, 66, 7, 20, 3));
                c.FillOutlined(plus, Rgb(0xFF9A2E), kOutline, 4f);
                break;
            }
            case kMagicPan:
            {
                var pan = Union(Circle(56, 56, 36), Capsule(86, 80, 118, 108, 8));
                c.Shadow(pan, new Vector4(0, 0, 0, 0.3f), 5f);
                c.FillOutlined(pan, Rgb(0x3A3F47), kOutline, 5f);
                c.Fill(Circle(56, 56, 26), Rgb(0x555C66));
                foreach (var (x, y, r) in new[] { (40f, 98f, 10f), (100f, 40f, 8f), (26f, 26f, 6f) })
                {
                    // Two thin crossed bars make the sparkle; r = 10 gives half sizes of 10 and
                    // 2.8.
                    var star = Box(x, y, r, r * 0.28f, 1) | Box(x, y, r * 0.28f, r, 1);
                    c.Fill(star, Rgb(0xFFE066));
                }
                c.Fill(Circle(50, 62, 7), new Vector4(1, 1, 1, 0.35f));
                break;
            }
            case kPudding:
            {
                var body = Trapezoid(64, 48, 48, 34, 30, 8);
                c.Shadow(body, new Vector4(0, 0, 0, 0.3f), 5f);
                c.FillOutlined(body, (x, y) => Mix(Rgb(0xF5B83D), Rgb(0xFFE08A), (y - 18) / 60f), kOutline, 5f);
                // Cutting the same trapezoid at y = 66 makes the brown topping follow the body's
                // slanted sides.
                c.Fill(Intersect(Trapezoid(64, 48, 48, 34, 30, 8), (x, y) => 66 - y), Rgb(0x8A4A1C));
                c.Fill(Box(64, 18, 56, 5, 3), Rgb(0xE9E4DA));
                c.FillOutlined(Circle(64, 94, 12), Rgb(0xE23B3B), kOutline, 4f);
                c.Fill(Circle(60, 98, 4), new Vector4(1, 1, 1, 0.6f));
                break;
            }
            case kInfinitePower:
            {
                // The power bolt with a golden infinity band across its foot.
                c.Draw(UiKit.PowerIcon(112), 8, 12);
                var band = Box(64, 24, 44, 17, 16);
                c.Shadow(band, new Vector4(0, 0, 0, 0.3f), 4f);
                c.FillOutlined(band, Rgb(0x6B3A12), kOutline, 3f);
                // The rings meet at x = 64 (49 + 15 and 79 - 15), which forms the figure eight.
                var loops = Ellipse(49, 24, 15, 10).Ring(5) | Ellipse(79, 24, 15, 10).Ring(5);
                c.Fill(loops, Vertical(12, 36, Rgb(0xF0A820), Rgb(0xFFF08A)));
                break;
            }
            // An id without a case gets a plain disc instead of an exception.
            default:
                c.FillOutlined(Circle(64, 64, 44), Rgb(0xC9B8F0), kOutline, 5f);
                break;
        }
        return c;
    }

    public static Canvas Tick()
    {
        const int s = 64;
        var c = new Canvas(s, s);
        c.Shadow(Circle(32, 30, 26), new Vector4(0, 0, 0, 0.35f), 4f);
        // Centred 3 units above its equally large shadow, so the shadow shows along the lower
        // edge.
        c.FillOutlined(Circle(32, 33, 26), Rgb(0x4CB94F), new Vector4(1, 1, 1, 1), 4f);
        c.Fill(Union(Capsule(20, 34, 28, 24, 4.5f), Capsule(28, 24, 45, 43, 4.5f)), new Vector4(1, 1, 1, 1));
        return c;
    }
}
