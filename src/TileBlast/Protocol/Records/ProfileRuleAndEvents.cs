using TileBlast.Framework;

namespace PbProtocols;

public sealed partial class ReqProfileRule : IPbRequest<ReqProfileRule.Types.Params>
{
    public static ReqProfileRule Create() => PbRecord.NewRequest<ReqProfileRule, Types.Params>(ProtocolName.ProfileRule);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileRule : IPbResp
{
    private const string Key = ProtocolName.ProfileRule;

    /// <summary>
    /// The reply read from its whole text, with "rule_config" and "rule_result" kept as compact JSON text in their
    /// "_json" fields. Fails with an error when the text is not JSON or does not read, or when "result" or one of the
    /// two values is missing or null.
    /// </summary>
    public static RespProfileRule Create(string json)
    {
        var tree = JsonEx.Parse(json ?? throw new ArgumentNullException(nameof(json)));
        var result = EmbeddedJson.Object(tree, "result", Key + " reply");
        var config = EmbeddedJson.Text(result, "rule_config", Key + " result");
        var ruleResult = EmbeddedJson.Text(result, "rule_result", Key + " result");
        var reply = PbRecord.ReadReply<RespProfileRule>(tree) ?? throw new FormatException(Key + " reply does not read as a record");
        reply.Result.RuleConfigJson = config;
        reply.Result.RuleResultJson = ruleResult;
        return reply;
    }

    public string GetProtocol() => Key;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, Key);

    /// <summary>The result with "rule_config" and "rule_result" expanded beside their texts; fails without a result.</summary>
    public string GetJsonResult()
    {
        var tree = EmbeddedJson.Tree(Result, Key);
        tree["rule_config"] = EmbeddedJson.Expand(Result.RuleConfigJson, "rule_config_json");
        tree["rule_result"] = EmbeddedJson.Expand(Result.RuleResultJson, "rule_result_json");
        return JsonEx.ToText(tree);
    }
}

public sealed partial class ReqProfileEvents : IPbRequest<ReqProfileEvents.Types.Params>
{
    public static ReqProfileEvents Create() => PbRecord.NewRequest<ReqProfileEvents, Types.Params>(ProtocolName.ProfileEvents);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileEvents : IPbResp
{
    private const string Key = ProtocolName.ProfileEvents;

    /// <summary>
    /// The reply read from its whole text, with "event_list" kept as compact JSON text in event_list_json (empty text
    /// for null). Fails with an error when the text is not JSON or does not read, when "result" is missing or null,
    /// or when it has no "event_list".
    /// </summary>
    public static RespProfileEvents Create(string json)
    {
        var tree = JsonEx.Parse(json ?? throw new ArgumentNullException(nameof(json)));
        var events = EmbeddedJson.TextOrEmpty(EmbeddedJson.Object(tree, "result", Key + " reply"), "event_list", Key + " result");
        var reply = PbRecord.ReadReply<RespProfileEvents>(tree) ?? throw new FormatException(Key + " reply does not read as a record");
        reply.Result.EventListJson = events;
        return reply;
    }

    public string GetProtocol() => Key;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, Key);

    /// <summary>The result with "event_list" expanded beside its text (null for empty text); fails without a result.</summary>
    public string GetJsonResult()
    {
        var tree = EmbeddedJson.Tree(Result, Key);
        tree["event_list"] = EmbeddedJson.Expand(Result.EventListJson, "event_list_json");
        return JsonEx.ToText(tree);
    }
}
