using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace PbProtocols;

// "tool_get_quiz" has neither a request maker nor reply operations: its records are plain.

public sealed partial class ReqToolAbTestInit : IPbRequest<ReqToolAbTestInit.Types.Params>
{
    public static ReqToolAbTestInit Create() => PbRecord.NewRequest<ReqToolAbTestInit, Types.Params>(ProtocolName.ToolAbTestInit);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespToolAbTestInit : IPbResp
{
    private const string Key = ProtocolName.ToolAbTestInit;

    /// <summary>
    /// The reply read from its whole text, with the "setting" object kept as compact JSON text in setting_json (empty
    /// text for null), over any setting_json the body carries. Fails with an error when the text is not JSON or does
    /// not read, when "result" is missing or null, or when it has no "setting".
    /// </summary>
    public static RespToolAbTestInit Create(string json)
    {
        var tree = JsonEx.Parse(json ?? throw new ArgumentNullException(nameof(json)));
        var setting = EmbeddedJson.TextOrEmpty(EmbeddedJson.Object(tree, "result", Key + " reply"), "setting", Key + " result");
        var reply = PbRecord.ReadReply<RespToolAbTestInit>(tree) ?? throw new FormatException(Key + " reply does not read as a record");
        reply.Result.SettingJson = setting;
        return reply;
    }

    public string GetProtocol() => Key;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, Key);

    /// <summary>The result's nine fields, then "setting" expanded from its text (an empty object for empty text); fails without a result.</summary>
    public string GetJsonResult()
    {
        var tree = EmbeddedJson.Tree(Result, Key);
        tree["setting"] = EmbeddedJson.Expand(Result.SettingJson, "setting_json", new JObject());
        return JsonEx.ToText(tree);
    }
}

public sealed partial class ReqToolAdCount : IPbRequest<ReqToolAdCount.Types.Params>
{
    public static ReqToolAdCount Create() => PbRecord.NewRequest<ReqToolAdCount, Types.Params>(ProtocolName.ToolAdCount);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespToolAdCount : IPbResp
{
    public static RespToolAdCount? Create(string? json) => PbRecord.ReadReply<RespToolAdCount>(json);

    public string GetProtocol() => ProtocolName.ToolAdCount;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ToolAdCount);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqToolReview : IPbRequest<ReqToolReview.Types.Params>
{
    public static ReqToolReview Create() => PbRecord.NewRequest<ReqToolReview, Types.Params>(ProtocolName.ToolReview);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespToolReview : IPbResp
{
    public static RespToolReview? Create(string? json) => PbRecord.ReadReply<RespToolReview>(json);

    public string GetProtocol() => ProtocolName.ToolReview;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ToolReview);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqToolShell : IPbRequest<ReqToolShell.Types.Params>
{
    public static ReqToolShell Create() => PbRecord.NewRequest<ReqToolShell, Types.Params>(ProtocolName.ToolShell);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

/// <summary>The console's answer. A live result may also carry "auth_info", which the record does not declare and so never holds.</summary>
public sealed partial class RespToolShell : IPbResp
{
    public static RespToolShell? Create(string? json) => PbRecord.ReadReply<RespToolShell>(json);

    public string GetProtocol() => ProtocolName.ToolShell;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ToolShell);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}
