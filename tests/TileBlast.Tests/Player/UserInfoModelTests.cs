/*
 * Checks the life of the player record: how UserInfoModel loads, completes, saves and resets it. A
 * test usually puts JSON text into PlayerPrefs, calls Record, which builds a model from what is
 * stored at that moment, and steps a few frames so that pending writes happen. It then compares
 * the tree in memory with the stored text and with WriteCount, which starts from zero for a new
 * model. The order matters: text stored after Record is not seen until another model is made or
 * ReDataToGuest is called.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Tasks;

namespace TileBlast.Tests.Player;

[Collection("World")]
public sealed class UserInfoModelTests : IDisposable
{
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A sparse record that lacks most subtrees and keeps its inbox, lives_list, under "game". Its
    /// level 57 differs from the built-in 1, so a test can tell whether the stored record or the
    /// built-in one was loaded.
    /// </summary>
    private static JObject OldRecord() => JObject.Parse("""
        {"userId": 77, "name": "Old", "game": {"lives_list": [{"type": "help"}], "crownData": {"level": 2}},
         "server": {"currentLevel": 57, "heart": 3, "items": {"1": 450}, "levels": {"56": {"star": 3}}}}
        """);

    [Fact]
    public void FirstStartBuildsTheBuiltInRecordWithItsSubtreesUnderTheGuestKey()
    {
        var r = _w.Record();
        _w.Step(2);

        Assert.Equal(1, r.currentLevel);
        var stored = PlayerWorld.Stored(VmConst.KEY_GUEST_INFO);
        Assert.Equal("wooden", stored["server"]!["medalMatch"]!["league"]!.ToString());
        Assert.True(stored["server"]!["jigsaw"]!["brush_collect_reward"] is JObject);
        Assert.True(stored["server"]!["hall_task"]!["task"] is JObject);
        // Without an account id nothing may appear under the account key.
        Assert.False(PlayerPrefs.HasKey(VmConst.KEY_USER_INFO));
        // Building the record and adding its subtrees ends in a single write, not one for each
        // subtree.
        Assert.Equal(1, r.WriteCount);
    }

    [Fact]
    public void WithAnAccountIdTheRecordLivesUnderTheAccountKeyDecidedAtEveryWrite()
    {
        var r = _w.Record();
        _w.Step(2);
        // The id is stored after the model was made, so the save below lands under the account key
        // only if the key is worked out at write time.
        PlayerPrefs.SetString(VmConst.KEY_SNS_ID, "acct-1");
        r.Tree!["name"] = "Bound";
        r.Save();
        _w.Step(2);

        Assert.Equal("Bound", PlayerWorld.Stored(VmConst.KEY_USER_INFO)["name"]!.ToString());
        Assert.Equal(VmConst.KEY_USER_INFO, UserInfoModel.RecordKey());
        // A second model, made from storage, shows that loading picks the account key by the same
        // rule as saving.
        var again = _w.Record();
        Assert.Equal("Bound", again.GetString("name"));
    }

    [Fact]
    public void AnOlderRecordGainsEveryMissingKeyAndKeepsWhatItHad()
    {
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, OldRecord().ToString());
        var r = _w.Record();

        Assert.Equal(57, r.currentLevel);
        Assert.Equal(450, r.GetInt("server", "items", "1"));
        Assert.Equal(2, r.GetInt("game", "crownData", "level"));
        // This value was not in the old text: the load has to fill it in, like the team chest, the
        // win array and the scores below.
        Assert.Equal("difficult_level3", r.userLayer);
        Assert.Equal(-1, r.GetInt("server", "teamChest", "status"));
        Assert.Equal(30, ((JArray)r.GetValue("server", "monthActivity", "hasWinArray")!).Count);
        Assert.Equal(new[] { 60, 40, 30 }, JsonEx.GetIntArray(r.data, "difficultyData", "recurScores"));
        Assert.Equal(8, r.GetInt("server", "hall_task", "start_level"));
        // The old inbox moved from "game" to "server".
        Assert.Null(r.GetValue("game", "lives_list"));
        Assert.Equal("help", r.LiveList[0]["type"]!.ToString());
        // The repaired record equals what a second repair would leave: nothing is missing any more.
        Assert.False(r.FixDataForOldPlayer());
    }

    /// <summary>
    /// Each row removes one key from a complete record and says whether putting it back causes a
    /// write by itself. The depth matters: a missing server/monthActivity is written at once, but a
    /// missing targetCount inside it only waits in memory for the next save.
    /// </summary>
    public static TheoryData<string, bool> ImmediateSaves => new()
    {
        // key removed from a complete record -> written at once?
        { "returningGift", true },
        { "game/teamInvite/open", true },
        { "server/hallHuntData/currentStatus", true },
        { "game/lastMoveCount", true },
        { "userCategory", true },
        { "difficultyData/playFailTimes", true },
        { "difficultyData/successTimes", true },
        { "piggyData/productId", true },
        { "server/monthActivity", true },
        { "abilityGroup", false },
        { "game/crownData", false },
        { "server/freeItem", false },
        { "server/monthActivity/targetCount", false },
        { "difficultyData/dayTime", false },
        { "pupopNewPackageTimes", false },
    };

    [Theory, MemberData(nameof(ImmediateSaves))]
    public void OnlyTheNamedInsertionsWriteTheRepairedRecordAtOnce(string path, bool savedNow)
    {
        // The first model supplies a complete record, so that the key removed below is the only
        // thing the second load has to add.
        var complete = _w.Record();
        _w.Step(2);
        var tree = (JObject)complete.Tree!.DeepClone();
        var keys = path.Split('/');
        // A path of one key hangs on the root; for a longer one, all keys but the last lead to the
        // parent.
        var parent = keys.Length == 1 ? tree : (JObject)JsonEx.Get(tree, keys[..^1])!;
        parent.Remove(keys[^1]);
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, tree.ToString());

        var r = _w.Record();
        _w.Step(2);

        Assert.NotNull(JsonEx.Get(r.data, keys));
        // The key is back in memory in either case. Only the count of the new model tells whether
        // the repaired record was also written.
        Assert.Equal(savedNow ? 1 : 0, r.WriteCount);
    }

    [Fact]
    public void UnparsableTextGivesTheBuiltInRecordKeepsTheTextAsideAndNeverLogsIt()
    {
        // The JSON breaks off in the middle and holds a session id, so a log line that quoted the
        // text would give the id away.
        const string broken = "{\"session_id\": \"SECRET-SESSION\", \"server\": {\"currentLevel\": 40,";
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, broken);
        var r = _w.Record();
        _w.Step(2);

        Assert.Equal(1, r.currentLevel);
        // The built-in record is used bare here: jigsaw and hall_task, which a first start adds,
        // stay absent after a failed parse.
        Assert.Null(r.GetValue("server", "jigsaw"));
        Assert.Null(r.GetValue("server", "hall_task"));
        // The broken text is kept word for word under the backup key, so the player's data is not
        // lost when the built-in record takes its place.
        Assert.Equal(broken, PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO + UserInfoModel.BackupSuffix));
        Assert.Contains(_w.Logged, l => l.Contains("user_info_data is error", StringComparison.Ordinal));
        Assert.DoesNotContain(_w.Logged, l => l.Contains("SECRET-SESSION", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows put an array, a text, an object or a number where another type belongs. Only that
    /// subtree may be replaced; the level and the items must survive, except that the "game" row
    /// loses the whole of "game".
    /// </summary>
    [Theory]
    [InlineData("server/hallHuntData", "[1, 2]")]
    [InlineData("difficultyData", "\"text\"")]
    [InlineData("server/lives_list", "{\"a\": 1}")]
    [InlineData("game", "7")]
    public void ASubtreeOfTheWrongTypeIsReplacedAloneAndTheRestSurvives(string path, string badJson)
    {
        var tree = OldRecord();
        var keys = path.Split('/');
        var parent = keys.Length == 1 ? tree : (JObject)JsonEx.Get(tree, keys[..^1])!;
        parent[keys[^1]] = JToken.Parse(badJson);
        var text = tree.ToString();
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, text);

        var r = _w.Record();
        _w.Step(2);

        Assert.Equal(57, r.currentLevel);
        Assert.Equal(450, r.GetInt("server", "items", "1"));
        // The replacement must have the type that the built-in record has at this path. Where the
        // built-in record has nothing there, an object is expected.
        Assert.Equal(JsonEx.Get(UserInfoModel.BuiltInRecord(), keys)?.Type ?? JTokenType.Object, JsonEx.Get(r.data, keys)!.Type);
        Assert.Equal(text, PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO + UserInfoModel.BackupSuffix));
        // The replacement is written without a call to Save, and only once, although the load also
        // adds many missing keys.
        Assert.Equal(1, r.WriteCount);
    }

    [Fact]
    public void ManySavesInOneFrameWriteOnceAndTheFlaggedVariantWritesEachTimeWithItsNotice()
    {
        var r = _w.Record();
        _w.Step(2);
        var before = r.WriteCount;
        // Listening starts before the plain saves, so the final count of two notices also proves
        // that those ten sent none.
        _w.Listen(UserInfoModel.NOTICE_USER_INFO_CHANGE);

        for (var i = 0; i < 10; i++)
        {
            r.Tree!["temp"] = i;
            r.Save();
        }
        _w.Step(3);
        // Save without the flag only marks the record as changed, and the ten marks of one frame
        // end in one write.
        Assert.Equal(before + 1, r.WriteCount);

        r.Save(true);
        r.Save(true);
        _w.Step(3);
        // One write came from the ten plain saves and two from the flagged ones, which are not
        // merged even within a frame.
        Assert.Equal(before + 3, r.WriteCount);
        Assert.Equal(2, _w.Notices.Count);
    }

    [Fact]
    public void ASaveInTheFrameOfASceneSwitchIsStillWrittenAndQuitFlushesTheRest()
    {
        var r = _w.Record();
        _w.Step(2);
        r.Tree!["server"]!["heart"] = 4;
        r.Save();
        // A scene switch cancels all registered timers, so a pending save that relied on one would
        // be lost here.
        PlayerWorld.SceneSwitch();
        _w.Step(4);
        Assert.Equal(4, PlayerWorld.Stored(VmConst.KEY_GUEST_INFO)["server"]!["heart"]!.Value<int>());

        r.Tree!["server"]!["heart"] = 2;
        r.Save();
        // No frame is stepped after the save, so only the flush can have written the value 2.
        PersistenceGuard.FlushAll();
        Assert.Equal(2, PlayerWorld.Stored(VmConst.KEY_GUEST_INFO)["server"]!["heart"]!.Value<int>());
    }

    [Fact]
    public void TheSessionIdStaysInMemoryAndIsNeverStored()
    {
        var r = _w.Record();
        r.Tree!["session_id"] = "SECRET-SESSION";
        r.Save();
        _w.Step(2);

        Assert.Equal("SECRET-SESSION", r.GetString("session_id"));
        // The id is left out of the stored text while the tree in memory keeps it, so it has to be
        // removed from what is written and not from the record itself.
        Assert.DoesNotContain("SECRET-SESSION", PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO), StringComparison.Ordinal);
        Assert.Equal(0, r.GetInt("temp"));
    }

    [Fact]
    public void ADayChangeResetsTheRecordsDailyCounters()
    {
        var r = _w.Record();
        var t = r.Tree!;
        t["server"]!["currentLevel"] = 57;
        t["difficultyData"]!["playFailTimes"] = 3;
        t["difficultyData"]!["passLevelStatus"] = 1;
        t["game"]!["quilloSkillHasShow"] = true;
        t["pupopNewPackageTimes"] = 2;

        // The record listens for this notice itself and has handled it when the dispatch returns,
        // so no frame is stepped before the checks.
        EventManager.Instance.DispatchNotice(UserInfoModel.NOTICE_TODAY_TIME_CHANGE);

        Assert.Equal(0, r.GetInt("difficultyData", "playFailTimes"));
        // The failure count goes to 0, but the level the player stood on, 57, is noted in
        // lastFailLevel.
        Assert.Equal(57, r.GetInt("difficultyData", "lastFailLevel"));
        Assert.Equal(0, r.GetInt("difficultyData", "passLevelStatus"));
        Assert.False(r.GetBool("game", "quilloSkillHasShow"));
        Assert.Equal(0, r.GetInt("pupopNewPackageTimes"));
    }

    [Fact]
    public void ResetKeepsTheTopLevelAndGuestReloadTakesTheStoredGuestRecord()
    {
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, OldRecord().ToString());
        var r = _w.Record();
        // The daily tasks live in the record's "server" subtree: each replacement of it has them read it again.
        var tasks = HallTaskModel.Instance;
        tasks.Init();
        JToken? Subtree() => r.Tree!["server"]!["hall_task"];

        r.ResetData();
        Assert.Equal(1, r.currentLevel);
        Assert.Equal("Old", r.GetString("name"));
        // The stored guest text is emptied and not removed, so the key reads as an empty string
        // after a reset.
        Assert.Equal("", PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO));
        // Same and not Equal: the tasks must hold the very subtree of the record. With a copy or
        // the replaced subtree, their changes would not be saved with the record.
        Assert.Same(Subtree(), tasks.data);

        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, OldRecord().ToString());
        r.ReDataToGuest();
        Assert.Equal(57, r.currentLevel);
        Assert.Same(Subtree(), tasks.data);

        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, "not json");
        // A reload handles broken text as a first load does: the built-in record comes in, at
        // level 1, and the text goes to the backup key.
        r.ReDataToGuest();
        Assert.Equal(1, r.currentLevel);
        Assert.Equal("not json", PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO + UserInfoModel.BackupSuffix));
    }

    /// <summary>
    /// A number with nothing after the point, such as 12.0, and a text holding a whole number are
    /// accepted. Zero, negatives, fractions, words, null and booleans are refused, and the level
    /// given out is then 0.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("12.0", true, 12)]
    [InlineData("\"12\"", true, 12)]
    [InlineData("12.5", false, 0)]
    [InlineData("0", false, 0)]
    [InlineData("-3", false, 0)]
    [InlineData("\"twelve\"", false, 0)]
    [InlineData("null", false, 0)]
    [InlineData("true", false, 0)]
    public void OnlyAWholeLevelNumberIsAcceptedAsACurrentLevel(string json, bool ok, int level)
    {
        Assert.Equal(ok, UserInfoModel.TryGetIntegralLevel(JToken.Parse(json), out var got));
        Assert.Equal(level, got);
    }

    [Fact]
    public void AStoredLevelInAnotherFormIsNormalisedToAnInteger()
    {
        var tree = OldRecord();
        // A double is written as 57.0 and parsed back as a float token, so the load has to turn it
        // into an integer.
        tree["server"]!["currentLevel"] = 57.0;
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, tree.ToString());
        var r = _w.Record();
        Assert.Equal(JTokenType.Integer, r.GetValue("server", "currentLevel")!.Type);
        Assert.Equal(57, r.currentLevel);
    }

    [Fact]
    public void ARecordWithAThousandLevelsLoadsWhole()
    {
        var tree = (JObject)_w.Record().Tree!.DeepClone(); // a complete record, as a first start saves it
        var levels = (JObject)tree["server"]!["levels"]!;
        for (var i = 1; i <= 1000; i++) levels[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JObject { ["star"] = 3, ["score"] = 12345.5, ["number_of_play"] = 2 };
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, tree.ToString());
        _w.Record(); // warm the parser

        // The load time is a figure of tools/Bench.
        var r = new UserInfoModel();
        // All thousand levels must still be there, which shows that loading neither trims a large
        // record nor falls back to the built-in one.
        Assert.Equal(1000, ((JObject)r.GetValue("server", "levels")!).Count);
    }
}
