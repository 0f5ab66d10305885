using System.Numerics;
using Engine;

/// <summary>The drag-to-target pattern shared by the tools of both modes: the tool keeps the
/// offset from the pointer's world point at which it was grabbed, and its depth.</summary>
public static class DragFollow
{
    /// <summary>The grab offset: the tool's position minus the pointer's world point (depth 0)
    /// in x and y, its z minus the reference depth's in z.</summary>
    public static Vector3 Grab(Transform tool, PointerEventData e, Vector3 screenPoint)
    {
        var w = tool.SceneObject.World.Camera.ScreenToWorldPoint(e.Position, 0f);
        var p = tool.Position;
        return new Vector3(p.X - w.X, p.Y - w.Y, p.Z - screenPoint.Z);
    }

    /// <summary>Places the tool under the pointer with its grab offset.</summary>
    public static void Follow(Transform tool, PointerEventData e, Vector3 screenPoint, Vector3 offset)
    {
        var w = tool.SceneObject.World.Camera.ScreenToWorldPoint(e.Position, 0f);
        tool.Position = new Vector3(w.X + offset.X, w.Y + offset.Y, screenPoint.Z + offset.Z);
    }
}
