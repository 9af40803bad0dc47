/*
 * Registers a set of small demo scenes, each of which sets off one special or one pair of specials
 * without a player. Register walks the Scenes table and gives the scene manager a callback per
 * entry; nothing is built until that callback runs. Build then makes a level from LevelDoc, hosts
 * it, and starts a timer that acts on the chosen cell. The tokens in Scenes must be keys of Tiles,
 * because LevelDoc looks them up there and an unknown one throws.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.LevelScene;
using Color = TileBlast.Engine.Rendering.Color;

namespace TileBlast.Items.Specials;

/// <summary>
/// Scenes that set off one special or combination on a 9 x 9 board half a second after they open, to watch (or
/// photograph) its effects: "specials_rocket", "specials_rocket_rocket", "specials_bomb", "specials_bomb_bomb",
/// "specials_bomb_rocket", "specials_disco", "specials_disco_rocket", "specials_disco_bomb", "specials_disco_disco"
/// and "specials_barrel" (a gift barrel hit three times).
/// </summary>
public static class SpecialsDemo
{
    public const int FirstBuildIndex = 120;
    public const float FireAt = 0.5f;

    /// <summary>Each scene: the tokens put at the middle of the board (row 4) from column 3, and the column tapped.</summary>
    public static readonly IReadOnlyDictionary<string, (string[] Put, int Tap)> Scenes = new Dictionary<string, (string[], int)>(StringComparer.Ordinal)
    {
        // Tap is a board column, not an index into Put. "bomb_rocket" taps 4, so its rocket is
        // touched with the bomb beside it; the other entries touch their first token.
        ["rocket"] = (["h"], 3),
        ["rocket_rocket"] = (["h", "r"], 3),
        ["bomb"] = (["b"], 3),
        ["bomb_bomb"] = (["b", "b"], 3),
        ["bomb_rocket"] = (["b", "h"], 4),
        ["disco"] = (["dR"], 3),
        ["disco_rocket"] = (["dR", "h"], 3),
        ["disco_bomb"] = (["dR", "b"], 3),
        ["disco_disco"] = (["dR", "dB"], 3),
        ["barrel"] = (["x"], 3),
    };

    /// <summary>
    /// Keys differ by case alone, so the ordinal comparer matters: "R" is colour 2 while "r" is the
    /// vertical rocket, and "B" is colour 3 while "b" is the bomb.
    /// </summary>
    private static readonly Dictionary<string, int> Tiles = new(StringComparer.Ordinal)
    {
        ["Y"] = 1, ["R"] = 2, ["B"] = 3, ["G"] = 4, ["P"] = 5, ["h"] = TiledEditorId.RocketHorizantal,
        ["r"] = TiledEditorId.RocketVertical, ["b"] = TiledEditorId.Bomb, ["dR"] = TiledEditorId.DiscoBallColor2,
        ["dB"] = TiledEditorId.DiscoBallColor3, ["x"] = TiledEditorId.BarrelItem,
    };

    public static void Register()
    {
        var i = 0;
        foreach (var (name, setup) in Scenes)
        {
            var s = setup;
            // The index is taken at registration, so the ten scenes fill 120 to 129.
            SceneManager.Register("specials_" + name, FirstBuildIndex + i++, scene => Build(scene, name, s.Put, s.Tap));
        }
    }

    /// <summary>A level document: 9 x 9 cells of five colours with the given tokens on row 4 from column 3.</summary>
    public static JObject LevelDoc(string[] put)
    {
        const string colours = "YRBGP";
        var cells = new JArray();
        for (var row = 0; row < 9; row++)
            for (var col = 0; col < 9; col++)
            {
                // The index moves by 1 per column and by 2 or 3 per row, modulo 5, so side-by-side
                // cells never share a colour. Row 4, column 3 gives (3 + 8 + 1) % 5 = 2, "B".
                var id = colours[(col + 2 * row + row / 3) % 5] - 0;
                var tile = Tiles[((char)id).ToString()];
                if (row == 4 && col >= 3 && col - 3 < put.Length) tile = Tiles[put[col - 3]];
                cells.Add(new JObject
                {
                    ["TiledObject"] = new JObject { ["Id"] = tile, ["Properties"] = new JArray() },
                    ["BubbleCount"] = 0,
                });
            }
        var items = new JArray(Enumerable.Range(1, 5).Select(k => new JObject { ["Id"] = k, ["Ratio"] = 20 }));
        return new JObject
        {
            ["Width"] = 9, ["Height"] = 9, ["MoveCount"] = 30, ["Stars"] = new JArray(100, 200, 300),
            ["GoalList"] = new JArray(new JObject { ["Name"] = "redcubegoal", ["Count"] = 999 }),
            ["CellList"] = cells,
            ["GroupList"] = new JArray(new JObject
            {
                ["Name"] = "group1", ["UseForDrop"] = 1, ["Ratio"] = 100, ["DropPosList"] = new JArray(), ["Items"] = items,
            }),
            ["PotionColorData"] = JValue.CreateNull(),
        };
    }

    private static void Build(Scene scene, string name, string[] put, int tap)
    {
        var level = new Level(10);
        level.Load(LevelDoc(put));
        var host = LevelSceneBuilder.Host(scene, level, 10, shuffle: false);
        Timer.RegisterOnComplete(FireAt, () =>
        {
            // The timer may outlive the scene, and the lookup below needs all 9 x 9 = 81 slots.
            if (!host.IsAlive || host.slots.Count < 81) return;
            // Slots run column by column, with the row counted from the other end: column 3 gives
            // 3 * 9 + 4 = 31.
            var cell = LevelManager.slots[tap * LevelManager.gridHeight + (LevelManager.gridHeight - 1 - 4)];
            LevelManager.UpdateGroups(true);
            if (name == "barrel")
            {
                for (var k = 0; k < 3; k++)
                {
                    // Hits come 0, 0.6 and 1.2 seconds after the timer fires.
                    var delay = k * 0.6f;
                    Timer.RegisterOnComplete(delay, () => LevelManager.TryUseShape(cell, Const.USE_TYPE.ITEM));
                }
                return;
            }
            host.OnTouchEnd(cell);
        });
    }
}
