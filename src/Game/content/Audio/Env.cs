using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Envelope shapes. Attacks are raised-cosine curves so no sound starts with a step.</summary>
public static class Env
{
    /// <summary>0 to 1 over <paramref name="attack"/> seconds along a sine-squared curve.</summary>
    public static double SoftAttack(double t, double attack)
    {
        if (t <= 0) return 0;
        if (t >= attack) return 1;
        double s = Math.Sin(0.5 * Math.PI * t / attack);
        return s * s;
    }

    /// <summary>Percussive: soft attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay)
        => t <= 0 ? 0 : SoftAttack(t, attack) * Math.Exp(-Math.Max(0, t - attack) / decay);

    /// <summary>1 until <paramref name="start"/>, then a raised-cosine fall to 0 over <paramref name="length"/>.</summary>
    public static double SoftRelease(double t, double start, double length)
    {
        if (t <= start) return 1;
        if (t >= start + length) return 0;
        double c = Math.Cos(0.5 * Math.PI * (t - start) / length);
        return c * c;
    }

    /// <summary>Raised-cosine fade-in and fade-out applied in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fade(float[] buf, double fadeIn, double fadeOut)
    {
        int nIn = Math.Min(buf.Length, Dsp.Len(fadeIn));
        for (int i = 0; i < nIn; i++) buf[i] *= (float)SoftAttack(i, nIn);
        int nOut = Math.Min(buf.Length, Dsp.Len(fadeOut));
        for (int i = 0; i < nOut; i++) buf[buf.Length - 1 - i] *= (float)SoftAttack(i, nOut);
    }
}
