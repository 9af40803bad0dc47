using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Startup;

namespace TileBlast.Player.ABStrategy;

/// <summary>
/// The A/B test strategy the server assigned to the player: the serial that every analytics record carries, the skin
/// folder of each A/B-controlled asset group and of the hall pages, and raw settings that features read by key.
/// One JSON tree, stored as text under "ABStrategy"; the built-in strategy is the resource "Configs/ABStrategy".
/// </summary>
public sealed class ABStrategyModel : BaseModel, ISavedModel
{
    public const string ModelKey = "ABStrategy";
    public const string DefaultPath = "Configs/ABStrategy";

    /// <summary>Suffix of the preference key under which stored text that does not parse is kept.</summary>
    public const string BackupSuffix = "_BACKUP";

    /// <summary>The skin-folder keys, in the order a server strategy is stored.</summary>
    public static readonly IReadOnlyList<string> SkinKeys =
    [
        "FirstLoadingImage0", "HallBackgroundImage", "LevelBackgroundImage", "SolidColorImageGroup",
        "HallBackgroundMusic", "LevelBackgroundMusic", "LevelDifficultPrompt", "LevelLoadingImage",
        "BombBootsterResource", "ViewSkin", "page_leaderboard", "page_lives", "page_setting", "page_team",
        "hall_home", "hall_top", "hall_bottom", "hall_common_bg",
    ];

    /// <summary>The raw settings copied from a server strategy when present, in order.</summary>
    public static readonly IReadOnlyList<string> RawSettingKeys =
    [
        "item", "level", "levelDiff", "RecoveryHeartTime", "heart_time", "item_level", "activity", "Teamguide",
        "Boosterguide", "Boostercount", "Teamduration", "piggy_data",
    ];

    public ABStrategyModel(string? key = null) : base(ModelKey)
    {
        _ = key;
        Init();
    }

    /// <summary>The strategy in the model registry, or null before the registry made it.</summary>
    public static ABStrategyModel? Current =>
        ModelManager.HasInstance ? ModelManager.Instance.GetModel<ABStrategyModel>() : null;

    /// <summary>
    /// Loads the stored strategy and adds the keys older trees lack; with none stored, the built-in one is parsed
    /// and saved. Stored text that is not a JSON object is kept under a backup key and the built-in strategy is used.
    /// </summary>
    public void Init()
    {
        var text = PlayerPrefs.GetString(ModelKey);
        if (string.IsNullOrEmpty(text))
        {
            data = BuiltIn();
            Save(false);
            return;
        }
        var tree = JsonEx.TryParseObject(text, out var problem);
        if (tree is null)
        {
            PlayerPrefs.SetString(ModelKey + BackupSuffix, text);
            Log.Error($"ABStrategy: the stored strategy ({text.Length} chars) is not usable: {problem}; the built-in strategy is used and the old text is kept under {ModelKey + BackupSuffix}");
            data = BuiltIn();
            Save(false);
            return;
        }
        data = tree;
        FixDataForOldPlayer();
    }

    /// <summary>The built-in strategy, parsed afresh (an empty tree, logged, when the resource is missing or bad).</summary>
    public static JObject BuiltIn()
    {
        var asset = Resources.Load<TextAsset>(DefaultPath);
        var tree = asset is null ? null : JsonEx.TryParseObject(asset.Text);
        if (tree is null) Log.Error("Resources Load Error::" + DefaultPath);
        return tree ?? new JObject();
    }

    /// <summary>Adds "ViewSkin" = "Skin1/" and "can_request" = true where missing; saves when either was added.</summary>
    public void FixDataForOldPlayer()
    {
        if (data is not JObject tree) return;
        var changed = false;
        if (!tree.ContainsKey(VmConst.ABStrategyType.ViewSkin))
        {
            tree[VmConst.ABStrategyType.ViewSkin] = ShellFacade.DefaultSkinFolder;
            changed = true;
        }
        if (!tree.ContainsKey("can_request"))
        {
            tree["can_request"] = true;
            changed = true;
        }
        if (changed) Save(false);
    }

    /// <summary>Only saves; the argument is not used (the shell writes the server's strategy into the tree).</summary>
    public override void UpdateData(JToken? json) => Save(false);

    /// <summary>Writes the tree as JSON text under "ABStrategy" and flushes the store; the flag is not used.</summary>
    public void Save(bool isNeedViewChange)
    {
        _ = isNeedViewChange;
        if (data is null) return;
        PlayerPrefs.SetString(ModelKey, JsonEx.ToText(data));
        PlayerPrefs.Save();
    }

    void ISavedModel.Save() => Save(false);

    /// <summary>The node at the key path, or null when a key is missing.</summary>
    public JToken? GetData(params string[] activityKeys)
    {
        var node = GetValue(activityKeys);
        return node is null || node.Type == JTokenType.Undefined ? null : node;
    }

    /// <summary>The text at the key path; "Skin1/" when it is missing or empty.</summary>
    public string GetSkinStr(params string[] activityKeys)
    {
        var text = JsonEx.GetString(GetValue(activityKeys));
        return string.IsNullOrEmpty(text) ? ShellFacade.DefaultSkinFolder : text;
    }

    /// <summary>
    /// Writes a server strategy (the "result" of a strategy reply whose status is true) into the tree: the serial,
    /// the eighteen skin folders ("Skin" + value + "/"; a value that is not a skin number gives "Skin1/") and the raw
    /// settings that are present. The reply is checked first and taken whole or not at all: a setting that lacks
    /// one of the skin keys changes nothing and gives false. Does not save.
    /// </summary>
    public bool ApplyServerStrategy(JObject result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (data is not JObject tree)
        {
            Log.Error("ABStrategy: no tree to write the server strategy into");
            return false;
        }
        if (result["setting"] is not JObject setting)
        {
            Log.Error("ABStrategy: the server strategy has no setting; the stored strategy is kept");
            return false;
        }
        var missing = SkinKeys.Where(k => JsonEx.IsAbsent(setting[k])).ToList();
        if (missing.Count > 0)
        {
            Log.Error($"ABStrategy: the server strategy lacks {string.Join(", ", missing)}; the stored strategy is kept");
            return false;
        }
        var folders = SkinKeys.Select(k => ShellFacade.SetSkinLocation(JsonEx.GetString(setting[k]))).ToList();
        tree["sn"] = JsonEx.GetString(result["sn"]);
        for (var i = 0; i < SkinKeys.Count; i++) tree[SkinKeys[i]] = folders[i];
        foreach (var key in RawSettingKeys)
            if (setting.TryGetValue(key, out var value)) tree[key] = value.DeepClone();
        return true;
    }
}
