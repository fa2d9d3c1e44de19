using System.Numerics;
using static Zov.Art.Shape;

namespace Zov.Art.Build.Ui;

/// <summary>The interface's art: the plain shapes the panels tint, the tokens, and the shared kit.</summary>
public sealed class UiArt : IArtFamily
{
    public string Name => "Ui";

    private const string kKitSheet = "Sprites/Ui/kit";
    private const int kCurrencySize = 128;

    public void Paint(ArtSet art)
    {
        InventoryArt.Paint(art);
        // The window demo's white shapes (tinted there).
        art.Add("UI/Demo/panel", RoundedRect(400, 300, 48, 0f), sheet: "Sprites/Ui/demo");
        art.Add("UI/Demo/tray", RoundedRect(560, 120, 40, 0f), sheet: "Sprites/Ui/demo");
        art.Add("UI/Demo/plate", RoundedRect(220, 220, 110, 0f), sheet: "Sprites/Ui/demo");
        art.Add("UI/Demo/cup", RoundedRect(160, 160, 80, 0f), sheet: "Sprites/Ui/demo");
        art.Add("UI/Art/director_round", RoundedRect(64, 64, 18, 0f), border: 20);
        art.Add("UI/Art/panel_round", RoundedRect(128, 128, 40, 0f), border: 44);
        art.Add("UI/Art/button_round", RoundedRect(96, 96, 30, 0.16f), border: 34);
        art.Add("UI/Art/button_gloss", ButtonGloss(96, 30), border: 34);
        art.Add("UI/Art/shadow_soft", SoftShadow(160, 56), border: 72);
        art.Add("UI/Art/circle", RoundedRect(128, 128, 64, 0f));
        art.Add("UI/Art/bar_round", RoundedRect(48, 48, 22, 0f), border: 23);
        art.Add("UI/Art/bar_fill", RoundedRect(512, 36, 18, 0.18f));
        art.Add("UI/Art/bar_fill_round", RoundedRect(64, 36, 18, 0.18f), border: 18);
        art.Add("UI/Art/glow_round", RadialGlow(128));
        art.Add("UI/Art/gloss_band", GlossBand(8, 64));
        art.Add("UI/Art/curtain_pattern", CurtainPattern());
        art.Add("UI/Art/letterbox_pattern", LetterboxPattern());
        art.Add("UI/Art/logo_mark", LogoMark());
        art.Add("UI/Art/logo_emblem", LogoEmblem());
        art.Add("UI/Art/logo_rays", LogoRays());
        // Gold, diamonds, power, more power and stars show the kit's icons, boosters their item pictures: only activity points have a badge.
        art.Add("UI/Art/token_4", ActivityToken(), sheet: "Sprites/Ui/tokens");

        // The shared kit: one look for every screen.
        art.Add("UI/Kit/panel", UiKit.Panel(), border: UiKit.kPanelBorder, sheet: kKitSheet);
        art.Add("UI/Kit/panel_dark", UiKit.Panel(0x6b4a34, 0x3f2616), border: UiKit.kPanelBorder, sheet: kKitSheet);
        foreach (var color in UiKit.ButtonColors.Keys)
            art.Add("UI/Kit/button_" + color, UiKit.Button(color), border: UiKit.kButtonBorder, sheet: kKitSheet);
        art.Add("UI/Kit/close", UiKit.CloseButton(), sheet: kKitSheet);
        art.Add("UI/Kit/tab_on", UiKit.Tab(true), border: UiKit.kTabBorder, sheet: kKitSheet);
        art.Add("UI/Kit/tab_off", UiKit.Tab(false), border: UiKit.kTabBorder, sheet: kKitSheet);
        art.Add("UI/Kit/bar_frame", UiKit.BarFrame(), border: UiKit.kBarBorder, sheet: kKitSheet);
        art.Add("UI/Kit/bar_fill_green", UiKit.BarFill(0x9be86a, 0x3fa03a), border: UiKit.kBarFillBorder, sheet: kKitSheet);
        art.Add("UI/Kit/bar_fill_yellow", UiKit.BarFill(0xffe066, 0xf09a1a), border: UiKit.kBarFillBorder, sheet: kKitSheet);
        art.Add("UI/Kit/bar_fill_blue", UiKit.BarFill(0x8ad8ff, 0x2f7fd8), border: UiKit.kBarFillBorder, sheet: kKitSheet);
        // The currencies at the largest size a reward screen draws them (124 px).
        art.Add("UI/Kit/icon_coin", UiKit.CoinIcon(kCurrencySize), sheet: kKitSheet);
        art.Add("UI/Kit/icon_diamond", UiKit.DiamondIcon(kCurrencySize), sheet: kKitSheet);
        art.Add("UI/Kit/icon_power", UiKit.PowerIcon(kCurrencySize), sheet: kKitSheet);
        art.Add("UI/Kit/icon_power_max", UiKit.PowerMaxIcon(kCurrencySize), sheet: kKitSheet);
        art.Add("UI/Kit/icon_star", UiKit.StarIcon(), sheet: kKitSheet);
        art.Add("UI/Kit/icon_star_off", UiKit.StarIcon(false), sheet: kKitSheet);
        art.Add("UI/Kit/ribbon", UiKit.Ribbon(), borders: new Vector4(UiKit.kRibbonBorder, 0, UiKit.kRibbonBorder, 0), sheet: kKitSheet);
        art.Add("UI/Kit/ribbon_blue", UiKit.Ribbon(0x3a8ee0), borders: new Vector4(UiKit.kRibbonBorder, 0, UiKit.kRibbonBorder, 0), sheet: kKitSheet);
        art.Add("UI/Kit/red_dot", UiKit.RedDot(), sheet: kKitSheet);
    }

    private static readonly Vector4 kWhite = Ink.White;

    /// <summary>White rounded rectangle; shade darkens the lower part for a raised look.</summary>
    private static Canvas RoundedRect(int w, int h, float radius, float shade)
    {
        var c = new Canvas(w, h);
        c.Fill(Rect(0, 0, w, h, radius), (_, y) => Ink.Shade(kWhite, 1f - shade * (1f - (y - 0.5f) / (h - 1))));
        return c;
    }

    /// <summary>
    /// The light on a button's upper half: the button's own rounded outline inset a little, fading
    /// from clear at the middle to white near the top, so it never leaves the corners.
    /// </summary>
    private static Canvas ButtonGloss(int size, float radius)
    {
        var c = new Canvas(size, size);
        var inset = Rect(0, 0, size, size, radius).Inset(5) & HalfPlaneY(size * 0.5f, above: true);
        c.Fill(inset, (_, y) => Ink.Alpha(kWhite, 0.15f + 0.7f * Math.Clamp((y - size * 0.5f) / (size * 0.42f), 0, 1)));
        return c;
    }

    /// <summary>A soft blurred rounded shape for drop shadows.</summary>
    private static Canvas SoftShadow(int size, float spread)
    {
        var c = new Canvas(size, size);
        var inner = size / 2f - spread;
        c.Glow(Box(size / 2f, size / 2f, inner, inner, Math.Min(24f, inner)), kWhite, spread);
        return c;
    }

    /// <summary>A round glow, brightest in the middle.</summary>
    private static Canvas RadialGlow(int size)
    {
        var c = new Canvas(size, size);
        var half = size / 2f;
        c.Fill(Circle(half, half, half), (x, y) =>
        {
            var t = Math.Clamp(1f - MathF.Sqrt((x - half) * (x - half) + (y - half) * (y - half)) / half, 0f, 1f);
            return Ink.Alpha(kWhite, t * t);
        });
        return c;
    }

    /// <summary>A vertical band from clear at the bottom to white at the top.</summary>
    private static Canvas GlossBand(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(c.Whole, (_, y) => Ink.Alpha(kWhite, (y - 0.5f) / (h - 1)));
        return c;
    }

    /// <summary>Diagonal stripes with scattered dots, tinted by the image colour.</summary>
    private static Canvas CurtainPattern()
    {
        var c = new Canvas(256, 256);
        c.Fill(c.Whole, (x, y) =>
        {
            int ix = (int)x, iy = (int)y;
            var stripe = ((ix + iy) / 32) % 2 == 0 ? 1f : 0.9f;
            float cx = (ix % 64) - 32f, cy = (iy % 64) - 32f;
            var dot = cx * cx + cy * cy < 36f ? 0.82f : 1f;
            return Ink.Shade(kWhite, stripe * dot);
        });
        return c;
    }

    /// <summary>
    /// The bars' pattern, a seamless 96 px tile: dark warm brown with faint diagonal stripes and a
    /// small chef's hat in every other cell, quiet enough to sit beside any screen.
    /// </summary>
    private static Canvas LetterboxPattern()
    {
        const int s = 96;
        var c = new Canvas(s, s);
        c.Fill(c.Whole, (x, y) => ((int)(x + y) / 12) % 2 == 0 ? Ink.Rgb(0x2b1f19) : Ink.Rgb(0x281c16));
        foreach (var (cx, cy) in new[] { (24f, 24f), (72f, 72f) })
        {
            var hat = Circle(cx - 7, cy + 4, 6.5f) | Circle(cx + 7, cy + 4, 6.5f) | Circle(cx, cy + 8, 7.5f) | Box(cx, cy - 4, 9, 4.5f, 2);
            c.Fill(hat, Ink.Alpha(Ink.Rgb(0x4a372b), 0.9f));
        }
        return c;
    }

    /// <summary>
    /// The game's emblem for the logo screen: a chef's hat over crossed spoon and fork on a warm
    /// round badge with a cream rim and a steaming bowl in front.
    /// </summary>
    private static Canvas LogoEmblem()
    {
        const int s = 512;
        var c = new Canvas(s, s);
        var disc = Circle(256, 250, 214);
        c.Shadow(disc.Offset(0, -10), new Vector4(0.3f, 0.12f, 0.02f, 0.35f), 18);
        c.Fill(disc, Ink.Rgb(0x8c3a14));
        c.Fill(disc.Inset(8), Ink.Rgb(0xfff3dc));
        c.Fill(disc.Inset(24), Ink.Radial(230, 300, 210, Ink.Rgb(0xffa04a), Ink.Rgb(0xe0582a)));
        c.Fill(disc.Inset(24).Ring(6).Inset(8), new Vector4(1, 1, 1, 0.18f));
        // Sparkles around the hat.
        foreach (var (x, y, r) in new[] { (120f, 330f, 16f), (392f, 350f, 13f), (140f, 200f, 10f), (380f, 210f, 11f) })
            c.Fill(Star(x, y, r, r * 0.35f, 4), new Vector4(1f, 0.96f, 0.8f, 0.95f));
        // The hat.
        var puffs = Circle(196, 338, 58) | Circle(316, 338, 58) | Circle(256, 366, 70);
        var band = Box(256, 264, 92, 40, 14);
        var hat = puffs | band;
        c.Shadow(hat.Offset(0, -8), new Vector4(0.3f, 0.1f, 0.02f, 0.4f), 12);
        c.FillOutlined(hat, Ink.Vertical(200, 420, Ink.Rgb(0xeee6da), Ink.White), Ink.Rgb(0x5a3a22), 6);
        c.Fill(band.Inset(6), Ink.Vertical(200, 280, Ink.Rgb(0xe2d8ca), Ink.Rgb(0xf7f1e8)));
        foreach (var x in new[] { 216f, 256f, 296f })
            c.Fill(Capsule(x, 236, x, 288, 3), new Vector4(0.55f, 0.45f, 0.35f, 0.35f));
        c.Fill(Ellipse(220, 388, 30, 16), new Vector4(1, 1, 1, 0.8f));
        // A bowl in front, steaming.
        var bowl = Intersect(Ellipse(256, 150, 130, 84), (_, y) => y - 150) | Box(256, 70, 44, 9, 4);
        c.Shadow(bowl.Offset(0, -6), new Vector4(0.3f, 0.1f, 0.02f, 0.35f), 10);
        c.FillOutlined(bowl, Ink.Vertical(66, 150, Ink.Rgb(0xb42a24), Ink.Rgb(0xf05a3a)), Ink.Rgb(0x5a3a22), 6);
        c.FillOutlined(Ellipse(256, 150, 130, 22), Ink.Rgb(0xf2b84b), Ink.Rgb(0x5a3a22), 5);
        c.Fill(Box(256, 120, 108, 5, 3), new Vector4(1, 1, 1, 0.45f));
        foreach (var x in new[] { 200f, 312f })
            c.Fill(Circle(x, 104, 9).Ring(4), Ink.Rgb(0xf2b84b));
        return c;
    }

    /// <summary>Soft sun rays for behind the emblem, fading out towards the edge.</summary>
    private static Canvas LogoRays()
    {
        const int s = 512;
        var c = new Canvas(s, s);
        c.Fill(Circle(256, 256, 256), (x, y) =>
        {
            float dx = x - 256, dy = y - 256;
            var r = MathF.Sqrt(dx * dx + dy * dy) / 256f;
            var ray = MathF.Cos(MathF.Atan2(dy, dx) * 12) > 0.2f ? 1f : 0.45f;
            return Ink.Alpha(kWhite, ray * MathF.Pow(Math.Clamp(1 - r, 0, 1), 1.3f));
        });
        return c;
    }

    /// <summary>A chef's hat over a plate: the game's mark on the logo and loading screens.</summary>
    private static Canvas LogoMark()
    {
        var c = new Canvas(256, 256);
        c.Fill(Ellipse(128, 88, 120, 40), Ink.Alpha(kWhite, 0.55f));
        var hat = Circle(84, 176, 40) | Circle(172, 176, 40) | Circle(128, 198, 48) | Box(128, 132, 64, 26, 10);
        c.Fill(hat, kWhite);
        return c;
    }

    /// <summary>The activity points' badge: a white star on a magenta disc.</summary>
    private static Canvas ActivityToken()
    {
        // Magenta: a yellow star badge reads as a gold coin.
        var (fill, rim) = (Ink.Rgb(0xf070dc), Ink.Rgb(0x9c2a90));
        var c = new Canvas(128, 128);
        var disc = Circle(64, 64, 60);
        c.Fill(disc, (_, y) => Ink.Shade(rim, 1f + 0.25f * Math.Clamp((y - 64) / 60f, -1f, 1f)));
        c.Fill(disc.Inset(10), (_, y) => Ink.Shade(fill, 1f + 0.25f * Math.Clamp((y - 64) / 60f, -1f, 1f)));
        c.Fill(Star(64, 64, 34, 15, 5, 2), Ink.Alpha(kWhite, 0.92f));
        return c;
    }
}
