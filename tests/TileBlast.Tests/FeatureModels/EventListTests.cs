/*
 * Checks the event list: how `ActivityInfoModel` takes the server's array, keys it by type, merges
 * it with what it already holds and stores it in `PlayerPrefs`. The tests feed lists through
 * `UpdateData`, then read entries with `GetData` or look at the stored text. The master entry is
 * passed on to `MasterMatchModel`. Finished games go through `OnGameFinish`, which moves the crown
 * streak, the treasure hunt and the daily collection in the player record, so `Record` has to run
 * before the model is used.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Events;

namespace TileBlast.Tests.FeatureModels;

/// <summary>
/// The models, notices and stored preferences are shared static state, so these tests must not run
/// beside others that use a world.
/// </summary>
[Collection("World")]
public sealed class EventListTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The stored list is already loaded when this returns, so a test that needs a particular
    /// stored text must write it before calling.
    /// </summary>
    private ActivityInfoModel Model()
    {
        var m = new ActivityInfoModel();
        ModelManager.Instance._RegisterModel(m);
        return m;
    }

    private static JArray List(string json) => JArray.Parse(json);

    [Fact]
    public void ANewListMergesRunsBySerialKeepsAWaitingDailyRewardAndDropsUnlistedTypes()
    {
        // `sn2` holds the serial of the last claimed daily reward. Since "d0" differs from the
        // "d1" offered below, that reward counts as unclaimed.
        _w.Record(root => root["game"]!["client_daily_reward"] = new JObject { ["sn2"] = "d0" });
        var m = Model();
        m.UpdateData(List("""
            [{"type": "league", "sn": "L1", "status": 2, "point": 5},
             {"type": "team_star", "sn": "T1", "status": 1},
             {"type": "daily_reward", "sn": "d1", "status": 1, "prize_list": [{"id": 1, "num": 30}, {"id": 3, "num": 1}]},
             {"type": "crown_reward", "sn": "c1"}]
            """));
        // The first list already offers the day's reward that was not claimed.
        Assert.True(m.GetData("daily_reward")!.Value<bool>("canDraw"));
        // The reward is the first entry of `prize_list`, with 30 pieces; the second entry is not
        // used.
        Assert.Equal(30, m.GetData("daily_reward")!["reward"]!.Value<int>("num"));
        var league = m.GetData("league")!;
        // These flags are set on the client's entries and never appear in the lists, so they show
        // whether an update merged an entry or replaced it.
        league["joinShow"] = true;
        league["rankShow"] = true;
        m.GetData("team_star")!["endShow"] = true;
        // Listening starts after the first list, so the single notice expected at the end belongs
        // to the second.
        _w.P.Listen(VmConst.Event.NOTICE_ACTIVITY_INFO_CHANGE);

        m.UpdateData(List("""
            [{"type": "league", "sn": "L1", "status": 3, "ranking": 4},
             {"type": "team_star", "sn": "T2", "status": 1},
             {"type": "daily_reward", "sn": "d2", "status": 0}]
            """));

        league = m.GetData("league")!;
        // Serial L1 is unchanged, so the run is merged: the flags and `point` 5 survive, while
        // `status` and `ranking` take the new values.
        Assert.True(league.Value<bool>("joinShow"));
        Assert.True(league.Value<bool>("rankShow"));
        Assert.Equal(3, league.Value<int>("status"));
        Assert.Equal(4, league.Value<int>("ranking"));
        Assert.Equal(5, league.Value<int>("point"));
        // T2 is a new run of the same type, so the old entry and its flag are gone.
        Assert.False(m.GetData("team_star")!.ContainsKey("endShow"));
        var daily = m.GetData("daily_reward")!;
        // The unclaimed d1 stays, with its reward, although the new list already names d2 with
        // status 0. Replacing it would cost the player the prize.
        Assert.Equal("d1", daily.Value<string>("sn"));
        Assert.True(daily.Value<bool>("canDraw"));
        Assert.Equal(30, daily["reward"]!.Value<int>("num"));
        Assert.Null(m.GetData("crown_reward"));
        Assert.False(m.CheckIsInMatch());
        var stored = FeatureWorldStored();
        Assert.Equal(0, stored.Value<int>("temp"));
        Assert.Equal(3, stored["league"]!.Value<int>("status"));
        Assert.Single(_w.P.Notices);
    }

    /// <summary>
    /// Reads the persisted text instead of the model's memory, which proves that an update was
    /// written.
    /// </summary>
    private static JObject FeatureWorldStored() => JObject.Parse(PlayerPrefs.GetString(ActivityInfoModel.ModelKey));

    [Fact]
    public void TheMasterEntryGoesToTheMatchAndAnEmptyListResetsIt()
    {
        _w.Record();
        var m = Model();
        // `end_time` comes as a floating-point number in exponent form and must arrive as the
        // exact long 1900000000000.
        m.UpdateData(List("""[{"type": "master", "sn": "m7", "master_level": 4, "status": 2, "end_time": 1.9e12, "ranking": 3}]"""));
        var match = MasterMatchModel.Instance;
        Assert.Equal(("m7", 4, 2, true, 1_900_000_000_000L, 3),
            (match.data.sn, match.data.stage, match.data.status, match.data.isEnter, match.data.end_time, match.data.ranking));

        // An empty list is a valid answer meaning that nothing is running. Only `temp` remains
        // stored, and the match returns to stage 1 and status 0, no longer entered.
        m.UpdateData(new JArray());

        Assert.True(JToken.DeepEquals(new JObject { ["temp"] = 0 }, FeatureWorldStored()));
        Assert.Equal(("", 1, 0, false), (match.data.sn, match.data.stage, match.data.status, match.data.isEnter));
    }

    /// <summary>
    /// The main road counts as over only above level 1200, so the two rows sit on either side of
    /// that limit.
    /// </summary>
    [Theory]
    [InlineData(1200, false)]
    [InlineData(1201, true)]
    public void TheEventRequestSaysWhetherTheMainRoadIsOver(int level, bool gameOver)
    {
        var r = _w.Record();
        FeatureWorld.SetLevel(r, level);
        Model().ReqNewEvent();
        var (key, p) = _w.Requests.Last();
        Assert.Equal("profile_events", key);
        Assert.Equal(gameOver, p!.Value<bool>("game_over"));
    }

    // The record's own level handler has already advanced "currentLevel" when the event list counts the result.
    [Theory]
    [InlineData(52, true, 2, 0)]   // a win at the start level: -1, then +1
    [InlineData(52, false, 2, -1)] // a loss at the start level keeps the -1
    [InlineData(53, true, 0, 1)]
    [InlineData(55, true, 3, 3)]   // capped at 3
    [InlineData(56, false, 2, 2)]  // a loss elsewhere changes nothing
    [InlineData(51, true, 1, 1)]   // below the start level nothing happens
    public void TheCrownStreakClimbsFromTheStartLevel(int levelAfter, bool win, int before, int expected)
    {
        // The result depends on the record's level after the game. At 52 the streak is first set
        // to -1, whatever it was, so a win ends at 0 and a loss at -1. Above 52 a win adds one, up
        // to 3.
        var r = _w.Record(root => root["game"]!["crownData"]!["level"] = before);
        FeatureWorld.SetLevel(r, levelAfter);
        var m = Model();
        m.OnGameFinish(new LastGameData(levelAfter, 0, win));
        Assert.Equal(expected, r.GetInt("game", "crownData", "level"));
    }

    /// <summary>
    /// The hunt starts with a count of 3. With a current score of 0, a win makes it 4 and the
    /// list's `prop_target` of 5 becomes the target. With a score of 1, both the count and the
    /// record's own target of 10 stay.
    /// </summary>
    [Theory]
    [InlineData(0, true, 4, 5)]
    [InlineData(0, false, 3, 5)]
    [InlineData(1, true, 3, 10)] // a hunt already scored: no change
    public void TheTreasureHuntCountsWinsUpToItsTarget(int score, bool win, int expectedCount, int expectedTarget)
    {
        var r = _w.Record(root =>
        {
            var hunt = (JObject)root["server"]!["hallHuntData"]!;
            hunt["huntCount"] = 3;
            hunt["currentStatus"]!["score"] = score;
        });
        var m = Model();
        m.UpdateData(List("""[{"type": "treasure_hunt", "sn": "h", "prop_target": 5}, {"type": "daily_challenge", "sn": "c", "status": 1}]"""));
        m.OnGameFinish(new LastGameData(5, 0, win) { dailyCollectNum = 4 });
        var server = FeatureWorld.Server(r);
        Assert.Equal(expectedCount, JsonEx.GetInt(server, "hallHuntData", "huntCount"));
        Assert.Equal(expectedTarget, JsonEx.GetInt(server, "hallHuntData", "target"));
        // The four collected items count only for a win, and independently of the hunt, as the row
        // with a score of 1 also yields 4.
        Assert.Equal(win ? 4 : 0, JsonEx.GetInt(server, "dailyCollectData", "hasCollectNum"));
    }

    [Fact]
    public void ASideLevelEndAndACrownClearAreHandled()
    {
        var r = _w.Record(root => root["game"]!["crownData"]!["level"] = 2);
        FeatureWorld.SetLevel(r, 60);
        var running = new GameRunningData();
        ModelManager.Instance._RegisterModel(running);
        running.lastHallData.crownLevel = 2;
        var m = Model();
        // Without this, a win at level 60 would raise the streak from 2 to 3. A side level must
        // leave it alone.
        MonthActivityHelper.SetInSideLevel(true, 3);
        m.OnGameFinish(new LastGameData(60, 0, true));
        Assert.Equal(2, r.GetInt("game", "crownData", "level"));

        // The streak is held twice, in the record and in the running game's hall data, and the
        // notice has to clear both or they would disagree.
        FeatureWorld.Send(VmConst.Event.NOTICE_CROWN_LEVEL_CLEAR);
        Assert.Equal(0, r.GetInt("game", "crownData", "level"));
        Assert.Equal(0, running.lastHallData.crownLevel);
    }

    [Fact]
    public void AClaimIsReportedAndItsSerialKeptInTheRecord()
    {
        var r = _w.Record();
        var m = Model();
        m.UpdateData(List("""[{"type": "daily_reward", "sn": "d5", "status": 1}]"""));
        // Claiming does three things: it reports the type and serial to the server, asks for a
        // profile sync, and keeps the serial in `sn2`, which later lists are compared with.
        m.CompareServerDataSn(ActivityInfoModel.DailyReward, "sn");

        Assert.Contains(_w.Requests, q => q.Key == "event_open" && q.Params!.Value<string>("type") == "daily_reward" && q.Params.Value<string>("sn") == "d5");
        Assert.Contains(_w.Requests, q => q.Key == "profile_sync");
        Assert.Equal("d5", r.GetString("game", "client_daily_reward", "sn2"));

        // The claimed run is no longer offered when the list repeats it.
        m.GetData("daily_reward")!.Remove("canDraw");
        // The flag was removed first because a merge of the same serial would have carried it
        // over. Now it could only come back if d5 were offered again, and `sn2` already holds d5.
        m.UpdateData(List("""[{"type": "daily_reward", "sn": "d5", "status": 1}]"""));
        Assert.Null(m.GetData("daily_reward")!["canDraw"]);
    }

    [Fact]
    public void AChangeOfAccountClearsTheListAndAsksAgain()
    {
        _w.Record();
        var m = Model();
        m.UpdateData(List("""[{"type": "league", "sn": "L1", "status": 2}]"""));
        _w.P.Listen(VmConst.Event.NOTICE_ACTIVITY_INFO_CHANGE);
        // Events belong to the account, so the old list has to go at once, with a notice to
        // listeners, before the new account's list is requested.
        FeatureWorld.Send(VmConst.Event.NOTICE_CHANGE_USER);
        Assert.Null(m.GetData("league"));
        Assert.NotEmpty(_w.P.Notices);
        Assert.Equal("profile_events", _w.Requests.Last().Key);
    }

    [Fact]
    public void AnUnusableStoredListStartsEmptyAndIsKeptAside()
    {
        // Cut-off JSON, written before the model exists so that loading meets it. The model starts
        // with an empty list, and the unreadable text is kept unchanged under the backup key.
        PlayerPrefs.SetString(ActivityInfoModel.ModelKey, "{\"league\": ");
        _w.Record();
        var m = Model();
        Assert.True(JToken.DeepEquals(new JObject { ["temp"] = 0 }, m.data));
        Assert.Equal("{\"league\": ", PlayerPrefs.GetString(ActivityInfoModel.BackupKey));
        Assert.Contains(_w.Logged, l => l.Contains("activity_info is not usable", StringComparison.Ordinal));
    }
}
