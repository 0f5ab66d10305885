using Engine;

namespace Nuvo.Common;

/// <summary>
/// Pauses the game beneath a full-screen screen: while at least one hold is taken the time scale
/// is 0 and the audio sources that were playing at the first hold are paused. Holds nest through
/// one counter, so a pause inside a pause (a house ad over a house ad's popup, a mobile ad closing
/// over a house ad) never resumes the game early and never leaves it frozen: the time scale seen
/// before the first hold comes back only when the last hold is released. Each holder keeps its
/// own <see cref="Hold"/> so that releasing twice cannot release someone else's pause.
/// </summary>
public static class GamePause
{
    sealed class State
    {
        public int count;
        public float scaleBefore = 1f;
        public readonly List<AudioSource> paused = new();
    }

    /// <summary>One holder's pause; releasing it again does nothing.</summary>
    public sealed class Hold
    {
        bool held;
        public bool IsHeld => held;

        public void Take()
        {
            if (held) return;
            held = true;
            Push();
        }

        public void Release()
        {
            if (!held) return;
            held = false;
            Pop();
        }
    }

    static State S => World.Current.Statics.Box<State>();

    /// <summary>Holds taken and not yet released.</summary>
    public static int Count => S.count;
    public static bool IsPaused => S.count > 0;

    /// <summary>The time scale the game runs at once every hold is released.</summary>
    public static float TimeScaleAfterPause => S.count > 0 ? S.scaleBefore : Time.TimeScale;

    static void Push()
    {
        var s = S;
        if (s.count++ > 0) return;
        s.scaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        s.paused.Clear();
        foreach (var source in World.Current.Scenes.FindObjectsOfType<AudioSource>())
        {
            if (!source.IsPlaying) continue;
            source.Pause();
            s.paused.Add(source);
        }
    }

    static void Pop()
    {
        var s = S;
        if (s.count == 0 || --s.count > 0) return;
        Time.TimeScale = s.scaleBefore;
        foreach (var source in s.paused)
            if (source.IsAlive) source.UnPause();
        s.paused.Clear();
    }

    /// <summary>Sets the time scale back to 1 unless a hold is taken (then the last release
    /// restores 1): for callers that "reset" the time scale after an ad of their own.</summary>
    public static void ResetTimeScale()
    {
        var s = S;
        if (s.count > 0) s.scaleBefore = 1f;
        else Time.TimeScale = 1f;
    }
}
