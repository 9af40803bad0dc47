
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views.Effects;

/// <summary>
/// Gives a drag either to an inner vertical list or to the outer scroll views (the hall's page swiper): the first
/// drag step decides. A mostly vertical step scrolls the inner list only; any other moves the outer views only.
/// Every drag event is passed on to the outer views, which ignore it while disabled.
/// </summary>
public class MultScrollControllToOneDirection : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The inner list (this object's scroll view when not set).</summary>
    public ScrollRect? self;
    /// <summary>The outer scroll views (the scroll view of the scene's page swiper when none is set).</summary>
    public List<ScrollRect> targets = new();

    /// <summary>Closes an open team window when a drag begins (the team feature sets it).</summary>
    public static Action? CloseTeamWindow { get; set; }

    /// <summary>The scroll view of the scene's page swiper: the one on the object of the first component named "PageView".</summary>
    private static ScrollRect? FindPageScroll()
    {
        foreach (var c in GameObject.FindObjectsOfType<Component>())
            if (c.GetType().Name == "PageView") return c.GetComponent<ScrollRect>();
        return null;
    }

    protected override void Awake()
    {
        self ??= GetComponent<ScrollRect>();
        if (targets.Count == 0 && FindPageScroll() is { } page && page != self) targets.Add(page);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        CloseTeamWindow?.Invoke();
        var d = e.Delta;
        var vertical = Math.Abs(d.Y) > Math.Abs(d.X);
        if (self is not null) self.Enabled = vertical;
        foreach (var t in targets) t.Enabled = !vertical;
        foreach (var t in targets) t.OnBeginDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        foreach (var t in targets) t.OnDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        foreach (var t in targets)
        {
            t.Enabled = true;
            t.OnEndDrag(e);
        }
        if (self is not null) self.Enabled = true;
    }

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e)
    {
        if (self is not null) self.Enabled = true;
        foreach (var t in targets) t.Enabled = true;
    }
}
