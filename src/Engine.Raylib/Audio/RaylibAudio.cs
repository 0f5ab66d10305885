using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// The desktop sound device over Raylib's audio module.
/// <list type="bullet">
/// <item>Made by <see cref="Create(World)"/>: when the machine has no sound device (a CI box
/// under Xvfb without ALSA or Pulse), or the native library is missing, it logs one info line and
/// hands back a <see cref="SilentAudio"/>, whose voices keep time on the world clock.</item>
/// <item>Short clips play as Raylib sounds: one sound per clip loaded from the clip's
/// <see cref="PcmWave"/> (16-bit PCM cached in <see cref="AudioClip.Handle"/>), one alias of it
/// per voice so voices of the same clip play independently.</item>
/// <item>A voice that is looping when it starts plays as a music stream decoded from the clip's
/// in-memory WAV image, which the stream wraps around without a gap; <see cref="Update"/> refills
/// the streams and must run every frame (the desktop host calls it).</item>
/// <item><see cref="SetSuspended"/> pauses the voices that are playing and remembers them;
/// un-suspending resumes exactly those. While suspended they still count as playing (time stands
/// still for them, as it does for the silent device), and a voice started meanwhile waits for
/// the resume.</item>
/// </list>
/// All calls into Raylib happen under one lock and only while the device is open; after
/// <see cref="Dispose"/> every voice is inert. Raylib keeps one audio device per process: several
/// instances share it and the last one disposed closes it.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Set to 1 to keep the game silent even when a sound device exists.</summary>
    public const string NoAudioVariable = "NUVO_NO_AUDIO";

    static readonly Lock initGate = new();
    static int users;
    static bool openedByUs;

    internal readonly Lock gate = new();
    readonly Logger log;
    readonly List<RaylibVoice> voices = new();
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    internal readonly HashSet<RaylibVoice> suspendedVoices = new();
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>Stand-in voices for clips the device cannot play, so their timing still holds.</summary>
    internal readonly SilentAudio standIns = new();
    bool closed;

    RaylibAudio(Logger log) { this.log = log; }

    /// <summary>Opens the sound device, or falls back to silence with one info line. The caller
    /// installs the result as the world's <see cref="World.Audio"/>.</summary>
    public static IAudioDevice Create(World world) =>
        Create(world, silent: Environment.GetEnvironmentVariable(NoAudioVariable) == "1");

    /// <summary>As <see cref="Create(World)"/>; with <paramref name="silent"/> the device is not even tried.</summary>
    public static IAudioDevice Create(World world, bool silent)
    {
        if (silent)
        {
            world.Log.Info($"audio: sound is switched off ({NoAudioVariable}=1); the game runs silently");
            return new SilentAudio();
        }
        if (!Acquire(out var reason))
        {
            world.Log.Info($"audio: {reason}; the game runs silently");
            return new SilentAudio();
        }
        return new RaylibAudio(world.Log);
    }

    static bool Acquire(out string reason)
    {
        reason = "";
        lock (initGate)
        {
            if (users > 0) { users++; return true; }
            try
            {
                if (RL.IsAudioDeviceReady()) openedByUs = false;
                else
                {
                    AlsaMessages.Silence();
                    RL.InitAudioDevice();
                    if (!RL.IsAudioDeviceReady())
                    {
                        reason = "no sound device is available";
                        return false;
                    }
                    openedByUs = true;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                reason = $"the sound library could not be loaded ({e.GetType().Name})";
                return false;
            }
            users = 1;
            return true;
        }
    }

    static void Release()
    {
        lock (initGate)
        {
            if (users == 0) return;
            if (--users == 0 && openedByUs && RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        }
    }

    public bool IsAvailable { get { lock (gate) return !closed; } }
    internal bool Open => !closed;
    internal bool Suspended { get; private set; }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
        {
            var v = new RaylibVoice(this, clip);
            voices.Add(v);
            return v;
        }
    }

    public void Update()
    {
        lock (gate)
        {
            if (closed) return;
            for (int i = 0; i < voices.Count; i++) voices[i].Tick();
        }
    }

    public void SetSuspended(bool suspended)
    {
        lock (gate)
        {
            if (suspended == Suspended) return;
            Suspended = suspended;
            standIns.SetSuspended(suspended);
            if (closed) return;
            if (suspended)
            {
                foreach (var v in voices)
                    if (v.SuspendIfPlaying()) suspendedVoices.Add(v);
            }
            else
            {
                foreach (var v in suspendedVoices) v.ResumeFromSuspend();
                suspendedVoices.Clear();
            }
        }
    }

    /// <summary>The clip's shared sound, loaded on first use; false (after one warning) when the
    /// device cannot take it.</summary>
    internal unsafe bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip, out sound)) return true;
        if (!Playable(clip)) return false;
        var pcm = PcmWave.Of(clip);
        fixed (short* p = pcm.Samples)
        {
            // Raylib copies (and resamples) the samples into its own buffer here.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.FrameCount,
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 16,
                Channels = (uint)pcm.Channels,
                Data = p,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(sound))
        {
            WarnOnce(clip, "the sound device could not load it");
            return false;
        }
        sounds[clip] = sound;
        return true;
    }

    /// <summary>A music stream over the clip's WAV image. The stream decodes straight from the
    /// memory it is given, so the bytes live in native memory until <paramref name="data"/> is freed.</summary>
    internal unsafe bool TryLoadMusic(AudioClip clip, out Music music, out nint data)
    {
        music = default;
        data = 0;
        if (!Playable(clip)) return false;
        var wav = PcmWave.Of(clip).WavBytes();
        var mem = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(mem, wav.Length));
        ReadOnlySpan<byte> type = ".wav\0"u8;
        fixed (byte* t = type) music = RL.LoadMusicStreamFromMemory((sbyte*)t, mem, wav.Length);
        if (!RL.IsMusicValid(music))
        {
            NativeMemory.Free(mem);
            WarnOnce(clip, "the sound device could not stream it");
            return false;
        }
        data = (nint)mem;
        return true;
    }

    bool Playable(AudioClip clip)
    {
        string? why = clip.Samples.Length < clip.Channels ? "it has no samples"
            : clip.SampleRate is < 1000 or > 384000 ? $"its sample rate {clip.SampleRate} is not supported"
            : clip.Channels > 2 ? $"it has {clip.Channels} channels (1 or 2 are supported)"
            : null;
        if (why == null) return true;
        WarnOnce(clip, why);
        return false;
    }

    void WarnOnce(AudioClip clip, string why)
    {
        if (warned.Add(clip.Name)) log.Warning($"audio: clip '{clip.Name}' plays silently: {why}");
    }

    internal void Forget(RaylibVoice v)
    {
        voices.Remove(v);
        suspendedVoices.Remove(v);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            foreach (var v in voices.ToArray()) v.ReleaseBackend();
            foreach (var s in sounds.Values) RL.UnloadSound(s);
            sounds.Clear();
            suspendedVoices.Clear();
            closed = true;
        }
        Release();
    }
}
