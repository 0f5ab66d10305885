using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>
/// The background theme: 32 bars of 4/4 at 120 bpm in C major (64 s), AA'BA'' form. A soft bass, a marimba breaking
/// the chords into eighths, a flute-like lead with a singable tune, and light percussion (kick, woodblock, shaker).
/// Rendered with its tails (notes and reverb) wrapped around onto the start, so the loop is seamless.
/// </summary>
internal static class Theme
{
    public const double Bpm = 120;
    public const int Bars = 32;
    const double Eighth = 60 / Bpm / 2;
    const double Bar = Eighth * 8;
    const double Tail = 4;

    // One string per bar: note name and octave, then its length in eighths; "r" is a rest.
    static readonly string[] SectionA =
    [
        "G4:1 C5:1 E5:2 D5:1 E5:1 G5:2", "D5:2 B4:2 D5:4", "C5:1 E5:1 A5:2 G5:1 E5:1 C5:2", "F5:2 E5:1 D5:1 C5:4",
        "G4:1 C5:1 E5:2 D5:1 E5:1 G5:2", "A5:1 G5:1 F5:1 E5:1 D5:4", "C5:1 D5:1 E5:1 F5:1 E5:2 D5:2", "C5:6 r:2",
    ];
    static readonly string[] SectionA2 =
    [
        "G4:1 C5:1 E5:2 D5:1 E5:1 G5:2", "D5:2 B4:2 D5:4", "C5:1 E5:1 A5:2 G5:1 E5:1 C5:2", "A5:2 G5:1 F5:1 C5:2 F5:2",
        "E5:1 G5:1 C6:2 G5:2 E5:2", "A5:2 E5:2 C5:4", "F5:2 A5:2 G5:2 B4:2", "C5:6 r:2",
    ];
    static readonly string[] SectionB =
    [
        "A4:2 C5:2 F5:3 E5:1", "D5:2 B4:2 G4:4", "G4:2 B4:2 E5:3 D5:1", "C5:2 A4:2 E5:4",
        "A4:1 C5:1 F5:2 A5:2 F5:2", "G5:2 F5:1 E5:1 D5:4", "F5:2 E5:1 D5:1 A4:2 D5:2", "B4:2 D5:2 F5:2 r:2",
    ];

    // Chords per bar; two names share the bar half and half.
    static readonly string[] ChordsA = ["C", "G", "Am", "F", "C", "G", "F G", "C"];
    static readonly string[] ChordsA2 = ["C", "G", "Am", "F", "C", "Am", "F G", "C"];
    static readonly string[] ChordsB = ["F", "G", "Em", "Am", "F", "G", "Dm", "G7"];

    enum Section { A, A2, B, A3 }

    static Section SectionOf(int bar) => (Section)(bar / 8);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(Rng rng)
    {
        int loopLength = Dsp.Len(Bars * Bar);
        int total = loopLength + Dsp.Len(Tail);

        var melody = new List<(int Bar, double Start, double Length, int Midi)>();
        var chords = new List<(double Start, double Length, string Name, int Bar)>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var (notes, names) = SectionOf(bar) switch
            {
                Section.A => (SectionA, ChordsA),
                Section.B => (SectionB, ChordsB),
                _ => (SectionA2, ChordsA2),
            };
            double barStart = bar * Bar, at = barStart;
            foreach (var token in notes[bar % 8].Split(' '))
            {
                var parts = token.Split(':');
                double len = int.Parse(parts[1]) * Eighth;
                if (parts[0] != "r") melody.Add((bar, at, len, ParseNote(parts[0])));
                at += len;
            }
            var split = names[bar % 8].Split(' ');
            for (int c = 0; c < split.Length; c++)
                chords.Add((barStart + c * Bar / split.Length, Bar / split.Length, split[c], bar));
        }

        // The three layers are independent (each has its own seeded noise), so their order does not
        // change a sample. They render one after the other, each spent buffer collected before the
        // next stage takes its own: a layer is 11 MB, and all of them with the room's buffers at
        // once were most of a first start's peak. The theme is made once per build, behind the intro.
        var leadRng = new Rng(rng.NextU64());
        var drumRng = new Rng(rng.NextU64());
        float[]? send = RenderLead(melody, total, leadRng);
        Mix.Add(send, RenderMallets(melody, chords, total));
        GC.Collect();
        var mix = Reverb.Apply(send, total, 0.8, 0.45, 0.3, 1, 1.1);
        send = null;
        GC.Collect();
        Mix.Add(mix, RenderRhythm(chords, total, drumRng));
        return Mix.WrapToLoop(mix, loopLength);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] RenderLead(List<(int Bar, double Start, double Length, int Midi)> melody, int total, Rng rng)
    {
        // Verses repeat, so each distinct note (pitch, length, level) is rendered once and mixed in where it recurs.
        var buf = new float[total];
        var notes = new Dictionary<(int, double, double), float[]>();
        foreach (var (bar, start, length, midi) in melody)
        {
            double level = SectionOf(bar) == Section.B ? 0.12 : 0.2;
            if (!notes.TryGetValue((midi, length, level), out var note))
            {
                note = new float[Dsp.Len(length + 0.12)];
                Lead(note, 0, length, Dsp.Mtof(midi), level, ref rng);
                notes[(midi, length, level)] = note;
            }
            Mix.Add(buf, note, Dsp.Len(start));
        }
        return buf;
    }

    /// <summary>
    /// The marimba: broken chords in eighths, the tune doubled in the bridge, glassy octaves in the last verse and a
    /// run into each new verse.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] RenderMallets(List<(int Bar, double Start, double Length, int Midi)> melody,
        List<(double Start, double Length, string Name, int Bar)> chords, int total)
    {
        var buf = new float[total];
        var mallets = new MalletCache();
        foreach (var (bar, start, _, midi) in melody)
        {
            var section = SectionOf(bar);
            if (section == Section.B)
                mallets.Play(buf, start, midi, 0.13, 1.2);
            if (section == Section.A3)
                mallets.Play(buf, start, midi + 12, 0.035, 0.5, glass: true);
        }
        double[] velocity = [0.75, 0.45, 0.6, 0.45, 0.65, 0.45, 0.6, 0.5];
        int[] arpeggio = [0, 1, 2, 3, 2, 1, 2, 1];
        foreach (var (start, length, name, _) in chords)
        {
            var (_, tones) = Chord(name);
            int steps = (int)Math.Round(length / Eighth);
            for (int s = 0; s < steps; s++)
            {
                int idx = steps == 8 ? arpeggio[s] : arpeggio[s % 4 == 0 ? 0 : s % 4];
                mallets.Play(buf, start + s * Eighth, tones[idx], 0.15 * velocity[s % 8], 0.6);
            }
        }
        // A little rising run in sixteenths on the last beat of every eight bars, where the tune rests, leads into the next verse.
        for (int bar = 7; bar < Bars; bar += 8)
        {
            var last = chords.Last(c => c.Bar == bar);
            var (_, tones) = Chord(last.Name);
            for (int k = 0; k < 4; k++)
                mallets.Play(buf, bar * Bar + 6 * Eighth + k * Eighth / 2, tones[k] + 12, 0.06 + 0.012 * k, 0.6);
        }
        return buf;
    }

    /// <summary>Bass and drums: kick on 1 (and 3 outside the bridge), woodblock on the back beats, shaker in eighths.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] RenderRhythm(List<(double Start, double Length, string Name, int Bar)> chords, int total, Rng rng)
    {
        var dry = new float[total];
        var bassNotes = new Dictionary<(int, double), float[]>();
        foreach (var (start, length, name, bar) in chords)
            Bass(dry, start, length, Chord(name).Root, SectionOf(bar) == Section.B, bassNotes);

        var kick = Template(0.45, buf => Kick(buf, 0, 0.34));
        var block = Template(0.12, buf => Woodblock(buf, 0, 0.09, ref rng));
        var shaker = new Biquad();
        var shakers = new float[6][];
        for (int k = 0; k < shakers.Length; k++) shakers[k] = Template(0.15, buf => Shaker(buf, 0, 0.05, ref shaker, ref rng));
        for (int bar = 0; bar < Bars; bar++)
        {
            var section = SectionOf(bar);
            double barStart = bar * Bar;
            for (int beat = 0; beat < 4; beat++)
            {
                double t = barStart + beat * 2 * Eighth;
                if (beat == 0 || (beat == 2 && section != Section.B)) Mix.Add(dry, kick, Dsp.Len(t));
                if ((beat == 1 && section is Section.A2 or Section.A3) || beat == 3 && section != Section.A) Mix.Add(dry, block, Dsp.Len(t));
            }
            for (int e = 0; e < 8; e++)
            {
                double level = (e % 2 == 1 ? 1 : 0.55) * (section == Section.B ? 0.7 : 1);
                Mix.Add(dry, shakers[rng.NextU64() % (ulong)shakers.Length], Dsp.Len(barStart + e * Eighth), level);
            }
        }
        return dry;
    }

    static int ParseNote(string name)
    {
        int pc = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(name) };
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        return 12 * (int.Parse(name[i..]) + 1) + pc;
    }

    /// <summary>Root (as a bass note, E2 to D#3) and four arpeggio tones from G3 up (a triad plus its lowest note an octave up, or a seventh chord).</summary>
    static (int Root, int[] Tones) Chord(string name)
    {
        int pc = ParseNote(name[0] + "4") % 12;
        bool minor = name.Length > 1 && name[1] == 'm';
        bool seventh = name.EndsWith('7');
        int[] intervals = seventh ? [0, 4, 7, 10] : minor ? [0, 3, 7] : [0, 4, 7];
        var tones = intervals.Select(iv => 55 + ((pc + iv - 55) % 12 + 12) % 12).Distinct().Order().ToList();
        if (tones.Count == 3) tones.Add(tones[0] + 12);
        int root = 40 + ((pc - 4) % 12 + 12) % 12;
        return (root, tones.ToArray());
    }

    /// <summary>A flute-like lead: a sine with a little second and third harmonic, breath, and delayed vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Lead(float[] buf, double start, double length, double freq, double amp, ref Rng rng)
    {
        var adsr = new Adsr(0.035, 0.35, 0.75, 0.12);
        double gate = length - 0.03;
        int s0 = Dsp.Len(start), n = Math.Min(buf.Length - s0, Dsp.Len(adsr.Length(gate)));
        var env = new float[n];
        adsr.Render(env, gate);
        int breathLength = Math.Min(n, Dsp.Len(0.22));
        // Breath envelope: a 20 ms rise then decay with a 45 ms time constant, by recurrence.
        int breathRise = Dsp.Len(0.02);
        double breathDecay = Math.Exp(-1 / (0.045 * Dsp.Sr)), breathLevel = 1;
        var breath = Biquad.BandPass(freq * 2, 2);
        var vib = new Phasor();
        // Sine and cosine of the phase by a rotating phasor; its step follows the vibrato every 32 samples.
        double c = 1, si = 0;
        for (int b = 0; b < n; b += 32)
        {
            double t = b / (double)Dsp.Sr;
            double v = 1 + 0.006 * Env.SoftAttack(t - 0.18, 0.25) * Osc.Sine(vib.Phase);
            vib.Phase = Dsp.Frac(vib.Phase + 5.2 * 32 / Dsp.Sr);
            double w = Dsp.Tau * freq * v / Dsp.Sr, cw = Math.Cos(w), sw = Math.Sin(w);
            double norm = 1 / Math.Sqrt(c * c + si * si);
            c *= norm; si *= norm;
            int end = Math.Min(n, b + 32);
            for (int i = b; i < end; i++)
            {
                double s2 = 2 * si * c, s3 = si * (3 - 4 * si * si);
                double tone = si + 0.16 * s2 + 0.06 * s3;
                if (i < breathLength)
                {
                    double e = i < breathRise ? Env.SoftAttack(i, breathRise) : (breathLevel *= breathDecay);
                    tone += 0.25 * e * breath.Process(rng.Bipolar());
                }
                buf[s0 + i] += (float)(amp * env[i] * tone);
                double c2 = c * cw - si * sw;
                si = c * sw + si * cw;
                c = c2;
            }
        }
    }

    /// <summary>A round bass (a sine with a little second and third harmonic, plucked, then held softly): root, fifth, octave.</summary>
    static void Bass(float[] buf, double start, double length, int root, bool halfNotes, Dictionary<(int, double), float[]> cache)
    {
        var pattern = new List<(double At, double Len, int Midi)>();
        if (length < Bar * 0.75 || halfNotes)
        {
            double half = length / 2;
            pattern.Add((0, half, root));
            pattern.Add((half, half, root + 7));
        }
        else
        {
            pattern.Add((0, 3 * Eighth, root));
            pattern.Add((3 * Eighth, Eighth, root));
            pattern.Add((4 * Eighth, 2 * Eighth, root + 7));
            pattern.Add((6 * Eighth, 2 * Eighth, root + 12));
        }
        foreach (var (at, len, midi) in pattern)
        {
            if (!cache.TryGetValue((midi, len), out var note))
            {
                note = BassNote(midi, len);
                cache[(midi, len)] = note;
            }
            Mix.Add(buf, note, Dsp.Len(start + at));
        }
    }

    /// <summary>One bass note held for <paramref name="len"/> seconds (minus a little air before the next).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BassNote(int midi, double len)
    {
        var adsr = new Adsr(0.008, 0.25, 0.45, 0.06);
        double gate = len - 0.04;
        var buf = new float[Dsp.Len(adsr.Length(gate))];
        adsr.Render(buf, gate);
        double w = Dsp.Tau * Dsp.Mtof(midi) / Dsp.Sr, cw = Math.Cos(w), sw = Math.Sin(w), c = 1, si = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double tone = si + 0.5 * si * c + 0.08 * si * (3 - 4 * si * si);
            buf[i] = (float)(0.32 * buf[i] * tone);
            double c2 = c * cw - si * sw;
            si = c * sw + si * cw;
            c = c2;
        }
        return buf;
    }

    static float[] Template(double seconds, Action<float[]> render)
    {
        var buf = new float[Dsp.Len(seconds)];
        render(buf);
        return buf;
    }

    /// <summary>Struck notes repeat a lot; each distinct one is rendered once at unit level and mixed in scaled.</summary>
    sealed class MalletCache
    {
        readonly Dictionary<(int Midi, double Decay, bool Glass), float[]> _notes = [];

        public void Play(float[] buf, double at, int midi, double amp, double decay, bool glass = false)
        {
            if (!_notes.TryGetValue((midi, decay, glass), out var note))
            {
                var partials = glass ? Bells.Glass : Bells.Marimba;
                note = new float[Dsp.Len(partials[0].Decay * decay * 6.9 + 0.01)];
                Bells.Additive(note, 0, Dsp.Mtof(midi), 1, partials, decay, glass ? 0.003 : 0.002);
                _notes[(midi, decay, glass)] = note;
            }
            Mix.Add(buf, note, Dsp.Len(at), amp);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Kick(float[] buf, double at, double amp)
    {
        int s0 = Dsp.Len(at), n = Dsp.Len(0.45);
        var phase = new Phasor();
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            buf[s0 + i] += (float)(amp * Env.Perc(t, 0.002, 0.09) * Osc.Sine(phase.Next(Dsp.Glide(120, 48, t, 0.09))));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Woodblock(float[] buf, double at, double amp, ref Rng rng)
    {
        int s0 = Dsp.Len(at), n = Dsp.Len(0.12);
        var phase = new Phasor();
        var band = Biquad.BandPass(1600, 2);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            double s = Osc.Sine(phase.Next(820)) * Env.Perc(t, 0.001, 0.018) + 0.5 * band.Process(rng.Bipolar()) * Env.Perc(t, 0.0008, 0.006);
            buf[s0 + i] += (float)(amp * s);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Shaker(float[] buf, double at, double amp, ref Biquad band, ref Rng rng)
    {
        band.SetBandPass(5200, 0.9);
        int s0 = Dsp.Len(at), n = Dsp.Len(0.15);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            buf[s0 + i] += (float)(amp * Env.Perc(t, 0.012, 0.028) * band.Process(rng.Bipolar()));
        }
    }
}
