using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace TileBlast.Board;

/// <summary>
/// What a loaded level's board can give its goals: the goal objects it starts with (predefined drops included), the
/// goal kinds it keeps producing while it runs, the colours its new cubes take, and the hits its obstacles need. The
/// game's level check refuses a level whose goals this supply cannot reach; the level tool reads the same supply for
/// its move estimate.
/// </summary>
public sealed class LevelGoalSupply
{
    /// <summary>Goal type → goal objects on the board at the start.</summary>
    public Dictionary<int, int> OnBoard { get; } = new();

    /// <summary>Goal types the board keeps making (hats, soap, fish, donut makers, drop groups of goal items).</summary>
    public HashSet<int> Produced { get; } = new();

    /// <summary>The cube colours (1 to 6) that "group1" drops.</summary>
    public HashSet<int> DropColours { get; } = new();

    /// <summary>A rough count of the hits the board's obstacles and locks take.</summary>
    public double Hits { get; private set; }

    /// <summary>Ducks on the board (each needs a way down).</summary>
    public int Ducks { get; private set; }

    /// <summary>Reads the supply of a level loaded from its document.</summary>
    public static LevelGoalSupply Of(Level level, JObject document)
    {
        var s = new LevelGoalSupply();
        var width = level.GetWidth();
        var fileHeight = JsonEx.GetInt(document["Height"]);
        var h = level.GetHeight();
        for (var c = 0; c < width; c++)
            for (var r = 0; r < fileHeight; r++)
            {
                if (r == h) continue;
                var cell = level._getCell(c, r);
                // The A/B item setting may put another object where the file has one; its goals follow it.
                var id = JsonEx.GetInt(cell, "TiledObject", "Id");
                if (level.TrySubstitute(id, out var substitute)) id = substitute;
                var props = cell["TiledObject"]?["Properties"] as JArray ?? [];
                var bubbles = JsonEx.GetInt(cell["BubbleCount"]);
                if (bubbles > 0) { s.Add(Const.GOAL_TYPE["Bubble"], bubbles); s.Hits += 0.5; }
                if (props.Any(p => JsonEx.GetString(p, "Key") == "Frame")) { s.Add(Const.GOAL_TYPE["Cage"], 1); s.Hits += 1; }
                if (!Level.TryTileBit(id, out var bit) || bit <= 0) continue;
                var (goalType, cost) = GoalOf(bit);
                if (goalType != 0 && !Util.BitIsCube(bit)) { s.Add(goalType, 1); s.Hits += cost; }
                if (goalType == Const.GOAL_TYPE["Duck"]) s.Ducks++;
                foreach (var produced in Produces(bit)) s.Produced.Add(produced);
            }
        foreach (var g in (document["GroupList"] as JArray ?? []).OfType<JObject>())
        {
            if (JsonEx.GetInt(g["UseForDrop"]) != 1) continue;
            var name = JsonEx.GetString(g["Name"]);
            foreach (var item in g["Items"] as JArray ?? [])
            {
                var id = JsonEx.GetInt(item, "Id");
                if (name == "group1" && id is >= 1 and <= 6) s.DropColours.Add(id);
                if (Const.IDTOGoalString.TryGetValue(id, out var goalName))
                    foreach (var goal in level.goals.Where(x => x.name == goalName)) s.Produced.Add(goal.itemType);
            }
        }
        return s;
    }

    /// <summary>
    /// The goals this supply can never reach: more goal objects than the board holds when it makes no more. Cube and
    /// special goals are not judged (cubes and specials keep coming while the player plays). A goal kind whose objects
    /// this supply does not count is judged only when <paramref name="strict"/> (the level tool's check of the levels
    /// it ships), so that the game never refuses a level it could play.
    /// </summary>
    public List<string> UnreachableGoals(Level level, bool strict = false)
    {
        var problems = new List<string>();
        foreach (var goal in level.goals)
        {
            if (goal.itemType == 0 || goal.count <= 0) continue;
            if (goal.itemName.StartsWith("SolidColor", StringComparison.Ordinal) || goal.itemName is "Rocket" or "Bomb" or "DiscoBall") continue;
            if (!strict && !Counted.Contains(goal.itemType)) continue;
            var onBoard = OnBoard.GetValueOrDefault(goal.itemType);
            if (onBoard < goal.count && !Produced.Contains(goal.itemType))
                problems.Add($"goal \"{goal.name}\" needs {goal.count}, the board holds {onBoard} and makes no more");
        }
        return problems;
    }

    /// <summary>The goal types whose objects the supply counts.</summary>
    private static readonly HashSet<int> Counted = new[]
        {
            "Bubble", "Cage", "Carrot", "Crate", "ColoredCrate", "Balloon", "ColoredBalloon", "Duck", "LightBulb", "Pinata", "Jelly", "Oyster",
            "EasterEgg", "WaterMelon", "MetalCrate", "Honey", "Soap", "Stone", "Penguin", "Hanoi", "Gift", "Mole", "Potion", "GiantDuck",
        }.Select(n => Const.GOAL_TYPE[n]).ToHashSet();

    private void Add(int key, int n) => OnBoard[key] = OnBoard.GetValueOrDefault(key) + n;

    /// <summary>The goal type an object counts for and the hits it takes (a rough move cost).</summary>
    private static (int GoalType, double Hits) GoalOf(int bit)
    {
        var type = Util.ShapeTypeByBit(bit & ~0xF0);
        var colour = Util.ColorValByBit(bit);
        var thick = Util.ThickByBit(bit);
        int G(string name) => Const.GOAL_TYPE[name];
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
        var type = Util.ShapeTypeByBit(bit & ~0xF0);
        if (type == Const.BALL_HAT) yield return Const.GOAL_TYPE["Carrot"];
        if (type is Const.ITEM_SOAP or Const.ITEM_FISH) yield return Const.GOAL_TYPE["Bubble"];
        if (type == Const.ITEM_DONUTMAKER) yield return Const.GOAL_TYPE["Balloon"];
    }
}
