using System.Numerics;

namespace Engine;

/// <summary>One glyph of a font atlas, measured at the atlas's pixel size.</summary>
public readonly record struct Glyph(Vector4 Uv, Vector2 Size, Vector2 Offset, float Advance);
