/*
 * Checks the geometry that images produce, from the vertex helper that collects it to the draw
 * list where it ends. Shape tests call GetMesh directly and read vertices in the image's local
 * space, centred on zero; the test of the draw list steps the fixture and reads canvas pixels
 * instead. PaintEffect and TriangleImage cover two ways of changing a mesh: the first edits
 * vertices the image has already put in the helper, the second overrides the filling itself.
 */
using System.Numerics;
using Zov.Engine.Rendering;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

/// <summary>Recolours every vertex and moves the first one: the kind of change mesh effects make.</summary>
internal sealed class PaintEffect : BaseMeshEffect
{
    public override void ModifyMesh(VertexHelper vh)
    {
        var v = default(UIVertex);
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            // Each vertex is read out, changed and written back by index, so count and triangles
            // stay as they were. An empty mesh skips the loop.
            vh.PopulateUIVertex(ref v, i);
            v.color = new Color32(10, 20, 30, 255);
            if (i == 0) v.position += new Vector3(300, 0, 0);
            vh.SetUIVertex(v, i);
        }
    }
}

/// <summary>Replaces the mesh of an image by one triangle.</summary>
internal sealed class TriangleImage : Image
{
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // Empties the helper first, so that the new vertices get the indices 0 to 2 used by the
        // triangle below.
        vh.Clear();
        vh.AddVert(new Vector3(0, 0, 0), new Color32(255, 0, 0, 255), Vector2.Zero);
        vh.AddVert(new Vector3(0, 10, 0), new Color32(255, 0, 0, 255), Vector2.Zero);
        vh.AddVert(new Vector3(10, 0, 0), new Color32(255, 0, 0, 255), Vector2.Zero);
        vh.AddTriangle(0, 1, 2);
    }
}

public class MeshTests
{
    [Fact]
    public void VertexHelperQuadAndTriangleStream()
    {
        var vh = new VertexHelper();
        var c = new Color32(1, 2, 3, 4);
        vh.AddUIVertexQuad([
            new UIVertex(new Vector3(0, 0, 0), c, Vector4.Zero),
            new UIVertex(new Vector3(0, 1, 0), c, Vector4.Zero),
            new UIVertex(new Vector3(1, 1, 0), c, Vector4.Zero),
            new UIVertex(new Vector3(1, 0, 0), c, Vector4.Zero)]);
        // The quad becomes two triangles that share the diagonal from vertex 0 to vertex 2.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, vh.Indices.ToArray());
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(6, stream.Count);
        // The stream repeats vertices in index order, so entry 4 is vertex 3 of the quad.
        Assert.Equal(new Vector3(1, 0, 0), stream[4].position);
        var v = vh.GetVertex(2);
        v.position = new Vector3(5, 5, 0);
        vh.SetUIVertex(v, 2);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        // Clear has dropped the quad, and the stream is added without merging shared corners,
        // which makes 6 and not 4.
        Assert.Equal(6, vh.currentVertCount);
        // Valid indices are 0 to 5. The stream must also hold whole triangles, so a single vertex
        // is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.GetVertex(6));
        Assert.Throws<ArgumentException>(() => vh.AddUIVertexTriangleStream(new List<UIVertex> { stream[0] }));
    }

    [Fact]
    public void MeshEffectAndOwnMeshReachTheDrawList()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(100, 100));
        img.gameObject.AddComponent<PaintEffect>();
        f.Add<TriangleImage>("tri", new Vector2(200, 0), new Vector2(100, 100));
        f.Step();
        var v = UIRuntime.DrawList.Vertices;
        // Four vertices of the image followed by three of the triangle, in sibling order; the
        // triangle therefore starts at v[4].
        Assert.Equal(7, v.Length);
        Assert.Equal(new Color32(10, 20, 30, 255), v[1].color);
        // Canvas middle, less half the width, plus the effect's shift of 300.
        Assert.Equal(360 - 50 + 300, v[0].position.X, 3);
        Assert.Equal(new Color32(255, 0, 0, 255), v[4].color);
        // The triangle's first vertex is at its local origin, 200 right of the canvas middle at
        // 360.
        Assert.Equal(560, v[4].position.X, 3);

        // Disabling the effect rebuilds the plain mesh.
        img.GetComponent<PaintEffect>()!.enabled = false;
        f.Step();
        Assert.Equal(new Color32(255, 255, 255, 255), UIRuntime.DrawList.Vertices[1].color);
    }

    [Fact]
    public void SimpleImageCornersAreLeftBottomLeftTopRightTopRightBottom()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(100, 50));
        var vh = new VertexHelper();
        // GetMesh works from the current rectangle, with no step needed. Other tests rely on this
        // order when they read vertices 0 and 2 as opposite corners.
        img.GetMesh(vh);
        Assert.Equal(new Vector3(-50, -25, 0), vh.GetVertex(0).position);
        Assert.Equal(new Vector3(-50, 25, 0), vh.GetVertex(1).position);
        Assert.Equal(new Vector3(50, 25, 0), vh.GetVertex(2).position);
        Assert.Equal(new Vector3(50, -25, 0), vh.GetVertex(3).position);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void FillAmountStaysWithinZeroAndOne(float set, float expected)
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
        var vh = new VertexHelper();
        img.GetMesh(vh);
        // A fill of zero must give no geometry at all, not a quad without width.
        if (expected == 0f) Assert.Equal(0, vh.currentVertCount);
        else Assert.True(vh.currentVertCount > 0);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, -50, -50, -25, 50)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 25, -50, 50, 50)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, -50, -50, 50, 0)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, -50, 0, 50, 50)]
    public void LinearFillCropsTheRectangle(Image.FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        // Origin 0 fills from the left or bottom, 1 from the right or top. A horizontal 0.25 of
        // 100 thus covers x -50 to -25, or 25 to 50.
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var vh = new VertexHelper();
        img.GetMesh(vh);
        Assert.Equal(4, vh.currentVertCount);
        Assert.Equal(new Vector3(x0, y0, 0), vh.GetVertex(0).position);
        Assert.Equal(new Vector3(x1, y1, 0), vh.GetVertex(2).position);
    }

    [Theory]
    [InlineData(Image.FillMethod.Radial360, 1f, 4)]
    [InlineData(Image.FillMethod.Radial360, 0.5f, 2)]
    [InlineData(Image.FillMethod.Radial360, 0.3f, 2)]
    [InlineData(Image.FillMethod.Radial360, 0.1f, 1)]
    [InlineData(Image.FillMethod.Radial180, 0.75f, 2)]
    [InlineData(Image.FillMethod.Radial180, 0.25f, 1)]
    [InlineData(Image.FillMethod.Radial90, 0.5f, 1)]
    public void RadialFillUsesOneQuadPerTouchedPart(Image.FillMethod method, float amount, int quads)
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        var vh = new VertexHelper();
        img.GetMesh(vh);
        // A full fill comes out as one plain quad. Below that, Radial360 has four parts of a
        // quarter each, so 0.3 touches two and 0.1 one; Radial180 has two halves, so 0.75 touches
        // both.
        Assert.Equal(amount >= 1f ? 4 : quads * 4, vh.currentVertCount);
        // Every vertex stays inside the rectangle.
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            var p = vh.GetVertex(i).position;
            // The small margin allows for float rounding where the fill edge is cut.
            Assert.InRange(p.X, -50.001f, 50.001f);
            Assert.InRange(p.Y, -50.001f, 50.001f);
        }
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndShrinksThemWhenTooSmall()
    {
        using var f = new UiFixture();
        var tex = new Texture2D(30, 30);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(200, 100));
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        var vh = new VertexHelper();
        img.GetMesh(vh);
        // Nine cells with 4 vertices each; without the centre, 32 remain.
        Assert.Equal(36, vh.currentVertCount);
        // Vertex 2 is the inner corner of the bottom-left cell: -100 + 10 and -50 + 10.
        Assert.Equal(new Vector3(-90, -40, 0), vh.GetVertex(2).position);
        // Two borders of 10 do not fit into a width of 10, so both shrink to 5 and meet at x 0.
        // The height has room, so y stays at -40.
        img.rectTransform.sizeDelta = new Vector2(10, 100);
        // The helper is passed again as it is; GetMesh has to replace the earlier vertices, or the
        // count of 32 below would be exceeded.
        img.GetMesh(vh);
        Assert.Equal(new Vector3(0, -40, 0), vh.GetVertex(2).position);
        img.fillCenter = false;
        img.GetMesh(vh);
        Assert.Equal(32, vh.currentVertCount);
    }

    [Fact]
    public void NativeSizeIsTheSpritePixelSize()
    {
        using var f = new UiFixture();
        var sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100);
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(5, 5));
        img.sprite = sprite;
        // One sprite pixel becomes one unit of size here, although the sprite has 100 pixels per
        // unit.
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.rectTransform.sizeDelta);
    }
}
