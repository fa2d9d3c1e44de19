/*
 * Checks glyph lookup in HeadlessFontService and glyph packing in GlyphAtlas. The atlas places
 * coverage bitmaps on texture pages and returns the page with the rectangle used; tests then read
 * those pixels from the page or from a device. Graphics is reset around each test because pages
 * reach the device through its static state.
 */
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

public class FontTests : IDisposable
{
    public FontTests() => Graphics.Reset();
    public void Dispose() => Graphics.Reset();

    [Fact]
    public void Missing_glyph_is_a_box_of_the_font_size_not_an_error()
    {
        var fonts = new HeadlessFontService();
        fonts.missing.Add(0x4E2D);
        Assert.True(fonts.GetGlyph('A', 20, out var a));
        // False says the glyph is missing, yet the out value is still filled, so a caller can draw
        // the box and move on by its advance without a special case.
        Assert.False(fonts.GetGlyph(0x4E2D, 20, out var box));
        Assert.True(box.missing);
        Assert.NotNull(box.texture);
        Assert.Equal((a.width, a.height), (box.width, box.height));
        Assert.Equal(a.advance, box.advance);
    }

    [Fact]
    public void Space_has_an_advance_but_no_bitmap()
    {
        var fonts = new HeadlessFontService();
        Assert.True(fonts.GetGlyph(' ', 30, out var g));
        Assert.Null(g.texture);
        // The expected 18 is 0.6 of the font size 30.
        Assert.Equal(18, g.advance);
    }

    [Fact]
    public void Atlas_opens_a_new_page_when_full_and_glyphs_do_not_overlap()
    {
        var atlas = new GlyphAtlas(64);
        var placed = new List<(Texture2D page, RectInt rect)>();
        // At most 4 x 4 glyphs of 15 pixels fit on a 64-pixel page, so 40 of them cannot share
        // one.
        for (int i = 0; i < 40; i++) placed.Add(atlas.Add(15, 15, new byte[15 * 15]));
        Assert.True(atlas.Pages.Count > 1);
        foreach (var (page, r) in placed)
        {
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= 64 && r.yMax <= 64, r.ToString());
            // Rectangles overlap when each starts before the other ends on both axes; touching
            // edges are allowed. The o.rect != r test keeps a glyph from being compared with
            // itself.
            Assert.DoesNotContain(placed, o => o.page == page && o.rect != r
                && o.rect.x < r.xMax && r.x < o.rect.xMax && o.rect.y < r.yMax && r.y < o.rect.yMax);
        }
    }

    [Fact]
    public void Atlas_pages_hold_no_pixel_copy_on_the_device_and_a_new_device_gets_every_glyph()
    {
        var device = new HeadlessDevice(10, 10);
        Graphics.device = device;
        var atlas = new GlyphAtlas(32);
        var (page, first) = atlas.Add(2, 1, [10, 200]);
        // Puts the page on the device, after which it keeps no pixels of its own.
        int handle = page.GetNativeHandle();
        Assert.False(page.holdsPixels);
        // A glyph added once the page is on the device goes straight there.
        var (samePage, second) = atlas.Add(1, 2, [77, 88]);
        Assert.Same(page, samePage);
        Assert.False(page.holdsPixels);
        var read = new Color32[32 * 32];
        device.ReadPixels(handle, read);
        Assert.Equal(new Color32(255, 255, 255, 200), read[first.y * 32 + first.x + 1]);
        // Coverage bytes run row by row: in a glyph 1 wide and 2 high, 88 belongs to the row after
        // 77.
        Assert.Equal(new Color32(255, 255, 255, 88), read[(second.y + 1) * 32 + second.x]);
        Assert.Equal(default, read[31 * 32 + 31]);

        var other = new HeadlessDevice(10, 10);
        Graphics.device = other;
        // The page holds no pixels, so the atlas must supply both glyphs again, including the one
        // that went straight to the old device.
        other.ReadPixels(page.GetNativeHandle(), read);
        Assert.Equal(new Color32(255, 255, 255, 10), read[first.y * 32 + first.x]);
        Assert.Equal(new Color32(255, 255, 255, 77), read[second.y * 32 + second.x]);
        Assert.False(page.holdsPixels);
    }

    [Fact]
    public void Atlas_writes_coverage_as_white_alpha()
    {
        var atlas = new GlyphAtlas(32);
        var (page, r) = atlas.Add(2, 1, [10, 200]);
        Assert.Equal(new Color32(255, 255, 255, 200), page.GetPixel(r.x + 1, r.y));
    }
}
