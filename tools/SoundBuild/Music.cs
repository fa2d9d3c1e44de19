/*
 * Composes a loop by placing notes on a grid of sixteen steps per bar and mixing them into one
 * Synth. Song fixes the tempo, draws a random melody from the seed, then for each bar works out
 * the chord and hands it to Bass, Chords, Drums and Melody, which each add their own notes at
 * times counted from the bar's start. Style picks the scale, rhythms and waves in each of them.
 * Nothing mutable is shared between calls, and the same arguments give the same notes.
 */
using static Zov.Sound.Build.Synth;

namespace Zov.Sound.Build;

/// <summary>
/// The music loops: a step sequencer over eight bars (four chords, twice) with bass, chords,
/// melody and drums. Every note's tail wraps round to the start, so the loop is seamless.
/// </summary>
public static class Music
{
    /// <summary>
    /// A new member falls into the default branches below, which hold the Pentatonic patterns, but
    /// gets the major scale in Song unless that choice is extended too.
    /// </summary>
    public enum Style { Pop, Swing, Gentle, Pentatonic }

    /// <summary>
    /// Semitones above the key note for each scale degree; Degree adds the octaves beyond the last
    /// entry.
    /// </summary>
    private static readonly int[] sMajor = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] sPentatonic = [0, 3, 5, 7, 10];

    /// <summary>
    /// A loop at <paramref name="bpm"/> in the key of <paramref name="root"/> (MIDI), over the
    /// chords whose roots lie <paramref name="chords"/> semitones above it.
    /// </summary>
    public static Synth Song(float bpm, int seed, int root, int[] chords, Style style)
    {
        // A step is a quarter of a beat: at 120 bpm it is 60 / 120 / 4 = 0.125 s, so a bar lasts 2
        // s and the eight bars 16 s.
        var step = 60f / bpm / 4f;
        const int bars = 8;
        var s = new Synth(bars * 16 * step, (uint)(seed * 7919));
        var rng = new Random(seed);
        var scale = style == Style.Pentatonic ? sPentatonic : sMajor;
        // Eight bars of four notes use 32 degrees.
        int[] melody = MakeMelody(rng, scale, 32);
        for (var bar = 0; bar < bars; bar++)
        {
            // The chord list repeats to fill the bars, so it must not be empty; four chords are
            // heard twice.
            var chordRoot = root + chords[bar % chords.Length];
            // In the major styles the chords on 2, 4 and 9 semitones are minor, as in the major
            // scale; in Pentatonic only the chord on 3 is major. With root 60 and offset 9 the
            // triad is 69, 72, 76.
            var minor = style == Style.Pentatonic ? chords[bar % chords.Length] != 3 : chords[bar % chords.Length] is 2 or 4 or 9;
            int[] triad = [chordRoot, chordRoot + (minor ? 3 : 4), chordRoot + 7];
            var t0 = bar * 16 * step;
            Bass(s, style, t0, step, chordRoot - 24);
            Chords(s, style, t0, step, triad);
            Drums(s, style, t0, step, bar);
            Melody(s, style, t0, step, bar, root + 12, scale, melody, triad);
        }
        return s;
    }

    private static int[] MakeMelody(Random rng, int[] scale, int count)
    {
        var notes = new int[count];
        var degree = 2;
        for (var i = 0; i < count; i++)
        {
            // A random walk of at most two degrees per note, since the upper bound of Next is
            // exclusive. The clamp keeps degrees from going negative, which Degree could not
            // index, and stops them at 9 for the major scale and 7 for the pentatonic.
            degree = Math.Clamp(degree + rng.Next(-2, 3), 0, scale.Length + 2);
            notes[i] = degree;
        }
        return notes;
    }

    /// <summary>
    /// Degrees past the scale's end continue an octave up: degree 9 in major is entry 2 plus one
    /// octave, 4 + 12 = 16 semitones.
    /// </summary>
    private static int Degree(int[] scale, int degree) => scale[degree % scale.Length] + 12 * (degree / scale.Length);

    private static void Bass(Synth s, Style style, float t0, float step, int note)
    {
        // Positions are steps within the bar, 0 to 15, with a beat every four.
        int[] hits = style switch
        {
            Style.Pop => [0, 4, 6, 8, 12, 14],
            Style.Swing => [0, 6, 8, 14],
            Style.Gentle => [0, 8],
            _ => [0, 10],
        };
        foreach (var h in hits)
        {
            // Steps 6 and 14 take the fifth above the chord root. Only the Pop and Swing patterns
            // contain them, so the other styles stay on the root.
            var n = h is 6 or 14 ? note + 7 : note;
            var len = style is Style.Gentle or Style.Pentatonic ? step * 6 : step * 1.6f;
            s.Tone(Wave.Triangle, t0 + h * step, len, Note(n), Note(n), 0.55f, attack: 0.004f, release: step, lowpass: 900, wrap: true);
            s.Tone(Wave.Sine, t0 + h * step, len, Note(n - 12), Note(n - 12), 0.35f, attack: 0.004f, release: step, wrap: true);
        }
    }

    private static void Chords(Synth s, Style style, float t0, float step, int[] triad)
    {
        switch (style)
        {
            case Style.Pop:
                // Steps 2, 6, 10 and 14 lie halfway between beats, so the chords answer the bass
                // and kick instead of doubling their downbeats.
                foreach (var h in new[] { 2, 6, 10, 14 })
                    foreach (var n in triad)
                        s.Tone(Wave.Square, t0 + h * step, step * 0.8f, Note(n), Note(n), 0.07f, release: step * 0.5f, lowpass: 2200, wrap: true);
                break;
            case Style.Swing:
                foreach (var n in triad)
                    s.Tone(Wave.Saw, t0, step * 15, Note(n), Note(n), 0.06f, attack: step * 2, release: step * 2, vibrato: 0.08f, vibratoRate: 4f, lowpass: 1400, wrap: true);
                foreach (var h in new[] { 3, 11 })
                    foreach (var n in triad)
                        s.Hit(Wave.Sine, t0 + h * step, step * 3, Note(n + 12), Note(n + 12), 0.08f, wrap: true);
                break;
            case Style.Gentle:
                for (var h = 0; h < 16; h += 2)
                {
                    // Eight notes climb the triad one at a time, and every fourth is raised an
                    // octave. For 60, 64, 67 the values are 60, 64, 67, 72, 64, 67, 60, 76, before
                    // the further octave added when played.
                    var n = triad[(h / 2) % 3] + ((h / 2) % 4 == 3 ? 12 : 0);
                    s.Hit(Wave.Sine, t0 + h * step, step * 4, Note(n + 12), Note(n + 12), 0.16f, wrap: true);
                }
                break;
            default:
                foreach (var n in triad)
                    s.Tone(Wave.Sine, t0, step * 15, Note(n), Note(n), 0.07f, attack: step * 3, release: step * 3, vibrato: 0.05f, vibratoRate: 3f, wrap: true);
                // h % 3 picks the triad note: steps 0, 3, 6 and 12 give the root, and step 10
                // gives the third.
                foreach (var h in new[] { 0, 3, 6, 10, 12 })
                    s.Hit(Wave.Triangle, t0 + h * step, step * 3, Note(triad[h % 3] + 12), Note(triad[h % 3] + 12), 0.12f, wrap: true);
                break;
        }
    }

    private static void Drums(Synth s, Style style, float t0, float step, int bar)
    {
        // The local drum functions take a time in seconds from the loop's start, not a step, so
        // callers add t0 themselves.
        void Kick(float t) => s.Hit(Wave.Sine, t, 0.18f, 140, 45, 0.9f, wrap: true);
        void Snare(float t, float g) => s.Hit(Wave.Noise, t, 0.16f, 1, 1, g, lowpass: 6000, wrap: true);
        void Hat(float t, float g) => s.Hit(Wave.Noise, t, 0.04f, 1, 1, g, lowpass: 12000, wrap: true);
        switch (style)
        {
            case Style.Pop:
                Kick(t0); Kick(t0 + 8 * step);
                // Every second bar gets an extra kick at step 10, which makes the drum pattern two
                // bars long.
                if (bar % 2 == 1) Kick(t0 + 10 * step);
                Snare(t0 + 4 * step, 0.45f); Snare(t0 + 12 * step, 0.45f);
                // The hats between the beats are louder (0.2) than those on them (0.12).
                for (var h = 0; h < 16; h += 2) Hat(t0 + h * step, h % 4 == 0 ? 0.12f : 0.2f);
                break;
            case Style.Swing:
                Kick(t0); Kick(t0 + 8 * step);
                Snare(t0 + 4 * step, 0.25f); Snare(t0 + 12 * step, 0.25f);
                // The second hat comes 2.7 steps after the beat instead of 2, which gives the
                // shuffle. The last one falls at step 14.7, still inside the bar.
                for (var h = 0; h < 16; h += 4) { Hat(t0 + h * step, 0.14f); Hat(t0 + (h + 2.7f) * step, 0.1f); }
                break;
            case Style.Gentle:
                s.Hit(Wave.Sine, t0, 0.15f, 110, 50, 0.5f, wrap: true);
                for (var h = 0; h < 16; h += 2) Hat(t0 + h * step, 0.07f);
                break;
            default:
                foreach (var h in new[] { 0, 3, 6, 8, 12 })
                    s.Hit(Wave.Triangle, t0 + h * step, 0.05f, h == 0 ? 700 : 1000, h == 0 ? 600 : 900, 0.25f, wrap: true);
                break;
        }
    }

    private static void Melody(Synth s, Style style, float t0, float step, int bar, int root, int[] scale, int[] melody, int[] triad)
    {
        // Bars 1-4 state the tune, bars 5-8 answer it; each bar has four notes on its own rhythm.
        int[][] rhythms = [[0, 4, 6, 10], [0, 3, 8, 12], [2, 4, 8, 14], [0, 6, 8, 12]];
        // Bars 5 to 8 reuse the rhythms of bars 1 to 4 but read the second half of the melody.
        var rhythm = rhythms[bar % 4];
        for (var i = 0; i < rhythm.Length; i++)
        {
            // Bar 5, counted from 0, with i = 2 gives 1 * 4 + 2 + 16 = 22, so the eight bars read
            // entries 0 to 31 once each.
            var idx = (bar % 4) * 4 + i + (bar >= 4 ? 16 : 0);
            // The scale note is only a starting point for the bar's first note, which moves to the
            // nearest triad note an octave up. With 76 and the triad 67, 71, 74 the candidates are
            // 79, 83 and 86, so it becomes 79; on a tie the earlier triad note wins, as OrderBy is
            // stable.
            var n = root + Degree(scale, melody[idx % melody.Length]);
            // The bar's first note sits on the chord.
            if (i == 0)
                n = triad.OrderBy(t => Math.Abs(t + 12 - n)).First() + 12;
            // The loop's last note is the key note, so the tune is resolved when it starts again.
            if (bar == 7 && i == rhythm.Length - 1)
                n = root;
            // A note fills 85% of the gap to the next one, or to the bar's end for the last. In
            // the rhythm 0, 4, 6, 10 the first lasts 3.4 steps and the last 5.1.
            var len = (i + 1 < rhythm.Length ? rhythm[i + 1] - rhythm[i] : 16 - rhythm[i]) * step * 0.85f;
            var t = t0 + rhythm[i] * step;
            switch (style)
            {
                case Style.Pop:
                    s.Tone(Wave.Square, t, len, Note(n), Note(n), 0.13f, release: step, vibrato: 0.08f, lowpass: 3200, wrap: true);
                    s.Tone(Wave.Triangle, t, len, Note(n), Note(n), 0.2f, release: step, wrap: true);
                    break;
                case Style.Swing:
                    s.Tone(Wave.Saw, t, len, Note(n), Note(n), 0.12f, attack: 0.02f, release: step, vibrato: 0.15f, vibratoRate: 5f, lowpass: 2000, wrap: true);
                    break;
                case Style.Gentle:
                    s.Tone(Wave.Triangle, t, len, Note(n), Note(n), 0.22f, attack: 0.01f, release: step * 2, vibrato: 0.06f, wrap: true);
                    break;
                default:
                    // The plucked notes use fixed lengths and ignore len, so they may ring over
                    // the next note.
                    s.Hit(Wave.Triangle, t, step * 4, Note(n), Note(n), 0.3f, wrap: true);
                    s.Hit(Wave.Sine, t, step * 5, Note(n + 12), Note(n + 12), 0.1f, wrap: true);
                    break;
            }
        }
    }
}
