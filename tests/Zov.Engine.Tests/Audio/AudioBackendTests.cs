using System.Buffers.Binary;
using Zov.Engine.Audio;

namespace Zov.Engine.Tests.Audio;

public class AudioBackendTests
{
    [Fact]
    public void Clip_ends_after_its_length_and_a_looping_one_wraps()
    {
        var backend = new HeadlessAudioBackend();
        var clip = AudioClip.Create("beep", 44100, 1, 44100);
        int once = backend.CreateVoice(clip), loop = backend.CreateVoice(clip);
        backend.SetLoop(loop, true);
        backend.Play(once, 0);
        backend.Play(loop, 0.5f);
        backend.Update(0.75f);
        Assert.False(backend.IsPlaying(once) && backend.GetTime(once) >= 1);
        Assert.True(backend.IsPlaying(once));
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
        backend.Update(0.4f);
        Assert.Equal(1.0f, backend.GetTime(v), 3);
        backend.Pause(v);
        backend.Update(5f);
        Assert.Equal(1.0f, backend.GetTime(v), 3);
        backend.Resume(v);
        Assert.True(backend.IsPlaying(v));
    }

    static byte[] Wav(int channels, int rate, int bits, int frames)
    {
        int block = channels * bits / 8, data = frames * block;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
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

    [Fact]
    public void Unreadable_or_missing_sound_file_gives_no_clip()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zov-{Guid.NewGuid():N}.ogg");
        File.WriteAllText(path, "not a sound");
        try
        {
            Assert.Null(AudioClip.LoadFile(path));
            Assert.Null(AudioClip.LoadFile(path + ".none"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
