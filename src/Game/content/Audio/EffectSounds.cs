/*
 * Synthesises sound effects from sines, soft squares, filtered noise and bells, returning a float
 * buffer per call. A typical recipe allocates a silent buffer, adds layers to it with the private
 * helpers, the bells or its own sample loop, low-passes the whole mix, then may add reverb and
 * edge fades. The helpers add to what is already there and clip to the buffer's end, so layers can
 * overlap freely. Random draws come from the generator handed in, so adding, removing or
 * reordering draws changes everything drawn after them for a given seed.
 */
using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>Recipes for the game's sound effects. Each takes its own seeded random source.</summary>
internal static class Effects
{
    static float[] Buffer(double seconds) => new float[Dsp.Len(seconds)];

    /// <summary>
    /// A water bubble: a sine whose pitch rises while it dies away (f = f0 (1 + rise t)), the sound of drips, plops and glugs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Bubble(float[] buf, double at, double freq, double amp, double decay, double rise, double attack = 0.0015)
    {
        // The envelope is followed for six decay constants after the attack, where it is down to
        // e^-6, about 0.25 %. The Math.Min trims a bubble that overruns the buffer; one starting
        // past the end gets a negative n and adds nothing. The start time must not be negative, as
        // nothing guards the lower index.
        int start = Dsp.Len(at), n = Math.Min(buf.Length - start, Dsp.Len(decay * 6 + attack));
        var phase = new Phasor();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Sr;
            // The rise is a fraction per second: 210 Hz with a rise of 16 reaches 210 * (1 + 16 *
            // 0.045) = 361 Hz after 45 ms.
            double f = freq * (1 + rise * t);
            buf[start + i] += (float)(amp * Env.Perc(t, attack, decay) * Osc.Sine(phase.Next(f)));
        }
    }

    /// <summary>A burst of filtered noise with a percussive envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void NoiseBurst(float[] buf, ref Rng rng, double at, double amp, double attack, double decay, Biquad filter, double length = 0)
    {
        // A positive length replaces the default duration only; the envelope still follows attack
        // and decay, so a short length cuts the burst off early.
        int start = Dsp.Len(at), n = Math.Min(buf.Length - start, Dsp.Len(length > 0 ? length : decay * 6 + attack));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Sr;
            buf[start + i] += (float)(amp * Env.Perc(t, attack, decay) * filter.Process(rng.Bipolar()));
        }
    }

    /// <summary>A sine (or soft square) with an exponential pitch glide and a percussive envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Thump(float[] buf, double at, double from, double to, double glide, double amp, double attack, double decay, double drive = 0)
    {
        int start = Dsp.Len(at), n = Math.Min(buf.Length - start, Dsp.Len(decay * 6 + attack));
        var phase = new Phasor();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Sr;
            // Glide clamps its time ratio, so the pitch holds at its final value while the
            // envelope keeps decaying. The path is geometric: 340 to 760 Hz over 35 ms passes 508
            // Hz at the halfway point. Both frequencies must be above zero.
            double p = phase.Next(Dsp.Glide(from, to, t, glide));
            double s = drive > 0 ? Osc.SoftSquare(p, drive) : Osc.Sine(p);
            buf[start + i] += (float)(amp * Env.Perc(t, attack, decay) * s);
        }
    }

    /// <summary>
    /// Builds a new filter for each call, so no state carries over from one sound or pass to the
    /// next.
    /// </summary>
    static void LowPass(float[] buf, double cutoff, double q = 0.707) => Biquad.LowPass(cutoff, q).ProcessInPlace(buf);

    // ----------------------------------------------------------------------------------------------------------------

    /// <summary>A soft pop: a rounded bubble-like blip that rises, with a breath of noise on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ButtonClick(Rng rng)
    {
        // The longest layer lasts 6 * 0.022 + 0.0015 = 0.1335 s, so all three die away inside the
        // buffer and no closing fade is applied.
        var buf = Buffer(0.16);
        Thump(buf, 0, 340, 760, 0.035, 0.8, 0.0015, 0.022);
        Thump(buf, 0, 700, 1500, 0.03, 0.12, 0.001, 0.012);
        NoiseBurst(buf, ref rng, 0, 0.12, 0.0008, 0.004, Biquad.BandPass(2200, 0.9));
        LowPass(buf, 6000);
        return buf;
    }

    /// <summary>A gentle trickle: many small rising drips over a soft, wavering stream of water noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pouring(Rng rng)
    {
        const double length = 1.25;
        var buf = Buffer(length);
        var band = Biquad.BandPass(1300, 0.7);
        var wobble = new OnePole(7);
        for (int i = 0; i < buf.Length; i++)
        {
            // Heavily low-passed noise is small, so it is scaled by 18 to wander visibly around 1.
            // The floor of 0.2 on the next line keeps the stream from dropping out or going
            // negative.
            double w = 1 + 18 * wobble.LowPass(rng.Bipolar());
            buf[i] += (float)(0.16 * Math.Max(0.2, w) * band.Process(rng.Bipolar()));
        }
        double t = 0.02;
        // The last drip starts before 1.10 s and lasts at most 6 * 0.022 + 0.0015 = 0.1335 s, so
        // it ends before the 1.25 s buffer does.
        while (t < length - 0.15)
        {
            // The random exponent spreads pitches evenly by octave rather than by hertz, from 550
            // Hz up to about 1790 Hz.
            double f = 550 * Math.Pow(2, rng.Range(0, 1.7));
            Bubble(buf, t, f, rng.Range(0.12, 0.4), rng.Range(0.008, 0.022), rng.Range(4, 14));
            // Exponentially distributed gaps make the drips irregular, averaging 38 a second; a
            // draw of 0.5 gives 0.693 / 38, or 18 ms. Taking 1 minus the draw keeps the logarithm
            // finite when the draw is 0.
            t += -Math.Log(1 - rng.Next01()) / 38;
        }
        // Two filters in series roll off the highs more steeply than either would alone.
        LowPass(buf, 5000);
        LowPass(buf, 7000);
        Env.Fade(buf, 0.08, 0.35);
        return buf;
    }

    /// <summary>A sparkly chime: a rising arpeggio of glassy bells, a few glints after it, and a little room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DoneSomething(Rng rng)
    {
        var buf = Buffer(1.5);
        double[] notes = [79, 84, 88, 91];
        for (int k = 0; k < notes.Length; k++)
        {
            // The bells take their start as a sample index, whereas Bubble, Thump and NoiseBurst
            // take seconds, hence the conversion here.
            int at = Dsp.Len(0.065 * k);
            double f = Dsp.Mtof(notes[k]);
            Bells.Additive(buf, at, f, 0.3, Bells.Glass, k == notes.Length - 1 ? 1.2 : 0.7);
            Bells.Fm(buf, at, f, 0.08, 3.5, 1.2, 0.25);
        }
        for (int g = 0; g < 9; g++)
        {
            // The nine glints begin between 0.22 s and 0.69 s, after the last arpeggio note at
            // 0.195 s. Their level falls in steps from 0.06 to 0.012.
            double at = 0.22 + g * 0.055 + rng.Range(0, 0.03);
            double f = Dsp.Mtof(new[] { 91, 96, 98, 100 }[rng.NextU64() % 4]);
            Bells.Additive(buf, Dsp.Len(at), f, 0.06 * (1 - g / 10.0), Bells.Glass, 0.3);
        }
        LowPass(buf, 7500);
        // The result is a separate variable, so the fade and the return must use wet, not buf.
        // Low-passing first means the reverb is fed the already softened mix.
        var wet = Reverb.Apply(buf, Dsp.Len(1.6), 0.78, 0.4, 0.45);
        Env.Fade(wet, 0, 0.4);
        return wet;
    }

    /// <summary>A plop: a low bubble that rises as it closes, a soft thud under it and two little droplets after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DropSomeThing(Rng rng)
    {
        var buf = Buffer(0.38);
        Bubble(buf, 0, 210, 0.75, 0.045, 16, 0.003);
        Thump(buf, 0, 130, 70, 0.05, 0.35, 0.003, 0.035);
        NoiseBurst(buf, ref rng, 0.018, 0.08, 0.004, 0.02, Biquad.BandPass(1800, 0.8));
        // The droplets are higher, quieter and shorter than the main plop. The second ends by
        // about 0.23 s, well before the closing 50 ms fade begins at 0.33 s.
        Bubble(buf, 0.11, 950, 0.14, 0.012, 10);
        Bubble(buf, 0.17, 1250, 0.09, 0.01, 10);
        LowPass(buf, 5000);
        Env.Fade(buf, 0, 0.05);
        return buf;
    }

    /// <summary>
    /// A whirr: a motor hum with a slow load wobble, blade whoosh and a little grind. The body is cross-faded so its end
    /// runs into its start; only 6 ms fades sit at the edges, so repeating it while the button is held stays smooth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BlendSound(Rng rng)
    {
        const double length = 1.0, overlap = 0.15;
        // Renders 0.15 s more than the loop lasts, giving the cross-fade below material to blend
        // across the seam.
        var buf = Buffer(length + overlap);
        var motor = new Phasor();
        var whine = new Phasor();
        var tone = Biquad.LowPass(1400, 0.8);
        var blades = Biquad.BandPass(900, 0.8);
        var grind = Biquad.BandPass(380, 1.5);
        var grindAm = new OnePole(20);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            // The 4 Hz and 7 Hz wobbles both complete whole cycles in the 1 s loop, so the motor
            // pitch meets itself at the seam. Changing the length or either rate to a fractional
            // product would break that. Together they move the pitch by at most 3.5 %, about 101
            // to 109 Hz.
            double f = 105 * (1 + 0.025 * Math.Sin(Dsp.Tau * 4 * t) + 0.01 * Math.Sin(Dsp.Tau * 7 * t));
            double hum = tone.Process(Osc.SoftSquare(motor.Next(f), 2.2));
            // The blade gain swings between 0.1 and 1 at roughly half the motor frequency, near 52
            // Hz, which ties the whoosh to the motor's speed.
            double rot = 0.55 + 0.45 * Math.Sin(Dsp.Tau * 3 * f * t / 6);
            double air = blades.Process(rng.Bipolar()) * rot;
            double gr = grind.Process(rng.Bipolar()) * Math.Max(0, 0.5 + 25 * grindAm.LowPass(rng.Bipolar()));
            double wh = 0.05 * Osc.Sine(whine.Next(4 * f));
            buf[i] = (float)(0.5 * hum + 0.5 * air + 0.35 * gr + wh);
        }
        // This has to precede the cross-fade: the filter starts from rest, and running it on the
        // finished loop would put that start-up right at the seam.
        LowPass(buf, 4000);
        var loop = Mix.CrossfadeLoop(buf, Dsp.Len(length), Dsp.Len(overlap));
        Env.Fade(loop, 0.006, 0.006);
        return loop;
    }

    /// <summary>A glug: five bottle gulps that rise as the vessel fills, over a soft stream.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PourDispenser(Rng rng)
    {
        const double length = 1.05;
        var buf = Buffer(length);
        var band = Biquad.BandPass(900, 0.7);
        for (int i = 0; i < buf.Length; i++) buf[i] += (float)(0.07 * band.Process(rng.Bipolar()));
        for (int g = 0; g < 5; g++)
        {
            // Gulps come every 0.18 s with up to 15 ms of jitter either way. The 0.03 s offset
            // keeps the first start positive, at 0.015 s or later.
            double at = 0.03 + g * 0.18 + rng.Range(-0.015, 0.015);
            // Each gulp is 6 % higher than the one before, from 165 Hz to about 208 Hz, before a
            // random detune of up to 4 %.
            double f = 165 * Math.Pow(1.06, g) * rng.Range(0.96, 1.04);
            Bubble(buf, at, f, 0.7, 0.055, 11, 0.006);
            Bubble(buf, at + 0.012, f * 2.1, 0.18, 0.03, 9, 0.004);
            NoiseBurst(buf, ref rng, at, 0.25, 0.006, 0.025, Biquad.BandPass(520 * Math.Pow(1.06, g), 4));
            Bubble(buf, at + rng.Range(0.06, 0.1), rng.Range(700, 1100), 0.1, 0.012, 8);
        }
        LowPass(buf, 4500);
        // The last gulp lasts 0.336 s from about 0.75 s and so is cut by the buffer's end at 1.05
        // s; the 0.15 s fade-out brings it to zero there.
        Env.Fade(buf, 0.02, 0.15);
        return buf;
    }

    /// <summary>A crystalline shimmer: glassy pings from a pentatonic set, an airy rising sweep and a soft pad, in a big room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Freeze(Rng rng)
    {
        const double length = 2.1;
        var buf = Buffer(2.5);
        int[] scale = [84, 86, 88, 91, 93, 96, 98, 100];
        for (int k = 0; k < 46; k++)
        {
            // Gives each ping its own slot of 1/46 and a random place within it, so the pings are
            // irregular but leave no large holes or clumps.
            double u = (k + rng.Next01()) / 46;
            // The exponent below 1 makes the pings slightly denser as time goes on: u = 0.5 lands
            // at 1.01 s, leaving the second half of them only 0.72 s.
            double at = 0.03 + Math.Pow(u, 0.8) * 1.7;
            double f = Dsp.Mtof(scale[rng.NextU64() % (ulong)scale.Length]);
            double amp = 0.12 * (0.6 + 0.4 * rng.Next01()) * (1 - 0.5 * u);
            Bells.Additive(buf, Dsp.Len(at), f, amp, Bells.Glass, rng.Range(0.25, 0.45), 0.004);
        }
        var sweep = new Biquad();
        double[] pad = [72, 79, 84];
        double[] padHz = [.. pad.Select(Dsp.Mtof)];
        var padPhase = new Phasor[pad.Length];
        var shimmer = new Phasor();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            // Coefficients are refreshed every 32 samples to save work. Sample 0 qualifies, so the
            // blank filter is set up before its first Process call.
            if ((i & 31) == 0) sweep.SetBandPass(Dsp.Glide(1500, 4500, t, length), 2.5);
            // Rises over 0.5 s, holds until 0.9 s and reaches zero at 2.1 s, just as the sweep's
            // glide ends; the last 0.4 s of the buffer holds only bells.
            double hump = Env.SoftAttack(t, 0.5) * Env.SoftRelease(t, 0.9, 1.2);
            double s = 0.25 * hump * sweep.Process(rng.Bipolar()), chord = 0;
            // Every pad note keeps its own running phase; sharing one phasor would mix the three
            // frequencies into a single oscillator.
            for (int k = 0; k < pad.Length; k++) chord += Osc.Sine(padPhase[k].Next(padHz[k]));
            buf[i] += (float)(s + 0.045 * hump * (1 + 0.2 * Osc.Sine(shimmer.Next(0.7))) * chord);
        }
        LowPass(buf, 7500);
        var wet = Reverb.Apply(buf, Dsp.Len(2.6), 0.84, 0.35, 0.7, 1, 1.2);
        Env.Fade(wet, 0.01, 0.6);
        return wet;
    }

    /// <summary>
    /// A soft thunk: a falling thump with a mid-range body (so small speakers carry it), the rubber seal's puff, the
    /// latch's wooden knock and a tiny clink of bottles inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FridgeCloseOpen(Rng rng)
    {
        var buf = Buffer(0.45);
        Thump(buf, 0.004, 170, 85, 0.08, 0.6, 0.004, 0.05);
        NoiseBurst(buf, ref rng, 0, 0.9, 0.006, 0.04, Biquad.BandPass(230, 2.5));
        NoiseBurst(buf, ref rng, 0, 0.25, 0.015, 0.045, Biquad.LowPass(600, 0.7));
        Thump(buf, 0.012, 440, 400, 0.02, 0.14, 0.001, 0.014);
        Bells.Additive(buf, Dsp.Len(0.05), 1660, 0.03, Bells.Glass, 0.12);
        Bells.Additive(buf, Dsp.Len(0.085), 1980, 0.02, Bells.Glass, 0.1);
        LowPass(buf, 4000);
        // The dry layers are over by about 0.3 s. Here the reverb is given the buffer's own length
        // rather than a longer one, and the 80 ms fade closes whatever still rings.
        var wet = Reverb.Apply(buf, buf.Length, 0.5, 0.5, 0.2);
        Env.Fade(wet, 0, 0.08);
        return wet;
    }

    /// <summary>A slurp: sucked air whose resonance slides up, broken by bubbles, with two swallowed gulps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drinking(Rng rng)
    {
        const double length = 0.8;
        var buf = Buffer(length);
        var res = new Biquad();
        var flutter = new OnePole(30);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            if ((i & 31) == 0) res.SetBandPass(Dsp.Glide(520, 1300, t, length), 3.5);
            // Slow noise opens and closes the air. Whenever it falls below -0.45 / 16, about
            // -0.028, the gain is held at zero, which breaks the slurp into spurts instead of
            // inverting it.
            double am = Math.Max(0, 0.45 + 16 * flutter.LowPass(rng.Bipolar()));
            double env = Env.SoftAttack(t, 0.06) * Env.SoftRelease(t, length - 0.2, 0.2);
            buf[i] += (float)(0.9 * env * am * res.Process(rng.Bipolar()));
        }
        double bt = 0.05;
        // Bubbles start before 0.65 s and last at most 0.1215 s, so they finish inside the 0.8 s
        // buffer.
        while (bt < length - 0.15)
        {
            Bubble(buf, bt, rng.Range(300, 650), rng.Range(0.1, 0.25), rng.Range(0.01, 0.02), 10);
            bt += rng.Range(0.04, 0.09);
        }
        Bubble(buf, 0.3, 230, 0.35, 0.04, 9, 0.005);
        Bubble(buf, 0.58, 250, 0.3, 0.04, 9, 0.005);
        LowPass(buf, 4500);
        LowPass(buf, 6000);
        return buf;
    }

    /// <summary>A camera click: the shutter's two mechanical clicks, then a short soft film-wind whirr.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TakePicture(Rng rng)
    {
        var buf = Buffer(0.42);
        // The generator is taken by reference so the second click continues the random sequence
        // where the first left it, and the motor noise continues after both.
        void Click(ref Rng r, double at, double tick, double body, double amp)
        {
            NoiseBurst(buf, ref r, at, 0.5 * amp, 0.0004, 0.004, Biquad.BandPass(3000, 1.2));
            Thump(buf, at, tick, tick * 0.97, 0.01, 0.3 * amp, 0.0004, 0.009);
            Thump(buf, at, body, body * 0.8, 0.03, 0.45 * amp, 0.001, 0.02);
        }
        Click(ref rng, 0.005, 1700, 300, 1);
        Click(ref rng, 0.095, 1400, 240, 0.8);
        var motor = new Phasor();
        var tone = Biquad.LowPass(1300, 0.7);
        // The loop below has no bounds check, so the end time must stay within the 0.42 s buffer.
        int from = Dsp.Len(0.17), to = Dsp.Len(0.38);
        for (int i = from; i < to; i++)
        {
            // Time restarts at zero where the whirr begins, so the glide and envelope span exactly
            // its 0.21 s and it both starts and ends silent.
            double t = (i - from) / (double)Dsp.Sr, span = (to - from) / (double)Dsp.Sr;
            double f = Dsp.Glide(150, 210, t, span);
            double env = Env.SoftAttack(t, 0.03) * Env.SoftRelease(t, span - 0.06, 0.06);
            buf[i] += (float)(0.12 * env * tone.Process(Osc.SoftSquare(motor.Next(f), 2) + 0.3 * rng.Bipolar()));
        }
        LowPass(buf, 7000);
        return buf;
    }

    /// <summary>A squish: wet, crackling noise whose resonance sinks, two squelchy bubbles and a soft thud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DestroyFruit(Rng rng)
    {
        const double length = 0.45;
        var buf = Buffer(length);
        var res = new Biquad();
        double grain = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            if ((i & 31) == 0) res.SetBandPass(Dsp.Glide(1800, 380, t, 0.3), 2.5);
            // A chance of 160 / Sr per sample averages 160 crackles a second, whatever the sample
            // rate. A new crackle replaces the old level instead of adding to it, so grain cannot
            // exceed the drawn range.
            if (rng.Next01() < 160.0 / Dsp.Sr) grain = rng.Range(0.5, 1);
            // Applied per sample, this halves the crackle in about 198 samples, so its length in
            // seconds depends on the sample rate.
            grain *= 0.9965;
            double env = Env.Perc(t, 0.008, 0.12);
            buf[i] += (float)(1.1 * env * (0.35 + grain) * res.Process(rng.Bipolar()));
        }
        Bubble(buf, 0.02, 260, 0.35, 0.035, 8, 0.004);
        Bubble(buf, 0.09, 190, 0.3, 0.04, 8, 0.004);
        Thump(buf, 0, 140, 80, 0.06, 0.3, 0.004, 0.04);
        LowPass(buf, 5500);
        Env.Fade(buf, 0, 0.06);
        return buf;
    }

    /// <summary>A munch: three bites, each a crunchy cluster of tiny cracks over a little jaw thump and a happy "mm" hum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Eat(Rng rng)
    {
        var buf = Buffer(0.7);
        for (int bite = 0; bite < 3; bite++)
        {
            double at = 0.01 + bite * 0.21;
            for (int g = 0; g < 22; g++)
            {
                // The exponent gathers the cracks towards the start of the bite: a draw of 0.5
                // lands 28 ms in, not 40 ms, within an 80 ms spread.
                double gt = at + Math.Pow(rng.Next01(), 1.5) * 0.08;
                NoiseBurst(buf, ref rng, gt, rng.Range(0.15, 0.4), 0.0005, rng.Range(0.002, 0.005), Biquad.BandPass(rng.Range(1200, 2600), 1.2));
            }
            Thump(buf, at, 160, 110, 0.05, 0.35, 0.004, 0.03);
            var hum = new Phasor();
            int start = Dsp.Len(at + 0.03), n = Dsp.Len(0.14);
            var lp = Biquad.LowPass(700, 0.7);
            for (int i = 0; i < n && start + i < buf.Length; i++)
            {
                double t = i / (double)Dsp.Sr;
                // The release ends at 0.08 + 0.06 = 0.14 s, matching n, so the hum is silent when
                // its loop stops. Change these together.
                double env = Env.SoftAttack(t, 0.02) * Env.SoftRelease(t, 0.08, 0.06);
                buf[start + i] += (float)(0.12 * env * lp.Process(Osc.SoftSquare(hum.Next(Dsp.Glide(230, 200, t, 0.14)), 1.5)));
            }
        }
        LowPass(buf, 5500);
        Env.Fade(buf, 0, 0.05);
        return buf;
    }

    /// <summary>A gentle boing: a rounded spring tone that wobbles and settles downwards, with a soft sub an octave under.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Incorrect(Rng _)
    {
        // The generator is ignored, so this sound is identical on every call.
        const double length = 0.7;
        var buf = Buffer(length);
        var phase = new Phasor();
        var sub = new Phasor();
        var lp = Biquad.LowPass(1800, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            // An 11 Hz wobble that starts 13 % deep and shrinks with a 0.22 s time constant,
            // leaving about 4.8 % after 0.22 s.
            double wob = 1 + 0.13 * Math.Exp(-t / 0.22) * Math.Sin(Dsp.Tau * 11 * t);
            double f = Dsp.Glide(300, 200, t, 0.55) * wob;
            // The release factor reaches zero at the buffer's end, so no separate fade is needed.
            double env = Env.SoftAttack(t, 0.006) * Math.Exp(-t / 0.3) * Env.SoftRelease(t, length - 0.12, 0.12);
            double s = Osc.Triangle(phase.Next(f)) + 0.35 * Osc.Sine(sub.Next(f / 2));
            buf[i] = (float)(0.6 * env * lp.Process(s));
        }
        return buf;
    }

    /// <summary>A scrape: stick-slip friction, a train of little catches through two resonances, over soft rubbing noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scrap(Rng rng)
    {
        const double length = 0.55;
        var buf = Buffer(length);
        var r1 = Biquad.BandPass(1400, 3);
        var r2 = Biquad.BandPass(2500, 4);
        var rub = Biquad.LowPass(2500, 0.7);
        double next = 0, catchEnv = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Sr;
            // Starting with next at 0 makes the first catch fall on sample 0. The catch rate then
            // climbs from 38 to 60 a second, so gaps shrink from about 26 ms to 17 ms before the
            // random factor is applied.
            if (t >= next)
            {
                catchEnv = rng.Range(0.6, 1);
                next = t + 1 / (Dsp.Lerp(38, 60, t / length) * rng.Range(0.8, 1.25));
            }
            // Each catch halves in about 182 samples, giving separate ticks rather than a steady
            // tone.
            catchEnv *= 0.9962;
            double env = Env.SoftAttack(t, 0.04) * Env.SoftRelease(t, length - 0.14, 0.14);
            // Both resonances share one noise sample so that they ring as a single object, while
            // the rubbing layer draws its own.
            double white = rng.Bipolar();
            double s = catchEnv * (r1.Process(white) + 0.6 * r2.Process(white)) + 0.12 * rub.Process(rng.Bipolar());
            buf[i] = (float)(env * s);
        }
        LowPass(buf, 4500);
        LowPass(buf, 4500);
        return buf;
    }

    /// <summary>Straw slurps, three characters: a fluttering sip, a bubbly blub-blub, and the gurgle of a nearly empty cup.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Straw(int variant, Rng rng)
    {
        // Variants 0 and 1 are chosen by number; any other value, negatives included, gives the
        // gurgle.
        switch (variant)
        {
            case 0:
            {
                var buf = Buffer(0.7);
                var res = new Biquad();
                var flutter = new OnePole(35);
                for (int i = 0; i < buf.Length; i++)
                {
                    double t = i / (double)Dsp.Sr;
                    if ((i & 31) == 0) res.SetBandPass(Dsp.Glide(700, 1100, t, 0.7), 4);
                    double am = Math.Max(0, 0.5 + 20 * flutter.LowPass(rng.Bipolar()));
                    double env = Env.SoftAttack(t, 0.05) * Env.SoftRelease(t, 0.5, 0.2);
                    buf[i] += (float)(env * am * res.Process(rng.Bipolar()));
                }
                // The last bubble starts by 0.54 s and lasts 0.0915 s, so it ends inside the 0.7 s
                // buffer.
                for (int b = 0; b < 6; b++) Bubble(buf, 0.06 + b * 0.09 + rng.Range(0, 0.03), rng.Range(420, 700), 0.2, 0.015, 10);
                LowPass(buf, 4500);
                LowPass(buf, 6000);
                return buf;
            }
            case 1:
            {
                var buf = Buffer(0.8);
                var air = Biquad.BandPass(1000, 1.5);
                for (int i = 0; i < buf.Length; i++)
                {
                    double t = i / (double)Dsp.Sr;
                    buf[i] += (float)(0.15 * Env.SoftAttack(t, 0.05) * Env.SoftRelease(t, 0.6, 0.2) * air.Process(rng.Bipolar()));
                }
                double at = 0.02;
                // The start time ends the loop, not the counter; gaps of 0.09 to 0.13 s give six
                // to eight bubbles. Late ones can overrun the 0.8 s buffer, so they are clipped
                // and then smoothed by the closing fade.
                for (int b = 0; at < 0.68; b++)
                {
                    Bubble(buf, at, rng.Range(210, 380), rng.Range(0.45, 0.7), rng.Range(0.03, 0.045), 10, 0.004);
                    at += rng.Range(0.09, 0.13);
                }
                LowPass(buf, 4000);
                Env.Fade(buf, 0, 0.08);
                return buf;
            }
            default:
            {
                var buf = Buffer(0.9);
                var res = new Biquad();
                var gurgle = new OnePole(18);
                for (int i = 0; i < buf.Length; i++)
                {
                    double t = i / (double)Dsp.Sr;
                    if ((i & 31) == 0) res.SetBandPass(Dsp.Glide(900, 1800, t, 0.9), 2.5);
                    // A lower resting gain and a stronger swing than in variant 0 shut the air off
                    // more often, making it sputter.
                    double am = Math.Max(0, 0.2 + 28 * gurgle.LowPass(rng.Bipolar()));
                    double env = Env.SoftAttack(t, 0.08) * Env.SoftRelease(t, 0.65, 0.25);
                    buf[i] += (float)(0.8 * env * am * res.Process(rng.Bipolar()));
                }
                // These bubbles overlap the second half of the air, which is gone at 0.9 s; the
                // last of them ends by about 0.86 s.
                for (int b = 0; b < 7; b++)
                    Bubble(buf, 0.45 + b * 0.05 + rng.Range(0, 0.02), rng.Range(350, 900), 0.18, 0.015, 12);
                LowPass(buf, 4500);
                LowPass(buf, 6000);
                return buf;
            }
        }
    }
}
