using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Bells and mallets: FM and additive partials with their own decays.</summary>
public static class Bells
{
    /// <summary>Two-operator FM bell; the modulation index decays faster than the level, so it mellows as it rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fm(float[] buf, int start, double freq, double amp, double ratio, double index, double decay, double attack = 0.002)
    {
        int full = Dsp.Len(decay * 7), n = Math.Min(buf.Length - start, full);
        int taper = n < full ? Math.Min(n, Dsp.Len(0.005)) : 0, na = Math.Max(1, Dsp.Len(attack));
        // Level and index decay by recurrence; the modulator is a rotating phasor and the carrier phase stays in
        // [0, 1), so the only sine call per sample has a small argument.
        double kLevel = Math.Exp(-1.0 / (decay * Dsp.Sr)), kIndex = Math.Exp(-1.0 / (decay * 0.35 * Dsp.Sr));
        double wm = Dsp.Tau * freq * ratio / Dsp.Sr, cm = Math.Cos(wm), sm = Math.Sin(wm), mc = 1, ms = 0;
        var carrier = new Phasor();
        double level = 1, idx = index;
        for (int i = 0; i < n; i++)
        {
            double env = i < na ? Env.SoftAttack(i, na) : (level *= kLevel);
            if (n - i <= taper) env *= Env.SoftAttack(n - i, taper);
            buf[start + i] += (float)(amp * env * Math.Sin(Dsp.Tau * carrier.Next(freq) + idx * ms));
            double nc = mc * cm - ms * sm;
            ms = mc * sm + ms * cm;
            mc = nc;
            idx *= kIndex;
        }
    }

    /// <summary>A partial: frequency ratio to the fundamental, relative gain and decay time constant (seconds).</summary>
    public readonly record struct Partial(double Ratio, double Gain, double Decay);

    public static readonly Partial[] Glass = [new(1, 1, 0.6), new(2.76, 0.35, 0.25), new(5.40, 0.15, 0.12), new(8.93, 0.06, 0.06)];
    public static readonly Partial[] Marimba = [new(1, 1, 0.35), new(3.93, 0.18, 0.06), new(9.2, 0.04, 0.02)];

    /// <summary>
    /// Additive struck tone; partials above 9 kHz are left out so nothing gets shrill. Each partial is a decaying
    /// rotating phasor (no sine call per sample), rendered until it is 60 dB down.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Additive(float[] buf, int start, double freq, double amp, ReadOnlySpan<Partial> partials, double decayScale = 1, double attack = 0.002)
    {
        if (start < 0 || start >= buf.Length) return;
        int na = Math.Max(1, Dsp.Len(attack));
        foreach (var p in partials)
        {
            double f = freq * p.Ratio;
            if (f > 9000) continue;
            double decay = p.Decay * decayScale;
            int n = Math.Min(buf.Length - start, Dsp.Len(decay * 6.9) + na);
            double w = Dsp.Tau * f / Dsp.Sr, g = amp * p.Gain;
            double k = Math.Exp(-1.0 / (decay * Dsp.Sr)), cw = Math.Cos(w), sw = Math.Sin(w);
            double re = 1, im = 0;
            int i = 0;
            for (; i < Math.Min(na, n); i++)
            {
                buf[start + i] += (float)(g * Env.SoftAttack(i, na) * im);
                double r2 = re * cw - im * sw;
                im = re * sw + im * cw;
                re = r2;
            }
            double kc = k * cw, ks = k * sw;
            var span = buf.AsSpan(start, n);
            // A partial cut short by the end of the buffer is tapered over its last 5 ms instead of stopping dead.
            bool cut = n < Dsp.Len(decay * 6.9) + na;
            int taper = cut ? Math.Min(span.Length - i, Dsp.Len(0.005)) : 0, plain = span.Length - taper;
            for (; i < plain; i++)
            {
                span[i] += (float)(g * im);
                double r2 = re * kc - im * ks;
                im = re * ks + im * kc;
                re = r2;
            }
            for (; i < span.Length; i++)
            {
                span[i] += (float)(g * im * Env.SoftAttack(span.Length - i, taper));
                double r2 = re * kc - im * ks;
                im = re * ks + im * kc;
                re = r2;
            }
        }
    }
}
