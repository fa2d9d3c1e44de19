/*
 * Turns a time into a float by interpolating between keys. Evaluate relies on the key array being
 * sorted by time, so the code that sets, adds or moves keys sorts again, and RemoveKey keeps the
 * order. Key arrays are cloned on the way in and out, so a caller's array never aliases the
 * curve's own. The static factories build simple curves of one or two keys.
 */
namespace Zov.Engine;

/// <summary>One key of a curve: a value at a time with the slopes on its two sides.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve of cubic Hermite segments between keys. Before the first key and after the last the
/// curve holds the end value. An empty curve reads 0. Keys are kept sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] mKeys;

    public AnimationCurve() => mKeys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        mKeys = (Keyframe[])keys.Clone();
        Array.Sort(mKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])mKeys.Clone();
        set
        {
            mKeys = (Keyframe[])value.Clone();
            Array.Sort(mKeys, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => mKeys.Length;

    public Keyframe this[int index] => mKeys[index];

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        // An exact match in time returns -1 and changes nothing. Otherwise the result is the key's
        // index after sorting.
        for (int i = 0; i < mKeys.Length; i++)
            if (mKeys[i].time == key.time) return -1;
        var list = new List<Keyframe>(mKeys) { key };
        list.Sort(static (a, b) => a.time.CompareTo(b.time));
        mKeys = list.ToArray();
        return Array.IndexOf(mKeys, key);
    }

    public void MoveKey(int index, Keyframe key)
    {
        // The key may land at another index after the sort, so an index held by the caller can
        // then point at a different key.
        mKeys[index] = key;
        Array.Sort(mKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(mKeys);
        list.RemoveAt(index);
        mKeys = list.ToArray();
    }

    public float Evaluate(float time)
    {
        var k = mKeys;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(time)) return k[0].value;
        if (k.Length == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        // Here time lies strictly between the first and last keys, so the walk stops in range at
        // the first key not before it.
        int hi = 1;
        while (k[hi].time < time) hi++;
        ref readonly var a = ref k[hi - 1];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // An infinite slope makes the segment a step that holds the left value; in the sum below
        // it would give infinity or NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // Slopes are per unit of time, so dt scales them to the 0..1 range of t. At t = 0.5 the
        // weights are 0.5, 0.125, 0.5 and -0.125, so flat keys of 0 and 10 give 5.
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float s = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, s), new Keyframe(timeEnd, valueEnd, s, 0));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, 0), new Keyframe(timeEnd, valueEnd, 0, 0));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value, 0, 0), new Keyframe(timeEnd, value, 0, 0));
}
