using System.Numerics;

namespace Engine;

/// <summary>position = lerp(start, end, f) plus a hop of height 4 P u (1 - u), u = frac(t n),
/// upwards (+y) in the space of the move; lands on the end value.</summary>
public sealed class JumpTween : TweenCore
{
    Transform t = null!; bool local; float power; int jumps;
    Vector3 from, to;

    internal JumpTween Init(Transform t, Vector3 to, float power, int jumps, float duration, bool snapping, bool local)
    {
        this.t = t; this.to = to; this.power = power; this.jumps = Math.Max(1, jumps); this.duration = duration;
        this.snapping = snapping; this.local = local; target = t;
        return this;
    }
    protected override void Clear() => t = null!;

    protected override void Startup() => from = local ? t.LocalPosition : t.Position;
    protected override float Distance() => Vector3.Distance(from, to);

    public static float Hop(float rawT, float power, int jumps)
    {
        float tn = rawT * jumps;
        float u = tn - MathF.Floor(tn);
        if (rawT >= 1f) u = 0;
        return 4f * power * u * (1f - u);
    }

    protected override void Apply(float f, float rawT)
    {
        var v = from + (to - from) * f;
        v.Y += Hop(rawT, power, jumps);
        if (snapping) v = new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z));
        if (local) t.LocalPosition = v; else t.Position = v;
    }
}
