/*
 * Covers the obstacles that send something out when hit: Hat, DonutMaker, BirdHouse and Fish. Each
 * type keeps a static residueTimes budget, filled from the level's goal and shared by all its
 * obstacles on the board. Hits go in through ObstacleSteps and spend the budget at once, while
 * flights, landings and closing animations need frames to run, so tests check the budget first and
 * the results after stepping. The types differ in how they treat a spent budget, which is what
 * many of the checks are about.
 */
using TileBlast.Board;
using TileBlast.Framework.Notices;
using TileBlast.Items.Obstacles;

namespace TileBlast.Tests.Items.Obstacles;

[Collection("World")]
public sealed class EmitterTests
{
    /// <summary>
    /// The budget starts at 3 and two direct hits bring it to 1. The blasted cells (1, 0) and (0,
    /// 1) both border the left hat, so it is hit twice more and the budget ends at -1, with four
    /// scores of 500.
    /// </summary>
    [Fact]
    public void Hats_share_the_carrot_budget_spend_it_to_below_zero_within_the_move_and_refuse_from_the_next()
    {
        using var w = BoardPicture.New("103 R G\nR R G\nG G 103", goals: [("carrotgoal", 3)]);
        var collects = ObstacleSteps.RecordCollects();
        var (left, right) = ((Hat)w.At(0, 0).shape!, (Hat)w.At(2, 2).shape!);
        Assert.Equal((3, 0, Const.BALL_HAT), (Hat.residueTimes, w.At(0, 0).shapeBit, left.typeBit));
        Assert.True(ObstacleSteps.Hit(w.At(2, 2), Const.USE_TYPE.ITEM));
        Assert.True(ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.PROP));
        Assert.Equal(1, Hat.residueTimes);
        // The red group touches the left hat at two cells in this same move: two more carrots.
        ObstacleSteps.Blast(w.At(1, 0), w.At(0, 1), w.At(1, 1));
        Assert.Equal(-1, Hat.residueTimes);
        Assert.Equal(Enumerable.Repeat(500, 4), ObstacleSteps.Scores(w));
        Assert.Equal("effect_fishtank", left.ani!.CurrentState);

        // The spent budget is enforced only from here on. The same kinds of hit that paid in the
        // last move now add no score.
        ObstacleSteps.NewMove(w);
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM);
        ObstacleSteps.Hit(w.At(2, 2), Const.USE_TYPE.BE_HIT, 0x200);
        Assert.Equal(4, ObstacleSteps.Scores(w).Count);
        Assert.True(left.CUProp && right.CUProp);
        w.World.Engine.Step(70);
        // The goal bar takes a carrot a moment after its hit: the four of the first move, none of the refused hits.
        Assert.Equal(Enumerable.Repeat(("Carrot", true), 4), collects);
        Assert.False(left.CUProp || right.CUProp);
        Assert.Equal("effect_fishtank_standby", left.ani!.CurrentState);
        Assert.Contains("item_magichat", w.Sounds);
    }

    [Fact]
    public void A_hat_refuses_every_hit_once_the_level_is_won_and_its_carrot_flies_from_its_cell()
    {
        using var w = BoardPicture.New("103 R\nR R", goals: [("carrotgoal", 5)]);
        // The won level's end bonus runs: no goal is left.
        w.SetGoalLeft(Const.GOAL_TYPE["Carrot"], 0);
        w.Screen.isWin = true;
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM);
        Assert.Empty(ObstacleSteps.Scores(w));
        // The budget is still 5, so the refusal comes from the level being won and not from
        // running out of carrots.
        Assert.Equal(5, Hat.residueTimes);
        var carrot = w.At(0, 0).shape!.GetGoalNode()!;
        // An instantiated object's name can carry a "(Clone)" suffix, which is removed so that
        // only the prefab name is compared.
        Assert.Equal("luobo", carrot.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.Equal(w.At(0, 0).Transform.Position, carrot.Transform.Position);
        Assert.All(carrot.GetComponentsInChildren<ShapeSprite>(true), s => Assert.Equal(Const.GROUPS.RENDER_TOP_GROUP, s.SortingLayerName));
    }

    [Fact]
    public void A_pump_throws_one_balloon_per_accepted_hit_onto_a_free_cell_and_closes_when_spent()
    {
        using var w = BoardPicture.New("74 G G\nG G G", goals: [("balloongoal", 1)]);
        var pump = (DonutMaker)w.At(0, 0).shape!;
        Assert.Equal(1, DonutMaker.residueTimes);
        // The cube cells are listed before the hits. The balloon's target will stop holding a cube
        // when it lands, so a query run later would no longer find it.
        var before = LevelManager.slots.Where(c => c.shape is Cube).ToList();
        // A rocket and a neighbour blast in the same move: the first throws, the second finds the budget spent.
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM);
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.BE_HIT, 0x400);
        Assert.Equal(0, DonutMaker.residueTimes);
        Assert.Equal(0, pump.moveCount);
        // One cell is reserved as soon as the hit is accepted, and nothing may fall into it until
        // the balloon lands. The second hit reserves no other.
        var target = Assert.Single(before, c => c.isChoose);
        Assert.False(target.CanFallIn());
        Assert.Empty(ObstacleSteps.Scores(w));

        w.World.Engine.Step(60);
        Assert.IsType<Balloon>(target.shape);
        Assert.Equal(Const.ITEM_BALLOON, target.shapeBit);
        Assert.True(target.CanFallIn());
        Assert.False(target.isChoose);
        Assert.Equal((false, false, false), (pump.isUse, pump.isClose, pump.CUProp));
        Assert.Equal("effect_donutmaker_close_N", pump.makerAni!.CurrentState);
        w.World.Engine.Step(30);
        Assert.Contains("item_donutmaker_close", w.Sounds);
        Assert.Contains("item_donutmaker", w.Sounds);
    }

    /// <summary>
    /// Every other cell holds tile 65, which offers no landing place. Neither hit may then cost
    /// anything: the budget stays 3, the move stamp 0 and the pump unused.
    /// </summary>
    [Fact]
    public void A_pump_with_no_free_cell_keeps_its_budget_and_its_stamp()
    {
        using var w = BoardPicture.New("74 65\n65 65", goals: [("balloongoal", 3)]);
        var pump = (DonutMaker)w.At(0, 0).shape!;
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.BE_HIT, 0x100);
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.PROP);
        Assert.Equal((3, 0, false), (DonutMaker.residueTimes, pump.moveCount, pump.isUse));
    }

    /// <summary>
    /// The budget of 2 is shared, so one hit on each house spends it. The houses are hit in
    /// different moves but must burst together, and neither may burst during the last hit itself.
    /// </summary>
    [Fact]
    public void Bird_houses_send_a_bird_per_hit_and_all_burst_together_on_the_frame_after_the_last_with_one_sound()
    {
        using var w = BoardPicture.New("54 R 54\nR R R", goals: [("birdgoal", 2)]);
        var collects = ObstacleSteps.RecordCollects();
        var houses = new[] { w.At(0, 0).shape!, w.At(2, 0).shape! };
        Assert.Equal(2, BirdHouse.residueTimes);
        Assert.True(ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM));
        ObstacleSteps.NewMove(w);
        Assert.True(ObstacleSteps.Hit(w.At(2, 0), Const.USE_TYPE.BE_HIT, 0x200));
        Assert.Equal(0, BirdHouse.residueTimes);
        Assert.All(houses, h => Assert.True(h.IsAlive));
        w.Step();
        w.Step();
        Assert.All(houses, h => Assert.False(h.IsAlive));
        Assert.True(BirdHouse.hasPlayAudio);
        // Both houses must stop listening when they burst, or the notice would still reach objects
        // that are gone.
        Assert.Equal(0, EventManager.Instance.CountListeners(Const.Event.NOTICE_BIRDHOUSE_FINISH));
        // The birds leave 0.15 s after their hits, also from a house that has burst; the burst itself collects nothing.
        w.World.Engine.Step(15);
        Assert.Equal([("Bird", true), ("Bird", true)], collects);
        // Two houses burst but the sound may play only once; hasPlayAudio is the shared flag that
        // is set by then.
        Assert.Single(w.Sounds, s => s == "item_breadmaker_explode");
    }

    public static TheoryData<int, float, int> Facings => new()
    {
        // tile, the body's x scale, direction
        { 93, 1, 0 },
        { 94, -1, 1 },
    };

    /// <summary>
    /// Tile 93 keeps an x scale of 1, which puts the mouth to the right of the fish's centre. Tile
    /// 94 has a scale of -1, which carries the mouth to the left along with the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(Facings))]
    public void A_fish_facing_left_mirrors_its_body_and_blows_from_the_mirrored_side(int tile, float scale, int direction)
    {
        using var w = BoardPicture.New(tile + " G\nG G", goals: [("bubblegoal", 1)]);
        var fish = (Fish)w.At(0, 0).shape!;
        Assert.Equal((scale, direction), (fish.yuRoot!.LocalScale.X, fish.direction));
        // Subtracting the fish's own position leaves an offset whose sign gives the side, wherever
        // the cell is on the board.
        var mouth = fish.yuRoot.Find("bubblePos")!.Position.X - fish.Transform.Position.X;
        Assert.Equal(direction == 0, mouth > 0);
    }

    /// <summary>
    /// Two hits spend the shared budget of 2 and reserve two cells. The third hit, on a fish that
    /// has already blown, must reserve nothing more.
    /// </summary>
    [Fact]
    public void Fishes_share_the_bubble_goal_as_their_budget_lock_their_landing_cells_and_close_when_spent()
    {
        using var w = BoardPicture.New("93 G G\nG G 94", goals: [("bubblegoal", 2)]);
        var (a, b) = ((Fish)w.At(0, 0).shape!, (Fish)w.At(2, 1).shape!);
        Assert.Equal(2, Fish.residueTimes);
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM);
        ObstacleSteps.Hit(w.At(2, 1), Const.USE_TYPE.PROP);
        Assert.Equal(0, Fish.residueTimes);
        Assert.Equal("effect_yu1", a.yuAni!.CurrentState);
        // The reserved cells are stored because the mark is cleared on landing. A lazy query would
        // then be empty, and the Assert.All checks below would pass without testing anything.
        var targets = LevelManager.slots.Where(c => c.isChoose).ToList();
        Assert.Equal(2, targets.Count);
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM);
        Assert.Equal(2, LevelManager.slots.Count(c => c.isChoose));

        w.World.Engine.Step(70);
        // A bubble lands as the cell's lock and not as its shape, which is why lockNode is
        // checked.
        Assert.All(targets, c => Assert.IsType<Bubble>(c.lockNode));
        Assert.All(targets, c => Assert.False(c.isChoose));
        // Blowing bubbles only puts them on the board. None has been collected, so the goal still
        // has 2 left.
        Assert.Equal(2, ObstacleSteps.Left(w, "Bubble"));
        Assert.All(new[] { a, b }, f => Assert.Equal((false, false, "effect_yu2"), (f.isClose, f.CUProp, f.yuAni!.CurrentState)));
        Assert.Empty(ObstacleSteps.Scores(w));
    }
}
