/*
 * Mixes an input with a feedback delay line whose recirculated signal passes a one-pole low-pass,
 * so repeats grow duller, and returns a new buffer longer than the input by the tail.
 */
using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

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
            // Read before the write below, so y entered the line d samples ago.
            double y = line[idx];
            line[idx] = x + lp.LowPass(y) * feedback;
            idx = idx + 1 == d ? 0 : idx + 1;
            output[i] = (float)(x + y * mix);
        }
        return output;
    }
}
