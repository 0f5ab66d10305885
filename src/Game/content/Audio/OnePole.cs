/*
 * Smooths a signal sample by sample; LowPass and HighPass advance the same state, so call just one
 * of them per sample.
 */
using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>One-pole low-pass (and its complementary high-pass).</summary>
public struct OnePole
{
    double _a, _y;

    public OnePole(double cutoff) { _a = 0; _y = 0; SetCutoff(cutoff); }

    /// <summary>
    /// Leaves _y alone, so the cutoff can change mid-signal without restarting the filter.
    /// </summary>
    public void SetCutoff(double cutoff) => _a = 1 - Math.Exp(-Dsp.Tau * Math.Min(cutoff, Dsp.Sr * 0.49) / Dsp.Sr);

    public double LowPass(double x) => _y += _a * (x - _y);

    public double HighPass(double x) => x - LowPass(x);
}
