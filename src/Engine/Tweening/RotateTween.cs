using System.Numerics;

namespace Engine;

/// <summary>Turns a transform's Euler angles (world or local). The fast mode turns each angle
/// the shortest way: delta = ((to - from + 180) mod 360) - 180 with a positive modulo.</summary>
public sealed class RotateTween : TweenCore
{
    Transform t = null!; bool local; RotateMode mode;
    Vector3 from, delta, to;

    internal RotateTween Init(Transform t, Vector3 to, float duration, bool local, RotateMode mode)
    { this.t = t; this.to = to; this.duration = duration; this.local = local; this.mode = mode; target = t; return this; }
    protected override void Clear() => t = null!;

    protected override void Startup()
    {
        from = local ? t.LocalEulerAngles : t.EulerAngles;
        delta = to - from;
        if (mode == RotateMode.Fast) delta = new Vector3(Shortest(delta.X), Shortest(delta.Y), Shortest(delta.Z));
    }

    public static float Shortest(float d)
    {
        float m = (d + 180f) % 360f;
        if (m < 0) m += 360f;
        return m - 180f;
    }

    protected override float Distance() => delta.Length();

    protected override void Apply(float f, float rawT)
    {
        // The end of a forward run lands on the angles asked for, not on from + delta (350 -> 10
        // would end on 370, and float error would leave 9.99999).
        var v = rawT >= 1f && f >= 1f ? to : from + delta * f;
        if (local) t.LocalEulerAngles = v; else t.EulerAngles = v;
    }
}
