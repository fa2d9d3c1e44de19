/*
 * Supplies the pictures of the inventory cells and the pop played when an item is used. ItemIcon
 * and Tick work in the same order: a cached sprite that is still alive, then a content file at the
 * resource path, then a picture painted from PaintCanvas shapes. The results are kept in static
 * fields shared by all callers, so a picture is loaded or painted again only after its sprite or
 * texture has been destroyed. AddUseAnimation touches none of that state; it builds an animator
 * controller in code, which rests until something plays kUseAnimState.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>Generated pieces of the inventory cells: the tick of a switched-on buff and the use animation.</summary>
public static class InventoryWidgetArt
{
    public const string kTickPath = "Art/Ui/inventory_tick";
    public const string kUseAnimState = "Use";

    public const string kIconPathPrefix = "Art/Ui/inventory_icon_";

    private static Sprite? sTick;
    /// <summary>
    /// Keyed by inventory id. A dead entry is not removed; ItemIcon overwrites it on the next
    /// request.
    /// </summary>
    private static readonly Dictionary<int, Sprite> sIcons = new();

    /// <summary>The picture of an inventory item: a content file at its resource path, else generated.</summary>
    public static Sprite ItemIcon(int inventoryId)
    {
        // The sprite and its texture are tested separately, because a sprite object can outlive
        // the texture it draws from; either one being dead leads to a fresh load.
        if (sIcons.TryGetValue(inventoryId, out var cached) && cached.IsAlive() && cached.texture.IsAlive())
            return cached;
        var path = kIconPathPrefix + inventoryId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Painting is the fallback, so dropping a file at the prefix plus the id (for id 7,
        // "Art/Ui/inventory_icon_7") replaces the drawn icon without a code change.
        var sprite = Resources.Load<Sprite>(path) ?? PaintIcon(inventoryId, path);
        sIcons[inventoryId] = sprite;
        return sprite;
    }

    private static readonly Vector4 kOutline = new(0.25f, 0.16f, 0.1f, 1f);

    /// <summary>
    /// Paints on a 128 by 128 canvas, later calls covering earlier ones, so shadow, body and
    /// details must stay in that order. Shapes are distance functions that are negative inside: a
    /// half-plane such as 46 - y, used in an Intersect, keeps the part where y is above 46.
    /// </summary>
    private static Sprite PaintIcon(int id, string path)
    {
        const int s = 128;
        var c = new PaintCanvas(s, s);
        var white = new Vector4(1, 1, 1, 1);
        switch (id)
        {
            case InventoryConstant.kThermostatInv:
            {
                var tube = PaintCanvas.Capsule(64, 40, 64, 104, 16);
                var bulb = PaintCanvas.Circle(64, 34, 24);
                // Tube and bulb are joined before they are outlined; outlining them one by one
                // would draw a seam where they meet.
                c.Shadow(PaintCanvas.Union(tube, bulb), new Vector4(0, 0, 0, 0.3f), 5f);
                c.FillOutlined(PaintCanvas.Union(tube, bulb), white, kOutline, 5f);
                // The blue column is narrower than the tube (radius 7 against 16) and ends at y 74
                // while the tube runs on to 104, which leaves white glass around and above it.
                c.Fill(PaintCanvas.Union(PaintCanvas.Capsule(64, 40, 64, 74, 7), PaintCanvas.Circle(64, 34, 16)), PaintCanvas.Rgb(0x3C9BE8));
                for (var i = 0; i < 3; i++)
                    c.Fill(PaintCanvas.Box(88, 62 + i * 14, 8, 2.5f, 2), kOutline);
                break;
            }
            case InventoryConstant.kAutoDeliverInv:
            {
                var dome = PaintCanvas.Intersect(PaintCanvas.Ellipse(64, 46, 48, 50), (x, y) => 46 - y);
                c.Shadow(dome, new Vector4(0, 0, 0, 0.3f), 5f);
                // The blend runs from 0 at the cut edge, y 46, to 1 at the crown, y 96, since the
                // ellipse reaches 50 above its centre.
                c.FillOutlined(dome, (x, y) => PaintCanvas.Mix(PaintCanvas.Rgb(0xB8C2CC), PaintCanvas.Rgb(0xF2F5F8), (y - 46) / 50f), kOutline, 5f);
                c.FillOutlined(PaintCanvas.Box(64, 40, 58, 7, 4), PaintCanvas.Rgb(0x9AA5B0), kOutline, 4f);
                c.FillOutlined(PaintCanvas.Circle(64, 100, 8), PaintCanvas.Rgb(0xD0D7DE), kOutline, 4f);
                // Two slanted bars joined by Min, each the Max of two sloping sides and a y band.
                // The bands, 62 to 86 and 52 to 68, overlap from 62 to 68. At y 64 the upper bar
                // spans x 48 to 64 and the lower one 52 to 68, and that sideways step makes the
                // zigzag.
                PaintCanvas.Sdf bolt = (x, y) => MathF.Min(
                    MathF.Max(MathF.Max(-(x - 58) * 0.9f + (y - 84) * 0.45f, (x - 74) * 0.9f - (y - 84) * 0.45f), MathF.Max(62 - y, y - 86)),
                    MathF.Max(MathF.Max(-(x - 52) * 0.9f + (y - 64) * 0.45f, (x - 68) * 0.9f - (y - 64) * 0.45f), MathF.Max(52 - y, y - 68)));
                c.FillOutlined(bolt, PaintCanvas.Rgb(0xFFC83D), kOutline, 3f);
                break;
            }
            case InventoryConstant.kExtraCustomerInv:
            {
                var head = PaintCanvas.Circle(50, 84, 20);
                var body = PaintCanvas.Intersect(PaintCanvas.Ellipse(50, 30, 36, 36), (x, y) => 20 - y < 0 ? 20 - y : 20 - y);
                var person = PaintCanvas.Union(head, PaintCanvas.Intersect(PaintCanvas.Ellipse(50, 26, 36, 36), (x, y) => 16 - y));
                c.Shadow(person, new Vector4(0, 0, 0, 0.3f), 5f);
                c.FillOutlined(person, PaintCanvas.Rgb(0x2E9C9E), kOutline, 5f);
                var plus = PaintCanvas.Union(PaintCanvas.Box(98, 66, 20, 7, 3), PaintCanvas.Box(98, 66, 7, 20, 3));
                c.FillOutlined(plus, PaintCanvas.Rgb(0xFF9A2E), kOutline, 4f);
                _ = body;
                break;
            }
            case InventoryConstant.kMagicPanCustomerInv:
            {
                var pan = PaintCanvas.Union(PaintCanvas.Circle(56, 56, 36), PaintCanvas.Capsule(86, 80, 118, 108, 8));
                c.Shadow(pan, new Vector4(0, 0, 0, 0.3f), 5f);
                c.FillOutlined(pan, PaintCanvas.Rgb(0x3A3F47), kOutline, 5f);
                c.Fill(PaintCanvas.Circle(56, 56, 26), PaintCanvas.Rgb(0x555C66));
                foreach (var (x, y, r) in new[] { (40f, 98f, 10f), (100f, 40f, 8f), (26f, 26f, 6f) })
                {
                    // A four-pointed sparkle: two crossed bars whose thickness is 0.28 of their
                    // reach, so r = 10 gives 2.8.
                    PaintCanvas.Sdf star = (px, py) => MathF.Min(PaintCanvas.Box(x, y, r, r * 0.28f, 1)(px, py), PaintCanvas.Box(x, y, r * 0.28f, r, 1)(px, py));
                    c.Fill(star, PaintCanvas.Rgb(0xFFE066));
                }
                c.Fill(PaintCanvas.Circle(50, 62, 7), new Vector4(1, 1, 1, 0.35f));
                break;
            }
            case InventoryConstant.kPuddingInv:
            {
                var body = PaintCanvas.Trapezoid(64, 48, 48, 34, 30, 8);
                c.Shadow(body, new Vector4(0, 0, 0, 0.3f), 5f);
                c.FillOutlined(body, (x, y) => PaintCanvas.Mix(PaintCanvas.Rgb(0xF5B83D), PaintCanvas.Rgb(0xFFE08A), (y - 18) / 60f), kOutline, 5f);
                // The same trapezoid as the body, cut to y above 66, so the topping follows the
                // slanted sides; change both shapes together.
                c.Fill(PaintCanvas.Intersect(PaintCanvas.Trapezoid(64, 48, 48, 34, 30, 8), (x, y) => 66 - y), PaintCanvas.Rgb(0x8A4A1C));
                c.Fill(PaintCanvas.Box(64, 18, 56, 5, 3), PaintCanvas.Rgb(0xE9E4DA));
                c.FillOutlined(PaintCanvas.Circle(64, 94, 12), PaintCanvas.Rgb(0xE23B3B), kOutline, 4f);
                c.Fill(PaintCanvas.Circle(60, 98, 4), new Vector4(1, 1, 1, 0.6f));
                break;
            }
            // An id without a drawing of its own gets a plain disc instead of an error, and
            // ItemIcon caches it like the others.
            default:
                c.FillOutlined(PaintCanvas.Circle(64, 64, 44), PaintCanvas.Rgb(0xC9B8F0), kOutline, 5f);
                break;
        }
        return c.ToSprite(path);
    }

    public static Sprite Tick
    {
        get
        {
            if (sTick.IsAlive() && sTick!.texture.IsAlive())
                return sTick;
            var loaded = Resources.Load<Sprite>(kTickPath);
            if (loaded != null)
                return sTick = loaded;
            const int s = 64;
            var c = new PaintCanvas(s, s);
            c.Shadow(PaintCanvas.Circle(32, 30, 26), new Vector4(0, 0, 0, 0.35f), 4f);
            c.FillOutlined(PaintCanvas.Circle(32, 33, 26), PaintCanvas.Rgb(0x4CB94F), new Vector4(1, 1, 1, 1), 4f);
            // Two strokes share the point (28, 24), so the round capsule ends close the corner of
            // the tick.
            c.Fill(PaintCanvas.Union(PaintCanvas.Capsule(20, 34, 28, 24, 4.5f), PaintCanvas.Capsule(28, 24, 45, 43, 4.5f)), new Vector4(1, 1, 1, 1));
            return sTick = c.ToSprite(kTickPath);
        }
    }

    /// <summary>A short pop of the icon, played when a consumable is used.</summary>
    public static void AddUseAnimation(Animator animator, RectTransform icon)
    {
        var clip = new AnimationClip(kUseAnimState, 0.35f);
        // The curves are bound by the icon's bare name, with no parent names in the path, so the
        // name must be final before this call.
        var path = icon.name;
        // Scale goes from 1 to 1.35 in 0.12 s and back to 1 at 0.35 s, the length of the clip;
        // ending at 1 leaves the icon at its normal size.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.35f), new Keyframe(0.35f, 1f));
        clip.SetCurve(path, AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve(path, AnimatedProperty.LocalScaleY, curve);
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState(kUseAnimState, clip);
        // Idle has no clip and is the default, so attaching the controller does not set off the
        // pop by itself.
        controller.defaultState = "Idle";
        animator.runtimeAnimatorController = controller;
    }
}
