using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Oscillator shapes of a phase measured in cycles, and a phase accumulator.</summary>
public static class Osc
{
    public static double Sine(double phase) => Math.Sin(Dsp.Tau * phase);

    /// <summary>Triangle starting at 0 and rising, like a sine.</summary>
    public static double Triangle(double phase) => 1 - 4 * Math.Abs(Dsp.Frac(phase + 0.25) - 0.5);

    /// <summary>A square with rounded edges: a driven sine, <paramref name="drive"/> 1 (near sine) to 6 (near square).</summary>
    public static double SoftSquare(double phase, double drive) => Math.Tanh(drive * Sine(phase)) / Math.Tanh(drive);
}
