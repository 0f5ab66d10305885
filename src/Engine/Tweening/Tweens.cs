using System.Numerics;

namespace Engine;

/// <summary>A float through a getter and setter.</summary>
public sealed class FloatTween : TweenCore
{
    Func<float>? get; Action<float> set = null!;
    float from, to;
    internal FloatTween Init(Func<float> get, Action<float> set, float to, float duration) { this.get = get; this.set = set; this.to = to; this.duration = duration; return this; }
    /// <summary>A free value: the start is fixed (no getter, no closure to allocate).</summary>
    internal FloatTween Init(float from, float to, float duration, Action<float> set) { get = null; this.from = from; this.set = set; this.to = to; this.duration = duration; return this; }
    protected override void Clear() { get = null; set = null!; }
    protected override void Startup() { if (get != null) from = get(); }
    protected override float Distance() => MathF.Abs(to - from);
    protected override void Apply(float f, float rawT)
    {
        var v = from + (to - from) * f;
        set(snapping ? Snap(v) : v);
    }
}

/// <summary>A vector through a getter and setter.</summary>
public sealed class Vector3Tween : TweenCore
{
    Func<Vector3> get = null!; Action<Vector3> set = null!;
    Vector3 from, to;
    internal Vector3Tween Init(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) { this.get = get; this.set = set; this.to = to; this.duration = duration; return this; }
    protected override void Clear() { get = null!; set = null!; }
    protected override void Startup() => from = get();
    protected override float Distance() => Vector3.Distance(from, to);
    protected override void Apply(float f, float rawT)
    {
        var v = from + (to - from) * f;
        if (snapping) v = new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z));
        set(v);
    }
}

/// <summary>A colour through a getter and setter.</summary>
public sealed class ColorTween : TweenCore
{
    Func<Color> get = null!; Action<Color> set = null!;
    Color from, to;
    internal ColorTween Init(Func<Color> get, Action<Color> set, Color to, float duration) { this.get = get; this.set = set; this.to = to; this.duration = duration; return this; }
    protected override void Clear() { get = null!; set = null!; }
    protected override void Startup() => from = get();
    protected override void Apply(float f, float rawT) => set(Color.Lerp(from, to, f));
}

/// <summary>Which components of a vector a tween drives; the others are left to other code.</summary>
[Flags]
public enum Axes { X = 1, Y = 2, Z = 4, XY = X | Y, All = X | Y | Z }

internal enum TransformProperty { Position, LocalPosition, Scale }

/// <summary>Moves or scales a transform (world or local), on chosen axes.</summary>
public sealed class TransformTween : TweenCore
{
    Transform t = null!; TransformProperty prop; Axes axes;
    Vector3 from, to;

    internal TransformTween Init(Transform t, TransformProperty prop, Vector3 to, float duration, Axes axes)
    { this.t = t; this.prop = prop; this.to = to; this.duration = duration; this.axes = axes; target = t; return this; }
    protected override void Clear() => t = null!;

    Vector3 Read() => prop switch
    {
        TransformProperty.Position => t.Position,
        TransformProperty.LocalPosition => t.LocalPosition,
        _ => t.LocalScale,
    };

    void Write(Vector3 v)
    {
        switch (prop)
        {
            case TransformProperty.Position: t.Position = v; break;
            case TransformProperty.LocalPosition: t.LocalPosition = v; break;
            default: t.LocalScale = v; break;
        }
    }

    protected override void Startup() => from = Read();

    protected override float Distance()
    {
        var d = to - from;
        if ((axes & Axes.X) == 0) d.X = 0;
        if ((axes & Axes.Y) == 0) d.Y = 0;
        if ((axes & Axes.Z) == 0) d.Z = 0;
        return d.Length();
    }

    protected override void Apply(float f, float rawT)
    {
        var v = from + (to - from) * f;
        if (snapping) v = new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z));
        if (axes != Axes.All)
        {
            var cur = Read();
            if ((axes & Axes.X) == 0) v.X = cur.X;
            if ((axes & Axes.Y) == 0) v.Y = cur.Y;
            if ((axes & Axes.Z) == 0) v.Z = cur.Z;
        }
        Write(v);
    }
}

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

/// <summary>Shakes the local position through N = vibrato waypoints: each direction the
/// previous one plus 180 degrees, plus or minus randomness / 2; amplitude strength (1 - k / N)
/// with fade-out; the last waypoint is the start. Snapping rounds every value.</summary>
public sealed class ShakeTween : TweenCore
{
    Transform t = null!; float strength, randomness; int vibrato; bool fadeOut;
    Vector3 start;
    Vector2[] waypoints = Array.Empty<Vector2>();

    internal ShakeTween Init(Transform t, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        this.t = t; this.duration = duration; this.strength = strength; this.vibrato = Math.Max(1, vibrato);
        this.randomness = randomness; this.snapping = snapping; this.fadeOut = fadeOut; ease = Ease.Linear; target = t;
        return this;
    }
    protected override void Clear() => t = null!;

    protected override void Startup()
    {
        start = t.LocalPosition;
        var world = engine?.World ?? World.Current;
        var rnd = world.Random;
        float strength = this.strength * world.Motion.Amplitude;
        if (waypoints.Length != vibrato) waypoints = new Vector2[vibrato];
        float angle = rnd.Range(0f, 360f);
        for (int k = 0; k < vibrato - 1; k++)
        {
            if (k > 0) angle = angle + 180f + rnd.Range(-randomness / 2f, randomness / 2f);
            float amp = fadeOut ? strength * (1f - k / (float)vibrato) : strength;
            float rad = angle * MathF.PI / 180f;
            waypoints[k] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * amp;
        }
        waypoints[vibrato - 1] = Vector2.Zero;
    }

    protected override void Apply(float f, float rawT)
    {
        if (f >= 1f) { t.LocalPosition = start; return; }
        float pos = f * waypoints.Length;
        int i = Math.Min((int)pos, waypoints.Length - 1);
        float u = pos - i;
        var a = i == 0 ? Vector2.Zero : waypoints[i - 1];
        var b = waypoints[i];
        var o = a + (b - a) * u;
        var v = new Vector3(start.X + o.X, start.Y + o.Y, start.Z);
        if (snapping) v = new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z));
        t.LocalPosition = v;
    }
}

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
