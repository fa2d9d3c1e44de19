using System.Numerics;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Shop;

/// <summary>The currency screens' pictures: a pile of coins, a heap of diamonds and the maximum-power icon.</summary>
public sealed class ShopArt : IArtFamily
{
    public string Name => "Shop";

    private const string kSheet = "Sprites/Shop/shop";

    public void Paint(ArtSet art)
    {
        art.Add("UI/Shop/coin_pile", Pile(UiKit.CoinIcon(64)), sheet: kSheet);
        art.Add("UI/Shop/diamond_pile", Pile(UiKit.DiamondIcon(64)), sheet: kSheet);
        art.Add("UI/Shop/power_max", PowerMax(), sheet: kSheet);
    }

    /// <summary>Six copies of an icon stacked into a pyramid on a soft shadow.</summary>
    private static Canvas Pile(Canvas piece)
    {
        const int s = 160;
        var c = new Canvas(s, s);
        c.Shadow(Ellipse(80, 22, 66, 12), new Vector4(0, 0, 0, 0.3f), 6);
        (float x, float y)[] spots = [(16, 8), (48, 8), (80, 8), (32, 44), (64, 44), (48, 80)];
        foreach (var (x, y) in spots)
            c.Draw(piece, x, y);
        c.Glow(Circle(112, 132, 6), new Vector4(1, 1, 1, 0.8f), 10);
        return c;
    }

    /// <summary>The power bolt with a green plus badge: more power for good.</summary>
    private static Canvas PowerMax()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        c.Draw(UiKit.PowerIcon(96), 0, 0);
        var badge = Circle(74, 22, 18);
        c.Shadow(badge.Offset(0, -2), new Vector4(0, 0, 0, 0.35f), 3);
        c.Fill(badge, Ink.White);
        c.Fill(badge.Inset(3), Ink.Vertical(6, 38, Ink.Rgb(0xd98a1c), Ink.Rgb(0xffcf4a)));
        c.Fill(Box(74, 22, 9, 3, 1.5f) | Box(74, 22, 3, 9, 1.5f), Ink.White);
        return c;
    }
}
