namespace Engine;

/// <summary>Per-frame entry points for the systems the host installs.</summary>
public sealed class FrameHooks
{
    public Action? BeforeFrame;
    public Action? PointerEvents;
    public Action? Draw;
    public Action? EndOfFrame;
    public Action? Present;
}
