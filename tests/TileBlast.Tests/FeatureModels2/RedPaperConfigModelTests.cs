/*
 * Exercises the model that decides when red envelopes appear, what they pay and what can be
 * withdrawn. Its state is one tree saved under "red_paper", with config, requestResult, times and
 * levelConfig branches. Tests seed that tree through the model or the preferences, then drive it
 * by method calls, notices and queued server replies. Results are read from the model, from the
 * saved tree and from the recorded requests, because a change often has to reach more than one of
 * them. A player record with a level must exist before the model is registered.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.CashOut;
using TileBlast.Player.Events;

namespace TileBlast.Tests.FeatureModels2;

/// <summary>
/// The model, the preferences and MasterMatchModel.Instance are reached through static members, so
/// these tests share the collection that xUnit runs one at a time.
/// </summary>
[Collection("World")]
public sealed class RedPaperConfigModelTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    private RedPaperConfigModel Model(int level = 1)
    {
        // The level goes into the record first, because the model falls back to it when it looks
        // for the next envelope.
        _w.Record(level);
        return _w.Register(new RedPaperConfigModel());
    }

    /// <summary>
    /// Fills a gapless table from level 1 to the highest level given, which needs at least one
    /// argument as Max throws on none. The counters reveal their level: level 3 carries 3 and 13.
    /// </summary>
    private static JObject Levels(params int[] envelopeLevels)
    {
        var table = new JObject();
        for (var l = 1; l <= envelopeLevels.Max(); l++)
            table[l.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JObject
            {
                ["levelHallRedPaper"] = envelopeLevels.Contains(l) ? "1" : "0", ["levelOnceTimes"] = l, ["levelTotalTimes"] = 10 + l,
            };
        return table;
    }

    [Fact]
    public void The_local_amounts_are_the_390_listed_ones_and_a_fresh_tree_keeps_the_feature_off()
    {
        var list = RedPaperDefaults.OpenList;
        Assert.Equal(390, list.Count);
        Assert.Equal([6.01, 4.00, 4.16], list.Take(3));
        Assert.Equal(0.02, list[78]);
        Assert.All(list.Skip(79), a => Assert.Equal(0.01, a));
        // The first 79 amounts make 46.89. The next 111 of 0.01 add 1.11 and reach 48.00 at 190,
        // and the last 200 add 2.00 for 50.00 in total.
        Assert.Equal(46.89, Math.Round(list.Take(79).Sum(), 2));
        Assert.Equal(48.00, Math.Round(list.Take(190).Sum(), 2));
        Assert.Equal(50.00, Math.Round(list.Sum(), 2));

        var model = Model(5);

        var stored = FeatureWorld.Stored("red_paper");
        Assert.Equal(390, ((JArray)stored["config"]!["redbag_open_list"]!).Count);
        Assert.Equal("0", (string?)stored["config"]!["is_open"]);
        Assert.True(((JObject)stored["levelConfig"]!).Count > 0);
        Assert.False(model.RedPaperSwitch);
        Assert.False(model.CheckLevelHallCanShowRedPaper(3));
        Assert.False(model.NewPlayer);
        Assert.Equal((500, 48f, 50f), (model.LevelMax, model.MoneyMax, model.AmountMax));
        // A total of -1 means that no total has been set yet, which differs from having 0.
        Assert.Equal(-1, model.AmountTotal);
    }

    [Fact]
    public void An_older_tree_turns_the_local_amounts_on_and_is_saved_at_once_and_an_unreadable_one_is_kept_aside()
    {
        // The stored tree has the four branches but lacks new_redenvelope, level_max, money_max
        // and is_end. Loading adds them and keeps is_open as it was.
        PlayerPrefs.SetString("red_paper", """{"config":{"is_open":"1"},"requestResult":{},"times":{},"levelConfig":{}}""");
        var model = Model();

        var stored = FeatureWorld.Stored("red_paper");
        Assert.Equal("""{"is_open":"1","new_redenvelope":true,"level_max":"500","money_max":"48"}""", JsonEx.ToText(stored["config"]));
        Assert.False((bool)stored["requestResult"]!["is_end"]!);
        Assert.True(model.NewPlayer);

        PlayerPrefs.SetString("red_paper", "{broken");
        // Built without registering, so the backup and the rebuilt defaults must come from the
        // constructor itself.
        var rebuilt = new RedPaperConfigModel();
        Assert.Equal("{broken", PlayerPrefs.GetString("red_paper_BACKUP"));
        Assert.Equal("0", rebuilt.GetString("config", "is_open"));
        // The unreadable text is kept in the backup key but must not be copied into the log.
        Assert.DoesNotContain(_w.Logged, l => l.Contains("{broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Local_envelopes_summed_in_single_precision_pay_190_amounts_then_nothing()
    {
        var model = Model();
        var paid = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            // GetLocalAmount hands out an amount without adding it to AmountTotal or
            // LocalMoneyTime; the caller does both, as this loop does.
            var amount = model.GetLocalAmount();
            // The open window: a total of -1 counts as 0, the amount is added and counted when above 0.
            if (Math.Abs(model.AmountTotal + 1) < 0.1f) model.AmountTotal = 0;
            model.AmountTotal += amount;
            if (amount > 0) model.LocalMoneyTime += 1;
            paid.Add(amount);
        }

        Assert.Equal(190, paid.Count(a => a > 0));
        Assert.All(paid.Skip(190), a => Assert.Equal(0f, a));
        // Single precision leaves the total slightly under 48. One more 0.01 would pass MoneyMax,
        // and the last ten draws pay 0.
        Assert.Equal(47.9998f, model.AmountTotal, 0.00005f);
        Assert.Equal(190, model.LocalMoneyTime);
        // The loop does not touch the user info model, yet its count has to keep step with
        // LocalMoneyTime.
        Assert.Equal(190, ((UserInfoModel)ModelManager.Instance.GetModelByKey("user_info")!).RedPaperAmountCount);
    }

    [Fact]
    public void Only_the_servers_total_can_be_withdrawn()
    {
        var model = Model();
        // A total set on the client does not count as withdrawable, however large it is.
        model.AmountTotal = 12.5f;
        Assert.Equal(0, model.WithdrawableAmount);

        // The server's figure replaces the 12.5 held before. Adding 1.0 then gives 4.2 on display
        // while 3.2 stays withdrawable.
        model.ConfirmServerTotal(3.2f);
        model.AmountTotal += 1.0f;

        Assert.Equal(3.2f, model.WithdrawableAmount);
        Assert.Equal(4.2f, model.AmountTotal, 0.0001f);
    }

    [Fact]
    public void The_target_falls_back_to_the_stored_one_and_keeps_it()
    {
        var model = Model();
        Assert.Equal(0, model.AmountTarget);
        model.Tree!["requestResult"]!["amountTarget"] = 30;
        // Once the first read has returned 0, a number put straight into the tree is not picked
        // up. The setter, in contrast, writes through to the tree.
        Assert.Equal(0, model.AmountTarget);

        model.AmountTarget = 25;
        Assert.Equal(25.0, (double)model.Tree!["requestResult"]!["amountTarget"]!);
    }

    [Fact]
    public void A_level_start_copies_its_counters_uploads_them_and_a_missing_level_counts_zero()
    {
        var model = Model();
        model.LevelConfig = Levels(2, 4);
        // A non-zero start value makes the reset by the level start visible.
        model.Tree!["times"]!["currentLevelPopTimes"] = 3;

        EventManager.Instance.DispatchNotice(RedPaperConfigModel.NOTICE_GAME_WIN, 3);

        Assert.Equal((3, 13, 0), (model.GetInt("times", "levelOnceTimes"), model.GetInt("times", "levelTotalTimes"), model.GetInt("times", "currentLevelPopTimes")));
        var upload = _w.Requests[^1];
        Assert.Equal("redenvelope_set_config", upload.Key);
        // The counters are uploaded as JSON text inside "config", not as a nested object, so the
        // comparison is between strings.
        Assert.Equal(JsonEx.ToText(model.TimesList), (string?)upload.Params!["config"]);
        Assert.Equal(3, FeatureWorld.Stored("red_paper")["times"]!["levelOnceTimes"]!.Value<int>());

        // Level 77 is not in the table. Both counters drop to 0 instead of keeping the values of
        // level 3.
        model.SetLevelTimes(77);
        Assert.Equal((0, 0), (model.GetInt("times", "levelOnceTimes"), model.GetInt("times", "levelTotalTimes")));

        // In the master match the counters are those of the stage's own level, not of the level handed in.
        MasterMatchModel.Instance.data.isEnter = true;
        MasterMatchModel.Instance.data.stage = 4;
        var stageLevel = MasterMatchModel.Instance.GetStageLevelIndex();
        Assert.NotEqual(77, stageLevel);
        // The stage's level is added to the table so that it has counters of its own; since it is
        // not 77, the result shows which level was looked up.
        model.LevelConfig = Levels(2, 4, stageLevel);
        model.SetLevelTimes(77);
        Assert.Equal(stageLevel, model.GetInt("times", "levelOnceTimes"));
    }

    /// <summary>
    /// The stage just finished must lie a multiple of the spacing past the start, counting zero.
    /// For start 3 and space 5, stage 14 follows stage 13, and 13 - 3 = 10 fits. Stage 1 follows
    /// nothing, and a spacing of 0 or below shows no envelope.
    /// </summary>
    [Theory]
    [InlineData("1", "20", 2, true)]
    [InlineData("1", "20", 22, true)]
    [InlineData("1", "20", 3, false)]
    [InlineData("1", "20", 1, false)]
    [InlineData("1", "0", 2, false)]
    [InlineData("1", "-20", 2, false)]
    [InlineData("3", "5", 14, true)]
    public void In_the_master_match_envelopes_wait_after_every_spaced_stage(string start, string space, int stage, bool shown)
    {
        var model = Model();
        // Here is_open is a number while other tests store it as text; both forms switch the
        // feature on.
        model.ConfigList = new JObject { ["is_open"] = 1, ["master_start"] = start, ["master_space"] = space };
        MasterMatchModel.Instance.data.isEnter = true;
        MasterMatchModel.Instance.data.stage = stage;

        // The level 100 handed in has no table entry, so the answer comes from the stage alone.
        Assert.Equal(shown, model.CheckLevelHallCanShowRedPaper(100));
        Assert.Equal(-1, model.FindNextRedPaperLevel(-5));
    }

    [Fact]
    public void The_hall_envelope_follows_the_won_level_and_the_end_of_the_withdrawal()
    {
        var model = Model(9);
        model.ConfigList = new JObject { ["is_open"] = "1" };
        model.LevelConfig = Levels(3, 8);

        // The argument is the level reached, and the one before it is looked up: 4 asks for level
        // 3, which has an envelope, and 5 asks for level 4, which has none. For 40, level 39 is
        // missing and counts as none.
        Assert.True(model.CheckLevelHallCanShowRedPaper(4));
        Assert.False(model.CheckLevelHallCanShowRedPaper(5));
        Assert.True(model.CheckLevelHallCanShowRedPaper(9));
        Assert.False(model.CheckLevelHallCanShowRedPaper(40));

        // The end of the withdrawal overrides the table, so level 4 no longer shows the envelope
        // it had above.
        model.Tree!["requestResult"]!["is_end"] = true;
        Assert.False(model.CheckLevelHallCanShowRedPaper(4));
    }

    /// <summary>
    /// The start level itself counts as one: from 3 to the envelope at 5 is 5 - 3 + 1 = 3. A start
    /// of -5 uses the player's level 4, giving 2. With nothing ahead of 6 the result is 10000 - 6.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 1)]
    [InlineData(-5, 2)]
    [InlineData(6, 9994)]
    public void The_next_envelope_is_counted_from_the_start_level(int start, int distance)
    {
        var model = Model(4);
        model.LevelConfig = Levels(2, 5);
        Assert.Equal(distance, model.FindNextRedPaperLevel(start));
    }

    [Fact]
    public void Without_a_level_table_the_next_envelope_is_far_away()
    {
        var model = Model(37);
        model.LevelConfig = new JObject();
        Assert.Equal(10000 - 37, model.FindNextRedPaperLevel(-5));
    }

    /// <summary>
    /// With force_popup "0" the popup needs the button status to be false; with "1" the status does
    /// not matter. In both cases today's pops must be below count_day, so 49 of 50 passes and 50
    /// does not. Blanks around the number are accepted, and text that is no number blocks the
    /// popup.
    /// </summary>
    [Theory]
    [InlineData("0", true, 0, "50", false)]
    [InlineData("0", false, 49, "50", true)]
    [InlineData("1", true, 49, "50", true)]
    [InlineData("1", true, 50, "50", false)]
    [InlineData("1", false, 3, " 4 ", true)]
    [InlineData("1", false, 0, "x", false)]
    public void The_automatic_popup_follows_its_rule(string force, bool button, int popsToday, string countDay, bool pops)
    {
        var model = Model();
        model.ConfigList = new JObject { ["auto_popup"] = new JObject { ["force_popup"] = force, ["count_day"] = countDay } };
        model.BtnStatus = button;
        model.Tree!["times"]!["currentDayPopTimes"] = popsToday;
        Assert.Equal(pops, model.CheckCanPopWindow());
    }

    [Fact]
    public void Counters_rise_and_a_new_day_resets_them_and_uploads_each_change()
    {
        var model = Model();
        // One call raises both the day's and the level's pop counter.
        model.NeedPopWindow();
        model.OnRedPaperDayTimesDelete(7);
        model.TodayOpenTimes = 2;
        Assert.Equal((1, 1, 7), (model.GetInt("times", "currentDayPopTimes"), model.GetInt("times", "currentLevelPopTimes"), model.GetInt("times", "currentDayProduceTime")));

        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);

        foreach (var key in new[] { "todayOpenTimes", "currentDayPopTimes", "currentLevelPopTimes", "currentDayProduceTime", "currentLevelProduceTime" })
            Assert.Equal(0, FeatureWorld.Stored("red_paper")["times"]![key]!.Value<int>());
        // Counts uploads over the whole test, so a step that starts or stops uploading changes
        // this number.
        Assert.Equal(3, _w.Keys.Count(k => k == "redenvelope_set_config"));
    }

    /// <summary>
    /// Null is treated like false: unless the account was just created, the counters are fetched
    /// from the server as well.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "redenvelope_status" })]
    [InlineData(false, new[] { "redenvelope_status", "redenvelope_get_config" })]
    [InlineData(null, new[] { "redenvelope_status", "redenvelope_get_config" })]
    public void After_binding_the_records_and_state_are_fetched_and_the_counters_only_for_an_existing_account(bool? created, string[] keys)
    {
        var model = Model();
        _w.Requests.Clear();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_ON_BINDUSER_FINISH, created);
        Assert.Equal(keys, _w.Keys);

        // With no record list held, the records are requested too, and before the status.
        model.Tree!["requestResult"]!["withdrawRecordList"] = JValue.CreateNull();
        _w.Requests.Clear();
        model.OnBindUserFinish(true);
        Assert.Equal(["redenvelope_withdraw_log", "redenvelope_status"], _w.Keys);
    }

    [Fact]
    public void Replies_apply_what_they_carry_and_failed_or_unreadable_ones_change_nothing()
    {
        var model = Model();
        model.GetDateFromServer(null);
        // The config arrives as JSON text inside the JSON reply and has to be parsed a second
        // time.
        _w.Reply("redenvelope_get_config", """{"code":0,"config":"{\"btnStatus\":true,\"todayOpenTimes\":4}"}""");
        Assert.Equal(4, FeatureWorld.Stored("red_paper")["times"]!["todayOpenTimes"]!.Value<int>());
        // Empty text, broken JSON and a failure code with a readable config must each leave the 4
        // from the good reply in place.
        foreach (var reply in new[] { """{"code":0,"config":""}""", """{"code":0,"config":"[1,2"}""", """{"code":5,"config":"{\"todayOpenTimes\":9}"}""" })
        {
            model.GetDateFromServer(null);
            _w.Reply("redenvelope_get_config", reply);
            Assert.Equal(4, model.TodayOpenTimes);
        }

        model.RequestRedpaperStatus();
        _w.Reply("redenvelope_status", """{"code":0}""");
        Assert.False(model.GetBool("requestResult", "is_end"));
        model.RequestRedpaperStatus();
        _w.Reply("redenvelope_status", """{"code":0,"is_end":true}""");
        Assert.True(FeatureWorld.Stored("red_paper")["requestResult"]!["is_end"]!.Value<bool>());

        // The notice, not a direct call, makes the model ask for the records that the next reply
        // delivers. The withdrawal notice below does the same, and its failed reply keeps the one
        // record.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL);
        _w.Reply("redenvelope_withdraw_log", """{"code":0,"list":[{"account_type":"paypal","email":"jane.doe@example.com","date":"2026-03-01","time":"10:00","status":true,"qqq":20}]}""");
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_RED_PAPER_HW_WITHDRAW_SUCCESS, true);
        _w.Reply("redenvelope_withdraw_log", """{"code":1}""");
        Assert.Single((JArray)model.WithdrawRecordList!);

        // A reply without a list keeps the records held.
        model.RequestRecordData(null);
        _w.Reply("redenvelope_withdraw_log", """{"code":0}""");
        Assert.Single((JArray)model.WithdrawRecordList!);
    }

    [Fact]
    public void Withdrawal_addresses_are_stored_masked_and_shown_whole_in_this_run()
    {
        var model = Model();
        model.RequestRecordData(null);
        _w.Reply("redenvelope_withdraw_log", """{"code":0,"list":[{"account_type":"amazon","email":" jane.doe@example.com ","status":false,"qqq":20},{"account_type":"paypal","email":"x","qqq":5}]}""");

        // The copy in memory stays exactly as received, including the blanks around it, because
        // this run shows the whole address.
        Assert.Equal(" jane.doe@example.com ", (string?)model.WithdrawRecordList![0]!["email"]);
        var text = PlayerPrefs.GetString("red_paper");
        Assert.DoesNotContain("jane.doe", text, StringComparison.Ordinal);
        var stored = (JArray)FeatureWorld.Stored("red_paper")["requestResult"]!["withdrawRecordList"]!;
        // The saved copy is trimmed and keeps the first letter and the domain. "x" has no domain
        // to keep, so it becomes "***" altogether.
        Assert.Equal(["j***@example.com", "***"], stored.Select(r => (string?)r["email"]));
        Assert.Equal(20, stored[0]!["qqq"]!.Value<int>());
        Assert.DoesNotContain(_w.Logged, l => l.Contains("jane.doe", StringComparison.Ordinal));
    }
}
