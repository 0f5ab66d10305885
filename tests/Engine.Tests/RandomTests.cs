/*
 * Draws many values from fixed seeds to check RandomSource's float and integer ranges, so any
 * failure repeats exactly.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-0.3f, 0.9f)]
    [InlineData(-1000.7f, 3.3f)]
    [InlineData(5f, 5f)]
    [InlineData(2f, -2f)]
    public void Float_ranges_reach_both_bounds_exactly_and_never_pass_them(float min, float max)
    {
        Assert.Equal(min, RandomSource.Lerp(min, max, 0));
        Assert.Equal(max, RandomSource.Lerp(min, max, 1));
        var r = new RandomSource(7);
        // The bounds may arrive reversed, as in (2, -2), so they are ordered before the check.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i < 10_000; i++) Assert.InRange(r.Range(min, max), lo, hi);
    }

    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_a_seed_repeats()
    {
        var r = new RandomSource(3);
        var seen = new HashSet<int>();
        // With 2,000 draws over four values, a reachable value is practically certain to appear.
        for (int i = 0; i < 2_000; i++) seen.Add(r.Range(2, 6));
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.Order());
        // An empty range gives back its lower bound.
        Assert.Equal(4, r.Range(4, 4));
        var a = new RandomSource(99);
        var b = new RandomSource(99);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
    }
}
