using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items;

/// <summary>
/// Builds a headless board from a text picture, top row first, for the item tests. Rows are either one character
/// per cell ("RRG.") or tokens separated by spaces ("R dR c2 ."). A token is a letter from <see cref="Letters"/>,
/// or a tile id in decimal ("79"), optionally followed by '*' (a bubble lock on the cell) or '@' (a cage on the
/// cell). Cells can also get extra properties by (column, row from top). The started level is
/// <see cref="LevelManager.currentLevel"/> (see <see cref="PictureLevel"/>).
/// </summary>
internal static class BoardPicture
{
    /// <summary>
    /// The letters: Y R B G P O the six cube colours; '.' an empty cell; '#' no cell; 'h'/'r' a horizontal/vertical
    /// rocket ('v' also vertical); 'b' a bomb; 'd' a yellow disco ball and dY dR dB dG dP dO a disco ball of that
    /// colour; 'x' a gift barrel; 'c' a crate, c1..c3 a crate of that many layers; 'k' a duck; 'n' a pinata;
    /// 'l' a balloon; 'e' an egg; 'm' a metal crate; 's' a stone; 'w' a water melon.
    /// </summary>
    public static readonly Dictionary<string, int> Letters = new(StringComparer.Ordinal)
    {
        ["Y"] = 1, ["R"] = 2, ["B"] = 3, ["G"] = 4, ["P"] = 5, ["O"] = 6,
        ["."] = TiledEditorId.Empty, ["#"] = TiledEditorId.None,
        ["h"] = TiledEditorId.RocketHorizantal, ["r"] = TiledEditorId.RocketVertical, ["v"] = TiledEditorId.RocketVertical,
        ["b"] = TiledEditorId.Bomb,
        ["d"] = TiledEditorId.DiscoBallColor1, ["dY"] = TiledEditorId.DiscoBallColor1, ["dR"] = TiledEditorId.DiscoBallColor2,
        ["dB"] = TiledEditorId.DiscoBallColor3, ["dG"] = TiledEditorId.DiscoBallColor4, ["dP"] = TiledEditorId.DiscoBallColor5,
        ["dO"] = TiledEditorId.DiscoBallColor6,
        ["x"] = TiledEditorId.BarrelItem,
        ["c"] = TiledEditorId.Crate, ["c1"] = TiledEditorId.CrateLayer1, ["c2"] = TiledEditorId.CrateLayer2, ["c3"] = TiledEditorId.CrateLayer3,
        ["k"] = TiledEditorId.Duck1, ["n"] = TiledEditorId.Pinata, ["l"] = TiledEditorId.Balloon, ["e"] = TiledEditorId.EasterEgg,
        ["m"] = TiledEditorId.MetalCrate, ["s"] = TiledEditorId.Stone, ["w"] = TiledEditorId.WaterMelon,
    };

    /// <summary>The picture's cells as (tile id, bubble, cage) by row from the top.</summary>
    public static List<List<(int Id, bool Bubble, bool Cage)>> Parse(string picture)
    {
        var rows = new List<List<(int, bool, bool)>>();
        foreach (var raw in picture.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var tokens = line.Contains(' ', StringComparison.Ordinal)
                ? line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                : line.Select(c => c.ToString()).ToArray();
            var row = new List<(int, bool, bool)>();
            foreach (var t in tokens) row.Add(Token(t));
            rows.Add(row);
        }
        if (rows.Count == 0) throw new ArgumentException("empty picture");
        if (rows.Any(r => r.Count != rows[0].Count)) throw new ArgumentException("picture rows differ in length: " + picture);
        return rows;
    }

    private static (int, bool, bool) Token(string t)
    {
        var bubble = false;
        var cage = false;
        while (t.Length > 1 && (t[^1] == '*' || t[^1] == '@'))
        {
            if (t[^1] == '*') bubble = true; else cage = true;
            t = t[..^1];
        }
        if (Letters.TryGetValue(t, out var id)) return (id, bubble, cage);
        if (int.TryParse(t, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out id)) return (id, bubble, cage);
        throw new ArgumentException("unknown picture token: " + t);
    }

    /// <summary>
    /// Builds and starts the level of the picture on <paramref name="w"/>. Refills draw the given drop tile ids
    /// (default green); <paramref name="props"/> adds cell properties by (column, row from top);
    /// <paramref name="groups"/> replaces the drop groups when given.
    /// </summary>
    public static BoardWorld Picture(this BoardWorld w, string picture, int level = 10, int moves = 20, int[]? drops = null,
        Dictionary<(int C, int R), (string Key, string Value)[]>? props = null, (string Name, int Count)[]? goals = null,
        JObject[]? groups = null)
    {
        var rows = Parse(picture);
        var cells = new Dictionary<(int C, int R), JObject>();
        var grid = new int[rows.Count][];
        for (var r = 0; r < rows.Count; r++)
        {
            grid[r] = new int[rows[r].Count];
            for (var c = 0; c < rows[r].Count; c++)
            {
                var (id, bubble, cage) = rows[r][c];
                grid[r][c] = id;
                var extra = new List<(string, string)>();
                if (cage) extra.Add(("Frame", "1"));
                if (props is not null && props.TryGetValue((c, r), out var more)) extra.AddRange(more);
                if (bubble || extra.Count > 0) cells[(c, r)] = LevelFixture.Cell(id, bubble ? 1 : 0, extra.ToArray());
            }
        }
        var dropItems = (drops ?? [4]).Select(id => (id, 0)).ToArray();
        var doc = LevelFixture.Doc(grid, goals ?? [("redcubegoal", 999)],
            groups ?? [LevelFixture.Group("group1", 1, 100, [], dropItems)], cells, moves);
        var lv = new Level(level);
        lv.Load(doc);
        return w.Play(lv, level);
    }

    /// <summary>The level the picture started (the world's own <c>Level</c> belongs to its letter builder).</summary>
    public static Level PictureLevel(this BoardWorld _) => LevelManager.currentLevel!;

    /// <summary>A new headless board world showing the picture.</summary>
    public static BoardWorld New(string picture, int seed = 7, int level = 10, int moves = 20, int[]? drops = null,
        Dictionary<(int C, int R), (string Key, string Value)[]>? props = null, (string Name, int Count)[]? goals = null,
        JObject[]? groups = null)
    {
        var w = new BoardWorld(seed);
        try { return w.Picture(picture, level, moves, drops, props, goals, groups); }
        catch { w.Dispose(); throw; }
    }

    /// <summary>The cell at (column, row from the top) of the picture.</summary>
    public static Slot At(this BoardWorld w, int column, int rowFromTop) =>
        w.Cell(column, LevelManager.gridHeight - 1 - rowFromTop);
}
