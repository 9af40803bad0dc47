
/*
 * Turns a goal string from a level into a goal object through two static tables that goals share.
 * The constructor looks the trimmed string up in goalMap to get a goal id, may shift that id when
 * the level substitutes the goal's key tile, and then reads the item name, tiles and order from
 * GoalItems. The item name in turn selects the numeric type in Const.GOAL_TYPE. When a lookup
 * fails, the object still exists with its name and count but keeps the default item fields, so
 * code that reads goals has to allow for an unresolved one.
 */
using TileBlast.Engine.Core;

namespace TileBlast.Board;

/// <summary>
/// One goal of a level: the goal item (its name selects the icon and the goal type that collected shapes are matched
/// against), the target count, the tiles whose cells count against the goal's creation quota, and its place on the
/// goal bar. A tile substitution of the level moves the goal into the alternate item set with its key tile.
/// </summary>
public sealed class LevelGoal
{
    public Level? _level;
    /// <summary>
    /// Stored as given, with no lower bound: LevelLinter reports zero or less, and LevelGoalSupply
    /// skips such a goal.
    /// </summary>
    public int count;
    /// <summary>
    /// LevelLinter and LevelGoalSupply branch on this text, including the "SolidColor" prefix, so
    /// renaming an item in the table changes how its goals are judged.
    /// </summary>
    public string itemName = "";
    /// <summary>
    /// Comes from Const.GOAL_TYPE and is not the goal id of goalMap. Zero marks an unresolved goal:
    /// LevelLinter reports it as unknown.
    /// </summary>
    public int itemType;
    public string name = "";
    public int needCreateCount = -1;
    public int order = 100;
    public List<int> tiledEditorIds = [];

    /// <summary>Goal string to goal id.</summary>
    public static readonly IReadOnlyDictionary<string, int> goalMap = BuildGoalMap();

    /// <summary>
    /// Keys match exactly, case included. Several spellings may share one id, as "pumpkingoal" and
    /// "watermelongoal" both give 11.
    /// </summary>
    private static Dictionary<string, int> BuildGoalMap()
    {
        var m = new Dictionary<string, int>
        {
            ["rocketgoal"] = -1, ["bombgoal"] = -2, ["discogoal"] = -3, ["coloredcubegoal"] = -4,
            ["yellowcubegoal"] = 0, ["redcubegoal"] = 1, ["bluecubegoal"] = 2, ["greencubegoal"] = 3, ["purplecubegoal"] = 4, ["orangecubegoal"] = 5,
            ["bubblegoal"] = 6, ["crategoal"] = 7, ["framegoal"] = 8, ["coloredcrategoal"] = 9, ["colorcrategoal"] = 9, ["balloongoal"] = 10,
            ["pumpkingoal"] = 11, ["watermelongoal"] = 11, ["giantduckgoal"] = 12, ["giantpinatagoal"] = 13, ["carrotgoal"] = 14, ["duckgoal"] = 15,
            ["coloredballoongoal"] = 16, ["colorballoongoal"] = 16, ["lightbulbgoal"] = 17, ["jellygoal"] = 18, ["pinatagoal"] = 19,
            ["cangoal"] = 20, ["easteregggoal"] = 21, ["oystergoal"] = 22, ["sodagoal"] = 23, ["metalcrategoal"] = 24, ["honeygoal"] = 25,
            ["diamondgoal"] = 26, ["shelfgoal"] = 27, ["billboardgoal"] = 27, ["bilboardgoal"] = 27, ["soapgoal"] = 28, ["molegoal"] = 29,
            ["penguingoal"] = 30, ["toastergoal"] = 31, ["birdgoal"] = 31, ["potiongoal"] = 32, ["stonegoal"] = 33, ["ufogoal"] = 34,
            ["hanoigoal"] = 35, ["barrelgoal"] = 36, ["giftgoal"] = 37,
            ["biscuitgoal"] = 1007, ["coloredbiscuitgoal"] = 1009, ["donutgoal"] = 1010, ["giantgummybeargoal"] = 1012,
            ["gummybeargoal"] = 1015, ["colordountgoal"] = 1016, ["metalbiscuitgoal"] = 1024,
            ["mushroomgoal"] = 2010, ["giantsquirrelgoal"] = 2012, ["beegoal"] = 2014, ["squirrelgoal"] = 2015, ["colormushroomgoal"] = 2016,
        };
        return m;
    }

    /// <summary>The tile whose substitution moves a goal into an alternate set.</summary>
    private static readonly IReadOnlyDictionary<int, int> KeyTiles = new Dictionary<int, int>
    {
        [7] = TiledEditorId.Crate, [9] = TiledEditorId.ColorCrateYellow0, [10] = TiledEditorId.Balloon, [12] = TiledEditorId.GiantDuck,
        [14] = TiledEditorId.MagicHat, [15] = TiledEditorId.Duck1, [16] = TiledEditorId.ColoredBallon1, [24] = TiledEditorId.MetalCrate,
    };

    /// <summary>
    /// One instance serves every goal with that id, so its Tiles array must not be changed through
    /// a goal.
    /// </summary>
    private sealed record GoalItem(string ItemName, int[] Tiles, int Order);

    /// <summary>
    /// Both ends are included: Span(84, 89) takes 89 - 84 + 1 = 6 numbers, 84 to 89.
    /// </summary>
    private static int[] Span(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    private static readonly IReadOnlyDictionary<int, GoalItem> GoalItems = BuildGoalItems();

    /// <summary>
    /// Keyed by the id after substitution, so alternate items such as 1007 sit beside their base
    /// entry 7. Each item name needs an entry in Const.GOAL_TYPE, because the constructor indexes
    /// it without a check.
    /// </summary>
    private static Dictionary<int, GoalItem> BuildGoalItems()
    {
        var m = new Dictionary<int, GoalItem>
        {
            [-4] = new("SolidColored", [-1], 100),
            [-3] = new("DiscoBall", Span(84, 89), 100),
            [-2] = new("Bomb", [83], 100),
            [-1] = new("Rocket", [81, 82], 100),
            [6] = new("Bubble", [], 10),
            [7] = new("Crate", [], 56),
            [8] = new("Cage", [], 56),
            [9] = new("ColoredCrate", [], 55),
            [10] = new("Balloon", [63], 50),
            [11] = new("WaterMelon", [91], 50),
            [12] = new("GiantDuck", [121], 1),
            [13] = new("GiantPinata", [], 1),
            [14] = new("Carrot", [], 50),
            [15] = new("Duck", Span(41, 45), 5),
            [16] = new("ColoredBalloon", Span(104, 109), 50),
            [17] = new("LightBulb", [64], 50),
            [18] = new("Jelly", [], 50),
            [19] = new("Pinata", [62], 50),
            [20] = new("CanToss", [], 50),
            [21] = new("EasterEgg", [71], 50),
            [22] = new("Oyster", [90], 50),
            [23] = new("Soda", [], 50),
            [24] = new("MetalCrate", [], 50),
            [25] = new("Honey", [95], 50),
            [26] = new("Diamond", [96, 97], 50),
            [27] = new("Billboard", [], 50),
            [28] = new("Soap", [76], 50),
            [29] = new("Mole", [77], 50),
            [30] = new("Penguin", [78], 50),
            [31] = new("Bird", [], 50),
            [32] = new("Potion", Span(55, 60), 50),
            [33] = new("Stone", [], 50),
            [34] = new("Ufo", [51], 50),
            [35] = new("Hanoi", [], 50),
            [36] = new("Barrel", [], 50),
            [37] = new("Gift", [], 50),
            [1007] = new("Biscuit", [], 56),
            [1009] = new("ColoredBiscuit", [], 56),
            [1010] = new("Donut", [1063], 50),
            [1012] = new("GiantGummyBear", [1121], 1),
            [1015] = new("GummyBear", Span(1041, 1045), 5),
            [1016] = new("ColoredDonut", Span(1104, 1109), 50),
            [1024] = new("MetalBiscuit", [], 50),
        };
        // Cube goal ids start at 0 while their names and tiles start at 1: id 0 is "SolidColor1"
        // with tile 1, and id 5 is "SolidColor6" with tile 6.
        for (var i = 0; i < 6; i++) m[i] = new GoalItem("SolidColor" + (i + 1), [i + 1], 100);
        return m;
    }

    public LevelGoal(string? goalStr, int c, Level? level)
    {
        // Null becomes an empty name, and surrounding spaces are dropped so they cannot defeat the
        // exact lookup below.
        name = string.IsNullOrEmpty(goalStr) ? goalStr ?? "" : goalStr.Trim();
        _level = level;
        count = c;
        if (!goalMap.TryGetValue(name, out var id))
        {
            Log.Error("GoalStr not found:" + name);
            // Returns instead of throwing, so the goal keeps its name and count for later reports.
            return;
        }
        // Goals without a key tile, or built without a level, keep their base id.
        if (KeyTiles.TryGetValue(id, out var key) && level is not null && level.TrySubstitute(key, out var substitute))
            id += substitute - key;
        // An id with no entry leaves the item fields at their defaults, and this path logs
        // nothing.
        if (!GoalItems.TryGetValue(id, out var item)) return;
        itemName = item.ItemName;
        itemType = Const.GOAL_TYPE[itemName];
        // Copies the tiles into a list of the goal's own, so editing it leaves the shared table
        // intact.
        tiledEditorIds = [.. item.Tiles];
        order = item.Order;
    }
}
