using System.Numerics;

namespace Engine;

/// <summary>The state of the one pointer as the event system sees it.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that received the press; the release goes to it. Handlers may
    /// re-assign it (a dragged tool takes over the press).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object under the pointer that was hit first when it went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The top-most object under the pointer now.</summary>
    public SceneObject? CurrentHit { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    internal readonly List<SceneObject> hovered = new();
    public IReadOnlyList<SceneObject> Hovered => hovered;
}
