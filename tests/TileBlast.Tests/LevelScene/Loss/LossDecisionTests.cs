/*
 * Runs a level out of moves and follows the failure up to the window it opens. On a first failure
 * with a connection, profile_sync goes out, its reply brings the rule question, and the answer
 * counts only if it arrives before the decision. The tests play the server by replying by hand,
 * then compare the requests, the recorded result and the open window.
 */
using Newtonsoft.Json.Linq;
using TileBlast.LevelScene.Loss;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>Out of moves: the server's rule question, the one-second decision and the window it opens.</summary>
[Collection("World")]
public sealed class LossDecisionTests
{
    /// <summary>
    /// The record under this id holds the decision's result, and it is missing when no decision was
    /// made.
    /// </summary>
    private const int SaleRequest = 204362034;

    /// <summary>
    /// The sale window needs both a true answer and an open shop. A missing field counts as false,
    /// but the text "true" is not accepted as a boolean and ends as "fail", as does a reply that
    /// comes too late.
    /// </summary>
    public static TheoryData<bool, string?, bool, bool, string, Type> Answers => new()
    {
        // connected, rule_result (JSON, null: no reply in time), shop open, reply before the decision, result, window
        { true, """{"outofmoves_sale": true}""", true, true, "success_sale", typeof(GameSaleMovesWindow) },
        { true, """{"outofmoves_sale": true}""", false, true, "no_shop", typeof(GameNoMovesWindow) },
        { true, """{"outofmoves_sale": false}""", true, true, "success_default", typeof(GameNoMovesWindow) },
        { true, """{}""", true, true, "success_default", typeof(GameNoMovesWindow) },
        { true, """{"outofmoves_sale": "true"}""", true, true, "fail", typeof(GameNoMovesWindow) },
        { true, """{"outofmoves_sale": true}""", true, false, "fail", typeof(GameNoMovesWindow) },
        { false, null, true, true, "No_network", typeof(GameNoMovesWindow) },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_first_failure_asks_the_server_and_opens_the_window_its_answer_names(bool connected, string? rule, bool shop, bool inTime, string result, Type window)
    {
        using var w = new LossWorld();
        w.Connected = connected;
        w.Rules.Tree!["is_open_shop"] = shop;
        w.Enter();
        w.Scene.OnTouchEnd(w.Level.Cell(0, 0));
        Assert.True(w.Level.Settle());
        // Busy but not finished is the state while the decision is still pending.
        Assert.True(w.Scene.isBusy);
        Assert.False(w.Scene.isFinish);
        if (connected)
        {
            Assert.Equal(["profile_sync", "level_level_fail"], w.Keys);
            Assert.Equal(12, (int)w.Sent[0].Params!["server"]!["currentLevel"]!);
            // The rule question is sent only after this reply, so the two replies must be given in
            // this order.
            w.Reply("profile_sync", new JObject());
            Assert.Equal(new JObject { ["group"] = "outofmoves" }, w.Sent[^1].Params);
            if (inTime) w.Reply("profile_rule", new JObject { ["rule_result"] = JObject.Parse(rule!) });
        }
        else Assert.Equal(["level_level_fail"], w.Keys);
        Assert.True(w.Level.World.Engine.StepUntil(() => w.Scene.isFinish, 300));
        Assert.Equal(window == typeof(GameSaleMovesWindow), w.Window<GameSaleMovesWindow>() is not null);
        // The pattern also asks for Num 0, the first continue's price step, and is false when the
        // window is not open.
        Assert.Equal(window == typeof(GameNoMovesWindow), w.Window<GameNoMovesWindow>() is { Num: 0 });
        w.Level.Step(2);
        // A reply that arrives after the decision changes nothing.
        if (connected && !inTime) w.Reply("profile_rule", new JObject { ["rule_result"] = JObject.Parse(rule!) });
        Assert.Equal(result, (string?)w.LastRecord(SaleRequest)?["result"]);
        var fail = w.Sent.Single(s => s.Key == "level_level_fail").Params!;
        Assert.Equal(JObject.Parse("""{"level": 12, "lives": 4, "star": 0, "pass": false}"""), fail);
    }

    [Fact]
    public void A_later_failure_of_the_attempt_skips_the_question_and_prices_the_next_continue()
    {
        using var w = new LossWorld();
        w.Connected = true;
        w.Enter();
        // Two used continues make this a later failure, priced at 100 * (2 + 1) = 300.
        w.Scene.resurgentCount = 2;
        w.Lose();
        Assert.DoesNotContain("profile_sync", w.Keys);
        Assert.Single(w.Keys, "level_level_fail");
        var window = w.Window<GameNoMovesWindow>()!;
        Assert.Equal(2, window.Num);
        Assert.Equal("300", window.Cost!.text);
        // No question was asked, so no result is recorded, although the failure itself is still
        // reported.
        Assert.Null(w.LastRecord(SaleRequest));
        Assert.Equal(300, (int?)w.LastRecord(204362008)?["cost"]);
        Assert.False(w.Scene.Result);
    }

    [Fact]
    public void Two_failure_reports_within_the_second_open_one_window_and_report_twice()
    {
        using var w = new LossWorld();
        w.Connected = true;
        w.Enter();
        w.Scene.OnTouchEnd(w.Level.Cell(0, 0));
        Assert.True(w.Level.Settle());
        // This second failure arrives while the first one's decision is still pending.
        w.Scene.OnGameFail();
        Assert.True(w.Level.World.Engine.StepUntil(() => w.Scene.isFinish, 300));
        // The extra 1.5 seconds would let a second decision run out too, so the single record
        // below shows there was only one.
        w.Seconds(1.5f);
        Assert.Equal(2, w.Keys.Count(k => k == "level_level_fail"));
        Assert.Single(w.Records, r => r.Id == SaleRequest);
    }
}
