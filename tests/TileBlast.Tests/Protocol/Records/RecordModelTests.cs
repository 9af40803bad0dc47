using Google.Protobuf;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>What every record does: the JSON form both ways, the binary form, equality, merging and copying.</summary>
[Collection("World")]
public sealed class RecordModelTests : IDisposable
{
    private readonly RecordWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static JObject Json(IMessage m) => (JObject)JsonEx.Parse(Pb2Json.PbToJson(m));

    private static UserData SampleUser() => new()
    {
        UserId = 77, Name = "Ann", Nickname = "an\u00e9", Level = 12, LocationName = "DE", Cups = 3, Ranking = -1, AvatarIndex = "7", AvatarFrameIndex = "2",
        TeamInfo = new TeamData { Id = 9, LeaderId = 77, Name = "Reef", JoinType = "free", Members = { new MemberData { UserId = 77, Nickname = "Ann", Online = true }, new MemberData { UserId = 5 } } },
    };

    [Fact]
    public void A_new_request_carries_the_envelope_and_the_players_ids_and_writes_only_those_fields_in_binary()
    {
        var request = ReqProfileGetGameInfo.Create();
        var json = Json(request);
        Assert.Equal(["cmd", "version", "params"], json.Properties().Select(p => p.Name));
        Assert.Equal(("profile", "1.1.30"), ((string)json["cmd"]!, (string)json["version"]!));
        Assert.True(JToken.DeepEquals(JObject.FromObject(new { userId = RecordWorld.UserId, gameId = RecordWorld.AppId, clientId = RecordWorld.ClientId, action = "get_game_info" }), json["params"]));

        var fields = new List<int>();
        var input = new CodedInputStream(request.ToByteArray());
        for (uint tag; (tag = input.ReadTag()) != 0; input.SkipLastField()) fields.Add(WireFormat.GetTagFieldNumber(tag));
        Assert.Equal([1, 2, 3], fields);
        Assert.Equal(request, ReqProfileGetGameInfo.Parser.ParseFrom(request.ToByteArray()));
    }

    [Fact]
    public void No_request_is_made_before_the_client_id_is_set()
    {
        SDKBaseInfo.SystemInfo.clientId = null;
        try
        {
            Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => ReqProfileGetGameInfo.Create()).ParamName);
            Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => ReqBindUser.Create()).ParamName);
        }
        finally { SDKBaseInfo.Reset(); }
    }

    [Fact]
    public void A_new_record_writes_every_field_with_its_default_and_null_for_an_absent_record_but_its_diagnostic_text_and_binary_form_are_empty()
    {
        Assert.Equal("""{"cmd":"","result":null}""", Pb2Json.PbToJson(new RespProfileSync()));
        var server = Json(new ServerData());
        Assert.Equal(21, server.Count);
        Assert.Equal(("[]", "{}", "null", "0"), (JsonEx.ToText(server["lives_list"]), JsonEx.ToText(server["freeItems"]), JsonEx.ToText(server["hall_task"]), JsonEx.ToText(server["heart"])));
        Assert.Equal("""{"enable":false,"state":0,"lastTime":0,"open":false,"level":0}""", Pb2Json.PbToJson(new ServerData.Types.TeamInviteGuide()));
        Assert.Equal("{ }", new ServerData().ToString());
        Assert.Empty(new ServerData().ToByteArray());
        Assert.Equal(0, new UserData().CalculateSize());
        Assert.Equal("", Pb2Json.PbToJson(null));
    }

    [Theory]
    [InlineData("""{"cmd":"profile","result":{"code":"0","extra":{"a":[1,{"b":2}]}},"more":1}""", true)]
    [InlineData("""{"cmd":"profile","result":{"code":0}}""", true)]
    [InlineData("""{"cmd":"profile","result":{"code":true}}""", false)]
    [InlineData("""{"cmd":"profile","result":{"code":"0"}} {}""", false)]
    [InlineData("""{"cmd":"profile","result":{"code":"0"}""", false)]
    [InlineData("""[{"cmd":"profile"}]""", false)]
    [InlineData("""{"cmd":"profile","result":[]}""", false)]
    [InlineData("""{"cmd":5}""", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_reply_reads_skipping_unknown_keys_and_taking_a_numeric_code_and_text_that_does_not_read_gives_null_with_one_log_line(string? text, bool reads)
    {
        var reply = RespProfileSync.Create(text);
        Assert.Equal(reads, reply is not null);
        if (reads)
        {
            Assert.Equal(0, reply!.GetCode());
            Assert.Empty(_w.ReadFailures);
        }
        else Assert.Single(_w.ReadFailures);
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData(" -12 ", -12)]
    [InlineData("+3", 3)]
    [InlineData("", null)]
    [InlineData("ok", null)]
    [InlineData("1.5", null)]
    [InlineData("2147483648", null)]
    public void The_code_reads_as_a_signed_whole_number_or_fails(string code, int? expected)
    {
        var reply = new RespProfileSync { Result = new RespProfileSync.Types.Result { Code = code } };
        if (expected is { } n) Assert.Equal(n, reply.GetCode());
        else Assert.ThrowsAny<Exception>(() => reply.GetCode());
    }

    [Fact]
    public void A_reply_without_a_result_has_no_code_and_an_empty_result_text_and_an_empty_result_lists_every_field()
    {
        Assert.Throws<InvalidOperationException>(() => new RespProfileSync().GetCode());
        Assert.Equal("", new RespProfileSync().GetJsonResult());
        Assert.Equal("", new RespBindUser().GetJsonResult());
        var empty = JObject.Parse(RespProfileSync.Create("""{"result": {}}""")!.GetJsonResult());
        Assert.Equal(["result_code", "error_msg", "code", "action", "msg", "error_code"], empty.Properties().Select(p => p.Name));
        Assert.All(empty.Properties(), p => Assert.Equal("", (string)p.Value!));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("\"12\"", 12)]
    [InlineData("12.0", 12)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("12.5", null)]
    [InlineData("2147483648", null)]
    [InlineData("true", null)]
    [InlineData("\"twelve\"", null)]
    public void A_whole_number_field_takes_a_whole_number_or_its_text(string value, int? expected)
    {
        var member = Pb2Json.JsonToPb<MemberData>("{\"level\":" + value + "}");
        Assert.Equal(expected, member?.Level);
    }

    [Theory]
    [InlineData("online", "\"true\"")]
    [InlineData("online", "1")]
    [InlineData("nickname", "5")]
    [InlineData("members", "{}")]
    [InlineData("members", "[null]")]
    [InlineData("members", "[5]")]
    public void A_value_of_the_wrong_kind_fails_the_whole_read(string key, string value)
    {
        var text = "{\"user_id\":3,\"" + key + "\":" + value + "}";
        Assert.Null(key == "members" ? Pb2Json.JsonToPb<TeamData>(text) : Pb2Json.JsonToPb<MemberData>(text));
        Assert.Single(_w.ReadFailures);
    }

    [Fact]
    public void Null_clears_a_field_and_leaves_a_list_empty_and_a_real_takes_its_special_texts()
    {
        var team = Pb2Json.JsonToPb<TeamData>("""{"members":null,"name":null,"id":null}""")!;
        Assert.Equal(new TeamData(), team);
        var match = Pb2Json.JsonToPb<MatchData>("""{"begin_time":"NaN","end_time":"-Infinity"}""")!;
        Assert.True(double.IsNaN(match.BeginTime));
        Assert.Equal(double.NegativeInfinity, match.EndTime);
        Assert.Equal("NaN", (string)Json(match)["begin_time"]!);
        Assert.Equal(match, Pb2Json.JsonToPb<MatchData>(Pb2Json.PbToJson(match)));
    }

    [Fact]
    public void Nesting_deeper_than_one_hundred_fails_the_read()
    {
        static string Nested(int depth) => string.Concat(Enumerable.Repeat("{\"a\":[", depth / 2)) + "1" + string.Concat(Enumerable.Repeat("]}", depth / 2));
        Assert.NotNull(Pb2Json.JsonToPb<UserData>("{\"team_info\":{\"members\":[{\"x\":" + Nested(96) + "}]}}"));
        Assert.Empty(_w.ReadFailures);
        Assert.NotNull(Pb2Json.JsonToPb<UserData>("{\"name\":\"" + new string('[', 200) + "\\\"{\"}"));
        Assert.Null(Pb2Json.JsonToPb<UserData>("{\"x\":" + Nested(100) + "}"));
        Assert.Null(Pb2Json.JsonToPb<UserData>("{\"team_info\":{\"members\":[{\"x\":" + Nested(98) + "}]}}"));
        Assert.Equal(2, _w.ReadFailures.Count);
    }

    [Fact]
    public void Records_round_trip_through_json_and_binary_and_a_binary_read_keeps_unknown_fields_after_the_declared_ones()
    {
        var user = SampleUser();
        Assert.Equal(user, Pb2Json.JsonToPb<UserData>(Pb2Json.PbToJson(user)));
        Assert.Equal(user, Pb2Bytes.BytesToPb<UserData>(Pb2Bytes.PbToBytes(user)));

        var withUnknown = user.ToByteArray().Concat(new byte[] { 0xA0, 0x06, 0x2A }).ToArray();   // field 100, varint 42
        var read = UserData.Parser.ParseFrom(withUnknown);
        Assert.NotEqual(user, read);
        Assert.Equal(withUnknown, read.ToByteArray());
        Assert.Equal(read, read.Clone());
        Assert.Equal(Pb2Json.PbToJson(user), Pb2Json.PbToJson(read));   // the JSON form does not carry them

        var wrongWire = UserData.Parser.ParseFrom([0x0A, 0x01, 0x41]);   // user_id (a varint) sent as text
        Assert.Equal(0, wrongWire.UserId);
        Assert.Equal([0x0A, 0x01, 0x41], wrongWire.ToByteArray());
    }

    [Fact]
    public void Truncated_binary_input_fails_and_keeps_the_fields_read_before()
    {
        var bytes = SampleUser().ToByteArray();
        var into = new UserData();
        Assert.Throws<InvalidProtocolBufferException>(() => into.MergeFrom(bytes[..^1]));
        Assert.Equal(77, into.UserId);
        Assert.Null(Pb2Bytes.BytesToPb<UserData>(bytes[..^1]));
    }

    [Fact]
    public void Equality_compares_reals_by_their_bits_lists_in_order_and_an_empty_record_is_not_an_absent_one()
    {
        Assert.Equal(new MatchData { BeginTime = double.NaN }, new MatchData { BeginTime = double.NaN });
        Assert.NotEqual(new MatchData { BeginTime = 0.0 }, new MatchData { BeginTime = -0.0 });
        Assert.Empty(new MatchData { BeginTime = -0.0 }.ToByteArray());
        Assert.NotEmpty(new MatchData { BeginTime = double.NaN }.ToByteArray());
        Assert.NotEqual(new UserData { TeamInfo = new TeamData() }, new UserData());
        Assert.Equal([0x4A, 0x00], new UserData { TeamInfo = new TeamData() }.ToByteArray());
        var a = SampleUser();
        var b = SampleUser();
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        var first = b.TeamInfo.Members[0];
        b.TeamInfo.Members.RemoveAt(0);
        b.TeamInfo.Members.Add(first);
        Assert.NotEqual(a, b);
        Assert.False(a.Equals((object?)null));
        Assert.False(a.Equals((object)new TeamData()));
    }

    [Fact]
    public void A_text_setter_refuses_null_and_keeps_its_value()
    {
        var team = new TeamData { Summary = "kept" };
        var e = Assert.Throws<ArgumentNullException>(() => team.Summary = null!);
        Assert.Equal("value", e.ParamName);
        Assert.Equal("kept", team.Summary);
        team.Members.Add(new MemberData());
        Assert.Null(typeof(TeamData).GetProperty(nameof(TeamData.Members))!.SetMethod);
    }

    [Fact]
    public void Merging_overwrites_with_non_defaults_appends_lists_merges_records_and_replaces_map_entries()
    {
        var into = new ServerData { Heart = 3, MonthActivity = new() { HasWinArray = { Enumerable.Repeat(1, 30) } }, Levels = { ["5"] = new() { Star = 1 } } };
        var other = new ServerData
        {
            CurrentLevel = 9, MonthActivity = new() { HasWinArray = { Enumerable.Repeat(0, 30) } },
            Levels = { ["5"] = new() { Star = 3 }, ["6"] = new() { Star = 2 } }, TeamChest = new() { Sn = "tc" },
        };
        into.MergeFrom(other);
        Assert.Equal((3, 9), (into.Heart, into.CurrentLevel));
        Assert.Equal(60, into.MonthActivity.HasWinArray.Count);
        Assert.Equal((3, 2), (into.Levels["5"].Star, into.Levels["6"].Star));
        Assert.Equal("tc", into.TeamChest.Sn);

        var user = new UserData { UserId = 4 };
        user.MergeFrom(new UserData { TeamInfo = new TeamData { Name = "Reef" } });
        Assert.Equal((4, "Reef"), (user.UserId, user.TeamInfo.Name));
        var before = user.Clone();
        user.MergeFrom(new UserData());
        Assert.Equal(before, user);
    }

    [Fact]
    public void A_copy_is_deep()
    {
        var user = SampleUser();
        var copy = user.Clone();
        Assert.Equal(user, copy);
        Assert.NotSame(user.TeamInfo.Members[0], copy.TeamInfo.Members[0]);
        copy.TeamInfo.Members[0].Nickname = "Bob";
        Assert.Equal("Ann", user.TeamInfo.Members[0].Nickname);
        Assert.Equal(user, new UserData(user));
    }

    [Fact]
    public void Shared_records_keep_only_their_declared_keys_and_an_absent_team_stays_absent()
    {
        var prize = Pb2Json.JsonToPb<PrizeData>("""{"id":7,"num":1,"seconds":600,"imgId":"x"}""")!;
        Assert.Equal(new PrizeData { Id = 7, Num = 1 }, prize);
        Assert.Equal("""{"id":7,"num":1}""", Pb2Json.PbToJson(prize));
        var user = Pb2Json.JsonToPb<UserData>("""{"user_id":5,"avatar_index":"7"}""")!;
        Assert.Null(user.TeamInfo);
        Assert.Equal("7", user.AvatarIndex);
        Assert.Null(Pb2Json.JsonToPb<UserData>("""{"avatar_index":7}"""));
    }

    [Fact]
    public void The_binary_converters_and_the_strict_reader_give_empty_results_on_failure_and_log_nothing()
    {
        Assert.Empty(Pb2Bytes.PbToBytes(null));
        Assert.Null(Pb2Bytes.BytesToPb<UserData>([0x0A, 0x05]));
        Assert.Null(Pb2Bytes.BytesToPb<UserData>(null));
        Assert.Equal("", Pb2Bytes.PbToJson(null));
        Assert.Equal(JObject.Parse("""{"user_id":77,"team_info":{"id":9}}"""), JObject.Parse(Pb2Bytes.PbToJson(new UserData { UserId = 77, TeamInfo = new TeamData { Id = 9 } })), JToken.EqualityComparer);
        Assert.Equal(new PrizeData { Id = 7 }, Pb2Bytes.JsonToPb("""{"id":"7"}""", new PrizeData()));
        Assert.Null(Pb2Bytes.JsonToPb("""{"id":7,"seconds":600}""", new PrizeData()));
        Assert.Null(Pb2Bytes.JsonToPb("not json", (PrizeData?)null));
        Assert.Empty(_w.LogLines);
    }
}
