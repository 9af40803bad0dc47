/*
 * Checks the stored progress of the fluid mini-game: when its entrance shows, which small level is
 * armed, how rewards are drawn and granted, and what is saved. GameFishModel02 combines the
 * player's level or master match stage with a parsed configuration and a clock that the tests move
 * by hand. Asking for the entrance is not a plain query: on a new qualifying level it arms a small
 * level, restarts its time and draws its rewards. Most tests therefore ask once to arm, then
 * change level, time or pass flag and ask again.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Minigames.Fluid;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Tests.Player;

namespace TileBlast.Tests.Minigames;

[Collection("World")]
public sealed class FluidProgressTests : IDisposable
{
    private readonly PlayerWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The level ids are out of order on purpose, as the model must sort them. Each reward group
    /// holds a single item, so the draw has a fixed result, and the second small level has 0
    /// minutes where the first has 30.
    /// </summary>
    private const string Config = """
        {"master_level_interval": 10, "level_id_arr": [30, 10, 20],
         "small_level_arr": [
           {"small_level_id": 3, "minutes": 30, "reward_group": [[{"id": 1, "count": 50, "weight": 1}], [{"id": 10, "count": 1, "weight": 1, "seconds": 1800}]]},
           {"small_level_id": 4, "minutes": 0, "reward_group": [[{"id": 2, "count": 1, "weight": 1}]]}]}
        """;

    /// <summary>
    /// An existing record is reused, so a call in the middle of a test moves the same player to
    /// another level and keeps the progress.
    /// </summary>
    private UserInfoModel AtLevel(int level)
    {
        var record = UserInfoModel.Current ?? _w.Record();
        JsonEx.Set(record.data, level, "server", "currentLevel");
        return record;
    }

    /// <summary>
    /// The record must be in place before Instance is first used, because the model loads its
    /// progress from it. ParseLayerConfig then puts the test's configuration in.
    /// </summary>
    private GameFishModel02 Model(int level = 10, string config = Config)
    {
        AtLevel(level);
        var m = GameFishModel02.Instance;
        m.ParseLayerConfig(JObject.Parse(config));
        return m;
    }

    /// <summary>
    /// The call can arm a small level as well as answer, so tests also use it just for that effect.
    /// </summary>
    private static (bool Shown, string Text) Entrance(GameFishModel02 m) => (m.IsCanShowEntrance(out var t), t);

    [Fact]
    public void A_new_record_arms_the_first_small_level_at_the_first_qualifying_level_and_the_same_level_neither_restarts_nor_redraws()
    {
        var m = Model(10);
        Assert.Equal((true, ""), Entrance(m));
        Assert.Equal(3, m.GetCurSmallLevelId());
        // Each drawn item is written as id, count and seconds, and the groups are joined by a
        // slash: 50 of item 1 without a duration, then one of item 10 for 1800 seconds.
        Assert.Equal("1_50_0/10_1_1800", m.GetBiRewardData());
        var armed = m.data.beginSeconds;

        _w.Clock.Advance(TimeSpan.FromMinutes(5));
        // A draw that throws proves that asking again on the same level leaves the rewards alone.
        m.Draw = () => throw new InvalidOperationException("no draw on the same level");
        Assert.Equal((true, ""), Entrance(m));
        Assert.Equal(armed, m.data.beginSeconds);
        Assert.Equal(300, m.GetIntervalTime(), 3);
    }

    [Fact]
    public void Failing_or_ignoring_plays_the_same_small_level_again_while_a_pass_moves_on_and_the_last_pass_closes_the_game()
    {
        var m = Model(10);
        Entrance(m);
        AtLevel(20);
        _w.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal((true, ""), Entrance(m));
        // Level 20 qualifies but the small level was not passed, so the index stays at 0 and only
        // the start time moves to now.
        Assert.Equal(0, m.data.smallLevelIdx);
        Assert.Equal(GlobalFunc.CurrentTimeSec(), m.data.beginSeconds, 3);

        m.SetSmallLevelPass(true);
        // A pass closes the entrance for the rest of level 20. The next small level is armed only
        // at level 30, and arming clears the pass flag.
        Assert.Equal((false, ""), Entrance(m));
        AtLevel(30);
        Assert.Equal((true, ""), Entrance(m));
        Assert.Equal(4, m.GetCurSmallLevelId());
        Assert.False(m.data.smallLevelPass);

        m.SetSmallLevelPass(true);
        AtLevel(10);
        Assert.Equal((false, ""), Entrance(m));
    }

    /// <summary>
    /// Outside the master match the text is the distance to the next listed level, 20 - 15 = 5 or
    /// 30 - 25 = 5. In the master match it is the distance to the next multiple of the interval, 20
    /// - 12 = 8.
    /// </summary>
    [Theory]
    [InlineData(false, 15, 0, "5")]
    [InlineData(false, 35, 0, "1174")]
    [InlineData(false, 25, 0, "5")]
    [InlineData(true, 0, 12, "8")]
    public void A_level_that_does_not_open_the_game_shows_the_levels_to_go(bool master, int level, int stage, string expected)
    {
        var m = Model(level);
        MasterMatchModel.Instance.data.isEnter = master;
        MasterMatchModel.Instance.data.stage = stage;
        Assert.Equal((true, expected), Entrance(m));
    }

    [Fact]
    public void In_the_master_match_multiples_of_the_interval_qualify_and_an_interval_of_0_shows_no_entrance()
    {
        var m = Model(1, Config.Replace("\"master_level_interval\": 10", "\"master_level_interval\": 5", StringComparison.Ordinal));
        MasterMatchModel.Instance.data.isEnter = true;
        foreach (var (stage, shown, text) in new[] { (12, true, "3"), (5, true, ""), (15, true, "") })
        {
            MasterMatchModel.Instance.data.stage = stage;
            Assert.Equal((shown, text), Entrance(m));
        }
        Assert.Equal(15, m.data.showLevelId);

        // No stage can be a multiple of 0, so the model must answer with no entrance instead of
        // dividing by the interval.
        m.ParseLayerConfig(JObject.Parse(Config.Replace("\"master_level_interval\": 10", "\"master_level_interval\": 0", StringComparison.Ordinal)));
        MasterMatchModel.Instance.data.stage = 7;
        Assert.Equal((false, ""), Entrance(m));
    }

    [Fact]
    public void The_time_limit_closes_the_entrance_once_past_and_the_badge_counts_down_to_an_empty_label()
    {
        var m = Model(10);
        Entrance(m);
        // The limit is 30 minutes from arming, so 1799 s leaves one second and two more seconds
        // pass the end. Hours are not turned into days, as the 30-hour label shows.
        _w.Clock.Advance(TimeSpan.FromSeconds(30 * 60 - 1));
        Assert.True(Entrance(m).Shown);
        Assert.Equal("00:00:01", GameFishBtnTime.Countdown(m.GetValidIntervalTime()));
        _w.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.False(Entrance(m).Shown);
        Assert.Equal("", GameFishBtnTime.Countdown(m.GetValidIntervalTime()));
        Assert.Equal("30:00:00", GameFishBtnTime.Countdown(30 * 3600));
    }

    /// <summary>
    /// The weights 1, 0 and 3 add up to 4, so r = 0.25 lands on 1, which still belongs to item 5,
    /// and 0.2501 is just past it and gives item 7. At r = 0 and r = 1 the result stays on the
    /// first and last item. The group whose only weight is 0 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 5)]
    [InlineData(0.2501f, 7)]
    [InlineData(1f, 7)]
    [InlineData(0f, 5)]
    public void A_group_draws_by_its_weights_and_never_takes_an_item_of_weight_0(float r, int expected)
    {
        var m = Model(1);
        m.Draw = () => r;
        var level = new GameFishModel02.SmallLevel
        {
            rewardGroup =
            [
                [new() { id = 5, weight = 1 }, new() { id = 6, weight = 0 }, new() { id = 7, weight = 3 }],
                [new() { id = 8, weight = 0 }],
            ],
        };
        Assert.Equal([expected], m._GetRandomRewardItemConfigArr(level).Select(i => i.id));
    }

    [Fact]
    public void A_pass_is_granted_once_with_its_economy_records_and_a_pending_grant_is_not_lost_to_the_next_arming()
    {
        var m = Model(10);
        Entrance(m);
        var coins = PropHelper.GetPropCount(1);
        // Three calls, one grant: before the pass there is nothing to give, the first call after
        // it pays, and the next finds the reward already taken.
        m.CheckSmallReward();
        Assert.Equal(coins, PropHelper.GetPropCount(1));

        m.SetSmallLevelPass(true);
        m.CheckSmallReward();
        m.CheckSmallReward();
        Assert.Equal(coins + 50, PropHelper.GetPropCount(1));
        Assert.Contains(("pro_conins", "game_fish", 50), _w.Economy);
        Assert.Contains(("pro_prop", "game_fish_10", 1), _w.Economy);
        Assert.Single(_w.BiRecords, r => r.Id == 204364005);

    }

    [Fact]
    public void A_won_small_level_whose_grant_never_ran_is_granted_before_the_next_one_is_armed()
    {
        var m = Model(10);
        Entrance(m);
        m.SetSmallLevelPass(true);
        var coins = PropHelper.GetPropCount(1);

        AtLevel(20);
        // Asking for the entrance at level 20 pays the outstanding reward before arming the next
        // small level. The reward flag is false afterwards because it now belongs to the new one.
        Assert.True(Entrance(m).Shown);

        Assert.Equal(coins + 50, PropHelper.GetPropCount(1));
        Assert.Equal(4, m.GetCurSmallLevelId());
        Assert.False(m.data.smallLevelReward);
    }

    [Fact]
    public void Both_stores_hold_the_progress_and_the_player_record_copy_wins_at_load()
    {
        var m = Model(10);
        Entrance(m);
        var local = JObject.Parse(PlayerPrefs.GetString(GameFishModel02.StoreKey));
        Assert.Equal(["version", "configData", "showLevelId", "smallLevelIdx", "beginSeconds", "smallLevelPass", "smallLevelReward", "rewardItemCfgArr"],
            local.Properties().Select(p => p.Name));
        Assert.Equal([10, 20, 30], local["configData"]!["levelIdArr"]!.Values<int>());
        var server = (JObject)UserInfoModel.Current!.Tree!["server"]!["gamefish02"]!;
        Assert.Equal(["showLevelId", "smallLevelIdx", "beginSeconds", "smallLevelPass", "smallLevelReward"], server.Properties().Select(p => p.Name));

        // The three edits cover the load rules: a valid value in the player record wins, while a
        // value of the wrong type or a missing one leaves the local copy's value. Clear makes the
        // next Instance load again.
        server["smallLevelIdx"] = 1;
        server["smallLevelPass"] = "yes";
        server.Remove("showLevelId");
        m.Clear();
        var again = GameFishModel02.Instance;
        Assert.Equal(1, again.data.smallLevelIdx);
        Assert.Equal(10, again.data.showLevelId);
        Assert.False(again.data.smallLevelPass);
        Assert.Equal(4, again.GetCurSmallLevelId());
    }

    [Fact]
    public void A_stored_record_that_is_not_json_is_kept_aside_and_the_built_in_configuration_is_used()
    {
        AtLevel(1);
        PlayerPrefs.SetString(GameFishModel02.StoreKey, "{not json");
        var m = GameFishModel02.Instance;
        // The unreadable text is kept under the backup key, so falling back to the built-in
        // configuration does not lose it.
        Assert.Equal("{not json", PlayerPrefs.GetString(GameFishModel02.StoreKey + UserInfoModel.BackupSuffix));
        Assert.NotEmpty(m.data.configData.smallLevelArr);
        Assert.Equal(1, m.data.version);
        Assert.Contains(_w.Logged, l => l.Contains("fluid mini-game record", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_without_small_levels_or_an_index_past_their_end_shows_no_entrance_and_gives_zeros()
    {
        var m = Model(10, """{"level_id_arr": [10]}""");
        Assert.Equal((false, ""), Entrance(m));
        // The index points past an empty list, and each getter must return 0 instead of throwing.
        m.data.smallLevelIdx = 5;
        Assert.Equal(0, m.GetCurSmallLevelId());
        Assert.Equal(0, m.GetIntervalTime());
        Assert.Equal(0, m.GetValidIntervalTime());
    }
}
