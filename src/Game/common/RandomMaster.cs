using Engine;

namespace Nuvo.Common;

/// <summary>Random choices drawn from the world's random source (integer ranges exclude their
/// upper bound, float ranges include both bounds).</summary>
public static class RandomMaster
{
    static RandomSource Rng => World.Current.Random;

    /// <summary>An element at a uniformly drawn index; the default value for an empty list.</summary>
    public static T? RandomInList<T>(List<T> listRandom)
    {
        if (listRandom == null || listRandom.Count == 0) return default;
        return listRandom[Rng.Range(0, listRandom.Count)];
    }

    /// <summary>An element at a uniformly drawn index. The array must not be empty.</summary>
    public static T RandomInList<T>(T[] listRandom)
    {
        if (listRandom == null || listRandom.Length == 0) throw new ArgumentException("RandomInList needs a non-empty array", nameof(listRandom));
        return listRandom[Rng.Range(0, listRandom.Length)];
    }

    /// <summary>True when a draw from 0 to 100 falls below <paramref name="rate"/> (a percentage).</summary>
    public static bool RandomRate(float rate) => Rng.Range(0f, 100f) < rate;

    /// <summary>Index of a weighted choice: entry i covers [sum before i, sum before i + weight i)
    /// of a draw from 0 to 100; a draw past every weight gives the number of weights.</summary>
    public static int RandomRate(List<float> listRate) => PickWeighted(listRate, Rng.Range(0f, 100f));

    public static int RandomRate(float[] listRate) => PickWeighted(listRate, Rng.Range(0f, 100f));

    /// <summary>The weighted choice for a given draw <paramref name="r"/> (0..100).</summary>
    public static int PickWeighted(IReadOnlyList<float> weights, float r)
    {
        float sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            float w = weights[i];
            if (w > 0 && r >= sum && r < sum + w) return i;
            sum += w;
        }
        return weights.Count;
    }

    /// <summary>An integer from <paramref name="start"/> to <paramref name="end"/> − 1 that is not
    /// in <paramref name="excepts"/>. When every value is excluded (or the range is empty) it logs
    /// the misuse and returns <paramref name="start"/>.</summary>
    public static int RandomRangeExcept(int start, int end, params int[] excepts)
    {
        var allowed = new List<int>();
        for (int v = start; v < end; v++) if (Array.IndexOf(excepts, v) < 0) allowed.Add(v);
        if (allowed.Count == 0)
        {
            World.Current.Log.Error($"RandomRangeExcept: every value of [{start}, {end}) is excluded");
            return start;
        }
        // Drawing from the allowed values is the same distribution as drawing again until allowed.
        return allowed[Rng.Range(0, allowed.Count)];
    }
}
