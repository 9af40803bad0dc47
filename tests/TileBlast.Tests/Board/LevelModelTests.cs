/*
 * Checks how a Level turns a level document into moves, goals, cells, drops and borders. Most
 * tests go through Loaded, which calls Load to read the document and then Reload to start an
 * attempt, after which cells are read and drops are drawn. The level also reads static state: the
 * difficulty control, the tuning constants, the registered A/B strategy and the random generator.
 * The constructor sets these before each test and Dispose clears the first three afterwards, so a
 * test may change them freely.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework.Models;
using TileBlast.Player.ABStrategy;
using static TileBlast.Tests.Board.LevelFixture;

namespace TileBlast.Tests.Board;

[Collection("World")]
public sealed class LevelModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one. The fixed seed makes
    /// the random drops below repeatable.
    /// </summary>
    public LevelModelTests()
    {
        Level.Difficulty = null;
        UseABItems(null);
        Const.ResetTuning();
        GameRandom.InitState(7);
    }

    /// <summary>The A/B strategy's "item" setting the level reads (none: no strategy model).</summary>
    private static void UseABItems(JToken? item)
    {
        // The old model is removed first, under its full type name, so passing null leaves the
        // level without any strategy, and a second call replaces the first setting.
        ModelManager.Instance.modelDict.TryRemove(typeof(ABStrategyModel).FullName!, out _);
        if (item is null) return;
        var strategy = new ABStrategyModel { data = new JObject { ["item"] = item } };
        ModelManager.Instance._RegisterModel(strategy);
    }

    public void Dispose()
    {
        Level.Difficulty = null;
        UseABItems(null);
        Const.ResetTuning();
    }

    private static Level Loaded(JObject doc, bool reload = true)
    {
        // Load alone leaves the moves at 0; Reload starts the attempt. Passing false for reload
        // lets a test look at the state in between.
        var level = new Level(3);
        level.Load(doc);
        if (reload) level.Reload();
        return level;
    }

    [Fact]
    public void Rows_count_from_the_bottom_and_drops_above_the_separator_queue_per_column()
    {
        // File rows, top first: predefined drops, the separator, then two playable rows.
        var level = Loaded(Doc([[1, 2, 0], [10, 10, 10], [3, 4, 5], [6, 1, 2]]));
        // Tile 10 is the separator, so only the two rows below it count as height. Row 0 is the
        // last file row: its first tile, 6, becomes 0x600.
        Assert.Equal(2, level.GetHeight());
        Assert.Equal(3, level.GetWidth());
        Assert.Equal(0x600, level.GetCellBit(0, 0).bit);
        Assert.Equal(0x500, level.GetCellBit(2, 1).bit);
        // _getCell counts file rows from the bottom without leaving out the separator, so row 3 is
        // the top file row with the predefined drops.
        Assert.Equal(1, Newtonsoft.Json.Linq.Extensions.Value<int>(level._getCell(0, 3)["TiledObject"]!["Id"]!));
        // The predefined drops are handed out first: column 0 gives tile 1 as 0x100 and column 1
        // gives tile 2 as 0x200. Tile 0 queues nothing.
        Assert.Equal(0x100, level.CreateCellBit(0));
        Assert.Equal(0x200, level.CreateCellBit(1));
        Assert.Empty(level.predefinedColumns[2]);

        // Without a separator the whole grid is playable and the queues stay empty.
        var flat = Loaded(Doc([[1, 2], [3, 4]]));
        Assert.Equal(2, flat.GetHeight());
        Assert.All(flat.predefinedColumns, q => Assert.Empty(q));
    }

    [Fact]
    public void Moves_stars_and_potion_colours()
    {
        var level = Loaded(Doc(Grid(2, 2), potions: new JArray(2, 5, 3)), reload: false);
        Assert.Equal(0, level.currentMoves);
        level.Reload();
        Assert.Equal(20, level.currentMoves);
        Assert.Equal(200f, level.GetStar(1));
        // The document has three star limits, at indexes 0 to 2. An index outside that range gives
        // 0 instead of throwing.
        Assert.Equal(0f, level.GetStar(3));
        Assert.Equal(0f, level.GetStar(-1));
        // The colours run in a ring: with 2, 5, 3 the one after 2 is 5, and after 3 it wraps to 2.
        // A colour not in the list, here 4, gives the second entry, 5.
        Assert.Equal(5, level.GetNextPothonColor(2));
        Assert.Equal(2, level.GetNextPothonColor(3));
        Assert.Equal(5, level.GetNextPothonColor(4));
        new Level(1).Reload(); // nothing loaded: nothing happens
    }

    /// <summary>
    /// A null value means that the member is removed. PotionColorData may hold a JSON null, as Doc
    /// writes by default, but it must be present. The text "2" and the number 2.5 are both refused
    /// as sizes.
    /// </summary>
    public static TheoryData<string, JToken?> BrokenMembers => new()
    {
        { "Width", null }, { "MoveCount", null }, { "CellList", null }, { "GroupList", null }, { "GoalList", null },
        { "PotionColorData", null }, { "Width", "2" }, { "Height", 2.5 }, { "CellList", new JObject() },
    };

    [Theory]
    [MemberData(nameof(BrokenMembers))]
    public void A_missing_or_mistyped_member_aborts_the_load(string member, JToken? value)
    {
        var doc = Doc(Grid(2, 2));
        if (value is null) doc.Remove(member); else doc[member] = value;
        Assert.Throws<LevelFormatException>(() => new Level(1).Load(doc));
    }

    [Fact]
    public void Broken_cells_and_a_short_cell_list_abort_the_load()
    {
        var noBubbles = Doc(Grid(2, 2));
        ((JObject)((JArray)noBubbles["CellList"]!)[0]).Remove("BubbleCount");
        // The missing bubble count is tested through Load and Reload together, so the test does
        // not fix which of them throws. The short list, three cells for a 2 x 2 board, must be
        // refused by Load itself.
        Assert.Throws<LevelFormatException>(() => Loaded(noBubbles));
        var shortList = Doc(Grid(2, 2));
        ((JArray)shortList["CellList"]!).RemoveAt(0);
        Assert.Throws<LevelFormatException>(() => new Level(1).Load(shortList));
    }

    [Fact]
    public void An_unknown_tile_is_logged_and_leaves_the_cell_empty()
    {
        using var log = new LogCapture();
        var level = Loaded(Doc([[1, 777]]));
        // An unknown id is not a format error: the load goes on, the cell gets bit 0, and the log
        // line is the only trace.
        Assert.Equal(0, level.GetCellBit(1, 0).bit);
        Assert.Contains("TiledEditorId not catched: 777", log.Lines);
    }

    [Fact]
    public void Locks_join_the_bit_and_a_cage_wins_over_a_bubble()
    {
        using var log = new LogCapture();
        var level = Loaded(Doc([[1, 2, 3, 4]], cells: new()
        {
            [(0, 0)] = Cell(1, 1),
            [(1, 0)] = Cell(2, 1, ("Frame", "1")),
            [(2, 0)] = Cell(3, 0, ("wall", "1"), ("capacity", "5")),
            [(3, 0)] = Cell(4, 0, ("direction", "2")),
        }));
        // The lock is added to the colour in the lower digits: 0x100 with a bubble's 0x10 is
        // 0x110, 0x200 with a cage's 0x20 is 0x220, and 0x300 with a wall's 0x30 is 0x330.
        Assert.Equal(0x110, level.GetCellBit(0, 0).bit);
        var caged = level.GetCellBit(1, 0);
        // The cell asks for both locks, but only the cage's 0x20 remains; the bubble is dropped
        // and the clash is logged.
        Assert.Equal(0x220, caged.bit);
        Assert.Contains(log.Lines, l => l.Contains("bubble and a cage"));
        var wall = level.GetCellBit(2, 0);
        Assert.Equal(0x330, wall.bit);
        Assert.Equal("5", wall.properties["capacity"]);
        Assert.Equal("2", level.GetCellBit(3, 0).properties["direction"]);
    }

    [Fact]
    public void Goals_sort_by_order_with_the_exact_exchange_rules()
    {
        // orders 50, 50, 10 in file order end as the third, the second, the first
        var level = Loaded(Doc(Grid(2, 2), [("balloongoal", 1), ("watermelongoal", 1), ("bubblegoal", 1)]));
        Assert.Equal(["bubblegoal", "watermelongoal", "balloongoal"], level.GetGoalList().Select(g => g.name));

        // Four goals of equal order come out reversed, from 0, 1, 2, 3 to 3, 2, 1, 0. A stable
        // sort would fail here, and the goals would be listed in another order.
        var four = Enumerable.Range(0, 4).Select(i => new LevelGoal("crategoal", i, null)).ToList();
        Level.SortGoals(four);
        Assert.Equal([3, 2, 1, 0], four.Select(g => g.count));

        var mixed = new[] { 100, 5, 50, 5, 1 }.Select((o, i) => new LevelGoal("x", i, null) { order = o }).ToList();
        Level.SortGoals(mixed);
        Assert.Equal([1, 5, 5, 50, 100], mixed.Select(g => g.order));
    }

    [Fact]
    public void Goal_strings_are_trimmed_and_aliases_agree()
    {
        using var log = new LogCapture();
        Assert.Equal("Crate", new LevelGoal("  crategoal ", 3, null).itemName);
        // The aliases are compared by item type only, since that is where the different goal names
        // have to meet.
        Assert.Equal(new LevelGoal("colorcrategoal", 1, null).itemType, new LevelGoal("coloredcrategoal", 1, null).itemType);
        Assert.Equal(new LevelGoal("shelfgoal", 1, null).itemType, new LevelGoal("bilboardgoal", 1, null).itemType);
        Assert.Equal(new LevelGoal("toastergoal", 1, null).itemType, new LevelGoal("birdgoal", 1, null).itemType);
        var unknown = new LevelGoal("nosuchgoal", 4, null);
        // An unknown goal name still gives a goal, with no item, type 0 and order 100, so it does
        // not abort the level; the name is logged.
        Assert.Equal(("", 0, 100), (unknown.itemName, unknown.itemType, unknown.order));
        Assert.Contains("GoalStr not found:nosuchgoal", log.Lines);
        var duck = new LevelGoal("duckgoal", 2, null);
        Assert.Equal((18, 5), (duck.itemType, duck.order));
        Assert.Equal([41, 42, 43, 44, 45], duck.tiledEditorIds);
    }

    [Fact]
    public void A_soap_goal_adds_a_bubble_goal()
    {
        var level = Loaded(Doc(Grid(2, 2), [("soapgoal", 10)]));
        // The added goal starts at a count of 0 whatever the soap count is. Its order of 10 puts
        // it ahead of the soap goal after sorting.
        var bubble = Assert.Single(level.GetGoalList(), g => g.name == "bubblegoal");
        Assert.Equal((0, 10), (bubble.count, bubble.order));
        Assert.Equal("bubblegoal", level.GetGoalList()[0].name);
    }

    [Fact]
    public void The_tile_substitution_moves_tiles_and_goals_into_the_alternate_set()
    {
        // A replacement id may be a number or a numeric string. The goals have to move together
        // with the tiles, or the alternate items on the board would not count towards them.
        UseABItems(new JObject { ["63"] = 1063, ["41"] = "1041" });
        var level = Loaded(Doc([[63, 41]], [("balloongoal", 3), ("duckgoal", 2)],
            groups: [Group("group1", 1, 100, [], (1, 0), (2, 0)), Group("group9", 1, 5, [], (1063, 1))]));
        Assert.Equal(Const.ITEM_DONUT, level.GetCellBit(0, 0).bit);
        var balloon = level.GetGoalList().Single(g => g.name == "balloongoal");
        Assert.Equal(("Donut", 1019), (balloon.itemName, balloon.itemType));
        Assert.Equal([1063], balloon.tiledEditorIds);
        var duck = level.GetGoalList().Single(g => g.name == "duckgoal");
        Assert.Equal(("GummyBear", 1018), (duck.itemName, duck.itemType));
        // The alternate duck keeps the ordinary duck's 0x801 and adds 0x1000000, so the two remain
        // distinguishable by their bits.
        Assert.Equal(0x1000801, level.GetCellBit(1, 0).bit);

        // The setting may also arrive as JSON text. An empty object replaces nothing, so tile 63
        // is the balloon again.
        UseABItems("{}");
        Assert.Equal(Const.ITEM_BALLOON, Loaded(Doc([[63]])).GetCellBit(0, 0).bit);

        // The carrot goal has no counterpart for 2103, so it ends with an empty item name and type
        // 0 rather than keeping its old item.
        UseABItems("{\"103\": 2103}");
        var carrot = Loaded(Doc([[103]], [("carrotgoal", 3)])).GetGoalList()[0];
        Assert.Equal(("", 0), (carrot.itemName, carrot.itemType));
    }

    [Fact]
    public void A_bad_substitution_entry_is_skipped_and_the_others_apply()
    {
        using var log = new LogCapture();
        // Three entries are broken: a value that is no number, a key that is no number and a value
        // that is an object. Only 65 is replaced; 63 and 66 keep their usual items.
        UseABItems(new JObject { ["63"] = "x", ["abc"] = 1, ["65"] = 1065, ["66"] = new JObject() });
        var level = Loaded(Doc([[63, 65, 66]]));
        Assert.Equal(Const.ITEM_BALLOON, level.GetCellBit(0, 0).bit);
        Assert.Equal(Const.ITEM_BISCUIT, level.GetCellBit(1, 0).bit);
        Assert.Equal(Const.ITEM_CRATE + 1, level.GetCellBit(2, 0).bit);
        // Distinct is used because the same entry may be logged more than once; the three messages
        // differ by entry.
        Assert.Equal(3, log.Lines.Where(l => l.Contains("not a pair of tile ids")).Distinct().Count());
    }

    [Fact]
    public void Drop_groups_honour_columns_ratios_and_goal_quotas()
    {
        var level = Loaded(Doc(Grid(3, 2), groups:
        [
            Group("group1", 1, 1, [0], (1, 1)),
            Group("group2", 1, 1, ["1"], (2, 1)),
        ]));
        // Column 0 is given as a number and column 1 as a string, and both forms must match.
        // Twenty draws guard against a group now and then serving the wrong column.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(0x100, level.CreateCellBit(0));
            Assert.Equal(0x200, level.CreateCellBit(1));
            Assert.Equal(0, level.CreateCellBit(2)); // no group serves column 2
        }
        // Loaded again with other groups, the level draws from those.
        level.Load(Doc(Grid(3, 2), groups: [Group("group1", 1, 1, [2], (3, 1))]));
        level.Reload();
        Assert.Equal(0, level.CreateCellBit(0));
        Assert.Equal(0x300, level.CreateCellBit(2));

        // With each ratio at 0 there is no weight to draw from, so the result is 0, the same as
        // for a column no group serves.
        var none = Loaded(Doc(Grid(2, 2), groups: [Group("group1", 1, 0, [], (1, 1)), Group("group3", 1, 0, [], (2, 1))]));
        Assert.Equal(0, none.CreateCellBit(0));

        // Two ducks to make, one already on the board: the duck group drops exactly one more.
        var ducks = Loaded(Doc([[41, 1], [1, 1]], [("duckgoal", 2)],
            groups: [Group("group1", 1, 1, [], (1, 1)), Group("group9", 1, 1, [], (41, 1))]));
        // The cells are read first so that the duck already on the board is counted: 2 wanted
        // minus 1 standing leaves 1 to create.
        for (var c = 0; c < 2; c++) for (var r = 0; r < 2; r++) ducks.GetCellBit(c, r);
        Assert.Equal(1, ducks.GetGoalList()[0].needCreateCount);
        // In 200 draws the duck group, though as likely as the cube group, gives one duck and then
        // stops, because the quota has reached 0.
        var made = Enumerable.Range(0, 200).Count(_ => ducks.CreateCellBit(0) == 0x801);
        Assert.Equal(1, made);
        Assert.Equal(0, ducks.GetGoalList()[0].needCreateCount);
    }

    [Fact]
    public void Start_tiles_need_a_difficulty_control_and_follow_its_weights()
    {
        var items = new[] { (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0) };
        var doc = Doc([[21, 21]], groups: [Group("group1", 1, 100, [], items)]);
        Assert.Equal(-1, Loaded(doc).GetCellBit(0, 0).bit); // no control: no cell

        var diff = new FakeDifficulty(1) { isChangeState = true };
        Level.Difficulty = diff;
        // The phase, the changed flag and the weights are all set before loading. Dispose resets
        // the constants, so they do not reach other tests.
        Const.DIFFLEVEL = 2;
        Const.DIFFFALLWEIGHT = [1, 1000, 1, 1, 1, 1];
        var level = Loaded(doc);
        var draws = Enumerable.Range(0, 300).Select(_ => level.CreateCellBit(0)).ToList();
        Assert.False(diff.isChangeState);
        Assert.Equal(3, level.randomIds.Count);
        // The drawn ids count from 0 while the cube bits start at 0x100, so id 0 becomes 0x100 and
        // id 5 becomes 0x600.
        var favoured = level.randomIds.Select(i => (i + 1) * 0x100).ToHashSet();
        // Above 280 of 300 allows at most 19 draws outside the three favoured colours; an even
        // draw over six colours would give about 150.
        Assert.True(draws.Count(favoured.Contains) > 280, "the favoured colours dominate in the special phase");

        // At difficulty level 0 the favouring ends although the control is still set. With six
        // equally likely colours, 600 draws practically cannot miss one.
        Const.DIFFLEVEL = 0;
        var uniform = Enumerable.Range(0, 600).Select(_ => level.CreateCellBit(0)).ToList();
        Assert.Equal(6, uniform.Distinct().Count());
        Assert.All(uniform, b => Assert.True(Util.BitIsCube(b)));
    }

    [Fact]
    public void Start_tiles_draw_from_the_groups_of_the_last_build()
    {
        // Tile 29 draws from the first group named "group9"; a duck drawn so counts towards the duck goal.
        var doc = Doc([[29, 1]], [("duckgoal", 3)], groups: [Group("group9", 1, 1, [], (41, 1)), Group("group9", 1, 1, [], (2, 1))]);
        var level = Loaded(doc);
        Assert.Equal(Const.BALL_DUCK + 1, level.GetCellBit(0, 0).bit);
        // needCreateCount stands at 1 after this draw. After the reload below the tile draws a
        // cube, and the count is back at the full 3.
        Assert.Equal(1, level.GetGoalList()[0].needCreateCount);

        // The tree changed in place (the first group renamed, the second's item changed): the next attempt follows it.
        var groups = (JArray)doc["GroupList"]!;
        groups[0]["Name"] = "group8";
        groups[1]["Items"]![0]!["Id"] = 3;
        // Reload is called without Load, so the level must look its groups up in the document
        // again instead of reusing those of the first attempt.
        level.Reload();
        Assert.Equal(0x300, level.GetCellBit(0, 0).bit);
        Assert.Equal(3, level.GetGoalList()[0].needCreateCount);

        // Another document loaded: its groups, not the old ones.
        level.Load(Doc([[29]], groups: [Group("group9", 1, 1, [], (5, 1))]));
        level.Reload();
        Assert.Equal(0x500, level.GetCellBit(0, 0).bit);
    }

    [Fact]
    public void The_preload_set_lists_cells_links_locks_and_group_items_once()
    {
        var level = Loaded(Doc([[93, 65, 65], [1, 1, 2]], cells: new()
        {
            [(0, 1)] = Cell(1, 1),
            [(1, 1)] = Cell(1, 0, ("Frame", "1")),
        }, groups: [Group("group1", 1, 100, [], (3, 0), (1, 0)), Group("group2", 0, 0, [], (6, 0))]));
        // The cells come first, in file order, then the group items. 0x10 follows 0x9001 directly,
        // before the bubbled cell's 0x100, so tile 93 brings it in. Repeats are dropped, while
        // tile 6 is listed even though its group has ratio 0 and is not used for drops.
        Assert.Equal([0x9001, 0x10, 0x4000, 0x100, 0x20, 0x200, 0x300, 0x600], level.GetCacheItemIDSet());
    }

    [Fact]
    public void Produce_counts_subtract_what_stands_on_the_board()
    {
        var level = Loaded(Doc([[63, 63, 1]], [("balloongoal", 5), ("bubblegoal", 4)], cells: new() { [(2, 0)] = Cell(1, 3) }));
        // Five balloons wanted less two standing gives 3. Bubbles count by layer, so one cell with
        // 3 of them lowers the goal of 4 to 1. An item that is no goal gives 0.
        Assert.Equal(3, level.GetCollectGoalCount(Const.GOAL_TYPE["Balloon"]));
        Assert.Equal(1, level.GetCollectGoalCount(Const.GOAL_TYPE["Bubble"]));
        Assert.Equal(0, level.GetCollectGoalCount(Const.GOAL_TYPE["Crate"]));
    }

    [Fact]
    public void Borders_of_a_small_irregular_board()
    {
        // 2 x 2 with the top-right cell missing.
        var level = Loaded(Doc([[1, 0], [1, 1]]));
        // The entries run column by column from the bottom, nine values for each cell. The missing
        // cell keeps its entry, filled with -1, so the position in the list still follows from
        // column and row.
        int[][] expected =
        [
            [3, 4, 15, 3, 4, 4, 9, 1, 1],             // (0, 0)
            [6, 7, 8, 3, 4, 5, -1, -1, -1],           // (0, 1)
            [-1, 7, 8, -1, 4, 5, -1, 1, 2],           // (1, 0)
            [-1, -1, -1, -1, -1, -1, -1, -1, -1],     // (1, 1)
        ];
        Assert.Equal(expected, level.borderFlags.Select(b => b.borders.ToArray()).ToArray());
    }

    [Fact]
    public void The_keyed_difficulty_entry_is_the_level_own()
    {
        var config = JObject.Parse("{\"1\": {\"plan\": \"a\"}, \"2\": {\"plan\": \"b\"}}");
        // The plan is looked up by the level number as a key, not by position: level 2 finds "b".
        // A level without an entry gives null, not a neighbour's plan.
        Assert.Equal("b", LevelDifficultyPlan.PlanName(config, 2));
        Assert.Equal("a", LevelDifficultyPlan.PlanName(config, 1));
        Assert.Null(LevelDifficultyPlan.PlanName(config, 3));
    }
}
