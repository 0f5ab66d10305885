using System.Numerics;

namespace Engine;

/// <summary>
/// A UI rectangle: anchors (fractions of the parent's rectangle), a pivot (fraction of its own
/// size), a size delta and an anchored position (of the pivot, from the anchor reference point).
/// Its local position follows from these and the parent's rectangle; setting the local or
/// world position moves the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100, 100), anchoredPosition;

    internal RectTransform(SceneObject obj) : base(obj) { }

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { anchorMin = value; anchorMax = value; } }

    Rect ParentRect => parent is RectTransform p ? p.Rect : default;

    /// <summary>This rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2(pr.Width * (anchorMax.X - anchorMin.X), pr.Height * (anchorMax.Y - anchorMin.Y)) + sizeDelta;
        }
        set
        {
            var pr = ParentRect;
            sizeDelta = value - new Vector2(pr.Width * (anchorMax.X - anchorMin.X), pr.Height * (anchorMax.Y - anchorMin.Y));
        }
    }

    Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var aMin = pr.Min + pr.Size * anchorMin;
            var aMax = pr.Min + pr.Size * anchorMax;
            return aMin + (aMax - aMin) * pivot;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + anchoredPosition;
            return new Vector3(p.X, p.Y, localPosition.Z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            localPosition = new Vector3(0, 0, value.Z);
        }
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }
}
