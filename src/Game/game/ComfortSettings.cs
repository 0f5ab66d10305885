using Engine;

/// <summary>
/// Hands the grown-up's comfort choices to the engine: the music and effects levels to the mixer
/// (the voices play with the effects), and reduced motion to the motion strength: punches, shakes
/// and bursts at a quarter of their amplitude. Timings never change with either.
/// </summary>
public static class ComfortSettings
{
    /// <summary>The share of its amplitude a shake, punch or burst keeps with reduced motion.</summary>
    public const float ReducedAmplitude = 0.25f;

    public static int Percent(int value) => Math.Clamp(value, 0, 100);

    /// <summary>Scales an amplitude the game applies itself (the photo's turn) like the engine's own.</summary>
    public static float Amplitude(float designed) => designed * World.Current.Motion.Amplitude;

    public static void Apply(World world)
    {
        world.Mixer.SetLevel(AudioChannel.Music, PlayerData.MusicLevel / 100f);
        world.Mixer.SetLevel(AudioChannel.Effects, PlayerData.SoundFXLevel / 100f);
        world.Motion.Amplitude = PlayerData.IsReducedMotion ? ReducedAmplitude : 1f;
    }
}
