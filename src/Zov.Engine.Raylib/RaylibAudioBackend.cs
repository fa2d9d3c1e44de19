/*
 * Plays clips as voices known by integer ids, each backed either by a Raylib music stream or by a
 * voice of an inner headless backend. CreateVoice settles which one, and the other methods route
 * on that choice; an unknown or released id is ignored, or reads as 0 or false. Streams of one
 * clip share a single unmanaged copy of its bytes, which lives until Dispose. Update has to run
 * regularly, since it feeds the streams and notices when they end.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Zov.Engine.Audio;

namespace Zov.Engine.Raylib;

/// <summary>
/// Audio through Raylib: each voice is a music stream decoded from the clip's file in memory, so it
/// can start at a time, loop, change pitch and report its position. Clips without data play silent
/// through a headless voice.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// The clip's encoded bytes outside the managed heap: a stream goes on reading from this
    /// address while it plays, so the block must not move and must outlive every stream opened on
    /// it.
    /// </summary>
    sealed class ClipMemory
    {
        public byte* data;
        public int length;
    }

    sealed class Voice
    {
        /// <summary>
        /// Music is a struct; it is changed in place through this class, so a new Looping value
        /// reaches the next Update.
        /// </summary>
        public Music music;
        /// <summary>
        /// A paused voice still counts as playing: paused is only ever true together with playing.
        /// </summary>
        public bool loaded, playing, paused;
        /// <summary>
        /// Kept so that Play can apply values that were set before the start.
        /// </summary>
        public float volume = 1, pitch = 1;
        public int silent; // a headless voice for clips without data
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<ClipMemory> clipMemory = new();
    readonly HeadlessAudioBackend silent = new();
    /// <summary>
    /// Ids count up from 1 and are not handed out again after a release, so a stale id finds no
    /// voice.
    /// </summary>
    int next = 1;

    /// <summary>Opens the audio device; with none, the backend stays silent and says so once.</summary>
    public RaylibAudioBackend()
    {
        // Must come before InitAudioDevice, which is when ALSA would print its lines.
        AlsaErrors.Silence();
        // The device's own failure line would repeat ours.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        isAudible = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!isAudible) Debug.LogWarning("No audio device: the game runs silent");
    }

    public bool isAudible { get; }

    public int CreateVoice(AudioClip clip)
    {
        var v = new Voice();
        if (isAudible && clip.data != null && clip.fileType != null)
        {
            // The first voice of a clip makes the copy; later ones find it in backendData.
            if (clip.backendData is not ClipMemory mem)
            {
                mem = new ClipMemory { data = (byte*)NativeMemory.Alloc((nuint)clip.data.Length), length = clip.data.Length };
                clip.data.CopyTo(new Span<byte>(mem.data, mem.length));
                clip.backendData = mem;
                clipMemory.Add(mem);
            }
            // Raylib picks the decoder from this C string, and GetBytes adds no terminating zero
            // itself.
            var type = System.Text.Encoding.ASCII.GetBytes(clip.fileType + "\0");
            fixed (byte* t = type)
                v.music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)t, mem.data, mem.length);
            v.loaded = Raylib_cs.Raylib.IsMusicValid(v.music);
            // Raylib loads music with looping on; a voice here plays once unless SetLoop asks
            // otherwise.
            if (v.loaded) v.music.Looping = false;
            else Debug.LogWarning($"Sound {clip.name} could not be decoded; it plays silent");
        }
        // Reached with no device, no data or a failed decode alike.
        if (!v.loaded) v.silent = silent.CreateVoice(clip);
        voices[next] = v;
        return next++;
    }

    public void ReleaseVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.loaded)
        {
            Raylib_cs.Raylib.StopMusicStream(v.music);
            // The clip's bytes stay, as other voices may still be reading them.
            Raylib_cs.Raylib.UnloadMusicStream(v.music);
        }
        else silent.ReleaseVoice(v.silent);
    }

    public void Play(int voice, float startTime)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (!v.loaded) { silent.Play(v.silent, startTime); return; }
        // Stopping first rewinds, so Play on a running or paused voice starts over.
        Raylib_cs.Raylib.StopMusicStream(v.music);
        Raylib_cs.Raylib.PlayMusicStream(v.music);
        // A start past the end is cut to the length: 12 s into a 10 s clip seeks to 10. Zero or
        // less needs no seek.
        if (startTime > 0) Raylib_cs.Raylib.SeekMusicStream(v.music, Math.Min(startTime, Raylib_cs.Raylib.GetMusicTimeLength(v.music)));
        Raylib_cs.Raylib.SetMusicVolume(v.music, v.volume);
        Raylib_cs.Raylib.SetMusicPitch(v.music, v.pitch);
        v.playing = true;
        v.paused = false;
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (!v.loaded) { silent.Pause(v.silent); return; }
        if (!v.playing) return;
        Raylib_cs.Raylib.PauseMusicStream(v.music);
        v.paused = true;
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (!v.loaded) { silent.Resume(v.silent); return; }
        // Only a paused voice resumes; a stopped one needs Play.
        if (!v.paused) return;
        Raylib_cs.Raylib.ResumeMusicStream(v.music);
        v.paused = false;
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (!v.loaded) { silent.Stop(v.silent); return; }
        Raylib_cs.Raylib.StopMusicStream(v.music);
        v.playing = v.paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.volume = volume;
        if (v.loaded) Raylib_cs.Raylib.SetMusicVolume(v.music, volume);
        else silent.SetVolume(v.silent, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.pitch = pitch;
        if (v.loaded) Raylib_cs.Raylib.SetMusicPitch(v.music, pitch);
        else silent.SetPitch(v.silent, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.loaded) v.music.Looping = loop;
        else silent.SetLoop(v.silent, loop);
    }

    public float GetTime(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return 0;
        if (!v.loaded) return silent.GetTime(v.silent);
        // Holds its place during a pause, and reads 0 once the voice is stopped or has ended.
        return v.playing ? Raylib_cs.Raylib.GetMusicTimePlayed(v.music) : 0;
    }

    public void SetTime(int voice, float time)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (!v.loaded) { silent.SetTime(v.silent, time); return; }
        // Without effect on a stopped voice, whose position comes from Play's startTime.
        if (v.playing) Raylib_cs.Raylib.SeekMusicStream(v.music, Math.Max(0, time));
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        if (!v.loaded) return silent.IsPlaying(v.silent);
        return v.playing && !v.paused;
    }

    public void Update(float deltaSeconds)
    {
        // The elapsed time drives only the headless voices; streams advance with the audio device.
        silent.Update(deltaSeconds);
        foreach (var v in voices.Values)
        {
            // Paused voices must be skipped: Raylib reports a paused stream as not playing, so the
            // check below would take it for ended.
            if (!v.loaded || !v.playing || v.paused) continue;
            Raylib_cs.Raylib.UpdateMusicStream(v.music);
            if (!Raylib_cs.Raylib.IsMusicStreamPlaying(v.music)) v.playing = false; // ran to its end
        }
    }

    public void Dispose()
    {
        // Loops over a copy of the keys, as ReleaseVoice removes from the dictionary. The order
        // matters: streams go before the memory they read, and the device closes last.
        foreach (var id in voices.Keys.ToList()) ReleaseVoice(id);
        foreach (var m in clipMemory) NativeMemory.Free(m.data);
        clipMemory.Clear();
        if (isAudible) Raylib_cs.Raylib.CloseAudioDevice();
    }
}
