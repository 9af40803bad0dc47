using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;

namespace TileBlast.Protocol;

/// <summary>
/// The protocol table: protocol key → {"cmd": server module, "params": default request parameters (the action under
/// "action"), "notice": the reply notice}. Read once from the text resource "Configs/Protocols" on first use and never
/// changed. A missing or unreadable resource gives an empty table (every request is then dropped); an entry that
/// lacks its module, an object of parameters or a notice is left out. Each problem is logged once at load.
/// </summary>
public sealed partial class ProtocolConfig : Singleton<ProtocolConfig>
{
    public const string ResourcePath = "Configs/Protocols";

    /// <summary>The protocol table.</summary>
    public static JObject Protocols => Instance.Table;

    public JObject Table { get; }

    public ProtocolConfig() : this(Resources.Load<TextAsset>(ResourcePath)?.Text) { }

    private ProtocolConfig(string? text)
    {
        Table = new JObject();
        if (text is null)
        {
            SafeLog.Error("protocol table missing: " + ResourcePath);
            return;
        }
        JObject parsed;
        try
        {
            if (JsonEx.Parse(text) is not JObject o) throw new JsonReaderException("the table is not a JSON object");
            parsed = o;
        }
        catch (JsonException e)
        {
            SafeLog.Error("protocol table is not readable: " + e.Message);
            return;
        }
        var problems = Validate(parsed, out var valid);
        foreach (var problem in problems) SafeLog.Error("protocol table: " + problem);
        Table = valid;
    }

    /// <summary>Builds a table from text, for tests and tools.</summary>
    public static ProtocolConfig FromText(string? text) => new(text);

    [GeneratedRegex("^[a-z][a-z0-9]*(?:_[a-z0-9]+)*$")]
    private static partial Regex LowerSnake();

    /// <summary>True for a lower snake case name ("team_change", "redenvelope_open2").</summary>
    public static bool IsLowerSnakeCase(string? name) => name is not null && LowerSnake().IsMatch(name);

    /// <summary>
    /// Checks every entry: a lower snake case key; a text "cmd"; an object "params" whose "action" (when present) is a
    /// lower snake case text; a non-empty text "notice"; and the key equal to cmd + "_" + action (or to cmd alone when
    /// there is no action), since replies find their entry by that join. The entries that pass go to <paramref name="valid"/>.
    /// </summary>
    public static List<string> Validate(JObject table, out JObject valid)
    {
        var problems = new List<string>();
        valid = new JObject();
        foreach (var p in table.Properties())
        {
            var key = p.Name;
            if (p.Value is not JObject entry) { problems.Add($"{key}: the entry is not an object"); continue; }
            var bad = new List<string>();
            if (!IsLowerSnakeCase(key)) bad.Add("the key is not lower snake case");
            if (entry["cmd"] is not JValue { Type: JTokenType.String } cmdNode || string.IsNullOrEmpty((string?)cmdNode)) bad.Add("no text cmd");
            if (entry["params"] is not JObject parameters) { bad.Add("params is not an object"); parameters = new JObject(); }
            if (entry["notice"] is not JValue { Type: JTokenType.String } noticeNode || string.IsNullOrEmpty((string?)noticeNode)) bad.Add("no notice");
            var action = parameters["action"];
            if (action is not null && (action.Type != JTokenType.String || !IsLowerSnakeCase((string?)action))) bad.Add("params.action is not a lower snake case text");
            if (bad.Count == 0)
            {
                var cmd = (string)entry["cmd"]!;
                var joined = action is null ? cmd : cmd + "_" + (string)action!;
                if (joined != key) bad.Add($"cmd and action join to \"{joined}\", so its replies would never reach it");
            }
            if (bad.Count > 0) { problems.Add($"{key}: {string.Join("; ", bad)}"); continue; }
            valid[key] = entry;
        }
        return problems;
    }
}
