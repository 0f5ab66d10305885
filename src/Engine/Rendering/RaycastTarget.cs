using System.Numerics;

namespace Engine;

/// <summary>A graphic that takes pointer hits, with its local-to-screen matrix and the clip
/// rectangle (x0, y0, x1, y1 in pixels) it is seen through.</summary>
public readonly record struct RaycastTarget(Graphic Graphic, Matrix4x4 LocalToScreen, Vector4 Clip)
{
    /// <summary>Whether the screen point hits; a degenerate (edge-on, zero-scale) graphic never does.</summary>
    public bool Hits(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (screen.X < Clip.X || screen.X >= Clip.Z || screen.Y < Clip.Y || screen.Y >= Clip.W) return false;
        return Unproject(LocalToScreen, screen, out local) && Graphic.HitTest(local);
    }

    /// <summary>Whether the point falls in the graphic's grown hit area (see <see cref="Graphic.minHitSize"/>).</summary>
    public bool HitsEnlarged(Vector2 screen)
    {
        if (screen.X < Clip.X || screen.X >= Clip.Z || screen.Y < Clip.Y || screen.Y >= Clip.W) return false;
        return Unproject(LocalToScreen, screen, out var local) && Graphic.HitsEnlargedArea(local);
    }

    /// <summary>The centre of the graphic's rectangle in window pixels.</summary>
    public Vector2 ScreenCentre
    {
        get
        {
            var c = Graphic.Rect.Rect.Center;
            var m = LocalToScreen;
            return new Vector2(c.X * m.M11 + c.Y * m.M21 + m.M41, c.X * m.M12 + c.Y * m.M22 + m.M42);
        }
    }

    /// <summary>A window point back to the local plane of a local-to-screen matrix; false for a
    /// picture with no area on the screen.</summary>
    internal static bool Unproject(in Matrix4x4 m, Vector2 screen, out Vector2 local)
    {
        local = default;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (Degenerate(det, m)) return false;
        float dx = screen.X - m.M41, dy = screen.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    /// <summary>Edge-on or zero-scaled: the picture has no area on the screen (relative test,
    /// so float noise of a 90 degree turn counts as zero).</summary>
    internal static bool Degenerate(float det, in Matrix4x4 m)
    {
        float n = MathF.Abs(m.M11) + MathF.Abs(m.M12) + MathF.Abs(m.M21) + MathF.Abs(m.M22);
        return !float.IsFinite(det) || n == 0 || MathF.Abs(det) < 1e-5f * n * n;
    }
}
