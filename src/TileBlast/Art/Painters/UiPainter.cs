/*
 * Paints interface pieces and full-screen backgrounds by stacking shapes on the Sketch that the
 * caller passes in. Each method stands alone and keeps no state; inside a method the call order is
 * the layer order, from shadow or dark edge up to face and highlights. Coordinates are sketch
 * units, 100 across and d.H down, while the Shapes helpers work in pixels, so offsets given to
 * them are multiplied by d.K. Methods that never read d.H use fixed heights close to 100 and so
 * expect a square sketch. Random placement comes from Noise and a seed, which makes a background
 * repeatable.
 */
using TileBlast.Art.Raster;

namespace TileBlast.Art.Painters;

/// <summary>Panels, buttons, bars, frames and backgrounds. Stretchable pieces are drawn for 9-slicing.</summary>
public static class UiPainter
{
    /// <summary>The popup panel: cream face, thick rounded rim, soft inner shade (9-slice, border 44 of 128).</summary>
    public static void Panel(Sketch d, Rgba? tint = null)
    {
        var rim = tint ?? Rgba.Hex("#7a4fd6");
        var outer = d.Box(3, 3, 94, 92, 26);
        d.Shadow(outer, 2, 2.5f, 0.4f);
        d.Glossy(outer, rim, 3, 95, rim: 1.2f, bevel: 6, gloss: 0.25f, shine: false);
        var face = d.Box(11, 11, 78, 76, 19);
        // The face grown by one unit goes down first in a dark rim colour; the cream face then
        // covers all but a thin outline of it.
        d.Fill(d.Offset(face, 1), rim.Darken(0.45f));
        d.Fill(face, d.Vertical(11, 87, (0f, Rgba.Hex("#fffaf0")), (1f, Rgba.Hex("#f6e8d2"))));
        // Intersecting the stroke with the face drops its outer half, and Atop leaves the alpha
        // already on the canvas unchanged, so the shade cannot spill onto the rim.
        d.Fill(Shapes.Intersect(face, d.Stroke(face, 6)), Rgba.Hex("#c8a880").WithAlpha(0.25f), Blend.Atop);
    }

    /// <summary>A plain inner panel (lighter card inside a popup).</summary>
    public static void Card(Sketch d, Rgba c)
    {
        var face = d.Box(4, 4, 92, 90, 20);
        // Translate moves the shape in pixels, hence 2.5 units times d.K. The darker copy shows
        // only below the card, as its lower edge.
        d.Fill(d.Offset(Shapes.Translate(face, 0, 2.5f * d.K), 0.5f), c.Darken(0.3f).WithAlpha(0.5f));
        d.Fill(face, d.Vertical(4, 94, (0f, c.Lighten(0.1f)), (1f, c)));
        d.Fill(Shapes.Intersect(face, d.Stroke(face, 4)), c.Darken(0.15f).WithAlpha(0.5f), Blend.Atop);
    }

    /// <summary>A candy button: glossy face over a darker base (9-slice).</summary>
    public static void Button(Sketch d, Rgba c)
    {
        var h = d.H;
        // Sizes derive from the height, so h must exceed 13 for the face to have any. With h = 50
        // the base spans 3 to 45 and the face 3 to 40, leaving a 5-unit lip below the face that
        // reads as thickness.
        var b = d.Box(3, 3, 94, h - 8, (h - 8) * 0.42f);
        d.Shadow(b, 2.5f, 2.5f, 0.35f);
        d.Fill(d.Offset(b, 1.2f), c.Darken(0.6f));
        d.Fill(b, c.Darken(0.35f));
        var face = d.Box(3, 3, 94, h - 13, (h - 13) * 0.42f);
        d.Glossy(face, c, 3, h - 10, rim: 0, bevel: 5, gloss: 0.0f, shine: false);
        // The radius is half the gloss height, which gives the highlight fully round ends.
        var gloss = d.Box(12, 7, 76, (h - 13) * 0.38f, (h - 13) * 0.19f);
        d.Fill(gloss, d.Vertical(7, 7 + (h - 13) * 0.38f, (0f, Rgba.White.WithAlpha(0.6f)), (1f, Rgba.White.WithAlpha(0.12f))));
    }

    /// <summary>A round icon button.</summary>
    public static void RoundButton(Sketch d, Rgba c)
    {
        var b = d.Circle(50, 48, 44);
        d.Shadow(b, 2.5f, 3, 0.35f);
        // The lip is the same circle moved down 4 units and must be painted before the glossy
        // face, which hides all but its lower crescent.
        d.Fill(d.Offset(Shapes.Translate(b, 0, 4 * d.K), 1.2f), c.Darken(0.6f));
        d.Fill(Shapes.Translate(b, 0, 4 * d.K), c.Darken(0.35f));
        d.Glossy(b, c, 4, 92, rim: 1.2f, bevel: 6, gloss: 0.5f, shine: false);
    }

    /// <summary>A progress bar trough (9-slice).</summary>
    public static void BarBack(Sketch d)
    {
        var h = d.H;
        // A radius of half the height turns the box into a pill; BarFill does the same with a
        // slightly larger inset, so on sketches of equal size the trough stays visible around it.
        var b = d.Box(2, 2, 96, h - 4, (h - 4) / 2);
        d.Fill(d.Offset(b, 1), Rgba.Hex("#2a1a4a").WithAlpha(0.9f));
        d.Fill(b, d.Vertical(2, h - 2, (0f, Rgba.Hex("#3a2a6a")), (1f, Rgba.Hex("#5a4a8a"))));
    }

    /// <summary>A progress bar fill (9-slice).</summary>
    public static void BarFill(Sketch d, Rgba c)
    {
        var h = d.H;
        var b = d.Box(3, 3, 94, h - 6, (h - 6) / 2);
        d.Glossy(b, c, 3, h - 3, rim: 0.8f, bevel: 3, gloss: 0.5f, shine: false);
    }

    /// <summary>A rounded frame (outline only) for slots and pictures (9-slice).</summary>
    public static void Frame(Sketch d, Rgba c)
    {
        var f = d.Stroke(d.Box(6, 6, 88, 88, 18), 9);
        d.Shadow(f, 2, 2, 0.3f);
        d.Glossy(f, c, 1, 99, rim: 1.2f, bevel: 4, gloss: 0.35f, shine: false);
    }

    /// <summary>A title banner: a ribbon with folded tails (stretch the middle).</summary>
    public static void TitleBanner(Sketch d, Rgba c)
    {
        var h = d.H;
        var band = d.Box(10, 4, 80, h - 14, 6);
        // Each tail is a five-point polygon whose last point cuts the notch halfway down its outer
        // edge: for h = 40 the tail runs from 14 to 38 and the notch sits at 26.
        var tails = Shapes.Union(d.Poly(0, 14, 14, 14, 14, h - 2, 0, h - 2, 6, (h + 12) / 2), d.Poly(100, 14, 86, 14, 86, h - 2, 100, h - 2, 94, (h + 12) / 2));
        // One shadow is cast from the union, so band and tails do not darken each other where they
        // overlap. The tails come next and the band last, covering their inner ends.
        d.Shadow(Shapes.Union(band, tails), 2, 2.5f, 0.35f);
        d.Glossy(tails, c.Darken(0.25f), 14, h, rim: 1.2f, bevel: 3, gloss: 0.1f, shine: false);
        d.Glossy(band, c, 4, h - 10, rim: 1.4f, bevel: 5, gloss: 0.45f, shine: false);
    }

    /// <summary>A tab of the hall's bottom bar; selected tabs are brighter.</summary>
    public static void Tab(Sketch d, bool selected)
    {
        var c = selected ? Rgba.Hex("#ffb21a") : Rgba.Hex("#5a3aa8");
        var t = d.Box(3, 3, 94, d.H - 6, 16);
        d.Glossy(t, c, 3, d.H - 3, rim: 1.2f, bevel: 5, gloss: selected ? 0.5f : 0.25f, shine: false);
    }

    /// <summary>
    /// A switch whose track colour and knob side both follow the state.
    /// </summary>
    public static void Toggle(Sketch d, bool on)
    {
        var h = d.H;
        var track = d.Box(4, 6, 92, h - 12, (h - 12) / 2);
        d.Fill(d.Offset(track, 1.2f), Rgba.Hex("#2a1a4a"));
        d.Fill(track, d.Vertical(6, h - 6, (0f, on ? Rgba.Hex("#3fa01f") : Rgba.Hex("#6a6a80")), (1f, on ? Rgba.Hex("#6ad83a") : Rgba.Hex("#9a9ab0"))));
        // The knob is 4 units shorter than the track, leaving 2 above and below. For h = 50, r is
        // 17 and the centre lies at x = 23 when off and 73 when on.
        var r = (h - 16) / 2;
        var cx = on ? 96 - 4 - r - 2 : 4 + r + 2;
        var knob = d.Circle(cx, h / 2, r);
        d.Shadow(knob, 1.5f, 2, 0.35f);
        d.Ball(knob, cx, h / 2, r, Rgba.Hex("#f4f4ff"), rim: 0.8f, gloss: 0.6f);
    }

    public static void Checkbox(Sketch d, bool on)
    {
        var b = d.Box(8, 8, 84, 84, 18);
        d.Shadow(b, 2, 2.5f, 0.3f);
        d.Glossy(b, Rgba.Hex("#fff6e6"), 8, 92, rim: 1.5f, bevel: 5, gloss: 0.3f, shine: false);
        if (on)
        {
            // Both strokes share the point (44, 68), so the union makes one bent tick without a
            // seam.
            var tick = Shapes.Union(d.Capsule(28, 52, 44, 68, 7), d.Capsule(44, 68, 76, 30, 7));
            d.Fill(tick, Rgba.Hex("#4cc627"));
        }
    }

    /// <summary>A cell of the board's background grid (9-slice).</summary>
    public static void Slot(Sketch d, bool alt)
    {
        var b = d.Box(1, 1, 98, 98, 10);
        d.Fill(b, (alt ? Rgba.Hex("#3b2f7a") : Rgba.Hex("#45388a")).WithAlpha(0.92f));
        d.Fill(Shapes.Intersect(b, d.Stroke(b, 3)), Rgba.Hex("#6a5ab8").WithAlpha(0.5f), Blend.Atop);
    }

    /// <summary>A full-screen background: a sky gradient with soft bokeh and a rolling hill line.</summary>
    public static void Background(Sketch d, int seed, bool level)
    {
        var h = d.H;
        var top = level ? Rgba.Hex("#3a6fe0") : Rgba.Hex("#5ac8ff");
        var mid = level ? Rgba.Hex("#6a4ad8") : Rgba.Hex("#9ae6ff");
        var low = level ? Rgba.Hex("#b04ac8") : Rgba.Hex("#ffe0a8");
        // The remainder picks one of three hue variants: seed 7 gives 1 and shifts one way, seed 8
        // gives 2 and shifts the other, seed 6 keeps the base colours. A negative seed has no
        // positive remainder and also keeps them.
        if (seed % 3 == 1) { top = top.Shift(0.08f); mid = mid.Shift(0.08f); low = low.Shift(0.05f); }
        if (seed % 3 == 2) { top = top.Shift(-0.1f); mid = mid.Shift(-0.08f); low = low.Shift(-0.05f); }
        d.PixelCanvas.FillAll(d.Vertical(0, h, (0f, top), (0.55f, mid), (1f, low)));
        for (var i = 0; i < 14; i++)
        {
            // The second argument of Noise.Cell acts as a channel number. Each property uses its
            // own, so position, size and opacity vary independently; a new random property needs
            // an unused number.
            var x = Noise.Cell(i, 1, seed) * 100; var y = Noise.Cell(i, 2, seed) * h * 0.8f;
            var r = 4 + Noise.Cell(i, 3, seed) * 12;
            d.Soft(d.Circle(x, y, r), Rgba.White.WithAlpha(0.08f + Noise.Cell(i, 4, seed) * 0.1f), r * 0.6f);
        }
        // Soft light rays from the top, and clouds over the hall's sky.
        for (var i = 0; i < 5; i++)
        {
            var x = 10 + i * 22 + Noise.Cell(i, 5, seed) * 8;
            // Rays start 2 units above the canvas so their top edge is never seen, widen from 8 to
            // 16 units, and fade to nothing exactly where the polygon ends.
            d.Fill(d.Poly(x - 4, -2, x + 4, -2, x + 22, h * 0.7f, x + 6, h * 0.7f), d.Vertical(0, h * 0.7f, (0f, Rgba.White.WithAlpha(0.1f)), (1f, Rgba.White.WithAlpha(0))));
        }
        if (!level)
            for (var i = 0; i < 4; i++)
            {
                // Only x is random; the height steps by row, which keeps the clouds from bunching
                // vertically.
                var cx = Noise.Cell(i, 6, seed) * 100; var cy = 12 + i * h * 0.12f;
                var cloud = Shapes.Union(d.Ellipse(cx, cy, 14, 5), d.Circle(cx - 5, cy - 3, 6), d.Circle(cx + 4, cy - 4, 7));
                d.Fill(Shapes.Translate(cloud, 0, 1.2f * d.K), Rgba.Hex("#8ab8e8").WithAlpha(0.35f));
                d.Fill(cloud, Rgba.White.WithAlpha(0.85f));
            }
        // Negative means inside, so everything below the wave is filled. The value is the vertical
        // gap, not the true distance, which holds up only while the slope (amp times freq, at most
        // 0.27 here) is gentle; steep hills would blur edges unevenly and could defeat the tile
        // skipping in PixelCanvas.Fill.
        Sdf hill(float baseY, float amp, float freq, float phase) => (x, y) => (baseY + MathF.Sin(x / d.K * freq + phase) * amp) * d.K - y;
        d.Fill(hill(h * 0.82f, 3.5f, 0.06f, seed), (level ? Rgba.Hex("#7a3ab0") : Rgba.Hex("#7ad85a")).WithAlpha(0.75f));
        // The nearer hill is opaque and painted second, over the translucent far one.
        d.Fill(hill(h * 0.88f, 3f, 0.09f, seed * 2 + 1), level ? Rgba.Hex("#5a2a90") : Rgba.Hex("#4cb83a"));
        for (var i = 0; i < 6; i++)
        {
            var x = Noise.Cell(i, 9, seed) * 100; var y = Noise.Cell(i, 8, seed) * h * 0.5f + 4;
            d.Fill(d.Star(x, y, 1.6f, 0.6f, 4, 0.2f), Rgba.White.WithAlpha(0.7f));
        }
    }

    /// <summary>The title plate of the level start popup; harder levels are hotter.</summary>
    public static void TitlePlate(Sketch d, int heat)
    {
        // Values outside 0 and 1 take the last colour, but a negative heat gets none of the
        // decorations below.
        var c = heat switch { 0 => Rgba.Hex("#3f8cff"), 1 => Rgba.Hex("#ff5a3a"), _ => Rgba.Hex("#b01a4a") };
        var h = d.H;
        var plate = d.Box(2, 2, 96, h - 6, 14);
        d.Shadow(plate, 2, 2.5f, 0.35f);
        d.Glossy(plate, c, 2, h - 4, rim: 1.3f, bevel: 5, gloss: 0.45f, shine: false);
        if (heat >= 1)
            for (var i = 0; i < 7; i++)
            {
                var x = 8 + i * 14f;
                // Flame tips alternate between h - 16 and h - 21. Atop confines them to pixels the
                // plate has already painted.
                d.Fill(d.Offset(d.Poly(x - 4, h - 6, x, h - 16 - (i % 2) * 5, x + 4, h - 6), 1), Rgba.Hex("#ffc61a").WithAlpha(0.55f), Blend.Atop);
            }
        if (heat >= 2) d.Fill(Shapes.Union(d.Capsule(6, 6, 14, 14, 1.4f), d.Capsule(94, 6, 86, 14, 1.4f)), Rgba.White.WithAlpha(0.8f));
    }

    /// <summary>A flat rounded fill, for dimmers and masks (9-slice).</summary>
    public static void Flat(Sketch d, Rgba c, float radius)
    {
        d.Fill(d.Box(0, 0, 100, d.H, radius), c);
    }

    /// <summary>A soft round glow.</summary>
    public static void GlowDot(Sketch d, Rgba c)
    {
        d.Soft(d.Circle(50, 50, 30), c, 20);
    }
}
