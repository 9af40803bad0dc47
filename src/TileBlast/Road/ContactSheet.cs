/*
 * Builds the sheet in memory as one RGBA buffer: the shots are decoded, the grid is sized from the
 * largest of them, each is averaged down into its cell, and the result is written as a PNG.
 */
using TileBlast.Engine.Content;

namespace TileBlast.Road;

/// <summary>Screenshots side by side on one picture, each at a third of its size, row after row, with a thin gutter.</summary>
public static class ContactSheet
{
    private const int Shrink = 3, Gutter = 6;

    public static void Write(string path, IReadOnlyList<string> shots, int columns)
    {
        // Paths whose file is gone are skipped, so later shots move up a cell.
        var pictures = shots.Where(File.Exists).Select(s => Png.Decode(File.ReadAllBytes(s))).ToList();
        if (pictures.Count == 0) throw new InvalidOperationException("no screenshot was taken before the sheet");
        var cellW = pictures.Max(p => p.Width) / Shrink;
        var cellH = pictures.Max(p => p.Height) / Shrink;
        columns = Math.Min(columns, pictures.Count);
        // Rounds up: 7 pictures in 3 columns give (7 + 2) / 3 = 3 rows. The column count must be
        // at least 1, as it divides here.
        var rows = (pictures.Count + columns - 1) / columns;
        int width = columns * (cellW + Gutter) + Gutter, height = rows * (cellH + Gutter) + Gutter;
        var sheet = new byte[width * height * 4];
        // This opaque fill stays visible in gutters, unused cells and beside smaller pictures.
        for (var i = 0; i < sheet.Length; i += 4) (sheet[i], sheet[i + 1], sheet[i + 2], sheet[i + 3]) = ((byte)24, (byte)20, (byte)48, (byte)255);
        for (var n = 0; n < pictures.Count; n++)
        {
            var (w, h, rgba) = pictures[n];
            int x0 = Gutter + n % columns * (cellW + Gutter), y0 = Gutter + n / columns * (cellH + Gutter);
            // Whole blocks only: a width of 541 gives 180 pixels and leaves the last column
            // unread, keeping reads in bounds.
            for (var y = 0; y < h / Shrink; y++)
                for (var x = 0; x < w / Shrink; x++)
                {
                    // The mean of the block of pixels the sheet's pixel stands for.
                    int r = 0, g = 0, b = 0;
                    for (var dy = 0; dy < Shrink; dy++)
                        for (var dx = 0; dx < Shrink; dx++)
                        {
                            var s = ((y * Shrink + dy) * w + x * Shrink + dx) * 4;
                            r += rgba[s]; g += rgba[s + 1]; b += rgba[s + 2];
                        }
                    var d = ((y0 + y) * width + x0 + x) * 4;
                    const int k = Shrink * Shrink;
                    sheet[d] = (byte)(r / k); sheet[d + 1] = (byte)(g / k); sheet[d + 2] = (byte)(b / k); sheet[d + 3] = 255;
                }
        }
        // A bare file name has an empty directory part, which CreateDirectory would reject.
        if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        Png.Write(path, width, height, sheet);
    }
}
