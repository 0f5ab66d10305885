namespace Engine;

/// <summary>Drives a value 0..1 over its duration (an image's fill, a position between two
/// places); it holds at 1 when it does not loop.</summary>
public sealed class PropertyState(string name, Func<Animator, bool>? condition, float duration, Action<float> apply) : AnimatorState(name, condition)
{
    public override float Duration => duration;
    public override void Apply(float time) => apply(Normalized(time));
}
