/*
 * Builds in-memory level documents in the JSON shape that Level.Load reads, so tests need no level
 * files. Doc assembles the document from tile ids, with Cell and Group supplying its parts; a log
 * collector and a difficulty double complete the helpers.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;

namespace TileBlast.Tests.Board;

/// <summary>Small level documents for tests: a grid of tile ids (top row first), goals and groups.</summary>
internal static class LevelFixture
{
    /// <summary>
    /// Properties are written as a list of Key and Value objects, so ("Frame", "1") becomes one
    /// entry of that list.
    /// </summary>
    public static JObject Cell(int id, int bubbles = 0, params (string Key, string Value)[] props) => new()
    {
        ["TiledObject"] = new JObject
        {
            ["Id"] = id,
            ["Properties"] = new JArray(props.Select(p => new JObject { ["Key"] = p.Key, ["Value"] = p.Value })),
        },
        ["BubbleCount"] = bubbles,
    };

    /// <summary>
    /// Columns are plain objects so that a test can mix numbers and strings, such as 0 and "1". An
    /// empty list serves all columns.
    /// </summary>
    public static JObject Group(string name, int drop, int ratio, object[] cols, params (int Id, int Ratio)[] items) => new()
    {
        ["Name"] = name,
        ["UseForDrop"] = drop,
        ["Ratio"] = ratio,
        ["DropPosList"] = new JArray(cols),
        ["Items"] = new JArray(items.Select(i => new JObject { ["Id"] = i.Id, ["Ratio"] = i.Ratio })),
    };

    /// <summary>A document from rows of tile ids (top row first); <paramref name="cells"/> replaces cells by (column, row from top).</summary>
    public static JObject Doc(int[][] rows, (string Name, int Count)[]? goals = null, JObject[]? groups = null,
        Dictionary<(int C, int R), JObject>? cells = null, int moves = 20, JToken? potions = null)
    {
        // Cells are listed row by row from the top. The width comes from the first row, so there
        // must be at least one row, and the rows should be equally long.
        var list = new JArray();
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
                list.Add(cells is not null && cells.TryGetValue((c, r), out var custom) ? custom : Cell(rows[r][c]));
        return new JObject
        {
            ["Width"] = rows[0].Length,
            ["Height"] = rows.Length,
            ["MoveCount"] = moves,
            ["Stars"] = new JArray(100, 200, 300),
            ["GoalList"] = new JArray((goals ?? [("redcubegoal", 10)]).Select(g => new JObject { ["Name"] = g.Name, ["Count"] = g.Count })),
            ["CellList"] = list,
            ["GroupList"] = new JArray(groups ?? [Group("group1", 1, 100, [], (1, 0), (2, 0), (3, 0))]),
            ["PotionColorData"] = potions ?? JValue.CreateNull(),
        };
    }

    public static int[][] Grid(int width, int height, int tile = 1) =>
        Enumerable.Range(0, height).Select(_ => Enumerable.Repeat(tile, width).ToArray()).ToArray();

    /// <summary>Collects what is logged while it lives.</summary>
    public sealed class LogCapture : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so the old sink is saved before it is
        /// replaced, and Dispose can restore it.
        /// </summary>
        private readonly Action<LogLevel, string> _previous = Log.Sink;
        public List<string> Lines { get; } = new();
        public LogCapture() => Log.Sink = (_, m) => { lock (Lines) Lines.Add(m); };
        public void Dispose() => Log.Sink = _previous;
    }
}

/// <summary>A difficulty control double: a fixed phase and the redraw flag.</summary>
internal sealed class FakeDifficulty(int state) : TileBlast.Board.IDropDifficulty
{
    /// <summary>
    /// The level sets this back to false once it has redrawn its favoured colours, so a test can
    /// see that the redraw happened.
    /// </summary>
    public bool isChangeState { get; set; }
    public int State { get; set; } = state;
}
