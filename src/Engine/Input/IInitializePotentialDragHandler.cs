/*
 * Notifies the would-be drag target during the press, before dragging starts.
 */
namespace Engine;

public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
