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
