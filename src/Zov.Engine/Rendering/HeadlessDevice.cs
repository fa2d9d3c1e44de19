/*
 * Keeps textures, render targets and shader programs under integer handles, with handle 0 standing
 * for the frame. SetRenderTarget chooses the surface that Clear fills and whose handle Draw writes
 * into its record. Draw also works out the program and the uniform values the draw would use, but
 * leaves the pixels alone, so ReadPixels and CaptureScreen show uploads and clears, not drawn
 * shapes. Surface lookups go through Get, which throws on a handle that has no surface.
 */
using System.Numerics;

namespace Zov.Engine.Rendering;

/// <summary>
/// A drawing device without a window, for tests and tools: textures and targets are pixel arrays,
/// clears fill them, and every draw call is recorded (not rasterised) in <see cref="drawCalls"/>.
/// </summary>
public sealed class HeadlessDevice : IGraphicsDevice
{
    sealed class Surface(int width, int height, FilterMode filter, bool isTarget)
    {
        public readonly int width = width, height = height;
        public readonly Color32[] pixels = new Color32[width * height];
        public FilterMode filter = filter;
        public readonly bool isTarget = isTarget;
    }

    /// <summary>
    /// One recorded draw call, with copies of its vertices and indices, and the float and vector values
    /// its program held for the draw.
    /// </summary>
    public sealed record DrawCall(int target, Texture? texture, Material material, int pass, BlendMode blend,
        RectInt? scissor, Vertex[] vertices, ushort[] indices)
    {
        /// <summary>
        /// Draws whose shader declares no uniforms share this one empty dictionary, so nothing must
        /// ever be added to it.
        /// </summary>
        public IReadOnlyDictionary<string, Vector4> uniforms { get; init; } = NoUniforms;
    }

    static readonly Dictionary<string, Vector4> NoUniforms = new();

    readonly Dictionary<int, Surface> surfaces = new();
    readonly Dictionary<int, string> programs = new();
    /// <summary>
    /// Keyed by program handle and kept between draws, because a program holds its uniform values
    /// until they are set again.
    /// </summary>
    readonly Dictionary<int, ProgramUniforms> programUniforms = new();
    /// <summary>
    /// Textures, targets and programs draw from this one counter, so a handle is not reused after
    /// release and a program never shares a number with a texture. It starts at 1 because 0 is the
    /// frame.
    /// </summary>
    int nextHandle = 1;
    int bound;

    public HeadlessDevice(int frameWidth = Graphics.designWidth, int frameHeight = Graphics.designHeight)
    {
        this.frameWidth = frameWidth;
        this.frameHeight = frameHeight;
        // The frame is stored as an ordinary target, so binding 0 passes the isTarget check and
        // Clear works before anything is bound.
        surfaces[0] = new Surface(frameWidth, frameHeight, FilterMode.Point, true);
    }

    public int frameWidth { get; }
    public int frameHeight { get; }

    public List<DrawCall> drawCalls { get; } = new();
    public int clearCount { get; private set; }
    public int flushCount { get; private set; }
    /// <summary>The paths of the screen captures written.</summary>
    public List<string> captures { get; } = new();

    /// <summary>Textures and targets alive on the device (the frame not counted).</summary>
    public int textureCount => surfaces.Count - 1;
    public int boundTarget => bound;

    public IReadOnlyCollection<string> programNames => programs.Values;

    /// <summary>Float and vector uniform values sent to the programs so far.</summary>
    public int uniformsSent => programUniforms.Values.Sum(p => p.vectorsSent);

    public int CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter)
    {
        var s = new Surface(width, height, filter, false);
        // Extra input is cut off; missing input leaves zeroed pixels, so 3 colours for a 2 × 2
        // texture leave the fourth at default.
        pixels[..Math.Min(pixels.Length, s.pixels.Length)].CopyTo(s.pixels);
        surfaces[nextHandle] = s;
        return nextHandle++;
    }

    public void UpdateTexture(int texture, RectInt region, ReadOnlySpan<Color32> pixels)
    {
        var s = Get(texture);
        // Checked up front because the pixels are one flat array: a region past the right edge
        // would spill into the next row instead of failing.
        if (region.x < 0 || region.y < 0 || region.xMax > s.width || region.yMax > s.height)
            throw new ArgumentOutOfRangeException(nameof(region));
        // The input is tightly packed, region.width colours a row. For a 3 × 2 region at (2, 1) in
        // a texture 10 wide, the rows land at indices 12 and 22.
        for (int row = 0; row < region.height; row++)
            pixels.Slice(row * region.width, region.width).CopyTo(s.pixels.AsSpan((region.y + row) * s.width + region.x));
    }

    public void SetTextureFilter(int texture, FilterMode filter) => Get(texture).filter = filter;

    public FilterMode GetTextureFilter(int texture) => Get(texture).filter;

    public int CreateRenderTarget(int width, int height, FilterMode filter)
    {
        surfaces[nextHandle] = new Surface(width, height, filter, true);
        return nextHandle++;
    }

    public void ReleaseTexture(int texture)
    {
        if (texture == 0) return;
        surfaces.Remove(texture);
        // Falls back to the frame, otherwise the next Clear would look up a removed handle and
        // throw.
        if (bound == texture) bound = 0;
    }

    public void ReadPixels(int texture, Span<Color32> destination)
    {
        var s = Get(texture);
        s.pixels.AsSpan(0, Math.Min(s.pixels.Length, destination.Length)).CopyTo(destination);
    }

    public int CreateShaderProgram(string name, string? vertexSource, string fragmentSource)
    {
        // Neither source is compiled or checked; only the name is kept.
        programs[nextHandle] = name;
        return nextHandle++;
    }

    public void SetRenderTarget(int target)
    {
        var s = Get(target);
        // Tested before the assignment, so a refused handle leaves the earlier target bound.
        if (!s.isTarget) throw new ArgumentException($"texture {target} is not a render target");
        bound = target;
    }

    public void Clear(Color color)
    {
        Array.Fill(Get(bound).pixels, (Color32)color);
        clearCount++;
    }

    public void Draw(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        foreach (var i in indices)
            if (i >= vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} past {vertices.Length} vertices");
        var shader = state.material.shader;
        int program = shader.GetProgram(this, state.pass);
        state.texture?.GetNativeHandle();
        var held = NoUniforms;
        if (shader.uniforms.Count > 0)
        {
            if (!programUniforms.TryGetValue(program, out var values)) programUniforms[program] = values = new ProgramUniforms();
            var sink = new NoSink();
            values.Apply(state.material, ref sink);
            // A new dictionary per draw, since the next draw with this program changes the held
            // values and would otherwise alter earlier records.
            held = new Dictionary<string, Vector4>(StringComparer.Ordinal);
            foreach (var u in shader.uniforms)
                if (values.TryGetHeld(u.name, out var v)) held[u.name] = v;
        }
        // The spans may point at buffers the caller reuses, as Graphics.Blit does with its quad,
        // hence the array copies. Texture and material are kept by reference, so later changes to
        // them show through old records.
        drawCalls.Add(new DrawCall(bound, state.texture, state.material, state.pass, state.blend,
            state.hasScissor ? state.scissor : null, vertices.ToArray(), indices.ToArray()) { uniforms = held });
    }

    // Every declared uniform is there; the values are kept by the program's record.
    readonly struct NoSink : ProgramUniforms.ISink
    {
        public int Locate(string name) => 0;
        public void SetVector(int location, Shader.UniformKind kind, in Vector4 value) { }
        public void SetSampler(int location, Texture? texture) { }
    }

    public void Flush() => flushCount++;

    public bool CaptureScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Writes the frame even while another target is bound; the path is listed only once
            // the file is written.
            File.WriteAllBytes(path, ImageCodec.EncodePng(surfaces[0].pixels, frameWidth, frameHeight));
            captures.Add(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screen capture to {path} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Forgets the recorded draw calls and clears.</summary>
    public void ClearRecords()
    {
        // Surfaces, programs, captures and held uniform values stay, so uniformsSent keeps
        // counting across this call.
        drawCalls.Clear();
        clearCount = 0;
        flushCount = 0;
    }

    Surface Get(int handle) =>
        surfaces.TryGetValue(handle, out var s) ? s : throw new ArgumentException($"no texture with handle {handle}");
}
