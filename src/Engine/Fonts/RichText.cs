using System.Globalization;
using System.Text;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Fonts;

/// <summary>One character of a text with the style the markup gave it.</summary>
public struct StyledChar
{
    public int Codepoint;
    public float Size;
    public Color Color;
    public bool Bold;
    public bool Italic;
    /// <summary>True when a colour tag set <see cref="Color"/> (otherwise it is the text's own colour).</summary>
    public bool HasColor;
}

/// <summary>
/// The markup of texts: &lt;color=#RRGGBB&gt; or #RRGGBBAA or a colour name, &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt;, each closed
/// by its end tag; tags nest. A tag the parser does not know, a tag with a bad value and an end tag with nothing
/// open are shown as text. "&amp;lt;", "&amp;gt;" and "&amp;amp;" stand for the characters, which is how
/// <see cref="Escape"/> makes untrusted text show as it is.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0, 255, 255), ["black"] = Color.Black, ["blue"] = Color.FromBytes(0, 0, 255),
        ["brown"] = Color.FromBytes(165, 42, 42), ["cyan"] = Color.FromBytes(0, 255, 255), ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["fuchsia"] = Color.FromBytes(255, 0, 255), ["green"] = Color.FromBytes(0, 128, 0), ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128), ["lightblue"] = Color.FromBytes(173, 216, 230), ["lime"] = Color.FromBytes(0, 255, 0),
        ["magenta"] = Color.FromBytes(255, 0, 255), ["maroon"] = Color.FromBytes(128, 0, 0), ["navy"] = Color.FromBytes(0, 0, 128),
        ["olive"] = Color.FromBytes(128, 128, 0), ["orange"] = Color.FromBytes(255, 165, 0), ["purple"] = Color.FromBytes(128, 0, 128),
        ["red"] = Color.FromBytes(255, 0, 0), ["silver"] = Color.FromBytes(192, 192, 192), ["teal"] = Color.FromBytes(0, 128, 128),
        ["white"] = Color.White, ["yellow"] = Color.FromBytes(255, 255, 0),
    };

    /// <summary>Makes text show literally inside rich text: markup characters become their entities.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (text.IndexOfAny(new[] { '<', '>', '&' }) < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (var c in text)
            sb.Append(c switch { '<' => "&lt;", '>' => "&gt;", '&' => "&amp;", _ => c.ToString() });
        return sb.ToString();
    }

    /// <summary>The text with its markup removed (what a reader sees).</summary>
    public static string StripTags(string text)
    {
        var list = new List<StyledChar>();
        Parse(text, 1, Color.White, false, false, list);
        var sb = new StringBuilder(list.Count);
        foreach (var c in list) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return value.Length is 7 or 9 ? Color.TryParseHtml(value, out color) : Fail(out color);
        return Names.TryGetValue(value, out color);
    }

    private static bool Fail(out Color c) { c = Color.White; return false; }

    /// <summary>Parses text into styled characters; with <paramref name="rich"/> false every character is literal.</summary>
    public static void Parse(string text, float size, Color color, bool bold, bool italic, List<StyledChar> into, bool rich = true)
    {
        into.Clear();
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bolds = 0, italics = 0;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out var end, out var name, out var value, out var closing))
            {
                var handled = true;
                switch (name)
                {
                    case "color" when !closing && value is not null && TryParseColor(value, out var c): colors.Add(c); break;
                    case "color" when closing && value is null && colors.Count > 0: colors.RemoveAt(colors.Count - 1); break;
                    case "size" when !closing && value is not null && float.TryParse(value.Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s < 1000: sizes.Add(s); break;
                    case "size" when closing && value is null && sizes.Count > 0: sizes.RemoveAt(sizes.Count - 1); break;
                    case "b" when value is null && !closing: bolds++; break;
                    case "b" when value is null && closing && bolds > 0: bolds--; break;
                    case "i" when value is null && !closing: italics++; break;
                    case "i" when value is null && closing && italics > 0: italics--; break;
                    default: handled = false; break;
                }
                if (handled) { i = end; continue; }
            }
            int cp;
            var len = 1;
            if (rich && ch == '&' && TryEntity(text, i, out var ent, out var entLen)) { cp = ent; len = entLen; }
            else if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); len = 2; }
            else cp = ch;
            into.Add(new StyledChar
            {
                Codepoint = cp,
                Size = sizes.Count > 0 ? sizes[^1] : size,
                Color = colors.Count > 0 ? colors[^1] : color,
                HasColor = colors.Count > 0,
                Bold = bold || bolds > 0,
                Italic = italic || italics > 0,
            });
            i += len;
        }
    }

    private static bool TryEntity(string text, int at, out int cp, out int len)
    {
        cp = 0; len = 0;
        foreach (var (e, c) in new[] { ("&lt;", '<'), ("&gt;", '>'), ("&amp;", '&') })
            if (string.CompareOrdinal(text, at, e, 0, e.Length) == 0) { cp = c; len = e.Length; return true; }
        return false;
    }

    /// <summary>Reads "&lt;name&gt;", "&lt;name=value&gt;" or "&lt;/name&gt;" at a position (names lower-cased).</summary>
    private static bool TryTag(string text, int at, out int end, out string name, out string? value, out bool closing)
    {
        end = 0; name = ""; value = null; closing = false;
        var close = text.IndexOf('>', at + 1);
        if (close < 0 || close - at > 64) return false;
        var inner = text.AsSpan(at + 1, close - at - 1);
        if (inner.Length == 0 || inner.Contains('<')) return false;
        if (inner[0] == '/') { closing = true; inner = inner[1..]; }
        var eq = inner.IndexOf('=');
        var n = (eq >= 0 ? inner[..eq] : inner).Trim();
        if (n.Length == 0) return false;
        foreach (var c in n) if (!char.IsAsciiLetter(c)) return false;
        name = n.ToString().ToLowerInvariant();
        if (eq >= 0) value = inner[(eq + 1)..].ToString();
        end = close + 1;
        return true;
    }
}
