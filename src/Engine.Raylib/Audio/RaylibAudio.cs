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
        string? why = clip.Pcm.Length < clip.Channels ? "it has no samples"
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

/// <summary>One voice of <see cref="RaylibAudio"/>. Its state is its own (stopped, playing,
/// paused), so Raylib's view of a buffer never decides what a resume after a stop does.</summary>
public sealed class RaylibVoice : IAudioVoice
{
    enum State { Stopped, Playing, Paused }

    readonly RaylibAudio device;
    AudioClip clip;
    State state;
    bool loop, disposed;
    float volume = 1f;

    Sound alias;
    bool hasAlias;
    Music music;
    nint musicData;
    bool hasMusic;
    /// <summary>Which backend the current playback uses.</summary>
    bool streaming;
    /// <summary>Stands in when the device cannot play the clip, so the voice still keeps time.</summary>
    IAudioVoice? standIn;

    internal RaylibVoice(RaylibAudio device, AudioClip clip)
    {
        this.device = device;
        this.clip = clip;
    }

    bool Usable => !disposed && device.Open;

    /// <summary>The clip this voice plays. Changing it stops the voice.</summary>
    public AudioClip Clip
    {
        get => clip;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (device.gate)
            {
                if (ReferenceEquals(value, clip)) return;
                StopNow();
                ReleaseBackend();
                clip = value;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            lock (device.gate)
            {
                loop = value;
                if (standIn != null) standIn.Loop = value;
                if (hasMusic) music.Looping = value;
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            lock (device.gate)
            {
                volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
                if (standIn != null) standIn.Volume = volume;
                if (!Usable) return;
                if (hasAlias) RL.SetSoundVolume(alias, volume);
                if (hasMusic) RL.SetMusicVolume(music, volume);
            }
        }
    }

    public bool IsPlaying
    {
        get
        {
            lock (device.gate)
            {
                if (standIn != null) return standIn.IsPlaying;
                if (!Usable || state != State.Playing) return false;
                if (device.suspendedVoices.Contains(this)) return true;
                return BackendPlaying() || (loop && !streaming);
            }
        }
    }

    /// <summary>Whether the device is producing this voice right now: unlike
    /// <see cref="IsPlaying"/>, false while the device is suspended.</summary>
    public bool IsSounding
    {
        get { lock (device.gate) return standIn == null && Usable && state == State.Playing && BackendPlaying(); }
    }

    /// <summary>Starts the clip from the beginning, also when it is already playing.</summary>
    public void Play()
    {
        lock (device.gate)
        {
            if (!Usable) return;
            if (standIn != null) { standIn.Play(); return; }
            StopNow();
            streaming = loop;
            if (!(streaming ? EnsureMusic() : EnsureSound()))
            {
                standIn = device.standIns.CreateVoice(clip);
                standIn.Loop = loop;
                standIn.Volume = volume;
                standIn.Play();
                return;
            }
            if (streaming)
            {
                music.Looping = loop;
                RL.SetMusicVolume(music, volume);
                RL.PlayMusicStream(music);
                RL.UpdateMusicStream(music);
            }
            else
            {
                RL.SetSoundVolume(alias, volume);
                RL.PlaySound(alias);
            }
            state = State.Playing;
            if (device.Suspended)
            {
                PauseBackend();
                device.suspendedVoices.Add(this);
            }
        }
    }

    public void Pause()
    {
        lock (device.gate)
        {
            if (standIn != null) { standIn.Pause(); return; }
            if (!Usable || state != State.Playing) return;
            if (!device.suspendedVoices.Remove(this))
            {
                if (!BackendPlaying() && !(loop && !streaming)) { state = State.Stopped; return; }
                PauseBackend();
            }
            state = State.Paused;
        }
    }

    public void Resume()
    {
        lock (device.gate)
        {
            if (standIn != null) { standIn.Resume(); return; }
            if (!Usable || state != State.Paused) return;
            state = State.Playing;
            if (device.Suspended) device.suspendedVoices.Add(this);
            else ResumeBackend();
        }
    }

    public void Stop()
    {
        lock (device.gate)
        {
            if (standIn != null) { standIn.Stop(); return; }
            StopNow();
        }
    }

    public void Dispose()
    {
        lock (device.gate)
        {
            if (disposed) return;
            StopNow();
            ReleaseBackend();
            disposed = true;
            device.Forget(this);
        }
    }

    // ---- called by the device under its lock ----

    internal void Tick()
    {
        if (disposed || state != State.Playing || device.suspendedVoices.Contains(this)) return;
        if (streaming)
        {
            RL.UpdateMusicStream(music);
            if (!RL.IsMusicStreamPlaying(music)) state = State.Stopped;
        }
        else if (!RL.IsSoundPlaying(alias))
        {
            // A voice switched to looping after it started as a sound restarts when it ends.
            if (loop) RL.PlaySound(alias);
            else state = State.Stopped;
        }
    }

    internal bool SuspendIfPlaying()
    {
        if (standIn != null || disposed || state != State.Playing) return false;
        if (!BackendPlaying() && !(loop && !streaming)) { state = State.Stopped; return false; }
        PauseBackend();
        return true;
    }

    internal void ResumeFromSuspend()
    {
        if (disposed || state != State.Playing) return;
        ResumeBackend();
    }

    internal void ReleaseBackend()
    {
        standIn?.Dispose();
        standIn = null;
        if (device.Open)
        {
            if (hasAlias) RL.UnloadSoundAlias(alias);
            if (hasMusic) RL.UnloadMusicStream(music);
        }
        if (musicData != 0) unsafe { NativeMemory.Free((void*)musicData); }
        hasAlias = hasMusic = false;
        musicData = 0;
        state = State.Stopped;
    }

    void StopNow()
    {
        device.suspendedVoices.Remove(this);
        if (device.Open && state != State.Stopped)
        {
            if (hasAlias) RL.StopSound(alias);
            if (hasMusic) RL.StopMusicStream(music);
        }
        state = State.Stopped;
    }

    bool EnsureSound()
    {
        if (hasAlias) return true;
        if (!device.TryGetSound(clip, out var sound)) return false;
        alias = RL.LoadSoundAlias(sound);
        hasAlias = true;
        return true;
    }

    bool EnsureMusic()
    {
        if (hasMusic) return true;
        if (!device.TryLoadMusic(clip, out music, out musicData)) return false;
        hasMusic = true;
        return true;
    }

    bool BackendPlaying() => streaming ? hasMusic && RL.IsMusicStreamPlaying(music) : hasAlias && RL.IsSoundPlaying(alias);

    void PauseBackend()
    {
        if (streaming) { if (hasMusic) RL.PauseMusicStream(music); }
        else if (hasAlias) RL.PauseSound(alias);
    }

    void ResumeBackend()
    {
        if (streaming) { if (hasMusic) RL.ResumeMusicStream(music); }
        else if (hasAlias) RL.ResumeSound(alias);
    }
}
