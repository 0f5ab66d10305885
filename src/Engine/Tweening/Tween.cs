namespace Engine;

/// <summary>
/// A handle on a running tween or delayed call (see <see cref="TweenCore"/>): the default
/// handle, like one whose tween has finished and been reused, is not active, and its setters and
/// kills do nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? core;
    readonly int generation;

    Tween(TweenCore core) { this.core = core; generation = core.generation; }

    public static implicit operator Tween(TweenCore? core) => core == null ? default : new Tween(core);

    /// <summary>The tween this handle was made for, or null when its object has been reused.</summary>
    internal TweenCore? Core => core != null && core.generation == generation ? core : null;

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => Core is { } c && c.IsActive;
    public bool IsComplete => core != null && core.CompletedIn(generation);
    public float Duration => Core?.Duration ?? 0;
    /// <summary>Seconds played since the start (after the delay), all loops included.</summary>
    public float Elapsed => Core?.Elapsed ?? 0;
    public object? Target => Core?.target;

    public Tween SetEase(Ease e, float param = 0) { if (Core is { } c) { c.ease = e; c.easeParam = param; } return this; }
    public Tween SetDelay(float seconds) { if (Core is { } c) c.delay = MathF.Max(0, seconds); return this; }
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { if (Core is { } c) { c.loops = count == 0 ? 1 : count; c.loopType = type; } return this; }
    /// <summary>The duration given is a speed in units (or degrees) per second.</summary>
    public Tween SetSpeedBased(bool on = true) { if (Core is { } c) c.speedBased = on; return this; }
    public Tween SetUnscaled(bool on = true) { if (Core is { } c) c.unscaled = on; return this; }
    public Tween SetSnapping(bool on = true) { if (Core is { } c) c.snapping = on; return this; }
    public Tween OnStart(Action a) { if (Core is { } c) c.onStart += a; return this; }
    public Tween OnUpdate(Action a) { if (Core is { } c) c.onUpdate += a; return this; }
    public Tween OnComplete(Action a) { if (Core is { } c) c.onComplete += a; return this; }
    /// <summary>Ties the tween's life to an object: destroyed, the tween is killed.</summary>
    public Tween SetLink(SceneObject o) { if (Core is { } c) c.linkObject = o; return this; }
    public Tween SetLink(Component comp) { if (Core is { } c) c.linkComponent = comp; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end value and
    /// calls on-complete first (an endless loop ends on its current cycle's end).</summary>
    public void Kill(bool complete = false) => Core?.Kill(complete);
    public void Complete() => Core?.Kill(true);

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
