using System.Numerics;

namespace Engine;

/// <summary>One drawing step in window pixels (y down). Quad corners: lower-left, upper-left,
/// upper-right, lower-right of the picture.</summary>
public struct DrawCommand
{
    public DrawOp Op;
    public Texture? Texture;
    public Vector2 P0, P1, P2, P3;
    /// <summary>u0, v0 (lower left), u1, v1 (upper right); v up.</summary>
    public Vector4 Uv;
    public Color Color;
    /// <summary>Clip rectangle in pixels for <see cref="DrawOp.PushClip"/>: x, y (top-left), width, height.</summary>
    public Vector4 Clip;
    /// <summary>The object that drew it (for tests and the inspector).</summary>
    public SceneObject? Source;
}
