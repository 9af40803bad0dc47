using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.LevelScene;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Difficulty;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.LevelScene;

/// <summary>
/// The refill difficulty after specials in the shipped level scene: the special score, the difficulty index, its reset
/// after quiet turns, the record of each settled turn, the match weight reaching the refill, and plans that cannot
/// serve it.
/// </summary>
[Collection("World")]
public sealed class FallDiffTests
{
    private static readonly string[] Quiet = ["YBP", "BPY", "RRO"];

    /// <summary>A plan whose index at (move level r, score level c) is (r + c) mod 7 and whose weight at index i is i / 10.</summary>
    private static JObject Plan(Action<JObject>? change = null)
    {
        var plan = new JObject
        {
            ["diffData"] = new JArray(0.0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6),
            ["accs"] = new JArray(5, 10, 20, 30, 40, 50, 60),
            ["steps"] = new JArray(1, 3, 5, 7, 9, 11),
            ["diffs"] = new JArray(Enumerable.Range(0, 6).Select(r => new JArray(Enumerable.Range(0, 7).Select(c => (r + c) % 7)))),
            // MixRocket 10, MixBomb 20, MixDisco 25, UseRocket 12, UseBomb 30, then the combinations.
            ["scores"] = new JArray(10, 20, 25, 12, 30, 35, 40, 45, 50, 55, 60, 65),
            ["maxNoChangeStep"] = 15,
        };
        change?.Invoke(plan);
        return plan;
    }

    /// <summary>The player's difficulty data open for this attempt, and the difficulty configuration's plans.</summary>
    private static void Open(JToken plans, string planName = "p", bool open = true)
    {
        // The level is entered from a started game: the entry keeps the models put in here.
        TileBlast.Startup.ShellFacade.Instance.isInit = true;
        var record = new UserInfoModel { data = new JObject { ["server"] = new JObject(), ["game"] = new JObject() } };
        record.data["difficultyData"] = new JObject { ["isOpen"] = open, ["loseTime"] = 2, ["playTimes"] = 1, ["diffPlan"] = planName };
        ModelManager.Instance._RegisterModel(record);
        var config = new DifficultConfigModel();
        config.Tree![FallDiffBoosterScoreManager.ConfigKey] = plans;
        ModelManager.Instance._RegisterModel(config);
    }

    private static FallDiffBoosterScoreManager Manager => FallDiffBoosterScoreManager.Instance ?? throw new InvalidOperationException("no manager");

    private static void Send(string notice, object? payload = null) => EventManager.Instance.DispatchNotice(notice, payload);

    public static TheoryData<Const.PropType[], int, int, int> Specials => new()
    {
        // No move yet and no special: move level 0, a score below the first threshold is score level 0.
        { [Const.PropType.UseCube], 0, 0, 0 },
        // The score is the strongest special, not a sum: a bomb fired (30) then a rocket made (10).
        { [Const.PropType.UseBomb, Const.PropType.MixRocket], 0, 30, 3 },
        // 4 moves made: move level 1 (3 < 4); score 10 is score level 1.
        { [Const.PropType.MixRocket], 4, 10, 2 },
        // 12 moves made: the last move level; 65 is past the last threshold.
        { [Const.PropType.UseDiscoDisco], 12, 65, (5 + 6) % 7 },
    };

    [Theory]
    [MemberData(nameof(Specials))]
    public void The_index_follows_the_moves_made_and_the_strongest_special(Const.PropType[] specials, int movesMade, int score, int index)
    {
        using var w = new LevelWorld();
        Open(new JObject { ["p"] = Plan() });
        w.Enter(Quiet, moves: 20).Play();
        Assert.True(Manager.GetState());
        Send(Const.Event.NOTICE_CHANGE_MOVE, 20 - movesMade);
        foreach (var s in specials) Send(Const.Event.NOTICE_PROP_USE, s);
        Assert.Equal((score, index), (Manager.GetCurrentScore(), Manager.GetCurrentFallDiffLevel()));
        Assert.Equal(index / 10f, Manager.GetCurrentFallDiff(), 4);
    }

    [Fact]
    public void Quiet_turns_reset_the_score_a_rise_restarts_the_count_and_every_settled_turn_is_recorded()
    {
        using var records = new BiLogs();
        using var w = new LevelWorld();
        Open(new JObject { ["p"] = Plan() });
        w.Enter(Quiet, moves: 20).Play();
        var before = records.Of(BiEventLevel.BI_LEVEL_FALL_DIFF_DETAILS).Count;
        Send(Const.Event.NOTICE_PROP_USE, Const.PropType.MixRocket);
        for (var i = 0; i < 10; i++) Send(Const.Event.NOTICE_FALL_FINISH);
        // A stronger special: the count of quiet turns starts again after the turn it rose in.
        Send(Const.Event.NOTICE_PROP_USE, Const.PropType.UseBomb);
        Send(Const.Event.NOTICE_FALL_FINISH);
        for (var i = 0; i < 14; i++) Send(Const.Event.NOTICE_FALL_FINISH);
        Assert.Equal(30, Manager.GetCurrentScore());
        Send(Const.Event.NOTICE_FALL_FINISH);
        Assert.Equal((0, 0), (Manager.GetCurrentScore(), Manager.GetCurrentFallDiffLevel()));
        var sent = records.Of(BiEventLevel.BI_LEVEL_FALL_DIFF_DETAILS).Skip(before).ToList();
        Assert.Equal(26, sent.Count);
        Assert.Equal(("30", "3", "2", "1"), ((string?)sent[24]["param_0"], (string?)sent[24]["param_1"], (string?)sent[24]["param_2"], (string?)sent[24]["param_3"]));
        Assert.Equal(("0", "0"), ((string?)sent[25]["param_0"], (string?)sent[25]["param_1"]));
    }

    public static TheoryData<bool, float, string> Refills => new()
    {
        // Three red neighbours: weight 1 always repeats them, weight 0 never does.
        { true, 1f, "RR" },
        { true, 0f, "BB" },
        // The feature closed for the player: the biased draw never runs.
        { false, 1f, "" },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void The_refill_draws_its_colour_with_the_current_match_weight(bool open, float weight, string column)
    {
        using var w = new LevelWorld();
        Open(new JObject { ["p"] = Plan(p => p["diffData"]![0] = weight) }, open: open);
        w.Enter(["RBR", "RBR", "RRR"], moves: 20, drops: [2, 3]).Play();
        FallManager.currentDiff = -1;
        w.Scene.OnTouchEnd(w.Cell(1, 2));
        Assert.True(w.Settle());
        if (!open)
        {
            Assert.Equal(-1f, FallManager.currentDiff);
            return;
        }
        Assert.Equal(column, string.Concat(new[] { 2, 1 }.Select(y => w.Cell(1, y).shape!.bit >> 8 == 2 ? 'R' : 'B')));
        Assert.Equal(weight, FallManager.currentDiff);
    }

    [Fact]
    public void A_rocket_made_on_the_board_raises_the_score_and_one_fall_colour_is_never_redrawn()
    {
        using var w = new LevelWorld();
        Open(new JObject { ["p"] = Plan() });
        w.Enter(["GGGYB", "GGBYB", "RYRBY"], number: 10, moves: 20, drops: [5]).Play();
        FallManager.currentDiff = -1;
        w.Scene.OnTouchEnd(w.Cell(0, 2));
        Assert.True(w.Settle());
        Assert.Equal(10, Manager.GetCurrentScore());
        // The refill's one colour: plain purple cubes, no biased draw.
        Assert.Equal(-1f, FallManager.currentDiff);
        Assert.Equal(5, w.Cell(1, 2).shape!.bit >> 8);
    }

    public static TheoryData<string, JToken> BadPlans => new()
    {
        { "diffData needs 7 numbers", Plan(p => p["diffData"] = new JArray(0.1, 0.2)) },
        { "diffData weights lie between 0 and 1", Plan(p => p["diffData"]![3] = 1.5) },
        { "diffData needs 7 numbers", Plan(p => p["diffData"]![3] = "lots") },
        { "diffs values name a weight (0 to 6)", Plan(p => p["diffs"]![2]![4] = 7) },
        { "diffs needs 6 rows", Plan(p => ((JArray)p["diffs"]!).RemoveAt(5)) },
        { "scores needs 12 integers", Plan(p => ((JArray)p["scores"]!).RemoveAt(0)) },
        { "maxNoChangeStep is an integer", Plan(p => p["maxNoChangeStep"] = 1.5) },
    };

    [Theory]
    [MemberData(nameof(BadPlans))]
    public void A_plan_that_cannot_serve_the_refill_closes_the_feature_for_the_level(string problem, JToken plan)
    {
        using var w = new LevelWorld();
        Open(new JObject { ["p"] = plan });
        w.Enter(Quiet, moves: 20).Play();
        Assert.False(Manager.GetState());
        Assert.True(w.Logged(problem), problem);
        // The board plays on.
        w.Scene.OnTouchEnd(w.Cell(0, 0));
        Assert.True(w.Settle());
        Assert.Equal(19, w.Scene.moveCount);
    }

    [Fact]
    public void Numeric_texts_count_as_numbers_and_an_unknown_plan_name_reads_the_whole_configuration()
    {
        using var w = new LevelWorld();
        var plan = Plan(p => p["diffData"] = new JArray("0", "0.1", "0.2", "0.3", "0.4", "0.5", "0.6"));
        Open(plan, planName: "missing");
        w.Enter(Quiet, moves: 20).Play();
        Assert.True(Manager.GetState());
        Send(Const.Event.NOTICE_PROP_USE, Const.PropType.UseBomb);
        Assert.Equal(0.3f, Manager.GetCurrentFallDiff(), 4);
    }

    [Fact]
    public void The_shipped_plans_serve_the_refill_and_the_default_player_has_the_feature_closed()
    {
        var file = Path.Combine(TileBlast.Tests.Levels.ShippedLevelTests.RepoRoot, "src/TileBlast/Resources", DifficultConfigModel.ResourcePath + ".json");
        var shipped = JObject.Parse(File.ReadAllText(file))[FallDiffBoosterScoreManager.ConfigKey]!;
        foreach (var name in new[] { "1", "2" })
            Assert.True(FallDiffPlan.Read(FallDiffPlan.Select(shipped, name), out var why) is { DiffData.Length: 7 }, why);
        using var w = new LevelWorld();
        w.Enter(Quiet, moves: 20).Play();
        Assert.False(Manager.GetState());
    }
}
