namespace Engine;

/// <summary>Shows its children only where its own image is opaque (the cup's juice inside the
/// glass). The mask's own picture is drawn only with <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic;
}
