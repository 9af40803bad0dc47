using System.Numerics;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

public interface IEventSystemHandler;
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>A graphic under a screen point.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => GameObject is not null;
    public GameObject? gameObject => GameObject;
}

/// <summary>The pointer as handlers see it: positions are screen pixels with the origin at the bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous event of this press (the step of a drag).</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public GameObject? PointerPress { get; set; }
    public GameObject? RawPointerPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.EventCamera;
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.EventCamera;
    public bool Used { get; private set; }
    public void Use() => Used = true;

    public Vector2 position { get => Position; set => Position = value; }
    public Vector2 delta { get => Delta; set => Delta = value; }
    public Vector2 pressPosition { get => PressPosition; set => PressPosition = value; }
    public Vector2 scrollDelta { get => ScrollDelta; set => ScrollDelta = value; }
    public GameObject? pointerPress { get => PointerPress; set => PointerPress = value; }
    public GameObject? pointerDrag { get => PointerDrag; set => PointerDrag = value; }
    public bool dragging { get => Dragging; set => Dragging = value; }
    public Camera? pressEventCamera => PressEventCamera;
    public Camera? enterEventCamera => EnterEventCamera;
    public RaycastResult pointerCurrentRaycast => PointerCurrentRaycast;
}

/// <summary>Finding and calling event handlers up the hierarchy.</summary>
public static class ExecuteEvents
{
    /// <summary>The first object from <paramref name="start"/> upwards with an enabled component handling T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject o) where T : class, IEventSystemHandler
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++) if (comps[i] is T && comps[i].Enabled) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy) return false;
        var any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.Enabled || !c.IsAlive) continue;
            any = true;
            try { call(h); }
            catch (Exception e) { HookFailures.Report(e, $"{typeof(T).Name} on {target.Name}"); }
        }
        return any;
    }

    /// <summary>Calls the handler of T nearest above (or on) the object; gives the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        return Execute(target, call) ? target : null;
    }
}

/// <summary>
/// Turns the pointer of <see cref="Input"/> into UI events once per frame, before other updates: hit testing
/// picks the top-most raycast target in draw order whose rect contains the point and that no raycast filter on
/// it or above vetoes; then press, potential drag, begin drag (past <see cref="DragThreshold"/> pixels), drag,
/// end drag, release and click go to the nearest handlers above the hit. A drag taken by another object than
/// the pressed one cancels the click. A canvas makes one when the scene has none.
/// </summary>
[UpdateOrder(-10000)]
public sealed class EventSystem : Component
{
    [NotCloned] private static EventSystem? _current;
    [NotCloned] private readonly List<(Renderer Renderer, Canvas Canvas)> _ui = new();
    [NotCloned] private readonly List<RaycastResult> _hits = new();
    [NotCloned] private PointerEventData? _press;
    [NotCloned] private Vector2 _last;
    [NotCloned] private GameObject? _selected;

    public static EventSystem? Current => _current.Alive() ? _current : null;
    public static EventSystem? current => Current;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;
    public GameObject? CurrentSelectedGameObject => _selected.Alive() ? _selected : null;
    /// <summary>The press being tracked (null while the pointer is up).</summary>
    public PointerEventData? CurrentPress => _press;

    /// <summary>Makes an event system in the active scene unless one is alive.</summary>
    public static void Ensure()
    {
        if (Current is not null || Templates.IsBuilding) return;
        var o = new GameObject("EventSystem");
        o.AddComponent<EventSystem>();
    }

    protected override void Awake()
    {
        if (Current is null || Current == this) _current = this;
    }

    protected override void OnEnable() { if (Current is null) _current = this; }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
    }

    /// <summary>Every raycast target under the point, top-most first.</summary>
    public IReadOnlyList<RaycastResult> RaycastAll(Vector2 screen)
    {
        _hits.Clear();
        _ui.Clear();
        RenderPipeline.CollectUi(_ui);
        for (var i = _ui.Count - 1; i >= 0; i--)
        {
            var (r, canvas) = _ui[i];
            if (r is not Graphic { RaycastTarget: true } g || !g.IsActiveAndEnabled) continue;
            if (!g.Raycast(screen, canvas.EventCamera)) continue;
            _hits.Add(new RaycastResult(g.GameObject, g, canvas, screen, _hits.Count));
        }
        return _hits;
    }

    /// <summary>The top-most raycast target under the point.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        var all = RaycastAll(screen);
        return all.Count > 0 ? all[0] : default;
    }

    public bool IsPointerOverGameObject() => Raycast(Input.MousePosition).IsValid;

    public void SetSelectedGameObject(GameObject? o)
    {
        var old = CurrentSelectedGameObject;
        if (old == o) return;
        _selected = o;
        if (old is not null) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (o is not null) ExecuteEvents.Execute<ISelectHandler>(o, h => h.OnSelect());
    }

    protected override void Update()
    {
        if (Current != this) return;
        var pos = Input.MousePosition;
        if (Input.GetMouseButtonDown(0)) Press(pos);
        else if (Input.GetMouseButton(0) && _press is not null) Move(pos);
        if (Input.GetMouseButtonUp(0) && _press is not null) Release(pos);
        if (Input.WheelDelta != 0) Scroll(pos, Input.WheelDelta);
        _last = pos;
    }

    private void Press(Vector2 pos)
    {
        var hit = Raycast(pos);
        var e = new PointerEventData
        {
            Position = pos, PressPosition = pos, PointerCurrentRaycast = hit, PointerPressRaycast = hit, EligibleForClick = true,
            RawPointerPress = hit.GameObject,
        };
        SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(hit.GameObject));
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit.GameObject, h => h.OnPointerDown(e))
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        e.PointerPress = press;
        e.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit.GameObject);
        if (e.PointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(e.PointerDrag, h => h.OnInitializePotentialDrag(e));
        _press = e;
        _last = pos;
    }

    private void Move(Vector2 pos)
    {
        var e = _press!;
        e.Delta = pos - _last;
        e.Position = pos;
        if (!e.Dragging && e.PointerDrag is not null && (pos - e.PressPosition).Length() >= DragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(e.PointerDrag, h => h.OnBeginDrag(e));
            e.Dragging = true;
            if (e.PointerPress is not null && e.PointerPress != e.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(e.PointerPress, h => h.OnPointerUp(e));
                e.EligibleForClick = false;
                e.PointerPress = null;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler>(e.PointerDrag, h => h.OnDrag(e));
    }

    private void Release(Vector2 pos)
    {
        var e = _press!;
        _press = null;
        e.Delta = pos - _last;
        e.Position = pos;
        var hit = Raycast(pos);
        e.PointerCurrentRaycast = hit;
        if (e.PointerPress is not null) ExecuteEvents.Execute<IPointerUpHandler>(e.PointerPress, h => h.OnPointerUp(e));
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        if (e.EligibleForClick && click is not null && click == e.PointerPress)
            ExecuteEvents.Execute<IPointerClickHandler>(click, h => h.OnPointerClick(e));
        if (e.Dragging && e.PointerDrag is not null) ExecuteEvents.Execute<IEndDragHandler>(e.PointerDrag, h => h.OnEndDrag(e));
        e.Dragging = false;
    }

    private void Scroll(Vector2 pos, float wheel)
    {
        var hit = Raycast(pos);
        var e = new PointerEventData { Position = pos, ScrollDelta = new Vector2(0, wheel), PointerCurrentRaycast = hit };
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit.GameObject, h => h.OnScroll(e));
    }
}
