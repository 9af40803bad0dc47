/*
 * Checks the counters and settings of the in-level events: cube, booster and countdown. `Make`
 * sets the level and registers `GameEventModel` for notices; the tests then send play, day-change
 * or server data and read both the typed records and the JSON behind them. `GameEventLevelModel`
 * supplies the tuning per level, with "normal" as the fallback. Counter changes end up in the
 * player record, where they are written a few frames later.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Player.LevelEvents;

namespace TileBlast.Tests.FeatureModels;

/// <summary>
/// `GameEventModel.Instance` and the other models are singletons, so tests that use them must not
/// overlap.
/// </summary>
[Collection("World")]
public sealed class InLevelEventTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The level is set before the event model is touched, because the records take their tuning
    /// from the current level.
    /// </summary>
    private (UserInfoModel Record, GameEventModel Events) Make(int level)
    {
        var r = _w.Record();
        FeatureWorld.SetLevel(r, level);
        var m = GameEventModel.Instance;
        m.RegisterListener();
        return (r, m);
    }

    /// <summary>
    /// The model hears of a start only through this notice, so `RegisterListener` must have run.
    /// </summary>
    private static void Start() => FeatureWorld.Send(VmConst.Event.NOTICE_CLICK_PLAY_GAME_SUCCESS);

    private static int[] StartCounts(GameEventModel m) => m.GameEventData!.Select(e => e.NowLevelStartCount).ToArray();

    [Fact]
    public void TheRecordsReadTheirLevelsTuningAndCountStartsOfTheSameLevel()
    {
        var (r, m) = Make(11);
        Assert.Equal(3, m.GameEventData!.Length);
        Assert.IsType<CountDownEventData>(m.GameEventData[2]);
        Assert.Equal(30, ((CountDownEventData)m.GameEventData[2]).SpaceTime);
        Assert.Equal(0.3f, m.GameEventData[0].StartRate); // "normal"
        Assert.Equal(new[] { "cube", "booster", "countdown" }, m.OrderList);

        FeatureWorld.SetLevel(r, 12); // a win moved the player on
        Start();
        Assert.Equal(1.0f, m.GameEventData[0].StartRate); // level 12 has its own cube tuning
        Assert.Equal(0.25f, m.GameEventData[1].StartRate);
        // The first start of a new level reloads the tuning and sets the counts to 0; each further
        // start of that level adds one. Three starts of level 12 therefore give 2.
        Assert.Equal(new[] { 0, 0, 0 }, StartCounts(m));
        Start();
        Start();
        Assert.Equal(new[] { 2, 2, 2 }, StartCounts(m));
        Assert.Equal("12", m.GameEventData[0].NowLevel);
        Assert.Equal(2, JsonEx.GetInt(m.data, "booster", "now_level_start_count"));

        // A side level of the 30-day activity counts as another start of the main level, without new tuning.
        FeatureWorld.SetLevel(r, 13);
        MonthActivityHelper.SetInSideLevel(true, 2);
        Start();
        Assert.Equal(new[] { 3, 3, 3 }, StartCounts(m));
        Assert.Equal("12", m.GameEventData[0].NowLevel);
    }

    [Fact]
    public void MasterStagesResetTheCountsAndARepeatedStageCountsOn()
    {
        var (_, m) = Make(1300);
        MasterMatchModel.Instance.UpdateData(new JObject { ["sn"] = "s", ["master_level"] = 5, ["status"] = 2 });
        var cube = m.GameEventData![0];
        // Non-zero values make the reset visible. The first start of stage 5 clears both; the
        // second start of that stage raises only the start count, to 1.
        cube.NowPopupTime = 2;
        cube.NowLevelStartCount = 4;

        Start();
        Assert.Equal((0, 0, 5), (cube.NowPopupTime, cube.NowLevelStartCount, m.MasterStage));
        Start();
        Assert.Equal(1, cube.NowLevelStartCount);
        Assert.Equal(5, m.data!.Value<int>("masterStage"));
    }

    [Fact]
    public void ADayChangeClearsTheDailyCountersOnly()
    {
        var (_, m) = Make(20);
        foreach (var e in m.GameEventData!)
        {
            e.NowTime = 3;
            e.NowPopupTime = 2;
            e.NowDayPopupTime = 1;
            e.NowLevelStartCount = 4;
            e.IsPopup = true;
        }
        // The three daily counters drop to 0, while the start count of 4 and the popup flag belong
        // to the level and stay.
        FeatureWorld.Send(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        var countdown = (JObject)m.data!["countdown"]!;
        Assert.Equal((0, 0, 0, 4, true),
            (countdown.Value<int>("now_time"), countdown.Value<int>("now_popuptime"), countdown.Value<int>("now_day_popuptime"),
             countdown.Value<int>("now_level_start_count"), countdown.Value<bool>("is_popup")));
    }

    [Fact]
    public void TheServerMergesSettingsAndKeepsWhatItOmits()
    {
        var (_, m) = Make(20);
        m.GameEventData![0].NowTime = 2;
        m.SetServerData(JObject.Parse("""
            {"is_forall": true, "master_spacelevel": -1, "order_list": ["booster"],
             "cube": {"start_level": 40}, "booster": {"is_open": false}}
            """));
        Assert.True(m.IsForAll);
        Assert.Equal(-1, m.MasterSpaceLevel);
        Assert.Equal(new[] { "booster" }, m.OrderList);
        // The cube's settings did not mention `is_open`, so it keeps its value, as does the
        // counter of 2 set earlier. Countdown is missing altogether, which is only logged.
        Assert.True(m.GameEventData[0].IsOpen);
        Assert.Equal(40, m.GameEventData[0].StartLevel);
        Assert.False(m.GameEventData[1].IsOpen);
        Assert.Equal(2, JsonEx.GetInt(m.data, "cube", "now_time"));
        Assert.Contains(_w.Logged, l => l.Contains("no settings for countdown", StringComparison.Ordinal));

        // A longer list later is cut to the length of the first one read.
        m.SetServerData(JObject.Parse("""{"order_list": ["countdown", "cube", "booster", "cube"], "cube": {}, "booster": {}, "countdown": {}}"""));
        // The limit is three, from the list read at the beginning; the one-entry list in between
        // did not lower it. The fourth entry is dropped.
        Assert.Equal(new[] { "countdown", "cube", "booster" }, m.OrderList);
    }

    [Fact]
    public void TenCounterChangesInAFrameAreOneWriteOfTheRecord()
    {
        var (r, m) = Make(20);
        // Lets writes still pending from the setup finish, so that they are not counted below.
        _w.Step(3);
        var before = r.WriteCount;
        for (var i = 0; i < 10; i++) m.GameEventData![i % 3].NowTime++;
        _w.Step(3);
        Assert.Equal(before + 1, r.WriteCount);
        // Indices 0, 3, 6 and 9 fall on the cube, hence 4 of the 10 changes.
        Assert.Equal(4, JsonEx.GetInt(Tests.Player.PlayerWorld.Stored(UserInfoModel.RecordKey()), "server", "gameEvent", "cube", "now_time"));
    }

    [Fact]
    public void ADownloadedTuningReplacesTheOldOne()
    {
        var (r, m) = Make(20);
        GameEventLevelModel.Instance.UpdateData(JObject.Parse("""
            {"cube": {"normal": {"startRate": 0.9, "maxTime": 4}}, "booster": {"normal": {}}, "countdown": {"normal": {"spaceTime": 12}}}
            """));
        // The existing records take the new values at once, without a new start. Level 20 has no
        // entry of its own, so "normal" applies.
        Assert.Equal((0.9f, 4), (m.GameEventData![0].StartRate, m.GameEventData[0].MaxTime));
        Assert.Equal(12, ((CountDownEventData)m.GameEventData[2]).SpaceTime);
        // The tuning reaches the stored player record only after the delayed write has had its
        // frames.
        _w.Step(3);
        Assert.Equal(0.9, JsonEx.GetDouble(FeatureWorld.Server(r), "gameEventLevel", "cube", "normal", "startRate"));
    }
}
