using System.Numerics;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Shop;

/// <summary>The currency screens' pictures: a pile of coins and a heap of diamonds.</summary>
public sealed class ShopArt : IArtFamily
{
    public string Name => "Shop";

    private const string kSheet = "Sprites/Shop/shop";

    public void Paint(ArtSet art)
    {
        art.Add("UI/Shop/coin_pile", Pile(UiKit.CoinIcon(64)), sheet: kSheet);
        art.Add("UI/Shop/diamond_pile", Pile(UiKit.DiamondIcon(64)), sheet: kSheet);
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
}
