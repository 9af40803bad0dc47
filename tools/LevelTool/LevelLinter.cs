/*
 * Lints one level document by loading it into the game's level model and then running passes over
 * its cells, groups, borders and goals, which add messages to one shared error list. A document
 * the model refuses returns at once with only those messages. The order of the passes matters: the
 * cell and group passes collect what the board holds, what keeps being produced and which colours
 * drop, and the goal pass judges each goal against that. Along the way a rough number of moves is
 * added up, and it is compared with the level's move count at the end.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework;

namespace TileBlast.LevelTool;

/// <summary>
/// Checks a level document before it ships: it loads into the level model, every tile and goal is known, every goal
/// can be reached on its board, borders and drop groups are consistent, no cell has both a bubble and a cage, and
/// the move budget is not below a rough estimate of the moves the goals need.
/// </summary>
public static class LevelLinter
{
    /// <summary>The first main level on which a group can make each special.</summary>
    public const int RocketLevel = 2, BombLevel = 3, DiscoLevel = 4;

    /// <summary>
    /// EstimatedMoves is the sum before rounding up. Both numbers are 0 when the document does not
    /// load, so they mean something only if the level got past loading.
    /// </summary>
    public sealed record Result(List<string> Errors, double EstimatedMoves, int MoveCount);

    /// <summary>The level number and side flag of a level file name ("0007", "b0012", with any extension).</summary>
    public static bool TryParseName(string fileName, out bool side, out int number) => LevelDocument.TryParseName(fileName, out side, out number);

    /// <summary>
    /// An empty error list means the level passed. The number feeds the level model and, for main
    /// levels, the checks on which specials can be made.
    /// </summary>
    public static Result Lint(JToken document, int number, bool side)
    {
        var errors = new List<string>();
        // What the game refuses to play comes first, in the game's own words.
        var refused = LevelDocument.Problems(document);
        // The casts of the document, its "GroupList" and its "GoalList" further down have no check
        // of their own; they rely on this return for documents of the wrong shape.
        if (refused.Count > 0) return new Result(refused.Select(p => "does not load: " + p).ToList(), 0, 0);
        var doc = (JObject)document;

        var level = new Level(number);
        // Level.Difficulty is static, so the caller's value is kept here and put back in the
        // finally block, which also runs when loading fails and the catch returns.
        var saved = Level.Difficulty;
        try
        {
            // Start tiles are drawn as in the level screen, which always has a difficulty control.
            Level.Difficulty = new LintDifficulty();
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
        // Splits the file's rows in three: below h is the playable board, row h is the separator,
        // and above h are predefined drops. With a file height of 20 and h = 9, rows 0 to 8 are
        // played, row 9 separates and rows 10 to 19 wait to drop.
        var h = level.GetHeight();
        var moves = level.GetMoveCount();
        CheckStars(doc, errors);

        var groups = (JArray)doc["GroupList"]!;
        var groupByName = new Dictionary<string, JObject>();
        // With two groups of the same name the first one wins, as TryAdd leaves an existing entry
        // alone.
        foreach (var g in groups.OfType<JObject>()) groupByName.TryAdd(JsonEx.GetString(g["Name"]), g);

        // Tiles and locks.
        var supply = new Dictionary<int, int>();   // goal type -> objects on the board
        var producers = new HashSet<int>();        // goal types the board keeps producing
        var hits = 0.0;
        var ducks = 0;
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
                // Only playable rows count, so a column that holds nothing but predefined drops
                // needs no refill later on.
                if (id != 0 && r < h) existsInColumn[c] = true;
                if (Level.IsGroupTile(id))
                {
                    // Tile 21 draws from "group1", tile 22 from "group2" and so on.
                    var gname = "group" + (id - 20);
                    if (!groupByName.TryGetValue(gname, out var g) || g["Items"] is not JArray { Count: > 0 })
                        errors.Add($"{where}: tile {id} draws from \"{gname}\", which is missing or empty");
                }
                else if (!Level.TryTileBit(id, out _))
                {
                    errors.Add($"{where}: unknown tile {id}");
                    // An unknown tile skips the lock checks and adds nothing to the supply.
                    continue;
                }
                var props = cell["TiledObject"]?["Properties"] as JArray ?? [];
                var keys = props.Select(p => JsonEx.GetString(p, "Key")).ToList();
                var bubble = JsonEx.GetInt(cell["BubbleCount"]) > 0;
                var frame = keys.Contains("Frame");
                if (bubble && frame) errors.Add($"{where}: a bubble and a cage on one cell");
                if (id == 0 && (bubble || frame)) errors.Add($"{where}: a lock on a cell that does not exist");
                if (r > h && (bubble || frame || keys.Count > 0)) errors.Add($"{where}: predefined drops carry no locks or properties");
                // The supply grows by the full bubble count, but the move cost is 0.5 per cell
                // whatever the count: a cell with 2 bubbles adds 2 to the supply and 0.5 to the
                // hits.
                if (bubble) { Add(supply, Const.GOAL_TYPE["Bubble"], JsonEx.GetInt(cell["BubbleCount"])); hits += 0.5; }
                if (frame) { Add(supply, Const.GOAL_TYPE["Cage"], 1); hits += 1; }
                // Tiles without a positive bit have no object to count. Predefined drops do get
                // this far, so their objects are part of the supply too.
                if (!Level.TryTileBit(id, out var bit) || bit <= 0) continue;
                var (goalType, cost) = GoalOf(bit);
                // Cubes stay out of the supply because colour goals are judged by the colours that
                // drop, not by what lies on the board at the start.
                if (goalType != 0 && !Util.BitIsCube(bit)) { Add(supply, goalType, 1); hits += cost; }
                // GoalOf gives ducks no hits, so they are counted apart and get their own weight
                // in the estimate.
                if (goalType == Const.GOAL_TYPE["Duck"]) ducks++;
                foreach (var produced in Produces(bit)) producers.Add(produced);
            }
        }

        // Drop groups.
        var dropGroups = groups.OfType<JObject>().Where(g => JsonEx.GetInt(g["UseForDrop"]) == 1).ToList();
        // Tile ids 1 to 6 found in "group1"; their number sets the group size used in the
        // estimate.
        var colours = new HashSet<int>();
        var served = new bool[width];
        // Searched among the drop groups only, so a "group1" whose "UseForDrop" is not 1 is
        // reported as missing.
        var group1 = dropGroups.FirstOrDefault(g => JsonEx.GetString(g["Name"]) == "group1");
        if (group1 is null) errors.Add("no drop group \"group1\" (the colours of new cubes)");
        // Goes through all groups, not just those used for drops, since start tiles can draw from
        // the others.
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
            // An empty or missing "DropPosList" means that the group serves all columns.
            for (var c = 0; c < width; c++)
                if (cols.Count == 0 || cols.Any(x => JsonEx.GetInt(x) == c)) served[c] = true;
            foreach (var item in g["Items"] as JArray ?? [])
            {
                var id = JsonEx.GetInt(item, "Id");
                if (gname == "group1" && id is >= 1 and <= 6) colours.Add(id);
                // An item that a drop group supplies can keep arriving, so a goal with its name is
                // not limited to what the board holds at the start.
                if (Const.IDTOGoalString.TryGetValue(id, out var goalName))
                    foreach (var goal in level.goals.Where(x => x.name == goalName)) producers.Add(goal.itemType);
            }
        }
        // Skipped when the group is missing, which has been reported already and would leave no
        // colours anyway.
        if (group1 is not null && colours.Count < 2) errors.Add("\"group1\" must drop at least two colours");
        for (var c = 0; c < width; c++)
            if (existsInColumn[c] && !served[c]) errors.Add($"column {c} is refilled by no drop group");

        // Borders: one decoration per playable cell; every existing cell has its centre piece.
        if (level.borderFlags.Count != width * h) errors.Add("the border list does not cover the playable board");
        if (!existsInColumn.Any()) errors.Add("the playable board has no cell");
        for (var c = 0; c < width; c++)
            for (var r = 0; r < h; r++)
            {
                // The list runs column by column: with h = 9, cell (2, 3) is at index 2 * 9 + 3 =
                // 21.
                var b = level.borderFlags[c * h + r].borders;
                if (b.Any(x => x is < -1 or > 15)) errors.Add($"cell ({c}, {r}): a border piece out of range");
                var exists = JsonEx.GetInt(level._getCell(c, r), "TiledObject", "Id") != 0;
                // Fails both ways: a cell that exists without centre piece 4, and a centre piece 4
                // where there is no cell.
                if (exists != (b[Const.BorderFlag.Center] == 4)) errors.Add($"cell ({c}, {r}): the border does not match the cell");
            }

        // Goals.
        var estimate = 0.0;
        var goals = (JArray)doc["GoalList"]!;
        if (goals.Count == 0) errors.Add("the level has no goal");
        // A "bubblegoal" with a count of 0 is left out, or the count check below would report it.
        var fileGoals = level.goals.Where(g => !(g.name == "bubblegoal" && g.count == 0)).ToList();
        // Side levels are treated as if at DiscoLevel, so the checks on specials pass whatever
        // their own number is.
        var specialGate = side ? DiscoLevel : number;
        foreach (var goal in fileGoals)
        {
            if (goal.itemType == 0) { errors.Add($"goal \"{goal.name}\" is not a known goal"); continue; }
            if (goal.count <= 0) errors.Add($"goal \"{goal.name}\" has a count of {goal.count}");
            // A negative count is already an error; raising it to 0 keeps it from lowering the
            // estimate.
            var n = Math.Max(goal.count, 0);
            switch (goal.itemName)
            {
                case var s when s.StartsWith("SolidColor", StringComparison.Ordinal) && s != "SolidColored":
                    // Undoes the numbering in GoalOf: the goal type of "SolidColor1" gives 1, the
                    // next gives 2, which match the tile ids kept in colours.
                    var colour = goal.itemType - Const.GOAL_TYPE["SolidColor1"] + 1;
                    if (!colours.Contains(colour)) errors.Add($"goal \"{goal.name}\": colour {colour} never drops");
                    // With four colours a group averages 3.5 cubes, so a goal of 35 adds 10 moves.
                    estimate += n / GroupSize(colours.Count);
                    break;
                case "SolidColored":
                    // Any colour counts here, so a move is taken to clear half as much again: with
                    // four colours 5.25 cubes, and a goal of 42 adds 8 moves.
                    estimate += n / (GroupSize(colours.Count) * 1.5);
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
                    var onBoard = supply.GetValueOrDefault(goal.itemType);
                    // A goal of 10 with 4 on the board is an error unless something produces the
                    // rest; either way the 6 still to come are added to the estimate.
                    if (onBoard < n && !producers.Contains(goal.itemType))
                        errors.Add($"goal \"{goal.name}\" needs {n}, the board holds {onBoard} and makes no more");
                    // Goal items the board still has to make cost about a move each.
                    estimate += Math.Max(0, n - onBoard);
                    // Any special will do, so the gate is the level of the first one, the rocket.
                    if (NeedsSpecials(goal.itemName) && specialGate < RocketLevel)
                        errors.Add($"goal \"{goal.name}\" needs specials, which are not made before level {RocketLevel}");
                    break;
            }
        }
        // Locks and obstacles count whether or not a goal asks for them. For example, 20 hits and
        // 2 ducks add 9 + 3 = 12 moves.
        estimate += hits * 0.45 + ducks * 1.5;
        // Rounded up before comparing: an estimate of 20.2 needs 21 moves, so 20 are reported as
        // too few.
        var need = Math.Ceiling(estimate);
        if (moves < need) errors.Add($"{moves} moves are fewer than the estimated {need}");
        return new Result(errors, estimate, moves);
    }

    private static void CheckStars(JObject doc, List<string> errors)
    {
        // Returns on a wrong shape because the conversion and the three indexes below need exactly
        // three integers.
        if (doc["Stars"] is not JArray stars || stars.Count != 3 || stars.Any(s => s.Type != JTokenType.Integer))
        {
            errors.Add("\"Stars\" must be three integers");
            return;
        }
        var v = stars.Select(s => (long)s).ToArray();
        // The rise must be strict: 100, 200, 300 passes, while 100, 100, 300 does not.
        if (v[0] <= 0 || v[0] >= v[1] || v[1] >= v[2]) errors.Add("\"Stars\" must rise from above 0");
    }

    private static void Add(Dictionary<int, int> map, int key, int n) => map[key] = map.GetValueOrDefault(key) + n;

    /// <summary>The average group a player finds of one colour, by the number of colours that drop.</summary>
    private static double GroupSize(int colours) => colours switch { <= 2 => 6, 3 => 4.5, 4 => 3.5, 5 => 2.8, _ => 2.3 };

    private static bool NeedsSpecials(string itemName) => itemName is "MetalCrate" or "Pinata";

    /// <summary>The goal type an object counts for and the hits it takes (a rough move cost).</summary>
    private static (int GoalType, double Hits) GoalOf(int bit)
    {
        // Bits 4 to 7 are cleared before the shape lookup, while colour and thickness are read
        // from the full value.
        var type = Util.ShapeTypeByBit(bit & ~0xF0);
        var colour = Util.ColorValByBit(bit);
        var thick = Util.ThickByBit(bit);
        int G(string name) => Const.GOAL_TYPE[name];
        // Cube types step by 0x100, so 0x300 gives the goal type of "SolidColor1" plus 2; this
        // needs the colour goal types to be consecutive. A crate costs its thickness plus one, so
        // thickness 2 gives 3 hits. A type not listed gives (0, 0) and adds neither supply nor
        // cost.
        return type switch
        {
            >= 0x100 and <= 0x600 => (G("SolidColor1") + (type >> 8) - 1, 0),
            Const.ITEM_ROCKET => (G("Rocket"), 0),
            Const.ITEM_BOMB => (G("Bomb"), 0),
            Const.ITEM_DISCO => (G("DiscoBall"), 0),
            Const.ITEM_CRATE => (colour == 0 ? G("Crate") : G("ColoredCrate"), thick + 1),
            Const.ITEM_BALLOON => (colour == 0 ? G("Balloon") : G("ColoredBalloon"), 1),
            Const.BALL_DUCK => (G("Duck"), 0),
            Const.BALL_LIGHT => (G("LightBulb"), 2),
            Const.BALL_PINATA => (G("Pinata"), 3),
            Const.BALL_JELLY => (G("Jelly"), 1),
            Const.BALL_SHELL => (G("Oyster"), 2),
            Const.ITEM_EGG => (G("EasterEgg"), 2),
            Const.ITEM_WATERMWLON => (G("WaterMelon"), 3),
            Const.ITEM_METALCRATE => (G("MetalCrate"), 3),
            Const.ITEM_HONEY => (G("Honey"), 2),
            Const.ITEM_SOAP => (G("Soap"), 1),
            Const.ITEM_STONE => (G("Stone"), 3),
            Const.ITEM_PENGUIN => (G("Penguin"), 4),
            Const.ITEM_BOOKSHELF => (G("Hanoi"), 4),
            Const.ITEM_RINGBOX => (G("Gift"), 2),
            Const.ITEM_MOLE => (G("Mole"), 2),
            Const.ITEM_POTION => (G("Potion"), 2),
            Const.ITEM_DUCK4 => (G("GiantDuck"), 0),
            _ => (0, 0),
        };
    }

    /// <summary>Goal types an object keeps producing while the level runs.</summary>
    private static IEnumerable<int> Produces(int bit)
    {
        // An object that makes goal items but is not listed here lets a goal above the board's
        // supply be reported as unreachable, unless a drop group provides the item. Soap counts
        // twice over: as supply for its own goal and as a producer of bubbles.
        var type = Util.ShapeTypeByBit(bit & ~0xF0);
        if (type == Const.BALL_HAT) yield return Const.GOAL_TYPE["Carrot"];
        if (type is Const.ITEM_SOAP or Const.ITEM_FISH) yield return Const.GOAL_TYPE["Bubble"];
        if (type == Const.ITEM_DONUTMAKER) yield return Const.GOAL_TYPE["Balloon"];
    }

    /// <summary>
    /// Stands in for the level screen's difficulty control while the level loads; its state is
    /// fixed at 0, so the control does not vary between runs.
    /// </summary>
    private sealed class LintDifficulty : IDropDifficulty
    {
        public bool isChangeState { get; set; }
        public int State => 0;
    }
}
