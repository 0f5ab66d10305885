/*
 * Tests the sound bank by measuring the samples it produces: peaks, loudness, loop seam,
 * repeatability and WAV bytes. The fixture builds the bank once and hands the same clips to each
 * test, so a test must read the sample arrays and leave them unchanged. The loudness limits rest
 * on the meter, which has its own test against sine tones of known level; if that one fails, doubt
 * the other loudness results first. The determinism and export tests have the bank produce its
 * sounds again and compare them with the fixture's clips.
 */
using System.Buffers.Binary;
using Game.Content.Audio;
using Xunit;

namespace Game.Tests.Audio;

/// <summary>Builds the whole bank once for every test of the class.</summary>
public sealed class SoundBankFixture
{
    public SoundBankFixture()
    {
        // ToDictionary throws on a repeated key, so two clips with one name fail the whole class
        // here, before any test runs.
        Clips = SoundBank.BuildAll().ToDictionary(c => c.Name);
    }

    public IReadOnlyDictionary<string, Clip> Clips { get; }

    /// <summary>
    /// A lazy query: each use filters the dictionary again.
    /// </summary>
    public IEnumerable<Clip> NonTheme => Clips.Values.Where(c => c.Name != SoundBank.Theme);
}

public sealed class SoundBankTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// Written out by hand rather than read from the bank, so that a clip dropped or renamed there
    /// shows up as a difference.
    /// </summary>
    static readonly string[] Required =
    [
        "ButtonClick", "Pouring", "DoneSomething", "DropSomeThing", "BlendSound", "PourDispenser", "Freeze",
        "FridgeCloseOpen", "Drinking", "TakePicture", "DestroyFruit", "Eat", "Incorrect", "Howl", "Laugh", "Scrap",
        "VoiceOver_0", "VoiceOver_1", "VoiceOver_2", "VoiceOver_3", "DrinkWithStraw_0", "DrinkWithStraw_1",
        "DrinkWithStraw_2", "HelloBoy", "HelloGirl", "Theme",
    ];

    [Fact]
    public void EveryClipTheGameNamesIsBuiltNonSilentAndFinite()
    {
        // Both sides are sorted, so order is free, but a missing, extra or repeated name fails.
        Assert.Equal(Required.Order(), SoundBank.Names.Order());
        foreach (string name in Required)
        {
            var clip = bank.Clips[name];
            Assert.Equal(name, clip.Name);
            Assert.True(clip.Duration > 0.1, $"{name} is only {clip.Duration:F3} s");
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
            Assert.True(Mastering.Loudness(clip.Samples) > -40, $"{name} is (nearly) silent");
        }
        Assert.False(SoundBank.TryBuild("NoSuchSound", out var none));
        Assert.Null(none);
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Build("NoSuchSound"));
    }

    [Fact]
    public void NoClipPeaksAboveMinusOneDbfsEvenAfter16BitEncoding()
    {
        // -1 dB is a factor of about 0.891, which puts the 16-bit limit at about 29203 of 32767.
        double limit = Dsp.FromDb(-1);
        foreach (var clip in bank.Clips.Values)
        {
            Assert.True(Mix.Peak(clip.Samples) <= limit, $"{clip.Name} peaks at {Mastering.PeakDb(clip.Samples):F2} dBFS");
            // The samples start after the 44-byte header; each takes two bytes.
            var pcm = clip.ToWav().AsSpan(44);
            int peak = 0;
            // Widened to int before Abs, because Math.Abs on the short -32768 throws an
            // OverflowException.
            for (int i = 0; i < pcm.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(pcm[i..])));
            Assert.True(peak <= limit * 32767, $"{clip.Name} encodes to a 16-bit peak of {peak}");
        }
    }

    [Fact]
    public void EffectsAndVoicesShareOneLoudnessAndTheThemeSitsUnderThem()
    {
        var loudness = bank.NonTheme.ToDictionary(c => c.Name, c => Mastering.Loudness(c.Samples));
        double spread = loudness.Values.Max() - loudness.Values.Min();
        Assert.True(spread <= 3, "loudness spread " + spread.ToString("F2") + " dB: " +
            string.Join(", ", loudness.Select(kv => $"{kv.Key} {kv.Value:F1}")));

        // The greetings play together: the pair must stay under the ceiling and near the effects' loudness.
        var boy = bank.Clips["HelloBoy"].Samples;
        var girl = bank.Clips["HelloGirl"].Samples;
        // As long as the longer greeting, so that neither is cut off; the rest of the shorter
        // one's span stays zero.
        var pair = new float[Math.Max(boy.Length, girl.Length)];
        Mix.Add(pair, boy);
        Mix.Add(pair, girl);
        Assert.True(Mastering.PeakDb(pair) <= -1, $"greetings together peak at {Mastering.PeakDb(pair):F2} dBFS");
        // Two unrelated signals of equal loudness add up to about 3 dB more than one alone, hence
        // the margin.
        Assert.InRange(Mastering.Loudness(pair), loudness.Values.Min() - 3, loudness.Values.Max() + 3);

        var theme = bank.Clips[SoundBank.Theme].Samples;
        double themePeak = Mastering.PeakDb(theme);
        // Single greetings are left out because they are heard as a pair; the mixed pair is
        // compared with the theme instead.
        foreach (var clip in bank.NonTheme.Where(c => !SoundBank.GreetingNames.Contains(c.Name)))
            Assert.True(themePeak <= Mastering.PeakDb(clip.Samples), $"theme peak {themePeak:F2} dB is above {clip.Name}'s");
        Assert.True(themePeak <= Mastering.PeakDb(pair), $"theme peak {themePeak:F2} dB is above the greetings'");
        Assert.True(Mastering.Loudness(theme) < loudness.Values.Min(), "the theme is louder than an effect");
    }

    [Fact]
    public void LoudnessMeterReadsKnownSignals()
    {
        // The buffer covers tone and tail, but the loop fills the tone part alone; the tail keeps
        // the array's initial zeros.
        static float[] Tone(double freq, double amp, double seconds, double silenceAfter = 0)
        {
            var buf = new float[Dsp.Len(seconds + silenceAfter)];
            for (int i = 0; i < Dsp.Len(seconds); i++) buf[i] = (float)(amp * Math.Sin(Dsp.Tau * freq * i / Dsp.Sr));
            return buf;
        }

        // A full-scale 1 kHz sine reads about -3 dB, as on a broadcast loudness meter.
        Assert.InRange(Mastering.Loudness(Tone(1000, 1, 1)), -3.5, -2.5);
        // 20 dB quieter reads 20 dB lower; silence after the sound does not dilute the reading; a short clip still reads.
        Assert.Equal(Mastering.Loudness(Tone(1000, 1, 1)) - 20, Mastering.Loudness(Tone(1000, 0.1, 1)), tolerance: 0.1);
        Assert.Equal(Mastering.Loudness(Tone(1000, 0.5, 0.3)), Mastering.Loudness(Tone(1000, 0.5, 0.3, 2)), tolerance: 0.5);
        // Half amplitude is about 6 dB down, so the -3 dB of a full-scale tone becomes about -9,
        // the middle of this range.
        Assert.InRange(Mastering.Loudness(Tone(1000, 0.5, 0.03)), -10, -8);
        // The weighting counts deep bass for less than the middle.
        Assert.True(Mastering.Loudness(Tone(40, 0.5, 1)) < Mastering.Loudness(Tone(1000, 0.5, 1)) - 1);
        // Digital silence must read as minus infinity, which also falls below every loudness floor
        // used in these tests.
        Assert.Equal(double.NegativeInfinity, Mastering.Loudness(new float[1000]));
    }

    [Fact]
    public void ThemeIsALongLoopWhoseSeamIsAsSmoothAsAnyOtherStep()
    {
        var theme = bank.Clips[SoundBank.Theme];
        Assert.True(theme.Loop);
        Assert.True(theme.Duration >= 30, $"theme is {theme.Duration:F1} s");
        Assert.DoesNotContain(bank.NonTheme, c => c.Loop);

        var x = theme.Samples;
        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        // Sorted ascending, so about 1% of the steps are at least this large: 1,001 samples give
        // 1,000 steps and index 990.
        float typical = steps[(int)(steps.Length * 0.99)];
        // Looping playback jumps from the last sample back to the first; a step larger than the
        // music's own would be heard as a click.
        float seam = Math.Abs(x[0] - x[^1]);
        Assert.True(seam <= typical, $"seam step {seam:G3} against a 99th-percentile step of {typical:G3}");
        // The start is not a fresh attack out of silence: the music is already sounding at the first sample.
        Assert.True(Mastering.Loudness(x.AsSpan(0, Dsp.Len(0.05))) > -45);
    }

    [Fact]
    public void BuildsAreDeterministic()
    {
        // Compares a second build with the fixture's sample by sample, without tolerance, so
        // random state carried over from one build to the next would fail here.
        foreach (string name in SoundBank.Names)
            Assert.True(bank.Clips[name].Samples.AsSpan().SequenceEqual(SoundBank.Build(name).Samples), $"{name} differs between builds");
    }

    [Fact]
    public void WavEncodingIs16BitMonoPcmWithCorrectSizes()
    {
        var clip = new Clip("fixture", [0f, 0.5f, -0.5f, 1f, -1f, 2f, float.NaN]);
        var wav = clip.ToWav();
        var span = wav.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // The RIFF size leaves out its own first 8 bytes: 44 + 14 - 8 = 50 for these seven
        // samples.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));      // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second: 44100 samples of 2 bytes each.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        // The scale is 32767 both ways, so -1 gives -32767 and not -32768; 0.5 gives 16383.5,
        // which must round to 16384 rather than be truncated.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, 0]; // out-of-range clamps, NaN is silence
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(span[(44 + 2 * i)..]));
    }

    [Fact]
    public void ExportAllWritesOneWavPerClip()
    {
        // A fresh GUID keeps test runs at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "soundbank-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = SoundBank.ExportAll(folder);
            Assert.Equal(SoundBank.Names.Count, paths.Count);
            foreach (string name in SoundBank.Names)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, name + ".wav"));
                Assert.Equal(bank.Clips[name].ToWav(), bytes);
            }
        }
        finally
        {
            // If the export failed before creating the folder, Delete would throw and hide the
            // real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
