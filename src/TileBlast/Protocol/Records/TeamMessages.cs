/*
 * Ties each team call to its protocol key through a request record and a reply record, with the
 * shared work left to PbRecord and Pb2Json. Create on the request makes the record to fill and
 * send; Create on the reply turns the answer's JSON text into a record, whose code and result can
 * then be read. The pairs hold no shared state and differ only in their types and key, so a new
 * call needs its own constant in ProtocolName and the same two classes.
 */
namespace PbProtocols;

// The team messages: lists, team records, membership and lives.

public sealed partial class ReqTeamRandList : IPbRequest<ReqTeamRandList.Types.Params>
{
    /// <summary>
    /// Inside the class body, Types.Params means this request's own nested type, while the base
    /// list has to spell out the full name. When copying a request, change both the base list and
    /// the first type argument.
    /// </summary>
    public static ReqTeamRandList Create() => PbRecord.NewRequest<ReqTeamRandList, Types.Params>(ProtocolName.TeamRandList);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamRandList : IPbResp
{
    /// <summary>
    /// Accepts null text and may return null, so callers need a null check before they use any of
    /// the members below.
    /// </summary>
    public static RespTeamRandList? Create(string? json) => PbRecord.ReadReply<RespTeamRandList>(json);

    /// <summary>
    /// The key comes from the record's type, not from the JSON, so it tells which reader was used
    /// and does not prove which call the server answered.
    /// </summary>
    public string GetProtocol() => ProtocolName.TeamRandList;

    /// <summary>
    /// The null-conditional access lets a reply without a result reach ReadCode as a null code;
    /// ReadCode decides what that means and gets the key along with it.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamRandList);

    /// <summary>
    /// Writes the inner result alone, without the reply around it, so this text does not have the
    /// shape that Create reads.
    /// </summary>
    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamRecommand : IPbRequest<ReqTeamRecommand.Types.Params>
{
    /// <summary>
    /// The key is a plain string, so the compiler accepts another call's constant here; keep it
    /// equal to the one the reply uses.
    /// </summary>
    public static ReqTeamRecommand Create() => PbRecord.NewRequest<ReqTeamRecommand, Types.Params>(ProtocolName.TeamRecommand);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamRecommand : IPbResp
{
    public static RespTeamRecommand? Create(string? json) => PbRecord.ReadReply<RespTeamRecommand>(json);

    public string GetProtocol() => ProtocolName.TeamRecommand;

    /// <summary>
    /// Keep this key the same as in GetProtocol, since nothing checks that the two agree.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamRecommand);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamSearch : IPbRequest<ReqTeamSearch.Types.Params>
{
    /// <summary>
    /// Create takes no arguments, so whatever the search needs has to be set on the returned record
    /// before it is sent.
    /// </summary>
    public static ReqTeamSearch Create() => PbRecord.NewRequest<ReqTeamSearch, Types.Params>(ProtocolName.TeamSearch);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamSearch : IPbResp
{
    public static RespTeamSearch? Create(string? json) => PbRecord.ReadReply<RespTeamSearch>(json);

    public string GetProtocol() => ProtocolName.TeamSearch;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamSearch);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamDetail : IPbRequest<ReqTeamDetail.Types.Params>
{
    public static ReqTeamDetail Create() => PbRecord.NewRequest<ReqTeamDetail, Types.Params>(ProtocolName.TeamDetail);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamDetail : IPbResp
{
    /// <summary>
    /// The type argument decides which record the text is read into; it must name this class, as
    /// the return type does.
    /// </summary>
    public static RespTeamDetail? Create(string? json) => PbRecord.ReadReply<RespTeamDetail>(json);

    public string GetProtocol() => ProtocolName.TeamDetail;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamDetail);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamCreate : IPbRequest<ReqTeamCreate.Types.Params>
{
    public static ReqTeamCreate Create() => PbRecord.NewRequest<ReqTeamCreate, Types.Params>(ProtocolName.TeamCreate);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamCreate : IPbResp
{
    public static RespTeamCreate? Create(string? json) => PbRecord.ReadReply<RespTeamCreate>(json);

    public string GetProtocol() => ProtocolName.TeamCreate;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamCreate);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamGetJoinTeam : IPbRequest<ReqTeamGetJoinTeam.Types.Params>
{
    /// <summary>
    /// Uses "team_get_join_team", a different call from "team_join" below; the two keys are easily
    /// swapped because both requests are built alike.
    /// </summary>
    public static ReqTeamGetJoinTeam Create() => PbRecord.NewRequest<ReqTeamGetJoinTeam, Types.Params>(ProtocolName.TeamGetJoinTeam);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamGetJoinTeam : IPbResp
{
    public static RespTeamGetJoinTeam? Create(string? json) => PbRecord.ReadReply<RespTeamGetJoinTeam>(json);

    public string GetProtocol() => ProtocolName.TeamGetJoinTeam;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamGetJoinTeam);

    /// <summary>
    /// Reads Result directly, without the null-conditional access used for the code, so a missing
    /// result is handed to PbToJson as null.
    /// </summary>
    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamJoin : IPbRequest<ReqTeamJoin.Types.Params>
{
    public static ReqTeamJoin Create() => PbRecord.NewRequest<ReqTeamJoin, Types.Params>(ProtocolName.TeamJoin);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamJoin : IPbResp
{
    public static RespTeamJoin? Create(string? json) => PbRecord.ReadReply<RespTeamJoin>(json);

    public string GetProtocol() => ProtocolName.TeamJoin;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamJoin);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamChange : IPbRequest<ReqTeamChange.Types.Params>
{
    /// <summary>
    /// Changing teams is a call of its own with its own key, not an exit followed by a join made
    /// here.
    /// </summary>
    public static ReqTeamChange Create() => PbRecord.NewRequest<ReqTeamChange, Types.Params>(ProtocolName.TeamChange);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamChange : IPbResp
{
    public static RespTeamChange? Create(string? json) => PbRecord.ReadReply<RespTeamChange>(json);

    public string GetProtocol() => ProtocolName.TeamChange;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamChange);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamFire : IPbRequest<ReqTeamFire.Types.Params>
{
    public static ReqTeamFire Create() => PbRecord.NewRequest<ReqTeamFire, Types.Params>(ProtocolName.TeamFire);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamFire : IPbResp
{
    /// <summary>
    /// The text is read straight into the record; no embedded JSON is lifted out first, unlike in
    /// RespToolAbTestInit.
    /// </summary>
    public static RespTeamFire? Create(string? json) => PbRecord.ReadReply<RespTeamFire>(json);

    public string GetProtocol() => ProtocolName.TeamFire;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamFire);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamExit : IPbRequest<ReqTeamExit.Types.Params>
{
    public static ReqTeamExit Create() => PbRecord.NewRequest<ReqTeamExit, Types.Params>(ProtocolName.TeamExit);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamExit : IPbResp
{
    public static RespTeamExit? Create(string? json) => PbRecord.ReadReply<RespTeamExit>(json);

    public string GetProtocol() => ProtocolName.TeamExit;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamExit);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamEdit : IPbRequest<ReqTeamEdit.Types.Params>
{
    /// <summary>
    /// The returned record carries no values from the team being edited, because nothing about it
    /// is passed in; the caller has to supply them.
    /// </summary>
    public static ReqTeamEdit Create() => PbRecord.NewRequest<ReqTeamEdit, Types.Params>(ProtocolName.TeamEdit);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamEdit : IPbResp
{
    public static RespTeamEdit? Create(string? json) => PbRecord.ReadReply<RespTeamEdit>(json);

    public string GetProtocol() => ProtocolName.TeamEdit;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamEdit);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamRequestLives : IPbRequest<ReqTeamRequestLives.Types.Params>
{
    /// <summary>
    /// Asking for lives and sending them are separate calls: this one uses "team_request_lives",
    /// the pair below "team_send_lives".
    /// </summary>
    public static ReqTeamRequestLives Create() => PbRecord.NewRequest<ReqTeamRequestLives, Types.Params>(ProtocolName.TeamRequestLives);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamRequestLives : IPbResp
{
    public static RespTeamRequestLives? Create(string? json) => PbRecord.ReadReply<RespTeamRequestLives>(json);

    public string GetProtocol() => ProtocolName.TeamRequestLives;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamRequestLives);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqTeamSendLives : IPbRequest<ReqTeamSendLives.Types.Params>
{
    public static ReqTeamSendLives Create() => PbRecord.NewRequest<ReqTeamSendLives, Types.Params>(ProtocolName.TeamSendLives);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespTeamSendLives : IPbResp
{
    public static RespTeamSendLives? Create(string? json) => PbRecord.ReadReply<RespTeamSendLives>(json);

    public string GetProtocol() => ProtocolName.TeamSendLives;

    /// <summary>
    /// The code is looked up again on each call, so it follows a later change to Result.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.TeamSendLives);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}
