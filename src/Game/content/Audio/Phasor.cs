using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Phase accumulator in cycles; feeding it a changing frequency gives click-free glides.</summary>
public struct Phasor
{
    public double Phase;

    public Phasor(double phase = 0) { Phase = phase; }

    /// <summary>Returns the current phase and advances by one sample at <paramref name="freq"/> Hz.</summary>
    public double Next(double freq)
    {
        double p = Phase;
        Phase += freq / Dsp.Sr;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        return p;
    }
}
