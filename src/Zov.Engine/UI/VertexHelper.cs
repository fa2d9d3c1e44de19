/*
 * Collects the vertices and triangle indices of an interface mesh in two growable arrays, each
 * with its own count of live entries. Every triangle refers to vertices by absolute position, so
 * the shape methods note the vertex count before they append and build their indices from it.
 * Finished meshes are read through the spans, or unfolded into a plain triangle list. The adding
 * methods append to what is there, except the one that takes vertices with indices, so call Clear
 * before a rebuild.
 */
using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>One vertex of an interface mesh: local position, 8-bit colour, first texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector4 uv0;

    public UIVertex(Vector3 position, Color32 color, Vector4 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    public static UIVertex simpleVert => new(Vector3.Zero, new Color32(255, 255, 255, 255), Vector4.Zero);
}

/// <summary>
/// Builds the mesh of a graphic: vertices plus a triangle index list. Quads are split 0-1-2 and 2-3-0.
/// The arrays grow and are reused, so rebuilding a mesh of the same size allocates nothing.
/// </summary>
public sealed class VertexHelper
{
    UIVertex[] mVerts;
    int[] mIndices;
    int mVertCount;
    int mIndexCount;

    public VertexHelper() : this(16) { }

    public VertexHelper(int capacity)
    {
        mVerts = new UIVertex[Math.Max(4, capacity)];
        // A quad has four vertices and six indices, hence the factor of 3/2: capacity 16 gives
        // room for 24 indices. The minimum sizes also matter to AddVert, which grows by doubling
        // and could never leave length zero.
        mIndices = new int[Math.Max(6, capacity * 3 / 2)];
    }

    public int currentVertCount => mVertCount;
    public int currentIndexCount => mIndexCount;

    /// <summary>
    /// Covers only the live entries. Take the spans after building: when an array grows, a span
    /// taken earlier still shows the old one.
    /// </summary>
    internal ReadOnlySpan<UIVertex> Vertices => new(mVerts, 0, mVertCount);
    internal ReadOnlySpan<int> Indices => new(mIndices, 0, mIndexCount);

    public void Clear()
    {
        mVertCount = 0;
        mIndexCount = 0;
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, new Vector4(uv0.X, uv0.Y, 0, 0)));

    public void AddVert(UIVertex v)
    {
        if (mVertCount == mVerts.Length) Array.Resize(ref mVerts, mVerts.Length * 2);
        mVerts[mVertCount++] = v;
    }

    /// <summary>
    /// The indices are stored unchecked; they must name vertices that exist by the time the mesh is
    /// read.
    /// </summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        if (mIndexCount + 3 > mIndices.Length) Array.Resize(ref mIndices, Math.Max(mIndices.Length * 2, mIndexCount + 3));
        mIndices[mIndexCount++] = idx0;
        mIndices[mIndexCount++] = idx1;
        mIndices[mIndexCount++] = idx2;
    }

    /// <summary>Adds four vertices and the triangles 0-1-2 and 2-3-0 over them.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad needs four vertices.", nameof(quad));
        // Taken before the vertices go in. With 8 vertices present, the quad becomes 8-9-10 and
        // 10-11-8.
        int start = mVertCount;
        for (int i = 0; i < 4; i++) AddVert(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        int start = mVertCount;
        AddVert(v0); AddVert(v1); AddVert(v2); AddVert(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        // The unsigned cast turns -1 into 4294967295, so one comparison rejects both ends. The
        // limit is the count, not the array length, which keeps entries left over from before a
        // Clear out of reach.
        if ((uint)i >= (uint)mVertCount) throw new ArgumentOutOfRangeException(nameof(i));
        vertex = mVerts[i];
    }

    public UIVertex GetVertex(int i)
    {
        if ((uint)i >= (uint)mVertCount) throw new ArgumentOutOfRangeException(nameof(i));
        return mVerts[i];
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)mVertCount) throw new ArgumentOutOfRangeException(nameof(i));
        // Triangles hold indices, so each one sharing this vertex changes with it.
        mVerts[i] = vertex;
    }

    /// <summary>The mesh as a triangle list: three stream vertices per triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < mIndexCount) stream.Capacity = mIndexCount;
        // Shared vertices are repeated: a quad of 4 vertices yields 6 entries.
        for (int i = 0; i < mIndexCount; i++) stream.Add(mVerts[mIndices[i]]);
    }

    /// <summary>Appends a triangle list (three vertices per triangle).</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        // Checked before anything is added, so a refused list leaves the mesh as it was.
        if (stream.Count % 3 != 0) throw new ArgumentException("A triangle list needs whole triples.", nameof(stream));
        for (int i = 0; i < stream.Count; i += 3)
        {
            int start = mVertCount;
            AddVert(stream[i]); AddVert(stream[i + 1]); AddVert(stream[i + 2]);
            AddTriangle(start, start + 1, start + 2);
        }
    }

    /// <summary>Replaces the mesh by the given vertices and indices.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        Clear();
        for (int i = 0; i < verts.Count; i++) AddVert(verts[i]);
        // Takes whole triples only: of 7 indices the first 6 make two triangles and the last is
        // ignored.
        for (int i = 0; i + 2 < indices.Count; i += 3) AddTriangle(indices[i], indices[i + 1], indices[i + 2]);
    }

    internal void CopyFrom(VertexHelper other)
    {
        Clear();
        // The old contents are about to be overwritten, so a new array replaces the short one
        // without copying. Each helper keeps its own arrays, and later changes to one do not reach
        // the other.
        if (mVerts.Length < other.mVertCount) mVerts = new UIVertex[other.mVerts.Length];
        if (mIndices.Length < other.mIndexCount) mIndices = new int[other.mIndices.Length];
        Array.Copy(other.mVerts, mVerts, other.mVertCount);
        Array.Copy(other.mIndices, mIndices, other.mIndexCount);
        mVertCount = other.mVertCount;
        mIndexCount = other.mIndexCount;
    }
}
