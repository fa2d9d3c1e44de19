using System.Numerics;

namespace Zov.Engine.Rendering;

/// <summary>
/// One glyph at one pixel size. The pen sits on the baseline; the glyph's bitmap spans
/// x from pen + <see cref="bearingX"/> to + <see cref="width"/>, and y from
/// baseline + <see cref="bearingY"/> − <see cref="height"/> up to baseline + <see cref="bearingY"/> (y up).
/// Atlas bitmaps are white with the coverage in alpha: tint them with the vertex colour.
/// </summary>
public struct Glyph
{
    public int codepoint;
    /// <summary>Pixels from this pen position to the next.</summary>
    public float advance;
    public float bearingX;
    /// <summary>From the baseline up to the bitmap's top edge.</summary>
    public float bearingY;
    public int width, height;
    /// <summary>The bitmap's place in <see cref="texture"/>, in pixels (origin bottom-left).</summary>
    public RectInt atlasRect;
    /// <summary>The atlas page; null for glyphs without a bitmap (spaces).</summary>
    public Texture2D? texture;
    /// <summary>No font has this codepoint: the bitmap is a box.</summary>
    public bool missing;

    /// <summary>Texture coordinates of the bitmap's bottom-left corner.</summary>
    public readonly Vector2 uvMin => texture == null ? default : new Vector2((float)atlasRect.x / texture.width, (float)atlasRect.y / texture.height);
    /// <summary>Texture coordinates of the bitmap's top-right corner.</summary>
    public readonly Vector2 uvMax => texture == null ? default : new Vector2((float)atlasRect.xMax / texture.width, (float)atlasRect.yMax / texture.height);
}

/// <summary>Vertical metrics of the font at one pixel size.</summary>
public struct FontMetrics
{
    public int size;
    /// <summary>Baseline to baseline.</summary>
    public float lineHeight;
    /// <summary>Baseline up to the top of the tallest glyphs.</summary>
    public float ascent;
    /// <summary>Baseline down to the bottom of the lowest glyphs (positive).</summary>
    public float descent;
}

/// <summary>
/// The game's text font: one family (a chain of font files, each glyph from the first that has it)
/// at any pixel size. Glyphs are rasterised into atlas pages on first request.
/// </summary>
public interface IFontService
{
    FontMetrics GetMetrics(int pixelSize);

    /// <summary>
    /// Fills <paramref name="glyph"/> for a codepoint at a pixel size. Returns false when no font has
    /// it; the glyph is then a box of the font's size (flag <see cref="Glyph.missing"/>), never an error.
    /// </summary>
    bool GetGlyph(int codepoint, int pixelSize, out Glyph glyph);
}

/// <summary>The font service in use (a <see cref="HeadlessFontService"/> until the host sets one).</summary>
public static class Fonts
{
    static IFontService? current;

    public static IFontService service
    {
        get => current ??= new HeadlessFontService();
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static void Reset() => current = null;
}

/// <summary>
/// Packs glyph bitmaps into atlas pages (1024 × 1024 by default, shelves of rows). Bitmaps are
/// coverage values; the page shows them as white with that alpha. A page keeps only its glyphs'
/// coverage (a byte a pixel where a glyph is): its full pixels are built when the device needs
/// them and sent glyph by glyph after that.
/// </summary>
public sealed class GlyphAtlas
{
    sealed class Page(int size)
    {
        public readonly List<(RectInt rect, byte[] coverage)> glyphs = new();
        public Texture2D texture = null!;

        public Color32[] Build()
        {
            var px = new Color32[size * size];
            foreach (var (r, coverage) in glyphs)
                for (int row = 0; row < r.height; row++)
                    for (int col = 0; col < r.width; col++)
                        px[(r.y + row) * size + r.x + col] = White(coverage[row * r.width + col]);
            return px;
        }
    }

    readonly int pageSize;
    readonly List<Page> pages = new();
    readonly List<Texture2D> textures = new();
    int shelfX, shelfY, shelfHeight;
    Color32[] scratch = new Color32[64 * 64];

    public GlyphAtlas(int pageSize = 1024) => this.pageSize = pageSize;

    public IReadOnlyList<Texture2D> Pages => textures;

    static Color32 White(byte alpha) => new(255, 255, 255, alpha);

    /// <summary>Adds a bitmap (rows bottom-up, one coverage byte per pixel) and returns its place.</summary>
    public (Texture2D page, RectInt rect) Add(int width, int height, ReadOnlySpan<byte> coverage)
    {
        width = Math.Min(width, pageSize - 2);
        height = Math.Min(height, pageSize - 2);
        if (pages.Count == 0) NewPage();
        if (shelfX + width + 1 > pageSize)
        {
            shelfY += shelfHeight + 1;
            shelfX = 1;
            shelfHeight = 0;
        }
        if (shelfY + height + 1 > pageSize) NewPage();
        var rect = new RectInt(shelfX, shelfY, width, height);
        shelfX += width + 1;
        shelfHeight = Math.Max(shelfHeight, height);
        var page = pages[^1];
        if (width > 0 && height > 0)
        {
            int n = width * height;
            var kept = new byte[n];
            coverage[..Math.Min(n, coverage.Length)].CopyTo(kept);
            page.glyphs.Add((rect, kept));
            if (scratch.Length < n) scratch = new Color32[n];
            for (int i = 0; i < n; i++) scratch[i] = White(kept[i]);
            page.texture.WriteBuiltBlock(rect, scratch.AsSpan(0, n));
        }
        return (page.texture, rect);
    }

    void NewPage()
    {
        var page = new Page(pageSize);
        page.texture = new Texture2D(pageSize, pageSize, page.Build) { name = $"Glyph atlas {pages.Count}", filterMode = FilterMode.Bilinear, whiteWithAlpha = true };
        pages.Add(page);
        textures.Add(page.texture);
        shelfX = 1;
        shelfY = 1;
        shelfHeight = 0;
    }

    /// <summary>The coverage bitmap of a missing glyph: a box outline.</summary>
    public static byte[] BoxBitmap(int width, int height)
    {
        var b = new byte[width * height];
        int t = Math.Max(1, Math.Min(width, height) / 10);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (x < t || y < t || x >= width - t || y >= height - t) b[y * width + x] = 255;
        return b;
    }
}

/// <summary>
/// Fixed metrics for tests: advance 0.6 × size, bitmaps 0.5 × size wide and 0.7 × size tall,
/// ascent 0.8, descent 0.2, line height 1.2 × size. Spaces have no bitmap. Codepoints listed in
/// <see cref="missing"/> are reported missing.
/// </summary>
public sealed class HeadlessFontService : IFontService
{
    readonly Dictionary<long, Glyph> cache = new();
    readonly GlyphAtlas atlas = new(256);

    public HashSet<int> missing { get; } = new();

    public FontMetrics GetMetrics(int pixelSize) => new()
    {
        size = pixelSize,
        lineHeight = MathF.Round(pixelSize * 1.2f),
        ascent = MathF.Round(pixelSize * 0.8f),
        descent = MathF.Round(pixelSize * 0.2f),
    };

    public bool GetGlyph(int codepoint, int pixelSize, out Glyph glyph)
    {
        pixelSize = Math.Max(1, pixelSize);
        long key = ((long)pixelSize << 32) | (uint)codepoint;
        if (!cache.TryGetValue(key, out glyph))
        {
            bool isMissing = missing.Contains(codepoint);
            glyph = new Glyph { codepoint = codepoint, advance = MathF.Round(pixelSize * 0.6f), bearingX = MathF.Round(pixelSize * 0.05f), missing = isMissing };
            if (!char.IsWhiteSpace((char)Math.Clamp(codepoint, 0, 0xFFFF)) || codepoint > 0xFFFF || isMissing)
            {
                int w = Math.Max(1, (int)(pixelSize * 0.5f)), h = Math.Max(1, (int)(pixelSize * 0.7f));
                var bmp = isMissing ? GlyphAtlas.BoxBitmap(w, h) : Filled(w, h);
                var (page, rect) = atlas.Add(w, h, bmp);
                glyph.width = rect.width;
                glyph.height = rect.height;
                glyph.bearingY = h;
                glyph.atlasRect = rect;
                glyph.texture = page;
            }
            cache[key] = glyph;
        }
        return !glyph.missing;
    }

    static byte[] Filled(int w, int h)
    {
        var b = new byte[w * h];
        Array.Fill(b, (byte)255);
        return b;
    }
}
