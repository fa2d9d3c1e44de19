using System.Numerics;
using Zov.Engine.Rendering;

namespace Zov.Engine.UI;

/// <summary>A run of triangles drawn with one texture, material and clip rectangle.</summary>
public struct UIDrawBatch
{
    public Texture? texture;
    public Material material;
    public bool clip;
    /// <summary>Scissor rectangle in screen pixels when <see cref="clip"/> is set.</summary>
    public Rect clipRect;
    public int vertexStart;
    public int vertexCount;
    /// <summary>Indices of the batch, relative to <see cref="vertexStart"/>.</summary>
    public int indexStart;
    public int indexCount;
}

/// <summary>
/// The interface's triangles of one frame in draw order (screen pixels, origin bottom-left),
/// grouped into batches of one state. A batch never holds more vertices than a 16-bit index reaches.
/// </summary>
public sealed class UIDrawList
{
    const int MaxBatchVertices = 65535;

    internal Vertex[] vertices = new Vertex[1024];
    internal ushort[] indices = new ushort[1536];
    internal UIDrawBatch[] batches = new UIDrawBatch[64];
    internal int vertexCount, indexCount, batchCount;

    public ReadOnlySpan<Vertex> Vertices => new(vertices, 0, vertexCount);
    public ReadOnlySpan<ushort> Indices => new(indices, 0, indexCount);
    public ReadOnlySpan<UIDrawBatch> Batches => new(batches, 0, batchCount);

    internal struct Section
    {
        public Camera? camera;
        public int batchStart, batchEnd;
    }

    internal Section[] sections = new Section[16];
    internal int sectionCount;
    bool mBreak;

    internal void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        batchCount = 0;
        sectionCount = 0;
    }

    /// <summary>Starts the batches of one canvas drawn by <paramref name="camera"/> (null: over everything).</summary>
    internal void BeginSection(Camera? camera)
    {
        if (sectionCount == sections.Length) Array.Resize(ref sections, sections.Length * 2);
        sections[sectionCount++] = new Section { camera = camera, batchStart = batchCount, batchEnd = batchCount };
        mBreak = true;
    }

    internal void EndSection()
    {
        if (sectionCount > 0) sections[sectionCount - 1].batchEnd = batchCount;
    }

    internal void Ensure(int extraVertices, int extraIndices)
    {
        if (vertexCount + extraVertices > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + extraVertices));
        if (indexCount + extraIndices > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + extraIndices));
    }

    /// <summary>Makes the last batch one of this state with room for <paramref name="vertexRoom"/> more vertices.</summary>
    internal ref UIDrawBatch UseState(Texture? texture, Material material, bool clip, in Rect clipRect, int vertexRoom)
    {
        if (batchCount > 0 && !mBreak)
        {
            ref var last = ref batches[batchCount - 1];
            bool same = ReferenceEquals(last.texture, texture) && ReferenceEquals(last.material, material) && last.clip == clip
                && (!clip || (last.clipRect.x == clipRect.x && last.clipRect.y == clipRect.y && last.clipRect.width == clipRect.width && last.clipRect.height == clipRect.height));
            if (same && last.vertexCount + vertexRoom <= MaxBatchVertices) return ref last;
            if (last.indexCount == 0 && last.vertexCount == 0)
            {
                last.texture = texture; last.material = material; last.clip = clip; last.clipRect = clipRect;
                last.vertexStart = vertexCount; last.indexStart = indexCount;
                return ref last;
            }
        }
        mBreak = false;
        if (batchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
        batches[batchCount] = new UIDrawBatch
        {
            texture = texture, material = material, clip = clip, clipRect = clipRect,
            vertexStart = vertexCount, vertexCount = 0, indexStart = indexCount, indexCount = 0,
        };
        return ref batches[batchCount++];
    }

    /// <summary>Sends every batch to the drawing device, in order.</summary>
    public void Submit() => SubmitRange(0, batchCount);

    /// <summary>Sends the batches of the canvases seen through <paramref name="camera"/> (null: the overlay canvases).</summary>
    public void Submit(Camera? camera)
    {
        for (int s = 0; s < sectionCount; s++)
        {
            ref readonly var sec = ref sections[s];
            if (ReferenceEquals(sec.camera, camera)) SubmitRange(sec.batchStart, sec.batchEnd);
        }
    }

    void SubmitRange(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            ref readonly var b = ref batches[i];
            if (b.indexCount == 0) continue;
            RectInt? scissor = null;
            if (b.clip)
            {
                int x0 = (int)MathF.Floor(b.clipRect.x), y0 = (int)MathF.Floor(b.clipRect.y);
                int x1 = (int)MathF.Ceiling(b.clipRect.x + b.clipRect.width), y1 = (int)MathF.Ceiling(b.clipRect.y + b.clipRect.height);
                scissor = new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            }
            Graphics.DrawTriangles(new ReadOnlySpan<Vertex>(vertices, b.vertexStart, b.vertexCount),
                new ReadOnlySpan<ushort>(indices, b.indexStart, b.indexCount), b.texture, b.material, BlendMode.Alpha, scissor);
        }
    }
}
