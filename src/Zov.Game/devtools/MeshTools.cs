using System.Numerics;
using Zov.Engine;

namespace Zov.Game.DevTools;

/// <summary>The source mesh of a mesh tool and the transform it lives under: the skinned renderer's when set, else the filter's.</summary>
internal static class MeshSource
{
    public static (Mesh? mesh, Transform? space) Of(SkinnedMeshRenderer? smr, MeshFilter? filter) =>
        smr != null ? (smr.sharedMesh, smr.transform) : filter != null ? (filter.sharedMesh, filter.transform) : (null, null);
}

/// <summary>Averages the normals of vertices that share a position (split edges shade smoothly).</summary>
public class MeshAverage : MonoBehaviour
{
    public SkinnedMeshRenderer? smr;
    public MeshFilter? meshFilter;
    public bool drawNormalGizmos;
    public float normalLineLength = 1f;

    /// <summary>The averaged copy of the source mesh; null without a source.</summary>
    public Mesh? Exec()
    {
        var (mesh, _) = MeshSource.Of(smr, meshFilter);
        if (mesh == null)
            return null;
        var copy = mesh.Clone();
        MeshNomalAverage(copy);
        return copy;
    }

    /// <summary>Every vertex gets the mean (not normalised) of the normals at its exact position.</summary>
    public static void MeshNomalAverage(Mesh mesh)
    {
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var groups = new Dictionary<Vector3, List<int>>();
        for (var i = 0; i < vertices.Length; i++)
        {
            if (!groups.TryGetValue(vertices[i], out var list))
                groups[vertices[i]] = list = [];
            list.Add(i);
        }

        foreach (var list in groups.Values)
        {
            var sum = Vector3.Zero;
            foreach (var i in list)
                sum += i < normals.Length ? normals[i] : Vector3.Zero;
            var mean = sum / list.Count;
            foreach (var i in list)
                if (i < normals.Length)
                    normals[i] = mean;
        }

        mesh.normals = normals;
    }
}

/// <summary>Runs <see cref="MeshAverage"/> over every mesh under a root.</summary>
public class MeshAverageBatch : MonoBehaviour
{
    public GameObject? root;

    public List<Mesh> Exec()
    {
        var results = new List<Mesh>();
        if (root == null)
            return results;
        var tool = gameObject.AddComponent<MeshAverage>();
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            tool.smr = null;
            tool.meshFilter = filter;
            if (tool.Exec() is { } mesh)
                results.Add(mesh);
        }

        foreach (var skinned in root.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            tool.meshFilter = null;
            tool.smr = skinned;
            if (tool.Exec() is { } mesh)
                results.Add(mesh);
        }

        DestroyImmediate(tool);
        return results;
    }
}

/// <summary>Turns a mesh inside out: normals negated, every triangle's winding reversed.</summary>
public class MeshBackface : MonoBehaviour
{
    public SkinnedMeshRenderer? smr;
    public MeshFilter? meshFilter;

    public Mesh? Gen()
    {
        var (mesh, _) = MeshSource.Of(smr, meshFilter);
        if (mesh == null)
            return null;
        var copy = mesh.Clone();
        var normals = copy.normals;
        for (var i = 0; i < normals.Length; i++)
            normals[i] = -normals[i];
        copy.normals = normals;
        for (var s = 0; s < copy.subMeshCount; s++)
        {
            var tris = copy.GetTriangles(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
                (tris[t], tris[t + 1]) = (tris[t + 1], tris[t]);
            copy.SetTriangles(tris, s);
        }

        return copy;
    }
}

/// <summary>Bends the normals near each handler towards the handler's forward direction.</summary>
public class MeshNormChange : MonoBehaviour
{
    public MeshNormChangeHandler?[] handlers = [];
    public SkinnedMeshRenderer? smr;
    public MeshFilter? meshFilter;

    public Mesh? Gen()
    {
        var (mesh, space) = MeshSource.Of(smr, meshFilter);
        if (mesh == null || space == null)
            return null;
        var copy = mesh.Clone();
        var vertices = copy.vertices;
        var normals = copy.normals;
        for (var i = 0; i < vertices.Length && i < normals.Length; i++)
        {
            var p = space.TransformPoint(vertices[i]);
            var n = space.TransformDirection(normals[i]);
            foreach (var handler in handlers)
            {
                if (handler == null || handler.fixNormalTransform == null)
                    continue;
                var d = Vector3.Distance(p, handler.transform.position);
                if (d >= handler.radius)
                    continue;
                var w = Math.Clamp(handler.falloff ? 1f - d / handler.radius : 1f, 0f, 1f);
                n += w * (handler.fixNormalTransform.forward - n);
                n = n.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(n);
                normals[i] = space.InverseTransformDirection(n);
            }
        }

        copy.normals = normals;
        return copy;
    }
}

/// <summary>One influence of <see cref="MeshNormChange"/>: a sphere and the direction it bends normals to.</summary>
public class MeshNormChangeHandler : MonoBehaviour
{
    public float radius = 1f;
    public Transform? fixNormalTransform;
    public bool falloff;
}
