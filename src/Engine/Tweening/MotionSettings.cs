namespace Engine;

/// <summary>
/// The world's motion strength. Punches, shakes and particle bursts take their amplitude times
/// <see cref="Amplitude"/> when they start; their durations, vibrations and callbacks stay as
/// asked, so everything that waits on them finishes at the same moment whatever the setting.
/// </summary>
public sealed class MotionSettings
{
    float amplitude = 1f;

    /// <summary>0 to 1; 1 plays motion as designed.</summary>
    public float Amplitude
    {
        get => amplitude;
        set => amplitude = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
