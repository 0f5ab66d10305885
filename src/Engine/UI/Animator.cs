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
