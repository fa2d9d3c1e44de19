/*
 * Evaluates a colour for a time from two independent key lists, one for colour and one for alpha.
 * The setters clone and sort their input by time, which the searches in EvaluateColor and
 * EvaluateAlpha rely on; the getters return clones. Evaluate clamps the time to 0..1, runs both
 * searches and puts the alpha result over the colour's own alpha.
 */
namespace Zov.Engine;

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

public enum GradientMode { Blend = 0, Fixed = 1 }

/// <summary>Colour keys and alpha keys over 0..1, evaluated separately and combined.</summary>
public sealed class Gradient
{
    GradientColorKey[] mColorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    GradientAlphaKey[] mAlphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode mode { get; set; } = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])mColorKeys.Clone();
        set => mColorKeys = Sorted(value, static k => k.time);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])mAlphaKeys.Clone();
        set => mAlphaKeys = Sorted(value, static k => k.time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    static T[] Sorted<T>(T[] keys, Func<T, float> time)
    {
        var copy = (T[])keys.Clone();
        // Sorts the copy, so the caller's array keeps its order.
        Array.Sort(copy, (a, b) => time(a).CompareTo(time(b)));
        return copy;
    }

    public Color Evaluate(float time)
    {
        if (float.IsNaN(time)) time = 0f;
        time = Mathf.Clamp01(time);
        Color c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        var k = mColorKeys;
        // An empty list reads as white, and an empty alpha list as 1.
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                // Fixed mode takes the key at the end of the interval: with keys at 0, 0.5 and 1,
                // a time of 0.3 gives the key at 0.5.
                if (mode == GradientMode.Fixed) return k[i].color;
                float span = k[i].time - k[i - 1].time;
                // The share of the way between the two keys: 0.3 between keys at 0.2 and 0.6 gives
                // 0.25.
                float u = span <= 0 ? 1f : (t - k[i - 1].time) / span;
                return Color.Lerp(k[i - 1].color, k[i].color, u);
            }
        }
        return k[^1].color;
    }

    float EvaluateAlpha(float t)
    {
        var k = mAlphaKeys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                if (mode == GradientMode.Fixed) return k[i].alpha;
                float span = k[i].time - k[i - 1].time;
                float u = span <= 0 ? 1f : (t - k[i - 1].time) / span;
                return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * u;
            }
        }
        // Reached when the time lies past the last key, whose value is then held.
        return k[^1].alpha;
    }
}
