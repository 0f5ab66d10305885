namespace Engine;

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
