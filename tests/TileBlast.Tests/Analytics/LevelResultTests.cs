/*
 * Checks what a finished level does to the player record and which requests it causes. A test
 * seeds the fake record in a SyncWorld, and Win dispatches the game-finish notice that the
 * attached UserInfoSync listens to. Requests are captured with their callbacks instead of being
 * sent, and Reply plays a server answer as a notice. The tests then compare the record, the
 * captured requests and the analytics records. Models, notices and VmConst flags are static, so
 * the class joins the "World" collection and disposes its world after a test.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Player.Sync;

namespace TileBlast.Tests.Analytics;

[Collection("World")]
public sealed class LevelResultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so theory rows also start from the
    /// built-in record: level 1, 5 hearts, an empty star chest.
    /// </summary>
    private readonly SyncWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_main_level_win_is_reported_booked_and_advances_the_record()
    {
        _w.Record.Server["currentLevel"] = 12;
        _w.Record.Server["heart"] = 4;
        _w.Record.Server["medalMatch"]!["playTimes"] = 2;

        _w.Win(star: 2, gainStar: 2, score: 1500);

        // The report holds values from before the booking: level 12 although the record then
        // stands at 13, and 2 plays although the win sets playTimes back to 0. Comparing text also
        // fixes the property order and the score's form as a double, 1500.0.
        var report = _w.Last("level_set_level").Params!;
        Assert.Equal("""{"level":12,"star":2,"lives":4,"score":1500.0,"pass":true,"number_of_play":2,"crown":0}""", JsonEx.ToText(report));
        Assert.Equal("""{"12":{"star":2,"score":1500.0,"number_of_play":2}}""", JsonEx.ToText(_w.Record.Server["levels"]));
        Assert.Equal(13, (int)_w.Record.Server["currentLevel"]!);
        Assert.Equal(2, (int)_w.Record.Server["hallBoxData"]!["starCount"]!);
        Assert.Equal([("CollectStar", 2)], _w.Tasks);
        Assert.Equal(0, (int)_w.Record.Server["medalMatch"]!["playTimes"]!);
        Assert.True(_w.Record.Saves > 0);
    }

    /// <summary>
    /// From the crown level on, the report carries the streak with this win counted, capped at 3:
    /// streak 2 at level 52 gives 3, and streak 3 at level 60 stays 3. Below that level it is 0.
    /// With no layer_info rule the crown level is 52; a crown_reward of 10 moves it, so level 10
    /// with streak 1 gives 2 and level 9 gives 0.
    /// </summary>
    [Theory]
    [InlineData(52, 2, null, 3)]
    [InlineData(51, 2, null, 0)]
    [InlineData(60, 3, null, 3)]
    [InlineData(52, 0, null, 1)]
    [InlineData(10, 1, 10, 2)]
    [InlineData(9, 1, 10, 0)]
    public void The_crown_reported_follows_the_streak_above_the_crown_level(int level, int streak, int? crownReward, int expected)
    {
        if (crownReward is { } c) AnalyticsWorld.Model<RulesStub>("layer_info", "{\"activity\": {\"crown_reward\": " + c + "}}");
        _w.Record.Server["currentLevel"] = level;
        _w.Record.Tree!["game"]!["crownData"]!["level"] = streak;

        _w.Win();

        Assert.Equal(expected, (int)_w.Last("level_set_level").Params!["crown"]!);
    }

    /// <summary>
    /// The limit is tested before the stars are added and the sum is not clamped: 19 + 3 becomes
    /// 22, while a chest already at 20 takes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(19, 3, 22)]
    [InlineData(20, 3, 20)]
    public void The_star_chest_takes_stars_until_it_holds_twenty(int before, int gained, int after)
    {
        _w.Record.Server["hallBoxData"]!["starCount"] = before;
        _w.Win(gainStar: gained);
        Assert.Equal(after, (int)_w.Record.Server["hallBoxData"]!["starCount"]!);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Only_a_first_attempt_win_adds_a_gold_medal_and_both_clear_the_play_count(int playTimes, int medals)
    {
        MedalMatchConfigModel02.Instance.data.giftArr = [3, 6, 9];
        _w.Record.Server["medalMatch"]!["playTimes"] = playTimes;

        _w.Win();

        Assert.Equal(medals, (int)_w.Record.Server["medalMatch"]!["goldCount"]!);
        Assert.Equal(0, (int)_w.Record.Server["medalMatch"]!["playTimes"]!);
        // The medal is logged just when it is earned, so the number of records with this id equals
        // the medals gained: one for the first attempt, none for the second.
        var medalRecords = _w.A.Records.Where(r => r.Id == 204361146).ToList();
        Assert.Equal(medals, medalRecords.Count);
        if (medals == 1)
        {
            var rec = JObject.Parse(medalRecords[0].Text!);
            // The parameters are the season's sn, the new gold count and 9, which matches the last
            // entry of giftArr set above; all arrive as strings.
            Assert.Equal(("m1", "1", "9"), ((string?)rec["param_0"], (string?)rec["param_1"], (string?)rec["param_2"]));
        }
    }

    [Fact]
    public void Play_counts_grow_only_where_the_league_keeps_them()
    {
        Assert.Equal(1, _w.Sync.AddPlayTimesPerLevel(true));
        Assert.Equal(2, _w.Sync.AddPlayTimesPerLevel(true));
        Assert.Equal(0, _w.Sync.AddPlayTimesPerLevel(false));
        ((JObject)_w.Record.Server["medalMatch"]!).Remove("playTimes");
        // A record without playTimes yields 0 and the field is not created.
        Assert.Equal(0, _w.Sync.AddPlayTimesPerLevel(true));
        Assert.False(((JObject)_w.Record.Server["medalMatch"]!).ContainsKey("playTimes"));
    }

    [Fact]
    public void A_master_match_win_fills_the_chest_and_tasks_but_sends_no_report_and_keeps_the_level()
    {
        MasterMatchModel.Instance.data.isEnter = true;
        _w.Record.Server["currentLevel"] = 30;

        _w.Win(star: 3, gainStar: 3);

        // In a master match the win skips the level booking: no report, no entry in levels, and
        // the level stays 30.
        Assert.DoesNotContain(_w.Sent, r => r.Key == "level_set_level");
        Assert.Equal(30, (int)_w.Record.Server["currentLevel"]!);
        Assert.Empty((JObject)_w.Record.Server["levels"]!);
        Assert.Equal(3, (int)_w.Record.Server["hallBoxData"]!["starCount"]!);
        Assert.Equal([("CollectStar", 3)], _w.Tasks);
    }

    [Fact]
    public void A_side_level_win_is_reported_as_an_event_log_only_and_a_loss_changes_nothing()
    {
        // Taken before both the loss and the side-level win, so the one comparison at the end
        // shows that neither touched the record.
        var before = JsonEx.ToText(_w.Record.Tree);
        _w.Win(win: false);
        Assert.Empty(_w.Sent);

        VmConst.isInSideLevel = true;
        VmConst.sideLevelIndex = 6;
        _w.Win(star: 1, score: 900);

        var sent = Assert.Single(_w.Sent);
        Assert.Equal("event_submit_log", sent.Key);
        // The level is sideLevelIndex, and sn 12 comes from monthActivity in the record. The main
        // level number does not appear.
        Assert.Equal("""{"type":"month_activity","sn":12,"result":{"level":6,"star":1,"score":900.0,"pass":true}}""", JsonEx.ToText(sent.Params));
        Assert.Equal(before, JsonEx.ToText(_w.Record.Tree));
        Assert.Empty(_w.Tasks);
    }

    [Fact]
    public void The_record_books_the_win_before_later_listeners_hear_of_it()
    {
        _w.Record.Server["currentLevel"] = 8;
        var seen = -1;
        // SyncWorld attached the synchronisation in its constructor, so this listener is
        // registered after it and must already see level 9. The start value -1 would show that the
        // listener was not called.
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_GAME_FINISH, _ => seen = (int)_w.Record.Server["currentLevel"]!, this);

        _w.Win();

        Assert.Equal(9, seen);
    }

    [Fact]
    public void The_crown_streak_is_held_by_the_running_game_while_a_level_runs()
    {
        var running = new GameRunningData();
        ModelManager.Instance._RegisterModel(running);
        running.lastGameData.crownLevel = -1;
        var crown = (JObject)_w.Record.Tree!["game"]!["crownData"]!;
        crown["level"] = 2;

        // Clear moves the streak from the record into the running game, leaving 0 in the record;
        // Resume writes it back. The registered GameRunningData holds it in between.
        CrownHelper.CrownLevelClear();
        Assert.Equal((2, 0), (running.lastGameData.crownLevel, (int)crown["level"]!));
        CrownHelper.CrownLevelResume();
        Assert.Equal(2, (int)crown["level"]!);

        VmConst.isInSideLevel = true;
        // With 0 held and 2 in the record, either call would show: Clear would copy the 2 over,
        // Resume would write the 0 back. In a side level both values stay.
        running.lastGameData.crownLevel = 0;
        CrownHelper.CrownLevelClear();
        CrownHelper.CrownLevelResume();
        Assert.Equal((0, 2), (running.lastGameData.crownLevel, (int)crown["level"]!));
    }

    [Fact]
    public void Lives_received_are_appended_logged_twice_and_announced_even_when_none_came()
    {
        _w.Record.Server["lives_list"] = new JArray(SyncWorld.Obj("""{"from": 1}"""));
        SyncWorld.Reply("profile_lives_gift", SyncWorld.Obj("""{"code": 0, "list": [{"from": 2}, {"from": 3}]}"""));

        Assert.Equal("""[{"from":1},{"from":2},{"from":3}]""", JsonEx.ToText(_w.Record.Server["lives_list"]));
        var ids = _w.A.Records.Select(r => r.Id).ToList();
        // The order matters, because the two records are read by index below: first the economy
        // entry with the amount gained, then the list entry with the new total of 3 and the 2
        // added.
        Assert.Equal([204361103, 204361057], ids);
        var detail = JObject.Parse(_w.A.Records[0].Text!);
        Assert.Equal(("ask_lives", "pro_hearts", "2"), ((string?)detail["window_name"], (string?)detail["economy_type"], (string?)detail["count"]));
        var added = JObject.Parse(_w.A.Records[1].Text!);
        Assert.Equal(("3", "2", """[{"from":2},{"from":3}]"""), ((string?)added["lives_count"], (string?)added["add_lives_count"], (string?)added["add_lives"]));

        SyncWorld.Reply("profile_lives_gift", SyncWorld.Obj("""{"code": 3, "list": [{"from": 9}]}"""));
        SyncWorld.Reply("profile_lives_gift", SyncWorld.Obj("""{"code": 0, "list": []}"""));
        Assert.Equal(3, ((JArray)_w.Record.Server["lives_list"]!).Count);
        // One notice per reply, counting the failed one and the empty one, though neither changed
        // the list.
        Assert.Equal(3, _w.Notices.Count(n => n == VmConst.Event.NOTICE_GIFT_LIFE_CHANGE));
    }

    [Fact]
    public void The_update_reward_flag_is_confirmed_only_by_a_successful_reply()
    {
        _w.Sync.SetUpdateRewardStatus(VmConst.UpdateRewardStatus.Received);
        Assert.Equal(2, (int)_w.Record.Server["update_reward_config"]!["is_receive"]!);

        _w.Sync.UpdateRewardToServer();
        Assert.Equal("""{"id":7}""", JsonEx.ToText(_w.Last("profile_fetch_gift_success").Params));
        // A non-zero code leaves the flag at 2; the same request's callback sets it to 0 once the
        // code is 0.
        _w.Last("profile_fetch_gift_success").Callback!(SyncWorld.Obj("""{"code": 1}"""));
        Assert.Equal(2, (int)_w.Record.Server["update_reward_config"]!["is_receive"]!);
        _w.Last("profile_fetch_gift_success").Callback!(SyncWorld.Obj("""{"code": 0}"""));
        Assert.Equal(0, (int)_w.Record.Server["update_reward_config"]!["is_receive"]!);

        _w.Record.Server.Remove("update_reward_config");
        // Without an update_reward_config the call does nothing rather than create one.
        _w.Sync.SetUpdateRewardStatus(VmConst.UpdateRewardStatus.CanReceive);
        Assert.False(_w.Record.Server.ContainsKey("update_reward_config"));
    }

    [Fact]
    public void A_new_medal_season_clears_medals_and_gifts_and_asks_for_the_league_rule()
    {
        // The built-in record already has claimed gifts and hasClaim true, so with 4 medals added
        // the reset has something to clear in those fields.
        _w.Record.Server["medalMatch"]!["goldCount"] = 4;
        _w.Sync.ResetMedalMatchData("m2");

        Assert.Equal("""{"sn":"m2","playTimes":0,"goldCount":0,"giftStatus":[0,0,0],"hasClaim":false}""", JsonEx.ToText(_w.Record.Server["medalMatch"]));
        Assert.Equal("""{"group":"medal_match"}""", JsonEx.ToText(_w.Last("profile_rule").Params));
    }
}
