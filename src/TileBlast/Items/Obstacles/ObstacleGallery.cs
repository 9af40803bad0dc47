using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.LevelScene;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// A board that shows every obstacle, lock and goal item of this folder in each of its layers and states: crates of
/// one to three layers and in every colour, the metal crate, pinata, ring box closed and opened, honey jar and spill,
/// soap, the watermelon's, bookshelf's and penguin's stages, light bulbs off and on, balloons, eggs grey and
/// coloured, the five ducks, and cubes under cages and bubbles.
/// </summary>
public static class ObstacleGallery
{
    public const string SceneName = "obstacle_gallery";
    public const int BuildIndex = 130;

    /// <summary>The board, top row first: tile ids; a trailing '@' puts a cage on the cell, a trailing '*' a bubble.</summary>
    public static readonly string[] Rows =
    [
        "65 66 67 110 113 124 127 130",
        "133 92 62 47 47 95 95 76",
        "91 91 91 48 48 48 48 2",
        "78 78 78 78 64 64 41 42",
        "63 104 105 106 107 108 109 43",
        "71 71 71 71 71 71 71 44",
        "1@ 2@ 3* 4* 71* 5 6 45",
        "1 2 3 4 5 6 1 2",
    ];

    /// <summary>The hits that put the items into their later states: (column, row from the top, use type, hit bit, times).</summary>
    public static readonly (int C, int R, int Use, int Bit, int Times)[] States =
    [
        (4, 1, Const.USE_TYPE.ITEM, 0, 1), // ring box opened
        (6, 1, Const.USE_TYPE.ITEM, 0, 1), // honey spilled
        (1, 2, Const.USE_TYPE.ITEM, 0, 1), (2, 2, Const.USE_TYPE.ITEM, 0, 2), // watermelon cut once and twice
        (4, 2, Const.USE_TYPE.ITEM, 0, 1), (5, 2, Const.USE_TYPE.ITEM, 0, 2), (6, 2, Const.USE_TYPE.ITEM, 0, 3), // bookshelf
        (1, 3, Const.USE_TYPE.ITEM, 0, 1), (2, 3, Const.USE_TYPE.ITEM, 0, 2), (3, 3, Const.USE_TYPE.ITEM, 0, 3), // penguin
        (5, 3, Const.USE_TYPE.ITEM, 0, 1), // light bulb on
        (1, 5, Const.USE_TYPE.BE_HIT, 0x100, 1), (2, 5, Const.USE_TYPE.BE_HIT, 0x200, 1), (3, 5, Const.USE_TYPE.BE_HIT, 0x300, 1),
        (4, 5, Const.USE_TYPE.BE_HIT, 0x400, 1), (5, 5, Const.USE_TYPE.BE_HIT, 0x500, 1), (6, 5, Const.USE_TYPE.BE_HIT, 0x600, 1), // eggs
    ];

    /// <summary>The gallery as a level document.</summary>
    public static JObject Document()
    {
        var cells = new JArray();
        foreach (var row in Rows)
            foreach (var token in row.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var id = int.Parse(token.TrimEnd('@', '*'), System.Globalization.CultureInfo.InvariantCulture);
                (string, string)[] props = token.EndsWith('@') ? [("Frame", "1")] : [];
                cells.Add(GalleryBoard.Cell(id, props, token.EndsWith('*') ? 1 : 0));
            }
        return GalleryBoard.Document(Rows, cells, new JArray(new JObject { ["Name"] = "crategoal", ["Count"] = 99 }), JValue.CreateNull());
    }

    /// <summary>The gallery's level.</summary>
    public static Level MakeLevel()
    {
        var lv = new Level(1);
        lv.Load(Document());
        return lv;
    }

    /// <summary>Puts every item of the built board into its state.</summary>
    public static void PutInStates()
    {
        var h = LevelManager.gridHeight;
        foreach (var (c, r, use, hitBit, times) in States)
        {
            var cell = LevelManager.slots[c * h + (h - 1 - r)];
            for (var i = 0; i < times; i++)
            {
                if (cell.shape is { } s) s.moveCount = 0;
                LevelManager.TryUseShape(cell, use, hitBit, null);
            }
        }
    }

    /// <summary>Registers the gallery scene: the board on the level scene, its items put into their states once built.</summary>
    public static void Register() => SceneManager.Register(SceneName, BuildIndex, s => GalleryBoard.Build(s, MakeLevel(), 1, PutInStates));
}

/// <summary>What the obstacle galleries share: the level document around their cells and the scene around the board.</summary>
internal static class GalleryBoard
{
    /// <summary>One cell of a gallery document: the tile id, its properties and its bubble count.</summary>
    public static JObject Cell(int id, IEnumerable<(string Key, string Value)> props, int bubbles) => new()
    {
        ["TiledObject"] = new JObject
        {
            ["Id"] = id,
            ["Properties"] = new JArray(props.Select(p => new JObject { ["Key"] = p.Key, ["Value"] = p.Value })),
        },
        ["BubbleCount"] = bubbles,
    };

    /// <summary>A gallery level: 99 moves, the six cube colours dropping alike everywhere, the given cells and goals.</summary>
    public static JObject Document(string[] rows, JArray cells, JArray goals, JToken potionColours)
    {
        var drops = new JArray(Enumerable.Range(1, 6).Select(i => new JObject { ["Id"] = i, ["Ratio"] = 1 }));
        return new JObject
        {
            ["Width"] = rows[0].Split(' ').Length,
            ["Height"] = rows.Length,
            ["MoveCount"] = 99,
            ["Stars"] = new JArray(1000, 2000, 3000),
            ["GoalList"] = goals,
            ["CellList"] = cells,
            ["GroupList"] = new JArray(new JObject
            {
                ["Name"] = "group1", ["UseForDrop"] = 1, ["Ratio"] = 100, ["DropPosList"] = new JArray(), ["Items"] = drops,
            }),
            ["PotionColorData"] = potionColours,
        };
    }

    /// <summary>
    /// The gallery scene: the level hosted on the level scene as a demo level, without the automatic shuffle (the
    /// board is shown as built); <paramref name="built"/> runs once the board is built. Taps play it.
    /// </summary>
    public static GameLevelScene Build(Scene scene, Level level, int number, Action? built = null)
    {
        var host = LevelSceneBuilder.Host(scene, level, number, shuffle: false);
        if (built is not null) host.GameObject.AddComponent<OnBoardBuilt>().Run = built;
        return host;
    }
}

/// <summary>Runs an action once, on the first frame the level scene's board is built.</summary>
public sealed class OnBoardBuilt : Component
{
    public Action? Run;

    protected override void Update()
    {
        if (Run is null || GetComponent<GameLevelScene>() is not { slots.Count: > 0 }) return;
        var run = Run;
        Run = null;
        run();
    }
}
