/*
 * Checks developer tools on small hand-made inputs: mesh normal tools, a sprite exporter and a
 * looping animation sample. The mesh tests build geometry, hand it over through a MeshFilter and
 * examine the mesh that Exec or Gen returns. The exporter test works under a unique temporary
 * path, which it removes after both the successful and the failing run.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game.Tests.Core;
using Zov.Game.DevTools;

namespace Zov.Game.Tests.Progress;

public sealed class MeshToolTests : CoreEngineTest
{
    /// <summary>A unit cube with split corners: 6 faces of 4 vertices, each with its face normal.</summary>
    static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The helper axis must not be parallel to n, or the cross product would be zero; hence
            // X on the two Y faces. For n = +X, u is Y, v is Z and the first corner is (0.5, -0.5,
            // -0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                vertices.Add((n + a * u + b * v) * 0.5f);
                normals.Add(n);
            }

            // Two triangles share the diagonal from the first to the third corner. The offset
            // keeps them on this face's own vertices: the second face uses 4, 5, 6 and 4, 6, 7.
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return new Mesh { vertices = vertices.ToArray(), normals = normals.ToArray(), triangles = tris.ToArray() };
    }

    static MeshFilter Filter(Mesh mesh)
    {
        var filter = new GameObject("Cube").AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        return filter;
    }

    [Fact]
    public void AveragingACubeGivesEachCornerTheMeanOfItsThreeFaces()
    {
        var source = Cube();
        var tool = new GameObject("Tool").AddComponent<MeshAverage>();
        tool.meshFilter = Filter(source);
        var averaged = tool.Exec()!;
        Assert.Equal(24, averaged.vertexCount);
        // Three perpendicular unit normals meet at a corner, so their mean has length 1/√3, about
        // 0.577: the result is not normalised. The source normals must keep length 1.
        Assert.All(averaged.normals, n => Assert.Equal(1f / MathF.Sqrt(3f), n.Length(), 3));
        Assert.All(source.normals, n => Assert.Equal(1f, n.Length(), 5));
        // With no mesh filter set, Exec returns null instead of throwing.
        Assert.Null(new GameObject("Empty").AddComponent<MeshAverage>().Exec());
    }

    [Fact]
    public void TurningInsideOutTwiceGivesTheSourceBack()
    {
        var source = Cube();
        var tool = new GameObject("Tool").AddComponent<MeshBackface>();
        tool.meshFilter = Filter(source);
        var once = tool.Gen()!;
        // A pass negates the normals and swaps a triangle's first two indices, (0, 1, 2) to (1, 0,
        // 2). Both steps undo themselves when repeated.
        Assert.Equal(-source.normals[0], once.normals[0]);
        Assert.Equal(new[] { 1, 0, 2 }, once.triangles[..3]);
        tool.meshFilter = Filter(once);
        var twice = tool.Gen()!;
        Assert.Equal(source.normals, twice.normals);
        Assert.Equal(source.triangles, twice.triangles);
    }

    [Fact]
    public void AHandlerBendsTheNormalsWithinItsRadius()
    {
        var mesh = new Mesh
        {
            vertices = [Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(3, 0, 0)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        };
        var handlerGo = new GameObject("Handler");
        var handler = handlerGo.AddComponent<MeshNormChangeHandler>();
        handler.fixNormalTransform = handlerGo.transform;   // forward is +z
        var tool = new GameObject("Tool").AddComponent<MeshNormChange>();
        tool.meshFilter = Filter(mesh);
        tool.handlers = [handler];
        // Without falloff, the vertices at distances 0 and 0.5 take the handler's forward
        // direction outright; the one at 3 is out of reach.
        var hard = tool.Gen()!.normals;
        Assert.Equal(Vector3.UnitZ, hard[0]);
        Assert.Equal(Vector3.UnitZ, hard[1]);
        Assert.Equal(Vector3.UnitY, hard[2]);

        handler.falloff = true;
        var soft = tool.Gen()!.normals;
        // At distance 0.5 the two directions count equally, giving (0, 0.5, 0.5), or about 0.707
        // in Y and Z once normalised.
        var half = Vector3.Normalize(new Vector3(0, 0.5f, 0.5f));
        Assert.Equal(half.Y, soft[1].Y, 4);
        Assert.Equal(half.Z, soft[1].Z, 4);
    }

    [Fact]
    public void TheBatchAveragesEveryMeshUnderItsRoot()
    {
        var root = new GameObject("Root");
        var a = Filter(Cube());
        a.transform.SetParent(root.transform, false);
        var skinned = new GameObject("Skinned").AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = Cube();
        skinned.transform.SetParent(root.transform, false);
        var batch = new GameObject("Batch").AddComponent<MeshAverageBatch>();
        batch.root = root;
        var meshes = batch.Exec();
        // One mesh comes from the MeshFilter, the other from the SkinnedMeshRenderer. No averaging
        // component may stay behind on the batch object.
        Assert.Equal(2, meshes.Count);
        Assert.Null(batch.GetComponent<MeshAverage>());
    }
}

public sealed class EditToolTests : CoreEngineTest
{
    static Sprite SpriteOn(string textureName, string spriteName)
    {
        var texture = new Texture2D(4, 4, Enumerable.Repeat(new Color32(255, 0, 0, 255), 16).ToArray()) { name = textureName };
        var sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100f);
        sprite.name = spriteName;
        return sprite;
    }

    /// <summary>
    /// The recorded name is the piece between the first and second dash, or the whole name if there
    /// is no dash. The file name keeps everything after the first dash but only its last path
    /// segment, so the third case cannot leave the export folder.
    /// </summary>
    [Theory]
    [InlineData("atlas-ui-1", "ui", "ui-1.png")]
    [InlineData("plain", "plain", "plain.png")]
    [InlineData("x-../../evil", "../../evil", "evil.png")]
    public void TextureNamesGiveTheRecordAndOneFileInTheFolder(string texture, string recorded, string file)
    {
        Assert.Equal(recorded, SpriteAtlasTest.ShortTextureName(texture));
        Assert.Equal(file, SpriteAtlasTest.FileNameOf(texture));
    }

    [Fact]
    public void TheExportWritesEachTextureOnceAndTheData()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zov-atlas-" + Guid.NewGuid().ToString("N"));
        var shared = SpriteOn("atlas-ui-1", "coin");
        var second = Sprite.Create(shared.texture, new Rect(2, 2, 2, 2), new Vector2(0f, 1f), 50f);
        second.name = "gem";
        var tool = new GameObject("Exporter").AddComponent<SpriteAtlasTest>();
        // Two of the three sprites share a texture, so two images and one data file are expected.
        tool.sprites = [shared, second, SpriteOn("nodash", "dot")];
        tool.exportFolder = folder;
        Assert.True(tool.Exec());
        Assert.Equal(new[] { "data.json", "nodash.png", "ui-1.png" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var json = File.ReadAllText(Path.Combine(folder, "data.json"));
        Assert.Contains("\"spriteName\": \"gem\"", json, StringComparison.Ordinal);
        Assert.Contains("\"textureName\": \"ui\"", json, StringComparison.Ordinal);
        Assert.Contains("\"pixelsPerUnit\": 50", json, StringComparison.Ordinal);
        Directory.Delete(folder, true);

        // A plain file at the folder's path makes the export fail, which must surface as false and
        // a logged error, not an exception.
        File.WriteAllText(folder, "a file where the folder should be");
        Assert.False(tool.Exec());
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("could not export", StringComparison.Ordinal));
        File.Delete(folder);
    }

    [Fact]
    public void TheUiSampleWritesTheClipAtTheLoopingPhase()
    {
        // The values fit 0.6 loops per second with whole loops dropped: 2 seconds gives 1.2, which
        // leaves 0.2.
        Assert.Equal(0f, AnimClipSpriteSeqSample.Phase(0f));
        Assert.Equal(0.3f, AnimClipSpriteSeqSample.Phase(0.5f), 4);
        Assert.Equal(0.2f, AnimClipSpriteSeqSample.Phase(2f), 4);
        var clip = new AnimationClip("Move", 2f, false);
        clip.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 2f, 2f));
        var go = new GameObject("Sampled");
        // The phase is a fraction of the clip, so it is scaled by the 2 second length: 0.3 becomes
        // 0.6 s, where the linear curve holds 0.6.
        clip.SampleAnimation(go, 2f * AnimClipSpriteSeqSample.Phase(0.5f));
        Assert.Equal(0.6f, go.transform.localPosition.X, 3);
    }
}
