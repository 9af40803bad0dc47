using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;

namespace TileBlast.Board;

/// <summary>A level document that cannot be played: a required member is missing or has the wrong JSON type.</summary>
public sealed class LevelFormatException(string message) : Exception(message);

/// <summary>
/// What the drop choice needs of the difficulty control of the running level: whether the favoured items must be
/// drawn again (cleared by the drop choice after redrawing) and the phase (0 normal, 1 special).
/// </summary>
public interface IDropDifficulty
{
    bool isChangeState { get; set; }
    int State { get; }
}

/// <summary>
/// The level model built from one level document: tile ids become item bits, the rows above the separator become
/// per-column queues of predefined drops, the border decoration and the goals are built, the preload set is listed,
/// and every new cube that falls in from the top is chosen by the drop groups, the goals still to be produced and
/// the difficulty weights. Each attempt starts with <see cref="Reload"/>, which rebuilds everything from the stored
/// document.
/// </summary>
public sealed class Level
{
    /// <summary>The difficulty control of the running level, when there is one (set by the control itself).</summary>
    public static IDropDifficulty? Difficulty { get; set; }

    public int _balloonCount;
    public int _bubbleCount;
    public Dictionary<int, int> _ids = new();
    public int _levelIndex;
    public JToken? _potionColorData;
    public List<BorderStruct> borderFlags = new();
    public List<int> cacheItemBitSet = new();
    public int currentMoves;
    public JObject? data;
    public List<JObject> dropGroups = new();
    public List<LevelGoal> goals = new();
    public int height;
    public List<float> idRatio = new();
    public bool isPropState;
    public List<Queue<int>> predefinedColumns = new();
    public List<int> randomIds = new();
    public List<float>[] sIdRatio = [new(), new()];
    public List<int>[] sRandomIds = [new(), new()];
    public float[] sSum = new float[2];
    public int state;
    public float sum;

    private readonly List<string?> _dropGroupGoalNames = new();
    // The drop groups as a new cube's draw reads them, read out of the level's tree once (the draw runs for every
    // new cube); made again whenever the list of drop groups is no longer the one they were read from.
    private readonly List<DropDraw> _dropDraws = new();
    /// <summary>Unknown tile ids already logged for this level (one line each, not one per draw).</summary>
    private readonly HashSet<int> _unknownTiles = new();
    private int _width;
    private int _fileHeight;
    private JArray _cells = new();
    private JArray _groups = new();
    // The start tiles' groups by name, read out of the level's tree at every build of the grid (each start tile of
    // the board and of the drops above it looks its group up).
    private readonly Dictionary<string, (JObject Group, string? GoalName)> _groupsByName = new(StringComparer.Ordinal);

    public Level(int index) => _levelIndex = index;

    // ----- tile ids -----

    private static readonly IReadOnlyDictionary<int, int> TileBits = BuildTileBits();

    private static Dictionary<int, int> BuildTileBits()
    {
        var m = new Dictionary<int, int> { [0] = -1, [9] = 0, [10] = 0 };
        for (var i = 1; i <= 6; i++)
        {
            var colour = i * 0x100;
            m[i] = colour;
            m[83 + i] = Const.ITEM_DISCO + colour;
            m[103 + i] = Const.ITEM_BALLOON + colour;
            m[220 + i] = colour | Const.LOCK_WALL;
            m[1103 + i] = Const.ITEM_DONUT + colour;
            m[54 + i] = Const.ITEM_POTION + colour;
        }
        for (var v = 1; v <= 5; v++) { m[40 + v] = Const.BALL_DUCK + v; m[1040 + v] = Const.ITEM_GUMMYBEAR + v; }
        m[46] = Const.LOCK_FRAME; m[47] = Const.ITEM_RINGBOX; m[48] = Const.ITEM_BOOKSHELF; m[51] = Const.ITEM_HELICOPTER;
        m[54] = Const.ITEM_BIRDHOUSE; m[62] = Const.BALL_PINATA; m[63] = Const.ITEM_BALLOON; m[64] = Const.BALL_LIGHT;
        m[65] = Const.ITEM_CRATE; m[66] = Const.ITEM_CRATE + 1; m[67] = Const.ITEM_CRATE + 2; m[69] = Const.ITEM_SHOP;
        m[71] = Const.ITEM_EGG; m[72] = Const.ITEM_GIANTPINATA; m[74] = Const.ITEM_DONUTMAKER; m[75] = Const.ITEM_DONUTMAKER;
        m[76] = Const.ITEM_SOAP; m[77] = Const.ITEM_MOLE; m[78] = Const.ITEM_PENGUIN; m[79] = Const.ITEM_BARREL;
        m[81] = Const.ITEM_ROCKET + 1; m[82] = Const.ITEM_ROCKET + 2; m[83] = Const.ITEM_BOMB; m[90] = Const.BALL_SHELL;
        m[91] = Const.ITEM_WATERMWLON; m[92] = Const.ITEM_METALCRATE; m[93] = Const.ITEM_FISH + 1; m[94] = Const.ITEM_FISH + 2;
        m[95] = Const.ITEM_HONEY; m[96] = Const.ITEM_DIAMOND + 1; m[97] = Const.ITEM_DIAMOND + 2; m[98] = Const.ITEM_BOARD;
        m[99] = Const.ITEM_STONE; m[100] = Const.ITEM_PAPERPLANE; m[103] = Const.BALL_HAT;
        int[] crates = [110, 113, 124, 127, 130, 133];
        for (var i = 0; i < 6; i++)
        {
            m[crates[i]] = Const.ITEM_CRATE + (i + 1) * 0x100;
            m[1000 + crates[i]] = Const.ITEM_BISCUIT + (i + 1) * 0x100;
        }
        m[121] = Const.ITEM_DUCK4; m[123] = Const.BALL_JELLY; m[136] = Const.ITEM_COLOREDSODA + 4; m[138] = Const.ITEM_COLOREDSODA + 5;
        for (var i = 0; i < 5; i++) m[161 + 2 * i] = Const.ITEM_COLOREDSODA + (i + 1) * 0x100 + 4;
        foreach (var (tile, bit) in BlasterTiles) m[tile] = bit;
        m[1046] = Const.LOCK_METALFRAME; m[1063] = Const.ITEM_DONUT; m[1065] = Const.ITEM_BISCUIT; m[1066] = Const.ITEM_BISCUIT + 1;
        m[1067] = Const.ITEM_BISCUIT + 2; m[1074] = Const.ITEM_BALLOONMAKER; m[1075] = Const.ITEM_BALLOONMAKER;
        m[1092] = Const.ITEM_METALBISCUIT; m[1121] = Const.ITEM_GIANTGUMMYBEAR;
        return m;
    }

    /// <summary>The blaster tiles: colour yellow to orange, directions up 1, down 2, right 3, left 4.</summary>
    private static IEnumerable<(int Tile, int Bit)> BlasterTiles
    {
        get
        {
            int[][] tiles = [[171, 172, 153, 173], [175, 176, 157, 177], [201, 202, 183, 203], [205, 206, 187, 207], [209, 210, 191, 211], [213, 214, 195, 215]];
            for (var c = 0; c < 6; c++)
                for (var d = 0; d < 4; d++)
                    yield return (tiles[c][d], Const.ITEM_CHAMPAGNE + (c + 1) * 0x100 + d + 1);
        }
    }

    private static readonly HashSet<int> BlasterTileIds = BlasterTiles.Select(t => t.Tile).ToHashSet();

    /// <summary>The item bit a recognised tile id stands for (group tiles are drawn, not listed here).</summary>
    public static bool TryTileBit(int tileId, out int bit) => TileBits.TryGetValue(tileId, out bit);

    public static bool IsGroupTile(int tileId) => tileId is TiledEditorId.Group1 or TiledEditorId.Group2 or TiledEditorId.Group9;

    public static bool IsBlasterTile(int tileId) => BlasterTileIds.Contains(tileId);

    // ----- strict reads of the document -----

    private static JToken Req(JObject o, string key, string where)
    {
        if (!o.TryGetValue(key, out var t)) throw new LevelFormatException($"{where}: missing \"{key}\"");
        return t;
    }

    private static int ReqInt(JObject o, string key, string where)
    {
        var t = Req(o, key, where);
        if (t.Type != JTokenType.Integer) throw new LevelFormatException($"{where}: \"{key}\" is not an integer");
        return JsonEx.GetInt(t);
    }

    private static JArray ReqArray(JObject o, string key, string where) =>
        Req(o, key, where) as JArray ?? throw new LevelFormatException($"{where}: \"{key}\" is not an array");

    private static JObject AsObject(JToken? t, string where) =>
        t as JObject ?? throw new LevelFormatException($"{where} is not an object");

    private static string ReqText(JObject o, string key, string where)
    {
        var t = Req(o, key, where);
        if (t.Type != JTokenType.String) throw new LevelFormatException($"{where}: \"{key}\" is not a text");
        return (string)t!;
    }

    // ----- load and reload -----

    /// <summary>Builds the level from a parsed document; the moves left stay 0 until <see cref="Reload"/>.</summary>
    public void Load(JToken levelJson)
    {
        LoadABHinderId();
        data = AsObject(levelJson, "the level document");
        ReadShape();
        ResetState();
        _buildGoalList();
        _buildGrid();
        _buildBorder();
    }

    /// <summary>Rebuilds everything from the stored document for a new attempt.</summary>
    public void Reload()
    {
        if (data is null) return;
        ResetState();
        LoadABHinderId();
        _buildGoalList();
        _buildGrid();
        _buildBorder();
        currentMoves = GetMoveCount();
        SetProduceGoalCount();
    }

    private void ReadShape()
    {
        var d = data!;
        _width = ReqInt(d, "Width", "level");
        _fileHeight = ReqInt(d, "Height", "level");
        ReqInt(d, "MoveCount", "level");
        _cells = ReqArray(d, "CellList", "level");
        _groups = ReqArray(d, "GroupList", "level");
        ReqArray(d, "GoalList", "level");
        Req(d, "PotionColorData", "level");
        if (_width <= 0 || _fileHeight <= 0)
            throw new LevelFormatException($"level: a board of {_width} x {_fileHeight} cells");
        if (_cells.Count != _width * _fileHeight)
            throw new LevelFormatException($"level: \"CellList\" holds {_cells.Count} cells, \"Width\" x \"Height\" is {_width * _fileHeight}");
    }

    private void ResetState()
    {
        predefinedColumns.Clear();
        borderFlags.Clear();
        dropGroups.Clear();
        _dropGroupGoalNames.Clear();
        goals.Clear();
        height = 0;
        currentMoves = 0;
        state = Const.LEVEL_STATE.NORMAL;
        isPropState = false;
        randomIds.Clear();
        idRatio.Clear();
        sum = 0;
        for (var i = 0; i < 2; i++)
        {
            sRandomIds[i].Clear();
            sIdRatio[i].Clear();
            sSum[i] = 0;
        }
    }

    // ----- tile substitution -----

    /// <summary>Reads the A/B tile substitution; a member whose two parts are not integers is skipped with a log line.</summary>
    public void LoadABHinderId()
    {
        _ids.Clear();
        var setting = ABItemSetting();
        if (setting is null || setting.Type == JTokenType.Null) return;
        if (setting.Type == JTokenType.String)
        {
            var text = ((string)setting!).Trim();
            if (text == "{}") return;
            setting = JsonEx.TryParseObject(text);
            if (setting is null)
            {
                Log.Warning("A/B item setting is not a JSON object; no tiles are substituted");
                return;
            }
        }
        if (setting is not JObject map) return;
        foreach (var member in map.Properties())
        {
            var valueText = member.Value is JValue v && v.Type is JTokenType.Integer or JTokenType.String ? JsonEx.GetString(v) : null;
            if (valueText is not null
                && int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var from)
                && int.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var to))
                _ids[from] = to;
            else
                Log.Warning($"A/B item setting: entry \"{member.Name}\" is not a pair of tile ids; skipped");
        }
    }

    /// <summary>
    /// The A/B strategy's "item" setting: a JSON object (or its text) mapping an editor tile id to the tile id shown in
    /// its place; null or "{}" for none.
    /// </summary>
    private static JToken? ABItemSetting() => Player.ABStrategy.ABStrategyModel.Current?.GetData("item");

    /// <summary>The tile shown in place of <paramref name="tileId"/>, when the substitution names one.</summary>
    public bool TrySubstitute(int tileId, out int substitute) => _ids.TryGetValue(tileId, out substitute);

    private int Substitute(int tileId) => _ids.TryGetValue(tileId, out var s) ? s : tileId;

    /// <summary>Tile id to item bit: substitution, group draws (mapped again), then the tile table.</summary>
    public int _cellId2Bit(int cellId)
    {
        var id = cellId;
        // A group whose items name group tiles again could draw forever; a few passes are plenty for any level.
        for (var pass = 0; pass < 16; pass++)
        {
            var substitute = Substitute(id);
            // A substitute the board cannot show would leave a hole that never fills: the tile stays itself.
            if (substitute != id && !TileBits.ContainsKey(substitute) && !IsGroupTile(substitute))
            {
                if (_unknownTiles.Add(substitute)) Log.Warning($"TiledEditorId not catched: {substitute} (an A/B substitute of {id}); tile {id} is shown");
            }
            else id = substitute;
            switch (id)
            {
                case TiledEditorId.Group1: id = _getRandomCellIdByGroupName("group1"); continue;
                case TiledEditorId.Group2: id = _getRandomCellIdByGroupName("group2"); continue;
                case TiledEditorId.Group9: id = _getRandomCellIdByGroupName("group9"); continue;
            }
            if (TileBits.TryGetValue(id, out var bit)) return bit;
            if (_unknownTiles.Add(id)) Log.Warning("TiledEditorId not catched: " + id);
            return 0;
        }
        Log.Warning($"group tiles of tile {cellId} keep drawing group tiles; the cell stays empty");
        return 0;
    }

    // ----- goals -----

    private void _buildGoalList()
    {
        goals.Clear();
        var list = ReqArray(data!, "GoalList", "level");
        for (var i = 0; i < list.Count; i++)
        {
            var g = AsObject(list[i], $"goal {i}");
            var goalName = JsonEx.GetString(Req(g, "Name", $"goal {i}"));
            goals.Add(new LevelGoal(goalName, ReqInt(g, "Count", $"goal {i}"), this));
        }
        // Items that blow bubbles need a bubble goal to raise; a level that lists its own keeps that one (a second
        // goal of one type would hide the first from the goal registry, which holds one goal per type).
        var bubble = Const.GOAL_TYPE["Bubble"];
        if (goals.Any(g => Const.CreateBubbleItems.Contains(g.itemType)) && !goals.Any(g => g.itemType == bubble))
            goals.Add(new LevelGoal("bubblegoal", 0, this));
        SortGoals(goals);
    }

    /// <summary>
    /// Orders the goals for the goal bar. Two goals swap when the first has the greater order; three pass the
    /// compare-exchange steps (0, 1), (0, 2), (1, 2); more are sorted by insertion, each goal moving in front of every
    /// earlier goal whose order is greater than or equal to its own (so equal orders end reversed).
    /// </summary>
    internal static void SortGoals(List<LevelGoal> list)
    {
        void Exchange(int a, int b)
        {
            if (list[a].order > list[b].order) (list[a], list[b]) = (list[b], list[a]);
        }
        switch (list.Count)
        {
            case < 2: return;
            case 2: Exchange(0, 1); return;
            case 3: Exchange(0, 1); Exchange(0, 2); Exchange(1, 2); return;
        }
        for (var i = 1; i < list.Count; i++)
        {
            var goal = list[i];
            var j = i;
            while (j > 0 && list[j - 1].order >= goal.order)
            {
                list[j] = list[j - 1];
                j--;
            }
            list[j] = goal;
        }
    }

    private void SetProduceGoalCount()
    {
        _balloonCount = 0;
        _bubbleCount = 0;
        foreach (var cell in _cells)
        {
            var o = AsObject(cell, "cell");
            var id = CellTileId(o);
            if (id is TiledEditorId.Balloon or TiledEditorId.Donut) _balloonCount++;
            var bubbles = ReqInt(o, "BubbleCount", "cell");
            if (bubbles > 0) _bubbleCount += bubbles;
        }
        var balloon = Const.GOAL_TYPE["Balloon"];
        var donut = Const.GOAL_TYPE["Donut"];
        var bubble = Const.GOAL_TYPE["Bubble"];
        foreach (var g in goals)
        {
            if (g.itemType == balloon || g.itemType == donut) _balloonCount = g.count - _balloonCount;
            else if (g.itemType == bubble) _bubbleCount = g.count - _bubbleCount;
        }
    }

    // ----- grid -----

    private static JObject TiledObject(JObject cell) => AsObject(Req(cell, "TiledObject", "cell"), "\"TiledObject\"");

    private static int CellTileId(JObject cell) => ReqInt(TiledObject(cell), "Id", "\"TiledObject\"");

    private static JArray CellProperties(JObject cell) => ReqArray(TiledObject(cell), "Properties", "\"TiledObject\"");

    /// <summary>A cell property's "Key" as text ("" when it has none).</summary>
    private static string PropertyKey(JToken property) =>
        JsonEx.GetString(property is JObject o && o.TryGetValue("Key", out var key) ? key : null);

    /// <summary>The playable height: the first row from the bottom whose column-0 cell is the separator tile.</summary>
    private int FindSeparator()
    {
        for (var r = 0; r < _fileHeight; r++)
            if (CellTileId(_getCell(0, r)) == TiledEditorId.Seperator) return r;
        return _fileHeight;
    }

    private void _buildGrid()
    {
        _potionColorData = Req(data!, "PotionColorData", "level");
        height = FindSeparator();
        IndexGroups();

        predefinedColumns.Clear();
        for (var c = 0; c < _width; c++)
        {
            var queue = new Queue<int>();
            for (var r = height + 1; r < _fileHeight; r++)
            {
                var bit = GetCellBit(c, r).bit;
                if (bit != -1) queue.Enqueue(bit);
            }
            predefinedColumns.Add(queue);
        }

        dropGroups.Clear();
        _dropGroupGoalNames.Clear();
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = AsObject(_groups[i], $"group {i}");
            var where = $"group {i}";
            ReqText(g, "Name", where);
            ReqArray(g, "Items", where);
            if (ReqInt(g, "UseForDrop", where) != 1) continue;
            ReqInt(g, "Ratio", where);
            ReqArray(g, "DropPosList", where);
            var goalName = GroupGoalName(g);
            dropGroups.Add(g);
            _dropGroupGoalNames.Add(goalName);
            if (goalName is null) continue;
            var goal = goals.FirstOrDefault(x => x.name == goalName);
            if (goal is not null) goal.needCreateCount = goal.count;
        }

        cacheItemBitSet.Clear();
        foreach (var token in _cells)
        {
            var cell = AsObject(token, "cell");
            var bit = _cellId2Bit(CellTileId(cell));
            AddCache(bit);
            if (ReqInt(cell, "BubbleCount", "cell") > 0) AddCache(Const.LOCK_BUBBLE);
            List<int>? links = null;
            LevelLink.GetLinkIDs(bit, ref links);
            foreach (var l in links!) AddCache(l);
            foreach (var p in CellProperties(cell))
            {
                var key = PropertyKey(p);
                if (key == "Frame") { AddCache(Const.LOCK_FRAME); break; }
                if (key == "wall") { AddCache(Const.LOCK_WALL); break; }
            }
        }
        foreach (var token in _groups)
            foreach (var item in ReqArray(AsObject(token, "group"), "Items", "group"))
                AddCache(_cellId2Bit(ReqInt(AsObject(item, "group item"), "Id", "group item")));
    }

    private void AddCache(int bit)
    {
        if (!cacheItemBitSet.Contains(bit)) cacheItemBitSet.Add(bit);
    }

    /// <summary>The goal name a group counts for: that of the first of its items whose tile has one.</summary>
    private static string? GroupGoalName(JObject group)
    {
        if (group["Items"] is not JArray items) return null;
        foreach (var item in items)
            if (Const.IDTOGoalString.TryGetValue(JsonEx.GetInt(item, "Id"), out var goal)) return goal;
        return null;
    }

    // ----- borders -----

    private bool CellExists(int c, int r) => CellTileId(_getCell(c, r)) != 0;

    private void _buildBorder()
    {
        borderFlags.Clear();
        var h = height;
        for (var i = 0; i < _width * h; i++) borderFlags.Add(new BorderStruct());
        BorderStruct At(int c, int r) => borderFlags[c * h + r];
        // Each cell's tile is read once: a cell is asked about by itself and by its three neighbours below and left.
        var exists = new bool[_width * h];
        for (var c = 0; c < _width; c++)
            for (var r = 0; r < h; r++)
                exists[c * h + r] = CellExists(c, r);
        bool Exists(int c, int r) => exists[c * h + r];
        for (var c = 0; c < _width; c++)
        {
            for (var r = 0; r < h; r++)
            {
                var e = Exists(c, r);
                var right = c + 1 < _width && Exists(c + 1, r);
                var up = r + 1 < h && Exists(c, r + 1);
                var diag = c + 1 < _width && r + 1 < h && Exists(c + 1, r + 1);
                var b = At(c, r);
                if (e)
                {
                    b.SetBorderSprite(Const.BorderFlag.Center, 4);
                    b.SetBorderSprite(Const.BorderFlag.Right, right ? 4 : 5);
                    b.SetBorderSprite(Const.BorderFlag.Top, up ? 4 : 7);
                    b.SetBorderSprite(Const.BorderFlag.TopRight, (right, up, diag) switch
                    {
                        (true, true, true) => 4,
                        (false, false, false) => 8,
                        (false, true, false) => 5,
                        (false, false, true) => 11,
                        (true, false, false) => 7,
                        (true, true, false) => 15,
                        (false, true, true) => 13,
                        (true, false, true) => 14,
                    });
                }
                else
                {
                    if (right) At(c + 1, r).SetBorderSprite(Const.BorderFlag.Left, 3);
                    if (up) At(c, r + 1).SetBorderSprite(Const.BorderFlag.Bottom, 1);
                    b.SetBorderSprite(Const.BorderFlag.TopRight, (right, up, diag) switch
                    {
                        (true, true, true) => 12,
                        (false, true, false) => 2,
                        (false, false, true) => 9,
                        (true, false, false) => 6,
                        (true, true, false) => 10,
                        (false, true, true) => 1,
                        (true, false, true) => 3,
                        (false, false, false) => -1,
                    });
                }
                if (c == 0 && e)
                {
                    b.SetBorderSprite(Const.BorderFlag.Left, 3);
                    b.SetBorderSprite(Const.BorderFlag.TopLeft, up ? 3 : 6);
                    if (r == 0) b.SetBorderSprite(Const.BorderFlag.BottomLeft, 9);
                }
                if (c == 0 && !e && up) b.SetBorderSprite(Const.BorderFlag.TopLeft, 9);
                if (r == 0 && e)
                {
                    b.SetBorderSprite(Const.BorderFlag.Bottom, 1);
                    b.SetBorderSprite(Const.BorderFlag.BottomRight, right ? 1 : 2);
                }
                if (r == 0 && !e && right) b.SetBorderSprite(Const.BorderFlag.BottomRight, 9);
            }
        }
    }

    // ----- reads -----

    public int GetWidth() => _width;
    public int GetHeight() => height;
    public int GetMoveCount() => data is null ? 0 : JsonEx.GetInt(data["MoveCount"]);

    /// <summary>The score threshold of a star (index 0 to 2); 0 for any other index.</summary>
    public float GetStar(int starIndex) =>
        starIndex is < 0 or > 2 ? 0 : JsonEx.Getlong(JsonEx.Get(data?["Stars"], starIndex));

    public int GetLevelIndex() => _levelIndex;
    public List<LevelGoal> GetGoalList() => goals;
    public List<int> GetCacheItemIDSet() => cacheItemBitSet;

    /// <summary>The entry of "CellList" for a cell (row 0 is the bottom row, the last row of the file).</summary>
    public JObject _getCell(int column, int row) =>
        // The cell's name is made only for the error: every cell is read several times at each level start.
        _cells[column + _width * (_fileHeight - 1 - row)] as JObject ?? throw new LevelFormatException($"cell ({column}, {row}) is not an object");

    /// <summary>
    /// The starting content of a cell and the properties its object needs. Quotas of goals counting the cell's tile
    /// are lowered. A bubble and a cage on one cell would combine into another lock; the cage is kept (logged).
    /// </summary>
    public (int bit, Dictionary<string, string> properties) GetCellBit(int column, int row)
    {
        var cell = _getCell(column, row);
        // The tile object is read once for its id and its properties (every cell is read at each level start).
        var tiled = TiledObject(cell);
        var editorId = ReqInt(tiled, "Id", "\"TiledObject\"");
        var key = Substitute(editorId);
        var bit = _cellId2Bit(key);
        foreach (var g in goals)
            if (g.needCreateCount > 0 && g.tiledEditorIds.Contains(key)) g.needCreateCount--;

        var properties = new Dictionary<string, string>();
        var props = ReqArray(tiled, "Properties", "\"TiledObject\"");
        var bubble = ReqInt(cell, "BubbleCount", "cell") >= 1;
        var frame = false;
        var wall = false;
        for (var i = 0; i < props.Count; i++)
        {
            var k = PropertyKey(props[i]);
            if (k == "Frame") frame = true;
            else if (k == "wall") wall = true;
        }
        if (bubble && frame && !wall)
        {
            Log.Warning($"level {_levelIndex}: cell ({column}, {row}) has a bubble and a cage; the cage is kept");
            bubble = false;
        }
        if (bubble) bit |= Const.LOCK_BUBBLE;
        if (frame) bit |= Const.LOCK_FRAME;
        if (wall)
        {
            CopyAll(props, properties);
            bit |= Const.LOCK_WALL;
        }
        if (IsBlasterTile(editorId)) CopyAll(props, properties);
        if (editorId is >= 1 and <= 6 && props.Count > 0 && JsonEx.GetString(props[0], "Key") == "direction")
            properties["direction"] = JsonEx.GetString(props[0], "Value");
        return (bit, properties);
    }

    private static void CopyAll(JArray props, Dictionary<string, string> into)
    {
        foreach (var p in props) into[JsonEx.GetString(p, "Key")] = JsonEx.GetString(p, "Value");
    }

    // ----- new cubes -----

    /// <summary>The item bit of the next cube that falls into the column: its predefined drops first, then the drop groups.</summary>
    public int CreateCellBit(int column)
    {
        if (column >= 0 && column < predefinedColumns.Count && predefinedColumns[column].Count > 0)
            return predefinedColumns[column].Dequeue();

        // Each group's ratio counts once for every goal of its name that still wants cubes (once for a group
        // without a goal); the draw picks the first running total above it. Written as loops: this runs for
        // every new cube.
        var total = 0;
        var runTotals = _runTotals;
        var runGroups = _runGroups;
        runTotals.Clear();
        runGroups.Clear();
        var draws = DropDraws();
        for (var i = 0; i < draws.Count; i++)
        {
            var g = draws[i];
            if (g.Columns is { } cols && !HasColumn(cols, column)) continue;
            var ratio = g.Ratio;
            var goalName = _dropGroupGoalNames[i];
            var candidates = 1;
            if (goalName is not null)
            {
                candidates = 0;
                foreach (var x in goals)
                    if (x.name == goalName && x.needCreateCount > 0) candidates++;
            }
            for (var k = 0; k < candidates; k++)
            {
                total += ratio;
                runTotals.Add(total);
                runGroups.Add(i);
            }
        }
        var d = total > 0 ? GameRandom.Range(0, total) : 0;
        var chosen = -1;
        for (var k = 0; k < runTotals.Count; k++)
        {
            if (runTotals[k] >= d + 1) { chosen = runGroups[k]; break; }
        }
        if (chosen < 0) return 0;
        var chosenGoal = _dropGroupGoalNames[chosen];
        if (chosenGoal is not null)
        {
            foreach (var goal in goals)
            {
                if (goal.name != chosenGoal) continue;
                goal.needCreateCount--;
                break;
            }
        }
        return _randomPickitemInGroup(draws[chosen]);
    }

    /// <summary>A drop group's columns (null for every column), ratio and items, as read from its tree.</summary>
    private sealed class DropDraw
    {
        public readonly JObject Group;
        public readonly int[]? Columns;
        public readonly int Ratio;
        /// <summary>The items; null when there are none.</summary>
        public readonly JArray? Items;
        public readonly int[] ItemRatios = [];
        public readonly int[] ItemIds = [];

        public DropDraw(JObject group)
        {
            Group = group;
            if (group["DropPosList"] is JArray cols && cols.Count > 0) Columns = cols.Select(x => JsonEx.GetInt(x)).ToArray();
            Ratio = JsonEx.GetInt(group["Ratio"]);
            if (group["Items"] is not JArray items || items.Count == 0) return;
            Items = items;
            ItemRatios = items.Select(x => JsonEx.GetInt(x, "Ratio")).ToArray();
            ItemIds = items.Select(x => JsonEx.GetInt(x, "Id")).ToArray();
        }
    }

    private static bool HasColumn(int[] columns, int column)
    {
        foreach (var x in columns)
            if (x == column) return true;
        return false;
    }

    private List<DropDraw> DropDraws()
    {
        var fresh = _dropDraws.Count == dropGroups.Count;
        for (var i = 0; fresh && i < dropGroups.Count; i++) fresh = ReferenceEquals(_dropDraws[i].Group, dropGroups[i]);
        if (fresh) return _dropDraws;
        _dropDraws.Clear();
        foreach (var g in dropGroups) _dropDraws.Add(new DropDraw(g));
        return _dropDraws;
    }

    // The running totals of a new cube's draw and the drop group of each, kept from cube to cube.
    private readonly List<int> _runTotals = new();
    private readonly List<int> _runGroups = new();

    private int _randomPickitemInGroup(DropDraw draw)
    {
        var group = draw.Group;
        if (draw.Items is not { } items)
        {
            Log.Warning($"level {_levelIndex}: drop group \"{JsonEx.GetString(group["Name"])}\" has no items");
            return 0;
        }
        var totals = _runTotals;
        totals.Clear();
        var total = 0;
        for (var i = 0; i < draw.ItemRatios.Length; i++)
        {
            total += draw.ItemRatios[i];
            totals.Add(total);
        }
        int tile;
        if (total == 0)
        {
            if (JsonEx.GetString(group["Name"]) == "group1") tile = GetRandomGroupId(items);
            else tile = draw.ItemIds[GameRandom.Range(0, items.Count)];
        }
        else
        {
            var d = GameRandom.Range(0, total);
            var index = 0;
            for (var i = 0; i < totals.Count; i++)
            {
                if (totals[i] < d + 1) continue;
                index = i;
                break;
            }
            tile = draw.ItemIds[index];
        }
        return _cellId2Bit(tile);
    }

    /// <summary>A uniform index in [0, n), from the float draw whose upper end is included.</summary>
    private static int UniformIndex(int n) => Math.Min((int)GameRandom.Range(0f, n), n - 1);

    /// <summary>The weight of the difficulty level in force out of a table of six (1 when the level is out of range).</summary>
    private static float WeightAt(float[] table)
    {
        var i = Const.DIFFLEVEL - 1;
        return i >= 0 && i < table.Length ? table[i] : 1f;
    }

    /// <summary>Draws a favoured set of indices and builds the running weights of all n indices.</summary>
    private static void RebuildFavoured(int n, float weight, List<int> favoured, List<float> ratio, out float total)
    {
        favoured.Clear();
        for (var i = 0; i < n; i++) favoured.Add(i);
        var keep = n > 4 ? 3 : n >= 3 ? 2 : 1;
        while (favoured.Count > keep) favoured.RemoveAt(GameRandom.Range(0, favoured.Count));
        ratio.Clear();
        total = 0;
        for (var i = 0; i < n; i++)
        {
            total += favoured.Contains(i) ? weight : 1f;
            ratio.Add(total);
        }
    }

    private static int FirstAbove(List<float> ratio, float f, int n)
    {
        for (var i = 0; i < ratio.Count && i < n; i++)
            if (ratio[i] > f) return i;
        return -1;
    }

    /// <summary>The difficulty-weighted choice of a colour-group item; tile id 0 without a difficulty control.</summary>
    public int GetRandomGroupId(JArray items)
    {
        var diff = Difficulty;
        var n = items.Count;
        if (diff is null || n == 0) return 0;
        if (Const.DIFFLEVEL == 0) return JsonEx.GetInt(items[UniformIndex(n)], "Id");
        var fallback = GameRandom.Range(0, n);
        if (randomIds.Count == 0 || diff.isChangeState)
        {
            diff.isChangeState = false;
            RebuildFavoured(n, WeightAt(Const.DIFFFALLWEIGHT), randomIds, idRatio, out sum);
        }
        var index = diff.State == 1 ? FirstAbove(idRatio, GameRandom.Range(0f, sum), n) : UniformIndex(n);
        if (index < 0) index = fallback;
        return JsonEx.GetInt(items[index], "Id");
    }

    /// <summary>The tile id a start-group tile draws from the first group of that name; 0 when there is none.</summary>
    public int _getRandomCellIdByGroupName(string groupName)
    {
        if (!_groupsByName.TryGetValue(groupName, out var found)) return 0;
        if (found.GoalName is { } goalName)
            foreach (var goal in goals)
                if (goal.name == goalName) { goal.needCreateCount--; break; }
        return GetRandomStartGroupId(found.Group);
    }

    /// <summary>Indexes the groups for the start tiles: the first group of each name, with the goal it counts for.</summary>
    private void IndexGroups()
    {
        _groupsByName.Clear();
        foreach (var token in _groups)
            if (token is JObject g) _groupsByName.TryAdd(JsonEx.GetString(g["Name"]), (g, GroupGoalName(g)));
    }

    private int GetRandomStartGroupId(JObject group)
    {
        if (group["Items"] is not JArray items || items.Count == 0) return 0;
        var n = items.Count;
        var groupName = JsonEx.GetString(group["Name"]);
        var index = groupName switch { "group1" => 0, "group2" => 1, _ => -1 };
        if (index >= 0)
        {
            if (Difficulty is null) return 0;
            if (Const.DIFFLEVEL == 0) return JsonEx.GetInt(items[UniformIndex(n)], "Id");
            var fallback = GameRandom.Range(0, n);
            if (sRandomIds[index].Count == 0)
            {
                var table = index < Const.DIFFSTARTWEIGHT.Length ? Const.DIFFSTARTWEIGHT[index] : [];
                RebuildFavoured(n, WeightAt(table), sRandomIds[index], sIdRatio[index], out sSum[index]);
            }
            var pick = FirstAbove(sIdRatio[index], GameRandom.Range(0f, sSum[index]), n);
            return JsonEx.GetInt(items[pick < 0 ? fallback : pick], "Id");
        }
        var totals = new float[n];
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            total += JsonEx.GetFloat(items[i], "Ratio");
            totals[i] = total;
        }
        if (total < 1) return JsonEx.GetInt(items[GameRandom.Range(0, n)], "Id");
        var f = GameRandom.Range(0f, total);
        var k = Array.FindIndex(totals, t => t > f);
        return JsonEx.GetInt(items[k < 0 ? n - 1 : k], "Id");
    }

    /// <summary>The tile ids of the items of every drop group named "group1" (the colours new cubes can have).</summary>
    public List<int> GetFallCube()
    {
        var list = new List<int>();
        foreach (var g in dropGroups)
        {
            if (JsonEx.GetString(g["Name"]) != "group1" || g["Items"] is not JArray items) continue;
            foreach (var item in items) list.Add(JsonEx.GetInt(item, "Id"));
        }
        return list;
    }

    /// <summary>The item bit of a uniformly chosen item of the first drop group named "group1"; 0 when there is none.</summary>
    public int GetRandomItemType()
    {
        var g = dropGroups.FirstOrDefault(x => JsonEx.GetString(x["Name"]) == "group1");
        if (g?["Items"] is not JArray items || items.Count == 0) return 0;
        return _cellId2Bit(JsonEx.GetInt(items[GameRandom.Range(0, items.Count)], "Id"));
    }

    /// <summary>Balloons (or donuts) and bubbles the goals still need produced beyond those on the board.</summary>
    public int GetCollectGoalCount(int itemType)
    {
        if (itemType == Const.GOAL_TYPE["Balloon"] || itemType == Const.GOAL_TYPE["Donut"]) return _balloonCount;
        if (itemType == Const.GOAL_TYPE["Bubble"]) return _bubbleCount;
        return 0;
    }

    /// <summary>The potion colour after <paramref name="nowColor"/> in the level's colour cycle.</summary>
    public int GetNextPothonColor(int nowColor)
    {
        if (_potionColorData is not JArray colours || colours.Count == 0) return 0;
        var i = 0;
        for (var k = 0; k < colours.Count; k++)
            if (JsonEx.GetInt(colours[k]) == nowColor) { i = k; break; }
        return JsonEx.GetInt(colours[i + 1 < colours.Count ? i + 1 : 0]);
    }

    public void SetCurrentMoves(int moves) => currentMoves = moves;
    public void SetLevelState(int value) => state = value;
    public int GetLevelState() => state;
    public void SetPropState(bool value) => isPropState = value;
    public bool GetPropState() => isPropState;
}
