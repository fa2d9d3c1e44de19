using System.Numerics;
using System.Runtime.InteropServices;

namespace Zov.Engine.Rendering;

/// <summary>
/// One vertex of a draw call: position in target pixels (origin bottom-left, y up), an 8-bit
/// RGBA colour and a texture coordinate (origin bottom-left of the texture). 20 bytes, packed.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Vertex
{
    public Vector2 position;
    public Color32 color;
    public Vector2 uv;

    public Vertex(Vector2 position, Color32 color, Vector2 uv)
    {
        this.position = position;
        this.color = color;
        this.uv = uv;
    }

    public Vertex(float x, float y, Color32 color, float u, float v)
    {
        position = new Vector2(x, y);
        this.color = color;
        uv = new Vector2(u, v);
    }
}

/// <summary>How a draw call's colour meets what is already in the target.</summary>
public enum BlendMode
{
    /// <summary>src × srcAlpha + dst × (1 − srcAlpha).</summary>
    Alpha,
    /// <summary>src + dst × (1 − srcAlpha): colours already multiplied by their alpha.</summary>
    Premultiplied,
    /// <summary>src × srcAlpha + dst.</summary>
    Additive,
    /// <summary>src × dst.</summary>
    Multiply,
    /// <summary>src replaces dst (alpha included).</summary>
    Opaque,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>The state one draw call is made with. A null texture draws with plain white.</summary>
public struct DrawState
{
    public Texture? texture;
    public Material material;
    public int pass;
    public BlendMode blend;
    public bool hasScissor;
    /// <summary>Scissor in target pixels, origin bottom-left; used when <see cref="hasScissor"/>.</summary>
    public RectInt scissor;
}
