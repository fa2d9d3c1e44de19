/*
 * Lays out one line of text in screen space and sends it as textured quads, batched by glyph
 * texture. A first pass over the runes sums their advances, which gives the left edge that centres
 * the line on the projected position; a second pass builds the quads. The vertex and index arrays
 * are kept between calls and only grow.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;

namespace Zov.App;

/// <summary>A line of text centred on its object's position, drawn by the camera at a fixed pixel size.</summary>
public sealed class WorldLabel : Renderer
{
    Vertex[] vertices = new Vertex[64];
    ushort[] indices = new ushort[96];

    public string text = "";
    public int fontSize = 32;
    public Color color = Color.white;

    public override void Render(Camera camera)
    {
        if (string.IsNullOrEmpty(text)) return;
        var fonts = Fonts.service;
        var metrics = fonts.GetMetrics(fontSize);
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            fonts.GetGlyph(rune.Value, fontSize, out var g);
            width += g.advance;
        }
        var anchor = camera.WorldToScreenPoint(transform.position);
        float pen = MathF.Round(anchor.X - width / 2f);
        // Centres the span from ascent to descent on the anchor: with ascent 24 and descent 8 the
        // baseline lies 8 below it, so the line reaches 16 up and 16 down.
        float baseline = MathF.Round(anchor.Y - (metrics.ascent - metrics.descent) / 2f);
        Color32 c = color;
        Texture2D? page = null;
        int nv = 0, ni = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            fonts.GetGlyph(rune.Value, fontSize, out var g);
            // A glyph without a texture adds no quad but still moves the pen.
            if (g.texture != null)
            {
                // A draw takes one texture, so the quads gathered so far go out before the page
                // changes.
                if (page != null && g.texture != page)
                {
                    Graphics.DrawTriangles(vertices.AsSpan(0, nv), indices.AsSpan(0, ni), page, sharedMaterial);
                    nv = ni = 0;
                }
                page = g.texture;
                // Both arrays start with room for 16 quads (64 / 4 and 96 / 6) and double
                // together, so this check covers the indices too.
                if (nv + 4 > vertices.Length)
                {
                    Array.Resize(ref vertices, vertices.Length * 2);
                    Array.Resize(ref indices, indices.Length * 2);
                }
                float x0 = pen + g.bearingX, y1 = baseline + g.bearingY;
                float x1 = x0 + g.width, y0 = y1 - g.height;
                Vector2 uv0 = g.uvMin, uv1 = g.uvMax;
                vertices[nv] = new Vertex(x0, y0, c, uv0.X, uv0.Y);
                vertices[nv + 1] = new Vertex(x0, y1, c, uv0.X, uv1.Y);
                vertices[nv + 2] = new Vertex(x1, y1, c, uv1.X, uv1.Y);
                vertices[nv + 3] = new Vertex(x1, y0, c, uv1.X, uv0.Y);
                indices[ni++] = (ushort)nv; indices[ni++] = (ushort)(nv + 1); indices[ni++] = (ushort)(nv + 2);
                indices[ni++] = (ushort)(nv + 2); indices[ni++] = (ushort)(nv + 3); indices[ni++] = (ushort)nv;
                nv += 4;
            }
            pen += g.advance;
        }
        if (page != null && ni > 0) Graphics.DrawTriangles(vertices.AsSpan(0, nv), indices.AsSpan(0, ni), page, sharedMaterial);
    }
}
