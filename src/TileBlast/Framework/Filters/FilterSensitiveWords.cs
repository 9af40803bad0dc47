
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Filters;

/// <summary>
/// Tells whether a text contains any word of the forbidden-word list shipped as "Configs/SensitiveWords" (one word
/// per line). The scan is ordinal and case-sensitive: every position of the text is tried against the words that
/// begin with its character.
/// </summary>
public static class FilterSensitiveWords
{
    public const string ResourcePath = "Configs/SensitiveWords";

    /// <summary>The non-empty lines of the list; null until loaded.</summary>
    public static string[]? sensitiveWordsArray { get; private set; }

    /// <summary>First character to the words beginning with it, in file order.</summary>
    public static Dictionary<char, List<string>>? keyDict { get; private set; }

    public static bool IsLoaded => keyDict is not null;

    /// <summary>Loads the list; an empty or missing resource leaves the filter unloaded.</summary>
    public static void Init()
    {
        var text = ResourceManager.Load<TextAsset>(ResourcePath)?.Text;
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("the sensitive word list " + ResourcePath + " is missing or empty; no text is filtered");
            return;
        }
        Load(text);
    }

    /// <summary>
    /// Builds the tables from the list's text: lines split at line feeds, carriage returns trimmed from both ends of
    /// a word, lines that are empty after trimming skipped.
    /// </summary>
    public static void Load(string text)
    {
        var words = new List<string>();
        var dict = new Dictionary<char, List<string>>();
        foreach (var line in text.Split('\n'))
        {
            var word = line.Trim('\r');
            if (word.Length == 0) continue;
            words.Add(word);
            if (!dict.TryGetValue(word[0], out var list)) dict[word[0]] = list = new List<string>();
            list.Add(word);
        }
        if (words.Count == 0) return;
        sensitiveWordsArray = words.ToArray();
        keyDict = dict;
    }

    /// <summary>True when any listed word occurs anywhere in the text; false before loading and for an empty text.</summary>
    public static bool IsContainSensitiveWords(string? text, string? SensitiveWords = null)
    {
        _ = SensitiveWords;
        var dict = keyDict;
        if (dict is null || string.IsNullOrEmpty(text)) return false;
        for (var i = 0; i < text.Length; i++)
        {
            if (!dict.TryGetValue(text[i], out var list)) continue;
            foreach (var word in list)
                if (i + word.Length <= text.Length && string.CompareOrdinal(text, i, word, 0, word.Length) == 0) return true;
        }
        return false;
    }

    /// <summary>Forgets the list (tests, a full restart).</summary>
    public static void Reset()
    {
        sensitiveWordsArray = null;
        keyDict = null;
    }
}
