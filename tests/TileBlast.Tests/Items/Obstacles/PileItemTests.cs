using TileBlast.Board;
using TileBlast.Items.Obstacles;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items.Obstacles;

/// <summary>What the pile, blaster and wall tests share.</summary>
internal static class Piles
{
    public static void Seconds(BoardWorld w, float s) => w.Step((int)MathF.Ceiling(s * 60) + 1);

    /// <summary>The cells of a 2 x 2 block whose owner stands at (column, row from the top).</summary>
    public static Slot[] Block(BoardWorld w, int c, int r) => [w.At(c, r), w.At(c, r - 1), w.At(c + 1, r), w.At(c + 1, r - 1)];

    public static int Collected(List<(Type Kind, bool Flies)> collects, Type kind) => collects.Count(c => c.Kind == kind);
}

[Collection("World")]
public sealed class PileItemTests
{
    // A 4 x 3 board: the 2 x 2 item's owner at (1, 2) from the top, its block (1..2, 1..2); cubes around it.
    private static BoardWorld Board(string item, (string, int)[]? goals = null) =>
        BoardPicture.New($"Y . . Y\nR . . B\nR {item} . O", goals: goals);

    [Fact]
    public void A_several_colour_soda_loses_one_colour_per_move_to_blasts_and_none_to_a_colour_it_lacks()
    {
        using var w = Board("138", [("sodagoal", 5)]);
        var soda = Assert.IsType<ColoredSoda>(w.At(1, 2).shape);
        Assert.Equal((5, 0, 0x40005), (soda.thick, soda.colorBit, soda.bit));
        Assert.All(Piles.Block(w, 1, 2)[1..], c => Assert.Same(soda, Assert.IsType<PlaceShape>(c.shape).owner));

        // A red group touching the soda at two cells removes red once.
        ObstacleSteps.Blast(w.At(0, 1), w.At(0, 2));
        Assert.Equal(4, soda.thick);
        Assert.DoesNotContain(soda.sodaColor, c => c.num == 2);
        Assert.Equal([1000], ObstacleSteps.Scores(w));
        Assert.Equal(4, ObstacleSteps.Left(w, "Soda"));
        Assert.False(soda.soda5!.Transform.Find("5Effects/popsicle_bing2")!.GameObject.ActiveSelf);
        // The same move's next blast of another colour finds the soda changed; the end of the move opens it again.
        ObstacleSteps.Blast(w.At(3, 1));
        Assert.Equal(4, soda.thick);
        Assert.Equal(4, ObstacleSteps.Left(w, "Soda"));
        ObstacleSteps.NewMove(w);
        TileBlast.Framework.Notices.EventManager.Instance.DispatchNotice(Const.Event.NOTICE_AWARE_SWITCH_STATE, null);
        // Orange has no bottle: nothing goes.
        ObstacleSteps.Blast(w.At(3, 2));
        Assert.Equal(4, soda.thick);
        ObstacleSteps.Blast(w.At(3, 1));
        Assert.Equal(3, soda.thick);
        w.Step();
        Assert.Contains("item_soda1", w.Sounds);
    }

    [Fact]
    public void A_four_colour_soda_has_no_purple_and_a_special_takes_a_random_bottle_once_per_attacking_cell()
    {
        using var w = Board("136", [("sodagoal", 4)]);
        var soda = (ColoredSoda)w.At(1, 2).shape!;
        Assert.Equal([1, 2, 3, 4], soda.sodaColor.Select(c => c.num));
        Assert.False(soda.soda4!.Transform.Find("5Effects/popsicle_bing5")!.GameObject.ActiveSelf);
        var rocketCell = w.At(0, 0);
        Assert.True(LevelManager.TryUseShape(Piles.Block(w, 1, 2)[2], Const.USE_TYPE.ITEM, 0x1001, rocketCell));
        // The same attacking cell is refused until a second has passed; another cell is not.
        LevelManager.TryUseShape(w.At(1, 2), Const.USE_TYPE.ITEM, 0x1001, rocketCell);
        Assert.Equal(3, soda.thick);
        LevelManager.TryUseShape(w.At(1, 2), Const.USE_TYPE.PROP, 0, w.At(3, 0));
        Assert.Equal(2, soda.thick);
        Piles.Seconds(w, 1f);
        LevelManager.TryUseShape(w.At(1, 2), Const.USE_TYPE.ITEM, 0x1001, rocketCell);
        Assert.Equal(1, soda.thick);
        // Hits that name no attacking cell are never refused by that rule.
        ObstacleSteps.Hit(w.At(1, 2), Const.USE_TYPE.PROP);
        Assert.False(soda.IsAlive);
        Assert.Equal(0, ObstacleSteps.Left(w, "Soda"));
        Assert.All(Piles.Block(w, 1, 2), c => Assert.Null(c.shape));
    }

    [Fact]
    public void A_one_colour_soda_takes_only_blasts_of_its_colour_once_per_move_and_goes_with_its_last_bottle()
    {
        // 165: a blue soda of four bottles.
        using var w = BoardPicture.New("R . . Y\nR . . B\nB 165 . B", goals: [("sodagoal", 9)]);
        var soda = (ColoredSoda)w.At(1, 2).shape!;
        Assert.Equal((3, 4), (soda.colorBit, soda.thick));
        Assert.True(soda.sodaDan[2]!.ActiveSelf);
        ObstacleSteps.Blast(w.At(0, 0), w.At(0, 1));
        Assert.Equal(4, soda.thick);
        ObstacleSteps.Blast(w.At(0, 2));
        ObstacleSteps.Blast(w.At(3, 1));
        Assert.Equal(3, soda.thick);
        for (var i = 0; i < 3; i++)
        {
            ObstacleSteps.NewMove(w);
            ObstacleSteps.Blast(w.At(3, 1));
        }
        Assert.False(soda.IsAlive);
        Assert.Equal(5, ObstacleSteps.Left(w, "Soda"));
        Assert.Equal([1000, 1000, 1000, 1000], ObstacleSteps.Scores(w));
    }

    public static TheoryData<string, string, int> ForcedRemovals => new()
    {
        // item tile, goal, units counted by the forced removal of an untouched item
        { "138", "sodagoal", 5 },
        { "165", "sodagoal", 4 },
        { "69", "cangoal", 9 },
        { "72", "giantpinatagoal", 1 },
    };

    [Theory]
    [MemberData(nameof(ForcedRemovals))]
    public void Removal_by_force_counts_every_layer_left_at_once(string item, string goal, int units)
    {
        using var w = Board(item, [(goal, 20)]);
        var owner = w.At(1, 2).shape!;
        var goalType = owner.GetGoalType();
        Piles.Block(w, 1, 2)[3].shape!.Destroy();
        Assert.False(owner.IsAlive);
        Assert.True(w.LandFlights());
        Assert.Equal(20 - units, w.Goals[goalType]);
        Assert.All(Piles.Block(w, 1, 2), c => Assert.Null(c.shape));
    }

    [Fact]
    public void A_giant_pinata_takes_one_layer_per_attacking_cell_and_breaks_at_the_third()
    {
        using var w = Board("72", [("giantpinatagoal", 1)]);
        var pinata = (GiantPinata)w.At(1, 2).shape!;
        var bomb = w.At(0, 0);
        ObstacleSteps.Blast(w.At(0, 2));
        Assert.Equal(3, pinata.thick);
        // A bomb whose blast covers two cells of the pinata takes one layer.
        LevelManager.TryUseShape(w.At(1, 2), Const.USE_TYPE.ITEM, 0x2000, bomb);
        LevelManager.TryUseShape(w.At(2, 1), Const.USE_TYPE.ITEM, 0x2000, bomb);
        Assert.Equal(2, pinata.thick);
        LevelManager.TryUseShape(w.At(2, 2), Const.USE_TYPE.PROP, 0, w.At(3, 0));
        Assert.Equal(1, pinata.thick);
        Assert.Empty(ObstacleSteps.Scores(w));
        Assert.True(pinata.bodys[2]!.ActiveSelf);
        // The bomb's cell is free again after 1.46 s.
        Piles.Seconds(w, 1.46f);
        LevelManager.TryUseShape(w.At(1, 1), Const.USE_TYPE.ITEM, 0x2000, bomb);
        Assert.False(pinata.IsAlive);
        Assert.Equal([5000], ObstacleSteps.Scores(w));
        Assert.Equal(0, ObstacleSteps.Left(w, "GiantPinata"));
    }

    [Fact]
    public void Every_member_of_a_group_next_to_the_toy_stall_knocks_off_a_duck_and_the_ninth_takes_the_stall()
    {
        using var w = BoardPicture.New("R R R .\nR . . .\nR 69 . .", goals: [("cangoal", 9)]);
        var stall = (Shop)w.At(1, 2).shape!;
        Assert.Equal(9, stall.childs.Distinct().Count());
        // Four members touch three cells of the stall: four ducks go in one move.
        ObstacleSteps.Blast(w.At(0, 2), w.At(0, 1), w.At(0, 0), w.At(1, 0), w.At(2, 0));
        Assert.Equal(5, stall.thick);
        Assert.Equal(4, stall.childs.Count(d => !d!.ActiveSelf));
        Assert.Equal(5, ObstacleSteps.Left(w, "CanToss"));
        for (var i = 0; i < 5; i++) ObstacleSteps.Hit(w.At(2, 1), Const.USE_TYPE.ITEM);
        Assert.False(stall.IsAlive);
        Assert.Equal(Enumerable.Repeat(250, 9), ObstacleSteps.Scores(w));
        Assert.Equal(0, ObstacleSteps.Left(w, "CanToss"));
    }

    [Fact]
    public void A_giant_duck_falls_as_one_block_and_is_collected_at_the_floor()
    {
        // The duck's block is the top two rows of columns 1 and 2; below it two empty rows, then the floor row.
        using var w = BoardPicture.New("G . . G\nG 121 . G\nG . . G\nG . . G", goals: [("giantduckgoal", 1)], drops: [9]);
        var duck = (GiantDuck)w.At(1, 1).shape!;
        Assert.Equal(3, duck.cornerShapes.Count);
        Assert.False(duck.isDock);
        Assert.True(w.Settle());
        Piles.Seconds(w, 0.4f);
        Assert.False(duck.IsAlive);
        Assert.Equal([10000], ObstacleSteps.Scores(w));
        Assert.Equal(0, ObstacleSteps.Left(w, "GiantDuck"));
        Assert.All(new[] { w.At(1, 2), w.At(1, 3), w.At(2, 2), w.At(2, 3) }, c => Assert.IsNotType<PlaceShape>(c.shape));
    }

    [Fact]
    public void A_giant_duck_over_a_gap_and_a_cube_stays_and_ignores_every_hit()
    {
        using var w = BoardPicture.New("G . . G\nG 121 . G\nG . R G\nG G G G", drops: [9]);
        var duck = (GiantDuck)w.At(1, 1).shape!;
        w.Step(30);
        Assert.Same(duck, w.At(1, 1).shape);
        Assert.True(duck.isDock);
        Assert.True(duck.cornerShapes[1].isDock);
        foreach (var use in new[] { Const.USE_TYPE.BE_HIT, Const.USE_TYPE.ITEM, Const.USE_TYPE.PROP }) ObstacleSteps.Hit(w.At(2, 0), use);
        duck.Destroy();
        Assert.True(duck.IsAlive);
        Assert.Empty(ObstacleSteps.Scores(w));
    }
}
