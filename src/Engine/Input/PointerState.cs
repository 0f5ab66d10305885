using System.Numerics;

namespace Engine;

/// <summary>The one primary pointer, fed by mouse and touch alike. Like a finger, it is "on the
/// screen" only while pressed. Positions are window pixels, y down.</summary>
public sealed class PointerState
{
    bool held, wentDown, wentUp;
    Vector2 position, lastPosition;

    public Vector2 Position => position;
    public Vector2 Delta => position - lastPosition;
    public bool IsHeld => held;
    /// <summary>The pointer went down in this frame.</summary>
    public bool WentDown => wentDown;
    /// <summary>The pointer was lifted in this frame.</summary>
    public bool WentUp => wentUp;

    /// <summary>The backend reports the pointer once per frame, before the frame runs.</summary>
    public void Feed(Vector2 pos, bool isHeld)
    {
        lastPosition = position;
        position = pos;
        if (isHeld && !held) wentDown = true;
        if (!isHeld && held) wentUp = true;
        held = isHeld;
    }

    internal void EndFrame() { wentDown = false; wentUp = false; lastPosition = position; }
}
