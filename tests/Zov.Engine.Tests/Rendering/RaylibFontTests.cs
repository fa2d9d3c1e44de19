/*
 * Checks glyph lookup across a chain of font files, the lazy reading of those files, and the
 * arithmetic that fits the frame to the window, the mouse to the frame and the window to the
 * monitor. Glyph tests build a RaylibFontService from an ordered list of paths, where the first
 * file is the primary font and later ones fill its gaps. Those that need the real fonts carry
 * FontsFact; the geometry tests call static methods with plain numbers. Graphics is static state,
 * so it is reset before and after each test.
 */
using System.Numerics;
using Zov.Engine.Raylib;
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

/// <summary>Glyph rasterising needs no window; these run where the Debian fonts are installed.</summary>
public class RaylibFontTests : IDisposable
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    public RaylibFontTests() => Graphics.Reset();
    public void Dispose() => Graphics.Reset();

    /// <summary>
    /// Skip is set while the attribute is constructed, so a machine lacking either font reports the
    /// tests as skipped instead of failed.
    /// </summary>
    public sealed class FontsFactAttribute : FactAttribute
    {
        public FontsFactAttribute()
        {
            if (!File.Exists(DejaVu) || !File.Exists(Droid)) Skip = "fonts-dejavu-core or fonts-droid-fallback not installed";
        }
    }

    [FontsFact]
    public void English_russian_and_chinese_come_from_the_first_font_that_has_them()
    {
        using var fonts = new RaylibFontService([DejaVu, Droid]);
        foreach (int cp in new[] { 'A', 'Ж', '中', '你' })
        {
            Assert.True(fonts.GetGlyph(cp, 32, out var g), $"U+{cp:X4}");
            Assert.False(g.missing);
            Assert.True(g.advance > 0 && g.width > 0 && g.height > 0 && g.texture != null, $"U+{cp:X4}");
        }
        // The CJK-only font alone has no Latin or Cyrillic: those become boxes.
        using var cjkOnly = new RaylibFontService([Droid]);
        // A false result still fills the out value: the caller gets a drawable box with missing
        // set, so text with unknown characters keeps its layout.
        Assert.False(cjkOnly.GetGlyph('Ж', 32, out var box));
        Assert.True(box.missing);
        Assert.True(cjkOnly.GetGlyph('中', 32, out _));
    }

    [FontsFact]
    public void A_codepoint_no_font_has_is_a_box_and_glyphs_are_cached_per_size()
    {
        using var fonts = new RaylibFontService([DejaVu, Droid]);
        // U+10FFFD is a private-use codepoint, which neither font covers.
        Assert.False(fonts.GetGlyph(0x10FFFD, 24, out var box));
        Assert.NotNull(box.texture);
        Assert.True(box.width > 0 && box.advance > 0);
        fonts.GetGlyph('g', 24, out var small);
        fonts.GetGlyph('g', 48, out var large);
        Assert.True(large.height > small.height);
        // bearingY is the height of the glyph's top above the baseline, so a height larger than it
        // means that part of the glyph hangs below.
        Assert.True(small.bearingY < small.height, "a descender reaches below the baseline");
        fonts.GetGlyph('g', 24, out var again);
        // An equal atlas rectangle shows that the second request reused the cell of the first,
        // even with another size rasterised in between.
        Assert.Equal(small.atlasRect, again.atlasRect);
    }

    [FontsFact]
    public void A_cjk_fallback_gets_the_latin_fonts_em_box_and_stays_inside_the_line()
    {
        using var fonts = new RaylibFontService([DejaVu, Droid]);
        using var latinOnly = new RaylibFontService([DejaVu]);
        using var cjkOnly = new RaylibFontService([Droid]);
        const int size = 100;
        // DejaVu Sans: 2048 units per em over an ascent-to-descent span of 2384.
        float latinEm = size * 2048f / 2384f;
        fonts.GetGlyph('中', size, out var han);
        cjkOnly.GetGlyph('中', size, out var hanAlone);
        // A Chinese character advances one full em. With size 100 the primary font's em is 100 *
        // 2048 / 2384, about 85.9, so the accepted range is roughly 83.9 to 87.9.
        Assert.InRange(han.advance, latinEm - 2, latinEm + 2);
        Assert.True(han.height > hanAlone.height * 1.08f, $"{han.height} vs {hanAlone.height}");
        var line = fonts.GetMetrics(size);
        // Both limits are positive distances from the baseline: bearingY upwards against ascent,
        // and the rest of the height downwards against descent.
        Assert.True(han.bearingY <= line.ascent && han.height - han.bearingY <= line.descent, "the character leaves its line");
        // The first font's own glyphs are untouched.
        fonts.GetGlyph('H', size, out var h);
        latinOnly.GetGlyph('H', size, out var hAlone);
        Assert.Equal((hAlone.height, hAlone.advance, hAlone.bearingY), (h.height, h.advance, h.bearingY));
    }

    [FontsFact]
    public void A_fallback_file_is_read_when_a_character_first_needs_it_and_one_gone_by_then_leaves_a_box()
    {
        using (var fonts = new RaylibFontService([DejaVu, Droid]))
        {
            Assert.Empty(fonts.loadedFiles);
            Assert.True(fonts.GetGlyph('A', 24, out _));
            Assert.True(fonts.GetGlyph('Ж', 24, out _));
            // Cyrillic is found in the first font, so the second file must still be unread here.
            Assert.Equal([DejaVu], fonts.loadedFiles);
            Assert.True(fonts.GetGlyph('中', 24, out var han));
            Assert.True(han.width > 0 && han.texture != null);
            Assert.Equal([DejaVu, Droid], fonts.loadedFiles);
        }

        // The fallback was there at start and is gone when the first Chinese text shows.
        var copy = Path.Combine(Path.GetTempPath(), $"zov-{Guid.NewGuid():N}.ttf");
        File.Copy(Droid, copy);
        try
        {
            using var fonts = new RaylibFontService([DejaVu, copy]);
            // files holds the paths accepted at construction, while loadedFiles holds those
            // actually read. The deletion below must come between construction and the first
            // Chinese glyph to hit that gap.
            Assert.Equal([DejaVu, copy], fonts.files);
            File.Delete(copy);
            Assert.False(fonts.GetGlyph('中', 24, out var box));
            Assert.True(box.missing && box.texture != null);
            Assert.True(fonts.GetGlyph('A', 24, out _));
            Assert.Equal([DejaVu], fonts.loadedFiles);
        }
        finally
        {
            // File.Delete does nothing when the file is already gone, so this also covers a
            // failure before the delete inside the try.
            File.Delete(copy);
        }
    }

    /// <summary>
    /// The scale is primary / fallback, capped at 1.4: 0.86 / 0.76 gives about 1.132, while 0.86 /
    /// 0.2 would be 4.3 and becomes 1.4. A zero fallback gives 1, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0.86f, 0.76f, 0.86f / 0.76f)]
    [InlineData(0.86f, 0.86f, 1f)]
    [InlineData(0.86f, 0.2f, 1.4f)]  // a font with odd metrics is not blown up
    [InlineData(0.86f, 0f, 1f)]      // no em size read: left as it is
    public void The_fallback_scale_matches_em_boxes_within_bounds(float primary, float fallback, float expected) =>
        Assert.Equal(expected, RaylibFontService.EmMatchScale(primary, fallback), 3);

    [Fact]
    public void Files_that_are_not_ttf_or_otf_are_skipped_and_an_empty_chain_draws_boxes()
    {
        var ttc = Path.Combine(Path.GetTempPath(), $"zov-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(ttc, new byte[64]);
        try
        {
            using var fonts = new RaylibFontService([ttc, "/no/such/font.ttf"]);
            Assert.Empty(fonts.files);
            Assert.False(fonts.GetGlyph('A', 20, out var g));
            Assert.True(g.missing);
            // Layout still needs a usable line height when no font was accepted.
            Assert.True(fonts.GetMetrics(20).lineHeight > 0);
        }
        finally
        {
            File.Delete(ttc);
        }
    }

    /// <summary>
    /// The scale is the smaller of the two window-to-design ratios. For 1000x1000 that is 1000 /
    /// 1280 = 0.78125, so the width is 562.5 and each side bar is 218.75.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 500 - 281.25f, 0, 562.5f, 1000)] // wide window: bars left and right
    [InlineData(720, 2000, 0, 360, 720, 1280)]               // tall window: bars above and below
    public void Letterbox_keeps_the_frame_aspect_and_the_mouse_maps_back(int ww, int wh, float x, float y, float w, float h)
    {
        var r = RaylibDevice.Letterbox(ww, wh, 720, 1280);
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
        // Window top-left of the frame is design (0, 1280); its bottom-right is (720, 0).
        Assert.Equal(new Vector2(0, 1280), RaylibInput.ToDesign(new Vector2(r.X, r.Y), r, 720, 1280));
        // Window y grows downwards and design y upwards, so the bottom edge of the frame must map
        // to 0.
        var br = RaylibInput.ToDesign(new Vector2(r.X + r.Width, r.Y + r.Height), r, 720, 1280);
        Assert.Equal(720, br.X, 2);
        Assert.Equal(0, br.Y, 2);
    }

    /// <summary>
    /// The rows leave 40 pixels of the monitor's width and 80 of its height free. For 1920x1080 the
    /// height is 1080 - 80 = 1000, the width 1000 * 720 / 1280 = 562.5 cut to 562, and x is (1920 -
    /// 562) / 2 = 679.
    /// </summary>
    [Theory]
    [InlineData(800, 1400, 720, 1280, 40, 60)]    // room for the design size: full size, centred
    [InlineData(1920, 1080, 562, 1000, 679, 40)]  // short monitor: shrunk to fit the height, centred
    [InlineData(600, 2000, 560, 995, 20, 502)]    // narrow monitor: shrunk to fit the width
    [InlineData(0, 0, 360, 640, -1, -1)]          // unknown monitor: half size, position kept
    public void FitWindow_keeps_the_first_window_on_the_monitor(int mw, int mh, int w, int h, int x, int y)
    {
        Assert.Equal((w, h, x, y), RaylibHost.FitWindow(mw, mh, 720, 1280));
    }
}
