/*
 * Checks how the layer configuration model turns server rule replies into its stored settings
 * tree. Each test opens a PlayerWorld, gets the model with Rules(), dispatches notices through
 * EventManager, then reads the result from the model, from the JSON saved in PlayerPrefs, or from
 * the requests, notices and log lines the world collected. A stored tree has to be placed in
 * PlayerPrefs before Rules(), because the model loads it there. Downloads and pictures go through
 * static PlayerLinks hooks, which tests replace with lambdas that record the call or hold its
 * callback.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player;

namespace TileBlast.Tests.Player;

/// <summary>
/// The tests work on static state (PlayerPrefs, VmConst.HeartData, PlayerLinks,
/// EventManager.Instance), and xUnit runs the classes of one collection one after another, so they
/// do not change it under each other.
/// </summary>
[Collection("World")]
public sealed class LayerConfigModelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, including each
    /// theory row, starts with its own world.
    /// </summary>
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Uses the same segment id as key in rule_result and rule_config; that id is what GetLayerSN
    /// is later expected to return. The rule is parsed here, so malformed test JSON throws before
    /// the model sees it.
    /// </summary>
    private static JObject Reply(string group, string rule, string seg = "seg_7") =>
        new() { ["group"] = group, ["rule_result"] = new JObject { [seg] = true }, ["rule_config"] = new JObject { [seg] = JToken.Parse(rule) } };

    /// <summary>
    /// The tests assert straight after this call without stepping a frame, so they rely on the
    /// reply being handled during the dispatch.
    /// </summary>
    private static void Send(JObject reply) => EventManager.Instance.DispatchNotice("Notice_profile_rule", reply);

    /// <summary>
    /// Creating the model is enough to save the default tree: the stored copy is read back although
    /// no reply was sent and nothing was saved explicitly.
    /// </summary>
    [Fact]
    public void AFreshInstallStoresTheDefaultTreeAndTheCapIsTenBeforeAnyReply()
    {
        var m = _w.Rules();
        var stored = PlayerWorld.Stored(LayerConfigModel.ModelKey);

        Assert.Equal(10, VmConst.HeartData.MaxHeart);
        // The recovery period is in hours, so 0.5 means a life every 30 minutes.
        Assert.Equal(0.5, stored["SelfRecoveryHeart"]!.Value<double>());
        Assert.Equal(18, ((JArray)stored["StartPopAutoShowLevel"]!["start_window_level"]!).Count);
        Assert.Equal(1, m.GetInt("StartGameAd_reward", "adConfig", "switch"));
        Assert.Equal(52, m.GetInt("crown_layer", "crown_reward"));
        Assert.Equal("", m.GetLayerSN("Life_reduce"));
        Assert.False(string.IsNullOrEmpty(PlayerPrefs.GetString(LayerConfigModel.NoMovesAdConfigKey)));
        Assert.Equal((5, 7, 9), (LayerConfigModel.ItemActRocket, LayerConfigModel.ItemActBomb, LayerConfigModel.ItemActDisco));
    }

    /// <summary>
    /// Migration adds what is missing and leaves what is there. The stored tree lacks Shop_Retime,
    /// which appears as 2 with an empty segment id, while crown_reward stays 99 and the cap of 6
    /// reaches VmConst.HeartData instead of the default 10.
    /// </summary>
    [Fact]
    public void AStoredTreeIsMigratedWithoutChangingWhatItHas()
    {
        // Has to come before Rules(), which loads the tree from this key.
        PlayerPrefs.SetString(LayerConfigModel.ModelKey, """{"activity": {"crown_reward": 99}, "sn": {"Max_life": "s1"}, "Max_life": 6}""");
        var m = _w.Rules();

        Assert.Equal(2, m.GetInt("Shop_Retime"));
        Assert.Equal("", m.GetLayerSN("Shop_Retime"));
        Assert.Equal("s1", m.GetLayerSN("Max_life"));
        Assert.Equal(99, m.GetInt("activity", "crown_reward"));
        // The activity object already exists with one key, so this shows that migration also fills
        // gaps inside nested objects, not just at the top level.
        Assert.Equal(0, m.GetInt("activity", "treasure_hunt"));
        Assert.Equal(6, VmConst.HeartData.MaxHeart);
        Assert.NotNull(m.GetValue("FailGameAd_reward", "adConfig"));
    }

    /// <summary>
    /// Broken text must not stop the start: the defaults take over, and the raw text is copied to
    /// BackupKey so that it is not lost when the defaults are saved.
    /// </summary>
    [Fact]
    public void AnUnparsableStoredTreeFallsBackToTheDefaultsAndIsKeptAside()
    {
        PlayerPrefs.SetString(LayerConfigModel.ModelKey, "{broken");
        var m = _w.Rules();
        Assert.Equal(10, m.GetInt("Max_life"));
        Assert.Equal("{broken", PlayerPrefs.GetString(LayerConfigModel.BackupKey));
    }

    /// <summary>
    /// The list of groups is compared in order, so moving an entry in the requests without moving
    /// it in HallReturnGroups fails here. An ios_rate reply with rate_open takes that group out of
    /// later rounds, leaving 25 - 1 = 24.
    /// </summary>
    [Fact]
    public void TheHallReturnAsksTwentyFiveGroupsAndStopsAskingForTheRatingOnceAnswered()
    {
        _w.Rules();
        EventManager.Instance.DispatchNotice(LayerConfigModel.NOTICE_BACK_TO_HALL);
        Assert.Equal(LayerConfigModel.HallReturnGroups, _w.Requests.Select(r => r.Params!["group"]!.ToString()));
        Assert.All(_w.Requests, r => Assert.Equal("profile_rule", r.Key));

        Send(Reply("ios_rate", """{"rate_open": 1}"""));
        // Requests accumulates over the whole test, so the first round has to be cleared before
        // the second is counted.
        _w.Requests.Clear();
        EventManager.Instance.DispatchNotice(LayerConfigModel.NOTICE_BACK_TO_HALL);
        Assert.Equal(24, _w.Requests.Count);
        Assert.DoesNotContain(_w.Requests, r => r.Params!["group"]!.ToString() == "ios_rate");
    }

    /// <summary>
    /// The notice payload tells whether the account was just created. That adds idlefish_config to
    /// the six other groups, and crown_layer has to stay last in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 6)]
    public void BindingAsksTheAquariumGroupOnlyForANewAccount(bool created, int count)
    {
        _w.Rules();
        EventManager.Instance.DispatchNotice(LayerConfigModel.NOTICE_ON_BINDUSER_FINISH, created);
        Assert.Equal(count, _w.Requests.Count);
        Assert.Equal(created, _w.Requests.Any(r => r.Params!["group"]!.ToString() == "idlefish_config"));
        Assert.Equal("crown_layer", _w.Requests[^1].Params!["group"]!.ToString());
    }

    /// <summary>
    /// Reply keys and stored keys often differ: LifeSwitch lands in heart, and join_level_limit in
    /// ticket_match/start_level. Expected values are compared as text, so booleans read "True" even
    /// where the rule sent the string "true". An empty last column skips the segment check; it does
    /// not assert that no segment was recorded.
    /// </summary>
    public static TheoryData<string, string, string, string, string> RuleReplies => new()
    {
        // group, rule, key path changed, expected value, segment group recorded ("" none)
        { "Life_reduce", """{"LifeSwitch": 1, "LifeTime": 2}""", "heart", "1", "Life_reduce" },
        { "Life_renew_time", """{"LifeTime": "0.25"}""", "SelfRecoveryHeart", "0.25", "Life_renew_time" },
        { "Team_max_life", """{"Maxlifebox": 15}""", "Maxlifebox", "15", "Team_max_life" },
        { "Activity_Level", """{"activity": {"crown_reward": 40}}""", "activity/crown_reward", "40", "Activity_Level" },
        { "outoflives", """{"outoflives_hascoin": "true"}""", "outoflives_hascoin", "True", "outoflives" },
        { "ticket_match_config", """{"join_level_limit": 12, "is_open": true}""", "ticket_match/start_level", "12", "ticket_match_config" },
        { "OutOfMoveTimer", """{"OutOfMoveTimer": {"hasTimer": true, "second": 9}}""", "OutOfMoveTimer/second", "9", "OutOfMoveTimer" },
        { "crown_ad_config", """{"switch": true, "popup_count": 2}""", "crown_ad_config/popup_count", "2", "" },
        { "crown_layer", """{"crown_reward": 60, "config": {"level1": [[4096, 2]]}}""", "crown_layer/crown_reward", "60", "" },
        { "open_chest_config", """{"starchest_goal": 25, "levelchest": [5, 10]}""", "starchest_goal", "25", "open_chest_config" },
        { "piggy_bank", """{"piggy_bank": {"level": 12}}""", "piggy_bank/level", "12", "piggy_bank" },
        { "StartGameAd_reward", """{"StartGameAd_reward": {"Start_Config": {"adConfig": {"switch": 0}, "popup_type": 2}}}""", "StartGameAd_reward/popup_type", "2", "StartGameAd_reward" },
        { "daily_ad_reward", """{"daily_ad_reward": {"is_open": true}, "adConfig": {"switch": 1}}""", "daily_ad_reward/server_config/is_open", "True", "daily_ad_reward" },
    };

    /// <summary>
    /// Reads each value twice, from the live tree and from the saved JSON, so a handler that
    /// changes the tree but forgets to save it fails on the second read.
    /// </summary>
    [Theory, MemberData(nameof(RuleReplies))]
    public void EachReplyIsStoredByTheKeysOfItsRule(string group, string rule, string path, string expected, string recorded)
    {
        var m = _w.Rules();
        Send(Reply(group, rule));

        Assert.Equal(expected, m.GetString(path.Split('/')));
        if (recorded.Length > 0) Assert.Equal("seg_7", m.GetLayerSN(recorded));
        Assert.Equal(expected, JsonEx.GetString(PlayerWorld.Stored(LayerConfigModel.ModelKey), path.Split('/')));
    }

    /// <summary>
    /// LifeTime on its own sets the recovery period, but next to LifeSwitch it belongs to the life
    /// rule. The 2 sent here must therefore not replace the default 0.5, and no segment may be
    /// recorded for Life_renew_time.
    /// </summary>
    [Fact]
    public void ARuleWithBothLifeKeysSetsOnlyTheLifeRule()
    {
        var m = _w.Rules();
        Send(Reply("Life_reduce", """{"LifeSwitch": 1, "LifeTime": 2}"""));
        Assert.Equal(0.5, m.GetDouble("SelfRecoveryHeart"));
        Assert.Equal("", m.GetLayerSN("Life_renew_time"));
    }

    /// <summary>
    /// The key steps look up names in an object, which an array does not have. The LifeSwitch
    /// inside the first element must not be picked up, so heart stays 0, yet the group handler
    /// still receives the whole array and the segment is recorded.
    /// </summary>
    [Fact]
    public void AnArrayRuleSkipsTheKeyStepsAndIsStillHandledByItsGroup()
    {
        double? handed = null;
        // The result tells three outcomes apart: null if the hook was not called, -1 if it was
        // called without the store flag, otherwise the number of elements, here 2.
        PlayerLinks.AquariumConfig = (rule, store) => handed = store ? ((JArray)rule).Count : -1;
        var m = _w.Rules();
        Send(Reply("idlefish_config", """[{"LifeSwitch": 3}, 2]"""));
        Assert.Equal(2, handed);
        Assert.Equal(0, m.GetInt("heart"));
        Assert.Equal("seg_7", m.GetLayerSN("idlefish_config"));
    }

    /// <summary>
    /// Covers a missing rule_config, an empty one, a segment whose rule is null, and a rule_config
    /// that is text instead of an object.
    /// </summary>
    [Theory]
    [InlineData("""{"group": "Max_life"}""")]
    [InlineData("""{"group": "Max_life", "rule_config": {}}""")]
    [InlineData("""{"group": "Max_life", "rule_config": {"s": null}}""")]
    [InlineData("""{"group": "Max_life", "rule_config": "x"}""")]
    public void RepliesWithoutARuleChangeNothing(string reply)
    {
        var m = _w.Rules();
        // Compares the raw saved text, so even a save that only reorders keys would be noticed.
        var before = PlayerPrefs.GetString(LayerConfigModel.ModelKey);
        Send(JObject.Parse(reply));
        Assert.Equal(before, PlayerPrefs.GetString(LayerConfigModel.ModelKey));
        Assert.Equal(10, m.GetInt("Max_life"));
    }

    /// <summary>
    /// A cap below 1 would leave the player without lives, so 0, -2 and text that is no number keep
    /// the 10 in force.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("0", 10)]
    [InlineData("-2", 10)]
    [InlineData("\"many\"", 10)]
    public void ANewCapIsAppliedAndAnnouncedButOneBelowOneKeepsTheCap(string value, int cap)
    {
        var m = _w.Rules();
        _w.Listen(HeartHelper.NOTICE_CHANGE_HEART);
        // The value is spliced in as raw JSON, so the quoted row arrives as a string and the
        // others as numbers.
        Send(Reply("Max_life", "{\"Maxlife\": " + value + "}"));
        Assert.Equal(cap, VmConst.HeartData.MaxHeart);
        Assert.Equal(cap, m.GetInt("Max_life"));
        // The change notice goes out once in all four rows, also when the cap was kept, so
        // listeners cannot take it as proof of a new value.
        Assert.Single(_w.Notices);
    }

    /// <summary>
    /// Handling does not depend on an earlier request: no request is made here, yet both segments
    /// are recorded and the medal match notice is sent once.
    /// </summary>
    [Fact]
    public void RepliesForGroupsNeverAskedAreStillHandledByTheirKeys()
    {
        var m = _w.Rules();
        _w.Listen(LayerConfigModel.NOTICE_MEDAL_MATCH_CONFIG_BACK);
        Send(Reply("medal_match", """{"medalMatch": {"score": [1, 2, 3, 4]}}"""));
        Send(Reply("new_package", """{"pic_url": "https://cdn.example/p.png", "is_open": false, "word": "w"}"""));
        Assert.Single(_w.Notices);
        Assert.Equal("seg_7", m.GetLayerSN("medal_match"));
        Assert.Equal("seg_7", m.GetLayerSN("new_package"));
    }

    /// <summary>
    /// No download service is set, so the log line is the evidence that the reply reached the level
    /// download. Unlike most rules in these tests, this one leaves its segment id empty.
    /// </summary>
    [Fact]
    public void APackageReplyGoesToTheLevelDownloadAndRecordsNoSegment()
    {
        var m = _w.Rules();
        Send(Reply("package", """{"version": "3", "url": "https://cdn.example/l.zip"}"""));
        Assert.Contains(_w.World.LogLines, l => l.Text == "level data not checked: no download service (LevelDataSn)");
        Assert.Equal("", m.GetLayerSN("package"));
    }

    [Fact]
    public void ASegmentIdIsSavedOnlyWhenItChanges()
    {
        var m = _w.Rules();
        m.SetLayerSN("Max_life", "a");
        // Any save of the tree would overwrite this marker, so finding it intact after the
        // repeated id proves that nothing was written. The different id "b" then replaces it with
        // the real tree.
        PlayerPrefs.SetString(LayerConfigModel.ModelKey, "marker");
        m.SetLayerSN("Max_life", "a");
        Assert.Equal("marker", PlayerPrefs.GetString(LayerConfigModel.ModelKey));
        m.SetLayerSN("Max_life", "b");
        Assert.Equal("b", PlayerWorld.Stored(LayerConfigModel.ModelKey)["sn"]!["Max_life"]!.ToString());
    }

    /// <summary>
    /// A rule changes the sizes it names and keeps the rest: need_bomb 8 turns (5, 7, 9) into (5,
    /// 8, 9) and sets the flag. Sending 7 brings back the built-in sizes, so the flag has to drop
    /// again although a rule was received.
    /// </summary>
    [Fact]
    public void ASpecialItemRuleMergesKeyByKeyAndTellsWhetherItDiffersFromTheBuiltInOne()
    {
        var m = _w.Rules();
        (int, int, int) sizes() => (Const.ITEM_ACT_NUM.ROCKET, Const.ITEM_ACT_NUM.BOMB, Const.ITEM_ACT_NUM.DISCO);

        Send(Reply("newItem", """{"need_bomb": 8}"""));
        Assert.Equal((5, 8, 9), sizes());
        Assert.True(m.NewItemIsNew);
        Assert.True(m.GetBool("newItem", "isNew"));

        Send(Reply("newItem", """{"need_bomb": 7, "plan_bomb": "1"}"""));
        Assert.False(m.NewItemIsNew);
        Assert.Equal("1", m.NewItemPlanBomb);
    }

    /// <summary>
    /// The rocket size is first moved to 6, away from the built-in 5, so that keeping the size in
    /// force can be told from falling back to the default. The valid need_disco in the same reply,
    /// sent as text, must still be applied.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("\"abc\"")]
    [InlineData("null")]
    public void AGroupSizeBelowTwoKeepsTheSizeInForce(string value)
    {
        var m = _w.Rules();
        Send(Reply("newItem", """{"need_rocket": 6}"""));
        Send(Reply("newItem", "{\"need_rocket\": " + value + ", \"need_disco\": \"10\"}"));
        Assert.Equal(6, LayerConfigModel.ItemActRocket);
        Assert.Equal(10, LayerConfigModel.ItemActDisco);
        Assert.NotNull(m.Tree);
    }

    /// <summary>
    /// The local version may move only with a table that was accepted. If it moved when the fetch
    /// started, a failed download would look up to date and would not be tried again.
    /// </summary>
    [Fact]
    public void TheOutOfMovesTableIsFetchedOnANewVersionAndTheVersionMovesOnlyAfterAValidTableArrived()
    {
        var fetches = new List<(string Url, Action<string?> Done)>();
        // Records the fetch instead of performing it; the test later calls Done itself to play the
        // different answers of the download.
        PlayerLinks.DownConfigData = (url, done) => fetches.Add((url, done));
        var m = _w.Rules();
        const string ok = """{"20": {"first": {"count": 1, "moves": "5", "level_score": "0", "reward_move": "5", "stay_time": "5"}}}""";

        // An empty version names no table, so no fetch starts even though the address is valid.
        Send(Reply("noMovesAd", """{"noMovesAd": {"version": "", "url": "https://cdn.example/t.json"}}"""));
        Assert.Empty(fetches);

        Send(Reply("noMovesAd", """{"noMovesAd": {"version": "v2", "url": "https://cdn.example/t.json"}}"""));
        Assert.Single(fetches);
        Assert.Equal("", m.GetString("noMovesAd", "local_version"));

        // The same callback is given three bad answers in turn: text that is not JSON, an empty
        // one, and one that is a single character over the size limit. The version has to stay
        // empty after them.
        fetches[0].Done("<html>not json</html>");
        Assert.Equal("", m.GetString("noMovesAd", "local_version"));
        fetches[0].Done("");
        fetches[0].Done(new string(' ', LayerConfigModel.MaxDownloadedTableChars + 1));
        Assert.Equal("", m.GetString("noMovesAd", "local_version"));

        fetches[0].Done(ok);
        Assert.Equal("v2", m.GetString("noMovesAd", "local_version"));
        Assert.Equal(ok, PlayerPrefs.GetString(LayerConfigModel.NoMovesAdConfigKey));

        // The version now equals the local one, so the count of fetches stays at one.
        Send(Reply("noMovesAd", """{"noMovesAd": {"version": "v2", "url": "https://cdn.example/t.json"}}"""));
        Assert.Single(fetches);
    }

    /// <summary>
    /// Covers a local file, a script, a plain path and another transfer protocol. The refusal
    /// applies to table downloads, to pictures and to the link stored for the new package.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/tmp/table.json")]
    [InlineData("ftp://cdn.example/t.json")]
    public void DownloadsAndLinksFromOtherThanWebAddressesAreRefused(string url)
    {
        var fetches = 0;
        var pictures = 0;
        PlayerLinks.DownConfigData = (_, _) => fetches++;
        PlayerLinks.DownLoadImage = (_, _, _, _, _) => pictures++;
        var m = _w.Rules();

        // Version v3 is new and would normally start a fetch, so the address is the only thing
        // that can hold it back.
        Send(Reply("noMovesAd", "{\"noMovesAd\": {\"version\": \"v3\", \"url\": \"" + url + "\"}}"));
        Send(Reply("new_package", "{\"pic_url\": \"" + url + "\", \"download_url\": \"" + url + "\", \"is_open\": true, \"word\": \"w\"}"));

        Assert.Equal(0, fetches);
        Assert.Equal(0, pictures);
        Assert.Equal("", m.NewPackageUrl);
        Assert.False(m.CheckCanShowNewPackage());
    }

    /// <summary>
    /// An open package is not enough to show it: the picture has to be there first, otherwise the
    /// window would come up without it.
    /// </summary>
    [Fact]
    public void TheNewPackageShowsOnlyOnceItsPictureArrived()
    {
        Action<Sprite>? deliver = null;
        // Keeps the success callback instead of calling it, so the test can look at the state
        // between the request and the arrival of the picture.
        PlayerLinks.DownLoadImage = (_, w, h, ok, _) =>
        {
            Assert.Equal((640, 700), (w, h));
            deliver = ok;
        };
        var m = _w.Rules();
        Send(Reply("new_package", """{"pic_url": "https://cdn.example/p.png", "download_url": "https://shop.example/x", "is_open": true, "word": "Hi", "pupop_up": 3}"""));
        Assert.False(m.CheckCanShowNewPackage());
        Assert.Equal(3, m.NewPackageMaxCount);

        deliver!(Sprite.FromTexture(new Texture2D("p", 1, 1)));
        Assert.True(m.CheckCanShowNewPackage());
    }

    /// <summary>
    /// The counters are set in the live tree to values that differ from the expected ones, and the
    /// results are read from the saved JSON, so the test covers both the reset and the save.
    /// </summary>
    [Fact]
    public void ADayChangeResetsTheFourAdCounters()
    {
        var m = _w.Rules();
        var t = m.Tree!;
        t["daily_ad_reward"]!["hasPlayAdTimes"] = 4;
        t["daily_ad_reward"]!["daily_ad_other"]!["popup_count"] = 2;
        t["daily_ad_reward"]!["daily_ad_other"]!["times"] = 0;
        t["StartGameAd_reward"]!["hasPlayAdTimes"] = 3;
        t["FailGameAd_reward"]!["hasPlayAdTimes"] = 3;
        t["noMovesAd"]!["hasPlayAdTimes"] = 5;

        EventManager.Instance.DispatchNotice(UserInfoModel.NOTICE_TODAY_TIME_CHANGE);

        var s = PlayerWorld.Stored(LayerConfigModel.ModelKey);
        Assert.Equal(0, s["daily_ad_reward"]!["hasPlayAdTimes"]!.Value<int>());
        Assert.Equal(0, s["daily_ad_reward"]!["daily_ad_other"]!["popup_count"]!.Value<int>());
        // Within daily_ad_other, times and day restart at 1, not at 0 like the play counters, and
        // day_time takes the current local day number.
        Assert.Equal(1, s["daily_ad_reward"]!["daily_ad_other"]!["times"]!.Value<int>());
        Assert.Equal(1, s["daily_ad_reward"]!["daily_ad_other"]!["day"]!.Value<int>());
        Assert.Equal(GlobalFunc.CurrentLocalDays(), s["daily_ad_reward"]!["daily_ad_other"]!["day_time"]!.Value<int>());
        Assert.Equal(0, s["StartGameAd_reward"]!["hasPlayAdTimes"]!.Value<int>());
        Assert.Equal(0, s["FailGameAd_reward"]!["hasPlayAdTimes"]!.Value<int>());
        Assert.Equal(0, s["noMovesAd"]!["hasPlayAdTimes"]!.Value<int>());
    }

    /// <summary>
    /// Setting false announces even when the value was already false, so three assignments give two
    /// notices. A check for an unchanged value in the setter would break this.
    /// </summary>
    [Fact]
    public void ClosingTheShopIsAnnouncedEveryTimeAndOpeningItIsNot()
    {
        var m = _w.Rules();
        _w.Listen(LayerConfigModel.NOTICE_CLOSE_SHOP);
        m.ShopType = false;
        m.ShopType = false;
        m.ShopType = true;
        Assert.Equal(2, _w.Notices.Count);
        Assert.True(m.ShopType);
    }

    /// <summary>
    /// The boolean is kept under its own preference key as "True" with a capital letter, so code
    /// that reads it has to compare with that spelling.
    /// </summary>
    [Fact]
    public void TheControlDirectionRuleIsStoredAsText()
    {
        _w.Rules();
        Send(Reply("ControlDirection", """{"isControlDirection": true}"""));
        Assert.Equal("True", PlayerPrefs.GetString(LayerConfigModel.ControlDirectionKey));
    }

    /// <summary>
    /// The first row passes every step, and the others each fail at one: 3 plays of 3 allowed, a
    /// side level, no network, level 10 below a start level of 11, switch off. The last two lack a
    /// setting, which refuses the ad and logs an error as well.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool, string?> Gates => new()
    {
        // placement tree, side level, network, current level, expected, error log expected
        { """{"adConfig": {"switch": 1, "start_level": 5, "maxAdsTimes": 3}, "hasPlayAdTimes": 2}""", false, true, 10, true, null },
        { """{"adConfig": {"switch": 1, "start_level": 5, "maxAdsTimes": 3}, "hasPlayAdTimes": 3}""", false, true, 10, false, null },
        { """{"adConfig": {"switch": 1, "start_level": 5, "maxAdsTimes": 3}, "hasPlayAdTimes": 0}""", true, true, 10, false, null },
        { """{"adConfig": {"switch": 1, "start_level": 5, "maxAdsTimes": 3}, "hasPlayAdTimes": 0}""", false, false, 10, false, null },
        { """{"adConfig": {"switch": 1, "start_level": 11, "maxAdsTimes": 3}, "hasPlayAdTimes": 0}""", false, true, 10, false, null },
        { """{"adConfig": {"switch": 0, "start_level": 5, "maxAdsTimes": 3}}""", false, true, 10, false, null },
        { """{"hasPlayAdTimes": 0}""", false, true, 10, false, "There is no switch" },
        { """{"adConfig": {"switch": 1, "start_level": 5}}""", false, true, 10, false, "There is no maxAdsTimes" },
    };

    [Theory, MemberData(nameof(Gates))]
    public void TheRewardedAdGateFollowsItsSteps(string placement, bool side, bool network, int level, bool expected, string? error)
    {
        // The level is put into the player record before the gate is asked, since start_level is
        // compared with it.
        var r = _w.Record();
        r.Tree!["server"]!["currentLevel"] = level;
        var m = _w.Rules();
        m.Tree!["noMovesAd"] = JObject.Parse(placement);
        MonthActivityHelper.SetInSideLevel(side, side ? 3 : 0);
        TileBlast.Engine.Net.NetReachability.IsReachable = network;

        Assert.Equal(expected, m.CheckCanShowIncentiveAd("noMovesAd"));
        // Rows without an expected text do not check the log, so an unexpected error there would
        // not fail the test.
        if (error is not null) Assert.Contains(_w.World.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains(error, StringComparison.Ordinal));
    }
}
