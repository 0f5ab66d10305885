/*
 * Filters a mono signal one sample at a time with five coefficients and two stored delay values.
 * The static factories build a fresh filter with silent memory, while the setters retune an
 * existing one; both go through Prep for the angle terms and Set for the stored coefficients. As a
 * mutable struct, a copy carries its own memory, so a running filter must be kept in one variable.
 */
using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Second-order filter (RBJ cookbook coefficients, transposed direct form II).</summary>
public struct Biquad
{
    double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(double f, double q) { var b = new Biquad(); b.SetLowPass(f, q); return b; }
    public static Biquad HighPass(double f, double q) { var b = new Biquad(); b.SetHighPass(f, q); return b; }
    public static Biquad BandPass(double f, double q) { var b = new Biquad(); b.SetBandPass(f, q); return b; }
    public static Biquad HighShelf(double f, double q, double gainDb) { var b = new Biquad(); b.SetHighShelf(f, q, gainDb); return b; }
    public static Biquad Peak(double f, double q, double gainDb) { var b = new Biquad(); b.SetPeak(f, q, gainDb); return b; }

    public void SetLowPass(double f, double q)
    {
        Prep(f, q, out double cw, out double alpha);
        Set((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public void SetHighPass(double f, double q)
    {
        Prep(f, q, out double cw, out double alpha);
        Set((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public void SetBandPass(double f, double q)
    {
        Prep(f, q, out double cw, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cw, 1 - alpha);
    }

    /// <summary>
    /// The gain at f is the square of a, hence 40 and not 20 in the exponent: 6 dB gives a = 1.413
    /// and a gain of about 2.
    /// </summary>
    public void SetPeak(double f, double q, double gainDb)
    {
        Prep(f, q, out double cw, out double alpha);
        double a = Math.Pow(10, gainDb / 40);
        Set(1 + alpha * a, -2 * cw, 1 - alpha * a, 1 + alpha / a, -2 * cw, 1 - alpha / a);
    }

    public void SetHighShelf(double f, double q, double gainDb)
    {
        Prep(f, q, out double cw, out double alpha);
        double a = Math.Pow(10, gainDb / 40), sa = 2 * Math.Sqrt(a) * alpha;
        Set(a * ((a + 1) + (a - 1) * cw + sa), -2 * a * ((a - 1) + (a + 1) * cw), a * ((a + 1) + (a - 1) * cw - sa),
            (a + 1) - (a - 1) * cw + sa, 2 * ((a - 1) - (a + 1) * cw), (a + 1) - (a - 1) * cw - sa);
    }

    /// <summary>
    /// _z1 takes the old _z2, so it must be updated first.
    /// </summary>
    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessInPlace(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)Process(buf[i]);
    }

    static void Prep(double f, double q, out double cw, out double alpha)
    {
        // Clamping keeps the angle below half a turn, so the sine, and alpha for a positive q,
        // stay above zero.
        double w = Dsp.Tau * Math.Clamp(f, 10, Dsp.Sr * 0.45) / Dsp.Sr;
        cw = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    /// <summary>
    /// Leaves _z1 and _z2 alone, so retuning mid-signal does not restart the filter.
    /// </summary>
    void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }
}
