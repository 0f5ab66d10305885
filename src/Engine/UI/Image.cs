/*
 * Draws a sprite as one quad and answers hit tests against the same fitted rectangle. DrawRect
 * applies the aspect rule for both Draw and HitTest, so touches match the picture's bounds.
 * Filling affects only Draw: the unfilled part of the rectangle still takes hits.
 */
using System.Numerics;

namespace Engine;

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
        // Brings the anchors together so that SizeDelta is the whole size, not an addition to a
        // stretched span.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.NativeSize;
    }

    Rect DrawRect()
    {
        var r = Rect.Rect;
        if (!preserveAspect || sprite == null || sprite.NativeSize.X <= 0 || sprite.NativeSize.Y <= 0) return r;
        float aspect = sprite.NativeSize.X / sprite.NativeSize.Y;
        // The rectangle is wider than the sprite, so height limits it. A square sprite in 200 x
        // 100 becomes 100 wide, and a pivot of 0.5 leaves 50 free on each side.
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
                // Rectangle and texture range are cut by the same fraction, so the sprite is
                // revealed rather than squashed. At 0.25 from the top, a height of 100 keeps its
                // upper 25 and the last quarter of the range.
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
        // Turns the point into 0 to 1 fractions of the drawn rectangle, counted from its X and Y
        // edges.
        float u = (local.X - r.X) / r.Width, v = (local.Y - r.Y) / r.Height;
        return sprite.AlphaAt(u, v) >= alphaHitTestMinimumThreshold;
    }
}
