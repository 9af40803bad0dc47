/*
 * Pairs a request and a reply record for each of two shop calls, listing products and making an
 * order. A request starts from its Create; the server's answer goes as text through the reply's
 * Create, and the resulting record then gives its key, code and result.
 */
namespace PbProtocols;

public sealed partial class ReqShopProducts : IPbRequest<ReqShopProducts.Types.Params>
{
    public static ReqShopProducts Create() => PbRecord.NewRequest<ReqShopProducts, Types.Params>(ProtocolName.ShopProducts);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespShopProducts : IPbResp
{
    public static RespShopProducts? Create(string? json) => PbRecord.ReadReply<RespShopProducts>(json);

    public string GetProtocol() => ProtocolName.ShopProducts;

    /// <summary>
    /// A reply without a result passes null on to ReadCode instead of failing here on the member
    /// access.
    /// </summary>
    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ShopProducts);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}

public sealed partial class ReqShopMakeOrder : IPbRequest<ReqShopMakeOrder.Types.Params>
{
    public static ReqShopMakeOrder Create() => PbRecord.NewRequest<ReqShopMakeOrder, Types.Params>(ProtocolName.ShopMakeOrder);

    public static partial class Types
    {
        public sealed partial class Params : IPbParams;
    }
}

public sealed partial class RespShopMakeOrder : IPbResp
{
    /// <summary>
    /// May give null, so check the record before asking for its code.
    /// </summary>
    public static RespShopMakeOrder? Create(string? json) => PbRecord.ReadReply<RespShopMakeOrder>(json);

    public string GetProtocol() => ProtocolName.ShopMakeOrder;

    public int GetCode() => PbRecord.ReadCode(Result?.Code, ProtocolName.ShopMakeOrder);

    public string GetJsonResult() => Pb2Json.PbToJson(Result);
}
