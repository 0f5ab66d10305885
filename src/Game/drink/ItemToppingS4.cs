using System.Collections;
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>An item of the topping list (or a straw of the straw page): pressing it sends the
/// floating copy of its picture to the finger.</summary>
public class ItemToppingS4 : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image? icon;
    public int id;
    ToppingType toppingType;
    public Vector3 baseScale = Vector3.One;

    public ToppingType ToppingType => toppingType;

    protected override void OnStart() => baseScale = Transform.LocalScale;

    public void Init(Sprite iconSpr, ToppingType toppingType_, int id_)
    {
        toppingType = toppingType_;
        id = id_;
        if (icon == null) return;
        icon.sprite = iconSpr;
        icon.SetNativeSize();
    }

    public void SpawnItemDrag() =>
        EventDispatcher.Dispatch(new EventKey.OnDragItem(id, icon?.sprite, toppingType, this));

    public void OnPointerDown(PointerEventData e) => SpawnItemDrag();

    public void OnPointerUp(PointerEventData e) => Transform.LocalScale = baseScale;
}
