/*
 * Checks the engine's value types and numeric helpers at the inputs where rounding, edges or empty
 * ranges decide the result. The tests call them directly and need no host; the random test seeds
 * the shared generator itself before it compares values.
 */
using System.Numerics;
using Zov.Engine;

namespace Zov.Engine.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0.5f, 128)]          // 127.5 rounds to the even 128
    [InlineData(-0.2f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(1f, 255)]
    public void Color32_rounds_clamped_channels_half_to_even(float c, byte expected)
    {
        Color32 c32 = new Color(c, c, c, c);
        Assert.Equal(expected, c32.r);
        Assert.Equal(expected, c32.a);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 5f, false)]   // the maximum edge is outside
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(-0.01f, 1f, false)]
    public void Rect_contains_min_edge_not_max_edge(float x, float y, bool inside)
    {
        Assert.Equal(inside, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Mathf_helpers_at_their_edges()
    {
        // Equal bounds would mean dividing by zero; the expected answer is 0.
        Assert.Equal(0f, Mathf.InverseLerp(3, 3, 5));
        Assert.Equal(1f, Mathf.InverseLerp(0, 2, 5));
        // A negative input wraps upwards: -1.5 + 2 = 0.5.
        Assert.Equal(0.5f, Mathf.Repeat(-1.5f, 2f), 5);
        // The value climbs to 2 and turns back, so 3 lands on 1.
        Assert.Equal(1f, Mathf.PingPong(3f, 2f), 5);
        Assert.Equal(4f, Mathf.MoveTowards(3f, 4f, 5f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.Equal(new Vector2(5, 2.5f), new Rect(0, 0, 10, 5).center);
    }

    [Fact]
    public void Random_is_repeatable_after_seed_and_int_range_excludes_max()
    {
        Zov.Engine.Random.InitState(42);
        float a = Zov.Engine.Random.value;
        Zov.Engine.Random.InitState(42);
        Assert.Equal(a, Zov.Engine.Random.value);
        var seen = new HashSet<int>();
        // With 2000 draws from three values, missing one by chance is practically impossible.
        for (int i = 0; i < 2000; i++) seen.Add(Zov.Engine.Random.Range(0, 3));
        Assert.Equal([0, 1, 2], seen.Order());
        for (int i = 0; i < 2000; i++)
        {
            float f = Zov.Engine.Random.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
        // An empty range returns its minimum.
        Assert.Equal(5, Zov.Engine.Random.Range(5, 5));
    }
}
