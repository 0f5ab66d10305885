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

/// <summary>Seeded pseudo-random source (SplitMix64), so every render gives the same samples.</summary>
public struct Rng
{
    ulong _state;

    public Rng(ulong seed) { _state = seed; }

    /// <summary>A stable seed from a name (FNV-1a; string.GetHashCode changes from run to run).</summary>
    public static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next01() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Bipolar() => Next01() * 2 - 1;

    public double Range(double min, double max) => min + (max - min) * Next01();
}

/// <summary>Oscillator shapes of a phase measured in cycles, and a phase accumulator.</summary>
public static class Osc
{
    public static double Sine(double phase) => Math.Sin(Dsp.Tau * phase);

    /// <summary>Triangle starting at 0 and rising, like a sine.</summary>
    public static double Triangle(double phase) => 1 - 4 * Math.Abs(Dsp.Frac(phase + 0.25) - 0.5);

    /// <summary>A square with rounded edges: a driven sine, <paramref name="drive"/> 1 (near sine) to 6 (near square).</summary>
    public static double SoftSquare(double phase, double drive) => Math.Tanh(drive * Sine(phase)) / Math.Tanh(drive);
}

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

/// <summary>One-pole low-pass (and its complementary high-pass).</summary>
public struct OnePole
{
    double _a, _y;

    public OnePole(double cutoff) { _a = 0; _y = 0; SetCutoff(cutoff); }

    public void SetCutoff(double cutoff) => _a = 1 - Math.Exp(-Dsp.Tau * Math.Min(cutoff, Dsp.Sr * 0.49) / Dsp.Sr);

    public double LowPass(double x) => _y += _a * (x - _y);

    public double HighPass(double x) => x - LowPass(x);
}

/// <summary>Second-order filter (RBJ cookbook coefficients, transposed direct form II).</summary>
public struct Biquad
{
    double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(double f, double q) { var b = new Biquad(); b.SetLowPass(f, q); return b; }
    public static Biquad HighPass(double f, double q) { var b = new Biquad(); b.SetHighPass(f, q); return b; }
    public static Biquad BandPass(double f, double q) { var b = new Biquad(); b.SetBandPass(f, q); return b; }
    public static Biquad HighShelf(double f, double q, double gainDb) { var b = new Biquad(); b.SetHighShelf(f, q, gainDb); return b; }
    public static Biquad Peak(double f, double q, double gainDb) { var b = new Biquad(); b.SetPeak(f, q, gainDb); return b; }

    public void SetLowPass(double f, double q)
    {
        Prep(f, q, out double cw, out double alpha);
        Set((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public void SetHighPass(double f, double q)
    {
        Prep(f, q, out double cw, out double alpha);
        Set((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public void SetBandPass(double f, double q)
    {
        Prep(f, q, out double cw, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public void SetPeak(double f, double q, double gainDb)
    {
        Prep(f, q, out double cw, out double alpha);
        double a = Math.Pow(10, gainDb / 40);
        Set(1 + alpha * a, -2 * cw, 1 - alpha * a, 1 + alpha / a, -2 * cw, 1 - alpha / a);
    }

    public void SetHighShelf(double f, double q, double gainDb)
    {
        Prep(f, q, out double cw, out double alpha);
        double a = Math.Pow(10, gainDb / 40), sa = 2 * Math.Sqrt(a) * alpha;
        Set(a * ((a + 1) + (a - 1) * cw + sa), -2 * a * ((a - 1) + (a + 1) * cw), a * ((a + 1) + (a - 1) * cw - sa),
            (a + 1) - (a - 1) * cw + sa, 2 * ((a - 1) - (a + 1) * cw), (a + 1) - (a - 1) * cw - sa);
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessInPlace(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)Process(buf[i]);
    }

    static void Prep(double f, double q, out double cw, out double alpha)
    {
        double w = Dsp.Tau * Math.Clamp(f, 10, Dsp.Sr * 0.45) / Dsp.Sr;
        cw = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }
}

/// <summary>Bells and mallets: FM and additive partials with their own decays.</summary>
public static class Bells
{
    /// <summary>Two-operator FM bell; the modulation index decays faster than the level, so it mellows as it rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fm(float[] buf, int start, double freq, double amp, double ratio, double index, double decay, double attack = 0.002)
    {
        int full = Dsp.Len(decay * 7), n = Math.Min(buf.Length - start, full);
        int taper = n < full ? Math.Min(n, Dsp.Len(0.005)) : 0, na = Math.Max(1, Dsp.Len(attack));
        // Level and index decay by recurrence; the modulator is a rotating phasor and the carrier phase stays in
        // [0, 1), so the only sine call per sample has a small argument.
        double kLevel = Math.Exp(-1.0 / (decay * Dsp.Sr)), kIndex = Math.Exp(-1.0 / (decay * 0.35 * Dsp.Sr));
        double wm = Dsp.Tau * freq * ratio / Dsp.Sr, cm = Math.Cos(wm), sm = Math.Sin(wm), mc = 1, ms = 0;
        var carrier = new Phasor();
        double level = 1, idx = index;
        for (int i = 0; i < n; i++)
        {
            double env = i < na ? Env.SoftAttack(i, na) : (level *= kLevel);
            if (n - i <= taper) env *= Env.SoftAttack(n - i, taper);
            buf[start + i] += (float)(amp * env * Math.Sin(Dsp.Tau * carrier.Next(freq) + idx * ms));
            double nc = mc * cm - ms * sm;
            ms = mc * sm + ms * cm;
            mc = nc;
            idx *= kIndex;
        }
    }

    /// <summary>A partial: frequency ratio to the fundamental, relative gain and decay time constant (seconds).</summary>
    public readonly record struct Partial(double Ratio, double Gain, double Decay);

    public static readonly Partial[] Glass = [new(1, 1, 0.6), new(2.76, 0.35, 0.25), new(5.40, 0.15, 0.12), new(8.93, 0.06, 0.06)];
    public static readonly Partial[] Marimba = [new(1, 1, 0.35), new(3.93, 0.18, 0.06), new(9.2, 0.04, 0.02)];

    /// <summary>
    /// Additive struck tone; partials above 9 kHz are left out so nothing gets shrill. Each partial is a decaying
    /// rotating phasor (no sine call per sample), rendered until it is 60 dB down.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Additive(float[] buf, int start, double freq, double amp, ReadOnlySpan<Partial> partials, double decayScale = 1, double attack = 0.002)
    {
        if (start < 0 || start >= buf.Length) return;
        int na = Math.Max(1, Dsp.Len(attack));
        foreach (var p in partials)
        {
            double f = freq * p.Ratio;
            if (f > 9000) continue;
            double decay = p.Decay * decayScale;
            int n = Math.Min(buf.Length - start, Dsp.Len(decay * 6.9) + na);
            double w = Dsp.Tau * f / Dsp.Sr, g = amp * p.Gain;
            double k = Math.Exp(-1.0 / (decay * Dsp.Sr)), cw = Math.Cos(w), sw = Math.Sin(w);
            double re = 1, im = 0;
            int i = 0;
            for (; i < Math.Min(na, n); i++)
            {
                buf[start + i] += (float)(g * Env.SoftAttack(i, na) * im);
                double r2 = re * cw - im * sw;
                im = re * sw + im * cw;
                re = r2;
            }
            double kc = k * cw, ks = k * sw;
            var span = buf.AsSpan(start, n);
            // A partial cut short by the end of the buffer is tapered over its last 5 ms instead of stopping dead.
            bool cut = n < Dsp.Len(decay * 6.9) + na;
            int taper = cut ? Math.Min(span.Length - i, Dsp.Len(0.005)) : 0, plain = span.Length - taper;
            for (; i < plain; i++)
            {
                span[i] += (float)(g * im);
                double r2 = re * kc - im * ks;
                im = re * ks + im * kc;
                re = r2;
            }
            for (; i < span.Length; i++)
            {
                span[i] += (float)(g * im * Env.SoftAttack(span.Length - i, taper));
                double r2 = re * kc - im * ks;
                im = re * ks + im * kc;
                re = r2;
            }
        }
    }
}

/// <summary>Small mono reverb: eight damped combs into four all-passes (a Schroeder/Moorer design).</summary>
public static class Reverb
{
    static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] AllPassLengths = [556, 441, 341, 225];

    /// <summary>
    /// Returns a buffer of <paramref name="outputLength"/> samples (longer than the input to keep the tail):
    /// dry * input + wet * reverberated input.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Apply(float[] input, int outputLength, double room, double damp, double wet, double dry = 1, double size = 1)
    {
        int n = Math.Max(outputLength, input.Length);
        // Long buffers (the theme) run the room at half rate: what feeds it is low-passed at 5 kHz anyway, and this
        // halves the work. Delay lengths halve, and the damping coefficient is squared to keep its cutoff in hertz.
        bool half = n > 200_000;
        int m = half ? (n + 1) / 2 : n, rate = half ? Dsp.Sr / 2 : Dsp.Sr;
        var feed = new float[m];
        if (half)
            for (int k = 0, end = Math.Min(m, (input.Length + 1) / 2); k < end; k++)
                feed[k] = 0.5f * (input[2 * k] + (2 * k + 1 < input.Length ? input[2 * k + 1] : 0));
        else
            input.AsSpan().CopyTo(feed);
        // The room hears a darker input without the lows, so it never booms or hisses.
        double toneA = 1 - Math.Exp(-Dsp.Tau * 5000 / rate), lowA = 1 - Math.Exp(-Dsp.Tau * 180 / rate);
        double toneY = 0, lowY = 0, inGain = 0.015 * wet;
        for (int i = 0; i < m; i++)
        {
            toneY += toneA * (feed[i] - toneY);
            lowY += lowA * (toneY - lowY);
            feed[i] = (float)((toneY - lowY) * inGain);
        }

        // The combs run in parallel on the same input, so each bank runs over the whole buffer in turn (tight loops).
        double scale = half ? size / 2 : size;
        float dampAt = (float)(half ? damp * damp : damp);
        var sum = new float[m];
        int L(int c) => Math.Max(1, (int)(CombLengths[c] * scale));
        if (half)
        {
            // The two banks of combs run on two cores and are summed in a fixed order.
            var other = new float[m];
            Parallel.Invoke(
                () => CombQuad(feed, sum, L(0), L(1), L(2), L(3), (float)room, dampAt),
                () => CombQuad(feed, other, L(4), L(5), L(6), L(7), (float)room, dampAt));
            Mix.Add(sum, other);
        }
        else
        {
            CombQuad(feed, sum, L(0), L(1), L(2), L(3), (float)room, dampAt);
            CombQuad(feed, sum, L(4), L(5), L(6), L(7), (float)room, dampAt);
        }
        foreach (int length in AllPassLengths)
        {
            var line = new float[Math.Max(1, (int)(length * scale))];
            int j = 0;
            for (int i = 0; i < m; i++)
            {
                float b = line[j], x = sum[i];
                line[j] = x + b * 0.5f;
                sum[i] = b - x;
                if (++j == line.Length) j = 0;
            }
        }

        var output = new float[n];
        float d = (float)dry;
        for (int i = 0; i < input.Length; i++) output[i] = d * input[i];
        if (half)
            for (int k = 0; k < m; k++)
            {
                output[2 * k] += sum[k];
                if (2 * k + 1 < n) output[2 * k + 1] += 0.5f * (sum[k] + (k + 1 < m ? sum[k + 1] : 0));
            }
        else
            Mix.Add(output, sum);
        return output;
    }

    /// <summary>Four damped combs side by side, so their filter recurrences overlap in the pipeline.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void CombQuad(float[] feed, float[] sum, int la, int lb, int lc, int ld, float room, float damp)
    {
        var a = new float[la];
        var b = new float[lb];
        var c = new float[lc];
        var d = new float[ld];
        int ja = 0, jb = 0, jc = 0, jd = 0;
        float pa = 0, pb = 0, pc = 0, pd = 0, d1 = 1 - damp;
        for (int i = 0; i < feed.Length; i++)
        {
            float ya = a[ja], yb = b[jb], yc = c[jc], yd = d[jd], x = feed[i];
            pa = ya * d1 + pa * damp;
            pb = yb * d1 + pb * damp;
            pc = yc * d1 + pc * damp;
            pd = yd * d1 + pd * damp;
            a[ja] = x + pa * room;
            b[jb] = x + pb * room;
            c[jc] = x + pc * room;
            d[jd] = x + pd * room;
            if (++ja == la) ja = 0;
            if (++jb == lb) jb = 0;
            if (++jc == lc) jc = 0;
            if (++jd == ld) jd = 0;
            sum[i] += (ya + yb) + (yc + yd);
        }
    }
}

/// <summary>Feedback echo with a darkening low-pass in the loop.</summary>
public static class Echo
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Apply(float[] input, double delay, double feedback, double mix, double tone = 3500, double tail = 1.0)
    {
        int d = Math.Max(1, Dsp.Len(delay));
        var output = new float[input.Length + Dsp.Len(tail)];
        var line = new double[d];
        var lp = new OnePole(tone);
        int idx = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double x = i < input.Length ? input[i] : 0;
            double y = line[idx];
            line[idx] = x + lp.LowPass(y) * feedback;
            idx = idx + 1 == d ? 0 : idx + 1;
            output[i] = (float)(x + y * mix);
        }
        return output;
    }
}

/// <summary>Buffer arithmetic.</summary>
public static class Mix
{
    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> at <paramref name="offset"/>; what falls outside is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] dst, float[] src, int offset = 0, double gain = 1)
    {
        int from = Math.Max(0, -offset), to = Math.Min(src.Length, dst.Length - offset);
        if (to <= from) return;
        var d = dst.AsSpan(offset + from, to - from);
        var s = src.AsSpan(from, to - from);
        float g = (float)gain;
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var vg = new System.Numerics.Vector<float>(g);
            int w = System.Numerics.Vector<float>.Count;
            for (; i + w <= d.Length; i += w)
                (new System.Numerics.Vector<float>(d[i..]) + new System.Numerics.Vector<float>(s[i..]) * vg).CopyTo(d[i..]);
        }
        for (; i < d.Length; i++) d[i] += s[i] * g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Gain(float[] buf, double gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * gain);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buf)
    {
        float p = 0;
        foreach (float s in buf) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Folds everything past <paramref name="length"/> back onto the start, as a loop played forever would sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WrapToLoop(float[] buf, int length)
    {
        var output = new float[length];
        for (int from = 0; from < buf.Length; from += length)
            Add(output, buf.AsSpan(from, Math.Min(length, buf.Length - from)).ToArray());
        return output;
    }

    /// <summary>
    /// Makes a rendered sound loopable: the <paramref name="overlap"/> samples after <paramref name="length"/> are cross-faded
    /// (equal power) over the first ones, so the last sample flows into the first.
    /// </summary>
    public static float[] CrossfadeLoop(float[] buf, int length, int overlap)
    {
        var output = buf.AsSpan(0, length).ToArray();
        overlap = Math.Min(overlap, Math.Min(length, buf.Length - length));
        for (int i = 0; i < overlap; i++)
        {
            double t = (i + 0.5) / overlap;
            output[i] = (float)(buf[i] * Math.Sin(0.5 * Math.PI * t) + buf[length + i] * Math.Cos(0.5 * Math.PI * t));
        }
        return output;
    }

    /// <summary>Removes the DC offset (one-pole high-pass at a few hertz).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(float[] buf, double cutoff = 12)
    {
        var hp = new OnePole(cutoff);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)hp.HighPass(buf[i]);
    }
}
