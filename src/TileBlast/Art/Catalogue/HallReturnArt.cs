using System.Numerics;
using TileBlast.Art.Painters;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>
/// The pictures of the hall's reward popups and the lives inbox: the day cells of the daily bonus, its covered box
/// and mascot, the ray burst behind today's gift, the update gift and the inbox's rows and empty mailbox.
/// </summary>
internal static class HallReturnArt
{
    public const string Daily = "images/ui/daily/";
    public const string Lives = "images/ui/lives/";

    internal static void Add(Action<ArtEntry> add)
    {
        var card = new Vector4(30, 30, 30, 30);
        add(new ArtEntry(Daily + "daily_day_green", ArtCatalogue.Common, 96, 96, d => UiPainter.Card(d, Rgba.Hex("#56c43a")), card));
        add(new ArtEntry(Daily + "daily_day_brown", ArtCatalogue.Common, 96, 96, d => UiPainter.Card(d, Rgba.Hex("#b07446")), card));
        add(new ArtEntry(Daily + "daily_day_white", ArtCatalogue.Common, 96, 96, d => UiPainter.Card(d, Rgba.Hex("#efe4d2")), card));
        add(new ArtEntry(Daily + "daily_blue_box", ArtCatalogue.Common, 128, 128, d => UiPainter.Frame(d, Rgba.Hex("#2f8cf0")), new Vector4(40, 40, 40, 40)));
        add(new ArtEntry(Daily + "daily_unknown_box", ArtCatalogue.Common, 128, 128, CoveredBox));
        add(new ArtEntry(Daily + "daily_mascot", ArtCatalogue.Common, 256, 256, Mascot));
        add(new ArtEntry(Daily + "daily_rays", ArtCatalogue.Common, 256, 256, Rays));
        add(new ArtEntry(Daily + "update_gift", ArtCatalogue.Common, 128, 128, UpdateGift));
        add(new ArtEntry(Lives + "lives_row", ArtCatalogue.Common, 96, 96, d => UiPainter.Card(d, Rgba.Hex("#fff4e0")), card));
        add(new ArtEntry(Lives + "lives_mailbox", ArtCatalogue.Common, 256, 256, Mailbox));
    }

    /// <summary>A wrapped box with a question mark: a day still to come.</summary>
    private static void CoveredBox(Sketch d)
    {
        BoardPainter.GiftBox(d, 3);
        var hook = Shapes.Union(Shapes.Intersect(d.Ring(50, 50, 10, 4.5f), d.Box(30, 30, 40, 20, 0)),
            Shapes.Intersect(d.Ring(50, 50, 10, 4.5f), d.Box(50, 30, 20, 30, 0)));
        var q = Shapes.Union(hook, d.Box(47.7f, 56, 4.6f, 9, 2), d.Circle(50, 73, 3.4f));
        d.Fill(d.Offset(q, 2), Palette.Ink.WithAlpha(0.5f));
        d.Fill(q, Rgba.White);
    }

    /// <summary>The mascot that hands out the daily bonus: a round, cheerful creature with a little crest.</summary>
    private static void Mascot(Sketch d)
    {
        var body = d.Ellipse(50, 60, 34, 32);
        var crest = Shapes.Union(d.Rotate(d.Ellipse(42, 26, 6, 12), 42, 26, -25), d.Ellipse(50, 23, 6, 13), d.Rotate(d.Ellipse(58, 26, 6, 12), 58, 26, 25));
        d.Shadow(Shapes.Union(body, crest), 3, 4, 0.35f);
        d.Glossy(crest, Rgba.Hex("#ff8a1c"), 10, 40, rim: 1.2f, bevel: 3, gloss: 0.4f, shine: false);
        d.Glossy(body, Rgba.Hex("#ffc61a"), 28, 92, rim: 1.6f, bevel: 8, gloss: 0.5f, shine: false);
        d.Fill(d.Ellipse(50, 70, 22, 17), Rgba.Hex("#fff2c4"));
        foreach (var x in new[] { 38f, 62f })
        {
            d.Fill(d.Ellipse(x, 52, 7, 8.5f), Rgba.White);
            d.Fill(d.Circle(x + 1, 53, 4.2f), Palette.Ink);
            d.Fill(d.Circle(x + 2.4f, 51.2f, 1.5f), Rgba.White);
        }
        foreach (var x in new[] { 29f, 71f }) d.Fill(d.Ellipse(x, 63, 5, 3), Rgba.Hex("#ff7a8a").WithAlpha(0.7f));
        d.Fill(Shapes.Intersect(d.Ring(50, 60, 9, 2.6f), d.Box(0, 62, 100, 20, 0)), Palette.Ink);
        var arms = Shapes.Union(d.Rotate(d.Ellipse(17, 62, 6, 11), 17, 62, 30), d.Rotate(d.Ellipse(83, 56, 6, 11), 83, 56, -40));
        d.Glossy(arms, Rgba.Hex("#ffb000"), 48, 75, rim: 1, bevel: 3, gloss: 0.3f, shine: false);
        d.Sparkle(34, 40, 4);
    }

    /// <summary>A soft golden ray burst that stands behind today's gift.</summary>
    private static void Rays(Sketch d)
    {
        for (var i = 0; i < 12; i++)
        {
            var ray = d.Rotate(d.Poly(50, 50, 46, 0, 54, 0), 50, 50, i * 30f);
            d.Fill(ray, d.Radial(50, 50, 50, (0f, Rgba.Hex("#fff6b0").WithAlpha(0.9f)), (1f, Rgba.Hex("#ffd84a").WithAlpha(0f))));
        }
        d.Soft(d.Circle(50, 50, 18), Rgba.Hex("#fffbe0").WithAlpha(0.9f), 14);
    }

    /// <summary>A gift with a green arrow: the thank-you present for updating the game.</summary>
    private static void UpdateGift(Sketch d)
    {
        BoardPainter.GiftBox(d, 1);
        var arrow = new PixelCanvas(d.PixelCanvas.Width / 2, d.PixelCanvas.Width / 2);
        IconPainter.Arrow(new Sketch(arrow), 3, Rgba.Hex("#4cc627"));
        d.PixelCanvas.Draw(arrow, d.PixelCanvas.Width * 0.52f, d.PixelCanvas.Height * 0.5f);
    }

    /// <summary>An open mailbox with a little heart: the empty lives inbox.</summary>
    private static void Mailbox(Sketch d)
    {
        var post = d.Box(45, 60, 10, 36, 2);
        d.Glossy(post, Palette.Wood, 60, 96, rim: 1, bevel: 2, gloss: 0.2f, shine: false);
        var box = Shapes.Union(d.Box(18, 30, 64, 34, 6), d.Ellipse(50, 32, 32, 16));
        d.Shadow(box, 3, 4, 0.35f);
        d.Glossy(box, Rgba.Hex("#3f8cff"), 16, 64, rim: 1.5f, bevel: 6, gloss: 0.45f, shine: false);
        d.Fill(d.Box(26, 38, 40, 18, 8), Rgba.Hex("#163a7a"));
        var flag = Shapes.Union(d.Box(80, 22, 4, 30, 1), d.Box(80, 22, 14, 9, 2));
        d.Glossy(flag, Rgba.Hex("#f0283c"), 22, 52, rim: 0.8f, bevel: 2, gloss: 0.4f, shine: false);
        var heart = d.Heart(46, 44, 22);
        d.Glossy(heart, Rgba.Hex("#ff2e55"), 34, 56, rim: 1, bevel: 3, gloss: 0.5f, shine: false);
        d.Sparkle(30, 30, 3.5f);
    }
}
