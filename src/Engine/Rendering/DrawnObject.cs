using System.Numerics;

namespace Engine;

/// <summary>An object met by <see cref="Renderer.VisitDrawn"/>: whether it draws, whether it
/// takes pointer hits (a raycast-target graphic not blocked by a canvas group), the opacity of its
/// canvas groups, and the clip rectangle (x0, y0, x1, y1 in pixels) it is seen through, if any.</summary>
public readonly record struct DrawnObject(SceneObject Object, Matrix4x4 LocalToScreen, bool Draws, bool TakesPointer, float GroupAlpha, Vector4? Clip);
