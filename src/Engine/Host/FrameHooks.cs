namespace Engine;

/// <summary>Per-frame entry points for the systems the host installs.</summary>
public sealed class FrameHooks
{
    public Action? BeforeFrame;
    public Action? PointerEvents;
    public Action? Draw;
    public Action? EndOfFrame;
    public Action? Present;
    /// <summary>Waits for the frame rate after the present (the desktop host; the frame log
    /// counts it apart from the frame's work).</summary>
    public Action? Pace;
}
