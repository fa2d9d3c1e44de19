/*
 * Drives one backend voice for the current clip. Play creates the voice when needed, and Stop
 * keeps it for reuse; it is released when a later Play finds that the clip or backend has changed,
 * or on destruction. Pitch and loop changes go to a live voice at once, while volume, mute and
 * distance are picked up by Update, which also ticks the shared backend and counts down a delayed
 * start.
 */
using System.Numerics;
using Zov.Engine.Audio;

namespace Zov.Engine;

/// <summary>
/// Plays one clip at a time through <see cref="AudioSystem.backend"/>. Playback runs in real time
/// (not slowed by the time scale). The heard volume is <see cref="volume"/> × the mixer group's
/// volume × distance fall-off (for <see cref="spatialBlend"/> above 0: minDistance / distance to the
/// main camera beyond <see cref="minDistance"/>, no further fall beyond <see cref="maxDistance"/>), 0 when muted.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    AudioClip? clipValue;
    /// <summary>
    /// The clip and backend the voice was made with; HasVoice compares them with the current ones
    /// to spot a stale handle.
    /// </summary>
    AudioClip? voiceClip;
    IAudioBackend? voiceBackend;
    int voice;
    float volumeValue = 1f;
    float pitchValue = 1f;
    bool loopValue;
    /// <summary>
    /// Where the next Play begins; Play uses it once and resets it to 0.
    /// </summary>
    float startTime;
    /// <summary>
    /// Real seconds until a delayed start; negative means none is pending.
    /// </summary>
    float delayLeft = -1f;
    bool paused;
    /// <summary>
    /// Last volume sent to the backend. -1 matches no real volume, so the next ApplyVolume sends
    /// one.
    /// </summary>
    float appliedVolume = -1f;

    public bool playOnAwake = true;
    public bool mute;
    public AudioMixerGroup? outputAudioMixerGroup;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    /// <summary>0: plain (no fall-off), 1: fully placed in the world.</summary>
    public float spatialBlend;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (clipValue == value) return;
            // Has to run before the clip changes: afterwards HasVoice would be false, Stop would
            // skip the backend and the old clip would play on.
            if (voice != 0) Stop();
            clipValue = value;
        }
    }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = value;
            if (HasVoice()) voiceBackend!.SetPitch(voice, value);
        }
    }

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (HasVoice()) voiceBackend!.SetLoop(voice, value);
        }
    }

    /// <summary>True while playing or waiting for a delayed start (false while paused).</summary>
    public bool isPlaying
    {
        get
        {
            if (paused) return false;
            if (delayLeft >= 0) return true;
            return HasVoice() && voiceBackend!.IsPlaying(voice);
        }
    }

    /// <summary>Seconds into the clip. Set before <see cref="Play"/> to start from there.</summary>
    public float time
    {
        // The backend's clock counts only while the voice plays or is paused; otherwise this is
        // the pending start position.
        get => HasVoice() && (voiceBackend!.IsPlaying(voice) || paused) ? voiceBackend.GetTime(voice) : startTime;
        set
        {
            float t = Math.Max(0f, value);
            if (HasVoice() && (voiceBackend!.IsPlaying(voice) || paused)) voiceBackend.SetTime(voice, t);
            else startTime = t;
        }
    }

    bool HasVoice() => voice != 0 && voiceBackend == AudioSystem.backend && voiceClip == clipValue;

    /// <summary>
    /// Gives a voice that fits the current clip and backend, reusing the present one if it still
    /// does. False without a clip or when the backend returns handle 0.
    /// </summary>
    bool EnsureVoice()
    {
        if (clipValue == null) return false;
        if (HasVoice()) return true;
        ReleaseVoice();
        voiceBackend = AudioSystem.backend;
        voiceClip = clipValue;
        voice = voiceBackend.CreateVoice(clipValue);
        appliedVolume = -1f;
        return voice != 0;
    }

    void ReleaseVoice()
    {
        // Goes to the backend that made the voice, which may no longer be the current one; handles
        // mean nothing to another backend.
        if (voice != 0 && voiceBackend != null) voiceBackend.ReleaseVoice(voice);
        voice = 0;
        voiceBackend = null;
        voiceClip = null;
    }

    /// <summary>Starts the clip from <see cref="time"/> (0 unless set). Without a clip nothing happens.</summary>
    public void Play()
    {
        delayLeft = -1f;
        paused = false;
        if (!EnsureVoice()) return;
        var b = voiceBackend!;
        b.SetLoop(voice, loopValue);
        b.SetPitch(voice, pitchValue);
        // Sent before playback starts, so the first sound already has the right volume.
        ApplyVolume(force: true);
        b.Play(voice, startTime);
        startTime = 0f;
    }

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (clipValue == null) return;
        // Written as a negation so that NaN also starts the clip at once.
        if (!(delay > 0f))
        {
            Play();
            return;
        }
        // Stops only the voice. Calling Stop() here would also clear startTime and lose a position
        // set for the delayed start.
        if (HasVoice()) voiceBackend!.Stop(voice);
        paused = false;
        delayLeft = delay;
    }

    public void Pause()
    {
        if (paused) return;
        // An idle source can't become paused, so a later UnPause leaves it alone.
        if (delayLeft >= 0 || (HasVoice() && voiceBackend!.IsPlaying(voice)))
        {
            paused = true;
            if (HasVoice()) voiceBackend!.Pause(voice);
        }
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (HasVoice()) voiceBackend!.Resume(voice);
    }

    public void Stop()
    {
        delayLeft = -1f;
        paused = false;
        startTime = 0f;
        if (HasVoice()) voiceBackend!.Stop(voice);
    }

    protected override void Awake()
    {
        if (playOnAwake && clipValue != null && gameObject.activeInHierarchy) Play();
    }

    protected override void Update()
    {
        // Each source calls this, but only the first call with a new frame number advances the
        // backend.
        AudioSystem.TickOncePerFrame(Time.frameCount, Time.unscaledDeltaTime);
        if (delayLeft >= 0 && !paused)
        {
            delayLeft -= Time.unscaledDeltaTime;
            // A delay of 0.05 s at 0.02 s a frame goes 0.03, 0.01, -0.01 and starts on the third
            // update.
            if (delayLeft < 0) Play();
        }
        ApplyVolume(force: false);
    }

    void ApplyVolume(bool force)
    {
        if (!HasVoice()) return;
        // Volume 0.8, group 0.5 and attenuation 0.5 give 0.2.
        float v = mute ? 0f : volumeValue * (outputAudioMixerGroup?.volume ?? 1f) * Attenuation();
        if (!force && v == appliedVolume) return;
        appliedVolume = v;
        voiceBackend!.SetVolume(voice, v);
    }

    float Attenuation()
    {
        if (spatialBlend <= 0f) return 1f;
        var listener = Camera.main;
        if (listener == null) return 1f;
        // Capping the distance stops the fall-off at maxDistance; the inner Max keeps that cap
        // from dropping below minDistance.
        float d = Math.Min(Vector3.Distance(listener.transform.position, transform.position), Math.Max(minDistance, maxDistance));
        float near = Math.Max(0.0001f, minDistance);
        float fall = d <= near ? 1f : near / d;
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        // Blends between no fall-off and the full one: minDistance 2 at distance 8 gives 0.25, and
        // a blend of 0.5 makes it 0.625.
        return 1f + (fall - 1f) * blend;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => ReleaseVoice();

    /// <summary>
    /// The copy must not hold the source's voice, or both would steer and release one handle. The
    /// fields are cleared directly because Stop or ReleaseVoice on the copy could act on that
    /// shared voice.
    /// </summary>
    protected override Component CreateCopy()
    {
        var copy = (AudioSource)base.CreateCopy();
        copy.voice = 0;
        copy.voiceBackend = null;
        copy.voiceClip = null;
        copy.delayLeft = -1f;
        copy.paused = false;
        copy.startTime = 0f;
        copy.appliedVolume = -1f;
        return copy;
    }
}
