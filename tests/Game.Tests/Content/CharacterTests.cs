/*
 * Covers the moving characters: the placement of rig parts, the customer's chain of reactions, the
 * mascot's walk and the pointing hand. Each test builds its character on the shared stage canvas
 * and then steps or waits through game time, reading positions, clips and play counts in between.
 * Rigged is the base for customers and for plain rig tests, while Mascot builds a Pimbo between
 * two end points. Walk and clip lengths are measured on the game's clocks and not on real time.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Helper;
using Nuvo;
using Xunit;

namespace Game.Tests;

public sealed class CharacterTests : IDisposable
{
    readonly GamePlay game = new();
    readonly Canvas stage;
    Play Play => game.Play;
    double Now => game.World.Time.UnscaledTime;

    public CharacterTests() { stage = Canvas.Create("Stage"); game.Play.Step(); }
    public void Dispose() => game.Dispose();

    SkeletonGraphic Rigged(string customer)
    {
        var o = Ui.Node(stage.Transform, "Customer", new Vector2(0, -300), new Vector2(400, 500));
        var g = o.AddComponent<SkeletonGraphic>();
        // An unknown customer fails here with its name, and not later as an empty graphic.
        g.Data = Characters.Rig(customer) ?? throw new InvalidOperationException("no rig " + customer);
        return g;
    }

    CharacterAnim Customer(bool isPimbo)
    {
        var g = Rigged("lupo");
        var c = g.SceneObject.AddComponent<CharacterAnim>();
        c.skeletonAnim = g;
        // The same rig serves both kinds, so a difference between them in a test comes from this
        // flag alone.
        c.isPimbo = isPimbo;
        return c;
    }

    // Picture-corner matrices (a b c d e f, y down, origin at 0) of the reference player
    // tools/artgen_characters/rigplay.py for lupo, "eat" at 0.5 s, and pipi, "idle" at 0.6 s.
    public static TheoryData<string, string, float, string, string, float[]> Reference => new()
    {
        { "lupo", "eat", 0.5f, "tail", "", [0.982f, -0.188f, 0.188f, 0.982f, -9.520f, -191.517f] },
        { "lupo", "eat", 0.5f, "body", "", [1, 0, 0, 1, -110, -200] },
        { "lupo", "eat", 0.5f, "ear_r", "", [1.016f, 0, 0, 0.984f, 2.032f, -419.792f] },
        { "lupo", "eat", 0.5f, "eyes", "eyes_happy", [1.016f, 0, 0, 0.984f, -65.024f, -303.680f] },
        { "lupo", "eat", 0.5f, "mouth", "mouth_closed", [1.046f, 0, 0, 0.984f, -46.045f, -246.608f] },
        { "lupo", "eat", 0.5f, "arm_l", "", [0.990f, 0.139f, -0.139f, 0.990f, -129.144f, -181.450f] },
        { "lupo", "eat", 0.5f, "arm_r", "", [0.990f, -0.139f, 0.139f, 0.990f, 32.097f, -167.811f] },
        // a looping clip one pass and 0.6 s in
        { "pipi", "idle", 3.0f, "tuft", "", [0.992f, -0.027f, 0.026f, 1.018f, -47.420f, -406.287f] },
        { "pipi", "idle", 3.0f, "mouth", "mouth_closed", [0.992f, 0.028f, -0.027f, 1.018f, -47.367f, -274.688f] },
        { "pipi", "idle", 3.0f, "arm_r", "", [0.991f, -0.053f, 0.052f, 1.017f, 34.928f, -154.938f] },
    };

    [Theory]
    [MemberData(nameof(Reference))]
    public void Rig_parts_are_placed_as_the_reference_player_places_them(string customer, string clip, float t, string part, string picture, float[] m)
    {
        // With frames of 0.05 s the wanted time is a whole number of steps: 0.5 s takes 10 and 3.0
        // s takes 60.
        Play.Host.FrameTime = 0.05f;
        var g = Rigged(customer);
        g.AnimationState.SetAnimation(0, clip, clip == "idle");
        Play.Step((int)MathF.Round(t / 0.05f));
        // Time runs on through a looping clip and is not wrapped, so it reads 3.0 here although
        // the pose is the one 0.6 s into the second pass.
        Assert.Equal(t, g.AnimationState.Time, 3);
        var p = g.Data!.Parts.First(x => x.Name == part);
        // PartFrame places the part's pivot, while the reference values place the picture's
        // corner. Moving by minus the pivot first makes the two comparable.
        var draw = Matrix3x2.CreateTranslation(-p.Pivot) * g.PartFrame(part)!.Value;
        var got = new[] { draw.M11, draw.M12, draw.M21, draw.M22, draw.M31, draw.M32 };
        // The first four numbers are rotation and scale and allow 0.002; the last two are offsets
        // in rig units and allow 0.5.
        for (int i = 0; i < 6; i++) Assert.True(MathF.Abs(got[i] - m[i]) <= (i < 4 ? 0.002f : 0.5f), $"{part} [{i}]: {got[i]} vs {m[i]}");
        if (picture != "") Assert.Same(p.Pictures[picture], g.PartPicture(part));
    }

    [Fact]
    public void A_small_rig_plays_with_a_parent_listed_late_and_ignores_tracks_of_missing_parts_with_one_line()
    {
        const string json = """
        {"parts": [
          {"name": "head", "file": "h.svg", "parent": "body", "pivot": [10, 20], "size": [20, 20], "position": [0, -100], "z": 1},
          {"name": "body", "file": "b.svg", "parent": null, "pivot": [50, 100], "size": [100, 100], "position": [0, 0], "z": 0}],
         "animations": {
          "nod": {"duration": 1, "tracks": {"body": [{"time": 0}, {"time": 1, "offset": [40, 0], "rotation": 90}], "wing": [{"time": 0}]}},
          "flap": {"duration": 1, "tracks": {"wing": [{"time": 0}], "tail": [{"time": 0}]}}}}
        """;
        var errors = new List<string>();
        var data = SkeletonData.Load(json, "tiny", _ => null, errors.Add)!;
        // The unknown parts of all clips are gathered into one message, sorted and without
        // repeats: "wing" occurs in both clips but is named once. The rig itself still loads.
        Assert.Equal(["Character rig 'tiny' animates parts it does not have (ignored): tail, wing"], errors);
        var g = Ui.Node(stage.Transform, "Tiny").AddComponent<SkeletonGraphic>();
        g.Data = data;
        g.AnimationState.SetAnimation(0, "nod", false);
        Play.Host.FrameTime = 0.25f;
        // Two frames of 0.25 s reach 0.5 s, half of the one-second clip.
        Play.Step(2);
        // body at half way: moved 20 right and turned 45 degrees clockwise; the head hangs 100 above it
        var head = g.PartFrame("head")!.Value;
        // The head sits at (0, -100) on the body and turns with it by 45 degrees: x = 20 + 70.71 =
        // 90.71 and y = -70.71, with y pointing down. The file lists the head before its parent,
        // so this also shows that the list order does not matter.
        Assert.Equal(20 + 100 * MathF.Sin(MathF.PI / 4), head.M31, 2);
        Assert.Equal(-100 * MathF.Cos(MathF.PI / 4), head.M32, 2);
        // Text that breaks off gives null and one more message; it must not throw.
        Assert.Null(SkeletonData.Load("{\"parts\": [", "broken", _ => null, errors.Add));
        Assert.StartsWith("Character rig 'broken' could not be read", errors[^1]);
    }

    [Fact]
    public void Eating_runs_eat_special_happy_idle_then_asks_for_a_new_serving_a_second_after_idle()
    {
        var c = Customer(false);
        var timeline = new List<(string what, double at)>();
        EventDispatcher.RegisterListener<EventKey.ReplayCream>(() => timeline.Add(("replay", Now)));
        Assert.Equal(CharacterAnim.AnimState.None, c.animState);
        double t0 = Now;
        c.PlayEat();
        c.PlayEat(); // a second request in a row changes nothing
        string? last = null;
        // The 480 steps have to outlast the last expected event at 5.2 s.
        for (int i = 0; i < 8 * 60; i++)
        {
            var cur = c.SkeletonAnim!.AnimationState.Current;
            // A clip is noted only when it differs from the one before, so each entry carries the
            // time its clip was first seen. The replay entry comes from the listener instead, in
            // the same list, which gives the order of both.
            if (cur != last) { timeline.Add((cur!, Now)); last = cur; }
            Play.Step();
        }
        Assert.Equal(["eat", "special", "happy", "idle", "replay"], timeline.Select(x => x.what));
        double[] expected = [0, 1.6, 2.9, 4.2, 5.2]; // durations 1.5, 1.2, 1.2 (+0.1 each), then 1 s
        // Compared to one decimal, since a change is only noticed at the next frame.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], timeline[i].at - t0, 1);
        Assert.Equal(1.0, timeline[4].at - timeline[3].at, 1);
        Assert.True(c.SkeletonAnim!.AnimationState.Loop);
        Assert.Equal(CharacterAnim.AnimState.Idle, c.animState);
        // The laugh belongs to the happy state, which the chain passes once.
        Assert.Equal(1, game.Sound.Laugh!.PlayCount);
        Assert.Equal(1.5f, c.GetTimeAnimation(CharacterAnim.AnimState.Eat));
        Assert.Equal(1.2f, c.GetTimeAnimation(CharacterAnim.AnimState.Idle)); // every other state: happy
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_the_mascot_howls_and_everyone_laughs(bool isPimbo, int howls)
    {
        var c = Customer(isPimbo);
        c.PlaySpecial();
        // Asking again for the state that is already running must not restart its sound, so each
        // count stays at one at most.
        c.PlaySpecial();
        c.PlayHappy();
        c.PlayHappy();
        Assert.Equal(howls, game.Sound.Howl!.PlayCount);
        Assert.Equal(1, game.Sound.Laugh!.PlayCount);
        Assert.Equal("happy", c.SkeletonAnim!.AnimationState.Current);
    }

    [Theory]
    [InlineData("an empty name", "", 0, false)]
    [InlineData("a negative track", "eat", -1, false)]
    [InlineData("a missing state", "eat", 0, true)]
    public void Skeleton_helper_ignores(string what, string name, int track, bool noState)
    {
        var g = Rigged("momo");
        AnimationHelper.PlayAnimation(noState ? null : g.AnimationState, name, true, track);
        // A refused call leaves the track empty, so Current is still null.
        Assert.True(g.AnimationState.Current == null, $"{what} played {g.AnimationState.Current}");
    }

    [Fact]
    public void Skeleton_helper_plays_a_state_and_fires_its_start_event()
    {
        var g = Rigged("momo");
        int fired = 0;
        // The event name is "start:" followed by the clip name. The listener has to be added
        // before playing, because the event fires inside PlayAnimation: no frame passes before the
        // check.
        AnimationHelper.AddEvent(g.AnimationState, "start:eat", () => fired++);
        AnimationHelper.PlayAnimation(g.AnimationState, "eat", false, 0);
        Assert.Equal(("eat", 1), (g.AnimationState.Current, fired));
    }

    (Pimbo pimbo, Transform left, Transform right) Mascot()
    {
        var left = Ui.Node(stage.Transform, "Left", new Vector2(-800, -250)).Transform;
        var right = Ui.Node(stage.Transform, "Right", new Vector2(800, -250)).Transform;
        var img = Ui.Image(stage.Transform, "Pimbo", null, new Vector2(0, -250), new Vector2(240, 300), raycast: true);
        // The object is switched off while Pimbo is added and its fields are filled. Switching it
        // on starts the walk, which needs transTarget and anim to be set by then.
        img.SceneObject.SetActive(false);
        var p = img.SceneObject.AddComponent<Pimbo>();
        p.transTarget = [left, right];
        p.anim = img;
        img.SceneObject.SetActive(true);
        return (p, left, right);
    }

    /// <summary>Steps until the walk tween that is running now has ended; its length in seconds.</summary>
    double WalkLength(Pimbo p)
    {
        // The tween is kept in a local because the mascot may put a new one into tweenMove as soon
        // as this one ends; asking the field again could then wait for the wrong walk.
        var tween = p.tweenMove!;
        double start = game.World.Time.Time;
        Assert.True(Play.Until(() => !tween.IsActive, 10));
        return game.World.Time.Time - start;
    }

    [Fact]
    public void The_mascot_walks_three_units_a_second_cheers_walks_out_turns_and_comes_back()
    {
        var (p, left, right) = Mascot();
        // The starting side is not fixed, so the expected ends and angles are worked out from
        // moveToLeft.
        bool toLeft = p.moveToLeft;
        var from = (toLeft ? right : left).Position;
        var end = (toLeft ? left : right).Position;
        Assert.Equal(from.X, p.Transform.Position.X, 3);
        // The picture faces left by itself; for walking right it is turned by 180 degrees about
        // the vertical axis.
        Assert.Equal(toLeft ? 0 : 180, p.Transform.LocalEulerAngles.Y, 1);

        double walkIn = WalkLength(p);
        float x = p.Transform.Position.X;
        Assert.InRange(x, -4f, 4f);
        // Time is distance over speed: a walk of 6 units at 3 units a second must take 2 s.
        Assert.Equal(MathF.Abs(x - from.X) / 3f, walkIn, 1);

        // the cheer: standing still, then the walk out to the far end at the same speed
        var cheerTween = p.tweenMove;
        // The walk out begins when tweenMove holds another tween. Until then each frame checks
        // that the mascot has not moved.
        Assert.True(Play.Until(() =>
        {
            if (p.tweenMove != cheerTween) return true;
            Assert.Equal(x, p.Transform.Position.X, 3);
            return false;
        }, 5));
        double walkOut = WalkLength(p);
        Assert.Equal(MathF.Abs(end.X - x) / 3f, walkOut, 1);
        Assert.Equal(end.X, p.Transform.Position.X, 2);

        // turned round and walking in again from the other end
        Play.Step(2);
        // The direction flips only after the walk out has ended, so the next walk starts from the
        // end just reached.
        Assert.Equal(!toLeft, p.moveToLeft);
        Assert.Equal(toLeft ? 180 : 0, p.Transform.LocalEulerAngles.Y, 1);
        Assert.True(p.tweenMove!.IsActive);
        Assert.NotNull(p.anim!.sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // walking right it is drawn mirrored, and still takes the tap
    public void A_tap_while_walking_in_stops_at_once_then_the_mascot_cheers_and_leaves_for_the_end_it_was_heading_for(bool toLeft)
    {
        var (p, left, right) = Mascot();
        // The side chosen at the start may be the other one, so direction and position are set by
        // hand and the walk is started again to test both ways.
        p.moveToLeft = toLeft;
        p.Transform.Position = (toLeft ? right : left).Position;
        p.PlayAnimMove();
        var end = (toLeft ? left : right).Position;
        Play.Wait(0.3f);
        Play.Host.PressPointer(Play.Center(p));
        Play.Step();
        // Read after the press and before the release: the mascot must stop when the finger goes
        // down, not when it lifts.
        float stopped = p.Transform.Position.X;
        Assert.True(p.isAnimHappy);
        // This running cheer is kept so that the second tap can be shown not to have started a new
        // one.
        var cheer = p.imageCorou;
        Play.Host.ReleasePointer();
        Play.Step(5);
        Assert.Equal(stopped, p.Transform.Position.X, 4);
        Play.Tap(p); // a tap during the reaction is ignored
        Assert.Same(cheer, p.imageCorou);
        Assert.Equal(stopped, p.Transform.Position.X, 4);

        var still = p.tweenMove;
        // Waits for the cheer to end, seen by a new tween in tweenMove; only then does WalkLength
        // measure the walk out.
        Assert.True(Play.Until(() => p.tweenMove != still, 5));
        double walkOut = WalkLength(p);
        Assert.Equal(end.X, p.Transform.Position.X, 2);
        // The walk out is measured from the place of the tap, so its length depends on how far the
        // mascot had come.
        Assert.Equal(MathF.Abs(end.X - stopped) / 3f, walkOut, 1);
        Play.Step(2);
        Assert.Equal(!toLeft, p.moveToLeft);
        Assert.False(p.isAnimHappy);
        Assert.Equal(toLeft ? 180 : 0, p.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void StopAnim_puts_the_mascot_back_where_it_started_and_ends_the_walk()
    {
        var (p, left, right) = Mascot();
        var start = (p.moveToLeft ? right : left).Position;
        // Lets the mascot leave its start first; otherwise being back there would prove nothing.
        // The second wait below shows that no walk carries it off again.
        Play.Wait(0.5f);
        p.StopAnim();
        Play.Wait(0.5f);
        Assert.Equal(start.X, p.Transform.Position.X, 3);
        Assert.False(p.tweenMove!.IsActive);
    }

    [Fact]
    public void The_hand_slides_to_its_target_and_back_and_stays_still_without_one()
    {
        var a = Ui.Image(stage.Transform, "Hand", null, new Vector2(-200, 0), new Vector2(100, 100));
        var b = Ui.Image(stage.Transform, "IdleHand", null, new Vector2(200, 0), new Vector2(100, 100));
        var from = a.Transform.Position;
        var target = from + new Vector3(3, 1, 0);
        a.SceneObject.AddComponent<Hand>().posTarget = target;
        var idle = b.Transform.Position;
        b.SceneObject.AddComponent<Hand>();
        // The slide takes one second each way, so the hand is half way at 0.5 s, at the target at
        // 1 s and home again at 2 s. The tolerance of 0.1 covers the frame on which each reading
        // falls.
        Play.Wait(0.5f);
        Assert.True(Vector3.Distance(a.Transform.Position, (from + target) / 2) < 0.1f);
        Play.Wait(0.5f);
        Assert.True(Vector3.Distance(a.Transform.Position, target) < 0.1f);
        Play.Wait(1f);
        Assert.True(Vector3.Distance(a.Transform.Position, from) < 0.1f);
        // Exact equality is meant: without a target the hand must not be moved even slightly.
        Assert.Equal(idle, b.Transform.Position);
    }
}
