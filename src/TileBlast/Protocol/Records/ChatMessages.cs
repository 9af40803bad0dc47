/*
 * Pairs a request record with a reply record for each of six server operations and keeps no state
 * of its own. A request starts in its Create, where PbRecord.NewRequest fills the envelope, the
 * action and the player's ids from the operation's key; the caller then sets the remaining
 * parameters. A reply goes the other way: its Create reads the server's text through
 * PbRecord.ReadReply, and GetCode and GetJsonResult then work from the Result it holds. Create may
 * give null, so check for that before calling them.
 */
namespace PbProtocols;

// The team chat, the support chat and the answer to a join request.

public sealed partial class ReqChatGetTeamMessage : IPbRequest<ReqChatGetTeamMessage.Types.Params>
{
    /// <summary>
    /// The key is cut at its first "_", and later underscores stay in the action: "team_join" would
    /// give Cmd "team" and Action "join". Throws ArgumentNullException while SDKBaseInfo has no
    /// client id.
    /// </summary>
    public static ReqChatGetTeamMessage Create() => PbRecord.NewRequest<ReqChatGetTeamMessage, Types.Params>(ProtocolName.ChatGetTeamMessage);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespChatGetTeamMessage : IPbResp
{
    /// <summary>
    /// Null means the text did not read, and the reason is logged. A readable body without "result"
    /// still gives a record, but with Result null, so a non-null reply need not have a code.
    /// </summary>
    public static RespChatGetTeamMessage? Create(string? json) => PbRecord.ReadReply<RespChatGetTeamMessage>(json);

    public string GetProtocol() => ProtocolName.ChatGetTeamMessage;

    /// <summary>
    /// With ?. a missing result reaches ReadCode as a null code, which it reports as an
    /// InvalidOperationException naming this operation rather than as a bare null reference.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ChatGetTeamMessage);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqChatAddTeamMessage : IPbRequest<ReqChatAddTeamMessage.Types.Params>
{
    public static ReqChatAddTeamMessage Create() => PbRecord.NewRequest<ReqChatAddTeamMessage, Types.Params>(ProtocolName.ChatAddTeamMessage);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespChatAddTeamMessage : IPbResp
{
    public static RespChatAddTeamMessage? Create(string? json) => PbRecord.ReadReply<RespChatAddTeamMessage>(json);

    public string GetProtocol() => ProtocolName.ChatAddTeamMessage;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ChatAddTeamMessage);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqChatDelTeamMessage : IPbRequest<ReqChatDelTeamMessage.Types.Params>
{
    public static ReqChatDelTeamMessage Create() => PbRecord.NewRequest<ReqChatDelTeamMessage, Types.Params>(ProtocolName.ChatDelTeamMessage);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespChatDelTeamMessage : IPbResp
{
    public static RespChatDelTeamMessage? Create(string? json) => PbRecord.ReadReply<RespChatDelTeamMessage>(json);

    public string GetProtocol() => ProtocolName.ChatDelTeamMessage;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ChatDelTeamMessage);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqGmcsGetMessage : IPbRequest<ReqGmcsGetMessage.Types.Params>
{
    public static ReqGmcsGetMessage Create() => PbRecord.NewRequest<ReqGmcsGetMessage, Types.Params>(ProtocolName.GmcsGetMessage);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespGmcsGetMessage : IPbResp
{
    public static RespGmcsGetMessage? Create(string? json) => PbRecord.ReadReply<RespGmcsGetMessage>(json);

    public string GetProtocol() => ProtocolName.GmcsGetMessage;

    /// <summary>
    /// The record holds the code as text: ReadReply turns {"result":{"code":0}} into "0" before the
    /// record is read, and ReadCode parses that back to 0.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.GmcsGetMessage);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqGmcsAddMessage : IPbRequest<ReqGmcsAddMessage.Types.Params>
{
    public static ReqGmcsAddMessage Create() => PbRecord.NewRequest<ReqGmcsAddMessage, Types.Params>(ProtocolName.GmcsAddMessage);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespGmcsAddMessage : IPbResp
{
    public static RespGmcsAddMessage? Create(string? json) => PbRecord.ReadReply<RespGmcsAddMessage>(json);

    public string GetProtocol() => ProtocolName.GmcsAddMessage;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.GmcsAddMessage);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqNotifyReviewJoinTeam : IPbRequest<ReqNotifyReviewJoinTeam.Types.Params>
{
    /// <summary>
    /// The ids are taken from the SDK at this moment, so a request that is kept while the user
    /// changes still carries the earlier ids.
    /// </summary>
    public static ReqNotifyReviewJoinTeam Create() => PbRecord.NewRequest<ReqNotifyReviewJoinTeam, Types.Params>(ProtocolName.NotifyReviewJoinTeam);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespNotifyReviewJoinTeam : IPbResp
{
    public static RespNotifyReviewJoinTeam? Create(string? json) => PbRecord.ReadReply<RespNotifyReviewJoinTeam>(json);

    public string GetProtocol() => ProtocolName.NotifyReviewJoinTeam;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.NotifyReviewJoinTeam);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}
