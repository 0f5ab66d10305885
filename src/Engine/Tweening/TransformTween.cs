/*
 * Interpolates a position or scale from the value read in Startup to the target, with Read and
 * Write choosing the property. Apply computes all three components, then puts back the ones
 * outside the axes mask. Init must set the transform before any of this runs, as Clear drops it.
 */
using System.Numerics;

namespace Engine;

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
        // Undriven axes are zeroed so that they don't add to the length: from (0, 0, 0) to (3, 4,
        // 0) on X alone the distance is 3, not 5.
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
            // Read again on each call, after snapping, so undriven axes keep what other code wrote
            // since the start and aren't rounded.
            var cur = Read();
            if ((axes & Axes.X) == 0) v.X = cur.X;
            if ((axes & Axes.Y) == 0) v.Y = cur.Y;
            if ((axes & Axes.Z) == 0) v.Z = cur.Z;
        }
        Write(v);
    }
}
