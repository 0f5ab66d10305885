/*
 * Times voices against the world's unscaled clock instead of sounding them. A voice notes its
 * start on the device's clock, and IsPlaying compares the time since then with the clip's length.
 * SetSuspended freezes that shared clock, so voices stop ageing without being touched one by one.
 */
namespace Engine;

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
        // Suspended at 10 s, suspendedAt is 10; resumed at 15 s, suspendedTotal becomes 5, so Now
        // continues from 10.
        if (s) suspendedAt = now - suspendedTotal;
        else { suspendedTotal = now - (suspendedAt ?? now); suspendedAt = null; }
    }
    void Remove(SilentVoice v) => voices.Remove(v);

    sealed class SilentVoice(AudioClip clip, SilentAudio device) : IAudioVoice
    {
        /// <summary>
        /// pausedPos holds the seconds played at the pause; -1 means there is nothing to resume.
        /// </summary>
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
