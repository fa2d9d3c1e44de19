using Zov.Engine;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>Baked food art: a burnt item must read as burnt next to the good one.</summary>
public class KitchenArtTests : GameTest
{
    // Mean brightness (0..1) of the opaque pixels of the sprite's rows from y0 to y1 (0..1 of its height).
    private static (float Light, int Count) Brightness(string path, float y0 = 0, float y1 = 1, int minAlpha = 200)
    {
        var sprite = KitchenArt.GetSprite(path)!;
        var tex = sprite.texture;
        var r = sprite.rect;
        double sum = 0;
        var n = 0;
        for (var y = (int)(r.y + r.height * y0); y < (int)(r.y + r.height * y1); y++)
            for (var x = (int)r.x; x < (int)(r.x + r.width); x++)
            {
                var p = tex.GetPixel(x, y);
                if (p.a < minAlpha)
                    continue;
                sum += (0.299 * p.r + 0.587 * p.g + 0.114 * p.b) / 255.0;
                n++;
            }
        return (n == 0 ? 0f : (float)(sum / n), n);
    }

    [Theory]
    [InlineData("Art/Kitchen/fries", "Art/Kitchen/burnt_fries")]
    [InlineData("Art/Kitchen/cooked_patty", "Art/Kitchen/burnt_patty")]
    [InlineData("Icons/101/cooked_patty", "Icons/101/burnt_patty")]
    public void BurntFoodIsClearlyDarkerAndSmokes(string good, string burnt)
    {
        using var host = new HeadlessHost(options: new EngineOptions { LogSink = (_, _, _) => { } });
        var goodLight = Brightness(good).Light;
        var burntLight = Brightness(burnt).Light;
        Assert.True(burntLight < goodLight * 0.6f, $"{burnt} {burntLight:F2} vs {good} {goodLight:F2}");
        // Smoke: grey puffs in the upper part of the picture, where the good one has nothing.
        var smoke = Brightness(burnt, 0.6f, 1f, minAlpha: 60);
        Assert.True(smoke.Count > 150, $"{burnt} has {smoke.Count} smoke pixels");
        Assert.InRange(smoke.Light, 0.15f, 0.6f);
    }
}
