using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

/// <summary>
/// Clips its children to its rect (through the scissor, or by cutting screen-aligned quads on the CPU so they
/// still batch) and vetoes hits outside it. Rotated rects clip to their screen-aligned bounding box.
/// </summary>
public sealed class RectMask2D : Component, IClipper, IRaycastFilter
{
    public bool TryGetClip(in Projection projection, out ClipRect clip)
    {
        clip = default;
        if (Transform is not RectTransform rt) return false;
        clip = RenderPipeline.PixelBounds(rt, projection);
        return true;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        Transform is not RectTransform rt || RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera);
}

/// <summary>
/// A mask shaped by its object's graphic, without a stencil buffer: children are clipped to the graphic's rect
/// (the screen-aligned bounding box when rotated) and hits outside it are vetoed. What it cannot do: clip to the
/// sprite's shape (a round mask clips as its square), or soften edges. With <see cref="ShowMaskGraphic"/> off
/// the graphic itself is not drawn.
/// </summary>
public sealed class Mask : Component, IClipper, IRaycastFilter
{
    private bool _show = true;

    public bool ShowMaskGraphic
    {
        get => _show;
        set { _show = value; Apply(); }
    }
    public bool showMaskGraphic { get => ShowMaskGraphic; set => ShowMaskGraphic = value; }

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (GetComponent<Graphic>() is { } g) g.HiddenByMask = false;
    }

    private void Apply()
    {
        if (GetComponent<Graphic>() is { } g) g.HiddenByMask = !_show && Enabled;
    }

    public bool TryGetClip(in Projection projection, out ClipRect clip)
    {
        clip = default;
        if (Transform is not RectTransform rt) return false;
        clip = RenderPipeline.PixelBounds(rt, projection);
        return true;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        Transform is not RectTransform rt || RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera);
}

public enum EventTriggerType { PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, InitializePotentialDrag, Scroll }

/// <summary>
/// Calls listeners for pointer events on its object, by event type. Each entry's callback keeps template and code
/// listeners apart like any <see cref="UIEvent{T}"/>. An object with a trigger takes drags for itself (its parents'
/// scroll views do not see them unless the listener forwards them).
/// </summary>
public class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public sealed class Entry : ICloneInto
    {
        public EventTriggerType EventId;
        public UIEvent<PointerEventData> Callback = new();
        public EventTriggerType eventID { get => EventId; set => EventId = value; }
        public UIEvent<PointerEventData> callback => Callback;

        public object CloneInto(Func<object, object> remap) =>
            new Entry { EventId = EventId, Callback = (UIEvent<PointerEventData>)Callback.CloneInto(remap) };
    }

    public List<Entry> Triggers { get; set; } = new();
    public List<Entry> triggers => Triggers;

    /// <summary>Adds a listener for an event type (a template listener while a template is built).</summary>
    public void Add(EventTriggerType type, Action<PointerEventData> listener)
    {
        var entry = Triggers.FirstOrDefault(e => e.EventId == type);
        if (entry is null) { entry = new Entry { EventId = type }; Triggers.Add(entry); }
        entry.Callback.AddListener(listener);
    }

    /// <summary>Removes the listeners added by code from every entry.</summary>
    public void RemoveAllRuntimeListeners()
    {
        foreach (var e in Triggers) e.Callback.RemoveAllRuntimeListeners();
    }

    private void Fire(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in Triggers.ToArray()) if (e.EventId == type) e.Callback.Invoke(data);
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
