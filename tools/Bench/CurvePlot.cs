using System.Globalization;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Platform;

namespace TileBlast.Bench;

/// <summary>
/// The curve drawn as a PNG a person can read: a bar per level coloured by its band, the 95 % interval on each bar,
/// the 90 % and 35 % lines labelled, percentages up the side, level numbers along the bottom, a title and a legend.
/// The text is set in the game's own font; without it the plot is drawn without text.
/// </summary>
public sealed class CurvePlot
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly (byte R, byte G, byte B) Green = (70, 170, 80), Amber = (235, 165, 40), Red = (210, 60, 50),
        Ink = (40, 40, 48), Grid = (228, 228, 232), Whisker = (30, 30, 36);

    private readonly int _width, _height;
    private readonly byte[] _px;
    private readonly Font? _font;

    private CurvePlot(int width, int height)
    {
        _width = width;
        _height = height;
        _px = new byte[width * height * 4];
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "Comfortaa-Bold.ttf");
        if (File.Exists(path)) _font = Font.FromFile(path);
        else Console.WriteLine("curve plot: no font at " + path + "; the plot has no text");
    }

    public static void Write(IReadOnlyList<CurveLevel> rows, int games, int seed, string file)
    {
        const int left = 60, top = 56, plotHeight = 400, bottom = 56;
        // A long road gets thin bars, so that the whole curve stays one picture.
        var (bar, gap) = rows.Count switch { <= 60 => (14, 4), <= 200 => (7, 2), _ => (3, 1) };
        var width = Math.Max(640, left + Math.Max(1, rows.Count) * (bar + gap) + 70);
        var plot = new CurvePlot(width, top + plotHeight + bottom);
        plot.Fill(0, 0, width, plot._height, (255, 255, 255));
        int Y(double rate) => top + plotHeight - (int)Math.Round(rate / 100 * plotHeight);
        var right = left + rows.Count * (bar + gap);

        for (var p = 0; p <= 100; p += 10)
        {
            plot.Fill(left, Y(p), right - left, 1, p == 0 ? Ink : Grid);
            plot.Text(p.ToString(Inv) + " %", left - 8, Y(p), 12, Ink, align: 1, middle: true);
        }
        plot.Fill(left - 1, top, 1, plotHeight + 1, Ink);
        var every = rows.Count switch { <= 60 => 1, <= 200 => 5, _ => 50 };
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var x0 = left + gap / 2 + i * (bar + gap);
            var colour = r.Rate >= 90 ? Green : r.Rate >= 35 ? Amber : Red;
            plot.Fill(x0, Y(r.Rate), bar, Y(0) - Y(r.Rate), colour);
            // The 95 % interval: a whisker with caps.
            var (low, high) = r.Interval;
            var cx = x0 + bar / 2;
            plot.Fill(cx, Y(high), 1, Math.Max(1, Y(low) - Y(high)), Whisker);
            var cap = Math.Min(3, bar / 2);
            plot.Fill(cx - cap, Y(high), 2 * cap + 1, 1, Whisker);
            plot.Fill(cx - cap, Y(low), 2 * cap + 1, 1, Whisker);
            // A sample's runs are parted by a line, each labelled with its first level.
            var runStart = i > 0 && rows[i - 1].Level != r.Level - 1;
            if (runStart) plot.Fill(x0 - 1, top, 1, plotHeight, Grid);
            if (r.Level % every == 0 || every == 1 || (every == 50 && runStart))
            {
                plot.Fill(cx, Y(0) + 1, 1, r.Level % 5 == 0 ? 6 : 3, Ink);
                plot.Text(r.Level.ToString(Inv), cx, Y(0) + 9, r.Level >= 100 ? 9 : 11, Ink, align: 0);
            }
        }
        foreach (var (guide, colour) in new[] { (35.0, Red), (90.0, Green) })
        {
            for (var x = left; x < right; x += 6) plot.Fill(x, Y(guide) - 1, 4, 2, colour);
            plot.Text(guide.ToString("F0", Inv) + " %", right + 6, Y(guide), 12, colour, align: -1, middle: true);
        }
        plot.Text($"Win rate by level: fair robot, {games} games a level, seed {seed}", left, 12, 16, Ink, align: -1);
        plot.Text("level", (left + right) / 2, Y(0) + 30, 13, Ink, align: 0);
        // The legend, under the title.
        var lx = left;
        foreach (var (label, colour) in new[] { ("90 % or more", Green), ("35 % to 90 %", Amber), ("below 35 %", Red) })
        {
            plot.Fill(lx, 36, 12, 12, colour);
            lx = plot.Text(label, lx + 16, 36, 12, Ink, align: -1) + 18;
        }
        plot.Fill(lx + 5, 35, 1, 14, Whisker);
        plot.Fill(lx + 2, 35, 7, 1, Whisker);
        plot.Fill(lx + 2, 48, 7, 1, Whisker);
        plot.Text("95 % interval", lx + 14, 36, 12, Ink, align: -1);
        TileBlast.Engine.Content.Png.Write(file, width, plot._height, plot._px);
    }

    private void Fill(int x, int y, int w, int h, (byte R, byte G, byte B) c)
    {
        for (var yy = Math.Max(0, y); yy < Math.Min(_height, y + h); yy++)
            for (var xx = Math.Max(0, x); xx < Math.Min(_width, x + w); xx++)
            {
                var i = (yy * _width + xx) * 4;
                _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = 255;
            }
    }

    /// <summary>
    /// Draws a line of text at a pixel height: <paramref name="align"/> -1 from x, 0 centred on x, 1 ending at x; its
    /// top at y, or its middle at y. Returns the right edge of the text.
    /// </summary>
    private int Text(string text, int x, int y, int size, (byte R, byte G, byte B) c, int align, bool middle = false)
    {
        if (_font is null || text.Length == 0) return x;
        var cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var glyphs = new GlyphBitmap[cps.Length];
        try { NativeFontRasterizer.Shared.Rasterize(_font, size, cps, glyphs); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return x; }
        var advances = cps.Select(cp => (int)Math.Round(_font.AdvanceOf(cp, size))).ToArray();
        var width = advances.Sum();
        var pen = align switch { 0 => x - width / 2, 1 => x - width, _ => x };
        var ascent = (int)Math.Round(_font.AscentRatio * size);
        var baseline = middle ? y + ascent - size / 2 : y + ascent;
        for (var i = 0; i < cps.Length; i++)
        {
            var g = glyphs[i];
            if (!g.IsEmpty)
                for (var gy = 0; gy < g.Height; gy++)
                    for (var gx = 0; gx < g.Width; gx++)
                        Blend(pen + g.OffsetX + gx, baseline + g.OffsetY + gy, c, g.Alpha![gy * g.Width + gx]);
            pen += advances[i];
        }
        return pen;
    }

    private void Blend(int x, int y, (byte R, byte G, byte B) c, byte alpha)
    {
        if (x < 0 || y < 0 || x >= _width || y >= _height || alpha == 0) return;
        var i = (y * _width + x) * 4;
        var a = alpha / 255f;
        _px[i] = (byte)(_px[i] + (c.R - _px[i]) * a);
        _px[i + 1] = (byte)(_px[i + 1] + (c.G - _px[i + 1]) * a);
        _px[i + 2] = (byte)(_px[i + 2] + (c.B - _px[i + 2]) * a);
        _px[i + 3] = 255;
    }
}
