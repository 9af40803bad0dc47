/*
 * Registers a handful of board sprites and one goal icon, and holds the methods that paint them.
 * Add passes each name, size and paint method to the caller's callback; a painter then draws on
 * the Sketch it is given and keeps no state between calls. Shapes are placed in units of a square
 * 100 wide, with y growing downwards, so one painter serves different pixel sizes. Within a
 * painter the order of calls is the layering: shadows first, then bodies, then details that cover
 * them.
 */
using TileBlast.Art.Painters;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>
/// The sprites of the door, oyster, mole, helicopter and ivy that the shared board painter does not draw: the door
/// over the gem, the shut and open shell, the molehill and the mole, the rotor blur, and the ivy (board piece and goal
/// icon). Catalogued before the shared entries, so the ivy's entries take the place of the plain jelly look.
/// </summary>
internal static class TurnEndArt
{
    private const int Cell = ArtCatalogue.Cell;

    internal static void Add(Action<ArtEntry> add)
    {
        void Board(string name, Action<Sketch> paint) =>
            add(new ArtEntry("images/game_show/" + name, ArtCatalogue.Game, Cell, Cell, paint, default, Cell));
        Board("diamond_door", Door);
        Board("oyster_closed", d => Oyster(d, false));
        Board("oyster_open", d => Oyster(d, true));
        Board("mole_hill", MoleHill);
        Board("mole_head", MoleHead);
        Board("helicopter_rotor", Rotor);
        Board("jelly", Ivy);
        // The same painter as the board piece, at 96 pixels: its numbers are sketch units, so
        // nothing in it depends on Cell.
        add(new ArtEntry("images/ui/goal/Goal_jelly", ArtCatalogue.Goal, 96, 96, Ivy));
    }

    /// <summary>A riveted double door of planks in a metal frame, with a gem-shaped lock in the middle.</summary>
    public static void Door(Sketch d)
    {
        var frame = d.Box(8, 8, 84, 84, 12);
        d.Shadow(frame, 2.5f, 3, 0.35f);
        d.Glossy(frame, Palette.Metal.Darken(0.15f), 8, 92, rim: 1.3f, bevel: 4, gloss: 0.35f, shine: false);
        // The leaves are 35 wide and span 14 to 49 and 51 to 86. The gap of 2 between them is
        // covered by the dark strip drawn after the loop.
        foreach (var left in new[] { 14f, 51f })
        {
            var leaf = d.Box(left, 14, 35, 72, 5);
            var k = d.K;
            // This callback gets pixel coordinates, so they are divided by the scale to compare
            // with the leaf's sketch units.
            d.PixelCanvas.Fill(leaf, (x, y) =>
            {
                var u = x / k; var v = y / k;
                // Distance to the nearest plank seam as a fraction of a plank: 35 / 8.75 gives
                // four planks. At 8.75 from the left edge it is 0, a seam; at 4.375 it is 0.5,
                // mid-plank. The limit of 0.07 makes a seam about 1.2 units wide.
                var plank = MathF.Abs((u - left) / 8.75f - MathF.Round((u - left) / 8.75f));
                // The noise changes seven times faster across than down, which stretches it into
                // upright grain.
                var c = Rgba.Mix(Palette.Wood.Darken(0.15f), Palette.Wood.Lighten(0.12f), Noise.Fbm(u * 0.35f, v * 0.05f, 17, 3));
                if (plank < 0.07f) c = Palette.WoodDark;
                return c.Darken((v - 14) / 72f * 0.2f);
            });
            d.Fill(d.Stroke(leaf, 1.2f), Palette.WoodDark.Darken(0.2f));
            foreach (var y in new[] { 24f, 76f })
                d.Glossy(d.Box(left + 2, y - 3, 31, 6, 2), Palette.Metal, y - 3, y + 3, rim: 0.6f, bevel: 1.5f, gloss: 0.5f, shine: false);
            foreach (var (x, y) in new[] { (left + 5, 24f), (left + 30, 24f), (left + 5, 76f), (left + 30, 76f) })
                d.Ball(d.Circle(x, y, 1.8f), x, y, 1.8f, Palette.Metal.Lighten(0.2f), rim: 0.4f, gloss: 0.8f);
        }
        d.Fill(d.Box(49, 14, 2, 72, 0), Palette.WoodDark.Darken(0.35f));
        var gem = d.Poly(41, 44, 46, 38, 54, 38, 59, 44, 50, 60);
        d.Fill(d.Offset(gem, 2.5f), Palette.Gold.Darken(0.25f));
        d.Glossy(d.Offset(gem, 1.5f), Palette.Gold, 36, 62, rim: 0.6f, bevel: 2, gloss: 0.5f, shine: false);
        d.Fill(gem, Rgba.Hex("#3fd2ff"));
        // Darkens the gem below its widest line at 44, leaving the strip from 38 to 44 as a
        // brighter top facet.
        d.Fill(d.Poly(41, 44, 59, 44, 50, 60), Rgba.Hex("#2aa6d8"));
        d.Sparkle(46, 42, 3);
    }

    /// <summary>The oyster: a ribbed pink shell, shut, or opened on its pearl.</summary>
    public static void Oyster(Sketch d, bool open)
    {
        var shellColour = Rgba.Hex("#ff9f8a");
        // The ellipse spans 42 to 90; the box cuts it flat at 60, the same 60 to 90 that the open
        // shell's gloss uses.
        var lower = Shapes.Intersect(d.Ellipse(50, 66, 40, 24), d.Box(0, 60, 100, 40, 0));
        if (!open)
        {
            var shell = Shapes.Union(lower, d.Ellipse(50, 60, 40, 26));
            d.Shadow(shell, 2.5f, 3, 0.3f);
            d.Glossy(shell, shellColour, 34, 90, rim: 1.3f, bevel: 6, gloss: 0.35f, shine: false);
            Ribs(d, shell, 50, 86, 34);
            d.Fill(d.Capsule(14, 66, 86, 66, 1.4f), shellColour.Darken(0.45f));
            d.Fill(d.Capsule(26, 44, 44, 40, 3), Rgba.White.WithAlpha(0.45f));
            return;
        }
        // The ellipse is cut flat at 44 before it is tilted 8 degrees about the middle of that
        // cut, so the straight edge tilts with the lid.
        var lid = d.Rotate(Shapes.Intersect(d.Ellipse(50, 40, 38, 26), d.Box(0, 0, 100, 44, 0)), 50, 44, -8);
        d.Shadow(Shapes.Union(lid, lower), 2.5f, 3, 0.3f);
        d.Glossy(lid, shellColour.Lighten(0.05f), 14, 44, rim: 1.3f, bevel: 5, gloss: 0.35f, shine: false);
        Ribs(d, lid, 50, 44, 14);
        d.Glossy(lower, shellColour, 60, 90, rim: 1.3f, bevel: 5, gloss: 0.3f, shine: false);
        d.Fill(Shapes.Intersect(d.Ellipse(50, 64, 32, 14), d.Box(0, 58, 100, 40, 0)), Rgba.Hex("#ffe2da"));
        d.Glow(d.Circle(50, 62, 11), Rgba.Hex("#fff6ea").WithAlpha(0.8f), 6);
        // The pearl spans 51 to 73, so it rises above the lower shell's rim at 60 and must be
        // painted after the shell and its lining.
        d.Ball(d.Circle(50, 62, 11), 50, 62, 11, Rgba.Hex("#fffaf2"), rim: 0.8f, gloss: 0.9f);
        d.Sparkle(44, 56, 4);
    }

    /// <summary>
    /// Fans seven lines from one point to tips 13 apart at height top. With cx at 50 the tips run
    /// from 11 to 89, beyond the curved shell, so each line is clipped to the shape passed in.
    /// </summary>
    private static void Ribs(Sketch d, Sdf within, float cx, float cy, float top)
    {
        for (var i = -3; i <= 3; i++)
            d.Fill(Shapes.Intersect(within, d.Capsule(cx, cy, cx + i * 13, top, 1.2f)), Rgba.Hex("#c8604a").WithAlpha(0.55f));
    }

    /// <summary>A mound of earth with a dark hole in its top.</summary>
    public static void MoleHill(Sketch d)
    {
        // The blend width is multiplied by the scale so that the join between the two mounds keeps
        // its proportions at any sprite size.
        var mound = Shapes.SmoothUnion(d.Ellipse(50, 80, 44, 16), d.Ellipse(50, 70, 30, 14), 8 * d.K);
        d.Shadow(mound, 2.5f, 3, 0.35f);
        var k = d.K;
        d.PixelCanvas.Fill(mound, (x, y) =>
        {
            var n = Noise.Fbm(x / k * 0.12f, y / k * 0.12f, 23, 4);
            // The mound runs from about 56 to 96, so the darkening grows from 0 at the top to 0.3
            // at the base; at 76 it is 0.15.
            return Rgba.Mix(Rgba.Hex("#6a4424"), Rgba.Hex("#a8744a"), n).Darken((y / k - 56) / 40f * 0.3f);
        });
        d.Fill(mound, d.Radial(40, 60, 50, (0f, Rgba.White.WithAlpha(0.2f)), (0.7f, Rgba.Clear), (1f, Rgba.Black.WithAlpha(0.25f))), Blend.Atop);
        d.Fill(d.Ellipse(50, 68, 22, 7), Rgba.Hex("#2a1808"));
        // The darker inner ellipse sits lower than the outer one, leaving a lip of 4.5 at the back
        // of the hole and only 0.5 at the front.
        d.Fill(d.Ellipse(50, 70, 18, 4.5f), Rgba.Hex("#140a02"));
        foreach (var (x, y, r) in new[] { (22f, 84f, 3f), (76f, 82f, 2.5f), (66f, 90f, 2f) })
            d.Ball(d.Circle(x, y, r), x, y, r, Rgba.Hex("#8a6a4a"), rim: 0.4f, gloss: 0.3f);
    }

    /// <summary>The mole peeking out: a round brown head with a pink nose, whiskers and its paws on the rim.</summary>
    public static void MoleHead(Sketch d)
    {
        // The box is as wide as the head at its widest, 22 to 78, and carries the body down to the
        // sprite's bottom edge.
        var body = Shapes.Union(d.Ellipse(50, 44, 28, 30), d.Box(22, 44, 56, 56, 10));
        d.Ball(body, 50, 38, 32, Rgba.Hex("#8a5a3a"), rim: 1.3f, gloss: 0.4f);
        d.Fill(d.Ellipse(50, 52, 15, 11), Rgba.Hex("#e8c0a0"));
        d.Ball(d.Circle(50, 46, 5.5f), 50, 46, 5.5f, Rgba.Hex("#ff7a9a"), rim: 0.6f, gloss: 0.7f);
        foreach (var x in new[] { 39f, 61f })
        {
            d.Fill(d.Circle(x, 32, 4.2f), Palette.Ink);
            d.Fill(d.Circle(x - 1.3f, 30.7f, 1.4f), Rgba.White);
        }
        // The sign mirrors whiskers and paws about x = 50: the whiskers start at 42 and 58 and end
        // at 26 and 74.
        foreach (var s in new[] { -1f, 1f })
        {
            d.Fill(d.Capsule(50 + s * 8, 50, 50 + s * 24, 46, 0.6f), Palette.Ink.WithAlpha(0.6f));
            d.Fill(d.Capsule(50 + s * 8, 52, 50 + s * 24, 54, 0.6f), Palette.Ink.WithAlpha(0.6f));
            d.Ball(d.Ellipse(50 + s * 21, 68, 9, 6), 50 + s * 21, 68, 8, Rgba.Hex("#f0b8a0"), rim: 0.8f, gloss: 0.4f);
        }
        d.Fill(d.Box(44, 60, 12, 5, 2.5f), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>The spinning rotor: a translucent blur with a hub.</summary>
    public static void Rotor(Sketch d)
    {
        // Both blur ellipses and the hub share the centre (46, 26), which is not the sprite's
        // middle; move them together.
        d.Fill(d.Ellipse(46, 26, 40, 5), Rgba.Hex("#dfe8ff").WithAlpha(0.45f));
        d.Fill(d.Ellipse(46, 26, 40, 2), Rgba.White.WithAlpha(0.5f));
        d.Ball(d.Circle(46, 26, 4), 46, 26, 4, Rgba.Hex("#3a3f55"), rim: 0.6f, gloss: 0.6f);
    }

    /// <summary>The ivy: overlapping glossy leaves on a dark vine, filling the cell.</summary>
    public static void Ivy(Sketch d)
    {
        var leafColours = new[] { Rgba.Hex("#3fae3a"), Rgba.Hex("#5cc943"), Rgba.Hex("#2f8f34") };
        d.Fill(Shapes.Union(d.Capsule(12, 84, 50, 50, 3), d.Capsule(50, 50, 88, 18, 3), d.Capsule(50, 50, 84, 84, 2.5f), d.Capsule(50, 50, 16, 18, 2.5f)), Rgba.Hex("#4a3a1c"));
        // Later leaves cover earlier ones: four corner leaves, the large middle one, then four
        // small ones at the edges. An angle of 0 points the tip up.
        var leaves = new (float X, float Y, float Angle, float Size)[]
        {
            (28, 28, -35, 17), (72, 26, 30, 17), (26, 72, 200, 17), (74, 72, 145, 17), (50, 50, 0, 20),
            (50, 16, 10, 12), (50, 86, 185, 12), (14, 50, -90, 12), (86, 50, 90, 12),
        };
        for (var i = 0; i < leaves.Length; i++)
        {
            var (x, y, angle, size) = leaves[i];
            // The leaf is built upright and then turned about its own centre. For the middle leaf,
            // size 20 at y = 50, the oval spans 32 to 68 and the tip reaches 25.
            var leaf = d.Rotate(Shapes.SmoothUnion(d.Ellipse(x, y, size * 0.7f, size * 0.9f), d.Poly(x - size * 0.3f, y - size * 0.5f, x, y - size * 1.25f, x + size * 0.3f, y - size * 0.5f), 3 * d.K), x, y, angle);
            d.Shadow(leaf, 1.5f, 2, 0.25f);
            d.Glossy(leaf, leafColours[i % leafColours.Length], y - size, y + size, rim: 1, bevel: 3, gloss: 0.45f, shine: false);
            // The midrib takes the leaf's pivot and angle, or it would drift off a turned leaf.
            d.Fill(Shapes.Intersect(leaf, d.Rotate(d.Capsule(x, y + size * 0.7f, x, y - size, 0.7f), x, y, angle)), Rgba.Hex("#1f6a22").WithAlpha(0.7f));
        }
    }
}
