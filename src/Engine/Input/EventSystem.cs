using System.Numerics;

namespace Engine;

/// <summary>
/// Delivers the pointer to the UI, by these rules:
/// <list type="bullet">
/// <item>The mouse behaves like a finger: it is on the screen only while its button is held, so
/// enter and exit happen only while pressed; lifting the finger exits everything.</item>
/// <item>Raycasts go top-most first (reverse draw order), over raycast targets only, with the
/// alpha test where an image asks for it.</item>
/// <item>A press goes to the nearest object, from the hit upwards, with a press handler (or, if
/// none, a click handler); the release always goes to the object that received the press (or to
/// the one it was re-assigned to); a click is a release over the pressed object that did not turn
/// into a drag. A press taken by an enter handler in the press frame stays taken.</item>
/// <item>Enter and exit follow the nearest common ancestor: moving between two children of an
/// object that handles enter is no new enter of that object.</item>
/// <item>The drag handler is looked up after the press handlers ran, skipping disabled
/// components; a drag begins past a threshold (10 px at 1080p) and goes to the nearest ancestor
/// that handles drags; a drag cancels the pending click.</item>
/// <item>The last pressed selectable becomes the selected object.</item>
/// </list>
/// A component about to receive its first pointer event has its start hook run first.
/// </summary>
public sealed class EventSystem
{
    readonly World world;
    readonly List<RaycastTarget> targets = new(256);
    readonly List<SceneObject> scratch = new();
    public PointerEventData Data { get; } = new();
    bool wasHeld;

    internal EventSystem(World world) { this.world = world; }

    /// <summary>The last pressed selectable, or null.</summary>
    public SceneObject? CurrentSelected { get; set; }
    /// <summary>Switch off to make the game ignore the pointer.</summary>
    public bool Enabled { get; set; } = true;

    public float DragThresholdPixels => 10f * world.Screen.Height / 1080f;

    /// <summary>
    /// The raycast target under a window point: the top-most picture hit, unless grown hit areas
    /// (<see cref="Graphic.minHitSize"/>) above it hold the point too. Then the nearest centre
    /// among those areas wins, and a picture hit that has a grown area of its own takes part: a
    /// tap beside a thin straw takes the straw rather than the panel under it, and between two
    /// neighbours whose areas overlap it takes the one nearer the finger.
    /// </summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        targets.Clear();
        world.Renderer.CollectTargets(targets);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            bool picture = t.Hits(screen, out _);
            bool grown = t.Graphic.minHitSize != default && (picture || t.HitsEnlarged(screen));
            if (grown)
            {
                float d = Vector2.DistanceSquared(screen, t.ScreenCentre);
                if (d < bestDistance) { best = i; bestDistance = d; }
            }
            if (picture) return best >= 0 ? targets[best].Graphic.SceneObject : t.Graphic.SceneObject;
        }
        return best >= 0 ? targets[best].Graphic.SceneObject : null;
    }

    internal void Process()
    {
        var p = world.Pointer;
        var d = Data;
        if (!Enabled) { if (wasHeld && !p.IsHeld) Release(); wasHeld = p.IsHeld; return; }
        bool held = p.IsHeld;
        if (held || wasHeld || p.WentDown || p.WentUp)
        {
            d.Delta = p.Position - d.Position;
            d.Position = p.Position;
        }
        if (p.WentDown || (held && !wasHeld))
        {
            var hit = Raycast(p.Position);
            d.CurrentHit = hit;
            // An enter handler may take the press (a copy lying under the finger): the press
            // step that follows keeps that hand-over instead of looking the target up again.
            d.PointerPress = null;
            UpdateHover(hit);
            var handedOver = d.PointerPress is { IsAlive: true } taken ? taken : null;
            Press(hit, handedOver);
        }
        else if (held)
        {
            var hit = Raycast(p.Position);
            d.CurrentHit = hit;
            UpdateHover(hit);
            ProcessDrag();
        }
        if (p.WentUp || (!held && wasHeld))
        {
            if (!held) d.CurrentHit = Raycast(p.Position);
            Release();
        }
        wasHeld = held;
    }

    void Press(SceneObject? hit, SceneObject? handedOver)
    {
        var d = Data;
        d.PressPosition = d.Position;
        d.RawPointerPress = hit;
        d.EligibleForClick = true;
        d.UseDragThreshold = true;
        d.Dragging = false;
        d.Delta = Vector2.Zero;
        // A press already taken belongs to its taker alone: nothing beneath it is pressed too.
        var downTarget = handedOver;
        if (downTarget == null)
        {
            downTarget = FindHandler<IPointerDownHandler>(hit);
            if (downTarget != null) Send<IPointerDownHandler>(downTarget, static (h, e) => h.OnPointerDown(e));
            else downTarget = FindHandler<IPointerClickHandler>(hit);
        }
        d.PointerPress = downTarget;
        var sel = FindHandler<ISelectable>(hit);
        CurrentSelected = sel;
        // Looked up after the press handlers ran, so a press that switches a scroll view off stops it scrolling.
        d.PointerDrag = FindHandler<IDragHandler>(hit);
        if (d.PointerDrag != null) Send<IInitializePotentialDragHandler>(d.PointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    void ProcessDrag()
    {
        var d = Data;
        if (d.PointerDrag == null) return;
        if (!d.Dragging)
        {
            if (d.UseDragThreshold && Vector2.Distance(d.Position, d.PressPosition) < DragThresholdPixels) return;
            d.Dragging = true;
            Send<IBeginDragHandler>(d.PointerDrag, static (h, e) => h.OnBeginDrag(e));
            if (d.PointerDrag == null) return;
            d.EligibleForClick = false;
            // A drag taken by another object (a list under a button) releases the button now.
            if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
            {
                var press = d.PointerPress;
                d.PointerPress = null;
                if (press.IsAlive) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            }
        }
        if (d.PointerDrag != null && d.PointerDrag.IsAlive) Send<IDragHandler>(d.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    void Release()
    {
        var d = Data;
        var press = d.PointerPress;
        if (press != null && press.IsAlive) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        var clickTarget = FindHandler<IPointerClickHandler>(d.CurrentHit);
        if (press != null && press.IsAlive && d.EligibleForClick && clickTarget == press)
            Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        if (d.Dragging && d.PointerDrag != null && d.PointerDrag.IsAlive)
            Send<IEndDragHandler>(d.PointerDrag, static (h, e) => h.OnEndDrag(e));
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
        UpdateHover(null);
    }

    /// <summary>Exits the objects no longer under the pointer and enters the new ones, up to
    /// (not including) the nearest common ancestor.</summary>
    void UpdateHover(SceneObject? target)
    {
        var d = Data;
        if (d.PointerEnter == target && (target == null || target.IsAlive)) return;
        scratch.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) scratch.Add(t.SceneObject);
        // exit old objects that are not ancestors of the new target
        for (int i = 0; i < d.hovered.Count; i++)
        {
            var o = d.hovered[i];
            if (scratch.Contains(o)) continue;
            if (o.IsAlive) Send<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        }
        var old = new HashSet<SceneObject>(d.hovered);
        d.hovered.Clear();
        d.PointerEnter = target;
        // enter from the nearest common ancestor down towards the target
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var o = scratch[i];
            d.hovered.Add(o);
            if (!old.Contains(o)) Send<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>The nearest object from <paramref name="from"/> upwards with an enabled component of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].live) return t.SceneObject;
        }
        return null;
    }

    void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.live) continue;
            world.Lifecycle.EnsureStarted(c);
            if (!c.live) continue;
            world.Lifecycle.Run(c, _ => call(h, Data), typeof(T).Name);
        }
    }
}
