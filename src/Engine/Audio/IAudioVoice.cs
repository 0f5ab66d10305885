namespace Engine;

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
