/*
 * Checks how MultScrollControllToOneDirection gives a drag either to a vertical list or to the
 * horizontal page swiper around it. The constructor builds both scroll views and puts the arbiter
 * on the list; Drag then presses, moves and releases the pointer, stepping a frame after each
 * change. The drag tests compare content positions from before and after. The larger part of the
 * movement decides the direction.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views.Effects;

namespace TileBlast.Tests.Views;

/// <summary>A vertical list inside a page of a horizontal page swiper, dragged with the pointer.</summary>
[Collection("World")]
public sealed class MultScrollControllToOneDirectionTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly ScrollRect _pages;
    private readonly ScrollRect _list;
    private readonly MultScrollControllToOneDirection _arbiter;
    private int _teamClosed;

    /// <summary>Stands for the hall's page swiper component.</summary>
    private sealed class PageView : Component;

    public MultScrollControllToOneDirectionTests()
    {
        // This hook is static, so Dispose sets it back to null to keep this instance's counter out
        // of later tests.
        MultScrollControllToOneDirection.CloseTeamWindow = () => _teamClosed++;
        var canvas = EffectsFixture.Canvas();
        var pageRoot = EffectsFixture.Image(canvas.Transform, "pageView", Vector2.Zero, new Vector2(720, 1000));
        var pageContent = EffectsFixture.Node(pageRoot.Transform, "content", Vector2.Zero, new Vector2(720 * 5, 1000));
        _pages = pageRoot.GameObject.AddComponent<ScrollRect>();
        _pages.Content = pageContent;
        _pages.Vertical = false;
        // Without inertia or limits the content does not glide or spring back after the release,
        // so a scroll view that must stay still can be compared exactly.
        _pages.Inertia = false;
        _pages.MovementType = MovementType.Unrestricted;
        pageRoot.GameObject.AddComponent<PageView>();

        var listRoot = EffectsFixture.Image(pageContent, "list", Vector2.Zero, new Vector2(600, 800));
        var listContent = EffectsFixture.Node(listRoot.Transform, "content", Vector2.Zero, new Vector2(600, 3000));
        // The list stays inactive until its scroll view is set up and the arbiter added, so the
        // arbiter becomes active with both scroll views in place.
        listRoot.GameObject.SetActive(false);
        _list = listRoot.GameObject.AddComponent<ScrollRect>();
        _list.Content = listContent;
        _list.Horizontal = false;
        _list.Inertia = false;
        _list.MovementType = MovementType.Unrestricted;
        _arbiter = listRoot.GameObject.AddComponent<MultScrollControllToOneDirection>();
        listRoot.GameObject.SetActive(true);
        _world.Step();
    }

    public void Dispose()
    {
        MultScrollControllToOneDirection.CloseTeamWindow = null;
        _world.Dispose();
    }

    private void Drag(Vector2 step, int steps = 6)
    {
        var p = EffectsFixture.Pixel(0, 0);
        _world.Pointer(p.X, p.Y, true);
        _world.Step();
        for (var i = 1; i <= steps; i++)
        {
            _world.Pointer(p.X + step.X * i, p.Y + step.Y * i, true);
            _world.Step();
        }
        // The release happens where the last step ended, so it adds no movement. Six steps of
        // (-12, 3) add up to (-72, 18).
        _world.Pointer(p.X + step.X * steps, p.Y + step.Y * steps, false);
        _world.Step();
    }

    [Fact]
    public void The_targets_default_to_the_scroll_view_of_the_page_swiper()
    {
        Assert.Same(_list, _arbiter.self);
        Assert.Equal([_pages], _arbiter.targets);
    }

    [Fact]
    public void A_mostly_horizontal_first_step_moves_the_page_swiper_and_leaves_the_list_still()
    {
        var pages = _pages.Content!.AnchoredPosition;
        var list = _list.Content!.AnchoredPosition;
        Drag(new Vector2(-12, 3));
        Assert.True(_pages.Content.AnchoredPosition.X < pages.X - 50, $"{_pages.Content.AnchoredPosition}");
        Assert.Equal(list, _list.Content.AnchoredPosition);
        Assert.True(_list.Enabled && _pages.Enabled);
        // The pointer moves six times in this drag, but the team window is closed once.
        Assert.Equal(1, _teamClosed);
    }

    [Fact]
    public void A_mostly_vertical_first_step_scrolls_the_list_only()
    {
        var pages = _pages.Content!.AnchoredPosition;
        var list = _list.Content!.AnchoredPosition;
        Drag(new Vector2(3, -12));
        // The pointer's y falls by 72 while the content's y rises, because screen y runs downwards
        // and anchored y upwards.
        Assert.True(_list.Content.AnchoredPosition.Y > list.Y + 50, $"{_list.Content.AnchoredPosition}");
        Assert.Equal(pages, _pages.Content.AnchoredPosition);
        Assert.True(_list.Enabled && _pages.Enabled);
    }

    [Fact]
    public void A_tie_goes_to_the_page_swiper()
    {
        var list = _list.Content!.AnchoredPosition;
        // With 10 on both axes the list stays still, so it needs a vertical part strictly larger
        // than the horizontal one.
        Drag(new Vector2(-10, -10));
        Assert.Equal(list, _list.Content.AnchoredPosition);
    }
}
