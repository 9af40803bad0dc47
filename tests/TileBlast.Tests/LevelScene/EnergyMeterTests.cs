using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework;
using TileBlast.Items.Specials;
using TileBlast.LevelScene;
using TileBlast.Player;
using TileBlast.Player.LevelEvents;
using TileBlast.Tests.Board;
using TileBlast.Tests.LevelScene.Loss;

namespace TileBlast.Tests.LevelScene;

/// <summary>
/// The energy meters of the in-level events in a real level attempt: which meter the scheduler starts, what fills
/// it, how it is paid and what its reward does on the board, through the level scene and the one turn resolver.
/// </summary>
[Collection("World")]
public sealed class EnergyMeterTests
{
    // Top row first: a red triple at the bottom, nothing else that groups.
    private static readonly string[] Board = ["YBPGO", "BPYOG", "GOBYP", "PYGBO", "RRRYB"];

    private static JObject Event(bool open = true, int start = 1, bool popup = false, int dayMax = 9) => new()
    {
        ["is_open"] = open, ["start_level"] = start, ["popup_switch"] = popup, ["day_popuptime"] = 3, ["day_maxtime"] = dayMax,
        ["is_popup"] = false, ["now_level"] = "", ["now_time"] = 0, ["now_popuptime"] = 0, ["now_day_popuptime"] = 0, ["now_level_start_count"] = 0,
    };

    private static JObject Tuning(int rewardId, int count, string[] cost, int goal, int maxTime = 1, float rate = 1, int space = 0) => new()
    {
        ["startRate"] = rate, ["addRate"] = 0, ["endRate"] = 1, ["maxTime"] = maxTime, ["popupTimes"] = 1,
        ["reward"] = new JArray(new JObject { ["id"] = rewardId, ["count"] = count }), ["costType"] = new JArray(cost), ["costCoin"] = 60,
        ["goal"] = new JArray(goal), ["master_startrate"] = 1, ["master_addrate"] = 0, ["master_endrate"] = 1, ["master_maxtime"] = maxTime,
        ["master_reward"] = new JArray(new JObject { ["id"] = rewardId, ["count"] = count }), ["master_goal"] = new JArray(goal),
        ["master_popuptime"] = 1, ["spaceTime"] = space,
    };

    /// <summary>A record whose events are the given ones (the others closed), at level 25 with 100 coins.</summary>
    private static string Record(string[] order, bool forAll, Dictionary<string, (JObject Event, JObject Tuning)> events, int coins = 100)
    {
        var tree = new JObject { ["is_forall"] = forAll, ["master_spacelevel"] = 1, ["order_list"] = new JArray(order), ["masterStage"] = 0 };
        var level = new JObject();
        foreach (var type in GameEventModel.Types)
        {
            var (e, t) = events.TryGetValue(type, out var v) ? v : (Event(open: false), Tuning(1, 1, ["free"], 1));
            tree[type] = e;
            level[type] = new JObject { ["normal"] = t };
        }
        var server = new JObject
        {
            ["currentLevel"] = 25, ["heart"] = 4, ["items"] = new JObject { ["1"] = coins }, ["monthActivity"] = new JObject { ["sn"] = "s7" },
            ["medalMatch"] = new JObject { ["playTimes"] = 0 }, ["gameEvent"] = tree, ["gameEventLevel"] = level,
        };
        return new JObject { ["game"] = new JObject { ["crownData"] = new JObject { ["level"] = 0 } }, ["server"] = server, ["todayTime"] = 99999999 }.ToString();
    }

    private static LossWorld Enter(string record, string[]? board = null)
    {
        var w = new LossWorld(record);
        var grid = (board ?? Board).Select(r => r.Select(ch => BoardWorld.Tiles[ch]).ToArray()).ToArray();
        var doc = LevelFixture.Doc(grid, [("redcubegoal", 99)], [LevelFixture.Group("group1", 1, 100, [], (4, 0))], null, 20);
        w.Level.Enter(doc, 25);
        w.Level.Play();
        w.Level.Settle();
        return w;
    }

    private static GECollectManager Meter(int id) => GameEventManager.Instance!.managers[id]!;
    private static int Records(LossWorld w, int id) => w.Records.Count(r => r.Id == id);

    private static void Press(GECollectManager m) => m.btn!.Press();

    /// <summary>Taps the red triple and lets the points fly into the meter.</summary>
    private static void CollectTriple(LossWorld w)
    {
        w.Scene.OnTouchEnd(w.Level.Cell(0, 0));
        w.Level.Settle();
        w.Seconds(3);
    }

    [Fact]
    public void A_cube_meter_fills_from_the_tap_is_taken_free_and_its_coins_end_the_cycle()
    {
        using var w = Enter(Record(["cube", "booster"], false, new() { ["cube"] = (Event(), Tuning(1, 50, ["free", "coin"], 3, maxTime: 2)) }));
        var cube = Meter(0);
        Assert.True(cube.Shown);
        Assert.False(Meter(1).Shown);
        Assert.Equal(("free", 3, 1), (cube.costType, cube.MaxEnergy, cube.Data!.NowTime));
        Assert.Equal(1, Records(w, GECollectManager.ShowIcon));

        // Not full yet: a press only shows the tip and logs "low".
        Press(cube);
        Assert.Equal("low", w.LastRecord(GECollectManager.ClickIcon)!.Value<string>("param_6"));

        CollectTriple(w);
        Assert.Equal(3, cube.NowEnergy);
        Assert.Equal(1f, cube.slider!.FillAmount, 3);
        Assert.True(cube.collectSuccessObj!.ActiveSelf);
        Assert.Equal(1, Records(w, GECollectManager.CollectFinish));

        // Free: paid and used in the one press; the coins come at once and the scheduler starts the next cycle.
        var coins = w.Coins;
        Press(cube);
        Assert.Equal(coins + 50, w.Coins);
        Assert.Equal(1, Records(w, GECollectManager.Success));
        Assert.Contains(w.Records, r => r.Values.ToString().Contains("pro_coins", StringComparison.Ordinal));
        // One-at-a-time: the cube ran again as the next eligible type, its payment kind taking turns with the day's cycles.
        Assert.True(cube.Shown);
        Assert.Equal(("coin", 0, 2), (cube.costType, cube.NowEnergy, cube.Data.NowTime));
        Assert.Equal(2, JsonEx.GetInt(GameEventModel.Instance.data, "cube", "now_time"));
    }

    [Fact]
    public void Coin_payment_takes_the_price_and_a_short_wallet_opens_the_shop_for_the_shortfall()
    {
        using var w = Enter(Record(["cube"], false, new() { ["cube"] = (Event(), Tuning(1, 10, ["coin"], 3)) }, coins: 70));
        var cube = Meter(0);
        CollectTriple(w);
        Press(cube);
        Assert.Equal(70 - 60 + 10, w.Coins);
        Assert.False(cube.Shown); // maxTime 1: the type is dropped and no other runs

        using var poor = Enter(Record(["cube"], false, new() { ["cube"] = (Event(), Tuning(1, 10, ["coin"], 3)) }, coins: 20));
        var meter = Meter(0);
        CollectTriple(poor);
        Press(meter);
        Assert.Equal(20, poor.Coins);
        Assert.False(meter.CanUse);
        Assert.NotNull(poor.Window<TileBlast.LevelScene.Loss.GameShopWindow>());
    }

    [Fact]
    public void The_booster_meter_takes_energy_by_the_table_and_a_full_meter_keeps_its_value_within_the_turn()
    {
        using var w = Enter(Record(["booster"], true, new() { ["booster"] = (Event(), Tuning(1, 5, ["free"], 30)) }));
        var booster = Meter(1);
        Assert.True(booster.Shown);
        var bus = TileBlast.Startup.GameFacade.Instance;
        void Fire(Const.PropType kind) => bus.SendNotification(Const.Event.NOTICE_PROP_USE_SIMPLE, new FireworksData(Vector2.Zero, kind));

        // The first notice of a turn worth nothing is passed over.
        Fire(Const.PropType.UseDiscoRocket);
        Assert.Equal(0, booster.NowEnergy);
        var expected = 0;
        foreach (var (kind, energy) in new[] { (Const.PropType.UseRocket, 1), (Const.PropType.UseRocketRocket, 2), (Const.PropType.UseBomb, 2),
                     (Const.PropType.UseBombRocket, 4), (Const.PropType.UseDisco, 5), (Const.PropType.UseBombBomb, 5), (Const.PropType.UseDiscoBomb, 0),
                     (Const.PropType.UseDiscoDisco, 6) })
        {
            Fire(kind);
            expected += energy;
            Assert.Equal(expected, booster.NowEnergy);
        }
        Fire(Const.PropType.UseDiscoDisco); // 25 + 6 reaches the goal and stops there
        Assert.Equal(30, booster.NowEnergy);
        Fire(Const.PropType.UseBomb);       // still the same turn: taken, the value stays at the goal
        Assert.Equal(30, booster.NowEnergy);
        w.Seconds(4);
        Assert.True(booster.collectSuccessObj!.ActiveSelf);
    }

    [Fact]
    public void A_hammer_reward_arms_the_tool_survives_a_cancel_and_finishes_after_its_use()
    {
        using var w = Enter(Record(["cube", "booster"], true, new()
        {
            ["cube"] = (Event(), Tuning(24, 1, ["free"], 3)),
            ["booster"] = (Event(), Tuning(1, 5, ["free"], 30)),
        }));
        var cube = Meter(0);
        var booster = Meter(1);
        CollectTriple(w);
        Press(cube);
        Assert.Equal(Const.LEVEL_STATE.PROP, w.Scene.level!.GetLevelState());
        Assert.Equal(24, w.Scene.propView!.nowProp);
        Assert.True(cube.Raised);
        Assert.False(booster.RaycastOn); // the other meter takes no press while a tool is armed

        cube.CancelProp();
        w.Seconds(0.5f);
        Assert.NotEqual(Const.LEVEL_STATE.PROP, w.Scene.level.GetLevelState());
        Assert.True((cube.CanUse, cube.PreUse, booster.RaycastOn) == (true, false, true));
        Assert.True(cube.collectSuccessObj!.ActiveSelf);

        // Pressed again, the paid hammer arms again; used on the board, the cycle ends 0.2 s later.
        var hammers = PropHelper.GetPropCount(VmConst.PROP_ID.HAMMER);
        Press(cube);
        Assert.Equal(Const.LEVEL_STATE.PROP, w.Scene.level.GetLevelState());
        w.Scene.OnTouchEnd(w.Level.Cell(4, 4));
        w.Seconds(0.1f);
        Assert.True(cube.Using);
        w.Seconds(3);
        w.Level.Settle();
        Assert.False(cube.Shown);
        Assert.Equal(hammers, PropHelper.GetPropCount(VmConst.PROP_ID.HAMMER)); // the event tool costs nothing
        Assert.Equal(1, Records(w, GECollectManager.Success));
    }

    [Fact]
    public void A_bomb_reward_flies_to_a_plain_cube_and_turns_it_into_a_bomb()
    {
        using var w = Enter(Record(["cube"], false, new() { ["cube"] = (Event(), Tuning(VmConst.PROP_ID.BOMB, 1, ["free"], 3)) }));
        CollectTriple(w);
        Press(Meter(0));
        Assert.True(w.Scene.SwallowShown); // the board waits for the throw
        w.Seconds(4);
        w.Level.Settle();
        Assert.False(w.Scene.SwallowShown);
        Assert.Single(LevelManager.slots, s => s.shape is Bomb);
    }

    [Theory]
    [InlineData(true, 0f, 0)]   // every roll fails: the second pass starts the first type asked, on the roll made
    [InlineData(false, 1f, 1)]  // the cube closed: the booster is asked first
    [InlineData(true, -1f, 0)]  // a negative chance never shows on the roll, yet the search ends
    public void One_at_a_time_starts_one_type_and_the_search_always_ends(bool cubeOpen, float rate, int runs)
    {
        using var w = Enter(Record(["cube", "booster"], false, new()
        {
            ["cube"] = (Event(open: cubeOpen), Tuning(1, 5, ["free"], 3, rate: rate)),
            ["booster"] = (Event(), Tuning(1, 5, ["free"], 30, rate: rate)),
        }));
        Assert.Equal(runs, Enumerable.Range(0, 3).Single(i => Meter(i).Shown));
        Assert.Equal(1, Records(w, GECollectManager.ShowIcon));
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(30f, 2f)]
    [InlineData(0f, 0f)]
    public void A_thrown_reward_accelerates(float distance, float seconds) =>
        Assert.Equal(seconds, GECollectManager.FlightTime(distance), 4);

    [Fact]
    public void The_countdown_drains_by_real_seconds_closes_its_window_and_rests_before_the_scheduler_goes_on()
    {
        using var w = Enter(Record(["countdown", "cube"], false, new()
        {
            ["countdown"] = (Event(), Tuning(1, 5, ["ad_coin"], 10, space: 2)),
            ["cube"] = (Event(), Tuning(1, 5, ["free"], 3)),
        }));
        var countdown = (GECountdownCollectManager)Meter(2);
        Assert.True(countdown.Shown);
        // Pressing it always goes to payment: ad_coin opens the reward window, and the clock stands still meanwhile.
        Press(countdown);
        var window = w.Window<GameEventAdWindow>();
        Assert.NotNull(window);
        Assert.True(window!.btns[3].ActiveSelf);
        Assert.Equal("click", w.LastRecord(GameEventAdWindow.ShowWindow)!.Value<string>("param_6"));
        var left = countdown.countdown;
        w.Seconds(2);
        Assert.Equal(left, countdown.countdown);
        window.OnClickCloseWindow();
        w.Level.Step(2);

        // The clock goes on at once: the ticks run out left − 1 seconds later.
        w.Seconds(left - 0.5f);
        Assert.Equal(0, countdown.countdown);
        Assert.Equal("0", w.LastRecord(GECollectManager.Fail)!.Value<string>("param_6"));
        Assert.True(countdown.Resting);
        // The rest is spaceTime + 1 ticks; then the cube, the next type, starts.
        w.Seconds(2);
        Assert.False(Meter(0).Shown);
        w.Seconds(1);
        Assert.False(countdown.Shown);
        Assert.True(Meter(0).Shown);
    }

    [Fact]
    public void A_full_meter_offers_its_window_on_its_own_and_the_window_takes_the_coins()
    {
        using var w = Enter(Record(["cube"], false, new() { ["cube"] = (Event(popup: true), Tuning(1, 30, ["coin"], 3)) }, coins: 60));
        var cube = Meter(0);
        CollectTriple(w);
        var window = w.Window<GameEventAdWindow>();
        Assert.NotNull(window);
        Assert.True(window!.btns[1].ActiveSelf);
        Assert.Equal("auto", w.LastRecord(GameEventAdWindow.ShowWindow)!.Value<string>("param_6"));
        Assert.True(cube.Data!.IsPopup);
        Assert.Equal(1, cube.Data.NowPopupTime);

        // Exactly the price: paid, 0 left, and the reward is used at once.
        window.OnClickCoinBtn();
        w.Level.Step(2);
        Assert.Equal(30, w.Coins);
        Assert.Equal("use", w.LastRecord(GameEventAdWindow.WindowClick)!.Value<string>("param_8"));
        Assert.False(cube.Shown);
    }

    [Fact]
    public void A_meter_filled_while_a_special_still_works_offers_its_window_once_the_fall_is_over()
    {
        // Two rockets: the first one's cubes are still flying to the meter when the second one's blast keeps the level busy.
        using var w = Enter(Record(["cube"], false, new() { ["cube"] = (Event(popup: true), Tuning(1, 30, ["coin"], 3)) }, coins: 60),
            ["YBPGO", "BPYOG", "GOBYP", "PrGBO", "RRrYB"]);
        var cube = Meter(0);
        w.Scene.OnTouchEnd(w.Level.Cell(2, 0));
        bool Full() => cube.collectSuccessObj!.ActiveSelf;
        for (var frame = 0; frame < 600 && w.Scene.GetIsBusy(); frame++) w.Level.Step();
        Assert.False(Full());
        var second = LevelManager.slots.First(s => s.shape is TileBlast.Items.Specials.Rocket);
        w.Scene.OnTouchEnd(second);
        var busyWhenFull = false;
        for (var frame = 0; frame < 600 && !Full(); frame++)
        {
            w.Level.Step();
            if (Full()) busyWhenFull = w.Scene.GetIsBusy();
        }
        Assert.True(Full(), "the meter never filled");
        Assert.True(busyWhenFull, "the meter filled after the turn: this case needs it full while the level is busy");
        Assert.True(cube.NeedPopup);
        Assert.Null(w.Window<GameEventAdWindow>());

        w.Level.Settle();
        w.Seconds(1);
        Assert.NotNull(w.Window<GameEventAdWindow>());
        Assert.False(cube.NeedPopup);
        Assert.Equal("auto", w.LastRecord(GameEventAdWindow.ShowWindow)!.Value<string>("param_6"));
        Assert.Equal(1, cube.Data!.NowPopupTime);
    }

    [Theory]
    [InlineData(0.2f, 0.3f, 0.6f, 0, 0.2f)]
    [InlineData(0.2f, 0.3f, 0.6f, 1, 0.5f)]
    [InlineData(0.2f, 0.3f, 0.6f, 2, 0.6f)]
    [InlineData(0.2f, 0.3f, 0.6f, 5, 0.6f)]
    public void The_chance_grows_with_restarts_up_to_its_cap(float start, float add, float end, int restarts, float chance)
    {
        var d = new SoliderEventData(null, 0) { StartRate = start, AddRate = add, EndRate = end };
        d.NowLevelStartCount = restarts;
        Assert.Equal(chance, GECollectManager.Chance(d, false), 4);
    }

    [Theory]
    [InlineData(3, new[] { 1, 4, 7 })]
    [InlineData(0, new[] { 1 })]
    [InlineData(-1, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Master_spacing_picks_the_stages_with_events(int space, int[] stages) =>
        Assert.Equal(stages, Enumerable.Range(1, 8).Where(s => GameEventManager.RunsAtStage(s, space)));

    [Theory]
    [InlineData(0f, 0f, 3f, 5f, 0.75f, -3.8f, 0.723f)]
    [InlineData(2f, 0f, 2.5f, 4f, 2.6f, -3.8f, 0.628f)]
    public void An_energy_point_bends_through_its_control_point(float px, float py, float ex, float ey, float mx, float my, float seconds)
    {
        var (mid, duration) = FireworksCollectAni.Curve(new Vector2(px, py), new Vector2(ex, ey));
        Assert.Equal(mx, mid.X, 3);
        Assert.Equal(my, mid.Y, 3);
        Assert.Equal(seconds, duration, 2);
    }
}
