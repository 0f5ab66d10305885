namespace Engine;

/// <summary>
/// Calls the handlers wired to each pointer event of its object, entry by entry in the order
/// they were added (several entries may name the same event). Like any handler of drags it takes
/// the drags of its object, so a scroll view above it no longer scrolls from there.
/// </summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UiEvent<PointerEventData> callback { get; } = new();
    }

    public List<Entry> triggers { get; } = new();

    void Execute(EventTriggerType id, PointerEventData e)
    {
        // a handler may add or remove entries: the entries of this event as they were
        foreach (var entry in triggers.ToArray())
            if (entry.eventID == id) entry.callback.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e) => Execute(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Execute(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Execute(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Execute(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Execute(EventTriggerType.PointerClick, e);
    public void OnInitializePotentialDrag(PointerEventData e) => Execute(EventTriggerType.InitializePotentialDrag, e);
    public void OnBeginDrag(PointerEventData e) => Execute(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Execute(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Execute(EventTriggerType.EndDrag, e);
}
