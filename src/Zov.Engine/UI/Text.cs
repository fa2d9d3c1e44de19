/*
 * Turns a string into textured glyph quads inside a rectangle, and measures strings. When its mesh
 * is rebuilt, a text packs its properties into a settings value, has its layout parse the string
 * into sized, coloured characters and break them into lines, then emits quads and records where
 * the glyph texture changes. Build must run before the height, the fit test or the quads are asked
 * for, since those read the lines it left. Measuring uses a second layout shared by the texts,
 * which leaves the drawn one untouched. Positions are in canvas units, while glyphs are rasterised
 * in screen pixels.
 */
using System.Numerics;
using System.Text;
using Zov.Engine.Rendering;

namespace Zov.Engine.UI;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>A font face for texts. All faces draw through the engine's font service (one family with fallbacks).</summary>
public sealed class Font
{
    static Font? sDefault;

    public string name { get; }
    /// <summary>
    /// Null means the service is looked up in Fonts at each read, so such a font follows a later
    /// change of the engine's service.
    /// </summary>
    IFontService? mService;

    public Font(string name, IFontService? service = null)
    {
        this.name = name;
        mService = service;
    }

    /// <summary>The service glyphs come from: the given one, or the engine's current one.</summary>
    public IFontService service => mService ?? Fonts.service;

    public static Font Default => sDefault ??= new Font("Default");
}

/// <summary>
/// Text in a rectangle: font, size, colour, alignment, wrapping (by words, and between CJK
/// characters), rich colour markup, one quad per visible glyph (top-left, top-right,
/// bottom-right, bottom-left; triangles 0-1-2 and 2-3-0) so mesh effects can move or recolour glyphs.
/// A codepoint no font has draws as a box.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string mText = "";
    Font? mFont;
    int mFontSize = 14;
    FontStyle mFontStyle;
    float mLineSpacing = 1f;
    TextAnchor mAlignment = TextAnchor.UpperLeft;
    HorizontalWrapMode mHorizontal = HorizontalWrapMode.Wrap;
    VerticalWrapMode mVertical = VerticalWrapMode.Truncate;
    bool mRichText = true;
    bool mBestFit;
    int mMinSize = 10, mMaxSize = 40;
    /// <summary>
    /// Where each stretch of indices with one glyph texture starts. Refilled by every mesh build,
    /// and used by UIRuntime to split the text into batches.
    /// </summary>
    readonly List<TextureRun> mRuns = new(2);
    TextLayout mLayout = new();

    public string text
    {
        get => mText;
        set
        {
            value ??= "";
            if (mText == value) return;
            mText = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public Font font { get => mFont ?? Font.Default; set { mFont = value; SetAllDirty(); } }
    public int fontSize { get => mFontSize; set { int v = Math.Max(1, value); if (mFontSize != v) { mFontSize = v; SetVerticesDirty(); SetLayoutDirty(); } } }
    public FontStyle fontStyle { get => mFontStyle; set { if (mFontStyle != value) { mFontStyle = value; SetVerticesDirty(); } } }
    /// <summary>
    /// NaN is refused: it differs even from itself, so it would dirty the text on each set and
    /// spoil the line positions computed from it.
    /// </summary>
    public float lineSpacing { get => mLineSpacing; set { if (mLineSpacing != value && !float.IsNaN(value)) { mLineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    /// <summary>
    /// Alignment only moves finished lines, so the preferred size stays the same and no layout pass
    /// is asked for.
    /// </summary>
    public TextAnchor alignment { get => mAlignment; set { if (mAlignment != value) { mAlignment = value; SetVerticesDirty(); } } }
    public HorizontalWrapMode horizontalOverflow { get => mHorizontal; set { if (mHorizontal != value) { mHorizontal = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public VerticalWrapMode verticalOverflow { get => mVertical; set { if (mVertical != value) { mVertical = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public bool supportRichText { get => mRichText; set { if (mRichText != value) { mRichText = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    /// <summary>
    /// The preferred sizes are measured at fontSize, not at the size best fit finds, so these three
    /// properties only need new vertices.
    /// </summary>
    public bool resizeTextForBestFit { get => mBestFit; set { if (mBestFit != value) { mBestFit = value; SetVerticesDirty(); } } }
    public int resizeTextMinSize { get => mMinSize; set { mMinSize = Math.Max(1, value); SetVerticesDirty(); } }
    public int resizeTextMaxSize { get => mMaxSize; set { mMaxSize = Math.Max(1, value); SetVerticesDirty(); } }

    /// <summary>Number of lines of the last build.</summary>
    public int lineCount => mLayout.lineCount;

    /// <summary>Number of glyph quads of the last build.</summary>
    public int glyphCount => mLayout.quadCount;

    public override Texture? mainTexture => mRuns.Count > 0 ? mRuns[0].texture : null;

    internal override List<TextureRun>? textureRuns => mRuns;

    protected override Component CreateCopy()
    {
        var c = (Text)base.CreateCopy();
        // Gives the copy its own buffers; with a shared layout, a build of one text would replace
        // the lines and counts the other reads.
        c.mLayout = new TextLayout();
        return c;
    }

    /// <summary>Screen pixels per canvas unit, so glyphs are rasterised at the size they appear.</summary>
    float PixelScale()
    {
        var c = canvas;
        if (c == null) return 1f;
        float s = c.rootCanvas.scaleFactor;
        // Zero, negative and NaN scales fall back to 1, because the layout divides by this value.
        return s > 0 && !float.IsNaN(s) ? s : 1f;
    }

    TextSettings Settings(int size, float width, float height) => new()
    {
        service = font.service,
        fontSize = size,
        pixelScale = PixelScale(),
        lineSpacing = mLineSpacing,
        alignment = mAlignment,
        wrap = mHorizontal == HorizontalWrapMode.Wrap,
        truncate = mVertical == VerticalWrapMode.Truncate,
        richText = mRichText,
        width = width,
        height = height,
        color = color,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        mRuns.Clear();
        var r = GetPixelAdjustedRect();
        int size = mFontSize;
        if (mBestFit)
        {
            int lo = Math.Min(mMinSize, mMaxSize), hi = Math.Max(mMinSize, mMaxSize);
            size = lo;
            // Tries whole sizes from the largest down and keeps the first that fits: with 10 to 40
            // and a fit at 23, it builds 18 times. If none fits, the smallest stays. Each try
            // parses and breaks the whole text, and sizes set by size tags do not shrink with it.
            for (int s = hi; s >= lo; s--)
            {
                var st = Settings(s, r.width, r.height);
                mLayout.Build(mText, st);
                if (mLayout.Fits(r.width, r.height, st)) { size = s; break; }
            }
        }
        var settings = Settings(size, r.width, r.height);
        mLayout.Build(mText, settings);
        mLayout.Emit(vh, r, settings, mRuns);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    sealed class Measure { public TextLayout layout = new(); }
    /// <summary>
    /// One scratch layout for the class: a result must be read before the next measurement
    /// overwrites it.
    /// </summary>
    static readonly Measure sMeasure = new();

    /// <summary>Width of a string on one line with this text's font and size.</summary>
    public float MeasureWidth(string s)
    {
        // Width 0 sets no limit, so only newlines in the string split it, and the result is the
        // widest of those lines without its trailing spaces.
        var st = Settings(mFontSize, 0, 0);
        st.wrap = false;
        st.truncate = false;
        sMeasure.layout.Build(s, st);
        return sMeasure.layout.maxLineWidth;
    }

    public virtual float preferredWidth => MeasureWidth(mText);

    public virtual float preferredHeight
    {
        get
        {
            // Wrapping follows the rectangle's current width, so the width must be settled before
            // the height is read. With a width of 0 the text breaks only at newlines.
            var st = Settings(mFontSize, rectTransform.rect.width, 0);
            st.truncate = false;
            sMeasure.layout.Build(mText, st);
            return sMeasure.layout.TextHeight(st);
        }
    }
}

internal struct TextSettings
{
    public IFontService service;
    public int fontSize;
    public float pixelScale;
    public float lineSpacing;
    public TextAnchor alignment;
    public bool wrap;
    public bool truncate;
    public bool richText;
    public float width;
    public float height;
    public Color color;
}

/// <summary>Line breaking and glyph placement of one text. Buffers are kept between builds.</summary>
internal sealed class TextLayout
{
    struct Ch
    {
        public int cp;
        public Color32 color;
        public int size;
        public float advance;
        public Glyph glyph;
        public bool hasGlyph;
    }

    struct Line
    {
        public int start, end; // chars [start, end)
        public float width;
        public float ascent, height;
    }

    Ch[] mChars = new Ch[64];
    int mCharCount;
    Line[] mLines = new Line[4];
    int mLineCount;
    /// <summary>
    /// Colours and sizes have separate stacks, so their tags may overlap without being properly
    /// nested.
    /// </summary>
    readonly Stack<Color32> mColorStack = new();
    readonly Stack<int> mSizeStack = new();

    public int lineCount => mLineCount;
    public int quadCount { get; private set; }
    public float maxLineWidth { get; private set; }
    /// <summary>A line had to break inside a word (no break chance fitted).</summary>
    public bool brokeWord { get; private set; }

    public void Build(string text, in TextSettings s)
    {
        Parse(text, s);
        BreakLines(s);
    }

    void AddChar(int cp, Color32 color, int size, in TextSettings s)
    {
        if (mCharCount == mChars.Length) Array.Resize(ref mChars, mChars.Length * 2);
        ref var c = ref mChars[mCharCount++];
        c.cp = cp;
        c.color = color;
        c.size = size;
        c.hasGlyph = false;
        c.advance = 0;
        // A newline keeps its slot and size, from which PushLine takes the height of an empty
        // line, but it has no glyph or width.
        if (cp == '\n') return;
        // The glyph is requested at its size on screen, then its advance is scaled back: size 14
        // at scale 1.5 asks for 21 pixels, and an advance of 12 pixels counts as 8 units.
        int px = Math.Max(1, (int)MathF.Round(size * s.pixelScale));
        s.service.GetGlyph(cp, px, out c.glyph);
        c.hasGlyph = true;
        c.advance = c.glyph.advance / s.pixelScale;
    }

    void Parse(string text, in TextSettings s)
    {
        mCharCount = 0;
        mColorStack.Clear();
        mSizeStack.Clear();
        Color32 color = s.color;
        byte baseAlpha = color.a;
        int size = s.fontSize;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // A tag that TryTag refuses is not skipped, so its characters appear as plain text,
            // starting with the bracket.
            if (s.richText && ch == '<' && TryTag(text, i, ref color, ref size, baseAlpha, s, out int next))
            {
                i = next;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = ch;
                i++;
            }
            // Dropping carriage returns makes a CR LF pair count as a single line break.
            if (cp == '\r') continue;
            AddChar(cp, color, size, s);
        }
    }

    /// <summary>
    /// Handles one tag starting at index at. On success next is the index after the closing
    /// bracket; on failure color, size and both stacks are left as they were.
    /// </summary>
    bool TryTag(string text, int at, ref Color32 color, ref int size, byte baseAlpha, in TextSettings s, out int next)
    {
        next = at;
        int close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(at + 1, close - at - 1);
        if (tag.Length == 0) return false;
        if (tag.SequenceEqual("b") || tag.SequenceEqual("/b") || tag.SequenceEqual("i") || tag.SequenceEqual("/i"))
        {
            next = close + 1;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryParseColor(tag[6..].Trim('"'), out var c)) return false;
            mColorStack.Push(color);
            // The text's own alpha scales the tag's, so fading the text also fades its coloured
            // parts: 128 in the tag and 128 in the text give 128 * 128 / 255 = 64.
            c.a = (byte)(c.a * baseAlpha / 255);
            color = c;
            next = close + 1;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            // A closing tag without an opener falls back to the text's own colour; the size tag
            // does the same with the font size.
            color = mColorStack.Count > 0 ? mColorStack.Pop() : (Color32)s.color;
            next = close + 1;
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            if (!int.TryParse(tag[5..], out int n) || n <= 0) return false;
            mSizeStack.Push(size);
            size = n;
            next = close + 1;
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            size = mSizeStack.Count > 0 ? mSizeStack.Pop() : s.fontSize;
            next = close + 1;
            return true;
        }
        return false;
    }

    internal static bool TryParseColor(ReadOnlySpan<char> v, out Color32 c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint n)) return false;
            // Adds full alpha to a six-digit colour: FF8000 becomes FF8000FF, which the shifts
            // split into 255, 128, 0 and 255.
            if (hex.Length == 6) n = (n << 8) | 0xFF;
            c = new Color32((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "red": c = new Color32(255, 0, 0, 255); return true;
            case "green": c = new Color32(0, 128, 0, 255); return true;
            case "lime": c = new Color32(0, 255, 0, 255); return true;
            case "blue": c = new Color32(0, 0, 255, 255); return true;
            case "white": c = new Color32(255, 255, 255, 255); return true;
            case "black": c = new Color32(0, 0, 0, 255); return true;
            case "yellow": c = new Color32(255, 255, 0, 255); return true;
            case "cyan": c = new Color32(0, 255, 255, 255); return true;
            case "magenta": c = new Color32(255, 0, 255, 255); return true;
            case "grey": case "gray": c = new Color32(128, 128, 128, 255); return true;
            case "orange": c = new Color32(255, 165, 0, 255); return true;
            case "purple": c = new Color32(128, 0, 128, 255); return true;
            case "brown": c = new Color32(165, 42, 42, 255); return true;
            default: return false;
        }
    }

    /// <summary>Characters that a line may break before or after on their own (CJK and similar scripts).</summary>
    internal static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF) || (cp >= 0x3000 && cp <= 0x303F);

    /// <summary>Punctuation that must not start a line.</summary>
    static bool NoLineStart(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '》' or '〉' or '】' or '”' or '’'
            or '…' or 'ー' or '～' or ',' or '.' or '!' or '?' or ':' or ';' or ')' => true,
        _ => false,
    };

    /// <summary>Punctuation that must not end a line.</summary>
    static bool NoLineEnd(int cp) => cp switch
    {
        '（' or '「' or '『' or '《' or '〈' or '【' or '“' or '‘' or '(' => true,
        _ => false,
    };

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0;

    void PushLine(int start, int end, in TextSettings s)
    {
        if (mLineCount == mLines.Length) Array.Resize(ref mLines, mLines.Length * 2);
        // Trailing spaces take no room at the end of a line.
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(mChars[visibleEnd - 1].cp)) visibleEnd--;
        float w = 0;
        int maxSize = 0;
        for (int i = start; i < visibleEnd; i++) w += mChars[i].advance;
        for (int i = start; i < end; i++) maxSize = Math.Max(maxSize, mChars[i].size);
        // Only an empty line gets here with 0. It takes the size of the newline at start, or the
        // font size when the text ends there.
        if (maxSize == 0) maxSize = start < mCharCount ? mChars[start].size : s.fontSize;
        var m = Metrics(maxSize, s);
        // Line spacing stretches the distance to the next baseline but not the ascent, so under
        // top alignment the first line stays put.
        mLines[mLineCount++] = new Line { start = start, end = end, width = w, ascent = m.ascent, height = m.lineHeight * s.lineSpacing };
        if (w > maxLineWidth) maxLineWidth = w;
    }

    /// <summary>
    /// Rounds the size exactly as AddChar does, so a line's metrics belong to the same pixel size
    /// as its glyphs.
    /// </summary>
    static FontMetrics Metrics(int size, in TextSettings s)
    {
        int px = Math.Max(1, (int)MathF.Round(size * s.pixelScale));
        var m = s.service.GetMetrics(px);
        m.ascent /= s.pixelScale;
        m.descent /= s.pixelScale;
        m.lineHeight /= s.pixelScale;
        return m;
    }

    /// <summary>
    /// Greedy: fills each line as far as it goes, then falls back to the last break chance. With
    /// advances of 10 and a width of 45, "ab cd" overflows at d, since 40 + 10 is above 45.01; the
    /// line ends before c, and c and d make the second line.
    /// </summary>
    void BreakLines(in TextSettings s)
    {
        mLineCount = 0;
        maxLineWidth = 0;
        brokeWord = false;
        // The extra 0.01 keeps a line exactly as wide as its rectangle from wrapping through
        // rounding.
        float limit = s.wrap && s.width > 0 ? s.width + 0.01f : float.PositiveInfinity;
        int lineStart = 0;
        float x = 0;
        int lastBreak = -1; // index of the first char of the next line at the last break chance
        float widthAtBreak = 0;
        for (int i = 0; i < mCharCount; i++)
        {
            int cp = mChars[i].cp;
            if (cp == '\n')
            {
                PushLine(lineStart, i, s);
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            // Break chances: after a space, before and after CJK characters (with the punctuation rules).
            if (i > lineStart)
            {
                int prev = mChars[i - 1].cp;
                bool chance = (IsSpace(prev) && !IsSpace(cp))
                    || ((IsCjk(cp) || IsCjk(prev)) && !IsSpace(cp) && !NoLineStart(cp) && !NoLineEnd(prev));
                if (chance) { lastBreak = i; widthAtBreak = x; }
            }
            float adv = mChars[i].advance;
            // Spaces may hang over the edge, as PushLine leaves trailing ones out of the width.
            // Requiring i to be past lineStart puts at least one character on a line broken here,
            // even one wider than the limit.
            if (x + adv > limit && !IsSpace(cp) && i > lineStart)
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                if (breakAt == i && !IsCjk(cp) && !IsCjk(mChars[i - 1].cp)) brokeWord = true;
                PushLine(lineStart, breakAt, s);
                lineStart = breakAt;
                x = 0;
                // Characters after the break move to the new line, so their widths are its
                // starting width. lastBreak held the latest chance, so none lies beyond it and it
                // can be reset.
                for (int k = lineStart; k < i; k++) x += mChars[k].advance;
                lastBreak = -1;
                _ = widthAtBreak;
            }
            x += adv;
        }
        // Runs even with nothing left: an empty text has one line, and a text ending in a newline
        // has an empty last one.
        PushLine(lineStart, mCharCount, s);
    }

    /// <summary>
    /// Takes the full height of the lines before the last, which itself counts only ascent plus
    /// descent, so line spacing adds nothing below the text. Three lines of height 20 with ascent
    /// 12 and descent 4 give 20 + 20 + 16 = 56.
    /// </summary>
    public float TextHeight(in TextSettings s)
    {
        if (mLineCount == 0) return 0;
        float h = 0;
        for (int i = 0; i < mLineCount - 1; i++) h += mLines[i].height;
        var last = mLines[mLineCount - 1];
        var m = Metrics(last.end > last.start ? mChars[last.start].size : s.fontSize, s);
        return h + m.ascent + m.descent;
    }

    public bool Fits(float width, float height, in TextSettings s)
    {
        if (TextHeight(s) > height + 0.01f) return false;
        if (!s.wrap && maxLineWidth > width + 0.01f) return false;
        // A word split across lines does not fit either: best fit shrinks until it is whole.
        if (brokeWord) return false;
        return true;
    }

    public void Emit(VertexHelper vh, Rect r, in TextSettings s, List<TextureRun> runs)
    {
        quadCount = 0;
        if (mLineCount == 0) return;
        // The value is read as three rows of three columns: 5 gives column 2, right, and row 1,
        // middle.
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float total = TextHeight(s);
        float top = r.y + r.height;
        // Negative when centred or bottom-aligned text is taller than the rectangle: 50 units
        // centred in 30 start 10 above its top.
        float yOffset = row == 0 ? 0 : row == 1 ? (r.height - total) * 0.5f : r.height - total;
        float baseline = top - yOffset;
        Texture? lastTex = null;
        bool first = true;
        for (int li = 0; li < mLineCount; li++)
        {
            ref readonly var line = ref mLines[li];
            baseline -= li == 0 ? line.ascent : 0;
            // Stops at the first line whose bottom lies more than half a unit below the rectangle.
            // The first line is drawn in spite of this, and lineCount still includes the lines
            // cut.
            if (s.truncate && s.height > 0 && baseline - (line.height - line.ascent) < r.y - 0.5f && li > 0) break;
            float x = r.x + (col == 0 ? 0 : col == 1 ? (r.width - line.width) * 0.5f : r.width - line.width);
            for (int i = line.start; i < line.end; i++)
            {
                ref readonly var c = ref mChars[i];
                if (!c.hasGlyph) continue;
                var g = c.glyph;
                if (g.texture != null && g.width > 0 && g.height > 0 && !IsSpace(c.cp))
                {
                    float k = 1f / s.pixelScale;
                    // Bearings are offsets from the pen and the baseline in pixels: at scale 2, a
                    // bearing of 2 and a width of 20 put the quad 1 unit right of the pen and make
                    // it 10 wide.
                    float x0 = x + g.bearingX * k, x1 = x0 + g.width * k;
                    float y1 = baseline + g.bearingY * k, y0 = y1 - g.height * k;
                    var uv0 = g.uvMin;
                    var uv1 = g.uvMax;
                    if (first || !ReferenceEquals(lastTex, g.texture))
                    {
                        // Recorded before the triangles are added, so the run starts at this
                        // glyph's first index and lasts until the next run begins.
                        runs.Add(new TextureRun(vh.currentIndexCount, g.texture));
                        lastTex = g.texture;
                        first = false;
                    }
                    int start = vh.currentVertCount;
                    vh.AddVert(new Vector3(x0, y1, 0), c.color, new Vector4(uv0.X, uv1.Y, 0, 0));
                    vh.AddVert(new Vector3(x1, y1, 0), c.color, new Vector4(uv1.X, uv1.Y, 0, 0));
                    vh.AddVert(new Vector3(x1, y0, 0), c.color, new Vector4(uv1.X, uv0.Y, 0, 0));
                    vh.AddVert(new Vector3(x0, y0, 0), c.color, new Vector4(uv0.X, uv0.Y, 0, 0));
                    vh.AddTriangle(start, start + 1, start + 2);
                    vh.AddTriangle(start + 2, start + 3, start);
                    quadCount++;
                }
                // Spaces and glyphs without a picture draw nothing but still move the pen.
                x += c.advance;
            }
            if (li + 1 < mLineCount) baseline -= line.height;
        }
    }
}
