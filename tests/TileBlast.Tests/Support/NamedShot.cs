using System.Globalization;
using System.Text.RegularExpressions;

namespace TileBlast.Tests.Support;

/// <summary>A box of window pixels (origin top-left).</summary>
public readonly record struct PixelBox(int X, int Y, int W, int H)
{
    public int XMax => X + W;
    public int YMax => Y + H;

    public bool Contains(int x, int y) => x >= X && x < XMax && y >= Y && y < YMax;

    public override string ToString() => FormattableString.Invariant($"({X},{Y} {W}x{H})");
}

/// <summary>
/// A screenshot a road script took with "screenshot FILE NAME...", and where the game found each named object in
/// that frame: checks look at the colours inside an object's own box, wherever the layout put it.
/// </summary>
public sealed partial class NamedShot(string file, int w, int h, byte[] rgba, PixelBox frame, Dictionary<string, PixelBox?> boxes)
{
    public string File { get; } = file;
    public int W { get; } = w;
    public int H { get; } = h;
    public byte[] Rgba { get; } = rgba;

    /// <summary>The game's frame in the window (the window less the bars of a shape outside the supported range).</summary>
    public PixelBox Frame { get; } = frame;

    /// <summary>The screenshot at <paramref name="path"/> with the boxes the run's output gave for it.</summary>
    public static NamedShot Load(string path, string output)
    {
        var full = Path.GetFullPath(path);
        var line = ShotLine().Matches(output).FirstOrDefault(m => m.Groups["path"].Value == full);
        Assert.True(line is not null, $"no screenshot line for {full} in the output\n{output}");
        var (w, h, rgba) = Screenshot.Load(full);
        int Int(Group g, int i = 0) => int.Parse(g.Captures[i].Value, CultureInfo.InvariantCulture);
        var fw = Int(line!.Groups["fw"]);
        var fh = Int(line.Groups["fh"]);
        // The frame sits in the middle of the window, as the game centres it.
        var frame = new PixelBox((w - fw) / 2, (h - fh) / 2, fw, fh);
        var found = new Dictionary<string, PixelBox?>(StringComparer.Ordinal);
        foreach (var part in line.Groups["parts"].Value.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            var m = PartLine().Match(part);
            Assert.True(m.Success, $"a box that does not read: {part}");
            found[m.Groups["name"].Value] = m.Groups["none"].Success
                ? null
                : new PixelBox(frame.X + Int(m.Groups["x"]), frame.Y + Int(m.Groups["y"]), Int(m.Groups["w"]), Int(m.Groups["h"]));
        }
        return new NamedShot(full, w, h, rgba, frame, found);
    }

    /// <summary>True when the named object was on screen in this frame.</summary>
    public bool Shows(string name) =>
        boxes.TryGetValue(name, out var box) ? box is not null : throw new ArgumentException($"{name} was not asked for with this screenshot");

    /// <summary>Where the named object was in the window; the test fails when it was not on screen.</summary>
    public PixelBox Of(string name)
    {
        Assert.True(Shows(name), $"{name} is not on screen in {Path.GetFileName(File)}");
        return boxes[name]!.Value;
    }

    public (byte R, byte G, byte B) At(int x, int y) => Screenshot.At(W, Rgba, x, y);

    /// <summary>The part of a box inside the window.</summary>
    public PixelBox Clip(PixelBox box)
    {
        int x0 = Math.Clamp(box.X, 0, W), y0 = Math.Clamp(box.Y, 0, H);
        return new PixelBox(x0, y0, Math.Clamp(box.XMax, 0, W) - x0, Math.Clamp(box.YMax, 0, H) - y0);
    }

    /// <summary>
    /// True for a pixel under a dimming layer of black at <paramref name="opacity"/>: no channel brighter than what
    /// is left of white under it (and a little for rounding).
    /// </summary>
    public static Func<(byte R, byte G, byte B), bool> DimmedBy(double opacity)
    {
        var most = (1 - opacity) * 255 + 6;
        return p => Math.Max(p.R, Math.Max(p.G, p.B)) <= most;
    }

    /// <summary>
    /// The share of the pixels of <paramref name="box"/> (cut to the window) that match, leaving out those inside
    /// any of <paramref name="except"/>; 0 for a box with no pixels left.
    /// </summary>
    public double Share(PixelBox box, Func<(byte R, byte G, byte B), bool> match, params PixelBox[] except)
    {
        int all = 0, hits = 0;
        for (var y = Math.Max(0, box.Y); y < Math.Min(H, box.YMax); y++)
            for (var x = Math.Max(0, box.X); x < Math.Min(W, box.XMax); x++)
            {
                if (except.Any(e => e.Contains(x, y))) continue;
                all++;
                if (match(At(x, y))) hits++;
            }
        return all == 0 ? 0 : (double)hits / all;
    }

    public double Share(string name, Func<(byte R, byte G, byte B), bool> match) => Share(Of(name), match);

    /// <summary>The mean colour in a box, for a message that says what was there instead.</summary>
    public string Seen(PixelBox box)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = Math.Max(0, box.Y); y < Math.Min(H, box.YMax); y++)
            for (var x = Math.Max(0, box.X); x < Math.Min(W, box.XMax); x++)
            {
                var p = At(x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        return n == 0 ? $"nothing in {box}" : FormattableString.Invariant($"mean ({r / n}, {g / n}, {b / n}) in {box}");
    }

    public string Seen(string name) => Shows(name) ? name + " " + Seen(Of(name)) : name + " not on screen";

    [GeneratedRegex(@"screenshot \S+(?: \S+)* -> (?:wrote (?<path>\S+)); frame (?<fw>\d+)x(?<fh>\d+)(?<parts>(?:; [^;()]+)*) \(")]
    private static partial Regex ShotLine();

    [GeneratedRegex(@"^(?<name>\S+) (?:(?<none>none)|(?<x>-?\d+),(?<y>-?\d+) (?<w>\d+)x(?<h>\d+))$")]
    private static partial Regex PartLine();
}
