using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;

namespace TileBlast.Board;

/// <summary>
/// The whole check of a level document, run by the level tool before a level ships and by the game on every level
/// of a downloaded package before it is installed: it loads into the level model, every tile and goal is known, every goal
/// can be reached on its board, borders and drop groups are consistent, no cell has both a bubble and a cage, and
/// the move budget is not below a rough estimate of the moves the goals need.
/// </summary>
public static class LevelLinter
{
    /// <summary>The first main level on which a group can make each special.</summary>
    public const int RocketLevel = 2, BombLevel = 3, DiscoLevel = 4;

    public sealed record Result(List<string> Errors, double EstimatedMoves, int MoveCount);

    /// <summary>The level number and side flag of a level file name ("0007", "b0012", with any extension).</summary>
    public static bool TryParseName(string fileName, out bool side, out int number) => LevelDocument.TryParseName(fileName, out side, out number);

    public static Result Lint(JToken document, int number, bool side)
    {
        var errors = new List<string>();
        // What the game refuses to play comes first, in the game's own words.
        var refused = LevelDocument.Problems(document);
        if (refused.Count > 0) return new Result(refused.Select(p => "does not load: " + p).ToList(), 0, 0);
        var doc = (JObject)document;

        var level = new Level(number);
        var saved = Level.Difficulty;
        try
        {
            // Start tiles are drawn as in the level screen, which always has a difficulty control, from a
            // generator of the check's own: the game's seeded draws stay as they would be without it.
            Level.Difficulty = new LintDifficulty();
            using var aside = GameRandom.Aside();
            level.Load(doc);
            level.Reload();
        }
        catch (LevelFormatException e)
        {
            return new Result(["does not load: " + e.Message], 0, 0);
        }
        finally
        {
            Level.Difficulty = saved;
        }

        var width = level.GetWidth();
        var fileHeight = JsonEx.GetInt(doc["Height"]);
        var h = level.GetHeight();
        var moves = level.GetMoveCount();
        CheckStars(doc, errors);

        var groups = (JArray)doc["GroupList"]!;
        var groupByName = new Dictionary<string, JObject>();
        foreach (var g in groups.OfType<JObject>()) groupByName.TryAdd(JsonEx.GetString(g["Name"]), g);

        // Tiles and locks.
        var existsInColumn = new bool[width];
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < fileHeight; r++)
            {
                var cell = level._getCell(c, r);
                var id = JsonEx.GetInt(cell, "TiledObject", "Id");
                var where = $"cell ({c}, {r})";
                if (r == h)
                {
                    if (id != TiledEditorId.Seperator) errors.Add($"{where}: the separator row must be all separator tiles");
                    continue;
                }
                if (id != 0 && r < h) existsInColumn[c] = true;
                if (Level.IsGroupTile(id))
                {
                    var gname = "group" + (id - 20);
                    if (!groupByName.TryGetValue(gname, out var g) || g["Items"] is not JArray { Count: > 0 })
                        errors.Add($"{where}: tile {id} draws from \"{gname}\", which is missing or empty");
                }
                else if (!Level.TryTileBit(id, out _))
                {
                    errors.Add($"{where}: unknown tile {id}");
                    continue;
                }
                var props = cell["TiledObject"]?["Properties"] as JArray ?? [];
                var keys = props.Select(p => JsonEx.GetString(p, "Key")).ToList();
                var bubble = JsonEx.GetInt(cell["BubbleCount"]) > 0;
                var frame = keys.Contains("Frame");
                if (bubble && frame) errors.Add($"{where}: a bubble and a cage on one cell");
                if (id == 0 && (bubble || frame)) errors.Add($"{where}: a lock on a cell that does not exist");
                if (r > h && (bubble || frame || keys.Count > 0)) errors.Add($"{where}: predefined drops carry no locks or properties");
            }
        }

        // What the board gives its goals: the game refuses a level whose goals it cannot reach.
        var supply = LevelGoalSupply.Of(level, doc);
        var colours = supply.DropColours;

        // Drop groups.
        var dropGroups = groups.OfType<JObject>().Where(g => JsonEx.GetInt(g["UseForDrop"]) == 1).ToList();
        var served = new bool[width];
        var group1 = dropGroups.FirstOrDefault(g => JsonEx.GetString(g["Name"]) == "group1");
        if (group1 is null) errors.Add("no drop group \"group1\" (the colours of new cubes)");
        foreach (var g in groups.OfType<JObject>())
        {
            var gname = JsonEx.GetString(g["Name"]);
            var items = g["Items"] as JArray ?? [];
            if (items.Count == 0) errors.Add($"group \"{gname}\" has no items");
            foreach (var item in items)
            {
                var id = JsonEx.GetInt(item, "Id");
                if (!Level.TryTileBit(id, out var bit) || bit <= 0) errors.Add($"group \"{gname}\": unknown item tile {id}");
                else if (gname is "group1" or "group2" && !Util.BitIsCube(bit)) errors.Add($"group \"{gname}\": item tile {id} is not a cube");
            }
        }
        foreach (var g in dropGroups)
        {
            var gname = JsonEx.GetString(g["Name"]);
            if (JsonEx.GetInt(g["Ratio"]) <= 0) errors.Add($"drop group \"{gname}\" has a \"Ratio\" of 0 or less");
            var cols = g["DropPosList"] as JArray ?? [];
            foreach (var col in cols)
                if (JsonEx.GetInt(col) < 0 || JsonEx.GetInt(col) >= width) errors.Add($"drop group \"{gname}\": column {JsonEx.GetString(col)} is off the board");
            for (var c = 0; c < width; c++)
                if (cols.Count == 0 || cols.Any(x => JsonEx.GetInt(x) == c)) served[c] = true;
        }
        if (group1 is not null && colours.Count < 2) errors.Add("\"group1\" must drop at least two colours");
        for (var c = 0; c < width; c++)
            if (existsInColumn[c] && !served[c]) errors.Add($"column {c} is refilled by no drop group");

        // Borders: one decoration per playable cell; every existing cell has its centre piece.
        if (level.borderFlags.Count != width * h) errors.Add("the border list does not cover the playable board");
        if (!existsInColumn.Any()) errors.Add("the playable board has no cell");
        for (var c = 0; c < width; c++)
            for (var r = 0; r < h; r++)
            {
                var b = level.borderFlags[c * h + r].borders;
                if (b.Any(x => x is < -1 or > 15)) errors.Add($"cell ({c}, {r}): a border piece out of range");
                var exists = JsonEx.GetInt(level._getCell(c, r), "TiledObject", "Id") != 0;
                if (exists != (b[Const.BorderFlag.Center] == 4)) errors.Add($"cell ({c}, {r}): the border does not match the cell");
            }

        // Goals.
        var estimate = 0.0;
        var goals = (JArray)doc["GoalList"]!;
        if (goals.Count == 0) errors.Add("the level has no goal");
        var fileGoals = level.goals.Where(g => !(g.name == "bubblegoal" && g.count == 0)).ToList();
        var specialGate = side ? DiscoLevel : number;
        errors.AddRange(supply.UnreachableGoals(level, strict: true));
        foreach (var goal in fileGoals)
        {
            if (goal.itemType == 0) { errors.Add($"goal \"{goal.name}\" is not a known goal"); continue; }
            if (goal.count <= 0) errors.Add($"goal \"{goal.name}\" has a count of {goal.count}");
            var n = Math.Max(goal.count, 0);
            switch (goal.itemName)
            {
                case var s when s.StartsWith("SolidColor", StringComparison.Ordinal) && s != "SolidColored":
                    // A colour goal is fed by the colours that drop.
                    var colour = goal.itemType - Const.GOAL_TYPE["SolidColor1"] + 1;
                    if (!colours.Contains(colour)) errors.Add($"goal \"{goal.name}\": colour {colour} never drops");
                    estimate += n / GroupSize(colours.Count);
                    break;
                case "SolidColored":
                    // The any-colour goal fills only the mascot's meter: the board counts cubes by their own colour,
                    // so as a level goal it would never go down.
                    errors.Add($"goal \"{goal.name}\" is never counted by the board (cube goals name a colour)");
                    break;
                case "Rocket":
                    if (specialGate < RocketLevel) errors.Add($"goal \"{goal.name}\": rockets are not made before level {RocketLevel}");
                    estimate += n * 2.5;
                    break;
                case "Bomb":
                    if (specialGate < BombLevel) errors.Add($"goal \"{goal.name}\": bombs are not made before level {BombLevel}");
                    estimate += n * 3.5;
                    break;
                case "DiscoBall":
                    if (specialGate < DiscoLevel) errors.Add($"goal \"{goal.name}\": disco balls are not made before level {DiscoLevel}");
                    estimate += n * 4.5;
                    break;
                default:
                    var onBoard = supply.OnBoard.GetValueOrDefault(goal.itemType);
                    // Goal items the board still has to make cost about a move each.
                    estimate += Math.Max(0, n - onBoard);
                    if (NeedsSpecials(goal.itemName) && specialGate < RocketLevel)
                        errors.Add($"goal \"{goal.name}\" needs specials, which are not made before level {RocketLevel}");
                    break;
            }
        }
        estimate += supply.Hits * 0.45 + supply.Ducks * 1.5;
        var need = Math.Ceiling(estimate);
        if (moves < need) errors.Add($"{moves} moves are fewer than the estimated {need}");
        return new Result(errors, estimate, moves);
    }

    private static void CheckStars(JObject doc, List<string> errors)
    {
        if (doc["Stars"] is not JArray stars || stars.Count != 3 || stars.Any(s => s.Type != JTokenType.Integer))
        {
            errors.Add("\"Stars\" must be three integers");
            return;
        }
        var v = stars.Select(s => (long)s).ToArray();
        if (v[0] <= 0 || v[0] >= v[1] || v[1] >= v[2]) errors.Add("\"Stars\" must rise from above 0");
    }

    /// <summary>The average group a player finds of one colour, by the number of colours that drop.</summary>
    private static double GroupSize(int colours) => colours switch { <= 2 => 6, 3 => 4.5, 4 => 3.5, 5 => 2.8, _ => 2.3 };

    private static bool NeedsSpecials(string itemName) => itemName is "MetalCrate" or "Pinata";

    private sealed class LintDifficulty : IDropDifficulty
    {
        public bool isChangeState { get; set; }
        public int State => 0;
    }
}
