namespace Engine;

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
