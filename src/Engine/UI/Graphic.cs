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

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical }
/// <summary>Where a filled image starts: 0 = left or bottom, 1 = right or top.</summary>
public enum FillOrigin { BottomOrLeft = 0, TopOrRight = 1 }

/// <summary>A sprite stretched over its rectangle (or filled part of the way).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type;
    public FillMethod fillMethod = FillMethod.Vertical;
    public FillOrigin fillOrigin;
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Taps on pixels whose alpha is below this pass through (0: the whole rectangle hits).</summary>
    public float alphaHitTestMinimumThreshold;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = Rect;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.NativeSize;
    }

    Rect DrawRect()
    {
        var r = Rect.Rect;
        if (!preserveAspect || sprite == null || sprite.NativeSize.X <= 0 || sprite.NativeSize.Y <= 0) return r;
        float aspect = sprite.NativeSize.X / sprite.NativeSize.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * Rect.Pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * Rect.Pivot.Y, r.Width, h);
    }

    public override void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        var r = DrawRect();
        var uv = sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        if (type == ImageType.Filled)
        {
            float f = Math.Clamp(fillAmount, 0f, 1f);
            if (f <= 0) return;
            if (fillMethod == FillMethod.Vertical)
            {
                float h = r.Height * f, dv = (uv.W - uv.Y) * f;
                if (fillOrigin == FillOrigin.BottomOrLeft) { r = r with { Height = h }; uv.W = uv.Y + dv; }
                else { r = new Rect(r.X, r.YMax - h, r.Width, h); uv.Y = uv.W - dv; }
            }
            else
            {
                float w = r.Width * f, du = (uv.Z - uv.X) * f;
                if (fillOrigin == FillOrigin.BottomOrLeft) { r = r with { Width = w }; uv.Z = uv.X + du; }
                else { r = new Rect(r.XMax - w, r.Y, w, r.Height); uv.X = uv.Z - du; }
            }
        }
        EmitQuad(list, m, r, sprite?.Texture, uv, alpha);
    }

    public override bool HitTest(Vector2 local)
    {
        var r = DrawRect();
        if (!r.Contains(local)) return false;
        if (alphaHitTestMinimumThreshold <= 0 || sprite == null) return true;
        float u = (local.X - r.X) / r.Width, v = (local.Y - r.Y) / r.Height;
        return sprite.AlphaAt(u, v) >= alphaHitTestMinimumThreshold;
    }
}

/// <summary>A texture (a photo of the screen) stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Vector4 uvRect = new(0, 0, 1, 1);

    public override void Draw(DrawList list, in Matrix4x4 m, float alpha) =>
        EmitQuad(list, m, Rect.Rect, texture, uvRect, alpha);
}
