using System.Numerics;

namespace Engine;

/// <summary>Tween shortcuts for UI components; each is linked to its target and dies with it.</summary>
public static class UiTweens
{
    /// <summary>Fades a graphic's opacity (an image's alpha).</summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        g.TweenTo(() => g.color.A, a => g.color = g.color.WithAlpha(a), to, duration, target: g);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        g.TweenTo(() => g.color, c => g.color = c, to, duration, target: g);

    public static Tween TweenFill(this Image img, float to, float duration) =>
        img.TweenTo(() => img.fillAmount, f => img.fillAmount = f, to, duration, target: img);

    /// <summary>Moves a slider's value (raising its value-changed event on every step).</summary>
    public static Tween TweenValue(this Slider s, float to, float duration) =>
        s.TweenTo(() => s.value, v => s.value = v, to, duration, target: s);

    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        OnRect(rt, () => new Vector3(rt.AnchoredPosition, 0), v => rt.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0), duration);
    public static Tween TweenAnchorPosX(this RectTransform rt, float x, float duration) =>
        OnRect(rt, () => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, duration);
    public static Tween TweenAnchorPosY(this RectTransform rt, float y, float duration) =>
        OnRect(rt, () => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, y, duration);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        OnRect(rt, () => new Vector3(rt.SizeDelta, 0), v => rt.SizeDelta = new Vector2(v.X, v.Y), new Vector3(to, 0), duration);
    public static Tween TweenSizeDeltaY(this RectTransform rt, float y, float duration) =>
        OnRect(rt, () => rt.SizeDelta.Y, v => rt.SizeDelta = rt.SizeDelta with { Y = v }, y, duration);

    // A rectangle has no component to own its tween: it is linked to the rectangle's object.
    static Tween OnRect(RectTransform rt, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        var t = rt.SceneObject.World.Tweens.Rent(static () => new Vector3Tween()).Init(get, set, to, duration);
        t.target = rt;
        t.linkObject = rt.SceneObject;
        return rt.SceneObject.World.Tweens.Add(t);
    }

    static Tween OnRect(RectTransform rt, Func<float> get, Action<float> set, float to, float duration)
    {
        var t = rt.SceneObject.World.Tweens.Rent(static () => new FloatTween()).Init(get, set, to, duration);
        t.target = rt;
        t.linkObject = rt.SceneObject;
        return rt.SceneObject.World.Tweens.Add(t);
    }

    /// <summary>Fades every graphic of a canvas group's subtree.</summary>
    public static Tween TweenAlpha(this CanvasGroup g, float to, float duration) =>
        g.TweenTo(() => g.alpha, a => g.alpha = a, to, duration, target: g);
}
