using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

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
