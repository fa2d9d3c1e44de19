/*
 * Holds the recipe and playback settings of each sound and renders them to WAV bytes. MakeAll
 * first stops if Missing finds a name without a recipe, then turns both tables into one job list,
 * runs the jobs in parallel and sorts the result by name. Each effect method builds its own Synth,
 * mixes tones, hits and noise into it at times in seconds, and returns it; the music entries call
 * Music.Song instead. Random values come from fixed seeds, so the output can be compared byte for
 * byte with the files on disk.
 */
using Zov.Game;
using static Zov.Sound.Build.Synth;
using Zov.Game.Core;

namespace Zov.Sound.Build;

/// <summary>One sound file the tool makes: its name, folder, samples and playback settings.</summary>
public sealed record MadeSound(string Name, bool IsMusic, byte[] Wav, string Settings);

/// <summary>The recipes of every sound the game plays (see <see cref="SoundNames"/>).</summary>
public static class Sounds
{
    /// <summary>
    /// The defaults suit a short one-shot effect with a slight pitch variation. Jingles and loops
    /// set Pitch to 0 so that they play back in tune and at a steady speed.
    /// </summary>
    private sealed record Recipe(Func<Synth> Make, float Volume, bool Loop = false, float FinishedOffset = 0f, float Pitch = 0.05f);

    private static readonly Dictionary<string, Recipe> sEffects = new(StringComparer.Ordinal)
    {
        [SoundNames.kItemTap] = new(Tap, 0.7f),
        [SoundNames.kServed] = new(Served, 0.8f),
        [SoundNames.kCoins] = new(Coins, 0.7f),
        [SoundNames.kCustomerRage] = new(Rage, 0.7f),
        [SoundNames.kLevelStart] = new(LevelStart, 0.8f, Pitch: 0f),
        [SoundNames.kLevelFail] = new(LevelFail, 0.8f, Pitch: 0f),
        [SoundNames.kLevelClear] = new(LevelClear, 0.8f, Pitch: 0f),
        [SoundNames.kGrillSizzle] = new(Sizzle, 0.45f, Loop: true, FinishedOffset: 60f, Pitch: 0f),
        [SoundNames.kFryerBubble] = new(Fry, 0.45f, Loop: true, FinishedOffset: 60f, Pitch: 0f),
        [SoundNames.kPotBoil] = new(Boil, 0.45f, Loop: true, FinishedOffset: 60f, Pitch: 0f),
        [SoundNames.kPour] = new(Pour, 0.5f, Loop: true, FinishedOffset: 60f, Pitch: 0f),
        [SoundNames.kCookDone] = new(Ding, 0.7f),
        [SoundNames.kOvercook] = new(Overcook, 0.7f),
        [SoundNames.kButtonClick] = new(Click, 0.6f),
        [SoundNames.kPanelOpen] = new(Whoosh, 0.5f),
        [SoundNames.kRewardShow] = new(Reward, 0.8f, Pitch: 0f),
        [SoundNames.kGuide] = new(Chime, 0.6f, Pitch: 0f),
        [SoundNames.kWheelTick] = new(Tick, 0.6f),
        [SoundNames.kBuffOn] = new(BuffOn, 0.7f),
        [SoundNames.kBuffUse] = new(BuffUse, 0.7f),
        [SoundNames.kUpgrade] = new(Upgrade, 0.8f, Pitch: 0f),
    };

    /// <summary>
    /// The arguments are tempo, seed, key note, chord offsets and style. The first entry has its
    /// chords on 60, 67, 69 and 65. Changing a seed gives a different tune.
    /// </summary>
    private static readonly Dictionary<string, Func<Synth>> sMusic = new(StringComparer.Ordinal)
    {
        [SoundNames.kLevelSunny] = () => Music.Song(120, 1, 60, [0, 7, 9, 5], Music.Style.Pop),
        [SoundNames.kLevelLeisure] = () => Music.Song(108, 2, 65, [0, 9, 5, 7], Music.Style.Swing),
        [SoundNames.kMenuBurgerDiner] = () => Music.Song(100, 3, 67, [0, 9, 5, 7], Music.Style.Gentle),
        [SoundNames.kMenuNoodleBar] = () => Music.Song(90, 4, 57, [0, 3, 5, 7], Music.Style.Pentatonic),
    };

    /// <summary>Names the game plays that have no recipe here (empty when every one has one).</summary>
    public static IEnumerable<string> Missing() =>
        SoundNames.Effects.Where(n => !sEffects.ContainsKey(n)).Concat(SoundNames.Music.Where(n => !sMusic.ContainsKey(n)));

    /// <summary>Every sound, made in parallel (each from its own seed, so the order does not matter).</summary>
    public static IReadOnlyList<MadeSound> MakeAll()
    {
        // A name without a recipe stops the run before any rendering, and the message lists all
        // such names at once.
        var missing = Missing().ToList();
        if (missing.Count > 0)
            throw new InvalidOperationException("no recipe for " + string.Join(", ", missing));
        // Only the delegates are collected here; the rendering happens in the loop below. Music
        // shares one set of settings: volume 0.55, looped, no pitch change.
        var jobs = sEffects.Select(e => (e.Key, false, (Func<Synth>)e.Value.Make, Settings(e.Value.Volume, e.Value.Loop, e.Value.FinishedOffset, e.Value.Pitch)))
            .Concat(sMusic.Select(m => (m.Key, true, m.Value, Settings(0.55f, true, 0f, 0f)))).ToList();
        var result = new MadeSound[jobs.Count];
        // Each job writes only its own array slot, so no lock is needed and the order of finishing
        // has no effect.
        Parallel.For(0, jobs.Count, i => result[i] = new MadeSound(jobs[i].Item1, jobs[i].Item2, jobs[i].Item3().ToWav(), jobs[i].Item4));
        // Sorting by name makes the order independent of how the dictionaries enumerate.
        return result.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on machines that use a comma, which
    /// would break the JSON. "0.###" drops trailing zeros and rounds to three decimals, so 60f
    /// becomes 60 and 0.45f becomes 0.45.
    /// </summary>
    private static string Settings(float volume, bool loop, float finishedOffset, float pitch) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{{ \"volume\": {volume:0.###}, \"isLoop\": {(loop ? "true" : "false")}, \"finishedOffset\": {finishedOffset:0.###}, \"pitchRandomRange\": {pitch:0.###} }}\n");

    // ---- effects ----

    private static Synth Tap()
    {
        var s = new Synth(0.12f, 7);
        s.Hit(Wave.Sine, 0, 0.1f, 880, 560, 1f);
        s.Hit(Wave.Noise, 0, 0.015f, 1, 1, 0.25f, lowpass: 6000);
        return s;
    }

    private static Synth Served()
    {
        var s = new Synth(0.6f, 13);
        s.Tone(Wave.Sine, 0, 0.08f, Note(88), Note(88), 0.6f, release: 0.2f);
        // The second note is five semitones above the first, with a faint octave over it. Start,
        // length and release add up to 0.54 s, inside the 0.6 s buffer.
        s.Tone(Wave.Sine, 0.09f, 0.15f, Note(93), Note(93), 0.7f, release: 0.3f);
        s.Tone(Wave.Triangle, 0.09f, 0.15f, Note(105), Note(105), 0.15f, release: 0.3f);
        s.FadeOut(0.05f);
        return s;
    }

    private static Synth Coins()
    {
        var s = new Synth(0.45f, 2);
        s.Tone(Wave.Square, 0, 0.07f, Note(83), Note(83), 0.35f, release: 0.02f, lowpass: 5000);
        // Starts exactly where the first note's 0.07 s length ends, so the two read as one quick
        // upward flip.
        s.Tone(Wave.Square, 0.07f, 0.2f, Note(88), Note(88), 0.35f, release: 0.15f, lowpass: 5000);
        s.FadeOut(0.05f);
        return s;
    }

    private static Synth Rage()
    {
        var s = new Synth(0.6f, 3);
        s.Tone(Wave.Saw, 0, 0.42f, 190, 105, 0.8f, attack: 0.03f, release: 0.1f, vibrato: 0.6f, vibratoRate: 11f, lowpass: 1100);
        // The square begins an octave below the saw, 95 against 190, and falls with it to add
        // weight to the growl.
        s.Tone(Wave.Square, 0, 0.42f, 95, 55, 0.25f, attack: 0.03f, release: 0.1f, lowpass: 500);
        s.FadeOut(0.05f);
        return s;
    }

    private static Synth LevelStart()
    {
        var s = new Synth(1.6f, 4);
        // A major arpeggio at 0.12 s intervals. Its last note begins at 0.36 s and ends at 0.46 s,
        // just before the held chord of the same notes at 0.5 s.
        float[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Tone(Wave.Triangle, i * 0.12f, 0.1f, Note(notes[i]), Note(notes[i]), 0.6f, release: 0.1f);
            s.Tone(Wave.Square, i * 0.12f, 0.1f, Note(notes[i]), Note(notes[i]), 0.12f, release: 0.05f, lowpass: 3000);
        }
        foreach (var n in new float[] { 72, 76, 79, 84 })
            s.Tone(Wave.Triangle, 0.5f, 0.7f, Note(n), Note(n), 0.3f, attack: 0.01f, release: 0.35f, vibrato: 0.1f);
        s.Hit(Wave.Noise, 0.5f, 0.3f, 1, 1, 0.3f, lowpass: 8000);
        s.FadeOut(0.1f);
        return s;
    }

    private static Synth LevelFail()
    {
        var s = new Synth(2.2f, 5);
        float[] notes = [67, 66, 65, 64];
        for (var i = 0; i < notes.Length; i++)
        {
            // The first three notes last 0.32 s of their 0.36 s slot. The fourth starts at 1.08 s,
            // is held for 0.9 s, sags by 0.6 of a semitone and wavers more.
            var len = i == 3 ? 0.9f : 0.32f;
            s.Tone(Wave.Saw, i * 0.36f, len, Note(notes[i]), Note(notes[i] - (i == 3 ? 0.6f : 0)), 0.5f, attack: 0.03f, release: 0.15f,
                vibrato: i == 3 ? 0.35f : 0.1f, vibratoRate: 5f, lowpass: 1400);
        }
        s.FadeOut(0.2f);
        return s;
    }

    private static Synth LevelClear()
    {
        var s = new Synth(2.6f, 6);
        float[] notes = [72, 76, 79, 84, 79, 84];
        // Start times for the notes above, index by index, so both arrays must keep the same
        // length. The wider gap from 0.3 to 0.5 splits the fanfare into four notes and two.
        float[] at = [0, 0.1f, 0.2f, 0.3f, 0.5f, 0.6f];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Tone(Wave.Square, at[i], 0.09f, Note(notes[i]), Note(notes[i]), 0.25f, release: 0.05f, lowpass: 4000);
            s.Tone(Wave.Triangle, at[i], 0.09f, Note(notes[i]), Note(notes[i]), 0.5f, release: 0.08f);
        }
        foreach (var n in new float[] { 60, 72, 76, 79, 84 })
            s.Tone(Wave.Triangle, 0.75f, 1.1f, Note(n), Note(n), 0.25f, attack: 0.02f, release: 0.6f, vibrato: 0.12f);
        // Six noise bursts from 0.45 s to 0.7 s grow from 0.12 to 0.27 and lead into the chord and
        // crash at 0.75 s.
        for (var i = 0; i < 6; i++)
            s.Hit(Wave.Noise, 0.45f + i * 0.05f, 0.08f, 1, 1, 0.12f + i * 0.03f, lowpass: 7000);
        s.Hit(Wave.Noise, 0.75f, 0.9f, 1, 1, 0.35f, lowpass: 9000);
        s.FadeOut(0.15f);
        return s;
    }

    private static Synth Sizzle()
    {
        var s = new Synth(2f, 8);
        // The product of the two sines stays between -1 and 1, so the hiss level moves between 0.2
        // and 0.5 without an obvious regular pulse.
        s.Noise(0, 2f, 9000, 2500, t => 0.35f + 0.15f * MathF.Sin(t * 17f) * MathF.Sin(t * 5.3f), wrap: true);
        // A fixed seed puts the crackles in the same places on each run; an unseeded Random would
        // make the check mode report a difference every time.
        var r = new Random(8);
        // A crackle may start right before the 2 s end, so wrap carries its remainder to the start
        // of the loop.
        for (var i = 0; i < 40; i++)
            s.Hit(Wave.Noise, (float)r.NextDouble() * 2f, 0.02f, 1, 1, 0.6f, lowpass: 7000, wrap: true);
        return s;
    }

    private static Synth Fry()
    {
        var s = new Synth(2f, 9);
        s.Noise(0, 2f, 5000, 900, t => 0.3f + 0.1f * MathF.Sin(t * 9f), wrap: true);
        var r = new Random(9);
        for (var i = 0; i < 50; i++)
        {
            // Bubbles start between 600 and 1500 and rise by a factor of 1.6, for example from
            // 1000 to 1600. The pitch is drawn before the start time, and swapping the two draws
            // would change the whole sound.
            var f = 600 + (float)r.NextDouble() * 900;
            s.Hit(Wave.Sine, (float)r.NextDouble() * 2f, 0.03f, f, f * 1.6f, 0.25f, wrap: true);
        }
        return s;
    }

    private static Synth Boil()
    {
        var s = new Synth(2f, 10);
        // The level is constant, so the movement in this sound comes from the bubbles alone.
        s.Noise(0, 2f, 700, 60, _ => 0.25f, wrap: true);
        var r = new Random(10);
        for (var i = 0; i < 28; i++)
        {
            // Lower and longer bubbles than in the fryer: they start between 180 and 400 and rise
            // by 2.2, so 200 ends at 440.
            var f = 180 + (float)r.NextDouble() * 220;
            s.Hit(Wave.Sine, (float)r.NextDouble() * 2f, 0.06f, f, f * 2.2f, 0.45f, wrap: true);
        }
        return s;
    }

    private static Synth Pour()
    {
        var s = new Synth(2f, 11);
        // The two sines have different speeds and add up, so the level wanders between 0.2 and 0.7
        // like an uneven stream.
        s.Noise(0, 2f, 1600, 250, t => 0.45f + 0.15f * MathF.Sin(t * 23f) + 0.1f * MathF.Sin(t * 7f), wrap: true);
        var r = new Random(11);
        for (var i = 0; i < 16; i++)
        {
            var f = 500 + (float)r.NextDouble() * 500;
            s.Hit(Wave.Sine, (float)r.NextDouble() * 2f, 0.05f, f, f * 1.3f, 0.15f, wrap: true);
        }
        return s;
    }

    private static Synth Ding()
    {
        var s = new Synth(0.9f, 12);
        // The three partials lie 0, 12 and 19 semitones up, close to the first three harmonics.
        // The higher ones are softer and shorter, so the tone gets purer as it rings.
        s.Hit(Wave.Sine, 0, 0.85f, Note(88), Note(88), 0.7f);
        s.Hit(Wave.Sine, 0, 0.5f, Note(100), Note(100), 0.25f);
        s.Hit(Wave.Sine, 0, 0.3f, Note(107), Note(107), 0.1f);
        return s;
    }

    private static Synth Overcook()
    {
        var s = new Synth(0.9f, 14);
        // The level falls in a straight line from 0.6 to 0 at 0.8 s, the noise's own length. As a
        // one-shot it must not wrap.
        s.Noise(0, 0.8f, 8000, 1500, t => 0.6f * (1 - t / 0.8f), wrap: false);
        s.Tone(Wave.Square, 0, 0.14f, Note(70), Note(70), 0.25f, release: 0.02f, lowpass: 2500);
        s.Tone(Wave.Square, 0.2f, 0.14f, Note(70), Note(70), 0.25f, release: 0.02f, lowpass: 2500);
        s.FadeOut(0.1f);
        return s;
    }

    private static Synth Click()
    {
        var s = new Synth(0.07f, 15);
        s.Hit(Wave.Sine, 0, 0.05f, 1600, 1000, 0.8f);
        s.Hit(Wave.Noise, 0, 0.01f, 1, 1, 0.3f, lowpass: 8000);
        return s;
    }

    private static Synth Whoosh()
    {
        var s = new Synth(0.35f, 16);
        // Half a sine wave: silent at both ends and loudest, 0.8, at 0.175 s, so the swish needs
        // no separate fade.
        s.Noise(0, 0.35f, 3500, 300, t => MathF.Sin(MathF.PI * t / 0.35f) * 0.8f);
        s.Tone(Wave.Sine, 0.05f, 0.2f, 300, 700, 0.15f, release: 0.08f);
        return s;
    }

    private static Synth Reward()
    {
        var s = new Synth(1.1f, 17);
        float[] notes = [84, 88, 91, 96, 100];
        // Notes start 0.07 s apart but last 0.6 s, so they pile up into a chord. The last one ends
        // at 0.88 s, inside the 1.1 s buffer.
        for (var i = 0; i < notes.Length; i++)
            s.Hit(Wave.Sine, i * 0.07f, 0.6f, Note(notes[i]), Note(notes[i]), 0.45f);
        // Max holds the level at 0 should t pass 1, where the line would turn negative.
        s.Noise(0, 1f, 12000, 5000, t => 0.12f * MathF.Max(0, 1 - t));
        return s;
    }

    private static Synth Chime()
    {
        var s = new Synth(0.8f, 18);
        s.Hit(Wave.Sine, 0, 0.7f, Note(81), Note(81), 0.5f);
        // A fifth above the first note, entering while that still rings; it ends at 0.77 s of the
        // 0.8 s buffer.
        s.Hit(Wave.Sine, 0.12f, 0.65f, Note(88), Note(88), 0.5f);
        return s;
    }

    private static Synth Tick()
    {
        var s = new Synth(0.06f, 19);
        s.Hit(Wave.Triangle, 0, 0.05f, 1800, 1200, 0.8f);
        s.Hit(Wave.Noise, 0, 0.008f, 1, 1, 0.3f, lowpass: 6000);
        return s;
    }

    private static Synth BuffOn()
    {
        var s = new Synth(0.7f, 20);
        s.Tone(Wave.Sine, 0, 0.25f, 400, 1200, 0.5f, release: 0.05f);
        // The bell notes enter at 0.25 s, when the rising sweep reaches its end; the second is a
        // fifth above the first.
        s.Hit(Wave.Sine, 0.25f, 0.4f, Note(91), Note(91), 0.5f);
        s.Hit(Wave.Sine, 0.25f, 0.3f, Note(98), Note(98), 0.2f);
        return s;
    }

    private static Synth BuffUse()
    {
        var s = new Synth(0.8f, 21);
        // (i * 5) % 17 gives 0, 5, 10, 15, 3, 8, 13, 1, so the eight notes jump about between 84
        // and 99 without repeating and need no random numbers.
        for (var i = 0; i < 8; i++)
            s.Hit(Wave.Triangle, i * 0.05f, 0.3f, Note(84 + (i * 5) % 17), Note(84 + (i * 5) % 17), 0.3f);
        s.Noise(0, 0.7f, 12000, 6000, t => 0.15f * MathF.Max(0, 1 - t / 0.7f));
        return s;
    }

    private static Synth Upgrade()
    {
        var s = new Synth(1.1f, 22);
        // A major arpeggio over two octaves. Seven notes of 0.06 s end at 0.42 s, which is when
        // the long top note below begins, so a change in the number of notes or their spacing has
        // to move that start as well.
        float[] notes = [60, 64, 67, 72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
            s.Tone(Wave.Square, i * 0.06f, 0.06f, Note(notes[i]), Note(notes[i]), 0.22f, release: 0.04f, lowpass: 4500);
        s.Tone(Wave.Triangle, 0.42f, 0.35f, Note(84), Note(84), 0.5f, release: 0.3f, vibrato: 0.15f);
        // The envelope is written for t counted from the noise's own start at 0.4 s, and reaches 0
        // at its length of 0.6 s.
        s.Noise(0.4f, 0.6f, 12000, 5000, t => 0.12f * MathF.Max(0, 1 - t / 0.6f));
        s.FadeOut(0.05f);
        return s;
    }
}
