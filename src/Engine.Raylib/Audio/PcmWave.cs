using System.Buffers.Binary;

namespace Engine.Raylib.Audio;

/// <summary>
/// A clip's samples converted once to interleaved signed 16-bit PCM, cached in
/// <see cref="AudioClip.Handle"/> so every voice and every device reuses the conversion.
/// The WAV file image (for streamed playback) is built on first use and kept too.
/// </summary>
public sealed class PcmWave
{
    byte[]? wav;

    PcmWave(short[] samples, int sampleRate, int channels)
    {
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;

    /// <summary>The clip's cached wave, converting it on the first call.</summary>
    public static PcmWave Of(AudioClip clip)
    {
        if (clip.Handle is PcmWave cached && cached.SampleRate == clip.SampleRate && cached.Channels == clip.Channels)
            return cached;
        var w = new PcmWave(ToPcm16(clip.Samples), clip.SampleRate, clip.Channels);
        clip.Handle = w;
        return w;
    }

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

    /// <summary>The samples as a canonical 44-byte-header PCM WAV file.</summary>
    public byte[] WavBytes() => wav ??= BuildWav();

    byte[] BuildWav()
    {
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], Samples[i]);
        return b;
    }
}
