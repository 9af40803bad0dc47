using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Localisation;

/// <summary>
/// The word table of the current language: text key to text (often a format with "{0}" placeholders), read from
/// "Fonts/English/Word", "Fonts/Japanese/Word" or "Fonts/German/Word".
/// </summary>
public static class Word
{
    /// <summary>The table of the current language; null until the first load.</summary>
    public static JObject? data;

    /// <summary>Start-up: the current language, announced to analytics, then its table.</summary>
    public static void Init()
    {
        var language = LanguageManager.Instance.GetCurrentLanguage();
        Player.Analytics.BIClientLog.INIT_LANGUAGE(language);
        ChangeLanguage(language);
    }

    /// <summary>Loads the table of "Japanese" or "German", and the English table for any other value.</summary>
    public static void ChangeLanguage(string? locallanguage)
    {
        var path = TablePath(locallanguage, "Word");
        var table = LoadTable(path);
        if (table is not null) data = table;
    }

    /// <summary>The text of a key: empty when the key is missing, holds JSON null, or no table is loaded yet.</summary>
    public static string GetWord(string key) => data is null ? "" : JsonEx.GetString(data, key);

    /// <summary>
    /// The text of a key for a count, with the count in place of "{0}" (and <paramref name="more"/> after it): the
    /// table's singular form, the key with "_1" after it, when the count is one and the language has one.
    /// </summary>
    public static string ForCount(string key, long count, params object[] more)
    {
        var word = count == 1 && GetWord(key + "_1") is { Length: > 0 } one ? one : GetWord(key);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, word, [count, .. more]); }
        catch (FormatException) { return word; }
    }

    /// <summary>The resource path of a language's table ("Word" or "Guide"); English for any language but the two others.</summary>
    public static string TablePath(string? language, string table) => language switch
    {
        LanguageManager.Japanese => "Fonts/Japanese/" + table,
        LanguageManager.German => "Fonts/German/" + table,
        _ => "Fonts/English/" + table,
    };

    /// <summary>A packaged table; null (with an error line) when it is missing or not a JSON object.</summary>
    internal static JObject? LoadTable(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error("Resources Load Error::" + path);
            return null;
        }
        var table = JsonEx.TryParseObject(asset.Text);
        if (table is null) Log.Error($"word table {path} is not a JSON object ({asset.Text.Length} chars)");
        return table;
    }
}

/// <summary>
/// The tutorial text table of the current language. For English a downloaded "Guide.json" in the downloaded-data
/// folder takes precedence over the packaged table.
/// </summary>
public static class Guide
{
    public const string DownloadedFileName = "Guide.json";

    /// <summary>The current table; null until the first load.</summary>
    public static JObject? data;

    /// <summary>Replaces the table (the download component hands over a freshly extracted file).</summary>
    public static JObject? Data
    {
        get => data;
        set => data = value;
    }

    public static void Init() => ChangeLanguage(LanguageManager.Instance.GetCurrentLanguage());

    /// <summary>
    /// Japanese and German read their packaged tables. Any other language reads the downloaded file when it exists,
    /// and the packaged English table when it does not or when it does not parse (logged with the file's text).
    /// </summary>
    public static void ChangeLanguage(string? locallanguage)
    {
        JObject? table = null;
        if (locallanguage is not (LanguageManager.Japanese or LanguageManager.German))
        {
            var file = DownloadedFile();
            if (file is not null && File.Exists(file))
            {
                var text = File.ReadAllText(file);
                table = JsonEx.TryParseObject(text);
                if (table is null) Log.Error(" guide json is error:: " + text);
            }
        }
        table ??= Word.LoadTable(Word.TablePath(locallanguage, "Guide"));
        if (table is not null) data = table;
    }

    /// <summary>The downloaded file; null while the download folder is not known yet.</summary>
    private static string? DownloadedFile()
    {
        var dir = VmConst.ServerLevelDataDir;
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, DownloadedFileName);
    }

    /// <summary>Null when no table is loaded, else the text of the key (empty when missing).</summary>
    public static string? GetWord(string key) => data is null ? null : JsonEx.GetString(data, key);
}
