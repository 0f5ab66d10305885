/*
 * Turns a call on a transform or component into a tween run by the engine of that object's world.
 * Apart from sequences, which are made new, a starter goes through the same steps: Rent takes an
 * object from the pool or makes one, Init writes its parameters, On links it and queues it. The
 * value does not move during the call; the engine's next Tick picks the tween up, so setters can
 * still be chained on the result. Returning it as a Tween records its current generation, which is
 * how the handle goes dead once the object is recycled.
 */
using System.Numerics;

namespace Engine;

/// <summary>Starting tweens. Each tween is linked to its target's object, or to the component
/// that starts it, and dies with it.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Sets no target, because the Init methods of the transform tweens have already stored t
    /// there. A sequence has no such Init here, so the transform overload of NewSequence sets its
    /// target itself.
    /// </summary>
    static T On<T>(T tween, Transform t) where T : TweenCore
    {
        tween.linkObject = t.SceneObject;
        return t.SceneObject.World.Tweens.Add(tween);
    }

    static T On<T>(T tween, Component owner) where T : TweenCore
    {
        // The link is checked at each Advance: once the component is no longer alive the tween is
        // killed without calling on-complete.
        tween.linkComponent = owner;
        // A target given by the caller wins, so Targeted has to run before this. Otherwise the
        // owner becomes the target, and Kill or IsTweening on the engine finds the tween through
        // it.
        tween.target ??= owner;
        return owner.World.Tweens.Add(tween);
    }

    // The makers of new tween objects, as static delegates (a start allocates nothing once the
    // pool has objects of its kind).
    static class Make
    {
        public static readonly Func<TransformTween> TransformMove = static () => new TransformTween();
        public static readonly Func<JumpTween> Jump = static () => new JumpTween();
        public static readonly Func<RotateTween> Rotate = static () => new RotateTween();
        public static readonly Func<PunchTween> Punch = static () => new PunchTween();
        public static readonly Func<ShakeTween> Shake = static () => new ShakeTween();
        public static readonly Func<FloatTween> Float = static () => new FloatTween();
        public static readonly Func<Vector3Tween> Vector3 = static () => new Vector3Tween();
        public static readonly Func<ColorTween> Color = static () => new ColorTween();
        public static readonly Func<DelayedCall> Delayed = static () => new DelayedCall();
    }

    /// <summary>
    /// T comes from the delegate's type and selects the pool; the delegate runs only when that pool
    /// is empty. A reused object has had its common state reset, but plain fields such as end
    /// values keep their old contents until Init overwrites them.
    /// </summary>
    static T Rent<T>(Transform t, Func<T> make) where T : TweenCore => t.SceneObject.World.Tweens.Rent(make);
    static T Rent<T>(Component c, Func<T> make) where T : TweenCore => c.World.Tweens.Rent(make);
    /// <summary>
    /// Only rents: no link is set here, and the engine does not tick the tween until it is added.
    /// </summary>
    internal static T RentFor<T>(SceneObject o, Func<T> make) where T : TweenCore => o.World.Tweens.Rent(make);
    static T Targeted<T>(T t, object? target) where T : TweenCore { t.target = target; return t; }
    static T Snapped<T>(T t, bool on) where T : TweenCore { t.snapping = on; return t; }
    static T Unscaled<T>(T t, bool on) where T : TweenCore { t.unscaled = on; return t; }

    public static Tween TweenMove(this Transform t, Vector3 to, float duration, bool snapping = false) =>
        On(Snapped(Rent(t, Make.TransformMove).Init(t, TransformProperty.Position, to, duration, Axes.All), snapping), t);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration, bool snapping = false) =>
        On(Snapped(Rent(t, Make.TransformMove).Init(t, TransformProperty.LocalPosition, to, duration, Axes.All), snapping), t);
    /// <summary>
    /// The zeros for Y and Z are placeholders: the axis mask leaves them out of the distance, and
    /// Apply writes back the current Y and Z. So an X and a Y tween can run on one transform
    /// together.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float x, float duration) =>
        On(Rent(t, Make.TransformMove).Init(t, TransformProperty.Position, new Vector3(x, 0, 0), duration, Axes.X), t);
    public static Tween TweenMoveY(this Transform t, float y, float duration) =>
        On(Rent(t, Make.TransformMove).Init(t, TransformProperty.Position, new Vector3(0, y, 0), duration, Axes.Y), t);
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) =>
        On(Rent(t, Make.TransformMove).Init(t, TransformProperty.LocalPosition, new Vector3(x, 0, 0), duration, Axes.X), t);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) =>
        On(Rent(t, Make.TransformMove).Init(t, TransformProperty.LocalPosition, new Vector3(0, y, 0), duration, Axes.Y), t);

    /// <summary>
    /// The ease shapes the path to the end value, while the hops follow uneased time. With 2 jumps
    /// the peaks come at 0.25 and 0.75 of the duration, each adding the full power: 4 * power * 0.5
    /// * 0.5. Fewer than 1 jump counts as 1.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int jumps, float duration, bool snapping = false) =>
        On(Rent(t, Make.Jump).Init(t, to, power, jumps, duration, snapping, local: false), t);
    public static Tween TweenLocalJump(this Transform t, Vector3 to, float power, int jumps, float duration, bool snapping = false) =>
        On(Rent(t, Make.Jump).Init(t, to, power, jumps, duration, snapping, local: true), t);

    /// <summary>
    /// In Fast mode 350 to 10 turns by +20: -340 + 180 leaves -160, plus 360 is 200, minus 180 is
    /// 20. Other modes turn by the plain difference, -340.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        On(Rent(t, Make.Rotate).Init(t, euler, duration, local: false, mode), t);
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        On(Rent(t, Make.Rotate).Init(t, euler, duration, local: true, mode), t);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        On(Rent(t, Make.TransformMove).Init(t, TransformProperty.Scale, to, duration, Axes.All), t);
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);
    public static Tween TweenScaleX(this Transform t, float x, float duration) =>
        On(Rent(t, Make.TransformMove).Init(t, TransformProperty.Scale, new Vector3(x, 0, 0), duration, Axes.X), t);
    public static Tween TweenScaleY(this Transform t, float y, float duration) =>
        On(Rent(t, Make.TransformMove).Init(t, TransformProperty.Scale, new Vector3(0, y, 0), duration, Axes.Y), t);

    /// <summary>
    /// Vibrato counts half swings, so 10 gives five out and five back, fading linearly; the first
    /// peak, near 0.05 of the duration, reaches about 95% of the punch. Elasticity scales the back
    /// swings only, and 0 removes them.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(Rent(t, Make.Punch).Init(t, TransformProperty.Scale, punch, duration, vibrato, elasticity), t);
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(Rent(t, Make.Punch).Init(t, TransformProperty.LocalPosition, punch, duration, vibrato, elasticity), t);

    /// <summary>Shakes the local position (canvas units under the canvas).</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        On(Rent(t, Make.Shake).Init(t, duration, strength, vibrato, randomness, snapping, fadeOut), t);

    /// <summary>
    /// Matches by target reference, so tweens merely linked to the same object are not touched.
    /// Returns how many were still active, including those not yet updated.
    /// </summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.SceneObject.World.Tweens.Kill(t, complete);

    /// <summary>A float through a getter and setter, linked to <paramref name="owner"/>.</summary>
    public static Tween TweenTo(this Component owner, Func<float> get, Action<float> set, float to, float duration, object? target = null) =>
        On(Targeted(Rent(owner, Make.Float).Init(get, set, to, duration), target), owner);
    /// <summary>
    /// The getter is read when the tween starts, not here, so changes made during a delay count.
    /// </summary>
    public static Tween TweenTo(this Component owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, object? target = null) =>
        On(Targeted(Rent(owner, Make.Vector3).Init(get, set, to, duration), target), owner);
    public static Tween TweenTo(this Component owner, Func<Color> get, Action<Color> set, Color to, float duration, object? target = null) =>
        On(Targeted(Rent(owner, Make.Color).Init(get, set, to, duration), target), owner);

    /// <summary>A free value from <paramref name="from"/> to <paramref name="to"/>; every value goes to <paramref name="onUpdate"/>.</summary>
    public static Tween TweenValue(this Component owner, float from, float to, float duration, Action<float> onUpdate) =>
        On(Rent(owner, Make.Float).Init(from, to, duration, onUpdate), owner);

    /// <summary>Calls <paramref name="call"/> once after <paramref name="seconds"/> of real time (of
    /// game time when <paramref name="ignoreTimeScale"/> is false), unless the owner dies first.</summary>
    public static Tween DelayedCall(this Component owner, float seconds, Action call, bool ignoreTimeScale = true) =>
        On(Unscaled(Rent(owner, Make.Delayed).Init(seconds, call), ignoreTimeScale), owner);

    /// <summary>
    /// Made new, not rented: the caller holds the object itself, with no generation to tell an old
    /// use from a new one.
    /// </summary>
    public static Sequence NewSequence(this Component owner) => On(new Sequence(), owner);
    /// <summary>A sequence on a transform: its target is the transform, so killing the
    /// transform's tweens kills it too.</summary>
    public static Sequence NewSequence(this Transform t) { var s = On(new Sequence(), t); s.target = t; return s; }
}
