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
    /// <summary>The backend's own data for this clip.</summary>
    public object? Handle { get; set; }
    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";
}

/// <summary>One playing instance of a clip on the sound device.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    bool IsPlaying { get; }
    bool Loop { get; set; }
    float Volume { get; set; }
}

/// <summary>The sound device. When the machine has none the game runs silently (and says so
/// once in the log); voices still keep time so the game's rules behave the same.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>Called once per frame (streams refill here).</summary>
    void Update();
    /// <summary>Pauses every voice that plays (a full-screen ad covers the game) or resumes them.</summary>
    void SetSuspended(bool suspended);
}

/// <summary>No sound device: voices play in silence, by the clock.</summary>
public sealed class SilentAudio : IAudioDevice
{
    readonly List<SilentVoice> voices = new();
    public bool IsAvailable => false;
    public IAudioVoice CreateVoice(AudioClip clip) { var v = new SilentVoice(clip, this); voices.Add(v); return v; }
    public void Update() { }
    bool suspended;
    internal double Now => suspendedAt ?? (World.CurrentOrNull?.Time.UnscaledTime ?? 0) - suspendedTotal;
    double? suspendedAt;
    double suspendedTotal;
    public void SetSuspended(bool s)
    {
        if (s == suspended) return;
        suspended = s;
        var now = World.CurrentOrNull?.Time.UnscaledTime ?? 0;
        if (s) suspendedAt = now - suspendedTotal;
        else { suspendedTotal = now - (suspendedAt ?? now); suspendedAt = null; }
    }
    void Remove(SilentVoice v) => voices.Remove(v);

    sealed class SilentVoice(AudioClip clip, SilentAudio device) : IAudioVoice
    {
        double startedAt, pausedPos = -1;
        bool playing;
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public void Play() { playing = true; pausedPos = -1; startedAt = device.Now; }
        public void Pause() { if (!IsPlaying) return; pausedPos = device.Now - startedAt; playing = false; }
        public void Resume() { if (playing || pausedPos < 0) return; startedAt = device.Now - pausedPos; pausedPos = -1; playing = true; }
        public void Stop() { playing = false; pausedPos = -1; }
        public bool IsPlaying => playing && (Loop || device.Now - startedAt < clip.Length);
        public void Dispose() { playing = false; device.Remove(this); }
    }
}

/// <summary>Plays one clip at a time on the world's sound device, at its volume times the level
/// of its channel in the world's mixer.</summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    IAudioVoice? voice;
    bool loop;
    float volume = 1f;
    public bool playOnAwake;
    /// <summary>Set before the first play (the mixer applies the channel's level from then on).</summary>
    public AudioChannel channel = AudioChannel.Effects;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            voice?.Dispose();
            voice = null;
            World.Mixer.Remove(this);
            clip = value;
        }
    }

    public bool Loop { get => loop; set { loop = value; if (voice != null) voice.Loop = value; } }
    public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
    /// <summary>What the voice plays at: the own volume times the channel's level.</summary>
    public float EffectiveVolume => volume * World.Mixer.Level(channel);

    internal void ApplyVolume() { if (voice != null) voice.Volume = EffectiveVolume; }
    public bool IsPlaying => voice?.IsPlaying ?? false;
    /// <summary>How many times <see cref="Play"/> started the clip (tests read it).</summary>
    public int PlayCount { get; private set; }

    IAudioVoice? Voice()
    {
        if (clip == null) return null;
        if (voice == null)
        {
            voice = World.Audio.CreateVoice(clip);
            voice.Loop = loop;
            voice.Volume = EffectiveVolume;
            World.Mixer.Add(this);
        }
        return voice;
    }

    protected internal override void OnEnable() { if (playOnAwake && !IsPlaying) Play(); }

    /// <summary>Starts the clip from the beginning (also when it is already playing).</summary>
    public void Play()
    {
        var v = Voice();
        if (v == null) return;
        PlayCount++;
        v.Play();
    }

    public void Pause() => voice?.Pause();
    public void UnPause() => voice?.Resume();
    public void Stop() => voice?.Stop();

    protected internal override void OnDestroy() { voice?.Dispose(); voice = null; World.Mixer.Remove(this); }
}
