/*
 * Gives seven competition and leaderboard operations their typed request and reply. Each request's
 * Create passes its key to PbRecord.NewRequest, and each reply's Create passes the server's text
 * to PbRecord.ReadReply, so a change in those helpers reaches all the pairs here. The request and
 * the reply are tied together only by naming the same ProtocolName constant; nothing checks that a
 * text belongs to the record type that reads it. A reply has to be tested for null first, then for
 * its code, before its result is used.
 */
namespace PbProtocols;

// The competition messages and the leaderboards.

public sealed partial class ReqMatchGetResultMaster : IPbRequest<ReqMatchGetResultMaster.Types.Params>
{
    /// <summary>
    /// Both type arguments have to be written out, because C# does not infer the parameter type
    /// from the constraint that links it to the request type.
    /// </summary>
    public static ReqMatchGetResultMaster Create() => PbRecord.NewRequest<ReqMatchGetResultMaster, Types.Params>(ProtocolName.MatchGetResultMaster);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespMatchGetResultMaster : IPbResp
{
    /// <summary>
    /// The text is first parsed as a tree, only to find a numeric code. If there is one, the
    /// changed tree is written out and read; otherwise the text is read as it came. Text that is
    /// not JSON also goes to Pb2Json, which logs the failure and gives null.
    /// </summary>
    public static RespMatchGetResultMaster? Create(string? json) => PbRecord.ReadReply<RespMatchGetResultMaster>(json);

    public string GetProtocol() => ProtocolName.MatchGetResultMaster;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.MatchGetResultMaster);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqMatchMasterSubmit : IPbRequest<ReqMatchMasterSubmit.Types.Params>
{
    public static ReqMatchMasterSubmit Create() => PbRecord.NewRequest<ReqMatchMasterSubmit, Types.Params>(ProtocolName.MatchMasterSubmit);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespMatchMasterSubmit : IPbResp
{
    public static RespMatchMasterSubmit? Create(string? json) => PbRecord.ReadReply<RespMatchMasterSubmit>(json);

    /// <summary>
    /// The key comes from the record type, not from the body, so this gives the same answer
    /// whatever text was read.
    /// </summary>
    public string GetProtocol() => ProtocolName.MatchMasterSubmit;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.MatchMasterSubmit);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqMatchGetResultLeague : IPbRequest<ReqMatchGetResultLeague.Types.Params>
{
    public static ReqMatchGetResultLeague Create() => PbRecord.NewRequest<ReqMatchGetResultLeague, Types.Params>(ProtocolName.MatchGetResultLeague);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespMatchGetResultLeague : IPbResp
{
    public static RespMatchGetResultLeague? Create(string? json) => PbRecord.ReadReply<RespMatchGetResultLeague>(json);

    public string GetProtocol() => ProtocolName.MatchGetResultLeague;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.MatchGetResultLeague);

    /// <summary>
    /// This is not the server's text again: keys without a field were dropped in reading, and
    /// fields the server left out appear with their defaults.
    /// </summary>
    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqMatchGetResultTeamStar : IPbRequest<ReqMatchGetResultTeamStar.Types.Params>
{
    public static ReqMatchGetResultTeamStar Create() => PbRecord.NewRequest<ReqMatchGetResultTeamStar, Types.Params>(ProtocolName.MatchGetResultTeamStar);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespMatchGetResultTeamStar : IPbResp
{
    public static RespMatchGetResultTeamStar? Create(string? json) => PbRecord.ReadReply<RespMatchGetResultTeamStar>(json);

    public string GetProtocol() => ProtocolName.MatchGetResultTeamStar;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.MatchGetResultTeamStar);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqMatchReceivePrize : IPbRequest<ReqMatchReceivePrize.Types.Params>
{
    /// <summary>
    /// Each call makes a new request and a new Params, so filling one request does not affect
    /// another.
    /// </summary>
    public static ReqMatchReceivePrize Create() => PbRecord.NewRequest<ReqMatchReceivePrize, Types.Params>(ProtocolName.MatchReceivePrize);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespMatchReceivePrize : IPbResp
{
    public static RespMatchReceivePrize? Create(string? json) => PbRecord.ReadReply<RespMatchReceivePrize>(json);

    public string GetProtocol() => ProtocolName.MatchReceivePrize;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.MatchReceivePrize);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTopUserAll : IPbRequest<ReqTopUserAll.Types.Params>
{
    public static ReqTopUserAll Create() => PbRecord.NewRequest<ReqTopUserAll, Types.Params>(ProtocolName.TopUserAll);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTopUserAll : IPbResp
{
    public static RespTopUserAll? Create(string? json) => PbRecord.ReadReply<RespTopUserAll>(json);

    public string GetProtocol() => ProtocolName.TopUserAll;

    /// <summary>
    /// Call this only on a reply that has a result. It throws instead of returning a special
    /// number, so a missing result cannot be mistaken for a code from the server.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TopUserAll);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTopTeamAll : IPbRequest<ReqTopTeamAll.Types.Params>
{
    public static ReqTopTeamAll Create() => PbRecord.NewRequest<ReqTopTeamAll, Types.Params>(ProtocolName.TopTeamAll);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTopTeamAll : IPbResp
{
    public static RespTopTeamAll? Create(string? json) => PbRecord.ReadReply<RespTopTeamAll>(json);

    public string GetProtocol() => ProtocolName.TopTeamAll;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TopTeamAll);

    /// <summary>
    /// The text is written anew on each call, so keep it if it is needed more than once.
    /// </summary>
    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}
