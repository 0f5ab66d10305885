using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>A child's hands on the running game: it finds what it touches by name, as it stands
/// on the screen (active objects only; a name may be a path tail such as "Session4/Cup"), and
/// touches it only through the simulated pointer.</summary>
public sealed class Child
{
    readonly Play play;

    public Child(Play play) => this.play = play;

    public Play Play => play;
    Vector2 Screen => new(play.World.Screen.Width, play.World.Screen.Height);

    /// <summary>Every active object whose path ends with <paramref name="name"/> (whole names).</summary>
    public List<SceneObject> All(string name)
    {
        var found = new List<SceneObject>();
        void Walk(Transform t, string path)
        {
            if (!t.SceneObject.ActiveSelf) return;
            if (path == name || path.EndsWith("/" + name, StringComparison.Ordinal)) found.Add(t.SceneObject);
            foreach (var c in t.Children) Walk(c, path + "/" + c.Name);
        }
        foreach (var root in play.World.Scenes.AllRoots()) Walk(root.Transform, root.Name);
        return found;
    }

    public bool Sees(string name) => All(name).Count > 0;

    public SceneObject Find(string name)
    {
        var all = All(name);
        if (all.Count == 1) return all[0];
        throw new InvalidOperationException(all.Count == 0
            ? $"The child sees nothing called '{name}'"
            : $"'{name}' is ambiguous: {all.Count} objects");
    }

    public Vector2 Spot(string name) => Play.Center(Find(name));

    public bool OnScreen(string name)
    {
        var p = Spot(name);
        return p.X > 0 && p.Y > 0 && p.X < Screen.X && p.Y < Screen.Y;
    }

    public void Wait(float seconds) => play.Wait(seconds);

    /// <summary>Waits until <paramref name="name"/> shows (false after <paramref name="maxSeconds"/>).</summary>
    public bool WaitFor(string name, float maxSeconds = 10) => play.Until(() => Sees(name), maxSeconds);

    /// <summary>Plays on, frame by frame, until <paramref name="condition"/> holds. A step that
    /// does not come within <paramref name="maxSeconds"/> of game time fails with its name, so a
    /// changed animation length shows at the step that waits on it.</summary>
    public void Until(string step, Func<bool> condition, float maxSeconds = 10)
    {
        if (!play.Until(condition, maxSeconds))
            throw new TimeoutException($"The child waited {maxSeconds:0.##} s for {step}, in vain");
    }

    /// <summary>Waits until <paramref name="name"/> shows.</summary>
    public void UntilSees(string name, float maxSeconds = 10) => Until($"'{name}' to show", () => Sees(name), maxSeconds);

    /// <summary>Waits until <paramref name="name"/> and everything on it has stopped moving on
    /// the screen (the same rectangles three frames running): what a child waits for before
    /// touching a thing that comes in, opens or bounces.</summary>
    public void UntilStill(string name, float maxSeconds = 5)
    {
        var last = new List<Vector4>();
        int still = 0;
        Until($"'{name}' to come to rest", () =>
        {
            var now = Rectangles(Find(name).Transform);
            still = now.SequenceEqual(last) ? still + 1 : 0;
            last = now;
            return still >= 3;
        }, maxSeconds);
    }

    static List<Vector4> Rectangles(Transform t)
    {
        var all = new List<Vector4>();
        void Walk(Transform x)
        {
            if (!x.SceneObject.ActiveSelf) return;
            if (x is RectTransform rt) all.Add(UiMath.ScreenRect(rt));
            foreach (var c in x.Children) Walk(c);
        }
        Walk(t);
        return all;
    }

    public void Tap(string name) => play.TapAt(Spot(name));

    public void Hold(string name, float seconds)
    {
        var p = Spot(name);
        play.Host.PressPointer(p); play.Step();
        play.Wait(seconds);
        play.Host.ReleasePointer(); play.Step();
    }

    /// <summary>Presses on <paramref name="name"/>, keeps holding until <paramref name="done"/> or
    /// <paramref name="maxSeconds"/>, then lets go.</summary>
    public void HoldUntil(string name, Func<bool> done, float maxSeconds)
    {
        play.Host.PressPointer(Spot(name)); play.Step();
        play.Until(done, maxSeconds);
        play.Host.ReleasePointer(); play.Step();
    }

    /// <summary>Picks <paramref name="name"/> up at its middle and puts it down on the middle of <paramref name="target"/>.</summary>
    public void DragTo(string name, string target, float seconds = 0.6f)
    {
        play.Drag(Spot(name), Spot(target), seconds);
        play.Step(2);
    }

    /// <summary>Runs a finger from left of <paramref name="name"/> to its right, through its middle.</summary>
    public void SwipeAcross(string name)
    {
        var r = UiMath.ScreenRect(Find(name).RectTransform!);
        float y = r.Y + r.W / 2;
        play.Drag(new Vector2(MathF.Max(2, r.X - 40), y), new Vector2(MathF.Min(Screen.X - 2, r.X + r.Z + 40), y), 0.3f);
        play.Wait(0.3f);
    }

    /// <summary>Flicks a carousel sideways (quickly, so no item under the finger takes it for a hold).</summary>
    public void Flick(string carousel, float dx)
    {
        var c = Spot(carousel);
        play.Drag(c - new Vector2(dx / 2, 0), c + new Vector2(dx / 2, 0), 0.12f);
        play.Wait(1f);
    }

    /// <summary>Flicks <paramref name="carousel"/> until <paramref name="item"/> is on the screen.</summary>
    public void FlickUntilSeen(string carousel, string item)
    {
        for (int i = 0; i < 12 && !OnScreen(item); i++)
            Flick(carousel, Spot(item).X > Screen.X / 2 ? -Screen.X * 0.4f : Screen.X * 0.4f);
        if (!OnScreen(item)) throw new InvalidOperationException($"{item} never came into view");
    }
}
