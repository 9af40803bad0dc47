/*
 * Pins the places where the level, event, match and leaderboard records differ from the JSON the
 * game and server exchange: members that are dropped, types that are refused and fields whose
 * absence has a meaning. Requests are built by ReqXxxFactory from a tree, replies by each record's
 * Create from text, and the results are checked as JSON, as field values or as raw protobuf bytes.
 * Byte checks rely on the wire tag being the field number times eight plus the wire type. A reply
 * that does not fit its record reads as null, whereas a bad master-stage entry makes the request
 * factory throw.
 */
using Google.Protobuf;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>The level, event, chest, competition and leaderboard bodies where their records and the live forms part.</summary>
[Collection("World")]
public sealed class LevelEventMatchMessageTests : IDisposable
{
    /// <summary>
    /// Sets up the surroundings the records are built in; a fresh one is made for each test case
    /// and disposed after it.
    /// </summary>
    private readonly RecordWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static JObject Tree(string text) => (JObject)JsonEx.Parse(text);

    [Fact]
    public void A_level_result_drops_the_crown_takes_a_fractional_score_and_a_give_up_writes_none_of_its_defaults()
    {
        var won = (ReqLevelSetLevel)ReqXxxFactory.Create(ProtocolName.LevelSetLevel,
            Tree("""{"level":57,"star":3,"lives":5,"score":1234.75,"pass":true,"number_of_play":2,"crown":3}"""))!;
        Assert.Equal((57, 3, 1234.75, 2), (won.Params.Level, won.Params.Star, won.Params.Score, won.Params.NumberOfPlay));
        Assert.DoesNotContain("crown", ReqXxxFactory.ToJson(won), StringComparison.Ordinal);

        // No number_of_play is given here, so JSON shows it as 0, while the binary form leaves out
        // values equal to their default.
        var givenUp = (ReqLevelSetLevel)ReqXxxFactory.Create(ProtocolName.LevelSetLevel, Tree("""{"level":57,"lives":4,"star":0,"score":0,"pass":false,"crown":0}"""))!;
        Assert.Equal(0, (int)Tree(ReqXxxFactory.ToJson(givenUp))["params"]!["number_of_play"]!);
        // Star, score and pass were given, but as zero and false, so they are absent from the
        // bytes and only fields 1 to 6 remain. A reader of the binary form cannot tell a given
        // zero from a missing one.
        Assert.Equal([1, 2, 3, 4, 5, 6], MessageCatalogueTests.BinaryFields(givenUp.Params.ToByteArray()));
        // Level is an integer field, so 57.5 fails the whole read, unlike the fractional score
        // accepted above.
        Assert.Null(Pb2Json.JsonToPb<ReqLevelSetLevel.Types.Params>("""{"level":57.5}"""));
        Assert.Equal(new ReqLevelLevelFail.Types.Params { Level = 9 }, Pb2Json.JsonToPb<ReqLevelLevelFail.Types.Params>("""{"level":9,"score":5,"number_of_play":1}"""));

        // The three replies share their fields: one reads another's text and still names its own key.
        var failed = RespLevelLevelFail.Create("""{"cmd":"level","result":{"code":"0","action":"set_star","extra":1}}""")!;
        Assert.Equal(("level_level_fail", 6), (failed.GetProtocol(), Tree(failed.GetJsonResult()).Count));

        // The rule is JSON packed inside a string. It stays a string when written back, in
        // contrast to the embedded values that other records expand, and an object in its place
        // refuses the whole reply.
        var rule = RespLevelChestRule.Create("""{"cmd":"level","result":{"code":"0","rule":"{\"TEAM_CHEST\":[{\"1\":[]}]}"}}""")!;
        Assert.Equal(JTokenType.String, Tree(rule.GetJsonResult())["rule"]!.Type);
        Assert.Equal("""{"TEAM_CHEST":[{"1":[]}]}""", rule.Result.Rule);
        Assert.Null(RespLevelChestRule.Create("""{"result":{"rule":{"TEAM_CHEST":[]}}}"""));
        Assert.Equal("", RespLevelChestRule.Create("""{"result":{}}""")!.Result.Rule);
    }

    /// <summary>
    /// Prizes of any JSON shape are kept as compact text. In the second row the server also sends a
    /// member named like the record's text field; the real prizes_received wins over "old". A null
    /// is kept as the empty string.
    /// </summary>
    [Theory]
    [InlineData(""" "prizes_received":[[{"id":1,"num":2}],[]] """, "[[{\"id\":1,\"num\":2}],[]]")]
    [InlineData(""" "prizes_received":{},"prizes_received_json":"old" """, "{}")]
    [InlineData(""" "prizes_received":7 """, "7")]
    [InlineData(""" "prizes_received":null """, "")]
    public void An_event_opening_keeps_its_received_prizes_as_text_and_writes_them_back_after_the_ten_fields(string members, string text)
    {
        var reply = RespEventOpen.Create("""{"cmd":"event","result":{"code":0,"action":"open","consecutive_days":3,""" + members + "}}")!;
        Assert.Equal((text, 3, 0), (reply.Result.PrizesReceivedJson, reply.Result.ConsecutiveDays, reply.GetCode()));
        var written = Tree(reply.GetJsonResult());
        // Ten declared fields plus prizes_received, which is appended after them and so must come
        // last.
        Assert.Equal(11, written.Count);
        Assert.Equal("prizes_received", written.Properties().Last().Name);
        // Empty text is turned back into a JSON null, so the null row survives the trip; other
        // text is written as the value it holds.
        Assert.Equal(text.Length == 0 ? "null" : text, JsonEx.ToText(written["prizes_received"]));
        Assert.Equal(("[]", "[]"), (JsonEx.ToText(written["prize_list"]), JsonEx.ToText(written["redenvelope_days"])));
    }

    [Fact]
    public void An_event_submission_carries_its_level_result_present_and_a_result_of_another_form_reads_as_far_as_it_fits()
    {
        // 0x3A is field 7 with wire type 2 (7 * 8 + 2 = 58) and 0x00 is its length, so the log
        // request carries a result that is empty yet present. The result request below starts with
        // none.
        Assert.Equal([0x3A, 0x00], ReqEventSubmitLog.Create().Params.ToByteArray()[^2..]);
        Assert.Null(ReqEventSubmitResult.Create().Params.Result);
        var log = (ReqEventSubmitLog)ReqXxxFactory.Create(ProtocolName.EventSubmitLog, Tree("""{"sn":"0","type":"month_activity","result":{"level":4,"star":0,"score":0,"pass":false}}"""))!;
        Assert.Equal((4, 0.0, false), (log.Params.Result.Level, log.Params.Result.Score, log.Params.Result.Pass));

        var chest = (ReqEventSubmitResult)ReqXxxFactory.Create(ProtocolName.EventSubmitResult, Tree("""{"type":"month_activity","sn":"m1","result":{"id":2}}"""))!;
        // The member id is not declared, so it is dropped, but the result object itself remains:
        // equal to a new one, not null.
        Assert.Equal(new ReqEventSubmitResult.Types.Result(), chest.Params.Result);
        var daily = (ReqEventSubmitResult)ReqXxxFactory.Create(ProtocolName.EventSubmitResult, Tree("""{"type":"daily_challenge","sn":"d1","result":{"coins_count":"50","prop_id":"3","prop_target":"30"}}"""))!;
        Assert.Equal(("50", "3", "30"), (daily.Params.Result.CoinsCount, daily.Params.Result.PropId, daily.Params.Result.PropTarget));
        var hunt = (ReqEventSubmitResult)ReqXxxFactory.Create(ProtocolName.EventSubmitResult, Tree("""{"type":"","sn":"h1","result":[{"prop_id":1,"prop_num":2}]}"""))!;
        // An array cannot be read as the result record. The field is left unset and the rest of
        // the request is still built, without an exception.
        Assert.Null(hunt.Params.Result);
    }

    [Fact]
    public void A_master_submission_holds_one_entry_per_stage_and_refuses_a_stage_that_does_not_read()
    {
        // Stages are keyed by their number as text and may have gaps, as between "2" and "5".
        var made = (ReqMatchMasterSubmit)ReqXxxFactory.Create(ProtocolName.MatchMasterSubmit,
            Tree("""{"levels":{"1":{"number_of_play":3,"star":2},"2":{"star":1},"5":{"number_of_play":1,"star":3}}}"""))!;
        Assert.Equal(["1", "2", "5"], made.Params.Levels.Keys);
        // Stage "2" had no number_of_play, so its entry equals one with only the star set.
        Assert.Equal(new ReqMatchMasterSubmit.Types.LevelValue { Star = 1 }, made.Params.Levels["2"]);
        Assert.Equal(made, ReqMatchMasterSubmit.Parser.ParseFrom(made.ToByteArray()));
        Assert.Empty(((ReqMatchMasterSubmit)ReqXxxFactory.Create(ProtocolName.MatchMasterSubmit, Tree("""{"levels":{}}"""))!).Params.Levels);
        // One unreadable stage fails the whole submission, so a player's result is not sent with a
        // stage silently missing.
        Assert.Throws<ArgumentException>(() => ReqXxxFactory.Create(ProtocolName.MatchMasterSubmit, Tree("""{"levels":{"1":{"star":"x"}}}""")));
        Assert.Empty(ReqMatchGetResultMaster.Create().Params.Sn);
    }

    [Fact]
    public void A_master_standing_keeps_its_own_team_numbers_and_drops_the_prize_and_team_keys_it_does_not_declare()
    {
        var reply = RespMatchGetResultMaster.Create("""
            {"cmd":"match","result":{"code":"0","ranking":2,"match_info":{"status":3,"is_end":1,"sn":"m1"},"top_list":[
              {"ranking":1,"cups":40,"user_info":{"name":"Ann"},"team_info":{"id":3,"name":"Reef","online":2,"members":[{"user_id":1}],"score":10,"helps_number":4,"ranking":2},
               "prize_list":[{"id":1,"num":500,"seconds":0,"imgId":2}]}]}}
            """)!;
        var row = reply.Result.TopList.Single();
        Assert.Equal((40, 10, 4, 2), (row.Cups, row.TeamInfo.Score, row.TeamInfo.HelpsNumber, row.TeamInfo.Ranking));
        var written = reply.GetJsonResult();
        Assert.DoesNotContain("imgId", written, StringComparison.Ordinal);
        Assert.DoesNotContain("members", written, StringComparison.Ordinal);
        Assert.Equal(40, (int)Tree(written)["top_list"]![0]!["cups"]!);
        // The field is_end is a number such as 1; a JSON true does not convert, and that one
        // member makes the whole reply null.
        Assert.Null(RespMatchGetResultMaster.Create("""{"result":{"match_info":{"is_end":true}}}"""));

        // On the wire the row's team is not the shared one: read as that, its helps count as the score, its rank as
        // the helps, and its score meets the shared member list under another wire type.
        var shared = TeamData.Parser.ParseFrom(row.TeamInfo.ToByteArray());
        Assert.Equal((4, 2, 0), (shared.Score, shared.HelpsNumber, shared.Ranking));
        // A field that arrives under an unexpected wire type is treated as unknown by protobuf, so
        // the score of 10 adds no member and raises no error.
        Assert.Empty(shared.Members);
        // An empty result still reads, but match_info stays null, so callers must check it before
        // using its members.
        Assert.Null(RespMatchGetResultMaster.Create("""{"result":{}}""")!.Result.MatchInfo);
    }

    [Fact]
    public void A_league_request_writes_its_serial_as_field_six_and_the_prize_entries_keep_only_id_and_num()
    {
        var league = ReqMatchGetResultLeague.Create();
        league.Params.Sn = "l1";
        // 0x32 is field 6 with wire type 2 (6 * 8 + 2 = 50), followed by the length 2 and the two
        // letters. The serial has the highest number here, so it closes the message.
        Assert.Equal([0x32, 0x02, (byte)'l', (byte)'1'], league.Params.ToByteArray()[^4..]);
        // 0x28 is field 5 as a varint (5 * 8 + 0 = 40) holding 5. These bytes must come out of a
        // parse and a write unchanged.
        var withFive = ReqMatchGetResultLeague.Types.Params.Parser.ParseFrom([0x28, 0x05]);
        Assert.Equal([0x28, 0x05], withFive.ToByteArray());

        var prize = RespMatchReceivePrize.Create("""{"cmd":"match","result":{"code":"0","type":"master","prize_list":[{"id":1,"num":200,"seconds":0,"time":5,"imgId":1}]}}""")!;
        // The members seconds, time and imgId are lost on reading, so code that needs them cannot
        // take them from this record.
        Assert.Equal("""[{"id":1,"num":200}]""", JsonEx.ToText(Tree(prize.GetJsonResult())["prize_list"]));
        Assert.Equal("", RespMatchReceivePrize.Create("""{"result":{"code":"0"}}""")!.Result.Type);
        // A reply with nothing but a code is valid; its lists are written as empty arrays and not
        // as null, and its plain values as their defaults.
        var empty = Tree(RespMatchGetResultLeague.Create("""{"result":{"code":"0"}}""")!.GetJsonResult());
        Assert.Equal(("[]", "[]", "[]", 0, "", false), (JsonEx.ToText(empty["up_list"]), JsonEx.ToText(empty["hold_list"]), JsonEx.ToText(empty["down_list"]),
            (int)empty["ranking"]!, (string)empty["result_flag"]!, (bool)empty["is_receive_prize"]!));
    }

    [Fact]
    public void A_player_board_row_is_its_own_narrow_record_and_a_numeric_avatar_refuses_the_reply()
    {
        // The action says user_location, yet the reply still names top_user_all, because the key
        // belongs to the record and not to the text. The level "12" is converted to a number,
        // while the avatar index stays text.
        var reply = RespTopUserAll.Create("""
            {"cmd":"top","result":{"code":"0","action":"user_location","list":[
              {"user_id":7,"nickname":"Ann","level":"12","cups":3,"ranking":1,"team_id":5,"location_name":"DE","team_info":{},"avatar_index":"12"},{"user_id":8}]}}
            """)!;
        Assert.Equal(("top_user_all", 12, "12"), (reply.GetProtocol(), reply.Result.List[0].Level, reply.Result.List[0].AvatarIndex));
        // An empty team_info object gives a present, empty record, while the second row, which has
        // none, gives null. The two cases must be kept apart when a row is read.
        Assert.Equal(new RespTopUserAll.Types.TeamInfo(), reply.Result.List[0].TeamInfo);
        Assert.Null(reply.Result.List[1].TeamInfo);
        Assert.DoesNotContain("location_name", reply.GetJsonResult(), StringComparison.Ordinal);
        // The conversion works in one direction only: text is accepted for a number field, but a
        // number in a text field refuses the whole reply, not just its row.
        Assert.Null(RespTopUserAll.Create("""{"result":{"list":[{"avatar_index":12}]}}"""));
        // Cups is field 5 as a varint (5 * 8 + 0 = 0x28); the unset fields add no bytes.
        Assert.Equal([0x28, 0x03], new RespTopUserAll.Types.UserData { Cups = 3 }.ToByteArray());

        var teams = RespTopTeamAll.Create("""{"cmd":"top","result":{"code":"0","list":[{"id":3,"score":90,"members":[{"user_id":7,"online":true}]}]}}""")!;
        Assert.True(teams.Result.List.Single().Members.Single().Online);
        Assert.Equal("[]", JsonEx.ToText(Tree(RespTopTeamAll.Create("""{"result":{}}""")!.GetJsonResult())["list"]));
        // The code lives in the result, so a reply without one throws instead of reporting 0,
        // which would look like success.
        Assert.Throws<InvalidOperationException>(() => new RespTopTeamAll().GetCode());
    }
}
