/*
 * Registers the sprites for several board objects and paints each one from simple shapes. Add
 * pairs a file name and a pixel size with a painter, and the painter runs when its entry is given
 * a Sketch. The painters share no state, so they may run in any order, but inside each one later
 * fills cover earlier ones. Coordinates are in units of a hundredth of the sprite's width: a
 * sprite twice as tall as wide runs to 200 down, and d.K turns units into pixels.
 */
using TileBlast.Art.Painters;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>
/// The sprites of the soda cooler and its bottles, the giant pinata's stages, the toy stall and its ducks, the
/// blaster's space rockets and gauge, and the dynamite counter with its digits.
/// </summary>
internal static class PileArt
{
    private const int Cell = ArtCatalogue.Cell;

    internal static void Add(Action<ArtEntry> add)
    {
        // Gives each sprite here the same folder, catalogue group and final Cell argument, so an
        // entry below states only its name, size and painter.
        void Board(string name, int w, int h, Action<Sketch> paint) =>
            add(new ArtEntry("images/game_show/" + name, ArtCatalogue.Game, w, h, paint, default, Cell));

        Board("soda_cooler", Cell * 2, Cell * 2, Cooler);
        for (var c = 1; c <= 6; c++)
        {
            // Lambdas capture the variable of a for loop, not its value. Without this copy a
            // painter run after the loop would see 7 for every colour; the stage and digit copies
            // below are needed for the same reason, as a digit of 10 would overrun the table.
            var colour = c;
            Board("soda_bottle_" + c, Cell / 2, Cell, d => Bottle(d, colour));
            Board("spacerocket_" + c, Cell, Cell * 2, d => SpaceRocket(d, colour));
            Board("spacerocket_fill_" + c, Cell / 2, Cell / 2, d => Liquid(d, colour));
        }
        Board("spacerocket_glass", Cell / 2, Cell / 2, Glass);
        for (var i = 1; i <= 3; i++) { var stage = i; Board("giant_pinata_" + i, Cell * 2, Cell * 2, d => CrackedPinata(d, stage)); }
        Board("toy_stall", Cell * 2, Cell * 2, Stall);
        Board("toy_duck", Cell / 2, Cell / 2, d => BoardPainter.Duck(d, 3));
        // The multiplication has to come before the division: these are integers, and 5 / 4 alone
        // would be 1.
        Board("dynamite_bundle", Cell * 5 / 4, Cell * 5 / 4, Dynamite);
        Board("pile_fuse_flame", Cell / 2, Cell / 2, Flame);
        for (var n = 0; n <= 9; n++) { var digit = n; Board("pile_digit_" + n, 40, 56, d => Digit(d, digit)); }
    }

    /// <summary>A frosty blue cooler box with a rim and a handle, open at the top.</summary>
    private static void Cooler(Sketch d)
    {
        var box = d.Box(4, 14, 92, 82, 12);
        d.Shadow(box, 2.5f, 3, 0.35f);
        d.Glossy(box, Rgba.Hex("#35b6e8"), 14, 96, rim: 1.3f, bevel: 5, gloss: 0.35f, shine: false);
        d.Fill(d.Box(10, 22, 80, 50, 8), d.Vertical(22, 72, (0f, Rgba.Hex("#0f4a78")), (1f, Rgba.Hex("#1f6fa8"))));
        d.Fill(d.Box(10, 22, 80, 50, 8), Rgba.White.WithAlpha(0.08f));
        // The pale band starts at 70 and the dark inside ends at 72, so painting the band
        // afterwards hides the inside's lower edge.
        d.Glossy(d.Box(2, 70, 96, 12, 5), Rgba.Hex("#eaf8ff"), 70, 82, rim: 1, bevel: 2, gloss: 0.5f, shine: false);
        d.Fill(d.Stroke(d.Box(34, 4, 32, 16, 7), 2.4f), Rgba.Hex("#2a5f86"));
        d.Fill(d.Capsule(12, 86, 40, 86, 1.6f), Rgba.White.WithAlpha(0.5f));
        d.Sparkle(86, 28, 3);
    }

    /// <summary>A soda bottle of a cube colour with a cap and a label.</summary>
    private static void Bottle(Sketch d, int colour)
    {
        var c = Palette.Colour(colour);
        // The neck reaches down to 90 and the body starts at 80, and the smooth union rounds that
        // overlap into shoulders. Shapes works in pixels, unlike the helpers of d, hence the blend
        // of 10 times d.K.
        var body = Shapes.SmoothUnion(d.Box(18, 80, 64, 112, 18), d.Box(36, 30, 28, 60, 8), 10 * d.K);
        d.Shadow(body, 2, 2.5f, 0.3f);
        // The outline is the same shape grown by 1.6 units and painted first; the body then covers
        // all but its edge.
        d.Fill(d.Offset(body, 1.6f), c.Darken(0.55f));
        d.Fill(body, d.Linear(18, 0, 82, 0, (0f, c.Darken(0.2f)), (0.35f, c.Lighten(0.35f)), (1f, c.Darken(0.3f))));
        d.Glossy(d.Box(18, 118, 64, 40, 3), Rgba.Hex("#fff6e0"), 118, 158, rim: 0.6f, bevel: 2, gloss: 0.2f, shine: false);
        d.Fill(d.Star(50, 138, 12, 5, 5, 1.5f), c);
        d.Glossy(d.Box(33, 14, 34, 20, 5), Rgba.Hex("#f2f4f8"), 14, 34, rim: 1, bevel: 2, gloss: 0.5f, shine: false);
        // The shine comes last so that it crosses the label too, and Atop confines it to pixels
        // already painted.
        d.Fill(d.Capsule(28, 92, 28, 176, 3.5f), Rgba.White.WithAlpha(0.5f), Blend.Atop);
    }

    /// <summary>The giant pinata; later stages carry cracks and a missing chip.</summary>
    private static void CrackedPinata(Sketch d, int stage)
    {
        BoardPainter.Pinata(d, true);
        // Damage adds up: stage 1 is the plain pinata, stage 2 gets one bent crack, and stage 3
        // keeps that crack and gets a second one and the chip.
        if (stage < 2) return;
        var crack = Rgba.Hex("#4a1a3a").WithAlpha(0.85f);
        d.Fill(d.Capsule(40, 44, 48, 56, 1.4f), crack, Blend.Atop);
        d.Fill(d.Capsule(48, 56, 44, 66, 1.2f), crack, Blend.Atop);
        if (stage < 3) return;
        d.Fill(d.Capsule(58, 42, 66, 52, 1.4f), crack, Blend.Atop);
        d.Fill(d.Capsule(66, 52, 62, 62, 1.2f), crack, Blend.Atop);
        // The chip is dark paint rather than a hole, since Atop leaves the sprite's transparency
        // as it was.
        d.Fill(d.Circle(52, 50, 4), Rgba.Hex("#2a0f22"), Blend.Atop);
    }

    /// <summary>A fairground stall: three wooden shelves under a striped awning.</summary>
    private static void Stall(Sketch d)
    {
        var back = d.Box(6, 20, 88, 76, 6);
        d.Shadow(back, 2.5f, 3, 0.35f);
        d.Glossy(back, Rgba.Hex("#8a4fd0"), 20, 96, rim: 1.3f, bevel: 4, gloss: 0.25f, shine: false);
        foreach (var y in new[] { 42f, 63f, 84f })
            d.Glossy(d.Box(8, y, 84, 7, 2), Palette.Wood, y, y + 7, rim: 0.8f, bevel: 2, gloss: 0.2f, shine: false);
        var awning = d.Box(2, 4, 96, 20, 8);
        d.Fill(d.Offset(awning, 1.3f), Rgba.Hex("#7a1a2a"));
        var k = d.K;
        // The fill passes pixel positions, so x is divided by k to keep stripes 12 units wide at
        // any sprite size. At 30 units, 30 / 12 truncates to 2, which is even and gives red.
        d.PixelCanvas.Fill(awning, (x, _) => ((int)(x / k / 12f) % 2 == 0) ? Rgba.Hex("#ff4a5a") : Rgba.Hex("#fff4f0"));
        // Scallops are centred on the awning's lower edge at 24, so half of each hangs below it.
        // Their starts divided by 24 give 0, 1, 2 and 3, so the colours alternate from red.
        foreach (var x in new[] { 8f, 32f, 56f, 80f }) d.Fill(d.Circle(x + 4, 24, 5), ((int)x / 24 % 2 == 0) ? Rgba.Hex("#ff4a5a") : Rgba.Hex("#fff4f0"));
    }

    /// <summary>A space rocket of a cube colour pointing up, with a porthole that shows the gauge.</summary>
    private static void SpaceRocket(Sketch d, int colour)
    {
        var c = Palette.Colour(colour);
        var hull = Shapes.SmoothUnion(d.Ellipse(50, 100, 28, 72), d.Box(26, 100, 48, 70, 10), 8 * d.K);
        var fins = Shapes.Union(d.Poly(24, 140, 6, 186, 26, 178), d.Poly(76, 140, 94, 186, 74, 178));
        d.Shadow(Shapes.Union(hull, fins), 2.5f, 3, 0.3f);
        d.Glossy(fins, c.Darken(0.2f), 140, 186, rim: 1.2f, bevel: 3, gloss: 0.3f, shine: false);
        d.Glossy(hull, Rgba.Hex("#f2f4fa"), 28, 172, rim: 1.4f, bevel: 6, gloss: 0.45f, shine: false);
        // Cutting the colour out of the hull makes the nose follow its curve; the hull begins at
        // 28, so the tip spans 28 to 46. The tail band below is made the same way.
        d.Glossy(Shapes.Intersect(hull, d.Box(0, 0, 100, 46, 0)), c, 28, 46, rim: 0, bevel: 3, gloss: 0.5f, shine: false);
        d.Glossy(Shapes.Intersect(hull, d.Box(0, 150, 100, 30, 0)), c, 150, 180, rim: 0, bevel: 3, gloss: 0.4f, shine: false);
        d.Fill(d.Ring(50, 94, 21, 4), Palette.Metal.Darken(0.15f));
        d.Fill(d.Circle(50, 94, 19), Rgba.Hex("#1d2a4a"));
        d.Glossy(d.Box(40, 176, 20, 14, 4), Palette.Metal, 176, 190, rim: 1, bevel: 2, gloss: 0.4f, shine: false);
    }

    /// <summary>
    /// Paints a full disc with three bubbles. Its circle matches the one in Glass, so the two line
    /// up when drawn at the same place and size.
    /// </summary>
    private static void Liquid(Sketch d, int colour)
    {
        var c = Palette.Colour(colour);
        d.Fill(d.Circle(50, 50, 46), d.Vertical(4, 96, (0f, c.Lighten(0.3f)), (1f, c.Darken(0.2f))));
        foreach (var (x, y, r) in new[] { (36f, 62f, 5f), (60f, 40f, 4f), (54f, 74f, 3f) }) d.Fill(d.Circle(x, y, r), Rgba.White.WithAlpha(0.45f));
    }

    /// <summary>
    /// Both fills are translucent, so whatever lies beneath stays visible.
    /// </summary>
    private static void Glass(Sketch d)
    {
        d.Fill(d.Circle(50, 50, 46), Rgba.White.WithAlpha(0.12f));
        d.Fill(d.Rotate(d.Ellipse(36, 32, 18, 9), 36, 32, -35), Rgba.White.WithAlpha(0.55f));
    }

    /// <summary>A bundle of three red dynamite sticks tied with a band, a fuse on top.</summary>
    private static void Dynamite(Sketch d)
    {
        var red = Rgba.Hex("#e8343c");
        // The union gives the bundle one shadow, so no stick casts one on its neighbour. Its boxes
        // repeat the numbers of the loop below and must change with them.
        var sticks = Shapes.Union(d.Box(18, 22, 22, 66, 9), d.Box(39, 18, 22, 70, 9), d.Box(60, 22, 22, 66, 9));
        d.Shadow(sticks, 2.5f, 3, 0.35f);
        // The middle stick comes last because it overlaps each outer one by a unit, 39 to 40 and
        // 60 to 61, and should lie in front.
        foreach (var (x, y, h) in new[] { (18f, 22f, 66f), (60f, 22f, 66f), (39f, 18f, 70f) })
            d.Glossy(d.Box(x, y, 22, h, 9), red, y, y + h, rim: 1.2f, bevel: 4, gloss: 0.45f, shine: false);
        d.Glossy(d.Box(14, 60, 72, 12, 4), Rgba.Hex("#4a3a2a"), 60, 72, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        d.Fill(d.Capsule(50, 18, 58, 6, 1.8f), Rgba.Hex("#5a4a3a"));
    }

    /// <summary>
    /// The glow goes first to stay behind the flame, and the gradient's 29 to 81 is exactly the
    /// ellipse's height, 55 plus or minus 26.
    /// </summary>
    private static void Flame(Sketch d)
    {
        d.Glow(d.Circle(50, 52, 20), Rgba.Hex("#ffcc33").WithAlpha(0.8f), 16);
        d.Fill(d.Ellipse(50, 55, 16, 26), d.Vertical(29, 81, (0f, Rgba.Hex("#fff6a0")), (1f, Rgba.Hex("#ff7a1a"))));
        d.Fill(d.Ellipse(50, 62, 7, 12), Rgba.White.WithAlpha(0.8f));
    }

    /// <summary>A bold white digit with a dark outline (seven segments with rounded ends).</summary>
    private static void Digit(Sketch d, int n)
    {
        // Segments: top, upper left, upper right, middle, lower left, lower right, bottom.
        bool[][] on =
        [
            [true, true, true, false, true, true, true], [false, false, true, false, false, true, false],
            [true, false, true, true, true, false, true], [true, false, true, true, false, true, true],
            [false, true, true, true, false, true, false], [true, true, false, true, false, true, true],
            [true, true, false, true, true, true, true], [true, false, true, false, false, true, false],
            [true, true, true, true, true, true, true], [true, true, true, true, false, true, true],
        ];
        (float, float, float, float)[] seg =
        [
            (26, 18, 74, 18), (22, 22, 22, 66), (78, 22, 78, 66), (26, 70, 74, 70),
            (22, 74, 22, 118), (78, 74, 78, 118), (26, 122, 74, 122),
        ];
        // Lit segments are merged into one shape before painting, so the dark outline runs around
        // the whole digit and not across the joints.
        Sdf? shape = null;
        for (var i = 0; i < 7; i++)
        {
            // The row is the digit and the column the segment, so n must be 0 to 9. Digit 1 lights
            // only columns 2 and 5, the two right-hand strokes.
            if (!on[n][i]) continue;
            var (ax, ay, bx, by) = seg[i];
            var s = d.Capsule(ax, ay, bx, by, 8);
            shape = shape is null ? s : Shapes.Union(shape, s);
        }
        if (shape is null) return;
        // Segments reach 8 units around their lines and the outline 4 more, so the digit fills 10
        // to 90 across and 6 to 134 down, inside the 100 by 140 units of a 40 by 56 sprite.
        d.Fill(d.Offset(shape, 4), Palette.Ink);
        d.Fill(shape, d.Vertical(10, 130, (0f, Rgba.White), (1f, Rgba.Hex("#ffe9a0"))));
    }
}
