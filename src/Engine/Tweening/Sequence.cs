namespace Engine;

/// <summary>Tweens and callbacks placed on one timeline. Children are driven by the sequence
/// (they are not updated on their own); <see cref="Append"/> places after the current end,
/// <see cref="Join"/> at the start of the last appended or inserted item, <see cref="Insert"/> at
/// a time. Each loop replays the children and callbacks: a restart rewinds the children to their
/// start values, a back-and-forth cycle runs the timeline backwards. A child whose linked object
/// is destroyed is dropped.</summary>
public sealed class Sequence : TweenCore
{
    // Kept in order of start time (stable), so a forward pass runs earlier children first and a
    // backward pass later ones first: the earliest child's start value wins on a shared property.
    readonly List<(TweenCore tween, float at)> items = new();
    readonly List<(Action call, float at)> calls = new();
    float lastStart, end;
    float played = -1;
    int playedCycle;

    internal Sequence() { ease = Ease.Linear; }

    // Callers hold the sequence itself, so it is never handed to another start.
    internal override bool Poolable => false;

    /// <summary>Adds a tween after the current end (a finished or reused handle adds nothing).</summary>
    public Sequence Append(Tween handle) { if (handle.Core is not { } t) return this; Adopt(t); lastStart = end; Place(t, end); return Extend(end + Total(t)); }
    public Sequence Join(Tween handle) { if (handle.Core is not { } t) return this; Adopt(t); Place(t, lastStart); return Extend(lastStart + Total(t)); }
    public Sequence Insert(float at, Tween handle) { if (handle.Core is not { } t) return this; Adopt(t); at = MathF.Max(0, at); lastStart = at; Place(t, at); return Extend(at + Total(t)); }
    public Sequence AppendInterval(float seconds) { lastStart = end; return Extend(end + MathF.Max(0, seconds)); }
    public Sequence AppendCallback(Action call) { calls.Add((call, end)); return this; }
    public Sequence InsertCallback(float at, Action call) { calls.Add((call, at)); return Extend(at); }

    // The duration is known as soon as items are placed, so a sequence inside another has its length.
    Sequence Extend(float to) { end = MathF.Max(end, to); duration = end; return this; }

    void Place(TweenCore t, float at)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].at > at) i--;
        items.Insert(i, (t, at));
    }

    void Adopt(TweenCore t)
    {
        t.inSequence = true;
        engine?.Detach(t);
        if (t.linkObject == null && t.linkComponent == null) { t.linkObject = linkObject; t.linkComponent = linkComponent; }
    }

    static float Total(TweenCore t) => t.delay + (t.loops < 0 ? 0 : t.duration * t.loops);

    protected override void Startup() { duration = end; }

    protected override void Apply(float f, float rawT)
    {
        float time = Math.Clamp(f * end, 0, end);
        if (cycle != playedCycle && played >= 0)
        {
            // A new cycle: finish the one that was playing, then rewind (restart) or turn round.
            bool wasBackward = loopType == LoopType.Yoyo && (playedCycle & 1) == 1;
            Drive(played, wasBackward ? 0 : end, fire: true);
            if (loopType == LoopType.Restart) { Drive(end, 0, fire: false); played = -1; }
            else played = wasBackward ? 0 : end;
        }
        playedCycle = cycle;
        Drive(played, time, fire: true);
        played = time;
    }

    /// <summary>Moves the timeline from <paramref name="from"/> to <paramref name="to"/> (either way).</summary>
    void Drive(float from, float to, bool fire)
    {
        bool forward = to >= from;
        for (int k = 0; k < items.Count; k++)
        {
            var (tw, at) = items[forward ? k : items.Count - 1 - k];
            if (tw.killed) continue;
            if (!tw.LinkAlive) { tw.killed = true; continue; }
            float local = to - at - tw.delay;
            if (local < 0)
            {
                // not reached: untouched going forward, put back to its start going backward
                if (forward || !tw.started || (tw.elapsed == 0 && !tw.completed)) continue;
                tw.elapsed = 0;
                tw.completed = false;
                tw.Evaluate();
                continue;
            }
            if (!tw.started) tw.Begin();
            if (tw.killed) continue;
            float length = tw.loops < 0 ? float.PositiveInfinity : tw.duration * tw.loops;
            if (local >= length - Slack(length))
            {
                if (tw.completed) continue;
                tw.elapsed = length;
            }
            else
            {
                tw.completed = false;
                tw.elapsed = local;
            }
            tw.Evaluate();
        }
        if (!fire) return;
        foreach (var (call, at) in calls)
        {
            bool crossed = forward ? at > from && at <= to : at < from && at >= to;
            if (crossed) Safe(call);
        }
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) when (engine == null || !engine.World.Strict) { (engine?.World ?? World.CurrentOrNull)?.Log.Error($"Sequence callback failed: {e}"); }
    }
}
