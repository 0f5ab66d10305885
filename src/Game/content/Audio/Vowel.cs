using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Formant frequencies of a vowel (Hz, adult reference values; a voice scales them).</summary>
public readonly record struct Vowel(double F1, double F2, double F3, double F4 = 3500)
{
    public static readonly Vowel A = new(730, 1090, 2440);
    public static readonly Vowel Ae = new(660, 1720, 2410);
    public static readonly Vowel E = new(530, 1840, 2480);
    public static readonly Vowel I = new(300, 2250, 3000);
    public static readonly Vowel O = new(570, 840, 2410);
    public static readonly Vowel U = new(320, 800, 2240);
    public static readonly Vowel Schwa = new(500, 1500, 2500);
    /// <summary>The liquid "l": a low, dark resonance.</summary>
    public static readonly Vowel L = new(360, 1000, 2700);
    /// <summary>A closed-mouth hum ("m").</summary>
    public static readonly Vowel M = new(250, 1200, 2300);

    public static Vowel Lerp(Vowel a, Vowel b, double t)
        => new(Dsp.Lerp(a.F1, b.F1, t), Dsp.Lerp(a.F2, b.F2, t), Dsp.Lerp(a.F3, b.F3, t), Dsp.Lerp(a.F4, b.F4, t));

    public double this[int i] => i switch { 0 => F1, 1 => F2, 2 => F3, _ => F4 };
}
