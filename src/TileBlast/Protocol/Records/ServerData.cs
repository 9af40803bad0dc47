using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace PbProtocols;

/// <summary>
/// The conversions of the save document between its record and the JSON document the player record keeps. In the
/// document four values stand as JSON ("task", "task_active" and "reward" of "hall_task", "brush_collect_reward" of
/// "jigsaw"); the record carries them as compact JSON text in the fields named with "_json".
/// The game and the server keep three values in other forms than the record declares, and reading takes them: a
/// chapter's "lock" as the text "true" or "false", the daily tasks' "actives" as numbers, and the sender of a life
/// from a team member ("from_user_info") as an object, which the record keeps as its compact JSON text and writes
/// back as the object.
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
        hallTaskNode["reward"] = EmbeddedJson.Expand(hallTask.RewardJson, "hall_task.reward_json");
        hallTaskNode["task"] = EmbeddedJson.Expand(hallTask.TaskJson, "hall_task.task_json");
        hallTaskNode["task_active"] = EmbeddedJson.Expand(hallTask.TaskActiveJson, "hall_task.task_active_json");
        ((JObject)tree["jigsaw"]!)["brush_collect_reward"] = EmbeddedJson.Expand(jigsaw.BrushCollectRewardJson, "jigsaw.brush_collect_reward_json");
        foreach (var life in tree["lives_list"]!.Children<JObject>())
            if ((string?)life["from_user_info"] is { } text && text.StartsWith('{') && JsonEx.TryParseObject(text) is { } sender) life["from_user_info"] = sender;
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
        var record = Pb2Json.JsonToPb<ServerData>(InDeclaredForms(tree) ? JsonEx.ToText(tree) : text)
            ?? throw new FormatException("the save document does not read as a record");
        record.HallTask.RewardJson = reward;
        record.HallTask.TaskJson = task;
        record.HallTask.TaskActiveJson = taskActive;
        record.Jigsaw.BrushCollectRewardJson = brushReward;
        return record;
    }

    private static string Embedded(JObject tree, string outer, string inner) =>
        EmbeddedJson.Text(EmbeddedJson.Object(tree, outer, "the save document"), inner, $"the save document's \"{outer}\"");

    /// <summary>Turns the game's own forms of the three values in a document tree into the declared ones; tells whether anything changed.</summary>
    internal static bool InDeclaredForms(JObject tree)
    {
        var changed = false;
        if (tree["chapterData"] is JObject chapters)
            foreach (var chapter in chapters.PropertyValues().OfType<JObject>())
                if (chapter["lock"] is JValue { Type: JTokenType.String } locked)
                {
                    chapter["lock"] = JsonEx.GetBool(locked);
                    changed = true;
                }
        if (tree["hall_task"]?["actives"] is JArray actives)
            foreach (var point in actives.OfType<JValue>().Where(p => p.Type is JTokenType.Integer or JTokenType.Float).ToList())
            {
                point.Replace(JsonEx.GetString(point));
                changed = true;
            }
        if (tree["lives_list"] is JArray lives)
            foreach (var life in lives.OfType<JObject>())
                if (life["from_user_info"] is JObject sender)
                {
                    life["from_user_info"] = JsonEx.ToText(sender);
                    changed = true;
                }
        return changed;
    }
}
