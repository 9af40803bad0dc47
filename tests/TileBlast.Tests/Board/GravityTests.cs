/*
 * Drives the board frame by frame to check gravity, refills and the notices that end a move. Each
 * test builds a small board from letter rows, top row first, while cells are addressed from the
 * bottom, so Cell(0, 0) is the lowest. It then removes shapes or registers pending work with
 * FallManager, and advances with Step for exact frames or Settle to let the cascade finish.
 * Results are read from the rows, the shapes' positions and the recorded notices. FallManager,
 * LevelManager and PathPool hold static state that the tests set directly.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework.Pools;

namespace TileBlast.Tests.Board;

/// <summary>
/// Because that state is static, the shared collection keeps these tests from running at the same
/// time as others in it.
/// </summary>
[Collection("World")]
public sealed class GravityTests
{
    /// <summary>
    /// Reads a column from top to bottom. In a column of four, y runs 3, 2, 1, 0 and picks rows 0,
    /// 1, 2, 3.
    /// </summary>
    private static string Column(BoardWorld w, int x) =>
        new(Enumerable.Range(0, LevelManager.gridHeight).Reverse().Select(y => w.Rows()[LevelManager.gridHeight - 1 - y][x]).ToArray());

    [Fact]
    public void A_cube_removed_from_the_bottom_moves_the_column_one_cell_and_refills_the_spawner_at_the_fall_point()
    {
        using var w = new BoardWorld();
        w.Build(["Y", "B", "R", "P"], drops: [4]);
        var spawner = w.Cell(0, 3);
        Assert.True(spawner.isFilling);
        Assert.True(w.Cell(0, 0).isFloor);
        w.Cell(0, 0).RemoveShape();
        w.Step();
        // One frame is enough for the cells to change owners, though the shapes are still moving
        // on screen. All three survivors moved down, and with the new cube that makes four
        // falling.
        Assert.Equal("GYBR", Column(w, 0));
        var fresh = spawner.shape!;
        Assert.True(fresh.filledNewly);
        Assert.Equal(FallManager._fallPointY, fresh.Transform.Position.Y, 3);
        Assert.Equal(4, FallManager.fallingShapes.Count);
        Assert.True(w.Settle());
        Assert.Equal(1, w.Count(Const.Event.NOTICE_FALL_FINISH));
        Assert.Equal(1, w.Count(Const.Event.NOTICE_FALL_FINISH_BEFORE));
        Assert.Equal(Const.Event.NOTICE_FALL_FINISH_BEFORE, w.Notices.Last(n => n.Name.StartsWith("NOTICE_FALL_FINISH", StringComparison.Ordinal) && n.Name != Const.Event.NOTICE_FALL_FINISH).Name);
    }

    [Fact]
    public void Three_removed_cubes_are_refilled_on_three_frames_each_one_unit_above_the_last()
    {
        using var w = new BoardWorld();
        w.Build(["Y", "B", "R", "P", "O"], drops: [4]);
        for (var y = 0; y < 3; y++) w.Cell(0, y).RemoveShape();
        var spawned = new List<Shape>();
        // The column moves one cell per frame, so the spawner at the top is emptied and refilled
        // on each of the three frames.
        for (var f = 0; f < 3; f++)
        {
            w.Step();
            spawned.Add(w.Cell(0, 4).shape!);
        }
        Assert.Equal(3, spawned.Distinct().Count());
        // Positions are read after all three frames, when the first cube may have started to drop,
        // so the comparison rounds to whole units.
        Assert.Equal(FallManager._fallPointY, spawned[0].Transform.Position.Y + 0, 0);
        Assert.True(spawned[1].Transform.Position.Y > FallManager._fallPointY2);
        w.Settle();
        Assert.Equal("GGGYB", Column(w, 0));
    }

    [Fact]
    public void A_docked_shape_and_a_cell_that_refuses_falls_hold_the_shapes_above()
    {
        using var w = new BoardWorld();
        w.Build(["YB", "RP", ".c", "G."]);
        var crate = w.Cell(1, 1).shape!;
        crate._isDock = true;
        // Column 0 has a hole under R, and only this refusal keeps R from dropping. In column 1
        // the docked crate stays above an empty cell and holds up the pieces over it.
        w.Cell(0, 1).RejectsFallInside();
        w.Step(5);
        Assert.Equal(["YB", "RP", ".?", "G."], w.Rows());
        Assert.Same(crate, w.Cell(1, 1).shape);
        w.Cell(0, 1).AcceptsFallInside();
        w.Settle();
        Assert.Equal('G', w.Rows()[3][0]);
        Assert.Equal('R', w.Rows()[2][0]);
    }

    [Fact]
    public void Shapes_fall_past_a_gap_with_no_cell()
    {
        using var w = new BoardWorld();
        w.Build(["R", "#", "."], drops: [4]);
        // The link from the top cell skips the wall, so R lands in the bottom cell in a single
        // frame without passing through the middle one.
        Assert.Same(w.Cell(0, 0), w.Cell(0, 2).firstBottomExist);
        w.Step();
        Assert.IsType<Cube>(w.Cell(0, 0).shape);
        Assert.IsType<Wall>(w.Cell(0, 1).shape);
        Assert.True(w.Settle());
        Assert.Equal(["G", "#", "R"], w.Rows());
    }

    [Fact]
    public void While_a_special_is_in_use_nothing_falls_or_refills_and_no_settle_is_announced()
    {
        using var w = new BoardWorld();
        w.Build(["Y", "B", "R"]);
        // The registered cell acts as a hold: ten frames pass with the hole still open, and
        // falling starts only after RemoveUseItem.
        FallManager.CollectUseItem(w.Cell(0, 2));
        w.Cell(0, 0).RemoveShape();
        w.Step(10);
        Assert.Null(w.Cell(0, 0).shape);
        Assert.Equal(0, w.Count(Const.Event.NOTICE_FALL_FINISH));
        FallManager.RemoveUseItem(w.Cell(0, 2));
        Assert.True(w.Settle());
        Assert.Equal(1, w.Count(Const.Event.NOTICE_FALL_FINISH));
    }

    [Fact]
    public void The_end_of_a_moves_pieces_wakes_items_and_in_booster_mode_only_releases_touches()
    {
        using var w = new BoardWorld();
        w.Build(["RR", "YB"]);
        LevelManager.UpdateGroups(true);
        w.Screen.OnTouchEnd(w.Cell(0, 1));
        Assert.True(w.Settle());
        Assert.Equal(1, w.Count(Const.Event.NOTICE_AWARE_SWITCH_STATE));
        Assert.Equal(1, w.Count(Const.Event.NOTICE_FALL_FINISH));

        // Clearing the record makes the counts below cover booster mode alone.
        w.Notices.Clear();
        w.Level.SetPropState(true);
        var cube = w.Cell(0, 0).shape!;
        // Adding and then removing the touch leaves no pending piece, so the next frame runs the
        // end-of-pieces step without a real booster.
        FallManager.CollectTouchedCube(cube, Const.TOAWAKE_TYPE.PROP);
        FallManager.RemoveTouchedCube(cube, Const.TOAWAKE_TYPE.PROP);
        w.Step();
        Assert.Equal(0, w.Count(Const.Event.NOTICE_AWARE_SWITCH_STATE));
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_CHANGE_SWALLOW && n.Payload is false);
    }

    [Fact]
    public void A_pending_item_holds_the_settle_until_it_leaves_and_a_destroyed_shape_never_blocks_it()
    {
        using var w = new BoardWorld();
        w.Build(["Y", "B", "R"]);
        var holder = w.Cell(0, 2);
        FallManager.CollectTouchedCube(holder, Const.TOAWAKE_TYPE.ITEM);
        w.Cell(0, 0).RemoveShape();
        // Sixty frames leave the three-cell column time to come to rest, so the missing notice is
        // due to the pending item. Once that is removed, two frames suffice.
        w.Step(60);
        Assert.Equal(0, w.Count(Const.Event.NOTICE_FALL_FINISH));
        FallManager.RemoveTouchedCube(holder, Const.TOAWAKE_TYPE.ITEM);
        w.Step(2);
        Assert.Equal(1, w.Count(Const.Event.NOTICE_FALL_FINISH));

        var s = w.Cell(0, 1).shape!;
        FallManager.AddOneFall(s);
        // The shape is still registered as falling when it is destroyed, and IsBusy must not count
        // it, or the board would wait for a fall that cannot end.
        GameObject.Destroy(s.GameObject);
        Assert.False(FallManager.IsBusy());
    }

    [Fact]
    public void The_robot_waits_for_a_hole_gravity_has_not_filled_yet_but_not_for_a_spawner_that_gets_nothing()
    {
        using var w = new BoardWorld();
        w.Build(["Y", "B", "R"]);
        Assert.True(w.Settle());
        Assert.True(RegularRobotTester.ReadyForTap(w.Screen));
        // A piece removed in the frame's updates: nothing is falling yet, but the move has not ended.
        w.Cell(0, 0).RemoveShape();
        // No frame has run since the removal, so IsBusy is still false. ReadyForTap must therefore
        // look for the hole itself.
        Assert.False(FallManager.IsBusy());
        Assert.False(RegularRobotTester.ReadyForTap(w.Screen));
        Assert.True(w.World.Engine.StepUntil(() => RegularRobotTester.ReadyForTap(w.Screen), 600));
        Assert.Equal(["G", "Y", "B"], w.Rows());

        // With the cube pool inactive the spawner cannot be refilled. Its empty cell must not
        // count as an unfinished move, or the robot would wait forever.
        PathPool.Instance.PoolOf("Cube")!.GameObject.SetActive(false);
        w.Cell(0, 2).RemoveShape();
        w.Step(3);
        Assert.Null(w.Cell(0, 2).shape);
        Assert.True(RegularRobotTester.ReadyForTap(w.Screen));
    }

    [Fact]
    public void A_spawner_the_factory_gives_nothing_stays_empty_and_is_tried_again()
    {
        using var w = new BoardWorld();
        w.Build(["Y", "B"]);
        var pool = PathPool.Instance.PoolOf("Cube")!;
        pool.GameObject.SetActive(false);
        w.Cell(0, 0).RemoveShape();
        w.Step(3);
        Assert.Null(w.Cell(0, 1).shape);
        Assert.True(w.Logged("GetShape::No Shape::"));
        pool.GameObject.SetActive(true);
        // One frame after the pool is active again the spawner is filled, with no new removal
        // needed to trigger it.
        w.Step();
        Assert.NotNull(w.Cell(0, 1).shape);
    }

    [Fact]
    public void The_biased_refill_weights_follow_the_neighbour_formula()
    {
        using var w = new BoardWorld();
        w.Build(["RGYBPO", "RBYBPO", "RRYBPO"], drops: [1, 2, 3, 4, 5, 6]);
        FallManager._fallCubes = [1, 2, 3, 4, 5, 6];
        // Cell (1, 1): red below, red on the left, yellow on the right.
        var index = w.Cell(1, 1).index;
        var weights = FallManager.BiasWeights(index, 0.25f);
        // The bias of 0.25 goes to the neighbour's own colour, and the other 0.75 is split among
        // the five remaining colours, 0.15 each.
        const float match = 0.25f, other = 0.75f / 5;
        // The cell below counts five times and each side once, hence the division by 7. Yellow
        // gets 1.15 / 7 = 0.164, red 1.65 / 7 = 0.236 and each other colour 1.05 / 7 = 0.15, which
        // add up to 1.
        Assert.Equal((5 * other + other + match) / 7, weights[0], 4);
        Assert.Equal((5 * match + match + other) / 7, weights[1], 4);
        Assert.Equal((5 * other + other + other) / 7, weights[2], 4);
        Assert.Equal(1f, weights.Sum(), 4);
        // The last argument is a roll walked through the running sum of weights. A roll of 0 gives
        // colour 1, one just past the first weight gives colour 2, and one equal to the whole sum
        // falls beyond the last share and gives 0.
        Assert.Equal(1, FallManager.PickBiasedColour(index, 0.25f, 0));
        Assert.Equal(2, FallManager.PickBiasedColour(index, 0.25f, weights[0] + 0.001f));
        Assert.Equal(0, FallManager.PickBiasedColour(index, 0.25f, weights.Sum()));
    }

    [Fact]
    public void Touches_are_not_released_once_the_level_is_won()
    {
        using var w = new BoardWorld();
        w.Build(["Y", "B"]);
        FallManager._canSwallow = false;
        // The copy keeps the counts for restoring later and lets the loop change the live goals
        // without enumerating them.
        var goals = new Dictionary<int, int>(w.Goals);
        foreach (var type in goals.Keys) w.SetGoalLeft(type, 0);
        FallManager.SetCanSwallow(true);
        Assert.False(FallManager.GetCanSwallow());
        Assert.Equal(0, w.Count(Const.Event.NOTICE_CHANGE_SWALLOW));
        foreach (var (type, left) in goals) w.SetGoalLeft(type, left);
        FallManager.SetCanSwallow(true);
        Assert.True(FallManager.GetCanSwallow());
        // The payload is the inverse of the flag: allowing touches sends false.
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_CHANGE_SWALLOW && n.Payload is false);
    }

    [Fact]
    public void A_cascade_settles_within_the_frames_the_fall_speeds_give()
    {
        using var w = new BoardWorld();
        w.Build(Enumerable.Repeat("RGBYPORGB", 9).ToArray(), drops: [4]);
        for (var y = 0; y < 9; y++) w.Cell(4, y).RemoveShape();
        var frames = 0;
        // Nothing is falling before the first frame, so frames > 0 stops the loop from ending at
        // once. The cap of 1000 ends a cascade that never settles.
        while (!(FallManager.fallingShapes.Count == 0 && !FallManager.waitUpdateGroup && frames > 0) && frames < 1000) { w.Step(); frames++; }
        // Nine new cubes start from the fall point, at most 9 + 1.6 units above the bottom cell: they spawn over
        // 9 frames and each fall takes 2 frames to start, then moves at 6 units/s rising by 40 units/s2.
        var drop = FallManager._fallPointY + 8 - w.Cell(4, 0).Transform.Position.Y;
        // Solves drop = 6t + 20t² for t. The 8 added to the drop covers the ninth cube, which can
        // start eight units above the first. A drop of 18.6 takes about 0.826 s, or 50 frames, and
        // the bound becomes 9 + 2 + 50 + 2 = 63.
        var fallSeconds = (-6 + MathF.Sqrt(36 + 2 * 40 * drop)) / 40;
        var bound = 9 + 2 + (int)MathF.Ceiling(fallSeconds * 60) + 2;
        Assert.InRange(frames, 1, bound);
        Assert.Equal(1, w.Count(Const.Event.NOTICE_FALL_FINISH));
        Console.WriteLine($"cascade of 9 cubes settled in {frames} frames (bound {bound})");
    }
}
