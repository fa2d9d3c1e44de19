/*
 * Draws the tutorial's finger, bubble and arrow in code and adds them to one shared sheet. Paint
 * gets two pictures from Finger and Arrow, which each build a new Canvas, and the bubble from
 * UiKit.Panel. Shapes use canvas units with y pointing up, and later fills cover earlier ones, so
 * shadows come first.
 */
using System.Numerics;
using static Zov.Art.Ink;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Tutorial;

/// <summary>The tutorial overlay's pictures: the pointing finger, the guide bubble and the arrow.</summary>
public sealed class TutorialArt : IArtFamily
{
    public string Name => "Tutorial";

    private const string kSheet = "Sprites/Tutorial/tutorial";
    private static readonly Vector4 kSkin = Rgb(0xffd9b8);
    private static readonly Vector4 kSkinShade = Rgb(0xf2b48c);
    private static readonly Vector4 kOutline = Rgb(0x6a3a22);
    private static readonly Vector4 kCuff = Rgb(0x3c9be8);

    public void Paint(ArtSet art)
    {
        // The finger's tip is its pivot, so a hint placed on a target touches it.
        art.Add("UI/Tutorial/finger", Finger(), pivotX: 0.36f, pivotY: 0.96f, sheet: kSheet);
        art.Add("UI/Tutorial/bubble", UiKit.Panel(0xfffaf0, 0xe08a3c), border: UiKit.kPanelBorder, sheet: kSheet);
        // The pivot lies at the arrow's lower tip: 0.5 * 96 = 48 and 0.04 * 120 = 4.8, next to the
        // vertex (48, 4).
        art.Add("UI/Tutorial/arrow", Arrow(), pivotX: 0.5f, pivotY: 0.04f, sheet: kSheet);
    }

    private static Canvas Finger()
    {
        // Paint's pivot is a fraction of this size: 0.36 * 128 is about 46, the finger's own x, so
        // resizing the canvas or moving the finger shifts the touch point.
        var c = new Canvas(128, 168);
        var finger = Capsule(46, 86, 46, 158, 15);
        var palm = Box(64, 62, 40, 34, 22);
        var knuckles = Capsule(70, 80, 100, 80, 13) | Capsule(74, 66, 104, 64, 13) | Capsule(76, 52, 102, 50, 12);
        var thumb = Capsule(28, 62, 14, 84, 12);
        // Joined before filling, so one outline runs round the whole hand and none crosses it
        // where the parts overlap.
        var hand = finger | palm | knuckles | thumb;
        var cuff = Box(66, 20, 38, 16, 6);
        c.Shadow(hand.Offset(4, -5) | cuff.Offset(4, -5), new Vector4(0, 0, 0, 0.35f), 6f);
        c.FillOutlined(hand, Vertical(20, 160, kSkinShade, kSkin), kOutline, 4f);
        c.Fill(Capsule(40, 140, 40, 150, 3), new Vector4(1, 1, 1, 0.55f));
        c.Fill(Box(46, 152, 9, 5, 4), Rgb(0xfff3ea));
        c.FillOutlined(cuff, Vertical(4, 36, Shade(kCuff, 0.8f), kCuff), kOutline, 4f);
        return c;
    }

    private static Canvas Arrow()
    {
        var c = new Canvas(96, 120);
        var arrow = Polygon((48, 4), (92, 54), (66, 54), (66, 114), (30, 114), (30, 54), (4, 54));
        c.Shadow(arrow.Offset(3, -4), new Vector4(0, 0, 0, 0.35f), 5f);
        c.FillOutlined(arrow, Vertical(0, 116, Rgb(0xff8a1e), Rgb(0xffd04a)), kOutline, 4f);
        return c;
    }
}
