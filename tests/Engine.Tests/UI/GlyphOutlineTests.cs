/*
 * Checks GlyphCache.Dilate against a slow, plain reference. A case builds a small alpha bitmap,
 * dilates it, and compares size, offsets and alpha bytes with what DiscMaximum finds by trying the
 * whole disc at every output pixel. The match is exact, so Dilate must agree on which pixels the
 * disc covers, rim included.
 */
using TileBlast.Engine.Fonts;

namespace TileBlast.Engine.Tests.UI;

public sealed class GlyphOutlineTests
{
    /// <summary>The outline's definition: each pixel takes the largest alpha within the disc of the radius around it.</summary>
    private static byte[] DiscMaximum(GlyphBitmap b, int r)
    {
        int w = b.Width + r * 2, h = b.Height + r * 2;
        // The half pixel added to the radius decides the rim. For r = 1 the limit is 2.25, so the
        // diagonal neighbours at 1 + 1 = 2 count; for r = 2 it is 6.25, which takes in (2, 1) at 5
        // but not (2, 2) at 8.
        var rr = (r + 0.5f) * (r + 0.5f);
        var a = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                for (var dy = -r; dy <= r; dy++)
                    for (var dx = -r; dx <= r; dx++)
                    {
                        int sx = x - r + dx, sy = y - r + dy;
                        if (dx * dx + dy * dy > rr || sx < 0 || sy < 0 || sx >= b.Width || sy >= b.Height) continue;
                        a[y * w + x] = Math.Max(a[y * w + x], b.Alpha![sy * b.Width + sx]);
                    }
        return a;
    }

    private static GlyphBitmap Bitmap(int width, int height, Func<int, int, int, byte> pixel)
    {
        var alpha = new byte[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) alpha[y * width + x] = pixel(x, y, y * width + x);
        // Offsets other than zero let the test see them move: at radius 7, (3, -5) must become
        // (-4, -12).
        return new GlyphBitmap(width, height, 3, -5, alpha);
    }

    public static TheoryData<string, int> Cases => new()
    {
        { "dot", 1 }, { "dot", 2 }, { "dot", 7 }, { "dot", 16 },
        { "edges", 3 }, { "edges", 7 },
        { "noise", 1 }, { "noise", 4 }, { "noise", 7 }, { "noise", 12 },
        { "one column", 5 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void An_outline_is_the_largest_alpha_under_a_disc_of_its_radius(string shape, int radius)
    {
        // Seeding with the radius gives the noise case the same pixels on each run.
        var random = new Random(radius);
        var glyph = shape switch
        {
            // A single pixel shows the disc itself; full edges show the clipping at the bitmap's sides; noise shows
            // that each pixel keeps the largest of several different values.
            "dot" => Bitmap(9, 7, (x, y, _) => x == 4 && y == 3 ? (byte)200 : (byte)0),
            "edges" => Bitmap(11, 6, (x, y, _) => x == 0 || y == 5 ? (byte)(40 + x + y) : (byte)0),
            "noise" => Bitmap(23, 17, (_, _, _) => (byte)(random.Next(3) == 0 ? random.Next(256) : 0)),
            _ => Bitmap(1, 9, (_, y, _) => (byte)(y * 25)),
        };
        var outline = GlyphCache.Dilate(glyph, radius);
        Assert.Equal((glyph.Width + radius * 2, glyph.Height + radius * 2), (outline.Width, outline.Height));
        Assert.Equal((glyph.OffsetX - radius, glyph.OffsetY - radius), (outline.OffsetX, outline.OffsetY));
        Assert.Equal(DiscMaximum(glyph, radius), outline.Alpha);
    }
}
