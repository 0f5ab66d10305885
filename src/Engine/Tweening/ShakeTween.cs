/*
 * Moves a transform's local position along random XY offsets around the place where it started.
 * Startup captures that place and builds the whole path once, and Apply only interpolates along
 * it, so calls with the same f give the same position. Z keeps its starting value.
 */
using System.Numerics;

namespace Engine;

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
        // The local hides the field, which stays unscaled, so a second Startup doesn't apply the
        // motion amplitude twice.
        float strength = this.strength * world.Motion.Amplitude;
        if (waypoints.Length != vibrato) waypoints = new Vector2[vibrato];
        float angle = rnd.Range(0f, 360f);
        for (int k = 0; k < vibrato - 1; k++)
        {
            if (k > 0) angle = angle + 180f + rnd.Range(-randomness / 2f, randomness / 2f);
            // With strength 1 and vibrato 4 the fading amplitudes are 1, 0.75 and 0.5, and the
            // last waypoint is zero.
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
        // Segment i runs from waypoint i - 1 to i, the first one from no offset. With 4 waypoints,
        // f = 0.6 gives pos 2.4: 0.4 of the way from waypoint 1 to 2.
        var a = i == 0 ? Vector2.Zero : waypoints[i - 1];
        var b = waypoints[i];
        var o = a + (b - a) * u;
        var v = new Vector3(start.X + o.X, start.Y + o.Y, start.Z);
        if (snapping) v = new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z));
        t.LocalPosition = v;
    }
}
