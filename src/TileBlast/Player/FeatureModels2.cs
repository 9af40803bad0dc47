using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player.Avatars;
using TileBlast.Player.CashOut;
using TileBlast.Player.LuckySpin;
using TileBlast.Player.SupportChat;

namespace TileBlast.Player;

/// <summary>Gives the model registry the constructors of the cash-out, lucky-spin, avatar and support-chat models.</summary>
public static class FeatureModels2
{
    public static void Provide(ModelManager registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Provide("GmChatModel", _ => new GmChatModel());
        registry.Provide("RedPaperConfigModel", _ => new RedPaperConfigModel());
        registry.Provide("LuckySpinMovesModel", _ => new LuckySpinMovesModel());
        registry.Provide("PersonalInfoModel", _ => new PersonalInfoModel());
    }
}

/// <summary>Loading and storing the whole tree of a model under its preference key.</summary>
internal static class StoredTree
{
    /// <summary>
    /// The stored tree, or null when nothing is stored. A text that is not a JSON object is kept aside under the
    /// backup key and null is returned, so the caller builds its default; the text itself is never logged.
    /// </summary>
    public static JObject? Read(string key)
    {
        var text = PlayerPrefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        if (JsonEx.TryParseObject(text) is { } tree) return tree;
        PlayerPrefs.SetString(key + UserInfoModel.BackupSuffix, text);
        Log.Error($"{key} is not usable ({text.Length} chars); the built-in data is used and the old text is kept under {key + UserInfoModel.BackupSuffix}");
        return null;
    }

    /// <summary>Writes the tree as JSON text and flushes the preference store; nothing without a tree.</summary>
    public static void Write(string key, JToken? tree)
    {
        if (tree is null) return;
        PlayerPrefs.SetString(key, JsonEx.ToText(tree));
        PlayerPrefs.Save();
    }

    /// <summary>A built-in text asset parsed as an object; null (logged) when it is missing or not an object.</summary>
    public static JObject? Asset(string path)
    {
        var text = Resources.Load<TextAsset>(path)?.Text;
        if (string.IsNullOrEmpty(text))
        {
            Log.Error($"built-in data {path} is missing");
            return null;
        }
        if (JsonEx.TryParseObject(text) is { } tree) return tree;
        Log.Error($"built-in data {path} is not a JSON object");
        return null;
    }

    /// <summary>True when a reply carries a code other than 0 (a missing code counts as 0); logged.</summary>
    public static bool Failed(JObject? result, string key)
    {
        var code = JsonEx.GetInt(result, "code");
        if (code == 0) return false;
        Log.Warning($"{key} answered with code {code}; the previous state stays");
        return true;
    }
}
