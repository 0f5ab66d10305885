using System.Buffers.Binary;

namespace Engine.Raylib.Audio;

/// <summary>
/// A clip's 16-bit samples as the device takes them, cached in <see cref="AudioClip.Handle"/>
/// so every voice and every device shares them. The WAV file image (for streamed playback) is
/// built when asked for and not kept: the stream copies it into memory of its own.
/// </summary>
public sealed class PcmWave
{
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
        var w = new PcmWave(clip.Pcm, clip.SampleRate, clip.Channels);
        clip.Handle = w;
        return w;
    }

    /// <summary>The samples as a canonical 44-byte-header PCM WAV file.</summary>
    public byte[] WavBytes()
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
