using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI.Events;

/// <summary>
/// Runs the listeners of its entries when its object receives the matching pointer event. It handles every pointer
/// event, so it also catches drags and clicks that would otherwise go on to a parent. The handler methods are
/// virtual so that subclasses can add to them.
/// </summary>
public class EventTrigger : GameBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>Listeners of one entry; they receive the event's data.</summary>
    [Serializable]
    public class TriggerEvent : UIEvent<BaseEventData> { }

    /// <summary>One event type and what runs on it.</summary>
    [Serializable]
    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    private List<Entry>? _triggers;

    /// <summary>The entries, in the order they run.</summary>
    public List<Entry> triggers
    {
        get => _triggers ??= new List<Entry>();
        set => _triggers = value;
    }

    /// <summary>Adds a listener for <paramref name="type"/> in a new entry.</summary>
    public Entry AddListener(EventTriggerType type, Action<BaseEventData> listener)
    {
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(listener);
        triggers.Add(entry);
        return entry;
    }

    private void Run(EventTriggerType id, BaseEventData eventData)
    {
        foreach (var entry in triggers.ToArray())
            if (entry.eventID == id) entry.callback?.Invoke(eventData);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
}
