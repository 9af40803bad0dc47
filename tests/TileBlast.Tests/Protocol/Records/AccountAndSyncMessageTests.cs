/*
 * Checks how the bind, game-info and save-upload records turn into JSON and back, first through
 * their own Create, Parse and ToJson methods and then through the two factories that choose a
 * record by protocol key. Requests take the player's ids from the environment that RecordWorld
 * sets up, not from the caller. Failures differ by path, and the tests pin which one applies: a
 * reply factory gives null and notes a read failure, while request factories and the direct
 * game-info reader throw.
 */
using System.Reflection;
using Google.Protobuf;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>The bind, game-info and save-upload records, the protocol keys and the two factories.</summary>
[Collection("World")]
public sealed class AccountAndSyncMessageTests : IDisposable
{
    /// <summary>
    /// Must exist before a request is built, since the expected user, game and client ids are the
    /// constants of this type.
    /// </summary>
    private readonly RecordWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static JObject Tree(string text) => (JObject)JsonEx.Parse(text);

    /// <summary>
    /// A save document with values of free shape inside it: brush_collect_reward, reward and task.
    /// The records keep these as JSON text, which is why the tests look at fields ending in Json.
    /// </summary>
    private const string Document = """
        {"heart":5,"currentLevel":12,"jigsaw":{"sn":"j1","brush_collect_reward":{"1":[[{"id":1,"count":2}]]}},
         "hall_task":{"today":3,"reward":[[],[],[]],"task":{"UseCoin":[100]},"task_active":{"UseCoin":[5]}}}
        """;

    [Fact]
    public void The_bind_request_has_the_whole_key_as_cmd_the_eight_parameters_and_no_action()
    {
        // Parse(null) has no tree to read, so the code must come from this static field; the bare
        // Create further down leaves it empty.
        SDKBaseInfo.UserInfo.authorCode = "auth-1";
        var request = ReqBindUser.Parse(null);
        var json = Tree(Pb2Json.PbToJson(request));
        Assert.Equal(("bind_user", "1.1.30"), ((string)json["cmd"]!, (string)json["version"]!));
        Assert.Equal(["userId", "gameId", "clientId", "authorCode", "old_user_id", "old_session_id", "snsId", "type"], ((JObject)json["params"]!).Properties().Select(p => p.Name));
        Assert.Equal((RecordWorld.UserId, RecordWorld.AppId, RecordWorld.ClientId, "auth-1"), (request.Params.UserId, request.Params.GameId, request.Params.ClientId, request.Params.AuthorCode));
        Assert.Equal("", ReqBindUser.Create().Params.AuthorCode);

        // The record's OldSessionId is old_session_id in JSON, unlike the camel-case userId beside
        // it; writing and reading are both checked for that name.
        request.Params.OldSessionId = "sess-2";
        Assert.Equal("sess-2", (string)Tree(Pb2Json.PbToJson(request))["params"]!["old_session_id"]!);
        Assert.Equal("sess-3", Pb2Json.JsonToPb<ReqBindUser.Types.Params>("""{"old_session_id":"sess-3"}""")!.OldSessionId);
    }

    [Fact]
    public void The_bind_reply_drops_the_flags_it_does_not_declare_and_writes_an_absent_user_as_null()
    {
        // The code arrives as the text "0" but GetCode gives the number 0. The two flags are
        // unknown to the record and are skipped without failing the read.
        var reply = RespBindUser.Create("""{"cmd":"bind_user","result":{"code":"0","session_id":"s","is_debug":true,"force_ab":false,"gift_total":2}}""")!;
        Assert.Equal((0, "bind_user", 2), (reply.GetCode(), reply.GetProtocol(), reply.Result.GiftTotal));
        Assert.Null(reply.Result.UserInfo);
        var result = Tree(reply.GetJsonResult());
        Assert.False(result.ContainsKey("is_debug") || result.ContainsKey("force_ab"));
        Assert.Equal(JTokenType.Null, result["user_info"]!.Type);
        // The source named only a few members; the writer still puts out the fields that were not
        // set, so the count covers the whole record.
        Assert.Equal(13, result.Count);
        // Generated messages compare by value, so this checks that the binary form loses nothing.
        Assert.Equal(reply, RespBindUser.Create(reply.ToByteArray()));
    }

    [Fact]
    public void The_game_info_reply_keeps_the_documents_embedded_values_and_writes_them_back_expanded()
    {
        // Document is spliced in as raw JSON, so info is an object and not a quoted string; the
        // closing braces end result and the root.
        var reply = RespProfileGetGameInfo.Create("""{"cmd":"profile","error":"","result":{"code":"0","action":"get_game_info","info":""" + Document + "}}");
        Assert.Equal((0, "profile_get_game_info"), (reply.GetCode(), reply.GetProtocol()));
        Assert.Equal("""[[],[],[]]""", reply.Result.Info.HallTask.RewardJson);
        Assert.Equal("""{"1":[[{"id":1,"count":2}]]}""", reply.Result.Info.Jigsaw.BrushCollectRewardJson);

        var result = Tree(reply.GetJsonResult());
        Assert.Equal(["action", "error_code", "code", "result_code", "msg", "error_msg", "info"], result.Properties().Select(p => p.Name));
        // Compares trees, not text: task must come back as a real object, and a string holding the
        // same JSON would fail.
        Assert.True(JToken.DeepEquals(JObject.Parse("""{"UseCoin":[100]}"""), result["info"]!["hall_task"]!["task"]));
        Assert.True(JToken.DeepEquals(JObject.Parse("""{"1":[[{"id":1,"count":2}]]}"""), result["info"]!["jigsaw"]!["brush_collect_reward"]));
        // Writing needs both Result and its Info; without either one the writer throws instead of
        // putting out an empty document.
        Assert.Throws<InvalidOperationException>(() => new RespProfileGetGameInfo { Result = new() }.GetJsonResult());
        Assert.Throws<InvalidOperationException>(() => new RespProfileGetGameInfo().GetJsonResult());
    }

    /// <summary>
    /// The direct reader throws for bad input where other replies give null. The last case matters
    /// most: an info with only a heart value is refused, so a partial save cannot pass for a full
    /// one padded with defaults.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"cmd":"profile"}""")]
    [InlineData("""{"result":{"code":"0"}}""")]
    [InlineData("""{"result":{"code":"0","info":null}}""")]
    [InlineData("""{"result":{"code":0,"info":{}}}""")]
    [InlineData("""{"result":{"code":"0","info":{"heart":1}}}""")]
    public void A_game_info_reply_without_a_readable_document_fails(string text) =>
        Assert.ThrowsAny<Exception>(() => RespProfileGetGameInfo.Create(text));

    [Fact]
    public void The_upload_request_takes_the_players_ids_and_action_over_the_callers_and_carries_the_document_only_through_the_factory()
    {
        // The caller's userId 99 and action "steal" are there to be overridden, and "extra" to be
        // dropped.
        var param = Tree("""{"userId":99,"action":"steal","extra":1,"server":""" + Document + "}");
        var alone = ReqProfileSync.Create(param);
        Assert.Equal(("profile", "sync", RecordWorld.UserId, RecordWorld.AppId), (alone.Cmd, alone.Params.Action, alone.Params.UserId, alone.Params.GameId));
        // Create alone leaves the free-shape values empty even though the tree has them; the
        // factory call below is the path that fills them. Sending a record made by Create alone
        // would lose them.
        Assert.Equal(("", ""), (alone.Params.Server.HallTask.TaskJson, alone.Params.Server.Jigsaw.BrushCollectRewardJson));

        var made = (ReqProfileSync)ReqXxxFactory.Create(ProtocolName.ProfileSync, param)!;
        Assert.Equal("""{"UseCoin":[100]}""", made.Params.Server.HallTask.TaskJson);
        var json = Tree(ReqXxxFactory.ToJson(made));
        Assert.Equal(["userId", "gameId", "clientId", "action", "server"], ((JObject)json["params"]!).Properties().Select(p => p.Name));
        Assert.True(JToken.DeepEquals(JArray.Parse("[[],[],[]]"), json["params"]!["server"]!["hall_task"]!["reward"]));
        Assert.Equal(12, (int)json["params"]!["server"]!["currentLevel"]!);

        // A server given as text is refused even when that text is itself valid JSON. A missing
        // server also fails, with InvalidOperationException on the direct path and FormatException
        // in the factory.
        Assert.Throws<FormatException>(() => ReqProfileSync.Create(Tree("""{"server":"{}"}""")));
        Assert.Throws<InvalidOperationException>(() => ReqProfileSync.ToJson(ReqProfileSync.Create(new JObject())));
        Assert.Throws<FormatException>(() => ReqXxxFactory.Create(ProtocolName.ProfileSync, new JObject()));
    }

    [Fact]
    public void The_upload_reply_writes_its_six_result_fields_and_a_new_game_info_request_exactly_its_four_parameters()
    {
        var reply = RespProfileSync.Create("""{"cmd":"profile","result":{"code":"0","action":"sync"}}""")!;
        Assert.Equal((0, "profile_sync"), (reply.GetCode(), reply.GetProtocol()));
        // An exact text comparison, so it fixes the order of the members as well as their names
        // and empty defaults.
        Assert.Equal("""{"result_code":"","error_msg":"","code":"0","action":"sync","msg":"","error_code":""}""", reply.GetJsonResult());
        // The caller's tree adds nothing to this request; the unknown member does not reach the
        // parameters.
        var request = Tree(ReqXxxFactory.ToJson(ReqXxxFactory.Create(ProtocolName.ProfileGetGameInfo, Tree("""{"anything":1}"""))));
        Assert.Equal(["userId", "gameId", "clientId", "action"], ((JObject)request["params"]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void The_bind_factory_takes_only_the_author_code_and_refuses_a_tree_without_one()
    {
        var made = (ReqBindUser)ReqXxxFactory.Create(ProtocolName.BindUser, Tree("""{"authorCode":"a1","old_user_id":5,"snsId":"s"}"""))!;
        // The tree's old_user_id 5 and snsId "s" are ignored, so both fields keep their defaults
        // of 0 and the empty string.
        Assert.Equal(("a1", 0, ""), (made.Params.AuthorCode, made.Params.OldUserId, made.Params.SnsId));
        Assert.Throws<FormatException>(() => ReqXxxFactory.Create(ProtocolName.BindUser, new JObject()));
        Assert.Throws<FormatException>(() => ReqXxxFactory.Create(ProtocolName.BindUser, Tree("""{"authorCode":5}""")));
        Assert.Throws<FormatException>(() => ReqXxxFactory.Create(ProtocolName.BindUser, null));
    }

    /// <summary>
    /// A key can be valid in the protocol and still have no record, so null is an ordinary answer
    /// and must not be logged as an error. "Bind_user" shows that the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("profile_fetch_product")]
    [InlineData("tool_get_quiz")]
    [InlineData("redenvelope_status")]
    [InlineData("heart_beat")]
    [InlineData("Bind_user")]
    [InlineData(null)]
    public void A_key_without_records_gives_nothing_from_either_factory_and_logs_nothing(string? key)
    {
        Assert.Null(ReqXxxFactory.Create(key, new JObject()));
        Assert.Null(RespXxxFactory.Create(key, """{"cmd":"x","result":{"code":"0"}}"""));
        Assert.Empty(_w.LogLines);
    }

    [Fact]
    public void The_reply_factory_reads_each_key_into_its_own_record_and_gives_null_for_a_text_that_does_not_read()
    {
        // One body serves three records. It has no action, so the key that GetProtocol gives for
        // the sync reply cannot come from the text.
        var body = """{"cmd":"profile","result":{"code":"0","info":""" + Document + "}}";
        Assert.IsType<RespBindUser>(RespXxxFactory.Create(ProtocolName.BindUser, body));
        Assert.Equal(ProtocolName.ProfileSync, RespXxxFactory.Create(ProtocolName.ProfileSync, body)!.GetProtocol());
        Assert.Equal(12, ((RespProfileGetGameInfo)RespXxxFactory.Create(ProtocolName.ProfileGetGameInfo, body)!).Result.Info.CurrentLevel);
        // An array cannot be read as the code, so the factory returns null and leaves one entry in
        // the failure list.
        Assert.Null(RespXxxFactory.Create(ProtocolName.ProfileSync, """{"result":{"code":[0]}}"""));
        Assert.Single(_w.ReadFailures);
        Assert.Equal("", ReqXxxFactory.ToJson(null));
    }

    /// <summary>
    /// An expected null means that the read must throw. Nothing is converted: 17.0 and 1e2 are
    /// whole numbers but not integer literals, and "17" is text. The value 4294967301 is 2^32 + 5,
    /// which an unchecked cast to int would turn into 5.
    /// </summary>
    [Theory]
    [InlineData("""{"v":"a"}""", "text", "a")]
    [InlineData("""{"v":5}""", "text", null)]
    [InlineData("""{"v":null}""", "text", null)]
    [InlineData("""{"v":17}""", "int", 17)]
    [InlineData("""{"v":-2147483648}""", "int", int.MinValue)]
    [InlineData("""{"v":17.0}""", "int", null)]
    [InlineData("""{"v":1e2}""", "int", null)]
    [InlineData("""{"v":"17"}""", "int", null)]
    [InlineData("""{"v":4294967301}""", "int", null)]
    [InlineData("""{"v":true}""", "bool", true)]
    [InlineData("""{"v":"true"}""", "bool", null)]
    [InlineData("""{}""", "bool", null)]
    public void A_factory_parameter_is_read_strictly_by_its_kind(string tree, string kind, object? expected)
    {
        var node = Tree(tree);
        // The reads are wrapped in delegates so that an exception is raised inside the assertion
        // and not while the kind is being chosen.
        Func<object> read = kind switch
        {
            "text" => () => FactoryParams.Text(node, "v"),
            "int" => () => FactoryParams.Int(node, "v"),
            _ => () => FactoryParams.Bool(node, "v"),
        };
        if (expected is null) Assert.Throws<FormatException>(read);
        else Assert.Equal(expected, read());
    }

    [Fact]
    public void The_key_list_holds_the_fifty_five_keys_in_order_each_named_in_upper_camel_case()
    {
        // Reflection promises no order for fields, so they are sorted by metadata token, which
        // follows their declaration. GetRawConstantValue works only on constants, so each public
        // static field must be one.
        var fields = typeof(ProtocolName).GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken).ToList();
        var keys = fields.Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(55, keys.Distinct().Count());
        Assert.Equal(["bind_user", "profile_get_game_info", "profile_events", "profile_setup", "profile_rule"], keys.Take(5));
        Assert.Equal(["level_set_star", "shop_make_order", "profile_fetch_gift"], keys.TakeLast(3));
        // Builds the expected name from the value: "shop_make_order" becomes ShopMakeOrder. A
        // constant whose name and key drift apart fails here.
        Assert.All(fields, f => Assert.Equal(string.Concat(((string)f.GetRawConstantValue()!).Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..])), f.Name));
        Assert.Equal(("match", "get_result_team_star"), PbRecord.Split(ProtocolName.MatchGetResultTeamStar));
    }
}
