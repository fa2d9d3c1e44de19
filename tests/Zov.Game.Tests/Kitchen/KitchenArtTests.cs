using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Kitchen;

/// <summary>Generated food art: a burnt item must read as burnt next to the good one.</summary>
public class KitchenArtTests
{
    // Mean brightness (0..1) of the sprite's opaque pixels.
    private static float Brightness(string path)
    {
        var sprite = KitchenPainter.Paint(path)!;
        var tex = sprite.texture;
        var r = sprite.rect;
        double sum = 0;
        var n = 0;
        for (var y = (int)r.y; y < (int)(r.y + r.height); y++)
            for (var x = (int)r.x; x < (int)(r.x + r.width); x++)
            {
                var p = tex.GetPixel(x, y);
                if (p.a < 200)
                    continue;
                sum += (0.299 * p.r + 0.587 * p.g + 0.114 * p.b) / 255.0;
                n++;
            }
        return n == 0 ? 0f : (float)(sum / n);
    }

    [Theory]
    [InlineData("Art/Kitchen/fries", "Art/Kitchen/burnt_fries")]
    [InlineData("Art/Kitchen/cooked_patty", "Art/Kitchen/burnt_patty")]
    public void BurntFoodIsClearlyDarker(string good, string burnt)
    {
        using var host = new HeadlessHost(options: new EngineOptions { LogSink = (_, _, _) => { } });
        var goodLight = Brightness(good);
        var burntLight = Brightness(burnt);
        Assert.True(burntLight < goodLight * 0.6f, $"{burnt} {burntLight:F2} vs {good} {goodLight:F2}");
    }
}
