using System.Numerics;

namespace Engine;

/// <summary>Base of everything drawn in a UI rectangle; a raycast target takes pointer hits.</summary>
public abstract class Graphic : Component, IDrawable
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    /// <summary>The least size (local units) of the area that takes the finger, grown around the
    /// rectangle's centre: a small picture (a straw, a handle) is hit beside its painted part too.
    /// Zero: only the picture takes hits.</summary>
    public Vector2 minHitSize;

    public float Alpha { get => color.A; set => color = color.WithAlpha(value); }
    public RectTransform Rect => (RectTransform)Transform;

    public abstract void Draw(DrawList list, in Matrix4x4 localToScreen, float alpha);

    /// <summary>Whether a point in local space is a hit (inside the rectangle, and for images
    /// past their alpha threshold).</summary>
    public virtual bool HitTest(Vector2 local) => Rect.Rect.Contains(local);

    /// <summary>The rectangle that takes the finger: the UI rectangle, grown to <see cref="minHitSize"/>.</summary>
    public Rect HitRect
    {
        get
        {
            var r = Rect.Rect;
            float w = MathF.Max(r.Width, minHitSize.X), h = MathF.Max(r.Height, minHitSize.Y);
            return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
    }

    /// <summary>Whether a local point lies in the grown area only (not on the picture itself).</summary>
    public bool HitsEnlargedArea(Vector2 local) => (minHitSize.X > 0 || minHitSize.Y > 0) && HitRect.Contains(local);

    protected static Vector2 Project(Vector2 p, in Matrix4x4 m) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    protected void EmitQuad(DrawList list, in Matrix4x4 m, Rect r, Texture? tex, Vector4 uv, float alpha)
    {
        var c = color;
        c = c with { A = c.A * alpha };
        if (c.A <= 0.002f) return;
        list.Quad(tex,
            Project(new Vector2(r.X, r.Y), m), Project(new Vector2(r.X, r.YMax), m),
            Project(new Vector2(r.XMax, r.YMax), m), Project(new Vector2(r.XMax, r.Y), m), uv, c, SceneObject);
    }
}
