using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace PbProtocols;

public sealed partial class ReqProfileGetGameInfo : IPbRequest
{
    public static ReqProfileGetGameInfo Create()
    {
        var request = new ReqProfileGetGameInfo { Params = new Types.Params() };
        PbRecord.Fill(request, request.Params, ProtocolName.ProfileGetGameInfo);
        return request;
    }

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileGetGameInfo : IPbResp
{
    /// <summary>
    /// The reply read from its JSON text, with the save document's embedded values kept as text and the document read
    /// in the game's own forms (<see cref="ServerData.ToObject"/>). Fails with an error when the text is not JSON or
    /// does not read, or has no "result"."info" document, or the document does not read.
    /// </summary>
    public static RespProfileGetGameInfo Create(string json)
    {
        var tree = JsonEx.Parse(json ?? throw new ArgumentNullException(nameof(json)));
        if (tree["result"] is not JObject result || result["info"] is not JObject info)
            throw new FormatException(ProtocolName.ProfileGetGameInfo + " reply without a result.info document");
        var infoText = JsonEx.ToText(info);
        ServerData.InDeclaredForms(info);
        var reply = PbRecord.ReadReply<RespProfileGetGameInfo>(tree)
            ?? throw new FormatException(ProtocolName.ProfileGetGameInfo + " reply does not read as a record");
        reply.Result.Info = ServerData.ToObject(infoText);
        return reply;
    }

    public string GetProtocol() => ProtocolName.ProfileGetGameInfo;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileGetGameInfo);

    /// <summary>The result with its document's embedded values expanded; fails without a result or a document.</summary>
    public string GetJsonResult()
    {
        var info = Result?.Info ?? throw new InvalidOperationException(ProtocolName.ProfileGetGameInfo + " reply without a result document");
        var tree = (JObject)JsonEx.Parse(Pb2Json.PbToJson(Result));
        tree["info"] = JsonEx.Parse(ServerData.ToJson(info));
        return JsonEx.ToText(tree);
    }
}
