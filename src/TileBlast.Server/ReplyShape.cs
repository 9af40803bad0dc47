using System.Collections.Concurrent;
using System.Globalization;
using Google.Protobuf.Reflection;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// Puts a frame into the shape its record reads: where the record of the frame's command and action holds a text
/// and the handler wrote a number or a truth value, the value goes out as its text (a count, an id, a code). The
/// handlers write values as they come; the records, the contract with the game, decide how they travel.
/// </summary>
public static class ReplyShape
{
    private static readonly ConcurrentDictionary<string, MessageDescriptor?> Descriptors = new(StringComparer.Ordinal);

    /// <summary>The frame in the shape of its record (the same object, changed in place); a frame without a record as it is.</summary>
    public static JObject Apply(JObject frame)
    {
        if (Descriptor(KeyOf(frame)) is { } descriptor) Walk(frame, descriptor);
        return frame;
    }

    /// <summary>The record key of a frame: its command and action; the boards' frames name their board, all read by the board's record.</summary>
    private static string KeyOf(JObject frame)
    {
        var cmd = (string?)frame["cmd"] ?? "";
        var action = frame["result"]?["action"]?.Type == JTokenType.String ? (string?)frame["result"]!["action"] ?? "" : "";
        if (cmd == "top") return action.StartsWith("team", StringComparison.Ordinal) ? "top_team_all" : "top_user_all";
        return action.Length == 0 ? cmd : cmd + "_" + action;
    }

    private static MessageDescriptor? Descriptor(string key) => Descriptors.GetOrAdd(key, k =>
        PbProtocols.RespXxxFactory.RecordType(k)?.GetProperty("Descriptor", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)?.GetValue(null) as MessageDescriptor);

    private static void Walk(JObject node, MessageDescriptor descriptor)
    {
        foreach (var field in descriptor.Fields.InDeclarationOrder())
        {
            if (field.IsMap || (node.Property(field.JsonName, StringComparison.Ordinal) ?? node.Property(field.Name, StringComparison.Ordinal)) is not { } prop) continue;
            if (field.IsRepeated && prop.Value is JArray list)
            {
                for (var i = 0; i < list.Count; i++) list[i] = Value(list[i], field);
                continue;
            }
            prop.Value = Value(prop.Value, field);
        }
    }

    private static JToken Value(JToken value, FieldDescriptor field)
    {
        switch (field.FieldType)
        {
            case FieldType.String when value is JValue { Type: JTokenType.Integer or JTokenType.Float or JTokenType.Boolean } v:
                return v.Type == JTokenType.Boolean ? ((bool)v ? "true" : "false") : Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "";
            case FieldType.Message when value is JObject o && field.MessageType.FullName is not ("google.protobuf.Struct" or "google.protobuf.Value" or "google.protobuf.ListValue"):
                Walk(o, field.MessageType);
                return o;
            default:
                return value;
        }
    }
}
