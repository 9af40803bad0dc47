/*
 * Follows a blaster, the Champagne shape on two cells, from collecting cubes of its colour to
 * sweeping a line of the board. CollectItemManager sends cubes to it, and the last one it needs
 * holds the move open. The notice sent before a fall finishes then starts the launch, during which
 * its cell in FallManager.usingItems stops the board from falling until the sweep is over. Most
 * tests drive these steps by hand on picture boards, and the last class plays them through taps in
 * a real level. The timed checks depend on that order: collect, land, notify, then step.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework.Notices;
using TileBlast.Items.Obstacles;
using TileBlast.LevelScene;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items.Obstacles;

/// <summary>
/// Tests the blaster on picture boards, where the settle notice is sent by hand.
/// </summary>
[Collection("World")]
public sealed class BlasterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the reset here and the one in
    /// Dispose bracket every test. The manager is a singleton, and a blaster registered in one test
    /// would otherwise still be offered cubes in the next.
    /// </summary>
    public BlasterTests() => CollectItemManager.ResetInstance();
    public void Dispose() => CollectItemManager.ResetInstance();

    /// <summary>
    /// Builds the cell properties as text, in the invariant culture so that the numbers do not
    /// depend on the machine. The matchType is one lower than the colour number of the cubes: 3
    /// stands for green, whose colorBit is 4.
    /// </summary>
    private static (string, string)[] Props(int capacity, int order, int colour, int direction) =>
        [("capacity", capacity.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("order", order.ToString(System.Globalization.CultureInfo.InvariantCulture)),
         ("matchType", colour.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("direction", direction.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>Steps until every cube flying into a collector has arrived.</summary>
    internal static void Land(BoardWorld w) =>
        Assert.True(w.World.Engine.StepUntil(() => CollectionManager.Instance!._collectAnimationPool
            .Where(p => p.Key is nameof(ChampagneCollectStrategy) or nameof(WallCollectStrategy))
            .All(p => p.Value.All(f => f.IsFree)), 300), "a collector flight never landed");

    /// <summary>Fills a blaster with the given cubes and lets the board settle so that it launches.</summary>
    private static void Fill(BoardWorld w, params Slot[] cubes)
    {
        // Each cube has to be accepted and to land before the notice goes out, because a blaster
        // launches only once its cubes have arrived.
        foreach (var c in cubes) Assert.True(CollectItemManager.Instance.Collect(c.shape!));
        Land(w);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_FALL_FINISH_BEFORE, null);
    }

    [Fact]
    public void A_full_blaster_waits_for_the_settle_then_launches_sweeps_its_line_and_releases_the_board()
    {
        // A green blaster facing up at the bottom; above its second cell a crate of two layers, a red cube and a bomb.
        using var w = BoardPicture.New("G b G\nG R G\nG 67 G\nG . G\nG 205 G", props: new() { [(1, 4)] = Props(2, 1, 3, 1) },
            goals: [("crategoal", 9), ("redcubegoal", 99)]);
        var shakes = new List<object?>();
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_SCENE_SHAKE, shakes.Add, shakes);
        var collects = ObstacleSteps.RecordCollects();
        // Column 1 holds, from the top, the bomb, the red cube, the crate, the blaster's second
        // cell and the blaster itself, so the sweep runs upwards through three cells.
        var cell = w.At(1, 4);
        var bomb = w.At(1, 0).shape!;
        var blaster = Assert.IsType<Champagne>(cell.shape);
        Assert.Same(blaster, Assert.IsType<PlaceShape>(w.At(1, 3).shape).owner);
        Assert.Equal((2, 4), (blaster.Capacity, blaster.colorBit));
        // The shift binds tighter than the or, so a capacity of 2 gives 0x2000 | 0x80 = 0x2080.
        Assert.Equal(0x80 | 2 << 12, blaster.GetCurrentState());
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_TOUCH_START, null);

        var manager = CollectItemManager.Instance;
        // The first of two cubes does not hold the move. The second fills the last place while
        // still in flight, so a third is refused at once.
        Assert.True(manager.Collect(w.At(0, 4).shape!));
        Assert.False(manager.IsCollecting());
        Assert.True(manager.Collect(w.At(2, 4).shape!));
        // The flight of the last cube it needs takes it out of the registry and holds the move open.
        Assert.True(manager.IsCollecting());
        Assert.False(manager.Collect(w.At(0, 3).shape!));
        Land(w);
        // Full and landed, but not launched: the blaster keeps waiting until the notice below
        // clears _unUse.
        Assert.True(blaster.isFinish);
        Assert.True(blaster._unUse);
        // Gives the mask time to reach its end height, compared to three decimals.
        Piles.Seconds(w, 0.3f);
        Assert.Equal(blaster.endPosY, blaster.maskTrans!.LocalPosition.Y, 3);

        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_FALL_FINISH_BEFORE, null);
        Assert.False(blaster._unUse);
        // From here the cell is listed as in use, which keeps the board from falling into the line
        // while the rocket is on its way.
        Assert.Contains(cell, FallManager.usingItems);
        Assert.False(FallManager.CanFall());
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_CHANGE_SWALLOW && n.Payload is true);
        // At 0.7 seconds the one shake has been sent and the rocket is hidden, but the blaster
        // still occupies its two cells. It is gone by 1.7 seconds, when the sweep has begun.
        Piles.Seconds(w, 0.7f);
        Assert.Equal([(object?)Const.ShakeType.Blaster], shakes);
        Assert.False(blaster.rocketNode!.ActiveSelf);
        Assert.True(blaster.IsAlive);
        Piles.Seconds(w, 1f);
        // Removed: the sweep has begun with the nearest cell, the crate with all its layers.
        Assert.False(blaster.IsAlive);
        Assert.Null(w.At(1, 3).shape);
        Assert.Null(w.At(1, 2).shape);
        // The first entry is the crate, the cell closest to the blaster, so the sweep starts at
        // the near end.
        Assert.Equal("Crate", collects[0].Goal);
        Piles.Seconds(w, 2 * Champagne.StepTime);
        Assert.Null(w.At(1, 1).shape);
        // The bomb in the line went off.
        Assert.NotSame(bomb, w.At(1, 0).shape);
        // Clearing the last cell does not release the board. The cell stays in use a little
        // longer, and only after another half second may shapes fall again.
        Assert.Contains(cell, FallManager.usingItems);
        Piles.Seconds(w, 0.5f);
        Assert.DoesNotContain(cell, FallManager.usingItems);
        Assert.False(manager.IsCollecting());
        Assert.True(FallManager.CanFall());
        Assert.Contains("item_spacerocket_launch", w.Sounds);
    }

    /// <summary>
    /// Directions 1 and 2 run up and down, 4 and 7 left and right. Upwards and to the right the
    /// second cell of the blaster takes one place of the line, so two cells remain there instead of
    /// three.
    /// </summary>
    public static TheoryData<int, int[]> Lines => new()
    {
        // direction -> colours of the cells the sweep clears, in order (nearest first)
        { 1, [0x100, 0x200] },
        { 2, [0x100, 0x200, 0x300] },
        { 4, [0x100, 0x200, 0x300] },
        { 7, [0x100, 0x200] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_sweep_clears_the_line_beyond_the_blasters_two_cells_nearest_first(int direction, int[] order)
    {
        // A 7 x 7 board of green cubes; the blaster in the middle; yellow, red and blue by distance along each line.
        var rows = new[]
        {
            "G G G R G G G", "G G G Y G G G", "G G G . G G G", "B R Y 205 . Y R", "G G G Y G G G", "G G G R G G G", "G G G B G G G",
        };
        // The second cell lies above the blaster for directions 1 and 2 and to its right for 4 and
        // 7, and the picture leaves that place empty. The empty place not needed is filled with
        // green, so that the board has no other gap.
        if (direction is 4 or 7) { rows[2] = "G G G G G G G"; rows[3] = "B R Y 205 . Y R"; }
        else rows[3] = "B R Y 205 G Y R";
        // The colours of the line are goals (green, the blaster's own colour, is not: it fills the blaster).
        using var w = BoardPicture.New(string.Join("\n", rows), props: new() { [(3, 3)] = Props(1, 1, 3, direction) },
            goals: [("yellowcubegoal", 99), ("redcubegoal", 99), ("bluecubegoal", 99)]);
        // A capacity of 1 makes this single cube enough to launch. The count is taken afterwards,
        // so only what the sweep itself collects is compared.
        Fill(w, w.At(0, 0));
        var before = w.Collected.Count;
        // The launch takes up to 1.7 seconds, and each cell of the line one StepTime more.
        Piles.Seconds(w, 1.7f + order.Length * Champagne.StepTime);
        // SolidColor1..6 are the goals of the colour bits 0x100..0x600.
        var colours = w.Collected.Skip(before).Select(c => (Const.GOAL_TYPE[c.Goal] - Const.GOAL_TYPE["SolidColor1"] + 1) << 8);
        // A red cube is recorded as SolidColor2, which becomes (1 + 1) << 8 = 0x200. The order of
        // the array is the order in which the cells were cleared.
        Assert.Equal(order, colours.ToArray());
    }

    [Fact]
    public void A_blaster_facing_off_the_board_still_releases_it_half_a_second_after_its_sweep_begins()
    {
        // The blaster faces up and its second cell is already in the top row, so the line beyond
        // it is empty. The release must not depend on a cell being cleared.
        using var w = BoardPicture.New("G G .\nG G 205", props: new() { [(2, 1)] = Props(1, 1, 3, 1) });
        var cell = w.At(2, 1);
        var blaster = (Champagne)cell.shape!;
        Assert.Same(blaster, ((PlaceShape)w.At(2, 0).shape!).owner);
        Fill(w, w.At(0, 0));
        Piles.Seconds(w, 1.7f);
        Assert.False(blaster.IsAlive);
        Assert.Contains(cell, FallManager.usingItems);
        Piles.Seconds(w, 0.5f);
        Assert.DoesNotContain(cell, FallManager.usingItems);
    }

    [Fact]
    public void Cubes_go_to_the_blaster_of_lower_order_until_it_is_full_then_to_the_next()
    {
        // The blaster on the left has order 2 and the one on the right order 1, so the right one
        // has to be served first although it comes later in the row.
        using var w = BoardPicture.New("G . G .\nG 205 G 205", props: new() { [(1, 1)] = Props(1, 2, 3, 1), [(3, 1)] = Props(1, 1, 3, 1) });
        var second = (Champagne)w.At(1, 1).shape!;
        var first = (Champagne)w.At(3, 1).shape!;
        var manager = CollectItemManager.Instance;
        Assert.Same(first, manager.ActiveCollector(3));
        manager.Collect(w.At(0, 1).shape!);
        // The cubes are not landed here. A cube on its way already takes its place, so the second
        // offer goes to the other blaster and the third finds both full.
        Assert.Equal((1, 0), (first._waitCount, second._waitCount));
        manager.Collect(w.At(0, 1).shape!);
        Assert.Equal((1, 1), (first._waitCount, second._waitCount));
        Assert.False(manager.Collect(w.At(0, 1).shape!));
        Assert.False(manager.CanBeCollected(3));
    }

    [Fact]
    public void Hits_on_a_blaster_or_its_second_cell_do_nothing_and_a_tap_wiggles_its_rocket()
    {
        using var w = BoardPicture.New("G . G\nG 205 G", props: new() { [(1, 1)] = Props(3, 1, 3, 1) });
        var blaster = (Champagne)w.At(1, 1).shape!;
        foreach (var use in new[] { Const.USE_TYPE.BE_HIT, Const.USE_TYPE.ITEM, Const.USE_TYPE.PROP, Const.USE_TYPE.TOUCH })
        {
            ObstacleSteps.Hit(w.At(1, 1), use, 0x2000);
            // The second cell forwards to its owner, so both cells are tried with each use type.
            ObstacleSteps.Hit(w.At(1, 0), use, 0x2000);
        }
        Assert.Same(blaster, w.At(1, 1).shape);
        Assert.Empty(ObstacleSteps.Scores(w));
        // The wiggle is asked for on the second cell and has to show on the blaster's rocket,
        // caught here after 5 frames, while it is still turned.
        w.At(1, 0).shape!.Shake();
        w.Step(5);
        Assert.NotEqual(0f, blaster.rocketNode!.Transform.LocalRotation.Z);
    }

    /// <summary>
    /// A capacity that is no number is read as 0 and logs the same error as a real 0, and both end
    /// as 1. An unknown or absent direction falls back to 1, while a valid one, as in the second
    /// row, is kept.
    /// </summary>
    public static TheoryData<(string, string)[], int, int, string> BadProperties => new()
    {
        // cell properties -> capacity, direction used, error logged
        { [("capacity", "0"), ("order", "1"), ("matchType", "3"), ("direction", "1")], 1, 1, "capacity 0 is below 1" },
        { [("capacity", "many"), ("order", "1"), ("matchType", "3"), ("direction", "2")], 1, 2, "capacity 0 is below 1" },
        { [("capacity", "2"), ("order", "1"), ("matchType", "3"), ("direction", "5")], 2, 1, "Champagne direction error!!" },
        { [("order", "1"), ("matchType", "3")], 1, 1, "Champagne direction error!!" },
    };

    [Theory]
    [MemberData(nameof(BadProperties))]
    public void Bad_capacity_or_direction_falls_back_with_an_error_and_never_divides_by_zero((string, string)[] props, int capacity, int direction, string logged)
    {
        using var w = BoardPicture.New("G . G\nG 205 G", props: new() { [(1, 1)] = props });
        var blaster = (Champagne)w.At(1, 1).shape!;
        Assert.Equal((capacity, direction), (blaster.Capacity, blaster.direction));
        Assert.True(w.Logged(logged));
        Assert.IsType<PlaceShape>(w.At(1, 0).shape);
        // A rate worked out with a capacity of 0 would be infinite or not a number. The state must
        // be built from the corrected value as well: capacity 1 gives 0x1080.
        Assert.True(float.IsFinite(blaster.Rate));
        Assert.Equal(capacity << 12 | 0x80, blaster.GetCurrentState());
    }

    [Fact]
    public void An_orange_blaster_wears_the_orange_rocket()
    {
        // Here matchType is 5, and the rocket is recognised by the start of its name alone.
        using var w = BoardPicture.New("G . G\nG 213 G", props: new() { [(1, 1)] = Props(3, 1, 5, 1) });
        var blaster = (Champagne)w.At(1, 1).shape!;
        Assert.StartsWith("effect_spacerocket_orange", blaster.rocketNode!.Name, StringComparison.Ordinal);
    }
}

/// <summary>
/// Plays the blaster in a real level, where taps, goals and the end of the move come from the scene
/// itself.
/// </summary>
[Collection("World")]
public sealed class BlasterLevelTests
{
    [Fact]
    public void In_a_level_only_cubes_of_no_goal_fly_into_the_blaster_which_holds_the_turn_until_its_sweep_ends()
    {
        using var w = new TileBlast.Tests.LevelScene.LevelWorld();
        // Rows run from the top here and in the keys of cells, but Cell counts them from the
        // bottom. The blaster at (3, 2) of the grid is therefore Cell(3, 1).
        int[][] grid = [[4, 4, 6, 6], [2, 2, 5, 9], [3, 3, 5, 201], [1, 1, 4, 4]];
        var cells = new Dictionary<(int C, int R), JObject>
        {
            [(3, 2)] = LevelFixture.Cell(201, 0, ("capacity", "2"), ("order", "1"), ("matchType", "2"), ("direction", "1")),
        };
        var doc = LevelFixture.Doc(grid, [("redcubegoal", 10)], [LevelFixture.Group("group1", 1, 100, [], (4, 0))], cells, 20);
        w.Enter(doc).Play();
        var blaster = Assert.IsType<Champagne>(w.Cell(3, 1).shape);
        // Taps the red pair in the second row from the top. Red is the goal of the level, so the
        // pair lowers it from 10 to 8 and neither counter of the blaster moves.
        w.Scene.OnTouchEnd(w.Cell(0, 2));
        Assert.True(w.Settle());
        Assert.Equal((0, 0), (blaster._waitCount, blaster._collectCount));
        Assert.Equal(8, w.Goals.GetGoalCount(Const.GOAL_TYPE["SolidColor2"]));

        // Taps the pair of colour 3, which is what a matchType of 2 asks for. Two cubes fill the
        // capacity of 2, so the move is held two frames later.
        w.Scene.OnTouchEnd(w.Cell(0, 1));
        w.Step(2);
        Assert.True(CollectItemManager.Instance.IsCollecting());
        Assert.True(w.World.Engine.StepUntil(() => !blaster.IsAlive, 400));
        // The blaster disappears before its sweep ends, so the release of the move is waited for
        // separately, with its own limit of frames.
        Assert.True(w.World.Engine.StepUntil(() => !CollectItemManager.Instance.IsCollecting(), 120));
        Assert.True(w.Settle());
        w.Step(5);
        // With the sweep over, the level goes on and the screen takes input again: the launch
        // raised the swallow, and it has to be down by now.
        Assert.False(w.Scene.isFinish);
        Assert.False(w.Scene.SwallowShown);
    }
}
