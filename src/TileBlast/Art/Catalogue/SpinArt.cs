using TileBlast.Art.Painters;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>
/// The out-of-moves prize wheel: a quarter of the wheel (two slots; four of them make the wheel), the gold rim, the
/// pointer, the hub and the rim's bulbs.
/// </summary>
internal static class SpinArt
{
    public const string Folder = "images/ui/spin/";

    /// <summary>The wheel's slot colours, a quarter's first and second slot.</summary>
    private static readonly Rgba SlotA = Rgba.Hex("#ff5f8f"), SlotB = Rgba.Hex("#ffe07a");

    internal static void Add(Action<ArtEntry> add)
    {
        add(new ArtEntry(Folder + "wheel_piece", ArtCatalogue.GameUi, 256, 256, Piece));
        add(new ArtEntry(Folder + "wheel_rim", ArtCatalogue.GameUi, 256, 256, Rim));
        add(new ArtEntry(Folder + "wheel_pointer", ArtCatalogue.GameUi, 128, 128, Pointer));
        add(new ArtEntry(Folder + "bulb_off", ArtCatalogue.GameUi, 64, 64, d => Bulb(d, false)));
        add(new ArtEntry(Folder + "bulb_on", ArtCatalogue.GameUi, 64, 64, d => Bulb(d, true)));
        add(new ArtEntry(Folder + "infinite", ArtCatalogue.GameUi, 128, 64, Infinite));
    }

    /// <summary>A sector of the wheel from angle a0 to a1 (degrees clockwise from the top) around the centre.</summary>
    private static Sdf Sector(Sketch d, float a0, float a1, float r)
    {
        var pts = new List<float> { 50, 50 };
        for (var k = 0; k <= 12; k++)
        {
            var a = (a0 + (a1 - a0) * k / 12f) * MathF.PI / 180f;
            pts.Add(50 + MathF.Sin(a) * r);
            pts.Add(50 - MathF.Cos(a) * r);
        }
        return d.Poly(pts.ToArray());
    }

    /// <summary>Two slots of the wheel: from 22.5 degrees left of the top to 67.5 degrees right of it.</summary>
    private static void Piece(Sketch d)
    {
        var first = Sector(d, -22.5f, 22.5f, 47);
        var second = Sector(d, 22.5f, 67.5f, 47);
        d.Fill(first, d.Radial(50, 50, 47, (0f, Rgba.Hex("#ffd0df")), (1f, SlotA)));
        d.Fill(second, d.Radial(50, 50, 47, (0f, Rgba.Hex("#fff8dc")), (1f, SlotB)));
        foreach (var a in new[] { -22.5f, 22.5f, 67.5f })
        {
            var rad = a * MathF.PI / 180f;
            d.Fill(d.Stroke(d.Poly(50, 50, 50 + MathF.Sin(rad) * 47, 50 - MathF.Cos(rad) * 47), 0.9f), Rgba.White.WithAlpha(0.85f));
        }
    }

    /// <summary>The still parts over the turning slots: the gold rim with a darker inner edge, and the hub with its star.</summary>
    private static void Rim(Sketch d)
    {
        var ring = d.Ring(50, 50, 47.5f, 3.6f);
        d.Shadow(ring, 1.5f, 2.5f, 0.35f);
        d.Glossy(ring, Palette.Gold, 2, 98, rim: 1.2f, bevel: 2.5f, gloss: 0.5f, shine: false);
        d.Fill(d.Ring(50, 50, 44, 0.6f), Rgba.Hex("#b87a10"));
        var hub = d.Circle(50, 50, 10);
        d.Shadow(hub, 1f, 1.5f, 0.4f);
        d.Glossy(hub, Palette.Gold, 40, 60, rim: 0.8f, bevel: 2, gloss: 0.55f);
        d.Glossy(d.Star(50, 50.5f, 6, 2.8f, 5, 0.5f), Rgba.Hex("#ff7a2a"), 44, 56, rim: 0.5f, bevel: 1, gloss: 0.5f, shine: false);
    }

    /// <summary>A red pointer dropping onto the wheel from the top.</summary>
    private static void Pointer(Sketch d)
    {
        var tip = Shapes.Union(d.Circle(50, 34, 24), d.Poly(28, 44, 72, 44, 50, 96));
        d.Shadow(tip, 2.5f, 3, 0.4f);
        d.Glossy(tip, Rgba.Hex("#f0283c"), 10, 96, rim: 1.6f, bevel: 6, gloss: 0.55f);
        d.Ball(d.Circle(50, 34, 9), 50, 34, 9, Palette.Gold, rim: 1f, gloss: 0.7f);
    }

    /// <summary>A rim bulb: lit yellow with a glow, or an unlit warm white.</summary>
    private static void Bulb(Sketch d, bool on)
    {
        var ball = d.Circle(50, 50, on ? 26 : 22);
        if (on) d.Glow(ball, Rgba.Hex("#fff27a").WithAlpha(0.9f), 20);
        d.Ball(ball, 50, 50, on ? 26 : 22, on ? Rgba.Hex("#fff36b") : Rgba.Hex("#d9b98a"), rim: 1.2f, gloss: 0.8f);
    }

    /// <summary>The infinity mark of a timed free booster.</summary>
    private static void Infinite(Sketch d)
    {
        var loop = Shapes.Union(d.Ring(30, 25, 16, 5), d.Ring(70, 25, 16, 5));
        d.Shadow(loop, 1.5f, 2, 0.35f);
        d.Glossy(loop, Rgba.Hex("#3fb8ff"), 6, 44, rim: 1.2f, bevel: 2, gloss: 0.5f, shine: false);
    }
}
