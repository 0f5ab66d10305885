using System.Buffers.Binary;

namespace Game.Content.Audio;

/// <summary>A finished sound: mono float samples at <see cref="SampleRate"/>, a name and a loop flag.</summary>
public sealed class Clip
{
    public const int SampleRate = 44100;
    const int WavHeaderSize = 44;

    public Clip(string name, float[] samples, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        Samples = samples;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Mono samples in [-1, 1].</summary>
    public float[] Samples { get; }

    /// <summary>True when the clip is meant to repeat seamlessly (its last sample flows into its first).</summary>
    public bool Loop { get; }

    public double Duration => Samples.Length / (double)SampleRate;

    /// <summary>Encodes the clip as a RIFF/WAVE file: 16-bit PCM, mono, 44100 Hz.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var bytes = new byte[WavHeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);          // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[WavHeaderSize..];
        for (int i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], ToPcm16(Samples[i]));
        return bytes;
    }

    public void WriteWav(string path) => File.WriteAllBytes(path, ToWav());

    static short ToPcm16(float s)
    {
        if (float.IsNaN(s)) return 0;
        float v = MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        return (short)v;
    }
}
