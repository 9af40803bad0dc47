/*
 * Ties each profile message to its protocol key: the request half makes a record stamped for that
 * key, and the reply half turns JSON text into a record and back. A caller creates a request, sets
 * what its Params need and sends it; later it hands the reply text to the matching Create, checks
 * for null, then asks for the code or the result text. PbRecord and Pb2Json do the shared work, so
 * the classes differ mainly in the key they pass. RespProfileLivesGift goes through EmbeddedJson
 * instead, because its list is held as text within the record.
 */
using TileBlast.Framework;

namespace PbProtocols;

// The profile messages: a request made by Create, a reply read by Create whose result is written as it stands, but
// for the lives gift, which keeps its list as text.

public sealed partial class ReqProfileConfig : IPbRequest<ReqProfileConfig.Types.Params>
{
    /// <summary>
    /// NewRequest returns the record with Params already in place, which is why callers can write
    /// to request.Params straight after Create. This message has no parameters that ReqXxxFactory
    /// fills.
    /// </summary>
    public static ReqProfileConfig Create() => PbRecord.NewRequest<ReqProfileConfig, Types.Params>(ProtocolName.ProfileConfig);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileConfig : IPbResp
{
    /// <summary>
    /// Null is an ordinary outcome here and stands for text that gave no record, so callers must
    /// test for it before using the reply. The stricter profile replies, such as RespProfileRule,
    /// throw in that case instead.
    /// </summary>
    public static RespProfileConfig? Create(string? json) => PbRecord.ReadReply<RespProfileConfig>(json);

    public string GetProtocol() => ProtocolName.ProfileConfig;

    /// <summary>
    /// Result is read with a null check because a reply can be held without a result; ReadCode then
    /// receives null in place of the code. The protocol key goes along with it, and must be this
    /// message's own.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileConfig);

    /// <summary>
    /// Result is handed over without a check, so how a missing result is written is decided in
    /// PbToJson alone.
    /// </summary>
    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqProfileChangeName : IPbRequest<ReqProfileChangeName.Types.Params>
{
    /// <summary>
    /// The nickname is not set here: ReqXxxFactory writes Params.Nickname after this call, and any
    /// other caller has to do the same.
    /// </summary>
    public static ReqProfileChangeName Create() => PbRecord.NewRequest<ReqProfileChangeName, Types.Params>(ProtocolName.ProfileChangeName);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileChangeName : IPbResp
{
    public static RespProfileChangeName? Create(string? json) => PbRecord.ReadReply<RespProfileChangeName>(json);

    public string GetProtocol() => ProtocolName.ProfileChangeName;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileChangeName);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqProfileChangeAvatar : IPbRequest<ReqProfileChangeAvatar.Types.Params>
{
    /// <summary>
    /// Two whole numbers, the avatar index and the avatar frame index, are still to be set on
    /// Params after this call; ReqXxxFactory requires both, even when only one has changed.
    /// </summary>
    public static ReqProfileChangeAvatar Create() => PbRecord.NewRequest<ReqProfileChangeAvatar, Types.Params>(ProtocolName.ProfileChangeAvatar);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileChangeAvatar : IPbResp
{
    public static RespProfileChangeAvatar? Create(string? json) => PbRecord.ReadReply<RespProfileChangeAvatar>(json);

    public string GetProtocol() => ProtocolName.ProfileChangeAvatar;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileChangeAvatar);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqProfileFetchGift : IPbRequest<ReqProfileFetchGift.Types.Params>
{
    public static ReqProfileFetchGift Create() => PbRecord.NewRequest<ReqProfileFetchGift, Types.Params>(ProtocolName.ProfileFetchGift);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileFetchGift : IPbResp
{
    public static RespProfileFetchGift? Create(string? json) => PbRecord.ReadReply<RespProfileFetchGift>(json);

    public string GetProtocol() => ProtocolName.ProfileFetchGift;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileFetchGift);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqProfileFetchGiftSuccess : IPbRequest<ReqProfileFetchGiftSuccess.Types.Params>
{
    /// <summary>
    /// Params.Id is left for the caller to set. ReqXxxFactory takes it from the whole number "id".
    /// </summary>
    public static ReqProfileFetchGiftSuccess Create() => PbRecord.NewRequest<ReqProfileFetchGiftSuccess, Types.Params>(ProtocolName.ProfileFetchGiftSuccess);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileFetchGiftSuccess : IPbResp
{
    public static RespProfileFetchGiftSuccess? Create(string? json) => PbRecord.ReadReply<RespProfileFetchGiftSuccess>(json);

    public string GetProtocol() => ProtocolName.ProfileFetchGiftSuccess;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileFetchGiftSuccess);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

// "profile_fetch_product" has neither a request maker nor reply operations: its records are plain.

public sealed partial class ReqProfileFetchProductSuccess : IPbRequest<ReqProfileFetchProductSuccess.Types.Params>
{
    public static ReqProfileFetchProductSuccess Create() => PbRecord.NewRequest<ReqProfileFetchProductSuccess, Types.Params>(ProtocolName.ProfileFetchProductSuccess);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileFetchProductSuccess : IPbResp
{
    public static RespProfileFetchProductSuccess? Create(string? json) => PbRecord.ReadReply<RespProfileFetchProductSuccess>(json);

    public string GetProtocol() => ProtocolName.ProfileFetchProductSuccess;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileFetchProductSuccess);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqProfileStatus : IPbRequest<ReqProfileStatus.Types.Params>
{
    public static ReqProfileStatus Create() => PbRecord.NewRequest<ReqProfileStatus, Types.Params>(ProtocolName.ProfileStatus);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileStatus : IPbResp
{
    public static RespProfileStatus? Create(string? json) => PbRecord.ReadReply<RespProfileStatus>(json);

    public string GetProtocol() => ProtocolName.ProfileStatus;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileStatus);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqProfileLivesGift : IPbRequest<ReqProfileLivesGift.Types.Params>
{
    public static ReqProfileLivesGift Create() => PbRecord.NewRequest<ReqProfileLivesGift, Types.Params>(ProtocolName.ProfileLivesGift);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileLivesGift : IPbResp
{
    /// <summary>
    /// One name for the key, used for reading, for the code and for expanding, so that the three
    /// cannot drift apart.
    /// </summary>
    private const string Key = ProtocolName.ProfileLivesGift;

    /// <summary>
    /// The reply read from its whole text, with "list" kept as compact JSON text in list_json (empty text when it is
    /// missing or null). Null, with a log line, when the text does not read or holds no "result" object.
    /// </summary>
    public static RespProfileLivesGift? Create(string? json) =>
        EmbeddedJson.ReadKeeping<RespProfileLivesGift>(json, "list", Key, static (reply, text) => reply.Result.ListJson = text);

    public string GetProtocol() => Key;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, Key);

    /// <summary>The result with "list" expanded beside list_json (null for empty text); empty text without a result.</summary>
    public string GetJsonResult()
    {
        // This check has to come first, since Result.ListJson is read below. A reply without a
        // result thus gives empty text, where RespProfileRule and RespProfileEvents fail.
        if (Result is null) return string.Empty;
        var tree = EmbeddedJson.Tree(Result, Key);
        // The list is added to the tree only, and the record stays unchanged, so the method can be
        // called again. For example, a list_json of "[1,2]" is written as that same text, with
        // "list":[1,2] as a real array next to it.
        tree["list"] = EmbeddedJson.Expand(Result.ListJson, "list_json");
        return JsonEx.ToText(tree);
    }
}
