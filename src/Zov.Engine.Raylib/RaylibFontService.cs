using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zov.Engine.Rendering;

namespace Zov.Engine.Raylib;

/// <summary>
/// Text glyphs rasterised by Raylib (stb_truetype) from a chain of .ttf/.otf files: each glyph comes
/// from the first file that has it, and a glyph no file has is drawn as a box. Glyphs are added to
/// atlas pages on first request, per pixel size. A file is read into memory when a glyph is first
/// looked for in it, so a fallback that no text needs (a CJK font while the game shows English)
/// costs no memory.
/// </summary>
public sealed unsafe class RaylibFontService : IFontService, IDisposable
{
    sealed class FontFile
    {
        public required string path;
        public byte* data;
        public int length;
        public bool unusable;       // could not be read again when first needed
        public float ascentRatio;  // ascent / (ascent - descent)
        public float lineGapRatio; // lineGap / (ascent - descent)
        public float emRatio;      // unitsPerEm / (ascent - descent)
        public float scale = 1f;   // size factor that gives this file the first file's em box
    }

    readonly List<FontFile> chain = new();
    readonly Dictionary<long, Glyph> cache = new();
    readonly GlyphAtlas atlas = new();

    /// <summary>Loads the files that exist and are .ttf or .otf; the rest are skipped with a warning.</summary>
    public RaylibFontService(IEnumerable<string> files)
    {
        foreach (var f in files)
        {
            var ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf"))
            {
                Debug.LogWarning($"Font {f} skipped: only .ttf and .otf files load");
                continue;
            }
            if (!File.Exists(f)) continue;
            byte[] bytes;
            try { bytes = BoundedFile.ReadAllBytes(f, BoundedFile.FontBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Font {f} skipped: it could not be read ({e.Message})");
                continue;
            }
            if (!TryReadVerticalMetrics(bytes, out float asc, out float gap, out float em))
            {
                Debug.LogWarning($"Font {f} skipped: not a readable font");
                continue;
            }
            var file = new FontFile { path = f, ascentRatio = asc, lineGapRatio = gap, emRatio = em };
            // Raylib sizes a font by its ascent-to-descent span, and a CJK fallback's span is much taller than its
            // em box: unscaled, its characters draw smaller than the Latin ones beside them.
            if (chain.Count > 0) file.scale = EmMatchScale(chain[0].emRatio, em);
            chain.Add(file);
        }
        if (chain.Count == 0) Debug.LogWarning("No font file found: text draws as boxes");
        else Debug.Log($"Fonts: {string.Join(", ", chain.Select(c => Path.GetFileName(c.path)))}");
    }

    public IReadOnlyList<string> files => chain.Select(c => c.path).ToList();

    /// <summary>The files read into memory so far.</summary>
    public IReadOnlyList<string> loadedFiles => chain.Where(c => c.data != null).Select(c => c.path).ToList();

    /// <summary>Reads a chain file into memory on its first use; false (said once) when it can no longer be read.</summary>
    static bool EnsureLoaded(FontFile font)
    {
        if (font.data != null) return true;
        if (font.unusable) return false;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(font.path, BoundedFile.FontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = [];
            Debug.LogWarning($"Font {font.path} could not be read ({e.Message}); its characters come from the other fonts");
        }
        if (!TryReadVerticalMetrics(bytes, out _, out _, out _))
        {
            if (bytes.Length > 0) Debug.LogWarning($"Font {font.path} is no longer a readable font; its characters come from the other fonts");
            font.unusable = true;
            return false;
        }
        font.data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(font.data, bytes.Length));
        font.length = bytes.Length;
        Debug.Log($"Font {Path.GetFileName(font.path)} read ({bytes.Length / 1024} KiB)");
        return true;
    }

    public FontMetrics GetMetrics(int pixelSize)
    {
        float asc = chain.Count > 0 ? chain[0].ascentRatio : 0.8f;
        float gap = chain.Count > 0 ? chain[0].lineGapRatio : 0f;
        return new FontMetrics
        {
            size = pixelSize,
            ascent = MathF.Round(pixelSize * asc),
            descent = MathF.Round(pixelSize * (1 - asc)),
            lineHeight = MathF.Round(pixelSize * (1 + gap)),
        };
    }

    public bool GetGlyph(int codepoint, int pixelSize, out Glyph glyph)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        long key = ((long)pixelSize << 32) | (uint)codepoint;
        if (cache.TryGetValue(key, out glyph)) return !glyph.missing;
        glyph = Rasterise(codepoint, pixelSize);
        cache[key] = glyph;
        return !glyph.missing;
    }

    /// <summary>Size factor for a fallback font so its em box matches the first font's; kept within 0.8–1.4.</summary>
    internal static float EmMatchScale(float primaryEmRatio, float fallbackEmRatio) =>
        primaryEmRatio > 0 && fallbackEmRatio > 0 ? Math.Clamp(primaryEmRatio / fallbackEmRatio, 0.8f, 1.4f) : 1f;

    Glyph Rasterise(int codepoint, int size)
    {
        foreach (var font in chain)
        {
            if (!EnsureLoaded(font)) continue;
            int cp = codepoint;
            int fontSize = Math.Max(1, (int)MathF.Round(size * font.scale));
            var info = Raylib_cs.Raylib.LoadFontData(font.data, font.length, fontSize, &cp, 1, FontType.Default);
            if (info == null) continue;
            try
            {
                var g = info[0];
                bool hasBitmap = g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0;
                if (g.AdvanceX <= 0 && !hasBitmap) continue; // this file lacks it
                var glyph = new Glyph
                {
                    codepoint = codepoint,
                    advance = g.AdvanceX,
                    bearingX = g.OffsetX,
                    // Raylib measures offsetY down from the line's top (the ascent).
                    bearingY = MathF.Round(fontSize * font.ascentRatio) - g.OffsetY,
                };
                if (hasBitmap)
                {
                    int w = g.Image.Width, h = g.Image.Height;
                    var flipped = new byte[w * h];
                    var src = (byte*)g.Image.Data;
                    for (int y = 0; y < h; y++)
                        new ReadOnlySpan<byte>(src + (h - 1 - y) * w, w).CopyTo(flipped.AsSpan(y * w));
                    var (page, rect) = atlas.Add(w, h, flipped);
                    glyph.texture = page;
                    glyph.atlasRect = rect;
                    glyph.width = rect.width;
                    glyph.height = rect.height;
                }
                return glyph;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadFontData(info, 1);
            }
        }
        return Box(codepoint, size);
    }

    Glyph Box(int codepoint, int size)
    {
        int w = Math.Max(2, size / 2), h = Math.Max(2, (int)(size * 0.7f));
        var (page, rect) = atlas.Add(w, h, GlyphAtlas.BoxBitmap(w, h));
        return new Glyph
        {
            codepoint = codepoint,
            advance = w + Math.Max(1, size / 10),
            bearingX = Math.Max(1, size / 20),
            bearingY = h,
            width = rect.width,
            height = rect.height,
            atlasRect = rect,
            texture = page,
            missing = true,
        };
    }

    /// <summary>
    /// Ascent, line gap and em size as fractions of ascent − descent, from the font's 'hhea' and 'head'
    /// tables (the em ratio is 0 when 'head' is missing).
    /// </summary>
    internal static bool TryReadVerticalMetrics(ReadOnlySpan<byte> font, out float ascentRatio, out float lineGapRatio, out float emRatio)
    {
        ascentRatio = 0.8f;
        lineGapRatio = 0f;
        emRatio = 0f;
        if (font.Length < 12) return false;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) return false; // TrueType, 'OTTO', 'true'
        int hhea = FindTable(font, "hhea"u8, 10);
        if (hhea < 0) return false;
        short asc = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        short desc = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        short gap = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 8)..]);
        int span = asc - desc;
        if (span <= 0) return false;
        ascentRatio = (float)asc / span;
        lineGapRatio = (float)gap / span;
        int head = FindTable(font, "head"u8, 20);
        if (head >= 0) emRatio = (float)BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]) / span;
        return true;
    }

    /// <summary>Offset of a table with at least <paramref name="minLength"/> bytes in the file; −1 when none.</summary>
    static int FindTable(ReadOnlySpan<byte> font, ReadOnlySpan<byte> name, int minLength)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) return -1;
            if (!font.Slice(rec, 4).SequenceEqual(name)) continue;
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]);
            return off < 0 || off + minLength > font.Length ? -1 : off;
        }
        return -1;
    }

    /// <summary>
    /// The font chain: the files in the setting (paths separated by ':'; "ZOV_FONTS" when none is given),
    /// then DejaVu Sans (Latin, Cyrillic) and a plain-TTF CJK font found through fontconfig, then the
    /// usual Debian paths.
    /// </summary>
    static readonly HashSet<string> sWarnedMissing = new(StringComparer.Ordinal);

    public static List<string> FindFontFiles(string? setting = null)
    {
        var list = new List<string>();
        void Add(string? p)
        {
            if (string.IsNullOrWhiteSpace(p)) return;
            p = p.Trim();
            if (File.Exists(p) && !list.Contains(p)) list.Add(p);
        }
        setting ??= Environment.GetEnvironmentVariable("ZOV_FONTS");
        if (!string.IsNullOrEmpty(setting))
            foreach (var p in setting.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                // A named font that is not there is said once; the chain goes on without it.
                if (!string.IsNullOrWhiteSpace(p) && !File.Exists(p.Trim()) && sWarnedMissing.Add(p.Trim()))
                    Debug.LogWarning($"Font file {p.Trim()} (from --fonts or ZOV_FONTS) was not found; the font chain goes on without it.");
                Add(p);
            }

        Add(RunFontconfig("fc-match", "-f", "%{file}", "DejaVu Sans:style=Book"));
        Add("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        Add("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");
        var zh = RunFontconfig("fc-list", ":lang=zh", "file");
        if (zh != null)
        {
            var ttf = zh.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Trim().TrimEnd(':').Trim())
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => f.Contains("DroidSansFallbackFull", StringComparison.Ordinal) ? 0 : 1)
                .ThenBy(f => f, StringComparer.Ordinal)
                .FirstOrDefault();
            Add(ttf);
        }
        return list;
    }

    static string? RunFontconfig(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Read off this thread, so a program that never ends its output cannot hold up start-up.
            var read = Task.Run(() => BoundedFile.ReadAllBytes(p.StandardOutput.BaseStream, BoundedFile.ProgramOutputBytes, program + " output"));
            if (!WaitQuietly(read, 5000) || !p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? p.StandardOutput.CurrentEncoding.GetString(read.Result) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // True when the read ended in time with its bytes; a refused read counts as none.
    static bool WaitQuietly(Task<byte[]> read, int milliseconds)
    {
        try { return read.Wait(milliseconds); }
        catch (AggregateException) { return false; }
    }

    public void Dispose()
    {
        foreach (var f in chain)
        {
            if (f.data != null) NativeMemory.Free(f.data);
            f.data = null;
        }
        chain.Clear();
    }
}
