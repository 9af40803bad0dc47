using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace PbProtocols;

public sealed partial class ReqProfileSync : IPbRequest
{
    /// <summary>
    /// A request whose parameters are read from the caller's tree (keys the record lacks skipped), then given the
    /// action and the player's ids. The document's embedded values are skipped too: the request factory fills the
    /// document with <see cref="ServerData.ToObject"/>. The document is read in the game's own forms as that does.
    /// Fails when the parameters do not read.
    /// </summary>
    public static ReqProfileSync Create(JObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        var copy = (JObject)param.DeepClone();
        if (copy["server"] is JObject server) ServerData.InDeclaredForms(server);
        var parameters = Pb2Json.JsonToPb<Types.Params>(JsonEx.ToText(copy))
            ?? throw new FormatException(ProtocolName.ProfileSync + " parameters do not read as a record");
        var request = new ReqProfileSync { Params = parameters };
        PbRecord.Fill(request, parameters, ProtocolName.ProfileSync);
        return request;
    }

    /// <summary>The request's JSON text with its document's embedded values expanded; fails without a document.</summary>
    public static string ToJson(ReqProfileSync reqData)
    {
        ArgumentNullException.ThrowIfNull(reqData);
        var server = reqData.Params?.Server ?? throw new InvalidOperationException(ProtocolName.ProfileSync + " request without a save document");
        var tree = (JObject)JsonEx.Parse(Pb2Json.PbToJson(reqData));
        tree["params"]!["server"] = JsonEx.Parse(ServerData.ToJson(server));
        return JsonEx.ToText(tree);
    }

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespProfileSync : IPbResp
{
    public static RespProfileSync? Create(string? json) => PbRecord.ReadReply<RespProfileSync>(json);

    public string GetProtocol() => ProtocolName.ProfileSync;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ProfileSync);

    /// <summary>The result's JSON text, passed through a JSON tree; empty text without a result.</summary>
    public string GetJsonResult() => Result is null ? string.Empty : JsonEx.ToText(JsonEx.Parse(Pb2Json.PbToJson(Result)));
}
