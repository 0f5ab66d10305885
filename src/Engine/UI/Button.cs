namespace Engine;

/// <summary>The engine's stock button: a click (through the pointer rules) while interactable.
/// Pressing it makes it the selected object.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, ISelectable
{
    public bool interactable = true;
    public UiEvent onClick { get; } = new();
    /// <summary>Optional graphic dimmed while not interactable.</summary>
    public Graphic? targetGraphic;

    public void OnPointerClick(PointerEventData e) { if (interactable) onClick.Invoke(); }
    public void OnPointerDown(PointerEventData e) { if (interactable) Transform.LocalScale = baseScale * 0.95f; }
    public void OnPointerUp(PointerEventData e) => Transform.LocalScale = baseScale;
    System.Numerics.Vector3 baseScale = System.Numerics.Vector3.One;
    protected internal override void OnStart() => baseScale = Transform.LocalScale;
}
