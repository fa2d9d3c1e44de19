namespace Zov.Engine.Audio;

/// <summary>
/// Plays clips on voices. A voice is one playing instance of a clip (an audio source owns one at a
/// time). Times are seconds into the clip. Handles are positive; 0 is no voice.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no sound reaches a device (the game then runs silent).</summary>
    bool isAudible { get; }

    int CreateVoice(AudioClip clip);
    void ReleaseVoice(int voice);

    /// <summary>Starts (or restarts) playback at a time into the clip.</summary>
    void Play(int voice, float startTime);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>Seconds into the clip.</summary>
    float GetTime(int voice);
    void SetTime(int voice, float time);
    /// <summary>True while started and not stopped, paused or run to its end.</summary>
    bool IsPlaying(int voice);

    /// <summary>Advances playback by a frame of real time (streams refill, headless time moves).</summary>
    void Update(float deltaSeconds);
}

/// <summary>
/// A backend without sound: playback time runs with the frames (times pitch), so clips end and
/// loop as they would when heard. Used by tests and when no audio device is available.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    sealed class Voice(AudioClip clip)
    {
        public readonly AudioClip clip = clip;
        public float time, volume = 1f, pitch = 1f;
        public bool playing, paused, loop;
    }

    readonly Dictionary<int, Voice> voices = new();
    int next = 1;

    public bool isAudible => false;

    public int voiceCount => voices.Count;

    public int CreateVoice(AudioClip clip)
    {
        voices[next] = new Voice(clip);
        return next++;
    }

    public void ReleaseVoice(int voice) => voices.Remove(voice);

    public void Play(int voice, float startTime)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.time = Math.Clamp(startTime, 0f, v.clip.length);
        v.playing = true;
        v.paused = false;
    }

    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v) && v.playing) v.paused = true; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.paused = false; }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.playing = false;
        v.paused = false;
        v.time = 0;
    }

    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.volume = volume; }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) v.pitch = pitch; }
    public void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.loop = loop; }
    public float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? v.time : 0f;
    public void SetTime(int voice, float time) { if (voices.TryGetValue(voice, out var v)) v.time = Math.Clamp(time, 0f, v.clip.length); }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.playing && !v.paused;
    public float GetVolume(int voice) => voices.TryGetValue(voice, out var v) ? v.volume : 0f;

    public void Update(float deltaSeconds)
    {
        foreach (var v in voices.Values)
        {
            if (!v.playing || v.paused) continue;
            float len = v.clip.length;
            v.time += deltaSeconds * Math.Abs(v.pitch);
            if (v.time < len) continue;
            if (v.loop && len > 0) v.time %= len;
            else
            {
                v.time = 0;
                v.playing = false;
            }
        }
    }
}

/// <summary>The audio backend in use (a <see cref="HeadlessAudioBackend"/> until the host sets one).</summary>
public static class AudioSystem
{
    static IAudioBackend? current;
    static int lastFrame = -1;

    public static IAudioBackend backend
    {
        get => current ??= new HeadlessAudioBackend();
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Advances the backend once per frame (audio sources call it from their update).</summary>
    internal static void TickOncePerFrame(int frame, float unscaledDelta)
    {
        if (frame == lastFrame) return;
        lastFrame = frame;
        backend.Update(unscaledDelta);
    }

    internal static void Reset()
    {
        current = null;
        lastFrame = -1;
    }
}
