using System.Numerics;

namespace Engine;

/// <summary>Something the renderer draws for an object.</summary>
public interface IDrawable
{
    void Draw(DrawList list, in Matrix4x4 localToScreen, float alpha);
}
