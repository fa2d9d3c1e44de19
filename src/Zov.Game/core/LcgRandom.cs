namespace Zov.Game.Core;

/// <summary>Minimal-standard multiplicative generator (48271, 2^31 - 1) on a 32-bit seed.</summary>
public class LcgRandom
{
    private const long kMultiplier = 48271;
    private const long kModulus = 2147483647;
    private const float kUnitScale = 1f / 2147483648f;

    public static LcgRandom Global { get; } = new();

    public LcgRandom()
        : this(ClockSeed())
    {
    }

    public LcgRandom(uint seed) => Seed = seed;

    public uint Seed { get; set; }

    public bool AutoUpdateSeed { get; set; } = true;

    public void UpdateSeed()
    {
        if (AutoUpdateSeed)
        {
            Seed = Step(Seed);
        }
    }

    public float Range01()
    {
        UpdateSeed();
        return Unit(Seed);
    }

    public float Range(float min, float max)
    {
        UpdateSeed();
        return (max - min) * Unit(Seed) + min;
    }

    /// <summary>An integer in min .. max - 1 (min when the range is empty).</summary>
    public int Range(int min, int max)
    {
        UpdateSeed();
        var span = unchecked(max - min);
        var result = unchecked(min + (int)(Unit(Seed) * span));

        // The unit value reaches 1 on the topmost states; keep the upper end excluded.
        if (max > min && result >= max)
        {
            return max - 1;
        }

        if (max < min && result <= max)
        {
            return max + 1;
        }

        return result;
    }

    public bool Test(float probability)
    {
        UpdateSeed();
        return Unit(Seed) < probability;
    }

    internal static uint Step(uint s)
    {
        var next = (s % (kModulus - 1) + 1) * kMultiplier % kModulus - 1;
        return (uint)next;
    }

    internal static float Unit(uint s) => (float)s * kUnitScale;

    protected static uint ClockSeed() => unchecked((uint)DateTime.Now.Ticks);
}

/// <summary>A second copy of the generator with its own global instance.</summary>
public class ZovRandom : LcgRandom
{
    public ZovRandom()
    {
    }

    public ZovRandom(uint seed)
        : base(seed)
    {
    }

    public static new ZovRandom Global { get; } = new();
}
