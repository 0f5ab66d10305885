using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The floating copy of a topping that follows the finger. It takes over the press when
/// the finger first moves over it (it is placed under the finger), so the release comes here;
/// on release it hides itself and announces the drop. A finger lifted before it ever reached
/// the copy (a tap on the list within a frame) sends the release elsewhere, so the copy also
/// ends itself whenever it finds no finger down.</summary>
public class ItemDrag : Component, IPointerEnterHandler, IPointerUpHandler
{
    public Engine.Image? content;
    public bool isDrag;

    public void InitSprite(Sprite? sprite, int id)
    {
        if (content == null) return;
        content.sprite = sprite;
        content.SetNativeSize();
    }

    public Sprite? GetSprite => content?.sprite;

    public void OnPointerEnter(PointerEventData e)
    {
        isDrag = true;
        e.PointerPress = SceneObject;
    }

    protected override void OnUpdate()
    {
        if (!World.Pointer.IsHeld) { Drop(); return; }
        if (!isDrag) return;
        var p = World.Camera.ScreenToWorldPoint(World.Pointer.Position);
        Transform.Position = new Vector3(p.X, p.Y, SpaceTable.DragCopyZ);
    }

    public void OnPointerUp(PointerEventData e) => Drop();

    void Drop()
    {
        if (!SceneObject.ActiveSelf) return;
        isDrag = false;
        SceneObject.SetActive(false);
        EventDispatcher.Dispatch<EventKey.OnEndDragItem>();
    }
}
