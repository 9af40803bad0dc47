/*
 * Checks how team, chat, support and join-review messages move between JSON text, typed records
 * and protobuf bytes, especially where a record declares fewer fields than the JSON holds or names
 * one differently. Replies enter through a record's Create and leave through GetJsonResult;
 * requests start from a factory or a Create that fills shared params, and the tests read back
 * their JSON or bytes. The byte checks pin field numbers, since a protobuf tag is the field number
 * times eight plus the wire type. xUnit builds a new instance of the class for each test, so each
 * gets its own RecordWorld.
 */
using Google.Protobuf;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>The team, chat, support and join-review bodies where their records and the live forms part.</summary>
[Collection("World")]
public sealed class TeamAndChatMessageTests : IDisposable
{
    private readonly RecordWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static JObject Tree(string text) => (JObject)JsonEx.Parse(text);

    [Fact]
    public void A_chat_list_drops_the_text_and_join_id_it_does_not_declare_keeps_an_absent_help_apart_from_an_empty_one_and_refuses_a_numeric_avatar()
    {
        const string body = """
            {"cmd":"chat","result":{"code":0,"action":"get_team_message","message_list":[
              {"type":"text","message_id":5,"add_time":1766800000,"content":"hi all","user_info":{"user_id":7,"name":"Ann","avatar_index":"3","avatar_frame_index":"1"}},
              {"type":"help","message_id":6,"help_info":{"id":9,"help_num":2,"have_help":false},"user_info":{"user_id":8,"name":"Bob"}},
              {"type":"request_join_team","message_id":7,"request_id":12,"help_info":{},"user_info":{"user_id":9,"name":"Cy"}}]}}
            """;
        var reply = RespChatGetTeamMessage.Create(body)!;
        var list = reply.Result.MessageList;
        // The body is also read as a raw tree to show that the text was in the input, so its
        // absence from the record's JSON below is the record's doing.
        Assert.Equal((0, "hi all"), (reply.GetCode(), (string?)Tree(body)["result"]!["message_list"]![0]!["content"]));
        Assert.DoesNotContain("hi all", reply.GetJsonResult(), StringComparison.Ordinal);
        Assert.DoesNotContain("request_id", reply.GetJsonResult(), StringComparison.Ordinal);
        Assert.Equal(("3", 9, 2), (list[0].UserInfo.AvatarIndex, list[1].HelpInfo.Id, list[1].HelpInfo.HelpNum));
        // Entry 0 has no help_info and reads as null; entry 2 has an empty object and reads as a
        // record of default values. Code that tests for null relies on this difference.
        Assert.Null(list[0].HelpInfo);
        Assert.Equal(new RespChatGetTeamMessage.Types.HelpInfo(), list[2].HelpInfo);
        Assert.NotEqual(new RespChatGetTeamMessage.Types.Message { HelpInfo = new() }, new RespChatGetTeamMessage.Types.Message());
        // 0x22 is 4 * 8 + 2, field 4 with a length-delimited value, and 0x00 is its length. The
        // empty sub-message still takes two bytes, so its presence survives the binary form.
        Assert.Equal([0x22, 0x00], new RespChatGetTeamMessage.Types.Message { HelpInfo = new() }.ToByteArray());
        Assert.Equal(reply, RespChatGetTeamMessage.Parser.ParseFrom(reply.ToByteArray()));

        // One member of the wrong JSON type refuses the whole reply: Create returns null instead
        // of converting the number or leaving out the entry. A null list entry has the same
        // effect.
        Assert.Null(RespChatGetTeamMessage.Create(body.Replace("\"avatar_index\":\"3\"", "\"avatar_index\":3", StringComparison.Ordinal)));
        Assert.Null(RespChatGetTeamMessage.Create("""{"result":{"message_list":[null]}}"""));
        var empty = RespChatGetTeamMessage.Create("""{"result":{"message_list":[]}}""")!;
        Assert.Empty(empty.Result.ToByteArray());
        Assert.Equal("[]", JsonEx.ToText(Tree(empty.GetJsonResult())["message_list"]));
        var reversed = Tree(body);
        var entries = (JArray)reversed["result"]!["message_list"]!;
        var first = entries[0];
        // Remove has to come before Add, because Json.NET clones a token that still has a parent:
        // the list would then hold four entries and differ by count, not by order.
        first.Remove();
        entries.Add(first);
        Assert.NotEqual(reply, RespChatGetTeamMessage.Create(JsonEx.ToText(reversed)));
    }

    [Fact]
    public void A_removed_member_travels_as_user_id_beside_the_requesters_own_id()
    {
        var fire = (ReqTeamFire)ReqXxxFactory.Create(ProtocolName.TeamFire, Tree("""{"user_id":42}"""))!;
        var parameters = Tree(ReqXxxFactory.ToJson(fire))["params"]!;
        Assert.Equal((RecordWorld.UserId, 42, "fire"), ((int)parameters["userId"]!, (int)parameters["user_id"]!, (string)parameters["action"]!));
        Assert.Null(parameters["fire_user_id"]);
        // Read without the factory, the params have no identity filled in, so UserId stays 0. This
        // reader also accepts the name fire_user_id, which the factory refuses with a
        // FormatException.
        var read = Pb2Json.JsonToPb<ReqTeamFire.Types.Params>("""{"user_id":42}""")!;
        Assert.Equal((0, 42), (read.UserId, read.FireUserId));
        Assert.Equal(42, Pb2Json.JsonToPb<ReqTeamFire.Types.Params>("""{"fire_user_id":42}""")!.FireUserId);
        Assert.Throws<FormatException>(() => ReqXxxFactory.Create(ProtocolName.TeamFire, Tree("""{"fire_user_id":42}""")));
    }

    [Fact]
    public void Team_records_keep_their_own_field_numbers_on_the_wire()
    {
        // 0x38 is 7 * 8 + 0, field 7 as a varint. 300 is split into seven-bit groups, low group
        // first: 44 with the continuation bit gives 0xAC, then 2.
        Assert.Equal([0x38, 0xAC, 0x02], new RespTeamSendLives.Types.Result { Countdown = 300 }.ToByteArray());
        // A negative int32 is sign-extended to 64 bits and fills a ten-byte varint; with the tag
        // that makes 11.
        Assert.Equal(11, new RespTeamSendLives.Types.Result { Countdown = -1 }.ToByteArray().Length);
        Assert.Equal([0x38, 0x01], new RespTeamJoin.Types.Result { IsFirst = true }.ToByteArray());
        Assert.Empty(new RespTeamChange.Types.Result { IsFirst = false }.ToByteArray());
        Assert.Equal(0x0A, new RespTeamRecommand.Types.TeamInfo { Badge = "Leaf" }.ToByteArray()[0]);
        Assert.Equal([0x08, 0x07], new RespTeamRandList.Types.TeamRand { Id = 7 }.ToByteArray());
        Assert.Equal("""{"id":0,"name":"","badge":"","waiting":false,"member_number":0,"inreview":false}""", Pb2Json.PbToJson(new RespTeamRandList.Types.TeamRand()));

        var edit = ReqTeamEdit.Create().Params;
        edit.Summary = "s";
        edit.JoinType = "free";
        edit.LevelLimit = 50;
        var create = ReqTeamCreate.Create().Params;
        create.Summary = "s";
        create.JoinType = "free";
        create.LevelLimit = 50;
        // Edit and create set the same three members, yet their numbers differ: edit uses 6 to 8
        // and create 7 to 9, so the bytes of one cannot be read as the other.
        Assert.Equal([1, 2, 3, 4, 6, 7, 8], MessageCatalogueTests.BinaryFields(edit.ToByteArray()));
        Assert.Equal([1, 2, 3, 4, 7, 8, 9], MessageCatalogueTests.BinaryFields(create.ToByteArray()));

        var search = RespTeamSearch.Create("""{"cmd":"team","result":{"code":"0","team_list":[{"id":3,"name":"Reef","waiting":true,"members":[{"user_id":7}]}]}}""")!;
        Assert.Equal((3, 7), (search.Result.TeamList.Single().Id, search.Result.TeamList.Single().Members.Single().UserId));
        Assert.DoesNotContain("waiting", search.GetJsonResult(), StringComparison.Ordinal);
        Assert.Equal("team_recommand", new RespTeamRecommand().GetProtocol());
        Assert.Equal(501016, RespTeamJoin.Create("""{"result":{"code":"501016"}}""")!.GetCode());
    }

    [Fact]
    public void A_support_conversation_keeps_its_order_and_a_numeric_type_refuses_the_reply()
    {
        var reply = RespGmcsGetMessage.Create("""
            {"cmd":"gmcs","result":{"code":"0","message_list":[{"content":"a","type":"1"},{"content":"b","type":"2","user_info":{"name":"Support","user_id":1}},{"content":"c"}]}}
            """)!;
        Assert.Equal(["a", "b", "c"], reply.Result.MessageList.Select(m => m.Content));
        Assert.Equal(["a", "b", "c"], Tree(reply.GetJsonResult())["message_list"]!.Select(m => (string)m["content"]!));
        Assert.Null(reply.Result.MessageList[0].UserInfo);
        Assert.Null(RespGmcsGetMessage.Create("""{"result":{"message_list":[{"type":1}]}}"""));
        Assert.Equal([1, 2, 3, 4], MessageCatalogueTests.BinaryFields(ReqGmcsAddMessage.Create().Params.ToByteArray()));

        var review = ReqNotifyReviewJoinTeam.Create();
        review.Params.RequestId = 12;
        // Create has already filled other params, so just the tail is compared; fields are written
        // in number order. 0x30 is 6 * 8, field 6, and below 0x28 is 5 * 8, field 5.
        Assert.Equal([0x30, 0x0C], review.Params.ToByteArray()[^2..]);
        var delete = ReqChatDelTeamMessage.Create();
        delete.Params.MessageIds = 57;
        Assert.Equal([0x28, 0x39], delete.Params.ToByteArray()[^2..]);
    }
}
