namespace Zov.Sound.Build;

/// <summary>A waveform of one oscillator.</summary>
public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// A small deterministic synthesiser: oscillators with pitch glides, envelopes, noise and
/// one-pole filters, mixed into a mono buffer. The same calls always give the same samples.
/// </summary>
public sealed class Synth
{
    public const int kRate = 22050;

    private readonly float[] mBuf;
    private uint mSeed;

    public Synth(float seconds, uint seed = 1)
    {
        mBuf = new float[Math.Max(1, (int)MathF.Round(seconds * kRate))];
        mSeed = seed == 0 ? 1 : seed;
    }

    public int Length => mBuf.Length;

    public float Seconds => mBuf.Length / (float)kRate;

    /// <summary>The note frequency of a MIDI number (69 = A4 = 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    private float Random()
    {
        // xorshift32: the same seed, the same noise on every machine.
        mSeed ^= mSeed << 13;
        mSeed ^= mSeed >> 17;
        mSeed ^= mSeed << 5;
        return mSeed / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Shape(Wave w, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return w switch
        {
            Wave.Sine => MathF.Sin(p * 2f * MathF.PI),
            Wave.Square => p < 0.5f ? 0.8f : -0.8f,
            Wave.Saw => 2f * p - 1f,
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            _ => 0f,
        };
    }

    /// <summary>
    /// A tone from <paramref name="start"/> s lasting <paramref name="length"/> s, gliding from
    /// <paramref name="f0"/> to <paramref name="f1"/> Hz (exponentially), with attack and release
    /// in seconds, vibrato depth in semitones, and an optional low-pass cutoff (Hz). With
    /// <paramref name="wrap"/> the tail past the end comes round to the start (seamless loops).
    /// </summary>
    public void Tone(Wave wave, float start, float length, float f0, float f1, float gain,
        float attack = 0.005f, float release = 0.05f, float vibrato = 0f, float vibratoRate = 6f, float lowpass = 0f, bool wrap = false)
    {
        var n = (int)((length + release) * kRate);
        var s0 = (int)(start * kRate);
        var osc = new Oscillator(wave, lowpass);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)kRate;
            var u = Math.Clamp(t / MathF.Max(length, 1e-4f), 0f, 1f);
            var f = f0 * MathF.Pow(f1 / f0, u);
            if (vibrato > 0)
                f *= MathF.Pow(2f, vibrato / 12f * MathF.Sin(2f * MathF.PI * vibratoRate * t));
            var lp = osc.Next(this, f);
            var env = t < attack ? t / attack : t < length ? 1f : MathF.Max(0f, 1f - (t - length) / MathF.Max(release, 1e-4f));
            Add(s0 + i, lp * env * gain, wrap);
        }
    }

    /// <summary>A percussive hit: the tone decays from full to silence over <paramref name="decay"/> s.</summary>
    public void Hit(Wave wave, float start, float decay, float f0, float f1, float gain, float lowpass = 0f, bool wrap = false)
    {
        var n = (int)(decay * kRate);
        var s0 = (int)(start * kRate);
        var osc = new Oscillator(wave, lowpass);
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            var lp = osc.Next(this, f0 * MathF.Pow(f1 / f0, u));
            var env = (1f - u) * (1f - u);
            Add(s0 + i, lp * env * gain * MathF.Min(1f, i / 40f), wrap);
        }
    }

    /// <summary>One oscillator's running phase through a one-pole low-pass (cutoff 0: none).</summary>
    private struct Oscillator(Wave wave, float lowpass)
    {
        private double mPhase;
        private float mLow;
        private readonly float mK = lowpass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * lowpass / kRate) : 1f;

        public float Next(Synth synth, float frequency)
        {
            mPhase += frequency / kRate;
            var v = wave == Wave.Noise ? synth.Random() : Shape(wave, mPhase);
            mLow += (v - mLow) * mK;
            return mLow;
        }
    }

    /// <summary>Filtered noise with a gain that follows <paramref name="gain"/>(t) (t in seconds from the start).</summary>
    public void Noise(float start, float length, float lowpass, float highpass, Func<float, float> gain, bool wrap = false)
    {
        var n = (int)(length * kRate);
        var s0 = (int)(start * kRate);
        float lp = 0, hp = 0, prev = 0;
        var k = 1f - MathF.Exp(-2f * MathF.PI * lowpass / kRate);
        var kh = MathF.Exp(-2f * MathF.PI * highpass / kRate);
        for (var i = 0; i < n; i++)
        {
            lp += (Random() - lp) * k;
            hp = kh * (hp + lp - prev);
            prev = lp;
            Add(s0 + i, hp * gain(i / (float)kRate), wrap);
        }
    }

    private void Add(int i, float v, bool wrap)
    {
        if (wrap)
            i %= mBuf.Length;
        if (i >= 0 && i < mBuf.Length)
            mBuf[i] += v;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence (effects end clean).</summary>
    public void FadeOut(float seconds)
    {
        var n = Math.Min(mBuf.Length, (int)(seconds * kRate));
        for (var i = 0; i < n; i++)
            mBuf[mBuf.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>16-bit mono PCM in a WAV file, peak-normalised to <paramref name="peak"/> with a soft limit.</summary>
    public byte[] ToWav(float peak = 0.85f)
    {
        var max = 1e-6f;
        foreach (var v in mBuf)
            max = MathF.Max(max, MathF.Abs(v));
        var scale = peak / max;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = mBuf.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(kRate);
        w.Write(kRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in mBuf)
        {
            var x = MathF.Tanh(v * scale * 1.1f) / MathF.Tanh(1.1f);
            w.Write((short)Math.Clamp((int)MathF.Round(x * 32767f), -32767, 32767));
        }
        w.Flush();
        return ms.ToArray();
    }
}
