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

    /// <summary>Light words with a dark rim, as on the promo banners: the rim is the same words
    /// drawn a few times around the middle, under the fill (our text has no stroke of its own).</summary>
    public static SceneObject OutlinedLabel(Transform parent, string name, string text, float size, Vector2 pos, Vector2 box, float rim, Color fill, Color outline, float lineSpacing = 1f)
    {
        var root = Node(parent, name, pos, box);
        const int Copies = 12;
        for (int i = 0; i < Copies; i++)
        {
            float a = i * MathF.Tau / Copies;
            Label(root.Transform, "Rim", text, size, new Vector2(MathF.Cos(a), MathF.Sin(a)) * rim, box, outline).lineSpacing = lineSpacing;
        }
        Label(root.Transform, "Fill", text, size, Vector2.Zero, box, fill).lineSpacing = lineSpacing;
        return root;
    }

    public static T With<T>(this SceneObject o, Action<T>? init = null) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        init?.Invoke(c);
        return c;
    }

    public static SceneObject Hidden(this SceneObject o) { o.SetActive(false); return o; }
}

/// <summary>The house palette.</summary>
public static class Palette
{
    public static readonly Color Plum = Color.Hex("#4A2340");
    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color Peach = Color.Hex("#FFE3C2");
    public static readonly Color Mint = Color.Hex("#9BE7C4");
    public static readonly Color Sky = Color.Hex("#8FD3FF");
    public static readonly Color Pink = Color.Hex("#FF9EC4");
    public static readonly Color Butter = Color.Hex("#FFE07A");
    public static readonly Color Lilac = Color.Hex("#C9B3FF");
}
