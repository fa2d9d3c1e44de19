/*
 * Finds a sound's length in sample frames, its channel count and its sample rate from the
 * container's headers, leaving the audio undecoded. TryRead zeroes the outputs, then picks one
 * parser by extension, which must be lower case and include the dot. The parsers work on the whole
 * file in memory and share only constant tables. Each writes samples just before it returns true,
 * so after a failure samples is still 0, while channels and frequency may already be set.
 */
using System.Buffers.Binary;

namespace Zov.Engine.Audio;

/// <summary>Reads length, channels and rate from .wav, .ogg (Vorbis), .mp3 and .flac files without decoding them.</summary>
public static class AudioFileInfo
{
    public static bool TryRead(ReadOnlySpan<byte> data, string fileType, out int samples, out int channels, out int frequency)
    {
        samples = channels = frequency = 0;
        return fileType switch
        {
            ".wav" => TryWav(data, ref samples, ref channels, ref frequency),
            ".ogg" => TryOgg(data, ref samples, ref channels, ref frequency),
            ".mp3" => TryMp3(data, ref samples, ref channels, ref frequency),
            ".flac" => TryFlac(data, ref samples, ref channels, ref frequency),
            _ => false,
        };
    }

    /// <summary>
    /// Walks the RIFF chunks until "data". The "fmt " chunk has to come first, because its block
    /// size turns data bytes into frames.
    /// </summary>
    static bool TryWav(ReadOnlySpan<byte> d, ref int samples, ref int channels, ref int frequency)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int pos = 12, blockAlign = 0;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d[(pos + 4)..]);
            // A size of 2 GB or more reads as negative and would move pos backwards, so it ends
            // the parse.
            if (size < 0) return false;
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= d.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 2)..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(d[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 12)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (blockAlign <= 0 || channels <= 0 || frequency <= 0) return false;
                // The stated size is cut to the bytes present, so a truncated file reports what it
                // holds. With a block of 4 bytes, 176400 bytes give 44100 frames.
                samples = Math.Min(size, d.Length - body) / blockAlign;
                return true;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = body + size + (size & 1);
        }
        return false;
    }

    static bool TryOgg(ReadOnlySpan<byte> d, ref int samples, ref int channels, ref int frequency)
    {
        if (d.Length < 64 || !d[..4].SequenceEqual("OggS"u8)) return false;
        // The match starts at the packet type byte. Seven signature bytes and a 4-byte version
        // follow from there, which puts channels at +11 and the rate at +12 to +15.
        int id = d[..Math.Min(d.Length, 200)].IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > d.Length) return false;
        channels = d[id + 11];
        frequency = BinaryPrimitives.ReadInt32LittleEndian(d[(id + 12)..]);
        if (channels <= 0 || frequency <= 0) return false;
        // Scans backwards for the last page, whose granule position is the stream's total in
        // sample frames. The start leaves room for a 27-byte page header. Pages with a granule of
        // 0 or less carry no usable total and are passed over.
        for (int p = d.Length - 27; p >= 0; p--)
        {
            if (d[p] != (byte)'O' || !d.Slice(p, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(d[(p + 6)..]);
            if (granule <= 0) continue;
            samples = (int)Math.Min(granule, int.MaxValue);
            return true;
        }
        return false;
    }

    static bool TryFlac(ReadOnlySpan<byte> d, ref int samples, ref int channels, ref int frequency)
    {
        // "fLaC", then the STREAMINFO block: rate (20 bits), channels - 1 (3), bits - 1 (5), samples (36).
        if (d.Length < 42 || !d[..4].SequenceEqual("fLaC"u8) || (d[4] & 0x7F) != 0) return false;
        var si = d.Slice(8, 34);
        // For 44100 (0xAC44) the bytes are 0A, C4 and a high nibble of 4: 0xA000 + 0xC40 + 4.
        frequency = si[10] << 12 | si[11] << 4 | si[12] >> 4;
        channels = ((si[12] >> 1) & 7) + 1;
        long total = (long)(si[13] & 0x0F) << 32 | (long)si[14] << 24 | (long)si[15] << 16 | (long)si[16] << 8 | si[17];
        if (frequency <= 0) return false;
        samples = (int)Math.Min(total, int.MaxValue);
        return true;
    }

    /// <summary>
    /// Bit rates in kbit/s by header index for MPEG-1 layer III; the next table serves MPEG-2 and
    /// 2.5. Indexes 0 and 15 are rejected before the lookup.
    /// </summary>
    static readonly int[] Mp3Rates1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    static readonly int[] Mp3Rates2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    static readonly int[] Mp3Freq = [44100, 48000, 32000, 0];

    static bool TryMp3(ReadOnlySpan<byte> d, ref int samples, ref int channels, ref int frequency)
    {
        int pos = 0;
        // The tag size has 7 bits per byte and leaves out the 10-byte header: bytes 0, 0, 2, 1
        // mean 257, so the scan starts at 267.
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
            pos = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
        long total = 0;
        int frames = 0;
        while (pos + 4 <= d.Length)
        {
            // Without the 11 sync bits the scan moves one byte, which lets it find the next frame
            // after junk.
            if (d[pos] != 0xFF || (d[pos + 1] & 0xE0) != 0xE0) { pos++; continue; }
            int version = (d[pos + 1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
            int layer = (d[pos + 1] >> 1) & 3;   // 1: layer III
            int rateIndex = d[pos + 2] >> 4, freqIndex = (d[pos + 2] >> 2) & 3, padding = (d[pos + 2] >> 1) & 1;
            if (version == 1 || layer != 1 || rateIndex is 0 or 15 || freqIndex == 3) { pos++; continue; }
            int rate = (version == 3 ? Mp3Rates1 : Mp3Rates2)[rateIndex] * 1000;
            int freq = Mp3Freq[freqIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
            int perFrame = version == 3 ? 1152 : 576;
            // At 128 kbit/s and 44100 Hz this is 144 * 128000 / 44100 = 417 bytes, or 418 with
            // padding.
            int length = perFrame / 8 * rate / freq + padding;
            if (length < 4) { pos++; continue; }
            if (frames == 0)
            {
                frequency = freq;
                channels = (d[pos + 3] >> 6) == 3 ? 1 : 2;
            }
            frames++;
            total += perFrame;
            pos += length;
        }
        if (frames == 0) return false;
        samples = (int)Math.Min(total, int.MaxValue);
        return true;
    }
}
