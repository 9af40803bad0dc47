using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework;

namespace TileBlast.LevelTool.Road;

/// <summary>
/// Which kinds of board piece the main levels use: for every kind the board's item factory makes (one per template,
/// the alternate looks aside), the first main level whose file has it and how many main levels do.
/// </summary>
public static class KindTable
{
    public sealed record Row(string Kind, int First, int Levels);

    /// <summary>The kinds the item factory makes: its templates, without the alternate look set.</summary>
    public static IReadOnlyList<string> FactoryKinds { get; } =
        Const.SHAPE_RES.Where(p => p.Value.Length > 0 && (p.Key & 0x1000000) == 0 || p.Key == -1).Select(p => p.Value).Distinct().Order(StringComparer.Ordinal).ToList();

    /// <summary>The kinds in one level document.</summary>
    public static HashSet<string> KindsOf(JObject doc)
    {
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var cell in doc["CellList"] as JArray ?? [])
        {
            if (JsonEx.GetInt(cell["BubbleCount"]) > 0) kinds.Add(Const.SHAPE_RES[Const.LOCK_BUBBLE]);
            if ((cell["TiledObject"]?["Properties"] as JArray ?? []).Any(p => JsonEx.GetString(p, "Key") == "Frame")) kinds.Add(Const.SHAPE_RES[Const.LOCK_FRAME]);
            var id = JsonEx.GetInt(cell, "TiledObject", "Id");
            if (Level.IsGroupTile(id)) { kinds.Add(Const.SHAPE_RES[Const.BALL_YELLOW]); continue; }
            if (!Level.TryTileBit(id, out var bit) || bit == 0) continue;
            if (bit < 0) { kinds.Add(Const.SHAPE_RES[Const.SHAPE_NULL]); continue; }
            var type = Util.ShapeTypeByBit(bit & ~0xF0);
            if (type != 0 && Const.SHAPE_RES.TryGetValue(type, out var name) && name.Length > 0) kinds.Add(name);
            if ((bit & 0xF0) != 0 && bit < 0x1000 && Const.SHAPE_RES.TryGetValue(bit & 0xF0, out var lockName)) kinds.Add(lockName);
            // The other three cells of a 2 x 2 item hold its placeholders.
            if (type is Const.ITEM_DUCK4 or Const.ITEM_SHOP or Const.ITEM_GIANTPINATA or Const.ITEM_COLOREDSODA) kinds.Add(Const.SHAPE_RES[Const.ITEM_PLACE]);
        }
        return kinds;
    }

    /// <summary>Reads every main level file (NNNN.txt) of a folder.</summary>
    public static List<Row> Read(string folder, string key, string iv)
    {
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        var count = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.txt"))
        {
            if (!LevelDocument.TryParseName(file, out var side, out var number) || side) continue;
            if (LevelDocument.Decode(File.ReadAllText(file), key, iv) is not JObject doc) continue;
            foreach (var kind in KindsOf(doc))
            {
                first[kind] = first.TryGetValue(kind, out var f) ? Math.Min(f, number) : number;
                count[kind] = count.GetValueOrDefault(kind) + 1;
            }
        }
        return FactoryKinds.Select(k => new Row(k, first.GetValueOrDefault(k), count.GetValueOrDefault(k))).ToList();
    }

    /// <summary>The table's lines of a text that holds one (the lines that start with "|").</summary>
    public static string Section(string text) =>
        string.Concat(text.Split('\n').Where(l => l.StartsWith('|')).Select(l => l.TrimEnd('\r') + "\n"));

    public static string Markdown(IEnumerable<Row> rows)
    {
        var sb = new StringBuilder("| kind | first main level | main levels with it |\n|---|---|---|\n");
        foreach (var r in rows.OrderBy(r => r.First == 0 ? int.MaxValue : r.First).ThenBy(r => r.Kind, StringComparer.Ordinal))
            sb.Append(CultureInfo.InvariantCulture, $"| {r.Kind} | {(r.First == 0 ? "-" : r.First.ToString(CultureInfo.InvariantCulture))} | {r.Levels} |\n");
        return sb.ToString();
    }
}
