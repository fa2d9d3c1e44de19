using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Zov.Engine.Rendering;

/// <summary>
/// Image files through the stb libraries: PNG and JPEG (and the other formats stb reads) to pixels,
/// and pixels to PNG for screenshots. Pixels run from the bottom row up, the way textures store them.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest image decoded, in pixels.</summary>
    public const long MaxPixels = 1L << 28;

    /// <summary>Decodes an image file; throws <see cref="InvalidDataException"/> on a damaged, unknown or oversized one.</summary>
    public static Color32[] Decode(ReadOnlySpan<byte> data, out int width, out int height)
    {
        var bytes = data.ToArray();
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("not a readable image: " + e.Message, e);
        }
        if (info is not { } header)
            throw new InvalidDataException("not a readable image");
        if (header.Width <= 0 || header.Height <= 0 || (long)header.Width * header.Height > MaxPixels)
            throw new InvalidDataException($"an image of {header.Width}x{header.Height} pixels is refused");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("damaged image: " + e.Message, e);
        }
        width = image.Width;
        height = image.Height;
        if (image.Data == null || image.Data.Length < (long)width * height * 4)
            throw new InvalidDataException("damaged image: too few pixels");
        var pixels = new Color32[width * height];
        var source = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, width * height * 4));
        // stb gives the top row first.
        for (int y = 0; y < height; y++)
            source.Slice((height - 1 - y) * width, width).CopyTo(pixels.AsSpan(y * width, width));
        return pixels;
    }

    /// <summary>A PNG file of pixels (bottom row first), written by the stb writer.</summary>
    public static byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
            throw new ArgumentException($"{pixels.Length} pixels for a {width}x{height} image");
        var top = new byte[width * height * 4];
        var rows = MemoryMarshal.Cast<byte, Color32>(top.AsSpan());
        for (int y = 0; y < height; y++)
            pixels.Slice((height - 1 - y) * width, width).CopyTo(rows.Slice(y * width, width));
        return EncodeTopDownPng(top, width, height);
    }

    /// <summary>A PNG file of RGBA bytes whose first row is the top one.</summary>
    public static byte[] EncodeTopDownPng(byte[] rgba, int width, int height)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
