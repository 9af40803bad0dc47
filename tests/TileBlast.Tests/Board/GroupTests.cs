/*
 * Checks how the board sorts touching cubes and specials into groups, and how taps, blasts and
 * item uses then act on single cells. A test draws a small board as text rows, top row first, lets
 * LevelManager regroup it, and reads the result back through cells addressed by column and row
 * from the bottom. UpdateGroups may keep what an earlier regroup found, while FindGroups searches
 * afresh, so several tests compare the two. LevelManager, Const and the robot settings are static,
 * which is why both classes share the "World" collection: xUnit does not run tests of one
 * collection in parallel.
 */
using TileBlast.Board;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;

namespace TileBlast.Tests.Board;

/// <summary>
/// Grouping rules: size thresholds, adjacency, falling shapes, and the agreement between a kept
/// grouping and a full find.
/// </summary>
[Collection("World")]
public sealed class GroupTests
{
    /// <summary>
    /// Each row is the bottom board row, the expected group size and its type. The sizes sit around
    /// the steps: 4 is still NONE, 5 and 6 give ROCKET, 7 gives BOMB and 9 gives DISCO.
    /// </summary>
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "RR.......", 2, Const.GROUP_TYPE.NONE },
        { "RRRR.....", 4, Const.GROUP_TYPE.NONE },
        { "RRRRR....", 5, Const.GROUP_TYPE.ROCKET },
        { "RRRRRR...", 6, Const.GROUP_TYPE.ROCKET },
        { "RRRRRRR..", 7, Const.GROUP_TYPE.BOMB },
        { "RRRRRRRRR", 9, Const.GROUP_TYPE.DISCO },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_group_of_n_cubes_gets_the_type_of_its_size(string bottom, int size, int type)
    {
        // The top row has no two equal neighbours and no red, so the red run cannot grow upwards.
        // Dots become yellow: "RR......." is built as "RRYYYYYYY", and the red group stays at 2.
        using var w = new BoardWorld();
        w.Build(["GBYBGBYBG", bottom.Replace('.', 'Y')]);
        // The return value reports a dead board, so false means that at least one group was found.
        Assert.False(LevelManager.UpdateGroups(true));
        var g = LevelManager.GetGroupBySlot(w.Cell(0, 0));
        Assert.Equal(size, g.Count);
        // The list ends with the cell at the bottom left, where the fill began, so the order of
        // members is part of what callers can see.
        Assert.Same(w.Cell(0, 0), g[^1]);
        Assert.All(g, c => Assert.Equal(type, c.shape!.groupType));
    }

    [Fact]
    public void An_L_of_five_is_a_rocket_except_on_level_1_and_a_single_cube_has_no_group()
    {
        using var w = new BoardWorld();
        // Red fills the left column (3 cells) and the bottom row (2 more), which makes 5 and
        // reaches the rocket size without a straight line of five.
        w.Build(["RYB", "RYB", "RRR"]);
        LevelManager.UpdateGroups(true);
        Assert.Equal(Const.GROUP_TYPE.ROCKET, w.Cell(2, 0).shape!.groupType);
        Assert.Contains(w.Cell(2, 0).shape!.dir, new[] { 1, 2 });

        // Level 1 withholds the type but not the group: the same five cells are still found
        // together, so they can be blasted as a plain group.
        w.Build(["RYB", "RYB", "RRR"], level: 1);
        LevelManager.UpdateGroups(true);
        Assert.Equal(Const.GROUP_TYPE.NONE, w.Cell(2, 0).shape!.groupType);
        Assert.Equal(5, LevelManager.GetGroupBySlot(w.Cell(2, 0)).Count);

        // A checkerboard leaves each cube without an equal neighbour. The regroup then returns
        // true, and a lone cube's group is an empty list, neither null nor a list of one.
        w.Build(["YBY", "BYB"]);
        Assert.True(LevelManager.UpdateGroups(true));
        Assert.Empty(LevelManager.GetGroupBySlot(w.Cell(0, 0)));
        Assert.Equal(Const.GROUP_TYPE.NONE, w.Cell(0, 0).shape!.groupType);
    }

    [Fact]
    public void The_top_of_one_column_and_the_bottom_of_the_next_never_join()
    {
        using var w = new BoardWorld();
        // Cells are indexed column by column from the bottom, so with three rows index = column *
        // 3 + row. A neighbour test by index alone would join 2 and 3 across the column edge.
        w.Build(["RG", "YB", "BR"]);
        // Cell (0, 2) is red at index 2; cell (1, 0) is red at index 3: index neighbours, 2.2 units apart.
        Assert.True(LevelManager.UpdateGroups(true));
        Assert.Empty(LevelManager.GetGroupBySlot(w.Cell(0, 2)));
    }

    [Fact]
    public void Groups_and_rays_follow_the_cells_not_where_their_views_stand()
    {
        using var w = new BoardWorld();
        w.Build(["RRB", "YRB", "YBR"]);
        // The cells' views are spread apart and mirrored before the board is bound: its rules read only the grid.
        foreach (var c in LevelManager.slots) c.Transform.LocalPosition = new System.Numerics.Vector3(-c.X * 2.5f, c.index * 1.9f, 0);
        // Init runs again after the views have moved, so anything it works out from positions
        // would come from the misplaced views and show up in the groups or rays below.
        LevelManager.Init(LevelManager.currentLevel!, LevelManager.slots);
        LevelManager.UpdateGroups(true);
        // The reds at (0, 2), (1, 2) and (1, 1) make 3. The blues at (2, 1) and (2, 2) make 2,
        // because the blue at (1, 0) touches them only diagonally.
        Assert.Equal(3, LevelManager.GetGroupBySlot(w.Cell(1, 2)).Count);
        Assert.Equal(2, LevelManager.GetGroupBySlot(w.Cell(2, 1)).Count);
        // The rays come back as left, up, right, down, each without the start cell. A 1 does not
        // limit a ray to one cell: the upward ray holds two. Down is empty because the start is on
        // the bottom row.
        var rays = LevelManager.GetSlotInTree(w.Cell(1, 0), [1, 1, 1, 1]);
        Assert.Equal([w.Cell(0, 0)], rays[0]);
        Assert.Equal([w.Cell(1, 1), w.Cell(1, 2)], rays[1]);
        Assert.Equal([w.Cell(2, 0)], rays[2]);
        Assert.Empty(rays[3]);
    }

    [Fact]
    public void A_rocket_group_keeps_its_direction_and_draws_a_new_one_after_shrinking()
    {
        // The fixed seed makes the random directions repeatable, so the later check that both 1
        // and 2 turn up cannot fail by chance from run to run.
        using var w = new BoardWorld(seed: 3);
        w.Build(["GBYBG", "RRRRR"]);
        LevelManager.UpdateGroups(true);
        var first = w.Cell(0, 0).shape!.dir;
        var seen = new HashSet<int>();
        for (var i = 0; i < 10; i++)
        {
            // Regrouping must not draw again for a rocket group that still stands, or the hint on
            // the cubes would flip between regroups. Reading column 3 also shows that the members
            // share one direction.
            LevelManager.UpdateGroups(true);
            Assert.Equal(first, w.Cell(3, 0).shape!.dir);
        }
        var red = w.Cell(4, 0).shape!;
        // Each round breaks the group and restores it: 0x300 at the right end leaves four reds,
        // below the rocket size, which clears last_is_rocket; 0x200 makes five again, so a new
        // direction is drawn.
        for (var i = 0; i < 20; i++)
        {
            w.Cell(4, 0).SetShape(ResourceManager.GetShape(0x300, null), true);
            LevelManager.UpdateGroups(true);
            Assert.False(w.Cell(0, 0).shape!.last_is_rocket);
            w.Cell(4, 0).SetShape(ResourceManager.GetShape(0x200, null), true);
            LevelManager.UpdateGroups(true);
            seen.Add(w.Cell(0, 0).shape!.dir);
        }
        // Order sorts the set, so the comparison does not depend on which direction was drawn
        // first.
        Assert.Equal([1, 2], seen.Order());
        _ = red;
    }

    [Fact]
    public void Touching_specials_form_one_item_group_and_join_no_cube_group()
    {
        using var w = new BoardWorld();
        // The two lower-case letters are specials standing side by side at the bottom, under a
        // pair of reds. Each pair must come out as its own group of 2, not as one group of 4.
        w.Build(["RRB", "hbR"]);
        LevelManager.UpdateGroups(true);
        var g = LevelManager.GetGroupBySlot(w.Cell(0, 0));
        Assert.Equal(2, g.Count);
        Assert.Equal(Const.GROUP_TYPE.ITEM, w.Cell(1, 0).shape!.groupType);
        Assert.Equal(2, LevelManager.GetGroupBySlot(w.Cell(0, 1)).Count);
        Assert.True(((ComboItem)w.Cell(0, 0).shape!).groupGlow);
    }

    [Fact]
    public void A_wall_or_an_unknown_cell_has_no_group()
    {
        using var w = new BoardWorld();
        // The wall fills the middle of the top row, so the reds join around it: two on top and
        // three below make 5.
        w.Build(["R#R", "RRR"]);
        LevelManager.UpdateGroups(true);
        Assert.Empty(LevelManager.GetGroupBySlot(w.Cell(1, 1)));
        Assert.Equal(5, LevelManager.GetGroupBySlot(w.Cell(0, 1)).Count);
    }

    [Fact]
    public void A_regroup_while_every_group_is_falling_reports_a_dead_board_but_the_screen_does_not_shuffle()
    {
        // Shuffling is switched on so that the dead-board result would have a visible effect if
        // the screen acted on it during the fall.
        using var w = new BoardWorld();
        w.Shuffle = true;
        w.Build(["RR", "GG", "YB"], drops: [1]);
        w.Step();
        // Using the yellow and the blue at the bottom empties both columns' lowest cells. The
        // green and red pairs above them start to fall, and a falling pair does not count as a
        // group.
        LevelManager.TryUseShape(w.Cell(0, 0), Const.USE_TYPE.TOUCH);
        LevelManager.TryUseShape(w.Cell(1, 0), Const.USE_TYPE.TOUCH);
        w.Step();
        Assert.True(FallManager.IsBusy());
        // True here means only that no group can be used now. The pairs still exist and land
        // later, so a shuffle on this answer alone would disturb a playable board.
        Assert.True(LevelManager.UpdateGroups(true));
        Assert.False(LevelManager._isInShuffle);
        w.Step(3);
        Assert.False(LevelManager._isInShuffle);
    }

    [Fact]
    public void Regrouping_a_full_board_allocates_nothing_after_warm_up()
    {
        using var w = new BoardWorld();
        // Nine identical rows give nine columns of one colour, with no equal colours side by side:
        // nine groups of nine covering all 81 cells.
        w.Build(Enumerable.Repeat("RGBYPORGB", 9).ToArray());
        // The warm-up lets lists and buffers reach their working size first. The byte counter
        // belongs to the current thread, so allocations elsewhere do not disturb the comparison.
        for (var i = 0; i < 50; i++) LevelManager.FindGroups();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            LevelManager.FindGroups();
            LevelManager.UpdateGroups(true);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>The groups of every kind by cell index, and every shape's group type, rocket direction, mark and look.</summary>
    private static string GroupState()
    {
        var sb = new System.Text.StringBuilder();
        // A group is written as its kind, a colon and its cell indexes, so kind 2 with cells 0, 2
        // and 4 reads "2:0,2,4;". The order of groups and of members is in the text, so a mere
        // reordering counts as a difference.
        for (var k = 0; k < 7; k++)
            foreach (var g in LevelManager.groups[k]) sb.Append(k).Append(':').AppendJoin(',', g.Select(c => c.index)).Append(';');
        // Cells without a shape add nothing. A look that is not a string is written as its hash
        // code, which is enough for comparing two states within one run.
        foreach (var c in LevelManager.slots)
            if (c.shape is { } s)
                sb.Append(' ').Append(s.groupType).Append('/').Append(s.dir).Append(s.last_is_rocket ? '+' : '-')
                    .Append(s.GroupLook switch { null => "", string name => name, var look => look.GetHashCode().ToString() });
        return sb.ToString();
    }

    /// <summary>
    /// The texts double as switch labels in the test below. "cube replaced" has no case of its own
    /// and is handled by the default branch.
    /// </summary>
    public static TheoryData<string> OutsideChanges => new() { "type set elsewhere", "groups emptied", "rocket size raised", "cube replaced", "rocket direction shown" };

    [Theory]
    [MemberData(nameof(OutsideChanges))]
    public void A_regroup_after_a_change_made_elsewhere_gives_what_a_full_find_gives(string change)
    {
        using var w = new BoardWorld();
        w.Build(["GBYBG", "RRRRR"]);
        // The rocket size is a static that one case raises to 6, so it is saved here and put back
        // in the finally block even when an assertion fails.
        var rocket = Const.ITEM_NEED_NUM.ROCKET;
        try
        {
            // Twice: the second regroup finds the board as the first left it, so a third would keep its groups.
            LevelManager.UpdateGroups(true);
            LevelManager.UpdateGroups(true);
            // Each case changes one thing behind the regroup's back: a shape's type, the lists
            // themselves, the size rule, the display flag or a cube. Keeping the old groups
            // without noticing would give a stale result.
            switch (change)
            {
                case "type set elsewhere": w.Cell(2, 0).shape!.SetGroupType(Const.GROUP_TYPE.NONE, 0); break;
                case "groups emptied": foreach (var list in LevelManager.groups) list.Clear(); break;
                case "rocket size raised": Const.ITEM_NEED_NUM.ROCKET = 6; break;
                case "rocket direction shown": LevelManager.isControlDirection = true; break;
                default: w.Cell(4, 0).SetShape(ResourceManager.GetShape(0x300, null), true); break;
            }
            LevelManager.UpdateGroups(true);
            var kept = GroupState();
            // The full find runs after the kept state has been written down, so it serves as the
            // reference. Run earlier, it would repair the very groups under test.
            LevelManager.FindGroups();
            Assert.Equal(GroupState(), kept);
            // Five reds remain a rocket in three cases. With the rocket size at 6 they are one
            // short, and with a cube replaced only four are left, so those two cases expect NONE.
            var rocketKept = change is "type set elsewhere" or "groups emptied" or "rocket direction shown";
            Assert.Equal(rocketKept ? Const.GROUP_TYPE.ROCKET : Const.GROUP_TYPE.NONE, w.Cell(2, 0).shape!.groupType);
            // A cube already typed alike is typed again once what its typing reads has changed: it shows its direction.
            var rocketCube = w.Cell(2, 0).shape!;
            // The look's name ends in the direction followed by the colour number, which is the
            // bit shifted right by 8. A 0x200 cube with direction 1 shows
            // "solidColorHint_Rocket_12".
            if (change == "rocket direction shown") Assert.Equal($"solidColorHint_Rocket_{rocketCube.dir}{rocketCube.bit >> 8}", rocketCube.GroupLook);
        }
        finally
        {
            Const.ITEM_NEED_NUM.ROCKET = rocket;
            LevelManager.isControlDirection = false;
        }
    }

    [Fact]
    public void A_glow_of_touching_specials_put_out_elsewhere_is_lit_again_by_the_next_regroup()
    {
        using var w = new BoardWorld();
        w.Build(["RRB", "hbR"]);
        LevelManager.UpdateGroups(true);
        // The second regroup meets an unchanged board, so the glow is put out while the groups are
        // in their kept state.
        LevelManager.UpdateGroups(true);
        var special = (ComboItem)w.Cell(0, 0).shape!;
        Assert.True(special.groupGlow);
        // Switching the effect node off directly goes round LevelManager, so the next regroup has
        // to look at the node itself to learn that the glow is gone.
        special.effectNode!.SetActive(false);
        LevelManager.UpdateGroups(true);
        Assert.True(special.groupGlow);
    }

    /// <summary>
    /// The boards are irregular on purpose: walls and specials stand between cube runs, and the two
    /// differ in width and height, so the fills meet edges and blocked cells.
    /// </summary>
    public static TheoryData<string[]> MixedBoards => new()
    {
        new[] { "RRc.hb", "RGGd#Y", "BGxRRY", "BBcRkY" },
        new[] { "RGBYPORGB", "RRBYPOGGB", "YRBBPOGBB", "YY.BP#GBR", "hbrYPPGRR" },
    };

    [Theory]
    [MemberData(nameof(MixedBoards))]
    public void The_groups_are_the_same_whether_or_not_a_shape_is_starting_to_fall(string[] rows)
    {
        // A shape starting to fall somewhere takes the regroup to its general fill (beside one it clears small
        // regions); nothing falls, so every group keeps its members and their order.
        using var w = new BoardWorld();
        w.Build(rows);
        LevelManager.FindGroups();
        var settled = Members();
        var corner = w.Cell(0, 0).shape!;
        // The state is set by hand, so no real fall begins and the grid stays as it was; only the
        // choice of fill changes.
        corner.state = Shape.FallState.NotStarted;
        LevelManager.FindGroups();
        Assert.Equal(settled, Members());
        // Going back to Completed and finding once more shows that the general fill leaves nothing
        // behind that would alter the next ordinary find.
        corner.state = Shape.FallState.Completed;
        LevelManager.FindGroups();
        Assert.Equal(settled, Members());

        // Only membership and order are compared here. Types and looks are left out, unlike in
        // GroupState.
        static string Members()
        {
            var sb = new System.Text.StringBuilder();
            for (var k = 0; k < 7; k++)
                foreach (var g in LevelManager.groups[k]) sb.Append(k).Append(':').AppendJoin(',', g.Select(c => c.index)).Append(';');
            return sb.ToString();
        }
    }

    [Fact]
    public void A_fill_that_takes_a_shape_starting_to_fall_clears_the_small_region_beside_it()
    {
        // The reds fill from the bottom left cell; the middle red is starting to fall and the newly filled yellow
        // above it, alone of its kind, loses the type it had.
        using var w = new BoardWorld();
        w.Build(["BYG", "RRR"]);
        var yellow = w.Cell(1, 1).shape!;
        yellow.filledNewly = true;
        // The yellow gets a type it could not earn alone, so that its return to NONE proves the
        // fill cleared it.
        yellow.SetGroupType(Const.GROUP_TYPE.ROCKET, 1);
        w.Cell(1, 0).shape!.state = Shape.FallState.NotStarted;
        LevelManager.FindGroups();
        Assert.Equal(Const.GROUP_TYPE.NONE, yellow.groupType);
        // The red that is starting to fall still belongs to the group, and the cell where the fill
        // began again comes last.
        Assert.Equal([w.Cell(1, 0), w.Cell(2, 0), w.Cell(0, 0)], LevelManager.GetGroupBySlot(w.Cell(0, 0)));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(36)]
    public void Every_frame_of_a_robot_game_keeps_the_groups_a_full_find_gives(int level)
    {
        // The robot game gets its own data folder, so saved progress from other runs cannot
        // influence it.
        var dataDir = Directory.CreateTempSubdirectory("tb-kept-groups-").FullName;
        using var board = new BoardWorld();
        try
        {
            TileBlast.Engine.Core.Log.Sink = static (_, _) => { };
            board.RobotLevel = level;
            TileBlast.Engine.Content.Resources.AddRoot(Path.Combine(TileBlast.Tests.Levels.ShippedLevelTests.RepoRoot, "src", "TileBlast", "Resources"));
            BuildSettings.Reset();
            TileBlast.Engine.Content.Application.PersistentDataPath = dataDir;
            board.Shuffle = true;
            // The call toggles the robot: here it starts one, and the same call after the loop
            // stops it.
            RegularRobotTester.ChangeRobotStatus(board);
            var robot = RegularRobotTester.Instance!;
            // The game ends after two counted robot rounds or 3000 frames, whichever comes first,
            // so a stuck game cannot hang the test.
            for (var f = 0; f < 3000 && robot.count < 2; f++)
            {
                board.Step();
                // The order matters: first the regroup that may keep groups, then its state, then
                // the full find. The full find also leaves correct groups for the next frame, so a
                // failure points at the frame where it arose.
                LevelManager.UpdateGroups(true);
                var kept = GroupState();
                LevelManager.FindGroups();
                Assert.True(kept == GroupState(), $"level {level}, frame {f}: the kept groups differ from a full find");
                // The regroup types its groups by the facts it took; the typing that reads the shapes finds nothing to change.
                LevelManager.UpdateSlotGroupType();
                Assert.True(kept == GroupState(), $"level {level}, frame {f}: a typing by the shapes changed the groups' types");
            }
            // Without enough taps the board would hardly change and the comparisons above would
            // prove little.
            Assert.True(robot.TapCount > 20, $"level {level}: the robot tapped {robot.TapCount} times");
            RegularRobotTester.ChangeRobotStatus(board);
        }
        finally
        {
            // The robot may leave a changed time scale and build settings behind. Both are static,
            // so they are reset before another test uses them.
            TileBlast.Engine.Core.Time.TimeScale = 1;
            BuildSettings.Reset();
            Directory.Delete(dataDir, true);
        }
    }
}

/// <summary>
/// What a blast, a tap or an item does to a cell: the hits it takes, the score it sends, and the
/// uses that are refused.
/// </summary>
[Collection("World")]
public sealed class HitTests
{
    [Fact]
    public void A_blast_hits_a_crate_beside_three_members_three_times()
    {
        using var w = new BoardWorld();
        // A three-layer crate, with no moves left so that its once-per-move stamp lets every hit count.
        w.Build(["RRR", "RcR", "GGG"], cells: new() { [(1, 1)] = LevelFixture.Cell(67) });
        w.Level.currentMoves = 0;
        var crate = Assert.IsType<Crate>(w.Cell(1, 1).shape);
        // A thick of 2 stands for three layers, so it takes three hits to empty the cell.
        Assert.Equal(2, crate.thick);
        LevelManager.UpdateGroups(true);
        // The red group has five members, and three of them touch the crate: left, right and
        // above. BreakAround must hit once per touching member; a single hit per crate would leave
        // it standing.
        var group = LevelManager.GetGroupBySlot(w.Cell(0, 2));
        LevelManager.BreakAround(group);
        Assert.Null(w.Cell(1, 1).shape);
        Assert.False(crate.IsAlive);
    }

    [Fact]
    public void A_taken_use_sends_the_score_read_before_it()
    {
        using var w = new BoardWorld();
        w.Build(["hR"]);
        Assert.True(LevelManager.TryUseShape(w.Cell(1, 0), Const.USE_TYPE.TOUCH));
        // Single also requires that exactly one score notice was sent. The cube is gone after the
        // use, so its 10 points have to be read beforehand.
        Assert.Equal(10, w.Notices.Single(n => n.Name == Const.Event.NOTICE_ADD_SCORE).Payload);
        w.Notices.Clear();
        // A rocket does not take a neighbour's blast: the use is made, no score is sent and the rocket stays.
        var rocket = w.Cell(0, 0).shape;
        Assert.True(LevelManager.TryUseShape(w.Cell(0, 0), Const.USE_TYPE.BE_HIT));
        Assert.Equal(0, w.Count(Const.Event.NOTICE_ADD_SCORE));
        Assert.Same(rocket, w.Cell(0, 0).shape);
    }

    [Fact]
    public void An_item_use_on_an_empty_cell_under_a_bubble_makes_it_wobble()
    {
        using var w = new BoardWorld();
        w.Build(["RG", "GR"]);
        var cell = w.Cell(0, 0);
        cell.RemoveShape();
        // The lock is put on after the shape is removed, which leaves a bubble over an empty cell.
        cell.ReplaceLockShape(0x10);
        var bubble = cell.lockNode!;
        Assert.False(LevelManager.TryUseShape(cell, Const.USE_TYPE.BE_HIT));
        Assert.False(Tweens.IsTweening(bubble.Transform));
        // Both uses return false because there is no shape to use; the wobble is the only sign
        // that the item use reached the bubble.
        Assert.False(LevelManager.TryUseShape(cell, Const.USE_TYPE.ITEM));
        Assert.True(Tweens.IsTweening(bubble.Transform));
        // Once the level is finished, even a tap on a good cube is refused and the cube stays.
        LevelManager.isFinish = true;
        Assert.False(LevelManager.TryUseShape(w.Cell(1, 0), Const.USE_TYPE.TOUCH));
        Assert.NotNull(w.Cell(1, 0).shape);
    }

    [Fact]
    public void A_tap_on_a_lone_cube_spends_no_move_and_shakes_it()
    {
        using var w = new BoardWorld();
        w.Build(["RG", "GR"], moves: 5);
        LevelManager.UpdateGroups(true);
        // The tap goes through the screen rather than TryUseShape, because the screen is where
        // moves are counted and announced.
        w.Screen.OnTouchEnd(w.Cell(0, 0));
        Assert.Equal(5, w.Screen.moveCount);
        Assert.True(Tweens.IsTweening(w.Cell(0, 0).shape!.Transform));
        Assert.Equal(0, w.Count(Const.Event.NOTICE_CHANGE_MOVE));
    }
}
