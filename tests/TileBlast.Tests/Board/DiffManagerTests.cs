/*
 * Checks how DiffManager turns the plan named for a level into drop weights and a Special/Normal
 * cycle over the moves. Start registers the config and player models and then builds a board,
 * which leaves a ready manager on the screen. Move sends the move-count notice, and the tests read
 * the result from the manager's fields and from the static DIFFFALLWEIGHT and DIFFSTARTWEIGHT
 * tables. Each table uses a different number, so an asserted weight shows which entry it came
 * from.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;

namespace TileBlast.Tests.Board;

/// <summary>
/// The weight tables and the model registry are static, so these tests share one xUnit collection,
/// which keeps them from running in parallel with one another.
/// </summary>
[Collection("World")]
public sealed class DiffManagerTests
{
    private static JObject Table(float v) => new() { ["1"] = v, ["2"] = v, ["3"] = v, ["4"] = v, ["5"] = v, ["6"] = v };

    /// <summary>
    /// Level 10 uses plan p1 with its own steps, and level 11 uses plan last, which has none. Fall
    /// weights sit under plan and start weights under init, each keyed by the number of drop
    /// colours, such as 3color.
    /// </summary>
    private static JObject Config(int sp, int nor, float fall = 3f) => new()
    {
        ["difficult_config"] = new JObject
        {
            ["norStep"] = "0", ["spStep"] = "5",
            ["plan"] = new JObject
            {
                ["p1"] = new JObject { ["spStep"] = sp, ["norStep"] = nor, ["3color"] = Table(fall), ["1color"] = Table(9) },
                ["last"] = new JObject { ["3color"] = Table(7f) },
            },
            ["init"] = new JObject { ["p1"] = new JObject { ["3color"] = Table(2f) }, ["last"] = new JObject { ["3color"] = Table(4f) } },
        },
        ["level_config"] = new JObject { ["10"] = new JObject { ["plan"] = "p1" }, ["11"] = new JObject { ["plan"] = "last" } },
    };

    private static DiffManager Start(BoardWorld w, JObject config, int level = 10, int moves = 20, bool open = true, int[]? drops = null)
    {
        // The plan configuration and the player's difficulty record, as the game's models hold them.
        ModelManager.Instance._RegisterModel(new TileBlast.Player.Difficulty.DifficultConfigModel { data = config });
        var record = new JObject { ["difficultyData"] = new JObject { ["isOpen"] = open, ["loseTime"] = 0, ["rigidTimes"] = 0, ["playTimes"] = 1 } };
        // Both models must be registered before Build, because the tests expect a finished manager
        // straight after it.
        ModelManager.Instance._RegisterModel(new TileBlast.Player.UserInfoModel { data = record });
        w.Build(["RGB", "GBR"], level: level, moves: moves, drops: drops ?? [1, 2, 3]);
        return w.Screen.diffManager!;
    }

    private static void Move(DiffManager d, int left) => EventManager.Instance.DispatchNotice(TileBlast.Board.Const.Event.NOTICE_CHANGE_MOVE, left);

    [Fact]
    public void A_two_by_two_cycle_alternates_and_signals_at_each_change_to_special()
    {
        using var w = new BoardWorld();
        var d = Start(w, Config(2, 2), moves: 20);
        Assert.Equal((DiffState.Special, 21), (d.state, d.nowStep));
        Assert.Equal(3f, TileBlast.Board.Const.DIFFFALLWEIGHT[0]);
        var states = new List<DiffState>();
        var signals = new List<int>();
        // With two special and two normal steps the phase repeats every four moves: moves 1, 4, 5
        // and 8 are Special, and 2, 3, 6 and 7 are Normal. Only the entries into Special, at 4 and
        // 8, raise isChangeState.
        for (var m = 1; m <= 8; m++)
        {
            Move(d, 20 - m);
            states.Add(d.state);
            if (d.isChangeState) signals.Add(m);
        }
        Assert.Equal([DiffState.Special, DiffState.Normal, DiffState.Normal, DiffState.Special, DiffState.Special, DiffState.Normal, DiffState.Normal, DiffState.Special], states);
        Assert.Equal([4, 8], signals);
        Assert.Equal(3f, TileBlast.Board.Const.DIFFFALLWEIGHT[0]);
        // Ten left of 20 means ten spent, the same phase as move 2, so the state is Normal and the
        // fall weight drops to 1.
        Move(d, 10);
        Assert.Equal(1f, TileBlast.Board.Const.DIFFFALLWEIGHT[0]);
    }

    [Fact]
    public void The_last_four_moves_are_special_and_added_moves_recompute_the_phase()
    {
        using var w = new BoardWorld();
        var d = Start(w, Config(2, 2), moves: 10);
        Move(d, 2);
        Assert.Equal((DiffState.Special, 8), (d.state, d.nowStep));
        // Going from 2 left to 7 left takes nowStep from 8 back to 10 - 7 = 3, a Normal step. The
        // start weights keep their init value of 2 in either state.
        Move(d, 7);
        Assert.Equal(3, d.nowStep);
        Assert.Equal(DiffState.Normal, d.state);
        Assert.Equal([2f, 2f, 2f, 2f, 2f, 2f], TileBlast.Board.Const.DIFFSTARTWEIGHT[0]);
    }

    [Fact]
    public void The_weights_come_from_the_levels_own_keyed_entry_also_for_the_last_listed_level()
    {
        using var w = new BoardWorld();
        var d = Start(w, Config(2, 2), level: 11);
        Assert.True(d.isOpen);
        Assert.Equal(7f, d.fallWeights[0]);
        Assert.Equal(4f, TileBlast.Board.Const.DIFFSTARTWEIGHT[0][0]);
        // Without steps in its plan the level keeps the default cycle.
        Assert.Equal((5, 0), (d.specialStep, d.normalStep));
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 12)]
    public void A_closed_record_or_an_unlisted_level_leaves_every_table_neutral(bool open, int level)
    {
        using var w = new BoardWorld();
        // The fives are set before the start, so the ones found later must have been written by
        // it.
        TileBlast.Board.Const.DIFFFALLWEIGHT = [5f, 5f, 5f, 5f, 5f, 5f];
        var d = Start(w, Config(2, 2), level: level, open: open);
        Assert.False(d.isOpen);
        Assert.All(TileBlast.Board.Const.DIFFFALLWEIGHT, v => Assert.Equal(1f, v));
        Assert.All(TileBlast.Board.Const.DIFFSTARTWEIGHT, t => Assert.All(t, v => Assert.Equal(1f, v)));
        // Three moves left would be Special on an open level; here the state has to stay Normal.
        Move(d, 3);
        Assert.Equal(DiffState.Normal, d.state);
    }

    [Fact]
    public void A_group_of_one_item_uses_neutral_weights_and_bad_tables_are_logged()
    {
        using var w = new BoardWorld();
        // The plan does have a 1color table, filled with 9, so weights of 1 show that it is not
        // used for a single drop colour.
        var d = Start(w, Config(2, 2), drops: [1]);
        Assert.All(d.fallWeights, v => Assert.Equal(1f, v));

        var bad = Config(2, 2);
        ((JObject)bad["difficult_config"]!["plan"]!["p1"]!["3color"]!).Remove("4");
        ((JObject)bad["difficult_config"]!["init"]!["p1"]!).Remove("3color");
        using var w2 = new BoardWorld();
        var d2 = Start(w2, bad);
        // The missing key 4 becomes 0 at index 3 while its neighbours keep 3. A table that is
        // missing altogether gives all ones instead.
        Assert.Equal([3f, 3f, 3f, 0f, 3f, 3f], d2.fallWeights);
        Assert.All(d2.startWeights1, v => Assert.Equal(1f, v));
        Assert.Equal(2, w2.Log.Count(l => l.Text == "Weights is Error!!!"));
    }
}
