/*
 * Keeps a number within a range and moves two optional rectangles to show it. Changes from code
 * and from the pointer both end in Set, which clamps, stores, refreshes the visuals and then
 * notifies. The range and direction are plain fields, so after changing them UpdateVisuals has to
 * run, or the value be set again, before the display follows.
 */
using System.Numerics;

namespace Engine;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a
/// handle; pressing or dragging over it sets the value while interactable.</summary>
public sealed class Slider : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    float val;
    public float minValue, maxValue = 1f;
    public bool interactable = true;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect, handleRect;
    public UiEvent<float> onValueChanged { get; } = new();

    public float value { get => val; set => Set(value, true); }
    public float normalizedValue
    {
        // An empty range would divide by zero, so it counts as 0.
        get => maxValue == minValue ? 0 : (val - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // Ordering the bounds allows minValue above maxValue, where Math.Clamp would otherwise
        // throw: with 10 and 0, a normalized 0.25 gives 7.5.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        // Compared after clamping, so dragging on past an end raises no further events.
        bool changed = v != val;
        val = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            // The fill is stretched by its anchors alone: n = 0.25 covers 0 to 0.25, or 0.75 to 1
            // when reversed.
            if (Horizontal)
            {
                fillRect.AnchorMin = new(Reversed ? 1 - n : 0, 0);
                fillRect.AnchorMax = new(Reversed ? 1 : n, 1);
            }
            else
            {
                fillRect.AnchorMin = new(0, Reversed ? 1 - n : 0);
                fillRect.AnchorMax = new(1, Reversed ? 1 : n);
            }
            fillRect.SizeDelta = Vector2.Zero;
            fillRect.AnchoredPosition = Vector2.Zero;
        }
        if (handleRect != null)
        {
            float a = Reversed ? 1 - n : n;
            var keep = handleRect.SizeDelta;
            handleRect.AnchorMin = Horizontal ? new(a, 0.5f) : new(0.5f, a);
            handleRect.AnchorMax = handleRect.AnchorMin;
            handleRect.SizeDelta = keep;
            handleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected internal override void OnEnable() => UpdateVisuals();

    void FromPointer(PointerEventData e)
    {
        if (!interactable || Transform is not RectTransform rt) return;
        if (!UiMath.ScreenToLocal(rt, e.Position, out var local)) return;
        var r = rt.Rect;
        // Fraction along the slider's own rectangle: with X = -100 and width 200, local 50 gives
        // 0.75, or 0.25 when reversed.
        float n = Horizontal ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
        if (Reversed) n = 1 - n;
        normalizedValue = Math.Clamp(n, 0f, 1f);
    }

    public void OnPointerDown(PointerEventData e) => FromPointer(e);
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;
    public void OnDrag(PointerEventData e) => FromPointer(e);
}
