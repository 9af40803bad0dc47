/*
 * Feeds hand-written reply bodies to the profile records and checks what they keep, drop, refuse
 * and write back. Some records hold a nested JSON value as compact text in a field of its own, and
 * GetJsonResult turns that text back into the nested value. Refusal takes two forms: the setup,
 * rule and events replies throw a FormatException, while the config, lives gift, avatar and status
 * replies return null. A few tests also pin the protobuf bytes, so field numbers and types cannot
 * drift unnoticed.
 */
using Google.Protobuf;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>The profile replies that keep JSON values as text, and the profile bodies whose live forms the records do not all take.</summary>
[Collection("World")]
public sealed class ProfileMessageTests : IDisposable
{
    /// <summary>
    /// Gathers the read failures that some tests count. xUnit builds a new instance of the class
    /// for each test case, so each case has a world of its own.
    /// </summary>
    private readonly RecordWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The cast requires an object at the root; an array or a bare value would throw here.
    /// </summary>
    private static JObject Tree(string text) => (JObject)JsonEx.Parse(text);

    // A set-up body as the server sends it: the four embedded values, and three settings the record does not declare.
    private const string Setup = """
        {"cmd":"profile","result":{"code":"0","action":"setup",
         "jigsaw_config":{"is_open":true,"sn":"j7","stay_time":7,"brush_count_max":[5,10,15],"start_level":20,
                          "brush_collect_reward":{"1":[[{"id":"1","count":"20","seconds":"0","imgId":2}]]}},
         "task_config":{"actives":["30","60","100"],"reward_json":"[\"stale\"]",
                        "reward":[[{"id":1,"count":50,"seconds":0}],[{"id":"2","count":"1","seconds":"3600","imgId":1}],[]],
                        "task":{"PassLevelNormal":[1,3,5]},"task_active":{"PassLevelNormal":[10,20,30]}},
         "shop_setting":{"status":"open"},"package":{"version":"12","url":"https://cdn.example/levels.zip"},"team_guide":{"level":25},
         "redenvelope_setting":{"is_open":1},"profile_config":{"photo":[1,2],"frame":[1]},"daily_ad_reward":[1,2]}}
        """;

    [Fact]
    public void A_setup_reply_keeps_its_four_embedded_values_as_compact_text_over_any_text_the_body_carries_and_drops_the_other_settings()
    {
        var reply = RespProfileSetup.Create(Setup);
        var task = reply.Result.TaskConfig;
        // The body also carries a reward_json of its own, ["stale"]. The text made from the real
        // reward value must win over it.
        Assert.Equal("""[[{"id":1,"count":50,"seconds":0}],[{"id":"2","count":"1","seconds":"3600","imgId":1}],[]]""", task.RewardJson);
        Assert.Equal(("""{"PassLevelNormal":[1,3,5]}""", """{"PassLevelNormal":[10,20,30]}"""), (task.TaskJson, task.TaskActiveJson));
        Assert.Equal("""{"1":[[{"id":"1","count":"20","seconds":"0","imgId":2}]]}""", reply.Result.JigsawConfig.BrushCollectRewardJson);
        Assert.Equal((true, 7.0, 20), (reply.Result.JigsawConfig.IsOpen, reply.Result.JigsawConfig.StayTime, reply.Result.JigsawConfig.StartLevel));
        Assert.Equal(("open", "12", 25), (reply.Result.ShopSetting.Status, reply.Result.Package.Version, reply.Result.TeamGuide.Level));

        var result = Tree(reply.GetJsonResult());
        // The order counts as well as the names. result_code, error_msg, msg and error_code appear
        // although the body lacks them, because unset fields are written too, while
        // redenvelope_setting, profile_config and daily_ad_reward are gone.
        Assert.Equal(["result_code", "error_msg", "code", "action", "msg", "error_code", "jigsaw_config", "task_config", "shop_setting", "package", "team_guide"],
            result.Properties().Select(p => p.Name));
        var taskNode = (JObject)result["task_config"]!;
        // The text fields come first, in their declared places, and the nested values rebuilt from
        // them are added after. A reader of the written JSON therefore finds both forms.
        Assert.Equal(["actives", "reward_json", "task_json", "task_active_json", "reward", "task", "task_active"], taskNode.Properties().Select(p => p.Name));
        Assert.True(JToken.DeepEquals(Tree(Setup)["result"]!["task_config"]!["reward"], taskNode["reward"]));
        Assert.Equal(task.RewardJson, (string)taskNode["reward_json"]!);
        Assert.True(JToken.DeepEquals(Tree(Setup)["result"]!["jigsaw_config"]!["brush_collect_reward"], result["jigsaw_config"]!["brush_collect_reward"]));
        // Going through the binary form and back must lose nothing, embedded texts included.
        Assert.Equal(reply, Pb2Bytes.BytesToPb<RespProfileSetup>(reply.ToByteArray()));
        // A reply put together by hand, with an empty task config and no jigsaw config, has no
        // embedded text to expand, and writing it throws instead of giving incomplete JSON.
        Assert.Throws<InvalidOperationException>(() => new RespProfileSetup { Result = new() { TaskConfig = new() } }.GetJsonResult());
    }

    /// <summary>
    /// Each row breaks one thing in an otherwise good setup body. The last row shows that the kind
    /// of a list's elements matters: actives of 30 in place of "30" are refused.
    /// </summary>
    public static TheoryData<string, Action<JObject>> SetupRefused => new()
    {
        { "no result", t => t.Remove("result") },
        { "a null task_config", t => t["result"]!["task_config"] = JValue.CreateNull() },
        { "no jigsaw_config", t => ((JObject)t["result"]!).Remove("jigsaw_config") },
        { "a null reward", t => t["result"]!["task_config"]!["reward"] = JValue.CreateNull() },
        { "no task_active", t => ((JObject)t["result"]!["task_config"]!).Remove("task_active") },
        { "no brush_collect_reward", t => ((JObject)t["result"]!["jigsaw_config"]!).Remove("brush_collect_reward") },
        { "numeric actives, which the live reader takes", t => t["result"]!["task_config"]!["actives"] = new JArray(30, 60, 100) },
    };

    [Theory]
    [MemberData(nameof(SetupRefused))]
    public void A_setup_reply_without_a_value_it_needs_or_with_one_of_another_kind_fails_whole(string why, Action<JObject> change)
    {
        // The body is parsed anew for each row, since the change alters the tree in place.
        var tree = Tree(Setup);
        change(tree);
        Assert.Throws<FormatException>(() => RespProfileSetup.Create(JsonEx.ToText(tree)));
        // A refusal may log one read failure or none, but not several. The row's description
        // serves as the failure message.
        Assert.True(_w.ReadFailures.Count <= 1, why);
    }

    [Fact]
    public void A_config_reply_is_read_as_it_stands_with_its_ad_table_as_a_map()
    {
        var reply = RespProfileConfig.Create("""
            {"cmd":"profile","result":{"code":"0","difficult_group":"difficult_level3","user_category":"returning","ability_group":7,
             "difficult_return_config":[[1,2]],"ad_config":{"a":{"sideLevelOpen":"2","sideLevelRetry":"5"},"b":{}},"shop_setting":{"status":"Open"}}}
            """)!;
        Assert.Equal(("difficult_level3", "returning", "Open"), (reply.Result.DifficultGroup, reply.Result.UserCategory, reply.Result.ShopSetting.Status));
        // An entry with no settings, like "b", still counts as a key of the map.
        Assert.Equal((2, "5"), (reply.Result.AdConfig.Count, reply.Result.AdConfig["a"].SideLevelRetry));
        var result = Tree(reply.GetJsonResult());
        // The numeric ability_group does not make the read fail, because the record does not
        // declare that member and skips it.
        Assert.False(result.ContainsKey("ability_group") || result.ContainsKey("difficult_return_config"));
        Assert.True(JToken.DeepEquals(JObject.Parse("""{"sideLevelOpen":"2","sideLevelRetry":"5"}"""), result["ad_config"]!["a"]));

        var empty = Tree(RespProfileConfig.Create("""{"result":{}}""")!.GetJsonResult());
        // An empty result is still a result: its members are written with their defaults, an unset
        // message as null and the map as an empty object.
        Assert.Equal(18, empty.Count);
        Assert.Equal(("null", "{}", "null"), (JsonEx.ToText(empty["difficult_config_continuous"]), JsonEx.ToText(empty["ad_config"]), JsonEx.ToText(empty["shop_setting"])));
        // Without any result the reply is still created, and its result text is empty. The lives
        // gift reply treats the same body as a failure.
        Assert.Equal("", RespProfileConfig.Create("""{"cmd":"profile"}""")!.GetJsonResult());
        Assert.Null(RespProfileConfig.Create("""{"result":{"difficult_group":3}}"""));
        Assert.Null(RespProfileConfig.Create("""{"result":{"ad_config":{"a":{"sideLevelOpen":2}}}}"""));
        // Just the two wrongly typed bodies above count as failures; the empty result and the
        // missing one are read without a log line.
        Assert.Equal(2, _w.ReadFailures.Count);
    }

    /// <summary>
    /// The second row carries a rule_config_json of "old", which must give way to the "{}" made
    /// from the real object. The failing rows cover a missing object, a null one and a group of the
    /// wrong kind.
    /// </summary>
    public static TheoryData<string, string?, string?> Rules => new()
    {
        // result members, then rule_config_json and rule_result_json (null: Create fails)
        { """ "group":"Max_life","rule_config":{"seg_a":{"max":7}},"rule_result":{"seg_a":true} """, """{"seg_a":{"max":7}}""", """{"seg_a":true}""" },
        { """ "rule_config":{},"rule_result":{},"rule_config_json":"old" """, "{}", "{}" },
        { """ "rule_config":{} """, null, null },
        { """ "rule_config":null,"rule_result":{} """, null, null },
        { """ "group":5,"rule_config":{},"rule_result":{} """, null, null },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_rule_reply_keeps_both_rule_objects_as_text_and_needs_both(string members, string? config, string? result)
    {
        // The row's members are spliced in after the action, so each row must be a valid run of
        // JSON members without a trailing comma.
        var body = """{"cmd":"profile","result":{"code":"0","action":"rule",""" + members + "}}";
        // A null config marks a row that must fail. Past this branch both expected texts are
        // present.
        if (config is null)
        {
            Assert.Throws<FormatException>(() => RespProfileRule.Create(body));
            return;
        }
        var reply = RespProfileRule.Create(body);
        Assert.Equal((config, result), (reply.Result.RuleConfigJson, reply.Result.RuleResultJson));
        var written = Tree(reply.GetJsonResult());
        Assert.True(JToken.DeepEquals(JsonEx.Parse(config), written["rule_config"]));
        Assert.True(JToken.DeepEquals(JsonEx.Parse(result!), written["rule_result"]));
        // The text field is written beside the object it was taken from, not replaced by it.
        Assert.Equal(config, (string)written["rule_config_json"]!);
    }

    /// <summary>
    /// A null event_list and a missing one differ: null is accepted and kept as empty text, while a
    /// body without the key is refused. The last two rows fail on a number given for a flag and a
    /// word given for a time.
    /// </summary>
    public static TheoryData<string, string?> Events => new()
    {
        // result members, then event_list_json (null: Create fails)
        { """ "now_time":1766800000123,"quiz":true,"event_list":[{"type":"daily_reward","sn":"d1","status":1}] """, """[{"type":"daily_reward","sn":"d1","status":1}]""" },
        { """ "event_list":null """, "" },
        { """ "quiz":true """, null },
        { """ "quiz":1,"event_list":[] """, null },
        { """ "now_time":"soon","event_list":[] """, null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_events_reply_keeps_its_list_as_text_empty_for_null_and_needs_the_key(string members, string? list)
    {
        var body = """{"cmd":"profile","result":{"code":"0","action":"events",""" + members + "}}";
        if (list is null)
        {
            Assert.Throws<FormatException>(() => RespProfileEvents.Create(body));
            return;
        }
        var reply = RespProfileEvents.Create(body);
        Assert.Equal(list, reply.Result.EventListJson);
        var written = Tree(reply.GetJsonResult());
        // Empty text stands for a null list, so it must be written back as JSON null and not as an
        // empty string.
        Assert.Equal(list.Length == 0 ? "null" : list, JsonEx.ToText(written["event_list"]));
        // Of the accepted rows, just the one with a filled list carries quiz and now_time, so the
        // two are checked for that row alone.
        if (list.Length > 0) Assert.Equal((true, 1766800000123.0), (reply.Result.Quiz, reply.Result.NowTime));
    }

    /// <summary>
    /// Unlike the events reply, a missing list is accepted here and ends as the same empty text as
    /// a null one, while an empty array stays "[]". Keeping the list as text lets from_user_info be
    /// an object in one entry and a plain string in the next.
    /// </summary>
    [Theory]
    [InlineData(""" "list":[{"type":"help","from_user_info":{"name":"Bob"}},{"type":"STAR_CHEST","from_user_info":"STAR_CHEST"}] """,
        """[{"type":"help","from_user_info":{"name":"Bob"}},{"type":"STAR_CHEST","from_user_info":"STAR_CHEST"}]""")]
    [InlineData(""" "list":[] """, "[]")]
    [InlineData(""" "list":null """, "")]
    [InlineData(""" "msg":"" """, "")]
    public void A_lives_gift_reply_keeps_its_list_as_text_and_writes_it_back_null_when_there_was_none(string members, string list)
    {
        var reply = RespProfileLivesGift.Create("""{"cmd":"profile","result":{"code":"0",""" + members + "}}")!;
        Assert.Equal(list, reply.Result.ListJson);
        var written = Tree(reply.GetJsonResult());
        Assert.Equal(list.Length == 0 ? "null" : list, JsonEx.ToText(written["list"]));
        // The list is added after the declared members, so it comes last.
        Assert.Equal("list", written.Properties().Last().Name);
    }

    /// <summary>
    /// The rows cover a missing result, a result that is an array, a malformed number that breaks
    /// the parse, and an array at the root. Each must end as null with one logged failure, not as
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"cmd":"profile"}""")]
    [InlineData("""{"cmd":"profile","result":[]}""")]
    [InlineData("""{"result":{"list":[],"code":0.5e}}""")]
    [InlineData("""[]""")]
    public void A_lives_gift_reply_without_a_result_object_gives_null_with_one_log_line(string text)
    {
        Assert.Null(RespProfileLivesGift.Create(text));
        Assert.Single(_w.ReadFailures);
    }

    [Fact]
    public void Gift_and_avatar_replies_keep_only_what_their_records_declare()
    {
        var gifts = RespProfileFetchGift.Create("""
            {"cmd":"profile","result":{"action":"fetch_gift","list":[
              {"type":"returning","id":5,"sn":"returning_gift_1"},{"type":"returning","id":"5"},
              {"type":"cs","id":6,"config":{"1":100}},
              {"type":"app_upgrade","id":7,"config":{"new_version":"1.2","word":"Thanks","reward":[{"id":"3","count":"2","seconds":"0","imgId":4}]}}]}}
            """)!;
        var list = gifts.Result.List;
        // The two entries differ in the kind of their id, 5 against "5", and in sn, which just the
        // first one has. They are equal because the id is read as a number either way and sn is
        // not declared.
        Assert.Equal(list[0], list[1]);
        Assert.Equal(new RespProfileFetchGift.Types.ListData { Id = 5, Type = "returning" }, list[0]);
        // The config held just an undeclared key, so what is left is an empty message, which is
        // not the same as no config.
        Assert.Equal(new RespProfileFetchGift.Types.ConfigData(), list[2].Config);
        Assert.Equal(new RespProfileFetchGift.Types.Reward { Id = "3", Count = "2", Seconds = "0" }, list[3].Config.Reward.Single());
        Assert.DoesNotContain("imgId", gifts.GetJsonResult(), StringComparison.Ordinal);
        // This body has no code, and GetCode throws instead of reporting a code of zero, which
        // would look like success.
        Assert.Throws<FormatException>(() => gifts.GetCode());

        var avatar = RespProfileChangeAvatar.Create("""{"cmd":"profile","result":{"code":"0","avatar_index":"3","avatar_frame_index":"1"}}""")!;
        Assert.Equal(("3", "1"), (avatar.Result.AvatarIndex, avatar.Result.AvatarFrameIndex));
        // The conversion works one way: text is accepted for a numeric field, as the ids above
        // show, but a number is refused for a text field.
        Assert.Null(RespProfileChangeAvatar.Create("""{"cmd":"profile","result":{"code":"0","avatar_index":3}}"""));
        var name = RespProfileChangeName.Create("""{"cmd":"profile","result":{"code":"0","nickname":"Bo","re_name_chance":2,"extra":1}}""")!;
        Assert.Equal(name, RespProfileChangeName.Create("""{"cmd":"profile","result":{"code":"0","nickname":"Bo","re_name_chance":2}}"""));

        var orders = Pb2Json.JsonToPb<RespProfileFetchProduct>("""
            {"cmd":"profile","result":{"code":"0","list":[{"product_id":"VM20436P000001","charge":0.99,"sn":"o1"},{"sn":"o2"},{}]}}
            """)!;
        Assert.Equal(3, orders.Result.List.Count);
        // None of the members in these entries is declared, so each entry shrinks to an empty
        // message. The entries themselves remain, which is why the count is still 3.
        Assert.All(orders.Result.List, e => Assert.Equal(new RespProfileFetchProduct.Types.ListValue(), e));
        Assert.Equal(17, Pb2Json.JsonToPb<ReqProfileFetchGiftSuccess.Types.Params>("""{"id":"17"}""")!.Id);
    }

    [Fact]
    public void A_status_reply_drops_the_first_join_flag_writes_its_next_request_time_as_a_double_and_refuses_a_number_for_a_flag()
    {
        var reply = RespProfileStatus.Create("""
            {"cmd":"profile","result":{"code":"0","action":"status","have_new_cs_message":true,"can_help_num":"3","can_request_help":false,
             "next_request_help_time":1766800000,"first_join_team":true}}
            """)!;
        Assert.Equal((true, 3, 1766800000.0), (reply.Result.HaveNewCsMessage, reply.Result.CanHelpNum, reply.Result.NextRequestHelpTime));
        var written = Tree(reply.GetJsonResult());
        Assert.Equal(11, written.Count);
        Assert.False(written.ContainsKey("first_join_team"));
        var only = new RespProfileStatus.Types.Result { NextRequestHelpTime = 1766800000 }.ToByteArray();
        // The first byte is the protobuf tag: field 11 with the 64-bit wire type 1 gives 11 * 8 +
        // 1 = 89. Eight bytes of double follow, nine in all; an integer field would have another
        // tag.
        Assert.Equal((89, 9), (only[0], only.Length));
        // The number 1 is not taken as true; the whole reply is refused.
        Assert.Null(RespProfileStatus.Create("""{"result":{"have_new_cs_message":1}}"""));
    }

    [Fact]
    public void An_avatar_request_with_only_a_frame_writes_only_that_own_field_a_lives_gift_request_none_and_its_reply_list_text_stands_at_nine()
    {
        var avatar = ReqProfileChangeAvatar.Create();
        avatar.Params.AvatarFrameIndex = 3;
        // Create already fills fields 1 to 4. Field 5 is missing because it was not set and proto3
        // leaves out default values, so the frame index at 6 is the one field added.
        Assert.Equal([1, 2, 3, 4, 6], MessageCatalogueTests.BinaryFields(avatar.Params.ToByteArray()));
        // 0x30 is field 6 as a varint (6 * 8 + 0 = 48), followed by the value 3.
        Assert.Equal([0x30, 0x03], avatar.Params.ToByteArray()[^2..]);
        Assert.Equal([1, 2, 3, 4], MessageCatalogueTests.BinaryFields(ReqProfileLivesGift.Create().Params.ToByteArray()));
        // 0x4A is field 9 with the length-delimited wire type (9 * 8 + 2 = 74), then the length 2
        // and the two brackets.
        Assert.Equal([0x4A, 0x02, (byte)'[', (byte)']'], new RespProfileLivesGift.Types.Result { ListJson = "[]" }.ToByteArray());
    }
}
