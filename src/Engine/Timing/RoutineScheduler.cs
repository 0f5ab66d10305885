using System.Collections;

namespace Engine;

/// <summary>Runs routines after the every-frame hooks. A routine runs synchronously up to its
/// first wait; it ends silently when its host's object is deactivated or destroyed.</summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> running = new();
    List<Routine> endOfFrame = new(), endOfFrameDue = new();

    internal RoutineScheduler(World world) { this.world = world; }

    public int Count => running.Count;

    public Routine Start(Component host, IEnumerator body)
    {
        var r = new Routine(host, body);
        if (!host.IsAlive || !host.SceneObject.ActiveInHierarchy)
        {
            world.Log.Error($"Routine couldn't be started because '{host.Name}' is inactive");
            r.finished = true;
            return r;
        }
        running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r == null) return;
        r.finished = true;
    }

    internal void StopAllOn(SceneObject o)
    {
        foreach (var r in running) if (r.host.owner == o) r.finished = true;
        foreach (var r in endOfFrame) if (r.host.owner == o) r.finished = true;
    }

    internal void StopAllOn(Component c)
    {
        foreach (var r in running) if (r.host == c) r.finished = true;
        foreach (var r in endOfFrame) if (r.host == c) r.finished = true;
    }

    void Advance(Routine r)
    {
        bool more;
        try { more = r.body.MoveNext(); }
        catch (Exception e) when (!world.Strict)
        {
            world.Log.Error($"Routine on '{r.host.Name}' failed: {e}");
            more = false;
        }
        if (!more || r.finished) { r.finished = true; return; }
        var w = r.body.Current;
        // A yielded iterator runs as a routine of the same host; this one waits for it to end.
        if (w is IEnumerator nested) w = Start(r.host, nested);
        r.waitingOn = w;
        var clock = world.Time;
        // Every wait gives up at least the rest of this frame (a zero-second wait included).
        r.resumeFrame = clock.FrameCount + 1;
        switch (w)
        {
            case WaitSeconds s: r.resumeAt = (s.Real ? clock.UnscaledTime : clock.Time) + s.Duration; break;
            case WaitFrames f: r.resumeFrame = clock.FrameCount + Math.Max(1, f.Count); break;
            case WaitEndOfFrame: endOfFrame.Add(r); break;
        }
    }

    bool Due(Routine r)
    {
        var clock = world.Time;
        switch (r.waitingOn)
        {
            case WaitSeconds s: return clock.FrameCount >= r.resumeFrame && (s.Real ? clock.UnscaledTime : clock.Time) >= r.resumeAt - 1e-9;
            case WaitFrames: return clock.FrameCount >= r.resumeFrame;
            case WaitEndOfFrame: return false;
            case WaitUntil u:
                if (clock.FrameCount < r.resumeFrame) return false;
                try { return u.Condition(); }
                catch (Exception e) when (!world.Strict) { world.Log.Error($"Routine condition on '{r.host.Name}' failed: {e}"); r.finished = true; return false; }
            case Routine other: return other.finished && clock.FrameCount >= r.resumeFrame;
            default: return clock.FrameCount >= r.resumeFrame;
        }
    }

    internal void Tick()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.finished) continue;
            if (!r.host.IsAlive || !r.host.SceneObject.ActiveInHierarchy) { r.finished = true; continue; }
            if (Due(r)) Advance(r);
        }
        running.RemoveAll(static r => r.finished);
    }

    internal void TickEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Swap the lists: a routine that waits for the end of frame again goes to the next one.
        var due = endOfFrame;
        endOfFrame = endOfFrameDue;
        endOfFrameDue = due;
        foreach (var r in due)
        {
            if (r.finished) continue;
            if (!r.host.IsAlive || !r.host.SceneObject.ActiveInHierarchy) { r.finished = true; continue; }
            Advance(r);
        }
        due.Clear();
        running.RemoveAll(static r => r.finished);
    }
}
