using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>Small builders for scene templates, so a layout reads as a list of named things
/// with their places (canvas units, y up, from the parent's centre unless anchored).</summary>
public static class Ui
{
    /// <summary>The least side of anything a child taps or drags, in canvas units: 64 window
    /// pixels at 1280x720, scaling with the window.</summary>
    public const float TouchMin = 96f;

    public static SceneObject Node(Transform? parent, string name, Vector2 pos = default, Vector2? size = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name, ui: true);
        if (parent != null) o.Transform.SetParent(parent, false);
        var rt = o.RectTransform!;
        if (anchor is { } a) rt.Anchor = a;
        if (pivot is { } p) rt.Pivot = p;
        rt.SizeDelta = size ?? Vector2.Zero;
        rt.AnchoredPosition = pos;
        return o;
    }

    /// <summary>A node covering its whole parent.</summary>
    public static SceneObject Stretch(Transform? parent, string name)
    {
        var o = Node(parent, name);
        o.RectTransform!.Stretch();
        return o;
    }

    /// <summary>An image at its sprite's native size unless a size is given.</summary>
    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 pos = default, Vector2? size = null, Vector2? anchor = null, Vector2? pivot = null, bool raycast = false)
    {
        var o = Node(parent, name, pos, size ?? sprite?.NativeSize ?? new Vector2(100, 100), anchor, pivot);
        var img = o.AddComponent<Engine.Image>();
        img.sprite = sprite;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A full-parent image (backgrounds, blockers, fades).</summary>
    public static Image Fill(Transform parent, string name, Sprite? sprite, Color color, bool raycast = false)
    {
        var o = Stretch(parent, name);
        var img = o.AddComponent<Engine.Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A background wider and taller than the reference canvas, centred, so no window
    /// aspect shows its edge.</summary>
    public static Image Background(Transform parent, string name, Sprite sprite)
    {
        var img = Image(parent, name, sprite, Vector2.Zero, new Vector2(2520, 1440));
        img.preserveAspect = false;
        return img;
    }

    /// <summary>A transparent area that takes the pointer (a carousel's view, a tap area over art).</summary>
    public static Image Hit(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Image(parent, name, null, pos, size, raycast: true);
        img.color = Color.Clear;
        return img;
    }

    /// <summary>The hand picture's fingertip as its pivot: a hand placed at a point touches it
    /// with the tip of its pointing finger.</summary>
    public static readonly Vector2 HandTip = new(0.32f, 0.96f);

    /// <summary>The hint hand's picture with its fingertip at <paramref name="tip"/>.</summary>
    public static Image HandPicture(Transform parent, string name, Vector2 tip) =>
        Image(parent, name, Art.Get("ui/hand"), tip, pivot: HandTip);

    /// <summary>A tutorial hand whose fingertip rests at <paramref name="tip"/> and glides to the
    /// world point <paramref name="target"/> and back.</summary>
    public static SceneObject HintHand(Transform parent, string name, Vector2 tip, Vector3 target)
    {
        var img = HandPicture(parent, name, tip);
        img.SceneObject.With<Hand>(h => h.posTarget = target);
        return img.SceneObject;
    }

    /// <summary>A step's hint on a scene that covers the canvas: a group named for the step,
    /// holding a hand that glides from one canvas place to another (canvas places turn into
    /// world places on the canvas plane). The step shows and hides the group.</summary>
    public static SceneObject HintStep(Transform parent, string name, Vector2 tip, Vector2 to)
    {
        var group = Stretch(parent, name);
        HintHand(group.Transform, "Hand", tip, SpaceTable.CanvasToWorld(to));
        return group;
    }

    /// <summary>A snapping horizontal carousel on <paramref name="view"/>: the view drags its
    /// content, laid out left to right with the first and last items able to reach the centre,
    /// and the snapping reads a scrollbar beside the view. A masked view clips the items at its edges.</summary>
    public static (RectTransform content, Swipe swipe) Carousel(Image view, string contentName, float itemWidth, float spacing,
        string barName, Vector2 barPos, Vector2 barSize, float big, float small, bool masked = false)
    {
        if (masked) view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var size = view.Rect.SizeDelta;
        var content = Node(view.Transform, contentName, Vector2.Zero, new Vector2(0, size.Y), anchor: new(0, 0.5f), pivot: new(0, 0.5f));
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = spacing;
        layout.paddingLeft = layout.paddingRight = (size.X - itemWidth) / 2f;
        layout.fitContent = true;
        var bar = Node(view.Transform.Parent, barName, barPos, barSize);
        scroll.content = content.RectTransform;
        scroll.horizontalScrollbar = bar.AddComponent<Scrollbar>();
        var swipe = content.AddComponent<Swipe>();
        swipe.scrollbar = bar;
        swipe.scaleBig = big;
        swipe.scaleSmall = small;
        return (content.RectTransform!, swipe);
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Vector2 box, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Node(parent, name, pos, box);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Palette.Plum;
        t.alignment = align;
        return t;
    }

    public static T With<T>(this SceneObject o, Action<T>? init = null) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        init?.Invoke(c);
        return c;
    }

    public static SceneObject Hidden(this SceneObject o) { o.SetActive(false); return o; }

    /// <summary>A part whose object starts hidden (shown by the code when its moment comes).</summary>
    public static T Hidden<T>(this T part) where T : Component { part.SceneObject.SetActive(false); return part; }

    /// <summary>Builds the node's children inside the call, so a template shows its tree by its
    /// indentation; returns the node.</summary>
    public static SceneObject Nest(this SceneObject node, Action<Transform> children) { children(node.Transform); return node; }

    /// <inheritdoc cref="Nest(SceneObject, Action{Transform})"/>
    public static T Nest<T>(this T part, Action<Transform> children) where T : Component { children(part.Transform); return part; }

    /// <summary>A picture that takes taps as a button.</summary>
    public static Button ImageButton(Transform parent, string name, Sprite? sprite, Vector2 pos, Vector2 size, Vector2? anchor = null) =>
        Image(parent, name, sprite, pos, size, anchor, raycast: true).SceneObject.AddComponent<Button>();
}
