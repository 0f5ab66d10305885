using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Loudness measurement and normalisation shared by every clip.</summary>
public static class Mastering
{
    /// <summary>No clip peaks above this (a little under -1 dBFS, so 16-bit rounding cannot reach it).</summary>
    public const double CeilingDb = -1.2;

    /// <summary>
    /// Gated, K-weighted loudness in dB (LUFS-like): the signal is weighted like the ear (a high-pass near 38 Hz and a
    /// +4 dB shelf above 1.7 kHz), cut into 50 ms blocks every 12.5 ms, and the mean power is taken over the blocks no
    /// more than 10 dB under the loudest ones, so silence and tails do not count. A full-scale 1 kHz sine measures about -3.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Loudness(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return double.NegativeInfinity;
        var hp = Biquad.HighPass(38.135, 0.5003);
        var shelf = Biquad.HighShelf(1681.97, 0.7072, 4.0);
        // Energy per 12.5 ms hop; a 50 ms block is four hops. Clips shorter than a block count as one block.
        int hop = Dsp.Len(0.0125), hopsPerBlock = 4;
        var hops = new List<double>(samples.Length / hop + 1);
        double acc = 0;
        int inHop = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double w = shelf.Process(hp.Process(samples[i]));
            acc += w * w;
            if (++inHop == hop) { hops.Add(acc); acc = 0; inHop = 0; }
        }
        var powers = new List<double>();
        if (hops.Count < hopsPerBlock)
            powers.Add((hops.Sum() + acc) / samples.Length);
        else
            for (int s = 0; s + hopsPerBlock <= hops.Count; s++)
                powers.Add((hops[s] + hops[s + 1] + hops[s + 2] + hops[s + 3]) / (hop * hopsPerBlock));

        const double absoluteGate = 1e-7; // -70 dB
        var loud = powers.Where(p => p > absoluteGate).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relativeGate = loud.Average() * 0.1; // -10 dB
        double mean = loud.Where(p => p >= relativeGate).Average();
        return -0.691 + 10 * Math.Log10(mean);
    }

    public static double PeakDb(ReadOnlySpan<float> samples) => Dsp.ToDb(Mix.Peak(samples));

    /// <summary>
    /// Scales <paramref name="samples"/> in place to <paramref name="targetLoudness"/>; where that would push a peak past
    /// <see cref="CeilingDb"/>, a short, smooth gain dip tames the peak and the loudness is measured again.
    /// </summary>
    public static void Normalise(float[] samples, double targetLoudness)
    {
        float ceiling = (float)Dsp.FromDb(CeilingDb);
        for (int pass = 0; pass < 6; pass++)
        {
            double loudness = Loudness(samples);
            if (double.IsNegativeInfinity(loudness)) return;
            Mix.Gain(samples, Dsp.FromDb(targetLoudness - loudness));
            if (Mix.Peak(samples) <= ceiling) return;
            Limit(samples, ceiling * 0.97f);
        }
        float peak = Mix.Peak(samples);
        if (peak > ceiling) Mix.Gain(samples, ceiling / peak);
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/>.</summary>
    public static void ScaleToPeak(float[] samples, double peakDb)
    {
        float peak = Mix.Peak(samples);
        if (peak > 0) Mix.Gain(samples, Dsp.FromDb(peakDb) / peak);
    }

    /// <summary>
    /// Keeps every sample under <paramref name="ceiling"/> with a smooth gain curve: the needed gain is min-filtered over
    /// ±2 ms and then averaged over the same window, so the curve never rises above what any sample needs and has no steps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Limit(float[] samples, float ceiling)
    {
        int w = Dsp.Len(0.002), n = samples.Length;
        // The gain only moves within 2w of a sample over the ceiling; work region by region.
        int i = 0;
        while (i < n)
        {
            if (Math.Abs(samples[i]) <= ceiling) { i++; continue; }
            int last = i;
            for (int j = i + 1; j < n && j <= last + 4 * w; j++)
                if (Math.Abs(samples[j]) > ceiling) last = j;
            LimitRegion(samples, Math.Max(0, i - 2 * w), Math.Min(n - 1, last + 2 * w), w, ceiling);
            i = last + 2 * w + 1;
        }
    }

    static void LimitRegion(float[] samples, int from, int to, int w, float ceiling)
    {
        int s0 = Math.Max(0, from - 2 * w), s1 = Math.Min(samples.Length, to + 2 * w + 1);
        var need = new double[s1 - s0];
        for (int k = 0; k < need.Length; k++)
        {
            float a = Math.Abs(samples[s0 + k]);
            need[k] = a > ceiling ? ceiling / a : 1;
        }
        var minimum = SlidingMin(need, w);
        var prefix = new double[minimum.Length + 1];
        for (int k = 0; k < minimum.Length; k++) prefix[k + 1] = prefix[k] + minimum[k];
        for (int i = from; i <= to; i++)
        {
            int lo = Math.Max(0, i - w - s0), hi = Math.Min(minimum.Length, i + w + 1 - s0);
            samples[i] = (float)(samples[i] * (prefix[hi] - prefix[lo]) / (hi - lo));
        }
    }

    /// <summary>
    /// <see cref="Limit"/> for a loop: the gain curve is worked out with the loop's end before its start and its start
    /// after its end, so the seam gets the same smooth gain as everywhere else.
    /// </summary>
    public static void LimitLoop(float[] samples, float ceiling)
    {
        int pad = Math.Min(samples.Length, 4 * Dsp.Len(0.002) + 4), n = samples.Length;
        var padded = new float[n + 2 * pad];
        Array.Copy(samples, n - pad, padded, 0, pad);
        Array.Copy(samples, 0, padded, pad, n);
        Array.Copy(samples, 0, padded, pad + n, pad);
        Limit(padded, ceiling);
        Array.Copy(padded, pad, samples, 0, n);
    }

    /// <summary>Minimum over [i - w, i + w] for every i (monotone deque, linear time).</summary>
    static double[] SlidingMin(double[] x, int w)
    {
        int n = x.Length;
        var result = new double[n];
        var deque = new int[n];
        int head = 0, tail = 0, next = 0;
        for (int i = 0; i < n; i++)
        {
            int right = Math.Min(n - 1, i + w);
            for (; next <= right; next++)
            {
                while (tail > head && x[deque[tail - 1]] >= x[next]) tail--;
                deque[tail++] = next;
            }
            while (deque[head] < i - w) head++;
            result[i] = x[deque[head]];
        }
        return result;
    }
}
