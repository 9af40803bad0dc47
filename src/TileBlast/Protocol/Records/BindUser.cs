using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace PbProtocols;

public sealed partial class ReqBindUser : IPbRequest
{
    /// <summary>A new request: cmd "bind_user", the client version and the player's ids; the other parameters at their defaults.</summary>
    public static ReqBindUser Create()
    {
        var request = new ReqBindUser { Cmd = ProtocolName.BindUser, Version = VmConst.NowVersion, Params = new Types.Params() };
        PbRecord.FillIdentity(request.Params);
        return request;
    }

    /// <summary>The request of <see cref="Create"/> with the SDK login's author code; the tree is not read.</summary>
    public static ReqBindUser Parse(JObject? param)
    {
        _ = param;
        var request = Create();
        request.Params.AuthorCode = SDKBaseInfo.UserInfo.authorCode;
        return request;
    }

    public static partial class Types
    {
        public sealed partial class Params : IPbIdentity;
    }
}

public sealed partial class RespBindUser : IPbResp
{
    public static RespBindUser? Create(string? json) => PbRecord.ReadReply<RespBindUser>(json);

    /// <summary>The reply read from its binary form; null when the bytes do not read.</summary>
    public static RespBindUser? Create(byte[]? bytes) => Pb2Bytes.BytesToPb<RespBindUser>(bytes);

    public string GetProtocol() => ProtocolName.BindUser;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.BindUser);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}
