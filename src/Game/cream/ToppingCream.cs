/*
 * Pressing plays a click and sends the icon's current sprite out as an OnDragItem event, which
 * SessionCream1 answers by showing its own drag copy at the pointer, so nothing here follows the
 * finger.
 */
using System.Numerics;
using Engine;
using Nuvo.Common;
using Nuvo;
using Nuvo.Ads;

/// <summary>A decoration button: pressing it starts dragging a copy of its picture.</summary>
public class ToppingCream : Component, IPointerDownHandler, IPointerUpHandler
{
    public Engine.Image? icon;
    Vector3 baseScale = Vector3.One;

    protected override void OnStart() => baseScale = Transform.LocalScale;

    public void OnPointerDown(PointerEventData e)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.ButtonClick);
        EventDispatcher.Dispatch(new EventKey.OnDragItem(0, icon?.sprite, ToppingType.Sprinkles, null));
    }

    public void OnPointerUp(PointerEventData e) => Transform.LocalScale = baseScale;
}
