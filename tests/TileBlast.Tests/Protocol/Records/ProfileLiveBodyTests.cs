/*
 * Drives a started game world through a login and a series of follow-up requests against a
 * scripted server, then checks that the protobuf records agree with the raw JSON exchanged and
 * with the state the game ended up in. The constructor starts the shell, points it at the server
 * and registers the scripted answers; the single test sends, waits, and then compares. The two
 * reflection helpers turn a key such as profile_setup into its request record. The facades and
 * models are reached through static instances, so the class belongs to the World collection, whose
 * tests xUnit does not run in parallel with one another.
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
/// The profile, shop and tool records against the bodies of the live road: a real login against the loopback server,
/// which answers each key with a body as the server writes it (its code a number), then the game's own requests of
/// the other keys. Each body the game sent and each reply it took is read through its record.
/// </summary>
[Collection("World")]
public sealed class ProfileLiveBodyTests : IDisposable
{
    /// <summary>
    /// Supplies the network stepping that moves requests and replies along, and the log lines
    /// searched for read failures.
    /// </summary>
    private readonly StartupWorld _w = new();
    /// <summary>
    /// Sent and Replied hold the raw text of each exchange by key; the test waits on Replied, then
    /// reads both.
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

    public ProfileLiveBodyTests()
    {
        _w.InitShell();
        StartupWorld.UseGate(_server.Server);
        // Each answer must be registered before the test logs in, because the login starts
        // requesting at once. The text is parsed anew for each test instance, so no tree is shared
        // through the static table.
        foreach (var (key, result) in Results) _server.Answer(key, JObject.Parse(result));
    }

    public void Dispose()
    {
        // The server goes down first, while the world that was talking to it still exists; this is
        // the reverse of the order of use in the constructor.
        _server.Dispose();
        _w.Dispose();
    }


    /// <summary>
    /// Capitalises the first letter of each part between underscores and joins them after the
    /// prefix: Req with profile_lives_gift gives PbProtocols.ReqProfileLivesGift. The type is
    /// looked up in the assembly that holds ServerData, and a key without a record throws here
    /// instead of giving null. An empty part, as from a doubled underscore, would fail at w[0].
    /// </summary>
    private static Type RecordType(string prefix, string key) =>
        typeof(ServerData).Assembly.GetType("PbProtocols." + prefix + string.Concat(key.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..])), throwOnError: true)!;

    /// <summary>
    /// The record type is known only at run time, so the generic JsonToPb is closed over it by
    /// reflection. The null target means the method is static, and an exception thrown inside it
    /// would arrive wrapped in a TargetInvocationException.
    /// </summary>
    private static IMessage? ReadRequest(string key, string text) =>
        (IMessage?)typeof(Pb2Json).GetMethod(nameof(Pb2Json.JsonToPb))!.MakeGenericMethod(RecordType("Req", key)).Invoke(null, [text]);

    [Fact]
    public void Every_body_of_the_login_and_of_the_games_later_requests_reads_into_its_records_with_the_values_the_game_took()
    {
        ShellFacade.Instance.Login(false);
        // These keys are sent by the login itself, so they are waited for and not requested. The
        // server also answers bind_user, but that key is not among those compared below.
        string[] login = ["profile_setup", "profile_rule", "profile_events", "tool_ab_test_init"];
        // The condition runs before the message is built, so a failure lists just the keys still
        // unanswered when the stepping gave up.
        Assert.True(_w.Net.StepUntil(() => login.All(_server.Replied.ContainsKey)), "the login did not send " + string.Join(", ", login.Where(k => !_server.Replied.ContainsKey(k))));
        // Later is static, so the sender gets a copy of the parameters and cannot change the
        // table. A null entry stays null and is sent as a request without parameters of its own.
        foreach (var (key, parameters) in Later) HallFacade.Instance.Request(key, (JObject?)parameters?.DeepClone());
        Assert.True(_w.Net.StepUntil(() => Later.Keys.All(_server.Replied.ContainsKey)), "not answered: " + string.Join(", ", Later.Keys.Where(k => !_server.Replied.ContainsKey(k))));
        // The wait ends as soon as the server has recorded its last reply. A few more steps give
        // the game time to act on it before its models are read.
        _w.Net.Step(5);

        foreach (var key in login.Concat(Later.Keys))
        {
            // The request as the game sent it: its module and action, the player's ids, and what its sender gave.
            var request = ReadRequest(key, _server.Sent[key]);
            Assert.True(request is IPbRequest, key);
            var sent = (JObject)JsonEx.Parse(_server.Sent[key]);
            // The key is the command and the action joined by an underscore: profile and setup
            // give profile_setup.
            Assert.Equal(key, sent["cmd"] + "_" + sent["params"]!["action"]);
            var json = (JObject)JsonEx.Parse(Pb2Json.PbToJson(request))["params"]!;
            // The comparison runs over what the record writes, leaving out members that were not
            // in the sent body. Equal text is accepted as well as equal tokens, since a record may
            // change the kind of a value: the id sent as "12" is held as the number 12.
            foreach (var p in json.Properties().Where(p => sent["params"]![p.Name] is not null))
                Assert.True(JToken.DeepEquals(sent["params"]![p.Name], p.Value) || JsonEx.GetString(sent["params"]![p.Name]) == JsonEx.GetString(p.Value), key + " " + p.Name);

            // The reply the game took, with the server's numeric code.
            var reply = RespXxxFactory.Create(key, _server.Replied[key]);
            Assert.True(reply is not null, key);
            // The scripted code is the JSON number 0, so this also shows that GetCode copes with a
            // number and not just with text.
            Assert.Equal((key, 0), (reply.GetProtocol(), reply.GetCode()));
            var replied = (JObject)JsonEx.Parse(_server.Replied[key]);
            Assert.Equal(key, replied["cmd"] + "_" + replied["result"]!["action"]);
        }
        // A failed read can show itself as a log line and a null instead of an exception, so the
        // log is searched for failures the game met while handling the replies.
        Assert.DoesNotContain(_w.LogLines, l => l.Text.StartsWith(Pb2Json.ReadFailure, StringComparison.Ordinal));

        // The values the live readers acted on are those the records hold.
        var setup = (RespProfileSetup)RespXxxFactory.Create("profile_setup", _server.Replied["profile_setup"])!;
        Assert.Equal(setup.Result.TeamGuide.Level, UserInfoModel.Current!.GetInt("server", "teamInviteGuide", "level"));
        // The model keeps a flag where the record keeps a word: the status "open" must go with a
        // true ShopType.
        Assert.Equal(setup.Result.ShopSetting.Status == "open", ModelManager.Instance.GetModel<LayerConfigModel>()!.ShopType);
        Assert.Equal(setup.Result.JigsawConfig.IsOpen, JigsawModel.Instance.IsOpen);
        // Both sides are parsed and compared as trees, so spacing in the reply text does not
        // matter.
        Assert.Equal(JsonEx.Parse(setup.Result.TaskConfig.TaskJson), JsonEx.Parse(JsonEx.ToText(JsonEx.Parse(_server.Replied["profile_setup"])["result"]!["task_config"]!["task"])), JToken.EqualityComparer);

        var rule = (RespProfileRule)RespXxxFactory.Create("profile_rule", _server.Replied["profile_rule"])!;
        Assert.Equal(("""{"seg_2":{"Max_life":6}}""", """{"seg_2":true}"""), (rule.Result.RuleConfigJson, rule.Result.RuleResultJson));
        var sentRule = ReqXxxFactory.Create("profile_rule", (JObject)JsonEx.Parse(_server.Sent["profile_rule"])["params"]!)!;
        // Two routes must give equal messages: reading the whole sent body, and building the
        // request from its params through the factory. Protobuf messages compare by value, so
        // Equal checks the fields.
        Assert.Equal(ReadRequest("profile_rule", _server.Sent["profile_rule"]), sentRule);

        var events = (RespProfileEvents)RespXxxFactory.Create("profile_events", _server.Replied["profile_events"])!;
        Assert.Equal((true, 1766800000000.0), (events.Result.Quiz, events.Result.NowTime));
        Assert.Equal(ReadRequest("profile_events", _server.Sent["profile_events"]), ReqXxxFactory.Create("profile_events", (JObject)JsonEx.Parse(_server.Sent["profile_events"])["params"]!));

        var lives = (RespProfileLivesGift)RespXxxFactory.Create("profile_lives_gift", _server.Replied["profile_lives_gift"])!;
        var inbox = (JArray)UserInfoModel.Current!.GetValue("server", "lives_list")!;
        // Just the last two inbox entries are compared, so entries that were there earlier do no
        // harm. The two gifts must stand at the end, in the order the server listed them.
        Assert.Equal(JArray.Parse(lives.Result.ListJson), new JArray(inbox.TakeLast(2)), JToken.EqualityComparer);
        // The player record with the lives team members sent reads into the save document, senders and all.
        var document = ServerData.ToObject(JsonEx.ToText(UserInfoModel.Current.GetValue("server")));
        // The sender object is held as compact JSON text in the save document. Counting from the
        // end, ^2 is the first of the two gifts, the one from Bob.
        Assert.Equal("""{"name":"Bob","user_id":5}""", document.LivesList[^2].FromUserInfo);

        var gifts = (RespProfileFetchGift)RespXxxFactory.Create("profile_fetch_gift", _server.Replied["profile_fetch_gift"])!;
        // The server gives one id as the number 12 and the other as the text "13"; the record
        // reads both as integers.
        Assert.Equal([(12, "cs"), (13, "returning")], gifts.Result.List.Select(g => (g.Id, g.Type)));
        var status = (RespProfileStatus)RespXxxFactory.Create("profile_status", _server.Replied["profile_status"])!;
        Assert.Equal((true, 2, true), (status.Result.HaveNewCsMessage, status.Result.CanHelpNum, status.Result.CanRequestHelp));
        Assert.Equal(["VM20436P000001", "VM20436P000002"], ((RespShopProducts)RespXxxFactory.Create("shop_products", _server.Replied["shop_products"])!).Result.Products.Select(p => p.ProductId));
        Assert.Equal("ord-5", ((RespShopMakeOrder)RespXxxFactory.Create("shop_make_order", _server.Replied["shop_make_order"])!).Result.OrderSn);
        var shell = ((RespToolShell)RespXxxFactory.Create("tool_shell", _server.Replied["tool_shell"])!).Result;
        Assert.Equal(("done", "match"), (shell.Content, shell.CcCmd));
        var avatar = ((RespProfileChangeAvatar)RespXxxFactory.Create("profile_change_avatar", _server.Replied["profile_change_avatar"])!).Result;
        // The reply carries both indexes as text, although the request sent them as the numbers 3
        // and 2, so the reply record holds strings.
        Assert.Equal(("3", "2"), (avatar.AvatarIndex, avatar.AvatarFrameIndex));
        // The sender gave this id as the text "12", and the request record holds it as an integer.
        Assert.Equal(12, ((ReqProfileFetchGiftSuccess)ReadRequest("profile_fetch_gift_success", _server.Sent["profile_fetch_gift_success"])!).Params.Id);
        Assert.Equal(250, ((ReqShopProducts)ReadRequest("shop_products", _server.Sent["shop_products"])!).Params.CurrentCoin);
    }
}
