/*
 * Runs the tween helpers inside a Play, a small world that moves on only when a test steps it, and
 * compares what they write with values worked out by hand. A test makes nodes under the play's
 * canvas, starts a helper, then calls At with rising times and reads the transform, rectangle or
 * colour back. The local variable now carries the clock position from one At to the next, so it
 * has to start at 0 when the tween starts. The ease formulas are written out again in this class,
 * which keeps the expected values independent of the helpers being checked.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

/// <summary>The tween helpers against their formulas, on a manual clock of 10 ms frames.</summary>
public sealed class TweenManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own world,
    /// clock and log, and Dispose ends them with it.
    /// </summary>
    readonly Play play = new();
    World World => play.World;
    public void Dispose() => play.Dispose();

    public TweenManagerTests()
    {
        // At divides by this same 0.01, so the two must change together.
        play.Host.FrameTime = 0.01f;
        // TweenManager.Instance reads its settings asset through the world's resources. A Play
        // without this folder logs an error, as the settings test below shows.
        World.Resources.AddSettingsFolder(Path.Combine(GameBoot.AssetsFolder(), "settings"));
    }

    /// <summary>Steps to <paramref name="seconds"/> after the start (whole frames).</summary>
    void At(float seconds, ref float now)
    {
        // Rounding absorbs the float error of the subtraction and division, which a bare cast
        // could turn into one frame too few. From 0.2 to 0.25 gives 5 frames. The time asked for
        // must not lie before now, or the count goes negative.
        int frames = (int)MathF.Round((seconds - now) / 0.01f);
        play.Step(frames);
        now = seconds;
    }

    /// <summary>
    /// With no parent given, the node goes directly under the canvas.
    /// </summary>
    Transform Node(string name = "node", Transform? parent = null)
    {
        var o = Ui.Node(parent ?? play.Canvas.Transform, name);
        return o.Transform;
    }

    /// <summary>
    /// Halfway through time this is already at 0.75, the factor behind most of the midpoint checks
    /// below.
    /// </summary>
    static float OutQuad(float t) => t * (2 - t);
    /// <summary>
    /// Here u runs from -1 to 0, so the result starts at 0 and ends at 1 but passes 1 on the way:
    /// at t = 0.75 it is about 1.064.
    /// </summary>
    static float OutBack(float t) { float s = 1.70158f, u = t - 1; return 1 + u * u * ((s + 1) * u + s); }
    /// <summary>
    /// The mirror of OutBack, 1 - OutBack(1 - t). It dips below 0 first, about -0.064 at t = 0.25,
    /// so a scale that hides with it grows a little before it shrinks.
    /// </summary>
    static float InBack(float t) { float s = 1.70158f; return t * t * ((s + 1) * t - s); }

    [Fact]
    public void Show_and_hide_scale_from_zero_to_one_and_back_over_four_tenths_with_their_eases()
    {
        var show = Node("show");
        var hide = Node("hide");
        show.LocalScale = new Vector3(0.3f);
        TweenManager.ScaleToShow(show);
        TweenManager.ScaleToHide(hide);
        Assert.Equal(0f, show.LocalScale.X); // from 0 at once, whatever it was
        float now = 0;
        foreach (var t in new[] { 0.1f, 0.2f, 0.3f })
        {
            // Dividing by 0.4 turns the time into progress from 0 to 1. At 0.3 s progress is 0.75:
            // show stands near 1.064 and hide near 0.817.
            At(t, ref now);
            Assert.Equal(OutBack(t / 0.4f), show.LocalScale.X, 3);
            Assert.Equal(1 - InBack(t / 0.4f), hide.LocalScale.Y, 3);
        }
        Assert.True(show.LocalScale.X > 1f); // the overshoot of out-back is there
        At(0.4f, ref now);
        // Compared without a tolerance: the last frame has to land exactly on the end values, not
        // close to them.
        Assert.Equal((1f, 0f), (show.LocalScale.X, hide.LocalScale.X));
    }

    [Fact]
    public void Shake_fail_wags_fifteen_degrees_each_way_the_shortest_way_and_ends_upright()
    {
        var t = Node();
        t.LocalEulerAngles = new Vector3(0, 0, 350); // -10: the way to +15 is 25 degrees, not 335
        // Three legs follow from the checks: 0.1 s to +15, 0.2 s across to -15 and 0.1 s back to
        // 0. Each leg eases by itself, so the halfway values are -10 + 25 * 0.75 = 8.75 and 15 -
        // 30 * 0.75 = -7.5.
        var seq = TweenManager.ShakeFail(t);
        float now = 0;
        At(0.05f, ref now);
        Assert.Equal(-10 + 25 * OutQuad(0.5f), Signed(t.LocalEulerAngles.Z), 2);
        At(0.1f, ref now);
        Assert.Equal(15f, Signed(t.LocalEulerAngles.Z), 2);
        At(0.2f, ref now);
        Assert.Equal(15 - 30 * OutQuad(0.5f), Signed(t.LocalEulerAngles.Z), 2);
        At(0.3f, ref now);
        Assert.Equal(-15f, Signed(t.LocalEulerAngles.Z), 2);
        At(0.4f, ref now);
        Assert.Equal(0f, Signed(t.LocalEulerAngles.Z), 2);
        Assert.True(seq.IsComplete);
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, so 350 becomes -10.
    /// The inner + 360 is needed because % keeps the sign of a negative number in C#: -190 gives
    /// -10, then 350, then 170.
    /// </summary>
    static float Signed(float degrees) { float m = ((degrees + 180) % 360 + 360) % 360; return m - 180; }

    [Fact]
    public void Scale_confirm_grows_to_one_point_two_then_back_to_one_and_then_calls_back_once()
    {
        var t = Node();
        int done = 0;
        // Growing takes 0.2 s and returning 0.1 s, each with its own ease: 1.15 at 0.1 s and 1.05
        // at 0.25 s. The callback must wait for the end of both legs, hence the count of 0 at 0.25
        // s.
        TweenManager.ScaleConfirm(t, () => done++);
        float now = 0;
        At(0.1f, ref now);
        Assert.Equal(1 + 0.2f * OutQuad(0.5f), t.LocalScale.X, 3);
        At(0.2f, ref now);
        Assert.Equal(1.2f, t.LocalScale.X, 3);
        At(0.25f, ref now);
        Assert.Equal(1.2f - 0.2f * OutQuad(0.5f), t.LocalScale.X, 3);
        Assert.Equal(0, done);
        At(0.3f, ref now);
        Assert.Equal((1f, 1), (t.LocalScale.X, done));
        // Well past the end, to show that the callback does not run again.
        At(1f, ref now);
        Assert.Equal(1, done);
        TweenManager.ScaleConfirm(t, null); // no callback: nothing to call
        At(1.5f, ref now);
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    [Fact]
    public void Jump_to_hops_three_world_units_once_in_half_a_second_and_lands_on_the_target()
    {
        var t = Node();
        t.Position = new Vector3(-2, 1, 90);
        var to = new Vector3(2, 1, 90);
        TweenManager.JumpTo(t, to);
        float now = 0;
        At(0.25f, ref now);
        // Across, the move is eased: -2 + 4 * 0.75 = 1. The height follows 4 * h * p * (1 - p) on
        // plain time, which gives the full 3 at p = 0.5; with the eased 0.75 it would be only
        // 2.25.
        Assert.Equal(-2 + 4 * OutQuad(0.5f), t.Position.X, 3);
        Assert.Equal(1 + 4 * 3 * 0.5f * 0.5f, t.Position.Y, 3); // the top of the hop: 3 above
        At(0.5f, ref now);
        Assert.Equal(to, t.Position);
    }

    [Fact]
    public void Fall_to_ground_stops_what_the_transform_did_then_squashes_stretches_and_settles()
    {
        var t = Node();
        var move = t.TweenLocalMove(new Vector3(500, 0, 0), 1f);
        TweenManager.FallToGroundAnim(t); // also stops an earlier squash still playing
        TweenManager.FallToGroundAnim(t);
        // Checked before any frame has run, so the stop happens inside the call itself. That is
        // also why the local x is still 0 at the end.
        Assert.False(move.IsActive);
        float now = 0;
        At(0.1f, ref now);
        Assert.Equal(new Vector3(1.1f, 0.9f, 1f), t.LocalScale, new Tolerance(1e-3f));
        At(0.2f, ref now);
        Assert.Equal(new Vector3(0.9f, 1.1f, 1f), t.LocalScale, new Tolerance(1e-3f));
        At(0.25f, ref now);
        Assert.Equal(Vector3.One, t.LocalScale, new Tolerance(1e-3f));
        Assert.Equal(0f, t.LocalPosition.X);
        // An empty list shows that neither the stopped move nor the first of the two squashes was
        // left behind.
        Assert.Equal(0, World.Tweens.Count);
    }

    /// <summary>
    /// Compares by the straight distance between the two vectors, so eps bounds the error of all
    /// three components together. The hash is constant because vectors that count as equal must not
    /// differ in hash.
    /// </summary>
    sealed class Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Theory]
    [InlineData(true, 4f)]   // local: 400 canvas units under a parent scaled 0.5 at 100 a second
    [InlineData(false, 2f)]  // world: the same move is 200 units in the parent's world
    public void Velocity_forms_measure_the_distance_in_the_space_of_the_move(bool isLocal, float seconds)
    {
        var parent = Node("parent");
        parent.LocalScale = new Vector3(0.5f);
        var t = Node("child", parent);
        // World points are placed around the parent's position, since the canvas need not put the
        // parent at the world's origin.
        Vector3 start = isLocal ? new Vector3(-200, 0, 0) : parent.Position + new Vector3(-100, 0, 0);
        Vector3 to = isLocal ? new Vector3(200, 0, 0) : parent.Position + new Vector3(100, 0, 0);
        var tween = TweenManager.TweenMoveVelocity(t, start, to, 100f, isLocal);
        Assert.Equal(start, isLocal ? t.LocalPosition : t.Position); // the start in that space, at once
        Assert.Equal(seconds, tween.Duration, 3);
        // The jump takes as long as the straight move, so the arc adds nothing to the measured
        // distance.
        Assert.Equal(seconds, TweenManager.TweenJumpVelocity(Node("jumper", parent), start, to, 1f, 1, 100f, isLocal).Duration, 3);
        // This form takes no start and measures from where the node is. A new node sits at its
        // parent's origin, half the way of the full move, hence half the time.
        Assert.Equal(seconds / 2, TweenManager.TweenMoveVelocityX(Node("x", parent), isLocal ? 200f : parent.Position.X + 100f, 100f, isLocal).Duration, 3);
    }

    [Fact]
    public void Speed_forms_of_values_and_rectangles_turn_the_gap_into_a_duration_and_a_zero_speed_arrives_at_once()
    {
        var img = Ui.Image(play.Canvas.Transform, "img", null);
        img.fillAmount = 0.2f;
        Assert.Equal(0.8f / 0.4f, TweenManager.TweenFillImageVelocity(img, 1f, 0.4f).Duration, 3);
        var scaled = Node("scaled");
        scaled.LocalScale = new Vector3(2f, 5f, 5f); // measured from x
        // From 2 to 5 is 3, at 1.5 a second 2 s. Measured from y or z the gap would be 0.
        Assert.Equal(3f / 1.5f, TweenManager.TweenScaleVelocity(scaled, 5f, 1.5f).Duration, 3);
        var rect = img.SceneObject.RectTransform!;
        rect.AnchoredPosition = new Vector2(0, 0);
        // The offset (3, 4) has length 5. No frame runs between these starts, so the next line
        // still measures its 6 units from y = 0, and a downward move gives a positive duration.
        Assert.Equal(5f / 10f, TweenManager.TweenMoveAnchorVelocity(rect, new Vector2(3, 4), 10f).Duration, 3);
        Assert.Equal(0.6f, TweenManager.TweenMoveAnchorVelocityY(rect, -6f, 10f).Duration, 3);
        int values = 0;
        Assert.Equal(2f, TweenManager.TweenFloatVelocity(10f, 4f, 3f, _ => values++).Duration, 3);
        // Dividing the gap by a speed of 0 would give an endless tween; the duration is 0 instead,
        // and the target is checked after a single frame.
        var instant = TweenManager.TweenMoveAnchorVelocityX(rect, 50f, 0f);
        Assert.Equal(0f, instant.Duration);
        play.Step();
        Assert.Equal(50f, rect.AnchoredPosition.X);
        Assert.True(values > 0);
    }

    [Fact]
    public void Start_overloads_set_their_start_at_once_and_an_alpha_start_keeps_the_colour()
    {
        var img = Ui.Image(play.Canvas.Transform, "img", null);
        img.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        TweenManager.TweenChangeAlphaImage(img, 0.1f, 1f, 1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.1f), img.color);
        var rect = img.SceneObject.RectTransform!;
        TweenManager.TweenSizeDeltaY(rect, 40f, 80f, 1f);
        TweenManager.TweenMoveAnchorTimeX(rect, -30f, 30f, 1f);
        // Read before the first step, so these are the start values written by the calls
        // themselves.
        Assert.Equal((40f, -30f), (rect.SizeDelta.Y, rect.AnchoredPosition.X));
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        TweenManager.TweenChangeAlphaCanvasGroup(group, 0f, 1f, 1f);
        Assert.Equal(0f, group.alpha);
        float now = 0;
        At(0.5f, ref now);
        // Only the alpha moves: 0.1 + 0.9 * 0.75 = 0.775, while the other three channels stay
        // exactly as they were set.
        Assert.Equal(0.1f + 0.9f * OutQuad(0.5f), img.color.A, 3);
        Assert.Equal((0.2f, 0.4f, 0.6f), (img.color.R, img.color.G, img.color.B));
        Assert.Equal(40 + 40 * OutQuad(0.5f), rect.SizeDelta.Y, 3);
        Assert.Equal(OutQuad(0.5f), group.alpha, 3);
    }

    [Fact]
    public void Unscaled_helpers_run_while_the_game_clock_stands_still()
    {
        World.Time.TimeScale = 0f;
        var a = Node("a");
        var b = Node("b");
        TweenManager.TweenScale(a, 0f, 1f, 0.2f, isUsingUnscaleTime: true);
        TweenManager.TweenScale(b, 0f, 1f, 0.2f);
        int delayed = 0, scaledDelay = 0;
        TweenManager.TweenDelay(0.1f, () => delayed++, isUsingUnscaleTime: true);
        TweenManager.TweenDelay(0.1f, () => scaledDelay++);
        float now = 0;
        // Frames still pass with a time scale of 0, and 0.3 s outlasts both the scaling and the
        // delay. Node b reads 0 because its start was set at once and it never moved from there.
        At(0.3f, ref now);
        Assert.Equal((1f, 0f), (a.LocalScale.X, b.LocalScale.X));
        Assert.Equal((1, 0), (delayed, scaledDelay));
    }

    [Fact]
    public void A_text_is_written_letter_by_letter_and_its_rich_text_tags_are_never_cut()
    {
        var text = Ui.Label(play.Canvas.Transform, "text", "old", 40, Vector2.Zero, new Vector2(400, 80));
        const string st = "Hi <color=#FF0000>red</color>!";
        var run = TweenManager.TweenRunTextVelocity(text, st, 0.01f);
        // The duration counts every character, tags included: 30 characters at 0.01 s are 0.3 s,
        // which the 40 frames below outlast.
        Assert.Equal(st.Length * 0.01f, run.Duration, 4);
        Assert.Equal("", text.text);
        // FirstLetters counts visible letters only. The fourth is the r, so the opening tag is
        // copied whole and a closing tag is added; with three letters the tag has not begun. A
        // count beyond the 7 visible letters gives the whole text.
        Assert.Equal("Hi <color=#FF0000>r</color>", TweenManager.FirstLetters(st, 4));
        Assert.Equal("Hi ", TweenManager.FirstLetters(st, 3));
        Assert.Equal(st, TweenManager.FirstLetters(st, 99));
        play.Step(40);
        Assert.Equal(st, text.text);
    }

    [Fact]
    public void Eased_values_follow_the_named_ease_or_curve_and_stay_inside_the_lifetime()
    {
        Assert.Equal(15f, TweenManager.TweenEasedValue(10, 20, 0.5f, Ease.Linear), 4);
        Assert.Equal(17.5f, TweenManager.TweenEasedValue(10, 20, 0.5f, Ease.OutQuad), 4);
        Assert.Equal(17.5f, TweenManager.TweenEasedValue(10, 20, 0.5f, Ease.Default), 4);
        // The value may leave the range from 10 to 20, here to about 9.2, because only the time is
        // held between 0 and 1. The next two checks show times of 1.7 and -1 giving the plain end
        // and start.
        Assert.Equal(10 + 10 * InBack(0.3f), TweenManager.TweenEasedValue(10, 20, 0.3f, Ease.InBack), 4);
        Assert.Equal(20f, TweenManager.TweenEasedValue(10, 20, 1.7f, Ease.Linear), 4);
        Assert.Equal(10f, TweenManager.TweenEasedValue(10, 20, -1f, Ease.OutBack), 4);
        Assert.Equal(12.5f, TweenManager.TweenEasedValue(10, 20, 0.5f, t => t * t), 4);
    }

    [Fact]
    public void Kill_stops_a_tween_where_it_is_without_completing_and_an_old_handle_kills_nothing()
    {
        var t = Node();
        int completed = 0;
        var first = TweenManager.TweenScale(t, 0f, 1f, 1f).OnComplete(() => completed++);
        float now = 0;
        At(0.5f, ref now);
        TweenManager.KillTween(first);
        float held = t.LocalScale.X;
        At(2f, ref now);
        Assert.Equal((held, 0), (t.LocalScale.X, completed));
        TweenManager.KillTween(default);

        // the first tween's object is used again for the next start: the old handle reaches nothing
        var second = TweenManager.TweenScale(t, 0f, 2f, 1f);
        TweenManager.KillTween(first);
        Assert.True(second.IsActive);

        var other = Node("other");
        var third = TweenManager.TweenMoveTime(other, new Vector3(100, 0, 0), 1f, isLocal: true);
        int delayed = 0;
        TweenManager.TweenDelay(0.1f, () => delayed++);
        TweenManager.KillAllTween();
        At(3f, ref now);
        // A killed tween is neither active nor complete, which sets it apart from one that ran to
        // its end.
        Assert.False(second.IsActive || third.IsActive);
        Assert.False(second.IsComplete || third.IsComplete);
        // KillAllTween drops pending delays too: the clock runs a full second past a delay of 0.1
        // s and its callback still has not run.
        Assert.Equal((0f, 0), (other.LocalPosition.X, delayed));
    }

    [Fact]
    public void The_settings_asset_sets_the_engine_up_once_and_without_it_one_error_and_the_defaults_serve()
    {
        Assert.Equal(500, TweenManager.Instance.tweenersCapacity);
        Assert.True(World.Tweens.Capacity >= 550);
        Assert.Same(TweenManager.Instance, TweenManager.Instance);
        // The asset's capacity equals the default checked below, so the number alone would not
        // show that the asset was found. The empty error log does.
        Assert.Empty(play.Log.Errors);

        using var bare = new Play();
        // Instance now answers for the newer Play, which was given no settings folder. The second
        // read below must not log the error again.
        var instance = TweenManager.Instance;
        Assert.Equal((500, 50), (instance.tweenersCapacity, instance.sequencesCapacity));
        _ = TweenManager.Instance;
        Assert.Single(bare.Log.Errors);
        Assert.Contains(TweenManager.AssetName, bare.Log.Errors.Single());
    }

    [Fact]
    public void The_camera_keeps_its_size_it_follows_the_window_and_says_so_once()
    {
        float before = World.Camera.OrthographicSize;
        var t = TweenManager.TweenOrthoCameraSize(World.Camera, before * 2, 1f);
        TweenManager.TweenOrthoCameraSizeVelocity(World.Camera, before * 2, 1f);
        // This is 1.2 s, longer than the 1 s asked for, so an unchanged size is not just a tween
        // still on its way.
        play.Step(120);
        Assert.False(t.IsActive);
        Assert.Equal(before, World.Camera.OrthographicSize);
        // Two helpers were called on the camera, yet one warning is expected.
        Assert.Single(play.Log.Warnings, w => w.Contains("camera", StringComparison.Ordinal));
    }
}
