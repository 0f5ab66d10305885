/*
 * Keeps a clamped value and a handle size, and lays the handle out through its anchors whenever
 * either is set. A press records where on the handle it landed; drags subtract that grab offset,
 * turn the pointer's place along the track into a value and go through the notifying setter.
 */
using System.Numerics;

namespace Engine;

/// <summary>A value 0..1 shown by a handle in a track; dragging the handle sets it.</summary>
public sealed class Scrollbar : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    float val, handleSize = 0.2f;
    public RectTransform? handleRect;
    public ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    public bool interactable = true;
    public UiEvent<float> onValueChanged { get; } = new();
    float grabOffset;

    public float value { get => val; set => Set(value, true); }
    public float size { get => handleSize; set { handleSize = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, 0f, 1f);
        bool changed = v != val;
        val = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    bool Horizontal => direction == ScrollbarDirection.LeftToRight;

    void UpdateVisuals()
    {
        if (handleRect == null) return;
        // The handle's start travels only over the part of the track it leaves free: value 0.5
        // with size 0.2 spans 0.4 to 0.6.
        float start = val * (1 - handleSize);
        handleRect.AnchorMin = Horizontal ? new(start, 0) : new(0, start);
        handleRect.AnchorMax = Horizontal ? new(start + handleSize, 1) : new(1, start + handleSize);
        handleRect.SizeDelta = Vector2.Zero;
        handleRect.AnchoredPosition = Vector2.Zero;
    }

    float PointerFraction(PointerEventData e)
    {
        if (Transform is not RectTransform rt || !UiMath.ScreenToLocal(rt, e.Position, out var local)) return val;
        var r = rt.Rect;
        return Horizontal ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        float f = PointerFraction(e);
        float start = val * (1 - handleSize);
        // Pressing the handle keeps the grabbed point under the pointer; pressing bare track
        // centres the handle there, as far as the ends allow.
        grabOffset = f >= start && f <= start + handleSize ? f - start : handleSize / 2;
        Drag(f);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;
    public void OnDrag(PointerEventData e) { if (interactable) Drag(PointerFraction(e)); }

    void Drag(float f)
    {
        float free = 1 - handleSize;
        // Inverse of the handle layout; a handle filling the track has no travel, so its value is
        // 0.
        value = free <= 0 ? 0 : (f - grabOffset) / free;
    }
}
