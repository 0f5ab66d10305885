namespace Engine;

/// <summary>Clips its children to its rectangle (scroll viewports).</summary>
public sealed class RectMask2D : Component { }
