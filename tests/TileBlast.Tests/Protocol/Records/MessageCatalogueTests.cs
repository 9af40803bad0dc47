/*
 * Checks the message records against one static table, mostly by reflection, so that a message
 * file is described by a row rather than by tests of its own. Keys hands each theory a key, and
 * the test finds the Row again and derives the Req and Resp types from its File name. One theory
 * walks the file's descriptor, one builds requests through the maker and ReqXxxFactory, one reads
 * a hand-built body through RespXxxFactory, and one sends records made by Filled through JSON,
 * binary and Clone. Where Fills is null, the request and reply theories check instead that the
 * factories return null.
 */
using System.Collections;
using System.Reflection;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>
/// What every message file of the profile, shop and tool keys has, checked row by row against one table: its file
/// and records, the request its maker and the request factory build, the reply the reply factory reads, and the
/// round trips of every record of the file.
/// </summary>
[Collection("World")]
public sealed class MessageCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each key gets its own world.
    /// Its ids are the ones the request test expects, and its ReadFailures must still be empty
    /// after the reply test.
    /// </summary>
    private readonly RecordWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// One key: its file, the serialized descriptor's length where it is known, the reply's nested records in order,
    /// the own parameters the request factory fills (null: the key has no request maker and no reply operations),
    /// the result members a reply must carry besides its code, and the request's nested records when there are more
    /// than its parameters.
    /// </summary>
    public sealed record Row(string Key, string File, int? Size, string[] ReplyNested, string[]? Fills, string Needs = "", string[]? RequestNested = null);

    /// <summary>
    /// ReplyNested and RequestNested are compared in order, so they must follow the order in which
    /// the descriptor lists the nested types; the order of Fills does not matter. Needs is pasted
    /// into a JSON object after a comma, so it holds bare members without outer braces. A null Size
    /// only skips the length check. An empty Fills is not the same as a null one: the key then has
    /// a maker, but no parameter that must come from the caller.
    /// </summary>
    private static readonly Row[] Catalogue =
    [
        new("profile_setup", "ProfileSetup", 1729, ["JigsawConfig", "TaskConfig", "ShopSetting", "Package", "TeamGuide", "Result"], [],
            """ "task_config":{"reward":[],"task":{},"task_active":{}},"jigsaw_config":{"brush_collect_reward":{}} """),
        new("profile_config", "ProfileConfig", 1577, ["DifficultConfigContinuous", "AdConfigValue", "ShopSetting", "Result"], []),
        new("profile_rule", "ProfileRule", 653, ["Result"], ["group"], """ "rule_config":{},"rule_result":{} """),
        new("profile_events", "ProfileEvents", 651, ["Result"], ["game_over"], """ "event_list":[] """),
        new("profile_change_name", "ProfileChangeName", 647, ["Result"], ["nickname"]),
        new("profile_change_avatar", "ProfileChangeAvatar", 729, ["Result"], ["avatar_index", "avatar_frame_index"]),
        new("profile_fetch_gift", "ProfileFetchGift", 899, ["Reward", "ConfigData", "ListData", "Result"], []),
        new("profile_fetch_gift_success", "ProfileFetchGiftSuccess", 596, ["Result"], ["id"]),
        new("profile_fetch_product", "ProfileFetchProduct", 629, ["ListValue", "Result"], null),
        new("profile_fetch_product_success", "ProfileFetchProductSuccess", 611, ["Result"], []),
        new("profile_lives_gift", "ProfileLivesGift", 606, ["Result"], []),
        new("profile_status", "ProfileStatus", 776, ["Result"], []),
        new("shop_make_order", "ShopMakeOrder", 591, ["Result"], ["product_id"]),
        new("shop_products", "ShopProducts", 728, ["Product", "Result"], ["current_coin"]),
        new("tool_ab_test_init", "ToolAbTestInit", 642, ["Result"], [], """ "setting":{} """),
        new("tool_ad_count", "ToolAdCount", 541, ["Result"], ["type"]),
        new("tool_get_quiz", "ToolGetQuiz", 613, ["Question", "Result"], null),
        new("tool_review", "ToolReview", 562, ["Result"], ["content", "type"]),
        new("tool_shell", "ToolShell", 576, ["Result"], ["cc"]),
        new("chat_get_team_message", "ChatGetTeamMessage", 1108, ["HelpInfo", "Message", "Result"], ["team_id"]),
        new("chat_add_team_message", "ChatAddTeamMessage", 608, ["Result"], ["team_id", "content"]),
        new("chat_del_team_message", "ChatDelTeamMessage", 590, ["Result"], ["message_ids"]),
        new("team_rand_list", "TeamRandList", 746, ["TeamRand", "Result"], []),
        new("team_recommand", "TeamRecommand", 697, ["TeamInfo", "Result"], []),
        new("team_search", "TeamSearch", 591, ["Result"], ["word"]),
        new("team_detail", "TeamDetail", 597, ["Result"], ["team_id"]),
        new("team_create", "TeamCreate", 703, ["Result"], ["name", "badge", "summary", "join_type", "level_limit"]),
        new("team_get_join_team", "TeamGetJoinTeam", 595, ["Result"], []),
        new("team_join", "TeamJoin", null, ["Result"], ["team_id"]),
        new("team_change", "TeamChange", null, ["Result"], ["from_team_id", "to_team_id"]),
        new("team_fire", "TeamFire", null, ["Result"], ["user_id"]),
        new("team_exit", "TeamExit", null, ["Result"], ["team_id"]),
        new("team_edit", "TeamEdit", null, ["Result"], ["team_id", "summary", "join_type", "level_limit"]),
        new("team_request_lives", "TeamRequestLives", null, ["Result"], ["team_id", "type"]),
        new("team_send_lives", "TeamSendLives", null, ["Result"], ["team_id", "help_id"]),
        new("gmcs_get_message", "GmcsGetMessage", 856, ["UserInfo", "Message", "Result"], []),
        new("gmcs_add_message", "GmcsAddMessage", 594, ["Result"], ["content"]),
        new("notify_review_join_team", "NotifyReviewJoinTeam", 618, ["Result"], ["type", "request_id"]),
        new("level_set_level", "LevelSetLevel", null, ["Result"], ["level", "lives", "star", "pass", "score", "number_of_play"]),
        new("level_level_fail", "LevelLevelFail", null, ["Result"], ["level", "lives", "star", "pass"]),
        new("level_set_star", "LevelSetStar", null, ["Result"], ["star"]),
        new("level_chest_rule", "LevelChestRule", null, ["Result"], []),
        new("event_open", "EventOpen", null, ["Prize", "Result"], ["sn", "type"]),
        new("event_submit_log", "EventSubmitLog", null, ["Result"], ["sn", "type", "result"], RequestNested: ["Result", "Params"]),
        new("event_submit_result", "EventSubmitResult", null, ["Result"], ["sn", "type"], RequestNested: ["Result", "Params"]),
        new("event_team_chest_detail", "EventTeamChestDetail", null, ["UserInfo", "Result"], ["sn"]),
        new("event_team_chest_open", "EventTeamChestOpen", null, ["Result"], ["sn"]),
        new("match_get_result_master", "MatchGetResultMaster", null, ["PrizeData", "MatchData", "TeamData", "TopData", "Result"], ["sn"]),
        new("match_master_submit", "MatchMasterSubmit", null, ["Result"], ["levels"], RequestNested: ["LevelValue", "Params"]),
        new("match_get_result_league", "MatchGetResultLeague", null, ["Result"], ["sn"]),
        new("match_get_result_team_star", "MatchGetResultTeamStar", null, ["Result"], ["sn"]),
        new("match_receive_prize", "MatchReceivePrize", 665, ["Result"], ["sn", "type"]),
        new("top_user_all", "TopUserAll", null, ["TeamInfo", "UserData", "Result"], []),
        new("top_team_all", "TopTeamAll", null, ["Result"], []),
    ];

    // A value for every own parameter a factory may take.
    private static readonly JObject AllParameters = JObject.Parse("""
        {"group":"Max_life","game_over":true,"nickname":"Ann","avatar_index":3,"avatar_frame_index":4,"id":17,"current_coin":250,
         "product_id":"VM20436P000001","type":"reward","content":"too hard","cc":"add coin 100","sn":"order-9","is_create":1,
         "team_id":31,"message_ids":57,"word":"Reef","name":"Reef","badge":"Crown","summary":"hi","join_type":"review","level_limit":50,
         "from_team_id":31,"to_team_id":32,"user_id":42,"help_id":8,"request_id":12,"level":57,"lives":4,"star":3,"pass":true,"score":1234.5,
         "number_of_play":2,"result":{"level":3,"star":2,"score":980.5,"pass":true},"levels":{"1":{"number_of_play":2,"star":3},"2":{"number_of_play":1,"star":1}}}
        """);

    /// <summary>
    /// Only the key travels as case data. It is a plain string that names the case in the test run,
    /// while the Row with its arrays is looked up inside the test.
    /// </summary>
    public static TheoryData<string> Keys() => new(Catalogue.Select(r => r.Key));

    /// <summary>
    /// Single throws on a missing key and also on a duplicate one, so two rows for the same key
    /// fail instead of one hiding the other.
    /// </summary>
    private static Row RowOf(string key) => Catalogue.Single(r => r.Key == key);

    /// <summary>
    /// The records are found by name in the assembly that holds ServerData. With throwOnError a
    /// misspelt File in the table fails at once with the type's name, not later with a null
    /// reference.
    /// </summary>
    private static Type RecordType(string name) => typeof(ServerData).Assembly.GetType("PbProtocols." + name, throwOnError: true)!;

    /// <summary>
    /// Both sides are sorted, so row order is free, but a file that is missing, extra or listed
    /// twice on one side breaks the equality.
    /// </summary>
    [Fact]
    public void The_table_holds_every_message_file_of_the_schema_table() =>
        Assert.Equal(RecordSchemaTests.Messages.Order(), Catalogue.Select(r => r.File).Order());

    [Fact]
    public void The_factories_know_every_key_of_the_key_list_and_the_key_list_every_key_with_a_maker()
    {
        // GetRawConstantValue works only on constants, so a public field of ProtocolName that is
        // not a const string makes this test fail as well.
        var keys = typeof(ProtocolName).GetFields().Select(f => (string)f.GetRawConstantValue()!);
        // These three keys have no row in the table, so they are added by hand to make the two
        // lists meet. Rows with a null Fills are left out, which means the key list must not name
        // them.
        string[] account = [ProtocolName.BindUser, ProtocolName.ProfileGetGameInfo, ProtocolName.ProfileSync];
        Assert.Equal(keys.Order(), Catalogue.Where(r => r.Fills is not null).Select(r => r.Key).Concat(account).Order());
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_files_descriptor_is_built_once_with_its_length_and_each_record_finds_its_place_in_it(string key)
    {
        var row = RowOf(key);
        var file = RecordSchemaTests.FileOf(row.File);
        // The second lookup must give the same instance, because descriptors are compared by
        // reference further down.
        Assert.Same(file, RecordSchemaTests.FileOf(row.File));
        if (row.Size is { } size) Assert.Equal(size, file.SerializedData.Length);
        // The test relies on position: the request is the first message of a file and the reply
        // the second. Swapping them in a descriptor fails here even if the names stay the same.
        Assert.Equal(row.ReplyNested, file.MessageTypes[1].NestedTypes.Select(t => t.Name));
        Assert.Equal(row.RequestNested ?? ["Params"], file.MessageTypes[0].NestedTypes.Select(t => t.Name));
        foreach (var message in file.MessageTypes.SelectMany(m => m.NestedTypes.Prepend(m)))
        {
            var descriptor = (MessageDescriptor)message.ClrType.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            // The static Descriptor must be the very object found by walking the file. An equal
            // copy, or the descriptor of a neighbouring record, would not pass.
            Assert.Same(message, descriptor);
            var parser = (MessageParser)message.ClrType.GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            // Empty input is a valid binary message with no field set, so parsing it must equal a
            // record fresh from its constructor.
            Assert.Equal(Activator.CreateInstance(message.ClrType), parser.ParseFrom([]));
        }
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_request_carries_the_module_the_action_and_the_players_ids_and_the_factory_fills_exactly_its_own_parameters(string key)
    {
        var row = RowOf(key);
        var type = RecordType("Req" + row.File);
        // Type.EmptyTypes selects the Create without parameters, so other overloads do not disturb
        // the lookup; the result is null if there is none.
        var maker = type.GetMethod("Create", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (row.Fills is null)
        {
            Assert.Null(maker);
            // The factory is given a value for each known parameter, so the null comes from the
            // key and not from a missing argument.
            Assert.Null(ReqXxxFactory.Create(key, AllParameters));
            return;
        }
        var made = (IMessage)maker!.Invoke(null, null)!;
        var (module, action) = PbRecord.Split(key);
        var json = (JObject)JsonEx.Parse(Pb2Json.PbToJson(made));
        Assert.Equal((module, "1.1.30"), ((string)json["cmd"]!, (string)json["version"]!));
        var parameters = (JObject)json["params"]!;
        Assert.Equal((RecordWorld.UserId, RecordWorld.AppId, RecordWorld.ClientId, action),
            ((int)parameters["userId"]!, (int)parameters["gameId"]!, (string)parameters["clientId"]!, (string)parameters["action"]!));
        // Fields left at their default are not written to the binary form, so the numbers show
        // which fields are set: the request's own three, each once and in rising order.
        Assert.Equal([1, 2, 3], BinaryFields(made.ToByteArray()));
        var paramsBytes = ((IMessage)type.GetProperty("Params")!.GetValue(made)!).ToByteArray();
        // The maker sets the four common parameters and leaves the key's own ones at their
        // defaults, which is why they do not show up here. The exception is event_submit_log,
        // whose fresh parameters also write field 7.
        Assert.Equal(key == ProtocolName.EventSubmitLog ? [1, 2, 3, 4, 7] : [1, 2, 3, 4], BinaryFields(paramsBytes));

        var fromFactory = ReqXxxFactory.Create(key, AllParameters)!;
        Assert.IsType(type, fromFactory);
        // The JSON form writes members in field number order, and fields 1 to 4 are the common
        // parameters, so skipping four leaves the key's own.
        var own = ((JObject)JsonEx.Parse(ReqXxxFactory.ToJson(fromFactory))["params"]!).Properties().Skip(4).ToList();
        foreach (var p in own.Where(p => !(key == ProtocolName.EventSubmitResult && p.Name == "result")))   // read as a record of its own: see the event tests
        {
            // A parameter named in Fills must carry the caller's value; another one must equal
            // what the bare maker gives. For shop_products, current_coin has to be 250, and a
            // further parameter may not change just because AllParameters has an entry of that
            // name.
            var expected = row.Fills.Contains(p.Name) ? AllParameters[p.Name] : JsonEx.Parse(Pb2Json.PbToJson(made))["params"]![p.Name];
            Assert.True(JToken.DeepEquals(expected, p.Value), $"{key} {p.Name}: {p.Value}");
        }
        Assert.All(row.Fills, f => Assert.Contains(own, p => p.Name == f));
        // With own parameters to fill, an empty object must be refused with a FormatException
        // instead of giving a request full of defaults. Keys with an empty Fills are not asked.
        if (row.Fills.Length > 0) Assert.Throws<FormatException>(() => ReqXxxFactory.Create(key, new JObject()));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_reply_reads_the_servers_numeric_code_or_its_text_and_names_its_key(string key)
    {
        var row = RowOf(key);
        var type = RecordType("Resp" + row.File);
        var (module, action) = PbRecord.Split(key);
        // For team_join this gives
        // {"cmd":"team","result":{"code":0,"action":"join","unknown":[1]}}. The unknown member has
        // no field in the records, so the read must get past it.
        var body = "{\"cmd\":\"" + module + "\",\"result\":{\"code\":0,\"action\":\"" + action + "\",\"unknown\":[1]" + (row.Needs.Length > 0 ? "," + row.Needs : "") + "}}";
        if (row.Fills is null)
        {
            // Such a reply is still a record with a descriptor and round trips, but it has no code
            // or protocol to ask for, so the factory has nothing to return.
            Assert.False(typeof(IPbResp).IsAssignableFrom(type));
            Assert.Null(type.GetMethod("Create", BindingFlags.Public | BindingFlags.Static));
            Assert.Null(RespXxxFactory.Create(key, body));
            return;
        }
        var reply = RespXxxFactory.Create(key, body)!;
        Assert.IsType(type, reply);
        Assert.Equal((0, key), (reply.GetCode(), reply.GetProtocol()));
        var result = (JObject)JsonEx.Parse(reply.GetJsonResult());
        // The order is part of the check: these six members come first in the result, before those
        // that belong to one key. The code arrives as the number 0 and is written back as the text
        // "0".
        Assert.Equal(["result_code", "error_msg", "code", "action", "msg", "error_code"], result.Properties().Take(6).Select(p => p.Name));
        Assert.Equal(("0", action), ((string)result["code"]!, (string)result["action"]!));
        Assert.False(result.ContainsKey("unknown"));
        // The same body with its code as text and a leading space must still give 7, so GetCode
        // has to accept text as well as a number.
        Assert.Equal(7, RespXxxFactory.Create(key, body.Replace("\"code\":0", "\"code\":\" 7\"", StringComparison.Ordinal))!.GetCode());
        // An instance that has read nothing must already name its key, so the name cannot depend
        // on the body's cmd or action.
        Assert.Equal(key, ((IPbResp)Activator.CreateInstance(type)!).GetProtocol());
        Assert.Empty(_w.ReadFailures);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_record_of_a_file_filled_in_every_field_round_trips_through_json_and_binary(string key)
    {
        var file = RecordSchemaTests.FileOf(RowOf(key).File);
        // A map field adds a hidden entry message to the nested types. It has no CLR class, so
        // creating a record for it would fail.
        foreach (var message in file.MessageTypes.SelectMany(m => m.NestedTypes.Prepend(m)).Where(m => !(m.GetOptions()?.MapEntry ?? false)))
        {
            var record = Filled(message);
            var json = Pb2Json.PbToJson(record);
            // Compares names and order at once: each field is written, under its JSON name, in
            // field number order.
            Assert.Equal(message.Fields.InFieldNumberOrder().Select(f => f.JsonName), ((JObject)JsonEx.Parse(json)).Properties().Select(p => p.Name));
            Assert.Equal(record, Read(message, json));
            var bytes = Pb2Bytes.PbToBytes(record);
            Assert.Equal(record, message.Parser.ParseFrom(bytes));
            Assert.Equal(record, record.GetType().GetMethod("Clone")!.Invoke(record, null));
            // Guards the equalities above, which would also hold if Equals ignored a field or
            // Filled set nothing. A message without fields has only one possible value and is
            // skipped.
            if (message.Fields.InDeclarationOrder().Count > 0) Assert.NotEqual(Activator.CreateInstance(message.ClrType), record);
        }
    }

    /// <summary>
    /// JsonToPb is generic and the record type is known only at run time, so the call goes through
    /// reflection. An exception inside it therefore arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static IMessage? Read(MessageDescriptor message, string json) =>
        (IMessage?)typeof(Pb2Json).GetMethod(nameof(Pb2Json.JsonToPb))!.MakeGenericMethod(message.ClrType).Invoke(null, [json]);

    // Every field set away from its default: texts and numbers from the field number, lists and maps of two.
    private static IMessage Filled(MessageDescriptor message)
    {
        var record = (IMessage)Activator.CreateInstance(message.ClrType)!;
        foreach (var field in message.Fields.InFieldNumberOrder())
        {
            // Maps must be tested first, because a map field also reports itself as repeated and
            // would otherwise be cast to a list.
            if (field.IsMap)
            {
                // Map and repeated fields cannot be assigned through their accessor; GetValue
                // returns the record's own collection, which is filled in place.
                var map = (IDictionary)field.Accessor.GetValue(record);
                // In a map entry field 1 is the key and field 2 the value. For a text map in field
                // 5 the entries become "k5" with "text 2.1 …" and "k6" with "text 2.2 …", numbered
                // by the value field and not by the map.
                var valueField = field.MessageType.FindFieldByNumber(2);
                map["k" + field.FieldNumber] = Value(valueField, 1);
                map["k" + (field.FieldNumber + 1)] = Value(valueField, 2);
            }
            else if (field.IsRepeated)
            {
                var list = (IList)field.Accessor.GetValue(record);
                list.Add(Value(field, 1));
                list.Add(Value(field, 2));
            }
            else field.Accessor.SetValue(record, Value(field, 0));
        }
        return record;
    }

    /// <summary>
    /// For field 3 with n = 1 the samples are a text starting "text 3.1", the number -31 and the
    /// double 4.25. Field numbers start at 1, so none of them is zero. The accent and the quote
    /// make the JSON escaping and the UTF-8 lengths matter. Messages are filled recursively, which
    /// ends only because no record contains itself. A field of another type throws until a sample
    /// is added here.
    /// </summary>
    private static object Value(FieldDescriptor field, int n) => field.FieldType switch
    {
        FieldType.String => $"text {field.FieldNumber}.{n} \u00e9\"",
        FieldType.Int32 => -(field.FieldNumber * 10 + n),
        FieldType.Bool => true,
        FieldType.Double => field.FieldNumber + n + 0.25,
        FieldType.Message => Filled(field.MessageType),
        _ => throw new InvalidOperationException("no sample for " + field.FieldType),
    };

    /// <summary>The field numbers of a binary form, in order.</summary>
    internal static List<int> BinaryFields(byte[] bytes)
    {
        var fields = new List<int>();
        var input = new CodedInputStream(bytes);
        // ReadTag returns 0 at the end of the input, and SkipLastField steps over the value so
        // that the next read starts at a tag. The bytes 0A 01 61 10 05 give tag 10, field 1, with
        // one byte of text skipped, then tag 16, field 2, with the varint 5 skipped: the result is
        // [1, 2]. A field that occurs twice is listed twice.
        for (uint tag; (tag = input.ReadTag()) != 0; input.SkipLastField()) fields.Add(WireFormat.GetTagFieldNumber(tag));
        return fields;
    }
}
