namespace Engine;

/// <summary>Runs every tween and delayed call once per frame, after the routines. A tween made
/// while tweens are being updated (in a callback) gets its first update in the next frame.</summary>
public sealed class TweenEngine
{
    readonly World world;
    readonly List<TweenCore> active = new(256);
    readonly List<TweenCore> added = new(64);
    // Finished tweens by kind, waiting to be used again (see TweenCore: handles carry generations).
    Stack<TweenCore>?[] pools = new Stack<TweenCore>?[16];
    const int PoolLimit = 4096;
    static int kinds;
    static class Kind<T> { public static readonly int Index = Interlocked.Increment(ref kinds) - 1; }
    bool ticking, holes;

    internal TweenEngine(World world) { this.world = world; }

    public World World => world;
    /// <summary>Tweens running or waiting to run.</summary>
    public int Count { get { int n = added.Count; foreach (var t in active) if (t != null && t.IsActive && !t.inSequence) n++; return n; } }

    /// <summary>Reserves room for <paramref name="tweens"/> running at once, so the engine's
    /// lists do not grow while the game plays (a hint: more may run).</summary>
    public void SetCapacity(int tweens)
    {
        if (tweens > active.Capacity) active.Capacity = tweens;
    }

    public int Capacity => active.Capacity;

    /// <summary>A tween object of kind <typeparamref name="T"/>: a finished one again, or a new one.</summary>
    internal T Rent<T>(Func<T> make) where T : TweenCore
    {
        int k = Kind<T>.Index;
        if (k < pools.Length && pools[k] is { Count: > 0 } pool) return (T)pool.Pop();
        var t = make();
        t.poolIndex = k;
        return t;
    }

    void Recycle(TweenCore t)
    {
        int k = t.poolIndex;
        // Retired after its last generation: a handle of any generation can still tell how it ended.
        if (k < 0 || !t.Poolable || t.generation >= TweenCore.HistoryLength - 1) return;
        if (k >= pools.Length) Array.Resize(ref pools, Math.Max(k + 1, pools.Length * 2));
        var pool = pools[k] ??= new Stack<TweenCore>(64);
        if (pool.Count >= PoolLimit) return;
        t.Recycle();
        pool.Push(t);
    }

    internal T Add<T>(T t) where T : TweenCore
    {
        t.engine = world.Tweens;
        added.Add(t);
        return t;
    }

    /// <summary>Takes a tween out of the engine (a sequence drives it now). While tweens are
    /// updated its slot is only emptied, so the pass does not skip the tween after it.</summary>
    internal void Detach(TweenCore t)
    {
        added.Remove(t);
        int i = active.IndexOf(t);
        if (i < 0) return;
        if (ticking) { active[i] = null!; holes = true; }
        else active.RemoveAt(i);
    }

    internal void Tick()
    {
        if (added.Count > 0) { active.AddRange(added); added.Clear(); }
        ticking = true;
        var clock = world.Time;
        float scaled = clock.DeltaTime, real = clock.UnscaledDeltaTime;
        int removed = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t is null) continue;
            bool inSequence = t.inSequence;
            bool done = inSequence || t.Advance(t.unscaled ? real : scaled);
            if (done)
            {
                active[i] = null!;
                removed++;
                // A sequence's child belongs to the sequence; everything else is free for reuse.
                if (!inSequence && !t.inSequence) Recycle(t);
            }
        }
        ticking = false;
        if (removed > 0 || holes) active.RemoveAll(static t => t is null);
        holes = false;
    }

    internal bool IsTicking => ticking;

    /// <summary>Drops tweens killed before their first update, outside a frame (benchmarks that
    /// start and kill tweens without stepping).</summary>
    internal int SweepKilled()
    {
        int n = 0;
        for (int i = added.Count - 1; i >= 0; i--)
        {
            var t = added[i];
            if (t.IsActive) continue;
            added.RemoveAt(i);
            if (!t.inSequence) Recycle(t);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { active, added })
            foreach (var t in list.ToArray())
                if (t != null && t.IsActive && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in active) t?.Kill();
        foreach (var t in added) t.Kill();
    }

    /// <summary>Tweens whose target is <paramref name="target"/> and that are still running.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in active) if (t != null && t.IsActive && ReferenceEquals(t.target, target)) return true;
        foreach (var t in added) if (t.IsActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }
}
