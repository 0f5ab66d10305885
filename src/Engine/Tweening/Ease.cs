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

public enum LoopType { Restart, Yoyo }

public enum RotateMode
{
    /// <summary>Each Euler angle turns the shortest way (never more than 180 degrees).</summary>
    Fast,
    /// <summary>The angles move by the full difference asked for (full turns allowed).</summary>
    FastBeyond360,
}

public static class Easing
{
    public const float BackOvershoot = 1.70158f;

    /// <param name="param">Overshoot for the back eases (0: the standard 1.70158); number of
    /// flashes for the flash eases (0: one).</param>
    public static float Evaluate(Ease ease, float t, float param = 0)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InBack:
            {
                float s = param == 0 ? BackOvershoot : param;
                return t * t * ((s + 1) * t - s);
            }
            case Ease.OutBack:
            {
                float s = param == 0 ? BackOvershoot : param;
                float u = t - 1;
                return 1 + u * u * ((s + 1) * u + s);
            }
            case Ease.Flash: return Triangle(t, param);
            case Ease.InFlash: { float u = Triangle(t, param); return u * u; }
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }

    /// <summary>u = t n - floor(t n); u on even legs, 1 - u on odd legs.</summary>
    static float Triangle(float t, float flashes)
    {
        float n = flashes <= 0 ? 1 : flashes;
        float tn = t * n;
        float leg = MathF.Floor(tn);
        float u = tn - leg;
        return ((int)leg & 1) == 0 ? u : 1 - u;
    }
}
