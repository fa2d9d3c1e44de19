using System.Numerics;
using System.Runtime.InteropServices;
using Zov.Engine.Rendering;

namespace Zov.Engine;

/// <summary>
/// Drawing through the current device. Everything is in target pixels, origin bottom-left, y up;
/// the frame is <see cref="designWidth"/> × <see cref="designHeight"/> design pixels.
/// </summary>
public static class Graphics
{
    public const int designWidth = 720;
    public const int designHeight = 1280;

    static IGraphicsDevice? current;
    static RenderTexture? target;
    static readonly Vertex[] quad = new Vertex[4];
    static readonly ushort[] quadIndices = [0, 1, 2, 2, 3, 0];

    /// <summary>The drawing device; a <see cref="HeadlessDevice"/> until the host sets its own.</summary>
    public static IGraphicsDevice device
    {
        get => current ??= new HeadlessDevice();
        set
        {
            current = value ?? throw new ArgumentNullException(nameof(value));
            target = null;
        }
    }

    /// <summary>
    /// Sees every draw that content makes (not <see cref="Blit"/>s), after invisible ones are dropped,
    /// with the target it goes into; null: none. Tools use it to replay a frame elsewhere.
    /// </summary>
    public static IDrawRecorder? recorder { get; set; }

    static bool s_blitting;

    /// <summary>The target that draws go into; null is the frame.</summary>
    public static RenderTexture? activeTarget => target;

    /// <summary>A picture tiled, one texel to a window pixel, over the bars around the letterboxed frame; null leaves them black.</summary>
    public static Texture2D? letterboxPattern { get; set; }

    public static int targetWidth => target?.width ?? device.frameWidth;
    public static int targetHeight => target?.height ?? device.frameHeight;

    /// <summary>Binds the target of the next clears and draws (null: the frame).</summary>
    public static void SetRenderTarget(RenderTexture? rt)
    {
        target = rt;
        if (s_deferring)
        {
            rt?.GetNativeHandle(); // made now: a target made later would start its content over
            s_deferred.Add(new Deferred { kind = DeferredKind.Target, target = rt });
        }
        else device.SetRenderTarget(rt?.GetNativeHandle() ?? 0);
    }

    public static void Clear(Color color)
    {
        if (s_deferring) s_deferred.Add(new Deferred { kind = DeferredKind.Clear, color = color });
        else device.Clear(color);
        if (target != null) target.contentHash = Mix(Mix(kClearedContent, ((Color32)color).GetHashCode()), (long)target.width << 32 | (uint)target.height);
    }

    const ulong kClearedContent = 0xC1EA_0000_0000_0001UL;
    const ulong kWhite = 0x0000_FFFF_FFFF_0001UL;

    /// <summary>
    /// Draws an indexed triangle list (three indices per triangle) into the bound target.
    /// A null texture draws plain white; a null material uses <see cref="Material.defaultUiMaterial"/>.
    /// </summary>
    public static void DrawTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, Texture? texture,
        Material? material = null, BlendMode blend = BlendMode.Alpha, RectInt? scissor = null, int pass = 0)
    {
        if (indices.Length == 0) return;
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        foreach (var i in indices)
            if (i >= vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} past {vertices.Length} vertices");
        material ??= Material.defaultUiMaterial;
        if (blend == BlendMode.Alpha && ReferenceEquals(material.shader, Shader.defaultUi))
        {
            // Texture times vertex colour: a quad with no alpha anywhere changes nothing, and a large one
            // that is opaque everywhere gives the same pixels without blending, which is cheaper to fill
            // (a small one is not worth the batch it would break).
            var alpha = VertexAlpha(vertices);
            if (alpha == 0) return;
            if (alpha == 255 && BoundsArea(vertices) >= kOpaqueMinimumArea && (texture ?? Texture2D.whiteTexture) is Texture2D picture)
            {
                picture.GetNativeHandle(); // its opacity is known once it is on the device
                if (picture.isOpaque) blend = BlendMode.Opaque;
            }
        }
        var state = new DrawState
        {
            texture = texture,
            material = material,
            pass = pass,
            blend = blend,
            hasScissor = scissor.HasValue,
            scissor = scissor.GetValueOrDefault(),
        };
        if (s_deferring) Defer(state, vertices, indices);
        else device.Draw(state, vertices, indices);
        if (recorder != null && !s_blitting) recorder.Record(state, vertices, indices, target);
        if (target != null) target.contentHash = HashDraw(target.contentHash, state, vertices, indices);
        else NoteGlobalTextureUse(state.material);
    }

    enum DeferredKind : byte { Target, Clear, Draw }

    struct Deferred
    {
        public DeferredKind kind;
        public RenderTexture? target;
        public Color color;
        public DrawState state;
        public int vertexStart, vertexCount, indexStart, indexCount;
    }

    static bool s_deferring;
    static readonly List<Deferred> s_deferred = new();
    static Vertex[] s_deferredVertices = new Vertex[1024];
    static ushort[] s_deferredIndices = new ushort[1536];
    static int s_deferredVertexCount, s_deferredIndexCount;

    /// <summary>
    /// From here on, target changes, clears and draws are kept (and hashed into the targets' content) but
    /// not sent, until <see cref="EndDeferred"/> sends them in order or drops them.
    /// </summary>
    internal static void BeginDeferred()
    {
        s_deferred.Clear();
        s_deferredVertexCount = s_deferredIndexCount = 0;
        s_deferring = true;
    }

    internal static void EndDeferred(bool send)
    {
        s_deferring = false;
        if (send)
        {
            foreach (var d in s_deferred)
            {
                switch (d.kind)
                {
                    case DeferredKind.Target: device.SetRenderTarget(d.target?.GetNativeHandle() ?? 0); break;
                    case DeferredKind.Clear: device.Clear(d.color); break;
                    default:
                        device.Draw(d.state, s_deferredVertices.AsSpan(d.vertexStart, d.vertexCount), s_deferredIndices.AsSpan(d.indexStart, d.indexCount));
                        break;
                }
            }
        }
        s_deferred.Clear();
        s_deferredVertexCount = s_deferredIndexCount = 0;
    }

    static void Defer(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (s_deferredVertexCount + vertices.Length > s_deferredVertices.Length)
            Array.Resize(ref s_deferredVertices, Math.Max(s_deferredVertices.Length * 2, s_deferredVertexCount + vertices.Length));
        if (s_deferredIndexCount + indices.Length > s_deferredIndices.Length)
            Array.Resize(ref s_deferredIndices, Math.Max(s_deferredIndices.Length * 2, s_deferredIndexCount + indices.Length));
        vertices.CopyTo(s_deferredVertices.AsSpan(s_deferredVertexCount));
        indices.CopyTo(s_deferredIndices.AsSpan(s_deferredIndexCount));
        s_deferred.Add(new Deferred
        {
            kind = DeferredKind.Draw,
            state = state,
            vertexStart = s_deferredVertexCount,
            vertexCount = vertices.Length,
            indexStart = s_deferredIndexCount,
            indexCount = indices.Length,
        });
        s_deferredVertexCount += vertices.Length;
        s_deferredIndexCount += indices.Length;
    }

    const float kOpaqueMinimumArea = 128 * 128;

    static float BoundsArea(ReadOnlySpan<Vertex> vertices)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.position.X);
            x1 = MathF.Max(x1, v.position.X);
            y0 = MathF.Min(y0, v.position.Y);
            y1 = MathF.Max(y1, v.position.Y);
        }
        return (x1 - x0) * (y1 - y0);
    }

    /// <summary>0 or 255 when every vertex has that alpha; -1 otherwise.</summary>
    static int VertexAlpha(ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.IsEmpty) return -1;
        int a = vertices[0].color.a;
        if (a != 0 && a != 255) return -1;
        for (int i = 1; i < vertices.Length; i++)
            if (vertices[i].color.a != a) return -1;
        return a;
    }

    internal static ulong Mix(ulong h, long value)
    {
        h ^= (ulong)value * 0x9E37_79B9_7F4A_7C15UL;
        return BitOperations.RotateLeft(h, 29) * 0xBF58_476D_1CE4_E5B9UL;
    }

    static ulong MixBytes(ulong h, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, long>(bytes);
        for (int i = 0; i < words.Length; i++) h = Mix(h, words[i]);
        for (int i = words.Length * 8; i < bytes.Length; i++) h = Mix(h, bytes[i]);
        return Mix(h, bytes.Length);
    }

    /// <summary>A picture gets its stamp when it goes to the device; one not there yet is sent first.</summary>
    static ulong Stamped(Texture texture)
    {
        if (texture.contentHash == 0) texture.GetNativeHandle();
        return texture.contentHash;
    }

    static void NoteGlobalTextureUse(Material material)
    {
        var uniforms = material.shader.uniforms;
        for (int u = 0; u < uniforms.Count; u++)
        {
            if (uniforms[u].kind != Shader.UniformKind.Texture) continue;
            material.ResolveTexture(uniforms[u].name, out bool global);
            if (global) Shader.NoteGlobalTextureUse(uniforms[u].name);
        }
    }

    /// <summary>The target's content after a draw: its content before, mixed with everything the draw depends on.</summary>
    static ulong HashDraw(ulong h, in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var shader = state.material.shader;
        h = Mix(h, shader.GetInstanceID());
        h = Mix(h, (uint)state.pass | (long)state.blend << 40 | (state.hasScissor ? 1L << 48 : 0));
        if (state.hasScissor) h = Mix(h, state.scissor.GetHashCode());
        h = Mix(h, state.texture == null ? (long)kWhite : (long)Stamped(state.texture));
        var uniforms = shader.uniforms;
        for (int u = 0; u < uniforms.Count; u++)
        {
            var name = uniforms[u].name;
            if (uniforms[u].kind == Shader.UniformKind.Texture)
            {
                var t = state.material.ResolveTexture(name, out bool global);
                if (global) Shader.NoteGlobalTextureUse(name);
                h = Mix(h, t == null ? 0 : (long)Stamped(t));
                continue;
            }
            var v = state.material.ResolveVector(uniforms[u]);
            h = MixBytes(h, MemoryMarshal.AsBytes(new ReadOnlySpan<Vector4>(in v)));
        }
        h = MixBytes(h, MemoryMarshal.AsBytes(vertices));
        return MixBytes(h, MemoryMarshal.AsBytes(indices));
    }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the frame)
    /// through a material pass, replacing what was there. Leaves the destination bound.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        SetRenderTarget(destination);
        float w = targetWidth, h = targetHeight;
        var white = new Color32(255, 255, 255, 255);
        quad[0] = new Vertex(0, 0, white, 0, 0);
        quad[1] = new Vertex(0, h, white, 0, 1);
        quad[2] = new Vertex(w, h, white, 1, 1);
        quad[3] = new Vertex(w, 0, white, 1, 0);
        material?.SetTexture(Material.MainTextureProperty, source);
        s_blitting = true;
        try { DrawTriangles(quad, quadIndices, source, material, BlendMode.Opaque, null, pass); }
        finally { s_blitting = false; }
    }

    /// <summary>Resets the device to a fresh headless one and forgets shaders, globals and pooled targets.</summary>
    internal static void Reset()
    {
        Camera.ResetAll();
        Renderer.ResetAll();
        RenderPipeline.ResetAll();
        Fonts.Reset();
        RenderTexture.ResetPool();
        Shader.ResetAll();
        Material.ResetDefaults();
        current = null;
        target = null;
        recorder = null;
        s_deferring = false;
        s_deferred.Clear();
        s_deferredVertexCount = s_deferredIndexCount = 0;
        ScreenCapture.pending = null;
    }
}

/// <summary>Receives the draws of <see cref="Graphics.recorder"/>.</summary>
public interface IDrawRecorder
{
    void Record(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, RenderTexture? target);
}

/// <summary>Screen capture of the final frame.</summary>
public static class ScreenCapture
{
    internal static string? pending;

    /// <summary>Saves the frame, as shown at the end of this frame, to a PNG file.</summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        pending = path;
    }

    /// <summary>The host calls this after the frame is drawn; writes a queued capture.</summary>
    public static void ProcessPending()
    {
        if (pending == null) return;
        var path = pending;
        pending = null;
        Graphics.device.CaptureScreen(path);
    }
}
