using System.Numerics;

namespace Engine;

public static class UiMath
{
    /// <summary>Window pixels to a point in the rectangle's local space; false for a degenerate transform.</summary>
    public static bool ScreenToLocal(Transform t, Vector2 screen, out Vector2 local)
    {
        var m = t.LocalToWorld * t.SceneObject.World.Renderer.Projection;
        return RaycastTarget.Unproject(m, screen, out local);
    }

    /// <summary>A point of the rectangle's local space in window pixels.</summary>
    public static Vector2 LocalToScreen(Transform t, Vector2 local)
    {
        var m = t.LocalToWorld * t.SceneObject.World.Renderer.Projection;
        return new Vector2(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);
    }

    /// <summary>The screen bounding box (x, y, width, height in pixels) of a rectangle.</summary>
    public static Vector4 ScreenRect(RectTransform rt)
    {
        var r = rt.Rect;
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = LocalToScreen(rt, new(r.X, r.Y)); p[1] = LocalToScreen(rt, new(r.X, r.YMax));
        p[2] = LocalToScreen(rt, new(r.XMax, r.YMax)); p[3] = LocalToScreen(rt, new(r.XMax, r.Y));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in p) { x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y); }
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The screen point at the centre of a rectangle (where a finger taps it).</summary>
    public static Vector2 ScreenCenter(RectTransform rt) => LocalToScreen(rt, rt.Rect.Center);
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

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
        get => maxValue == minValue ? 0 : (val - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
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
        float n = Horizontal ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
        if (Reversed) n = 1 - n;
        normalizedValue = Math.Clamp(n, 0f, 1f);
    }

    public void OnPointerDown(PointerEventData e) => FromPointer(e);
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;
    public void OnDrag(PointerEventData e) => FromPointer(e);
}
