using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;

namespace TileBlast.Startup;

/// <summary>Skin folders: which folder ("Skin0/" to "Skin6/") serves an asset key.</summary>
public partial class ShellFacade
{
    /// <summary>The folder used whenever the player's skin or a strategy value cannot be used.</summary>
    public const string DefaultSkinFolder = "Skin1/";

    private const int DefaultSkinIndex = 1;
    private static readonly Regex SkinDigit = new("^[0-6]$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The skin folder of an asset key: for the ten A/B-controlled keys (exact, case-sensitive) the A/B strategy's
    /// folder; for any other key, the empty key included, the player's skin folder.
    /// </summary>
    public static string GetSkinLocation(string? index)
    {
        var skin = PlayerSkinIndex();
        if (index is not null && VmConst.ABStrategy.ContainsKey(index)) return StrategyFolder(index);
        return VmConst.Skin[skin];
    }

    /// <summary>
    /// The folder of a strategy value: "Skin" + index + "/". The value comes from the server, so only a single
    /// digit 0 to 6 is accepted; anything else gives "Skin1/" (logged).
    /// </summary>
    public static string SetSkinLocation(string? index)
    {
        if (index is null || !SkinDigit.IsMatch(index))
        {
            Log.Warning($"SetSkinLocation: refused a skin value of {index?.Length ?? 0} chars; using {DefaultSkinFolder}");
            return DefaultSkinFolder;
        }
        return "Skin" + index + "/";
    }

    /// <summary>
    /// The player record's "skin". Before the record exists the default skin is used; a value outside the folder
    /// table (or not a number) falls back to the default skin with a warning.
    /// </summary>
    private static int PlayerSkinIndex()
    {
        var record = ModelManager.HasInstance ? ModelManager.Instance.GetModelByKey(ModelKeys.UserInfo) : null;
        if (record?.data is null) return DefaultSkinIndex;
        var node = record.GetValue("skin");
        var isNumber = node is JValue { Type: JTokenType.Integer }
            || (node is JValue { Type: JTokenType.String } && JsonEx.GetString(node).Trim() is { Length: > 0 } text && long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _));
        if (isNumber)
        {
            var skin = JsonEx.Getlong(node);
            if (skin >= 0 && skin < VmConst.Skin.Count) return (int)skin;
        }
        Log.Warning($"player skin {JsonEx.GetString(node)} is not 0 to {VmConst.Skin.Count - 1}; using skin {DefaultSkinIndex}");
        return DefaultSkinIndex;
    }

    /// <summary>The strategy's folder of an A/B key; a missing or unknown folder gives the key's default folder.</summary>
    private static string StrategyFolder(string key)
    {
        var strategy = ModelManager.HasInstance ? ModelManager.Instance.GetModelByKey(ModelKeys.ABStrategy) : null;
        var value = strategy?.GetString(key) ?? "";
        foreach (var folder in VmConst.Skin)
            if (string.Equals(folder, value, StringComparison.OrdinalIgnoreCase)) return folder;
        if (value.Length > 0) Log.Warning($"A/B folder of {key} is not a skin folder; using {VmConst.ABStrategy[key]}");
        return VmConst.ABStrategy[key];
    }
}
