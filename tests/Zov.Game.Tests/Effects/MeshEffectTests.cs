/*
 * Builds interface graphics of known size and compares the vertices, UVs, colours and indices they
 * generate with values worked out by hand. Each test gets its graphic from Make and, except for
 * the text gradient, reads the mesh through Vertices, which is called again after a property
 * changes. The rectangles are centred on the origin, so a width of 200 runs from -100 to 100.
 * Vertex order is part of what is checked, because the tests address corners by index. The two
 * comparers at the end serve the values that rounding can move slightly.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Effects;

public class MeshEffectTests : EffectTestBase
{
    /// <summary>
    /// The half side is centerSize scaled by screen width over 1920, then capped by the rectangle.
    /// At 1080 a size of 100 gives 100 × 1080 / 1920 = 56.25; at 1920 a size of 500 stops at 300,
    /// half of the 600 wide rectangle. A size of zero collapses the centre cell to a point but
    /// keeps all the vertices.
    /// </summary>
    [Theory]
    // screen width, centre size, rectangle; expected half side of the centre cell
    [InlineData(1080, 100f, 600f, 800f, 56.25f)]
    [InlineData(1920, 100f, 600f, 800f, 100f)]
    [InlineData(1920, 500f, 600f, 800f, 300f)]
    [InlineData(720, 0f, 600f, 800f, 0f)]
    public void TheMaskCentreKeepsItsScreenSizeInsideTheRectangle(int screenWidth, float centerSize, float w, float h, float half)
    {
        // The size is static state, so the finally block has to put it back even when an assertion
        // throws.
        Screen.SetSize(screenWidth, 1920);
        try
        {
            var image = Make<UiMaskImage>("Mask", new Vector2(w, h));
            image.centerSize = centerSize;
            var v = Vertices(image, out var indices);
            // The mesh is a 4 by 4 grid numbered row by row from the bottom left: 16 vertices and
            // 9 cells of 6 indices, which makes 54. Vertices 5 and 10 are therefore the lower left
            // and upper right corners of the centre cell.
            Assert.Equal(16, v.Count);
            Assert.Equal(54, indices.Count);
            Assert.Equal(new Vector3(-w / 2, -h / 2, 0), v[0].position);
            Assert.Equal(new Vector3(w / 2, h / 2, 0), v[15].position, new Vector3Comparer(0.01f));
            Assert.Equal(new Vector3(-half, -half, 0), v[5].position, new Vector3Comparer(0.01f));
            Assert.Equal(new Vector3(half, half, 0), v[10].position, new Vector3Comparer(0.01f));
            // The inner corners carry 0.3 and 0.6, while the vertices on the outline carry exact
            // thirds. These comparisons have no tolerance, so rounding the two sets to one value
            // would fail here.
            Assert.Equal(new Vector4(0.3f, 0.3f, 0, 0), v[5].uv0);
            Assert.Equal(new Vector4(0.6f, 0.6f, 0, 0), v[10].uv0);
            Assert.Equal(new Vector4(1f / 3f, 0, 0, 0), v[1].uv0);
            Assert.Equal(new Vector4(1, 2f / 3f, 0, 0), v[11].uv0);
            // The first cell has corners 0, 1, 5 and 4 and is cut along the diagonal from 1 to 4.
            Assert.Equal(new[] { 0, 1, 4, 1, 5, 4 }, indices.Take(6));
        }
        finally
        {
            Screen.SetSize(720, 1280);
        }
    }

    [Fact]
    public void ThePerspectiveQuadIsBuiltColumnByColumnAndScaledByDepth()
    {
        var image = Make<Image>("Perspective", new Vector2(200, 100));
        image.sprite = WhiteSprite();
        var fx = image.gameObject.AddComponent<UiPerspectiveFx>();
        var v = Vertices(image, out _);
        // Two columns by two rows of quads with four vertices of their own each give 16;
        // neighbours share no vertices.
        Assert.Equal(16, v.Count);
        // Quad 0 is column 0, row 0; quad 1 is column 0, row 1 (corners LB, LT, RT, RB).
        Assert.Equal(new[] { new Vector3(-100, -50, 0), new Vector3(-100, 0, 0), new Vector3(0, 0, 0), new Vector3(0, -50, 0) }, v.Take(4).Select(x => x.position));
        // Quad 1 starts at its left bottom corner, halfway up the left edge, hence V = 0.5. Vertex
        // 8 opens quad 2, which is column 1, row 0.
        Assert.Equal(new Vector3(-100, 0, 0), v[4].position);
        Assert.Equal(new Vector4(0, 0.5f, 0, 0), v[4].uv0);
        Assert.Equal(new Vector3(0, -50, 0), v[8].position);

        var reference = new GameObject("Reference").transform;
        // The reference lies one unit away in depth. With a scale of 0.5 the corner grows by a
        // factor of 1.5, from (-100, -50) to (-150, -75).
        reference.position = new Vector3(0, 0, -1f);
        fx.referencePoint = reference;
        fx.perspectiveScale = 0.5f;
        v = Vertices(image, out _);
        Assert.Equal(new Vector3(-150, -75, 0), v[0].position);

        // Zero subdivisions must give an empty mesh, and three give 3 × 3 quads × 4 vertices = 36.
        fx.subdivision = 0;
        Assert.Empty(Vertices(image, out _));
        fx.subdivision = 3;
        Assert.Equal(36, Vertices(image, out _).Count);
        // The subdivision is still 3 here, so the empty mesh comes from the missing sprite alone.
        image.sprite = null;
        Assert.Empty(Vertices(image, out _));
    }

    [Fact]
    public void TheHoverImageHasFiveEqualStrips()
    {
        var image = Make<UiHorizontalHoverImage>("Hover", new Vector2(500, 100));
        var v = Vertices(image, out var indices);
        // The first strip brings four vertices and each of the four others adds only its right
        // edge: 4 + 4 × 2 = 12.
        Assert.Equal(12, v.Count);
        // The first four entries go along one row and then the other; after that the vertices come
        // in pairs with the same X. That is why -250 and -150 each appear twice before -50.
        var expectedX = new float[] { -250, -150, -250, -150, -50, -50, 50, 50, 150, 150, 250, 250 };
        var expectedU = new float[] { 0, 0.2f, 0, 0.2f, 0.4f, 0.4f, 0.6f, 0.6f, 0.8f, 0.8f, 1, 1 };
        Assert.Equal(expectedX, v.Select(x => x.position.X));
        Assert.Equal(expectedU, v.Select(x => x.uv0.X), new FloatComparer(1e-5f));
        // The second strip reuses vertices 1 and 3 as its left edge and adds 4 and 5. Five strips
        // of two triangles make the 30 indices counted below.
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 1, 4, 3, 3, 4, 5, 4, 6, 5 }, indices.Take(15));
        Assert.Equal(30, indices.Count);
    }

    /// <summary>
    /// The six stream vertices are the corners left top, right top, right bottom, right bottom,
    /// left bottom, left top. Vertical thus starts on the two top corners and Horizontal on the two
    /// left ones. Each diagonal direction gives the start colour to both corners on its own
    /// diagonal and the end colour to the other two.
    /// </summary>
    [Theory]
    // direction; start (true) or end colour of the six stream vertices of each glyph
    [InlineData(TextGradient.GradientDirection.Vertical, new[] { true, true, false, false, false, true })]
    [InlineData(TextGradient.GradientDirection.Horizontal, new[] { true, false, false, false, true, true })]
    [InlineData(TextGradient.GradientDirection.LeftUpToRightDown, new[] { true, false, true, true, false, true })]
    [InlineData(TextGradient.GradientDirection.LeftDownToRightUp, new[] { false, true, false, false, true, false })]
    public void TheTextGradientColoursEachGlyphOnItsOwn(TextGradient.GradientDirection direction, bool[] pattern)
    {
        var text = Make<Text>("Text", new Vector2(300, 60));
        text.text = "AB";
        text.fontSize = 30;
        var gradient = text.gameObject.AddComponent<TextGradient>();
        gradient.direction = direction;
        gradient.startColor = new Color32(255, 0, 0, 255);
        gradient.endColor = new Color32(0, 0, 255, 255);
        // Marks the text as changed after the gradient's fields are set, before the mesh is
        // requested into a helper of the test's own.
        text.SetVerticesDirty();
        var vh = new VertexHelper();
        text.GetMesh(vh);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        // Two glyphs of two triangles each, written out without shared vertices: 2 × 2 × 3 = 12.
        Assert.Equal(12, stream.Count);
        // Taking the index modulo 6 restarts the pattern at B, so a gradient stretched over the
        // whole word would fail.
        for (var i = 0; i < stream.Count; i++)
            Assert.Equal(pattern[i % 6] ? gradient.startColor : gradient.endColor, stream[i].color);
    }

    [Fact]
    public void AnUnknownGradientDirectionIsAnErrorOnlyWhenThereIsAGlyph()
    {
        var text = Make<Text>("Text", new Vector2(300, 60));
        var gradient = text.gameObject.AddComponent<TextGradient>();
        // The cast produces a value that matches none of the directions tested above.
        gradient.direction = (TextGradient.GradientDirection)7;
        // With no vertices the direction is never rejected; an exception here would fail the test.
        gradient.ModifyMesh(new VertexHelper());
        var glyph = new VertexHelper();
        // One hand-made glyph with its corners in the order left top, right top, right bottom,
        // left bottom, joined by two triangles.
        foreach (var (x, y) in new[] { (0f, 1f), (1f, 1f), (1f, 0f), (0f, 0f) })
            glyph.AddVert(new Vector3(x, y, 0), new Color32(9, 9, 9, 255), Vector4.Zero);
        glyph.AddTriangle(0, 1, 2);
        glyph.AddTriangle(2, 3, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => gradient.ModifyMesh(glyph));
        // The old colour must survive the exception, so nothing may be written to this vertex
        // before the direction is rejected.
        Assert.Equal(new Color32(9, 9, 9, 255), glyph.GetVertex(0).color);
    }

    [Fact]
    public void OnlyTheNamedSkewCornerMoves()
    {
        var image = Make<UiSkewImage>("Skew", new Vector2(200, 100));
        // The offset is larger than the width on purpose: -100 + 300 = 200 lies beyond the right
        // edge, which shows that the corner is not held inside the rectangle.
        image.OffsetLeftBottom = new Vector3(300, 0, 0);
        var v = Vertices(image, out _);
        Assert.Equal(new Vector3(200, -50, 0), v[0].position);
        Assert.Equal(new Vector3(-100, 50, 0), v[1].position);
        Assert.Equal(new Vector3(100, 50, 0), v[2].position);
        Assert.Equal(new Vector3(100, -50, 0), v[3].position);
        // An index beyond the four corners yields a zero offset instead of an exception.
        Assert.Equal(Vector3.Zero, image.GetOffsetVector(7));
    }

    [Fact]
    public void TheVortexTurnsAboutItsPivotAndLeavesThePivotInPlace()
    {
        var image = Make<UiVortexImage>("Vortex", new Vector2(200, 200));
        var controller = image.gameObject.AddComponent<UiVortexController>();
        var pivot = UiBuilder.Node("Pivot", Root, Vector2.Zero, Vector2.One);
        // The pivot sits on the lower left corner of the rectangle, so vertex 0 coincides with it
        // and must not move at any angle.
        pivot.position = new Vector3(-100, -100, 5f);
        controller.pivotTransform = pivot;
        image.controller = controller;
        var v = Vertices(image, out _);
        // Before a rotation is set, X and Y stay as they were, but the vertices take the pivot's
        // depth of 5.
        Assert.Equal(new Vector3(-100, -100, 5f), v[0].position);
        Assert.Equal(new Vector3(-100, 100, 5f), v[1].position, new Vector3Comparer(0.01f));

        pivot.position = new Vector3(-100, -100, 0f);
        // The angle grows with the distance from the pivot, so the value is radians per unit: at a
        // distance of 200 it comes to exactly π / 2.
        controller.rotValue = MathF.PI / 2f / 200f;
        v = Vertices(image, out _);
        // Vertex 1 lies 200 above the pivot: a quarter turn clockwise puts it 200 to its right.
        Assert.Equal(new Vector3(100, -100, 0f), v[1].position, new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(-100, -100, 0f), v[0].position);
        // Both points share X and Y, so the angle has nothing to turn, and the result carries the
        // second argument's depth of 9.
        Assert.Equal(new Vector3(3, 2, 9), UiVortexImage.Rot(new Vector3(3, 2, 0), new Vector3(3, 2, 9), 1.3f));
    }

    [Fact]
    public void AnExternalMeshIsDrawnFlatFromAbove()
    {
        var image = Make<UiExternalMeshInputImage>("Mesh", new Vector2(100, 100));
        image.color = new Color(1f, 0.5f, 1f, 1f);
        image.sourceMesh = new UiMeshData
        {
            vertices = [new Vector3(0, 7, 0), new Vector3(10, 7, 0), new Vector3(0, 7, 20)],
            triangles = [0, 1, 2],
            colors = [new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(0, 255, 0, 255)],
        };
        // Flattening drops the height of 7 and uses Z as Y before the offset is added: (0, 7, 20)
        // becomes (0 + 5, 20 - 5) = (5, 15).
        image.force2D = true;
        image.offset = new Vector2(5, -5);
        var v = Vertices(image, out var indices);
        Assert.Equal(new[] { new Vector3(5, -5, 0), new Vector3(15, -5, 0), new Vector3(5, 15, 0) }, v.Select(x => x.position));
        // Vertex colours are multiplied by the image's colour: green 255 × 0.5 = 127.5 is rounded
        // to 128.
        Assert.Equal(new Color32(255, 128, 255, 255), v[0].color);
        Assert.Equal(new Color32(0, 128, 0, 255), v[2].color);
        Assert.Equal(new[] { 0, 1, 2 }, indices);
        // Without flattening the source position comes through unchanged, and the offset is not
        // applied either.
        image.force2D = false;
        Assert.Equal(new Vector3(0, 7, 20), Vertices(image, out _)[2].position);
    }

    /// <summary>
    /// Accepts points whose straight-line distance is within the tolerance, so the error is shared
    /// by all three axes.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two values within the tolerance count as equal and so need equal hashes; a constant is a
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        public int GetHashCode(float v) => 0;
    }
}
