/*
 * Checks how models read and change their JSON tree, how ModelManager registers, finds and builds
 * them, and how ExampleModel settles on its starting data. xUnit makes a new instance of the class
 * for every test case, so each case opens its own FrameworkWorld and Dispose ends it.
 * ModelManager.Instance and PlayerPrefs are reached statically, and the shared "World" collection
 * keeps these tests from running in parallel with the other classes in it. Within a test the order
 * counts: records and stub models must be in place before the code that reads them runs.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;

namespace TileBlast.Tests.Framework;

[Collection("World")]
public sealed class ModelTests : IDisposable
{
    private readonly FrameworkWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Plain(string key) : BaseModel(key);

    /// <summary>
    /// Each row is a JSON text, the path to walk and the expected value, whose runtime type also
    /// picks the getter. Digits in text count as a number and a number can be read as text, but a
    /// bool is true only for JSON true, so 1 gives false. A missing step, an array where an object
    /// is needed, or a null gives the neutral value.
    /// </summary>
    public static TheoryData<string, string[], object> Reads => new()
    {
        { """{"a":{"b":12}}""", new[] { "a", "b" }, 12 },
        { """{"a":{"b":"12"}}""", new[] { "a", "b" }, 12 },
        { """{"a":{"c":1}}""", new[] { "a", "b" }, 0 },
        { """{"a":[1,2]}""", new[] { "a", "b" }, 0 },
        { """{"a":null}""", new[] { "a", "b" }, 0 },
        { """{"s":"x"}""", new[] { "s" }, "x" },
        { """{"s":7}""", new[] { "s" }, "7" },
        { """{}""", new[] { "s" }, "" },
        { """{"f":true}""", new[] { "f" }, true },
        { """{"f":1}""", new[] { "f" }, false },
        { """{"d":"2.5"}""", new[] { "d" }, 2.5 },
    };

    [Theory, MemberData(nameof(Reads))]
    public void Typed_reads_follow_the_lenient_rules(string json, string[] path, object expected)
    {
        var m = new Plain("k") { data = JsonEx.Parse(json) };
        // The arms share no common type, so each result is boxed as its own type. Assert.Equal
        // therefore checks the type as well as the value, and a row of a new type needs an arm
        // here or it throws.
        object actual = expected switch
        {
            int => m.GetInt(path),
            string => m.GetString(path),
            bool => m.GetBool(path),
            double => m.GetDouble(path),
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_model_without_a_tree_reads_neutral_values()
    {
        // No data is assigned, so the getters have no tree to walk; they must answer with defaults
        // rather than throw.
        var m = new Plain("k");
        Assert.Null(m.GetValue("a"));
        Assert.Equal(0, m.GetInt("a", "b"));
        Assert.Equal("", m.GetString("a"));
        Assert.False(m.GetBool("a"));
        Assert.Equal(0f, m.GetFloat("a"));
    }

    [Fact]
    public void SetDataValue_and_UpdateData_change_the_tree_in_place_or_whole()
    {
        var m = new Plain("k") { data = JsonEx.Parse("""{"a":1,"b":2}""") };
        // Holding the first tree lets Assert.Same prove that SetDataValue edits that object, both
        // when it overwrites "a" and when it appends "c".
        var tree = m.data;
        m.SetDataValue("a", new JValue(5));
        m.SetDataValue("c", new JObject());
        Assert.Same(tree, m.data);
        Assert.Equal("""{"a":5,"b":2,"c":{}}""", JsonEx.ToText(m.data));
        // UpdateData swaps the whole root, and the new root may be an array. That sets up the next
        // step, where a named value has nowhere to go.
        m.UpdateData(new JArray(1));
        Assert.Equal("[1]", JsonEx.ToText(m.data));
        m.SetDataValue("x", new JValue(1)); // not an object tree: nothing stored, logged
        Assert.Equal("[1]", JsonEx.ToText(m.data));
        Assert.Single(_w.Logged(LogLevel.Error));
    }

    [Fact]
    public void GetModel_finds_by_class_whatever_the_name_and_none_before_registration()
    {
        var registry = ModelManager.Instance;
        // Relies on the registry holding no player model yet; Stubs.Player registers one as a side
        // effect.
        Assert.Null(registry.GetModel<StubUserInfo>("user_info"));
        var player = Stubs.Player("{}");
        Assert.Same(player, registry.GetModel<StubUserInfo>("anything"));
        // The registry is keyed by the full type name, which is why the name passed to GetModel
        // has no influence, and why "user_info" does not help to find a StubAds.
        Assert.Same(player, registry._RetrieveModel(typeof(StubUserInfo).FullName!));
        Assert.Null(registry.GetModel<StubAds>("user_info"));
        Assert.Same(player, registry.GetModelByKey("user_info"));
        var second = Stubs.Player("{}");
        Assert.Same(second, registry.GetModel<StubUserInfo>(null));
        // The second player took the first one's place under the same type name, so there is still
        // one entry.
        Assert.Single(registry.modelDict);
        // A model found by key before is not handed out once another took its place or it left the registry.
        Assert.Same(second, registry.GetModelByKey("user_info"));
        // Removes the entry behind the manager's back, so a lookup by key passes only if it checks
        // modelDict again instead of trusting an earlier result.
        registry.modelDict.TryRemove(typeof(StubUserInfo).FullName!, out _);
        Assert.Null(registry.GetModelByKey("user_info"));
    }

    [Fact]
    public void Init_makes_the_global_models_in_their_fixed_order_and_then_registers_the_listener_models()
    {
        var registry = ModelManager.Instance;
        // The order is part of the contract: a model can read only those made before it. Inserting
        // or moving an entry means checking what its neighbours read.
        Assert.Equal(
            new[] { "UserInfoModel user_info", "ActivityInfoModel activity_info", "GameRunningData game_running_data", "ABStrategyModel ABStrategy",
                "GmChatModel gm_chat", "DifficultConfigModel difficult_config", "DayDifficultConfigModel day_difficult", "AdsConfigModel ads_config",
                "RedPaperConfigModel red_paper", "LayerConfigModel layer_info", "LuckySpinMovesModel spin_moves", "PersonalInfoModel personal_info",
                "TicketMatchModel ticket_match", "InsertAdConfigModel insertAd_config" },
            registry.GlobalModels.Select(m => m.ClassName + " " + m.Key));
        Assert.Equal(new[] { "MedalMatchConfigModel02", "MasterMatchModel", "JigsawModel", "HallTaskModel", "GameEventModel", "MarivelConfigModel" },
            registry.ListenerModels.Select(m => m.ClassName));

        var calls = new List<string>();
        string? seenByRedPaper = null;
        // Only some names get a factory or listener hook, and Init must still complete for the
        // rest.
        registry.Provide("UserInfoModel", key => { calls.Add(key); return new StubUserInfo(key) { data = JsonEx.Parse("""{"skin":2}""") }; });
        registry.Provide("AdsConfigModel", key => { calls.Add(key); return new StubAds(key); });
        // A later model reads an earlier one while it is made.
        registry.Provide("RedPaperConfigModel", key =>
        {
            calls.Add(key);
            // Works because UserInfoModel precedes RedPaperConfigModel in the fixed order. The
            // number 2 comes back as the text "2" through GetString.
            seenByRedPaper = registry.GetModel<StubUserInfo>("user_info")?.GetString("skin");
            return new StubLayer(key);
        });
        // Jigsaw is provided before medal on purpose: the calls below show that the ListenerModels
        // order decides, not the order of providing.
        registry.ProvideListener("JigsawModel", () => calls.Add("jigsaw listeners"));
        registry.ProvideListener("MedalMatchConfigModel02", () => calls.Add("medal listeners"));
        registry.Init();

        // Must be checked before the second Init, which runs the same factories and appends to
        // calls again.
        Assert.Equal(new[] { "user_info", "ads_config", "red_paper", "medal listeners", "jigsaw listeners" }, calls);
        Assert.Equal("2", seenByRedPaper);
        var firstPlayer = registry.GetModel<StubUserInfo>();
        registry.Init(); // a second run replaces every global model
        Assert.NotSame(firstPlayer, registry.GetModel<StubUserInfo>());
        // Provide accepts only class names from the fixed list, so a misspelt name fails at once
        // instead of never being used.
        Assert.Throws<ArgumentException>("className", () => registry.Provide("NoSuchModel", k => new Plain(k)));
    }

    [Fact]
    public void Example_model_builds_version_one_data_and_takes_the_player_records_value()
    {
        PlayerPrefs.SetString(ExampleModel.PrefsKey, """{"version":2,"test01":9}""");
        var fresh = new ExampleModel();
        Assert.Equal((1, 1), (fresh.Data.version, fresh.Data.test01)); // a version-2 record is not accepted by the version-1 rules

        // The record is written again so that the second model starts from version 2 whatever the
        // first one stored.
        PlayerPrefs.SetString(ExampleModel.PrefsKey, """{"version":2,"test01":9}""");
        var v2 = new ExampleModel(ExampleModel.RulesV2);
        Assert.Equal((2, 9), (v2.Data.version, v2.Data.test01));

        // With a player registered, the value at server.testmodel.test01 wins over the local
        // record: 7 ends up in Data, the player is saved once, and PlayerPrefs holds 7 too.
        var player = Stubs.Player("""{"server":{"testmodel":{"test01":7}}}""");
        var taken = new ExampleModel();
        Assert.Equal(7, taken.Data.test01);
        Assert.Equal(1, player.Saves);
        Assert.Equal("""{"test01":7}""", JsonEx.ToText(player.GetValue("server", "testmodel")));
        Assert.Equal(7, JsonEx.GetInt(JsonEx.Parse(PlayerPrefs.GetString(ExampleModel.PrefsKey)), "test01"));
    }

    [Fact]
    public void Example_model_keeps_an_unreadable_record_aside()
    {
        PlayerPrefs.SetString(ExampleModel.PrefsKey, "{not json");
        var m = new ExampleModel();
        Assert.Equal(1, m.Data.version);
        Assert.Equal("{not json", PlayerPrefs.GetString(ExampleModel.PrefsKey + "_damaged"));
        // The unreadable text has 9 characters. The warning may give that length but must not
        // quote the content.
        Assert.Single(_w.Logged(LogLevel.Warning), t => t.Contains("9 chars", StringComparison.Ordinal) && !t.Contains("{not", StringComparison.Ordinal));
    }
}
