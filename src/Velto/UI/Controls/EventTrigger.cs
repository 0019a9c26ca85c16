/*
 * Forwards an object's pointer events to callbacks chosen at run time. Each handler method passes
 * its event type to Raise, which walks Triggers in list order and invokes the entries whose
 * EventId matches. Entries can come from AddListener or be put into the list directly.
 */
namespace Velto.UI;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, InitializePotentialDrag }

/// <summary>Binds callbacks to the pointer events of its object, in entry order.</summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// One event type with its callbacks. EventId is compared at each event, so changing it on a
    /// listed entry takes effect from the next one.
    /// </summary>
    public sealed class Entry
    {
        public EventTriggerType EventId;
        public readonly UIEvent<BaseEventData> Callback = new();

        public Entry() { }
        public Entry(EventTriggerType id, Action<BaseEventData> callback) { EventId = id; Callback.AddListener(callback); }
    }

    public readonly List<Entry> Triggers = new();

    /// <summary>Adds an entry for <paramref name="id"/> calling <paramref name="callback"/>.</summary>
    public Entry AddListener(EventTriggerType id, Action<BaseEventData> callback)
    {
        var e = new Entry(id, callback);
        Triggers.Add(e);
        return e;
    }

    void Raise(EventTriggerType id, BaseEventData data)
    {
        // Iterating over a copy lets a callback add or remove entries without breaking the loop.
        // An entry added during the event first runs at the next one, and an entry removed during
        // it is still called this time.
        foreach (var e in Triggers.ToArray())
            if (e.EventId == id) e.Callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData e) => Raise(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Raise(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Raise(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Raise(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Raise(EventTriggerType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Raise(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Raise(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Raise(EventTriggerType.EndDrag, e);
    public void OnInitializePotentialDrag(PointerEventData e) => Raise(EventTriggerType.InitializePotentialDrag, e);
}
