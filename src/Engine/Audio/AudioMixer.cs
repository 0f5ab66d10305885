namespace Engine;

/// <summary>
/// The two levels (0 to 1) every source is heard at: a source plays at its own volume times its
/// channel's level. A change reaches the sources that already have a voice at once, so a level
/// moved while the theme plays is heard while it plays.
/// </summary>
public sealed class AudioMixer
{
    readonly float[] levels = { 1f, 1f };
    readonly List<AudioSource> sources = new();

    public float Level(AudioChannel channel) => levels[(int)channel];

    public void SetLevel(AudioChannel channel, float level)
    {
        level = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 1f;
        if (levels[(int)channel] == level) return;
        levels[(int)channel] = level;
        for (int i = sources.Count - 1; i >= 0; i--)
            if (sources[i].channel == channel) sources[i].ApplyVolume();
    }

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);
}
