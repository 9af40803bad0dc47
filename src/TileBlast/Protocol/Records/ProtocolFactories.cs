using Google.Protobuf;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace PbProtocols;

/// <summary>
/// Request records by protocol key. Nothing on the live road uses it: the socket sends and reads JSON trees. A key
/// without a request record gives null; a parameter that is missing or of another kind fails with an error.
/// </summary>
public static class ReqXxxFactory
{
    private static readonly Dictionary<string, Func<JObject?, IMessage>> Makers = new(StringComparer.Ordinal)
    {
        [ProtocolName.BindUser] = js =>
        {
            var request = ReqBindUser.Create();
            request.Params.AuthorCode = FactoryParams.Text(js, "authorCode");
            return request;
        },
        [ProtocolName.ProfileGetGameInfo] = _ => ReqProfileGetGameInfo.Create(),
        [ProtocolName.ProfileEvents] = js =>
        {
            var request = ReqProfileEvents.Create();
            request.Params.GameOver = FactoryParams.Bool(js, "game_over");
            return request;
        },
        [ProtocolName.ProfileSetup] = _ => ReqProfileSetup.Create(),
        [ProtocolName.ProfileRule] = js =>
        {
            var request = ReqProfileRule.Create();
            request.Params.Group = FactoryParams.Text(js, "group");
            return request;
        },
        [ProtocolName.ToolAbTestInit] = _ => ReqToolAbTestInit.Create(),
        [ProtocolName.ProfileLivesGift] = _ => ReqProfileLivesGift.Create(),
        [ProtocolName.ProfileSync] = js =>
        {
            var request = ReqProfileSync.Create(js ?? throw new FormatException("the parameter \"server\" is missing"));
            request.Params.Server = ServerData.ToObject(JsonEx.ToText(FactoryParams.Member(js, "server")));
            return request;
        },
        [ProtocolName.ProfileStatus] = _ => ReqProfileStatus.Create(),
        [ProtocolName.ShopProducts] = js =>
        {
            var request = ReqShopProducts.Create();
            request.Params.CurrentCoin = FactoryParams.Int(js, "current_coin");
            return request;
        },
        [ProtocolName.ProfileConfig] = _ => ReqProfileConfig.Create(),
        [ProtocolName.ProfileChangeName] = js =>
        {
            var request = ReqProfileChangeName.Create();
            request.Params.Nickname = FactoryParams.Text(js, "nickname");
            return request;
        },
        [ProtocolName.ToolShell] = js =>
        {
            var request = ReqToolShell.Create();
            request.Params.Cc = FactoryParams.Text(js, "cc");
            return request;
        },
        [ProtocolName.ProfileChangeAvatar] = js =>
        {
            var request = ReqProfileChangeAvatar.Create();
            request.Params.AvatarIndex = FactoryParams.Int(js, "avatar_index");
            request.Params.AvatarFrameIndex = FactoryParams.Int(js, "avatar_frame_index");
            return request;
        },
        [ProtocolName.ToolAdCount] = js =>
        {
            var request = ReqToolAdCount.Create();
            request.Params.Type = FactoryParams.Text(js, "type");
            return request;
        },
        [ProtocolName.ToolReview] = js =>
        {
            var request = ReqToolReview.Create();
            request.Params.Content = FactoryParams.Text(js, "content");
            request.Params.Type = FactoryParams.Text(js, "type");
            return request;
        },
        [ProtocolName.ProfileFetchProductSuccess] = _ => ReqProfileFetchProductSuccess.Create(),
        [ProtocolName.ShopMakeOrder] = js =>
        {
            var request = ReqShopMakeOrder.Create();
            request.Params.ProductId = FactoryParams.Text(js, "product_id");
            return request;
        },
        [ProtocolName.ProfileFetchGiftSuccess] = js =>
        {
            var request = ReqProfileFetchGiftSuccess.Create();
            request.Params.Id = FactoryParams.Int(js, "id");
            return request;
        },
        [ProtocolName.ProfileFetchGift] = _ => ReqProfileFetchGift.Create(),
    };

    public static IMessage? Create(string? protocol, JObject? jsData) =>
        protocol is not null && Makers.TryGetValue(protocol, out var make) ? make(jsData) : null;

    /// <summary>A request's JSON text; a save upload writes its document's embedded values expanded. Empty text for null.</summary>
    public static string ToJson(IMessage? reqMsg) =>
        reqMsg is ReqProfileSync sync ? ReqProfileSync.ToJson(sync) : Pb2Json.PbToJson(reqMsg);
}

/// <summary>Reply records by protocol key: null for a key without a reply record, or what the record's own Create gives.</summary>
public static class RespXxxFactory
{
    private static readonly Dictionary<string, Func<string, IPbResp?>> Readers = new(StringComparer.Ordinal)
    {
        [ProtocolName.BindUser] = RespBindUser.Create,
        [ProtocolName.ProfileGetGameInfo] = RespProfileGetGameInfo.Create,
        [ProtocolName.ProfileEvents] = RespProfileEvents.Create,
        [ProtocolName.ProfileSetup] = RespProfileSetup.Create,
        [ProtocolName.ProfileRule] = RespProfileRule.Create,
        [ProtocolName.ToolAbTestInit] = RespToolAbTestInit.Create,
        [ProtocolName.ProfileLivesGift] = RespProfileLivesGift.Create,
        [ProtocolName.ProfileSync] = RespProfileSync.Create,
        [ProtocolName.ProfileStatus] = RespProfileStatus.Create,
        [ProtocolName.ShopProducts] = RespShopProducts.Create,
        [ProtocolName.ProfileConfig] = RespProfileConfig.Create,
        [ProtocolName.ProfileChangeName] = RespProfileChangeName.Create,
        [ProtocolName.ToolShell] = RespToolShell.Create,
        [ProtocolName.ProfileChangeAvatar] = RespProfileChangeAvatar.Create,
        [ProtocolName.ToolAdCount] = RespToolAdCount.Create,
        [ProtocolName.ToolReview] = RespToolReview.Create,
        [ProtocolName.ProfileFetchProductSuccess] = RespProfileFetchProductSuccess.Create,
        [ProtocolName.ShopMakeOrder] = RespShopMakeOrder.Create,
        [ProtocolName.ProfileFetchGiftSuccess] = RespProfileFetchGiftSuccess.Create,
        [ProtocolName.ProfileFetchGift] = RespProfileFetchGift.Create,
    };

    public static IPbResp? Create(string? protocol, string json) =>
        protocol is not null && Readers.TryGetValue(protocol, out var read) ? read(json) : null;
}

/// <summary>
/// Strict reads of the request factory's parameters: a text must be a JSON string, a whole number a JSON integer
/// within 32 bits (no fraction, no exponent), a truth value true or false. Anything else fails with an error.
/// </summary>
public static class FactoryParams
{
    public static JToken Member(JObject? tree, string key) =>
        tree?.TryGetValue(key, StringComparison.Ordinal, out var value) == true ? value : throw new FormatException($"the parameter \"{key}\" is missing");

    public static string Text(JObject? tree, string key) =>
        Member(tree, key) is JValue { Type: JTokenType.String } v ? (string)v.Value! : throw Wrong(key, "a text");

    public static int Int(JObject? tree, string key) =>
        Member(tree, key) is JValue { Type: JTokenType.Integer, Value: long n } && n is >= int.MinValue and <= int.MaxValue ? (int)n : throw Wrong(key, "a 32-bit whole number");

    public static bool Bool(JObject? tree, string key) =>
        Member(tree, key) is JValue { Type: JTokenType.Boolean, Value: bool b } ? b : throw Wrong(key, "true or false");

    private static FormatException Wrong(string key, string kind) => new($"the parameter \"{key}\" is not {kind}");
}
