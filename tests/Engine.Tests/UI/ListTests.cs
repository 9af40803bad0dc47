/*
 * Exercises the two scrolling lists on a canvas with a masked viewport and a row template, all put
 * together by Build. The tests move the content, step the world so that the list lays out its
 * cells again, and read the result through Shown. Rows are 100 high unless RowSizeOf says
 * otherwise and the viewport is 450, which is where the expected indices come from.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Engine.Tests.Support;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Tests.UI;

public sealed class ListTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class Row : Component, IRecyclingCell
    {
        public int Index = -1;
        public int Refills;
        public void OnCellRefill(int index) { Index = index; Refills++; }
    }

    private (T List, ScrollRect Scroll, RectTransform Content) Build<T>(int count, float viewport = 450) where T : RecyclingList, new()
    {
        var canvas = UiFixture.Canvas();
        var view = UiFixture.Image(canvas.Transform, "view", Vector2.Zero, new Vector2(400, viewport));
        var viewportRt = UiFixture.Node(view.Transform, "viewport", Vector2.Zero, new Vector2(400, viewport));
        viewportRt.Stretch();
        viewportRt.GameObject.AddComponent<RectMask2D>();
        var content = UiFixture.Node(viewportRt, "content", Vector2.Zero, new Vector2(400, 10));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewportRt;
        scroll.Horizontal = false;
        var template = UiFixture.Node(canvas.Transform, "row", Vector2.Zero, new Vector2(380, 100));
        template.GameObject.AddComponent<Row>();
        template.GameObject.AddComponent<Image>();
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<T>();
        list.Scroll = scroll;
        list.RowTemplate = template.GameObject;
        list.RowSize = 100;
        // Scroll, template and row size are in place before the count brings in rows. A count of 0
        // lets a caller set RowSizeOf first and then call SetCount itself.
        list.SetCount(count);
        _world.Step();
        return (list, scroll, content);
    }

    /// <summary>
    /// Sorts by the row the list claims and returns the index the cell was last filled with, so a
    /// reused cell that missed its refill shows up as a wrong number.
    /// </summary>
    private static int[] Shown(RecyclingList list) => list.VisibleCells.OrderBy(p => p.Key).Select(p => p.Value.GetComponent<Row>()!.Index).ToArray();

    [Fact]
    public void The_recycling_list_shows_the_rows_in_view_and_reuses_its_cells_while_scrolling()
    {
        var (list, scroll, content) = Build<RecyclingList>(1000);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Shown(list));
        Assert.Equal(100_000, content.Size.Y, 1);
        // 4 + 2 = 6: a 450 view touches five rows at offset 50 (0 to 4) and six at 55,555 (555 to
        // 560).
        var maxCells = (int)(450 / 100f) + 2;

        foreach (var offset in new[] { 50f, 1234.5f, 55_555f, 99_550f, 320f })
        {
            content.AnchoredPosition = new Vector2(0, offset);
            _world.Step();
            var first = (int)(offset / 100);
            // The small subtraction leaves out a row that only touches the bottom edge: at offset
            // 50 the view ends at 500, and 5 - 0.001 gives row 4, not 5.
            var last = Math.Min(999, (int)((offset + 450) / 100 - 1e-3f));
            Assert.Equal(Enumerable.Range(first, last - first + 1).ToArray(), Shown(list));
            foreach (var (index, cell) in list.VisibleCells)
            {
                // Each cell sits where its row is: its top edge at the row's offset below the content's top.
                var rt = (RectTransform)cell.Transform;
                Assert.Equal(-index * 100f, rt.LocalPosition.Y + rt.Rect.YMax, 2);
            }
            Assert.InRange(list.CellCount, 1, maxCells);
        }

        list.ScrollToIndex(700);
        Assert.Equal(700, Shown(list)[0]);
        // The position runs from 1 at the top to 0 at the bottom over 100,000 - 450 = 99,550
        // units, so row 700 is at about 0.297.
        Assert.Equal(1 - 70_000f / (100_000 - 450), scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0;
        _world.Step();
        Assert.Equal(999, Shown(list)[^1]);
        Assert.InRange(list.CellCount, 1, maxCells);
    }

    [Fact]
    public void A_shorter_data_list_drops_cells_past_its_end_and_refills_what_stays()
    {
        var (list, _, content) = Build<RecyclingList>(1000);
        content.AnchoredPosition = new Vector2(0, 500);
        _world.Step();
        // Rows 5 to 9 were showing and none of them exists any more; the three that are left fill
        // only 300 of the 450.
        list.SetCount(3, toStart: true);
        _world.Step();
        Assert.Equal(new[] { 0, 1, 2 }, Shown(list));
        Assert.Equal(300, content.Size.Y, 1);
        list.SetCount(0);
        Assert.Empty(list.VisibleCells);
    }

    [Fact]
    public void The_infinite_list_places_rows_of_their_own_sizes_and_pins_the_chosen_row_while_it_is_out_of_view()
    {
        var canvasList = Build<InfiniteList>(0);
        var (list, _, content) = canvasList;
        list.RowSizeOf = i => i % 2 == 0 ? 100 : 50;
        list.SetCount(200);
        list.PinnedIndex = 150;
        _world.Step();

        Assert.True(list.PinnedShown);
        Assert.Equal(150, list.PinnedCell!.GetComponent<Row>()!.Index);
        // Rows alternate 100 and 50: row 150 starts at 75 * 150.
        Assert.Equal(75 * 150f, list.RowPosition(150), 2);
        Assert.Equal(75 * 200f, content.Size.Y, 2);
        content.AnchoredPosition = new Vector2(0, 75 * 150f - 10);
        _world.Step();
        Assert.Contains(150, Shown(list));
        // Row 150 is in view now, so the pinned cell hides, yet the viewport height checked next
        // is still short by 100: the room stays reserved.
        Assert.False(list.PinnedShown);
        // The viewport is shortened by the pinned row's height.
        Assert.Equal(450 - 100, list.Scroll!.Viewport!.Rect.Height, 1);
    }
}
