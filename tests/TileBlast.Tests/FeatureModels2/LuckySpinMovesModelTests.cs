/*
 * Covers the lucky spin for extra moves: the chance of landing on moves, the wheel's layout,
 * default rewards, limits, price and table downloads. The Model helper stores level tables,
 * registers a new model, installs common_config and then dispatches the scene-ready notice, on
 * which the model loads the tables for the current level. Tests then call the model or send
 * further notices and read the spin_moves tree from PlayerPrefs. Loaded tables stay for the level,
 * so a test that changes one must move to another level or reset SpinLevelConfig.nowLevel before
 * loading again.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.LuckySpin;
using SpinKind = TileBlast.Framework.VmConst.LuckySpinType;

namespace TileBlast.Tests.FeatureModels2;

[Collection("World")]
public sealed class LuckySpinMovesModelTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Eight prizes whose weights add up to 11. None has prop id 8, so the wheel tests can
    /// recognise the moves slots by that id.
    /// </summary>
    private const string Prizes = """
        [{"id":1,"count":50,"weight":3},{"id":3,"count":1,"weight":1},{"id":4,"count":1,"weight":1},{"id":5,"count":1,"weight":1},
         {"id":6,"count":1,"weight":1},{"id":4096,"count":1,"weight":2},{"id":8192,"count":1,"weight":1},{"id":12288,"count":1,"weight":1}]
        """;

    /// <summary>
    /// The ad and coin texts are pasted in right after the reward list, so a non-empty one must
    /// begin with a comma. The start level 10 lies below the default level 12 of Model.
    /// </summary>
    private static string Common(string ad = "", string coin = "") =>
        "{\"switch\":1,\"start_level\":10,\"ad\":{\"day_times\":2,\"reward\":" + Prizes + ad + "},\"coin\":{\"cost\":150,\"day_times\":1,\"reward\":" + Prizes + coin + "}}";

    private static string Table(int level, string entry) => "{\"levels_config\":{\"" + level + "\":" + entry + "}}";

    /// <summary>
    /// The order counts: tables are stored before the model is built, since building it fills in
    /// the built-in ones where none are stored, and common_config is set before the notice that
    /// loads the level. A null adLevel therefore means the built-in ad table.
    /// </summary>
    private LuckySpinMovesModel Model(int level = 12, string? adLevel = null, string? rewards = null, string? common = null)
    {
        _w.Record(level);
        if (adLevel is not null) PlayerPrefs.SetString("KEY_MOVES_CONFIG_AD", Table(level, adLevel));
        if (rewards is not null) PlayerPrefs.SetString("KEY_MOVES_REWARD_AD", rewards);
        var model = _w.Register(new LuckySpinMovesModel());
        model.SetDataValue("common_config", JObject.Parse(common ?? Common()));
        EventManager.Instance.DispatchNotice(TileBlast.Board.Const.Event.NOTICE_GAMESCENE_INIT_FINISH);
        return model;
    }

    [Fact]
    public void A_first_start_stores_the_built_in_tree_and_seeds_the_level_tables_without_replacing_stored_ones()
    {
        // Already stored, though without any level, so it must survive the seeding while the
        // missing ad table is filled in.
        PlayerPrefs.SetString("KEY_MOVES_CONFIG_COIN", "{\"levels_config\":{}}");
        var model = _w.Register(new LuckySpinMovesModel());

        Assert.True(JToken.DeepEquals(JObject.Parse(Resources.Load<TextAsset>("Configs/luckySpinMoves")!.Text), FeatureWorld.Stored("spin_moves")));
        Assert.Equal(Resources.Load<TextAsset>("Configs/luckySpinMovesAd")!.Text, PlayerPrefs.GetString("KEY_MOVES_CONFIG_AD"));
        Assert.Equal("{\"levels_config\":{}}", PlayerPrefs.GetString("KEY_MOVES_CONFIG_COIN"));
        Assert.Equal("0000", model.BIRewardLog);
    }

    /// <summary>
    /// Here n counts from 0, so n + 1 is the spin number. From startTimes on, the chance is
    /// min(maxRate, startRate + (n + 1 - startTimes) * addRate). For n = 3 that is 0.2 + 2 * 0.1 =
    /// 0.4; for n = 7 it would be 0.8 and is held at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.2f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.4f)]
    [InlineData(4, 0.5f)]
    [InlineData(7, 0.5f)]
    public void The_moves_chance_starts_late_rises_and_stops_at_its_maximum(int n, float p)
    {
        var model = Model(adLevel: """{"startTimes":2,"startRate":0.2,"addRate":0.1,"maxRate":0.5,"steps":"5,10","maxTimes":3}""");
        Assert.Equal(p, model.MovesChance(SpinKind.ad, n), 0.0001f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void The_wheel_alternates_moves_and_prizes_and_the_draw_decides_what_lands_first(float chance, bool landsOnMoves)
    {
        var rate = chance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A rate of 1 with no waiting makes moves certain, while a rate of 0 with a start at 99
        // rules them out for the first spin.
        var model = Model(adLevel: "{\"startTimes\":" + (chance > 0 ? 0 : 99) + ",\"startRate\":" + rate + ",\"addRate\":0,\"maxRate\":" + rate + ",\"steps\":\"5,10\",\"maxTimes\":3}");
        GameRandom.InitState(7);

        for (var round = 0; round < 20; round++)
        {
            var wheel = model.GetRewardList(SpinKind.ad, 0);
            Assert.Equal(8, wheel.Count);
            // When a prize lands first, the two moves slots sit at 1 and 7. Taking the last slot
            // to the front brings them to 2 and 0, so the same checks serve both cases.
            var layout = landsOnMoves ? wheel : wheel.Skip(7).Concat(wheel.Take(7)).ToList();
            Assert.Equal([8, 8], new[] { layout[0].propId, layout[2].propId });
            Assert.Equal([5, 10], new[] { layout[0].count, layout[2].count }.Order());
            Assert.DoesNotContain(layout.Where((_, i) => i != 0 && i != 2), p => p.propId == 8);
            // Eight slots less two for moves leave six, all with different prizes.
            Assert.Equal(6, layout.Select(p => p.propId).Where(id => id != 8).Distinct().Count());
            Assert.Equal(landsOnMoves, wheel[0].propId == 8);
        }
    }

    [Fact]
    public void Prizes_are_drawn_without_repetition_by_weight_and_a_short_prize_list_never_hangs()
    {
        var model = Model(adLevel: """{"startTimes":1,"startRate":1,"addRate":0,"maxRate":1,"steps":"5","maxTimes":3}""");
        GameRandom.InitState(3);
        var firsts = new Dictionary<int, int>();
        for (var i = 0; i < 400; i++)
        {
            var prizes = model.GetOtherRewardList(SpinKind.ad, 7);
            Assert.Equal(7, prizes.Select(p => p.propId).Distinct().Count());
            firsts[prizes[0].propId] = firsts.GetValueOrDefault(prizes[0].propId) + 1;
        }
        // Coins weigh 3 of 11 and a hammer 1 of 11.
        Assert.InRange(firsts[1], 80, 140);
        // Over 400 rounds that makes about 109 and 36 first places; the ranges leave room for
        // chance.
        Assert.InRange(firsts[3], 15, 60);

        // With weight 0 the second prize cannot be drawn, which leaves one.
        model.SetDataValue("common_config", JObject.Parse(Common(ad: "").Replace(Prizes, """[{"id":1,"count":5,"weight":2},{"id":3,"count":1,"weight":0}]""", StringComparison.Ordinal)));
        Assert.Single(model.GetOtherRewardList(SpinKind.ad, 7));
        var wheel = model.GetRewardList(SpinKind.ad, 0);
        Assert.Equal(8, wheel.Count);
        // Slots with no prize left are filled with moves: one prize, and 7 times the only step
        // amount, 5.
        Assert.Equal(7, wheel.Count(p => p.propId == 8 && p.count == 5));
        Assert.Contains(_w.Logged, l => l.Contains("7 prizes asked", StringComparison.Ordinal));
    }

    /// <summary>
    /// Spin n reads entry n + 1, held to the entries available: 7 would ask for 8 and gets 5, the
    /// highest, and -3 gets 1. The code has one digit per prop in the order 4096, 8192, 12288, 8,
    /// so entry 3 with one 4096 and three of prop 8 gives 1003.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "0000")]
    [InlineData(2, "3", "1003")]
    [InlineData(7, "5", "0210")]
    [InlineData(-3, "1", "0000")]
    public void The_default_reward_follows_the_spin_number_and_gives_its_code(int n, string entry, string code)
    {
        var table = "{\"12\":{\"1\":{},\"3\":{\"4096\":1,\"8\":3},\"5\":{\"8192\":2,\"12288\":1}}}";
        var model = Model(adLevel: """{"startTimes":1,"startRate":1,"addRate":0,"maxRate":1,"steps":"5","maxTimes":3}""", rewards: table);
        _ = entry;

        var reward = model.GetDefaultReward(SpinKind.ad, n);

        Assert.Equal(code, model.BIRewardLog);
        // Turns the code back into props and counts, leaving out zeros; the reward must list them
        // in the same order.
        Assert.Equal(code.Select((c, i) => (Id: LuckySpinMovesModel.DefaultRewardProps[i], Count: c - '0')).Where(r => r.Count > 0), reward.Select(p => (p.propId, p.count)));
    }

    [Fact]
    public void Default_rewards_add_up_for_the_level_attempt_and_a_new_level_scene_drops_them()
    {
        var model = Model(adLevel: """{"startTimes":1,"startRate":1,"addRate":0,"maxRate":1,"steps":"5","maxTimes":3}""",
            rewards: "{\"12\":{\"1\":{\"4096\":1},\"2\":{\"4096\":1,\"8\":2}}}");
        model.AddDefaultReward(SpinKind.ad, 0);
        model.AddDefaultReward(SpinKind.ad, 1);
        Assert.Equal(new Dictionary<int, int> { [4096] = 2, [8] = 2 }, model.defaultRewardDic);

        EventManager.Instance.DispatchNotice(TileBlast.Board.Const.Event.NOTICE_GAMESCENE_INIT_FINISH);
        Assert.Empty(model.defaultRewardDic);

        PlayerPrefs.SetString("KEY_MOVES_REWARD_AD", "");
        // The stored table is empty by now, but the rewards loaded for level 12 still answer.
        Assert.Single(model.GetDefaultReward(SpinKind.ad, 0));
        // A table change reaches the next level only.
        var record = (UserInfoModel)ModelManager.Instance.GetModelByKey("user_info")!;
        JsonEx.Set(record.data, 13, "server", "currentLevel");
        // The new level makes the model read the tables again, and the empty one gives no reward.
        model.OnGameInitFinish(null);
        Assert.Empty(model.GetDefaultReward(SpinKind.ad, 0));
        Assert.Equal("0000", model.BIRewardLog);
    }

    [Fact]
    public void The_offer_needs_the_switch_the_level_and_spins_left_today_and_in_the_level()
    {
        var model = Model(adLevel: """{"startTimes":1,"startRate":1,"addRate":0,"maxRate":1,"steps":"5","maxTimes":2}""");
        Assert.True(model.CheckCanShowBtnByTimes(SpinKind.ad));
        Assert.True(model.CheckCanShowBtnByTimes(SpinKind.coin));

        model.hasShowAd = true;
        Assert.False(model.CheckCanShowBtnByTimes(SpinKind.ad));
        model.hasShowAd = false;

        model.AddUseTimes(SpinKind.ad);
        Assert.True(model.CheckCanShowBtnByTimes(SpinKind.ad));
        model.AddUseTimes(SpinKind.ad);
        // Both limits are 2 here, maxTimes for the level and day_times for the day. The steps
        // below lift them one at a time: the win clears the level count, the new day the daily
        // one.
        Assert.False(model.CheckCanShowBtnByTimes(SpinKind.ad));
        Assert.Equal(2, FeatureWorld.Stored("spin_moves")["user_data"]!["ad"]!["day_has_times"]!.Value<int>());

        EventManager.Instance.DispatchNotice(TileBlast.Board.Const.Event.NOTICE_GAME_WIN);
        Assert.Equal(["0", "0"], new[] { "ad", "coin" }.Select(k => (string?)FeatureWorld.Stored("spin_moves")["user_data"]![k]!["level_has_times"]));
        // Two spins today already: the daily limit of 2 holds after the win.
        Assert.False(model.CheckCanShowBtnByTimes(SpinKind.ad));
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        Assert.Equal("0", (string?)FeatureWorld.Stored("spin_moves")["user_data"]!["ad"]!["day_has_times"]);
        Assert.True(model.CheckCanShowBtnByTimes(SpinKind.ad));

        model.Tree!["common_config"]!["start_level"] = 13;
        Assert.False(model.CheckCanShowBtnByTimes(SpinKind.ad));
        // Equal to the player's level and so allowed again, which leaves the switch as the only
        // reason for the refusal below; it counts as off in text form too.
        model.Tree!["common_config"]!["start_level"] = 12;
        model.Tree!["common_config"]!["switch"] = "0";
        Assert.False(model.CheckCanShowBtnByTimes(SpinKind.ad));
    }

    [Fact]
    public void The_price_and_the_spin_count_have_defaults_and_are_read_once()
    {
        var model = Model(common: """{"switch":1,"coin":{"cost":0}}""");
        // A cost of 0 and a missing spin_count give the defaults 100 and 4.
        Assert.Equal((100, 4), (model.CoinCost, model.SpinCount));

        var priced = Model(common: """{"coin":{"cost":150},"spin_count":2}""");
        Assert.Equal((150, 2), (priced.CoinCost, priced.SpinCount));
        priced.SetDataValue("common_config", JObject.Parse("""{"coin":{"cost":90},"spin_count":6}"""));
        // The values read first stay for this model, so settings that arrive later do not change
        // its price.
        Assert.Equal((150, 2), (priced.CoinCost, priced.SpinCount));
    }

    [Fact]
    public void New_settings_fetch_changed_tables_and_keep_the_old_ones_when_a_download_is_not_a_table()
    {
        var model = Model();
        _w.Downloads["https://cdn.test/ad1"] = Table(12, """{"startTimes":1,"startRate":1,"addRate":0,"maxRate":1,"steps":"7","maxTimes":1}""");
        _w.Downloads["https://cdn.test/coin1"] = "<html>not a table</html>";
        _w.Downloads["https://cdn.test/rew1"] = "{\"12\":{\"1\":{\"8\":2}}}";
        var settings = JObject.Parse(Common(
            ad: ",\"version\":\"v1\",\"url\":\"https://cdn.test/ad1\",\"reward_version\":\"r1\",\"reward_url\":\"https://cdn.test/rew1\"",
            coin: ",\"version\":\"v1\",\"url\":\"https://cdn.test/coin1\",\"reward_version\":\"\",\"reward_url\":\"\""));

        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_MOVES_LUCKYSPIN_CONFIG_BACK, settings);

        var stored = FeatureWorld.Stored("spin_moves");
        Assert.Equal("v1", (string?)stored["user_data"]!["ad"]!["local_version"]);
        Assert.Equal("r1", (string?)stored["user_data"]!["ad"]!["reward_local_version"]);
        // The coin download was not JSON, so neither its version nor its table is taken over.
        Assert.Equal("", (string?)stored["user_data"]!["coin"]!["local_version"]);
        Assert.Equal(_w.Downloads["https://cdn.test/ad1"], PlayerPrefs.GetString("KEY_MOVES_CONFIG_AD"));
        Assert.Equal(Resources.Load<TextAsset>("Configs/luckySpinMovesCoin")!.Text, PlayerPrefs.GetString("KEY_MOVES_CONFIG_COIN"));

        // The same versions again: nothing is fetched.
        _w.Downloaded.Clear();
        model.OnLayerDataBack(settings);
        // Versions v1 and r1 match for the ad tables; the coin version was left empty by the
        // rejected text, so only that table is asked for again.
        Assert.Equal(["https://cdn.test/coin1"], _w.Downloaded);

        // The table loaded for this level stays until the next level.
        Assert.Equal(["5", "10"], model.levelConfigDic[SpinKind.ad].stepsArray);
        // Level 0 differs from the current 12, so the next scene start loads the tables again
        // without a change of level.
        SpinLevelConfig.nowLevel = 0;
        model.OnGameInitFinish(null);
        Assert.Equal(["7"], model.levelConfigDic[SpinKind.ad].stepsArray);
        model.GetDefaultReward(SpinKind.ad, 0);
        Assert.Equal("0002", model.BIRewardLog);

        // An emptied reward version withdraws the default rewards.
        settings["ad"]!["reward_version"] = "";
        // No reward version means no default rewards: the stored table is emptied, and the rewards
        // are gone at the next load.
        model.OnLayerDataBack(settings);
        Assert.Equal("", PlayerPrefs.GetString("KEY_MOVES_REWARD_AD"));
        SpinLevelConfig.nowLevel = 0;
        model.OnGameInitFinish(null);
        Assert.Empty(model.GetDefaultReward(SpinKind.ad, 0));
    }
}
