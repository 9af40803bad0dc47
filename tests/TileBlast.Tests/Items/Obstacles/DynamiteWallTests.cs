/*
 * Checks walls made of ItemWall pieces and the Firecracker counter each wall carries. A wall is
 * described by properties on the cells it covers, and one frame after the board is built its
 * pieces and counter are ready. Cubes handed to CollectItemManager are assigned to a waiting
 * target of their colour, and the counter drops as they arrive until the whole wall blows away.
 * The manager is a singleton that holds those targets, so it is reset around every test.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Items.Obstacles;
using TileBlast.LevelScene;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items.Obstacles;

[Collection("World")]
public sealed class DynamiteWallTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the constructor and Dispose
    /// bracket every one. Without the resets, counters registered by an earlier board could take
    /// cubes or add to the registry count.
    /// </summary>
    public DynamiteWallTests() => CollectItemManager.ResetInstance();
    public void Dispose() => CollectItemManager.ResetInstance();

    /// <summary>
    /// Builds the properties of one wall cell. Cells with the same group name form one wall, and
    /// colour becomes matchType. Numbers are written with the invariant culture so the text doesn't
    /// vary with the machine's settings.
    /// </summary>
    private static (string, string)[] Wall(string group, int capacity, int colour, string offset = "", int order = 1) =>
    [
        ("wall", group), ("capacity", capacity.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("order", order.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("matchType", colour.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("offset", offset),
    ];

    /// <summary>Wall properties on every cell of a rectangle (columns and rows from the top, inclusive).</summary>
    private static Dictionary<(int C, int R), (string Key, string Value)[]> Cover(Dictionary<(int C, int R), (string Key, string Value)[]> into,
        int c0, int r0, int c1, int r1, (string, string)[] props)
    {
        // Both ends are included, so 0, 0 to 2, 2 writes nine cells. A cell already in the
        // dictionary is overwritten, and the same dictionary is returned so that a caller can nest
        // the call or go on adding to it.
        for (var c = c0; c <= c1; c++)
            for (var r = r0; r <= r1; r++)
                into[(c, r)] = props;
        return into;
    }

    /// <summary>
    /// Fails the test unless the cell's lock is exactly an ItemWall, so callers can use the result
    /// without a null check.
    /// </summary>
    private static ItemWall Piece(BoardWorld w, int c, int r) => Assert.IsType<ItemWall>(w.At(c, r).lockNode);

    /// <summary>
    /// The counter is a child of the wall's main piece, so this must be given that piece.
    /// </summary>
    private static Firecracker Counter(ItemWall main) => main.GetComponentInChildren<Firecracker>()!;

    /// <summary>
    /// Wall a covers nine cells with an x offset of 1, and wall b covers two cells directly to its
    /// right, which tests both the shape of each wall and the border between them.
    /// </summary>
    [Fact]
    public void Pieces_take_their_sprite_and_mirroring_from_same_wall_neighbours_and_each_wall_gets_its_counter()
    {
        var props = Cover(new(), 0, 0, 2, 2, Wall("a", 5, 1, "1:0"));
        Cover(props, 3, 0, 4, 0, Wall("b", 4, 2));
        using var w = BoardPicture.New("Y Y Y R R\nY Y Y G G\nY Y Y G G\nB B B B B", props: props);
        w.Step();
        // (index, mirrored) by row from the top of the 3 x 3 wall, then the one-row wall beside it.
        (int, bool)[][] expected =
        [
            [(0, false), (1, false), (0, true)],
            [(2, false), (3, false), (2, true)],
            [(4, false), (5, false), (4, true)],
        ];
        // The expected table is indexed row first, while Piece takes the column first.
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                Assert.Equal(expected[r][c], (Piece(w, c, r).spriteIndex, Piece(w, c, r).mirrored));
        // Column 3 touches wall a on its left but still gets the unmirrored end sprite, because a
        // piece of another group does not count as a neighbour.
        Assert.Equal((0, false), (Piece(w, 3, 0).spriteIndex, Piece(w, 3, 0).mirrored));
        Assert.Equal((0, true), (Piece(w, 4, 0).spriteIndex, Piece(w, 4, 0).mirrored));
        Assert.Contains("dynamite-Wall_Mid_Mid", w.SpriteNames);

        var a = Piece(w, 0, 0);
        Assert.True(a.isMainWall);
        Assert.Equal(9, a.groups.Count);
        Assert.Same(a, a.groups[0]);
        Assert.All(a.groups, p => Assert.Same(a, p.firstShape));
        Assert.True(Piece(w, 3, 0).isMainWall);
        Assert.False(Piece(w, 1, 1).isMainWall);
        Assert.Equal(2, CollectItemManager.Instance.GetFirecracker().Count);
        var tl = w.At(0, 0).Transform.Position;
        var br = w.At(2, 2).Transform.Position;
        // The counter sits midway between the top left and bottom right cells. The offset "1:0"
        // then adds 1 to x and nothing to y, and z is set to -2.
        Assert.Equal(new Vector3((tl.X + br.X) / 2 + 1, (tl.Y + br.Y) / 2, -2), Counter(a).Transform.Position);
        Assert.Equal(5, Counter(a).Shown);
    }

    /// <summary>
    /// Tries four kinds of hit in turn on a one-cell wall. Each must leave the same cube hidden
    /// below, the lock in place and no score.
    /// </summary>
    [Fact]
    public void No_hit_opens_a_wall_and_the_shape_beneath_stays_hidden_and_untouched()
    {
        using var w = BoardPicture.New("R R\nG G", props: Cover(new(), 0, 0, 0, 0, Wall("a", 3, 1)));
        w.Step();
        var cube = w.At(0, 0).shape!;
        Assert.False(cube.GameObject.ActiveSelf);
        Assert.True(w.At(0, 0).isCovered);
        Assert.True(w.At(0, 0).IsDock());
        foreach (var use in new[] { Const.USE_TYPE.BE_HIT, Const.USE_TYPE.ITEM, Const.USE_TYPE.PROP, Const.USE_TYPE.TOUCH })
            ObstacleSteps.Hit(w.At(0, 0), use, 0x200);
        Assert.Same(cube, w.At(0, 0).shape);
        Assert.IsType<ItemWall>(w.At(0, 0).lockNode);
        Assert.Empty(ObstacleSteps.Scores(w));
    }

    /// <summary>
    /// The first arrival leaves 2, 5 and 6 on the counter, so these cases place the limit: the
    /// spark shows with 5 left but not with 6.
    /// </summary>
    public static TheoryData<int, bool> SparkCases => new()
    {
        // capacity -> the spark shows at the first arrival
        { 3, true },
        { 6, true },
        { 7, false },
    };

    [Theory]
    [MemberData(nameof(SparkCases))]
    public void The_counter_fills_one_arrival_at_a_time_then_blows_the_whole_wall_away(int capacity, bool sparkAtFirst)
    {
        using var w = BoardPicture.New("Y Y R\nY Y R\nG G G", props: Cover(new(), 0, 0, 1, 1, Wall("a", capacity, 1)));
        w.Step();
        var main = Piece(w, 0, 0);
        var counter = Counter(main);
        // The covered shapes are kept now so that the end of the test can check that these same
        // objects, not replacements, become active again.
        var hidden = new[] { w.At(0, 0).shape!, w.At(1, 1).shape! };
        var manager = CollectItemManager.Instance;
        // One red cube is offered again and again. Collecting it through the manager doesn't clear
        // its cell, so the board stays unchanged while the counter fills.
        var red = w.At(2, 0).shape!;
        for (var i = 0; i < capacity; i++)
        {
            Assert.True(manager.Collect(red));
            w.Step(2);
        }
        // The flight of the last cube needed takes the counter out of the registry.
        Assert.False(manager.CanBeCollected(1));
        var engine = w.World.Engine;
        // All the cubes are assigned before the first arrival is looked for. This works only while
        // the counter has not yet dropped past capacity - 1, since a value that was skipped would
        // never match.
        Assert.True(engine.StepUntil(() => counter.Shown == capacity - 1, 120));
        Assert.Equal(sparkAtFirst, counter.SparkShown);
        Assert.True(engine.StepUntil(() => counter.Shown == 1, 120));
        Assert.False(counter.isFinish);
        Assert.True(engine.StepUntil(() => counter.isFinish, 10));
        Assert.Equal(0, counter.Shown);
        // Gravity stops from the last arrival until the wall is gone, so nothing falls while its
        // cells are still covered.
        Assert.False(TileBlast.Board.FallManager.CanFall());
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_CHANGE_SWALLOW && n.Payload is true);
        Piles.Seconds(w, 1.6f);
        Assert.IsType<ItemWall>(w.At(0, 0).lockNode);
        Piles.Seconds(w, 0.15f);
        // At 1.75 s every piece is gone at once, the hidden shapes show again and gravity runs.
        for (var c = 0; c < 2; c++)
            for (var r = 0; r < 2; r++)
            {
                Assert.Null(w.At(c, r).lockNode);
                Assert.False(w.At(c, r).isCovered);
            }
        Assert.All(hidden, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.True(TileBlast.Board.FallManager.CanFall());
        // The counter outlives the pieces it removed and is gone within the next 2 s.
        Assert.True(counter.IsAlive);
        Piles.Seconds(w, 2f);
        Assert.False(counter.IsAlive);
        w.Step();
        Assert.Contains("item_wall_explode", w.Sounds);
    }

    /// <summary>
    /// The blaster needs one cube and the wall three, both of colour 1. The first cube goes to the
    /// blaster, which is then full, so the second goes to the wall. No frame runs between the
    /// calls, so both are counted on assignment, not on arrival.
    /// </summary>
    [Fact]
    public void Cubes_of_the_walls_colour_go_to_a_blaster_of_that_colour_first()
    {
        var props = Cover(new(), 0, 0, 0, 0, Wall("a", 3, 1));
        props[(2, 1)] = [("capacity", "1"), ("order", "1"), ("matchType", "1"), ("direction", "1")];
        using var w = BoardPicture.New("R R .\nG G 175", props: props);
        w.Step();
        var blaster = (Champagne)w.At(2, 1).shape!;
        var counter = Counter(Piece(w, 0, 0));
        var manager = CollectItemManager.Instance;
        manager.Collect(w.At(1, 0).shape!);
        Assert.Equal((1, 0), (blaster._waitCount, counter._waitCount));
        manager.Collect(w.At(1, 0).shape!);
        Assert.Equal((1, 1), (blaster._waitCount, counter._waitCount));
    }

    /// <summary>
    /// A capacity that is missing, below 1 or not an integer becomes 1. A malformed offset becomes
    /// zero without affecting the capacity, which stays 4.
    /// </summary>
    public static TheoryData<(string, string)[], int, string> BadWalls => new()
    {
        // cell properties -> capacity used, error logged
        { [("wall", "a")], 1, "dynamite wall cell has no \"capacity\"" },
        { [("wall", "a"), ("capacity", "0"), ("order", "1"), ("matchType", "5"), ("offset", "")], 1, "capacity 0 is below 1" },
        { [("wall", "a"), ("capacity", "two"), ("order", "1"), ("matchType", "5"), ("offset", "")], 1, "\"capacity\" is not an integer: two" },
        { [("wall", "a"), ("capacity", "4"), ("order", "1"), ("matchType", "5"), ("offset", "1,2")], 4, "offset is not \"x:y\": 1,2" },
    };

    [Theory]
    [MemberData(nameof(BadWalls))]
    public void Missing_or_bad_wall_properties_fall_back_with_an_error_and_the_wall_still_works(
        (string, string)[] props, int capacity, string logged)
    {
        using var w = BoardPicture.New("R G\nG G", props: Cover(new(), 0, 0, 0, 0, props));
        w.Step();
        var main = Piece(w, 0, 0);
        Assert.True(w.Logged(logged));
        Assert.Equal(capacity, main.Capacity);
        Assert.Equal(Vector2.Zero, main.offset);
        Assert.Equal(capacity, Counter(main).Shown);
    }

    /// <summary>
    /// Colour 5 must select the orange dial. The second check catches a wall that shows the green
    /// dial instead of, or as well as, the right one.
    /// </summary>
    [Fact]
    public void An_orange_wall_dials_orange()
    {
        using var w = BoardPicture.New("O G\nG G", props: Cover(new(), 0, 0, 0, 0, Wall("a", 2, 5)));
        w.Step();
        Assert.Contains("wall-dial_orange", w.SpriteNames);
        Assert.DoesNotContain("wall-dial_green", w.SpriteNames);
    }
}
