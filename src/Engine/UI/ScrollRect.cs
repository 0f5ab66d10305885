/*
 * Moves the content by its local position, which is the real scroll state; normalized positions
 * and bar values are worked out from it. A drag goes from potential drag (stops any glide) to
 * begin (records the anchors) to drag (places the content and measures speed), and after the end
 * OnLateUpdate glides or pulls back using that speed. Bars are written without notifying, so a
 * scroll caused by a bar does not come back as another scroll. Without content, scrolling and bar
 * updates do nothing.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A viewport over a larger content that the finger drags, with inertia after release and an
/// elastic pull back at the edges. Drags that start on items inside it reach it (it is their
/// nearest drag handler); switched off it takes none. Linked scrollbars and the content follow
/// each other both ways.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content, viewport;
    public bool horizontal = true, vertical = true;
    public bool inertia = true, elastic = true;
    public float decelerationRate = 0.135f, elasticity = 0.1f;
    Scrollbar? hBar, vBar;
    Vector2 velocity, dragStartLocal, contentStart;
    bool dragging;
    public UiEvent<Vector2> onValueChanged { get; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => hBar;
        // The old bar is unsubscribed before it is replaced, otherwise it would go on scrolling
        // this content. The new one takes the current position and size at once.
        set { hBar?.onValueChanged.RemoveListener(SetHorizontalFromBar); hBar = value; hBar?.onValueChanged.AddListener(SetHorizontalFromBar); SyncBars(); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => vBar;
        set { vBar?.onValueChanged.RemoveListener(SetVerticalFromBar); vBar = value; vBar?.onValueChanged.AddListener(SetVerticalFromBar); SyncBars(); }
    }

    public Vector2 Velocity => velocity;
    public bool IsDragging => dragging;

    RectTransform View => viewport ?? (RectTransform)Transform;

    void SetHorizontalFromBar(float v) => SetNormalized(0, v, fromBar: true);
    void SetVerticalFromBar(float v) => SetNormalized(1, v, fromBar: true);

    /// <summary>Content bounds in the viewport's local space (content a direct child of the viewport).</summary>
    Rect ContentBounds()
    {
        var c = content!;
        var r = c.Rect;
        var p = c.LocalPosition;
        var s = c.LocalScale;
        // The local position is where the content's pivot sits, so adding its own rectangle,
        // scaled about that pivot, gives the edges in viewport space.
        return new Rect(p.X + r.X * s.X, p.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value, false); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value, false); }

    float GetNormalized(int axis)
    {
        if (content == null) return 0;
        var b = ContentBounds();
        var v = View.Rect;
        float hidden = axis == 0 ? b.Width - v.Width : b.Height - v.Height;
        // Content that fits has nothing to scroll; returning 0 also avoids dividing by zero.
        if (hidden <= 0.0001f) return 0;
        // With 300 wide content in a 100 wide view, 200 is hidden; a content edge standing 50
        // before the view's edge gives 50 / 200 = 0.25.
        return axis == 0 ? (v.X - b.X) / hidden : (v.Y - b.Y) / hidden;
    }

    void SetNormalized(int axis, float n, bool fromBar)
    {
        if (content == null || float.IsNaN(n)) return;
        var b = ContentBounds();
        var v = View.Rect;
        float hidden = axis == 0 ? b.Width - v.Width : b.Height - v.Height;
        float target = axis == 0 ? v.X - n * MathF.Max(0, hidden) : v.Y - n * MathF.Max(0, hidden);
        var lp = content.LocalPosition;
        // Shifting by the difference between wanted and present edge keeps the result right for
        // whatever pivot and scale the content has.
        if (axis == 0) lp.X += target - b.X; else lp.Y += target - b.Y;
        content.LocalPosition = lp;
        // A bar that caused the move already holds its value, so it is not written back while it
        // is being dragged.
        if (!fromBar) SyncBars();
        else if (axis == 0) vBar?.SetValueWithoutNotify(GetNormalized(1));
        onValueChanged.Invoke(new Vector2(GetNormalized(0), GetNormalized(1)));
    }

    void SyncBars()
    {
        if (content == null) return;
        var b = ContentBounds();
        var v = View.Rect;
        // The handle shows the visible share of the content, but never less than 0.05, so it stays
        // large enough to grab in very long content.
        if (hBar != null) { hBar.SetValueWithoutNotify(GetNormalized(0)); if (b.Width > 0) hBar.size = Math.Clamp(v.Width / b.Width, 0.05f, 1f); }
        if (vBar != null) { vBar.SetValueWithoutNotify(GetNormalized(1)); if (b.Height > 0) vBar.size = Math.Clamp(v.Height / b.Height, 0.05f, 1f); }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // The finger is measured in the viewport's space, which stays still while the content
        // moves. If the conversion fails, dragging stays false and the following drag events are
        // ignored.
        if (content == null || !UiMath.ScreenToLocal(View, e.Position, out dragStartLocal)) return;
        contentStart = new Vector2(content.LocalPosition.X, content.LocalPosition.Y);
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null || !UiMath.ScreenToLocal(View, e.Position, out var local)) return;
        var delta = local - dragStartLocal;
        // Placed from the start of the drag instead of adding up steps, so the rubber band below
        // works on the finger's full travel and does not compound from frame to frame.
        var pos = contentStart + delta;
        var lp = content.LocalPosition;
        var target = new Vector2(horizontal ? pos.X : lp.X, vertical ? pos.Y : lp.Y);
        var offset = Overshoot(target - new Vector2(lp.X, lp.Y));
        if (elastic)
        {
            var v = View.Rect;
            // Takes out the raw overshoot and puts back the softened one, leaving the content at
            // the edge plus the rubber distance.
            if (offset.X != 0) target.X -= offset.X - Rubber(offset.X, v.Width);
            if (offset.Y != 0) target.Y -= offset.Y - Rubber(offset.Y, v.Height);
        }
        else target -= offset;
        float dt = Time.UnscaledDeltaTime;
        var moved = target - new Vector2(lp.X, lp.Y);
        // Blends towards the latest speed, by about a sixth per frame at 60 frames a second, so
        // one jerky event does not decide the glide. A zero time step would divide by zero.
        if (dt > 0) velocity = Vector2.Lerp(velocity, moved / dt, MathF.Min(1, dt * 10));
        content.LocalPosition = new Vector3(target.X, target.Y, lp.Z);
        SyncBars();
        onValueChanged.Invoke(new Vector2(GetNormalized(0), GetNormalized(1)));
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    /// <summary>
    /// Grows ever more slowly and stays below the view size: 100 units past the edge of a 500 unit
    /// view become about 50.
    /// </summary>
    static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>How far the content would stand past its bounds after moving by <paramref name="delta"/>.</summary>
    Vector2 Overshoot(Vector2 delta)
    {
        if (content == null) return Vector2.Zero;
        var b = ContentBounds();
        var v = View.Rect;
        var min = b.Min + delta; var max = b.Max + delta;
        Vector2 o = Vector2.Zero;
        if (horizontal)
        {
            // Content no larger than the view is held to the view's lower X edge, and below to its
            // upper Y edge, so any displacement from there counts as overshoot.
            if (b.Width <= v.Width) o.X = min.X - v.X;
            else if (min.X > v.X) o.X = min.X - v.X;
            else if (max.X < v.XMax) o.X = max.X - v.XMax;
        }
        if (vertical)
        {
            if (b.Height <= v.Height) o.Y = max.Y - v.YMax;
            else if (min.Y > v.Y) o.Y = min.Y - v.Y;
            else if (max.Y < v.YMax) o.Y = max.Y - v.YMax;
        }
        return o;
    }

    protected internal override void OnLateUpdate()
    {
        if (content == null || dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var lp = content.LocalPosition;
        var pos = new Vector2(lp.X, lp.Y);
        var offset = Overshoot(Vector2.Zero);
        bool moved = false;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? offset.X : offset.Y;
            float vel = axis == 0 ? velocity.X : velocity.Y;
            float p = axis == 0 ? pos.X : pos.Y;
            if (elastic && off != 0)
            {
                // The exponential makes the pull independent of frame rate: with elasticity 0.1
                // and a 1/60 s step, about 15% of the overshoot goes each frame.
                float k = 1 - MathF.Exp(-dt / MathF.Max(0.01f, elasticity));
                p -= off * k;
                vel = 0;
                // Removes the remainder once under half a unit, so the content lands exactly on
                // the edge instead of creeping towards it.
                if (MathF.Abs(off) < 0.5f) p -= off * (1 - k);
                moved = true;
            }
            else if (!elastic && off != 0) { p -= off; vel = 0; moved = true; }
            else if (inertia && MathF.Abs(vel) > 1f)
            {
                // The rate is the share of speed left after one second: 1000 units a second falls
                // to 135 at 0.135. A step that passes the edge is handled by the branches above on
                // the next frame.
                vel *= MathF.Pow(decelerationRate, dt);
                p += vel * dt;
                moved = true;
            }
            else vel = 0;
            if (axis == 0) { pos.X = p; velocity.X = vel; } else { pos.Y = p; velocity.Y = vel; }
        }
        if (!horizontal) velocity.X = 0;
        if (!vertical) velocity.Y = 0;
        if (moved)
        {
            content.LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
            SyncBars();
            onValueChanged.Invoke(new Vector2(GetNormalized(0), GetNormalized(1)));
        }
    }

    protected internal override void OnDisable() { dragging = false; velocity = Vector2.Zero; }

    /// <summary>Stops the glide after a release.</summary>
    public void StopMovement() => velocity = Vector2.Zero;
}
