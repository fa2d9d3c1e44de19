namespace Zov.Engine.Rendering;

/// <summary>
/// The drawing device under <see cref="Graphics"/>. Coordinates are target pixels with the origin
/// at the bottom-left and y up; the frame target (handle 0) is the design-size frame that the host
/// shows in its window. Pixel arrays run row by row from the bottom row up.
/// Handles are positive ints; 0 means "the frame" where a target is asked for.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Size of the frame target in pixels (the design size).</summary>
    int frameWidth { get; }
    int frameHeight { get; }

    int CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter);
    /// <summary>
    /// A texture whose pixels are all white with some alpha (glyph pages): a device may keep the
    /// alpha alone. Updates and reads work with whole pixels, white with that alpha.
    /// </summary>
    int CreateAlphaTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter) => CreateTexture(width, height, pixels, filter);
    /// <summary>Replaces a region of a texture; <paramref name="pixels"/> holds region.width × region.height.</summary>
    void UpdateTexture(int texture, RectInt region, ReadOnlySpan<Color32> pixels);
    void SetTextureFilter(int texture, FilterMode filter);
    /// <summary>A texture that can also be drawn into; cleared to transparent black.</summary>
    int CreateRenderTarget(int width, int height, FilterMode filter);
    /// <summary>Frees a texture or render target. Unknown handles are ignored.</summary>
    void ReleaseTexture(int texture);
    /// <summary>Reads a texture or render target (0: the frame) into <paramref name="destination"/>.</summary>
    void ReadPixels(int texture, Span<Color32> destination);

    /// <summary>Compiles one shader pass; returns a program handle, or 0 when it does not compile.</summary>
    int CreateShaderProgram(string name, string? vertexSource, string fragmentSource);

    /// <summary>Binds the target that the next clears and draws go into (0: the frame).</summary>
    void SetRenderTarget(int target);
    void Clear(Color color);
    /// <summary>An indexed triangle list (three indices per triangle) into the bound target.</summary>
    void Draw(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices);
    /// <summary>Sends what has been batched so far.</summary>
    void Flush();

    /// <summary>
    /// Writes the last finished frame, as shown, to a PNG file. Returns false (and logs why) when
    /// it cannot; never throws for a bad path.
    /// </summary>
    bool CaptureScreen(string path);
}
