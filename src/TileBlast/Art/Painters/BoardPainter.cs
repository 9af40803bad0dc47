/*
 * Paints the board's pieces in code, so the look of a sprite is set by the order of fills on the
 * canvas of the Sketch it is given. Shapes made through the Sketch use units, with the canvas
 * width counted as 100; Shapes helpers and per-pixel fills work in pixels, so lengths there are
 * multiplied or divided by K. A typical piece lays down a shadow, then a slightly larger dark
 * silhouette as outline, then body and details. Cube and Crate copy a cached body over the whole
 * canvas and must come first on it. Three concurrent dictionaries hold that shared work until
 * ClearCaches empties them.
 */
using System.Collections.Concurrent;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Painters;

/// <summary>Pieces of the board: cubes and their hint looks, specials, obstacles and locks. Drawn in a 100-unit square.</summary>
public static class BoardPainter
{
    /// <summary>
    /// None gives the cube with its colour emblem. The other values swap the emblem for a soft
    /// white spot and lay an icon over it.
    /// </summary>
    public enum Hint { None, Rocket, Bomb, Disco }

    // ---- cubes ----

    // The cube bodies and the hint icons repeat across many sprites: each is painted once per size and copied.
    private static readonly ConcurrentDictionary<(int Colour, bool Hinted, int W, int H), float[]> CubeBodies = new();
    /// <summary>
    /// Direction is 0 in the key unless the hint is a rocket, and Colour is 0 unless it is a disco,
    /// so cubes of different colours share one bomb icon per size. The stored canvases are shared,
    /// so they may be read but must not be painted on.
    /// </summary>
    private static readonly ConcurrentDictionary<(Hint Hint, int Direction, int Colour, int Size), PixelCanvas> HintIcons = new();

    /// <summary>Forgets the shared cube bodies and hint icons.</summary>
    public static void ClearCaches()
    {
        // Clearing drops the entries but not the arrays: a Cube or Crate call that already holds
        // one finishes its copy. The caches do not depend on each other, and the next call paints
        // again whatever it misses.
        CubeBodies.Clear();
        HintIcons.Clear();
        CrateBodies.Clear();
    }

    /// <summary>
    /// Starts from a cached body, adds the hint icon if there is one, then the shine. Direction
    /// matters for the rocket hint alone: 2 means vertical, and other values mean horizontal.
    /// </summary>
    public static void Cube(Sketch d, int colour, Hint hint = Hint.None, int direction = 1)
    {
        var c = Palette.Colour(colour);
        var px = d.PixelCanvas;
        // The picture depends on nothing but the key, so it does no harm if two threads miss
        // together and both paint it; GetOrAdd keeps one result. Anything new that changes the
        // body must join the key, or cubes would get each other's picture.
        var body = CubeBodies.GetOrAdd((colour, hint != Hint.None, px.Width, px.Height), key =>
        {
            var canvas = new PixelCanvas(key.W, key.H);
            CubeBody(new Sketch(canvas), key.Colour, key.Hinted);
            return canvas.Px;
        });
        // This replaces the whole canvas, so whatever was painted before is lost. The lengths
        // agree because width and height are part of the key.
        Array.Copy(body, px.Px, body.Length);
        if (hint != Hint.None)
        {
            // The icon takes 74% of the width, rounded down: a 200-pixel cube gets a 148-pixel
            // icon.
            var size = (int)(px.Width * 0.74f);
            // The two conditions set the unused parts of the key to 0, so a bomb hint on a red or
            // a blue cube finds the same entry.
            var icon = HintIcons.GetOrAdd((hint, hint == Hint.Rocket ? direction : 0, hint == Hint.Disco ? colour : 0, size), key =>
            {
                var canvas = new PixelCanvas(key.Size, key.Size);
                var s = new Sketch(canvas);
                switch (key.Hint)
                {
                    // The icon painters work in 100 units of their own small canvas, so the
                    // full-size pictures shrink without a second set of coordinates.
                    case Hint.Rocket: Rocket(s, key.Direction != 2); break;
                    case Hint.Bomb: Bomb(s); break;
                    default: Disco(s, key.Colour); break;
                }
                return canvas;
            });
            // A 13% margin on the left plus 74% of icon leaves 13% on the right. The icon sits a
            // little above the middle, over the raised face, and goes down before the shine so
            // that the shine stays on top.
            px.Draw(icon, px.Width * 0.13f, px.Width * 0.10f);
        }
        // The shine that every cube carries in its upper-left corner.
        d.Fill(d.Capsule(22, 17, 38, 14.5f, 3.2f), Rgba.White.WithAlpha(0.85f));
        d.Fill(d.Circle(17.5f, 21, 2.6f), Rgba.White.WithAlpha(0.8f));
    }

    /// <summary>
    /// Paints the part of a cube that repeats between sprites. It must depend on nothing beyond its
    /// arguments and the canvas size, since the result is cached under exactly those.
    /// </summary>
    private static void CubeBody(Sketch d, int colour, bool hinted)
    {
        var c = Palette.Colour(colour);
        var body = d.Box(6, 5, 88, 90, 18);
        d.Shadow(body, 2.5f, 2.5f, 0.38f);
        // The body grown by 1.3 units and filled dark shows as a thin outline once the body itself
        // covers the middle.
        d.Fill(d.Offset(body, 1.3f), c.Darken(0.6f));
        d.Fill(body, d.Vertical(5, 95, (0f, c.Darken(0.12f)), (1f, c.Darken(0.45f))));
        // The face ends at 86.5 while the body runs on to 95, which leaves 8.5 units of darker
        // body showing below and makes the cube look thick.
        var face = d.Box(9.5f, 7.5f, 81, 79, 14.5f);
        d.Glossy(face, c, 7.5f, 86.5f, rim: 0, bevel: 9, gloss: 0.5f, shine: false);
        // A hinted cube gets a pale spot where the emblem would be, so the icon does not have to
        // compete with a symbol beneath it.
        if (hinted) d.Soft(d.Circle(50, 47, 30), Rgba.White.WithAlpha(0.5f), 9);
        else Emblem(d, colour, c);
    }

    /// <summary>A soft embossed symbol per colour, so colours stay apart for every eye.</summary>
    private static void Emblem(Sketch d, int colour, Rgba c)
    {
        // Box takes a corner and full sizes, but RoundRect takes a centre and half sizes. Colour 4
        // is a leaf: circles of radius 21 around x 38 and 62 overlap from 41 to 59, giving a lens
        // 18 wide and about 34 high, which is then turned by 45 degrees. Colours outside 1 to 6
        // fall back to a plain circle.
        Sdf s = colour switch
        {
            1 => d.Star(50, 49, 23, 11, 5, 3.5f),
            2 => d.Heart(50, 49, 44),
            3 => Shapes.SmoothUnion(d.Circle(50, 55, 15), d.Poly(50, 24, 63, 48, 37, 48), 4 * d.K),
            4 => d.Rotate(Shapes.Intersect(d.Circle(38, 50, 21), d.Circle(62, 50, 21)), 50, 50, -45),
            5 => d.Rotate(d.RoundRect(50, 49, 16, 16, 4), 50, 49, 45),
            6 => d.Circle(50, 49, 18),
            _ => d.Circle(50, 49, 16),
        };
        // The order makes the relief: a light halo 1.2 units wider, then a dark copy moved down,
        // then the symbol itself, which leaves just the edges of the first two in view.
        d.Fill(d.Offset(s, 1.2f), c.Lighten(0.55f).WithAlpha(0.55f));
        // Shapes.Translate works in pixels, hence the factor K; without it the dark edge would
        // change its relative depth with the size of the sprite.
        d.Fill(Shapes.Translate(s, 0, 1.6f * d.K), c.Darken(0.35f).WithAlpha(0.9f));
        d.Fill(s, d.Vertical(25, 75, (0f, c.Lighten(0.12f)), (1f, c.Darken(0.12f))));
        d.Fill(Shapes.Intersect(s, d.Offset(Shapes.Translate(s, 0, 3 * d.K), 0)), c.Darken(0.08f).WithAlpha(0.0f));
    }

    /// <summary>The soft light over a cube that can be tapped.</summary>
    public static void CubeGlow(Sketch d)
    {
        // The same box as the cube body, so the glow lines up when it is laid over a cube. The two
        // must be changed together.
        var body = d.Box(6, 5, 88, 90, 18);
        d.Soft(d.Offset(body, -2), Rgba.White.WithAlpha(0.85f), 7);
        // Takes a quarter of the light back out of the middle, from about 20 to 80 across, so the
        // cube's symbol stays readable and the glow is strongest near the rim.
        d.Fill(d.Offset(body, -14), Rgba.White.WithAlpha(0.25f), Blend.Erase);
    }

    // ---- specials ----

    /// <summary>A pair of rockets back to back, along x (horizontal) or y.</summary>
    public static void Rocket(Sketch d, bool horizontal) => Rocket(d, horizontal, false);

    /// <summary>A rocket of two halves nose out; <paramref name="half"/> paints only the right-hand half, the one that flies.</summary>
    public static void Rocket(Sketch d, bool horizontal, bool half)
    {
        // Each half is described once, nose towards larger values along the rocket's axis; P turns
        // that description into the left, right, upper or lower half.
        var body = Rgba.Hex("#ff3d3d");
        var fin = Rgba.Hex("#ffc21a");
        // A sign of 1 keeps the half as described and -1 mirrors it. A lone half therefore points
        // right when horizontal and down when vertical.
        foreach (var sign in half ? new[] { 1f } : new[] { -1f, 1f })
        {
            // Takes pairs of (along, across) and returns pairs of (x, y). The point (75, 50) stays
            // as it is for the right half, becomes (25, 50) for the left, (50, 75) for the lower
            // and (50, 25) for the upper. The number of values must be even.
            float[] P(params float[] ab)
            {
                var o = new float[ab.Length];
                for (var i = 0; i < ab.Length; i += 2)
                {
                    var a = 50 + sign * (ab[i] - 50);
                    o[i] = horizontal ? a : ab[i + 1];
                    o[i + 1] = horizontal ? ab[i + 1] : a;
                }
                return o;
            }
            // The radius needs no mapping, since mirroring and swapping axes leave lengths
            // unchanged.
            Sdf Cap(float a0, float b0, float a1, float b1, float r) { var p = P(a0, b0, a1, b1); return d.Capsule(p[0], p[1], p[2], p[3], r); }
            // The smooth union melts the tube into the nose cone over 6 units, so there is no
            // crease where they meet. The offset rounds the sharp corners of the triangle.
            var hull = Shapes.SmoothUnion(Cap(53, 50, 75, 50, 15f), d.Offset(d.Poly(P(72, 36, 96, 50, 72, 64)), 1.5f), 6 * d.K);
            var finA = d.Offset(d.Poly(P(52, 36, 65, 36, 58, 19, 50, 19)), 1.5f);
            var finB = d.Offset(d.Poly(P(52, 64, 65, 64, 58, 81, 50, 81)), 1.5f);
            // One shadow for the joined outline; separate shadows would darken twice where fins
            // and hull overlap.
            d.Shadow(Shapes.Union(hull, finA, finB), 2, 2.5f, 0.3f);
            // The fins come before the hull, which then covers their roots.
            foreach (var f in new[] { finA, finB }) d.Glossy(f, fin, 18, 82, rim: 1.2f, bevel: 3, gloss: 0.3f, shine: false);
            d.Glossy(hull, body, 34, 66, rim: 1.6f, bevel: 5, gloss: 0.0f, shine: false);
            // White band and the nose tip.
            var band = Shapes.Intersect(hull, horizontal ? d.Box(sign > 0 ? 71 : 23, 0, 6, 100, 0) : d.Box(0, sign > 0 ? 71 : 23, 100, 6, 0));
            d.Fill(band, Rgba.White.WithAlpha(0.9f), Blend.Atop);
            // The same hand mirroring for the tip: 85 to 100 on one side, 0 to 15 on the other.
            var tipZone = horizontal ? d.Box(sign > 0 ? 85 : 0, 0, 15, 100, 0) : d.Box(0, sign > 0 ? 85 : 0, 100, 15, 0);
            d.Fill(Shapes.Intersect(hull, tipZone), fin.Lighten(0.1f), Blend.Atop);
            // The window's centre is mapped once and used for both the metal ring of radius 8 and
            // the glass of radius 6, which keeps them concentric in all four positions.
            var w = P(64, 50);
            d.Fill(d.Circle(w[0], w[1], 8f), Palette.Metal.Darken(0.15f));
            d.Ball(d.Circle(w[0], w[1], 6f), w[0], w[1], 6f, Rgba.Hex("#5ad0ff"), rim: 0, gloss: 0.8f);
            // The gloss runs along the top of the hull.
            var g = horizontal ? P(55, 41, 82, 42) : P(55, 41.5f, 82, 41.5f);
            // For a vertical rocket the swapped axes put this streak on the left flank. The
            // intersection keeps it within the hull.
            d.Fill(Shapes.Intersect(hull, d.Capsule(g[0], g[1], g[2], g[3], 3f)), Rgba.White.WithAlpha(0.6f), Blend.Atop);
        }
        // The seam where the two halves meet glows a little.
        if (!half) d.Soft(d.Circle(50, 50, 7), Rgba.Hex("#fff3a0").WithAlpha(0.9f), 3);
    }

    /// <summary>A ray of light: a white core in a soft glow, its ends fading (drawn stretched and tinted).</summary>
    public static void Beam(Sketch d)
    {
        // The canvas need not be square, so the height in units is worked out here. A canvas of
        // 200 by 50 pixels with K at 2 is 25 units high.
        var h = d.PixelCanvas.Height / d.K;
        var mid = h / 2;
        // Radius and softness follow the height, so a flat sprite gets a thin beam. With a height
        // of 25, mid is 12.5: the glow has a radius of about 4.4 and the white core below has 1.5.
        d.Soft(d.Capsule(3, mid, 97, mid, mid * 0.35f), Rgba.White.WithAlpha(0.55f), mid * 0.6f);
        d.Soft(d.Capsule(4, mid, 96, mid, mid * 0.12f), Rgba.White, mid * 0.18f);
    }

    public static void Bomb(Sketch d)
    {
        // The ball's top is at 24 and the cap spans 17 to 29, so the cap has to be painted after
        // the ball to look set into it.
        var ball = d.Circle(50, 57, 33);
        d.Shadow(ball, 3, 3.5f, 0.35f);
        d.Ball(ball, 50, 57, 33, Rgba.Hex("#3b4266"), rim: 1.6f, gloss: 0.75f);
        var cap = d.Box(40, 17, 20, 12, 3);
        d.Glossy(cap, Rgba.Hex("#c9d2de"), 17, 29, rim: 1.2f, bevel: 3, gloss: 0.4f, shine: false);
        // Two capsules sharing the point (55, 9) make the bend, and the fuse ends at (64, 7),
        // right beside the spark at (67, 7). Move them together.
        var fuse = Shapes.Union(d.Capsule(50, 17, 55, 9, 2.4f), d.Capsule(55, 9, 64, 7, 2.4f));
        d.Outlined(fuse, Rgba.Hex("#b8864b"), Rgba.Hex("#5a3414"), 1);
        d.Glow(d.Circle(67, 7, 5), Rgba.Hex("#ffb020").WithAlpha(0.9f), 7);
        d.Fill(d.Star(67, 7, 9, 3.5f, 6, 0.8f), Rgba.Hex("#ffd84a"));
        d.Fill(d.Star(67, 7, 5, 2.2f, 6, 0.6f), Rgba.White);
    }

    /// <summary>A mirror ball; colour 0 gives the silver ball.</summary>
    public static void Disco(Sketch d, int colour)
    {
        // Colour 0 means no colour here and must be caught first; other values go to the palette.
        // The cube's disco hint passes its own colour, so its icon matches the cube.
        var tint = colour == 0 ? Rgba.Hex("#c8d0ff") : Palette.Colour(colour);
        float cx = 50, cy = 51, r = 40;
        var ball = d.Circle(cx, cy, r);
        d.Shadow(ball, 3, 3.5f, 0.35f);
        d.Fill(d.Offset(ball, 1.5f), tint.Darken(0.6f));
        var k = d.K;
        // Works out the colour of each pixel as if it lay on a sphere facing the viewer: find the
        // point on the sphere, find the mirror tile it belongs to, then light it.
        d.PixelCanvas.Fill(ball, (x, y) =>
        {
            // Pixels become units through k, then a position from -1 to 1 across the ball.
            var nx = (x / k - cx) / r; var ny = (y / k - cy) / r;
            // The depth follows from nx² + ny² + nz² = 1. Edge pixels can lie just outside the
            // circle, where the root would be taken of a negative number and give NaN; the maximum
            // turns that into 0.
            var nz = MathF.Sqrt(MathF.Max(0, 1 - nx * nx - ny * ny));
            // The clamp serves the same edge pixels: Asin gives NaN for values beyond -1 to 1.
            var lon = MathF.Atan2(nx, nz); var lat = MathF.Asin(Math.Clamp(ny, -1, 1));
            const float step = 0.26f;
            var fu = lon / step; var fv = lat / step;
            // Floor, unlike a plain cast, rounds down for negative values too. A cast would merge
            // tiles -1 and 0 into one of double size in the middle of the ball.
            var iu = (int)MathF.Floor(fu); var iv = (int)MathF.Floor(fv);
            var gu = fu - iu; var gv = fv - iv;
            // The dot product with a direction of length about 1 that points to the upper left and
            // towards the viewer; sides facing away are clamped to 0.
            var light = Math.Clamp(nx * -0.45f + ny * -0.6f + nz * 0.66f, 0, 1);
            // The value depends on the tile's indexes and not on the pixel, so a whole tile shares
            // one brightness.
            var tile = 0.35f + 0.65f * Noise.Cell(iu, iv, 7);
            // For cell values from 0 to 1 the mixing weight runs from about 0 (0.35 * 0.4 - 0.15)
            // to 1 (0.75 + 0.4 - 0.15).
            var c = Rgba.Mix(tint.Darken(0.35f), tint.Lighten(0.55f), light * 0.75f + tile * 0.4f - 0.15f);
            // A different last argument from the one above keeps the choice of bright tiles apart
            // from their base brightness.
            if (Noise.Cell(iu, iv, 11) > 0.86f) c = Rgba.Mix(c, Rgba.White, 0.85f);
            // The distance to the nearest tile edge, turned into pixels: a tile is 0.26 * 40 =
            // 10.4 units wide at the centre. Dividing by nz thins the lines towards the rim, where
            // tiles are seen at a slant; the floor of 0.25 limits that to a factor of four.
            var grout = MathF.Min(MathF.Min(gu, 1 - gu), MathF.Min(gv, 1 - gv)) * step * r * k / MathF.Max(nz, 0.25f);
            // Blends from dark on the edge to the full tile colour at 0.9 pixels, which avoids
            // jagged lines.
            if (grout < 0.9f) c = Rgba.Mix(c.Darken(0.5f), c, grout / 0.9f);
            return c.Darken((1 - nz) * 0.25f);
        });
        d.Fill(d.Ellipse(36, 33, 15, 9), d.Vertical(24, 42, (0f, Rgba.White.WithAlpha(0.75f)), (1f, Rgba.White.WithAlpha(0))), Blend.Atop);
        d.Sparkle(33, 29, 5.5f);
        d.Sparkle(70, 68, 3.5f, 0.8f);
    }

    // ---- locks and covers ----

    public static void Bubble(Sketch d)
    {
        var b = d.Circle(50, 50, 46);
        // Alpha climbs from 0.22 in the middle to 0.9 at the rim, so the piece inside the bubble
        // stays visible.
        d.Fill(b, d.Radial(50, 50, 46, (0f, Rgba.Hex("#bff4ff").WithAlpha(0.22f)), (0.7f, Rgba.Hex("#9fe6ff").WithAlpha(0.3f)), (0.93f, Rgba.Hex("#e0fbff").WithAlpha(0.75f)), (1f, Rgba.Hex("#5ab8e8").WithAlpha(0.9f))));
        d.Fill(d.Ring(50, 50, 41, 3), d.Linear(10, 10, 90, 90, (0f, Rgba.Hex("#ff9ff3").WithAlpha(0.35f)), (0.5f, Rgba.Hex("#9ffff0").WithAlpha(0.25f)), (1f, Rgba.Hex("#b39fff").WithAlpha(0.35f))));
        d.Fill(d.Rotate(d.Ellipse(32, 27, 14, 7), 32, 27, -35), Rgba.White.WithAlpha(0.75f));
        d.Fill(d.Circle(72, 74, 4), Rgba.White.WithAlpha(0.6f));
    }

    /// <summary>The cage over a cell.</summary>
    public static void Cage(Sketch d, bool metal = false)
    {
        var steel = metal ? Rgba.Hex("#8e9bb3") : Rgba.Hex("#c8a060");
        // The stroke is 7 wide around an outline at 5 to 95, so the frame covers about 1.5 to
        // 98.5, which the gloss range of 1 to 99 further down allows for.
        var frame = d.Stroke(d.Box(5, 5, 90, 90, 12), 7);
        d.Shadow(frame, 2, 2, 0.3f);
        var bars = Shapes.Union(d.Capsule(28, 8, 28, 92, 3), d.Capsule(50, 8, 50, 92, 3), d.Capsule(72, 8, 72, 92, 3), d.Capsule(8, 50, 92, 50, 3));
        // The bars come before the frame because their ends, at 8 and 92, have to disappear
        // beneath it.
        d.Glossy(bars, Palette.Metal, 8, 92, rim: 1, bevel: 2.5f, gloss: 0.3f, shine: false);
        d.Glossy(frame, steel, 1, 99, rim: 1.2f, bevel: 3.5f, gloss: 0.35f, shine: false);
        foreach (var (x, y) in new[] { (10f, 10f), (90f, 10f), (10f, 90f), (90f, 90f) })
            d.Ball(d.Circle(x, y, 4), x, y, 4, Palette.Gold, rim: 0.8f, gloss: 0.6f);
    }

    // ---- obstacles ----

    /// <summary>A wooden crate with 1 to 3 layers; a colour paints the planks.</summary>
    public static void Crate(Sketch d, int layers, int colour = 0, bool biscuit = false)
    {
        // A biscuit shares the layers and colour but nothing of the wooden look, so it leaves
        // before the crate cache is touched.
        if (biscuit) { Biscuit(d, layers, colour); return; }
        // Colour 0 keeps plain wood; others are mixed in at 70%, which leaves some wood tone in
        // the painted planks.
        var wood = colour == 0 ? Palette.Wood : Rgba.Mix(Palette.Wood, Palette.Colour(colour), 0.7f);
        var box = d.Box(6, 6, 88, 88, 9);
        var px = d.PixelCanvas;
        // The layers are missing from the key on purpose, as braces and corners are added after
        // the copy. The factory uses wood from outside the key, which holds because wood follows
        // from the colour alone.
        var planks = CrateBodies.GetOrAdd((colour, px.Width, px.Height), key =>
        {
            var canvas = new PixelCanvas(key.W, key.H);
            CrateBody(new Sketch(canvas), wood);
            return canvas.Px;
        });
        // Overwrites the whole canvas, so a crate has to be the first thing painted on it.
        Array.Copy(planks, px.Px, planks.Length);
        // The layers add up: one shows planks and nails, two adds the diagonal brace, and three or
        // more adds metal corners to that.
        if (layers >= 2)
        {
            var brace = Shapes.Intersect(d.Box(15, 15, 70, 70, 2), d.Rotate(d.Box(10, 43, 80, 14, 2), 50, 50, 45));
            d.Glossy(brace, wood.Lighten(0.08f), 15, 85, rim: 1, bevel: 3, gloss: 0.2f, shine: false);
        }
        if (layers >= 3)
        {
            foreach (var (x, y) in new[] { (6f, 6f), (74f, 6f), (6f, 74f), (74f, 74f) })
            {
                // Cutting the square plate with the crate's own box makes its outer corner follow
                // the crate's rounding.
                var corner = Shapes.Intersect(box, d.Box(x, y, 20, 20, 3));
                d.Glossy(corner, Palette.Metal, y, y + 20, rim: 0.8f, bevel: 3, gloss: 0.4f, shine: false);
            }
        }
        foreach (var (x, y) in new[] { (12f, 12f), (88f, 12f), (12f, 88f), (88f, 88f) })
            d.Ball(d.Circle(x, y, 2.6f), x, y, 2.6f, Palette.Metal.Darken(0.1f), rim: 0.5f, gloss: 0.6f);
        if (colour != 0)
        {
            // Half sizes of 10 turned by 45 degrees reach about 14 units from the centre, hence
            // the gloss range of 36 to 64 on the next line.
            var gem = d.Rotate(d.RoundRect(50, 50, 10, 10, 3), 50, 50, 45);
            d.Glossy(gem, Palette.Colour(colour), 36, 64, rim: 1.5f, bevel: 3, gloss: 0.5f, shine: false);
        }
    }

    /// <summary>
    /// Plank bodies by colour and size. The arrays are shared between calls and must not be changed
    /// after they are stored.
    /// </summary>
    private static readonly ConcurrentDictionary<(int Colour, int W, int H), float[]> CrateBodies = new();

    /// <summary>
    /// Paints what the layer counts have in common. Its result is cached, so it must not depend on
    /// anything that is absent from the cache key.
    /// </summary>
    private static void CrateBody(Sketch d, Rgba wood)
    {
        var box = d.Box(6, 6, 88, 88, 9);
        d.Shadow(box, 2.5f, 3, 0.35f);
        d.Fill(d.Offset(box, 1.3f), wood.Darken(0.62f));
        var k = d.K;
        d.PixelCanvas.Fill(box, (x, y) =>
        {
            var u = x / k; var v = y / k;
            // Planks are 22 units high, so v = 50 falls in plank 2.
            var plank = (int)(v / 22);
            // The low factor on u and the high one on v stretch the noise sideways into wood
            // grain. The plank number shifts and reseeds it, so the grain does not run on from one
            // plank into the next.
            var grain = Noise.Fbm(u * 0.06f, v * 0.9f + plank * 13, 3 + plank, 3);
            var c = Rgba.Mix(wood.Darken(0.25f), wood.Lighten(0.15f), grain);
            // The distance to the nearest multiple of 22: at v = 45 it is 1, so the pixel is part
            // of the dark seam at 44.
            var seam = MathF.Abs(v - MathF.Round(v / 22) * 22);
            if (seam < 1.2f && v > 8 && v < 92) c = wood.Darken(0.55f);
            return c.Darken(v / 100f * 0.18f);
        });
        // Cutting 17 to 83 out of the box leaves a frame 11 units wide, laid over the ends of the
        // planks.
        var frame = Shapes.Subtract(box, d.Box(17, 17, 66, 66, 3));
        d.Glossy(frame, wood.Lighten(0.05f), 6, 94, rim: 0, bevel: 4, gloss: 0.25f, shine: false);
    }

    public static void Biscuit(Sketch d, int layers, int colour)
    {
        var dough = Rgba.Hex("#e8a955");
        var box = d.Box(7, 7, 86, 86, 16);
        d.Shadow(box, 2.5f, 3, 0.3f);
        d.Glossy(box, dough, 7, 93, rim: 1.3f, bevel: 8, gloss: 0.2f, shine: false);
        // Icing appears for a coloured biscuit or from two layers up. A plain biscuit with two
        // layers gets a pale icing, as it has no colour to take.
        if (colour != 0 || layers >= 2)
        {
            var icing = colour == 0 ? Rgba.Hex("#fff0f6") : Palette.Colour(colour).Lighten(0.25f);
            d.Glossy(d.Box(16, 16, 68, 68, 11), icing, 16, 84, rim: 0.6f, bevel: 5, gloss: 0.45f, shine: false);
        }
        for (var i = 0; i < 9; i++)
        {
            // The column comes from the remainder and the row from whole-number division: i = 5
            // gives x = 74 and y = 50. The holes follow the icing so that they show on top of it.
            var x = 26 + (i % 3) * 24f; var y = 26 + (i / 3) * 24f;
            d.Fill(d.Circle(x, y + 0.8f, 3), dough.Darken(0.45f));
            d.Fill(d.Circle(x, y, 2.6f), dough.Darken(0.25f));
        }
        if (layers >= 3) d.Fill(d.Stroke(d.Box(11, 11, 78, 78, 13), 2.5f), Rgba.White.WithAlpha(0.7f));
    }

    public static void MetalCrate(Sketch d)
    {
        var box = d.Box(6, 6, 88, 88, 9);
        d.Shadow(box, 2.5f, 3, 0.35f);
        d.Glossy(box, Rgba.Hex("#8f9db5"), 6, 94, rim: 1.4f, bevel: 7, gloss: 0.35f, shine: false);
        // One bar of 8 by 72 units around the centre, turned both ways to make a cross. Joining
        // the two first lets the gloss treat them as a single shape.
        var x = Shapes.Union(d.Rotate(d.Box(46, 14, 8, 72, 3), 50, 50, 45), d.Rotate(d.Box(46, 14, 8, 72, 3), 50, 50, -45));
        d.Glossy(Shapes.Intersect(x, d.Box(14, 14, 72, 72, 4)), Rgba.Hex("#b9c4d6"), 14, 86, rim: 1, bevel: 3, gloss: 0.2f, shine: false);
        foreach (var (px, py) in new[] { (14f, 14f), (86f, 14f), (14f, 86f), (86f, 86f) })
            d.Ball(d.Circle(px, py, 3.5f), px, py, 3.5f, Rgba.Hex("#d8dee8"), rim: 0.8f, gloss: 0.7f);
    }

    public static void Balloon(Sketch d, int colour)
    {
        var c = colour == 0 ? Palette.Pink : Palette.Colour(colour);
        var knot = d.Poly(45, 85, 55, 85, 50, 78);
        // The string goes first so the knot and body cover its upper end.
        d.Fill(d.Capsule(50, 86, 47, 97, 0.9f), Rgba.Hex("#8a7b99"));
        var body = Shapes.SmoothUnion(d.Ellipse(50, 45, 33, 38), d.Offset(knot, 1.5f), 3 * d.K);
        d.Shadow(body, 2.5f, 3, 0.3f);
        // The general gloss is switched off because the two highlights below are placed by hand.
        d.Ball(body, 50, 45, 36, c, rim: 1.4f, gloss: 0.0f);
        d.Fill(d.Rotate(d.Ellipse(36, 27, 7, 13), 36, 27, 25), Rgba.White.WithAlpha(0.7f), Blend.Atop);
        d.Fill(d.Circle(33, 45, 2.6f), Rgba.White.WithAlpha(0.6f), Blend.Atop);
    }

    public static void Duck(Sketch d, int variant, bool gummy = false)
    {
        // Variant 3 stands upright and each step away leans 4 degrees: variant 1 gives -8 and
        // variant 5 gives 8.
        var tilt = (variant - 3) * 4f;
        // For gummy ducks the remainder keeps the colour within 1 to 6 for variants from 0 up:
        // variant 0 gives colour 2, and variant 5 wraps round to 1.
        var c = gummy ? Palette.Colour(((variant + 1) % 6) + 1).Lighten(0.1f) : Rgba.Hex("#ffd21f");
        var body = Shapes.SmoothUnion(d.Ellipse(52, 66, 36, 24), d.Circle(42, 36, 19), 8 * d.K);
        body = Shapes.SmoothUnion(body, d.Rotate(d.Ellipse(82, 52, 10, 7), 82, 52, -40), 5 * d.K);
        // Body, beak and eyes turn around the same point (50, 60) by the same tilt. A part that
        // used another pivot would drift off the head as the duck leans.
        body = d.Rotate(body, 50, 60, tilt);
        d.Shadow(body, 2.5f, 3, 0.3f);
        if (gummy)
        {
            d.Fill(d.Offset(body, 1.3f), c.Darken(0.5f));
            d.Fill(body, d.Radial(40, 40, 60, (0f, c.Lighten(0.4f).WithAlpha(0.95f)), (1f, c.WithAlpha(0.85f))));
        }
        else d.Ball(body, 45, 50, 42, c, rim: 1.4f, gloss: 0.5f);
        var beak = d.Rotate(Shapes.SmoothUnion(d.Ellipse(24, 40, 10, 5), d.Ellipse(25, 45, 8, 3.5f), 2 * d.K), 50, 60, tilt);
        d.Glossy(beak, Rgba.Hex("#ff8a1c"), 34, 49, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        var eyeX = 40f; var eyeY = 31f;
        d.Fill(d.Rotate(d.Circle(eyeX, eyeY, 4.2f), 50, 60, tilt), Palette.Ink);
        d.Fill(d.Rotate(d.Circle(eyeX - 1.2f, eyeY - 1.4f, 1.5f), 50, 60, tilt), Rgba.White);
        // The wing turns around its own centre and simply adds the tilt to its resting angle of
        // -15 degrees.
        var wing = d.Rotate(d.Ellipse(58, 64, 15, 9), 58, 64, -15 + tilt);
        d.Fill(wing, c.Darken(0.12f).WithAlpha(0.7f));
    }

    public static void Egg(Sketch d, int stage)
    {
        var c = stage == 0 ? Rgba.Hex("#fff6e8") : Palette.Colour(stage);
        // A hand-made shape: it takes pixels, works in units around (50, 54), and multiplies the
        // result by K because an Sdf returns pixels. Above the centre it is 42 high and narrows
        // from 30 towards about 25 at the top; below it is 31 by 36, which gives the blunt end.
        Sdf egg = (x, y) =>
        {
            var u = x / d.K - 50; var v = y / d.K - 54;
            var rx = v < 0 ? 30 - (-v) * 0.12f : 31f;
            return Shapes.Ellipse(0, 0, rx, v < 0 ? 42 : 36)(u, v) * d.K;
        };
        d.Shadow(egg, 2.5f, 3, 0.3f);
        d.Ball(egg, 50, 52, 38, c, rim: 1.3f, gloss: 0.55f);
        var accent = stage == 0 ? Rgba.Hex("#7fd3ff") : Rgba.White;
        var zig = new List<float>();
        // Lays the upper edge of the zigzag from left to right, its heights switching between 54
        // and 62 while x goes from 16 to 84.
        for (var i = 0; i <= 10; i++) zig.AddRange(new[] { 16 + i * 6.8f, 58 + (i % 2 == 0 ? -4f : 4f) });
        // The lower edge runs back from right to left, 6 units further down. Going backwards
        // closes the outline into a band; going forwards again would make it cross itself.
        for (var i = 10; i >= 0; i--) zig.AddRange(new[] { 16 + i * 6.8f, 64 + (i % 2 == 0 ? -4f : 4f) });
        // The band is cut to the egg, so its ends follow the curve of the shell.
        d.Fill(Shapes.Intersect(egg, d.Poly(zig.ToArray())), accent.WithAlpha(0.9f), Blend.Atop);
        foreach (var (x, y) in new[] { (38f, 36f), (60f, 32f), (50f, 80f), (33f, 74f), (67f, 75f) })
            d.Fill(Shapes.Intersect(egg, d.Circle(x, y, 3.5f)), accent.WithAlpha(0.85f), Blend.Atop);
    }

    public static void Watermelon(Sketch d, int stage)
    {
        var green = Rgba.Hex("#3fb537");
        // From stage 3 on there is a cut slice and nothing else; lower stages show the whole
        // fruit, and stage 2 adds the crack.
        if (stage >= 3)
        {
            // The lower half of a circle around (50, 36). The layers that follow shrink the radius
            // from 46 to 42 to 38, which leaves 4 units each of green skin and pale rind.
            var slice = Shapes.Intersect(d.Circle(50, 36, 46), d.Box(0, 36, 100, 64, 0));
            d.Shadow(slice, 2.5f, 3, 0.3f);
            d.Fill(slice, green.Darken(0.3f));
            d.Fill(Shapes.Intersect(d.Circle(50, 36, 42), d.Box(0, 36, 100, 64, 0)), Rgba.Hex("#d8ffb0"));
            var flesh = Shapes.Intersect(d.Circle(50, 36, 38), d.Box(0, 38, 100, 64, 0));
            d.Glossy(flesh, Rgba.Hex("#ff4d5e"), 38, 74, rim: 0, bevel: 3, gloss: 0.3f, shine: false);
            // The tilt grows with the distance from the middle, -24 degrees at x = 34 and 24 at x
            // = 66, so the seeds fan out.
            foreach (var (x, y) in new[] { (34f, 48f), (50f, 56f), (66f, 48f), (42f, 62f), (58f, 62f) })
                d.Fill(d.Rotate(d.Ellipse(x, y, 1.8f, 3), x, y, (x - 50) * 1.5f), Rgba.Hex("#2a1a1a"));
            return;
        }
        var ball = d.Ellipse(50, 52, 42, 38);
        d.Shadow(ball, 2.5f, 3, 0.3f);
        d.Fill(d.Offset(ball, 1.3f), green.Darken(0.6f));
        var k = d.K;
        d.PixelCanvas.Fill(ball, (x, y) =>
        {
            var u = (x / k - 50) / 42f;
            // u runs from -1 to 1 across the fruit, so 3.4 waves per unit give nearly seven
            // stripes. The inner sine makes them sway a little with height, and the 0.2 threshold
            // keeps the dark stripes narrower than the light ones.
            var stripe = MathF.Sin((u * 3.4f + MathF.Sin(y / k * 0.35f) * 0.08f) * MathF.PI * 2) > 0.2f;
            return stripe ? Rgba.Hex("#1f7a24") : green;
        });
        d.Fill(ball, d.Radial(34, 36, 60, (0f, Rgba.White.WithAlpha(0.35f)), (0.6f, Rgba.Clear), (1f, Rgba.Black.WithAlpha(0.3f))), Blend.Atop);
        d.Fill(d.Ellipse(36, 30, 13, 7), Rgba.White.WithAlpha(0.5f), Blend.Atop);
        if (stage == 2)
        {
            var crack = Shapes.Union(d.Capsule(50, 16, 45, 34, 1.4f), d.Capsule(45, 34, 56, 48, 1.4f), d.Capsule(56, 48, 49, 62, 1.4f));
            d.Fill(crack, Rgba.Hex("#ff5a6a"));
        }
    }

    public static void Soda(Sketch d, int colour)
    {
        var glass = colour == 0 ? Rgba.Hex("#32c46a") : Palette.Colour(colour);
        var bottle = Shapes.SmoothUnion(d.Box(28, 38, 44, 56, 12), d.Box(41, 10, 18, 34, 6), 8 * d.K);
        d.Shadow(bottle, 2.5f, 3, 0.3f);
        d.Fill(d.Offset(bottle, 1.3f), glass.Darken(0.6f));
        d.Fill(bottle, d.Linear(28, 0, 72, 0, (0f, glass.Darken(0.25f)), (0.35f, glass.Lighten(0.3f)), (1f, glass.Darken(0.35f))));
        // A darker tint from y = 30 down reads as the liquid, with the neck above it left clear.
        d.Fill(Shapes.Intersect(bottle, d.Box(0, 30, 100, 70, 0)), d.Vertical(30, 95, (0f, glass.Darken(0.1f).WithAlpha(0.6f)), (1f, glass.Darken(0.4f).WithAlpha(0.6f))), Blend.Atop);
        d.Glossy(d.Box(28, 52, 44, 22, 3), Rgba.Hex("#fff6e0"), 52, 74, rim: 0.8f, bevel: 2, gloss: 0.2f, shine: false);
        d.Fill(d.Star(50, 63, 8, 4, 5, 1), glass.Darken(0.1f));
        d.Glossy(d.Box(39, 5, 22, 9, 3), Rgba.Hex("#e8374a"), 5, 14, rim: 1, bevel: 2, gloss: 0.4f, shine: false);
        d.Fill(d.Capsule(35, 42, 35, 86, 2.2f), Rgba.White.WithAlpha(0.55f), Blend.Atop);
        foreach (var (x, y, r) in new[] { (60f, 82f, 2f), (56f, 44f, 1.5f), (63f, 40f, 1.2f) })
            d.Fill(d.Ring(x, y, r, 0.8f), Rgba.White.WithAlpha(0.7f), Blend.Atop);
    }

    public static void Pinata(Sketch d, bool giant)
    {
        var colours = new[] { Rgba.Hex("#ff5fa2"), Rgba.Hex("#ffd23a"), Rgba.Hex("#3fd0ff"), Rgba.Hex("#7be04a"), Rgba.Hex("#b06bff") };
        var body = Shapes.SmoothUnion(d.Ellipse(48, 56, 30, 22), d.Ellipse(76, 34, 11, 13), 9 * d.K);
        body = Shapes.SmoothUnion(body, Shapes.Union(d.Box(28, 66, 9, 26, 4), d.Box(58, 66, 9, 26, 4)), 4 * d.K);
        // The ears are joined by a plain union to stay crisp, while head and legs above melt into
        // the body.
        body = Shapes.Union(body, d.Capsule(72, 22, 70, 10, 3.5f), d.Capsule(80, 22, 84, 10, 3.5f));
        d.Shadow(body, 2.5f, 3, 0.3f);
        d.Fill(d.Offset(body, 1.3f), Rgba.Hex("#6a2a6a"));
        var k = d.K;
        d.PixelCanvas.Fill(body, (x, y) =>
        {
            // Stripes 7 units high; the sine shifts the height by up to 1.5 units so that their
            // edges wave.
            var band = (int)MathF.Floor((y / k + MathF.Sin(x / k * 0.9f) * 1.5f) / 7f);
            // A remainder in C# keeps the sign of its left side, so five is added and the
            // remainder taken again. Stripe -1 becomes index 4 instead of going outside the array.
            var c = colours[(band % colours.Length + colours.Length) % colours.Length];
            var fringe = (y / k + MathF.Sin(x / k * 0.9f) * 1.5f) % 7f;
            // The last 1.7 units of each 7-unit stripe are darker, like the shaded edge of
            // overlapping paper strips.
            return fringe > 5.3f ? c.Darken(0.25f) : c;
        });
        d.Fill(body, d.Radial(40, 35, 70, (0f, Rgba.White.WithAlpha(0.3f)), (0.7f, Rgba.Clear), (1f, Rgba.Black.WithAlpha(0.25f))), Blend.Atop);
        d.Fill(d.Circle(80, 32, 2.8f), Palette.Ink);
        d.Fill(d.Circle(79.2f, 31.2f, 1f), Rgba.White);
        if (giant) d.Fill(d.Star(20, 22, 10, 4.5f, 5, 1.2f), Palette.Gold);
    }

    public static void Jelly(Sketch d, int layers)
    {
        // Two or more layers share one colour; the count has no other effect on the picture.
        var c = layers >= 2 ? Rgba.Hex("#c23fe0") : Rgba.Hex("#ff5fc8");
        var blob = d.Box(4, 6, 92, 88, 22);
        // The fill stays below full alpha so that what lies under the jelly shows through.
        d.Fill(blob, d.Vertical(6, 94, (0f, c.Lighten(0.3f).WithAlpha(0.75f)), (1f, c.Darken(0.15f).WithAlpha(0.8f))));
        d.Fill(d.Stroke(blob, 2.5f), c.Darken(0.35f).WithAlpha(0.8f));
        d.Fill(d.Capsule(22, 20, 50, 16, 4), Rgba.White.WithAlpha(0.6f));
        d.Fill(d.Circle(76, 76, 3.5f), Rgba.White.WithAlpha(0.45f));
    }

    public static void Honey(Sketch d, int layers)
    {
        var amber = Rgba.Hex("#ffb21a");
        var cover = d.Box(3, 3, 94, 94, 14);
        d.Fill(cover, d.Vertical(3, 97, (0f, amber.Lighten(0.2f).WithAlpha(0.85f)), (1f, amber.Darken(0.25f).WithAlpha(0.9f))));
        for (var row = 0; row < 5; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                // Odd rows move by 9.5, half the column step of 19, to give the honeycomb offset:
                // row 1, column 0 lies at (21.5, 29).
                var x = 12 + col * 19 + (row % 2) * 9.5f; var y = 12 + row * 17f;
                // Shapes.Polygon expects pixels, so each corner is multiplied by K, which d.Poly
                // calls do not need. The six corners lie 60 degrees apart.
                var hex = Shapes.Polygon(Enumerable.Range(0, 6).SelectMany(i => new[] { (x + MathF.Cos(i * MathF.PI / 3) * 9.5f) * d.K, (y + MathF.Sin(i * MathF.PI / 3) * 9.5f) * d.K }).ToArray());
                // The cut is needed at the edges: in odd rows the last cell is centred at 97.5,
                // beyond the cover's edge at 97.
                d.Fill(Shapes.Intersect(cover, d.Stroke(hex, 1.6f)), amber.Darken(0.35f).WithAlpha(0.6f));
            }
        }
        if (layers >= 2) d.Fill(d.Ellipse(50, 96, 34, 9), amber.Darken(0.1f).WithAlpha(0.9f));
        d.Fill(d.Capsule(18, 16, 42, 12, 3.5f), Rgba.White.WithAlpha(0.55f));
    }

    public static void Stone(Sketch d, int crack)
    {
        var rock = Shapes.SmoothUnion(d.Box(7, 9, 86, 84, 18), d.Circle(36, 30, 26), 6 * d.K);
        d.Shadow(rock, 2.5f, 3, 0.35f);
        d.Fill(d.Offset(rock, 1.3f), Rgba.Hex("#3a3f4a"));
        var k = d.K;
        d.PixelCanvas.Fill(rock, (x, y) =>
        {
            // Both axes use the same low factor, so the noise forms round patches and not streaks
            // like the wood.
            var n = Noise.Fbm(x / k * 0.08f, y / k * 0.08f, 5, 4);
            return Rgba.Mix(Rgba.Hex("#6e7788"), Rgba.Hex("#b3bccb"), n).Darken(y / k / 100f * 0.25f);
        });
        d.Fill(rock, d.Radial(30, 25, 90, (0f, Rgba.White.WithAlpha(0.3f)), (0.6f, Rgba.Clear), (1f, Rgba.Black.WithAlpha(0.3f))), Blend.Atop);
        // The cracks build up: 1 gives the two upper lines, 2 continues them downwards, and 3 or
        // more adds a branch to the left. Each new line starts at an end point of an earlier one,
        // so moving a joint means changing each line that uses it.
        if (crack > 0)
        {
            var lines = new List<Sdf> { d.Capsule(50, 12, 44, 38, 1.3f), d.Capsule(44, 38, 58, 55, 1.3f) };
            if (crack > 1) lines.Add(d.Capsule(58, 55, 48, 80, 1.3f));
            if (crack > 2) lines.Add(d.Capsule(44, 38, 20, 48, 1.1f));
            d.Fill(Shapes.Union(lines.ToArray()), Rgba.Hex("#2a2e36"), Blend.Atop);
        }
    }

    public static void Diamond(Sketch d, bool closed = false)
    {
        var gem = d.Poly(22, 36, 36, 18, 64, 18, 78, 36, 50, 86);
        d.Shadow(gem, 2.5f, 3, 0.3f);
        var c = Rgba.Hex("#3fd2ff");
        d.Fill(d.Offset(gem, 1.4f), c.Darken(0.6f));
        d.Fill(gem, c);
        // The facets are flat polygons sharing corners on the line y = 36. The whole lower
        // triangle is darkened first, and the lighter middle facet then covers its centre.
        d.Fill(d.Poly(22, 36, 78, 36, 50, 86), c.Darken(0.2f));
        d.Fill(d.Poly(36, 18, 50, 36, 22, 36), c.Lighten(0.35f));
        d.Fill(d.Poly(64, 18, 78, 36, 50, 36), c.Lighten(0.15f));
        d.Fill(d.Poly(36, 36, 64, 36, 50, 86), c.Lighten(0.1f));
        d.Fill(d.Poly(36, 18, 64, 18, 50, 36), c.Lighten(0.55f));
        d.Sparkle(38, 24, 5);
        // The closed look is a grey veil over the finished gem, so it has to come last to dull the
        // sparkle as well.
        if (closed) { d.Fill(gem, Rgba.Hex("#5a6a80").WithAlpha(0.55f), Blend.Atop); }
    }

    public static void Donut(Sketch d, int colour)
    {
        var ring = Shapes.Subtract(d.Circle(50, 52, 40), d.Circle(50, 52, 13));
        d.Shadow(ring, 2.5f, 3, 0.3f);
        d.Glossy(ring, Rgba.Hex("#e4a35a"), 12, 92, rim: 1.3f, bevel: 6, gloss: 0.2f, shine: false);
        var icingC = colour == 0 ? Rgba.Hex("#ff8fc4") : Palette.Colour(colour).Lighten(0.2f);
        // The icing's outline is a circle of radius 34 that swings by 2.5 units in seven lobes.
        // The seven must stay a whole number, or the wave would not meet itself where Atan2 jumps
        // from π to -π. The result is scaled to pixels by K.
        Sdf wavy = (x, y) =>
        {
            var u = x / d.K - 50; var v = y / d.K - 50;
            var a = MathF.Atan2(v, u);
            var rr = MathF.Sqrt(u * u + v * v);
            return (rr - (34 + MathF.Sin(a * 7) * 2.5f)) * d.K;
        };
        // The icing's hole of 17 is wider than the dough's 13, so a ring of dough shows on the
        // inside too.
        var icing = Shapes.Subtract(wavy, d.Circle(50, 50, 17));
        d.Glossy(icing, icingC, 14, 86, rim: 0.8f, bevel: 4, gloss: 0.5f, shine: false);
        var sprinkle = new[] { Rgba.Hex("#ffffff"), Rgba.Hex("#ffe14a"), Rgba.Hex("#4ad8ff"), Rgba.Hex("#7cff6b") };
        for (var i = 0; i < 14; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, scatter the sprinkles without visible
            // rows, and the picture comes out the same each time. The radii of 24, 27 and 30 keep
            // their centres on the icing.
            var a = i * 2.4f; var rr = 24 + (i % 3) * 3;
            var x = 50 + MathF.Cos(a) * rr; var y = 50 + MathF.Sin(a) * rr;
            d.Fill(d.Rotate(d.Capsule(x - 2, y, x + 2, y, 1.1f), x, y, i * 47), sprinkle[i % 4]);
        }
    }

    public static void GiftBox(Sketch d, int layers)
    {
        // Counts other than 1 and 2 share the last colour, including 0.
        var paper = layers switch { 1 => Rgba.Hex("#3fb8ff"), 2 => Rgba.Hex("#ff5f8f"), _ => Rgba.Hex("#8a5cff") };
        var box = d.Box(10, 30, 80, 62, 9);
        var lid = d.Box(6, 20, 88, 20, 7);
        d.Shadow(Shapes.Union(box, lid), 2.5f, 3, 0.35f);
        d.Glossy(box, paper, 30, 92, rim: 1.3f, bevel: 5, gloss: 0.2f, shine: false);
        d.Glossy(lid, paper.Lighten(0.1f), 20, 40, rim: 1.3f, bevel: 4, gloss: 0.45f, shine: false);
        var ribbonV = Shapes.Union(d.Box(43, 20, 14, 72, 2));
        // The ribbon is cut to box and lid together and painted after both, so it runs across the
        // lid's edge without a break.
        d.Glossy(Shapes.Intersect(ribbonV, Shapes.Union(box, lid)), Palette.Gold, 20, 92, rim: 0.6f, bevel: 2, gloss: 0.4f, shine: false);
        var bow = Shapes.Union(d.Rotate(d.Ellipse(37, 13, 13, 7), 37, 13, 20), d.Rotate(d.Ellipse(63, 13, 13, 7), 63, 13, -20));
        d.Glossy(bow, Palette.Gold, 5, 21, rim: 1, bevel: 3, gloss: 0.4f, shine: false);
        d.Ball(d.Circle(50, 17, 5), 50, 17, 5, Palette.Gold.Darken(0.1f), rim: 0.8f, gloss: 0.5f);
    }

    public static void Potion(Sketch d, int colour)
    {
        var liquid = colour == 0 ? Rgba.Hex("#7b5cff") : Palette.Colour(colour);
        var flask = Shapes.SmoothUnion(d.Circle(50, 62, 30), d.Box(41, 12, 18, 30, 4), 6 * d.K);
        d.Shadow(flask, 2.5f, 3, 0.3f);
        d.Fill(d.Offset(flask, 1.4f), Rgba.Hex("#3a3a5a"));
        d.Fill(flask, Rgba.Hex("#e8f6ff").WithAlpha(0.55f));
        // The flask shrunk by 3 units leaves a wall of glass around the liquid, and the box sets
        // its surface at y = 48.
        d.Fill(Shapes.Intersect(d.Offset(flask, -3), d.Box(0, 48, 100, 60, 0)), d.Vertical(48, 92, (0f, liquid.Lighten(0.25f)), (1f, liquid.Darken(0.25f))));
        d.Glossy(d.Box(40, 5, 20, 10, 3), Rgba.Hex("#b5793a"), 5, 15, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        d.Fill(d.Rotate(d.Ellipse(34, 56, 4, 12), 34, 56, 20), Rgba.White.WithAlpha(0.6f));
        d.Fill(d.Circle(56, 70, 3), Rgba.White.WithAlpha(0.5f));
    }

    public static void LightBulb(Sketch d, bool on)
    {
        var glass = on ? Rgba.Hex("#fff07a") : Rgba.Hex("#d7dde8");
        // The glow goes under the bulb, so just the part outside the glass is seen at full
        // strength.
        if (on) d.Glow(d.Circle(50, 40, 28), Rgba.Hex("#fff3a0").WithAlpha(0.9f), 12);
        var bulb = Shapes.SmoothUnion(d.Circle(50, 40, 28), d.Box(38, 55, 24, 18, 4), 8 * d.K);
        d.Shadow(bulb, 2.5f, 3, 0.3f);
        d.Ball(bulb, 50, 40, 30, glass, rim: 1.3f, gloss: 0.6f);
        d.Fill(d.Stroke(Shapes.Union(d.Capsule(44, 56, 47, 40, 0.1f), d.Capsule(56, 56, 53, 40, 0.1f)), 1.6f), Rgba.Hex("#b08a3a"));
        d.Glossy(d.Box(37, 70, 26, 20, 4), Palette.Metal, 70, 90, rim: 1.2f, bevel: 3, gloss: 0.3f, shine: false);
        for (var i = 0; i < 3; i++) d.Fill(d.Box(37, 74 + i * 5, 26, 1.5f, 0.7f), Palette.Metal.Darken(0.35f));
    }

    public static void MagicHat(Sketch d)
    {
        var brim = d.Ellipse(50, 80, 42, 10);
        var crown = d.Box(24, 22, 52, 60, 8);
        d.Shadow(Shapes.Union(brim, crown), 2.5f, 3, 0.35f);
        d.Glossy(brim, Rgba.Hex("#2f2a4a"), 70, 90, rim: 1.3f, bevel: 4, gloss: 0.3f, shine: false);
        // The crown reaches down to 82, past the brim's centre at 80, so it has to follow the brim
        // to look as if it stands on it.
        d.Glossy(crown, Rgba.Hex("#3a3366"), 22, 82, rim: 1.3f, bevel: 6, gloss: 0.35f, shine: false);
        d.Glossy(d.Box(24, 62, 52, 10, 1), Rgba.Hex("#e8374a"), 62, 72, rim: 0.6f, bevel: 2, gloss: 0.3f, shine: false);
        d.Fill(d.Star(70, 18, 8, 3.5f, 5, 1), Palette.Gold);
        d.Sparkle(26, 14, 4);
    }

    public static void Shell(Sketch d)
    {
        var shell = d.Poly(50, 14, 90, 70, 50, 90, 10, 70);
        // The circle trims the side corners of the kite, and the offset then rounds what is left.
        shell = d.Offset(Shapes.Intersect(shell, d.Circle(50, 62, 42)), 2);
        d.Shadow(shell, 2.5f, 3, 0.3f);
        d.Glossy(shell, Rgba.Hex("#ffa98a"), 14, 90, rim: 1.3f, bevel: 6, gloss: 0.3f, shine: false);
        for (var i = -2; i <= 2; i++)
            d.Fill(Shapes.Intersect(shell, d.Capsule(50, 18, 50 + i * 17, 90, 1.3f)), Rgba.Hex("#c8604a").WithAlpha(0.8f));
        d.Ball(d.Circle(50, 66, 7), 50, 66, 7, Rgba.Hex("#fff8f0"), rim: 0.8f, gloss: 0.8f);
    }

    public static void Mole(Sketch d)
    {
        d.Fill(d.Ellipse(50, 82, 40, 12), Rgba.Hex("#5a3a20"));
        // The mole is cut off level at y = 82, the centre line of the hole painted before it. The
        // dark ellipse at the end covers that cut, so it seems to rise from the ground.
        var mole = Shapes.Intersect(d.Ellipse(50, 58, 30, 34), d.Box(0, 0, 100, 82, 0));
        d.Ball(mole, 50, 52, 32, Rgba.Hex("#9a6a48"), rim: 1.3f, gloss: 0.4f);
        d.Fill(d.Ellipse(50, 60, 14, 10), Rgba.Hex("#e8c0a0"));
        d.Ball(d.Circle(50, 54, 5), 50, 54, 5, Rgba.Hex("#ff7a9a"), rim: 0.6f, gloss: 0.7f);
        foreach (var x in new[] { 38f, 62f }) { d.Fill(d.Circle(x, 40, 4), Palette.Ink); d.Fill(d.Circle(x - 1.2f, 38.8f, 1.3f), Rgba.White); }
        d.Fill(d.Ellipse(50, 82, 40, 6), Rgba.Hex("#3a2410").WithAlpha(0.6f));
    }

    public static void Penguin(Sketch d)
    {
        var body = d.Ellipse(50, 54, 30, 38);
        d.Shadow(body, 2.5f, 3, 0.3f);
        d.Ball(body, 50, 54, 36, Rgba.Hex("#2e3a5a"), rim: 1.3f, gloss: 0.4f);
        d.Fill(d.Ellipse(50, 62, 20, 28), Rgba.Hex("#f8fbff"));
        // Both pupils are moved the same way, which makes the penguin look to one side instead of
        // squinting.
        foreach (var x in new[] { 42f, 58f }) { d.Fill(d.Circle(x, 36, 4.5f), Rgba.White); d.Fill(d.Circle(x + 0.8f, 36.5f, 2.5f), Palette.Ink); }
        d.Glossy(d.Poly(44, 44, 56, 44, 50, 53), Rgba.Hex("#ff9a1f"), 44, 53, rim: 0.8f, bevel: 2, gloss: 0.3f, shine: false);
        foreach (var x in new[] { 38f, 62f }) d.Fill(d.Ellipse(x, 92, 9, 4), Rgba.Hex("#ff9a1f"));
    }

    public static void BirdHouse(Sketch d)
    {
        var house = d.Box(20, 38, 60, 52, 5);
        // With its offset the roof reaches down to 44 and the house begins at 38, so the roof is
        // painted second to cover the top of the wall.
        var roof = d.Offset(d.Poly(10, 42, 50, 10, 90, 42), 2);
        d.Shadow(Shapes.Union(house, roof), 2.5f, 3, 0.3f);
        d.Glossy(house, Rgba.Hex("#8fd0ff"), 38, 90, rim: 1.3f, bevel: 5, gloss: 0.2f, shine: false);
        d.Glossy(roof, Rgba.Hex("#e8374a"), 10, 44, rim: 1.3f, bevel: 4, gloss: 0.4f, shine: false);
        d.Fill(d.Circle(50, 60, 10), Rgba.Hex("#2a2a4a"));
        d.Glossy(d.Box(46, 74, 8, 4, 2), Palette.Wood, 74, 78, rim: 0.6f, bevel: 1, gloss: 0.2f, shine: false);
    }

    public static void Barrel(Sketch d)
    {
        // The ellipse gives the bulging sides and the box cuts off the ends to flat lids.
        var barrel = Shapes.Intersect(d.Ellipse(50, 52, 36, 46), d.Box(16, 10, 68, 84, 8));
        d.Shadow(barrel, 2.5f, 3, 0.35f);
        d.Fill(d.Offset(barrel, 1.3f), Palette.WoodDark.Darken(0.3f));
        var k = d.K;
        d.PixelCanvas.Fill(barrel, (x, y) =>
        {
            var u = x / k; var v = y / k;
            // The distance to the nearest seam as a fraction of an 11-unit stave, counted from the
            // middle. Seams lie at 50, 39, 61 and so on; below 0.06 means within about 0.7 units.
            var stave = MathF.Abs((u - 50) / 11f - MathF.Round((u - 50) / 11f));
            var c = Rgba.Mix(Palette.Wood.Darken(0.2f), Palette.Wood.Lighten(0.1f), Noise.Fbm(u * 0.5f, v * 0.04f, 9, 3));
            if (stave < 0.06f) c = Palette.WoodDark;
            // Darkening grows with the distance from the middle, up to about 25% at the barrel's
            // side (36 / 50 * 0.35), and makes it look round.
            return c.Darken(MathF.Abs(u - 50) / 50 * 0.35f);
        });
        foreach (var y in new[] { 24f, 76f })
            d.Glossy(Shapes.Intersect(barrel, d.Box(0, y - 4, 100, 8, 0)), Palette.Metal.Darken(0.1f), y - 4, y + 4, rim: 0, bevel: 2, gloss: 0.4f, shine: false);
    }

    public static void Soap(Sketch d)
    {
        var bar = d.Rotate(d.RoundRect(50, 56, 36, 22, 12), 50, 56, -10);
        d.Shadow(bar, 2.5f, 3, 0.3f);
        d.Glossy(bar, Rgba.Hex("#9ff0e0"), 34, 78, rim: 1.3f, bevel: 6, gloss: 0.5f, shine: false);
        foreach (var (x, y, r) in new[] { (30f, 26f, 9f), (52f, 18f, 6f), (70f, 28f, 7f) })
        {
            d.Fill(d.Circle(x, y, r), Rgba.Hex("#e0fbff").WithAlpha(0.3f));
            d.Fill(d.Ring(x, y, r, 1.2f), Rgba.Hex("#9fe6ff").WithAlpha(0.9f));
            // The highlight's place and size scale with the bubble: a radius of 9 puts it about
            // 3.2 units up and left with a radius of about 2.
            d.Fill(d.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.22f), Rgba.White.WithAlpha(0.9f));
        }
    }

    public static void Helicopter(Sketch d)
    {
        var body = Shapes.SmoothUnion(d.Ellipse(44, 56, 28, 20), d.Capsule(60, 54, 90, 48, 5), 6 * d.K);
        d.Shadow(body, 2.5f, 3, 0.3f);
        d.Glossy(body, Rgba.Hex("#ff5f3f"), 36, 76, rim: 1.3f, bevel: 5, gloss: 0.4f, shine: false);
        d.Ball(d.Ellipse(36, 52, 13, 11), 36, 52, 12, Rgba.Hex("#7fdcff"), rim: 1, gloss: 0.8f);
        d.Fill(d.Capsule(12, 26, 80, 26, 2.6f), Rgba.Hex("#3a3f55"));
        // The mast ends at 38, just inside the body's top edge at 36, so rotor and cabin do not
        // come apart.
        d.Fill(d.Box(42, 26, 5, 12, 1), Rgba.Hex("#3a3f55"));
        d.Fill(Shapes.Union(d.Capsule(22, 84, 66, 84, 2.2f), d.Capsule(32, 74, 30, 84, 1.6f), d.Capsule(56, 74, 58, 84, 1.6f)), Rgba.Hex("#3a3f55"));
    }

    public static void PaperPlane(Sketch d)
    {
        var wing = d.Poly(8, 50, 92, 18, 58, 86);
        d.Shadow(wing, 2.5f, 3, 0.3f);
        d.Fill(d.Offset(wing, 1.3f), Rgba.Hex("#3a5a8a"));
        d.Fill(wing, Rgba.Hex("#f4f9ff"));
        // The two shaded folds share the edge from (40, 56) to (50, 72) and reuse corners of the
        // wing, so a change to the wing has to be carried over here.
        d.Fill(d.Poly(40, 56, 92, 18, 50, 72), Rgba.Hex("#c8dcf4"));
        d.Fill(d.Poly(40, 56, 58, 86, 50, 72), Rgba.Hex("#a8c4e8"));
    }

    public static void BookShelf(Sketch d)
    {
        var shelf = d.Box(8, 8, 84, 84, 6);
        d.Shadow(shelf, 2.5f, 3, 0.35f);
        d.Glossy(shelf, Palette.Wood.Darken(0.15f), 8, 92, rim: 1.3f, bevel: 4, gloss: 0.2f, shine: false);
        var books = new[] { Rgba.Hex("#e8374a"), Rgba.Hex("#3f8cff"), Rgba.Hex("#4cc627"), Rgba.Hex("#ffc61a"), Rgba.Hex("#b63ae0") };
        for (var row = 0; row < 2; row++)
        {
            var y = 14 + row * 40f;
            d.Fill(d.Box(14, y, 72, 34, 2), Palette.WoodDark);
            for (var i = 0; i < 6; i++)
            {
                // Gives the uneven heights 26, 33, 31, 29, 27 and 34 without random numbers. The
                // tallest just fills the 34-unit shelf, so a larger base would push books through
                // the top.
                var h = 26 + (i * 7 % 9);
                // Books stand on the shelf floor at y + 34, so their top is worked out from the
                // height. The second row starts two colours further on, so the rows differ.
                d.Glossy(d.Box(16 + i * 11.5f, y + 34 - h, 10, h, 1.5f), books[(i + row * 2) % books.Length], y + 34 - h, y + 34, rim: 0.6f, bevel: 2, gloss: 0.25f, shine: false);
            }
        }
    }

    public static void RingBox(Sketch d)
    {
        var box = d.Box(14, 44, 72, 44, 8);
        // The lid ends at 48, 4 units below the top of the box, and is painted after it to
        // overlap.
        var lid = d.Box(14, 28, 72, 20, 8);
        d.Shadow(Shapes.Union(box, lid), 2.5f, 3, 0.35f);
        d.Glossy(box, Rgba.Hex("#d8336a"), 44, 88, rim: 1.3f, bevel: 5, gloss: 0.3f, shine: false);
        d.Glossy(lid, Rgba.Hex("#ff4f8a"), 28, 48, rim: 1.3f, bevel: 4, gloss: 0.45f, shine: false);
        d.Fill(d.Ring(50, 22, 10, 4), Palette.Gold);
        Diamond(new Sketch(d.PixelCanvas), false);
    }

    public static void Fish(Sketch d)
    {
        var body = Shapes.SmoothUnion(d.Ellipse(44, 50, 30, 22), d.Poly(70, 50, 94, 30, 94, 70), 4 * d.K);
        d.Shadow(body, 2.5f, 3, 0.3f);
        d.Ball(body, 44, 50, 30, Rgba.Hex("#ff8a2a"), rim: 1.3f, gloss: 0.5f);
        // The stripe is cut to the body, as its box spans the full height of the canvas.
        d.Fill(Shapes.Intersect(body, d.Box(46, 0, 8, 100, 0)), Rgba.White.WithAlpha(0.9f), Blend.Atop);
        d.Fill(d.Circle(28, 44, 5), Rgba.White);
        // The pupil sits off centre to the left, the way the fish swims, since its tail is on the
        // right.
        d.Fill(d.Circle(27, 44, 3), Palette.Ink);
    }

    public static void Champagne(Sketch d)
    {
        var bottle = Shapes.SmoothUnion(d.Box(30, 42, 40, 52, 10), d.Box(43, 10, 14, 36, 5), 9 * d.K);
        d.Shadow(bottle, 2.5f, 3, 0.3f);
        d.Glossy(bottle, Rgba.Hex("#2f8a4a"), 10, 94, rim: 1.3f, bevel: 6, gloss: 0.45f, shine: false);
        // The foil is 18 wide over a neck of 14, so it looks wrapped around the glass.
        d.Glossy(d.Box(41, 6, 18, 16, 4), Palette.Gold, 6, 22, rim: 1, bevel: 3, gloss: 0.4f, shine: false);
        d.Glossy(d.Box(30, 56, 40, 20, 2), Rgba.Hex("#fff2d0"), 56, 76, rim: 0.6f, bevel: 2, gloss: 0.2f, shine: false);
        d.Fill(d.Star(50, 66, 7, 3, 5, 1), Palette.Gold.Darken(0.2f));
    }

    public static void Maker(Sketch d, bool balloons)
    {
        var box = d.Box(8, 22, 84, 70, 12);
        d.Shadow(box, 2.5f, 3, 0.35f);
        d.Glossy(box, balloons ? Rgba.Hex("#3fb8ff") : Rgba.Hex("#ff8fc4"), 22, 92, rim: 1.3f, bevel: 6, gloss: 0.4f, shine: false);
        d.Fill(d.Box(22, 40, 56, 36, 8), Rgba.Hex("#2a2f4a"));
        // The product is painted on a canvas of its own, where its 100 units span 42% of the
        // machine. Painted straight onto d, it would come out at full size.
        var small = new PixelCanvas((int)(d.PixelCanvas.Width * 0.42f), (int)(d.PixelCanvas.Width * 0.42f));
        if (balloons) Balloon(new Sketch(small), 0); else Donut(new Sketch(small), 0);
        // 29% of margin on each side of the 42% picture centres it in the window.
        d.PixelCanvas.Draw(small, d.PixelCanvas.Width * 0.29f, d.PixelCanvas.Width * 0.37f);
        d.Glossy(d.Box(30, 8, 40, 18, 8), Palette.Gold, 8, 26, rim: 1.2f, bevel: 3, gloss: 0.45f, shine: false);
    }

    public static void Shop(Sketch d)
    {
        var stall = d.Box(10, 36, 80, 56, 6);
        d.Shadow(stall, 2.5f, 3, 0.35f);
        d.Glossy(stall, Palette.Wood, 36, 92, rim: 1.3f, bevel: 5, gloss: 0.2f, shine: false);
        var awning = d.Box(4, 16, 92, 24, 8);
        d.Fill(d.Offset(awning, 1.3f), Rgba.Hex("#7a1a2a"));
        var k = d.K;
        // Stripes 11.5 units wide, counted from the canvas edge: x = 5 falls in stripe 0 and is
        // red, x = 12 falls in stripe 1 and is cream. The awning starts at 4, so its first stripe
        // is narrower.
        d.PixelCanvas.Fill(awning, (x, _) => ((int)(x / k / 11.5f) % 2 == 0) ? Rgba.Hex("#ff4a5a") : Rgba.Hex("#fff4f0"));
        var duck = new PixelCanvas((int)(d.PixelCanvas.Width * 0.4f), (int)(d.PixelCanvas.Width * 0.4f));
        // Variant 3 is the duck without tilt. It gets its own small canvas, so that it appears at
        // 40% of the stall's size.
        Duck(new Sketch(duck), 3);
        d.PixelCanvas.Draw(duck, d.PixelCanvas.Width * 0.3f, d.PixelCanvas.Width * 0.46f);
    }

    public static void Tube(Sketch d, int colour, int stage)
    {
        // Colour 0 is drawn as colour 1.
        var c = Palette.Colour(colour == 0 ? 1 : colour);
        var on = stage == 0;
        if (on) d.Glow(d.Circle(50, 58, 24), c.Lighten(0.4f).WithAlpha(0.8f), 14);
        d.Fill(d.Capsule(50, 4, 50, 30, 2), Rgba.Hex("#6a6a7a"));
        d.Glossy(d.Box(38, 24, 24, 12, 4), Palette.Gold, 24, 36, rim: 1, bevel: 2, gloss: 0.4f, shine: false);
        var shade = d.Poly(26, 36, 74, 36, 84, 70, 16, 70);
        d.Glossy(d.Offset(shade, 2), on ? c : c.Darken(0.2f).Shift(0, 0.5f), 34, 72, rim: 1.2f, bevel: 4, gloss: 0.45f, shine: false);
        // Stages 1 to 4 show a drop of light that grows from radius 8 to 11 and from alpha 0.5 to
        // 0.8. Stage 0 is the lit lamp, and from 5 up the lamp is dark with no drop.
        if (stage > 0 && stage < 5) d.Fill(d.Circle(50, 76, 7 + stage), c.Lighten(0.5f).WithAlpha(0.4f + 0.1f * stage));
    }

    /// <summary>
    /// The part name is searched for "left" and "top" in exactly that case, and both may occur in
    /// one name. It must not be null.
    /// </summary>
    public static void WallPiece(Sketch d, string part)
    {
        var brick = Rgba.Hex("#c8623a");
        var wall = d.Box(0, 0, 100, 100, part.Contains("left", StringComparison.Ordinal) ? 10 : 0);
        // The dark fill is the mortar: bricks of 46 by 21 in a grid of 50 by 25 leave 4 units of
        // it between them.
        d.Fill(wall, brick.Darken(0.45f));
        for (var row = 0; row < 4; row++)
            for (var col = -1; col < 3; col++)
            {
                var x = col * 50 + (row % 2) * 25f + 2; var y = row * 25f + 2;
                d.Glossy(Shapes.Intersect(wall, d.Box(x, y, 46, 21, 3)), brick, y, y + 21, rim: 0, bevel: 3, gloss: 0.15f, shine: false);
            }
        if (part.Contains("top", StringComparison.Ordinal)) d.Fill(d.Box(0, 0, 100, 8, 0), brick.Lighten(0.25f).WithAlpha(0.8f));
    }

    public static void WallDial(Sketch d, int colour)
    {
        var c = Palette.Colour(colour);
        var plate = d.Circle(50, 50, 30);
        d.Shadow(plate, 2, 2.5f, 0.35f);
        d.Glossy(plate, Palette.Metal, 20, 80, rim: 1.3f, bevel: 4, gloss: 0.4f, shine: false);
        // The coloured knob of radius 19 leaves 11 units of the metal plate showing around it.
        d.Ball(d.Circle(50, 50, 19), 50, 50, 19, c, rim: 1, gloss: 0.6f);
        d.Fill(d.Capsule(50, 50, 50, 36, 2.4f), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>A translucent gummy bear; the variant picks its colour.</summary>
    public static void GummyBear(Sketch d, int variant)
    {
        // Variants from 0 up cycle through colours 1 to 6, so variant 6 looks like variant 0. The
        // gummy duck uses another offset, so equal variants differ in colour between the two.
        var c = Palette.Colour(variant % 6 + 1);
        var head = Shapes.Union(d.Circle(50, 30, 17), d.Circle(36, 16, 7), d.Circle(64, 16, 7));
        var body = Shapes.SmoothUnion(d.Ellipse(50, 64, 21, 24), Shapes.Union(d.Capsule(32, 52, 22, 62, 7), d.Capsule(68, 52, 78, 62, 7)), 4 * d.K);
        body = Shapes.SmoothUnion(body, Shapes.Union(d.Ellipse(38, 86, 10, 9), d.Ellipse(62, 86, 10, 9)), 4 * d.K);
        // Body and limbs are melted together first and the head last, with a wider blend, so the
        // neck has no crease while the ears stay distinct.
        var bear = Shapes.SmoothUnion(head, body, 5 * d.K);
        d.Shadow(bear, 2.5f, 3, 0.3f);
        d.Fill(d.Offset(bear, 1.3f), c.Darken(0.55f));
        d.Fill(bear, d.Radial(40, 30, 70, (0f, c.Lighten(0.45f).WithAlpha(0.97f)), (0.6f, c.WithAlpha(0.9f)), (1f, c.Darken(0.25f).WithAlpha(0.92f))));
        // A lighter veil 4 units inside the edge makes the middle look thinner than the rim, as in
        // clear jelly.
        d.Fill(Shapes.Intersect(bear, d.Offset(bear, -4)), c.Lighten(0.2f).WithAlpha(0.25f), Blend.Atop);
        d.Fill(d.Ellipse(50, 36, 6, 4), c.Lighten(0.5f).WithAlpha(0.8f));
        d.Fill(d.Ellipse(50, 34, 2.6f, 1.8f), Palette.Ink.WithAlpha(0.8f));
        foreach (var x in new[] { 43f, 57f }) d.Fill(d.Circle(x, 27, 2.4f), Palette.Ink.WithAlpha(0.85f));
        d.Fill(d.Rotate(d.Ellipse(40, 22, 5, 3), 40, 22, -30), Rgba.White.WithAlpha(0.7f));
        d.Fill(d.Rotate(d.Ellipse(40, 58, 4, 9), 40, 58, 15), Rgba.White.WithAlpha(0.45f));
    }

    /// <summary>Border pieces of the board frame: edges, outer and inner corners, by index 0..15.</summary>
    public static void Border(Sketch d, int index)
    {
        var frame = Rgba.Hex("#7f5bd6");
        var line = Rgba.Hex("#f6efff");
        // 0 to 3 are strips 30 deep at the top, right, bottom and left. 4 to 7 take a rounded tile
        // and cut away a copy moved by 30 both ways, leaving two joined sides: 4 keeps top and
        // left, 5 top and right, 6 bottom and right, 7 bottom and left. 10 and 11 are opposite
        // corners, 12 to 14 single ones, and any other index gives the bottom right corner.
        Sdf s = index switch
        {
            0 => d.Box(0, 0, 100, 30, 0),
            1 => d.Box(70, 0, 30, 100, 0),
            2 => d.Box(0, 70, 100, 30, 0),
            3 => d.Box(0, 0, 30, 100, 0),
            4 => Shapes.Subtract(d.Box(0, 0, 100, 100, 40), d.Box(30, 30, 100, 100, 12)),
            5 => Shapes.Subtract(d.Box(0, 0, 100, 100, 40), d.Box(-30, 30, 100, 100, 12)),
            6 => Shapes.Subtract(d.Box(0, 0, 100, 100, 40), d.Box(-30, -30, 100, 100, 12)),
            7 => Shapes.Subtract(d.Box(0, 0, 100, 100, 40), d.Box(30, -30, 100, 100, 12)),
            8 => d.Box(0, 0, 100, 100, 0),
            9 => d.Box(30, 30, 40, 40, 10),
            10 => Shapes.Union(d.Box(0, 0, 30, 30, 0), d.Box(70, 70, 30, 30, 0)),
            11 => Shapes.Union(d.Box(70, 0, 30, 30, 0), d.Box(0, 70, 30, 30, 0)),
            12 => d.Box(0, 0, 30, 30, 0),
            13 => d.Box(70, 0, 30, 30, 0),
            14 => d.Box(0, 70, 30, 30, 0),
            _ => d.Box(70, 70, 30, 30, 0),
        };
        d.Fill(s, d.Vertical(0, 100, (0f, frame.Lighten(0.15f)), (1f, frame.Darken(0.15f))));
        // A very thin stroke of the outline is widened by 1.4 units and cut back to the shape, so
        // the light line lies inside the edge and does not spill onto the neighbouring tile.
        d.Fill(Shapes.Intersect(s, d.Offset(Shapes.Stroke(s, 0.1f), 1.4f)), line.WithAlpha(0.85f));
    }

    /// <summary>The mask that lights a row or column in the rocket tutorial.</summary>
    public static void TutorialMask(Sketch d, bool vertical)
    {
        // A soft white band filling the sprite, round at its ends; vertical or horizontal by the sprite's shape.
        var w = 100f; var h = d.H;
        // Margin, rounding and softness follow the shorter side. On a sprite 100 by 25 units the
        // margin is 3, which leaves a band of 94 by 19 with a radius of 9.5, a full half circle at
        // each end.
        var small = Math.Min(w, h);
        var inset = small * 0.12f;
        d.Soft(d.Box(inset, inset, w - inset * 2, h - inset * 2, (small - inset * 2) / 2), Rgba.White, small * 0.12f);
    }

    /// <summary>A plain glossy tile in a colour, the fallback for board pieces not drawn otherwise.</summary>
    public static void Token(Sketch d, Rgba c, int seed)
    {
        var body = d.Box(8, 8, 84, 84, 24);
        d.Shadow(body, 2.5f, 3, 0.3f);
        d.Glossy(body, c, 8, 92, rim: 1.4f, bevel: 8, gloss: 0.5f);
        // The seed sets the number of star points: for seeds from 0 up it cycles through 4 to 7,
        // so seed 6 gives 6 points.
        d.Fill(d.Star(50, 52, 20, 9, 4 + seed % 4, 3), c.Lighten(0.5f).WithAlpha(0.8f));
    }

    public static void Carrot(Sketch d)
    {
        // The offset of 4 rounds the polygon and grows it, so the root really starts at 30 and its
        // gloss range begins there.
        var root = d.Offset(d.Poly(34, 34, 66, 34, 52, 94, 48, 94), 4);
        d.Shadow(root, 2.5f, 3, 0.3f);
        // The leaves turn around (50, 34), where they join the root, and not around their own
        // centres; that spreads them as a fan. The root is painted afterwards and hides their
        // lower ends.
        foreach (var a in new[] { -25f, 0f, 25f })
            d.Glossy(d.Rotate(d.Ellipse(50, 20, 6, 16), 50, 34, a), Rgba.Hex("#4cc627"), 4, 36, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        d.Glossy(root, Rgba.Hex("#ff8a1c"), 30, 96, rim: 1.4f, bevel: 5, gloss: 0.45f, shine: false);
        foreach (var y in new[] { 50f, 64f, 78f })
            d.Fill(Shapes.Intersect(root, d.Capsule(40, y, 50, y + 2, 1)), Rgba.Hex("#c85a10"), Blend.Atop);
    }
}
