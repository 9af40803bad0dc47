using TileBlast.Art.Painters;
using TileBlast.Art.Raster;

namespace TileBlast.Art.Catalogue;

/// <summary>
/// The joined pieces of the stone and the billboard (quarter sprites of edges, corners and middles), the stone's
/// crack decals and crack stages, and the flying bird and paper plane.
/// </summary>
internal static class StoneArt
{
    private const int Cell = ArtCatalogue.Cell;

    /// <summary>Which sides of a quarter are the piece's outer edge (painted for a left quarter; right quarters flip).</summary>
    private readonly record struct Edges(bool Side, bool Top, bool Bottom, bool Notch = false);

    internal static void Add(Action<ArtEntry> add)
    {
        // Joined quarters are a fifth taller than a quarter, so they still meet where a piece above nudges its quarters.
        void Quarter(string name, Action<Sketch> paint, bool joined = false) =>
            add(new ArtEntry("images/game_show/" + name, ArtCatalogue.Game, Cell, joined ? Cell * 6 / 5 : Cell, paint, default, Cell));

        var stone = new Dictionary<string, Edges>
        {
            ["t_l"] = new(true, true, false), ["t_r"] = new(true, true, false), ["t_m"] = new(false, true, false),
            ["d_l"] = new(true, false, true), ["m_m"] = new(false, false, false),
            ["d_m_0"] = new(false, false, true), ["d_m_1"] = new(false, false, true), ["d_m_2"] = new(false, false, true),
            ["m_l_0"] = new(true, false, false), ["m_l_1"] = new(true, false, false), ["m_l_2"] = new(true, false, false),
            ["conner_A"] = new(false, false, false, true), ["conner_B"] = new(false, false, false, true),
        };
        foreach (var (name, edges) in stone)
        {
            var e = edges;
            var mirror = name == "t_r";
            // A stable hash of the name, not the string's own hash code: the runtime draws that anew for every
            // process, and a launch that painted the stone again would show other speckles than the build's files.
            var seed = Noise.Of(name) & 0xFFFF;
            Quarter("StoneItem-stone_" + name, d => StoneQuarter(d, e, mirror, seed, name.EndsWith("_B", StringComparison.Ordinal)), true);
        }
        foreach (var (letter, edges) in new[] { ('A', new Edges(true, true, true)), ('B', new Edges(false, true, true)), ('C', new Edges(false, false, false, true)), ('D', new Edges(false, false, false)), ('E', new Edges(true, false, false)) })
        {
            foreach (var lower in new[] { false, true })
            {
                var e = lower ? edges with { Top = false } : edges with { Bottom = false };
                var low = lower;
                Quarter("Billboard_" + letter + (lower ? "_Down" : "_Up"), d => BoardQuarter(d, e, low), true);
            }
        }
        string[] cracks = ["1_Glow", "1_kesik", "2_kesik", "2_yarik", "3_kesik", "4_kesik", "8_kesik"];
        for (var i = 0; i < cracks.Length; i++)
        {
            var k = i;
            Quarter("StoneItem-Stone_Effect_" + cracks[i], d => Crack(d, k));
        }
        for (var i = 1; i <= 4; i++)
        {
            var stage = 5 - i;
            Quarter("StoneItem-Stone_State_" + i, d => CrackStage(d, stage));
        }
        Quarter("bird", Bird);
        Quarter("paperplane_fly", FlyingPlane);
    }

    private static readonly Rgba RockLight = Rgba.Hex("#b9c2d0");
    private static readonly Rgba RockDark = Rgba.Hex("#6a7384");

    /// <summary>
    /// A quarter of a stone: a speckled grey rock filling the quarter, with a rounded dark rim and a lit bevel along
    /// the sides that are the piece's outer edge; an inner corner gets a soft shadowed notch at its outer corner.
    /// </summary>
    private static void StoneQuarter(Sketch d, Edges e, bool mirror, int seed, bool lower)
    {
        var body = QuarterBody(d, e, mirror);
        d.Fill(d.Offset(body, 2.2f), Rgba.Hex("#373c47"));
        var k = d.K;
        d.PixelCanvas.Fill(body, (x, y) =>
        {
            var n = Noise.Fbm(x / k * 0.06f + seed * 0.01f, y / k * 0.06f, seed, 4);
            return Rgba.Mix(RockDark, RockLight, 0.25f + 0.6f * n);
        });
        if (e.Top) d.Fill(Shapes.Intersect(body, d.Box(-10, 6, 120, 14, 0)), Rgba.White.WithAlpha(0.28f), Blend.Atop);
        if (e.Bottom) d.Fill(Shapes.Intersect(body, d.Box(-10, 78, 120, 20, 0)), Rgba.Black.WithAlpha(0.22f), Blend.Atop);
        if (e.Side) d.Fill(Shapes.Intersect(body, d.Box(mirror ? 80 : 6, -10, 14, 120, 0)), (mirror ? Rgba.Black.WithAlpha(0.16f) : Rgba.White.WithAlpha(0.2f)), Blend.Atop);
        if (e.Notch)
        {
            var cy = lower ? 100f : 0f;
            d.Fill(Shapes.Intersect(body, d.Ring(0, cy, 30, 7)), Rgba.Black.WithAlpha(0.18f), Blend.Atop);
        }
        d.Fill(Shapes.Intersect(body, d.Circle(30 + seed % 40, 40 + seed % 30, 5)), Rgba.White.WithAlpha(0.18f), Blend.Atop);
    }

    /// <summary>The quarter's body: the square, pulled in and rounded at the piece's outer edges.</summary>
    private static Sdf QuarterBody(Sketch d, Edges e, bool mirror)
    {
        var m = (d.H - 100) / 2;
        var left = e.Side && !mirror ? 6f : -20f;
        var right = e.Side && mirror ? 94f : 120f;
        var top = e.Top ? m + 6f : -20f;
        var bottom = e.Bottom ? m + 94f : d.H + 20f;
        var round = (e.Side ? 1 : 0) + (e.Top || e.Bottom ? 1 : 0) == 2 ? 30f : 4f;
        return d.Box(left, top, right - left, bottom - top, round);
    }

    private static readonly Rgba Wood = Rgba.Hex("#e59a3a");
    private static readonly Rgba Poster = Rgba.Hex("#fff3d6");

    /// <summary>A quarter of a billboard: a cream poster panel with a warm wooden frame on the outer edges and a sky stripe.</summary>
    private static void BoardQuarter(Sketch d, Edges e, bool lower)
    {
        var body = QuarterBody(d, e, false);
        d.Fill(d.Offset(body, 2f), Wood.Darken(0.55f));
        d.Glossy(body, Wood, 0, 100, rim: 0, bevel: 6, gloss: 0.2f, shine: false);
        var inset = d.Offset(body, -10);
        d.Fill(inset, d.Vertical(0, 100, (0f, Poster), (1f, Poster.Darken(0.08f))));
        if (!lower) d.Fill(Shapes.Intersect(inset, d.Box(-20, 28, 140, 22, 0)), Rgba.Hex("#55b7ff").WithAlpha(0.55f), Blend.Atop);
        else d.Fill(Shapes.Intersect(inset, d.Box(-20, 46, 140, 16, 0)), Rgba.Hex("#ff6f91").WithAlpha(0.45f), Blend.Atop);
        if (e.Notch) d.Fill(Shapes.Intersect(inset, d.Ring(0, lower ? 100 : 0, 26, 6)), Wood.WithAlpha(0.8f), Blend.Atop);
    }

    /// <summary>Crack decals: branching dark lines with a pale edge (and a faint glow for the first one).</summary>
    private static void Crack(Sketch d, int kind)
    {
        if (kind == 0)
        {
            d.Soft(d.Circle(50, 50, 22), Rgba.White.WithAlpha(0.35f), 14);
            return;
        }
        var pts = new List<(float, float)> { (50, 20) };
        var x = 50f; var y = 20f;
        for (var i = 0; i < 2 + kind; i++)
        {
            x += (i % 2 == 0 ? 1 : -1) * (6 + kind * 2); y += 12;
            pts.Add((x, y));
        }
        var lines = new List<Sdf>();
        for (var i = 1; i < pts.Count; i++) lines.Add(d.Capsule(pts[i - 1].Item1, pts[i - 1].Item2, pts[i].Item1, pts[i].Item2, 1.6f));
        if (kind > 2) lines.Add(d.Capsule(pts[1].Item1, pts[1].Item2, pts[1].Item1 + 18, pts[1].Item2 + 6, 1.2f));
        var crack = Shapes.Union(lines.ToArray());
        d.Fill(d.Offset(crack, 1.2f), Rgba.White.WithAlpha(0.35f));
        d.Fill(crack, Rgba.Hex("#2a2e36").WithAlpha(0.9f));
    }

    /// <summary>The crack stage overlay after a hit: more cracks and chips for every layer lost.</summary>
    private static void CrackStage(Sketch d, int lost)
    {
        var lines = new List<Sdf> { d.Capsule(50, 10, 42, 40, 2f), d.Capsule(42, 40, 58, 58, 2f) };
        if (lost > 1) lines.Add(d.Capsule(58, 58, 46, 88, 2f));
        if (lost > 2) { lines.Add(d.Capsule(42, 40, 14, 50, 1.7f)); lines.Add(d.Capsule(58, 58, 86, 52, 1.7f)); }
        if (lost > 3) { lines.Add(d.Capsule(14, 50, 8, 74, 1.4f)); lines.Add(d.Capsule(86, 52, 92, 30, 1.4f)); }
        var crack = Shapes.Union(lines.ToArray());
        d.Fill(d.Offset(crack, 1.4f), Rgba.White.WithAlpha(0.3f));
        d.Fill(crack, Rgba.Hex("#262a33").WithAlpha(0.92f));
        if (lost > 2) d.Fill(d.Poly(70, 76, 80, 70, 84, 82), Rgba.Hex("#4b5262").WithAlpha(0.9f));
    }

    /// <summary>A small round yellow bird with a wing, an eye and an orange beak.</summary>
    private static void Bird(Sketch d)
    {
        var body = Shapes.SmoothUnion(d.Circle(46, 56, 28), d.Circle(66, 38, 17), 8 * d.K);
        d.Shadow(body, 2.5f, 3, 0.3f);
        d.Glossy(body, Rgba.Hex("#ffd23a"), 20, 86, rim: 1.5f, bevel: 6, gloss: 0.45f);
        d.Glossy(d.Rotate(d.Ellipse(38, 60, 16, 10), 38, 60, -25), Rgba.Hex("#ffb21a"), 50, 72, rim: 1, bevel: 3, gloss: 0.3f, shine: false);
        d.Glossy(d.Poly(80, 36, 94, 42, 80, 47), Rgba.Hex("#ff7a1c"), 36, 48, rim: 0.8f, bevel: 2, gloss: 0.3f, shine: false);
        d.Fill(d.Circle(70, 34, 4.2f), Palette.Ink);
        d.Fill(d.Circle(71.5f, 32.5f, 1.4f), Rgba.White);
        d.Fill(d.Ellipse(60, 46, 5, 3), Rgba.Hex("#ff8aa0").WithAlpha(0.6f));
    }

    /// <summary>A folded white paper plane seen from above, pointing up and right.</summary>
    private static void FlyingPlane(Sketch d)
    {
        var wingA = d.Poly(12, 62, 90, 12, 46, 70);
        var wingB = d.Poly(46, 70, 90, 12, 58, 88);
        d.Shadow(Shapes.Union(wingA, wingB), 3, 3, 0.3f);
        d.Glossy(wingA, Rgba.Hex("#f4f8ff"), 12, 70, rim: 1.2f, bevel: 4, gloss: 0.3f, shine: false);
        d.Glossy(wingB, Rgba.Hex("#c9d8ef"), 12, 88, rim: 1.2f, bevel: 4, gloss: 0.2f, shine: false);
        d.Fill(d.Capsule(46, 70, 88, 14, 0.9f), Rgba.Hex("#8fa6c8"));
    }
}
