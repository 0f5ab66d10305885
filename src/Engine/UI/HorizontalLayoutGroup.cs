/*
 * Lays out the group's children in a row when enabled and again on every late update, so changes
 * in size, order or activity are picked up without a call. One running left edge passes through
 * the loop; inactive children and those without a RectTransform take no space. Children are moved
 * and re-anchored but not resized.
 */
using System.Numerics;

namespace Engine;

/// <summary>Places the active children left to right, centred vertically (or as aligned), with
/// padding and spacing; with <see cref="fitContent"/> the group's own width follows.</summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float spacing;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public float childAlignmentY = 0.5f;
    public bool fitContent;

    protected internal override void OnLateUpdate() => Layout();
    protected internal override void OnEnable() => Layout();

    public void Layout()
    {
        if (Transform is not RectTransform self) return;
        float x = paddingLeft;
        int n = 0;
        foreach (var child in self.Children)
        {
            if (!child.SceneObject.ActiveSelf || child is not RectTransform rt) continue;
            var size = rt.SizeDelta;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1 - childAlignmentY);
            float y = childAlignmentY switch
            {
                <= 0.01f => -paddingTop - size.Y * (1 - rt.Pivot.Y),
                >= 0.99f => paddingBottom + size.Y * rt.Pivot.Y,
                _ => (paddingBottom - paddingTop) / 2 + size.Y * (rt.Pivot.Y - 0.5f),
            };
            // x is the child's left edge, shifted to its pivot. With left padding 10, spacing 5
            // and widths 100 and 50, centred pivots land at 60 and 140.
            rt.AnchoredPosition = new Vector2(x + size.X * rt.Pivot.X, y);
            x += size.X + spacing;
            n++;
        }
        if (fitContent)
        {
            // Takes off the spacing added after the last child.
            float width = n == 0 ? paddingLeft + paddingRight : x - spacing + paddingRight;
            var size = self.Size;
            if (MathF.Abs(size.X - width) > 0.01f) self.Size = new Vector2(width, size.Y);
        }
    }
}
