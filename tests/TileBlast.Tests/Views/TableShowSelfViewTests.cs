/*
 * Checks when TableShowSelfView pins a copy of the player's own row at the bottom of the list and
 * when it takes it away again. Board builds a list 400 wide and by default 500 high, which shows
 * five rows of 100; Setup then takes the rows, or their count, and the index of the own row. The
 * tests scroll or resize the list and read its state, the pinned cell and the viewport height,
 * which shrinks by 50 while the row is pinned.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views.Effects;
using TileBlast.Tests.Framework;

namespace TileBlast.Tests.Views;

/// <summary>The leaderboard list that pins the player's own row, over rows that derive from the recycling cell base.</summary>
[Collection("World")]
public sealed class TableShowSelfViewTests : IDisposable
{
    private readonly FrameworkWorld _w = new();

    public void Dispose() => _w.Dispose();

    private sealed class RankRow : RecyclingCell
    {
        /// <summary>
        /// Starts at -1 so that a row filled with index 0 differs from one that was not filled.
        /// </summary>
        public int Index = -1;
        public int Recycled;
        public override void ScrollCell(int index) => Index = index;
        public override void RecycleSlef() => Recycled++;
    }

    private (TableShowSelfView List, ScrollRect Scroll, RectTransform Viewport) Board(float height = 500)
    {
        var canvas = EffectsFixture.Canvas();
        var listRt = EffectsFixture.Node(canvas.Transform, "rank", Vector2.Zero, new Vector2(400, height));
        listRt.GameObject.AddComponent<Image>();
        // Stretched to the list, so the viewport has the list's full height as long as no row is
        // pinned.
        var viewport = EffectsFixture.Node(listRt, "viewport", Vector2.Zero, Vector2.Zero).Stretch();
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = EffectsFixture.Node(viewport, "content", Vector2.Zero, new Vector2(400, 10));
        var scroll = listRt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        // With free movement and no inertia the content stays exactly where a test puts it.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        var row = EffectsFixture.Node(canvas.Transform, "row", Vector2.Zero, new Vector2(380, 100));
        row.GameObject.AddComponent<RankRow>();
        row.GameObject.SetActive(false);
        var list = listRt.GameObject.AddComponent<TableShowSelfView>();
        list.RowTemplate = row.GameObject;
        list.RowSize = 100;
        return (list, scroll, viewport);
    }

    private static RankRow Pinned(TableShowSelfView list) => list._selfCell!.GetComponent<RankRow>()!;

    [Fact]
    public void An_own_row_on_the_first_screen_gets_no_pinned_row()
    {
        var (list, _, viewport) = Board();
        // Row 2 covers 200 to 300 of the 500 visible, so it is on screen at once. The pinned cell
        // is still created and named, but stays inactive.
        list.Setup(Enumerable.Range(0, 8).ToList(), 2);
        Assert.Equal(TableShowSelfView.StateSelf.none, list._state);
        Assert.False(list._selfCell!.GameObject.ActiveSelf);
        Assert.Equal(500, viewport.Rect.Height);
        Assert.Equal(2, list.GetSelfIndex());
        Assert.Equal("item_Self2", list._selfCell.GameObject.Name);
    }

    [Fact]
    public void A_far_own_row_is_pinned_until_the_real_row_scrolls_into_its_place()
    {
        var (list, scroll, viewport) = Board();
        list.selfBottomSpace = 10;
        list.Setup(30, 20);

        var pinned = list._selfCell!;
        Assert.Equal(TableShowSelfView.StateSelf.show, list._state);
        Assert.True(pinned.GameObject.ActiveInHierarchy);
        Assert.Equal(20, Pinned(list).Index);
        Assert.Equal("item_Self20", pinned.GameObject.Name);
        Assert.Same(list.Transform, pinned.Parent);
        Assert.Equal((0f, 0f), (pinned.AnchorMin.Y, pinned.Pivot.Y));
        Assert.Equal(new Vector2(0, 10), pinned.AnchoredPosition);
        // The scroll offset at which the real row reaches the pinned one's place: its top at 20 x
        // 100 = 2000, less the view of 500, plus its height of 100 and the bottom space of 10, is
        // 1610.
        Assert.Equal(2000 - 500 + 100 + 10, list.trueSelfDelta);
        Assert.Equal(450, viewport.Rect.Height);

        // 1700 is past 1610, so the real row is in view and the pinned one must go.
        scroll.Content!.AnchoredPosition = new Vector2(0, 1700);
        _w.Step();
        Assert.Equal(TableShowSelfView.StateSelf.hide, list._state);
        Assert.False(pinned.GameObject.ActiveSelf);
        Assert.Equal(500, viewport.Rect.Height);
        Assert.Contains(list.VisibleCells, c => c.Value.GetComponent<RankRow>()!.Index == 20);

        // 1 is the top of the list, back below 1610. The state is checked without a step, as this
        // setter takes effect at once.
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(TableShowSelfView.StateSelf.show, list._state);
        Assert.True(pinned.GameObject.ActiveSelf);
        Assert.Equal(450, viewport.Rect.Height);
    }

    [Fact]
    public void A_resized_list_places_its_pinned_row_again_on_the_next_frame()
    {
        var (list, _, viewport) = Board();
        // Row 6 covers 600 to 700, which is below the 500 visible.
        list.Setup(30, 6);
        Assert.Equal(TableShowSelfView.StateSelf.show, list._state);

        // At a height of 800 the row ending at 700 fits, so the pin goes within the call itself.
        list.ReSetSelf(800);
        Assert.Equal(TableShowSelfView.StateSelf.none, list._state);
        Assert.Equal(800, viewport.Rect.Height);

        ((RectTransform)list.Transform).SetSize(new Vector2(400, 300));
        // A size set from outside is not noticed until a frame runs, so the state is still the old
        // one here.
        Assert.Equal(TableShowSelfView.StateSelf.none, list._state);
        _w.Step(2);
        Assert.Equal(TableShowSelfView.StateSelf.show, list._state);
        Assert.Equal(300, list._defaultHeight);
        // The new height of 300 less the 50 given up for the pinned row.
        Assert.Equal(250, viewport.Rect.Height);
    }

    [Fact]
    public void Rows_are_filled_and_recycled_through_the_cell_base()
    {
        var (list, scroll, _) = Board();
        list.Setup(Enumerable.Range(0, 30).ToList(), 0);
        _w.Step();
        var first = list.VisibleCells[0].GetComponent<RankRow>()!;
        Assert.Equal(0, first.Index);
        // RankRow sets neither field, so the cell base must have filled them.
        Assert.Same(first.GameObject, first._selfOBj);
        Assert.Same(first.Transform, first._selfRectTrans);
        scroll.Content!.AnchoredPosition = new Vector2(0, 1500);
        _w.Step();
        Assert.Equal(1, first.Recycled);
        // At an offset of 1500 the first fifteen rows have left the view, row 0 among them, so its
        // cell was recycled once.
        Assert.Equal(15, list.VisibleCells.Keys.Min());
    }
}
