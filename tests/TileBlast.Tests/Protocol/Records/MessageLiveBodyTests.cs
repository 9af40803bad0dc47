/*
 * Drives the game's real login and request path against a loopback server, then reads the captured
 * bodies through the records and compares them with what the game's models took from them. The
 * constructor loads the answers in Results; LogIn runs the login until its four keys are answered,
 * and Send issues further requests through HallFacade. AllRead then applies the same general
 * checks to each captured request and reply, after which the tests look at single values. The
 * order matters: answers have to be registered before the login, and Sent and Replied hold a key
 * only once it has gone over the wire.
 */
using Google.Protobuf;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Jigsaw;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>
/// The message records against the bodies of the live road: a real login against the loopback server, which answers
/// each key with a body as the server writes it (its code a number, the keys the records do not declare included),
/// then the game's own requests of the other keys. Each body the game sent and each reply it took is read through its
/// record.
/// </summary>
[Collection("World")]
public sealed class MessageLiveBodyTests : IDisposable
{
    /// <summary>
    /// Both fields are built anew for each test, so the captured bodies and log lines of one test
    /// do not reach the other. The static tables below are shared between tests and must not be
    /// changed.
    /// </summary>
    private readonly StartupWorld _w = new();
    /// <summary>
    /// Sent and Replied keep one body text per key. The replies come out wrapped, with cmd outside
    /// and the registered object under result with its action added, which AllRead checks.
    /// </summary>
    private readonly CapturedServer _server = new();

    // The results the server answers with, as the live readers read them.
    private static readonly Dictionary<string, string> Results = new(StringComparer.Ordinal)
    {
        ["bind_user"] = """{"code":0,"is_create":false,"session_id":"sess-77","gift_total":1,"force_ab":true,"user_info":{"name":"Ann","user_id":4242}}""",
        ["profile_setup"] = """
            {"code":0,"jigsaw_config":{"is_open":true,"sn":"j9","start_level":1,"stay_time":7,"brush_count_max":[5,10,15,20,25,30,35,40,45],
                "brush_collect_reward":{"1":[[{"id":"1","count":"20","seconds":"0"}]]}},
             "task_config":{"actives":["30","60","100"],"reward":[[{"id":1,"count":50,"seconds":0}],[],[]],"task":{"PassLevelNormal":[1,3,5]},
                "task_active":{"PassLevelNormal":[10,20,30]}},
             "shop_setting":{"status":"open"},"team_guide":{"level":25},"profile_config":{"photo":[1,2,3],"frame":[1,2]}}
            """,
        ["profile_rule"] = """{"code":0,"rule_config":{"seg_2":{"Max_life":6}},"rule_result":{"seg_2":true}}""",
        ["profile_events"] = """{"code":0,"now_time":1766800000000,"quiz":true,"event_list":[{"type":"daily_reward","sn":"d1","status":0}]}""",
        ["profile_config"] = """
            {"code":0,"difficult_group":"difficult_level3","user_category":"normal","difficult_config_version":"","difficult_config_base_day_version":"",
             "global_ad_config_version":"","ability_group":"g1","ad_config":{"a":{"sideLevelOpen":"2","sideLevelRetry":"5"}},"shop_setting":{"status":"open"}}
            """,
        ["tool_ab_test_init"] = """{"code":0,"status":false,"sn":"","setting":null}""",
        ["profile_lives_gift"] = """{"code":0,"list":[{"type":"help","from_user_info":{"name":"Bob","user_id":5}},{"type":"help","from_user_info":{"name":"Cy"}}]}""",
        ["profile_status"] = """{"code":0,"have_new_cs_message":true,"can_help_num":2,"can_request_help":true,"latest_request_help_time":0,"next_request_help_time":0,"first_join_team":false}""",
        ["profile_fetch_gift"] = """{"code":0,"list":[{"type":"cs","id":12,"config":{"1":100}},{"type":"returning","id":"13","sn":"returning_gift_1"}]}""",
        ["profile_fetch_gift_success"] = """{"code":0}""",
        ["profile_change_name"] = """{"code":0,"re_name_chance":1,"nickname":"Anna"}""",
        ["profile_change_avatar"] = """{"code":0,"avatar_index":"3","avatar_frame_index":"2"}""",
        ["profile_fetch_product_success"] = """{"code":0}""",
        ["shop_products"] = """{"code":0,"products":[{"productId":"VM20436P000001","show":true,"endTime":1767000000},{"productId":"VM20436P000002","show":false}]}""",
        ["shop_make_order"] = """{"code":0,"order_sn":"ord-5"}""",
        ["tool_ad_count"] = """{"code":0}""",
        ["tool_review"] = """{"code":0}""",
        ["tool_shell"] = """{"code":0,"content":"done","cc_cmd":"match"}""",
    };

    // What the game's own senders put into the requests that the login does not send.
    private static readonly Dictionary<string, JObject?> Later = new(StringComparer.Ordinal)
    {
        ["profile_config"] = null,
        ["profile_lives_gift"] = null,
        ["profile_status"] = null,
        ["profile_fetch_gift"] = null,
        ["profile_fetch_gift_success"] = new JObject { ["id"] = "12" },
        ["profile_change_name"] = new JObject { ["nickname"] = "Anna" },
        ["profile_change_avatar"] = new JObject { ["avatar_frame_index"] = 2, ["avatar_index"] = 3 },
        ["profile_fetch_product_success"] = new JObject { ["sn"] = "ord-4" },
        ["shop_products"] = new JObject { ["current_coin"] = 250, ["channel"] = 0, ["coin"] = 0 },
        ["shop_make_order"] = null,
        ["tool_ad_count"] = new JObject { ["type"] = "reward" },
        ["tool_review"] = new JObject { ["content"] = "too hard" },
        ["tool_shell"] = new JObject { ["cc"] = "add coin 100" },
    };

    /// <summary>
    /// The shell is set up and pointed at the loopback server before a test body runs, and the
    /// answers are in place before the first request. The second test adds its own answers on top
    /// of these.
    /// </summary>
    public MessageLiveBodyTests()
    {
        _w.InitShell();
        StartupWorld.UseGate(_server.Server);
        foreach (var (key, result) in Results) _server.Answer(key, JObject.Parse(result));
    }

    public void Dispose()
    {
        _server.Dispose();
        _w.Dispose();
    }


    /// <summary>
    /// Turns a key into a record name by raising the first letter of each part: "shop_make_order"
    /// with "Req" gives PbProtocols.ReqShopMakeOrder. A key with an empty part, such as a doubled
    /// underscore, would fail on w[0], and an unknown name throws instead of returning null.
    /// </summary>
    private static Type RecordType(string prefix, string key) =>
        typeof(ServerData).Assembly.GetType("PbProtocols." + prefix + string.Concat(key.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..])), throwOnError: true)!;

    /// <summary>
    /// The type argument of JsonToPb depends on the key, so it is bound at run time. The result may
    /// be null, which callers have to check.
    /// </summary>
    private static IMessage? ReadRequest(string key, string text) =>
        (IMessage?)typeof(Pb2Json).GetMethod(nameof(Pb2Json.JsonToPb))!.MakeGenericMethod(RecordType("Req", key)).Invoke(null, [text]);

    // Each request as the game sent it reads into its request record (module, action, the player's ids and what the
    // sender gave), and each reply the game took into its reply record, with the server's numeric code.
    private void AllRead(IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            var request = ReadRequest(key, _server.Sent[key]);
            // The type test is also false for null, so a body that could not be read fails here
            // with its key as the message.
            Assert.True(request is IPbRequest, key);
            var sent = (JObject)JsonEx.Parse(_server.Sent[key]);
            // The module and the action of the sent body must join to the key again, as cmd "shop"
            // and action "make_order" give "shop_make_order".
            Assert.Equal(key, sent["cmd"] + "_" + sent["params"]!["action"]);
            var json = (JObject)JsonEx.Parse(Pb2Json.PbToJson(request))["params"]!;
            // Only members present on both sides are compared. The record also writes defaults for
            // what the sender left out, and the sender may give keys the record does not declare;
            // neither counts as a difference.
            foreach (var p in json.Properties().Where(p => sent["params"]![p.Name] is not null))
                Assert.True(JToken.DeepEquals(sent["params"]![p.Name], p.Value) || JsonEx.GetString(sent["params"]![p.Name]) == JsonEx.GetString(p.Value), key + " " + p.Name);

            var reply = RespXxxFactory.Create(key, _server.Replied[key]);
            Assert.True(reply is not null, key);
            // The server's code is the number 0 in these bodies, so this covers the numeric form;
            // the protocol name must come back as the full key.
            Assert.Equal((key, 0), (reply.GetProtocol(), reply.GetCode()));
            var replied = (JObject)JsonEx.Parse(_server.Replied[key]);
            Assert.Equal(key, replied["cmd"] + "_" + replied["result"]!["action"]);
        }
        // A failed read leaves a log line that starts with this prefix, so one look after the loop
        // covers the reads of all the keys, and also those made during the login.
        Assert.DoesNotContain(_w.LogLines, l => l.Text.StartsWith(Pb2Json.ReadFailure, StringComparison.Ordinal));
    }

    private void LogIn()
    {
        ShellFacade.Instance.Login(false);
        string[] login = ["profile_setup", "profile_rule", "profile_events", "tool_ab_test_init"];
        // The wait ends when all four keys have a reply, whatever their order. The message is
        // built after the stepping has finished, so it names just the keys that are still missing.
        Assert.True(_w.Net.StepUntil(() => login.All(_server.Replied.ContainsKey)), "the login did not send " + string.Join(", ", login.Where(k => !_server.Replied.ContainsKey(k))));
    }

    // The game's own road sends each key with its sender's parameters, and the server's answers have arrived.
    private void Send(IReadOnlyDictionary<string, JObject?> requests)
    {
        // The parameters are cloned because Later and Others are static: a request path that adds
        // members to the object would otherwise change the table for the next use. A null stays
        // null, for senders that give no parameters.
        foreach (var (key, parameters) in requests) HallFacade.Instance.Request(key, (JObject?)parameters?.DeepClone());
        // The requests are all issued before the network is stepped, so the replies may come in
        // another order; only their full number is waited for.
        Assert.True(_w.Net.StepUntil(() => requests.Keys.All(_server.Replied.ContainsKey)), "not answered: " + string.Join(", ", requests.Keys.Where(k => !_server.Replied.ContainsKey(k))));
        // A reply in Replied has been sent by the server, but the game may not have handled it
        // yet. The extra steps let it act before the models are read.
        _w.Net.Step(5);
    }

    [Fact]
    public void Every_body_of_the_login_and_of_the_games_later_requests_reads_into_its_records_with_the_values_the_game_took()
    {
        // The login has to come first, since it fills the player data that the later requests and
        // the model checks use.
        LogIn();
        Send(Later);
        // The keys the login sends are named by hand because Later holds only the others. The
        // bind_user answer is needed for the login but is not read through its record in this
        // class.
        AllRead(new[] { "profile_setup", "profile_rule", "profile_events", "tool_ab_test_init" }.Concat(Later.Keys));

        // The values the live readers acted on are those the records hold.
        var setup = (RespProfileSetup)RespXxxFactory.Create("profile_setup", _server.Replied["profile_setup"])!;
        // The guide level 25 from the reply is stored by the game in the player's document under
        // another name, teamInviteGuide, so both ends of that copy are compared.
        Assert.Equal(setup.Result.TeamGuide.Level, UserInfoModel.Current!.GetInt("server", "teamInviteGuide", "level"));
        // The model keeps the shop setting as a yes or no, so the record's text is reduced to the
        // same question before comparing.
        Assert.Equal(setup.Result.ShopSetting.Status == "open", ModelManager.Instance.GetModel<LayerConfigModel>()!.ShopType);
        Assert.Equal(setup.Result.JigsawConfig.IsOpen, JigsawModel.Instance.IsOpen);
        // The record keeps the task table as JSON text. Both sides are parsed and compared as
        // tokens, so spacing or escaping in the text cannot fail the check.
        Assert.Equal(JsonEx.Parse(setup.Result.TaskConfig.TaskJson), JsonEx.Parse(JsonEx.ToText(JsonEx.Parse(_server.Replied["profile_setup"])["result"]!["task_config"]!["task"])), JToken.EqualityComparer);

        var rule = (RespProfileRule)RespXxxFactory.Create("profile_rule", _server.Replied["profile_rule"])!;
        // The group name and the rule names are data, not fields, so both members are held as raw
        // JSON text. Here the text itself is compared, so it must stay compact and in the order
        // sent.
        Assert.Equal(("""{"seg_2":{"Max_life":6}}""", """{"seg_2":true}"""), (rule.Result.RuleConfigJson, rule.Result.RuleResultJson));
        var sentRule = ReqXxxFactory.Create("profile_rule", (JObject)JsonEx.Parse(_server.Sent["profile_rule"])["params"]!)!;
        // The same parameters take two ways, through the request factory and through the JSON
        // reader, and must end in equal records.
        Assert.Equal(ReadRequest("profile_rule", _server.Sent["profile_rule"]), sentRule);

        var events = (RespProfileEvents)RespXxxFactory.Create("profile_events", _server.Replied["profile_events"])!;
        // The time 1766800000000 is beyond the range of a 32-bit integer, so it is read as a
        // double, which holds a whole number of this size exactly.
        Assert.Equal((true, 1766800000000.0), (events.Result.Quiz, events.Result.NowTime));
        Assert.Equal(ReadRequest("profile_events", _server.Sent["profile_events"]), ReqXxxFactory.Create("profile_events", (JObject)JsonEx.Parse(_server.Sent["profile_events"])["params"]!));

        var lives = (RespProfileLivesGift)RespXxxFactory.Create("profile_lives_gift", _server.Replied["profile_lives_gift"])!;
        var inbox = (JArray)UserInfoModel.Current!.GetValue("server", "lives_list")!;
        // The inbox may already hold entries, so only its last two are compared: the two lives of
        // this reply, in the order the server gave them.
        Assert.Equal(JArray.Parse(lives.Result.ListJson), new JArray(inbox.TakeLast(2)), JToken.EqualityComparer);
        // The player record with the lives team members sent reads into the save document, senders and all.
        var document = ServerData.ToObject(JsonEx.ToText(UserInfoModel.Current.GetValue("server")));
        // Counting from the end, [^2] is the first of the two new entries, Bob's. The sender is an
        // object in the player's document but compact JSON text in the record, so the conversion
        // must carry over the whole object.
        Assert.Equal("""{"name":"Bob","user_id":5}""", document.LivesList[^2].FromUserInfo);

        var gifts = (RespProfileFetchGift)RespXxxFactory.Create("profile_fetch_gift", _server.Replied["profile_fetch_gift"])!;
        // The server writes one id as the number 12 and the other as the text "13"; both must read
        // as integers, in list order.
        Assert.Equal([(12, "cs"), (13, "returning")], gifts.Result.List.Select(g => (g.Id, g.Type)));
        var status = (RespProfileStatus)RespXxxFactory.Create("profile_status", _server.Replied["profile_status"])!;
        Assert.Equal((true, 2, true), (status.Result.HaveNewCsMessage, status.Result.CanHelpNum, status.Result.CanRequestHelp));
        // The second product has no endTime, so this also shows that a list entry with a missing
        // member is read and keeps its place.
        Assert.Equal(["VM20436P000001", "VM20436P000002"], ((RespShopProducts)RespXxxFactory.Create("shop_products", _server.Replied["shop_products"])!).Result.Products.Select(p => p.ProductId));
        Assert.Equal("ord-5", ((RespShopMakeOrder)RespXxxFactory.Create("shop_make_order", _server.Replied["shop_make_order"])!).Result.OrderSn);
        var shell = ((RespToolShell)RespXxxFactory.Create("tool_shell", _server.Replied["tool_shell"])!).Result;
        Assert.Equal(("done", "match"), (shell.Content, shell.CcCmd));
        var avatar = ((RespProfileChangeAvatar)RespXxxFactory.Create("profile_change_avatar", _server.Replied["profile_change_avatar"])!).Result;
        // The request gave the two indexes as the numbers 3 and 2, while the reply and its record
        // hold them as text.
        Assert.Equal(("3", "2"), (avatar.AvatarIndex, avatar.AvatarFrameIndex));
        // The sender's table has the id as the text "12", and the request record turns it into an
        // integer.
        Assert.Equal(12, ((ReqProfileFetchGiftSuccess)ReadRequest("profile_fetch_gift_success", _server.Sent["profile_fetch_gift_success"])!).Params.Id);
        Assert.Equal(250, ((ReqShopProducts)ReadRequest("shop_products", _server.Sent["shop_products"])!).Params.CurrentCoin);
    }

    /// <summary>
    /// This is pasted as text into the team answers and into the team leaderboard, so it must
    /// remain one complete JSON object. The team_detail checks count on its leader 7 and its two
    /// members.
    /// </summary>
    private const string Team = """
        {"id":31,"user_id":7,"leader_id":7,"name":"Reef","level_limit":0,"join_type":"free","summary":"hi","badge":"Crown","location_name":"DE","online":2,
         "member_number":2,"members":[{"id":1,"user_id":7,"level":57,"nickname":"Ann","cups":3,"helps":4,"online":true,"ranking":1},
         {"id":2,"user_id":42,"level":12,"nickname":"Bob","cups":0,"helps":0,"online":false,"ranking":2}],"score":120,"helps_number":4,"ranking":9}
        """;

    private const string Match = """{"id":1,"is_end":0,"begin_time":1766000000000,"end_time":1767000000000,"type":"master","status":3,"sn":"m1"}""";

    // What the team, chat, support, level, event, match and leaderboard senders put into their requests, and the
    // results the server answers with, written after the field tables and the live readers' keys (the keys the
    // records do not declare included; @MATCH@ stands for the match record).
    private static readonly Dictionary<string, (JObject? Params, string Result)> Others = new(StringComparer.Ordinal)
    {
        ["team_rand_list"] = (null, """{"code":0,"team_list":[{"id":31,"name":"Reef","badge":"Crown","waiting":false,"member_number":12,"inreview":false}]}"""),
        ["team_recommand"] = (null, """{"code":0,"team_info":{"id":32,"name":"Tide","badge":"social","member_number":30}}"""),
        ["team_search"] = (new JObject { ["word"] = "Reef" }, """{"code":0,"team_list":[""" + Team + "]}"),
        ["team_detail"] = (new JObject { ["team_id"] = 31 }, """{"code":0,"team_info":""" + Team + "}"),
        ["team_create"] = (JObject.Parse("""{"name":"Reef","badge":"social","summary":"hi","join_type":"free","level_limit":0}"""), """{"code":0,"team_info":""" + Team + "}"),
        ["team_get_join_team"] = (null, """{"code":0,"team_info":""" + Team + "}"),
        ["team_join"] = (new JObject { ["team_id"] = 31 }, """{"code":0,"result_code":"0","is_first":true}"""),
        ["team_change"] = (new JObject { ["from_team_id"] = 31, ["to_team_id"] = 32 }, """{"code":0,"is_first":false}"""),
        ["team_fire"] = (new JObject { ["user_id"] = 42 }, """{"code":0}"""),
        ["team_exit"] = (new JObject { ["team_id"] = 31 }, """{"code":0}"""),
        ["team_edit"] = (JObject.Parse("""{"team_id":31,"summary":"new","join_type":"review","level_limit":50}"""), """{"code":0}"""),
        ["team_request_lives"] = (new JObject { ["team_id"] = 31, ["type"] = "help" }, """{"code":0}"""),
        ["team_send_lives"] = (new JObject { ["team_id"] = 31, ["help_id"] = 9 }, """{"code":0,"countdown":0}"""),
        ["chat_get_team_message"] = (new JObject { ["team_id"] = 31 }, """
            {"code":0,"latest_request_help_time":0,"can_request_help":true,"now_time":1766800000,"message_list":[
             {"type":"text","message_id":5,"add_time":1766800000,"content":"hi all","user_info":{"user_id":7,"name":"Ann","avatar_index":"2","avatar_frame_index":"1"}},
             {"type":"help","message_id":6,"add_time":1766800100,"help_info":{"id":9,"help_num":2,"have_help":false,"can_help":true},"user_info":{"user_id":42,"name":"Bob"}},
             {"type":"request_join_team","message_id":7,"request_id":12,"user_info":{"user_id":99,"name":"Cy"}}]}
            """),
        ["chat_add_team_message"] = (new JObject { ["team_id"] = 31, ["content"] = "hi all" }, """{"code":0}"""),
        ["chat_del_team_message"] = (new JObject { ["message_ids"] = 5 }, """{"code":0}"""),
        ["gmcs_get_message"] = (null, """
            {"code":0,"now_time":1766800000,"message_list":[{"content":"help me","time":1766800000,"type":"1","user_info":{"name":"Ann","user_id":4242},"message_id":1},
             {"content":"We are on it","time":1766800100,"type":"2","user_info":{"name":"Support","user_id":1},"message_id":2}]}
            """),
        ["gmcs_add_message"] = (new JObject { ["content"] = "help me" }, """{"code":0,"message_id":3}"""),
        ["notify_review_join_team"] = (new JObject { ["type"] = "agree", ["request_id"] = 12 }, """{"code":0}"""),
        ["level_set_level"] = (JObject.Parse("""{"level":57,"star":3,"lives":5,"score":1234.5,"pass":true,"number_of_play":2,"crown":1}"""), """{"code":0}"""),
        ["level_level_fail"] = (JObject.Parse("""{"level":57,"lives":4,"star":0,"pass":false}"""), """{"code":0}"""),
        ["level_set_star"] = (null, """{"code":0}"""),
        ["level_chest_rule"] = (null, """{"code":0,"rule":"{\"TEAM_CHEST\":[{\"1\":[{\"id\":1,\"count\":100,\"seconds\":0,\"imgId\":0,\"weight\":10}]}]}"}"""),
        ["event_open"] = (new JObject { ["sn"] = "d1", ["type"] = "daily_reward" },
            """{"code":0,"prize_list":[{"id":1,"num":100}],"redenvelope_days":[3,7],"consecutive_days":2,"prizes_received":[[{"id":1,"num":50}]]}"""),
        ["event_submit_log"] = (JObject.Parse("""{"sn":"0","type":"month_activity","result":{"level":3,"star":2,"score":980.5,"pass":true}}"""), """{"code":0}"""),
        ["event_submit_result"] = (JObject.Parse("""{"type":"daily_challenge","sn":"d2","result":{"coins_count":"50","prop_id":"3","prop_target":"30"}}"""), """{"code":0}"""),
        ["event_team_chest_detail"] = (new JObject { ["sn"] = "tc1" },
            """{"code":0,"user_list":[{"user_id":4242,"user_info":{"user_id":4242,"name":"Ann"},"ranking":1,"star":12}],"star_total":40,"prop_target":100}"""),
        ["event_team_chest_open"] = (new JObject { ["sn"] = "tc1" }, """{"code":0}"""),
        ["match_get_result_master"] = (new JObject { ["sn"] = "m1" }, """
            {"code":0,"prize_list":[],"is_receive_prize":false,"match_info":@MATCH@,"ranking":1,"top_list":[
             {"user_id":4242,"team_id":31,"ranking":1,"level":57,"master_level":6,"team_info":{"id":31,"name":"Reef","badge":"Crown","member_number":2,"online":1},
              "user_info":{"user_id":4242,"name":"Ann"},"cups":40,"star":3,"point":0,"prize_list":[{"id":1,"num":500,"seconds":0,"imgId":2}]}]}
            """),
        ["match_master_submit"] = (JObject.Parse("""{"levels":{"1":{"number_of_play":2,"star":3}}}"""), """{"code":0}"""),
        ["match_get_result_league"] = (new JObject { ["sn"] = "l1" }, """
            {"code":0,"match_info":@MATCH@,"result_flag":"up","ranking":1,"hold_list":[],"down_list":[],"is_receive_prize":false,
             "up_list":[{"user_id":4242,"point":300,"user_info":{"user_id":4242,"name":"Ann","avatar_index":"2","avatar_frame_index":"1"},"prize_list":[{"id":1,"num":100,"time":0,"imgId":1}]}],
             "prize_list":[{"id":1,"num":100,"time":0}]}
            """),
        ["match_get_result_team_star"] = (new JObject { ["sn"] = "ts1" }, """
            {"code":0,"match_info":@MATCH@,"ranking":2,"watcher_list":[],"is_receive_prize":false,
             "user_list":[{"user_id":4242,"ranking":1,"star":12,"user_info":{"name":"Ann"}}],
             "top_list":[{"team_info":{"id":31,"name":"Reef","badge":"Crown"},"ranking":2,"star":40,"prize_list":[{"id":1,"num":200,"seconds":0,"imgId":1}]}],
             "prize_list":[{"id":1,"num":200,"seconds":0}]}
            """),
        ["match_receive_prize"] = (new JObject { ["type"] = "league", ["sn"] = "l1" }, """{"code":0,"type":"league","prize_list":[{"id":1,"num":100,"time":0,"imgId":1}]}"""),
        ["top_user_all"] = (null, """
            {"code":0,"list":[{"user_id":4242,"name":"Ann","nickname":"Ann","level":57,"cups":3,"ranking":1,"team_info":{"id":31,"name":"Reef","badge":"Crown"},
             "avatar_index":"2","avatar_frame_index":"1","team_id":31,"location_name":"DE"}]}
            """),
        ["top_team_all"] = (null, """{"code":0,"list":[""" + Team + "]}"),
    };

    [Fact]
    public void Every_team_chat_level_event_match_and_leaderboard_body_reads_into_its_records()
    {
        foreach (var (key, (_, result)) in Others) _server.Answer(key, JObject.Parse(result.Replace("@MATCH@", Match, StringComparison.Ordinal)));
        LogIn();
        // Send needs only the parameters, so the result half of each pair is dropped; keys whose
        // sender gives none keep their null.
        Send(Others.ToDictionary(o => o.Key, o => o.Value.Params));
        AllRead(Others.Keys);

        // The factory and the reader return general types, and the compiler does not allow a
        // direct cast from those to T, hence the step through object. A reply of the wrong record
        // type fails with an InvalidCastException, which makes each use below a type check too.
        T Reply<T>(string key) where T : class => (T)(object)RespXxxFactory.Create(key, _server.Replied[key])!;
        T Request<T>(string key) where T : class => (T)(object)ReadRequest(key, _server.Sent[key])!;
        // The parameters hold two user ids, the player's own and that of the member to remove. The
        // sent user_id 42 must land in FireUserId and not in the player's UserId.
        Assert.Equal(42, Request<ReqTeamFire>("team_fire").Params.FireUserId);
        Assert.Equal((1234.5, 2), (Request<ReqLevelSetLevel>("level_set_level").Params.Score, Request<ReqLevelSetLevel>("level_set_level").Params.NumberOfPlay));
        // The levels form a map with text keys, so level 1 is found under "1" and not by position.
        Assert.Equal(3, Request<ReqMatchMasterSubmit>("match_master_submit").Params.Levels["1"].Star);
        // The sender gives the numbers in this result as text, and the record keeps them so: "50"
        // stays a string.
        Assert.Equal("50", Request<ReqEventSubmitResult>("event_submit_result").Params.Result.CoinsCount);
        Assert.Equal((7, 2), (Reply<RespTeamDetail>("team_detail").Result.TeamInfo.LeaderId, Reply<RespTeamDetail>("team_detail").Result.TeamInfo.Members.Count));
        // Three kinds of message share one record, although only the help message carries
        // help_info and only the join request a request_id. Members that are missing must not stop
        // the list from being read.
        Assert.Equal(["text", "help", "request_join_team"], Reply<RespChatGetTeamMessage>("chat_get_team_message").Result.MessageList.Select(m => m.Type));
        Assert.Equal(["1", "2"], Reply<RespGmcsGetMessage>("gmcs_get_message").Result.MessageList.Select(m => m.Type));
        // A list of lists cannot be written as a repeated protobuf field, so the record keeps the
        // prizes as JSON text with their nesting unchanged.
        Assert.Equal("""[[{"id":1,"num":50}]]""", Reply<RespEventOpen>("event_open").Result.PrizesReceivedJson);
        // Reaches two levels down, from the leaderboard entry to its own prize list. The
        // prize_list at the top of the reply is empty, so the 500 can only come from the entry.
        Assert.Equal((40, 500), (Reply<RespMatchGetResultMaster>("match_get_result_master").Result.TopList[0].Cups, Reply<RespMatchGetResultMaster>("match_get_result_master").Result.TopList[0].PrizeList[0].Num));
        Assert.Equal(("up", 300), (Reply<RespMatchGetResultLeague>("match_get_result_league").Result.ResultFlag, Reply<RespMatchGetResultLeague>("match_get_result_league").Result.UpList[0].Point));
        Assert.Equal(("Reef", 1), (Reply<RespTopUserAll>("top_user_all").Result.List[0].TeamInfo.Name, Reply<RespTopUserAll>("top_user_all").Result.List[0].Ranking));
        // The rule arrives as a JSON document inside a JSON string. Reading the reply removes one
        // layer of escaping, so the text must start with a brace and a plain quote, without a
        // backslash.
        Assert.StartsWith("{\"TEAM_CHEST\"", Reply<RespLevelChestRule>("level_chest_rule").Result.Rule, StringComparison.Ordinal);
    }
}
