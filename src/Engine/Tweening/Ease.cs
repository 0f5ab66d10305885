namespace Engine;

/// <summary>Easing curves f(t), t in [0, 1]; a value goes from a to b as a + (b - a) f(t).
/// <see cref="Default"/> is the engine's default for a tween that names none (out-quad).</summary>
public enum Ease
{
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InBack,
    OutBack,
    /// <summary>A triangle wave of n legs (n = the ease's period, 1 by default): linear for n = 1.</summary>
    Flash,
    /// <summary>The triangle wave passed through in-quad: in-quad for n = 1.</summary>
    InFlash,
    OutSine,
    InOutSine,
}
