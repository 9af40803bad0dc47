/*
 * Plays moves on small boards drawn as text and pins two things that happen when a move ends: a
 * Helicopter climbing a cell and a Jelly spreading into a neighbour. A test builds a world from a
 * picture, ends a move through TurnEnd or a real tap, waits out the climb or growth time, then
 * reads the cells back. Slots change as soon as a climb starts, while movement and the tap lock
 * last longer, so checks made before and after a wait see different states. The helicopter list,
 * the swallow state and the Jelly flags are static, so the classes share one xUnit collection,
 * whose tests don't run in parallel.
 */
using TileBlast.Board;
using TileBlast.Framework.Notices;
using TileBlast.Items.Obstacles;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items.Obstacles;

[Collection("World")]
public sealed class ClimbingItemTests
{
    /// <summary>Lets the one-frame set-up run, then ends a move and lets the climb it starts finish.</summary>
    private static void MoveAndClimb(BoardWorld w)
    {
        w.Step();
        TurnEnd.Move(w);
        TurnEnd.Wait(w, Helicopter.ClimbTime);
    }

    /// <summary>
    /// Cells are addressed as column then row, with row 0 at the top. The helicopter starts in row
    /// 3, reaches row 2 and then row 1 on the first two moves, and stays there on the third because
    /// the crate fills row 0.
    /// </summary>
    [Fact]
    public void A_helicopter_climbs_one_cell_per_move_holding_taps_for_a_second_until_a_docked_item_is_above()
    {
        using var w = BoardPicture.New("c G\nY G\nR G\n51 G\nG G", goals: [("ufogoal", 1)]);
        var heli = (Helicopter)w.At(0, 3).shape!;
        w.Step();
        Assert.Equal([heli], Helicopter.Helicopters);
        TurnEnd.Move(w);
        // The two shapes trade slots at once, when the climb starts. The red cube from row 2 is
        // therefore already in row 3, although the helicopter is still moving.
        Assert.Same(heli, w.At(0, 2).shape);
        Assert.IsType<Cube>(w.At(0, 3).shape);
        Assert.Equal(0x200, w.At(0, 3).shape!.bit);
        Assert.True(heli.isGoingUp);
        Assert.False(FallManager.GetCanSwallow());
        // The notice and the getter have opposite senses: a payload of true goes with
        // GetCanSwallow() being false, and false with taps being accepted again.
        Assert.Contains((Const.Event.NOTICE_CHANGE_SWALLOW, (object?)true), w.Notices);
        // The two waits bracket the release: taps are still held 0.9 s into the climb and free
        // again by 1.1 s.
        TurnEnd.Wait(w, 0.9f);
        Assert.False(FallManager.GetCanSwallow());
        TurnEnd.Wait(w, 0.2f);
        Assert.True(FallManager.GetCanSwallow());
        Assert.Equal((Const.Event.NOTICE_CHANGE_SWALLOW, (object?)false), w.Notices.Last(n => n.Name == Const.Event.NOTICE_CHANGE_SWALLOW));
        Assert.Equal(w.At(0, 2).Transform.LocalPosition, heli.Transform.LocalPosition);
        Assert.Contains("item_helicopter_swap", w.Sounds);

        MoveAndClimb(w);
        Assert.Same(heli, w.At(0, 1).shape);
        MoveAndClimb(w);
        Assert.Same(heli, w.At(0, 1).shape);
        Assert.IsType<Crate>(w.At(0, 0).shape);
        // Specials and boosters do not hurt it.
        Assert.False(heli.Use(Const.USE_TYPE.ITEM) || heli.Use(Const.USE_TYPE.PROP) || heli.Use(Const.USE_TYPE.BE_HIT));
        Assert.Same(heli, w.At(0, 1).shape);
    }

    // Above the helicopter (column 1, middle row): what stands there, and whether it climbs.
    public static TheoryData<string, bool, bool> Above => new()
    {
        { "G R G\nG 51 G\nG G G", false, true },
        { "G 51 G\nG 51 G\nG G G", false, false },
        { "G # G\nG 51 G\nG G G", false, false },
        { "G 92 G\nG 51 G\nG G G", false, false },
        { "G G G\nG 51 G\nG G G", true, false },
        { "G 51 G\nG G G", false, false },
    };

    /// <summary>
    /// Each row of data is one board and one attempted climb. When a climb is refused the
    /// helicopter must keep its slot, and the tap lock must be open afterwards in both outcomes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Above))]
    public void A_helicopter_does_not_climb_under_a_docked_shape_a_pile_a_helicopter_a_wall_or_the_top(string picture, bool placeholderAbove, bool climbs)
    {
        using var w = BoardPicture.New(picture);
        var rows = LevelManager.gridHeight;
        // The helicopter under test is in the second row from the bottom. That is row 1 of the
        // three-row pictures, but row 0 of the two-row one, where the top edge is what stops it.
        var heli = (Helicopter)w.At(1, rows - 2).shape!;
        // A 2 x 2 item standing at the top left puts its placeholder above the helicopter.
        if (placeholderAbove) ObstacleSteps.PlacePile(w.At(0, 0));
        MoveAndClimb(w);
        Assert.Equal(climbs, heli.slot != w.At(1, rows - 2));
        Assert.True(FallManager.GetCanSwallow());
    }

    /// <summary>
    /// The hole in row 2 lets the helicopter fall from row 1. The move in which it fell leaves it
    /// in row 2, and only the next one lifts it back to row 1.
    /// </summary>
    [Fact]
    public void A_helicopter_that_fell_in_a_move_stays_at_its_end_and_climbs_at_the_next()
    {
        using var w = BoardPicture.New("R G\n51 G\n. G\nG G");
        var heli = (Helicopter)w.At(0, 1).shape!;
        // The fall has to finish before the move is ended, or the helicopter would not yet count
        // as having fallen.
        Assert.True(w.Settle());
        Assert.Same(heli, w.At(0, 2).shape);
        TurnEnd.Move(w);
        Assert.Same(heli, w.At(0, 2).shape);
        MoveAndClimb(w);
        Assert.Same(heli, w.At(0, 1).shape);
    }

    /// <summary>
    /// The blue cube in row 0 has a hole below it and the helicopter is in row 2. Once blue lands
    /// in row 1 the two swap, which leaves the helicopter in row 1 and blue in row 2.
    /// </summary>
    [Fact]
    public void A_helicopter_under_an_empty_cell_waits_for_a_shape_to_land_there_and_swaps_with_it()
    {
        using var w = BoardPicture.New("B G\n. G\n51 G\nG G");
        var heli = (Helicopter)w.At(0, 2).shape!;
        var blue = w.At(0, 0).shape!;
        TurnEnd.Move(w);
        Assert.True(heli.isWaitingUp);
        Assert.Same(heli, w.At(0, 2).shape);
        w.World.Engine.StepUntil(() => heli.isGoingUp, 300);
        Assert.Same(heli, w.At(0, 1).shape);
        Assert.Same(blue, w.At(0, 2).shape);
        Assert.False(heli.isWaitingUp);
        // The wait is over once the climb starts. A listener left registered would go on receiving
        // later landings.
        Assert.False(EventManager.Instance.HasListener(Const.Event.NOTICE_ONE_FALL_FINISH, heli));
    }

    [Fact]
    public void A_helicopter_reaching_a_floor_cell_is_collected_at_once_with_a_flight()
    {
        using var w = BoardPicture.New("51 R\n. G", goals: [("ufogoal", 1)]);
        // Recording starts before any frame runs, so the collection at the end of the fall from
        // row 0 to row 1 can't be missed.
        var collects = ObstacleSteps.RecordCollects();
        var heli = (Helicopter)w.At(0, 0).shape!;
        // Leaving play may show as a dead object or as an inactive one, so either ends the wait.
        w.World.Engine.StepUntil(() => !heli.IsAlive || !heli.GameObject.ActiveInHierarchy, 300);
        Assert.False(w.At(0, 1).shape is Helicopter);
        Assert.Equal([("Ufo", true)], collects);
        Assert.Equal(0, ObstacleSteps.Left(w, "Ufo"));
        Assert.Empty(Helicopter.Helicopters);
        w.Step();
        Assert.Contains("item_helicopter_land", w.Sounds);
    }

    [Fact]
    public void A_helicopter_removed_mid_climb_lets_taps_through_and_leaves_the_level_list()
    {
        using var w = BoardPicture.New("R G\n51 G\nG G");
        var heli = (Helicopter)w.At(0, 1).shape!;
        w.Step();
        TurnEnd.Move(w);
        Assert.True(heli.isGoingUp);
        // The climb has already moved the helicopter's slot to row 0, so this clears the cell it
        // is heading for, not the one it left.
        w.At(0, 0).RemoveShape();
        Assert.True(FallManager.GetCanSwallow());
        Assert.Empty(Helicopter.Helicopters);
        TurnEnd.Wait(w, Helicopter.ClimbTime);
        Assert.False(heli.isGoingUp);
        // Back in its pool, it no longer hears the end of a move.
        Assert.False(EventManager.Instance.HasListener(Const.Event.NOTICE_AWARE_SWITCH_STATE, heli));
    }

    /// <summary>
    /// The tap takes the three blue cubes in the bottom row, none of which touches an ivy. The
    /// goals of 99 keep the level from being won before the growth.
    /// </summary>
    [Fact]
    public void With_two_ivies_a_tap_that_clears_neither_grows_one_ivy_into_a_neighbour_and_raises_the_goal_at_once()
    {
        using var w = BoardPicture.New("123 G G G 123\nG Y Y Y G\nG B B B G",
            goals: [("jellygoal", 2), ("bluecubegoal", 99), ("greencubegoal", 99)]);
        // ToList fixes the set of old ivy cells now. A lazy query would run again after the
        // growth, include the new ivy, and make the order comparison below compare it with itself.
        var before = LevelManager.slots.Where(c => c.shape is Jelly).ToList();
        var collects = ObstacleSteps.RecordCollects();
        w.Screen.OnTouchEnd(w.At(2, 2));
        Assert.Equal(Enumerable.Repeat(("SolidColor3", true), 3), collects);
        // The end of the move (the cascade settled, the blue cubes still flying) starts the growth.
        Assert.True(w.World.Engine.StepUntil(() => LevelManager.slots.Any(c => c._isDock && c.shape is Cube), 600));
        // The ivy goal goes from 2 to 3 while the chosen cell still holds its cube, so the goal is
        // raised when the growth starts, not when it ends.
        Assert.Equal(3, w.Goals[Const.GOAL_TYPE["Jelly"]]);
        var growing = LevelManager.slots.Single(c => c._isDock && c.shape is Cube);
        Assert.False(growing.CanFallIn());
        Assert.Contains(growing, before.SelectMany(LevelManager.GetNeighborSlots));
        TurnEnd.Wait(w, Jelly.GrowTime);
        var ivies = LevelManager.slots.Where(c => c.shape is Jelly).ToList();
        Assert.Equal(3, ivies.Count);
        Assert.IsType<Jelly>(growing.shape);
        Assert.False(growing._isDock);
        Assert.True(growing.CanFallIn());
        // The green cube it grew over was not collected: only the three tapped blue cubes were.
        Assert.Equal(Enumerable.Repeat(("SolidColor3", true), 3), collects);
        var newest = (Jelly)growing.shape!;
        Assert.All(before, c => Assert.True(((Jelly)c.shape!)._currentOrder < newest._currentOrder));
        w.Step();
        Assert.Contains("item_ivy1", w.Sounds);
        // Only one growth in that move, however many ivies heard its end.
        TurnEnd.EndOfMove();
        TurnEnd.Wait(w, Jelly.GrowTime);
        Assert.Equal(3, LevelManager.slots.Count(c => c.shape is Jelly));
    }

    /// <summary>
    /// Tapping (1, 0) blasts the red pair beside the top left ivy, leaving one ivy and no growth.
    /// Tapping (0, 2) blasts the blue pair, which touches no ivy, so the two ivies become three.
    /// The second case proves that growth is possible on this board.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_ivy_grows_at_the_end_of_a_move_that_cleared_one(bool clears)
    {
        using var w = BoardPicture.New("123 R R G\nG G G G\nB B G 123", goals: [("jellygoal", 9)]);
        w.Screen.OnTouchEnd(clears ? w.At(1, 0) : w.At(0, 2));
        Assert.True(w.Settle());
        var ivies = clears ? 1 : 2;
        // Settling returns before a growth has finished, so this count shows only what the tap
        // cleared.
        Assert.Equal(ivies, LevelManager.slots.Count(c => c.shape is Jelly));
        TurnEnd.Wait(w, Jelly.GrowTime);
        Assert.Equal(clears ? 1 : 3, LevelManager.slots.Count(c => c.shape is Jelly));
        Assert.False(Jelly.CanSpawn);
    }

    [Fact]
    public void Once_every_goal_is_reached_no_ivy_grows()
    {
        using var w = BoardPicture.New("123 R R G\nG G G G\nB B G 123", goals: [("jellygoal", 1)]);
        Assert.True(Jelly.Active);
        w.Screen.OnTouchEnd(w.At(1, 0));
        // The level is won: the board stops, so it never settles again.
        TurnEnd.Wait(w, 1f);
        Assert.True(w.Screen.Result);
        Assert.True(((IBoardSession)w.Screen).GoalsComplete());
        Assert.False(Jelly.Active);
        // Permission to grow is set by hand, so a missing permission can't be what stops the
        // growth. The flag still being set at the end shows that the move did not spend it.
        Jelly.CanSpawn = true;
        TurnEnd.Move(w);
        TurnEnd.Wait(w, Jelly.GrowTime);
        Assert.Equal(1, LevelManager.slots.Count(c => c.shape is Jelly));
        Assert.True(Jelly.CanSpawn);
    }

    /// <summary>
    /// The three ivies stand at (0, 0) under a cage and at (1, 0) and (1, 1) in the open. The open
    /// ones border only each other, caged cells, an edge, or the items drawn as m, c and r, so
    /// there is nowhere to spread.
    /// </summary>
    [Fact]
    public void An_ivy_under_a_cage_never_grows_and_no_ivy_grows_into_a_cage_an_obstacle_a_special_or_another_ivy()
    {
        using var w = BoardPicture.New("123@ 123 m\nG@ 123 c\nm r b");
        var caged = (Jelly)w.At(0, 0).shape!;
        Assert.True(caged.renders[0].SortingOrder < w.At(0, 0).lockNode!.sprite!.SortingOrder);
        // No tap is made here, so permission is given directly; without it the count would stay at
        // three whatever the neighbours were.
        Jelly.CanSpawn = true;
        TurnEnd.Move(w);
        TurnEnd.Wait(w, Jelly.GrowTime);
        Assert.Equal(3, LevelManager.slots.Count(c => c.shape is Jelly));
        Assert.Null(LevelManager.GetJellySpreadSlot());
        Assert.DoesNotContain(LevelManager.slots, c => c._isDock);
    }
}

/// <summary>The level scene's part in the ivy: taps allow a growth, and a growth raises the level's ivy goal.</summary>
[Collection("World")]
public sealed class ClimbingLevelSceneTests
{
    [Fact]
    public void In_a_level_a_tap_that_clears_no_ivy_grows_one_and_the_ivy_goal_counter_rises()
    {
        using var w = new TileBlast.Tests.LevelScene.LevelWorld();
        w.StoreLevel(10, LevelFixture.Doc([[123, 1, 3], [1, 3, 5], [2, 2, 6]], [("jellygoal", 1)], [LevelFixture.Group("group1", 1, 100, [], (4, 0))], null, 20));
        GameBoot.EnterLevel(10);
        // Entering the level does not make its scene available at once, so frames run until it
        // exists, up to 600.
        Assert.True(w.World.Engine.StepUntil(() => TileBlast.Startup.GameFacade.InstanceScene is not null, 600));
        w.Play();
        Assert.True(Jelly.Active);
        var ivy = Const.GOAL_TYPE["Jelly"];
        w.Scene.OnTouchEnd(w.Cell(0, 0));
        Assert.True(w.Settle());
        // The goal already reads 2 once the board settles, whereas the second ivy is counted only
        // after GrowTime.
        Assert.Equal(2, w.Goals.GetGoalCount(ivy));
        w.Seconds(Jelly.GrowTime);
        Assert.Equal(2, LevelManager.slots.Count(c => c.shape is Jelly));
    }
}
