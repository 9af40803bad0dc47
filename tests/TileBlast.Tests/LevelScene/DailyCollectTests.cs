using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.LevelScene;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Tests.LevelScene.Loss;

namespace TileBlast.Tests.LevelScene;

/// <summary>
/// The daily collect challenge in the shipped level scene: what counts (specials of the kind made on the board, chosen
/// boosters placed at the start, the moves left at a win), what does not, the icon's motion and pool, and the count in
/// the level result.
/// </summary>
[Collection("World")]
public sealed class DailyCollectTests
{
    // Top row first: five green cubes at the top, five blue ones under them, nothing else that makes a special.
    private static readonly string[] TwoRockets = ["GGGYB", "GGBYB", "RYRBY", "BBBYR", "BBRYR", "YRYRY"];

    private static string Record(string? daily) =>
        """{"game": {"crownData": {"level": 0}}, "server": {"currentLevel": 12, "heart": 4, "items": {"1": 300, "4096": 1}, "monthActivity": {"sn": "s7"}, "medalMatch": {"playTimes": 0}"""
        + (daily is null ? "" : ", \"dailyCollectData\": " + daily) + """}, "todayTime": 99999999}""";

    private static string Daily(int kind, double endInMs = 3_600_000) =>
        "{\"collectType\": " + kind.ToString(CultureInfo.InvariantCulture) + ", \"endTime\": "
        + ((long)(GlobalFunc.CurrentTimeMillis() + endInMs)).ToString(CultureInfo.InvariantCulture) + ", \"hasCollectNum\": 3}";

    /// <summary>A loss world whose player has the given challenge and whose event list holds "daily_challenge".</summary>
    private static LossWorld World(string? daily, int status = 1, string? rules = null)
    {
        var w = new LossWorld(Record(daily), rules);
        var events = new ActivityInfoModel();
        events.Tree!["daily_challenge"] = new JObject { ["type"] = "daily_challenge", ["status"] = status };
        ModelManager.Instance._RegisterModel(events);
        return w;
    }

    private static DailyCollectManager Manager => DailyCollectManager.Instance ?? throw new InvalidOperationException("no manager");

    private static List<DailyCollectCell> Shown() =>
        Manager.GetComponentsInChildren<DailyCollectCell>(true).Where(c => c.GameObject.ActiveSelf).ToList();

    [Fact]
    public void A_special_of_the_kind_pops_its_icon_which_rises_fades_and_is_reused()
    {
        using var w = World(Daily(DailyCollectManager.Rocket));
        w.Level.Enter(TwoRockets, number: 12, moves: 20, drops: [5]).Play();
        var target = w.Level.Cell(0, 5);
        var at = target.Transform.Position;
        w.Scene.OnTouchEnd(target);
        Assert.True(w.Level.World.Engine.StepUntil(() => DailyCollectManager.collectNum == 1, 300), "the rocket was not counted");
        var icon = Assert.Single(Shown());
        Assert.NotNull(icon.image!.Sprite);
        Assert.Same(icon.Transform, icon.image.Transform.Parent);
        Assert.Equal(at.X, icon.Transform.Position.X, 3);
        Assert.InRange(icon.Transform.Position.Y - at.Y, 0.5f, 0.6f);
        // The first pop: 0.5 higher and at scale 0.5 after 0.2 s.
        w.Seconds(0.2f);
        Assert.InRange(icon.Transform.Position.Y - at.Y, 0.95f, 1.1f);
        Assert.InRange(icon.Transform.LocalScale.X, 0.45f, 0.5f);
        // Squeeze, second pop and the exit: 3.5 above the start, faded out, then back in the pool 0.5 s later.
        w.Seconds(0.65f);
        Assert.InRange(icon.Transform.Position.Y - at.Y, 3.9f, 4.01f);
        Assert.InRange(icon.image.Color.A, 0f, 0.05f);
        w.Seconds(0.55f);
        Assert.Empty(Shown());
        Assert.Equal([icon], Manager.cellPool);

        Assert.True(w.Level.Settle());
        w.Scene.OnTouchEnd(w.Level.Cell(0, 2));
        Assert.True(w.Level.World.Engine.StepUntil(() => DailyCollectManager.collectNum == 2, 300), "the second rocket was not counted");
        Assert.Same(icon, Assert.Single(Shown()));
        Assert.Empty(Manager.cellPool);
        Assert.Equal(1f, icon.image.Color.A);
    }

    public static TheoryData<string, string?, int, bool, string?> NotCounted => new()
    {
        { "no challenge in the record", null, 1, false, null },
        { "a challenge of another kind", Daily(DailyCollectManager.Bomb), 1, false, null },
        { "the activity record is off", Daily(DailyCollectManager.Rocket), 0, false, null },
        { "the challenge has ended", Daily(DailyCollectManager.Rocket, -1000), 1, false, null },
        { "a side level", Daily(DailyCollectManager.Rocket), 1, true, null },
        { "a kind the game does not know", Daily(12), 1, false, "collectType 12 is no kind of the challenge" },
    };

    [Theory]
    [MemberData(nameof(NotCounted))]
    public void Nothing_is_counted_without_a_running_challenge_of_the_kind(string why, string? daily, int status, bool side, string? logged)
    {
        using var w = World(daily, status);
        w.Level.Enter(TwoRockets, number: 12, moves: 20, drops: [5]).Play();
        // A side level of the monthly activity: the flag its entry sets, read again by the manager's start.
        VmConst.isInSideLevel = side;
        Manager.Init();
        w.Scene.OnTouchEnd(w.Level.Cell(0, 5));
        Assert.True(w.Level.Settle());
        Assert.True(LevelManager.slots.Any(s => s.shape is TileBlast.Items.Specials.Rocket), why);
        Assert.Equal(0, DailyCollectManager.collectNum);
        Assert.Empty(Shown());
        if (logged is not null) Assert.True(w.Level.Logged(logged), logged);
    }

    [Fact]
    public void A_chosen_booster_placed_at_the_start_counts_and_a_crown_gift_does_not()
    {
        const string rules = """
            {"is_open_shop": false, "OutOfMoveTimer": {"hasTimer": false},
             "crown_layer": {"config": {"level1": [[4096, 1], [8192, 1]]}}}
            """;
        using var w = World(Daily(DailyCollectManager.Rocket), rules: rules);
        w.Running.lastGameData.crownLevel = 1;
        w.Level.Enter(TwoRockets, number: 12, moves: 20, drops: [5]);
        w.Scene.enterData!.listSelectBooster = [VmConst.PROP_ID.ROCKET];
        Assert.True(w.Level.World.Engine.StepUntil(() => w.Level.Count(Const.Event.NOTICE_STAET_ANI_FINISH) > 0, 900), "the banner never ended");
        w.Seconds(1.5f);
        Assert.Equal(3, w.Scene.PlacedBoosters.Count);
        Assert.Equal(1, DailyCollectManager.collectNum);
    }

    [Fact]
    public void A_moves_challenge_takes_the_moves_left_at_a_win_into_the_level_result()
    {
        using var w = World(Daily(DailyCollectManager.MoveCount));
        LastGameData? result = null;
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_GAME_FINISH, p => result = p as LastGameData, this);
        w.Level.Enter(["YBP", "BPY", "RRO"], number: 12, moves: 7, goals: [("redcubegoal", 2)]).Play();
        // Whatever was counted before, the win sets the count to the moves left.
        DailyCollectManager.collectNum = 2;
        w.Scene.OnTouchEnd(w.Level.Cell(0, 0));
        Assert.True(w.Level.World.Engine.StepUntil(() => w.Scene.Result is not null, 1200));
        Assert.True(w.Scene.Result);
        Assert.Equal(6, DailyCollectManager.collectNum);
        Assert.True(w.Level.World.Engine.StepUntil(() => result is not null, 3000), "the level never finished");
        Assert.Equal(6, result!.dailyCollectNum);
    }
}
