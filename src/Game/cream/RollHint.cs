using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The rolling hint: a hand that shows the drag on the strip that is active now, sliding
/// from its handle towards the cream's left end and back, so it moves on to the next strip when a
/// roll is done.</summary>
public class RollHint : Component
{
    public IceCreamRoll? rolls;
    /// <summary>How far the hand slides to the left (world units) and how long one way takes (s).</summary>
    public float travel = 3f, seconds = 1f;
    float t;

    protected override void OnEnable() => t = 0;

    protected override void OnLateUpdate()
    {
        if (rolls == null || !rolls.IsAlive) return;
        SliderRollCream? active = null;
        foreach (var s in rolls.sliderRollCreams)
            if (s.IsAlive && s.sliderRoll is { interactable: true } && s.handle is { ActiveSelf: true }) { active = s; break; }
        if (active == null) return;
        t += World.Time.UnscaledDeltaTime;
        float k = seconds > 0 ? t / seconds % 2f : 0f;
        if (k > 1f) k = 2f - k;
        k = k * k * (3 - 2 * k);
        var at = active.handle!.Transform.Position;
        Transform.Position = new Vector3(at.X - travel * k, at.Y, Transform.Position.Z);
    }
}
