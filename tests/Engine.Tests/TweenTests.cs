/*
 * Checks the tween engine by stepping a headless host a known number of frames and comparing
 * values, callbacks and end frames with results worked out independently. Covered are ease curves,
 * punches, shakes, jumps, rotations, loops, delays, kills, links to destroyed objects, sequences
 * and the pooling behind tween handles. Tweens advance only in host.Step, and several tests change
 * FrameTime first, so every step count must be read together with the frame time in force. Most
 * frame times are powers of two, which lets many results be compared exactly; tests at 30, 60, 120
 * or 144 frames per second deliberately meet rounding instead.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class TweenTests : IDisposable
{
    const float S = 1.70158f;
    readonly HeadlessHost host = new(frameTime: 0.125f); // exact in binary: elapsed times add up exactly
    readonly Host h;
    public TweenTests() { h = new SceneObject("host").AddComponent<Host>(); }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Splits 0..1 into n legs that rise and fall in turn. With n = 3, t = 0.5 gives tn = 1.5, the
    /// middle of a falling leg, so 0.5. At t = 1 an odd n ends on 1 and an even n on 0.
    /// </summary>
    static float Triangle(float t, int n)
    {
        float tn = t * n, u = tn - MathF.Floor(tn);
        return ((int)MathF.Floor(tn) & 1) == 0 ? u : 1 - u;
    }

    /// <summary>
    /// A second statement of the curves, kept apart from Easing so that the two can disagree.
    /// Default must equal OutQuad, and n matters only to the flash eases. In InBack the bracket is
    /// negative for small t, so the curve first dips below its start. An ease without a case
    /// throws, so a new one cannot pass unchecked.
    /// </summary>
    static float Expected(Ease e, float t, int n) => e switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.Default or Ease.OutQuad => t * (2 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Ease.InBack => t * t * ((S + 1) * t - S),
        Ease.OutBack => 1 + (t - 1) * (t - 1) * ((S + 1) * (t - 1) + S),
        Ease.Flash => Triangle(t, n),
        Ease.InFlash => Triangle(t, n) * Triangle(t, n),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.InOutSine => (1 - MathF.Cos(t * MathF.PI)) / 2,
        _ => throw new ArgumentOutOfRangeException(nameof(e)),
    };

    [Theory]
    [InlineData(Ease.Default, 0)]
    [InlineData(Ease.Linear, 0)]
    [InlineData(Ease.InQuad, 0)]
    [InlineData(Ease.OutQuad, 0)]
    [InlineData(Ease.InOutQuad, 0)]
    [InlineData(Ease.InBack, 0)]
    [InlineData(Ease.OutBack, 0)]
    [InlineData(Ease.OutSine, 0)]
    [InlineData(Ease.InOutSine, 0)]
    [InlineData(Ease.Flash, 0)]
    [InlineData(Ease.InFlash, 0)]
    [InlineData(Ease.Flash, 3)]
    [InlineData(Ease.InFlash, 2)]
    public void Each_ease_follows_its_curve_over_a_running_tween(Ease ease, int flashes)
    {
        var seen = new List<float>();
        var tw = h.TweenValue(2, 12, 1f, seen.Add);
        // The Default row leaves SetEase uncalled, so it tests what a tween does when no ease was
        // chosen.
        if (ease != Ease.Default) tw.SetEase(ease, flashes);
        // Eight frames of 0.125 s fill the one-second tween exactly, and each update adds one
        // value to the list.
        host.Step(8);
        // A flash count of 0 behaves as 1.
        int n = flashes == 0 ? 1 : flashes;
        for (int i = 1; i <= 8; i++)
            Assert.Equal(2 + 10 * Expected(ease, i / 8f, n), seen[i - 1], 4);
        Assert.True(tw.IsComplete);
        // one flash is linear, in-flash is in-quad, and both end on the end value
        if (flashes == 0 && ease is Ease.Flash or Ease.InFlash) Assert.Equal(12f, seen[^1]);
    }

    [Fact]
    public void Ease_formulas_hold_between_frames_too()
    {
        // The running test sees only eighths of the curve; steps of 1/32 look between them. That
        // step is exact in binary, so the loop reaches t = 1 itself.
        foreach (var e in new[] { Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.InBack, Ease.OutBack, Ease.Flash, Ease.InFlash })
            for (float t = 0; t <= 1; t += 0.03125f)
                Assert.Equal(Expected(e, t, 1), Easing.Evaluate(e, t), 5);
        // Five legs at t = 0.3 put the value halfway down the second leg, 0.5.
        Assert.Equal(Expected(Ease.Flash, 0.3f, 5), Easing.Evaluate(Ease.Flash, 0.3f, 5), 5);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)] // elasticity above 1 counts as 1
    [InlineData(-1f, 0f)]
    public void Punch_follows_its_decaying_wave_and_ends_exactly_where_it_started(float elasticity, float clamped)
    {
        // One second is now 16 frames: 15 are compared with the formula and the last with the
        // start.
        host.FrameTime = 1f / 16;
        var t = new SceneObject("p").Transform;
        var start = new Vector3(1.3f, -0.7f, 2f);
        t.LocalPosition = start;
        var punch = new Vector3(2, -1, 0);
        const int vibrato = 3;
        var tw = t.TweenPunchPosition(punch, 1f, vibrato, elasticity);
        bool negativeLobeSeen = false;
        for (int i = 1; i < 16; i++)
        {
            host.Step();
            // With vibrato 3 the sine makes three half-waves in the second: out, back past the
            // start between 1/3 and 2/3, and out again.
            float time = i / 16f, s = MathF.Sin(MathF.PI * vibrato * time);
            // The swing shrinks linearly to zero, and elasticity scales only the half-waves that
            // go past the start; at 0 the object never crosses it.
            float k = (1 - time) * (s >= 0 ? s : clamped * s);
            Assert.Equal(start.X + punch.X * k, t.LocalPosition.X, 4);
            Assert.Equal(start.Y + punch.Y * k, t.LocalPosition.Y, 4);
            // The punch is positive in x, so a position left of the start proves that the swing
            // went past it.
            if (s < 0 && clamped > 0) negativeLobeSeen |= t.LocalPosition.X < start.X;
        }
        host.Step();
        // Compared without a tolerance: a rounding remainder of the wave left on the position
        // would fail here.
        Assert.Equal(start, t.LocalPosition);
        Assert.True(tw.IsComplete);
        Assert.Equal(clamped > 0, negativeLobeSeen);

        var s2 = new SceneObject("s").Transform;
        s2.LocalScale = new Vector3(1, 1, 1);
        s2.TweenPunchScale(new Vector3(0.3f, 0.3f, 0), 0.5f);
        // The half second is eight frames, so three steps land in the middle and six more pass the
        // end.
        host.Step(3);
        Assert.NotEqual(Vector3.One, s2.LocalScale);
        host.Step(6);
        Assert.Equal(Vector3.One, s2.LocalScale);
    }

    [Fact]
    public void Calmer_motion_scales_punches_and_shakes_but_keeps_every_duration()
    {
        host.FrameTime = 1f / 16;
        // the same seed for both runs, so the shakes draw the same directions
        (float punch, float shake, int punchFrames, int shakeFrames) Run(float amplitude)
        {
            // The amplitude belongs to the world, not to a tween, and is set before the tweens of
            // this run are made.
            host.World.Motion.Amplitude = amplitude;
            var p = new SceneObject("p").Transform;
            var q = new SceneObject("q").Transform;
            var tp = p.TweenPunchScale(new Vector3(0.2f), 0.5f, 20, 3f);
            var tq = q.TweenShakePosition(1f, 40f, 7, 90, fadeOut: true);
            float maxP = 0, maxQ = 0;
            int pf = 0, qf = 0;
            // The punch needs 8 frames and the shake 16, so 20 frames see both end.
            for (int i = 1; i <= 20; i++)
            {
                host.Step();
                maxP = MathF.Max(maxP, MathF.Abs(p.LocalScale.X - 1));
                maxQ = MathF.Max(maxQ, q.LocalPosition.Length());
                // The zero check keeps the first frame that reported completion, since IsComplete
                // stays true afterwards.
                if (tp.IsComplete && pf == 0) pf = i;
                if (tq.IsComplete && qf == 0) qf = i;
            }
            return (maxP, maxQ, pf, qf);
        }
        var full = Run(1f);
        var calm = Run(0.25f);
        // Only the size of the motion may change; code that waits for these tweens must see the
        // same end frames.
        Assert.Equal((full.punchFrames, full.shakeFrames), (calm.punchFrames, calm.shakeFrames));
        Assert.True(full.punch > 0.05f && full.shake > 10f);
        // The lower bounds matter as well: calmer motion is reduced to about a quarter, not
        // switched off.
        Assert.InRange(calm.punch, 0.01f, full.punch * 0.25f + 1e-4f);
        Assert.InRange(calm.shake, 1f, full.shake * 0.25f + 0.5f);
    }

    [Fact]
    public void Shake_stays_within_its_strength_snaps_to_whole_units_and_ends_where_it_started()
    {
        host.FrameTime = 1f / 60;
        var t = new SceneObject("s").Transform;
        var start = new Vector3(40, -12, 5);
        t.LocalPosition = start;
        t.TweenShakePosition(1f, strength: 7, vibrato: 10, snapping: true);
        var offsets = new List<float>();
        // The second has 60 frames; the loop stops one short so that every sample is taken while
        // the shake still runs.
        for (int i = 0; i < 59; i++)
        {
            host.Step();
            var p = t.LocalPosition;
            // The start is whole in x and y, so a whole position means a whole offset.
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.Equal(start.Z, p.Z);
            var d = new Vector2(p.X - start.X, p.Y - start.Y).Length();
            // Snapping moves each axis by up to one half, which can lengthen the offset by up to
            // the square root of 0.5, about 0.71.
            Assert.True(d <= 7 + 0.71f, $"offset {d} beyond the strength");
            offsets.Add(d);
        }
        Assert.True(offsets.Max() >= 4, "the shake hardly moved");
        // fade-out: the last tenth moves less than the first tenth
        Assert.True(offsets.Skip(50).Max() < offsets.Take(10).Max());
        // 1/60 is not exact in binary, so a spare frame makes sure the end has been passed.
        host.Step(2);
        Assert.Equal(start, t.LocalPosition);

        var u = new SceneObject("u").Transform;
        u.LocalPosition = new Vector3(0.25f, 0.5f, 0);
        // Without snapping the start may have fractions, and it must come back unrounded; 10 of
        // the 30 frames show movement, and 30 more pass the end.
        u.TweenShakePosition(0.5f, strength: 3, snapping: false, fadeOut: false);
        host.Step(10);
        Assert.NotEqual(new Vector3(0.25f, 0.5f, 0), u.LocalPosition);
        host.Step(30);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0), u.LocalPosition);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.Default)]
    public void A_jump_peaks_at_its_power_in_the_middle_of_each_hop_and_lands_on_its_target(Ease ease)
    {
        var t = new SceneObject("j").Transform;
        t.Position = new Vector3(0, 1, 0);
        var tw = t.TweenJump(new Vector3(8, 1, 0), power: 3, jumps: 2, duration: 1f).SetEase(ease);
        var ys = new List<float>();
        var xs = new List<float>();
        for (int i = 0; i < 8; i++) { host.Step(); ys.Add(t.Position.Y); xs.Add(t.Position.X); }
        // hops centred on t = 0.25 and 0.75, landings at 0.5 and 1
        Assert.Equal(4f, ys[1], 4);
        Assert.Equal(4f, ys[5], 4);
        Assert.Equal(1f, ys[3], 4);
        // The first frame is a quarter of the way through a hop, so the parabola gives 1 + 4 * 3 *
        // 0.25 * 0.75 = 3.25.
        Assert.Equal(1 + 4 * 3 * 0.25f * 0.75f, ys[0], 4);
        // The ease shapes the horizontal travel only: at half time x is 4 for Linear and 6 for
        // Default.
        Assert.Equal(8 * Expected(ease, 0.5f, 1), xs[3], 4);
        Assert.Equal(new Vector3(8, 1, 0), t.Position);
        Assert.True(tw.IsComplete);
    }

    [Fact]
    public void A_speed_based_tween_lasts_distance_over_speed_measured_when_it_starts()
    {
        var t = new SceneObject("m").Transform;
        // Once SetSpeedBased is called, the second argument is read as units per second and no
        // longer as a duration.
        var tw = t.TweenLocalMoveX(10, 4f).SetSpeedBased().SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step(2);
        t.LocalPosition = new Vector3(2, 0, 0); // moved during the delay: 8 units left at 4 per second
        host.Step(2);
        // The delay of four frames has just ended, and only then is the distance measured: 8 / 4 =
        // 2 seconds. Measured at creation it would be 2.5.
        Assert.Equal(2f, tw.Duration, 5);
        host.Step(8); // one second after the start
        // One second at 4 per second from x = 2.
        Assert.Equal(6f, t.LocalPosition.X, 4);
        // These reach 15 of the 16 frames the two seconds need, so the next step must be the one
        // that completes it.
        host.Step(7);
        Assert.False(tw.IsComplete);
        host.Step();
        Assert.True(tw.IsComplete);
        Assert.Equal(10f, t.LocalPosition.X);

        var r = new SceneObject("r").Transform;
        r.LocalEulerAngles = new Vector3(0, 0, 350);
        var rot = r.TweenLocalRotate(new Vector3(0, 0, 10), 40f).SetSpeedBased();
        // The duration is known only after the first update, so one step is needed before it is
        // read.
        host.Step();
        Assert.Equal(0.5f, rot.Duration, 5); // 20 degrees the short way at 40 per second
    }

    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(-170f, 170f, 180f)]
    [InlineData(30f, 30f + 720f, 30f)]
    public void Rotation_turns_the_shortest_way_and_lands_on_the_angle_asked_for(float from, float to, float halfway)
    {
        var t = new SceneObject("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, from);
        t.TweenLocalRotate(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);
        host.Step(4);
        // From 0 to 270 the short way is -90, so halfway is -45, read as 315. From 350 to 10 the
        // halfway point is 360, read as 0.
        Assert.Equal(halfway, Mod360(t.LocalEulerAngles.Z), 3);
        host.Step(4);
        // The end is compared without reducing it: 30 to 750 does not turn at all, yet the angle
        // must read 750 afterwards.
        Assert.Equal(to, t.LocalEulerAngles.Z, 4);

        // a full turn when asked for
        var f = new SceneObject("f").Transform;
        f.TweenLocalRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Step(4);
        // In this mode the difference is not shortened, so 720 means two full turns and halfway is
        // one of them.
        Assert.Equal(360f, f.LocalEulerAngles.Y, 3);
        host.Step(4);
        Assert.Equal(720f, f.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// Brings an angle into 0..360 and treats anything above 359.999 as 0, so that rounding just
    /// below a full turn does not read as a large error.
    /// </summary>
    static float Mod360(float a) { a %= 360; if (a < 0) a += 360; return a > 359.999f ? 0 : a; }

    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 2.5f, 5, 7.5f, 0, 2.5f, 5, 7.5f, 10 })]
    [InlineData(LoopType.Yoyo, 3, new[] { 2.5f, 5, 7.5f, 10, 7.5f, 5, 2.5f, 0, 2.5f, 5, 7.5f, 10 })]
    [InlineData(LoopType.Yoyo, 2, new[] { 2.5f, 5, 7.5f, 10, 7.5f, 5, 2.5f, 0 })]
    public void Loops_restart_or_go_back_and_forth_and_complete_once_after_the_last(LoopType type, int loops, float[] values)
    {
        // Each one-second cycle is four frames. A Restart cycle shows 0 where it meets the next
        // one and only the last shows 10, while a Yoyo cycle shows its turning value.
        host.FrameTime = 0.25f;
        var seen = new List<float>();
        int completes = 0, starts = 0;
        h.TweenValue(0, 10, 1, seen.Add).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => completes++).OnStart(() => starts++);
        // One frame before the end nothing may have completed yet.
        host.Step(values.Length - 1);
        Assert.Equal(0, completes);
        // The first of these steps finishes the tween; the other two must add no value and no
        // second completion.
        host.Step(3);
        Assert.Equal(values, seen);
        Assert.Equal(1, completes);
        // OnStart belongs to the whole tween and is not repeated for each cycle.
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_backward_cycle_runs_the_eased_curve_in_reverse()
    {
        host.FrameTime = 0.25f;
        var seen = new List<float>();
        h.TweenValue(0, 1, 1, seen.Add).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.Step(8);
        // At 1.25 s the value is the curve at 0.75, so 0.5625. Easing the way back afresh would
        // give 1 - 0.0625 = 0.9375 instead.
        Assert.Equal(new[] { 0.0625f, 0.25f, 0.5625f, 1, 0.5625f, 0.25f, 0.0625f, 0 }, seen);
    }

    [Fact]
    public void Endless_loops_never_complete_and_callbacks_come_after_the_delay()
    {
        int completes = 0;
        float startedAt = -1;
        var tw = h.TweenValue(0, 1, 0.25f, _ => { }).SetLoops(-1, LoopType.Yoyo).SetDelay(0.5f)
            .OnStart(() => startedAt = Time.Now).OnComplete(() => completes++);
        // The delay lasts four frames, so after three the start callback must still be waiting.
        host.Step(3);
        Assert.Equal(-1, startedAt);
        host.Step();
        Assert.Equal(0.5f, startedAt);
        // 100 seconds hold 400 cycles of 0.25 s, none of which may count as the end.
        host.StepSeconds(100);
        Assert.Equal(0, completes);
        Assert.True(tw.IsActive);
        tw.Kill();
        host.Step();
        // A plain Kill is not a completion, so the callback stays silent.
        Assert.Equal(0, completes);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Kill_leaves_the_value_silently_and_kill_with_complete_jumps_to_the_end()
    {
        var a = new SceneObject("a").Transform;
        int aCalls = 0;
        var ta = a.TweenLocalMoveX(8, 1).SetEase(Ease.Linear).OnComplete(() => aCalls++).OnUpdate(() => aCalls++);
        host.Step(2);
        Assert.Equal(2f, a.LocalPosition.X);
        // The two updates so far were counted through OnUpdate; from here any call is an error.
        aCalls = 0;
        ta.Kill(false);
        host.Step(10);
        Assert.Equal(2f, a.LocalPosition.X);
        Assert.Equal(0, aCalls);
        Assert.False(ta.IsActive);
        // Neither active nor complete: this is how a handle tells a killed tween from a finished
        // one.
        Assert.False(ta.IsComplete);

        var b = new SceneObject("b").Transform;
        int bCompletes = 0;
        var tb = b.TweenLocalMoveX(8, 1).OnComplete(() => bCompletes++);
        host.Step(2);
        tb.Kill(true);
        // The end value and the callback come from Kill itself, with no step in between.
        Assert.Equal(8f, b.LocalPosition.X);
        Assert.Equal(1, bCompletes);
        // A second kill finds nothing left to complete, so OnComplete cannot run twice.
        tb.Kill(true);
        host.Step(10);
        Assert.Equal(1, bCompletes);

        // by target, also before the first update
        var c = new SceneObject("c").Transform;
        int cCompletes = 0;
        c.TweenLocalMoveY(3, 1).OnComplete(() => cCompletes++);
        Assert.True(host.World.Tweens.IsTweening(c));
        // The return value counts the tweens killed. This one has never been updated, and
        // completing it must still write the end value.
        Assert.Equal(1, c.KillTweens(complete: true));
        Assert.Equal(3f, c.LocalPosition.Y);
        Assert.Equal(1, cCompletes);
        Assert.False(host.World.Tweens.IsTweening(c));
    }

    [Fact]
    public void Work_linked_to_a_destroyed_object_or_component_never_runs_again()
    {
        var target = new SceneObject("target");
        int calls = 0;
        target.Transform.TweenLocalMoveX(5, 1).OnUpdate(() => calls++).OnComplete(() => calls++);
        host.Step();
        SceneObject.Destroy(target);
        host.Step(); // still alive during the frame of the destroy call
        Assert.False(target.IsAlive);
        // Taken after the last frame in which the tween could still move its target, so any later
        // change is a fault.
        var x = target.Transform.LocalPosition.X;
        calls = 0;
        host.Step(20);
        Assert.Equal(x, target.Transform.LocalPosition.X);
        Assert.Equal(0, calls);

        // a delayed call dies with the component that made it, and with that component's object
        var o = new SceneObject("o");
        // Two components on one object separate the two kinds of link: destroying the first must
        // stop its own call and leave the second one's pending.
        var owner = o.AddComponent<Host>();
        var other = o.AddComponent<Host>();
        bool ownerCall = false, otherCall = false;
        owner.DelayedCall(0.5f, () => ownerCall = true);
        other.DelayedCall(2f, () => otherCall = true);
        host.Step();
        SceneObject.Destroy(owner);
        // Only 1.125 s have passed here, beyond the first call's 0.5 s but short of the second's 2
        // s.
        host.Step(8);
        Assert.False(ownerCall);
        SceneObject.Destroy(o);
        host.StepSeconds(3);
        Assert.False(otherCall);

        // a tween made after its object was destroyed does nothing
        int late = 0;
        // The target is already gone, so neither callback may run and the position must stay where
        // it was.
        target.Transform.TweenLocalMoveX(9, 0.25f).OnStart(() => late++).OnComplete(() => late++);
        host.Step(4);
        Assert.Equal(0, late);
        Assert.Equal(x, target.Transform.LocalPosition.X);
    }

    [Fact]
    public void Tweens_run_on_inactive_targets()
    {
        var o = new SceneObject("hidden");
        o.SetActive(false);
        o.Transform.TweenScale(2f, 0.5f);
        host.Step(4);
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
    }

    [Fact]
    public void Sequence_places_appended_joined_and_inserted_tweens_and_callbacks_on_one_timeline()
    {
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        // Appending moves the end of the timeline, whereas Join starts with the last appended
        // tween and Insert takes an absolute time.
        var seq = t.NewSequence();
        seq.Append(t.TweenLocalMoveX(4, 1).SetEase(Ease.Linear))          // 0 .. 1
           .Join(t.TweenScaleY(3, 0.5f).SetEase(Ease.Linear))            // 0 .. 0.5
           .AppendCallback(() => log.Add($"after move {t.LocalPosition.X}"))
           .Append(t.TweenLocalMoveY(2, 0.5f).SetEase(Ease.Linear))      // 1 .. 1.5
           .Insert(0.25f, t.TweenLocalMoveZ(1, 0.25f).SetEase(Ease.Linear))
           .InsertCallback(0.5f, () => log.Add($"half {t.LocalScale.Y}"));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(1, host.World.Tweens.Count); // children are driven by the sequence only

        host.Step(); // 0.125
        Assert.Equal(0.5f, t.LocalPosition.X, 5);
        Assert.Equal(1.5f, t.LocalScale.Y, 5);
        // The z tween starts at 0.25, so it must not have touched the position yet.
        Assert.Equal(0f, t.LocalPosition.Z);
        host.Step(3); // 0.5
        // The callback at 0.5 already reads the final y scale, so tweens ending at that moment are
        // applied before it runs.
        Assert.Equal(new[] { "half 3" }, log);
        Assert.Equal(1f, t.LocalPosition.Z, 5);
        host.Step(4); // 1.0
        Assert.Equal(new[] { "half 3", "after move 4" }, log);
        // The y move starts exactly now and has covered no distance.
        Assert.Equal(0f, t.LocalPosition.Y, 5);
        host.Step(2); // 1.25
        Assert.Equal(1f, t.LocalPosition.Y, 5);
        host.Step(2);
        Assert.Equal(new Vector3(4, 2, 1), t.LocalPosition);
        Assert.Equal(new[] { "half 3", "after move 4", "done" }, log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_looped_sequence_replays_its_tweens_and_callbacks_every_cycle()
    {
        var t = new SceneObject("t").Transform;
        var calls = new List<float>();
        int completes = 0;
        var seq = t.NewSequence();
        // One cycle is a half-second move and a half-second pause, eight frames in all.
        seq.Append(t.TweenLocalMoveX(4, 0.5f).SetEase(Ease.Linear).OnComplete(() => completes++))
           .InsertCallback(0.25f, () => calls.Add(Time.Now))
           .AppendInterval(0.5f);
        seq.SetLoops(3, LoopType.Restart);
        var xs = new List<float>();
        for (int i = 0; i < 24; i++) { host.Step(); xs.Add(t.LocalPosition.X); }
        // each cycle starts over at its first frame (t = 1.0 and 2.0) and the last one ends on the end
        Assert.Equal(new[] { 1f, 2, 3, 4, 4, 4, 4, 0, 1, 2, 3, 4, 4, 4, 4, 0, 1, 2, 3, 4, 4, 4, 4, 4 }, xs);
        Assert.Equal(new[] { 0.25f, 1.25f, 2.25f }, calls);
        // A child's OnComplete runs in each cycle, unlike that of the looped sequence as a whole.
        Assert.Equal(3, completes);
        Assert.True(seq.IsComplete);

        // back and forth: the second cycle runs the timeline backwards
        var y = new SceneObject("y").Transform;
        var yoyo = y.NewSequence();
        // The second move starts where the first one ends, at 2, so it covers 1 unit a frame
        // against 0.5 before. Played backwards, the steps of 1 come first.
        yoyo.Append(y.TweenLocalMoveY(2, 0.5f).SetEase(Ease.Linear)).Append(y.TweenLocalMoveY(6, 0.5f).SetEase(Ease.Linear));
        yoyo.SetLoops(2, LoopType.Yoyo);
        var ys = new List<float>();
        for (int i = 0; i < 16; i++) { host.Step(); ys.Add(y.LocalPosition.Y); }
        Assert.Equal(new[] { 0.5f, 1, 1.5f, 2, 3, 4, 5, 6, 5, 4, 3, 2, 1.5f, 1, 0.5f, 0 }, ys);
    }

    [Fact]
    public void A_sequence_leaves_a_child_alone_once_the_child_target_is_destroyed()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        int bCalls = 0;
        var seq = h.NewSequence();
        seq.Append(a.TweenLocalMoveX(4, 1).SetEase(Ease.Linear))
           .Join(b.TweenLocalMoveX(4, 1).SetEase(Ease.Linear).OnUpdate(() => bCalls++).OnComplete(() => bCalls++));
        host.Step(2);
        SceneObject.Destroy(b.SceneObject);
        host.Step();
        // The step above was the last frame in which b was alive, so its position is final from
        // here on.
        float bx = b.LocalPosition.X;
        bCalls = 0;
        host.Step(8);
        Assert.Equal(4f, a.LocalPosition.X);
        Assert.Equal(bx, b.LocalPosition.X);
        Assert.Equal(0, bCalls);
        // The dead child does not hold up the sequence, which still runs its full second.
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Callbacks_may_query_start_and_adopt_tweens_while_tweens_are_updated()
    {
        var u = new SceneObject("u").Transform;
        var v = new SceneObject("v").Transform;
        int counted = -1;
        h.DelayedCall(0, () => { }); // done in the first update: its slot is emptied
        var running = u.TweenLocalMoveX(4, 1).SetEase(Ease.Linear);
        h.TweenValue(0, 1, 1, _ =>
        {
            // The value callback runs every frame; this guard lets it count and adopt only once.
            if (counted >= 0) return;
            counted = host.World.Tweens.Count;
            h.NewSequence().Append(running); // a tween that is already running joins a new sequence
        });
        var after = v.TweenLocalMoveX(4, 1).SetEase(Ease.Linear);
        host.Step(8);
        // The moving tween, the value tween and the one after it; the emptied slot of the delayed
        // call is not counted.
        Assert.Equal(3, counted);
        Assert.True(after.IsComplete); // not skipped in the frame the tween before it left
        Assert.Equal(4f, v.LocalPosition.X);
        host.Step(); // the sequence got its first update one frame later
        Assert.Equal(4f, u.LocalPosition.X);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Theory]
    [InlineData(60, 1f)]
    [InlineData(60, 2.5f)]
    [InlineData(30, 2f)]
    [InlineData(120, 0.5f)]
    [InlineData(144, 1f)]
    [InlineData(144, 2.5f)]
    public void A_tween_a_delayed_call_and_a_routine_of_the_same_length_end_on_the_same_frame(int fps, float seconds)
    {
        // Everything below lives in this host and is advanced by its steps, not by those of the
        // field host.
        using var local = new HeadlessHost(frameTime: 1f / fps);
        var owner = new SceneObject("o").AddComponent<Host>();
        int tweenFrame = -1, callFrame = -1, delayedTweenFrame = -1, routineFrame = -1;
        owner.TweenValue(0, 1, seconds, _ => { }).OnComplete(() => tweenFrame = Time.FrameCount);
        // Half the time is spent as delay and half as tween; the handover between them must not
        // cost a frame.
        owner.TweenValue(0, 1, seconds / 2, _ => { }).SetDelay(seconds / 2).OnComplete(() => delayedTweenFrame = Time.FrameCount);
        owner.DelayedCall(seconds, () => callFrame = Time.FrameCount);
        // The local function hides the engine's Wait class, hence the qualified name.
        System.Collections.IEnumerator Wait() { yield return Engine.Wait.Seconds(seconds); routineFrame = Time.FrameCount; }
        owner.StartRoutine(Wait());
        local.Step(fps * 3);
        // For 144 frames per second and 2.5 s this is frame 360. Frame times such as 1/144 are not
        // exact in binary, so simple sums could end a frame early or late.
        int expected = (int)MathF.Round(seconds * fps);
        Assert.Equal(expected, routineFrame);
        Assert.Equal(expected, tweenFrame);
        Assert.Equal(expected, delayedTweenFrame);
        Assert.Equal(expected, callFrame);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_takes_its_full_length()
    {
        var t = new SceneObject("t").Transform;
        var inner = t.NewSequence();
        inner.Append(t.TweenLocalMoveX(2, 0.5f).SetEase(Ease.Linear)).Append(t.TweenLocalMoveX(4, 0.5f).SetEase(Ease.Linear));
        var outer = t.NewSequence();
        outer.Append(inner).Append(t.TweenLocalMoveY(1, 0.5f).SetEase(Ease.Linear));
        // The inner sequence counts with both its halves, 1 second, plus the 0.5 of the y move.
        Assert.Equal(1.5f, outer.Duration);
        host.Step(6); // 0.75
        // 0.75 s is halfway through the second inner move, from 2 to 4, and the y move has not
        // begun.
        Assert.Equal(new Vector3(3, 0, 0), t.LocalPosition);
        host.Step(6);
        Assert.Equal(new Vector3(4, 1, 0), t.LocalPosition);
        Assert.True(outer.IsComplete && inner.IsComplete);
    }

    [Fact]
    public void Single_axis_tweens_leave_the_other_axes_to_other_code_and_world_moves_reach_world_targets()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        // The quarter turn makes world x run along the parent's local y, so a world move that
        // wrote the local x would go astray.
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = new SceneObject("t").Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.TweenMoveX(4, 1).SetEase(Ease.Linear);
        t.TweenScaleY(3, 1).SetEase(Ease.Linear);
        var start = t.Position;
        for (int i = 1; i <= 8; i++)
        {
            // The x scale gets a new value before every step; a tween that wrote back the whole
            // vector would restore an old one.
            t.LocalScale = t.LocalScale with { X = i }; // someone else drives x of the scale
            host.Step();
            Assert.Equal(i, t.LocalScale.X);
            Assert.Equal(start.Y, t.Position.Y, 4);
        }
        Assert.Equal(4f, t.Position.X, 4);
        Assert.Equal(3f, t.LocalScale.Y);

        var w = new SceneObject("w").Transform;
        w.SetParent(parent, worldPositionStays: false);
        w.TweenMove(new Vector3(-3, 7, 1), 0.5f);
        host.Step(4);
        // A small tolerance is needed because the world target passes through the parent's scale
        // and rotation and back.
        Assert.True(Vector3.Distance(new Vector3(-3, 7, 1), w.Position) < 1e-4f);

        var colour = Color.White;
        h.TweenTo(() => colour, c => colour = c, new Color(0, 0.5f, 1, 0), 1f).SetEase(Ease.Linear);
        host.Step(4);
        // Half the second has passed, so each channel is midway: 1 to 0 gives 0.5 and 1 to 0.5
        // gives 0.75.
        Assert.Equal(new Color(0.5f, 0.75f, 1, 0.5f), colour);
    }

    [Fact]
    public void An_endless_loop_keeps_its_pace_after_hours()
    {
        using var local = new HeadlessHost(frameTime: 1f / 60);
        var owner = new SceneObject("o").AddComponent<Host>();
        float value = 0;
        owner.TweenValue(0, 1, 0.25f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        const int hours = 6;
        // 1,296,000 frames. Near 21,600 seconds a float can only tell times about 0.002 s apart,
        // an eighth of a frame, so timing taken from a float clock would show as uneven steps.
        local.Step(hours * 3600 * 60);
        // 15 frames a leg: each frame moves the value by 1/15, up or down, except the frames
        // that turn round at an end (two in 30 frames)
        var steps = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            float before = value;
            local.Step();
            steps.Add(MathF.Abs(value - before));
        }
        Assert.All(steps, d => Assert.True(d <= 1f / 15 + 1e-4f, $"a frame moved the value by {d}"));
        // The two frames that turn round at an end may move less; more uneven frames mean lost
        // precision.
        Assert.True(steps.Count(d => MathF.Abs(d - 1f / 15) > 1e-4f) <= 2, "uneven frames: " + string.Join(", ", steps));
    }

    [Fact]
    public void A_finished_tween_stays_finished_to_its_handle_when_its_object_is_reused()
    {
        var t = h.Transform;
        int aDone = 0, bDone = 0;
        var a = t.TweenLocalMoveX(5, 0.25f).OnComplete(() => aDone++);
        // Keeps the object behind the handle, so that its reuse can be proved below.
        var objectA = a.Core;
        host.Step(3);
        Assert.Equal(1, aDone);
        var killed = t.TweenLocalMoveY(5, 1f);
        killed.Kill();
        // After this step the objects of both ended tweens can be handed out again.
        host.Step();

        var b = t.TweenLocalMoveX(0, 0.5f).OnComplete(() => bDone++);
        Assert.Same(objectA, b.Core); // the same object, a new generation
        // Handles must differ even over the same object, or an old one could steer a stranger's
        // tween.
        Assert.NotEqual(a, b);

        // The old handle reads its own tween's end and cannot reach the new one.
        Assert.False(a.IsActive);
        // The two old handles keep different ends, finished and killed, although an object has
        // been reused since.
        Assert.True(a.IsComplete);
        Assert.False(killed.IsActive);
        Assert.False(killed.IsComplete);
        a.Kill(complete: true);
        // Each of these would spoil b if it got through: the delay or the endless loop would keep
        // it from ending on time, and the callback would raise aDone by 100.
        a.SetEase(Ease.Linear).SetDelay(3).SetLoops(-1).OnComplete(() => aDone += 100);
        killed.Kill();
        Assert.True(b.IsActive);
        host.Step(2);
        Assert.Equal(1.25f, t.LocalPosition.X, 3); // b's own curve: out-quad from 5 to 0, halfway: 5 - 5 * 0.75
        host.Step(2);
        // Each callback ran exactly once, so the kill with completion through the old handle did
        // not fire either of them.
        Assert.Equal((1, 1), (aDone, bDone));
        Assert.Equal(0f, t.LocalPosition.X, 4);
        Assert.True(b.IsComplete && a.IsComplete);

        // The default handle is no tween at all.
        Tween none = default;
        Assert.False(none.IsActive || none.IsComplete);
        // Must do nothing and not throw, so a field that never held a tween can be killed without
        // a check.
        none.Kill();
    }

    [Fact]
    public void Starting_tweens_and_delayed_calls_allocates_nothing_once_their_objects_are_pooled()
    {
        var t = h.Transform;
        // Static lambdas capture nothing, so the delegates are made once and do not count as
        // allocations of the engine.
        Action nothing = static () => { };
        Action<float> ignore = static _ => { };
        void Round()
        {
            t.TweenLocalMove(new Vector3(1, 2, 3), 1f).Kill();
            h.DelayedCall(1f, nothing).Kill();
            h.TweenValue(0, 1, 1f, ignore).SetEase(Ease.Linear).Kill();
            // Without this step the killed tweens would not be taken back between rounds and the
            // pool would have to grow.
            host.Step();
        }
        // Warms up the pools and lists, so that the measured rounds only reuse what is there.
        for (int i = 0; i < 10; i++) Round();
        // The counter covers this thread alone, so tests running on other threads do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Supplies the z move that the sequence test inserts, built on the general getter and setter
/// tween.
/// </summary>
static class TestTweens
{
    /// <summary>
    /// The setter reads the current position and replaces only z, so x and y tweens on the same
    /// transform are not overwritten. Each call adds a Host component to own the tween.
    /// </summary>
    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) =>
        t.SceneObject.AddComponent<Host>().TweenTo(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration, t);
}
