using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace PbProtocols;

public sealed partial class ReqProfileSetup : IPbRequest<ReqProfileSetup.Types.Params>
{
    public static ReqProfileSetup Create() => PbRecord.NewRequest<ReqProfileSetup, Types.Params>(ProtocolName.ProfileSetup);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileSetup : IPbResp
{
    private const string Key = ProtocolName.ProfileSetup;

    /// <summary>
    /// The reply read from its whole text, with the daily tasks' "reward", "task" and "task_active" and the jigsaw's
    /// "brush_collect_reward" kept as compact JSON text in their "_json" fields (over any such fields the body
    /// carries). Fails with an error when the text is not JSON or does not read, when "result", "task_config" or
    /// "jigsaw_config" is missing or null, or when one of the four values is.
    /// </summary>
    public static RespProfileSetup Create(string json)
    {
        var tree = JsonEx.Parse(json ?? throw new ArgumentNullException(nameof(json)));
        var result = EmbeddedJson.Object(tree, "result", Key + " reply");
        var task = EmbeddedJson.Object(result, "task_config", Key + " result");
        var jigsaw = EmbeddedJson.Object(result, "jigsaw_config", Key + " result");
        var reward = EmbeddedJson.Text(task, "reward", "task_config");
        var taskText = EmbeddedJson.Text(task, "task", "task_config");
        var taskActive = EmbeddedJson.Text(task, "task_active", "task_config");
        var brushReward = EmbeddedJson.Text(jigsaw, "brush_collect_reward", "jigsaw_config");
        var reply = PbRecord.ReadReply<RespProfileSetup>(tree) ?? throw new FormatException(Key + " reply does not read as a record");
        reply.Result.TaskConfig.RewardJson = reward;
        reply.Result.TaskConfig.TaskJson = taskText;
        reply.Result.TaskConfig.TaskActiveJson = taskActive;
        reply.Result.JigsawConfig.BrushCollectRewardJson = brushReward;
        return reply;
    }

    public string GetProtocol() => Key;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, Key);

    /// <summary>The result with the four values expanded after the keys of their objects, their texts kept; fails without a result, a task or a jigsaw record.</summary>
    public string GetJsonResult()
    {
        var tree = EmbeddedJson.Tree(Result, Key);
        if (Result.TaskConfig is not { } task || Result.JigsawConfig is not { } jigsaw)
            throw new InvalidOperationException(Key + " result without task_config or jigsaw_config");
        var taskNode = (JObject)tree["task_config"]!;
        taskNode["reward"] = EmbeddedJson.Expand(task.RewardJson, "task_config.reward_json");
        taskNode["task"] = EmbeddedJson.Expand(task.TaskJson, "task_config.task_json");
        taskNode["task_active"] = EmbeddedJson.Expand(task.TaskActiveJson, "task_config.task_active_json");
        ((JObject)tree["jigsaw_config"]!)["brush_collect_reward"] = EmbeddedJson.Expand(jigsaw.BrushCollectRewardJson, "jigsaw_config.brush_collect_reward_json");
        return JsonEx.ToText(tree);
    }
}
