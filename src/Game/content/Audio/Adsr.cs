using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>ADSR envelope with a soft attack, exponential decay and a raised-cosine release.</summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Level at time <paramref name="t"/> of a note held for <paramref name="gate"/> seconds.</summary>
    public double Value(double t, double gate)
    {
        if (t <= 0) return 0;
        if (t < gate) return Held(t);
        return Held(gate) * Env.SoftRelease(t, gate, Release);
    }

    /// <summary>Total length of a note held for <paramref name="gate"/> seconds, release included.</summary>
    public double Length(double gate) => gate + Release;

    /// <summary>Fills <paramref name="env"/> with the envelope sample by sample (recurrences, no exp per sample).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> env, double gate)
    {
        int na = Math.Max(1, Dsp.Len(Attack)), ng = Dsp.Len(gate), nr = Math.Max(1, Dsp.Len(Release));
        double k = Math.Exp(-3.0 / (Math.Max(Decay, 1e-6) * Dsp.Sr)), excess = 1, level = 0;
        for (int i = 0; i < env.Length; i++)
        {
            if (i < ng)
            {
                if (i < na) level = Env.SoftAttack(i, na);
                else { level = Sustain + (1 - Sustain) * excess; excess *= k; }
                env[i] = (float)level;
            }
            else
                env[i] = (float)(level * Env.SoftRelease(i - ng, 0, nr));
        }
    }

    double Held(double t)
    {
        if (t < Attack) return Env.SoftAttack(t, Attack);
        return Sustain + (1 - Sustain) * Math.Exp(-3 * (t - Attack) / Math.Max(Decay, 1e-6));
    }
}
