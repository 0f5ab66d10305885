/*
 * Lays out active RectTransform children in a grid by writing their anchors and offsets, and sizes
 * the content to fit. ResetAllItems pins the content to its parent's top edge (vertical) or left
 * edge (horizontal), computes the shared anchor spacing and the last line's start, then calls
 * SetAnchors for each child in sibling order. SetAnchors reads those stored fields, so it relies
 * on ResetAllItems having filled them.
 */
using System.Numerics;
using Engine;

/// <summary>A grid layout calculator for designers: places the active children in rows (or
/// columns) by anchors and sizes the content. The running game never calls it; a designer runs
/// <see cref="ResetAllItems"/> to produce the stored layout.</summary>
public class GridControlSize : Component
{
    public bool isVertical = true;
    public int numberOfItemInRow = 3, numberOfItemInCol = 3;
    public float spaceOfRow, spaceOfCol, marginAnchor;
    public int topDistance, leftDistance, botDistance, rightDistance;
    public float heightItem = 100, widthItem = 100;
    public RectTransform? mainParent;
    public bool isConstWidth, isConstHeigh;
    public float widthOfContent, heighOfContent;
    public bool isAlignmentCenter;
    public float realWidth, realHeigh, anchorsLeft, anchorsTop, anchorsLeftLastRow, anchorsTopLastCol, anchorsSpace;
    public int lastRow, lastCol;
    RectTransform? rectTrans;

    public RectTransform RectTrans => rectTrans ??= (RectTransform)Transform;

    public void ResetAllItems()
    {
        var rt = RectTrans;
        if (isVertical) { rt.Pivot = new(0.5f, 1); rt.AnchorMin = new(0, 1); rt.AnchorMax = new(1, 1); }
        else { rt.Pivot = new(0, 0.5f); rt.AnchorMin = new(0, 0); rt.AnchorMax = new(0, 1); }
        var active = rt.Children.Where(c => c.SceneObject.ActiveSelf).OfType<RectTransform>().ToList();
        int n = active.Count;
        if (n == 0) { rt.SizeDelta = Vector2.Zero; return; }
        float parentW = mainParent?.SizeDelta.X ?? 0, parentH = mainParent?.SizeDelta.Y ?? 0;
        int k;
        if (isVertical)
        {
            // The content stretches with its parent's width, so SizeDelta.X is a difference: a
            // constant 400 in a 1000-wide mainParent becomes -600.
            realWidth = isConstWidth ? widthOfContent - parentW : widthOfContent;
            k = numberOfItemInRow;
            if (k < 2) { anchorsLeft = 0.5f; anchorsSpace = 0; }
            else
            {
                // Half an item, as a fraction of the width, insets the first column: items 100
                // wide, parentW 1000 and zero widthOfContent and marginAnchor give 0.05, so three
                // columns sit at 0.05, 0.5 and 0.95.
                anchorsLeft = marginAnchor + widthItem * 0.5f / (parentW - widthOfContent);
                anchorsSpace = (1 - 2 * anchorsLeft) / (k - 1);
            }
            lastRow = (n - 1) / k;
            // Items on the last row; remainder 0 means a full row, so with k = 3, 7 items leave 1
            // and 6 leave 3.
            int m = n % k == 0 ? k : n % k;
            // Centres a short row on 0.5: two items 0.45 apart sit at 0.275 and 0.725.
            anchorsLeftLastRow = m < 2 ? 0.5f : 0.5f - anchorsSpace * (m - 1) * 0.5f;
        }
        else
        {
            realHeigh = isConstHeigh ? heighOfContent - parentH : heighOfContent;
            k = numberOfItemInCol;
            if (k < 2) { anchorsTop = 0.5f; anchorsSpace = 0; }
            else
            {
                anchorsTop = marginAnchor + heightItem * 0.5f / (parentH - heighOfContent);
                anchorsSpace = (1 - 2 * anchorsTop) / (k - 1);
            }
            lastCol = (n - 1) / k;
            int m = n % k == 0 ? k : n % k;
            anchorsTopLastCol = m < 2 ? 0.5f : 0.5f - anchorsSpace * (m - 1) * 0.5f;
        }
        for (int o = 0; o < n; o++) SetAnchors(active[o], o);
    }

    public void SetAnchors(RectTransform obj, int orderNumber)
    {
        var rt = RectTrans;
        if (isVertical)
        {
            int k = Math.Max(1, numberOfItemInRow);
            int row = orderNumber / k, col = orderNumber % k;
            // Rewritten for each item; the last has the highest row, so its size stays. Three rows
            // of 100 with gaps of 10 give 320 plus the top and bottom distances.
            rt.SizeDelta = new Vector2(realWidth, (spaceOfRow + heightItem) * (row + 1) - spaceOfRow + topDistance + botDistance);
            float left = isAlignmentCenter && row == lastRow ? anchorsLeftLastRow : anchorsLeft;
            obj.AnchorMin = obj.AnchorMax = new Vector2(anchorsSpace * col + left, 1);
            obj.AnchoredPosition = new Vector2(0, -heightItem * 0.5f - (heightItem + spaceOfRow) * row - topDistance);
        }
        else
        {
            int k = Math.Max(1, numberOfItemInCol);
            int col = orderNumber / k, row = orderNumber % k;
            rt.SizeDelta = new Vector2((spaceOfCol + widthItem) * (col + 1) - spaceOfCol + leftDistance + rightDistance, realHeigh);
            float top = isAlignmentCenter && col == lastCol ? anchorsTopLastCol : anchorsTop;
            // Anchor Y grows upwards, so the fraction measured from the top is subtracted from 1.
            obj.AnchorMin = obj.AnchorMax = new Vector2(0, 1 - (anchorsSpace * row + top));
            obj.AnchoredPosition = new Vector2(widthItem * 0.5f + (widthItem + spaceOfCol) * col + leftDistance, 0);
        }
    }
}
