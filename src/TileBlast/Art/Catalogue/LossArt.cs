using TileBlast.Art.Painters;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>The sprites of the out-of-moves, quit and settings windows.</summary>
internal static class LossArt
{
    public const string Folder = "images/ui/loss/";

    internal static void Add(Action<ArtEntry> add)
    {
        void Icon(string name, Action<Sketch> paint) => add(new ArtEntry(Folder + name, ArtCatalogue.Common, 128, 128, paint));
        Icon("crown_risk", d => CrownMark(d, false));
        Icon("crown_safe", d => CrownMark(d, true));
        Icon("heart_broken", BrokenHeart);
        Icon("exit_door", ExitDoor);
    }

    /// <summary>The crown on a round badge: red with a crack while it is at risk, blue with a shield once kept.</summary>
    public static void CrownMark(Sketch d, bool safe)
    {
        var disc = d.Circle(50, 52, 42);
        d.Shadow(disc, 2.5f, 3, 0.35f);
        d.Glossy(disc, Rgba.Hex(safe ? "#2f8cf0" : "#f0283c"), 10, 94, rim: 1.6f, bevel: 6, gloss: 0.45f, shine: false);
        var crown = d.Offset(d.Poly(24, 70, 26, 36, 38, 52, 50, 28, 62, 52, 74, 36, 76, 70), 2);
        d.Shadow(crown, 1.5f, 2, 0.3f);
        d.Glossy(crown, Palette.Gold, 28, 72, rim: 1.2f, bevel: 4, gloss: 0.5f, shine: false);
        if (safe)
        {
            var shield = d.Poly(62, 62, 88, 62, 88, 78, 75, 92, 62, 78);
            d.Shadow(shield, 1.5f, 2, 0.35f);
            d.Glossy(shield, Rgba.Hex("#4cc627"), 62, 92, rim: 1.2f, bevel: 3, gloss: 0.5f, shine: false);
            d.Fill(d.Stroke(d.Poly(68, 74, 74, 80, 83, 68), 2.2f), Rgba.White);
        }
        else d.Fill(d.Stroke(d.Poly(50, 30, 44, 46, 54, 54, 46, 70), 2.4f), Rgba.Hex("#5a1020"));
    }

    /// <summary>A heart split by a jagged crack, for the life a lost level cost.</summary>
    public static void BrokenHeart(Sketch d)
    {
        var heart = d.Heart(50, 54, 40);
        var crack = d.Stroke(d.Poly(52, 20, 44, 40, 56, 52, 46, 70, 52, 90), 3.5f);
        var left = Shapes.Subtract(heart, crack);
        d.Shadow(heart, 2.5f, 3, 0.35f);
        d.Glossy(left, Rgba.Hex("#ff3d5a"), 14, 94, rim: 1.6f, bevel: 6, gloss: 0.55f, shine: true);
    }

    /// <summary>A door with an arrow leaving it, for the way out of a level.</summary>
    public static void ExitDoor(Sketch d)
    {
        var door = d.Box(22, 14, 44, 74, 6);
        d.Shadow(door, 2.5f, 3, 0.35f);
        d.Glossy(door, Rgba.Hex("#c87a3a"), 14, 88, rim: 1.4f, bevel: 5, gloss: 0.4f, shine: false);
        d.Ball(d.Circle(56, 52, 4), 56, 52, 4, Palette.Gold, rim: 0.8f, gloss: 0.7f);
        var arrow = Shapes.Union(d.Box(58, 46, 24, 12, 3), d.Poly(78, 36, 94, 52, 78, 68));
        d.Shadow(arrow, 1.5f, 2, 0.35f);
        d.Glossy(arrow, Rgba.Hex("#4cc627"), 36, 68, rim: 1.2f, bevel: 3, gloss: 0.5f, shine: false);
    }
}
