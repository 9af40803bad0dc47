/*
 * Checks what happens to a player's save document on its way through ServerData.ToObject and
 * ServerData.ToJson, and which documents either direction refuses. The embedded values (reward,
 * task and task_active in hall_task, brush_collect_reward in jigsaw) matter most: the record holds
 * them as JSON text, and writing puts out both that text and the expanded value. The JSON tests
 * start from Document, some after changing a parsed copy of it, while the closing tests turn to
 * the protobuf bytes. RecordWorld owns the static SDK state, so it has to be built before a test
 * and disposed after it.
 */
using Google.Protobuf;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>The save document between its record and its JSON document with the four embedded values.</summary>
[Collection("World")]
public sealed class ServerDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the static SDK info is reset
    /// and user 7 set before each one. The shared collection keeps these tests from running side by
    /// side over that state.
    /// </summary>
    private readonly RecordWorld _w = new();

    public void Dispose() => _w.Dispose();

    // A document as the player record keeps it: embedded values as JSON, and keys the record does not declare.
    private const string Document = """
        {"heart":4,"lastRecoveryTime":1766800000123.5,"currentLevel":57,"items":{"1":200,"3":1},
         "freeItem":{"10":{"1766900000000":1}},"levels":{"56":{"star":3,"score":1234.0,"number_of_play":2}},
         "lives_list":[{"type":"STAR_CHEST","from_user_info":"STAR_CHEST"}],
         "teamInviteGuide":{"enable":true,"state":-1,"lastTime":0,"open":false,"level":6},
         "dailyCollectData":{"guide":1,"sn":"2019-01-02","week":-1,"endTime":1766880000000},
         "medalMatch":{"sn":"m1","league":"wooden","playTimes":2,"goldCount":1,"giftStatus":[1,0,0],"hasClaim":false},
         "monthActivity":{"hasWinArray":[1,0],"chestBtnStatus":[0,0,0],"targetCount":[10,20,30],"endTime":1767000000000,"playAdsTimesEnter":0,"sn":"0"},
         "chapterData":{"Summer Beach":{"title":"Summer Beach","type":"active","lock":true,"bar_count":"4","max_count":9}},
         "gameEvent":{"a":1},"gameEventLevel":{},"marivel":{"fish":[]},"gamefish02":{"showLevelId":1},"propRedbagFrom":["x"],
         "red_paper_config":{"paper_amount_total":1},"update_reward_config":{"id":3},
         "jigsaw":{"is_open":true,"puzzle":[1,0,0,0,0,0,0,0,0],"brush_count_max":[5,10],"sn":"j1",
                   "brush_collect_reward":{"1":[[{"id":1,"count":20,"seconds":0,"imgId":""}]]}},
         "hall_task":{"actives":["30","60","100"],"gift_state":["0","0","0"],"start_level":8,"isOpen":true,
                      "reward":[[{"id":1,"count":50}],[],[]],"task":{"PassLevelNormal":[1,3,5],"WatchAdByInsert":[2]},
                      "task_active":{"PassLevelNormal":[10,20,30]},"collect_count":{"PassLevelNormal":2,"UseCoin":100},
                      "current_task":{"PassLevelNormal":{"count":0,"progress":1,"max_time":3,"type":"PassLevelNormal"}},"today":20449}}
        """;

    /// <summary>
    /// Top-level keys that Document carries and the record must lose. A key added here has to be
    /// put into Document as well, or its check passes without proving anything.
    /// </summary>
    private static readonly string[] Undeclared =
        ["freeItem", "gameEvent", "gameEventLevel", "marivel", "gamefish02", "propRedbagFrom", "red_paper_config", "update_reward_config"];

    /// <summary>
    /// Reads Document once and checks the fields, then writes the record and parses the result,
    /// because a dropped key shows only by its absence from the written text.
    /// </summary>
    [Fact]
    public void A_document_reads_into_the_record_with_its_embedded_values_as_compact_text_and_its_other_keys_dropped()
    {
        var record = ServerData.ToObject(Document);
        Assert.Equal((4, 57, 1766800000123.5), (record.Heart, record.CurrentLevel, record.LastRecoveryTime));
        Assert.Equal("""[[{"id":1,"count":50}],[],[]]""", record.HallTask.RewardJson);
        Assert.Equal("""{"PassLevelNormal":[1,3,5],"WatchAdByInsert":[2]}""", record.HallTask.TaskJson);
        Assert.Equal("""{"PassLevelNormal":[10,20,30]}""", record.HallTask.TaskActiveJson);
        Assert.Equal("""{"1":[[{"id":1,"count":20,"seconds":0,"imgId":""}]]}""", record.Jigsaw.BrushCollectRewardJson);
        Assert.Equal(new ServerData.Types.Item(), record.Items);   // an id → count object has neither "id" nor "count"
        // Document spells the score 1234.0, which still fits the integer field because its
        // fraction is zero; the refused cases below use 1234.5.
        Assert.Equal((1234, 2), (record.Levels["56"].Score, record.Levels["56"].NumberOfPlay));
        Assert.Equal(3.0, record.HallTask.CurrentTask["PassLevelNormal"].MaxTime);
        Assert.Equal((2, 100), (record.HallTask.CollectCount.PassLevelNormal, record.HallTask.CollectCount.UseCoin));
        // The bar count arrives as the quoted "4" and is read as the number 4, while -1 must not
        // be taken for an unset value.
        Assert.Equal((-1, -1, 4), (record.TeamInviteGuide.State, record.DailyCollectData.Week, record.ChapterData["Summer Beach"].BarCount));
        Assert.Equal("2019-01-02", record.DailyCollectData.Sn);

        var written = (JObject)JsonEx.Parse(ServerData.ToJson(record));
        Assert.All(Undeclared, k => Assert.False(written.ContainsKey(k), k));
        // Keys are dropped below the top level too: start_level and isOpen stand inside hall_task.
        Assert.False(((JObject)written["hall_task"]!).ContainsKey("start_level"));
        Assert.False(((JObject)written["hall_task"]!).ContainsKey("isOpen"));
        Assert.Equal("2019-01-02", (string)written["dailyCollectData"]!["sn"]!);
    }

    [Fact]
    public void The_written_document_holds_each_embedded_value_twice_the_expanded_ones_last_and_reads_back_to_the_same_record()
    {
        var record = ServerData.ToObject(Document);
        var text = ServerData.ToJson(record);
        // The chapter name is removed first because its space is data, both as key and as title.
        // Any space still left would come from formatting.
        Assert.DoesNotContain(' ', text.Replace("Summer Beach", "", StringComparison.Ordinal));
        var tree = (JObject)JsonEx.Parse(text);
        var hallTask = (JObject)tree["hall_task"]!;
        Assert.Equal(["reward", "task", "task_active"], hallTask.Properties().Select(p => p.Name).TakeLast(3));
        Assert.Equal(record.HallTask.RewardJson, (string)hallTask["reward_json"]!);
        Assert.Equal(record.HallTask.RewardJson, JsonEx.ToText(hallTask["reward"]));
        Assert.Equal(JTokenType.Array, hallTask["reward"]!.Type);
        Assert.Equal("brush_collect_reward", ((JObject)tree["jigsaw"]!).Properties().Last().Name);
        // The text now carries reward_json beside reward, and so on for the others, so this also
        // shows that reading both forms of a value together does no harm.
        Assert.Equal(record, ServerData.ToObject(text));
    }

    [Fact]
    public void An_expanded_value_wins_over_its_text_and_an_embedded_value_of_any_kind_is_kept_as_its_text()
    {
        var tree = (JObject)JsonEx.Parse(Document);
        // The text form is made to disagree with the expanded reward, so the assertion can tell
        // which of the two was used.
        tree["hall_task"]!["reward_json"] = "[\"old\"]";
        // Neither replacement has the usual shape of its value, yet both are kept as JSON text:
        // the number becomes 5, and the string keeps its quotes, giving six characters for "text".
        tree["hall_task"]!["task"] = 5;
        tree["jigsaw"]!["brush_collect_reward"] = "text";
        var record = ServerData.ToObject(JsonEx.ToText(tree));
        Assert.Equal(("""[[{"id":1,"count":50}],[],[]]""", "5", "\"text\""), (record.HallTask.RewardJson, record.HallTask.TaskJson, record.Jigsaw.BrushCollectRewardJson));
    }

    /// <summary>
    /// Each row pairs a label with a change to a freshly parsed tree, so rows cannot affect one
    /// another. Missing and null embedded values have separate rows because both must be refused.
    /// </summary>
    public static TheoryData<string, Action<JObject>> Refused => new()
    {
        { "no jigsaw", t => t.Remove("jigsaw") },
        { "no hall_task", t => t.Remove("hall_task") },
        { "hall_task not an object", t => t["hall_task"] = new JArray() },
        { "no reward", t => ((JObject)t["hall_task"]!).Remove("reward") },
        { "null task_active", t => t["hall_task"]!["task_active"] = JValue.CreateNull() },
        { "null brush_collect_reward", t => t["jigsaw"]!["brush_collect_reward"] = JValue.CreateNull() },
        { "a fractional score", t => t["levels"]!["56"]!["score"] = 1234.5 },
        { "a chapter locked by a number", t => t["chapterData"]!["Summer Beach"]!["lock"] = 1 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_document_missing_an_embedded_value_or_holding_a_form_the_record_cannot_take_fails_whole(string why, Action<JObject> change)
    {
        var tree = (JObject)JsonEx.Parse(Document);
        change(tree);
        Assert.Throws<FormatException>(() => ServerData.ToObject(JsonEx.ToText(tree)));
        // The bound admits zero or one logged read failure, so a refusal that logs no such line
        // passes too. The label names the row if the bound is broken.
        Assert.True(_w.ReadFailures.Count <= 1, why);
    }

    [Fact]
    public void The_games_own_forms_of_a_chapters_lock_the_task_points_and_a_team_members_life_read_and_the_sender_is_written_back_whole()
    {
        var tree = (JObject)JsonEx.Parse(Document);
        // A quoted "true" or "false" is accepted for the lock, unlike the number 1 in the refused
        // cases.
        tree["chapterData"]!["Summer Beach"]!["lock"] = "true";
        tree["chapterData"]!["Winter"] = new JObject { ["title"] = "Winter", ["lock"] = "false" };
        // Document holds these points as strings; given as numbers they must end up as the same
        // strings in the record.
        tree["hall_task"]!["actives"] = new JArray(30, 60, 100);
        ((JArray)tree["lives_list"]!).Add(new JObject { ["type"] = "help", ["from_user_info"] = new JObject { ["name"] = "Bob", ["user_id"] = 5 } });
        var record = ServerData.ToObject(JsonEx.ToText(tree));
        Assert.Equal((true, false), (record.ChapterData["Summer Beach"].Lock, record.ChapterData["Winter"].Lock));
        Assert.Equal(["30", "60", "100"], record.HallTask.Actives);
        // The sender field is text in the record: a plain string is taken as it is, an object as
        // its compact JSON.
        Assert.Equal(("STAR_CHEST", """{"name":"Bob","user_id":5}"""), (record.LivesList[0].FromUserInfo, record.LivesList[1].FromUserInfo));

        var written = (JObject)JsonEx.Parse(ServerData.ToJson(record));
        Assert.Equal("STAR_CHEST", (string)written["lives_list"]![0]!["from_user_info"]!);
        // On writing, the text that holds an object becomes an object again, while the plain
        // STAR_CHEST stays a string, so both senders regain the form they came in.
        Assert.True(JToken.DeepEquals(JObject.Parse("""{"name":"Bob","user_id":5}"""), written["lives_list"]![1]!["from_user_info"]));
        Assert.Equal(record, ServerData.ToObject(JsonEx.ToText(written)));
    }

    [Fact]
    public void Writing_needs_both_embedded_records_and_an_empty_embedded_text_is_written_as_null()
    {
        // Each call leaves out one of the two embedded records, showing that neither may be
        // missing even when it would be empty.
        Assert.Throws<InvalidOperationException>(() => ServerData.ToJson(new ServerData { HallTask = new() }));
        Assert.Throws<InvalidOperationException>(() => ServerData.ToJson(new ServerData { Jigsaw = new() }));
        var tree = (JObject)JsonEx.Parse(ServerData.ToJson(new ServerData { HallTask = new(), Jigsaw = new() }));
        Assert.Equal(JTokenType.Null, tree["hall_task"]!["reward"]!.Type);
        // Writing parses the embedded text to expand it, so malformed text in the record surfaces
        // here as a FormatException.
        Assert.Throws<FormatException>(() => ServerData.ToJson(new ServerData { HallTask = new() { TaskJson = "{oops" }, Jigsaw = new() }));
    }

    [Fact]
    public void Negative_values_travel_as_ten_byte_varints_and_lists_read_packed_or_one_by_one_and_write_packed()
    {
        var guide = new ServerData.Types.TeamInviteGuide { State = -1 };
        // One byte is the tag and ten the value: a negative int32 is sign-extended to 64 bits, and
        // at 7 bits per byte that takes ten bytes. Fields left at their defaults add nothing.
        Assert.Equal(1 + 10, guide.CalculateSize());
        Assert.Equal(guide, ServerData.Types.TeamInviteGuide.Parser.ParseFrom(guide.ToByteArray()));
        Assert.Equal(-1, Pb2Json.JsonToPb<ServerData.Types.TaskValue>(Pb2Json.PbToJson(new ServerData.Types.TaskValue { Progress = -1 }))!.Progress);

        // A tag is the field number times 8 plus the wire type: 5 * 8 + 2 = 0x2A announces a
        // length-prefixed block, here of 3 bytes, and 5 * 8 + 0 = 0x28 a single varint.
        byte[] packed = [0x2A, 0x03, 0x01, 0x01, 0x02];         // giftStatus (5) packed: 1, 1, 2
        byte[] single = [0x28, 0x01, 0x28, 0x01, 0x28, 0x02];   // the same three one by one
        var a = ServerData.Types.MedalMatch.Parser.ParseFrom(packed);
        var b = ServerData.Types.MedalMatch.Parser.ParseFrom(single);
        Assert.Equal(a, b);
        Assert.Equal([1, 1, 2], b.GiftStatus);
        // The message read from the six single-form bytes writes the five packed ones, so the form
        // it was read from is not remembered.
        Assert.Equal(packed, b.ToByteArray());
    }

    [Fact]
    public void A_task_layout_keeps_the_unassigned_numbers_it_reads_and_writes_them_back()
    {
        // The tag 0x38 is 7 * 8 + 0. The pair goes at the end because unknown fields are written
        // after the known ones, and the final comparison is byte for byte.
        var bytes = new ServerData.Types.Task { PassLevelNormal = { 1, 3 } }.ToByteArray().Concat(new byte[] { 0x38, 0x05 }).ToArray();   // field 7, varint 5
        var task = ServerData.Types.Task.Parser.ParseFrom(bytes);
        Assert.Equal([1, 3], task.PassLevelNormal);
        Assert.Equal(bytes, task.ToByteArray());
    }
}
