/*
 * Drives a headless world for a test by frames, by seconds or until a condition holds, and turns
 * gestures into pointer input on the host. Gestures find a scene object's screen centre and step a
 * frame after each press, move and release, so each change gets a frame of its own. The
 * constructor makes the host first, because World is read from it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>A headless world with a canvas and a child's gestures: taps, holds and drags on
/// named things, through the real event system.</summary>
public sealed class Play : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogRecorder Log = new();
    public Canvas Canvas { get; }

    public Play(string? dataFolder = null, int seed = 7)
    {
        Host = new HeadlessHost(GameScene.Options(dataFolder, seed));
        World.Log.AddSink(Log.Sink);
        Canvas = Canvas.Create("Canvas");
    }

    public World World => Host.World;
    public void Dispose() => Host.Dispose();

    public void Step(int frames = 1) => Host.Step(frames);
    public void Wait(float seconds) => Host.StepSeconds(seconds);
    public bool Until(Func<bool> condition, float maxSeconds = 30) => Host.Until(condition, maxSeconds);

    public static Vector2 Center(SceneObject o) => UiMath.ScreenCenter(o.RectTransform!);
    public static Vector2 Center(Component c) => Center(c.SceneObject);

    public void Tap(SceneObject o) => TapAt(Center(o));
    public void Tap(Component c) => Tap(c.SceneObject);

    public void TapAt(Vector2 p)
    {
        Host.PressPointer(p); Step();
        Host.ReleasePointer(); Step();
    }

    public void Hold(SceneObject o, float seconds)
    {
        // The pointer stays down for the press's own frame plus the given seconds.
        Host.PressPointer(Center(o)); Step();
        Wait(seconds);
        Host.ReleasePointer(); Step();
    }

    /// <summary>Presses, moves in small steps over <paramref name="seconds"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.4f, bool release = true)
    {
        Host.PressPointer(from); Step();
        // At a FrameTime of 0.04 the default 0.4 s gives 10 moves; the minimum of 2 makes even an
        // instant drag pass through its midpoint.
        int steps = Math.Max(2, (int)(seconds / Host.FrameTime));
        for (int i = 1; i <= steps; i++)
        {
            Host.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        // Without the release the pointer stays down, and the caller must release it through Host.
        if (release) { Host.ReleasePointer(); Step(); }
    }

    public SceneObject Find(string path) => World.Scenes.FindByPath(path) ?? throw new InvalidOperationException($"No object at '{path}'");

    public SceneObject FindNamed(string name)
    {
        // Where several roots hold the name, the earliest root wins.
        foreach (var root in World.Scenes.AllRoots())
        {
            var t = root.Transform.FindDeep(name);
            if (t != null) return t.SceneObject;
        }
        throw new InvalidOperationException($"No object named '{name}'");
    }
}
