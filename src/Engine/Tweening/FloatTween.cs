namespace Engine;

/// <summary>A float through a getter and setter.</summary>
public sealed class FloatTween : TweenCore
{
    Func<float>? get; Action<float> set = null!;
    float from, to;
    internal FloatTween Init(Func<float> get, Action<float> set, float to, float duration) { this.get = get; this.set = set; this.to = to; this.duration = duration; return this; }
    /// <summary>A free value: the start is fixed (no getter, no closure to allocate).</summary>
    internal FloatTween Init(float from, float to, float duration, Action<float> set) { get = null; this.from = from; this.set = set; this.to = to; this.duration = duration; return this; }
    protected override void Clear() { get = null; set = null!; }
    protected override void Startup() { if (get != null) from = get(); }
    protected override float Distance() => MathF.Abs(to - from);
    protected override void Apply(float f, float rawT)
    {
        var v = from + (to - from) * f;
        set(snapping ? Snap(v) : v);
    }
}
