using System.Numerics;

namespace Engine;

public static class UiMath
{
    /// <summary>Window pixels to a point in the rectangle's local space; false for a degenerate transform.</summary>
    public static bool ScreenToLocal(Transform t, Vector2 screen, out Vector2 local)
    {
        var m = t.LocalToWorld * t.SceneObject.World.Renderer.Projection;
        return RaycastTarget.Unproject(m, screen, out local);
    }

    /// <summary>A point of the rectangle's local space in window pixels.</summary>
    public static Vector2 LocalToScreen(Transform t, Vector2 local)
    {
        var m = t.LocalToWorld * t.SceneObject.World.Renderer.Projection;
        return new Vector2(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);
    }

    /// <summary>The screen bounding box (x, y, width, height in pixels) of a rectangle.</summary>
    public static Vector4 ScreenRect(RectTransform rt)
    {
        var r = rt.Rect;
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = LocalToScreen(rt, new(r.X, r.Y)); p[1] = LocalToScreen(rt, new(r.X, r.YMax));
        p[2] = LocalToScreen(rt, new(r.XMax, r.YMax)); p[3] = LocalToScreen(rt, new(r.XMax, r.Y));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in p) { x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y); }
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The screen point at the centre of a rectangle (where a finger taps it).</summary>
    public static Vector2 ScreenCenter(RectTransform rt) => LocalToScreen(rt, rt.Rect.Center);
}
