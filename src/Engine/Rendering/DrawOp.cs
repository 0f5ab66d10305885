namespace Engine;

public enum DrawOp : byte
{
    /// <summary>A textured (or plain, without texture) quad.</summary>
    Quad,
    /// <summary>Clip what follows to a screen rectangle (intersected with the current clip).</summary>
    PushClip,
    PopClip,
    /// <summary>Draw what follows only where the quad's texture is opaque (alpha &gt; 0.5).</summary>
    PushMask,
    PopMask,
}
