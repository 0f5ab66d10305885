using System.Numerics;
using Engine;

/// <summary>The drag-to-target pattern shared by the tools of both modes: the tool keeps the
/// offset from the pointer's world point at which it was grabbed, and its depth, follows the
/// finger while dragged and, on release, either acts on its target or slides back to
/// <see cref="startPos"/>. Subclasses say what a match is and what it does.</summary>
public abstract class DragToTarget : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool canDrag = true;
    public bool isDrag, isMatch;
    public Vector3 offset, screenPoint;
    /// <summary>Where the tool slides back to after a drop that missed.</summary>
    public Vector3 startPos;

    /// <summary>Drawn above its siblings while dragged.</summary>
    protected virtual bool RaiseWhileDragged => false;
    /// <summary>The press goes to what the finger is on when the drag begins rather than to the
    /// tool itself, so the release reaches that object.</summary>
    protected virtual bool PressStaysOnHit => false;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!canDrag) return;
        if (RaiseWhileDragged) Transform.SetAsLastSibling();
        BeganDrag();
        // The offset is the tool's position minus the pointer's world point (depth 0) in x and
        // y, its z minus the reference depth's in z.
        var w = World.Camera.ScreenToWorldPoint(e.Position, 0f);
        var p = Transform.Position;
        offset = new Vector3(p.X - w.X, p.Y - w.Y, p.Z - screenPoint.Z);
        isDrag = true;
        e.PointerPress = PressStaysOnHit ? e.CurrentHit : SceneObject;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!canDrag) return;
        var w = World.Camera.ScreenToWorldPoint(e.Position, 0f);
        Transform.Position = new Vector3(w.X + offset.X, w.Y + offset.Y, screenPoint.Z + offset.Z);
        Dragged();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!canDrag) return;
        isDrag = false;
        Dropped();
    }

    protected virtual void BeganDrag() { }
    /// <summary>Runs after each move; tools that judge the match while moving set it here.</summary>
    protected virtual void Dragged() { }
    protected abstract void Dropped();

    protected void SlideBack() => Transform.TweenMove(startPos, 0.5f).SetEase(Ease.Linear);
}
