using TileBlast.Engine;

namespace TileBlast.Framework;

/// <summary>
/// An event trigger whose listeners can be kept to one per callback: entries by event type, each with template and
/// code listeners (template ones are never removed by code). Like the engine's trigger, an object with one takes
/// drags for itself.
/// </summary>
public class MyEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<EventTrigger.Entry> triggers = new();

    /// <summary>Removes the callback from every entry of the type, then adds it to the last entry of the type (a new entry when there is none).</summary>
    public void AddListener(EventTriggerType eventType, Action<PointerEventData> action)
    {
        RemoveListener(eventType, action);
        EventTrigger.Entry? last = null;
        foreach (var e in triggers) if (e.EventId == eventType) last = e;
        if (last is null)
        {
            last = new EventTrigger.Entry { EventId = eventType };
            triggers.Add(last);
        }
        last.Callback.AddListener(action);
    }

    /// <summary>Removes every callback added by code from the entries of the type, then adds this one.</summary>
    public void AddListenerSingle(EventTriggerType eventType, Action<PointerEventData> action)
    {
        RemoveListener(eventType);
        AddListener(eventType, action);
    }

    /// <summary>Removes the callback from every entry of the type.</summary>
    public void RemoveListener(EventTriggerType eventType, Action<PointerEventData> action)
    {
        foreach (var e in triggers) if (e.EventId == eventType) e.Callback.RemoveListener(action);
    }

    /// <summary>Removes every callback added by code from the entries of the type.</summary>
    public void RemoveListener(EventTriggerType eventType)
    {
        foreach (var e in triggers) if (e.EventId == eventType) e.Callback.RemoveAllListeners();
    }

    private void Fire(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in triggers.ToArray()) if (e.EventId == type) e.Callback.Invoke(data);
    }

    public void OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick, e);
    public void OnInitializePotentialDrag(PointerEventData e) => Fire(EventTriggerType.InitializePotentialDrag, e);
    public void OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag, e);
    public void OnScroll(PointerEventData e) => Fire(EventTriggerType.Scroll, e);
}
