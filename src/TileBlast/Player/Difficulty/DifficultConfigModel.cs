using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;

namespace TileBlast.Player.Difficulty;

/// <summary>
/// A stored difficulty configuration tree with a "version": the built-in resource on a fresh install (version
/// "default"), replaced by downloaded versions.
/// </summary>
public abstract class StoredDifficultyConfig : BaseModel
{
    private readonly string _resourcePath;

    protected StoredDifficultyConfig(string key, string resourcePath) : base(key)
    {
        _resourcePath = resourcePath;
        Init();
    }

    public JObject? Tree => data as JObject;

    public string Version => GetString("version");

    public void Init()
    {
        var text = PlayerPrefs.GetString(prefsKey);
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                data = JsonEx.Parse(text) as JObject ?? throw new JsonReaderException("not a JSON object");
                return;
            }
            catch (JsonException e)
            {
                PlayerPrefs.SetString(prefsKey + UserInfoModel.BackupSuffix, text);
                Log.Error($"{prefsKey} is not usable ({text.Length} chars): {e.Message}; the built-in configuration is used and the old text is kept under {prefsKey + UserInfoModel.BackupSuffix}");
            }
        }
        var tree = UserInfoModel.LoadAsset(_resourcePath) ?? new JObject();
        tree["version"] = "default";
        data = tree;
        Save(false);
    }

    public void Save(bool isNeedViewChange)
    {
        _ = isNeedViewChange;
        if (data is null) return;
        PlayerPrefs.SetString(prefsKey, JsonEx.ToText(data));
        PlayerPrefs.Save();
    }

    /// <summary>Only saves; the argument is not used.</summary>
    public override void UpdateData(JToken? json) => Save(false);

    /// <summary>A downloaded configuration: stored with its version only when it is a JSON object (else the old one stays).</summary>
    public bool TakeDownloaded(string? text, string version)
    {
        if (JsonEx.TryParseObject(text) is not { } tree)
        {
            Log.Warning($"{prefsKey}: the downloaded configuration ({text?.Length ?? 0} chars) is not a JSON object; version {Version} stays");
            return false;
        }
        tree["version"] = version;
        data = tree;
        Save(false);
        return true;
    }
}

/// <summary>The level difficulty rules per level and segment, under "difficult_config".</summary>
public sealed class DifficultConfigModel : StoredDifficultyConfig
{
    public const string ModelKey = "difficult_config";
    public const string ResourcePath = "Configs/LevelDiffConfig";

    public DifficultConfigModel(string? key = null, object? initData = null) : base(ModelKey, ResourcePath)
    {
        _ = key;
        _ = initData;
    }
}

/// <summary>The hours-based difficulty rules per level and segment, under "day_difficult".</summary>
public sealed class DayDifficultConfigModel : StoredDifficultyConfig
{
    public const string ModelKey = "day_difficult";
    public const string ResourcePath = "Configs/DayDiffConfig";

    public DayDifficultConfigModel(string? key = null, object? initData = null) : base(ModelKey, ResourcePath)
    {
        _ = key;
        _ = initData;
    }
}
