using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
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
    /// <summary>"scene | path | text | what" of every visible text that a picture of its own button or panel covers.</summary>
    public SortedSet<string> Covered { get; } = new(StringComparer.Ordinal);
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
            if (CoveredBy(t) is { } cover) Covered.Add(key + " | under " + UiFinder.PathOf(cover.GameObject));
        }
    }

    /// <summary>
    /// A picture drawn after the text (later under the text's parent, or a child of the text) that overlaps its
    /// glyphs: an icon over the end of a caption, a plate over its words.
    /// </summary>
    public static Graphic? CoveredBy(Text t)
    {
        if (GlyphBox(t) is not { } box || t.Transform.Parent is not { } parent) return null;
        var toText = t.Transform.WorldToLocal;
        var after = false;
        foreach (var node in parent.DepthFirst())
        {
            if (node == t.Transform) { after = true; continue; }
            if (!after || !node.GameObject.ActiveInHierarchy) continue;
            if (node.GameObject.GetComponent<Image>() is not { Enabled: true } img || img.Sprite is null || img.Color.A < 0.05f) continue;
            if (BoxIn(img.RectTransform!, toText) is { } r && Overlaps(box, r)) return img;
        }
        return null;
    }

    /// <summary>The box of the drawn glyphs in the text's own units (canvas units).</summary>
    private static (Vector2 Min, Vector2 Max)? GlyphBox(Text t)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in t.Layout.Glyphs)
        {
            if (g.Codepoint is ' ' or '\n') continue;
            min = Vector2.Min(min, new Vector2(g.X, g.Baseline - 0.1f * g.Size));
            max = Vector2.Max(max, new Vector2(g.X + g.Advance, g.Baseline + 0.6f * g.Size));
        }
        return min.X <= max.X ? (min, max) : null;
    }

    /// <summary>A rect's box in another object's local space.</summary>
    private static (Vector2 Min, Vector2 Max)? BoxIn(RectTransform rt, Matrix4x4 worldToLocal)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var a = Vector3.Transform(c[0], worldToLocal);
        var b = Vector3.Transform(c[2], worldToLocal);
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return max.X > min.X ? (min, max) : null;
    }

    /// <summary>True when two boxes share more than a sliver (2 units each way).</summary>
    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > 2 && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > 2;

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"<[^<>]*>")]
    private static partial Regex RichTag();

    /// <summary>Digits with the signs of counts, prices, times and scores ("+5", "x3", "0/14", "29:59", "1.5k").</summary>
    [GeneratedRegex(@"^[\s\d+\-−x×X:/.,%()=!?！？…·k]*$")]
    private static partial Regex Formatted();
}
