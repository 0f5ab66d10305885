using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>
/// Formant voice: the harmonics of the pitch are summed with the amplitudes a cascade of vowel resonances gives them
/// (so vowels glide without filter ringing), plus breath noise through band-passes at the same formants.
/// </summary>
public sealed class Voice
{
    const int Block = 32;
    const double TopFrequency = 6500, TaperFrom = 4800;

    /// <summary>Multiplies every formant: about 1.15 for a small boy, 1.3 for a small girl.</summary>
    public double FormantScale { get; init; } = 1;
    public double VibratoDepth { get; init; } = 0.012;
    public double VibratoRate { get; init; } = 5.5;
    /// <summary>Seconds after the start before the vibrato is fully in.</summary>
    public double VibratoDelay { get; init; } = 0.15;
    /// <summary>Slow random pitch wander as a fraction of the pitch.</summary>
    public double Drift { get; init; } = 0.004;
    /// <summary>Spectral slope of the source: 1 is about -6 dB per octave; larger is darker.</summary>
    public double Tilt { get; init; } = 0.9;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(IReadOnlyList<VoiceKey> keys, ulong seed, double extraTail = 0.05)
    {
        if (keys.Count == 0) return [];
        var rng = new Rng(seed);
        double end = keys[^1].Time + extraTail;
        int n = Dsp.Len(end);
        var output = new float[n];

        int maxHarmonics = (int)(TopFrequency / 60) + 2;
        var ampFrom = new double[maxHarmonics + 1];
        var ampTo = new double[maxHarmonics + 1];
        var noise = new Biquad[3];
        double[] noiseGain = [1.0, 0.6, 0.35];
        var drift = new OnePole(3.0 * Block);
        var soften1 = new OnePole(4500);
        var soften2 = new OnePole(6000);
        var vibPhase = new Phasor(0.25);
        double pc = 1, ps = 0;
        int key = 0;
        Frame from = FrameAt(keys, 0, ref key), to = from;
        Amplitudes(from, ampFrom);

        for (int start = 0; start < n; start += Block)
        {
            int len = Math.Min(Block, n - start);
            to = FrameAt(keys, (start + len) / (double)Dsp.Sr, ref key);
            Amplitudes(to, ampTo);
            for (int b = 0; b < 3; b++)
                noise[b].SetBandPass(FormantScale * to.Vowel[b], Math.Max(2, FormantScale * to.Vowel[b] / (120 + 60 * b)));

            // Pitch, vibrato and drift move once per block; the phase itself runs on a rotating phasor (cos, sin),
            // renormalised every block, so there is no sine call per sample.
            double t0 = start / (double)Dsp.Sr;
            double vib = VibratoDepth * Env.SoftAttack(t0, VibratoDelay + 0.001) * Osc.Sine(vibPhase.Phase);
            vibPhase.Phase = Dsp.Frac(vibPhase.Phase + VibratoRate * len / Dsp.Sr);
            double wander = Drift * 10 * drift.LowPass(rng.Bipolar());
            double pitch = from.Pitch, pitchStep = Math.Pow(to.Pitch / from.Pitch, 1.0 / len);
            double norm = 1 / Math.Sqrt(pc * pc + ps * ps);
            pc *= norm; ps *= norm;
            bool breathy = from.Breath > 0 || to.Breath > 0;
            for (int j = 0; j < len; j++)
            {
                int i = start + j;
                double u = (j + 1) / (double)len;
                pitch *= pitchStep;
                double f0 = pitch * (1 + vib + wander);
                double w = Dsp.Tau * f0 / Dsp.Sr;
                // Small-angle rotation (w stays under 0.1 rad): cos and sin by short series.
                double w2 = w * w, cw = 1 - w2 * (0.5 - w2 / 24), sw = w * (1 - w2 * (1.0 / 6 - w2 / 120));
                double nc = pc * cw - ps * sw;
                ps = pc * sw + ps * cw;
                pc = nc;

                // sin(k*x) by the Chebyshev recurrence from sin x and cos x.
                double c2 = 2 * pc, sPrev = 0, sk = ps, voiced = 0;
                for (int k = 1; k <= maxHarmonics; k++)
                {
                    double a = ampFrom[k] + (ampTo[k] - ampFrom[k]) * u;
                    if (a == 0 && k * f0 > TopFrequency) break;
                    voiced += a * sk;
                    double sNext = c2 * sk - sPrev;
                    sPrev = sk;
                    sk = sNext;
                }
                double voicedLevel = Dsp.Lerp(from.Voiced, to.Voiced, u);
                double breath = 0;
                if (breathy)
                {
                    double breathLevel = Dsp.Lerp(from.Breath, to.Breath, u);
                    double white = soften2.LowPass(soften1.LowPass(rng.Bipolar())) * 2.2;
                    for (int b = 0; b < 3; b++) breath += noise[b].Process(white) * noiseGain[b];
                    breath *= breathLevel;
                }
                output[i] = (float)(0.5 * voicedLevel * voiced + 1.1 * breath);
            }
            (ampFrom, ampTo) = (ampTo, ampFrom);
            from = to;
        }
        Env.Fade(output, 0.003, 0.015);
        return output;
    }

    readonly record struct Frame(double Pitch, Vowel Vowel, double Voiced, double Breath);

    static Frame FrameAt(IReadOnlyList<VoiceKey> keys, double t, ref int key)
    {
        while (key + 1 < keys.Count && keys[key + 1].Time <= t) key++;
        var a = keys[key];
        if (key + 1 >= keys.Count || t <= a.Time) return new(a.Pitch, a.Vowel, t < a.Time ? 0 : a.Voiced, t < a.Time ? 0 : a.Breath);
        var b = keys[key + 1];
        double u = Dsp.SmoothStep((t - a.Time) / (b.Time - a.Time));
        return new(a.Pitch * Math.Pow(b.Pitch / a.Pitch, u), Vowel.Lerp(a.Vowel, b.Vowel, u),
            Dsp.Lerp(a.Voiced, b.Voiced, u), Dsp.Lerp(a.Breath, b.Breath, u));
    }

    /// <summary>Harmonic amplitudes for one frame, scaled to unit RMS so vowels keep an even level.</summary>
    void Amplitudes(Frame frame, double[] amps)
    {
        Array.Clear(amps);
        double f0 = frame.Pitch, power = 0;
        for (int k = 1; k < amps.Length; k++)
        {
            double f = k * f0;
            if (f > TopFrequency) break;
            double a = Math.Pow(k, -Tilt);
            for (int r = 0; r < 4; r++)
            {
                double fr = frame.Vowel[r] * FormantScale;
                double bw = (70 + 40 * r) * FormantScale + 0.25 * f0;
                double fr2 = fr * fr;
                a *= fr2 / Math.Sqrt((fr2 - f * f) * (fr2 - f * f) + bw * bw * f * f);
            }
            if (f > TaperFrom) a *= 0.5 + 0.5 * Math.Cos(Math.PI * (f - TaperFrom) / (TopFrequency - TaperFrom));
            amps[k] = a;
            power += a * a / 2;
        }
        double norm = power > 0 ? 1 / Math.Sqrt(power) : 0;
        for (int k = 1; k < amps.Length; k++) amps[k] *= norm * 0.5;
    }
}
