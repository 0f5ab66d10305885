using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Raylib.Audio;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Raylib.Tests;

/// <summary>
/// Raylib keeps one audio device per process, so the tests that open it run one at a time.
/// On Linux the fixture points ALSA at its "null" device: the tests then have a real device
/// that plays in real time on any machine, including a CI box without a sound card, and stay
/// quiet on a developer's machine (where a sound server may come first, the test turns the
/// master volume down to zero).
/// </summary>
public sealed class QuietAlsa
{
    public QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") != null) return;
        var conf = Path.Combine(Path.GetTempPath(), $"nuvo-null-alsa-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\n");
        // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        try { _ = setenv("ALSA_CONFIG_PATH", conf, 1); }
        catch (DllNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection : ICollectionFixture<QuietAlsa>
{
    public const string Name = "sound device";
}

[Collection(SoundDeviceCollection.Name)]
public sealed class RaylibAudioTests(ITestOutputHelper output)
{
    static AudioClip Tone(string name, float seconds, int rate = 22050, int channels = 1)
    {
        int frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                s[i * channels + c] = 0.3f * MathF.Sin(2 * MathF.PI * 440f * i / rate);
        return new AudioClip(name, s, rate, channels);
    }

    // The silent device keeps time on the world clock, so its timeline is exact.
    [Fact]
    public void SilentFallback_KeepsTheIsPlayingTimingRules_OnTheWorldClock()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var log = new LogRecorder();
        world.Log.AddSink(log.Sink);
        var device = RaylibAudio.Create(world, silent: true);
        world.Audio = device;
        Assert.IsType<SilentAudio>(device);
        Assert.Equal(["audio: sound is switched off (NUVO_NO_AUDIO=1); the game runs silently"], log.Infos);

        var src = new SceneObject("Speaker").AddComponent<AudioSource>();
        src.Clip = Tone("tone", 1.0f);
        var seen = new List<string>();
        void Check(string what) => seen.Add($"{what}: {src.IsPlaying}");
        void Advance(float seconds) => host.StepSeconds(seconds);

        src.Play(); Check("play");
        Advance(0.3f); Check("0.3 s in");
        src.Pause(); Check("paused");
        Advance(0.5f); Check("paused 0.5 s");
        src.UnPause(); Check("resumed");
        Advance(0.3f); Check("0.6 s played");
        device.SetSuspended(true); Check("suspended");
        Advance(0.5f); Check("suspended 0.5 s");
        device.SetSuspended(false); Check("unsuspended");
        Advance(0.3f); Check("0.9 s played");
        Advance(0.2f); Check("1.1 s played");
        src.UnPause(); Check("resume after the end");

        src.Play(); src.Stop(); Check("stopped");
        src.UnPause(); Check("resume after stop");

        src.Play(); src.Pause();
        device.SetSuspended(true); device.SetSuspended(false);
        Advance(0.1f); Check("paused before suspend");
        src.Stop();

        device.SetSuspended(true);
        src.Play(); Check("started while suspended");
        Advance(1.2f); Check("suspended 1.2 s");
        device.SetSuspended(false);
        Advance(0.8f); Check("0.8 s after unsuspend");
        Advance(0.3f); Check("1.1 s after unsuspend");

        src.Loop = true;
        src.Play();
        Advance(2.5f); Check("looping past the end");
        src.Stop(); Check("loop stopped");

        Assert.Equal(new[]
        {
            "play: True", "0.3 s in: True", "paused: False", "paused 0.5 s: False", "resumed: True",
            "0.6 s played: True", "suspended: True", "suspended 0.5 s: True", "unsuspended: True",
            "0.9 s played: True", "1.1 s played: False", "resume after the end: False",
            "stopped: False", "resume after stop: False",
            "paused before suspend: False",
            "started while suspended: True", "suspended 1.2 s: True", "0.8 s after unsuspend: True", "1.1 s after unsuspend: False",
            "looping past the end: True", "loop stopped: False",
        }, seen);
    }

    /// <summary>Calls the device's per-frame update until the condition holds or time runs out.</summary>
    static bool Pump(IAudioDevice device, Func<bool> condition, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            device.Update();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    // The same rules through the real device. The test device may play faster than real time
    // (ALSA's null device does), so nothing here depends on how long a clip takes: state changes
    // are checked on a clip long enough to outlast them, endings by waiting for them.
    [SoundDeviceFact]
    public void DeviceVoices_PlayPauseResumeSuspendStopLoopAndSwap()
    {
        using var host = new HeadlessHost();
        var log = new LogRecorder();
        host.World.Log.AddSink(log.Sink);
        var device = RaylibAudio.Create(host.World, silent: false);
        output.WriteLine($"device: {device.GetType().Name}");
        if (device is not RaylibAudio real)
        {
            // No sound device on this machine: the factory fell back, with its one line.
            Assert.IsType<SilentAudio>(device);
            Assert.Equal(["audio: no sound device is available; the game runs silently"], log.Infos);
            return;
        }
        try
        {
            Raylib_cs.Raylib.SetMasterVolume(0f); // quiet on a machine whose real device came first
            Assert.True(real.IsAvailable);
            Assert.Empty(log.Infos);
            var longTone = Tone("long", 30f);
            var v = (RaylibVoice)real.CreateVoice(longTone);
            var other = real.CreateVoice(longTone);
            var seen = new List<string>();
            void Check(string what, IAudioVoice voice) =>
                seen.Add($"{what}: {voice.IsPlaying}" + (voice is RaylibVoice { IsSounding: var on } && on != voice.IsPlaying ? " (silent)" : ""));

            v.Play(); other.Play(); Check("play", v);
            other.Stop(); Check("other voice of the clip stopped", v);
            v.Pause(); Check("paused", v);
            v.Resume(); Check("resumed", v);
            real.SetSuspended(true); Check("suspended", v);
            v.Pause(); Check("paused while suspended", v);
            real.SetSuspended(false); Check("unsuspended, still paused", v);
            v.Resume(); Check("resumed again", v);
            v.Stop(); Check("stopped", v);
            v.Resume(); Check("resume after stop", v);
            real.SetSuspended(true);
            v.Play(); Check("started while suspended", v);
            real.SetSuspended(false); Check("unsuspended", v);
            v.Stop();

            var loop = real.CreateVoice(Tone("loop", 0.2f));
            loop.Loop = true;
            loop.Play();
            Pump(real, () => false, 0.5);
            Check("looping stream after 0.5 s", loop);
            loop.Pause(); Check("looping stream paused", loop);
            loop.Resume(); Check("looping stream resumed", loop);
            loop.Loop = false;
            Assert.True(Pump(real, () => !loop.IsPlaying, 3), "a stream that stops looping ends");

            v.Clip = Tone("blip", 0.2f, 44100, channels: 2);
            Check("after a clip swap", v);
            v.Play();
            Assert.True(Pump(real, () => !v.IsPlaying, 3), "a short sound ends");
            Assert.IsType<PcmWave>(longTone.Handle);

            Assert.Equal(new[]
            {
                "play: True", "other voice of the clip stopped: True", "paused: False", "resumed: True",
                "suspended: True (silent)", "paused while suspended: False", "unsuspended, still paused: False",
                "resumed again: True", "stopped: False", "resume after stop: False",
                "started while suspended: True (silent)", "unsuspended: True",
                "looping stream after 0.5 s: True", "looping stream paused: False", "looping stream resumed: True",
                "after a clip swap: False",
            }, seen);
            Assert.Empty(log.Warnings);

            loop.Loop = true;
            loop.Play();
            real.Dispose();
            Assert.False(loop.IsPlaying);
            Assert.False(real.IsAvailable);
            loop.Play(); loop.Resume(); loop.Volume = 0.5f; loop.Dispose(); v.Dispose();
            real.Update();
        }
        finally { real.Dispose(); }
    }

    [Fact]
    public void DeviceVoices_OfUnplayableClips_KeepTimeSilently_WithOneWarning()
    {
        using var host = new HeadlessHost();
        var log = new LogRecorder();
        host.World.Log.AddSink(log.Sink);
        var device = RaylibAudio.Create(host.World, silent: false);
        try
        {
            var empty = new AudioClip("empty", [], 44100);
            var surround = new AudioClip("surround", new float[6 * 4410], 44100, channels: 6);
            var v1 = device.CreateVoice(surround);
            var v2 = device.CreateVoice(surround);
            v1.Play(); v2.Play();
            Assert.True(v1.IsPlaying);
            host.StepSeconds(0.2f);
            Assert.False(v1.IsPlaying); // 0.1 s of silence, on the world clock
            device.CreateVoice(empty).Play();
            if (device is RaylibAudio)
                Assert.Equal(
                    ["audio: clip 'surround' plays silently: it has 6 channels (1 or 2 are supported)", "audio: clip 'empty' plays silently: it has no samples"],
                    log.Warnings);
        }
        finally { (device as IDisposable)?.Dispose(); }
    }

    [Fact]
    public void PcmWave_ConvertsOnce_ClipsAndSilencesBadSamples()
    {
        var clip = Stereo();
        var w = PcmWave.Of(clip);
        Assert.Same(w, clip.Handle);
        Assert.Same(w, PcmWave.Of(clip));
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384, -8192 }, w.Samples);
        Assert.Equal(4, w.FrameCount);
    }

    /// <summary>Four stereo frames at 8 kHz, with samples beyond full scale and one that is not a number.</summary>
    static AudioClip Stereo() => new("c", [0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f, -0.25f], 8000, channels: 2);

    [Fact]
    public void PcmWave_WritesAValidWav()
    {
        var wav = PcmWave.Of(Stereo()).WavBytes();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));      // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));      // channels
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));   // rate
        Assert.Equal(32000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));  // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));     // bits
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));     // data bytes
        Assert.Equal(-8192, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(58)));
    }
}

/// <summary>A test that needs a sound device that plays in real time. The only device on a
/// machine without a sound card is ALSA's null device, which runs far faster than real time, so
/// the state checks race with the machine's load there: run these with NUVO_AUDIO_DEVICE_TESTS=1
/// on a machine with a sound card.</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("NUVO_AUDIO_DEVICE_TESTS") != "1")
            Skip = "needs a real-time sound device (set NUVO_AUDIO_DEVICE_TESTS=1)";
    }
}
