using System.Globalization;
using Newtonsoft.Json.Linq;

namespace TileBlast.LevelTool.Road;

/// <summary>
/// Builds one candidate of a road level from the authored board shapes and the kinds known at its place: the shape,
/// colours, kinds and amounts are drawn from a random source seeded by the road's seed, the level and the attempt, so
/// the same seed builds the same candidates. The move count is set afterwards, from the robot's games.
/// </summary>
public static class RoadBuilder
{
    /// <summary>A board shape, top row first: '#' a cell, '.' no cell.</summary>
    public sealed record Shape(string Name, string[] Rows);

    /// <summary>The authored board shapes.</summary>
    public static readonly Shape[] Shapes =
    [
        new("square", ["#########", "#########", "#########", "#########", "#########", "#########", "#########", "#########", "#########"]),
        new("tall", [".#######.", ".#######.", ".#######.", ".#######.", ".#######.", ".#######.", ".#######.", ".#######.", ".#######.", ".#######."]),
        new("corners", ["..#####..", ".#######.", "#########", "#########", "#########", "#########", "#########", ".#######.", "..#####.."]),
        new("cross", ["..#####..", "..#####..", "#########", "#########", "#########", "#########", "#########", "..#####..", "..#####.."]),
        new("notch", ["#########", "#########", "#########", "###...###", "###...###", "#########", "#########", "#########", "#########"]),
        new("pillars", ["#########", "#########", "#########", "##.###.##", "##.###.##", "##.###.##", "#########", "#########", "#########"]),
        new("cup", ["###...###", "###...###", "#########", "#########", "#########", "#########", "#########", "#########", ".#######."]),
        new("arch", ["#########", "#########", "#########", "#########", "#########", "#########", "###...###", "###...###", "###...###"]),
        new("wide", ["#########", "#########", "#########", "#########", "#########", "#########", "#########", "#########"]),
        new("diamond", ["...###...", "..#####..", ".#######.", "#########", "#########", "#########", ".#######.", "..#####..", "...###..."]),
        new("gate", ["#########", "#########", "##.....##", "#########", "#########", "#########", "#########", "#########", "#########", "#########"]),
        new("small", [".#######.", ".#######.", ".#######.", ".#######.", ".#######.", ".#######.", ".#######."]),
    ];

    private const int Cube = 21, NoCell = 0, Placeholder = 9;

    /// <summary>What a candidate is made of, for the road's manifest.</summary>
    public sealed record Candidate(int Level, int Attempt, string ShapeName, string[] Kinds, JObject Document);

    private sealed class Board
    {
        public readonly int W, H;
        public readonly int[,] Id;
        public readonly bool[,] Cage, Bubble;
        public readonly Dictionary<(int C, int R), (string Key, string Value)[]> Props = new();

        public Board(Shape shape)
        {
            H = shape.Rows.Length;
            W = shape.Rows[0].Length;
            Id = new int[W, H];
            Cage = new bool[W, H];
            Bubble = new bool[W, H];
            for (var r = 0; r < H; r++)
                for (var c = 0; c < W; c++)
                    Id[c, r] = shape.Rows[r][c] == '#' ? Cube : NoCell;
        }

        public bool Free(int c, int r) => c >= 0 && r >= 0 && c < W && r < H && Id[c, r] == Cube && !Cage[c, r] && !Bubble[c, r];

        /// <summary>Every cell below this one in its column is a board cell (a piece can be brought down).</summary>
        public bool OpenBelow(int c, int r)
        {
            for (var y = r + 1; y < H; y++)
                if (Id[c, y] == NoCell) return false;
            return true;
        }

        public IEnumerable<(int C, int R)> FreeCells(int fromRow = 0, int toRow = int.MaxValue)
        {
            for (var r = Math.Max(0, fromRow); r < Math.Min(H, toRow); r++)
                for (var c = 0; c < W; c++)
                    if (Free(c, r)) yield return (c, r);
        }
    }

    /// <summary>Builds candidate <paramref name="attempt"/> of a road level.</summary>
    /// <summary>
    /// The kinds a late attempt keeps to when the first ones missed their place: those whose pieces the robot
    /// clears at a steady pace (no emitters, nothing that has to be brought down through the board).
    /// </summary>
    public static readonly HashSet<string> Steady = new(StringComparer.Ordinal)
    {
        "crate", "balloon", "cage", "bubble", "egg", "honey", "colorcrate", "watermelon", "pinata", "oyster", "lightbulb",
        "colorballoon", "bookshelf", "ringbox", "potion", "rocket", "bomb",
    };

    /// <summary>The attempt from which a level keeps to the <see cref="Steady"/> kinds (its new kind aside).</summary>
    public const int SteadyFrom = 9;

    public static Candidate Build(int level, int seed, int attempt)
    {
        var random = new Random(Mix(seed, level, attempt));
        var shape = Shapes[random.Next(Shapes.Length)];
        var board = new Board(shape);
        var colours = level < 120 ? 4 : level < 400 ? 4 + random.Next(2) : 5;
        var palette = Enumerable.Range(1, 6).OrderBy(_ => random.Next()).Take(colours).Order().ToArray();

        var intro = RoadKinds.IntroducedAt(level);
        var kinds = new List<RoadKind>();
        if (intro is not null) kinds.Add(intro);
        else
        {
            var known = RoadKinds.KnownAt(level).Where(k => attempt < SteadyFrom || Steady.Contains(k.Key)).ToList();
            var count = level < 100 ? 1 + random.Next(2) : level < 300 ? 2 : 2 + random.Next(2);
            while (kinds.Count < count)
            {
                // Kinds met lately come back more often, so each new one is seen mixed with the others soon after.
                var weights = known.Select(k => kinds.Contains(k) ? 0 : level - k.Intro < 60 ? 4.0 : 1.0).ToArray();
                var pick = random.NextDouble() * weights.Sum();
                for (var i = 0; i < known.Count; i++)
                {
                    pick -= weights[i];
                    if (pick > 0 || weights[i] == 0) continue;
                    kinds.Add(known[i]);
                    break;
                }
            }
        }
        // Harder levels carry more of their pieces.
        var scale = RoadPlan.RoleOf(level) == RoadPlan.Role.Harder ? 1.3 : 1.0;
        var goals = new List<(string Name, int Count)>();
        var guideCells = new List<(int C, int R)>();
        var placed = new List<RoadKind>();
        foreach (var kind in kinds)
        {
            var amount = (int)Math.Round((kind.Min + random.Next(kind.Max - kind.Min + 1)) * scale);
            var cells = Place(board, kind, amount, palette, random);
            if (cells.Count == 0) continue;
            placed.Add(kind);
            if (kind == intro) guideCells.AddRange(cells);
            if (kind.Goal is null) continue;
            var goalCount = kind.Key switch
            {
                "hat" => 4 + random.Next(5),
                "fish" => 3 + random.Next(4),
                "pump" => 3 + random.Next(3),
                _ => cells.Count,
            };
            var existing = goals.FindIndex(g => g.Name == kind.Goal);
            if (existing >= 0) goals[existing] = (kind.Goal, goals[existing].Count + goalCount);
            else goals.Add((kind.Goal, goalCount));
        }
        // A level whose pieces have no goal of their own (or one in three others) also asks for cubes of a colour.
        if (goals.Count == 0 || (goals.Count < 3 && random.Next(3) == 0))
        {
            var colour = palette[random.Next(palette.Length)];
            goals.Add((ColourGoal(colour), 15 + random.Next(4 + level / 40)));
        }
        var doc = Document(level, shape, board, palette, goals, placed, intro is null ? null : (intro, guideCells));
        return new Candidate(level, attempt, shape.Name, placed.Select(k => k.Key).ToArray(), doc);
    }

    private static string ColourGoal(int colour) => new[] { "yellowcubegoal", "redcubegoal", "bluecubegoal", "greencubegoal", "purplecubegoal", "orangecubegoal" }[colour - 1];

    /// <summary>Lays the pieces of a kind; the cells used (the anchor cell of a block).</summary>
    private static List<(int C, int R)> Place(Board b, RoadKind kind, int amount, int[] palette, Random random)
    {
        var used = new List<(int C, int R)>();
        for (var n = 0; n < amount; n++)
        {
            var colour = palette[random.Next(palette.Length)];
            var variant = random.Next(4);
            switch (kind.Shape)
            {
                case Placement.Cage or Placement.Bubble:
                    if (Pick(b.FreeCells(2), random) is not { } lockCell) return used;
                    if (kind.Shape == Placement.Cage) b.Cage[lockCell.C, lockCell.R] = true;
                    else b.Bubble[lockCell.C, lockCell.R] = true;
                    used.Add(lockCell);
                    break;
                case Placement.Top:
                    if (Pick(b.FreeCells(0, 3).Where(p => b.OpenBelow(p.C, p.R)), random) is not { } top) return used;
                    b.Id[top.C, top.R] = RoadKinds.Tile(kind.Key, colour, variant);
                    used.Add(top);
                    break;
                case Placement.Block2:
                    // The anchor is the block's bottom-left cell; the block sits below the top two rows.
                    var blocks = b.FreeCells(2).Where(p => b.Free(p.C + 1, p.R) && b.Free(p.C, p.R - 1) && b.Free(p.C + 1, p.R - 1)
                                                           && b.OpenBelow(p.C, p.R) && b.OpenBelow(p.C + 1, p.R)).ToList();
                    if (Pick(blocks, random) is not { } at) return used;
                    b.Id[at.C, at.R] = RoadKinds.Tile(kind.Key, colour, variant);
                    b.Id[at.C + 1, at.R] = b.Id[at.C, at.R - 1] = b.Id[at.C + 1, at.R - 1] = Placeholder;
                    used.Add(at);
                    break;
                case Placement.Billboard:
                    var boards = b.FreeCells(1).Where(p => Enumerable.Range(0, 3).All(dc => b.Free(p.C + dc, p.R) && b.Free(p.C + dc, p.R - 1))).ToList();
                    if (Pick(boards, random) is not { } bb) return used;
                    for (var dc = 0; dc < 3; dc++) b.Id[bb.C + dc, bb.R] = b.Id[bb.C + dc, bb.R - 1] = RoadKinds.Tile(kind.Key, colour, variant);
                    used.Add(bb);
                    break;
                case Placement.Wall:
                    var walls = b.FreeCells(3).Where(p => b.Free(p.C + 1, p.R) && b.Free(p.C + 2, p.R)).ToList();
                    if (Pick(walls, random) is not { } w) return used;
                    for (var dc = 0; dc < 3; dc++)
                    {
                        b.Id[w.C + dc, w.R] = RoadKinds.Tile(kind.Key, colour, variant);
                        b.Props[(w.C + dc, w.R)] = [("wall", "1"), ("capacity", "8"), ("order", used.Count.ToString(CultureInfo.InvariantCulture)), ("offset", "0:0"), ("matchType", "0")];
                    }
                    used.Add(w);
                    break;
                case Placement.Blaster:
                    if (Pick(b.FreeCells(2), random) is not { } bl) return used;
                    b.Id[bl.C, bl.R] = RoadKinds.Tile(kind.Key, colour, variant);
                    b.Props[bl] = [("capacity", "5"), ("matchType", "0"), ("order", used.Count.ToString(CultureInfo.InvariantCulture))];
                    used.Add(bl);
                    break;
                default:
                    if (Pick(b.FreeCells(), random) is not { } cell) return used;
                    b.Id[cell.C, cell.R] = RoadKinds.Tile(kind.Key, colour, variant);
                    used.Add(cell);
                    break;
            }
        }
        return used;
    }

    private static (int C, int R)? Pick(IEnumerable<(int C, int R)> cells, Random random)
    {
        var list = cells as IList<(int C, int R)> ?? cells.ToList();
        return list.Count == 0 ? null : list[random.Next(list.Count)];
    }

    private static JObject Document(int level, Shape shape, Board b, int[] palette, List<(string Name, int Count)> goals, List<RoadKind> kinds,
                                     (RoadKind Kind, List<(int C, int R)> Cells)? intro)
    {
        var cells = new JArray();
        for (var r = 0; r < b.H; r++)
            for (var c = 0; c < b.W; c++)
            {
                var props = new JArray(b.Props.GetValueOrDefault((c, r), []).Select(p => new JObject { ["Key"] = p.Key, ["Value"] = p.Value }));
                if (b.Cage[c, r]) props.Add(new JObject { ["Key"] = "Frame", ["Value"] = "1" });
                cells.Add(new JObject
                {
                    ["TiledObject"] = new JObject { ["Id"] = b.Id[c, r], ["Properties"] = props },
                    ["BubbleCount"] = b.Bubble[c, r] ? 1 : 0,
                });
            }
        var doc = new JObject
        {
            ["Name"] = shape.Name + (kinds.Count == 0 ? "" : "_" + string.Join("_", kinds.Select(k => k.Key))),
            ["Version"] = "1",
            ["Width"] = b.W,
            ["Height"] = b.H,
            ["MoveCount"] = 1,
            ["Stars"] = new JArray(20, 90, 200),
            ["GoalList"] = new JArray(goals.Select(g => new JObject { ["Name"] = g.Name, ["Count"] = g.Count })),
            ["CellList"] = cells,
            ["GroupList"] = new JArray(new JObject
            {
                ["Name"] = "group1", ["UseForDrop"] = 1, ["Ratio"] = 100, ["DropPosList"] = new JArray(),
                ["Items"] = new JArray(palette.Select(p => new JObject { ["Id"] = p, ["Ratio"] = 0 })),
            }),
            ["PotionColorData"] = JValue.CreateNull(),
        };
        if (intro is { } first && first.Cells.Count > 0) doc["Guide"] = new JArray(Guide(b, first.Cells));
        return doc;
    }

    /// <summary>
    /// The first meeting with a kind: a tip over the board that lights up the new pieces and tells how to break
    /// them; any tap closes it.
    /// </summary>
    private static JObject Guide(Board b, List<(int C, int R)> cells) => new()
    {
        ["highLightHinder"] = TileBlast.Board.Level.TryTileBit(b.Id[cells[0].C, cells[0].R], out var bit) && bit > 0 ? bit : -1,
        ["highLightGoal"] = false,
        ["highLightQuillo"] = false,
        ["handActive"] = false,
        ["handSlotPos"] = 0,
        ["arrowActive"] = false,
        ["arrowCount"] = 0,
        ["nextGuideEvent"] = 0,
        // A slot's index runs up each column from the bottom row.
        ["highLightSlots"] = new JArray(cells.Select(p => p.C * b.H + (b.H - 1 - p.R)).Distinct()),
        ["guideType"] = 4,
        ["propType"] = 0,
        ["tipType"] = 0,
        ["tipPosY"] = "300",
        ["tipText"] = "guide_obstacle",
        ["arrowTypes"] = new JArray(),
        ["arrowFollowTypes"] = new JArray(),
        ["arrowSlotTypeIndex"] = new JArray(),
        ["arrowStartAnimation"] = new JArray(),
        ["arrowScales"] = new JArray(),
        ["arrowPostionXs"] = new JArray(),
        ["arrowPostionYs"] = new JArray(),
        ["arrowStartPostionXs"] = new JArray(),
        ["arrowStartPostionYs"] = new JArray(),
    };

    /// <summary>Sets a candidate's move count and the score of its stars (as the hand-made levels do).</summary>
    public static void SetMoves(JObject doc, int moves)
    {
        doc["MoveCount"] = moves;
        doc["Stars"] = new JArray(20 * moves, 90 * moves, 200 * moves);
    }

    /// <summary>A start for a candidate that does not depend on the process.</summary>
    public static int Mix(int seed, int level, int attempt) =>
        (int)(((uint)seed * 2654435761u ^ (uint)level * 40503u * 65537u ^ (uint)(attempt + 1) * 2246822519u) & int.MaxValue);
}
