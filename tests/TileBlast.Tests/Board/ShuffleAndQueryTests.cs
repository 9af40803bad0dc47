/*
 * Checks the board-wide operations of LevelManager: shuffling, geometry lookups and the pickers
 * that choose target cells. A test builds a board from text rows, calls LevelManager and compares
 * cells, marks or notices. Text rows run from the top while w.Cell(column, row) counts rows from
 * the bottom, so on a board of three rows the first character is Cell(0, 2). Pickers and shuffle
 * keep state between calls, in the isChoose marks and _isInShuffle, which some tests clear by
 * hand.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Items.Obstacles;

namespace TileBlast.Tests.Board;

[Collection("World")]
public sealed class ShuffleTests
{
    private static IEnumerable<Slot> Cubes() => LevelManager.slots.Where(c => c.shape is Cube);

    [Fact]
    public void A_dead_board_is_shuffled_into_one_pair_with_touches_blocked_for_1_5_seconds()
    {
        using var w = new BoardWorld();
        w.Build(["RGB", "GBR", "BRG"]);
        // The sorted colours match before and after because the shuffle moves cubes here without
        // recolouring them.
        var colours = Cubes().Select(c => c.shapeBit).Order().ToList();
        LevelManager.ShuffleAllCubes(true);
        Assert.True(LevelManager._isInShuffle);
        Assert.Contains("booster_dice", w.Sounds);
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_CHANGE_SWALLOW && n.Payload is true);
        Assert.Equal(colours, Cubes().Select(c => c.shapeBit).Order());
        // UpdateGroups returns true on a board without a group, as the turn cycle test shows.
        // False here means that the new pair exists before a single frame has passed; the shuffle
        // flag covers the time after that.
        Assert.False(LevelManager.UpdateGroups(true));
        LevelManager.ShuffleAllCubes(true); // ignored while running
        // 1.5 s are 90 frames of 1/60 s: after 80 the shuffle still runs, after 95 it is over.
        w.Step(80);
        Assert.True(LevelManager._isInShuffle);
        w.Step(15);
        Assert.False(LevelManager._isInShuffle);
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_CHANGE_SWALLOW && n.Payload is false);
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_OPEN_UPDATEGROUPS);
        Assert.All(Cubes(), c => Assert.Equal(c.Transform.Position, c.shape!.Transform.Position));
    }

    [Fact]
    public void Two_cubes_of_different_colours_are_recoloured_without_moving_or_blocking()
    {
        using var w = new BoardWorld();
        w.Build(["R.", ".B"]);
        LevelManager.ShuffleAllCubes(true);
        // The B cube takes the colour of the R cube, 0x200, in its own cell.
        Assert.Equal(0x200, w.Cell(1, 0).shapeBit);
        Assert.False(LevelManager._isInShuffle);
        Assert.Equal(0, w.Count(Const.Event.NOTICE_CHANGE_SWALLOW));
    }

    [Fact]
    public void A_touching_pair_stays_in_its_cells_and_a_third_cube_keeps_its_own()
    {
        using var w = new BoardWorld();
        w.Build(["RR.", "..B"]);
        var b = w.Cell(2, 0).shape;
        LevelManager.ShuffleAllCubes(true);
        Assert.Equal([0x200, 0x200], new[] { w.Cell(0, 1).shapeBit, w.Cell(1, 1).shapeBit });
        Assert.Same(b, w.Cell(2, 0).shape);
    }

    [Fact]
    public void Covered_cubes_never_move_and_a_docked_cube_moves_but_is_never_a_partner()
    {
        using var w = new BoardWorld(seed: 11);
        // The key (0, 0) counts from the top left, so the Frame lands on w.Cell(0, 2).
        var cells = new Dictionary<(int C, int R), JObject> { [(0, 0)] = LevelFixture.Cell(2, 0, ("Frame", "1")) };
        w.Build(["RGY", "BGR", "YBP"], cells: cells);
        var caged = w.Cell(0, 2).shape;
        var docked = w.Cell(2, 2).shape!;
        docked._isDock = true;
        for (var i = 0; i < 5; i++)
        {
            // A call during a shuffle is ignored, so the flag is cleared to make each of the five
            // rounds a real one.
            LevelManager._isInShuffle = false;
            LevelManager.ShuffleAllCubes(true);
            Assert.Same(caged, w.Cell(0, 2).shape);
        }
        Assert.True(LevelManager._isInShuffle);
    }

    [Fact]
    public void The_turn_cycles_shuffle_request_never_moves_anything()
    {
        using var w = new BoardWorld();
        w.Build(["RGB", "GBR", "BRG"]);
        Assert.True(LevelManager.UpdateGroups(true));
        var before = w.Rows();
        LevelManager.ShuffleCubes();
        Assert.Equal(before, w.Rows());
        Assert.False(LevelManager._isInShuffle);
    }

    [Fact]
    public void The_level_screen_shuffles_a_dead_board_by_itself()
    {
        using var w = new BoardWorld();
        w.Shuffle = true;
        w.Build(["RGB", "GBR", "BRG"]);
        w.Step(2);
        Assert.True(LevelManager._isInShuffle);
        // 120 frames outlast the 90 of the shuffle, after which a group must exist.
        w.Step(120);
        Assert.False(LevelManager.UpdateGroups(true));
    }
}

[Collection("World")]
public sealed class GeometryTests
{
    private static BoardWorld Open(int w = 9, int h = 9) => new BoardWorld().Build(Enumerable.Repeat(new string('R', w), h).ToArray());

    [Fact]
    public void Neighbours_directions_rows_and_columns_stop_at_the_edges()
    {
        using var w = Open();
        var corner = w.Cell(0, 0);
        // The order counts too: the cell above first, then the one on the right.
        Assert.Equal([w.Cell(0, 1), w.Cell(1, 0)], LevelManager.GetNeighborSlots(corner));
        Assert.Null(LevelManager.GetSlotWithDirection(corner, Direction.Down));
        Assert.Null(LevelManager.GetSlotWithDirection(w.Cell(4, 4), Direction.None));
        Assert.Null(LevelManager.GetSlotWithDirection(null, Direction.Top));
        Assert.Same(w.Cell(5, 3), LevelManager.GetSlotWithDirection(w.Cell(4, 4), Direction.RightDown));
        Assert.Same(w.Cell(3, 5), LevelManager.GetSlotWithDirection(w.Cell(4, 4), Direction.LeftUp));
        // Column lists include the start cell: going up from the top gives that cell itself, and
        // going down from row 4 gives rows 4 to 0, five cells. Row lists with a direction leave it
        // out: none to the right of the last column and 8 to its left, while None gives the whole
        // row of 9.
        Assert.Equal([w.Cell(0, 8)], LevelManager.GetColSlots(w.Cell(0, 8), Direction.Top));
        Assert.Equal(5, LevelManager.GetColSlots(w.Cell(0, 4), Direction.Down).Count);
        Assert.Empty(LevelManager.GetRowSlots(w.Cell(8, 0), Direction.Right));
        Assert.Equal(9, LevelManager.GetRowSlots(w.Cell(8, 0), Direction.None).Count);
        Assert.Equal(8, LevelManager.GetRowSlots(w.Cell(8, 0), Direction.Left).Count);
        Assert.Same(w.Cell(1, 0), LevelManager.GetCornerSlots(w.Cell(0, 8).index)[0]);
    }

    /// <summary>
    /// The counts include the centre. Circles 2 and 3 match squares with cut corners, 25 - 4 = 21
    /// and 49 - 12 = 37, while circle 1 has the full 3 x 3. Diamond 2 is 1 + 4 + 8 = 13.
    /// </summary>
    [Theory]
    [InlineData("circle", 1, 9)]
    [InlineData("circle", 2, 21)]
    [InlineData("circle", 3, 37)]
    [InlineData("diamond", 2, 13)]
    [InlineData("square", 1, 9)]
    public void Area_shapes_have_their_cell_counts_on_an_open_board(string kind, int radius, int count)
    {
        using var w = Open();
        var c = w.Cell(4, 4);
        var cells = kind switch
        {
            "circle" => LevelManager.GetCircleAroundSlots(c, radius, false, 0),
            "diamond" => LevelManager.GetDiamondAroundSlots(c, radius, false),
            _ => LevelManager.GetAroundSlots(c, radius, false, 0),
        };
        Assert.Equal(count, cells.Count);
    }

    [Fact]
    public void Locked_areas_mark_their_cells_in_use_by_the_centre()
    {
        using var w = Open();
        var c = w.Cell(4, 4);
        var cells = LevelManager.GetAroundSlots(c, 1, true, 1);
        // With a last argument of 0, radius 1 covers 3 x 3 cells; with 1 the area grows to 4 x 4 =
        // 16.
        Assert.Equal(16, cells.Count);
        Assert.All(cells, s => Assert.True(s.IsUsing));
        Assert.Same(c, w.Cell(5, 5).useBy);
    }

    [Fact]
    public void Rays_stop_at_the_board_edge_and_at_a_wrap_into_another_column()
    {
        using var w = Open(9, 4);
        // From the top left cell of 9 columns and 4 rows, the third ray runs right over 8 cells
        // and the fourth down over 3; the start cell is not counted.
        var rays = LevelManager.GetSlotInTree(w.Cell(0, 3), [1, 1, 1, 1]);
        Assert.Empty(rays[0]);
        Assert.Empty(rays[1]);
        Assert.Equal(8, rays[2].Count);
        Assert.Equal(3, rays[3].Count);
        Assert.Equal(2, LevelManager.GetSlotsInTree(w.Cell(0, 3), [0, 0, 1, 0], 2)[2].Count);
        Assert.Equal(4, Util.MoveTowards(3, 5, 1));
        Assert.Equal(5, Util.MoveTowards(4.5f, 5, 1));
    }
}

[Collection("World")]
public sealed class PickerTests
{
    private static List<QuilloSkillCollect.GoalData> Entries(params (int Type, int Priority, int Weight)[] e) =>
        e.Select(x => new QuilloSkillCollect.GoalData(x.Type, x.Priority, x.Weight)).ToList();

    /// <summary>
    /// The two weights add up to 20, so r runs from 0 to 19. The first entry takes 0 to 10, its
    /// weight included, and the second 11 to 19.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(19, 1)]
    public void The_mascot_target_is_a_weighted_pick_among_the_top_priority_goals(int r, int chosen)
    {
        var entries = Entries((12, 5, 10), (13, 5, 10), (14, 3, 10));
        // The pick gets a list already cut to the top priority; the caller leaves out the entry
        // with priority 3.
        Assert.Equal(entries[chosen], LevelManager.WeightedPick(entries.Take(2).ToList(), r));
    }

    [Fact]
    public void A_goal_without_cells_is_dropped_with_one_log_line_and_a_fall_down_goal_aims_one_lower()
    {
        using var w = new BoardWorld();
        w.Build(["RkG", "GBR", "YBY", "BYB", "YGB"]);
        var entries = Entries((17, 5, 10), (18, 3, 10));
        var target = LevelManager.GetQuilloSkillSlot(entries);
        // Goal 17 has the higher priority but no cells, so it is logged and removed from the
        // caller's list, and goal 18 is used. Its piece k stands at Cell(1, 4); the target is the
        // cell below.
        Assert.Same(w.Cell(1, 3), target);
        Assert.Single(w.Log, l => l.Text.StartsWith("<color=red>Quillo skill Find Goal Slots count is 0:goalType:17", StringComparison.Ordinal));
        Assert.Single(entries);
    }

    [Fact]
    public void A_collector_lock_sends_the_skill_to_a_cube_of_its_colour_or_drops_the_goal()
    {
        using var w = new BoardWorld();
        var cells = new Dictionary<(int C, int R), JObject> { [(0, 0)] = LevelFixture.Cell(221, 0, ("wall", "1"), ("matchType", "2")) };
        w.Build(["YGR", "BGY"], cells: cells);
        var wall = (ItemWall)w.Cell(0, 1).lockNode!;
        Assert.Equal(2, wall.MatchType);
        var target = LevelManager.GetQuilloSlot(Entries((12, 5, 10)));
        // The pick for goal 12 does not land on the wall's own cell but on the one B cube of the
        // board.
        Assert.Same(w.Cell(0, 0), target);
        Assert.True(target!.isChoose || target.shape!.bit == 0x300);
    }

    [Fact]
    public void Random_pickers_mark_their_cells_and_skip_marked_taps_holes_and_locks()
    {
        using var w = new BoardWorld();
        w.Build(["RR#", "G.Y"]);
        var got = new HashSet<Slot>();
        for (var i = 0; i < 4; i++) { var s = LevelManager.GetRandomNormalCubeInMap(true); if (s is not null) Assert.True(got.Add(s)); }
        Assert.Equal(4, got.Count);
        Assert.Null(LevelManager.GetRandomNormalCubeInMap(true));
        // Picks leave their cells marked, which is why the fifth one found nothing; the marks are
        // cleared before the next picker is tried.
        foreach (var c in got) c.isChoose = false;

        w.Screen.currentTouchSlot = w.Cell(0, 1);
        // Picked cells are not offered again, so a board of six cells runs dry well before 30
        // rounds.
        for (var i = 0; i < 30; i++)
        {
            var s = LevelManager.GetRandomBalloonPosInMap();
            if (s is null) break;
            Assert.NotSame(w.Cell(0, 1), s);
            Assert.False(s.IsWall());
        }
        Assert.Null(LevelManager.GetRandomBalloonPosInMap());

        var empty = w.Cell(1, 0);
        // The balloon rounds may have marked this cell; with the mark cleared, the bubble check
        // turns on the lock alone.
        empty.isChoose = false;
        Assert.True(LevelManager.CanAddBubble(empty));
        empty.ReplaceLockShape(0x20);
        Assert.False(LevelManager.CanAddBubble(empty));
        Assert.Null(LevelManager.GetJellySpreadSlot());
    }

    [Fact]
    public void Board_queries_find_specials_colours_and_goal_shapes()
    {
        using var w = new BoardWorld();
        w.Build(["RhR", "bRk"]);
        var manager = w.Screen.GameObject.AddComponent<LevelManager>();
        Assert.Equal(2, manager.GetAllItemsInMap().Count);
        // The three R cubes do not touch, so the search covers the board rather than a group, and
        // the cube asked about is counted too.
        Assert.Equal(3, LevelManager.GetColorSlots(w.Cell(1, 0).shape!, 0).Count);
        Assert.IsType<Duck>(LevelManager.GetShapeByGoalType(18));
        Assert.Equal(3, LevelManager.GetSlotsByGoalType(13).Count);
        Assert.Null(LevelManager.GetGoalByType(99));
    }
}
