using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Models;

/// <summary>
/// Developer sample of a model with versioned local data (nothing in the game creates it). Its record is kept in the
/// preference "_HouseGameModel_Key"; a stored record that the current rules do not accept is rebuilt from the
/// default resource, and a value kept by the player record under "server" → "testmodel" wins.
/// </summary>
public sealed class ExampleModel : Singleton<ExampleModel>
{
    public const string PrefsKey = "_HouseGameModel_Key";
    public const string DefaultResource = "Configs/House/TestModel";

    /// <summary>The data record of the sample.</summary>
    public sealed class TestModelData
    {
        public int version { get; set; }
        public int test01 { get; set; }
        public JToken? configData { get; set; }
    }

    /// <summary>The rules of one data version: which stored records they accept and how they build a new one.</summary>
    public class TestModelRules
    {
        public TestModelRules(int version) => Version = version;

        public int Version { get; }
        public virtual bool Accepts(TestModelData? stored) => stored is not null && stored.version == Version;
        public virtual TestModelData Build(JToken? config) => new() { version = Version, test01 = Version, configData = config };
    }

    public static readonly TestModelRules RulesV1 = new(1);
    public static readonly TestModelRules RulesV2 = new(2);

    public ExampleModel() : this(RulesV1) { }

    public ExampleModel(TestModelRules rules)
    {
        Rules = rules;
        var stored = ReadStored();
        Data = rules.Accepts(stored) ? stored! : rules.Build(ReadDefaultConfig());
        var record = ModelManager.Instance.GetModelByKey(ModelKeys.UserInfo);
        if (record?.GetValue("server", "testmodel") is { } kept && !JsonEx.IsAbsent(kept))
        {
            Data.test01 = JsonEx.GetInt(kept, "test01");
            Save();
        }
    }

    public TestModelRules Rules { get; }
    public TestModelData Data { get; }

    /// <summary>Writes test01 into the player record (and saves it), then stores the record's JSON.</summary>
    public void Save()
    {
        var record = ModelManager.Instance.GetModelByKey(ModelKeys.UserInfo);
        if (record?.GetValue("server") is JObject server)
        {
            server["testmodel"] = new JObject { ["test01"] = Data.test01 };
            (record as ISavedModel)?.Save();
        }
        PlayerPrefs.SetString(PrefsKey, JsonConvert.SerializeObject(Data));
    }

    private static TestModelData? ReadStored()
    {
        var text = PlayerPrefs.GetString(PrefsKey);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonConvert.DeserializeObject<TestModelData>(text, JsonEx.Settings);
        }
        catch (JsonException e)
        {
            // Keep the unreadable text aside rather than overwrite it with the rebuilt record.
            PlayerPrefs.SetString(PrefsKey + "_damaged", text);
            Log.Warning($"{PrefsKey}: stored record of {text.Length} chars does not parse ({e.Message}); using the default");
            return null;
        }
    }

    private static JToken? ReadDefaultConfig()
    {
        var asset = Resources.Load<TextAsset>(DefaultResource);
        if (asset is null) return null;
        try { return JsonEx.Parse(asset.Text); }
        catch (JsonException e)
        {
            Log.Warning($"{DefaultResource} does not parse: {e.Message}");
            return null;
        }
    }
}

/// <summary>Notice payload type of the sample model (empty).</summary>
public sealed class TestModelEvent;
