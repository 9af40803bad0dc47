/*
 * Checks blocks of several cells, cages, bubbles, ducks and collectors on small boards built from
 * text pictures. A test builds a world, sends hits, blasts or taps, mostly through ObstacleSteps,
 * steps the engine where something takes time, and then reads cells, notices, sounds and goal
 * counts. RecordingPile plays the owner of a 2 x 2 block, so that what its placeholders forward
 * can be counted. The board managers are static, so the test classes share the "World" collection,
 * which keeps xUnit from running them in parallel. Pictures list rows from the top, and At takes
 * the column, then the row from the top.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;
using TileBlast.LevelScene;
using TileBlast.Tests.Board;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Items;

/// <summary>A 2 x 2 owner for the tests: it records the hits that reach it and takes none.</summary>
public sealed class RecordingPile : PileItem
{
    /// <summary>
    /// Use types in the order they arrived, so a test can compare the whole sequence or look at the
    /// last entry alone.
    /// </summary>
    public readonly List<int> Hits = new();
    public int Shakes;
    public int Destroys;

    /// <summary>
    /// The flags are set after base.Init, so they hold here whatever values the base method gives
    /// them.
    /// </summary>
    public override void Init(Slot? s)
    {
        typeBit = 0;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
    }

    /// <summary>
    /// Returning false reports the hit as not taken. The pile therefore outlives any number of
    /// hits, and one test can send several kinds in a row.
    /// </summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        Hits.Add(useType);
        return false;
    }

    /// <summary>It counts for the giant pinata's goal, so that a level with that goal sees it leave.</summary>
    public override int GetGoalType() => Const.GOAL_TYPE["GiantPinata"];

    /// <summary>
    /// Neither override calls its base, so a forwarded Destroy raises a count and leaves the block
    /// standing. The placeholder test relies on this: it calls Destroy through a corner and still
    /// has a whole block to remove afterwards.
    /// </summary>
    public override void Shake() => Shakes++;
    public override void Destroy() => Destroys++;
}

/// <summary>
/// Adds nothing to CollectItem, so the availability test exercises the counters of the base class
/// alone.
/// </summary>
public sealed class TestCollector : CollectItem;

/// <summary>What the obstacle tests share: hits, blasts, scores, goal counts and collection records.</summary>
internal static class ObstacleSteps
{
    /// <summary>
    /// Goes through LevelManager with no source slot, so a lock on the cell has its say before the
    /// shape does. True means that something took the hit, not that the cell was cleared: a caged
    /// cell hit with TOUCH returns true and keeps both cage and cube.
    /// </summary>
    public static bool Hit(Slot c, int use, int byBit = 0) => LevelManager.TryUseShape(c, use, byBit, null);

    /// <summary>The neighbour hit of a blast of these cells (the first one's colour).</summary>
    public static void Blast(params Slot[] group) => LevelManager.BreakAround(group.ToList());

    /// <summary>
    /// Reads the notices gathered so far in this world, in order, so scores of earlier steps in the
    /// same test are included. The cast expects an int payload; a score notice with a null payload
    /// makes the test throw.
    /// </summary>
    public static List<int> Scores(BoardWorld w) =>
        w.Notices.Where(n => n.Name == Const.Event.NOTICE_ADD_SCORE).Select(n => (int)n.Payload!).ToList();

    /// <summary>What a goal still needs once the flights in the air have landed (the goal bar counts a piece as it lands).</summary>
    public static int Left(BoardWorld w, string goalName)
    {
        // The flights must land before the count is read, because a piece still in the air has not
        // lowered the goal yet.
        Assert.True(w.LandFlights(), "a piece never reached the goal bar");
        return w.Goals[Const.GOAL_TYPE[goalName]];
    }

    /// <summary>
    /// The pieces the level's goal registry took since the build (the goal each counts for and whether it flies),
    /// read when enumerated.
    /// </summary>
    public static IReadOnlyList<(string Goal, bool Flies)> RecordCollects() => new CollectLog();

    /// <summary>
    /// Holds no data of its own: each access copies what the current world has collected at that
    /// moment. A test can therefore ask for the log first, act, and compare afterwards, and pieces
    /// taken before the log was requested show up too. With no current world it reads as empty.
    /// </summary>
    private sealed class CollectLog : IReadOnlyList<(string Goal, bool Flies)>
    {
        private static List<(string, bool)> Now() =>
            BoardWorld.Current?.Collected.ToList() ?? new List<(string, bool)>();

        public (string Goal, bool Flies) this[int index] => Now()[index];
        public int Count => Now().Count;
        public IEnumerator<(string Goal, bool Flies)> GetEnumerator() => Now().GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Lowers the move counter without playing a move. A neighbour hit is limited per value of that
    /// counter, so after this call the same crate can lose a layer again.
    /// </summary>
    public static void NewMove(BoardWorld w) => w.PictureLevel().currentMoves--;

    /// <summary>
    /// The pile has to sit in its cell before FillPlace runs, since that call is given no cell and
    /// has to find the cells above, right and above-right from the pile itself. Shapes that were in
    /// those cells give way to placeholders.
    /// </summary>
    public static RecordingPile PlacePile(Slot cell)
    {
        var o = new GameObject("pile");
        var pile = o.AddComponent<RecordingPile>();
        pile.Init(null);
        cell.ReplaceShape(pile);
        pile.FillPlace();
        return pile;
    }
}

/// <summary>
/// Covers the rules shared by many obstacles: the limit of one neighbour hit per move, placeholders
/// and their owner, the tap wiggle, collector capacity and drawing order.
/// </summary>
[Collection("World")]
public sealed class ObstacleFrameworkTests
{
    [Fact]
    public void A_neighbour_hit_counts_once_per_move_but_every_time_while_no_moves_are_left()
    {
        using var w = BoardPicture.New("67 R\nG G");
        var crate = Assert.IsType<Crate>(w.At(0, 0).shape);
        Assert.Equal(2, crate.thick);
        var red = w.At(1, 0);
        // Two blasts under the same move counter take one layer only, 2 to 1. After NewMove the
        // third blast takes the next, 1 to 0.
        ObstacleSteps.Blast(red);
        ObstacleSteps.Blast(red);
        Assert.Equal(1, crate.thick);
        ObstacleSteps.NewMove(w);
        ObstacleSteps.Blast(red);
        // Thickness 0 does not empty the cell. The crate still stands and needs one more hit to
        // go, which is why the special below finds something to break.
        Assert.Equal(0, crate.thick);
        // A special in the same move is not limited by the stamp.
        Assert.True(ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM));
        Assert.Null(w.At(0, 0).shape);

        using var w0 = BoardPicture.New("67 R\nG G", moves: 0);
        // With the counter at 0 the limit is off: two blasts at the same counter value take both
        // layers, 2 to 1 to 0.
        w0.PictureLevel().currentMoves = 0;
        var fresh = Assert.IsType<Crate>(w0.At(0, 0).shape);
        ObstacleSteps.Blast(w0.At(1, 0));
        ObstacleSteps.Blast(w0.At(1, 0));
        Assert.Equal(0, fresh.thick);
    }

    [Fact]
    public void Placeholders_fill_the_block_and_hand_every_hit_wiggle_and_destruction_to_the_owner()
    {
        using var w = BoardPicture.New("RRR\nRRR\nGGG", goals: [("giantpinatagoal", 9)]);
        var pile = ObstacleSteps.PlacePile(w.At(0, 1));
        // Listed in placeId order, 0 above the owner, 1 to its right, 2 above-right, so the loop
        // index doubles as the expected id.
        var corners = new[] { w.At(0, 0), w.At(1, 1), w.At(1, 0) };
        for (var k = 0; k < 3; k++)
        {
            var p = Assert.IsType<PlaceShape>(corners[k].shape);
            Assert.Same(pile, p.owner);
            Assert.Equal(k, p.placeId);
            Assert.True(p.isDock);
            Assert.Equal(Const.GOAL_TYPE["Place"], p.GetGoalType());
        }
        Assert.Equal(corners, pile.cornerSlots);

        // A group touching the block at two placeholders hits the owner twice; the placeholders score nothing.
        ObstacleSteps.Blast(w.At(2, 0), w.At(2, 1));
        Assert.Equal([Const.USE_TYPE.BE_HIT, Const.USE_TYPE.BE_HIT], pile.Hits);
        Assert.Empty(ObstacleSteps.Scores(w));
        // A booster on any cell of the block reaches the owner with its own use type and aims at the block's centre.
        ObstacleSteps.Hit(corners[2], Const.USE_TYPE.PROP);
        Assert.Equal(Const.USE_TYPE.PROP, pile.Hits[^1]);
        // The owner is the bottom left cell of the block, so the centre lies half a cell to the
        // right and half a cell up.
        var centre = w.At(0, 1).Transform.Position;
        Assert.Equal(new Vector2(centre.X + 0.5f, centre.Y + 0.5f), corners[2].shape!.GetPosition());

        // Both calls go to a placeholder, yet the counts rise on the pile. The block is still
        // complete after them, as the pile only counts a Destroy.
        corners[1].shape!.Shake();
        corners[1].shape!.Destroy();
        Assert.Equal((1, 1), (pile.Shakes, pile.Destroys));

        // The owner leaves with its placeholders and is collected once, with a flight.
        var collects = ObstacleSteps.RecordCollects();
        // Removing the shape of the owner's cell has to empty the three corner cells as well. The
        // single entry in the log also shows that none of the hits above, nor any placeholder, was
        // collected.
        w.At(0, 1).RemoveShape();
        Assert.All(corners, c => Assert.Null(c.shape));
        Assert.Equal([("GiantPinata", true)], collects);
    }

    /// <summary>
    /// In the top row the cells above and above-right do not exist, in the right column the cells
    /// right and above-right do not. The top right cell (2, 0) thus keeps no corner at all.
    /// </summary>
    public static TheoryData<int, int, int[]> EdgeBlocks => new()
    {
        // (column, row from the top) of the owner on a 3 x 3 board -> the kept corners as 0 above, 1 right, 2 above-right
        { 0, 0, [1] },
        { 2, 2, [0] },
        { 2, 0, [] },
        { 1, 1, [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(EdgeBlocks))]
    public void A_block_at_the_top_row_or_right_column_never_reaches_past_the_grid(int col, int rowFromTop, int[] kept)
    {
        using var w = BoardPicture.New("RRR\nRRR\nGGG");
        // Taken before the pile is placed, so the loop at the end can compare each remaining cell
        // with the shape it held at the start.
        var before = LevelManager.slots.Select(s => s.shape).ToList();
        var owner = w.At(col, rowFromTop);
        var pile = ObstacleSteps.PlacePile(owner);
        // A kept corner retains its own id and is not renumbered: the owner at (2, 2) has a single
        // corner with id 0, the one at (0, 0) a single corner with id 1. The value -9 marks a
        // corner that holds no placeholder, which makes the comparison fail.
        Assert.Equal(kept, pile.cornerSlots.Select(c => c.shape is PlaceShape p ? p.placeId : -9).ToArray());
        foreach (var c in pile.cornerSlots)
        {
            // A neighbour that wrapped round the edge, from column 2 to column 0, would give -2
            // here.
            Assert.True(c.X - owner.X is 0 or 1);
            Assert.True(c.Y - owner.Y is 0 or 1);
        }
        // No cell outside the block lost its shape.
        for (var i = 0; i < LevelManager.slots.Count; i++)
        {
            var s = LevelManager.slots[i];
            if (s != owner && !pile.cornerSlots.Contains(s)) Assert.Same(before[i], s.shape);
        }
    }

    [Fact]
    public void A_placeholder_without_an_owner_ignores_hits_wiggles_and_destruction()
    {
        using var w = BoardPicture.New("RG");
        var cell = w.At(0, 0);
        var place = Assert.IsType<PlaceShape>(TileBlast.Framework.ResourceManager.GetShape(Const.ITEM_PLACE, null));
        // Puts the placeholder into the cell without any pile, so its owner stays unset. Each call
        // below has to cope with that, and GetPosition falls back to the placeholder's own cell
        // instead of a block centre.
        cell.SetPlaceShape(place);
        Assert.False(place.Use(Const.USE_TYPE.ITEM));
        place.Shake();
        place.Destroy();
        Assert.Same(place, cell.shape);
        var p = cell.Transform.Position;
        Assert.Equal(new Vector2(p.X, p.Y), place.GetPosition());
    }

    [Fact]
    public void A_lone_tap_wiggles_for_0_35_seconds_and_a_placeholder_tap_wiggles_the_owner()
    {
        using var w = BoardPicture.New("R c\nG B");
        var crate = w.At(1, 0).shape!;
        w.Screen.OnTouchEnd(w.At(1, 0));
        // 12 frames are 0.2 seconds, in the middle of the wiggle. The 10 further frames make 22,
        // about 0.37 seconds, just past its end, when scale and rotation must be back at rest.
        w.World.Engine.Step(12, 1f / 60);
        Assert.NotEqual(Vector3.One, crate.Transform.LocalScale);
        w.World.Engine.Step(10, 1f / 60);
        Assert.Equal(Vector3.One, crate.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, crate.Transform.LocalRotation);

        // The owner goes to the bottom left cell, so the crate tapped above is replaced by the
        // placeholder above-right, and the same tap now reaches the pile.
        var pile = ObstacleSteps.PlacePile(w.At(0, 1));
        w.Screen.OnTouchEnd(w.At(1, 0));
        Assert.Equal(1, pile.Shakes);
    }

    [Fact]
    public void A_collector_is_available_only_while_arrived_and_flying_cubes_stay_below_its_capacity()
    {
        using var world = new GameWorld();
        var c = new GameObject("c").AddComponent<TestCollector>();
        c.Capacity = 3;
        // Cubes collected and cubes on their way count together: 1 + 1 is below the capacity of 3,
        // while 1 + 2 reaches it and closes the collector.
        c._collectCount = 1;
        c._waitCount = 1;
        Assert.True(c.IsAvailable());
        c._waitCount = 2;
        Assert.False(c.IsAvailable());
    }

    [Fact]
    public void Cages_draw_above_their_row_and_bubbles_keep_one_fixed_order()
    {
        using var w = BoardPicture.New("R@ G*\nB c");
        var cage = Assert.IsType<Frame>(w.At(0, 0).lockNode);
        // 29 for the top row of a board with two rows. Shapes gain 10 for each row upwards: the
        // crate in the bottom row draws at its order + 10, the penguin in the top row at its order
        // + 20.
        Assert.Equal(1 + 10 * 1 + 18, cage.sprite!.SortingOrder);
        var bubble = Assert.IsType<Bubble>(w.At(1, 0).lockNode);
        Assert.Equal(Bubble.BubbleOrder, bubble.sprite!.SortingOrder);
        var crate = w.At(1, 1).shape!;
        Assert.Equal(crate.order + 10, crate.sprite!.SortingOrder);

        // A pooled penguin drawn in the top row and used again in the bottom row draws at the bottom row's order.
        var penguin = (Penguin)TileBlast.Framework.ResourceManager.GetShape(Const.ITEM_PENGUIN, null)!;
        w.At(1, 0).ReplaceShape(penguin);
        Assert.Equal(penguin.order + 10 + 10, penguin.sprite!.SortingOrder);
        w.At(1, 0).RemoveShape();
        var again = (Penguin)TileBlast.Framework.ResourceManager.GetShape(Const.ITEM_PENGUIN, null)!;
        // The same instance has to come back from the pool, or the last check would prove nothing
        // about an order left over from the top row.
        Assert.Same(penguin, again);
        w.At(1, 1).ReplaceShape(again);
        Assert.Equal(again.order + 10, again.sprite!.SortingOrder);
    }
}

/// <summary>
/// Covers the two locks, which treat the shape beneath them in opposite ways: a cage takes the hit
/// in place of its shape, while a bubble passes it on.
/// </summary>
[Collection("World")]
public sealed class LockTests
{
    /// <summary>
    /// Use type, then whether the cage breaks. BE_HIT, ITEM and PROP break it, the other four leave
    /// it in place.
    /// </summary>
    public static TheoryData<int, bool> CageHits => new()
    {
        { Const.USE_TYPE.TOUCH, false },
        { Const.USE_TYPE.BE_HIT, true },
        { Const.USE_TYPE.ITEM, true },
        { Const.USE_TYPE.DISCO, false },
        { Const.USE_TYPE.MIX, false },
        { Const.USE_TYPE.COPY, false },
        { Const.USE_TYPE.PROP, true },
    };

    [Theory]
    [MemberData(nameof(CageHits))]
    public void A_cage_breaks_only_from_blasts_specials_and_boosters_and_always_spares_its_shape(int use, bool breaks)
    {
        using var w = BoardPicture.New("R@ G\nB Y", goals: [("framegoal", 2)]);
        var cell = w.At(0, 0);
        var cube = cell.shape!;
        Assert.True(cell.isCovered);
        // True for each use type, also for those that leave the cage whole: the cage absorbs the
        // hit, so the cube below survives in both cases.
        Assert.True(ObstacleSteps.Hit(cell, use, 0x300));
        w.Step();
        Assert.Same(cube, cell.shape);
        Assert.Empty(ObstacleSteps.Scores(w));
        Assert.Equal(breaks, cell.lockNode is null);
        Assert.Equal(!breaks, cell.isCovered);
        // Two cages are asked for, so a broken one leaves 1 and an intact one leaves 2.
        Assert.Equal(breaks ? 1 : 2, ObstacleSteps.Left(w, "Cage"));
        Assert.Equal(breaks, w.Sounds.Contains("item_frame"));
        // The freed cube takes the next hit.
        if (breaks) Assert.True(cell.UseShape(Const.USE_TYPE.ITEM) && cell.shape is null);
    }

    /// <summary>
    /// In the first picture the caged red ends the row of a tapped pair. In the second it lies
    /// under a row of five, enough to merge into a rocket on the tapped cell.
    /// </summary>
    [Theory]
    [InlineData("R R R@\nG B Y", 0, false)]
    [InlineData("R R R R R\nR@ G B Y P", 2, true)]
    public void A_caged_cube_joins_no_group_and_the_move_beside_it_ends(string picture, int tapped, bool merges)
    {
        using var w = BoardPicture.New(picture);
        // The groups have to be rebuilt before they are read. The nested lists are flattened twice
        // to get single cells, and the caged one must not be among them although its colour
        // matches its neighbour's.
        LevelManager.UpdateGroups(true);
        var cagedCell = merges ? w.At(0, 1) : w.At(2, 0);
        var caged = cagedCell.shape!;
        Assert.DoesNotContain(LevelManager.groups.SelectMany(g => g).SelectMany(g => g), s => s == cagedCell);
        Assert.Equal(merges ? 5 : 2, LevelManager.GetGroupBySlot(w.At(tapped, 0)).Count);
        w.Screen.OnTouchEnd(w.At(tapped, 0));
        Assert.True(w.Settle());
        // The cube under the cage stays in its cell, is counted for nothing and is no longer waited for: the red goal
        // took the tapped group only.
        Assert.Same(caged, cagedCell.shape);
        Assert.False(caged._isDock);
        Assert.Equal(merges ? 5 : 2, w.Collected.Count(c => c.Goal == "SolidColor2"));
        // A cube still counted as touched would keep the move open. Zero here and exactly one
        // fall-finish notice show that the move ended, and ended once.
        Assert.Equal(0, FallManager.TouchedCount(Const.TOAWAKE_TYPE.CUBE));
        Assert.Equal(1, w.Count(Const.Event.NOTICE_FALL_FINISH));
        if (merges) Assert.IsType<Rocket>(w.At(tapped, 0).shape);
    }

    [Fact]
    public void A_bubble_lets_hits_through_and_pops_only_with_the_cube_or_special_inside()
    {
        using var w = BoardPicture.New("R* n* R\nG l* Y", goals: [("bubblegoal", 5)]);
        // A neighbour blast does not pop the bubble of a cube.
        ObstacleSteps.Blast(w.At(2, 0));
        Assert.IsType<Bubble>(w.At(0, 0).lockNode);

        // The bubbled cube is used in the same hit as its bubble pops for 500.
        Assert.True(ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.TOUCH));
        Assert.Null(w.At(0, 0).shape);
        Assert.Null(w.At(0, 0).lockNode);
        Assert.Contains(500, ObstacleSteps.Scores(w));
        Assert.Equal(4, ObstacleSteps.Left(w, "Bubble"));

        // Over an obstacle the bubble never pops, but the obstacle is hit through it.
        ObstacleSteps.Hit(w.At(1, 0), Const.USE_TYPE.ITEM);
        Assert.Null(w.At(1, 0).shape);
        Assert.IsType<Bubble>(w.At(1, 0).lockNode);
        // Even a neighbour blast, weaker than the ITEM hit above, gets through to the obstacle.
        // Both bubbles stay, so the goal still stands at 4.
        ObstacleSteps.Blast(w.At(0, 1));
        Assert.Null(w.At(1, 1).shape);
        Assert.IsType<Bubble>(w.At(1, 1).lockNode);
        Assert.Equal(4, ObstacleSteps.Left(w, "Bubble"));
    }

    [Fact]
    public void A_rocket_across_an_empty_bubbled_cell_only_wobbles_the_bubble()
    {
        using var w = BoardPicture.New(". G\n. Y");
        var top = w.At(0, 0);
        // The bubble is put on by hand, over a cell with no shape. With nothing inside to use, the
        // hit returns false and the bubble only plays its wobble.
        top.ReplaceLockShape(Const.LOCK_BUBBLE);
        var bubble = Assert.IsType<Bubble>(top.lockNode);
        Assert.False(ObstacleSteps.Hit(top, Const.USE_TYPE.ITEM, 0x1001));
        // 4 frames fall inside the wobble. After 34 frames, a little over half a second, the scale
        // must be back to exactly one.
        w.World.Engine.Step(4, 1f / 60);
        Assert.NotEqual(Vector3.One, bubble.Transform.LocalScale);
        w.World.Engine.Step(30, 1f / 60);
        Assert.Equal(Vector3.One, bubble.Transform.LocalScale);
        Assert.True(bubble.IsAlive);
        Assert.Same(bubble, top.lockNode);
    }
}

/// <summary>
/// Covers the way a duck leaves the board: by resting on the floor of its column, not by being hit.
/// </summary>
[Collection("World")]
public sealed class DuckTests
{
    [Fact]
    public void A_duck_is_collected_on_the_lowest_existing_cell_of_its_column_after_a_pending_moment()
    {
        // The third cell of the left column does not exist, so the middle cell is the floor there.
        // Removing the red cube lets the duck drop onto it.
        using var w = BoardPicture.New("k G\nR G\n# G", goals: [("duckgoal", 1)]);
        var collects = ObstacleSteps.RecordCollects();
        var duck = Assert.IsType<Duck>(w.At(0, 0).shape);
        Assert.True(w.At(0, 1).isFloor);
        w.At(0, 1).RemoveShape();
        // Stops as soon as the duck is counted as a touched item, which is the pending moment: it
        // has arrived but is still alive and not yet collected. Half a second later it is gone and
        // the count is back to 0, so nothing goes on waiting for it.
        w.World.Engine.StepUntil(() => FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM) > 0, 300);
        Assert.True(duck.IsAlive);
        Assert.Empty(collects);
        w.World.Engine.Step(30, 1f / 60);
        Assert.False(duck.IsAlive);
        Assert.DoesNotContain(LevelManager.slots, c => c.shape is Duck);
        Assert.Equal(0, FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM));
        Assert.Equal([("Duck", true)], collects);
        Assert.Equal(0, ObstacleSteps.Left(w, "Duck"));
        Assert.Contains(2500, ObstacleSteps.Scores(w));
        Assert.Contains("item_duck", w.Sounds);
    }

    [Fact]
    public void Blasts_specials_boosters_and_forced_removal_leave_a_duck_alone()
    {
        // The duck sits above a green cube and not on the floor, so a disappearance could only
        // come from the hits.
        using var w = BoardPicture.New("R k R\nG G G");
        var cell = w.At(1, 0);
        var duck = cell.shape!;
        ObstacleSteps.Blast(w.At(0, 0));
        foreach (var use in new[] { Const.USE_TYPE.TOUCH, Const.USE_TYPE.ITEM, Const.USE_TYPE.DISCO, Const.USE_TYPE.PROP })
            ObstacleSteps.Hit(cell, use, 0x2000);
        // Even a direct Destroy leaves the duck in its cell.
        duck.Destroy();
        Assert.Same(duck, cell.shape);
        Assert.Empty(ObstacleSteps.Scores(w));
    }

    [Fact]
    public void A_caged_duck_on_the_floor_is_collected_when_its_cage_breaks()
    {
        using var w = BoardPicture.New("G G\nk@ R", goals: [("duckgoal", 1)]);
        var duck = w.At(0, 1).shape!;
        // The duck is on the floor from the start and does not fall, so breaking the cage alone
        // has to set off its collection.
        ObstacleSteps.Blast(w.At(1, 1));
        Assert.Null(w.At(0, 1).lockNode);
        w.World.Engine.Step(30, 1f / 60);
        Assert.False(duck.IsAlive);
        Assert.Equal(0, ObstacleSteps.Left(w, "Duck"));
    }
}
