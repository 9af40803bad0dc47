
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views.Effects;

/// <summary>
/// An event trigger whose listeners can be kept to one per callback: entries by event type, each with template and
/// code listeners (template ones are never removed by code). Like the engine's trigger, an object with one takes
/// drags for itself; delivery is the engine trigger's own.
/// </summary>
public class MyEventTrigger : EventTrigger
{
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
}
