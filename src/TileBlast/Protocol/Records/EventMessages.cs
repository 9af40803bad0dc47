/*
 * Builds the requests and reads the replies of five event and chest operations, most through
 * PbRecord alone. RespEventOpen differs because its record keeps one JSON value as text: Create
 * stores that text through EmbeddedJson, and GetJsonResult expands it again, so the field must
 * hold JSON text or be empty in between. ReqEventSubmitLog differs by adding a nested record to
 * its parameters. Each reply's Create may give null, which callers must check before asking for
 * the code.
 */
using TileBlast.Framework;

namespace PbProtocols;

// The event and team chest messages.

public sealed partial class ReqEventOpen : IPbRequest<ReqEventOpen.Types.Params>
{
    public static ReqEventOpen Create() => PbRecord.NewRequest<ReqEventOpen, Types.Params>(ProtocolName.EventOpen);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespEventOpen : IPbResp
{
    /// <summary>
    /// Shared by the log line for a body without a result object, by GetProtocol and by the error
    /// of GetCode, so the three name the same operation.
    /// </summary>
    private const string Key = ProtocolName.EventOpen;

    /// <summary>
    /// The reply read from its whole text, with "prizes_received" kept as compact JSON text in prizes_received_json
    /// (over any such field the body carries; empty text when the value is missing or null). Null, with a log line,
    /// when the text does not read or holds no "result" object.
    /// </summary>
    public static RespEventOpen? Create(string? json) =>
        EmbeddedJson.ReadKeeping<RespEventOpen>(json, "prizes_received", Key, static (reply, text) => reply.Result.PrizesReceivedJson = text);

    public string GetProtocol() => Key;

    /// <summary>
    /// A reply from Create has a Result, since ReadKeeping rejects a body without one; a record
    /// built another way may lack it, and then this throws.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, Key);

    /// <summary>The result's ten fields, then "prizes_received" expanded from its text (null for empty text); empty text without a result.</summary>
    public string GetJsonResult()
    {
        // EmbeddedJson.Tree throws for an absent record, while IPbResp promises empty text, so
        // this case has to leave first.
        if (Result is null) return string.Empty;
        // The tree is parsed from the record's own JSON text, so adding to it below leaves the
        // record unchanged.
        var tree = EmbeddedJson.Tree(Result, Key);
        // The text [1,2] becomes a real array here, next to the text field, which stays in the
        // tree. A key that was missing and one that was null both come back as null, as both were
        // stored as empty text. Text that is not JSON throws a FormatException naming the field.
        tree["prizes_received"] = EmbeddedJson.Expand(Result.PrizesReceivedJson, "prizes_received_json");
        return JsonEx.ToText(tree);
    }
}

public sealed partial class ReqEventSubmitLog : IPbRequest<ReqEventSubmitLog.Types.Params>
{
    /// <summary>A new request whose result record is present and empty.</summary>
    public static ReqEventSubmitLog Create()
    {
        var request = PbRecord.NewRequest<ReqEventSubmitLog, Types.Params>(ProtocolName.EventSubmitLog);
        // NewRequest creates only the parameter record itself. Without this step a caller setting
        // a field through Params.Result would hit a null reference, and Pb2Json would write the
        // field as null instead of an object with its defaults.
        request.Params.Result = new Types.Result();
        return request;
    }

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespEventSubmitLog : IPbResp
{
    public static RespEventSubmitLog? Create(string? json) => PbRecord.ReadReply<RespEventSubmitLog>(json);

    public string GetProtocol() => ProtocolName.EventSubmitLog;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.EventSubmitLog);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqEventSubmitResult : IPbRequest<ReqEventSubmitResult.Types.Params>
{
    public static ReqEventSubmitResult Create() => PbRecord.NewRequest<ReqEventSubmitResult, Types.Params>(ProtocolName.EventSubmitResult);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespEventSubmitResult : IPbResp
{
    public static RespEventSubmitResult? Create(string? json) => PbRecord.ReadReply<RespEventSubmitResult>(json);

    public string GetProtocol() => ProtocolName.EventSubmitResult;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.EventSubmitResult);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqEventTeamChestDetail : IPbRequest<ReqEventTeamChestDetail.Types.Params>
{
    public static ReqEventTeamChestDetail Create() => PbRecord.NewRequest<ReqEventTeamChestDetail, Types.Params>(ProtocolName.EventTeamChestDetail);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespEventTeamChestDetail : IPbResp
{
    public static RespEventTeamChestDetail? Create(string? json) => PbRecord.ReadReply<RespEventTeamChestDetail>(json);

    public string GetProtocol() => ProtocolName.EventTeamChestDetail;

    /// <summary>
    /// Throws FormatException for a code that is not a whole number and OverflowException for one
    /// outside the 32-bit range.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.EventTeamChestDetail);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqEventTeamChestOpen : IPbRequest<ReqEventTeamChestOpen.Types.Params>
{
    public static ReqEventTeamChestOpen Create() => PbRecord.NewRequest<ReqEventTeamChestOpen, Types.Params>(ProtocolName.EventTeamChestOpen);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespEventTeamChestOpen : IPbResp
{
    public static RespEventTeamChestOpen? Create(string? json) => PbRecord.ReadReply<RespEventTeamChestOpen>(json);

    public string GetProtocol() => ProtocolName.EventTeamChestOpen;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.EventTeamChestOpen);

    /// <summary>
    /// A nested record missing from the result is written as null rather than left out, so its key
    /// is still there for whoever reads this text.
    /// </summary>
    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}
