using TileBlast.Art.Painters;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>The pictures of the in-level ad offers: the surprise box, the little ad plane and the banner it tows.</summary>
internal static class AdOfferArt
{
    public const string Folder = "images/ui/adoffers/";
    public const string SurpriseBox = Folder + "surprise_box";
    public const string Plane = Folder + "ad_plane";
    public const string PlaneBanner = Folder + "ad_plane_banner";

    internal static void Add(Action<ArtEntry> add)
    {
        add(new ArtEntry(SurpriseBox, ArtCatalogue.Common, 160, 160, Box));
        add(new ArtEntry(Plane, ArtCatalogue.Common, 256, 160, PlaneLeft));
        add(new ArtEntry(PlaneBanner, ArtCatalogue.Common, 128, 96, Banner, new System.Numerics.Vector4(36, 30, 36, 30)));
    }

    /// <summary>A glowing wrapped box with a question mark and sparkles: a surprise inside.</summary>
    private static void Box(Sketch d)
    {
        d.Glow(d.Circle(50, 56, 36), Rgba.Hex("#fff1a0").WithAlpha(0.8f), 12);
        BoardPainter.GiftBox(d, 2);
        var hook = Shapes.Union(Shapes.Intersect(d.Ring(50, 52, 10, 4.5f), d.Box(30, 32, 40, 20, 0)),
            Shapes.Intersect(d.Ring(50, 52, 10, 4.5f), d.Box(50, 32, 20, 30, 0)));
        var q = Shapes.Union(hook, d.Box(47.7f, 58, 4.6f, 9, 2), d.Circle(50, 75, 3.4f));
        d.Fill(d.Offset(q, 2), Palette.Ink.WithAlpha(0.5f));
        d.Fill(q, Rgba.White);
        d.Sparkle(16, 24, 6);
        d.Sparkle(86, 34, 4.5f);
        d.Sparkle(82, 84, 3.5f);
    }

    /// <summary>A round little propeller plane flying to the left, red with white wings and a round window.</summary>
    private static void PlaneLeft(Sketch d)
    {
        // 100 units across, 62.5 down (256 by 160 pixels).
        var body = Shapes.SmoothUnion(d.Ellipse(50, 34, 34, 13), d.Poly(70, 26, 94, 12, 96, 20, 84, 40, 66, 44), 4 * d.K);
        var fin = d.Poly(80, 26, 90, 6, 97, 8, 94, 28);
        var wingBack = d.Rotate(d.Ellipse(60, 30, 16, 4), 60, 30, -12);
        var wing = d.Rotate(d.Ellipse(52, 42, 22, 6), 52, 42, 8);
        var tailWing = d.Ellipse(88, 34, 10, 3.5f);
        d.Shadow(Shapes.Union(body, wing, fin), 2f, 3, 0.3f);
        d.Glossy(wingBack, Rgba.Hex("#d9e6f5"), 26, 34, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        d.Glossy(fin, Rgba.Hex("#2f8cf0"), 6, 28, rim: 1.1f, bevel: 2.5f, gloss: 0.4f, shine: false);
        d.Glossy(body, Rgba.Hex("#ff4a5a"), 21, 47, rim: 1.4f, bevel: 5, gloss: 0.55f, shine: false);
        d.Glossy(tailWing, Rgba.Hex("#f4f8ff"), 30, 38, rim: 1, bevel: 2, gloss: 0.3f, shine: false);
        d.Fill(Shapes.Intersect(body, d.Box(0, 36, 100, 4, 0)), Rgba.White.WithAlpha(0.85f));
        d.Glossy(wing, Rgba.Hex("#f4f8ff"), 36, 48, rim: 1.2f, bevel: 3, gloss: 0.35f, shine: false);
        var window = d.Circle(40, 30, 6);
        d.Fill(d.Offset(window, 1.4f), Rgba.Hex("#9a2030"));
        d.Fill(window, d.Vertical(24, 36, (0f, Rgba.Hex("#d8f4ff")), (1f, Rgba.Hex("#5ab8f0"))));
        d.Fill(d.Circle(38, 28, 2), Rgba.White.WithAlpha(0.8f));
        // The nose and the spinning propeller, drawn as a soft blur.
        d.Ball(d.Circle(17, 34, 5), 17, 34, 5, Palette.Gold, rim: 0.8f, gloss: 0.6f);
        d.Soft(d.Ellipse(12, 34, 2.5f, 15), Rgba.Hex("#e8eef8").WithAlpha(0.55f), 2);
        d.Fill(d.Ellipse(12, 34, 1.2f, 14), Rgba.Hex("#6a7080").WithAlpha(0.7f));
        // The rope to the towed banner.
        d.Fill(d.Stroke(d.Poly(95, 30, 100, 33), 0.8f), Rgba.Hex("#7a5a3a"));
        d.Sparkle(30, 12, 3);
    }

    /// <summary>The cloth banner the plane tows: white with a red border, slightly wavy.</summary>
    private static void Banner(Sketch d)
    {
        var cloth = d.Box(6, 8, 88, 60, 14);
        d.Shadow(cloth, 2, 3, 0.3f);
        d.Fill(d.Offset(cloth, 2.5f), Rgba.Hex("#ff4a5a"));
        d.Fill(cloth, d.Vertical(8, 68, (0f, Rgba.White), (1f, Rgba.Hex("#ffe9d0"))));
        d.Fill(Shapes.Intersect(cloth, d.Box(0, 8, 100, 6, 0)), Rgba.White.WithAlpha(0.6f));
    }
}
