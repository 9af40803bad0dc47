/*
 * Hands four pictures to the caller's callback and holds the code that paints them. Add only pairs
 * each name, group and pixel size with a painting method; it draws nothing itself. The painters
 * work in units that make the canvas 100 wide whatever its pixel size, so the height follows from
 * the entry: 256 by 276 pixels gives about 108 units, 128 by 32 gives 25. Later shapes cover
 * earlier ones, so the order of calls runs from back to front.
 */
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>The pictures of the level-complete window: the dancing mascot and its shadow, the video badge and the jigsaw brush.</summary>
internal static class FinishArt
{
    internal static void Add(Action<ArtEntry> add)
    {
        add(new ArtEntry("images/ui/game_ui/success_mascot", ArtCatalogue.GameUi, 256, 276, Mascot));
        add(new ArtEntry("images/ui/game_ui/success_mascot_shadow", ArtCatalogue.GameUi, 128, 32, Shadow));
        add(new ArtEntry("images/ui/game_ui/success_video", ArtCatalogue.GameUi, 128, 128, Video));
        add(new ArtEntry("images/ui/game_ui/success_brush", ArtCatalogue.GameUi, 128, 128, Brush));
    }

    /// <summary>A round blue bird-like mascot with a cheering smile, raised wings and a little party hat.</summary>
    private static void Mascot(Sketch d)
    {
        // Spans y 29 to 103 (66 ± 37); the shading of the body takes the same two numbers, so
        // change them together.
        var body = d.Ellipse(50, 66, 34, 37);
        d.Shadow(body, 3, 4, 0.3f);
        var wingL = d.Rotate(d.Ellipse(18, 52, 10, 20), 18, 52, -35);
        var wingR = d.Rotate(d.Ellipse(82, 52, 10, 20), 82, 52, 35);
        d.Glossy(wingL, Rgba.Hex("#2a7de0"), 32, 72, rim: 1.4f, bevel: 4, gloss: 0.4f, shine: false);
        d.Glossy(wingR, Rgba.Hex("#2a7de0"), 32, 72, rim: 1.4f, bevel: 4, gloss: 0.4f, shine: false);
        // Painted after the wings so that it hides their inner ends.
        d.Glossy(body, Rgba.Hex("#46a8ff"), 29, 103, rim: 1.8f, bevel: 8, gloss: 0.6f);
        d.Fill(d.Ellipse(50, 80, 21, 19), Rgba.Hex("#e8f6ff"));
        foreach (var x in new[] { 37f, 63f })
        {
            d.Fill(d.Ellipse(x, 56, 8, 10), Rgba.White);
            d.Fill(d.Circle(x + 1.5f, 58, 4.6f), Rgba.Hex("#1b2450"));
            d.Fill(d.Circle(x + 3, 55.5f, 1.6f), Rgba.White);
            // The cheeks mirror outwards (37 gives 31, 63 gives 69), while both pupils shift right
            // so the eyes look the same way.
            d.Fill(d.Ellipse(x + (x < 50 ? -6 : 6), 68, 5, 3), Rgba.Hex("#ff8fb0").WithAlpha(0.7f));
        }
        var beak = d.Poly(43, 66, 57, 66, 50, 76);
        d.Glossy(beak, Rgba.Hex("#ffb21a"), 66, 76, rim: 1.2f, bevel: 2, gloss: 0.4f, shine: false);
        // The brim at y 32 just overlaps the head, whose edge at x 38 lies near 31.4; a higher hat
        // would float.
        var hat = d.Poly(38, 32, 62, 32, 52, 4);
        d.Shadow(hat, 1.5f, 2, 0.25f);
        d.Fill(hat, d.Vertical(4, 32, (0f, Rgba.Hex("#ff5fa2")), (1f, Rgba.Hex("#d0246a"))));
        d.Fill(d.Box(40, 22, 20, 4, 2), Rgba.Hex("#ffe14a"));
        d.Ball(d.Circle(52, 5, 4.5f), 52, 5, 4.5f, Rgba.Hex("#ffe14a"));
        foreach (var x in new[] { 36f, 64f })
            d.Glossy(d.Ellipse(x, 103, 9, 4.5f), Rgba.Hex("#ffb21a"), 98, 108, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        d.Sparkle(14, 22, 5);
        d.Sparkle(88, 18, 4);
    }

    /// <summary>
    /// Centred on a canvas 25 units high, which leaves 3.5 units above and below for the blur.
    /// </summary>
    private static void Shadow(Sketch d) => d.Soft(d.Ellipse(50, 12.5f, 44, 9), Rgba.Hex("#000000").WithAlpha(0.35f), 4);

    /// <summary>A play button on a film card: the mark of a rewarded video.</summary>
    private static void Video(Sketch d)
    {
        var card = d.RoundRect(50, 52, 40, 30, 10);
        d.Shadow(card, 2.5f, 3, 0.35f);
        d.Glossy(card, Rgba.Hex("#8a4dff"), 22, 82, rim: 1.5f, bevel: 6, gloss: 0.5f);
        foreach (var y in new[] { 28f, 76f })
            for (var x = 20f; x <= 80f; x += 15) d.Fill(d.Box(x - 3, y - 2, 6, 4, 1), Rgba.White.WithAlpha(0.55f));
        // The corners average to (50, 52), the centre of the card, so the triangle looks balanced.
        var play = d.Poly(42, 38, 42, 66, 66, 52);
        d.Fill(play, Rgba.White);
    }

    /// <summary>A paint brush with a golden ferrule and a loaded tip.</summary>
    private static void Brush(Sketch d)
    {
        var handle = d.Capsule(76, 18, 52, 52, 7);
        // Turned about its own centre by 35 degrees to match the lean of the handle, which runs 24
        // across for 34 down.
        var ferrule = d.Rotate(d.Box(40, 48, 20, 12, 3), 50, 54, 35);
        var tip = d.Poly(38, 56, 54, 64, 30, 90);
        d.Shadow(Shapes.Union(Shapes.Union(handle, ferrule), tip), 2.5f, 3, 0.35f);
        d.Glossy(handle, Rgba.Hex("#b5652a"), 18, 52, rim: 1.3f, bevel: 4, gloss: 0.5f, shine: false);
        d.Glossy(ferrule, Rgba.Hex("#f2c23a"), 46, 62, rim: 1.2f, bevel: 3, gloss: 0.6f, shine: false);
        d.Glossy(tip, Rgba.Hex("#ff4f8b"), 56, 90, rim: 1.2f, bevel: 3, gloss: 0.5f, shine: false);
        // A loose blob beside the tip; it is not in the union above, so it casts no shadow.
        d.Fill(d.Circle(24, 84, 6), Rgba.Hex("#ff4f8b"));
        d.Sparkle(80, 76, 6);
    }
}
