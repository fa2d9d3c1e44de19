using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>A mesh for <see cref="UiExternalMeshInputImage"/>: vertices, a triangle list and optional colours and texture coordinates.</summary>
public sealed class UiMeshData
{
    public Vector3[] vertices = [];
    public int[] triangles = [];
    public Color32[]? colors;
    public Vector2[]? uv;
}

/// <summary>Draws an external mesh instead of the image's quad, optionally flattened onto the screen plane.</summary>
public class UiExternalMeshInputImage : Image
{
    public UiMeshData? sourceMesh;
    public Vector2 offset;
    public bool force2D;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var mesh = sourceMesh;
        if (mesh == null)
            return;
        Color32 tint = color;
        var hasColors = mesh.colors != null && mesh.colors.Length == mesh.vertices.Length;
        var hasUv = mesh.uv != null && mesh.uv.Length == mesh.vertices.Length;
        for (var i = 0; i < mesh.vertices.Length; i++)
        {
            var p = mesh.vertices[i];
            if (force2D)
                p = new Vector3(p.X + offset.X, p.Z + offset.Y, 0f);
            var c = hasColors ? Multiply(mesh.colors![i], tint) : tint;
            var uv = hasUv ? mesh.uv![i] : Vector2.Zero;
            vh.AddVert(p, c, new Vector4(uv.X, uv.Y, 0f, 0f));
        }

        for (var i = 0; i + 2 < mesh.triangles.Length; i += 3)
            vh.AddTriangle(mesh.triangles[i], mesh.triangles[i + 1], mesh.triangles[i + 2]);
    }

    private static Color32 Multiply(Color32 a, Color32 b)
    {
        Color ca = a, cb = b;
        return new Color(ca.r * cb.r, ca.g * cb.g, ca.b * cb.b, ca.a * cb.a);
    }
}

/// <summary>Colours each glyph of a text with a two-colour gradient in one of four directions.</summary>
public class TextGradient : BaseMeshEffect
{
    public const int DefaultVertexNumPerFont = 6;

    public enum GradientDirection
    {
        Vertical = 0,
        Horizontal = 1,
        LeftUpToRightDown = 2,
        LeftDownToRightUp = 3,
    }

    public Color32 startColor = new(255, 255, 255, 255);
    public Color32 endColor = new(0, 0, 0, 255);
    public GradientDirection direction = GradientDirection.Vertical;
    private readonly List<UIVertex> _vertexBuffers = new(64);

    // Stream order of a glyph: top-left, top-right, bottom-right, bottom-right, bottom-left, top-left; true = start colour.
    private static readonly bool[][] sPatterns =
    [
        [true, true, false, false, false, true],
        [true, false, false, false, true, true],
        [true, false, true, true, false, true],
        [false, true, false, false, true, false],
    ];

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled)
            return;
        _vertexBuffers.Clear();
        vh.GetUIVertexStream(_vertexBuffers);
        if (_vertexBuffers.Count >= DefaultVertexNumPerFont && (int)direction is < 0 or > 3)
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Unknown gradient direction");
        if (_vertexBuffers.Count == 0)
            return;
        var pattern = sPatterns[(int)direction];
        for (var g = 0; g + DefaultVertexNumPerFont <= _vertexBuffers.Count; g += DefaultVertexNumPerFont)
        {
            for (var k = 0; k < DefaultVertexNumPerFont; k++)
            {
                var v = _vertexBuffers[g + k];
                v.color = pattern[k] ? startColor : endColor;
                _vertexBuffers[g + k] = v;
            }
        }

        vh.Clear();
        vh.AddUIVertexTriangleStream(_vertexBuffers);
    }
}

/// <summary>Five vertical strips of equal width, strip k showing u from k/5 to (k+1)/5; its material spreads five textures over them.</summary>
public class UiHorizontalHoverImage : Image
{
    public const string kTexturePrefix = "_Tex";

    // The first strip's texture is drawn as the main texture: the device binds only four extra samplers.
    public override Texture? mainTexture =>
        sprite == null && material is { } m && m.GetTexture(kTexturePrefix + "1") is { } first ? first : base.mainTexture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var s = r.width / 5f;
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.x, r.y, 0f), c, new Vector4(0f, 0f, 0f, 0f));
        vh.AddVert(new Vector3(r.x + s, r.y, 0f), c, new Vector4(0.2f, 0f, 0f, 0f));
        vh.AddVert(new Vector3(r.x, r.yMax, 0f), c, new Vector4(0f, 1f, 0f, 0f));
        vh.AddVert(new Vector3(r.x + s, r.yMax, 0f), c, new Vector4(0.2f, 1f, 0f, 0f));
        for (var k = 2; k <= 5; k++)
        {
            var u = k / 5f;
            vh.AddVert(new Vector3(r.x + k * s, r.y, 0f), c, new Vector4(u, 0f, 0f, 0f));
            vh.AddVert(new Vector3(r.x + k * s, r.yMax, 0f), c, new Vector4(u, 1f, 0f, 0f));
        }

        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 1, 3);
        vh.AddTriangle(1, 4, 3);
        vh.AddTriangle(3, 4, 5);
        for (var k = 4; k <= 8; k += 2)
        {
            vh.AddTriangle(k, k + 2, k + 1);
            vh.AddTriangle(k + 1, k + 2, k + 3);
        }
    }
}

/// <summary>A 4 x 4 grid whose centre cell keeps a fixed on-screen size around the rectangle's centre.</summary>
public class UiMaskImage : Image
{
    public const float kReferenceWidth = 1920f;
    private const float kThird = 1f / 3f;
    private const float kTwoThirds = 2f / 3f;

    public float centerSize = 1f;
    public Vector4 centerUv = new(0.3f, 0.3f, 0.6f, 0.6f);

    /// <summary>Half the centre cell's side in local units: the size for a 1920-pixel screen, scaled to this one.</summary>
    public float CenterHalfSize(Rect r)
    {
        var h = centerSize * (Screen.width / kReferenceWidth);
        // A centre larger than the rectangle would fold the border cells over: keep it inside.
        return Math.Clamp(h, 0f, Math.Min(r.width, r.height) / 2f);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var c = r.center;
        var h = CenterHalfSize(r);
        Span<float> xs = [r.x, c.X - h, c.X + h, r.x + r.width / 3f * 3f];
        Span<float> ys = [r.y, c.Y - h, c.Y + h, r.y + r.height / 3f * 3f];
        Color32 tint = color;
        vh.Clear();
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
                vh.AddVert(new Vector3(xs[col], ys[row], 0f), tint, Uv(row, col));
        }

        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var i = 4 * row + col;
                vh.AddTriangle(i, i + 1, i + 4);
                vh.AddTriangle(i + 1, i + 5, i + 4);
            }
        }
    }

    private Vector4 Uv(int row, int col)
    {
        float u, v;
        if (row is 1 or 2 && col is 1 or 2)
        {
            u = col == 1 ? centerUv.X : centerUv.Z;
            v = row == 1 ? centerUv.Y : centerUv.W;
        }
        else
        {
            u = col switch { 0 => 0f, 1 => kThird, 2 => kTwoThirds, _ => 1f };
            v = row switch { 0 => 0f, 1 => kThird, 2 => kTwoThirds, _ => 1f };
        }

        return new Vector4(u, v, 0f, 0f);
    }
}

/// <summary>Rebuilds a sprite image as a subdivided quad (or takes a text's mesh) and scales it by depth from a reference point.</summary>
public class UiPerspectiveFx : BaseMeshEffect
{
    public int subdivision = 2;
    public float perspectiveScale = 1f;
    public Transform? referencePoint;
    public bool alwaysRefresh = true;

    protected override void Update()
    {
        if (alwaysRefresh)
            graphic?.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        switch (graphic)
        {
            case Image image:
                BuildGrid(image, vh);
                break;
            case Text:
                for (var i = 0; i < vh.currentVertCount; i++)
                {
                    var v = vh.GetVertex(i);
                    CalcPerspectiveScale(ref v.position);
                    vh.SetUIVertex(v, i);
                }

                break;
        }
    }

    private void BuildGrid(Image image, VertexHelper vh)
    {
        vh.Clear();
        var sprite = image.sprite;
        var n = subdivision;
        if (sprite == null || sprite.texture == null || n <= 0)
            return;
        var size = image.rectTransform.sizeDelta;
        var tex = sprite.texture;
        var sr = sprite.rect;
        var t = new Rect(sr.x / tex.width, sr.y / tex.height, sr.width / tex.width, sr.height / tex.height);
        float cw = size.X / n, ch = size.Y / n, x0 = -0.5f * size.X, y0 = -0.5f * size.Y, s = 1f / n;
        Color32 c = image.color;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                float xa = x0 + cw * i, xb = x0 + cw * (i + 1), ya = y0 + ch * j, yb = y0 + ch * (j + 1);
                float ua = s * i, ub = s * (i + 1), va = s * j, vb = s * (j + 1);
                vh.AddQuad(Corner(xa, ya, ua, va, c, t), Corner(xa, yb, ua, vb, c, t), Corner(xb, yb, ub, vb, c, t), Corner(xb, ya, ub, va, c, t));
            }
        }
    }

    private UIVertex Corner(float x, float y, float u, float v, Color32 c, Rect t)
    {
        var p = new Vector3(x, y, 0f);
        CalcPerspectiveScale(ref p);
        return new UIVertex(p, c, new Vector4(t.x + u * t.width, t.y + v * t.height, 0f, 0f));
    }

    /// <summary>Scales a local point by 1 + perspectiveScale x (its world depth - the reference's); unchanged without a reference.</summary>
    public void CalcPerspectiveScale(ref Vector3 point)
    {
        if (referencePoint == null)
            return;
        var z = transform.TransformPoint(point).Z;
        var f = perspectiveScale * (z - referencePoint.position.Z) + 1f;
        point *= f;
    }
}

/// <summary>The vortex settings shared by the images that twist around its pivot.</summary>
public class UiVortexController : MonoBehaviour
{
    public RectTransform? pivotTransform;
    public float rotValue;
    public float noiseAmp = 1f;
    public float noiseFreq = 1f;
}

/// <summary>The image's normal mesh twisted about the controller's pivot by an angle growing with the distance.</summary>
public class UiVortexImage : Image
{
    public UiVortexController? controller;

    protected override void Update()
    {
        base.Update();
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        var pivot = controller != null ? controller.pivotTransform : null;
        if (pivot == null)
            return;
        var p = pivot.position;
        var inverse = transform.worldToLocalMatrix;
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            var v = vh.GetVertex(i);
            var w = transform.TransformPoint(v.position);
            w = Rot(w, p, Vector3.Distance(w, p) * controller!.rotValue);
            v.position = Vector3.Transform(w, inverse);
            vh.SetUIVertex(v, i);
        }
    }

    /// <summary><paramref name="source"/> turned about <paramref name="pivot"/> by <paramref name="rotVal"/> radians (clockwise with y up), at the pivot's depth.</summary>
    public static Vector3 Rot(Vector3 source, Vector3 pivot, float rotVal)
    {
        float c = MathF.Cos(rotVal), s = MathF.Sin(rotVal);
        return new Vector3(
            pivot.X - ((pivot.X - source.X) * c + (pivot.Y - source.Y) * s),
            pivot.Y - ((pivot.Y - source.Y) * c - (pivot.X - source.X) * s),
            pivot.Z);
    }
}
