/*
 * Waits for the pointer to enter the piece, swaps in the chopped sprite given through InitDestroy,
 * and dispatches CountDestroyFruit, by which CreamOnPan counts progress.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>A fruit piece lying on the pan: chopped (once) when the finger passes over it.</summary>
public class FruitOnPan : Component, IPointerEnterHandler
{
    public Engine.Image? fruit;
    public Sprite? sprDestroy;
    bool chopped;

    public void InitDestroy(Sprite? sprDestroy_) => sprDestroy = sprDestroy_;

    public void OnPointerEnter(PointerEventData e)
    {
        if (chopped) return;
        // Set before the dispatch, so one piece can never count twice.
        chopped = true;
        Transform.SetAsFirstSibling();
        Transform.LocalScale = new Vector3(0.8f);
        if (fruit != null)
        {
            fruit.sprite = sprDestroy;
            fruit.SetNativeSize();
            // A chopped piece stops catching the pointer, leaving it to pieces beneath.
            fruit.raycastTarget = false;
        }
        EventDispatcher.Dispatch<EventKey.CountDestroyFruit>();
    }
}
