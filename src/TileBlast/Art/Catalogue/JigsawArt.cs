using System.Collections.Concurrent;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>
/// The jigsaw event's pictures: three painted scenes (the summer beach, a winter lake, a flower garden), each also
/// cut into nine interlocking pieces, the tray the pieces are laid on, and the event's button icon.
/// </summary>
public static class JigsawArt
{
    public const string Folder = "images/ui/jigsaw/";

    /// <summary>The pictures by file name: the first is the beach picture of the album's first chapter.</summary>
    public static readonly string[] Pictures = ["jigsaw_pic", "jigsaw_pic_winter", "jigsaw_pic_garden"];

    public const int Side = 3;
    public const int PicturePixels = 384;
    public const int CellPixels = PicturePixels / Side;

    /// <summary>The share of a cell a piece's sprite adds on each side for its knobs.</summary>
    public const float Margin = 0.25f;

    private static readonly int PiecePixels = (int)(CellPixels * (1 + 2 * Margin));
    private static readonly ConcurrentDictionary<string, Lazy<PixelCanvas>> Painted = new(StringComparer.Ordinal);

    /// <summary>The sprite path of piece <paramref name="index"/> (0 to 8, row by row) of a picture path.</summary>
    public static string PiecePath(string picture, int index) =>
        picture + "_piece_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static void Add(Action<ArtEntry> add)
    {
        for (var p = 0; p < Pictures.Length; p++)
        {
            var scene = p;
            var name = Pictures[p];
            add(new ArtEntry(Folder + name, ArtCatalogue.Jigsaw, PicturePixels, PicturePixels, d => d.PixelCanvas.Draw(Picture(scene), 0, 0)));
            for (var i = 0; i < Side * Side; i++)
            {
                var piece = i;
                add(new ArtEntry(PiecePath(Folder + name, i), ArtCatalogue.Jigsaw, PiecePixels, PiecePixels, d => Piece(d, scene, piece)));
            }
        }
        add(new ArtEntry(Folder + "jigsaw_board", ArtCatalogue.Jigsaw, PicturePixels, PicturePixels, Board));
        // The event's button in the hall: with the hall's own sprites, whose pages the hall holds whole, so that the
        // hall does not hold one of the event's pages for it.
        add(new ArtEntry(Folder + "jigsaw_icon", ArtCatalogue.Common, 160, 160, Icon));
    }

    // ----- the shape of a piece -----

    /// <summary>
    /// The knob between two neighbours points into the later cell on even crossings and back on odd ones, so
    /// every piece gets a mix of knobs and sockets; the picture's border stays straight.
    /// </summary>
    private static bool KnobForward(int a, int b) => (a + b) % 2 == 0;

    /// <summary>The outline of the piece at (col, row) in picture pixels shifted by (ox, oy).</summary>
    public static Sdf PieceShape(int col, int row, float ox, float oy)
    {
        float c = CellPixels;
        var left = col * c + ox;
        var top = row * c + oy;
        Sdf shape = Shapes.Box(left, top, c, c, c * 0.04f);
        var r = c * 0.16f;
        var push = c * 0.1f;
        // Right and bottom edges: a knob of this piece, or a socket for the neighbour's knob.
        if (col < Side - 1)
        {
            var forward = KnobForward(col, row);
            var knob = Shapes.Circle(left + c + (forward ? push : -push), top + c / 2, r);
            shape = forward ? Shapes.Union(shape, knob) : Shapes.Subtract(shape, knob);
        }
        if (row < Side - 1)
        {
            var forward = !KnobForward(col, row);
            var knob = Shapes.Circle(left + c / 2, top + c + (forward ? push : -push), r);
            shape = forward ? Shapes.Union(shape, knob) : Shapes.Subtract(shape, knob);
        }
        // Left and top edges mirror the neighbour's right and bottom edges.
        if (col > 0)
        {
            var forward = KnobForward(col - 1, row);
            var knob = Shapes.Circle(left + (forward ? push : -push), top + c / 2, r);
            shape = forward ? Shapes.Subtract(shape, knob) : Shapes.Union(shape, knob);
        }
        if (row > 0)
        {
            var forward = !KnobForward(col, row - 1);
            var knob = Shapes.Circle(left + c / 2, top + (forward ? push : -push), r);
            shape = forward ? Shapes.Subtract(shape, knob) : Shapes.Union(shape, knob);
        }
        return shape;
    }

    private static void Piece(Sketch d, int scene, int index)
    {
        var canvas = d.PixelCanvas;
        int col = index % Side, row = index / Side;
        var m = CellPixels * Margin;
        var ox = m - col * CellPixels;
        var oy = m - row * CellPixels;
        canvas.Draw(Picture(scene), ox, oy);
        var shape = PieceShape(col, row, ox, oy);
        canvas.Fill((x, y) => -shape(x, y), Rgba.White, Blend.Erase);
        // A bevel: light along the top-left of the cut, shade along the bottom-right, and a thin bright rim.
        canvas.Fill(Shapes.Intersect(Shapes.Stroke(shape, 6), Shapes.Translate(shape, 2.5f, 2.5f)), Rgba.White.WithAlpha(0.28f), Blend.Atop);
        canvas.Fill(Shapes.Intersect(Shapes.Stroke(shape, 6), Shapes.Translate(shape, -2.5f, -2.5f)), Rgba.Hex("#1b2450").WithAlpha(0.3f), Blend.Atop);
        canvas.Fill(Shapes.Stroke(shape, 1.6f), Rgba.White.WithAlpha(0.7f), Blend.Atop);
    }

    /// <summary>The tray: a dark frame with the nine slots pressed in, waiting for their pieces.</summary>
    private static void Board(Sketch d)
    {
        var canvas = d.PixelCanvas;
        canvas.Fill(Shapes.Box(0, 0, PicturePixels, PicturePixels, 14), PixelCanvas.Vertical(0, PicturePixels, (0f, Rgba.Hex("#5b3fb0")), (1f, Rgba.Hex("#3a2680"))));
        for (var i = 0; i < Side * Side; i++)
        {
            var shape = PieceShape(i % Side, i / Side, 0, 0);
            canvas.Fill(Shapes.Offset(shape, -3), Rgba.Hex("#7a5ed6").WithAlpha(0.55f));
            canvas.Fill(Shapes.Stroke(Shapes.Offset(shape, -3), 2f), Rgba.Hex("#2a1a60").WithAlpha(0.7f));
            var cx = (i % Side + 0.5f) * CellPixels;
            var cy = (i / Side + 0.5f) * CellPixels;
            canvas.Fill(Shapes.Star(cx, cy, 16, 7, 4, 0.2f), Rgba.White.WithAlpha(0.18f));
        }
    }

    /// <summary>The button: a glossy orange piece with a blue neighbour and a brush laid across them.</summary>
    private static void Icon(Sketch d)
    {
        var back = d.Rotate(d.RoundRect(60, 42, 22, 22, 4), 60, 42, 12);
        var front = Shapes.Union(d.RoundRect(42, 58, 24, 24, 4), d.Circle(68, 58, 9), d.Circle(42, 32, 9));
        front = Shapes.Subtract(front, d.Circle(42, 84, 8));
        d.Shadow(Shapes.Union(back, front), 3, 4, 0.35f);
        d.Glossy(back, Rgba.Hex("#3aa0ff"), 18, 66, rim: 1.6f, bevel: 6, gloss: 0.5f);
        d.Glossy(front, Rgba.Hex("#ff9a1f"), 24, 84, rim: 1.8f, bevel: 7, gloss: 0.6f);
        var handle = d.Capsule(88, 14, 62, 46, 5);
        var ferrule = d.Rotate(d.Box(52, 44, 14, 9, 2), 59, 48, 38);
        var tip = d.Poly(50, 50, 60, 56, 40, 74);
        d.Shadow(Shapes.Union(handle, ferrule, tip), 2, 2.5f, 0.3f);
        d.Glossy(handle, Rgba.Hex("#b5652a"), 14, 46, rim: 1.2f, bevel: 3, gloss: 0.5f, shine: false);
        d.Glossy(ferrule, Rgba.Hex("#f2c23a"), 44, 56, rim: 1, bevel: 2, gloss: 0.6f, shine: false);
        d.Glossy(tip, Rgba.Hex("#ff4f8b"), 50, 74, rim: 1, bevel: 2, gloss: 0.5f, shine: false);
        d.Sparkle(20, 20, 6);
        d.Sparkle(84, 80, 4);
    }

    // ----- the scenes -----

    /// <summary>A scene painted once per process; its pieces and the whole picture are cut from the same pixels.</summary>
    internal static PixelCanvas Picture(int scene) =>
        Painted.GetOrAdd(Pictures[scene], _ => new Lazy<PixelCanvas>(() =>
        {
            var c = new PixelCanvas(PicturePixels, PicturePixels);
            var d = new Sketch(c);
            switch (scene)
            {
                case 1: Winter(d); break;
                case 2: Garden(d); break;
                default: Beach(d); break;
            }
            return c;
        })).Value;

    private static Sdf Wave(Sketch d, float baseY, float amp, float freq, float phase) =>
        (x, y) => (baseY + MathF.Sin(x / d.K * freq + phase) * amp) * d.K - y;

    private static void Beach(Sketch d)
    {
        d.PixelCanvas.FillAll(d.Vertical(0, 58, (0f, Rgba.Hex("#3ab4ff")), (0.7f, Rgba.Hex("#9fe4ff")), (1f, Rgba.Hex("#fff1c4"))));
        d.Glow(d.Circle(76, 20, 10), Rgba.Hex("#fff3a0"), 10);
        d.Ball(d.Circle(76, 20, 10), 76, 20, 10, Rgba.Hex("#ffd23a"), rim: 0.8f, gloss: 0.5f);
        foreach (var (x, y, s) in new[] { (22f, 16f, 1f), (50f, 10f, 0.7f) })
        {
            var cloud = Shapes.Union(d.Ellipse(x, y, 11 * s, 4 * s), d.Circle(x - 4 * s, y - 3 * s, 5 * s), d.Circle(x + 4 * s, y - 4 * s, 6 * s));
            d.Fill(cloud, Rgba.White.WithAlpha(0.92f));
        }
        // The sea, with foam lines, then the sand.
        d.Fill(Wave(d, 50, 0.8f, 0.2f, 0), d.Vertical(48, 70, (0f, Rgba.Hex("#1c8ad8")), (1f, Rgba.Hex("#35c8e0"))));
        for (var i = 0; i < 3; i++)
            d.Fill(Shapes.Stroke(Wave(d, 55 + i * 4, 0.6f, 0.35f, i * 1.7f), 0.5f * d.K), Rgba.White.WithAlpha(0.45f));
        d.Fill(Wave(d, 66, 2.2f, 0.09f, 1.2f), d.Vertical(62, 100, (0f, Rgba.Hex("#ffe3a0")), (1f, Rgba.Hex("#f2bf6a"))));
        d.Fill(Shapes.Stroke(Wave(d, 66, 2.2f, 0.09f, 1.2f), 0.8f * d.K), Rgba.White.WithAlpha(0.6f));
        // A palm tree on the left.
        var trunk = Shapes.Union(d.Capsule(16, 92, 19, 70, 2.6f), d.Capsule(19, 70, 24, 48, 2.2f));
        d.Glossy(trunk, Rgba.Hex("#a8662c"), 48, 92, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        foreach (var angle in new[] { -150f, -110f, -60f, -20f, 20f })
        {
            var leaf = d.Rotate(d.Ellipse(24 + 11, 48, 12, 3.2f), 24, 48, angle);
            d.Glossy(leaf, Rgba.Hex("#3cbf4a"), 36, 60, rim: 0.8f, bevel: 2, gloss: 0.4f, shine: false);
        }
        d.Ball(d.Circle(25, 50, 2.4f), 25, 50, 2.4f, Rgba.Hex("#7a4a20"));
        d.Ball(d.Circle(22, 51, 2.2f), 22, 51, 2.2f, Rgba.Hex("#7a4a20"));
        // An umbrella and its towel, a beach ball, a star fish and a bucket.
        d.Fill(d.Capsule(66, 60, 70, 88, 0.9f), Rgba.Hex("#e8e8f0"));
        var shade = d.Rotate(Shapes.Intersect(d.Ellipse(66, 62, 18, 10), (_, y) => y - 62 * d.K), 66, 62, -12);
        d.Shadow(shade, 1.5f, 2, 0.3f);
        d.Fill(shade, Rgba.Hex("#ff4f6b"));
        for (var s = -1; s <= 1; s += 2)
            d.Fill(Shapes.Intersect(shade, d.Rotate(d.Box(64 + s * 7, 48, 5, 16, 0), 66, 60, -12)), Rgba.White.WithAlpha(0.9f));
        d.Fill(d.Rotate(d.Box(58, 84, 26, 8, 1.5f), 71, 88, -6), Rgba.Hex("#4a9cff"));
        d.Fill(d.Rotate(d.Box(58, 86, 26, 2, 0.5f), 71, 88, -6), Rgba.White.WithAlpha(0.7f));
        var ball = d.Circle(44, 84, 6);
        d.Shadow(ball, 1.2f, 1.5f, 0.3f);
        d.Ball(ball, 44, 84, 6, Rgba.Hex("#ffffff"));
        d.Fill(Shapes.Intersect(ball, d.Rotate(d.Box(42, 76, 4, 16, 0), 44, 84, 25)), Rgba.Hex("#ff4f6b"), Blend.Atop);
        d.Fill(Shapes.Intersect(ball, d.Rotate(d.Box(36, 76, 3.5f, 16, 0), 44, 84, 25)), Rgba.Hex("#3aa0ff"), Blend.Atop);
        d.Fill(Shapes.Intersect(ball, d.Rotate(d.Box(48, 76, 3.5f, 16, 0), 44, 84, 25)), Rgba.Hex("#ffd23a"), Blend.Atop);
        var star = d.Star(88, 90, 5, 2.2f, 5, 0.6f, 0.3f);
        d.Glossy(star, Rgba.Hex("#ff8a3a"), 85, 95, rim: 0.6f, bevel: 1.5f, gloss: 0.4f, shine: false);
        var bucket = d.Poly(82, 70, 94, 70, 92, 82, 84, 82);
        d.Glossy(bucket, Rgba.Hex("#ffd23a"), 70, 82, rim: 0.8f, bevel: 2, gloss: 0.5f, shine: false);
        d.Fill(Shapes.Stroke(d.Ellipse(88, 70, 6, 6), 0.6f * d.K), Rgba.Hex("#e0a020"));
        // Gulls.
        foreach (var (x, y) in new[] { (40f, 28f), (48f, 24f) })
        {
            Sdf wing(float cx) => Shapes.Intersect(Shapes.Stroke(d.Circle(cx, y + 2, 2.4f), 0.55f * d.K), (_, py) => py - (y + 1.2f) * d.K);
            d.Fill(Shapes.Union(wing(x - 2.3f), wing(x + 2.3f)), Rgba.Hex("#2a3a60").WithAlpha(0.85f));
        }
        d.Sparkle(60, 52, 2.5f);
        d.Sparkle(30, 57, 2);
    }

    private static void Winter(Sketch d)
    {
        d.PixelCanvas.FillAll(d.Vertical(0, 60, (0f, Rgba.Hex("#2a3a9a")), (0.6f, Rgba.Hex("#7a8ae8")), (1f, Rgba.Hex("#f0c8e8"))));
        var moon = Shapes.Subtract(d.Circle(24, 18, 8), d.Circle(28.5f, 15, 7));
        d.Glow(moon, Rgba.Hex("#fff8e0"), 6);
        d.Glossy(moon, Rgba.Hex("#fff0b8"), 10, 26, rim: 0.6f, bevel: 2, gloss: 0.4f, shine: false);
        for (var i = 0; i < 16; i++)
            d.Fill(d.Star(Noise.Cell(i, 1, 7) * 100, Noise.Cell(i, 2, 7) * 35, 0.9f, 0.35f, 4, 0.2f), Rgba.White.WithAlpha(0.8f));
        // Mountains with snow caps.
        foreach (var (x, peak, w, col) in new[] { (30f, 28f, 34f, "#5a62b8"), (72f, 22f, 38f, "#4a52a8"), (52f, 34f, 26f, "#6a72c8") })
        {
            var m = d.Poly(x - w, 62, x, peak, x + w, 62);
            d.Fill(m, d.Vertical(peak, 62, (0f, Rgba.Hex(col).Lighten(0.2f)), (1f, Rgba.Hex(col))));
            var cap = Shapes.Intersect(m, (px, py) => py - (peak + 9 + MathF.Sin(px / d.K * 0.8f) * 1.5f) * d.K);
            d.Fill(cap, Rgba.White.WithAlpha(0.95f));
        }
        // The frozen lake and the snowy shore.
        d.Fill(d.Ellipse(50, 72, 48, 10), d.Vertical(62, 82, (0f, Rgba.Hex("#b8e8ff")), (1f, Rgba.Hex("#6ab8f0"))));
        d.Fill(d.Rotate(d.Box(30, 70, 18, 1.4f, 0.7f), 39, 70, -8), Rgba.White.WithAlpha(0.7f));
        d.Fill(d.Rotate(d.Box(56, 74, 14, 1.2f, 0.6f), 63, 74, -8), Rgba.White.WithAlpha(0.6f));
        d.Fill(Wave(d, 82, 2f, 0.1f, 0.5f), d.Vertical(78, 100, (0f, Rgba.White), (1f, Rgba.Hex("#d8e4ff"))));
        // Pine trees.
        foreach (var (x, y, s) in new[] { (12f, 84f, 1.1f), (22f, 88f, 0.8f), (86f, 86f, 1.2f), (76f, 90f, 0.75f) })
        {
            d.Fill(d.Box(x - 1.2f * s, y - 2, 2.4f * s, 8 * s, 0.5f), Rgba.Hex("#7a4a2a"));
            for (var k = 0; k < 3; k++)
            {
                var tier = d.Poly(x - (9 - k * 2.2f) * s, y - k * 6 * s, x, y - (12 + k * 6) * s, x + (9 - k * 2.2f) * s, y - k * 6 * s);
                d.Glossy(tier, Rgba.Hex("#2a9a6a"), y - (12 + k * 6) * s, y - k * 6 * s, rim: 0.6f, bevel: 1.5f, gloss: 0.3f, shine: false);
                d.Fill(d.Poly(x - (5 - k * 1.2f) * s, y - (4 + k * 6) * s, x, y - (12 + k * 6) * s, x + (5 - k * 1.2f) * s, y - (4 + k * 6) * s), Rgba.White.WithAlpha(0.85f));
            }
        }
        // A snowman on the shore.
        d.Shadow(d.Circle(50, 88, 7), 1, 2, 0.25f);
        d.Ball(d.Circle(50, 88, 7), 50, 88, 7, Rgba.Hex("#f4f8ff"));
        d.Ball(d.Circle(50, 78, 5), 50, 78, 5, Rgba.Hex("#f4f8ff"));
        d.Fill(d.Circle(48.3f, 77, 0.8f), Rgba.Hex("#1b2450"));
        d.Fill(d.Circle(51.7f, 77, 0.8f), Rgba.Hex("#1b2450"));
        d.Fill(d.Poly(50, 78.5f, 55, 79.5f, 50, 80), Rgba.Hex("#ff8a1c"));
        d.Fill(d.Box(44.5f, 81.5f, 11, 2, 1), Rgba.Hex("#ff4f6b"));
        d.Fill(d.Box(46, 70, 8, 3, 0.5f), Rgba.Hex("#2a2a4a"));
        d.Fill(d.Box(44.5f, 72.5f, 11, 1.2f, 0.5f), Rgba.Hex("#2a2a4a"));
        for (var i = 0; i < 22; i++)
            d.Fill(d.Circle(Noise.Cell(i, 3, 11) * 100, Noise.Cell(i, 4, 11) * 100, 0.5f + Noise.Cell(i, 5, 11) * 0.8f), Rgba.White.WithAlpha(0.85f));
        d.Sparkle(70, 70, 2.5f);
    }

    private static void Garden(Sketch d)
    {
        d.PixelCanvas.FillAll(d.Vertical(0, 60, (0f, Rgba.Hex("#6ad0ff")), (1f, Rgba.Hex("#d8f6ff"))));
        // A rainbow behind the hills.
        string[] bands = ["#ff4f6b", "#ff9a1f", "#ffd23a", "#4cc627", "#3aa0ff", "#a83ae0"];
        for (var i = 0; i < bands.Length; i++)
            d.Fill(d.Ring(50, 62, 40 - i * 3, 3.1f), Rgba.Hex(bands[i]).WithAlpha(0.75f));
        foreach (var (x, y) in new[] { (16f, 20f), (82f, 14f) })
            d.Fill(Shapes.Union(d.Ellipse(x, y, 10, 4), d.Circle(x - 3, y - 3, 5), d.Circle(x + 4, y - 3, 5.5f)), Rgba.White.WithAlpha(0.95f));
        d.Fill(Wave(d, 58, 4, 0.07f, 0.4f), Rgba.Hex("#8ee05a"));
        d.Fill(Wave(d, 68, 3, 0.11f, 2.1f), d.Vertical(60, 100, (0f, Rgba.Hex("#5ccf3c")), (1f, Rgba.Hex("#36a82a"))));
        // A little house with a red roof.
        d.Shadow(d.Box(64, 46, 20, 16, 1), 1, 2, 0.25f);
        d.Glossy(d.Box(64, 46, 20, 16, 1), Rgba.Hex("#fff0d8"), 46, 62, rim: 0.8f, bevel: 2, gloss: 0.3f, shine: false);
        d.Glossy(d.Poly(61, 47, 74, 36, 87, 47), Rgba.Hex("#ff4f4f"), 36, 47, rim: 0.8f, bevel: 2, gloss: 0.4f, shine: false);
        d.Fill(d.Box(71, 52, 6, 10, 1), Rgba.Hex("#a8662c"));
        d.Fill(d.Box(66, 50, 4, 4, 0.5f), Rgba.Hex("#6ac8ff"));
        // Flowers in the front, in many colours.
        string[] petals = ["#ff5fa2", "#ffd23a", "#a86aff", "#ff8a3a", "#ffffff", "#3aa0ff"];
        for (var i = 0; i < 14; i++)
        {
            var x = 5 + i * 6.8f + Noise.Cell(i, 1, 3) * 3;
            var y = 78 + Noise.Cell(i, 2, 3) * 16;
            var s = 0.8f + Noise.Cell(i, 3, 3) * 0.5f;
            d.Fill(d.Capsule(x, y, x, y + 8 * s, 0.5f), Rgba.Hex("#2a8a2a"));
            d.Fill(d.Rotate(d.Ellipse(x + 2, y + 5 * s, 2, 0.9f), x, y + 5 * s, -30), Rgba.Hex("#3aa83a"));
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.Tau / 5;
                d.Fill(d.Circle(x + MathF.Cos(a) * 2.2f * s, y + MathF.Sin(a) * 2.2f * s, 1.8f * s), Rgba.Hex(petals[i % petals.Length]));
            }
            d.Ball(d.Circle(x, y, 1.3f * s), x, y, 1.3f * s, Rgba.Hex("#ffb21a"));
        }
        // Two butterflies.
        foreach (var (x, y, col) in new[] { (30f, 40f, "#ff7ac8"), (46f, 30f, "#ffb21a") })
        {
            d.Fill(d.Rotate(d.Ellipse(x - 2.4f, y, 2.6f, 3.4f), x - 2.4f, y, -20), Rgba.Hex(col));
            d.Fill(d.Rotate(d.Ellipse(x + 2.4f, y, 2.6f, 3.4f), x + 2.4f, y, 20), Rgba.Hex(col));
            d.Fill(d.Capsule(x, y - 2.5f, x, y + 2.5f, 0.6f), Rgba.Hex("#3a2a4a"));
        }
        d.Sparkle(20, 60, 2.5f);
        d.Sparkle(90, 62, 2);
    }
}
