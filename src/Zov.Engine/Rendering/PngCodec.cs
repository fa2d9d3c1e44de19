using System.Buffers.Binary;
using System.IO.Compression;

namespace Zov.Engine.Rendering;

/// <summary>
/// PNG files: reading goes through <see cref="ImageCodec"/> (the stb reader); writing stays ours, so
/// the art tools' files come out byte for byte the same from the same pixels. Pixels run from the
/// bottom row up, the way textures store them.
/// </summary>
public static class PngCodec
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes an image file (PNG, also JPEG) through <see cref="ImageCodec"/>; throws <see cref="InvalidDataException"/> on a damaged, unknown or oversized one.</summary>
    public static Color32[] Decode(ReadOnlySpan<byte> data, out int width, out int height) => ImageCodec.Decode(data, out width, out height);

    /// <summary>Encodes RGBA pixels (bottom row first) as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) throw new ArgumentException("pixel count does not match the size");
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (int y = height - 1; y >= 0; y--)
            {
                row[0] = 0;
                for (int x = 0; x < width; x++)
                {
                    var c = pixels[y * width + x];
                    int o = 1 + x * 4;
                    row[o] = c.r; row[o + 1] = c.g; row[o + 2] = c.b; row[o + 3] = c.a;
                }
                z.Write(row);
            }
        }
        var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> hdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, width);
        BinaryPrimitives.WriteInt32BigEndian(hdr[4..], height);
        hdr[8] = 8; hdr[9] = 6; hdr[10] = 0; hdr[11] = 0; hdr[12] = 0;
        WriteChunk(png, "IHDR"u8, hdr);
        WriteChunk(png, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(png, "IEND"u8, default);
        return png.ToArray();
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(type);
        s.Write(body);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static uint[]? crcTable;

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        var t = crcTable ??= BuildCrc();
        foreach (var b in data) crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
