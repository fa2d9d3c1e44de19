/*
 * Sends quads through Graphics.DrawTriangles and checks what the headless device records or how
 * the target's contentHash moves. Corners and Picture build a quad and a 4 x 4 texture whose
 * alpha, colour, size or uv a test can vary, and Quad supplies the matching indices. Graphics and
 * the shader globals are static, so the fixture resets them around each test. One test also resets
 * midway to forget an earlier draw's use of a global texture.
 */
using System.Numerics;
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

/// <summary>What a draw puts into a target: the blend it goes with, whether it goes at all, and the target's content hash.</summary>
public class DrawContentTests : IDisposable
{
    readonly HeadlessDevice device = new(100, 50);

    public DrawContentTests()
    {
        Graphics.Reset();
        Graphics.device = device;
    }

    public void Dispose() => Graphics.Reset();

    /// <summary>
    /// Two triangles sharing the diagonal from corner 0 to corner 2; this relies on Corners listing
    /// its points around the edge.
    /// </summary>
    static readonly ushort[] Quad = [0, 1, 2, 2, 3, 0];

    /// <summary>
    /// Goes round the quad from (x, 0) by (x, size). Alpha decides whether the draw can be dropped
    /// or made opaque, size whether dropping the blend applies, and x, red and u give the hash test
    /// something to vary.
    /// </summary>
    static Vertex[] Corners(byte alpha, float x = 0, byte red = 255, float u = 1, float size = 10) =>
    [
        new(x, 0, new Color32(red, 255, 255, alpha), 0, 0),
        new(x, size, new Color32(red, 255, 255, alpha), 0, 1),
        new(x + size, size, new Color32(red, 255, 255, alpha), u, 1),
        new(x + size, 0, new Color32(red, 255, 255, alpha), u, 0),
    ];

    static Texture2D Picture(byte alpha)
    {
        var px = new Color32[16];
        Array.Fill(px, new Color32(10, 20, 30, 255));
        // One pixel, (1, 1) in a 4-wide picture, takes the given alpha; the rest are opaque. With
        // 254, a single pixel just short of 255 must keep the whole picture blended.
        px[5].a = alpha;
        return new Texture2D(4, 4, px);
    }

    [Fact]
    public void Plain_quads_without_alpha_are_dropped_and_opaque_ones_go_without_blending()
    {
        // The fragment source is the built-in one, yet the draw must be treated as having its own
        // shader: it is neither dropped nor made opaque, whatever its text says.
        var custom = new Material(Shader.Create("Test/Plain", Shader.BuiltinDefaultFragment));
        // Here blend is what the caller asks for and drawn is what the device should record, null
        // meaning no draw call. Dropping and the switch to Opaque apply to Alpha blending without
        // a material; Additive passes through unchanged. Size matters too: an opaque quad of 100 x
        // 100 keeps Alpha, while one of 200 x 200 goes Opaque.
        var cases = new (string name, Vertex[] vertices, Texture? texture, Material? material, BlendMode blend, BlendMode? drawn)[]
        {
            ("invisible", Corners(0), Picture(255), null, BlendMode.Alpha, null),
            ("invisible, additive", Corners(0), Picture(255), null, BlendMode.Additive, BlendMode.Additive),
            ("invisible, own shader", Corners(0), Picture(255), custom, BlendMode.Alpha, BlendMode.Alpha),
            ("opaque picture", Corners(255, size: 200), Picture(255), null, BlendMode.Alpha, BlendMode.Opaque),
            ("plain white", Corners(255, size: 200), null, null, BlendMode.Alpha, BlendMode.Opaque),
            ("small opaque picture keeps its batch", Corners(255, size: 100), Picture(255), null, BlendMode.Alpha, BlendMode.Alpha),
            ("picture with a hole", Corners(255, size: 200), Picture(254), null, BlendMode.Alpha, BlendMode.Alpha),
            ("faded", Corners(200, size: 200), Picture(255), null, BlendMode.Alpha, BlendMode.Alpha),
            ("opaque, own shader", Corners(255, size: 200), Picture(255), custom, BlendMode.Alpha, BlendMode.Alpha),
            ("opaque, additive", Corners(255, size: 200), Picture(255), null, BlendMode.Additive, BlendMode.Additive),
        };
        foreach (var c in cases)
        {
            // Without this, draw calls of earlier cases would count towards this one.
            device.ClearRecords();
            Graphics.DrawTriangles(c.vertices, Quad, c.texture, c.material, c.blend);
            if (c.drawn == null) Assert.True(device.drawCalls.Count == 0, c.name);
            else Assert.True(device.drawCalls.Count == 1 && device.drawCalls[0].blend == c.drawn, c.name);
        }

        // A hole painted into an opaque picture brings the blending back.
        var picture = Picture(255);
        // Drawing while the picture is still opaque comes first, so an opacity result kept from
        // this draw would be out of date after Apply and fail the check below.
        Graphics.DrawTriangles(Corners(255, size: 200), Quad, picture);
        picture.SetPixel(0, 0, new Color32(0, 0, 0, 0));
        picture.Apply();
        device.ClearRecords();
        Graphics.DrawTriangles(Corners(255, size: 200), Quad, picture);
        Assert.Equal(BlendMode.Alpha, Assert.Single(device.drawCalls).blend);
    }

    [Fact]
    public void A_targets_content_hash_changes_exactly_when_what_is_drawn_into_it_does()
    {
        var target = new RenderTexture(100, 50);
        var picture = Picture(255);
        // The shader takes _Tint from the material and _Shade from the globals, so the hash has to
        // follow both sources of values.
        var tinted = new Material(Shader.Create("Test/Tint", """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 _Tint;
            uniform float _Shade;
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * _Tint * _Shade; }
            """));
        tinted.SetVector("_Tint", Vector4.One);
        Shader.SetGlobalFloat("_Shade", 1f);

        // Draws the same base frame unless an argument replaces one part. Clearing first makes the
        // hash independent of earlier frames, without which two equal frames could not match. The
        // first quad has alpha 128, so it is neither dropped nor made opaque; the second goes
        // through the tinted material.
        ulong Frame(Action? change = null, Vertex[]? vertices = null, BlendMode blend = BlendMode.Alpha, RectInt? scissor = null, Color? clear = null)
        {
            Graphics.SetRenderTarget(target);
            Graphics.Clear(clear ?? Color.clear);
            change?.Invoke();
            Graphics.DrawTriangles(vertices ?? Corners(128), Quad, picture, null, blend, scissor);
            Graphics.DrawTriangles(Corners(255, x: 20), Quad, null, tinted);
            return target.contentHash;
        }

        var still = Frame();
        Assert.Equal(still, Frame());
        // Each change makes a content not seen before, which stays while nothing else changes.
        var changes = new (string name, Func<ulong> frame)[]
        {
            ("moved", () => Frame(vertices: Corners(128, x: 1))),
            ("recoloured", () => Frame(vertices: Corners(128, red: 200))),
            ("other part of the picture", () => Frame(vertices: Corners(128, u: 0.5f))),
            ("other blend", () => Frame(blend: BlendMode.Additive)),
            ("clipped", () => Frame(scissor: new RectInt(0, 0, 5, 5))),
            ("other clear colour", () => Frame(clear: Color.black)),
        };
        var seen = new HashSet<ulong> { still };
        foreach (var (name, frame) in changes)
        {
            var h = frame();
            // Add returns false for a hash already in the set, so each change must differ from the
            // still frame and from the changes before it.
            Assert.True(seen.Add(h), name);
            Assert.True(h == frame(), name + ", drawn again the same");
        }

        // Unlike the changes above, these alter the shared picture, material and global, and stay
        // in force for the entries after them. The frame itself is then drawn with its default
        // arguments.
        var mutations = new (string name, Action change)[]
        {
            ("picture repainted", () => { picture.SetPixel(1, 1, new Color32(1, 2, 3, 255)); picture.Apply(); }),
            ("material value", () => tinted.SetVector("_Tint", new Vector4(1, 0, 0, 1))),
            ("global value", () => Shader.SetGlobalFloat("_Shade", 0.5f)),
        };
        foreach (var (name, change) in mutations)
        {
            change();
            var h = Frame();
            Assert.True(seen.Add(h), name);
            Assert.True(h == Frame(), name + ", drawn again the same");
        }

        // A target made again on the device starts over as transparent; the size is part of the content.
        target.Release();
        Assert.Equal(new RenderTexture(100, 50).contentHash, target.contentHash);
        Assert.NotEqual(new RenderTexture(50, 100).contentHash, target.contentHash);
        var other = new RenderTexture(50, 100);
        Graphics.SetRenderTarget(other);
        Graphics.Clear(Color.clear);
        Graphics.SetRenderTarget(target);
        Graphics.Clear(Color.clear);
        // Both targets were cleared to the same colour and have 5000 pixels; the swapped width and
        // height alone must keep their hashes apart.
        Assert.NotEqual(other.contentHash, target.contentHash);
    }

    [Fact]
    public void A_draw_notes_the_frame_in_which_it_sampled_a_global_texture()
    {
        var reader = new Material(Shader.Create("Test/Reads", """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform sampler2D _Shared;
            out vec4 finalColor;
            void main() { finalColor = texture(_Shared, fragTexCoord); }
            """));
        // -1 means that no draw has sampled this global. The material leaves _Shared unset
        // although its shader declares it, and that is enough for the next draw to note the frame,
        // even with no global texture set.
        Assert.Equal(-1, Shader.GetGlobalTextureUseFrame("_Shared"));
        Graphics.DrawTriangles(Corners(255), Quad, null, reader);
        Assert.Equal(Time.frameCount, Shader.GetGlobalTextureUseFrame("_Shared"));

        // A material that sets the texture itself does not read the global.
        Graphics.Reset();
        Graphics.device = device;
        var own = new Material(reader.shader);
        own.SetTexture("_Shared", Picture(255));
        Graphics.DrawTriangles(Corners(255), Quad, null, own);
        Assert.Equal(-1, Shader.GetGlobalTextureUseFrame("_Shared"));
    }
}
