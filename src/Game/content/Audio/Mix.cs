using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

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
