/*
 * Checks how the difficulty score in the record's `difficultyData` grows, resets and is reported.
 * `Make` prepares a player record plus a level rule and a day rule for level 30, and each scenario
 * then drives the static `DifficultyScoreHelper` and reads the result back through `Diff`. A start
 * can add a part for repeated attempts, a part for hours without a win and a part from a returning
 * player's schedule, so scenarios switch off the rules that would blur their totals. The last test
 * covers how the two configurations are stored and replaced.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Difficulty;

namespace TileBlast.Tests.FeatureModels;

/// <summary>
/// The helpers, `Const` and `ModelManager.Instance` are static and shared. xUnit does not run
/// classes of one collection in parallel, which keeps another world from changing them halfway
/// through a test.
/// </summary>
[Collection("World")]
public sealed class DifficultyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each `InlineData` row, so every
    /// case starts with its own world.
    /// </summary>
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Assigned by `Make`, which has to run before anything reads `Diff`.
    /// </summary>
    private UserInfoModel _record = null!;

    /// <summary>
    /// Looked up in the record on each access, so it shows what the helper has just written.
    /// </summary>
    private JObject Diff => (JObject)_record.data!["difficultyData"]!;

    /// <summary>A record at a level and segment, with both configurations holding one level rule.</summary>
    private void Make(int level = 30, string levelRule = """{"switch": "1", "group": {"seg": {"starttime": 5, "score": 20, "startscore": 8, "diffPlan": 2, "loseTime": 0}}}""",
        string dayRule = """{"switch": "1", "group": {"seg": {"dayStartTime": "12", "dayStartScore": 15, "dayTime": 6.5, "dayScore": "5"}}}""")
    {
        // Both configurations hold a rule under the key "30" alone, so the default level finds a
        // rule while a test that moves to level 31 finds none.
        _record = _w.Record(root =>
        {
            root["userLayer"] = "seg";
            root["server"]!["currentLevel"] = level;
        });
        var levelConfig = new DifficultConfigModel();
        levelConfig.data = new JObject { ["version"] = "L3", ["level_config"] = new JObject { ["30"] = JToken.Parse(levelRule) } };
        var dayConfig = new DayDifficultConfigModel();
        dayConfig.data = new JObject { ["version"] = "D1", ["levels_config"] = new JObject { ["30"] = JToken.Parse(dayRule) } };
        // The helper's methods take no configuration argument; the rules reach them through the
        // registered models.
        ModelManager.Instance._RegisterModel(levelConfig);
        ModelManager.Instance._RegisterModel(dayConfig);
        // Known starting point for the counters. A `recurPlayTimes` of -1 means that no returning
        // schedule is running, whereas 0 would be a position within one.
        var d = Diff;
        d["score"] = 0;
        d["playTimes"] = 0;
        d["lastAddTime"] = 0;
        d["dayAddTimes"] = 0;
        d["recurPlayTimes"] = -1;
    }

    /// <summary>
    /// Ten points make one level, rounded up and capped at 6: 10 gives 1, 11 gives 2, and 75 gives
    /// 6 rather than 8. Only a score of 0 gives level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(60, 6)]
    [InlineData(75, 6)]
    public void TheScoreGivesTheDifficultyLevelAndSideLevelsAreEasy(int score, int level)
    {
        Make();
        Diff["score"] = score;
        Assert.Equal(level, DifficultyScoreHelper.GetDifficulty());
        // Inside a side level the result is 0 whatever the score, so even the row with 75 drops
        // from 6 to 0.
        MonthActivityHelper.SetInSideLevel(true, 1);
        Assert.Equal(0, DifficultyScoreHelper.GetDifficulty());
    }

    [Fact]
    public void RepeatedAttemptsAddNothingThenTheStartScoreThenTheScoreOnceUntilAWin()
    {
        // The day rule is off, so the totals below come from the level rule alone.
        Make(dayRule: """{"switch": "0", "group": {"seg": {}}}""");
        var totals = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            DifficultyScoreHelper.OnGameStart();
            totals.Add(Diff.Value<int>("score"));
        }
        // With `starttime` 5, the first five starts add nothing, the sixth adds `startscore` 8,
        // and each later one adds `score` 20: 8, 28, 48. The final 48 rounds up to difficulty 5.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 8, 28, 48 }, totals);
        Assert.Equal(5, Const.DIFFLEVEL);
        Assert.True(DifficultyScoreHelper.CheckCanUseDiff());

        // A win clears the score and all three counters. The next start therefore counts as a
        // first attempt again and adds nothing, which also makes `CheckCanUseDiff` false.
        DifficultyScoreHelper.OnGameSuccess();
        Assert.Equal((0, 0, 0, 0), (Diff.Value<int>("score"), Diff.Value<int>("playTimes"), Diff.Value<int>("dayAddTimes"), Diff.Value<int>("lastAddTime")));
        DifficultyScoreHelper.OnGameStart();
        Assert.Equal(0, Diff.Value<int>("score"));
        Assert.False(DifficultyScoreHelper.CheckCanUseDiff());
    }

    [Theory]
    [InlineData(2, new[] { true, true, false, false })]
    [InlineData(0, new[] { false, false, false, false })]
    public void TheDreamRuleHelpsOnlyTheFirstLoseTimeStarts(int loseTime, bool[] expected)
    {
        // The raw string stops right after the `loseTime` key. The appended number and three
        // braces close the segment, the group and the rule.
        Make(levelRule: """{"switch": "1", "group": {"seg": {"starttime": 5, "score": 20, "startscore": 8, "diffPlan": 2, "loseTime": """ + loseTime + "}}}");
        var seen = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            DifficultyScoreHelper.OnGameStart();
            seen.Add(DifficultyScoreHelper.CheckCanUseDreamDiff());
        }
        // With `loseTime` 2 the check holds after starts one and two and fails from the third on;
        // with 0 it never holds.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void HoursWithoutAWinAddTheDayScoresOnTheInjectedClock()
    {
        // The level rule is off, leaving the day rule: 15 points after 12 hours, then 5 more for
        // each further 6.5 hours. Its numbers arrive partly as strings and partly as a fraction,
        // and both forms must be read.
        Make(levelRule: """{"switch": "0", "group": {"seg": {"starttime": 99}}}""");
        DifficultyScoreHelper.OnGameStart(); // records the time only
        Assert.Equal(_w.P.NowMs / 1000, Diff.Value<long>("lastAddTime"));
        _w.Clock.Advance(TimeSpan.FromHours(1));
        DifficultyScoreHelper.OnGameStart(); // too early, but counted
        Assert.Equal((0, 1), (Diff.Value<int>("score"), Diff.Value<int>("dayAddTimes")));

        // The early start raised the count to 1. Left so, the next start would be measured against
        // 12 + 6.5 hours and earn 5 points instead of the first 15.
        Diff["dayAddTimes"] = 0;
        _w.Clock.Advance(TimeSpan.FromHours(19)); // 20 h after the recording start
        DifficultyScoreHelper.OnGameStart();
        // Adding points does not move the recorded time. The following start still sees 20 hours,
        // which is past 18.5, although the clock has not advanced in between.
        Assert.Equal((15, 1), (Diff.Value<int>("score"), Diff.Value<int>("dayAddTimes")));
        DifficultyScoreHelper.OnGameStart(); // needs 12 + 6.5 h: passed
        Assert.Equal(20, Diff.Value<int>("score"));
        DifficultyScoreHelper.OnGameStart(); // needs 12 + 13 h: not yet
        Assert.Equal(20, Diff.Value<int>("score"));
        Assert.Equal(2, DifficultyScoreHelper.GetDifficulty());
    }

    [Fact]
    public void TheReturningScheduleCountsOnlyLevelsPlayedInOrder()
    {
        Make(levelRule: """{"switch": "0", "group": {"seg": {}}}""", dayRule: """{"switch": "0", "group": {"seg": {}}}""");
        Diff["lastAddTime"] = _w.P.NowMs / 1000;
        // The schedule gives 30 points for the first level played and 20 for the next one.
        DifficultyScoreHelper.SetStartRecurUser(new JArray(30, 20));
        DifficultyScoreHelper.OnGameStart();
        Assert.Equal((30, 1), (Diff.Value<int>("score"), Diff.Value<int>("recurPlayTimes")));
        DifficultyScoreHelper.OnGameStart(); // still level 30: out of order
        Assert.Equal(30, Diff.Value<int>("score"));
        FeatureWorld.SetLevel(_record, 31);
        // Called directly, the method returns the entry for level 31 and also moves the schedule
        // on. As 20 was the last entry, the counter goes back to -1.
        Assert.Equal(20, DifficultyScoreHelper.GetDiffScoreByRecur());
        Assert.Equal(-1, Diff.Value<int>("recurPlayTimes"));

        // An empty schedule ends at once: no points, and the counter stays at -1.
        DifficultyScoreHelper.SetStartRecurUser(new JArray());
        Assert.Equal(0, DifficultyScoreHelper.GetDiffScoreByRecur());
        Assert.Equal(-1, Diff.Value<int>("recurPlayTimes"));
    }

    [Fact]
    public void MissingOrNumericRulesTurnTheLevelRuleOffOrKeepIt()
    {
        // The switch is the number 1 here, not the string "1", and does not open the rule.
        // `starttime` is still read and lands in `rigidTimes`.
        Make(levelRule: """{"switch": 1, "group": {"seg": {"starttime": 2, "score": 9}}}""");
        DifficultyScoreHelper.UpdateDifficultyConfig();
        Assert.False(Diff.Value<bool>("isOpen"));
        Assert.Equal(2, Diff.Value<int>("rigidTimes"));

        // A level without a rule: off, and nothing else is read.
        FeatureWorld.SetLevel(_record, 31);
        Diff["isOpen"] = true;
        DifficultyScoreHelper.UpdateDifficultyConfig();
        Assert.False(Diff.Value<bool>("isOpen"));
        Assert.Equal(2, Diff.Value<int>("rigidTimes"));

        // A segment without a rule keeps every value.
        FeatureWorld.SetLevel(_record, 30);
        // The level has a rule, but not for this segment. Both updates then only log a message,
        // whose text is compared exactly.
        _record.data!["userLayer"] = "other";
        Diff["isOpen"] = true;
        DifficultyScoreHelper.UpdateDifficultyConfig();
        DifficultyScoreHelper.UpdateDayDiffConfig();
        Assert.True(Diff.Value<bool>("isOpen"));
        Assert.Contains(_w.Logged, l => l == "difficultyConfig dont contain userlayer:other");
        Assert.Contains(_w.Logged, l => l == "dayDifficultyConfig dont contain userlayer:other");
    }

    [Fact]
    public void EveryStartIsLoggedWithItsPartsAndVersions()
    {
        Make();
        ResourceManager.level = new Level(30) { data = new JObject { ["Name"] = "level_0030", ["Version"] = "" } };
        // Six earlier attempts are past `starttime` 5, so this start adds 20 and the total becomes
        // 45, which is difficulty 5. The day part stays 0 because `lastAddTime` is 0 and this
        // start only records the time.
        Diff["score"] = 25;
        Diff["playTimes"] = 6;
        DifficultyScoreHelper.OnGameStart();

        // `Single` fails if the start is logged twice or not at all. Expected values and keys are
        // paired by position, so both arrays must change together.
        var e = _w.BiRecords.Single(r => r.Id == (int)BiEventLevel.BI_ENTER_LEVEL_DIFF).Record;
        Assert.Equal(new[] { "seg", "20", "0", "20", "0", "True", "L3", "D1", "level_0030", "45", "5", "null" },
            new[] { "userLayer", "diffScore", "dayScore", "levelScore", "recurScore", "daySwitch", "levelVersion", "dayVersion", "from_name", "totalScore", "difflevel", "level_version" }
                .Select(k => (string?)e[k]));
        Assert.Equal(5, Const.DIFFLEVEL);
    }

    [Fact]
    public void TheBuiltInConfigurationsAreStoredWithTheDefaultVersion()
    {
        var level = new DifficultConfigModel();
        Assert.Equal("default", level.Version);
        Assert.Equal("default", JObject.Parse(PlayerPrefs.GetString(DifficultConfigModel.ModelKey)).Value<string>("version"));
        Assert.NotNull(level.GetValue("level_config", "30", "group", "difficult_level3"));
        // Text that is not JSON is refused. A valid download is stored with its version, which the
        // freshly built model two lines below reads back.
        Assert.False(level.TakeDownloaded("<html>", "v2"));
        Assert.True(level.TakeDownloaded("""{"level_config": {}}""", "v2"));
        Assert.Equal("v2", new DifficultConfigModel().Version);
        Assert.NotNull(new DayDifficultConfigModel().GetValue("levels_config", "30"));
    }
}
