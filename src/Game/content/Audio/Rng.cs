using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Seeded pseudo-random source (SplitMix64), so every render gives the same samples.</summary>
public struct Rng
{
    ulong _state;

    public Rng(ulong seed) { _state = seed; }

    /// <summary>A stable seed from a name (FNV-1a; string.GetHashCode changes from run to run).</summary>
    public static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next01() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Bipolar() => Next01() * 2 - 1;

    public double Range(double min, double max) => min + (max - min) * Next01();
}
