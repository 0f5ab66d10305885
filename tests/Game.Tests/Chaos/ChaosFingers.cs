using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tests.Chaos;

/// <summary>
/// A child who touches anything: quick taps of 0, 1, 2 and 5 frames, holds of any length, drags to
/// random points and onto other things, the same drag twice in a row, presses on things whose
/// step has not come, back and Escape. Every gesture goes through the simulated pointer and keys
/// and is written to the trace with its frame, so a seed replays exactly.
/// </summary>
public sealed class ChaosFingers
{
    readonly Play play;
    readonly Random rng;
    readonly ChaosTrace trace;

    public ChaosFingers(Play play, Random rng, ChaosTrace trace)
    {
        this.play = play;
        this.rng = rng;
        this.trace = trace;
    }

    /// <summary>Backs and Escapes left in this session: leaving the mode now and then is part of
    /// the chaos, leaving it all the time would leave nothing to finish.</summary>
    public int LeavesLeft { get; set; } = 3;

    HeadlessHost Host => play.Host;
    Vector2 Screen => new(play.World.Screen.Width, play.World.Screen.Height);

    /// <summary>A few gestures in a row.</summary>
    public void Burst()
    {
        int n = rng.Next(1, 9);
        for (int i = 0; i < n; i++) Gesture();
    }

    public void Gesture()
    {
        var targets = Targets();
        int kind = rng.Next(100);
        if (kind < 4)
        {
            if (LeavesLeft > 0 && rng.Next(3) == 0) { LeavesLeft--; Escape(); }
            else Rest();
            return;
        }
        if (kind < 10) { Rest(); return; }
        var from = targets.Count > 0 && rng.Next(5) > 0 ? Pick(targets) : null;
        var at = from != null ? Spot(from) : RandomPoint();
        // The back button leaves the mode: it counts against the leaves like Escape.
        if (from != null && from.Name == "ButtonBack")
        {
            if (LeavesLeft <= 0) { Rest(); return; }
            LeavesLeft--;
        }
        string what = from != null ? Describe(from) : "nothing";
        if (kind < 40) Tap(at, new[] { 0, 1, 2, 5 }[rng.Next(4)], what);
        else if (kind < 52) Hold(at, rng.Next(3) == 0 ? rng.Next(60, 480) : rng.Next(3, 60), what);
        else if (kind < 72 && from != null) Sweep(from, targets);
        else
        {
            var onto = targets.Count > 0 && rng.Next(3) > 0 ? Pick(targets) : null;
            var to = onto != null ? Spot(onto) : RandomPoint();
            int frames = rng.Next(1, 40);
            bool twice = rng.Next(6) == 0;
            Drag(at, to, frames, what, onto != null ? Describe(onto) : "a point");
            if (twice)
            {
                play.Step(rng.Next(0, 3));
                Drag(at, to, frames, what + " again", onto != null ? Describe(onto) : "a point");
            }
        }
    }

    void Tap(Vector2 at, int frames, string what)
    {
        trace.Add($"tap {frames}f {P(at)} on {what}");
        if (frames == 0) { Host.TapWithinFrame(at); play.Step(); return; }
        Host.PressPointer(at);
        play.Step(frames);
        Host.ReleasePointer();
        play.Step();
    }

    void Hold(Vector2 at, int frames, string what)
    {
        trace.Add($"hold {frames}f {P(at)} on {what}");
        Host.PressPointer(at);
        play.Step(frames);
        Host.ReleasePointer();
        play.Step();
    }

    void Drag(Vector2 from, Vector2 to, int frames, string what, string onto)
    {
        trace.Add($"drag {frames}f {P(from)} -> {P(to)}: {what} onto {onto}");
        Host.PressPointer(from);
        play.Step();
        for (int i = 1; i <= frames; i++)
        {
            Host.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            play.Step();
        }
        Host.ReleasePointer();
        play.Step();
    }

    /// <summary>One finger runs over several things: over all of the target's kind (its siblings:
    /// every fruit piece, every dispenser) or over a few picked at random.</summary>
    void Sweep(SceneObject from, List<SceneObject> targets)
    {
        var kin = targets.Where(t => t.Transform.Parent == from.Transform.Parent).ToList();
        var path = kin.Count > 1 && rng.Next(3) > 0
            ? kin.OrderBy(_ => rng.Next()).ToList()
            : Enumerable.Range(0, rng.Next(2, 6)).Select(_ => Pick(targets)).ToList();
        int legFrames = rng.Next(1, 4);
        trace.Add($"sweep {legFrames}f a leg over {string.Join(", ", path.Select(Describe))}");
        var at = Spot(path[0]);
        Host.PressPointer(at);
        play.Step();
        for (int k = 1; k < path.Count; k++)
        {
            // Things move (pieces still bouncing): the finger heads for where each one is now.
            if (!path[k].IsAlive) continue;
            var to = Spot(path[k]);
            for (int i = 1; i <= legFrames; i++)
            {
                Host.MovePointer(Vector2.Lerp(at, to, i / (float)legFrames));
                play.Step();
            }
            at = to;
        }
        Host.ReleasePointer();
        play.Step();
    }

    public void Escape()
    {
        trace.Add("escape");
        play.World.Keys.Feed(true);
        play.Step();
    }

    void Rest()
    {
        int frames = rng.Next(0, 90);
        trace.Add($"rest {frames}f");
        play.Step(frames);
    }

    /// <summary>What a finger could touch now, for the report of a failed run.</summary>
    public string DescribeScreen() =>
        string.Join(", ", Targets().Select(o => Describe(o) + P(UiMath.ScreenCenter(o.RectTransform!))));

    SceneObject Pick(List<SceneObject> targets) => targets[rng.Next(targets.Count)];

    Vector2 RandomPoint() => new(rng.Next(0, (int)Screen.X), rng.Next(0, (int)Screen.Y));

    /// <summary>A point inside the object's rectangle, not always its middle.</summary>
    Vector2 Spot(SceneObject o)
    {
        var r = UiMath.ScreenRect(o.RectTransform!);
        var p = new Vector2(r.X + r.Z * (0.2f + 0.6f * (float)rng.NextDouble()), r.Y + r.W * (0.2f + 0.6f * (float)rng.NextDouble()));
        return Vector2.Clamp(p, Vector2.Zero, Screen - Vector2.One);
    }

    /// <summary>Everything on the screen a finger can act on: active objects with a pointer handler.</summary>
    List<SceneObject> Targets()
    {
        var found = new List<SceneObject>();
        void Walk(Transform t)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf) return;
            if (o.RectTransform != null && TakesPointer(o))
            {
                var c = UiMath.ScreenCenter(o.RectTransform);
                if (c.X >= 0 && c.Y >= 0 && c.X < Screen.X && c.Y < Screen.Y) found.Add(o);
            }
            foreach (var child in t.Children) Walk(child);
        }
        foreach (var root in play.World.Scenes.AllRoots()) Walk(root.Transform);
        return found;
    }

    static bool TakesPointer(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is IPointerDownHandler or IPointerClickHandler or IBeginDragHandler or IPointerEnterHandler && c.Enabled)
                return true;
        return false;
    }

    static string Describe(SceneObject o)
    {
        var t = o.Transform;
        return t.Parent != null ? t.Parent.Name + "/" + o.Name : o.Name;
    }

    static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");
}
