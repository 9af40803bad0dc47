using Google.Protobuf;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace PbProtocols;

/// <summary>
/// The values that a reply or the save document carries as JSON while its record keeps their compact text, in a
/// text field named as the key with "_json" after it. Reading takes the text from the parsed body before the record
/// reads it; writing puts the value back beside that field.
/// </summary>
internal static class EmbeddedJson
{
    /// <summary>The object under a key; fails when the key is missing, null or not an object.</summary>
    public static JObject Object(JToken? tree, string key, string where) =>
        (tree as JObject)?[key] as JObject ?? throw new FormatException($"{where} has no \"{key}\" object");

    /// <summary>The compact text of the value under a key; fails when the key is missing or holds null.</summary>
    public static string Text(JObject node, string key, string where) =>
        JsonEx.IsAbsent(node[key]) ? throw new FormatException($"{where} has no \"{key}\"") : JsonEx.ToText(node[key]);

    /// <summary>The compact text of the value under a key, empty text for null; fails when the key is missing.</summary>
    public static string TextOrEmpty(JObject node, string key, string where) =>
        !node.ContainsKey(key) ? throw new FormatException($"{where} has no \"{key}\"")
        : JsonEx.IsAbsent(node[key]) ? string.Empty : JsonEx.ToText(node[key]);

    /// <summary>The JSON value of an embedded text; <paramref name="whenEmpty"/> (JSON null unless given) for empty text. Fails when the text is not JSON.</summary>
    public static JToken Expand(string text, string field, JToken? whenEmpty = null)
    {
        if (text.Length == 0) return whenEmpty ?? JValue.CreateNull();
        try { return JsonEx.Parse(text); }
        catch (Newtonsoft.Json.JsonException e) { throw new FormatException(field + " is not JSON text: " + e.Message, e); }
    }

    /// <summary>A record's JSON form as a tree (every field, defaults included); fails for an absent record.</summary>
    public static JObject Tree(IMessage? record, string what) =>
        (JObject)JsonEx.Parse(Pb2Json.PbToJson(record ?? throw new InvalidOperationException(what + " without a result")));

    /// <summary>
    /// A reply read from its whole text with the value under a key of its result handed to <paramref name="keep"/> as
    /// compact text (empty text when the key is missing or null). Null, with a log line, when the text does not read
    /// or holds no "result" object.
    /// </summary>
    public static T? ReadKeeping<T>(string? json, string key, string protocol, Action<T, string> keep) where T : class, IMessage<T>, new()
    {
        JToken tree;
        try { tree = JsonEx.Parse(json ?? string.Empty); }
        catch (JsonException e)
        {
            SafeLog.Error(Pb2Json.ReadFailure + e.Message);
            return null;
        }
        if (tree is not JObject body || body["result"] is not JObject result)
        {
            SafeLog.Error(Pb2Json.ReadFailure + protocol + " reply without a result object");
            return null;
        }
        var text = JsonEx.IsAbsent(result[key]) ? string.Empty : JsonEx.ToText(result[key]);
        var reply = PbRecord.ReadReply<T>(tree);
        if (reply is not null) keep(reply, text);
        return reply;
    }
}
