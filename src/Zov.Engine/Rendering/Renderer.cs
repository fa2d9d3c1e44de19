using System.Numerics;
using Zov.Engine.Rendering;

namespace Zov.Engine;

/// <summary>
/// Something a camera draws in the world. Each camera draws the renderers on the layers it sees,
/// in ascending <see cref="sortingOrder"/>, ties in the order they were enabled.
/// </summary>
public abstract class Renderer : MonoBehaviour
{
    internal static readonly List<Renderer> s_enabled = new();
    static int s_sequence;
    internal int m_sequence;

    public int sortingOrder;
    /// <summary>The material to draw with; null uses the default one.</summary>
    public Material? sharedMaterial;

    public Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>Draws into the bound target for <paramref name="camera"/> (see <see cref="Camera.worldToTargetMatrix"/>).</summary>
    public abstract void Render(Camera camera);

    protected override void OnEnable()
    {
        m_sequence = ++s_sequence;
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    internal static void ResetAll()
    {
        s_enabled.Clear();
        s_sequence = 0;
    }
}

/// <summary>A sprite in the world, its size given by the sprite's pixels per unit, tinted by <see cref="color"/>.</summary>
public class SpriteRenderer : Renderer
{
    static readonly Vertex[] s_quad = new Vertex[4];
    static readonly ushort[] s_indices = [0, 1, 2, 2, 3, 0];

    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    /// <summary>The sprite's size in world units (before the transform's scale).</summary>
    public Vector2 size => sprite?.worldSize ?? Vector2.Zero;

    public override void Render(Camera camera)
    {
        var s = sprite;
        if (s == null || s.texture == null) return;
        var size = s.worldSize;
        float x0 = -s.pivot.X * size.X, y0 = -s.pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        var m = transform.localToWorldMatrix * camera.worldToTargetMatrix;
        Vector2 uv0 = s.uvMin, uv1 = s.uvMax;
        Color32 c = color;
        s_quad[0] = Corner(x0, y0, m, c, uv0.X, uv0.Y);
        s_quad[1] = Corner(x0, y1, m, c, uv0.X, uv1.Y);
        s_quad[2] = Corner(x1, y1, m, c, uv1.X, uv1.Y);
        s_quad[3] = Corner(x1, y0, m, c, uv1.X, uv0.Y);
        Graphics.DrawTriangles(s_quad, s_indices, s.texture, sharedMaterial);
    }

    static Vertex Corner(float x, float y, in Matrix4x4 m, Color32 c, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vertex(p.X, p.Y, c, u, v);
    }
}
