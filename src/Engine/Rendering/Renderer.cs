/*
 * Turns the active canvases into drawing steps, or reports what takes hits or is drawn, through
 * one shared walk. Walk gathers and sorts the canvases, then WalkNode descends each tree, handing
 * matrix, opacity and raycast flag down as arguments. The collecting and visiting fields select
 * the mode; with both null the walk writes the draw list. A walk must not start inside another,
 * because they share these fields, the clip stack and the canvas list.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws every active root canvas, in sort order, into the frame's draw list: a
/// depth-first walk in sibling order, so children draw after their parent and "the first child"
/// is behind its siblings. Masks push and pop around the children of their object. The same walk
/// collects the pointer's raycast targets, so what takes hits is what is drawn.</summary>
public sealed class Renderer
{
    readonly World world;
    readonly DrawList list = new();
    readonly List<Canvas> canvases = new();
    List<RaycastTarget>? collecting;
    Action<DrawnObject>? visiting;
    /// <summary>
    /// Each entry is already intersected with those below it, as x0, y0, x1, y1 in pixels, so the
    /// top alone is the clip in force; empty means unclipped.
    /// </summary>
    readonly Stack<Vector4> clips = new();

    internal Renderer(World world) { this.world = world; }

    public DrawList LastFrame => list;
    public Color ClearColor { get; set; } = new(1f, 0.957f, 0.878f);

    /// <summary>Window pixels per world unit and the centre, as one affine matrix (y flipped).</summary>
    public Matrix4x4 Projection
    {
        get
        {
            var cam = world.Camera;
            float ppw = cam.PixelsPerWorldUnit;
            var scr = world.Screen;
            // Row-vector form, with the translation in the last row. With 100 pixels per unit, an
            // 800x600 window and the camera centre at (0, 0), world (1, 1) lands at (500, 200).
            return new Matrix4x4(
                ppw, 0, 0, 0,
                0, -ppw, 0, 0,
                0, 0, 1, 0,
                scr.Width / 2f - cam.Center.X * ppw, scr.Height / 2f + cam.Center.Y * ppw, 0, 1);
        }
    }

    internal void Render()
    {
        list.Clear();
        Walk();
        world.Graphics.Render(list, ClearColor);
    }

    /// <summary>Builds the draw list without presenting it (tests, benchmarks).</summary>
    public DrawList BuildFrame() { list.Clear(); Walk(); return list; }

    /// <summary>Calls <paramref name="visit"/>, in draw order, for every object of the active root
    /// canvases that draws or takes pointer hits, with its local-to-screen matrix (the same walk
    /// as drawing and raycasts; no draw list is built). The inspector uses it.</summary>
    public void VisitDrawn(Action<DrawnObject> visit)
    {
        visiting = visit;
        // The reset must happen even when the visitor throws; otherwise Recording would stay false
        // and later frames would come out empty.
        try { Walk(); }
        finally { visiting = null; }
    }

    /// <summary>Whether this walk writes the draw list (not a raycast or a visit).</summary>
    bool Recording => collecting == null && visiting == null;

    internal void CollectTargets(List<RaycastTarget> targets)
    {
        collecting = targets;
        try { Walk(); }
        finally { collecting = null; }
    }

    void Walk()
    {
        CollectCanvases();
        var p = Projection;
        // A walk cut short by an exception leaves its rectangles behind, and they would clip this
        // one.
        clips.Clear();
        foreach (var c in canvases)
        {
            c.Layout();
            WalkNode(c.Transform, p, 1f, true);
        }
    }

    void CollectCanvases()
    {
        canvases.Clear();
        AddCanvases(world.Scenes.Active.roots);
        AddCanvases(world.Scenes.Persistent.roots);
        // List.Sort is not stable, so equal sort orders fall back to creationIndex, which keeps
        // their order the same from frame to frame.
        if (canvases.Count > 1)
            canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.creationIndex.CompareTo(b.creationIndex));
    }

    void AddCanvases(List<Transform> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i].SceneObject;
            if (!o.activeSelf) continue;
            var comps = o.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Canvas cv && cv.live) { canvases.Add(cv); break; }
        }
    }

    void WalkNode(Transform t, in Matrix4x4 parent, float alpha, bool raycastable)
    {
        var o = t.SceneObject;
        if (!o.activeSelf || o.destroyed) return;
        var m = t.LocalMatrix * parent;
        var comps = o.components;
        int pushed = 0;
        bool masked = false;

        // Groups get a pass of their own so they affect the object's graphics wherever they sit in
        // the component list. Nested groups multiply, so 0.5 inside 0.5 gives 0.25, and once
        // raycasts are blocked no descendant can allow them again.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live) continue;
            if (c is CanvasGroup g) { alpha *= g.alpha; if (!g.blocksRaycasts) raycastable = false; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live) continue;
            switch (c)
            {
                case RectMask2D when t is RectTransform rt:
                    PushClip(rt, m);
                    pushed++;
                    break;
                case Mask mask when o.GetComponent<Image>() is { } img && t is RectTransform:
                    if (Recording) PushMask(img, m);
                    masked = true;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live || c is not IDrawable d) continue;
            // A hidden mask image is left out of the drawing but can still take hits; AddTarget
            // does nothing unless targets are being collected.
            if (masked && c is Image && o.GetComponent<Mask>() is { showMaskGraphic: false }) { AddTarget(c, m, raycastable); continue; }
            if (Recording) d.Draw(list, m, alpha);
            else AddTarget(c, m, raycastable);
        }
        // Must run before the pops below, since Visit reads the object's clip from the top of the
        // stack.
        if (visiting != null) Visit(o, comps, m, alpha, raycastable, masked);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) WalkNode(kids[i], m, alpha, raycastable);
        if (masked && Recording) list.Add(DrawOp.PopMask);
        // The stack is popped in every mode, the list only when recording, so the next sibling
        // gets back the clip its parent had.
        for (int i = 0; i < pushed; i++)
        {
            clips.Pop();
            if (Recording) list.Add(DrawOp.PopClip);
        }
    }

    void Visit(SceneObject o, List<Component> comps, in Matrix4x4 m, float alpha, bool raycastable, bool masked)
    {
        bool draws = false, pointer = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live || c is not IDrawable) continue;
            bool hiddenMask = masked && c is Image && o.GetComponent<Mask>() is { showMaskGraphic: false };
            if (!hiddenMask) draws = true;
            if (raycastable && c is Graphic { raycastTarget: true }) pointer = true;
        }
        if (!draws && !pointer) return;
        var clip = clips.Count > 0 ? clips.Peek() : (Vector4?)null;
        visiting!(new DrawnObject(o, m, draws, pointer, alpha, clip));
    }

    void AddTarget(Component c, in Matrix4x4 m, bool raycastable)
    {
        if (collecting == null || !raycastable || c is not Graphic g || !g.raycastTarget) return;
        // Without a clip the rectangle is infinite, so the bounds test in RaycastTarget lets every
        // finite point through.
        collecting.Add(new RaycastTarget(g, m, clips.Count > 0 ? clips.Peek() : new Vector4(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity)));
    }

    void PushClip(RectTransform rt, in Matrix4x4 m)
    {
        var r = rt.Rect;
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = P(r.X, r.Y, m); pts[1] = P(r.X, r.YMax, m); pts[2] = P(r.XMax, r.YMax, m); pts[3] = P(r.XMax, r.Y, m);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The clip is the axis-aligned box around the four corners, so a rotated rectangle can let
        // through more than its own shape.
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        if (clips.Count > 0)
        {
            var c = clips.Peek();
            x0 = MathF.Max(x0, c.X); y0 = MathF.Max(y0, c.Y); x1 = MathF.Min(x1, c.Z); y1 = MathF.Min(y1, c.W);
        }
        // Rectangles that do not meet come out inverted: 150 to 200 inside 0 to 100 gives x0 150
        // and x1 100. Raising x1 to 150 makes the width zero instead of negative.
        var clip = new Vector4(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        clips.Push(clip);
        if (Recording)
        {
            ref var cmd = ref list.Add(DrawOp.PushClip);
            cmd.Clip = new Vector4(clip.X, clip.Y, clip.Z - clip.X, clip.W - clip.Y);
            cmd.Source = rt.SceneObject;
        }
    }

    void PushMask(Image img, in Matrix4x4 m)
    {
        var r = img.Rect.Rect;
        // Fill the command before the next Add, which may move the array and leave this reference
        // pointing into the old one.
        ref var cmd = ref list.Add(DrawOp.PushMask);
        cmd.Texture = img.sprite?.Texture;
        cmd.Uv = img.sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        cmd.P0 = P(r.X, r.Y, m); cmd.P1 = P(r.X, r.YMax, m); cmd.P2 = P(r.XMax, r.YMax, m); cmd.P3 = P(r.XMax, r.Y, m);
        cmd.Color = Color.White;
        cmd.Source = img.SceneObject;
    }

    static Vector2 P(float x, float y, in Matrix4x4 m) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
