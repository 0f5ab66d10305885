namespace Engine;

/// <summary>A sound in memory: mono or stereo, interleaved signed 16-bit samples, which is what
/// the device plays (floats would take twice the memory for nothing: the 64-second theme alone
/// is 11 MB of them).</summary>
public sealed class AudioClip
{
    /// <summary>A clip of float samples in [-1, 1], converted once.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = 44100, int channels = 1)
        : this(name, ToPcm16(samples), sampleRate, channels) { }

    public AudioClip(string name, short[] pcm, int sampleRate = 44100, int channels = 1)
    {
        Name = name; Pcm = pcm; SampleRate = sampleRate; Channels = Math.Max(1, channels);
    }
    public string Name { get; }
    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public short[] Pcm { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Pcm.Length / (float)(SampleRate * Channels);
    /// <summary>The backend's own data for this clip.</summary>
    public object? Handle { get; set; }
    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";

    /// <summary>Floats in [-1, 1] to 16-bit integers; values outside are clipped, NaN is silence.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0;
            s = Math.Clamp(s, -1f, 1f);
            pcm[i] = (short)MathF.Round(s * 32767f);
        }
        return pcm;
    }
}
