using System.Numerics;
using Engine;

/// <summary>The drag pattern of the mode's drag-to-target tools: drawn above its siblings while
/// dragged, and each drop's distance to its target is logged.</summary>
public abstract class DragTool : DragToTarget
{
    protected override bool RaiseWhileDragged => true;
    protected override bool PressStaysOnHit => true;

    /// <summary>The 3-D world distance to a target, logged as a bare number.</summary>
    protected float DistanceTo(Transform target)
    {
        float d = Vector3.Distance(Transform.Position, target.Position);
        CreamOnPan.LogDistance(World, d);
        return d;
    }
}
