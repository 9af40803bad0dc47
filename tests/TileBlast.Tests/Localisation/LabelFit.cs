using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Road;

namespace TileBlast.Tests.Localisation;

/// <summary>
/// Watches how a booted game lays out its labels, frame by frame, with the labels' own layout (best fit and wrap
/// included): a visible label must keep every word whole and stay inside its rect. A label bound to a word key
/// (<see cref="WordLabel"/>) is laid out with its word even while it is hidden (a tab's caption shows only on the
/// selected tab, a button's state label only in its state), so every bound word is tried in the widget that shows it.
/// </summary>
internal sealed class LabelFit
{
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);

    /// <summary>"scene | path | text | what is wrong" of every label that does not fit.</summary>
    public SortedSet<string> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>Labels looked at (visible, or hidden with a bound word).</summary>
    public int Checked => _checked.Count;

    /// <summary>Labels of buttons and tabs looked at, with where.</summary>
    public SortedSet<string> Controls { get; } = new(StringComparer.Ordinal);

    public void Look()
    {
        if (Word.data is null) return;
        var scene = SceneManager.ActiveScene.Name;
        foreach (var o in UiFinder.All())
        {
            if (o.GetComponent<Text>() is not { } t) continue;
            var shown = o.ActiveInHierarchy && t.Enabled && t.Color.A > 0.01f && t.text.Trim().Length > 0;
            var bound = o.GetComponent<WordLabel>() is { key.Length: > 0 } w ? Word.GetWord(w.key) : null;
            if (!shown && bound is null) continue;
            var text = shown ? t.text : bound!;
            var r = t.LocalRect;
            var key = string.Create(CultureInfo.InvariantCulture, $"{scene} | {UiFinder.PathOf(o)} | {text.Replace("\n", "\\n", StringComparison.Ordinal)} | {r.Width:F0}x{r.Height:F0}");
            if (!_checked.Add(key)) continue;
            var control = ControlOf(o);
            if (control is not null) Controls.Add(key);
            if (Fault(t, shown ? null : text, control) is { } fault) Faults.Add(key + " | " + fault);
        }
    }

    /// <summary>The button or tab the label is a caption of (a control on it or on one of its three parents), else null.</summary>
    private static RectTransform? ControlOf(GameObject o)
    {
        var t = o.Transform;
        for (var i = 0; i < 4 && t is not null; i++, t = t.Parent)
            if (t.GameObject.GetComponent<Selectable>() is not null) return t as RectTransform;
        return null;
    }

    /// <summary>
    /// What is wrong with the label's layout, else null. With <paramref name="word"/> the label is laid out with that
    /// word for the look and given its own text back.
    /// </summary>
    public static string? Fault(Text t, string? word = null, RectTransform? control = null)
    {
        var was = t.text;
        if (word is not null) t.text = word;
        try
        {
            var r = t.LocalRect;
            var layout = t.Layout;
            if (layout.Glyphs.Count == 0) return null;
            if (layout.BrokeWord) return $"breaks a word at size {t.UsedFontSize:F0}: {Lines(layout)}";
            if (layout.Truncated) return $"loses lines at size {t.UsedFontSize:F0} in {r.Height:F0}: {Lines(layout)}";
            if (r.Width > 0 && t.HorizontalOverflow == HorizontalWrapMode.Wrap || t.ResizeTextForBestFit)
            {
                if (layout.Width > r.Width + 1) return $"is {layout.Width:F0} wide in {r.Width:F0} at size {t.UsedFontSize:F0}";
            }
            if (r.Height > 0 && (t.ResizeTextForBestFit || layout.Lines.Count > 1) && layout.Height > r.Height + 1)
                return $"is {layout.Height:F0} high in {r.Height:F0} at size {t.UsedFontSize:F0}: {Lines(layout)}";
            if (control is not null && Outside(t, layout, control) is { } side) return $"runs out of its control {UiFinder.PathOf(control.GameObject)} {side}";
            return null;
        }
        finally
        {
            if (word is not null) t.text = was;
        }
    }

    /// <summary>
    /// How far the drawn glyphs of a caption on the control's face reach past the control's rect, in the control's
    /// units; null when they stay inside, or when the label is not on the face (its centre outside the middle half of
    /// the control: a caption under an icon, a tag on a corner).
    /// </summary>
    private static string? Outside(Text t, TextLayoutResult layout, RectTransform control)
    {
        var r = control.Rect;
        var centre = Vector2.Transform(t.LocalRect.Center, t.Transform.LocalToWorld * control.WorldToLocal);
        if (MathF.Abs(centre.X - r.Center.X) > r.Width / 4 || MathF.Abs(centre.Y - r.Center.Y) > r.Height / 4) return null;
        if (GlyphBox(t, layout, control) is not var (min, max)) return null;
        const float Slack = 2;
        if (min.X >= r.XMin - Slack && max.X <= r.XMax + Slack && min.Y >= r.YMin - Slack && max.Y <= r.YMax + Slack) return null;
        return string.Create(CultureInfo.InvariantCulture, $"({min.X:F0},{min.Y:F0})-({max.X:F0},{max.Y:F0}) past ({r.XMin:F0},{r.YMin:F0})-({r.XMax:F0},{r.YMax:F0})");
    }

    /// <summary>The box of the drawn glyphs (ascent to descent) in the units of <paramref name="space"/>; null when none are drawn.</summary>
    public static (Vector2 Min, Vector2 Max)? GlyphBox(Text t, TextLayoutResult layout, Transform space)
    {
        var into = t.Transform.LocalToWorld * space.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint is ' ' or 0x3000) continue;
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(g.X, g.Baseline - 0.15f * g.Size), new(g.X + g.Advance, g.Baseline + 0.7f * g.Size)])
            {
                var p = Vector2.Transform(corner, into);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return min.X <= max.X ? (min, max) : null;
    }

    /// <summary>The box of a rect in the units of <paramref name="space"/>.</summary>
    public static (Vector2 Min, Vector2 Max) Corners(RectTransform rt, Transform space)
    {
        var into = rt.LocalToWorld * space.WorldToLocal;
        var r = rt.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), into);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), into);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static string Lines(TextLayoutResult r) =>
        string.Join(" / ", r.Lines.Select(l => string.Concat(r.Glyphs.Skip(l.First).Take(l.Count).Select(g => char.ConvertFromUtf32(g.Codepoint))).Trim()));
}
