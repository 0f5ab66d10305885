namespace Game.Content.Audio;

/// <summary>Character voices, greetings and the voice-over exclamations and jingles.</summary>
internal static class Voices
{
    static readonly Voice Boy = new() { FormantScale = 1.15, VibratoDepth = 0.012, VibratoRate = 5.2 };
    static readonly Voice Girl = new() { FormantScale = 1.3, VibratoDepth = 0.014, VibratoRate = 5.9 };
    static readonly Voice Kid = new() { FormantScale = 1.25, VibratoDepth = 0.015, VibratoRate = 5.6 };

    /// <summary>
    /// "Hel-lo!" with the second syllable lifted and falling back, a friendly sing-song. <paramref name="pitch"/> is the
    /// note of "hel"; the boy sings it on C4 and the girl a fifth above, so the two voices together sound like one chord.
    /// </summary>
    static VoiceKey[] HelloScore(double pitch, double delay)
    {
        double p(double semitones) => pitch * Math.Pow(2, semitones / 12);
        double d = delay;
        return
        [
            new(d + 0.00, p(0), Vowel.E, 0, 0),
            new(d + 0.015, p(0), Vowel.E, 0, 0.4),    // "h"
            new(d + 0.06, p(0), Vowel.E, 0.4, 0.25),
            new(d + 0.09, p(0.3), Vowel.E, 1, 0.04),  // "e"
            new(d + 0.22, p(0), Vowel.E, 1, 0),
            new(d + 0.28, p(-0.5), Vowel.L, 0.5, 0),  // "l"
            new(d + 0.34, p(0.5), Vowel.L, 0.45, 0),
            new(d + 0.42, p(4), Vowel.O, 1, 0),       // "lo" up a major third
            new(d + 0.57, p(4.3), Vowel.O, 1, 0),
            new(d + 0.73, p(2), Vowel.U, 0.9, 0),     // ... and down to the second
            new(d + 0.87, p(1.8), Vowel.U, 0.45, 0.02),
            new(d + 0.97, p(1.6), Vowel.U, 0, 0),
        ];
    }

    public static float[] HelloBoy(Rng rng) => Boy.Render(HelloScore(Dsp.Mtof(60), 0.02), rng.NextU64(), 0.1);

    public static float[] HelloGirl(Rng rng) => Girl.Render(HelloScore(Dsp.Mtof(67), 0.035), rng.NextU64(), 0.085);

    /// <summary>A playful cartoon "a-woooo!": the voice swoops up from "a" into a long "oo" with a wide vibrato.</summary>
    public static float[] Howl(Rng rng)
    {
        var voice = new Voice { FormantScale = 1.2, VibratoDepth = 0.03, VibratoRate = 6.2, VibratoDelay = 0.3 };
        VoiceKey[] score =
        [
            new(0.00, 300, Vowel.A, 0, 0),
            new(0.06, 330, Vowel.A, 0.9, 0.15),
            new(0.20, 400, Vowel.A, 1, 0.05),
            new(0.30, 470, Vowel.U, 0.7, 0.02),  // "w"
            new(0.45, 560, Vowel.O, 1, 0.02),
            new(0.75, 610, Vowel.U, 1, 0.02),
            new(1.05, 560, Vowel.U, 0.9, 0.02),
            new(1.25, 470, Vowel.U, 0.5, 0.03),
            new(1.38, 420, Vowel.U, 0, 0),
        ];
        return voice.Render(score, rng.NextU64(), 0.1);
    }

    /// <summary>A giggly "ha-ha-ha-ha-ha" stepping down, each syllable a breath into an open vowel.</summary>
    public static float[] Laugh(Rng rng)
    {
        var keys = new List<VoiceKey>();
        double t = 0, pitch = 430;
        for (int s = 0; s < 5; s++)
        {
            var vowel = s % 2 == 0 ? Vowel.A : Vowel.Ae;
            double len = s == 4 ? 0.2 : 0.1;
            keys.Add(new(t, pitch * 1.02, vowel, 0, 0.05));
            keys.Add(new(t + 0.03, pitch * 1.02, vowel, 0.15, 0.6));   // "h"
            keys.Add(new(t + 0.06, pitch, vowel, 1, 0.12));
            keys.Add(new(t + 0.06 + len, pitch * 0.95, vowel, 0.8, 0.05));
            keys.Add(new(t + 0.1 + len, pitch * 0.93, vowel, 0, 0.03));
            t += 0.12 + len * 0.6;
            pitch *= 0.94;
        }
        var voice = new Voice { FormantScale = 1.25, VibratoDepth = 0.01, VibratoRate = 6, VibratoDelay = 0.05 };
        return voice.Render(keys, rng.NextU64(), 0.08);
    }

    /// <summary>Voice-overs: "yay!", "woo-hoo!", a sung "la-la-laa!" and a marimba-and-bells "ta-da" jingle.</summary>
    public static float[] VoiceOver(int variant, Rng rng)
    {
        switch (variant)
        {
            case 0:
            {
                VoiceKey[] yay =
                [
                    new(0.00, 340, Vowel.I, 0, 0),
                    new(0.05, 350, Vowel.I, 0.9, 0.05),  // "y"
                    new(0.14, 420, Vowel.E, 1, 0.02),
                    new(0.30, 500, Vowel.Ae, 1, 0),
                    new(0.46, 520, Vowel.E, 1, 0),
                    new(0.60, 470, Vowel.I, 0.85, 0),    // "-ay" closing towards "ee"
                    new(0.72, 430, Vowel.I, 0, 0.02),
                ];
                return Kid.Render(yay, rng.NextU64(), 0.1);
            }
            case 1:
            {
                VoiceKey[] wooHoo =
                [
                    new(0.00, 300, Vowel.U, 0, 0),
                    new(0.06, 320, Vowel.U, 0.8, 0.02),  // "w"
                    new(0.16, 390, Vowel.O, 1, 0),
                    new(0.30, 400, Vowel.U, 0.9, 0),
                    new(0.37, 410, Vowel.U, 0.05, 0.3),  // "h"
                    new(0.43, 470, Vowel.O, 0.5, 0.2),
                    new(0.52, 540, Vowel.O, 1, 0.03),
                    new(0.72, 600, Vowel.U, 1, 0),
                    new(0.92, 540, Vowel.U, 0.6, 0),
                    new(1.02, 500, Vowel.U, 0, 0),
                ];
                return Kid.Render(wooHoo, rng.NextU64(), 0.1);
            }
            case 2:
            {
                // "la-la-laa!" up a major arpeggio (G4, B4, D5, G5), doubled softly by a marimba.
                double[] notes = [67, 71, 74, 79];
                var keys = new List<VoiceKey>();
                double t = 0;
                for (int k = 0; k < notes.Length; k++)
                {
                    double f = Dsp.Mtof(notes[k]), len = k == notes.Length - 1 ? 0.55 : 0.14;
                    keys.Add(new(t, f, Vowel.L, k == 0 ? 0 : 0.4));
                    keys.Add(new(t + 0.045, f, Vowel.A, 1));
                    keys.Add(new(t + 0.045 + len, f, Vowel.A, 1));
                    t += 0.045 + len + 0.035;
                }
                keys.Add(new(t, Dsp.Mtof(notes[^1]) * 0.99, Vowel.A, 0));
                var voice = new Voice { FormantScale = 1.25, VibratoDepth = 0.018, VibratoRate = 5.6, VibratoDelay = 0.7 };
                var buf = voice.Render(keys, rng.NextU64(), 0.5);
                double at = 0;
                for (int k = 0; k < notes.Length; k++)
                {
                    Bells.Additive(buf, Dsp.Len(at), Dsp.Mtof(notes[k]), 0.12, Bells.Marimba, k == notes.Length - 1 ? 2 : 1);
                    at += 0.045 + 0.14 + 0.035;
                }
                return Reverb.Apply(buf, buf.Length, 0.7, 0.45, 0.25);
            }
            default:
            {
                // "ta-da-da-DAA": marimba up C5 E5 G5, then a C major chord of bells and marimba that rings out.
                var buf = new float[Dsp.Len(1.5)];
                double[] run = [72, 76, 79];
                for (int k = 0; k < run.Length; k++)
                    Bells.Additive(buf, Dsp.Len(0.11 * k), Dsp.Mtof(run[k]), 0.35, Bells.Marimba, 0.8);
                int hit = Dsp.Len(0.36);
                foreach (double m in new double[] { 60, 72, 76, 79, 84 })
                    Bells.Additive(buf, hit, Dsp.Mtof(m), m == 60 ? 0.3 : 0.2, Bells.Marimba, 2.2);
                foreach (double m in new double[] { 84, 88, 91 })
                    Bells.Fm(buf, hit + Dsp.Len(0.01), Dsp.Mtof(m), 0.06, 1.0, 1.5, 0.5);
                for (int g = 0; g < 5; g++)
                    Bells.Additive(buf, hit + Dsp.Len(0.12 + 0.07 * g + rng.Range(0, 0.02)), Dsp.Mtof(96 + 2 * (g % 3)), 0.04, Bells.Glass, 0.3);
                Biquad.LowPass(7500, 0.7).ProcessInPlace(buf);
                var wet = Reverb.Apply(buf, buf.Length, 0.75, 0.4, 0.35);
                Env.Fade(wet, 0, 0.25);
                return wet;
            }
        }
    }
}
