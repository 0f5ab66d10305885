using System.Numerics;

namespace Engine;

/// <summary>The frame's drawing, in order. Reused every frame: recording allocates nothing once
/// it has grown to the frame's size.</summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[1024];
    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);
    public ref DrawCommand this[int i] => ref items[i];

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawOp op)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Op = op;
        return ref c;
    }

    public void Quad(Texture? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, Color color, SceneObject? source)
    {
        ref var c = ref Add(DrawOp.Quad);
        c.Texture = tex; c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3; c.Uv = uv; c.Color = color; c.Source = source;
    }
}
