/*
 * Hands the mini-game's pictures to the caller's callback and holds the code that paints them. Add
 * ties each name to a group, a pixel size and a painter, with slice borders for the pictures that
 * get stretched; painting happens only when a painter is called with a sketch. Painters use a
 * canvas 100 units wide, with the height in proportion, and stack shapes from back to front in
 * call order. Names repeats the same pictures without the folder and is kept in step with Add by
 * hand.
 */
using System.Numerics;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>The pictures of the fluid mini-game: the goal fish, the pins, the hazards, the walls and the drops.</summary>
internal static class FluidArt
{
    public const string Folder = "images/fluid/";

    /// <summary>Every picture the mini-game draws, by name.</summary>
    public static readonly string[] Names =
        ["fish_happy", "fish_sad", "padlock", "drop", "drop_glow", "wall", "pin", "pin_ring", "bomb", "shark", "spike", "stone", "glass", "sea"];

    internal static void Add(Action<ArtEntry> add)
    {
        var family = ArtCatalogue.GameUi;
        // Also the face of the mini-game's button in the hall: with the hall's own sprites (see the jigsaw's icon).
        add(new ArtEntry(Folder + "fish_happy", ArtCatalogue.Common, 192, 160, d => Fish(d, happy: true)));
        add(new ArtEntry(Folder + "fish_sad", family, 192, 160, d => Fish(d, happy: false)));
        add(new ArtEntry(Folder + "padlock", family, 96, 112, Padlock));
        // PixelsPerUnit is passed by name because the next position belongs to the slice border,
        // which a drop does not have.
        add(new ArtEntry(Folder + "drop", family, 64, 64, Drop, PixelsPerUnit: 40));
        // The circle reaches the canvas edge, but its alpha falls from 1 through 0.8 to 0 there,
        // so no rim shows. It is pure white so that a tint sets its colour.
        add(new ArtEntry(Folder + "drop_glow", family, 64, 64, d => d.Fill(d.Circle(50, 50, 50), d.Radial(50, 50, 50, (0f, Rgba.White), (0.55f, Rgba.White.WithAlpha(0.8f)), (1f, Rgba.White.WithAlpha(0))))));
        // The border is in pixels. The rounded corners and the moss end about 16 units in, some 15
        // pixels, so they stay inside the 30-pixel border and keep their shape when the middle
        // stretches.
        add(new ArtEntry(Folder + "wall", family, 96, 96, Wall, new Vector4(30, 30, 30, 30), 300));
        // The round ends stop 6 units in, about 15 of the 256 pixels, well within the 40-pixel
        // side borders, so only the straight part grows with the length.
        add(new ArtEntry(Folder + "pin", family, 256, 48, Pin, new Vector4(40, 20, 40, 20), 200));
        add(new ArtEntry(Folder + "pin_ring", family, 96, 96, Ring));
        add(new ArtEntry(Folder + "bomb", family, 128, 128, Bomb));
        add(new ArtEntry(Folder + "shark", family, 224, 128, Shark));
        add(new ArtEntry(Folder + "spike", family, 128, 64, Spike));
        add(new ArtEntry(Folder + "stone", family, 128, 128, Stone));
        add(new ArtEntry(Folder + "glass", family, 96, 96, Glass, new Vector4(24, 24, 24, 24), 300));
        add(new ArtEntry(Folder + "sea", ArtCatalogue.Backgrounds, 180, 320, Sea));
    }

    /// <summary>A round orange fish with big eyes: smiling, or with a worried frown.</summary>
    private static void Fish(Sketch d, bool happy)
    {
        var tail = d.Poly(18, 40, 2, 22, 2, 62);
        // Starts at x 14, while the tail's point reaches x 18, so the body covers the joint when
        // it is painted over the tail.
        var body = d.Ellipse(52, 42, 38, 30);
        d.Shadow(Shapes.Union(body, tail), 2, 3, 0.3f);
        d.Glossy(tail, Rgba.Hex("#ff7a1a"), 22, 62, rim: 1.2f, bevel: 3, gloss: 0.3f, shine: false);
        d.Glossy(body, Rgba.Hex("#ff9b2e"), 12, 72, rim: 1.6f, bevel: 7, gloss: 0.6f);
        d.Fill(d.Poly(44, 14, 60, 4, 66, 18), Rgba.Hex("#ff7a1a"));
        d.Fill(d.Ellipse(60, 58, 20, 9), Rgba.Hex("#ffe0a8"));
        foreach (var x in new[] { 58f, 74f })
        {
            d.Fill(d.Ellipse(x, 36, 7, 9), Rgba.White);
            // The sad pupils sit two units lower while the highlights stay put, which turns the
            // gaze down.
            d.Fill(d.Circle(x + 1, happy ? 37 : 39, 4), Rgba.Hex("#1b2450"));
            d.Fill(d.Circle(x + 2.5f, 34.5f, 1.4f), Rgba.White);
        }
        // Both mouths are whole outlined ovals. The mood comes from size and place: the happy one
        // is larger and higher (centre y 52), the sad one smaller and lower (58), with a blue drop
        // by the head.
        if (happy) d.Fill(d.Stroke(d.Ellipse(70, 52, 7, 4), 1.4f), Rgba.Hex("#8a2a10"));
        else
        {
            d.Fill(d.Stroke(d.Ellipse(70, 58, 6, 3), 1.4f), Rgba.Hex("#8a2a10"));
            d.Fill(d.Circle(86, 24, 3), Rgba.Hex("#7fd4ff"));
        }
        d.Fill(d.Ellipse(46, 48, 5, 3), Rgba.Hex("#ff6f8f").WithAlpha(0.5f));
        d.Sparkle(88, 10, 4);
    }

    private static void Padlock(Sketch d)
    {
        // The shackle is a full oval down to y 62; the body, painted later from y 42, hides its
        // lower part and leaves an arch.
        d.Fill(d.Stroke(d.Ellipse(50, 36, 22, 26), 7), Rgba.Hex("#b8c2d8"));
        var body = d.RoundRect(50, 70, 36, 28, 8);
        d.Shadow(body, 2, 3, 0.35f);
        d.Glossy(body, Rgba.Hex("#ffc61a"), 42, 98, rim: 1.4f, bevel: 5, gloss: 0.5f);
        d.Fill(d.Circle(50, 66, 6), Rgba.Hex("#7a4a08"));
        d.Fill(d.Box(47, 66, 6, 14, 2), Rgba.Hex("#7a4a08"));
    }

    /// <summary>A white ball of liquid with a bright rim (tinted by its pool's colour when drawn).</summary>
    private static void Drop(Sketch d)
    {
        var ball = d.Circle(50, 50, 46);
        // The gradient starts up and left of the middle, so the light seems to come from there.
        // The far edge of the ball is about 61.6 units from that point, so the darkest colour at
        // 60 is reached only at the lower right. The colours stay pale so that a tint shows
        // clearly.
        d.Fill(ball, d.Radial(40, 38, 60, (0f, Rgba.White), (0.7f, Rgba.Hex("#e4f0ff")), (1f, Rgba.Hex("#b9cfee"))));
        d.Fill(d.Ellipse(36, 32, 12, 8), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>A block of mossy sea rock (sliced into walls of any size).</summary>
    private static void Wall(Sketch d)
    {
        var block = d.RoundRect(50, 50, 48, 48, 14);
        d.Fill(block, d.Vertical(2, 98, (0f, Rgba.Hex("#8f7d6a")), (1f, Rgba.Hex("#5d4c3e"))));
        d.Fill(d.Stroke(block, 3), Rgba.Hex("#3e3128"));
        // Painted after the outline so that the moss lies over the stone's top edge.
        d.Fill(d.Box(6, 4, 88, 12, 6), Rgba.Hex("#6fbf4a"));
        foreach (var (x, y, r) in new[] { (30f, 46f, 7f), (66f, 60f, 9f), (44f, 78f, 5f), (76f, 32f, 5f) })
            d.Fill(d.Circle(x, y, r), Rgba.Hex("#4f4034").WithAlpha(0.6f));
    }

    /// <summary>A steel pin (sliced along its length).</summary>
    private static void Pin(Sketch d)
    {
        // The canvas is only 18.75 units high, so the bar fills y 4 to 14 and leaves room for its
        // shadow. A corner radius of 5, half the height, makes the ends round.
        var bar = d.Box(1, 4, 98, 10, 5);
        d.Shadow(bar, 1, 1.5f, 0.3f);
        d.Fill(bar, d.Vertical(4, 14, (0f, Rgba.Hex("#f4f7fb")), (0.5f, Rgba.Hex("#b9c4d4")), (1f, Rgba.Hex("#7b889c"))));
        d.Fill(d.Stroke(bar, 0.8f), Rgba.Hex("#56627a"));
    }

    private static void Ring(Sketch d)
    {
        var ring = d.Ring(50, 50, 34, 11);
        d.Shadow(ring, 2, 2.5f, 0.3f);
        d.Glossy(ring, Rgba.Hex("#ffc61a"), 14, 86, rim: 1.4f, bevel: 5, gloss: 0.6f, shine: false);
    }

    private static void Bomb(Sketch d)
    {
        var ball = d.Circle(48, 56, 36);
        d.Shadow(ball, 2.5f, 3, 0.35f);
        d.Ball(ball, 48, 56, 36, Rgba.Hex("#3a3f58"));
        // Overlaps the ball, whose top edge is near y 22.4 at x 61, so the cap looks set into it.
        // The fuse starts inside the cap at (64, 14) and ends by the spark.
        d.Fill(d.Box(52, 12, 18, 14, 4), Rgba.Hex("#8a93a8"));
        d.Fill(d.Stroke(d.Capsule(64, 14, 80, 6, 0.5f), 2.4f), Rgba.Hex("#b5652a"));
        d.Glow(d.Circle(82, 6, 5), Rgba.Hex("#ffcf3a"), 8);
        d.Fill(d.Circle(82, 6, 4), Rgba.Hex("#fff2a0"));
    }

    /// <summary>A grey shark swimming to the right, teeth showing (the canvas is 100 × 57 units).</summary>
    private static void Shark(Sketch d)
    {
        var body = d.Ellipse(54, 32, 38, 16);
        var fin = d.Poly(44, 20, 56, 4, 64, 20);
        var tail = d.Poly(18, 32, 6, 16, 8, 48);
        // Joined into one shape so that the shadow and shading run across body, fin and tail
        // without seams.
        var all = Shapes.Union(Shapes.Union(body, fin), tail);
        d.Shadow(all, 1.5f, 2.5f, 0.3f);
        d.Glossy(all, Rgba.Hex("#6f86a8"), 6, 48, rim: 1.4f, bevel: 5, gloss: 0.5f);
        d.Fill(d.Ellipse(60, 39, 26, 6), Rgba.Hex("#e6ecf4"));
        d.Fill(d.Circle(78, 27, 3.4f), Rgba.White);
        d.Fill(d.Circle(79, 27, 2), Rgba.Hex("#1b2450"));
        d.Fill(d.Poly(72, 21, 84, 24, 74, 24), Rgba.Hex("#2b3650"));
        // Four teeth, starting at 74, 78, 82 and 86; the last ends at 90, just short of the snout
        // at 92.
        for (var x = 74f; x < 88; x += 4) d.Fill(d.Poly(x, 36, x + 2, 40, x + 4, 36), Rgba.White);
    }

    /// <summary>A row of steel spikes on a base (the canvas is 100 × 50 units).</summary>
    private static void Spike(Sketch d)
    {
        d.Fill(d.Box(2, 38, 96, 11, 3), Rgba.Hex("#5b6478"));
        for (var i = 0; i < 5; i++)
        {
            // Five teeth of 19.2 units fill exactly the 96 of the base, from 2 to 98. Another
            // count needs a width of 96 divided by it. Their feet at y 40 go two units below the
            // base's top, so no gap shows.
            var x = 2 + i * 19.2f;
            var tooth = d.Poly(x, 40, x + 9.6f, 3, x + 19.2f, 40);
            d.Glossy(tooth, Rgba.Hex("#c9d2e2"), 3, 40, rim: 1, bevel: 2, gloss: 0.6f, shine: false);
        }
    }

    private static void Stone(Sketch d)
    {
        // The top and bottom corners, y 8 and 92, are also the range of the shading below.
        var rock = d.Poly(20, 30, 50, 8, 84, 24, 94, 62, 70, 92, 30, 90, 8, 60);
        d.Shadow(rock, 2.5f, 3, 0.35f);
        d.Glossy(rock, Rgba.Hex("#8d8f9e"), 8, 92, rim: 1.4f, bevel: 8, gloss: 0.4f);
        d.Fill(d.Circle(40, 50, 6), Rgba.Hex("#6c6e7c"));
        d.Fill(d.Circle(66, 66, 4), Rgba.Hex("#6c6e7c"));
    }

    private static void Glass(Sketch d)
    {
        var pane = d.RoundRect(50, 50, 46, 46, 8);
        d.Fill(pane, Rgba.Hex("#bfeaff").WithAlpha(0.55f));
        d.Fill(d.Stroke(pane, 3), Rgba.Hex("#e8f8ff"));
        // Turned about the centre of the pane, not its own, so the streak also swings round,
        // staying 26 units from the middle. It is not clipped, but at this length it stays inside
        // the pane.
        d.Fill(d.Rotate(d.Box(20, 20, 8, 60, 4), 50, 50, 35), Rgba.White.WithAlpha(0.6f));
    }

    /// <summary>The deep sea behind a terrain: light from above, sand below, a few bubbles.</summary>
    private static void Sea(Sketch d)
    {
        // 180 by 320 pixels is 177.8 units high, so 178 covers the canvas to its last row.
        var all = d.Box(0, 0, 100, 178, 0);
        d.Fill(all, d.Vertical(0, 178, (0f, Rgba.Hex("#38b6e8")), (0.6f, Rgba.Hex("#1d6fb8")), (1f, Rgba.Hex("#123f80"))));
        // Each shaft widens from 12 to 20 units and drifts right on its way down: the first goes
        // from x 12–24 to 16–36.
        foreach (var x in new[] { 18f, 46f, 74f }) d.Fill(d.Poly(x - 6, 0, x + 6, 0, x + 18, 120, x - 2, 120), Rgba.White.WithAlpha(0.06f));
        // The centre lies below the canvas, so only the top of the oval shows: a low mound from y
        // 166 in the middle to about 169.5 at the sides.
        d.Fill(d.Ellipse(50, 182, 80, 16), Rgba.Hex("#e8c98a"));
        foreach (var (x, y, r) in new[] { (12f, 40f, 2f), (86f, 70f, 3f), (30f, 110f, 1.6f), (70f, 150f, 2.4f) })
            d.Fill(d.Stroke(d.Circle(x, y, r), 0.6f), Rgba.White.WithAlpha(0.5f));
    }
}
