using System.Numerics;

namespace Engine;

/// <summary>A root that draws its subtree. The game has one for every panel (the panel
/// manager's); the white fade and test ads draw in canvases of higher sort order. Its rectangle
/// is the canvas size (the 1920x1080 reference expanded to the window's aspect), its scale turns
/// canvas units into world units, and it stands on the canvas plane.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in increasing order; equal orders in creation order.</summary>
    public int SortOrder { get; set; }
    internal long creationIndex;
    static long counter;

    protected internal override void OnCreate()
    {
        creationIndex = Interlocked.Increment(ref counter);
        Layout();
    }

    /// <summary>Fits the canvas to the current window (the renderer calls it every frame).</summary>
    public void Layout()
    {
        if (Transform is not RectTransform rt || Transform.Parent != null) return;
        var cam = World.Camera;
        rt.Anchor = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = cam.CanvasSize;
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalPosition = new Vector3(0, 0, Camera.CanvasPlaneZ);
        rt.LocalScale = new Vector3(1f / Camera.CanvasUnitsPerWorldUnit);
        rt.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>A new root canvas object.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name, ui: true);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.Layout();
        return c;
    }
}

/// <summary>Multiplies the opacity of its subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;
}

/// <summary>Clips its children to its rectangle (scroll viewports).</summary>
public sealed class RectMask2D : Component { }

/// <summary>Shows its children only where its own image is opaque (the cup's juice inside the
/// glass). The mask's own picture is drawn only with <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic;
}

/// <summary>Something the renderer draws for an object.</summary>
public interface IDrawable
{
    void Draw(DrawList list, in Matrix4x4 localToScreen, float alpha);
}
