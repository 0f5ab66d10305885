namespace Engine;

/// <summary>Tweens and callbacks placed on one timeline. Children are driven by the sequence
/// (they are not updated on their own); <see cref="Append"/> places after the current end,
/// <see cref="Join"/> at the start of the last appended item, <see cref="Insert"/> at a time.</summary>
public sealed class Sequence : Tween
{
    readonly List<(Tween tween, float at)> items = new();
    readonly List<(Action call, float at)> calls = new();
    float lastStart, end;
    float played = -1;

    internal Sequence() { ease = Ease.Linear; }

    public Sequence Append(Tween t) { Adopt(t); lastStart = end; items.Add((t, end)); end += Total(t); return this; }
    public Sequence Join(Tween t) { Adopt(t); items.Add((t, lastStart)); end = MathF.Max(end, lastStart + Total(t)); return this; }
    public Sequence Insert(float at, Tween t) { Adopt(t); items.Add((t, at)); end = MathF.Max(end, at + Total(t)); return this; }
    public Sequence AppendInterval(float seconds) { lastStart = end; end += MathF.Max(0, seconds); return this; }
    public Sequence AppendCallback(Action call) { calls.Add((call, end)); return this; }
    public Sequence InsertCallback(float at, Action call) { calls.Add((call, at)); end = MathF.Max(end, at); return this; }

    void Adopt(Tween t)
    {
        t.inSequence = true;
        engine?.Detach(t);
        if (t.linkObject == null && t.linkComponent == null) { t.linkObject = linkObject; t.linkComponent = linkComponent; }
    }

    static float Total(Tween t) => t.delay + (t.loops < 0 ? 0 : t.duration * t.loops);

    protected override void Startup() { duration = end; }

    protected override void Apply(float f, float rawT)
    {
        float time = f * end;
        foreach (var (tw, at) in items)
        {
            if (tw.killed) continue;
            if (time < at) continue;
            float local = time - at;
            if (!tw.started)
            {
                if (local < tw.delay && f < 1f) continue;
                tw.Begin();
            }
            if (tw.completed) continue;
            tw.elapsed = MathF.Max(0, local - tw.delay);
            if (f >= 1f) tw.elapsed = tw.loops < 0 ? tw.elapsed : tw.duration * tw.loops;
            tw.Evaluate();
        }
        foreach (var (call, at) in calls)
        {
            if (at <= time && at > played) Safe(call);
        }
        played = time;
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) when (engine == null || !engine.World.Strict) { (engine?.World ?? World.CurrentOrNull)?.Log.Error($"Sequence callback failed: {e}"); }
    }
}
