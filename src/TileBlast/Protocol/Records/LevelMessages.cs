/*
 * Holds the request and reply records of four level operations, each a thin layer over the shared
 * helpers. Create on a request gives a record that can be sent once its own parameters are set;
 * Create on a reply gives the record read from the server's text, or null. The code and the JSON
 * text are worked out from Result on each call, not stored.
 */
namespace PbProtocols;

// The level results and the chest reward table.

public sealed partial class ReqLevelSetLevel : IPbRequest<ReqLevelSetLevel.Types.Params>
{
    public static ReqLevelSetLevel Create() => PbRecord.NewRequest<ReqLevelSetLevel, Types.Params>(ProtocolName.LevelSetLevel);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespLevelSetLevel : IPbResp
{
    /// <summary>
    /// Keys that name no field are skipped, so an extra key in the reply does not break reading.
    /// Nesting deeper than 100 levels does, even under a skipped key, and gives null.
    /// </summary>
    public static RespLevelSetLevel? Create(string? json) => PbRecord.ReadReply<RespLevelSetLevel>(json);

    public string GetProtocol() => ProtocolName.LevelSetLevel;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.LevelSetLevel);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqLevelLevelFail : IPbRequest<ReqLevelLevelFail.Types.Params>
{
    public static ReqLevelLevelFail Create() => PbRecord.NewRequest<ReqLevelLevelFail, Types.Params>(ProtocolName.LevelLevelFail);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespLevelLevelFail : IPbResp
{
    public static RespLevelLevelFail? Create(string? json) => PbRecord.ReadReply<RespLevelLevelFail>(json);

    public string GetProtocol() => ProtocolName.LevelLevelFail;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.LevelLevelFail);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqLevelSetStar : IPbRequest<ReqLevelSetStar.Types.Params>
{
    public static ReqLevelSetStar Create() => PbRecord.NewRequest<ReqLevelSetStar, Types.Params>(ProtocolName.LevelSetStar);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespLevelSetStar : IPbResp
{
    public static RespLevelSetStar? Create(string? json) => PbRecord.ReadReply<RespLevelSetStar>(json);

    public string GetProtocol() => ProtocolName.LevelSetStar;

    /// <summary>
    /// Surrounding white space and a sign are accepted, so " -1 " gives -1, but "1.5" and empty
    /// text throw.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.LevelSetStar);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqLevelChestRule : IPbRequest<ReqLevelChestRule.Types.Params>
{
    public static ReqLevelChestRule Create() => PbRecord.NewRequest<ReqLevelChestRule, Types.Params>(ProtocolName.LevelChestRule);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespLevelChestRule : IPbResp
{
    public static RespLevelChestRule? Create(string? json) => PbRecord.ReadReply<RespLevelChestRule>(json);

    public string GetProtocol() => ProtocolName.LevelChestRule;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.LevelChestRule);

    /// <summary>
    /// Empty text has two causes, an absent Result or a failed write, and this method does not tell
    /// them apart. Lists and maps without entries still appear, as [] and {}.
    /// </summary>
    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}
