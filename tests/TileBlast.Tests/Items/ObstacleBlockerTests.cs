/*
 * Checks how blockers take damage: which kinds of use each accepts, how many hits it needs, and
 * what it scores, shows and counts towards its goal. Tests reach a blocker in two ways, through
 * ObstacleSteps.Blast on a neighbouring cube or through ObstacleSteps.Hit on its own cell with a
 * chosen use type. An accepted blast stamps many of these blockers for the current move and a
 * second one is then refused, so tests that need several blasts call NewMove in between. The first
 * class covers layered and one-hit blockers, the second those that pop, change colour or spread.
 */
using TileBlast.Board;
using TileBlast.Items.Obstacles;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items;

/// <summary>
/// Covers crates, pinatas, melons, penguins, bookshelves and ring boxes. Their thick field does not
/// count alike: a crate on its last layer has thick 0, while a melon, penguin or bookshelf with one
/// hit left has 1.
/// </summary>
[Collection("World")]
public sealed class LayeredBlockerTests
{
    [Fact]
    public void A_three_layer_crate_shows_each_layer_and_counts_its_goal_once_when_it_breaks()
    {
        using var w = BoardPicture.New("67 R\nG G", goals: [("crategoal", 2)]);
        // Recording has to start before the first hit, or a collection sent during the hits would
        // be missed.
        var collects = ObstacleSteps.RecordCollects();
        var cell = w.At(0, 0);
        var crate = Assert.IsType<Crate>(cell.shape);
        Assert.Equal("crate3", crate.res);
        Assert.Equal(3, crate.GetCurrentState());
        ObstacleSteps.Hit(cell, Const.USE_TYPE.ITEM);
        Assert.Same(crate, cell.shape);
        Assert.Equal("crate2", crate.res);
        // The second hit comes in the same move and still takes a layer: specials and boosters are
        // not held to one hit per move as blasts are.
        ObstacleSteps.Hit(cell, Const.USE_TYPE.PROP);
        Assert.Equal("crate", crate.res);
        // Sounds and scores are read after a frame has passed. Losing a layer makes a sound but
        // scores nothing; the 500 comes with the last one.
        w.Step();
        Assert.Contains("item_crate23", w.Sounds);
        Assert.Empty(ObstacleSteps.Scores(w));
        ObstacleSteps.Hit(cell, Const.USE_TYPE.ITEM);
        Assert.Null(cell.shape);
        Assert.False(crate.IsAlive);
        w.Step();
        Assert.Equal([500], ObstacleSteps.Scores(w));
        Assert.Equal([("Crate", false)], collects);
        // The goal starts at 2 and drops by one, although the crate took three hits.
        Assert.Equal(1, ObstacleSteps.Left(w, "Crate"));
        Assert.Contains("item_crate1", w.Sounds);
    }

    [Fact]
    public void A_crate_bit_with_a_thickness_past_three_layers_makes_a_one_layer_crate_and_says_so()
    {
        using var w = BoardPicture.New("R G");
        // The low digit of the bit is the thickness, and 5 is out of range. The crate falls back
        // to thick 0 and drops the 5 from its bit, so bit, thickness and picture agree again.
        var crate = Assert.IsType<Crate>(TileBlast.Framework.ResourceManager.GetShape(Const.ITEM_CRATE | 0x200 | 5, null));
        Assert.Equal(0, crate.thick);
        Assert.Equal(Const.ITEM_CRATE | 0x200, crate.bit);
        Assert.Equal("crate_red_1", crate.res);
        Assert.True(w.Logged("crate thickness 5"));
    }

    [Fact]
    public void A_crate_touched_at_two_cells_loses_one_layer_and_a_rocket_in_the_same_move_another()
    {
        using var w = BoardPicture.New("R 67 R\nG G G");
        var crate = (Crate)w.At(1, 0).shape!;
        // Both reds go in one blast and both touch the crate, but the stamp lets one layer go,
        // from thick 2 to 1. The special's hit in the same move is not held back and takes the
        // next.
        ObstacleSteps.Blast(w.At(0, 0), w.At(2, 0));
        Assert.Equal(1, crate.thick);
        ObstacleSteps.Hit(w.At(1, 0), Const.USE_TYPE.ITEM, 0x1001);
        Assert.Equal(0, crate.thick);
    }

    [Fact]
    public void A_coloured_crate_takes_only_blasts_of_its_colour_and_a_refused_one_keeps_its_stamp()
    {
        // 110: a yellow crate of one layer.
        using var w = BoardPicture.New("110 R\nY G", goals: [("coloredcrategoal", 1)]);
        var cell = w.At(0, 0);
        var crate = (Crate)cell.shape!;
        Assert.Equal("crate_yellow_1", crate.res);
        Assert.Equal(16 | 1, crate.GetCurrentState());
        ObstacleSteps.Blast(w.At(1, 0));
        Assert.Same(crate, cell.shape);
        // A refused blast must leave the move stamp at 0, or the yellow blast that follows in the
        // same move would be turned away too.
        Assert.Equal(0, crate.moveCount);
        // A yellow group in the same move still counts: the red one left no stamp.
        ObstacleSteps.Blast(w.At(0, 1));
        Assert.Null(cell.shape);
        Assert.Equal(0, ObstacleSteps.Left(w, "ColoredCrate"));
    }

    /// <summary>
    /// Blast, touch and disco uses are refused; a special or a booster breaks either blocker at
    /// once. The refused cases also check that no score is sent and the goal stays put.
    /// </summary>
    public static TheoryData<string, string, int, bool> OneHitBlockers => new()
    {
        // picture cell, goal, use, removed
        { "92", "MetalCrate", Const.USE_TYPE.BE_HIT, false },
        { "92", "MetalCrate", Const.USE_TYPE.ITEM, true },
        { "92", "MetalCrate", Const.USE_TYPE.PROP, true },
        { "92", "MetalCrate", Const.USE_TYPE.DISCO, false },
        { "n", "Pinata", Const.USE_TYPE.BE_HIT, false },
        { "n", "Pinata", Const.USE_TYPE.ITEM, true },
        { "n", "Pinata", Const.USE_TYPE.PROP, true },
        { "n", "Pinata", Const.USE_TYPE.TOUCH, false },
    };

    [Theory]
    [MemberData(nameof(OneHitBlockers))]
    public void Metal_crates_and_pinatas_ignore_blasts_and_break_in_one_hit_of_a_special_or_booster(string item, string goal, int use, bool removed)
    {
        using var w = BoardPicture.New(item + " R\nG G", goals: [(goal.ToLowerInvariant() + "goal", 1)]);
        var cell = w.At(0, 0);
        // A blast has to come from a neighbouring cube, so this use goes through the red one; the
        // others strike the cell itself.
        if (use == Const.USE_TYPE.BE_HIT) ObstacleSteps.Blast(w.At(1, 0));
        else ObstacleSteps.Hit(cell, use, 0x2000);
        Assert.Equal(removed, cell.shape is null);
        Assert.Equal(removed ? [1000] : [], ObstacleSteps.Scores(w));
        Assert.Equal(removed ? 0 : 1, ObstacleSteps.Left(w, goal));
    }

    public static TheoryData<string, int, bool, string> MultiHitBlockers => new()
    {
        // picture cell, hits to remove, flies to the goal bar, its goal
        { "91", 3, false, "watermelongoal" },
        { "78", 4, true, "penguingoal" },
        { "48", 4, false, "hanoigoal" },
    };

    [Theory]
    [MemberData(nameof(MultiHitBlockers))]
    public void Melons_penguins_and_bookshelves_take_one_blast_per_move_yet_a_refused_blast_still_scores(string item, int hits, bool flies, string goal)
    {
        // A goal of 9 is out of reach for one blocker, so the level cannot be won halfway through
        // the blasts.
        using var w = BoardPicture.New(item + " R\nG G", goals: [(goal, 9)]);
        var collects = ObstacleSteps.RecordCollects();
        var cell = w.At(0, 0);
        var shape = cell.shape!;
        Assert.Equal(hits, shape.thick);
        // Two blasts without a new move between them: the first takes a layer, the second is
        // refused.
        ObstacleSteps.Blast(w.At(1, 0));
        ObstacleSteps.Blast(w.At(1, 0));
        Assert.Equal(hits - 1, shape.thick);
        // The accepted blast took a layer without using the item (no score); the refused one scores.
        Assert.Equal([500], ObstacleSteps.Scores(w));
        // Each further layer needs a move of its own. For a melon with 3 hits that is two more
        // moves after the first.
        for (var i = 1; i < hits; i++)
        {
            ObstacleSteps.NewMove(w);
            ObstacleSteps.Blast(w.At(1, 0));
        }
        Assert.Null(cell.shape);
        // Several hits, one collection: the goal is told when the blocker breaks, not per layer.
        Assert.Single(collects);
        Assert.Equal(flies, collects[0].Flies);
    }

    [Fact]
    public void A_watermelon_shows_its_cut_stages_and_a_bookshelf_stays_in_place()
    {
        using var w = BoardPicture.New("G G\n91 48");
        var melon = (WaterMelon)w.At(0, 1).shape!;
        Assert.Equal("watermelon_1", melon.res);
        ObstacleSteps.Hit(w.At(0, 1), Const.USE_TYPE.ITEM);
        Assert.Equal("watermelon_2", melon.res);
        // The standing picture is hidden while the cut is shown and must be back within 90 frames,
        // 1.5 s. The next hit waits for that.
        Assert.False(melon.sprite!.Enabled);
        w.World.Engine.Step(90, 1f / 60);
        Assert.True(melon.sprite.Enabled);
        ObstacleSteps.Hit(w.At(0, 1), Const.USE_TYPE.ITEM);
        Assert.Equal("watermelon_3", melon.res);
        Assert.True(w.At(1, 1).shape!.isDock);
    }

    [Fact]
    public void A_ring_box_opens_then_falls_and_a_later_hit_collects_the_ring_with_a_flight()
    {
        using var w = BoardPicture.New("47 R\n. G", goals: [("giftgoal", 1)]);
        var collects = ObstacleSteps.RecordCollects();
        var box = (RingBox)w.At(0, 0).shape!;
        // The cell below is empty from the start; the closed box stays up because it is docked,
        // and opening it clears that flag.
        Assert.True(box.isDock);
        ObstacleSteps.Blast(w.At(1, 0));
        Assert.True(box.isChange);
        Assert.False(box.isDock);
        Assert.Equal(1, box.GetCurrentState());
        // The opening blast stamped it: a second one in the same move does nothing and scores nothing.
        ObstacleSteps.Blast(w.At(1, 0));
        Assert.True(box.IsAlive);
        Assert.Empty(ObstacleSteps.Scores(w));
        // The board has to come to rest first, so that the box is found one row lower and the last
        // hit goes to its new cell.
        Assert.True(w.Settle());
        Assert.Same(box, w.At(0, 1).shape);
        ObstacleSteps.Hit(w.At(0, 1), Const.USE_TYPE.ITEM);
        Assert.False(box.IsAlive);
        Assert.Equal([("Gift", true)], collects);
        Assert.Equal(0, ObstacleSteps.Left(w, "Gift"));
    }
}

/// <summary>
/// Covers balloons, eggs, honey, bulbs and soap, where a hit may change the blocker or its
/// surroundings instead of removing it.
/// </summary>
[Collection("World")]
public sealed class PopBlockerTests
{
    /// <summary>
    /// The hit colour matters to a coloured balloon in a blast and nowhere else: a special or a
    /// booster pops it whatever the colour, and a disco use fails even with the balloon's own
    /// 0x200.
    /// </summary>
    public static TheoryData<string, int, int, bool> BalloonHits => new()
    {
        // picture cell (63 plain, 105 red, 106 blue), use, hit colour, pops
        { "105", Const.USE_TYPE.BE_HIT, 0x200, true },
        { "105", Const.USE_TYPE.BE_HIT, 0x300, false },
        { "105", Const.USE_TYPE.ITEM, 0x2000, true },
        { "105", Const.USE_TYPE.PROP, 0, true },
        { "105", Const.USE_TYPE.DISCO, 0x200, false },
        { "63", Const.USE_TYPE.BE_HIT, 0x300, true },
        { "63", Const.USE_TYPE.BE_HIT, 0x600, true },
        { "63", Const.USE_TYPE.TOUCH, 0, false },
    };

    [Theory]
    [MemberData(nameof(BalloonHits))]
    public void A_balloon_pops_from_any_blast_when_plain_and_from_its_own_colour_when_coloured(string item, int use, int colour, bool pops)
    {
        // Both goals are set so that either kind of balloon finds its own, and the test can check
        // that the right one went down.
        using var w = BoardPicture.New(item + " G", goals: [("balloongoal", 1), ("coloredballoongoal", 1)]);
        var cell = w.At(0, 0);
        var balloon = (Balloon)cell.shape!;
        Assert.Equal(item == "63" ? "balloon" : "coloredBalloon" + (item == "105" ? 2 : 3), balloon.res);
        // For a pop the use must report success and also leave the cell empty; one without the
        // other fails.
        Assert.Equal(pops, ObstacleSteps.Hit(cell, use, colour) && cell.shape is null);
        Assert.Equal(pops ? 0 : 1, ObstacleSteps.Left(w, item == "63" ? "Balloon" : "ColoredBalloon"));
    }

    [Fact]
    public void A_grey_egg_takes_the_colour_of_the_first_blast_and_pops_only_to_that_colour_in_a_later_move()
    {
        using var w = BoardPicture.New("G e Y\nR R R", goals: [("easteregggoal", 1)]);
        var cell = w.At(1, 0);
        var egg = (Egg)cell.shape!;
        Assert.Equal(0, egg.GetCurrentState());
        // The green blast paints the egg instead of popping it: G is 0x400, and the picture takes
        // the 4. It also stamps the egg, so the second green blast in this move does nothing.
        ObstacleSteps.Blast(w.At(0, 0));
        Assert.Equal(0x400, egg.colorBit);
        Assert.Equal("EasterEgg4", egg.res);
        Assert.Equal(128 | 1, egg.GetCurrentState());
        w.Step();
        Assert.Contains("item_easter_egg_transform", w.Sounds);
        ObstacleSteps.Blast(w.At(0, 0));
        Assert.Same(egg, cell.shape);
        ObstacleSteps.NewMove(w);
        // In the new move yellow is refused without leaving a stamp, which is why the green blast
        // right after it can still pop the egg.
        ObstacleSteps.Blast(w.At(2, 0));
        Assert.Same(egg, cell.shape);
        ObstacleSteps.Blast(w.At(0, 0));
        Assert.Null(cell.shape);
        Assert.Equal(0, ObstacleSteps.Left(w, "EasterEgg"));
    }

    [Fact]
    public void A_grey_egg_hit_by_a_special_takes_a_drop_colour_and_one_without_drops_takes_a_board_colour()
    {
        // The drop colour 5 is not on the board, so an egg painted 0x500 must have taken it from
        // the drops.
        using var w = BoardPicture.New("e G\nG G", drops: [5]);
        var egg = (Egg)w.At(0, 0).shape!;
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM, 0x1001);
        Assert.Same(egg, w.At(0, 0).shape);
        Assert.Equal(0x500, egg.colorBit);
        // Coloured by a special, it can be popped by another in the same move.
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM, 0x1001);
        // The check is for a different shape rather than an empty cell, so it also holds if the
        // cell has been filled again.
        Assert.NotSame(egg, w.At(0, 0).shape);

        // This level offers no drop colours, and its cubes are all green, so 0x400 is the one
        // colour the egg can pick up.
        using var bare = BoardPicture.New("e G\nG G", groups: [LevelFixture.Group("other", 1, 100, [], (4, 0))]);
        var grey = (Egg)bare.At(0, 0).shape!;
        ObstacleSteps.Hit(bare.At(0, 0), Const.USE_TYPE.PROP);
        Assert.Equal(0x400, grey.colorBit);
        Assert.Equal("EasterEgg4", grey.res);
        ObstacleSteps.Hit(bare.At(0, 0), Const.USE_TYPE.PROP);
        Assert.NotSame(grey, bare.At(0, 0).shape);
    }

    [Fact]
    public void A_broken_honey_jar_stays_put_when_the_cells_below_empty_and_its_wiped_cell_is_free_again()
    {
        using var w = BoardPicture.New("95 R\nG B", goals: [("honeygoal", 1)]);
        var honey = (Honey)w.At(0, 0).shape!;
        // Before it breaks the honey could fall like a cube; the blast docks it, the reverse of
        // the ring box.
        Assert.False(honey.isDock);
        ObstacleSteps.Blast(w.At(1, 0));
        Assert.True(honey.isChange);
        Assert.True(honey.isDock);
        Assert.Equal("honey2", honey.res);
        // Opens a hole under the honey and waits 60 frames, one second. The honey must not drop,
        // and the hole stays empty because nothing can pass the honey above it.
        w.At(0, 1).RemoveShape();
        w.World.Engine.Step(60, 1f / 60);
        Assert.Same(honey, w.At(0, 0).shape);
        Assert.Null(w.At(0, 1).shape);
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM);
        Assert.False(honey.IsAlive);
        Assert.Equal(0, ObstacleSteps.Left(w, "Honey"));
        // With the honey wiped away the column is open again, and within two seconds a cube must
        // reach the bottom cell.
        w.World.Engine.Step(120, 1f / 60);
        Assert.IsType<Cube>(w.At(0, 1).shape);
    }

    [Fact]
    public void A_light_bulb_hit_twice_by_one_blast_only_lights_and_a_bomb_then_smashes_it()
    {
        using var w = BoardPicture.New("R 64 R\nG G G", goals: [("lightbulbgoal", 1)]);
        var cell = w.At(1, 0);
        var bulb = (Orange)cell.shape!;
        Assert.Equal("bulb_off", bulb.res);
        // One blast touches the bulb from both sides. If both touches counted, the first would
        // light it and the second smash it.
        ObstacleSteps.Blast(w.At(0, 0), w.At(2, 0));
        Assert.True(bulb.isOn);
        Assert.Equal("bulb_on", bulb.res);
        Assert.Same(bulb, cell.shape);
        // Once lit, the bulb breaks to a special in the same move, since the blast's stamp does
        // not hold that use back.
        ObstacleSteps.Hit(cell, Const.USE_TYPE.ITEM, 0x2000);
        Assert.Null(cell.shape);
        Assert.Equal(0, ObstacleSteps.Left(w, "LightBulb"));
    }

    [Fact]
    public void A_soap_in_a_corner_blows_a_bubble_onto_each_free_cell_of_its_block_raising_the_goal_first()
    {
        using var w = BoardPicture.New("76 R G\nB@ R* Y\nG G G", goals: [("soapgoal", 1), ("bubblegoal", 1)]);
        // A plain touch must leave the soap whole; it takes the blast in the next hit to set it
        // off.
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.TOUCH);
        Assert.IsType<Soap>(w.At(0, 0).shape);
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.BE_HIT, 0x200);
        w.Step(2);
        // Of the corner's four cells the caged and the bubbled ones are skipped: two bubbles are on their way.
        Assert.Equal(3, w.Goals[Const.GOAL_TYPE["Bubble"]]);
        // lockUsing reserves a target cell during the flight, while lockNode stays empty until the
        // bubble lands and the reservation ends.
        Assert.True(w.At(0, 0).lockUsing);
        Assert.True(w.At(1, 0).lockUsing);
        Assert.Null(w.At(0, 0).lockNode);
        w.World.Engine.Step(45, 1f / 60);
        Assert.IsType<Bubble>(w.At(0, 0).lockNode);
        Assert.IsType<Bubble>(w.At(1, 0).lockNode);
        Assert.False(w.At(1, 0).lockUsing);
        Assert.IsType<Frame>(w.At(0, 1).lockNode);
        // Two new bubbles and the one drawn in the picture; the caged cell keeps its cage.
        Assert.Equal(3, LevelManager.slots.Count(c => c.lockNode is Bubble));
        Assert.Equal(0, ObstacleSteps.Left(w, "Soap"));
    }

    [Fact]
    public void A_soap_on_a_level_without_a_bubble_goal_still_blows_its_bubbles_and_logs_the_missing_goal()
    {
        using var w = BoardPicture.New("G G G\nG 76 G\nG G G");
        ObstacleSteps.Hit(w.At(1, 1), Const.USE_TYPE.ITEM);
        w.World.Engine.Step(50, 1f / 60);
        // In the middle the block is a full 3x3 and includes the soap's own cell, hence nine
        // bubbles. The missing goal is logged and must not stop them.
        Assert.Equal(9, LevelManager.slots.Count(c => c.lockNode is Bubble));
        Assert.True(w.Logged("goalItem is not in Dictionary"));
    }
}
