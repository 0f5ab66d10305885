namespace Engine;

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
