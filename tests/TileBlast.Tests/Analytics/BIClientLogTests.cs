/*
 * Pins down the exact text BIClientLog sends: a record's own keys first, then the counter and the
 * common fields built from the user, strategy and layer models and from static game state. Records
 * go out through the SDK that AnalyticsWorld captures, and the tests read them back from Records,
 * Last or LastKeys. Operating logs take a second road, to the SDK and the attribution service,
 * without common fields or counter. Further tests compare the hand-written JSON with what
 * Newtonsoft produces, and check masking, culture and a failing native side.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Protocol;

namespace TileBlast.Tests.Analytics;

/// <summary>
/// The counter, the registered secrets and the models are static, so these tests must not run
/// beside others that use the same world.
/// </summary>
[Collection("World")]
public sealed class BIClientLogTests : IDisposable
{
    private readonly AnalyticsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Registers the three models the common fields draw on: user_info for the level, ABStrategy
    /// for sn and layer_info for shop_type. Without them those fields are missing or blank.
    /// </summary>
    private static void AllModels(bool shopOpen = true)
    {
        AnalyticsWorld.Model<RecordStub>("user_info", """{"userId": 77, "server": {"currentLevel": 7}}""");
        AnalyticsWorld.Model<StrategyStub>("ABStrategy", """{"sn": "11_b"}""");
        AnalyticsWorld.Model<RulesStub>("layer_info", "{\"is_open_shop\": " + (shopOpen ? "true" : "false") + "}");
    }

    [Fact]
    public void A_record_is_compact_json_with_its_own_keys_then_the_common_keys_in_order()
    {
        AllModels();
        VmConst.NowTime = "1700000000";
        VmConst.isInSideLevel = true;
        VmConst.sideLevelIndex = 4;
        Application.SystemLanguage = "Japanese";
        var info = BIClientLog.NewRecord();
        info["slotX"] = "3";
        info["slotY"] = "5";
        info["shapeBit"] = null;
        // Each entry becomes the prefix plus its number, so key 1 with value 12 is written as
        // "goal1":"12".
        BIClientLog._AddExtraDicInfo(info, "goal", new Dictionary<int, int> { [1] = 12, [7] = 3 });

        BIClientLog._SendBiLogWithUserInfo(204362018, info);

        Assert.Equal(204362018, _w.Records[^1].Id);
        // Compared as raw text, so order and spacing count too. Numbers and booleans are written
        // as JSON strings, a null stays a JSON null, and packageType is "English" although the
        // system language was set to Japanese.
        Assert.Equal(
            """{"slotX":"3","slotY":"5","shapeBit":null,"goal1":"12","goal7":"3","BI_LOG_COUNTER":"1","level":"7","levelInfo":"1700000000","isMaster":"False","masterIndex":"0","sn":"11_b","version":"1.1.30","isSideLevel":"True","SideLevelIndex":"4","shop_type":"True","packageType":"English"}""",
            _w.Records[^1].Text);
    }

    [Fact]
    public void Missing_models_leave_their_fields_out_and_the_serial_blank()
    {
        BIClientLog.NO_PARAM_LOG(204360005);

        // Without user_info the level, levelInfo, isMaster and masterIndex fields are all absent,
        // and shop_type goes with layer_info. The sn field is still written, as a single space.
        Assert.Equal(["BI_LOG_COUNTER", "sn", "version", "isSideLevel", "SideLevelIndex", "packageType"], _w.LastKeys);
        Assert.Equal(" ", (string?)_w.Last["sn"]);

        // A record without a readable level still counts as the level 0 when the record exists.
        AnalyticsWorld.Model<RecordStub>("user_info", """{"server": {"currentLevel": "oops"}}""");
        BIClientLog.NO_PARAM_LOG(204360005);
        Assert.Equal("0", (string?)_w.Last["level"]);
        Assert.False(_w.Last.ContainsKey("shop_type"));
    }

    [Fact]
    public void The_counter_starts_at_one_and_skips_the_largest_value()
    {
        BIClientLog.NO_PARAM_LOG(1);
        Assert.Equal("1", (string?)_w.Last["BI_LOG_COUNTER"]);

        // Two below the largest 32-bit unsigned value. The first send gives 4294967294, the next
        // passes over 4294967295 and gives 0, and the third gives 1.
        BIClientLog.SetCounter(4294967293);
        var seen = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            BIClientLog.NO_PARAM_LOG(1);
            seen.Add((string?)_w.Last["BI_LOG_COUNTER"]);
        }
        Assert.Equal(["4294967294", "0", "1"], seen);
    }

    [Fact]
    public void Positional_values_become_param_keys_and_an_empty_list_sends_the_common_fields_only()
    {
        AllModels();
        // A null keeps its position, so "x" is still param_2 and param_1 is written as a JSON
        // null.
        BIClientLog.BI_COMMON(204361160, "FacebookConnectBtn", null, "x");
        Assert.Equal(["param_0", "param_1", "param_2"], _w.LastKeys.Take(3));
        Assert.Equal(JTokenType.Null, _w.Last["param_1"]!.Type);

        BIClientLog.BI_COMMON(9, Array.Empty<string>());
        var common = _w.Records[^1].Text!;
        // A bare null binds to the params array itself, not to one null value, so this covers a
        // missing array while the call above covers an empty one.
        BIClientLog.BI_COMMON(9, null);
        var none = _w.Records[^1].Text!;
        BIClientLog.NO_PARAM_LOG(9);
        var plain = _w.Records[^1].Text!;
        // The counter grows with each send, so it has to be removed before the three records can
        // be equal.
        static string WithoutCounter(string t) { var o = JObject.Parse(t); o.Remove("BI_LOG_COUNTER"); return o.ToString(); }
        Assert.Equal(WithoutCounter(plain), WithoutCounter(common));
        Assert.Equal(WithoutCounter(plain), WithoutCounter(none));
    }

    [Fact]
    public void An_event_key_named_like_a_common_field_keeps_its_place_and_takes_the_common_value()
    {
        AllModels();
        var info = BIClientLog.NewRecord();
        // The common value overwrites "999" in place: level stays the first key, reads "7" and is
        // not written a second time.
        info["level"] = "999";
        info["booster"] = "3";
        BIClientLog._SendBiLogWithUserInfo(5, info);

        Assert.Equal(["level", "booster", "BI_LOG_COUNTER"], _w.LastKeys.Take(3));
        Assert.Equal("7", (string?)_w.Last["level"]);
        Assert.Equal(1, _w.LastKeys.Count(k => k == "level"));
    }

    [Fact]
    public void The_common_fields_follow_each_change_of_what_they_are_made_of()
    {
        // Their text is kept from record to record: each change must show in the next record.
        AllModels();
        (Action Change, string Key, string Value)[] steps =
        [
            (() => { }, "level", "7"),
            (() => AnalyticsWorld.Model<RecordStub>("user_info", """{"server": {"currentLevel": 8}}"""), "level", "8"),
            (() => VmConst.NowTime = "1700000001", "levelInfo", "1700000001"),
            (() => { MasterMatchModel.Instance.data.isEnter = true; MasterMatchModel.Instance.data.stage = 5; }, "masterIndex", "5"),
            (() => MasterMatchModel.Instance.data.stage = 6, "masterIndex", "6"),
            (() => AnalyticsWorld.Model<StrategyStub>("ABStrategy", """{"sn": "12_c"}"""), "sn", "12_c"),
            (() => VmConst.isInSideLevel = true, "isSideLevel", "True"),
            (() => VmConst.sideLevelIndex = 3, "SideLevelIndex", "3"),
            (() => AnalyticsWorld.Model<RulesStub>("layer_info", """{"is_open_shop": false}"""), "shop_type", "False"),
        ];
        // The changes add up from step to step, so the final record shows them all at once. Nine
        // steps send nine records, hence the counter "9" at the end.
        foreach (var (change, key, value) in steps)
        {
            change();
            var info = BIClientLog.NewRecord();
            info["own"] = "1";
            BIClientLog._SendBiLogWithUserInfo(5, info);
            Assert.Equal(value, (string?)_w.Last[key]);
            // The own key must still lead when the common text is reused from an earlier record.
            Assert.Equal(["own", "BI_LOG_COUNTER"], _w.LastKeys.Take(2));
        }
        Assert.Equal("""{"own":"1","BI_LOG_COUNTER":"9","level":"8","levelInfo":"1700000001","isMaster":"True","masterIndex":"6","sn":"12_c","version":"1.1.30","isSideLevel":"True","SideLevelIndex":"3","shop_type":"False","packageType":"English"}""", _w.Records[^1].Text);
    }

    [Fact]
    public void Secrets_and_addresses_in_the_common_fields_are_masked_as_in_the_record_own_fields()
    {
        AllModels();
        SafeLog.AddSecret("kept-secret-value");
        // This serial is masked because its value was registered as a secret. The address used
        // further down is masked without being registered, by its form.
        AnalyticsWorld.Model<StrategyStub>("ABStrategy", """{"sn": "kept-secret-value"}""");
        BIClientLog.NO_PARAM_LOG(5);
        Assert.Equal(SafeLog.Mask, (string?)_w.Last["sn"]);
        AnalyticsWorld.Model<StrategyStub>("ABStrategy", """{"sn": "a@b.example"}""");
        BIClientLog.NO_PARAM_LOG(5);
        Assert.Equal(SafeLog.Mask, (string?)_w.Last["sn"]);
        // Clean common fields do not spare the record's own: a secret there is still found.
        AnalyticsWorld.Model<StrategyStub>("ABStrategy", """{"sn": "11_b"}""");
        var info = BIClientLog.NewRecord();
        // "abc" was never registered, so the key name alone gets it masked. The note below has a
        // harmless key and is masked for its value.
        info["token"] = "abc";
        info["note"] = "kept-secret-value";
        BIClientLog._SendBiLogWithUserInfo(5, info);
        Assert.Equal((SafeLog.Mask, SafeLog.Mask, "11_b"), ((string?)_w.Last["token"], (string?)_w.Last["note"], (string?)_w.Last["sn"]));
    }

    /// <summary>
    /// The stage is 12 in both cases; it reaches masterIndex only while isEnter is set, otherwise
    /// the index is "0".
    /// </summary>
    [Theory]
    [InlineData(false, 12, "False", "0")]
    [InlineData(true, 12, "True", "12")]
    public void The_master_match_fields_follow_the_match_state(bool inMatch, int stage, string isMaster, string masterIndex)
    {
        AllModels();
        MasterMatchModel.Instance.data.isEnter = inMatch;
        MasterMatchModel.Instance.data.stage = stage;
        BIClientLog.NO_PARAM_LOG(5);
        Assert.Equal(isMaster, (string?)_w.Last["isMaster"]);
        Assert.Equal(masterIndex, (string?)_w.Last["masterIndex"]);
    }

    [Fact]
    public void Spread_maps_and_lists_write_decimal_texts_and_ignore_missing_arguments()
    {
        var record = BIClientLog.NewRecord();
        // The spread below replaces this value but keeps the key's place at the front. The
        // negative key -4 gives "boostersOwned-4".
        record["boostersOwned3"] = "old";
        BIClientLog._AddExtraDicInfo(record, "boostersOwned", new Dictionary<int, int> { [3] = 2, [-4] = -1 });
        BIClientLog._AddExtraDicInfo(record, "goal", null);
        // A null record, a null map, an empty key and a null list must each be passed over without
        // an exception, leaving no trace in the text below.
        BIClientLog._AddExtraDicInfo(null, "goal", new Dictionary<int, int> { [1] = 1 });
        BIClientLog._AddExtraListInfo(record, "levels", [3, 17, 40]);
        BIClientLog._AddExtraListInfo(record, "", [1]);
        BIClientLog._AddExtraListInfo(record, "none", null);

        Assert.Equal(
            """{"boostersOwned3":"2","boostersOwned-4":"-1","levels":"3,17,40"}""",
            BIClientLog.ToRecordText(record));
    }

    /// <summary>
    /// The cases cover no value, one value without a comma, and the widest negative and positive
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { 0, 1, -1, 4096, int.MinValue, int.MaxValue })]
    public void A_joined_list_is_the_text_string_join_writes(int[] values)
    {
        // After a longer text, so a builder kept from the last one must start empty.
        _ = BIClientLog.Joined([.. Enumerable.Range(0, 300)]);
        Assert.Equal(string.Join(",", values), BIClientLog.Joined([.. values]));
    }

    /// <summary>
    /// Covers an absent text, nested quotes, control characters, and U+0085, U+2028 and U+2029,
    /// which Newtonsoft writes as escapes although they are not ASCII controls.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"k\":\"a \\\"quoted\\\" value\"}")]
    [InlineData("tab\tline\nend\u0001 \u00e9\u4e2d </script>")]
    [InlineData("\b\f\r\u0000\u001f\u007f ' \\ \u0085\u2028\u2029\"")]
    public void An_analytics_file_line_holds_time_id_and_the_record_text_as_a_json_string(string? json)
    {
        // A null text must become a JSON null and not the word "null" in quotes.
        var expected = new JObject { ["time"] = 1700000000123L, ["id"] = -7, ["data"] = json is null ? JValue.CreateNull() : new JValue(json) };
        var line = TileBlast.Platform.DesktopSdk.AnalyticsLine(1700000000123L, -7, json);
        Assert.Equal(expected.ToString(Newtonsoft.Json.Formatting.None), line);
        // Parsing the line back shows that the escaping loses nothing.
        Assert.Equal(json, (string?)JObject.Parse(line)["data"]);
    }

    [Fact]
    public void A_record_text_writes_keys_and_values_as_the_serializer_writes_them()
    {
        // The long value outgrows the characters kept from the last record.
        var record = new List<KeyValuePair<string, string?>>
        {
            new("plain", "1,2,3"), new("quo\"te", "line\nbreak \\ \u2028"), new("nothing", null), new("", ""),
            new("long", string.Concat(Enumerable.Repeat("\u0001\"ab", 1000))),
        };
        // Newtonsoft's output for the same pairs is the yardstick. The long value has 4,000
        // characters, but each group of four is written as ten, so about 10,000 reach the text.
        var expected = new JObject();
        foreach (var (key, value) in record) expected[key] = value is null ? JValue.CreateNull() : new JValue(value);
        var map = BIClientLog.NewRecord();
        foreach (var (key, value) in record) map[key] = value;
        // The text must be the same whether the pairs come as a list or as the map that NewRecord
        // returns.
        Assert.Equal(expected.ToString(Newtonsoft.Json.Formatting.None), BIClientLog.ToRecordText(record));
        Assert.Equal(expected.ToString(Newtonsoft.Json.Formatting.None), BIClientLog.ToRecordText(map));
        Assert.Equal("{}", BIClientLog.ToRecordText([]));
    }

    [Fact]
    public void Every_character_of_a_record_is_written_as_the_serializer_writes_it()
    {
        var map = BIClientLog.NewRecord();
        // The counter is an int because a char would wrap from its largest value to zero and the
        // loop would never end. The range includes lone surrogates.
        for (var c = 0; c <= char.MaxValue; c++)
        {
            // The letters on both sides show whether text before or after an escaped character is
            // dropped or repeated.
            var text = "a" + (char)c + "b";
            var quoted = Newtonsoft.Json.JsonConvert.ToString(text);
            Assert.Equal("{\"time\":0,\"id\":1,\"data\":" + quoted + "}", TileBlast.Platform.DesktopSdk.AnalyticsLine(0, 1, text));
            map.Clear();
            map["k"] = text;
            Assert.Equal("{\"k\":" + quoted + "}", BIClientLog.ToRecordText(map));
        }
    }

    [Fact]
    public void Numbers_are_written_the_same_under_any_culture()
    {
        // The culture belongs to the running thread and must be put back, or later tests on it
        // would format numbers the German way.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // German formatting would write a decimal comma. The value 2.25 is exact in binary, so
            // "2.3" shows that a half rounds away from zero; 0.04 keeps its decimal as "0.0".
            Assert.Equal(["0.5", "5", "-12", "2.3", "0.0", "1234567.9"],
                new[] { BIClientLog.Text(0.5f), BIClientLog.Text(5.0f), BIClientLog.Text(-12), BIClientLog.OneDecimal(2.25),
                    BIClientLog.OneDecimal(0.04), BIClientLog.OneDecimal(1234567.89) });
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_operating_log_reaches_the_native_sdk_and_the_attribution_service()
    {
        BIClientLog.SendOperatingLog("PASS_LEVEL_12");
        // Without values the text is null rather than an empty object, while the attribution
        // service gets an empty map.
        Assert.Equal(("PASS_LEVEL_12", (string?)null), _w.OperatingLogs[^1]);
        Assert.Equal("PASS_LEVEL_12", _w.Attribution.Events[^1].Name);
        Assert.Empty(_w.Attribution.Events[^1].Values);

        BIClientLog.SendOperatingLog("USE_ITEM_3", "a", "b");
        Assert.Equal(("USE_ITEM_3", (string?)"""{"param_0":"a","param_1":"b"}"""), _w.OperatingLogs[^1]);
        Assert.Equal(new Dictionary<string, string> { ["param_0"] = "a", ["param_1"] = "b" }, _w.Attribution.Events[^1].Values);
        // Operating logs add nothing to the analytics records and do not advance the counter.
        Assert.Empty(_w.Records);
        Assert.Equal(0u, BIClientLog.Counter);
    }

    [Fact]
    public void Device_id_records_carry_no_common_fields_and_leave_the_counter_alone()
    {
        AllModels();
        BIClientLog.NO_PARAM_LOG(1);
        BIClientLog.BIND_ATTRIBUTION_ID("dev-1");
        BIClientLog.BIND_ATTRIBUTION_DEVICE_ID("dev-1");
        BIClientLog.NO_PARAM_LOG(1);

        // Index 0 holds the ordinary record sent first. The two id records follow with nothing but
        // their own key.
        Assert.Equal((4001, (string?)"""{"attribution_id":"dev-1"}"""), _w.Records[1]);
        Assert.Equal((-1, (string?)"""{"af_device_id":"dev-1"}"""), _w.Records[2]);
        // The fourth record sent still counts as 2, because the id records in between took no
        // number.
        Assert.Equal("2", (string?)_w.Last["BI_LOG_COUNTER"]);
    }

    /// <summary>A native side whose every call throws.</summary>
    private sealed class GoneNativeSide : TileBlast.Protocol.Native.INativeRuntime, TileBlast.Protocol.Native.INativeObject
    {
        public string ClassName => "gone";
        public object? Call(string method, params object?[] args) => throw new InvalidOperationException("native side gone");
        public object? CallStatic(string method, params object?[] args) => throw new InvalidOperationException("native side gone");
        public object? GetStatic(string field) => throw new InvalidOperationException("native side gone");
        /// <summary>
        /// Class lookup and construction succeed, so the failure comes from the call itself and not
        /// from a missing class.
        /// </summary>
        public TileBlast.Protocol.Native.INativeObject? FindClass(string className) => this;
        public TileBlast.Protocol.Native.INativeObject? Construct(string className, params object?[] args) => this;
        public void Attach(TileBlast.Protocol.Native.NativeMessageChannel channel) { }
    }

    [Fact]
    public void A_failing_sdk_side_never_reaches_the_caller()
    {
        // Replaces the capturing SDK for this test; AnalyticsWorld uninstalls it again on Dispose.
        TileBlast.Protocol.Native.NativeBridge.Install(new GoneNativeSide());

        BIClientLog.NO_PARAM_LOG(1);
        BIClientLog.SendOperatingLog("OPEN_SHOP_1");

        // The attribution service still gets the event although the native half of the same call
        // threw.
        Assert.Equal("OPEN_SHOP_1", _w.Attribution.Events[^1].Name);
        // One warning for the record and one for the operating log.
        Assert.Equal(2, _w.LogLines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("not delivered", StringComparison.Ordinal)));
    }

    [Fact]
    public void Secrets_are_masked_before_a_record_leaves_the_game()
    {
        SafeLog.AddSecret("tok-secret");
        // Sends the same secret down both roads, since each builds its own text and has to mask
        // it.
        BIClientLog.BI_COMMON(3, "tok-secret");
        BIClientLog.SendOperatingLog("X", "tok-secret");

        Assert.DoesNotContain("tok-secret", _w.Records[^1].Text!, StringComparison.Ordinal);
        Assert.DoesNotContain("tok-secret", _w.OperatingLogs[^1].Text!, StringComparison.Ordinal);
    }
}
