/*
 * Plays small boards through LevelWorld and checks moves, goals, specials, score stars and goal
 * flights. Enter builds a level from rows of letters and Play starts it; a test then taps a cell
 * through OnTouchEnd and advances frames with Step, Seconds, Settle or StepUntil before it looks
 * at the result. Rows are written top first, but Cell takes column and row with row 0 at the
 * bottom. The tests read static managers that belong to the running level, so both test classes
 * sit in the "World" collection, which keeps xUnit from running them in parallel.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Items.Specials;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;

namespace TileBlast.Tests.LevelScene;

/// <summary>Goals, flights and the turn cycle of a level played by taps on cells.</summary>
[Collection("World")]
public sealed class TurnAndGoalTests
{
    // Top row first; the bottom row holds a red pair, the rest never forms a group with the green refill.
    private static readonly string[] RedPair = ["YBP", "BPY", "RRO"];

    [Fact]
    public void A_blast_counts_one_move_and_its_cubes_fly_into_the_goal_cell()
    {
        using var w = new LevelWorld();
        w.Enter(RedPair, goals: [("redcubegoal", 5)]).Play();
        var scene = w.Scene;
        scene.OnTouchEnd(w.Cell(0, 0));
        Assert.Equal(19, scene.moveCount);
        // Comparing the whole list also proves that the tap sent the move notice once, not once
        // per cube.
        Assert.Equal([19], w.Notices.Where(n => n.Name == Const.Event.NOTICE_CHANGE_MOVE).Select(n => (int)n.Payload!));
        Assert.False(scene.SwallowShown);
        w.Step();
        // Dispatched at the end of the frame: both pieces are in the air and the count has not dropped yet.
        var red = Const.GOAL_TYPE["SolidColor2"];
        Assert.Equal(2, w.Goals.GetActiveCollectAnimationsCount(red));
        // The count drops on landing, not on take-off: it stays 5 here and becomes 5 - 2 = 3 after
        // Settle.
        Assert.Equal(5, w.Goals.GetGoalCount(red));
        // Each flight carries a visible copy of its cube.
        Assert.All(w.Goals._collectAnimationPool[nameof(SolidColorCollectStrategy)],
            f => Assert.NotNull(f.renderNode?.GetComponent<ShapeSprite>()?.Sprite));
        Assert.True(w.Settle());
        Assert.Equal(3, w.Goals.GetGoalCount(red));
        Assert.Equal(2, w.Count(Const.Event.NOTICE_COLLECTION_ANI_FINISH));
        Assert.Equal("3", w.Goals._goalItems[red].numLabel!.text);
        Assert.False(scene.isBusy);
    }

    /// <summary>
    /// One move and a goal of two make the pair use up both at once, so the level must not be
    /// called lost while the cubes are still in the air.
    /// </summary>
    [Fact]
    public void The_last_goal_taken_with_the_last_move_wins_once_the_flights_land()
    {
        using var w = new LevelWorld();
        w.Enter(RedPair, moves: 1, goals: [("redcubegoal", 2)]).Play();
        w.Scene.OnTouchEnd(w.Cell(1, 0));
        w.Step();
        // CheckSuccess already holds with the pieces in flight, whereas IsComplete waits until
        // they have landed. The result follows the second condition.
        Assert.True(w.Goals.CheckSuccess());
        Assert.False(w.Goals.IsComplete());
        Assert.True(w.World.Engine.StepUntil(() => w.Scene.Result is not null, 1200));
        Assert.True(w.Scene.Result);
        Assert.True(w.Goals.IsComplete());
        Assert.Equal(1, w.Count(Const.Event.NOTICE_GOAL_COMPLETE));
        Assert.True(w.World.Engine.StepUntil(() => ViewFactory.Instance.IsWindowOpen<GameSuccessDanceWindow>(), 600));
        // A further tap only shows the shield.
        w.Scene.OnTouchEnd(w.Cell(2, 0));
        Assert.Equal(0, w.Scene.moveCount);
        Assert.True(w.Scene.SwallowShown);
    }

    [Fact]
    public void A_goal_reached_inside_the_tap_wins_once_the_moves_cascade_has_settled()
    {
        // The crate beside the red pair breaks before the pair is blasted and counts at once: the last goal is reached
        // while the tap is still being resolved, with the pair still on the board.
        using var w = new LevelWorld();
        w.Enter(["YBP", "BPY", "RRc"], goals: [("crategoal", 1)]).Play();
        // The listener records how many falls had finished at the moment of the win notice, which
        // could not be told afterwards. The ??= keeps the value of the first notice.
        int? settledAtWin = null;
        EventManager.Instance.RegisterListener(GameLevelScene.GameWinNotice, _ => settledAtWin ??= w.Count(Const.Event.NOTICE_FALL_FINISH), this);
        w.Scene.OnTouchEnd(w.Cell(0, 0));
        Assert.True(w.Goals.CheckSuccess());
        // The goal is met but the result stays open until the board has settled; meanwhile the
        // shield is up against further taps.
        Assert.Null(w.Scene.Result);
        Assert.True(w.Scene.SwallowShown);
        Assert.True(w.World.Engine.StepUntil(() => w.Scene.Result is not null, 1200), "the level was never decided");
        Assert.True(w.Scene.Result);
        Assert.Equal(1, settledAtWin);
    }

    /// <summary>
    /// The pair takes 2 of the 9 cubes needed, so the only move is spent with 7 still open.
    /// </summary>
    [Fact]
    public void Running_out_of_moves_with_goals_open_is_a_loss_after_the_cascade()
    {
        using var w = new LevelWorld();
        w.Enter(RedPair, moves: 1, goals: [("redcubegoal", 9)]).Play();
        w.Scene.OnTouchEnd(w.Cell(0, 0));
        // The shield goes up within the tap that spends the last move, before a single frame of
        // the cascade has run.
        Assert.True(w.Scene.SwallowShown);
        Assert.True(w.World.Engine.StepUntil(() => w.Scene.Result is not null, 1200));
        Assert.False(w.Scene.Result);
        Assert.True(w.Scene.isFinish);
    }

    [Fact]
    public void A_mouse_tap_on_a_cell_reaches_the_board_unless_the_shield_is_up()
    {
        using var w = new LevelWorld();
        w.Enter(RedPair).Play();
        var cam = Camera.Main!;
        var at = cam.WorldToScreenPoint(w.Cell(0, 0).Transform.Position);
        var screenHeight = cam.PixelHeight;
        // WorldToScreenPoint measures y from the bottom of the screen and the engine's Tap from
        // the top, hence the subtraction.
        w.World.Engine.Tap(at.X, screenHeight - at.Y);
        Assert.Equal(19, w.Scene.moveCount);
        Assert.True(w.Settle());
        w.Scene.SetSwallow(true);
        at = cam.WorldToScreenPoint(w.Cell(1, 1).Transform.Position);
        w.World.Engine.Tap(at.X, screenHeight - at.Y);
        Assert.Equal(19, w.Scene.moveCount);
    }

    /// <summary>
    /// The two rockets lie on top of each other in column 2, apart from the red pair whose blast
    /// sets columns 0 and 1 falling.
    /// </summary>
    [Fact]
    public void Touching_specials_tapped_while_cubes_still_fall_cost_no_move_and_combine_on_a_later_tap()
    {
        using var w = new LevelWorld();
        w.Enter(["YBr", "BPr", "RRO"]).Play();
        var scene = w.Scene;
        scene.OnTouchEnd(w.Cell(0, 0));
        w.Step();
        Assert.True(FallManager.IsBusy());
        // The piece is kept so that Assert.Same can show the refused tap left this very rocket in
        // place, not an equal one.
        var rocket = w.Cell(2, 2).shape;
        scene.OnTouchEnd(w.Cell(2, 2));
        Assert.Equal(19, scene.moveCount);
        Assert.Same(rocket, w.Cell(2, 2).shape);
        Assert.True(w.Settle());
        // The same tap is now accepted and costs one move, 19 to 18; afterwards neither rocket is
        // left on the board.
        scene.OnTouchEnd(w.Cell(2, 2));
        Assert.Equal(18, scene.moveCount);
        Assert.True(w.Settle());
        Assert.DoesNotContain(LevelManager.slots, c => c.shape is Rocket);
    }

    [Fact]
    public void With_the_two_special_plan_only_a_real_neighbour_combines_with_the_tapped_special()
    {
        using var w = new LevelWorld();
        // Column 0 holds three rockets (top one tapped); the disco ball at the bottom of column 1 follows the top
        // of column 0 by index but lies three steps away.
        w.Enter(["rYY", "rYY", "rdY"]).Play();
        var tapped = w.Cell(0, 2);
        var group = LevelManager.GetGroupBySlot(tapped).ToList();
        // The disco ball belongs to the group because it touches the bottom rocket of column 0, so
        // group membership alone does not make it a neighbour of the tapped cell.
        Assert.Contains(w.Cell(1, 0), group);
        // Plan "2" yields just two cells: the tapped one at (0, 2) can pair with (0, 1), one step
        // below it.
        var two = ComboItem.MergeOrder(tapped, group, "2");
        Assert.Equal(2, two.Count);
        Assert.Contains(w.Cell(0, 1), two);
        Assert.DoesNotContain(w.Cell(1, 0), two);
        // Under plan "1" the distant disco ball takes part as well and is put first, even ahead of
        // the tapped rocket.
        var all = ComboItem.MergeOrder(tapped, group, "1");
        Assert.Same(w.Cell(1, 0), all[0]);
        Assert.Same(tapped, all[1]);
    }

    [Fact]
    public void A_lone_cube_is_an_invalid_tap_that_costs_nothing()
    {
        using var w = new LevelWorld();
        w.Enter(RedPair).Play();
        w.Scene.OnTouchEnd(w.Cell(2, 0));
        Assert.Equal(20, w.Scene.moveCount);
        Assert.Contains("ui_invalid_click", w.Sounds);
        // The scene must not stay busy after a refused tap, or it would hold up the player's next
        // one.
        Assert.False(w.Scene.isBusy);
        Assert.Empty(w.Scene.lastTouchGroup);
    }

    [Fact]
    public void Cubes_above_the_last_blast_are_refused_while_they_fall()
    {
        using var w = new LevelWorld();
        w.Enter(["RRO", "YYP", "BBO"], goals: [("bluecubegoal", 9)]).Play();
        w.Scene.OnTouchEnd(w.Cell(0, 0));
        w.Step();
        Assert.True(FallManager.IsBusy());
        w.Scene.OnTouchEnd(w.Cell(0, 2));
        Assert.Equal(19, w.Scene.moveCount);
        Assert.True(w.Settle());
        // The extra frames after settling show that the refused tap was not stored and played
        // later: the count is still 19.
        w.Step(2);
        Assert.Equal(19, w.Scene.moveCount);
    }

    [Fact]
    public void At_five_moves_left_the_banner_shows_and_the_pulsing_label_takes_over()
    {
        using var w = new LevelWorld();
        // Six moves are needed because the banner belongs to the step from 6 to 5, which the tap
        // below makes.
        w.Enter(RedPair, moves: 6).Play();
        w.Scene.OnTouchEnd(w.Cell(0, 0));
        Assert.True(w.Scene.lastFiveTip!.ActiveSelf);
        Assert.Contains("UI_last_5_moves", w.Sounds);
        // moveText is a reference that switches between two labels of the info view, so code that
        // writes the count must go through it.
        Assert.Same(w.Scene.infoView!.lastFiveNum, w.Scene.moveText);
        Assert.Equal("5", w.Scene.moveText!.text);
        w.Seconds(2);
        Assert.False(w.Scene.lastFiveTip!.ActiveSelf);
        w.Scene.UpdateMoves(3, true);
        w.Scene.ChangeMovesAni(null);
        Assert.Same(w.Scene.infoView!.moveText, w.Scene.moveText);
    }

    /// <summary>
    /// With stars at 1000, 2000 and 3000 the third star sits at 0.94 of the ring, so 1000 points
    /// give 0.94 / 3 = 0.3133. A score past the third star fills the ring to 1.
    /// </summary>
    public static TheoryData<float, float, int> Rings => new()
    {
        { 1000, 0.3133f, 1 },
        { 3000, 0.94f, 3 },
        { 5000, 1f, 3 },
        { 0, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void The_score_ring_fills_towards_the_third_star_and_lights_the_stars_it_passes(float score, float ring, int stars)
    {
        using var w = new LevelWorld();
        w.Enter(RedPair, stars: [1000, 2000, 3000]).Play();
        // This goes in through the notice, whose payload is an int; the tests below call OnScore
        // directly.
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_ADD_SCORE, (int)score);
        w.Seconds(1);
        Assert.Equal(ring, w.Scene.ProgressCircle!.FillAmount, 3);
        Assert.Equal(stars, w.Scene.starCount);
        // Counting the sounds as well shows that no star is lit twice while the ring passes it.
        Assert.Equal(stars, w.Sounds.Count(s => s.StartsWith("ui_gameplay_star", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_quick_additions_end_at_the_later_value_and_light_each_star_once()
    {
        using var w = new LevelWorld();
        w.Enter(RedPair, stars: [1000, 2000, 3000]).Play();
        w.Scene.OnScore(1500);
        w.Step(5);
        // The second addition arrives while the ring is still moving for the first. The total of
        // 3000 must win, giving 0.94, and the stars must sound in order without repeats.
        w.Scene.OnScore(1500);
        w.Seconds(1.5f);
        Assert.Equal(0.94f, w.Scene.ProgressCircle!.FillAmount, 3);
        Assert.Equal(3, w.Scene.starCount);
        Assert.Equal(new[] { "ui_gameplay_star1", "ui_gameplay_star2", "ui_gameplay_star3" }, w.Sounds.Where(s => s.StartsWith("ui_gameplay_star", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The second row has two usable scores but a third of 0, which counts as unusable just like a
    /// row of zeros.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0 })]
    [InlineData(new float[] { 500, 900, 0 })]
    public void A_level_without_three_star_scores_still_fills_the_ring_in_steps(float[] stars)
    {
        using var w = new LevelWorld();
        w.Enter(RedPair, stars: stars).Play();
        w.Scene.OnScore(100);
        w.Seconds(1);
        var fill = w.Scene.ProgressCircle!.FillAmount;
        // Dividing by a third-star score of 0 would give infinity or NaN, so the fill is checked
        // for being finite before its range.
        Assert.True(float.IsFinite(fill) && fill > 0 && fill < 0.94f, $"fill {fill}");
        Assert.True(w.Scene.starCount < 3);
        Assert.True(w.Logged("has no three positive star scores"));
    }

    [Fact]
    public void Four_goals_show_smaller_and_the_bar_moves_down()
    {
        using var w = new LevelWorld();
        w.Enter(RedPair, goals: [("redcubegoal", 3), ("bluecubegoal", 3), ("yellowcubegoal", 3), ("greencubegoal", 3)]);
        w.Step(2);
        var cells = w.Scene.goalRoot!.Children.Select(c => c.GameObject).ToList();
        Assert.All(cells, c => Assert.True(c.ActiveSelf));
        Assert.All(cells, c => Assert.Equal(0.7f, c.Transform.LocalScale.X, 3));
        Assert.Equal(-19, w.Scene.goalRoot.LocalPosition.Y, 3);
    }
}

/// <summary>The flight order within a batch and the faults of flights the board can no longer follow.</summary>
[Collection("World")]
public sealed class FlightTests
{
    [Fact]
    public void A_batch_leaves_from_the_end_nearer_the_goal_and_stacked_cubes_drop_further()
    {
        using var w = new LevelWorld();
        // Five columns; the red cubes lie in columns 2, 3, 4 of the bottom row and one more above column 4.
        w.Enter(new[] { "YBPYB", "BPYBR", "YBRRR" }, goals: [("redcubegoal", 9)]).Play();
        var registry = w.Goals;
        var cell = registry._goalItems[Const.GOAL_TYPE["SolidColor2"]];
        // Put the goal cell to the right of the board.
        cell.Transform.Position = new Vector3(8, 6, 0);
        w.Scene.OnTouchEnd(w.Cell(2, 0));
        w.Step();
        var flights = registry._collectAnimationPool[nameof(SolidColorCollectStrategy)].Cast<SolidColorCollectStrategy>().ToList();
        Assert.Equal(4, flights.Count);
        // Keyed by column and row; ToDictionary throws on a repeated key, so this also demands
        // that each flight has its own cell.
        var byCell = flights.ToDictionary(f => ((int)f.referenceSlot!.pos.X, (int)f.referenceSlot!.pos.Y));
        Assert.False(byCell[(4, 0)].StartFromLeft);
        // Each column further from the goal waits 0.1 longer: column 4 leaves at 0, column 3 at
        // 0.1 and column 2 at 0.2.
        Assert.Equal(0, byCell[(4, 0)].StartDelay, 3);
        Assert.Equal(0.1f, byCell[(3, 0)].StartDelay, 3);
        Assert.Equal(0.2f, byCell[(2, 0)].StartDelay, 3);
        Assert.Equal(1, byCell[(4, 1)].YDistance);
        // The cube one row up has one more row to drop, which adds 0.075 to its drop time.
        Assert.Equal(0.075f, byCell[(4, 1)].DropTime - byCell[(4, 0)].DropTime, 3);
        // The control point lies beside the drop point, towards the goal by a quarter of the distance.
        var x = byCell[(2, 0)].referenceSlot!.Transform.Position.X;
        Assert.Equal(x - (x - 8) / 4, byCell[(2, 0)].MiddlePoint.X, 3);
    }

    [Fact]
    public void Boards_wider_than_nine_columns_order_their_flights()
    {
        using var w = new LevelWorld();
        w.EnterUnchecked(["YBPYBPYBPYB", "BPYBPYBPYBP", "YBPYBPYBPRR"], goals: [("redcubegoal", 9)]).Play();
        w.Scene.OnTouchEnd(w.Cell(10, 0));
        w.Step();
        var flights = w.Goals._collectAnimationPool[nameof(SolidColorCollectStrategy)];
        Assert.Equal(2, flights.Count);
        // MinYForX holds one entry per column, so its length must follow the board's width of 11.
        Assert.All(flights, f => Assert.Equal(11, f.MinYForX.Length));
        Assert.True(w.Settle());
        Assert.Equal(7, w.Goals.GetGoalCount(Const.GOAL_TYPE["SolidColor2"]));
    }

    /// <summary>
    /// A flight that lost its cell must still finish, or its piece would never be counted and the
    /// check for finished animations would stay false.
    /// </summary>
    [Fact]
    public void A_flight_whose_cell_is_gone_counts_its_piece_at_once_and_is_free_again()
    {
        using var w = new LevelWorld();
        w.Enter(["YBP", "BPY", "RRO"], goals: [("redcubegoal", 5)]).Play();
        var registry = w.Goals;
        var cube = w.Cell(0, 0).shape!;
        registry.Collect(cube, true);
        var flight = registry._collects[0].Single();
        // The visual is fetched while the flight still holds it, so its destruction can be checked
        // once the flight is free.
        var visual = flight.renderNode;
        GameObject.Destroy(w.Cell(0, 0).GameObject);
        w.Step();
        Assert.True(flight.IsFree);
        Assert.False(visual.Alive());
        Assert.Equal(4, registry.GetGoalCount(Const.GOAL_TYPE["SolidColor2"]));
        Assert.True(registry.CheckAniIsFinish());
    }

    [Fact]
    public void Pieces_beyond_the_flights_that_cover_a_goal_are_dropped_and_a_goal_without_cell_is_logged()
    {
        using var w = new LevelWorld();
        w.Enter(["YBP", "BPY", "RRO"], goals: [("redcubegoal", 1)]).Play();
        var registry = w.Goals;
        registry.Collect(w.Cell(0, 0).shape!, true);
        registry.Collect(w.Cell(1, 0).shape!, true);
        // Both were queued in the same frame: both fly.
        Assert.Equal(2, registry._collects[0].Count);
        w.Step();
        registry.Collect(w.Cell(0, 1).shape!, true);
        Assert.Empty(registry._collects.SelectMany(l => l));
        // The level has only a red cube goal, so there is no goal cell for this type; the call
        // must return normally and leave a log line.
        registry.IncreaseGoal(Const.GOAL_TYPE["Duck"]);
        Assert.True(w.Logged("goalItem is not in Dictionary!!"));
    }
}

internal static class UnityLike
{
    /// <summary>
    /// Searches root by root and returns the first match, or null when no root holds one. Passing
    /// true includes components on inactive objects.
    /// </summary>
    public static T? Find<T>() where T : Component
    {
        foreach (var root in SceneManager.AllRoots())
            if (root.GetComponentInChildren<T>(true) is { } c) return c;
        return null;
    }
}
