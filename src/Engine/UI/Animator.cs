namespace Engine;

/// <summary>
/// An animation controller for scene content: named boolean parameters choose a state (the first
/// whose condition holds, else the default), and the state's time advances by frame time ×
/// <see cref="speed"/> (speed 0 holds it). Each state remembers its own time, so a state left
/// and entered again goes on where it was.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly List<AnimatorState> states = new();
    public float speed = 1f;
    public AnimatorState? Current { get; private set; }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public AnimatorState AddState(AnimatorState s) { states.Add(s); return s; }
    public IReadOnlyList<AnimatorState> States => states;

    AnimatorState? Pick()
    {
        AnimatorState? fallback = null;
        foreach (var s in states)
        {
            if (s.Condition == null) { fallback ??= s; continue; }
            if (s.Condition(this)) return s;
        }
        return fallback;
    }

    protected internal override void OnUpdate()
    {
        var s = Pick();
        if (s == null) return;
        Current = s;
        s.Time += Time.DeltaTime * speed;
        s.Apply(s.Time);
    }
}

public abstract class AnimatorState
{
    protected AnimatorState(string name, Func<Animator, bool>? condition) { Name = name; Condition = condition; }
    public string Name { get; }
    public Func<Animator, bool>? Condition { get; }
    /// <summary>Seconds played in this state.</summary>
    public float Time { get; set; }
    public bool Loop { get; init; }
    public abstract float Duration { get; }
    /// <summary>Played to its end (never for a looping state).</summary>
    public bool IsDone => !Loop && Time >= Duration;
    protected float Normalized(float t) => Duration <= 0 ? 1 : Loop ? (t % Duration) / Duration : Math.Clamp(t / Duration, 0, 1);
    public abstract void Apply(float time);
}

/// <summary>Shows a sprite sequence on an image at a frame rate.</summary>
public sealed class FrameState(string name, Func<Animator, bool>? condition, Image target, Sprite[] frames, float fps) : AnimatorState(name, condition)
{
    public override float Duration => frames.Length / MathF.Max(0.001f, fps);
    public override void Apply(float time)
    {
        if (frames.Length == 0) return;
        int i = Math.Min((int)(Normalized(time) * frames.Length), frames.Length - 1);
        target.sprite = frames[i];
    }
}

/// <summary>Drives a value 0..1 over its duration (an image's fill, a position between two
/// places); it holds at 1 when it does not loop.</summary>
public sealed class PropertyState(string name, Func<Animator, bool>? condition, float duration, Action<float> apply) : AnimatorState(name, condition)
{
    public override float Duration => duration;
    public override void Apply(float time) => apply(Normalized(time));
}
