/*
 * Startup reads the starting colour through the getter and Apply writes each blend towards the
 * target through the setter; Clear drops both delegates, so the caller's closures aren't kept
 * alive.
 */
namespace Engine;

/// <summary>A colour through a getter and setter.</summary>
public sealed class ColorTween : TweenCore
{
    Func<Color> get = null!; Action<Color> set = null!;
    Color from, to;
    internal ColorTween Init(Func<Color> get, Action<Color> set, Color to, float duration) { this.get = get; this.set = set; this.to = to; this.duration = duration; return this; }
    protected override void Clear() { get = null!; set = null!; }
    protected override void Startup() => from = get();
    protected override void Apply(float f, float rawT) => set(Color.Lerp(from, to, f));
}
