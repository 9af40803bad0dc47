using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Fonts;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>What a layout needs to know.</summary>
public struct TextSettings
{
    public Font Font;
    public float FontSize;
    public FontStyle Style;
    public Color Color;
    public bool RichText;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    /// <summary>Multiplies the height of every line.</summary>
    public float LineSpacing;
    /// <summary>The rectangle the text is placed in (local units, y up).</summary>
    public Rect Rect;
}

/// <summary>A placed glyph: its pen position on the baseline in local units (y up).</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public Font Face;
    public bool SynthBold;
    public bool Italic;
    public float Size;
    public Color Color;
    /// <summary>True when markup set the colour; otherwise the text's colour applies.</summary>
    public bool HasColor;
    public float X, Baseline, Advance;
    public int Line;
}

/// <summary>The result of a layout: glyphs, lines and the size the text takes.</summary>
public sealed class TextLayoutResult
{
    public readonly List<LaidGlyph> Glyphs = new();
    /// <summary>Per line: the index of its first glyph, its glyph count and its width.</summary>
    public readonly List<(int First, int Count, float Width)> Lines = new();
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>True when lines were dropped because they did not fit the height.</summary>
    public bool Truncated { get; internal set; }
    /// <summary>True when a word wider than the line had to be broken inside.</summary>
    public bool BrokeWord { get; internal set; }

    public void Clear() { Glyphs.Clear(); Lines.Clear(); Width = Height = 0; Truncated = BrokeWord = false; }
}

/// <summary>
/// Lays text out: markup, fallback fonts, greedy word wrap (breaks at spaces, between CJK characters, and inside a
/// word only when it alone is wider than the line; never before closing punctuation), line heights from the
/// largest size on the line, then alignment. The metrics come from the font files themselves, so a layout is the
/// same on every machine, with or without a window.
/// </summary>
public static class TextLayout
{
    [ThreadStatic] private static List<StyledChar>? _chars;
    [ThreadStatic] private static List<float>? _advances;
    [ThreadStatic] private static List<int>? _order;

    private const string NoBreakBefore = "、。，．・：；？！ー）」』】〉》〕｝…‥゛゜ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!?.,:;)]}%";

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    private static bool BreakAllowedBefore(int cp) => !(cp < 0x10000 && NoBreakBefore.Contains((char)cp));

    public static void Layout(string text, in TextSettings s, TextLayoutResult into)
    {
        into.Clear();
        var chars = _chars ??= new List<StyledChar>();
        var adv = _advances ??= new List<float>();
        var bold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        RichText.Parse(text ?? "", s.FontSize, s.Color, bold, italic, chars, s.RichText);
        adv.Clear();
        var font = s.Font;
        TextScripts.Prepare(chars, font);
        foreach (var c in chars)
        {
            if (c.Codepoint == '\n' || c.Codepoint == '\r') { adv.Add(0); continue; }
            if (c.Codepoint == '\t') { adv.Add(font.AdvanceOf(' ', c.Size) * 4); continue; }
            var face = font.Resolve(c.Codepoint, c.Bold, out var synth);
            var a = face.AdvanceOf(c.Codepoint, c.Size);
            if (a == 0 && !face.Info.HasGlyph(c.Codepoint)) a = c.Size * 0.5f;
            if (synth) a += Math.Max(1, c.Size / 22) * 0.5f;
            adv.Add(a);
        }

        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && s.Rect.Width > 0;
        var maxWidth = s.Rect.Width;
        // Break into lines: (start, end exclusive, width without trailing spaces).
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        var lines = new List<(int Start, int End)>();
        for (var k = 0; k < chars.Count; k++)
        {
            var cp = chars[k].Codepoint;
            if (cp == '\n')
            {
                lines.Add((lineStart, k));
                lineStart = k + 1; x = 0; lastBreak = -1;
                continue;
            }
            if (cp == '\r') continue;
            var isSpace = cp == ' ' || cp == 0x3000;
            if (k > lineStart && (IsCjk(cp) || (k > 0 && IsCjk(chars[k - 1].Codepoint))) && BreakAllowedBefore(cp) && !isSpace) lastBreak = k;
            if (wrap && !isSpace && k > lineStart && x + adv[k] > maxWidth + 0.01f)
            {
                // A break before this very character (between two CJK characters) is a break like any other; only a
                // line without one breaks a word inside.
                var at = lastBreak > lineStart ? lastBreak : k;
                if (lastBreak <= lineStart) into.BrokeWord = true;
                lines.Add((lineStart, at));
                // Skip the spaces the line broke at.
                lineStart = at;
                while (lineStart < k && chars[lineStart].Codepoint == ' ') lineStart++;
                x = 0;
                for (var j = lineStart; j < k; j++) x += adv[j];
                lastBreak = -1;
            }
            x += adv[k];
            if (isSpace) lastBreak = k + 1;
        }
        lines.Add((lineStart, chars.Count));

        // Line metrics and placement.
        var asc = font.AscentRatio;
        var gap = font.LineGapRatio;
        var spacing = s.LineSpacing <= 0 ? 1 : s.LineSpacing;
        var heights = new float[lines.Count];
        var maxSizes = new float[lines.Count];
        var widths = new float[lines.Count];
        var total = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var (st, en) = lines[l];
            var size = 0f;
            for (var k = st; k < en; k++) size = Math.Max(size, chars[k].Size);
            if (size <= 0) size = s.FontSize;
            maxSizes[l] = size;
            heights[l] = size * (1 + gap) * spacing;
            var w = 0f;
            var trimmedEnd = en;
            while (trimmedEnd > st && chars[trimmedEnd - 1].Codepoint is ' ' or '\r' or 0x3000) trimmedEnd--;
            for (var k = st; k < trimmedEnd; k++) w += adv[k];
            widths[l] = w;
        }
        var keep = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && s.Rect.Height > 0)
        {
            var acc = 0f;
            for (var l = 0; l < lines.Count; l++)
            {
                if (l > 0 && acc + maxSizes[l] * (1 + gap) > s.Rect.Height + 0.01f) { keep = l; into.Truncated = true; break; }
                acc += heights[l];
            }
        }
        for (var l = 0; l < keep; l++) total += heights[l];
        // The last line needs no spacing below it.
        if (keep > 0) total -= maxSizes[keep - 1] * (1 + gap) * (spacing - 1);
        var maxW = 0f;
        for (var l = 0; l < keep; l++) maxW = Math.Max(maxW, widths[l]);
        into.Width = maxW;
        into.Height = total;

        var r = s.Rect;
        var col = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        var top = row switch { 0 => r.YMax, 1 => r.YMax - (r.Height - total) / 2, _ => r.YMin + total };
        var y = top;
        for (var l = 0; l < keep; l++)
        {
            var (st, en) = lines[l];
            var baseline = y - maxSizes[l] * asc;
            var startX = col switch { 0 => r.XMin, 1 => r.XMin + (r.Width - widths[l]) / 2, _ => r.XMax - widths[l] };
            var pen = startX;
            var first = into.Glyphs.Count;
            var order = _order ??= new List<int>();
            TextScripts.VisualOrder(chars, st, en, order);
            foreach (var k in order)
            {
                var c = chars[k];
                if (c.Codepoint is '\r' or '\n') continue;
                var face = font.Resolve(c.Codepoint, c.Bold, out var synth);
                into.Glyphs.Add(new LaidGlyph
                {
                    Codepoint = c.Codepoint, Face = face, SynthBold = synth, Italic = c.Italic, Size = c.Size * face.RelativeScale, Color = c.Color, HasColor = c.HasColor,
                    X = pen, Baseline = baseline, Advance = adv[k], Line = l,
                });
                pen += adv[k];
            }
            into.Lines.Add((first, into.Glyphs.Count - first, widths[l]));
            y -= heights[l];
        }
    }

    /// <summary>The size text takes: unwrapped when <paramref name="wrapWidth"/> is 0 or less.</summary>
    public static (float Width, float Height) Measure(string text, Font font, float size, float wrapWidth = 0, bool rich = true, float lineSpacing = 1, FontStyle style = FontStyle.Normal)
    {
        var result = new TextLayoutResult();
        var s = new TextSettings
        {
            Font = font, FontSize = size, Style = style, Color = Color.White, RichText = rich, Alignment = TextAnchor.UpperLeft,
            HorizontalOverflow = wrapWidth > 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow, LineSpacing = lineSpacing, Rect = new Rect(0, 0, Math.Max(0, wrapWidth), 0),
        };
        Layout(text, s, result);
        return (result.Width, result.Height);
    }
}
