namespace Engine;

/// <summary>A call made once after a delay; on real time unless asked otherwise.</summary>
public sealed class DelayedCall : TweenCore
{
    internal DelayedCall Init(float seconds, Action call) { duration = seconds; onComplete = call; ease = Ease.Linear; unscaled = true; return this; }
    protected override void Startup() { }
    protected override void Apply(float f, float rawT) { }
}
