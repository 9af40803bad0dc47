using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace PbProtocols;

/// <summary>
/// The conversions of the save document between its record and the JSON document the player record keeps. In the
/// document four values stand as JSON ("task", "task_active" and "reward" of "hall_task", "brush_collect_reward" of
/// "jigsaw"); the record carries them as compact JSON text in the fields named with "_json".
/// The player record itself never goes through here: some of its forms (a chapter's "lock" as text, a fractional
/// level score, a team member's life whose sender is an object) do not read into the declared types.
/// </summary>
public sealed partial class ServerData
{
    /// <summary>The document's JSON text: every field with its default, and the four embedded values expanded after the keys of their objects.</summary>
    public static string ToJson(ServerData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.HallTask is not { } hallTask || record.Jigsaw is not { } jigsaw)
            throw new InvalidOperationException("the save document has no hall_task or no jigsaw record");
        var tree = (JObject)JsonEx.Parse(Pb2Json.PbToJson(record));
        var hallTaskNode = (JObject)tree["hall_task"]!;
        hallTaskNode["reward"] = Expand(hallTask.RewardJson, "hall_task.reward_json");
        hallTaskNode["task"] = Expand(hallTask.TaskJson, "hall_task.task_json");
        hallTaskNode["task_active"] = Expand(hallTask.TaskActiveJson, "hall_task.task_active_json");
        ((JObject)tree["jigsaw"]!)["brush_collect_reward"] = Expand(jigsaw.BrushCollectRewardJson, "jigsaw.brush_collect_reward_json");
        return JsonEx.ToText(tree);
    }

    /// <summary>
    /// A new record from the document's JSON text. The four embedded values must be there (not null); keys the record
    /// does not declare are skipped. Fails with an error, and never gives a partly filled record.
    /// </summary>
    public static ServerData ToObject(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (JsonEx.Parse(text) is not JObject tree) throw new FormatException("the save document is not a JSON object");
        var reward = Embedded(tree, "hall_task", "reward");
        var task = Embedded(tree, "hall_task", "task");
        var taskActive = Embedded(tree, "hall_task", "task_active");
        var brushReward = Embedded(tree, "jigsaw", "brush_collect_reward");
        var record = Pb2Json.JsonToPb<ServerData>(text) ?? throw new FormatException("the save document does not read as a record");
        record.HallTask.RewardJson = reward;
        record.HallTask.TaskJson = task;
        record.HallTask.TaskActiveJson = taskActive;
        record.Jigsaw.BrushCollectRewardJson = brushReward;
        return record;
    }

    // An empty text has no JSON form: it is written as null.
    private static JToken Expand(string text, string field)
    {
        if (text.Length == 0) return JValue.CreateNull();
        try { return JsonEx.Parse(text); }
        catch (Newtonsoft.Json.JsonException e) { throw new FormatException(field + " is not JSON text: " + e.Message, e); }
    }

    private static string Embedded(JObject tree, string outer, string inner)
    {
        if (tree[outer] is not JObject node) throw new FormatException($"the save document has no \"{outer}\" object");
        if (JsonEx.IsAbsent(node[inner])) throw new FormatException($"the save document has no \"{outer}\".\"{inner}\"");
        return JsonEx.ToText(node[inner]);
    }
}
