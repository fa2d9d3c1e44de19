using System.Numerics;

namespace Zov.Engine;

/// <summary>
/// A triangle mesh as data: vertex positions and normals and one index list per submesh. The
/// engine draws no meshes; edit-time tools read and write them.
/// </summary>
public sealed class Mesh
{
    private Vector3[] m_vertices = [];
    private Vector3[] m_normals = [];
    private readonly List<int[]> m_submeshes = [[]];

    public string name { get; set; } = "";

    public Vector3[] vertices
    {
        get => (Vector3[])m_vertices.Clone();
        set => m_vertices = (Vector3[])(value ?? []).Clone();
    }

    public Vector3[] normals
    {
        get => (Vector3[])m_normals.Clone();
        set => m_normals = (Vector3[])(value ?? []).Clone();
    }

    public int vertexCount => m_vertices.Length;

    public int subMeshCount
    {
        get => m_submeshes.Count;
        set
        {
            var count = Math.Max(1, value);
            while (m_submeshes.Count < count) m_submeshes.Add([]);
            if (m_submeshes.Count > count) m_submeshes.RemoveRange(count, m_submeshes.Count - count);
        }
    }

    /// <summary>The first submesh's triangle indices (three per triangle).</summary>
    public int[] triangles
    {
        get => GetTriangles(0);
        set => SetTriangles(value, 0);
    }

    public int[] GetTriangles(int submesh) => (int[])m_submeshes[submesh].Clone();

    public void SetTriangles(int[] triangles, int submesh) => m_submeshes[submesh] = (int[])(triangles ?? []).Clone();

    /// <summary>An independent copy.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh { name = name, m_vertices = (Vector3[])m_vertices.Clone(), m_normals = (Vector3[])m_normals.Clone() };
        copy.m_submeshes.Clear();
        foreach (var sub in m_submeshes) copy.m_submeshes.Add((int[])sub.Clone());
        return copy;
    }
}

/// <summary>Holds a mesh on an object.</summary>
public class MeshFilter : MonoBehaviour
{
    public Mesh? sharedMesh;
}

/// <summary>Holds a skinned mesh on an object (the engine animates and draws no skinned meshes).</summary>
public class SkinnedMeshRenderer : MonoBehaviour
{
    public Mesh? sharedMesh;
}
