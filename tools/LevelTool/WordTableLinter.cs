/*
 * Compares translated text tables with the English ones and returns the problems as a list of
 * messages; an empty list means none were found. CheckFolder takes one table at a time: it loads
 * that table for each language through Read, then holds each loaded table against the English one.
 * Read and CheckFolder add to the same list, so a bad file is reported and the check goes on.
 * Placeholders gives the sets by which two texts are compared.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TileBlast.LevelTool;

/// <summary>
/// Checks the word and tutorial tables of a fonts folder (one sub-folder per language): every language has both
/// tables, each a JSON object of non-empty texts with the keys of the English table and the same format
/// placeholders ("{0}") in each text.
/// </summary>
public static partial class WordTableLinter
{
    public static readonly string[] Languages = ["English", "Japanese", "German"];
    public static readonly string[] Tables = ["Word", "Guide"];

    public static List<string> CheckFolder(string fontsDir)
    {
        var problems = new List<string>();
        foreach (var table in Tables)
        {
            var byLanguage = new Dictionary<string, JObject>();
            foreach (var language in Languages)
            {
                var file = Path.Combine(fontsDir, language, table + ".json");
                if (Read(file, problems) is { } t) byLanguage[language] = t;
            }
            // Without a usable English table there is nothing to compare with, so the table is
            // skipped; Read has already reported why.
            if (!byLanguage.TryGetValue("English", out var english)) continue;
            // English is in this set too, which is how its own empty texts get reported.
            foreach (var (language, t) in byLanguage)
            {
                var where = $"{language}/{table}";
                foreach (var p in t.Properties())
                {
                    if (p.Value.Type != JTokenType.String || ((string)p.Value!).Trim().Length == 0) problems.Add($"{where}: \"{p.Name}\" has no text");
                    if (!english.ContainsKey(p.Name)) problems.Add($"{where}: \"{p.Name}\" is not in the English table");
                }
                foreach (var p in english.Properties())
                {
                    if (t[p.Name] is not JValue { Type: JTokenType.String } value)
                    {
                        // A value that is present but not a string was reported by the loop above,
                        // so only an absent key is added here.
                        if (!t.ContainsKey(p.Name)) problems.Add($"{where}: \"{p.Name}\" is missing");
                        continue;
                    }
                    var want = Placeholders((string?)p.Value ?? "");
                    var have = Placeholders((string?)value ?? "");
                    // Sets ignore order and repeats: "{1} of {0}" matches "{0}/{1}", but "{0}"
                    // alone does not.
                    if (!want.SetEquals(have))
                        problems.Add($"{where}: \"{p.Name}\" has the placeholders [{string.Join(", ", have.Order())}], English has [{string.Join(", ", want.Order())}]");
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// Returns null only after adding a problem, so callers need not report it again. Malformed
    /// JSON and duplicate keys both arrive as a JsonException.
    /// </summary>
    private static JObject? Read(string file, List<string> problems)
    {
        if (!File.Exists(file))
        {
            problems.Add(file + ": missing");
            return null;
        }
        try
        {
            // Duplicate keys are an error: the second would silently win.
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(file)));
            var token = JToken.ReadFrom(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            if (token is JObject o) return o;
            problems.Add(file + ": not a JSON object");
        }
        catch (JsonException e)
        {
            problems.Add(file + ": cannot be read: " + e.Message);
        }
        return null;
    }

    private static HashSet<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
