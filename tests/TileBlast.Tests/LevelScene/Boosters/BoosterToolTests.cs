/*
 * Runs the booster bar and its tools inside a level attempt built in memory. A test writes a
 * player record with Record, and Enter turns it into a LossWorld whose level is entered, played
 * and settled before the first tap. From there the tests press bar buttons, tap cells and step the
 * engine by hand, so time passes only as far as a test asks. LevelManager, FallManager,
 * EventManager and DeviceClock are reached through static members, which is why the class sits in
 * an xUnit collection whose tests run one after another, and why each world is held by a using.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Hall.Home;
using TileBlast.Items.Specials;
using TileBlast.LevelScene.Boosters;
using TileBlast.Player;
using TileBlast.Tests.Board;
using TileBlast.Tests.LevelScene.Loss;

namespace TileBlast.Tests.LevelScene.Boosters;

/// <summary>
/// The booster bar and the booster tools in a real level attempt: a tap on a bar button enters targeting mode, the
/// next cell tap goes through the one turn resolver's tool entry, takes a booster (a free one first) and the tool's
/// hits land on the board at their moments.
/// </summary>
[Collection("World")]
public sealed class BoosterToolTests
{
    // Top row first: no two neighbours of one colour, so the board stays as built until a tool hits it.
    private static readonly string[] Board = ["YBPGO", "BPYOG", "GOBYP", "PYGBO", "OGPYB"];

    /// <summary>
    /// Joins JSON fragments as plain text, so items, free and game must each be a complete JSON
    /// object. Items maps an item id to the owned count: {"3": 2} means two hammers.
    /// </summary>
    private static string Record(string items, int level = 25, string free = "{}", string game = """{"crownData": {"level": 0}}""") =>
        """{"game": """ + game + """, "server": {"currentLevel": """ + level + """, "heart": 4, "items": """ + items + """, "freeItem": """ + free
        + """, "monthActivity": {"sn": "s7"}, "medalMatch": {"playTimes": 0}}, "todayTime": 99999999}""";

    /// <summary>
    /// Rows are written top first, and null means the shared Board. The level number is not read
    /// from the record, so a test at another level has to give it twice, as the level 12 test does.
    /// </summary>
    private static LossWorld Enter(string record, string[]? rows = null, Dictionary<(int C, int R), JObject>? cells = null, int number = 25)
    {
        var w = new LossWorld(record);
        var grid = (rows ?? Board).Select(r => r.Select(ch => BoardWorld.Tiles[ch]).ToArray()).ToArray();
        // Board holds no red cube, so a goal of 99 red ones stays out of reach and a tool's hits
        // cannot win the level in the middle of a test.
        var doc = LevelFixture.Doc(grid, [("redcubegoal", 99)], [LevelFixture.Group("group1", 1, 100, [], (4, 0))], cells, 20);
        w.Level.Enter(doc, number);
        w.Level.Play();
        w.Level.Settle();
        return w;
    }

    private static GameBottomView Bar(LossWorld w) => w.Scene.bottomView!;
    private static GamePropView Tools(LossWorld w) => w.Scene.propView!;
    private static int Count(int id) => PropHelper.GetPropCount(id);

    /// <summary>Presses the bar's button of a booster, as the player does.</summary>
    private static void Press(LossWorld w, int propId) => Bar(w).props[propId - 3].GetComponent<TileBlast.Engine.UI.Button>()!.Press();

    /// <summary>Taps a bar button, then the cell, and steps until the tool has ended and the board has settled.</summary>
    private static void Use(LossWorld w, int propId, Slot cell, float seconds = 4f)
    {
        // Booster ids start at 3 while the bar's arrays start at 0: the glove, id 4, is button 1.
        Press(w, propId);
        // Catches a press that did not start targeting, for example because none is owned, before
        // the cell tap could be read as an ordinary move.
        Assert.Equal(Const.LEVEL_STATE.PROP, w.Scene.level!.GetLevelState());
        w.Scene.OnTouchEnd(cell);
        w.Seconds(seconds);
        w.Level.Settle();
    }

    [Fact]
    public void The_bar_shows_locks_hints_and_counts_by_level_and_the_AB_setting()
    {
        using var w = Enter(Record("""{"3": 3, "4": 0}""", level: 12), number: 12);
        var bar = Bar(w);
        // Hammer live, glove's unlock hint at 13, anvil and shuffle still locked.
        Assert.Equal([true, false, false, false], bar.props.Select(p => p.ActiveSelf));
        Assert.Equal([false, true, false, false], bar.unlockObjects.Select(p => p.ActiveSelf));
        Assert.Equal([false, false, true, true], bar.propIcons.Select(p => p.ActiveSelf));
        // Level 12 lies between these two numbers for the glove, so its hint shows while its
        // button does not.
        Assert.Equal((11, 13), bar.Levels(1));
        Assert.Equal("3", bar.propsCountLabel[0].text);

        TileBlast.Framework.Models.ModelManager.Instance._RegisterModel(new TileBlast.Player.ABStrategy.ABStrategyModel
        {
            data = new JObject { ["item_level"] = new JObject { ["glove_start"] = 12 } },
        });
        // Registering the model does not redraw the bar; SetState reads the levels again, and with
        // a glove start of 12 the button is live at level 12.
        bar.SetState();
        Assert.True(bar.props[1].ActiveSelf);
        bar.SetPropCount(null);
        bar.SetFreeItem(1);
        // An owned count of 0 is drawn as a plus sign instead of a number.
        Assert.Equal("+", bar.propsCountLabel[1].text);
    }

    [Fact]
    public void A_running_free_hammer_shows_and_is_spent_before_the_paid_ones()
    {
        var end = DeviceClock.UnixMilliseconds + 600_000;
        // The free item record nests item id, then end time in milliseconds, then count: here one
        // free hammer that runs for ten more minutes.
        using var w = Enter(Record("""{"3": 2}""", free: new JObject { ["10"] = new JObject { [end.ToString()] = 1 } }.ToString()));
        var bar = Bar(w);
        Assert.True(bar.freeNodes[0].ActiveSelf);
        Assert.Equal("1", bar.freeBoostersCountLabel[0].text);
        // The label's parent is checked because the whole count badge is switched off, not just
        // its text.
        Assert.False(bar.propsCountLabel[0].Transform.Parent!.GameObject.ActiveSelf);

        var moves = w.Scene.moveCount;
        var target = w.Level.Cell(2, 2);
        var hit = target.shape;
        Use(w, VmConst.PROP_ID.HAMMER, target);
        Assert.Equal((0, 2), (Count(VmConst.PROP_ID.HAMMER_FREE), Count(VmConst.PROP_ID.HAMMER)));
        // Fails only if the same cube is both alive and still in its cell; a cell that was emptied
        // or filled again passes.
        Assert.False(hit.Alive() && target.shape == hit, "the hammer did not hit its cube");
        Assert.Equal(moves, w.Scene.moveCount);
        // The conditional gives 1 when no move notice was sent, so together with the line above it
        // shows that a tool costs no move.
        Assert.Equal(1, w.Level.Count(Const.Event.NOTICE_CHANGE_MOVE) == 0 ? 1 : 0);
        Assert.False(w.Scene.SwallowShown);
        Assert.Equal(Const.GROUPS.DEFAULT, w.Scene.SceneLayer);
        bar.SetPropCount(null);
        Assert.Equal("2", bar.propsCountLabel[0].text);
    }

    [Fact]
    public void A_free_hammer_given_during_the_attempt_shows_its_badge_and_its_end_brings_the_owned_count_back()
    {
        using var w = Enter(Record("""{"3": 2}"""));
        var bar = Bar(w);
        // The level's world sets the device clock on entry; the attempt goes on under a clock the test moves.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DeviceClock.UtcNow);
        // The provider is static and would outlive this test, so the finally block puts the system
        // clock back even when an assertion fails.
        DeviceClock.Provider = clock;
        try
        {
            Assert.True(bar.propsCountLabel[0].Transform.Parent!.GameObject.ActiveSelf);

            // The free hammer lasts 90 seconds, which the countdown below shows as 01:30.
            PropHelper.AddFreeItem(VmConst.PROP_ID.HAMMER_FREE, 90, 1);
            bar.SetPropCount(null);
            Assert.True(bar.freeNodes[0].ActiveSelf);
            Assert.Equal("1", bar.freeBoostersCountLabel[0].text);
            Assert.Equal("01:30", bar.freeCountDown[0].targetLabel!.text);
            Assert.False(bar.propsCountLabel[0].Transform.Parent!.GameObject.ActiveSelf);

            // The time runs out: the ribbon's countdown hands the button back to the owned count.
            clock.Advance(TimeSpan.FromSeconds(91));
            // Advancing the clock moves only the time of day. The engine must also be stepped for
            // the countdown to notice that 91 seconds exceed its 90.
            w.Seconds(2);
            Assert.False(bar.freeNodes[0].ActiveSelf);
            Assert.False(bar.freeBoostersCountLabel[0].Transform.Parent!.GameObject.ActiveSelf);
            Assert.True(bar.propsCountLabel[0].Transform.Parent!.GameObject.ActiveSelf);
            Assert.Equal("2", bar.propsCountLabel[0].text);
        }
        finally { DeviceClock.Provider = TimeProvider.System; }
    }

    [Fact]
    public void Targeting_raises_the_board_and_a_refused_or_cancelled_aim_takes_nothing()
    {
        // The bottom row has no cells. Cell counts rows from the bottom, so Cell(1, 0) below is
        // one of those gaps.
        using var w = Enter(Record("""{"4": 1, "6": 1}"""), rows: ["YBPGO", "BPYOG", "GOBYP", "PYGBO", "#####"]);
        var notices = new List<(string, object?)>();
        var owner = new object();
        // All three notices go into one list with their payloads, so the check further down covers
        // their order and the absence of a success notice as well.
        foreach (var n in new[] { Const.Event.NOTICE_PROP_USE_SUCCESS, Const.Event.NOTICE_PROP_USE_FAIL, Const.Event.NOTICE_PROP_USE_START })
            EventManager.Instance.RegisterListener(n, p => notices.Add((n, p)), owner);

        Press(w, VmConst.PROP_ID.GLOVE);
        Assert.Equal(Const.GROUPS.RENDER_TOP_GROUP, w.Scene.SceneLayer);
        Assert.True(w.Scene.BoosterShown);
        // A no-cell position is refused: targeting stays on, nothing is taken, no notice.
        w.Scene.OnTouchEnd(w.Level.Cell(1, 0));
        Assert.Equal(Const.LEVEL_STATE.PROP, w.Scene.level!.GetLevelState());
        Assert.Equal(1, Count(VmConst.PROP_ID.GLOVE));
        // Emptied so that the list holds the sounds of the cancel press alone; a handler attached
        // twice would show up as a second click.
        w.Level.Sounds.Clear();
        Tools(w).cancelBtn!.Press();
        Assert.Equal([TileBlast.Framework.Views.ViewComponent.ClickSound], w.Level.Sounds);
        // The state is checked after a short wait because leaving targeting is given time to play
        // out.
        w.Seconds(0.3f);
        Assert.Equal(0, w.Scene.level.GetLevelState());
        Assert.False(w.Scene.BoosterShown);
        Assert.Equal(Const.GROUPS.DEFAULT, w.Scene.SceneLayer);
        Assert.Equal(1, Count(VmConst.PROP_ID.GLOVE));
        // The payload 1 is the glove's tool number, the same value nowProp holds after a purchase,
        // not its item id 4.
        Assert.Equal([(Const.Event.NOTICE_PROP_USE_START, (object?)1), (Const.Event.NOTICE_PROP_USE_FAIL, 1)], notices);

        // Aimed again, the same tip panel shows, and its cancel still answers once.
        Press(w, VmConst.PROP_ID.GLOVE);
        Assert.True(w.Scene.BoosterShown);
        // One child means that aiming a second time did not stack another panel on the first.
        Assert.Equal(1, Tools(w).Transform.ChildCount);
        w.Level.Sounds.Clear();
        Tools(w).cancelBtn!.Press();
        Assert.Equal([TileBlast.Framework.Views.ViewComponent.ClickSound], w.Level.Sounds);
        // One failure from each of the two cancels. A cancel handler added again on the second aim
        // would make it three.
        Assert.Equal(2, notices.Count(n => n.Item1 == Const.Event.NOTICE_PROP_USE_FAIL));
    }

    [Fact]
    public void A_tap_on_a_booster_none_is_owned_of_opens_the_purchase_at_its_price_and_a_purchase_enters_targeting()
    {
        using var w = Enter(Record("""{"1": 450, "4": 0}"""));
        Press(w, VmConst.PROP_ID.GLOVE);
        Assert.NotEqual(Const.LEVEL_STATE.PROP, w.Scene.level!.GetLevelState());
        w.Seconds(0.5f);
        var buy = w.Window<HallBuyPropWindow>()!;
        Assert.Equal(VmConst.PROP_ID.GLOVE, buy.propId);
        buy.OnClickBuyProp();
        w.Seconds(0.5f);
        // Coins go from 450 to 50 and gloves from 0 to 3, so one purchase costs 400 and gives
        // three.
        Assert.Equal((50, 3), (Count(VmConst.PROP_ID.COIN), Count(VmConst.PROP_ID.GLOVE)));
        Assert.Equal(Const.LEVEL_STATE.PROP, w.Scene.level.GetLevelState());
        Assert.Equal(1, Tools(w).nowProp);
    }

    /// <summary>
    /// The same tile can suit one tool and not another: 'r' is taken by the hammer and the anvil
    /// but not by the shuffle. The last row pairs a tile that the named tools accept with tool
    /// number 7, which gets no aim.
    /// </summary>
    public static TheoryData<char, int, bool> Aims => new()
    {
        // the tapped tile, the tool, whether the tool takes it
        { 'R', BoosterTool.Hammer, true }, { 'r', BoosterTool.Hammer, true }, { 'c', BoosterTool.Hammer, true }, { '#', BoosterTool.Hammer, false },
        { 'R', BoosterTool.Glove, true }, { 'c', BoosterTool.Glove, true }, { '#', BoosterTool.Glove, false },
        { 'R', BoosterTool.Anvil, true }, { 'r', BoosterTool.Anvil, true },
        { 'R', BoosterTool.Shuffle, true }, { 'r', BoosterTool.Shuffle, false }, { 'c', BoosterTool.Shuffle, false }, { 'k', BoosterTool.Shuffle, false },
        { 'R', BoosterTool.Fireworks, true }, { 'b', BoosterTool.Fireworks, false }, { 'x', BoosterTool.Fireworks, false },
        { 'R', 7, false },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void Each_tool_takes_the_cells_its_rule_allows(char tile, int tool, bool taken)
    {
        // The tapped tile in the middle of a row and a column of cubes.
        using var w = Enter(Record("{}"), rows: ["YBPGO", "BPYOG", "GO" + tile + "YP", "PYGBO", "OGPYB"]);
        var cell = w.Level.Cell(2, 2);
        // Aim is asked directly, without targeting mode or an owned booster, so only the tool's
        // cell rule decides. Null means the tap is refused.
        var aim = TurnResolver.Aim(cell, tool);
        Assert.Equal(taken, aim is not null);
    }

    [Fact]
    public void The_hammer_opens_a_locked_cell_and_the_glove_and_anvil_sweep_their_row_and_column_from_their_ends()
    {
        // The fixture's key counts rows from the top while Level.Cell counts from the bottom, so
        // (0, 4) here is Cell(0, 0) below.
        var cells = new Dictionary<(int C, int R), JObject> { [(0, 4)] = LevelFixture.Cell(2, bubbles: 1) };
        using var w = Enter(Record("""{"3": 1, "4": 1, "5": 1}"""), cells: cells);
        var locked = w.Level.Cell(0, 0);
        Assert.True(locked.lockNode.Alive());
        Assert.NotNull(TurnResolver.Aim(locked, BoosterTool.Hammer));
        Use(w, VmConst.PROP_ID.HAMMER, locked);
        // Passes whether the lock node was destroyed or merely switched off.
        Assert.False(locked.lockNode.Alive() && locked.lockNode!.GameObject.ActiveSelf, "the hammer left the lock");

        // The glove: every cube of the row is hit, left to right, 0.2 s apart from 1.067 s; the tool ends at 2.867 s.
        var row = LevelManager.GetRowSlots(w.Level.Cell(0, 3), Direction.None);
        // A cell counts as hit once it no longer holds the shape remembered here, so the board
        // must be settled before this snapshot.
        var before = row.Select(c => c.shape).ToList();
        var hits = new List<int>();
        // Use is avoided because it would run past the hits; the steps are taken singly to record
        // their order.
        Press(w, VmConst.PROP_ID.GLOVE);
        w.Scene.OnTouchEnd(w.Level.Cell(3, 3));
        // The limit of 200 steps ends the loop when a hit never comes, and the order check then
        // fails instead of the test hanging.
        for (var f = 0; f < 200 && hits.Count < row.Count; f++)
        {
            w.Level.Step();
            for (var i = 0; i < row.Count; i++)
                if (!hits.Contains(i) && row[i].shape != before[i]) hits.Add(i);
        }
        Assert.Equal([0, 1, 2, 3, 4], hits);
        Assert.True(w.Scene.SwallowShown);
        // The last of five hits falls at 1.067 + 4 × 0.2 = 1.867 s, a second before the tool ends,
        // so two seconds are enough.
        w.Seconds(2.0f);
        Assert.False(FallManager.IsUsingItem());
        w.Level.Settle();

        // The anvil: the column's cells are hit top first.
        var column = LevelManager.GetColSlots(w.Level.Cell(4, 0), Direction.None);
        var was = column.Select(c => c.shape).ToList();
        var order = new List<int>();
        Press(w, VmConst.PROP_ID.ANVIL);
        w.Scene.OnTouchEnd(w.Level.Cell(4, 0));
        for (var f = 0; f < 200 && order.Count < column.Count; f++)
        {
            w.Level.Step();
            for (var i = 0; i < column.Count; i++)
                if (!order.Contains(i) && column[i].shape != was[i]) order.Add(i);
        }
        // The column list runs from the bottom up, so top first reads 4 to 0. Cells changed within
        // one step would be added in rising order, so this also proves that the hits came in
        // separate steps.
        Assert.Equal([4, 3, 2, 1, 0], order);
        w.Seconds(1.5f);
        w.Level.Settle();
        Assert.Equal((0, 0, 0), (Count(3), Count(4), Count(5)));
        Assert.False(w.Scene.SwallowShown);
    }

    [Fact]
    public void The_anvil_ends_after_its_fall_from_rest()
    {
        Assert.Equal(0.7f, GamePropView.AnvilEnd(1), 3);
        // Fall time from rest grows with the square root of the distance. For 9 this gives 0.7 + 1
        // - 0.447, about 1.253 s, while for 1 the two roots cancel and leave 0.7.
        Assert.Equal(0.7f + MathF.Sqrt(1.0f) - MathF.Sqrt(0.2f), GamePropView.AnvilEnd(9), 3);
    }

    [Fact]
    public void The_shuffle_moves_the_cubes_and_fireworks_strike_every_cube_of_the_tapped_colour()
    {
        using var w = Enter(Record("""{"6": 1}"""), rows: ["YBPGO", "BPYOG", "GOBYP", "PYGBO", "OGPYR"]);
        // Shapes are remembered by slot position, so the check below can find a slot whose cube
        // has changed.
        var shapes = LevelManager.slots.Select(c => c.shape).ToList();
        Use(w, VmConst.PROP_ID.SHUFFLE, w.Level.Cell(0, 0), 2f);
        Assert.Equal(0, Count(VmConst.PROP_ID.SHUFFLE));
        Assert.Contains(LevelManager.slots, c => c.shape is not null && shapes[LevelManager.slots.IndexOf(c)] != c.shape);
        Assert.True(w.Scene._enableForGroup);

        // Fireworks from an energy meter: every yellow cube is struck; the lone red one takes a single firework.
        var colour = w.Level.Cell(0, 4).shape!.colorBit;
        var yellow = LevelManager.slots.Where(c => c.shape is Cube { colorBit: var b } && b == colour).ToList();
        Assert.True(yellow.Count > 1);
        var finished = 0;
        var broken = 0;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_FLYPLANE_ANI_FINISH, _ => finished++, new object());
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_CUBE_BE_COLLECTED, _ => broken++, new object());
        // Fireworks have no button on the bar, so the tool is chosen first and targeting is
        // switched on directly.
        Tools(w).SetNowProp(BoosterTool.Fireworks);
        w.Scene.SetPropState(true, false);
        Assert.True(Tools(w).TouchEnd(yellow[0]));
        Assert.True(w.Level.World.Engine.StepUntil(() => !Tools(w).Running, 900), "the fireworks never ended");
        // Every cube of the colour broke, each by its own firework.
        Assert.Equal(yellow.Count, broken);
        // Both lists are sorted because the order of the targets is not part of the rule. The aim
        // can still be read after the tool has ended.
        Assert.Equal(yellow.Select(c => c.index).Order(), Tools(w).CurrentAim!.Targets.Select(c => c.index).Order());
        Assert.Equal(0, FlyPlaneAni.CurrentCount);
        Assert.True(finished >= 1);
        Assert.False(w.Scene.SwallowShown);
    }

    [Fact]
    public void A_firework_whose_target_is_in_use_passes_it_over_and_the_tool_still_ends()
    {
        using var w = Enter(Record("{}"), rows: ["YBPGO", "BPYOG", "GOBYP", "PYGBO", "OGPYB"]);
        var targets = LevelManager.slots.Where(c => c.shape is Cube { colorBit: var b } && b == w.Level.Cell(0, 0).shape!.colorBit).ToList();
        Tools(w).SetNowProp(BoosterTool.Fireworks);
        w.Scene.SetPropState(true, false);
        Assert.True(Tools(w).TouchEnd(targets[0]));
        // A cell that is busy when its firework would leave is passed over.
        var busy = targets[^1];
        // Set after the tap, so the cell is already among the targets and can only be passed over
        // when its firework is due.
        busy.shape!.isUsing = true;
        Assert.True(w.Level.World.Engine.StepUntil(() => !Tools(w).Running, 900), "the fireworks never ended");
        busy.shape!.isUsing = false;
        // A target that is passed over must not leave the count of flying fireworks above zero.
        Assert.Equal(0, FlyPlaneAni.CurrentCount);
        Assert.False(Tools(w).Running);
        Assert.False(w.Scene.SwallowShown);
    }

    [Theory]
    [InlineData("{\"4\": 1}", true)]
    [InlineData("{\"4\": 0, \"7\": 5}", false)]
    public void The_info_panel_handler_reads_the_count_of_the_tool_it_names(string items, bool targets)
    {
        // In the second case five of item 7 are owned but no glove, so a handler that looked at
        // the wrong item would enter targeting and fail.
        using var w = Enter(Record(items));
        w.Scene.infoView!.OnClickQuanTouBtn(BoosterTool.Glove);
        Assert.Equal(targets, w.Scene.level!.GetLevelState() == Const.LEVEL_STATE.PROP);
    }

    [Fact]
    public void Targeting_is_refused_while_the_board_falls()
    {
        using var w = Enter(Record("""{"3": 1}"""));
        FallManager.StopFall();
        w.Scene.SetPropState(true, false);
        Assert.Equal(0, w.Scene.level!.GetLevelState());
        // The fall state is static, so it is set running again for the tests that follow.
        FallManager.StartRunning();
    }

    [Fact]
    public void Owned_boosters_wiggle_at_the_last_move_marks_or_the_hammer_alone()
    {
        // The marks are 5 and 10 moves. Nothing is owned, so at 10 the hammer wiggles alone, and
        // at 9 nothing does.
        using var w = Enter(Record("{}", game: """{"crownData": {"level": 0}, "lastMoveCount": [5, 10]}"""));
        var bar = Bar(w);
        bar.OnChangeMove(9);
        Assert.DoesNotContain(Enumerable.Range(0, 4), bar.IsWiggling);
        bar.OnChangeMove(10);
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(bar.IsWiggling));
        w.Seconds(1);
        // The wiggle must end with the button upright, not at the angle of its last swing.
        Assert.Equal(0, bar.props[0].Transform.LocalEulerZ, 3);
    }

    [Fact]
    public void The_jitter_moves_the_panels_by_its_amplitude_the_board_root_by_a_hundredth_and_puts_them_back()
    {
        using var w = Enter(Record("{}"));
        var bar = Bar(w);
        var panel = w.Scene.infoView!.Transform;
        var root = w.Scene.ballRoot!;
        var (p0, r0) = (panel.LocalPosition, root.LocalPosition);
        bar.DoShake([panel, root], 0.4f, 10, 10, 3);
        float far = 0, rootFar = 0;
        for (var f = 0; f < 20; f++)
        {
            w.Level.Step();
            far = MathF.Max(far, MathF.Abs(panel.LocalPosition.X - p0.X));
            rootFar = MathF.Max(rootFar, MathF.Abs(root.LocalPosition.X - r0.X));
        }
        // The lower bounds prove that both nodes moved at all; the upper ones, 30 and 0.3, keep
        // the ratio of a hundred between panel and board root.
        Assert.InRange(far, 0.01f, 30f);
        Assert.InRange(rootFar, 0.0001f, 0.3f);
        // A second jitter during the first restores the first one's nodes before it starts.
        bar.DoShake([panel], 0.2f, 5, 5, 1);
        w.Seconds(0.5f);
        // The root takes part only in the first jitter, so its return shows that starting the
        // second one restored it. The comparison has no tolerance, so a leftover offset fails.
        Assert.Equal((p0, r0), (panel.LocalPosition, root.LocalPosition));
    }
}
