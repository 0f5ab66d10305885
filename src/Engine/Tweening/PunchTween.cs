using System.Numerics;

namespace Engine;

/// <summary>offset(t) = P (1 - t) g(sin(pi N t)), g(x) = x for x >= 0 and e x otherwise (e the
/// elasticity clamped to [0, 1]); added to the value the tween started from, so it ends exactly
/// where it started.</summary>
public sealed class PunchTween : TweenCore
{
    Transform t = null!; TransformProperty prop; Vector3 punch; int vibrato; float elasticity;
    Vector3 start;
    float amplitude = 1f;

    internal PunchTween Init(Transform t, TransformProperty prop, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        this.t = t; this.prop = prop; this.punch = punch; this.duration = duration;
        this.vibrato = Math.Max(1, vibrato); this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        ease = Ease.Linear; target = t;
        return this;
    }
    protected override void Clear() => t = null!;

    protected override void Startup()
    {
        start = prop == TransformProperty.Scale ? t.LocalScale : t.LocalPosition;
        amplitude = (engine?.World ?? World.Current).Motion.Amplitude;
    }

    public static float Offset(float t, int vibrato, float elasticity)
    {
        float s = MathF.Sin(MathF.PI * vibrato * t);
        float g = s >= 0 ? s : elasticity * s;
        return (1 - t) * g;
    }

    protected override void Apply(float f, float rawT)
    {
        var v = f >= 1f ? start : start + punch * (amplitude * Offset(f, vibrato, elasticity));
        if (prop == TransformProperty.Scale) t.LocalScale = v; else t.LocalPosition = v;
    }
}
