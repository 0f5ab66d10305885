/*
 * Turns a centre, size and angle into the four corners of one textured quad, rotating about the
 * centre before the matrix places them.
 */
using System.Numerics;

namespace Engine;

/// <summary>Drawing shared by the particle effects: one sprite quad at a point, turned and tinted.</summary>
internal static class ParticleDrawing
{
    public static void EmitSprite(DrawList list, in Matrix4x4 m, Sprite? sprite, Vector2 center, float size, float angleDeg, Color c, SceneObject src)
    {
        if (size <= 0 || c.A <= 0.002f) return;
        // Size is the height and the width follows the picture's proportions: a 200 x 100 sprite
        // at size 50 is drawn 100 wide.
        float aspect = sprite != null && sprite.NativeSize.Y > 0 ? sprite.NativeSize.X / sprite.NativeSize.Y : 1;
        float hw = size * aspect / 2, hh = size / 2;
        float rad = angleDeg * MathF.PI / 180f, cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        Vector2 R(float x, float y) => center + new Vector2(x * cs - y * sn, x * sn + y * cs);
        Vector2 P(Vector2 q, in Matrix4x4 mm) => new(q.X * mm.M11 + q.Y * mm.M21 + mm.M41, q.X * mm.M12 + q.Y * mm.M22 + mm.M42);
        list.Quad(sprite?.Texture, P(R(-hw, -hh), m), P(R(-hw, hh), m), P(R(hw, hh), m), P(R(hw, -hh), m), sprite?.Uv ?? new Vector4(0, 0, 1, 1), c, src);
    }
}
