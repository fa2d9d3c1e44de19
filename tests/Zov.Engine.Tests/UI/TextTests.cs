/*
 * Checks how Text breaks, sizes, colours and places its glyphs by reading the vertices it produces
 * and its line count. Build makes a text object and fills a mesh at once, with no frame stepped,
 * and lineCount is read after that. The headless font gives each character used here an advance of
 * 0.6 of the font size, so widths can be worked out by hand: 6 units at size 10.
 */
using System.Numerics;
using Zov.Engine.Rendering;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// The box is 400 tall, so only the width limits the lines.
    /// </summary>
    static (Text text, VertexHelper mesh) Build(UiFixture f, string s, float width, int size = 10, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap)
    {
        var t = f.Add<Text>("t", Vector2.Zero, new Vector2(width, 400));
        t.fontSize = size;
        t.horizontalOverflow = wrap;
        t.text = s;
        var vh = new VertexHelper();
        t.GetMesh(vh);
        return (t, vh);
    }

    [Fact]
    public void GlyphsAreQuadsTopLeftTopRightBottomRightBottomLeft()
    {
        using var f = new UiFixture();
        var (t, vh) = Build(f, "ab", 200);
        // Each glyph has four vertices in the mesh, but six in the stream, where it is written out
        // as two triangles.
        Assert.Equal(8, vh.currentVertCount);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(12, stream.Count);
        // The stream order is top left, top right, bottom right, then bottom right, bottom left,
        // top left, so index 4 is the bottom left corner.
        var tl = stream[0].position; var tr = stream[1].position; var br = stream[2].position; var bl = stream[4].position;
        Assert.True(tl.X < tr.X && tl.Y == tr.Y);
        Assert.True(br.X == tr.X && br.Y < tr.Y);
        Assert.True(bl.X == tl.X && bl.Y == br.Y);
        Assert.Equal(stream[2].position, stream[3].position);
        Assert.Equal(stream[0].position, stream[5].position);
        // Second glyph one advance (6 units at size 10) to the right.
        Assert.Equal(6, stream[6].position.X - stream[0].position.X, 3);
        Assert.Equal(1, t.lineCount);
    }

    [Fact]
    public void WordsWrapAtSpacesAndSpacesDrawNothing()
    {
        using var f = new UiFixture();
        // Advance 6: "aaa bbb" is 42 wide; 30 fits one word.
        var (t, vh) = Build(f, "aaa bbb", 30);
        Assert.Equal(2, t.lineCount);
        Assert.Equal(6 * 4, vh.currentVertCount);
    }

    [Fact]
    public void ChineseBreaksBetweenCharactersButNotBeforeClosingPunctuation()
    {
        using var f = new UiFixture();
        var (t, _) = Build(f, "你好世界你好", 25);
        Assert.Equal(2, t.lineCount); // 4 characters (24) per line
        var (t2, _) = Build(f, "你好世界。好", 25);
        // The full stop may not start a line, so it stays with "界" and the line breaks before "界".
        Assert.Equal(2, t2.lineCount);
        var (t3, _) = Build(f, "你好世界", 100, wrap: HorizontalWrapMode.Overflow);
        Assert.Equal(1, t3.lineCount);
    }

    [Fact]
    public void RussianWrapsByWords()
    {
        using var f = new UiFixture();
        var (t, _) = Build(f, "Привет мир", 40);
        // The first word is 36 wide and fits in 40, but the whole text is 60.
        Assert.Equal(2, t.lineCount);
    }

    // Advance 0.6 of the size; the box is 60 wide and tall enough for several lines.
    [Theory]
    [InlineData("Управление", 1)]   // one long word: shrinks to fit whole rather than splitting it
    [InlineData("aaaa bbbb", 2)]    // two words: wraps at the space at the largest size
    [InlineData("你好世界你好世界", 2)] // Chinese may break between characters
    public void BestFitShrinksALongWordRatherThanBreakingIt(string s, int lines)
    {
        using var f = new UiFixture();
        // At size 20 a character is 12 wide. The ten-letter word needs 120 and has to shrink to
        // about size 10, while a four-letter word takes 48 and fits as it is.
        var t = f.Add<Text>("t", Vector2.Zero, new Vector2(60, 200));
        t.fontSize = 20;
        t.resizeTextMaxSize = 20;
        t.resizeTextMinSize = 4;
        t.resizeTextForBestFit = true;
        t.text = s;
        t.GetMesh(new VertexHelper());
        Assert.Equal(lines, t.lineCount);
    }

    [Fact]
    public void ColourMarkupRecoloursItsGlyphsAndDrawsNoTags()
    {
        using var f = new UiFixture();
        var (t, vh) = Build(f, "a<color=#FF0000>b</color>c<bad>", 200);
        // The glyphs are a, b, c and the five characters of the unknown tag.
        Assert.Equal(8 * 4, vh.currentVertCount); // an unknown tag stays as text
        Assert.Equal(new Color32(255, 255, 255, 255), vh.GetVertex(0).color);
        // Vertex 4 is the first of the second glyph, the one inside the colour tags.
        Assert.Equal(new Color32(255, 0, 0, 255), vh.GetVertex(4).color);
        Assert.Equal(new Color32(255, 255, 255, 255), vh.GetVertex(8).color);
        t.supportRichText = false;
        t.GetMesh(vh);
        // With markup off all 31 characters are drawn, tags included.
        Assert.True(vh.currentVertCount > 12 * 4);
    }

    [Fact]
    public void MissingGlyphDrawsABoxInsteadOfFailing()
    {
        using var f = new UiFixture();
        var service = (HeadlessFontService)Fonts.service;
        // The character is a surrogate pair in the string but counts as one code point, so the
        // three glyphs give 12 vertices.
        service.missing.Add(0x1F600);
        var (t, vh) = Build(f, "a\U0001F600b", 200);
        Assert.Equal(12, vh.currentVertCount);
    }

    [Fact]
    public void AlignmentPlacesLinesInTheRectangle()
    {
        using var f = new UiFixture();
        var t = f.Add<Text>("t", Vector2.Zero, new Vector2(100, 100));
        t.fontSize = 10;
        t.text = "aa";
        t.alignment = TextAnchor.MiddleCenter;
        var vh = new VertexHelper();
        t.GetMesh(vh);
        // Two glyphs are 12 wide, so a centred line starts at -6. Aligned right, it starts 12
        // before the edge at 50.
        Assert.Equal(-6, vh.GetVertex(0).position.X, 2);
        t.alignment = TextAnchor.LowerRight;
        t.GetMesh(vh);
        Assert.Equal(50 - 12, vh.GetVertex(0).position.X, 2);
    }
}
