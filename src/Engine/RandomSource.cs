namespace Engine;

/// <summary>The world's one random source. Integer ranges exclude their upper bound, float
/// ranges include both bounds.</summary>
public sealed class RandomSource
{
    Random rng;
    public RandomSource(int seed) { rng = new Random(seed); }
    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max], both bounds reachable.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps so both ends come out exactly.
        const int steps = 1 << 24;
        int k = rng.Next(steps + 1);
        return Lerp(min, max, k / (float)steps);
    }

    /// <summary>Exactly <paramref name="min"/> at 0 and <paramref name="max"/> at 1 (min + (max - min) u
    /// can round past max), never outside the two.</summary>
    internal static float Lerp(float min, float max, float u)
    {
        float v = min * (1 - u) + max * u;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return Math.Clamp(v, lo, hi);
    }

    public float Value => Range(0f, 1f);
}
