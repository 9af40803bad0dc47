using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// A playable board with the second family of obstacles: a joined block of stones and a billboard, the magic hat,
/// balloon pump, bird house, both fishes, two paper plane launchers, the pile items (giant duck, giant pinata, toy
/// stall, soda), the turn-end items (doors, oyster, mole, potions, helicopter, ivy), a blaster and a dynamite wall.
/// Taps play it, so every item can be hit by hand.
/// </summary>
public static class ObstacleGallery2
{
    public const string SceneName = "obstacle_gallery2";
    public const int BuildIndex = 140;

    /// <summary>
    /// The board, top row first, as tile ids; 2 x 2 items stand in the bottom-left cell of their block, whose other
    /// three cells are left empty (9) for the item's placeholders, as the level editor leaves them.
    /// </summary>
    public static readonly string[] Rows =
    [
        "99 99 4 98 98 98 4 103 2",
        "99 99 99 98 98 98 3 1 74",
        "1 2 3 4 5 6 1 54 2",
        "93 4 94 2 100 1 100 3 4",
        "9 9 9 9 9 9 9 9 3",
        "121 9 72 9 69 9 136 9 5",
        "96 97 90 77 55 56 51 123 171",
        "221 221 221 5 6 1 2 3 4",
        "2 3 4 5 6 1 2 3 4",
    ];

    /// <summary>Cell properties by (column, row from the top): the dynamite wall and the blaster read theirs.</summary>
    public static readonly Dictionary<(int C, int R), (string Key, string Value)[]> Properties = BuildProperties();

    private static Dictionary<(int C, int R), (string Key, string Value)[]> BuildProperties()
    {
        var map = new Dictionary<(int C, int R), (string Key, string Value)[]>();
        for (var c = 0; c < 3; c++) map[(c, 7)] = [("wall", "1"), ("capacity", "8"), ("order", "0"), ("offset", "0:0"), ("matchType", "0")];
        map[(8, 6)] = [("capacity", "5"), ("matchType", "0"), ("order", "0")];
        return map;
    }

    /// <summary>The goals that give the emitters their budgets, and one goal per kind of piece.</summary>
    public static readonly (string Name, int Count)[] Goals =
    [
        ("carrotgoal", 6), ("birdgoal", 4), ("stonegoal", 5), ("billboardgoal", 6),
    ];

    /// <summary>The gallery as a level document.</summary>
    public static JObject Document()
    {
        var cells = new JArray();
        for (var r = 0; r < Rows.Length; r++)
        {
            var tokens = Rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var c = 0; c < tokens.Length; c++)
                cells.Add(GalleryBoard.Cell(int.Parse(tokens[c], CultureInfo.InvariantCulture), Properties.GetValueOrDefault((c, r), []), 0));
        }
        var goals = new JArray(Goals.Select(g => new JObject { ["Name"] = g.Name, ["Count"] = g.Count }));
        return GalleryBoard.Document(Rows, cells, goals, new JArray(0, 1, 2, 3, 4, 5));
    }

    /// <summary>The gallery's level.</summary>
    public static Level MakeLevel()
    {
        var lv = new Level(10);
        lv.Load(Document());
        return lv;
    }

    /// <summary>Registers the gallery scene: the board on the level scene.</summary>
    public static void Register() => SceneManager.Register(SceneName, BuildIndex, s => GalleryBoard.Build(s, MakeLevel(), 10));
}
