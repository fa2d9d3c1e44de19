/*
 * Checks the headless audio backend, whose voices move on only through Update, and the reading of
 * clip lengths from sound file headers. Wav, Flac, Mp3 and Ogg build small files in memory, with
 * the header fields a reader needs and no real sound. The WAV bytes go through a temporary file
 * and AudioClip.LoadFile, the compressed ones straight to AudioFileInfo.TryRead.
 */
using System.Buffers.Binary;
using Zov.Engine.Audio;

namespace Zov.Engine.Tests.Audio;

public class AudioBackendTests
{
    [Fact]
    public void Clip_ends_after_its_length_and_a_looping_one_wraps()
    {
        var backend = new HeadlessAudioBackend();
        // 44100 samples at 44100 Hz make exactly 1 s.
        var clip = AudioClip.Create("beep", 44100, 1, 44100);
        int once = backend.CreateVoice(clip), loop = backend.CreateVoice(clip);
        backend.SetLoop(loop, true);
        backend.Play(once, 0);
        backend.Play(loop, 0.5f);
        backend.Update(0.75f);
        Assert.False(backend.IsPlaying(once) && backend.GetTime(once) >= 1);
        Assert.True(backend.IsPlaying(once));
        // The single voice reaches 1.05 s and has ended. The looping one began at 0.5, so 0.5 +
        // 0.75 + 0.3 = 1.55 wraps to 0.55.
        backend.Update(0.3f);
        Assert.False(backend.IsPlaying(once));
        Assert.True(backend.IsPlaying(loop));
        Assert.Equal(0.55f, backend.GetTime(loop), 3);
    }

    [Fact]
    public void Pitch_speeds_playback_and_pause_holds_the_time()
    {
        var backend = new HeadlessAudioBackend();
        int v = backend.CreateVoice(AudioClip.Create("c", 2000, 1, 1000));
        backend.SetPitch(v, 2f);
        backend.Play(v, 0.2f);
        // Pitch scales the time passed but not the start position: 0.2 + 0.4 × 2 = 1.0 of the 2 s
        // clip.
        backend.Update(0.4f);
        Assert.Equal(1.0f, backend.GetTime(v), 3);
        backend.Pause(v);
        backend.Update(5f);
        Assert.Equal(1.0f, backend.GetTime(v), 3);
        backend.Resume(v);
        Assert.True(backend.IsPlaying(v));
    }

    /// <summary>
    /// A plain 44-byte PCM header followed by zeroed samples. A frame is one sample for every
    /// channel: 1200 frames of 8-bit stereo are 2400 bytes and last 0.025 s at 48000 Hz.
    /// </summary>
    static byte[] Wav(int channels, int rate, int bits, int frames)
    {
        int block = channels * bits / 8, data = frames * block;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, so it is 44 - 8 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        // 16 is the length of a PCM format chunk, and the 1 after it is the format tag for PCM.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * block);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    [Theory]
    [InlineData(1, 22050, 16, 11025, 0.5f)]
    [InlineData(2, 44100, 16, 88200, 2f)]
    [InlineData(2, 48000, 8, 1200, 0.025f)]
    public void Wav_length_comes_from_its_header(int channels, int rate, int bits, int frames, float seconds)
    {
        var path = Path.Combine(Path.GetTempPath(), $"zov-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav(channels, rate, bits, frames));
        try
        {
            var clip = AudioClip.LoadFile(path)!;
            Assert.Equal(seconds, clip.length, 4);
            Assert.Equal(channels, clip.channels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Signature, block header and STREAMINFO: 4 + 4 + 34 = 42 bytes, with no audio frames after
    /// them.
    /// </summary>
    static byte[] Flac(int rate, int channels, long samples)
    {
        var b = new byte[42];
        "fLaC"u8.CopyTo(b);
        b[4] = 0x80; b[7] = 34; // last block, STREAMINFO, 34 bytes
        // STREAMINFO starts at 8 and opens with 10 bytes of block and frame sizes, left at zero.
        // Then come packed bits: 20 for the rate, 3 for channels less one, 5 for sample bits less
        // one, 36 for the sample count.
        int o = 8 + 10;
        b[o] = (byte)(rate >> 12); b[o + 1] = (byte)(rate >> 4);
        b[o + 2] = (byte)((rate & 0xF) << 4 | (channels - 1) << 1 | 0);
        // The 15 is the low part of 16 bits less one; beside it go the top 4 bits of the sample
        // count, whose lower 32 follow big-endian.
        b[o + 3] = (byte)(15 << 4 | (int)(samples >> 32 & 0xF));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(o + 4), (uint)samples);
        return b;
    }

    /// <summary>
    /// An ID3v2 header of 10 bytes with an empty body comes first, so the first audio frame is at
    /// offset 10, not 0.
    /// </summary>
    static byte[] Mp3(int frames)
    {
        // MPEG-1 layer III, 128 kbit/s, 44.1 kHz, stereo, no padding: 417-byte frames of 1152 samples.
        var b = new byte[10 + frames * 417];
        "ID3"u8.CopyTo(b); b[3] = 4; b[9] = 0;
        for (int f = 0; f < frames; f++)
        {
            int o = 10 + f * 417;
            // Sync bits with MPEG-1 layer III and no checksum, then the bitrate and rate indexes,
            // then stereo mode.
            b[o] = 0xFF; b[o + 1] = 0xFB; b[o + 2] = 0x90; b[o + 3] = 0x04;
        }
        return b;
    }

    /// <summary>
    /// A page header with a one-entry segment table takes 28 bytes, so the Vorbis identification
    /// packet starts there, with channels at 11 and rate at 12 inside it.
    /// </summary>
    static byte[] Ogg(int rate, int channels, long granule)
    {
        var b = new byte[200];
        "OggS"u8.CopyTo(b);
        "\u0001vorbis"u8.CopyTo(b.AsSpan(28));
        b[28 + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28 + 12), rate);
        "OggS"u8.CopyTo(b.AsSpan(120));
        // The granule position sits 6 bytes into the second page and gives the total samples:
        // 33075 / 22050 = 1.5 s.
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(126), granule);
        return b;
    }

    public static TheoryData<string, byte[], float, int> CompressedFiles => new()
    {
        { ".flac", Flac(48000, 2, 96000), 2f, 2 },
        { ".mp3", Mp3(10), 11520f / 44100f, 2 },
        { ".ogg", Ogg(22050, 1, 33075), 1.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(CompressedFiles))]
    public void Compressed_file_length_comes_from_its_headers(string ext, byte[] data, float seconds, int channels)
    {
        Assert.True(AudioFileInfo.TryRead(data, ext, out int samples, out int ch, out int rate));
        // Samples are counted per channel: the stereo FLAC has 96000 at 48000 Hz, which is 2 s,
        // not 1.
        Assert.Equal(seconds, (float)samples / rate, 3);
        Assert.Equal(channels, ch);
    }

    [Fact]
    public void Unreadable_or_missing_sound_file_gives_no_clip()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zov-{Guid.NewGuid():N}.ogg");
        File.WriteAllText(path, "not a sound");
        try
        {
            // A bad signature and a missing file both give null, not an exception.
            Assert.Null(AudioClip.LoadFile(path));
            Assert.Null(AudioClip.LoadFile(path + ".none"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
