/*
 * Exercises AudioManager on a real folder of silent clips: import of settings, music fades per
 * track, lifetimes of sound effects, and the components that start and stop sounds. AudioContent
 * writes the folder once for the class and deletes it at the end, while the AudioTests constructor
 * starts the clocks and fetches the manager for each test. Time moves only through Host, so a call
 * checked before any step shows its immediate effect. The fade tests count 60 frames to a second.
 */
using System.Text;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

/// <summary>A content folder of tiny generated clips and their settings assets.</summary>
public sealed class AudioContent : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "zov_audio_" + Guid.NewGuid().ToString("N"));

    public AudioContent()
    {
        var bgm = Path.Combine(Root, "Audio", "BGM");
        var sfx = Path.Combine(Root, "Audio", "SFX");
        Directory.CreateDirectory(bgm);
        Directory.CreateDirectory(sfx);
        // Thirty seconds outlast each test, so music that stops was stopped by the manager and did
        // not run out.
        foreach (var name in new[] { "A", "B", "C#1" })
        {
            WriteWav(Path.Combine(bgm, name + ".wav"), 30f);
        }

        File.WriteAllText(Path.Combine(bgm, "A.json"), "{ \"volume\": 0.8, \"isLoop\": true, \"audioMixerGroup\": \"Music\" }");
        // A_calm has no clip of its own: it is a variant that gives A's clip a second name and its
        // own volume.
        File.WriteAllText(Path.Combine(bgm, "A_calm.json"), "{ \"isVariant\": true, \"variantName\": \"A Calm\", \"volume\": 0.4 }");
        File.WriteAllText(Path.Combine(bgm, "B.json"), "{ \"volume\": 1 }");
        File.WriteAllText(Path.Combine(bgm, "C#1.json"), "{ \"volume\": 1 }");

        WriteWav(Path.Combine(sfx, "Pop.wav"), 2f);
        // Two seconds of clip plus finishedOffset 0.5 give the 2.5 s lifetime that the countdown
        // test relies on.
        File.WriteAllText(Path.Combine(sfx, "Pop.json"), "{ \"volume\": 0.5, \"isLoop\": false, \"finishedOffset\": 0.5, \"pitchRandomRange\": 0.1 }");
        WriteWav(Path.Combine(sfx, "Late.wav"), 1f);
        // The sign of playOffset picks the case: positive waits before the clip starts, negative
        // in Skip below starts inside it.
        File.WriteAllText(Path.Combine(sfx, "Late.json"), "{ \"playOffset\": 0.3, \"isLoop\": false }");
        WriteWav(Path.Combine(sfx, "Skip.wav"), 1f);
        File.WriteAllText(Path.Combine(sfx, "Skip.json"), "{ \"playOffset\": -0.2, \"isLoop\": false }");
        // Deliberately without a settings file; the import test expects zero volume and zero pitch
        // range for it.
        WriteWav(Path.Combine(sfx, "Bare.wav"), 1f);
    }

    public void Dispose() => Directory.Delete(Root, true);

    /// <summary>
    /// Writes a mono 16-bit PCM file of silence, and its header sizes must agree with the data. One
    /// second makes 8000 samples, 16000 data bytes and a RIFF size of 16036.
    /// </summary>
    private static void WriteWav(string path, float seconds)
    {
        const int rate = 8000;
        var samples = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        // Byte literals are written raw; a string would get a length prefix and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the format chunk
        // and 8 for the data header make 36.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
    }
}

public class AudioTests : CoreEngineTest, IClassFixture<AudioContent>
{
    private readonly AudioManager mAudio;

    public AudioTests(AudioContent content)
        : base(1f, content.Root)
    {
        StartClocks();
        mAudio = AudioManager.Instance!;
    }

    private AudioSource Music(string name) => mAudio.GetBGMAudioSource(name);

    /// <summary>
    /// The volume a track settles at once no fade runs: the global music volume times the
    /// template's own, so 0.8 for A at full music volume.
    /// </summary>
    private static float Target(AudioManager audio, string name) =>
        audio.BgmVolume * audio.BGMController.GetBGMData(name).OriginalVolume;

    [Fact]
    public void ImportMakesNamedTemplatesFromTheSettings()
    {
        var names = mAudio.BGMController.BGMTemplateList.Select(t => t.Name).ToList();
        // The variant has its own entry, and "C#1" loses its "#", so tests must ask for "C1".
        Assert.Equal(new[] { "A Calm", "A", "B", "C1" }, names);
        Assert.Equal(0.8f, mAudio.BGMController.GetBGMData("A").OriginalVolume, 4);
        Assert.Equal("Music", mAudio.BGMController.GetBGMData("A").AudioMixerGroup!.name);
        Assert.Equal(0.4f, mAudio.BGMController.GetBGMData("A Calm").OriginalVolume, 4);
        Assert.True(Music("A").loop);
        Assert.Equal("BGM_MetaData[A]", mAudio.BGMController.GetBGMData("A").ToString());

        var bare = mAudio.SFXController.SoundFXTemplateList.Single(t => t.AudioSource.gameObject.name == "Bare");
        Assert.Equal(0f, bare.Volume);
        Assert.Equal(0f, bare.PitchRandomRange);
    }

    [Fact]
    public void CrossFadeIsLinearOnRealTime()
    {
        mAudio.PlayBgm("A", 0, 0f);
        Host.Step();
        mAudio.PlayBgm("B", 0, 1f);
        // 15 of 60 frames is a quarter of the fade, hence 0.75 and 0.25. Comparing to one decimal
        // leaves room for a frame more or less.
        Host.Step(15);
        Assert.Equal(0.75f * Target(mAudio, "A"), Music("A").volume, 1);
        Assert.Equal(0.25f * Target(mAudio, "B"), Music("B").volume, 1);

        // 65 frames in total, past the one-second fade, so the old music must have stopped.
        Host.Step(50);
        Assert.False(Music("A").isPlaying);
        Assert.True(Music("B").isPlaying);
        Assert.Equal(Target(mAudio, "B"), Music("B").volume, 4);
        Assert.Equal("B", mAudio.GetBgmName(0));
    }

    [Fact]
    public void FadesRunWhileTheGameClocksAreFrozen()
    {
        // Both game clocks stand still, so a fade that finishes can only be running on real time.
        // 40 frames cover the 30 that half a second needs.
        GameDirector.Instance!.GameTimeDilationHandler.ExpectTimeDilation = 0f;
        GameDirector.Instance.MenuTimeDilationHandler.ExpectTimeDilation = 0f;
        mAudio.PlayBgm("A", 0, 0f);
        mAudio.PlayBgm("B", 0, 0.5f);
        Host.Step(40);
        Assert.False(Music("A").isPlaying);
    }

    [Fact]
    public void TheSameNameChangesNothing()
    {
        mAudio.PlayBgm("A", 0, 0f);
        Host.Step(30);
        var time = Music("A").time;
        mAudio.PlayBgm("A", 0, 3f);
        // Neither a restart nor a fade: the play position is unchanged and the 3 s request leaves
        // the track's timer idle.
        Assert.Equal(time, Music("A").time);
        Assert.True(mAudio.BGMController.GetOrCreateTrack(0).FadeTimer.IsIdle);
    }

    [Fact]
    public void AHardSwitchStopsTheOldMusicAtOnce()
    {
        mAudio.PlayBgm("A", 0, 0f);
        Host.Step();
        mAudio.PlayBgm("B", 0, 0f);
        // Checked before any step, so the old music must stop inside the PlayBgm call itself.
        Assert.False(Music("A").isPlaying);
        Host.Step();
        Assert.Equal(Target(mAudio, "B"), Music("B").volume, 4);
    }

    [Fact]
    public void SwitchingAgainWithinAFadeStopsTheMusicStillFadingOut()
    {
        mAudio.PlayBgm("A", 0, 0f);
        Host.Step();
        mAudio.PlayBgm("B", 0, 1f);
        // 0.3 s into the fade, A is still sounding when C1 is requested. A is cut at once and B
        // becomes the music that fades out, so the track does not pile up old music.
        Host.Step(18);
        mAudio.PlayBgm("C1", 0, 1f);
        Assert.False(Music("A").isPlaying);

        Host.Step(90);
        Assert.False(Music("A").isPlaying);
        Assert.False(Music("B").isPlaying);
        Assert.True(Music("C1").isPlaying);
    }

    [Fact]
    public void ReplayingTheMusicThatFadesOutKeepsItPlaying()
    {
        mAudio.PlayBgm("A", 0, 0f);
        Host.Step();
        Assert.True(mAudio.CloseBgm(0, 1f));
        Host.Step(18);
        mAudio.PlayBgm("A", 0, 1f);
        Host.Step();
        // Full volume after a single frame: the music that was fading out is restored and does not
        // fade in again over the second asked for.
        Assert.Equal(Target(mAudio, "A"), Music("A").volume, 4);

        // Two seconds, longer than the cancelled close, whose end must not stop the music later.
        Host.Step(120);
        Assert.True(Music("A").isPlaying);
        Assert.Equal(Target(mAudio, "A"), Music("A").volume, 4);
        Assert.Equal("A", mAudio.GetBgmName(0));
    }

    [Fact]
    public void AnUnknownNameFailsAndLeavesTheMusicAlone()
    {
        mAudio.PlayBgm("A", 0, 0f);
        Host.Step();
        // The name must be resolved before the track is touched, or the failed call would already
        // have disturbed A.
        var e = Assert.Throws<KeyNotFoundException>(() => mAudio.PlayBgm("Nope", 0, 0f));
        Assert.Equal("Not found target music: Nope", e.Message);
        Assert.True(Music("A").isPlaying);
        Assert.Equal("A", mAudio.GetBgmName(0));
    }

    [Fact]
    public void VolumeChangesReachTheMusicWithinAFrame()
    {
        mAudio.PlayBgm("B", 0, 0f);
        var sfx = mAudio.PlaySfx("Pop")!;
        var sfxVolume = sfx.volume;
        Host.Step();
        mAudio.BgmVolume = 0f;
        Host.Step();
        Assert.Equal(0f, Music("B").volume);
        Assert.Equal(sfxVolume, sfx.volume);
    }

    [Fact]
    public void TracksAndClosing()
    {
        // The order matters: the first close finds no track 5 and returns false, yet after the
        // name query the same close returns true.
        Assert.False(mAudio.CloseBgm(5, 1f));
        Assert.Null(mAudio.GetBgmName(5));
        Assert.True(mAudio.CloseBgm(5, 1f));

        mAudio.PlayBgm("A", 0, 0f);
        mAudio.PlayBgm("B", 1, 0f);
        mAudio.CloseAllBgm(0f);
        Assert.False(Music("A").isPlaying);
        Assert.False(Music("B").isPlaying);
    }

    [Fact]
    public void OneStartPerNamePerFrame()
    {
        var first = mAudio.PlaySfx("Pop");
        Assert.NotNull(first);
        // The limit is per name and frame: the second request gets null, and after one step a new
        // source plays beside the first, which is still within its lifetime.
        Assert.Null(mAudio.PlaySfx("Pop"));
        Host.Step();
        var second = mAudio.PlaySfx("Pop");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, mAudio.SFXController.CurrentSFXList.Count);
        Assert.Equal("Pop", second!.gameObject.name);
        // A pitchRandomRange of 0.1 spreads the pitch by 0.1 to either side of 1.
        Assert.InRange(second.pitch, 0.9f, 1.1f);
        Assert.Equal(0.5f, second.volume, 4);
    }

    [Fact]
    public void EffectsVolumeZeroPlaysNothingAndLogsNothing()
    {
        mAudio.SoundFxVolume = 0f;
        Assert.Null(mAudio.PlaySfx("Pop"));
        Assert.Empty(Errors);

        Assert.Null(AudioManagerUnknown());
        AudioSource? AudioManagerUnknown()
        {
            // The volume is raised first, because at zero even a known name returns null and the
            // result would prove nothing about unknown ones.
            mAudio.SoundFxVolume = 1f;
            return mAudio.PlaySfx("Nope");
        }

        Assert.Contains("Not found target SFX :Nope", Errors);
    }

    [Fact]
    public void PlayOffsetDelaysOrSkipsIntoTheClip()
    {
        var skip = mAudio.PlaySfx("Skip")!;
        Assert.Equal(0.2f, skip.time, 3);
        var late = mAudio.PlaySfx("Late")!;
        Assert.Equal(0f, late.time);
        // 0.25 s is still short of Late's 0.3 s delay; the next step brings the total to 0.45 s.
        Host.StepSeconds(0.25f);
        Assert.Equal(0f, late.time);
        Host.StepSeconds(0.2f);
        Assert.True(late.time > 0f);
    }

    [Fact]
    public void LifetimesCountDownOnScaledTimeAndStopWhilePaused()
    {
        var pop = mAudio.PlaySfx("Pop")!;
        // Pop lives 2.5 s. 1.5 s pass, the 10 s of pause do not count, 0.9 s more make 2.4 and it
        // is still alive, and the last 0.2 s make 2.6 and it is gone.
        Host.StepSeconds(1.5f);
        mAudio.PauseCurrentAllSfx(true);
        Assert.False(pop.isPlaying);
        Host.StepSeconds(10f);
        Assert.True(pop.IsAlive());
        mAudio.PauseCurrentAllSfx(false);
        Host.StepSeconds(0.9f);
        Assert.True(pop.IsAlive());
        Host.StepSeconds(0.2f);
        Assert.False(pop.IsAlive());
        Assert.Empty(mAudio.SFXController.CurrentSFXList);
    }

    [Fact]
    public void ClosingEffects()
    {
        var pop = mAudio.PlaySfx("Pop")!;
        mAudio.PlaySfx("Skip");
        mAudio.CloseSfx(pop);
        Assert.Single(mAudio.SFXController.CurrentSFXList);
        mAudio.CloseAllVoice();
        Assert.Empty(mAudio.SFXController.CurrentSFXList);
    }

    [Fact]
    public void SoundComponents()
    {
        var go = new GameObject("fx");
        // Kept inactive while the component is added, so that key and range are set before
        // enabling starts the sound.
        go.SetActive(false);
        var once = go.AddComponent<OnEnablePlaySFX>();
        once.sfxKey = "Pop";
        once.range = 7f;
        go.SetActive(true);
        Assert.Equal(7f, once.mAudioSource!.minDistance);
        // Disabling the object also closes the sound it started, long before Pop's lifetime would
        // end.
        go.SetActive(false);
        Host.Step();
        Assert.Empty(mAudio.SFXController.CurrentSFXList);

        once.sfxKey = string.Empty;
        go.SetActive(true);
        Assert.Empty(mAudio.SFXController.CurrentSFXList);

        once.sfxKey = "Pop";
        // Moves to a new frame before Pop is started again, clear of the limit of one start per
        // name and frame.
        Host.Step();
        go.SetActive(false);
        go.SetActive(true);
        // With this flag set, disabling must leave the sound alone, so one effect stays in the
        // list.
        GameDirector.sIsEngineEditorExit = true;
        go.SetActive(false);
        Assert.Single(mAudio.SFXController.CurrentSFXList);
    }

    [Fact]
    public void TheLoopComponentSurvivesASilencedEffectsVolume()
    {
        // At zero volume PlaySfx returns null, so the component has no source to follow. It must
        // get through that without an error and start the sound once the volume is back.
        mAudio.SoundFxVolume = 0f;
        var go = new GameObject("loop");
        go.AddComponent<OnEnablePlaySFX_Loop>().sfxKey = "Pop";
        Host.StepSeconds(3f);
        Assert.Empty(Errors);
        mAudio.SoundFxVolume = 1f;
        Host.StepSeconds(3f);
        Assert.NotEmpty(mAudio.SFXController.CurrentSFXList);
    }

    [Fact]
    public void MusicComponentsPlayAndStop()
    {
        var go = new GameObject("music");
        // Inactive until key and order are set, since with OnEnable the activation itself starts
        // the music.
        go.SetActive(false);
        var play = go.AddComponent<PlayBGM>();
        play.musicKey = "B";
        play.order = PlayBGM.EOrderType.OnEnable;
        go.SetActive(true);
        Assert.Equal("B", mAudio.GetBgmName(0));

        new GameObject("stop").AddComponent<CloseCurrentBGM>();
        // No step in between: adding CloseCurrentBGM to an active object stops the music at once.
        Assert.False(Music("B").isPlaying);
    }
}
