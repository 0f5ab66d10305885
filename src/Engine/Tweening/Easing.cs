/*
 * Maps a tween's progress t to an eased fraction through one switch, with no state. The back
 * curves leave the 0 to 1 range on the way but still meet 0 and 1 at the ends, and the flash
 * curves share Triangle.
 */
namespace Engine;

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
            // The two halves meet at t = 0.5, where both formulas give 0.5.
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
        // Odd legs fall back towards 0. With n = 2, t = 0.75 gives leg 1, u = 0.5 and so 0.5; t =
        // 1 gives leg 2, u = 0, so an even count ends at 0.
        return ((int)leg & 1) == 0 ? u : 1 - u;
    }
}
