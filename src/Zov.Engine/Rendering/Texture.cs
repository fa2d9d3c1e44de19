using System.Runtime.InteropServices;
using Zov.Engine.Rendering;

namespace Zov.Engine;

/// <summary>
/// A texture on the current drawing device. The device copy is made on first use and made again
/// when the device changes, so textures may be created before the host has set its device.
/// </summary>
public abstract class Texture : EngineObject
{
    FilterMode filter = FilterMode.Bilinear;
    IGraphicsDevice? owner;
    int handle;

    protected Texture() { }

    protected Texture(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; protected set; }
    public int height { get; protected set; }

    static ulong s_contentStamp;

    /// <summary>
    /// Stands for what the device copy holds: equal values, equal pixels. A picture gets a fresh
    /// stamp whenever its pixels go to the device; a render target's value is a hash of the clears
    /// and draws that made its content (see <see cref="Graphics"/>).
    /// </summary>
    public ulong contentHash { get; internal set; }

    internal static ulong NextContentStamp() => ++s_contentStamp;

    public FilterMode filterMode
    {
        get => filter;
        set
        {
            if (filter == value) return;
            filter = value;
            if (owner != null && owner == Graphics.device && handle != 0) owner.SetTextureFilter(handle, value);
        }
    }

    /// <summary>The device handle of this texture, created on demand.</summary>
    public int GetNativeHandle()
    {
        var dev = Graphics.device;
        if (owner != dev || handle == 0)
        {
            owner = dev;
            handle = CreateOnDevice(dev);
        }
        return handle;
    }

    internal bool HasHandleOn(IGraphicsDevice device) => owner == device && handle != 0;

    protected abstract int CreateOnDevice(IGraphicsDevice device);

    /// <summary>Frees the device copy; the texture may be used again (it is made anew).</summary>
    public void ReleaseDeviceCopy()
    {
        if (owner != null && handle != 0 && owner == Graphics.device) owner.ReleaseTexture(handle);
        owner = null;
        handle = 0;
        OnDeviceCopyReleased();
    }

    private protected virtual void OnDeviceCopyReleased() => contentHash = NextContentStamp();

    internal override void DestroyNow()
    {
        ReleaseDeviceCopy();
        base.DestroyNow();
    }

    public override string ToString() => $"{GetType().Name}({name} {width}x{height})";
}

/// <summary>
/// A texture with its pixels kept in memory (bottom row first). A texture loaded from a file reads
/// its pixels on first use; an unreadable file gives a transparent texture and a warning.
/// </summary>
public partial class Texture2D
{
    Color32[]? pixelData;
    RectInt dirty;
    bool isDirty;
    // Pixels that may differ from the file: kept for good once handed out or written.
    bool pixelsOwned;

    /// <summary>A texture from RGBA pixels, bottom row first.</summary>
    public Texture2D(int width, int height, ReadOnlySpan<Color32> source) : this(width, height)
    {
        if (source.Length != width * height) throw new ArgumentException($"{source.Length} pixels for a {width}x{height} texture");
        pixelData = source.ToArray();
    }

    /// <summary>
    /// A texture whose pixels its owner keeps in a smaller form: <paramref name="source"/> builds them
    /// when they are needed (an upload, a read), and they are not held once on the device. The owner
    /// sends later changes with <see cref="WriteBuiltBlock"/>.
    /// </summary>
    internal Texture2D(int width, int height, Func<Color32[]> source) : this(width, height) => pixelSource = source;

    readonly Func<Color32[]>? pixelSource;

    /// <summary>Every pixel is white with some alpha: the device may keep the alpha alone.</summary>
    internal bool whiteWithAlpha { get; init; }

    Color32[] pixels => pixelData ??= LoadPixels();

    /// <summary>True while the pixels are held in memory (a picture read from its file drops them once on the device).</summary>
    internal bool holdsPixels => pixelData != null;

    /// <summary>True when every pixel of the device copy has alpha 255 (known once it is on the device).</summary>
    public bool isOpaque { get; private set; }

    static bool AllOpaque(ReadOnlySpan<Color32> px)
    {
        var words = MemoryMarshal.Cast<Color32, uint>(px);
        foreach (var w in words)
            if (w < 0xFF00_0000u) return false;
        return true;
    }

    Color32[] LoadPixels()
    {
        if (pixelSource != null)
        {
            var built = pixelSource();
            if (built.Length != width * height) throw new InvalidOperationException($"{built.Length} pixels built for a {width}x{height} texture");
            return built;
        }
        if (path != null)
        {
            try
            {
                var px = ImageCodec.Decode(BoundedFile.ReadAllBytes(path, BoundedFile.PictureBytes), out int w, out int h);
                width = w;
                height = h;
                return px;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Texture {name} could not be read from {path}: {e.Message}");
            }
        }
        if (width <= 0 || height <= 0)
        {
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        return new Color32[width * height];
    }

    /// <summary>The texture's pixels, bottom row first; call <see cref="Apply"/> after writing them.</summary>
    public Color32[] GetPixels32()
    {
        pixelsOwned = true;
        return pixels;
    }

    public Color32 GetPixel(int x, int y) => pixels[y * width + x];

    public void SetPixel(int x, int y, Color32 c)
    {
        pixels[y * width + x] = c;
        pixelsOwned = true;
        MarkDirty(new RectInt(x, y, 1, 1));
    }

    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        var px = pixels;
        if (source.Length != px.Length) throw new ArgumentException($"{source.Length} pixels for a {width}x{height} texture");
        source.CopyTo(px);
        pixelsOwned = true;
        MarkDirty(new RectInt(0, 0, width, height));
    }

    /// <summary>Writes a block of pixels (region.width × region.height, bottom row first).</summary>
    public void SetPixels32(RectInt region, ReadOnlySpan<Color32> source)
    {
        var px = pixels;
        if (region.x < 0 || region.y < 0 || region.xMax > width || region.yMax > height)
            throw new ArgumentOutOfRangeException(nameof(region), $"{region} is outside a {width}x{height} texture");
        if (source.Length < region.width * region.height) throw new ArgumentException("too few pixels for the region");
        for (int row = 0; row < region.height; row++)
            source.Slice(row * region.width, region.width).CopyTo(px.AsSpan((region.y + row) * width + region.x, region.width));
        pixelsOwned = true;
        MarkDirty(region);
    }

    void MarkDirty(RectInt r)
    {
        if (!isDirty) { dirty = r; isDirty = true; return; }
        int x0 = Math.Min(dirty.x, r.x), y0 = Math.Min(dirty.y, r.y);
        int x1 = Math.Max(dirty.xMax, r.xMax), y1 = Math.Max(dirty.yMax, r.yMax);
        dirty = new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Sends changed pixels to the device.</summary>
    public void Apply()
    {
        if (!isDirty) return;
        isDirty = false;
        var dev = Graphics.device;
        if (!HasHandleOn(dev)) return; // made with the current pixels when first drawn
        contentHash = NextContentStamp();
        if (dirty.width == width && dirty.height == height)
        {
            isOpaque = AllOpaque(pixels);
            dev.UpdateTexture(GetNativeHandle(), dirty, pixels);
            return;
        }
        var block = new Color32[dirty.width * dirty.height];
        for (int row = 0; row < dirty.height; row++)
            pixels.AsSpan((dirty.y + row) * width + dirty.x, dirty.width).CopyTo(block.AsSpan(row * dirty.width));
        // A block can only keep an opaque picture opaque; a picture with a hole stays taken as one.
        if (isOpaque) isOpaque = AllOpaque(block);
        dev.UpdateTexture(GetNativeHandle(), dirty, block);
    }

    protected override int CreateOnDevice(IGraphicsDevice device)
    {
        var px = pixels;
        isDirty = false;
        contentHash = NextContentStamp();
        isOpaque = AllOpaque(px);
        int handle = whiteWithAlpha ? device.CreateAlphaTexture(width, height, px, filterMode) : device.CreateTexture(width, height, px, filterMode);
        // A picture as its file or its owner holds it needs no copy in memory once on the device: a later read builds it again.
        if ((path != null || pixelSource != null) && !pixelsOwned) pixelData = null;
        return handle;
    }

    /// <summary>
    /// A block that the owner's source now holds (see the constructor with a source), sent to the
    /// device copy if there is one, and to the pixels if they are held.
    /// </summary>
    internal void WriteBuiltBlock(RectInt region, ReadOnlySpan<Color32> block)
    {
        if (pixelSource == null) throw new InvalidOperationException("only a texture built from a source takes built blocks");
        if (region.x < 0 || region.y < 0 || region.xMax > width || region.yMax > height)
            throw new ArgumentOutOfRangeException(nameof(region), $"{region} is outside a {width}x{height} texture");
        if (block.Length < region.width * region.height) throw new ArgumentException("too few pixels for the region");
        if (region.width <= 0 || region.height <= 0) return;
        if (pixelData != null)
            for (int row = 0; row < region.height; row++)
                block.Slice(row * region.width, region.width).CopyTo(pixelData.AsSpan((region.y + row) * width + region.x, region.width));
        var dev = Graphics.device;
        if (!HasHandleOn(dev)) return; // made from the source when first drawn
        contentHash = NextContentStamp();
        if (isOpaque) isOpaque = AllOpaque(block[..(region.width * region.height)]);
        dev.UpdateTexture(GetNativeHandle(), region, block[..(region.width * region.height)]);
    }

    /// <summary>Decodes a PNG; null when the data is not a readable PNG.</summary>
    public static Texture2D? FromPng(ReadOnlySpan<byte> png, string name = "")
    {
        try
        {
            var px = ImageCodec.Decode(png, out int w, out int h);
            return new Texture2D(w, h, px) { name = name };
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Loads a PNG file; null when it is missing or unreadable.</summary>
    public static Texture2D? LoadFile(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] png;
        try { png = BoundedFile.ReadAllBytes(path, BoundedFile.PictureBytes); }
        catch (FileRefusedException) { return null; }
        var tex = FromPng(png, Path.GetFileNameWithoutExtension(path));
        if (tex == null) Debug.LogWarning($"Not a readable PNG: {path}");
        return tex;
    }

    /// <summary>Replaces the size and pixels with a decoded PNG; false (texture unchanged) when unreadable.</summary>
    public bool LoadImage(ReadOnlySpan<byte> png)
    {
        Color32[] px;
        int w, h;
        try { px = ImageCodec.Decode(png, out w, out h); }
        catch (InvalidDataException) { return false; }
        ReleaseDeviceCopy();
        width = w;
        height = h;
        pixelData = px;
        pixelsOwned = true;
        isDirty = false;
        return true;
    }

    /// <summary>Encodes the texture as PNG (a picture that can read or build its pixels again does not keep them).</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(pixelData ?? (path != null || pixelSource != null ? LoadPixels() : pixels), width, height);

    static Texture2D? white;

    /// <summary>A 4x4 opaque white texture.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (white != null) return white;
            var px = new Color32[16];
            Array.Fill(px, new Color32(255, 255, 255, 255));
            return white = new Texture2D(4, 4, px) { name = "white" };
        }
    }
}
