using System.Buffers.Binary;
using System.IO.Compression;

namespace Zov.Engine.Rendering;

/// <summary>
/// PNG reading and writing without a native library. Decoded pixels run from the bottom row up,
/// the way textures store them. Reads 8- and 16-bit grey, grey+alpha, RGB, RGBA and 1-8 bit
/// palette images, interlaced or not.
/// </summary>
public static class PngCodec
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes a PNG; throws <see cref="InvalidDataException"/> on a damaged or unsupported file.</summary>
    public static Color32[] Decode(ReadOnlySpan<byte> data, out int width, out int height)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        int pos = 8;
        width = height = 0;
        int bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        var idat = new MemoryStream();
        bool sawHeader = false;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("truncated PNG chunk");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            pos += 12 + len;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) throw new InvalidDataException("bad PNG header");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
                sawHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (!sawHeader || width <= 0 || height <= 0 || (long)width * height > 1 << 28)
            throw new InvalidDataException("bad PNG size");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("unsupported PNG colour type") };
        if (bitDepth is not (1 or 2 or 4 or 8 or 16) || (bitDepth < 8 && colorType is not (0 or 3)) || (bitDepth == 16 && colorType == 3))
            throw new InvalidDataException("unsupported PNG bit depth");
        if (colorType == 3 && palette == null) throw new InvalidDataException("PNG palette missing");

        idat.Position = 0;
        byte[] raw;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        using (var outMs = new MemoryStream())
        {
            try { z.CopyTo(outMs); }
            catch (Exception e) when (e is InvalidDataException or IOException) { throw new InvalidDataException("damaged PNG data", e); }
            raw = outMs.ToArray();
        }

        var pixels = new Color32[width * height];
        int bpp = Math.Max(1, channels * bitDepth / 8);
        int offset = 0;
        if (interlace == 0)
        {
            Unfilter(raw, ref offset, width, height, channels, bitDepth, bpp, (x, y) => (x, y), pixels, width, height, palette, paletteAlpha, colorType);
        }
        else
        {
            int[] sx = [0, 4, 0, 2, 0, 1, 0], sy = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++)
            {
                int pw = (width - sx[p] + dx[p] - 1) / dx[p], ph = (height - sy[p] + dy[p] - 1) / dy[p];
                if (pw <= 0 || ph <= 0) continue;
                int ps = p;
                Unfilter(raw, ref offset, pw, ph, channels, bitDepth, bpp, (x, y) => (sx[ps] + x * dx[ps], sy[ps] + y * dy[ps]), pixels, width, height, palette, paletteAlpha, colorType);
            }
        }
        return pixels;
    }

    static void Unfilter(byte[] raw, ref int offset, int w, int h, int channels, int bitDepth, int bpp,
        Func<int, int, (int, int)> place, Color32[] pixels, int width, int height, byte[]? palette, byte[]? trns, int colorType)
    {
        int stride = (w * channels * bitDepth + 7) / 8;
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            if (offset + 1 + stride > raw.Length) throw new InvalidDataException("truncated PNG data");
            int filter = raw[offset];
            Array.Copy(raw, offset + 1, cur, 0, stride);
            offset += 1 + stride;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad PNG filter"),
                };
            }
            for (int x = 0; x < w; x++)
            {
                var (px, py) = place(x, y);
                pixels[(height - 1 - py) * width + px] = ReadPixel(cur, x, channels, bitDepth, palette, trns, colorType);
            }
            (prev, cur) = (cur, prev);
        }
    }

    static Color32 ReadPixel(byte[] row, int x, int channels, int bitDepth, byte[]? palette, byte[]? trns, int colorType)
    {
        if (bitDepth < 8)
        {
            int bit = x * bitDepth;
            int v = (row[bit >> 3] >> (8 - bitDepth - (bit & 7))) & ((1 << bitDepth) - 1);
            if (colorType == 3) return FromPalette(v, palette!, trns);
            byte g = (byte)(v * 255 / ((1 << bitDepth) - 1));
            return new Color32(g, g, g, 255);
        }
        int step = bitDepth / 8;
        int o = x * channels * step;
        byte S(int ch) => row[o + ch * step];
        return colorType switch
        {
            0 => new Color32(S(0), S(0), S(0), 255),
            2 => new Color32(S(0), S(1), S(2), 255),
            3 => FromPalette(S(0), palette!, trns),
            4 => new Color32(S(0), S(0), S(0), S(1)),
            _ => new Color32(S(0), S(1), S(2), S(3)),
        };
    }

    static Color32 FromPalette(int i, byte[] palette, byte[]? trns)
    {
        if (i * 3 + 2 >= palette.Length) return new Color32(0, 0, 0, 255);
        byte a = trns != null && i < trns.Length ? trns[i] : (byte)255;
        return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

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
