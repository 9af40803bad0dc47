/*
 * Covers small pieces of player data: the month activity, the session records, the prop faces, the
 * configuration checker and the cache of stored tables. Classes that need the player's world hold
 * a PlayerWorld, created before each test and disposed after it, while the prop faces and the
 * checker are called with plain arguments or a folder. Helpers such as MonthActivityHelper take no
 * record as an argument, so a record must be registered before they are called. The world's clock
 * stands still unless told to move, which makes times relative to NowMs exact to the millisecond.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Fonts;
using TileBlast.Player;

namespace TileBlast.Tests.Player;

[Collection("World")]
public sealed class MonthActivityTests : IDisposable
{
    private readonly PlayerWorld _w = new();
    private readonly UserInfoModel _r;

    /// <summary>
    /// Registers the record before a test runs, because MonthActivityHelper is static and finds the
    /// record by itself.
    /// </summary>
    public MonthActivityTests() => _r = _w.Record();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up again at each use, so that a check after a reset sees what the record holds by
    /// then.
    /// </summary>
    private JObject Activity => (JObject)_r.GetValue("server", "monthActivity")!;

    /// <summary>
    /// The index is 30 minus the whole days left, rounded down. With 29 days and 1 ms left it is 1,
    /// with 15 days it is 15, with 1 ms it is 30, and 1 ms past the end it is 31.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(29L * 86_400_000 + 1, 1)]
    [InlineData(1L, 30)]
    [InlineData(0L - 1, 31)]
    [InlineData(15L * 86_400_000, 15)]
    public void TodaysIndexCountsDownToTheEnd(long endFromNow, int index)
    {
        // A stored end time of 0 means that no activity runs and gives index 0. The row with 0
        // therefore stores a plain 0 and not the present moment.
        Activity["endTime"] = endFromNow == 0 ? 0 : _w.NowMs + endFromNow;
        Assert.Equal(index, MonthActivityHelper.GetTodayIndex());
    }

    /// <summary>
    /// Wins are set on days 1, 2 and 6, at array positions 0, 1 and 5. On day 5 the last one is
    /// still ahead, so 2 keys count; from day 6 on there are 3, also on index 31, past the end of
    /// the array.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    [InlineData(1, 1)]
    [InlineData(31, 3)]
    public void KeysCountTheWonDaysUpToToday(int today, int keys)
    {
        var wins = new JArray(Enumerable.Repeat(0, 30));
        wins[0] = 1;
        wins[1] = 1;
        wins[5] = 1;
        Activity["hasWinArray"] = wins;
        // Works backwards from the wanted index: for day 5 the end is 25 days and one second away,
        // and 30 - 25 = 5. The second keeps the time off the exact day boundary.
        Activity["endTime"] = today == 31 ? _w.NowMs - 1 : _w.NowMs + (30 - today) * 86_400_000L + 1000;
        Assert.Equal(today, MonthActivityHelper.GetTodayIndex());
        Assert.Equal(keys, MonthActivityHelper.GetKeyCount());
    }

    [Fact]
    public void TheResetClearsTheRunAndKeepsTheSerial()
    {
        Activity["endTime"] = _w.NowMs + 86_400_000;
        Activity["sn"] = "m7";
        Activity["hasWinArray"] = new JArray(1, 1);
        MonthActivityHelper.ResetActivityStatue();
        // Index 0 shows that the end time was cleared, since a day was left before the reset. The
        // win array also grows from the two entries set here back to its full 30.
        Assert.Equal(0, MonthActivityHelper.GetTodayIndex());
        Assert.Equal(30, ((JArray)Activity["hasWinArray"]!).Count);
        Assert.Equal("m7", Activity["sn"]!.ToString());
    }

    [Fact]
    public void StartingAMainLevelAfterASideLevelClearsTheFlag()
    {
        MonthActivityHelper.SetInSideLevel(true, 4);
        Assert.True(MonthActivityHelper.IsInSideLevel);
        Assert.Equal(4, MonthActivityHelper.SideLevelIndex);
        MonthActivityHelper.SetInSideLevel(false, 0);
        Assert.False(MonthActivityHelper.IsInSideLevel);
    }
}

[Collection("World")]
public sealed class SessionRecordTests : IDisposable
{
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void NewRecordsCarryTheirDefaults()
    {
        var run = new GameRunningData();
        Assert.True(run.isLogout);
        Assert.False(run.isGaming);
        // -1 marks a level or star count that has not been noted yet, so it cannot be confused
        // with a real 0. The play count starts at 1.
        Assert.Equal((-1, -1, false, 1), (run.lastGameData.level, run.lastGameData.gainStar, run.lastGameData.winFlag, run.lastGameData.winPlayTimes));
        Assert.Equal((-1, -1, -1, -1, 0), (run.lastHallData.level, run.lastHallData.hallBoxStar, run.lastHallData.hallHuntData, run.lastHallData.crownLevel, run.lastHallData.hallDailyCollectData));
        Assert.Null(run.data);

        var sw = new SwitchSceneData();
        Assert.False(sw.isEnterGame);
        Assert.Equal(LoadingType.defaultType, sw.type);
        Assert.Empty(sw.listSelectBooster);
        Assert.Equal(LoadingType.Fish, new SwitchSceneData(false, LoadingType.Fish).type);
    }

    [Fact]
    public void LeavingTheHallKeepsTheCrownLevelAndNotesTheHallProgress()
    {
        var record = _w.Record();
        // The hall box stars are not passed to OnLeaveHall. It reads them from the record, which
        // is why 12 turns up in lastHallData below.
        record.Tree!["server"]!["hallBoxData"]!["starCount"] = 12;
        var run = new GameRunningData { lastGameData = new LastGameData(8, 3, true) { crownLevel = 2 } };
        run.OnLeaveHall(record, 9, 2);
        // The level 8, its 3 stars and the win are wiped back to their defaults, and only the
        // crown level outlives the reset.
        Assert.Equal((-1, -1, false, 2), (run.lastGameData.level, run.lastGameData.gainStar, run.lastGameData.winFlag, run.lastGameData.crownLevel));
        Assert.Equal((9, 12, 2), (run.lastHallData.level, run.lastHallData.hallBoxStar, run.lastHallData.crownLevel));
    }
}

[Collection("World")]
public sealed class PropIconTests
{
    /// <summary>
    /// For prop 7 the count itself is a time in seconds: 86400 is "1d" and 90000, an hour more, is
    /// "1d1h". Prop 14 takes its time from the seconds, so 5400 gives "01h30m", and its free count
    /// stays empty when the count is 0. A null label means hidden, while an empty one is shown
    /// without text.
    /// </summary>
    public static TheoryData<int, int, int, string?, bool, string, string, TextAnchor?> Faces => new()
    {
        // prop, count, seconds, label (null hidden), badge, time, free count, alignment
        { 1, 5, 0, "+5", false, "", "", null },
        { 1, 0, 0, "", false, "", "", null },
        { 2, 3, 0, "+3", false, "", "", TextAnchor.MiddleCenter },
        { 14, 2, 3600, null, true, "01h", "2", null },
        { 14, 0, 5400, null, true, "01h30m", "", null },
        { 7, 86400, 0, "1d", false, "", "", null },
        { 7, 90000, 0, "1d1h", false, "", "", null },
        { 17, 4, 0, "", false, "", "", null },
        { 19, 1, 0, "", false, "", "", null },
    };

    [Theory, MemberData(nameof(Faces))]
    public void EachPropKindShowsItsOwnFace(int prop, int count, int seconds, string? label, bool badge, string time, string free, TextAnchor? anchor)
    {
        // The image id 6 is passed for all rows, so the rows of other props also prove that they
        // ignore it.
        var face = PropIcons.Describe(prop, count, seconds: seconds, imgId: 6);
        Assert.Equal(label, face.LabelText);
        Assert.Equal(badge, face.ShowTimeBadge);
        Assert.Equal(time, face.TimeText);
        Assert.Equal(free, face.FreeCountText);
        Assert.Equal(anchor, face.Alignment);
        Assert.Equal(prop is 18 or 19 ? 6 : null, face.AvatarImgId);
        Assert.Equal(prop == 19, face.AvatarIsFrame);
    }

    /// <summary>
    /// Prop 2 centres its label unless told otherwise, so LowerRight shows that the argument wins.
    /// The size 30 is kept for prop 3 but dropped for prop 12 with a time.
    /// </summary>
    [Fact]
    public void AGivenAlignmentWinsAndTimedBoostersTakeNoFontSize()
    {
        Assert.Equal(TextAnchor.LowerRight, PropIcons.Describe(2, 1, 30, TextAnchor.LowerRight).Alignment);
        Assert.Equal(30, PropIcons.Describe(3, 1, 30).FontSize);
        Assert.Null(PropIcons.Describe(12, 1, 30, seconds: 60).FontSize);
    }

    /// <summary>
    /// The arguments are height before width, first for the icon and then for the slot. An icon 50
    /// high and 100 wide in a slot 40 high and 200 wide gives min(40/50, 200/100) = 0.8. A size of
    /// zero on either side gives 1 instead of a division by zero or an invisible icon.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 60, 60, 0.6f)]
    [InlineData(50, 100, 40, 200, 0.8f)]
    [InlineData(0, 100, 40, 200, 1f)]
    [InlineData(50, 100, 0, 0, 1f)]
    public void AnIconGetsTheLargestScaleThatFitsItsSlot(float h, float w, float th, float tw, float scale) =>
        Assert.Equal(scale, PropIcons.GetSuitScale(h, w, th, tw), 4);

    [Fact]
    public void TemplatesComeFromTheSkinFolders()
    {
        Assert.Equal("Skin1/prefabs/hall_prefabs/prop/propCoin", PropIcons.TemplatePath(1));
        Assert.EndsWith("prefabs/hall_prefabs/prop/propRocket", PropIcons.TemplatePath(4096), StringComparison.Ordinal);
        // A prop without a template gives null, not a path that leads nowhere, so callers have to
        // check for it.
        Assert.Null(PropIcons.TemplatePath(9));
        Assert.Equal("x3", PropIcons.HammerStripText(3));
        Assert.Equal("prefabs/hall_prefabs/prop/stripPropCoin50", PropIcons.CoinStripTemplate(50));
    }
}

/// <summary>
/// Needs no PlayerWorld and is not in the "World" collection, because the checker works on a folder
/// path alone.
/// </summary>
public sealed class ConfigLintTests
{
    private static string ShippedConfigs => Path.Combine(AppContext.BaseDirectory, "Resources", "Configs");

    [Fact]
    public void TheShippedConfigurationFilesAreComplete() => Assert.Empty(ConfigLint.CheckFolder(ShippedConfigs));

    [Fact]
    public void BrokenFilesAreReported()
    {
        var dir = Directory.CreateTempSubdirectory("configlint");
        try
        {
            // The damage is done to a copy, as the shipped files are read by other tests as well.
            foreach (var f in Directory.GetFiles(ShippedConfigs, "*.json")) File.Copy(f, Path.Combine(dir.FullName, Path.GetFileName(f)));
            var record = JObject.Parse(File.ReadAllText(Path.Combine(dir.FullName, "UserInfo.json")));
            ((JObject)record["server"]!).Remove("teamChest");
            // A level with a fraction is valid JSON of a numeric type, so only a check for whole
            // numbers can catch it.
            record["server"]!["currentLevel"] = 1.5;
            File.WriteAllText(Path.Combine(dir.FullName, "UserInfo.json"), record.ToString());
            // The text breaks off after a comma, so it cannot be parsed, unlike the file deleted
            // next, which must be reported as missing.
            File.WriteAllText(Path.Combine(dir.FullName, "CrownLayerConfig.json"), "{\"crown_reward\": 52,");
            File.Delete(Path.Combine(dir.FullName, "JigsawConfig.json"));

            // A single run has to report all four faults, so the checker must carry on after a
            // file that does not parse or is not there.
            var problems = ConfigLint.CheckFolder(dir.FullName);

            Assert.Contains(problems, p => p.Contains("lacks server/teamChest", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("currentLevel", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("CrownLayerConfig: does not parse", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("JigsawConfig: missing", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

[Collection("World")]
public sealed class StoredTablesTests : IDisposable
{
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_stored_table_is_parsed_once_per_text_and_again_when_the_text_changes()
    {
        const string key = "stored_table_probe";
        TileBlast.Engine.Content.PlayerPrefs.SetString(key, """{"7": {"first": {"moves": "5"}}}""");
        var first = StoredTables.Read(key);
        // The same instance comes back while the text is unchanged. Callers therefore share one
        // parsed tree, and a change made to it would be seen by the next reader.
        Assert.Same(first, StoredTables.Read(key));
        Assert.Equal("5", (string?)first!["7"]!["first"]!["moves"]);

        TileBlast.Engine.Content.PlayerPrefs.SetString(key, """{"7": {"first": {"moves": "3"}}}""");
        Assert.Equal("3", (string?)StoredTables.Read(key)!["7"]!["first"]!["moves"]);
        TileBlast.Engine.Content.PlayerPrefs.SetString(key, "not json");
        // Text that does not parse gives null, and the table parsed before it is not handed out in
        // its place. A deleted key gives null too.
        Assert.Null(StoredTables.Read(key));
        TileBlast.Engine.Content.PlayerPrefs.DeleteKey(key);
        Assert.Null(StoredTables.Read(key));
    }
}
