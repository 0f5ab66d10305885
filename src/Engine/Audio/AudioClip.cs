namespace Engine;

/// <summary>A sound in memory: mono or stereo float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name; Samples = samples; SampleRate = sampleRate; Channels = Math.Max(1, channels);
    }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>The backend's own data for this clip.</summary>
    public object? Handle { get; set; }
    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";
}
