/*
 * Eases a vector from the value the getter returns at Startup to a fixed target, handing each step
 * to the setter. Init must supply both delegates first; Clear drops them.
 */
using System.Numerics;

namespace Engine;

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
        // f is not clamped here: from 0 to 10, 1.1 gives 11.
        var v = from + (to - from) * f;
        if (snapping) v = new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z));
        set(v);
    }
}
