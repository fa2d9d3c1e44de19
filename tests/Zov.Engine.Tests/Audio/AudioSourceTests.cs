/*
 * Checks AudioSource from the side of a game object: play, delay, pause, loop, volume, copying and
 * freeing of voices. The test class holds a host with a 0.1 s step and a headless backend; the
 * constructor puts that backend into AudioSystem before any source exists. xUnit makes a new
 * instance for each test, so voices are not carried over. MakeSource gives a silent source with a
 * clip of the wanted length, and host.Step moves playback on.
 */
using Zov.Engine.Audio;

namespace Zov.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);
    readonly HeadlessAudioBackend backend = new();

    public AudioSourceTests() => AudioSystem.backend = backend;
    public void Dispose() => host.Dispose();

    AudioSource MakeSource(float seconds)
    {
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        src.playOnAwake = false;
        // At 1000 Hz a sample is a millisecond, so 0.5 s is 500 samples.
        src.clip = AudioClip.Create("clip", (int)(seconds * 1000), 1, 1000);
        return src;
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops()
    {
        var src = MakeSource(1f);
        src.Play();
        host.Step(5);
        Assert.True(src.isPlaying);
        Assert.Equal(0.5f, src.time, 3);
        // Eleven steps in all are 1.1 s, past the end of the 1 s clip.
        host.Step(6);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Time_set_before_play_starts_there_and_delay_waits()
    {
        var src = MakeSource(1f);
        src.time = 0.2f;
        src.Play();
        // The time set while stopped is kept by Play: 0.2 + 0.1 = 0.3.
        host.Step(1);
        Assert.Equal(0.3f, src.time, 3);

        var late = MakeSource(1f);
        late.PlayDelayed(0.3f);
        // A source waiting out its delay already counts as playing, though its time stays at 0
        // until the 0.3 s are over.
        Assert.True(late.isPlaying);
        host.Step(2);
        Assert.Equal(0f, late.time);
        host.Step(3);
        Assert.True(late.time > 0f);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on()
    {
        var src = MakeSource(2f);
        src.Play();
        host.Step(3);
        src.Pause();
        Assert.False(src.isPlaying);
        host.Step(10);
        Assert.Equal(0.3f, src.time, 3);
        src.UnPause();
        host.Step(2);
        Assert.Equal(0.5f, src.time, 3);
    }

    [Fact]
    public void Loop_keeps_playing_and_stop_ends_it()
    {
        var src = MakeSource(0.5f);
        src.loop = true;
        src.Play();
        // 1.2 s is more than two passes of the 0.5 s clip.
        host.Step(12);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        // Stop goes back to the start, where Pause keeps the position.
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void Volume_is_scaled_by_group_and_mute()
    {
        var src = MakeSource(5f);
        src.volume = 0.5f;
        src.outputAudioMixerGroup = new AudioMixerGroup("SFX") { volume = 0.5f };
        src.Play();
        host.Step();
        // Voice 1 is the first one this fresh backend made. Source and group volumes multiply: 0.5
        // × 0.5 = 0.25.
        Assert.Equal(0.25f, backend.GetVolume(1), 3);
        src.mute = true;
        host.Step();
        Assert.Equal(0f, backend.GetVolume(1));
    }

    [Fact]
    public void A_copy_plays_on_its_own_voice()
    {
        var src = MakeSource(1f);
        src.Play();
        host.Step(2);
        var copy = EngineObject.Instantiate(src.gameObject).GetComponent<AudioSource>()!;
        // The copy is taken while the source plays, yet starts out stopped.
        Assert.False(copy.isPlaying);
        copy.Play();
        host.Step(1);
        // Each has its own clock: 0.2 + 0.1 for the first, 0.1 for the copy.
        Assert.Equal(0.3f, src.time, 3);
        Assert.Equal(0.1f, copy.time, 3);
    }

    [Fact]
    public void Disabling_stops_and_destroying_frees_the_voice()
    {
        var src = MakeSource(1f);
        src.Play();
        host.Step();
        src.enabled = false;
        // Takes effect at once, with no step in between.
        Assert.False(src.isPlaying);
        EngineObject.DestroyImmediate(src.gameObject);
        Assert.Equal(0, backend.voiceCount);
    }
}
