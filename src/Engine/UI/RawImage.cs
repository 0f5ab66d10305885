using System.Numerics;

namespace Engine;

/// <summary>A texture (a photo of the screen) stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Vector4 uvRect = new(0, 0, 1, 1);

    public override void Draw(DrawList list, in Matrix4x4 m, float alpha) =>
        EmitQuad(list, m, Rect.Rect, texture, uvRect, alpha);
}
