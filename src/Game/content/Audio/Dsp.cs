using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Shared constants and small helpers for the synthesiser.</summary>
public static class Dsp
{
    public const int Sr = Clip.SampleRate;
    public const double Tau = 2 * Math.PI;

    /// <summary>Number of samples in <paramref name="seconds"/>.</summary>
    public static int Len(double seconds) => (int)Math.Round(seconds * Sr);

    public static double FromDb(double db) => Math.Pow(10, db / 20);
    public static double ToDb(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Mtof(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    public static double Lerp(double a, double b, double t) => a + (b - a) * t;
    public static double Clamp01(double t) => t < 0 ? 0 : t > 1 ? 1 : t;
    public static double SmoothStep(double t) { t = Clamp01(t); return t * t * (3 - 2 * t); }

    /// <summary>Exponential pitch glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static double Glide(double from, double to, double t, double duration)
        => from * Math.Pow(to / from, Clamp01(t / duration));

    public static double Frac(double x) => x - Math.Floor(x);
}
