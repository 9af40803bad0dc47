/*
 * Checks the analytics catalogue against the code that logs it. The first tests pin the event ids
 * of each family, then that each id is logged in one way and that the typed operations found by
 * reflection match the table. The rest call operations of BIClientLog and compare the JSON of the
 * last captured record, cut down by OwnKeys to the keys the operation itself wrote. Key order
 * matters as much as the values, so whole records are compared as text.
 */
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Catalogue;

namespace TileBlast.Tests.FeatureModels2;

[Collection("World")]
public sealed class AnalyticsCatalogueTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// GetValues returns one value per name, in ascending order, so comparing the result with an
    /// ascending sequence finds gaps, extra ids and two names that share an id.
    /// </summary>
    private static int[] Ids<T>() where T : struct, Enum => Enum.GetValues<T>().Select(v => Convert.ToInt32(v, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void Each_family_holds_exactly_its_ids()
    {
        // Both ends are included: 204364001 to 204364005 gives 5 - 1 + 1 = 5 ids.
        static IEnumerable<int> Span(int a, int b) => Enumerable.Range(a, b - a + 1);
        Assert.Equal(Span(204360001, 204360075), Ids<BiEventGame>());
        Assert.Equal(Span(204361001, 204361189).Where(i => i != 204361110), Ids<BiEventHall>());
        Assert.Equal(Span(204362001, 204362054), Ids<BiEventLevel>());
        Assert.Equal(Span(204363001, 204363003).Concat(Span(204363010, 204363012)).Concat(Span(204363020, 204363035)), Ids<BiEventIdle>());
        Assert.Equal(Span(204364001, 204364005), Ids<BiEventFish>());
        Assert.Equal(new[] { 4001 }.Concat(Span(99990000, 99990022)), Ids<BiEventTypeCommon>());
        // Hall has 189 numbers less one, Idle 3 + 3 + 16 = 22 and the common family 1 + 23 = 24;
        // the six add up to 368.
        Assert.Equal([75, 188, 54, 22, 5, 24], new[] { Ids<BiEventGame>(), Ids<BiEventHall>(), Ids<BiEventLevel>(), Ids<BiEventIdle>(), Ids<BiEventFish>(), Ids<BiEventTypeCommon>() }.Select(a => a.Length));
    }

    /// <summary>
    /// The id ranges would still hold if two names swapped their numbers; these rows tie names to
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(typeof(BiEventGame), "BI_LOAD_TAVLO_INFO", 204360049)]
    [InlineData(typeof(BiEventGame), "BI_GAME_CHARGE_CALLBACK", 204360014)]
    [InlineData(typeof(BiEventHall), "BI_HALL_CONNECTED_FK_DISCONNECTED", 204361007)]
    [InlineData(typeof(BiEventHall), "BI_NOLIVE_WINDOW_REFILL_CLICK", 204361090)]
    [InlineData(typeof(BiEventHall), "BI_START_LEVEL_PROP_COUNT", 204361111)]
    [InlineData(typeof(BiEventHall), "BI_MARIVEL_PEARL_WINDOW_SHOW", 204361189)]
    [InlineData(typeof(BiEventLevel), "BI_GAME_FAIL", 204362032)]
    [InlineData(typeof(BiEventLevel), "BI_LEVEL_REALLY_COLLECT_GOAL", 204362044)]
    [InlineData(typeof(BiEventIdle), "BI_IDLE_IDLE_EXCHANGE_VIEW_CLICK", 204363035)]
    [InlineData(typeof(BiEventFish), "BI_FISH_REWARD", 204364005)]
    [InlineData(typeof(BiEventTypeCommon), "BI_CHARGE_FAIL", 99990011)]
    public void Known_members_carry_their_ids(Type family, string member, int id) =>
        Assert.Equal(id, Convert.ToInt32(Enum.Parse(family, member), CultureInfo.InvariantCulture));

    [Fact]
    public void Every_id_is_logged_one_way_and_every_typed_operation_has_its_one_line_method()
    {
        var all = Ids<BiEventGame>().Concat(Ids<BiEventHall>()).Concat(Ids<BiEventLevel>()).Concat(Ids<BiEventIdle>())
            .Concat(Ids<BiEventFish>()).Concat(Ids<BiEventTypeCommon>()).ToHashSet();
        var typed = AnalyticsCatalogue.Events.Select(e => e.Id).ToHashSet();
        // An id held by two of the sets would make this sum larger than the number of distinct
        // ids, so together with the union below it proves that each id is in just one set.
        Assert.Equal(all.Count, typed.Count + AnalyticsCatalogue.PositionalIds.Count + AnalyticsCatalogue.BridgeIds.Count + AnalyticsCatalogue.UnsentIds.Count);
        Assert.Equal(all, typed.Union(AnalyticsCatalogue.PositionalIds).Union(AnalyticsCatalogue.BridgeIds).Union(AnalyticsCatalogue.UnsentIds).ToHashSet());
        Assert.Equal(226, AnalyticsCatalogue.Events.Count);

        // Calling each operation with empty values sends its own id: name, overload and table agree.
        var methods = typeof(BIClientLog).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => AnalyticsCatalogue.Events.Any(e => e.Operation == m.Name)).ToList();
        foreach (var ev in AnalyticsCatalogue.Events)
        {
            // Overloads share a name, so the number of values picks the method; Single fails when
            // none or more than one fits.
            var method = Assert.Single(methods, m => m.Name == ev.Operation && m.GetParameters().Length == ev.ValueCount);
            _w.Player.Sdk.Clear();
            // Value types get their zero value and the rest null, so each typed operation has to
            // cope with null texts and maps.
            method.Invoke(null, method.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray());
            Assert.Equal(ev.Id, Assert.Single(_w.Records).Id);
        }
        // Finds an overload that has a catalogued name but no row in the table.
        Assert.Equal(AnalyticsCatalogue.Events.Count, methods.Count);
        foreach (var field in AnalyticsCatalogue.Events.SelectMany(e => e.Fields).Where(f => f.Kind == AnalyticsFieldKind.State))
            Assert.Contains(field.Source, BIClientLog.StateSources);
    }

    /// <summary>
    /// Reads keys and values in turn: Map(1, 12, 7, 3) gives 1 to 12 and 7 to 3. A last key without
    /// a value is dropped by the integer division, and a repeated key throws.
    /// </summary>
    private static Dictionary<int, int> Map(params int[] pairs) =>
        Enumerable.Range(0, pairs.Length / 2).ToDictionary(i => pairs[2 * i], i => pairs[2 * i + 1]);

    /// <summary>
    /// Each row holds a label, the call, the id and the exact own keys. The actions run later,
    /// inside the test, so the culture set there applies to their formatting. Keys need not follow
    /// the argument order: the property change with 3, -1, 4, 7 writes from 7 before finalCount 4.
    /// An empty count drops its key in the ad failure, whereas an empty board list still writes
    /// slots as empty text. A cost of 0.25 comes out as 0.3.
    /// </summary>
    public static TheoryData<string, Action, int, string> Records => new()
    {
        { "ad failure without a count", () => BIClientLog.PLAY_AD_FAIL("pupop_nomoves", ""), 204360020, """{"playWindowName":"pupop_nomoves"}""" },
        { "ad failure with a count", () => BIClientLog.PLAY_AD_FAIL("pupop_nomoves", "3"), 204360020, """{"playWindowName":"pupop_nomoves","count":"3"}""" },
        { "ad reward under bare ids", () => BIClientLog.PLAY_AD_SUCCESS("daily", Map(1, 50), null), 204360019, """{"playWindowName":"daily","1":"50"}""" },
        { "property change in key order", () => BIClientLog.GAME_PROERTY_CHANGE(3, -1, 4, 7), 204360018, """{"propId":"3","count":"-1","from":"7","finalCount":"4"}""" },
        { "purchase money in its shortest form", () => BIClientLog.GAME_CHARGE_CALLBACK("shop", "success", "coin_1", 4.99f, "o1"), 204360014,
            """{"windowName":"shop","status":"success","prodId":"coin_1","money":"4.99","chrage_n":"o1"}""" },
        { "language change through positional values", () => BIClientLog.CHANGE_LANGUAGE("English", "German"), 204360074, """{"param_0":"English","param_1":"German"}""" },
        { "native feed window", () => BIClientLog.PLAY_InfoAD_SUCCESS("success_window"), 204360050, """{"playInfoWindowName":"success_window"}""" },
        { "tap with goals last", () => BIClientLog.LEVEL_SLOT_CLICK(3, 5, 4096, 12, Map(1, 12, 7, 3), 900, "Level12", "null"), 204362001,
            """{"slotX":"3","slotY":"5","shapeBit":"4096","leftMoves":"12","score":"900","from_name":"Level12","level_version":"null","goal1":"12","goal7":"3"}""" },
        { "booster trigger cost in one decimal", () => BIClientLog.HALL_LEVEL_TRIGGER_BOOSTER("2", "010", 1, 2, -1, 9, null, 0.25f, "none"), 204362019,
            """{"crownLevel":"2","crownReward":"010","slotX":"1","slotY":"2","shapeBit":"-1","leftMoves":"9","type":"none","cost":"0.3"}""" },
        { "failure counters as positional keys", () => BIClientLog.LEVEL_GAME_FAIL(Map(2, 4), 3, 0, "L", 4, 2, 1, 0, "12.5", "v", 7, "0", "000"), 204362032,
            """{"heart":"3","infiniteStrengthEndTime":"0","max_heart":"10","from_name":"L","keyCount":"4","param_0":"2","param_1":"1","param_2":"0","levelScore":"12.5","level_version":"v","stepLeft":"7","crownLevel":"0","crownReward":"000","goal2":"4"}""" },
        { "status with an empty board list", () => BIClientLog.HALL_LEVEL_STATUS([], null, 5, Map(3, 1), "L", "v", 0, "0.0", "0", "000"), 204362020,
            """{"leftMoves":"5","from_name":"L","level_version":"v","stepLeft":"0","levelScore":"0.0","crownLevel":"0","crownReward":"000","boostersOwned3":"1","slots":""}""" },
        { "quit without the moves left", () => BIClientLog.HALL_QUIT_BTN_CLICK(8, Map(1, 2), 1), 204362017, """{"scene":"1","goal1":"2"}""" },
        { "difficulty exit without the unused counts", () => BIClientLog.LEVEL_EXIT_GAME_DIFF("skin1/", "L3", "1", "2", "9", "4", "0", "True"), 204362026,
            """{"ABgroup":"skin1/","userLayer":"L3","onceScore":"1","diffScore":"2","boosterCount":"0","isWin":"True"}""" },
        { "chest reward then its goal", () => BIClientLog.HALL_LEVEL_CHEST_GET_REWARD(Map(3, 1), 5), 204361023, """{"reward3":"1","open_chest_goal":"5"}""" },
        { "chest reward without a goal", () => BIClientLog.HALL_LEVEL_CHEST_GET_REWARD(Map(3, 1)), 204361023, """{"reward3":"1"}""" },
        { "connection failure sends the disconnected id", BIClientLog.HALL_CONNECTED_FK_FAILED, 204361007, "{}" },
        { "economy detail keeps its key order", () => BIClientLog.LIVE_COIN_DETAIL("pro_coins", "daily_bonus", 50), 204361103,
            """{"window_name":"daily_bonus","economy_type":"pro_coins","count":"50"}""" },
        { "update window leaves the address out", () => BIClientLog.HALL_UPDATEWINDOW_SHOW("show", "1", "https://x.test"), 204361098, """{"state":"show","is_force":"1"}""" },
        { "idle values in their forms", () => BIClientLog.IDLE_UPGRADE_SPEED(true, 2, 1.5f, 9000000000L, 3, 2f), 204363010,
            """{"param_0":"True","param_1":"2","param_2":"1.5","param_3":"9000000000","param_4":"3","param_5":"2"}""" },
    };

    /// <summary>
    /// Returns the operation's own keys from the last record, in the order written. The shared
    /// fields begin at BI_LOG_COUNTER, so reading stops there; an own key written after it would be
    /// lost and show up as a mismatch.
    /// </summary>
    private JObject OwnKeys()
    {
        var record = (JObject)JsonEx.Parse(_w.Records[^1].Text!);
        var own = new JObject();
        foreach (var p in record.Properties())
        {
            if (p.Name == "BI_LOG_COUNTER") break;
            own[p.Name] = p.Value;
        }
        return own;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Typed_operations_write_their_keys_in_order(string what, Action log, int id, string ownKeys)
    {
        _ = what;
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a price formatted by the current culture would give
        // 4,99 and fail.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            log();
        }
        finally
        {
            // Restored even when the call throws, or later work on this thread would format in
            // German.
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(id, _w.Records[^1].Id);
        // Compared as text, because equal objects with another key order must not pass.
        Assert.Equal(ownKeys, JsonEx.ToText(OwnKeys()));
    }

    [Fact]
    public void Operations_that_read_state_read_it_when_the_record_is_made()
    {
        var record = _w.Record(57);
        var rules = _w.Player.Rules();
        var running = _w.Register(new GameRunningData());
        // ChangePropCount takes a difference, so this leaves the coins at exactly 120 whatever the
        // record held.
        PropHelper.ChangePropCount(1, 120 - PropHelper.GetPropCount(1));
        // Differs from the 10 expected in the typed records, so max_heart below shows that the
        // setting is read at logging time.
        VmConst.HeartData.MaxHeart = 8;

        BIClientLog.GAME_APPLICATION_QUIT();
        Assert.Equal("0", (string?)OwnKeys()["position"]);
        running.isGaming = true;
        BIClientLog.GAME_APPLICATION_QUIT();
        Assert.Equal("1", (string?)OwnKeys()["position"]);

        rules.ShopType = true;
        BIClientLog.HALL_SHOP_BTN_CLICK(120, Map(3, 2));
        // The type is no argument of the call; it comes from ShopType at that moment.
        Assert.Equal("""{"coin":"120","type":"shop","boostersOwned3":"2"}""", JsonEx.ToText(OwnKeys()));
        rules.ShopType = false;
        BIClientLog.HALL_SHOP_BTN_CLICK(120, null);
        Assert.Equal("no_shop", (string?)OwnKeys()["type"]);

        BIClientLog.LEVEL_PASS_LEVEL(4, 1500, 3, 0, "success", "1", "100", 0, "L57", "null", "1 2 3", 9, "0.0");
        Assert.Equal(["leftMoves", "score", "coin", "heart", "infiniteStrengthEndTime", "max_heart", "first_try"], OwnKeys().Properties().Select(p => p.Name).Take(7));
        // No argument of the call is 120; the value is the coin count set above.
        Assert.Equal("120", (string?)OwnKeys()["coin"]);
        Assert.Equal("8", (string?)OwnKeys()["max_heart"]);

        BIClientLog.PLAY_INSERT_PLAY_FAIL("gate", "d");
        // Without a registered ads configuration, ad_sn falls back to the word error.
        Assert.Equal("error", (string?)OwnKeys()["ad_sn"]);
        _w.Register(new AdsStub()).data = JObject.Parse("""{"ad_sn":"ads_7"}""");
        BIClientLog.PLAY_INSERT_PLAY_FAIL("gate", "d");
        Assert.Equal("""{"error":"gate","ad_sn":"ads_7","detail":"d"}""", JsonEx.ToText(OwnKeys()));

        // The activity's own "level" keeps its place and takes the player's current level.
        BIClientLog.MONTH_ACTIVITY_START(3, 3, "m1");
        Assert.Equal("""{"level":"57","day":"3","month_Sn":"m1"}""", JsonEx.ToText(OwnKeys()));
        _ = record;
    }

    [Fact]
    public void A_positional_record_keeps_its_value_and_no_record_carries_an_email_address()
    {
        BIClientLog.BI_COMMON(204361123, "1");
        Assert.Equal("""{"param_0":"1"}""", JsonEx.ToText(OwnKeys()));

        BIClientLog.HW_REDPAPER_CLICK_BTN("withdraw", "paypal", "pay.me+x@mail.example.com");
        // Searched in the whole record, shared fields included; the next check shows that the
        // value is replaced as a whole.
        Assert.DoesNotContain("@", _w.Records[^1].Text!, StringComparison.Ordinal);
        Assert.Equal("***", (string?)OwnKeys()["amount_total"]);
    }
}

/// <summary>
/// Has no behaviour of its own; registered under the ads configuration key, it only gives
/// BIClientLog a place to read ad_sn from.
/// </summary>
internal sealed class AdsStub() : BaseModel(ModelKeys.AdsConfig);
