namespace Engine;

/// <summary>
/// A value animated over time. Runs on the game clock unless <see cref="SetUnscaled"/>, also on
/// inactive targets. Start values are taken when the tween starts (after its delay); so is the
/// duration of a speed-based tween (|end - start| / speed). Loops restart or go back and forth
/// (backward cycles run the eased curve in reverse); -1 loops forever and never completes.
/// Callbacks: on start (first play, after the delay), on update, on complete (after the last
/// loop). <see cref="Kill"/> without completing leaves the value where it is and calls nothing;
/// with completing it jumps to the end and calls on-complete. A tween linked to an object that
/// is destroyed is killed and never runs again.
/// <para>Callers hold a <see cref="Tween"/> handle, never this object: a finished tween goes
/// back to its engine's pool and is used again for a later start, with a new generation. A
/// handle carries the generation it was made for, so an old handle never reaches the tween that
/// reuses its object: to it, the tween it started stays finished (not active; complete if it
/// completed), and its setters and kills do nothing.</para>
/// </summary>
public abstract class TweenCore
{
    // Which generation of this object a handle was made for, and how each past one ended (bit g
    // set: generation g completed). An object is retired after HistoryLength generations, so the
    // history always answers: one new object per 1,024 uses of one, about 0.2 bytes per start.
    internal int generation;
    internal ulong[]? completedHistory;
    internal int poolIndex = -1;
    internal const int HistoryLength = 1024;

    internal bool CompletedIn(int g) => g == generation ? completed : completedHistory != null && (completedHistory[g >> 6] >> (g & 63) & 1) != 0;

    internal TweenEngine? engine;
    internal SceneObject? linkObject;
    internal Component? linkComponent;
    internal object? target;
    internal float duration, delay, elapsed, delayElapsed, easeParam;
    internal Ease ease = Ease.Default;
    internal int loops = 1, cycle;
    // Whole cycles already behind (always even): elapsed keeps to the current pair of cycles, so
    // a loop that runs for hours keeps its float precision.
    internal int baseCycle;
    internal LoopType loopType;
    internal bool speedBased, unscaled, started, completed, killed, inSequence, snapping;
    internal Action? onStart, onUpdate, onComplete;

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !killed && !completed;
    public bool IsComplete => completed;
    public float Duration => duration;
    /// <summary>Seconds played since the start (after the delay), all loops included.</summary>
    public float Elapsed => elapsed + baseCycle * duration;
    public object? Target => target;

    // Setters of the object itself, for what callers hold directly: sequences (never pooled).
    public TweenCore SetEase(Ease e, float param = 0) { ease = e; easeParam = param; return this; }
    public TweenCore SetDelay(float seconds) { delay = MathF.Max(0, seconds); return this; }
    public TweenCore SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public TweenCore SetSpeedBased(bool on = true) { speedBased = on; return this; }
    public TweenCore SetUnscaled(bool on = true) { unscaled = on; return this; }
    public TweenCore SetSnapping(bool on = true) { snapping = on; return this; }
    public TweenCore OnStart(Action a) { onStart += a; return this; }
    public TweenCore OnUpdate(Action a) { onUpdate += a; return this; }
    public TweenCore OnComplete(Action a) { onComplete += a; return this; }
    public TweenCore SetLink(SceneObject o) { linkObject = o; return this; }
    public TweenCore SetLink(Component c) { linkComponent = c; return this; }

    /// <summary>Puts the object back to a fresh tween's state for its next use (a new
    /// generation); <see cref="Clear"/> drops what the subclass holds.</summary>
    internal void Recycle()
    {
        if (completed) (completedHistory ??= new ulong[HistoryLength / 64])[generation >> 6] |= 1UL << (generation & 63);
        generation++;
        engine = null; linkObject = null; linkComponent = null; target = null;
        duration = delay = elapsed = delayElapsed = easeParam = 0;
        ease = Ease.Default; loops = 1; cycle = 0; baseCycle = 0; loopType = LoopType.Restart;
        speedBased = unscaled = started = completed = killed = inSequence = snapping = false;
        onStart = onUpdate = onComplete = null;
        Clear();
    }

    /// <summary>Drops the subclass's references (targets, getters, setters) so a pooled object
    /// keeps nothing alive.</summary>
    protected virtual void Clear() { }

    /// <summary>Whether the engine may use the object again once it has finished.</summary>
    internal virtual bool Poolable => true;

    internal bool LinkAlive => (linkObject == null || linkObject.IsAlive) && (linkComponent == null || linkComponent.IsAlive);

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end value and
    /// calls on-complete first (an endless loop ends on its current cycle's end).</summary>
    public void Kill(bool complete = false)
    {
        if (killed || completed) { killed = true; return; }
        if (complete && LinkAlive)
        {
            if (!started) Begin();
            if (!float.IsFinite(duration) || duration < 0) duration = 0;
            int lastCycle = loops < 0 ? (duration > 0 ? baseCycle + (int)(elapsed / duration) : 0) : loops - 1;
            ApplyCycle(lastCycle, 1f);
            completed = true;
            killed = true;
            Invoke(onComplete);
            return;
        }
        killed = true;
    }

    public void Complete() => Kill(true);

    /// <summary>Takes start values; a speed-based tween's duration is computed here.</summary>
    protected abstract void Startup();
    /// <summary>Applies the curve at eased position <paramref name="f"/> (0 start, 1 end).</summary>
    protected abstract void Apply(float f, float rawT);
    /// <summary>The distance the tween covers, for speed-based durations.</summary>
    protected virtual float Distance() => 0;

    internal void Begin()
    {
        started = true;
        Startup();
        if (speedBased)
        {
            float speed = duration;
            duration = speed > 0 ? Distance() / speed : 0;
        }
        Invoke(onStart);
    }

    /// <summary>Advances by dt; true when the tween is done (completed or killed).</summary>
    internal bool Advance(float dt)
    {
        if (killed || completed) return true;
        if (!LinkAlive) { killed = true; return true; }
        if (!started)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - Slack(delay)) return false;
            dt = MathF.Max(0, delayElapsed - delay);
            Begin();
            if (killed) return true;
        }
        elapsed += dt;
        if (duration > 0 && elapsed >= 2 * duration)
        {
            int pairs = (int)(elapsed / (2 * duration));
            elapsed -= pairs * 2 * duration;
            baseCycle += 2 * pairs;
        }
        return Evaluate();
    }

    /// <summary>Places the tween at <see cref="elapsed"/>; true when it has completed.</summary>
    internal bool Evaluate()
    {
        bool done;
        if (duration <= 0)
        {
            ApplyCycle(Math.Max(0, loops - 1), 1f);
            done = true;
        }
        else
        {
            // Frame times summed in floats fall a hair short of the end (60 frames of 1/60 s make
            // 0.99999994 s): a position within the slack of a cycle's end counts as that end.
            float pos = elapsed / duration;
            int inPair = (int)(pos + Slack(1));
            int cycle = baseCycle + inPair;
            float t = MathF.Max(0, pos - inPair);
            done = loops >= 0 && cycle >= loops;
            if (done) { cycle = loops - 1; t = 1f; }
            ApplyCycle(cycle, t);
        }
        Invoke(onUpdate);
        if (done && !killed)
        {
            completed = true;
            Invoke(onComplete);
        }
        return done || killed;
    }

    void ApplyCycle(int cycle, float t)
    {
        this.cycle = cycle;
        bool backward = loopType == LoopType.Yoyo && (cycle & 1) == 1;
        float u = backward ? 1f - t : t;
        Apply(Easing.Evaluate(ease, u, easeParam), u);
    }

    void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) when (engine == null || !engine.World.Strict)
        {
            (engine?.World ?? World.CurrentOrNull)?.Log.Error($"Tween callback failed: {e}");
        }
    }

    internal static float Snap(float v) => MathF.Round(v);

    /// <summary>How close to a time counts as reaching it (float rounding of summed frame times).</summary>
    internal static float Slack(float seconds) => 1e-5f * MathF.Max(1, seconds);
}
