/*
 * Draws textured, coloured triangles into GL textures through Raylib's rlgl batch, then shows one
 * of them, the frame, in the window. Textures and render targets sit in one table and shader
 * programs in another, both keyed by integer handles from one counter, with handle 0 kept for the
 * frame. Draw compares the wanted state with the cur fields; on a difference Apply flushes the
 * queued quads before it switches blend, scissor, shader and uniforms. Draw and Clear bind the
 * frame when no target is bound, and Present unbinds it again, so a frame runs as draws, then
 * Present, then an optional CaptureScreen before the buffers swap.
 */
using System.Numerics;
using Raylib_cs;
using Zov.Engine.Rendering;
using RlBlend = Raylib_cs.BlendMode;
using BlendMode = Zov.Engine.Rendering.BlendMode;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Zov.Engine.Raylib;

/// <summary>
/// The drawing device over Raylib's batched GL layer. The frame is a design-size render target;
/// <see cref="Present"/> scales it into the window with bars. Needs an open window.
/// Consecutive triangles with the same texture, material (and version), pass, blend and scissor go
/// into one batch; any other change sends the batch first.
/// </summary>
public sealed unsafe class RaylibDevice : IGraphicsDevice, IDisposable
{
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    const int RlQuads = 0x0007;
    /// <summary>
    /// A multiple of 4, so it holds whole quads: 32760 vertices, or 8190 quads. Draw derives its
    /// chunk size from it.
    /// </summary>
    const int MaxBatchVertices = 8192 * 4 - 8;

    /// <summary>
    /// One entry of the handle table. target means something only when isTarget is true, and
    /// texture is then the target's own colour texture, so unloading the target covers both.
    /// </summary>
    struct Surface
    {
        public RlTexture texture;
        public RenderTexture2D target;
        public bool isTarget;
    }

    /// <summary>
    /// Pairs a loaded shader with its own uniform helper, which ApplyUniforms feeds through a
    /// UniformSink.
    /// </summary>
    sealed class Program(RlShader shader)
    {
        public readonly RlShader shader = shader;
        public readonly ProgramUniforms uniforms = new();
    }

    readonly Dictionary<int, Surface> surfaces = new();
    readonly Dictionary<int, Program> programs = new();
    /// <summary>
    /// Shared by surfaces and programs, so a number is never in both tables. It starts at 1 because
    /// 0 is the frame among surfaces and the failure result of CreateShaderProgram.
    /// </summary>
    int nextHandle = 1;
    /// <summary>
    /// Handle of the target being drawn into; -1 means none is bound, which is the state before the
    /// first draw and after Present.
    /// </summary>
    int boundTarget = -1;
    int boundWidth, boundHeight;

    // The state of the batch being filled.
    Program? curProgram;
    Material? curMaterial;
    int curVersion = -1;
    /// <summary>
    /// Null matches no blend mode, so the next Apply is sure to set one.
    /// </summary>
    BlendMode? curBlend;
    bool curHasScissor;
    /// <summary>
    /// Compared only while scissoring is on, so a stale rectangle left here does not break a batch.
    /// </summary>
    RectInt curScissor;

    public RaylibDevice(int frameWidth = Graphics.designWidth, int frameHeight = Graphics.designHeight)
    {
        this.frameWidth = frameWidth;
        this.frameHeight = frameHeight;
        var frame = Raylib_cs.Raylib.LoadRenderTexture(frameWidth, frameHeight);
        Raylib_cs.Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        // The frame is stored as an ordinary render target, which lets SetRenderTarget, ReadPixels
        // and Dispose treat handle 0 like the others. Only ReleaseTexture refuses it.
        surfaces[0] = new Surface { texture = frame.Texture, target = frame, isTarget = true };
        Rlgl.DisableBackfaceCulling();
    }

    public int frameWidth { get; }
    public int frameHeight { get; }

    /// <summary>Batches sent to the GPU since the last <see cref="ResetStats"/> (state changes, not texture changes).</summary>
    public int batchCount { get; private set; }
    /// <summary>GL draw calls the batches make: one per run of quads sharing a texture within a batch.</summary>
    public int drawCallCount { get; private set; }
    /// <summary>Quads handed to the batches.</summary>
    public int quadCount { get; private set; }
    public void ResetStats() => batchCount = drawCallCount = quadCount = 0;
    /// <summary>
    /// Texture of the last counted draw call. The maximum value stands for none, so the first chunk
    /// after a flush counts as a new draw call.
    /// </summary>
    uint lastDrawTexture = uint.MaxValue;

    public int CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter)
    {
        uint id;
        // A span shorter than width × height is not copied in part: the texture then starts with
        // every byte zero, which is transparent. An empty span is thus a way to ask for a blank
        // texture to fill later with UpdateTexture.
        if (pixels.Length >= width * height)
            fixed (Color32* p = pixels) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        else
        {
            var blank = new Color32[width * height];
            fixed (Color32* p = blank) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        return AddTexture(id, width, height, PixelFormat.UncompressedR8G8B8A8, filter);
    }

    /// <summary>Kept as gray and alpha, two bytes a pixel: the gray is white, so drawing samples the same colours.</summary>
    public int CreateAlphaTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter)
    {
        // Cut to exactly width × height pixels, so a longer span does not make a larger upload
        // buffer than the texture needs.
        var grayAlpha = ToGrayAlpha(pixels.Length >= width * height ? pixels[..(width * height)] : new Color32[width * height]);
        uint id;
        fixed (byte* p = grayAlpha) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        return AddTexture(id, width, height, PixelFormat.UncompressedGrayAlpha, filter);
    }

    /// <summary>
    /// Shared end of both texture creators: wraps the GL id in Raylib's texture struct, sets the
    /// filter and registers it. The stored format matters later, as UpdateTexture and ReadPixels
    /// choose their byte layout by it.
    /// </summary>
    int AddTexture(uint id, int width, int height, PixelFormat format, FilterMode filter)
    {
        var tex = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        Raylib_cs.Raylib.SetTextureFilter(tex, ToRl(filter));
        surfaces[nextHandle] = new Surface { texture = tex };
        return nextHandle++;
    }

    /// <summary>
    /// Keeps only the alpha of each pixel and drops its colour: (10, 20, 30, 128) becomes the two
    /// bytes 255, 128, and ReadPixels gives it back as (255, 255, 255, 128).
    /// </summary>
    static byte[] ToGrayAlpha(ReadOnlySpan<Color32> pixels)
    {
        var b = new byte[pixels.Length * 2];
        for (int i = 0; i < pixels.Length; i++)
        {
            b[2 * i] = 255;
            b[2 * i + 1] = pixels[i].a;
        }
        return b;
    }

    public void UpdateTexture(int texture, RectInt region, ReadOnlySpan<Color32> pixels)
    {
        // An unknown handle or an empty region is ignored, while too few pixels for a real region
        // throws, since the upload would read past the end of the span.
        if (!surfaces.TryGetValue(texture, out var s) || region.width <= 0 || region.height <= 0) return;
        if (pixels.Length < region.width * region.height) throw new ArgumentException("too few pixels for the region");
        // The upload format has to match the texture's storage, so callers pass four-channel
        // pixels for both kinds and the two-byte form is made here.
        if (s.texture.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var grayAlpha = ToGrayAlpha(pixels[..(region.width * region.height)]);
            fixed (byte* g = grayAlpha)
                Rlgl.UpdateTexture(s.texture.Id, region.x, region.y, region.width, region.height, PixelFormat.UncompressedGrayAlpha, g);
            return;
        }
        fixed (Color32* p = pixels)
            Rlgl.UpdateTexture(s.texture.Id, region.x, region.y, region.width, region.height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void SetTextureFilter(int texture, FilterMode filter)
    {
        if (surfaces.TryGetValue(texture, out var s)) Raylib_cs.Raylib.SetTextureFilter(s.texture, ToRl(filter));
    }

    static TextureFilter ToRl(FilterMode f) => f == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    public int CreateRenderTarget(int width, int height, FilterMode filter)
    {
        var rt = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, ToRl(filter));
        // Registered before the handle is advanced, because SetRenderTarget below looks the new
        // target up by nextHandle.
        surfaces[nextHandle] = new Surface { texture = rt.Texture, target = rt, isTarget = true };
        // Start transparent, as the headless device does.
        int keep = boundTarget;
        SetRenderTarget(nextHandle);
        Clear(Color.clear);
        // Puts back the target that was bound before, so creating one in the middle of a frame
        // does not redirect later draws. With none bound before, texture mode is ended and the
        // device returns to its unbound state.
        if (keep >= 0) SetRenderTarget(keep);
        else
        {
            Flush();
            Raylib_cs.Raylib.EndTextureMode();
            boundTarget = -1;
        }
        return nextHandle++;
    }

    public void ReleaseTexture(int texture)
    {
        // Handle 0 is refused because Present and the fallback below need the frame. An unknown or
        // already released handle does nothing.
        if (texture == 0 || !surfaces.Remove(texture, out var s)) return;
        // Queued quads may still sample this texture, so they are drawn before it is unloaded.
        Flush();
        // A target cannot be unloaded while it is being drawn into; the frame takes its place.
        if (boundTarget == texture) SetRenderTarget(0);
        if (s.isTarget) Raylib_cs.Raylib.UnloadRenderTexture(s.target);
        else Rlgl.UnloadTexture(s.texture.Id);
    }

    public void ReadPixels(int texture, Span<Color32> destination)
    {
        if (!surfaces.TryGetValue(texture, out var s)) throw new ArgumentException($"no texture with handle {texture}");
        // Sends the queued quads first, so the pixels read include everything drawn so far.
        Flush();
        // The whole texture is read, but only as much as fits is copied: a 4 × 4 texture read into
        // 10 elements fills those 10, and a longer destination keeps its remaining elements as
        // they were.
        int n = Math.Min(destination.Length, s.texture.Width * s.texture.Height);
        if (s.texture.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var grayAlpha = (byte*)Rlgl.ReadTexturePixels(s.texture.Id, s.texture.Width, s.texture.Height, PixelFormat.UncompressedGrayAlpha);
            // When no data comes back the destination is left untouched and no error is raised.
            if (grayAlpha == null) return;
            for (int i = 0; i < n; i++) destination[i] = new Color32(grayAlpha[2 * i], grayAlpha[2 * i], grayAlpha[2 * i], grayAlpha[2 * i + 1]);
            // The pixels are in memory Raylib allocated, so Raylib's own free has to release them.
            Raylib_cs.Raylib.MemFree(grayAlpha);
            return;
        }
        var data = (Color32*)Rlgl.ReadTexturePixels(s.texture.Id, s.texture.Width, s.texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return;
        new ReadOnlySpan<Color32>(data, n).CopyTo(destination);
        Raylib_cs.Raylib.MemFree(data);
    }

    public int CreateShaderProgram(string name, string? vertexSource, string fragmentSource)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        // Raylib answers a failed compile with its default shader, not an error, so that id is
        // also treated as failure. The 0 returned is never a key in programs, which makes Draw
        // take its fallback.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return 0;
        programs[nextHandle] = new Program(shader);
        return nextHandle++;
    }

    public void SetRenderTarget(int target)
    {
        if (!surfaces.TryGetValue(target, out var s) || !s.isTarget) throw new ArgumentException($"{target} is not a render target");
        // Binding the same target again keeps the current batch going. The check comes after the
        // lookup, so a bad handle throws in either case.
        if (target == boundTarget) return;
        // The queued quads belong to the old target and its projection, so they must go out before
        // either changes.
        Flush();
        if (boundTarget >= 0) Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.BeginTextureMode(s.target);
        boundTarget = target;
        boundWidth = s.texture.Width;
        boundHeight = s.texture.Height;
        // y up: row 0 of the target is its bottom, as texture coordinates see it.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, boundWidth, 0, boundHeight, 0, 1));
        Rlgl.DisableBackfaceCulling();
        // The next draw after a switch sets up all its state afresh, since binding a target
        // changes GL state behind the cur fields.
        ResetBatchState();
    }

    public void Clear(Color color)
    {
        if (boundTarget < 0) SetRenderTarget(0);
        // Quads queued before the clear are drawn first, so the clear wipes them too instead of
        // letting them appear on top of it.
        Flush();
        // GL limits a clear to the scissor rectangle, so the test is turned off to reach the whole
        // target. With curHasScissor false, the next scissored Draw sees a difference and turns it
        // on again.
        if (curHasScissor) Rlgl.DisableScissorTest();
        curHasScissor = false;
        Color32 c = color;
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Queues indexed triangles, flushing first if the state differs. The index count must be a
    /// multiple of 3, as indices are read three at a time. Nothing needs to reach the GPU here; a
    /// later Flush sends what is left.
    /// </summary>
    public void Draw(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.Length == 0) return;
        if (boundTarget < 0) SetRenderTarget(0);
        var material = state.material;
        int programHandle = material.shader.GetProgram(this, state.pass);
        // A handle without a program, such as the 0 of a failed compile, falls back to pass 0 of
        // the default UI shader, still with the caller's material. If that is missing too, nothing
        // is drawn.
        if (!programs.TryGetValue(programHandle, out var program))
        {
            programHandle = Material.defaultUiMaterial.shader.GetProgram(this, 0);
            if (!programs.TryGetValue(programHandle, out program)) return;
        }
        // White stands in for no texture, so a shader that multiplies texel and vertex colour
        // shows the plain vertex colour.
        var texture = state.texture ?? Texture2D.whiteTexture;
        uint textureId = surfaces.TryGetValue(texture.GetNativeHandle(), out var ts) ? ts.texture.Id : 0;

        bool changed = program != curProgram || state.blend != curBlend || state.hasScissor != curHasScissor
            || (state.hasScissor && state.scissor != curScissor);
        if (!changed && (material != curMaterial || material.version != curVersion))
        {
            // Another material on the same program only breaks the batch when it sets other uniforms.
            if (curMaterial != null && SameUniforms(curMaterial, material))
            {
                curMaterial = material;
                curVersion = material.version;
            }
            else
            {
                changed = true;
            }
        }
        if (changed) Apply(program, material, state);

        // Raylib keeps a texture per batch entry only in quad mode: two triangles that make a quad
        // (a, b, c, c, d, a) go as that quad, any other triangle as a quad with its last corner twice.
        int i = 0;
        while (i < indices.Length)
        {
            // The worst case is one quad of 4 vertices per triangle: 32760 / 4 * 3 = 24570 indices
            // are 8190 triangles, at most 32760 vertices. As 24570 also divides by 6, a chunk
            // border does not split the pairs of a list made only of quads.
            int chunk = Math.Min(indices.Length - i, MaxBatchVertices / 4 * 3);
            // Asks for room for that worst case. When it is lacking, rlgl sends the full batch
            // itself, so the counters are updated here in place of Flush.
            if (Rlgl.CheckRenderBatchLimit(chunk / 3 * 4))
            {
                batchCount++;
                lastDrawTexture = uint.MaxValue;
                ApplyUniforms(program, material); // a new batch forgets the extra samplers
            }
            if (textureId != lastDrawTexture)
            {
                drawCallCount++;
                lastDrawTexture = textureId;
            }
            quadCount += (chunk + 5) / 6;
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(RlQuads);
            int end = i + chunk;
            while (i < end)
            {
                ushort a = indices[i], b = indices[i + 1], c = indices[i + 2];
                // Indices 0,1,2,2,3,0 match (the fourth equals c, the sixth equals a) and go out
                // as the quad 0,1,2,3. The same shape written 0,1,2,0,2,3 does not match and costs
                // two quads, 8 vertices instead of 4.
                if (i + 6 <= end && indices[i + 3] == c && indices[i + 5] == a)
                {
                    Emit(vertices[a]); Emit(vertices[b]); Emit(vertices[c]); Emit(vertices[indices[i + 4]]);
                    i += 6;
                }
                else
                {
                    Emit(vertices[a]); Emit(vertices[b]); Emit(vertices[c]); Emit(vertices[c]);
                    i += 3;
                }
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The position has to come last: rlgl stores a vertex on that call, with the colour and
    /// texture coordinate set before it.
    /// </summary>
    static void Emit(in Vertex v)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    void Apply(Program program, Material material, in DrawState state)
    {
        // Has to come before any state change, or quads already queued would be drawn with the new
        // blend, scissor or shader.
        Flush();
        if (state.blend != curBlend)
        {
            switch (state.blend)
            {
                case BlendMode.Alpha:
                    // Alpha gets its own factors so that coverage adds up properly in a
                    // transparent target: a pixel of alpha 0.5 over alpha 0 leaves 0.5, where the
                    // colour factors would leave 0.25. The factors go first because SetBlendMode
                    // is what puts them into effect.
                    Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                    Rlgl.SetBlendMode(RlBlend.CustomSeparate);
                    break;
                case BlendMode.Premultiplied: Rlgl.SetBlendMode(RlBlend.AlphaPremultiply); break;
                case BlendMode.Additive: Rlgl.SetBlendMode(RlBlend.Additive); break;
                case BlendMode.Multiply: Rlgl.SetBlendMode(RlBlend.Multiplied); break;
                default:
                    // Other modes write the source over the target unblended: source times one,
                    // target times zero.
                    Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
                    Rlgl.SetBlendMode(RlBlend.Custom);
                    break;
            }
            curBlend = state.blend;
        }
        if (state.hasScissor)
        {
            var r = state.scissor;
            Rlgl.EnableScissorTest();
            // GL rejects a negative scissor size, so it becomes 0, which clips everything away.
            Rlgl.Scissor(r.x, r.y, Math.Max(0, r.width), Math.Max(0, r.height));
        }
        else if (curHasScissor) Rlgl.DisableScissorTest();
        curHasScissor = state.hasScissor;
        curScissor = state.scissor;

        Rlgl.SetShader(program.shader.Id, program.shader.Locs);
        ApplyUniforms(program, material);
        curProgram = program;
        curMaterial = material;
        curVersion = material.version;
    }

    /// <summary>Whether two materials of one shader program give every uniform of its shader the same value.</summary>
    static bool SameUniforms(Material a, Material b)
    {
        // Compares values only within one shader object, since the uniform list walked below is
        // taken from b's shader alone. Textures are compared as resolved references and the rest
        // as whole vectors; the first difference ends the search.
        if (a.shader != b.shader) return false;
        var uniforms = b.shader.uniforms;
        for (int u = 0; u < uniforms.Count; u++)
        {
            var info = uniforms[u];
            if (info.kind == Shader.UniformKind.Texture)
            {
                if (a.ResolveTexture(info.name) != b.ResolveTexture(info.name)) return false;
                continue;
            }
            if (a.ResolveVector(info) != b.ResolveVector(info)) return false;
        }
        return true;
    }

    void ApplyUniforms(Program program, Material material)
    {
        // GL sets uniforms on the program in use, so it must be enabled before the sink writes
        // any.
        Rlgl.EnableShader(program.shader.Id);
        var sink = new UniformSink(this, program.shader);
        program.uniforms.Apply(material, ref sink);
    }

    /// <summary>
    /// Carries uniform values to Raylib. It needs the device because a texture handle has to be
    /// turned into a GL id through the surfaces table.
    /// </summary>
    readonly struct UniformSink(RaylibDevice device, RlShader shader) : ProgramUniforms.ISink
    {
        public int Locate(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

        public void SetVector(int location, Shader.UniformKind kind, in Vector4 value)
        {
            var type = kind switch
            {
                Shader.UniformKind.Float => ShaderUniformDataType.Float,
                Shader.UniformKind.Vec2 => ShaderUniformDataType.Vec2,
                Shader.UniformKind.Vec3 => ShaderUniformDataType.Vec3,
                _ => ShaderUniformDataType.Vec4,
            };
            // A local copy gives the value an address to pass. It holds four floats, and the type
            // tells Raylib how many to read: a Float uses only X.
            var v = value;
            Rlgl.SetUniform(location, &v, (int)type, 1);
        }

        public void SetSampler(int location, Texture? texture)
        {
            if (texture != null && device.surfaces.TryGetValue(texture.GetNativeHandle(), out var s))
            {
                // Raylib binds this texture when the batch is drawn and forgets it afterwards,
                // which is why Draw applies the uniforms again once a batch has filled up.
                Rlgl.SetUniformSampler(location, s.texture.Id);
                return;
            }
            // With no usable texture the sampler points at unit 0, where rlgl binds the batch's
            // own texture.
            int unit = 0;
            Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>
    /// Draws whatever is queued with the GL state as it stands, so callers run it before they
    /// change that state. It raises batchCount on each call, even when the queue is empty.
    /// </summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        batchCount++;
        lastDrawTexture = uint.MaxValue;
    }

    void ResetBatchState()
    {
        // No draw has a null program, so this alone sends the next Draw through Apply. The null
        // blend makes Apply set the blend mode again as well.
        curProgram = null;
        curMaterial = null;
        curVersion = -1;
        curBlend = null;
        if (curHasScissor) Rlgl.DisableScissorTest();
        curHasScissor = false;
    }

    /// <summary>Ends drawing into targets and shows the frame scaled into the window with bars.</summary>
    public void Present(int windowWidth, int windowHeight, out Rectangle frameRect)
    {
        // Runs while the target is still bound, so the last quads land in the frame and not in the
        // window.
        Flush();
        if (boundTarget >= 0) Raylib_cs.Raylib.EndTextureMode();
        boundTarget = -1;
        ResetBatchState();
        // The frame goes to the window through Raylib's own shader, whatever the last draw used.
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.SetBlendMode(RlBlend.Alpha);
        frameRect = Letterbox(windowWidth, windowHeight, frameWidth, frameHeight);
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The pattern covers the whole window, so it has to be drawn before the frame, which then
        // hides its middle.
        DrawBars(windowWidth, windowHeight, frameRect);
        var frame = surfaces[0].texture;
        // The negative height flips the image: the frame is stored with row 0 at the bottom, while
        // the window is drawn from the top down.
        Raylib_cs.Raylib.DrawTexturePro(frame, new Rectangle(0, 0, frame.Width, -frame.Height), frameRect, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    // The bars around the frame show the game's quiet pattern, tiled from the window's corner.
    void DrawBars(int windowWidth, int windowHeight, Rectangle frameRect)
    {
        var pattern = Graphics.letterboxPattern;
        // A frame within one pixel of the window's size leaves no bars worth drawing, which also
        // absorbs rounding in Letterbox.
        if (pattern == null || !pattern.IsAlive() || (frameRect.Width >= windowWidth - 1 && frameRect.Height >= windowHeight - 1)) return;
        if (!surfaces.TryGetValue(pattern.GetNativeHandle(), out var s)) return;
        Raylib_cs.Raylib.SetTextureWrap(s.texture, TextureWrap.Repeat);
        // The source is as large as the window, so each texel covers one pixel and, with wrapping
        // set to repeat, the pattern tiles instead of stretching.
        Raylib_cs.Raylib.DrawTexturePro(s.texture, new Rectangle(0, 0, windowWidth, windowHeight), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    /// <summary>The largest rectangle of the frame's aspect centred in the window.</summary>
    public static Rectangle Letterbox(int windowWidth, int windowHeight, int frameWidth, int frameHeight)
    {
        // The smaller ratio makes both sides fit. A 1600 × 900 frame in a 1000 × 1000 window:
        // min(0.625, 1.11) = 0.625, giving 1000 × 562.5 placed at (0, 218.75).
        float scale = Math.Min((float)windowWidth / frameWidth, (float)windowHeight / frameHeight);
        float w = frameWidth * scale, h = frameHeight * scale;
        return new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Set by the host after <see cref="Present"/> and before the buffers swap: the last shown frame.</summary>
    public bool CaptureScreen(string path)
    {
        // File and path errors are logged and give false; exceptions of other kinds pass on to the
        // caller.
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            byte[] rgba;
            int w = image.Width, h = image.Height;
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8 || w <= 0 || h <= 0)
                {
                    Debug.LogError($"Screen capture to {path} failed: the frame came as {image.Format}");
                    return false;
                }
                // Copied into managed memory because the image is freed in the finally block,
                // before the PNG is encoded.
                unsafe { rgba = new Span<byte>(image.Data, w * h * 4).ToArray(); }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
            File.WriteAllBytes(full, ImageCodec.EncodeTopDownPng(rgba, w, h));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screen capture to {path} failed: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        // Includes the frame at handle 0. The unload calls go to GL, so the window must still be
        // open; with both tables cleared, a second call does nothing.
        foreach (var (h, s) in surfaces)
        {
            if (s.isTarget) Raylib_cs.Raylib.UnloadRenderTexture(s.target);
            else Rlgl.UnloadTexture(s.texture.Id);
        }
        surfaces.Clear();
        foreach (var p in programs.Values) Raylib_cs.Raylib.UnloadShader(p.shader);
        programs.Clear();
    }
}
