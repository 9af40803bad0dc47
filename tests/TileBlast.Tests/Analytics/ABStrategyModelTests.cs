/*
 * Exercises ABStrategyModel from three sides: what its constructor reads from and writes to the
 * "ABStrategy" preference, how its getters fall back, and how ApplyServerStrategy takes over or
 * refuses a server reply. xUnit builds the class anew for each test, so each one starts from a
 * fresh AnalyticsWorld with reset framework state and an empty data folder. Tests that need a
 * stored strategy must write it to PlayerPrefs before constructing the model, because loading
 * happens in the constructor. The last test goes through ModelManager instead, since the analytics
 * log and the shell look up the registered model.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Analytics;

namespace TileBlast.Tests.Analytics;

/// <summary>
/// Classes that share this collection name do not run in parallel, which matters because the
/// engine, PlayerPrefs and the model registry are static state.
/// </summary>
[Collection("World")]
public sealed class ABStrategyModelTests : IDisposable
{
    private readonly AnalyticsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the strategy back through the preferences and not from the model, so a change that was
    /// never stored is noticed. The cast throws when the stored text is not an object.
    /// </summary>
    private static JObject Stored() => (JObject)JsonEx.Parse(PlayerPrefs.GetString("ABStrategy"));

    [Fact]
    public void A_fresh_install_stores_the_built_in_strategy_with_every_key_the_readers_use()
    {
        var model = new ABStrategyModel();

        var stored = Stored();
        Assert.True(JToken.DeepEquals(ABStrategyModel.BuiltIn(), stored));
        Assert.Contains(VmConst.UseABVersion, v => ((string)stored["sn"]!).StartsWith(v, StringComparison.Ordinal));
        foreach (var key in ABStrategyModel.SkinKeys) Assert.Equal("Skin1/", model.GetSkinStr(key));
        Assert.True(model.GetBool("can_request"));
        Assert.Equal(10, JsonEx.GetInt(model.GetData("item_level", "hammer_start")));
        Assert.IsType<JArray>(model.GetData("Teamduration"));
    }

    /// <summary>
    /// The first two cases each lack one key, which is appended at the end with its default. The
    /// third lacks neither, so nothing is written. Other built-in keys such as item_level are not
    /// filled in.
    /// </summary>
    [Theory]
    [InlineData("""{"sn":"13a","can_request":false}""", true, """{"sn":"13a","can_request":false,"ViewSkin":"Skin1/"}""")]
    [InlineData("""{"sn":"13a","ViewSkin":"Skin2/"}""", true, """{"sn":"13a","ViewSkin":"Skin2/","can_request":true}""")]
    [InlineData("""{"sn":"13a","ViewSkin":"Skin2/","can_request":false}""", false, """{"sn":"13a","ViewSkin":"Skin2/","can_request":false}""")]
    public void A_stored_strategy_gains_only_the_keys_it_lacks_and_is_written_back_only_then(string stored, bool written, string expected)
    {
        PlayerPrefs.Open(_w.DataDir);
        PlayerPrefs.SetString("ABStrategy", stored);
        PlayerPrefs.Save();
        // Taken after Save, so the write of the seeded text is not counted as one made by the
        // constructor.
        var writes = PlayerPrefs.WriteCount;

        var model = new ABStrategyModel();

        Assert.Equal(expected, JsonEx.ToText(model.data));
        Assert.Equal(written, PlayerPrefs.WriteCount > writes);
        Assert.Equal(expected, PlayerPrefs.GetString("ABStrategy"));
    }

    /// <summary>
    /// The second text is valid JSON but an array, so parsing alone is not enough to accept a
    /// stored strategy.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void A_stored_strategy_that_is_not_an_object_is_kept_aside_and_the_built_in_one_serves(string text)
    {
        PlayerPrefs.SetString("ABStrategy", text);

        var model = new ABStrategyModel();

        Assert.Equal(text, PlayerPrefs.GetString("ABStrategy_BACKUP"));
        Assert.True(JToken.DeepEquals(ABStrategyModel.BuiltIn(), model.data));
        Assert.True(JToken.DeepEquals(ABStrategyModel.BuiltIn(), Stored()));
        var error = Assert.Single(_w.LogLines, l => l.Level == LogLevel.Error);
        // The error must report the failure without quoting the stored text.
        Assert.DoesNotContain(text, error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Reads_fall_back_to_none_and_to_the_default_folder()
    {
        PlayerPrefs.SetString("ABStrategy", """{"sn":"11","can_request":true,"ViewSkin":"","hall_top":"Skin4/","level":{"0005":"b"}}""");
        var model = new ABStrategyModel();

        // An empty folder text and an absent key (page_team, next line) both read as the default
        // folder.
        Assert.Equal("Skin1/", model.GetSkinStr("ViewSkin"));
        Assert.Equal("Skin1/", model.GetSkinStr("page_team"));
        Assert.Equal("Skin4/", model.GetSkinStr("hall_top"));
        Assert.Null(model.GetData("item"));
        Assert.Null(model.GetData("level", "0006"));
        Assert.Equal("b", (string?)model.GetData("level", "0005"));
    }

    [Fact]
    public void A_server_strategy_is_stored_whole_with_skin_folders_and_only_the_raw_settings_present()
    {
        var model = new ABStrategyModel();
        var setting = new JObject();
        // A folder number may come as a number or as text: 3 and "3" both become "Skin3/". The
        // path-like hall_home below is no such number and ends as "Skin1/".
        foreach (var key in ABStrategyModel.SkinKeys) setting[key] = key == "ViewSkin" ? new JValue(3) : new JValue("3");
        setting["hall_home"] = "../../etc";
        setting["item"] = new JObject { ["3"] = 5 };
        setting["Boostercount"] = 2;
        var before = (JObject)model.data!.DeepClone();

        Assert.True(model.ApplyServerStrategy(new JObject { ["status"] = true, ["sn"] = 25, ["setting"] = setting }));

        Assert.Equal("25", model.GetString("sn"));
        foreach (var key in ABStrategyModel.SkinKeys) Assert.Equal(key == "hall_home" ? "Skin1/" : "Skin3/", model.GetSkinStr(key));
        Assert.True(JToken.DeepEquals(new JObject { ["3"] = 5 }, model.GetData("item")));
        Assert.Equal(2, model.GetInt("Boostercount"));
        // A raw setting the server did not send keeps its earlier value, and levelDiff, which
        // neither side has, stays absent.
        Assert.True(JToken.DeepEquals(before["item_level"], model.GetData("item_level")));
        Assert.Null(model.GetData("levelDiff"));
    }

    [Fact]
    public void A_server_strategy_that_lacks_a_skin_key_changes_nothing()
    {
        var model = new ABStrategyModel();
        var setting = new JObject();
        // Leaves out the first skin key, which the logged error must name. The item setting added
        // next would show up in the comparison if values were applied before the check.
        foreach (var key in ABStrategyModel.SkinKeys.Skip(1)) setting[key] = "2";
        setting["item"] = "{}";
        var before = JsonEx.ToText(model.data);

        Assert.False(model.ApplyServerStrategy(new JObject { ["status"] = true, ["sn"] = "30", ["setting"] = setting }));
        Assert.False(model.ApplyServerStrategy(new JObject { ["status"] = true, ["sn"] = "30" }));

        Assert.Equal(before, JsonEx.ToText(model.data));
        Assert.Contains(_w.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("FirstLoadingImage0", StringComparison.Ordinal));
    }

    [Fact]
    public void The_analytics_serial_and_the_shell_folders_come_from_the_registered_strategy()
    {
        ModelManager.Instance.Provide("ABStrategyModel", _ => new ABStrategyModel());
        ModelManager.Instance.Init();
        var model = ABStrategyModel.Current!;
        // Both readers must see a change made directly in the registered model's tree.
        model.data!["sn"] = "42z";
        model.data["HallBackgroundImage"] = "Skin2/";

        BIClientLog.NO_PARAM_LOG(1);

        Assert.Equal("42z", (string?)_w.Last["sn"]);
        Assert.Equal("Skin2/", TileBlast.Startup.ShellFacade.GetSkinLocation("HallBackgroundImage"));
    }
}
