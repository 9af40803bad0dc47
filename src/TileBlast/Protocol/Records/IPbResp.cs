using System.Globalization;
using Google.Protobuf;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace PbProtocols;

/// <summary>A reply record: its protocol key, its result code and its result as JSON text.</summary>
public interface IPbResp
{
    /// <summary>The protocol key of the reply's operation ("team_join").</summary>
    string GetProtocol();

    /// <summary>The result code read as a signed decimal integer; fails on a missing result or a code that is not one.</summary>
    int GetCode();

    /// <summary>The result as JSON text; empty text when there is none.</summary>
    string GetJsonResult();
}

/// <summary>The envelope fields every request record has.</summary>
public interface IPbRequest
{
    string Cmd { get; set; }
    string Version { get; set; }
}

/// <summary>A request record with its parameter record.</summary>
public interface IPbRequest<TParams> : IPbRequest where TParams : IPbParams
{
    TParams Params { get; set; }
}

/// <summary>The player's ids that every request's parameters carry.</summary>
public interface IPbIdentity
{
    int UserId { get; set; }
    int GameId { get; set; }
    string ClientId { get; set; }
}

/// <summary>The parameters of every request but "bind_user": the ids and the action.</summary>
public interface IPbParams : IPbIdentity
{
    string Action { get; set; }
}

/// <summary>What the request and reply records share: filling a request, reading a code.</summary>
public static class PbRecord
{
    /// <summary>A protocol key split at its first "_": the server module and the action ("team_join" → "team", "join").</summary>
    public static (string Cmd, string Action) Split(string key)
    {
        var cut = key.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? (key, string.Empty) : (key[..cut], key[(cut + 1)..]);
    }

    /// <summary>Fills a new request of a key: module, client version, action and the player's ids from the SDK.</summary>
    public static void Fill(IPbRequest request, IPbParams parameters, string key)
    {
        var (cmd, action) = Split(key);
        request.Cmd = cmd;
        request.Version = VmConst.NowVersion;
        parameters.Action = action;
        FillIdentity(parameters);
    }

    /// <summary>A new request of a key with a new parameter record, filled as <see cref="Fill"/> does; its own parameters at their defaults.</summary>
    public static TRequest NewRequest<TRequest, TParams>(string key)
        where TRequest : IPbRequest<TParams>, new()
        where TParams : IPbParams, new()
    {
        var request = new TRequest { Params = new TParams() };
        Fill(request, request.Params, key);
        return request;
    }

    /// <summary>
    /// The player's user id, the application id and the client id, as the SDK knows them now. Before the SDK info
    /// has set the client id no request can be made: it raises the argument error of a text field set to none.
    /// </summary>
    public static void FillIdentity(IPbIdentity parameters)
    {
        parameters.UserId = SDKBaseInfo.UserInfo.userId;
        parameters.GameId = SDKBaseInfo.SystemInfo.appId;
        parameters.ClientId = SDKBaseInfo.SystemInfo.clientId ?? throw new ArgumentNullException("value", "the client id is not set yet");
    }

    /// <summary>A reply's code text as a 32-bit integer (white space and a sign allowed).</summary>
    public static int ReadCode(string? code, string protocol)
    {
        if (code is null) throw new InvalidOperationException(protocol + " reply without a result");
        return int.Parse(code, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A reply record read from its whole text; null (with the reader's log line) when it does not read. The server
    /// writes the result code as a JSON number, which is taken as its decimal text.
    /// </summary>
    public static T? ReadReply<T>(string? json) where T : class, IMessage<T>, new()
    {
        JToken tree;
        try { tree = JsonEx.Parse(json ?? string.Empty); }
        catch (JsonException) { return Pb2Json.JsonToPb<T>(json); }
        return CodeAsText(tree) ? Pb2Json.JsonToPb<T>(JsonEx.ToText(tree)) : Pb2Json.JsonToPb<T>(json);
    }

    /// <summary>A reply record read from its parsed tree, its numeric result code taken as text (see <see cref="ReadReply{T}(string?)"/>).</summary>
    public static T? ReadReply<T>(JToken tree) where T : class, IMessage<T>, new()
    {
        CodeAsText(tree);
        return Pb2Json.JsonToPb<T>(JsonEx.ToText(tree));
    }

    // Replaces a numeric "result"."code" by its decimal text; tells whether it did.
    private static bool CodeAsText(JToken tree)
    {
        if (tree is not JObject body || body["result"] is not JObject result || result["code"] is not JValue { Type: JTokenType.Integer or JTokenType.Float } code) return false;
        result["code"] = JsonEx.GetString(code);
        return true;
    }
}
