/*
 * Checks the daily tasks and, in a second class, the jigsaw event, two models whose data lives
 * inside the player's record. Each Make helper edits the record's server part, takes the model's
 * singleton and registers its listeners, so that notices sent through FeatureWorld reach it.
 * Saving is deferred to a later frame, so the tests about writes step the world before they look
 * at write counts or stored text. Day changes and event ends follow the injected clock.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Tasks;

namespace TileBlast.Tests.FeatureModels;

[Collection("World")]
public sealed class DailyTaskTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A record at that level whose task tree has three tasks and the given start level.</summary>
    private (UserInfoModel Record, HallTaskModel Tasks) Make(int level = 20, int startLevel = 10, bool open = false, int? today = null)
    {
        // With today's date the tree counts as current; a test that wants a day change pending
        // passes an earlier day.
        today ??= GlobalFunc.CurrentLocalDays();
        var r = _w.Record(root =>
        {
            root["server"]!["currentLevel"] = level;
            // The actives mix text and numbers on purpose of the check that they are read as
            // integers; the task lists hold the target of each stage, so CollectStar needs 5 and
            // then 10.
            root["server"]!["hall_task"] = JObject.Parse($$"""
                {"task": {"CollectStar": [5, 10], "EnterGame": [3], "UseCoin": [100, 200, 300]},
                 "task_active": {"CollectStar": [10, 20], "EnterGame": [5], "UseCoin": [5, 10, 15]},
                 "current_task": {}, "collect_count": {}, "start_level": {{startLevel}}, "isOpen": {{(open ? "true" : "false")}},
                 "actives": ["30", 60, 100], "current_active": 0, "gift_state": ["0", "0", "0"],
                 "reward": [[{"id": "1", "count": "50", "seconds": "0", "imgId": 0}]], "today": {{today}}}
                """);
        });
        var tasks = HallTaskModel.Instance;
        tasks.RegisterListener();
        return (r, tasks);
    }

    /// <summary>
    /// The level must be strictly above the start level: 10 against 10 counts nothing, 11 counts.
    /// An unlocked tree counts at level 10 too.
    /// </summary>
    [Theory]
    [InlineData(10, false, 0)]
    [InlineData(11, false, 2)]
    [InlineData(10, true, 2)]
    public void ReportsCountAboveTheStartLevelOrOnceUnlocked(int level, bool unlocked, int expected)
    {
        var (_, tasks) = Make(level, startLevel: 10, open: unlocked);
        Assert.Equal(expected, tasks.AddTaskCount("CollectStar", 2));
        Assert.Equal(expected, tasks.CollectCount.GetValueOrDefault("CollectStar"));
    }

    [Fact]
    public void AReportPastTheTargetIsStoredWholeTipsOnceAndAClaimCarriesTheRest()
    {
        var (_, tasks) = Make();
        Assert.Equal(4, tasks.AddTaskCount("CollectStar", 4));
        // 4 + 3 passes the target of 5 and is stored whole as 7. The stage is then complete but
        // unclaimed, so the next report adds nothing and still returns 7.
        Assert.Equal(7, tasks.AddTaskCount("CollectStar", 3));
        Assert.Equal(7, tasks.AddTaskCount("CollectStar", 1));
        // Away from the hall the banner waits for it, once.
        Assert.Empty(_w.TopTips);
        Assert.Equal(["CollectStar"], tasks.WaitingTips);
        Assert.Equal(new[] { (204361124, "4"), (204361124, "7"), (204361125, "10") },
            _w.Records.Select(r => (r.Id, r.Values[1])));
        Assert.True(tasks.CheckIsSuccess("CollectStar"));
        // A task with a reward to claim is listed first.
        Assert.Equal("CollectStar", tasks.CurrentTaskList[0].type);

        // The daily tasks page claims stage 1 (target 5): the next stage starts with the rest.
        tasks.CurrentActive += 10;
        var map = tasks.CurrentTask;
        map["CollectStar"].progress = 1;
        // Claiming takes the target off the count: 7 - 5 = 2 is carried into stage 2, whose target
        // is 10.
        Assert.Equal(2, tasks.AddTaskCount("CollectStar", -5));
        tasks.CurrentTask = map;
        Assert.Equal(10, tasks.GetTaskMaxCount("CollectStar"));
        Assert.Equal("20", tasks.GetTaskMaxActive("CollectStar"));

        // Progress -1 marks a task with no stage left. Reports then return -1, the target stays
        // that of the last stage, and sorting moves the task to the end of the list.
        map["CollectStar"].progress = -1;
        tasks.CurrentTask = map;
        Assert.Equal(-1, tasks.AddTaskCount("CollectStar", 1));
        Assert.Equal(10, tasks.GetTaskMaxCount("CollectStar"));
        // A task type missing from the tree is not counted.
        Assert.Equal(0, tasks.AddTaskCount("SendHeart", 1));
        tasks.SortTaskList();
        Assert.Equal("CollectStar", tasks.CurrentTaskList[^1].type);
    }

    [Fact]
    public void ActivityPointsAreCappedAndTheServerChangesOnlyKnownKeys()
    {
        var (r, tasks) = Make();
        Assert.Equal(new[] { 30, 60, 100 }, tasks.Actives);
        // The cap is the highest entry of the actives, 100.
        tasks.CurrentActive = 250;
        Assert.Equal(100, tasks.CurrentActive);

        // Known keys are replaced whole, so EnterGame becomes the sole task, and the unknown key
        // is dropped.
        tasks.SetServerData(JObject.Parse("""{"start_level": 3, "task": {"EnterGame": [1, 2]}, "surprise": 1}"""));
        Assert.False(tasks.data!.ContainsKey("surprise"));
        Assert.Equal(3, tasks.StartLevel);
        Assert.Equal(new[] { "EnterGame" }, tasks.CurrentTaskList.Select(t => t.type));
        Assert.Equal(2, tasks.CurrentTask["EnterGame"].max_time);
        // The model must work on the very object inside the record; a copy would let the two drift
        // apart.
        Assert.Same(tasks.data, FeatureWorld.Server(r)["hall_task"]);
    }

    [Fact]
    public void ANewLocalDayResetsTodayAtLocalMidnight()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 3, 1, 14, 30, 0, TimeSpan.Zero), zone); // 23:30 local
        // The clock has to be in place before Make, because the tree's day is computed from it.
        DeviceClock.Provider = clock;
        var (_, tasks) = Make(today: GlobalFunc.CurrentLocalDays());
        tasks.AddTaskCount("CollectStar", 6);
        tasks.AddTaskCount("UseCoin", 50);
        tasks.CurrentActive = 30;
        tasks.SetGiftState(0, "2");
        // Clears the records of the set-up, so those checked below come from the reset alone.
        _w.P.Sdk.Clear();

        // The notice by itself resets nothing while the local day is unchanged.
        FeatureWorld.Send(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        Assert.Equal(30, tasks.CurrentActive);

        clock.Advance(TimeSpan.FromMinutes(31)); // 00:01 local, still 15:01 UTC of the same UTC day
        FeatureWorld.Send(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);

        Assert.Equal(0, tasks.CurrentActive);
        Assert.Equal(new[] { "0", "0", "0" }, tasks.GiftState);
        Assert.All(tasks.CollectCount.Values, v => Assert.Equal(0, v));
        Assert.All(tasks.CurrentTask.Values, t => Assert.Equal(0, t.progress));
        // The reset reports each of the three tasks once, with the count 0.
        Assert.Equal(new[] { "CollectStar", "EnterGame", "UseCoin" }, _w.Records.Where(x => x.Id == 204361124).Select(x => x.Values[0]).OrderBy(x => x));
        Assert.All(_w.Records, x => Assert.Equal("0", x.Values[1]));
    }

    [Fact]
    public void ACountMadeBeforeTheHallSawTheNewDayIsKeptWhenTheHallTurnsTheDay()
    {
        // The tree is dated yesterday, so the report itself has to turn the day: the 30 points
        // fall to 0 before the 2 is kept. The later notice finds the day already current and must
        // not wipe the new count.
        var (_, tasks) = Make(today: GlobalFunc.CurrentLocalDays() - 1);
        tasks.CurrentActive = 30;
        Assert.Equal(2, tasks.AddTaskCount("CollectStar", 2));
        Assert.Equal(0, tasks.CurrentActive);
        FeatureWorld.Send(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        Assert.Equal(2, tasks.CollectCount["CollectStar"]);
    }

    [Fact]
    public void ManyChangesInAFrameAreOneWriteThatASceneSwitchDoesNotDrop()
    {
        var (r, tasks) = Make();
        // Flushes what the set-up left to write, so the count taken next is a clean base.
        _w.Step();
        var before = r.WriteCount;
        for (var i = 0; i < 5; i++) tasks.AddTaskCount("UseCoin", 10);
        tasks.CurrentActive = 5;
        // The switch comes between the changes and the frame that writes them, where a pending
        // save could get lost.
        Tests.Player.PlayerWorld.SceneSwitch();
        _w.Step(2);

        Assert.Equal(before + 1, r.WriteCount);
        // The total of 5 * 10 = 50 must reach both the tasks' own key and the copy inside the
        // player's record.
        Assert.Equal(50, JsonEx.GetInt(Tests.Player.PlayerWorld.Stored(HallTaskModel.Key), "collect_count", "UseCoin"));
        Assert.Equal(50, JsonEx.GetInt(Tests.Player.PlayerWorld.Stored(UserInfoModel.RecordKey()), "server", "hall_task", "collect_count", "UseCoin"));
    }

    [Fact]
    public void WhenTheRecordReplacesItsServerTheTasksReadTheNewOne()
    {
        var (r, tasks) = Make();
        tasks.AddTaskCount("EnterGame", 1);
        // The reset gives the record a new server object, so a model holding on to the old tree
        // would still show the count of 1.
        r.ResetData();
        Assert.Same(FeatureWorld.Server(r)["hall_task"], tasks.data);
        Assert.Equal(0, tasks.CollectCount.GetValueOrDefault("EnterGame"));
    }
}

/// <summary>
/// Checks the jigsaw event: how brushes are collected, when the event shows, and how its values are
/// saved and reset.
/// </summary>
[Collection("World")]
public sealed class JigsawTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The edit changes the jigsaw tree in the record before the model is taken, so the model
    /// starts from the edited values.
    /// </summary>
    private (UserInfoModel Record, JigsawModel Jigsaw) Make(Action<JObject>? edit = null)
    {
        var r = _w.Record(root => edit?.Invoke((JObject)root["server"]!["jigsaw"]!));
        var j = JigsawModel.Instance;
        j.RegisterListener();
        return (r, j);
    }

    /// <summary>
    /// The number of placed pieces is the index into the table: 0 gives 10, 1 gives 20, and an
    /// index past the end stays at the last entry.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 20)] // beyond the table
    public void TheBarSizeFollowsThePiecesPlaced(int pieces, int max)
    {
        var (_, j) = Make(t =>
        {
            t["brush_count_max"] = new JArray(10, 20);
            t["puzzle_count"] = pieces;
        });
        Assert.Equal(max, j.BrushCountMax);
    }

    [Fact]
    public void BrushesAreCollectedWithinTheDailyCapAndUntilTheNinthPiece()
    {
        var (_, j) = Make(t =>
        {
            t["pass_level_max"] = 3;
            t["pass_level"] = 3;
            t["brush_count"] = 0;
            t["puzzle_count"] = 8;
        });
        // Three of three passed levels use up the daily cap of this source, while the daily source
        // stays open until the ninth piece closes both checks.
        Assert.False(j.CheckCanCollectBrush("passLevel"));
        Assert.True(j.CheckCanCollectBrush("daily"));
        j.PuzzleCount = 9;
        Assert.False(j.CheckCanCollectBrush("daily"));
        Assert.False(j.CanCollect);
    }

    [Fact]
    public void TheEventShowsUntilItsEndOnTheInjectedClock()
    {
        var (r, j) = Make(t =>
        {
            t["is_open"] = true;
            t["start_level"] = 5;
        });
        // Level 5 equals the start level, so here the limit is inclusive, unlike that of the daily
        // tasks.
        FeatureWorld.SetLevel(r, 5);
        j.EndTime = _w.P.NowMs + 60_000;
        Assert.True(j.CheckCanShowJigsaw());
        Assert.True(j.CheckCanShowBrush());
        MonthActivityHelper.SetInSideLevel(true, 1);
        Assert.False(j.CheckCanShowBrush());
        // Two minutes pass the end, which was set one minute ahead.
        _w.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.False(j.CheckCanShowJigsaw());
    }

    [Fact]
    public void SettersWriteThroughOnceANextFrameAndTimesWaitForAnotherSave()
    {
        var (r, j) = Make();
        _w.Step();
        var before = r.WriteCount;
        // Two setters in one frame must share a single write.
        j.BrushCount = 4;
        j.PassLevel = 1;
        _w.Step(2);
        Assert.Equal(before + 1, r.WriteCount);
        Assert.Equal(4, JsonEx.GetInt(Tests.Player.PlayerWorld.Stored(UserInfoModel.RecordKey()), "server", "jigsaw", "brush_count"));

        // Setting the end time requests no save: the write count stays put until HasGuide causes
        // one, which then carries the time along.
        j.EndTime = 123456;
        _w.Step(2);
        Assert.Equal(before + 1, r.WriteCount);
        j.HasGuide = true;
        _w.Step(2);
        Assert.Equal(123456, JsonEx.GetDouble(Tests.Player.PlayerWorld.Stored(UserInfoModel.RecordKey()), "server", "jigsaw", "end_time"));
    }

    [Fact]
    public void TheServerSetsOnlyKnownKeysAndADayChangeResetsTheDailyCounters()
    {
        var (_, j) = Make();
        j.SetServerData(JObject.Parse("""{"is_open": true, "sn": "pic2", "unknown_key": 4}"""));
        Assert.True(j.IsOpen);
        Assert.Equal("pic2", j.Sn);
        Assert.False(j.data!.ContainsKey("unknown_key"));

        j.PassLevel = 2;
        j.PassLevelAd = 1;
        // The login flag resets to true and not to false, so it is set to false first to make the
        // change visible.
        j.DailyLogin = false;
        FeatureWorld.Send(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        Assert.Equal((0, 0, true), (j.PassLevel, j.PassLevelAd, j.DailyLogin));
        Assert.Equal(0, j.data!.Value<int>("pass_level"));
    }

    [Fact]
    public void ANewPictureClearsTheProgress()
    {
        var (_, j) = Make(t =>
        {
            t["puzzle"] = new JArray(1, 1, 0, 0, 0, 0, 0, 0, 0);
            t["puzzle_count"] = 2;
            t["brush_count"] = 7;
            t["is_finish"] = true;
        });
        j.Reset();
        Assert.Equal(new int[9], j.PuzzleState);
        Assert.Equal((0, 0, false), (j.PuzzleCount, j.BrushCount, j.IsFinish));
        // The raw tree is compared as well, since it is what gets saved; it must hold nine zeros
        // and not an empty list.
        Assert.Equal(new JArray(0, 0, 0, 0, 0, 0, 0, 0, 0).ToString(), j.data!["puzzle"]!.ToString());
    }
}
