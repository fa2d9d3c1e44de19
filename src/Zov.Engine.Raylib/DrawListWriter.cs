using System.Globalization;
using System.Text;
using Zov.Engine.Rendering;

namespace Zov.Engine.Raylib;

/// <summary>
/// Writes one frame's content draws as plain textured quads, for the drawing baseline to replay:
/// each quad's picture, the part of it drawn, where (window pixels of the design frame, y down),
/// its colour. Pictures without a file are saved beside the list. Lines:
///   texture INDEX WIDTH HEIGHT PATH|-
///   quad TEXTURE SX SY SW SH DX DY DW DH R G B A
/// </summary>
public sealed class DrawListWriter : IDrawRecorder
{
    readonly Dictionary<Texture, int> textures = new();
    readonly List<Texture> order = new();
    readonly StringBuilder quads = new();
    readonly int frameHeight;
    public int quadCount { get; private set; }

    public DrawListWriter(int frameHeight) => this.frameHeight = frameHeight;

    public void Record(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, RenderTexture? target)
    {
        var texture = state.texture ?? Texture2D.whiteTexture;
        if (!textures.TryGetValue(texture, out int t))
        {
            t = order.Count;
            textures[texture] = t;
            order.Add(texture);
        }
        int i = 0;
        while (i + 2 < indices.Length)
        {
            // Two triangles that make a quad (a, b, c, c, d, a) are one quad, any other triangle is its own.
            int n = i + 6 <= indices.Length && indices[i + 3] == indices[i + 2] && indices[i + 5] == indices[i] ? 6 : 3;
            AddQuad(t, texture, vertices, indices.Slice(i, n), state.hasScissor ? state.scissor : null);
            i += n;
        }
    }

    void AddQuad(int t, Texture texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> corners, RectInt? scissor)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        foreach (var c in corners)
        {
            var v = vertices[c];
            x0 = Math.Min(x0, v.position.X); x1 = Math.Max(x1, v.position.X);
            y0 = Math.Min(y0, v.position.Y); y1 = Math.Max(y1, v.position.Y);
            u0 = Math.Min(u0, v.uv.X); u1 = Math.Max(u1, v.uv.X);
            v0 = Math.Min(v0, v.uv.Y); v1 = Math.Max(v1, v.uv.Y);
        }
        if (scissor is { } r)
        {
            // Clip to the scissor, taking the same share off the picture's part.
            float cx0 = Math.Max(x0, r.x), cx1 = Math.Min(x1, r.xMax), cy0 = Math.Max(y0, r.y), cy1 = Math.Min(y1, r.yMax);
            if (cx0 >= cx1 || cy0 >= cy1) return;
            float du = x1 > x0 ? (u1 - u0) / (x1 - x0) : 0, dv = y1 > y0 ? (v1 - v0) / (y1 - y0) : 0;
            (u0, u1) = (u0 + (cx0 - x0) * du, u1 - (x1 - cx1) * du);
            (v0, v1) = (v0 + (cy0 - y0) * dv, v1 - (y1 - cy1) * dv);
            (x0, x1, y0, y1) = (cx0, cx1, cy0, cy1);
        }
        var color = vertices[corners[0]].color;
        int w = texture.width, h = texture.height;
        quads.Append(CultureInfo.InvariantCulture,
            $"quad {t} {u0 * w:F2} {(1 - v1) * h:F2} {(u1 - u0) * w:F2} {(v1 - v0) * h:F2} {x0:F2} {frameHeight - y1:F2} {x1 - x0:F2} {y1 - y0:F2} {color.r} {color.g} {color.b} {color.a}\n");
        quadCount++;
    }

    /// <summary>Writes the list and the pictures it needs that have no file of their own.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var text = new StringBuilder();
        for (int i = 0; i < order.Count; i++)
        {
            var texture = order[i];
            string file = "-";
            if (texture is Texture2D picture)
            {
                if (picture.path != null && File.Exists(picture.path)) file = Path.GetFullPath(picture.path);
                else
                {
                    file = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(full)}-{i}.png");
                    File.WriteAllBytes(file, picture.EncodeToPNG());
                }
            }
            text.Append(CultureInfo.InvariantCulture, $"texture {i} {texture.width} {texture.height} {file}\n");
        }
        text.Append(quads);
        File.WriteAllText(full, text.ToString());
    }
}
