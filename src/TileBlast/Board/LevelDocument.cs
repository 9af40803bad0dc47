using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace TileBlast.Board;

/// <summary>
/// The one check of a level document, shared by the game's level loader, the level package check and the level
/// tool's lint: the file is small enough to decrypt, the members the format requires are present with their types,
/// the board fits the screen, the level has moves, every tile, group item and goal is one the game knows, and every
/// goal can be reached on its board (<see cref="LevelGoalSupply"/>). A
/// document that passes loads into a <see cref="Level"/> and can be played; anything else is refused as a whole.
/// The check draws nothing from the game's random generator.
/// </summary>
public static class LevelDocument
{
    /// <summary>The largest level file read (the shipped ones are about 10 KB); a bigger one is refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Columns of the board: the level screen's board frame holds nine.</summary>
    public const int MaxWidth = 9;

    /// <summary>Playable rows below the separator that fit between the info panel and the booster bar.</summary>
    public const int MaxPlayableHeight = 10;

    /// <summary>Rows of the file: playable rows, the separator and the rows of predefined drops.</summary>
    public const int MaxFileHeight = 40;

    /// <summary>The level number and side flag of a level file name ("0007", "b0012", with any extension).</summary>
    public static bool TryParseName(string fileName, out bool side, out int number)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        side = stem.StartsWith('b');
        var digits = side ? stem[1..] : stem;
        number = 0;
        return digits.Length >= 4 && digits.All(char.IsAsciiDigit)
               && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number > 0;
    }

    /// <summary>
    /// The part of a level file that holds the encrypted level: its last line (a final line end does not make an
    /// empty last line). Empty when the file has no text.
    /// </summary>
    public static string CipherLine(string fileText)
    {
        var text = fileText.AsSpan();
        if (text.EndsWith("\n")) text = text[..^1];
        if (text.EndsWith("\r")) text = text[..^1];
        var cut = text.LastIndexOf('\n');
        return (cut < 0 ? text : text[(cut + 1)..]).TrimEnd('\r').ToString();
    }

    /// <summary>
    /// Reads a level file's text when it is no larger than <see cref="MaxFileBytes"/>; a larger one raises
    /// <see cref="InvalidDataException"/> before anything is read.
    /// </summary>
    public static string ReadFile(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the file is {length} bytes, more than the {MaxFileBytes} a level may have"));
        return File.ReadAllText(path);
    }

    /// <summary>Refuses a level text larger than the file limit (a packaged resource is already in memory).</summary>
    public static void CheckSize(string text)
    {
        if (text.Length > MaxFileBytes)
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the level text is {text.Length} characters, more than the {MaxFileBytes} a level may have"));
    }

    /// <summary>Decrypts the cipher line of a level file's text and parses it (errors are raised).</summary>
    public static JToken Decode(string fileText, string? key = null, string? iv = null)
    {
        CheckSize(fileText);
        var line = CipherLine(fileText);
        if (line.Length == 0) throw new InvalidDataException("the file holds no level");
        var plain = key is null || iv is null ? AES.AESDecrypt(line) : AES.AESDecrypt(line, key, iv);
        return JsonEx.Parse(plain);
    }

    /// <summary>Every reason the document cannot be played; empty when it can.</summary>
    public static List<string> Problems(JToken? document)
    {
        var problems = new List<string>();
        if (document is not JObject doc)
        {
            problems.Add("the document is not a JSON object");
            return problems;
        }
        var width = Int(doc, "Width", "level", problems);
        var fileHeight = Int(doc, "Height", "level", problems);
        var moves = Int(doc, "MoveCount", "level", problems);
        var cells = Array(doc, "CellList", "level", problems);
        var groups = Array(doc, "GroupList", "level", problems);
        var goals = Array(doc, "GoalList", "level", problems);
        if (!doc.ContainsKey("PotionColorData")) problems.Add("level: missing \"PotionColorData\"");
        else if (doc["PotionColorData"] is { Type: not JTokenType.Null } potions
                 && (potions is not JArray list || list.Any(c => c.Type != JTokenType.Integer)))
            problems.Add("level: \"PotionColorData\" is neither null nor a list of colour numbers");
        if (doc.TryGetValue("Stars", out var stars) && (stars is not JArray s || s.Count != 3 || s.Any(x => x.Type is not (JTokenType.Integer or JTokenType.Float))))
            problems.Add("level: \"Stars\" is not three numbers");
        if (doc.TryGetValue("Guide", out var guide) && guide is not JArray)
            problems.Add("level: \"Guide\" is not a list");

        if (moves is { } m && m <= 0) problems.Add($"level: \"MoveCount\" is {m}; a level needs moves above 0");
        if (width is { } w && (w < 1 || w > MaxWidth)) problems.Add($"level: \"Width\" is {w}; the board takes 1 to {MaxWidth} columns");
        if (fileHeight is { } fh && (fh < 1 || fh > MaxFileHeight)) problems.Add($"level: \"Height\" is {fh}; the file takes 1 to {MaxFileHeight} rows");

        var groupNames = groups is null ? new Dictionary<string, JObject>() : CheckGroups(groups, problems);
        if (goals is not null) CheckGoals(goals, problems);
        if (problems.Count > 0 || cells is null || width is not { } cw || fileHeight is not { } ch) return problems;

        if (cells.Count != cw * ch)
        {
            problems.Add($"level: \"CellList\" holds {cells.Count} cells, \"Width\" x \"Height\" is {cw * ch}");
            return problems;
        }
        var ids = new int[cells.Count];
        for (var i = 0; i < cells.Count; i++)
        {
            var where = $"cell ({i % cw}, {ch - 1 - i / cw})";
            if (cells[i] is not JObject cell) { problems.Add(where + " is not an object"); continue; }
            Int(cell, "BubbleCount", where, problems);
            if (cell["TiledObject"] is not JObject tiled) { problems.Add(where + ": \"TiledObject\" is missing or not an object"); continue; }
            Array(tiled, "Properties", where, problems);
            if (Int(tiled, "Id", where, problems) is not { } id) continue;
            ids[i] = id;
            if (!IsKnownTile(id, groupNames)) problems.Add($"{where}: unknown tile {id}");
        }
        if (problems.Count > 0) return problems;

        // The playable height: the first row from the bottom whose column-0 cell is the separator.
        var h = ch;
        for (var r = 0; r < ch; r++)
            if (ids[cw * (ch - 1 - r)] == TiledEditorId.Seperator) { h = r; break; }
        if (h < 1 || h > MaxPlayableHeight) problems.Add($"level: {h} playable rows; the board takes 1 to {MaxPlayableHeight}");
        else if (!Enumerable.Range(0, cw).Any(c => Enumerable.Range(0, h).Any(r => ids[c + cw * (ch - 1 - r)] != 0)))
            problems.Add("level: the playable board has no cell");
        return problems;
    }

    /// <summary>
    /// Checks the document and loads it into a level model; null (with the reasons) when it cannot be played.
    /// </summary>
    public static Level? Load(JToken? document, int number, out List<string> problems)
    {
        problems = Problems(document);
        if (problems.Count > 0) return null;
        var level = new Level(number);
        try
        {
            level.Load(document!);
        }
        catch (LevelFormatException e)
        {
            problems.Add(e.Message);
            return null;
        }
        // A goal the board can never reach would leave the player with a level that cannot be won.
        problems.AddRange(LevelGoalSupply.Of(level, (JObject)document!).UnreachableGoals(level));
        return problems.Count > 0 ? null : level;
    }

    private static bool IsKnownTile(int id, IReadOnlyDictionary<string, JObject> groups)
    {
        if (Level.IsGroupTile(id))
            return groups.TryGetValue(GroupNameOf(id), out var g) && g["Items"] is JArray { Count: > 0 };
        return Level.TryTileBit(id, out _);
    }

    private static string GroupNameOf(int groupTile) => "group" + (groupTile - 20).ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, JObject> CheckGroups(JArray groups, List<string> problems)
    {
        var byName = new Dictionary<string, JObject>(StringComparer.Ordinal);
        for (var i = 0; i < groups.Count; i++)
        {
            var where = $"group {i}";
            if (groups[i] is not JObject g) { problems.Add(where + " is not an object"); continue; }
            var name = Text(g, "Name", where, problems);
            var items = Array(g, "Items", where, problems);
            if (Int(g, "UseForDrop", where, problems) == 1)
            {
                Int(g, "Ratio", where, problems);
                Array(g, "DropPosList", where, problems);
            }
            if (name is not null) byName.TryAdd(name, g);
            if (items is null) continue;
            for (var k = 0; k < items.Count; k++)
            {
                var at = $"{where} item {k}";
                if (items[k] is not JObject item) { problems.Add(at + " is not an object"); continue; }
                if (Int(item, "Id", at, problems) is { } id && !Level.IsGroupTile(id) && !Level.TryTileBit(id, out _))
                    problems.Add($"{at}: unknown tile {id}");
            }
        }
        return byName;
    }

    private static void CheckGoals(JArray goals, List<string> problems)
    {
        for (var i = 0; i < goals.Count; i++)
        {
            var where = $"goal {i}";
            if (goals[i] is not JObject g) { problems.Add(where + " is not an object"); continue; }
            if (Int(g, "Count", where, problems) is < 0 and var count) problems.Add($"{where}: a count of {count}");
            if (Text(g, "Name", where, problems) is { } name && !LevelGoal.goalMap.ContainsKey(name.Trim()))
                problems.Add($"{where}: \"{name}\" is not a known goal");
        }
    }

    private static int? Int(JObject o, string key, string where, List<string> problems)
    {
        if (!o.TryGetValue(key, out var t)) { problems.Add($"{where}: missing \"{key}\""); return null; }
        if (t.Type != JTokenType.Integer) { problems.Add($"{where}: \"{key}\" is not an integer"); return null; }
        // A number past the range of long arrives as a big integer, which no cast takes.
        if (t is JValue { Value: System.Numerics.BigInteger } || (long)t is < int.MinValue or > int.MaxValue) { problems.Add($"{where}: \"{key}\" is out of range"); return null; }
        return (int)t;
    }

    private static JArray? Array(JObject o, string key, string where, List<string> problems)
    {
        if (!o.TryGetValue(key, out var t)) { problems.Add($"{where}: missing \"{key}\""); return null; }
        if (t is not JArray a) { problems.Add($"{where}: \"{key}\" is not a list"); return null; }
        return a;
    }

    private static string? Text(JObject o, string key, string where, List<string> problems)
    {
        if (!o.TryGetValue(key, out var t)) { problems.Add($"{where}: missing \"{key}\""); return null; }
        if (t.Type != JTokenType.String) { problems.Add($"{where}: \"{key}\" is not a text"); return null; }
        return (string)t!;
    }
}
