using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using TileBlast.Engine;
using TileBlast.Road;

namespace TileBlast.Tests.Localisation;

/// <summary>
/// Watches what a booted game shows, frame by frame: every visible label must be made of texts of the current
/// word table (with format placeholders filled), numbers and formatted values. Whatever else is seen is kept with
/// where and in which scene.
/// </summary>
internal sealed partial class ScreenWords
{
    private readonly List<string> _pieces;
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);

    /// <summary>"scene | path | text" of every visible text not from the table.</summary>
    public SortedSet<string> Foreign { get; } = new(StringComparer.Ordinal);
    /// <summary>Every visible text seen, with where.</summary>
    public SortedSet<string> Seen { get; } = new(StringComparer.Ordinal);

    public ScreenWords(JObject table)
    {
        // The literal pieces of every text, longest first (a format "Level {0}" gives "Level ").
        _pieces = table.Properties()
            .SelectMany(p => Placeholder().Split(RichTag().Replace((string?)p.Value ?? "", "")))
            .Select(s => s.Trim())
            .Where(s => s.Any(char.IsLetter))
            .Distinct(StringComparer.Ordinal)
            .OrderByDescending(s => s.Length)
            .ToList();
    }

    /// <summary>True when the text is made of table texts, numbers and formatted values only.</summary>
    public bool FromTable(string text)
    {
        var rest = RichTag().Replace(text, "");
        foreach (var piece in _pieces)
        {
            if (rest.Length == 0) break;
            if (rest.Contains(piece, StringComparison.Ordinal)) rest = rest.Replace(piece, " ", StringComparison.Ordinal);
        }
        return Formatted().IsMatch(rest);
    }

    /// <summary>Looks at every label on screen now.</summary>
    public void Look()
    {
        var scene = SceneManager.ActiveScene.Name;
        foreach (var o in UiFinder.All())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Text>() is not { Enabled: true } t) continue;
            if (t.text.Trim().Length == 0 || t.Color.A <= 0.01f) continue;
            var key = scene + " | " + UiFinder.PathOf(o) + " | " + t.text.Replace("\n", "\\n", StringComparison.Ordinal);
            if (!_checked.Add(key)) continue;
            Seen.Add(key);
            if (!FromTable(t.text)) Foreign.Add(key);
        }
    }

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"<[^<>]*>")]
    private static partial Regex RichTag();

    /// <summary>Digits with the signs of counts, prices, times and scores ("+5", "x3", "0/14", "29:59", "1.5k").</summary>
    [GeneratedRegex(@"^[\s\d+\-−x×X:/.,%()=!?！？…·k]*$")]
    private static partial Regex Formatted();
}
