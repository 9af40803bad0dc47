using TileBlast.Art.Painters;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>
/// The pictures of the hall's treasure hunt and daily collect: the parchment map (torn corners, a dotted trail
/// and the cross), the map lit up once every piece is in, the loose map piece that flies in after a win, (the
/// challenge's item icons are the level's, in this folder too).
/// </summary>
internal static class HuntArt
{
    public const string Folder = "images/ui/activity/";

    internal static void Add(Action<ArtEntry> add)
    {
        add(new ArtEntry(Folder + "TH_map", ArtCatalogue.Common, 128, 128, d => Map(d, false)));
        add(new ArtEntry(Folder + "TH_map_open", ArtCatalogue.Common, 128, 128, d => Map(d, true)));
        add(new ArtEntry(Folder + "TH_piece", ArtCatalogue.Common, 96, 96, Piece));
    }

    private static Sdf Parchment(Sketch d) =>
        d.Poly(12, 18, 30, 12, 52, 17, 74, 11, 90, 16, 88, 40, 92, 62, 87, 86, 66, 90, 44, 85, 24, 90, 10, 84, 14, 60, 9, 38);

    private static void Map(Sketch d, bool open)
    {
        var paper = Parchment(d);
        if (open) d.Glow(paper, Rgba.Hex("#ffd84a"), 9);
        d.Shadow(paper, 3, 4, 0.35f);
        d.Fill(paper, d.Vertical(10, 90, (0, Rgba.Hex("#fbe7b5")), (1, Rgba.Hex("#e5bf7a"))));
        d.Fill(d.Stroke(paper, 2.2f), Rgba.Hex("#a8743a"));
        // Folds.
        d.Fill(d.Box(36, 14, 1.4f, 74, 0), Rgba.Hex("#c89a5a").WithAlpha(0.55f));
        d.Fill(d.Box(64, 13, 1.4f, 75, 0), Rgba.Hex("#c89a5a").WithAlpha(0.55f));
        // The dotted trail towards the cross.
        float[] trail = [22, 74, 30, 66, 40, 62, 50, 58, 56, 50, 60, 42, 66, 36];
        for (var i = 0; i < trail.Length; i += 2) d.Fill(d.Circle(trail[i], trail[i + 1], 2.2f), Rgba.Hex("#8a4f22"));
        var cross = Shapes.Union(d.Rotate(d.Box(64, 27, 18, 5, 2), 73, 29.5f, 45), d.Rotate(d.Box(64, 27, 18, 5, 2), 73, 29.5f, -45));
        d.Fill(d.Offset(cross, 1.2f), Rgba.White.WithAlpha(0.6f));
        d.Fill(cross, Rgba.Hex("#e0362c"));
        // A little island with a palm.
        d.Fill(d.Ellipse(26, 34, 10, 6), Rgba.Hex("#6cc24a"));
        d.Fill(d.Box(25, 22, 2.4f, 12, 1), Rgba.Hex("#8a5a2a"));
        d.Fill(Shapes.Union(d.Ellipse(21, 22, 6, 2.4f), d.Ellipse(31, 22, 6, 2.4f)), Rgba.Hex("#3f9a2f"));
        if (!open) return;
        d.Sparkle(80, 20, 9);
        d.Sparkle(20, 80, 7);
        d.Sparkle(84, 78, 6);
    }

    private static void Piece(Sketch d)
    {
        var piece = d.Poly(18, 22, 46, 14, 80, 24, 76, 54, 84, 80, 50, 86, 20, 78, 26, 50);
        d.Glow(piece, Rgba.Hex("#ffe27a"), 6);
        d.Shadow(piece, 2, 3, 0.3f);
        d.Fill(piece, d.Vertical(14, 86, (0, Rgba.Hex("#fbe7b5")), (1, Rgba.Hex("#e2b86e"))));
        d.Fill(d.Stroke(piece, 2), Rgba.Hex("#a8743a"));
        for (var i = 0; i < 4; i++) d.Fill(d.Circle(30 + i * 10, 64 - i * 8, 2.4f), Rgba.Hex("#8a4f22"));
        d.Fill(Shapes.Union(d.Rotate(d.Box(58, 26, 16, 5, 2), 66, 28.5f, 45), d.Rotate(d.Box(58, 26, 16, 5, 2), 66, 28.5f, -45)), Rgba.Hex("#e0362c"));
        d.Sparkle(74, 18, 7);
    }
}
