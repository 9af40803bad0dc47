/*
 * Drives the UI event system in a headless world, by asking what lies under a point and by feeding
 * it pointer input. The hit tests place images around the canvas centre and raycast straight after
 * building them, with no step between. The input tests set the pointer and then step the world, so
 * that the events go out before anything is checked. UiFixture turns canvas points into screen or
 * pixel coordinates.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.Tests.Support;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Tests.UI;

/// <summary>
/// xUnit builds a new instance for each test case, so no test sees the world or canvas of another.
/// </summary>
public sealed class HitTestTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly Canvas _canvas;

    public HitTestTests()
    {
        _canvas = UiFixture.Canvas();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    private string? HitAt(Vector2 canvasPoint) => EventSystem.Current!.Raycast(UiFixture.ScreenOf(canvasPoint)).GameObject?.Name;

    /// <summary>
    /// Lets through points from screen x 270 rightwards. The test's points at canvas x 50 and -50
    /// have to land on opposite sides of that value, so it depends on the fixture's screen size and
    /// scale.
    /// </summary>
    private sealed class VetoLeftHalf : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => screenPoint.X >= 270;
    }

    [Fact]
    public void The_top_most_raycast_target_in_draw_order_wins()
    {
        UiFixture.Image(_canvas.Transform, "back", Vector2.Zero, new Vector2(300, 300));
        var front = UiFixture.Image(_canvas.Transform, "front", new Vector2(50, 0), new Vector2(100, 100));
        // Positions are relative to the parent: 50 + 20 puts the child's centre at canvas x 70, so
        // it spans 50 to 90 and leaves (20, 30) to its parent.
        UiFixture.Image(front.Transform, "child", new Vector2(20, 0), new Vector2(40, 40));
        // A later canvas with a lower sorting order draws (and hits) below an earlier one.
        var under = UiFixture.Canvas("under");
        under.SortingOrder = -1;
        UiFixture.Image(under.Transform, "under", Vector2.Zero, new Vector2(600, 600));

        Assert.Equal("child", HitAt(new Vector2(70, 0)));
        Assert.Equal("front", HitAt(new Vector2(20, 30)));
        Assert.Equal("back", HitAt(new Vector2(-100, 0)));
        Assert.Equal("under", HitAt(new Vector2(250, 250)));
        Assert.Null(HitAt(new Vector2(350, 500)));
        var all = EventSystem.Current!.RaycastAll(UiFixture.ScreenOf(new Vector2(70, 0))).Select(h => h.GameObject!.Name);
        Assert.Equal(new[] { "child", "front", "back", "under" }, all);

        // Sorting the lower canvas above puts it on top.
        under.SortingOrder = 5;
        Assert.Equal("under", HitAt(new Vector2(70, 0)));
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_or_inactive_lets_the_hit_pass_through()
    {
        UiFixture.Image(_canvas.Transform, "back", Vector2.Zero, new Vector2(300, 300));
        // The next three images cover the back one and come later in draw order, so one of them
        // would win if its own switch (RaycastTarget, the object's active state, the component's
        // Enabled) failed to take it out.
        var glass = UiFixture.Image(_canvas.Transform, "glass", Vector2.Zero, new Vector2(300, 300));
        glass.RaycastTarget = false;
        var hidden = UiFixture.Image(_canvas.Transform, "hidden", Vector2.Zero, new Vector2(300, 300));
        hidden.GameObject.SetActive(false);
        var off = UiFixture.Image(_canvas.Transform, "disabled", Vector2.Zero, new Vector2(300, 300));
        off.Enabled = false;
        Assert.Equal("back", HitAt(Vector2.Zero));
        // An invisible catcher still takes it.
        UiFixture.Node(_canvas.Transform, "blocker", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Empty4Raycast>();
        Assert.Equal("blocker", HitAt(Vector2.Zero));
    }

    [Theory]
    [InlineData(typeof(RectMask2D))]
    [InlineData(typeof(Mask))]
    public void A_mask_vetoes_hits_on_its_children_outside_its_rect(Type maskType)
    {
        UiFixture.Image(_canvas.Transform, "back", Vector2.Zero, new Vector2(600, 600));
        var viewport = UiFixture.Image(_canvas.Transform, "viewport", Vector2.Zero, new Vector2(200, 200));
        viewport.GameObject.AddComponent(maskType);
        UiFixture.Image(viewport.Transform, "row", new Vector2(0, 150), new Vector2(180, 200)); // y 50..250, mask ends at 100

        Assert.Equal("row", HitAt(new Vector2(0, 80)));
        // This point is inside the row but above the mask's top edge at 100, so the row is refused
        // and the hit falls to the image behind.
        Assert.Equal("back", HitAt(new Vector2(0, 200)));
    }

    [Fact]
    public void A_raycast_filter_on_an_ancestor_vetoes_hits_on_everything_below_it()
    {
        UiFixture.Image(_canvas.Transform, "back", Vector2.Zero, new Vector2(600, 600));
        var group = UiFixture.Node(_canvas.Transform, "group", Vector2.Zero, new Vector2(400, 400));
        group.GameObject.AddComponent<VetoLeftHalf>();
        // The image spans x -150 to 150, so both test points lie on it and only the filter on its
        // parent can tell them apart.
        UiFixture.Image(group, "wide", Vector2.Zero, new Vector2(300, 100));
        Assert.Equal("wide", HitAt(new Vector2(50, 0)));
        Assert.Equal("back", HitAt(new Vector2(-50, 0)));
        group.GameObject.GetComponent<VetoLeftHalf>()!.Enabled = false;
        Assert.Equal("wide", HitAt(new Vector2(-50, 0)));
    }

    [Fact]
    public void A_tap_clicks_the_button_under_it_and_a_drag_goes_to_the_scroll_view_instead()
    {
        var view = UiFixture.Image(_canvas.Transform, "view", Vector2.Zero, new Vector2(400, 400));
        var content = UiFixture.Node(view.Transform, "content", Vector2.Zero, new Vector2(400, 1200));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var img = UiFixture.Image(content, "button", Vector2.Zero, new Vector2(200, 100));
        var button = img.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _world.Step();

        var p = UiFixture.PixelOf(Vector2.Zero);
        _world.Tap(p.X, p.Y);
        Assert.Equal(1, clicks);

        var start = content.AnchoredPosition;
        _world.Pointer(p.X, p.Y, true); _world.Step();
        Assert.True(button.IsPressed);
        // Once the drag starts, the scroll view takes the pointer over and the button loses its
        // press, so the release below adds no click.
        for (var i = 1; i <= 6; i++) { _world.Pointer(p.X, p.Y - i * 10, true); _world.Step(); }
        Assert.False(button.IsPressed);
        _world.Pointer(p.X, p.Y - 60, false); _world.Step();
        Assert.Equal(1, clicks);
        // 60 pixels at 0.75 pixels per canvas unit are 80 units; none of the distance is lost to a
        // drag threshold.
        Assert.Equal(start.Y + 60 / 0.75f, content.AnchoredPosition.Y, 1);

        button.Interactable = false;
        // The button moved up 80 units with the content and now spans y 30 to 130. A tap at the
        // old spot would miss it and prove nothing about Interactable.
        var q = UiFixture.PixelOf(new Vector2(0, content.AnchoredPosition.Y - start.Y));
        _world.Tap(q.X, q.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_event_trigger_gets_drag_steps_with_their_delta_and_the_pointer_up()
    {
        var img = UiFixture.Image(_canvas.Transform, "pad", Vector2.Zero, new Vector2(300, 300));
        var trigger = img.GameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
            trigger.Add(type, e => log.Add($"{type} {e.Delta.X:0}"));
        _world.Step();
        var p = UiFixture.PixelOf(Vector2.Zero);
        _world.Pointer(p.X, p.Y, true); _world.Step();
        _world.Pointer(p.X + 12, p.Y, true); _world.Step();
        _world.Pointer(p.X + 20, p.Y, true); _world.Step();
        _world.Pointer(p.X + 20, p.Y, false); _world.Step();
        // The first move of 12 pixels raises BeginDrag and Drag in the same step; the second, from
        // 12 to 20, gives 8. The release reports no movement, the click comes even after a drag on
        // the same object, and EndDrag comes last.
        Assert.Equal(new[] { "PointerDown 0", "BeginDrag 12", "Drag 12", "Drag 8", "PointerUp 0", "PointerClick 0", "EndDrag 0" }, log);
    }
}
