using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;

namespace TileBlast.Player;

/// <summary>
/// Configuration tables the server sends and the preference store keeps as JSON text, parsed once per text: every
/// level start reads some of them, and they change only when new ones arrive. What <see cref="Read"/> returns is
/// shared and only read; a caller that keeps a part copies it.
/// </summary>
public static class StoredTables
{
    private static readonly Dictionary<string, (string Text, JObject? Tree)> Parsed = new(StringComparer.Ordinal);

    /// <summary>The table stored under the key; none when it is missing or not a JSON object.</summary>
    public static JObject? Read(string prefsKey)
    {
        var text = PlayerPrefs.GetString(prefsKey);
        if (Parsed.TryGetValue(prefsKey, out var parsed) && string.Equals(parsed.Text, text, StringComparison.Ordinal)) return parsed.Tree;
        var tree = JsonEx.TryParseObject(text);
        Parsed[prefsKey] = (text, tree);
        return tree;
    }
}
