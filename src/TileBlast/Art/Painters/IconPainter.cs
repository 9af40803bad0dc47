/*
 * Paints one interface icon per call onto the Sketch the caller passes in. The class holds no
 * state, so the order of painting inside a method decides the picture: a typical icon combines
 * shapes, casts one shadow from the combined outline, then lays glossy parts and flat details on
 * top, later paint covering earlier. Coordinates given to the Sketch are icon units with y growing
 * downward, while lengths given to the Shapes helpers are multiplied by d.K first. Rank builds on
 * Medal and Plus on Moves; the other methods don't call one another.
 */
using TileBlast.Art.Raster;

namespace TileBlast.Art.Painters;

/// <summary>Icons of the interface: currencies, lives, stars, boosters, chests and pictograms. Drawn in a 100-unit square.</summary>
public static class IconPainter
{
    /// <summary>
    /// The infinity sign is painted only after the heart and its highlight, so it stays readable
    /// over both.
    /// </summary>
    public static void Heart(Sketch d, bool infinite = false)
    {
        var h = d.Heart(50, 52, 78);
        d.Shadow(h, 2.5f, 3, 0.35f);
        d.Glossy(h, Rgba.Hex("#ff2e55"), 14, 90, rim: 1.6f, bevel: 8, gloss: 0.55f, shine: false);
        d.Fill(d.Rotate(d.Ellipse(32, 32, 9, 5), 32, 32, -40), Rgba.White.WithAlpha(0.85f));
        if (infinite)
        {
            // Two rings side by side, centred 10 units left and right of x = 50, form the sign.
            // The same union grown by 1.2 units goes down first in dark red, and what shows around
            // the white copy is its outline.
            var inf = Shapes.Union(d.Ring(40, 52, 8, 4.5f), d.Ring(60, 52, 8, 4.5f));
            d.Fill(d.Offset(inf, 1.2f), Rgba.Hex("#9a0c2a"));
            d.Fill(inf, Rgba.White);
        }
    }

    public static void Coin(Sketch d)
    {
        var rim = d.Circle(50, 50, 42);
        d.Shadow(rim, 2.5f, 3, 0.35f);
        // Gloss is zero here because the coin gets its own highlight near the end; a ball
        // highlight at this point would be buried under the face and star.
        d.Ball(rim, 50, 50, 42, Rgba.Hex("#ffb81a"), rim: 1.5f, gloss: 0.0f);
        var face = d.Circle(50, 50, 32);
        d.Fill(d.Offset(face, 1.5f), Rgba.Hex("#c77a00"));
        d.Fill(face, d.Vertical(18, 82, (0f, Rgba.Hex("#ffe55a")), (1f, Rgba.Hex("#ffb000"))));
        var star = d.Star(50, 52, 19, 8.5f, 5, 2.5f);
        // The star is painted twice, first in dark gold 1.5 units lower, so a thin edge shows
        // beneath the light one and it looks raised.
        d.Fill(Shapes.Translate(star, 0, 1.5f * d.K), Rgba.Hex("#c77a00"));
        d.Fill(star, Rgba.Hex("#fff1a0"));
        // Intersecting with the rim keeps the highlight inside the coin. It comes after the star
        // so that the shine runs across face and star alike.
        d.Fill(Shapes.Intersect(rim, d.Ellipse(38, 26, 22, 10)), Rgba.White.WithAlpha(0.55f), Blend.Atop);
        d.Sparkle(30, 28, 5);
    }

    public static void Star(Sketch d, bool empty = false)
    {
        var s = d.Star(50, 54, 46, 22, 5, 7);
        d.Shadow(s, 2.5f, 3, 0.35f);
        // An empty star shares the outline and shadow of a full one, so the two line up when shown
        // in a row. It returns early to skip the gold gloss and the sparkle.
        if (empty)
        {
            d.Fill(d.Offset(s, 1.5f), Rgba.Hex("#5a4a7a"));
            d.Fill(s, d.Vertical(10, 95, (0f, Rgba.Hex("#b8a8d8")), (1f, Rgba.Hex("#8a78b0"))));
            return;
        }
        d.Glossy(s, Rgba.Hex("#ffc31a"), 8, 96, rim: 1.6f, bevel: 9, gloss: 0.55f, shine: false);
        d.Sparkle(36, 32, 5);
    }

    /// <summary>
    /// Kinds 1 to 3 choose a coloured chest and any other value falls back to plain wood. When
    /// open, the layers run glow, body, gold, lid, so the treasure sits in front of the body yet
    /// behind the raised lid.
    /// </summary>
    public static void Chest(Sketch d, int kind, bool open)
    {
        var wood = kind switch { 1 => Rgba.Hex("#3f8cff"), 2 => Rgba.Hex("#b63ae0"), 3 => Rgba.Hex("#ff4a5a"), _ => Palette.Wood };
        var body = d.Box(12, 46, 76, 44, 7);
        // The open lid turns by -28 degrees about (14, 48), near its lower left corner, which
        // lifts the right end. The closed lid spans y 26 to 52 and overlaps the body, which starts
        // at 46, so no gap appears between them.
        var lid = open ? d.Rotate(d.Box(12, 22, 76, 26, 10), 14, 48, -28) : d.Box(12, 26, 76, 26, 12);
        if (open) d.Glow(d.Ellipse(50, 46, 30, 14), Rgba.Hex("#fff3a0").WithAlpha(0.95f), 10);
        d.Shadow(Shapes.Union(body, lid), 2.5f, 3, 0.35f);
        d.Glossy(body, wood, 46, 90, rim: 1.5f, bevel: 6, gloss: 0.25f, shine: false);
        if (open)
        {
            d.Fill(d.Ellipse(50, 48, 34, 7), Rgba.Hex("#ffd84a"));
            foreach (var (x, y) in new[] { (38f, 44f), (52f, 42f), (63f, 45f) })
                d.Ball(d.Circle(x, y, 6), x, y, 6, Palette.Gold, rim: 0.8f, gloss: 0.7f);
        }
        d.Glossy(lid, wood.Lighten(0.1f), 22, 52, rim: 1.5f, bevel: 5, gloss: 0.45f, shine: false);
        // Each strap is an 8-unit column cut out of the body and lid together, for instance x 18
        // to 26 for the first. Cutting from the finished silhouette makes the straps follow the
        // lid when it is turned.
        foreach (var x in new[] { 22f, 78f })
            d.Glossy(Shapes.Intersect(Shapes.Union(body, lid), d.Box(x - 4, 0, 8, 100, 0)), Palette.Gold, 22, 90, rim: 0.6f, bevel: 2, gloss: 0.4f, shine: false);
        if (!open) d.Glossy(d.Box(42, 44, 16, 16, 3), Palette.Gold, 44, 60, rim: 1, bevel: 2.5f, gloss: 0.5f, shine: false);
        if (!open) d.Fill(d.Circle(50, 52, 2.5f), Palette.WoodDark);
    }

    public static void Gear(Sketch d)
    {
        var teeth = new List<Sdf> { d.Circle(50, 50, 30) };
        // One tooth is placed at the top and turned about the centre in steps of 45 degrees, so
        // eight of them close the circle. Changing the count means changing the step as well,
        // since their product must stay 360.
        for (var i = 0; i < 8; i++) teeth.Add(d.Rotate(d.RoundRect(50, 14, 8, 10, 3), 50, 50, i * 45));
        // The hole is subtracted after the union, so it passes through the whole gear and also
        // shows in the shadow, which is cast from this shape.
        var gear = Shapes.Subtract(Shapes.Union(teeth.ToArray()), d.Circle(50, 50, 12));
        d.Shadow(gear, 2.5f, 3, 0.35f);
        d.Glossy(gear, Rgba.Hex("#9aa8c0"), 4, 96, rim: 1.5f, bevel: 6, gloss: 0.45f, shine: false);
    }

    public static void Close(Sketch d)
    {
        var disc = d.Circle(50, 50, 42);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, Rgba.Hex("#ff4a4a"), 8, 92, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        // Both strokes are merged before filling. The translucent dark copy would otherwise be
        // painted twice where they cross and show a darker patch.
        var x = Shapes.Union(d.Capsule(34, 34, 66, 66, 6), d.Capsule(66, 34, 34, 66, 6));
        d.Fill(Shapes.Translate(x, 0, 2 * d.K), Rgba.Hex("#9a1020").WithAlpha(0.7f));
        d.Fill(x, Rgba.White);
    }

    /// <summary>An arrow; direction 0 right, 1 down, 2 left, 3 up.</summary>
    public static void Arrow(Sketch d, int direction, Rgba? colour = null)
    {
        // The arrow is modelled pointing right, which is why direction 0 needs no turn.
        var a = d.Offset(Shapes.Union(d.Poly(50, 18, 86, 50, 50, 82), d.Box(14, 38, 44, 24, 4)), 2);
        // A positive turn is clockwise on screen, so direction 1 gives 90 degrees and points down,
        // and 3 gives 270 and points up. Turning the shape before the shadow and gloss keeps the
        // shadow falling the same way for every direction.
        a = d.Rotate(a, 50, 50, direction * 90);
        d.Shadow(a, 2.5f, 3, 0.35f);
        d.Glossy(a, colour ?? Rgba.Hex("#4cc627"), 16, 84, rim: 1.5f, bevel: 5, gloss: 0.45f, shine: false);
    }

    /// <summary>A pointing hand, the index finger up and to the left, its tip at the picture's top-left corner.</summary>
    public static void Hand(Sketch d)
    {
        var finger = d.Capsule(20, 12, 38, 50, 8.5f);
        var knuckles = Shapes.Union(d.Circle(52, 50, 10), d.Circle(63, 57, 9.5f), d.Circle(71, 66, 8.5f));
        // Smooth unions melt the knuckles into the palm, and below the finger and thumb into the
        // hand, so no hard creases appear where the parts meet. The blend widths are lengths for
        // Shapes, hence the d.K factor.
        var palm = Shapes.SmoothUnion(d.Box(34, 44, 40, 38, 15), knuckles, 4 * d.K);
        var thumb = d.Capsule(36, 72, 24, 58, 7.5f);
        var hand = Shapes.SmoothUnion(Shapes.SmoothUnion(finger, palm, 5 * d.K), thumb, 3 * d.K);
        var cuff = d.Rotate(d.Box(44, 78, 36, 16, 5), 62, 86, -35);
        d.Shadow(Shapes.Union(hand, cuff), 2.5f, 3, 0.35f);
        // The cuff is painted before the hand so that the wrist overlaps it; the shared shadow
        // above treats both as one object.
        d.Glossy(cuff, Rgba.Hex("#3d8bff"), 76, 96, rim: 1.3f, bevel: 3, gloss: 0.4f, shine: false);
        d.Glossy(hand, Rgba.Hex("#ffd7b0"), 8, 88, rim: 1.6f, bevel: 6, gloss: 0.45f, shine: false);
        d.Fill(d.Box(17, 9, 7, 5, 2.5f), Rgba.White.WithAlpha(0.8f));
    }

    public static void Hammer(Sketch d)
    {
        // Handle and head are laid out upright and turned by the same 35 degrees about the same
        // point, which keeps them square to each other. Change the angle or pivot in both lines
        // together.
        var handle = d.Rotate(d.Box(45, 36, 10, 58, 4), 50, 50, 35);
        var head = d.Rotate(d.Box(20, 14, 60, 24, 6), 50, 50, 35);
        d.Shadow(Shapes.Union(handle, head), 2.5f, 3, 0.35f);
        d.Glossy(handle, Palette.Wood, 36, 94, rim: 1.3f, bevel: 3, gloss: 0.3f, shine: false);
        d.Glossy(head, Rgba.Hex("#ff5a3a"), 10, 44, rim: 1.4f, bevel: 5, gloss: 0.5f, shine: false);
    }

    public static void Glove(Sketch d)
    {
        var glove = Shapes.SmoothUnion(d.Box(24, 30, 48, 46, 18), d.Capsule(28, 52, 14, 38, 8), 6 * d.K);
        // The wrist is blended into the red glove so the outline and shadow include it. The white
        // cuff painted last is 2 units wider on each side and covers most of that area.
        glove = Shapes.SmoothUnion(glove, d.Box(28, 74, 40, 16, 5), 3 * d.K);
        d.Shadow(glove, 2.5f, 3, 0.35f);
        d.Glossy(glove, Rgba.Hex("#ff3d3d"), 26, 90, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        d.Glossy(d.Box(26, 74, 44, 14, 4), Rgba.White, 74, 88, rim: 1, bevel: 3, gloss: 0.2f, shine: false);
    }

    public static void Anvil(Sketch d)
    {
        // The triangle on the left is the horn, blended softly into the top plate. Waist and foot
        // are joined with a plain union and overlap their neighbours by 2 units, keeping the anvil
        // in one piece.
        var top = Shapes.SmoothUnion(d.Box(24, 26, 62, 18, 4), d.Poly(24, 26, 6, 30, 24, 44), 3 * d.K);
        var anvil = Shapes.Union(top, d.Box(38, 42, 28, 20, 2), d.Box(26, 60, 52, 22, 5));
        d.Shadow(anvil, 2.5f, 3, 0.35f);
        d.Glossy(anvil, Rgba.Hex("#6a7690"), 26, 82, rim: 1.5f, bevel: 5, gloss: 0.45f, shine: false);
    }

    public static void Shuffle(Sketch d)
    {
        var a1 = Shapes.Union(d.Capsule(18, 70, 62, 30, 6), d.Offset(d.Poly(58, 18, 84, 26, 66, 46), 2));
        // This arrow is the first one mirrored about y = 50: 70 becomes 30, 18 becomes 82. A
        // change to one needs the mirrored change in the other to keep the icon symmetrical.
        var a2 = Shapes.Union(d.Capsule(18, 30, 62, 70, 6), d.Offset(d.Poly(58, 82, 84, 74, 66, 54), 2));
        d.Shadow(Shapes.Union(a1, a2), 2.5f, 3, 0.35f);
        // The blue arrow goes first, so the green one passes over it where they cross.
        d.Glossy(a2, Rgba.Hex("#1f8cf0"), 30, 84, rim: 1.5f, bevel: 4, gloss: 0.4f, shine: false);
        d.Glossy(a1, Rgba.Hex("#4cc627"), 18, 74, rim: 1.5f, bevel: 4, gloss: 0.4f, shine: false);
    }

    public static void Fireworks(Sketch d)
    {
        var colours = new[] { Rgba.Hex("#ff4a5a"), Rgba.Hex("#ffc61a"), Rgba.Hex("#3fb8ff"), Rgba.Hex("#4cc627") };
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, each running from 14 to 34 units off the centre, with
            // a dot at 40 in the next colour of the list. Four colours divide twelve evenly, so
            // the sequence closes without two equal neighbours.
            var a = i * MathF.PI / 6;
            d.Fill(d.Capsule(50 + MathF.Cos(a) * 14, 42 + MathF.Sin(a) * 14, 50 + MathF.Cos(a) * 34, 42 + MathF.Sin(a) * 34, 3.4f), colours[i % 4]);
            d.Fill(d.Circle(50 + MathF.Cos(a) * 40, 42 + MathF.Sin(a) * 40, 3), colours[(i + 1) % 4]);
        }
        d.Glow(d.Circle(50, 42, 8), Rgba.Hex("#fff3a0"), 8);
        d.Fill(d.Star(50, 42, 11, 5, 4, 1), Rgba.White);
        // The tube is painted last because the ray for i = 3 points straight down, from y 56 to
        // 76, with its dot at 82; the tube starts at 68 and hides that end.
        var tube = d.Box(42, 68, 16, 28, 3);
        d.Glossy(tube, Rgba.Hex("#e8374a"), 68, 96, rim: 1.2f, bevel: 3, gloss: 0.4f, shine: false);
    }

    public static void Moves(Sketch d)
    {
        var disc = d.Circle(50, 50, 42);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, Rgba.Hex("#4cc627"), 8, 92, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        // Merging the two bars first gives the translucent dark copy an even tone at the crossing.
        var plus = Shapes.Union(d.Capsule(50, 28, 50, 72, 7), d.Capsule(28, 50, 72, 50, 7));
        d.Fill(Shapes.Translate(plus, 0, 2 * d.K), Rgba.Hex("#1f6a10").WithAlpha(0.7f));
        d.Fill(plus, Rgba.White);
    }

    public static void Lightning(Sketch d)
    {
        var bolt = d.Offset(d.Poly(58, 6, 22, 56, 46, 56, 38, 94, 78, 40, 54, 40), 2);
        d.Shadow(bolt, 2.5f, 3, 0.35f);
        d.Glossy(bolt, Rgba.Hex("#ffd21a"), 6, 94, rim: 1.5f, bevel: 4, gloss: 0.5f, shine: false);
    }

    public static void Pearl(Sketch d)
    {
        var p = d.Circle(50, 52, 36);
        d.Shadow(p, 2.5f, 3, 0.3f);
        d.Ball(p, 50, 52, 36, Rgba.Hex("#f4e8ff"), rim: 1.3f, gloss: 0.8f);
        // A sheen from pink at the lower left to pale blue at the upper right. The middle stop is
        // clear, so the ball's own shading shows through untouched there.
        d.Fill(p, d.Linear(14, 88, 86, 16, (0f, Rgba.Hex("#ffb8e8").WithAlpha(0.3f)), (0.5f, Rgba.Clear), (1f, Rgba.Hex("#a8e8ff").WithAlpha(0.3f))), Blend.Atop);
    }

    public static void Lock(Sketch d)
    {
        var shackle = d.Ring(50, 38, 18, 8);
        // Only the part of the ring above y = 48 is kept, giving an arch. Its ends reach 6 units
        // below the top of the body at 42 and are hidden because the body is painted later.
        shackle = Shapes.Intersect(shackle, d.Box(0, 0, 100, 48, 0));
        var body = d.Box(22, 42, 56, 48, 10);
        d.Shadow(Shapes.Union(shackle, body), 2.5f, 3, 0.35f);
        d.Glossy(shackle, Palette.Metal, 16, 48, rim: 1.3f, bevel: 3, gloss: 0.4f, shine: false);
        d.Glossy(body, Palette.Gold, 42, 90, rim: 1.5f, bevel: 6, gloss: 0.5f, shine: false);
        d.Fill(Shapes.Union(d.Circle(50, 62, 6), d.Box(47, 62, 6, 14, 2)), Palette.WoodDark);
    }

    public static void Check(Sketch d)
    {
        var disc = d.Circle(50, 50, 42);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, Rgba.Hex("#4cc627"), 8, 92, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        // Both strokes share the point (44, 66), so the round ends form a smooth corner.
        var tick = Shapes.Union(d.Capsule(30, 52, 44, 66, 6), d.Capsule(44, 66, 72, 36, 6));
        d.Fill(Shapes.Translate(tick, 0, 2 * d.K), Rgba.Hex("#1f6a10").WithAlpha(0.7f));
        d.Fill(tick, Rgba.White);
    }

    public static void Plus(Sketch d) => Moves(d);

    public static void Crown(Sketch d)
    {
        var crown = d.Offset(d.Poly(12, 78, 16, 30, 34, 52, 50, 20, 66, 52, 84, 30, 88, 78), 3);
        d.Shadow(crown, 2.5f, 3, 0.35f);
        d.Glossy(crown, Palette.Gold, 18, 82, rim: 1.6f, bevel: 6, gloss: 0.5f, shine: false);
        // Each jewel's centre is used for both the circle and its ball shading; keep the two in
        // step when moving one.
        foreach (var (x, y, c) in new[] { (30f, 66f, "#ff3d5a"), (50f, 64f, "#3fb8ff"), (70f, 66f, "#4cc627") })
            d.Ball(d.Circle(x, y, 5), x, y, 5, Rgba.Hex(c), rim: 0.8f, gloss: 0.7f);
    }

    public static void Trophy(Sketch d)
    {
        // The bowl is a circle cut flat at y = 14, leaving its bottom at 60. The stem starts at 56
        // and runs to the foot at 72, so the three pieces join up.
        var cup = Shapes.Union(Shapes.Intersect(d.Circle(50, 30, 30), d.Box(0, 14, 100, 50, 0)), d.Box(44, 56, 12, 16, 2), d.Box(30, 72, 40, 14, 4));
        var handles = Shapes.Union(d.Ring(22, 34, 10, 5), d.Ring(78, 34, 10, 5));
        d.Shadow(Shapes.Union(cup, handles), 2.5f, 3, 0.35f);
        // The handles are painted before the cup, in darker gold, so their inner halves disappear
        // behind the bowl and they seem further back.
        d.Glossy(handles, Palette.Gold.Darken(0.1f), 22, 46, rim: 1.2f, bevel: 3, gloss: 0.3f, shine: false);
        d.Glossy(cup, Palette.Gold, 14, 86, rim: 1.5f, bevel: 6, gloss: 0.55f, shine: false);
        d.Fill(d.Star(50, 34, 10, 4.5f, 5, 1), Rgba.White.WithAlpha(0.8f));
    }

    /// <summary>A medal in a league colour (0 wooden .. 5 master).</summary>
    public static void Medal(Sketch d, int tier)
    {
        var colours = new[] { "#b07a4a", "#d08a4a", "#c8d0dc", "#ffc61a", "#5ad8ff", "#c85aff" };
        // Tiers outside 0 to 5 are clamped rather than rejected: -1 gives the wooden colour and 9
        // the master colour. The upper limit must follow the length of the array.
        var c = Rgba.Hex(colours[Math.Clamp(tier, 0, 5)]);
        // The ribbons cross and end at y = 40, while the disc painted afterwards begins at 30 and
        // covers their lower ends.
        d.Fill(d.Poly(30, 4, 46, 4, 56, 40, 40, 40), Rgba.Hex("#3f8cff"));
        d.Fill(d.Poly(70, 4, 54, 4, 44, 40, 60, 40), Rgba.Hex("#ff4a5a"));
        var disc = d.Circle(50, 62, 32);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, c, 30, 94, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        d.Fill(d.Star(50, 63, 16, 7, 5, 2), c.Lighten(0.45f));
    }

    public static void Key(Sketch d)
    {
        var key = Shapes.Union(d.Ring(30, 50, 14, 8), d.Box(40, 46, 50, 8, 3), d.Box(74, 52, 8, 14, 2), d.Box(62, 52, 7, 10, 2));
        d.Shadow(key, 2.5f, 3, 0.35f);
        d.Glossy(key, Palette.Gold, 32, 68, rim: 1.4f, bevel: 3, gloss: 0.5f, shine: false);
    }

    public static void Ticket(Sketch d)
    {
        // The two bites are circles centred exactly on the ticket's left and right edges, x = 8
        // and 92, so half of each cuts into the card.
        var t = Shapes.Subtract(d.Box(8, 26, 84, 48, 8), Shapes.Union(d.Circle(8, 50, 9), d.Circle(92, 50, 9)));
        d.Shadow(t, 2.5f, 3, 0.35f);
        d.Glossy(t, Rgba.Hex("#ff8a1c"), 26, 74, rim: 1.4f, bevel: 5, gloss: 0.45f, shine: false);
        d.Fill(d.Star(50, 50, 14, 6, 5, 1.5f), Rgba.White.WithAlpha(0.9f));
    }

    public static void Play(Sketch d)
    {
        var disc = d.Circle(50, 50, 42);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, Rgba.Hex("#4cc627"), 8, 92, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        d.Fill(d.Offset(d.Poly(40, 30, 70, 50, 40, 70), 3), Rgba.White);
    }

    public static void Home(Sketch d)
    {
        var house = Shapes.Union(d.Offset(d.Poly(12, 50, 50, 14, 88, 50), 3), d.Box(22, 46, 56, 44, 5));
        d.Shadow(house, 2.5f, 3, 0.35f);
        d.Glossy(house, Rgba.Hex("#ff8a1c"), 12, 90, rim: 1.5f, bevel: 5, gloss: 0.45f, shine: false);
        d.Fill(d.Box(42, 62, 16, 28, 4), Rgba.Hex("#7a3a10"));
    }

    public static void Bag(Sketch d)
    {
        var bag = d.Box(16, 34, 68, 58, 12);
        // The ring is cut off at y = 36, just below the bag's top edge at 34. The bag is painted
        // afterwards and hides the cut ends.
        var handle = Shapes.Intersect(d.Ring(50, 34, 16, 6), d.Box(0, 0, 100, 36, 0));
        d.Shadow(Shapes.Union(bag, handle), 2.5f, 3, 0.35f);
        d.Glossy(handle, Rgba.Hex("#b63ae0").Darken(0.2f), 14, 36, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        d.Glossy(bag, Rgba.Hex("#b63ae0"), 34, 92, rim: 1.5f, bevel: 6, gloss: 0.45f, shine: false);
        d.Fill(d.Star(50, 62, 13, 6, 5, 1.5f), Palette.Gold);
    }

    public static void People(Sketch d)
    {
        // The smaller side figures come first and the full-size one last, so the middle person
        // stands in front. Each casts a separate shadow, which lets the front figure darken those
        // behind.
        foreach (var (x, c, s) in new[] { (32f, "#3fb8ff", 0.85f), (68f, "#4cc627", 0.85f), (50f, "#ff8a1c", 1f) })
        {
            var head = d.Circle(x, 34 * s + 4, 13 * s);
            // The shoulders are an ellipse cut at y = 90, giving all three figures the same flat
            // base whatever their scale.
            var body = Shapes.Intersect(d.Ellipse(x, 88, 24 * s, 34 * s), d.Box(0, 0, 100, 90, 0));
            var p = Shapes.Union(head, body);
            d.Shadow(p, 2, 2.5f, 0.3f);
            d.Glossy(p, Rgba.Hex(c), 20, 90, rim: 1.3f, bevel: 4, gloss: 0.4f, shine: false);
        }
    }

    public static void Podium(Sketch d)
    {
        foreach (var (x, h, c) in new[] { (8f, 40f, "#c8d0dc"), (36f, 58f, "#ffc61a"), (64f, 30f, "#d08a4a") })
        {
            // Here x is the left edge and h the height, measured up from a common floor at y = 90:
            // the middle block of 58 has its top at 32. Left edges are 28 apart, equal to the
            // width, so the blocks touch without gaps.
            var b = d.Box(x, 90 - h, 28, h, 4);
            d.Shadow(b, 2, 2.5f, 0.3f);
            d.Glossy(b, Rgba.Hex(c), 90 - h, 90, rim: 1.3f, bevel: 4, gloss: 0.4f, shine: false);
        }
        d.Fill(d.Star(50, 20, 12, 5, 5, 1.5f), Palette.Gold);
    }

    public static void Envelope(Sketch d)
    {
        var env = d.Box(10, 24, 80, 56, 8);
        d.Shadow(env, 2.5f, 3, 0.35f);
        d.Glossy(env, Rgba.Hex("#ff4a5a"), 24, 80, rim: 1.5f, bevel: 5, gloss: 0.3f, shine: false);
        // The flap is only the outline of a triangle, laid over the finished envelope. The gold
        // seal painted next covers its lower tip at (50, 56).
        d.Fill(d.Stroke(d.Poly(12, 28, 50, 56, 88, 28), 3), Rgba.Hex("#9a1a2a").WithAlpha(0.7f));
        d.Ball(d.Circle(50, 56, 8), 50, 56, 8, Palette.Gold, rim: 1, gloss: 0.6f);
    }

    public static void Piggy(Sketch d)
    {
        var pig = Shapes.SmoothUnion(d.Ellipse(48, 56, 36, 28), d.Ellipse(82, 54, 8, 9), 4 * d.K);
        // Ear and legs join with a plain union, unlike the snout, so they keep crisp edges. All
        // are part of one shape and share one shadow and gloss.
        pig = Shapes.Union(pig, d.Poly(28, 36, 36, 18, 44, 34), d.Box(26, 76, 12, 14, 4), d.Box(58, 76, 12, 14, 4));
        d.Shadow(pig, 2.5f, 3, 0.35f);
        d.Glossy(pig, Rgba.Hex("#ff8fb8"), 18, 90, rim: 1.5f, bevel: 6, gloss: 0.45f, shine: false);
        d.Fill(d.Box(40, 30, 18, 4, 2), Rgba.Hex("#9a3a5a"));
        d.Fill(d.Circle(62, 48, 3), Palette.Ink);
        foreach (var y in new[] { 51f, 57f }) d.Fill(d.Circle(84, y, 1.5f), Rgba.Hex("#9a3a5a"));
    }

    public static void Video(Sketch d)
    {
        var cam = Shapes.Union(d.Box(10, 30, 58, 40, 8), d.Offset(d.Poly(66, 44, 90, 30, 90, 70, 66, 56), 2));
        d.Shadow(cam, 2.5f, 3, 0.35f);
        d.Glossy(cam, Rgba.Hex("#8a5cff"), 30, 70, rim: 1.5f, bevel: 5, gloss: 0.45f, shine: false);
        d.Fill(d.Offset(d.Poly(32, 40, 48, 50, 32, 60), 1.5f), Rgba.White);
    }

    public static void Info(Sketch d, bool question)
    {
        var disc = d.Circle(50, 50, 42);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, Rgba.Hex("#1f8cf0"), 8, 92, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        // The question mark's hook is a ring limited to the area above y = 38 or right of x = 50,
        // which removes just the lower left quarter. A short stem and a dot complete it; otherwise
        // the glyph is a dot over a bar.
        Sdf glyph = question
            ? Shapes.Union(Shapes.Intersect(d.Ring(50, 38, 13, 7), Shapes.Union(d.Box(0, 0, 100, 38, 0), d.Box(50, 0, 50, 100, 0))), d.Capsule(56, 50, 50, 58, 3.5f), d.Circle(50, 72, 4.5f))
            : Shapes.Union(d.Circle(50, 28, 5.5f), d.Capsule(50, 44, 50, 72, 5));
        d.Fill(glyph, Rgba.White);
    }

    public static void Sound(Sketch d, bool music, bool off)
    {
        var disc = d.Circle(50, 50, 42);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, off ? Rgba.Hex("#9aa4b8") : Rgba.Hex("#ff8a1c"), 8, 92, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        // Music gives two note heads with stems and a slanted beam. Otherwise it is a speaker
        // whose sound wave is the part of a ring to the right of x = 62.
        Sdf glyph = music
            ? Shapes.Union(d.Ellipse(38, 66, 9, 7), d.Ellipse(64, 60, 9, 7), d.Box(44, 26, 5, 40, 1), d.Box(70, 20, 5, 40, 1), d.Rotate(d.Box(44, 22, 31, 7, 1), 59, 25, -12))
            : Shapes.Union(d.Box(26, 40, 14, 20, 2), d.Poly(36, 40, 56, 24, 56, 76, 36, 60), Shapes.Intersect(d.Ring(56, 50, 16, 4), d.Box(62, 0, 40, 100, 0)));
        d.Fill(glyph, Rgba.White);
        // The strike goes on last so that it crosses the white glyph as well as the greyed disc.
        if (off) d.Fill(d.Capsule(24, 24, 76, 76, 4), Rgba.Hex("#e8374a"));
    }

    public static void Ribbon(Sketch d)
    {
        var band = d.Box(14, 30, 72, 34, 4);
        // The right tail is the left one mirrored about x = 50, so 2 pairs with 98 and 10 with 90.
        // The inner 8 units of each lie under the band, which is painted later.
        var tails = Shapes.Union(d.Poly(2, 42, 22, 42, 22, 74, 2, 74, 10, 58), d.Poly(98, 42, 78, 42, 78, 74, 98, 74, 90, 58));
        d.Shadow(Shapes.Union(band, tails), 2.5f, 3, 0.35f);
        d.Glossy(tails, Rgba.Hex("#c8203a"), 42, 74, rim: 1.3f, bevel: 3, gloss: 0.2f, shine: false);
        d.Glossy(band, Rgba.Hex("#ff3d5a"), 30, 64, rim: 1.5f, bevel: 5, gloss: 0.45f, shine: false);
    }

    /// <summary>
    /// The same seed always yields the same face. Background, clothes and skin use remainders by
    /// 97, 89 and 3, which share no factor, so for non-negative seeds the full combination repeats
    /// only after 25,899.
    /// </summary>
    public static void Avatar(Sketch d, int seed)
    {
        // The operators run left to right: the remainder is scaled, then reduced to its fractional
        // part. Seed 10 gives 1.37 and thus a hue of about 0.37.
        var bg = Rgba.FromHsv(seed % 97 * 0.137f % 1, 0.5f, 0.95f);
        var disc = d.Box(4, 4, 92, 92, 18);
        d.Glossy(disc, bg, 4, 96, rim: 1.4f, bevel: 5, gloss: 0.3f, shine: false);
        var skin = Rgba.Hex(seed % 3 == 0 ? "#ffd8b8" : seed % 3 == 1 ? "#e8b48a" : "#b8845a");
        // The clothes are clipped to the tile because their ellipse reaches below its lower edge.
        // The head follows and covers the neckline.
        d.Fill(Shapes.Intersect(disc, d.Ellipse(50, 100, 34, 26)), Rgba.FromHsv(seed % 89 * 0.31f % 1, 0.6f, 0.8f));
        d.Ball(d.Circle(50, 46, 22), 50, 46, 22, skin, rim: 1, gloss: 0.2f);
        foreach (var x in new[] { 42f, 58f }) d.Fill(d.Circle(x, 44, 2.8f), Palette.Ink);
        // Keeping only the part of the ring below y = 52 leaves a smile.
        d.Fill(Shapes.Intersect(d.Ring(50, 50, 8, 2.4f), d.Box(0, 52, 100, 20, 0)), Palette.Ink);
    }

    public static void Badge(Sketch d, int seed)
    {
        // Hue repeats every 360 seeds and the star's 4, 5 or 6 points every 3, so non-negative
        // seeds 360 apart give identical badges. Seed 7 gives five points.
        var c = Rgba.FromHsv(seed % 360 / 360f, 0.75f, 0.95f);
        var shield = d.Offset(d.Poly(16, 16, 84, 16, 84, 50, 50, 90, 16, 50), 3);
        d.Shadow(shield, 2.5f, 3, 0.35f);
        d.Glossy(shield, c, 12, 92, rim: 1.6f, bevel: 6, gloss: 0.45f, shine: false);
        d.Fill(d.Star(50, 44, 18, 8, 4 + seed % 3, 2), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>A rank disc for places 1 to 3.</summary>
    public static void Rank(Sketch d, int place)
    {
        var c = place switch { 1 => Rgba.Hex("#ffc61a"), 2 => Rgba.Hex("#c8d0dc"), _ => Rgba.Hex("#d08a4a") };
        // Places 1, 2 and 3 map to medal tiers 3, 2 and 1, whose colours equal those chosen for c.
        // The two lists must change together, or the dots will no longer match the disc.
        Medal(d, place switch { 1 => 3, 2 => 2, _ => 1 });
        for (var i = 0; i < place; i++)
            d.Fill(d.Circle(50 + (i - (place - 1) / 2f) * 10, 63, 3.4f), c.Darken(0.5f));
    }

    public static void Generic(Sketch d, int seed)
    {
        var c = Rgba.FromHsv(seed % 360 / 360f, 0.65f, 0.95f);
        var disc = d.Circle(50, 50, 40);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, c, 10, 90, rim: 1.5f, bevel: 7, gloss: 0.5f, shine: false);
        d.Fill(d.Star(50, 52, 20, 9, 4 + seed % 3, 3), Rgba.White.WithAlpha(0.85f));
    }
}
